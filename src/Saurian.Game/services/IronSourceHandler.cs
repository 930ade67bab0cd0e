/*
 * Gives the shared AdNetworkAdapter its network and path, and forwards the calls PluginManager
 * makes to the base class, which does the loading and presenting.
 */
namespace Saurian.Game;

/// <summary>The ironsource network's adapter: a client of its ad endpoint on the services host.</summary>
public class IronSourceHandler : AdNetworkAdapter
{
    [ThreadStatic] public static IronSourceHandler? Instance;
    static IronSourceHandler() => RuntimeStatics.Register(() => { Instance = null!; });
    public override ADS network => ADS.IRONSOURCE;
    public override string pathName => "ironsource";

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Only a mark that the start-up came by; the request and show methods here do not test it.
    /// </summary>
    public bool isInitialized;

    public void Initialize() => isInitialized = true;
    public void RequestInterstitial() => LoadInterstitial();
    /// <summary>
    /// Asked by PluginManager just before it shows an interstitial.
    /// </summary>
    public bool IsInterstitialLoaded() => hasInterstitial;
    public void ShowInterstitial() => PresentInterstitial();
    public void RequestRewardedVideo() => LoadRewarded();
    public void ShowRewardedVideo() => PresentRewarded();
}
