namespace Saurian.Game;

/// <summary>Holds the object a scripted bullet heads for; scenes read and set it.</summary>
public class BulletMovement : Behaviour
{
    [ThreadStatic] public static BulletMovement? myScript;
    static BulletMovement() => RuntimeStatics.Register(() => { myScript = null!; });
    public GameObject? Target;

    public override void Awake() => myScript = this;
}
