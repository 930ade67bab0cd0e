using System.Globalization;
using Saurian.Game;

namespace Saurian.Game.Tests.Menus;

public class DailyBonusTests
{
    /// <summary>Opens the menu on each day of the script ("3" = day offset 3, "3c" = and claim the slot shown).</summary>
    static (PreferenceStore prefs, int paid) Play(string script)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false, logSink = (_, _) => { } });
        MenuRig.FixOutsideWorld();
        int paid = 0;
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool claim = step.EndsWith('c');
            int offset = int.Parse(claim ? step[..^1] : step, CultureInfo.InvariantCulture);
            DailyBonusScript.Clock = () => MenuRig.Day1.AddDays(offset);
            DailyBonusScript.CheckStreak(rt.prefs);
            if (!claim) continue;
            Assert.True(GlobalVariables.isDailyBonusAvaliable, $"no bonus offered on day {offset}");
            var panel = new GameObject("panel").AddComponent<DailyBonusUIHandler>();
            rt.Step(0.016f);
            int before = rt.prefs.GetInt(MyGamePrefs.TotalScore);
            panel.Claim(Math.Min(panel.mi_dayCount, DailyBonusUIHandler.StreakDays));
            paid += rt.prefs.GetInt(MyGamePrefs.TotalScore) - before;
        }
        return (rt.prefs, paid);
    }

    [Theory]
    [InlineData("0c", 1, true, 100)]
    [InlineData("0c 0", 1, false, 100)]                   // the same day again after claiming: no panel
    [InlineData("0 0", 1, true, 0)]                       // ... and before claiming: the panel again
    [InlineData("0c 1c 2c", 3, true, 1600)]               // consecutive days climb the streak
    [InlineData("0c 2c", 1, true, 200)]                   // a skipped day starts it again
    [InlineData("0c 1c -3", 2, false, 600)]               // the clock set back changes nothing
    [InlineData("0 -2", 1, true, 0)]
    [InlineData("0c 1c 2c 3c 4c 5c 6c 7c 8c 9c", 10, true, 25600)] // days 9 and 10 keep paying the day-8 reward
    public void The_streak_follows_the_calendar(string script, int day, bool offeredLast, int paid)
    {
        var (prefs, coins) = Play(script);
        Assert.Equal(day, prefs.GetInt(GlobalVariables._dailyBonusDaysCount));
        Assert.Equal(offeredLast, GlobalVariables.isDailyBonusAvaliable);
        Assert.Equal(paid, coins);
    }

    [Fact]
    public void Only_todays_slot_pays_and_only_once()
    {
        var (prefs, _) = Play("0c 1c 2c 3c 4c 5");
        var rt = Runtime.Current!;
        var panel = new GameObject("panel").AddComponent<DailyBonusUIHandler>();
        rt.Step(0.016f);
        Assert.Equal(6, panel.mi_dayCount);
        int coins = prefs.GetInt(MyGamePrefs.TotalScore);
        panel.Claim(7);
        panel.Claim(0);
        panel.Claim(9);
        Assert.Equal(coins, prefs.GetInt(MyGamePrefs.TotalScore));
        panel.Claim(6);
        panel.Claim(6);
        Assert.Equal(coins + 2500, prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(1, prefs.GetInt(GlobalVariables._dailyBonusClaimed));
    }

    [Theory]
    [InlineData("de-DE", "de-DE", 2)]
    [InlineData("en-US", "en-US", 2)]
    [InlineData("", "de-DE", 2)]      // written in the invariant form, read on a German device
    [InlineData("de-DE", "en-US", 1)] // "13.01.2026" means nothing to the new culture: a fresh start, no crash
    public void The_stored_date_is_read_back_across_cultures(string writtenIn, string readIn, int day)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var rt = new Runtime(new RuntimeOptions { catchExceptions = false, logSink = (_, _) => { } });
            CultureInfo.CurrentCulture = new CultureInfo(writtenIn);
            DailyBonusScript.Clock = () => new DateTime(2026, 1, 13, 20, 0, 0);
            DailyBonusScript.CheckStreak(rt.prefs);
            CultureInfo.CurrentCulture = new CultureInfo(readIn);
            DailyBonusScript.Clock = () => new DateTime(2026, 1, 14, 8, 0, 0);
            DailyBonusScript.CheckStreak(rt.prefs);
            Assert.Equal(day, rt.prefs.GetInt(GlobalVariables._dailyBonusDaysCount));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("2026-03-09T00:00:00.0000000", 2)] // round-trip form, the day before: the streak goes on
    [InlineData("not a date", 1)]                    // unreadable: a first run, with a log line
    [InlineData("", 1)]
    public void An_odd_stored_date_is_read_tolerantly_or_treated_as_a_first_run(string stored, int day)
    {
        var log = new List<string>();
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false, logSink = (_, s) => log.Add(s) });
        MenuRig.FixOutsideWorld();
        rt.prefs.SetString(GlobalVariables._dailyBonusStrin, stored);
        rt.prefs.SetInt(GlobalVariables._dailyBonusDaysCount, 1);
        rt.prefs.SetInt(GlobalVariables._dailyBonusClaimed, 1);
        DailyBonusScript.CheckStreak(rt.prefs);
        Assert.Equal(day, rt.prefs.GetInt(GlobalVariables._dailyBonusDaysCount));
        Assert.True(GlobalVariables.isDailyBonusAvaliable);
        Assert.Equal(day == 1, log.Any(l => l.Contains("cannot be read")));
        Assert.True(DailyBonusScript.TryReadDate(rt.prefs.GetString(GlobalVariables._dailyBonusStrin), out var d) && d == MenuRig.Day1.Date);
    }
}
