/*
 * Turns the scenes of a running engine into GL draw calls, once per frame. Render gathers the
 * drawable things through the queue, prepares text textures, chooses between drawing straight to
 * the window and going through an off-screen target, and then runs RenderCamera for each camera.
 * The drawing helpers skip redundant GL calls by comparing against fields that mirror the GL state
 * (shader, texture, culling, alpha threshold), so a state change made around those fields must
 * also reset them. GPU copies of meshes and terrains are built on demand, rebuilt when the version
 * of their source changes, and swept periodically. Raylib's own 2D batch shares the same GL
 * context, which is why its matrices and state are saved first and put back at the end.
 */
using System.Numerics;
using Raylib_cs;
using Saurian.Engine;
using EColor = Saurian.Engine.Color;
using Material = Saurian.Engine.Material;
using Mesh = Saurian.Engine.Mesh;

namespace Saurian.Desktop.Rendering;

/// <summary>
/// Totals of one Render call over all its cameras, so a prop seen by two cameras counts twice.
/// </summary>
public struct RenderStats
{
    /// <summary>Triangles handed to GL (instances counted one by one).</summary>
    public int triangles;
    /// <summary>
    /// A camera whose rectangle rounds to no pixels is not counted; the sky and the full-screen
    /// copy each add a draw call.
    /// </summary>
    public int drawCalls, cameras;
    /// <summary>
    /// Instances are added per mesh part: 5 visible copies of a two-part mesh count as 10. Terrain
    /// triangles are included in the overall triangle total as well.
    /// </summary>
    public int instances, terrainTriangles, terrainChunks;
    /// <summary>Triangles of instanced props and of single draws (creatures, rifles, vehicles...).</summary>
    public int instancedTriangles, singleTriangles;
}

