using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Collides with a height field (the terrain): its own data, or else the data of the Terrain on the same
/// object, with the grid's corner at the object's position. Call TerrainData.MarkModified after editing heights.
/// </summary>
public sealed class TerrainCollider : Collider
{
    public TerrainData? terrainData;

    internal readonly HeightField field = new();

    internal TerrainData? Data => terrainData ?? GetComponent<Terrain>()?.terrainData;

    internal override bool ParamsChanged() => !field.Matches(Data);

    internal override void BuildShape(Transform t)
    {
        var d = Data;
        if (!field.Matches(d)) field.Rebuild(d, name);
        ref var s = ref _shape;
        s.kind = ShapeKind.HeightField;
        s.center = t.position;
        if (!field.valid)
        {
            _min = _max = s.center;
            return;
        }
        _min = s.center + new Vector3(0f, field.minH, 0f);
        _max = s.center + new Vector3(field.size, field.maxH, field.size);
    }

    /// <summary>Ground height under a world position, or NaN off the field.</summary>
    internal float HeightAt(Vector3 world, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        if (!field.valid) return float.NaN;
        var l = world - _shape.center;
        if (!field.Contains(l.X, l.Z)) return float.NaN;
        normal = field.Normal(l.X, l.Z);
        return field.Sample(l.X, l.Z) + _shape.center.Y;
    }
}
