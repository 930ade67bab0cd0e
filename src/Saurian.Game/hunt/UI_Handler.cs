using Saurian.Game.Localisation;
namespace Saurian.Game;

/// <summary>
/// The full-screen panels over the hunt: level complete, level failed, pause, in-game exit and the extra
/// life. Pays the rewards with a count-up, raises the unlocked level and leaves through the loading scene.
/// </summary>
public class UI_Handler : Behaviour
{
    [ThreadStatic] public static UI_Handler _instance;

    // Game-services identifiers (account settings).
    public const string LeaderboardId = "saurian_total_coins";
    public static readonly string[] AchievementIds = { "saurian_reach_3", "saurian_reach_6", "saurian_reach_9", "saurian_reach_12" };

    public const int HeadShotCoins = 100, BodyShotCoins = 50, FirstFailCoins = 150;

    public ButtonAnims Canvas_LC, Canvas_LF, Canvas_Pause, Canvas_ExitInGame, Canvas_Life;
    public Text Text_ObjectiveReward, Text_HeadShotReward, Text_BodyShotReward, Text_TotalReward;
    public Text Text_ObjectiveRewardLF, Text_HeadShotRewardLF, Text_BodyShotRewardLF, Text_TotalRewardLF;
    /// <summary>Why the hunt failed, under the failure title.</summary>
    public Text Text_FailReason;
    /// <summary>The camera that keeps the world in view behind the failure screen.</summary>
    public Camera FailView;
    /// <summary>The orbit camera round the level's last kill, behind the complete screen.</summary>
    public CameraOrbit? KillView;
    /// <summary>The level's shots, listed on the complete and the failed card.</summary>
    public ShotLogCard? ShotLogLC, ShotLogLF;
    public int Objective_Reward;
    public int Reward_HS;
    public int Reward_BS;
    public int Total_Reward;
    public int Obj_FailReward;
    public Text Text_TotalGainCash;
    public int mi_TotalGainCash;
    public int mi_UnlockedLevels;
    [ThreadStatic] public static int mi_FailCount;
    static UI_Handler() => RuntimeStatics.Register(() => { _instance = null!; mi_FailCount = 0; });

    // Each result is paid once, when the level ends; the count-up only shows it.
    bool mb_CompletePaid, mb_FailPaid;
    int mi_CoinsBefore;
    /// <summary>Coins counted so far on the complete screen; below 0 when no count-up runs.</summary>
    int mi_CountedUp = -1;

    public override void Awake() => _instance = this;

    public override void Start()
    {
        mi_UnlockedLevels = StoredValues.Unlocked(PlayerPrefs, 1);
        SetPanel(Canvas_LC, false);
        SetPanel(Canvas_LF, false);
        SetPanel(Canvas_Pause, false);
        SetPanel(Canvas_ExitInGame, false);
        SetPanel(Canvas_Life, false);
        Obj_FailReward = FirstFailCoins;
        var gm = GameManager.myScript;
        if (gm != null && gm.Selected_Level - 1 >= 0 && gm.Selected_Level - 1 < gm.Level_Reward.Length)
            Objective_Reward = gm.Level_Reward[gm.Selected_Level - 1];
    }

    /// <summary>Switches a panel's canvas on or off (the panel object itself stays active).</summary>
    public void SetPanel(ButtonAnims? panel, bool on)
    {
        if (panel == null) return;
        if (on && !panel.gameObject.activeSelf) panel.gameObject.SetActive(true);
        var c = panel.GetComponent<Canvas>();
        if (c != null) c.enabled = on;
    }

    public static bool IsPanelOn(ButtonAnims panel)
    {
        if (panel == null || !panel.gameObject.activeInHierarchy) return false;
        var c = panel.GetComponent<Canvas>();
        return c == null || c.enabled;
    }

