namespace Saurian.Engine.Tests.Prefs;

/// <summary>
/// Kills a process in the middle of its saves a few dozen times (the engine bench's prefs-writer: the
/// store's background writes and quit-time saves of a 2 MB store) and looks at both files after each kill.
/// The bench's prefs-crash mode runs the same for a few hundred kills.
/// </summary>
public sealed class CrashConsistencyTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("saurian-kill-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    static string WriterDll()
    {
        // the bench is built beside this project, in the same configuration and framework
        var here = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        string tfm = here.Name, config = here.Parent!.Name;
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, "bench", "Saurian.EngineBench", "bin", config, tfm, "Saurian.EngineBench.dll");
        Assert.True(File.Exists(dll), $"the engine bench is not built at {dll}");
        return dll;
    }

    [Fact]
    public void Killing_a_process_mid_save_leaves_both_files_good_and_loses_no_reported_save()
    {
        var dll = WriterDll();
        var rng = new Random(7);
        int saves = 0, last = 0;
        for (int i = 0; i < 36; i++)
        {
            // the kill's clock starts at the run's first save, so on a busy machine it still lands among saves
            var r = PrefsCrashBench.KillOnce(dll, dir, rng.Next(0, 250), 2_000_000, afterFirstSave: true);
            Assert.True(r.problem == null, $"kill {i + 1}: {r.problem}");
            Assert.True(r.lastReported >= last, $"kill {i + 1}: counter went back from {last} to {r.lastReported}");
            last = r.lastReported;
            saves += r.savesThisRun;
        }
        Assert.True(saves >= 36, $"only {saves} saves finished over 36 runs: the kills did not land among saves");
        Assert.True(File.Exists(Path.Combine(dir, PreferenceStore.FileName + ".bak")));
    }
}
