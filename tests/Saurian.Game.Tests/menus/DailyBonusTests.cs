/*
 * Pins down the daily bonus: how CheckStreak turns the stored date, day count and claimed flag
 * into today's streak, and how a claim pays into TotalScore. Tests move from day to day by
 * replacing the static DailyBonusScript.Clock and then calling CheckStreak, which leaves its
 * answer in the preferences and in the static isDailyBonusAvaliable. The first two classes work on
 * a bare runtime, the second with the stored date under many cultures. The last two load the menu
 * scene through MenuRig and tap its buttons, to cover full purses and the order of the pop-ups.
 */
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
            // A minus sign is read as well, so "-3" puts the clock three days before Day1.
            int offset = int.Parse(claim ? step[..^1] : step, CultureInfo.InvariantCulture);
            DailyBonusScript.Clock = () => MenuRig.Day1.AddDays(offset);
            DailyBonusScript.CheckStreak(rt.prefs);
            if (!claim) continue;
            Assert.True(GlobalVariables.isDailyBonusAvaliable, $"no bonus offered on day {offset}");
            // Each claim gets a new panel, and the step lets it take over the day count before
            // mi_dayCount is read.
            var panel = new GameObject("panel").AddComponent<DailyBonusUIHandler>();
            rt.Step(0.016f);
            int before = rt.prefs.GetInt(MyGamePrefs.TotalScore);
            // The day count goes on after the slots end, so on day 10 of a streak it is slot 8
            // that is claimed.
            panel.Claim(Math.Min(panel.mi_dayCount, DailyBonusUIHandler.StreakDays));
            paid += rt.prefs.GetInt(MyGamePrefs.TotalScore) - before;
        }
        return (rt.prefs, paid);
    }

    /// <summary>
    /// The rows give the rewards by subtraction: 100 for day 1, 500 for day 2 (600 - 100) and 1000
    /// for day 3 (1600 - 600). With a skipped day the second claim is a day 1 again, so 100 + 100 =
    /// 200.
    /// </summary>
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
        // The flag tells what the last CheckStreak decided, not whether the bonus is still
        // unclaimed: "0c" ends with it true although the claim has been made.
        Assert.Equal(offeredLast, GlobalVariables.isDailyBonusAvaliable);
        Assert.Equal(paid, coins);
    }

    [Fact]
    public void Only_todays_slot_pays_and_only_once()
    {
        // The last step has no c, so day 6 of the streak is reached but not yet claimed when the
        // panel opens.
        var (prefs, _) = Play("0c 1c 2c 3c 4c 5");
        var rt = Runtime.Current!;
        var panel = new GameObject("panel").AddComponent<DailyBonusUIHandler>();
        rt.Step(0.016f);
        Assert.Equal(6, panel.mi_dayCount);
        int coins = prefs.GetInt(MyGamePrefs.TotalScore);
        // Tomorrow's slot, then one number below the slots and one above them: none may pay or use
        // up the claim for slot 6.
        panel.Claim(7);
        panel.Claim(0);
        panel.Claim(9);
        Assert.Equal(coins, prefs.GetInt(MyGamePrefs.TotalScore));
        panel.Claim(6);
        // The repeat must add nothing, so the total grows by 2500 and not by 5000.
        panel.Claim(6);
        Assert.Equal(coins + 2500, prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(1, prefs.GetInt(GlobalVariables._dailyBonusClaimed));
    }

    [Theory]
    [InlineData("de-DE", "de-DE", 2)]
    [InlineData("en-US", "en-US", 2)]
    [InlineData("", "de-DE", 2)]      // written in the invariant form, read on a German device
    [InlineData("de-DE", "en-US", 2)] // the date is written in the invariant form, so a changed culture keeps the streak
    public void The_stored_date_is_read_back_across_cultures(string writtenIn, string readIn, int day)
    {
        // The culture would outlive this test and change how later ones read dates, so it is put
        // back even when an assert fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var rt = new Runtime(new RuntimeOptions { catchExceptions = false, logSink = (_, _) => { } });
            CultureInfo.CurrentCulture = new CultureInfo(writtenIn);
            // From 20:00 to 8:00 is only twelve hours, yet the count must reach 2, because the
            // calendar day decides and not the time passed. The 13th also cannot be taken for a
            // month, so a date stored day first would not be readable month first.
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
        // The seed is a claimed day 1. A readable date from yesterday raises the count to 2, while
        // an unreadable one starts again at 1. As 1 is also the seeded value, the log line and the
        // offered bonus are what show that the restart happened.
        rt.prefs.SetInt(GlobalVariables._dailyBonusDaysCount, 1);
        rt.prefs.SetInt(GlobalVariables._dailyBonusClaimed, 1);
        DailyBonusScript.CheckStreak(rt.prefs);
        Assert.Equal(day, rt.prefs.GetInt(GlobalVariables._dailyBonusDaysCount));
        Assert.True(GlobalVariables.isDailyBonusAvaliable);
        Assert.Equal(day == 1, log.Any(l => l.Contains("cannot be read")));
        // Whatever was stored before, the check leaves today's date in a readable form, so a
        // damaged value is not met again the next day.
        Assert.True(DailyBonusScript.TryReadDate(rt.prefs.GetString(GlobalVariables._dailyBonusStrin), out var d) && d == MenuRig.Day1.Date);
    }
}

