/*
 * Checks the game's save record through the life of a game: created on a first run, read back at
 * start, written on pause and on quit, and set aside when damaged. SaveRig gives a test its own
 * temporary folder and runtime; a test may put a file there, calls Start, then compares the bytes
 * on disk, the live record and the log. The handler is reached through the static
 * GameDataHandler.Instance, so the rig clears it both when built and when disposed. Damaged files
 * are derived from good fixtures, mostly at record offsets taken from SaveRecordBytes.Walk.
 */
using System.Text;

namespace Saurian.Game.Tests.Services;

/// <summary>A data folder of the test's own and a runtime that keeps its log.</summary>
internal sealed class SaveRig : IDisposable
{
    public readonly string dir = Directory.CreateTempSubdirectory("saurian-save-").FullName;
    public readonly List<(LogLevel level, string text)> log = new();
    public readonly Runtime rt;

    /// <summary>
    /// Instance is static, so it is cleared before the runtime is made; otherwise a handler left by
    /// another test could be taken for this one's.
    /// </summary>
    public SaveRig()
    {
        GameDataHandler.Instance = null;
        rt = new Runtime(new RuntimeOptions { dataDirectory = dir, catchExceptions = false, logSink = (l, t) => log.Add((l, t)) });
    }

    public string SavePath => Path.Combine(dir, "GameData.dat");
    public GameDataHandler Start() => GameDataHandler.Ensure(rt);
    public byte[] Saved() => File.ReadAllBytes(SavePath);
    /// <summary>
    /// The text match also takes in longer names such as GameData.dat.corrupt, so an empty list
    /// means that neither loading nor saving raised a complaint above or below Info.
    /// </summary>
    public List<string> SaveLines() => log.Where(l => l.level != LogLevel.Info && l.text.Contains("GameData.dat")).Select(l => l.text).ToList();

