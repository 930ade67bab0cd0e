namespace Saurian.Game;

public class Test : Behaviour
{
    public static Test myScript;
    public override void Awake() => myScript = this;
}
