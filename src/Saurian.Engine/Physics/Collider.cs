using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Base of every shape the physics layer knows. A collider takes part while it is enabled and its object
/// is active; its world shape is rebuilt only when its transform (or a field) changed since last time.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    /// <summary>The body this collider moves with, if any (on this object or a parent).</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the shape.</summary>
    public virtual Bounds bounds
    {
        get
        {
            if (_gameObject == null) return default;
            EnsureShape();
            return Bounds.FromMinMax(_min, _max);
        }
    }

    internal PhysicsWorld? _world;
    internal int _index = -1, _proxy = -1, _id;
    internal WorldShape _shape;
    internal Vector3 _min, _max;
    internal Transform? _tr;
    int _version = int.MinValue;
    Rigidbody? _body;
    int _bodyEpoch = -1;
    Transform? _bodyParent;

    /// <summary>Rebuilds <see cref="_shape"/> and the world box from the current transform and fields.</summary>
    internal abstract void BuildShape(Transform t);
    /// <summary>True when a shape field differs from what the last build used.</summary>
    internal abstract bool ParamsChanged();

    internal void EnsureShape()
    {
        var t = _tr ??= _gameObject.transform;
        if (t.version == _version && !ParamsChanged()) return;
        Rebuild(t);
    }

    /// <summary>The per-query check, kept small so the sweep over all colliders stays cheap.</summary>
    internal bool Stale => _tr!.version != _version || ParamsChanged();

    internal void Rebuild(Transform t)
    {
        _version = t.version;
        _shape.radius = 0f; // clears the "broken" mark of an earlier bad transform
        BuildShape(t);
        if (!float.IsFinite(_min.X + _min.Y + _min.Z + _max.X + _max.Y + _max.Z))
        {
            // a broken transform must not poison the tree; such a shape is simply never hit
            _min = _max = Vector3.Zero;
            _shape.radius = float.NaN;
        }
        if (_proxy >= 0) _world!.tree.Move(_proxy, _min, _max);
    }

    internal void ForceRebuild() => _version = int.MinValue;

    /// <summary>The body this collider belongs to, cached until bodies come or go or the object is re-parented.</summary>
    internal Rigidbody? Body
    {
        get
        {
            int epoch = _world?._bodyEpoch ?? -2;
            var t = _tr ??= _gameObject.transform;
            if (epoch != _bodyEpoch || !ReferenceEquals(t._parent, _bodyParent))
            {
                _bodyEpoch = epoch;
                _bodyParent = t._parent;
                _body = null;
                for (var p = t; p != null; p = p._parent)
                {
                    var rb = p.gameObject.GetComponent<Rigidbody>();
                    if (rb is not null) { _body = rb; break; }
                }
            }
            return _body;
        }
    }

    /// <summary>A body or a walking controller: such colliders raise trigger events.</summary>
    internal bool IsMover => this is CharacterController || Body is not null;

    // --- registration ---------------------------------------------------------------------

    internal void UpdateRegistration()
    {
        var go = _gameObject;
        bool want = go != null && !_destroyed && enabled && go.activeInHierarchy && go._runtime != null && !go._destroyed;
        if (want && _world == null) go!._runtime!.physics.Register(this);
        else if (!want && _world != null) _world.Unregister(this);
    }

    internal override void OnHierarchyActiveChanged(bool active) => UpdateRegistration();
    internal override void OnEnabledChanged() => UpdateRegistration();
    internal override void OnRemoved() => _world?.Unregister(this);

    // --- narrow phase ---------------------------------------------------------------------

    /// <summary>
    /// Casts a ray (radius 0) or a sphere along a unit direction. Starting inside counts as a hit at 0 only
    /// when <paramref name="allowInside"/> is set (as game queries do, shapes the cast starts in are skipped).
    /// </summary>
    internal bool Cast(Vector3 o, Vector3 d, float radius, float maxT, bool allowInside, out float t, out Vector3 n, out Vector3 point)
    {
        ref var s = ref _shape;
        point = default;
        t = 0f; n = default;
        if (float.IsNaN(s.radius)) return false;
        switch (s.kind)
        {
            case ShapeKind.Sphere:
                if (!Geo.RaySphere(o, d, s.center, s.radius + radius, maxT, allowInside, out t, out n)) return false;
                point = radius > 0f ? s.center + n * s.radius : o + d * t;
                return true;
            case ShapeKind.Capsule:
                if (!Geo.RayCapsule(o, d, s.p0, s.p1, s.radius + radius, maxT, allowInside, out t, out n)) return false;
                point = radius > 0f ? Geo.ClosestOnSegment(o + d * t, s.p0, s.p1) + n * s.radius : o + d * t;
                return true;
            case ShapeKind.Box:
                if (radius <= 0f)
                {
                    if (!Geo.RayBox(o, d, s, maxT, allowInside, out t, out n)) return false;
                    point = o + d * t;
                    return true;
                }
                return Geo.SphereCastBox(o, d, radius, s, maxT, allowInside, out t, out n, out point);
            case ShapeKind.HeightField:
            {
                var hf = ((TerrainCollider)this).field;
                var lo = o - s.center;
                bool hit = radius <= 0f
                    ? hf.Raycast(lo, d, maxT, out t, out n)
                    : hf.SphereCast(lo, d, radius, maxT, allowInside, out t, out n, out point);
                if (!hit) return false;
                point = radius <= 0f ? o + d * t : point + s.center;
                return true;
            }
        }
        t = 0f; n = default;
        return false;
    }

    internal bool OverlapsSphere(Vector3 c, float r)
    {
        ref var s = ref _shape;
        switch (s.kind)
        {
            case ShapeKind.Sphere: { float rr = s.radius + r; return (c - s.center).LengthSquared() <= rr * rr; }
            case ShapeKind.Capsule: { float rr = s.radius + r; return (c - Geo.ClosestOnSegment(c, s.p0, s.p1)).LengthSquared() <= rr * rr; }
            case ShapeKind.Box: return Geo.SqrDistPointBox(c, s) <= r * r;
            case ShapeKind.HeightField: return ((TerrainCollider)this).field.OverlapSphere(c - s.center, r);
        }
        return false;
    }

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (_gameObject == null) return position;
        EnsureShape();
        ref var s = ref _shape;
        switch (s.kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                var q = s.kind == ShapeKind.Sphere ? s.center : Geo.ClosestOnSegment(position, s.p0, s.p1);
                var v = position - q;
                float l = v.Length();
                return l <= s.radius ? position : q + v * (s.radius / l);
            }
            case ShapeKind.Box: return Geo.ClosestOnBox(position, s);
            case ShapeKind.HeightField:
            {
                var hf = ((TerrainCollider)this).field;
                if (!hf.valid) return position;
                var l = position - s.center;
                l.X = Math.Clamp(l.X, 0f, hf.size);
                l.Z = Math.Clamp(l.Z, 0f, hf.size);
                float h = hf.Sample(l.X, l.Z);
                if (l.Y > h) l.Y = h;
                return l + s.center;
            }
        }
        return position;
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (_gameObject == null || !(maxDistance >= 0f)) return false;
        var d = Vec3.Normalize(ray.direction);
        if (d == Vector3.Zero) return false;
        EnsureShape();
        if (!Cast(ray.origin, d, 0f, maxDistance, false, out float t, out var n, out var p)) return false;
        hitInfo = new RaycastHit { point = p, normal = n, distance = t, collider = this };
        return true;
    }

    internal static void SphereBounds(Collider c, Vector3 center, float r)
    {
        c._min = center - new Vector3(r);
        c._max = center + new Vector3(r);
    }

    internal static void CapsuleBounds(Collider c, Vector3 p0, Vector3 p1, float r)
    {
        c._min = Vector3.Min(p0, p1) - new Vector3(r);
        c._max = Vector3.Max(p0, p1) + new Vector3(r);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
