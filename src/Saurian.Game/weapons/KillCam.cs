namespace Saurian.Game;

/// <summary>
/// Shows a killing shot from the bullet when the player's setting asks for it: launches the follow
/// bullet, slows the world while it flies (sounds deepen with it), hides the display meanwhile and puts
/// everything back when the camera is gone. A click, Space or Esc skips to the end at once. Kills, counts
/// and pay are settled by the shot itself, so watching or skipping changes none of them.
/// </summary>
public class KillCam : Behaviour
{
    [ThreadStatic] public static KillCam? myScript;
    static KillCam() => RuntimeStatics.Register(() => { myScript = null!; });

    public const int EveryKill = 0, LastKill = 1, Never = 2;
    /// <summary>Pitch factor of the hunt's sounds while the world runs slow.</summary>
    public const float SlowPitch = 0.45f;

    /// <summary>The chase camera's side and height offsets used for the slow-motion pass.</summary>
    public float passDistance = 1.5f, passHeight = 0.4f;

    public Bulletfollow? flight;
    public BulletCamera? chase;
    public int flights;

    GameObject? mark;
    raycastfire? shooterRay;
    readonly List<(GameObject go, bool active)> hidden = new();
    readonly List<(Behaviour b, bool enabled)> paused = new();
    readonly List<(Camera cam, int mask)> muted = new();
    readonly List<(AudioSource src, float pitch)> slowed = new();
    bool slow;
    int launchFrame;

    public override void Awake() => myScript = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(myScript, this)) myScript = null;
        if (slow) Time.timeScale = 1f;
    }

    public bool Flying => flight != null;

    /// <summary>Whether a kill is shown: every kill, only the one that ends the level, or none.</summary>
    public static bool Shows(int mode, bool lastKill) => mode switch
    {
        EveryKill => true,
        Never => false,
        _ => lastKill,
    };

    /// <summary>Decides, before the damage lands, whether this killing shot is flown.</summary>
    public bool WantsFlight(bool kills, bool lastKill)
        => kills && flight == null && Shows(StoredValues.KillCamMode(runtime.prefs), lastKill);

    /// <summary>Starts the flight of a killing shot from <paramref name="rf"/> to its last hit.</summary>
    public void Launch(raycastfire rf, int species)
    {
        var before = Bulletfollow.myScript;
        rf.Call_BulletFollow();
        var bf = Bulletfollow.myScript;
        if (bf == null || ReferenceEquals(bf, before)) return;
        flight = bf;
        shooterRay = rf;
        bf.Shooter = rf;
        if (rf.m_Pos != null) bf._TStartPos = rf.m_Pos.transform;
        bf.mvStartPos = bf.transform.position;
        // the chase camera's place beside the round is meant along the line of the shot
        var line = rf.Temp - bf.transform.position;
        if (line.LengthSquared() > 1e-6f) bf.transform.rotation = Quat.LookRotation(line);

        // the look point rides on what was hit, so the camera keeps the creature framed as it falls
        mark = new GameObject("KillCam_Mark");
        mark.transform.position = rf.Temp;
        var hitT = rf.hit.collider != null ? rf.hit.collider.transform : null;
        if (hitT != null) mark.transform.SetParent(hitT, true);
        bf._TEndpos = mark.transform;

        float dist = Vec3.Distance(bf.transform.position, rf.Temp);
        Debug.Log($"kill camera: {SpeciesTable.Of(species).DisplayName} at {dist.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} m");
        flights++;
        launchFrame = Time.frameCount;

        hidden.Clear();
        paused.Clear();
        foreach (var o in rf.Disable_Obj) if (o != null) hidden.Add((o, o.activeSelf));
        rf.DisableGun();
        var gm = GameManager.myScript;
        if (gm != null)
        {
            // the rifle stays as it is (pending recoil and reload calls run on); it only stops looking after the scope
            var gun = At(gm.GunObj, gm.Selected_Gun - 1);
            var shooter = gun != null ? gun.GetComponent<genericShooter>() : null;
            if (shooter != null) { paused.Add((shooter, shooter.enabled)); shooter.enabled = false; }
        }
        // the player's own view draws nothing under the chase camera
        muted.Clear();
        var main = Camera.main;
        if (main != null)
            foreach (var c in main.GetComponentsInChildren<Camera>())
            {
                muted.Add((c, c.cullingMask));
                c.cullingMask = 0;
            }

        chase = bf.mT_BulletCamera != null ? bf.mT_BulletCamera.GetComponent<BulletCamera>() : null;
        if (chase != null)
        {
            chase.target = mark.transform;
            chase._cameraEffect = CameraFollowEffects.Effect8;
            chase.distance = passDistance;
            chase.yOffset = passHeight;
            chase.SetTheValues();
        }
        slow = Time.timeScale < 1f;
        if (slow) SlowSounds();
    }

    static GameObject? At(GameObject[] a, int i) => i >= 0 && i < a.Length ? a[i] : null;

    void SlowSounds()
    {
        slowed.Clear();
        var scene = gameObject.scene;
        if (scene == null) return;
        foreach (var root in scene.GetRootGameObjects())
            foreach (var s in root.GetComponentsInChildren<AudioSource>(true))
            {
                slowed.Add((s, s.pitch));
                s.pitch *= SlowPitch;
            }
    }

    void NormalSpeed()
    {
        if (!slow) return;
        slow = false;
        if (chase != null)
        {
            chase.After();
            chase.enabled = false;
        }
        else Time.timeScale = 1f;
        foreach (var (s, p) in slowed) if (s != null) s.pitch = p;
        slowed.Clear();
    }

    /// <summary>Ends the flight at once, as if it had played to the end.</summary>
    public void Skip()
    {
        if (flight == null) return;
        NormalSpeed();
        flight.SkipToEnd();
    }

    public override void Update()
    {
        var bf = flight;
        if (bf == null) return;
        var ui = UI_Handler._instance;
        bool resultUp = ui != null && (UI_Handler.IsPanelOn(ui.Canvas_LC) || UI_Handler.IsPanelOn(ui.Canvas_LF) || UI_Handler.IsPanelOn(ui.Canvas_Life));
        // the press that fired the shot is not a skip
        bool press = Time.frameCount != launchFrame && (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Escape));
        if (resultUp || press) Skip();
        else if (bf.impactReached) NormalSpeed();
    }

    // after the frame's input is used, so the key that skipped neither fires nor pauses
    public override void LateUpdate()
    {
        var bf = flight;
        if (bf == null) return;
        // normal speed from the frame of impact on
        if (bf.impactReached) NormalSpeed();
        if (!bf.finished) return;
        var ui = UI_Handler._instance;
        bool resultUp = ui != null && (UI_Handler.IsPanelOn(ui.Canvas_LC) || UI_Handler.IsPanelOn(ui.Canvas_LF) || UI_Handler.IsPanelOn(ui.Canvas_Life));
        // the result screen hides the display itself; nothing of it comes back under it
        if (!resultUp)
            foreach (var (go, active) in hidden) if (go != null) go.SetActive(active);
        hidden.Clear();
        foreach (var (b, e) in paused) if (b != null) b.enabled = e;
        paused.Clear();
        foreach (var (c, m) in muted) if (c != null) c.cullingMask = m;
        muted.Clear();
        if (bf.gameObject != null) Destroy(bf.gameObject);
        if (mark != null) Destroy(mark);
        mark = null;
        flight = null;
        chase = null;
        shooterRay = null;
    }
}
