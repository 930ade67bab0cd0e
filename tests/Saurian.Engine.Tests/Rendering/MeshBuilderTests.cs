/*
 * Checks the meshes that MeshBuilder makes: which way triangles face, whether normals agree with
 * them, triangle and vertex counts, bounds, merging and painting. The two theories over
 * ClosedShapes send a shape name through Build, which returns the filled builder and a point
 * inside the shape; AssertFacesOutward then tests the triangles against that point. The plane and
 * quad test reuses that check with a point placed behind the surface. The other tests compare a
 * mesh with figures worked out by hand. Tests share just Grey and Sections, which they only read.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>Closed convex primitives with the point inside them that every face must look away from.</summary>
    public static IEnumerable<object[]> ClosedShapes()
    {
        // Only the name and the shading are yielded, 9 × 2 = 18 cases. The inside point comes from
        // Build, so a new name here needs a case in its switch too.
        foreach (var shading in new[] { Shading.Smooth, Shading.Flat })
        {
            yield return new object[] { "box", shading };
            yield return new object[] { "cylinder", shading };
            yield return new object[] { "cone", shading };
            yield return new object[] { "frustum", shading };
            yield return new object[] { "ellipsoid", shading };
            yield return new object[] { "capsule", shading };
            yield return new object[] { "wedge", shading };
            yield return new object[] { "prism", shading };
            yield return new object[] { "loft", shading };
        }
    }

    /// <summary>
    /// Adds one shape to a fresh builder and pairs it with a point strictly inside that shape. The
    /// matrix t, when given, is applied to both, so the pair stays valid under any placement that
    /// keeps the shape solid.
    /// </summary>
    static (MeshBuilder b, Vector3 inside) Build(string kind, Shading shading, Matrix4x4? t = null)
    {
        var b = new MeshBuilder(shading);
        // The origin serves for the shapes whose case sets no point of its own. It is still inside
        // the loft, whose middle section is raised by 0.15 but reaches 0.5 below its centre.
        Vector3 inside = Vector3.Zero;
        switch (kind)
        {
            case "box": b.AddBox(new Vector3(2, 1, 3), Grey, t); break;
            // The cylinder stands on y = 0 rather than being centred there, so the origin would
            // lie on its bottom cap; half the height is well inside.
            case "cylinder": b.AddCylinder(0.5f, 2f, 8, Grey, true, t); inside = new Vector3(0, 1, 0); break;
            case "cone": b.AddCone(0.5f, 2f, 8, Grey, true, t); inside = new Vector3(0, 0.5f, 0); break;
            case "frustum": b.AddFrustum(1f, 0.4f, 1.5f, 6, Grey, true, true, t); inside = new Vector3(0, 0.7f, 0); break;
            case "ellipsoid": b.AddEllipsoid(new Vector3(1, 0.5f, 2), Grey, 8, 5, t); break;
            case "capsule": b.AddCapsule(0.5f, 3f, Grey, 8, 2, t); break;
            // The wedge fills only part of its box, so the point is set low and towards -Z, away
            // from the slope.
            case "wedge": b.AddWedge(new Vector3(1, 1, 2), Grey, t); inside = new Vector3(0, 0.3f, -0.4f); break;
            case "prism":
                b.AddPrism(new[] { new Vector2(-1, 0), new Vector2(-0.5f, 1), new Vector2(0.5f, 1.2f), new Vector2(1, 0) }, 0.2f, Grey, t);
                inside = new Vector3(0, 0.5f, 0); break;
            case "loft": b.AddLoft(Sections, 6, Grey, 0.5f, 0.4f, t); break;
        }
        // The shape was built with t already applied, so the point has to follow it; left behind,
        // it would be outside a moved shape and good faces would fail.
        if (t.HasValue) inside = Vector3.Transform(inside, t.Value);
        return (b, inside);
    }

    /// <summary>A tapering body along +Z, tall at the back, flat at the front, its middle bent upward.</summary>
    static readonly LoftSection[] Sections =
    {
        new() { centre = new Vector3(0, 0, -1.2f), forward = Vector3.UnitZ, up = Vector3.UnitY, rx = 0.4f, ry = 0.6f },
        new() { centre = new Vector3(0, 0.15f, 0), forward = Vector3.Normalize(new Vector3(0, 0.2f, 1)), up = Vector3.Normalize(new Vector3(0, 1, -0.2f)), rx = 0.5f, ry = 0.5f },
        new() { centre = new Vector3(0, 0, 1.2f), forward = Vector3.UnitZ, up = Vector3.UnitY, rx = 0.45f, ry = 0.25f },
    };

    /// <summary>
    /// Takes the side of each triangle from its winding alone, then requires that side to look away
    /// from the inside point and the stored normals to agree with it. The point must lie behind the
    /// plane of every face, which holds for any interior point of a convex shape.
    /// </summary>
    static void AssertFacesOutward(Mesh m, Vector3 inside)
    {
        Assert.NotNull(m.normals);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var a = m.vertices[m.triangles[t]]; var b = m.vertices[m.triangles[t + 1]]; var c = m.vertices[m.triangles[t + 2]];
            // The order of the corners decides the sign: (0,0,0), (1,0,0), (0,1,0) gives +Z, and
            // swapping the last two gives -Z. The length is twice the triangle's area.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // a degenerate sliver at a pole has no side
            var centre = (a + b + c) / 3f;
            // Any point of the triangle's plane would give the same dot product; the centre is
            // just a convenient one.
            Assert.True(Vector3.Dot(face, centre - inside) > 0f, $"triangle {t / 3} faces inward");
            // Smooth normals are blended over neighbouring faces, so they need only be within 90°
            // of this face, not equal to its direction.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(m.normals![m.triangles[t + k]], face) > 0f, $"normal of triangle {t / 3} disagrees with its winding");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outward_with_matching_normals(string kind, Shading shading)
    {
        var (b, inside) = Build(kind, shading);
        AssertFacesOutward(b.ToMesh(), inside);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Mirrored_and_squashed_placement_keeps_faces_outward(string kind, Shading shading)
    {
        // a left limb is the right one mirrored: the winding must flip with the mirror
        var t = Matrix4x4.CreateScale(-1f, 0.5f, 2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, -1, 2);
        // Build carries the inside point through the same matrix, so the check needs no special
        // case for the mirror.
        var (b, inside) = Build(kind, shading, t);
        AssertFacesOutward(b.ToMesh(), inside);
    }

    [Theory]
    [InlineData("cylinder8 capped", 32)]
    [InlineData("cylinder8 open", 16)]
    [InlineData("cone8", 16)]
    [InlineData("sphere", 64)]
    [InlineData("box", 12)]
    [InlineData("wedge", 8)]
    [InlineData("plane4", 32)]
    [InlineData("grass3", 12)]
    [InlineData("loft3x6", 36)]
    public void Primitives_stay_low_poly(string kind, int triangles)
    {
        // Worked counts: a capped cylinder has 8 × 2 side triangles and 8 in each cap, 32; the
        // plane has 4 × 4 cells of 2, 32; the loft has 2 bands of 6 × 2 and 6 at each pointed end,
        // 36. The last arm catches "grass3" and would also catch a misspelt name.
        var m = kind switch
        {
            "cylinder8 capped" => MeshBuilder.Cylinder(1, 2, 8, Grey),
            "cylinder8 open" => MeshBuilder.Cylinder(1, 2, 8, Grey, caps: false),
            "cone8" => MeshBuilder.Cone(1, 2, 8, Grey),
            "sphere" => MeshBuilder.Sphere(1, Grey),
            "box" => MeshBuilder.Box(Vector3.One, Grey),
            "wedge" => MeshBuilder.Wedge(Vector3.One, Grey),
            "plane4" => MeshBuilder.Plane(4, 4, Grey, 4),
            "loft3x6" => new MeshBuilder().AddLoft(Sections, 6, Grey, 0.5f, 0.5f).ToMesh(),
            _ => MeshBuilder.GrassClump(1, 1, Grey, Color.green, 3),
        };
        Assert.Equal(triangles, m.triangleCount);
        Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertexCount - 1));
    }

    /// <summary>
    /// Sharing is judged by counts: flat shading stores three vertices per triangle, so a third of
    /// its vertex count is the triangle count, and the smooth sphere must have fewer vertices than
    /// triangles.
    /// </summary>
    [Fact]
    public void Smooth_shares_vertices_and_flat_gives_each_face_its_own()
    {
        var smooth = MeshBuilder.Sphere(1, Grey, 8, 5, Shading.Smooth);
        var flat = MeshBuilder.Sphere(1, Grey, 8, 5, Shading.Flat);
        Assert.Equal(smooth.triangleCount, flat.triangleCount);
        Assert.Equal(3 * flat.triangleCount, flat.vertexCount);
        Assert.True(smooth.vertexCount < flat.vertexCount / 3);
        // a smooth sphere's normals point away from its centre
        for (int i = 0; i < smooth.vertexCount; i++)
            Assert.True(Vector3.Dot(smooth.normals![i], Vector3.Normalize(smooth.vertices[i])) > 0.9f);
    }

    [Fact]
    public void Plane_and_quad_face_their_stated_sides()
    {
        var plane = MeshBuilder.Plane(2, 2, Grey, 2);
        // A flat sheet has no inside, so a point below it stands in: passing means the plane faces
        // up.
        AssertFacesOutward(plane, new Vector3(0, -1, 0));
        var quad = MeshBuilder.Quad(1, 2, Grey);
        AssertFacesOutward(quad, new Vector3(0, 1, 1)); // seen from a camera at -Z
        var both = MeshBuilder.Quad(1, 2, Grey, doubleSided: true);
        // Two triangles for the front and two for the back.
        Assert.Equal(4, both.triangleCount);
    }

    [Fact]
    public void A_loft_passes_through_its_sections_and_closes_its_ends_with_points_beyond_them()
    {
        var m = new MeshBuilder().AddLoft(Sections, 8, Grey, 0.5f, 0.4f).ToMesh();
        // the ends: pushed out by cap × the smaller radius of the end section
        Assert.Equal(-1.2f - 0.5f * 0.4f, m.bounds.min.Z, 5);
        // The back tip lands at -1.2 - 0.2 = -1.4 and the front tip at 1.2 + 0.1 = 1.3. The
        // smaller radius is rx at the back but ry at the front, so both choices are covered.
        Assert.Equal(1.2f + 0.4f * 0.25f, m.bounds.max.Z, 5);
        // across: the widest section, and the back section's height under its centre (angle 0 is underneath)
        Assert.Equal(0.5f, m.bounds.max.X, 4);
        Assert.Equal(-0.5f, m.bounds.min.X, 4);
        // The back section has ry 0.6 and its centre at y = 0, hence y = -0.6 in the section's own
        // plane.
        Assert.Contains(m.vertices, v => Vector3.Distance(v, new Vector3(0, -0.6f, -1.2f)) < 1e-5f);
        Assert.Empty(new MeshBuilder().AddLoft(Array.Empty<LoftSection>(), 8, Grey, 0.5f, 0.5f).vertices);
    }

    [Fact]
    public void Bounds_follow_size_and_placement()
    {
        var b = new MeshBuilder(Shading.Flat);
        // A box takes full edge lengths and is centred on its placement, while the ellipsoid below
        // takes radii.
        b.AddBox(new Vector3(2, 4, 6), Grey, Matrix4x4.CreateTranslation(1, 2, 3));
        var m = b.ToMesh();
        Assert.Equal(new Vector3(1, 2, 3), m.bounds.center);
        Assert.Equal(new Vector3(2, 4, 6), m.bounds.size);

        var e = MeshBuilder.Ellipsoid(new Vector3(1, 2, 3), Grey);
        // The poles lie on Y, so the full radius 2 is reached there. Across, the extent depends on
        // where the rings fall, so Z may stop short of 3.
        Assert.InRange(e.bounds.max.Y, 1.999f, 2.001f);
        Assert.InRange(e.bounds.max.Z, 2.5f, 3.001f);
        Assert.True(e.bounds.size.X <= 2.001f);

        // A segment runs from its first point to its second and ends flat: its bounds stop at 0
        // and 4 along Z, with nothing added for the radii.
        var seg = new MeshBuilder().AddSegment(new Vector3(0, 0, 0), new Vector3(0, 0, 4), 0.5f, 0.25f, 8, Grey).ToMesh();
        Assert.InRange(seg.bounds.min.Z, -0.001f, 0.001f);
        Assert.InRange(seg.bounds.max.Z, 3.999f, 4.001f);
    }

    [Fact]
    public void Append_merges_offsets_indices_and_tints_colours()
    {
        var red = new Color(1, 0, 0);
        var box = MeshBuilder.Box(Vector3.One, new Color(1, 1, 1));
        var cyl = MeshBuilder.Cylinder(0.5f, 1, 8, new Color(0.5f, 0.5f, 0.5f));
        // The tint multiplies vertex colours: white × red gives red, and grey × white stays grey.
        // Pieces keep their order, so the first colour belongs to the box and the last to the
        // cylinder.
        var merged = MeshBuilder.Merge(new[]
        {
            (box, Matrix4x4.CreateTranslation(-2, 0, 0), red),
            (cyl, Matrix4x4.CreateTranslation(2, 0, 0), Color.white),
        });
        Assert.Equal(box.vertexCount + cyl.vertexCount, merged.vertexCount);
        Assert.Equal(box.triangleCount + cyl.triangleCount, merged.triangleCount);
        Assert.All(merged.triangles, i => Assert.InRange(i, 0, merged.vertexCount - 1));
        // the box's vertices took the tint, the cylinder's kept their own colour
        Assert.Equal(red, merged.colors![0]);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), merged.colors[^1]);
        // the second piece's triangles point at its own vertices, placed where it was put
        for (int t = box.triangles.Length; t < merged.triangles.Length; t++)
            Assert.True(merged.vertices[merged.triangles[t]].X > 1f);
        // Both pieces reach 0.5 either side of their placement, giving -2 - 0.5 and 2 + 0.5. That
        // also keeps the box at negative X, so an index left without its offset would fail the X >
        // 1 check above.
        Assert.Equal(-2.5f, merged.bounds.min.X, 3);
        Assert.Equal(2.5f, merged.bounds.max.X, 3);
    }

    [Fact]
    public void Paint_by_face_gives_each_triangle_one_colour()
    {
        var b = new MeshBuilder(Shading.Flat);
        b.AddSphere(1, Grey);
        // A triangle crossing y = 0 has corners on both sides, and painting by vertex would mix
        // its colours. Flat shading matters as well: a vertex shared by two faces could not hold
        // two colours.
        b.Paint((p, n, c) => p.Y > 0 ? Color.white : Color.black, byFace: true);
        var m = b.ToMesh();
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var c0 = m.colors![m.triangles[t]];
            Assert.Equal(c0, m.colors[m.triangles[t + 1]]);
            Assert.Equal(c0, m.colors[m.triangles[t + 2]]);
        }
        Assert.Contains(m.colors!, c => c == Color.white);
        Assert.Contains(m.colors!, c => c == Color.black);
    }
}
