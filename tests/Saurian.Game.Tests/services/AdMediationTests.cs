/*
 * Checks how the plugin manager chooses, requests and shows interstitial and rewarded ads when
 * several networks are configured. Most tests start through Online, which edits the test host's
 * configuration and ad fill before the game exists, so start-up already sees the edited values. A
 * request is answered over later frames: a test calls a request method, steps until LoadedAd or
 * LoadedRewardedAd leaves its waiting state, and only then shows the ad through AdPresenter. The
 * order in which networks were asked is read back from the host's own record. The offline test
 * builds its game itself, because it needs a host that has already stopped.
 */
using System.Text.Json.Nodes;

namespace Saurian.Game.Tests.Services;

public sealed class AdMediationTests : OwningTest
{
    /// <summary>
    /// The configuration holds networks as numbers, so each enum value is cast to int before it
    /// becomes a JSON node.
    /// </summary>
    static JsonArray Ads(params ADS[] a) => new(a.Select(x => (JsonNode)(int)x).ToArray());

    (TestHost host, ServicesGame game) Online(Action<JsonNode> baseData, Action<TestHost>? ads = null)
    {
        var host = Own(new TestHost());
        host.EditBaseData(d =>
        {
            // no menu ad: the start-up asks no network, so the host's record holds only the test's requests
            d["MenuAds"] = Ads(ADS.NONE);
            // Runs after the MenuAds default, so a test that sets MenuAds itself would replace it.
            baseData(d);
        });
        // Fill is edited before the game is created, so the very first request already meets a
        // failing network.
        ads?.Invoke(host);
        var g = Own(new ServicesGame(host.url, data));
        g.StartUp();
        return (host, g);
    }

    [Fact]
    public void Rotation_takes_the_interstitial_networks_in_turn()
    {
        var (host, g) = Online(d =>
        {
            d["InterstitialAds"] = Ads(ADS.VUNGLE, ADS.UNITY, ADS.ADMOB);
            d["InterstitialAdsShowingType"] = (int)ADSHOWINGTYPE.ROTATIONAL;
            // With a delay of 0 the four shows can follow one another directly; a longer one would
            // hold them back until lastShown had caught up.
            d["AdsDelay"]!["AdToAdDelay"] = 0;
        });
        var got = new List<ADS>();
        // Four rounds over three networks, so the last one proves that the rotation wraps round to
        // VUNGLE.
        for (int i = 0; i < 4; i++)
        {
            g.pm.RequestInterstitial();
            g.StepUntil(() => g.pm.LoadedAd != ADS.LOADING);
            got.Add(g.pm.LoadedAd);
            g.pm.ShowInterstialAd();
            Assert.True(AdPresenter.Instance!.isShowing);
            Assert.Equal(0f, g.rt.time.timeScale);
            // canClose has to turn true while the time scale is 0, so a countdown run on scaled
            // game time would never let this wait end.
            g.StepUntil(() => AdPresenter.Instance!.canClose);
            AdPresenter.Instance!.Close();
            Assert.Equal(1f, g.rt.time.timeScale);
        }
        Assert.Equal(new[] { ADS.VUNGLE, ADS.UNITY, ADS.ADMOB, ADS.VUNGLE }, got);
        // Comparing the whole record also proves that no network was asked twice or ahead of its
        // turn.
        Assert.Equal(new[] { "vungle/interstitial", "unity/interstitial", "admob/interstitial", "vungle/interstitial" }, host.AdRequests());
        Assert.Equal(4, g.pm.interstitialsShown);
    }

