using System.Globalization;

namespace Saurian.Game;

/// <summary>The menus' short messages: a line of the language table with its numbers filled in, shown as a toast.</summary>
public static class MenuNotice
{
    /// <summary>The text of <paramref name="key"/> in the player's language (the English given here until the table is read).</summary>
    public static string Text(string key, string english, params object[] args)
    {
        var format = LanguageHandler.Instance?.GetCurrentLanguageText(key) ?? "";
        if (format.Length == 0) format = english;
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException)
        {
            // a translation with a broken placeholder: the English says it instead
            Debug.LogWarning($"Text '{key}' has a bad placeholder: {format}");
            return string.Format(CultureInfo.InvariantCulture, english, args);
        }
    }

    /// <summary>In the menu's own message pill where the screen has one, else as the system toast.</summary>
    public static void Show(Runtime rt, string text)
    {
        var pill = MenuToast._instance;
        if (pill != null && pill.isActiveAndEnabled) pill.Show(text);
        else rt.ui.ShowToast(text, 3f);
        Debug.Log("Menu message: " + text);
    }

    /// <summary>The message showing now, wherever it is shown; null when there is none.</summary>
    public static string? Current(Runtime rt) => MenuToast._instance?.shown ?? rt.ui.toast;

    public static void DesertLocked(Runtime rt) =>
        Show(rt, Text(Localisation.ObserverTextKeys.MenuDesertLocked, "Clear forest level {0} to open the desert", Menu_Handler.DesertOpensAt - 1));

    /// <summary>Says which level to clear before <paramref name="level"/> opens.</summary>
    public static void LevelLocked(Runtime rt, int level) =>
        Show(rt, Text(Localisation.ObserverTextKeys.MenuLevelLocked, "Level {1} is locked: clear level {0} first", Math.Max(1, level - 1), level));

    public static void NeedCoins(Runtime rt, int missing) =>
        Show(rt, Text(Localisation.ObserverTextKeys.MenuNeedCoins, "You need {0} more coins", missing));
}
