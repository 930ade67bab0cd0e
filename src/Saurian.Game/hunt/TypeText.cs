/*
 * Copies MyGuiText's string into MyText on each Update, overwriting whatever else was written
 * there; if either reference is missing, nothing is copied.
 */
namespace Saurian.Game;

/// <summary>Mirrors one text into another every frame.</summary>
public class TypeText : Behaviour
{
    [ThreadStatic] public static TypeText myScript;
    static TypeText() => RuntimeStatics.Register(() => { myScript = null!; });
    public Text MyGuiText;
    public Text MyText;
    public override void Awake() => myScript = this;
    public override void Update()
    {
        if (MyGuiText != null && MyText != null) MyText.text = MyGuiText.text;
    }
}
