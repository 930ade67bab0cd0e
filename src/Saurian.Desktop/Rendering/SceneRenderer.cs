using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Saurian.Engine;
using EColor = Saurian.Engine.Color;
using Material = Saurian.Engine.Material;
using Mesh = Saurian.Engine.Mesh;

namespace Saurian.Desktop.Rendering;

public struct RenderStats
{
    /// <summary>Triangles handed to GL (instances counted one by one).</summary>
    public int triangles;
    public int drawCalls, cameras;
    public int instances, terrainTriangles, terrainChunks;
    /// <summary>Triangles of instanced props and of single draws (creatures, rifles, vehicles...).</summary>
    public int instancedTriangles, singleTriangles;
}

/// <summary>
/// Draws every enabled camera of the loaded scenes in depth order: opaque meshes (repeated static
/// props instanced), chunked terrain, sky, then transparent meshes and particles back to front.
/// Everything is culled against the drawing camera; geometry is what costs on a software renderer.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    public RenderStats lastStats;

    /// <summary>Static renderers sharing a mesh and material this often are drawn instanced.</summary>
    const int MinInstances = 3;
    /// <summary>Things smaller than this on screen (radius in pixels) are skipped.</summary>
    const float MinScreenRadius = 1.2f;
    /// <summary>Static props below this radius count as small vegetation for the density setting.</summary>
    const float SmallPropRadius = 1.5f;
    /// <summary>Small props are all drawn up to this distance and thin out to none at the far one (metres).</summary>
    const float SmallPropNear = 60f, SmallPropFar = 130f;
    const int GL_FLOAT = 0x1406;
    /// <summary>Largest on-screen height error a terrain detail level may show, in pixels (high quality).</summary>
    const float TerrainErrorPixels = 2f;

    struct DrawItem
    {
        public MeshRenderer renderer;
        public GpuMesh mesh;
        public Material material;
        public Matrix4x4 world;
        public Vector3 center;
        public float radius;
        public int layerBit;
        public int group;
        public float keep; // stable 0..1 value for thinning vegetation
        public bool mirrored; // negative scale turns the winding inside out
    }

    sealed class Group
    {
        public GpuMesh mesh = null!;
        public Material material = null!;
        public readonly List<int> members = new();
        public int visibleStart, visibleCount;
        public float nearest;
    }

    struct Sortable
    {
        public int item;
        public float key;
    }

    bool initialised, unavailable;
    readonly LitShader?[] shaders = new LitShader?[4];
    GreyShader? grey;
    RenderTexture2D postTarget;
    readonly ParticleBatch particles = new();
    readonly Material defaultMaterial = new(EColor.white, "Default");
    readonly Material defaultTerrainMaterial = new(new EColor(0.55f, 0.62f, 0.4f), "Default-Terrain");

    readonly List<GpuMesh> gpuMeshes = new();
    readonly Dictionary<TerrainData, TerrainMesh> terrainMeshes = new(ReferenceEqualityComparer.Instance);

    // gathered once per frame
    readonly List<DrawItem> items = new();
    readonly List<Terrain> terrains = new();
    readonly List<ParticleSystem> particleSystems = new();
    SortedParticle[] sortedParticles = new SortedParticle[256];

    struct SortedParticle
    {
        public Vector3 position;
        public float size, distance;
        public EColor color;
    }
    readonly List<Camera> cameras = new();
    readonly List<Group> groups = new();
    readonly Dictionary<(GpuMesh, Material), int> groupIndex = new();
    readonly List<Group> groupPool = new();

    // per camera
    readonly List<Sortable> opaque = new(), transparent = new();
    readonly List<int> groupVisible = new();
    Matrix4x4[] instanceData = new Matrix4x4[1024];
    readonly List<uint> buffersToFree = new();

    int frame, cameraStamp;
    bool? multisampleOn;
    RenderStats stats;

    // camera state shared by the draw helpers
    Vector3 camPos;
    Frustum frustum;
    Matrix4x4 viewProj;
    float projScale, cullDistance, minSmallRadiusPx, terrainErrorPx;
    bool orthographic;
    LitShader? bound;
    uint boundTexture;
    bool cullingOn = true, cullFront;
    CameraUniforms camU;
    float alphaCut;

    struct CameraUniforms
    {
        public Matrix4x4 viewProj;
        public Vector3 camPos, lightDir, sunColor, ambientSky, ambientGround;
        public Vector4 fogParams;
        public Vector3 fogColor;
    }

    void Init()
    {
        initialised = true;
        for (int i = 0; i < 4; i++)
        {
            var s = new LitShader(instanced: (i & 2) != 0, textured: (i & 1) != 0);
            if (!s.valid) { s.Dispose(); continue; }
            shaders[i] = s;
        }
        if (shaders[0] == null)
        {
            unavailable = true;
            Debug.LogError("Scene shader failed to compile; the world will not be drawn");
            return;
        }
        grey = new GreyShader();
        particles.CreateSoftTexture();
    }

    LitShader? Shader(bool instanced, bool textured)
    {
        var s = shaders[(instanced ? 2 : 0) + (textured ? 1 : 0)];
        if (s == null && textured) s = shaders[instanced ? 2 : 0];
        return s;
    }

    public void Render(Runtime rt, int width, int height)
    {
        if (!initialised) Init();
        frame++;
        stats = default;
        if (unavailable || width <= 0 || height <= 0) { Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255)); lastStats = stats; return; }

        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        if (fbW <= 0 || fbH <= 0) { fbW = width; fbH = height; }

        Gather(rt);
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            lastStats = stats;
            return;
        }

        bool wantMsaa = rt.quality.antiAliasing > 0;
        if (multisampleOn != wantMsaa)
        {
            GlNative.SetCapability(GlNative.GL_MULTISAMPLE, wantMsaa);
            multisampleOn = wantMsaa;
        }

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        var rs = rt.scenes.activeScene.renderSettings;

        // the last camera with a grey filter greys everything drawn up to it
        int greyUpTo = -1;
        float greyAmount = 0f;
        for (int i = 0; i < cameras.Count; i++)
        {
            var fx = cameras[i].GetComponent<GrayscaleEffect>();
            if (fx != null && fx.isActiveAndEnabled && fx.intensity > 0f) { greyUpTo = i; greyAmount = Mathf.Clamp01(fx.intensity); }
        }
        // a multisampled window costs on every pixel written even with multisampling switched off,
        // so without smoothing the world is drawn to a plain target and copied over in one pass
        bool windowMsaa = Raylib.IsWindowState(ConfigFlags.Msaa4xHint);
        int offscreenUpTo = greyUpTo >= 0 ? greyUpTo : windowMsaa && !wantMsaa ? cameras.Count - 1 : -1;
        if (offscreenUpTo >= 0 && grey != null && EnsurePostTarget(fbW, fbH))
        {
            Raylib.BeginTextureMode(postTarget);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
            for (int i = 0; i <= offscreenUpTo; i++) RenderCamera(rt, cameras[i], rs, fbW, fbH);
            RestoreState(fbW, fbH, savedProjection, savedModelView);
            Raylib.EndTextureMode();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
            grey.SetAmount(greyUpTo >= 0 ? greyAmount : 0f);
            // copied as it is: blended alpha in the target must not let the cleared screen through
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(grey.shader);
            var tex = postTarget.Texture;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            stats.drawCalls++;
            for (int i = offscreenUpTo + 1; i < cameras.Count; i++) RenderCamera(rt, cameras[i], rs, fbW, fbH);
        }
        else
        {
            var first = cameras[0];
            bool covered = first.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor
                && first.rect.x <= 0f && first.rect.y <= 0f && first.rect.x + first.rect.width >= 1f && first.rect.y + first.rect.height >= 1f;
            if (!covered) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            for (int i = 0; i < cameras.Count; i++) RenderCamera(rt, cameras[i], rs, fbW, fbH);
        }

        RestoreState(fbW, fbH, savedProjection, savedModelView);
        foreach (var b in buffersToFree) Rlgl.UnloadVertexBuffer(b);
        buffersToFree.Clear();
        if (frame % 240 == 0) ReleaseUnused();
        lastStats = stats;
    }

    void RestoreState(int fbW, int fbH, Matrix4x4 projection, Matrix4x4 modelView)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableVertexArray();
        Rlgl.DisableWireMode();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, fbW, fbH);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        bound = null;
    }

    bool EnsurePostTarget(int w, int h)
    {
        if (postTarget.Id != 0 && postTarget.Texture.Width == w && postTarget.Texture.Height == h) return true;
        if (postTarget.Id != 0) Raylib.UnloadRenderTexture(postTarget);
        postTarget = Raylib.LoadRenderTexture(w, h);
        return postTarget.Id != 0;
    }

    // --- gathering ------------------------------------------------------------------------------

    void Gather(Runtime rt)
    {
        items.Clear();
        terrains.Clear();
        particleSystems.Clear();
        foreach (var g in groups) { g.members.Clear(); groupPool.Add(g); }
        groups.Clear();
        groupIndex.Clear();

        foreach (var root in rt.AllRootObjects()) Walk(root, false);

        // repeated static props become instanced groups
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref var it = ref span[i];
            if (it.group != -2) { it.group = -1; continue; }
            it.group = -1;
            var key = (it.mesh, it.material);
            if (!groupIndex.TryGetValue(key, out int gi))
            {
                gi = groups.Count;
                groupIndex[key] = gi;
                Group g;
                if (groupPool.Count > 0) { g = groupPool[^1]; groupPool.RemoveAt(groupPool.Count - 1); }
                else g = new Group();
                g.mesh = it.mesh; g.material = it.material;
                groups.Add(g);
            }
            groups[gi].members.Add(i);
        }
        // without the instancing shader every prop is drawn on its own
        bool canInstance = shaders[2] != null;
        for (int g = 0; g < groups.Count; g++)
            if (canInstance && groups[g].members.Count >= MinInstances)
                foreach (var m in groups[g].members) span[m].group = g;

        cameras.Clear();
        foreach (var c in rt.cameras)
            if (c != null && c.isActiveAndEnabled) cameras.Add(c);
        // stable by depth: equal depths keep their enable order
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].depth > c.depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
    }

    void Walk(GameObject go, bool parentStatic)
    {
        if (!go.activeInHierarchy) return;
        bool isStatic = parentStatic || go.isStatic;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is MeshRenderer mr) { if (mr.enabled) AddRenderer(mr, go, isStatic); }
            else if (c is Terrain t) { if (t.enabled && t.terrainData != null) terrains.Add(t); }
            else if (c is ParticleSystem ps) { if (ps.enabled && ps.particleCount > 0) particleSystems.Add(ps); }
        }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].gameObject, isStatic);
    }

    void AddRenderer(MeshRenderer mr, GameObject go, bool isStatic)
    {
        var mesh = mr.mesh;
        if (mesh == null || mesh.vertexCount == 0 || mesh.triangles == null || mesh.triangles.Length < 3) return;
        var gm = GetGpuMesh(mesh);
        if (gm == null || gm.parts.Length == 0) return;
        var m = go.transform.localToWorldMatrix;
        var b = gm.bounds;
        var center = Vector3.Transform(b.center, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length(), sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float radius = new Vector3(b.extents.X * sx, b.extents.Y * sy, b.extents.Z * sz).Length();
        if (!float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)) return;
        var mat = mr.sharedMaterial ?? defaultMaterial;
        float det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        bool mirrored = det < 0f;
        uint h = (uint)RuntimeHelpers.GetHashCode(mr) * 2654435761u;
        items.Add(new DrawItem
        {
            renderer = mr,
            mesh = gm,
            material = mat,
            world = m,
            center = center,
            radius = radius,
            layerBit = 1 << (go.layer & 31),
            group = isStatic && !mat.transparent && !mirrored ? -2 : -1,
            keep = (h >> 8) / 16777216f,
            mirrored = mirrored,
        });
    }

    GpuMesh? GetGpuMesh(Mesh mesh)
    {
        if (mesh.nativeHandle is GpuMesh g && g.version == mesh.version) return g;
        if (mesh.nativeHandle is not GpuMesh existing)
        {
            existing = new GpuMesh(mesh);
            gpuMeshes.Add(existing);
            mesh.nativeHandle = existing;
        }
        try
        {
            existing.Upload(GpuMesh.Pack(mesh));
        }
        catch (Exception e)
        {
            Debug.LogError($"Mesh '{mesh.name}' could not be prepared for drawing: {e.Message}");
            existing.Upload(new List<MeshPart>());
        }
        existing.version = mesh.version;
        return existing;
    }

    void ReleaseUnused()
    {
        for (int i = gpuMeshes.Count - 1; i >= 0; i--)
        {
            var g = gpuMeshes[i];
            if (g.owner != null && !g.owner.TryGetTarget(out _)) { g.Dispose(); gpuMeshes.RemoveAt(i); }
        }
        List<TerrainData>? stale = null;
        foreach (var (d, tm) in terrainMeshes)
            if (frame - tm.lastUsedFrame > 240) (stale ??= new()).Add(d);
        if (stale != null) foreach (var d in stale) { terrainMeshes[d].Dispose(); terrainMeshes.Remove(d); }
        GpuTextures.ReleaseCollected();
    }

    // --- one camera -----------------------------------------------------------------------------

    void RenderCamera(Runtime rt, Camera cam, RenderSettings rs, int fbW, int fbH)
    {
        var r = cam.rect;
        float rx0 = Mathf.Clamp01(r.x), ry0 = Mathf.Clamp01(r.y), rx1 = Mathf.Clamp01(r.x + r.width), ry1 = Mathf.Clamp01(r.y + r.height);
        int px = (int)MathF.Round(rx0 * fbW), py = (int)MathF.Round(ry0 * fbH);
        int pw = (int)MathF.Round(rx1 * fbW) - px, ph = (int)MathF.Round(ry1 * fbH) - py;
        if (pw <= 0 || ph <= 0) return;
        stats.cameras++;
        cameraStamp++;

        float dds = rt.quality.drawDistanceScale;
        float near = MathF.Max(0.01f, cam.nearClipPlane);
        float far = MathF.Max(near + 0.1f, cam.farClipPlane * dds);
        float aspect = pw / (float)ph;
        orthographic = cam.orthographic;
        float fov = Math.Clamp(cam.fieldOfView, 0.1f, 179f);
        float tanHalf = MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        var proj = orthographic
            ? RenderMath.Orthographic(MathF.Max(1e-3f, cam.orthographicSize), aspect, near, far)
            : RenderMath.Perspective(fov, aspect, near, far);
        var camRot = cam.transform.rotation;
        camPos = cam.transform.position;
        viewProj = RenderMath.View(camPos, camRot) * proj;
        frustum = Frustum.FromViewProjection(viewProj);
        projScale = orthographic ? ph * 0.5f / MathF.Max(1e-3f, cam.orthographicSize) : ph * 0.5f / tanHalf;

        // fog, quality-scaled; what the fog hides completely is not drawn
        camU = default;
        cullDistance = far;
        if (rs.fog)
        {
            float start = rs.fogStartDistance * dds, end = MathF.Max(start + 0.01f, rs.fogEndDistance * dds);
            float density = rs.fogDensity / MathF.Max(0.05f, dds);
            switch (rs.fogMode)
            {
                case FogMode.Linear:
                    camU.fogParams = new Vector4(end, 1f / (end - start), 0f, 1f);
                    cullDistance = MathF.Min(far, end);
                    break;
                case FogMode.Exponential:
                    camU.fogParams = new Vector4(0, 0, density, 2f);
                    if (density > 0) cullDistance = MathF.Min(far, 5.6f / density);
                    break;
                default:
                    camU.fogParams = new Vector4(0, 0, density, 3f);
                    if (density > 0) cullDistance = MathF.Min(far, 2.4f / density);
                    break;
            }
            camU.fogColor = new Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b);
        }
        var sun = rs.sun;
        if (sun != null && sun.isActiveAndEnabled)
        {
            camU.lightDir = -Vec3.Normalize(sun.transform.forward);
            camU.sunColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        else camU.lightDir = Vector3.UnitY;
        var amb = new Vector3(rs.ambientLight.r, rs.ambientLight.g, rs.ambientLight.b);
        camU.ambientSky = amb;
        camU.ambientGround = amb * 0.6f + new Vector3(rs.groundColor.r, rs.groundColor.g, rs.groundColor.b) * 0.1f;
        camU.viewProj = viewProj;
        camU.camPos = camPos;
        float density01 = Mathf.Clamp01(rt.quality.vegetationDensity);
        terrainErrorPx = TerrainErrorPixels / MathF.Max(0.25f, dds);
        minSmallRadiusPx = MinScreenRadius * 2f / MathF.Max(0.25f, density01);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(px, py, pw, ph);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(px, py, pw, ph);
        Rlgl.EnableDepthMask();
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var bg = cam.clearFlags == CameraClearFlags.Skybox ? rs.skyHorizonColor : cam.backgroundColor;
                Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), ToByte(cam.clearFlags == CameraClearFlags.Skybox ? 1f : bg.a));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // colour writes masked, so the clear touches depth alone
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        bool wire = rt.quality.wireframe;
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        cullingOn = true;
        cullFront = false;
        if (wire) Rlgl.EnableWireMode();
        bound = null;
        boundTexture = uint.MaxValue;
        alphaCut = 0.5f;

        int mask = cam.cullingMask;
        CullItems(mask, density01);

        // opaque: single draws front to back, then instanced props, then the ground they stand on
        opaque.Sort(static (a, b) => a.key.CompareTo(b.key));
        foreach (var s in opaque) DrawSingle(s.item);
        DrawGroups();
        DrawTerrains(mask);

        if (wire) Rlgl.DisableWireMode();
        if (cam.clearFlags == CameraClearFlags.Skybox)
        {
            DisableCulling();
            Rlgl.DisableDepthMask();
            Rlgl.SetMatrixProjection(Matrix4x4.Identity);
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            SkyRenderer.Draw(SkyRenderer.FromSettings(rs), camRot, tanHalf, aspect, orthographic);
            stats.drawCalls++;
            stats.triangles += 24 * 12 * 2;
            bound = null;
            boundTexture = uint.MaxValue;
        }

        // transparent: back to front, without depth writes
        transparent.Sort(static (a, b) => b.key.CompareTo(a.key));
        if (transparent.Count > 0)
        {
            if (wire) Rlgl.EnableWireMode();
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            alphaCut = 0.004f;
            foreach (var s in transparent) DrawSingle(s.item);
            if (wire) Rlgl.DisableWireMode();
        }
        DrawParticles(camRot, mask);

        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Share of small props kept at a distance: all up close, thinning to none at <see cref="SmallPropFar"/>.</summary>
    internal static float SmallPropFade(float distance)
        => distance <= SmallPropNear ? 1f : distance >= SmallPropFar ? 0f : 1f - (distance - SmallPropNear) / (SmallPropFar - SmallPropNear);

    static byte ToByte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);

    void CullItems(int mask, float density01)
    {
        opaque.Clear();
        transparent.Clear();
        groupVisible.Clear();
        foreach (var g in groups) { g.visibleCount = 0; g.nearest = float.MaxValue; }
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref var it = ref span[i];
            if ((it.layerBit & mask) == 0) continue;
            float dist = Vector3.Distance(it.center, camPos);
            float near = MathF.Max(0f, dist - it.radius);
            if (near > cullDistance) continue;
            float px = orthographic ? it.radius * projScale : it.radius * projScale / MathF.Max(near, 0.01f);
            bool small = it.group >= 0 && it.radius < SmallPropRadius;
            if (px < (small ? minSmallRadiusPx : MinScreenRadius)) continue;
            // grass and small props thin out with distance whatever the zoom: through a scope they
            // would otherwise stay big enough on screen to be drawn out to the fog, by the thousand
            if (small && it.keep >= density01 * SmallPropFade(near)) continue;
            if (!frustum.SphereVisible(it.center, it.radius)) continue;
            if (it.group >= 0)
            {
                var g = groups[it.group];
                g.visibleCount++;
                g.nearest = MathF.Min(g.nearest, near);
                groupVisible.Add(i);
            }
            else if (it.material.transparent) transparent.Add(new Sortable { item = i, key = dist });
            else opaque.Add(new Sortable { item = i, key = dist });
        }
    }

    // --- draw helpers ---------------------------------------------------------------------------

    void Use(LitShader sh)
    {
        if (bound != sh)
        {
            Rlgl.EnableShader(sh.shader.Id);
            bound = sh;
        }
        if (sh.cameraStamp != cameraStamp)
        {
            sh.cameraStamp = cameraStamp;
            LitShader.Set(sh.locViewProj, camU.viewProj);
            LitShader.Set(sh.locCamPos, camU.camPos);
            LitShader.Set(sh.locLightDir, camU.lightDir);
            LitShader.Set(sh.locSunColor, camU.sunColor);
            LitShader.Set(sh.locAmbientSky, camU.ambientSky);
            LitShader.Set(sh.locAmbientGround, camU.ambientGround);
            LitShader.Set(sh.locFogParams, camU.fogParams);
            sh.alphaCutSet = float.NaN;
            sh.materialSet = null;
        }
        if (sh.alphaCutSet != alphaCut)
        {
            sh.alphaCutSet = alphaCut;
            LitShader.Set(sh.locFogColor, new Vector4(camU.fogColor, alphaCut));
        }
    }

    void SetMaterial(LitShader sh, Material mat)
    {
        if (sh.materialSet == mat) return;
        sh.materialSet = mat;
        var c = mat.color;
        LitShader.Set(sh.locColor, new Vector4(c.r, c.g, c.b, c.a));
        var e = mat.emission;
        LitShader.Set(sh.locEmissive, new Vector4(e.r, e.g, e.b, mat.unlit ? 0f : 1f));
        LitShader.Set(sh.locUvScale, mat.mainTextureScale);
    }

    void BindTexture(uint id)
    {
        if (boundTexture == id) return;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
        boundTexture = id;
    }

    void SetCulling(bool doubleSided, bool mirrored = false)
    {
        if (doubleSided) { DisableCulling(); return; }
        if (!cullingOn) { Rlgl.EnableBackfaceCulling(); cullingOn = true; }
        if (cullFront != mirrored)
        {
            Rlgl.SetCullFace(mirrored ? 0 : 1); // 0 front, 1 back
            cullFront = mirrored;
        }
    }

    void DisableCulling()
    {
        if (cullingOn) { Rlgl.DisableBackfaceCulling(); cullingOn = false; }
    }

    uint TextureOf(Material mat) => mat.mainTexture != null ? GpuTextures.Get(mat.mainTexture) : Rlgl.GetTextureIdDefault();

    void DrawSingle(int index)
    {
        ref var it = ref CollectionsMarshal.AsSpan(items)[index];
        var mat = it.material;
        var sh = Shader(false, mat.mainTexture != null);
        if (sh == null) return;
        Use(sh);
        SetMaterial(sh, mat);
        BindTexture(TextureOf(mat));
        SetCulling(mat.doubleSided, it.mirrored);
        LitShader.Set(sh.locModel, it.world);
        foreach (var p in it.mesh.parts)
        {
            Rlgl.EnableVertexArray(p.vao);
            Rlgl.DrawVertexArrayElements(0, p.indexCount, null);
            stats.drawCalls++;
            stats.triangles += p.indexCount / 3;
            stats.singleTriangles += p.indexCount / 3;
        }
    }

    void DrawGroups()
    {
        if (groupVisible.Count == 0) return;
        // lay the visible instances out group by group in one buffer
        int offset = 0;
        foreach (var g in groups) { g.visibleStart = offset; offset += g.visibleCount; g.visibleCount = 0; }
        if (instanceData.Length < offset) instanceData = new Matrix4x4[Math.Max(offset, instanceData.Length * 2)];
        var span = CollectionsMarshal.AsSpan(items);
        foreach (int i in groupVisible)
        {
            var g = groups[span[i].group];
            // GL reads each row of a System.Numerics matrix as a column: exactly the transpose it needs
            instanceData[g.visibleStart + g.visibleCount++] = span[i].world;
        }
        uint vbo;
        fixed (Matrix4x4* p = instanceData) vbo = Rlgl.LoadVertexBuffer(p, offset * sizeof(Matrix4x4), true);
        buffersToFree.Add(vbo);

        for (int gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi];
            if (g.visibleCount == 0) continue;
            var mat = g.material;
            var sh = Shader(true, mat.mainTexture != null);
            if (sh == null) continue;
            Use(sh);
            SetMaterial(sh, mat);
            BindTexture(TextureOf(mat));
            SetCulling(mat.doubleSided);
            uint loc = (uint)sh.locInstance;
            foreach (var p in g.mesh.parts)
            {
                Rlgl.EnableVertexArray(p.vao);
                Rlgl.EnableVertexBuffer(vbo);
                for (int k = 0; k < 4; k++)
                {
                    Rlgl.SetVertexAttribute(loc + (uint)k, 4, GL_FLOAT, false, sizeof(Matrix4x4), g.visibleStart * sizeof(Matrix4x4) + k * 16);
                    Rlgl.EnableVertexAttribute(loc + (uint)k);
                    Rlgl.SetVertexAttributeDivisor(loc + (uint)k, 1);
                }
                Rlgl.DrawVertexArrayElementsInstanced(0, p.indexCount, null, g.visibleCount);
                for (int k = 0; k < 4; k++) Rlgl.DisableVertexAttribute(loc + (uint)k);
                stats.drawCalls++;
                stats.instances += g.visibleCount;
                stats.triangles += p.indexCount / 3 * g.visibleCount;
                stats.instancedTriangles += p.indexCount / 3 * g.visibleCount;
            }
        }
        Rlgl.DisableVertexBuffer();
    }

    void DrawTerrains(int mask)
    {
        foreach (var t in terrains)
        {
            if ((mask & (1 << (t.gameObject.layer & 31))) == 0) continue;
            var tm = GetTerrainMesh(t.terrainData);
            if (tm == null || tm.chunks.Length == 0) continue;
            tm.lastUsedFrame = frame;
            var mat = t.material ?? defaultTerrainMaterial;
            var sh = Shader(false, mat.mainTexture != null);
            if (sh == null) continue;
            var origin = t.transform.position;
            float cellSize = t.terrainData.cellSize;
            bool any = false;
            foreach (var c in tm.chunks)
            {
                var mn = c.min + origin;
                var mx = c.max + origin;
                var nearest = Vector3.Clamp(camPos, mn, mx);
                float d = Vector3.Distance(nearest, camPos);
                if (d > cullDistance || !frustum.BoxVisible(mn, mx)) continue;
                if (!any)
                {
                    any = true;
                    Use(sh);
                    SetMaterial(sh, mat);
                    BindTexture(TextureOf(mat));
                    SetCulling(mat.doubleSided);
                    LitShader.Set(sh.locModel, Matrix4x4.CreateTranslation(origin));
                }
                float pxPerUnit = orthographic ? projScale : projScale / MathF.Max(d, 0.01f);
                int lod = LodFor(c.lodError, pxPerUnit, terrainErrorPx, pxPerUnit * cellSize);
                Rlgl.EnableVertexArray(c.gpu.vao);
                Rlgl.DrawVertexArrayElements(c.lodOffset[lod], c.lodCount[lod], null);
                stats.drawCalls++;
                stats.triangles += c.lodCount[lod] / 3;
                stats.terrainTriangles += c.lodCount[lod] / 3;
                stats.terrainChunks++;
            }
        }
    }

    /// <summary>
    /// The coarsest level whose height error stays under the pixel budget on screen, so a zoomed
    /// scope keeps distant ridges exact while flat or far ground goes coarse.
    /// </summary>
    internal static int LodFor(float[] lodError, float pixelsPerUnit, float maxErrorPx, float cellPixels)
    {
        // near ground keeps its cells small on screen too: colour and shading live in the vertices
        int coarsest = cellPixels > 24f ? 0 : cellPixels > 12f ? 1 : cellPixels > 6f ? 2 : lodError.Length - 1;
        for (int l = coarsest; l > 0; l--)
            if (lodError[l] * pixelsPerUnit <= maxErrorPx) return l;
        return 0;
    }

    TerrainMesh? GetTerrainMesh(TerrainData d)
    {
        if (!terrainMeshes.TryGetValue(d, out var tm))
        {
            tm = new TerrainMesh(d);
            terrainMeshes[d] = tm;
        }
        if (tm.version == d.version && tm.builtResolution == d.resolution) return tm;
        tm.Dispose();
        try
        {
            tm.chunks = TerrainMesh.Build(d);
        }
        catch (Exception e)
        {
            Debug.LogError($"Terrain could not be prepared for drawing: {e.Message}");
            tm.chunks = Array.Empty<TerrainMesh.Chunk>();
        }
        foreach (var c in tm.chunks) c.gpu = GpuMesh.UploadPart(c.vertices, c.indices);
        tm.version = d.version;
        tm.builtResolution = d.resolution;
        return tm;
    }

    void DrawParticles(Quaternion camRot, int mask)
    {
        if (particleSystems.Count == 0) return;
        int n = 0;
        foreach (var ps in particleSystems)
        {
            if ((mask & (1 << (ps.gameObject.layer & 31))) == 0) continue;
            foreach (ref readonly var p in ps.particles)
            {
                float r = p.size * 0.5f;
                if (!(r > 0f) || p.color.a <= 0f) continue;
                float d = Vector3.Distance(p.position, camPos);
                if (d - r > cullDistance || !frustum.SphereVisible(p.position, r)) continue;
                if (n == sortedParticles.Length) Array.Resize(ref sortedParticles, n * 2);
                sortedParticles[n++] = new SortedParticle { position = p.position, size = p.size, distance = d, color = p.color };
            }
        }
        if (n == 0) return;
        var sh = Shader(false, true);
        if (sh == null) return;
        // blended back to front, like the transparent meshes
        Array.Sort(sortedParticles, 0, n, FarFirst.instance);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DisableCulling();
        alphaCut = 0.004f;
        Use(sh);
        sh.materialSet = null;
        LitShader.Set(sh.locColor, Vector4.One);
        LitShader.Set(sh.locEmissive, Vector4.Zero);
        LitShader.Set(sh.locUvScale, Vector2.One);
        LitShader.Set(sh.locModel, Matrix4x4.Identity);
        BindTexture(particles.softTexture);
        particles.Begin(camRot);
        for (int i = 0; i < n; i++) particles.Add(sortedParticles[i].position, sortedParticles[i].size, sortedParticles[i].color);
        particles.Flush();
        stats.drawCalls += particles.draws;
        stats.triangles += particles.triangles;
    }

    sealed class FarFirst : IComparer<SortedParticle>
    {
        public static readonly FarFirst instance = new();
        public int Compare(SortedParticle a, SortedParticle b) => b.distance.CompareTo(a.distance);
    }

    public void Dispose()
    {
        foreach (var g in gpuMeshes) g.Dispose();
        gpuMeshes.Clear();
        foreach (var tm in terrainMeshes.Values) tm.Dispose();
        terrainMeshes.Clear();
        foreach (var b in buffersToFree) Rlgl.UnloadVertexBuffer(b);
        buffersToFree.Clear();
        for (int i = 0; i < shaders.Length; i++) { shaders[i]?.Dispose(); shaders[i] = null; }
        grey?.Dispose();
        grey = null;
        particles.Dispose();
        if (postTarget.Id != 0) Raylib.UnloadRenderTexture(postTarget);
        postTarget = default;
    }
}
