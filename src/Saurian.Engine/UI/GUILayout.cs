/*
 * Places controls one after another, so callers need not give rectangles, and opens areas that
 * shift and clip what is drawn in them. A control call fetches the current runtime's GuiSystem,
 * works out a size from options, style and text, takes a rectangle from GuiLayoutState.Next and
 * hands it to the GuiSystem control, which adds the current offset. GuiLayoutState keeps a stack
 * of groups, each with its own cursor. Layout is one pass, so a control's place depends only on
 * the calls before it. Begin and end calls must pair up, and GuiSystem.BeginFrame resets the
 * state.
 */
using System.Numerics;

namespace Saurian.Engine;

public sealed class GUILayoutOption
{
    internal enum Kind { Width, Height, MinWidth, MinHeight, ExpandWidth, ExpandHeight }
    internal readonly Kind kind;
    internal readonly float value;
    internal GUILayoutOption(Kind kind, float value) { this.kind = kind; this.value = value; }
}

/// <summary>Offsets of groups and areas, and the cursor of automatic layout (one pass, top-left origin).</summary>
internal sealed class GuiLayoutState
{
    internal sealed class Group
    {
        public bool horizontal;
        /// <summary>
        /// x0 and y0 are the group's origin, cx and cy the cursor for its next control. A vertical
        /// group tracks its widest control in extentW, a horizontal one its tallest in extentH.
        /// </summary>
        public float x0, y0, width, cx, cy, extentW, extentH;
        public bool isArea;
    }

    public const float Spacing = 4f;
    readonly Stack<Vector2> offsets = new();
    Vector2 offset;
    readonly List<Group> groups = new();
    readonly Stack<Group> pool = new();
    int depth;

    public void Reset()
    {
        offsets.Clear();
        offset = Vector2.Zero;
        // The implicit outer group is normally still open here, so its object goes back to the
        // pool before the list is cleared.
        for (int i = 0; i < depth; i++) pool.Push(groups[i]);
        groups.Clear();
        depth = 0;
    }

    public Rect Offset(Rect r) => new(r.x + offset.X, r.y + offset.Y, r.width, r.height);
    /// <summary>
    /// The new offset replaces the old one instead of adding to it, so callers pass a position
    /// already run through Offset.
    /// </summary>
    public void PushOffset(float x, float y) { offsets.Push(offset); offset = new Vector2(x, y); }
    public void PopOffset() { if (offsets.Count > 0) offset = offsets.Pop(); }

    Group Top(float screenWidth)
    {
        // With no group open, an implicit vertical one as wide as the screen supplies the cursor.
        if (depth == 0) Begin(false, 0f, 0f, screenWidth, false);
        return groups[depth - 1];
    }

    public void Begin(bool horizontal, float x, float y, float width, bool isArea)
    {
        var g = pool.Count > 0 ? pool.Pop() : new Group();
        // A pooled group still holds its last values, so every field must be set here, including
        // one added later.
        g.horizontal = horizontal; g.x0 = x; g.y0 = y; g.width = width; g.cx = x; g.cy = y; g.extentW = 0f; g.extentH = 0f; g.isArea = isArea;
        groups.Add(g);
        depth++;
    }

    /// <summary>Starts a nested group at the parent's cursor.</summary>
    public void BeginNested(bool horizontal, float screenWidth, float? fixedWidth)
    {
        var p = Top(screenWidth);
        // A horizontal parent gives what is left up to its right edge, a vertical one its full
        // width: 300 wide from 0 with the cursor at 104 leaves 196.
        float w = fixedWidth ?? (p.horizontal ? p.x0 + p.width - p.cx : p.width);
        Begin(horizontal, p.cx, p.cy, MathF.Max(0f, w), false);
    }

    /// <summary>Closes a nested group and reserves its size in the parent.</summary>
    public void EndNested(float screenWidth)
    {
        // A stray end call inside an area must not close it; that is left to EndArea.
        if (depth == 0 || groups[depth - 1].isArea) return;
        var g = groups[depth - 1];
        groups.RemoveAt(--depth);
        pool.Push(g);
        // The cursor stands one Spacing past the last control, so that gap comes off: two controls
        // 20 high move cy by 48 and give 44. Next then adds the parent's own gap.
        float w = g.horizontal ? g.cx - g.x0 - (g.cx > g.x0 ? Spacing : 0f) : g.extentW;
        float h = g.horizontal ? g.extentH : g.cy - g.y0 - (g.cy > g.y0 ? Spacing : 0f);
        Next(MathF.Max(0f, w), MathF.Max(0f, h), true, screenWidth);
    }

    public void EndArea()
    {
        // close anything left open inside the area, then the area itself
        while (depth > 0 && !groups[depth - 1].isArea) { pool.Push(groups[depth - 1]); groups.RemoveAt(--depth); }
        if (depth > 0) { pool.Push(groups[depth - 1]); groups.RemoveAt(--depth); }
    }

    /// <summary>The next control's rectangle in the current offset space.</summary>
    public Rect Next(float? width, float height, bool fixedWidth, float screenWidth)
    {
        var g = Top(screenWidth);
        Rect r;
        if (g.horizontal)
        {
            float w = width ?? 60f;
            r = new Rect(g.cx, g.cy, w, height);
            g.cx += w + Spacing;
            g.extentH = MathF.Max(g.extentH, height);
        }
        else
        {
            // Without a fixed width, the width passed in is ignored and the control fills the run.
            float w = fixedWidth && width.HasValue ? width.Value : g.width;
            r = new Rect(g.cx, g.cy, w, height);
            g.cy += height + Spacing;
            g.extentW = MathF.Max(g.extentW, w);
        }
        return r;
    }
}

