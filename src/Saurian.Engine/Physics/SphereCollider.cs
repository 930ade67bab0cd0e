/*
 * Turns a local centre and radius into a world-space sphere, remembering both inputs so a later
 * edit to either is noticed.
 */
using System.Numerics;

namespace Saurian.Engine;

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    Vector3 _builtCenter;
    float _builtRadius;

    internal override bool ParamsChanged() => center != _builtCenter || radius != _builtRadius;

    internal override void BuildShape(Transform t)
    {
        // Without this record ParamsChanged would go on reporting a change after the rebuild.
        _builtCenter = center; _builtRadius = radius;
        ref var s = ref _shape;
        s.kind = ShapeKind.Sphere;
        s.center = s.p0 = s.p1 = t.TransformPoint(center);
        // A negative radius counts by its size: -0.5 acts as 0.5.
        s.radius = MathF.Abs(radius) * MaxAbs(t.lossyScale);
        SphereBounds(this, s.center, s.radius);
    }
}
