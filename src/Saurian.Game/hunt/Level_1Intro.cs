namespace Saurian.Game;

/// <summary>Scene hook that starts the level (bound by the scene).</summary>
public class Level_1Intro : Behaviour
{
    [ThreadStatic] public static Level_1Intro _instance;
    static Level_1Intro() => RuntimeStatics.Register(() => { _instance = null!; });
    public override void Start() => _instance = this;
    public void _mEnable_Level() => GameManager.myScript?.Enable_Level();
}
