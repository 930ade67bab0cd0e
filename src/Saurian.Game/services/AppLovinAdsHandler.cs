/*
 * Gives the shared adapter its network and path name, and exposes the inherited load and show
 * steps as public calls.
 */
namespace Saurian.Game;

/// <summary>The applovin network's adapter: a client of its ad endpoint on the services host.</summary>
public class AppLovinAdsHandler : AdNetworkAdapter
{
    [ThreadStatic] public static AppLovinAdsHandler? Instance;
    static AppLovinAdsHandler() => RuntimeStatics.Register(() => { Instance = null!; });
    public override ADS network => ADS.APPLOVIN;
    public override string pathName => "applovin";

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Passes no callback, so the base class reports to the manager: LoadedAd on success,
    /// OnInterstitialFailed otherwise.
    /// </summary>
    public void RequestInterstitial() => LoadInterstitial();
    public bool isInterstitialReady => hasInterstitial;
    /// <summary>
    /// Does nothing when no ad is loaded or no presenter exists.
    /// </summary>
    public void ShowInterstitial() => PresentInterstitial();
    public void RequestRewardedVideo() => LoadRewarded();
    public void ShowRewardedVideoAd() => PresentRewarded();
}
