/*
 * Builds the scenes a player passes through before a hunt, entirely from code. Register hands each
 * builder to the runtime under a scene name, and the runtime runs it when that scene is opened. A
 * builder only assembles the camera, canvas and pictures and gives the references to components,
 * which then do the timing and the moving on. Boot leads to BaseScene, whose loader is told to
 * open Menu, and a hunt picked there goes through the loading scene. The small helpers for camera,
 * backdrop and title keep the scenes looking alike.
 */
namespace Saurian.Game.Content;

/// <summary>The boot chain (a plain first scene, the splash, the loading screen) and a stand-in menu.</summary>
public static class BootScenes
{
    public const string Boot = "Boot", BaseScene = "BaseScene", Loading = "Loading", Menu = "Menu";

    static readonly Color Gold = Color.Hex("#f2c14e");
    static readonly Color Ink = Color.Hex("#10131a");

    /// <summary>
    /// A hint's position is its link to the language table: entry 0 uses the key LoadHint(1) and
    /// entry 7 uses LoadHint(8). Reordering or inserting lines therefore needs the same change in
    /// the table, or the translation shown will belong to another hint.
    /// </summary>
    static readonly string[] Hints =
    {
        "Aim for the head: a head shot pays 100 coins, a body shot 50.",
        "Your first shot alerts the whole herd. Make it count.",
        "Herbivores flee when alerted; predators charge. Drop the charger first.",
        "Zoom in fully before you fire: the reticle steadies as the scope closes.",
        "Check the targets panel: only the species you were sent for count.",
        "Better rifles zoom further, hold more rounds and reload faster.",
        "Come back every day: the daily bonus grows for eight days in a row.",
        "Watch the minimap for creatures outside your view.",
    };

    /// <summary>The language table's key of hint <paramref name="index"/> (its English is the same line with "Hint: ").</summary>
    public static string HintKey(int index) => ObserverTextKeys.LoadHint(index + 1);

    /// <summary>
    /// Call order sets the build indexes, so Boot, BaseScene and Loading must stay first and in
    /// this order.
    /// </summary>
    public static void Register(Runtime rt)
    {
        rt.scenes.Register(Boot, BuildBoot);
        rt.scenes.Register(BaseScene, BuildBase);
        rt.scenes.Register(Loading, BuildLoading);
        // A menu already registered under this name is kept; the placeholder only fills a gap.
        if (!rt.scenes.IsRegistered(Menu)) rt.scenes.Register(Menu, BuildMenuPlaceholder);
    }

