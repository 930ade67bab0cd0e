namespace Saurian.Game;

/// <summary>Says the player has opened fire; level content raises the flag.</summary>
public class FireStarted : Behaviour
{
    public static FireStarted? myScript;
    public bool Is_FireStarted;

    public override void Awake() => myScript = this;
}
