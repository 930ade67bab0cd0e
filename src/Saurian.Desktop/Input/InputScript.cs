/*
 * Turns input events into lines of text and back, so a session can be written out and replayed.
 * Load reads a file and hands its text to Parse, which has TryParseLine build one InputEvent from
 * each line that is neither blank nor a comment. Format goes the other way, and HostInput calls it
 * for each event while a recorder is set. Parse returns the events sorted by frame, which
 * ScriptedInput relies on: it stops at the first event later than the current frame.
 */
using System.Globalization;
using System.Text;
using Saurian.Engine;

namespace Saurian.Desktop.Input;

/// <summary>
/// The kind decides which fields of InputEvent carry data. A new kind needs a case in TryParseLine,
/// in Format and in HostInput.Apply; without one in Format it is written as a comment line, which
/// Parse skips.
/// </summary>
public enum InputEventKind { KeyDown, KeyUp, MouseMove, MouseDown, MouseUp, Scroll, Touch, Text, Axis }
/// <summary>
/// Format writes these names in lower case and TryTouch matches them literally, so renaming a
/// member changes the text format.
/// </summary>
public enum TouchAction { Down, Move, Up }

/// <summary>
/// One input event at a frame. Positions are window pixels with the origin top-left, as a person
/// reads a screenshot; the host turns them round for the engine.
/// </summary>
public readonly record struct InputEvent(int frame, InputEventKind kind, KeyCode key = KeyCode.None, int index = 0,
    float x = 0f, float y = 0f, float value = 0f, TouchAction touch = TouchAction.Down, string text = "")
{
    /// <summary>
    /// Each factory sets the fields its kind uses and leaves the others at their defaults.
    /// </summary>
    public static InputEvent KeyDown(int f, KeyCode k) => new(f, InputEventKind.KeyDown, k);
    public static InputEvent KeyUp(int f, KeyCode k) => new(f, InputEventKind.KeyUp, k);
    public static InputEvent MouseMove(int f, float x, float y) => new(f, InputEventKind.MouseMove, x: x, y: y);
    public static InputEvent MouseDown(int f, int b) => new(f, InputEventKind.MouseDown, index: b);
    public static InputEvent MouseUp(int f, int b) => new(f, InputEventKind.MouseUp, index: b);
    public static InputEvent Scroll(int f, float d) => new(f, InputEventKind.Scroll, value: d);
    public static InputEvent Touch(int f, int id, TouchAction a, float x, float y) => new(f, InputEventKind.Touch, index: id, x: x, y: y, touch: a);
    public static InputEvent Text(int f, string s) => new(f, InputEventKind.Text, text: s);
    /// <summary>
    /// The axis name travels in the text field, which HostInput uses as the key of its axis table.
    /// </summary>
    public static InputEvent Axis(int f, string name, float v) => new(f, InputEventKind.Axis, text: name, value: v);
}

