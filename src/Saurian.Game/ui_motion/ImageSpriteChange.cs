/*
 * Polls the keyboard each frame and swaps one image's sprite; with both keys pressed in the same
 * frame, B's later check wins. Awake publishes the instance in myScript, which the registered
 * reset clears.
 */
namespace Saurian.Game;

/// <summary>Key A shows the first picture, key B the second.</summary>
public class ImageSpriteChange : Behaviour
{
    [ThreadStatic] public static ImageSpriteChange myScript;
    static ImageSpriteChange() => RuntimeStatics.Register(() => { myScript = null!; });
    public Image MyImage;
    public Sprite Sprite1, Sprite2;

    public override void Awake() => myScript = this;

    public override void Update()
    {
        if (MyImage == null) return;
        if (Input.GetKeyDown(KeyCode.A)) MyImage.sprite = Sprite1;
        if (Input.GetKeyDown(KeyCode.B)) MyImage.sprite = Sprite2;
    }
}
