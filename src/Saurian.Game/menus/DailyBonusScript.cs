using System.Globalization;

namespace Saurian.Game;

/// <summary>
/// Decides when the menu wakes whether today's bonus is due and which streak day it is. A streak
/// grows only on the very next calendar day; a skipped day starts it again at day 1.
/// </summary>
public class DailyBonusScript : Behaviour
{
    /// <summary>Today's date and time; tests set the days they need.</summary>
    // The game's one clock service: nothing else reads the wall clock.
#pragma warning disable RS0030
    [ThreadStatic] public static Func<DateTime> Clock = () => DateTime.Now;
    static DailyBonusScript() => RuntimeStatics.Register(() => { Clock = () => DateTime.Now; });
#pragma warning restore RS0030

    public static DateTime Today => Clock().Date;

    public override void Awake() => CheckStreak(PlayerPrefs);

    /// <summary>The streak check, steps B1 to B3.</summary>
    public static void CheckStreak(PreferenceStore prefs)
    {
        var today = Today;
        if (!prefs.HasKey(GlobalVariables._dailyBonusStrin) || !TryReadDate(prefs.GetString(GlobalVariables._dailyBonusStrin), out var last))
        {
            if (prefs.HasKey(GlobalVariables._dailyBonusStrin))
                Debug.LogWarning($"Daily bonus: the last check date \"{prefs.GetString(GlobalVariables._dailyBonusStrin)}\" cannot be read; starting the streak again");
            GlobalVariables.isDailyBonusAvaliable = true;
            prefs.SetString(GlobalVariables._dailyBonusStrin, WriteDate(today));
            prefs.SetInt(GlobalVariables._dailyBonusDaysCount, 1);
            prefs.SetInt(GlobalVariables._dailyBonusClaimed, 0);
            return;
        }
        int d = (int)Math.Floor((today - last.Date).TotalDays);
        int count = prefs.GetInt(GlobalVariables._dailyBonusDaysCount);
        if (d == 1)
        {
            GlobalVariables.isDailyBonusAvaliable = true;
            prefs.SetInt(GlobalVariables._dailyBonusClaimed, 0);
            count = Saturating.Add(count, 1); // a streak at int max stays there and can still claim
        }
        else if (d > 1)
        {
            prefs.SetInt(GlobalVariables._dailyBonusClaimed, 0);
            GlobalVariables.isDailyBonusAvaliable = true;
            count = 1;
        }
        else
        {
            // the same day, or the clock was set back
            GlobalVariables.isDailyBonusAvaliable = prefs.GetInt(GlobalVariables._dailyBonusClaimed) == 0;
        }
        prefs.SetString(GlobalVariables._dailyBonusStrin, WriteDate(today));
        prefs.SetInt(GlobalVariables._dailyBonusDaysCount, count);
    }

    /// <summary>
    /// The day in the invariant round-trip form ("2026-03-10T00:00:00.0000000"), the same under every
    /// culture and calendar. Written without a zone, so a clock change or a move does not shift the day.
    /// </summary>
    public static string WriteDate(DateTime day) =>
        DateTime.SpecifyKind(day.Date, DateTimeKind.Unspecified).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored date: the round-trip form first (it cannot be mistaken for a locale's form), then,
    /// for dates earlier builds wrote in the device's own form, the device culture and then the
    /// invariant culture.
    /// </summary>
    public static bool TryReadDate(string text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTime.TryParseExact(text.Trim(), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out date)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out date);
    }
}