/// <summary>Automatic layout for the immediate-mode layer: areas, vertical and horizontal runs of controls.</summary>
public static class GUILayout
{
    static GuiSystem? S => Runtime.Current?.gui;
    static float ScreenW => Runtime.Current?.screen.width ?? 1280;

    public static GUILayoutOption Width(float w) => new(GUILayoutOption.Kind.Width, w);
    public static GUILayoutOption Height(float h) => new(GUILayoutOption.Kind.Height, h);
    public static GUILayoutOption MinWidth(float w) => new(GUILayoutOption.Kind.MinWidth, w);
    public static GUILayoutOption MinHeight(float h) => new(GUILayoutOption.Kind.MinHeight, h);
    public static GUILayoutOption ExpandWidth(bool e) => new(GUILayoutOption.Kind.ExpandWidth, e ? 1 : 0);
    public static GUILayoutOption ExpandHeight(bool e) => new(GUILayoutOption.Kind.ExpandHeight, e ? 1 : 0);

    public static void BeginArea(Rect screenRect)
    {
        var s = S; if (s == null) return;
        // Made absolute first, because the clip and the pushed offset are both in screen pixels.
        // The area's own group then starts at 0,0 inside it.
        var r = s.layout.Offset(screenRect);
        s.BeginClip(r);
        s.layout.PushOffset(r.x, r.y);
        s.layout.Begin(false, 0f, 0f, r.width, true);
    }

    public static void EndArea()
    {
        var s = S; if (s == null) return;
        // Nothing is reserved in the group outside, so its cursor resumes where it was before the
        // area.
        s.layout.EndArea();
        s.layout.PopOffset();
        s.EndClip();
    }

    public static void BeginVertical(params GUILayoutOption[] options) => S?.layout.BeginNested(false, ScreenW, Opt(options, GUILayoutOption.Kind.Width));
    public static void EndVertical() => S?.layout.EndNested(ScreenW);
    public static void BeginHorizontal(params GUILayoutOption[] options) => S?.layout.BeginNested(true, ScreenW, Opt(options, GUILayoutOption.Kind.Width));
    public static void EndHorizontal() => S?.layout.EndNested(ScreenW);

    public static void Space(float pixels)
    {
        var s = S; if (s == null) return;
        // Next adds Spacing itself, so it is taken off first: Space(10) asks for 6 and the cursor
        // moves by 10.
        s.layout.Next(pixels - GuiLayoutState.Spacing, MathF.Max(0f, pixels - GuiLayoutState.Spacing), true, ScreenW);
    }

    public static void FlexibleSpace() { }

    public static void Label(string? text, params GUILayoutOption[] options)
    {
        var s = S; if (s == null) return;
        s.Label(Place(s, text, s.skin.label, options, 0f), text);
    }

    public static void Box(string? text, params GUILayoutOption[] options)
    {
        var s = S; if (s == null) return;
        s.Box(Place(s, text, s.skin.box, options, 0f), text);
    }

    public static bool Button(string? text, params GUILayoutOption[] options)
    {
        var s = S; if (s == null) return false;
        return s.Button(Place(s, text, s.skin.button, options, 0f), text);
    }

    public static bool Toggle(bool value, string? text, params GUILayoutOption[] options)
    {
        var s = S; if (s == null) return value;
        return s.Toggle(Place(s, text, s.skin.toggle, options, 18f), value, text);
    }

    public static float HorizontalSlider(float value, float leftValue, float rightValue, params GUILayoutOption[] options)
    {
        var s = S; if (s == null) return value;
        var w = Opt(options, GUILayoutOption.Kind.Width) ?? Opt(options, GUILayoutOption.Kind.MinWidth) ?? 100f;
        var h = Opt(options, GUILayoutOption.Kind.Height) ?? s.skin.horizontalSlider.fixedHeight;
        // Only Width holds in a vertical run; with MinWidth or the default of 100 the slider takes
        // the run's full width.
        var r = s.layout.Next(w, h, Opt(options, GUILayoutOption.Kind.Width).HasValue, ScreenW);
        return s.HorizontalSlider(r, value, leftValue, rightValue);
    }

    static Rect Place(GuiSystem s, string? text, GUIStyle style, GUILayoutOption[] options, float extraWidth)
    {
        // Width beats MinWidth, and either one counts as fixed, so a vertical run does not stretch
        // the control.
        var ow = Opt(options, GUILayoutOption.Kind.Width) ?? Opt(options, GUILayoutOption.Kind.MinWidth);
        var oh = Opt(options, GUILayoutOption.Kind.Height) ?? Opt(options, GUILayoutOption.Kind.MinHeight);
        int size = style.fontSize > 0 ? style.fontSize : 13;
        int lines = 1;
        if (text != null) foreach (var c in text) if (c == '\n') lines++;
        // An option wins, then the style's height, then the text's, where only line breaks in the
        // string count: two lines give twice the line height plus 4.
        float h = oh ?? (style.fixedHeight > 0f ? style.fixedHeight : lines * Runtime.Current!.ui.textMeasurer.LineHeight(size) + 4f);
        float w = ow ?? s.MeasureText(text, style) + style.padding * 2f + extraWidth;
        return s.layout.Next(w, h, ow.HasValue, ScreenW);
    }

    static float? Opt(GUILayoutOption[]? options, GUILayoutOption.Kind kind)
    {
        if (options == null) return null;
        // The first option of a kind wins, and null entries are skipped.
        foreach (var o in options) if (o != null && o.kind == kind) return o.value;
        return null;
    }
}
