namespace Saurian.Game;

/// <summary>A text placed in the world (a sign, a floating caption) rather than on an interface canvas.</summary>
public class WorldText : Behaviour
{
    public string text = "";
    public Color color = Color.white;
    public float characterSize = 1f;
}
