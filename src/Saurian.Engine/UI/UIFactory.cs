using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Builds the usual interface elements in code, wired the way the event system and renderer expect.
/// Positions are anchored positions in reference pixels; the anchor defaults to the parent's centre.
/// </summary>
public static class UIFactory
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A screen overlay canvas scaled from 1280×720 (match 0.5), which the pointer can hit.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = GameObject.CreateWith<RectTransform>(name, parent);
        go.layer = 5;
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        return c;
    }

    public static RectTransform CreateRect(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = GameObject.CreateWith<RectTransform>(name, parent);
        go.layer = 5;
        var r = (RectTransform)go.transform;
        var a = anchor ?? Center;
        r.anchorMin = a;
        r.anchorMax = a;
        r.pivot = pivot ?? Center;
        r.sizeDelta = size;
        r.anchoredPosition = anchoredPosition;
        return r;
    }

    /// <summary>An element stretched over its whole parent.</summary>
    public static RectTransform CreateStretched(string name, Transform parent)
    {
        var r = CreateRect(name, parent, Vector2.Zero, Vector2.Zero);
        r.StretchToParent();
        return r;
    }

    public static Image CreateImage(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, Color color, Sprite? sprite = null, Vector2? anchor = null)
    {
        var r = CreateRect(name, parent, anchoredPosition, size, anchor);
        var img = r.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static Text CreateText(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, string text, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var r = CreateRect(name, parent, anchoredPosition, size, anchor);
        var t = r.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button: a tinted background image with a centred caption (omitted when the caption is null).</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, string? caption, Color background,
        int fontSize = 24, Sprite? sprite = null, Vector2? anchor = null)
    {
        var img = CreateImage(name, parent, anchoredPosition, size, background, sprite, anchor);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (caption != null)
        {
            var t = CreateText("Text", img.transform, Vector2.Zero, Vector2.Zero, caption, fontSize, Color.white);
            ((RectTransform)t.transform).StretchToParent();
        }
        return b;
    }

    /// <summary>
    /// A slider: background, a fill that stretches to the value and a handle. Bottom-to-top and
    /// top-to-bottom sliders lay their fill and handle out vertically.
    /// </summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, Slider.Direction direction = Slider.Direction.LeftToRight,
        float min = 0f, float max = 1f, float value = 0f, Color? background = null, Color? fill = null, Color? handle = null, Vector2? anchor = null)
    {
        bool vertical = direction is Slider.Direction.BottomToTop or Slider.Direction.TopToBottom;
        var root = CreateRect(name, parent, anchoredPosition, size, anchor);
        var bg = CreateImage("Background", root, Vector2.Zero, Vector2.Zero, background ?? new Color(0.15f, 0.15f, 0.15f, 0.8f));
        ((RectTransform)bg.transform).StretchToParent();

        var fillArea = CreateStretched("Fill Area", root);
        var fillImg = CreateImage("Fill", fillArea, Vector2.Zero, Vector2.Zero, fill ?? new Color(0.95f, 0.7f, 0.2f, 1f));
        fillImg.raycastTarget = false;
        var fillRect = (RectTransform)fillImg.transform;
        fillRect.sizeDelta = Vector2.Zero;

        var handleArea = CreateStretched("Handle Slide Area", root);
        float hs = vertical ? size.X * 1.4f : size.Y * 1.4f;
        var handleImg = CreateImage("Handle", handleArea, Vector2.Zero, vertical ? new Vector2(0f, hs * 0.6f) : new Vector2(hs * 0.6f, 0f), handle ?? Color.white);
        var handleRect = (RectTransform)handleImg.transform;
        // the handle spans the cross axis (plus a little) and has a fixed length along the slider
        handleRect.sizeDelta = vertical ? new Vector2(size.X * 0.4f, hs * 0.6f) : new Vector2(hs * 0.6f, size.Y * 0.4f);

        var s = root.gameObject.AddComponent<Slider>();
        s.direction = direction;
        s.fillRect = fillRect;
        s.handleRect = handleRect;
        s.targetGraphic = handleImg;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        return s;
    }

    /// <summary>A toggle: a box with a check mark and a label to its right.</summary>
    public static Toggle CreateToggle(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, string label, bool isOn = true, int fontSize = 22)
    {
        var root = CreateRect(name, parent, anchoredPosition, size);
        float box = size.Y;
        var bg = CreateImage("Background", root, new Vector2(box * 0.5f, 0f), new Vector2(box, box), Color.white, null, new Vector2(0f, 0.5f));
        var check = CreateImage("Checkmark", bg.transform, Vector2.Zero, new Vector2(box * 0.6f, box * 0.6f), new Color(0.1f, 0.6f, 0.2f, 1f));
        check.raycastTarget = false;
        var t = CreateText("Label", root, new Vector2(box * 1.2f, 0f), new Vector2(size.X - box * 1.2f, size.Y), label, fontSize, Color.white, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f));
        ((RectTransform)t.transform).pivot = new Vector2(0f, 0.5f);
        var tg = root.gameObject.AddComponent<Toggle>();
        tg.targetGraphic = bg;
        tg.graphic = check;
        tg.SetIsOnWithoutNotify(isOn);
        check.CrossFadeAlpha(isOn ? 1f : 0f, 0f, true);
        return tg;
    }
}
