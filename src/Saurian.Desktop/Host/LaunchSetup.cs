using Saurian.Desktop.Bench;
using Saurian.Desktop.Cli;
using Saurian.Desktop.Input;
using Saurian.Engine;
using Saurian.Game;

namespace Saurian.Desktop.Host;

/// <summary>
/// Everything that can be checked before a window opens: the data folder, the input script, the
/// recording file, the scene and the preferences. A problem here is a clear message, never a crash.
/// </summary>
public sealed class LaunchSetup : IDisposable
{
    public const int ReplaySeed = 12345;

    public HostOptions options { get; private init; } = null!;
    public Runtime runtime { get; private init; } = null!;
    /// <summary>Null when player data cannot be kept (the default folder was unusable).</summary>
    public string? dataDir { get; private init; }
    public List<InputEvent>? script { get; private init; }
    public TextWriter? recording { get; private init; }
    public string firstScene { get; private init; } = "";
    public int seed { get; private init; }

    /// <summary>Exit status when another game holds the data folder.</summary>
    public const int FolderInUse = 3;

    /// <summary>Null after telling <paramref name="err"/> what is wrong.</summary>
    public static LaunchSetup? Create(HostOptions o, TextWriter err, Func<string, string?>? env = null) => Create(o, err, env, out _);

    /// <summary>Null after telling <paramref name="err"/> what is wrong; <paramref name="exitCode"/> is then 2, or 3 for a folder in use.</summary>
    public static LaunchSetup? Create(HostOptions o, TextWriter err, Func<string, string?>? env, out int exitCode)
    {
        exitCode = 2;
        string? dir = o.dataDir ?? DataFolder.Default(env);
        switch (DataFolder.Check(dir, out var why))
        {
            case DataFolder.Access.Unusable:
                if (o.dataDir != null)
                {
                    err.WriteLine($"Cannot use the data folder '{dir}': {why}");
                    return null;
                }
                err.WriteLine($"Cannot use the data folder '{dir}' ({why}); progress will not be saved this time");
                dir = null;
                break;
            case DataFolder.Access.ReadOnly:
                err.WriteLine($"The data folder '{dir}' cannot be written ({why}); the game plays with what is stored there, but progress will not be saved");
                break;
        }

        DataFolderLock? folderLock = null;
        bool readOnly = false;
        if (dir != null && DataFolderLock.TryAcquire(dir, out folderLock, out _) == DataFolderLock.Result.Busy)
        {
            if (!o.dumpPrefs)
            {
                err.WriteLine($"Saurian Sights is already running with the data folder '{dir}'. Only one game can use a data folder at a time: close the other one, or start this one with --data-dir and another folder.");
                exitCode = FolderInUse;
                return null;
            }
            err.WriteLine($"Another game is using the data folder '{dir}'; reading it without writing");
            readOnly = true;
        }
        var setup = Finish(o, err, dir, readOnly, folderLock);
        if (setup == null) folderLock?.Dispose();
        return setup;
    }

    static LaunchSetup? Finish(HostOptions o, TextWriter err, string? dir, bool readOnly, DataFolderLock? folderLock)
    {
        foreach (var (_, shot) in o.screenshots)
            if (ScreenshotProblem(shot) is string bad)
            {
                err.WriteLine($"Cannot write the screenshot '{shot}': {bad}");
                return null;
            }

        List<InputEvent>? script = null;
        if (o.scriptPath != null)
        {
            if (Directory.Exists(o.scriptPath))
            {
                err.WriteLine($"Cannot read the input script '{o.scriptPath}': it is a folder, not a file");
                return null;
            }
            try { script = InputScript.Load(o.scriptPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                err.WriteLine($"Cannot read the input script '{o.scriptPath}': {e.Message}");
                return null;
            }
            catch (FormatException e)
            {
                err.WriteLine($"Bad input script: {e.Message}");
                return null;
            }
        }

        // a replay is deterministic by default; a normal game gets a fresh seed each time
        int seed = o.seed ?? (script != null ? ReplaySeed : System.Random.Shared.Next());
        // the game saves on a worker thread so a frame never waits for the disk; a dump saves once and exits
        var rt = new Runtime(new RuntimeOptions { dataDirectory = dir, seed = seed, readOnlyPrefs = readOnly, saveInBackground = !o.dumpPrefs });
        GameBoot.Register(rt);
        BenchScene.Register(rt);
        string first = o.scene ?? (o.benchFrames > 0 ? "Bench" : GameBoot.FirstScene);
        if (!rt.scenes.IsRegistered(first))
        {
            var known = Enumerable.Range(0, rt.scenes.sceneCountInBuildSettings).Select(rt.scenes.GetSceneNameByBuildIndex);
            err.WriteLine($"Unknown scene '{first}'. Scenes: {string.Join(", ", known)}");
            return null;
        }

        TextWriter? recording = null;
        if (o.recordPath != null)
        {
            if (Directory.Exists(o.recordPath))
            {
                err.WriteLine($"Cannot write the recording '{o.recordPath}': it is a folder, not a file");
                return null;
            }
            try
            {
                var full = Path.GetFullPath(o.recordPath);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                recording = new StreamWriter(full, false, new System.Text.UTF8Encoding(false));
                recording.WriteLine($"# Saurian Sights input, scene {first}, --seed {seed}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                err.WriteLine($"Cannot write the recording '{o.recordPath}': {e.Message}");
                return null;
            }
        }

        foreach (var p in o.prefs) p.ApplyTo(rt.prefs);
        LaunchOptions.autoplay = o.autoplay;
        LaunchOptions.autoplaySkill = o.autoplaySkill;
        LaunchOptions.benchmark = o.benchFrames > 0;
        LaunchOptions.scripted = script != null;

        return new LaunchSetup { options = o, runtime = rt, dataDir = dir, script = script, recording = recording, firstScene = first, seed = seed, folderLock = folderLock };
    }

    /// <summary>Held while the game runs; null when no lock could be taken (a read-only folder) or another game holds it.</summary>
    public DataFolderLock? folderLock { get; private init; }

    /// <summary>Null when a PNG can be written at <paramref name="path"/>; otherwise why not.</summary>
    static string? ScreenshotProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder, not a file";
            var folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".shot-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public void Dispose()
    {
        recording?.Dispose();
        folderLock?.Dispose();
    }
}
