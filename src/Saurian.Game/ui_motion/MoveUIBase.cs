/*
 * Animates one interface element through tweens bound to its transform. Awake finds the text and
 * image, replaces zero settings with defaults and, for slides, stores the resting coordinate in
 * _val before shifting the element away from it. CallStart then starts the effects whose flags are
 * set and leaves the slides to Call, while Reverse plays the exits. The flags decide what _val
 * means: slide or move goal, starting scale of the pop-in, or fill amount. Fades go through the
 * alpha helpers of UIMotion, which tolerate a missing component.
 */
namespace Saurian.Game;

/// <summary>
/// Entrance and exit motion of one interface element: slides, moves, scale, pop-in, fades and fills,
/// each switched on by its own flag. Positions are local to the parent.
/// </summary>
public class MoveUIBase : Behaviour
{
    public bool xDir, yDir, left, up, scale, popup, directPlay;
    public float distance;
    public float time;
    public float delay;
    public float revdelay;
    public float alphaVal;
    public float _val;
    public Ease effectType = Ease.OutBack;
    public UILoopType loopType = UILoopType.none;
    public int addValue;
    public Vector3 _pos;
    public Vector3 startPos;
    public bool alphaFade, withReverse, moveToPos, LR_Move, UD_Move, Image_Fill, IsText;
    public Color _textColor = Color.white;
    public Image m_Image;

    float imageAlphaAtWake;
    Text? text;
    Image? image;

    public override void Awake()
    {
        text = GetComponent<Text>();
        image = GetComponent<Image>();
        // Zero counts as unset for these four settings, so a deliberate zero cannot be configured.
        // With a resting scale of 1 the pop-in starts from 0.5.
        if (_val == 0f) _val = transform.localScale.X - 0.5f;
        if (addValue == 0) addValue = 1;
        if (alphaVal == 0f) alphaVal = 1f;
        if (time == 0f) time = 1f;

        var p = transform.localPosition;
        // The resting X becomes the slide's goal and the element moves aside by addValue. With X
        // 100, addValue 300 and left set, it waits at -200 and Call brings it back to 100.
        if (xDir)
        {
            _val = p.X;
            transform.localPosition = new Vector3(left ? p.X - addValue : p.X + addValue, p.Y, p.Z);
        }
        if (yDir)
        {
            // Read again because the X slide may just have moved the element; the older copy would
            // put X back to its resting value.
            p = transform.localPosition;
            _val = p.Y;
            transform.localPosition = new Vector3(p.X, up ? p.Y + addValue : p.Y - addValue, p.Z);
        }
        if (directPlay) CallStart();
        if (IsText && alphaFade)
        {
            if (text != null) text.color = _textColor.WithAlpha(0f);
        }
        else if (image != null)
        {
            _textColor = image.color;
        }
        // Remembered before a later fade changes it, because Reverse fades an image back toward
        // this alpha.
        imageAlphaAtWake = image != null ? image.color.a : 0f;
    }

    /// <summary>
    /// Kill finds tweens by their target, which is why the hand-built ones below call
    /// SetTarget(tr); without it they would outlive the disabling.
    /// </summary>
    public override void OnDisable() => runtime.tweens.Kill(transform);

    Graphic? FadeTarget => IsText ? text : image;

    public void CallStart()
    {
        var tr = transform;
        if (popup)
        {
            // The present scale is the goal, so it has to be read before the next line shrinks the
            // element to _val.
            var target = tr.localScale;
            tr.localScale = new Vector3(_val, _val, _val);
            tr.DOScale(target, time).SetDelay(delay).SetEase(effectType).Loop(loopType);
        }
        if (scale)
            tr.DOScale(tr.localScale + new Vector3(1f, 1f, 0f), time).SetDelay(delay).SetEase(effectType).Loop(loopType);
        if (alphaFade)
        {
            var g = FadeTarget;
            // The fade lasts 0.1 s less than the other effects, but at least 0.01 s: a time of 1
            // gives 0.9, a time of 0.05 gives 0.01.
            Tweens.To(() => UIMotion.Alpha(g), v => { if (IsText) TextFade(v); else SpriteFade(v); }, alphaVal, MathF.Max(0.01f, time - 0.1f))
                .SetTarget(tr).SetDelay(delay).SetEase(effectType)
                .OnComplete(() => { if (IsText) OnTextFadeComplete(); else OnSpriteFadeComplete(); });
        }
        if (LR_Move) tr.DOLocalMoveX(_val, time).SetDelay(delay).SetEase(effectType).Loop(loopType);
        if (UD_Move) tr.DOLocalMoveY(_val, time).SetDelay(delay).SetEase(effectType).Loop(loopType);
        if (moveToPos) tr.DOLocalMove(_pos, time).SetDelay(delay).SetEase(effectType).Loop(loopType);
        // The fill grows from empty to _val and, unlike the other entrance effects, starts without
        // the delay.
        if (Image_Fill)
            Tweens.To(() => 0f, ChangeVal, _val, time).From(0f).SetTarget(tr).SetEase(effectType).Loop(loopType);
        Call();
    }

