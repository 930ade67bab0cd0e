namespace Saurian.Game;

/// <summary>
/// A hunted creature: walks to its waypoint, then idles, eats or fights; once the hunt is alerted it
/// flees, charges or stands; takes the player's shots, dies, reports its death and disappears 3 s later.
/// </summary>
public class Dinos_Controller : Behaviour
{
    public enum Dino_State { Idle = 0, Walk = 1, Run = 2, Hurt = 3, Attack = 4, HeadShot_Dead = 5, Normal_Dead = 6, Eat = 7 }

    [ThreadStatic] public static Dinos_Controller _instance;
    static Dinos_Controller() => RuntimeStatics.Register(() => { _instance = null!; });

    public Dino_State m_CurrentDinoState;
    public GameObject? Player;
    public Animator? Dino_Animator;
    public GameObject _target;
    public GameObject RunAway_Target;
    public float mf_Health = 100f;
    public float mf_WalkSpeed = 1.5f;
    public float mf_RunSpeed = 3f;
    public float mf_StartDelay;
    public float mf_WaitTime;
    public bool Is_RunAway;
    public bool Is_Attack;
    public bool Is_HeadShot;
    public bool Is_BodyShot;
    public bool Is_AlreadyHurt;
    public float DistBw_Player;
    public float Attack_Dist = 6f;
    public float Distance;

    /// <summary>Set once the death was reported, so a shot at the body left lying counts for nothing.</summary>
    public bool IsDead { get; private set; }

    /// <summary>Interval of the repeating walk and behaviour steps, seconds.</summary>
    public const float StepInterval = 0.01f;

    /// <summary>Seconds a wounded creature stands before its behaviour goes on; it flinches meanwhile.</summary>
    public const float HurtTime = 0.3f;

    /// <summary>
    /// Seconds of flinch still to show: the animator plays the hurt clip while the creature stands wounded.
    /// The state itself stays <see cref="Dino_State.Idle"/>, as the rest of the hunt reads it.
    /// </summary>
    public float mf_FlinchLeft;
    public bool IsFlinching => mf_FlinchLeft > 0f && m_CurrentDinoState == Dino_State.Idle;

    public override void Awake() => _instance = this;

    // Each repetition covers one interval, so speeds are metres per second at any frame rate
    // (moving by the frame's duration per repetition would run faster the slower the frames).
    static float StepTime => StepInterval;

    // the world's ground: every step lands on it (null on flat test grounds)
    Terrain? ground;

    // Made once: the walk and behaviour calls are asked for and cancelled at every change of
    // behaviour, and a method group would be a new delegate each time.
    Action? moveToPoint, checkNext, gotoNext;
    Action MoveToPointCall => moveToPoint ??= MoveTo_Point;
    Action CheckNextCall => checkNext ??= CheckforNextBehaviour;
    Action GotoNextCall => gotoNext ??= GotoBehaviour;

    public override void Start()
    {
        Dino_Animator = GetComponent<Animator>();
        ground = GroundWalk.Find();
        Player = GameObject.FindWithTag("Player");
        if (m_CurrentDinoState == Dino_State.Idle || m_CurrentDinoState == Dino_State.Run)
            InvokeRepeating(MoveToPointCall, mf_StartDelay, StepInterval);
    }

    public override void Update()
    {
        if (mf_FlinchLeft > 0f) mf_FlinchLeft -= Time.deltaTime;
        if (Dino_Animator == null) return;
        Dino_Animator.SetInteger("AnimCount", (int)(IsFlinching ? Dino_State.Hurt : m_CurrentDinoState));
        if (m_CurrentDinoState == Dino_State.Attack) Dino_Animator.speed = Random.Range(0.2f, 1f);
    }

