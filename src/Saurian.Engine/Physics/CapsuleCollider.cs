/*
 * Builds a world-space capsule, held as a segment p0 to p1 plus a radius, along a chosen local
 * axis, and records the fields used so ParamsChanged can report later edits.
 */
using System.Numerics;

namespace Saurian.Engine;

public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction = 1;

    Vector3 _builtCenter;
    float _builtRadius, _builtHeight;
    int _builtDirection;

    internal override bool ParamsChanged() => center != _builtCenter || radius != _builtRadius || height != _builtHeight || direction != _builtDirection;

    internal override void BuildShape(Transform t)
    {
        _builtCenter = center; _builtRadius = radius; _builtHeight = height; _builtDirection = direction;
        // An out-of-range direction falls back to Y, while _builtDirection keeps the raw value so
        // ParamsChanged does not stay true.
        int dir = direction is >= 0 and <= 2 ? direction : 1;
        var ls = Vector3.Abs(t.lossyScale);
        float axisScale = dir == 0 ? ls.X : dir == 1 ? ls.Y : ls.Z;
        float radial = dir == 0 ? MathF.Max(ls.Y, ls.Z) : dir == 1 ? MathF.Max(ls.X, ls.Z) : MathF.Max(ls.X, ls.Y);
        var localAxis = dir == 0 ? Vector3.UnitX : dir == 1 ? Vector3.UnitY : Vector3.UnitZ;
        ref var s = ref _shape;
        s.kind = ShapeKind.Capsule;
        s.center = t.TransformPoint(center);
        s.radius = MathF.Abs(radius) * radial;
        // height includes both caps, so the radius comes off: height 2 and radius 0.5 at scale 1
        // give 0.5; below the diameter it clamps to 0, leaving a sphere.
        float half = MathF.Max(MathF.Abs(height) * axisScale * 0.5f - s.radius, 0f);
        var axis = Vector3.Transform(localAxis, t.rotation);
        s.p0 = s.center - axis * half;
        s.p1 = s.center + axis * half;
        CapsuleBounds(this, s.p0, s.p1, s.radius);
    }
}
