using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Saurian.Engine;

/// <summary>One stored value: typed, or kept as the JSON it was found as when it could not be read.</summary>
internal readonly record struct PrefEntry(PreferenceStore.Kind kind, int i, float f, string s, string? raw = null)
{
    public bool unreadable => raw != null;
    public static PrefEntry Unreadable(string raw) => new(PreferenceStore.Kind.String, 0, 0f, "", raw);
}

/// <summary>
/// The file format: <c>{"format": 1, "entries": {KEY: {"type": "int"|"float"|"string", "value": V}}}</c>.
/// Entries that cannot be read stay as their JSON text and are written back as they were; members of
/// the root we do not know are kept the same way, so a newer or older build loses nothing through us.
/// </summary>
internal static class PreferenceFile
{
    public const string KeptMember = "kept";

    public sealed class Parsed
    {
        public readonly Dictionary<string, PrefEntry> entries = new(StringComparer.Ordinal);
        /// <summary>Key and why it could not be read, in file order.</summary>
        public readonly List<(string key, string why)> unreadable = new();
        /// <summary>Values set aside earlier (an unreadable value the game has since replaced).</summary>
        public readonly Dictionary<string, string> kept = new(StringComparer.Ordinal);
        /// <summary>Root members other than format, entries and kept, as JSON text.</summary>
        public readonly List<(string name, string raw)> extra = new();
        public int readable;
        internal readonly List<(string key, string raw)> pendingKept = new();
    }

    /// <summary>The key itself, or the key with "#2", "#3" ... when that name is taken.</summary>
    public static string FreeName(IReadOnlyDictionary<string, string> taken, string key)
    {
        string name = key;
        for (int n = 2; taken.ContainsKey(name); n++) name = key + "#" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    static bool IsOutOfRangeFloat(JsonElement el)
        => el.ValueKind == JsonValueKind.Object
           && el.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == "float"
           && el.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.Number
           && (!v.TryGetDouble(out var d) || !float.IsFinite((float)d));

    static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false,
        MaxDepth = 64,
    };

    /// <summary>
    /// Reads a store. Null with <paramref name="why"/> when the text is not one: not JSON, a duplicate
    /// key anywhere, the wrong shape, or entries of which none can be read.
    /// </summary>
    public static Parsed? Parse(ReadOnlyMemory<byte> bytes, out string why, bool requireReadable = true)
    {
        why = "";
        try
        {
            var span = bytes.Span;
            // a UTF-8 byte order mark is not part of the JSON
            if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) bytes = bytes[3..];
            using var doc = JsonDocument.Parse(bytes, Options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { why = $"the top level is {Describe(root.ValueKind)}, not an object"; return null; }
            if (!root.TryGetProperty("entries", out var entries)) { why = "it has no \"entries\""; return null; }
            if (entries.ValueKind != JsonValueKind.Object) { why = $"\"entries\" is {Describe(entries.ValueKind)}, not an object"; return null; }
            var p = new Parsed();
            int count = 0;
            foreach (var m in entries.EnumerateObject())
            {
                count++;
                if (TryRead(m.Value, out var e, out var bad)) { p.entries[m.Name] = e; p.readable++; continue; }
                p.unreadable.Add((m.Name, bad));
                // the build before this one loads a float beyond range as infinity and then cannot save:
                // such a value is kept outside the entries, where that build does not look
                if (IsOutOfRangeFloat(m.Value)) p.pendingKept.Add((m.Name, m.Value.GetRawText()));
                else p.entries[m.Name] = PrefEntry.Unreadable(m.Value.GetRawText());
            }
            if (requireReadable && count > 0 && p.readable == 0) { why = $"none of its {count} entries can be read"; return null; }
            foreach (var m in root.EnumerateObject())
            {
                if (m.Name is "format" or "entries") continue;
                if (m.Name == KeptMember && m.Value.ValueKind == JsonValueKind.Object)
                {
                    foreach (var k in m.Value.EnumerateObject()) p.kept[k.Name] = k.Value.GetRawText();
                    continue;
                }
                p.extra.Add((m.Name, m.Value.GetRawText()));
            }
            foreach (var (key, raw) in p.pendingKept) p.kept[FreeName(p.kept, key)] = raw;
            return p;
        }
        catch (Exception e)
        {
            // whatever the parser throws, the file is not a store we can use
            why = e is JsonException ? "it is not valid JSON (" + FirstLine(e.Message) + ")" : $"it could not be parsed ({e.GetType().Name}: {FirstLine(e.Message)})";
            return null;
        }
    }

