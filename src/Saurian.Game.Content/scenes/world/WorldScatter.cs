namespace Saurian.Game.Content;

/// <summary>A placed scenery prop: kind index into <see cref="WorldProps.Kinds"/>, ground position, heading, size.</summary>
internal struct PropPlacement
{
    public int Kind;
    public Vector3 Position;
    public float Yaw;
    public float Scale;
}

/// <summary>
/// Keeps scenery out of the way of play: every sight line from a player position to where a
/// creature stands, walks or flees, and every path a creature or vehicle takes. Segments are
/// bucketed on a coarse grid so a prop only tests the few near it.
/// </summary>
internal sealed class SightGuard
{
    const float Cell = 16f;
    const int N = (int)(WorldTerrain.Size / Cell);
    readonly List<(Vector3 a, Vector3 b)> sights = new();
    readonly List<(Vector2 a, Vector2 b, float r)> paths = new();
    readonly List<int>[] sightCells = new List<int>[N * N];
    readonly List<int>[] pathCells = new List<int>[N * N];

    public int SightCount => sights.Count;

    static int CellOf(float v) => Math.Clamp((int)((v + WorldTerrain.Half) / Cell), 0, N - 1);

    static void Bucket(List<int>[] cells, int index, Vector2 a, Vector2 b, float margin)
    {
        var seen = new HashSet<int>();
        float len = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)(len / (Cell * 0.5f)) + 1);
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            for (int cz = CellOf(p.Y - margin); cz <= CellOf(p.Y + margin); cz++)
                for (int cx = CellOf(p.X - margin); cx <= CellOf(p.X + margin); cx++)
                {
                    int k = cz * N + cx;
                    if (seen.Add(k)) (cells[k] ??= new List<int>()).Add(index);
                }
        }
    }

    public void AddSight(Vector3 eye, Vector3 target)
    {
        sights.Add((eye, target));
        Bucket(sightCells, sights.Count - 1, new Vector2(eye.X, eye.Z), new Vector2(target.X, target.Z), 8f);
    }

    public void AddPath(Vector2 a, Vector2 b, float radius)
    {
        paths.Add((a, b, radius));
        Bucket(pathCells, paths.Count - 1, a, b, radius + 6f);
    }

    static float SegmentParam(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l2 = d.LengthSquared();
        return l2 < 1e-6f ? 0f : Mathf.Clamp01(Vector2.Dot(p - a, d) / l2);
    }

    readonly List<(Vector2 c, float r)> keepOut = new();

    /// <summary>A circle no prop may reach into with any part (the player's spot).</summary>
    public void AddKeepOut(Vector2 c, float r) => keepOut.Add((c, r));

    public bool InKeepOut(Vector2 p, float radius)
    {
        foreach (var (c, r) in keepOut) if (Vector2.Distance(p, c) < r + radius) return true;
        return false;
    }

    readonly List<(Vector2 eye, Vector2 forward, float half, float range)> openingViews = new();

    /// <summary>How far ahead the opening view of a level is kept free of trees, rocks and bushes, and how wide (half the angle, degrees).</summary>
    public const float OpeningViewRange = 14f, OpeningViewHalfAngle = 55f;

    /// <summary>The view a level opens on: a sector ahead of the player that no prop taller than grass may reach into.</summary>
    public void AddOpeningView(Vector2 eye, float yaw) =>
        openingViews.Add((eye, LevelPlan.Dir(yaw), OpeningViewHalfAngle * Mathf.Deg2Rad, OpeningViewRange));

    /// <summary>How far ahead of the player not even grass stands in the opening view: from a standing eye the bottom of the screen meets the ground about 2.5 m out.</summary>
    public const float OpeningViewGrassRange = 4.5f;

    /// <summary>Would a prop of this radius at p reach into an opening view (its near part up to <paramref name="within"/> metres)? Its radius widens the sector by the angle it takes up.</summary>
    public bool InOpeningView(Vector2 p, float radius, float within = float.MaxValue)
    {
        foreach (var (eye, forward, half, viewRange) in openingViews)
        {
            float range = MathF.Min(viewRange, within);
            var d = p - eye;
            float dist = d.Length();
            if (dist >= range + radius) continue;
            if (dist <= radius) return true;
            float angle = MathF.Acos(Math.Clamp(Vector2.Dot(d / dist, forward), -1f, 1f));
            if (angle < half + MathF.Asin(MathF.Min(1f, radius / dist))) return true;
        }
        return false;
    }

    /// <summary>Would a prop standing at <paramref name="ground"/> (radius, height) cut a sight line?</summary>
    public bool Blocks(Vector3 ground, float radius, float height)
    {
        var list = sightCells[CellOf(ground.Z) * N + CellOf(ground.X)];
        if (list == null) return false;
        var p = new Vector2(ground.X, ground.Z);
        foreach (int i in list)
        {
            var (a, b) = sights[i];
            var a2 = new Vector2(a.X, a.Z); var b2 = new Vector2(b.X, b.Z);
            float t = SegmentParam(p, a2, b2);
            if (Vector2.Distance(p, Vector2.Lerp(a2, b2, t)) > radius + 0.6f) continue;
            float lineY = Mathf.LerpUnclamped(a.Y, b.Y, t);
            if (lineY < ground.Y + height + 0.3f) return true;
        }
        return false;
    }

    /// <summary>Does a footprint at p overlap a creature's or vehicle's path?</summary>
    public bool OnPath(Vector2 p, float footprint)
    {
        var list = pathCells[CellOf(p.Y) * N + CellOf(p.X)];
        if (list == null) return false;
        foreach (int i in list)
        {
            var (a, b, r) = paths[i];
            if (Vector2.Distance(p, Vector2.Lerp(a, b, SegmentParam(p, a, b))) < r + footprint) return true;
        }
        return false;
    }

    static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    /// <summary>The sight lines and paths of every level of a theme.</summary>
    public static SightGuard ForLevels(WorldTerrain t, IEnumerable<LevelDef> levels)
    {
        var g = new SightGuard();
        foreach (var lv in levels)
        {
            var eyes = new List<Vector3> { lv.PlayerEye };
            if (lv.Is_SafariMovement)
                for (int i = 0; i < lv.PathNodes.Length; i++)
                {
                    eyes.Add(lv.PathNodes[i] + new Vector3(0, LevelDef.JeepEyeHeight, 0));
                    if (i + 1 < lv.PathNodes.Length)
                        eyes.Add((lv.PathNodes[i] + lv.PathNodes[i + 1]) / 2f + new Vector3(0, LevelDef.JeepEyeHeight, 0));
                }
            g.AddKeepOut(XZ(lv.PlayerPos), 8f);
            g.AddOpeningView(XZ(lv.PlayerPos), lv.PlayerYaw);
            for (int i = 0; i + 1 < lv.PathNodes.Length; i++) g.AddPath(XZ(lv.PathNodes[i]), XZ(lv.PathNodes[i + 1]), 4f);
            if (lv.PathNodes.Length > 0) g.AddPath(XZ(lv.PathNodes[^1]), XZ(lv.PlayerPos), 4f);

            foreach (var c in lv.Creatures)
            {
                foreach (var p in LevelGeometry.HeadPoints(t, c, lv.PlayerPos))
                    foreach (var e in eyes) g.AddSight(e, p);
                if (c.IsFlyer) continue;
                float body = SpeciesTable.Of(c.Species).BodyRadius + 1f;
                foreach (var (a, b) in LevelGeometry.GroundLegs(c, lv.PlayerPos)) g.AddPath(XZ(a), XZ(b), body);
                // on a jeep hunt a charge runs the jeep down somewhere along its drive
                if (c.Is_Attack && lv.Is_SafariMovement) g.AddPath(XZ(c.Waypoint), XZ(lv.JeepTarget), body);
            }
            // poachers patrol between their points and run for their covers
            foreach (var pp in lv.Poachers)
            {
                g.AddPath(XZ(pp.Start), XZ(pp.End), 1f);
                foreach (var cover in pp.Covers)
                {
                    g.AddPath(XZ(pp.Start), XZ(cover), 1f);
                    g.AddPath(XZ(pp.End), XZ(cover), 1f);
                }
            }
            foreach (var f in lv.FightingPairs)
            {
                g.AddPath(XZ(f.StartA), XZ(f.TargetA), SpeciesTable.Of(f.SpeciesA).BodyRadius + 1f);
                g.AddPath(XZ(f.StartB), XZ(f.TargetB), SpeciesTable.Of(f.SpeciesB).BodyRadius + 1f);
                foreach (var p in new[] { f.StartA, f.TargetA, f.StartB, f.TargetB })
                    g.AddSight(lv.PlayerEye, p + new Vector3(0, 2f, 0));
            }
        }
        return g;
    }
}

