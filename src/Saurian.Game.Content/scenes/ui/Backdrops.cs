/*
 * Paints 640 by 360 landscapes pixel by pixel and keeps each finished one as a shared sprite. A
 * caller turns a scene name into a Kind with ForScene and passes it to Get, which runs Paint the
 * first time that kind is asked for. Paint works from back to front in a colour array, sky first
 * and then four ridges with their silhouettes, so whatever is drawn later covers what lies behind
 * it. The plant and animal methods only describe a shape as an inside test, and Fill applies it to
 * the pixels. Row 0 is the bottom of the picture, so heights grow upward.
 */
namespace Saurian.Game.Content;

/// <summary>
/// Painted landscape pictures for the splash and loading screens: a sky, a sun, layered hills fading
/// into haze, plant silhouettes and a grazing long-neck on the skyline. Made once per theme.
/// </summary>
public static class Backdrops
{
    public enum Kind { Forest, Desert, Dusk }

    static readonly Dictionary<Kind, Sprite> cache = new();

    public static Sprite Get(Kind kind)
    {
        // The lock is held while painting, so two threads asking for the same kind cannot both
        // paint it; a request for another kind waits as well.
        lock (cache)
        {
            if (!cache.TryGetValue(kind, out var s)) cache[kind] = s = new Sprite(Paint(kind)) { name = "backdrop-" + kind };
            return s;
        }
    }

    /// <summary>
    /// Names must match exactly; any other name, null included, gets the dusk picture.
    /// </summary>
    public static Kind ForScene(string sceneName) => sceneName switch
    {
        "1_Forest_Theme" => Kind.Forest,
        "1_Desert_Theme2" => Kind.Desert,
        _ => Kind.Dusk,
    };

    /// <summary>
    /// The layers run from far to near and must hold four colours, since Paint indexes them 0 to 3.
    /// </summary>
    sealed record Palette(Color skyTop, Color skyLow, Color sun, Color[] layers, Color haze, bool desert);

    static Palette For(Kind k) => k switch
    {
        Kind.Forest => new Palette(Color.Hex("#3f7fc4"), Color.Hex("#cfe3d6"), Color.Hex("#fff3c4"),
            new[] { Color.Hex("#7fa48a"), Color.Hex("#4f7d55"), Color.Hex("#2f5a35"), Color.Hex("#17331c") }, Color.Hex("#d6e7da"), false),
        Kind.Desert => new Palette(Color.Hex("#4a86c8"), Color.Hex("#f3d7a6"), Color.Hex("#fff1c9"),
            new[] { Color.Hex("#d9a86f"), Color.Hex("#c4834f"), Color.Hex("#9b5a34"), Color.Hex("#5e321c") }, Color.Hex("#f5dcb2"), true),
        _ => new Palette(Color.Hex("#1d2440"), Color.Hex("#e0875a"), Color.Hex("#ffd9a0"),
            new[] { Color.Hex("#7a5a6a"), Color.Hex("#4e3a52"), Color.Hex("#2c2238"), Color.Hex("#120e1a") }, Color.Hex("#e7a37a"), false),
    };

    static Texture2D Paint(Kind kind)
    {
        const int W = 640, H = 360;
        var p = For(kind);
        var tex = new Texture2D(W, H) { name = "backdrop", repeat = false };
        // The seed comes from the enum's value, so a kind gives the same picture on every run:
        // Forest seeds with 17, Desert with 7936. Reordering Kind would change the pictures.
        var rng = new GameRandom(kind.GetHashCode() * 7919 + 17);
        var px = new Color[W * H];

        float sunX = W * 0.68f, sunY = H * 0.62f;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float t = y / (float)(H - 1);
                var c = Color.Lerp(p.skyLow, p.skyTop, MathF.Pow(t, 0.8f));
                float d = MathF.Sqrt((x - sunX) * (x - sunX) + (y - sunY) * (y - sunY));
                // The disc is solid within 10.4 pixels of the sun's centre and fades out by 36.4.
                c = Color.Lerp(c, p.sun, Mathf.Clamp01(1.4f - d / 26f)); // disc
                c = c + p.sun * (0.25f * MathF.Exp(-d / 90f));              // glow
                // Resets alpha after the additions, so every sky pixel is opaque.
                c.a = 1f;
                px[y * W + x] = c;
            }

