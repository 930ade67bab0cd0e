using System.Numerics;
using Raylib_cs;
using Saurian.Engine;

namespace Saurian.Desktop.Rendering;

/// <summary>Camera-facing particle quads gathered for one camera and drawn in a single call.</summary>
sealed unsafe class ParticleBatch : IDisposable
{
    GpuVertex[] verts = new GpuVertex[256];
    ushort[] indices = Array.Empty<ushort>();
    int count;
    Vector3 right, up;
    public uint softTexture;
    /// <summary>Triangles and draw calls since <see cref="Begin"/>.</summary>
    public int triangles, draws;

    public int quadCount => count;

    public void Begin(Quaternion cameraRotation)
    {
        count = 0;
        triangles = draws = 0;
        right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        up = Vector3.Transform(Vector3.UnitY, cameraRotation);
    }

    /// <summary>Adds a quad of the given full size; a full batch (16-bit indices) is drawn with the bound shader first.</summary>
    public void Add(Vector3 position, float size, Engine.Color color)
    {
        if (!(size > 0f)) return;
        if (count >= GpuMesh.MaxVertices / 4) Flush();
        if (verts.Length < (count + 1) * 4) Array.Resize(ref verts, verts.Length * 2);
        float h = size * 0.5f;
        var r = right * h; var u = up * h;
        uint c = GpuVertex.Pack(color);
        var n = -Vector3.Cross(right, up); // faces the camera
        int i = count * 4;
        verts[i] = new GpuVertex { position = position - r - u, normal = n, uv = new Vector2(0, 0), color = c };
        verts[i + 1] = new GpuVertex { position = position + r - u, normal = n, uv = new Vector2(1, 0), color = c };
        verts[i + 2] = new GpuVertex { position = position + r + u, normal = n, uv = new Vector2(1, 1), color = c };
        verts[i + 3] = new GpuVertex { position = position - r + u, normal = n, uv = new Vector2(0, 1), color = c };
        count++;
    }

    /// <summary>Uploads and draws the gathered quads with the bound shader.</summary>
    public void Flush()
    {
        if (count == 0) return;
        if (indices.Length < count * 6)
        {
            int cap = Math.Max(count, indices.Length / 6 * 2);
            cap = Math.Min(cap, GpuMesh.MaxVertices / 4);
            indices = new ushort[cap * 6];
            for (int q = 0; q < cap; q++)
            {
                int b = q * 4, o = q * 6;
                indices[o] = (ushort)b; indices[o + 1] = (ushort)(b + 1); indices[o + 2] = (ushort)(b + 2);
                indices[o + 3] = (ushort)b; indices[o + 4] = (ushort)(b + 2); indices[o + 5] = (ushort)(b + 3);
            }
        }
        // a fresh buffer each time: rewriting one the driver still reads would stall the frame
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (GpuVertex* p = verts) vbo = Rlgl.LoadVertexBuffer(p, count * 4 * GpuVertex.Stride, true);
        GpuMesh.SetVertexLayout();
        fixed (ushort* p = indices) ebo = Rlgl.LoadVertexBufferElement(p, count * 6 * sizeof(ushort), true);
        Rlgl.DrawVertexArrayElements(0, count * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        triangles += count * 2;
        draws++;
        count = 0;
    }

    /// <summary>A round soft-edged sprite so plain particles read as puffs rather than squares.</summary>
    public void CreateSoftTexture()
    {
        const int S = 32;
        var px = new byte[S * S * 4];
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                float a = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                int i = (y * S + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * a * (3f - 2f * a) * 255f);
            }
        fixed (byte* p = px) softTexture = Rlgl.LoadTexture(p, S, S, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(softTexture, 0x2801, 0x2601);
        Rlgl.TextureParameters(softTexture, 0x2800, 0x2601);
    }

    public void Dispose()
    {
        if (softTexture != 0) Rlgl.UnloadTexture(softTexture);
        softTexture = 0;
    }
}
