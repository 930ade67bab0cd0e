namespace Saurian.Game.Tests.Hunt;

/// <summary>
/// The scenery of a built hunt scene as triangles in world space, bucketed on the ground so a
/// query only looks at the props near it. Scenery is every static mesh that stands on the ground
/// (trees, rocks, cacti, vegetation, signs), not the terrain and not the water.
/// </summary>
public sealed class SceneryProbe
{
    const float Cell = 8f;
    readonly List<MeshRenderer> props = new();
    readonly Dictionary<(int, int), List<int>> cells = new();
    readonly Dictionary<int, Vector3[]> worldTris = new();

    public int Count => props.Count;

    public SceneryProbe(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.gameObject.isStatic || r.mesh == null || !r.enabled || UnderWater(r.transform)) continue;
                int i = props.Count;
                props.Add(r);
                var b = r.bounds;
                for (int cz = CellOf(b.min.Z); cz <= CellOf(b.max.Z); cz++)
                    for (int cx = CellOf(b.min.X); cx <= CellOf(b.max.X); cx++)
                    {
                        if (!cells.TryGetValue((cx, cz), out var list)) cells[(cx, cz)] = list = new List<int>();
                        list.Add(i);
                    }
            }
    }

    static bool UnderWater(Transform t)
    {
        for (var p = t; p != null; p = p.parent) if (p.gameObject.name == "Water") return true;
        return false;
    }

    static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    /// <summary>Props whose box, grown by <paramref name="margin"/>, reaches a ground rectangle.</summary>
    IEnumerable<int> Near(float x0, float z0, float x1, float z1, float margin)
    {
        var seen = new HashSet<int>();
        for (int cz = CellOf(z0 - margin); cz <= CellOf(z1 + margin); cz++)
            for (int cx = CellOf(x0 - margin); cx <= CellOf(x1 + margin); cx++)
                if (cells.TryGetValue((cx, cz), out var list))
                    foreach (int i in list)
                    {
                        if (!seen.Add(i)) continue;
                        var b = props[i].bounds;
                        if (b.max.X + margin < x0 || b.min.X - margin > x1 || b.max.Z + margin < z0 || b.min.Z - margin > z1) continue;
                        yield return i;
                    }
    }

    Vector3[] Triangles(int i)
    {
        if (worldTris.TryGetValue(i, out var t)) return t;
        var r = props[i];
        var m = r.transform.localToWorldMatrix;
        var v = r.mesh!.vertices;
        var idx = r.mesh.triangles;
        t = new Vector3[idx.Length];
        for (int k = 0; k < idx.Length; k++) t[k] = Vector3.Transform(v[idx[k]], m);
        worldTris[i] = t;
        return t;
    }

    public string NameOf(int i) => props[i].gameObject.name;
    public Vector3 PositionOf(int i) => props[i].transform.position;

    /// <summary>The nearest prop surface within <paramref name="radius"/> of a point, or null.</summary>
    public (int prop, float distance, Vector3 at)? Nearest(Vector3 p, float radius, Func<string, bool>? only = null)
    {
        (int, float, Vector3)? best = null;
        foreach (int i in Near(p.X, p.Z, p.X, p.Z, radius))
        {
            if (only != null && !only(NameOf(i))) continue;
            var b = props[i].bounds;
            if (p.Y < b.min.Y - radius || p.Y > b.max.Y + radius) continue;
            var t = Triangles(i);
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                var q = ClosestOnTriangle(p, t[k], t[k + 1], t[k + 2]);
                float d = Vector3.Distance(p, q);
                if (d < radius && (best == null || d < best.Value.Item2)) best = (i, d, q);
            }
        }
        return best;
    }

    /// <summary>
    /// Every prop with a part below <paramref name="top"/> (a height above the ground under that part)
    /// that comes within <paramref name="radius"/> of the ground segment a-b: what a body of that size
    /// walking along it would run into.
    /// </summary>
    public IEnumerable<(int prop, float distance)> AlongGround(Vector2 a, Vector2 b, float radius, float top, Func<float, float, float> ground)
    {
        foreach (int i in Near(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), radius))
        {
            var t = Triangles(i);
            float best = float.MaxValue;
            for (int k = 0; k + 2 < t.Length; k += 3)
                // the corners, the middles of the edges and the centre of each triangle
                foreach (var q in Samples(t[k], t[k + 1], t[k + 2]))
                {
                    if (q.Y > ground(q.X, q.Z) + top) continue;
                    float d = SegmentDistance(new Vector2(q.X, q.Z), a, b);
                    if (d < best) best = d;
                }
            if (best < radius) yield return (i, best);
        }
    }

    /// <summary>Every prop with a part inside a box given in the frame of <paramref name="localToWorld"/> (a vehicle's body).</summary>
    public IEnumerable<int> InBox(Matrix4x4 localToWorld, Vector3 min, Vector3 max)
    {
        Matrix4x4.Invert(localToWorld, out var toLocal);
        var c = Vector3.Transform((min + max) / 2f, localToWorld);
        float reach = ((max - min) / 2f).Length();
        foreach (int i in Near(c.X, c.Z, c.X, c.Z, reach))
        {
            var t = Triangles(i);
            bool inside = false;
            for (int k = 0; k + 2 < t.Length && !inside; k += 3)
                foreach (var q in Samples(t[k], t[k + 1], t[k + 2]))
                {
                    var l = Vector3.Transform(q, toLocal);
                    if (l.X > min.X && l.Y > min.Y && l.Z > min.Z && l.X < max.X && l.Y < max.Y && l.Z < max.Z) { inside = true; break; }
                }
            if (inside) yield return i;
        }
    }

    /// <summary>Every prop with a point on the screen of <paramref name="cam"/> nearer than <paramref name="range"/> to it.</summary>
    public IEnumerable<(int prop, float distance)> InView(Camera cam, float range)
    {
        var eye = cam.transform.position;
        foreach (int i in Near(eye.X, eye.Z, eye.X, eye.Z, range))
        {
            var t = Triangles(i);
            float best = float.MaxValue;
            for (int k = 0; k + 2 < t.Length; k += 3)
                foreach (var q in Samples(t[k], t[k + 1], t[k + 2]))
                {
                    float d = Vector3.Distance(eye, q);
                    if (d >= range || d >= best) continue;
                    var s = cam.WorldToScreenPoint(q);
                    if (s.Z <= 0f || s.X < 0f || s.Y < 0f || s.X > cam.pixelWidth || s.Y > cam.pixelHeight) continue;
                    best = d;
                }
            if (best < range) yield return (i, best);
        }
    }

    static IEnumerable<Vector3> Samples(Vector3 a, Vector3 b, Vector3 c)
    {
        yield return a; yield return b; yield return c;
        yield return (a + b) / 2f; yield return (b + c) / 2f; yield return (c + a) / 2f;
        yield return (a + b + c) / 3f;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float l2 = d.LengthSquared();
        float t = l2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / l2, 0f, 1f);
        return Vector2.Distance(p, a + d * t);
    }

    /// <summary>Closest point of a triangle to a point (by the triangle's Voronoi regions).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