/// <summary>
/// Draws every enabled camera of the loaded scenes in depth order: opaque meshes (repeated static
/// props instanced), chunked terrain, sky, then transparent meshes and particles back to front.
/// What to draw, in which order and at which detail comes from the <see cref="RenderQueue{TMesh}"/>;
/// this class only talks to GL. Geometry is what costs on a software renderer.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable, IMeshCache<GpuMesh>
{
    /// <summary>
    /// Replaced as a whole at each return from Render, so a reader between frames sees finished
    /// totals; a frame that draws nothing leaves zeros.
    /// </summary>
    public RenderStats lastStats;

    const int GL_FLOAT = 0x1406;

    /// <summary>
    /// The second flag is set only by Init, which runs once, so a failed scene shader keeps the
    /// world undrawn for the life of this object.
    /// </summary>
    bool initialised, unavailable;
    /// <summary>
    /// Indexed by two bits: 2 for instanced, 1 for textured. A slot stays null when its variant did
    /// not compile.
    /// </summary>
    readonly LitShader?[] shaders = new LitShader?[4];
    GreyShader? grey;
    /// <summary>
    /// An Id of 0 means there is no target yet.
    /// </summary>
    RenderTexture2D postTarget;
    readonly ParticleBatch particles = new();
    readonly SkyRenderer sky = new();
    readonly Material defaultMaterial = new(EColor.white, "Default");
    readonly Material defaultTerrainMaterial = new(new EColor(0.55f, 0.62f, 0.4f), "Default-Terrain");

    /// <summary>
    /// Keeps hold of the GPU side of each mesh without keeping the engine mesh alive, so the
    /// buffers can still be freed after that mesh is collected.
    /// </summary>
    readonly List<GpuMesh> gpuMeshes = new();
    /// <summary>
    /// Keyed by object identity. The keys are strong references, so entries leave by age in
    /// ReleaseUnused and not by garbage collection.
    /// </summary>
    readonly Dictionary<TerrainData, TerrainMesh> terrainMeshes = new(ReferenceEqualityComparer.Instance);
    readonly RenderQueue<GpuMesh> queue;
    readonly Func<Terrain, TerrainMesh?> terrainOf;
    /// <summary>
    /// Outgrown instance buffers wait here until the last camera of the frame has been drawn.
    /// </summary>
    readonly List<uint> buffersToFree = new();
    uint instanceBuffer;
    /// <summary>
    /// Counted in matrices, not bytes.
    /// </summary>
    int instanceBufferCapacity;

    readonly WorldTextRenderer texts;
    /// <summary>
    /// Only the colour, emission, texture scale and unlit flag reach the shader through
    /// SetMaterial; blending and culling for texts come from BeginBlended.
    /// </summary>
    readonly Material textMaterial = new(EColor.white, "World-Text") { unlit = true, transparent = true, doubleSided = true };

    internal SceneRenderer(SharedFonts fonts)
    {
        queue = new RenderQueue<GpuMesh>(this);
        // Converted to a delegate once, because passing the method itself would allocate a new one
        // for each camera in each frame.
        terrainOf = TerrainOf;
        texts = new WorldTextRenderer(fonts);
    }

    /// <summary>
    /// The frame number dates the use of terrain meshes. The camera stamp keeps rising across
    /// frames, so a shader last used by an earlier camera sees a different number and reloads its
    /// camera values.
    /// </summary>
    int frame, cameraStamp;
    /// <summary>
    /// Null until the first frame, which makes that frame set the GL capability whichever value is
    /// wanted.
    /// </summary>
    bool? multisampleOn;
    RenderStats stats;

    // camera state shared by the draw helpers
    CameraView view;
    /// <summary>
    /// Null means the current GL program is unknown, so the next Use binds its shader again.
    /// </summary>
    LitShader? bound;
    /// <summary>
    /// uint.MaxValue plays the same part for the texture, as 0 is a value GL itself uses for no
    /// texture.
    /// </summary>
    uint boundTexture;
    /// <summary>
    /// These mirror GL's culling switch and culled side, and hold only while changes go through
    /// SetCulling and DisableCulling.
    /// </summary>
    bool cullingOn = true, cullFront;
    /// <summary>
    /// Sent to the shaders in the fourth component of the fog colour: 0.5 for opaque draws, 0.004
    /// for blended ones.
    /// </summary>
    float alphaCut;

    void Init()
    {
        // Set before the work starts, so a failure is not tried again every frame.
        initialised = true;
        for (int i = 0; i < 4; i++)
        {
            // For example, i = 3 builds the instanced textured variant and i = 1 the textured one
            // for single draws.
            var s = new LitShader(instanced: (i & 2) != 0, textured: (i & 1) != 0);
            if (!s.valid) { s.Dispose(); continue; }
            shaders[i] = s;
        }
        // Slot 0 is the last resort of single draws, so nothing can be drawn without it. The other
        // slots may be missing: textured falls back to untextured, and the queue is told when
        // instancing is unavailable.
        if (shaders[0] == null)
        {
            unavailable = true;
            Debug.LogError("Scene shader failed to compile; the world will not be drawn");
            return;
        }
        grey = new GreyShader();
        particles.CreateSoftTexture();
    }

    /// <summary>
    /// Asking for instanced and textured tries slot 3, then slot 2. The result can still be null,
    /// and callers then skip the draw.
    /// </summary>
    LitShader? Shader(bool instanced, bool textured)
    {
        var s = shaders[(instanced ? 2 : 0) + (textured ? 1 : 0)];
        if (s == null && textured) s = shaders[instanced ? 2 : 0];
        return s;
    }

    /// <summary>
    /// Needs the thread that owns the GL context. The width and height are in raylib's 2D units,
    /// while the framebuffer size is read separately in pixels and may be larger on a high-density
    /// screen.
    /// </summary>
    public void Render(Runtime rt, int width, int height)
    {
        if (!initialised) Init();
        frame++;
        stats = default;
        if (unavailable || width <= 0 || height <= 0) { Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255)); lastStats = stats; return; }

        int fbW = Raylib.GetRenderWidth(), fbH = Raylib.GetRenderHeight();
        if (fbW <= 0 || fbH <= 0) { fbW = width; fbH = height; }

        // The untextured instanced variant is enough, because Shader falls back to it when the
        // textured one is missing.
        queue.canInstance = shaders[2] != null;
        queue.Collect(rt);
        // before any camera: a text's texture is drawn with a target of its own
        texts.Prepare(rt);
        var cameras = queue.cameras;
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

        // Raylib defers its 2D drawing, so whatever is pending must go out before the matrices and
        // GL state change under it.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        var rs = rt.scenes.activeScene.renderSettings;

        // the last camera with a grey filter greys everything drawn up to it
        int greyUpTo = -1;
        // The amount comes from the last active filter alone. With three cameras and a filter on
        // index 1, cameras 0 and 1 are greyed together and camera 2 is drawn over them in full
        // colour.
        float greyAmount = 0f;
        for (int i = 0; i < cameras.Count; i++)
        {
            var fx = cameras[i].GetComponent<GrayscaleEffect>();
            if (fx != null && fx.isActiveAndEnabled && fx.intensity > 0f) { greyUpTo = i; greyAmount = Mathf.Clamp01(fx.intensity); }
        }
        // a multisampled window costs on every pixel written even with multisampling switched off,
        // so without smoothing the world is drawn to a plain target and copied over in one pass
        bool windowMsaa = Raylib.IsWindowState(ConfigFlags.Msaa4xHint);
        // Index of the last camera drawn off screen, or -1 for none. Three cameras without a
        // filter give 2 on a multisampled window with smoothing off, and -1 with smoothing on.
        int offscreenUpTo = greyUpTo >= 0 ? greyUpTo : windowMsaa && !wantMsaa ? cameras.Count - 1 : -1;
        if (offscreenUpTo >= 0 && grey != null && EnsurePostTarget(fbW, fbH))
        {
            Raylib.BeginTextureMode(postTarget);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
            for (int i = 0; i <= offscreenUpTo; i++) RenderCamera(rt, cameras[i], rs, fbW, fbH);
            RestoreState(fbW, fbH, savedProjection, savedModelView);
            Raylib.EndTextureMode();
            // Leaving texture mode sets up raylib's own matrices, so the saved ones have to be put
            // back a second time for the copy.
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
            // An amount of 0 makes the pass a plain copy.
            grey.SetAmount(greyUpTo >= 0 ? greyAmount : 0f);
            // copied as it is: blended alpha in the target must not let the cleared screen through
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(grey.shader);
            var tex = postTarget.Texture;
            // The negative source height flips the picture, since a GL render target has its first
            // row at the bottom. The destination uses 2D units, so the target is scaled if the two
            // sizes differ.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            // The quad has to leave the batch while blending is still off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            stats.drawCalls++;
            for (int i = offscreenUpTo + 1; i < cameras.Count; i++) RenderCamera(rt, cameras[i], rs, fbW, fbH);
        }
        else
        {
            var first = cameras[0];
            // Each camera's clear is limited to its own rectangle, so the window is cleared first
            // unless the first camera fills it. A first camera at x = 0.5 with width 0.5 fails the
            // test, and the left half would otherwise keep old pixels.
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

    /// <summary>
    /// Hands GL back as raylib's 2D drawing expects it: no depth test, blending on, back faces
    /// culled, full viewport. The culling fields are left alone because RenderCamera sets them
    /// afresh.
    /// </summary>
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

    /// <summary>
    /// Recreates the target whenever the framebuffer size changes. On false, Render draws straight
    /// to the window, without grey, and tries again next frame.
    /// </summary>
    bool EnsurePostTarget(int w, int h)
    {
        if (postTarget.Id != 0 && postTarget.Texture.Width == w && postTarget.Texture.Height == h) return true;
        if (postTarget.Id != 0) Raylib.UnloadRenderTexture(postTarget);
        postTarget = Raylib.LoadRenderTexture(w, h);
        return postTarget.Id != 0;
    }

    // --- meshes ---------------------------------------------------------------------------------

    GpuMesh? IMeshCache<GpuMesh>.Prepare(Mesh mesh) => GetGpuMesh(mesh);
    Bounds IMeshCache<GpuMesh>.BoundsOf(GpuMesh handle) => handle.bounds;

    /// <summary>
    /// The GPU copy hangs on the mesh itself, so an unchanged mesh costs one version comparison.
    /// Null tells the caller that the mesh has nothing to draw.
    /// </summary>
    GpuMesh? GetGpuMesh(Mesh mesh)
    {
        if (mesh.nativeHandle is GpuMesh g && g.version == mesh.version) return g.parts.Length == 0 ? null : g;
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
            // An empty part list combined with the version recorded below means a broken mesh is
            // reported once per version, not every frame.
            existing.Upload(new List<MeshPart>());
        }
        existing.version = mesh.version;
        return existing.parts.Length == 0 ? null : existing;
    }

    void ReleaseUnused()
    {
        // Walks backwards so that removing an entry does not skip the next one.
        for (int i = gpuMeshes.Count - 1; i >= 0; i--)
        {
            var g = gpuMeshes[i];
            if (g.owner != null && !g.owner.TryGetTarget(out _)) { g.Dispose(); gpuMeshes.RemoveAt(i); }
        }
        // The sweep runs every 240 frames and drops what is more than 240 frames old, so an unused
        // terrain goes 241 to 480 frames after its last use: last used at frame 239, it goes at
        // 480; at frame 240, it goes at 720.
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
        // Edges are clamped, not sizes: x = 0.75 with width 0.5 ends at 1 and covers a quarter of
        // the framebuffer.
        float rx0 = Mathf.Clamp01(r.x), ry0 = Mathf.Clamp01(r.y), rx1 = Mathf.Clamp01(r.x + r.width), ry1 = Mathf.Clamp01(r.y + r.height);
        int px = (int)MathF.Round(rx0 * fbW), py = (int)MathF.Round(ry0 * fbH);
        // Sizes are differences of rounded edges, so neighbouring cameras meet without a gap. At
        // 1001 pixels, two halves become 0 to 500 and 500 to 1001.
        int pw = (int)MathF.Round(rx1 * fbW) - px, ph = (int)MathF.Round(ry1 * fbH) - py;
        if (pw <= 0 || ph <= 0) return;
        stats.cameras++;
        cameraStamp++;

        view = CameraView.For(cam, rs, rt.quality, pw, ph);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(px, py, pw, ph);
        Rlgl.EnableScissorTest();
        // A GL clear ignores the viewport, so the scissor is what keeps it inside this camera's
        // rectangle.
        Rlgl.Scissor(px, py, pw, ph);
        // A GL clear obeys the depth mask; with depth writes off, the old depth would survive it.
        Rlgl.EnableDepthMask();
        // Any other clear flag leaves the colour and depth of earlier cameras in place.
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
        // Raylib may have bound its own shader and texture since the last camera, so the
        // remembered ones are dropped.
        bound = null;
        boundTexture = uint.MaxValue;
        alphaCut = 0.5f;

        // Must come before the draws below, which read the lists for this view.
        queue.Cull(view);

        // opaque: single draws front to back, then instanced props, then the ground they stand on
        foreach (var it in queue.opaque) DrawSingle(it);
        DrawGroups();
        DrawTerrains();

        if (wire) Rlgl.DisableWireMode();
        if (cam.clearFlags == CameraClearFlags.Skybox)
        {
            DisableCulling();
            // The sky must not write depth, or it could hide the transparent things drawn after
            // it.
            Rlgl.DisableDepthMask();
            Rlgl.SetMatrixProjection(Matrix4x4.Identity);
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            sky.Draw(SkyRenderer.FromSettings(rs), view.rotation, view.tanHalfFov, view.aspect, view.orthographic);
            stats.drawCalls++;
            stats.triangles += 24 * 12 * 2;
            // The sky draws with state of its own, so the remembered shader and texture no longer
            // hold.
            bound = null;
            boundTexture = uint.MaxValue;
        }

        // transparent: back to front, without depth writes
        var transparent = queue.transparent;
        if (transparent.Count > 0)
        {
            if (wire) Rlgl.EnableWireMode();
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            // Lowered from 0.5 so that faint pixels survive; Use notices the difference and sends
            // it again.
            alphaCut = 0.004f;
            foreach (var it in transparent) DrawSingle(it);
            // Texts and particles stay filled even in wireframe mode.
            if (wire) Rlgl.DisableWireMode();
        }
        DrawTexts();
        DrawParticles();

        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Rounds to the nearest step: 0.5 gives 128 and 1 gives 255. The clamp keeps brighter values
    /// from wrapping round.
    /// </summary>
    static byte ToByte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);

    // --- draw helpers ---------------------------------------------------------------------------

    void Use(LitShader sh)
    {
        if (bound != sh)
        {
            Rlgl.EnableShader(sh.shader.Id);
            bound = sh;
        }
        // Uniforms stay with their GL program, so each shader needs the camera values once per
        // camera, on its first use.
        if (sh.cameraStamp != cameraStamp)
        {
            sh.cameraStamp = cameraStamp;
            LitShader.Set(sh.locViewProj, view.viewProjection);
            LitShader.Set(sh.locCamPos, view.position);
            LitShader.Set(sh.locLightDir, view.lightDir);
            LitShader.Set(sh.locSunColor, view.sunColor);
            LitShader.Set(sh.locAmbientSky, view.ambientSky);
            LitShader.Set(sh.locAmbientGround, view.ambientGround);
            LitShader.Set(sh.locFogParams, view.fogParams);
            // NaN equals nothing, so the test below is sure to send the fog colour and threshold.
            sh.alphaCutSet = float.NaN;
            sh.materialSet = null;
        }
        if (sh.alphaCutSet != alphaCut)
        {
            sh.alphaCutSet = alphaCut;
            LitShader.Set(sh.locFogColor, new Vector4(view.fogColor, alphaCut));
        }
    }

    /// <summary>
    /// Writes to the current GL program, so Use must have been called with the same shader first.
    /// </summary>
    void SetMaterial(LitShader sh, Material mat)
    {
        if (sh.materialSet == mat) return;
        sh.materialSet = mat;
        var c = mat.color;
        LitShader.Set(sh.locColor, new Vector4(c.r, c.g, c.b, c.a));
        var e = mat.emission;
        // The fourth component carries the lighting switch: 0 for unlit, 1 for lit.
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

    /// <summary>
    /// A mirrored transform reverses the winding of its triangles, so the culled side is swapped to
    /// keep the outer faces visible.
    /// </summary>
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

    /// <summary>
    /// Without a texture of its own, a material gets raylib's default white one.
    /// </summary>
    uint TextureOf(Material mat) => mat.mainTexture != null ? GpuTextures.Get(mat.mainTexture) : Rlgl.GetTextureIdDefault();

    void DrawSingle(QueueItem<GpuMesh> it)
    {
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

    /// <summary>
    /// The matrices of all visible groups lie in one array, uploaded once per camera; each group
    /// then draws its own run of it.
    /// </summary>
    void DrawGroups()
    {
        int count = queue.instanceCount;
        if (count == 0) return;
        // one buffer kept from frame to frame, replaced by a bigger one when a frame needs more
        if (instanceBuffer == 0 || instanceBufferCapacity < count)
        {
            if (instanceBuffer != 0) buffersToFree.Add(instanceBuffer);
            // Sized by the whole array and not by the current count, so the buffer is replaced
            // only once the count passes what the array held.
            instanceBufferCapacity = queue.instances.Length;
            fixed (Matrix4x4* p = queue.instances) instanceBuffer = Rlgl.LoadVertexBuffer(p, instanceBufferCapacity * sizeof(Matrix4x4), true);
        }
        // GL reads each row of a System.Numerics matrix as a column: exactly the transpose it needs
        else fixed (Matrix4x4* p = queue.instances) Rlgl.UpdateVertexBuffer(instanceBuffer, p, count * sizeof(Matrix4x4), 0);
        uint vbo = instanceBuffer;

        var groups = queue.groups;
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
                // A 4x4 matrix attribute takes four consecutive locations of four floats each.
                for (int k = 0; k < 4; k++)
                {
                    // The last argument is a byte offset: with 64-byte matrices, a group starting
                    // at 10 reads row 2 from 10 * 64 + 2 * 16 = 672.
                    Rlgl.SetVertexAttribute(loc + (uint)k, 4, GL_FLOAT, false, sizeof(Matrix4x4), g.visibleStart * sizeof(Matrix4x4) + k * 16);
                    Rlgl.EnableVertexAttribute(loc + (uint)k);
                    // A divisor of 1 moves to the next matrix per instance instead of per vertex.
                    Rlgl.SetVertexAttributeDivisor(loc + (uint)k, 1);
                }
                Rlgl.DrawVertexArrayElementsInstanced(0, p.indexCount, null, g.visibleCount);
                // The vertex array remembers enabled attributes, and DrawSingle may draw the same
                // mesh part without instance data.
                for (int k = 0; k < 4; k++) Rlgl.DisableVertexAttribute(loc + (uint)k);
                stats.drawCalls++;
                stats.instances += g.visibleCount;
                stats.triangles += p.indexCount / 3 * g.visibleCount;
                stats.instancedTriangles += p.indexCount / 3 * g.visibleCount;
            }
        }
        Rlgl.DisableVertexBuffer();
    }

    void DrawTerrains()
    {
        queue.SelectTerrain(view, terrainOf);
        Terrain? current = null;
        TerrainMesh? tm = null;
        LitShader? sh = null;
        foreach (var d in queue.terrainDraws)
        {
            // Shader, material and position are set only when the terrain changes; its further
            // chunks reuse them.
            if (!ReferenceEquals(d.terrain, current))
            {
                current = d.terrain;
                tm = GetTerrainMesh(current.terrainData);
                var mat = current.material ?? defaultTerrainMaterial;
                sh = Shader(false, mat.mainTexture != null);
                if (sh == null) continue;
                Use(sh);
                SetMaterial(sh, mat);
                BindTexture(TextureOf(mat));
                SetCulling(mat.doubleSided);
                // Only the position is applied; a terrain's rotation and scale have no effect on
                // drawing.
                LitShader.Set(sh.locModel, Matrix4x4.CreateTranslation(current.transform.position));
            }
            // Also skips the remaining chunks of a terrain whose shader was missing, since the
            // setup above runs only for its first.
            if (sh == null || tm == null) continue;
            var c = tm.chunks[d.chunk];
            Rlgl.EnableVertexArray(c.gpu.vao);
            // All detail levels of a chunk share one index buffer, and the level picks the range
            // within it.
            Rlgl.DrawVertexArrayElements(c.lodOffset[d.lod], c.lodCount[d.lod], null);
            stats.drawCalls++;
            stats.triangles += c.lodCount[d.lod] / 3;
            stats.terrainTriangles += c.lodCount[d.lod] / 3;
            stats.terrainChunks++;
        }
    }

    /// <summary>
    /// Asking for a terrain here counts as using it and postpones its release by ReleaseUnused.
    /// </summary>
    TerrainMesh? TerrainOf(Terrain t)
    {
        var tm = GetTerrainMesh(t.terrainData);
        if (tm != null) tm.lastUsedFrame = frame;
        return tm;
    }

    TerrainMesh? GetTerrainMesh(TerrainData d)
    {
        if (!terrainMeshes.TryGetValue(d, out var tm))
        {
            tm = new TerrainMesh(d);
            terrainMeshes[d] = tm;
        }
        if (tm.version == d.version && tm.builtResolution == d.resolution) return tm;
        // The same object is filled again afterwards, so its Dispose must leave it reusable; it
        // also runs on a newly made one.
        tm.Dispose();
        try
        {
            tm.chunks = TerrainMesh.Build(d);
        }
        catch (Exception e)
        {
            Debug.LogError($"Terrain could not be prepared for drawing: {e.Message}");
            // With no chunks and the version recorded below, a failed build is not repeated until
            // the terrain changes.
            tm.chunks = Array.Empty<TerrainMesh.Chunk>();
        }
        foreach (var c in tm.chunks) c.gpu = GpuMesh.UploadPart(c.vertices, c.indices);
        tm.version = d.version;
        tm.builtResolution = d.resolution;
        return tm;
    }

    void DrawTexts()
    {
        texts.Cull(view);
        var list = texts.visible;
        if (list.Count == 0) return;
        var sh = Shader(false, true);
        if (sh == null) return;
        BeginBlended(sh);
        SetMaterial(sh, textMaterial);
        // All texts share one quad, so only the texture and world matrix change between them.
        var q = texts.Quad();
        Rlgl.EnableVertexArray(q.vao);
        for (int i = 0; i < list.Count; i++)
        {
            BindTexture(list[i].texture);
            LitShader.Set(sh.locModel, list[i].world);
            Rlgl.DrawVertexArrayElements(0, q.indexCount, null);
            stats.drawCalls++;
            stats.triangles += 2;
            stats.singleTriangles += 2;
        }
    }

    /// <summary>Blended over what stands behind, hidden by what stands in front, writing no depth, both faces.</summary>
    void BeginBlended(LitShader sh)
    {
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DisableCulling();
        // Must be set before Use, which is what sends the threshold to the shader.
        alphaCut = 0.004f;
        Use(sh);
    }

    void DrawParticles()
    {
        if (queue.particleSystems.Count == 0) return;
        // Fills the particle list and count for this view, so the count may only be read
        // afterwards.
        queue.CullParticles(view);
        int n = queue.particleCount;
        if (n == 0) return;
        var sh = Shader(false, true);
        if (sh == null) return;
        // back to front, like the transparent meshes
        BeginBlended(sh);
        // The values below overwrite those of the last material, so it is forgotten and the next
        // SetMaterial sends everything again.
        sh.materialSet = null;
        LitShader.Set(sh.locColor, Vector4.One);
        // The zero in the fourth component marks the particles as unlit.
        LitShader.Set(sh.locEmissive, Vector4.Zero);
        LitShader.Set(sh.locUvScale, Vector2.One);
        // Particle positions are already in world space.
        LitShader.Set(sh.locModel, Matrix4x4.Identity);
        BindTexture(particles.softTexture);
        particles.Begin(view.rotation);
        var ps = queue.particles;
        for (int i = 0; i < n; i++) particles.Add(ps[i].position, ps[i].size, ps[i].color);
        particles.Flush();
        stats.drawCalls += particles.draws;
        stats.triangles += particles.triangles;
    }

    /// <summary>
    /// Needs the GL context to be still open, as it frees buffers, shaders and textures.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in gpuMeshes) g.Dispose();
        gpuMeshes.Clear();
        foreach (var tm in terrainMeshes.Values) tm.Dispose();
        terrainMeshes.Clear();
        foreach (var b in buffersToFree) Rlgl.UnloadVertexBuffer(b);
        buffersToFree.Clear();
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0;
        for (int i = 0; i < shaders.Length; i++) { shaders[i]?.Dispose(); shaders[i] = null; }
        grey?.Dispose();
        grey = null;
        particles.Dispose();
        sky.Dispose();
        texts.Dispose();
        if (postTarget.Id != 0) Raylib.UnloadRenderTexture(postTarget);
        // Back to an Id of 0, so a second call does not unload the target again.
        postTarget = default;
    }
}
