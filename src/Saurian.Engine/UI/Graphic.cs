using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Base of everything an interface draws. The drawn colour is <see cref="color"/> times the
/// cross-fade tint that buttons and toggles animate, times the alpha of enclosing canvas groups.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether the pointer can hit this element.</summary>
    public bool raycastTarget = true;

    // cross-fade tint (kept apart from color so game code and transitions do not fight)
    internal Color _tint = Color.white;
    internal Color _tintFrom, _tintTo;
    internal float _tintElapsed, _tintDuration;
    internal bool _tintIgnoreTimeScale, _tintFading;

    /// <summary>The element's rectangle. Interface elements are built on rect transforms; one that is not is a builder fault.</summary>
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' is an interface element without a rect transform");

    /// <summary>The nearest canvas above this element.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t._parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The tint a transition has set (white when none).</summary>
    public Color canvasRendererColor => _tint;

    /// <summary>Fades the tint to a colour; alpha is only taken when <paramref name="useAlpha"/> is set.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        var to = _tintFading ? _tintTo : _tint;
        if (useRGB) { to.r = target.r; to.g = target.g; to.b = target.b; }
        if (useAlpha) to.a = target.a;
        StartTint(to, duration, ignoreTimeScale);
    }

    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
        => CrossFadeColor(target, duration, ignoreTimeScale, useAlpha, true);

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var to = _tintFading ? _tintTo : _tint;
        to.a = alpha;
        StartTint(to, duration, ignoreTimeScale);
    }

    void StartTint(Color to, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f || _gameObject?.runtime == null || !isActiveAndEnabled)
        {
            _tint = to; _tintFading = false;
            return;
        }
        _tintFrom = _tint; _tintTo = to;
        _tintElapsed = 0f; _tintDuration = duration; _tintIgnoreTimeScale = ignoreTimeScale;
        if (!_tintFading) { _tintFading = true; runtime.ui.AddFade(this); }
    }

    /// <summary>Advances the cross-fade; false when done.</summary>
    internal bool StepTint(float scaledDt, float unscaledDt)
    {
        if (!_tintFading) return false;
        _tintElapsed += _tintIgnoreTimeScale ? unscaledDt : scaledDt;
        float k = _tintDuration <= 0f ? 1f : Mathf.Clamp01(_tintElapsed / _tintDuration);
        _tint = Color.Lerp(_tintFrom, _tintTo, k);
        if (k >= 1f) { _tintFading = false; return false; }
        return true;
    }

    /// <summary>Whether a screen point lies on this element (its rectangle, less any custom rule).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        var r = transform as RectTransform;
        return r != null && RectTransformUtility.RectangleContainsScreenPoint(r, screenPoint);
    }

    /// <summary>Elements flag themselves after a change that alters their geometry; the renderer rebuilds what it caches.</summary>
    public void SetAllDirty() => dirtyVersion++;
    public void SetVerticesDirty() => dirtyVersion++;
    public int dirtyVersion { get; private set; }
}

/// <summary>Draws a sprite (or a plain colour) in its rectangle, optionally sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;
    /// <summary>Shown instead of <see cref="sprite"/> while set (sprite-swap transitions use it).</summary>
    public Sprite? overrideSprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    [SerializeField] float _fillAmount = 1f;
    public bool fillClockwise = true;
    public bool fillCenter = true;
    public bool preserveAspect;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>Sizes the element to its sprite's pixels.</summary>
    public void SetNativeSize()
    {
        var s = activeSprite;
        var r = transform as RectTransform;
        if (s == null || r == null) return;
        r.anchorMax = r.anchorMin;
        r.sizeDelta = new Vector2(s.rect.width, s.rect.height);
    }
}

/// <summary>Draws a texture (or part of it) in its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    /// <summary>Normalised region of the texture to show.</summary>
    public Rect uvRect = new(0, 0, 1, 1);
}

/// <summary>Clips the children of its element to the element's rectangle.</summary>
public sealed class RectMask2D : Behaviour { }

/// <summary>Clips children to the rectangle of the graphic on the same object; the graphic itself can be hidden.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}

/// <summary>Draws a copy of the graphic behind it, offset (a drop shadow).</summary>
public class Shadow : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Offset in reference pixels (x right, y up).</summary>
    public Vector2 effectDistance = new(1f, -1f);
    public bool useGraphicAlpha = true;
}

/// <summary>Draws four offset copies behind the graphic, outlining it.</summary>
public sealed class Outline : Shadow { }
