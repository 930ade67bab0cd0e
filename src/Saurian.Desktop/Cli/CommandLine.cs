/*
 * Reads the program's arguments from left to right into one options object and stops at the first
 * mistake with a message for the user. TryParse splits off an inline value, picks the option in a
 * switch and leaves the checking of values to the small Try methods, which report failure by
 * returning false. A case that finds a bad value sets a problem text, and the code after the
 * switch turns it into the error. Numbers are read with the invariant culture, so results do not
 * depend on the machine's language. Options that exclude each other are compared after the loop.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Saurian.Engine;

namespace Saurian.Desktop.Cli;

/// <summary>Turns the arguments into <see cref="HostOptions"/>, or says exactly what is wrong with them.</summary>
public static class CommandLine
{
    /// <summary>
    /// This text is separate from the switch in TryParse, so a new option has to be added to both.
    /// The 600 for --bench repeats HostOptions.DefaultBenchFrames and has to follow it.
    /// </summary>
    public const string Usage = """
Usage: Saurian.Desktop [options]

  --data-dir DIR          keep player data (preferences) in DIR
  --windowed WxH          window size in pixels (default 1280x720)
  --fullscreen            start in full screen (F11 or Alt+Enter toggles)
  --fixed-dt S            step the game by S seconds every frame (deterministic runs)
  --script FILE           replay timed input events from FILE; live input is ignored
  --record FILE           write the input of this run to FILE in the script format
  --screenshot FRAME:PATH save a PNG of frame FRAME to PATH (repeatable)
  --exit-after FRAMES     close after FRAMES frames
  --scene NAME            start in scene NAME instead of the first one
  --pref KEY=VALUE        set a preference before the first scene loads (repeatable);
                          whole numbers are ints, numbers with a point floats, the rest
                          strings; KEY:int=, KEY:float=, KEY:string= force the type
  --dump-prefs            print every stored preference (key, type, value) and exit
  --seed N                seed for the game's random numbers
  --fps N                 frame limit (0 = unlimited)
  --bench [FRAMES]        fly the camera through the scene for FRAMES frames (default 600)
                          without a frame limit and print frame-time statistics
  --autoplay              let the game play itself
  --services URL          use the services host at URL instead of starting the game's own
  --offline               play without any services (no network traffic)
  --autoplay-skill S      how well it plays: 0 (a beginner) .. 1 (flawless, the default),
                          or novice (0.2), median (0.5), expert (0.8); implies --autoplay
  --help                  show this text
""";

    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        // options and o are the same object, filled in as arguments are read. After a false result
        // it may be half filled, so callers should then use only error.
        options = new HostOptions();
        error = "";
        var o = options;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                int eq = arg.IndexOf('=');
                // Splits at the first '=', so --pref=name=3 gives --pref with the value name=3.
                // Requiring a position above 2 leaves --=x whole, and it ends up as an unknown
                // option.
                if (eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            }

            // the value of an option: "--opt=value" or the next argument
            bool Value(out string v)
            {
                // An inline value wins, even an empty one. Otherwise the next argument is consumed
                // by moving i, whatever it starts with, which is what lets --seed -5 work. Call
                // this at most once per option.
                if (inline != null) { v = inline; return true; }
                if (i + 1 < args.Count) { v = args[++i]; return true; }
                v = "";
                return false;
            }

            string? problem = null;
            string val;
            switch (arg)
            {
                case "--help":
                case "-h":
                    o.help = true; break;
                case "--data-dir":
                    if (!Value(out val) || val.Length == 0) problem = "needs a folder";
                    else o.dataDir = val;
                    break;
                case "--windowed":
                    // The size goes straight into the options, and a failed parse can leave zeros
                    // there; the false result that follows covers this.
                    if (!Value(out val) || !TryParseSize(val, out o.width, out o.height)) problem = "needs a size like 1280x720";
                    break;
                case "--fullscreen":
                    o.fullscreen = true; break;
                case "--fixed-dt":
                    // Zero is refused and 1 is allowed.
                    if (!Value(out val) || !TryFloat(val, out var dt) || dt <= 0f || dt > 1f) problem = "needs seconds between 0 and 1, like 0.0166667";
                    else o.fixedDt = dt;
                    break;
                case "--script":
                    if (!Value(out val) || val.Length == 0) problem = "needs a file";
                    else o.scriptPath = val;
                    break;
                case "--record":
                    if (!Value(out val) || val.Length == 0) problem = "needs a file";
                    else o.recordPath = val;
                    break;
                case "--screenshot":
                    if (!Value(out val) || !TryParseShot(val, out var frame, out var path)) problem = "needs FRAME:PATH with a frame from 1 and a .png path";
                    else o.screenshots.Add((frame, path));
                    break;
                case "--exit-after":
                    if (!Value(out val) || !TryInt(val, out var n) || n < 1) problem = "needs a number of frames from 1";
                    else o.exitAfter = n;
                    break;
                case "--scene":
                    if (!Value(out val) || val.Length == 0) problem = "needs a scene name";
                    else o.scene = val;
                    break;
                case "--pref":
                    if (!Value(out val)) problem = "needs KEY=VALUE";
                    else if (!TryParsePref(val, out var pref, out var why)) problem = why;
                    else o.prefs.Add(pref);
                    break;
                case "--dump-prefs":
                    o.dumpPrefs = true; break;
                case "--seed":
                    if (!Value(out val) || !TryInt(val, out var seed)) problem = "needs a whole number";
                    else o.seed = seed;
                    break;
                case "--fps":
                    if (!Value(out val) || !TryInt(val, out var fps) || fps < 0) problem = "needs a frame rate (0 = unlimited)";
                    else o.fps = fps;
                    break;
                case "--bench":
                    // The default is set first, because the frame count is optional and the
                    // branches below only replace it.
                    o.benchFrames = HostOptions.DefaultBenchFrames;
                    if (inline != null)
                    {
                        if (!TryInt(inline, out var bf) || bf < 1) problem = "takes a number of frames from 1";
                        else o.benchFrames = bf;
                    }
                    else if (i + 1 < args.Count && (!args[i + 1].StartsWith('-') || WholeNumber.IsMatch(args[i + 1])))
                    {
                        if (!TryInt(args[i + 1], out var bf) || bf < 1) problem = "takes a number of frames from 1";
                        else { o.benchFrames = bf; i++; }
                    }
                    break;
                case "--autoplay":
                    o.autoplay = true; break;
                case "--services":
                    // TryBase only checks here; the address is kept as the user typed it.
                    if (!Value(out val) || !Saurian.Game.ServicesAddress.TryBase(val, out _)) problem = "needs an http(s) address like http://127.0.0.1:5080";
                    else o.servicesUrl = val;
                    break;
                case "--offline":
                    o.offline = true; break;
                case "--autoplay-skill":
                    if (!Value(out val) || !TryParseSkill(val, out var skill)) problem = "needs a skill from 0 to 1, or novice, median or expert";
                    else { o.autoplay = true; o.autoplaySkill = skill; }
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'";
                    return false;
            }
            // A flag's case has already run by now, so --offline=x is caught here, and so is
            // --offline= with nothing after it. A new option without a value must be listed in
            // IsFlag, or its inline value is silently dropped.
            if (problem == null && inline != null && IsFlag(arg)) problem = "takes no value";
            if (problem != null)
            {
                error = $"{arg} {problem}";
                return false;
            }
        }
        // Checked after the loop because the two options may come in either order.
        if (o.offline && o.servicesUrl != null)
        {
            error = "--offline and --services cannot be used together";
            return false;
        }
        return true;
    }

    /// <summary>A skill 0..1 as a number or one of the named levels.</summary>
    public static bool TryParseSkill(string text, out float skill)
    {
        // NaN marks text that is not one of the names, which are matched in lower case only. Such
        // text is then read as a number.
        skill = text switch { "novice" => 0.2f, "median" => 0.5f, "expert" => 0.8f, _ => float.NaN };
        if (!float.IsNaN(skill)) return true;
        // 0 and 1 are both allowed. The finite check turns away the text NaN, which float.TryParse
        // accepts.
        return float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out skill)
            && float.IsFinite(skill) && skill >= 0f && skill <= 1f;
    }

    /// <summary>
    /// Tells whether text looks like a whole number, whatever its size. TryInt decides separately
    /// whether it fits, so 99999999999 can be reported as too large instead of passing for a
    /// string.
    /// </summary>
    static readonly Regex WholeNumber = new(@"^[+-]?[0-9]+$", RegexOptions.CultureInvariant);
    /// <summary>
    /// Needs a point and at least one digit: 1.5, 1. and .5 match, while 15 and 1e3 do not.
    /// </summary>
    static readonly Regex DecimalNumber = new(@"^[+-]?([0-9]+\.[0-9]*|\.[0-9]+)$", RegexOptions.CultureInvariant);

    static bool IsFlag(string arg) => arg is "--help" or "-h" or "--fullscreen" or "--dump-prefs" or "--autoplay" or "--offline";

    /// <summary>
    /// Accepts a sign and digits only; spaces and thousands separators fail.
    /// </summary>
    static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// Exponents are accepted, so 1e3 is 1000. Text that parses to NaN or infinity is refused.
    /// </summary>
    static bool TryFloat(string s, out float v)
        => float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out v)
           && float.IsFinite(v);

    /// <summary>
    /// Both numbers must be plain digits from 64 to 16384, ends included, with one x or X between
    /// them. 1280x720 passes; 1280x, 32x32 and -800x600 fail. After a false result w and h may
    /// still hold what was read.
    /// </summary>
    public static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
               && w >= 64 && h >= 64 && w <= 16384 && h <= 16384;
    }

    static bool TryParseShot(string s, out int frame, out string path)
    {
        frame = 0;
        path = "";
        // The first colon ends the frame number, so the path may contain more of them:
        // 3:C:\out.png gives frame 3 and C:\out.png. Position 0 means that the frame is missing.
        int c = s.IndexOf(':');
        if (c <= 0) return false;
        if (!int.TryParse(s[..c], NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1) return false;
        path = s[(c + 1)..];
        // The length check refuses a bare .png, which has no name before the extension.
        return path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && path.Length > 4;
    }

    /// <summary>KEY=VALUE with the type guessed from the value, or forced by KEY:int=, KEY:float=, KEY:string=.</summary>
    public static bool TryParsePref(string s, out PrefAssignment pref, out string error)
    {
        pref = default;
        error = "";
        // Only the first '=' separates key and value, so the value may contain others or be empty.
        int eq = s.IndexOf('=');
        if (eq < 0) { error = $"needs KEY=VALUE, got '{s}'"; return false; }
        string key = s[..eq], value = s[(eq + 1)..];
        PreferenceStore.Kind? forced = null;
        foreach (var (suffix, kind) in new[] { (":int", PreferenceStore.Kind.Int), (":float", PreferenceStore.Kind.Float), (":string", PreferenceStore.Kind.String) })
            if (key.EndsWith(suffix, StringComparison.Ordinal)) { forced = kind; key = key[..^suffix.Length]; break; }
        // Comes after the suffix is cut off, so that :int=5 is refused as well as =5.
        if (key.Length == 0) { error = $"needs a key before '=' in '{s}'"; return false; }

        // Both readings are tried up front; the branches below choose one and leave the unused
        // slots of the assignment at zero or empty.
        bool isInt = TryInt(value, out var iv);
        bool isFloat = TryFloat(value, out var fv);
        // A forced type is final: name:float=3 gives the float 3, and name:int=3.5 is an error.
        // With no suffix forced is null, no case matches and the type is guessed below.
        switch (forced)
        {
            case PreferenceStore.Kind.Int:
                if (!isInt) { error = $"{key}: '{value}' is not a whole number that fits an int"; return false; }
                pref = new PrefAssignment(key, PreferenceStore.Kind.Int, iv, 0f, "");
                return true;
            case PreferenceStore.Kind.Float:
                if (!isFloat) { error = $"{key}: '{value}' is not a number"; return false; }
                pref = new PrefAssignment(key, PreferenceStore.Kind.Float, 0, fv, "");
                return true;
            case PreferenceStore.Kind.String:
                pref = new PrefAssignment(key, PreferenceStore.Kind.String, 0, 0f, value);
                return true;
        }
        // Without a suffix 3 becomes an int, 3.0 a float, and 3e2 or abc a string. A whole number
        // too large for an int is an error, so it does not quietly change type.
        if (WholeNumber.IsMatch(value))
        {
            if (!isInt) { error = $"{key}: {value} does not fit an int (use {key}:string= to keep it as text)"; return false; }
            pref = new PrefAssignment(key, PreferenceStore.Kind.Int, iv, 0f, "");
        }
        else if (DecimalNumber.IsMatch(value) && isFloat)
            pref = new PrefAssignment(key, PreferenceStore.Kind.Float, 0, fv, "");
        else
            pref = new PrefAssignment(key, PreferenceStore.Kind.String, 0, 0f, value);
        return true;
    }
}
