using System.Numerics;

namespace Saurian.Engine;

/// <summary>One interface element to draw this frame, in drawing order.</summary>
public struct UIDrawItem
{
    public Graphic graphic;
    /// <summary>Element rectangle space to screen pixels (origin bottom-left).</summary>
    public Matrix4x4 matrix;
    public Rect rect;
    /// <summary>Final colour: the graphic's colour, its transition tint and the canvas groups' alpha.</summary>
    public Color color;
    /// <summary>Alpha of the enclosing canvas groups and tint (effects scale their own colour by it).</summary>
    public float alpha;
    public bool clipped;
    /// <summary>Clip rectangle in screen pixels (origin bottom-left) when <see cref="clipped"/>.</summary>
    public Rect clip;
    /// <summary>Reference pixels to screen pixels of the element's canvas.</summary>
    public float scale;
    public int canvasIndex;
    /// <summary>Laid out right to left: a text aligns from the other side and a horizontal fill runs from the right.</summary>
    public bool mirrored;
}

/// <summary>A pending question shown as a modal dialog.</summary>
public sealed class DialogRequest
{
    public string title = "", message = "", yesText = "OK", noText = "";
    public Action<bool>? answer;
    public bool hasNo => !string.IsNullOrEmpty(noText);
}

/// <summary>Where the parts of the open dialog are, in screen pixels (origin bottom-left).</summary>
public struct DialogLayout
{
    public Rect panel, title, message, yesButton, noButton;
    public bool hasNo;
    public int titleSize, messageSize, buttonSize;
    public float scale;
    public TextLayout messageLines;
    /// <summary>Title and message lines start from the right.</summary>
    public bool rightToLeft;
}

/// <summary>
/// The interface event system: routes the pointer and every touch to the element under it (press,
/// release, click, enter, exit, drag), answers "is the pointer over an interface element", and
/// shows toasts and modal dialogs. Reached as runtime.ui.
/// </summary>
public sealed partial class UISystem
{
    readonly Runtime rt;
    internal UISystem(Runtime rt) => this.rt = rt;

    /// <summary>Pixels a press must move before it counts as a drag.</summary>
    public int pixelDragThreshold = 10;
    /// <summary>Text widths; the desktop swaps in the real font's.</summary>
    public ITextMeasurer textMeasurer = EstimatedTextMeasurer.Instance;

    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<Selectable> selectables = new();
    readonly List<Graphic> fades = new();
    int canvasSeq;

    readonly PointerEventData mouse = new();
    readonly Dictionary<int, PointerEventData> touches = new();
    readonly List<int> scratchIds = new();
    readonly List<GameObject> scratchChain = new();

    public GameObject? currentSelectedGameObject { get; private set; }
    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;

    // --- registration --------------------------------------------------------------------

