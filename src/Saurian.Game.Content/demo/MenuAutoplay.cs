namespace Saurian.Game.Content;

/// <summary>
/// Demo mode outside the hunt: answers the start-up's questions (an update is declined), closes the
/// first-run pop-ups, picks the stored theme, level and rifle, and after a result screen goes on to the
/// next level (or tries a failed one again). The hunt itself is <see cref="HuntAutoplay"/>'s. It presses
/// the same buttons a player would, through their handlers, one step at a time with a pause between.
/// </summary>
public class MenuAutoplay : Behaviour
{
    [ThreadStatic] public static MenuAutoplay? myScript;
    static MenuAutoplay() => RuntimeStatics.Register(() => { myScript = null; });

    /// <summary>Seconds between two presses, so every screen is seen as it opens.</summary>
    public float pause = 1f;
    /// <summary>Seconds on a result screen before going on (the coins count up meanwhile).</summary>
    public float resultPause = 4f;
    /// <summary>Set once a level was completed: the next visit to the level list moves one level on.</summary>
    public bool advance;
    /// <summary>Every press so far, for logs and tests.</summary>
    public readonly List<string> presses = new();

    float wait;
    string lastScene;

    public static MenuAutoplay Create()
    {
        var go = new GameObject("MenuAutoplay");
        DontDestroyOnLoad(go);
        return go.AddComponent<MenuAutoplay>();
    }

