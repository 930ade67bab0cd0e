namespace Saurian.Game;

/// <summary>Shows its key's observer text on an interface text.</summary>
public class UITextObserver : Observer
{
    public Text textHolder;

    public override void OnLanguageChanged(string value)
    {
        if (textHolder != null) textHolder.text = value;
    }
}
