/*
 * Two flags choose which mover Update runs, MoveForward or MoveBackward, while Point_Target holds
 * the destination and TempCount decides which mover may react to an arrival. An arrival leads to
 * Pause, whose coroutine swaps the destination and the mover, or to Crouch, which starts a
 * repeating chain of Invoke calls that raises and drops the gun's firing flag. The hurt and dead
 * flags are only read here, from the EnemyDetails on Enemy_Char. Start must run first, as it sets
 * the marker, the first destination and the delayed start.
 */
namespace Saurian.Game;

/// <summary>
/// Drives an armed human: after a start delay it walks (or runs) between two points and pauses at the
/// ends; hurt, or arriving at a run's end, it dashes to the nearest cover, crouches and fires bursts of
/// three short shots at a fixed rhythm. Runners are removed at the end of their run. All positions are
/// local: the character and its points share one parent.
/// </summary>
public class EnemyController_New : Behaviour
{
    [ThreadStatic] public static EnemyController_New? myScript;
    static EnemyController_New() => RuntimeStatics.Register(() => { myScript = null!; });

    public const float CoverSpeed = 8f, CrouchBeforeFire = 2f, BurstLength = 3f, ShotLength = 0.2f, TurnRate = 4f;
    public static readonly float[] ShotTimes = { 1f, 1.5f, 2f };

    public GameObject? Enemy_Char;
    public Animator? Enemy_Animator;
    public GameObject? Point_Start, Point_End, Point_Target;
    public float speed = 2f;
    public bool Is_MoveTo_Point1, Is_MoveTo_Point2;
    public string AnimContrl = "EnemyAnim";
    public int AnimationCount;
    /// <summary>
    /// Leg marker: MoveForward handles an arrival only at 2 and then sets 1, MoveBackward only at 1
    /// and then sets 2, so neither handles the same arrival twice.
    /// </summary>
    public int TempCount;
    public GameObject? Crouch_Point;
    public GameObject[] Points_Crouch = Array.Empty<GameObject>();
    public float[] Distances = Array.Empty<float>();
    public float Dist_Short;
    public GameObject? GunObject;
    public int ShootDelay = 3;
    public float Shoot_Effect;
    public bool Is_OnlyRun;
    public int Starting_Time;
    public EnemyDetails? EnemyDetailsScript;
    public bool Is_LevelFailByHealth;

    EnemyDetails? Details => Enemy_Char != null ? Enemy_Char.GetComponent<EnemyDetails>() : null;
    bool Dead => Details is { Is_Dead: true };
    bool Hurt => Details is { Is_Hurted: true };

    /// <summary>The animator integer this controller writes (kept here too, so it reads without an animator).</summary>
    public int AnimValue;

    /// <summary>
    /// AnimValue is also control state: on arrival a walker that is not Is_OnlyRun pauses at 0 and
    /// crouches at 1, so a new value changes the next arrival.
    /// </summary>
    void SetAnim(int v)
    {
        AnimValue = v;
        Enemy_Animator?.SetInteger(AnimContrl, v);
    }

    public override void Start()
    {
        myScript = this;
        Invoke(IdleToMove, Starting_Time);
        TempCount = 2;
        Point_Target = Point_End;
    }

    public void IdleToMove()
    {
        SetAnim(AnimationCount);
        Is_MoveTo_Point1 = true;
    }

    public override void Update()
    {
        bool exists = Enemy_Char != null;
        if (Is_MoveTo_Point1 && exists) MoveForward();
        else if (Is_MoveTo_Point2 && exists) MoveBackward();
        // a developer's shortcut to send the enemy to cover
        if (Debug.isDebugBuild && Input.GetKeyDown(KeyCode.A)) Check_CrouchPoint();
    }

    bool OnTarget => Enemy_Char != null && Point_Target != null
        && (Enemy_Char.transform.localPosition - Point_Target.transform.localPosition).LengthSquared() < 1e-8f;

    void Pause(int leg, bool forward)
    {
        TempCount = leg;
        Is_MoveTo_Point1 = Is_MoveTo_Point2 = false;
        SetAnim(25);
        if (!Hurt)
        {
            StartCoroutine(forward ? PlayAnimation(0, 1, true, false) : PlayAnimation(0, 1, false, true));
            return;
        }
        Check_CrouchPoint();
        // the mover that goes with the leg marker, so the run ends in the crouch
        Is_MoveTo_Point1 = leg == 2;
        Is_MoveTo_Point2 = leg == 1;
    }

    /// <summary>
    /// Clearing both flags keeps Update from moving the character. The first shot comes 3 s after
    /// this call: CrouchBeforeFire plus the first entry of ShotTimes.
    /// </summary>
    void Crouch(int leg)
    {
        TempCount = leg;
        Is_MoveTo_Point1 = Is_MoveTo_Point2 = false;
        SetAnim(3);
        if (Enemy_Char != null && Point_Target != null) Enemy_Char.transform.localRotation = Point_Target.transform.localRotation;
        Invoke(Crouch_ToShoot, CrouchBeforeFire);
    }

    public void MoveForward()
    {
        if (Dead || Enemy_Char == null) return;
        if (OnTarget && TempCount == 2)
        {
            TempCount = 1;
            if (AnimValue == 0 && !Is_OnlyRun) Pause(1, true);
            else if (AnimValue == 1)
            {
                if (Is_OnlyRun) { Destroy(gameObject); return; }
                Crouch(1);
            }
            else if (Is_OnlyRun) { Destroy(gameObject); return; }
        }
        Step(1);
    }

