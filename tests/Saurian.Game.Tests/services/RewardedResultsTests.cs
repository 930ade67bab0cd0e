/*
 * Plays the end of a hunt through its pop-ups and checks coins, guns, preferences and the scene
 * chosen next. Most tests call Hunt, which starts a host, boots the game against it and loads a
 * small test level, then Complete, which opens the pop-ups. Rewarded videos run in the shared
 * AdPresenter while game time stands still, and WatchToTheEnd steps frames until one is over. The
 * game and host are handed to Own, so the base class puts them away after the test.
 */
using Saurian.Game.Content;
using Saurian.Game.Tests.Hunt;

namespace Saurian.Game.Tests.Services;

/// <summary>Rewarded videos and the level-complete pop-ups in a hunt, with the real host behind the ads.</summary>
public sealed class RewardedResultsTests : OwningTest
{
    /// <summary>
    /// Both fields are filled by Hunt, and the shortcuts below read through g or through statics
    /// set by the running game, so a test has to call Hunt before touching them.
    /// </summary>
    TestHost host = null!; // each test starts its own
    ServicesGame g = null!;


    PreferenceStore prefs => g.rt.prefs;
    PopsManager pops => PopsManager.inst!;
    AdPresenter presenter => AdPresenter.Instance!;
    UI_Handler ui => UI_Handler._instance;

    /// <summary>Boots against a fresh host and opens a hunt of the given forest level.</summary>
    void Hunt(int level, Action<TestHost>? ads = null)
    {
        // The host is owned before the game, so the game, put away first, still has its host while
        // it shuts down.
        host = Own(new TestHost());
        host.EditBaseData(d => d["MenuAds"] = new System.Text.Json.Nodes.JsonArray(7));
        // Ad settings are edited before the game boots, so that its first ad requests already meet
        // them.
        ads?.Invoke(host);
        g = Own(new ServicesGame(host.url, data));
        g.StartUp();
        // The selections are stored before the scene loads, because the hunt takes its level and
        // gun from the preferences. The head and body shot counts are static and would otherwise
        // carry over from an earlier test.
        prefs.SetInt(MyGamePrefs.Selected_Theme, 1);
        prefs.SetInt(MyGamePrefs.Selected_Level, level);
        prefs.SetInt(MyGamePrefs.Selected_Gun, 1);
        prefs.SetInt(MyGamePrefs.Unlocked_Levels, level);
        MyGamePrefs.Count_HeadShot = MyGamePrefs.Count_BodyShot = 0;
        var defs = HuntFixture.OneRaptorLevels();
        g.rt.scenes.Register("TestHunt", s => HuntScenes.Build(s, 1, defs, new HuntSceneOptions { AimSway = 0f, DriveDuration = 3f, FlatGround = true }));
        g.rt.scenes.LoadSceneImmediate("TestHunt");
        g.Frames(3);
        // Waits until the request has settled, either on the network that filled it (VUNGLE with
        // the host's own settings) or on NONE when no network had an ad.
        Assert.NotNull(pops);
        // the hunt's start asked for a rewarded video
        g.StepUntil(() => g.pm.LoadedRewardedAd != ADS.LOADING && g.pm.LoadedRewardedAd != ADS.NEWREQUEST);
    }

    void Complete()
    {
        // Ends the level directly instead of playing it; the two frames let the pop-ups open.
        ui.Call_LevelComplete();
        g.Frames(2);
    }

    void WatchToTheEnd()
    {
        // Needs a rewarded video that is already on screen. Its countdown must run although
        // timeScale is 0. The limit of 60 * 40 frames is 40 seconds at 60 frames a second, and the
        // last two frames let the reward reach the game.
        Assert.True(presenter.isShowing);
        Assert.True(presenter.isRewarded);
        Assert.Equal(0f, g.rt.time.timeScale);
        g.StepUntil(() => !presenter.isShowing, 60 * 40);
        g.Frames(2);
    }

