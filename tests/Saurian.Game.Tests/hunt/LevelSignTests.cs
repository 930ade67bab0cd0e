using Saurian.Game;
using Saurian.Game.Localisation;

namespace Saurian.Game.Tests.Hunt;

/// <summary>The sign at each level's start: seen in the opening view, in the player's language, hiding nothing.</summary>
public class LevelSignTests
{
    public static IEnumerable<object[]> Levels() => StartViewTests.Levels();

    /// <summary>The board on screen: its corners round the middle between the two lines.</summary>
    static Rect ScreenRect(Camera view, Transform sign, out bool inFront, out Vector3 middle)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        inFront = true;
        var local = (sign.Find("Region")!.localPosition + sign.Find("Level")!.localPosition) * 0.5f;
        middle = sign.TransformPoint(local);
        for (int i = 0; i < 4; i++)
        {
            var c = sign.TransformPoint(local + new Vector3((i & 1) == 0 ? -0.65f : 0.65f, (i & 2) == 0 ? -0.28f : 0.28f, 0f));
            var s = view.WorldToScreenPoint(c);
            if (s.Z <= 0f) inFront = false;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The board stands in the lower left of the opening view, wholly on screen and clear of the
    /// display's buttons and map, and no target of the level is behind it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_sign_is_in_the_opening_view_and_hides_no_target_or_button(int theme, int level)
    {
        using var f = new HuntFixture(theme: theme, level: level, gun: 1, realWorld: true);
        f.Hunt();
        f.Step(30);
        var view = Camera.main!;
        var signs = f.rt.FindObjectsOfType<MeshRenderer>().Where(r => r.gameObject.name == "Level_Sign").ToList();
        var sign = Assert.Single(signs);
        var rect = ScreenRect(view, sign.transform, out bool inFront, out var middle);
        float w = f.rt.screen.width, h = f.rt.screen.height;
        string where = $"theme {theme} level {level}: sign at {rect.x:0},{rect.y:0} {rect.width:0}×{rect.height:0}";
        Assert.True(inFront, where + " is behind the camera");
        Assert.True(rect.xMin >= 0f && rect.yMin >= 0f && rect.xMax <= w && rect.yMax <= h, where + " is not wholly on screen");
        // lower left (screen y runs up from the bottom)
        Assert.True(rect.center.X < w * 0.45f && rect.center.Y < h * 0.5f, where + " is not in the lower left");

        var hud = f.parts.Hud;
        foreach (var b in new[] { hud.FireButton, hud.ZoomButton, hud.InfraredButton, hud.PauseButton, hud.TargetButton })
        {
            var r = ((RectTransform)b.transform).GetScreenRect();
            Assert.False(r.Contains(rect.center), $"{where} is behind {b.gameObject.name}");
        }
        foreach (var target in f.Info.Targets)
            foreach (var part in new[] { HuntFixture.Part(target, head: false), HuntFixture.Part(target, head: true) })
            {
                if (part == null) continue;
                var s = view.WorldToScreenPoint(part.bounds.center);
                // only what is nearer than the sign could show in front of it
                if (s.Z <= 0f || Vector3.Distance(view.transform.position, part.bounds.center) < Vector3.Distance(view.transform.position, middle)) continue;
                Assert.False(rect.Contains(new Vector2(s.X, s.Y)), $"{where} hides {target.name} {part.tag}");
            }
    }

    static Dictionary<string, string> SignTexts(HuntFixture f)
        => f.rt.FindObjectsOfType<TextMesh>().Where(t => t.transform.parent?.gameObject.name == "Level_Sign").ToDictionary(t => t.gameObject.name, t => t.text);

    [Theory]
    [InlineData(1, 3, "ENGLISH", "Forest", "Level 3")]
    [InlineData(2, 7, "RUSSIAN", "Пустыня", "Уровень 7")]
    [InlineData(1, 12, "JAPANESE", "森林", "レベル 12")]
    [InlineData(2, 2, "SAUDIARABIA", "الصحراء", "المستوى 2")]
    public void The_sign_reads_the_region_and_level_in_the_chosen_language(int theme, int level, string language, string region, string levelText)
    {
        using var f = new HuntFixture(theme: theme, level: level, gun: 1, realWorld: true);
        LanguageHandler.Instance!.SetLanguageIndex(language);
        f.Hunt();
        f.Step(2);
        var texts = SignTexts(f);
        Assert.Equal(region, texts["Region"]);
        Assert.Equal(levelText, texts["Level"]);
    }

    [Fact]
    public void The_sign_follows_a_change_of_language_during_the_hunt()
    {
        using var f = new HuntFixture(theme: 1, level: 5, gun: 1, realWorld: true, prefs: p => p.SetString(GlobalVariables.selectedLanguage, "German"));
        f.Hunt();
        f.Step(2);
        Assert.Equal(("Wald", "Level 5"), (SignTexts(f)["Region"], SignTexts(f)["Level"]));
        LanguageHandler.Instance!.SetLanguageIndex("Turkish");
        f.Step();
        Assert.Equal(("Orman", "Seviye 5"), (SignTexts(f)["Region"], SignTexts(f)["Level"]));
    }

    /// <summary>Does the segment from the eye to a point pass through the sign's board (its face, with the board's size)?</summary>
    static bool ThroughBoard(Vector3 eye, Vector3 point, Transform sign)
    {
        var local = (sign.Find("Region")!.localPosition + sign.Find("Level")!.localPosition) * 0.5f;
        var inv = Matrix4x4.Invert(sign.localToWorldMatrix, out var m) ? m : Matrix4x4.Identity;
        Vector3 a = Vector3.Transform(eye, inv) - local, b = Vector3.Transform(point, inv) - local;
        if (MathF.Sign(a.Z) == MathF.Sign(b.Z)) return false;
        var hit = a + (b - a) * (a.Z / (a.Z - b.Z));
        return MathF.Abs(hit.X) < LevelSign.BoardWidth / 2f && MathF.Abs(hit.Y) < LevelSign.BoardHeight / 2f;
    }

    /// <summary>
    /// A creature standing (down in a valley) right behind the sign's first place: the sign takes another
    /// place, and neither the creature's head nor its middle is behind the board.
    /// </summary>
    [Fact]
    public void The_sign_steps_aside_for_a_creature_behind_its_first_place()
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        var eye = new Vector3(0f, LevelDef.EyeHeight, 0f);
        LevelDef Level(params Vector3[] creatures) => new()
        {
            Theme = 1, Level = 3, PlayerPos = Vector3.Zero, PlayerYaw = 0f,
            Creatures = creatures.Select(p => new CreaturePlacement { Species = Species.Rap, Position = p }).ToList(),
        };
        var root = new GameObject("Level");
        var open = LevelSign.Build(root.transform, Level(), eye, Quaternion.Identity).transform;
        // the board's middle seen from the eye, carried on ten times as far, with the raptor's head there
        var middle = open.TransformPoint((open.Find("Region")!.localPosition + open.Find("Level")!.localPosition) * 0.5f);
        var head = eye + (middle - eye) * 10f;
        var raptor = head - new Vector3(0f, SpeciesTable.Of(Species.Rap).HeadHeight, 0f);
        Assert.True(ThroughBoard(eye, head, open), "the fixture's raptor is not behind the open place");

        var moved = LevelSign.Build(root.transform, Level(raptor), eye, Quaternion.Identity).transform;
        Assert.NotEqual(open.position, moved.position);
        foreach (float h in new[] { 1f, 0.6f })
            Assert.False(ThroughBoard(eye, raptor + new Vector3(0f, SpeciesTable.Of(Species.Rap).HeadHeight * h, 0f), moved), $"the raptor is behind the sign ({h})");
        var away = moved.position - eye;
        Assert.True(MathF.Atan2(-away.X, away.Z) > 0f, "the sign left the left of the view");
        GC.KeepAlive(rt);
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Every level has one sign, and no drive of the level (the jeep's, or the intro drive to the start) passes through it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_level_has_its_sign_and_no_drive_passes_through_it(int theme)
    {
        using var f = new HuntFixture(theme: theme, level: 3, gun: 1, realWorld: true);
        var defs = LevelTable.Get(theme);
        for (int i = 0; i < 15; i++)
        {
            var def = defs[i];
            var signs = f.gm.Levels[i].GetComponentsInChildren<MeshRenderer>(true).Where(r => r.gameObject.name == "Level_Sign").ToList();
            var sign = Assert.Single(signs).transform.position;
            var p = new Vector2(sign.X, sign.Z);
            var points = new List<Vector3>();
            if (def.Is_SafariMovement) points.Add(def.VehiclePos);
            points.AddRange(def.PathNodes ?? Array.Empty<Vector3>());
            if (def.Is_SafariLevel || def.Is_SafariMovement) points.Add(def.PlayerPos);
            for (int k = 0; k + 1 < points.Count; k++)
            {
                float d = DistanceToSegment(p, new Vector2(points[k].X, points[k].Z), new Vector2(points[k + 1].X, points[k + 1].Z));
                Assert.True(d >= 2f, $"theme {theme} level {i + 1}: a drive passes {d:0.0} m from the sign");
            }
        }
    }
}
