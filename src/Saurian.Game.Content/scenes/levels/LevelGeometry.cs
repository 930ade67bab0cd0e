namespace Saurian.Game.Content;

/// <summary>Where a creature of a level will be seen and where it will go, for keeping scenery clear.</summary>
internal static class LevelGeometry
{
    static IEnumerable<Vector3> Along(Vector3 a, Vector3 b, float step, bool includeStart = true)
    {
        float len = Vector3.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Ceiling(len / step));
        for (int i = includeStart ? 0 : 1; i <= n; i++) yield return Vector3.Lerp(a, b, i / (float)n);
    }

    /// <summary>Points the creature's head passes: its walk, its flight to the refuge, its charge (not the last metres), or its flight path.</summary>
    public static IEnumerable<Vector3> HeadPoints(WorldTerrain t, CreaturePlacement c, Vector3 player)
    {
        if (c.FlightPath != null)
        {
            foreach (var p in c.FlightPath) yield return p;
            yield break;
        }
        float head = SpeciesTable.Of(c.Species).HeadHeight;
        Vector3 Head(Vector3 p) => new(p.X, t.Height(p.X, p.Z) + head, p.Z);
        foreach (var p in Along(c.Position, c.Waypoint, 15f)) yield return Head(p);
        if (c.Is_RunAway)
            foreach (var p in Along(c.Waypoint, c.Refuge, 15f, false)) yield return Head(p);
        else if (c.Is_Attack)
        {
            float total = Vector3.Distance(c.Waypoint, player);
            foreach (var p in Along(c.Waypoint, player, 20f, false))
                if (Vector3.Distance(p, player) > 25f && total > 25f) yield return Head(p);
        }
    }

    /// <summary>The straight legs a ground creature walks or runs along.</summary>
    public static IEnumerable<(Vector3 a, Vector3 b)> GroundLegs(CreaturePlacement c, Vector3 player)
    {
        yield return (c.Position, c.Waypoint);
        if (c.Is_RunAway) yield return (c.Waypoint, c.Refuge);
        else if (c.Is_Attack) yield return (c.Waypoint, player);
    }
}
