using Saurian.Game.Localisation;

namespace Saurian.Game;

/// <summary>
/// Reads the tab-separated observer text table once per run and keeps it for every scene. A reader
/// arriving with a later scene stands down; the first keeps serving.
/// </summary>
public class TextReader : Behaviour
{
    public string? multiLanguageTextAsset;
    public string allLangCombinedText;
    public string[] splitTextsIntoLines = Array.Empty<string>();
    public List<Language> allLanguages = new();
    [ThreadStatic] public static int numberOfLanguages;
    public string resourceFileName = ObserverTextTable.DefaultResourceFileName;
    [ThreadStatic] public static TextReader? Instance;

    /// <summary>Where the table's text comes from (null when it is missing); tests hand in their own.</summary>
    [ThreadStatic] public static Func<string, string?> ResourceSource =
        name => ObserverTextTable.ReadResource(typeof(TextReader).Assembly, name, new EngineLogWriter());
    static TextReader() => RuntimeStatics.Register(() =>
    {
        numberOfLanguages = 0;
        Instance = null;
        ResourceSource = name => ObserverTextTable.ReadResource(typeof(TextReader).Assembly, name, new EngineLogWriter());
    });

    public override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        if (transform.parent == null) DontDestroyOnLoad(gameObject);
        ReadTextAndSplitFromResources();
        CountLanguagesAndSetTexts();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ReadTextAndSplitFromResources()
    {
        multiLanguageTextAsset = ResourceSource(resourceFileName);
        allLangCombinedText = multiLanguageTextAsset ?? "";
        splitTextsIntoLines = ObserverTextTable.SplitLines(allLangCombinedText);
    }

    public void CountLanguagesAndSetTexts()
    {
        allLanguages = ObserverTextTable.Parse(allLangCombinedText);
        numberOfLanguages = allLanguages.Count;
    }
}
