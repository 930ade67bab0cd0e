namespace Saurian.Game;

/// <summary>Shows its key's observer text on a world text.</summary>
public class TextObserver : Observer
{
    public TextMesh textHolder;
    /// <summary>Appended as it stands, for labels such as "Level 3".</summary>
    public string suffix = "";

    public override void OnLanguageChanged(string value)
    {
        // a key the table lacks keeps the text the scene was built with
        if (textHolder == null || string.IsNullOrEmpty(value)) return;
        textHolder.text = value + suffix;
    }
}
