namespace Saurian.Game;

/// <summary>Lets the observer texts follow the language the player picks in the menu.</summary>
public class ObserverLanguageLink : Behaviour
{
    public override void OnEnable() => languageSetup.languageSetupEvent += Follow;
    public override void OnDisable() => languageSetup.languageSetupEvent -= Follow;

    void Follow()
    {
        var loader = languageSetup.mee;
        var handler = LanguageHandler.Instance;
        if (loader == null || handler == null) return;
        handler.SetLanguageIndex(loader.selectedLanguageName);
    }
}