    /// <summary>
    /// Forest 2, 7 and 15 and desert 8 and 15 are the fighting levels. Only the key of the theme being
    /// played counts: the other theme's stored level says nothing about this hunt.
    /// </summary>
    static bool FightingLevel(PreferenceStore p)
    {
        int theme = StoredValues.Theme(p);
        int n = StoredValues.Level(p, theme);
        return theme == 2 ? n == 8 || n == 15 : n == 2 || n == 7 || n == 15;
    }

    public void MoveTo_Point()
    {
        if (_target == null) { CancelInvoke(MoveToPointCall); return; }
        var goal = _target.transform.position;
        GroundWalk.Face(transform, goal);
        Distance = GroundWalk.FlatDistance(transform.position, goal);
        HuntSound.Steps(transform);
        if (Distance > 0.3f)
        {
            m_CurrentDinoState = m_CurrentDinoState == Dino_State.Run ? Dino_State.Run : Dino_State.Walk;
            transform.position = GroundWalk.StepToward(transform.position, goal, mf_WalkSpeed * StepTime, ground);
            return;
        }
        CancelInvoke(MoveToPointCall);
        int draw = Random.Range(0, 2);
        if (FightingLevel(PlayerPrefs))
        {
            m_CurrentDinoState = Dino_State.Attack;
            // the fighting roar is played at 0.15 of its volume, for this play only
            HuntSound.Voice(transform, CreatureVoice.Kind.Charge, 0.15f);
        }
        else m_CurrentDinoState = draw == 1 ? Dino_State.Eat : Dino_State.Idle;
    }

    public void Next_Behaviour()
    {
        CancelInvoke(CheckNextCall);
        if (mf_Health > 0f)
        {
            m_CurrentDinoState = Dino_State.Idle;
            Invoke(GotoNextCall, 0.3f);
            // the herd answers the shot one by one, not all in the same instant
            HuntSound.Voice(transform, CreatureVoice.Kind.Alert, 1f, runtime.cosmeticRandom.Range(0.25f, 1.4f));
        }
    }

    public void GotoBehaviour() => InvokeRepeating(CheckNextCall, 0.5f, StepInterval);

    public void CheckforNextBehaviour()
    {
        if (m_CurrentDinoState == Dino_State.HeadShot_Dead || m_CurrentDinoState == Dino_State.Normal_Dead) return;
        CancelInvoke(MoveToPointCall);
        if (Is_RunAway)
        {
            if (mf_Health <= 0f || RunAway_Target == null) return;
            m_CurrentDinoState = Dino_State.Run;
            var goal = RunAway_Target.transform.position;
            GroundWalk.Face(transform, goal);
            transform.position = GroundWalk.StepToward(transform.position, goal, mf_RunSpeed * mf_WalkSpeed * StepTime, ground);
            if (HuntSound.IsPlayingFrom(m => m.Sound_DinoAttack, transform)) HuntSound.StopFrom(m => m.Sound_DinoAttack, transform);
            if (GroundWalk.FlatDistance(transform.position, goal) == 0f)
            {
                CancelInvoke(CheckNextCall);
                m_CurrentDinoState = Random.Range(0, 2) == 1 ? Dino_State.Eat : Dino_State.Idle;
            }
        }
        else if (Is_Attack && mf_Health > 0f)
        {
            if (Player == null) return;
            if (m_CurrentDinoState != Dino_State.Run) HuntSound.Voice(transform, CreatureVoice.Kind.Charge);
            m_CurrentDinoState = Dino_State.Run;
            var p = Player.transform.position;
            GroundWalk.Face(transform, p);
            // the charge runs over the ground to the player's feet; the reach is measured across the
            // ground too, so a player on a rise or on the jeep is reached all the same
            transform.position = GroundWalk.StepToward(transform.position, p, mf_RunSpeed * mf_WalkSpeed * StepTime, ground);
            DistBw_Player = GroundWalk.FlatDistance(transform.position, p);
            if (DistBw_Player <= Attack_Dist) AttackPlayer();
        }
    }

