/*
 * Turns the authored plans of a hunt world, given as flat (x, z) points, into level definitions
 * standing on that world's terrain. Get is the way in: on the first request for a theme it fetches
 * the terrain, runs every plan through Place and caches the result under a lock. Place fills one
 * definition in a fixed order, because the vehicle's pose decides a jeep rider's position, and the
 * finished creature list and player position decide where the player looks. Gait supplies the
 * speeds and reach that a plan leaves unset.
 */
namespace Saurian.Game.Content;

/// <summary>The fifteen levels of each hunt world, placed on that world's terrain.</summary>
public static class LevelTable
{
    public const int LevelsPerTheme = 15;

    // Walking speed and flee/charge factor come from the creature models, whose walk and run cycles
    // are paced for them; the reach of the attack from the species table.
    internal static (float walk, float run, float reach) Gait(int species)
    {
        var s = CreatureTable.species[species];
        return (s.walkSpeed, s.runFactor, s.row.Reach);
    }

    /// <summary>
    /// Indexed directly by theme number, so slot 0 stays empty; a null slot means that theme has
    /// not been built yet.
    /// </summary>
    static readonly LevelDef[]?[] cache = new LevelDef[]?[3];
    static readonly object cacheLock = new();

    /// <summary>The levels of a theme (1 forest, 2 desert), index = level number - 1. Shared: do not modify.</summary>
    public static LevelDef[] Get(int theme)
    {
        // Anything other than 2 becomes the forest, which also keeps the index within the cache.
        theme = theme == 2 ? 2 : 1;
        // Held through the whole build, so callers arriving together wait for one result instead
        // of placing the levels twice.
        lock (cacheLock)
        {
            if (cache[theme] == null)
            {
                var ground = WorldTerrain.Get(theme);
                cache[theme] = LevelPlans.For(theme).Select(p => Place(p, ground)).ToArray();
            }
            // The copy is shallow: replacing an array element leaves the cache alone, but the
            // LevelDef objects are the cached ones, so a change to their fields reaches later
            // callers.
            return (LevelDef[])cache[theme]!.Clone();
        }
    }

    /// <summary>Yaw (degrees about Y, 0 = +Z) of a direction on the ground.</summary>
    public static float YawOf(Vector2 d) => d.LengthSquared() < 1e-8f ? 0f : MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg;

