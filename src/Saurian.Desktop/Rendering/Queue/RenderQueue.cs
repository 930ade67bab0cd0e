using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Saurian.Engine;

namespace Saurian.Desktop.Rendering;

/// <summary>Turns engine meshes into whatever the back end draws, and says how big they are.</summary>
internal interface IMeshCache<TMesh> where TMesh : class
{
    /// <summary>Null when the mesh cannot be drawn (nothing in it, or it failed to prepare).</summary>
    TMesh? Prepare(Mesh mesh);
    /// <summary>Box of what will really be drawn; meshes built in code often forget to recalculate theirs.</summary>
    Bounds BoundsOf(TMesh handle);
}

/// <summary>
/// Everything about drawing a frame that needs no graphics API: collects what the renderer
/// registry holds, caches placements and bounds, forms the instanced groups, and per camera culls,
/// thins vegetation, picks terrain detail and sorts. The back end then only submits.
/// </summary>
internal sealed class RenderQueue<TMesh> where TMesh : class
{
    readonly IMeshCache<TMesh> meshes;
    readonly Material defaultMaterial = new(Color.white, "Default");

    /// <summary>Whether the back end can draw instanced; without it every prop is drawn on its own.</summary>
    public bool canInstance = true;

    public readonly List<Camera> cameras = new();
    public readonly List<QueueItem<TMesh>> items = new();
    public readonly List<InstanceGroup<TMesh>> groups = new();
    public readonly List<Terrain> terrains = new();
    public readonly List<ParticleSystem> particleSystems = new();

    // per camera
    public readonly List<QueueItem<TMesh>> opaque = new(), transparent = new();
    /// <summary>World matrices of the visible instances, laid out group by group.</summary>
    public Matrix4x4[] instances = new Matrix4x4[1024];
    public int instanceCount;
    public readonly List<TerrainDraw> terrainDraws = new();
    public QueuedParticle[] particles = new QueuedParticle[256];
    public int particleCount;

    readonly List<QueueItem<TMesh>> groupVisible = new();
    readonly Dictionary<(TMesh, Material), InstanceGroup<TMesh>> groupIndex = new();
    readonly List<InstanceGroup<TMesh>> groupPool = new();
    int frame, registryVersion = -1;
    bool regroup = true;
    /// <summary>Every registered mesh renderer, drawable or not.</summary>
    readonly List<QueueItem<TMesh>> all = new();
    /// <summary>The same split in two: static drawables, checked a slice a frame, and the rest, checked every frame.</summary>
    readonly List<QueueItem<TMesh>> statics = new(), movers = new();
    /// <summary>Drawable renderers drawn on their own (not instanced).</summary>
    readonly List<QueueItem<TMesh>> singles = new();
    /// <summary>Instanced props by patch of ground, so a camera skips whole patches it cannot see.</summary>
    readonly List<Patch> patches = new();
    readonly Dictionary<(int, int), Patch> patchIndex = new();
    const float PatchSize = 32f;
    /// <summary>Static renderers are checked for a new mesh, material or place once in this many frames.</summary>
    public const int StaticCheckFrames = 8;

    sealed class Patch
    {
        public Vector3 min, max;
        public readonly List<QueueItem<TMesh>> members = new();
        /// <summary>What culling reads of each member, side by side: walking the items themselves missed the cache on every one.</summary>
        public Member[] culled = Array.Empty<Member>();
    }

    struct Member
    {
        public Vector3 center;
        public float radius, keep;
        public int layerBit;
        public QueueItem<TMesh> item;
    }

    /// <summary>How often the groups were formed anew (for tests and diagnostics).</summary>
    public int regroupCount { get; private set; }
    /// <summary>How often the registry's set changed under the queue.</summary>
    public int registryChanges { get; private set; }

    public RenderQueue(IMeshCache<TMesh> meshes) => this.meshes = meshes;

