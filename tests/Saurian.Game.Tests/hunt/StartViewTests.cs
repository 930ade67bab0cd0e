using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

/// <summary>Data checks over every level as it stands at the start of the hunt.</summary>
public class StartViewTests
{
    public static IEnumerable<object[]> Levels()
    {
        for (int theme = 1; theme <= 2; theme++)
            for (int level = 1; level <= 15; level++)
                if (!LevelTable.Get(theme)[level - 1].Is_SafariLevel) yield return new object[] { theme, level };
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float w0 = Cross(b - a, p - a), w1 = Cross(c - b, p - b), w2 = Cross(a - c, p - c);
        return (w0 >= 0 && w1 >= 0 && w2 >= 0) || (w0 <= 0 && w1 <= 0 && w2 <= 0);
    }

    /// <summary>
    /// Where the level's creatures stand in the opening view, none is behind the first-person rifle or a
    /// button of the display: the player must see what the level asks for before touching anything.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void NoTargetInTheOpeningViewIsHiddenByTheRifleOrAButton(int theme, int level)
    {
        using var f = new HuntFixture(theme: theme, level: level, gun: 1, realWorld: true);
        f.Hunt();
        f.Step(30);
        var view = Camera.main!;
        var hud = f.parts.Hud;
        var buttons = new[] { hud.FireButton, hud.ZoomButton, hud.InfraredButton, hud.PauseButton, hud.TargetButton }
            .Select(b => (b.gameObject.name, rect: ((RectTransform)b.transform).GetScreenRect())).ToList();
        // the rifle as drawn by the weapon camera, triangle by triangle
        var weaponCam = f.gm.WeaponCams[0].GetComponent<Camera>()!;
        var gunTris = new List<(Vector2, Vector2, Vector2)>();
        foreach (var r in f.Shooter.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.mesh == null) continue;
            var m = r.transform.localToWorldMatrix;
            var v = r.mesh.vertices.Select(p => { var s = weaponCam.WorldToScreenPoint(Vector3.Transform(p, m)); return new Vector2(s.X, s.Y); }).ToArray();
            var t = r.mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3) gunTris.Add((v[t[i]], v[t[i + 1]], v[t[i + 2]]));
        }
        Assert.NotEmpty(gunTris);

        var hidden = new List<string>();
        int inView = 0;
        foreach (var target in f.Info.Targets)
        {
            // the body and the head: a beast is read by either
            bool counted = false;
            foreach (var part in new[] { HuntFixture.Part(target, head: false), HuntFixture.Part(target, head: true) })
            {
                if (part == null) continue;
                var s = view.WorldToScreenPoint(part.bounds.center);
                if (s.Z <= 0f || s.X < 0f || s.Y < 0f || s.X > f.rt.screen.width || s.Y > f.rt.screen.height) continue;
                if (!counted) { inView++; counted = true; }
                var p = new Vector2(s.X, s.Y);
                foreach (var (name, rect) in buttons)
                    if (rect.Contains(p)) hidden.Add($"{target.name} {part.tag} at {p} behind {name}");
                if (gunTris.Any(tr => InTriangle(p, tr.Item1, tr.Item2, tr.Item3))) hidden.Add($"{target.name} {part.tag} at {p} behind the rifle");
            }
        }
        Assert.True(inView > 0, $"theme {theme} level {level}: no target in the opening view");
        Assert.True(hidden.Count == 0, $"theme {theme} level {level} ({inView} targets in view): " + string.Join("; ", hidden));
    }

    public static IEnumerable<object[]> AllLevels()
    {
        for (int theme = 1; theme <= 2; theme++)
            for (int level = 1; level <= 15; level++) yield return new object[] { theme, level };
    }

    /// <summary>How far in front of the player's camera the view must be free of any scenery, grass included.</summary>
    public const float ClearRange = 4f;
    /// <summary>How far it must be free of anything taller than grass: no trunk or crown cuts across the edge of the screen.</summary>
    public const float OpenRange = 12f;

    /// <summary>
    /// When the hunt opens (after the drive on a drive level, on the jeep's rear bench on a jeep hunt) nothing
    /// stands within a few metres in the player's view, and no tree, rock, cactus or bush within a dozen:
    /// nothing cuts across the screen before the player has looked around.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_opening_view_is_clear_of_scenery_for_a_few_metres(int theme, int level)
    {
        using var f = new HuntFixture(theme: theme, level: level, gun: 1, realWorld: true);
        f.Hunt();
        // a drive hands over to the hunt when the play area comes on
        for (int i = 0; i < 15 * 60 && !f.gm.Canvas_PlayArea.activeSelf; i++) f.Step();
        Assert.True(f.gm.Canvas_PlayArea.activeSelf, "the hunt never opened");
        f.Step(5);
        var view = Camera.main!;
        var probe = new SceneryProbe(f.rt.scenes.activeScene);
        Assert.True(probe.Count > 1000, "no scenery found");
        var inView = probe.InView(view, OpenRange).Where(p => p.distance < ClearRange || !probe.NameOf(p.prop).Contains("Grass")).ToList();
        Assert.True(inView.Count == 0, $"theme {theme} level {level}: " + string.Join("; ",
            inView.Select(p => $"a {probe.NameOf(p.prop)} {p.distance:F1} m in front at ({probe.PositionOf(p.prop).X:F1}, {probe.PositionOf(p.prop).Z:F1})")));
    }
}
