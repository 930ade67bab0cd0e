/*
 * The start-up goes from Start to OnInternetChecked, then through OnServerDataLoaded, the version
 * check and ContinueToGame to LoadNextScene, which opens the game once. Several steps wait for an
 * answer from another handler, so control comes back through the public On... methods. For ads,
 * LoadedAd and LoadedRewardedAd each hold either a state or the network that is ready. A request
 * picks a position in the configured list, a failure moves to the next one, and showing spends the
 * ready ad. Most other methods pass the call to a handler and do nothing when it is absent.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Saurian.Game;

/// <summary>
/// One type for networks and load states. UNITY to APPLOVIN must stay an unbroken run, because the
/// ready tests compare against those two ends; NONE, LOADING and NEWREQUEST are states and lie
/// outside it.
/// </summary>
public enum ADS { QUORVEX = 0, UNITY = 1, ADMOB = 2, VUNGLE = 3, IRONSOURCE = 4, FACEBOOK = 5, APPLOVIN = 6, NONE = 7, LOADING = 8, NEWREQUEST = 9 }
public enum ADTYPE { BANNER = 0, INTERSTITIAL = 1 }
/// <summary>
/// How a request cycle picks its first network. NORMAL starts at the top of the list, ROTATIONAL
/// one place further each time, and BACKUP_ROTATIONAL does the same within the first few entries
/// and keeps the rest as backups.
/// </summary>
public enum ADSHOWINGTYPE { NORMAL = 0, ROTATIONAL = 1, BACKUP_ROTATIONAL = 2 }
public enum RequestPage { Menu_Page = 0, Game_Page = 1 }
public enum RewardType_Quorvex { Revive = 0, saveme = 1, coinsRewardPage = 2, DoubleReward = 3, Hammer = 4 }
/// <summary>
/// Passed along with a dialog and handed back to OnNativeDialogAnswer, which uses it to tell which
/// question was answered.
/// </summary>
public enum NativeDialogType { EXITPAGE = 0, PROMOPAGE = 1, SHAREPOPUP = 2, RATEPOPUP = 3, UPDATEPOPUP = 4, NONE = 5 }
public enum NativeShare { FACEBOOK = 0, TWITTER = 1, WHATSAPP = 2, INSTAGRAM = 3, COMMON = 4 }

/// <summary>
/// The services layer's single entry point. It runs the start-up (internet check, server time,
/// configuration, version check, menu ad) before the first game scene and is then the facade for
/// ads, game services, native toasts and dialogs, store links and page analytics. Callers test
/// <see cref="Instance"/> for presence; without the start-up components on its object it only serves
/// as a facade.
/// </summary>
public class PluginManager : Behaviour
{
    public string? CommonDataURL;
    public string? BaseDataURL;
    [ThreadStatic] public static PluginManager? Instance;
    static PluginManager() => RuntimeStatics.Register(() => { isScopeRaised = null; Instance = null; RotationInterstitialAdsPreference = -1; RotationRewardedAdsPreference = -1; ratedRecord = null; });
    public bool isPotraitGame;
    public string NextScene = "BaseScene";
    /// <summary>
    /// Seconds since the last interstitial, not a point in time: Update adds to it and a shown
    /// interstitial sets it to 0.
    /// </summary>
    public float lastShown;
    /// <summary>
    /// False until the internet check answers; ads and game services treat that as offline.
    /// </summary>
    public bool isInternetAvailable;
    public DateTime currentDateTime;
    /// <summary>
    /// NONE is idle, LOADING waits for an adapter, NEWREQUEST is between two tries, and a network's
    /// own value means that network holds an ad. New requests are taken only in NONE and
    /// NEWREQUEST.
    /// </summary>
    public ADS LoadedAd = ADS.NONE;
    /// <summary>
    /// Last starting position. It is raised before use, so -1 makes the first cycle start at 0.
    /// </summary>
    [ThreadStatic] public static int RotationInterstitialAdsPreference = -1;
    [ThreadStatic] public static int RotationRewardedAdsPreference = -1;
    /// <summary>
    /// Position of the network asked last; after a failure the search goes on from here.
    /// </summary>
    public int RequestInterstitialIndex;
    /// <summary>
    /// Which try of the backup rotation is under way, counted from 1; NextPosition uses it to know
    /// when the rotating networks are used up.
    /// </summary>
    public int BackupRotationalInterstitialAdsCountInGame;
    public int BackupRotationalRewardedAdsCountInGame;
    public ADS LoadedRewardedAd = ADS.NONE;
    public int RewardedVideoAdIndex;
    public int RewardedVideoAdsCount;
    /// <summary>
    /// What the player was promised for the video; set by ShowRewardedVideoAd.
    /// </summary>
    public RewardType_Quorvex RewardPlacement;

    /// <summary>The time service's address.</summary>
    public string? TimeURL;
    public float timeOut = 8f;
    /// <summary>The first game scene, opened when the start-up is done.</summary>
    public string FirstGameScene = "BaseScene";
    /// <summary>Where the rate pop-up reads whether the player has rated; the save record brings its own.</summary>
    [ThreadStatic] public static IRatedRecord? ratedRecord;

    /// <summary>Which menu-ad network the start-up chose (NONE when it went on without one).</summary>
    public ADS MenuAdStarted = ADS.NONE;
    /// <summary>
    /// isTimeKnown is true only for a time from the time service, so callers can tell it from the
    /// device's clock. isAdmobStarted keeps the start-up from starting AdMob twice.
    /// </summary>
    public bool isTimeKnown, isStartupDone, isAdmobStarted;
    /// <summary>The last store or share link asked for, in its own form (before it became a web address).</summary>
    public string lastStoreLink;

    /// <summary>
    /// The run time in seconds at which currentDateTime was set.
    /// </summary>
    double timeSetAt;
    bool wentOn;

    /// <summary>
    /// The stored time plus what has passed since. Set to 12:00:00 at second 5 and read at second
    /// 65, it gives 12:01:00.
    /// </summary>
    public DateTime CurrentDateTime => currentDateTime.AddSeconds(Time.realtimeSinceStartup - timeSetAt);

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    ServerDataHandler? ServerData => ServerDataHandler.Instance;
    QuorvexLibHandler_Quorvex? Native => QuorvexLibHandler_Quorvex.Instance;

    public override void Start()
    {
        var internet = GetComponent<InternetHandler>();
        // Without an InternetHandler on the object there is no start-up, only the facade, and
        // isInternetAvailable stays as it was set.
        if (internet == null) return;
        internet.CheckInternetConnection(OnInternetChecked);
    }

    public override void Update() => lastShown += Time.deltaTime;

    void OnInternetChecked(bool isConnected)
    {
        // Must be set before TimeRoutine, which reads it.
        isInternetAvailable = isConnected;
        TimeRoutine();
        // Offline there is no configuration, version check or menu ad: the scene opens directly,
        // without going through LoadNextScene.
        if (!isConnected)
        {
            isStartupDone = true;
            SceneManager.LoadScene(NextScene);
            return;
        }
        var data = GetComponent<ServerDataHandler>();
        // From here the start-up goes on in OnServerDataLoaded.
        if (data != null) data.Initialize(CommonDataURL, BaseDataURL);
    }

    void TimeRoutine()
    {
        var main = MainThread.Instance;
        // With nothing to ask, the device's clock is used and isTimeKnown stays false.
        if (!isInternetAvailable || string.IsNullOrEmpty(TimeURL) || main == null)
        {
            SetTime(DailyBonusScript.Clock());
            return;
        }
        // The start-up does not wait for this answer; the time is set whenever it comes.
        main.When(WebRequests.GetText(TimeURL, timeOut, 256), r =>
        {
            if (r.ok && TryStringToDateTime(r.text, out var t)) { SetTime(t); isTimeKnown = true; }
            else
            {
                Debug.Log(r.ok ? "The time service's answer is not a time; using the device's" : "No server time (" + r.error + "); using the device's");
                SetTime(DailyBonusScript.Clock());
            }
        });
    }

    void SetTime(DateTime t)
    {
        currentDateTime = t;
        // Both fields must change together, or CurrentDateTime would add the wrong number of
        // seconds.
        timeSetAt = Time.realtimeSinceStartup;
    }

    /// <summary>"day-month-year#hour:minute:second", each part a whole number; the device's time when the text is not one.</summary>
    public static DateTime StringToDateTime(string dateType) => TryStringToDateTime(dateType, out var t) ? t : DailyBonusScript.Clock();

    public static bool TryStringToDateTime(string text, out DateTime value)
    {
        value = default;
        // Overlong text is refused before it is split.
        if (string.IsNullOrWhiteSpace(text) || text.Length > 64) return false;
        var halves = text.Trim().Split('#');
        if (halves.Length != 2) return false;
        var date = halves[0].Split('-');
        var clock = halves[1].Split(':');
        if (date.Length != 3 || clock.Length != 3) return false;
        // In the order of the text: day, month, year, hour, minute, second.
        Span<int> n = stackalloc int[6];
        for (int i = 0; i < 6; i++)
        {
            var part = i < 3 ? date[i] : clock[i - 3];
            // NumberStyles.None refuses signs and inner spaces. At most four digits are allowed,
            // which also keeps the year at 9999 or below, the highest DateTime takes.
            if (part.Length == 0 || part.Length > 4 || !int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return false;
        }
        int day = n[0], month = n[1], year = n[2], hour = n[3], minute = n[4], second = n[5];
        // Year and month are tested first because DaysInMonth throws for values out of range. Day
        // 31 of month 4 is refused, since that month has 30 days.
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        if (hour > 23 || minute > 59 || second > 59) return false;
        value = new DateTime(year, month, day, hour, minute, second);
        return true;
    }

    // --- start-up after the configuration --------------------------------------------------

    public void OnServerDataLoaded()
    {
        // Starts the counter at the full delay, so the first interstitial need not wait for it.
        lastShown = ServerData?.BaseData?.AdsDelay?.AdToAdDelay ?? 0f;
        CheckGameUpdatedVersion();
    }

    public void StartupInitializeTasks() => CheckGameUpdatedVersion();

    public void CheckGameUpdatedVersion()
    {
        var data = ServerData;
        var native = Native;
        if (data == null || data.BaseData == null || native == null) return;
        var arch = native.GetArchitecture();
        // When an update is needed the start-up stops at the dialog. Cancel goes on through
        // OnUpdateVersionCancel; the other button opens the store and asks again.
        if (Saurian.Game.CheckGameUpdatedVersion.NeedsUpdate(arch, data.BaseData.version, runtime.appVersion))
            native.ShowAlertDialog(Saurian.Game.CheckGameUpdatedVersion.UpdateMessage, "Update", "Cancel", NativeDialogType.UPDATEPOPUP);
        else ContinueToGame();
    }

    public void OnUpdateVersionCancel() => ContinueToGame();

    public void ContinueToGame()
    {
        var menuAds = ServerData?.BaseData?.MenuAds;
        // Only the first configured menu ad counts; with none, or another network in front, the
        // game opens at once.
        var first = menuAds != null && menuAds.Count > 0 ? menuAds[0] : ADS.NONE;
        switch (first)
        {
            case ADS.QUORVEX:
                MenuAdStarted = ADS.QUORVEX;
                StartQuorvexMenuAd();
                break;
            case ADS.ADMOB:
                MenuAdStarted = ADS.ADMOB;
                // Set before the call because StartAdmob may answer at once, and OnDataLoaded,
                // reached through that answer, would otherwise start AdMob again.
                isAdmobStarted = true;
                StartAdmob();
                break;
            default:
                LoadNextScene();
                break;
        }
    }

    /// <summary>Prepares the own menu ad; the ad handler calls <see cref="OnQuorvexAdLoaded"/> (at once without one).</summary>
    protected virtual void StartQuorvexMenuAd()
    {
        var ad = QuorvexAdHandler_Quorvex.Instance;
        // The second test uses the object's own bool conversion, which a plain null check would
        // pass over. Without a handler the answer is given here, so the start-up does not hang.
        if (ad is not null && ad) ad.Initialize(OnQuorvexAdLoaded);
        else OnQuorvexAdLoaded();
    }

    /// <summary>Starts the AdMob adapter; its first interstitial result calls <see cref="OnAdmobInitialized"/>. The ad networks come with ad mediation; until then it answers at once.</summary>
    protected virtual void StartAdmob()
    {
        var a = AdmobHandler_Quorvex.Instance;
        if (a is not null && a) a.Initialize();
        else OnAdmobInitialized();
    }

    public void OnQuorvexAdLoaded() => LoadNextScene();
    public void OnAdmobInitialized()
    {
        // after the start-up, AdMob's answers are ordinary ad answers
        if (!isStartupDone) LoadNextScene();
    }

    public void LoadNextScene()
    {
        // the menu ad and the ad network may both answer; the game opens once
        if (wentOn) return;
        // Set before OnDataLoaded, which may start AdMob. An immediate answer from it comes back
        // to this method while isStartupDone is still false, and only this flag stops a second
        // run.
        wentOn = true;
        // Offline the handlers are left uninitialized and only the scene opens.
        if (isInternetAvailable) OnDataLoaded();
        isStartupDone = true;
        SceneManager.LoadScene(FirstGameScene);
    }

    public void OnDataLoaded()
    {
        var fb = FacebookHandler_Quorvex.Instance;
        // Handed to the dispatcher rather than called directly, unlike the handlers below.
        if (fb != null) MainThread.Call(fb.Initialize);
        TrackInstallsHandler.Instance?.Initialize();
        // the cloud copy of the save record is settled once the host is known to answer
        GameServices?.Initialize(GooglePlayGamesHandler.SignInType.CLOUD_DATA);
        IronSourceHandler.Instance?.Initialize();
        VungleAdHandler_Quorvex.Instance?.Initialize();
        FacebookAdsHandler.Instance?.Initialize();
        // the own menu ad went first; interstitials from AdMob still need their network
        var b = ServerData?.BaseData;
        // AdMob is started here only if the menu ad did not do so already, the own ad is first in
        // the menu list, and AdMob is among the interstitial networks.
        if (!isAdmobStarted && b?.MenuAds?.Count > 0 && b.MenuAds[0] == ADS.QUORVEX && b.InterstitialAds != null && b.InterstitialAds.Contains(ADS.ADMOB))
        {
            isAdmobStarted = true;
            StartAdmob();
        }
    }

    // --- facade: ads ------------------------------------------------------------------------

    BaseData? Config => ServerData?.BaseData;

    /// <summary>Loads tried in one request cycle; all networks failing stops after two rounds instead of asking for ever.</summary>
    int interstitialAttempts, rewardedAttempts;

    /// <summary>Set by the hunt while the scope is raised: no interstitial then.</summary>
    [ThreadStatic] public static Func<bool>? isScopeRaised;

    public virtual void RequestInterstitial()
    {
        var b = Config;
        if (b == null) return;
        // A new cycle gets its full number of tries; OnInterstitialFailed counts them.
        interstitialAttempts = 0;
        if (b.InterstitialAdsShowingType == ADSHOWINGTYPE.NORMAL) RequestInterstitial(0);
        else RequestRotationInterstitialAd();
    }

    public virtual void RequestInterstitial(int index)
    {
        var list = Config?.InterstitialAds;
        if (list == null) return;
        // Refuses while an ad is loading or ready, so repeated calls do no harm. A retry must set
        // NEWREQUEST first.
        if (LoadedAd != ADS.NEWREQUEST && LoadedAd != ADS.NONE) return;
        while (true)
        {
            LoadedAd = ADS.LOADING;
            // An empty list or a position outside it ends idle instead of staying in LOADING.
            if (index < 0 || index >= list.Count) { LoadedAd = ADS.NONE; return; }
            // Stored before asking, since an adapter may fail at once and the next position is
            // worked out from this one.
            RequestInterstitialIndex = index;
            switch (list[index])
            {
                // The cases return with LoadedAd still LOADING; the outcome comes later from the
                // adapter. AdMob is the one that is also told the page.
                case ADS.UNITY: Ask(UnityAdsHandler_Quorvex.Instance, a => a.RequestInterstitial(), true); return;
                case ADS.ADMOB: Ask(AdmobHandler_Quorvex.Instance, a => a.RequestInterstitial(RequestPage.Game_Page), true); return;
                case ADS.VUNGLE: Ask(VungleAdHandler_Quorvex.Instance, a => a.RequestInterstitial(), true); return;
                case ADS.IRONSOURCE: Ask(IronSourceHandler.Instance, a => a.RequestInterstitial(), true); return;
                case ADS.FACEBOOK: Ask(FacebookAdsHandler.Instance, a => a.RequestInterstitial(), true); return;
                case ADS.APPLOVIN: Ask(AppLovinAdsHandler.Instance, a => a.RequestInterstitial(), true); return;
            }
            // an entry that names no interstitial network: start again from the front, once
            LoadedAd = ADS.NEWREQUEST;
            RequestInterstitialIndex = 0;
            // Position 0 has no earlier place to go back to, so the loop makes at most two passes.
            // With UNITY, QUORVEX and a start at 1, the second entry names no interstitial network
            // and UNITY is asked next.
            if (index == 0) { LoadedAd = ADS.NONE; return; }
            index = 0;
        }
    }

    /// <summary>A network without its adapter in this build fails like a network without an ad.</summary>
    void Ask<T>(T? adapter, Action<T> ask, bool interstitial) where T : AdNetworkAdapter
    {
        // A missing adapter counts as a failed load, so the search moves to the next network
        // within the same call. The limit on tries in the failure methods ends that chain.
        if (adapter is not null && adapter) { ask(adapter); return; }
        Debug.Log($"No adapter for {typeof(T).Name}");
        if (interstitial) OnInterstitialFailed(); else OnRewardedFailed();
    }

    public virtual void RequestRotationInterstitialAd()
    {
        var b = Config;
        if (b == null) return;
        // Each cycle starts one place after the last. With three networks the starts run 0, 1, 2,
        // 0.
        RotationInterstitialAdsPreference++;
        if (b.InterstitialAdsShowingType == ADSHOWINGTYPE.BACKUP_ROTATIONAL)
        {
            // The network asked now is the first try of this rotation.
            BackupRotationalInterstitialAdsCountInGame = 1;
            // Backup rotation starts only within the first BackupRotationalInterstitialAdsCount
            // entries; the rest are reached through failures.
            if (RotationInterstitialAdsPreference >= b.BackupRotationalInterstitialAdsCount) RotationInterstitialAdsPreference = 0;
        }
        if (RotationInterstitialAdsPreference >= b.InterstitialAds.Count) RotationInterstitialAdsPreference = 0;
        RequestInterstitial(RotationInterstitialAdsPreference);
    }

    /// <summary>The next position after a failed load: on down the list, in backup rotation the rotating networks first, then the backups.</summary>
    public static int NextPosition(int i, ref int c, int n, int l, ADSHOWINGTYPE type)
    {
        // i is the position that failed, c the number of the try, n how many entries rotate and l
        // the length of the list. Outside backup rotation only i matters: it goes up by one and
        // wraps to 0.
        i++;
        if (type == ADSHOWINGTYPE.BACKUP_ROTATIONAL)
        {
            // With n 2 and l 4, a cycle starting at 1 with c 1 goes 1, 0, 2, 3. The first failure
            // wraps within the rotating pair; at the second c equals n, so it jumps to the first
            // backup at 2.
            if (i == n && c < n) i = 0;
            else if (c == n) i = n;
            // After l tries the count starts again at 1, and the caller stores it for the next
            // failure.
            c = c == l ? 1 : c + 1;
        }
        if (i >= l) i = 0;
        return i;
    }

    /// <summary>An adapter's interstitial did not load: the next network is asked.</summary>
    public void OnInterstitialFailed()
    {
        var b = Config;
        // Frees the LOADING state, which RequestInterstitial would refuse.
        LoadedAd = ADS.NEWREQUEST;
        if (b == null || b.InterstitialAds.Count == 0) { LoadedAd = ADS.NONE; return; }
        // With three networks the sixth failure ends the cycle; the first five each ask another
        // network.
        if (++interstitialAttempts >= 2 * b.InterstitialAds.Count)
        {
            Debug.Log("No interstitial from any network");
            LoadedAd = ADS.NONE;
            return;
        }
        int c = BackupRotationalInterstitialAdsCountInGame;
        int i = NextPosition(RequestInterstitialIndex, ref c, b.BackupRotationalInterstitialAdsCount, b.InterstitialAds.Count, b.InterstitialAdsShowingType);
        BackupRotationalInterstitialAdsCountInGame = c;
        RequestInterstitialIndex = i;
        // The next rotation cycle starts after the network tried last, not after the one this
        // cycle began with.
        RotationInterstitialAdsPreference = i;
        RequestInterstitial(i);
    }

    /// <summary>The interstitial the ready network holds, if its ready test passes; the ready state is spent either way.</summary>
    public virtual void ShowInterstialAd()
    {
        // This return and those for an ad on screen, a raised scope or the delay leave LoadedAd
        // alone, so a ready ad can still be shown later.
        if (!isInternetAvailable || GameDataHandler.Instance == null) return;
        // one ad at a time: a video on screen is never cut short by an interstitial
        if (AdPresenter.Instance is { } onScreen && onScreen && onScreen.isShowing) return;
        // ours: never over a raised scope, and never sooner than the ad-to-ad delay; the ready ad waits
        if (isScopeRaised != null && isScopeRaised()) return;
        float delay = Config?.AdsDelay?.AdToAdDelay ?? 0f;
        // The delay is tested only when a network is ready; in any other state there is nothing to
        // hold back.
        if (LoadedAd is >= ADS.UNITY and <= ADS.APPLOVIN && lastShown < delay) return;
        bool shown = false;
        switch (LoadedAd)
        {
            case ADS.UNITY:
                var u = UnityAdsHandler_Quorvex.Instance;
                if (u != null && u.IsAdReady(UnityAdsHandler_Quorvex.SKIPPABLE_VIDEO)) { u.ShowVideoAd(); shown = true; }
                break;
            case ADS.ADMOB:
                var am = AdmobHandler_Quorvex.Instance;
                if (am != null && am.IsInterstitialLoaded) { am.ShowInterstialAd(); shown = true; }
                break;
            case ADS.VUNGLE:
                var v = VungleAdHandler_Quorvex.Instance;
                // The flag is cleared before showing, so the same ad is not taken twice.
                if (v != null && v.InterstialIsLoaded) { v.InterstialIsLoaded = false; v.ShowAd(VungleAdHandler_Quorvex.SkippableAdPlacementID); shown = true; }
                break;
            case ADS.IRONSOURCE:
                var s = IronSourceHandler.Instance;
                if (s != null && s.IsInterstitialLoaded()) { s.ShowInterstitial(); shown = true; }
                break;
            case ADS.FACEBOOK:
                var f = FacebookAdsHandler.Instance;
                if (f != null && f.isInterstitialLoaded) { f.ShowInterstitial(); shown = true; }
                break;
            case ADS.APPLOVIN:
                var al = AppLovinAdsHandler.Instance;
                if (al != null && al.isInterstitialReady) { al.ShowInterstitial(); shown = true; }
                break;
        }
        // The delay counts from an ad that was really handed to its network; a failed ready test
        // does not restart it.
        if (shown) { lastShown = 0f; interstitialsShown++; }
        // A load under way must stay LOADING, or a second request could start beside it. Otherwise
        // the state goes to idle, even if the ready test failed, so that a new request is
        // accepted.
        if (LoadedAd != ADS.LOADING) LoadedAd = ADS.NONE;
    }

    /// <summary>Interstitials shown in this run.</summary>
    public int interstitialsShown;

    public virtual void ShowLevelCompletedInterstitialAd()
    {
        // The ad waits in a coroutine while the page is reported at once.
        StartCoroutine(DelayedInterstitial(Config?.AdsDelay?.LevelCompletedDelay ?? 0f));
        SetReachedPage(AnalyticsHandler_Quorvex.Page.Level_Completed);
    }

    public virtual void ShowLevelFailedInterstitialAd()
    {
        StartCoroutine(DelayedInterstitial(Config?.AdsDelay?.LevelFailedDelay ?? 0f));
        SetReachedPage(AnalyticsHandler_Quorvex.Page.Level_Failed);
    }

    public virtual void ShowPauseToHomeInterstitalAd()
    {
        StartCoroutine(DelayedInterstitial(Config?.AdsDelay?.LevelCompletedDelay ?? 0f));
        SetReachedPage(AnalyticsHandler_Quorvex.Page.Pause_To_Home);
    }

    IEnumerator DelayedInterstitial(float seconds)
    {
        if (!isInternetAvailable) yield break;
        // A delay from the configuration that is negative, infinite or not a number becomes 0, so
        // -2 shows the ad without waiting.
        yield return new WaitForSeconds(float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f);
        ShowInterstialAd();
    }

    public virtual void RequestRewardedVideoAd()
    {
        var b = Config;
        if (b == null) return;
        // As with interstitials, the count of tries belongs to one cycle and starts again here.
        rewardedAttempts = 0;
        if (b.RewardedAdsShowingType == ADSHOWINGTYPE.NORMAL) RequestRewardedVideoAd(0);
        else RequestRotationRewardedAd();
    }

    public virtual void RequestRewardedVideoAd(int index)
    {
        var list = Config?.RewardVideoAds;
        if (!isInternetAvailable || list == null) return;
        // Only an idle or retrying state may ask, so a loading or ready video is never replaced.
        if (LoadedRewardedAd != ADS.NEWREQUEST && LoadedRewardedAd != ADS.NONE) return;
        LoadedRewardedAd = ADS.LOADING;
        if (index < 0 || index >= list.Count) { LoadedRewardedAd = ADS.NONE; return; }
        // Besides guiding the retry, this position later tells ShowRewardedVideoAd which network
        // to show.
        RewardedVideoAdIndex = index;
        switch (list[index])
        {
            case ADS.UNITY: Ask(UnityAdsHandler_Quorvex.Instance, a => a.RequestRewardedVideo(), false); break;
            case ADS.ADMOB: Ask(AdmobHandler_Quorvex.Instance, a => a.RequestRewardedVideo(), false); break;
            case ADS.VUNGLE: Ask(VungleAdHandler_Quorvex.Instance, a => a.RequestRewardedVideo(), false); break;
            case ADS.IRONSOURCE: Ask(IronSourceHandler.Instance, a => a.RequestRewardedVideo(), false); break;
            case ADS.FACEBOOK: Ask(FacebookAdsHandler.Instance, a => a.RequestRewardedVideo(), false); break;
            case ADS.APPLOVIN: Ask(AppLovinAdsHandler.Instance, a => a.RequestRewardedVideo(), false); break;
            // an entry naming no rewarded network stays LOADING
        }
    }

    public virtual void RequestRotationRewardedAd()
    {
        var b = Config;
        if (b == null) return;
        // Kept apart from the interstitial rotation, so the two kinds of ad move through their
        // lists independently.
        RotationRewardedAdsPreference++;
        if (b.RewardedAdsShowingType == ADSHOWINGTYPE.BACKUP_ROTATIONAL)
        {
            // Counts the first rotating network as try 1, as NextPosition expects.
            BackupRotationalRewardedAdsCountInGame = 1;
            if (RotationRewardedAdsPreference >= b.BackupRotationalRewardedAdsCount) RotationRewardedAdsPreference = 0;
        }
        if (RotationRewardedAdsPreference >= b.RewardVideoAds.Count) RotationRewardedAdsPreference = 0;
        RequestRewardedVideoAd(RotationRewardedAdsPreference);
    }

    public void OnRewardedFailed()
    {
        var b = Config;
        // Lets the retry below past the state test in RequestRewardedVideoAd.
        LoadedRewardedAd = ADS.NEWREQUEST;
        if (b == null || b.RewardVideoAds.Count == 0) { LoadedRewardedAd = ADS.NONE; return; }
        // Two failures per configured network end the cycle in NONE. ShowRewardedVideoAd starts a
        // new one when the player next asks.
        if (++rewardedAttempts >= 2 * b.RewardVideoAds.Count)
        {
            Debug.Log("No rewarded video from any network");
            LoadedRewardedAd = ADS.NONE;
            return;
        }
        int c = BackupRotationalRewardedAdsCountInGame;
        int i = NextPosition(RewardedVideoAdIndex, ref c, b.BackupRotationalRewardedAdsCount, b.RewardVideoAds.Count, b.RewardedAdsShowingType);
        BackupRotationalRewardedAdsCountInGame = c;
        RewardedVideoAdIndex = i;
        RotationRewardedAdsPreference = i;
        RequestRewardedVideoAd(i);
    }

    /// <summary>
    /// A range test on the enum's numbers: true only when LoadedRewardedAd names a network, not a
    /// state.
    /// </summary>
    public virtual bool IsRewardedVideoReady() => LoadedRewardedAd is >= ADS.UNITY and <= ADS.APPLOVIN;

    public virtual void ShowRewardedVideoAd(RewardType_Quorvex placement)
    {
        if (!isInternetAvailable) { ShowToast("Network Not Available"); return; }
        if (!IsRewardedVideoReady())
        {
            // The bridge is told as well as the player, so whoever waits for the reward learns
            // that no video will run.
            ShowToast("No Ads please try later...");
            BridgeManager_Quorvex.Instance?.OnNoRewardedVideoAdsFound();
            // a cycle that ended with no network ready asks again for the next try
            if (LoadedRewardedAd == ADS.NONE) RequestRewardedVideoAd();
            return;
        }
        // Set before the video starts, so it is in place when the finish is reported.
        RewardPlacement = placement;
        var list = Config?.RewardVideoAds;
        RewardedVideoAdsCount = list?.Count ?? 0;
        // The list may be missing or shorter than when the video was requested; then nothing is
        // shown.
        if (list == null || RewardedVideoAdIndex >= RewardedVideoAdsCount) return;
        switch (list[RewardedVideoAdIndex])
        {
            case ADS.UNITY: UnityAdsHandler_Quorvex.Instance?.ShowRewardedVideo(); break;
            case ADS.ADMOB: AdmobHandler_Quorvex.Instance?.ShowRewardedVideo(); break;
            case ADS.VUNGLE: VungleAdHandler_Quorvex.Instance?.ShowRewardedVideo(); break;
            case ADS.IRONSOURCE: IronSourceHandler.Instance?.ShowRewardedVideo(); break;
            case ADS.FACEBOOK: FacebookAdsHandler.Instance?.ShowRewardedVideo(); break;
            case ADS.APPLOVIN: AppLovinAdsHandler.Instance?.ShowRewardedVideoAd(); break;
        }
        // Spent after the show call, unless a new load has already begun; that one must not be
        // forgotten.
        if (LoadedRewardedAd != ADS.LOADING) LoadedRewardedAd = ADS.NONE;
    }

    /// <summary>Adapters may call this from any thread: the reward is paid on the main thread.</summary>
    public virtual void OnRewardedVideoFinished()
    {
        // Without a dispatcher the reward cannot be moved to the main thread, so it is logged and
        // not paid.
        if (MainThread.Instance is null) { Debug.Log("Rewarded video finished with no main-thread dispatcher; nothing paid"); return; }
        MainThread.Call(() =>
        {
            // Looked up inside the call, so the bridge that exists when the reward is paid is the
            // one used.
            var bridge = BridgeManager_Quorvex.Instance;
            if (bridge is not null && bridge) bridge.MainThreadOnRewardedFinished();
            else Debug.Log("Rewarded video finished with no bridge; nothing paid");
        });
    }

    public virtual void OnRewardVideoMiddleClosed() => BridgeManager_Quorvex.Instance?.OnRewardVideoMiddleClosed();

    // --- facade: game services (they come with the save record and its cloud copy) ----------

    static GooglePlayGamesHandler? GameServices => GooglePlayGamesHandler.Instance is { } g && g ? g : null;

    public virtual void ShowAcheivments()
    {
        // Signs in first even if a token exists; the achievements screen opens from
        // OnAuthenticated after success. SignIn shows its own toast when offline.
        if (GameServices is { } g) g.SignIn(GooglePlayGamesHandler.SignInType.ACHEIVMENTS);
        else ShowToast("Internet Not Available");
    }

    public virtual void ShowLeaderboard()
    {
        if (GameServices is { } g) g.SignIn(GooglePlayGamesHandler.SignInType.LEADERBOARD);
        else ShowToast("Internet Not Available");
    }

    /// <summary>
    /// Unlocking is reported as progress of 100.
    /// </summary>
    public virtual void UnlockAchievment(string id) => GameServices?.ReportProgress(id, 100);
    public virtual void IncrementAchievement(string id, int steps) => GameServices?.IncrementAchievement(id, steps);
    public virtual void PushScoreToLeaderboard(string id, long score) => GameServices?.ReportScore(id, score);

    public virtual void GoogleSignIn()
    {
        var g = GameServices;
        if (g == null) return;
        // One button for both directions: signed in it logs out, otherwise it signs in without
        // opening a screen.
        if (g.isSignIn) g.Logout();
        else g.SignIn(GooglePlayGamesHandler.SignInType.NONE);
    }

    public virtual void GoogleSignInOnStart() => GameServices?.SignIn(GooglePlayGamesHandler.SignInType.NONE);
    public bool isGameServicesSignedIn;
    public virtual void OnSignIn(bool isSignIn) => isGameServicesSignedIn = isSignIn;
    public virtual void OnSignOut(bool isSignIn) => isGameServicesSignedIn = isSignIn;

    public void FacebookLogin(int signInType) => FacebookHandler_Quorvex.Instance?.Login(signInType);

    // --- facade: analytics -----------------------------------------------------------------

    public virtual void SetReachedPage(AnalyticsHandler_Quorvex.Page page) => AnalyticsHandler_Quorvex.Instance?.SetReachedPage(page);
    public virtual void SetReachedPage(AnalyticsHandler_Quorvex.Page page, int levelNo) => AnalyticsHandler_Quorvex.Instance?.SetReachedPage(page, levelNo);
    public virtual void SetReachedPage(string pageName) => AnalyticsHandler_Quorvex.Instance?.SetReachedPage(pageName);
    public virtual void SetReachedPage(string pageName, int levelNo) => AnalyticsHandler_Quorvex.Instance?.SetReachedPage(pageName, levelNo);

    // --- facade: native functions ----------------------------------------------------------

    public virtual void ShowToast(string msg)
    {
        // Without the native library the game's own interface shows the message.
        if (Native != null) Native.ShowToast(msg);
        else runtime.ui.ShowToast(msg);
    }

    public void ShowLoading() => Native?.ShowLoading();
    public void DismissLoading() => Native?.DismissLoading();
    public void OnNoAdsFound() => Native?.DismissLoading();

    public void NativeShare(NativeShare nativeShare) => Native?.NativeSharing(nativeShare);

    public void ShowSharePopUp()
    {
        var p = ServerData?.BaseData?.SharePopUp;
        if (p == null) return;
        Native?.ShowAlertDialog(p.message, "Share", "Cancel", NativeDialogType.SHAREPOPUP);
    }

    public void ShowSharePopUp(int levelNumber)
    {
        var p = ServerData?.BaseData?.SharePopUp;
        // Only for levels named in the configuration; without a list nothing is shown.
        if (p?.levelNumbers != null && p.levelNumbers.Contains(levelNumber)) ShowSharePopUp();
    }

    public void ShowRatePopUp() => Native?.ShowAlertDialog("Please Rate this game", "Rate US", "Cancel", NativeDialogType.RATEPOPUP);

    public void ShowRatePopUp(int levelNumber)
    {
        var p = ServerData?.BaseData?.RatePopUp;
        if (p == null || !p.isEnabled || p.levelNumbers == null || !p.levelNumbers.Contains(levelNumber)) return;
        // Without a record from the save, the rated mark is read from PlayerPrefs.
        var rated = ratedRecord ?? new PrefsRatedRecord(PlayerPrefs);
        // Only this level-based version skips players who have rated; the one without a level
        // always asks.
        if (!rated.isRated) ShowRatePopUp();
    }

    public void ShowPromoPage(string msg, string yesButtonName, string noButtonName)
        => Native?.ShowAlertPromoCode(msg, yesButtonName, noButtonName, NativeDialogType.PROMOPAGE);

    /// <summary>Only the toast: crediting the coins belongs to whoever asked for the promo page.</summary>
    public void OnPromoCodeSuccess(int gift)
    {
        // Stored before the toast so the caller can read the amount; no coins are added here.
        PromoCoinsGiven = gift;
        ShowToast("Promo Code Applied Successfully..!");
    }

    /// <summary>Coins of the last valid promo code, for the caller that credits them.</summary>
    public int PromoCoinsGiven;

    public void ShowExitPage() => Native?.ShowExitPage();

    /// <summary>Where a native dialog's answer lands.</summary>
    public void OnNativeDialogAnswer(NativeDialogType type, bool yes)
    {
        // PROMOPAGE and NONE have no case, so their answers do nothing here.
        switch (type)
        {
            case NativeDialogType.EXITPAGE:
                if (yes) runtime.Quit();
                break;
            case NativeDialogType.RATEPOPUP:
                if (yes) RateUS();
                break;
            case NativeDialogType.SHAREPOPUP:
                if (yes) NativeShare(Saurian.Game.NativeShare.COMMON);
                break;
            case NativeDialogType.UPDATEPOPUP:
                // Only a refusal lets the start-up go on.
                if (!yes) { OnUpdateVersionCancel(); break; }
                RateUS();
                // the store page opens beside the game, so the question comes back rather than leaving the player stuck here
                CheckGameUpdatedVersion();
                break;
        }
    }

    public virtual void MoreGames()
    {
        var id = ServerData?.CommonData?.MoreGames;
        // Without a configured id no store page is opened and lastStoreLink stays as it was.
        if (string.IsNullOrEmpty(id)) return;
        OpenStore(MoreGamesLink(id));
    }

    /// <summary>
    /// A dot marks a package name and leads to that app's page; text without one is searched for as
    /// a publisher. So a.b.c gives a details link and abc a search link.
    /// </summary>
    public static string MoreGamesLink(string moreGames)
        => moreGames.Contains('.') ? "market://details?id=" + moreGames : "market://search?q=pub:" + moreGames;

    public virtual void RateUS() => OpenStore("market://details?id=" + runtime.appIdentifier);

    void OpenStore(string link)
    {
        // Recorded before the attempt, so the link is known even when it could not be opened.
        lastStoreLink = link;
        if (Native == null || !Native.OpenLink(link)) Debug.Log("Store link not opened: " + link);
    }

    /// <summary>Writes the default documents (the packaged copies) to the log, any promo code masked.</summary>
    public void CreateDefaultServerJSON()
    {
        var common = ServerDataHandler.Packaged<CommonData>("CommonData");
        var based = ServerDataHandler.Packaged<BaseData>("BaseData");
        Debug.Log(JsonSerializer.Serialize(common, ServerDataHandler.JsonOptions));
        // Only this document goes through MaskSecrets, because it is the one with the promo code.
        Debug.Log(MaskSecrets(JsonSerializer.Serialize(based, ServerDataHandler.JsonOptions)));
    }

    /// <summary>A BaseData text with its promo code replaced by stars.</summary>
    public static string MaskSecrets(string baseDataJson)
    {
        // JSON that is not an object comes back unchanged; malformed text throws, as nothing is
        // caught here.
        if (JsonNode.Parse(baseDataJson) is not JsonObject o) return baseDataJson;
        // A missing, empty or non-text code is left alone. Any other becomes the same eight stars,
        // which do not give away its length.
        if (o["Promo"] is JsonObject p && p["PromoCode"] is JsonValue v && v.TryGetValue<string>(out var code) && code.Length > 0)
            p["PromoCode"] = "********";
        return o.ToJsonString();
    }
}
