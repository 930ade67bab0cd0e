using Saurian.Game.Localisation;

namespace Saurian.Game.Content;

/// <summary>
/// A wooden sign beside the player's start: the region's name and the level, in the player's
/// language. It stands low and to the left, in view but clear of the middle where the targets are.
/// </summary>
public static class LevelSign
{
    /// <summary>Places tried for the sign, as (degrees left of the view, metres away), best first.</summary>
    static readonly (float angle, float distance)[] Places =
    {
        (30f, 4.8f), (30f, 4.0f), (26f, 4.8f), (34f, 4.0f), (30f, 3.4f), (24f, 4.0f), (34f, 3.4f), (26f, 5.6f), (38f, 3.4f),
        // wider of the middle, for a creature behind all of the above
        (19f, 4.8f), (41f, 3.6f), (19f, 5.6f),
    };
    public const float BoardWidth = 1.3f, BoardHeight = 0.56f;
    /// <summary>Lowest the board's middle stands above the ground under it.</summary>
    const float MinMiddle = 0.6f;
    /// <summary>The board's middle is this far below the eye's level, seen from the start (degrees).</summary>
    const float ViewDrop = 17f;
    /// <summary>Ground under the sign this much lower or higher than the player's still counts as level.</summary>
    const float MaxDrop = 0.5f, MaxRise = 0.4f;

    // pale painted letters on dark wood: the letters are not shaded, so they read in the sun and in shade
    static readonly Color Wood = new(0.46f, 0.31f, 0.18f);
    static readonly Color Post = new(0.3f, 0.2f, 0.11f);
    static readonly Color Paint = new(0.96f, 0.91f, 0.76f);

    /// <summary>
    /// Builds the sign under the level root for the view from <paramref name="eye"/> facing
    /// <paramref name="facing"/> of a player standing on the level's ground; the ground under the
    /// sign comes from the world's terrain when there is one.
    /// </summary>
    public static GameObject Build(Transform levelRoot, LevelDef def, Vector3 eye, Quaternion facing)
    {
        var go = new GameObject("Level_Sign");
        go.transform.SetParent(levelRoot, false);
        // on a jeep hunt the player rides the jeep: the ground is the jeep's
        var feet = new Vector3(eye.X, def.Is_SafariMovement ? def.VehiclePos.Y : def.PlayerPos.Y, eye.Z);
        var at = Place(feet, eye, facing, Paths(def), Creatures(def), out float middle);
        var away = at - feet;
        away.Y = 0f;
        go.transform.localPosition = at;
        // read looking from the player: the board's +Z points away from the start
        go.transform.localRotation = away.LengthSquared() > 1e-4f ? Quat.LookRotation(Vector3.Normalize(away)) : facing;

        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh(middle);
        mr.sharedMaterial = new Material(Color.white, "Sign");

        bool desert = def.Theme == 2;
        Line(go.transform, "Region", desert ? "Desert" : "Forest", desert ? ObserverTextKeys.SignDesert : ObserverTextKeys.SignForest, "",
            new Vector3(0f, middle + 0.02f, 0f), TextAnchor.LowerCenter, 64, 0.028f, bold: true);
        Line(go.transform, "Level", "Level " + def.Level, ObserverTextKeys.Level, " " + def.Level,
            new Vector3(0f, middle - 0.02f, 0f), TextAnchor.UpperCenter, 48, 0.03f, bold: false);
        return go;
    }

    static void Line(Transform sign, string name, string english, string key, string suffix, Vector3 pos, TextAnchor anchor, int size, float characterSize, bool bold)
    {
        var go = new GameObject(name);
        go.transform.SetParent(sign, false);
        // just in front of the board's face
        go.transform.localPosition = pos + new Vector3(0f, 0f, -0.045f);
        var t = go.AddComponent<TextMesh>();
        t.text = english;
        t.fontSize = size;
        t.characterSize = characterSize;
        t.bold = bold;
        t.anchor = anchor;
        t.color = Paint;
        t.maxWidth = BoardWidth - 0.14f;
        HuntText.Observe(t, key, suffix);
    }