    static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return (n < 0 ? s : s[..n]).Trim();
    }

    static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "something else",
    };

    const NumberStyles Numeric = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    /// <summary>An entry as its type says, taking a value that converts without loss (4321.0 or "4321" for an int).</summary>
    static bool TryRead(JsonElement el, out PrefEntry entry, out string why)
    {
        entry = default;
        if (el.ValueKind != JsonValueKind.Object) { why = $"it is {Describe(el.ValueKind)}, not an entry"; return false; }
        string? type = el.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        if (type == null) { why = "it has no type"; return false; }
        if (!el.TryGetProperty("value", out var v)) { why = "it has no value"; return false; }
        switch (type)
        {
            case "int":
                if (TryInt(v, out int i)) { entry = new PrefEntry(PreferenceStore.Kind.Int, i, 0f, ""); why = ""; return true; }
                why = $"{Short(v)} is not a whole number that fits an int";
                return false;
            case "float":
                if (TryFloat(v, out float f)) { entry = new PrefEntry(PreferenceStore.Kind.Float, 0, f, ""); why = ""; return true; }
                why = $"{Short(v)} is not a finite float";
                return false;
            case "string":
                switch (v.ValueKind)
                {
                    case JsonValueKind.String:
                        string? s;
                        try { s = v.GetString(); }
                        catch (InvalidOperationException) { why = "its text is not valid Unicode"; return false; }
                        entry = new PrefEntry(PreferenceStore.Kind.String, 0, 0f, s ?? "");
                        why = "";
                        return true;
                    case JsonValueKind.Number:
                        entry = new PrefEntry(PreferenceStore.Kind.String, 0, 0f, v.GetRawText()); why = ""; return true;
                    case JsonValueKind.True:
                    case JsonValueKind.False:
                        // booleans stored as text are "true" and "false"
                        entry = new PrefEntry(PreferenceStore.Kind.String, 0, 0f, v.ValueKind == JsonValueKind.True ? "true" : "false"); why = ""; return true;
                }
                why = $"{Short(v)} is not text";
                return false;
            default:
                why = $"its type \"{Clip(type)}\" is unknown";
                return false;
        }
    }

    static bool TryInt(JsonElement v, out int i)
    {
        i = 0;
        decimal d;
        if (v.ValueKind == JsonValueKind.Number) { if (v.TryGetInt32(out i)) return true; if (!v.TryGetDecimal(out d)) return false; }
        else if (v.ValueKind == JsonValueKind.String)
        {
            string? s;
            try { s = v.GetString(); } catch (InvalidOperationException) { return false; }
            if (s == null || !decimal.TryParse(s, Numeric, CultureInfo.InvariantCulture, out d)) return false;
        }
        else return false;
        if (d != decimal.Truncate(d) || d < int.MinValue || d > int.MaxValue) return false;
        i = (int)d;
        return true;
    }

    static bool TryFloat(JsonElement v, out float f)
    {
        f = 0f;
        double d;
        if (v.ValueKind == JsonValueKind.Number) { if (!v.TryGetDouble(out d)) return false; }
        else if (v.ValueKind == JsonValueKind.String)
        {
            string? s;
            try { s = v.GetString(); } catch (InvalidOperationException) { return false; }
            if (s == null || !double.TryParse(s, Numeric, CultureInfo.InvariantCulture, out d)) return false;
        }
        else return false;
        f = (float)d;
        return float.IsFinite(f);
    }

    static string Short(JsonElement v) => Clip(v.GetRawText());
    static string Clip(string s) => s.Length <= 40 ? s : s[..37] + "...";

    // --- writing ---------------------------------------------------------------------------

    /// <summary>
    /// Writes the store as indented JSON. Nothing here can throw on a stored value: floats are finite
    /// (the store refuses others), text is escaped by hand (no length limit; a lone surrogate becomes U+FFFD)
    /// and kept values are the JSON they were read as.
    /// </summary>
    public static void Write(TextWriter w, IReadOnlyList<KeyValuePair<string, PrefEntry>> entries,
        IReadOnlyDictionary<string, string> kept, IReadOnlyList<(string name, string raw)> extra)
    {
        w.Write("{\n  \"format\": 1,\n  \"entries\": {");
        bool first = true;
        foreach (var kv in entries)
        {
            var e = kv.Value;
            if (e.kind == PreferenceStore.Kind.Float && !e.unreadable && !float.IsFinite(e.f)) continue;
            w.Write(first ? "\n    " : ",\n    ");
            first = false;
            WriteString(w, kv.Key);
            w.Write(": ");
            if (e.unreadable) { w.Write(e.raw); continue; }
            switch (e.kind)
            {
                case PreferenceStore.Kind.Int:
                    w.Write("{\n      \"type\": \"int\",\n      \"value\": ");
                    w.Write(e.i.ToString(CultureInfo.InvariantCulture));
                    break;
                case PreferenceStore.Kind.Float:
                    w.Write("{\n      \"type\": \"float\",\n      \"value\": ");
                    w.Write(e.f.ToString("R", CultureInfo.InvariantCulture));
                    break;
                default:
                    w.Write("{\n      \"type\": \"string\",\n      \"value\": ");
                    WriteString(w, e.s);
                    break;
            }
            w.Write("\n    }");
        }
        w.Write(first ? "}" : "\n  }");
        if (kept.Count > 0)
        {
            w.Write(",\n  ");
            WriteString(w, KeptMember);
            w.Write(": {");
            bool f2 = true;
            foreach (var kv in kept.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.Write(f2 ? "\n    " : ",\n    ");
                f2 = false;
                WriteString(w, kv.Key);
                w.Write(": ");
                w.Write(kv.Value);
            }
            w.Write("\n  }");
        }
        foreach (var (name, raw) in extra)
        {
            w.Write(",\n  ");
            WriteString(w, name);
            w.Write(": ");
            w.Write(raw);
        }
        w.Write("\n}\n");
    }

    static void WriteString(TextWriter w, string s)
    {
        w.Write('"');
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= 0x20 && c < 0x7F && c != '"' && c != '\\') continue;
            if (i > start) w.Write(s.AsSpan(start, i - start));
            start = i + 1;
            switch (c)
            {
                case '"': w.Write("\\\""); break;
                case '\\': w.Write("\\\\"); break;
                case '\n': w.Write("\\n"); break;
                case '\r': w.Write("\\r"); break;
                case '\t': w.Write("\\t"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                    {
                        Escape(w, c);
                        Escape(w, s[++i]);
                        start = i + 1;
                    }
                    else Escape(w, char.IsSurrogate(c) ? '\uFFFD' : c);
                    break;
            }
        }
        if (start < s.Length) w.Write(s.AsSpan(start));
        w.Write('"');
    }

    static void Escape(TextWriter w, char c)
    {
        w.Write("\\u");
        w.Write(((int)c).ToString("X4", CultureInfo.InvariantCulture));
    }

    public static byte[] ToBytes(IReadOnlyList<KeyValuePair<string, PrefEntry>> entries, IReadOnlyDictionary<string, string> kept, IReadOnlyList<(string, string)> extra)
    {
        var sw = new StringWriter(CultureInfo.InvariantCulture);
        Write(sw, entries, kept, extra);
        return new UTF8Encoding(false).GetBytes(sw.ToString());
    }
}
