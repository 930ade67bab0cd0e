/*
 * Checks the everyday behaviour of a preference store: defaults, typed values that survive a
 * reopen, delayed writes, and recovery from bad entries or files. Each test works in a folder of
 * its own, and most write with one store and read with a second, so that the values must come from
 * disk and not from memory. Messages from the stores made by Open go to a shared list, which the
 * damage tests search.
 */
using Saurian.Engine;

namespace Saurian.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only a path; the folder is not created here. Tests that write a file by hand create it
    /// first, and Dispose copes with a folder that never came to be.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "saurian-prefs-" + Guid.NewGuid().ToString("N"));
    readonly List<string> log = new();

    PreferenceStore Open() => new(dir, new Runtime(new RuntimeOptions { logSink = (_, t) => log.Add(t) }));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Absent_keys_read_as_zero_empty_or_the_callers_default_and_has_key_tells_absent_from_zero()
    {
        var p = Open();
        Assert.Equal(0, p.GetInt("a"));
        Assert.Equal(0f, p.GetFloat("a"));
        Assert.Equal("", p.GetString("a"));
        Assert.Equal(5, p.GetInt("a", 5));
        Assert.False(p.HasKey("a"));
        p.SetInt("a", 0);
        Assert.True(p.HasKey("a"));
        // A stored 0 wins over the caller's default of 5; the default is for keys that are absent.
        Assert.Equal(0, p.GetInt("a", 5));
    }

    [Fact]
    public void Values_survive_into_a_second_runtime_with_their_types()
    {
        var p = Open();
        p.SetInt("TotalScoreF", 1250);
        p.SetFloat("MusicValueD", 0.35f);
        p.SetString("UnlckGuns_Sniper1", "true");
        // The line break, quotes and non-ASCII letter must be escaped or encoded on writing and
        // come back unchanged.
        p.SetString("odd", "line\nbreak \"quoted\" ü");
        p.Save();
        var q = Open();
        Assert.Equal(1250, q.GetInt("TotalScoreF"));
        Assert.Equal(0.35f, q.GetFloat("MusicValueD"));
        Assert.Equal("true", q.GetString("UnlckGuns_Sniper1"));
        Assert.Equal("line\nbreak \"quoted\" ü", q.GetString("odd"));
        Assert.Equal(PreferenceStore.Kind.Float, q.KindOf("MusicValueD"));
    }

    [Fact]
    public void Changes_are_written_soon_after_they_happen_while_the_runtime_steps()
    {
        var rt = new Runtime(new RuntimeOptions { dataDirectory = dir });
        rt.prefs.SetInt("x", 7);
        // Setting a value does not write by itself. The frames that follow do, without any call to
        // Save.
        Assert.False(File.Exists(rt.prefs.path));
        rt.RunFrames(40);
        Assert.True(File.Exists(rt.prefs.path));
        Assert.Equal(7, Open().GetInt("x"));
    }

    [Fact]
    public void A_wrong_type_under_a_key_reads_as_the_default_and_is_logged()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName),
            """{ "format": 1, "entries": { "TotalScoreF": { "type": "string", "value": "lots" }, "Unlocked_LevelsF": { "type": "int", "value": "three" }, "ok": { "type": "int", "value": 4 } } }""");
        var p = Open();
        Assert.Equal(0, p.GetInt("TotalScoreF"));
        // Passes 1 as the default, so the result shows that the caller's default is used for a bad
        // value and not a plain zero.
        Assert.Equal(1, p.GetInt("Unlocked_LevelsF", 1));
        Assert.Equal(4, p.GetInt("ok"));
        Assert.Contains(log, l => l.Contains("TotalScoreF"));
        Assert.Contains(log, l => l.Contains("Unlocked_LevelsF"));
    }

    /// <summary>
    /// The inputs are an empty file, JSON cut off in the middle, binary junk and valid JSON of the
    /// wrong shape.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"format\": 1, \"entries\": { \"TotalScoreF\": { \"type\": \"int\", \"val")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_file_is_kept_aside_and_the_backup_restores_the_last_good_values(string damaged)
    {
        var p = Open();
        p.SetInt("TotalScoreF", 900);
        p.Save();
        p.SetInt("TotalScoreF", 950);
        p.Save(); // the 900 file becomes the backup
        File.WriteAllText(p.path!, damaged);

        var q = Open();
        // The 950 was only in the file just overwritten, so the backup's 900 is the newest value
        // left.
        Assert.Equal(900, q.GetInt("TotalScoreF"));
        var aside = Assert.Single(Directory.GetFiles(dir, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(log, l => l.Contains("damaged"));
        // Saving after a recovery must carry the recovered value on, which the next Open confirms.
        q.Save();
        Assert.Equal(900, Open().GetInt("TotalScoreF"));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_starts_from_defaults()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "not json");
        var p = Open();
        Assert.Equal(0, p.GetInt("TotalScoreF"));
        Assert.Contains(log, l => l.Contains("defaults"));
    }
}
