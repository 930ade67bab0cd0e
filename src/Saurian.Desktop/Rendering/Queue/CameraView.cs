using System.Numerics;
using Saurian.Engine;

namespace Saurian.Desktop.Rendering;

/// <summary>
/// What one camera sees and how: its pose, frustum, the distance fog hides everything beyond, the
/// size of things on screen, and the fog and light the shaders need.
/// </summary>
internal struct CameraView
{
    public Vector3 position;
    public Quaternion rotation;
    public Matrix4x4 viewProjection;
    public Frustum frustum;
    /// <summary>Pixels per world unit at distance 1 (perspective) or everywhere (orthographic).</summary>
    public float projScale, cullDistance, minSmallRadiusPx, terrainErrorPx, vegetationDensity;
    public float tanHalfFov, aspect;
    public bool orthographic;
    public int cullingMask;
    /// <summary>Fog end, 1/(end-start), density, mode (1 linear, 2 exp, 3 exp²); all zero without fog.</summary>
    public Vector4 fogParams;
    public Vector3 fogColor, lightDir, sunColor, ambientSky, ambientGround;

    /// <summary>The view of <paramref name="cam"/> drawn into a viewport of pw×ph pixels.</summary>
    public static CameraView For(Camera cam, RenderSettings rs, QualitySettings quality, int pw, int ph)
    {
        var v = new CameraView();
        float dds = quality.drawDistanceScale;
        float near = MathF.Max(0.01f, cam.nearClipPlane);
        float far = MathF.Max(near + 0.1f, cam.farClipPlane * dds);
        v.aspect = pw / (float)ph;
        v.orthographic = cam.orthographic;
        v.cullingMask = cam.cullingMask;
        float fov = Math.Clamp(cam.fieldOfView, 0.1f, 179f);
        v.tanHalfFov = MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        var proj = v.orthographic
            ? RenderMath.Orthographic(MathF.Max(1e-3f, cam.orthographicSize), v.aspect, near, far)
            : RenderMath.Perspective(fov, v.aspect, near, far);
        v.rotation = cam.transform.rotation;
        v.position = cam.transform.position;
        v.viewProjection = RenderMath.View(v.position, v.rotation) * proj;
        v.frustum = Frustum.FromViewProjection(v.viewProjection);
        v.projScale = v.orthographic ? ph * 0.5f / MathF.Max(1e-3f, cam.orthographicSize) : ph * 0.5f / v.tanHalfFov;

        // fog, quality-scaled; what the fog hides completely is not drawn
        v.cullDistance = far;
        if (rs.fog)
        {
            float start = rs.fogStartDistance * dds, end = MathF.Max(start + 0.01f, rs.fogEndDistance * dds);
            float density = rs.fogDensity / MathF.Max(0.05f, dds);
            switch (rs.fogMode)
            {
                case FogMode.Linear:
                    v.fogParams = new Vector4(end, 1f / (end - start), 0f, 1f);
                    v.cullDistance = MathF.Min(far, end);
                    break;
                case FogMode.Exponential:
                    v.fogParams = new Vector4(0, 0, density, 2f);
                    if (density > 0) v.cullDistance = MathF.Min(far, 5.6f / density);
                    break;
                default:
                    v.fogParams = new Vector4(0, 0, density, 3f);
                    if (density > 0) v.cullDistance = MathF.Min(far, 2.4f / density);
                    break;
            }
            v.fogColor = new Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b);
        }
        var sun = rs.sun;
        if (sun != null && sun.isActiveAndEnabled)
        {
            v.lightDir = -Vec3.Normalize(sun.transform.forward);
            v.sunColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        else v.lightDir = Vector3.UnitY;
        var amb = new Vector3(rs.ambientLight.r, rs.ambientLight.g, rs.ambientLight.b);
        v.ambientSky = amb;
        v.ambientGround = amb * 0.6f + new Vector3(rs.groundColor.r, rs.groundColor.g, rs.groundColor.b) * 0.1f;
        v.vegetationDensity = Mathf.Clamp01(quality.vegetationDensity);
        v.terrainErrorPx = RenderRules.TerrainErrorPixels / MathF.Max(0.25f, dds);
        v.minSmallRadiusPx = RenderRules.MinScreenRadius * 2f / MathF.Max(0.25f, v.vegetationDensity);
        return v;
    }
}
