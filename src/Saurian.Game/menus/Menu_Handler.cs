namespace Saurian.Game;

/// <summary>
/// The menu scene's controller: picks the screen to open (after a result screen, after the gun
/// screen's back button, or on a plain start), moves between screens in the staged pattern (click,
/// the current screen's buttons played backwards, its close step after 0.3 s, the next screen's open
/// step after 0.5 s), keeps the theme and level locks and hands the chosen level to gun selection.
/// </summary>
public class Menu_Handler : Behaviour, ISwipeSelectionMirror
{
    [ThreadStatic] public static Menu_Handler? _instance;

    public ButtonAnims Canvas_Menu, Canvas_Settings, Canvas_ThemeSel, Canvas_Theme1Levels, Canvas_Theme2Levels, Canvas_DB, Canvas_Exit;
    public int Levels_sel;
    public GameObject m_Theme1Levels, m_Theme2Levels;
    [ThreadStatic] public static bool Is_FromLC;
    [ThreadStatic] public static bool Is_FromGunBack;
    static Menu_Handler() => RuntimeStatics.Register(() => { _instance = null; Is_FromLC = false; Is_FromGunBack = false; });
    /// <summary>0 exit page, 1 main menu, 2 settings, 5 theme selection, 6 level screen for theme 1, 7 for theme 2.</summary>
    public int mi_PageCount;
    public Image im_Lock;
    public GameObject ThemeUnlckPop, lockimg;
    public GameObject[] ForestLocks = Array.Empty<GameObject>();
    public GameObject[] DesertLocks = Array.Empty<GameObject>();
    public GameObject theme2Btn;
    public bool Is_Theme1In, Is_Theme2In;
    /// <summary>The level screen's carousel; its resting item is the level Play starts.</summary>
    public Swipemanager LevelCarousel;

    /// <summary>The forest level whose unlock opens the desert.</summary>
    public const int DesertOpensAt = 15;
    public const int LevelsPerTheme = 15;

    // entered by the rifle shop's back button: the level list returns to the level the player had chosen
    bool backFromShop;

    int ISwipeSelectionMirror.Levels_sel { get => Levels_sel; set => Levels_sel = value; }

