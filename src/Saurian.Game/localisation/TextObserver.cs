namespace Saurian.Game;

/// <summary>Shows its key's observer text on a world text.</summary>
public class TextObserver : Observer
{
    public WorldText textHolder;

    public override void OnLanguageChanged(string value)
    {
        if (textHolder != null) textHolder.text = value;
    }
}
