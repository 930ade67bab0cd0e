/*
 * Checks what the game does with its data folder: the lock that admits one game, reading when
 * writing is impossible, recovery from damaged preference files, and the exit codes 0, 2 and 3.
 * DataFolderTests mostly calls the launcher inside the test process with captured output, and
 * starts a separate process where the lock is held by the test or the whole program matters.
 * RunningGameTests starts real games on a display, waits for their first save, then signals them
 * or starts a rival. Each test instance works in its own temporary folder, which Dispose removes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Saurian.Desktop.Host;
using Saurian.Engine;
using Xunit.Abstractions;

namespace Saurian.Desktop.Tests;

/// <summary>One game per data folder, folders that cannot be written, and the exit status of what cannot work.</summary>
// launching sets the static launch options the hunt window test plays by
[Collection("launch")]
public class DataFolderTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("saurian-folder-").FullName;
    readonly ITestOutputHelper output;
    /// <summary>
    /// Steps that make the temporary folder deletable again, such as unmounting or restoring write
    /// permission. A test adds one as soon as the matching change is made, so a later failure still
    /// gets cleaned up.
    /// </summary>
    readonly List<Action> undo = new();
    public DataFolderTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        // Runs newest first, and before the delete, which would fail on a mounted or
        // write-protected subfolder.
        for (int i = undo.Count - 1; i >= 0; i--) undo[i]();
        Directory.Delete(dir, true);
    }

    string Data => Path.Combine(dir, "data");

    /// <summary>
    /// Saves through the real store, so the file has the format the game reads. Seeding the same
    /// folder twice leaves the earlier value in the backup file.
    /// </summary>
    void Seed(string folder, int coins)
    {
        var p = new PreferenceStore(folder);
        p.SetInt("TotalScoreF", coins);
        p.Save();
    }

    /// <summary>
    /// Runs the launcher inside the test process, which is quick but suits only command lines that
    /// end before a window opens. The writers take the place of the console.
    /// </summary>
    static (int code, string stdout, string stderr) Launch(params string[] args)
    {
        var so = new StringWriter();
        var se = new StringWriter();
        int code = Launcher.Run(args, so, se);
        return (code, so.ToString(), se.ToString());
    }

    /// <summary>
    /// One line per file with path, write time in ticks and length, so a rewrite with the same
    /// length still shows up. Sorted because GetFiles promises no order.
    /// </summary>
    static string[] Listing(string folder) => Directory.GetFiles(folder).Select(f => f + " " + File.GetLastWriteTimeUtc(f).Ticks + " " + new FileInfo(f).Length).OrderBy(f => f).ToArray();

    /// <summary>
    /// Sets the owner's bits and clears those of group and others. Read and execute stay on, so the
    /// folder can still be listed and its files opened; only creating, renaming and deleting
    /// entries is blocked. Does nothing on Windows.
    /// </summary>
    static void Writable(string folder, bool on)
    {
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | (on ? UnixFileMode.UserWrite : 0));
    }

    [Fact]
    public void A_folder_can_be_held_by_one_game_only_and_is_free_again_when_it_ends()
    {
        Directory.CreateDirectory(Data);
        var first = DataFolderLock.TryAcquire(Data, out var held, out _);
        Assert.Equal(DataFolderLock.Result.Held, first);
        // The second attempt comes from the same process, so the lock must refuse a second holder
        // even there, and must hand back null so that there is nothing to dispose.
        Assert.Equal(DataFolderLock.Result.Busy, DataFolderLock.TryAcquire(Data, out var second, out _));
        Assert.Null(second);
        held!.Dispose();
        Assert.Equal(DataFolderLock.Result.Held, DataFolderLock.TryAcquire(Data, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public async Task A_second_game_on_a_folder_in_use_says_so_and_exits_3_and_dump_prefs_reads_it_without_writing()
    {
        Directory.CreateDirectory(Data);
        Seed(Data, 800);
        Assert.Equal(DataFolderLock.Result.Held, DataFolderLock.TryAcquire(Data, out var held, out _));
        using (held)
        {
            // Taken after the lock is held, so anything that locking itself creates is already in
            // the list and only changes by the child processes can make it differ.
            var before = Listing(Data);
            var game = await DesktopProcess.RunAsync(new[] { "--data-dir", Data, "--exit-after", "5" });
            Assert.Equal(3, game.exitCode);
            Assert.Contains("already running with the data folder", game.stderr);

            // A plain dump only needs to read, so it succeeds with exit code 0 despite the lock
            // and mentions on stderr that it did not write.
            var dump = await DesktopProcess.RunAsync(new[] { "--data-dir", Data, "--dump-prefs" });
            Assert.True(dump.exitCode == 0, dump.stderr);
            Assert.Contains("TotalScoreF\tint\t800", dump.stdout);
            Assert.Contains("without writing", dump.stderr);

            // Adding --pref turns the dump into a write, which the lock forbids: exit code 3, and
            // the listing below must still match.
            var withPref = await DesktopProcess.RunAsync(new[] { "--data-dir", Data, "--dump-prefs", "--pref", "TotalScoreF=5" });
            Assert.Equal(3, withPref.exitCode);
            Assert.Contains("not stored", withPref.stderr);
            Assert.Equal(before, Listing(Data));
        }
        // free again: the game's own run takes it
        var after = await DesktopProcess.RunAsync(new[] { "--data-dir", Data, "--dump-prefs", "--pref", "TotalScoreF=900" });
        Assert.True(after.exitCode == 0, after.stderr);
        Assert.Equal(900, new PreferenceStore(Data).GetInt("TotalScoreF"));
    }

    [Fact]
    public void A_read_only_data_folder_is_still_read()
    {
        string folder;
        // Root ignores permission bits, so a privileged run needs a file system that is itself
        // read-only; other users get by with the folder's mode.
        if (FolderFaultsRoot)
        {
            folder = Path.Combine(dir, "ro");
            Directory.CreateDirectory(folder);
            if (Skip(Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", folder))) return;
            // Registered before the remount, so a refused remount still leaves the mount to be
            // undone.
            undo.Add(() => Run("umount", folder));
            // The value has to be written while the mount still accepts writes; only then is it
            // switched to read-only.
            Seed(folder, 4321);
            if (Skip(Run("mount", "-o", "remount,ro", folder))) return;
        }
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            folder = Data;
            Directory.CreateDirectory(folder);
            Seed(folder, 4321);
            Writable(folder, false);
            undo.Add(() => Writable(folder, true));
        }
        else { Skip("no way to make a folder read-only here"); return; }

        // Reading alone is enough for a dump, so the read-only folder gives a warning and exit
        // code 0.
        var (code, stdout, stderr) = Launch("--data-dir", folder, "--dump-prefs");
        Assert.True(code == 0, stderr);
        Assert.Contains("TotalScoreF\tint\t4321", stdout);
        Assert.Contains("cannot be written", stderr);

        // Here the user asked for a change that cannot be kept, which is an error, exit code 2,
        // unlike the 3 for a folder in use.
        var (prefCode, _, prefErr) = Launch("--data-dir", folder, "--dump-prefs", "--pref", "TotalScoreF=1");
        Assert.Equal(2, prefCode);
        Assert.Contains("could not be saved: the data folder is read-only", prefErr);
    }

    [Fact]
    public async Task A_damaged_backup_without_its_file_is_reported_and_kept()
    {
        Directory.CreateDirectory(Data);
        // JSON cut off in the middle, with no prefs.json beside it, so there is nothing valid to
        // fall back on.
        File.WriteAllText(Path.Combine(Data, "prefs.json.bak"), "{ \"format\": 1, \"entr");
        var r = await DesktopProcess.RunAsync(new[] { "--data-dir", Data, "--dump-prefs" });
        Assert.Equal(0, r.exitCode);
        Assert.Contains("missing and its backup is damaged", r.stderr);
        // The damaged text must survive unchanged under a new name, exactly once, so that it can
        // still be examined or rescued by hand.
        var aside = Assert.Single(Directory.GetFiles(Data, "prefs.json.bak.corrupt-*"));
        Assert.Equal("{ \"format\": 1, \"entr", File.ReadAllText(aside));
    }

    [Fact]
    public void A_duplicate_key_no_longer_stops_the_launch_and_the_backup_is_read()
    {
        Directory.CreateDirectory(Data);
        Seed(Data, 900);
        Seed(Data, 950); // the 900 file is the backup
        var dup = "{ \"format\": 1, \"entries\": { \"TotalScoreF\": { \"type\": \"int\", \"value\": 1 }, \"TotalScoreF\": { \"type\": \"int\", \"value\": 2 } } }";
        // Overwrites the 950 file and leaves the backup alone. The dump can therefore show 900
        // only by reading the backup: taking either duplicate would give 1 or 2.
        File.WriteAllText(Path.Combine(Data, "prefs.json"), dup);
        var (code, stdout, stderr) = Launch("--data-dir", Data, "--dump-prefs");
        Assert.True(code == 0, stderr);
        Assert.Contains("TotalScoreF\tint\t900", stdout);
        Assert.Equal(dup, File.ReadAllText(Assert.Single(Directory.GetFiles(Data, "prefs.json.corrupt-*"))));
        Assert.Equal(900, new PreferenceStore(Data).GetInt("TotalScoreF")); // the dump wrote the restored values back
    }

    [Fact]
    public void Unusable_paths_and_counts_exit_2_with_the_reason()
    {
        Directory.CreateDirectory(Data);
        var file = Path.Combine(dir, "plain-file");
        // A plain file used as a parent folder below: no path beneath it can be created, whatever
        // the user's rights, so these cases also work as root.
        File.WriteAllText(file, "");
        var folder = Path.Combine(dir, "a-folder");
        // A folder with a .png name gets past the check on the file ending and must be caught by
        // the check for folders.
        Directory.CreateDirectory(Path.Combine(folder, "named.png"));
        var cases = new (string[] args, string message)[]
        {
            (new[] { "--bench", "-1" }, "--bench takes a number of frames from 1"),
            (new[] { "--data-dir", Data, "--script", folder }, $"Cannot read the input script '{folder}': it is a folder, not a file"),
            (new[] { "--data-dir", Data, "--record", folder }, $"Cannot write the recording '{folder}': it is a folder, not a file"),
            (new[] { "--data-dir", Data, "--screenshot", "5:" + Path.Combine(file, "shot.png") }, "Cannot write the screenshot"),
            (new[] { "--data-dir", Data, "--screenshot", "5:" + Path.Combine(folder, "named.png") }, "it is a folder, not a file"),
            (new[] { "--data-dir", Path.Combine(file, "data") }, "Cannot use the data folder"),
        };
        // The assertion message carries the arguments and stderr, because one loop covers all
        // cases and a bare exit code would not tell which one failed.
        foreach (var (args, message) in cases)
        {
            var (code, _, stderr) = Launch(args);
            Assert.True(code == 2, $"{string.Join(' ', args)}: exit {code}\n{stderr}");
            Assert.Contains(message, stderr);
        }
    }

    [Fact]
    public void A_screenshot_into_a_folder_that_cannot_be_written_is_refused_before_the_window_opens()
    {
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(shots);
        if (FolderFaultsRoot)
        {
            // Mounted read-only from the start, since nothing has to be placed in this folder
            // first.
            if (Skip(Run("mount", "-t", "tmpfs", "-o", "size=64k,ro", "tmpfs", shots))) return;
            undo.Add(() => Run("umount", shots));
        }
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            Writable(shots, false);
            undo.Add(() => Writable(shots, true));
        }
        else { Skip("no way to make a folder read-only here"); return; }
        var (code, _, stderr) = Launch("--data-dir", Data, "--screenshot", "5:" + Path.Combine(shots, "a.png"));
        Assert.Equal(2, code);
        Assert.Contains($"Cannot write the screenshot '{Path.Combine(shots, "a.png")}'", stderr);
    }

    /// <summary>
    /// True only for a privileged process on Linux, the one case in which these tests mount a tmpfs
    /// instead of changing permissions.
    /// </summary>
    static bool FolderFaultsRoot => OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;

    /// <summary>
    /// Takes the result of Run: null means the command worked and the test goes on, while a text is
    /// logged and returns true so that the caller leaves. A test left this way counts as passed.
    /// </summary>
    bool Skip(string? why)
    {
        if (why == null) return false;
        output.WriteLine("SKIPPED: " + why); // xunit 2 cannot skip from inside a test
        return true;
    }

    /// <summary>
    /// Returns null on exit code 0, otherwise a description with the command's stderr. A program
    /// that is missing or cannot be started also ends up as text, so callers need to handle only
    /// one kind of failure.
    /// </summary>
    static string? Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{file} {string.Join(' ', args)}: {err.Trim()}";
        }
        catch (Exception e) { return e.Message; }
    }
}

/// <summary>A real game running under a display: SIGHUP and SIGTERM take the way out of closing the window; a second game is turned away.</summary>
[Collection("display")]
public class RunningGameTests : IDisposable
{
    readonly DisplayFixture display;
    readonly string dir = Directory.CreateTempSubdirectory("saurian-hup-").FullName;
    public RunningGameTests(DisplayFixture display) => this.display = display;
    /// <summary>
    /// A folder that cannot be removed because of an I/O error is left behind and does not turn a
    /// finished test into a failure.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Returns 0 when the signal was sent. Called directly because Process.Kill cannot send a
    /// chosen signal; the tests return early outside Linux before reaching it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>
    /// Starts a game without --exit-after, so it runs until it is signalled or killed. The caller
    /// must read both redirected streams, or a full pipe could block the game, and must end the
    /// process.
    /// </summary>
    Process StartGame(string data, string pref)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir,
        };
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--scene", "Bench", "--windowed", "640x360", "--fixed-dt", "0.0166667", "--data-dir", data, "--pref", pref })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.display;
        return Process.Start(psi)!;
    }

    /// <summary>The --pref change is saved a moment after the first frames: then the game is running.</summary>
    static async Task WaitUntilSaved(Process p, string data, Task<string> stderr)
    {
        // Polls every 50 ms and stops at the file, the game's exit or 60 seconds, whichever comes
        // first. Stderr is awaited only after an exit, since the read does not finish while the
        // game is running.
        var main = Path.Combine(data, "prefs.json");
        var deadline = Task.Delay(TimeSpan.FromSeconds(60));
        while (!File.Exists(main) && !p.HasExited && !deadline.IsCompleted) await Task.Delay(50);
        Assert.True(File.Exists(main), "the game never saved: " + (p.HasExited ? await stderr : ""));
    }

    [Theory]
    [InlineData(1)]  // SIGHUP
    [InlineData(15)] // SIGTERM
    public async Task A_hang_up_or_terminate_saves_and_exits_cleanly(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data" + signal);
        // The signal number doubles as the stored value, so the final check shows that this run's
        // preference reached the disk.
        using var p = StartGame(data, "signal_test=" + signal);
        _ = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        try
        {
            await WaitUntilSaved(p, data, se);
            Assert.Equal(0, kill(p.Id, signal));
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally { if (!p.HasExited) p.Kill(true); }
        var stderr = await se;
        // Exit code 0 shows that the game handled the signal: .NET reports a process killed by one
        // as 128 plus its number, 143 for SIGTERM.
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stderr}");
        Assert.Equal(signal, new PreferenceStore(data).GetInt("signal_test"));
    }

    [Fact]
    public async Task Two_games_on_one_folder_the_second_says_so_and_exits_and_a_dump_reads_without_writing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "shared");
        using var first = StartGame(data, "TotalScoreF=800");
        _ = first.StandardOutput.ReadToEndAsync();
        var se = first.StandardError.ReadToEndAsync();
        try
        {
            await WaitUntilSaved(first, data, se);
            // The second game asks for 0 while the first holds 800. If its preference got through
            // in spite of the refusal, the dump and the final check would show it.
            var second = await DesktopProcess.RunAsync(new[] { "--data-dir", data, "--pref", "TotalScoreF=0", "--exit-after", "5" }, display.display, dir);
            Assert.Equal(3, second.exitCode);
            Assert.Contains("already running with the data folder", second.stderr);
            var dump = await DesktopProcess.RunAsync(new[] { "--data-dir", data, "--dump-prefs" }, display.display, dir);
            Assert.True(dump.exitCode == 0, dump.stderr);
            Assert.Contains("TotalScoreF\tint\t800", dump.stdout);
            // Neither the refused game nor the dump may disturb the first one, which has to be
            // alive to receive SIGTERM next.
            Assert.False(first.HasExited);
            Assert.Equal(0, kill(first.Id, 15));
            await first.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally { if (!first.HasExited) first.Kill(true); }
        Assert.True(first.ExitCode == 0, await se);
        Assert.Equal(800, new PreferenceStore(data).GetInt("TotalScoreF"));
    }
}