    public override void Awake() => myScript = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(myScript, this)) myScript = null;
    }

    void Press(string what, Action act)
    {
        presses.Add(what);
        Debug.Log("Autoplay: " + what);
        act();
        wait = pause;
    }

    public override void Update()
    {
        var scene = SceneManager.GetActiveScene().name;
        if (scene != lastScene) { lastScene = scene; wait = pause; }
        // the reward of a video lands a frame after it closes: look again only after a pause
        var ad = AdPresenter.Instance;
        bool adShowing = ad != null && ad.isShowing;
        if (adWasShowing && !adShowing) wait = pause;
        adWasShowing = adShowing;
        wait -= Time.unscaledDeltaTime;
        if (wait > 0f) return;

        var ui = runtime.ui;
        if (ui.isDialogOpen)
        {
            // the update question, a rate or share pop-up: decline and go on (open, so there is one)
            Press("dialog: " + ui.dialog!.noText, () => ui.AnswerDialog(string.IsNullOrEmpty(ui.dialog.noText)));
            return;
        }
        switch (scene)
        {
            case BootScenes.Menu: Menu(); break;
            case "Gun_Selection": Guns(); break;
            case "1_Forest_Theme" or "1_Desert_Theme2": Hunt(); break;
        }
    }

    static bool On(ButtonAnims screen) => screen != null && screen.GetComponent<Canvas>() is Canvas c && c.enabled;

    void Menu()
    {
        var m = Menu_Handler._instance;
        if (m == null) return;
        var welcome = runtime.FindObjectOfType<welcome_Pop>();
        if (welcome != null && welcome.panel != null && welcome.panel.activeInHierarchy) { Press("welcome gift", welcome.continueBtn); return; }
        if (On(m.Canvas_DB))
        {
            var db = runtime.FindObjectOfType<DailyBonusUIHandler>(true);
            Press("daily bonus", () =>
            {
                db?.Claim(Math.Clamp(db.mi_dayCount, 1, DailyBonusUIHandler.StreakDays));
                // nothing to claim today: the panel only closes
                if (m.Canvas_DB.GetComponent<Canvas>() is Canvas c) c.enabled = false;
            });
            return;
        }
        if (m.ThemeUnlckPop != null && m.ThemeUnlckPop.activeInHierarchy) { Press("theme unlocked", () => m.ThemeUnlckPop.SetActive(false)); return; }

        int theme = PlayerPrefs.GetInt(MyGamePrefs.Selected_Theme, 1) == 2 && Menu_Handler.IsDesertOpen(PlayerPrefs.GetInt(MyGamePrefs.Unlocked_Levels)) ? 2 : 1;
        if (On(m.Canvas_Theme1Levels) || On(m.Canvas_Theme2Levels))
        {
            int stored = PlayerPrefs.GetInt(MyGamePrefs.Selected_Theme) == 2 ? 2 : 1;
            int level = NextLevel(PlayerPrefs, stored, advance);
            Press($"theme {stored} level {level}", () =>
            {
                if (m.LevelCarousel != null) m.LevelCarousel.currentValue = level - 1;
                m.Levels_sel = level - 1;
                advance = false;
                m.Btn_LSPlayClick();
            });
            return;
        }
        if (On(m.Canvas_ThemeSel)) { Press($"theme {theme}", () => m.Btn_ThemeClick(theme)); return; }
        if (On(m.Canvas_Menu))
        {
            if (theme == 2) Press("themes", () => { m.Menu_Out(); m.ThemeSel_In(); });
            else Press("play", m.Btn_PlayClick);
        }
    }

    /// <summary>The level to hunt: the stored one, or the one after it once it was completed, within what is unlocked.</summary>
    public static int NextLevel(PreferenceStore prefs, int theme, bool advance)
    {
        int stored = prefs.GetInt(theme == 2 ? MyGamePrefs.Selected_Level2 : MyGamePrefs.Selected_Level);
        int unlocked = Math.Max(1, prefs.GetInt(theme == 2 ? MyGamePrefs.Unlocked_Levels1 : MyGamePrefs.Unlocked_Levels));
        int level = Math.Max(1, stored) + (advance && stored >= 1 ? 1 : 0);
        return Math.Clamp(level, 1, Math.Min(15, unlocked));
    }

    void Guns()
    {
        var g = GunSel_Handler._instance;
        if (g == null) return;
        // the stored rifle when it is owned, else the first owned one: the demo never spends coins
        int stored = Math.Max(1, PlayerPrefs.GetInt(MyGamePrefs.Selected_Gun, 1)) - 1;
        int index = g.IsOwned(stored) ? stored : Enumerable.Range(0, 10).FirstOrDefault(g.IsOwned);
        Press($"rifle {index + 1}", () =>
        {
            g.mi_Gunindex = index;
            g.Btn_SelectGun();
        });
    }

    void Hunt()
    {
        var ui = UI_Handler._instance;
        var hunt = HuntAutoplay.myScript;
        if (ui == null || hunt == null || !hunt.finished) { resultSeen = false; return; }
        if (!resultSeen)
        {
            // let the result screen count up before leaving it
            resultSeen = true;
            wait = resultPause;
            return;
        }
        if (UI_Handler.IsPanelOn(ui.Canvas_Life)) { Press("no extra life", () => ui.OnBtn_Click("Close")); return; }
        if (UI_Handler.IsPanelOn(ui.Canvas_LC) && Offers()) return;
        if (UI_Handler.IsPanelOn(ui.Canvas_LC))
        {
            Press("next level", () =>
            {
                advance = true;
                ui.Btn_NextLevClick();
                // a pop-up in between: carry on to the level list as its close button does
                var pops = PopsManager.inst;
                bool popUp = pops != null && (Active(pops.RatePop) || Active(pops.SharePop));
                if (LoadingManager.SceneName != BootScenes.Menu && !popUp) ui.rateclosingFun();
            });
            return;
        }
        if (UI_Handler.IsPanelOn(ui.Canvas_LF)) Press("retry", ui.Btn_RetryClick);
    }

    bool resultSeen;

    /// <summary>
    /// The level-complete pop-ups, every offer taken: the coin video watched to its end, the gift rifle
    /// taken, five stars given, the share pop-up closed. True while one of them still has a turn.
    /// </summary>
    bool Offers()
    {
        var ad = AdPresenter.Instance;
        if (ad != null && ad.isShowing)
        {
            // a video plays to its end; an interstitial closes as soon as it may
            if (!ad.isRewarded && ad.canClose) Press("close the ad", ad.Close);
            return true;
        }
        var pops = PopsManager.inst;
        if (pops == null) return false;
        if (Active(pops.rewardPop))
        {
            var pm = PluginManager.Instance;
            if (pm != null && pm.IsRewardedVideoReady()) Press("watch the coin video", pops.watchvid);
            else
            {
                // the toast says why there is no video; the offer is declined after it
                if (pm != null && !videoAsked) { videoAsked = true; Press("watch the coin video (none ready)", pops.watchvid); }
                else Press("no thanks", pops.nothanks);
            }
            return true;
        }
        videoAsked = false;
        if (Active(pops.unlockallpopz)) { Press("take the gift rifle", pops.Unlockedgunpop); return true; }
        if (Active(pops.RatePop))
        {
            var stars = RatePopUp_Quorvex.Instance;
            if (stars != null && stars.selectedStars < 5) { Press("five stars", () => stars.Choose(4)); return true; }
            Press("rate and close", () =>
            {
                pops.Rate_Btn();
                pops.RateClose();
            });
            return true;
        }
        if (Active(pops.SharePop)) { Press("close the share pop-up", pops.ShareClose); return true; }
        return false;
    }

    static bool Active(GameObject g) => g != null && g.activeInHierarchy;

    bool videoAsked, adWasShowing;
}
