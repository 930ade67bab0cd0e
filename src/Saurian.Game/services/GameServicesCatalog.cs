/*
 * Holds the fixed identifiers of the leaderboard and achievements and turns their text keys into
 * display text. Achievement entries carry keys, not words, so a caller passes nameKey or
 * descriptionKey to Text. Text tries the loaded language table first and then the built-in English
 * dictionary, so it also works before the table is loaded.
 */
namespace Saurian.Game;

/// <summary>Our leaderboard and achievements: identifiers (the host knows the same ones), text keys and icon marks.</summary>
public static class GameServicesCatalog
{
    public const string TotalCoinsBoard = "saurian_total_coins";
    public const string HeadShotsAchievement = "saurian_headshots_25";

    /// <summary>
    /// totalSteps is 0 for the level achievements and 25 for the head-shot one, whose target is
    /// also spelled out in its id, mark and English text; change them together.
    /// </summary>
    public sealed record Achievement(string id, string nameKey, string descriptionKey, string mark, int totalSteps);

    public static readonly Achievement[] Achievements =
    {
        new("saurian_reach_3", "Ach_Reach3", "Ach_Reach3_Desc", "3", 0),
        new("saurian_reach_6", "Ach_Reach6", "Ach_Reach6_Desc", "6", 0),
        new("saurian_reach_9", "Ach_Reach9", "Ach_Reach9_Desc", "9", 0),
        new("saurian_reach_12", "Ach_Reach12", "Ach_Reach12_Desc", "12", 0),
        new(HeadShotsAchievement, "Ach_Heads25", "Ach_Heads25_Desc", "25", 25),
    };

    /// <summary>
    /// Matches the id exactly, case included, and gives null for an unknown one.
    /// </summary>
    public static Achievement? Find(string id) => Array.Find(Achievements, a => a.id == id);

    // screen texts
    public const string LeaderboardTitle = "GS_Leaderboard", AchievementsTitle = "GS_Achievements", YourRank = "GS_YourRank",
        NoScores = "GS_NoScores", Locked = "GS_Locked", Unlocked = "GS_Unlocked", Close = "GS_Close";

    /// <summary>Every key above, for the table check.</summary>
    public static IEnumerable<string> TextKeys()
    {
        foreach (var a in Achievements) { yield return a.nameKey; yield return a.descriptionKey; }
        // With five achievements giving two keys each, these seven bring the total to 17; a new
        // screen text must be added here by hand.
        foreach (var k in new[] { LeaderboardTitle, AchievementsTitle, YourRank, NoScores, Locked, Unlocked, Close }) yield return k;
    }

    /// <summary>The key's text in the chosen language; the English one when the table is not loaded.</summary>
    public static string Text(string key)
    {
        var reader = TextReader.Instance;
        int i = LanguageHandler.Instance?.currentLanguageIndex ?? 0;
        if (reader != null && reader.allLanguages.Count > 0)
        {
            var t = Localisation.ObserverTextTable.TextOf(reader.allLanguages, i, key);
            // A key with no text in the chosen language falls back to language 0 before the
            // built-in English is tried.
            if (string.IsNullOrEmpty(t)) t = Localisation.ObserverTextTable.TextOf(reader.allLanguages, 0, key);
            if (!string.IsNullOrEmpty(t)) return t;
        }
        // A key missing here too is returned as it stands, so "GS_Foo" would show as "GS_Foo".
        return English.TryGetValue(key, out var e) ? e : key;
    }

    static readonly Dictionary<string, string> English = new()
    {
        ["Ach_Reach3"] = "Tracker", ["Ach_Reach3_Desc"] = "Unlock level 3",
        ["Ach_Reach6"] = "Stalker", ["Ach_Reach6_Desc"] = "Unlock level 6",
        ["Ach_Reach9"] = "Marksman", ["Ach_Reach9_Desc"] = "Unlock level 9",
        ["Ach_Reach12"] = "Apex Hunter", ["Ach_Reach12_Desc"] = "Unlock level 12",
        ["Ach_Heads25"] = "Dead Eye", ["Ach_Heads25_Desc"] = "Land 25 head shots",
        [LeaderboardTitle] = "Leaderboard", [AchievementsTitle] = "Achievements", [YourRank] = "Your rank",
        [NoScores] = "No scores yet", [Locked] = "Locked", [Unlocked] = "Unlocked", [Close] = "Close",
    };
}
