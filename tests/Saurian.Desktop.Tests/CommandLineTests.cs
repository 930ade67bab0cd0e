/*
 * Pins down how CommandLine.TryParse turns arguments into HostOptions and which input it refuses.
 * Accepted lines go through Parse, which fails the test with the parser's own error text; the
 * refusal test calls TryParse directly because it needs that error. Preference arguments are
 * followed one step further, applied to a PreferenceStore and read back through its dump, so both
 * the inferred type and the stored text are checked. No window or game process is started here.
 */
using Saurian.Desktop.Cli;
using Saurian.Engine;

namespace Saurian.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The error is passed as the assertion message, so a line that should parse but does not shows
    /// the parser's reason in the test output.
    /// </summary>
    static HostOptions Parse(params string[] args)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        return o;
    }

    [Fact]
    public void No_arguments_mean_a_normal_windowed_game()
    {
        var o = Parse();
        Assert.Equal((1280, 720), (o.width, o.height));
        Assert.False(o.fullscreen || o.dumpPrefs || o.autoplay || o.help);
        // Zero stands for "not given" in these three: an explicit 0 for --fixed-dt, --exit-after
        // or --bench is refused below, so the two cannot be confused.
        Assert.Equal(0f, o.fixedDt);
        Assert.Equal(0, o.exitAfter);
        Assert.Equal(0, o.benchFrames);
        // Null marks a missing frame rate because 0 is a legal value for --fps, as the next test
        // shows.
        Assert.Null(o.fps);
        Assert.Null(o.seed);
    }

    [Fact]
    public void Every_option_lands_where_the_host_reads_it()
    {
        // Mixes both spellings, "--option value" and "--option=value". The second screenshot also
        // shows that only the first colon splits frame from path, so 20:C:/shots/b.PNG keeps its
        // drive letter, and that the .png ending may be in capitals.
        var o = Parse("--data-dir", "/tmp/d", "--windowed", "800x600", "--fullscreen", "--fixed-dt", "0.02", "--script", "in.txt",
            "--record", "out.txt", "--screenshot", "10:a.png", "--screenshot=20:C:/shots/b.PNG", "--exit-after", "30", "--scene", "Hunt",
            "--seed", "-7", "--fps", "0", "--autoplay", "--dump-prefs");
        Assert.Equal("/tmp/d", o.dataDir);
        Assert.Equal((800, 600), (o.width, o.height));
        Assert.True(o.fullscreen && o.autoplay && o.dumpPrefs);
        Assert.Equal(0.02f, o.fixedDt);
        Assert.Equal(("in.txt", "out.txt"), (o.scriptPath, o.recordPath));
        Assert.Equal(new[] { (10, "a.png"), (20, "C:/shots/b.PNG") }, o.screenshots);
        Assert.Equal(30, o.exitAfter);
        Assert.Equal("Hunt", o.scene);
        Assert.Equal(-7, o.seed);
        Assert.Equal(0, o.fps);
    }

    /// <summary>
    /// Without a number the count is 600. In the last case the word after --bench is another
    /// option, so it is left for the parser and not read as a count.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bench" }, 600)]
    [InlineData(new[] { "--bench", "120" }, 120)]
    [InlineData(new[] { "--bench=50" }, 50)]
    [InlineData(new[] { "--bench", "--scene", "Bench" }, 600)]
    public void Bench_takes_an_optional_frame_count(string[] args, int frames) => Assert.Equal(frames, Parse(args).benchFrames);

    [Theory]
    [InlineData("--nope")]
    [InlineData("stray")]
    [InlineData("--windowed")]
    [InlineData("--windowed", "1280")]
    [InlineData("--windowed", "1280x")]
    [InlineData("--windowed", "0x720")]
    [InlineData("--windowed", "-5x720")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "abc")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--exit-after", "0")]
    [InlineData("--exit-after", "1.5")]
    [InlineData("--screenshot", "10")]
    [InlineData("--screenshot", "x:a.png")]
    [InlineData("--screenshot", "0:a.png")]
    [InlineData("--screenshot", "10:a.jpg")]
    [InlineData("--screenshot", "10:")]
    [InlineData("--fps", "-1")]
    [InlineData("--seed", "lots")]
    [InlineData("--bench", "0")]
    [InlineData("--bench", "many")]
    [InlineData("--bench", "-1")]
    [InlineData("--pref", "novalue")]
    [InlineData("--pref", "=5")]
    [InlineData("--pref", "coins:int=lots")]
    [InlineData("--pref", "coins=99999999999")]
    [InlineData("--pref", "zoom:float=wide")]
    [InlineData("--fullscreen=yes")]
    [InlineData("--scene")]
    [InlineData("--data-dir", "")]
    [InlineData("--autoplay-skill", "1.5")]
    [InlineData("--autoplay-skill", "-0.1")]
    [InlineData("--autoplay-skill", "NaN")]
    [InlineData("--autoplay-skill", "pro")]
    [InlineData("--autoplay-skill")]
    public void Malformed_command_lines_are_refused_with_the_option_named(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        // Cuts an attached value off before looking for the name: "--fullscreen=yes" must be
        // reported as "--fullscreen". For a stray word the word itself must appear.
        Assert.Contains(args[0].Split('=')[0], error);
    }

    /// <summary>
    /// Whole numbers become ints, numbers with one decimal point floats, and the rest strings, so
    /// 1e5 and 1.2.3 stay text. The key ends at the first equals sign, which makes "eq=a=b" store
    /// "a=b". A suffix forces the type only when it names one: "code:string" loses it, but
    /// "Forest:Level" remains the whole key. Floats are stored normalised, .5 as 0.5.
    /// </summary>
    [Theory]
    [InlineData("coins=500", "coins", PreferenceStore.Kind.Int, "500")]
    [InlineData("coins=-3", "coins", PreferenceStore.Kind.Int, "-3")]
    [InlineData("zoom=1.5", "zoom", PreferenceStore.Kind.Float, "1.5")]
    [InlineData("zoom=.5", "zoom", PreferenceStore.Kind.Float, "0.5")]
    [InlineData("zoom=2.", "zoom", PreferenceStore.Kind.Float, "2")]
    [InlineData("name=Rex", "name", PreferenceStore.Kind.String, "Rex")]
    [InlineData("version=1.2.3", "version", PreferenceStore.Kind.String, "1.2.3")]
    [InlineData("big=1e5", "big", PreferenceStore.Kind.String, "1e5")]
    [InlineData("empty=", "empty", PreferenceStore.Kind.String, "")]
    [InlineData("eq=a=b", "eq", PreferenceStore.Kind.String, "a=b")]
    [InlineData("code:string=007", "code", PreferenceStore.Kind.String, "007")]
    [InlineData("speed:float=3", "speed", PreferenceStore.Kind.Float, "3")]
    [InlineData("level:int=+4", "level", PreferenceStore.Kind.Int, "4")]
    [InlineData("Forest:Level=2", "Forest:Level", PreferenceStore.Kind.Int, "2")]
    public void Pref_values_take_their_type_from_the_text_unless_forced(string arg, string key, PreferenceStore.Kind kind, string stored)
    {
        var o = Parse("--pref", arg);
        var store = new PreferenceStore(null);
        // Single also fails if one --pref argument yields more than one preference, or more than
        // one stored entry below.
        o.prefs.Single().ApplyTo(store);
        Assert.Equal((key, kind.ToString().ToLowerInvariant(), stored), store.Dump().Single());
    }

    [Theory]
    [InlineData("0", 0f)]
    [InlineData("0.35", 0.35f)]
    [InlineData("1", 1f)]
    [InlineData("novice", 0.2f)]
    [InlineData("median", 0.5f)]
    [InlineData("expert", 0.8f)]
    public void The_demo_players_skill_is_a_number_or_a_named_level_and_turns_autoplay_on(string value, float skill)
    {
        var o = Parse("--autoplay-skill", value);
        Assert.True(o.autoplay);
        // Compared to four decimals, since the skill is a float. Plain --autoplay, checked next,
        // plays at full skill, 1.
        Assert.Equal(skill, o.autoplaySkill, 4);
        Assert.Equal(1f, Parse("--autoplay").autoplaySkill);
    }
}
