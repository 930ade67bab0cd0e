using System.Numerics;
using Raylib_cs;
using Saurian.Engine;
using EColor = Saurian.Engine.Color;

namespace Saurian.Desktop.Rendering;

/// <summary>
/// Sky gradient as a coarse screen-space grid whose vertex colours come from each vertex's view
/// direction (zenith, horizon, ground, a glow around the sun). Drawn at the far plane after the
/// opaque world so only uncovered pixels are filled.
/// </summary>
sealed class SkyRenderer : IDisposable
{
    const int Cols = 12, Rows = 24;

    public struct Palette
    {
        public EColor top, horizon, ground, sunColor, haze;
        public Vector3 toSun;
        public bool hasSun;
        public float hazeAmount;
    }

    public static Palette FromSettings(RenderSettings rs)
    {
        var p = new Palette { top = rs.skyTopColor, horizon = rs.skyHorizonColor, ground = rs.groundColor, haze = rs.fogColor, hazeAmount = rs.fog ? 1f : 0f };
        var sun = rs.sun;
        if (sun != null && sun.isActiveAndEnabled)
        {
            p.hasSun = true;
            p.toSun = -Vec3.Normalize(sun.transform.forward);
            p.sunColor = sun.color * MathF.Min(1.5f, sun.intensity);
        }
        return p;
    }

    public static EColor Evaluate(in Palette p, Vector3 dir)
    {
        float h = dir.Y;
        EColor c;
        if (h >= 0f)
        {
            float t = MathF.Pow(MathF.Min(1f, h * 1.6f), 0.6f);
            c = EColor.Lerp(p.horizon, p.top, t);
            if (p.hazeAmount > 0f)
            {
                float w = 1f - MathF.Min(1f, h * 4f);
                c = EColor.Lerp(c, p.haze, w * w * p.hazeAmount);
            }
        }
        // below the horizon lies ground the fog has swallowed (or that is not drawn past it)
        else if (p.hazeAmount > 0f) c = EColor.Lerp(p.haze, p.ground, MathF.Min(1f, -h * 5f) * (1f - p.hazeAmount));
        else c = EColor.Lerp(p.horizon, p.ground, MathF.Min(1f, -h * 5f));
        if (p.hasSun)
        {
            float s = MathF.Max(0f, Vector3.Dot(dir, p.toSun));
            float glow = MathF.Pow(s, 6f) * 0.22f + MathF.Pow(s, 48f) * 0.35f;
            c = new EColor(c.r + p.sunColor.r * glow, c.g + p.sunColor.g * glow, c.b + p.sunColor.b * glow);
        }
        return c;
    }

    /// <summary>Each corner once: neighbouring quads share them.</summary>
    readonly Vector4[] grid = new Vector4[(Rows + 1) * (Cols + 1)];
    const int GridVertices = Rows * Cols * 4, SunSegments = 20, MaxVertices = GridVertices + SunSegments * 3;
    readonly GpuVertex[] vertices = new GpuVertex[MaxVertices];
    uint vao, vbo, ebo;
    Shader shader;
    bool failed;

