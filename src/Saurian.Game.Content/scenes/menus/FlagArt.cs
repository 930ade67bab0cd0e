/*
 * Paints small flag sprites, 96 by 64 pixels, and keeps them for reuse. For looks a name up in the
 * shared cache and, on a miss, has Paint build the texture; AllInTableOrder does this for the
 * whole language table. Paint picks a function that turns a point on the flag into a colour,
 * samples it once per pixel and adds the sheen. Disc and Union are the shape tests behind the less
 * plain flags.
 */
using Saurian.Game.Localisation;

namespace Saurian.Game.Content;

/// <summary>Small flag pictures for the language buttons, drawn in code, one per language of the table.</summary>
internal static class FlagArt
{
    const int W = 96, H = 64;
    static readonly Dictionary<string, Sprite> cache = new();

    static readonly Color White = Color.Hex("#f4f4f2"), Red = Color.Hex("#c8242f"), Blue = Color.Hex("#1f3f8f"),
        Navy = Color.Hex("#012169"), Green = Color.Hex("#1e8b3c"), Gold = Color.Hex("#f2c318"), Black = Color.Hex("#1b1b1b");

    /// <summary>The flag of a language of <see cref="LanguageTable.Languages"/>; a plain grey card for anything else.</summary>
    public static Sprite For(string language)
    {
        // The lock spans both the lookup and the painting, so two threads asking for one language
        // can't paint it twice. An unknown name is cached too, with a grey card of its own.
        lock (cache)
        {
            if (!cache.TryGetValue(language, out var s))
                cache[language] = s = new Sprite(Paint(language)) { name = "flag-" + language };
            return s;
        }
    }

    public static Sprite[] AllInTableOrder() => LanguageTable.Languages.Select(For).ToArray();

    static Texture2D Paint(string language)
    {
        var t = new Texture2D(W, H) { name = "flag", repeat = false };
        Func<float, float, Color> f = language switch
        {
            "English" => Union,
            "French" => (x, _) => x < 1f / 3 ? Blue : x < 2f / 3 ? White : Red,
            "German" => (_, y) => y > 2f / 3 ? Black : y > 1f / 3 ? Red : Gold,
            "Spanish" => (_, y) => y > 0.75f || y < 0.25f ? Red : Gold,
            "Italian" => (x, _) => x < 1f / 3 ? Green : x < 2f / 3 ? White : Red,
            "Portuguese" => (x, y) => Disc(x, y, 0.4f, 0.5f, 0.17f) ? Gold : x < 0.4f ? Green : Red,
            "Japanese" => (x, y) => Disc(x, y, 0.5f, 0.5f, 0.3f) ? Red : White,
            "Korean" => (x, y) => Disc(x, y, 0.5f, 0.5f, 0.26f) ? (y > 0.5f - (x - 0.5f) * 0.4f ? Red : Blue) : White,
            "Russian" => (_, y) => y > 2f / 3 ? White : y > 1f / 3 ? Blue : Red,
            "Turkish" => (x, y) => Disc(x, y, 0.4f, 0.5f, 0.25f) && !Disc(x, y, 0.46f, 0.5f, 0.2f) || Disc(x, y, 0.66f, 0.5f, 0.07f) ? White : Red,
            "Thailand" => (_, y) => y > 5f / 6 || y < 1f / 6 ? Red : y > 4f / 6 || y < 2f / 6 ? White : Navy,
            "SaudiArabia" => (x, y) => (MathF.Abs(y - 0.32f) < 0.035f && x > 0.22f && x < 0.78f) || (MathF.Abs(y - 0.6f) < 0.06f && x > 0.25f && x < 0.75f && ((int)(x * 20) % 2 == 0)) ? White : Color.Hex("#006c35"),
            _ => (_, _) => new Color(0.5f, 0.5f, 0.55f),
        };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Samples at the pixel's centre. v grows upwards: the German rule gives black, the
                // top stripe, to v above 2/3.
                float u = (x + 0.5f) / W, v = (y + 0.5f) / H;
                var c = f(u, v);
                // a slight sheen from the top left, so the flags read as cloth, not paint chips
                float k = 0.9f + 0.14f * (1f - u * 0.5f - (1f - v) * 0.5f);
                // k runs from about 1.04 at the top left to 0.9 at the bottom right, so a bright
                // channel could pass 1 without the clamp.
                t.SetPixel(x, y, new Color(Mathf.Clamp01(c.r * k), Mathf.Clamp01(c.g * k), Mathf.Clamp01(c.b * k), 1f));
            }
        t.Apply();
        return t;
    }

    static bool Disc(float x, float y, float cx, float cy, float r)
    {
        // Scaling by 96 / 64 = 1.5 measures dx in flag heights, like dy, so the disc comes out
        // round.
        float dx = (x - cx) * W / H, dy = y - cy;
        return dx * dx + dy * dy < r * r;
    }

    static Color Union(float x, float y)
    {
        float dx = (x - 0.5f) * W / H, dy = y - 0.5f;
        // The first match wins: the upright cross hides the diagonals, and red hides the wider
        // white band round it. dx reaches 0.75 at the sides, and 0.75 * 0.667 is about 0.5, so the
        // diagonals run into the corners.
        if (MathF.Abs(dx) < 0.09f || MathF.Abs(dy) < 0.09f) return Red;
        if (MathF.Abs(dx) < 0.16f || MathF.Abs(dy) < 0.16f) return White;
        float d1 = MathF.Abs(dx * 0.667f - dy), d2 = MathF.Abs(dx * 0.667f + dy);
        if (d1 < 0.05f || d2 < 0.05f) return Red;
        if (d1 < 0.1f || d2 < 0.1f) return White;
        return Navy;
    }
}
