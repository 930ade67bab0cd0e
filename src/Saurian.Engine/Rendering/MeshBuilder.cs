using System.Numerics;

namespace Saurian.Engine;

public enum Shading
{
    /// <summary>Vertices shared inside a surface, normals averaged: rounded look.</summary>
    Smooth,
    /// <summary>Every triangle has its own vertices and face normal: faceted low-poly look.</summary>
    Flat,
}

/// <summary>A cross-section of a loft: an ellipse round <see cref="centre"/>, across <see cref="forward"/>, <see cref="ry"/> along <see cref="up"/>.</summary>
public struct LoftSection
{
    public Vector3 centre, forward, up;
    public float rx, ry;
}

/// <summary>
/// Builds low-poly indexed meshes with a colour per vertex. Every primitive is appended at a transform,
/// so one builder can merge all the pieces that move together into a single mesh (one draw).
/// Triangles are clockwise seen from outside, as the renderer expects.
/// </summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> vertices = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Color> colors = new();
    public readonly List<Vector2> uv = new();
    public readonly List<int> triangles = new();
    /// <summary>Shading of the primitives appended from now on.</summary>
    public Shading shading;

    public MeshBuilder(Shading shading = Shading.Smooth) => this.shading = shading;

    public int vertexCount => vertices.Count;
    public int triangleCount => triangles.Count / 3;

    // --- raw building -------------------------------------------------------------------------

    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 texcoord = default)
    {
        vertices.Add(position);
        normals.Add(normal);
        colors.Add(color);
        uv.Add(texcoord);
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
    }

    /// <summary>A convex polygon, fanned from its first point, wound so its front faces along <paramref name="outward"/>.</summary>
    public void AddPolygon(ReadOnlySpan<Vector3> points, Vector3 outward, Color color)
    {
        if (points.Length < 3) return;
        var n = Vec3.Normalize(outward);
        bool reverse = Vector3.Dot(Vector3.Cross(points[1] - points[0], points[2] - points[0]), n) < 0f;
        int b = vertices.Count;
        foreach (var p in points) AddVertex(p, n, color);
        for (int i = 1; i + 1 < points.Length; i++)
        {
            if (reverse) AddTriangle(b, b + i + 1, b + i);
            else AddTriangle(b, b + i, b + i + 1);
        }
    }

    // --- primitives ---------------------------------------------------------------------------

    /// <summary>Box centred on the origin: 12 triangles.</summary>
    public MeshBuilder AddBox(Vector3 size, Color color, Matrix4x4? transform = null)
    {
        var p = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> q = stackalloc Vector3[4];
        // each face: outward normal n and two in-plane axes
        ReadOnlySpan<(Vector3 n, Vector3 u, Vector3 v)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (n, u, v) in faces)
        {
            var c = n * h; var du = u * h; var dv = v * h;
            q[0] = c - du - dv; q[1] = c + du - dv; q[2] = c + du + dv; q[3] = c - du + dv;
            p.AddPolygon(q, n, color);
        }
        return Commit(p, transform, Color.white);
    }

    /// <summary>
    /// Frustum along +Y from y = 0 to <paramref name="height"/> with <paramref name="sides"/> sides;
    /// a radius of 0 makes a cone tip. Capped 8-sided cylinder: 32 triangles.
    /// </summary>
    public MeshBuilder AddFrustum(float bottomRadius, float topRadius, float height, int sides, Color color,
        bool capBottom = true, bool capTop = true, Matrix4x4? transform = null)
    {
        var prof = new List<(float r, float y)> { (bottomRadius, 0f), (topRadius, height) };
        return AddLathe(prof, sides, color, capBottom, capTop, transform);
    }

    public MeshBuilder AddCylinder(float radius, float height, int sides, Color color, bool caps = true, Matrix4x4? transform = null)
        => AddFrustum(radius, radius, height, sides, color, caps, caps, transform);

    public MeshBuilder AddCone(float radius, float height, int sides, Color color, bool capBase = true, Matrix4x4? transform = null)
        => AddFrustum(radius, 0f, height, sides, color, capBase, false, transform);

    /// <summary>A frustum from point <paramref name="a"/> (radius ra) to point <paramref name="b"/> (radius rb).</summary>
    public MeshBuilder AddSegment(Vector3 a, Vector3 b, float ra, float rb, int sides, Color color, bool caps = true)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return this;
        var m = Matrix4x4.CreateFromQuaternion(Quat.FromToRotation(Vector3.UnitY, d / len));
        m.Translation = a;
        return AddFrustum(ra, rb, len, sides, color, caps, caps, m);
    }

    /// <summary>Ellipsoid centred on the origin; 8 segments and 5 rings make 64 triangles.</summary>
    public MeshBuilder AddEllipsoid(Vector3 radii, Color color, int segments = 8, int rings = 5, Matrix4x4? transform = null)
    {
        rings = Math.Max(2, rings);
        var prof = new List<(float r, float y)>(rings + 1);
        for (int j = 0; j <= rings; j++)
        {
            float a = MathF.PI * j / rings; // from the bottom pole up
            prof.Add((MathF.Sin(a), -MathF.Cos(a)));
        }
        var s = Matrix4x4.CreateScale(radii);
        return AddLathe(prof, segments, color, false, false, transform.HasValue ? s * transform.Value : s);
    }

    public MeshBuilder AddSphere(float radius, Color color, int segments = 8, int rings = 5, Matrix4x4? transform = null)
        => AddEllipsoid(new Vector3(radius), color, segments, rings, transform);

    /// <summary>Capsule along +Y centred on the origin, total height including the round ends.</summary>
    public MeshBuilder AddCapsule(float radius, float height, Color color, int segments = 8, int capRings = 2, Matrix4x4? transform = null)
    {
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var prof = new List<(float r, float y)>();
        for (int j = 0; j <= capRings; j++)
        {
            float a = MathF.PI * 0.5f * j / capRings;
            prof.Add((radius * MathF.Sin(a), -half - radius * MathF.Cos(a)));
        }
        for (int j = 0; j <= capRings; j++)
        {
            float a = MathF.PI * 0.5f * j / capRings;
            prof.Add((radius * MathF.Cos(a), half + radius * MathF.Sin(a)));
        }
        return AddLathe(prof, segments, color, false, false, transform);
    }

    /// <summary>
    /// Ramp: a box of <paramref name="size"/> (centred in x and z, standing on y = 0) whose top slopes from
    /// full height at the back (-Z) down to nothing at the front (+Z). 8 triangles.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 size, Color color, Matrix4x4? transform = null)
    {
        var p = new MeshBuilder();
        float x = size.X * 0.5f, y = size.Y, z = size.Z * 0.5f;
        var lb = new Vector3(-x, 0, -z); var rb = new Vector3(x, 0, -z);
        var lf = new Vector3(-x, 0, z); var rf = new Vector3(x, 0, z);
        var lt = new Vector3(-x, y, -z); var rt = new Vector3(x, y, -z);
        p.AddPolygon(new[] { lb, rb, rf, lf }, -Vector3.UnitY, color);
        p.AddPolygon(new[] { lb, rb, rt, lt }, -Vector3.UnitZ, color);
        p.AddPolygon(new[] { lt, rt, rf, lf }, Vector3.Cross(rt - lt, lf - lt) * -1f, color);
        p.AddPolygon(new[] { lb, lt, lf }, -Vector3.UnitX, color);
        p.AddPolygon(new[] { rb, rt, rf }, Vector3.UnitX, color);
        return Commit(p, transform, Color.white);
    }

    /// <summary>
    /// A flat convex outline in the XY plane given thickness along Z, centred on z = 0: sails, plates,
    /// frills, crests and wing membranes.
    /// </summary>
    public MeshBuilder AddPrism(IReadOnlyList<Vector2> outline, float thickness, Color color, Matrix4x4? transform = null)
    {
        int n = outline.Count;
        if (n < 3) return this;
        var p = new MeshBuilder();
        float hz = thickness * 0.5f;
        var c = Vector2.Zero;
        foreach (var o in outline) c += o;
        c /= n;
        var front = new Vector3[n + 1];
        var back = new Vector3[n + 1];
        front[0] = new Vector3(c, -hz); back[0] = new Vector3(c, hz);
        for (int i = 0; i < n; i++) { front[i + 1] = new Vector3(outline[i], -hz); back[i + 1] = new Vector3(outline[i], hz); }
        // fans from the centroid so gently concave outlines still work
        for (int i = 0; i < n; i++)
        {
            int k = (i + 1) % n;
            p.AddPolygon(new[] { front[0], front[i + 1], front[k + 1] }, -Vector3.UnitZ, color);
            p.AddPolygon(new[] { back[0], back[i + 1], back[k + 1] }, Vector3.UnitZ, color);
            var a = outline[i]; var b = outline[k];
            var edge = b - a;
            var side = new Vector3(edge.Y, -edge.X, 0f);
            if (Vector2.Dot(new Vector2(side.X, side.Y), (a + b) * 0.5f - c) < 0f) side = -side;
            p.AddPolygon(new[] { front[i + 1], front[k + 1], back[k + 1], back[i + 1] }, side, color);
        }
        return Commit(p, transform, Color.white);
    }

    /// <summary>Flat rectangle on the XZ plane facing +Y, centred on the origin, with texture coordinates.</summary>
    public MeshBuilder AddPlane(float width, float depth, Color color, int subdivisions = 1, Matrix4x4? transform = null)
    {
        subdivisions = Math.Max(1, subdivisions);
        var p = new MeshBuilder();
        int n = subdivisions + 1;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float u = i / (float)subdivisions, v = j / (float)subdivisions;
                p.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, color, new Vector2(u, v));
            }
        for (int j = 0; j < subdivisions; j++)
            for (int i = 0; i < subdivisions; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                // seen from above (+Y, looking down) with +X right and +Z up the screen: a, c, d is clockwise
                p.AddTriangle(a, c, d);
                p.AddTriangle(a, d, b);
            }
        return Commit(p, transform, Color.white);
    }

    /// <summary>Upright rectangle facing -Z (towards a camera looking along +Z), standing on y = 0.</summary>
    public MeshBuilder AddQuad(float width, float height, Color color, bool doubleSided = false, Matrix4x4? transform = null)
        => AddQuad(width, height, color, color, doubleSided, transform);

    public MeshBuilder AddQuad(float width, float height, Color bottom, Color top, bool doubleSided = false, Matrix4x4? transform = null)
    {
        var p = new MeshBuilder();
        float x = width * 0.5f;
        var bl = new Vector3(-x, 0, 0); var br = new Vector3(x, 0, 0);
        var tl = new Vector3(-x, height, 0); var tr = new Vector3(x, height, 0);
        void Side(Vector3 n, bool flip)
        {
            int a = p.AddVertex(bl, n, bottom, new Vector2(0, 0));
            int b = p.AddVertex(tl, n, top, new Vector2(0, 1));
            int c = p.AddVertex(tr, n, top, new Vector2(1, 1));
            int d = p.AddVertex(br, n, bottom, new Vector2(1, 0));
            if (!flip) { p.AddTriangle(a, b, c); p.AddTriangle(a, c, d); }
            else { p.AddTriangle(a, c, b); p.AddTriangle(a, d, c); }
        }
        Side(-Vector3.UnitZ, false);
        if (doubleSided) Side(Vector3.UnitZ, true);
        return Commit(p, transform, Color.white);
    }

    /// <summary>
    /// Grass or shrub clump: <paramref name="blades"/> upright quads crossed around the Y axis, each seen
    /// from both sides, darker at the root. Normals point up so the clump lights like the ground under it.
    /// </summary>
    public MeshBuilder AddGrassClump(float width, float height, Color bottom, Color top, int blades = 3, Matrix4x4? transform = null)
    {
        blades = Math.Max(1, blades);
        var p = new MeshBuilder();
        for (int i = 0; i < blades; i++)
        {
            var r = Matrix4x4.CreateRotationY(MathF.PI * i / blades);
            p.AddQuad(width, height, bottom, top, doubleSided: true, transform: r);
        }
        for (int i = 0; i < p.normals.Count; i++) p.normals[i] = Vector3.UnitY;
        return Commit(p, transform, Color.white, allowFlat: false);
    }

    /// <summary>
    /// Surface of revolution about Y from a profile of (radius, height) points, bottom first. A point of
    /// radius 0 becomes a pole; other ends can be capped with a flat fan (hard edge).
    /// </summary>
    public MeshBuilder AddLathe(IReadOnlyList<(float r, float y)> profile, int sides, Color color, bool capBottom, bool capTop, Matrix4x4? transform = null)
    {
        sides = Math.Max(3, sides);
        var p = new MeshBuilder();
        int rings = profile.Count;
        var ringStart = new int[rings];
        for (int j = 0; j < rings; j++)
        {
            var (r, y) = profile[j];
            if (r <= 1e-6f) { ringStart[j] = p.AddVertex(new Vector3(0, y, 0), Vector3.Zero, color); continue; }
            ringStart[j] = p.vertexCount;
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * i / sides;
                // angle 0 at +Z, growing towards +X
                p.AddVertex(new Vector3(r * MathF.Sin(a), y, r * MathF.Cos(a)), Vector3.Zero, color);
            }
        }
        bool Pole(int j) => profile[j].r <= 1e-6f;
        int V(int j, int i) => Pole(j) ? ringStart[j] : ringStart[j] + (i % sides);
        for (int j = 0; j + 1 < rings; j++)
        {
            bool up = profile[j + 1].y >= profile[j].y;
            for (int i = 0; i < sides; i++)
            {
                int a = V(j, i), b = V(j, i + 1), c = V(j + 1, i), d = V(j + 1, i + 1);
                // lower ring (i, i+1) and upper ring (i, i+1): (a, b, c) faces outward when the profile rises
                if (!Pole(j) && !Pole(j + 1)) { Tri(p, a, b, c, up); Tri(p, b, d, c, up); }
                else if (Pole(j) && !Pole(j + 1)) Tri(p, a, d, c, up);
                else if (!Pole(j) && Pole(j + 1)) Tri(p, a, b, c, up);
            }
        }
        SmoothNormals(p, 0, p.vertexCount, 0, p.triangles.Count);
        if (capBottom && !Pole(0)) Cap(p, profile[0], sides, color, top: profile.Count > 1 && profile[1].y < profile[0].y);
        if (capTop && !Pole(rings - 1)) Cap(p, profile[rings - 1], sides, color, top: profile.Count < 2 || profile[rings - 1].y >= profile[rings - 2].y);
        return Commit(p, transform, Color.white);
    }

    static void Tri(MeshBuilder p, int a, int b, int c, bool keep)
    {
        if (keep) p.AddTriangle(a, b, c); else p.AddTriangle(a, c, b);
    }

    static void Cap(MeshBuilder p, (float r, float y) ring, int sides, Color color, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        int c = p.AddVertex(new Vector3(0, ring.y, 0), n, color);
        int s = p.vertexCount;
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            p.AddVertex(new Vector3(ring.r * MathF.Sin(a), ring.y, ring.r * MathF.Cos(a)), n, color);
        }
        for (int i = 0; i < sides; i++)
        {
            int a = s + i, b = s + (i + 1) % sides;
            // seen from above, centre -> i -> i+1 runs clockwise
            if (top) p.AddTriangle(c, a, b); else p.AddTriangle(c, b, a);
        }
    }

    /// <summary>
    /// A closed tube through elliptical sections, first to last (a body, a neck, a snout). Each end is
    /// closed by a point pushed out along its section's forward by cap × the section's smaller radius.
    /// Angle 0 of a section lies under its centre and grows toward up × forward, the turn of a lathe about +Y.
    /// </summary>
    public MeshBuilder AddLoft(IReadOnlyList<LoftSection> sections, int sides, Color color, float capStart, float capEnd, Matrix4x4? transform = null)
    {
        if (sections.Count == 0) return this;
        sides = Math.Max(3, sides);
        var p = new MeshBuilder();
        var s0 = sections[0]; var sn = sections[^1];
        int startPole = p.AddVertex(s0.centre - s0.forward * capStart * MathF.Min(s0.rx, s0.ry), Vector3.Zero, color);
        var ring = new int[sections.Count];
        for (int j = 0; j < sections.Count; j++)
        {
            var q = sections[j];
            var right = Vector3.Cross(q.up, q.forward);
            ring[j] = p.vertexCount;
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * i / sides;
                p.AddVertex(q.centre + right * (q.rx * MathF.Sin(a)) - q.up * (q.ry * MathF.Cos(a)), Vector3.Zero, color);
            }
        }
        int endPole = p.AddVertex(sn.centre + sn.forward * capEnd * MathF.Min(sn.rx, sn.ry), Vector3.Zero, color);
        int V(int j, int i) => ring[j] + (i % sides);
        for (int i = 0; i < sides; i++) p.AddTriangle(startPole, V(0, i + 1), V(0, i));
        for (int j = 0; j + 1 < sections.Count; j++)
            for (int i = 0; i < sides; i++)
            {
                p.AddTriangle(V(j, i), V(j, i + 1), V(j + 1, i));
                p.AddTriangle(V(j, i + 1), V(j + 1, i + 1), V(j + 1, i));
            }
        int last = sections.Count - 1;
        for (int i = 0; i < sides; i++) p.AddTriangle(V(last, i), V(last, i + 1), endPole);
        p.RecomputeNormals();
        return Commit(p, transform, Color.white);
    }

    // --- merging ------------------------------------------------------------------------------

    /// <summary>Appends a mesh placed by <paramref name="transform"/> with its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var p = new MeshBuilder();
        var n = mesh.normals;
        bool needNormals = n == null || n.Length != mesh.vertices.Length;
        for (int i = 0; i < mesh.vertices.Length; i++)
            p.AddVertex(mesh.vertices[i], needNormals ? Vector3.Zero : n![i],
                mesh.colors != null && i < mesh.colors.Length ? mesh.colors[i] : Color.white,
                mesh.uv != null && i < mesh.uv.Length ? mesh.uv[i] : default);
        p.triangles.AddRange(mesh.triangles);
        if (needNormals) SmoothNormals(p, 0, p.vertexCount, 0, p.triangles.Count);
        return Commit(p, transform, tint, allowFlat: false);
    }

    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform) => Append(mesh, transform, Color.white);

    /// <summary>Appends another builder's pieces; they take this builder's shading.</summary>
    public MeshBuilder Append(MeshBuilder other, Matrix4x4 transform, Color tint)
        => Commit(other, transform, tint);

    /// <summary>Merges several placed meshes into one.</summary>
    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform, Color tint)> parts, string name = "")
    {
        var b = new MeshBuilder();
        foreach (var (m, t, c) in parts) b.Append(m, t, c);
        return b.ToMesh(name);
    }

    /// <summary>Recolours vertices from <paramref name="firstVertex"/> on; for faceted meshes this paints each face by its centre.</summary>
    public void Paint(Func<Vector3, Vector3, Color, Color> colorAt, int firstVertex = 0, bool byFace = false)
    {
        if (!byFace)
        {
            for (int i = firstVertex; i < vertices.Count; i++) colors[i] = colorAt(vertices[i], normals[i], colors[i]);
            return;
        }
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (a < firstVertex || b < firstVertex || c < firstVertex) continue;
            var centre = (vertices[a] + vertices[b] + vertices[c]) / 3f;
            var fn = Vec3.Normalize(Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]));
            var col = colorAt(centre, fn, colors[a]);
            colors[a] = col; colors[b] = col; colors[c] = col;
        }
    }

    /// <summary>Moves every vertex from <paramref name="firstVertex"/> on through a function (bends, tapers, squashes); normals are recomputed.</summary>
    public void Deform(Func<Vector3, Vector3> f, int firstVertex = 0)
    {
        for (int i = firstVertex; i < vertices.Count; i++) vertices[i] = f(vertices[i]);
        int firstTri = 0;
        while (firstTri < triangles.Count && (triangles[firstTri] < firstVertex)) firstTri += 3;
        RecomputeNormals(firstVertex, firstTri);
    }

    /// <summary>Normals of the vertices from <paramref name="firstVertex"/> on, from the triangles that use them.</summary>
    public void RecomputeNormals(int firstVertex = 0, int firstTriangleIndex = 0)
        => SmoothNormals(this, firstVertex, vertices.Count, firstTriangleIndex, triangles.Count);

    public Mesh ToMesh(string name = "")
    {
        var m = new Mesh
        {
            name = name,
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            colors = colors.ToArray(),
            uv = uv.ToArray(),
            triangles = triangles.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }

    public void Clear()
    {
        vertices.Clear(); normals.Clear(); colors.Clear(); uv.Clear(); triangles.Clear();
    }

    // --- static shortcuts ---------------------------------------------------------------------

    public static Mesh Box(Vector3 size, Color color, Shading shading = Shading.Flat)
        => new MeshBuilder(shading).AddBox(size, color).ToMesh("Box");
    public static Mesh Cylinder(float radius, float height, int sides, Color color, bool caps = true, Shading shading = Shading.Smooth)
        => new MeshBuilder(shading).AddCylinder(radius, height, sides, color, caps).ToMesh("Cylinder");
    public static Mesh Cone(float radius, float height, int sides, Color color, bool cap = true, Shading shading = Shading.Smooth)
        => new MeshBuilder(shading).AddCone(radius, height, sides, color, cap).ToMesh("Cone");
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int sides, Color color, bool caps = true, Shading shading = Shading.Smooth)
        => new MeshBuilder(shading).AddFrustum(bottomRadius, topRadius, height, sides, color, caps, caps).ToMesh("Frustum");
    public static Mesh Sphere(float radius, Color color, int segments = 8, int rings = 5, Shading shading = Shading.Smooth)
        => new MeshBuilder(shading).AddSphere(radius, color, segments, rings).ToMesh("Sphere");
    public static Mesh Ellipsoid(Vector3 radii, Color color, int segments = 8, int rings = 5, Shading shading = Shading.Smooth)
        => new MeshBuilder(shading).AddEllipsoid(radii, color, segments, rings).ToMesh("Ellipsoid");
    public static Mesh Capsule(float radius, float height, Color color, int segments = 8, int capRings = 2, Shading shading = Shading.Smooth)
        => new MeshBuilder(shading).AddCapsule(radius, height, color, segments, capRings).ToMesh("Capsule");
    public static Mesh Wedge(Vector3 size, Color color)
        => new MeshBuilder(Shading.Flat).AddWedge(size, color).ToMesh("Wedge");
    public static Mesh Plane(float width, float depth, Color color, int subdivisions = 1)
        => new MeshBuilder().AddPlane(width, depth, color, subdivisions).ToMesh("Plane");
    public static Mesh Quad(float width, float height, Color color, bool doubleSided = false)
        => new MeshBuilder().AddQuad(width, height, color, doubleSided).ToMesh("Quad");
    public static Mesh GrassClump(float width, float height, Color bottom, Color top, int blades = 3)
        => new MeshBuilder().AddGrassClump(width, height, bottom, top, blades).ToMesh("Grass");

    // --- internals ----------------------------------------------------------------------------

    static void SmoothNormals(MeshBuilder p, int v0, int v1, int t0, int t1)
    {
        for (int i = v0; i < v1; i++) p.normals[i] = Vector3.Zero;
        for (int t = t0; t + 2 < t1; t += 3)
        {
            int a = p.triangles[t], b = p.triangles[t + 1], c = p.triangles[t + 2];
            var fn = Vector3.Cross(p.vertices[b] - p.vertices[a], p.vertices[c] - p.vertices[a]);
            if (a >= v0 && a < v1) p.normals[a] += fn;
            if (b >= v0 && b < v1) p.normals[b] += fn;
            if (c >= v0 && c < v1) p.normals[c] += fn;
        }
        for (int i = v0; i < v1; i++) p.normals[i] = Vec3.Normalize(p.normals[i]);
    }

    /// <summary>Adds a finished piece: transformed, tinted, and unwelded into faces when shading is flat.</summary>
    MeshBuilder Commit(MeshBuilder piece, Matrix4x4? transform, Color tint, bool allowFlat = true)
    {
        var m = transform ?? Matrix4x4.Identity;
        bool mirrored = m.GetDeterminant() < 0f;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        bool flat = allowFlat && shading == Shading.Flat;
        int baseV = vertices.Count;
        if (!flat)
        {
            for (int i = 0; i < piece.vertices.Count; i++)
                AddVertex(Vector3.Transform(piece.vertices[i], m), Vec3.Normalize(Vector3.TransformNormal(piece.normals[i], nm)),
                    piece.colors[i] * tint, piece.uv[i]);
            for (int t = 0; t + 2 < piece.triangles.Count; t += 3)
            {
                int a = baseV + piece.triangles[t], b = baseV + piece.triangles[t + 1], c = baseV + piece.triangles[t + 2];
                if (mirrored) AddTriangle(a, c, b); else AddTriangle(a, b, c);
            }
            return this;
        }
        for (int t = 0; t + 2 < piece.triangles.Count; t += 3)
        {
            int ia = piece.triangles[t], ib = piece.triangles[t + 1], ic = piece.triangles[t + 2];
            if (mirrored) (ib, ic) = (ic, ib);
            var a = Vector3.Transform(piece.vertices[ia], m);
            var b = Vector3.Transform(piece.vertices[ib], m);
            var c = Vector3.Transform(piece.vertices[ic], m);
            var fn = Vec3.Normalize(Vector3.Cross(b - a, c - a));
            int va = AddVertex(a, fn, piece.colors[ia] * tint, piece.uv[ia]);
            int vb = AddVertex(b, fn, piece.colors[ib] * tint, piece.uv[ib]);
            int vc = AddVertex(c, fn, piece.colors[ic] * tint, piece.uv[ic]);
            AddTriangle(va, vb, vc);
        }
        return this;
    }
}