    void AttackPlayer()
    {
        CancelInvoke(CheckNextCall);
        HuntSound.StopAll();
        HuntSound.Voice(transform, CreatureVoice.Kind.Charge);
        m_CurrentDinoState = Dino_State.Attack;
        var gm = GameManager.myScript;
        if (gm == null || gm.m_CurrentGameState == GameState.Level_Complete || gm.m_CurrentGameState == GameState.Level_Fail) return;
        gm.m_CurrentGameState = GameState.Level_Fail;
        var cam = Camera.main;
        if (cam != null)
        {
            var g = cam.GetComponent<GrayscaleEffect>() ?? cam.gameObject.AddComponent<GrayscaleEffect>();
            g.enabled = true;
        }
        var pa = PlayAreaManager._instance;
        if (pa != null && pa.Fail_Scratch != null) pa.Fail_Scratch.enabled = true;
        Tweens.To(() => 0f, ChangeVal, 1f, 0.5f).SetTarget(transform).SetEase(Ease.Linear);
        Invoke(Call_LF, 1.8f);
    }

    public void ApplyDamage(int _val, int FromVal)
    {
        // a body left lying for its last 3 s takes no more damage and reports nothing again
        if (IsDead) return;
        CancelInvoke(MoveToPointCall);
        CancelInvoke(CheckNextCall);
        mf_Health -= _val;
        Check_Health();
        HuntSound.Voice(transform, CreatureVoice.Kind.Hurt);
    }

    public void Check_Health()
    {
        if (mf_Health > 0f)
        {
            m_CurrentDinoState = Dino_State.Idle;
            // the jolt shows from this very frame, before the behaviour goes on
            mf_FlinchLeft = HurtTime;
            Dino_Animator?.SetInteger("AnimCount", (int)Dino_State.Hurt);
            InvokeRepeating(CheckNextCall, HurtTime, StepInterval);
            return;
        }
        if (IsDead) return;
        IsDead = true;
        mf_Health = 0f;
        CancelInvoke(CheckNextCall);
        CancelInvoke(MoveToPointCall);
        if (Is_BodyShot)
        {
            if (raycastfire.myscript != null && raycastfire.myscript.Is_BulletFollow) Invoke(Call_Dead, 1f);
            // without the bullet camera there is nothing to wait for: fall at once
            else m_CurrentDinoState = Dino_State.Normal_Dead;
            HideMarker();
            Invoke(Disable_Obj, 3f);
        }
        else
        {
            m_CurrentDinoState = Dino_State.HeadShot_Dead;
            Invoke(Disable_Obj, 3f);
            HideMarker();
        }
        if (raycastfire.myscript != null && raycastfire.myscript.Is_Target && Level_Info._instance != null)
        {
            Level_Info._instance.LastKill = gameObject;
            Level_Info._instance.mi_TotalTargets--;
            Level_Info._instance.CheckTargets();
        }
        CancelInvoke(CheckNextCall);
        CancelInvoke(MoveToPointCall);
    }

    void HideMarker()
    {
        var m = GetComponent<MapMarker>();
        if (m == null) return;
        m.isActive = false;
        m.markerSprite = null;
        m.enabled = false;
    }

    public void Call_Dead() => m_CurrentDinoState = Dino_State.Normal_Dead;
    public void Disable_Obj()
    {
        // the kill that ended the level stays for the complete screen's view of it (when there is one)
        var li = Level_Info._instance;
        if (UI_Handler._instance != null && li != null && li.mi_TotalTargets <= 0 && ReferenceEquals(li.LastKill, gameObject)) return;
        gameObject.SetActive(false);
    }

    public void ChangeVal(float _val)
    {
        var pa = PlayAreaManager._instance;
        if (pa != null && pa.Fail_Scratch != null) pa.Fail_Scratch.fillAmount = _val;
    }

    public void Call_LF() => UI_Handler._instance?.Call_LevelFail();
    public void AfterHurtBehaviour() => CancelInvoke(MoveToPointCall);
}
