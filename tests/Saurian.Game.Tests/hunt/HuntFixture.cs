using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

/// <summary>Records what the hunt asks of the services layer.</summary>
public sealed class FakeServices : PluginManager
{
    public readonly List<(string id, long score)> Leaderboard = new();
    public int RewardedVideos, Interstitials;
    public override void PushScoreToLeaderboard(string id, long score) => Leaderboard.Add((id, score));
    public override void ShowRewardedVideoAd(RewardType_Quorvex placement) => RewardedVideos++;
    public override void ShowInterstialAd() => Interstitials++;
}

/// <summary>A hunt scene built headless, played through the input model: keys, mouse (touch 0), wheel.</summary>
public sealed class HuntFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Runtime rt;
    public HuntSceneParts parts = null!; // set when the hunt scene is built
    public readonly FakeServices services;
    public readonly int theme, level, gun;
    public readonly List<string> log = new();

    public GameManager gm => GameManager.myScript;
    public InputFeed feed => rt.input.feed;

    /// <summary>A plain level: one raptor eating 30 m ahead, side-on to the player as the levels stand grazers, needed once.</summary>
    public static LevelDef[] OneRaptorLevels(Action<LevelDef, CreaturePlacement>? tweak = null, bool tutorialDrive = true)
    {
        var l = new LevelDef[15];
        for (int i = 0; i < 15; i++)
        {
            var d = new LevelDef { Level = i + 1, Objective_Text = "Hunt 1 Raptors", TimeLimit = 120, Reward = 500 + i, PlayerPos = Vector3.Zero, PlayerYaw = 0f };
            d.Counts = new int[Species.Count];
            d.Counts[Species.Rap] = 1;
            var c = new CreaturePlacement
            {
                // side-on: from behind, the lowered head of an eating raptor hides behind its back
                Species = Species.Rap, Position = new Vector3(0f, 0f, 30f), Yaw = 90f, Waypoint = new Vector3(0f, 0f, 30f), Refuge = new Vector3(20f, 0f, 90f),
                StartState = (int)Dinos_Controller.Dino_State.Eat, mf_WalkSpeed = 2f, mf_RunSpeed = 3f, Attack_Dist = 3f,
            };
            d.Creatures = new List<CreaturePlacement> { c };
            // the first forest level opens with the drive and the tutorial
            if (i == 0 && tutorialDrive)
            {
                d.Is_SafariLevel = true;
                d.VehiclePos = new Vector3(0f, 0f, -40f);
                d.PathNodes = new[] { new Vector3(0f, 0f, -40f), new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, -3f) };
            }
            tweak?.Invoke(d, c);
            l[i] = d;
        }
        return l;
    }

    public HuntFixture(int theme = 1, int level = 3, int gun = 1, LevelDef[]? levels = null, Action<PreferenceStore>? prefs = null, bool autoplay = false, bool realWorld = false)
    {
        this.theme = theme; this.level = level; this.gun = gun;
        rt = new Runtime(new RuntimeOptions { catchExceptions = false, logSink = (_, s) => log.Add(s) });
        rt.prefs.SetInt(MyGamePrefs.Selected_Theme, theme);
        rt.prefs.SetInt(theme == 1 ? MyGamePrefs.Selected_Level : MyGamePrefs.Selected_Level2, level);
        rt.prefs.SetInt(MyGamePrefs.Selected_Gun, gun);
        rt.prefs.SetInt(MyGamePrefs.Unlocked_Levels, 1);
        rt.prefs.SetInt(MyGamePrefs.Unlocked_Levels1, 1);
        prefs?.Invoke(rt.prefs);
        var svc = new GameObject("Services");
        services = svc.AddComponent<FakeServices>();
        EngineObject.DontDestroyOnLoad(svc);
        var defs = levels ?? (realWorld ? LevelTable.Get(theme) : OneRaptorLevels());
        bool was = LaunchOptions.autoplay;
        LaunchOptions.autoplay = autoplay;
        rt.scenes.Register("Hunt", s => parts = HuntScenes.Build(s, theme, defs, realWorld ? new HuntSceneOptions() : new HuntSceneOptions { AimSway = 0f, DriveDuration = 3f, FlatGround = true }));
        rt.scenes.Register("Loading", _ => { });
        rt.scenes.Register("Menu", _ => { });
        rt.scenes.LoadSceneImmediate("Hunt");
        LaunchOptions.autoplay = was;
        Step(2);
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) rt.Step(Dt); }
    public void Seconds(float s) => Step((int)MathF.Ceiling(s / Dt));
    public void Until(Func<bool> cond, float maxSeconds = 30f) => rt.RunUntil(cond, (int)(maxSeconds / Dt), Dt);

    public void Tap(KeyCode k) { feed.KeyTap(k); Step(); }

    /// <summary>Clicks an interface element with the mouse (press and release on its centre).</summary>
    public void Click(Component c)
    {
        var r = ((RectTransform)c.transform).GetScreenRect();
        feed.PointerMove(r.x + r.width / 2f, r.y + r.height / 2f);
        Step();
        feed.MouseButton(0, true);
        Step();
        feed.MouseButton(0, false);
        Step();
    }

    public void Hunt()
    {
        Tap(KeyCode.Return);
        Step(2);
    }

    public GameObject Rig => gm.Gun_Parent[gun - 1];
    public genericShooter Shooter => gm.GunObj[gun - 1].GetComponent<genericShooter>()!;
    public Level_Info Info => Level_Info._instance;
    public Dinos_Controller Creature(int i = 0) => Info.Targets[i].GetComponent<Dinos_Controller>()!;

    public static Collider Part(GameObject creature, bool head)
        => creature.GetComponentsInChildren<Collider>().FirstOrDefault(c => c.tag.EndsWith(head ? "_Head" : "_Body") || (!head && c.tag == "Ptera"))!;

    /// <summary>Drags the view (mouse = touch 0) so the cross-hair comes to rest on a point, and waits until it does.</summary>
    public void AimAt(Vector3 point, float settleSeconds = 5f)
    {
        var cc = CameraController.myScript;
        var cam = Camera.main!;
        var parent = cam.transform.parent!;
        var d = Vector3.Transform(point - cam.transform.position, Quaternion.Inverse(parent.rotation));
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg, elev = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
        float F = CameraController._targetFieldOfView, W = rt.screen.width, H = rt.screen.height;
        var start = new Vector2(W * 0.35f, H * 0.5f);
        feed.PointerMove(start);
        Step();
        feed.MouseButton(0, true);
        Step();
        var to = start + new Vector2((yaw - cc.rotationX) * W / 180f * 40f / F, (elev - cc.rotationY) * H / 90f * 40f / F);
        feed.PointerMove(to);
        Step();
        feed.MouseButton(0, false);
        Step();
        Seconds(settleSeconds);
    }

    /// <summary>Rolls the wheel until the zoom slider reads at least <paramref name="value"/>.</summary>
    public void ZoomTo(float value)
    {
        for (int i = 0; i < 20 && parts.Hud.ZoomSlider.value < value; i++) { feed.Scroll(1f); Step(); }
        Seconds(1.5f);
    }

    public void Fire()
    {
        feed.KeyDown(KeyCode.Space);
        Step();
        feed.KeyUp(KeyCode.Space);
        Step();
    }

    /// <summary>Waits until the rifle can shoot again.</summary>
    public void WaitRecoil() => Until(() => !Shooter.GetComponent<Animation>()!.isPlaying, 5f);

    // the game's statics go back to their start values when the next runtime is created
    public void Dispose() { }
}

public static class CreatureTestExtensions
{
    /// <summary>Damage as a shot on a target of the level applies it (the shot's target flag set first).</summary>
    public static void ApplyDamageAsShot(this Dinos_Controller d, int damage, bool isTarget = true)
    {
        raycastfire.myscript.Is_Target = isTarget;
        d.ApplyDamage(damage, 0);
    }
}
