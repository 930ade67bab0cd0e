namespace Saurian.Game;

/// <summary>Screen rectangles of interface elements (pixels, origin bottom-left).</summary>
internal static class HudGeometry
{
    public static Rect ScreenRect(Component c, ScreenInfo screen)
        => c != null && c.transform is RectTransform rt ? rt.GetScreenRect() : default;
}
