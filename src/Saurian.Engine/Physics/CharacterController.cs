using System.Numerics;

namespace Saurian.Engine;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// Walking body: an upright capsule that moves with sliding along obstacles, climbs steps up to
/// stepOffset and slopes up to slopeLimit, and stands on the terrain.
/// </summary>
public sealed class CharacterController : Collider
{
    public Vector3 center = new(0, 1, 0);
    public float radius = 0.4f;
    public float height = 2f;
    public float slopeLimit = 45f;
    public float stepOffset = 0.3f;
    public float skinWidth = 0.02f;
    /// <summary>Moves shorter than this are skipped (as the usual engine does).</summary>
    public float minMoveDistance = 0.001f;
    public bool isGrounded { get; internal set; }
    public Vector3 velocity { get; internal set; }
    public CollisionFlags collisionFlags { get; private set; }

    Vector3 _builtCenter;
    float _builtRadius, _builtHeight;
    float _fallSpeed;
    bool _warnedInactive;

    internal override bool ParamsChanged() => center != _builtCenter || radius != _builtRadius || height != _builtHeight;

    internal override void BuildShape(Transform t)
    {
        _builtCenter = center; _builtRadius = radius; _builtHeight = height;
        var ls = Vector3.Abs(t.lossyScale);
        ref var s = ref _shape;
        s.kind = ShapeKind.Capsule;
        s.center = t.TransformPoint(center);
        s.radius = MathF.Abs(radius) * MathF.Max(ls.X, ls.Z);
        // the capsule stays upright whatever the object's rotation
        float half = MathF.Max(MathF.Abs(height) * ls.Y * 0.5f - s.radius, 0f);
        s.p0 = s.center - new Vector3(0f, half, 0f);
        s.p1 = s.center + new Vector3(0f, half, 0f);
        CapsuleBounds(this, s.p0, s.p1, s.radius);
    }

    /// <summary>Whether a collider stops this controller.</summary>
    internal bool Blocks(Collider c)
    {
        if (ReferenceEquals(c, this) || c.isTrigger || c._shape.kind == ShapeKind.HeightField || float.IsNaN(c._shape.radius)) return false;
        if (!_world!.LayersCollide(_gameObject.layer, c._gameObject.layer)) return false;
        // what the walker carries (its gun, its camera rig) never blocks it
        return !c._tr!.IsChildOf(_tr!);
    }