    public override void Update()
    {
        // A grants the extra life: a developer shortcut only, never for players
        if (LaunchOptions.developerKeys && Input.GetKeyDown(KeyCode.A)) Call_AddExtraLife();
        // while the complete screen counts, the total counts along from where it stood
        mi_TotalGainCash = mi_CountedUp >= 0 ? Saturating.Add(mi_CoinsBefore, Math.Min(mi_CountedUp, Total_Reward)) : StoredValues.Coins(PlayerPrefs);
        if (Text_TotalGainCash != null) Text_TotalGainCash.text = mi_TotalGainCash.ToString();
    }

    GameManager GM => GameManager.myScript;

    void CloseTutorial()
    {
        var gm = GM;
        if (gm != null && gm._selectedTheme == 1 && gm.Canvas_Tuto != null && gm.Canvas_Tuto.activeSelf) gm.Canvas_Tuto.SetActive(false);
    }

    void HidePlayArea()
    {
        var gm = GM;
        if (gm == null) return;
        if (gm.Canvas_PlayArea != null) gm.Canvas_PlayArea.SetActive(false);
        if (gm.Canvas_Map != null) gm.Canvas_Map.SetActive(false);
    }

    public void Call_LevelComplete()
    {
        mi_FailCount = 0;
        CloseTutorial();
        HuntSound.StopAll();
        HuntSound.Play(m => m.Sound_Levelcomplete);
        HuntSound.Stop(m => m.Sound_VehicleMovement);
        PlayerPrefs.SetInt(MyGamePrefs.LF_Count, 0);
        var gm = GM;
        if (gm != null) gm.m_CurrentGameState = GameState.Level_Complete;
        int level = gm != null ? gm.Selected_Level : 0;
        int theme = gm != null ? gm._selectedTheme : 0;
        // the unlock and the coins are stored before the screen (and its buttons) can be seen
        bool first = Pay_LevelComplete(level);
        SetPanel(Canvas_LC, true);
        ShotLogLC?.Show(ShotLog.myScript);
        if (level == StoredValues.LevelsPerTheme) RegionComplete.myScript?.Show(theme);
        if (level == 1)
        {
            if (PlayerPrefs.GetInt(GlobalVariables.sharedone) != 1)
            {
                SceneLinks.SetPop("rewardPop", false);
                SceneLinks.SetPop("CompPop", true);
            }
        }
        else if (theme == 1 && level == 2)
        {
            if (PlayerPrefs.GetInt(GlobalVariables.unlockdone) != 1)
            {
                SceneLinks.SetPop("Effectz", true);
                SceneLinks.SetPop("rewardPop", true);
            }
            else
            {
                SceneLinks.SetPop("unlockallpopz", false);
                SceneLinks.SetPop("rewardPop", true);
                SceneLinks.SetPop("Effectz", true);
            }
        }
        else
        {
            SceneLinks.SetPop("SharePop", false);
            SceneLinks.SetPop("rewardPop", true);
            SceneLinks.SetPop("Effectz", true);
        }
        if (Canvas_LC != null) Canvas_LC.CallAllAnims();
        HidePlayArea();
        if (KillView == null) KillView = LastKillView.Open(Level_Info._instance?.LastKill, Camera.main);
        if (!first) return;
        // the leaderboard hears the total as it stood before this level's coins
        PluginManager.Instance?.PushScoreToLeaderboard(LeaderboardId, mi_CoinsBefore);
        Invoke(LC_Properties, 0.2f);
        checkachi();
    }

    /// <summary>
    /// Stores what a completed level earns: the next level unlocked, the objective and shot rewards
    /// added to the coins, the high score. Once per hunt; false when it was already paid.
    /// </summary>
    bool Pay_LevelComplete(int level)
    {
        if (mb_CompletePaid) return false;
        mb_CompletePaid = true;
        var p = PlayerPrefs;
        int theme = StoredValues.Theme(p);
        int u = StoredValues.Unlocked(p, theme);
        if (level >= u) p.SetInt(StoredValues.UnlockedKey(theme), Saturating.Add(u, 1));

        Reward_HS = Saturating.Times(MyGamePrefs.Count_HeadShot, HeadShotCoins);
        Reward_BS = Saturating.Times(MyGamePrefs.Count_BodyShot, BodyShotCoins);
        Total_Reward = Saturating.Add(Saturating.Add(Reward_HS, Reward_BS), Objective_Reward);
        mi_CoinsBefore = StoredValues.Coins(p);
        int total = StoredValues.AddCoins(p, Total_Reward);
        if (total > p.GetInt(MyGamePrefs.TotalHighScore)) p.SetInt(MyGamePrefs.TotalHighScore, total);
        mi_CountedUp = 0;
        return true;
    }

