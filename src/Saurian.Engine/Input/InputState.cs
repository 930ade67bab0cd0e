/*
 * Turns raw device events into a stable per-frame view for game code. Hosts or an IInputSource
 * write held keys, pointer, wheel, text and touches into InputFeed; BeginFrame polls the source,
 * compares the feed with the previous frame and fills the sets, axes and touch list that the query
 * methods read. Game code should therefore run between BeginFrame and EndFrame, since EndFrame
 * drops the extra axis values. Mouse buttons are ordinary key codes, so they share the key path,
 * and the left one can also drive touch 0.
 */
using System.Numerics;

namespace Saurian.Engine;

/// <summary>Something that feeds real or recorded input into the runtime at the start of each frame.</summary>
public interface IInputSource
{
    /// <summary>
    /// Runs at the start of BeginFrame, before edges are worked out, so what it writes is visible
    /// in the same frame.
    /// </summary>
    void Poll(InputFeed feed, float dt);
}

/// <summary>
/// Raw input as the outside world reports it: held keys, pointer position and buttons, wheel, touches
/// and extra axis values (a gamepad). Hosts, scripted replays and tests write here.
/// </summary>
public sealed class InputFeed
{
    /// <summary>
    /// held lasts until KeyUp, while pressedThisFrame is emptied by BeginFrame. The second set
    /// preserves a press whose release arrives before the next frame.
    /// </summary>
    internal readonly HashSet<KeyCode> held = new();
    internal readonly HashSet<KeyCode> pressedThisFrame = new();
    internal Vector2 pointer;
    internal bool pointerKnown;
    internal float scroll;
    /// <summary>
    /// Setting a name twice in a frame overwrites: 0.3 then 0.5 reads as 0.5.
    /// </summary>
    internal readonly Dictionary<string, float> extraAxes = new();
    /// <summary>
    /// Latest state per finger. A finger that is down stays here and is stepped each frame without
    /// further calls; one that is up is removed once processed.
    /// </summary>
    internal readonly Dictionary<int, (Vector2 pos, bool down)> touches = new();
    internal string typed = "";

    /// <summary>
    /// Add returns false for a key already held, so a host's auto-repeat does not count as new
    /// presses.
    /// </summary>
    public void KeyDown(KeyCode k) { if (held.Add(k)) pressedThisFrame.Add(k); }
    public void KeyUp(KeyCode k) => held.Remove(k);
    public void SetKey(KeyCode k, bool down) { if (down) KeyDown(k); else KeyUp(k); }
    /// <summary>Press and release within one frame: the key reads as pressed this frame.</summary>
    public void KeyTap(KeyCode k) { pressedThisFrame.Add(k); }
    public bool IsHeld(KeyCode k) => held.Contains(k);

    public void PointerMove(Vector2 screenPos) { pointer = screenPos; pointerKnown = true; }
    public void PointerMove(float x, float y) => PointerMove(new Vector2(x, y));
    /// <summary>
    /// Relies on the mouse key codes following Mouse0 in button order.
    /// </summary>
    public void MouseButton(int button, bool down) => SetKey(KeyCode.Mouse0 + button, down);
    /// <summary>
    /// Deltas add up until BeginFrame takes the sum and resets it.
    /// </summary>
    public void Scroll(float delta) => scroll += delta;
    /// <summary>Adds to a named axis this frame (gamepad sticks); cleared every frame.</summary>
    public void SetAxis(string name, float value) => extraAxes[name] = value;
    /// <summary>A real finger (not the mouse); id 0 is reserved for the left mouse button.</summary>
    public void TouchSet(int fingerId, Vector2 pos, bool down) => touches[fingerId] = (pos, down);
    public void TypeText(string s) => typed += s;
    public Vector2 pointerPosition => pointer;
}

/// <summary>
/// What game code reads: key and button edges for this frame, pointer, wheel, named axes and touches.
/// The left mouse button doubles as touch 0 so swipes and taps work with a mouse.
/// </summary>
public sealed class InputState
{
    readonly Runtime rt;
    public readonly InputFeed feed = new();
    public IInputSource? source;

