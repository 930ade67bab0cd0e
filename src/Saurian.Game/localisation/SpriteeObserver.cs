namespace Saurian.Game;

/// <summary>Shows the picture of the current language on a world quad: the renderer's material takes the sprite's texture.</summary>
public class SpriteeObserver : Observer
{
    public MeshRenderer targetImg;
    public Sprite[] sourceSprites = Array.Empty<Sprite>();

    public override void OnLanguageChanged(string value)
    {
        var s = PickSprite(sourceSprites);
        if (targetImg != null && s != null) targetImg.material.mainTexture = s.texture;
    }
}