    public void checkachi()
    {
        int i = mi_UnlockedLevels switch { 3 => 0, 6 => 1, 9 => 2, 12 => 3, _ => -1 };
        if (i >= 0) PluginManager.Instance?.UnlockAchievment(AchievementIds[i]);
        if (MyGamePrefs.Count_HeadShot > 0) PluginManager.Instance?.IncrementAchievement(GameServicesCatalog.HeadShotsAchievement, MyGamePrefs.Count_HeadShot);
    }

    static void Show(Text t, int v) { if (t != null) t.text = v.ToString(); }

    public void LC_Properties()
    {
        Pay_LevelComplete(GM != null ? GM.Selected_Level : 0);
        Show(Text_ObjectiveReward, Objective_Reward);
        Show(Text_HeadShotReward, Reward_HS);
        Show(Text_BodyShotReward, Reward_BS);
        StartCoroutine(ShowTotal_Reward());
        PluginManager.Instance?.ShowLevelCompletedInterstitialAd();
    }

    public IEnumerator ShowTotal_Reward()
    {
        yield return new WaitForSeconds(0.5f);
        // the coins are already stored: this only shows them arriving
        float n = 0f;
        while (n <= Total_Reward)
        {
            n += Time.deltaTime * 2000f;
            mi_CountedUp = n >= int.MaxValue ? int.MaxValue : (int)n;
            Show(Text_TotalReward, mi_CountedUp);
            yield return new WaitForSeconds(0.001f);
        }
        Show(Text_TotalReward, Total_Reward);
        mi_CountedUp = -1;
        mi_TotalGainCash = StoredValues.Coins(PlayerPrefs);
        Show(Text_TotalGainCash, mi_TotalGainCash);
    }

    public void Call_LevelFail()
    {
        CloseTutorial();
        HuntSound.StopAll();
        HuntSound.Play(m => m.Sound_LeveFail);
        HuntSound.Stop(m => m.Sound_LevelSel);
        HuntSound.Stop(m => m.Sound_Menu);
        HuntSound.Stop(m => m.Sound_Forest);
        HuntSound.Stop(m => m.Sound_VehicleMovement);
        PlayerPrefs.SetInt(MyGamePrefs.LF_Count, Saturating.Add(PlayerPrefs.GetInt(MyGamePrefs.LF_Count), 1));
        var gm = GM;
        if (gm != null) gm.m_CurrentGameState = GameState.Level_Fail;
        // the consolation is stored before the screen (and its buttons) can be seen
        bool first = Pay_LevelFail();
        SetPanel(Canvas_LF, true);
        ShotLogLF?.Show(ShotLog.myScript);
        if (Canvas_LF != null) Canvas_LF.CallAllAnims();
        HidePlayArea();
        ShowFailReason();
        KeepWorldInView();
        if (gm != null && gm.Selected_Gun - 1 >= 0 && gm.Selected_Gun - 1 < gm.Gun_Parent.Length && gm.Gun_Parent[gm.Selected_Gun - 1] != null)
            gm.Gun_Parent[gm.Selected_Gun - 1].SetActive(false);
        if (!first) return;
        Invoke(LF_Properties, 0.2f);
        PluginManager.Instance?.ShowLevelFailedInterstitialAd();
    }

    /// <summary>The beast that reached the player, or the clock: said plainly under the title.</summary>
    void ShowFailReason()
    {
        if (Text_FailReason == null) return;
        Text_FailReason.text = FailReason(out _);
    }