    /// <summary>The slide part of the entrance.</summary>
    public void Call()
    {
        if (xDir) transform.DOLocalMoveX(_val, time).SetDelay(delay).SetEase(effectType).Loop(loopType);
        if (yDir) transform.DOLocalMoveY(_val, time).SetDelay(delay).SetEase(effectType).Loop(loopType);
    }

    /// <summary>
    /// Plays the exit for each flag that is set. It relies on _val still holding the resting
    /// coordinate that Awake stored for a slide.
    /// </summary>
    public void Reverse()
    {
        var tr = transform;
        if (xDir) tr.DOLocalMoveX(left ? _val - 1f : _val + 1f, time).SetDelay(revdelay).SetEase(effectType).Loop(loopType);
        if (yDir) tr.DOLocalMoveY(up ? _val + 1f : _val - 1f, time).SetDelay(revdelay).SetEase(effectType).Loop(loopType);
        if (alphaFade)
        {
            var g = FadeTarget;
            float to = IsText ? 0f : imageAlphaAtWake;
            Tweens.To(() => UIMotion.Alpha(g), v => { if (IsText) TextFade(v); else SpriteFade(v); }, to, time)
                .SetTarget(tr).SetDelay(revdelay).SetEase(effectType)
                .OnComplete(() => { if (IsText) OnTextFadeReverseComplete(); else OnSpriteFadeReverseComplete(); });
        }
        if (moveToPos) tr.DOLocalMove(startPos, time).SetDelay(delay).SetEase(effectType).Loop(loopType);
        // Takes off the 1 that CallStart added to X and Y, so 1 grows to 2 and returns to 1. The
        // subtraction starts from the scale at the time of the call, so the entrance should have
        // finished first.
        if (scale) tr.DOScale(tr.localScale - new Vector3(1f, 1f, 0f), 0.5f).SetEase(effectType).Loop(loopType);
        // Here addValue is a local coordinate to travel to, not an offset as it is in Awake.
        if (LR_Move) tr.DOLocalMoveX(addValue, time).SetDelay(revdelay).SetEase(effectType).Loop(loopType);
        if (UD_Move) tr.DOLocalMoveY(addValue, time).SetDelay(revdelay).SetEase(effectType).Loop(loopType);
        if (Image_Fill)
            Tweens.To(() => _val, ChangeVal, 0f, time).From(_val).SetTarget(tr).SetDelay(revdelay).SetEase(effectType).Loop(loopType);
    }

    /// <summary>Slides in, then plays the exit after <see cref="time"/> + 1 s.</summary>
    public void CallWithReverse()
    {
        // Only the slides enter here, yet Reverse plays the exit of all enabled effects. With a
        // time of 1 the exit is called after 2 s.
        Call();
        Invoke(Reverse, time + 1f);
    }

    /// <summary>
    /// Setter for the fill tweens; does nothing when the element has no image.
    /// </summary>
    public void ChangeVal(float newVal)
    {
        if (image != null) image.fillAmount = newVal;
    }

    public void TextFade(float value) => UIMotion.SetAlpha(text, value);
    public void SpriteFade(float value) => UIMotion.SetAlpha(image, value);
    /// <summary>
    /// The four completion handlers write the exact final alpha, whatever value the easing
    /// delivered last.
    /// </summary>
    public void OnTextFadeComplete() => UIMotion.SetAlpha(text, alphaVal);
    public void OnSpriteFadeComplete() => UIMotion.SetAlpha(image, alphaVal);
    public void OnTextFadeReverseComplete() => UIMotion.SetAlpha(text, 0f);
    public void OnSpriteFadeReverseComplete() => UIMotion.SetAlpha(image, 0f);
}
