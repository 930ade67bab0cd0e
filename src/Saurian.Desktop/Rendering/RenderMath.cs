using System.Numerics;
using Saurian.Engine;

namespace Saurian.Desktop.Rendering;

/// <summary>
/// Matrices for drawing the engine's left-handed world with GL. The world goes to GL unchanged; the
/// projection looks down +Z and maps depth to [-1, 1], so only the triangle winding has to flip
/// (the engine's front faces are clockwise on screen, GL's are counter-clockwise).
/// All matrices here use System.Numerics' row-vector convention.
/// </summary>
static class RenderMath
{
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        float a = (far + near) / (far - near), b = -2f * far * near / (far - near);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>View matrix of a camera pose (rotation and position only, scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.Translation = position;
        Matrix4x4.Invert(m, out var inv);
        return inv;
    }
}

/// <summary>Six inward-facing planes of a view-projection matrix (GL clip space).</summary>
struct Frustum
{
    public Vector4 p0, p1, p2, p3, p4, p5;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Norm(c3 + c0), p1 = Norm(c3 - c0),
            p2 = Norm(c3 + c1), p3 = Norm(c3 - c1),
            p4 = Norm(c3 + c2), p5 = Norm(c3 - c2),
        };
    }

    static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    static float Dist(in Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    public readonly bool SphereVisible(Vector3 c, float r)
        => Dist(p0, c) >= -r && Dist(p1, c) >= -r && Dist(p2, c) >= -r
        && Dist(p3, c) >= -r && Dist(p4, c) >= -r && Dist(p5, c) >= -r;

    static bool BoxOutside(in Vector4 p, Vector3 mn, Vector3 mx)
    {
        // the box corner furthest along the plane normal
        var v = new Vector3(p.X >= 0 ? mx.X : mn.X, p.Y >= 0 ? mx.Y : mn.Y, p.Z >= 0 ? mx.Z : mn.Z);
        return Dist(p, v) < 0;
    }

    public readonly bool BoxVisible(Vector3 mn, Vector3 mx)
        => !BoxOutside(p0, mn, mx) && !BoxOutside(p1, mn, mx) && !BoxOutside(p2, mn, mx)
        && !BoxOutside(p3, mn, mx) && !BoxOutside(p4, mn, mx) && !BoxOutside(p5, mn, mx);
}
