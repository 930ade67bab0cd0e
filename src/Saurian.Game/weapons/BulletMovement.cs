namespace Saurian.Game;

/// <summary>Holds the object a scripted bullet heads for; scenes read and set it.</summary>
public class BulletMovement : Behaviour
{
    public static BulletMovement? myScript;
    public GameObject? Target;

    public override void Awake() => myScript = this;
}