    [Fact]
    public void The_coin_video_after_forest_level_2_pays_1000_and_the_gift_chain_leads_into_forest_level_3()
    {
        Hunt(2);
        Assert.Equal(ADS.VUNGLE, g.pm.LoadedRewardedAd);
        Complete();
        Assert.True(pops.rewardPop.activeSelf);
        Assert.True(pops.Effectz.activeSelf);
        // Read after the level is complete, so the difference of 1000 below is the video's payment
        // alone.
        int before = StoredValues.Coins(prefs);
        pops.watchvid();
        WatchToTheEnd();
        Assert.Equal(1f, g.rt.time.timeScale);
        Assert.Equal(before + 1000, StoredValues.Coins(prefs));
        Assert.False(pops.rewardPop.activeSelf);
        Assert.True(pops.unlockallpopz.activeSelf);
        Assert.False(pops.CompPop.activeSelf);
        // the next video was asked for
        g.StepUntil(() => g.pm.IsRewardedVideoReady());

        // Taking the gift unlocks the gun at index 1, moves the selection from gun 1 to gun 2, and
        // passes on to the rating pop-up.
        pops.Unlockedgunpop();
        Assert.Equal("true", prefs.GetString(MyGamePrefs.UnlckGuns_Sniper[1]));
        Assert.Equal(2, prefs.GetInt(MyGamePrefs.Selected_Gun));
        Assert.Equal(1, prefs.GetInt(GlobalVariables.unlockdone));
        Assert.True(pops.RatePop.activeSelf);
        Assert.False(pops.unlockallpopz.activeSelf);

        // After forest level 2, closing the rating hands out the gun at index 2 as well and goes
        // straight to level 3, not to the menu.
        pops.RateClose();
        Assert.Equal("true", prefs.GetString(MyGamePrefs.UnlckGuns_Sniper[2]));
        Assert.Equal(2, prefs.GetInt(MyGamePrefs.Selected_Gun));
        Assert.Equal(3, prefs.GetInt(MyGamePrefs.Selected_Level));
        Assert.Equal("1_Forest_Theme", LoadingManager.SceneName);
    }