    public override void Awake()
    {
        _instance = this;
        if (!PlayerPrefs.HasKey(MyGamePrefs.Unlocked_Levels)) PlayerPrefs.SetInt(MyGamePrefs.Unlocked_Levels, 1);
        // The first desert level opens as soon as the third forest level is reached. The level carousel
        // stores 0 under the desert key on a first run, so a stored 0 counts as "not yet opened" here;
        // and an open desert always has its first level.
        int forest = StoredValues.Unlocked(PlayerPrefs, 1);
        bool desertUnset = !PlayerPrefs.HasKey(MyGamePrefs.Unlocked_Levels1) || PlayerPrefs.GetInt(MyGamePrefs.Unlocked_Levels1) <= 0;
        if (desertUnset && (forest == 3 || IsDesertOpen(forest)))
            PlayerPrefs.SetInt(MyGamePrefs.Unlocked_Levels1, 1);
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The desert opens once the forest's fifteenth level is unlocked.</summary>
    public static bool IsDesertOpen(int unlockedForestLevels) => unlockedForestLevels >= DesertOpensAt;

    int Unlocked => StoredValues.Unlocked(PlayerPrefs, 1);
    int Unlocked1 => StoredValues.Unlocked(PlayerPrefs, 2);

    public override void Start()
    {
        var snd = Sound_Manager._instance;
        if (snd != null) Sound_Manager.Stop(snd.gunsel);
        if (IsDesertOpen(Unlocked) && theme2Btn != null)
        {
            var b = theme2Btn.GetComponent<Button>();
            if (b != null) b.enabled = true;
        }

        backFromShop = Is_FromGunBack;
        if (Is_FromLC || Is_FromGunBack)
        {
            StopAllAndPlay(s => s.Sound_LevelSel);
            if (StoredValues.Theme(PlayerPrefs) == 1 && Unlocked <= 14)
            {
                SetLock(true);
                Is_Theme1In = true;
                HideAllScreens();
                Invoke(Theme1Levels_In, 0.5f);
                SetActive(m_Theme2Levels, false);
                Is_FromLC = Is_FromGunBack = false;
            }
            else if (Unlocked <= 14)
            {
                // nothing to open: the screens stay as the scene placed them and the flags stay set
            }
            else if (Unlocked1 != 1 && !(Unlocked1 > 14))
            {
                PlayerPrefs.SetInt(MyGamePrefs.Selected_Theme, 2);
                Is_Theme2In = true;
                HideAllScreens();
                SetActive(m_Theme2Levels, true);
                Invoke(Theme2Levels_In, 0.5f);
                Is_FromGunBack = false; // the next entry from a result screen takes this path again
            }
            else
            {
                SetLock(false);
                HideAllScreens();
                Invoke(ThemeSel_In, 0.5f);
                SetActive(m_Theme2Levels, false);
                Is_FromLC = Is_FromGunBack = false;
            }
        }
        else
        {
            // on a first start the welcome gift comes first; the daily bonus follows when it is collected
            if (GlobalVariables.isDailyBonusAvaliable && PlayerPrefs.GetInt(GlobalVariables.welcomeDone) == 1) ShowDailyBonus();
            else SetCanvas(Canvas_DB, false);
            SetCanvas(Canvas_Settings, false);
            SetCanvas(Canvas_ThemeSel, false);
            Menu_In();
            SetActive(m_Theme1Levels, true);
            SetActive(m_Theme2Levels, false);
        }
        Invoke(CheckSignInDelay, 1f);
        Forest_LocksCheck();
        Desert_LocksCheck();
    }

    // --- helpers ---------------------------------------------------------------------------

    static void SetActive(GameObject go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    static void SetCanvas(ButtonAnims? screen, bool on)
    {
        var c = screen != null ? screen.GetComponent<Canvas>() : null;
        if (c != null) c.enabled = on;
    }

    void SetLock(bool shown)
    {
        if (im_Lock != null) im_Lock.gameObject.SetActive(shown);
    }

    static void Click() => Sound_Manager.PlayIfPresent(s => s.Sound_Button);

    static void StopAllAndPlay(Func<Sound_Manager, GameObject> music)
    {
        var s = Sound_Manager._instance;
        if (s == null) return;
        s.Stop_AllSounds();
        Sound_Manager.Play(music(s));
    }

    void HideAllScreens()
    {
        SetCanvas(Canvas_Menu, false);
        SetCanvas(Canvas_Settings, false);
        SetCanvas(Canvas_ThemeSel, false);
        SetCanvas(Canvas_DB, false);
        SetActive(m_Theme1Levels, true);
    }

    /// <summary>Click, the screen's buttons backwards, its close step after 0.3 s and the next open step after 0.5 s.</summary>
    void Stage(ButtonAnims from, Action close, Action open)
    {
        Click();
        from?.ReverseAll();
        Invoke(close, 0.3f);
        Invoke(open, 0.5f);
    }

    /// <summary>
    /// The level the level screen opens on: the highest unlocked level of the theme (the next to play),
    /// or, back from the rifle shop, the level chosen there when it is still open.
    /// </summary>
    public int CarouselStartLevel(int theme)
    {
        int open = Math.Clamp(StoredValues.Unlocked(PlayerPrefs, theme), 1, LevelsPerTheme);
        int chosen = StoredValues.Level(PlayerPrefs, theme);
        return backFromShop && PlayerPrefs.HasKey(StoredValues.SelectedLevelKey(theme)) && chosen <= open ? chosen : open;
    }

    /// <summary>
    /// Puts the level carousel on a level (0-based), kept within its items. The screen opens on it:
    /// the shown position jumps there too instead of gliding across the row from the last card.
    /// </summary>
    void SetCarousel(int item)
    {
        if (LevelCarousel == null) return;
        item = Math.Clamp(item, 0, Math.Max(0, LevelCarousel.maxValue));
        LevelCarousel.currentValue = item;
        LevelCarousel.smoothValue = item;
        LevelCarousel.xVelocity = 0f;
        Levels_sel = item;
    }

    // --- buttons ---------------------------------------------------------------------------

    public void Btn_PlayClick()
    {
        PlayerPrefs.SetInt(GlobalVariables.themeCheck, 1);
        PlayerPrefs.SetInt(GlobalVariables.themeClicked, 1);
        PlayerPrefs.SetInt(MyGamePrefs.Selected_Theme, 1);
        Stage(Canvas_Menu, Menu_Out, Theme1Levels_In);
    }

    public void Btn_SettingsClick() => Stage(Canvas_Menu, Menu_Out, Settings_In);
    public void Btn_SetHomeClick() => Stage(Canvas_Settings, Setting_Out, Menu_In);
    public void Btn_SoundClick() => Click();
    public void Btn_TSHomeClick() => Stage(Canvas_ThemeSel, ThemeSel_Out, Menu_In);

    public void Btn_ThemeClick(int num)
    {
        Click();
        Sound_Manager._instance?.Stop_AllSounds();
        if (num == 2)
        {
            PlayerPrefs.SetInt(GlobalVariables.themeClicked, 2);
            var ls = LevelSelection.instance;
            if (ls != null)
            {
                SetActive(ls.Next_Btn2, true);
                SetActive(ls.Prev_Btn2, true);
                SetActive(ls.Next_Btn, false);
                SetActive(ls.Prev_Btn, false);
            }
            PlayerPrefs.SetInt(GlobalVariables.themeCheck, 2);
            PlayerPrefs.SetInt(MyGamePrefs.Selected_Theme, 2);
        }
        else if (num == 1)
        {
            PlayerPrefs.SetInt(GlobalVariables.themeCheck, 1);
            PlayerPrefs.SetInt(GlobalVariables.themeClicked, 1);
            PlayerPrefs.SetInt(MyGamePrefs.Selected_Theme, 1);
        }
        else return;
        Is_Theme1In = true;
        Is_Theme2In = false;
        Canvas_ThemeSel?.ReverseAll();
        SetActive(m_Theme1Levels, true);
        Invoke(ThemeSel_Out, 0.3f);
        Invoke(Theme1Levels_In, 0.5f);
    }

    public void Btn_LSPlayClick()
    {
        Click();
        int n = (LevelCarousel != null ? LevelCarousel.currentValue : Levels_sel) + 1;
        if (StoredValues.Theme(PlayerPrefs) == 1)
        {
            if (n > Unlocked) { MenuNotice.LevelLocked(runtime, n); return; } // locked: refused, with the reason
            PlayerPrefs.SetInt(MyGamePrefs.Selected_Level, n);
        }
        else
        {
            if (n > Unlocked1) { MenuNotice.LevelLocked(runtime, n); return; }
            PlayerPrefs.SetInt(MyGamePrefs.Selected_Level2, n);
        }
        LoadingManager.LoadThroughLoading(runtime, "Gun_Selection");
    }

    public void Btn_LSHomeClick()
    {
        if (Is_Theme1In) Stage(Canvas_Theme1Levels, Theme1Levels_Out, Menu_In);
        else Stage(Canvas_Theme2Levels, Theme2Levels_Out, Menu_In);
    }

    public void Btn_BackLSClick()
    {
        Click();
        Invoke(Theme1Levels_Out, 0.3f);
        Invoke(Menu_In, 0.5f);
    }

    /// <summary>The level screen's way back to the theme cards, so the desert stays reachable from the level list.</summary>
    public void Btn_LSThemesClick() => Stage(Canvas_Theme1Levels, Theme1Levels_Out, ThemeSel_In);

    public void Btn_ExitClick()
    {
        Click();
        runtime.Quit();
    }

    public void Btn_PlayOnClick()
    {
        Click();
        mi_PageCount = 1;
        Invoke(Exit_Out, 0.3f);
        Invoke(Menu_In, 0.5f);
    }

    public void countiBtn_themeunlck()
    {
        SetActive(ThemeUnlckPop, false);
        SetActive(lockimg, false);
        PlayerPrefs.SetInt(GlobalVariables.themeunlckDone, 1);
    }

    // --- screens ---------------------------------------------------------------------------

    public void Menu_In()
    {
        StopAllAndPlay(s => s.Sound_Menu);
        mi_PageCount = 1;
        SetCanvas(Canvas_Menu, true);
        MenuAnims.Play(Canvas_Menu);
    }

    public void Settings_In()
    {
        mi_PageCount = 2;
        SetCanvas(Canvas_Settings, true);
        MenuAnims.Play(Canvas_Settings);
    }

    public void ThemeSel_In()
    {
        SetLock(!IsDesertOpen(Unlocked));
        StopAllAndPlay(s => s.Sound_Menu);
        mi_PageCount = 5;
        SetCanvas(Canvas_ThemeSel, true);
        MenuAnims.Play(Canvas_ThemeSel);
    }

    public void Theme1Levels_In()
    {
        StopAllAndPlay(s => s.Sound_LevelSel);
        mi_PageCount = 6;
        if (Canvas_Theme1Levels != null) Canvas_Theme1Levels.gameObject.SetActive(true);
        SetCanvas(Canvas_Theme1Levels, true);
        MenuAnims.Play(Canvas_Theme1Levels);
        // the theme being shown (the desert cards open this screen too)
        SetCarousel(CarouselStartLevel(StoredValues.Theme(PlayerPrefs)) - 1);
    }

    public void Theme2Levels_In()
    {
        Sound_Manager.PlayIfPresent(s => s.Sound_LevelSel);
        mi_PageCount = 7;
        SetCanvas(Canvas_Theme1Levels, true);
        SetCarousel(CarouselStartLevel(2) - 1);
    }

    public void Exit_In() => mi_PageCount = 0;

    public void Menu_Out() => SetCanvas(Canvas_Menu, false);
    public void Setting_Out() => SetCanvas(Canvas_Settings, false);
    public void ThemeSel_Out() => SetCanvas(Canvas_ThemeSel, false);

    public void Theme1Levels_Out()
    {
        SetActive(m_Theme1Levels, true);
        SetCanvas(Canvas_Theme1Levels, false);
    }

    public void Theme2Levels_Out()
    {
        SetActive(m_Theme2Levels, false);
        SetCanvas(Canvas_Theme2Levels, false);
    }

    public void Exit_Out() { }

    // --- locks -----------------------------------------------------------------------------

    public void Forest_LocksCheck() => OpenLocks(ForestLocks, Unlocked);
    public void Desert_LocksCheck() => OpenLocks(DesertLocks, Unlocked1);

    /// <summary>Removes the overlays of levels 2 … unlocked; level 1's overlay is the scene's business.</summary>
    static void OpenLocks(GameObject[] locks, int unlocked)
    {
        if (locks == null) return;
        for (int i = 1; i <= unlocked - 1 && i < locks.Length; i++) SetActive(locks[i], false);
    }

    // --- sign-in hooks -----------------------------------------------------------------------

    public void CheckSignInDelay() => Invoke(CheckSignInText, 4f);
    public void CheckSignInText() { }
    public void FirstTimeAuthentication() { }

    /// <summary>Opens the daily bonus when one is due (after the welcome gift on a first start).</summary>
    public void ShowDailyBonus()
    {
        if (!GlobalVariables.isDailyBonusAvaliable) return;
        SetCanvas(Canvas_DB, true);
        MenuAnims.Play(Canvas_DB);
    }
}
