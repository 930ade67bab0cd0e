/*
 * Keeps an object's local position, rotation and scale and derives its world pose from the parent
 * chain on demand. Setters write the local fields and call MarkDirty, which flags this transform
 * and its descendants; the next world read runs Recompute, which pulls the parent's matrix first
 * and so refreshes stale ancestors on the way. World-space setters convert back into the parent's
 * space and store local values, so the local fields remain the source of truth. SetParent relinks
 * the tree, moves the object between scene root lists and parents, and can preserve the world
 * pose. Matrices use the row-vector order of System.Numerics: local * parent.
 */
using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Chooses the axes for Translate and Rotate: Self uses the transform's own rotated axes, World the
/// fixed global ones.
/// </summary>
public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object in a parent hierarchy. The world matrix is cached and
/// recomputed only after this transform or an ancestor changed.
/// </summary>
public class Transform : Component
{
    internal Vector3 _localPosition;
    internal Quaternion _localRotation = Quaternion.Identity;
    internal Vector3 _localScale = Vector3.One;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    /// <summary>
    /// These caches hold good only while _dirty is false, and _worldToLocal only while
    /// _inverseDirty is false too. Read them through the properties, which refresh them first.
    /// </summary>
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;
    bool _inverseDirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers can compare it.</summary>
    public int version { get; private set; }

    /// <summary>Set whenever the transform changes; users clear it themselves.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// Hands out the live list, not a snapshot. Reparenting or reordering a child while enumerating
    /// it makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> children => _children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// Angles read back in [0, 360), so writing (0, -30, 0) reads as about (0, 330, 0).
    /// </summary>
    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { if (_dirty) Recompute(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (_dirty) Recompute();
            // The inverse is computed only when asked for, since many reads need just the forward
            // matrix. It must come after Recompute, which flags the inverse as stale again.
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            // The parent's inverse matrix turns the world point into a local one. With an
            // unrotated parent at (10, 0, 0) scaled by 2, setting (14, 0, 0) stores (2, 0, 0).
            _localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { if (_dirty) Recompute(); return _worldRotation; }
        set
        {
            // Solves parent * local = value for local. Quaternion products apply the right-hand
            // factor first, so the parent's inverse has to stand on the left.
            _localRotation = Quaternion.Normalize(_parent == null ? value : Quaternion.Inverse(_parent.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>
    /// Multiplies scales component by component up the chain and ignores the rotations between
    /// levels, so it only approximates the real shape under rotated, unevenly scaled parents.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value);
    }

    /// <summary>
    /// The setter replaces the whole rotation with the shortest turn from the world X axis to the
    /// value; the previous roll is not kept. The up setter does the same from the Y axis.
    /// </summary>
    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    /// <summary>
    /// Writes both fields before one MarkDirty, where the two separate setters would raise version
    /// twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Directions are only rotated, so their length stays the same. TransformPoint applies scale,
    /// rotation and translation; TransformVector applies scale and rotation but no translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // Self turns delta by the world rotation without scaling it. After a 90 degree yaw, a
        // delta of (0, 0, 1) moves the object one world unit along +X, whatever its scale.
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 euler, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(euler);
        // With q on the right the turn happens about the object's own axes; on the left, as below,
        // it happens about the world axes.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quat.AngleAxis(angle, axis);
        else rotation = Quat.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        // Swings the offset from the pivot, then turns the object by the same q, so it keeps the
        // same side towards the point.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        // Closer than about 1e-6 units there is no usable direction, so the current rotation
        // stays.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// With worldPositionStays the local values are recalculated to keep the world pose; without it
    /// they stay as they are and the object moves with its new parent. A null newParent makes it a
    /// scene root. Passing this transform or the current parent does nothing.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == this || _parent == newParent) return;
        // Walks up from the new parent before anything is changed. A cycle would make the parent
        // walks and Recompute run without end.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("Cannot parent a transform under its own child.");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // The world pose has to be read while the old parent is still linked.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        // Taken before the links change, because UpdateHierarchyActive receives it at the end as
        // the earlier state.
        bool wasActive = gameObject.activeInHierarchy;
        var oldScene = gameObject.scene;
        // An object is listed either under its parent or among its scene's roots, so it leaves the
        // old list before joining the new one.
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            var ns = newParent.gameObject.scene;
            if (ns != oldScene) gameObject.SetSceneRecursive(ns);
        }
        else
        {
            (oldScene ?? gameObject.runtime?.scenes.DefaultSceneForNewObjects())?.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                // Reading the new parent's matrices here is fine before MarkDirty, as they do not
                // depend on this transform.
                _localPosition = Vector3.Transform(wp, newParent.worldToLocalMatrix);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        gameObject.UpdateHierarchyActive(wasActive);
    }

    /// <summary>
    /// Keeps the world scale where the parent's is almost zero, avoiding infinity. World 6 under
    /// parent 2 gives 3; under parent 0 it stays 6.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>
    /// Follows names separated by '/' one level at a time, starting at the children. Empty parts
    /// are skipped, so "a//b" equals "a/b" and a path without names returns this transform. Among
    /// equal names the first child is taken with no backtracking; a missing name gives null.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            if (t == null) return null;
            Transform? next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name (not including this transform).</summary>
    public Transform? FindDeep(string childName)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child beats a direct match on the second.
        foreach (var c in _children)
        {
            if (c.gameObject.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Roots take their index from the scene's root list, or 0 when there is no scene.
    /// </summary>
    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : gameObject.scene?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // Clamping after the removal makes the index the final place: moving A to 2 in [A, B, C]
        // gives [B, C, A]. It also lets SetAsLastSibling pass int.MaxValue.
        index = Math.Clamp(index, 0, _parent._children.Count);
        _parent._children.Insert(index, this);
        SiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void DetachChildren()
    {
        // Runs backwards because SetParent removes the child from this list.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    /// <summary>
    /// Hook for subclasses, called on the moved transform by SetSiblingIndex after the list is
    /// updated.
    /// </summary>
    internal virtual void SiblingOrderChanged() { }

    internal void MarkDirty()
    {
        hasChanged = true;
        version++;
        // Stopping here relies on an invariant: below a dirty transform everything is dirty
        // already, because a child can only become clean through Recompute, which cleans its
        // ancestors first.
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        var ch = _children;
        for (int i = 0; i < ch.Count; i++) ch[i].MarkDirty();
    }

    void Recompute()
    {
        // Scale comes first, then rotation, then translation, so the position is not affected by
        // the object's own scale or rotation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        if (_parent != null)
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            // Rotation is tracked apart from the matrix, where scale is mixed into the axes.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
        _inverseDirty = true;
    }

    /// <summary>
    /// Copies the local pose only; parent, children and scene stay untouched.
    /// </summary>
    internal void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkDirty();
    }
}
