/*
 * Builds a copy of an object tree in stages, so that no component becomes active half filled.
 * CloneTree first creates the objects and empty components, switched off, and records each
 * original with its copy in a map. Clone then fills the fields of the components, using the map to
 * redirect references, places the copy, and lets ActivateTree switch on what was on in the
 * template. FieldsOf decides which fields of a component count, CopyValue whether a value is
 * copied or shared.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Saurian.Engine;

/// <summary>
/// Copies a template object tree. Public (and [SerializeField]) fields of every component are copied;
/// references to objects inside the template are pointed at their copies, arrays and lists are copied,
/// [Serializable] plain classes are deep-copied, and shared assets (meshes, clips, materials) stay shared.
/// </summary>
internal static class Instantiator
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static EngineObject Clone(EngineObject original, Transform? parent, Vector3? pos, Quaternion? rot, bool worldStays)
    {
        var srcGo = original as GameObject ?? (original as Component)?.gameObject
                    ?? throw new ArgumentException("Only game objects and components can be instantiated");
        var rt = (parent?.gameObject.runtime) ?? Runtime.Current ?? srcGo.runtime;
        // Keys are compared by reference because EngineObject.Equals treats all destroyed objects
        // as equal.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        rt.lifecycle.Hold();
        GameObject copy;
        try
        {
            copy = CloneTree(srcGo, rt, map);
            copy.name = srcGo.name + "(Clone)";
            // Waits until the whole tree is mapped: a script on the root may refer to a child that
            // is cloned after it. Transforms were filled in CloneTree.
            foreach (var pair in map)
                if (pair.Key is Component sc && pair.Key is not Transform)
                    CopyFields(sc, (Component)pair.Value, map);
            if (parent != null) copy.transform.SetParent(parent, worldStays);
            // Set after parenting, so that moving the copy under its parent cannot shift them.
            if (pos.HasValue) copy.transform.position = pos.Value;
            if (rot.HasValue) copy.transform.rotation = rot.Value;
            copy.UpdateHierarchyActive();
            ActivateTree(copy);
        }
        finally
        {
            rt.lifecycle.Release();
        }
        // Cloning a component copies its whole object; the caller gets the counterpart of the
        // component passed in.
        return original is Component oc ? (EngineObject)map[oc] : copy;
    }

    static GameObject CloneTree(GameObject src, Runtime rt, Dictionary<EngineObject, EngineObject> map)
    {
        // Uses the template's actual transform type, so a special kind of transform is kept.
        var tr = (Transform)Activator.CreateInstance(src.transform.GetType())!;
        var go = new GameObject(src.name, rt, rt.scenes.DefaultSceneForNewObjects(), tr);
        map[src] = go;
        map[src.transform] = go.transform;
        go.layer = src.layer;
        go.tag = src.tag;
        go.isStatic = src.isStatic;
        go.transform.CopyLocalFrom(src.transform);
        CopyFields(src.transform, go.transform, map);
        // start inactive so nothing wakes before the tree and its fields are complete
        go.SetActive(false);
        // Starts at 1 because the constructor has already placed the transform at index 0.
        for (int i = 1; i < src._components.Count; i++)
        {
            var sc = src._components[i];
            if (sc._destroyed) continue;
            var c = (Component)Activator.CreateInstance(sc.GetType())!;
            go.AddComponentInstance(c, runLifecycle: false);
            // switched off once attached: a behaviour told of the change before it has an object would have none to ask
            if (!sc.enabled) c.enabled = false;
            map[sc] = c;
        }
        foreach (var child in src.transform._children)
        {
            var cc = CloneTree(child.gameObject, rt, map);
            cc.transform.SetParent(go.transform, false);
            // Written again after parenting, so the child sits relative to its parent as in the
            // template.
            cc.transform.CopyLocalFrom(child.transform);
        }
        // remember the template's own flag; ActivateTree restores it
        go._cloneActive = src.activeSelf;
        return go;
    }

    static void ActivateTree(GameObject go)
    {
        // Children go first while the root is still off, so their SetActive only stores the own
        // flag. Switching on the root then runs the hooks in one walk from the top down.
        foreach (var c in go.transform._children) ActivateTree(c.gameObject);
        if (go._cloneActive) go.SetActive(true);
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Stops before Behaviour and Component, so engine state kept there is not copied as a
            // field. Going class by class also reaches private [SerializeField] fields of base
            // classes.
            for (var ty = t; ty != null && ty != typeof(Component) && ty != typeof(Behaviour) && ty != typeof(object); ty = ty.BaseType)
            {
                foreach (var fi in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly || fi.IsLiteral) continue;
                    if (fi.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (fi.IsPublic || fi.IsDefined(typeof(SerializeField))) list.Add(fi);
                }
            }
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map, 0));
    }

    static object? CopyValue(object? v, Type declared, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        // The limit ends cycles between serializable objects: a value at depth 9 is returned as it
        // is and stays shared with the template.
        if (v == null || depth > 8) return v;
        switch (v)
        {
            case EngineObject eo:
                // An object outside the template is not in the map, so the copy refers to the same
                // one.
                return map.TryGetValue(eo, out var m) ? m : eo;
            case string:
                return v;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                // Elements that hold no references can be copied in bulk; others go through
                // CopyValue one by one, so that each can be redirected.
                if (et.IsPrimitive || et.IsEnum || et == typeof(string) || (et.IsValueType && !ContainsRefs(et)))
                    Array.Copy(arr, copy, arr.Length);
                else
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map, depth + 1), i);
                return copy;
            }
            // Matches List<T> itself only; a class derived from it goes on to the tests below.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var et = v.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, et, map, depth + 1));
                return copy;
            }
        }
        var t = v.GetType();
        // Reflection has boxed a copy of the struct already.
        if (t.IsValueType) return v;
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) != null && !typeof(Delegate).IsAssignableFrom(t))
        {
            var copy = Activator.CreateInstance(t)!;
            // Unlike FieldsOf, this takes the class's private fields without asking for
            // [SerializeField].
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.IsInitOnly) f.SetValue(copy, CopyValue(f.GetValue(v), f.FieldType, map, depth + 1));
            return copy;
        }
        return v; // shared asset
    }

    /// <summary>
    /// Vector3 has only float fields and gives false, so a Vector3[] is copied in bulk; a struct
    /// with a string field gives true.
    /// </summary>
    static bool ContainsRefs(Type t) => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType);
}
