namespace Saurian.Engine;

/// <summary>
/// What the renderer draws: the mesh renderers, terrains, particle systems and world texts that are enabled and
/// active in the hierarchy, kept up to date as they switch on and off (as cameras and colliders
/// are), so drawing a frame never walks the whole scene. Order is not meaningful.
/// </summary>
public sealed class RendererRegistry
{
    readonly List<MeshRenderer> meshes = new();
    readonly List<Terrain> terrains = new();
    readonly List<ParticleSystem> particles = new();
    readonly List<TextMesh> texts = new();

    public IReadOnlyList<MeshRenderer> meshRenderers => meshes;
    public IReadOnlyList<Terrain> terrainList => terrains;
    public IReadOnlyList<ParticleSystem> particleSystems => particles;
    public IReadOnlyList<TextMesh> textMeshes => texts;

    /// <summary>Bumped whenever something joins or leaves, so caches built from the lists know to refresh.</summary>
    public int version { get; private set; }

    internal void Update(MeshRenderer c, ref int slot) => Update(meshes, c, ref slot, static (r, i) => r._renderSlot = i);
    internal void Update(Terrain c, ref int slot) => Update(terrains, c, ref slot, static (r, i) => r._renderSlot = i);
    internal void Update(ParticleSystem c, ref int slot) => Update(particles, c, ref slot, static (r, i) => r._renderSlot = i);
    internal void Update(TextMesh c, ref int slot) => Update(texts, c, ref slot, static (r, i) => r._renderSlot = i);

    void Update<T>(List<T> list, T c, ref int slot, Action<T, int> setSlot) where T : Component
    {
        var go = c._gameObject;
        bool want = go != null && !c._destroyed && c.enabled && go.activeInHierarchy && !go._destroyed;
        if (want == slot >= 0) return;
        version++;
        if (want)
        {
            slot = list.Count;
            list.Add(c);
            return;
        }
        // swap the last one into the hole
        int at = slot, last = list.Count - 1;
        slot = -1;
        if (at != last)
        {
            var moved = list[last];
            list[at] = moved;
            setSlot(moved, at);
        }
        list.RemoveAt(last);
    }

    /// <summary>Registers or unregisters a drawable component after its state may have changed.</summary>
    internal static void Refresh(Component c)
    {
        var rt = c._gameObject?._runtime;
        if (rt == null) return;
        switch (c)
        {
            case MeshRenderer m: rt.renderers.Update(m, ref m._renderSlot); break;
            case Terrain t: rt.renderers.Update(t, ref t._renderSlot); break;
            case ParticleSystem p: rt.renderers.Update(p, ref p._renderSlot); break;
            case TextMesh t: rt.renderers.Update(t, ref t._renderSlot); break;
        }
    }
}