    static LevelDef Place(LevelPlan p, WorldTerrain t)
    {
        Vector3 G(Vector2 v) => t.OnGround(v.X, v.Y);
        var def = new LevelDef
        {
            Theme = p.Theme, Level = p.Level, Objective_Text = p.Objective, TimeLimit = p.Time, Reward = p.Reward,
            PlayerPos = G(p.Player),
            Is_SafariLevel = p.Safari, Is_SafariMovement = p.Movement, Is_Fighting = p.Fighting,
            PathNodes = p.Path.Select(G).ToArray(),
            JeepSpeed = p.JeepSpeed, JeepDelay = p.JeepDelay,
        };
        // Must come before the rider is seated below, which reads VehiclePos and, through
        // VehicleRotation, VehicleYaw.
        if (p.Path.Count > 0)
        {
            def.VehiclePos = def.PathNodes[0];
            def.VehicleYaw = p.Path.Count > 1 ? YawOf(p.Path[1] - p.Path[0]) : 0f;
        }
        else def.VehiclePos = def.PlayerPos;
        // on a jeep hunt the player sits on the jeep's rear bench
        if (p.Movement) def.PlayerPos = def.VehiclePos + Vector3.Transform(LevelDef.JeepSeat, def.VehicleRotation);

        int side = 0;
        foreach (var c in p.Creatures)
        {
            var g = Gait(c.Species);
            // Pace scales the run factor of creatures that flee or charge, and no others: a factor
            // of 2.2 at pace 1.05 gives 2.31, so a 1.6 m/s walker runs at about 3.7 m/s.
            bool moves = c.RunAway || c.Attack;
            var cp = new CreaturePlacement
            {
                Species = c.Species,
                StartState = c.State,
                mf_Health = 100f,
                mf_WalkSpeed = c.WalkSpeed ?? g.walk,
                mf_RunSpeed = (c.RunFactor ?? g.run) * (moves ? p.Pace : 1f),
                mf_StartDelay = c.Delay,
                Is_RunAway = c.RunAway,
                Is_Attack = c.Attack && !c.RunAway,
                Attack_Dist = c.Attack ? c.AttackDist ?? g.reach : 0f,
                Is_BodyShot = c.BodyShot,
                IsDecoy = c.IsDecoy,
            };
            if (c.IsFlyer)
            {
                const int nodes = 8;
                var path = new Vector3[nodes];
                for (int i = 0; i < nodes; i++)
                {
                    // Bearings step by 45 degrees from +Z: clockwise gives 0, 45, 90, the other
                    // way 0, -45, -90. At radius 40 the third node is therefore 40 m to the +X or
                    // -X side of the centre.
                    float a = (c.Clockwise ? i : -i) * 360f / nodes;
                    var xz = c.FlightCentre + LevelPlan.Dir(a) * c.FlightRadius;
                    // Altitude is added to the terrain under each node, so the loop rises and
                    // falls with the ground.
                    path[i] = new Vector3(xz.X, t.Height(xz.X, xz.Y) + c.FlightAltitude, xz.Y);
                }
                cp.FlightPath = path;
                cp.Position = path[0];
                cp.Waypoint = cp.Refuge = path[0];
                // Replaces the plan's default state 7, which would mean staying put to eat.
                cp.StartState = 0;
                cp.Yaw = YawOf(new Vector2(path[1].X - path[0].X, path[1].Z - path[0].Z));
            }
            else
            {
                cp.Position = G(c.Pos);
                // Unset points collapse onto the previous one: no waypoint means the start
                // position, no refuge means the waypoint, leaving legs of zero length.
                cp.Waypoint = c.Waypoint is { } w ? G(w) : cp.Position;
                cp.Refuge = c.Refuge is { } r ? G(r) : cp.Waypoint;
                // An explicit yaw wins, then the walking direction if the waypoint is over 0.1 m
                // away. The side counter advances only in the last case, so walkers don't disturb
                // the alternation: grazers at bearing 90 face 180, then 0.
                var toward = c.Waypoint is { } ww ? ww - c.Pos : Vector2.Zero;
                // grazers stand side-on to the player, alternating left and right
                cp.Yaw = c.Yaw ?? (toward.LengthSquared() > 0.01f ? YawOf(toward) : YawOf(c.Pos - p.Player) + (side++ % 2 == 0 ? 90f : -90f));
            }
            def.Creatures.Add(cp);
        }
        foreach (var f in p.Pairs)
        {
            // Each yaw points from start to meeting point, which has to be right here since the
            // fighters do not turn later.
            def.FightingPairs.Add(new FightingPair
            {
                SpeciesA = f.SpeciesA, SpeciesB = f.SpeciesB,
                StartA = G(f.StartA), StartB = G(f.StartB), TargetA = G(f.TargetA), TargetB = G(f.TargetB),
                YawA = YawOf(f.TargetA - f.StartA), YawB = YawOf(f.TargetB - f.StartB),
                WalkSpeed = f.WalkSpeed,
            });
        }
        foreach (var pp in p.Poachers)
            def.Poachers.Add(new PoacherPlacement
            {
                Start = G(pp.Start), End = G(pp.End), Covers = pp.Covers.Select(G).ToArray(),
                AnimationCount = pp.AnimationCount, Starting_Time = pp.Starting_Time,
            });
        def.Counts = (int[])p.Counts.Clone();

        // face the middle of the targets
        var tg = def.Creatures.Where(c => c.IsTarget).ToList();
        if (tg.Count > 0)
        {
            // Averages starting positions, flyers included and decoys left out; without targets
            // the yaw stays 0.
            var mid = tg.Aggregate(Vector3.Zero, (a, c) => a + c.Position) / tg.Count;
            def.PlayerYaw = YawOf(new Vector2(mid.X - def.PlayerPos.X, mid.Z - def.PlayerPos.Z));
        }
        return def;
    }
}
