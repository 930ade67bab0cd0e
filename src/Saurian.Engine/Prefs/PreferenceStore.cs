using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Saurian.Engine;

/// <summary>
/// Typed key-value store of ints, floats and strings that survives restarts. Absent keys read as 0, 0.0
/// or "" unless the reader passes a default. Written atomically (temp file, flush, rename) soon after a
/// change and on quit; the previous good file is kept as a backup, and a damaged file is set aside as
/// "*.corrupt" and the backup used instead.
/// </summary>
public sealed class PreferenceStore
{
    public enum Kind { Int, Float, String }

    readonly record struct Entry(Kind kind, int i, float f, string s);

    public const string FileName = "prefs.json";
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly Runtime? rt;
    readonly string? directory;
    bool dirty;
    float sinceChange;

    /// <summary>Seconds after the first unsaved change before the store writes itself out.</summary>
    public float saveDelay = 0.5f;
    public int saveCount { get; private set; }

    public PreferenceStore(string? directory, Runtime? runtime = null)
    {
        this.directory = directory;
        rt = runtime;
        if (directory != null) Load();
    }

    public string? path => directory == null ? null : Path.Combine(directory, FileName);
    string? BackupPath => path == null ? null : path + ".bak";

    void Log(LogLevel level, string text)
    {
        if (rt != null) rt.Log(level, text);
        else Runtime.DefaultLog(level, text);
    }

    // --- reading ---------------------------------------------------------------------------

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!entries.TryGetValue(key, out var e)) return defaultValue;
        if (e.kind == Kind.Int) return e.i;
        Log(LogLevel.Warning, $"Preference '{key}' holds a {e.kind.ToString().ToLowerInvariant()}, not an int; using {defaultValue}");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!entries.TryGetValue(key, out var e)) return defaultValue;
        if (e.kind == Kind.Float) return e.f;
        Log(LogLevel.Warning, $"Preference '{key}' holds a {e.kind.ToString().ToLowerInvariant()}, not a float; using {defaultValue}");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!entries.TryGetValue(key, out var e)) return defaultValue;
        if (e.kind == Kind.String) return e.s;
        Log(LogLevel.Warning, $"Preference '{key}' holds a {e.kind.ToString().ToLowerInvariant()}, not a string; using \"{defaultValue}\"");
        return defaultValue;
    }

    public Kind? KindOf(string key) => entries.TryGetValue(key, out var e) ? e.kind : null;

    /// <summary>Every stored key with its type name and value as text, sorted by key.</summary>
    public IEnumerable<(string key, string type, string value)> Dump()
    {
        foreach (var kv in entries.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            var e = kv.Value;
            yield return e.kind switch
            {
                Kind.Int => (kv.Key, "int", e.i.ToString(CultureInfo.InvariantCulture)),
                Kind.Float => (kv.Key, "float", e.f.ToString("R", CultureInfo.InvariantCulture)),
                _ => (kv.Key, "string", e.s)
            };
        }
    }

    // --- writing ---------------------------------------------------------------------------

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, ""));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, ""));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key) { if (entries.Remove(key)) MarkDirty(); }
    public void DeleteAll() { entries.Clear(); MarkDirty(); }

    void Put(string key, Entry e)
    {
        if (entries.TryGetValue(key, out var old) && old == e) return;
        entries[key] = e;
        MarkDirty();
    }

    void MarkDirty()
    {
        if (!dirty) sinceChange = 0f;
        dirty = true;
    }

    public bool hasUnsavedChanges => dirty;

    internal void Tick(float dt)
    {
        if (!dirty || directory == null) return;
        sinceChange += dt;
        if (sinceChange >= saveDelay) Save();
    }

    /// <summary>Writes the store now (no-op without a data folder or changes).</summary>
    public void Save()
    {
        if (directory == null) { dirty = false; return; }
        if (!dirty && File.Exists(path)) return;
        try
        {
            Directory.CreateDirectory(directory);
            var text = Serialize();
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            if (File.Exists(path!))
            {
                // keep the last good copy before replacing it
                if (IsReadable(path!)) File.Copy(path!, BackupPath!, true);
            }
            File.Move(tmp, path!, true);
            dirty = false;
            saveCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log(LogLevel.Error, $"Could not save preferences to {path}: {ex.Message}");
            sinceChange = -2f; // retry a little later
        }
    }

    string Serialize()
    {
        var root = new JsonObject { ["format"] = 1 };
        var obj = new JsonObject();
        foreach (var kv in entries.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            var e = kv.Value;
            obj[kv.Key] = e.kind switch
            {
                Kind.Int => new JsonObject { ["type"] = "int", ["value"] = e.i },
                Kind.Float => new JsonObject { ["type"] = "float", ["value"] = JsonValue.Create(e.f) },
                _ => new JsonObject { ["type"] = "string", ["value"] = e.s }
            };
        }
        root["entries"] = obj;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    static bool IsReadable(string file)
    {
        try { return TryParse(File.ReadAllText(file), out _, out _); }
        catch { return false; }
    }

    void Load()
    {
        var p = path!;
        if (!File.Exists(p))
        {
            if (File.Exists(BackupPath!) && LoadFrom(BackupPath!, "backup")) { dirty = true; return; }
            return;
        }
        if (LoadFrom(p, "file")) return;
        try
        {
            var aside = p + ".corrupt";
            File.Move(p, aside, true);
            Log(LogLevel.Error, $"Preferences file {p} is damaged; kept it as {aside}");
        }
        catch (Exception ex) { Log(LogLevel.Error, $"Preferences file {p} is damaged and could not be moved aside: {ex.Message}"); }
        if (File.Exists(BackupPath!) && LoadFrom(BackupPath!, "backup"))
        {
            Log(LogLevel.Warning, $"Restored preferences from the backup {BackupPath}");
            dirty = true;
        }
        else
        {
            Log(LogLevel.Warning, "No usable preferences backup; starting with defaults");
        }
    }

    bool LoadFrom(string file, string what)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) { Log(LogLevel.Error, $"Could not read preferences {what} {file}: {ex.Message}"); return false; }
        if (!TryParse(text, out var parsed, out var skipped)) return false;
        entries.Clear();
        foreach (var kv in parsed) entries[kv.Key] = kv.Value;
        foreach (var key in skipped) Log(LogLevel.Warning, $"Preference '{key}' in {file} is unreadable; it reads as absent");
        return true;
    }

    static bool TryParse(string text, out Dictionary<string, Entry> result, out List<string> skipped)
    {
        result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        skipped = new List<string>();
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException) { return false; }
        if (root is not JsonObject ro || ro["entries"] is not JsonObject entriesNode) return false;
        foreach (var kv in entriesNode)
        {
            try
            {
                if (kv.Value is not JsonObject eo) { skipped.Add(kv.Key); continue; }
                var type = eo["type"]?.GetValue<string>();
                var v = eo["value"];
                if (v == null) { skipped.Add(kv.Key); continue; }
                switch (type)
                {
                    case "int":
                        result[kv.Key] = new Entry(Kind.Int, v.GetValue<int>(), 0f, ""); break;
                    case "float":
                        result[kv.Key] = new Entry(Kind.Float, 0, v.GetValue<float>(), ""); break;
                    case "string":
                        result[kv.Key] = new Entry(Kind.String, 0, 0f, v.GetValue<string>()); break;
                    default:
                        skipped.Add(kv.Key); break;
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
            {
                skipped.Add(kv.Key);
            }
        }
        return true;
    }
}
