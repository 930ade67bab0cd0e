/*
 * Turns property changes on interface components into tweens run by a runtime's tween manager.
 * Each DO method hands that manager a getter, a setter, an end value and a duration through M,
 * then chains On to record the component as the tween's target. The DOKill overloads pass the same
 * component back as the key, so killing depends on that tag having been set. No state is kept
 * here.
 */
using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Tweens of interface elements: fades, colours, anchored positions, sizes, fill amounts and slider
/// values. Each has its element as target, so <c>element.DOKill()</c> (or killing its game object)
/// stops it, and it ends quietly when the element is destroyed.
/// </summary>
public static class UITweens
{
    /// <summary>
    /// Prefers the runtime that owns the component's game object and falls back to Runtime.Current;
    /// with neither, it throws InvalidOperationException, and DOKill throws in that case too.
    /// </summary>
    static TweenManager M(Component c) => (c.gameObject?.runtime ?? Runtime.Current ?? throw new InvalidOperationException("Tweens need a running runtime")).tweens;

    /// <summary>
    /// Returns the same tweener, so a caller can go on chaining. Without this tag, DOKill would
    /// have no target to match.
    /// </summary>
    static Tweener<TV> On<TV>(this Tweener<TV> tw, Component c) { tw.target = c; return tw; }

    // --- graphics ----------------------------------------------------------------------------

    /// <summary>Fades the graphic's colour alpha.</summary>
    public static Tweener<float> DOFade(this Graphic g, float endValue, float duration)
        => M(g).To(() => g.color.a, a => { var c = g.color; c.a = a; g.color = c; }, endValue, duration).On(g);

    /// <summary>Tweens the whole colour, alpha included.</summary>
    public static Tweener<Color> DOColor(this Graphic g, Color endValue, float duration)
        => M(g).To(() => g.color, c => g.color = c, endValue, duration).On(g);

    /// <summary>
    /// Only the end value is clamped to 0..1, so asking for 1.5 tweens to 1 over the full duration.
    /// </summary>
    public static Tweener<float> DOFillAmount(this Image img, float endValue, float duration)
        => M(img).To(() => img.fillAmount, v => img.fillAmount = v, Mathf.Clamp01(endValue), duration).On(img);

    public static int DOKill(this Graphic g, bool complete = false) => M(g).Kill(g, complete);

    // --- groups ------------------------------------------------------------------------------

    public static Tweener<float> DOFade(this CanvasGroup group, float endValue, float duration)
        => M(group).To(() => group.alpha, a => group.alpha = a, endValue, duration).On(group);

    public static int DOKill(this CanvasGroup group, bool complete = false) => M(group).Kill(group, complete);

    // --- rect transforms ---------------------------------------------------------------------

    public static Tweener<Vector2> DOAnchorPos(this RectTransform r, Vector2 endValue, float duration, bool snapping = false)
        => M(r).To(() => r.anchoredPosition, v => r.anchoredPosition = snapping ? Round(v) : v, endValue, duration).On(r);

    /// <summary>
    /// Rereads the whole position at each step and replaces only X, so a Y tween can run on the
    /// same element at the same time.
    /// </summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform r, float endValue, float duration, bool snapping = false)
        => M(r).To(() => r.anchoredPosition.X, x => { var p = r.anchoredPosition; p.X = snapping ? MathF.Round(x) : x; r.anchoredPosition = p; }, endValue, duration).On(r);

    public static Tweener<float> DOAnchorPosY(this RectTransform r, float endValue, float duration, bool snapping = false)
        => M(r).To(() => r.anchoredPosition.Y, y => { var p = r.anchoredPosition; p.Y = snapping ? MathF.Round(y) : y; r.anchoredPosition = p; }, endValue, duration).On(r);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform r, Vector2 endValue, float duration, bool snapping = false)
        => M(r).To(() => r.sizeDelta, v => r.sizeDelta = snapping ? Round(v) : v, endValue, duration).On(r);

    /// <summary>
    /// MathF.Round sends halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    // --- sliders -----------------------------------------------------------------------------

    /// <summary>Moves the slider's value (its change listeners hear every step).</summary>
    public static Tweener<float> DOValue(this Slider s, float endValue, float duration, bool snapping = false)
        => M(s).To(() => s.value, v => s.value = snapping ? MathF.Round(v) : v, endValue, duration).On(s);

    public static int DOKill(this Slider s, bool complete = false) => M(s).Kill(s, complete);
}
