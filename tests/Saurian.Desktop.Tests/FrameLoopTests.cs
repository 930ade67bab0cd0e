/*
 * Runs whole launches through the real frame loop with a NullWindow standing in for the screen,
 * then checks exit status, frame counts, files, log lines and standard output. Launching tests go
 * through Run, which parses the arguments, creates the LaunchSetup, lets the test prepare the
 * window and blocks until the loop ends. While the loop runs, tests look into the game through the
 * window's onDrawWorld callback; afterwards they read the window's counters and Log. The final
 * test leaves the host out and steps a BenchMeter by hand.
 */
using System.Text.RegularExpressions;
using Saurian.Desktop.Cli;
using Saurian.Desktop.Host;
using Saurian.Desktop.Input;
using Saurian.Engine;

namespace Saurian.Desktop.Tests;

/// <summary>The command line's frame behaviours through the real frame loop over a window that draws nothing.</summary>
[Collection("launch")]
public class FrameLoopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and the log start
    /// empty every time.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("saurian-loop-").FullName;
    readonly List<string> log = new();
    /// <summary>
    /// A file still held open must not turn a passed test into a failed one, so an IOException
    /// while deleting is dropped.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    // a small scene of the renderer's own: loads in a moment
    const string Scene = "RenderCheck";

    (int exit, NullWindow window, string stdout) Run(Action<NullWindow>? prepare, params string[] args)
    {
        // The data folder stays inside dir, away from the user's own preferences. The small scene
        // is added only when the test names none, as the bench test does with its own.
        var all = new List<string> { "--data-dir", Path.Combine(dir, "data") };
        if (!args.Contains("--scene")) all.AddRange(new[] { "--scene", Scene });
        all.AddRange(args);
        Assert.True(CommandLine.TryParse(all.ToArray(), out var o, out var error), error);
        var err = new StringWriter();
        // Disposed when Run returns, so tests read recordings and preferences only after the setup
        // has let go of them.
        using var setup = LaunchSetup.Create(o, err);
        Assert.True(setup != null, err.ToString());
        // Set after Create, so only messages logged from here on are kept. The level goes in front
        // in brackets, which is what lets a test look for "[Error] ...".
        setup.runtime.options.logSink = (level, text) => { lock (log) log.Add($"[{level}] {text}"); };
        var window = new NullWindow();
        // Runs after the launch checks but before the first frame, so callbacks set here already
        // see frame 1.
        prepare?.Invoke(window);
        var stdout = new StringWriter();
        int exit = GameHost.Run(setup, window, stdout);
        return (exit, window, stdout.ToString());
    }

    string Log => string.Join("\n", log);

    [Fact]
    public void Screenshots_are_taken_of_the_asked_frames_and_the_run_ends_after_exit_after()
    {
        // The working directory belongs to the whole process; a run that changed it would disturb
        // later tests.
        var cwd = Environment.CurrentDirectory;
        // Asked for in the order 5, 2, 9 to show that pictures follow the frames and not the
        // arguments: 2 comes first, then 5, and 9 lies past the end at 6. The shots folder is not
        // made by the test, so the run has to create it.
        var (exit, w, _) = Run(null, "--screenshot", $"5:{dir}/shots/late.png", "--screenshot", $"2:{dir}/early.png",
            "--screenshot", $"9:{dir}/never.png", "--exit-after", "6");
        Assert.Equal(0, exit);
        Assert.Equal(6, w.frames);
        Assert.Equal(6, w.worldsDrawn);
        Assert.Equal(new[] { $"{dir}/early.png", $"{dir}/shots/late.png" }, w.pictures);
        var png = Png.Read($"{dir}/shots/late.png");
        Assert.Equal((1280, 720), (png.width, png.height));
        Assert.False(File.Exists($"{dir}/never.png"));
        Assert.Contains($"Frame 5 saved to {dir}/shots/late.png", Log);
        Assert.Contains("Screenshot of frame 9 will not be taken: the run ends after frame 6", Log);
        Assert.True(w.disposed);
        Assert.Equal(cwd, Environment.CurrentDirectory);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_an_error_line_and_the_run_goes_on()
    {
        // the path was fine at launch (a bad one is refused there) and is blocked while the game runs
        var blocker = Path.Combine(dir, "file");
        var (exit, w, _) = Run(_ =>
        {
            // The launch may have made this folder for the picture already, and a file cannot be
            // written over a folder.
            if (Directory.Exists(blocker)) Directory.Delete(blocker, true);
            File.WriteAllText(blocker, "");
        }, "--screenshot", $"2:{dir}/file/inside.png", "--exit-after", "4");
        Assert.Equal(0, exit);
        Assert.Equal(4, w.frames);
        Assert.Contains($"[Error] Could not save the screenshot {dir}/file/inside.png", Log);
    }

    [Fact]
    public void A_script_is_replayed_recorded_frame_for_frame_and_a_run_ending_early_says_so()
    {
        // The event at frame 40 lies beyond the end at 10, so it must be missing from the
        // recording and must cause the closing notice.
        const string script = "2 key_down Space\n3 key_up Space\n4 mouse_move 100 200\n40 text late\n";
        File.WriteAllText(Path.Combine(dir, "in.txt"), script);
        bool spaceSeen = false;
        // Space is held in frame 2 only and released in frame 3, so the readings are or-ed
        // together; a look at the last frame alone would miss it.
        var (exit, w, _) = Run(win => win.onDrawWorld = rt => spaceSeen |= rt.input.GetKey(KeyCode.Space),
            "--script", Path.Combine(dir, "in.txt"), "--record", Path.Combine(dir, "out.txt"), "--exit-after", "10");
        Assert.Equal(0, exit);
        Assert.True(spaceSeen);
        var recorded = File.ReadAllLines(Path.Combine(dir, "out.txt"));
        // No --seed is passed: the header shows the seed a scripted launch falls back to.
        Assert.StartsWith("# Saurian Sights input, scene RenderCheck, --seed 12345", recorded[0]);
        Assert.Equal(new[] { "2 key_down Space", "3 key_up Space", "4 mouse_move 100 200" }, recorded.Skip(1));
        Assert.Contains("The run ended at frame 10, before the script's last event (frame 40)", Log);
    }

    [Fact]
    public void Closing_the_window_ends_the_run_cleanly_and_saves_the_preferences()
    {
        // There is no --exit-after here, so closing is what ends the run; closing before frame 4
        // leaves three finished frames.
        var (exit, w, _) = Run(win => win.closeBeforeFrame = 4, "--pref", "loop_runs=3");
        Assert.Equal(0, exit);
        Assert.Equal(3, w.frames);
        Assert.Contains("loop_runs", File.ReadAllText(Path.Combine(dir, "data", "prefs.json")));
    }

    [Fact]
    public void An_error_in_a_frame_ends_the_run_with_status_one_and_still_saves()
    {
        // The throw comes while frame 3 is being drawn, so only two frames count as finished.
        // --exit-after 10 still bounds the run should the error not stop it.
        var (exit, w, _) = Run(win => win.onDrawWorld = rt => { if (rt.time.frameCount == 3) throw new InvalidOperationException("boom"); },
            "--pref", "crash_runs=1", "--exit-after", "10");
        Assert.Equal(1, exit);
        Assert.Equal(2, w.frames);
        Assert.Contains("The game stopped on an error: System.InvalidOperationException: boom", Log);
        Assert.Contains("crash_runs", File.ReadAllText(Path.Combine(dir, "data", "prefs.json")));
    }

    /// <summary>
    /// The window reports 60 in all four cases: it is used when nothing is asked for, an explicit
    /// --fps wins over it, and a bench sets 0 even without --fps.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 60)]
    [InlineData(new[] { "--fps", "0" }, 0)]
    [InlineData(new[] { "--fps", "30" }, 30)]
    [InlineData(new[] { "--bench", "3" }, 0)]
    public void The_frame_limit_follows_the_display_the_option_or_the_bench(string[] extra, int expected)
    {
        var (exit, w, _) = Run(win => win.refreshRate = 60, extra.Concat(new[] { "--exit-after", "3" }).ToArray());
        Assert.Equal(0, exit);
        Assert.Equal(expected, w.frameLimits[0]);
    }

    /// <summary>
    /// The window claims 0.05 s a frame in both cases. With --fixed-dt 0.02 all four steps are
    /// 0.02; without it they are 1/60, 0.05, 0.05, 0.05.
    /// </summary>
    [Theory]
    [InlineData("0.02", 0.05f, 0.02f)]
    [InlineData(null, 0.05f, 0.05f)]
    public void Steps_take_the_fixed_time_or_the_window_frame_time(string? fixedDt, float windowDt, float expected)
    {
        var dts = new List<float>();
        var args = new List<string> { "--exit-after", "4" };
        if (fixedDt != null) args.AddRange(new[] { "--fixed-dt", fixedDt });
        var (exit, _, _) = Run(win => { win.lastFrameSeconds = windowDt; win.onDrawWorld = rt => dts.Add(rt.time.unscaledDeltaTime); }, args.ToArray());
        Assert.Equal(0, exit);
        // the first frame without a fixed step is a nominal 1/60 s: loading is not a frame
        Assert.Equal(fixedDt != null ? expected : 1f / 60f, dts[0], 1e-5f);
        Assert.All(dts.Skip(1), d => Assert.Equal(expected, d, 1e-5f));
    }

    [Fact]
    public void A_full_screen_request_of_the_game_reaches_the_window()
    {
        var modes = new List<bool>();
        var (exit, w, _) = Run(win => win.onDrawWorld = rt =>
        {
            // Noted before the request is made, so frame 2 still reads false and the change shows
            // from frame 3.
            modes.Add(win.fullScreen);
            if (rt.time.frameCount == 2) rt.screen.fullScreenRequested = true;
        }, "--exit-after", "4");
        Assert.Equal(0, exit);
        Assert.Equal(new[] { false, false, true, true }, modes);
    }

    [Fact]
    public void The_bench_flies_the_camera_measures_the_asked_frames_and_prints_time_geometry_and_allocation()
    {
        var positions = new List<System.Numerics.Vector3>();
        // No --exit-after is given, so the bench itself has to end the run.
        var (exit, w, stdout) = Run(win => win.onDrawWorld = rt => positions.Add(rt.FindWithTag("MainCamera")!.transform.position),
            "--bench", "5", "--scene", "Bench");
        Assert.Equal(0, exit);
        // the first frame is not measured
        Assert.Equal(6, w.frames);
        // the flight loops over the measured frames, so frame 6 is where frame 1 was
        Assert.Equal(5, positions.Distinct().Count());
        Assert.Equal(positions[0], positions[5]);
        // Timings differ by machine, so only the shape of the line is checked, with the asked
        // frame count and picture size fixed.
        Assert.Matches(@"bench: 5 frames of 'Bench' at 1280x720: median [0-9.]+ ms, p95 [0-9.]+ ms, [0-9.]+ fps, \d+ triangles, \d+ draws", stdout);
        Assert.Matches(@"bench: step median [0-9.]+ ms, p95 [0-9.]+ ms; world [0-9.]+ ms, interface [0-9.]+ ms, present [0-9.]+ ms", stdout);
        var m = Regex.Match(stdout, @"bench: allocated (\d+) bytes a frame \(median\), (\d+) on average, (\d+) at most");
        Assert.True(m.Success, stdout);
        Assert.True(long.Parse(m.Groups[1].Value) <= long.Parse(m.Groups[3].Value));
    }

    [Fact]
    public void A_hunt_bench_that_never_sees_the_hunt_start_stops_at_its_cap_and_says_how_much_it_measured()
    {
        // inPlay never turns true, so no frame may be measured and the cap is the only way out.
        var meter = new BenchMeter(4, "Somewhere", new StringWriter(), inPlay: () => false);
        var rt = new Runtime(new RuntimeOptions { logSink = (l, t) => log.Add(t) });
        var f = new FrameInfo { runtime = rt, window = new NullWindow() };
        // Plays the host's part: the frame number goes up before the meter is called, so the first
        // frame is 1, and the loop relies on the meter to set stop.
        while (!f.stop) { f.frame++; meter.AfterFrame(f); }
        Assert.Equal(BenchMeter.FrameCap(4), f.frame);
        meter.Finished(f);
        Assert.Equal(0, meter.measured);
        Assert.Contains($"The bench measured only 0 of 4 frames: the hunt ended or never started within {f.frame} frames", Log);
    }
}