    float Skin => MathF.Max(skinWidth, 0.001f);
    float CosSlope => MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * Mathf.Deg2Rad);

    public CollisionFlags Move(Vector3 motion)
    {
        var w = _world;
        if (w == null || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            if (w == null && !_warnedInactive)
            {
                _warnedInactive = true;
                Debug.LogWarning($"CharacterController.Move called on inactive controller '{name}'; it does not move.");
            }
            return CollisionFlags.None;
        }
        var tr = transform;
        float dt = runtime.time.deltaTime;
        if (motion.LengthSquared() < minMoveDistance * minMoveDistance)
        {
            velocity = Vector3.Zero;
            return collisionFlags;
        }
        w.SyncTransforms();
        var start = tr.position;
        var off0 = _shape.p0 - start;
        var off1 = _shape.p1 - start;
        float r = _shape.radius;
        float skin = Skin, cos = CosSlope;
        bool wasGrounded = isGrounded;
        var flags = CollisionFlags.None;

        var pos = Depenetrate(start, off0, off1, r);
        var horiz = new Vector3(motion.X, 0f, motion.Z);
        float vert = motion.Y;

        // up: rise by the step height first so low ledges pass under the capsule
        float lift = 0f;
        if (wasGrounded && stepOffset > 0f && horiz.LengthSquared() > 1e-10f)
        {
            lift = SweepFree(pos, off0, off1, r, Vector3.UnitY, stepOffset, out _);
            pos.Y += lift;
        }
        if (vert > 0f)
        {
            float up = SweepFree(pos, off0, off1, r, Vector3.UnitY, vert, out bool blocked);
            pos.Y += up;
            if (blocked) flags |= CollisionFlags.Above;
        }

        var sideStart = pos;
        pos = Slide(pos, off0, off1, r, horiz, cos, ref flags);

        // down: undo the lift, apply the fall, and (when walking) follow the ground down a step
        float want = lift + MathF.Max(0f, -vert);
        float snap = wasGrounded && vert <= 0f ? MathF.Max(stepOffset, 0f) : 0f;
        if (want + snap > 0f)
        {
            float footBefore = start.Y + off0.Y - r;
            if (w.SweepCapsule(this, pos + off0, pos + off1, r, -Vector3.UnitY, want + snap + skin, out float ht, out var hn, out var hp))
            {
                float d = MathF.Max(ht - skin, 0f);
                // a ledge no higher than a step is stood on even where the capsule meets its edge at a steep angle
                bool step = lift > 0f && hp.Y >= footBefore - skin && hp.Y <= footBefore + stepOffset + skin;
                if (hn.Y >= cos - 1e-4f || step)
                {
                    pos.Y -= d;
                    flags |= CollisionFlags.Below;
                }
                else
                {
                    // too steep to stand on: come down what the move allows and slide off with the rest of the fall
                    float down = MathF.Min(d, want);
                    pos.Y -= down;
                    float slide = MathF.Min(want - down, MathF.Max(0f, -vert));
                    var off = new Vector3(hn.X, 0f, hn.Z);
                    if (slide > 0f && off.LengthSquared() > 1e-8f) pos = Slide(pos, off0, off1, r, Vector3.Normalize(off) * slide, cos, ref flags);
                    flags |= CollisionFlags.Sides;
                }
            }
            else pos.Y -= want;
        }

        StayOnTerrain(ref pos, start, sideStart, off0, r, vert, wasGrounded, cos, ref flags);

        tr.position = pos;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        collisionFlags = flags;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Moves at a speed (per second) along the ground; gravity pulls while airborne. Vertical speed is ignored.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = runtime.time.deltaTime;
        var g = _world?.gravity ?? new Vector3(0f, -9.81f, 0f);
        if (isGrounded) _fallSpeed = MathF.Min(_fallSpeed, 0f);
        _fallSpeed += g.Y * dt;
        if (isGrounded && _fallSpeed < g.Y * dt) _fallSpeed = g.Y * dt;
        Move(new Vector3(speed.X, _fallSpeed, speed.Z) * dt);
        if (isGrounded) _fallSpeed = 0f;
        return isGrounded;
    }

    /// <summary>How far the capsule can go (up to dist) before it touches something.</summary>
    float SweepFree(Vector3 pos, Vector3 off0, Vector3 off1, float r, Vector3 dir, float dist, out bool blocked)
    {
        blocked = _world!.SweepCapsule(this, pos + off0, pos + off1, r, dir, dist + Skin, out float t, out _);
        return blocked ? MathF.Min(MathF.Max(t - Skin, 0f), dist) : dist;
    }

    Vector3 Slide(Vector3 pos, Vector3 off0, Vector3 off1, float r, Vector3 move, float cos, ref CollisionFlags flags)
    {
        var remaining = move;
        float skin = Skin;
        for (int i = 0; i < 4; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-5f) break;
            var dir = remaining / dist;
            if (!_world!.SweepCapsule(this, pos + off0, pos + off1, r, dir, dist + skin, out float ht, out var hn))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Min(MathF.Max(ht - skin, 0f), dist);
            pos += dir * travel;
            remaining = dir * (dist - travel);
            if (hn.Y >= cos - 1e-4f) flags |= CollisionFlags.Below;
            else if (hn.Y < -0.5f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            if (hn.Y < cos - 1e-4f && hn.Y > -0.5f)
            {
                // a wall or a slope too steep: slide along it sideways, never up it
                var nh = new Vector3(hn.X, 0f, hn.Z);
                if (nh.LengthSquared() > 1e-8f) nh = Vector3.Normalize(nh);
                var flat = new Vector3(remaining.X, 0f, remaining.Z);
                remaining = flat - nh * MathF.Min(Vector3.Dot(flat, nh), 0f);
            }
            else remaining -= hn * Vector3.Dot(remaining, hn);
        }
        return pos;
    }

    /// <summary>Pushes the capsule out of colliders it already overlaps (something moved into it).</summary>
    Vector3 Depenetrate(Vector3 pos, Vector3 off0, Vector3 off1, float r)
    {
        var w = _world!;
        for (int iter = 0; iter < 3; iter++)
        {
            var a = pos + off0; var b = pos + off1;
            int n = w.Collect(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
            var push = Vector3.Zero;
            for (int i = 0; i < n; i++)
            {
                var c = w.Candidate(i);
                if (!Blocks(c)) continue;
                ref var s = ref c._shape;
                bool hit = s.kind == ShapeKind.Box
                    ? Geo.RoundBoxPenetration(a, b, r, s, out var nrm, out float depth)
                    : Geo.RoundRoundPenetration(a, b, r, s.p0, s.p1, s.radius, out nrm, out depth);
                if (!hit || depth <= 1e-4f) continue;
                push += nrm * (depth + 1e-4f);
                a += nrm * (depth + 1e-4f); b += nrm * (depth + 1e-4f);
            }
            if (push == Vector3.Zero) break;
            pos += push;
        }
        return pos;
    }

    /// <summary>Keeps the feet on the height field: lifts out of rising ground, blocks slopes too steep, follows it down.</summary>
    void StayOnTerrain(ref Vector3 pos, Vector3 start, Vector3 sideStart, Vector3 off0, float r, float vert, bool wasGrounded, float cos, ref CollisionFlags flags)
    {
        var w = _world!;
        float footOff = off0.Y - r;
        var probe = pos + new Vector3(off0.X, 0f, off0.Z);
        float h = w.GroundHeight(probe, out var n, out _);
        if (float.IsNaN(h)) return;
        float foot = pos.Y + footOff;
        float skin = Skin;
        if (foot < h)
        {
            float hBefore = w.GroundHeight(start + new Vector3(off0.X, 0f, off0.Z), out _, out _);
            bool climbing = !float.IsNaN(hBefore) && h > hBefore + 1e-4f;
            if (n.Y < cos - 1e-4f && climbing && (pos.X != sideStart.X || pos.Z != sideStart.Z))
            {
                // too steep to walk up: keep only the part of the step that goes along the slope
                var uphill = new Vector3(-n.X, 0f, -n.Z);
                if (uphill.LengthSquared() > 1e-8f) uphill = Vector3.Normalize(uphill);
                var step = new Vector3(pos.X - sideStart.X, 0f, pos.Z - sideStart.Z);
                step -= uphill * MathF.Max(Vector3.Dot(step, uphill), 0f);
                pos.X = sideStart.X + step.X;
                pos.Z = sideStart.Z + step.Z;
                flags |= CollisionFlags.Sides;
                probe = pos + new Vector3(off0.X, 0f, off0.Z);
                float h2 = w.GroundHeight(probe, out _, out _);
                if (!float.IsNaN(h2)) h = h2;
                foot = pos.Y + footOff;
            }
            if (foot < h) pos.Y += h - foot;
            flags |= CollisionFlags.Below;
        }
        else if ((flags & CollisionFlags.Below) == 0 && wasGrounded && vert <= 0f && foot - h <= MathF.Max(stepOffset, 0f) + skin)
        {
            pos.Y -= foot - h;
            flags |= CollisionFlags.Below;
        }
        else if (foot - h <= skin) flags |= CollisionFlags.Below;
    }
}
