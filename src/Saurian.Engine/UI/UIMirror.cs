using System.Numerics;

namespace Saurian.Engine;

/// <summary>How an element takes a right-to-left layout (<see cref="UISystem.rightToLeft"/>).</summary>
public enum UIMirror
{
    /// <summary>Reflected about its parent's centre: anchors, pivot and x position swap sides, text aligns from the other side, horizontal fills and sliders run from the right; the picture itself stays as drawn.</summary>
    Follow,
    /// <summary>Moved as a block to its mirrored place, but it and everything under it keep their left-to-right order (a swiped strip of cards, a composed picture, a number).</summary>
    Keep,
    /// <summary>Like <see cref="Follow"/>, and the picture is reflected too (an arrow that points "next" or "back").</summary>
    Flip,
}

/// <summary>
/// The right-to-left layout, worked out when elements are drawn and hit: the authored layout stays
/// as built (so scene code and tweens keep working in left-to-right terms) and only the screen
/// placement is reflected about each root canvas's centre.
/// </summary>
public sealed partial class UISystem
{
    bool _rightToLeft;

    /// <summary>
    /// Lays every canvas out right to left. Takes effect on the next draw and hit test, so a language
    /// picked at run time mirrors or unmirrors the open screens at once.
    /// </summary>
    public bool rightToLeft
    {
        get => _rightToLeft;
        set
        {
            if (_rightToLeft == value) return;
            _rightToLeft = value;
            rt.Log(LogLevel.Info, value ? "Interface laid out right to left" : "Interface laid out left to right");
        }
    }

    /// <summary>The left/right half of an alignment swapped; centred alignments stay.</summary>
    public static TextAnchor MirrorAlignment(TextAnchor a)
    {
        int h = (int)a % 3, v = (int)a / 3;
        return (TextAnchor)(v * 3 + (2 - h));
    }

    /// <summary>True when the element is shown reflected: the layout is right to left and neither it nor a parent keeps its order.</summary>
    public static bool IsMirrored(Transform? t)
    {
        if (t == null) return false;
        var canvas = TopCanvas(t);
        if (canvas == null || canvas._gameObject?.runtime?.ui.rightToLeft != true) return false;
        for (var a = t; a != null; a = a._parent)
        {
            if (a is RectTransform r && r.mirror == UIMirror.Keep) return false;
            if (a == canvas.transform) break;
        }
        return true;
    }

    /// <summary>The anchors, pivot and anchored position an element would need to sit where a right-to-left layout shows it (x reflected about the parent's centre).</summary>
    public static (Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition) MirroredLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition)
        => (new Vector2(1f - anchorMax.X, anchorMin.Y), new Vector2(1f - anchorMin.X, anchorMax.Y),
            new Vector2(1f - pivot.X, pivot.Y), new Vector2(-anchoredPosition.X, anchoredPosition.Y));

    // --- presentation --------------------------------------------------------------------------

    /// <summary>How the elements below a node are placed: as built, reflected, or shifted as a kept block.</summary>
    internal enum MirrorMode : byte { None, Reflect, Block }

    internal struct MirrorState
    {
        public MirrorMode mode;
        /// <summary>Reflect: the canvas's reflection; Block: the shift of the kept block.</summary>
        public Matrix4x4 m;
    }

    /// <summary>The state a root canvas starts its elements in.</summary>
    MirrorState CanvasMirror(RectTransform root, Matrix4x4 fix, bool identity)
    {
        if (!_rightToLeft) return default;
        var centre = Vector2.Transform(root.rect.center, Matrix(root, fix, identity));
        return new MirrorState { mode = MirrorMode.Reflect, m = ReflectX(centre.X) };
    }

    /// <summary>x' = 2c − x, as a row-vector matrix.</summary>
    static Matrix4x4 ReflectX(float c)
    {
        var m = Matrix4x4.Identity;
        m.M11 = -1f;
        m.M41 = 2f * c;
        return m;
    }

    /// <summary>
    /// The matrix an element is drawn and hit with, and the state its children start in.
    /// <paramref name="built"/> is its matrix as built (rectangle space to screen pixels).
    /// </summary>
    static Matrix4x4 Present(RectTransform r, Graphic? graphic, Matrix4x4 built, in MirrorState state, out MirrorState children, out bool mirrored)
    {
        children = state;
        mirrored = false;
        switch (state.mode)
        {
            case MirrorMode.None: return built;
            case MirrorMode.Block: return built * state.m;
        }
        var c = state.m;
        if (r.mirror == UIMirror.Keep)
        {
            // the block's centre goes to its reflected place; the block itself keeps its order
            float x = Vector2.Transform(r.rect.center, built).X;
            float shift = c.M41 - 2f * x;
            var t = Matrix4x4.CreateTranslation(shift, 0f, 0f);
            children = new MirrorState { mode = MirrorMode.Block, m = t };
            return built * t;
        }
        mirrored = true;
        // a text is always drawn upright: its letters are laid from the left of the matrix
        bool flip = graphic is not Text && (r.mirror == UIMirror.Flip || (graphic is Image img && img.activeSprite?.pointsAlongReading == true));
        if (flip) return built * c;
        // reflect the rectangle in place first, so the picture stays upright where the element lands
        return ReflectX(r.rect.center.X) * built * c;
    }

    static Canvas? TopCanvas(Transform t)
    {
        Canvas? top = null;
        for (var a = t; a != null; a = a._parent)
        {
            var c = a.gameObject.GetComponent<Canvas>();
            if (c == null) continue;
            top = c;
            if (c.overrideSorting) break;
        }
        return top;
    }

    /// <summary>The presented matrix of one element, worked out from its ancestors (for single look-ups outside a frame's walk).</summary>
    static Matrix4x4 PresentedMatrixOf(RectTransform r, Canvas top, Matrix4x4 fix, bool identity, Matrix4x4 built)
    {
        var ui = top._gameObject?.runtime?.ui;
        if (ui == null || !ui._rightToLeft || top.transform is not RectTransform root) return built;
        var state = ui.CanvasMirror(root, fix, identity);
        // the topmost kept block on the way up decides the shift of everything below it
        RectTransform? kept = null;
        for (Transform? a = r; a != null; a = a._parent)
        {
            if (a is RectTransform ar && ar.mirror == UIMirror.Keep) kept = ar;
            if (a == top.transform) break;
        }
        if (kept != null && kept != r)
        {
            kept.SyncChain();
            Present(kept, null, Matrix(kept, fix, identity), state, out var below, out _);
            return built * below.m;
        }
        return Present(r, r.gameObject.GetComponent<Graphic>(), built, state, out _, out _);
    }
}

/// <summary>
/// A text with its own form for each direction, for marks that point (a bracket that opens toward
/// what it groups): letters are never drawn reflected, so the mirrored form is its own string.
/// </summary>
public sealed class DirectionalText : Behaviour
{
    public Text? target;
    public string leftToRight = "";
    public string rightToLeft = "";

    public override void LateUpdate()
    {
        var t = target;
        if (t == null) return;
        var want = UISystem.IsMirrored(t.transform) ? rightToLeft : leftToRight;
        if (!ReferenceEquals(t.text, want)) t.text = want;
    }
}