/// <summary>
/// The text format of input scripts and recordings: one event a line, "FRAME EVENT ARGS", with
/// "#" comments and blank lines allowed. Frames count from 1, the first frame of the first scene.
/// </summary>
public static class InputScript
{
    /// <summary>
    /// Short names tried before the enum's own, so "Up" gives UpArrow; case does not matter.
    /// </summary>
    static readonly Dictionary<string, KeyCode> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape, ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow,
        ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow,
    };

    public static bool TryParseKey(string name, out KeyCode key)
    {
        if (Aliases.TryGetValue(name, out key)) return true;
        // names only: a number would parse as any value of the enum
        if (name.Length > 0 && !char.IsAsciiDigit(name[0]) && name[0] != '-'
            && Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && key != KeyCode.None) return true;
        // Enum.TryParse may already have written a value that a later test refused, so the result
        // is reset before reporting failure.
        key = KeyCode.None;
        return false;
    }

    /// <summary>
    /// Parse errors quote just the file name, not the whole path; errors from reading the file
    /// reach the caller as they are.
    /// </summary>
    public static List<InputEvent> Load(string path)
    {
        return Parse(File.ReadAllText(path), Path.GetFileName(path));
    }

    /// <summary>Parses a whole script; throws <see cref="FormatException"/> naming the line that is wrong.</summary>
    public static List<InputEvent> Parse(string text, string sourceName = "script")
    {
        var list = new List<InputEvent>();
        using var reader = new StringReader(text);
        int lineNo = 0;
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            // Blank and comment lines count too, so the number in an error matches what a text
            // editor shows.
            lineNo++;
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            // Gets the untrimmed line, because spaces at the end of a text event are part of what
            // is typed.
            if (!TryParseLine(line, out var ev, out var why))
                throw new FormatException($"{sourceName} line {lineNo}: {why}: \"{trimmed}\"");
            list.Add(ev);
        }
        // stable: events of one frame keep their written order
        return list.Select((e, i) => (e, i)).OrderBy(p => p.e.frame).ThenBy(p => p.i).Select(p => p.e).ToList();
    }

    /// <summary>
    /// On false, why holds the reason and ev stays at its default; on true, why is empty. Event
    /// names are case-sensitive.
    /// </summary>
    static bool TryParseLine(string line, out InputEvent ev, out string why)
    {
        ev = default;
        var t = line.TrimStart();
        // Only a space separates the fields. With a tab after the frame, as in "5[tab]key_down A",
        // the first field becomes "5[tab]key_down" and fails as a number.
        int sp = t.IndexOf(' ');
        if (sp < 0) { why = "expected FRAME EVENT ARGS"; return false; }
        // NumberStyles.None admits digits alone, so a sign, a decimal point or inner blanks fail,
        // as does a number too large for an int.
        if (!int.TryParse(t[..sp], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        { why = "the frame must be a whole number from 1"; return false; }
        t = t[(sp + 1)..].TrimStart();
        sp = t.IndexOf(' ');
        // An event without arguments still gets its name, so "5 scroll" reaches the scroll case
        // and fails with that case's own message.
        string name = sp < 0 ? t.TrimEnd() : t[..sp];
        string rest = sp < 0 ? "" : t[(sp + 1)..];
        if (name == "text")
        {
            // the rest of the line verbatim, spaces included
            if (rest.Length == 0) { why = "text needs something to type"; return false; }
            // Just one space after the event name is the separator: "5 text" followed by two
            // spaces and "hi" types " hi", with one leading space.
            ev = InputEvent.Text(frame, Unescape(rest));
            why = "";
            return true;
        }
        // Empty entries are dropped, so extra spaces between arguments do no harm.
        var a = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        why = "";
        switch (name)
        {
            case "key_down":
            case "key_up":
                if (a.Length != 1 || !TryParseKey(a[0], out var key)) { why = $"{name} needs one key name such as Space, A, Return, LeftShift"; return false; }
                ev = name == "key_down" ? InputEvent.KeyDown(frame, key) : InputEvent.KeyUp(frame, key);
                return true;
            case "mouse_move":
                if (a.Length != 2 || !TryNum(a[0], out var mx) || !TryNum(a[1], out var my)) { why = "mouse_move needs X Y"; return false; }
                ev = InputEvent.MouseMove(frame, mx, my);
                return true;
            case "mouse_down":
            case "mouse_up":
                // Testing the upper bound is enough, since NumberStyles.None has already refused a
                // minus sign.
                if (a.Length != 1 || !int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out var b) || b > 2)
                { why = $"{name} needs a button 0 (left), 1 (right) or 2 (middle)"; return false; }
                ev = name == "mouse_down" ? InputEvent.MouseDown(frame, b) : InputEvent.MouseUp(frame, b);
                return true;
            case "scroll":
                if (a.Length != 1 || !TryNum(a[0], out var d)) { why = "scroll needs an amount"; return false; }
                ev = InputEvent.Scroll(frame, d);
                return true;
            case "touch":
                if (a.Length != 4 || !int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id < 1
                    || !TryTouch(a[1], out var act) || !TryNum(a[2], out var tx) || !TryNum(a[3], out var ty))
                { why = "touch needs ID (from 1; 0 is the mouse) down|move|up X Y"; return false; }
                ev = InputEvent.Touch(frame, id, act, tx, ty);
                return true;
            case "axis":
                if (a.Length < 2 || !TryNum(a[^1], out var av)) { why = "axis needs NAME VALUE"; return false; }
                // The last argument is the value and those before it form the name, so "5 axis
                // Mouse X 0.5" sets "Mouse X" to 0.5. Names with single spaces therefore need no
                // quoting.
                ev = InputEvent.Axis(frame, string.Join(' ', a[..^1]), av);
                return true;
            default:
                why = $"unknown event '{name}'";
                return false;
        }
    }

    /// <summary>
    /// The invariant culture makes the point the decimal sign on any machine. The finite test keeps
    /// out NaN, infinity and numbers too large for a float, such as 1e40.
    /// </summary>
    static bool TryNum(string s, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static bool TryTouch(string s, out TouchAction a)
    {
        switch (s)
        {
            case "down": a = TouchAction.Down; return true;
            case "move": a = TouchAction.Move; return true;
            case "up": a = TouchAction.Up; return true;
            default: a = default; return false;
        }
    }

    /// <summary>
    /// Keeps at most three decimals and no exponent: 0.12345 becomes "0.123" and 2 becomes "2". A
    /// replayed value can thus differ slightly from the recorded one.
    /// </summary>
    static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The line for one event, in the same format <see cref="Parse"/> reads.</summary>
    public static string Format(in InputEvent e)
    {
        string f = e.frame.ToString(CultureInfo.InvariantCulture);
        return e.kind switch
        {
            InputEventKind.KeyDown => $"{f} key_down {e.key}",
            InputEventKind.KeyUp => $"{f} key_up {e.key}",
            InputEventKind.MouseMove => $"{f} mouse_move {Num(e.x)} {Num(e.y)}",
            InputEventKind.MouseDown => $"{f} mouse_down {e.index}",
            InputEventKind.MouseUp => $"{f} mouse_up {e.index}",
            InputEventKind.Scroll => $"{f} scroll {Num(e.value)}",
            InputEventKind.Touch => $"{f} touch {e.index} {e.touch.ToString().ToLowerInvariant()} {Num(e.x)} {Num(e.y)}",
            InputEventKind.Text => $"{f} text {Escape(e.text)}",
            InputEventKind.Axis => $"{f} axis {e.text} {Num(e.value)}",
            _ => $"# {f} unknown event"
        };
    }

    // Typed text keeps its spaces; only a backslash and line breaks need escaping to stay on one line.
    static string Escape(string s)
    {
        if (s.IndexOfAny(new[] { '\\', '\n', '\r' }) < 0) return s;
        var sb = new StringBuilder(s.Length + 4);
        // The backslash is doubled so that a typed backslash followed by n is not read back as a
        // line break.
        foreach (var c in s)
            sb.Append(c switch { '\\' => "\\\\", '\n' => "\\n", '\r' => "\\r", _ => c.ToString() });
        return sb.ToString();
    }

    /// <summary>
    /// Undoes Escape, and also accepts hand-written text: a backslash before any other character is
    /// dropped, so "\q" gives "q", and a lone one at the end is kept.
    /// </summary>
    static string Unescape(string s)
    {
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\\' && i + 1 < s.Length)
            {
                // Moves past the escaped character too, so the second backslash of a pair cannot
                // start another escape.
                char n = s[++i];
                sb.Append(n switch { 'n' => '\n', 'r' => '\r', '\\' => '\\', _ => n });
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
