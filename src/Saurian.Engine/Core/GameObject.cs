/*
 * Holds a node's components, its tag and its activity, and keeps all three consistent as the tree
 * changes. An object is active in the hierarchy when its own flag and those of its ancestors are
 * on; SetActive stores the own flag, then SetHierarchyActive pushes the result down the subtree
 * and calls the component hooks. Components are told of attachment before activation, and of
 * deactivation before removal. Lookups walk the component list and the transform's children or
 * parents. SendMessage calls methods by name, with MessageCache finding them through reflection.
 */
using System.Reflection;

namespace Saurian.Engine;

/// <summary>A named node of a scene carrying components; its transform places it in the hierarchy.</summary>
public sealed class GameObject : EngineObject
{
    string _name;
    string _tag = "Untagged";
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and the ancestors' flags; it has to be recomputed whenever
    /// either changes.
    /// </summary>
    bool _activeInHierarchy;
    /// <summary>
    /// Index 0 is the transform, added by the constructor; Instantiator relies on this when it
    /// starts copying at index 1.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    Transform _transform;
    internal Scene? _scene;
    internal Runtime? _runtime;
    /// <summary>
    /// Holds the template's own active flag while Instantiator keeps the copy switched off.
    /// </summary>
    internal bool _cloneActive = true;

    public int layer;
    /// <summary>Hint for the renderer: this object and its children never move.</summary>
    public bool isStatic;

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, Runtime.Current, null) { }

    public GameObject(string name, params Type[] components) : this(name, Runtime.Current, null)
    {
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>
    /// A new object starts as an active root without a parent, so both activity flags are true and
    /// no hook runs. With neither a scene nor a runtime given, it belongs to no scene.
    /// </summary>
    internal GameObject(string name, Runtime? runtime, Scene? scene, Transform? transformOverride = null)
    {
        _name = name;
        _runtime = runtime;
        _transform = transformOverride ?? new Transform();
        _transform._gameObject = this;
        _components.Add(_transform);
        scene ??= runtime?.scenes.DefaultSceneForNewObjects();
        _scene = scene;
        _activeInHierarchy = true;
        scene?.AddRoot(this);
    }

    /// <summary>Creates an object whose transform is of a special kind (for example a rect transform for interface elements).</summary>
    public static GameObject CreateWith<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
    {
        var rt = parent?.gameObject.runtime ?? Runtime.Current;
        var scene = parent?.gameObject.scene;
        var go = new GameObject(name, rt, scene ?? rt?.scenes.DefaultSceneForNewObjects(), new TTransform());
        // Parenting comes after construction, because the constructor registers the object as a
        // root first.
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public override string name { get => _name; set => _name = value ?? ""; }

    public string tag
    {
        get => _tag;
        set
        {
            value ??= "Untagged";
            if (_tag == value) return;
            // The index files objects by tag, so the entry has to go while _tag still holds the
            // old value and be added again under the new one.
            _runtime?.TagIndexRemove(this);
            _tag = value;
            _runtime?.TagIndexAdd(this);
        }
    }

    public Transform transform => _transform;
    public Scene? scene => _scene;
    public Runtime runtime => _runtime!;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public GameObject gameObject => this;
    public IReadOnlyList<Component> components => _components;

    public bool CompareTag(string t) => _tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        UpdateHierarchyActive(was);
    }

    /// <summary>Recomputes the active-in-hierarchy flag of this subtree and runs enable/disable hooks.</summary>
    internal void UpdateHierarchyActive(bool wasActive = false)
    {
        // The overloaded == also treats a destroyed parent as no parent.
        var p = _transform._parent;
        SetHierarchyActive(_activeSelf && (p == null || p.gameObject._activeInHierarchy));
    }

    void SetHierarchyActive(bool now)
    {
        // An unchanged flag ends the walk here, so hooks run only on a real change. The flag is
        // set before the hooks, which therefore read the new state.
        if (_activeInHierarchy == now) return;
        _activeInHierarchy = now;
        if (!now)
        {
            // children first go dark, then this object's components, mirroring the usual engine order
            for (int i = 0; i < _components.Count; i++) _components[i].OnHierarchyActiveChanged(false);
            // This object's components have been told by now; only then does the walk go down.
            // Children whose own flag is off are skipped, since they and everything below them
            // were already inactive.
            var ch = _transform._children;
            for (int i = 0; i < ch.Count; i++)
                if (ch[i].gameObject._activeSelf) ch[i].gameObject.SetHierarchyActive(false);
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].OnHierarchyActiveChanged(true);
            var ch = _transform._children;
            // With A on top of B on top of C and B switched off itself, activating A skips B, and
            // C stays inactive with it.
            for (int i = 0; i < ch.Count; i++)
                if (ch[i].gameObject._activeSelf) ch[i].gameObject.SetHierarchyActive(true);
        }
    }

    internal void SetSceneRecursive(Scene? s)
    {
        _scene = s;
        foreach (var c in _transform._children) c.gameObject.SetSceneRecursive(s);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type t)
    {
        var c = (Component)(Activator.CreateInstance(t) ?? throw new ArgumentException($"Cannot create {t}"));
        return AddComponentInstance(c);
    }

    /// <summary>
    /// The back reference and list entry come before OnAttached, so the hook can already use the
    /// object and find its siblings. Without runLifecycle the activation hook is left to a later
    /// SetActive.
    /// </summary>
    internal Component AddComponentInstance(Component c, bool runLifecycle = true)
    {
        c._gameObject = this;
        _components.Add(c);
        c.OnAttached();
        if (runLifecycle && _activeInHierarchy) c.OnHierarchyActiveChanged(true);
        return c;
    }

    internal void RemoveComponentNow(Component c)
    {
        if (!_components.Contains(c)) return;
        // Both hooks run while the component is still listed and not marked destroyed, so lookups
        // made inside them still find it.
        if (_activeInHierarchy) c.OnHierarchyActiveChanged(false);
        c.OnRemoved();
        _components.Remove(c);
        c._destroyed = true;
    }

    /// <summary>
    /// Returns the first match in order of attachment. T may be an interface, and comparing a T
    /// with null is a plain reference test, so the destroyed flag is checked explicitly.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var cs = _components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is T t && !cs[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, as nothing below it can be
        // active.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: a match deep under the first child wins over one directly on the second
        // child.
        foreach (var ch in _transform._children)
        {
            var r = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        foreach (var ch in _transform._children) ch.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search begins with this object itself and ignores activity.
        for (var t = _transform; t != null; t = t._parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls a method of that name (no parameters, or one matching the argument) on every behaviour here; no receiver is fine.</summary>
    public void SendMessage(string methodName, object? arg = null)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            // Disabled behaviours get the message too; only destroyed ones are passed over.
            if (_components[i] is not Behaviour b || b._destroyed) continue;
            var m = MessageCache.Find(b.GetType(), methodName, arg);
            if (m == null) continue;
            // A method without parameters is called even when an argument was sent, which is then
            // dropped. Exceptions from the method arrive wrapped in a TargetInvocationException.
            m.Invoke(b, m.GetParameters().Length == 0 ? null : new[] { arg });
        }
    }

    public void BroadcastMessage(string methodName, object? arg = null)
    {
        SendMessage(methodName, arg);
        // Works on a copy of the child list, so a receiver may reparent or destroy children during
        // the broadcast.
        foreach (var ch in _transform._children.ToArray()) ch.gameObject.BroadcastMessage(methodName, arg);
    }

    // --- finding -----------------------------------------------------------------------------

    /// <summary>Finds an active object by name, or by path ("Rap/root/spine0") from a root or any object of that name.</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.Current?.Find(nameOrPath);
    public static GameObject? FindWithTag(string tag) => Runtime.Current?.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Runtime.Current?.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current?.FindAllWithTag(tag) ?? Array.Empty<GameObject>();

    internal void DestroyNow()
    {
        if (_destroyed) return;
        // Each child removes itself from this list while being destroyed, so the loop runs
        // backwards: with three children it takes 2, 1, 0 and skips none.
        for (int i = _transform._children.Count - 1; i >= 0; i--) _transform._children[i].gameObject.DestroyNow();
        // An inactive object's components already had their deactivation hook, so it is not
        // repeated.
        if (_activeInHierarchy)
        {
            for (int i = 0; i < _components.Count; i++) _components[i].OnHierarchyActiveChanged(false);
            _activeInHierarchy = false;
        }
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].OnRemoved();
            _components[i]._destroyed = true;
        }
        if (_transform._parent != null) _transform._parent._children.Remove(_transform);
        else _scene?.RemoveRoot(this);
        _runtime?.TagIndexRemove(this);
        // Set last, so the object still compares as alive in its components' hooks.
        _destroyed = true;
    }

    public override string ToString() => _name;
}