    /// <summary>
    /// Gives a scene its one camera, which clears to a plain colour behind the canvas, and the
    /// listener that sound is heard through.
    /// </summary>
    static void UiCamera(Color background)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = background;
        cam.AddComponent<AudioListener>();
    }

    static void BuildBoot(Scene s)
    {
        // the save record exists (created on the first run) before any service asks for it
        GameDataHandler.Ensure(s.runtime);
        // the player's graphics choice applies from the first frame, not only after visiting settings
        Settings1.ApplyStoredQuality(s.runtime);
        UiCamera(Ink);
        Audio.GameSounds.CreateManager();
        var canvas = UIFactory.CreateCanvas("Canvas_Boot");
        var title = UIFactory.CreateText("Studio", canvas.transform, Vector2.Zero, new Vector2(900, 80), "SAURIAN SIGHTS", 44, Gold.WithAlpha(0.85f));
        title.fontStyle = FontStyle.Bold;
        // the first boot of a run starts the services, which open the splash when they are ready;
        // a later visit goes on by itself
        if (LaunchOptions.autoplay && (MenuAutoplay.myScript is null || !MenuAutoplay.myScript || MenuAutoplay.myScript.runtime != s.runtime))
            MenuAutoplay.Create();
        // The static instance can be missing, destroyed or owned by another runtime. In each case
        // this run has no services of its own yet, so they are created and this builder leaves the
        // move to the splash to them.
        var pm = PluginManager.Instance;
        if (pm is null || !pm || pm.runtime != s.runtime)
        {
            PluginManagerSetup.Create(s.runtime, BaseScene, BaseScene);
            return;
        }
        // Services are already running, so nothing else would leave this scene: a timer opens the
        // splash after half a second. The index is looked up by name, which keeps it right if the
        // registration order changes.
        var go = new GameObject("Boot");
        var next = go.AddComponent<LoadNextScene>();
        next.TimeToLoad = 0.5f;
        next.NoScene = s.runtime.scenes.GetBuildIndex(BaseScene);
    }

    /// <summary>
    /// Created with no size because stretching to the parent sets it. Raycasts are off so that a
    /// picture covering the whole screen takes no clicks.
    /// </summary>
    static Image FullScreenPicture(string name, Transform parent, Sprite sprite, Color tint)
    {
        var img = UIFactory.CreateImage(name, parent, Vector2.Zero, Vector2.Zero, tint, sprite);
        img.rectTransform.StretchToParent();
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Draws the name twice, the dark copy first so that it lies behind, 4 units right and 4 down.
    /// Only the front text is returned; the shadow is a sibling, so moving or hiding the result
    /// leaves the shadow where it was.
    /// </summary>
    static Text Title(Transform parent, Vector2 pos, int size)
    {
        var shadow = UIFactory.CreateText("TitleShadow", parent, pos + new Vector2(4, -4), new Vector2(1100, 140), "SAURIAN SIGHTS", size, new Color(0, 0, 0, 0.45f));
        shadow.fontStyle = FontStyle.Bold;
        var t = UIFactory.CreateText("Title", parent, pos, new Vector2(1100, 140), "SAURIAN SIGHTS", size, Gold);
        t.fontStyle = FontStyle.Bold;
        t.gameObject.AddComponent<Outline>().effectColor = new Color(0.2f, 0.1f, 0f, 0.8f);
        return t;
    }

    /// <summary>
    /// Stacks two full-screen pictures and leaves the switch between them to DummyLoading. Each
    /// title is a child of its picture, so showing or hiding the picture takes the title along.
    /// </summary>
    static void BuildBase(Scene s)
    {
        UiCamera(Ink);
        Audio.GameSounds.CreateManager();
        var canvas = UIFactory.CreateCanvas("Canvas_Splash");

        var bg = FullScreenPicture("BG", canvas.transform, Backdrops.Get(Backdrops.Kind.Dusk), Color.white);
        Title(bg.transform, new Vector2(0, 120), 92);

        var splash = FullScreenPicture("BGSplash", canvas.transform, Backdrops.Get(Backdrops.Kind.Forest), Color.white);
        // Created before the splash title and tagline, so it darkens the picture but not the
        // words.
        var shade = FullScreenPicture("Shade", splash.transform, UiArt.Vignette, new Color(0, 0, 0, 0.55f));
        Title(splash.transform, new Vector2(0, 130), 104);
        var tag = UIFactory.CreateText("Tagline", splash.transform, new Vector2(0, 40), new Vector2(1000, 50), "A SNIPER HUNT IN A PREHISTORIC WORLD", 26, Color.white);
        tag.gameObject.AddComponent<Shadow>();
        splash.gameObject.SetActive(false);

        var bars = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            // Five bars 60 apart, at x = -120, -60, 0, 60 and 120, form a centred row; at 44 wide
            // they leave gaps of 16.
            var b = UIFactory.CreateImage("Bar" + i, canvas.transform, new Vector2(-120 + i * 60, -220), new Vector2(44, 10), Gold, UiArt.RoundedRect(5));
            b.gameObject.AddComponent<PlayBtnAnimBar>().index = i;
            bars.Add(b.gameObject);
        }

        var go = new GameObject("Boot");
        var dummy = go.AddComponent<DummyLoading>();
        dummy.BG = bg.gameObject;
        dummy.BGSplash = splash.gameObject;
        dummy.Bars = bars.ToArray();
        var load = go.AddComponent<LoadScene>();
        load.MenuSceneName = Menu;
        load.MyBG = bg;
    }

    static void BuildLoading(Scene s)
    {
        UiCamera(Ink);
        var canvas = UIFactory.CreateCanvas("Canvas_Loading");
        // Read once while the scene is built, so LoadingManager.SceneName must be set before this
        // scene opens for the picture and region name to match.
        var kind = Backdrops.ForScene(LoadingManager.SceneName);
        var bg = FullScreenPicture("BG", canvas.transform, Backdrops.Get(kind), Color.white);
        FullScreenPicture("Vignette", canvas.transform, UiArt.Vignette, new Color(0, 0, 0, 0.6f));

        // lower band with the hint and the bar
        var band = UIFactory.CreateImage("Band", canvas.transform, new Vector2(0, 0), new Vector2(0, 170), new Color(0.04f, 0.05f, 0.07f, 0.78f), null, new Vector2(0.5f, 0f));
        // Anchored along the whole bottom edge: a width delta of 0 means exactly as wide as the
        // canvas, and the bottom pivot makes the 170 units grow upwards.
        band.rectTransform.anchorMin = new Vector2(0, 0);
        band.rectTransform.anchorMax = new Vector2(1, 0);
        band.rectTransform.pivot = new Vector2(0.5f, 0f);
        band.rectTransform.sizeDelta = new Vector2(0, 170);

        // the region and the hint in the player's language; the English they are built with stays without a table
        MenuScenes.LanguageObjects(out _);
        Title(canvas.transform, new Vector2(0, 150), 72);
        string where = kind switch { Backdrops.Kind.Forest => "THE FOREST", Backdrops.Kind.Desert => "THE DESERT", _ => "" };
        if (where.Length > 0)
        {
            var whereText = UIFactory.CreateText("Where", canvas.transform, new Vector2(0, 70), new Vector2(800, 44), where, 30, Color.white);
            whereText.gameObject.AddComponent<Shadow>();
            // Everything but Forest takes the desert key here, so a region added to the switch
            // above needs its own key too.
            HuntText.Observe(whereText, kind == Backdrops.Kind.Forest ? ObserverTextKeys.SignForest : ObserverTextKeys.SignDesert);
        }

        // The same index picks both the English line and its translation key below.
        int pick = s.runtime.cosmeticRandom.Range(0, Hints.Length);
        var hint = UIFactory.CreateText("Hint", band.transform, new Vector2(0, 118), new Vector2(1100, 40),
            "Hint: " + Hints[pick], 24, new Color(0.92f, 0.92f, 0.88f));
        HuntText.Observe(hint, HintKey(pick), upperCase: false);
        MenuUi.ShrinkToFit(hint, 16); // some languages need more words for the same hint
        // Bottom-centre anchors make the heights used in the band (118, 62 and 24) count from its
        // lower edge.
        hint.rectTransform.anchorMin = hint.rectTransform.anchorMax = new Vector2(0.5f, 0f);

        var frame = UIFactory.CreateImage("BarFrame", band.transform, new Vector2(0, 62), new Vector2(820, 30), new Color(1, 1, 1, 0.18f), UiArt.RoundedRect(8));
        frame.type = Image.Type.Sliced;
        frame.rectTransform.anchorMin = frame.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        // At 808 by 20 inside the 820 by 30 frame, the fill leaves a rim of 6 at the sides and 5
        // above and below. It is revealed from fillAmount, which starts at 0.
        var fill = UIFactory.CreateImage("LoadingBar", frame.transform, Vector2.Zero, new Vector2(808, 20), Gold, UiArt.White);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var per = UIFactory.CreateText("LoadingPer", band.transform, new Vector2(0, 24), new Vector2(400, 36), "Loading 0%", 24, Color.white);
        per.rectTransform.anchorMin = per.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        // Starts fully transparent, so it stays unseen until its alpha is raised.
        var loadingText = UIFactory.CreateText("Text_Loading", canvas.transform, new Vector2(-40, 40), new Vector2(300, 40), "Loading ", 22, new Color(1, 1, 1, 0f));

        var go = new GameObject("LoadingManager");
        var bar = go.AddComponent<LoadingProgressBar>();
        bar.LoadingBar = fill;
        bar.LoadingPer = per;
        var mgr = go.AddComponent<LoadingManager>();
        mgr.ProgressBar = bar;
        mgr.Text_Loading = loadingText;
        mgr.BG = bg.gameObject;
    }

    static void BuildMenuPlaceholder(Scene s)
    {
        UiCamera(Ink);
        Audio.GameSounds.CreateManager();
        var canvas = UIFactory.CreateCanvas("Canvas_Menu");
        FullScreenPicture("BG", canvas.transform, Backdrops.Get(Backdrops.Kind.Dusk), Color.white);
        Title(canvas.transform, new Vector2(0, 180), 96);
        var go = new GameObject("Menu");
        var menu = go.AddComponent<MenuPlaceholder>();
        var forest = UIFactory.CreateButton("Btn_Forest", canvas.transform, new Vector2(-180, -60), new Vector2(300, 80), "FOREST", Color.Hex("#2f6b3a"), 30, UiArt.RoundedRect(16));
        forest.image!.type = Image.Type.Sliced;
        forest.onClick.AddListener(() => menu.Hunt(1));
        var desert = UIFactory.CreateButton("Btn_Desert", canvas.transform, new Vector2(180, -60), new Vector2(300, 80), "DESERT", Color.Hex("#a8632e"), 30, UiArt.RoundedRect(16));
        desert.image!.type = Image.Type.Sliced;
        desert.onClick.AddListener(() => menu.Hunt(2));
    }
}

