/*
 * Draws a scope picture for a reticle style pixel by pixel and keeps it as a shared sprite. Get
 * returns the cached sprite or has Draw make it on the first request. Draw works out housing,
 * vignette and clear glass from the distance to the centre and asks Ink how strongly the reticle
 * covers a pixel. Both work in lens units, where the picture spans -1 to 1 and px, 2 / 512, is the
 * width of one pixel.
 */
namespace Saurian.Game.Content;

/// <summary>Scope pictures drawn in code: a clear lens with the rifle's reticle, black outside it.</summary>
public static class ScopeReticles
{
    public const int Size = 512;
    static readonly Dictionary<ReticleStyle, Sprite> cache = new();

    public static Sprite Get(ReticleStyle style)
    {
        // Held while drawing too, so two threads asking for the same new style get one sprite; a
        // request for another style waits as well.
        lock (cache)
        {
            if (!cache.TryGetValue(style, out var s)) cache[style] = s = new Sprite(Draw(style), null, "Scope_" + style);
            return s;
        }
    }

    /// <summary>Opacity-weighted reticle ink at a point in lens units (-1..1, centre 0).</summary>
    static float Ink(ReticleStyle st, float x, float y, float px)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y), r = MathF.Sqrt(x * x + y * y);
        float thin = px * 1.2f, thick = px * 5f;
        // Full ink up to w from the line's centre, fading to none over one more pixel. Pixel
        // centres lie half a pixel off the axis, so a thin line (w = 1.2 px) gives 1 at 0.5 px,
        // 0.7 at 1.5 px and 0 at 2.5 px.
        float Line(float d, float w) => Mathf.Clamp01(1f - (d - w) / px);
        float cross = MathF.Max(Line(ay, thin), Line(ax, thin));
        float outer = ax > 0.45f || ay > 0.45f ? MathF.Max(Line(ay, thick), Line(ax, thick)) : 0f;
        switch (st)
        {
            case ReticleStyle.Duplex: return MathF.Max(cross, outer);
            case ReticleStyle.FineCross: return cross * 0.9f;
            case ReticleStyle.MilDot:
            {
                float dots = 0f;
                for (int i = -4; i <= 4; i++)
                {
                    if (i == 0) continue;
                    dots = MathF.Max(dots, Line(MathF.Sqrt((x - i * 0.1f) * (x - i * 0.1f) + y * y), px * 3f));
                    dots = MathF.Max(dots, Line(MathF.Sqrt(x * x + (y - i * 0.1f) * (y - i * 0.1f)), px * 3f));
                }
                return MathF.Max(MathF.Max(cross, outer), dots);
            }
            case ReticleStyle.Chevron:
            {
                // The legs follow y = -ax, so the tip sits at the centre and each leg is 0.12 out
                // when y reaches -0.12.
                float chev = y < 0 && y > -0.12f ? Line(MathF.Abs(ax + y), px * 1.5f) : 0f;
                float lines = ay < thin * 2 && ax > 0.2f ? 1f : 0f;
                return MathF.Max(MathF.Max(chev, lines), y < -0.2f ? Line(ax, thin) : 0f);
            }
            case ReticleStyle.CircleDot:
                return MathF.Max(Line(MathF.Abs(r - 0.25f), px * 1.5f), Line(r, px * 3f));
            case ReticleStyle.Tree:
            {
                float t = MathF.Max(y > 0 ? 0f : Line(ax, thin), Line(ay, thin) * (ax < 0.5f ? 1f : 0f));
                // Four bars at y -0.08, -0.16, -0.24 and -0.32, with half-widths shrinking from
                // 0.12 through 0.09 and 0.06 to 0.03.
                for (int i = 1; i <= 4; i++)
                    if (MathF.Abs(y + i * 0.08f) < thin * 1.5f && ax < 0.03f * (5 - i)) t = 1f;
                return MathF.Max(t, outer);
            }
            case ReticleStyle.German:
            {
                float posts = (y < -0.02f && ax < px * 4f) ? 1f : 0f;
                float side = (ax > 0.08f && ay < px * 3f) ? 1f : 0f;
                return MathF.Max(posts, side);
            }
            case ReticleStyle.Rangefinder:
            {
                float ticks = 0f;
                for (int i = 1; i <= 6; i++)
                {
                    if (MathF.Abs(ax - i * 0.07f) < px * 1.2f && ay < 0.03f) ticks = 1f;
                    if (MathF.Abs(ay - i * 0.07f) < px * 1.2f && ax < 0.03f && y < 0) ticks = 1f;
                }
                return MathF.Max(MathF.Max(cross, outer), ticks);
            }
            case ReticleStyle.Horseshoe:
            {
                // Ring of radius 0.06, cut off below y = -0.03 to leave the gap of the horseshoe.
                float shoe = Line(MathF.Abs(r - 0.06f), px * 1.5f) * (y > -0.03f ? 1f : 0f);
                return MathF.Max(MathF.Max(shoe, Line(r, px * 2f)), outer);
            }
            default: // Target
                return MathF.Max(MathF.Max(cross, Line(MathF.Abs(r - 0.12f), px)), Line(MathF.Abs(r - 0.3f), px));
        }
    }

    internal static Texture2D Draw(ReticleStyle st)
    {
        var t = new Texture2D(Size, Size) { name = "Scope_" + st, repeat = false };
        float px = 2f / Size;
        var ink = st == ReticleStyle.Horseshoe || st == ReticleStyle.Chevron ? new Color(0.85f, 0.1f, 0.05f) : new Color(0.02f, 0.02f, 0.02f);
        for (int j = 0; j < Size; j++)
        for (int i = 0; i < Size; i++)
        {
            float x = (i + 0.5f) / Size * 2f - 1f, y = (j + 0.5f) / Size * 2f - 1f;
            float r = MathF.Sqrt(x * x + y * y);
            // black housing with a soft vignette at the lens edge
            float outside = Mathf.Clamp01((r - 0.93f) / 0.05f);
            float vignette = Mathf.Clamp01((r - 0.75f) / 0.2f) * 0.45f;
            // The larger value wins: at r = 0.85 the vignette gives 0.225 while the housing is
            // still 0, and from r = 0.98 the housing is fully black, corners included.
            float a = MathF.Max(outside, vignette);
            var c = new Color(0f, 0f, 0f, a);
            float k = r < 0.93f ? Ink(st, x, y, px) : 0f;
            // The ink's colour replaces the black, but the opacity is the larger of the two, so
            // faint ink never lightens the vignette.
            if (k > 0f) c = new Color(ink.r, ink.g, ink.b, MathF.Max(a, k));
            t.SetPixel(i, j, c);
        }
        t.Apply();
        return t;
    }
}
