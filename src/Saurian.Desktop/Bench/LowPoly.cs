/*
 * Collects coloured triangles in memory and turns them into one engine mesh. The shape methods
 * work out corner positions, store them through Vert and join them through Tri or FlatTri, all
 * appending to the same four lists, so shapes added one after another end up in a single mesh.
 * Smooth shapes share vertices between neighbouring triangles, while flat ones give each triangle
 * its own. Except in Blade, winding is settled by a test against an outward direction, so corner
 * order does not matter to the caller. ToMesh comes last and copies the lists out.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Desktop.Bench;

/// <summary>
/// Small builder of low-poly indexed meshes for the bench scene: cones, cylinders, lumpy spheres,
/// boxes and grass blades with per-vertex colours. Triangles are wound clockwise seen from outside.
/// </summary>
sealed class LowPoly
{
    /// <summary>
    /// v, n and c run in parallel, one entry per vertex, and grow only through Vert; t holds
    /// indices into them, three for each triangle.
    /// </summary>
    readonly List<Vector3> v = new();
    readonly List<Vector3> n = new();
    readonly List<Color> c = new();
    readonly List<int> t = new();

    public int vertexCount => v.Count;

    /// <summary>
    /// Returns the new vertex's index for use in t. The normal may have any length but zero,
    /// because it is scaled to length one here.
    /// </summary>
    int Vert(Vector3 p, Vector3 normal, Color col)
    {
        v.Add(p); n.Add(Vector3.Normalize(normal)); c.Add(col);
        return v.Count - 1;
    }

    /// <summary>Adds a triangle, turned so that its front faces <paramref name="outward"/>.</summary>
    void Tri(int a, int b, int cc, Vector3 outward)
    {
        // The cross product points to the side the triangle faces. Only the sign of its dot
        // product counts, so outward can be rough and of any length.
        var cr = Vector3.Cross(v[b] - v[a], v[cc] - v[a]);
        if (Vector3.Dot(cr, outward) < 0) (b, cc) = (cc, b);
        t.Add(a); t.Add(b); t.Add(cc);
    }

    /// <summary>A flat-shaded triangle with its own three vertices.</summary>
    public void FlatTri(Vector3 a, Vector3 b, Vector3 cc, Vector3 outward, Color col)
    {
        var fn = Vector3.Cross(b - a, cc - a);
        // Exchanging two corners reverses the cross product, so the normal is negated along with
        // the swap.
        if (Vector3.Dot(fn, outward) < 0) { (b, cc) = (cc, b); fn = -fn; }
        int i = Vert(a, fn, col), j = Vert(b, fn, col), k = Vert(cc, fn, col);
        t.Add(i); t.Add(j); t.Add(k);
    }

    /// <summary>A frustum of a cone along +Y; r1 = 0 gives a cone. Smooth sides.</summary>
    public void Cylinder(Vector3 basePos, float r0, float r1, float height, int sides, Color bottom, Color top, bool capBottom = false, bool capTop = true)
    {
        int start = v.Count;
        // Tilts the normals by the shrinkage per unit of height: r0 = 1, r1 = 0 and height 2 give
        // 0.5, and the normal (1, 0.5, 0) is square to the side line (-1, 2, 0). The height must
        // not be zero.
        float slope = (r0 - r1) / height;
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var nrm = dir + new Vector3(0, slope, 0);
            // Side i owns vertices start + 2i (bottom) and start + 2i + 1 (top). A cone still gets
            // one top vertex per side, all at the apex but with different normals.
            Vert(basePos + dir * r0, nrm, bottom);
            Vert(basePos + dir * r1 + new Vector3(0, height, 0), nrm, top);
        }
        for (int i = 0; i < sides; i++)
        {
            // The modulo closes the ring without duplicate vertices: with 6 sides, side 5 uses
            // vertices 10, 11, 0 and 1 counted from start.
            int j = (i + 1) % sides;
            int b0 = start + i * 2, t0 = b0 + 1, b1 = start + j * 2, t1 = b1 + 1;
            float a = MathF.Tau * (i + 0.5f) / sides;
            var outDir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            if (r1 > 1e-4f) Tri(b0, t0, t1, outDir); // a cone's apex side would be degenerate
            Tri(b0, t1, b1, outDir);
        }
        if (capTop && r1 > 1e-4f) Cap(basePos + new Vector3(0, height, 0), r1, sides, top, Vector3.UnitY);
        if (capBottom && r0 > 1e-4f) Cap(basePos, r0, sides, bottom, -Vector3.UnitY);
    }

    void Cap(Vector3 center, float r, int sides, Color col, Vector3 normal)
    {
        // A cap has its own vertices, because its normals point straight up or down and cannot be
        // shared with the sides.
        int ci = Vert(center, normal, col);
        int start = v.Count;
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            Vert(center + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * r, normal, col);
        }
        for (int i = 0; i < sides; i++) Tri(ci, start + i, start + (i + 1) % sides, normal);
    }

    /// <summary>A flat-shaded cone (foliage tiers) with a closed bottom.</summary>
    public void FlatCone(Vector3 basePos, float radius, float height, int sides, Color side, Color under, Random rng, float jitter)
    {
        var apex = basePos + new Vector3(0, height, 0);
        var ring = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            // With jitter 1 a corner turns by up to 0.2 radians, its radius changes by up to half
            // and it shifts up or down by up to 0.15 of the height. The draws come in a fixed
            // order, so adding or moving one changes the shape a given seed yields.
            float a = MathF.Tau * i / sides + (float)(rng.NextDouble() - 0.5) * jitter * 0.4f;
            float r = radius * (1f + (float)(rng.NextDouble() - 0.5) * jitter);
            ring[i] = basePos + new Vector3(MathF.Cos(a) * r, (float)(rng.NextDouble() - 0.5) * jitter * height * 0.3f, MathF.Sin(a) * r);
        }
        for (int i = 0; i < sides; i++)
        {
            var a = ring[i]; var b = ring[(i + 1) % sides];
            var mid = (a + b) * 0.5f - basePos;
            float shade = 0.88f + 0.24f * (float)rng.NextDouble();
            FlatTri(a, b, apex, new Vector3(mid.X, 0.3f, mid.Z), Shade(side, shade));
            // The underside meets at 5% of the height above the base, which leaves a shallow
            // hollow instead of a flat disc.
            FlatTri(a, b, basePos + new Vector3(0, height * 0.05f, 0), -Vector3.UnitY, under);
        }
    }

    /// <summary>A sphere of segments × rings, optionally lumpy and flat-shaded.</summary>
    public void Sphere(Vector3 center, Vector3 radii, int segments, int rings, Color col, bool flat = false, Random? rng = null, float lumpiness = 0f, Color? shadeBottom = null)
    {
        // Row 0 is the top pole and row rings the bottom one, with segments points in each row.
        // The points lie around a unit sphere; radii and center are applied only when vertices are
        // emitted.
        var pts = new Vector3[(rings + 1) * segments];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                float k = 1f;
                // A lumpiness of 0.2 scales a point by 0.9 to 1.1. The pole rows draw nothing from
                // rng.
                if (rng != null && r > 0 && r < rings) k += (float)(rng.NextDouble() - 0.5) * lumpiness;
                pts[r * segments + s] = d * k;
            }
        }
        // poles share one direction; keep them single points
        for (int s = 1; s < segments; s++) { pts[s] = pts[0]; pts[rings * segments + s] = pts[rings * segments]; }
        // Maps height from -1..1 to 0..1, so the bottom pole gets shadeBottom, the equator an even
        // mix and the top pole col.
        Color ColAt(Vector3 d) => shadeBottom.HasValue ? Color.Lerp(shadeBottom.Value, col, d.Y * 0.5f + 0.5f) : col;

        if (flat)
        {
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < segments; s++)
                {
                    int s1 = (s + 1) % segments;
                    var p00 = pts[r * segments + s]; var p01 = pts[r * segments + s1];
                    var p10 = pts[(r + 1) * segments + s]; var p11 = pts[(r + 1) * segments + s1];
                    var mid = (p00 + p01 + p10 + p11) * 0.25f;
                    float shade = rng != null ? 0.9f + 0.2f * (float)rng.NextDouble() : 1f;
                    var cc = Shade(ColAt(mid), shade);
                    // In the top row p00 and p01 are the same pole point, and in the bottom row
                    // p10 and p11 are, so the triangle without area is left out there. 8 segments
                    // and 6 rings give 80 triangles.
                    if (r > 0) FlatTri(center + p00 * radii, center + p01 * radii, center + p11 * radii, mid * radii, cc);
                    if (r < rings - 1) FlatTri(center + p00 * radii, center + p11 * radii, center + p10 * radii, mid * radii, cc);
                }
            return;
        }

        int start = v.Count;
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var d = pts[r * segments + s];
                Vert(center + d * radii, d / (radii * radii), ColAt(d));
            }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                int a = start + r * segments + s, b = start + r * segments + s1;
                int cc = start + (r + 1) * segments + s, d = start + (r + 1) * segments + s1;
                var outward = pts[r * segments + s] + pts[(r + 1) * segments + s1];
                // Opposite corners that nearly cancel out give no direction to test the winding
                // against, so the other diagonal is tried.
                if (outward.LengthSquared() < 1e-6f) outward = pts[r * segments + s1] + pts[(r + 1) * segments + s];
                if (r > 0) Tri(a, b, d, outward);
                if (r < rings - 1) Tri(a, d, cc, outward);
            }
    }

    public void Box(Vector3 center, Vector3 size, Color col)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var ax in axes)
        {
            // u must not be parallel to the axis, or the cross product below would be zero.
            var u = MathF.Abs(ax.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(ax, u);
            var fc = center + ax * h;
            var du = u * h; var dw = w * h;
            // Four corners for each face, 24 in all, keep the normals flat and the edges hard.
            int a = Vert(fc - du - dw, ax, col), b = Vert(fc + du - dw, ax, col), cc = Vert(fc + du + dw, ax, col), d = Vert(fc - du + dw, ax, col);
            Tri(a, b, cc, ax);
            Tri(a, cc, d, ax);
        }
    }

    /// <summary>A single tapering grass blade (one triangle) leaning along <paramref name="lean"/>.</summary>
    public void Blade(Vector3 root, float width, float height, Vector3 lean, Color bottom, Color top)
    {
        // A lean near zero gives no sideways direction, so X is used instead and the width runs
        // along Z.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, lean.LengthSquared() > 1e-6f ? lean : Vector3.UnitX)) * width * 0.5f;
        var tip = root + new Vector3(0, height, 0) + lean;
        // grass is lit as if it faced the sky; it reads better than the blade's true normal
        int a = Vert(root - side, Vector3.UnitY, bottom), b = Vert(root + side, Vector3.UnitY, bottom), cc = Vert(tip, Vector3.UnitY, top);
        // These indices bypass the test in Tri. The order puts the front on the blade's upper
        // side: with a lean along +X it faces -X and up.
        t.Add(a); t.Add(cc); t.Add(b);
    }

    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    public Mesh ToMesh(string name)
    {
        // ToArray copies, so the builder can grow further without touching a mesh already made.
        // The bounds need the vertices in place first.
        var m = new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), colors = c.ToArray(), triangles = t.ToArray() };
        m.RecalculateBounds();
        return m;
    }
}
