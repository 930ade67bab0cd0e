using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Colliders, ray casts, triggers and simple bodies of one runtime. Colliders sit in a bounding-volume
/// tree; before every query the shapes whose transform moved are refreshed (a version compare each).
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly Runtime rt;
    public Vector3 gravity = new(0f, -9.81f, 0f);

    internal readonly AabbTree tree = new();
    Collider[] colliders = new Collider[64];
    int colliderCount;
    readonly List<Rigidbody> bodies = new();
    readonly List<TerrainCollider> fields = new();
    readonly int[] layerMasks = new int[32];
    int nextId = 1;

    // bumped when bodies appear or go (colliders re-resolve theirs), when colliders come or go
    // (bodies re-gather theirs) and when a collider leaves (sleeping bodies look again)
    internal int _bodyEpoch, _colliderEpoch, _staticEpoch;

    Collider[] candidates = new Collider[64];
    int candidateCount;

    internal PhysicsWorld(Runtime rt)
    {
        this.rt = rt;
        Array.Fill(layerMasks, -1);
    }

    /// <summary>Instance forms of the layer constants, for code that reaches the world as "Physics".</summary>
    public int DefaultRaycastLayers => Saurian.Engine.Physics.DefaultRaycastLayers;
    public int AllLayers => Saurian.Engine.Physics.AllLayers;
    public int IgnoreRaycastLayer => Saurian.Engine.Physics.IgnoreRaycastLayer;

    /// <summary>Colliders currently taking part (enabled, on active objects).</summary>
    public int colliderCountActive => colliderCount;

    // --- layers -----------------------------------------------------------------------------

    /// <summary>Stops bodies, walkers and triggers of the two layers from touching each other (queries are unaffected).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) return;
        if (ignore) { layerMasks[layer1] &= ~(1 << layer2); layerMasks[layer2] &= ~(1 << layer1); }
        else { layerMasks[layer1] |= 1 << layer2; layerMasks[layer2] |= 1 << layer1; }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 < 32 && (uint)layer2 < 32 && (layerMasks[layer1] & (1 << layer2)) == 0;

    internal bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1 << (b & 31))) != 0;

    // --- registration -----------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c._world != null) return;
        if (c._id == 0) c._id = nextId++;
        c._world = this;
        c._tr = c.transform;
        c.ForceRebuild();
        c.EnsureShape();
        c._proxy = tree.Create(c._min, c._max, c);
        if (colliderCount == colliders.Length) Array.Resize(ref colliders, colliders.Length * 2);
        c._index = colliderCount;
        colliders[colliderCount++] = c;
        if (c is TerrainCollider tc) fields.Add(tc);
        _colliderEpoch++;
    }

    internal void Unregister(Collider c)
    {
        if (c._world != this) return;
        tree.Destroy(c._proxy);
        c._proxy = -1;
        int i = c._index;
        var last = colliders[--colliderCount];
        colliders[i] = last;
        last._index = i;
        colliders[colliderCount] = null!;
        c._index = -1;
        c._world = null;
        if (c is TerrainCollider tc) fields.Remove(tc);
        _colliderEpoch++;
        _staticEpoch++;
    }

    internal void Register(Rigidbody b)
    {
        if (b._world != null) return;
        b._world = this;
        b._index = bodies.Count;
        bodies.Add(b);
        b._collidersEpoch = -1;
        b.WakeUp();
    }

    internal void Unregister(Rigidbody b)
    {
        if (b._world != this) return;
        int i = b._index;
        var last = bodies[^1];
        bodies[i] = last;
        last._index = i;
        bodies.RemoveAt(bodies.Count - 1);
        b._index = -1;
        b._world = null;
        b._contacts.Clear();
    }

    internal void BodiesChanged()
    {
        _bodyEpoch++;
        _colliderEpoch++;
    }

    /// <summary>The colliders that move with a body, gathered again only after colliders or bodies changed.</summary>
    internal List<Collider> CollidersOf(Rigidbody b)
    {
        if (b._collidersEpoch != _colliderEpoch)
        {
            b._collidersEpoch = _colliderEpoch;
            b._colliders.Clear();
            for (int i = 0; i < colliderCount; i++)
                if (ReferenceEquals(colliders[i].Body, b)) b._colliders.Add(colliders[i]);
        }
        return b._colliders;
    }

    /// <summary>Brings every collider's world shape up to date with its transform.</summary>
    public void SyncTransforms()
    {
        var cs = colliders;
        for (int i = 0; i < colliderCount; i++)
        {
            var c = cs[i];
            if (c.Stale) c.Rebuild(c._tr!);
        }
    }

    // --- broad phase helpers ------------------------------------------------------------------

    struct CandidateCollector : ITreeBoxVisitor
    {
        public PhysicsWorld world;
        public void Visit(Collider c) => world.AddCandidate(c);
    }

    void AddCandidate(Collider c)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[candidateCount++] = c;
    }

    /// <summary>Fills the shared candidate buffer with colliders whose tree box overlaps [min, max].</summary>
    internal int Collect(Vector3 min, Vector3 max)
    {
        candidateCount = 0;
        var v = new CandidateCollector { world = this };
        tree.Query(min, max, ref v);
        return candidateCount;
    }

    internal Collider Candidate(int i) => candidates[i];

    /// <summary>Highest terrain under a world position (NaN when no terrain lies there).</summary>
    internal float GroundHeight(Vector3 p, out Vector3 normal, out TerrainCollider? field)
    {
        float best = float.NaN;
        normal = Vector3.UnitY;
        field = null;
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            f.EnsureShape();
            float h = f.HeightAt(p, out var n);
            if (float.IsNaN(h) || (!float.IsNaN(best) && h <= best)) continue;
            best = h; normal = n; field = f;
        }
        return best;
    }

    internal IReadOnlyList<TerrainCollider> Fields => fields;
    internal AabbTree Tree => tree;
}
