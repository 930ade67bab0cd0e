/*
 * Plays child tweens and call-backs from one list kept sorted by start time. The building methods
 * adopt a tween, work out its start and let Place store it and stretch the duration. In play,
 * Tween.GotoElapsed leads to Apply, which turns eased progress into a time on the line and hands
 * it to Forward or Backward; these move the children through NestedGoto. A child's delay and loops
 * are measured as it is added, so set them before.
 */
namespace Saurian.Engine;

/// <summary>
/// Tweens and call-backs laid out on one time line. A tween put into a sequence belongs to it (it no
/// longer runs on its own); its delay and loops count toward its place. Sequences ease linearly
/// unless told otherwise.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public Tween? tween;
        public Action? callback;
        public double start, length;
        /// <summary>
        /// Last time given to the child; -1 matches no real local time, so the first step is not
        /// skipped.
        /// </summary>
        public double lastLocal = -1;
    }

    readonly List<Item> items = new();
    /// <summary>
    /// Where Join places its tween; Insert leaves it alone.
    /// </summary>
    double lastStart;
    double lastApplied = -1;
    int lastLoop = -1;

    internal Sequence() => _ease = Ease.Linear;

    bool Adopt(Tween t)
    {
        if (t == null || !t._active) return false;
        if (t.parent != null || ReferenceEquals(t, this))
        {
            Debug.LogWarning("A tween can belong to one sequence only; this one is left out");
            return false;
        }
        t.parent = this;
        t.manager?.NoteAdopted();
        // The child must outlive its own end, since a new cycle or a rewind moves it again.
        t._autoKill = false;
        if (t._loops < 0) t._loops = 1; // an endless child would never let the sequence end
        return true;
    }

    /// <summary>
    /// A delay of 0.5 and three loops of 1 second give 3.5. Call Adopt first: it cuts endless
    /// loops, whose length is infinite, to one.
    /// </summary>
    static double LengthOf(Tween t) => t._delay + t.FullLength;

    void Place(Item it)
    {
        // Equal starts keep the order of adding, as the scan stops at the first item that is not
        // later.
        int i = items.Count;
        while (i > 0 && items[i - 1].start > it.start) i--;
        items.Insert(i, it);
        _duration = (float)Math.Max(_duration, it.start + it.length);
    }

    /// <summary>Adds the tween at the end of the sequence.</summary>
    public Sequence Append(Tween t)
    {
        if (!Adopt(t)) return this;
        lastStart = _duration;
        Place(new Item { tween = t, start = _duration, length = LengthOf(t) });
        return this;
    }

    /// <summary>Runs the tween alongside the last appended one.</summary>
    public Sequence Join(Tween t)
    {
        if (!Adopt(t)) return this;
        Place(new Item { tween = t, start = lastStart, length = LengthOf(t) });
        return this;
    }

    public Sequence Insert(float atPosition, Tween t)
    {
        if (!Adopt(t)) return this;
        Place(new Item { tween = t, start = Math.Max(0f, atPosition), length = LengthOf(t) });
        return this;
    }

    public Sequence Prepend(Tween t)
    {
        if (!Adopt(t)) return this;
        double len = LengthOf(t);
        Shift(len);
        lastStart = 0;
        Place(new Item { tween = t, start = 0, length = len });
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        lastStart = _duration;
        _duration += MathF.Max(0f, interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        interval = MathF.Max(0f, interval);
        Shift(interval);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (callback != null) Place(new Item { callback = callback, start = _duration });
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (callback != null) Place(new Item { callback = callback, start = Math.Max(0f, atPosition) });
        return this;
    }

    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    void Shift(double by)
    {
        foreach (var it in items) it.start += by;
        lastStart += by;
        _duration += (float)by;
    }

    /// <summary>
    /// Children read their start values when play first reaches them, so each sets out from what
    /// earlier ones left.
    /// </summary>
    internal override void Startup() { }

    internal override void Apply(float time, float eased, int loopIndex, bool backwards)
    {
        double t = eased * (double)_duration;
        if (loopIndex != lastLoop)
        {
            // a restarting cycle first puts everything back, then plays forward from nothing
            if (lastLoop >= 0 && _loopType != LoopType.Yoyo)
            {
                Backward(0);
                // Below zero, so call-backs at 0 fire again.
                lastApplied = -1;
            }
            lastLoop = loopIndex;
        }
        if (t >= lastApplied) Forward(lastApplied, t);
        else Backward(t);
        lastApplied = t;
    }

    internal override void RewindValues()
    {
        Backward(0);
        lastApplied = -1;
        lastLoop = -1;
    }

    void Forward(double prev, double t)
    {
        for (int i = 0; i < items.Count && _active; i++)
        {
            var it = items[i];
            if (it.tween != null)
            {
                if (t < it.start) continue;
                double local = Math.Min(t - it.start, it.length);
                // A finished child stays at its full length and is skipped, which leaves its value
                // free for later tweens.
                if (local == it.lastLocal) continue;
                it.lastLocal = local;
                it.tween.NestedGoto(local);
            }
            else if ((it.start > prev || (prev < 0 && it.start <= 0)) && it.start <= t)
            {
                // Fires for starts after prev and up to t: over steps 0.9, 1.0 and 1.1, a
                // call-back at 1 fires once.
                it.callback!();
            }
        }
    }

    void Backward(double t)
    {
        // Last first: if A moved 0 to 1 and B 1 to 2, B returns to 1 before A returns to 0.
        // Call-backs do not fire on the way back.
        for (int i = items.Count - 1; i >= 0 && _active; i--)
        {
            var it = items[i];
            if (it.tween == null || !it.tween._started) continue;
            double local = Math.Clamp(t - it.start, 0, it.length);
            if (local == it.lastLocal) continue;
            it.lastLocal = local;
            it.tween.NestedGoto(local);
        }
    }

    internal override void OnKilled()
    {
        foreach (var it in items) it.tween?.KillQuietly();
    }
}