public class DailyBonusDateTests
{
    // cultures with their own day/month order, separators, digits and calendars (Buddhist, Hijri, Persian)
    static readonly string[] Cultures =
        { "", "en-US", "en-GB", "de-DE", "fr-FR", "ja-JP", "zh-CN", "ko-KR", "ru-RU", "tr-TR", "he-IL", "hi-IN", "th-TH", "ar-SA", "fa-IR" };

    /// <summary>
    /// Each culture writes for each reader, itself included, so 15 cultures make 225 cases.
    /// </summary>
    public static IEnumerable<object[]> Pairs() =>
        from w in Cultures from r in Cultures select new object[] { w, r };

    public static IEnumerable<object[]> Each() => Cultures.Select(c => new object[] { c });

    /// <summary>
    /// Day and month are both at most 12, so a swap would go unnoticed by the parser: 1 December
    /// read month first is 12 January, a valid date that breaks the streak. The hours are under
    /// half a day apart but on two calendar days.
    /// </summary>
    static readonly DateTime Evening = new(2026, 12, 1, 21, 15, 0), NextMorning = new(2026, 12, 2, 7, 5, 0);

    /// <summary>
    /// Runs f under the given culture and restores the old one even if f throws. It wants a result,
    /// so callers that have none return 0.
    /// </summary>
    static T Under<T>(string culture, Func<T> f)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            return f();
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Without a list the log lines are dropped.
    /// </summary>
    static PreferenceStore NewStore(List<string>? log = null)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false, logSink = (_, s) => log?.Add(s) });
        MenuRig.FixOutsideWorld();
        return rt.prefs;
    }

    /// <summary>
    /// The clock has to be set first, since CheckStreak takes today's date from it.
    /// </summary>
    static void CheckOn(PreferenceStore p, DateTime now)
    {
        DailyBonusScript.Clock = () => now;
        DailyBonusScript.CheckStreak(p);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Yesterday_written_under_one_culture_is_yesterday_under_every_other(string writtenIn, string readIn)
    {
        var p = NewStore();
        Under(writtenIn, () => { CheckOn(p, Evening); return 0; });
        // The first check is only there to write the date. The count and the flag are then set by
        // hand to a claimed day 4, so the next morning must give 5 with the claim open again, and
        // a misread date would show as 1.
        p.SetInt(GlobalVariables._dailyBonusDaysCount, 4);
        p.SetInt(GlobalVariables._dailyBonusClaimed, 1);
        Under(readIn, () => { CheckOn(p, NextMorning); return 0; });
        Assert.Equal(5, p.GetInt(GlobalVariables._dailyBonusDaysCount));
        Assert.True(GlobalVariables.isDailyBonusAvaliable);
        Assert.Equal(0, p.GetInt(GlobalVariables._dailyBonusClaimed));
    }

    [Theory]
    [MemberData(nameof(Each))]
    public void The_stored_form_is_the_invariant_round_trip_form_whatever_the_culture(string culture)
    {
        // The evening hour is gone and midnight stands in its place, because only the day is
        // stored. The year stays 2026 even under cultures whose own calendar counts years
        // differently.
        Assert.Equal("2026-12-01T00:00:00.0000000", Under(culture, () => DailyBonusScript.WriteDate(Evening)));
        Assert.True(Under(culture, () => DailyBonusScript.TryReadDate("2026-12-01T00:00:00.0000000", out var d) && d == Evening.Date));
    }

    [Theory]
    [MemberData(nameof(Each))]
    public void A_date_an_earlier_build_wrote_in_the_device_form_is_still_read_on_that_device(string culture)
    {
        var p = NewStore();
        // earlier builds stored the day in the device culture's default text form
        p.SetString(GlobalVariables._dailyBonusStrin, Evening.Date.ToString(new CultureInfo(culture)));
        p.SetInt(GlobalVariables._dailyBonusDaysCount, 2);
        p.SetInt(GlobalVariables._dailyBonusClaimed, 1);
        // The old text was made with the culture passed to ToString, so only the reading has to
        // run under it, as on the device that wrote it.
        Under(culture, () => { CheckOn(p, NextMorning); return 0; });
        Assert.Equal(3, p.GetInt(GlobalVariables._dailyBonusDaysCount));
        Assert.True(GlobalVariables.isDailyBonusAvaliable);
        // and from now on it is kept in the form every culture reads
        Assert.Equal("2026-12-02T00:00:00.0000000", p.GetString(GlobalVariables._dailyBonusStrin));
    }

    [Fact]
    public void An_old_form_that_means_nothing_to_a_new_culture_starts_again_without_a_crash()
    {
        var log = new List<string>();
        var p = NewStore(log);
        p.SetString(GlobalVariables._dailyBonusStrin, new DateTime(2026, 1, 13).ToString(new CultureInfo("de-DE"))); // "13.01.2026 00:00:00"
        p.SetInt(GlobalVariables._dailyBonusDaysCount, 6);
        // There is no month 13, so en-US, which puts the month first, finds no date in this text.
        // The streak of 6 falls back to 1 and the log says why.
        Under("en-US", () => { CheckOn(p, new DateTime(2026, 1, 14, 8, 0, 0)); return 0; });
        Assert.Equal(1, p.GetInt(GlobalVariables._dailyBonusDaysCount));
        Assert.True(GlobalVariables.isDailyBonusAvaliable);
        Assert.Contains(log, l => l.Contains("cannot be read"));
    }
}