    /// <summary>
    /// Edges and held keys as of the last BeginFrame. heldNow also serves as the previous frame's
    /// state when the next edges are computed.
    /// </summary>
    readonly HashSet<KeyCode> down = new(), up = new(), heldNow = new();
    Vector2 mousePos, lastMousePos, mouseDelta;
    float scrollDelta;
    readonly Dictionary<string, float> smoothAxes = new();
    readonly List<Touch> touchList = new(4);
    /// <summary>
    /// Last known state of each touch between frames, including ended ones; touchList holds only
    /// what this frame reports.
    /// </summary>
    readonly Dictionary<int, Touch> activeTouches = new();
    readonly Dictionary<int, (Vector2 pos, bool down)> lastTouchState = new();
    readonly List<int> scratchIds = new(4);
    bool firstFrame = true;

    /// <summary>Pixels of pointer motion per unit of "Mouse X"/"Mouse Y".</summary>
    public float mouseAxisScale = 0.1f;
    public bool mousePresent = true;
    public bool multiTouchEnabled = true;
    public bool simulateTouchWithMouse = true;
    /// <summary>The game wants the pointer hidden and held in the window (mouse look); the host applies it.</summary>
    public bool cursorLocked;
    public string inputString { get; private set; } = "";

    internal InputState(Runtime rt) => this.rt = rt;

    /// <summary>
    /// Must run once per frame before game code reads input. dt is in the unit used by the axis
    /// rates in Smooth.
    /// </summary>
    internal void BeginFrame(float dt)
    {
        source?.Poll(feed, dt);

        down.Clear(); up.Clear();
        // Edges are found while heldNow still holds the previous frame, so it may be refreshed
        // only afterwards. A tap, which is in pressedThisFrame but not in held, lands in both down
        // and up: GetKeyDown and GetKeyUp are true while GetKey is false.
        foreach (var k in feed.held) if (!heldNow.Contains(k)) down.Add(k);
        foreach (var k in feed.pressedThisFrame) if (!heldNow.Contains(k)) down.Add(k);
        foreach (var k in heldNow) if (!feed.held.Contains(k)) up.Add(k);
        foreach (var k in feed.pressedThisFrame) if (!feed.held.Contains(k)) up.Add(k);
        heldNow.Clear();
        foreach (var k in feed.held) heldNow.Add(k);
        feed.pressedThisFrame.Clear();

        lastMousePos = mousePos;
        mousePos = feed.pointer;
        // No earlier position exists on the first frame, so the delta is zero instead of a jump
        // from the origin.
        mouseDelta = firstFrame ? Vector2.Zero : mousePos - lastMousePos;
        firstFrame = false;
        scrollDelta = feed.scroll;
        feed.scroll = 0f;
        inputString = feed.typed;
        feed.typed = "";

        // Both updates read the fresh heldNow, and touches also need the new edges and pointer, so
        // they come last.
        UpdateSmoothAxes(dt);
        UpdateTouches(dt);
    }

    internal void EndFrame()
    {
        // GetAxis reads these straight from the feed, so they have to survive until the frame is
        // over.
        feed.extraAxes.Clear();
    }

    void UpdateTouches(float dt)
    {
        touchList.Clear();
        // touch 0 follows the left mouse button
        var states = feed.touches;
        if (simulateTouchWithMouse)
        {
            // down is checked as well because a button pressed and released within one frame never
            // enters heldNow.
            bool mouseDown = heldNow.Contains(KeyCode.Mouse0) || down.Contains(KeyCode.Mouse0);
            bool mouseUp = up.Contains(KeyCode.Mouse0);
            // An active touch 0 is stepped even with the button idle, so that an ended touch gets
            // cleared. For a click inside one frame the isDown argument becomes false and mouseUp
            // true, which sends StepTouch to its short-press branch.
            if (mouseDown || mouseUp || activeTouches.ContainsKey(0))
                StepTouch(0, mousePos, mouseDown && !(mouseUp && !heldNow.Contains(KeyCode.Mouse0)), dt, mouseUp);
        }
        // Ids are copied first because the loop below removes entries from the same dictionary.
        scratchIds.Clear();
        foreach (var kv in states) scratchIds.Add(kv.Key);
        foreach (var id in scratchIds)
        {
            // Id 0 belongs to the mouse while simulation is on; stepping it again would report it
            // twice.
            if (id == 0 && simulateTouchWithMouse) continue;
            var (pos, isDown) = states[id];
            StepTouch(id, pos, isDown, dt, false);
            if (!isDown) states.Remove(id);
        }
    }

