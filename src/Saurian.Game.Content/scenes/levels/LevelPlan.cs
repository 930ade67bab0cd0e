namespace Saurian.Game.Content;

/// <summary>
/// A level as authored: ground positions as (x, z) only, most of them given as a compass bearing
/// (0 = +Z, 90 = +X) and a distance from the player's marker. <see cref="LevelTable"/> puts
/// everything on the terrain.
/// </summary>
internal sealed class LevelPlan
{
    public readonly int Theme, Level;
    public readonly string Objective;
    public readonly int Time, Reward;
    public readonly Vector2 Player;
    public bool Safari, Movement, Fighting;
    /// <summary>Multiplies flee and charge speeds: the level's pace.</summary>
    public float Pace = 1f;
    public readonly List<Vector2> Path = new();
    public float JeepSpeed, JeepDelay;
    public readonly List<CreaturePlan> Creatures = new();
    public readonly List<PairPlan> Pairs = new();
    public readonly List<PoacherPlan> Poachers = new();
    public readonly int[] Counts = new int[Species.Count];

    public LevelPlan(int theme, int level, string objective, int time, int reward, float px, float pz)
    {
        Theme = theme; Level = level; Objective = objective; Time = time; Reward = reward;
        Player = new Vector2(px, pz);
    }

    /// <summary>How many of a species the objective asks for.</summary>
    public LevelPlan Kill(int species, int n) { Counts[species] += n; return this; }

    /// <summary>A poacher patrolling (or, <paramref name="runs"/>, running) between two points of the hunting ground, with covers (right, ahead pairs).</summary>
    public LevelPlan Poacher(float fromRight, float fromAhead, float toRight, float toAhead, bool runs, int delay, params float[] covers)
    {
        var c = new Vector2[covers.Length / 2];
        for (int i = 0; i < c.Length; i++) c[i] = Local(covers[2 * i], covers[2 * i + 1]);
        Poachers.Add(new PoacherPlan { Start = Local(fromRight, fromAhead), End = Local(toRight, toAhead), Covers = c, AnimationCount = runs ? 1 : 0, Starting_Time = delay });
        return this;
    }

    public static Vector2 Dir(float bearing)
    {
        float r = bearing * Mathf.Deg2Rad;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    public Vector2 At(float bearing, float dist) => Player + Dir(bearing) * dist;

    /// <summary>Centre of the level's hunting ground and its frame: forward points away from the player.</summary>
    public Vector2 ArenaCentre { get; private set; }
    public Vector2 Forward { get; private set; } = Vector2.UnitY;
    public Vector2 Right => new(Forward.Y, -Forward.X);

    /// <summary>Puts the hunting ground at a bearing and distance from the player.</summary>
    public LevelPlan Arena(float bearing, float dist)
    {
        ArenaCentre = At(bearing, dist);
        Forward = Dir(bearing);
        return this;
    }

    /// <summary>A point of the hunting ground: metres to the right of and beyond its centre, as the player sees it.</summary>
    public Vector2 Local(float right, float ahead) => ArenaCentre + Right * right + Forward * ahead;

    /// <summary>A ground creature in the hunting ground; it eats where it stands until told otherwise.</summary>
    public CreaturePlan Add(int species, float right, float ahead)
    {
        var c = new CreaturePlan(this, species, Local(right, ahead));
        Creatures.Add(c);
        return c;
    }

    /// <summary>A pterosaur circling a point of the hunting ground at a height above the ground.</summary>
    public CreaturePlan Fly(float right, float ahead, float radius, float altitude, bool clockwise = true)
    {
        var c = new CreaturePlan(this, Species.Ptera, Local(right, ahead))
        {
            FlightCentre = Local(right, ahead), FlightRadius = radius, FlightAltitude = altitude, Clockwise = clockwise,
        };
        Creatures.Add(c);
        return c;
    }

    /// <summary>The intro drive, as absolute (x, z) pairs; it ends just behind the player marker.</summary>
    public LevelPlan Drive(params float[] xz)
    {
        Safari = true;
        for (int i = 0; i + 1 < xz.Length; i += 2) Path.Add(new Vector2(xz[i], xz[i + 1]));
        return this;
    }

    /// <summary>Metres between the nodes of an intro drive: one terrain cell.</summary>
    public const float DriveNodeSpacing = 4f;

    /// <summary>
    /// The intro drive from a point (bearing, distance from the player) along a gentle curve to a
    /// stop a few metres behind the player marker. Nodes about every 4 m, each put on the ground,
    /// so the vehicle rides over the ground between them instead of cutting through rises.
    /// </summary>
    public LevelPlan DriveFrom(float bearing, float dist, float bulge = 10f)
    {
        Safari = true;
        var a = At(bearing, dist);
        var b = Player - Forward * 7f;
        var mid = (a + b) / 2f;
        var side = new Vector2(b.Y - a.Y, a.X - b.X);
        if (side.LengthSquared() > 0f) side = Vector2.Normalize(side);
        var ctrl = mid + side * bulge;
        int n = Math.Max(5, (int)(Vector2.Distance(a, b) / DriveNodeSpacing) + 1);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            Path.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * ctrl + t * t * b);
        }
        return this;
    }

    /// <summary>A jeep hunt: the jeep starts at the player marker and drives straight along a bearing.</summary>
    public LevelPlan Jeep(float bearing, float dist, float speed, float delay, int nodes = 6)
    {
        Movement = true;
        JeepSpeed = speed; JeepDelay = delay;
        for (int i = 0; i < nodes; i++) Path.Add(At(bearing, dist * i / (nodes - 1)));
        return this;
    }

    /// <summary>
    /// Two scenery creatures meeting at a point of the hunting ground, walking in along an axis
    /// (degrees from the player's right, so 0 = side by side across the view) from
    /// <paramref name="approach"/> metres out.
    /// </summary>
    public LevelPlan Fight(int a, int b, float right, float ahead, float axis = 0f, float gap = 6f, float approach = 18f, float speed = 1.4f)
    {
        Fighting = true;
        var m = Local(right, ahead);
        float r = axis * Mathf.Deg2Rad;
        var d = Right * MathF.Cos(r) + Forward * MathF.Sin(r);
        Pairs.Add(new PairPlan
        {
            SpeciesA = a, SpeciesB = b,
            StartA = m - d * (approach + gap / 2f), TargetA = m - d * (gap / 2f),
            StartB = m + d * (approach + gap / 2f), TargetB = m + d * (gap / 2f),
            WalkSpeed = speed,
        });
        return this;
    }
}

