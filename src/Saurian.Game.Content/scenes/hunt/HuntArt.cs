/*
 * Draws the hunt's sprites in code and keeps each finished one under a string key. Every public
 * member goes through Cached, which draws on the first request and returns the same shared sprite
 * afterwards. SpeciesSilhouette projects a creature's model and fills its triangles itself; the
 * others hand Paint a function that gives the colour at each point. The one piece of changing
 * state is the cache dictionary, which is read and written under its own lock.
 */
namespace Saurian.Game.Content;

/// <summary>Pictures of the hunt display drawn in code: species badges, claw scratches, blood, pointers.</summary>
public static class HuntArt
{
    static readonly Dictionary<string, Sprite> cache = new();

    /// <summary>
    /// The drawing runs while the lock is held, so two threads asking for one key cannot draw it
    /// twice, though other callers wait meanwhile. If draw throws, nothing is stored and the next
    /// call tries again. Callers share the returned sprite, so a change made to it shows wherever
    /// it is used.
    /// </summary>
    static Sprite Cached(string key, Func<Texture2D> draw)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var s)) cache[key] = s = new Sprite(draw(), null, key);
            return s;
        }
    }

    static Texture2D Paint(int w, int h, string name, Func<float, float, Color> f)
    {
        var t = new Texture2D(w, h) { name = name, repeat = false };
        // f is sampled at pixel centres, so u and v never reach 0 or 1: with w = 64, u runs from
        // about 0.008 to 0.992.
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++) t.SetPixel(x, y, f((x + 0.5f) / w, (y + 0.5f) / h));
        t.Apply();
        return t;
    }

    /// <summary>
    /// SpeciesBadge wraps the species number round these fourteen colours, so a species 14 would
    /// get the colour of species 0.
    /// </summary>
    static readonly Color[] Hues =
    {
        new(0.55f, 0.45f, 0.3f), new(0.45f, 0.55f, 0.35f), new(0.6f, 0.6f, 0.3f), new(0.3f, 0.55f, 0.4f),
        new(0.7f, 0.35f, 0.25f), new(0.55f, 0.35f, 0.55f), new(0.4f, 0.45f, 0.65f), new(0.5f, 0.5f, 0.45f),
        new(0.45f, 0.3f, 0.25f), new(0.35f, 0.4f, 0.5f), new(0.55f, 0.5f, 0.25f), new(0.45f, 0.4f, 0.35f),
        new(0.35f, 0.55f, 0.55f), new(0.65f, 0.3f, 0.3f),
    };

    /// <summary>A round badge with a side-view silhouette hint of the species (head, body, tail), used in the targets panel.</summary>
    public static Sprite SpeciesBadge(int species) => Cached("badge" + species, () =>
    {
        var hue = Hues[species % Hues.Length];
        // silhouette proportions per species: body length, neck height, tail, legs
        float neck = species switch { Species.Brach => 0.35f, Species.Para => 0.12f, Species.Ptera => 0f, _ => 0.06f };
        // Neck height and spikes are the only proportions that vary; body, tail and legs are
        // fixed, and Ptera skips them for a winged V shape.
        float spikes = species is Species.Steg or Species.Spino or Species.Dime ? 1f : 0f;
        return Paint(64, 64, "badge" + species, (u, v) =>
        {
            float dx = u - 0.5f, dy = v - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 0.5f) return Color.clear;
            var bg = r > 0.44f ? new Color(0.95f, 0.85f, 0.55f, 1f) : new Color(hue.r * 0.5f, hue.g * 0.5f, hue.b * 0.5f, 0.95f);
            bool sil;
            if (species == Species.Ptera) sil = MathF.Abs(dy - MathF.Abs(dx) * 0.5f) < 0.05f && MathF.Abs(dx) < 0.38f;
            else
            {
                // An ellipse centred a little below the middle: below 1 is inside, which gives
                // half-axes of about 0.245 across and 0.11 up.
                float body = (dx * dx) / 0.06f + (dy + 0.04f) * (dy + 0.04f) / 0.012f;
                bool neckPart = dx > 0.1f && dx < 0.22f && dy > -0.02f && dy < 0.06f + neck;
                bool head = MathF.Pow(dx - 0.26f, 2) + MathF.Pow(dy - 0.08f - neck, 2) < 0.004f;
                bool tail = dx < -0.2f && dx > -0.42f && MathF.Abs(dy + 0.02f - (dx + 0.2f) * 0.2f) < 0.03f;
                bool legs = dy < -0.08f && dy > -0.25f && (MathF.Abs(dx - 0.1f) < 0.03f || MathF.Abs(dx + 0.1f) < 0.03f);
                // Adding 1 keeps the value positive, so the cast rounds one way on both sides of
                // the centre. Stripes are 1/30 wide: dx = 0 gives 30, even, a spike; dx = 0.04
                // gives 31, odd, a gap.
                bool spike = spikes > 0 && dy > 0.04f && dy < 0.14f && MathF.Abs(dx) < 0.14f && ((int)((dx + 1f) * 30f) % 2 == 0);
                sil = body < 1f || neckPart || head || tail || legs || spike;
            }
            return sil && r <= 0.44f ? new Color(0.98f, 0.95f, 0.85f, 1f) : bg;
        });
    });

    /// <summary>
    /// The species' own side view, drawn from its model in the resting pose: every triangle of the body
    /// projected on the side plane and filled, so a T. rex, a raptor and a Carnotaurus read apart at a glance.
    /// </summary>
    public static Sprite SpeciesSilhouette(int species) => Cached("silhouette" + species, () =>
    {
        const int W = 96, H = 64, margin = 3;
        var bp = CreatureFactory.Blueprint(species);
        var world = bp.World(bp.RestPose());
        var pts = new List<Vector2>();
        var tris = new List<int>();
        foreach (var part in bp.parts)
        {
            // Each part numbers its vertices from 0, so its triangle indices are shifted by the
            // points already collected.
            int b0 = pts.Count;
            var m = world[part.bone];
            foreach (var v in part.mesh.vertices)
            {
                var w = Vector3.Transform(v, m);
                pts.Add(new Vector2(w.Z, w.Y));   // side view: forward to the right, up
            }
            foreach (var tri in part.mesh.triangles) tris.Add(b0 + tri);
        }
        var mask = new float[W * H];
        // Min and Max throw on an empty list; a model without vertices skips this block and yields
        // a fully transparent sprite.
        if (pts.Count > 0)
        {
            float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
            // Fits the outline into 90 by 58 pixels, keeping its proportions; the 0.01 floor
            // prevents a division by zero. The size factor below is 1 from 12 model units up,
            // about 0.71 at 6, and never under 0.6.
            float scale = MathF.Min((W - 2 * margin) / MathF.Max(0.01f, maxX - minX), (H - 2 * margin) / MathF.Max(0.01f, maxY - minY));
            // a hint of size: small species are drawn smaller, so a T. rex stands out from its cousins
            scale *= Math.Clamp(MathF.Sqrt(MathF.Max(maxX - minX, maxY - minY) / 12f), 0.6f, 1f);
            // Centred across, but standing on the bottom margin, so large and small species share
            // one ground line.
            float ox = (W - (maxX - minX) * scale) / 2f, oy = margin;
            Vector2 Px(Vector2 p) => new((p.X - minX) * scale + ox, (p.Y - minY) * scale + oy);
            // four samples a pixel for a soft edge
            for (int i = 0; i + 2 < tris.Count; i += 3)
            {
                Vector2 a = Px(pts[tris[i]]), b = Px(pts[tris[i + 1]]), c = Px(pts[tris[i + 2]]);
                int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(W - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
                int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(H - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
                float area = Cross(b - a, c - a);
                // A triangle seen edge-on has no area. If its corners all fell on one point, the
                // three products below would be zero and every sample would count as a hit.
                if (MathF.Abs(area) < 1e-6f) continue;
                for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int idx = y * W + x;
                    if (mask[idx] >= 1f) continue;
                    int hits = 0;
                    for (int sy = 0; sy < 2; sy++)
                    for (int sx = 0; sx < 2; sx++)
                    {
                        var q = new Vector2(x + 0.25f + sx * 0.5f, y + 0.25f + sy * 0.5f);
                        // The three products share a sign when the sample lies inside. Both signs
                        // are accepted, because triangles on the far side of the body project with
                        // the opposite winding.
                        float w0 = Cross(b - a, q - a), w1 = Cross(c - b, q - b), w2 = Cross(a - c, q - c);
                        if ((w0 >= 0 && w1 >= 0 && w2 >= 0) || (w0 <= 0 && w1 <= 0 && w2 <= 0)) hits++;
                    }
                    // Keeps the best coverage by any single triangle instead of adding them up:
                    // two of four hits give 0.5, and a later triangle with one hit leaves it
                    // there.
                    mask[idx] = MathF.Max(mask[idx], hits / 4f);
                }
            }
        }
        var t = new Texture2D(W, H) { name = "silhouette" + species, repeat = false };
        var ink = new Color(0.98f, 0.95f, 0.86f, 1f);
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            // Only alpha carries the shape; the colour is the same in transparent pixels, so
            // smoothing between neighbours brings in no dark fringe.
            float a = mask[y * W + x];
            t.SetPixel(x, y, new Color(ink.r, ink.g, ink.b, a));
        }
        t.Apply();
        return t;
    });

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Three claw slashes across the screen (the failed hunt).</summary>
    public static Sprite ClawScratch => Cached("claw", () => Paint(256, 144, "claw", (u, v) =>
    {
        float a = 0f;
        for (int i = 0; i < 3; i++)
        {
            float off = (i - 1) * 0.14f;
            float d = MathF.Abs(v - (1.1f - u * 1.2f + off));
            // The slash is widest at mid-width and narrows to nothing at both sides, where the
            // 1e-3 floor below prevents a division by zero. At u = 0.5 a point 0.015 off the
            // centre line gets strength 0.5, so alpha 0.45.
            float w = 0.03f * MathF.Sin(Mathf.Clamp01(u) * MathF.PI);
            a = MathF.Max(a, Mathf.Clamp01(1f - d / MathF.Max(w, 1e-3f)));
        }
        return new Color(0.6f, 0.02f, 0.02f, a * 0.9f);
    }));

    /// <summary>Red edges for the blood overlay.</summary>
    public static Sprite BloodEdges => Cached("blood", () => Paint(128, 72, "blood", (u, v) =>
    {
        float dx = MathF.Abs(u - 0.5f) * 2f, dy = MathF.Abs(v - 0.5f) * 2f;
        // The larger of the two distances makes a rectangular frame: clear up to 0.6 of the way
        // out, then rising to alpha 0.85 at the border. At e = 0.8 alpha is 0.425.
        float e = MathF.Max(dx, dy);
        return new Color(0.55f, 0f, 0f, Mathf.Clamp01((e - 0.6f) / 0.4f) * 0.85f);
    }));

    /// <summary>A pointing hand for the tutorial.</summary>
    public static Sprite Pointer => Cached("pointer", () => Paint(64, 64, "pointer", (u, v) =>
    {
        bool finger = MathF.Abs(u - 0.45f) < 0.08f && v > 0.45f && v < 0.95f;
        bool palm = MathF.Pow((u - 0.5f) / 0.25f, 2) + MathF.Pow((v - 0.3f) / 0.22f, 2) < 1f;
        // The dark outline is the outer 0.02 of the finger's sides and tip, and the palm wherever
        // its ellipse value exceeds 0.8.
        bool edge = finger && (MathF.Abs(u - 0.45f) > 0.06f || v > 0.93f) || palm && MathF.Pow((u - 0.5f) / 0.25f, 2) + MathF.Pow((v - 0.3f) / 0.22f, 2) > 0.8f;
        if (!(finger || palm)) return Color.clear;
        return edge ? new Color(0.1f, 0.1f, 0.1f, 1f) : new Color(1f, 0.9f, 0.75f, 1f);
    }));
}
