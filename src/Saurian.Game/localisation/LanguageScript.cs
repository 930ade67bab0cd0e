namespace Saurian.Game;

/// <summary>A row of flag buttons: the chosen flag lights up and its language is selected and remembered.</summary>
public class LanguageScript : Behaviour
{
    [ThreadStatic] public static LanguageScript myScript;
    static LanguageScript() => RuntimeStatics.Register(() => { myScript = null!; });

    public GameObject[] MyFlags = Array.Empty<GameObject>();
    /// <summary>1-based number of the flag lit at start.</summary>
    public int SelectedFlag = 1;
    public string slectedItem = "English";
    /// <summary>The language name each flag selects, parallel to <see cref="MyFlags"/>.</summary>
    public string[] Languages = Array.Empty<string>();

    const float Dim = 0.25f;

    public override void Awake() => myScript = this;

    public override void Start()
    {
        for (int i = 0; i < MyFlags.Length; i++) SetOpacity(MyFlags[i], i + 1 == SelectedFlag ? 1f : Dim);
        var loader = languageSetup.mee;
        if (loader == null) return;
        if (!PlayerPrefs.HasKey(GlobalVariables.selectedLanguage))
            PlayerPrefs.SetString(GlobalVariables.selectedLanguage, loader.localLanguage ?? "");
        else
            loader.localLanguage = PlayerPrefs.GetString(GlobalVariables.selectedLanguage);
    }

    /// <summary>Selects the language of flag <paramref name="Count_Lang"/> (1-based).</summary>
    public void Sel_Language(int Count_Lang)
    {
        for (int i = 0; i < MyFlags.Length; i++)
        {
            if (i + 1 == Count_Lang)
            {
                SetOpacity(MyFlags[i], 1f);
                if (i < Languages.Length)
                {
                    languageSetup.mee?.setLanguage(Languages[i]);
                    PlayerPrefs.SetString(GlobalVariables.selectedLanguage, Languages[i]);
                }
            }
            else SetOpacity(MyFlags[i], Dim);
        }
    }

    static void SetOpacity(GameObject flag, float a)
    {
        var img = flag != null ? flag.GetComponent<Image>() : null;
        if (img != null) img.color = new Color(1f, 1f, 1f, a);
    }
}
