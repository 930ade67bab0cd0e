/*
 * Turns an image's fill settings into a small polygon, and fits a rectangle to a sprite's
 * proportions. FillPolygon returns a plain quad for full and straight fills; for radial ones it
 * picks a pivot, a start angle and a sweep, and Fan walks the edge of the unit square between the
 * two angles. Angles are in degrees, counter-clockwise from the right, and are measured in the
 * unit square, not in pixels. The caller supplies the point buffer, which must be large enough for
 * the result.
 */
using System.Numerics;

namespace Saurian.Engine;

/// <summary>Shapes of partly filled images, shared by the renderer and checks.</summary>
public static class ImageGeometry
{
    /// <summary>
    /// The visible part of a filled image as a fan around <c>points[0]</c>, in normalised rectangle
    /// coordinates (0..1, y up). Returns the number of points (0 when nothing shows, at most 8).
    /// </summary>
    public static int FillPolygon(Image img, Span<Vector2> points) => FillPolygon(img, points, false);

    /// <summary>As above; <paramref name="mirrored"/> (a right-to-left layout) starts a horizontal fill from the other side.</summary>
    public static int FillPolygon(Image img, Span<Vector2> points, bool mirrored)
    {
        float f = img.fillAmount;
        // Tested before the type, so an amount of 0 gives no points for any image type.
        if (f <= 0f) return 0;
        if (img.type != Image.Type.Filled || f >= 1f) return Quad(points, 0f, 0f, 1f, 1f);
        switch (img.fillMethod)
        {
            case Image.FillMethod.Horizontal:
                // Mirroring swaps the side, so a right origin in a mirrored layout fills from the
                // left. An amount of 0.25 from the right covers x from 0.75 to 1.
                return (img.fillOrigin == (int)Image.OriginHorizontal.Right) != mirrored ? Quad(points, 1f - f, 0f, 1f, 1f) : Quad(points, 0f, 0f, f, 1f);
            case Image.FillMethod.Vertical:
                return img.fillOrigin == (int)Image.OriginVertical.Top ? Quad(points, 0f, 1f - f, 1f, 1f) : Quad(points, 0f, 0f, 1f, f);
            case Image.FillMethod.Radial90:
            {
                // The pivot is a corner and mid points along the diagonal into the square. The
                // mask keeps the origin within 0..3, so 4 acts as 0.
                var (p, mid) = (img.fillOrigin & 3) switch
                {
                    (int)Image.Origin90.TopLeft => (new Vector2(0, 1), -45f),
                    (int)Image.Origin90.TopRight => (new Vector2(1, 1), -135f),
                    (int)Image.Origin90.BottomRight => (new Vector2(1, 0), 135f),
                    _ => (new Vector2(0, 0), 45f),
                };
                // Starts on one of the two edges that meet at the pivot. Clockwise from the bottom
                // left at 0.5, the sweep runs from 90 down to 45 degrees and gives the triangle
                // (0,0), (0,1), (1,1).
                return Fan(points, p, img.fillClockwise ? mid + 45f : mid - 45f, 90f * f, img.fillClockwise);
            }
            case Image.FillMethod.Radial180:
            {
                var (p, inward) = (img.fillOrigin & 3) switch
                {
                    (int)Image.Origin180.Left => (new Vector2(0, 0.5f), 0f),
                    (int)Image.Origin180.Top => (new Vector2(0.5f, 1), -90f),
                    (int)Image.Origin180.Right => (new Vector2(1, 0.5f), 180f),
                    _ => (new Vector2(0.5f, 0), 90f),
                };
                // The pivot is the middle of an edge, and the sweep starts along that edge.
                // Clockwise from the bottom at 0.5 it runs from 180 to 90 degrees: (0.5,0), (0,0),
                // (0,1), (0.5,1).
                return Fan(points, p, img.fillClockwise ? inward + 90f : inward - 90f, 180f * f, img.fillClockwise);
            }
            default:
            {
                float start = (img.fillOrigin & 3) switch
                {
                    (int)Image.Origin360.Right => 0f,
                    (int)Image.Origin360.Top => 90f,
                    (int)Image.Origin360.Left => 180f,
                    _ => -90f,
                };
                // Clockwise from the top at 0.25 runs from 90 to 0 degrees: the centre, (0.5,1),
                // the corner (1,1), then (1,0.5).
                return Fan(points, new Vector2(0.5f, 0.5f), start, 360f * f, img.fillClockwise);
            }
        }
    }

