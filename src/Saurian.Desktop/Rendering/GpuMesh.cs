/*
 * Turns an engine mesh into GL vertex arrays in two steps. Pack works on the CPU alone: it
 * rebuilds the mesh as interleaved vertices with 16-bit indices, split into parts. Upload then
 * frees the previous GL objects, measures the new box and makes a vertex array with two buffers
 * for each part, so it needs a current GL context, as does Dispose. The stride and byte offsets
 * tie the vertex struct to SetVertexLayout, which ParticleBatch also uses for its quads.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Saurian.Engine;
using Mesh = Saurian.Engine.Mesh;

namespace Saurian.Desktop.Rendering;

/// <summary>Interleaved vertex as the shaders read it: position, normal, texture coordinate, colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
struct GpuVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector2 uv;
    public uint color; // RGBA bytes, little-endian

    /// <summary>
    /// 12 + 12 + 8 + 4 bytes. A field added, resized or moved above must be matched here and in the
    /// offsets of SetVertexLayout.
    /// </summary>
    public const int Stride = 36;

    public static uint Pack(in Engine.Color c)
    {
        // Clamping keeps a channel from spilling into its neighbour, and adding 0.5 rounds to
        // nearest. Colour (1, 0.5, 0, 1) gives 255, 128, 0, 255, packed as 0xFF0080FF with red in
        // the lowest byte.
        uint r = (uint)(Mathf.Clamp01(c.r) * 255f + 0.5f), g = (uint)(Mathf.Clamp01(c.g) * 255f + 0.5f);
        uint b = (uint)(Mathf.Clamp01(c.b) * 255f + 0.5f), a = (uint)(Mathf.Clamp01(c.a) * 255f + 0.5f);
        return r | g << 8 | b << 16 | a << 24;
    }
}

/// <summary>A piece of a mesh that fits 16-bit indices.</summary>
sealed class MeshPart
{
    public GpuVertex[] vertices = Array.Empty<GpuVertex>();
    public ushort[] indices = Array.Empty<ushort>();
}

/// <summary>A mesh uploaded to GL: one vertex array per part of at most 65,535 vertices.</summary>
sealed class GpuMesh : IDisposable
{
    /// <summary>
    /// The highest index in a full part is 65534, so the casts to ushort in Pack lose nothing at
    /// this limit.
    /// </summary>
    public const int MaxVertices = 65535;

    public readonly struct Part
    {
        public readonly uint vao, vbo, ebo;
        public readonly int indexCount;
        public Part(uint vao, uint vbo, uint ebo, int indexCount) { this.vao = vao; this.vbo = vbo; this.ebo = ebo; this.indexCount = indexCount; }
    }

    public Part[] parts = Array.Empty<Part>();
    /// <summary>
    /// Upload does not set this, so the caller has to record which mesh version it uploaded.
    /// </summary>
    public int version = int.MinValue;
    public int triangleCount;
    /// <summary>Box of the uploaded vertices; meshes built in code often forget to recalculate theirs.</summary>
    public Bounds bounds;
    /// <summary>
    /// Weak, so a cached GL copy does not keep its mesh alive.
    /// </summary>
    public readonly WeakReference<Mesh>? owner;

    public GpuMesh(Mesh? owner) { if (owner != null) this.owner = new WeakReference<Mesh>(owner); }

    /// <summary>
    /// Converts a mesh to GL parts: winding reversed for GL's counter-clockwise front faces, missing
    /// normals computed, missing colours white, triangles with bad indices dropped, split where
    /// the vertex count would pass 16-bit indices.
    /// </summary>
    public static List<MeshPart> Pack(Mesh mesh, int maxVertices = MaxVertices)
    {
        var verts = mesh.vertices ?? Array.Empty<Vector3>();
        int n = verts.Length;
        // An attribute array counts only when it has exactly one entry per vertex; otherwise its
        // fallback is used for the whole mesh.
        var normals = mesh.normals != null && mesh.normals.Length == n ? mesh.normals : ComputeNormals(verts, mesh.triangles);
        var colors = mesh.colors != null && mesh.colors.Length == n ? mesh.colors : null;
        var uv = mesh.uv != null && mesh.uv.Length == n ? mesh.uv : null;
        var tris = mesh.triangles ?? Array.Empty<int>();

        var parts = new List<MeshPart>();
        // Maps a mesh vertex to its index in the current part, with -1 for not added yet.
        var remap = new int[n];
        Array.Fill(remap, -1);
        var pv = new List<GpuVertex>();
        var pi = new List<ushort>();
        var used = new List<int>();

        void Flush()
        {
            if (pi.Count > 0) parts.Add(new MeshPart { vertices = pv.ToArray(), indices = pi.ToArray() });
            pv.Clear(); pi.Clear();
            // Resets just the entries this part touched, so many small parts do not each pay for
            // the whole mesh.
            foreach (var u in used) remap[u] = -1;
            used.Clear();
        }

        ushort Map(int v)
        {
            int r = remap[v];
            if (r >= 0) return (ushort)r;
            r = pv.Count;
            remap[v] = r;
            used.Add(v);
            pv.Add(new GpuVertex
            {
                position = verts[v],
                normal = normals[v],
                uv = uv != null ? uv[v] : default,
                color = colors != null ? GpuVertex.Pack(colors[v]) : 0xFFFFFFFFu,
            });
            return (ushort)r;
        }

        // One or two indices left over at the end are ignored.
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // A negative index cast to uint becomes huge, so one comparison catches both ends of
            // the range.
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            int fresh = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 ? 1 : 0) + (remap[c] < 0 ? 1 : 0);
            // Flushing before any corner is mapped keeps a triangle's corners in one part. With
            // 65,533 vertices held, two new ones still fit, but three would make 65,536 and start
            // a new part, where shared vertices are added again.
            if (pv.Count + fresh > maxVertices) Flush();
            // a, c, b: the engine's clockwise front faces become GL's counter-clockwise ones
            pi.Add(Map(a)); pi.Add(Map(c)); pi.Add(Map(b));
        }
        Flush();
        return parts;
    }

    static Vector3[] ComputeNormals(Vector3[] v, int[]? tris)
    {
        var n = new Vector3[v.Length];
        if (tris != null)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
                // Left unnormalized, the cross product is twice the triangle's area long, so
                // larger triangles weigh more in the average.
                var fn = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                n[a] += fn; n[b] += fn; n[c] += fn;
            }
        // Unused vertices and those whose faces cancel out have no direction to normalize, so they
        // point up instead of becoming NaN.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public void Upload(List<MeshPart> packed)
    {
        Release();
        bool first = true;
        var mn = Vector3.Zero; var mx = Vector3.Zero;
        foreach (var p in packed)
            foreach (var v in p.vertices)
            {
                // One NaN or infinite coordinate makes the sum non-finite. Such a vertex is still
                // uploaded but would spoil the box used for culling; if none is finite, the box is
                // empty at the origin.
                if (!float.IsFinite(v.position.X + v.position.Y + v.position.Z)) continue;
                if (first) { mn = mx = v.position; first = false; }
                else { mn = Vector3.Min(mn, v.position); mx = Vector3.Max(mx, v.position); }
            }
        bounds = Bounds.FromMinMax(mn, mx);
        var list = new Part[packed.Count];
        triangleCount = 0;
        for (int i = 0; i < packed.Count; i++)
        {
            list[i] = UploadPart(packed[i].vertices, packed[i].indices);
            triangleCount += packed[i].indices.Length / 3;
        }
        parts = list;
    }

    public static unsafe Part UploadPart(GpuVertex[] vertices, ushort[] indices)
    {
        uint vao = Rlgl.LoadVertexArray();
        // The vertex array must be bound first, as it records the attribute layout and index
        // buffer set below. SetVertexLayout must follow the vertex buffer's load, because
        // attributes attach to the buffer bound at that moment.
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (GpuVertex* pv = vertices) vbo = Rlgl.LoadVertexBuffer(pv, vertices.Length * GpuVertex.Stride, false);
        SetVertexLayout();
        fixed (ushort* pi = indices) ebo = Rlgl.LoadVertexBufferElement(pi, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new Part(vao, vbo, ebo, indices.Length);
    }

    /// <summary>Attribute layout of <see cref="GpuVertex"/> on raylib's fixed attribute slots.</summary>
    public static void SetVertexLayout()
    {
        const int GL_FLOAT = 0x1406, GL_UNSIGNED_BYTE = 0x1401;
        Rlgl.SetVertexAttribute(0, 3, GL_FLOAT, false, GpuVertex.Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        // Slots do not follow field order: the normal goes to slot 2 and the texture coordinate to
        // slot 1.
        Rlgl.SetVertexAttribute(2, 3, GL_FLOAT, false, GpuVertex.Stride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, GL_FLOAT, false, GpuVertex.Stride, 24);
        Rlgl.EnableVertexAttribute(1);
        // Normalized, so the shader reads bytes 0 to 255 as 0 to 1.
        Rlgl.SetVertexAttribute(3, 4, GL_UNSIGNED_BYTE, true, GpuVertex.Stride, 32);
        Rlgl.EnableVertexAttribute(3);
    }

    public static void ReleasePart(in Part p)
    {
        if (p.vao != 0) Rlgl.UnloadVertexArray(p.vao);
        if (p.vbo != 0) Rlgl.UnloadVertexBuffer(p.vbo);
        if (p.ebo != 0) Rlgl.UnloadVertexBuffer(p.ebo);
    }

    void Release()
    {
        foreach (var p in parts) ReleasePart(p);
        // Emptying the list keeps a second Dispose, or an Upload after it, from deleting the same
        // ids twice.
        parts = Array.Empty<Part>();
        triangleCount = 0;
    }

    public void Dispose() => Release();
}