    public void Dispose()
    {
        GameDataHandler.Instance = null;
        // A folder that cannot be deleted, for instance because a file is still open, is left
        // behind and does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>Another service: looks for the save record when it starts.</summary>
public class SaveProbe : Behaviour
{
    public bool fileExisted, recordSet;
    public byte[]? bytes;
    /// <summary>
    /// The state is captured here and asserted later by the test, since only what is true at this
    /// moment matters; bytes stays null when there is no file.
    /// </summary>
    public override void Start()
    {
        var path = GameConstants_Quorvex.LocalGameDataPath;
        fileExisted = File.Exists(path);
        if (fileExisted) bytes = File.ReadAllBytes(path);
        recordSet = GameDataHandler.Instance != null && GameDataHandler.Instance.GameData != null;
    }
}

public class GameDataHandlerTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;
    public GameDataHandlerTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    [Fact]
    public void First_run_creates_the_file_with_the_default_record_before_any_other_service_reads_it()
    {
        using var rig = new SaveRig();
        GameBoot.Register(rig.rt);
        SaveProbe probe = null!;
        rig.rt.scenes.Register("ServicesFirst", s =>
        {
            // a service built ahead of the handler still finds the record when it starts
            probe = new GameObject("Probe").AddComponent<SaveProbe>();
            // Added after the probe, so the test passes only if the handler has its record and
            // file ready before the probe's Start runs, whatever the order of creation.
            GameDataHandler.Ensure(s.runtime);
        });
        rig.rt.scenes.LoadSceneImmediate("ServicesFirst");
        rig.rt.Step(1 / 60f);
        Assert.True(probe.fileExisted);
        Assert.True(probe.recordSet);
        Assert.Equal(SaveRecordBytes.Fixture("default"), probe.bytes);
        Assert.Empty(rig.SaveLines());
    }

    [Fact]
    public void The_game_start_hooks_the_handler_into_the_first_scene_and_it_outlives_scene_changes()
    {
        using var rig = new SaveRig();
        GameBoot.Register(rig.rt);
        rig.rt.scenes.LoadSceneImmediate(GameBoot.FirstScene);
        Assert.Equal(SaveRecordBytes.Fixture("default"), rig.Saved());
        var handler = GameDataHandler.Instance;
        Assert.NotNull(handler);
        rig.rt.scenes.LoadSceneImmediate(BootScenes.Menu);
        // Returning to the first scene runs its setup again; the same instance and a single object
        // show that the setup reuses the live handler.
        rig.rt.scenes.LoadSceneImmediate(GameBoot.FirstScene);
        rig.rt.Step(1 / 60f);
        Assert.Same(handler, GameDataHandler.Instance);
        Assert.Single(rig.rt.FindObjectsOfType<GameDataHandler>());
    }

    [Fact]
    public void Background_twice_writes_twice_and_the_foreground_writes_nothing()
    {
        using var rig = new SaveRig();
        var h = rig.Start();
        rig.rt.Step(1 / 60f);
        // Starting writes the file too, so the count is taken afterwards and only the difference
        // of two is checked.
        int startWrites = h.writeCount;

        h.GameData.isRated = true;
        rig.rt.SetApplicationPaused(true);
        Assert.True(GameDataBinaryReader.Read(rig.Saved(), out _)!.isRated);

        // Changed while paused: the file must still read 0 after the resume and 4 only after the
        // next pause, which would expose a resume that saves.
        h.GameData.miniMoregamesVersion = 4;
        rig.rt.SetApplicationPaused(false);
        Assert.Equal(0, GameDataBinaryReader.Read(rig.Saved(), out _)!.miniMoregamesVersion);

        rig.rt.SetApplicationPaused(true);
        Assert.Equal(4, GameDataBinaryReader.Read(rig.Saved(), out _)!.miniMoregamesVersion);
        Assert.Equal(startWrites + 2, h.writeCount);
        Assert.False(File.Exists(rig.SavePath + ".tmp"));
    }

    [Fact]
    public void Quitting_writes_the_record()
    {
        using var rig = new SaveRig();
        var h = rig.Start();
        h.GameData.isPromoCodeApplied = true;
        // No pause comes first, so the flag can reach the file only through the shutdown.
        rig.rt.Shutdown();
        Assert.True(GameDataBinaryReader.Read(rig.Saved(), out _)!.isPromoCodeApplied);
    }

    public static TheoryData<string> Fixtures() => new(SaveRecordBytes.Names);

    [Theory, MemberData(nameof(Fixtures))]
    public void A_formatter_save_loads_and_is_rewritten_by_the_game(string fixture)
    {
        using var rig = new SaveRig();
        File.WriteAllBytes(rig.SavePath, SaveRecordBytes.Fixture(fixture));
        var h = rig.Start();
        var expected = SaveRecordBytes.Expected(fixture);
        Assert.Equal(expected.isRated, h.GameData.isRated);
        Assert.Equal(expected.isPromoCodeApplied, h.GameData.isPromoCodeApplied);
        Assert.Equal(expected.miniMoregamesVersion, h.GameData.miniMoregamesVersion);
        // the record passes through its text form, where a list not stored yet reads as an empty one
        Assert.Equal(expected.miniMoregames ?? new List<string>(), h.GameData.miniMoregames);
        // Names the fixture the rewritten file must equal. The game writes its own library name,
        // so that prefix is dropped, and default, which has no list, comes back with an empty one
        // and so turns into empty-list. Nothing pauses or quits here, so the start itself does the
        // rewrite.
        string ours = fixture.Replace("other-library-", "").Replace("default", "empty-list");
        Assert.Equal(SaveRecordBytes.Fixture(ours), rig.Saved());
        Assert.False(File.Exists(rig.SavePath + ".corrupt"));
        Assert.Empty(rig.SaveLines());
    }

    // --- damaged files -----------------------------------------------------------------------

    static byte[] Patch(byte[] b, int at, params byte[] with)
    {
        // Overwrites a copy, as the source bytes serve many cases. The length stays the same, so
        // offsets found in the source still hold in the result.
        var c = (byte[])b.Clone();
        with.CopyTo(c, at);
        return c;
    }

    /// <summary>
    /// Replaces a stretch of bytes with one that may differ in length, so offsets found earlier
    /// hold only up to the splice.
    /// </summary>
    static byte[] Splice(byte[] b, int at, int remove, params byte[] insert) =>
        b.Take(at).Concat(insert).Concat(b.Skip(at + remove)).ToArray();

    static readonly byte[] Int32Max = BitConverter.GetBytes(int.MaxValue);
    // a length prefix of 2^31 - 1 bytes
    static readonly byte[] Prefix2GB = { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 };

    /// <summary>
    /// The 17 opening bytes of a .NET binary formatter stream: record kind 0, then four
    /// little-endian 32-bit numbers, root id 1, header id -1 and version 1.0. The object meant as
    /// the root must therefore carry id 1.
    /// </summary>
    static byte[] Header() => new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 };

