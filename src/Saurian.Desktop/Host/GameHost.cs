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

namespace Saurian.Desktop.Host;

/// <summary>The window and its frame loop: input, step, draw, screenshots, frame limit, full screen.</summary>
public static class GameHost
{
    static volatile bool signalled;

    public static int Run(LaunchSetup setup)
    {
        var o = setup.options;
        var rt = setup.runtime;
        bool bench = o.benchFrames > 0;

        AllocatorTuning.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(o.width, o.height, "Saurian Sights");
        if (!Raylib.IsWindowReady())
        {
            rt.Log(LogLevel.Error, "Could not open a window (no display?)");
            return 1;
        }
        // Esc belongs to the game (pause), not to Raylib's quit key
        Raylib.SetExitKey(KeyboardKey.Null);
        if (o.fullscreen) SetFullScreen(true);

        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; signalled = true; });
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; signalled = true; });

        var audio = RaylibAudio.TryCreate(s => rt.Log(LogLevel.Info, s));
        rt.audio.backend = audio;

        IInputProvider provider = setup.script != null ? new ScriptedInput(setup.script) : new RaylibInput();
        var input = new HostInput(rt.screen, provider, setup.recording);
        rt.input.source = input;

        if (o.fps is int fps) rt.screen.targetFrameRate = fps;
        else
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            if (hz is >= 30 and <= 500) rt.screen.targetFrameRate = hz;
        }

        var shots = o.screenshots.OrderBy(s => s.frame).ToList();
        int exitAfter = bench ? o.benchFrames : o.exitAfter;
        foreach (var s in shots)
            if (exitAfter > 0 && s.frame > exitAfter)
                rt.Log(LogLevel.Warning, $"Screenshot of frame {s.frame} will not be taken: the run ends after frame {exitAfter}");

        var fly = bench ? FindFlyCamera(rt) : null;
        var frameTimes = bench ? new double[o.benchFrames] : null;
        int appliedFps = int.MinValue;
        int frame = 0, shotIndex = 0, exitCode = 0;
        SceneRenderer? sceneRenderer = null;
        UiRenderer? uiRenderer = null;
        try
        {
            UpdateScreen(rt);
            rt.scenes.LoadSceneImmediate(setup.firstScene);
            sceneRenderer = new SceneRenderer();
            uiRenderer = new UiRenderer();
            long last = Stopwatch.GetTimestamp();

            while (!Raylib.WindowShouldClose() && !rt.quitRequested && !signalled)
            {
                HostKeys();
                UpdateScreen(rt);
                int want = bench ? 0 : Math.Max(0, rt.screen.targetFrameRate);
                if (want != appliedFps) { Raylib.SetTargetFPS(want); appliedFps = want; }

                frame++;
                float dt = o.fixedDt > 0f ? o.fixedDt : bench ? 1f / 60f : frame == 1 ? 1f / 60f : Raylib.GetFrameTime();
                fly?.Invoke(rt, frame, o.benchFrames);
                rt.Step(dt);
                ApplyFullScreenRequest(rt);

                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Raylib.BeginDrawing();
                sceneRenderer.Render(rt, w, h);
                uiRenderer.Render(rt, w, h);
                while (shotIndex < shots.Count && shots[shotIndex].frame <= frame)
                    Screenshot(rt, frame, shots[shotIndex++].path);
                Raylib.EndDrawing();

                if (frameTimes != null)
                {
                    long now = Stopwatch.GetTimestamp();
                    frameTimes[frame - 1] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                    last = now;
                }
                if (exitAfter > 0 && frame >= exitAfter) break;
            }
            if (frameTimes != null) PrintBench(setup.firstScene, frameTimes.AsSpan(0, frame), sceneRenderer.lastStats);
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
            try { rt.Shutdown(); }
            catch (Exception e) { rt.Log(LogLevel.Error, $"Shutting down failed: {e.Message}"); exitCode = 1; }
            try { input.StopRecording(); }
            catch (IOException e) { rt.Log(LogLevel.Error, $"Could not finish the recording: {e.Message}"); }
            rt.audio.backend = null;
            audio?.Dispose();
            uiRenderer?.Dispose();
            sceneRenderer?.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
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
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            SetFullScreen(!IsFullScreen());
    }

    /// <summary>Game code either flags a toggle or writes the mode it wants.</summary>
    static void ApplyFullScreenRequest(Runtime rt)
    {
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
        if (on == IsFullScreen()) return;
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
    }

    static void Screenshot(Runtime rt, int frame, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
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
        var m = typeof(BenchScene).GetMethod("FlyCamera", BindingFlags.Public | BindingFlags.Static, new[] { typeof(Runtime), typeof(int), typeof(int) });
        if (m != null && m.ReturnType == typeof(void)) return m.CreateDelegate<Action<Runtime, int, int>>();
        rt.Log(LogLevel.Warning, "The bench scene has no camera flight; measuring a still camera");
        return null;
    }

    static void PrintBench(string scene, Span<double> times, RenderStats stats)
    {
        if (times.Length == 0) return;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
        var inv = CultureInfo.InvariantCulture;
        if (Saurian.Engine.Debug.isDebugBuild) Console.WriteLine("bench: debug build; use -c Release for real numbers");
        Console.WriteLine(string.Format(inv,
            "bench: {0} frames of '{1}' at {2}x{3}: median {4:F2} ms, p95 {5:F2} ms, {6:F1} fps, {7} triangles, {8} draws",
            times.Length, scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), median, p95, 1000.0 / median, stats.triangles, stats.drawCalls));
    }
}
