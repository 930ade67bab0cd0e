using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

/// <summary>The player's camera in the built hunt stands where the level data puts the eye, and on the jeep it sits clear of the jeep.</summary>
public class EyeHeightTests
{
    /// <summary>How far the camera may stand from the level's eye point.</summary>
    const float Tolerance = 0.03f;

    /// <summary>Brings the level's hunt up: on a drive level waits for the hand-over to the rifle.</summary>
    static Camera Opened(HuntFixture f)
    {
        f.Hunt();
        for (int i = 0; i < 15 * 60 && !f.gm.Canvas_PlayArea.activeSelf; i++) f.Step();
        Assert.True(f.gm.Canvas_PlayArea.activeSelf, "the hunt never opened");
        f.Step(2);
        var cam = Camera.main!;
        Assert.Same(f.Rig, cam.transform.parent!.parent!.gameObject);
        return cam;
    }

    /// <summary>On foot (some after the intro drive) both regions; the jeep hunts of both regions.</summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(1, 7)]
    [InlineData(1, 12)]
    [InlineData(1, 1)]
    [InlineData(1, 6)]
    [InlineData(1, 9)]
    [InlineData(1, 13)]
    [InlineData(2, 2)]
    [InlineData(2, 8)]
    [InlineData(2, 14)]
    [InlineData(2, 4)]
    [InlineData(2, 10)]
    [InlineData(2, 13)]
    public void The_camera_stands_at_the_levels_eye_point(int theme, int level)
    {
        var def = LevelTable.Get(theme)[level - 1];
        using var f = new HuntFixture(theme: theme, level: level, gun: 1, realWorld: true);
        var cam = Opened(f);
        var at = cam.transform.position;
        string where = $"{def}: camera at ({at.X:F2}, {at.Y:F2}, {at.Z:F2}), eye point ({def.PlayerEye.X:F2}, {def.PlayerEye.Y:F2}, {def.PlayerEye.Z:F2})";
        Assert.True(Vector3.Distance(at, def.PlayerEye) <= Tolerance, where);
        float ground = WorldTerrain.Get(theme).Height(at.X, at.Z);
        if (def.Is_SafariMovement)
        {
            // seated on the jeep: the bench's height plus a seated eye above the jeep's ground
            var jeep = f.Info.GetComponent<SafariLevel_Manager>()!.Jeep_safari.transform;
            var local = Vector3.Transform(at, Matrix4x4.Invert(jeep.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity);
            Assert.True(MathF.Abs(local.Y - LevelDef.JeepEyeHeight) <= Tolerance, $"{where}: {local.Y:F2} m above the jeep's ground");
        }
        else
            Assert.True(MathF.Abs(at.Y - ground - LevelDef.EyeHeight) <= 0.1f, $"{where}: {at.Y - ground:F2} m above the ground under it");
    }

    static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    static bool RayHitsTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxT)
    {
        var e1 = b - a; var e2 = c - a;
        var h = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, h);
        if (MathF.Abs(det) < 1e-9f) return false;
        var s = o - a;
        float u = Vector3.Dot(s, h) / det;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) / det;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) / det;
        return t > 0f && t < maxT;
    }

    /// <summary>
    /// On a jeep hunt the rider's camera keeps more than its near plane's reach from every surface of
    /// the jeep, and looking level in any direction it sees over the body, the windscreen and the roll bar.
    /// </summary>
    [Theory]
    [InlineData(1, 9)]
    [InlineData(2, 10)]
    public void The_riders_camera_sits_clear_of_the_jeep_and_sees_over_it(int theme, int level)
    {
        using var f = new HuntFixture(theme: theme, level: level, gun: 1, realWorld: true);
        var cam = Opened(f);
        var jeep = f.Info.GetComponent<SafariLevel_Manager>()!.Jeep_safari;
        var eye = cam.transform.position;
        // the near plane's corners stand this far from the eye
        float half = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad / 2f) * cam.nearClipPlane;
        float reach = new Vector3(half * cam.aspect, half, cam.nearClipPlane).Length();
        int parts = 0;
        float nearest = float.MaxValue;
        var blocked = new List<string>();
        foreach (var r in jeep.GetComponentsInChildren<MeshRenderer>(true))
        {
            // the rifle rig rides on the jeep too
            if (r.mesh == null || Under(r.transform, f.Rig.transform)) continue;
            parts++;
            var m = r.transform.localToWorldMatrix;
            var v = r.mesh.vertices.Select(p => Vector3.Transform(p, m)).ToArray();
            var t = r.mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
                nearest = MathF.Min(nearest, Vector3.Distance(eye, SceneryProbe.ClosestOnTriangle(eye, a, b, c)));
                for (int k = 0; k < 16; k++)
                {
                    float yaw = k * MathF.Tau / 16f;
                    var dir = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
                    if (RayHitsTriangle(eye, dir, a, b, c, 6f)) blocked.Add($"{r.gameObject.name} at {k * 22.5f:0} degrees");
                }
            }
        }
        Assert.True(parts > 0, "the jeep has no drawn parts");
        Assert.True(nearest > reach, $"the camera is {nearest:F2} m from the jeep, its near plane reaches {reach:F2} m");
        Assert.True(blocked.Count == 0, "the level view is blocked by the jeep: " + string.Join(", ", blocked.Distinct()));
    }
}
