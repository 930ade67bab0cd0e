using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

/// <summary>
/// A result screen left at any moment keeps what the level paid: the buttons are pressed on every
/// frame from the screen opening until after its count-up has ended.
/// </summary>
public class ResultPayoutTests
{
    const int Level = 4;
    const int Start = 1000;
    // the level's objective (500 + index) and one head shot
    const int Won = 503 + UI_Handler.HeadShotCoins;

    // 0.2 s until the count-up is set up, 0.5 s wait, then 2000 coins a second; and a few frames more
    static readonly int CompleteFrames = (int)MathF.Ceiling((0.2f + 0.5f + Won / 2000f) * 60f) + 6;
    // 0.2 s, a 1 s wait, then 1000 a second
    static readonly int FailFrames = (int)MathF.Ceiling((0.2f + 1f + UI_Handler.FirstFailCoins / 1000f) * 60f) + 6;

    public static IEnumerable<object[]> CompleteRows() =>
        from b in new[] { "Btn_Home", "Btn_Next", "Btn_Retry" }
        from k in Enumerable.Range(0, CompleteFrames + 1)
        select new object[] { b, k };

    public static IEnumerable<object[]> FailRows() =>
        from b in new[] { "Btn_Home", "Btn_Retry" }
        from k in Enumerable.Range(0, FailFrames + 1)
        select new object[] { b, k };

    static HuntFixture NewHunt(Action<PreferenceStore>? prefs = null, LevelDef[]? levels = null)
    {
        Menu_Handler.Is_FromLC = false;
        LoadingManager.SceneName = "";
        return new HuntFixture(level: Level, levels: levels, prefs: p =>
        {
            p.SetInt(MyGamePrefs.Unlocked_Levels, Level);
            p.SetInt(MyGamePrefs.TotalScore, Start);
            prefs?.Invoke(p);
        });
    }

    /// <summary>Zooms, aims at the raptor's head and fires, as a player does.</summary>
    static void WinByHeadShot(HuntFixture f)
    {
        f.Hunt();
        f.ZoomTo(6f);
        f.AimAt(HuntFixture.Part(f.Info.Targets[0], head: true).bounds.center, 2f);
        f.Fire();
        Assert.Equal(1, MyGamePrefs.Count_HeadShot);
        Assert.Equal(GameState.Level_Complete, f.gm.m_CurrentGameState);
    }

    /// <summary>Presses and releases the mouse on a button of a result card; the release lands one frame later.</summary>
    static void Press(HuntFixture f, ButtonAnims screen, string button)
    {
        var b = screen.transform.Find("Card/" + button)?.GetComponent<Button>();
        Assert.NotNull(b);
        var r = ((RectTransform)b.transform).GetScreenRect();
        f.feed.PointerMove(r.x + r.width / 2f, r.y + r.height / 2f);
        f.feed.MouseButton(0, true);
        f.Step();
        f.feed.MouseButton(0, false);
        f.Step();
    }

    static void AssertLeftFor(HuntFixture f, string button)
    {
        Assert.Equal("Loading", f.rt.scenes.GetActiveScene().name);
        Assert.Equal(button == "Btn_Retry" ? "Hunt" : "Menu", LoadingManager.SceneName);
        Assert.Equal(button == "Btn_Next", Menu_Handler.Is_FromLC);
    }

