using System.Numerics;

namespace Saurian.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }
public enum LightType { Directional, Point, Spot }

/// <summary>Lighting, fog and sky of a scene.</summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.42f, 0.45f, 0.5f);
    public bool fog = true;
    public FogMode fogMode = FogMode.Linear;
    public Color fogColor = new(0.7f, 0.78f, 0.85f);
    public float fogDensity = 0.01f;
    public float fogStartDistance = 60f;
    public float fogEndDistance = 400f;
    public Color skyTopColor = new(0.32f, 0.55f, 0.86f);
    public Color skyHorizonColor = new(0.75f, 0.84f, 0.92f);
    public Color groundColor = new(0.35f, 0.33f, 0.3f);
    public Light? sun;
}

/// <summary>Graphics quality, applied by the renderer (draw distance, fog, smoothing, vegetation).</summary>
public sealed class QualitySettings
{
    public static readonly string[] names = { "Low", "Medium", "High" };
    int level = 2;
    public bool wireframe;
    public event Action<int>? changed;

    public int GetQualityLevel() => level;
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        index = Math.Clamp(index, 0, names.Length - 1);
        if (index == level) return;
        level = index;
        changed?.Invoke(level);
    }

    /// <summary>Multiplier on camera far planes and fog end.</summary>
    public float drawDistanceScale => level switch { 0 => 0.55f, 1 => 0.8f, _ => 1f };
    /// <summary>Share of grass and small props that are drawn.</summary>
    public float vegetationDensity => level switch { 0 => 0.35f, 1 => 0.7f, _ => 1f };
    public int antiAliasing => level switch { 0 => 0, 1 => 0, _ => 4 };
}

/// <summary>A view into the world. Cameras draw in depth order; higher depth draws later (on top).</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int cullingMask = -1;
    /// <summary>Viewport in normalised coordinates (0..1).</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>Per-layer draw distance; 0 uses the far plane.</summary>
    public float[]? layerCullDistances;
    public bool orthographic;
    public float orthographicSize = 5f;


    public static Camera? main
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            foreach (var c in rt.cameras)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    public override void OnEnable() { if (!runtime.cameras.Contains(this)) runtime.cameras.Add(this); }
    public override void OnDisable() => runtime.cameras.Remove(this);

    public float aspect
    {
        get
        {
            var s = runtime.screen;
            float w = s.width * rect.width, h = s.height * rect.height;
            return h <= 0 ? 1f : w / h;
        }
    }

    public int pixelWidth => (int)(runtime.screen.width * rect.width);
    public int pixelHeight => (int)(runtime.screen.height * rect.height);

    /// <summary>View matrix in the engine's left-handed frame (row-vector convention).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation);
            m.Translation = transform.position;
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Left-handed perspective with depth in [0, 1].</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
            float n = nearClipPlane, fa = farClipPlane;
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, fa / (fa - n), 1,
                0, 0, -n * fa / (fa - n), 0);
        }
    }

    /// <summary>Screen pixel (origin bottom-left) and depth in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), projectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, v.Z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        float px = (nx * 0.5f + 0.5f) * pixelWidth + rect.x * runtime.screen.width;
        float py = (ny * 0.5f + 0.5f) * pixelHeight + rect.y * runtime.screen.height;
        return new Vector3(px, py, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3((s.X - rect.x * runtime.screen.width) / Math.Max(1, pixelWidth), (s.Y - rect.y * runtime.screen.height) / Math.Max(1, pixelHeight), s.Z);
    }

    public Ray ViewportPointToRay(Vector3 vp)
    {
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        var dirCam = new Vector3((vp.X * 2f - 1f) * t * aspect, (vp.Y * 2f - 1f) * t, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirCam, transform.rotation));
        return new Ray(transform.position + dir * nearClipPlane, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen)
        => ViewportPointToRay(new Vector3((screen.X - rect.x * runtime.screen.width) / Math.Max(1, pixelWidth),
                                           (screen.Y - rect.y * runtime.screen.height) / Math.Max(1, pixelHeight), 0));

    public Vector3 ViewportToWorldPoint(Vector3 vp)
    {
        var r = ViewportPointToRay(vp);
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        var dirCam = new Vector3((vp.X * 2f - 1f) * t * aspect, (vp.Y * 2f - 1f) * t, 1f);
        return transform.position + Vector3.Transform(dirCam * vp.Z, transform.rotation);
    }
}

public struct Ray
{
    public Vector3 origin, direction;
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = Vec3.Normalize(direction); }
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public float range = 10f;

    public override void OnEnable()
    {
        if (type == LightType.Directional && gameObject.scene != null) gameObject.scene.renderSettings.sun ??= this;
    }

    public override void OnDisable()
    {
        if (gameObject.scene?.renderSettings.sun == this) gameObject.scene.renderSettings.sun = null;
    }
}

