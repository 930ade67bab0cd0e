namespace Saurian.Game;

/// <summary>
/// The shore of a world's water: ground within a little height of the water surface is mud, and
/// creatures walking there squelch instead of rustling. One per scene that has water.
/// </summary>
public class MudLine : Behaviour
{
    [ThreadStatic] public static MudLine? _instance;
    static MudLine() => RuntimeStatics.Register(() => { _instance = null; });
    public float WaterLevel = float.NegativeInfinity;
    /// <summary>How far above the water the bank stays muddy, in metres.</summary>
    public float Band = 0.8f;

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public bool IsMud(Vector3 p) => isActiveAndEnabled && p.Y <= WaterLevel + Band;
}