    /// <summary>"The Raptor reached you" for a creature at the player, else "Time is up", in the player's language.</summary>
    public string FailReason(out int species)
    {
        species = -1;
        var player = Camera.main != null ? Camera.main.transform.position : Vector3.Zero;
        float best = float.MaxValue;
        foreach (var d in runtime.FindObjectsOfType<Dinos_Controller>())
        {
            if (d.m_CurrentDinoState != Dinos_Controller.Dino_State.Attack || d.IsDead) continue;
            float dist = Vector3.Distance(d.transform.position, player);
            if (dist < best) { best = dist; species = SpeciesOf(d.gameObject); }
        }
        var language = LanguageHandler.Instance;
        string Text(string key, string english)
        {
            string t = language?.GetCurrentLanguageText(key) ?? "";
            return string.IsNullOrEmpty(t) ? english : t;
        }
        if (!Species.IsValid(species)) return Text(ObserverTextKeys.FailTimeUp, "Time is up");
        var row = SpeciesTable.Of(species);
        string name = Text(ObserverTextKeys.SpeciesName(row.Prefix), row.DisplayName);
        return Text(ObserverTextKeys.FailReached, "The {0} reached you").Replace("{0}", name);
    }

    /// <summary>A creature's species, by the hit tags of its colliders; -1 when none is known.</summary>
    static int SpeciesOf(GameObject creature)
    {
        foreach (var c in creature.GetComponentsInChildren<Collider>())
            if (HitTable.TryGet(c.tag, out var row)) return row.Species;
        return -1;
    }

    /// <summary>
    /// The rig (and its camera) goes away with the failure; a plain camera takes over its last view so the
    /// screen shows the world where the hunt ended, not black.
    /// </summary>
    void KeepWorldInView()
    {
        var cam = Camera.main;
        if (cam == null || FailView != null) return;
        var go = new GameObject("FailView") { tag = "MainCamera" };
        go.transform.position = cam.transform.position;
        go.transform.rotation = cam.transform.rotation;
        FailView = go.AddComponent<Camera>();
        FailView.fieldOfView = cam.fieldOfView;
        FailView.nearClipPlane = cam.nearClipPlane;
        FailView.farClipPlane = cam.farClipPlane;
        FailView.cullingMask = cam.cullingMask;
        FailView.clearFlags = cam.clearFlags;
        FailView.depth = cam.depth;
        var grey = cam.GetComponent<GrayscaleEffect>();
        if (grey != null && grey.enabled) go.AddComponent<GrayscaleEffect>().intensity = grey.intensity;
    }

    /// <summary>Stores the consolation of a failed level: only the first failure after a completion pays. Once per hunt.</summary>
    bool Pay_LevelFail()
    {
        if (mb_FailPaid) return false;
        mb_FailPaid = true;
        if (PlayerPrefs.GetInt(MyGamePrefs.LF_Count) != 1) Obj_FailReward = 0;
        Total_Reward = Obj_FailReward;
        StoredValues.AddCoins(PlayerPrefs, Total_Reward);
        return true;
    }

    public void LF_Properties()
    {
        Pay_LevelFail();
        Show(Text_ObjectiveRewardLF, Obj_FailReward);
        mi_FailCount++;
        if (mi_FailCount == 7) mi_FailCount = 0;
        Reward_HS = 0;
        Reward_BS = 0;
        Show(Text_HeadShotRewardLF, 0);
        Show(Text_BodyShotRewardLF, 0);
        StartCoroutine(ShowTotal_RewardLF());
    }

    public IEnumerator ShowTotal_RewardLF()
    {
        yield return new WaitForSeconds(1f);
        float n = 0f;
        while (n <= Total_Reward)
        {
            n += Time.deltaTime * 1000f;
            Show(Text_TotalRewardLF, (int)n);
            yield return new WaitForSeconds(0.001f);
        }
        Show(Text_TotalRewardLF, Total_Reward);
    }

    // --- extra life ---------------------------------------------------------------------------

    public void Call_LifePanel()
    {
        SetPanel(Canvas_Life, true);
        if (Canvas_Life != null) Canvas_Life.CallAllAnims();
    }

