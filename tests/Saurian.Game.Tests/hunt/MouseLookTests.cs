using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class MouseLookTests
{
    static float Yaw(Transform t) => t.localEulerAngles.Y;
    static float Pitch(Transform t) => -t.localEulerAngles.X;
    static float Wrap(float a) => ((a % 360f) + 540f) % 360f - 180f;

    /// <summary>Moves the pointer by <paramref name="step"/> pixels a frame for <paramref name="frames"/> frames.</summary>
    static void Drag(HuntFixture f, Vector2 step, int frames)
    {
        var p = f.feed.pointerPosition;
        for (int i = 0; i < frames; i++)
        {
            p += step;
            f.feed.PointerMove(p);
            f.Step();
        }
    }

    [Theory]
    [InlineData(0f, 1f, false, 120, 0)]
    [InlineData(0f, 1f, false, 0, 80)]
    [InlineData(0f, 2.5f, true, -90, -60)]
    [InlineData(10f, 1f, false, 200, -40)]   // through the scope at full zoom
    [InlineData(10f, 0.5f, true, -150, -70)]
    public void RightButtonTurnsTheViewByTheRawMotionAndStopsWithTheMouse(float zoom, float sensitivity, bool invert, int dx, int dy)
    {
        using var f = new HuntFixture(level: 4, gun: 3, prefs: p =>
        {
            p.SetFloat(StoredValues.LookSensitivityKey, sensitivity);
            p.SetInt(StoredValues.LookInvertYKey, invert ? 1 : 0);
        });
        f.Hunt();
        if (zoom > 0f) f.parts.Hud.ZoomSlider.value = zoom;
        f.Seconds(6f);
        var cam = Camera.main!;
        var view = cam.transform;
        // the field the view settles on, which the scope's own easing keeps it at within a fraction of a degree
        float fov = CameraController._targetFieldOfView;
        f.feed.PointerMove(640, 360);
        f.feed.MouseButton(1, true);
        f.Step();
        float yaw0 = Yaw(view), pitch0 = Pitch(view);
        const int frames = 10;
        Drag(f, new Vector2(dx, dy) / frames, frames);

        float k = CameraController.DegreesPerPixel(fov, sensitivity);
        float wantYaw = dx * k, wantPitch = (invert ? -dy : dy) * k;
        float gotYaw = Wrap(Yaw(view) - yaw0), gotPitch = Wrap(Pitch(view) - pitch0);
        Assert.InRange(MathF.Abs(gotYaw - wantYaw), 0f, MathF.Max(0.01f * MathF.Abs(wantYaw), 1e-4f));
        Assert.InRange(MathF.Abs(gotPitch - wantPitch), 0f, MathF.Max(0.01f * MathF.Abs(wantPitch), 1e-4f));

        // the mouse stops: so does the view, that very frame and after
        float yaw1 = Yaw(view), pitch1 = Pitch(view);
        f.Step(30);
        Assert.Equal(yaw1, Yaw(view), 4);
        Assert.Equal(pitch1, Pitch(view), 4);
        // letting go of the button leaves the aim where it is, and the touch-style drag takes over from there
        f.feed.MouseButton(1, false);
        f.Step(60);
        Assert.Equal(yaw1, Yaw(view), 1);
        Assert.Equal(pitch1, Pitch(view), 1);
    }

    [Fact]
    public void ANarrowScopeTurnsAsFinelyOnScreenAsTheNakedEye()
    {
        // the same pointer motion moves the picture by the same share of the view, zoomed or not
        Assert.Equal(CameraController.DegreesPerPixel(65f, 1f) / 65f, CameraController.DegreesPerPixel(5f, 1f) / 5f, 6);
        Assert.Equal(2f * CameraController.DegreesPerPixel(30f, 1f), CameraController.DegreesPerPixel(30f, 2f), 6);
    }

    [Fact]
    public void TheKeyTogglesMouseLookWithTheCursorHeldAndTheLeftButtonFires()
    {
        using var f = new HuntFixture(level: 4, gun: 3);
        f.Hunt();
        f.Seconds(2f);
        var view = Camera.main!.transform;
        f.Tap(KeyCode.M);
        Assert.True(CameraController.myScript.mouseLookActive);
        Assert.True(f.rt.input.cursorLocked);
        float yaw0 = Yaw(view);
        Drag(f, new Vector2(5f, 0f), 8);
        Assert.True(Wrap(Yaw(view) - yaw0) > 1f, "the view turned without a button held");
        int before = f.Shooter.currentammo;
        f.feed.MouseButton(0, true);
        f.Step();
        f.feed.MouseButton(0, false);
        f.Step();
        Assert.Equal(before - 1, f.Shooter.currentammo);
        // the pause screen gets its pointer back
        f.Tap(KeyCode.Escape);
        f.Step();
        Assert.False(f.rt.input.cursorLocked);
        Assert.True(f.rt.input.mousePresent);
        Assert.True(f.rt.input.simulateTouchWithMouse);
    }

    [Fact]
    public void TheGamepadStickTurnsTheViewWithoutSmoothing()
    {
        using var f = new HuntFixture(level: 4, gun: 3);
        f.Hunt();
        f.Seconds(6f);
        var cam = Camera.main!;
        float fov = CameraController._targetFieldOfView;
        // the first deflected frame also takes the idle sway off the view, so measure from the second
        f.feed.SetAxis("Mouse X", 3f);
        f.Step();
        float yaw0 = Yaw(cam.transform);
        // a stick deflection arrives on the look axis in pointer units (tenths of a pixel by default)
        f.feed.SetAxis("Mouse X", 3f);
        f.Step();
        float want = 3f / f.rt.input.mouseAxisScale * CameraController.DegreesPerPixel(fov, 1f);
        Assert.Equal(want, Wrap(Yaw(cam.transform) - yaw0), 3);
        float yaw1 = Yaw(cam.transform);
        f.Step(20);
        Assert.Equal(yaw1, Yaw(cam.transform), 4);
    }
}
