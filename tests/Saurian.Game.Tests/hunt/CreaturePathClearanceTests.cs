using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

/// <summary>No tree, rock, cactus or bush stands where a creature of a level walks, runs, fights or waits.</summary>
public class CreaturePathClearanceTests
{
    /// <summary>One straight stretch a body of a given size covers on the ground.</summary>
    readonly record struct Leg(string who, Vector3 a, Vector3 b, float radius, float height);

    /// <summary>
    /// Every leg of the level's ground creatures as the level table gives it: to the waypoint, then
    /// to the refuge when it flees or at the player when it charges; the fighting pairs' walks to
    /// their meeting points. A creature that stays where it is has a leg of no length there.
    /// </summary>
    static IEnumerable<Leg> Legs(LevelDef def, Func<int, float> height)
    {
        foreach (var c in def.Creatures.Where(c => !c.IsFlyer))
        {
            var row = SpeciesTable.Of(c.Species);
            string who = row.DisplayName;
            float r = row.BodyRadius, h = height(c.Species);
            yield return new Leg(who + " to its waypoint", c.Position, c.Waypoint, r, h);
            if (c.Is_RunAway) yield return new Leg(who + " fleeing", c.Waypoint, c.Refuge, r, h);
            else if (c.Is_Attack)
            {
                // the charge stops when the player is within reach; on a jeep hunt it runs the jeep down
                // somewhere between the jeep's start and its stop
                foreach (var player in def.Is_SafariMovement ? new[] { def.PlayerPos, def.JeepTarget } : new[] { def.PlayerPos })
                {
                    var to = player - c.Waypoint;
                    to.Y = 0f;
                    float len = to.Length();
                    var end = len > c.Attack_Dist ? c.Waypoint + to * ((len - c.Attack_Dist) / len) : c.Waypoint;
                    yield return new Leg(who + " charging", c.Waypoint, end, r, h);
                }
            }
        }
        // a poacher patrols between his points and runs for one of his covers
        foreach (var p in def.Poachers)
        {
            yield return new Leg("poacher on patrol", p.Start, p.End, PoacherRadius, PoacherHeight);
            foreach (var cover in p.Covers)
                foreach (var from in new[] { p.Start, p.End })
                    yield return new Leg("poacher running for cover", from, cover, PoacherRadius, PoacherHeight);
        }
        foreach (var p in def.FightingPairs)
        {
            yield return new Leg(SpeciesTable.Of(p.SpeciesA).DisplayName + " walking to the fight", p.StartA, p.TargetA, SpeciesTable.Of(p.SpeciesA).BodyRadius, height(p.SpeciesA));
            yield return new Leg(SpeciesTable.Of(p.SpeciesB).DisplayName + " walking to the fight", p.StartB, p.TargetB, SpeciesTable.Of(p.SpeciesB).BodyRadius, height(p.SpeciesB));
        }
    }

    const float PoacherRadius = 0.5f, PoacherHeight = 1.9f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Scenery_is_kept_off_every_creature_path_and_waypoint(int theme)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.MakeCurrent();
        rt.scenes.Register("World", s => WorldBuilder.Build(theme, s));
        rt.scenes.LoadSceneImmediate("World");
        var probe = new SceneryProbe(rt.scenes.activeScene);
        Assert.True(probe.Count > 1000, "no scenery found");
        var ground = WorldTerrain.Get(theme);

        // how tall each species stands, from its model
        var heights = new Dictionary<int, float>();
        float Height(int species)
        {
            if (heights.TryGetValue(species, out float h)) return h;
            var body = CreatureFactory.Build(species);
            float top = body.GetComponentsInChildren<MeshRenderer>().Max(r => r.bounds.max.Y);
            EngineObject.Destroy(body);
            return heights[species] = top;
        }

        var faults = new List<string>();
        int legs = 0;
        foreach (var def in LevelTable.Get(theme))
            foreach (var leg in Legs(def, Height))
            {
                legs++;
                foreach (var (prop, d) in probe.AlongGround(new Vector2(leg.a.X, leg.a.Z), new Vector2(leg.b.X, leg.b.Z), leg.radius, leg.height, ground.Height))
                {
                    // tufts of grass are trodden through
                    if (probe.NameOf(prop).Contains("Grass")) continue;
                    var at = probe.PositionOf(prop);
                    faults.Add($"level {def.Level}: {leg.who} passes {d:F1} m from a {probe.NameOf(prop)} at ({at.X:F1}, {at.Z:F1})");
                }
            }
        Assert.True(legs > 60, $"only {legs} legs");
        Assert.True(faults.Count == 0, $"{faults.Count} props in the way:\n" + string.Join("\n", faults.Take(40)));
    }
}
