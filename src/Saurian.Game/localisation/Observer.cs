namespace Saurian.Game;

/// <summary>A scene element that shows a text (or a picture) of the observer table in the current language.</summary>
public abstract class Observer : Behaviour
{
    public string key = "";

    public abstract void OnLanguageChanged(string value);

    public override void OnEnable()
    {
        LanguageHandler.observers.Add(this);
        if (LanguageHandler.isSceneLoading) return; // the loaded notification brings the text
        var h = LanguageHandler.Instance;
        if (h != null) OnLanguageChanged(h.GetCurrentLanguageText(key));
    }

    public override void OnDisable() => LanguageHandler.observers.Remove(this);

    /// <summary>The sprite for the current language; none when the index is outside the array.</summary>
    protected static Sprite? PickSprite(Sprite[] sprites)
    {
        var h = LanguageHandler.Instance;
        int i = h != null ? h.currentLanguageIndex : 0;
        return sprites != null && i >= 0 && i < sprites.Length ? sprites[i] : null;
    }
}