    public void OnBtn_Click(string BtnName)
    {
        switch (BtnName)
        {
            case "Close":
                if (Canvas_Life != null) Canvas_Life.ReverseAll();
                SetPanel(Canvas_Life, false);
                var gm = GM;
                if (gm != null && gm.m_CurrentGameState != GameState.Level_Fail && gm.m_CurrentGameState != GameState.Level_Complete)
                {
                    gm.m_CurrentGameState = GameState.Level_Fail;
                    Call_LevelFail();
                }
                break;
            case "Continue":
                PluginManager.Instance?.ShowRewardedVideoAd(RewardType_Quorvex.saveme);
                break;
        }
    }

    public void Call_AFterVideoSucces()
    {
        if (Canvas_Life != null) Canvas_Life.ReverseAll();
        SetPanel(Canvas_Life, false);
        Call_AddExtraLife();
    }

    public void Call_AddExtraLife()
    {
        var gm = GM;
        if (gm != null) gm.m_CurrentGameState = GameState.InGame;
        var t = TimerScript._instance;
        if (t != null)
        {
            t.mf_TimerTime = 15f;
            t.mb_UpdateTime = true;
        }
    }

    // --- pause -----------------------------------------------------------------------------------

    public void Btn_ResumeClick()
    {
        HuntSound.Button();
        Time.timeScale = 1f;
        SetPanel(Canvas_Pause, false);
        var gm = GM;
        if (gm != null)
        {
            if (gm.Canvas_PlayArea != null) gm.Canvas_PlayArea.SetActive(true);
            if (gm.Canvas_Map != null) gm.Canvas_Map.SetActive(true);
            gm.m_CurrentGameState = GameState.InGame;
        }
    }

    public void Btn_PauseHomeClick()
    {
        HuntSound.Button();
        Time.timeScale = 1f;
        GoTo("Menu");
    }

    public void Btn_PRetry()
    {
        HuntSound.Button();
        Time.timeScale = 1f;
        GoTo(SceneManager.GetActiveScene().name);
    }

    void GoTo(string scene)
    {
        LoadingManager.SceneName = scene;
        SceneManager.LoadScene("Loading");
    }

    void ToLevelList()
    {
        HuntSound.Button();
        GoTo("Menu");
        SceneLinks.SetMenuFromLC(true);
    }

    // --- result screens --------------------------------------------------------------------------

    public void Btn_NextLevClick()
    {
        int level = GM != null ? GM.Selected_Level : 0;
        if (level == 2 || level == 5)
        {
            if (PlayerPrefs.GetInt(GlobalVariables.ratedone) == 1) ToLevelList();
            else
            {
                SceneLinks.SetPop("RatePop", true);
                SceneLinks.SetPop("CompPop", false);
                // without the pop-up layer there is nothing to rate: carry on to the level list
                if (SceneLinks.PopsManager() == null) ToLevelList();
            }
        }
        else if (level == 3)
        {
            SceneLinks.SetPop("SharePop", true);
            SceneLinks.SetPop("CompPop", false);
            if (SceneLinks.PopsManager() == null) ToLevelList();
        }
        else ToLevelList();
        HuntSound.StopAll();
    }

    public void rateclosingFun() => ToLevelList();

    public void Btn_HomeClick()
    {
        HuntSound.Button();
        HuntSound.StopAll();
        GoTo("Menu");
    }

    public void Btn_RetryClick()
    {
        HuntSound.Button();
        GoTo(SceneManager.GetActiveScene().name);
    }

    public void Btn_LFHomeClick()
    {
        HuntSound.Button();
        GoTo("Menu");
    }

    public void MG() => PluginManager.Instance?.MoreGames();

    // --- in-game exit dialog ------------------------------------------------------------------

    public void AfterExit() => Time.timeScale = 0f;
    public void Btn_ExitClick() => runtime.Quit();

    public void Btn_PlayOnClick()
    {
        Time.timeScale = 1f;
        if (GM != null) GM.m_CurrentGameState = GameState.InGame;
        if (Canvas_ExitInGame != null) Canvas_ExitInGame.ReverseAll();
        Invoke(Exit_Out, 0.3f);
        HuntSound.Button();
    }

    public void Exit_Out() => SetPanel(Canvas_ExitInGame, false);
}
