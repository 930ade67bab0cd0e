namespace Saurian.Game.Content;

/// <summary>
/// Demo mode: plays the hunt by itself through the same input a player gives. It presses Enter on the
/// objective screen, walks through the tutorial's steps on its level, drags the view onto the next living
/// target (mouse = touch 0), rolls the wheel to raise the zoom slider and presses Space when the
/// cross-hair rests on the target's head. It stops at the result screen.
/// </summary>
public class HuntAutoplay : Behaviour, IInputSource
{
    [ThreadStatic] public static HuntAutoplay myScript;
    static HuntAutoplay() => RuntimeStatics.Register(() => { myScript = null!; });

    /// <summary>Zoom-slider value to aim with while no creature is picked (with one, the zoom suits its size and distance).</summary>
    public float zoomTarget = 8f;
    /// <summary>Seconds on one target before body hits are good enough.</summary>
    public float headPatience = 4f;
    /// <summary>Seconds in which the view closes most of its miss on a moving mark.</summary>
    public const float TrackTime = 0.12f;
    /// <summary>Seconds of following each target before the first shot at it (a frame-time bench watches the hunt a while).</summary>
    public float holdFire = LaunchOptions.benchmark ? 3f : 0f;
    /// <summary>Seconds on one target before trying another.</summary>
    public float targetPatience = 12f;
    /// <summary>Set once a result screen is up.</summary>
    public bool finished;
    public int shotsFired;

    /// <summary>0 a beginner .. 1 flawless. Below 1 the player reacts late to each new mark and aims a little off.</summary>
    public float skill = LaunchOptions.autoplaySkill;
    /// <summary>Seconds from picking a mark to the first shot at it, at this skill.</summary>
    public float reactionTime => Skilled ? 0f : Mathf.Lerp(1.6f, 0.25f, skill);
    /// <summary>Spread of the aim around the mark, in pixels of a 720-pixel-high view (so finer through a narrower scope).</summary>
    public float aimErrorPixels => Skilled ? 0f : Mathf.Lerp(40f, 4f, skill);
    bool Skilled => skill >= 1f;
    Vector2 aimOffset;
    Vector2 lastView;
    float lastViewTime = -1f;
    float offsetAge = 99f;

    IInputSource? previous;
    // what the next frame's input says
    Vector2 pointer;
    bool mouseDown;
    readonly List<KeyCode> taps = new();
    float scroll;

    GameObject? target;
    float onTargetTime, waitTimer = 0.8f;
    Vector2 pressPoint;
    bool dragging, regrab;
    float pressRotX, pressRotY;
    Vector2 lastAim;
    float lastAimTime = -1f;
    Vector2 aimRate;
    int tutorialStep;
    // last frame's view and target, to see where both will be when the shot goes off
    Vector3 lastCamPos, lastCamFwd, lastTargetPos;
    GameObject? lastSeen;

