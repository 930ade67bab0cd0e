namespace Saurian.Game.Content;

/// <summary>
/// The ground of a hunt world as a height field with per-vertex colours. Built once per theme
/// from noise and a few hand-placed features, so level data, tests and the scene all read the
/// very same heights. World coordinates run from -256 to 256 on X and Z; the grid's corner sits
/// at (-256, 0, -256).
/// </summary>
public sealed class WorldTerrain
{
    public const float Size = 512f;
    public const float Half = Size / 2f;
    /// <summary>
    /// Grid points per side: 128 cells of 4 m. The renderer keeps steep ground and near ground at
    /// full detail, so finer cells would cost more triangles than the whole budget allows.
    /// </summary>
    public static int ResolutionOf(int theme) => 129;
    /// <summary>Creatures, markers and paths stay within this distance of the centre on X and Z.</summary>
    public const float PlayableHalf = 215f;

    public readonly int Theme;
    public readonly int Resolution;
    public readonly float CellSize;
    public readonly float[] Heights;
    public readonly Color[] Colors;
    /// <summary>Height of the water surface; below every point of the ground where there is none.</summary>
    public readonly float WaterLevel;

    WorldTerrain(int theme, float[] heights, Color[] colors, float waterLevel)
    {
        Theme = theme; Heights = heights; Colors = colors; WaterLevel = waterLevel;
        Resolution = ResolutionOf(theme);
        CellSize = Size / (Resolution - 1);
    }

    static readonly WorldTerrain?[] cache = new WorldTerrain?[3];
    static readonly object cacheLock = new();

    /// <summary>The terrain of a theme (1 forest, 2 desert; anything else reads as the forest).</summary>
    public static WorldTerrain Get(int theme)
    {
        theme = theme == 2 ? 2 : 1;
        lock (cacheLock)
            return cache[theme] ??= Generate(theme, LevelPlans.Rises(theme));
    }

    float Grid(int ix, int iz) => Heights[Math.Clamp(iz, 0, Resolution - 1) * Resolution + Math.Clamp(ix, 0, Resolution - 1)];

    /// <summary>Ground height at a world position, bilinear between grid points like the terrain itself.</summary>
    public float Height(float x, float z)
    {
        float gx = Mathf.Clamp((x + Half) / CellSize, 0, Resolution - 1.001f);
        float gz = Mathf.Clamp((z + Half) / CellSize, 0, Resolution - 1.001f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(Grid(ix, iz), Grid(ix + 1, iz), fx),
                                   Mathf.LerpUnclamped(Grid(ix, iz + 1), Grid(ix + 1, iz + 1), fx), fz);
    }

    public Vector3 Normal(float x, float z)
    {
        float e = CellSize;
        return Vector3.Normalize(new Vector3(Height(x - e, z) - Height(x + e, z), 2f * e, Height(x, z - e) - Height(x, z + e)));
    }

    /// <summary>A point on the ground.</summary>
    public Vector3 OnGround(float x, float z) => new(x, Height(x, z), z);

    public static bool InPlayable(float x, float z, float margin = 0f)
        => MathF.Abs(x) <= PlayableHalf - margin && MathF.Abs(z) <= PlayableHalf - margin;

    public bool IsWet(float x, float z, float margin = 0.4f) => Height(x, z) < WaterLevel + margin;

    /// <summary>
    /// True when the straight line from a to b clears the ground everywhere between them (the
    /// ends themselves may touch it). Samples the height field every half cell.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b, float clearance = 0.05f)
    {
        var d = b - a;
        float len = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        int steps = Math.Max(2, (int)(len / (CellSize * 0.5f)));
        for (int i = 1; i < steps; i++)
        {
            var p = a + d * (i / (float)steps);
            if (p.Y < Height(p.X, p.Z) + clearance) return false;
        }
        return true;
    }

    // ---- generation ----

    /// <summary>Forest river centre line: X as a function of Z.</summary>
    internal static float RiverX(float z) => -34f + 36f * MathF.Sin(z / 95f + 0.6f) + 13f * MathF.Sin(z / 41f + 2.1f);
    internal static readonly Vector2 PondCentre = new(118f, -112f);
    internal const float PondRadius = 21f;
    internal const float ForestWater = 3f;

    /// <summary>Desert buttes inside the hunting ground: centre, top radius, height.</summary>
    internal static readonly (Vector2 c, float r, float h)[] Buttes =
    {
        (new(-128f, 118f), 26f, 30f),
        (new(142f, 96f), 20f, 24f),
        (new(34f, -160f), 17f, 18f),
        (new(-150f, -120f), 30f, 34f),
    };

