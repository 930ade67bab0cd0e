/*
 * Links the stored language index, the text table and the observers on screen. Start picks an
 * index, and each later change of index or finished scene load ends in UpdateLanguageText, which
 * looks up every listed observer's key in the current column and passes it the text. The scene
 * handlers also keep the shared isSceneLoading flag, and they are attached only while this
 * component is enabled.
 */
using Saurian.Game.Localisation;

namespace Saurian.Game;

/// <summary>
/// Keeps the observer texts' language as an index in the store and tells every enabled observer its
/// text when the language changes or a scene has finished loading.
/// </summary>
public class LanguageHandler : Behaviour
{
    [ThreadStatic] public static List<Observer> observers = new();
    [ThreadStatic] public static bool isSceneLoading = true;
    [ThreadStatic] public static LanguageHandler? _instance;
    static LanguageHandler() => RuntimeStatics.Register(() => { observers = new(); isSceneLoading = true; _instance = null; });

    public static LanguageHandler? Instance
    {
        get
        {
            if (_instance == null) _instance = FindObjectOfType<LanguageHandler>();
            return _instance;
        }
    }

    public int currentLanguageIndex
    {
        get => PlayerPrefs.GetInt(GlobalVariables.LanguageIndex, 0);
        set => PlayerPrefs.SetInt(GlobalVariables.LanguageIndex, value);
    }

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so destroying an older handler
        // leaves a newer one in place.
        if (_instance == this) _instance = null;
    }

    public override void OnEnable()
    {
        SceneManager.sceneLoaded += OnLoaded;
        SceneManager.sceneUnloaded += OnSceneWasUnloaded;
    }

    public override void OnDisable()
    {
        SceneManager.sceneLoaded -= OnLoaded;
        SceneManager.sceneUnloaded -= OnSceneWasUnloaded;
    }

    public override void Start() => SetLanguageIndex();

    public void SetLanguageIndex()
    {
        // A stored index wins; the system language is consulted only while none has been saved.
        if (PlayerPrefs.HasKey(GlobalVariables.LanguageIndex)) UpdateLanguageText();
        else SetLanguageIndex(languageSetup.SystemLanguage());
    }

    /// <summary>Chooses the column named <paramref name="language"/> (any case); an unknown name keeps the index.</summary>
    public void SetLanguageIndex(string language)
    {
        var reader = TextReader.Instance;
        int i = reader != null ? ObserverTextTable.IndexOfLanguage(reader.allLanguages, language) : -1;
        // With no reader or no matching column nothing is saved, so the next call without
        // arguments detects the language again.
        if (i >= 0) currentLanguageIndex = i;
        UpdateLanguageText();
    }

    public void SetLanguageIndex(int indx)
    {
        currentLanguageIndex = indx;
        UpdateLanguageText();
    }

    public string GetCurrentLanguageText(string key)
    {
        var reader = TextReader.Instance;
        return reader == null ? "" : ObserverTextTable.TextOf(reader.allLanguages, currentLanguageIndex, key);
    }

    public void UpdateLanguageText()
    {
        // Loops over a copy, so an observer can join or leave the list during its callback without
        // breaking the enumeration.
        foreach (var o in observers.ToArray())
            if (o != null) o.OnLanguageChanged(GetCurrentLanguageText(o.key));
    }

    public void OnLanguageChanged() => UpdateLanguageText();

    void OnLoaded(Scene scene) => OnSceneWasLoaded(scene, 0);

    public void OnSceneWasLoaded(Scene scene, int sceneMode)
    {
        // Texts go out before the flag drops, so observers called here still see isSceneLoading as
        // it was during the load.
        UpdateLanguageText();
        isSceneLoading = false;
    }

    public void OnSceneWasUnloaded(Scene scene) => isSceneLoading = true;
}