    public override void Awake()
    {
        myScript = this;
        previous = runtime.input.source;
        runtime.input.source = this;
        pointer = new Vector2(Screen.width * 0.35f, Screen.height * 0.5f);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(runtime.input.source, this)) runtime.input.source = previous;
    }

    public void Poll(InputFeed feed, float dt)
    {
        previous?.Poll(feed, dt);
        if (finished) return;
        feed.PointerMove(pointer);
        feed.MouseButton(0, mouseDown);
        foreach (var k in taps) feed.KeyTap(k);
        taps.Clear();
        if (scroll != 0f) feed.Scroll(scroll);
        scroll = 0f;
    }

    void Tap(KeyCode k) => taps.Add(k);

    void Release()
    {
        mouseDown = false;
        dragging = false;
        regrab = false;
    }

    public override void Update()
    {
        var gm = GameManager.myScript;
        if (gm == null || finished) return;
        var ui = UI_Handler._instance;
        if (ui != null && (UI_Handler.IsPanelOn(ui.Canvas_LC) || UI_Handler.IsPanelOn(ui.Canvas_LF) || UI_Handler.IsPanelOn(ui.Canvas_Life)))
        {
            Release();
            finished = true;
            return;
        }
        if (Time.timeScale == 0f) return;
        waitTimer -= Time.deltaTime;
        if (gm.Canvas_Objective != null && gm.Canvas_Objective.activeInHierarchy)
        {
            if (waitTimer <= 0f) { Tap(KeyCode.Return); waitTimer = 1f; }
            return;
        }
        var cc = CameraController.myScript;
        var cam = Camera.main;
        if (cc == null || !cc.isActiveAndEnabled || cam == null || gm.m_CurrentGameState != GameState.InGame) { Release(); return; }
        if (gm.Canvas_PlayArea == null || !gm.Canvas_PlayArea.activeInHierarchy) return;
        if (Tutorial(gm)) return;

        if (target == null || !Alive(target) || onTargetTime > targetPatience + holdFire)
        {
            var next = PickTarget(cam.transform.position, target);
            if (next != target) onTargetTime = 0f;
            target = next;
            lastAimTime = -1f;
        }

        var slider = ZoomSlider.myScript != null ? ZoomSlider.myScript.MySlider : null;
        if (slider != null && waitTimer <= 0f)
        {
            float want = target != null ? ZoomFor(target, cam.transform.position) : zoomTarget;
            if (slider.value < want) scroll = 1f;
            else if (slider.value > want + 1f) scroll = -1f;
        }
        if (target == null) { Release(); return; }
        onTargetTime += Time.deltaTime;
        Aim(cc, cam, target);
        // a charger is shot at once, bench or not
        var dc = target.GetComponent<Dinos_Controller>();
        bool charging = dc != null && dc.Is_Attack && dc.m_CurrentDinoState == Dinos_Controller.Dino_State.Run;
        if (onTargetTime >= holdFire + reactionTime || (charging && onTargetTime >= reactionTime)) TryFire(cam, target);
    }

    bool Tutorial(GameManager gm)
    {
        var help = Help_Handler._instance;
        if (!gm.IsTutorialLevel || help == null || gm.Canvas_Tuto == null || !gm.Canvas_Tuto.activeInHierarchy) return false;
        if (!help.Is_SwipeDone)
        {
            // a short horizontal swipe
            switch (tutorialStep)
            {
                case 0: pressPoint = pointer = new Vector2(Screen.width * 0.35f, Screen.height * 0.5f); mouseDown = true; tutorialStep = 1; break;
                case 1: pointer = pressPoint + new Vector2(30f, 0f); tutorialStep = 2; break;
                default: Release(); tutorialStep = 0; break;
            }
            return true;
        }
        if (!help.Is_MapDone)
        {
            Release();
            if (waitTimer <= 0f) { Tap(KeyCode.Tab); waitTimer = 0.6f; }
            return true;
        }
        // the zoom and shooting steps are the ordinary aim and fire
        return false;
    }

    static bool Alive(GameObject t)
    {
        if (t == null || !t.activeInHierarchy) return false;
        var e = t.GetComponent<EnemyDetails>();
        if (e != null) return !e.Is_Dead;
        var d = t.GetComponent<Dinos_Controller>();
        if (d != null) return !d.IsDead && d.mf_Health > 0f;
        var p = t.GetComponent<Ptera_Controller>();
        return p != null && p.m_CurrentPteraState != Ptera_Controller.PteraState.Dead;
    }

    int SpeciesOf(GameObject t)
    {
        foreach (var c in CollidersOf(t))
            if (HitTable.TryGet(c.tag, out var row)) return row.Species;
        return -1;
    }

    /// <summary>The nearest living creature that still counts toward the objective (any living one otherwise).</summary>
    GameObject? PickTarget(Vector3 from, GameObject? avoid)
    {
        var info = Level_Info._instance;
        if (info == null) return null;
        GameObject? best = null;
        float bestScore = float.MaxValue;
        // the level's poachers count as much as its creatures
        var camp = PoacherCamp._instance;
        var poachers = camp != null && camp.isActiveAndEnabled
            ? camp.Enemies.Where(e => e != null && e.Enemy_Char != null).Select(e => e.Enemy_Char!) : Enumerable.Empty<GameObject>();
        foreach (var t in info.Targets.Concat(poachers))
        {
            if (!Alive(t)) continue;
            int s = SpeciesOf(t);
            bool counts = (s >= 0 && info.GetCount(s) > 0) || t.GetComponent<EnemyDetails>() != null;
            var d = t.GetComponent<Dinos_Controller>();
            // chargers first: they end the hunt when they arrive
            float score = Vector3.Distance(from, t.transform.position) * (counts ? 1f : 100f) * (d != null && d.Is_Attack && info.Is_AlertDinos ? 0.3f : 1f);
            if (t == avoid) score *= 3f;
            if (score < bestScore) { bestScore = score; best = t; }
        }
        return best;
    }

    /// <summary>Slider step at which the creature spans about a third of the scope (whole steps, 1..10).</summary>
    float ZoomFor(GameObject t, Vector3 eye)
    {
        var g = genericShooter.myScript;
        float zm = g != null && g.ZoomMiltiplier > 0f ? g.ZoomMiltiplier : 4f;
        float size = 0f;
        foreach (var c in CollidersOf(t))
            if (HitTable.TryGet(c.tag, out _)) size = MathF.Max(size, c.bounds.size.Length());
        float dist = MathF.Max(1f, Vector3.Distance(eye, t.transform.position));
        float fov = MathF.Max(1f, size) * 2.5f / dist * Mathf.Rad2Deg * 3f;
        return Mathf.Clamp(MathF.Ceiling((45f - fov) / zm), 1f, 10f);
    }

    // A creature's colliders never change: looked up once, so aiming every frame makes no garbage.
    readonly Dictionary<GameObject, Collider[]> colliders = new();

    Collider[] CollidersOf(GameObject t)
    {
        if (!colliders.TryGetValue(t, out var c)) colliders[t] = c = t.GetComponentsInChildren<Collider>();
        return c;
    }

    Collider? AimCollider(GameObject t, bool head)
    {
        Collider? body = null;
        foreach (var c in CollidersOf(t))
        {
            if (!HitTable.TryGet(c.tag, out var row)) continue;
            if (c.tag.EndsWith("_Head")) { if (head) return c; }
            else body ??= c;
        }
        return body;
    }

    static Vector3 Centre(Collider c) => c.bounds.size.LengthSquared() > 0f ? c.bounds.center : c.transform.position;

    void Aim(CameraController cc, Camera cam, GameObject t)
    {
        // a charger on its way is stopped with the bigger body mark: two body hits beat a missed head
        var dc = t.GetComponent<Dinos_Controller>();
        bool charging = dc != null && dc.Is_Attack && dc.m_CurrentDinoState == Dinos_Controller.Dino_State.Run;
        bool wantHead = onTargetTime - holdFire < headPatience && !charging;
        var col = (wantHead ? AimCollider(t, true) : null) ?? AimCollider(t, false);
        if (col == null) return;
        // look angles in the frame of the camera's parent, as the look controller sets them
        var parent = cam.transform.parent;
        var d = Centre(col) - cam.transform.position;
        if (parent != null) d = Vector3.Transform(d, Quaternion.Inverse(parent.rotation));
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float elev = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
        yaw = cc.FinalRotWithLerp.X + Mathf.DeltaAngle(cc.FinalRotWithLerp.X, yaw);
        var aim = new Vector2(yaw, elev) + AimError();
        if (lastAimTime >= 0f && Time.time > lastAimTime)
            aimRate = Vector2.Lerp(aimRate, (aim - lastAim) / (Time.time - lastAimTime), 0.3f);
        else aimRate = Vector2.Zero;
        lastAim = aim;
        lastAimTime = Time.time;
        // The smoothed view moves a fraction k = 2 dt of the way to the wanted angles each frame. Ask
        // for the angles that carry it onto the mark's next position while closing a fixed share of the
        // remaining miss per frame, so a moving mark is tracked without lag at any frame rate.
        float dt = MathF.Max(Time.deltaTime, 1e-4f);
        float k = Mathf.Clamp01(2f * dt);
        float g = 1f - MathF.Exp(-dt / TrackTime);
        var seen = new Vector2(cc.FinalRotWithLerp.X, cc.FinalRotWithLerp.Y);
        var step = (g * (aim - seen) + aimRate * dt) / MathF.Max(k, 1e-3f);
        // a new mark far off: turn hard, but keep the drag on the screen
        var want = seen + Vector2.Clamp(step, new Vector2(-80f, -40f), new Vector2(80f, 40f));

        float F = CameraController._targetFieldOfView;
        float kx = 180f / Screen.width * (F / 40f), ky = 90f / Screen.height * (F / 40f);
        if (regrab)
        {
            // the drag reached the screen's edge last frame; let go now that the move has been seen
            regrab = false;
            Release();
            return;
        }
        if (!dragging)
        {
            if (mouseDown) { mouseDown = false; return; }
            pressPoint = pointer = new Vector2(Screen.width * 0.35f, Screen.height * 0.5f);
            mouseDown = true;
            dragging = true;
            pressRotX = cc.rotationX;
            pressRotY = cc.rotationY;
            return;
        }
        var p = pressPoint + new Vector2((want.X - pressRotX) / kx, (want.Y - pressRotY) / ky);
        if (p.X < 4f || p.X > Screen.width - 4f || p.Y < 4f || p.Y > Screen.height - 4f)
        {
            // out of screen: drag to the edge, then let go and grab again from the middle
            pointer = new Vector2(Mathf.Clamp(p.X, 4f, Screen.width - 4f), Mathf.Clamp(p.Y, 4f, Screen.height - 4f));
            regrab = true;
            return;
        }
        pointer = p;
    }

    /// <summary>
    /// Where a less than perfect hand puts the cross-hair: off the mark by a spread drawn anew after every
    /// shot and now and then while it waits, so some shots go wide as a person's would.
    /// </summary>
    Vector2 AimError()
    {
        if (Skilled) return Vector2.Zero;
        offsetAge += Time.deltaTime;
        if (offsetAge > 1.5f)
        {
            offsetAge = 0f;
            var r = runtime.random;
            // a normal spread (Box-Muller) in pixels, turned into degrees of the present view
            float u = MathF.Max(1e-6f, r.value), v = r.value;
            float n = MathF.Sqrt(-2f * MathF.Log(u));
            float perPixel = CameraController._targetFieldOfView / CameraController.ReferenceHeight;
            aimOffset = new Vector2(n * MathF.Cos(2f * MathF.PI * v), n * MathF.Sin(2f * MathF.PI * v)) * aimErrorPixels * perPixel;
        }
        return aimOffset;
    }

    static bool OnTarget(RaycastHit hit, GameObject t)
    {
        var owner = (Component?)hit.collider.GetComponentInParent<Dinos_Controller>() ?? (Component?)hit.collider.GetComponentInParent<Ptera_Controller>()
            ?? hit.collider.GetComponentInParent<EnemyDetails>();
        return owner != null && owner.gameObject == t;
    }

    void TryFire(Camera cam, GameObject t)
    {
        // the key is read next frame: by then the view and the target have each moved on by about
        // one more frame's worth, so the ray is tested where both will be
        var camPos = cam.transform.position;
        var camFwd = cam.transform.forward;
        var tPos = t.transform.position;
        bool known = lastSeen == t;
        var nextPos = known ? camPos + (camPos - lastCamPos) : camPos;
        var nextFwd = known ? Vector3.Normalize(camFwd + (camFwd - lastCamFwd)) : camFwd;
        var targetMove = known ? tPos - lastTargetPos : Vector3.Zero;
        lastCamPos = camPos; lastCamFwd = camFwd; lastTargetPos = tPos; lastSeen = t;
        if (!known) return;

        var dc = t.GetComponent<Dinos_Controller>();
        bool charging = dc != null && dc.Is_Attack && dc.m_CurrentDinoState == Dinos_Controller.Dino_State.Run;
        var g = genericShooter.myScript;
        if (g == null || g.isreloading || !g.canfire || g.currentammo <= 0) return;
        var anim = g.GetComponent<Animation>();
        if (anim != null && anim.isPlaying) return;
        var slider = ZoomSlider.myScript != null ? ZoomSlider.myScript.MySlider : null;
        if (slider != null && slider.value < 1f) return;
        // The view's turn and the rig's ride (a jeep) may or may not have been applied by the time the
        // shot is cast, so every mix of this frame's and next frame's view must be on the target, with
        // the target where it is and a frame further on (its motion taken as the ray's, the other way).
        if (!Skilled)
        {
            // a person fires when the cross-hair looks right to them: settled near where they meant it
            var cc = CameraController.myScript;
            if (cc == null) return;
            var seen = new Vector2(cc.FinalRotWithLerp.X, cc.FinalRotWithLerp.Y);
            float settle = 3f * CameraController._targetFieldOfView / CameraController.ReferenceHeight;
            // settled means still against the mark: a person swings with a crossing flyer or a running
            // charger and fires while tracking, so the view's own turn is measured against the mark's
            var seenRate = lastViewTime >= 0f && Time.time > lastViewTime ? (seen - lastView) / (Time.time - lastViewTime) : Vector2.Zero;
            lastView = seen;
            lastViewTime = Time.time;
            if (Vector2.Distance(seen, lastAim) > settle || (seenRate - aimRate).Length() > 40f * settle) return;
            Tap(KeyCode.Space);
            shotsFired++;
            offsetAge = 99f;
            return;
        }
        bool head = true;
        RaycastHit hit = default;
        for (int i = 0; i < 8; i++)
        {
            var o = (i & 1) == 0 ? camPos : nextPos;
            var d = (i & 2) == 0 ? camFwd : nextFwd;
            if ((i & 4) != 0) o -= targetMove;
            if (!runtime.physics.Raycast(o, d, out hit, raycastfire.RayLength) || !OnTarget(hit, t)) return;
            head &= hit.collider.tag.EndsWith("_Head");
        }
        if (!head && onTargetTime - holdFire < headPatience && !charging && AimCollider(t, true) != null) return;
        Tap(KeyCode.Space);
        shotsFired++;
    }
}