    static int Quad(Span<Vector2> p, float x0, float y0, float x1, float y1)
    {
        p[0] = new Vector2(x0, y0); p[1] = new Vector2(x1, y0); p[2] = new Vector2(x1, y1); p[3] = new Vector2(x0, y1);
        return 4;
    }

    /// <summary>Centre, the rim at the start angle, every corner passed, the rim at the end angle.</summary>
    static int Fan(Span<Vector2> pts, Vector2 c, float startDeg, float sweepDeg, bool clockwise)
    {
        float dir = clockwise ? -1f : 1f;
        int n = 0;
        pts[n++] = c;
        pts[n++] = Rim(c, startDeg);
        Span<float> at = stackalloc float[4];
        Span<Vector2> cornerPts = stackalloc Vector2[4];
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(i == 1 || i == 2 ? 1f : 0f, i >= 2 ? 1f : 0f);
            var d = corner - c;
            // A corner that is the pivot itself has no direction, so it is left out.
            if (d.LengthSquared() < 1e-8f) continue;
            float phi = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            // Degrees travelled from the start, in the direction of the sweep, before this corner
            // is reached.
            float s = Wrap360(dir * (phi - startDeg));
            // The margin leaves out corners that coincide with the start or end rim point, which
            // would otherwise appear twice.
            if (s > 1e-3f && s < sweepDeg - 1e-3f) { at[k] = s; cornerPts[k] = corner; k++; }
        }
        // corners in sweep order
        for (int i = 1; i < k; i++)
            for (int j = i; j > 0 && at[j] < at[j - 1]; j--)
            {
                (at[j], at[j - 1]) = (at[j - 1], at[j]);
                (cornerPts[j], cornerPts[j - 1]) = (cornerPts[j - 1], cornerPts[j]);
            }
        for (int i = 0; i < k; i++) pts[n++] = cornerPts[i];
        pts[n++] = Rim(c, startDeg + dir * sweepDeg);
        return n;
    }

    static float Wrap360(float a)
    {
        // The remainder keeps the sign of a, so -90 stays -90 here and becomes 270 below.
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Where a ray from c at the angle leaves the unit square.</summary>
    static Vector2 Rim(Vector2 c, float deg)
    {
        float r = deg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float t = float.MaxValue;
        // The nearest edge ahead ends the ray, so the smaller t wins. A component close to zero is
        // skipped, since dividing by it would blow up.
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        if (t == float.MaxValue || t < 0f) t = 0f;
        var p = c + d * t;
        return new Vector2(Mathf.Clamp01(p.X), Mathf.Clamp01(p.Y));
    }

    /// <summary>The part of the rectangle a sprite fills when it keeps its proportions (centred).</summary>
    public static Rect PreserveAspect(Rect r, Sprite? s)
    {
        // Without a sprite or with an empty size there is no ratio to keep, so the rectangle comes
        // back unchanged.
        if (s == null || s.rect.width <= 0f || s.rect.height <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float sa = s.rect.width / s.rect.height, ra = r.width / r.height;
        // A sprite wider in proportion keeps the full width and loses height: 200 by 100 in a 100
        // by 100 rectangle becomes 100 by 50, moved by 25 in y. Otherwise the height is kept.
        if (sa > ra)
        {
            float h = r.width / sa;
            return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        }
        float w = r.height * sa;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
    }
}
