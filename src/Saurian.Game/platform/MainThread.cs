using System.Collections.Concurrent;

namespace Saurian.Game;

/// <summary>
/// Runs calls queued from other threads (web answers, service call-backs) on the engine's main
/// thread, once each, at the next frame step. Lives for the whole run.
/// </summary>
public class MainThread : Behaviour
{
    [ThreadStatic] public static MainThread? Instance;
    static MainThread() => RuntimeStatics.Register(() => { Instance = null; });

    readonly ConcurrentQueue<Action> queue = new();

    public int pendingCount => queue.Count;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Queues <paramref name="func"/> for the main thread; dropped when there is no dispatcher.</summary>
    public static void Call(Action func)
    {
        var m = Instance;
        if (m is null || func == null) return;
        m.Enqueue(func);
    }

    public void Enqueue(Action func)
    {
        if (func != null) queue.Enqueue(func);
    }

    /// <summary>When <paramref name="task"/> finishes, its result goes to <paramref name="then"/> on the main thread.</summary>
    public void When<T>(Task<T> task, Action<T> then)
    {
        var handed = task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) Enqueue(() => then(t.Result));
        }, TaskContinuationOptions.ExecuteSynchronously);
        lock (waiting) waiting.Add(handed);
        handed.ContinueWith(h => { lock (waiting) waiting.Remove(h); }, TaskContinuationOptions.ExecuteSynchronously);
    }

    readonly HashSet<Task> waiting = new();

    /// <summary>Work whose result is not queued yet; done once the result waits in the queue (tests wait on this, not on the clock).</summary>
    public Task[] Pending()
    {
        lock (waiting) return waiting.ToArray();
    }

    public override void Update() => Drain();

    public void Drain()
    {
        // only what was queued before this step: a call that queues another waits for the next frame
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a)) a();
    }
}
