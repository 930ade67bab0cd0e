namespace Saurian.Game;

public enum ADS { QUORVEX = 0, UNITY = 1, ADMOB = 2, VUNGLE = 3, IRONSOURCE = 4, FACEBOOK = 5, APPLOVIN = 6, NONE = 7, LOADING = 8, NEWREQUEST = 9 }
public enum ADSHOWINGTYPE { NORMAL = 0, ROTATIONAL = 1, BACKUP_ROTATIONAL = 2 }
public enum RequestPage { Menu_Page = 0, Game_Page = 1 }
public enum RewardType_Quorvex { Revive = 0, saveme = 1, coinsRewardPage = 2, DoubleReward = 3, Hammer = 4 }

/// <summary>
/// Facade of the services layer (ads, game services, toasts, store links). The game reaches it through
/// <see cref="Instance"/> and tests it for presence first; until the services start-up scene sets it,
/// it stays absent and every call site does nothing.
/// </summary>
public class PluginManager : Behaviour
{
    [ThreadStatic] public static PluginManager? Instance;
    static PluginManager() => RuntimeStatics.Register(() => { Instance = null; });

    public override void Awake() => Instance = this;

    public virtual void RequestInterstitial() { }
    public virtual void ShowInterstialAd() { }
    public virtual void ShowLevelCompletedInterstitialAd() { }
    public virtual void ShowLevelFailedInterstitialAd() { }
    public virtual void ShowPauseToHomeInterstitalAd() { }
    public virtual void RequestRewardedVideoAd() { }
    public virtual void ShowRewardedVideoAd(RewardType_Quorvex placement) { }
    public virtual bool IsRewardedVideoReady() => false;
    public virtual void ShowAcheivments() { }
    public virtual void ShowLeaderboard() { }
    public virtual void UnlockAchievment(string id) { }
    public virtual void PushScoreToLeaderboard(string id, long score) { }
    public virtual void SetReachedPage(AnalyticsHandler_Quorvex.Page page) { }
    public virtual void SetReachedPage(AnalyticsHandler_Quorvex.Page page, int levelNo) { }
    public virtual void ShowToast(string msg) => Debug.Log("Toast: " + msg);
    public virtual void MoreGames() { }
    public virtual void RateUS() { }
}
