/*
 * Steps small hand-built scenes, and one full hunt, to check the camera shake, the timed switch
 * between camera places and the orbit camera. The shake tests compare the rig's local position
 * with where it started, while the frame count decides when the next shake is allowed. Bare
 * supplies a runtime with an empty scene, and Shaker adds a rig and a CamShakeEffect to it. The
 * hunt test instead uses the effect and rig that HuntFixture sets up.
 */
using Saurian.Game;
using Saurian.Game.Tests.Hunt;
using Xunit;

namespace Saurian.Game.Tests.Weapons;

public class CameraEffectTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The runtime is made current and given a scene before callers create their objects.
    /// Exceptions are not caught, so an error inside a component fails the test.
    /// </summary>
    static Runtime Bare()
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.MakeCurrent();
        rt.scenes.Register("S", _ => { });
        rt.scenes.LoadSceneImmediate("S");
        return rt;
    }

    static (Runtime rt, CamShakeEffect shake, Transform rig) Shaker()
    {
        var rt = Bare();
        var rig = new GameObject("Rig");
        // An offset from zero, so a shake that returned the rig to the origin instead of its own
        // place would be noticed.
        rig.transform.localPosition = new Vector3(1f, 2f, 3f);
        var shake = new GameObject("Shake").AddComponent<CamShakeEffect>();
        // Assigned before the first step, so the effect has its target when it starts running.
        shake.TargetPlayer = rig;
        rt.Step(Dt);
        return (rt, shake, rig.transform);
    }

    public static IEnumerable<object[]> PresetRows() => Enumerable.Range(1, 8).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(PresetRows))]
    public void EachPresetShakesOnlyAlongItsAxesForItsTimeAndComesBack(int preset)
    {
        var (rt, shake, rig) = Shaker();
        var start = rig.localPosition;
        // Callers count presets from 1 while the array starts at 0: preset 8 is Presets[7].
        var (amp, time) = CamShakeEffect.Presets[preset - 1];
        shake.CallEffect(preset);
        Assert.Equal(preset, shake.lastShake);
        float maxX = 0f, maxY = 0f, maxZ = 0f;
        for (float t = 0f; t < time; t += Dt)
        {
            rt.Step(Dt);
            var d = rig.localPosition - start;
            maxX = MathF.Max(maxX, MathF.Abs(d.X)); maxY = MathF.Max(maxY, MathF.Abs(d.Y)); maxZ = MathF.Max(maxZ, MathF.Abs(d.Z));
        }
        // An axis must move exactly when its amplitude is non-zero. The 0.01 threshold separates
        // real movement from rounding.
        Assert.Equal(amp.X != 0f, maxX > 0.01f);
        Assert.Equal(amp.Y != 0f, maxY > 0.01f);
        Assert.Equal(0f, maxZ);
        Assert.True(maxX <= MathF.Abs(amp.X) + 1e-3f && maxY <= MathF.Abs(amp.Y) + 1e-3f);
        // Two spare frames let the effect finish and put the rig back, as the loop may end on the
        // shake's last moment.
        rt.Step(Dt);
        rt.Step(Dt);
        Assert.True(Vec3.Distance(start, rig.localPosition) < 1e-3f);
    }

    [Fact]
    public void AShakeBlocksTheNextForFiveSeconds()
    {
        var (rt, shake, _) = Shaker();
        shake.CallEffect(1);
        Assert.Equal(1, shake.lastShake);
        rt.RunFrames(60, Dt);
        shake.CallEffect(2);
        Assert.Equal(1, shake.lastShake);
        // 60 + 234 frames make 4.9 seconds, still blocked. The 12 frames that follow bring it to
        // 306, or 5.1 seconds, just past the limit.
        rt.RunFrames(4 * 60 - 6, Dt);
        shake.CallEffect(3);
        Assert.Equal(1, shake.lastShake);
        rt.RunFrames(12, Dt);
        shake.CallEffect(4);
        Assert.Equal(4, shake.lastShake);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-3)]
    public void ACountOutsideThePresetsShakesNothingButStillBlocks(int count)
    {
        var (rt, shake, rig) = Shaker();
        var start = rig.localPosition;
        shake.CallEffect(count);
        rt.RunFrames(10, Dt);
        Assert.Equal(0, shake.lastShake);
        Assert.Equal(start, rig.localPosition);
        Assert.False(shake.Is_ReadyToShake);
        shake.CallEffect(2);
        Assert.Equal(0, shake.lastShake);
        // With the ten frames above this makes 310, a little over five seconds, so the block from
        // the invalid call has run out.
        rt.RunFrames(5 * 60, Dt);
        Assert.True(shake.Is_ReadyToShake);
    }

    [Fact]
    public void FiringShakesTheRigScaledByTheRiflesRecoilOnceInFiveSeconds()
    {
        using var f = new HuntFixture(level: 4, gun: 1);
        f.Hunt();
        var shake = CamShakeEffect.myScript!;
        var rig = f.Rig.transform;
        var start = rig.localPosition;
        f.parts.Hud.ZoomSlider.value = 3f;
        f.Seconds(0.5f);
        f.WaitRecoil();
        f.Fire();
        Assert.InRange(shake.lastShake, 1, 8);
        // The shake's strength is the effect's own factor times the recoil length of rifle 1, the
        // gun chosen for the fixture.
        Assert.Equal(shake.recoilScale * RifleTable.Get(1).RecoilLength, shake.Scale, 4);
        float moved = 0f;
        for (int i = 0; i < 20; i++) { f.Step(); moved = MathF.Max(moved, Vec3.Distance(rig.localPosition, start)); }
        // The upper bound is 3.75 times Scale, so the movement must grow and shrink with the
        // recoil; zero would mean that the shot shook nothing.
        Assert.True(moved > 0f && moved <= 2.5f * 1.5f * shake.Scale, $"moved {moved}");
        f.Seconds(0.5f);
        Assert.True(Vec3.Distance(rig.localPosition, start) < 1e-3f);
        // Cleared so that a second shake would leave a number from 1 to 8. The next shot falls
        // inside the five seconds, so it must stay 0.
        shake.lastShake = 0;
        f.WaitRecoil();
        f.Fire();
        Assert.Equal(0, shake.lastShake);
    }

    [Fact]
    public void SwitchCameraPlacesVisitsOneTwoThreeFourZeroEverySixSeconds()
    {
        var rt = Bare();
        var places = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            places[i] = new GameObject("P" + i);
            places[i].transform.localPosition = new Vector3(i * 10f, 1f, 0f);
            places[i].transform.localRotation = Quat.Euler(0f, i * 30f, 0f);
        }
        var cam = new GameObject("Cam");
        var host = new GameObject("Host");
        // Kept inactive while its fields are filled, so that the component does not start before
        // it has a camera and places.
        host.SetActive(false);
        var sw = host.AddComponent<SwitchCameraPlaces>();
        sw.MyObj = cam;
        sw.Positions = places;
        host.SetActive(true);
        var seen = new List<(float at, int place)>();
        float clock = 0f;
        // Runs just past 36 seconds, long enough for six changes at 6-second intervals and too
        // short for a seventh.
        while (clock <= 36.5f)
        {
            int before = sw.current;
            rt.Step(0.05f);
            clock += 0.05f;
            if (sw.current != before) seen.Add((clock, sw.current));
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 0, 1 }, seen.Select(s => s.place).ToArray());
        for (int i = 0; i < seen.Count; i++) Assert.Equal(6f * (i + 1), seen[i].at, 1);
        // The sixth change went back to place 1, so the camera must stand there with that place's
        // rotation.
        Assert.Equal(places[1].transform.localPosition, cam.transform.position);
        Assert.Equal(places[1].transform.localRotation, cam.transform.localRotation);
    }

    /// <summary>
    /// Wrapping comes before clamping: -400 + 360 gives -40, which is within the limits, whereas
    /// clamping first would give -80. An angle of 100 needs no wrap and is cut to 80.
    /// </summary>
    [Theory]
    [InlineData(10f, -80f, 80f, 10f)]
    [InlineData(-400f, -80f, 80f, -40f)]
    [InlineData(400f, -80f, 80f, 40f)]
    [InlineData(100f, -80f, 80f, 80f)]
    [InlineData(-100f, -80f, 80f, -80f)]
    public void ClampAngleWrapsOnceThenClamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, CameraOrbit.ClampAngle(angle, min, max), 3);

    [Fact]
    public void CameraOrbitZoomsWithTheWheelWithinItsLimits()
    {
        var rt = Bare();
        var target = new GameObject("T");
        var orbit = new GameObject("Orbit").AddComponent<CameraOrbit>();
        orbit.target = target.transform;
        rt.Step(Dt);
        // Far more scrolling than the zoom range needs, so the result shows the lower limit
        // holding; the repeated frames also let the current distance follow the desired one.
        for (int i = 0; i < 200; i++) { rt.input.feed.Scroll(5f); rt.Step(Dt); }
        Assert.Equal(orbit.minDistance, orbit.desiredDistance, 3);
        Assert.True(orbit.currentDistance < 2f);
        // The orbit turns around a point targetHeight above the target, so the distance is
        // measured from there and not from the target's own position.
        var d = Vec3.Distance(orbit.transform.position, target.transform.position + new Vector3(0f, orbit.targetHeight, 0f));
        Assert.Equal(orbit.currentDistance, d, 2);
    }
}
