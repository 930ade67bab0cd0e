/*
 * Runs immediate-mode controls: each call tests the pointer, returns the result at once and
 * appends a GuiCommand describing what to draw. BeginFrame must run before the controls, since it
 * clears the commands, restarts the ids and samples the mouse, and EndFrame after them, since it
 * lets go of a finished press. Between the two, a control shifts its rectangle by the layout
 * offset, takes an id, goes through the press test and is recorded with its look and clip. The
 * static GUI class forwards to the current runtime's GuiSystem and does little or nothing when
 * there is none.
 */
using System.Numerics;

namespace Saurian.Engine;

public enum GuiCommandKind { Box, Label, Button, Toggle, HorizontalSlider, Texture }
public enum GuiControlState { Normal, Hover, Active }

/// <summary>One thing the immediate-mode layer drew this frame. Rectangles are screen pixels from the top left.</summary>
public struct GuiCommand
{
    public GuiCommandKind kind;
    public Rect rect;
    public string? text;
    public Texture2D? texture;
    /// <summary>Background tint (GUI.color × GUI.backgroundColor).</summary>
    public Color color;
    /// <summary>Text colour (GUI.color × GUI.contentColor × the style's colour).</summary>
    public Color textColor;
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment;
    public bool wordWrap;
    public GuiControlState state;
    /// <summary>Slider position 0..1, or 1 for a toggle that is on.</summary>
    public float value;
    public bool enabled;
    /// <summary>
    /// The clip rectangle is filled in only when this is set.
    /// </summary>
    public bool clipped;
    public Rect clip;
}

/// <summary>Look of one kind of immediate-mode control.</summary>
public sealed class GUIStyle
{
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment;
    public bool wordWrap;
    public Color textColor = Color.white;
    /// <summary>Height a layout gives the control when no option says otherwise.</summary>
    public float fixedHeight;
    public float padding = 6f;

    public GUIStyle() { }
    /// <summary>
    /// Copies field by field, so a field added to the class must be added here or copies lose it.
    /// </summary>
    public GUIStyle(GUIStyle other)
    {
        fontSize = other.fontSize; fontStyle = other.fontStyle; alignment = other.alignment; wordWrap = other.wordWrap;
        textColor = other.textColor; fixedHeight = other.fixedHeight; padding = other.padding;
    }
}

public sealed class GUISkin
{
    public GUIStyle box = new() { fontSize = 13, alignment = TextAnchor.UpperCenter, textColor = new Color(0.9f, 0.9f, 0.9f) };
    public GUIStyle label = new() { fontSize = 13, alignment = TextAnchor.UpperLeft, wordWrap = true, textColor = new Color(0.9f, 0.9f, 0.9f) };
    public GUIStyle button = new() { fontSize = 13, alignment = TextAnchor.MiddleCenter, textColor = new Color(0.9f, 0.9f, 0.9f), fixedHeight = 22f };
    public GUIStyle toggle = new() { fontSize = 13, alignment = TextAnchor.MiddleLeft, textColor = new Color(0.9f, 0.9f, 0.9f), fixedHeight = 18f };
    public GUIStyle horizontalSlider = new() { fixedHeight = 14f };
    /// <summary>Face name for the renderer; empty uses the default.</summary>
    public string font = "";
}

/// <summary>
/// The immediate-mode layer behind <see cref="GUI"/>: behaviours call it from OnGUI, it answers
/// presses and records what to draw for the desktop to read after the frame.
/// </summary>
public sealed partial class GuiSystem
{
    readonly Runtime rt;
    internal GuiSystem(Runtime rt) => this.rt = rt;

    public readonly List<GuiCommand> commands = new();
    public Color color = Color.white;
    public Color backgroundColor = Color.white;
    public Color contentColor = Color.white;
    public bool enabled = true;
    public bool changed;
    public GUISkin skin = new();
    public int depth;

    /// <summary>
    /// controlId numbers buttons, toggles and sliders in call order and restarts each frame, while
    /// hotControl lives across frames. A held control is therefore recognised only if the same
    /// number of such controls run before it: if one is added ahead of control 2 during a press,
    /// the press passes to whichever control is now second.
    /// </summary>
    int controlId, hotControl;
    /// <summary>
    /// Set once a control has claimed this frame's press, so of two overlapping controls the one
    /// called first gets it.
    /// </summary>
    bool pressTaken;
    internal Vector2 mouse;       // top-left origin
    internal bool mouseDown, mouseUp, mouseHeld;
    readonly Stack<Rect> clips = new();
    internal readonly GuiLayoutState layout = new();

    /// <summary>The control being pressed (0 when none).</summary>
    public int hotControlId => hotControl;
    public Vector2 mousePosition => mouse;

