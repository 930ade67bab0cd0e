namespace Saurian.Game;

/// <summary>The admob network's adapter: a client of its ad endpoint on the services host.</summary>
public class AdmobHandler_Quorvex : AdNetworkAdapter
{
    [ThreadStatic] public static AdmobHandler_Quorvex? Instance;
    static AdmobHandler_Quorvex() => RuntimeStatics.Register(() => { Instance = null!; });
    public override ADS network => ADS.ADMOB;
    public override string pathName => "admob";

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>True until the start-up has its first interstitial answer: that answer goes to the manager, not to the failover.</summary>
    public bool isStartingUp;

    /// <summary>Starts the network and asks for its first interstitial; the answer lets the start-up go on.</summary>
    public void Initialize()
    {
        isStartingUp = true;
        LoadInterstitial(loaded =>
        {
            isStartingUp = false;
            var pm = Manager;
            if (pm == null) return;
            if (loaded && (pm.LoadedAd == ADS.NONE || pm.LoadedAd == ADS.NEWREQUEST)) pm.LoadedAd = ADS.ADMOB;
            pm.OnAdmobInitialized();
        });
    }

    public void RequestInterstitial(RequestPage page) => LoadInterstitial(loaded =>
    {
        var pm = Manager;
        if (pm == null) return;
        if (loaded) { pm.LoadedAd = ADS.ADMOB; pm.lastShown = 0f; }
        else pm.OnInterstitialFailed();
    });

    public bool IsInterstitialLoaded => hasInterstitial;
    public void ShowInterstialAd() => PresentInterstitial();
    public void RequestRewardedVideo() => LoadRewarded();
    public void ShowRewardedVideo() => PresentRewarded();
}
