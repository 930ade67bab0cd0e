namespace Saurian.Engine;

/// <summary>
/// Base of everything that lives in a scene. Like the engine game code is written against, a destroyed
/// object compares equal to null, so "if (target != null)" also guards against objects already destroyed.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyQueued;

    public virtual string name { get; set; } = "";

    /// <summary>True once the object was destroyed (at the end of the frame that asked for it).</summary>
    public bool destroyed => _destroyed;

    public static bool IsAlive(EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool an = a is null || a._destroyed, bn = b is null || b._destroyed;
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys a game object or a component at the end of the frame (or after a delay in scaled time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        var rt = obj switch
        {
            GameObject g => g.runtime,
            Component c => c.gameObject?.runtime,
            _ => null
        } ?? Runtime.Current;
        if (rt == null) return;
        rt.QueueDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        switch (obj)
        {
            case GameObject g: g.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
        }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        if (go.transform.parent != null)
        {
            // only whole root objects can outlive their scene
            Debug.LogWarning($"DontDestroyOnLoad only works for root objects ('{go.name}' has a parent)");
            return;
        }
        go.runtime?.scenes.MoveToDontDestroy(go);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => (T)Instantiator.Clone(original, null, null, null, false);
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => (T)Instantiator.Clone(original, parent, null, null, false);
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
        => (T)Instantiator.Clone(original, parent, null, null, worldPositionStays);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject
        => (T)Instantiator.Clone(original, null, position, rotation, false);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) where T : EngineObject
        => (T)Instantiator.Clone(original, parent, position, rotation, false);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
        => Runtime.Current?.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component
        => Runtime.Current?.FindObjectsOfType<T>(includeInactive) ?? Array.Empty<T>();

    public override string ToString() => $"{name} ({GetType().Name})";
}
