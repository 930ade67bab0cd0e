namespace Saurian.Game;

/// <summary>Marks the on-screen stick of the walking player; scenes find it through the singleton.</summary>
public class FPSJoyStick : Behaviour
{
    public static FPSJoyStick? myScript;

    public override void Awake() => myScript = this;
}
