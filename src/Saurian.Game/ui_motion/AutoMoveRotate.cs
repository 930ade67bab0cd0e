/*
 * Publishes the most recently awakened instance through myScript and moves or rotates nothing
 * itself.
 */
namespace Saurian.Game;

public class AutoMoveRotate : Behaviour
{
    [ThreadStatic] public static AutoMoveRotate myScript;
    static AutoMoveRotate() => RuntimeStatics.Register(() => { myScript = null!; });
    public override void Awake() => myScript = this;
}
