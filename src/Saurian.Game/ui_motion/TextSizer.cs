namespace Saurian.Game;

/// <summary>Sizes texts to the screen width divided by <see cref="Value"/>.</summary>
public class TextSizer : Behaviour
{
    public Text[] Texts = Array.Empty<Text>();
    public float Value = 55f;
    public float TextValue;

    public override void Awake() => TextValue = Screen.width;

    public override void Start()
    {
        if (Value == 0f) return;
        foreach (var t in Texts)
            if (t != null) t.fontSize = (int)(Screen.width / Value);
    }
}