    [Fact]
    public void Closing_the_rating_after_another_level_returns_to_the_level_list()
    {
        // Level 5 has no gift chain: nothanks leads to the completion pop-up, and closing the
        // rating returns to the menu with the gun at index 2 still locked.
        Hunt(5);
        Complete();
        pops.nothanks();
        Assert.True(pops.CompPop.activeSelf);
        Assert.False(pops.unlockallpopz.activeSelf);
        pops.RateClose();
        Assert.Equal("Menu", LoadingManager.SceneName);
        Assert.NotEqual("true", prefs.GetString(MyGamePrefs.UnlckGuns_Sniper[2]));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_offer_stays()
    {
        Hunt(4);
        Complete();
        int before = StoredValues.Coins(prefs);
        pops.watchvid();
        Assert.True(presenter.isShowing);
        // Half a second of video, far from its end, so that closing asks for confirmation first.
        g.Frames(30);
        presenter.Close();
        Assert.True(presenter.isConfirmOpen);
        // the confirmation holds the countdown
        float left = presenter.secondsLeft;
        g.Frames(30);
        Assert.Equal(left, presenter.secondsLeft);
        presenter.ConfirmClose();
        g.Frames(3);
        Assert.False(presenter.isShowing);
        Assert.Equal(before, StoredValues.Coins(prefs));
        Assert.True(pops.rewardPop.activeSelf);
        // The balance alone could hide a payment made elsewhere, so the bridge's record of the
        // last payment is checked too.
        Assert.Null(BridgeManager_Quorvex.Instance!.lastPaid);
        Assert.Equal(1f, g.rt.time.timeScale);
    }

    [Fact]
    public void The_extra_life_from_a_watched_video_restarts_the_timer_at_15_seconds_once()
    {
        Hunt(3);
        // the player starts the hunt; the clock runs from there
        g.rt.input.feed.KeyTap(KeyCode.Return);
        g.Frames(3);
        var timer = TimerScript._instance;
        // Less than one frame (about 0.0167 s), so the clock runs out on the next step that counts
        // it down.
        timer.mf_TimerTime = 0.01f;
        g.StepUntil(() => UI_Handler.IsPanelOn(ui.Canvas_Life), 30);
        ui.OnBtn_Click("Continue");
        WatchToTheEnd();
        Assert.False(UI_Handler.IsPanelOn(ui.Canvas_Life));
        Assert.Equal(GameState.InGame, GameManager.myScript.m_CurrentGameState);
        // A range, because the restarted clock may already have run during the two closing frames,
        // about 0.03 s.
        Assert.InRange(timer.mf_TimerTime, 14.5f, 15f);
        Assert.Equal("00:15", timer.TimerText.text);
        // the second time-out offers no second life
        timer.mf_TimerTime = 0.01f;
        g.StepUntil(() => UI_Handler.IsPanelOn(ui.Canvas_LF), 30);
        Assert.False(UI_Handler.IsPanelOn(ui.Canvas_Life));
    }

    [Fact]
    public void With_no_fill_anywhere_the_coin_offer_says_why_and_pays_nothing()
    {
        // A fill of 0 for the six networks leaves the search with nothing, so the state ends at
        // NONE and watchvid shows a message in place of a video.
        Hunt(2, h => { foreach (var n in new[] { "unity", "admob", "vungle", "ironsource", "facebook", "applovin" }) h.EditAds(n, 0); });
        Assert.Equal(ADS.NONE, g.pm.LoadedRewardedAd);
        Complete();
        int before = StoredValues.Coins(prefs);
        pops.watchvid();
        Assert.Equal("No Ads please try later...", g.rt.ui.toast);
        Assert.False(presenter.isShowing);
        Assert.Equal(before, StoredValues.Coins(prefs));
        Assert.True(pops.rewardPop.activeSelf);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Rate_opens_the_store_page_from_four_stars(int stars, bool store)
    {
        Hunt(5);
        Complete();
        var row = pops.RatePop.GetComponent<rateScript>();
        row!.Rate1(stars);
        Assert.Equal(stars, row.count);
        Assert.Equal(stars, row.Ratestars.Count(s => s.activeSelf));
        row.Ratebtnz();
        // Three stars leave the store link null, four and five set it; whichever it is, the player
        // ends up in the menu.
        Assert.Equal(store ? "market://details?id=" + g.rt.appIdentifier : null, g.pm.lastStoreLink);
        Assert.Equal("Menu", LoadingManager.SceneName);
    }

    [Fact]
    public void A_rating_only_goes_up()
    {
        Hunt(5);
        pops.RatePop.SetActive(true);
        g.Frames(1);
        var pop = RatePopUp_Quorvex.Instance!;
        // Index 4 is the fifth star and index 2 the third. The later, lower click must leave the
        // choice at 5 and the five stars lit.
        pop.Stars[4].GetComponent<OnClickRate>()!.OnClick();
        pop.Stars[2].GetComponent<OnClickRate>()!.OnClick();
        Assert.Equal(5, pop.selectedStars);
        Assert.All(pop.Stars, s => Assert.True(s.GetChild(0).gameObject.activeSelf));
        Assert.True(pop.ratePrompt!.activeSelf);
        Assert.Equal(5, pop.row!.count);
    }

    [Fact]
    public void Sharing_copies_the_text_and_opens_only_a_web_share_page()
    {
        Hunt(3);
        pops.ShareBtn();
        Assert.StartsWith("Fernwood Stalker ", SystemClipboard.lastText);
        Assert.Contains("/store/details?id=", SystemClipboard.lastText);
        Assert.Equal(1, prefs.GetInt(GlobalVariables.sharedone));
        Assert.True(pops.lastShareLink == null || pops.lastShareLink.StartsWith("http"));
        // An address that does not start with http must not be opened, and the link left by the
        // earlier share must be cleared to null.
        ServerDataHandler.Instance!.BaseData!.Share!.FacebookShare = "javascript:alert(1)";
        pops.sharenormal();
        Assert.Null(pops.lastShareLink);
    }
}
