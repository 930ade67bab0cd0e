/*
 * Starts the game as a separate process and judges it from outside, by its exit code, its output,
 * the files it leaves and its screenshots. The window tests share a display fixture and pass their
 * pictures to AssertLooksRendered, which measures colours, regions and edges instead of comparing
 * with a stored image. The tests at the end cover the command-line answers and run without a
 * display. Each test that stores data does so in a temporary folder, and runs that follow each
 * other in one test share it.
 */
using System.Globalization;

namespace Saurian.Desktop.Tests;

/// <summary>Opens the real game window (under Xvfb when there is no display) and looks at what it drew.</summary>
[Collection("display")]
public class WindowSmokeTests : IDisposable
{
    readonly DisplayFixture display;
    readonly string dir = Directory.CreateTempSubdirectory("saurian-smoke-").FullName;

    public WindowSmokeTests(DisplayFixture display) => this.display = display;
    /// <summary>
    /// A file that is still held must not fail a test that has passed, so an IOException is ignored
    /// here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    // The bench scene is terrain, trees and creatures with no interface; when this points at the
    // game's first scene, its interface is checked as well.
    const string SmokeScene = "Bench";
    const bool SceneHasInterface = false;

    /// <summary>
    /// The recording is compared with these lines as text, so they must be in frame order and spelt
    /// just as the recorder writes them.
    /// </summary>
    const string Script = """
        # look around a little, tap fire, scroll the zoom
        10 mouse_move 640 360
        20 mouse_down 0
        24 mouse_move 700 340
        30 mouse_up 0
        40 key_down Space
        42 key_up Space
        50 scroll 1
        60 text hello
        """;

    [Fact]
    public async Task A_scripted_run_draws_a_rendered_scene_records_its_input_and_saves_on_close()
    {
        File.WriteAllText(Path.Combine(dir, "input.txt"), Script);
        var r = await DesktopProcess.RunAsync(new[]
        {
            "--scene", SmokeScene, "--windowed", "1280x720", "--fixed-dt", "0.0166667", "--data-dir", Path.Combine(dir, "data"),
            "--script", "input.txt", "--record", "recorded.txt", "--screenshot", "150:shots/frame150.png", "--exit-after", "180",
            "--pref", "smoke_runs=1",
        }, display.display, dir);

        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stderr}");
        // A run can log an error and still exit with zero, so the log is checked on its own.
        Assert.DoesNotContain("[Error]", r.stderr);

        // closing the window wrote the preferences
        Assert.Contains("smoke_runs", File.ReadAllText(Path.Combine(dir, "data", "prefs.json")));
        // what was fed is what was recorded, frame for frame
        var recorded = File.ReadAllLines(Path.Combine(dir, "recorded.txt")).Where(l => !l.StartsWith('#'));
        // Only events are compared: blank lines and # lines are dropped, and trimming removes any
        // carriage return left by the split.
        var scripted = Script.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#'));
        Assert.Equal(scripted, recorded);