/// <summary>
/// Finds the method for a message by type and name, and remembers the first result. The argument is
/// not part of the key, so a remembered method is checked against each new argument.
/// </summary>
static class MessageCache
{
    static readonly Dictionary<(Type, string), MethodInfo?> cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Find(Type t, string name, object? arg)
    {
        lock (cache)
        {
            // If Hit(int) is remembered and a string arrives, Fits fails and a fresh search looks
            // for another overload; its result is not stored. A remembered null is searched again
            // too, since another argument may match.
            if (cache.TryGetValue((t, name), out var m)) return Fits(m, arg) ? m : FindSlow(t, name, arg);
            m = FindSlow(t, name, arg);
            cache[(t, name)] = m;
            return m;
        }
    }

    static bool Fits(MethodInfo? m, object? arg)
    {
        if (m == null) return false;
        var ps = m.GetParameters();
        if (ps.Length == 0) return true;
        // Null fits a parameter of reference type only: Hit(string) accepts it, Hit(int) does not.
        return ps.Length == 1 && (arg == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg));
    }

    static MethodInfo? FindSlow(Type t, string name, object? arg)
    {
        // Goes from the derived class to its bases one level at a time, which also finds private
        // methods of base classes. The nearest class with a usable method wins.
        for (var ty = t; ty != null && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var m in ty.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                // Within one class, a method taking this argument comes before one without
                // parameters. For a null argument this loop picks nothing, so Hit() is preferred
                // to Hit(string), which only the last loop can return.
                if (arg != null && Fits(m, arg) && m.GetParameters().Length == 1) return m;
            }
            foreach (var m in ty.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == 0) return m;
            foreach (var m in ty.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && Fits(m, arg)) return m;
        }
        return null;
    }
}
