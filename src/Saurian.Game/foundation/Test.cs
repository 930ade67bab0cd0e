/*
 * Publishes the latest awakened instance through a per-thread static, cleared by the registered
 * callback.
 */
namespace Saurian.Game;

public class Test : Behaviour
{
    [ThreadStatic] public static Test myScript;
    static Test() => RuntimeStatics.Register(() => { myScript = null!; });
    public override void Awake() => myScript = this;
}
