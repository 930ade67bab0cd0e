/*
 * Adapts the shared ad loading and presenting to this network, and tells the ad manager how each
 * interstitial request ended. RequestInterstitial starts the load and its callback reports the
 * result; ShowAd presents the ad afterwards. Rewarded videos go straight to the base class.
 */
namespace Saurian.Game;

/// <summary>The vungle network's adapter: a client of its ad endpoint on the services host.</summary>
public class VungleAdHandler_Quorvex : AdNetworkAdapter
{
    [ThreadStatic] public static VungleAdHandler_Quorvex? Instance;
    static VungleAdHandler_Quorvex() => RuntimeStatics.Register(() => { Instance = null!; });
    public override ADS network => ADS.VUNGLE;
    public override string pathName => "vungle";

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public const string SkippableAdPlacementID = "SKIPPABLE-1";
    public bool InterstialIsLoaded;
    public bool isInitialized;

    public void Initialize() => isInitialized = true;

    public void RequestInterstitial() => LoadInterstitial(loaded =>
    {
        // Set before the manager check, so the flag is right even when there is no manager to
        // notify.
        InterstialIsLoaded = loaded;
        var pm = Manager;
        if (pm == null) return;
        if (loaded) pm.LoadedAd = ADS.VUNGLE;
        else pm.OnInterstitialFailed();
    });

    public void ShowAd(string placementId)
    {
        // A placement id other than the skippable one is ignored without a message.
        if (placementId == SkippableAdPlacementID) PresentInterstitial();
    }

    public void RequestRewardedVideo() => LoadRewarded();
    public void ShowRewardedVideo() => PresentRewarded();
}