    static void Str(BinaryWriter w, string s) => w.Write(s);

    /// <summary>A GameData whose list member is a chain of <paramref name="depth"/> nested objects.</summary>
    static byte[] DeepObjects(int depth)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Header());
        w.Write((byte)12); w.Write(2); Str(w, SaveRecordBytes.OurLibrary);
        w.Write((byte)5); w.Write(1); Str(w, "GameData"); w.Write(4);
        Str(w, "isPromoCodeApplied"); Str(w, "isRated"); Str(w, "miniMoregames"); Str(w, "miniMoregamesVersion");
        // One type code per member, in the order of the names: 0 is a primitive, 4 a class. The
        // details follow in that order too: 1 and 1 for the Booleans, Node with library 2 for the
        // list, 8 for the Int32.
        w.Write(new byte[] { 0, 0, 4, 0, 1, 1 }); Str(w, "Node"); w.Write(2); w.Write((byte)8); w.Write(2);
        w.Write(false); w.Write(false);
        // the first node carries its class; the rest repeat it by id, each nested in the one before
        w.Write((byte)5); w.Write(3); Str(w, "Node"); w.Write(1); Str(w, "next"); w.Write((byte)4); Str(w, "Node"); w.Write(2); w.Write(2);
        // Kind 1, a new object id, then 3, the id of the node whose class is reused. The member's
        // value follows at once, so each node lies inside the last; a depth of 10,000 uses ids 3
        // to 10,002 and would strain a reader that recurses per object.
        for (int i = 1; i < depth; i++) { w.Write((byte)1); w.Write(3 + i); w.Write(3); }
        // Null ends the chain. The 0 after it is the outer object's version member, and 11 closes
        // the stream.
        w.Write((byte)10);
        w.Write(0);
        w.Write((byte)11);
        return ms.ToArray();
    }

    /// <summary>A GameData whose list's type name nests generic arguments <paramref name="depth"/> deep.</summary>
    static byte[] DeepTypeName(int depth)
    {
        var sb = new StringBuilder();
        // Each level adds 35 characters before the inner name and 12 after it, so a depth of
        // 10,000 gives 470,023 characters in all.
        for (int i = 0; i < depth; i++) sb.Append("System.Collections.Generic.List`1[[");
        sb.Append("System.String, mscorlib");
        for (int i = 0; i < depth; i++) sb.Append("]], mscorlib");
        var good = SaveRecordBytes.Fixture("empty-list");
        // Latin1 maps each byte to one character, so an index into the text is also a byte offset.
        string text = Encoding.Latin1.GetString(good);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, new UTF8Encoding(false));
        // keep everything, swapping the class record's list type name for the deep one
        int at = text.IndexOf("System.Collections.Generic.List`1", StringComparison.Ordinal) - 1;
        // The copy stops before the name's length byte and resumes after the old name, whose
        // length is good[at]. This relies on that length fitting in one byte; Write(string)
        // supplies the longer prefix for the new name.
        w.Write(good, 0, at);
        w.Write(sb.ToString());
        w.Write(good, at + 1 + good[at], good.Length - at - 1 - good[at]);
        return ms.ToArray();
    }

    /// <summary>
    /// Built once, on first use. The theory hands out only the names and the test looks the bytes
    /// up, so megabytes of data stay out of the test arguments.
    /// </summary>
    static readonly Lazy<Dictionary<string, byte[]>> DamagedFiles = new(BuildDamaged);

    public static TheoryData<string> Damaged() => new(DamagedFiles.Value.Keys);

    sealed class Cases : Dictionary<string, byte[]>
    {
        /// <summary>
        /// A repeated name throws, so no case can silently replace another; the offset in the names
        /// of the cut cases keeps those apart.
        /// </summary>
        public new void Add(string what, byte[] bytes) => base.Add(what, bytes);
    }

    static Dictionary<string, byte[]> BuildDamaged()
    {
        var d = new Cases();
        foreach (var name in new[] { "rated-three", "unicode" })
        {
            var good = SaveRecordBytes.Fixture(name);
            foreach (var r in SaveRecordBytes.Walk(good))
            {
                d.Add($"{name} cut before record {r.kind} at {r.start}", good[..r.start]);
                if (r.kind is not (10 or 11)) // one-byte records have no inside
                    d.Add($"{name} cut inside record {r.kind} at {r.start}", good[..(r.start + 1)]);
            }
        }
        var rated = SaveRecordBytes.Fixture("rated-three");
        var recs = SaveRecordBytes.Walk(rated);
        // Offset of the nth record of a kind, counted from 0. It throws when the fixture has no
        // such record, so an unsuitable fixture fails while the cases are built.
        int Start(int kind, int nth = 0) => recs.Where(r => r.kind == kind).ElementAt(nth).start;
        // The second reference, index 1, is the list's link to its array, and the list's size
        // follows it directly. In all these records a kind byte and a four-byte id come first,
        // which is why the cases below patch at +5.
        int array = Start(17), firstString = Start(6), itemsRef = Start(9, 1), library = Start(12), klass = Start(5);

        d.Add("2 GB string array length", Patch(rated, array + 5, Int32Max));
        // Kind 14 is a run of nulls with a 32-bit count, here replacing a single null. Five bytes
        // then claim to fill the huge array, so the data does not simply run out as in the case
        // before.
        d.Add("2 GB string array filled by one null run", Splice(Patch(rated, array + 5, Int32Max), Start(10), 1, 14, 0xFF, 0xFF, 0xFF, 0x7F));
        d.Add("2 GB string length", Splice(rated, firstString + 5, 1, Prefix2GB));
        d.Add("2 GB library name length", Splice(rated, library + 5, 1, Prefix2GB));
        // Kind and id take 5 bytes, the name's length 1 and GameData 8, which puts the member
        // count at offset 14.
        d.Add("2 GB member count", Patch(rated, klass + 5 + 1 + 8, Int32Max));
        d.Add("2 GB list size", Patch(rated, itemsRef + 5, Int32Max));
        d.Add("negative list size", Patch(rated, itemsRef + 5, BitConverter.GetBytes(-1)));
        d.Add("list size past its array", Patch(rated, itemsRef + 5, BitConverter.GetBytes(5)));
        d.Add("10,000 nested objects", DeepObjects(10_000));
        d.Add("10,000 nested type arguments", DeepTypeName(10_000));
        d.Add("another class", Patch(rated, klass + 6, Encoding.ASCII.GetBytes("Scores00")));
        // The pattern spans the last two member type codes and the two Boolean codes after them.
        // Offset 2 is therefore the first flag's primitive type, where 1 means Boolean and 2 means
        // Byte.
        d.Add("a flag stored as a byte", Patch(rated, Encoding.Latin1.GetString(rated).IndexOf("\u0003\u0000\u0001\u0001", StringComparison.Ordinal) + 2, 2));
        d.Add("a string as the whole file", Header().Concat(new byte[] { 6, 1, 0, 0, 0, 5 }).Concat("hello"u8.ToArray()).Append((byte)11).ToArray());
        d.Add("an unknown record in place of the end", Patch(rated, rated.Length - 1, 0x20));
        d.Add("the text form instead of the binary one", Encoding.ASCII.GetBytes(GameDataText.ToText(new GameData { isRated = true })));
        d.Add("a valid record followed by 2 MB", rated.Concat(new byte[2 * 1024 * 1024]).ToArray());
        return d;
    }

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_save_is_kept_aside_and_a_new_record_used(string what)
    {
        var bytes = DamagedFiles.Value[what];
        using var rig = new SaveRig();
        File.WriteAllBytes(rig.SavePath, bytes);

        // Counted for this thread around the start alone, so a reader that reserved the 2 GB a
        // file claims would land far above the 48 MB limit.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var h = rig.Start();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 48L * 1024 * 1024, $"{what}: loading allocated {allocated:N0} bytes");
        Assert.NotNull(h.GameData);
        // Each field must have its default, with the list null and not merely empty, so nothing
        // read before the damage may reach the new record.
        Assert.False(h.GameData.isRated || h.GameData.isPromoCodeApplied || h.GameData.miniMoregamesVersion != 0 || h.GameData.miniMoregames != null, what);
        Assert.Equal(SaveRecordBytes.Fixture("default"), rig.Saved());
        Assert.Equal(bytes, File.ReadAllBytes(rig.SavePath + ".corrupt"));
        var lines = rig.SaveLines();
        Assert.True(lines.Count == 1, what + ": " + string.Join(" | ", lines));
        output.WriteLine($"{what}: {allocated:N0} bytes allocated; {lines[0]}");
        Assert.Contains("GameData.dat.corrupt", lines[0]);
    }

    [Fact]
    public void Every_cut_of_a_record_fails_to_read()
    {
        foreach (var name in new[] { "rated-three", "unicode", "empty-list", "default" })
        {
            var good = SaveRecordBytes.Fixture(name);
            // Runs from an empty input to one that lacks only its last byte.
            for (int n = 0; n < good.Length; n++)
                Assert.True(GameDataBinaryReader.Read(good.AsSpan(0, n), out _) == null, $"{name} cut to {n} bytes read as a record");
        }
    }

    [Fact]
    public void An_earlier_damaged_copy_is_never_overwritten()
    {
        using var rig = new SaveRig();
        File.WriteAllText(rig.SavePath + ".corrupt", "first");
        File.WriteAllText(rig.SavePath + ".corrupt.1", "second");
        File.WriteAllText(rig.SavePath, "third");
        // Both .corrupt and .corrupt.1 are taken, so the damaged file must go to the next free
        // number, 2.
        rig.Start();
        Assert.Equal("first", File.ReadAllText(rig.SavePath + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(rig.SavePath + ".corrupt.1"));
        Assert.Equal("third", File.ReadAllText(rig.SavePath + ".corrupt.2"));
        Assert.Equal(SaveRecordBytes.Fixture("default"), rig.Saved());
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        using var rig = new SaveRig();
        Directory.CreateDirectory(rig.SavePath); // something in the way that is not a file
        var h = rig.Start();
        rig.rt.SetApplicationPaused(true);
        Assert.NotNull(h.GameData);
        // The start and the pause both run into the directory. Neither may throw, leave a
        // temporary file or be counted, since writeCount covers only saves that succeeded.
        Assert.Equal(0, h.writeCount);
        Assert.True(Directory.Exists(rig.SavePath));
        Assert.False(File.Exists(rig.SavePath + ".tmp"));
        Assert.Contains(rig.log, l => l.level == LogLevel.Error && l.text.Contains("Could not save GameData.dat"));
    }
}
