namespace Saurian.Engine;

/// <summary>
/// A list of call-backs bound to an interface element (a button's click, a slider's change).
/// Listeners may add or remove listeners while the event is being raised; the change applies next time.
/// Serializable so that a copied element gets its own list instead of sharing the template's.
/// </summary>
[Serializable]
public class UIEvent
{
    public List<Action> listeners = new();
    Action[]? snapshot;

    public void AddListener(Action call) { if (call == null) return; listeners.Add(call); snapshot = null; }
    public void RemoveListener(Action call) { if (listeners.Remove(call)) snapshot = null; }
    public void RemoveAllListeners() { listeners.Clear(); snapshot = null; }
    public int GetListenerCount() => listeners.Count;

    public void Invoke()
    {
        var s = snapshot ??= listeners.ToArray();
        for (int i = 0; i < s.Length; i++) UICalls.Run(s[i]);
    }
}

/// <summary>Event with one argument (a slider's value, a toggle's state).</summary>
[Serializable]
public class UIEvent<T>
{
    public List<Action<T>> listeners = new();
    Action<T>[]? snapshot;

    public void AddListener(Action<T> call) { if (call == null) return; listeners.Add(call); snapshot = null; }
    public void RemoveListener(Action<T> call) { if (listeners.Remove(call)) snapshot = null; }
    public void RemoveAllListeners() { listeners.Clear(); snapshot = null; }
    public int GetListenerCount() => listeners.Count;

    public void Invoke(T arg)
    {
        var s = snapshot ??= listeners.ToArray();
        for (int i = 0; i < s.Length; i++) UICalls.Run(s[i], arg);
    }
}

/// <summary>Runs game call-backs from interface code so one faulty handler cannot stop the frame.</summary>
internal static class UICalls
{
    public static void Run(Action a)
    {
        var rt = Runtime.Current;
        if (rt == null || !rt.options.catchExceptions) { a(); return; }
        try { a(); }
        catch (Exception e) { rt.ReportException(e, a.Target as Behaviour); }
    }

    public static void Run<T>(Action<T> a, T arg)
    {
        var rt = Runtime.Current;
        if (rt == null || !rt.options.catchExceptions) { a(arg); return; }
        try { a(arg); }
        catch (Exception e) { rt.ReportException(e, a.Target as Behaviour); }
    }
}
