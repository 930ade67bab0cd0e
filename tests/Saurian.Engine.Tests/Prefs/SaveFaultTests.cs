/*
 * Makes saving fail in real ways and checks that changes stay in memory, the files on disk stay
 * intact, the player is told once, and saving resumes when the cause is gone. FolderFaults creates
 * the faults; where it cannot, Unavailable logs the reason and the test returns early. Each fault
 * that is set puts its reversal on the undo list, which Dispose runs before deleting the folder.
 * Most tests seed files with one store, run a Runtime against the fault, lift it, and read the
 * result with a new store. The last ones cover background writes, odd values and read-only stores.
 */
using Xunit.Abstractions;

namespace Saurian.Engine.Tests.Prefs;

/// <summary>Saving into a full disk, a read-only folder, past files that cannot be moved; and saving off the main thread.</summary>
public sealed class SaveFaultTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("saurian-faults-").FullName;
    readonly List<string> log = new();
    readonly ITestOutputHelper output;
    /// <summary>
    /// Reversals of mounts, attributes and permissions, added once the fault is in place. Some
    /// tests also lift the fault themselves, so an action may run a second time.
    /// </summary>
    readonly List<Action> undo = new();

    public SaveFaultTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        // Newest first, so faults come off in the reverse of the order they went on. This must
        // precede the delete, which a mount or an immutable file would block.
        for (int i = undo.Count - 1; i >= 0; i--) undo[i]();
        Directory.Delete(dir, true);
    }

    string Main => Path.Combine(dir, PreferenceStore.FileName);

    /// <summary>
    /// The sink takes a lock because a background write may log from another thread while a test
    /// reads the list.
    /// </summary>
    Runtime NewRuntime(bool background = false) => new(new RuntimeOptions { dataDirectory = dir, saveInBackground = background, logSink = (_, t) => { lock (log) log.Add(t); } });

    /// <summary>
    /// Takes the result of a FolderFaults call, where null means it worked. True tells the caller
    /// to return, and such a test counts as passed.
    /// </summary>
    bool Unavailable(string? why)
    {
        if (why == null) return false;
        // xunit 2 cannot skip from inside a test; say why this case did not run
        output.WriteLine("SKIPPED: " + why);
        return true;
    }

    /// <summary>Steps the frames and returns the toasts put on screen meanwhile.</summary>
    List<string> Toasts(Runtime rt, int frames)
    {
        // Remembers the length of the log first, so toasts from earlier frames are not counted
        // again.
        int before;
        lock (log) before = log.Count;
        rt.RunFrames(frames);
        lock (log) return log.Skip(before).Where(l => l.StartsWith("Toast: ")).Select(l => l["Toast: ".Length..]).ToList();
    }

    /// <summary>
    /// On sets the folder to read, write and enter for its owner; off leaves out the write bit,
    /// which blocks creating, renaming and deleting files in it.
    /// </summary>
    static void Writable(string folder, bool on)
    {
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | (on ? UnixFileMode.UserWrite : 0));
    }

    [Fact]
    public void A_full_disk_keeps_changes_in_memory_shows_one_notice_retries_ever_less_often_and_saves_when_there_is_room()
    {
        // The mount covers the temporary folder, so everything below happens on a disk of 64 KiB.
        if (Unavailable(FolderFaults.MountTmpfs(dir, "64k"))) return;
        undo.Add(() => FolderFaults.Unmount(dir));

        var rt = NewRuntime();
        var p = rt.prefs;
        p.SetInt("TotalScoreF", 100);
        p.Save();
        p.SetInt("TotalScoreF", 200);
        p.Save(); // the 100 file is the backup now
        Assert.Null(p.saveProblem);
        // Both files are recorded while they are good, to show later that failed saves touched
        // neither.
        var before = File.ReadAllBytes(Main);
        var backup = File.ReadAllBytes(Main + ".bak");

        // 100,000 characters need more than the 65,536 bytes of the whole disk, so no retry can
        // succeed until the value shrinks.
        p.SetString("filler", new string('x', 100_000));
        p.SetInt("TotalScoreF", 300);
        var toasts = Toasts(rt, 60 * 20);
        Assert.Equal("the disk is full", p.saveProblem);
        Assert.Equal(new[] { "Progress cannot be saved: the disk is full." }, toasts);
        Assert.True(p.hasUnsavedChanges);
        Assert.Equal(300, p.GetInt("TotalScoreF"));
        Assert.Equal(before, File.ReadAllBytes(Main));
        Assert.Equal(backup, File.ReadAllBytes(Main + ".bak"));
        Assert.False(File.Exists(Main + ".tmp")); // a half-written temporary would hold the space
        // The wait has grown to at least 8 after these 1,200 frames and may not pass 30, so the
        // store retries less often but does not give up.
        Assert.True(p.retryInterval >= 8f, $"retry interval {p.retryInterval}");
        Assert.True(p.retryInterval <= 30f);
        Assert.Single(log, l => l.StartsWith("Could not save")); // not a line per retry

        p.SetString("filler", "small again");
        // Allows 2,400 frames, since the next retry may be a full interval away.
        rt.RunUntil(() => p.saveProblem == null, 60 * 40);
        Assert.False(p.hasUnsavedChanges);
        var q = new PreferenceStore(dir);
        Assert.Equal(300, q.GetInt("TotalScoreF"));
        Assert.Equal("small again", q.GetString("filler"));
        Assert.Contains(log, l => l.Contains("saved again"));
    }

    [Fact]
    public void A_read_only_folder_is_read_and_played_with_one_notice_and_saved_once_it_is_writable_again()
    {
        // Seeded while the folder is still writable; RunReadOnly depends on this 4321.
        var seed = new PreferenceStore(dir);
        seed.SetInt("TotalScoreF", 4321);
        seed.Save();
        var before = File.ReadAllBytes(Main);
        if (FolderFaults.IsRoot)
        {
            // a read-only mount holding the same file: root ignores permission bits
            var ro = Path.Combine(dir, "ro");
            if (Unavailable(FolderFaults.MountTmpfs(ro, "1m"))) return;
            undo.Add(() => FolderFaults.Unmount(ro));
            // The copy must go in before the remount, after which nothing can be written there.
            File.Copy(Main, Path.Combine(ro, PreferenceStore.FileName));
            if (Unavailable(FolderFaults.Remount(ro, true))) return;
            RunReadOnly(ro, before, () => FolderFaults.Remount(ro, false));
        }
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            Writable(dir, false);
            undo.Add(() => Writable(dir, true));
            // Returns null because RunReadOnly takes that as success, as it does from Remount.
            RunReadOnly(dir, before, () => { Writable(dir, true); return null; });
        }
        else Unavailable("no way to make a folder read-only on this system");
    }

    /// <summary>
    /// The part shared by both ways of making a folder read-only. It expects a store with
    /// TotalScoreF at 4321 in the folder and calls makeWritable once, after the failing phase.
    /// </summary>
    void RunReadOnly(string folder, byte[] before, Func<string?> makeWritable)
    {
        var rt = new Runtime(new RuntimeOptions { dataDirectory = folder, logSink = (_, t) => log.Add(t) });
        var p = rt.prefs;
        Assert.Equal(4321, p.GetInt("TotalScoreF"));
        // Known from opening alone, before any value has changed or any save was asked for.
        Assert.Equal("the data folder is read-only", p.saveProblem);
        var toasts = Toasts(rt, 30);
        Assert.Equal(new[] { "Progress cannot be saved: the data folder is read-only." }, toasts);

        p.SetInt("TotalScoreF", 5000);
        Assert.Empty(Toasts(rt, 60 * 10)); // the failing saves say nothing more on screen
        Assert.Equal(5000, p.GetInt("TotalScoreF"));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, PreferenceStore.FileName)));

        Assert.Null(makeWritable());
        // No value is set after the folder becomes writable, so the 5000 kept in memory is written
        // by the store's own retry.
        rt.RunUntil(() => p.saveProblem == null, 60 * 40);
        Assert.Equal(5000, new PreferenceStore(folder).GetInt("TotalScoreF"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        var seed = new PreferenceStore(dir);
        seed.SetInt("TotalScoreF", 900);
        seed.Save();
        seed.SetInt("TotalScoreF", 950);
        seed.Save();
        // The only entry is a bare number, so the file as a whole does not count as a store.
        File.WriteAllText(Main, "{ \"format\": 1, \"entries\": { \"TotalScoreF\": 1 } }");
        var damaged = File.ReadAllBytes(Main);
        // An immutable file can be neither renamed nor written, so the store can read the damaged
        // file but not put it aside.
        if (Unavailable(FolderFaults.Immutable(Main, true))) return;
        undo.Add(() => FolderFaults.Immutable(Main, false));

        var rt = NewRuntime();
        var p = rt.prefs;
        Assert.Equal(900, p.GetInt("TotalScoreF")); // from the backup
        Assert.Contains(log, l => l.Contains("could not be moved aside"));
        p.SetInt("TotalScoreF", 1000);
        var toasts = Toasts(rt, 60 * 10);
        Assert.Equal("the damaged preferences file cannot be moved aside", p.saveProblem);
        Assert.Equal(new[] { "Progress cannot be saved: the damaged preferences file cannot be moved aside." }, toasts);
        // Writing over the file would destroy the only copy of the damaged bytes, so saving has to
        // wait.
        Assert.Equal(damaged, File.ReadAllBytes(Main));

        Assert.Null(FolderFaults.Immutable(Main, false));
        rt.RunUntil(() => p.saveProblem == null, 60 * 40);
        Assert.Equal(1000, new PreferenceStore(dir).GetInt("TotalScoreF"));
        // Once the file could be moved, it was put aside with its bytes unchanged before the 1000
        // was saved.
        var aside = Assert.Single(Directory.GetFiles(dir, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_good_file_that_cannot_be_replaced_keeps_the_changes_and_saves_once_it_can()
    {
        var seed = new PreferenceStore(dir);
        seed.SetInt("TotalScoreF", 900);
        seed.Save();
        var good = File.ReadAllBytes(Main);
        if (Unavailable(FolderFaults.Immutable(Main, true))) return;
        undo.Add(() => FolderFaults.Immutable(Main, false));

        var rt = NewRuntime();
        var p = rt.prefs;
        Assert.Equal(900, p.GetInt("TotalScoreF"));
        p.SetInt("TotalScoreF", 1000);
        var toasts = Toasts(rt, 60 * 10);
        Assert.Equal("the preferences file cannot be replaced", p.saveProblem);
        Assert.Equal(new[] { "Progress cannot be saved: the preferences file cannot be replaced." }, toasts);
        Assert.Equal(good, File.ReadAllBytes(Main));
        // The failed attempts must still leave a backup that can be read, although prefs.json
        // could not be swapped.
        Assert.True(PreferenceStore.IsStoreFile(Main + ".bak", out _));

        Assert.Null(FolderFaults.Immutable(Main, false));
        rt.RunUntil(() => p.saveProblem == null, 60 * 40);
        Assert.Equal(1000, new PreferenceStore(dir).GetInt("TotalScoreF"));
        rt.Shutdown();
        // The save went through before the shutdown, so quitting has nothing to complain about.
        Assert.DoesNotContain(log, l => l.StartsWith("Quitting with progress"));
    }

    [Fact]
    public void Quitting_while_saving_fails_says_the_progress_was_not_saved()
    {
        var seed = new PreferenceStore(dir);
        seed.SetInt("TotalScoreF", 900);
        seed.Save();
        if (Unavailable(FolderFaults.Immutable(Main, true))) return;
        undo.Add(() => FolderFaults.Immutable(Main, false));
        var rt = NewRuntime();
        // No frame is run after this change, so the save attempt is left to Shutdown.
        rt.prefs.SetInt("TotalScoreF", 1000);
        rt.Shutdown();
        Assert.Contains(log, l => l == "Quitting with progress that could not be saved: the preferences file cannot be replaced");
    }

    [Fact]
    public void A_folder_named_like_the_file_is_left_alone_and_said_so()
    {
        var seed = new PreferenceStore(dir);
        seed.SetInt("TotalScoreF", 700);
        seed.Save();
        seed.SetInt("TotalScoreF", 750);
        seed.Save();
        // With the file gone and a folder of the same name in its place, only the backup with 700
        // is left to read.
        File.Delete(Main);
        Directory.CreateDirectory(Main);
        File.WriteAllText(Path.Combine(Main, "inside.txt"), "someone's");

        var rt = NewRuntime();
        Assert.Equal(700, rt.prefs.GetInt("TotalScoreF"));
        rt.prefs.SetInt("TotalScoreF", 800);
        Toasts(rt, 60 * 5);
        Assert.Equal("a folder named prefs.json is in the way", rt.prefs.saveProblem);
        // The file inside shows that the folder was neither moved nor emptied to make room.
        Assert.Equal("someone's", File.ReadAllText(Path.Combine(Main, "inside.txt")));
        Assert.Equal(800, rt.prefs.GetInt("TotalScoreF"));
    }

    [Fact]
    public void Writes_run_off_the_main_thread_from_a_snapshot_and_quit_waits_for_them()
    {
        var rt = NewRuntime(background: true);
        var p = rt.prefs;
        // Four million characters make the write long enough that the test has a chance to change
        // a value while it runs.
        p.SetString("big", new string('b', 4_000_000));
        p.SetInt("n", 1);
        // Stops as soon as a write has started; the second condition covers one that began and
        // finished within the same frame.
        rt.RunUntil(() => p.writeInFlight || p.saveCount > 0, 120);
        p.SetInt("n", 2); // after the snapshot: not in this write, still unsaved
        p.WaitForPendingWrite();
        Assert.Equal(1, p.saveCount);
        // The write finished, but the 2 set since its snapshot is still waiting. The file
        // therefore holds 1.
        Assert.True(p.hasUnsavedChanges);
        Assert.Equal(1, new PreferenceStore(dir).GetInt("n"));

        // Waits for the second write, so that the 3 comes after its snapshot and is left for
        // Shutdown to save.
        rt.RunUntil(() => p.writeInFlight || p.saveCount > 1, 120);
        p.SetInt("n", 3);
        rt.Shutdown(); // waits for the write under way, then writes the rest itself
        Assert.False(p.writeInFlight);
        Assert.False(p.hasUnsavedChanges);
        var q = new PreferenceStore(dir);
        Assert.Equal(3, q.GetInt("n"));
        Assert.Equal(4_000_000, q.GetString("big").Length);
    }

    [Fact]
    public void Non_finite_floats_are_refused_and_no_stored_text_can_stop_a_save()
    {
        var p = new PreferenceStore(dir, new Runtime(new RuntimeOptions { logSink = (_, t) => log.Add(t) }));
        p.SetFloat("vol", 0.5f);
        // A refused value leaves the earlier 0.5 in place, and for a key that was not set before,
        // as with "nan", none is created.
        p.SetFloat("vol", float.PositiveInfinity);
        p.SetFloat("nan", float.NaN);
        Assert.Equal(0.5f, p.GetFloat("vol"));
        Assert.False(p.HasKey("nan"));
        Assert.Contains(log, l => l.Contains("'vol'") && l.Contains("cannot be stored"));
        // Gathers characters that need escaping in JSON, along with half a surrogate pair, which
        // UTF-8 cannot represent. It is used as a value and as a key, since both are written.
        var odd = "lone \uD800 surrogate, \u0000 nul, \u001f, \"quotes\" \\ back, emoji \U0001F996, \u2028";
        p.SetString("odd", odd);
        p.SetString(odd, "odd key");
        p.SetFloat("tiny", float.Epsilon);
        p.SetFloat("max", float.MaxValue);
        p.SetInt("min", int.MinValue);
        p.Save();
        Assert.Null(p.saveProblem);
        var q = new PreferenceStore(dir);
        // The lone surrogate comes back as the replacement character U+FFFD; the rest of the text
        // is unchanged.
        Assert.Equal(odd.Replace('\uD800', '\uFFFD'), q.GetString("odd"));
        Assert.Equal("odd key", q.GetString(odd.Replace('\uD800', '\uFFFD')));
        // The smallest and largest floats and the lowest int must come back exactly, without
        // rounding or overflow.
        Assert.Equal(float.Epsilon, q.GetFloat("tiny"));
        Assert.Equal(float.MaxValue, q.GetFloat("max"));
        Assert.Equal(int.MinValue, q.GetInt("min"));
        Assert.Equal(0.5f, q.GetFloat("vol"));
        Assert.NotNull(PreviousBuildReader.Read(File.ReadAllText(Main)));
    }

    [Fact]
    public void A_read_only_store_reads_the_folder_and_writes_nothing_there()
    {
        var seed = new PreferenceStore(dir);
        seed.SetInt("TotalScoreF", 10);
        seed.Save();
        // Both files are damaged, which a writable store would answer by moving them aside. The
        // unchanged listing shows that a read-only one does not.
        File.WriteAllText(Main + ".bak", "damaged backup");
        File.WriteAllText(Main, "damaged");
        var listing = Directory.GetFiles(dir).OrderBy(f => f).ToArray();

        var p = new PreferenceStore(dir, readOnly: true);
        Assert.Equal("another game is using the data folder", p.saveProblem);
        p.SetInt("TotalScoreF", 20);
        // Neither the open, the change nor this explicit save may add, rename or alter a file.
        p.Save();
        Assert.Equal(listing, Directory.GetFiles(dir).OrderBy(f => f).ToArray());
        Assert.Equal("damaged", File.ReadAllText(Main));
    }
}
