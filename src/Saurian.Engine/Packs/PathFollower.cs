using System.Numerics;

namespace Saurian.Engine;

public enum PathWrapMode { Once, Loop }

public enum PathOrientation
{
    /// <summary>Leaves the rotation alone.</summary>
    None,
    /// <summary>Faces along the path.</summary>
    Tangent,
    /// <summary>Turns between the nodes' own rotations.</summary>
    Node,
}

/// <summary>
/// Moves its object along a smooth path (Catmull-Rom) through the children of <see cref="SplineRoot"/>,
/// in sibling order, taking <see cref="Duration"/> seconds of scaled time from the first node to the
/// last at an even speed along the curve. Switching the component off stops the object where it is;
/// switching it on again carries on. Arrival calls <see cref="Arrived"/> and, when set, sends
/// <see cref="arrivalMessage"/> to the object; a looping path arrives at the end of every lap.
/// </summary>
public sealed class PathFollower : Behaviour
{
    [ThreadStatic] static PathFollower? _instance;

    /// <summary>The follower that woke last (one per scene is the usual set-up).</summary>
    public static PathFollower? instance => _instance;

    /// <summary>Parent of the path's nodes. Setting a new root restarts the path (when <see cref="AutoStart"/>).</summary>
    public GameObject? SplineRoot;
    /// <summary>Seconds from the first node to the last.</summary>
    public float Duration = 10f;
    public PathOrientation OrientationMode = PathOrientation.Tangent;
    public PathWrapMode WrapMode = PathWrapMode.Once;
    /// <summary>Start following when the component starts, or as soon as a root is given.</summary>
    public bool AutoStart = true;
    /// <summary>Close the path: from the last node back to the first.</summary>
    public bool AutoClose;
    /// <summary>Method sent to this object on arrival (empty for none).</summary>
    public string arrivalMessage = "";

    /// <summary>Raised on arrival at the end of the path (every lap when looping).</summary>
    public event Action<PathFollower>? Arrived;

    Transform[] nodes = Array.Empty<Transform>();
    Vector3[] points = Array.Empty<Vector3>();
    float[] arc = Array.Empty<float>();
    const int Sub = 8;
    int nodeCount;
    GameObject? builtFor;
    bool started, running, arrived;
    float elapsed;

    public bool isRunning => running;
    public bool hasArrived => arrived;
    /// <summary>Seconds since the path (or the current lap) began.</summary>
    public float elapsedTime => elapsed;
    public int nodeCountOnPath => nodeCount;

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public override void Start()
    {
        started = true;
        if (AutoStart && SplineRoot != null) FollowSpline();
    }

    /// <summary>Gives the follower a new path root and, with <see cref="AutoStart"/>, starts along it.</summary>
    public void SetRoot(GameObject? root)
    {
        SplineRoot = root;
        if (started && AutoStart && root != null) FollowSpline();
    }

    /// <summary>(Re)starts from the first node.</summary>
    public void FollowSpline()
    {
        Build();
        elapsed = 0f;
        arrived = false;
        running = nodeCount > 0;
        if (running) Place(0f);
    }

    public void Stop() => running = false;

    void Build()
    {
        builtFor = SplineRoot;
        var root = SplineRoot;
        if (root == null)
        {
            nodeCount = 0;
            return;
        }
        var ch = root.transform._children;
        nodeCount = ch.Count;
        if (nodeCount == 0) Debug.LogWarning($"Path follower on '{name}': path root '{root.name}' has no nodes");
        if (nodes.Length < nodeCount)
        {
            nodes = new Transform[nodeCount];
            points = new Vector3[nodeCount];
        }
        for (int i = 0; i < nodeCount; i++) nodes[i] = ch[i];
    }

