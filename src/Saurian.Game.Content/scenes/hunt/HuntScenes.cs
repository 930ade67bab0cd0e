namespace Saurian.Game.Content;

/// <summary>Settings of a built hunt scene that tests and tools change.</summary>
public sealed class HuntSceneOptions
{
    /// <summary>Degrees of view sway at zero stability while aiming.</summary>
    public float AimSway = 0.6f;
    /// <summary>Seconds the intro drive takes along its path.</summary>
    public float DriveDuration = 10f;
    /// <summary>A flat ground at height 0 in place of the theme's world (small test levels).</summary>
    public bool FlatGround;
}

/// <summary>Everything the builder made, for tests and tools.</summary>
public sealed class HuntSceneParts
{
    public GameManager Manager;
    public RifleRig[] Rigs;
    public HuntHud.Parts Hud;
}

/// <summary>Builds the two hunt scenes: 15 levels of a theme side by side, ten rifle rigs, the display and the panels.</summary>
public static class HuntScenes
{
    public const string Forest = "1_Forest_Theme";
    public const string Desert = "1_Desert_Theme2";

    public static void Register(Runtime rt)
    {
        rt.scenes.Register(Forest, s => Build(s, 1));
        rt.scenes.Register(Desert, s => Build(s, 2));
    }

    public static HuntSceneParts Build(Scene scene, int theme) => Build(scene, theme, LevelTable.Get(theme), new HuntSceneOptions());

    public static HuntSceneParts Build(Scene scene, int theme, IReadOnlyList<LevelDef> levels, HuntSceneOptions options)
    {
        var rt = scene.runtime;
        if (options.FlatGround) FlatGround();
        else WorldBuilder.Build(theme, scene);
        // the captions follow the language chosen in the menus (or the device's on a first start here)
        MenuScenes.LanguageObjects(out _);

        var managerGo = new GameObject("GameManager");
        var hudParts = HuntHud.Build(rt, theme);

        // rifles: one rig per gun, all inactive; the hunt button wakes the chosen one
        var rigsRoot = new GameObject("Gun_Rigs");
        var rigs = new RifleRig[RifleTable.Count];
        for (int g = 1; g <= RifleTable.Count; g++)
            rigs[g - 1] = RifleRigs.Build(g, rigsRoot.transform, hudParts.ScopeOverlay, new WeaponSwayTuning { AimSway = options.AimSway });

        // the kill camera: one follow bullet template shared by every rig; the display hides while it flies
        var templates = new GameObject("KillCam_Templates");
        templates.SetActive(false);
        var followBullet = KillCamArt.Bullet(templates.transform);
        foreach (var r in rigs)
        {
            r.RayFirer.m_Bullet = followBullet;
            r.RayFirer.m_Pos = r.RayFirer.gameObject;
            r.RayFirer.Disable_Obj = new[] { hudParts.PlayArea, hudParts.ScopeOverlay, hudParts.Map };
        }

        var levelsRoot = new GameObject("Levels");
        var markersRoot = new GameObject("Player_Positions");
        int n = Math.Min(15, levels.Count);
        var levelRoots = new GameObject[n];
        var markers = new GameObject[n];
        var objectives = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            var def = levels[i];
            var marker = new GameObject("Player_Pos_" + (i + 1));
            marker.transform.SetParent(markersRoot.transform, false);
            markers[i] = marker;
            levelRoots[i] = HuntLevels.Build(levelsRoot.transform, i + 1, def, marker);
            objectives[i] = HuntPanels.Objective(hudParts.ObjectiveList, i + 1, def);
            foreach (var camp in levelRoots[i].GetComponentsInChildren<PoacherCamp>(true)) camp.Warning = hudParts.UnderFire;
            if (theme == 2) WorldBuilder.DesertSun(levelRoots[i], scene.renderSettings.sun, def);
        }

        var vehicle = BuildIntroVehicle(options, theme);