/// <summary>
/// Payouts made by tapping in the loaded menu, with counts and purses at the limits of int, where a
/// plain addition would wrap round to a negative number.
/// </summary>
public class DailyBonusPayoutTests
{
    [Fact]
    public void A_streak_at_int_max_stays_there_and_still_claims_the_day_eight_slot()
    {
        var r = new MenuRig(now: MenuRig.Day1);
        // With the gift already collected, the welcome pop-up does not hold back the bonus panel.
        r.prefs.SetInt(GlobalVariables.welcomeDone, 1);
        r.prefs.SetString(GlobalVariables._dailyBonusStrin, DailyBonusScript.WriteDate(MenuRig.Day1.AddDays(-1)));
        // Yesterday is stored as claimed, so today's check would count one up from here. Wrapped
        // round, the count would be negative and match no slot.
        r.prefs.SetInt(GlobalVariables._dailyBonusDaysCount, int.MaxValue);
        r.prefs.SetInt(GlobalVariables._dailyBonusClaimed, 1);
        r.prefs.SetInt(MyGamePrefs.TotalScore, 700);
        r.Load("Menu", 90);
        Assert.Equal(int.MaxValue, r.prefs.GetInt(GlobalVariables._dailyBonusDaysCount));
        var canvas = r.CanvasOf(Menu_Handler._instance!.Canvas_DB);
        Assert.True(canvas.enabled);
        r.Tap("Day_8/Btn_Claim8");
        // stored by the time the panel has gone
        Assert.False(canvas.enabled);
        Assert.Equal(700 + 5000, r.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(1, r.prefs.GetInt(GlobalVariables._dailyBonusClaimed));
    }

    /// <summary>
    /// Adding 100 to int.MaxValue - 50 would pass the limit by 50, so the sum has to stop at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue - 50)]
    [InlineData(-300)]
    public void The_day_one_bonus_on_a_full_or_damaged_purse_saturates(int coins)
    {
        var r = new MenuRig();
        r.prefs.SetInt(GlobalVariables.welcomeDone, 1);
        r.prefs.SetInt(MyGamePrefs.TotalScore, coins);
        r.Load("Menu", 90);
        r.Tap("Day_1/Btn_Claim1");
        Assert.Equal(Saturating.Add(coins, 100), r.prefs.GetInt(MyGamePrefs.TotalScore));
        // The line above only compares with Saturating.Add itself. This one sets a floor of its
        // own: from -300 a plain sum gives -200, which must not be the result.
        Assert.True(r.prefs.GetInt(MyGamePrefs.TotalScore) >= 100);
    }

    [Fact]
    public void The_welcome_gift_on_a_full_purse_saturates_and_is_stored_as_the_pop_up_goes()
    {
        var r = new MenuRig().Quiet();
        // Removed after Quiet has run, so that the key is surely unset at the load, which is what
        // brings up the gift.
        r.prefs.DeleteKey(GlobalVariables.welcomeDone);
        // Only 10 coins fit in here, so a larger gift has to be cut off at the limit.
        r.prefs.SetInt(MyGamePrefs.TotalScore, int.MaxValue - 10);
        r.Load("Menu", 100);
        var pop = r.rt.FindObjectOfType<welcome_Pop>()!;
        Assert.True(pop.panel.activeSelf);
        r.Tap(pop.continue_Btn);
        Assert.False(pop.panel.activeSelf);
        Assert.Equal(int.MaxValue, r.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(1, r.prefs.GetInt(GlobalVariables.welcomeDone));
    }
}

public class FirstStartPopUpTests
{
    [Fact]
    public void On_a_first_start_the_welcome_gift_comes_first_and_the_daily_bonus_after_it()
    {
        var r = new MenuRig(); // a new player: gift not collected, day 1 of the streak due
        r.Load("Menu", 100);
        var pop = r.rt.FindObjectOfType<welcome_Pop>()!;
        var bonus = r.CanvasOf(Menu_Handler._instance!.Canvas_DB);
        Assert.True(pop.panel.activeSelf);
        Assert.False(bonus.enabled); // not both at once
        // The bonus is due from the load on and only waits: the tap that closes the gift lets it
        // appear.
        r.Tap(pop.continue_Btn);
        Assert.False(pop.panel.activeSelf);
        Assert.True(bonus.enabled);
    }
}
