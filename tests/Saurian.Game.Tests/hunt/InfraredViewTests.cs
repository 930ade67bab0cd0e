/*
 * Switches the infrared view on and off through its button and compares the scene with a snapshot
 * taken beforehand. The view changes creature materials, ambient light and a camera effect, so
 * each must be checked in both directions.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class InfraredViewTests
{
    [Fact]
    public void TheEyeButtonTurnsOnAThermalViewAndOffAgainLeavingNothingChanged()
    {
        using var f = new HuntFixture(level: 4);
        f.Hunt();
        f.Step(5);
        var raptor = f.Info.Targets[0];
        var renderers = raptor.GetComponentsInChildren<MeshRenderer>();
        // Kept to prove that switching off puts back each renderer's own material, in the same
        // order.
        var before = renderers.Select(r => r.sharedMaterial).ToArray();
        var rs = f.rt.scenes.activeScene.renderSettings;
        var ambient = rs.ambientLight;
        var view = f.parts.Hud.PlayArea.GetComponent<InfraredView>()!;

        f.Click(f.parts.Hud.InfraredButton);
        Assert.True(f.parts.Hud.Manager.Is_InfraredMode);
        Assert.True(view.applied);
        // creatures glow, the world goes dark and grey
        Assert.All(renderers, r => Assert.Equal(InfraredView.Hot, r.sharedMaterial!.emission));
        Assert.True(rs.ambientLight.grayscale < ambient.grayscale * 0.5f);
        var grey = Camera.main!.GetComponent<GrayscaleEffect>();
        Assert.NotNull(grey);
        Assert.True(grey.enabled);

        f.Click(f.parts.Hud.InfraredButton);
        Assert.False(view.applied);
        Assert.Equal(before, renderers.Select(r => r.sharedMaterial).ToArray());
        Assert.Equal(ambient, rs.ambientLight);
        // The effect found on the camera earlier is expected to be disabled, which is enough to
        // end the grey picture.
        Assert.False(grey.enabled);
    }
}
