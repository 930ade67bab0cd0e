namespace Saurian.Game;

/// <summary>Says the player has opened fire; level content raises the flag.</summary>
public class FireStarted : Behaviour
{
    [ThreadStatic] public static FireStarted? myScript;
    static FireStarted() => RuntimeStatics.Register(() => { myScript = null!; });
    public bool Is_FireStarted;

    public override void Awake() => myScript = this;
}