        // four ridges, far to near; each a sum of sines, with silhouettes standing on it
        float[] baseY = { 0.46f, 0.38f, 0.28f, 0.16f };
        float[] amp = { 0.07f, 0.06f, 0.05f, 0.04f };
        for (int layer = 0; layer < 4; layer++)
        {
            float ph1 = rng.Range(0f, 6f), ph2 = rng.Range(0f, 6f);
            var ridge = new float[W];
            for (int x = 0; x < W; x++)
            {
                float u = x / (float)W;
                // The sines add at most 0.85 of the amplitude either way. The nearest ridge thus
                // stays between about 0.126 and 0.194 of the height, so a ridge is never zero
                // where the haze divides by it.
                float h = baseY[layer] + amp[layer] * (MathF.Sin(u * 6.3f * (1 + layer * 0.6f) + ph1) * 0.6f + MathF.Sin(u * 17f + ph2) * 0.25f);
                if (p.desert && layer == 1)
                {
                    // flat-topped mesas on the second ridge
                    float m = MathF.Sin(u * 9f + ph1);
                    // The sudden step of 0.09, about 32 rows, makes the cliff sides. It reuses
                    // ph1, so the desert draws no extra random number here.
                    if (m > 0.55f) h += 0.09f;
                }
                ridge[x] = h * H;
            }
            var col = p.layers[layer];
            for (int x = 0; x < W; x++)
                for (int y = 0; y < (int)ridge[x] && y < H; y++)
                {
                    float fog = layer == 0 ? 0.45f : layer == 1 ? 0.25f : 0f;
                    // Haze is thickest at the foot of a hill and drops to 60 percent of that at
                    // the crest: 0.45 down to 0.27 on the farthest ridge. The two nearest ridges
                    // have none.
                    px[y * W + x] = Color.Lerp(col, p.haze, fog * (1f - y / ridge[x] * 0.4f));
                }

            // silhouettes on the ridge
            int count = layer switch { 0 => 0, 1 => 10, 2 => 14, _ => 9 };
            float scale = 0.5f + layer * 0.35f;
            for (int i = 0; i < count; i++)
            {
                int x0 = rng.Range(0, W);
                // Sinks the foot two pixels into the hill so that no sky shows under it.
                float gy = ridge[Math.Clamp(x0, 0, W - 1)] - 2;
                if (p.desert) Cactus(px, W, H, x0, gy, 18 * scale, col);
                else if (rng.value < 0.6f) Conifer(px, W, H, x0, gy, 34 * scale, col);
                else Palm(px, W, H, x0, gy, 30 * scale, col);
            }
            // The animal stands on the third ridge, whose crest never drops below row 85. The
            // nearest ridge tops out near row 70 and leaves its feet visible, though plants on
            // that ridge may still overlap it.
            if (layer == 2)
            {
                int bx = (int)(W * 0.3f);
                LongNeck(px, W, H, bx, ridge[bx] - 1, 1.2f, col);
            }
        }

        for (int i = 0; i < px.Length; i++) tex.SetPixel(i % W, i / W, px[i]);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Tests the centre of each pixel in the box and overwrites those inside, without blending. The
    /// box is clipped to the picture, so shapes may hang over an edge, but it must enclose the
    /// whole shape or parts are cut off.
    /// </summary>
    static void Fill(Color[] px, int W, int H, Func<float, float, bool> inside, float x0, float y0, float x1, float y1, Color c)
    {
        for (int y = Math.Max(0, (int)y0); y <= Math.Min(H - 1, (int)y1); y++)
            for (int x = Math.Max(0, (int)x0); x <= Math.Min(W - 1, (int)x1); x++)
                if (inside(x + 0.5f, y + 0.5f)) px[y * W + x] = c;
    }

    static void Conifer(Color[] px, int W, int H, float x, float y, float h, Color c)
    {
        Fill(px, W, H, (u, v) =>
        {
            float t = (v - y) / h;
            if (t < 0 || t > 1) return false;
            // Half the width shrinks linearly to the tip, while the sine pulls it in to 75 percent
            // at intervals, giving the outline its tiers of branches.
            float w = h * 0.28f * (1 - t) * (0.75f + 0.25f * MathF.Abs(MathF.Sin(t * 14f)));
            return MathF.Abs(u - x) < w + (t < 0.08f ? 1.5f : 0);
        }, x - h, y, x + h, y + h, c);
    }

