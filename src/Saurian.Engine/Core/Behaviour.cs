/*
 * Gives game components their lifecycle hooks, timed calls and coroutines, while holding almost no
 * logic itself: a behaviour turns changes of its state into calls on the runtime's lifecycle,
 * invoke and coroutine services, passing itself as the owner. Activation, disabling and removal
 * arrive through three internal overrides, and each cleans up a different amount. BehaviourHooks
 * works out by reflection which hooks a type overrides, and InvokeTargets turns method names into
 * delegates. Both keep static, locked caches keyed by type, shared by all instances.
 */
using System.Collections;
using System.Reflection;

namespace Saurian.Engine;

/// <summary>
/// Base class of game components with lifecycle hooks. Hooks are only dispatched when a subclass
/// overrides them, so empty hooks cost nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _awoken, _started, _enabledNotified;
    internal int _updateSlot = -1, _lateSlot = -1, _fixedSlot = -1, _guiSlot = -1;
    internal BehaviourHooks? _hooks;

    // Engine services, named the way game code is used to reaching them.
    protected TimeState Time => runtime.time;
    protected InputState Input => runtime.input;
    protected PhysicsWorld Physics => runtime.physics;
    protected GameRandom Random => runtime.random;
    protected SceneManager SceneManager => runtime.scenes;
    protected PreferenceStore PlayerPrefs => runtime.prefs;
    protected ScreenInfo Screen => runtime.screen;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnGUI() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// Kept on the instance after the first read, so later reads skip the lock and the dictionary
    /// lookup in BehaviourHooks.For.
    /// </summary>
    internal BehaviourHooks Hooks => _hooks ??= BehaviourHooks.For(GetType());

    /// <summary>
    /// Switching the object off also stops this component's coroutines, whereas OnEnabledChanged
    /// leaves them alone. Pending invokes are cancelled in neither, only in OnRemoved.
    /// </summary>
    internal override void OnHierarchyActiveChanged(bool active)
    {
        var rt = _gameObject.runtime;
        if (rt == null) return;
        if (active) rt.lifecycle.Activate(this);
        else
        {
            rt.lifecycle.Deactivate(this);
            rt.coroutines.StopAll(this);
        }
    }

    internal override void OnEnabledChanged()
    {
        var rt = _gameObject.runtime;
        // Under an inactive object, or once destroyed, a change of the enabled flag must not reach
        // the lifecycle, or a component could be activated while its object is off.
        if (rt == null || !_gameObject.activeInHierarchy || _destroyed) return;
        if (enabled) rt.lifecycle.Activate(this);
        else rt.lifecycle.Deactivate(this);
    }

    internal override void OnRemoved()
    {
        var rt = _gameObject.runtime;
        if (rt == null) return;
        rt.lifecycle.Deactivate(this);
        rt.invokes.CancelAll(this);
        rt.coroutines.StopAll(this);
        // OnDestroy comes last, after invokes and coroutines are gone, and only for a component
        // that has been awoken, so one removed before Awake never sees it.
        if (_awoken) rt.lifecycle.SafeCall(this, static b => b.OnDestroy());
    }

    // --- deferred calls by method name ------------------------------------------------------

    /// <summary>Calls the named method of this component once after <paramref name="time"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float time) => runtime.invokes.Add(this, methodName, InvokeTargets.Bind(this, methodName), time, -1f);
    /// <summary>Same, keyed by the method's own name.</summary>
    public void Invoke(Action method, float time) => runtime.invokes.Add(this, method.Method.Name, method, time, -1f);
    /// <summary>
    /// The name is bound here, when scheduling, not when the call falls due. The rate is raised to
    /// at least 0.0001 s, so passing 0 still gives a positive interval; the single-call overloads
    /// pass -1 in that place instead.
    /// </summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
        => runtime.invokes.Add(this, methodName, InvokeTargets.Bind(this, methodName), time, MathF.Max(repeatRate, 0.0001f));
    public void InvokeRepeating(Action method, float time, float repeatRate)
        => runtime.invokes.Add(this, method.Method.Name, method, time, MathF.Max(repeatRate, 0.0001f));
    /// <summary>Cancels every pending and repeating call of that name on this component.</summary>
    public void CancelInvoke(string methodName) => runtime.invokes.Cancel(this, methodName);
    /// <summary>
    /// Matches by method name, not by delegate: a call queued with Invoke("Fire", 2f) is cancelled
    /// by CancelInvoke(Fire), since both use the key "Fire".
    /// </summary>
    public void CancelInvoke(Action method) => runtime.invokes.Cancel(this, method.Method.Name);
    public void CancelInvoke() => runtime.invokes.CancelAll(this);
    public bool IsInvoking(string methodName) => runtime.invokes.IsInvoking(this, methodName);
    public bool IsInvoking(Action method) => runtime.invokes.IsInvoking(this, method.Method.Name);
    public bool IsInvoking() => runtime.invokes.IsInvoking(this, null);

    // --- routines ---------------------------------------------------------------------------

    public Coroutine StartCoroutine(IEnumerator routine) => runtime.coroutines.Start(this, routine, null);
    public Coroutine? StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Returns null without a warning when no parameterless instance method has that name or
        // its return type is not an IEnumerator. Unlike InvokeTargets.Bind, this lookup does not
        // find private methods declared in a base class.
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
        // For an iterator method, invoking it only creates the enumerator; its body first runs
        // when the enumerator is advanced.
        return runtime.coroutines.Start(this, (IEnumerator)m.Invoke(this, null)!, methodName);
    }
    public void StopCoroutine(Coroutine? c) { if (c != null) runtime.coroutines.Stop(c); }
    public void StopCoroutine(IEnumerator routine) => runtime.coroutines.Stop(this, routine);
    public void StopCoroutine(string methodName) => runtime.coroutines.Stop(this, methodName);
    public void StopAllCoroutines() => runtime.coroutines.StopAll(this);

    public static void print(object message) => Debug.Log(message);
}

/// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    public bool update, lateUpdate, fixedUpdate, gui, triggers, collisions;
    static readonly Dictionary<Type, BehaviourHooks> cache = new();

    /// <summary>
    /// All instances of a type share the returned object, so its flags must not be changed
    /// afterwards. AudioSource, for example, overrides only OnEnable and OnDisable, which have no
    /// flag, so it gets false for all six.
    /// </summary>
    public static BehaviourHooks For(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var h)) return h;
            h = new BehaviourHooks
            {
                update = Overrides(t, nameof(Behaviour.Update)),
                lateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
                fixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
                gui = Overrides(t, nameof(Behaviour.OnGUI)),
                triggers = Overrides(t, nameof(Behaviour.OnTriggerEnter)) || Overrides(t, nameof(Behaviour.OnTriggerStay)) || Overrides(t, nameof(Behaviour.OnTriggerExit)),
                collisions = Overrides(t, nameof(Behaviour.OnCollisionEnter)),
            };
            cache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string name)
    {
        // The first lookup finds parameterless hooks such as Update. OnTriggerEnter and the others
        // that take an argument fail it and are found by name alone.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
                ?? t.GetMethods(BindingFlags.Instance | BindingFlags.Public).FirstOrDefault(x => x.Name == name);
        // An override inherited from an intermediate base class counts too, because only
        // Behaviour's own empty version is ruled out.
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Binds method names to delegates for deferred calls.</summary>
internal static class InvokeTargets
{
    /// <summary>
    /// Holds the MethodInfo rather than a delegate, because a delegate is tied to one instance
    /// while the entry serves the whole type.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> cache = new();

    public static Action Bind(Behaviour b, string name)
    {
        MethodInfo? m;
        lock (cache)
        {
            var key = (b.GetType(), name);
            if (!cache.TryGetValue(key, out m))
            {
                // Climbs from the most derived type one level at a time, because reflection on a
                // derived type leaves out private methods of its base classes. The nearest
                // declaration wins.
                for (var t = b.GetType(); t != null && m == null; t = t.BaseType)
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                // A failed search is stored as null, so it is not repeated, though the warning
                // below is logged on each call.
                cache[key] = m;
            }
        }
        if (m == null)
        {
            Debug.LogWarning($"Trying to invoke method {b.GetType().Name}.{name} which does not exist");
            // Callers always get a delegate they can queue; for an unknown name it does nothing.
            return static () => { };
        }
        // The method must return void to fit Action; with another return type, such as int,
        // CreateDelegate throws.
        return (Action)Delegate.CreateDelegate(typeof(Action), b, m);
    }
}
