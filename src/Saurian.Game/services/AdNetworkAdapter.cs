namespace Saurian.Game;

/// <summary>
/// What the six network adapters share: a request is a call to that network's ad endpoint on the
/// services host, answered on the main thread; a filled answer is the ready ad, anything else a failed
/// load that goes on to the next network. Showing hands the creative to the full-screen presenter.
/// </summary>
public abstract class AdNetworkAdapter : Behaviour
{
    public abstract ADS network { get; }
    /// <summary>The network's name in the host's ad paths.</summary>
    public abstract string pathName { get; }
    public float requestTimeOut = 8f;

    protected AdCreative? interstitial, rewarded;
    bool interstitialInFlight, rewardedInFlight;

    public bool hasInterstitial => interstitial != null;
    public bool hasRewarded => rewarded != null;

    protected PluginManager? Manager => PluginManager.Instance;

    protected void LoadInterstitial(Action<bool>? reported = null)
    {
        if (interstitialInFlight) return;
        interstitialInFlight = true;
        Load("interstitial", ad =>
        {
            interstitialInFlight = false;
            interstitial = ad;
            if (reported != null) { reported(ad != null); return; }
            var pm = Manager;
            if (pm == null) return;
            if (ad != null) pm.LoadedAd = network;
            else pm.OnInterstitialFailed();
        });
    }

    protected void LoadRewarded()
    {
        if (rewardedInFlight) return;
        rewardedInFlight = true;
        Load("rewarded", ad =>
        {
            rewardedInFlight = false;
            rewarded = ad;
            var pm = Manager;
            if (pm == null) return;
            if (ad != null) pm.LoadedRewardedAd = network;
            else pm.OnRewardedFailed();
        });
    }

    void Load(string kind, Action<AdCreative?> done)
    {
        var url = ServicesAddress.Url("/ads/" + pathName + "/" + kind);
        var main = MainThread.Instance;
        if (url == null || main == null)
        {
            // nowhere to ask: a failed load, on the next frame like any answer
            MainThread.Call(() => done(null));
            if (main == null) done(null);
            return;
        }
        main.When(WebRequests.GetText(url, requestTimeOut, 16 * 1024), r =>
        {
            if (!r.ok) { Debug.Log($"{network} {kind}: no ad ({r.error})"); done(null); return; }
            var ad = AdCreative.Parse(r.text, out _);
            if (ad == null) Debug.Log($"{network} {kind}: no fill");
            done(ad);
        });
    }

    protected bool PresentInterstitial()
    {
        var ad = interstitial;
        var p = AdPresenter.Instance;
        if (ad == null || p == null) return false;
        interstitial = null;
        p.ShowInterstitial(ad, network);
        return true;
    }

    protected bool PresentRewarded()
    {
        var ad = rewarded;
        var p = AdPresenter.Instance;
        if (ad == null || p == null) return false;
        rewarded = null;
        p.ShowRewarded(ad, network, finished =>
        {
            var pm = Manager;
            if (pm == null) return;
            if (finished) pm.OnRewardedVideoFinished();
            else pm.OnRewardVideoMiddleClosed();
        });
        return true;
    }
}
