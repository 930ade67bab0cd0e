using System.Globalization;
using System.Text;

namespace Saurian.Engine;

/// <summary>
/// The file side of the store: writing a snapshot safely, keeping damaged files aside, and saying in a
/// few player-facing words why a write failed. Touches no store state, so it runs on any thread.
/// </summary>
internal static class PreferenceDisk
{
    /// <summary>Damaged copies kept of each file; older ones are removed when a new one is set aside.</summary>
    public const int DamagedCopiesKept = 5;

    public sealed class Snapshot
    {
        public required string directory;
        public required KeyValuePair<string, PrefEntry>[] entries;
        public required Dictionary<string, string> kept;
        public required List<(string name, string raw)> extra;
        public bool keepBackup;
        public long version;
    }

    public sealed class Outcome
    {
        public long version;
        public string? problem;       // player-facing reason, null when the write worked
        public string? detail;        // for the log
        public readonly List<string> notes = new(); // things worth a log line even when it worked
    }

    public static string MainPath(string dir) => Path.Combine(dir, PreferenceStore.FileName);
    public static string BackupPath(string dir) => MainPath(dir) + ".bak";

    /// <summary>
    /// Writes the snapshot: a temporary file, flushed and read back; the current file becomes the backup
    /// (through a flushed temporary of its own) only when it reads back as a good store; then the rename.
    /// A current file that is not a good store is set aside first, never written over.
    /// </summary>
    public static Outcome Write(Snapshot s)
    {
        var o = new Outcome { version = s.version };
        string main = MainPath(s.directory), bak = BackupPath(s.directory);
        string tmp = main + ".tmp", bakTmp = bak + ".tmp";
        string step = "folder";
        try
        {
            if (Directory.Exists(main)) return Fail(o, "a folder named prefs.json is in the way", $"{main} is a folder");
            Directory.CreateDirectory(s.directory);

            step = "temp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                using (var w = new StreamWriter(fs, new UTF8Encoding(false), 1 << 16, leaveOpen: true))
                    PreferenceFile.Write(w, s.entries, s.kept, s.extra);
                fs.Flush(true);
            }
            step = "check";
            if (PreferenceFile.Parse(File.ReadAllBytes(tmp), out var tmpWhy, requireReadable: false) == null)
            {
                TryDelete(tmp);
                return Fail(o, "the written file did not read back", $"{tmp} did not read back: {tmpWhy}");
            }

            if (File.Exists(main))
            {
                step = "current";
                var current = File.ReadAllBytes(main);
                if (PreferenceFile.Parse(current, out var curWhy) != null)
                {
                    if (s.keepBackup)
                    {
                        step = "backup";
                        using (var fs = new FileStream(bakTmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
                        {
                            fs.Write(current);
                            fs.Flush(true);
                        }
                        File.Move(bakTmp, bak, true);
                    }
                }
                else
                {
                    step = "aside";
                    var aside = SetAside(main, out var asideWhy);
                    if (aside == null)
                    {
                        TryDelete(tmp);
                        return Fail(o, "the damaged preferences file cannot be moved aside", $"{main} is damaged ({curWhy}) and could not be moved aside: {asideWhy}");
                    }
                    o.notes.Add($"Preferences file {main} was damaged ({curWhy}); kept it as {aside}");
                }
            }
            step = "rename";
            File.Move(tmp, main, true);
            return o;
        }
        catch (Exception e)
        {
            TryDelete(tmp);
            TryDelete(bakTmp);
            return Fail(o, Reason(e, step), $"{step}: {e.GetType().Name}: {e.Message}");
        }
    }

    static Outcome Fail(Outcome o, string problem, string detail)
    {
        o.problem = problem;
        o.detail = detail;
        return o;
    }

    /// <summary>What to tell the player about a failed write, by what failed and where.</summary>
    public static string Reason(Exception e, string step)
    {
        int code = e.HResult & 0xFFFF;
        bool windowsFull = (e.HResult & 0xFFFF0000) == 0x80070000 && code is 112 or 39;
        if (e is IOException && (e.HResult == 28 || windowsFull)) return "the disk is full";
        if (e is IOException && e.HResult == 30) return "the data folder is read-only";
        if (e is IOException && e.HResult == 21) return "a folder named prefs.json is in the way";
        if (e is UnauthorizedAccessException)
            return step switch
            {
                "rename" => "the preferences file cannot be replaced",
                "current" => "the preferences file cannot be read",
                "aside" => "the damaged preferences file cannot be moved aside",
                _ => "the data folder is read-only",
            };
        if (e is DirectoryNotFoundException) return "the data folder is missing";
        return "the data folder cannot be written";
    }

    /// <summary>
    /// Moves a damaged file to a name of its own (".corrupt-" and the time, never an existing name) and
    /// keeps the newest few such copies. Null, with the reason, when it cannot be moved: it then stays put.
    /// </summary>
    public static string? SetAside(string file, out string why)
    {
        why = "";
        // the wall clock only names the copy for the player; nothing in the game's course reads it
#pragma warning disable RS0030
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string prefix = file + ".corrupt-";
        for (int n = 1; n < 100; n++)
        {
            string target = prefix + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                // a plain rename: a no-overwrite move may link first and leave a copy behind when the unlink fails
                File.Move(file, target, true);
                Prune(file);
                return target;
            }
            catch (Exception e) { why = e.Message; return null; }
        }
        why = "no free name";
        return null;
    }

    /// <summary>Damaged copies of <paramref name="file"/>, oldest first.</summary>
    public static string[] DamagedCopies(string file)
    {
        var dir = Path.GetDirectoryName(file)!;
        try
        {
            return Directory.GetFiles(dir, Path.GetFileName(file) + ".corrupt-*")
                .OrderBy(f => f, StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    static void Prune(string file)
    {
        var copies = DamagedCopies(file);
        for (int i = 0; i < copies.Length - DamagedCopiesKept; i++) TryDelete(copies[i]);
    }

    /// <summary>Null when a file can be created in the folder, else the player-facing reason.</summary>
    public static string? Probe(string dir)
    {
        if (!Directory.Exists(dir)) return null; // made on the first save
        string probe = MainPath(dir) + ".probe";
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e)
        {
            TryDelete(probe);
            return Reason(e, "temp");
        }
    }

    static void TryDelete(string f)
    {
        try { if (File.Exists(f)) File.Delete(f); } catch (Exception) { }
    }
}
