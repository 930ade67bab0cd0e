namespace Saurian.Game;

/// <summary>Shows its key's observer text on a world text.</summary>
public class UITextObserver3D : Observer
{
    public TextMesh textHolder;

    public override void OnLanguageChanged(string value)
    {
        if (textHolder != null) textHolder.text = value;
    }
}
