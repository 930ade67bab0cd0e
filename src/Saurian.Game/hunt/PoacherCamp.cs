namespace Saurian.Game;

/// <summary>
/// The poachers of one level. The player's first shot raises the alarm: every poacher still walking
/// runs for the nearest cover and fires from there. A head shot drops one, a body shot hurts him
/// (he flinches and keeps to cover) and a second one drops him. Every shot they fire costs the player
/// seconds of the level's time, shown on screen. The level is done when its creatures and its poachers are.
/// </summary>
public class PoacherCamp : Behaviour
{
    [ThreadStatic] public static PoacherCamp? _instance;
    static PoacherCamp() => RuntimeStatics.Register(() => { _instance = null!; });

    public const int DefaultPenalty = 2;
    /// <summary>Level seconds one enemy shot costs.</summary>
    public float PenaltyPerShot = DefaultPenalty;
    /// <summary>Seconds the warning stays up after a shot.</summary>
    public float WarningTime = 0.9f;
    public const float FlinchTime = 0.35f;

    public EnemyController_New[] Enemies = Array.Empty<EnemyController_New>();
    /// <summary>Poachers still standing.</summary>
    public int mi_Poachers;
    /// <summary>Poachers the level asks for: those standing when it starts.</summary>
    public int mi_Asked;
    public int shotsTaken;
    public GameObject? Warning;

    FireStarted? fire;
    bool counted, alarmed;
    float warningLeft;
    readonly List<EnemyDetails> flinching = new();

    public override void Awake() => _instance = this;

    public override void Start()
    {
        _instance = this;
        fire = GetComponent<FireStarted>();
        mi_Poachers = 0;
        foreach (var e in Enemies)
        {
            var d = Details(e);
            if (d == null) continue;
            if (!d.Is_Dead) mi_Poachers++;
            var gun = e.GunObject != null ? e.GunObject.GetComponent<EnemyGunShoot>() : null;
            if (gun != null) gun.Fired = OnEnemyShot;
        }
        mi_Asked = mi_Poachers;
        if (Warning != null) Warning.SetActive(false);
    }

    static EnemyDetails? Details(EnemyController_New? e) => e != null && e.Enemy_Char != null ? e.Enemy_Char.GetComponent<EnemyDetails>() : null;

    public override void Update()
    {
        var info = Level_Info._instance;
        // the level's own count is set when it starts; the poachers join it on the first frame
        if (!counted && info != null)
        {
            counted = true;
            info.mi_TotalTargets += mi_Poachers;
        }
        if (fire != null && info != null && info.Is_AlertDinos) fire.Is_FireStarted = true;
        if (!alarmed && fire != null && fire.Is_FireStarted)
        {
            alarmed = true;
            foreach (var e in Enemies) TakeCover(e);
        }
        if (warningLeft > 0f)
        {
            warningLeft -= Time.deltaTime;
            if (warningLeft <= 0f && Warning != null) Warning.SetActive(false);
        }
    }

    /// <summary>A walking poacher drops what he is doing and runs for the nearest cover.</summary>
    public static void TakeCover(EnemyController_New? e)
    {
        var d = Details(e);
        if (e == null || d == null || d.Is_Dead) return;
        // already running for cover or there
        if (e.AnimValue is 1 or 3 or 5) return;
        e.StopAllCoroutines();
        e.CancelInvoke(e.IdleToMove);
        e.Check_CrouchPoint();
        // the mover that goes with the leg marker, so the run ends in the crouch
        e.Is_MoveTo_Point1 = e.TempCount == 2;
        e.Is_MoveTo_Point2 = e.TempCount == 1;
    }

    /// <summary>A shot of the player's landed on a poacher's zone.</summary>
    public static void Shot(raycastfire rf, RaycastHit hit, HitTable.Row row)
    {
        var d = hit.collider.GetComponentInParent<EnemyDetails>();
        if (d == null || d.Is_Dead) return;
        if (rf.BloodPart != null)
        {
            var b = Instantiate(rf.BloodPart, hit.point, Quat.FromToRotation(Vector3.UnitY, hit.normal));
            b.SetActive(true);
        }
        d.Enemy_Helath -= row.Damage;
        d.Is_Hurted = true;
        var camp = _instance;
        d.CheckDead();
        if (d.Is_Dead)
        {
            rf.Shot_Name = row.HeadShot ? "HeadShot" : "BodyShot";
            PlayAreaManager._instance?.Show_ShotProp();
            camp?.Down(d);
            return;
        }
        HuntSound.Play(m => m.Sound_DinoHurt);
        if (camp != null) camp.Flinch(d);
    }

    void Flinch(EnemyDetails d)
    {
        d.EnemyAnim?.SetInteger("AnimationTo", 5);
        flinching.Add(d);
        Invoke(EndFlinch, FlinchTime);
        foreach (var e in Enemies) if (Details(e) == d) TakeCover(e);
    }

    public void EndFlinch()
    {
        foreach (var d in flinching)
            if (d != null && !d.Is_Dead) d.EnemyAnim?.SetInteger("AnimationTo", 0);
        flinching.Clear();
    }

    void Down(EnemyDetails d)
    {
        mi_Poachers = Math.Max(0, mi_Poachers - 1);
        foreach (var e in Enemies)
            if (Details(e) == d && e.GunObject != null && e.GunObject.GetComponent<EnemyGunShoot>() is { } g) g.Is_Shooting = false;
        var info = Level_Info._instance;
        if (info == null || !counted) return;
        info.LastKill = d.gameObject;
        info.mi_TotalTargets--;
        info.CheckTargets();
    }

    void OnEnemyShot(EnemyGunShoot gun)
    {
        var gm = GameManager.myScript;
        if (gm == null || gm.m_CurrentGameState != GameState.InGame) return;
        shotsTaken++;
        var timer = TimerScript._instance;
        if (timer != null && timer.mb_UpdateTime) timer.mf_TimerTime = MathF.Max(0.01f, timer.mf_TimerTime - PenaltyPerShot);
        warningLeft = WarningTime;
        if (Warning != null) Warning.SetActive(true);
    }
}
