using System.Runtime.InteropServices;
using Saurian.Desktop.Input;
using Saurian.Engine;

namespace Saurian.Desktop.Host;

/// <summary>Opens the window, wires sound and input to the game, and runs the frame loop with the observers the command line asked for.</summary>
public static class GameHost
{
    static volatile bool signalled;

    public static int Run(LaunchSetup setup) => Run(setup, new RaylibWindow(), Console.Out);

    /// <summary><paramref name="extend"/> adds observers of its own (tests).</summary>
    public static int Run(LaunchSetup setup, IGameWindow window, TextWriter stdout, Action<FrameLoop>? extend = null)
    {
        var o = setup.options;
        var rt = setup.runtime;
        using (window)
        {
            var why = window.Open(o.width, o.height, o.fullscreen);
            if (why != null)
            {
                rt.Log(LogLevel.Error, why);
                return 1;
            }

            using var quitSignals = QuitSignals.Listen(() => signalled = true);

            var audio = window.CreateAudio(s => rt.Log(LogLevel.Info, s));
            rt.audio.backend = audio;
            try
            {
                var script = setup.script != null ? new ScriptedInput(setup.script) : null;
                var input = new HostInput(rt.screen, script ?? window.CreateLiveInput(), setup.recording);
                rt.input.source = input;

                if (o.fps is int fps) rt.screen.targetFrameRate = fps;
                else
                {
                    int hz = window.refreshRate;
                    if (hz is >= 30 and <= 500) rt.screen.targetFrameRate = hz;
                }

                var loop = BuildLoop(setup, window, stdout, script);
                loop.interrupted = static () => signalled;
                extend?.Invoke(loop);
                return loop.Run(setup.firstScene, input);
            }
            finally
            {
                rt.audio.backend = null;
                (audio as IDisposable)?.Dispose();
            }
        }
    }

    /// <summary>The loop with what the options ask for riding along: bench, screenshots, frame limit, script check.</summary>
    public static FrameLoop BuildLoop(LaunchSetup setup, IGameWindow window, TextWriter stdout, ScriptedInput? script)
    {
        var o = setup.options;
        var rt = setup.runtime;
        bool bench = o.benchFrames > 0;
        var loop = new FrameLoop(rt, window) { fixedDt = o.fixedDt, benchmark = bench };
        int lastFrame = bench ? BenchMeter.FrameCap(o.benchFrames) : o.exitAfter;
        if (bench) loop.Add(new BenchMeter(o.benchFrames, setup.firstScene, stdout));
        if (o.screenshots.Count > 0) loop.Add(new ScreenshotTaker(o.screenshots, rt, lastFrame));
        if (!bench && o.exitAfter > 0) loop.Add(new FrameLimit(o.exitAfter));
        if (script != null) loop.Add(new ScriptEndCheck(script));
        return loop;
    }
}