    /// <summary>
    /// The first place, left of the view and clear of the level's drives, whose ground lies near the player's and whose
    /// board hides none of the level's creatures where they start, and how high the board's middle stands above that ground:
    /// low, but seen. Where every level place would hide one the first level place is kept; on a cliff or a tower no place
    /// is level: the sign keeps the first place and its posts reach down to the ground.
    /// </summary>
    static Vector3 Place(Vector3 feet, Vector3 eye, Quaternion facing, List<(Vector2 a, Vector2 b)> paths, List<Vector3> creatures, out float middle)
    {
        var terrain = Terrain.activeTerrain;
        Vector3 chosen = default;
        float chosenMiddle = 0f;
        bool haveLevel = false;
        for (int i = 0; i < Places.Length; i++)
        {
            var (angle, distance) = Places[i];
            float a = angle * Mathf.Deg2Rad;
            var at = feet + Vector3.Transform(new Vector3(-MathF.Sin(a) * distance, 0f, MathF.Cos(a) * distance), facing);
            at.Y = terrain != null ? terrain.SampleHeight(at) : feet.Y;
            float dy = at.Y - feet.Y;
            bool level = dy >= -MaxDrop && dy <= MaxRise && Clear(new Vector2(at.X, at.Z), paths);
            float m = MathF.Max(MinMiddle, eye.Y - distance * MathF.Tan(ViewDrop * Mathf.Deg2Rad) - at.Y);
            if (i == 0 || (level && !haveLevel)) { chosen = at; chosenMiddle = m; }
            if (level && !Hides(eye, at + new Vector3(0f, m, 0f), creatures)) { chosen = at; chosenMiddle = m; break; }
            haveLevel |= level;
        }
        middle = chosenMiddle;
        return chosen;
    }

    /// <summary>Margin round the board within which a creature's middle or head counts as hidden.</summary>
    const float HideMargin = 0.1f;

    /// <summary>Does a board whose middle is at <paramref name="board"/>, facing the eye, stand between the eye and any of the points?</summary>
    static bool Hides(Vector3 eye, Vector3 board, List<Vector3> points)
    {
        var n = board - eye;
        n.Y = 0f;
        if (n.LengthSquared() < 1e-6f) return false;
        n = Vector3.Normalize(n);
        var side = new Vector3(n.Z, 0f, -n.X);
        float toBoard = Vector3.Dot(board - eye, n);
        foreach (var p in points)
        {
            float toPoint = Vector3.Dot(p - eye, n);
            if (toPoint <= toBoard) continue;
            var hit = eye + (p - eye) * (toBoard / toPoint);
            if (MathF.Abs(Vector3.Dot(hit - board, side)) < BoardWidth * 0.5f + HideMargin && MathF.Abs(hit.Y - board.Y) < BoardHeight * 0.5f + HideMargin) return true;
        }
        return false;
    }

    /// <summary>The level's creatures where they start: body and head.</summary>
    static List<Vector3> Creatures(LevelDef def)
    {
        var list = new List<Vector3>();
        foreach (var c in def.Creatures ?? new List<CreaturePlacement>())
        {
            float head = SpeciesTable.Of(c.Species).HeadHeight;
            list.Add(c.Position + new Vector3(0f, head, 0f));
            list.Add(c.Position + new Vector3(0f, head * 0.6f, 0f));
        }
        return list;
    }

    /// <summary>Metres the sign keeps from any drive of the level (half the board, half a jeep and a margin), so no jeep and no camera passes through it.</summary>
    public const float PathClearance = 2.2f;

    /// <summary>The level's drives on the ground: the jeep's path, and the intro drive up to the player.</summary>
    static List<(Vector2 a, Vector2 b)> Paths(LevelDef def)
    {
        var list = new List<(Vector2, Vector2)>();
        var nodes = def.PathNodes ?? Array.Empty<Vector3>();
        static Vector2 Xz(Vector3 v) => new(v.X, v.Z);
        for (int i = 0; i + 1 < nodes.Length; i++) list.Add((Xz(nodes[i]), Xz(nodes[i + 1])));
        if (nodes.Length > 0)
        {
            list.Add((Xz(nodes[^1]), Xz(def.PlayerPos)));
            if (def.Is_SafariMovement) list.Add((Xz(def.VehiclePos), Xz(nodes[0])));
        }
        if (def.Is_SafariMovement) list.Add((Xz(def.VehiclePos), Xz(def.JeepTarget)));
        return list;
    }

    static bool Clear(Vector2 p, List<(Vector2 a, Vector2 b)> paths)
    {
        foreach (var (a, b) in paths)
        {
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(p, a + ab * t) < PathClearance) return false;
        }
        return true;
    }

    static Mesh Mesh(float middle)
    {
        var b = new MeshBuilder(Shading.Flat);
        // two posts sunk a little into the ground, so a slope leaves no gap
        foreach (float x in new[] { -0.5f, 0.5f })
            b.AddBox(new Vector3(0.08f, middle + 0.35f, 0.08f), Post, Matrix4x4.CreateTranslation(x, (middle + 0.35f) * 0.5f - 0.3f, 0.03f));
        b.AddBox(new Vector3(BoardWidth, BoardHeight, 0.05f), Wood, Matrix4x4.CreateTranslation(0f, middle, 0f));
        // a darker rim along the top keeps the board from reading as a flat card
        b.AddBox(new Vector3(BoardWidth + 0.06f, 0.05f, 0.08f), Post, Matrix4x4.CreateTranslation(0f, middle + BoardHeight * 0.5f + 0.02f, 0f));
        return b.ToMesh("Level_Sign");
    }
}
