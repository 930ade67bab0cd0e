/*
 * Grows a transform from zero to the scale it had on entry, overshooting slightly.
 */
namespace Saurian.Game;

internal static class ScaleIn
{
    public static void Play(Transform t, float delay)
    {
        var target = t.localScale;
        t.localScale = Vector3.Zero;
        t.DOScale(target, 1f).SetDelay(delay).SetEase(Ease.OutBack);
    }
}