        var gm = managerGo.AddComponent<GameManager>();
        managerGo.AddComponent<LevelManager>();
        managerGo.AddComponent<HuntDesktopControls>();
        managerGo.AddComponent<KillCam>();
        managerGo.AddComponent<CamShakeEffect>();
        managerGo.AddComponent<LingerAlert>();
        if (LaunchOptions.autoplay) managerGo.AddComponent<HuntAutoplay>();
        gm.GunObj = rigs.Select(r => r.Gun).ToArray();
        gm.Gun_Parent = rigs.Select(r => r.Root).ToArray();
        gm.WeaponCams = rigs.Select(r => r.WeaponCam).ToArray();
        gm.Level_Objectives = objectives;
        gm.Levels = levelRoots;
        gm.Player_Pos = markers;
        gm.Level_Time = levels.Take(n).Select(l => l.TimeLimit).ToArray();
        gm.Level_Reward = levels.Take(n).Select(l => l.Reward).ToArray();
        gm.Canvas_Objective = hudParts.Objective;
        gm.Canvas_PlayArea = hudParts.PlayArea;
        gm.Canvas_Tuto = hudParts.Tutorial;
        gm.Canvas_Map = hudParts.Map;
        gm.Main_Scope = hudParts.ScopeOverlay;
        gm.ScopeTextures = RifleTable.Rifles.Select(r => ScopeReticles.Get(r.Reticle)).ToArray();
        gm.Safari_Vehicle = vehicle;

        // the read-out shows the chosen rifle's top magnification
        var chosen = RifleTable.Get(StoredValues.Gun(rt.prefs));
        if (hudParts.ZoomLabel != null) hudParts.ZoomLabel.ZoomValue = chosen.MaxZoom - 1f;

        // rounded panels stretch by their nine-slice borders
        foreach (var root in scene.GetRootGameObjects())
            foreach (var img in root.GetComponentsInChildren<Image>(true))
                if (img.sprite != null && img.sprite.border != Vector4.Zero && img.type == Image.Type.Simple) img.type = Image.Type.Sliced;

        return new HuntSceneParts { Manager = gm, Rigs = rigs, Hud = hudParts };
    }

    static void FlatGround()
    {
        var g = new GameObject("Ground");
        var c = g.AddComponent<BoxCollider>();
        c.size = new Vector3(2000f, 1f, 2000f);
        c.center = new Vector3(0f, -0.5f, 0f);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quat.Euler(50f, 30f, 0f);
    }

    static GameObject BuildIntroVehicle(HuntSceneOptions options, int theme)
    {
        var jeep = HuntJeep.Build("Safari_Vehicle", null, new Color(0.55f, 0.5f, 0.32f));
        var root = jeep.Root;
        var follower = root.AddComponent<PathFollower>();
        follower.Duration = options.DriveDuration;
        var camGo = new GameObject("DriveCamera");
        camGo.transform.SetParent(root.transform, false);
        camGo.transform.localPosition = new Vector3(0.3f, 2.35f, -0.7f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 62f;
        cam.farClipPlane = 1200f;
        var dust = new GameObject("Dust");
        dust.transform.SetParent(root.transform, false);
        dust.transform.localPosition = new Vector3(0f, 0.3f, -2.4f);
        EffectTemplates.Dust(dust.AddComponent<ParticleSystem>(), theme == 2 ? new Color(0.85f, 0.72f, 0.5f) : new Color(0.55f, 0.48f, 0.38f));
        // the drive cuts from the cab to views of the jeep from outside every few seconds
        var places = new (Vector3 pos, Vector3 euler)[]
        {
            (camGo.transform.localPosition, Vector3.Zero),
            // high enough that a crest ahead of the jeep does not come up through the view
            (new Vector3(2.4f, 1.9f, 4.6f), new Vector3(10f, 208f, 0f)),
            (new Vector3(-3.2f, 3.2f, -6.5f), new Vector3(16f, 24f, 0f)),
            (new Vector3(3.8f, 0.7f, -1f), new Vector3(-2f, -62f, 0f)),
            (new Vector3(0f, 5.5f, -9f), new Vector3(24f, 0f, 0f)),
        };
        var placeObjs = new GameObject[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            var pl = new GameObject("DrivePlace_" + i);
            pl.transform.SetParent(root.transform, false);
            pl.transform.localPosition = places[i].pos;
            pl.transform.localRotation = Quat.Euler(places[i].euler);
            placeObjs[i] = pl;
        }
        var switcher = root.AddComponent<SwitchCameraPlaces>();
        switcher.MyObj = camGo;
        switcher.Positions = placeObjs;
        switcher.Is_NeedLocalPosition = true;

        var vm = root.AddComponent<VehicleMovent>();
        vm.Wheels = jeep.Wheels;
        vm.Back_Lights = jeep.BackLights;
        vm.Camera = camGo;
        vm.Part_Dust = dust;
        vm.mf_Speed = 12f;
        root.SetActive(false);
        return root;
    }
}
