namespace Saurian.Game;

/// <summary>Shows the picture of the current language on an interface image (one sprite per table column).</summary>
public class ImageObserver : Observer
{
    public Image targetImg;
    public Sprite[] sourceSprites = Array.Empty<Sprite>();

    public override void OnLanguageChanged(string value)
    {
        var s = PickSprite(sourceSprites);
        if (targetImg != null && s != null) targetImg.sprite = s;
    }
}
