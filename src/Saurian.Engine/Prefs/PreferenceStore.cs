using System.Globalization;

namespace Saurian.Engine;

/// <summary>
/// Typed key-value store of ints, floats and strings that survives restarts. Absent keys read as 0, 0.0
/// or "" unless the reader passes a default. Written soon after a change and on quit through a flushed
/// temporary file and a rename; the previous good file is kept as a backup. The store never drops what
/// it cannot read: an unreadable entry reads as absent and is written back as it was, and a file that is
/// not a store is kept aside under a name of its own while the backup is tried. When saving fails the
/// changes stay in memory, <see cref="saveProblem"/> says why, and saving is retried ever less often.
/// </summary>
public sealed class PreferenceStore
{
    public enum Kind { Int, Float, String }

    public const string FileName = "prefs.json";
    /// <summary>Damaged copies kept of each file (".corrupt-" and the time they were set aside).</summary>
    public const int DamagedCopiesKept = PreferenceDisk.DamagedCopiesKept;
    const float FirstRetry = 1f, LongestRetry = 30f;

    readonly Dictionary<string, PrefEntry> entries = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> kept = new(StringComparer.Ordinal);
    List<(string name, string raw)> extra = new();
    readonly HashSet<string> wrongKindLogged = new(StringComparer.Ordinal);
    readonly List<string> damagedCopies = new();
    readonly Runtime? rt;
    readonly string? directory;
    readonly bool background;
    bool dirty;
    long version;
    float sinceChange;
    float retryDelay = FirstRetry;
    bool backupBlocked; // a damaged backup could not be moved aside: it is not written over
    Task<PreferenceDisk.Outcome>? pending;
    string? notice;

    /// <summary>Seconds after the first unsaved change before the store writes itself out.</summary>
    public float saveDelay = 0.5f;
    public int saveCount { get; private set; }

    /// <summary>Null while saving works; otherwise a short reason for the player, such as "the disk is full".</summary>
    public string? saveProblem { get; private set; }

    /// <summary>The store reads its folder but never writes to it (another game holds the folder).</summary>
    public bool readOnly { get; }

    /// <summary>Damaged files this store set aside when it opened, where they are now.</summary>
    public IReadOnlyList<string> setAside => damagedCopies;

    /// <param name="directory">Data folder; null keeps everything in memory.</param>
    /// <param name="readOnly">Read the folder, never write to it, not even to set a damaged file aside.</param>
    /// <param name="saveInBackground">Write from a snapshot on a worker thread so a frame never waits for the disk.</param>
    public PreferenceStore(string? directory, Runtime? runtime = null, bool readOnly = false, bool saveInBackground = false)
    {
        this.directory = directory;
        rt = runtime;
        this.readOnly = readOnly && directory != null;
        background = saveInBackground;
        if (directory == null) return;
        Load();
        if (this.readOnly) saveProblem = "another game is using the data folder";
        else if (PreferenceDisk.Probe(directory) is string why) Problem(why, $"the data folder {directory} cannot be written");
    }

    public string? path => directory == null ? null : Path.Combine(directory, FileName);
    string? BackupPath => path == null ? null : path + ".bak";

    void Log(LogLevel level, string text)
    {
        if (rt != null) rt.Log(level, text);
        else Runtime.DefaultLog(level, text);
    }

    // --- reading ---------------------------------------------------------------------------

