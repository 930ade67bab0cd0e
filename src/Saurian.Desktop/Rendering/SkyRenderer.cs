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
static class SkyRenderer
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

    /// <summary>Draws into the current viewport. Expects identity matrices, depth test on, depth writes and blending off.</summary>
    static readonly Vector4[] grid = new Vector4[(Rows + 1) * (Cols + 1)];

    public static void Draw(in Palette p, Quaternion camRot, float tanHalfY, float aspect, bool orthographic)
    {
        float tanHalfX = tanHalfY * aspect;
        // each corner once: neighbouring quads share them
        for (int r = 0; r <= Rows; r++)
            for (int q = 0; q <= Cols; q++)
                grid[r * (Cols + 1) + q] = Corner(p, camRot, -1f + 2f * q / Cols, -1f + 2f * r / Rows, tanHalfX, tanHalfY, orthographic);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int r = 0; r < Rows; r++)
        {
            float y0 = -1f + 2f * r / Rows, y1 = -1f + 2f * (r + 1) / Rows;
            for (int q = 0; q < Cols; q++)
            {
                float x0 = -1f + 2f * q / Cols, x1 = -1f + 2f * (q + 1) / Cols;
                Vertex(grid[(r + 1) * (Cols + 1) + q], x0, y1);
                Vertex(grid[r * (Cols + 1) + q], x0, y0);
                Vertex(grid[r * (Cols + 1) + q + 1], x1, y0);
                Vertex(grid[(r + 1) * (Cols + 1) + q + 1], x1, y1);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (p.hasSun && !orthographic)
        {
            // only the soft-edged disc needs blending; the grid above is opaque
            Rlgl.EnableColorBlend();
            DrawSunDisc(p, camRot, tanHalfX, tanHalfY);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
    }

    static Vector4 Corner(in Palette p, Quaternion rot, float x, float y, float tx, float ty, bool ortho)
    {
        var dir = ortho ? Vector3.UnitZ : Vector3.Normalize(new Vector3(x * tx, y * ty, 1f));
        var c = Evaluate(p, Vector3.Transform(dir, rot));
        return new Vector4(Mathf.Clamp01(c.r), Mathf.Clamp01(c.g), Mathf.Clamp01(c.b), 1f);
    }

    static void Vertex(Vector4 c, float x, float y)
    {
        Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
        Rlgl.Vertex3f(x, y, 1f);
    }

    static void DrawSunDisc(in Palette p, Quaternion rot, float tx, float ty)
    {
        var local = Vector3.Transform(p.toSun, Quaternion.Inverse(rot));
        if (local.Z <= 0.05f) return;
        float cx = local.X / local.Z / tx, cy = local.Y / local.Z / ty;
        const float angular = 0.03f; // radius as tangent of its angle
        float rx = angular / tx, ry = angular / ty;
        if (cx < -1f - rx || cx > 1f + rx || cy < -1f - ry || cy > 1f + ry) return;
        var core = new EColor(1f, 0.97f, 0.85f);
        var edge = Evaluate(p, p.toSun);
        const int seg = 20;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < seg; i++)
        {
            float a0 = MathF.Tau * i / seg, a1 = MathF.Tau * (i + 1) / seg;
            Rlgl.Color4f(core.r, core.g, core.b, 1f);
            Rlgl.Vertex3f(cx, cy, 1f);
            Rlgl.Color4f(Mathf.Clamp01(edge.r), Mathf.Clamp01(edge.g), Mathf.Clamp01(edge.b), 0f);
            Rlgl.Vertex3f(cx + MathF.Cos(a0) * rx, cy + MathF.Sin(a0) * ry, 1f);
            Rlgl.Vertex3f(cx + MathF.Cos(a1) * rx, cy + MathF.Sin(a1) * ry, 1f);
        }
        Rlgl.End();
    }
}
