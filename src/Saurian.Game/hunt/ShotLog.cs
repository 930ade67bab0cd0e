namespace Saurian.Game;

/// <summary>Where a shot landed, as the result screens' log tells it.</summary>
public enum ShotZone { Miss, Body, Head }

/// <summary>
/// One shot of the level: the species struck (<see cref="ShotLog.NoSpecies"/> for a miss,
/// <see cref="ShotLog.Poacher"/> for a person), the zone, the range in metres (NaN when the ray met
/// nothing) and the coins the shot earned on the result screen.
/// </summary>
public readonly record struct ShotRecord(int Species, ShotZone Zone, float Metres, int Coins);

/// <summary>
/// Every shot of the hunt as the shot resolution settles it, for the short log on the result screens.
/// A fixed ring of the latest shots: recording one allocates nothing.
/// </summary>
public class ShotLog : Behaviour
{
    [ThreadStatic] public static ShotLog? myScript;
    static ShotLog() => RuntimeStatics.Register(() => { myScript = null; });

    public const int NoSpecies = -1, Poacher = -2;
    /// <summary>Shots kept; the screens show fewer.</summary>
    public const int Capacity = 32;

    readonly ShotRecord[] ring = new ShotRecord[Capacity];
    /// <summary>Shots recorded this hunt, also those no longer kept.</summary>
    public int Count { get; private set; }

    public override void Awake() => myScript = this;
    public override void OnDestroy() { if (myScript == this) myScript = null; }

    public void Record(int species, ShotZone zone, float metres, int coins)
    {
        ring[Count % Capacity] = new ShotRecord(species, zone, metres, coins);
        if (Count < int.MaxValue) Count++;
    }

    /// <summary>The last <paramref name="max"/> shots (fewer when fewer were fired), oldest first.</summary>
    public ShotRecord[] Last(int max)
    {
        int n = Math.Clamp(Math.Min(Count, Capacity), 0, Math.Max(0, max));
        var rows = new ShotRecord[n];
        for (int i = 0; i < n; i++) rows[i] = ring[(Count - n + i) % Capacity];
        return rows;
    }
}
