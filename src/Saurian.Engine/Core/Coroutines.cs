/*
 * Runs iterator methods in slices across frames. CoroutineRunner.Start lists a routine and at once
 * runs it to its first yield; Advance turns the yielded value into a wait, stored on the Coroutine
 * as a kind and its data; Run then polls these waits and advances the routines that are ready. Run
 * has to be called separately for the end of a frame, since each call looks only at waits of its
 * own sort. Stopping just marks a routine as done, and Run drops the marked ones afterwards.
 */
using System.Collections;

namespace Saurian.Engine;

/// <summary>Base of everything a routine can wait on.</summary>
public abstract class YieldInstruction { }

public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

public sealed class WaitForEndOfFrame : YieldInstruction { }
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Waits as long as <see cref="keepWaiting"/> is true.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>
/// The predicate is not called at the yield itself but by Run, when it polls keepWaiting on a later
/// pass.
/// </summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => predicate();
}

/// <summary>A routine running over several frames.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour owner = null!;
    internal IEnumerator routine = null!;
    internal string? methodName;
    internal bool done;
    internal int kind; // what it waits on: 0 next frame, 1 scaled time, 2 real time, 3 custom, 4 coroutine, 5 async op, 6 end of frame
    /// <summary>
    /// A point on a clock, not a duration: the scaled clock for kind 1, the real clock for kind 2.
    /// </summary>
    internal double until;
    internal object? waitOn;
    internal int resumeFrame;
    public bool isDone => done;
}

internal sealed class CoroutineRunner
{
    readonly Runtime rt;
    readonly List<Coroutine> list = new(64);
    bool needsCompact;

    public CoroutineRunner(Runtime rt) => this.rt = rt;

    /// <summary>
    /// Includes stopped and finished routines until Run compacts the list.
    /// </summary>
    public int Count => list.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName)
    {
        var c = new Coroutine { owner = owner, routine = routine, methodName = methodName };
        // The routine's body is not entered here. The handle comes back done, so another routine
        // yielding on it is not held up for good.
        if (owner._destroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive");
            c.done = true;
            return c;
        }
        list.Add(c);
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.done) return;
        c.done = true;
        needsCompact = true;
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        // Stop only sets flags, so the list can be enumerated meanwhile. ReferenceEquals is needed
        // because == counts destroyed objects as null, which would make two different destroyed
        // owners equal.
        foreach (var c in list) if (!c.done && ReferenceEquals(c.owner, owner) && ReferenceEquals(c.routine, routine)) Stop(c);
    }

    public void Stop(Behaviour owner, string methodName)
    {
        foreach (var c in list) if (!c.done && ReferenceEquals(c.owner, owner) && c.methodName == methodName) Stop(c);
    }

    public void StopAll(Behaviour owner)
    {
        // Nested routines end too, as they are listed under the same owner.
        for (int i = 0; i < list.Count; i++)
            if (!list[i].done && ReferenceEquals(list[i].owner, owner)) Stop(list[i]);
    }

    /// <summary>Resumes every routine whose wait is over (not those waiting for the end of the frame).</summary>
    public void Run(bool endOfFrame)
    {
        // Taken once, so routines started during this pass are first polled on the next one; Start
        // has already run them to their first yield.
        int n = list.Count;
        int frame = rt.time.frameCount;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.done) continue;
            if (endOfFrame != (c.kind == 6)) continue;
            // With the scaled clock at 2.0, a wait of 0.5 gives until = 2.5 and ends on the first
            // pass at or past 2.5. The 1e-9 keeps a rounding error in the summed clock from
            // costing another frame.
            bool ready = c.kind switch
            {
                0 => c.resumeFrame <= frame,
                1 => rt.time.scaledClock >= c.until - 1e-9,
                2 => rt.time.realClock >= c.until - 1e-9,
                3 => !((CustomYieldInstruction)c.waitOn!).keepWaiting,
                4 => ((Coroutine)c.waitOn!).done,
                5 => ((AsyncOperation)c.waitOn!).isDone,
                6 => true,
                _ => true
            };
            if (ready) Advance(c);
        }
        if (needsCompact)
        {
            list.RemoveAll(static c => c.done);
            needsCompact = false;
        }
    }

    void Advance(Coroutine c)
    {
        bool more;
        try
        {
            more = c.routine.MoveNext();
        }
        catch (Exception e)
        {
            if (!rt.options.catchExceptions) throw;
            rt.ReportException(e, c.owner);
            more = false;
        }
        // The routine may have stopped itself during MoveNext; what it yielded is then ignored.
        if (!more || c.done) { c.done = true; needsCompact = true; return; }
        object? y = c.routine.Current;
        switch (y)
        {
            case null:
                // A yield in frame 10 gives 11, so a second pass within frame 10 does not resume
                // the routine again.
                c.kind = 0; c.resumeFrame = rt.time.frameCount + 1; break;
            case WaitForSeconds w:
                c.kind = 1; c.until = rt.time.scaledClock + w.seconds; break;
            case WaitForSecondsRealtime w:
                c.kind = 2; c.until = rt.time.realClock + w.seconds; break;
            case CustomYieldInstruction cy:
                c.kind = 3; c.waitOn = cy; break;
            case Coroutine other:
                c.kind = 4; c.waitOn = other; break;
            case IEnumerator nested:
                // The nested routine runs to its first yield right here. It sits behind its parent
                // in the list, so the parent notices its end one pass later.
                c.kind = 4; c.waitOn = Start(c.owner, nested, null); break;
            case AsyncOperation op:
                c.kind = 5; c.waitOn = op; break;
            case WaitForEndOfFrame:
                c.kind = 6; break;
            default:
                c.kind = 0; c.resumeFrame = rt.time.frameCount + 1; break;
        }
    }
}