    /// <summary>True for a stored value; an entry that could not be read counts as absent.</summary>
    public bool HasKey(string key) => entries.TryGetValue(key, out var e) && !e.unreadable;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!entries.TryGetValue(key, out var e) || e.unreadable) return defaultValue;
        if (e.kind == Kind.Int) return e.i;
        WrongKind(key, e.kind, "an int", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!entries.TryGetValue(key, out var e) || e.unreadable) return defaultValue;
        if (e.kind == Kind.Float) return e.f;
        WrongKind(key, e.kind, "a float", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!entries.TryGetValue(key, out var e) || e.unreadable) return defaultValue;
        if (e.kind == Kind.String) return e.s;
        WrongKind(key, e.kind, "a string", $"\"{defaultValue}\"");
        return defaultValue;
    }

    // once per key and asked-for type: a reader every frame must not flood the log
    void WrongKind(string key, Kind kind, string wanted, string used)
    {
        if (!wrongKindLogged.Add(key + "\0" + wanted)) return;
        Log(LogLevel.Warning, $"Preference '{key}' holds a {kind.ToString().ToLowerInvariant()}, not {wanted}; using {used}");
    }

    public Kind? KindOf(string key) => entries.TryGetValue(key, out var e) && !e.unreadable ? e.kind : null;

    /// <summary>Every stored key with its type name and value as text, sorted by key; unreadable entries show their JSON.</summary>
    public IEnumerable<(string key, string type, string value)> Dump()
    {
        foreach (var kv in entries.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            var e = kv.Value;
            if (e.unreadable) { yield return (kv.Key, "unreadable", OneLine(e.raw!)); continue; }
            yield return e.kind switch
            {
                Kind.Int => (kv.Key, "int", e.i.ToString(CultureInfo.InvariantCulture)),
                Kind.Float => (kv.Key, "float", e.f.ToString("R", CultureInfo.InvariantCulture)),
                _ => (kv.Key, "string", e.s)
            };
        }
    }

    static string OneLine(string raw) => string.Join(' ', raw.Split(new[] { '\r', '\n' }, StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()));

    // --- writing ---------------------------------------------------------------------------

    public void SetInt(string key, int value) => Put(key, new PrefEntry(Kind.Int, value, 0f, ""));

    /// <summary>Infinity and NaN cannot be stored: the write is refused and the key keeps its value.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log(LogLevel.Warning, $"Preference '{key}': {value.ToString(CultureInfo.InvariantCulture)} cannot be stored; keeping the previous value");
            return;
        }
        Put(key, new PrefEntry(Kind.Float, 0, value, ""));
    }

    public void SetString(string key, string value) => Put(key, new PrefEntry(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (!entries.TryGetValue(key, out var old)) return;
        Keep(key, old);
        entries.Remove(key);
        MarkDirty();
    }

    public void DeleteAll()
    {
        foreach (var kv in entries) Keep(kv.Key, kv.Value);
        entries.Clear();
        MarkDirty();
    }

    void Put(string key, PrefEntry e)
    {
        if (entries.TryGetValue(key, out var old))
        {
            if (old == e) return;
            Keep(key, old);
        }
        entries[key] = e;
        MarkDirty();
    }

    // An unreadable value the game replaces is not thrown away: it moves to the file's "kept" part.
    void Keep(string key, PrefEntry old)
    {
        if (!old.unreadable) return;
        kept[PreferenceFile.FreeName(kept, key)] = old.raw!;
    }

    void MarkDirty()
    {
        if (!dirty) sinceChange = 0f;
        dirty = true;
        version++;
    }

    public bool hasUnsavedChanges => dirty;

    /// <summary>A write is running on the worker thread.</summary>
    public bool writeInFlight => pending != null;

    /// <summary>Seconds before the next attempt while saving fails; doubles with each failure up to half a minute.</summary>
    public float retryInterval => retryDelay;

    // apart from Tick: a lambda there would make Tick allocate its closure on every frame
    static Task<PreferenceDisk.Outcome> WriteInBackground(PreferenceDisk.Snapshot snap) => Task.Run(() => PreferenceDisk.Write(snap));

    internal void Tick(float dt)
    {
        if (pending != null)
        {
            if (!pending.IsCompleted) return;
            Finish();
        }
        if (directory == null || readOnly) return;
        sinceChange += dt;
        if (!dirty)
        {
            // nothing to write, but a folder that became writable again should stop the warning
            if (saveProblem != null && sinceChange >= retryDelay)
            {
                sinceChange = 0f;
                if (PreferenceDisk.Probe(directory) == null) Recovered();
                else retryDelay = MathF.Min(retryDelay * 2f, LongestRetry);
            }
            return;
        }
        if (sinceChange < (saveProblem == null ? saveDelay : retryDelay)) return;
        var snap = TakeSnapshot();
        if (background) pending = WriteInBackground(snap);
        else Apply(PreferenceDisk.Write(snap));
    }

    /// <summary>Writes the store now and waits for it, including any write already running (no-op without a data folder or changes).</summary>
    public void Save()
    {
        WaitForPendingWrite();
        if (directory == null) { dirty = false; return; }
        if (readOnly) return;
        if (!dirty && File.Exists(path)) return;
        Apply(PreferenceDisk.Write(TakeSnapshot()));
    }

    /// <summary>Blocks until a write running on the worker thread has finished and its outcome is taken in.</summary>
    public void WaitForPendingWrite()
    {
        if (pending == null) return;
        pending.Wait();
        Finish();
    }

    void Finish()
    {
        var t = pending!;
        pending = null;
        // the worker catches everything itself; a fault here would be a bug, still not a lost run
        Apply(t.IsCompletedSuccessfully ? t.Result
            : new PreferenceDisk.Outcome { version = -1, problem = "the data folder cannot be written", detail = t.Exception?.GetBaseException().Message });
    }

    PreferenceDisk.Snapshot TakeSnapshot() => new()
    {
        directory = directory!,
        entries = entries.OrderBy(k => k.Key, StringComparer.Ordinal).ToArray(),
        kept = new Dictionary<string, string>(kept, StringComparer.Ordinal),
        extra = new List<(string, string)>(extra),
        keepBackup = !backupBlocked || TryUnblockBackup(),
        version = version,
    };

    bool TryUnblockBackup()
    {
        var bak = BackupPath!;
        if (!File.Exists(bak)) { backupBlocked = false; return true; }
        var aside = PreferenceDisk.SetAside(bak, out _);
        if (aside == null) return false;
        damagedCopies.Add(aside);
        Log(LogLevel.Warning, $"The damaged preferences backup is now kept as {aside}");
        backupBlocked = false;
        return true;
    }

    void Apply(PreferenceDisk.Outcome o)
    {
        foreach (var n in o.notes) Log(LogLevel.Warning, n);
        sinceChange = 0f;
        if (o.problem == null)
        {
            saveCount++;
            if (o.version == version) dirty = false;
            if (saveProblem != null) Recovered();
            return;
        }
        bool already = saveProblem != null;
        Problem(o.problem, $"Could not save preferences to {path}: {o.detail}");
        retryDelay = already ? MathF.Min(retryDelay * 2f, LongestRetry) : FirstRetry;
    }

    void Problem(string reason, string logLine)
    {
        if (saveProblem == reason) return; // logged and shown already
        bool first = saveProblem == null;
        saveProblem = reason;
        Log(LogLevel.Error, $"{logLine}; changes are kept in memory and saving is retried");
        if (first) notice = $"Progress cannot be saved: {reason}.";
    }

    void Recovered()
    {
        Log(LogLevel.Info, $"Preferences can be saved again ({path})");
        saveProblem = null;
        retryDelay = FirstRetry;
    }

    /// <summary>A message for the player, handed out once: saving stopped working, or progress was reset.</summary>
    public string? TakeNotice()
    {
        var n = notice;
        notice = null;
        return n;
    }

    // --- loading ---------------------------------------------------------------------------

    void Load()
    {
        var p = path!;
        var bak = BackupPath!;
        if (Directory.Exists(p))
        {
            Log(LogLevel.Error, $"Preferences file {p} is a folder; reading the backup");
            if (!TryBackup(bak, mainGone: false)) Log(LogLevel.Warning, "No usable preferences backup; starting with defaults");
            return;
        }
        if (!File.Exists(p))
        {
            if (File.Exists(bak) && !TryBackup(bak, mainGone: true))
            {
                Log(LogLevel.Error, $"Preferences file {p} is missing and its backup is damaged; starting with defaults");
                notice = "Saved progress was damaged and could not be restored; starting afresh.";
            }
            return;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(p); }
        catch (Exception e)
        {
            // not read is not damaged: it stays as it is, and the write later will not go over it
            Log(LogLevel.Error, $"Could not read preferences file {p}: {e.Message}; reading the backup");
            if (!TryBackup(bak, mainGone: false)) Log(LogLevel.Warning, "No usable preferences backup; starting with defaults");
            return;
        }
        var parsed = PreferenceFile.Parse(bytes, out var why);
        if (parsed != null) { Take(parsed, p); return; }

        if (readOnly) Log(LogLevel.Error, $"Preferences file {p} is damaged ({why}); left as it is (read only)");
        else
        {
            var aside = PreferenceDisk.SetAside(p, out var moveWhy);
            if (aside != null)
            {
                damagedCopies.Add(aside);
                Log(LogLevel.Error, $"Preferences file {p} is damaged ({why}); kept it as {aside}");
            }
            else Log(LogLevel.Error, $"Preferences file {p} is damaged ({why}) and could not be moved aside ({moveWhy}); nothing will be written over it");
        }
        if (!TryBackup(bak, mainGone: false))
        {
            Log(LogLevel.Warning, "No usable preferences backup; starting with defaults");
            notice = "Saved progress was damaged and could not be restored; starting afresh.";
        }
    }

    bool TryBackup(string bak, bool mainGone)
    {
        if (!File.Exists(bak)) return false;
        string? why;
        try
        {
            var parsed = PreferenceFile.Parse(File.ReadAllBytes(bak), out why);
            if (parsed != null)
            {
                Take(parsed, bak);
                Log(LogLevel.Warning, mainGone ? $"Preferences file missing; restored the backup {bak}" : $"Restored preferences from the backup {bak}");
                dirty = true;
                version++;
                return true;
            }
        }
        catch (Exception e) { why = e.Message; }
        if (readOnly) { Log(LogLevel.Error, $"Preferences backup {bak} is damaged too ({why})"); return false; }
        var aside = PreferenceDisk.SetAside(bak, out var moveWhy);
        if (aside != null)
        {
            damagedCopies.Add(aside);
            Log(LogLevel.Error, $"Preferences backup {bak} is damaged ({why}); kept it as {aside}");
        }
        else
        {
            backupBlocked = true;
            Log(LogLevel.Error, $"Preferences backup {bak} is damaged ({why}) and could not be moved aside ({moveWhy}); it will not be written over");
        }
        return false;
    }

    void Take(PreferenceFile.Parsed parsed, string file)
    {
        entries.Clear();
        foreach (var kv in parsed.entries) entries[kv.Key] = kv.Value;
        kept.Clear();
        foreach (var kv in parsed.kept) kept[kv.Key] = kv.Value;
        extra = parsed.extra;
        foreach (var (key, why) in parsed.unreadable)
            Log(LogLevel.Warning, $"Preference '{key}' in {file} cannot be read ({why}); it reads as absent and is kept as it is");
    }

    /// <summary>True when the file is a preference store this build reads (for tools and tests).</summary>
    public static bool IsStoreFile(string file, out string why)
    {
        try { return PreferenceFile.Parse(File.ReadAllBytes(file), out why) != null; }
        catch (Exception e) { why = e.Message; return false; }
    }
}
