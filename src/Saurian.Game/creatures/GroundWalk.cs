namespace Saurian.Game;

/// <summary>
/// Moving over the hunt's terrain: steps are taken across the ground and the height comes from the
/// terrain under the new spot, so walkers keep their feet on the hills instead of cutting through
/// them in straight lines. Without a terrain (flat test grounds) the height stays as it is.
/// </summary>
public static class GroundWalk
{
    /// <summary>The terrain of the loaded world, or null.</summary>
    public static Terrain? Find() => Terrain.activeTerrain;

    /// <summary>Horizontal distance between two points.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>One step of at most <paramref name="maxStep"/> metres across the ground toward the goal.</summary>
    public static Vector3 StepToward(Vector3 from, Vector3 goal, float maxStep, Terrain? ground)
    {
        float dx = goal.X - from.X, dz = goal.Z - from.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        Vector3 p;
        if (d <= maxStep || d == 0f) p = new Vector3(goal.X, from.Y, goal.Z);
        else p = new Vector3(from.X + dx / d * maxStep, from.Y, from.Z + dz / d * maxStep);
        if (ground != null && ground.terrainData != null) p.Y = ground.SampleHeight(p);
        return p;
    }

    /// <summary>Turns to face the goal about the vertical axis only (no nose-up toward a player on a rise).</summary>
    public static void Face(Transform t, Vector3 goal)
    {
        var p = t.position;
        var d = new Vector3(goal.X - p.X, 0f, goal.Z - p.Z);
        if (d.LengthSquared() < 1e-8f) return;
        t.rotation = Quat.LookRotation(d, Vector3.UnitY);
    }
}