    internal void BeginFrame()
    {
        commands.Clear();
        controlId = 0;
        pressTaken = false;
        clips.Clear();
        layout.Reset();
        var input = rt.input;
        // a modal dialog takes the pointer from the immediate-mode layer too
        bool blocked = rt.ui.isDialogOpen || !input.mousePresent;
        var p = input.mousePosition2;
        // Flips y to count from the top: with a screen 720 high, an input y of 700 becomes 20.
        mouse = new Vector2(p.X, rt.screen.height - p.Y);
        mouseDown = !blocked && input.GetMouseButtonDown(0);
        mouseUp = !blocked && input.GetMouseButtonUp(0);
        mouseHeld = !blocked && input.GetMouseButton(0);
        // Drops a press in progress, so letting go after the dialog has closed does not click.
        if (blocked) hotControl = 0;
    }

    internal void EndFrame()
    {
        // Covers sliders, which never clear hotControl themselves, and a pressed control that was
        // not called on the release frame. It has to wait until the controls have run, as they
        // need hotControl to recognise the release.
        if (mouseUp || !mouseHeld) hotControl = 0;
    }

    // --- controls --------------------------------------------------------------------------

    Rect Place(Rect r) => layout.Offset(r);

    /// <summary>
    /// Expects a rectangle already placed on the screen. Each clip was cut to its parent when
    /// pushed, so testing the top one covers the whole stack.
    /// </summary>
    bool Hover(Rect r) => r.Contains(mouse) && (clips.Count == 0 || clips.Peek().Contains(mouse));

    void Add(GuiCommandKind kind, Rect r, string? text, GUIStyle style, GuiControlState state, float value, Texture2D? tex = null)
    {
        // Colours and the enabled flag are taken as they stand now, so changing them later affects
        // only later controls.
        var c = new GuiCommand
        {
            kind = kind, rect = r, text = text, texture = tex,
            color = color * backgroundColor,
            textColor = color * contentColor * style.textColor,
            fontSize = style.fontSize > 0 ? style.fontSize : 13,
            fontStyle = style.fontStyle, alignment = style.alignment, wordWrap = style.wordWrap,
            state = state, value = value, enabled = enabled,
        };
        if (!enabled) { c.color.a *= 0.5f; c.textColor.a *= 0.5f; }
        if (clips.Count > 0) { c.clipped = true; c.clip = clips.Peek(); }
        commands.Add(c);
    }

    public void Box(Rect r, string? text, GUIStyle? style = null) => Add(GuiCommandKind.Box, Place(r), text, style ?? skin.box, GuiControlState.Normal, 0f);
    public void Label(Rect r, string? text, GUIStyle? style = null) => Add(GuiCommandKind.Label, Place(r), text, style ?? skin.label, GuiControlState.Normal, 0f);
    public void DrawTexture(Rect r, Texture2D? tex) { if (tex != null) Add(GuiCommandKind.Texture, Place(r), null, skin.box, GuiControlState.Normal, 0f, tex); }

    /// <summary>True on the frame the control is released after being pressed on it.</summary>
    public bool Button(Rect r, string? text, GUIStyle? style = null)
    {
        r = Place(r);
        // The id is taken even when the control is disabled, so switching enabled does not
        // renumber the controls after it.
        int id = ++controlId;
        // Press has to come before State: the frame of the press is then recorded as Active, and
        // the frame of the release no longer is.
        bool clicked = Press(id, r);
        Add(GuiCommandKind.Button, r, text, style ?? skin.button, State(id, r), 0f);
        return clicked;
    }

    public bool Toggle(Rect r, bool value, string? text, GUIStyle? style = null)
    {
        r = Place(r);
        int id = ++controlId;
        // The flipped value goes into the command as well, so the new state shows in the same
        // frame. The caller has to store the returned value or the toggle falls back.
        if (Press(id, r)) { value = !value; changed = true; }
        Add(GuiCommandKind.Toggle, r, text, style ?? skin.toggle, State(id, r), value ? 1f : 0f);
        return value;
    }

    public float HorizontalSlider(Rect r, float value, float leftValue, float rightValue)
    {
        r = Place(r);
        int id = ++controlId;
        const float thumb = 12f;
        // The pointer must be over the slider only to start; afterwards hotControl alone keeps the
        // drag going, even outside the rectangle.
        if (enabled && mouseDown && !pressTaken && Hover(r)) { hotControl = id; pressTaken = true; }
        if (hotControl == id && (mouseHeld || mouseDown))
        {
            // The thumb's centre travels from half a thumb inside one end to half a thumb inside
            // the other. With x 100, width 112 and the mouse at 156, k is (156 - 100 - 6) / 100 =
            // 0.5. The lower bound of 1 avoids dividing by zero when the slider is no wider than
            // its thumb.
            float k = Mathf.Clamp01((mouse.X - r.x - thumb * 0.5f) / MathF.Max(1f, r.width - thumb));
            float nv = leftValue + (rightValue - leftValue) * k;
            if (nv != value) { value = nv; changed = true; }
        }
        float span = rightValue - leftValue;
        // Clamped for drawing only; a value outside the range is returned unchanged unless
        // dragged. Equal ends give 0, and a reversed range works: 8 between 10 and 0 gives -2 /
        // -10 = 0.2.
        float norm = span == 0f ? 0f : Mathf.Clamp01((value - leftValue) / span);
        Add(GuiCommandKind.HorizontalSlider, r, null, skin.horizontalSlider, State(id, r), norm);
        return value;
    }

