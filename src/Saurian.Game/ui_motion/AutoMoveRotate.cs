namespace Saurian.Game;

public class AutoMoveRotate : Behaviour
{
    public static AutoMoveRotate myScript;
    public override void Awake() => myScript = this;
}
