namespace Saurian.Game.Content;

/// <summary>Pictures of the hunt display drawn in code: species badges, claw scratches, blood, pointers.</summary>
public static class HuntArt
{
    static readonly Dictionary<string, Sprite> cache = new();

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
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++) t.SetPixel(x, y, f((x + 0.5f) / w, (y + 0.5f) / h));
        t.Apply();
        return t;
    }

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
                float body = (dx * dx) / 0.06f + (dy + 0.04f) * (dy + 0.04f) / 0.012f;
                bool neckPart = dx > 0.1f && dx < 0.22f && dy > -0.02f && dy < 0.06f + neck;
                bool head = MathF.Pow(dx - 0.26f, 2) + MathF.Pow(dy - 0.08f - neck, 2) < 0.004f;
                bool tail = dx < -0.2f && dx > -0.42f && MathF.Abs(dy + 0.02f - (dx + 0.2f) * 0.2f) < 0.03f;
                bool legs = dy < -0.08f && dy > -0.25f && (MathF.Abs(dx - 0.1f) < 0.03f || MathF.Abs(dx + 0.1f) < 0.03f);
                bool spike = spikes > 0 && dy > 0.04f && dy < 0.14f && MathF.Abs(dx) < 0.14f && ((int)((dx + 1f) * 30f) % 2 == 0);
                sil = body < 1f || neckPart || head || tail || legs || spike;
            }
            return sil && r <= 0.44f ? new Color(0.98f, 0.95f, 0.85f, 1f) : bg;
        });
    });

    /// <summary>Three claw slashes across the screen (the failed hunt).</summary>
    public static Sprite ClawScratch => Cached("claw", () => Paint(256, 144, "claw", (u, v) =>
    {
        float a = 0f;
        for (int i = 0; i < 3; i++)
        {
            float off = (i - 1) * 0.14f;
            float d = MathF.Abs(v - (1.1f - u * 1.2f + off));
            float w = 0.03f * MathF.Sin(Mathf.Clamp01(u) * MathF.PI);
            a = MathF.Max(a, Mathf.Clamp01(1f - d / MathF.Max(w, 1e-3f)));
        }
        return new Color(0.6f, 0.02f, 0.02f, a * 0.9f);
    }));

    /// <summary>Red edges for the blood overlay.</summary>
    public static Sprite BloodEdges => Cached("blood", () => Paint(128, 72, "blood", (u, v) =>
    {
        float dx = MathF.Abs(u - 0.5f) * 2f, dy = MathF.Abs(v - 0.5f) * 2f;
        float e = MathF.Max(dx, dy);
        return new Color(0.55f, 0f, 0f, Mathf.Clamp01((e - 0.6f) / 0.4f) * 0.85f);
    }));

    /// <summary>A pointing hand for the tutorial.</summary>
    public static Sprite Pointer => Cached("pointer", () => Paint(64, 64, "pointer", (u, v) =>
    {
        bool finger = MathF.Abs(u - 0.45f) < 0.08f && v > 0.45f && v < 0.95f;
        bool palm = MathF.Pow((u - 0.5f) / 0.25f, 2) + MathF.Pow((v - 0.3f) / 0.22f, 2) < 1f;
        bool edge = finger && (MathF.Abs(u - 0.45f) > 0.06f || v > 0.93f) || palm && MathF.Pow((u - 0.5f) / 0.25f, 2) + MathF.Pow((v - 0.3f) / 0.22f, 2) > 0.8f;
        if (!(finger || palm)) return Color.clear;
        return edge ? new Color(0.1f, 0.1f, 0.1f, 1f) : new Color(1f, 0.9f, 0.75f, 1f);
    }));
}
