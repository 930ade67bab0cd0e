/*
 * Registers the menu and rifle shop scenes and assembles the menu scene. BuildMenu first creates
 * the language objects and an inactive Menu_Handler, then runs the screen builders, which leave
 * their results in a shared MenuParts. It copies those parts into the handler and only then
 * activates it, so the handler wakes with its fields filled. The order of the builders matters:
 * BuildMain creates the ExitPage that BuildExit completes. Buttons find the handler through H when
 * they are clicked.
 */
using Saurian.Game.Localisation;
using K = Saurian.Game.Localisation.MenuTextKeys;

namespace Saurian.Game.Content;

/// <summary>
/// Builds the menu scene ("Menu": main menu, settings, theme cards, level list and carousel, daily
/// bonus, welcome gift, exit page) and the rifle shop ("Gun_Selection").
/// </summary>
public static partial class MenuScenes
{
    /// <summary>
    /// These names are the keys the scenes are registered under, so a load by name must use the
    /// same strings.
    /// </summary>
    public const string Menu = "Menu", GunSelection = "Gun_Selection";

    /// <summary>
    /// Hands over the builder methods without running them; no scene is built by this call.
    /// </summary>
    public static void Register(Runtime rt)
    {
        rt.scenes.Register(Menu, BuildMenu);
        rt.scenes.Register(GunSelection, BuildGunSelection);
    }

    /// <summary>Everything the menu controller needs to know, gathered while the screens are built.</summary>
    sealed class MenuParts
    {
        /// <summary>
        /// One canvas per screen; levels serves both themes, which is why there are two theme roots
        /// beside it.
        /// </summary>
        public ButtonAnims main, settings, themes, levels, bonus, exit;
        public GameObject theme1Root, theme2Root;
        public Image desertLock;
        public GameObject themePop, themePopLock, theme2Button;
        /// <summary>
        /// Both lock arrays are created at full length, one slot per level, and filled in place.
        /// BuildMenu passes these same arrays on to the handler.
        /// </summary>
        public readonly GameObject[] forestLocks = new GameObject[Menu_Handler.LevelsPerTheme];
        public readonly GameObject[] desertLocks = new GameObject[Menu_Handler.LevelsPerTheme];
        public Swipemanager carousel;
        public LanguageTextKeys texts;
        /// <summary>
        /// Set in BuildMain, then given its page in BuildExit.
        /// </summary>
        public ExitPage exitPage;
        public Menu_Handler Handler;
    }

    /// <summary>
    /// Reads the handler on each call, so a button callback gets the one stored in p at the time of
    /// the click.
    /// </summary>
    static Menu_Handler H(MenuParts p) => p.Handler;

    static void BuildMenu(Scene s)
    {
        var rt = s.runtime;
        Audio.GameSounds.CreateManager();
        // Has to come before the screens, because their builders write labels straight into texts.
        LanguageObjects(out var texts);
        new GameObject("DailyBonus").AddComponent<DailyBonusScript>();
        MenuWorld.Build(s);

        var p = new MenuParts { texts = texts };
        // the handler exists before the screens so their buttons can point at it; its object wakes last
        var handlerGo = new GameObject("Menu_Handler");
        // While the object is inactive, components added to it do not wake, which leaves time to
        // build the screens and fill the fields.
        handlerGo.SetActive(false);
        p.Handler = handlerGo.AddComponent<Menu_Handler>();

        BuildMain(p);
        BuildSettings(p, rt);
        BuildThemes(p);
        BuildLevels(p, rt);
        BuildDailyBonus(p);
        BuildWelcome(p);
        BuildExit(p);

        var m = p.Handler;
        m.Canvas_Menu = p.main;
        m.Canvas_Settings = p.settings;
        m.Canvas_ThemeSel = p.themes;
        m.Canvas_Theme1Levels = p.levels;
        // the level screen is one canvas for both themes: closing "the second root" closes it too
        m.Canvas_Theme2Levels = p.levels;
        m.Canvas_DB = p.bonus;
        m.Canvas_Exit = p.exit;
        m.m_Theme1Levels = p.theme1Root;
        m.m_Theme2Levels = p.theme2Root;
        m.im_Lock = p.desertLock;
        m.ThemeUnlckPop = p.themePop;
        m.lockimg = p.themePopLock;
        m.ForestLocks = p.forestLocks;
        m.DesertLocks = p.desertLocks;
        m.theme2Btn = p.theme2Button;
        m.LevelCarousel = p.carousel;
        // Links the other way round as well: the handler knows the carousel, and the carousel
        // reports its selection to the handler. This needs p.carousel to be set by a screen
        // builder before this point.
        p.carousel.selectionMirror = m;
        // Added to the handler's own object because the main menu buttons look for menu_Btns there
        // with GetComponent.
        handlerGo.AddComponent<menu_Btns>();
        handlerGo.AddComponent<LevelSel_Handler>();
        // Must stay after all the assignments above; activating earlier would wake the handler
        // with empty fields.
        handlerGo.SetActive(true);
        // cross-promotion: the promoted-game icon and its slider build their own interface
        new GameObject("SliderMenuAdHandler").AddComponent<SliderMenuAdHandler>();
        MenuUi.Notice(-290);
    }