    internal static WorldTerrain Generate(int theme, IReadOnlyList<Vector2> rises)
    {
        int n = ResolutionOf(theme);
        float cell = Size / (n - 1);
        var h = new float[n * n];
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                float x = ix * cell - Half, z = iz * cell - Half;
                float v = theme == 2 ? DesertHeight(x, z) : ForestHeight(x, z);
                foreach (var r in rises)
                {
                    float d2 = (x - r.X) * (x - r.X) + (z - r.Y) * (z - r.Y);
                    v += 2.6f * MathF.Exp(-d2 / (13f * 13f));
                }
                h[iz * n + ix] = v;
            }
        float water = theme == 2 ? -100f : ForestWater;
        var t = new WorldTerrain(theme, h, new Color[n * n], water);
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                float x = ix * cell - Half, z = iz * cell - Half;
                t.Colors[iz * n + ix] = theme == 2 ? t.DesertColour(x, z, h[iz * n + ix]) : t.ForestColour(x, z, h[iz * n + ix]);
            }
        return t;
    }

    static float EdgeFactor(float x, float z)
    {
        // a rounded square, so the hills around the basin do not run in straight lines
        float x2 = x * x, z2 = z * z;
        float e = MathF.Sqrt(MathF.Sqrt(x2 * x2 + z2 * z2));
        return WorldNoise.SmoothStep(190f, 262f, e + WorldNoise.Fbm(x / 55f, z / 55f, 77, 3) * 26f);
    }

    static float ForestHeight(float x, float z)
    {
        float v = 12f + WorldNoise.Fbm(x / 125f, z / 125f, 11, 4) * 15f + WorldNoise.Fbm(x / 45f, z / 45f, 12, 2) * 1.2f;
        // ring of high wooded hills closing the view
        float edge = EdgeFactor(x, z);
        v += edge * edge * (38f + WorldNoise.Fbm(x / 70f, z / 70f, 13, 3) * 16f);

        // river valley: a gentle cross-section with a channel below the water line
        float d = MathF.Abs(x - RiverX(z));
        float valley = ForestWater + 0.9f + MathF.Max(0f, d - 9f) * 0.22f;
        v = WorldNoise.SmoothMin(v, valley, 4f);
        float channel = WorldNoise.SmoothStep(8.5f, 4f, d);
        v = Mathf.LerpUnclamped(v, ForestWater - 1.6f, channel);

        // pond
        float pd = Vector2.Distance(new Vector2(x, z), PondCentre) + WorldNoise.Value(x / 9f, z / 9f, 14) * 3f;
        float bowl = ForestWater - 1.5f + MathF.Max(0f, pd - PondRadius + 6f) * 0.28f;
        v = WorldNoise.SmoothMin(v, bowl, 3f);
        return v;
    }

    /// <summary>Dune relief at a point (0 in the troughs and off the dune fields, 1 on a crest).</summary>
    internal static float DuneAt(float x, float z)
    {
        // asymmetric ridges across the prevailing wind, in patches
        float warp = WorldNoise.Fbm(x / 90f, z / 90f, 22, 2) * 3.5f;
        float u = (x * 0.8f + z * 0.6f) / 26f + warp;
        float ridge = u - MathF.Floor(u);
        float dune = ridge < 0.7f ? ridge / 0.7f : (1f - ridge) / 0.3f;
        dune = dune * dune * (3f - 2f * dune);
        return dune * DuneField(x, z);
    }

    internal static float DuneField(float x, float z) => WorldNoise.SmoothStep(-0.15f, 0.45f, WorldNoise.Fbm(x / 130f, z / 130f, 23, 2));

    static float DesertHeight(float x, float z)
    {
        float v = 8f + WorldNoise.Fbm(x / 160f, z / 160f, 21, 3) * 10f;
        float v0 = v;
        v += DuneAt(x, z) * 3.6f;
        v += WorldNoise.Fbm(x / 30f, z / 30f, 24, 2) * 0.6f;

        // stepped cliffs of the plateau around the basin
        float edge = EdgeFactor(x, z);
        float cliff = Terraced(edge * 1.25f, 3) * 46f;
        if (edge > 0f) v = MathF.Max(v, v0 + cliff + edge * WorldNoise.Fbm(x / 40f, z / 40f, 25, 2) * 4f);

        foreach (var (c, r, ht) in Buttes)
        {
            float dd = Vector2.Distance(new Vector2(x, z), c) + WorldNoise.Fbm(x / 25f, z / 25f, 26, 2) * 7f;
            float sm = WorldNoise.SmoothStep(r + 11f, r, dd);
            // talus slope at the foot, then the sheer wall with one ledge, then the cap
            float prof = sm < 0.3f ? sm / 0.3f * 0.16f : 0.16f + Terraced((sm - 0.3f) / 0.7f, 2) * 0.84f;
            v = MathF.Max(v, v0 + prof * ht);
        }
        return v;
    }

    /// <summary>0..1 with flat ledges: a smooth staircase with the given number of steps.</summary>
    static float Terraced(float t, int steps)
    {
        t = Mathf.Clamp01(t) * steps;
        float i = MathF.Floor(t), f = t - i;
        float rise = WorldNoise.SmoothStep(0.55f, 0.9f, f);
        return Mathf.Clamp01((i + rise) / steps);
    }

    float SlopeAt(float x, float z, float h)
    {
        float e = CellSize;
        float dx = (H(x + e, z) - H(x - e, z)) / (2f * e), dz = (H(x, z + e) - H(x, z - e)) / (2f * e);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    float H(float x, float z) => Height(x, z);

    Color ForestColour(float x, float z, float h)
    {
        float n1 = WorldNoise.Fbm(x / 35f, z / 35f, 31, 3), n2 = WorldNoise.Value(x / 7f, z / 7f, 32);
        var lush = new Color(0.29f, 0.47f, 0.17f);
        var dry = new Color(0.52f, 0.55f, 0.24f);
        var dark = new Color(0.19f, 0.33f, 0.13f);
        var c = Color.Lerp(lush, dry, WorldNoise.SmoothStep(0.1f, 0.6f, n1));
        c = Color.Lerp(c, dark, WorldNoise.SmoothStep(0.05f, -0.5f, n1) * 0.8f);
        // forest floor under the wooded ring
        c = Color.Lerp(c, new Color(0.22f, 0.3f, 0.14f), EdgeFactor(x, z));
        // patches of worn and sunburnt grass at walking scale
        float n3 = WorldNoise.Fbm(x / 14f, z / 14f, 33, 2);
        c = Color.Lerp(c, new Color(0.56f, 0.56f, 0.27f), WorldNoise.SmoothStep(0.25f, 0.6f, n3) * 0.5f);
        c = Color.Lerp(c, new Color(0.24f, 0.38f, 0.14f), WorldNoise.SmoothStep(-0.25f, -0.6f, n3) * 0.5f);
        c *= 0.9f + n2 * 0.1f;
        float slope = SlopeAt(x, z, h);
        c = Color.Lerp(c, new Color(0.4f, 0.36f, 0.24f), WorldNoise.SmoothStep(0.7f, 1.1f, slope) * 0.7f);
        c = Color.Lerp(c, new Color(0.46f, 0.45f, 0.41f), WorldNoise.SmoothStep(1.1f, 1.6f, slope));
        // muddy banks and a sandy bed under the water
        c = Color.Lerp(c, new Color(0.48f, 0.42f, 0.3f), WorldNoise.SmoothStep(WaterLevel + 1.1f, WaterLevel + 0.3f, h));
        c = Color.Lerp(c, new Color(0.36f, 0.33f, 0.24f), WorldNoise.SmoothStep(WaterLevel, WaterLevel - 1f, h));
        c.a = 1f;
        return c;
    }

    Color DesertColour(float x, float z, float h)
    {
        float n1 = WorldNoise.Fbm(x / 50f, z / 50f, 41, 3), n2 = WorldNoise.Value(x / 6f, z / 6f, 42);
        var sand = new Color(0.8f, 0.6f, 0.39f);
        var pale = new Color(0.88f, 0.74f, 0.54f);
        var red = new Color(0.7f, 0.43f, 0.28f);
        var c = Color.Lerp(sand, pale, WorldNoise.SmoothStep(0.0f, 0.5f, n1));
        c = Color.Lerp(c, red, WorldNoise.SmoothStep(-0.2f, -0.6f, n1) * 0.5f);
        // dune crests pale and clean, troughs a little darker
        float dune = DuneAt(x, z), field = DuneField(x, z);
        c = Color.Lerp(c, new Color(0.93f, 0.8f, 0.6f), dune * 0.5f);
        c = Color.Lerp(c, new Color(0.74f, 0.55f, 0.36f), (1f - dune) * field * 0.3f);
        // the dry lake: a pale crust in the lowest ground
        float pan = WorldNoise.SmoothStep(6.2f, 4.6f, h) * (1f - field);
        c = Color.Lerp(c, new Color(0.8f, 0.75f, 0.66f), pan * (0.7f + 0.3f * n2));
        c *= 0.95f + n2 * 0.05f;
        float slope = SlopeAt(x, z, h);
        // rock strata on cliffs and butte walls: broad bands by height, slightly wavy
        float band = h / 5.5f + WorldNoise.Value(x / 40f, z / 40f, 43) * 0.35f;
        int k = (int)MathF.Floor(band) % 5;
        var strata = k switch
        {
            0 => new Color(0.66f, 0.33f, 0.2f),
            1 => new Color(0.84f, 0.56f, 0.36f),
            2 => new Color(0.58f, 0.28f, 0.18f),
            3 => new Color(0.9f, 0.74f, 0.54f),
            _ => new Color(0.74f, 0.44f, 0.27f),
        };
        c = Color.Lerp(c, strata, WorldNoise.SmoothStep(0.65f, 0.95f, slope));
        // caps and ledges: weathered with desert varnish
        if (h > 16f && slope < 0.35f) c = Color.Lerp(c, new Color(0.62f, 0.43f, 0.3f), 0.5f);
        c.a = 1f;
        return c;
    }
}
