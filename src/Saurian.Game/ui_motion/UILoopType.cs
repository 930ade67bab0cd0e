namespace Saurian.Game;

/// <summary>Loop mode of an interface animation.</summary>
public enum UILoopType { none, loop, pingPong }

internal static class UIMotion
{
    /// <summary>Applies an element's loop mode to a tween (loops run until the element is disabled).</summary>
    public static T Loop<T>(this T t, UILoopType mode) where T : Tween
    {
        switch (mode)
        {
            case UILoopType.loop: t.SetLoops(-1, LoopType.Restart); break;
            case UILoopType.pingPong: t.SetLoops(-1, LoopType.Yoyo); break;
        }
        return t;
    }

    public static float Alpha(Graphic? g) => g != null ? g.color.a : 0f;

    public static void SetAlpha(Graphic? g, float a)
    {
        if (g == null) return;
        var c = g.color;
        c.a = a;
        g.color = c;
    }
}