    /// <summary>
    /// Moves one touch through its phases: Began on first contact, then Moved or Stationary, then
    /// Ended. releasedThisFrame lets a press shorter than a frame start a touch although it is no
    /// longer down.
    /// </summary>
    void StepTouch(int id, Vector2 pos, bool isDown, float dt, bool releasedThisFrame)
    {
        if (activeTouches.TryGetValue(id, out var t))
        {
            // An ended touch has already been reported, so it is dropped here; if the finger is
            // down again, a new touch begins under the same id.
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                activeTouches.Remove(id);
                if (!isDown) return;
                t = new Touch { fingerId = id, position = pos, rawPosition = pos, phase = TouchPhase.Began, tapCount = 1 };
            }
            else
            {
                t.deltaPosition = pos - t.position;
                t.position = pos;
                t.deltaTime = dt;
                // Release wins over movement: a finger that lifts and moves in one frame reports
                // Ended, with the last movement still in deltaPosition.
                t.phase = !isDown ? TouchPhase.Ended : t.deltaPosition.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            }
        }
        else
        {
            if (!isDown && !releasedThisFrame) return;
            t = new Touch { fingerId = id, position = pos, rawPosition = pos, phase = TouchPhase.Began, tapCount = 1, deltaTime = dt };
            if (!isDown)
            {
                // pressed and released inside one frame: report the press now, the release next frame
                activeTouches[id] = t;
                touchList.Add(t);
                t.phase = TouchPhase.Ended;
                activeTouches[id] = t;
                return;
            }
        }
        activeTouches[id] = t;
        touchList.Add(t);
    }

    void UpdateSmoothAxes(float dt)
    {
        Smooth("Horizontal", RawKeys(KeyCode.D, KeyCode.RightArrow) - RawKeys(KeyCode.A, KeyCode.LeftArrow), dt);
        Smooth("Vertical", RawKeys(KeyCode.W, KeyCode.UpArrow) - RawKeys(KeyCode.S, KeyCode.DownArrow), dt);
    }

    /// <summary>
    /// Two keys for one direction count once. Opposite directions cancel in the callers: 1 - 1 = 0.
    /// </summary>
    float RawKeys(KeyCode a, KeyCode b) => heldNow.Contains(a) || heldNow.Contains(b) ? 1f : 0f;

    /// <summary>
    /// Ramps an axis towards its key target at 3 units per unit of dt. From 0 with target 1 and dt
    /// 0.1 it reads 0.3, 0.6, 0.9, then 1, and falls back at the same rate after release.
    /// </summary>
    void Smooth(string axis, float target, float dt)
    {
        smoothAxes.TryGetValue(axis, out var v);
        const float sensitivity = 3f, gravity = 3f;
        if (target != 0f)
        {
            // On reversal the value restarts from 0: at 0.6 with target -1 and dt 0.1 it becomes
            // -0.3 instead of 0.3.
            if (MathF.Sign(target) != MathF.Sign(v) && v != 0f) v = 0f; // snap on reversal
            v = Mathf.MoveTowards(v, target, sensitivity * dt);
        }
        else v = Mathf.MoveTowards(v, 0f, gravity * dt);
        smoothAxes[axis] = v;
    }

    // --- the reading side --------------------------------------------------------------------

    public bool GetKey(KeyCode k) => heldNow.Contains(k);
    public bool GetKeyDown(KeyCode k) => down.Contains(k);
    public bool GetKeyUp(KeyCode k) => up.Contains(k);
    /// <summary>
    /// Counts mouse buttons too. A key tapped within one frame shows in anyKeyDown but not here.
    /// </summary>
    public bool anyKey => heldNow.Count > 0;
    public bool anyKeyDown => down.Count > 0;

    public bool GetMouseButton(int b) => GetKey(KeyCode.Mouse0 + b);
    public bool GetMouseButtonDown(int b) => GetKeyDown(KeyCode.Mouse0 + b);
    public bool GetMouseButtonUp(int b) => GetKeyUp(KeyCode.Mouse0 + b);

    /// <summary>Pointer in screen pixels, origin bottom-left.</summary>
    public Vector3 mousePosition => new(mousePos.X, mousePos.Y, 0f);
    public Vector2 mousePosition2 => mousePos;
    public Vector2 mouseDeltaPixels => mouseDelta;
    public Vector2 mouseScrollDelta => new(0f, scrollDelta);

    /// <summary>
    /// Device value plus the extra value set for that name. Mouse axes are not clamped: 20 pixels
    /// at the default scale give 2. The two key axes are limited to [-1, 1], and an unknown name
    /// yields only its extra value, or 0.
    /// </summary>
    public float GetAxis(string name)
    {
        float extra = feed.extraAxes.TryGetValue(name, out var e) ? e : 0f;
        switch (name)
        {
            case "Mouse X": return mouseDelta.X * mouseAxisScale + extra;
            case "Mouse Y": return mouseDelta.Y * mouseAxisScale + extra;
            case "Mouse ScrollWheel": return scrollDelta * 0.1f + extra;
            case "Horizontal":
            case "Vertical":
                return Mathf.Clamp((smoothAxes.TryGetValue(name, out var v) ? v : 0f) + extra, -1f, 1f);
            default: return extra;
        }
    }

    /// <summary>
    /// Skips the ramp for the key axes, so keys alone give exactly -1, 0 or 1; other names go
    /// through GetAxis.
    /// </summary>
    public float GetAxisRaw(string name)
    {
        float extra = feed.extraAxes.TryGetValue(name, out var e) ? e : 0f;
        return name switch
        {
            "Horizontal" => Mathf.Clamp(RawKeys(KeyCode.D, KeyCode.RightArrow) - RawKeys(KeyCode.A, KeyCode.LeftArrow) + extra, -1f, 1f),
            "Vertical" => Mathf.Clamp(RawKeys(KeyCode.W, KeyCode.UpArrow) - RawKeys(KeyCode.S, KeyCode.DownArrow) + extra, -1f, 1f),
            _ => GetAxis(name)
        };
    }

    /// <summary>
    /// One key can serve several buttons: JoystickButton0 answers both "Jump" and "Submit".
    /// Unlisted names get an empty array, so their button queries return false.
    /// </summary>
    static KeyCode[] ButtonKeys(string name) => name switch
    {
        "Jump" => new[] { KeyCode.Space, KeyCode.JoystickButton0 },
        "Fire1" => new[] { KeyCode.Mouse0, KeyCode.LeftControl, KeyCode.JoystickButton5 },
        "Fire2" => new[] { KeyCode.Mouse1, KeyCode.LeftAlt, KeyCode.JoystickButton4 },
        "Fire3" => new[] { KeyCode.Mouse2, KeyCode.LeftShift, KeyCode.JoystickButton2 },
        "Submit" => new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.JoystickButton0 },
        "Cancel" => new[] { KeyCode.Escape, KeyCode.JoystickButton1 },
        _ => Array.Empty<KeyCode>()
    };

    public bool GetButton(string name) { foreach (var k in ButtonKeys(name)) if (GetKey(k)) return true; return false; }
    /// <summary>
    /// Edges are per key, not per button. With Space already held, pressing JoystickButton0 reports
    /// "Jump" down again.
    /// </summary>
    public bool GetButtonDown(string name) { foreach (var k in ButtonKeys(name)) if (GetKeyDown(k)) return true; return false; }
    public bool GetButtonUp(string name) { foreach (var k in ButtonKeys(name)) if (GetKeyUp(k)) return true; return false; }

    public int touchCount => touchList.Count;
    public Touch GetTouch(int index) => touchList[index];
    /// <summary>
    /// The same list is cleared and refilled by each BeginFrame, so copy touches that are needed
    /// later.
    /// </summary>
    public IReadOnlyList<Touch> touches => touchList;

    /// <summary>Device tilt for tilt-look schemes; desktops report none.</summary>
    public Vector3 acceleration => Vector3.Zero;
}
