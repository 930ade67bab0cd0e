/*
 * Gives the shared AdNetworkAdapter its network id and path name, and offers its load and present
 * calls under this network's own method names. The newest awakened instance is reachable through
 * Instance until it is destroyed.
 */
namespace Saurian.Game;

/// <summary>The unity network's adapter: a client of its ad endpoint on the services host.</summary>
public class UnityAdsHandler_Quorvex : AdNetworkAdapter
{
    [ThreadStatic] public static UnityAdsHandler_Quorvex? Instance;
    static UnityAdsHandler_Quorvex() => RuntimeStatics.Register(() => { Instance = null!; });
    public override ADS network => ADS.UNITY;
    public override string pathName => "unity";

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public const string SKIPPABLE_VIDEO = "video";

    public void RequestInterstitial() => LoadInterstitial();
    /// <summary>
    /// Both conditions must hold: a placement other than "video" reports false even while an
    /// interstitial is loaded.
    /// </summary>
    public bool IsAdReady(string placement) => placement == SKIPPABLE_VIDEO && hasInterstitial;
    public void ShowVideoAd() => PresentInterstitial();
    public void RequestRewardedVideo() => LoadRewarded();
    public void ShowRewardedVideo() => PresentRewarded();
}
