using System.Diagnostics;
using Saurian.Desktop.Input;
using Saurian.Desktop.Rendering;
using Saurian.Engine;

namespace Saurian.Desktop.Host;

/// <summary>One frame as the observers see it.</summary>
public sealed class FrameInfo
{
    public Runtime runtime = null!;
    public IGameWindow window = null!;
    /// <summary>Counted from 1, the first frame after the first scene has loaded.</summary>
    public int frame;
    public float dt;
    /// <summary>Milliseconds: the whole frame (from the end of the last one), the step, drawing the world and the interface, presenting.</summary>
    public double frameMs, stepMs, worldMs, interfaceMs, presentMs;
    /// <summary>Bytes this thread allocated during the frame.</summary>
    public long allocatedBytes;
    public RenderStats stats;
    /// <summary>Set by an observer to end the run after this frame.</summary>
    public bool stop;
}

/// <summary>Something that rides along the frame loop: screenshots, the frame count limit, the bench.</summary>
public interface IFrameObserver
{
    /// <summary>Before the step (the bench flies its camera here).</summary>
    void BeforeStep(FrameInfo f) { }
    /// <summary>After drawing, before presenting: the picture of the frame is complete.</summary>
    void BeforePresent(FrameInfo f) { }
    /// <summary>After presenting, with the frame's timings; set <see cref="FrameInfo.stop"/> to end the run.</summary>
    void AfterFrame(FrameInfo f) { }
    /// <summary>Once when the loop ends, however it ended (not after an error).</summary>
    void Finished(FrameInfo last) { }
}

/// <summary>
/// The game's frame loop over any window: input, step, draw, observers, present; then shutting the
/// game down. Knows nothing of Raylib, so every frame behaviour of the command line runs in tests.
/// </summary>
public sealed class FrameLoop
{
    readonly Runtime rt;
    readonly IGameWindow window;
    readonly List<IFrameObserver> observers = new();
    public readonly FrameInfo info = new();

    /// <summary>Seconds per step; 0 steps by the window's frame time.</summary>
    public float fixedDt;
    /// <summary>No frame limit and a steady 1/60 s step unless <see cref="fixedDt"/> says otherwise.</summary>
    public bool benchmark;
    /// <summary>Polled each frame: a signal asked the game to close.</summary>
    public Func<bool> interrupted = static () => false;

    public FrameLoop(Runtime rt, IGameWindow window)
    {
        this.rt = rt;
        this.window = window;
        info.runtime = rt;
        info.window = window;
    }

    public FrameLoop Add(IFrameObserver o) { observers.Add(o); return this; }

    /// <summary>Loads <paramref name="firstScene"/> and runs until the window closes, the game quits or an observer stops it. 0 fine, 1 failed.</summary>
    public int Run(string firstScene, HostInput? input)
    {
        int exitCode = 0;
        int appliedFps = int.MinValue;
        var f = info;
        try
        {
            UpdateScreen();
            rt.scenes.LoadSceneImmediate(firstScene);
            long last = Stopwatch.GetTimestamp();
            bool cursorLocked = false;
            while (!window.closeRequested && !rt.quitRequested && !interrupted())
            {
                window.HandleHostKeys();
                UpdateScreen();
                int want = benchmark ? 0 : Math.Max(0, rt.screen.targetFrameRate);
                if (want != appliedFps) { window.SetFrameLimit(want); appliedFps = want; }

                f.frame++;
                f.dt = fixedDt > 0f ? fixedDt : benchmark || f.frame == 1 ? 1f / 60f : window.lastFrameSeconds;
                long allocStart = GC.GetAllocatedBytesForCurrentThread();
                rt.SetApplicationPaused(window.inBackground);
                foreach (var o in observers) o.BeforeStep(f);
                long t0 = Stopwatch.GetTimestamp();
                rt.Step(f.dt);
                long t1 = Stopwatch.GetTimestamp();
                ApplyFullScreenRequest();
                if (rt.input.cursorLocked != cursorLocked) window.SetCursorLocked(cursorLocked = rt.input.cursorLocked);

                window.BeginFrame();
                long t2 = Stopwatch.GetTimestamp();
                window.DrawWorld(rt);
                long t3 = Stopwatch.GetTimestamp();
                window.DrawInterface(rt);
                long t4 = Stopwatch.GetTimestamp();
                foreach (var o in observers) o.BeforePresent(f);
                long t5 = Stopwatch.GetTimestamp();
                window.Present();
                long now = Stopwatch.GetTimestamp();

                f.stepMs = Ms(t0, t1);
                f.worldMs = Ms(t2, t3);
                f.interfaceMs = Ms(t3, t4);
                f.presentMs = Ms(t5, now);
                f.frameMs = Ms(last, now);
                f.stats = window.worldStats;
                f.allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
                last = now;
                foreach (var o in observers) o.AfterFrame(f);
                if (f.stop) break;
            }
            foreach (var o in observers) o.Finished(f);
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
            try { input?.StopRecording(); }
            catch (IOException e) { rt.Log(LogLevel.Error, $"Could not finish the recording: {e.Message}"); }
        }
        return exitCode;
    }

    static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    void UpdateScreen()
    {
        rt.screen.width = window.width;
        rt.screen.height = window.height;
        rt.screen.fullScreen = window.fullScreen;
    }

    /// <summary>Game code either flags a toggle or writes the mode it wants.</summary>
    void ApplyFullScreenRequest()
    {
        if (rt.screen.fullScreenRequested)
        {
            rt.screen.fullScreenRequested = false;
            window.fullScreen = !window.fullScreen;
        }
        else if (rt.screen.fullScreen != window.fullScreen) window.fullScreen = rt.screen.fullScreen;
    }
}
