/*
 * Holds key strings plus one changeable flag, isDailyBonusAvaliable, whose reset the static
 * constructor registers with RuntimeStatics.
 */
namespace Saurian.Game;

/// <summary>Daily-bonus keys and the boot-time flag saying a bonus can be claimed today.</summary>
public static class GlobalVariables
{
    public static readonly string _dailyBonusStrin = "CheckDailyBonus";
    /// <summary>
    /// Thread-static, so a value set on one thread is not seen on another, and it starts out false
    /// on each.
    /// </summary>
    [ThreadStatic] public static bool isDailyBonusAvaliable;
    static GlobalVariables() => RuntimeStatics.Register(() => { isDailyBonusAvaliable = false; });
    public static readonly string _dailyBonusDaysCount = "CheckDailyBonusDays";
    public static readonly string _dailyBonusClaimed = "IsDailyBonusClaimed";

    // Keys named by their text alone.
    public const string selectedLanguage = "selectedLanguage";
    public const string welcomeDone = "welcomeDone";
    public const string unlockdone = "unlockdone";
    public const string sharedone = "sharedone";
    public const string ratedone = "ratedone";
    public const string themeCheck = "themeCheck";
    public const string themeClicked = "themeClicked";
    public const string themeunlckDone = "themeunlckDone";
    /// <summary>
    /// Same text as GameConstants.LANGUAGE_INDEX, so both name one entry within the same store;
    /// changing only one would split them.
    /// </summary>
    public const string LanguageIndex = "LanguageIndex";
    public const string videosWatched = "videosWatched";
}
