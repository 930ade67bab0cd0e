namespace Saurian.Engine;

/// <summary>
/// The game's statics that belong to one run (singletons, entry flags, counters, outside-world
/// hooks). Each class registers, next to its fields, how they return to their start values; every
/// new runtime resets them all, so a second run (or a test) starts as the first did. A class
/// registers from its static constructor: until that has run its statics cannot have changed.
/// The registered statics are also [ThreadStatic]: a runtime is driven on the thread that made it,
/// so runtimes on different threads (parallel tests) each see their own.
/// </summary>
public static class RuntimeStatics
{
    static readonly List<Action> resets = new();

    /// <summary>Adds a reset that runs whenever a runtime is created.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (resets) resets.Add(reset);
    }

    /// <summary>
    /// Runs the static constructors of an assembly's classes now, so all of them have registered
    /// before runtimes are made on other threads: a [ThreadStatic] field's initialiser only sets the
    /// copy of the thread that ran it, and the resets set the copy of each thread that makes a runtime.
    /// </summary>
    public static void RegisterAll(System.Reflection.Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
            if (t.TypeInitializer != null && !t.ContainsGenericParameters)
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
    }

    /// <summary>How many resets are registered (for checks).</summary>
    public static int Count { get { lock (resets) return resets.Count; } }

    /// <summary>Puts every registered static back to its start value.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var r in all) r();
    }
}