/// <summary>Stand-in main menu until the real one exists: plays the menu music and starts a hunt.</summary>
public class MenuPlaceholder : Behaviour
{
    public override void Start()
    {
        if (Sound_Manager._instance != null) Sound_Manager.Play(Sound_Manager._instance.Sound_Menu);
    }

    /// <summary>
    /// Theme 2 opens the desert and any other value the forest. The choices are stored before the
    /// load starts.
    /// </summary>
    public void Hunt(int theme)
    {
        Sound_Manager.PlayIfPresent(m => m.Sound_Button);
        var target = theme == 2 ? "1_Desert_Theme2" : "1_Forest_Theme";
        // Leaves before anything is stored, so a missing scene does not change the player's saved
        // choice.
        if (!SceneManager.IsRegistered(target)) return;
        PlayerPrefs.SetInt(MyGamePrefs.Selected_Theme, theme);
        PlayerPrefs.SetInt(theme == 2 ? MyGamePrefs.Selected_Level2 : MyGamePrefs.Selected_Level, 1);
        // Level is reset to 1 on every hunt, but a gun already chosen is kept.
        if (!PlayerPrefs.HasKey(MyGamePrefs.Selected_Gun)) PlayerPrefs.SetInt(MyGamePrefs.Selected_Gun, 1);
        LoadingManager.LoadThroughLoading(runtime, target);
    }
}

