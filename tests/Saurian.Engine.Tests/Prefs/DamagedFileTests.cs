/*
 * Opens a store on many damaged, odd or missing files and checks what it reads, what it moves
 * aside and what later saves preserve. The table in Cases drives the main test, which writes the
 * two files, opens a store, saves three times and opens again. Expect turns the table's short text
 * into typed values, and AssertValues and AssertAside compare them with the store and the folder.
 * The remaining tests cover the limit on kept copies, replaced values, the on-screen notice and
 * the dump. The tests share one temporary folder field and one log list, both new for each case
 * because xunit makes a new instance of the class for each.
 */
using System.Globalization;
using System.Text;

namespace Saurian.Engine.Tests.Prefs;

/// <summary>
/// What a store opens to for every kind of damaged or odd file: the values that start, the files kept
/// aside (byte for byte), and that no value that could be read is lost by the next saves.
/// </summary>
public sealed class DamagedFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("saurian-damage-").FullName;
    readonly List<string> log = new();
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Each call reads the files afresh, so a second Open shows what really reached the disk. Log
    /// lines of every store opened this way gather in the same list.
    /// </summary>
    PreferenceStore Open() => new(dir, new Runtime(new RuntimeOptions { logSink = (_, t) => log.Add(t) }));
    string Main => Path.Combine(dir, PreferenceStore.FileName);
    string Bak => Main + ".bak";

    /// <summary>
    /// The value goes in as raw JSON, so a caller adds its own quotes: 4321 stays a number while
    /// "\"4321\"" becomes a string. That is how the table can pair a type with a value that does
    /// not fit it.
    /// </summary>
    static string E(string key, string type, string value) => $"\"{key}\": {{ \"type\": \"{type}\", \"value\": {value} }}";
    /// <summary>
    /// Entries are joined as given with no check, which lets a case pass in a malformed or bare
    /// one. With no arguments it gives a valid store with no entries.
    /// </summary>
    static string Store(params string[] entries) => "{ \"format\": 1, \"entries\": { " + string.Join(", ", entries) + " } }";
    /// <summary>
    /// These values differ from those in the main files of the table, so a result of 900 and 0.5
    /// shows that the backup was used.
    /// </summary>
    static readonly string GoodBackup = Store(E("TotalScoreF", "int", "900"), E("MusicValueD", "float", "0.5"));
    /// <summary>
    /// The same two values in the notation that Expect reads; it must change together with
    /// GoodBackup.
    /// </summary>
    const string FromBackup = "TotalScoreF=int:900;MusicValueD=float:0.5";
    /// <summary>
    /// A readable neighbour for a bad entry: if it still reads as 4, the damage stayed within its
    /// own entry and the backup was not used instead.
    /// </summary>
    static readonly string Ok = E("ok", "int", "4");

    // name, prefs.json (null: absent), prefs.json.bak (null: absent), values that start,
    // prefs.json kept aside?, backup kept aside?, JSON kept as it was, a reset notice?
    public static TheoryData<string, string?, string?, string, bool, bool, string, bool> Cases => new()
    {
        // read as they are, or converted without loss
        { "int as text", Store(E("TotalScoreF", "int", "\"4321\""), Ok), GoodBackup, "TotalScoreF=int:4321;ok=int:4", false, false, "", false },
        { "int as 4321.0", Store(E("TotalScoreF", "int", "4321.0"), Ok), GoodBackup, "TotalScoreF=int:4321;ok=int:4", false, false, "", false },
        { "int as 4.321e3", Store(E("TotalScoreF", "int", "4.321e3")), null, "TotalScoreF=int:4321", false, false, "", false },
        { "float as text", Store(E("MusicValueD", "float", "\"0.25\"")), null, "MusicValueD=float:0.25", false, false, "", false },
        { "boolean for a string", Store(E("UnlckGuns_Sniper2", "string", "true")), null, "UnlckGuns_Sniper2=string:true", false, false, "", false },
        { "byte order mark, comments, trailing commas", "\uFEFF{ // old build\n \"format\": 1, \"entries\": { \"TotalScoreF\": { \"type\": \"int\", \"value\": 77, }, }, }", null, "TotalScoreF=int:77", false, false, "", false },
        { "an empty store", Store(), GoodBackup, "", false, false, "", false },
        // unreadable entries: default, kept verbatim
        { "int beyond int max", Store(E("TotalScoreF", "int", "2147483648"), Ok), GoodBackup, "TotalScoreF=absent;ok=int:4", false, false, "2147483648", false },
        { "int 1e10", Store(E("TotalScoreF", "int", "1e10"), Ok), null, "TotalScoreF=absent;ok=int:4", false, false, "1e10", false },
        { "int true", Store(E("TotalScoreF", "int", "true"), Ok), null, "TotalScoreF=absent;ok=int:4", false, false, "\"value\": true", false },
        { "fraction for an int", Store(E("TotalScoreF", "int", "12.5"), Ok), null, "TotalScoreF=absent;ok=int:4", false, false, "12.5", false },
        { "missing type", Store("\"TotalScoreF\": { \"value\": 4321 }", Ok), null, "TotalScoreF=absent;ok=int:4", false, false, "{ \"value\": 4321 }", false },
        { "unknown type", Store(E("TotalScoreF", "bool", "true"), Ok), null, "TotalScoreF=absent;ok=int:4", false, false, "\"bool\"", false },
        { "float beyond 3.4e38", Store(E("MusicValueD", "float", "1e39"), Ok), null, "MusicValueD=absent;ok=int:4", false, false, "1e39", false },
        { "float NaN as text", Store(E("MusicValueD", "float", "\"NaN\""), Ok), null, "MusicValueD=absent;ok=int:4", false, false, "\"NaN\"", false },
        { "a bare number beside a good entry", Store("\"TotalScoreF\": 4321", Ok), null, "TotalScoreF=absent;ok=int:4", false, false, "4321", false },
        { "an unknown top-level member", "{ \"format\": 1, \"entries\": { " + Ok + " }, \"cloud\": { \"id\": 7 } }", null, "ok=int:4", false, false, "\"cloud\": { \"id\": 7 }", false },
        // not a store: kept aside, backup used
        { "entries all bare numbers", Store("\"TotalScoreF\": 4321", "\"x\": 5"), GoodBackup, FromBackup, true, false, "", false },
        { "duplicate key in entries", "{ \"format\": 1, \"entries\": { " + E("TotalScoreF", "int", "1") + ", " + E("TotalScoreF", "int", "2") + " } }", GoodBackup, FromBackup, true, false, "", false },
        { "duplicate key inside an entry", Store("\"TotalScoreF\": { \"type\": \"int\", \"value\": 1, \"value\": 2 }", Ok), GoodBackup, FromBackup, true, false, "", false },
        { "duplicate entries member", "{ \"format\": 1, \"entries\": { " + Ok + " }, \"entries\": {} }", GoodBackup, FromBackup, true, false, "", false },
        { "empty file", "", GoodBackup, FromBackup, true, false, "", false },
        { "truncated", Store(E("TotalScoreF", "int", "950"))[..30], GoodBackup, FromBackup, true, false, "", false },
        { "top level array", "[1, 2, 3]", GoodBackup, FromBackup, true, false, "", false },
        { "entries is an array", "{ \"format\": 1, \"entries\": [1] }", GoodBackup, FromBackup, true, false, "", false },
        { "no entries member", "{ \"format\": 1 }", GoodBackup, FromBackup, true, false, "", false },
        { "null", "null", GoodBackup, FromBackup, true, false, "", false },
        { "binary garbage", "\u0000\u0001\u00ffgarbage", GoodBackup, FromBackup, true, false, "", false },
        { "nested too deep", "{ \"format\": 1, \"entries\": { \"a\": " + new string('[', 200) + new string(']', 200) + " } }", GoodBackup, FromBackup, true, false, "", false },
        // which files exist
        { "no prefs.json, good backup", null, GoodBackup, FromBackup, false, false, "", false },
        { "no prefs.json, damaged backup", null, "{ \"format\": 1, \"entr", "TotalScoreF=absent", false, true, "", true },
        { "both damaged", "[]", "{}", "TotalScoreF=absent", true, true, "", true },
        { "damaged, no backup", "not json", null, "TotalScoreF=absent", true, false, "", true },
        { "nothing at all", null, null, "TotalScoreF=absent", false, false, "", false },
    };

    /// <summary>
    /// Takes one row of Cases through its whole life: open, check, save three times, reopen, and
    /// read with the older loader. The checks on the files must come before the first Save, because
    /// saving rewrites prefs.json and its backup.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_store_opens_to_what_can_be_read_and_keeps_the_rest(string name, string? main, string? bak, string starts, bool mainAside, bool bakAside, string verbatim, bool resetNotice)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;
        if (main != null) File.WriteAllText(Main, main, new UTF8Encoding(false));
        if (bak != null) File.WriteAllText(Bak, bak, new UTF8Encoding(false));
        var expected = Expect(starts);

        var p = Open();
        AssertValues(p, expected);
        AssertAside(PreferenceStore.FileName, mainAside, main);
        AssertAside(PreferenceStore.FileName + ".bak", bakAside, bak);
        // The store's own list must agree with the folder: it has entries exactly when at least
        // one of the two files was moved.
        Assert.Equal(mainAside || bakAside, p.setAside.Count > 0);
        // A notice is due only in the rows where neither file gave a usable store and at least one
        // was damaged. With no files at all there is nothing lost to report.
        Assert.Equal(resetNotice, p.TakeNotice() != null);
        Assert.Null(p.TakeNotice()); // handed out once
        // A file that was moved aside is no longer at this path, so the comparison is made only
        // for one that stayed.
        if (!mainAside && main != null)
            Assert.Equal(new UTF8Encoding(false).GetBytes(main), File.ReadAllBytes(Main)); // opening alone changes nothing of a readable file

        // two saves: the first writes prefs.json, the second turns that into the backup
        p.Save();
        p.SetInt("touched", 1);
        p.Save();
        p.SetInt("touched", 2);
        p.Save();
        var q = Open();
        AssertValues(q, expected);
        // The last save holds 2, and the file with 1 has become the backup.
        Assert.Equal(2, q.GetInt("touched"));
        Assert.True(PreferenceStore.IsStoreFile(Bak, out var why), why);
        if (verbatim.Length > 0)
        {
            // The unreadable JSON must be in both files: if only prefs.json had it, falling back
            // to the backup would lose it.
            Assert.Contains(verbatim, File.ReadAllText(Main));
            Assert.Contains(verbatim, File.ReadAllText(Bak));
        }

        // the previous build reads what we wrote
        var old = PreviousBuildReader.Read(File.ReadAllText(Main));
        Assert.NotNull(old);
        // A value that counts as absent here must be missing for the older loader too, not show up
        // there as some other value.
        foreach (var (key, value) in expected)
            if (value == null) Assert.False(old!.ContainsKey(key), key);
            else Assert.Equal(value, old![key]);
        Assert.Equal(2, old!["touched"]);
    }

    /// <summary>
    /// Reads the table's notation. "TotalScoreF=int:900;ok=absent" gives ("TotalScoreF", 900) and
    /// ("ok", null), where null means the key must not exist. An empty text gives an empty list, so
    /// the "an empty store" row checks no values.
    /// </summary>
    static List<(string key, object? value)> Expect(string spec)
    {
        var list = new List<(string, object?)>();
        foreach (var part in spec.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first '=' only, so "MusicValueD=float:0.5" gives the key MusicValueD
            // and the rest "float:0.5"; the type is then cut off at the first ':'.
            var (key, rest) = (part[..part.IndexOf('=')], part[(part.IndexOf('=') + 1)..]);
            if (rest == "absent") { list.Add((key, null)); continue; }
            var (type, text) = (rest[..rest.IndexOf(':')], rest[(rest.IndexOf(':') + 1)..]);
            // The cast in the last arm makes object the common type, so an int is boxed as an int
            // and not widened to float. AssertValues picks its case by that boxed type.
            list.Add((key, type switch
            {
                "int" => int.Parse(text, CultureInfo.InvariantCulture),
                "float" => float.Parse(text, CultureInfo.InvariantCulture),
                _ => (object)text,
            }));
        }
        return list;
    }

    /// <summary>
    /// Checks the kind as well as the value, so a number stored under the wrong type does not pass
    /// just because it reads the same.
    /// </summary>
    static void AssertValues(PreferenceStore p, List<(string key, object? value)> expected)
    {
        foreach (var (key, value) in expected)
        {
            switch (value)
            {
                case null:
                    Assert.False(p.HasKey(key), key);
                    // The default of -1 has to come back, which tells a missing key from a stored
                    // 0.
                    Assert.Equal(-1, p.GetInt(key, -1));
                    break;
                case int i: Assert.Equal(i, p.GetInt(key)); Assert.Equal(PreferenceStore.Kind.Int, p.KindOf(key)); break;
                case float f: Assert.Equal(f, p.GetFloat(key)); Assert.Equal(PreferenceStore.Kind.Float, p.KindOf(key)); break;
                case string s: Assert.Equal(s, p.GetString(key)); Assert.Equal(PreferenceStore.Kind.String, p.KindOf(key)); break;
            }
        }
    }

    /// <summary>
    /// The suffix comes straight after the file name, so a copy of prefs.json.bak is not counted as
    /// one of prefs.json. Expecting no copy is checked just as strictly as expecting exactly one.
    /// </summary>
    void AssertAside(string file, bool expected, string? content)
    {
        var copies = Directory.GetFiles(dir, file + ".corrupt-*");
        if (!expected) { Assert.Empty(copies); return; }
        var copy = Assert.Single(copies);
        Assert.Equal(content, File.ReadAllText(copy));
    }

    /// <summary>
    /// Each round leaves a fresh damaged prefs.json for Open to move away, two rounds more than the
    /// store keeps. The copies are made in quick succession, so a name that repeated would lose one
    /// of them.
    /// </summary>
    [Fact]
    public void Every_damage_is_kept_under_a_name_of_its_own_and_only_the_newest_few_stay()
    {
        var bodies = new List<string>();
        for (int n = 0; n < PreferenceStore.DamagedCopiesKept + 2; n++)
        {
            var body = "damaged #" + n;
            bodies.Add(body);
            File.WriteAllText(Main, body);
            Open();
        }
        var copies = Directory.GetFiles(dir, PreferenceStore.FileName + ".corrupt-*").Select(File.ReadAllText).ToList();
        Assert.Equal(PreferenceStore.DamagedCopiesKept, copies.Count);
        // The first two bodies are the oldest and must be gone. Both sides are sorted because the
        // folder listing comes in no promised order.
        Assert.Equal(bodies.Skip(2).OrderBy(b => b), copies.OrderBy(b => b));
    }

    [Fact]
    public void An_unreadable_value_the_game_replaces_moves_to_the_kept_part_of_the_file()
    {
        // 2147483648 is one more than the largest int, so it is valid JSON that cannot be read as
        // this type.
        File.WriteAllText(Main, Store(E("TotalScoreF", "int", "2147483648"), Ok));
        var p = Open();
        // Nothing has asked for the key yet, so this line comes from opening the file.
        Assert.Single(log, l => l.Contains("TotalScoreF") && l.Contains("cannot be read"));
        Assert.Equal(0, p.GetInt("TotalScoreF"));
        Assert.Equal(0, p.GetInt("TotalScoreF")); // read again: no second log line
        Assert.Single(log, l => l.Contains("TotalScoreF"));
        p.SetInt("TotalScoreF", 800);
        p.Save();
        var text = File.ReadAllText(Main);
        // The old number and the new 800 are now in the file together. The older loader still
        // finds 800 under the key, so the kept part does not get in its way.
        Assert.Contains("2147483648", text);
        var q = Open();
        Assert.Equal(800, q.GetInt("TotalScoreF"));
        Assert.Equal(800, PreviousBuildReader.Read(text)!["TotalScoreF"]);
        q.SetInt("TotalScoreF", 900);
        q.Save();
        Assert.Contains("2147483648", File.ReadAllText(Main)); // still kept after the round trip
    }

    /// <summary>
    /// Goes through a whole Runtime, since the toast belongs to its user interface and is put up
    /// while it steps. The further 600 frames give a repeated notice time to appear.
    /// </summary>
    [Fact]
    public void Progress_lost_to_damage_is_said_once_on_screen()
    {
        File.WriteAllText(Main, "[]");
        File.WriteAllText(Bak, "{}");
        var rt = new Runtime(new RuntimeOptions { dataDirectory = dir, logSink = (_, t) => log.Add(t) });
        rt.Step(1f / 60f);
        Assert.Equal("Saved progress was damaged and could not be restored; starting afresh.", rt.ui.toast);
        rt.RunFrames(600);
        Assert.Single(log, l => l.StartsWith("Toast: "));
        // Both files were unusable, so both were moved aside.
        Assert.Equal(2, rt.prefs.setAside.Count);
    }

    [Fact]
    public void Dump_shows_unreadable_entries_as_their_json()
    {
        File.WriteAllText(Main, Store(E("big", "int", "1e10"), Ok));
        var rows = Open().Dump().ToList();
        // The value column carries the entry's JSON exactly as it was written, 1e10 included,
        // under the kind "unreadable".
        Assert.Contains(("big", "unreadable", "{ \"type\": \"int\", \"value\": 1e10 }"), rows);
        Assert.Contains(("ok", "int", "4"), rows);
    }
}