    internal void RegisterCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c._registration = ++canvasSeq;
        canvases.Add(c);
    }

    internal void UnregisterCanvas(Canvas c) => canvases.Remove(c);

    internal void RegisterSelectable(Selectable s)
    {
        if (s._uiSlot >= 0) return;
        s._uiSlot = selectables.Count;
        selectables.Add(s);
    }

    internal void UnregisterSelectable(Selectable s)
    {
        int i = s._uiSlot;
        if (i < 0 || i >= selectables.Count || selectables[i] != s) { s._uiSlot = -1; return; }
        var last = selectables[^1];
        selectables[i] = last;
        last._uiSlot = i;
        selectables.RemoveAt(selectables.Count - 1);
        s._uiSlot = -1;
    }

    internal void AddFade(Graphic g) => fades.Add(g);

    /// <summary>Root canvases that draw, lowest sorting order first (later-enabled canvases on top among equals).</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        sorted.Clear();
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas) sorted.Add(c);
        // insertion sort: stable, allocation-free, the list is short
        for (int i = 1; i < sorted.Count; i++)
        {
            var x = sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(x, sorted[j])) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = x;
        }
        return sorted;
    }

    static bool Before(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a._registration < b._registration;

    // --- the frame -----------------------------------------------------------------------

    internal void ProcessInput()
    {
        var t = rt.time;
        for (int i = fades.Count - 1; i >= 0; i--)
            if (!fades[i].StepTint(t.deltaTime, t.unscaledDeltaTime)) fades.RemoveAt(i);
        UpdateToast(t.unscaledDeltaTime);

        if (activeDialog == null && dialogQueue.Count > 0) OpenNextDialog();
        if (activeDialog != null) ProcessDialog();
        else ProcessPointers();

        for (int i = 0; i < selectables.Count; i++) selectables[i].Refresh(false);
    }

    void ProcessPointers()
    {
        var input = rt.input;
        if (input.mousePresent)
        {
            mouse.pointerId = input.simulateTouchWithMouse ? 0 : -1;
            bool down = input.GetMouseButtonDown(0), up = input.GetMouseButtonUp(0);
            ProcessPointer(mouse, input.mousePosition2, down, up, true);
        }
        var list = input.touches;
        for (int i = 0; i < list.Count; i++)
        {
            var tc = list[i];
            if (tc.fingerId == 0 && input.simulateTouchWithMouse) continue; // that is the mouse
            if (!touches.TryGetValue(tc.fingerId, out var data))
            {
                if (tc.phase != TouchPhase.Began) continue;
                touches[tc.fingerId] = data = new PointerEventData { pointerId = tc.fingerId };
            }
            bool began = tc.phase == TouchPhase.Began, ended = tc.phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPointer(data, tc.position, began, ended, false);
            if (ended) touches.Remove(tc.fingerId);
        }
        // fingers that vanished without an end phase
        scratchIds.Clear();
        foreach (var kv in touches)
        {
            bool present = false;
            for (int i = 0; i < list.Count; i++) if (list[i].fingerId == kv.Key) { present = true; break; }
            if (!present) scratchIds.Add(kv.Key);
        }
        foreach (var id in scratchIds) { Cancel(touches[id]); touches.Remove(id); }
    }

    void ProcessPointer(PointerEventData d, Vector2 pos, bool pressed, bool released, bool hovers)
    {
        d.Reset();
        d.delta = d.hasPosition ? pos - d.position : Vector2.Zero;
        d.position = pos;
        d.hasPosition = true;
        var hit = Raycast(pos);
        d.pointerCurrentRaycast = hit;
        if (hovers || pressed || d.isDown) HandleEnterExit(d, hit.gameObject);
        if (pressed) Press(d, hit);
        if (d.isDown) Drag(d);
        if (released && d.isDown) Release(d, hit);
        if (released && !hovers) HandleEnterExit(d, null);
    }

    void Press(PointerEventData d, RaycastResult hit)
    {
        var go = hit.gameObject;
        d.isDown = true;
        d.eligibleForClick = true;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pointerPressRaycast = hit;
        var pressed = ExecuteEvents.ExecuteHierarchy(go, d, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        float now = rt.time.unscaledTime;
        if (pressed != null && pressed == d.lastPress && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = pressed;
        d.rawPointerPress = go;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
    }

    void Drag(PointerEventData d)
    {
        if (d.pointerDrag == null || !d.IsPointerMoving()) return;
        if (!d.dragging && (!d.useDragThreshold || (d.position - d.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold))
        {
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
        }
        if (!d.dragging) return;
        if (d.pointerPress != d.pointerDrag)
        {
            // a drag taken by a parent (a scrolling area) cancels the press on the child
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    void Release(PointerEventData d, RaycastResult hit)
    {
        var go = hit.gameObject;
        ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        // a click needs the release on the element that took the press
        if (d.pointerPress != null && d.pointerPress == clickHandler && d.eligibleForClick)
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
        else if (d.pointerDrag != null && d.dragging)
            ExecuteEvents.ExecuteHierarchy(go, d, ExecuteEvents.dropHandler);
        d.lastPress = d.pointerPress;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        if (d.pointerDrag != null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        d.dragging = false;
        d.pointerDrag = null;
        d.isDown = false;
    }

    /// <summary>Ends whatever the pointer was doing without a click (a dialog opened, the finger vanished).</summary>
    void Cancel(PointerEventData d)
    {
        if (d.isDown)
        {
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            if (d.pointerDrag != null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        }
        d.isDown = false;
        d.eligibleForClick = false;
        d.pointerPress = d.rawPointerPress = d.pointerDrag = null;
        d.dragging = false;
        HandleEnterExit(d, null);
        d.pointerCurrentRaycast = default;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it reached (parents shared by both get nothing).</summary>
    void HandleEnterExit(PointerEventData d, GameObject? target)
    {
        if (target == null || d.pointerEnter == null)
        {
            for (int i = 0; i < d.hovered.Count; i++) ExecuteEvents.Execute(d.hovered[i], d, ExecuteEvents.pointerExitHandler);
            d.hovered.Clear();
            if (target == null) { d.pointerEnter = null; return; }
        }
        if (d.pointerEnter == target) return;

        // common ancestor of the old and new targets stays hovered
        Transform? common = null;
        if (d.pointerEnter != null)
        {
            for (var t = target.transform; t != null && common == null; t = t._parent)
                for (var o = d.pointerEnter.transform; o != null; o = o._parent)
                    if (o == t) { common = t; break; }
            for (var o = d.pointerEnter.transform; o != null && o != common; o = o._parent)
            {
                var g = o.gameObject;
                ExecuteEvents.Execute(g, d, ExecuteEvents.pointerExitHandler);
                d.hovered.Remove(g);
            }
        }
        d.pointerEnter = target;
        scratchChain.Clear();
        for (var t = target.transform; t != null && t != common; t = t._parent) scratchChain.Add(t.gameObject);
        for (int i = scratchChain.Count - 1; i >= 0; i--)
        {
            var g = scratchChain[i];
            ExecuteEvents.Execute(g, d, ExecuteEvents.pointerEnterHandler);
            d.hovered.Add(g);
        }
    }

    // --- "is the pointer over an interface element" ---------------------------------------

    /// <summary>True when the mouse is over an interface element (or a dialog covers the screen).</summary>
    public bool IsPointerOverGameObject()
    {
        if (activeDialog != null) return true;
        return rt.input.mousePresent && mouse.pointerEnter != null;
    }

    /// <summary>True when that finger (the mouse while it stands in for touch 0) is over an interface element.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (activeDialog != null) return true;
        if (touches.TryGetValue(pointerId, out var d)) return d.pointerEnter != null;
        if (rt.input.mousePresent && pointerId == mouse.pointerId) return mouse.pointerEnter != null;
        return false;
    }

    /// <summary>The pointer data of a finger or the mouse, as the last input step left it.</summary>
    public PointerEventData? GetPointer(int pointerId)
        => touches.TryGetValue(pointerId, out var d) ? d : pointerId == mouse.pointerId ? mouse : null;

    // --- hit testing -----------------------------------------------------------------------

    /// <summary>The topmost element that takes the pointer at a screen point (origin bottom-left).</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        var list = SortedCanvases();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            var gr = c.GetComponent<GraphicRaycaster>();
            if (gr != null && !gr.enabled) continue;
            if (c.transform is not RectTransform root) continue;
            var fix = CanvasFix(c, out bool identity);
            var g = RaycastNode(root, c, screenPoint, fix, identity, CanvasMirror(root, fix, identity), true, false, default);
            if (g != null) return new RaycastResult { gameObject = g.gameObject, graphic = g, screenPosition = screenPoint };
        }
        return new RaycastResult { screenPosition = screenPoint };
    }

    public GameObject? RaycastGameObject(Vector2 screenPoint) => Raycast(screenPoint).gameObject;

    Graphic? RaycastNode(Transform t, Canvas root, Vector2 p, Matrix4x4 fix, bool identity, MirrorState mirror, bool blocks, bool clipped, Rect clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return null;
        var r = t as RectTransform;
        r?.Sync();
        Graphic? graphic = null;
        bool clipsChildren = false;
        var cs = go._components;
        for (int i = 0; i < cs.Count; i++)
        {
            switch (cs[i])
            {
                case Canvas nc when nc != root:
                    if (!nc.enabled || nc.overrideSorting) return null;
                    break;
                case CanvasGroup g when g.enabled:
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case Graphic gr when graphic == null && gr.enabled:
                    graphic = gr;
                    break;
                case RectMask2D m when m.enabled:
                    clipsChildren = true;
                    break;
                case Mask m when m.enabled:
                    clipsChildren = true;
                    break;
            }
        }
        Matrix4x4 m4 = default;
        bool haveMatrix = false;
        var below = mirror;
        if (r != null && mirror.mode != MirrorMode.None)
        {
            // a mirrored layout needs every element's placement: a kept block shifts its children
            m4 = Present(r, graphic, Matrix(r, fix, identity), mirror, out below, out _);
            haveMatrix = true;
        }
        else if (r != null && (clipsChildren || (graphic != null && graphic.raycastTarget && blocks)))
        {
            m4 = Matrix(r, fix, identity);
            haveMatrix = true;
        }
        var childClip = clip;
        bool childClipped = clipped;
        if (clipsChildren && haveMatrix)
        {
            var b = BoundsOf(r!.rect, m4);
            childClip = clipped ? Intersect(clip, b) : b;
            childClipped = true;
        }
        var ch = t._children;
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(ch[i], root, p, fix, identity, below, blocks, childClipped, childClip);
            if (hit != null) return hit;
        }
        if (graphic == null || !graphic.raycastTarget || !blocks || !haveMatrix) return null;
        if (clipped && !clip.Contains(p)) return null;
        Matrix4x4 inv;
        if (identity && mirror.mode == MirrorMode.None) inv = r!.worldToLocalMatrix;
        else if (!Matrix4x4.Invert(m4, out inv)) return null;
        var lp = Vector3.Transform(new Vector3(p, 0f), inv);
        return Inside(r!.rect, new Vector2(lp.X, lp.Y)) ? graphic : null;
    }

    // --- drawing ---------------------------------------------------------------------------

    /// <summary>Fills the list with every visible element of every canvas in drawing order.</summary>
    public void CollectDrawItems(List<UIDrawItem> items)
    {
        items.Clear();
        var list = SortedCanvases();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.transform is not RectTransform root) continue;
            var fix = CanvasFix(c, out bool identity);
            CollectNode(items, root, c, i, c.scaleFactor, fix, identity, CanvasMirror(root, fix, identity), 1f, false, default);
        }
    }

    void CollectNode(List<UIDrawItem> items, Transform t, Canvas root, int canvasIndex, float scale, Matrix4x4 fix, bool identity, MirrorState mirror, float alpha, bool clipped, Rect clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var r = t as RectTransform;
        r?.Sync();
        Graphic? graphic = null;
        bool clipsChildren = false, hideGraphic = false;
        var cs = go._components;
        for (int i = 0; i < cs.Count; i++)
        {
            switch (cs[i])
            {
                case Canvas nc when nc != root:
                    if (!nc.enabled || nc.overrideSorting) return;
                    break;
                case CanvasGroup g when g.enabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case Graphic gr when graphic == null && gr.enabled:
                    graphic = gr;
                    break;
                case RectMask2D m when m.enabled:
                    clipsChildren = true;
                    break;
                case Mask m when m.enabled:
                    clipsChildren = true;
                    hideGraphic |= !m.showMaskGraphic;
                    break;
            }
        }
        if (alpha <= 0f) return; // a fully faded group draws nothing below it
        if (r == null) return;
        var m4 = Present(r, graphic, Matrix(r, fix, identity), mirror, out var below, out bool mirrored);
        var rect = r.rect;
        if (graphic != null && !hideGraphic)
        {
            var tint = graphic._tint;
            var col = graphic.color * tint;
            col.a *= alpha;
            if (col.a > 0f)
                items.Add(new UIDrawItem
                {
                    graphic = graphic, matrix = m4, rect = rect, color = col, alpha = alpha * tint.a,
                    clipped = clipped, clip = clip, scale = scale, canvasIndex = canvasIndex, mirrored = mirrored,
                });
        }
        if (clipsChildren)
        {
            var b = BoundsOf(rect, m4);
            clip = clipped ? Intersect(clip, b) : b;
            clipped = true;
            if (clip.width <= 0f || clip.height <= 0f) return;
        }
        var ch = t._children;
        for (int i = 0; i < ch.Count; i++) CollectNode(items, ch[i], root, canvasIndex, scale, fix, identity, below, alpha, clipped, clip);
    }

    // --- geometry helpers --------------------------------------------------------------------

    /// <summary>What takes a canvas's world space to screen pixels; identity for a root canvas, which sits on the screen.</summary>
    static Matrix4x4 CanvasFix(Canvas c, out bool identity)
    {
        c.DriveRoot();
        identity = c.transform._parent == null;
        return identity ? Matrix4x4.Identity : c.transform.worldToLocalMatrix * c.CanvasToScreen();
    }

    static Matrix4x4 Matrix(RectTransform r, Matrix4x4 fix, bool identity) => identity ? r.localToWorldMatrix : r.localToWorldMatrix * fix;

    internal static Matrix4x4 ScreenMatrixOf(RectTransform r)
    {
        Canvas? top = null;
        for (var t = (Transform)r; t != null; t = t._parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c == null) continue;
            top = c;
            if (c.overrideSorting) break;
        }
        if (top == null) return r.localToWorldMatrix;
        var fix = CanvasFix(top, out bool identity);
        return PresentedMatrixOf(r, top, fix, identity, Matrix(r, fix, identity));
    }

    public static Rect BoundsOf(Rect r, Matrix4x4 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Inclusive on every edge, so a tap exactly on an element's border still counts.</summary>
    internal static bool Inside(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    /// <summary>Reference pixels to screen pixels for engine-drawn overlays (toasts, dialogs).</summary>
    public float overlayScale => CanvasScaler.ReferenceScale(rt.screen.width, rt.screen.height, new Vector2(1280f, 720f), 0.5f);
}
