/*
 * Ties a piece of logic or data to one GameObject through the back reference _gameObject, which
 * the object fills in when it takes the component on. Lookups, the tag and messages are forwarded
 * to that object, so they need an attached component. The object in turn drives the empty hooks
 * here: attachment, changes of activity in the hierarchy, and removal.
 */
namespace Saurian.Engine;

/// <summary>Anything attached to a game object. Behaviours add the lifecycle hooks.</summary>
public abstract class Component : EngineObject
{
    internal GameObject _gameObject = null!;
    bool _enabled = true;

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject.transform;
    /// <summary>
    /// Usable before attachment: the getter then gives "" and the setter does nothing. The setter's
    /// != also counts a destroyed object as null, so renaming through a leftover component has no
    /// effect.
    /// </summary>
    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject != null) _gameObject.name = value; } }
    public string tag { get => _gameObject.tag; set => _gameObject.tag = value; }
    public Runtime runtime => _gameObject.runtime;

    /// <summary>Enabled components take part in the frame; disabled ones keep their state.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && _gameObject != null && _gameObject.activeInHierarchy && !_destroyed;

    internal virtual void OnEnabledChanged() { }
    internal virtual void OnAttached() { }
    internal virtual void OnHierarchyActiveChanged(bool active) { }
    internal virtual void OnRemoved() { }

    public bool CompareTag(string t) => _gameObject.tag == t;
    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => _gameObject.GetComponent(t);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();
    public void SendMessage(string method, object? arg = null) => _gameObject.SendMessage(method, arg);

    internal void DestroyNow()
    {
        if (_destroyed) return;
        // A game object is built around its transform, so destroying the transform takes down the
        // whole object with its children.
        if (this is Transform) { _gameObject.DestroyNow(); return; }
        _gameObject.RemoveComponentNow(this);
    }
}
