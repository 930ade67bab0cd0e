using System.Xml;
using Saurian.Game.Localisation;

namespace Saurian.Game;

/// <summary>
/// Loads the menu language table when its scene starts, picks the language (the stored choice, else
/// the system language, else English) and tells every listening label to refresh.
/// </summary>
public class languageSetup : Behaviour
{
    // The game's own lower-case type name, kept as its scenes know it.
#pragma warning disable CS8981
    public enum languages { English, French, German, Spanish, Italian, Portuguese, Japanese, Korean, Russian, Turkish, Thailand, SaudiArabia }
#pragma warning restore CS8981

    public delegate void langSetup();

    [ThreadStatic] public static XmlDocument xmlLangDoc;
    [ThreadStatic] static langSetup? listeners;
    [ThreadStatic] public static languageSetup? mee;

    /// <summary>Where the table comes from; tests swap in a broken or partial one.</summary>
    [ThreadStatic] public static Func<TextWriter, LanguageTable> TableSource = log => LanguageTable.Load(log);
    /// <summary>The system language as a language name; tests pretend to be on another device.</summary>
    [ThreadStatic] public static Func<string> SystemLanguage = DeviceLanguage.Detect;

    public XmlNode? selectedLanguage;
    public string localLanguage;
    public string returnedTxt;

    /// <summary>The parsed table of the loader (the built-in English one when the shipped table is unusable).</summary>
    public LanguageTable table;

    /// <summary>Raised after every language selection; labels subscribe while they are enabled.</summary>
    public static event langSetup languageSetupEvent
    {
        add => listeners += value;
        remove => listeners -= value;
    }

    public override void Awake() => mee = this;

    public override void OnDestroy()
    {
        if (mee == this) mee = null;
    }

    public override void Start()
    {
        readLocalData();
        xmlReady();
    }

    public void readLocalData()
    {
        table = TableSource(new EngineLogWriter()) ?? LanguageTable.Parse("", "languageDoc", new EngineLogWriter());
        xmlLangDoc = table.Document;
    }

    public void xmlReady()
    {
        localLanguage = SystemLanguage() ?? DeviceLanguage.Default;
        if (PlayerPrefs.HasKey(GlobalVariables.selectedLanguage))
            localLanguage = PlayerPrefs.GetString(GlobalVariables.selectedLanguage);
        else
            PlayerPrefs.SetString(GlobalVariables.selectedLanguage, localLanguage);
        setLanguage(localLanguage);
    }

    /// <summary>Selects the first language whose name the text contains (English when none), then refills the menu labels.</summary>
    public void setLanguage(string localLang)
    {
        if (table == null) readLocalData();
        selectLanguage(LanguageTable.ChooseLanguage(localLang));
        LanguageTextKeys.myScript?.LoadText();
    }

    public void selectLanguage(int langType)
    {
        selectedLanguage = table.SelectLanguage(langType);
        // the language shown (a missing one falls back to English) decides the screens' direction
        Runtime? rt = gameObject?.runtime;
        if (rt != null) rt.ui.rightToLeft = LanguageTable.IsRightToLeft(table.SelectedIndex);
        listeners?.Invoke();
    }

    /// <summary>The language now shown, as its table name.</summary>
    public string selectedLanguageName => LanguageTable.Languages[table?.SelectedIndex ?? LanguageTable.English];

    /// <summary>Sees every key looked up (the data check collects what the screens ask for).</summary>
    [ThreadStatic] internal static Action<string>? KeyLookedUp;
    static languageSetup() => RuntimeStatics.Register(() =>
    {
        xmlLangDoc = null!;
        listeners = null;
        mee = null;
        TableSource = log => LanguageTable.Load(log);
        SystemLanguage = DeviceLanguage.Detect;
        KeyLookedUp = null;
    });

    public string getTxtFromXml(string attributeValue)
    {
        KeyLookedUp?.Invoke(attributeValue);
        returnedTxt = "";
        var text = LanguageTable.GetText(selectedLanguage, attributeValue);
        if (!string.IsNullOrEmpty(text)) returnedTxt = text;
        return returnedTxt;
    }

    /// <summary>A lookup that tolerates a scene without a loader (the texts then stay as built).</summary>
    public static string T(string key) => mee != null ? mee.getTxtFromXml(key) : "";
}
