/*
 * Opens the Raylib window, connects audio and input to the runtime, then steps and draws the game
 * until the window, the game, a signal or a frame limit ends it. Run owns the whole sequence and
 * keeps its state in locals; the helpers translate between rt.screen or rt.input and Raylib, save
 * pictures, and gather and print bench figures. Order matters at both ends: the window comes
 * before everything that draws, and teardown shuts the runtime down first and closes the window
 * last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using Saurian.Desktop.Audio;
using Saurian.Desktop.Bench;
using Saurian.Desktop.Input;
using Saurian.Desktop.Rendering;
using Saurian.Engine;
using Saurian.Game;

namespace Saurian.Desktop.Host;

/// <summary>The window and its frame loop: input, step, draw, screenshots, frame limit, full screen.</summary>
public static class GameHost
{
    /// <summary>
    /// Set by the quit signal callback and polled by the loop; volatile lets the loop see a write
    /// from another thread. Nothing sets it back to false.
    /// </summary>
    static volatile bool signalled;

    /// <summary>
    /// Returns 0 after a normal end, and 1 when no window opened, the game threw or its shutdown
    /// failed.
    /// </summary>
    public static int Run(LaunchSetup setup)
    {
        var o = setup.options;
        var rt = setup.runtime;
        bool bench = o.benchFrames > 0;

        AllocatorTuning.Apply();
        // The trace level and the config flags must be set before InitWindow, which already logs
        // and reads the flags.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampled window: on a software renderer 4x multisampling costs 5 to 15 ms a frame
        // in a hunt (measured on the densest forest level), more than all the scenery together.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(o.width, o.height, "Saurian Sights");
        // InitWindow returns nothing, so failure has to be asked for here.
        if (!Raylib.IsWindowReady())
        {
            rt.Log(LogLevel.Error, "Could not open a window (no display?)");
            return 1;
        }
        // Esc belongs to the game (pause), not to Raylib's quit key
        Raylib.SetExitKey(KeyboardKey.Null);
        if (o.fullscreen) SetFullScreen(true);

        // Stays registered until Run returns. The callback only sets a flag, so the cleanup always
        // happens on this thread, in the finally block.
        using var quitSignals = QuitSignals.Listen(() => signalled = true);

        var audio = RaylibAudio.TryCreate(s => rt.Log(LogLevel.Info, s));
        rt.audio.backend = audio;

        // A script replaces the live devices altogether. HostInput wraps either provider, so a
        // recording can be made from both.
        IInputProvider provider = setup.script != null ? new ScriptedInput(setup.script) : new RaylibInput();
        var input = new HostInput(rt.screen, provider, setup.recording);
        rt.input.source = input;

        if (o.fps is int fps) rt.screen.targetFrameRate = fps;
        else
        {
            // Without --fps the monitor's rate is used if it is plausible: 144 is taken over,
            // while 0 leaves the runtime's own value in place.
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            if (hz is >= 30 and <= 500) rt.screen.targetFrameRate = hz;
        }

        // Sorted because the loop only ever looks at the next picture in line.
        var shots = o.screenshots.OrderBy(s => s.frame).ToList();
        // A hunt is measured while it is being played (the objective screen, an intro drive and the
        // result screens do not count); the bench scene from its first frame with the flying camera.
        bool flying = bench && setup.firstScene == BenchScene.SceneName;
        // A bench ignores --exit-after and uses its own cap, for example 600 * 3 + 1800 = 3600
        // frames. Zero means no limit.
        int exitAfter = bench ? BenchFrameCap(o.benchFrames) : o.exitAfter;
        foreach (var s in shots)
            if (exitAfter > 0 && s.frame > exitAfter)
                rt.Log(LogLevel.Warning, $"Screenshot of frame {s.frame} will not be taken: the run ends after frame {exitAfter}");

        var fly = flying ? FindFlyCamera(rt) : null;
        // These stay null outside a bench, and the loop uses that as its test for measuring.
        var frameTimes = bench ? new double[o.benchFrames] : null;
        var stepTimes = bench ? new double[o.benchFrames] : null;
        var phases = bench ? new BenchPhases(o.benchFrames) : null;
        int measured = 0;
        // The wanted limit is never negative, so this value makes the first frame apply it.
        int appliedFps = int.MinValue;
        bool cursorLocked = false;
        int frame = 0, shotIndex = 0, exitCode = 0;
        // Declared outside the try so the finally block can dispose them; they are still null if
        // loading the scene throws.
        SceneRenderer? sceneRenderer = null;
        UiRenderer? uiRenderer = null;
        try
        {
            // Scene code that runs while loading can already read the real window size.
            UpdateScreen(rt);
            rt.scenes.LoadSceneImmediate(setup.firstScene);
            sceneRenderer = new SceneRenderer();
            uiRenderer = new UiRenderer();
            long last = Stopwatch.GetTimestamp();

            while (!Raylib.WindowShouldClose() && !rt.quitRequested && !signalled)
            {
                HostKeys();
                // Must follow HostKeys and precede the step. With rt.screen.fullScreen equal to
                // the window's state here, a difference after the step is the game's own request;
                // in the other order, an F11 press would look like a request to undo it.
                UpdateScreen(rt);
                int want = bench ? 0 : Math.Max(0, rt.screen.targetFrameRate);
                if (want != appliedFps) { Raylib.SetTargetFPS(want); appliedFps = want; }

                BackgroundWatch.Poll(rt);
                frame++;
                // A fixed step wins even in a bench. Otherwise a bench uses a steady 1/60 s, as
                // does the first frame, which has no earlier frame to take a time from.
                float dt = o.fixedDt > 0f ? o.fixedDt : bench ? 1f / 60f : frame == 1 ? 1f / 60f : Raylib.GetFrameTime();
                fly?.Invoke(rt, frame, o.benchFrames);
                long stepStart = Stopwatch.GetTimestamp();
                rt.Step(dt);
                double stepMs = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
                ApplyFullScreenRequest(rt);
                ApplyCursorLock(rt, ref cursorLocked);

                // Read once, so the world and the interface are laid out for the same size.
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Raylib.BeginDrawing();
                long t0 = Stopwatch.GetTimestamp();
                sceneRenderer.Render(rt, w, h);
                long t1 = Stopwatch.GetTimestamp();
                uiRenderer.Render(rt, w, h);
                long t2 = Stopwatch.GetTimestamp();
                // Pictures are taken before EndDrawing swaps the buffers, while the finished frame
                // can still be read back. Frames at or below the current one are due, so a request
                // for frame 0 is met at frame 1.
                while (shotIndex < shots.Count && shots[shotIndex].frame <= frame)
                    Screenshot(rt, frame, shots[shotIndex++].path);
                Raylib.EndDrawing();

                if (frameTimes != null)
                {
                    long now = Stopwatch.GetTimestamp();
                    // the first frame pays for loading and first uploads
                    if (frame > 1 && (flying || HuntBench.InPlay() != false))
                    {
                        // The index stays in range because the loop breaks as soon as the arrays
                        // are full.
                        frameTimes[measured] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                        stepTimes![measured] = stepMs;
                        // The last phase runs from the end of the interface to now, so it holds
                        // any screenshots as well as EndDrawing.
                        phases!.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                            Stopwatch.GetElapsedTime(t2, now).TotalMilliseconds, sceneRenderer.lastStats);
                        measured++;
                    }
                    // Moved on for unmeasured frames too; otherwise the first measured frame would
                    // include all the skipped ones.
                    last = now;
                    if (measured >= o.benchFrames) break;
                }
                // Tested after presenting, so the limit frame itself is drawn and measured.
                if (exitAfter > 0 && frame >= exitAfter) break;
            }
            if (frameTimes != null)
            {
                if (measured < o.benchFrames) rt.Log(LogLevel.Warning, $"The bench measured only {measured} of {o.benchFrames} frames: the hunt ended or never started within {frame} frames");
                // Only the filled part is passed, since unused zeros would pull the medians down.
                PrintBench(setup.firstScene, frameTimes.AsSpan(0, measured), stepTimes.AsSpan(0, measured), phases!);
            }
            if (setup.script != null && provider is ScriptedInput si && !si.finished)
                rt.Log(LogLevel.Warning, $"The run ended at frame {frame}, before the script's last event (frame {si.lastFrame})");
        }
        catch (Exception e)
        {
            rt.Log(LogLevel.Error, $"The game stopped on an error: {e}");
            exitCode = 1;
        }
        finally
        {
            // The game shuts down while audio and window still exist. Each step has its own try,
            // so an error caught here does not keep the later ones from running. A recording that
            // cannot be finished is logged but leaves the exit code alone.
            try { rt.Shutdown(); }
            catch (Exception e) { rt.Log(LogLevel.Error, $"Shutting down failed: {e.Message}"); exitCode = 1; }
            try { input.StopRecording(); }
            catch (IOException e) { rt.Log(LogLevel.Error, $"Could not finish the recording: {e.Message}"); }
            // Detached first, so the runtime no longer refers to a disposed backend.
            rt.audio.backend = null;
            audio?.Dispose();
            // The renderers go before CloseWindow, which destroys the graphics context their
            // resources belong to.
            uiRenderer?.Dispose();
            sceneRenderer?.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Mouse look hides the pointer and keeps it in the window; raw motion still arrives.</summary>
    static void ApplyCursorLock(Runtime rt, ref bool applied)
    {
        // The caller keeps the last applied state, so Raylib is called only when it changes.
        if (rt.input.cursorLocked == applied) return;
        applied = rt.input.cursorLocked;
        if (applied) Raylib.DisableCursor(); else Raylib.EnableCursor();
    }

    static void UpdateScreen(Runtime rt)
    {
        rt.screen.width = Raylib.GetScreenWidth();
        rt.screen.height = Raylib.GetScreenHeight();
        rt.screen.fullScreen = IsFullScreen();
    }

    static void HostKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // IsKeyPressed is true only in the frame the key goes down, so holding it does not flip
        // the mode again and again.
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            SetFullScreen(!IsFullScreen());
    }

    /// <summary>Game code either flags a toggle or writes the mode it wants.</summary>
    static void ApplyFullScreenRequest(Runtime rt)
    {
        // The flag wins over a written mode, and clearing it makes one request toggle once.
        if (rt.screen.fullScreenRequested)
        {
            rt.screen.fullScreenRequested = false;
            SetFullScreen(!IsFullScreen());
        }
        else if (rt.screen.fullScreen != IsFullScreen()) SetFullScreen(rt.screen.fullScreen);
    }

    static bool IsFullScreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    // Borderless at the desktop's resolution: no mode switch, and Alt+Tab behaves.
    static void SetFullScreen(bool on)
    {
        // Raylib offers only toggles here, so without this check asking for the current mode would
        // leave it.
        if (on == IsFullScreen()) return;
        // Exclusive full screen is left by its own toggle; in the other cases the borderless one
        // switches on or off.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
    }

    static void Screenshot(Runtime rt, int frame, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Raylib collects draw calls in a batch; without this flush the latest ones would be
            // missing from the picture.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            // The pixels are in native memory, which the garbage collector does not free.
            Raylib.UnloadImage(img);
            if (ok) rt.Log(LogLevel.Info, $"Frame {frame} saved to {full}");
            else rt.Log(LogLevel.Error, $"Could not save the screenshot {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            rt.Log(LogLevel.Error, $"Could not save the screenshot {path}: {e.Message}");
        }
    }

    /// <summary>The bench flight path comes with the bench scene; without it the camera stays put.</summary>
    static Action<Runtime, int, int>? FindFlyCamera(Runtime rt)
    {
        // Looked up by exact signature at run time, so a missing method, or one that returns a
        // value, leads to the warning rather than an error.
        var m = typeof(BenchScene).GetMethod("FlyCamera", BindingFlags.Public | BindingFlags.Static, new[] { typeof(Runtime), typeof(int), typeof(int) });
        if (m != null && m.ReturnType == typeof(void)) return m.CreateDelegate<Action<Runtime, int, int>>();
        rt.Log(LogLevel.Warning, "The bench scene has no camera flight; measuring a still camera");
        return null;
    }

    /// <summary>A hunt bench waits for the hunt to begin and stops if it ends: at most this many frames in all.</summary>
    static int BenchFrameCap(int frames) => frames * 3 + 1800;

    /// <summary>
    /// Needs at least one value. With 10 samples the median is index 5 and p95 is index 10 - 1 = 9,
    /// the slowest; the Math.Min keeps that index inside the array.
    /// </summary>
    static (double median, double p95) Spread(Span<double> times)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)]);
    }

    /// <summary>Where the measured frames went: drawing the world, the interface, presenting; what the world cost.</summary>
    sealed class BenchPhases
    {
        readonly double[] scene, ui, present;
        readonly int[] triangles, draws, terrain, props, singles;
        /// <summary>
        /// Advances together with the loop's measured count, so both describe the same frames.
        /// </summary>
        int n;
        public BenchPhases(int capacity)
        {
            scene = new double[capacity]; ui = new double[capacity]; present = new double[capacity];
            triangles = new int[capacity]; draws = new int[capacity];
            terrain = new int[capacity]; props = new int[capacity]; singles = new int[capacity];
        }
        public void Add(double sceneMs, double uiMs, double presentMs, RenderStats s)
        {
            if (n >= scene.Length) return;
            scene[n] = sceneMs; ui[n] = uiMs; present[n] = presentMs; triangles[n] = s.triangles; draws[n] = s.drawCalls;
            terrain[n] = s.terrainTriangles; props[n] = s.instancedTriangles; singles[n] = s.singleTriangles;
            n++;
        }
        /// <summary>
        /// The three timing medians need at least one stored frame, unlike the counts below, which
        /// give 0 when empty.
        /// </summary>
        public double Scene => Spread(scene.AsSpan(0, n)).median;
        public double Ui => Spread(ui.AsSpan(0, n)).median;
        public double Present => Spread(present.AsSpan(0, n)).median;
        /// <summary>
        /// An even count takes the upper of the two middle values: 5, 7, 9, 11 gives index 2, so 9.
        /// </summary>
        static int Median(int[] a, int n) => n == 0 ? 0 : a.Take(n).OrderBy(x => x).ElementAt(n / 2);
        public int Triangles => Median(triangles, n);
        public int Terrain => Median(terrain, n);
        public int Props => Median(props, n);
        public int Singles => Median(singles, n);
        public int MaxTriangles => n == 0 ? 0 : triangles.Take(n).Max();
        public int Draws => n == 0 ? 0 : draws.Take(n).OrderBy(x => x).ElementAt(n / 2);
    }

    static void PrintBench(string scene, Span<double> times, Span<double> steps, BenchPhases ph)
    {
        // Must come before the medians, which cannot be taken from an empty set.
        if (times.Length == 0) return;
        var (median, p95) = Spread(times);
        var (stepMedian, stepP95) = Spread(steps);
        // Keeps the decimal point whatever the system's language, so the lines stay easy to parse.
        var inv = CultureInfo.InvariantCulture;
        if (Saurian.Engine.Debug.isDebugBuild) Console.WriteLine("bench: debug build; use -c Release for real numbers");
        // The rate comes from the median time, not the average: 12.5 ms prints as 80.0 fps.
        Console.WriteLine(string.Format(inv,
            "bench: {0} frames of '{1}' at {2}x{3}: median {4:F2} ms, p95 {5:F2} ms, {6:F1} fps, {7} triangles, {8} draws",
            times.Length, scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), median, p95, 1000.0 / median, ph.Triangles, ph.Draws));
        Console.WriteLine(string.Format(inv,
            "bench: step median {0:F2} ms, p95 {1:F2} ms; world {2:F2} ms, interface {3:F2} ms, present {4:F2} ms; triangles: terrain {5}, props {6}, single draws {7} (medians), at most {8} in a frame",
            stepMedian, stepP95, ph.Scene, ph.Ui, ph.Present, ph.Terrain, ph.Props, ph.Singles, ph.MaxTriangles));
    }
}
