namespace Saurian.Game;

/// <summary>
/// A drop-down language list drawn with the immediate-mode layer. It selects but does not store the
/// choice. It draws only while its screen's canvas is shown, so it never floats over other screens.
/// </summary>
public class LanguageSelector : Behaviour
{
    public string[] items = new string[6];
    public Rect Box;
    public string slectedItem = "English";
    [ThreadStatic] public static string SelectedUser = "";
    static LanguageSelector() => RuntimeStatics.Register(() => { SelectedUser = ""; });
    public bool editing;

    Canvas? screen;

    public override void Start()
    {
        items = new[] { "English", "German", "French", "Portuguese", "Spanish", "Indonesian" };
        var loader = languageSetup.mee;
        string local = languageSetup.SystemLanguage();
        if (PlayerPrefs.HasKey(GlobalVariables.selectedLanguage)) local = PlayerPrefs.GetString(GlobalVariables.selectedLanguage);
        else PlayerPrefs.SetString(GlobalVariables.selectedLanguage, local);
        if (loader != null)
        {
            loader.localLanguage = local;
            loader.setLanguage(local);
        }
        slectedItem = local;
        screen = GetComponentInParent<Canvas>();
    }

    public override void OnGUI()
    {
        if (screen != null && !screen.isActiveAndEnabled) { editing = false; return; }
        float h = Screen.height * 0.06f;
        Box = new Rect(Box.x, h * 4f / 3f, Screen.width * 0.09f, h);
        // opaque black controls; kept to this list so other immediate-mode drawing keeps its colours
        var before = GUI.backgroundColor;
        GUI.backgroundColor = Color.black;
        try { DrawList(); }
        finally { GUI.backgroundColor = before; }
    }

    void DrawList()
    {
        if (GUI.Button(Box, slectedItem)) editing = !editing;
        if (!editing) return;
        for (int i = 0; i < items.Length; i++)
        {
            var r = new Rect(Box.x, Box.y + (i + 1) * Box.height, Box.width, Box.height);
            if (GUI.Button(r, items[i]))
            {
                slectedItem = items[i];
                SelectedUser = items[i];
                languageSetup.mee?.setLanguage(items[i]);
                editing = false;
            }
        }
    }
}
