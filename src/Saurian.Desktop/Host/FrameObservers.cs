/*
 * Runs small jobs alongside FrameLoop: it saves pictures, ends the run at a frame limit, warns
 * about an unfinished input script and measures the bench. The loop hands each observer the same
 * FrameInfo and refills it every frame, so anything needed later must be copied out, as BenchMeter
 * does into its arrays. An observer ends the run by setting the stop flag, which the loop reads
 * only once all observers have had AfterFrame. Finished is skipped when an exception ended the
 * loop, so a failed run prints no bench report.
 */
using System.Globalization;
using Saurian.Desktop.Bench;
using Saurian.Desktop.Input;
using Saurian.Desktop.Rendering;
using Saurian.Engine;

namespace Saurian.Desktop.Host;

/// <summary>--screenshot: keeps the picture of the asked frames, relative paths from the current folder.</summary>
public sealed class ScreenshotTaker : IFrameObserver
{
    readonly List<(int frame, string path)> shots;
    /// <summary>
    /// Index of the first picture not taken yet. It only moves forward, which works because the
    /// list is sorted by frame.
    /// </summary>
    int next;

    public ScreenshotTaker(IEnumerable<(int frame, string path)> shots, Runtime rt, int lastFrame)
    {
        this.shots = shots.OrderBy(s => s.frame).ToList();
        // A limit of 0 means the run is open-ended. A picture of the last frame itself is still
        // taken, since BeforePresent comes before the AfterFrame that stops the run.
        foreach (var s in this.shots)
            if (lastFrame > 0 && s.frame > lastFrame)
                rt.Log(LogLevel.Warning, $"Screenshot of frame {s.frame} will not be taken: the run ends after frame {lastFrame}");
    }

    /// <summary>
    /// One frame can owe several pictures, hence the loop: with shots at 0, 5 and 5, frame 1 saves
    /// the first and frame 5 the other two. The index advances before saving, so a failed picture
    /// is not tried again.
    /// </summary>
    public void BeforePresent(FrameInfo f)
    {
        while (next < shots.Count && shots[next].frame <= f.frame) Save(f, shots[next++].path);
    }

    /// <summary>
    /// File and path errors are logged and the run goes on; other exceptions reach FrameLoop and
    /// end it.
    /// </summary>
    static void Save(FrameInfo f, string path)
    {
        var rt = f.runtime;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (f.window.SavePicture(full)) rt.Log(LogLevel.Info, $"Frame {f.frame} saved to {full}");
            else rt.Log(LogLevel.Error, $"Could not save the screenshot {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            rt.Log(LogLevel.Error, $"Could not save the screenshot {path}: {e.Message}");
        }
    }
}

/// <summary>--exit-after: ends the run after that frame.</summary>
public sealed class FrameLimit : IFrameObserver
{
    readonly int last;
    public FrameLimit(int last) => this.last = last;
    /// <summary>
    /// Frames count from 1, so a limit of 1 gives exactly one frame, fully drawn and presented.
    /// Zero or less never stops the run.
    /// </summary>
    public void AfterFrame(FrameInfo f) { if (last > 0 && f.frame >= last) f.stop = true; }
}

/// <summary>Warns when the run ended before the input script did.</summary>
public sealed class ScriptEndCheck : IFrameObserver
{
    readonly ScriptedInput script;
    public ScriptEndCheck(ScriptedInput script) => this.script = script;
    public void Finished(FrameInfo last)
    {
        if (!script.finished)
            last.runtime.Log(LogLevel.Warning, $"The run ended at frame {last.frame}, before the script's last event (frame {script.lastFrame})");
    }
}

/// <summary>
/// --bench: measures the frames in which a hunt is being played (the objective screen, an intro
/// drive and the result screens do not count), or the bench scene from its first frame with the
/// flying camera, then prints medians of where the frame went.
/// </summary>
public sealed class BenchMeter : IFrameObserver
{
    readonly int frames;
    readonly string scene;
    readonly bool flying;
    readonly TextWriter output;
    readonly Func<bool?> inPlay;
    /// <summary>
    /// Parallel arrays: one index is the same frame in each of them.
    /// </summary>
    readonly double[] frameMs, stepMs, worldMs, uiMs, presentMs;
    readonly long[] allocated;
    readonly int[] triangles, draws, terrain, props, singles;
    /// <summary>
    /// Frames stored so far, and the next free index. Entries from n on are still zero, so the
    /// statistics must read only the first n.
    /// </summary>
    int n;

