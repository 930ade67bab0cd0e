/*
 * Checks the arithmetic behind drawing on plain data, without opening a window. The engine's
 * camera serves as the reference for the view and projection matrices, and a frustum is cut from
 * such a matrix. Packed meshes and terrain chunks are read back through their index buffers,
 * triangle by triangle, to prove facing, count and covered area. The last tests pin the rules that
 * choose terrain detail and thin out small props with distance. Each test builds its own data;
 * NewRuntime and Strip are the only shared helpers.
 */
using System.Numerics;
using Saurian.Desktop.Rendering;
using Saurian.Engine;

namespace Saurian.Desktop.Tests.Rendering;

public class RenderGeometryTests
{
    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false });

    [Theory]
    [InlineData(0f, 0f, 0f, 60f)]
    [InlineData(35f, -120f, 10f, 60f)]
    [InlineData(-20f, 75f, -5f, 8f)]
    public void Projection_places_points_where_the_engine_camera_says(float pitch, float yaw, float roll, float fov)
    {
        var rt = NewRuntime();
        // Has the same shape as the 1280/720 passed to Perspective below; the camera and the
        // matrix must agree on it for the X values to match.
        rt.screen.width = 1280; rt.screen.height = 720;
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        go.transform.position = new Vector3(3f, 12f, -40f);
        go.transform.rotation = Quat.Euler(pitch, yaw, roll);
        // View comes first because System.Numerics multiplies row vectors from the left: a point
        // goes to camera space, then to clip space.
        var vp = RenderMath.View(go.transform.position, go.transform.rotation)
               * RenderMath.Perspective(fov, 1280f / 720f, cam.nearClipPlane, cam.farClipPlane);
        // The fixed seed gives the same 200 points on each run of a case.
        var rnd = new Random(7);
        int checkedPoints = 0;
        for (int i = 0; i < 200; i++)
        {
            // Picks a point 5 to 205 units deep and spreads it to fit the view. At 60 degrees and
            // depth 100, Y reaches 57.7 and X 92.4; the factor 1.6 stays below the aspect of 1.78,
            // so points remain on the screen.
            var local = new Vector3((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1, 1f) * (5f + 200f * (float)rnd.NextDouble());
            local.X *= MathF.Tan(fov * Mathf.Deg2Rad / 2f) * 1.6f;
            local.Y *= MathF.Tan(fov * Mathf.Deg2Rad / 2f);
            var world = go.transform.TransformPoint(local);
            var expected = cam.WorldToViewportPoint(world);
            var clip = Vector4.Transform(new Vector4(world, 1f), vp);
            Assert.True(clip.W > 0);
            // Dividing by W gives -1 to 1, and the viewport runs from 0 to 1: the centre, 0,
            // becomes 0.5.
            Assert.Equal(expected.X, clip.X / clip.W * 0.5f + 0.5f, 1e-4f);
            Assert.Equal(expected.Y, clip.Y / clip.W * 0.5f + 0.5f, 1e-4f);
            float z = clip.Z / clip.W;
            Assert.InRange(z, -1f, 1f);
            checkedPoints++;
        }
        Assert.Equal(200, checkedPoints);
    }

    [Fact]
    public void Frustum_keeps_what_the_camera_sees_and_drops_the_rest()
    {
        // At depth 50 the view is 50 * tan 30° = 28.9 high to each side of the axis and 51.3 wide.
        // So x = 48 is seen, while y = 60 with a radius of 5 is not.
        var vp = RenderMath.View(Vector3.Zero, Quaternion.Identity) * RenderMath.Perspective(60f, 16f / 9f, 0.3f, 500f);
        var f = Frustum.FromViewProjection(vp);
        Assert.True(f.SphereVisible(new Vector3(0, 0, 50), 1f));
        Assert.False(f.SphereVisible(new Vector3(0, 0, -50), 1f));     // behind
        Assert.False(f.SphereVisible(new Vector3(0, 0, 520), 1f));     // past the far plane
        Assert.True(f.SphereVisible(new Vector3(0, 0, 505), 10f));     // reaching back inside
        Assert.False(f.SphereVisible(new Vector3(200, 0, 50), 5f));    // far to the right
        Assert.True(f.SphereVisible(new Vector3(48, 0, 50), 5f));      // inside the wide horizontal view
        Assert.False(f.SphereVisible(new Vector3(0, 60, 50), 5f));     // above the narrower vertical view
        Assert.True(f.BoxVisible(new Vector3(-1000, -5, -1000), new Vector3(1000, 0, 1000))); // ground around the camera
        // Lies wholly behind the camera. The box before it has no corner in view either, yet
        // surrounds the camera and must be kept, so testing corners alone would not do.
        Assert.False(f.BoxVisible(new Vector3(-10, -5, -100), new Vector3(10, 5, -20)));
    }

    /// <summary>
    /// Neighbouring quads share their edge vertices: n quads have 2n + 2 vertices and 2n triangles,
    /// so 10 quads give 22 and 20.
    /// </summary>
    static Mesh Strip(int quads)
    {
        // a row of quads in the XZ plane, front faces up (clockwise seen from above)
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int i = 0; i <= quads; i++) { v.Add(new Vector3(i, 0, 0)); v.Add(new Vector3(i, 0, 1)); }
        for (int i = 0; i < quads; i++)
        {
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            t.AddRange(new[] { a, b, d, a, d, c });
        }
        var m = new Mesh { vertices = v.ToArray(), triangles = t.ToArray() };
        m.RecalculateNormals();
        return m;
    }

    /// <summary>
    /// The expected parts follow from sharing vertices: 8 vertices hold 3 quads, so 10 quads need 4
    /// parts; 30 vertices hold 14 quads, so 40 quads need 3. With room for 65535, all 22 vertices
    /// stay together.
    /// </summary>
    [Theory]
    [InlineData(10, 65535, 1)]
    [InlineData(10, 8, 4)]
    [InlineData(40, 30, 3)]
    public void Packing_keeps_every_triangle_flips_winding_and_splits_at_the_vertex_limit(int quads, int maxVerts, int expectedParts)
    {
        var mesh = Strip(quads);
        Assert.True(mesh.normals![0].Y > 0.99f); // the fixture really faces up
        var parts = GpuMesh.Pack(mesh, maxVerts);
        Assert.Equal(expectedParts, parts.Count);
        // Collects triangles by corner position, because indices start afresh in each part. A lost
        // triangle leaves the set smaller than the mesh's count.
        var seen = new HashSet<(Vector3, Vector3, Vector3)>();
        foreach (var p in parts)
        {
            Assert.True(p.vertices.Length <= maxVerts);
            for (int i = 0; i < p.indices.Length; i += 3)
            {
                var a = p.vertices[p.indices[i]].position;
                var b = p.vertices[p.indices[i + 1]].position;
                var c = p.vertices[p.indices[i + 2]].position;
                // GL's counter-clockwise front seen from above: this cross product points down
                Assert.True(Vector3.Cross(b - a, c - a).Y < 0);
                Assert.Equal(0xFFFFFFFFu, p.vertices[p.indices[i]].color);
                seen.Add((a, b, c));
            }
        }
        Assert.Equal(mesh.triangleCount, seen.Count);
    }

    [Fact]
    public void Packing_drops_triangles_with_bad_indices_and_fills_missing_normals()
    {
        var mesh = new Mesh
        {
            vertices = new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX },
            triangles = new[] { 0, 1, 2, 0, 1, 7, -1, 0, 1 },
            colors = new[] { Color.red }, // wrong length: ignored
        };
        // Only 0, 1, 2 survives: 7 is past the last vertex and -1 is below the first. The
        // filled-in normals must point up, as the source winding does, although packing flips the
        // indices.
        var parts = GpuMesh.Pack(mesh);
        var part = Assert.Single(parts);
        Assert.Equal(3, part.indices.Length);
        Assert.All(part.vertices, v => Assert.True(v.normal.Y > 0.99f));
    }

    /// <summary>
    /// The chunk counts fit 16 cells a side with a shorter last chunk: 256 cells give 16, 49 cells
    /// round up to 4, a single cell gives 1.
    /// </summary>
    [Theory]
    [InlineData(257, 512f, 16)]
    [InlineData(50, 100f, 4)]
    [InlineData(2, 4f, 1)]
    public void Terrain_chunks_cover_the_grid_at_every_detail_level(int resolution, float size, int perSide)
    {
        var d = new TerrainData(resolution, size);
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                d.heights[z * resolution + x] = MathF.Sin(x * 0.3f) * 4f + z * 0.1f;
        var chunks = TerrainMesh.Build(d);
        Assert.Equal(perSide * perSide, chunks.Length);
        for (int lod = 0; lod < TerrainMesh.LodSteps.Length; lod++)
        {
            // Half the cross product's Y is a triangle's area seen from above, whatever its
            // heights. Each detail level must therefore add up to size * size: a hole lowers the
            // sum, an overlap raises it.
            double area = 0;
            foreach (var c in chunks)
            {
                for (int i = c.lodOffset[lod]; i < c.lodOffset[lod] + c.lodCount[lod]; i += 3)
                {
                    var a = c.vertices[c.indices[i]].position;
                    var b = c.vertices[c.indices[i + 1]].position;
                    var e = c.vertices[c.indices[i + 2]].position;
                    var cr = Vector3.Cross(b - a, e - a);
                    if (MathF.Abs(cr.Y) < 1e-6f) continue; // a skirt wall
                    Assert.True(cr.Y < 0, "terrain surface must face up");
                    area += -cr.Y / 2;
                }
                Assert.True(c.max.Y >= c.min.Y);
            }
            // The last argument is a number of decimal places, not a tolerance.
            Assert.Equal(size * size, area, 1);
        }
    }

    [Fact]
    public void Terrain_detail_error_lets_flat_ground_go_coarse_but_keeps_bumps_and_near_ground_fine()
    {
        var flat = new TerrainData(33, 64f);
        var bumpy = new TerrainData(33, 64f);
        for (int i = 0; i < bumpy.heights.Length; i++) bumpy.heights[i] = (i % 33 % 2) * 1.5f; // ridges every other column
        var f = TerrainMesh.Build(flat)[0];
        var b = TerrainMesh.Build(bumpy)[0];
        Assert.All(f.lodError, e => Assert.Equal(0f, e));
        // The finest level leaves out no height, so it has no error; the next one must own up to
        // the 1.5 ridges it skips.
        Assert.Equal(0f, b.lodError[0]);
        Assert.True(b.lodError[1] >= 1.49f);
        // skirts hang below the worst gap
        float lowestSkirt = b.vertices.Min(v => v.position.Y);
        // The lowest ground is at 0, so a skirt has to reach at least the coarsest level's error
        // below that to cover the gap.
        Assert.True(lowestSkirt <= -b.lodError[^1]);

        // far away (a few pixels per metre): flat goes to the coarsest level, bumps stay fine
        Assert.Equal(TerrainMesh.LodSteps.Length - 1, RenderRules.LodFor(f.lodError, 2f, 2f, 4f));
        Assert.Equal(0, RenderRules.LodFor(b.lodError, 2f, 2f, 4f));
        // close by, even flat ground keeps small cells
        Assert.Equal(0, RenderRules.LodFor(f.lodError, 40f, 2f, 80f));
    }

    [Fact]
    public void Small_props_are_all_kept_up_close_and_thin_out_to_none_with_distance()
    {
        Assert.Equal(1f, RenderRules.SmallPropFade(0f));
        Assert.Equal(1f, RenderRules.SmallPropFade(40f));
        Assert.Equal(0f, RenderRules.SmallPropFade(500f));
        float last = 1f;
        for (float d = 0f; d < 300f; d += 5f)
        {
            float k = RenderRules.SmallPropFade(d);
            // The previous value is the upper limit, so the share kept may stay level or fall with
            // distance but not rise again.
            Assert.InRange(k, 0f, last);
            last = k;
        }
        Assert.Equal(0f, last);
    }
}
