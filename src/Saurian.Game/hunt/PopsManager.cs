/*
 * Each handler plays the button sound and then moves between the pop-ups or hands over to
 * UI_Handler. After forest level 2 the path differs: nothanks leads to the gift pop-up instead of
 * the completion panel, Unlockedgunpop stores the gift and opens the rating, and RateClose goes on
 * to level 3. What the player gains or has done is kept in PlayerPrefs. Both share buttons end in
 * SendText, which fills the clipboard and tries to open a web page.
 */
namespace Saurian.Game;

/// <summary>
/// The pop-ups after a completed level: the coin offer, the gift rifle after forest level 2, the
/// rating, the share pop-up and the completion panel, with their buttons.
/// </summary>
public class PopsManager : Behaviour
{
    public GameObject rewardPop, SharePop, CompPop, RatePop, Effectz, unlockallpopz;
    [ThreadStatic] public static PopsManager? inst;
    static PopsManager() => RuntimeStatics.Register(() => { inst = null!; subject = "Fernwood Stalker "; });
    /// <summary>
    /// An initialiser on a ThreadStatic field runs only on the thread that runs the static
    /// constructor; the callback registered above assigns the same text on the thread that calls
    /// it.
    /// </summary>
    [ThreadStatic] public static string subject = "Fernwood Stalker ";
    public static string body => "market://details?id=" + (inst is not null && inst ? inst.runtime.appIdentifier : "");

    public const string FacebookPackage = "com.facebook.katana";

    public override void Awake() => inst = this;
    public override void Start() => inst = this;

    public override void OnDestroy()
    {
        // Clears the reference only if it still points here, so destroying an old instance does
        // not wipe out a newer one that has taken over.
        if (ReferenceEquals(inst, this)) inst = null;
    }

    static void Set(GameObject g, bool on) { if (g != null) g.SetActive(on); }

    /// <summary>
    /// Themes and levels count from 1 here; without a GameManager the answer is false and the
    /// ordinary path is taken.
    /// </summary>
    bool AfterForestLevel2
    {
        get
        {
            var gm = GameManager.myScript;
            return gm != null && gm._selectedTheme == 1 && gm.Selected_Level == 2;
        }
    }

    static void Design(string e)
    {
        var ga = GameAnalytics_Handler_Quorvex.Instance;
        if (ga is not null && ga) ga.TrackCustomEvent(e);
    }

    public void watchvid()
    {
        HuntSound.Button();
        PluginManager.Instance?.ShowRewardedVideoAd(RewardType_Quorvex.coinsRewardPage);
    }

    public void nothanks()
    {
        HuntSound.Button();
        Set(rewardPop, false);
        Set(Effectz, false);
        if (AfterForestLevel2) Set(unlockallpopz, true);
        else Set(CompPop, true);
    }

    public void Unlockedgunpop()
    {
        var p = PlayerPrefs;
        p.SetString(MyGamePrefs.UnlckGuns_Sniper[1], "true");
        // Gun numbers start at 1, so number 2 is the rifle unlocked at index 1 just above.
        p.SetInt(MyGamePrefs.Selected_Gun, 2);
        p.SetInt(GlobalVariables.unlockdone, 1);
        Set(RatePop, true);
        Set(rewardPop, false);
        Set(Effectz, false);
        Set(unlockallpopz, false);
    }

    public void Rate_Btn()
    {
        HuntSound.Button();
        Design("LevelComplete:Rate");
        PlayerPrefs.SetInt(GlobalVariables.ratedone, 1);
    }

    public void RateClose()
    {
        HuntSound.Button();
        // Read before rateclosingFun runs, so the choice below rests on the level just played
        // whatever that call changes.
        bool forest2 = AfterForestLevel2;
        UI_Handler._instance?.rateclosingFun();
        if (!forest2) return;
        var p = PlayerPrefs;
        p.SetString(MyGamePrefs.UnlckGuns_Sniper[2], "true");
        p.SetInt(MyGamePrefs.Selected_Gun, 2);
        p.SetInt(MyGamePrefs.Selected_Theme, 1);
        // Theme and level are stored before the scene load below, so they are in place when the
        // next scene starts.
        p.SetInt(StoredValues.SelectedLevelKey(1), 3);
        // straight into forest level 3: this target replaces the menu's
        SceneLinks.SetMenuFromLC(false);
        LoadingManager.SceneName = "1_Forest_Theme";
        SceneManager.LoadScene("Loading");
    }

    public void ShareBtn()
    {
        HuntSound.Button();
        SendText(FacebookPackage);
        PlayerPrefs.SetInt(GlobalVariables.sharedone, 1);
    }

    public void sharenormal()
    {
        HuntSound.Button();
        Design("LevelComplete:Share");
        SendText(null);
    }

    public void ShareClose()
    {
        HuntSound.Button();
        UI_Handler._instance?.rateclosingFun();
    }

    public void yesbtn()
    {
        HuntSound.Button();
        UI_Handler._instance?.rateclosingFun();
    }

    public void mg()
    {
        HuntSound.Button();
        PluginManager.Instance?.MoreGames();
    }

    public void Rateset() { }

    /// <summary>The link last opened for a share, for the screen and tests.</summary>
    public string? lastShareLink;

    /// <summary>
    /// The desktop's send-text: the text goes to the clipboard and the share page of the configuration
    /// opens (web addresses only), so the player pastes it there.
    /// </summary>
    void SendText(string? targetPackage)
    {
        // The store link is swapped for its web form when there is one; otherwise the market link
        // itself is shared.
        var link = QuorvexLibHandler_Quorvex.WebForm(body) ?? body;
        // Copied before the page is looked up, so the player has the text even when no page opens.
        // The subject ends in a space, which separates it from the link.
        SystemClipboard.Set(subject + link);
        var share = ServerDataHandler.Instance?.BaseData?.Share;
        var raw = share?.FacebookShare;
        var page = raw == null ? null : ServicesAddress.Resolve(raw) ?? raw;
        // Cleared first, so a share without a usable page does not leave the previous link behind.
        lastShareLink = null;
        // Only absolute http and https addresses get through; a relative path or a market link
        // goes to the log message instead.
        if (page != null && Uri.TryCreate(page, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
        {
            lastShareLink = u.AbsoluteUri;
            var native = QuorvexLibHandler_Quorvex.Instance;
            if (native is null || !native.OpenLink(u.AbsoluteUri)) Debug.Log("Share page not opened: " + u.AbsoluteUri);
        }
        else Debug.Log("No web share page in the configuration; the text is on the clipboard");
        // The package only picks the wording of this message; it has no effect on which page is
        // opened.
        runtime.ui.ShowToast(targetPackage == FacebookPackage ? "Copied: paste it into your post" : "Copied: paste it to share");
    }
}