    bool Press(int id, Rect r)
    {
        if (!enabled) return false;
        if (mouseDown && !pressTaken && Hover(r)) { hotControl = id; pressTaken = true; }
        // Tested after the press above, not instead of it, so a press and release within one frame
        // still count as a click.
        if (mouseUp && hotControl == id)
        {
            hotControl = 0;
            // Letting go away from the control cancels the click, though the press is over either
            // way.
            return Hover(r);
        }
        return false;
    }

    /// <summary>
    /// A pressed control stays Active while the pointer slides off it.
    /// </summary>
    GuiControlState State(int id, Rect r)
        => hotControl == id ? GuiControlState.Active : enabled && Hover(r) ? GuiControlState.Hover : GuiControlState.Normal;

    internal void BeginClip(Rect r)
    {
        // Cutting to the enclosing clip keeps a nested one from showing anything outside its
        // parent.
        if (clips.Count > 0) r = Intersect(clips.Peek(), r);
        clips.Push(r);
    }

    internal void EndClip() { if (clips.Count > 0) clips.Pop(); }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that do not meet get size 0 instead of a negative one: spans 0..100 and
        // 150..200 start at 150 with width 0.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// Uses the same fallback size of 13 as Add, so the text is measured at the size it is recorded
    /// with.
    /// </summary>
    internal float MeasureText(string? text, GUIStyle style)
        => string.IsNullOrEmpty(text) ? 0f : rt.ui.textMeasurer.MeasureWidth(text, style.fontSize > 0 ? style.fontSize : 13, style.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic);
}

/// <summary>Immediate-mode drawing for OnGUI, in screen pixels from the top-left corner.</summary>
public static class GUI
{
    /// <summary>
    /// Looked up on each use. Without a runtime, reads give defaults, writes are dropped, and
    /// Toggle and HorizontalSlider return the value passed in.
    /// </summary>
    static GuiSystem? S => Runtime.Current?.gui;

    public static Color color { get => S?.color ?? Color.white; set { if (S != null) S.color = value; } }
    public static Color backgroundColor { get => S?.backgroundColor ?? Color.white; set { if (S != null) S.backgroundColor = value; } }
    public static Color contentColor { get => S?.contentColor ?? Color.white; set { if (S != null) S.contentColor = value; } }
    public static bool enabled { get => S?.enabled ?? true; set { if (S != null) S.enabled = value; } }
    public static bool changed { get => S?.changed ?? false; set { if (S != null) S.changed = value; } }
    public static int depth { get => S?.depth ?? 0; set { if (S != null) S.depth = value; } }
    /// <summary>
    /// Without a runtime each read builds a fresh skin, so changes made to it are lost. Setting
    /// null keeps the current skin.
    /// </summary>
    public static GUISkin skin { get => S?.skin ?? new GUISkin(); set { if (S != null && value != null) S.skin = value; } }

    public static void Box(Rect position, string? text) => S?.Box(position, text);
    public static void Box(Rect position, string? text, GUIStyle style) => S?.Box(position, text, style);
    public static void Label(Rect position, string? text) => S?.Label(position, text);
    public static void Label(Rect position, string? text, GUIStyle style) => S?.Label(position, text, style);
    public static void DrawTexture(Rect position, Texture2D? image) => S?.DrawTexture(position, image);
    public static bool Button(Rect position, string? text) => S?.Button(position, text) ?? false;
    public static bool Button(Rect position, string? text, GUIStyle style) => S?.Button(position, text, style) ?? false;
    public static bool Toggle(Rect position, bool value, string? text) => S?.Toggle(position, value, text) ?? value;
    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue)
        => S?.HorizontalSlider(position, value, leftValue, rightValue) ?? value;

    /// <summary>
    /// The position is made absolute before it is pushed: a group at 10,10 inside one at 100,50 has
    /// its origin at 110,60.
    /// </summary>
    public static void BeginGroup(Rect position) { var s = S; if (s == null) return; var r = s.layout.Offset(position); s.BeginClip(r); s.layout.PushOffset(r.x, r.y); }
    public static void EndGroup() { var s = S; if (s == null) return; s.layout.PopOffset(); s.EndClip(); }
}

/// <summary>Wireframe drawing switch for the renderer.</summary>
public static class GL
{
    /// <summary>
    /// Kept in the runtime's quality settings; without a runtime it reads false and a write is
    /// dropped.
    /// </summary>
    public static bool wireframe
    {
        get => Runtime.Current?.quality.wireframe ?? false;
        set { var rt = Runtime.Current; if (rt != null) rt.quality.wireframe = value; }
    }
}