    [Fact]
    public void Backup_rotation_over_failing_networks_tries_the_rotating_ones_first_then_the_backups()
    {
        var (host, g) = Online(d =>
        {
            d["InterstitialAds"] = Ads(ADS.UNITY, ADS.ADMOB, ADS.VUNGLE, ADS.IRONSOURCE);
            d["InterstitialAdsShowingType"] = (int)ADSHOWINGTYPE.BACKUP_ROTATIONAL;
            // A count of 2 makes the first two entries, UNITY and ADMOB, the rotating group and
            // leaves VUNGLE and IRONSOURCE as backups.
            d["BackupRotationalInterstitialAdsCount"] = 2;
        }, h => { foreach (var n in new[] { "unity", "admob", "vungle", "ironsource" }) h.EditAds(n, 0); });
        // the request starts at B
        PluginManager.RotationInterstitialAdsPreference = 0;
        g.pm.RequestInterstitial();
        // NONE must mean that the whole search has ended. If it appeared between two tries, the
        // wait would stop early and the count of 8 requests below would not be reached.
        g.StepUntil(() => g.pm.LoadedAd == ADS.NONE);
        var tried = host.AdRequests();
        // Preference 0 makes the request begin at index 1: ADMOB, then round to UNITY at index 0,
        // then the backups VUNGLE and IRONSOURCE in list order. The fifth entry, UNITY, opens the
        // second round; two rounds of four networks give the 8 requests.
        Assert.Equal(new[] { "admob", "unity", "vungle", "ironsource", "unity" }, tried.Take(5).Select(s => s.Split('/')[0]));
        Assert.All(tried, t => Assert.EndsWith("(no fill)", t));
        // all failing ends after two rounds instead of asking for ever
        Assert.Equal(8, tried.Length);
    }

    [Theory]
    [InlineData(ADSHOWINGTYPE.NORMAL, false)]
    [InlineData(ADSHOWINGTYPE.NORMAL, true)]
    [InlineData(ADSHOWINGTYPE.ROTATIONAL, false)]
    public void A_failed_first_network_falls_over_to_the_second(ADSHOWINGTYPE type, bool error)
    {
        var (host, g) = Online(d =>
        {
            d["InterstitialAds"] = Ads(ADS.FACEBOOK, ADS.APPLOVIN);
            d["RewardVideoAds"] = Ads(ADS.FACEBOOK, ADS.APPLOVIN);
            d["InterstitialAdsShowingType"] = (int)type;
            d["RewardedAdsShowingType"] = (int)type;
        }, h => h.EditAds("facebook", 0, error));
        g.pm.RequestInterstitial();
        g.pm.RequestRewardedVideoAd();
        // NEWREQUEST is a waiting state as well as LOADING, so a wait on LOADING alone could stop
        // before the second network had answered.
        g.StepUntil(() => g.pm.LoadedAd != ADS.LOADING && g.pm.LoadedAd != ADS.NEWREQUEST && g.pm.LoadedRewardedAd != ADS.LOADING && g.pm.LoadedRewardedAd != ADS.NEWREQUEST);
        Assert.Equal(ADS.APPLOVIN, g.pm.LoadedAd);
        Assert.Equal(ADS.APPLOVIN, g.pm.LoadedRewardedAd);
        // The index stays on the network that filled: APPLOVIN is entry 1 in both lists.
        Assert.Equal(1, g.pm.RequestInterstitialIndex);
        Assert.Equal(1, g.pm.RewardedVideoAdIndex);
    }

    [Fact]
    public void A_rewarded_show_while_loading_says_no_ads_and_keeps_the_placement()
    {
        var (_, g) = Online(_ => { });
        g.pm.RewardPlacement = RewardType_Quorvex.Revive;
        // The state is set by hand, so the show is refused without depending on how fast a real
        // request is answered.
        g.pm.LoadedRewardedAd = ADS.LOADING;
        g.pm.ShowRewardedVideoAd(RewardType_Quorvex.coinsRewardPage);
        Assert.Equal("No Ads please try later...", g.rt.ui.toast);
        // A refused show must not overwrite the placement: Revive was set before, and
        // coinsRewardPage from the failed call must not replace it.
        Assert.Equal(RewardType_Quorvex.Revive, g.pm.RewardPlacement);
        Assert.False(AdPresenter.Instance!.isShowing);
    }