    /// <summary>
    /// Draws into the current viewport with depth test on, depth writes and blending off. The grid
    /// and the sun go up as one buffer and two draws: fed vertex by vertex through raylib's batch
    /// they cost a call per vertex and colour.
    /// </summary>
    public unsafe void Draw(in Palette p, Quaternion camRot, float tanHalfY, float aspect, bool orthographic)
    {
        if (!Ready()) return;
        float tanHalfX = tanHalfY * aspect;
        for (int r = 0; r <= Rows; r++)
            for (int q = 0; q <= Cols; q++)
                grid[r * (Cols + 1) + q] = Corner(p, camRot, -1f + 2f * q / Cols, -1f + 2f * r / Rows, tanHalfX, tanHalfY, orthographic);
        int n = 0;
        for (int r = 0; r < Rows; r++)
        {
            float y0 = -1f + 2f * r / Rows, y1 = -1f + 2f * (r + 1) / Rows;
            for (int q = 0; q < Cols; q++)
            {
                float x0 = -1f + 2f * q / Cols, x1 = -1f + 2f * (q + 1) / Cols;
                vertices[n++] = Vertex(grid[(r + 1) * (Cols + 1) + q], x0, y1);
                vertices[n++] = Vertex(grid[r * (Cols + 1) + q], x0, y0);
                vertices[n++] = Vertex(grid[r * (Cols + 1) + q + 1], x1, y0);
                vertices[n++] = Vertex(grid[(r + 1) * (Cols + 1) + q + 1], x1, y1);
            }
        }
        int sun = p.hasSun && !orthographic ? SunDisc(p, camRot, tanHalfX, tanHalfY, n) : 0;
        Rlgl.EnableShader(shader.Id);
        Rlgl.EnableVertexArray(vao);
        fixed (GpuVertex* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, (n + sun) * GpuVertex.Stride, 0);
        Rlgl.DrawVertexArrayElements(0, Rows * Cols * 6, null);
        if (sun > 0)
        {
            // only the soft-edged disc needs blending; the grid is opaque
            Rlgl.EnableColorBlend();
            Rlgl.DrawVertexArrayElements(Rows * Cols * 6, sun, null);
            Rlgl.DisableColorBlend();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    unsafe bool Ready()
    {
        if (vao != 0) return true;
        if (failed) return false;
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            failed = true;
            Debug.LogError("Sky shader failed to compile; the sky will not be drawn");
            return false;
        }
        // the grid's quads as raylib's batch splits them, then the sun's triangles in order
        var indices = new ushort[Rows * Cols * 6 + SunSegments * 3];
        int k = 0;
        for (int quad = 0; quad < Rows * Cols; quad++)
        {
            int b = quad * 4;
            indices[k++] = (ushort)b; indices[k++] = (ushort)(b + 1); indices[k++] = (ushort)(b + 2);
            indices[k++] = (ushort)b; indices[k++] = (ushort)(b + 2); indices[k++] = (ushort)(b + 3);
        }
        for (int i = 0; i < SunSegments * 3; i++) indices[k++] = (ushort)(GridVertices + i);
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (GpuVertex* v = vertices) vbo = Rlgl.LoadVertexBuffer(v, MaxVertices * GpuVertex.Stride, true);
        GpuMesh.SetVertexLayout();
        fixed (ushort* ix = indices) ebo = Rlgl.LoadVertexBufferElement(ix, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return true;
    }

    // exactly what raylib's default shader does with its white texture: the colour as it came
    const string VertexSource = @"#version 330
in vec3 vertexPosition;
in vec4 vertexColor;
out vec4 fragColor;
void main()
{
    fragColor = vertexColor;
    gl_Position = vec4(vertexPosition, 1.0);
}
";
    const string FragmentSource = @"#version 330
in vec4 fragColor;
out vec4 finalColor;
void main()
{
    finalColor = fragColor;
}
";

    public void Dispose()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        if (shader.Id != 0 && !failed) Raylib.UnloadShader(shader);
        vao = vbo = ebo = 0;
        shader = default;
    }

    static Vector4 Corner(in Palette p, Quaternion rot, float x, float y, float tx, float ty, bool ortho)
    {
        var dir = ortho ? Vector3.UnitZ : Vector3.Normalize(new Vector3(x * tx, y * ty, 1f));
        var c = Evaluate(p, Vector3.Transform(dir, rot));
        return new Vector4(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), 1f);
    }

    /// <summary>Colour bytes as raylib's float colour call makes them (truncated), so the sky stays as it was.</summary>
    static uint Bytes(float r, float g, float b, float a)
        => (uint)(byte)(r * 255f) | (uint)(byte)(g * 255f) << 8 | (uint)(byte)(b * 255f) << 16 | (uint)(byte)(a * 255f) << 24;

    static GpuVertex Vertex(Vector4 c, float x, float y)
        => new() { position = new Vector3(x, y, 1f), normal = Vector3.UnitZ, color = Bytes(c.X, c.Y, c.Z, c.W) };

    /// <summary>The sun's soft-edged disc after the grid's vertices; the number of vertices written.</summary>
    int SunDisc(in Palette p, Quaternion rot, float tx, float ty, int at)
    {
        var local = Vector3.Transform(p.toSun, Quaternion.Inverse(rot));
        if (local.Z <= 0.05f) return 0;
        float cx = local.X / local.Z / tx, cy = local.Y / local.Z / ty;
        const float angular = 0.03f; // radius as tangent of its angle
        float rx = angular / tx, ry = angular / ty;
        if (cx < -1f - rx || cx > 1f + rx || cy < -1f - ry || cy > 1f + ry) return 0;
        var core = new EColor(1f, 0.97f, 0.85f);
        var edge = Evaluate(p, p.toSun);
        uint coreBytes = Bytes(core.r, core.g, core.b, 1f);
        uint edgeBytes = Bytes(Mathf.Clamp01(edge.r), Mathf.Clamp01(edge.g), Mathf.Clamp01(edge.b), 0f);
        int n = at;
        for (int i = 0; i < SunSegments; i++)
        {
            float a0 = MathF.Tau * i / SunSegments, a1 = MathF.Tau * (i + 1) / SunSegments;
            vertices[n++] = new GpuVertex { position = new Vector3(cx, cy, 1f), normal = Vector3.UnitZ, color = coreBytes };
            vertices[n++] = new GpuVertex { position = new Vector3(cx + MathF.Cos(a0) * rx, cy + MathF.Sin(a0) * ry, 1f), normal = Vector3.UnitZ, color = edgeBytes };
            vertices[n++] = new GpuVertex { position = new Vector3(cx + MathF.Cos(a1) * rx, cy + MathF.Sin(a1) * ry, 1f), normal = Vector3.UnitZ, color = edgeBytes };
        }
        return n - at;
    }
}
