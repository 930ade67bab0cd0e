/*
 * Drives behaviour callbacks and delayed calls within a runtime's frame. Lifecycle.Activate wakes
 * and enables a behaviour, enters it in a BehaviourList for each hook flagged in its Hooks, and
 * queues its Start; Deactivate takes it out of the lists. Runtime.Step calls RunPendingStarts
 * before RunList, which skips behaviours not yet started, and InvokeScheduler.Run after the update
 * list. Callbacks may add or remove entries during a walk, so removals only mark an entry and
 * compaction waits until the walk ends.
 */
namespace Saurian.Engine;

/// <summary>Ordered list of behaviours for one hook; tolerant of changes while it is being walked.</summary>
internal sealed class BehaviourList
{
    /// <summary>
    /// For a listed behaviour, its slot field holds its index here; a negative slot means not
    /// listed. Null entries are removed behaviours awaiting Compact.
    /// </summary>
    readonly List<Behaviour?> items = new(256);
    readonly int slotKind;
    bool needsCompact;

    public BehaviourList(int slotKind) => this.slotKind = slotKind;

    public int Count => items.Count;
    public Behaviour? this[int i] => items[i];

    /// <summary>
    /// Returns a reference into the behaviour itself, so Add, Remove and Compact write the slot
    /// through it. Two lists sharing a slotKind would overwrite each other's indices.
    /// </summary>
    ref int Slot(Behaviour b)
    {
        switch (slotKind)
        {
            case 0: return ref b._updateSlot;
            case 1: return ref b._lateSlot;
            case 2: return ref b._fixedSlot;
            default: return ref b._guiSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref int s = ref Slot(b);
        if (s >= 0) return;
        s = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int s = ref Slot(b);
        if (s < 0) return;
        // Leaves a hole instead of shifting, so the indices of a running RunList and the other
        // behaviours' slots stay valid.
        items[s] = null;
        s = -1;
        needsCompact = true;
    }

    /// <summary>
    /// Closes holes in place and keeps the call order: [A, null, C] becomes [A, C], and C's slot
    /// goes from 2 to 1.
    /// </summary>
    public void Compact()
    {
        if (!needsCompact) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            Slot(b) = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        needsCompact = false;
    }
}

/// <summary>Wakes, enables, starts and disables behaviours in the order the frame expects.</summary>
internal sealed class Lifecycle
{
    readonly Runtime rt;
    public readonly BehaviourList update = new(0), late = new(1), fixedList = new(2), gui = new(3);
    public readonly List<Behaviour> triggerReceivers = new();
    readonly List<Behaviour> pendingStart = new(64);
    readonly List<Behaviour> deferred = new(256);
    internal int holdDepth;

    public Lifecycle(Runtime rt) => this.rt = rt;

    /// <summary>While held (a scene is being built), wake-ups wait until the whole scene exists.</summary>
    public void Hold() => holdDepth++;

    public void Release()
    {
        // Holds nest: after two Hold calls, only the second Release wakes the deferred behaviours.
        if (--holdDepth > 0) return;
        // Like a scene load: every object wakes and enables before anything starts.
        for (int i = 0; i < deferred.Count; i++)
        {
            var b = deferred[i];
            if (!b._destroyed && b.gameObject.activeInHierarchy) Activate(b);
        }
        deferred.Clear();
    }

    public void Activate(Behaviour b)
    {
        if (b._destroyed) return;
        if (holdDepth > 0) { deferred.Add(b); return; }
        if (!b._awoken)
        {
            // Set before the call, so an Activate reached from inside Awake cannot run Awake
            // again.
            b._awoken = true;
            SafeCall(b, static x => x.Awake());
            if (b._destroyed || !b.gameObject.activeInHierarchy) return;
        }
        // A disabled behaviour still gets Awake, but goes no further until it is activated while
        // enabled.
        if (!b.enabled || b._enabledNotified) return;
        b._enabledNotified = true;
        SafeCall(b, static x => x.OnEnable());
        // OnEnable may have led to Deactivate, which clears the flag; listing the behaviour now
        // would leave a disabled one in the lists.
        if (b._destroyed || !b._enabledNotified) return;
        var h = b.Hooks;
        if (h.update) update.Add(b);
        if (h.lateUpdate) late.Add(b);
        if (h.fixedUpdate) fixedList.Add(b);
        if (h.gui) gui.Add(b);
        if (!b._started) pendingStart.Add(b);
    }

    public void Deactivate(Behaviour b)
    {
        if (!b._enabledNotified) return;
        b._enabledNotified = false;
        update.Remove(b);
        late.Remove(b);
        fixedList.Remove(b);
        gui.Remove(b);
        SafeCall(b, static x => x.OnDisable());
    }

