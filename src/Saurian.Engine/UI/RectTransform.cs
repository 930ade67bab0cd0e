using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Transform of an interface element: a rectangle anchored to its parent's rectangle. Units are the
/// canvas's reference pixels; the local position follows the anchors when the parent changes size.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    [SerializeField] internal Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] internal Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] internal Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] internal Vector2 _sizeDelta = new(100f, 100f);
    // The anchor point the local position was last measured from, and the parent/local it was taken with:
    // when the parent resizes, the element moves with its anchors.
    [SerializeField] internal Vector2 _lastRef;
    [SerializeField] internal Vector3 _syncedLocal;
    [SerializeField] internal Transform? _syncedParent;
    internal Canvas? _drivingCanvas;

    /// <summary>How the element takes a right-to-left layout; most follow it.</summary>
    public UIMirror mirror = UIMirror.Follow;

    public Vector2 anchorMin { get { Sync(); return _anchorMin; } set { Sync(); _anchorMin = value; Sync(); MarkDirty(); } }
    public Vector2 anchorMax { get { Sync(); return _anchorMax; } set { Sync(); _anchorMax = value; Sync(); MarkDirty(); } }
    public Vector2 pivot { get { Sync(); return _pivot; } set { Sync(); _pivot = value; Sync(); MarkDirty(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = value; MarkDirty(); } }

    /// <summary>Position of the pivot relative to the anchor point (between the anchors, weighted by the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get { Sync(); return new Vector2(_localPosition.X, _localPosition.Y) - _lastRef; }
        set
        {
            Sync();
            _localPosition = new Vector3(_lastRef + value, _localPosition.Z);
            _syncedLocal = _localPosition;
            MarkDirty();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, _localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); _localPosition.Z = value.Z; _syncedLocal = _localPosition; MarkDirty(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (anchoredPosition - _sizeDelta * _pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            sizeDelta += offset;
            anchoredPosition += offset * _pivot;
        }
    }

    RectTransform? parentRect => _parent as RectTransform;

    /// <summary>The rectangle in local space (its origin is the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    Vector2 Size()
    {
        var p = parentRect;
        var ps = p != null ? p.Size() : Vector2.Zero;
        return ps * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    Vector2 AnchorRef()
    {
        var p = parentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.rect;
        var n = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.x + pr.width * n.X, pr.y + pr.height * n.Y);
    }

    /// <summary>Brings the local position in line with the current anchor point.</summary>
    internal void Sync()
    {
        if (_drivingCanvas != null) _drivingCanvas.DriveRoot();
        var r = AnchorRef();
        if (!ReferenceEquals(_parent, _syncedParent))
        {
            // Re-parented: an unchanged local position means "keep my anchored placement";
            // a changed one came from keeping the world placement, so take it as it is.
            if (_localPosition != _syncedLocal) _lastRef = r;
            _syncedParent = _parent;
        }
        if (r != _lastRef)
        {
            _localPosition.X += r.X - _lastRef.X;
            _localPosition.Y += r.Y - _lastRef.Y;
            _lastRef = r;
            MarkDirty();
        }
        _syncedLocal = _localPosition;
    }

    /// <summary>Syncs the ancestors first, then this element, so matrices read afterwards are current.</summary>
    internal void SyncChain()
    {
        parentRect?.SyncChain();
        Sync();
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var p = parentRect;
        var ps = p != null ? p.Size() : Vector2.Zero;
        var sd = _sizeDelta;
        int i = (int)axis;
        float parentSpan = i == 0 ? ps.X * (_anchorMax.X - _anchorMin.X) : ps.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) sd.X = size - parentSpan; else sd.Y = size - parentSpan;
        sizeDelta = sd;
    }

    /// <summary>Anchors to one parent edge and places the element at an inset from it with a size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1f : 0f;
        var amin = _anchorMin; var amax = _anchorMax;
        if (axis == 0) { amin.X = a; amax.X = a; } else { amin.Y = a; amax.Y = a; }
        anchorMin = amin; anchorMax = amax;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size; else sd.Y = size;
        sizeDelta = sd;
        var ap = anchoredPosition;
        float piv = axis == 0 ? _pivot.X : _pivot.Y;
        float v = end ? -inset - size * (1f - piv) : inset + size * piv;
        if (axis == 0) ap.X = v; else ap.Y = v;
        anchoredPosition = ap;
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Local rectangle space to screen pixels (origin bottom-left).</summary>
    public Matrix4x4 GetScreenMatrix()
    {
        SyncChain();
        return UISystem.ScreenMatrixOf(this);
    }

    /// <summary>Corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) return;
        var m = GetScreenMatrix();
        var r = rect;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The screen rectangle in pixels (origin bottom-left); the bounding box when rotated.</summary>
    public Rect GetScreenRect()
    {
        var m = GetScreenMatrix();
        return UISystem.BoundsOf(rect, m);
    }
}

/// <summary>Conversions between screen pixels and element rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>Screen point to the element's local rectangle space; false when the element cannot be inverted.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect == null) return false;
        var m = rect.GetScreenMatrix();
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var lp) && UISystem.Inside(rect.rect, lp);
}
