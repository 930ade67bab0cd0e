namespace Saurian.Game.Content;

/// <summary>
/// Keeps a side pop-up between the centred result card and the screen's right edge: on a narrow window
/// (4:3) the reference width shrinks below what the pop-up needs, so it is scaled down instead of running
/// off the screen or over the card.
/// </summary>
public class PopBeside : Behaviour
{
    public RectTransform pop = null!;
    /// <summary>Moves with the pop-up (the rays behind it on their own canvas).</summary>
    public RectTransform? follower;
    public CanvasScaler scaler = null!;
    public float cardHalfWidth = 320f, popWidth = 290f, preferredX = 480f, margin = 8f;

    int seenWidth = -1, seenHeight = -1;

    public override void Update()
    {
        int w = Screen.width, h = Screen.height;
        if (w == seenWidth && h == seenHeight) return;
        seenWidth = w;
        seenHeight = h;
        var (x, scale) = Place(w, h);
        pop.localScale = new Vector3(scale, scale, 1f);
        pop.anchoredPosition = new Vector2(x, pop.anchoredPosition.Y);
        if (follower != null) follower.anchoredPosition = new Vector2(x, follower.anchoredPosition.Y);
    }

    /// <summary>Where the pop-up's centre goes (reference units from the screen's centre) and its scale, for a window.</summary>
    public (float x, float scale) Place(int width, int height)
    {
        float halfWidth = width / MathF.Max(0.01f, scaler.ScaleFor(width, height)) / 2f;
        float room = halfWidth - cardHalfWidth - 2f * margin;
        float scale = Mathf.Clamp(room / popWidth, 0.5f, 1f);
        float half = popWidth * scale / 2f;
        float x = MathF.Min(preferredX, halfWidth - margin - half);
        return (MathF.Max(x, cardHalfWidth + margin + half), scale);
    }
}
