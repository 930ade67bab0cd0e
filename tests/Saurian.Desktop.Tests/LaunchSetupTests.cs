/*
 * Checks how parsed options become a LaunchSetup, or a null setup with an explanation on the error
 * writer. Create goes through the real command-line parser first, so a failure seen by these tests
 * comes from the setup and not from parsing. No window is opened and no frame is run.
 * DataFolder.Default is tested apart, with its environment lookup and home folder passed in.
 */
using Saurian.Desktop.Cli;
using Saurian.Desktop.Host;
using Saurian.Engine;

namespace Saurian.Desktop.Tests;

// shares the launch flags (LaunchOptions) with the frame loop tests, so they take turns
[Collection("launch")]
public class LaunchSetupTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("saurian-launch-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    (LaunchSetup? setup, string errors) Create(params string[] args)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        var err = new StringWriter();
        // Tuple parts are evaluated from left to right, so the errors are read after Create has
        // written them. A setup that is not null belongs to the caller, who disposes it.
        return (LaunchSetup.Create(o, err), err.ToString());
    }

    [Fact]
    public void Prefs_are_in_the_store_before_the_first_scene_loads_and_replays_default_to_a_fixed_seed()
    {
        File.WriteAllText(Path.Combine(dir, "s.txt"), "1 key_down A\n");
        // Neither --seed nor --scene is given, so both fall back to their defaults.
        var (setup, errors) = Create("--data-dir", Path.Combine(dir, "data"), "--pref", "coins=40", "--script", Path.Combine(dir, "s.txt"));
        Assert.True(setup != null, errors);
        using (setup)
        {
            Assert.Equal(40, setup.runtime.prefs.GetInt("coins"));
            Assert.Equal(Saurian.Game.Content.GameBoot.FirstScene, setup.firstScene);
            Assert.Equal(LaunchSetup.ReplaySeed, setup.seed);
            Assert.Single(setup.script!);
            Assert.True(Directory.Exists(Path.Combine(dir, "data")));
        }
    }

    [Fact]
    public void Unusable_files_and_folders_are_explained_not_thrown()
    {
        // A plain file used as a parent folder makes paths below it unusable for any user, which
        // file permissions would not do for root.
        var file = Path.Combine(dir, "plain-file");
        File.WriteAllText(file, "");
        File.WriteAllText(Path.Combine(dir, "bad.txt"), "1 key_down A\n2 wiggle\n");

        var cases = new (string[] args, string message)[]
        {
            (new[] { "--data-dir", Path.Combine(file, "data") }, "Cannot use the data folder"),
            (new[] { "--data-dir", dir, "--script", Path.Combine(dir, "missing.txt") }, "Cannot read the input script"),
            (new[] { "--data-dir", dir, "--script", Path.Combine(dir, "bad.txt") }, "bad.txt line 2: unknown event 'wiggle'"),
            (new[] { "--data-dir", dir, "--record", Path.Combine(file, "rec.txt") }, "Cannot write the recording"),
            (new[] { "--data-dir", dir, "--scene", "Nowhere" }, "Unknown scene 'Nowhere'. Scenes: Boot, BaseScene, Loading"),
        };
        foreach (var (args, message) in cases)
        {
            var (setup, errors) = Create(args);
            Assert.Null(setup);
            Assert.Contains(message, errors);
        }
    }

    /// <summary>
    /// Only an absolute path is taken over; a relative, empty or unset value leads to .local/share
    /// under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/saurian-sights")]
    [InlineData("relative/xdg", "/home/p/.local/share/saurian-sights")]
    [InlineData("", "/home/p/.local/share/saurian-sights")]
    [InlineData(null, "/home/p/.local/share/saurian-sights")]
    public void The_default_data_folder_follows_the_xdg_rules(string? xdg, string expected)
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, DataFolder.Default(name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p"));
    }
}