    [Fact]
    public void Without_internet_a_rewarded_show_says_so_and_nothing_is_asked()
    {
        var h = Own(new TestHost());
        // The address is read while the host still runs; after Stop the game points at a host that
        // no longer answers.
        var url = h.url;
        h.Stop();
        var g = Own(new ServicesGame(url, data));
        // A short timeout lets the internet check give up well before the wait for BaseScene
        // reaches its limit.
        g.native.GetComponent<InternetHandler>()!.timeOut = 0.5f;
        g.StepUntil(() => g.scene == BootScenes.BaseScene, 60);
        Assert.False(g.pm.isInternetAvailable);
        g.pm.RequestInterstitial();
        g.pm.RequestRewardedVideoAd();
        // An offline request leaves NONE and not LOADING, so nothing goes on waiting for an answer
        // that cannot come.
        Assert.Equal(ADS.NONE, g.pm.LoadedAd);
        Assert.Equal(ADS.NONE, g.pm.LoadedRewardedAd);
        g.pm.ShowRewardedVideoAd(RewardType_Quorvex.saveme);
        Assert.Equal("Network Not Available", g.rt.ui.toast);
    }

    [Fact]
    public void An_interstitial_waits_for_the_ad_to_ad_delay_and_never_covers_a_raised_scope()
    {
        var (_, g) = Online(d =>
        {
            d["InterstitialAds"] = Ads(ADS.UNITY);
            d["AdsDelay"]!["AdToAdDelay"] = 2;
        });
        g.pm.RequestInterstitial();
        g.StepUntil(() => g.pm.LoadedAd == ADS.UNITY);
        // lastShown is the time passed since the last ad, not a clock time: 1 is below the delay
        // of 2, so the show is refused and the loaded ad is kept.
        g.pm.lastShown = 1f;
        g.pm.ShowInterstialAd();
        Assert.False(AdPresenter.Instance!.isShowing);
        Assert.Equal(ADS.UNITY, g.pm.LoadedAd);
        // Exactly the delay is enough. No frame is stepped from here on, so the value is still 2
        // when the last show succeeds.
        g.pm.lastShown = 2f;
        bool scope = true;
        // The delay is now met, so only the raised scope can refuse the next show. The lambda
        // reads the local variable, and clearing that later lowers the scope.
        PluginManager.isScopeRaised = () => scope;
        g.pm.ShowInterstialAd();
        Assert.False(AdPresenter.Instance!.isShowing);
        scope = false;
        g.pm.ShowInterstialAd();
        Assert.True(AdPresenter.Instance!.isShowing);
        // Showing uses up the loaded ad and restarts the delay from 0.
        Assert.Equal(ADS.NONE, g.pm.LoadedAd);
        Assert.Equal(0f, g.pm.lastShown);
    }

    [Fact]
    public void An_interstitial_never_cuts_a_video_short()
    {
        var (_, g) = Online(d =>
        {
            d["InterstitialAds"] = Ads(ADS.UNITY);
            d["RewardVideoAds"] = Ads(ADS.IRONSOURCE);
            // With no delay left to wait for, the running video is the only thing that can hold
            // the interstitial back.
            d["AdsDelay"]!["AdToAdDelay"] = 0;
        });
        g.pm.RequestInterstitial();
        g.pm.RequestRewardedVideoAd();
        g.StepUntil(() => g.pm.LoadedAd == ADS.UNITY && g.pm.LoadedRewardedAd == ADS.IRONSOURCE);
        int before = StoredValues.Coins(g.rt.prefs);
        g.pm.ShowRewardedVideoAd(RewardType_Quorvex.coinsRewardPage);
        Assert.Equal(RewardType_Quorvex.coinsRewardPage, g.pm.RewardPlacement);
        Assert.Equal(ADS.IRONSOURCE, AdPresenter.Instance!.shownBy);
        g.pm.ShowInterstialAd();
        // The presenter still shows the rewarded ad, and UNITY stays loaded for a later show
        // instead of being lost.
        Assert.True(AdPresenter.Instance!.isRewarded);
        Assert.Equal(ADS.UNITY, g.pm.LoadedAd);
        // the video ends by itself and hands on its reward
        g.StepUntil(() => !AdPresenter.Instance!.isShowing, 60 * 40);
        // Two more frames give the reward time to reach the bridge and the stored coins; this
        // placement pays 1000.
        g.Frames(2);
        Assert.Equal(RewardType_Quorvex.coinsRewardPage, BridgeManager_Quorvex.Instance!.lastPaid);
        Assert.Equal(before + 1000, StoredValues.Coins(g.rt.prefs));
    }
}
