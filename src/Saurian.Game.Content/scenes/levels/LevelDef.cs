namespace Saurian.Game.Content;

/// <summary>
/// One creature of a level and its behaviour settings. Positions are world positions on the
/// ground (y is the terrain height there); the flyer's position is the first node of its flight.
/// </summary>
public sealed class CreaturePlacement
{
    /// <summary>Species index (see <see cref="Species"/>).</summary>
    public int Species;
    public Vector3 Position;
    /// <summary>Heading in degrees about Y (0 = +Z).</summary>
    public float Yaw;
    /// <summary>Starting behaviour state as its integer: 0 Idle (walks to the waypoint after the delay), 2 Run (runs there), 7 Eat (stays put).</summary>
    public int StartState;
    public float mf_Health = 100f;
    /// <summary>Walking speed in metres per second (for a flyer, its speed along the flight path).</summary>
    public float mf_WalkSpeed;
    /// <summary>Factor on the walking speed when fleeing or charging.</summary>
    public float mf_RunSpeed;
    public float mf_StartDelay;
    /// <summary>Where it walks at the start of the hunt (its own position when it starts eating).</summary>
    public Vector3 Waypoint;
    /// <summary>Where it flees to once alerted (used when <see cref="Is_RunAway"/> is set).</summary>
    public Vector3 Refuge;
    public bool Is_RunAway;
    public bool Is_Attack;
    public float Attack_Dist;
    public bool Is_BodyShot;
    /// <summary>Scenery of a species the level does not ask for: killing it does not count.</summary>
    public bool IsDecoy;
    /// <summary>Flight nodes of a pterosaur (a closed loop; first node = <see cref="Position"/>), null for ground creatures.</summary>
    public Vector3[]? FlightPath;

    public bool IsTarget => !IsDecoy;
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(FlightPath))]
    public bool IsFlyer => FlightPath != null;
    public Quaternion Rotation => Quat.Euler(0f, Yaw, 0f);
}

/// <summary>
/// Two scenery creatures that walk to meeting points and fight there. They do not turn, so each
/// faces its opponent from the start; they are not targets and take no damage.
/// </summary>
public sealed class FightingPair
{
    public int SpeciesA, SpeciesB;
    public Vector3 StartA, StartB;
    public Vector3 TargetA, TargetB;
    public float YawA, YawB;
    public float WalkSpeed;
}

/// <summary>
/// An armed poacher: he walks (or runs) from <see cref="Start"/> to <see cref="End"/> after a delay, pauses
/// at the ends, and once the alarm is up runs for the nearest of his <see cref="Covers"/> and fires from there.
/// </summary>
public sealed class PoacherPlacement
{
    public Vector3 Start, End;
    public Vector3[] Covers = Array.Empty<Vector3>();
    /// <summary>0 patrols between the points, 1 runs to the end and takes cover there.</summary>
    public int AnimationCount;
    public float Speed = 1.6f;
    public int Starting_Time = 1;
    public int ShootDelay = 4;
}

/// <summary>Everything one level of a hunt world needs: objective, limits, markers, creatures.</summary>
public sealed class LevelDef
{
    /// <summary>A standing player's eye above the feet: on foot the camera stands this far above <see cref="PlayerPos"/>.</summary>
    public const float EyeHeight = 1.6f;
    /// <summary>A seated player's eye above the seat.</summary>
    public const float SeatedEyeHeight = 0.8f;
    /// <summary>Height above the jeep's ground of the rear bench the rider sits on during a jeep hunt.</summary>
    public const float JeepSeatHeight = 1.65f;
    /// <summary>How far behind the jeep's middle the rear bench is (the roll bar stands between it and the front seats).</summary>
    public const float JeepSeatBack = 0.9f;
    /// <summary>The rider's eye above the jeep's ground (bench plus seated eye).</summary>
    public const float JeepEyeHeight = JeepSeatHeight + SeatedEyeHeight;
    /// <summary>The rider's seat and eye in the jeep's own frame.</summary>
    public static Vector3 JeepSeat => new(0f, JeepSeatHeight, -JeepSeatBack);
    public static Vector3 JeepEye => new(0f, JeepEyeHeight, -JeepSeatBack);

    public int Theme;
    /// <summary>Level number within the theme, 1-based.</summary>
    public int Level;
    public string Objective_Text = "";
    /// <summary>Kills needed per species, in species index order (14 entries).</summary>
    public int[] Counts = new int[Species.Count];
    /// <summary>Time limit in seconds.</summary>
    public int TimeLimit;
    /// <summary>Coins paid for the objective.</summary>
    public int Reward;

    /// <summary>Where the player stands: on the ground, or on a jeep hunt on the jeep's rear bench at its start (<see cref="JeepSeat"/> from <see cref="VehiclePos"/>).</summary>
    public Vector3 PlayerPos;
    public float PlayerYaw;

    /// <summary>The level opens with a drive in the safari vehicle along <see cref="PathNodes"/>.</summary>
    public bool Is_SafariLevel;
    /// <summary>The player hunts from the jeep, which drives from <see cref="VehiclePos"/> to the last path node.</summary>
    public bool Is_SafariMovement;
    /// <summary>Creatures arriving at their waypoints fight there; fighting pairs are present.</summary>
    public bool Is_Fighting;

    /// <summary>Start of the safari vehicle (intro drive) or of the hunting jeep.</summary>
    public Vector3 VehiclePos;
    public float VehicleYaw;
    /// <summary>Drive path on the ground; for an intro drive it ends near the player marker, for a jeep hunt its last node is where the jeep stops.</summary>
    public Vector3[] PathNodes = Array.Empty<Vector3>();
    /// <summary>Seconds the intro drive is laid out for (the hunt opens 10.5 s after it starts); its paths are 80-110 m.</summary>
    public const float IntroDriveSeconds = 10f;
    /// <summary>Jeep speed in metres per second and seconds before it starts (vehicle hunts).</summary>
    public float JeepSpeed;
    public float JeepDelay;

    public List<CreaturePlacement> Creatures = new();
    public List<FightingPair> FightingPairs = new();
    /// <summary>Poachers to stop besides the creatures (each one is needed to finish the level).</summary>
    public List<PoacherPlacement> Poachers = new();

    public Quaternion PlayerRotation => Quat.Euler(0f, PlayerYaw, 0f);
    public Quaternion VehicleRotation => Quat.Euler(0f, VehicleYaw, 0f);
    /// <summary>Where the player's camera stands when the hunt opens: a standing eye above the feet, or the seated rider's eye on the jeep.</summary>
    public Vector3 PlayerEye => Is_SafariMovement ? VehiclePos + Vector3.Transform(JeepEye, VehicleRotation) : PlayerPos + new Vector3(0f, EyeHeight, 0f);
    public Vector3 JeepTarget => PathNodes.Length > 0 ? PathNodes[^1] : VehiclePos;
    public int TotalTargets => Counts.Sum();
    public IEnumerable<CreaturePlacement> Targets => Creatures.Where(c => c.IsTarget);

    public override string ToString() => $"theme {Theme} level {Level}: {Objective_Text}";
}
