/*
 * Translates key numbers between Raylib and the engine through a table built once, when the type
 * is first initialised. A slot is an index into that table, from 0 to Count - 1. RaylibInput keeps
 * its held state by slot and walks the slots each frame, while Slot goes from a raw Raylib key
 * back to its slot.
 */
using Raylib_cs;
using Saurian.Engine;

namespace Saurian.Desktop.Input;

/// <summary>Raylib's keyboard keys and the engine's key codes, side by side.</summary>
public static class KeyMap
{
    /// <summary>
    /// Must stay above SlotOfRaylib: static fields are initialised in written order, and
    /// BuildLookup reads this array.
    /// </summary>
    static readonly (KeyboardKey raylib, KeyCode engine)[] Pairs = Build();
    static readonly int[] SlotOfRaylib = BuildLookup();

    static (KeyboardKey, KeyCode)[] Build()
    {
        var l = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Pause, KeyCode.Pause), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide), (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            (KeyboardKey.KpSubtract, KeyCode.KeypadMinus), (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
        };
        // Relies on both enums numbering their digits consecutively, on the main row and the
        // keypad: i = 3 pairs the 3 key on both sides. The letters and F1 to F12 below work alike.
        for (int i = 0; i < 10; i++)
        {
            l.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            l.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 26; i++) l.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) l.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return l.ToArray();
    }

    static int[] BuildLookup()
    {
        // Indexed by Raylib key number, so a paired key must be below 512 or initialisation
        // throws.
        var t = new int[512];
        // Slot 0 is a real key, so unmapped entries need -1.
        Array.Fill(t, -1);
        for (int i = 0; i < Pairs.Length; i++) t[(int)Pairs[i].raylib] = i;
        return t;
    }

    public static int Count => Pairs.Length;
    /// <summary>
    /// The slot must be valid here and in Engine; the -1 that Slot returns for an unknown key
    /// throws, so test for it first.
    /// </summary>
    public static KeyboardKey Raylib(int slot) => Pairs[slot].raylib;
    public static KeyCode Engine(int slot) => Pairs[slot].engine;
    /// <summary>
    /// The range check lets any raw number be passed in; those outside the table give -1 like
    /// unmapped keys.
    /// </summary>
    public static int Slot(int raylibKey) => raylibKey >= 0 && raylibKey < SlotOfRaylib.Length ? SlotOfRaylib[raylibKey] : -1;

    public static KeyCode ToEngine(KeyboardKey k)
    {
        int s = Slot((int)k);
        return s < 0 ? KeyCode.None : Pairs[s].engine;
    }
}