    /// <summary>The language loader, the menu label table and the observer texts of a scene.</summary>
    internal static void LanguageObjects(out LanguageTextKeys texts)
    {
        // The reader is created only if no instance exists yet, so repeated calls share one, while
        // the Language object below is made anew on each call.
        if (TextReader.Instance == null)
        {
            var reader = new GameObject("TextReader");
            reader.AddComponent<TextReader>();
            reader.AddComponent<LanguageHandler>();
        }
        var go = new GameObject("Language");
        go.AddComponent<languageSetup>();
        texts = go.AddComponent<LanguageTextKeys>();
        go.AddComponent<ObserverLanguageLink>();
    }

    // --- main menu ------------------------------------------------------------------------------

    static void BuildMain(MenuParts p)
    {
        // Enabled from the start, unlike the settings, daily bonus and exit screens.
        var scr = MenuUi.Screen("Canvas_Menu", 10, enabled: true);
        p.main = scr;
        var root = scr.transform;
        // Created with no size and then stretched over the screen. It takes no pointer hits, as it
        // would otherwise cover the whole area.
        var vignette = UIFactory.CreateImage("Vignette", root, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.55f), UiArt.Vignette);
        vignette.rectTransform.StretchToParent();
        vignette.raycastTarget = false;

        var title = MenuUi.Title(root, new Vector2(0, 190), 100);
        MenuUi.Pop(title, 0f, 0.6f, 0.7f);
        var tag = MenuUi.Keyed(K.Tagline, root, new Vector2(0, 110), new Vector2(1000, 40), 24, MenuUi.Text);
        MenuUi.Shadowed(tag);
        MenuUi.Pop(tag, 0.1f);

        // Built without a caption: the label is made separately, moved 30 to the right to leave
        // room for the icon, and stored in Text_Play.
        var play = MenuUi.Button("Btn_Play", root, new Vector2(0, -10), new Vector2(360, 92), MenuUi.Green, () => H(p).Btn_PlayClick(), fontSize: 40, icon: UiArt.Icon.Play);
        var playText = MenuUi.Label("Text_Play", play.transform, new Vector2(30, 0), new Vector2(240, 80), MenuUi.English(K.Play), 40, Color.white, bold: true);
        MenuUi.Shadowed(playText);
        p.texts.Text_Play = new[] { playText };
        MenuUi.Pop(play, 0.15f);

        float y = -150f;
        // The first two buttons turn followLanguage off because their captions are handed to
        // p.texts below, which then translates them; the other two keep the default.
        var settings = MenuUi.IconButton("Btn_Settings", root, new Vector2(-225, y), 84, UiArt.Icon.Gear, MenuUi.Slate, () => H(p).Btn_SettingsClick(), K.Options, followLanguage: false);
        // If the handler has no menu_Btns component, the click simply does nothing.
        var more = MenuUi.IconButton("Btn_MoreGames", root, new Vector2(-75, y), 84, UiArt.Icon.Star, MenuUi.Slate, () => H(p).GetComponent<menu_Btns>()?.Mg(), K.MoreGames, followLanguage: false);
        var board = MenuUi.IconButton("Btn_Leaderboard", root, new Vector2(75, y), 84, UiArt.Icon.Trophy, MenuUi.Slate, () => H(p).GetComponent<menu_Btns>()?.lb(), K.Leaderboard);
        var ach = MenuUi.IconButton("Btn_Achievements", root, new Vector2(225, y), 84, UiArt.Icon.Target, MenuUi.Slate, () => H(p).GetComponent<menu_Btns>()?.ach(), K.Achievements);
        // both buttons were built with a caption
        p.texts.Text_Options = MenuUi.Caption(settings)!;
        p.texts.Text_MG = new[] { MenuUi.Caption(more)! };
        float d = 0.25f;
        // Each button gets 0.06 more than the one before, so the row runs 0.25, 0.31, 0.37, 0.43
        // from left to right.
        foreach (var b in new[] { settings, more, board, ach }) { MenuUi.Pop(b, d); d += 0.06f; }

        var coins = MenuUi.Coins(root, new Vector2(-130, -44), new Vector2(1, 1));
        MenuUi.Pop(coins, 0.3f);

        // Skips the menu handler and loads the viewer through the loading screen, taking the
        // current runtime at the time of the click.
        var viewer = MenuUi.Button("Btn_CreatureViewer", root, new Vector2(170, 56), new Vector2(300, 64), MenuUi.Slate,
            () => { Sound_Manager.PlayIfPresent(m => m.Sound_Button); LoadingManager.LoadThroughLoading(Runtime.Current!, ViewerScene.Name); },
            key: K.CreatureViewer, fontSize: 26, icon: UiArt.Icon.Eye, anchor: new Vector2(0, 0));
        MenuUi.Pop(viewer, 0.35f);

        // Created here so that the quit button has something to open; its canvas is attached
        // later, in BuildExit.
        var exitPageGo = new GameObject("ExitPage");
        exitPageGo.transform.SetParent(root, false);
        p.exitPage = exitPageGo.AddComponent<ExitPage>();
        var quit = MenuUi.IconButton("Btn_Quit", root, new Vector2(60, -52), 64, UiArt.Icon.Close, MenuUi.Red, () => p.exitPage.Open(), null, new Vector2(0, 1));
        MenuUi.Pop(quit, 0.3f);
    }
}
