/*
 * Draws the interface's sprites at run time by asking, for each pixel, how much of it a shape
 * covers and using that as the alpha of one flat colour. A request first looks in a keyed cache;
 * on a miss its lambda draws the texture, wraps it in a sprite and stores it. Icons are assembled
 * from small distance helpers laid out on a 96-unit grid and scaled to the wanted size. Gradient
 * alone fills its texture directly, as its colour changes by row. Callers share the cached
 * sprites, so a change to one shows wherever it is used.
 */
namespace Saurian.Game.Content;

/// <summary>
/// Pictures for the interface, drawn in code: rounded panels (nine-sliced), gradients, vignettes and
/// white icons that an image's colour tints. Each picture is made once per run.
/// </summary>
public static class UiArt
{
    static readonly Dictionary<string, Sprite> cache = new();

    /// <summary>
    /// The key must hold every argument that changes the picture, or different requests would share
    /// one sprite. make runs inside the lock, so two threads asking for one key get the same
    /// picture. If make throws, nothing is stored and the next call tries again.
    /// </summary>
    static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var s)) cache[key] = s = make();
            return s;
        }
    }

    /// <summary>White rounded rectangle with a nine-slice border of <paramref name="radius"/> pixels.</summary>
    public static Sprite RoundedRect(int radius = 14, int borderWidth = 0)
        => Cached($"rr{radius}/{borderWidth}", () =>
        {
            // Radius 14 gives 36 pixels; the slice border set below takes 16 from each side and
            // leaves 4 in the middle to stretch.
            int size = radius * 2 + 8;
            var t = Draw(size, size, (x, y) =>
            {
                // The half pixel taken off puts the outline through the centres of the outermost
                // pixels, which get alpha 0.5 as a soft edge.
                float d = RoundedBoxDist(x, y, size / 2f, size / 2f, size / 2f - 0.5f, size / 2f - 0.5f, radius);
                float a = Cover(-d);
                // d falls below zero going inward, so this cover empties the middle and leaves a
                // frame. With width 2, d = -1 keeps alpha 1 and d = -5 gives 0.
                if (borderWidth > 0) a = MathF.Min(a, Cover(d + borderWidth));
                return a;
            }, "rounded");
            var s = new Sprite(t) { name = "rounded" };
            s.border = new Vector4(radius + 2, radius + 2, radius + 2, radius + 2);
            return s;
        });

    /// <summary>Plain white square; tinted by the image colour.</summary>
    public static Sprite White => Cached("white", () => new Sprite(Draw(4, 4, (_, _) => 1f, "white")));

    /// <summary>
    /// softness is the width of the edge ramp in pixels and must be above zero, since it divides
    /// the distance. At size 64 and softness 8 the disc is solid out to radius 27.5 and at half
    /// alpha at 31.5.
    /// </summary>
    public static Sprite Circle(int size = 64, float softness = 1f)
        => Cached($"circle{size}/{softness}", () => new Sprite(Draw(size, size, (x, y) =>
            Cover((size / 2f - 0.5f - Dist(x, y, size / 2f, size / 2f)) / softness), "circle")));

    public static Sprite Ring(int size = 64, float thickness = 4f)
        => Cached($"ring{size}/{thickness}", () => new Sprite(Draw(size, size, (x, y) =>
        {
            // Size 64 and thickness 4 put the edges at radii 31 and 27; the smaller cover keeps
            // what is inside the first and outside the second.
            float d = Dist(x, y, size / 2f, size / 2f);
            return MathF.Min(Cover(size / 2f - 1 - d), Cover(d - (size / 2f - 1 - thickness)));
        }, "ring")));

    /// <summary>Dark edges fading to a clear middle, for overlays behind dialogs and the scope.</summary>
    public static Sprite Vignette => Cached("vignette", () => new Sprite(Draw(128, 128, (x, y) =>
    {
        float dx = (x - 64f) / 64f, dy = (y - 64f) / 64f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        // r is 0 in the centre, about 1 halfway along a side and 1.41 in a corner, so side middles
        // get about 0.7 alpha and corners are solid.
        return Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0.55f, 1.25f, r));
    }, "vignette", Color.black)));

    /// <summary>Vertical gradient, bottom colour to top colour.</summary>
    public static Sprite Gradient(Color bottom, Color top, int height = 128)
        => Cached($"grad{bottom}{top}{height}", () =>
        {
            var t = new Texture2D(2, height) { name = "gradient", repeat = false };
            for (int y = 0; y < height; y++)
            {
                // Dividing by height - 1 gives row 0 exactly bottom and the last row exactly top,
                // so height must be at least 2.
                var c = Color.Lerp(bottom, top, y / (float)(height - 1));
                t.SetPixel(0, y, c); t.SetPixel(1, y, c);
            }
            t.Apply();
            return new Sprite(t);
        });

    /// <summary>
    /// A new member needs its own arm in DrawIcon, because the fallback arm there draws a fully
    /// clear picture.
    /// </summary>
    public enum Icon
    {
        Pause, Play, Home, Retry, Next, Gear, Lock, Coin, SoundOn, SoundOff, Crosshair, Target,
        Map, Eye, ArrowLeft, ArrowRight, Star, Close, Check, Bullet, Zoom, Gift, Trophy, Globe, Info,
    }

    public static Sprite IconSprite(Icon icon, int size = 96) => Cached($"icon{icon}{size}", () => new Sprite(DrawIcon(icon, size))
    {
        name = icon.ToString(),
        // arrows point "back" or "next": a right-to-left screen turns them round
        pointsAlongReading = icon is Icon.ArrowLeft or Icon.ArrowRight or Icon.Next,
    });

    static Texture2D DrawIcon(Icon icon, int n)
    {
        float s = n / 96f; // shapes are authored on a 96 px grid
        // Max joins shapes, Min keeps their overlap and 1 - a cuts a out: Home is a roof joined to
        // walls with a door cut away. Box takes half sizes, so Pause's first bar, centred on 34,
        // 48 with 9 by 28, covers x 25 to 43 and y 20 to 76.
        Func<float, float, float> f = icon switch
        {
            Icon.Pause => (x, y) => Max(Box(x, y, 34, 48, 9, 28, s), Box(x, y, 62, 48, 9, 28, s)),
            Icon.Play => (x, y) => Tri(x, y, 32, 20, 32, 76, 76, 48, s),
            Icon.Next => (x, y) => Max(Tri(x, y, 22, 22, 22, 74, 60, 48, s), Box(x, y, 70, 48, 6, 26, s)),
            Icon.Home => (x, y) => Max(Tri(x, y, 14, 50, 82, 50, 48, 84, s), Min(Box(x, y, 48, 34, 24, 22, s), 1 - Box(x, y, 48, 26, 7, 14, s))),
            Icon.Retry => (x, y) => Max(Min(RingD(x, y, 48, 48, 28, 8, s), 1 - Wedge(x, y, 48, 48, 0.2f, 1.3f)), Tri(x, y, 60, 78, 86, 68, 66, 52, s)),
            Icon.Gear => (x, y) => Gear(x, y, s),
            Icon.Lock => (x, y) => Max(Min(Box(x, y, 48, 34, 26, 22, s), 1 - Circ(x, y, 48, 38, 6, s)), Min(RingD(x, y, 48, 60, 17, 7, s), Half(y, 56 * s))),
            Icon.Coin => (x, y) => Max(RingD(x, y, 48, 48, 38, 6, s), Circ(x, y, 48, 48, 26, s) * 0.75f),
            Icon.SoundOn => (x, y) => Max(Speaker(x, y, s), Max(Min(RingD(x, y, 52, 48, 18, 5, s), Half(x, 56 * s)), Min(RingD(x, y, 52, 48, 32, 5, s), Half(x, 60 * s)))),
            Icon.SoundOff => (x, y) => Max(Speaker(x, y, s), Max(Seg(x, y, 58, 34, 82, 62, 5, s), Seg(x, y, 58, 62, 82, 34, 5, s))),
            Icon.Crosshair => (x, y) => Max(RingD(x, y, 48, 48, 28, 4, s), Max(Max(Seg(x, y, 48, 4, 48, 30, 3, s), Seg(x, y, 48, 66, 48, 92, 3, s)), Max(Seg(x, y, 4, 48, 30, 48, 3, s), Seg(x, y, 66, 48, 92, 48, 3, s)))),
            Icon.Target => (x, y) => Max(Max(RingD(x, y, 48, 48, 40, 6, s), RingD(x, y, 48, 48, 24, 6, s)), Circ(x, y, 48, 48, 8, s)),
            Icon.Map => (x, y) => Max(Max(Quad(x, y, 14, 20, 36, 28, 36, 84, 14, 76, s), Quad(x, y, 38, 28, 58, 20, 58, 76, 38, 84, s)), Quad(x, y, 60, 20, 82, 28, 82, 84, 60, 76, s)),
            Icon.Eye => (x, y) => Max(Min(Lens(x, y, s), 1 - Circ(x, y, 48, 48, 16, s)), Circ(x, y, 48, 48, 9, s)),
            Icon.ArrowLeft => (x, y) => Max(Seg(x, y, 60, 16, 30, 48, 9, s), Seg(x, y, 30, 48, 60, 80, 9, s)),
            Icon.ArrowRight => (x, y) => Max(Seg(x, y, 36, 16, 66, 48, 9, s), Seg(x, y, 66, 48, 36, 80, 9, s)),
            Icon.Star => (x, y) => Star(x, y, s),
            Icon.Close => (x, y) => Max(Seg(x, y, 22, 22, 74, 74, 8, s), Seg(x, y, 22, 74, 74, 22, 8, s)),
            Icon.Check => (x, y) => Max(Seg(x, y, 16, 50, 38, 28, 9, s), Seg(x, y, 38, 28, 80, 72, 9, s)),
            Icon.Bullet => (x, y) => Max(Box(x, y, 48, 36, 10, 24, s), Circ(x, y, 48, 62, 10, s)),
            Icon.Zoom => (x, y) => Max(RingD(x, y, 40, 56, 24, 7, s), Seg(x, y, 56, 38, 80, 14, 8, s)),
            Icon.Gift => (x, y) => Max(Min(Box(x, y, 48, 36, 30, 24, s), 1 - Box(x, y, 48, 36, 4, 24, s)), Max(Box(x, y, 48, 64, 34, 6, s), Max(Circ(x, y, 38, 78, 8, s), Circ(x, y, 58, 78, 8, s)))),
            Icon.Trophy => (x, y) => Max(Max(Min(Circ(x, y, 48, 62, 24, s), 1 - Half(y, 62 * s) + Half(y, 84 * s)), Box(x, y, 48, 30, 5, 12, s)), Box(x, y, 48, 16, 18, 5, s)),
            Icon.Globe => (x, y) => Max(RingD(x, y, 48, 48, 36, 5, s), Max(Min(RingD(x, y, 48, 48, 36, 5, s, 0.45f), 1f), Max(Seg(x, y, 12, 48, 84, 48, 3, s), Seg(x, y, 48, 12, 48, 84, 3, s)))),
            Icon.Info => (x, y) => Max(RingD(x, y, 48, 48, 38, 6, s), Max(Box(x, y, 48, 40, 5, 18, s), Circ(x, y, 48, 68, 6, s))),
            _ => (_, _) => 0f,
        };
        return Draw(n, n, f, icon.ToString());
    }

    // --- tiny signed-distance toolkit (coordinates in pixels, y up) ----------------------------

    static Texture2D Draw(int w, int h, Func<float, float, float> alpha, string name, Color? rgb = null)
    {
        var t = new Texture2D(w, h) { name = name, repeat = false };
        var c = rgb ?? Color.white;
        // Shapes are sampled at pixel centres, hence the + 0.5, and the clamp lets an alpha
        // function overshoot 0 to 1.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(c.r, c.g, c.b, Mathf.Clamp01(alpha(x + 0.5f, y + 0.5f))));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Turns a distance inside the edge into alpha over a one-pixel ramp: 0.5 on the edge, 1 from
    /// half a pixel inside, 0 from half a pixel outside.
    /// </summary>
    static float Cover(float signedInside) => Mathf.Clamp01(signedInside + 0.5f);
    static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
    static float Max(float a, float b) => MathF.Max(a, b);
    static float Min(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Keeps the side where v is above at. Unlike the shape helpers it takes no scale, so callers
    /// pass at in pixels, as in 56 * s.
    /// </summary>
    static float Half(float v, float at) => Mathf.Clamp01(v - at + 0.5f);

    static float RoundedBoxDist(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        // q is measured from the box shrunk by r, which rounds the corners once r is subtracted
        // again. For half sizes of 10 and r 2, a point 10 right of the centre has qx 2 and qy -8,
        // giving 0, on the edge; the centre gives -10.
        float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    static float Box(float x, float y, float cx, float cy, float hw, float hh, float s)
        => Cover(-RoundedBoxDist(x, y, cx * s, cy * s, hw * s, hh * s, 2 * s));

    static float Circ(float x, float y, float cx, float cy, float r, float s) => Cover(r * s - Dist(x, y, cx * s, cy * s));

    static float RingD(float x, float y, float cx, float cy, float r, float th, float s, float squashX = 1f)
    {
        // A squashX below 1 narrows the ring: 0.45 with radius 36 reaches only 16.2 sideways, and
        // the stroke thins there by the same factor.
        float dx = (x - cx * s) / squashX, dy = y - cy * s;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return Cover(th * s / 2f - MathF.Abs(d - r * s));
    }

    static float Seg(float x, float y, float ax, float ay, float bx, float by, float th, float s)
    {
        ax *= s; ay *= s; bx *= s; by *= s;
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        // Position of the nearest point along the segment; the clamp stops it at the ends, which
        // makes them round. The two ends must differ, or this divides zero by zero.
        float t = Mathf.Clamp01((px * dx + py * dy) / (dx * dx + dy * dy));
        return Cover(th * s / 2f - Dist(px, py, dx * t, dy * t));
    }

    static float Tri(float x, float y, float ax, float ay, float bx, float by, float cx, float cy, float s)
        => Poly(x, y, s, ax, ay, bx, by, cx, cy);

    static float Quad(float x, float y, float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, float s)
        => Poly(x, y, s, ax, ay, bx, by, cx, cy, dx, dy);

    /// <summary>Coverage of a convex polygon given in either winding.</summary>
    static float Poly(float x, float y, float s, params float[] p)
    {
        int n = p.Length / 2;
        float area = 0;
        // Sums twice the signed area, of which only the sign is used. Play's corners give -2464,
        // so they run clockwise and sign flips the edge distances; corners must follow each other
        // round the outline and enclose some area.
        for (int i = 0; i < n; i++) { int j = (i + 1) % n; area += p[i * 2] * p[j * 2 + 1] - p[j * 2] * p[i * 2 + 1]; }
        float sign = MathF.Sign(area);
        float inside = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float ax = p[i * 2] * s, ay = p[i * 2 + 1] * s, bx = p[j * 2] * s, by = p[j * 2 + 1] * s;
            float ex = bx - ax, ey = by - ay, len = MathF.Sqrt(ex * ex + ey * ey);
            float d = sign * ((x - ax) * ey - (y - ay) * ex) / len; // positive outside
            // The nearest edge decides, and one edge with the point outside is enough to make the
            // result negative. This holds for convex outlines only.
            inside = MathF.Min(inside, -d);
        }
        return Cover(inside);
    }

    /// <summary>
    /// A hard-edged sector, with angles in radians counter-clockwise from +x. Atan2 gives -pi to
    /// pi, so from must not exceed to and the sector cannot cross the -x direction.
    /// </summary>
    static float Wedge(float x, float y, float cx, float cy, float from, float to)
    {
        float a = MathF.Atan2(y - cy * (x > 0 ? 1 : 1), x - cx);
        return a >= from && a <= to ? 1f : 0f;
    }

    static float Speaker(float x, float y, float s) => Max(Box(x, y, 24, 48, 8, 12, s), Tri(x, y, 26, 48, 48, 22, 48, 74, s));

    static float Lens(float x, float y, float s)
    {
        // Two discs of radius 50, centred 32 above and below the middle, overlap in an eye shape
        // from y 30 to 66 and about 77 wide.
        float a = Circ(x, y, 48, 80, 50, s), b = Circ(x, y, 48, 16, 50, s);
        return Min(a, b);
    }

    static float Gear(float x, float y, float s)
    {
        float cx = 48 * s, cy = 48 * s;
        float ang = MathF.Atan2(y - cy, x - cx);
        float d = Dist(x, y, cx, cy);
        // The cosine peaks eight times a turn, one tooth each, and stays above 0.3 for about 40%
        // of it. Teeth reach 40, the gaps 31, and the hub hole is 13.
        float tooth = MathF.Cos(ang * 8f) > 0.3f ? 40 * s : 31 * s;
        return Min(Cover(tooth - d), Cover(d - 13 * s));
    }

    static float Star(float x, float y, float s)
    {
        float cx = 48 * s, cy = 46 * s;
        float ang = MathF.Atan2(y - cy, x - cx) - MathF.PI / 2f;
        float d = Dist(x, y, cx, cy);
        float k = MathF.Abs(((ang / (2 * MathF.PI / 5)) % 1 + 1) % 1 - 0.5f) * 2; // 0 at a point, 1 between
        // The outline runs from 42 at a tip to 18 in a notch; k = 0.5 gives 30. The double
        // remainder above keeps the fraction positive, since % in C# keeps the sign: -0.25 becomes
        // 0.75.
        float r = Mathf.Lerp(42 * s, 18 * s, k);
        return Cover(r - d);
    }
}
