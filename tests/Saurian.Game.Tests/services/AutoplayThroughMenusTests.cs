/*
 * Lets MenuAutoplay press its own way from the boot screen through menus and hunts, and checks
 * what that leaves in the preferences, in its list of presses and on the host. The two long tests
 * drive the game with Until, which steps frames and waits for outstanding network work between
 * them. Autoplay and the menu flags are static, so the constructor sets them before a test and
 * Dispose puts them back. The last test needs no game and calls only the choice of the next level.
 */
using System.Text.Json.Nodes;

namespace Saurian.Game.Tests.Services;

public sealed class AutoplayThroughMenusTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case starts with an empty folder
    /// and no earlier save.
    /// </summary>
    readonly string data = Directory.CreateTempSubdirectory("saurian-game-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before
    /// autoplay is switched on.
    /// </summary>
    readonly bool wasAutoplay = LaunchOptions.autoplay;

    public AutoplayThroughMenusTests()
    {
        LaunchOptions.autoplay = true;
        // A script or menu flag left by an earlier test would otherwise carry over into this run's
        // menus.
        MenuAutoplay.myScript = null;
        Menu_Handler.Is_FromLC = Menu_Handler.Is_FromGunBack = false;
    }

    public void Dispose()
    {
        LaunchOptions.autoplay = wasAutoplay;
        MenuAutoplay.myScript = null;
        Menu_Handler.Is_FromLC = Menu_Handler.Is_FromGunBack = false;
        // The tests hold the game in a using declaration, so it has ended before its folder is
        // deleted here.
        Directory.Delete(data, true);
    }

    /// <summary>Steps at 30 frames a second until the condition holds (the hunts are long; the cap is generous).</summary>
    static void Until(ServicesGame g, Func<bool> condition, float seconds)
    {
        // The limit counts game time, not real time: 120 seconds are 3600 steps of 1/30 s.
        for (int i = 0; i < seconds * 30f && !condition(); i++)
        {
            g.rt.Step(1f / 30f);
            var main = MainThread.Instance;
            // Real time is given to outstanding requests here, so that game time does not run far
            // ahead of the host's answers. When the 30 seconds pass, WaitAll returns false and
            // stepping goes on.
            if (main != null) Task.WaitAll(main.Pending(), TimeSpan.FromSeconds(30));
        }
        // The message lists the presses made so far, which shows where autoplay got stuck.
        Assert.True(condition(), $"not reached in {seconds} s; scene {g.scene}; presses: {string.Join(", ", MenuAutoplay.myScript?.presses ?? new())}");
    }

    [Fact]
    public void From_the_boot_screen_through_the_menus_into_the_first_hunt_and_on_to_the_next_level_with_the_host_told()
    {
        using var host = new TestHost();
        using var g = new ServicesGame(host.url, data);
        Until(g, () => g.scene == "1_Forest_Theme", 120f);
        Assert.Equal(1, g.rt.prefs.GetInt(MyGamePrefs.Selected_Level));
        Assert.Equal(1, g.rt.prefs.GetInt(MyGamePrefs.Selected_Gun));
        Assert.Contains("welcome gift", MenuAutoplay.myScript!.presses);

        // A function and not a stored value, because the handler can be missing or change while
        // scenes load.
        var ui = () => UI_Handler._instance;
        Until(g, () => ui() != null && UI_Handler.IsPanelOn(ui().Canvas_LC), 200f);
        // Levels 1 and 2 share one scene name, so the level number has to be checked too. The bare
        // gm uses the object's own conversion to bool, on top of the null check made by the type
        // pattern.
        Until(g, () => g.scene == "1_Forest_Theme" && GameManager.myScript is GameManager gm && gm && gm.Selected_Level == 2, 120f);
        g.rt.RunFrames(3);
        Assert.Contains("next level", MenuAutoplay.myScript!.presses);
        Assert.Contains("theme 1 level 2", MenuAutoplay.myScript!.presses);

        // Events and scores travel in the background; reading the statistics before both queues
        // are empty could give counts that are too low.
        g.StepUntil(() => MainThread.Instance!.Pending().Length == 0 && MainThread.Instance.pendingCount == 0, 10);
        var stats = JsonNode.Parse(host.Get("/stats"))!;
        Assert.Equal(1, (int)stats["installs"]!["com.saurian.sights"]!);
        foreach (var service in new[] { "Crashlytics", "Facebook", "VendorAnalytics", "GameAnalytics" })
        {
            // Game_Page counts two because levels 1 and 2 were both entered, while only level 1
            // has been completed.
            Assert.Equal(2, (int)stats["events"]![service]!["Game_Page"]!);
            Assert.Equal(1, (int)stats["events"]![service]!["Level_Completed"]!);
        }

        // the result screen's score reached the host's leaderboard under this installation's player
        var name = GooglePlayGamesHandler.Instance!.playerName;
        var board = stats["leaderboards"]![UI_Handler.LeaderboardId]!.AsArray();
        Assert.Equal(name, (string)board.Single()!["name"]!);
        long score = (long)board.Single()!["score"]!;
        g.pm.ShowLeaderboard();
        g.StepUntil(() => GameServicesScreen.Current != null, 30);
        // The screen groups digits the invariant way, so a score of 12345 is looked for as 12,345.
        Assert.Contains($"#1 {name} {score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)}", GameServicesScreen.Current!.lines);
        // The current screen is static and would still be there for the next test.
        GameServicesScreen.Current = null;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_autoplayed_forest_level_2_takes_every_offer_and_goes_straight_on_to_forest_level_3(bool fills)
    {
        using var host = new TestHost();
        // With no fill on these six networks the coin video is never ready, which is the second
        // case of the theory.
        if (!fills) foreach (var n in new[] { "unity", "admob", "vungle", "ironsource", "facebook", "applovin" }) host.EditAds(n, 0);
        using var g = new ServicesGame(host.url, data);
        // The preferences are written before the first frame, so autoplay starts from level 2 as a
        // returning player would.
        g.rt.prefs.SetInt(MyGamePrefs.Selected_Theme, 1);
        g.rt.prefs.SetInt(MyGamePrefs.Selected_Level, 2);
        g.rt.prefs.SetInt(MyGamePrefs.Unlocked_Levels, 2);
        var ui = () => UI_Handler._instance;
        Until(g, () => g.scene == "1_Forest_Theme" && GameManager.myScript is GameManager gm && gm && gm.Selected_Level == 2, 120f);
        int before = StoredValues.Coins(g.rt.prefs);
        Until(g, () => ui() != null && UI_Handler.IsPanelOn(ui().Canvas_LC) && GameManager.myScript.m_CurrentGameState == GameState.Level_Complete, 300f);
        int pay = ui().Total_Reward;
        Assert.True(pay > 0);
        bool toldWhy = false;
        // The toast may be gone by the time level 3 is reached, so the condition also notes on
        // each pass whether it was seen.
        Until(g, () =>
        {
            toldWhy |= g.rt.ui.toast == "No Ads please try later...";
            return g.scene == "1_Forest_Theme" && GameManager.myScript is GameManager gm && gm && gm.Selected_Level == 3;
        }, 200f);
        var presses = MenuAutoplay.myScript!.presses;
        // Both cases earn the level's own pay; the video adds 1000 only when a network could fill
        // it.
        Assert.Equal(before + pay + (fills ? 1000 : 0), StoredValues.Coins(g.rt.prefs));
        Assert.Equal("true", g.rt.prefs.GetString(MyGamePrefs.UnlckGuns_Sniper[1]));
        Assert.Equal("true", g.rt.prefs.GetString(MyGamePrefs.UnlckGuns_Sniper[2]));
        g.rt.RunFrames(3);
        Assert.Equal(2, g.rt.prefs.GetInt(MyGamePrefs.Selected_Gun));
        Assert.Equal(2, GameManager.myScript.Selected_Gun);
        Assert.Contains("take the gift rifle", presses);
        Assert.Contains("rate and close", presses);
        // forest level 3 without passing the menu
        Assert.DoesNotContain("theme 1 level 3", presses);
        if (fills)
        {
            Assert.Contains("watch the coin video", presses);
            // Contains compares whole entries, so the line above would not notice a failed try
            // that was logged as well.
            Assert.DoesNotContain("watch the coin video (none ready)", presses);
            Assert.False(toldWhy);
        }
        else
        {
            Assert.Contains("watch the coin video (none ready)", presses);
            Assert.True(toldWhy);
        }
    }

    /// <summary>
    /// The rows fit one rule: raise the stored level to at least 1, add 1 when advancing, then
    /// limit the result to the unlocked level. So 0 gives 1, 1 advances to 2, 15 of 15 stays at 15,
    /// and 7 with only 4 unlocked gives 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, 1)]
    [InlineData(1, 1, false, 1)]
    [InlineData(1, 2, true, 2)]
    [InlineData(3, 3, true, 3)]
    [InlineData(15, 15, true, 15)]
    [InlineData(7, 4, false, 4)]
    public void The_demo_hunts_the_stored_level_or_the_next_one_within_what_is_unlocked(int stored, int unlocked, bool advance, int expected)
    {
        var prefs = new PreferenceStore(null);
        prefs.SetInt(MyGamePrefs.Selected_Level, stored);
        prefs.SetInt(MyGamePrefs.Unlocked_Levels, unlocked);
        Assert.Equal(expected, MenuAutoplay.NextLevel(prefs, 1, advance));
    }
}