    public void MoveBackward()
    {
        if (Dead || Enemy_Char == null) return;
        if (OnTarget && TempCount == 1)
        {
            TempCount = 2;
            if (AnimValue == 0 && !Is_OnlyRun) Pause(2, false);
            else if (AnimValue == 1 && !Is_OnlyRun) Crouch(2);
        }
        Step(2);
    }

    void Step(int noTurnLeg)
    {
        if (Enemy_Char == null || Point_Target == null) return;
        var t = Enemy_Char.transform;
        var goal = Point_Target.transform.localPosition;
        t.localPosition = Vec3.MoveTowards(t.localPosition, goal, speed * Time.deltaTime);
        // Once a mover has handled an arrival the marker equals noTurnLeg, so this step leaves the
        // rotation alone, including the one Crouch has just copied from the point.
        if (TempCount == noTurnLeg) return;
        var d = goal - t.localPosition;
        d.Y = 0f;
        // Slerp covers a share of the remaining angle, 4 × 0.02 = 8 % in a 0.02 s frame. The
        // length test keeps a zero vector out of LookRotation on arrival.
        if (d.LengthSquared() > 1e-8f) t.localRotation = Quat.Slerp(t.localRotation, Quat.LookRotation(d), TurnRate * Time.deltaTime);
    }

    public IEnumerator PlayAnimation(int AnimationCount, int delayTime, bool Is_MoveToPoint1, bool Is_MoveToPoint2)
    {
        yield return null;
        if (Hurt) TakeCover(Is_MoveToPoint1, Is_MoveToPoint2);
        // Integer division: the 1 that Pause passes gives 0 here, so the pause of about one second
        // comes from the later wait.
        yield return new WaitForSeconds(delayTime / 2);
        if (Hurt)
        {
            TakeCover(Is_MoveToPoint1, Is_MoveToPoint2);
            yield break;
        }
        yield return new WaitForSeconds(delayTime);
        if (Hurt)
        {
            TakeCover(Is_MoveToPoint1, Is_MoveToPoint2);
            yield break;
        }
        if (Is_MoveToPoint1)
        {
            Point_Target = Point_End;
            MoveForward();
        }
        else
        {
            Point_Target = Point_Start;
            MoveBackward();
        }
        // The flags cross over: after Pause(1, true) the marker is 1, so MoveBackward has to run
        // next, being the mover that reacts to an arrival at 1.
        Is_MoveTo_Point1 = Is_MoveToPoint2;
        Is_MoveTo_Point2 = Is_MoveToPoint1;
        SetAnim(0);
    }

    void TakeCover(bool p1, bool p2)
    {
        Check_CrouchPoint();
        Is_MoveTo_Point1 = p2;
        Is_MoveTo_Point2 = p1;
    }

    /// <summary>
    /// Sets the destination, speed and animation but no mover flag, so the character goes there
    /// only while one is set. Without crouch points it returns before changing any of them; a null
    /// entry gets float.MaxValue and is not chosen.
    /// </summary>
    public void Check_CrouchPoint()
    {
        if (Enemy_Char == null || Points_Crouch.Length == 0) return;
        if (Distances.Length != Points_Crouch.Length) Distances = new float[Points_Crouch.Length];
        var at = Enemy_Char.transform.localPosition;
        Dist_Short = float.MaxValue;
        for (int i = 0; i < Points_Crouch.Length; i++)
        {
            Distances[i] = Points_Crouch[i] != null ? Vec3.Distance(Points_Crouch[i].transform.localPosition, at) : float.MaxValue;
            Dist_Short = MathF.Min(Dist_Short, Distances[i]);
        }
        ShortDist_Index();
    }

    /// <summary>
    /// Needs Distances and Dist_Short fresh from Check_CrouchPoint. Exact float equality works
    /// because Dist_Short is a copy of one of the entries.
    /// </summary>
    public void ShortDist_Index()
    {
        // the last of equally near points wins
        for (int i = 0; i < Points_Crouch.Length; i++)
            if (Distances[i] == Dist_Short && Points_Crouch[i] != null) Point_Target = Points_Crouch[i];
        speed = CoverSpeed;
        SetAnim(1);
    }

    /// <summary>
    /// With ShootDelay 3 a cycle lasts 6 s: shots at 1, 1.5 and 2 s, CrouchFireToCrouch at 3 s, and
    /// this method again at 6 s unless the character is dead by then.
    /// </summary>
    public void Crouch_ToShoot()
    {
        if (!Is_OnlyRun)
        {
            SetAnim(5);
            foreach (var t in ShotTimes) Invoke(Enemy_Shoot_On, t);
            Invoke(CrouchFireToCrouch, BurstLength);
        }
        else Invoke(Enemy_Shoot_Off, ShotLength);
    }

    EnemyGunShoot? Gun => GunObject != null ? GunObject.GetComponent<EnemyGunShoot>() : null;

    public void Enemy_Shoot_On()
    {
        if (Dead) return;
        var g = Gun;
        if (g != null) g.Is_Shooting = true;
        // EnemyGunShoot counts a shot when the flag rises, so it must drop before the next one:
        // 0.2 s up, with 0.5 s between shots.
        Invoke(Enemy_Shoot_Off, ShotLength);
    }

    public void Enemy_Shoot_Off()
    {
        var g = Gun;
        if (g != null) g.Is_Shooting = false;
    }

    public void CrouchFireToCrouch()
    {
        SetAnim(3);
        if (!Dead) Invoke(Crouch_ToShoot, ShootDelay);
    }
}
