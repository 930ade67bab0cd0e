namespace Saurian.Game;

/// <summary>Screen rectangles of interface elements (pixels, origin bottom-left).</summary>
internal static class HudGeometry
{
    public const float RefWidth = 1280f, RefHeight = 720f;

    public static Rect ScreenRect(Component c, ScreenInfo screen)
    {
        if (c == null) return default;
        float scale = MathF.Min(screen.width / RefWidth, screen.height / RefHeight);
        var rt = c.transform as RectTransform;
        var size = rt != null ? rt.sizeDelta : new Vector2(100, 100);
        var p = c.transform.position;
        float w = size.X * scale, h = size.Y * scale;
        float cx = screen.width / 2f + p.X * scale, cy = screen.height / 2f + p.Y * scale;
        return new Rect(cx - w / 2f, cy - h / 2f, w, h);
    }
}