    public override void Update()
    {
        if (!ReferenceEquals(SplineRoot, builtFor))
        {
            // a new root given by assignment: same as SetRoot
            if (started && AutoStart && SplineRoot != null) FollowSpline();
            else { Build(); running = false; }
        }
        else if (SplineRoot != null && SplineRoot.transform._children.Count != nodeCount) Build();
        if (!running) return;
        if (SplineRoot == null || SplineRoot._destroyed) { running = false; return; }

        elapsed += Time.deltaTime;
        float d = Duration;
        if (d <= 0f || elapsed >= d)
        {
            if (WrapMode == PathWrapMode.Loop && d > 0f)
            {
                elapsed = Mathf.Repeat(elapsed, d);
                Place(elapsed / d);
                Arrive();
                return;
            }
            elapsed = MathF.Max(d, 0f);
            running = false;
            Place(1f);
            Arrive();
            return;
        }
        Place(elapsed / d);
    }

    void Arrive()
    {
        arrived = true;
        Arrived?.Invoke(this);
        if (!string.IsNullOrEmpty(arrivalMessage) && !_destroyed) SendMessage(arrivalMessage);
    }

    /// <summary>Puts the object at the path fraction <paramref name="u"/> (0 first node, 1 last).</summary>
    void Place(float u)
    {
        int n = nodeCount;
        if (n == 0) return;
        for (int i = 0; i < n; i++) points[i] = nodes[i] is { } t && !t._destroyed ? t.position : points[i];
        var tr = transform;
        if (n == 1)
        {
            tr.position = points[0];
            if (OrientationMode == PathOrientation.Node) tr.rotation = nodes[0].rotation;
            return;
        }

        bool closed = AutoClose && n > 2;
        int segs = closed ? n : n - 1;
        // arc length, sampled a few times per segment, so the speed stays even along the curve
        int samples = segs * Sub;
        if (arc.Length < samples + 1) arc = new float[samples + 1];
        arc[0] = 0f;
        for (int s = 0; s < segs; s++)
        {
            Vector3 a0 = Point(s - 1, n, closed), a1 = Point(s, n, closed), a2 = Point(s + 1, n, closed), a3 = Point(s + 2, n, closed);
            Vector3 prev = a1;
            for (int k = 1; k <= Sub; k++)
            {
                var q = CatmullRom(a0, a1, a2, a3, k / (float)Sub);
                int j = s * Sub + k;
                arc[j] = arc[j - 1] + Vector3.Distance(prev, q);
                prev = q;
            }
        }
        float total = arc[samples];

        int seg;
        float local;
        float uu = Mathf.Clamp01(u);
        if (total <= 1e-6f)
        {
            seg = Math.Min((int)(uu * segs), segs - 1);
            local = uu * segs - seg;
        }
        else
        {
            float dist = uu * total;
            int j = 0;
            while (j < samples - 1 && arc[j + 1] < dist) j++;
            float len = arc[j + 1] - arc[j];
            float f = len > 1e-6f ? Mathf.Clamp01((dist - arc[j]) / len) : 0f;
            seg = j / Sub;
            local = ((j % Sub) + f) / Sub;
        }
        if (uu >= 1f) { seg = segs - 1; local = 1f; }

        Vector3 p0 = Point(seg - 1, n, closed), p1 = Point(seg, n, closed), p2 = Point(seg + 1, n, closed), p3 = Point(seg + 2, n, closed);
        tr.position = CatmullRom(p0, p1, p2, p3, local);

        switch (OrientationMode)
        {
            case PathOrientation.Tangent:
            {
                var tan = CatmullRomTangent(p0, p1, p2, p3, local);
                if (tan.LengthSquared() < 1e-10f) tan = p2 - p1;
                if (tan.LengthSquared() > 1e-10f) tr.rotation = Quat.LookRotation(tan);
                break;
            }
            case PathOrientation.Node:
            {
                var a = nodes[seg % n];
                var b = nodes[(seg + 1) % n];
                tr.rotation = Quaternion.Slerp(a.rotation, b.rotation, local);
                break;
            }
        }
    }

    Vector3 Point(int i, int n, bool closed)
    {
        if (closed) return points[((i % n) + n) % n];
        return points[Math.Clamp(i, 0, n - 1)];
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    static Vector3 CatmullRomTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }
}
