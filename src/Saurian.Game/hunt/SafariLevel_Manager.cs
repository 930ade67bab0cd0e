namespace Saurian.Game;

/// <summary>Names the jeep of a vehicle-hunt level; the player rig rides on it.</summary>
public class SafariLevel_Manager : Behaviour
{
    [ThreadStatic] public static SafariLevel_Manager _instance;
    static SafariLevel_Manager() => RuntimeStatics.Register(() => { _instance = null!; });
    public GameObject Jeep_safari;
    public override void Start() => _instance = this;
    public void SetGuntoSafari() { }
}
