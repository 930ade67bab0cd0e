using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

/// <summary>Every drive of both regions, played as the game plays it, keeps its camera out of the ground and the scenery.</summary>
public class DriveClearanceTests
{
    public static IEnumerable<object[]> DriveLevels()
    {
        for (int theme = 1; theme <= 2; theme++)
            foreach (var l in LevelTable.Get(theme))
                if (l.Is_SafariLevel || l.Is_SafariMovement) yield return new object[] { theme, l.Level };
    }

    [Fact]
    public void Both_regions_have_intro_drives_and_jeep_hunts()
    {
        foreach (int theme in new[] { 1, 2 })
        {
            Assert.Contains(LevelTable.Get(theme), l => l.Is_SafariLevel);
            Assert.Contains(LevelTable.Get(theme), l => l.Is_SafariMovement);
        }
    }

    /// <summary>Where the camera was in one frame of a drive.</summary>
    readonly record struct Sample(float time, Vector3 position, Quaternion rotation, Matrix4x4 vehicle);

    /// <summary>
    /// Plays the level's drive frame by frame and records the camera that shows it: the drive's own
    /// camera (cab, then the views from outside) until the hand-over, or the rider's camera on the
    /// hunting jeep until the jeep stops.
    /// </summary>
    static List<Sample> Drive(HuntFixture f, LevelDef def, out Camera camera)
    {
        var samples = new List<Sample>();
        f.Hunt();
        if (def.Is_SafariLevel)
        {
            var vm = f.gm.Safari_Vehicle.GetComponent<VehicleMovent>()!;
            camera = vm.Camera.GetComponent<Camera>()!;
            float t = 0f;
            bool seen = false;
            for (int i = 0; i < 20 * 60; i++)
            {
                f.Step();
                t += HuntFixture.Dt;
                if (camera.isActiveAndEnabled) { seen = true; samples.Add(new Sample(t, camera.transform.position, camera.transform.rotation, vm.transform.localToWorldMatrix)); }
                else if (seen) break;
            }
            Assert.True(seen, $"{def}: the drive's camera never came on");
            Assert.False(camera.isActiveAndEnabled, $"{def}: the drive never handed over");
        }
        else
        {
            var jeep = f.Info.GetComponent<SafariLevel_Manager>()!.Jeep_safari.transform;
            var target = jeep.GetComponent<Safari_Movement>()!.Safari_Target.transform;
            camera = Camera.main!;
            const float dt = 1f / 30f;
            float t = 0f;
            for (int i = 0; i < 90 * 30 && GroundWalk.FlatDistance(jeep.position, target.position) > 0f; i++)
            {
                f.rt.Step(dt);
                t += dt;
                samples.Add(new Sample(t, camera.transform.position, camera.transform.rotation, jeep.localToWorldMatrix));
            }
            Assert.True(GroundWalk.FlatDistance(jeep.position, target.position) == 0f, $"{def}: the jeep never reached its stop");
        }
        return samples;
    }

    /// <summary>Least height of the camera above the ground under it.</summary>
    public const float GroundClearance = 0.5f;
    /// <summary>Least distance from the camera to a blade of grass (the near plane's corners are about 0.4 m out).</summary>
    public const float GrassClearance = 0.5f;
    /// <summary>Least distance from the camera to any other surface of the scenery: no leaf brushes the lens.</summary>
    public const float PropClearance = 1.5f;
    /// <summary>Steepest the vehicle may tip forward or back.</summary>
    public const float MaxTilt = 20f;
    // the vehicle's body in its own frame: wheels to roll bar, bumper to spare wheel
    static readonly Vector3 BodyMin = new(-1.0f, 0.3f, -2.2f), BodyMax = new(1.0f, 2.1f, 2.3f);

    [Theory]
    [MemberData(nameof(DriveLevels))]
    public void The_camera_stays_above_the_ground_and_out_of_the_scenery_along_the_drive(int theme, int level)
    {
        var def = LevelTable.Get(theme)[level - 1];
        using var f = new HuntFixture(theme: theme, level: level, gun: 1, realWorld: true);
        var samples = Drive(f, def, out var cam);
        Assert.True(samples.Count > 100, $"{def}: only {samples.Count} frames of driving");
        var probe = new SceneryProbe(f.rt.scenes.activeScene);
        Assert.True(probe.Count > 1000, "no scenery found");
        var ground = WorldTerrain.Get(theme);
        float near = cam.nearClipPlane, half = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad / 2f) * near, aspect = cam.aspect;
        var faults = new List<string>();
        void Fault(Sample s, string what)
        {
            if (faults.Count < 12) faults.Add($"t {s.time:F2} s at ({s.position.X:F1}, {s.position.Y:F1}, {s.position.Z:F1}): {what}");
        }
        foreach (var s in samples)
        {
            float clear = s.position.Y - ground.Height(s.position.X, s.position.Z);
            if (clear < GroundClearance) Fault(s, $"camera {clear:F2} m above the ground");
            foreach (var (cx, cy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            {
                var corner = s.position + Vector3.Transform(new Vector3(cx * half * aspect, cy * half, near), s.rotation);
                if (corner.Y < ground.Height(corner.X, corner.Z) + 0.1f) { Fault(s, "the near plane cuts the ground"); break; }
            }
            if (probe.Nearest(s.position, PropClearance, n => !n.Contains("Grass")) is { } hit)
                Fault(s, $"camera {hit.distance:F2} m from a {probe.NameOf(hit.prop)} at {Show(probe.PositionOf(hit.prop))}");
            if (probe.Nearest(s.position, GrassClearance) is { } blade)
                Fault(s, $"camera {blade.distance:F2} m from a {probe.NameOf(blade.prop)} at {Show(probe.PositionOf(blade.prop))}");
            foreach (int i in probe.InBox(s.vehicle, BodyMin, BodyMax))
                if (!probe.NameOf(i).Contains("Grass")) Fault(s, $"the vehicle drives through a {probe.NameOf(i)} at {Show(probe.PositionOf(i))}");
            var forward = Vector3.Normalize(new Vector3(s.vehicle.M31, s.vehicle.M32, s.vehicle.M33));
            float tilt = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
            if (MathF.Abs(tilt) > MaxTilt) Fault(s, $"the vehicle tips {tilt:F0} degrees");
        }
        Assert.True(faults.Count == 0, $"{def}:\n" + string.Join("\n", faults));
    }

    static string Show(Vector3 p) => $"({p.X:F1}, {p.Z:F1})";
}
