namespace Saurian.Game;

public class Test : Behaviour
{
    public static Test myScript;
    static Test() => RuntimeStatics.Register(() => { myScript = null!; });
    public override void Awake() => myScript = this;
}