        var png = Png.Read(Path.Combine(dir, "shots", "frame150.png"));
        Assert.Equal((1280, 720), (png.width, png.height));
        AssertLooksRendered(png, SceneHasInterface);
    }

    [Fact]
    public async Task The_real_boot_sequence_shows_the_splash_and_the_menu_and_the_loading_screen_looks_finished()
    {
        // No --scene is given here, so the game goes through its own start sequence: frame 50
        // catches the splash and frame 240 the menu.
        var boot = await DesktopProcess.RunAsync(new[]
        {
            "--windowed", "1280x720", "--fixed-dt", "0.0166667", "--data-dir", Path.Combine(dir, "data"),
            "--screenshot", "50:shots/splash.png", "--screenshot", "240:shots/menu.png", "--exit-after", "250",
        }, display.display, dir);
        Assert.True(boot.exitCode == 0, $"exit {boot.exitCode}\n{boot.stderr}");
        Assert.DoesNotContain("[Error]", boot.stderr);
        AssertLooksRendered(Png.Read(Path.Combine(dir, "shots", "splash.png")), withInterface: true);
        AssertLooksRendered(Png.Read(Path.Combine(dir, "shots", "menu.png")), withInterface: true);
        Assert.Contains("Game1stTime1", File.ReadAllText(Path.Combine(dir, "data", "prefs.json")));

        // The first process has ended by now, so this one can use the same data folder.
        var loading = await DesktopProcess.RunAsync(new[]
        {
            "--scene", "Loading", "--windowed", "1280x720", "--fixed-dt", "0.0166667", "--data-dir", Path.Combine(dir, "data"),
            "--screenshot", "30:shots/loading.png", "--exit-after", "40",
        }, display.display, dir);
        Assert.True(loading.exitCode == 0, $"exit {loading.exitCode}\n{loading.stderr}");
        AssertLooksRendered(Png.Read(Path.Combine(dir, "shots", "loading.png")), withInterface: true);
    }

    [Fact]
    public async Task The_bench_runs_unlimited_and_reports_its_numbers()
    {
        var r = await DesktopProcess.RunAsync(new[] { "--bench", "40", "--data-dir", Path.Combine(dir, "data") }, display.display, dir);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}\n{r.stderr}");
        // The frame count and the scene name must match exactly. The groups capture median, p95
        // and frames per second, and the first two are compared below.
        var m = System.Text.RegularExpressions.Regex.Match(r.stdout,
            @"bench: 40 frames of 'Bench' at \d+x\d+: median ([0-9.]+) ms, p95 ([0-9.]+) ms, ([0-9.]+) fps, \d+ triangles, \d+ draws");
        Assert.True(m.Success, r.stdout + r.stderr);
        // The invariant culture reads the decimal point the same way whatever the machine's
        // regional settings are.
        double median = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), p95 = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // The 95th percentile of a set of frame times cannot lie below its median, so a smaller
        // value would mean the report is wrong.
        Assert.True(median > 0 && p95 >= median, m.Value);
    }

    /// <summary>A real frame has many colours, no colour flooding it, regions that differ, and (with an interface) the sharp edges of its text.</summary>
    internal static void AssertLooksRendered(Png png, bool withInterface)
    {
        var counts = new Dictionary<int, int>();
        int sharp = 0;
        for (int y = 0; y < png.height; y++)
            for (int x = 0; x < png.width; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                // Packs the channels into one number, so each colour has its own key: (1, 2, 3)
                // becomes 0x010203.
                int key = (r << 16) | (g << 8) | b;
                counts[key] = counts.GetValueOrDefault(key) + 1;
                // The last column has no neighbour to its right to compare with.
                if (x + 1 < png.width)
                {
                    var (r2, g2, b2) = png.Pixel(x + 1, y);
                    // Compares channel sums, so the step must exceed 288, or 96 per channel on
                    // average. Black beside white differs by 765 and counts, while pure red beside
                    // pure blue differs by 0 and does not.
                    if (Math.Abs(r + g + b - r2 - g2 - b2) > 3 * 96) sharp++;
                }
            }
        int total = png.width * png.height;
        Assert.True(counts.Count >= 300, $"only {counts.Count} distinct colours");
        int top = counts.Values.Max();
        // At 1280×720 the frame has 921,600 pixels, so the commonest colour must stay below
        // 552,960.
        Assert.True(top < total * 0.6, $"one colour covers {100.0 * top / total:F0}% of the frame");

        // an 8×6 grid: cells should not all look alike, and many should have detail of their own
        const int gx = 8, gy = 6;
        var means = new HashSet<int>();
        int detailed = 0;
        for (int cy = 0; cy < gy; cy++)
            for (int cx = 0; cx < gx; cx++)
            {
                double sum = 0, sq = 0; int n = 0;
                long sr = 0, sg = 0, sb = 0;
                // Multiplying before dividing makes neighbouring cells meet without gaps even when
                // the size is not a multiple of the grid. At 1280×720 a cell is 160×120, and every
                // second pixel each way gives 4,800 samples.
                for (int y = cy * png.height / gy; y < (cy + 1) * png.height / gy; y += 2)
                    for (int x = cx * png.width / gx; x < (cx + 1) * png.width / gx; x += 2)
                    {
                        var (r, g, b) = png.Pixel(x, y);
                        // The weights add up to one, so the brightness stays within 0 to 255.
                        double l = 0.299 * r + 0.587 * g + 0.114 * b;
                        sum += l; sq += l * l; n++;
                        sr += r; sg += g; sb += b;
                    }
                // The variance is the mean of the squares less the square of the mean. In a flat
                // cell rounding can push it just below zero, and without the Max the root would be
                // NaN.
                double mean = sum / n, sd = Math.Sqrt(Math.Max(0, sq / n - mean * mean));
                if (sd > 2.0) detailed++;
                // Reduces each channel's average to 16 levels, so tiny differences seldom make a
                // new colour: an average of (200, 100, 50) gives 12, 6, 3, stored as 0xC63.
                means.Add((int)(sr / n / 16) << 8 | (int)(sg / n / 16) << 4 | (int)(sb / n / 16));
            }
        Assert.True(means.Count >= 6, $"only {means.Count} distinct region colours of {gx * gy}");
        // A quarter of the 48 cells is 12, which leaves room for plain sky or ground in the
        // others.
        Assert.True(detailed >= gx * gy / 4, $"only {detailed} of {gx * gy} regions have any detail");
        if (withInterface) Assert.True(sharp >= 150, $"only {sharp} sharp edges: no interface text or markers drawn");
    }
}

/// <summary>The executable's answers that need no window.</summary>
public class ExecutableTests
{
    [Fact]
    public async Task Help_exits_zero_and_a_bad_option_exits_two_with_the_usage()
    {
        var help = await DesktopProcess.RunAsync(new[] { "--help" });
        Assert.Equal(0, help.exitCode);
        Assert.Contains("--screenshot FRAME:PATH", help.stdout);

        // "big" is no size of the form 1280x720, so parsing fails; the error must name the option
        // as well as print the usage.
        var bad = await DesktopProcess.RunAsync(new[] { "--windowed", "big" });
        Assert.Equal(2, bad.exitCode);
        Assert.Contains("--windowed", bad.stderr);
        Assert.Contains("Usage:", bad.stderr);
    }

    [Fact]
    public async Task Dump_prefs_lists_the_stored_values_with_their_types()
    {
        var dir = Directory.CreateTempSubdirectory("saurian-prefs-").FullName;
        try
        {
            var r = await DesktopProcess.RunAsync(new[] { "--data-dir", dir, "--pref", "coins=250", "--pref", "zoom=1.5", "--pref", "name=Rex", "--dump-prefs" });
            Assert.Equal(0, r.exitCode);
            // The rows come sorted by name, not in the order given, and the type follows from how
            // the value is written: 250 is an int, 1.5 a float, Rex a string.
            Assert.Equal(new[] { "coins\tint\t250", "name\tstring\tRex", "zoom\tfloat\t1.5" }, r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // and they were kept
            var again = await DesktopProcess.RunAsync(new[] { "--data-dir", dir, "--dump-prefs" });
            // This run passes no --pref, so equal output proves that the values and their types
            // were read back from disk.
            Assert.Equal(r.stdout, again.stdout);
        }
        finally { Directory.Delete(dir, true); }
    }
}