internal sealed class PoacherPlan
{
    public Vector2 Start, End;
    public Vector2[] Covers = Array.Empty<Vector2>();
    public int AnimationCount;
    public int Starting_Time = 1;
}

internal sealed class PairPlan
{
    public int SpeciesA, SpeciesB;
    public Vector2 StartA, StartB, TargetA, TargetB;
    public float WalkSpeed;
}

internal sealed class CreaturePlan
{
    readonly LevelPlan level;
    public readonly int Species;
    public Vector2 Pos;
    public int State = 7;
    public Vector2? Waypoint, Refuge;
    public bool RunAway, Attack, BodyShot, IsDecoy;
    public float? AttackDist, WalkSpeed, RunFactor, Yaw;
    public float Delay;
    public Vector2 FlightCentre;
    public float FlightRadius, FlightAltitude;
    public bool Clockwise;
    public bool IsFlyer => FlightRadius > 0f;

    public CreaturePlan(LevelPlan level, int species, Vector2 pos) { this.level = level; Species = species; Pos = pos; }

    /// <summary>Walks to a point of the hunting ground after the delay, then eats or idles there.</summary>
    public CreaturePlan To(float right, float ahead) { State = 0; Waypoint = level.Local(right, ahead); return this; }
    /// <summary>Runs there instead of walking.</summary>
    public CreaturePlan RunTo(float right, float ahead) { State = 2; Waypoint = level.Local(right, ahead); return this; }
    /// <summary>Once alerted, flees to a point of the hunting ground.</summary>
    public CreaturePlan Flee(float right, float ahead) { RunAway = true; Refuge = level.Local(right, ahead); return this; }
    public CreaturePlan Charge(float? attackDist = null) { Attack = true; AttackDist = attackDist; return this; }
    public CreaturePlan Speed(float walk, float? run = null) { WalkSpeed = walk; RunFactor = run ?? RunFactor; return this; }
    public CreaturePlan Wait(float seconds) { Delay = seconds; return this; }
    public CreaturePlan Decoy() { IsDecoy = true; return this; }
    public CreaturePlan Body() { BodyShot = true; return this; }
    public CreaturePlan Face(float yaw) { Yaw = yaw; return this; }
}
