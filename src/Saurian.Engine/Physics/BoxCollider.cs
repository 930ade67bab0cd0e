/*
 * Turns a local center and size into a world-space oriented box and its enclosing axis-aligned
 * bounds, recording the fields used so ParamsChanged can report later edits.
 */
using System.Numerics;

namespace Saurian.Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    Vector3 _builtCenter, _builtSize;

    internal override bool ParamsChanged() => center != _builtCenter || size != _builtSize;

    internal override void BuildShape(Transform t)
    {
        _builtCenter = center; _builtSize = size;
        var rot = t.rotation;
        ref var s = ref _shape;
        s.kind = ShapeKind.Box;
        s.center = t.TransformPoint(center);
        s.ax = Vector3.Transform(Vector3.UnitX, rot);
        s.ay = Vector3.Transform(Vector3.UnitY, rot);
        s.az = Vector3.Transform(Vector3.UnitZ, rot);
        s.he = Vector3.Abs(size * t.lossyScale) * 0.5f;
        // Each world axis adds the reach of all three box axes: half extents of 1 turned 45° about
        // Y reach about 1.41 along X.
        var e = Vector3.Abs(s.ax) * s.he.X + Vector3.Abs(s.ay) * s.he.Y + Vector3.Abs(s.az) * s.he.Z;
        _min = s.center - e;
        _max = s.center + e;
    }
}