/// <summary>One of the splash screen's bars: brightens in turn so the row pulses while the game boots.</summary>
public class PlayBtnAnimBar : Behaviour
{
    public int index;

    /// <summary>
    /// Negative means not read yet. The starting alpha is taken once, because scaling the current
    /// alpha each frame would compound: 1, then 0.35, then 0.12.
    /// </summary>
    float baseAlpha = -1f;

    public override void Update()
    {
        var img = GetComponent<Image>();
        if (img == null) return;
        if (baseAlpha < 0f) baseAlpha = img.color.a; // the splash hides its bars; keep them hidden there
        // Runs 2.2 cycles a second on unscaled time, so a paused game still pulses. Each bar
        // trails the one before by a fifth of a cycle, which spreads five bars evenly over one.
        float phase = (Time.unscaledTime * 2.2f - index * 0.2f) % 1f;
        // The remainder keeps the sign of a negative value: bar 4 at time 0 gives -0.8, which
        // becomes 0.2.
        if (phase < 0) phase += 1f;
        var c = img.color;
        // A triangular peak in the middle half of the cycle: phase 0.5 gives 1, 0.375 gives 0.675,
        // and 0.25 or less gives the resting 0.35.
        float pulse = 0.35f + 0.65f * MathF.Max(0f, 1f - MathF.Abs(phase - 0.5f) * 4f);
        img.color = new Color(c.r, c.g, c.b, baseAlpha * pulse);
    }
}
