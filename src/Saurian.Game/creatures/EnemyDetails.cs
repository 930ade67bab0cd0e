namespace Saurian.Game;

/// <summary>An armed human's own record: name, hit points, hurt and dead flags.</summary>
public class EnemyDetails : Behaviour
{
    [ThreadStatic] public static EnemyDetails? myScript;
    /// <summary>Seconds of the running tween on the enemy's object (read once it runs).</summary>
    [ThreadStatic] public static float SpeedOfEnmey;
    static EnemyDetails() => RuntimeStatics.Register(() => { SpeedOfEnmey = 0f; myScript = null!; });

    public Animator? EnemyAnim;
    public string Enemy_Name = "";
    public int Enemy_Helath = 100;
    public bool Is_Dead;
    public GameObject? Blood_HeadShot;
    public bool Is_Hurted;
    public bool Is_Boss;
    public GameObject? Arrow;
    /// <summary>The running tween on this object, if level content gave it one.</summary>
    public Tween? RunTween;

    public override void Start()
    {
        myScript = this;
        Invoke(Get_TweenTime, 1f);
    }

    public void Get_TweenTime()
    {
        if (RunTween != null && RunTween.IsActive()) SpeedOfEnmey = RunTween.Duration();
    }

    public void SpeedUpEnemyRun()
    {
        if (SpeedOfEnmey <= 0f) return;
        SpeedOfEnmey -= 0.02f;
        if (RunTween == null) return;
        RunTween.duration = SpeedOfEnmey;
        Invoke(SpeedUpEnemyRun, 0.01f);
    }

    public void CheckDead()
    {
        if (Enemy_Helath > 0 || Is_Dead) return;
        EnemyAnim?.SetInteger("AnimationTo", 10);
        Is_Dead = true;
        Arrow?.SetActive(false);
    }

    public void CheckDead2()
    {
        if (Enemy_Helath > 0 || Is_Dead) return;
        Is_Dead = true;
    }
}
