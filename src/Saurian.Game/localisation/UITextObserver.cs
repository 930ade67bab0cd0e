using System.Globalization;

namespace Saurian.Game;

/// <summary>Shows its key's observer text on an interface text.</summary>
public class UITextObserver : Observer
{
    public Text textHolder;
    /// <summary>Captions and buttons are set in capitals; the table keeps the ordinary spelling.</summary>
    public bool upperCase;
    /// <summary>Appended as it stands, for labels such as "Level 5".</summary>
    public string suffix = "";

    public override void OnLanguageChanged(string value)
    {
        if (textHolder == null || string.IsNullOrEmpty(value)) return;
        if (upperCase) value = value.ToUpper(CultureFor(LanguageHandler.Instance?.currentLanguageIndex ?? 0));
        textHolder.text = value + suffix;
    }

    // Turkish capitals differ (i becomes İ); every other column is fine with the invariant rules.
    static CultureInfo CultureFor(int languageIndex)
    {
        var reader = TextReader.Instance;
        var name = reader != null && languageIndex >= 0 && languageIndex < reader.allLanguages.Count ? reader.allLanguages[languageIndex].name : "";
        return name == "TURKISH" ? CultureInfo.GetCultureInfo("tr-TR") : CultureInfo.InvariantCulture;
    }
}
