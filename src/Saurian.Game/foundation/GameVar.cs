using Saurian.Engine;

namespace Saurian.Game;

/// <summary>Chooses the look scheme of the assault view: 3 touch, 1 mouse axes, 2 tilt.</summary>
public class GameVar : Behaviour
{
    [ThreadStatic] public static GameVar myScript;
    [ThreadStatic] public static int GameControlles = 1;
    static GameVar() => RuntimeStatics.Register(() => { myScript = null!; GameControlles = 1; });
    public bool Is_Test;

    public override void Awake() => myScript = this;

    public override void Start()
    {
        // Touch look on handhelds; on the desktop the mouse is touch 0, but the axis scheme fits a mouse best.
        GameControlles = OperatingSystem.IsAndroid() ? 3 : 1;
        if (Is_Test) GameControlles = 3;
    }
}
