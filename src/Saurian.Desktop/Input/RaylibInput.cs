using System.Numerics;
using System.Text;
using Raylib_cs;
using Saurian.Engine;

namespace Saurian.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad through Raylib and reports what changed as events.
/// Holding state here (not in Raylib's previous-frame flags) keeps the events exact even when the
/// frame rate stutters.
/// </summary>
public sealed class RaylibInput : IInputProvider
{
    /// <summary>Gamepad right stick: "Mouse X"/"Mouse Y" units per second at full tilt.</summary>
    public float stickLookSpeed = 60f;
    public float stickDeadZone = 0.15f;

    readonly bool[] held = new bool[KeyMap.Count];
    readonly bool[] mouseHeld = new bool[3];
    readonly bool[] padHeld = new bool[PadButtons.Length];
    readonly StringBuilder typed = new();
    readonly Dictionary<string, float> lastAxes = new();
    Vector2 lastMouse = new(float.NaN, float.NaN);

    // gamepad buttons in the order of the engine's JoystickButton0..9 (the common layout: A B X Y LB RB Back Start LS RS)
    static readonly GamepadButton[] PadButtons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb,
    };

    static readonly string[] AxisNames = { "Horizontal", "Vertical", "Mouse X", "Mouse Y" };
    readonly float[] axisNow = new float[4];

    public void Collect(int frame, float dt, List<InputEvent> into)
    {
        Keys(frame, into);
        Mouse(frame, into);
        Gamepad(frame, dt, into);
    }

    void Keys(int frame, List<InputEvent> into)
    {
        // presses Raylib queued since the last frame, so a tap shorter than a frame is not lost
        int raw;
        while ((raw = Raylib.GetKeyPressed()) != 0)
        {
            int slot = KeyMap.Slot(raw);
            if (slot < 0 || held[slot] || Raylib.IsKeyDown((KeyboardKey)raw)) continue;
            var k = KeyMap.Engine(slot);
            into.Add(InputEvent.KeyDown(frame, k));
            into.Add(InputEvent.KeyUp(frame, k));
        }
        for (int slot = 0; slot < KeyMap.Count; slot++)
        {
            bool down = Raylib.IsKeyDown(KeyMap.Raylib(slot));
            if (down == held[slot]) continue;
            held[slot] = down;
            var k = KeyMap.Engine(slot);
            into.Add(down ? InputEvent.KeyDown(frame, k) : InputEvent.KeyUp(frame, k));
        }
        int ch;
        typed.Clear();
        while ((ch = Raylib.GetCharPressed()) != 0)
            if (ch >= 32 && ch != 127 && ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) typed.Append(char.ConvertFromUtf32(ch));
        if (typed.Length > 0) into.Add(InputEvent.Text(frame, typed.ToString()));
    }

    void Mouse(int frame, List<InputEvent> into)
    {
        var p = Raylib.GetMousePosition();
        if (p != lastMouse)
        {
            lastMouse = p;
            into.Add(InputEvent.MouseMove(frame, p.X, p.Y));
        }
        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            if (down == mouseHeld[b]) continue;
            mouseHeld[b] = down;
            into.Add(down ? InputEvent.MouseDown(frame, b) : InputEvent.MouseUp(frame, b));
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) into.Add(InputEvent.Scroll(frame, wheel));
    }

    void Gamepad(int frame, float dt, List<InputEvent> into)
    {
        const int pad = 0;
        bool present = Raylib.IsGamepadAvailable(pad);
        for (int i = 0; i < PadButtons.Length; i++)
        {
            bool down = present && Raylib.IsGamepadButtonDown(pad, PadButtons[i]);
            // the analogue triggers count as the shoulder buttons: right fires, left aims
            if (present && i == 4) down |= Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2) || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.5f;
            if (present && i == 5) down |= Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.5f;
            if (down == padHeld[i]) continue;
            padHeld[i] = down;
            var k = KeyCode.JoystickButton0 + i;
            into.Add(down ? InputEvent.KeyDown(frame, k) : InputEvent.KeyUp(frame, k));
        }

        if (present)
        {
            float lx = Dead(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
            float ly = Dead(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            float rx = Dead(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
            float ry = Dead(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight)) lx = 1f;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft)) lx = -1f;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp)) ly = -1f;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown)) ly = 1f;
            // sticks report y down; the engine's axes are y up
            axisNow[0] = Quantise(lx);
            axisNow[1] = Quantise(-ly);
            axisNow[2] = Quantise(rx * stickLookSpeed * dt);
            axisNow[3] = Quantise(-ry * stickLookSpeed * dt);
        }
        else Array.Clear(axisNow);

        for (int i = 0; i < AxisNames.Length; i++)
        {
            lastAxes.TryGetValue(AxisNames[i], out var before);
            if (axisNow[i] == before) continue;
            lastAxes[AxisNames[i]] = axisNow[i];
            into.Add(InputEvent.Axis(frame, AxisNames[i], axisNow[i]));
        }
    }

    float Dead(float v)
    {
        float a = MathF.Abs(v);
        if (a < stickDeadZone) return 0f;
        // rescale so the output still starts at 0 just outside the dead zone
        return MathF.Sign(v) * MathF.Min(1f, (a - stickDeadZone) / (1f - stickDeadZone));
    }

    // a little coarser than the stick's noise, so a resting stick does not fill a recording
    static float Quantise(float v) => MathF.Round(v * 100f) / 100f;
}
