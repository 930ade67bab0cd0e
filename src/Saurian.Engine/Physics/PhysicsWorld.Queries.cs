/*
 * Answers ray, swept-sphere and overlap queries against the world's colliders. The ray and sphere
 * overloads end in Cast for the nearest hit or CastAll for a sorted list; both check the ray, call
 * SyncTransforms, then walk the tree with a struct visitor that filters and tests colliders.
 * Overlap queries go through OverlapSphereInternal, which takes its candidates from Collect
 * instead. CastAll and the overlap queries share hitBuffer and hitCount, so their callers copy
 * results out before the next query overwrites them.
 */
using System.Numerics;

namespace Saurian.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Keeps the best hit so far. It is passed to the tree by ref, so found and hit survive from
    /// visit to visit and Cast can read them afterwards. Visit returns the distance limit to go on
    /// with: maxT unchanged after a rejection, or the new hit's distance, which narrows the search.
    /// </summary>
    struct NearestCast : ITreeRayVisitor
    {
        public Vector3 o, d;
        public float radius;
        public int mask;
        public bool triggers;
        public RaycastHit hit;
        public bool found;

        public float Visit(Collider c, float maxT)
        {
            // With the default mask ~4, a collider on layer 2 gives 4 & ~4 = 0 and is passed over.
            // Triggers also need the triggers flag, whatever their layer.
            if (((1 << c._gameObject.layer) & mask) == 0 || (c.isTrigger && !triggers)) return maxT;
            if (!c.Cast(o, d, radius, maxT, false, out float t, out var n, out var p)) return maxT;
            // At equal distances the hit found first stays.
            if (found && t >= hit.distance) return maxT;
            hit = new RaycastHit { point = p, normal = n, distance = t, collider = c };
            found = true;
            return t;
        }
    }

    /// <summary>
    /// Collects hits instead of choosing one. Visit hands back maxT even after a hit, because
    /// shrinking the limit would lose the colliders behind it. The world reference is there so that
    /// the struct can reach AddHit.
    /// </summary>
    struct AllCast : ITreeRayVisitor
    {
        public Vector3 o, d;
        public float radius;
        public int mask;
        public bool triggers;
        public PhysicsWorld world;

        public float Visit(Collider c, float maxT)
        {
            if (((1 << c._gameObject.layer) & mask) == 0 || (c.isTrigger && !triggers)) return maxT;
            if (c.Cast(o, d, radius, maxT, false, out float t, out var n, out var p))
                world.AddHit(new RaycastHit { point = p, normal = n, distance = t, collider = c });
            return maxT;
        }
    }

    /// <summary>
    /// Scratch space reused between queries to avoid allocating. It doubles when full and does not
    /// shrink; hitCount says how many entries the running query has written.
    /// </summary>
    RaycastHit[] hitBuffer = new RaycastHit[16];
    int hitCount;

    void AddHit(in RaycastHit h)
    {
        if (hitCount == hitBuffer.Length) Array.Resize(ref hitBuffer, hitBuffer.Length * 2);
        hitBuffer[hitCount++] = h;
    }

    /// <summary>
    /// Normalizes the direction so that distances are world units however long the caller's vector
    /// was. Adding the origin's components tests all three at once, since a NaN or infinity in one
    /// makes the sum non-finite.
    /// </summary>
    static bool PrepareRay(ref Vector3 direction, ref float maxDistance, Vector3 origin)
    {
        direction = Vec3.Normalize(direction);
        if (direction == Vector3.Zero || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        // Zero and positive infinity both pass; infinity is the default and means no limit.
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        return true;
    }

    // --- rays -------------------------------------------------------------------------------

    /// <summary>Nearest hit along the ray within maxDistance on the masked layers; triggers are ignored unless asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
        => Cast(origin, direction, 0f, out hit, maxDistance, layerMask, hitTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
        => Cast(ray.origin, ray.direction, 0f, out hit, maxDistance, layerMask, hitTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
        => Cast(origin, direction, 0f, out _, maxDistance, layerMask, hitTriggers);

    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
        => Cast(ray.origin, ray.direction, 0f, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>True when something lies between the two points; the hit is the one nearest to start.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
    {
        // The difference goes in unnormalized, since Cast normalizes it, and its length becomes
        // the limit. From (0,0,0) to (0,0,5) the ray runs along (0,0,1) for at most 5.
        var d = end - start;
        return Cast(start, d, 0f, out hit, d.Length(), layerMask, hitTriggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
        => Linecast(start, end, out _, layerMask, hitTriggers);

    /// <summary>Sweeps a sphere along the ray; the hit point lies on the collider's surface. Colliders the sphere starts in are skipped.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
    {
        // Written as a negated comparison so that NaN is refused too; radius < 0 would let it
        // through. A radius of 0 is accepted and acts as a plain ray.
        if (!(radius >= 0f)) { hit = default; return false; }
        return Cast(origin, direction, radius, out hit, maxDistance, layerMask, hitTriggers);
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
        => SphereCast(ray.origin, radius, ray.direction, out hit, maxDistance, layerMask, hitTriggers);

    public bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
        => SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Shared end of the single-hit queries. The hit is cleared first so that each failing path
    /// returns a default one, and transforms are synced before the tree is walked so that the test
    /// sees current positions.
    /// </summary>
    bool Cast(Vector3 origin, Vector3 direction, float radius, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!PrepareRay(ref direction, ref maxDistance, origin)) return false;
        SyncTransforms();
        var v = new NearestCast { o = origin, d = direction, radius = radius, mask = layerMask, triggers = hitTriggers };
        tree.Raycast(origin, direction, maxDistance, radius, ref v);
        if (!v.found) return false;
        hit = v.hit;
        return true;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
    {
        int n = CastAll(origin, direction, 0f, maxDistance, layerMask, hitTriggers);
        // The copy is needed because hitBuffer is overwritten by the next query.
        return n == 0 ? Array.Empty<RaycastHit>() : hitBuffer.AsSpan(0, n).ToArray();
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, hitTriggers);

    /// <summary>Like RaycastAll into a caller's buffer (nearest first); returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
    {
        // CastAll has already sorted the full list, so a results array that is too short receives
        // the nearest hits. With 5 hits and room for 3, the nearest 3 are written and 3 is
        // returned; with spare room, entries past n are left as they were.
        int n = Math.Min(CastAll(origin, direction, 0f, maxDistance, layerMask, hitTriggers), results.Length);
        Array.Copy(hitBuffer, results, n);
        return n;
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
    {
        if (!(radius >= 0f)) return Array.Empty<RaycastHit>();
        int n = CastAll(origin, direction, radius, maxDistance, layerMask, hitTriggers);
        return n == 0 ? Array.Empty<RaycastHit>() : hitBuffer.AsSpan(0, n).ToArray();
    }

    /// <summary>
    /// Fills hitBuffer from index 0 and returns the count. The entries stay valid only until the
    /// next query that resets hitCount.
    /// </summary>
    int CastAll(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, bool hitTriggers)
    {
        hitCount = 0;
        if (!PrepareRay(ref direction, ref maxDistance, origin)) return 0;
        SyncTransforms();
        var v = new AllCast { o = origin, d = direction, radius = radius, mask = layerMask, triggers = hitTriggers, world = this };
        tree.Raycast(origin, direction, maxDistance, radius, ref v);
        // few hits: insertion sort, and no comparer allocations
        for (int i = 1; i < hitCount; i++)
        {
            // Distances 5, 2, 3 become 2, 5, 3 and then 2, 3, 5. The strict comparison leaves
            // equal distances in the order they were visited.
            var h = hitBuffer[i];
            int j = i - 1;
            while (j >= 0 && hitBuffer[j].distance > h.distance) { hitBuffer[j + 1] = hitBuffer[j]; j--; }
            hitBuffer[j + 1] = h;
        }
        // Drops collider references left behind by an earlier, longer cast, so the buffer does not
        // keep them alive. After 5 hits and then 2, slots 2 to 4 are cleared.
        for (int i = hitCount; i < hitBuffer.Length && hitBuffer[i].collider is not null; i++) hitBuffer[i] = default;
        return hitCount;
    }

    // --- overlaps ---------------------------------------------------------------------------

    int OverlapSphereInternal(Vector3 center, float radius, int layerMask, bool hitTriggers, bool firstOnly)
    {
        hitCount = 0;
        // An infinite radius is refused here as well, since it would make the search box
        // unbounded.
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z + radius)) return 0;
        SyncTransforms();
        int n = Collect(center - new Vector3(radius), center + new Vector3(radius));
        int found = 0;
        for (int i = 0; i < n; i++)
        {
            var c = candidates[i];
            // Each slot is emptied once read so that the shared array holds no stale references.
            // This is why firstOnly skips with continue rather than leaving the loop: the
            // remaining slots still need clearing.
            candidates[i] = null!;
            if (firstOnly && found > 0) continue;
            if (((1 << c._gameObject.layer) & layerMask) == 0 || (c.isTrigger && !hitTriggers)) continue;
            if (!c.OverlapsSphere(center, radius)) continue;
            // Only the collider is filled in; point, normal and distance mean nothing for an
            // overlap. With firstOnly nothing is stored and the result is 0 or 1.
            if (!firstOnly) AddHit(new RaycastHit { collider = c });
            found++;
        }
        return found;
    }

    /// <summary>Colliders touching or inside the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Saurian.Engine.Physics.AllLayers, bool hitTriggers = false)
    {
        int n = OverlapSphereInternal(position, radius, layerMask, hitTriggers, false);
        if (n == 0) return Array.Empty<Collider>();
        var result = new Collider[n];
        // Slots are cleared as they are copied, so the buffer does not hold on to the colliders.
        for (int i = 0; i < n; i++) { result[i] = hitBuffer[i].collider; hitBuffer[i] = default; }
        return result;
    }

    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Saurian.Engine.Physics.AllLayers, bool hitTriggers = false)
    {
        int n = OverlapSphereInternal(position, radius, layerMask, hitTriggers, false);
        int w = Math.Min(n, results.Length);
        // Runs to n rather than w so that slots which did not fit are cleared too. With 5 overlaps
        // and room for 3, three are written and five cleared. The order is that of Collect, not of
        // distance.
        for (int i = 0; i < n; i++) { if (i < w) results[i] = hitBuffer[i].collider; hitBuffer[i] = default; }
        return w;
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Saurian.Engine.Physics.DefaultRaycastLayers, bool hitTriggers = false)
        => OverlapSphereInternal(position, radius, layerMask, hitTriggers, true) > 0;
}