    [Theory]
    [MemberData(nameof(CompleteRows))]
    public void Leaving_the_complete_screen_on_any_frame_keeps_the_coins_and_the_unlock(string button, int frame)
    {
        using var f = NewHunt();
        WinByHeadShot(f);
        var ui = f.parts.Hud.Results;
        f.Until(() => UI_Handler.IsPanelOn(ui.Canvas_LC), 5f);
        // stored before the screen could be seen
        Assert.Equal(Start + Won, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(Level + 1, f.rt.prefs.GetInt(MyGamePrefs.Unlocked_Levels));
        for (int i = 0; i < frame; i++)
        {
            f.Step();
            // the total on the card counts along but never shows coins that are not stored
            int shown = int.Parse(ui.Text_TotalGainCash.text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(shown, Start, Start + Won);
        }
        Press(f, ui.Canvas_LC, button);
        AssertLeftFor(f, button);
        f.Seconds(2f);
        Assert.Equal(Start + Won, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(Start + Won, f.rt.prefs.GetInt(MyGamePrefs.TotalHighScore));
        Assert.Equal(Level + 1, f.rt.prefs.GetInt(MyGamePrefs.Unlocked_Levels));
        Assert.Equal(new[] { (UI_Handler.LeaderboardId, (long)Start) }, f.services.Leaderboard);
    }

    [Theory]
    [MemberData(nameof(FailRows))]
    public void Leaving_the_failed_screen_on_any_frame_keeps_the_consolation(string button, int frame)
    {
        using var f = NewHunt(levels: HuntFixture.OneRaptorLevels((d, _) => d.TimeLimit = 1));
        f.Hunt();
        var ui = f.parts.Hud.Results;
        f.Until(() => UI_Handler.IsPanelOn(ui.Canvas_Life), 3f);
        f.Click(ui.Canvas_Life.transform.Find("Card/Btn_Close")!.GetComponent<Button>()!);
        Assert.True(UI_Handler.IsPanelOn(ui.Canvas_LF));
        Assert.Equal(Start + UI_Handler.FirstFailCoins, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
        f.Step(frame);
        Press(f, ui.Canvas_LF, button);
        AssertLeftFor(f, button);
        f.Seconds(2f);
        Assert.Equal(Start + UI_Handler.FirstFailCoins, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(1, f.rt.prefs.GetInt(MyGamePrefs.LF_Count));
        Assert.Equal(Level, f.rt.prefs.GetInt(MyGamePrefs.Unlocked_Levels));
    }

    [Fact]
    public void Quick_retries_after_wins_add_up()
    {
        // two wins, each left by RETRY as soon as the screen is up, then a loss left at once
        using var f = NewHunt();
        for (int round = 1; round <= 2; round++)
        {
            if (round > 1) f.rt.scenes.LoadSceneImmediate("Hunt");
            f.Step(2);
            WinByHeadShot(f);
            f.Until(() => UI_Handler.IsPanelOn(f.parts.Hud.Results.Canvas_LC), 5f);
            Press(f, f.parts.Hud.Results.Canvas_LC, "Btn_Retry");
            AssertLeftFor(f, "Btn_Retry");
            Assert.Equal(Start + round * Won, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
        }
        // the level was the highest on the first win only
        Assert.Equal(Level + 1, f.rt.prefs.GetInt(MyGamePrefs.Unlocked_Levels));
        Assert.Equal(new[] { (long)Start, Start + Won }, f.services.Leaderboard.Select(e => e.score));
    }

    [Fact]
    public void The_pause_button_does_nothing_once_the_level_is_won()
    {
        using var f = NewHunt();
        WinByHeadShot(f);
        // between the last kill and the complete screen the hunt display is still up
        var pause = f.parts.Hud.PauseButton;
        f.Click(pause);
        Assert.Equal(GameState.Level_Complete, f.gm.m_CurrentGameState);
        Assert.False(UI_Handler.IsPanelOn(f.parts.Hud.Results.Canvas_Pause));
        Assert.Equal(1f, f.rt.time.timeScale);
        f.Until(() => UI_Handler.IsPanelOn(f.parts.Hud.Results.Canvas_LC), 5f);
        Assert.Equal(Start + Won, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
    }

    [Fact]
    public void A_result_screen_opened_twice_pays_once()
    {
        using var f = NewHunt();
        WinByHeadShot(f);
        var ui = f.parts.Hud.Results;
        f.Until(() => UI_Handler.IsPanelOn(ui.Canvas_LC), 5f);
        ui.Call_LevelComplete();
        ui.LC_Properties();
        f.Seconds(3f);
        Assert.Equal(Start + Won, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(Won.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.Text_TotalReward.text);
        Assert.Equal((Start + Won).ToString(System.Globalization.CultureInfo.InvariantCulture), ui.Text_TotalGainCash.text);
        Assert.Single(f.services.Leaderboard);
    }
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue - 1)]
    [InlineData(int.MaxValue - Won + 1)]
    [InlineData(int.MaxValue - Won)]     // just enough room
    [InlineData(-500)]              // a damaged negative purse counts from 0
    public void A_win_on_a_full_purse_saturates_and_shows_no_negative_total(int coins)
    {
        using var f = NewHunt(p => p.SetInt(MyGamePrefs.TotalScore, coins));
        WinByHeadShot(f);
        var ui = f.parts.Hud.Results;
        f.Until(() => ui.Text_TotalReward.text == Won.ToString(System.Globalization.CultureInfo.InvariantCulture), 8f);
        f.Step(2);
        int expected = (int)Math.Min((long)Math.Max(coins, 0) + Won, int.MaxValue);
        Assert.Equal(expected, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(expected, f.rt.prefs.GetInt(MyGamePrefs.TotalHighScore));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.Text_TotalGainCash.text);
        Assert.Equal(new[] { (long)Math.Max(coins, 0) }, f.services.Leaderboard.Select(e => e.score));
    }

    [Theory]
    [InlineData(int.MaxValue, 0, int.MaxValue, 1)]               // a full purse stays full
    [InlineData(100, int.MaxValue, 100, int.MaxValue)]           // a failure count at its top stays there and pays nothing
    [InlineData(100, -4, 100 + UI_Handler.FirstFailCoins, 1)]    // a damaged negative count counts from 0: a first failure
    public void A_failure_on_full_counters_saturates(int coins, int failures, int expectCoins, int expectFailures)
    {
        using var f = NewHunt(p => { p.SetInt(MyGamePrefs.TotalScore, coins); p.SetInt(MyGamePrefs.LF_Count, failures); },
            HuntFixture.OneRaptorLevels((d, _) => d.TimeLimit = 1));
        f.Hunt();
        var ui = f.parts.Hud.Results;
        f.Until(() => UI_Handler.IsPanelOn(ui.Canvas_Life), 3f);
        f.Click(ui.Canvas_Life.transform.Find("Card/Btn_Close")!.GetComponent<Button>()!);
        f.Seconds(2.5f);
        Assert.Equal(expectCoins, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(expectFailures, f.rt.prefs.GetInt(MyGamePrefs.LF_Count));
    }
}
