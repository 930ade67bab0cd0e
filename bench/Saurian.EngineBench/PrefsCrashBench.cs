using System.Diagnostics;
using System.Globalization;
using Saurian.Engine;

/// <summary>
/// Crash consistency of the preference store: a writer process saves a growing counter (and a large
/// value) over and over, with the game's own background writes and quit-time saves, and is killed at
/// random moments. After every kill both files must be good stores, the file must hold at least the last
/// save the writer reported, the backup no more than the file, and nothing may have been set aside.
/// </summary>
public static class PrefsCrashBench
{
    public const string CounterKey = "counter", BigKey = "big";

    /// <summary>The process that is killed: saves forever, printing "saved N" after each finished save.</summary>
    public static int Writer(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: Saurian.EngineBench prefs-writer DIR [BYTES]"); return 2; }
        int bytes = args.Length > 2 && int.TryParse(args[2], out var b) && b >= 0 ? b : 2_000_000;
        var rt = new Runtime(new RuntimeOptions
        {
            dataDirectory = args[1], saveInBackground = true,
            logSink = (lvl, msg) => { if (lvl >= LogLevel.Warning) Console.Error.WriteLine(msg); },
        });
        var p = rt.prefs;
        p.saveDelay = 0f;
        int n = p.GetInt(CounterKey);
        Console.WriteLine($"ready {n} {p.setAside.Count}");
        var filler = new string('x', bytes);
        for (long i = 0; ; i++)
        {
            n++;
            p.SetInt(CounterKey, n);
            p.SetString(BigKey, n.ToString(CultureInfo.InvariantCulture) + filler);
            if (i % 3 == 0) p.Save(); // the quit path: synchronous
            else
            {
                int before = p.saveCount;
                while (p.saveCount == before && p.saveProblem == null) rt.Step(1f / 60f);
                if (p.saveProblem != null) { Console.Error.WriteLine("save failed: " + p.saveProblem); return 1; }
            }
            if (p.hasUnsavedChanges) continue;
            Console.WriteLine($"saved {n}");
        }
    }

    /// <summary>Opens what a killed writer left and says what is wrong with it, or null.</summary>
    public static string? Check(string dir, int lastReported)
    {
        string main = Path.Combine(dir, PreferenceStore.FileName), bak = main + ".bak";
        if (Directory.GetFiles(dir, "*.corrupt-*").Length > 0) return "a file was set aside as damaged";
        if (!File.Exists(main)) return lastReported > 0 ? "prefs.json is missing" : null;
        if (!PreferenceStore.IsStoreFile(main, out var why)) return "prefs.json is damaged: " + why;
        int mainCount = new PreferenceStore(dir, readOnly: true).GetInt(CounterKey);
        if (mainCount < lastReported) return $"prefs.json holds {mainCount}, but {lastReported} was reported saved";
        if (File.Exists(bak))
        {
            if (!PreferenceStore.IsStoreFile(bak, out why)) return "prefs.json.bak is damaged: " + why;
            var copy = Directory.CreateTempSubdirectory("saurian-bak-").FullName;
            try
            {
                File.Copy(bak, Path.Combine(copy, PreferenceStore.FileName));
                int bakCount = new PreferenceStore(copy, readOnly: true).GetInt(CounterKey);
                if (bakCount > mainCount) return $"the backup holds {bakCount}, newer than prefs.json ({mainCount})";
            }
            finally { Directory.Delete(copy, true); }
        }
        return null;
    }

    public sealed record Round(int lastReported, int savesThisRun, string? problem);

    /// <summary>
    /// Starts a writer on <paramref name="dir"/>, kills it <paramref name="killAfterMs"/> after it is ready (or, with
    /// <paramref name="afterFirstSave"/>, after its first save of this run, so the kill lands among saves however
    /// slow the machine is), checks the files.
    /// </summary>
    public static Round KillOnce(string writerDll, string dir, int killAfterMs, int bytes, bool afterFirstSave = false)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { writerDll, "prefs-writer", dir, bytes.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi)!;
        int last = -1, saves = 0;
        string? startProblem = null;
        var ready = new TaskCompletionSource();
        var firstSave = new TaskCompletionSource();
        var stderr = proc.StandardError.ReadToEndAsync();
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = proc.StandardOutput.ReadLine()) != null)
            {
                var parts = line.Split(' ');
                if (parts[0] == "ready")
                {
                    last = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    if (parts[2] != "0") startProblem = "the writer found a damaged file when it started";
                    ready.TrySetResult();
                }
                else if (parts[0] == "saved") { Volatile.Write(ref last, int.Parse(parts[1], CultureInfo.InvariantCulture)); saves++; firstSave.TrySetResult(); }
            }
            ready.TrySetResult();
            firstSave.TrySetResult();
        });
        if (!ready.Task.Wait(TimeSpan.FromSeconds(30))) { proc.Kill(); return new Round(last, 0, "the writer did not start"); }
        if (afterFirstSave && !firstSave.Task.Wait(TimeSpan.FromSeconds(60))) { proc.Kill(); return new Round(last, 0, "the writer saved nothing in a minute"); }
        Thread.Sleep(killAfterMs);
        try { proc.Kill(); } catch (InvalidOperationException) { }
        proc.WaitForExit();
        reader.Wait();
        if (startProblem != null) return new Round(last, saves, startProblem);
        if (last < 0) return new Round(last, saves, "the writer ended early: " + stderr.Result);
        return new Round(last, saves, Check(dir, last));
    }

    static string DotnetHost()
    {
        var env = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(env) && File.Exists(env)) return env;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>The stress run: KILLS kills (default 300) of a writer of BYTES (default 2 MB), then the tally.</summary>
    public static int Run(string[] args)
    {
        int kills = args.Length > 1 && int.TryParse(args[1], out var k) && k > 0 ? k : 300;
        int bytes = args.Length > 2 && int.TryParse(args[2], out var b) && b >= 0 ? b : 2_000_000;
        var dir = Directory.CreateTempSubdirectory("saurian-crash-").FullName;
        var dll = typeof(PrefsCrashBench).Assembly.Location;
        var rng = new Random(18);
        int failures = 0, saves = 0, last = 0;
        var sw = Stopwatch.StartNew();
        try
        {
            for (int i = 0; i < kills; i++)
            {
                var r = KillOnce(dll, dir, rng.Next(0, 400), bytes);
                saves += r.savesThisRun;
                last = r.lastReported;
                if (r.problem != null)
                {
                    failures++;
                    Console.WriteLine($"kill {i + 1}: {r.problem}");
                }
            }
        }
        finally { Directory.Delete(dir, true); }
        Console.WriteLine($"prefs crash: {kills} kills of a {bytes / 1e6:F1} MB store, {saves} saves reported, counter reached {last}, {failures} failures, {sw.Elapsed.TotalSeconds:F0} s");
        return failures == 0 ? 0 : 1;
    }
}
