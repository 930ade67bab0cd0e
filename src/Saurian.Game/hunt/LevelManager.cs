namespace Saurian.Game;

public class LevelManager : Behaviour
{
    public static LevelManager myScript;
    public override void Awake() => myScript = this;
}
