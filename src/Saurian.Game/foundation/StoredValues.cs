using System.Globalization;
using System.Runtime.CompilerServices;

namespace Saurian.Game;

/// <summary>
/// The one place the game reads its stored selections, unlocks, coins and volumes. A hand-edited or
/// damaged value is held within its range when read (the stored value itself is left alone), with
/// one log line per key and value, so no stored number can lock the player out or open a broken hunt.
/// </summary>
public static class StoredValues
{
    public const int Themes = 2, LevelsPerTheme = 15, Guns = 10;

    static readonly ConditionalWeakTable<PreferenceStore, HashSet<string>> logged = new();

    static void Note(PreferenceStore p, string key, string raw, string range, string used)
    {
        var seen = logged.GetOrCreateValue(p);
        lock (seen)
            if (!seen.Add(key + "\n" + raw)) return;
        Debug.LogWarning($"Stored '{key}' = {raw} is outside {range}; using {used}");
    }

    /// <summary>An int key held within min..max; absent (or not an int) reads as <paramref name="absent"/>.</summary>
    static int Ranged(PreferenceStore p, string key, int min, int max, int absent, bool quietBelow = false, bool quietAbove = false)
    {
        if (!p.HasKey(key)) return absent;
        int raw = p.GetInt(key, absent);
        int v = Math.Clamp(raw, min, max);
        bool quiet = (quietBelow && raw == min - 1) || (quietAbove && raw == max + 1);
        if (v != raw && !quiet) Note(p, key, raw.ToString(CultureInfo.InvariantCulture), $"{min}..{max}", v.ToString(CultureInfo.InvariantCulture));
        return v;
    }

    static float Ranged01(PreferenceStore p, string key, float absent)
    {
        if (!p.HasKey(key)) return absent;
        float raw = p.GetFloat(key, absent);
        float v = float.IsNaN(raw) ? absent : Math.Clamp(raw, 0f, 1f);
        if (v != raw) Note(p, key, raw.ToString("R", CultureInfo.InvariantCulture), "0..1", v.ToString("R", CultureInfo.InvariantCulture));
        return v;
    }

    // --- coins ------------------------------------------------------------------------------

    /// <summary>The player's coins; a negative store reads as 0.</summary>
    public static int Coins(PreferenceStore p) => Ranged(p, MyGamePrefs.TotalScore, 0, int.MaxValue, 0);

    /// <summary>Stores coins + <paramref name="amount"/> (saturating) and returns the new total.</summary>
    public static int AddCoins(PreferenceStore p, int amount)
    {
        int total = Saturating.Add(Coins(p), amount);
        p.SetInt(MyGamePrefs.TotalScore, total);
        return total;
    }

    // --- selections and unlocks -------------------------------------------------------------

    /// <summary>The theme chosen for the hunt, 1 (forest) or 2 (desert); nothing stored means the forest.</summary>
    public static int Theme(PreferenceStore p) => Ranged(p, MyGamePrefs.Selected_Theme, 1, Themes, 1);

    public static string SelectedLevelKey(int theme) => theme == 2 ? MyGamePrefs.Selected_Level2 : MyGamePrefs.Selected_Level;
    public static string UnlockedKey(int theme) => theme == 2 ? MyGamePrefs.Unlocked_Levels1 : MyGamePrefs.Unlocked_Levels;

    /// <summary>The level chosen in a theme, 1..15.</summary>
    public static int Level(PreferenceStore p, int theme) => Ranged(p, SelectedLevelKey(theme), 1, LevelsPerTheme, 1);

    /// <summary>The highest unlocked level of a theme, 1..15.</summary>
    public static int Unlocked(PreferenceStore p, int theme) => Unlocked(p, UnlockedKey(theme));

    /// <summary>
    /// The highest unlocked level under an unlock key, 1..15. The game itself stores 16 once the last
    /// level is done and 0 for a desert not yet opened; those read as 15 and 1 without a log line.
    /// </summary>
    public static int Unlocked(PreferenceStore p, string key) =>
        Ranged(p, key, 1, LevelsPerTheme, 1, quietBelow: key == MyGamePrefs.Unlocked_Levels1, quietAbove: true);

    /// <summary>
    /// The rifle chosen for the hunt, 1..10. A number outside that names no rifle the player picked,
    /// so it reads as rifle 1, the one every player owns, rather than as the dearest rifle.
    /// </summary>
    public static int Gun(PreferenceStore p)
    {
        string key = MyGamePrefs.Selected_Gun;
        if (!p.HasKey(key)) return 1;
        int raw = p.GetInt(key, 1);
        if (raw >= 1 && raw <= Guns) return raw;
        Note(p, key, raw.ToString(CultureInfo.InvariantCulture), $"1..{Guns}", "1");
        return 1;
    }

    // --- volumes ----------------------------------------------------------------------------

    public static float MusicVolume(PreferenceStore p, float absent = 0f) => Ranged01(p, MyGamePrefs.MusicValue, absent);
    public static float SoundVolume(PreferenceStore p, float absent = 0f) => Ranged01(p, MyGamePrefs.SoundValue, absent);

    // --- kill camera ------------------------------------------------------------------------

    /// <summary>0 every kill, 1 the last kill of a level, 2 never; absent or unknown reads as 1.</summary>
    public static int KillCamMode(PreferenceStore p)
    {
        string key = MyGamePrefs.KillCamMode;
        if (!p.HasKey(key)) return 1;
        int raw = p.GetInt(key, 1);
        if (raw >= 0 && raw <= 2) return raw;
        Note(p, key, raw.ToString(CultureInfo.InvariantCulture), "0..2", "1");
        return 1;
    }

    // --- aim ---------------------------------------------------------------------------------

    /// <summary>Preference keys of the desktop aim: look sensitivity (float) and invert-Y (int 0/1).</summary>
    public const string LookSensitivityKey = "LookSensitivity", LookInvertYKey = "LookInvertY";
    public const float LookSensitivityMin = 0.2f, LookSensitivityMax = 3f;

    /// <summary>The mouse-look sensitivity, 0.2..3; absent or not a number reads as 1.</summary>
    public static float LookSensitivity(PreferenceStore p)
    {
        if (!p.HasKey(LookSensitivityKey)) return 1f;
        float raw = p.GetFloat(LookSensitivityKey, 1f);
        float v = float.IsFinite(raw) ? Math.Clamp(raw, LookSensitivityMin, LookSensitivityMax) : 1f;
        if (v != raw) Note(p, LookSensitivityKey, raw.ToString("R", CultureInfo.InvariantCulture), $"{LookSensitivityMin}..{LookSensitivityMax}", v.ToString("R", CultureInfo.InvariantCulture));
        return v;
    }

    public static bool LookInvertY(PreferenceStore p) => Ranged(p, LookInvertYKey, 0, 1, 0) == 1;
}
