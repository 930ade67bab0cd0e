/*
 * Publishes the level's LevelManager through myScript, set in Awake and nulled by the callback
 * registered with RuntimeStatics.
 */
namespace Saurian.Game;

public class LevelManager : Behaviour
{
    [ThreadStatic] public static LevelManager myScript;
    static LevelManager() => RuntimeStatics.Register(() => { myScript = null!; });
    public override void Awake() => myScript = this;
}
