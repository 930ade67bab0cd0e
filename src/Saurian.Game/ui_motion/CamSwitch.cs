namespace Saurian.Game;

/// <summary>Cuts between two cameras: the second after 10 s, then back and forth every 12 s for as long as it lives.</summary>
public class CamSwitch : Behaviour
{
    [ThreadStatic] public static CamSwitch? myScript;
    static CamSwitch() => RuntimeStatics.Register(() => { myScript = null!; });
    public GameObject? Cam1, Cam2;

    public const float FirstCut = 10f, Interval = 12f;

    public override void Awake() => myScript = this;

    public override void OnEnable() => Invoke(Cam2_On, FirstCut);

    public void Cam2_On()
    {
        Cam2?.SetActive(true);
        Cam1?.SetActive(false);
        Invoke(Cam1_On, Interval);
    }

    public void Cam1_On()
    {
        Cam1?.SetActive(true);
        Cam2?.SetActive(false);
        Invoke(Cam2_On, Interval);
    }
}
