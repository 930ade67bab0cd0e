using System.Numerics;

namespace Saurian.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// Root of a group of interface elements drawn over the scene. Every canvas is drawn as a screen
/// overlay; higher sorting orders draw later and take the pointer first. A canvas switched off
/// hides its elements and lets the pointer through.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>Only meaningful on a canvas inside another canvas: draw it as a canvas of its own.</summary>
    public bool overrideSorting;
    public bool pixelPerfect;
    public Camera? worldCamera;

    internal int _registration;
    int drivenW = -1, drivenH = -1;
    float drivenScale = -1f;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Reference pixels to screen pixels.</summary>
    public float scaleFactor
    {
        get
        {
            var s = _gameObject?.runtime?.screen;
            int w = s?.width ?? 1280, h = s?.height ?? 720;
            var scaler = GetComponent<CanvasScaler>();
            if (scaler != null && scaler.enabled) return scaler.ScaleFor(w, h);
            return CanvasScaler.ReferenceScale(w, h, new Vector2(1280f, 720f), 0.5f);
        }
    }

    /// <summary>True when no canvas above this one takes it in (or it asks to sort on its own).</summary>
    public bool isRootCanvas
    {
        get
        {
            if (overrideSorting) return true;
            for (var t = transform._parent; t != null; t = t._parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (var t = transform._parent; t != null; t = t._parent)
            {
                if (c.overrideSorting) break;
                var pc = t.gameObject.GetComponent<Canvas>();
                if (pc != null) c = pc;
            }
            return c;
        }
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        if (transform is RectTransform r && r._drivingCanvas == null) r._drivingCanvas = this;
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        if (transform is RectTransform r && r._drivingCanvas == this) r._drivingCanvas = null;
    }

    public override void OnEnable()
    {
        runtime.ui.RegisterCanvas(this);
        DriveRoot();
    }

    public override void OnDisable() => runtime.ui.UnregisterCanvas(this);

    /// <summary>A root canvas covers the screen: its rectangle is the screen in reference pixels.</summary>
    internal void DriveRoot()
    {
        if (transform is not RectTransform r || !isRootCanvas) return;
        var s = runtime?.screen;
        if (s == null) return;
        float k = scaleFactor;
        if (s.width == drivenW && s.height == drivenH && k == drivenScale && !r.hasChanged) return;
        drivenW = s.width; drivenH = s.height; drivenScale = k;
        var size = new Vector2(s.width / k, s.height / k);
        bool changed = r._sizeDelta != size || r._anchorMin != Vector2.Zero || r._anchorMax != Vector2.Zero || r._pivot != new Vector2(0.5f, 0.5f);
        r._sizeDelta = size;
        r._anchorMin = Vector2.Zero;
        r._anchorMax = Vector2.Zero;
        r._pivot = new Vector2(0.5f, 0.5f);
        if (r._parent == null)
        {
            // a root canvas sits on the screen: its world space is screen pixels
            var pos = new Vector3(s.width * 0.5f, s.height * 0.5f, 0f);
            var sc = new Vector3(k, k, 1f);
            if (r._localPosition != pos || r._localScale != sc || r._localRotation != Quaternion.Identity)
            {
                r._localPosition = pos; r._localScale = sc; r._localRotation = Quaternion.Identity;
                changed = true;
            }
            r._syncedLocal = r._localPosition;
        }
        if (changed) r.MarkDirty();
        r.hasChanged = false;
    }

    /// <summary>Canvas-local space (reference pixels around the centre) to screen pixels.</summary>
    internal Matrix4x4 CanvasToScreen()
    {
        var s = runtime.screen;
        float k = scaleFactor;
        var m = Matrix4x4.CreateScale(k, k, 1f);
        m.Translation = new Vector3(s.width * 0.5f, s.height * 0.5f, 0f);
        return m;
    }
}

/// <summary>Scales a canvas from its reference resolution to the window.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 follows the width, 1 the height; in between blends them logarithmically.</summary>
    public float matchWidthOrHeight = 0.5f;
    public float scaleFactor = 1f;

    public float ScaleFor(int width, int height)
        => uiScaleMode == ScaleMode.ConstantPixelSize ? MathF.Max(0.01f, scaleFactor) : ReferenceScale(width, height, referenceResolution, matchWidthOrHeight);

    public static float ReferenceScale(int width, int height, Vector2 reference, float match)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(width / reference.X), lh = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(match));
    }
}

/// <summary>Lets the pointer hit a canvas's elements; switching it off makes the canvas see-through to input.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    public bool ignoreReversedGraphics = true;
}

/// <summary>Fades and blocks a whole group of elements at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