/// <summary>Lays out the scenery of a world: which props stand where. Deterministic, cached per theme.</summary>
internal static class WorldScatter
{
    static readonly List<PropPlacement>?[] cache = new List<PropPlacement>?[3];
    static readonly object cacheLock = new();

    public static IReadOnlyList<PropPlacement> Get(int theme)
    {
        theme = theme == 2 ? 2 : 1;
        lock (cacheLock)
            return cache[theme] ??= Scatter(theme);
    }

    static float Slope(WorldTerrain t, float x, float z) => 1f - t.Normal(x, z).Y;
    static bool InPlay(float x, float z) => WorldTerrain.InPlayable(x, z, -10f);

    static List<PropPlacement> Scatter(int theme)
    {
        var t = WorldTerrain.Get(theme);
        var kinds = WorldProps.Kinds(theme);
        var guard = SightGuard.ForLevels(t, LevelTable.Get(theme));
        var list = new List<PropPlacement>();
        var rnd = new LayoutRandom(theme * 7919 + 13);
        int Kind(string name) => Array.FindIndex(kinds, k => k.Name == name);

        // one pass over a jittered grid: density(x, z) says how likely a cell holds a prop, pick(x, z) which one
        void Pass(float cell, float reach, Func<float, float, float> density, Func<float, float, int> pick, float minScale, float maxScale)
        {
            int n = (int)(2f * reach / cell);
            for (int iz = 0; iz < n; iz++)
                for (int ix = 0; ix < n; ix++)
                {
                    float x = -reach + (ix + rnd.Next()) * cell, z = -reach + (iz + rnd.Next()) * cell;
                    float roll = rnd.Next(), yaw = rnd.Range(0f, 360f), scale = rnd.Range(minScale, maxScale);
                    if (MathF.Abs(x) > WorldTerrain.Half - 2f || MathF.Abs(z) > WorldTerrain.Half - 2f) continue;
                    if (roll > density(x, z)) continue;
                    int k = pick(x, z);
                    if (k < 0) continue;
                    var kind = kinds[k];
                    var ground = t.OnGround(x, z);
                    bool wetOk = kind.Name == "Reeds";
                    if (!wetOk && t.IsWet(x, z, 0.5f)) continue;
                    if (kind.Class != PropClass.Vegetation || kind.Height > 1f)
                    {
                        if (guard.OnPath(new Vector2(x, z), MathF.Max(kind.Footprint, kind.BlockRadius * 0.5f) * scale)) continue;
                    }
                    // bushes and ferns too: a wheel or a foot would pass through them; grass may be trodden
                    else if (kind.Height >= 0.7f && guard.OnPath(new Vector2(x, z), kind.BlockRadius * scale)) continue;
                    if (guard.Blocks(ground, kind.BlockRadius * scale, kind.Height * scale)) continue;
                    if (guard.InKeepOut(new Vector2(x, z), kind.Class == PropClass.Vegetation ? -5.5f : kind.BlockRadius * scale)) continue;
                    // nothing but grass in the near part of the view a level opens on
                    if ((kind.Class != PropClass.Vegetation || kind.Height >= 0.7f) && guard.InOpeningView(new Vector2(x, z), kind.BlockRadius * scale)) continue;
                    // and not even grass right in front, where the bottom of the screen meets the ground
                    if (guard.InOpeningView(new Vector2(x, z), kind.BlockRadius * scale, SightGuard.OpeningViewGrassRange)) continue;
                    // sink a little so nothing floats on slopes
                    ground.Y -= 0.15f + Slope(t, x, z) * kind.BlockRadius * scale * 0.5f;
                    list.Add(new PropPlacement { Kind = k, Position = ground, Yaw = yaw, Scale = scale });
                }
        }

        float inner = WorldTerrain.PlayableHalf + 25f;
        if (theme == 2)
        {
            int dead = Kind("DeadTree"), deadB = Kind("DeadTreeB"), sag = Kind("Saguaro"), sagB = Kind("SaguaroB");
            int spire = Kind("Spire"), sand = Kind("Sandstone"), slab = Kind("Slab"), stone = Kind("Stone"), bones = Kind("Bones");
            int scrub = Kind("Scrub"), scrubDry = Kind("ScrubDry"), agave = Kind("Agave"), grass = Kind("DryGrass");
            float Dune(float x, float z) => WorldNoise.SmoothStep(-0.15f, 0.45f, WorldNoise.Fbm(x / 130f, z / 130f, 23, 2));
            float Rocky(float x, float z) => WorldNoise.SmoothStep(0.2f, 0.6f, MathF.Max(Slope(t, x, z), MathF.Max(Slope(t, x + 9f, z), Slope(t, x, z + 9f))));
            float Flat(float x, float z) => Slope(t, x, z) < 0.25f ? 1f : 0f;

            Pass(24f, WorldTerrain.Half, (x, z) => 0.45f * (1f - Dune(x, z) * 0.8f) * Flat(x, z), (x, z) => WorldNoise.Value(x, z, 91) > 0 ? dead : deadB, 0.8f, 1.3f);
            Pass(15f, WorldTerrain.Half, (x, z) => 0.4f * (1f - Dune(x, z) * 0.8f) * Flat(x, z), (x, z) => WorldNoise.Value(x, z, 92) > 0 ? sag : sagB, 0.75f, 1.35f);
            Pass(26f, WorldTerrain.Half, (x, z) => Slope(t, x, z) < 0.2f ? 0.6f * Rocky(x, z) : 0f, (x, z) => spire, 0.7f, 1.4f);
            Pass(13f, WorldTerrain.Half, (x, z) => Slope(t, x, z) < 0.45f ? 0.025f + 0.55f * Rocky(x, z) : 0f, (x, z) => { float v = WorldNoise.Value(x * 0.3f, z * 0.3f, 93); return v > 0.3f ? slab : v > -0.3f ? sand : stone; }, 0.5f, 1.5f);
            Pass(90f, WorldTerrain.PlayableHalf, (x, z) => 0.6f * Flat(x, z), (x, z) => bones, 0.9f, 1.2f);
            Pass(6f, inner, (x, z) => 0.2f * (1f - Dune(x, z) * 0.7f) * Flat(x, z), (x, z) => WorldNoise.Value(x * 0.1f, z * 0.1f, 94) > 0 ? scrub : scrubDry, 0.7f, 1.2f);
            Pass(12f, inner, (x, z) => 0.22f * Flat(x, z), (x, z) => agave, 0.7f, 1.2f);
            Pass(3.4f, inner, (x, z) => 0.24f * (1f - Dune(x, z) * 0.6f), (x, z) => grass, 0.7f, 1.3f);
        }
        else
        {
            int conD = Kind("ConiferDark"), conT = Kind("ConiferTall"), oak = Kind("BroadleafOak"), light = Kind("BroadleafLight");
            int palm = Kind("Palm"), cycad = Kind("Cycad"), log = Kind("Log");
            int rockG = Kind("RockGrey"), rockF = Kind("RockFlat"), boulder = Kind("Boulder");
            int fern = Kind("Fern"), grass = Kind("Grass"), flowers = Kind("GrassFlowers"), reeds = Kind("Reeds");
            float water = t.WaterLevel;
            float Woods(float x, float z)
            {
                float w = WorldNoise.SmoothStep(-0.02f, 0.38f, WorldNoise.Fbm(x / 85f, z / 85f, 51, 3));
                float e = MathF.Sqrt(MathF.Sqrt(x * x * x * x + z * z * z * z));
                return MathF.Max(w, WorldNoise.SmoothStep(170f, 215f, e) * 0.95f);
            }
            int Tree(float x, float z)
            {
                float h = t.Height(x, z);
                float v = WorldNoise.Value(x * 0.05f, z * 0.05f, 95) * 0.5f + 0.5f;
                float shore = WorldNoise.SmoothStep(water + 4f, water + 1.2f, h);
                if (shore > 0.3f && v < 0.55f) return v < 0.4f ? palm : cycad;
                float hill = WorldNoise.SmoothStep(11f, 22f, h);
                float pick = WorldNoise.Value(x * 0.13f, z * 0.13f, 96) * 0.5f + 0.5f;
                if (pick < 0.2f + hill * 0.55f) return v < 0.5f ? conD : conT;
                return v < 0.55f ? oak : light;
            }
            Pass(7f, WorldTerrain.Half, (x, z) => Slope(t, x, z) > 0.55f ? 0f : Woods(x, z) * (InPlay(x, z) ? 0.56f : 0.75f), Tree, 0.75f, 1.3f);
            Pass(17f, WorldTerrain.PlayableHalf, (x, z) => 0.22f * (1f - Woods(x, z)), (x, z) => t.Height(x, z) < water + 5f ? palm : cycad, 0.7f, 1.2f);
            Pass(26f, WorldTerrain.PlayableHalf, (x, z) => 0.4f * Woods(x, z), (x, z) => log, 0.8f, 1.1f);
            Pass(15f, WorldTerrain.Half, (x, z) => 0.12f + Slope(t, x, z) * 1.5f, (x, z) => { float v = WorldNoise.Value(x * 0.2f, z * 0.2f, 97); return v > 0.25f ? rockF : v > -0.25f ? rockG : boulder; }, 0.5f, 1.5f);
            Pass(3.6f, inner, (x, z) => 0.36f * WorldNoise.SmoothStep(0.3f, 0.7f, Woods(x, z)), (x, z) => fern, 0.8f, 1.2f);
            Pass(2.4f, inner, (x, z) => 0.5f * (1f - Woods(x, z)) * (Slope(t, x, z) < 0.4f ? 1f : 0.3f),
                (x, z) => WorldNoise.Value(x * 0.07f, z * 0.07f, 98) > 0.35f ? flowers : grass, 0.7f, 1.3f);
            Pass(2.6f, inner, (x, z) => { float h = t.Height(x, z); return h > water - 0.3f && h < water + 1.1f ? 0.5f : 0f; }, (x, z) => reeds, 0.7f, 1.2f);
        }
        return list;
    }
}