    public void RunPendingStarts()
    {
        // Count is read afresh on each pass, so behaviours activated by a Start are started in
        // this same call.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            // Disabling and re-enabling before the first Start queues a behaviour twice; the
            // _started check drops the second entry.
            if (b._started || b._destroyed || !b._enabledNotified) continue;
            b._started = true;
            SafeCall(b, static x => x.Start());
        }
        pendingStart.Clear();
    }

    public void SafeCall(Behaviour b, Action<Behaviour> call)
    {
        if (!rt.options.catchExceptions) { call(b); return; }
        try { call(b); }
        catch (Exception e) { rt.ReportException(e, b); }
    }

    public void RunList(BehaviourList list, int hook)
    {
        // Behaviours added during the walk land past n and wait for the next one.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == null || !b._enabledNotified) continue;
            if (!b._started) continue; // wakes this frame; runs from the next
            if (!rt.options.catchExceptions) { Dispatch(b, hook); continue; }
            try { Dispatch(b, hook); }
            catch (Exception e) { rt.ReportException(e, b); }
        }
        list.Compact();
    }

    static void Dispatch(Behaviour b, int hook)
    {
        switch (hook)
        {
            case 0: b.Update(); break;
            case 1: b.LateUpdate(); break;
            case 2: b.FixedUpdate(); break;
            default: b.OnGUI(); break;
        }
    }
}

/// <summary>Deferred calls by method name: once after a delay, or repeating.</summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Behaviour owner = null!;
        public string name = "";
        public Action action = null!;
        /// <summary>
        /// Absolute time on the scaled clock, so a time scale of 0 holds pending calls back.
        /// </summary>
        public double due;
        /// <summary>
        /// Seconds between calls; a negative value means the call runs once.
        /// </summary>
        public double repeat;
        public bool alive;
    }

    readonly Runtime rt;
    readonly List<Entry> entries = new(128);
    readonly Stack<Entry> pool = new(PoolStart);
    bool needsCompact;
    const int MaxCatchUpPerFrame = 10;
    // made with the runtime, so the calls asked for in play come from the pool, not the heap
    const int PoolStart = 64;

    public InvokeScheduler(Runtime rt)
    {
        this.rt = rt;
        for (int i = 0; i < PoolStart; i++) pool.Push(new Entry());
    }

    public int PendingCount
    {
        get { int n = 0; foreach (var e in entries) if (e.alive) n++; return n; }
    }

    public void Add(Behaviour owner, string name, Action action, float delay, float repeat)
    {
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.owner = owner; e.name = name; e.action = action;
        e.due = rt.time.scaledClock + Math.Max(0f, delay);
        e.repeat = repeat;
        e.alive = true;
        entries.Add(e);
    }

    public void Cancel(Behaviour owner, string name)
    {
        // Only marks entries, so an action can cancel itself or others while Run is walking the
        // list.
        foreach (var e in entries)
            if (e.alive && ReferenceEquals(e.owner, owner) && e.name == name) { e.alive = false; needsCompact = true; }
    }

    public void CancelAll(Behaviour owner)
    {
        foreach (var e in entries)
            if (e.alive && ReferenceEquals(e.owner, owner)) { e.alive = false; needsCompact = true; }
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var e in entries)
            if (e.alive && ReferenceEquals(e.owner, owner) && (name == null || e.name == name)) return true;
        return false;
    }

    public void Run()
    {
        double now = rt.time.scaledClock;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            int guard = 0;
            // The small tolerance absorbs rounding in the summed clock, which could otherwise push
            // a call one frame late.
            while (e.alive && e.due <= now + 1e-9 && guard++ < MaxCatchUpPerFrame)
            {
                if (e.owner._destroyed) { e.alive = false; needsCompact = true; break; }
                // A single call is retired before its action runs, so the action can schedule the
                // same name again and IsInvoking no longer counts this one. Repeats advance from
                // the due time, not from now, so they don't drift.
                if (e.repeat < 0) { e.alive = false; needsCompact = true; }
                else e.due += e.repeat;
                Call(e);
            }
            // With now 10.30, due 10.00 and repeat 0.02, ten calls bring due to 10.20; it then
            // jumps to 10.32 and the missed calls are dropped.
            if (e.alive && e.repeat > 0 && e.due <= now) e.due = now + e.repeat; // too far behind: skip ahead
        }
        if (needsCompact) Compact();
    }

    void Call(Entry e)
    {
        if (!rt.options.catchExceptions) { e.action(); return; }
        try { e.action(); }
        catch (Exception ex) { rt.ReportException(ex, e.owner); }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < entries.Count; r++)
        {
            var e = entries[r];
            if (e.alive) entries[w++] = e;
            else { e.action = null!; e.owner = null!; pool.Push(e); }
        }
        entries.RemoveRange(w, entries.Count - w);
        needsCompact = false;
    }
}
