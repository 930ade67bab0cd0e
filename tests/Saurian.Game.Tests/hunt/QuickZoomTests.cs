using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class QuickZoomTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ZAndTheMagnifierGoIntoTheScopeAndOutAndBackToTheZoomLastUsed(bool key)
    {
        using var f = new HuntFixture(level: 4, gun: 2);
        f.Hunt();
        f.Seconds(3f);
        var cam = Camera.main!;
        float open = cam.fieldOfView;
        var slider = f.parts.Hud.ZoomSlider;
        void Press()
        {
            if (key) f.Tap(KeyCode.Z);
            else f.Click(f.parts.Hud.ZoomButton);
        }

        Press();
        Assert.Equal(MathF.Round((slider.minValue + slider.maxValue) / 2f), slider.value);
        f.Seconds(4f);
        Assert.True(f.Shooter.Is_ZoomMode);
        Assert.Equal(f.Shooter.aimFOV, cam.fieldOfView, 0);

        // the wheel changes the zoom; out and in again comes back to it
        f.feed.Scroll(1f);
        f.Step();
        float used = slider.value;
        Press();
        Assert.Equal(0f, slider.value);
        f.Seconds(4f);
        Assert.False(f.Shooter.Is_ZoomMode);
        // out of the scope the view is as wide as before: nothing else pulls at its field
        Assert.Equal(open, cam.fieldOfView, 0);
        Press();
        Assert.Equal(used, slider.value);
    }
}