/// <summary>Surface appearance: a colour, an optional texture, and whether lighting applies.</summary>
public sealed class Material
{
    public string name = "";
    public Color color = Color.white;
    public Texture2D? mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    public bool unlit;
    public bool transparent;
    public bool doubleSided;
    /// <summary>Colours that glow regardless of light (eyes, tail lights).</summary>
    public Color emission = Color.black;

    public Material() { }
    public Material(Color c, string name = "") { color = c; this.name = name; }
    public Material(Material other)
    {
        name = other.name; color = other.color; mainTexture = other.mainTexture; mainTextureScale = other.mainTextureScale;
        unlit = other.unlit; transparent = other.transparent; doubleSided = other.doubleSided; emission = other.emission;
    }
}

/// <summary>Base of things the renderer draws.</summary>
public abstract class Renderer : Component
{
    public Material? sharedMaterial;
    Material? instance;
    public bool castShadows = true;
    /// <summary>What the host's renderer keeps about this one between frames (placement, group); the engine never reads it. A property, so copies of an object do not share it.</summary>
    public object? renderCache { get; set; }

    /// <summary>This renderer's own copy of its material (made on first use), like the usual engine.</summary>
    public Material material
    {
        get
        {
            if (instance == null || !ReferenceEquals(instance, sharedMaterial))
            {
                instance = new Material(sharedMaterial ?? new Material());
                sharedMaterial = instance;
            }
            return instance;
        }
        set { sharedMaterial = value; instance = value; }
    }

    public abstract Bounds localBounds { get; }
    public Bounds bounds => localBounds.Transformed(transform.localToWorldMatrix);
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
    public override Bounds localBounds => mesh?.bounds ?? default;

    internal int _renderSlot = -1;
    internal override void OnHierarchyActiveChanged(bool active) => RendererRegistry.Refresh(this);
    internal override void OnEnabledChanged() => RendererRegistry.Refresh(this);
    internal override void OnRemoved() { _destroyed = true; RendererRegistry.Refresh(this); }
}

/// <summary>A height field of the world: heights on a square grid, with per-vertex colours.</summary>
public sealed class TerrainData
{
    /// <summary>Vertices per side (cells + 1).</summary>
    public int resolution;
    /// <summary>World size along X and Z.</summary>
    public float size;
    /// <summary>Heights in world units, row-major, z rows of x columns.</summary>
    public float[] heights;
    public Color[]? colors;
    public int version { get; private set; }

    public TerrainData(int resolution, float size)
    {
        this.resolution = resolution;
        this.size = size;
        heights = new float[resolution * resolution];
    }

    public float cellSize => size / (resolution - 1);
    public float GetHeight(int x, int z) => heights[Math.Clamp(z, 0, resolution - 1) * resolution + Math.Clamp(x, 0, resolution - 1)];

    /// <summary>Height at a local (x, z) position, bilinear between grid points.</summary>
    public float SampleLocal(float x, float z)
    {
        float cs = cellSize;
        float gx = Mathf.Clamp(x / cs, 0, resolution - 1.001f), gz = Mathf.Clamp(z / cs, 0, resolution - 1.001f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        float h00 = GetHeight(ix, iz), h10 = GetHeight(ix + 1, iz), h01 = GetHeight(ix, iz + 1), h11 = GetHeight(ix + 1, iz + 1);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(h00, h10, fx), Mathf.LerpUnclamped(h01, h11, fx), fz);
    }

    public Vector3 NormalLocal(float x, float z)
    {
        float e = cellSize;
        float hl = SampleLocal(x - e, z), hr = SampleLocal(x + e, z), hd = SampleLocal(x, z - e), hu = SampleLocal(x, z + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2f * e, hd - hu));
    }

    public void MarkModified() => version++;
}

/// <summary>A height-field ground placed at its object's position (the grid's corner).</summary>
public sealed class Terrain : Component
{
    // Set by the world builder before the terrain is sampled.
    public TerrainData terrainData = null!;
    public Material? material;
    public static Terrain? activeTerrain => Runtime.Current?.FindObjectOfType<Terrain>();

    internal int _renderSlot = -1;
    internal override void OnHierarchyActiveChanged(bool active) => RendererRegistry.Refresh(this);
    internal override void OnEnabledChanged() => RendererRegistry.Refresh(this);
    internal override void OnRemoved() { _destroyed = true; RendererRegistry.Refresh(this); }

    /// <summary>Ground height at a world position.</summary>
    public float SampleHeight(Vector3 worldPos)
    {
        var p = transform.position;
        return terrainData.SampleLocal(worldPos.X - p.X, worldPos.Z - p.Z) + p.Y;
    }
}
