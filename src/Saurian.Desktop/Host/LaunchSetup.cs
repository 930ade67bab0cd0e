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

    /// <summary>Null after telling <paramref name="err"/> what is wrong.</summary>
    public static LaunchSetup? Create(HostOptions o, TextWriter err, Func<string, string?>? env = null)
    {
        string? dir = o.dataDir ?? DataFolder.Default(env);
        var why = DataFolder.Prepare(dir);
        if (why != null)
        {
            if (o.dataDir != null)
            {
                err.WriteLine($"Cannot use the data folder '{dir}': {why}");
                return null;
            }
            err.WriteLine($"Cannot use the data folder '{dir}' ({why}); progress will not be saved this time");
            dir = null;
        }

        List<InputEvent>? script = null;
        if (o.scriptPath != null)
        {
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
        var rt = new Runtime(new RuntimeOptions { dataDirectory = dir, seed = seed });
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
        LaunchOptions.benchmark = o.benchFrames > 0;
        LaunchOptions.scripted = script != null;

        return new LaunchSetup { options = o, runtime = rt, dataDir = dir, script = script, recording = recording, firstScene = first, seed = seed };
    }

    public void Dispose()
    {
        recording?.Dispose();
    }
}