    /// <summary>A hunt bench waits for the hunt to begin and stops if it ends: at most this many frames in all.</summary>
    public static int FrameCap(int frames) => frames * 3 + 1800;

    public BenchMeter(int frames, string scene, TextWriter output, Func<bool?>? inPlay = null)
    {
        this.frames = frames;
        this.scene = scene;
        this.output = output;
        this.inPlay = inPlay ?? HuntBench.InPlay;
        flying = scene == BenchScene.SceneName;
        frameMs = new double[frames]; stepMs = new double[frames]; worldMs = new double[frames]; uiMs = new double[frames]; presentMs = new double[frames];
        allocated = new long[frames];
        triangles = new int[frames]; draws = new int[frames]; terrain = new int[frames]; props = new int[frames]; singles = new int[frames];
    }

    public int measured => n;

    /// <summary>
    /// The camera is placed before the step, so that step and the drawing after it see the new
    /// position.
    /// </summary>
    public void BeforeStep(FrameInfo f)
    {
        if (flying) BenchScene.FlyCamera(f.runtime, f.frame, frames);
    }

    /// <summary>
    /// An unknown play state (null) is measured like true; only false skips the frame. With 600
    /// frames and the flying camera, frames 2 to 601 are stored and the run stops after 601. A hunt
    /// that is never in play stores nothing and stops at the cap, 600 * 3 + 1800 = 3600.
    /// </summary>
    public void AfterFrame(FrameInfo f)
    {
        // the first frame pays for loading and first uploads
        if (f.frame > 1 && n < frames && (flying || inPlay() != false))
        {
            frameMs[n] = f.frameMs; stepMs[n] = f.stepMs; worldMs[n] = f.worldMs; uiMs[n] = f.interfaceMs; presentMs[n] = f.presentMs;
            allocated[n] = f.allocatedBytes;
            var s = f.stats;
            triangles[n] = s.triangles; draws[n] = s.drawCalls; terrain[n] = s.terrainTriangles; props[n] = s.instancedTriangles; singles[n] = s.singleTriangles;
            n++;
        }
        if (n >= frames || f.frame >= FrameCap(frames)) f.stop = true;
    }

    public void Finished(FrameInfo last)
    {
        if (n < frames) last.runtime.Log(LogLevel.Warning, $"The bench measured only {n} of {frames} frames: the hunt ended or never started within {last.frame} frames");
        // The medians and maxima below need at least one sample.
        if (n == 0) return;
        var (median, p95) = Spread(frameMs);
        var (stepMedian, stepP95) = Spread(stepMs);
        var inv = CultureInfo.InvariantCulture;
        if (Saurian.Engine.Debug.isDebugBuild) output.WriteLine("bench: debug build; use -c Release for real numbers");
        output.WriteLine(string.Format(inv,
            "bench: {0} frames of '{1}' at {2}x{3}: median {4:F2} ms, p95 {5:F2} ms, {6:F1} fps, {7} triangles, {8} draws",
            n, scene, last.window.width, last.window.height, median, p95, 1000.0 / median, Median(triangles), Median(draws)));
        output.WriteLine(string.Format(inv,
            "bench: step median {0:F2} ms, p95 {1:F2} ms; world {2:F2} ms, interface {3:F2} ms, present {4:F2} ms; triangles: terrain {5}, props {6}, single draws {7} (medians), at most {8} in a frame",
            stepMedian, stepP95, Spread(worldMs).median, Spread(uiMs).median, Spread(presentMs).median, Median(terrain), Median(props), Median(singles), triangles.Take(n).Max()));
        // Sorted ascending, so the last entry is the maximum.
        var bytes = allocated.Take(n).OrderBy(x => x).ToArray();
        output.WriteLine(string.Format(inv, "bench: allocated {0} bytes a frame (median), {1:F0} on average, {2} at most",
            bytes[n / 2], bytes.Average(), bytes[^1]));
    }

    (double median, double p95) Spread(double[] times)
    {
        // Sorting a copy keeps the arrays in frame order, with equal indexes still meaning the
        // same frame.
        var sorted = times.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        // For 600 samples the median is index 300 and p95 is index 570 - 1 = 569.
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)]);
    }

    int Median(int[] a) => a.Take(n).OrderBy(x => x).ElementAt(n / 2);
}
