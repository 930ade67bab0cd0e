namespace Saurian.Game;

/// <summary>Marks the on-screen stick of the walking player; scenes find it through the singleton.</summary>
public class FPSJoyStick : Behaviour
{
    [ThreadStatic] public static FPSJoyStick? myScript;
    static FPSJoyStick() => RuntimeStatics.Register(() => { myScript = null!; });

    public override void Awake() => myScript = this;
}