    /// <summary>Gathers this frame's drawables and enabled cameras (sorted by depth).</summary>
    public void Collect(Runtime rt)
    {
        frame++;
        terrains.Clear();
        particleSystems.Clear();
        var reg = rt.renderers;

        // the registry's set is mirrored; each frame only asks every renderer whether it changed
        bool listChanged = false;
        if (reg.version != registryVersion)
        {
            registryChanges++;
            int before = registryVersion;
            registryVersion = reg.version;
            all.Clear();
            var list = reg.meshRenderers;
            for (int i = 0; i < list.Count; i++)
            {
                var it = ItemOf(list[i]);
                all.Add(it);
                // newcomers, and those back from being switched off, are looked at now
                if (it.listedIn != before) Check(it, ref listChanged);
                it.listedIn = registryVersion;
            }
            listChanged = true;
        }
        foreach (var it in movers) Check(it, ref listChanged);
        // static things promise never to move: a slice of them is checked each frame, so
        // thousands of trees and grass clumps cost next to nothing; a run of neighbours rather
        // than every eighth, as objects made one after another lie side by side in memory
        int slice = frame & (StaticCheckFrames - 1), n = statics.Count;
        for (int i = n * slice / StaticCheckFrames, end = n * (slice + 1) / StaticCheckFrames; i < end; i++) Check(statics[i], ref listChanged);
        if (listChanged) Regather();

        // by index: an enumerator through the read-only interface would be garbage every frame
        var ts = reg.terrainList;
        for (int i = 0; i < ts.Count; i++)
            if (ts[i].terrainData != null) terrains.Add(ts[i]);
        var pss = reg.particleSystems;
        for (int i = 0; i < pss.Count; i++)
            if (pss[i].particleCount > 0) particleSystems.Add(pss[i]);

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

    void Check(QueueItem<TMesh> it, ref bool listChanged)
    {
        var mr = it.renderer;
        var mesh = mr.mesh;
        var mat = mr.sharedMaterial ?? defaultMaterial;
        if (ReferenceEquals(mesh, it.source) && mesh != null && mesh.version == it.meshVersion && it.transform.version == it.transformVersion
            && ReferenceEquals(mat, it.material) && mat.transparent == it.transparent && mr.gameObject.layer == it.layer)
            return;
        bool wasDrawable = it.drawable, wasGroupable = it.drawable && it.Groupable, wasStatic = it.isStatic;
        // only moved, the usual case for creatures and vehicles: the prepared mesh and its box still hold
        if (wasDrawable && ReferenceEquals(mesh, it.source) && mesh!.version == it.meshVersion
            && ReferenceEquals(mat, it.material) && mat.transparent == it.transparent && mr.gameObject.layer == it.layer)
        {
            it.transformVersion = it.transform.version;
            Place(it, meshes.BoundsOf(it.mesh));
        }
        else Prepare(it, mesh, mat);
        // an instanced prop that changed (or moved, though static) needs its group and patch again
        if (wasGroupable || (it.drawable && it.Groupable)) { regroup = true; listChanged = true; }
        else if (it.drawable != wasDrawable || it.isStatic != wasStatic) listChanged = true;
    }

    /// <summary>The drawable set changed: list it again, and form the groups again if their members changed.</summary>
    void Regather()
    {
        items.Clear();
        movers.Clear();
        statics.Clear();
        foreach (var it in all)
        {
            (it.isStatic && it.drawable ? statics : movers).Add(it);
            if (!it.drawable) continue;
            items.Add(it);
            if (!it.Groupable) { if (it.candidate != null) regroup = true; continue; }
            var want = it.candidate;
            if (want == null || !ReferenceEquals(want.mesh, it.mesh) || !ReferenceEquals(want.material, it.material)) regroup = true;
            else want.seen++;
        }
        // a member that left (switched off, destroyed, no longer static) changes its group
        foreach (var g in groups)
        {
            if (g.seen != g.members.Count) regroup = true;
            g.seen = 0;
        }
        if (regroup) FormGroups();
        singles.Clear();
        foreach (var it in items)
            if (it.group == null) singles.Add(it);
    }

    QueueItem<TMesh> ItemOf(MeshRenderer mr)
    {
        if (mr.renderCache is not QueueItem<TMesh> it || it.owner != this || it.renderer != mr)
        {
            it = new QueueItem<TMesh> { owner = this, renderer = mr, transform = mr.transform };
            uint h = (uint)RuntimeHelpers.GetHashCode(mr) * 2654435761u;
            it.keep = (h >> 8) / 16777216f;
            mr.renderCache = it;
        }
        return it;
    }

    void Prepare(QueueItem<TMesh> it, Mesh? mesh, Material mat)
    {
        var go = it.renderer.gameObject;
        var tr = it.transform;
        it.material = mat;
        it.transparent = mat.transparent;
        it.layer = go.layer;
        it.layerBit = 1 << (go.layer & 31);
        it.source = mesh;
        it.meshVersion = mesh?.version ?? 0;
        it.transformVersion = tr.version;
        it.drawable = false;
        if (mesh == null || mesh.vertexCount == 0 || mesh.triangles == null || mesh.triangles.Length < 3) return;
        var handle = meshes.Prepare(mesh);
        if (handle == null) return;
        it.mesh = handle;
        Place(it, meshes.BoundsOf(handle));
    }

    /// <summary>Placement, static flag and drawability of a renderer whose mesh is prepared.</summary>
    static void Place(QueueItem<TMesh> it, in Bounds b)
    {
        var tr = it.transform;
        // static is read when a renderer joins or moves: the flag promises it never moves
        bool isStatic = false;
        for (var p = tr; p != null && !isStatic; p = p.parent) isStatic = p.gameObject.isStatic;
        it.isStatic = isStatic;
        var m = tr.localToWorldMatrix;
        var center = Vector3.Transform(b.center, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length(), sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float radius = new Vector3(b.extents.X * sx, b.extents.Y * sy, b.extents.Z * sz).Length();
        it.world = m;
        it.center = center;
        it.radius = radius;
        float det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        it.mirrored = det < 0f;
        it.drawable = float.IsFinite(radius) && float.IsFinite(center.X + center.Y + center.Z);
    }

    /// <summary>Repeated static props become instanced groups; done again only when the set of props changes.</summary>
    void FormGroups()
    {
        regroup = false;
        regroupCount++;
        foreach (var g in groups) { g.members.Clear(); groupPool.Add(g); }
        groups.Clear();
        groupIndex.Clear();
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            var it = span[i];
            it.group = null;
            it.candidate = null;
            if (!it.Groupable) continue;
            var key = (it.mesh, it.material);
            if (!groupIndex.TryGetValue(key, out var g))
            {
                if (groupPool.Count > 0) { g = groupPool[^1]; groupPool.RemoveAt(groupPool.Count - 1); }
                else g = new InstanceGroup<TMesh>();
                g.mesh = it.mesh; g.material = it.material;
                groupIndex[key] = g;
                groups.Add(g);
            }
            g.members.Add(it);
            it.candidate = g;
        }
        patches.Clear();
        patchIndex.Clear();
        foreach (var g in groups)
        {
            bool instanced = canInstance && g.members.Count >= RenderRules.MinInstances;
            foreach (var m in g.members)
            {
                m.group = instanced ? g : null;
                if (!instanced) continue;
                var key = ((int)MathF.Floor(m.center.X / PatchSize), (int)MathF.Floor(m.center.Z / PatchSize));
                var lo = m.center - new Vector3(m.radius);
                var hi = m.center + new Vector3(m.radius);
                if (!patchIndex.TryGetValue(key, out var patch))
                {
                    patch = new Patch { min = lo, max = hi };
                    patchIndex[key] = patch;
                    patches.Add(patch);
                }
                patch.min = Vector3.Min(patch.min, lo);
                patch.max = Vector3.Max(patch.max, hi);
                patch.members.Add(m);
            }
        }
        foreach (var patch in patches)
        {
            var culled = new Member[patch.members.Count];
            for (int i = 0; i < culled.Length; i++)
            {
                var m = patch.members[i];
                culled[i] = new Member { center = m.center, radius = m.radius, keep = m.keep, layerBit = m.layerBit, item = m };
            }
            patch.culled = culled;
        }
        groupPool.Clear();
    }

    /// <summary>
    /// Sorts what <paramref name="v"/> sees into opaque (near first), transparent (far first) and
    /// the visible instances of each group, laid out group by group in <see cref="instances"/>.
    /// </summary>
    public void Cull(in CameraView v)
    {
        opaque.Clear();
        transparent.Clear();
        groupVisible.Clear();
        foreach (var g in groups) { g.visibleCount = 0; g.nearest = float.MaxValue; }
        var camPos = v.position;
        foreach (var it in singles) CullOne(it, v);
        foreach (var patch in patches)
        {
            var nearest = Vector3.Clamp(camPos, patch.min, patch.max);
            if (Vector3.Distance(nearest, camPos) > v.cullDistance || !v.frustum.BoxVisible(patch.min, patch.max)) continue;
            foreach (ref readonly var m in patch.culled.AsSpan()) CullMember(m, v);
        }
        SortByDistance(opaque, camPos, nearFirst: true);
        SortByDistance(transparent, camPos, nearFirst: false);

        int offset = 0;
        foreach (var g in groups) { g.visibleStart = offset; offset += g.visibleCount; g.visibleCount = 0; }
        if (instances.Length < offset) instances = new Matrix4x4[Math.Max(offset, instances.Length * 2)];
        foreach (var it in groupVisible)
        {
            var g = it.group!;
            instances[g.visibleStart + g.visibleCount++] = it.world;
        }
        instanceCount = offset;
    }

    void CullOne(QueueItem<TMesh> it, in CameraView v)
    {
        if ((it.layerBit & v.cullingMask) == 0) return;
        float dist = Vector3.Distance(it.center, v.position);
        float near = MathF.Max(0f, dist - it.radius);
        if (near > v.cullDistance) return;
        float px = v.orthographic ? it.radius * v.projScale : it.radius * v.projScale / MathF.Max(near, 0.01f);
        var g = it.group;
        bool small = g != null && it.radius < RenderRules.SmallPropRadius;
        if (px < (small ? v.minSmallRadiusPx : RenderRules.MinScreenRadius)) return;
        // grass and small props thin out with distance whatever the zoom: through a scope they
        // would otherwise stay big enough on screen to be drawn out to the fog, by the thousand
        if (small && it.keep >= v.vegetationDensity * RenderRules.SmallPropFade(near)) return;
        if (!v.frustum.SphereVisible(it.center, it.radius)) return;
        if (g != null)
        {
            g.visibleCount++;
            g.nearest = MathF.Min(g.nearest, near);
            groupVisible.Add(it);
        }
        else if (it.material.transparent) transparent.Add(it);
        else opaque.Add(it);
    }

    /// <summary><see cref="CullOne"/> for an instanced prop, from its patch's copy of what culling needs.</summary>
    void CullMember(in Member m, in CameraView v)
    {
        if ((m.layerBit & v.cullingMask) == 0) return;
        float dist = Vector3.Distance(m.center, v.position);
        float near = MathF.Max(0f, dist - m.radius);
        if (near > v.cullDistance) return;
        float px = v.orthographic ? m.radius * v.projScale : m.radius * v.projScale / MathF.Max(near, 0.01f);
        bool small = m.radius < RenderRules.SmallPropRadius;
        if (px < (small ? v.minSmallRadiusPx : RenderRules.MinScreenRadius)) return;
        if (small && m.keep >= v.vegetationDensity * RenderRules.SmallPropFade(near)) return;
        if (!v.frustum.SphereVisible(m.center, m.radius)) return;
        var g = m.item.group!;
        g.visibleCount++;
        g.nearest = MathF.Min(g.nearest, near);
        groupVisible.Add(m.item);
    }

    float[] sortKeys = new float[256];
    QueueItem<TMesh>[] sortItems = new QueueItem<TMesh>[256];

    void SortByDistance(List<QueueItem<TMesh>> list, Vector3 camPos, bool nearFirst)
    {
        int n = list.Count;
        if (n < 2) return;
        if (sortKeys.Length < n) { sortKeys = new float[n * 2]; sortItems = new QueueItem<TMesh>[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            float d = Vector3.Distance(list[i].center, camPos);
            sortKeys[i] = nearFirst ? d : -d;
            sortItems[i] = list[i];
        }
        Array.Sort(sortKeys, sortItems, 0, n);
        for (int i = 0; i < n; i++) { list[i] = sortItems[i]; sortItems[i] = null!; }
    }

    /// <summary>The chunks of every terrain <paramref name="v"/> sees, each at the detail it needs.</summary>
    public void SelectTerrain(in CameraView v, Func<Terrain, TerrainMesh?> chunksOf)
    {
        terrainDraws.Clear();
        var camPos = v.position;
        foreach (var t in terrains)
        {
            if ((v.cullingMask & (1 << (t.gameObject.layer & 31))) == 0) continue;
            var tm = chunksOf(t);
            if (tm == null || tm.chunks.Length == 0) continue;
            var origin = t.transform.position;
            float cellSize = t.terrainData.cellSize;
            var chunks = tm.chunks;
            for (int i = 0; i < chunks.Length; i++)
            {
                var c = chunks[i];
                var mn = c.min + origin;
                var mx = c.max + origin;
                var nearest = Vector3.Clamp(camPos, mn, mx);
                float d = Vector3.Distance(nearest, camPos);
                if (d > v.cullDistance || !v.frustum.BoxVisible(mn, mx)) continue;
                float pxPerUnit = v.orthographic ? v.projScale : v.projScale / MathF.Max(d, 0.01f);
                int lod = RenderRules.LodFor(c.lodError, pxPerUnit, v.terrainErrorPx, pxPerUnit * cellSize);
                terrainDraws.Add(new TerrainDraw { terrain = t, chunk = i, lod = lod });
            }
        }
    }

    /// <summary>The particles <paramref name="v"/> sees, far first (they are blended).</summary>
    public void CullParticles(in CameraView v)
    {
        int n = 0;
        var camPos = v.position;
        foreach (var ps in particleSystems)
        {
            if ((v.cullingMask & (1 << (ps.gameObject.layer & 31))) == 0) continue;
            foreach (ref readonly var p in ps.particles)
            {
                float r = p.size * 0.5f;
                if (!(r > 0f) || p.color.a <= 0f) continue;
                float d = Vector3.Distance(p.position, camPos);
                if (d - r > v.cullDistance || !v.frustum.SphereVisible(p.position, r)) continue;
                if (n == particles.Length) { Array.Resize(ref particles, n * 2); Array.Resize(ref particleKeys, n * 2); }
                particleKeys[n] = -d;
                particles[n++] = new QueuedParticle { position = p.position, size = p.size, distance = d, color = p.color };
            }
        }
        particleCount = n;
        // by key, far first: a comparer would cost a delegate every frame
        if (n > 1) Array.Sort(particleKeys, particles, 0, n);
    }

    float[] particleKeys = new float[256];
}
