/*
 * Tweens the alpha of the Text or Image on the same object, as IsText selects, from its current
 * value to AlphaValue. The fade starts by itself when IsOnStart is set, otherwise through
 * AlphFade. Each step goes to the matching fade method, and completion to the matching end method.
 */
namespace Saurian.Game;

/// <summary>Fades one text or image to <see cref="AlphaValue"/>.</summary>
public class AlphaScript : Behaviour
{
    [ThreadStatic] public static AlphaScript myScript;
    static AlphaScript() => RuntimeStatics.Register(() => { myScript = null!; });
    public bool IsText;
    public Color _textColor = Color.white;
    public float AlphaValue;
    public float TimeInSec = 1f;
    public float Delay;
    public bool IsOnStart;
    public bool IsNeedImageFalse;

    Graphic? Target => IsText ? GetComponent<Text>() : GetComponent<Image>();

    public override void Awake() => myScript = this;

    public override void Start()
    {
        if (IsOnStart) AlphFade();
    }

    public void AlphFade()
    {
        var g = Target;
        // IsText is read again on every step, so changing it during a fade redirects the remaining
        // steps to the other component.
        Tweens.To(() => UIMotion.Alpha(g), v => { if (IsText) TextFade(v); else SpriteFade(v); }, AlphaValue, TimeInSec)
            .SetTarget(transform).SetDelay(Delay).SetEase(Ease.Linear)
            .OnComplete(() => { if (IsText) OnTextFadeComplete(); else OnSpriteFadeComplete(); });
    }

    public void TextFade(float value) => UIMotion.SetAlpha(GetComponent<Text>(), value);
    public void SpriteFade(float value) => UIMotion.SetAlpha(GetComponent<Image>(), value);
    public void OnTextFadeComplete() => UIMotion.SetAlpha(GetComponent<Text>(), AlphaValue);

    public void OnSpriteFadeComplete()
    {
        var img = GetComponent<Image>();
        UIMotion.SetAlpha(img, AlphaValue);
        // Only an image faded fully out is switched off: with AlphaValue 0 it is disabled, with
        // 0.3 it stays enabled.
        if (IsNeedImageFalse && img != null && AlphaValue <= 0f) img.enabled = false;
    }
}
