/*
 * Gives the ad operations inherited from AdNetworkAdapter their network-specific names, and
 * publishes the adapter that woke last on a thread through Instance.
 */
namespace Saurian.Game;

/// <summary>The facebook network's adapter: a client of its ad endpoint on the services host.</summary>
public class FacebookAdsHandler : AdNetworkAdapter
{
    [ThreadStatic] public static FacebookAdsHandler? Instance;
    static FacebookAdsHandler() => RuntimeStatics.Register(() => { Instance = null!; });
    public override ADS network => ADS.FACEBOOK;
    public override string pathName => "facebook";

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        // Only the current holder clears the slot: if a second adapter has woken since, destroying
        // the first leaves Instance on the second.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public bool isInitialized;

    public void Initialize() => isInitialized = true;
    public void RequestInterstitial() => LoadInterstitial();
    public bool isInterstitialLoaded => hasInterstitial;
    public void ShowInterstitial() => PresentInterstitial();
    public void RequestRewardedVideo() => LoadRewarded();
    public void ShowRewardedVideo() => PresentRewarded();
}