    static void Palm(Color[] px, int W, int H, float x, float y, float h, Color c)
    {
        Fill(px, W, H, (u, v) =>
        {
            float t = (v - y) / h;
            float trunkX = x + MathF.Sin(t * 1.4f) * h * 0.12f;
            if (t >= 0 && t <= 0.85f && MathF.Abs(u - trunkX) < 1.3f) return true;
            // The crown has to sit on top of the leaning trunk: the trunk ends at t = 0.85, where
            // 1.4 * 0.85 is about 1.2, hence the sine of 1.2 here. Change one and the other must
            // follow.
            float cx = x + MathF.Sin(1.2f) * h * 0.12f, cy = y + h * 0.85f;
            for (int k = 0; k < 6; k++)
            {
                float a = k / 6f * MathF.PI * 2f;
                float lx = cx + MathF.Cos(a) * h * 0.35f, ly = cy + MathF.Sin(a) * h * 0.15f - MathF.Abs(MathF.Cos(a)) * h * 0.1f;
                float dx = lx - cx, dy = ly - cy;
                // Finds the nearest point on the frond's line, clamped to its ends. The pixel
                // counts if it lies within a width that tapers from 2.3 pixels at the crown to 0.5
                // at the tip.
                float s = Mathf.Clamp01(((u - cx) * dx + (v - cy) * dy) / (dx * dx + dy * dy));
                float ex = cx + dx * s - u, ey = cy + dy * s - v;
                if (ex * ex + ey * ey < MathF.Pow(1.8f * (1 - s) + 0.5f, 2)) return true;
            }
            return false;
        }, x - h, y, x + h, y + h * 1.1f, c);
    }

    static void Cactus(Color[] px, int W, int H, float x, float y, float h, Color c)
    {
        Fill(px, W, H, (u, v) =>
        {
            float t = (v - y) / h;
            if (t < 0) return false;
            if (t <= 1 && MathF.Abs(u - x) < h * 0.09f) return true;
            // two arms
            if (t > 0.35f && t < 0.75f && MathF.Abs(u - (x - h * 0.22f)) < h * 0.07f && t > 0.5f) return true;
            if (t > 0.4f && t < 0.46f && u > x - h * 0.22f && u < x) return true;
            // The right arm stands from 0.6 to 0.85 of the height. The bar tested next, from 0.55
            // to 0.61, overlaps its foot and ties it to the trunk.
            if (t > 0.45f && t < 0.85f && MathF.Abs(u - (x + h * 0.2f)) < h * 0.07f && t > 0.6f) return true;
            if (t > 0.55f && t < 0.61f && u < x + h * 0.2f && u > x) return true;
            return false;
        }, x - h, y, x + h, y + h, c);
    }

    static void LongNeck(Color[] px, int W, int H, float x, float y, float s, Color c)
    {
        // body ellipse, neck and tail as thick curves, four legs
        Fill(px, W, H, (u, v) =>
        {
            float bx = x, by = y + 22 * s;
            float ex = (u - bx) / (26 * s), ey = (v - by) / (11 * s);
            if (ex * ex + ey * ey < 1) return true;
            for (int leg = 0; leg < 4; leg++)
            {
                float lx = bx - 16 * s + leg * 10.5f * s;
                // Legs run up to the middle of the body ellipse rather than its lower edge, so no
                // gap opens under the curved belly.
                if (MathF.Abs(u - lx) < 3 * s && v >= y && v < by) return true;
            }
            // Tests a quadratic Bezier from a to d, bent towards c, as 25 discs whose radius goes
            // from w0 to w1. The discs overlap or touch at the lengths used here; a much longer or
            // thinner curve would break into dots.
            bool Curve(float ax, float ay, float cx, float cy, float dx, float dy, float w0, float w1)
            {
                for (int i = 0; i <= 24; i++)
                {
                    float t = i / 24f;
                    float qx = (1 - t) * (1 - t) * ax + 2 * (1 - t) * t * cx + t * t * dx;
                    float qy = (1 - t) * (1 - t) * ay + 2 * (1 - t) * t * cy + t * t * dy;
                    float w = Mathf.Lerp(w0, w1, t) * s;
                    if ((u - qx) * (u - qx) + (v - qy) * (v - qy) < w * w) return true;
                }
                return false;
            }
            if (Curve(bx + 20 * s, by + 4 * s, bx + 34 * s, by + 30 * s, bx + 40 * s, by + 52 * s, 6, 3)) return true; // neck
            // Starts exactly where the neck ends, so the two must be moved together.
            if (Curve(bx + 40 * s, by + 52 * s, bx + 44 * s, by + 55 * s, bx + 48 * s, by + 53 * s, 4, 3)) return true;  // head
            if (Curve(bx - 22 * s, by + 2 * s, bx - 44 * s, by - 4 * s, bx - 62 * s, by - 14 * s, 6, 1)) return true;   // tail
            return false;
        }, x - 70 * s, y, x + 60 * s, y + 90 * s, c);
    }
}
