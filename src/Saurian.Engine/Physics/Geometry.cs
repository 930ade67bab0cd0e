/*
 * Describes colliders as world-space shapes and answers ray, sweep, distance and overlap queries
 * on them, keeping no state between calls. Box queries move their input into the box's own axes,
 * compare it with the half extents and turn the result back to world space. Larger queries build
 * on smaller ones: a capsule ray tries the end spheres, a sphere sweep falls back to capsule rays
 * along box edges, and round-shape penetration starts from closest points. Sphere and capsule rays
 * need a unit direction, since their quadratics assume it.
 */
using System.Numerics;

namespace Saurian.Engine;

internal enum ShapeKind : byte { Sphere, Capsule, Box, HeightField }

/// <summary>A collider's shape in world space, rebuilt only when its transform or fields change.</summary>
internal struct WorldShape
{
    public ShapeKind kind;
    /// <summary>Sphere and box centre; capsule midpoint.</summary>
    public Vector3 center;
    /// <summary>Capsule segment ends (both at the centre for a sphere).</summary>
    public Vector3 p0, p1;
    /// <summary>Box axes (unit) and half extents along them.</summary>
    public Vector3 ax, ay, az, he;
    public float radius;

    /// <summary>
    /// True for the kinds that amount to the segment p0-p1 grown by radius; a box is described by
    /// its axes and half extents instead.
    /// </summary>
    public readonly bool IsRound => kind is ShapeKind.Sphere or ShapeKind.Capsule;

    public readonly Vector3 Axis(int i) => i == 0 ? ax : i == 1 ? ay : az;
    /// <summary>
    /// Dot products undo ToWorld only while ax, ay and az are unit length and perpendicular to one
    /// another. Scaled or skewed axes would distort the box queries that rely on this.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p) { var m = p - center; return new Vector3(Vector3.Dot(m, ax), Vector3.Dot(m, ay), Vector3.Dot(m, az)); }
    public readonly Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    public readonly Vector3 ToWorld(Vector3 l) => center + ax * l.X + ay * l.Y + az * l.Z;
    public readonly Vector3 DirToWorld(Vector3 l) => ax * l.X + ay * l.Y + az * l.Z;

    /// <summary>
    /// Sets the box fields only, so p0, p1 and radius stay zero.
    /// </summary>
    public static WorldShape Aabb(Vector3 center, Vector3 halfExtents) => new()
    {
        kind = ShapeKind.Box, center = center, ax = Vector3.UnitX, ay = Vector3.UnitY, az = Vector3.UnitZ, he = halfExtents
    };
}

/// <summary>Intersection and distance routines on spheres, capsules and oriented boxes.</summary>
internal static class Geo
{
    public const float Eps = 1e-6f;

    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
    /// <summary>
    /// Changes a by-value copy, so the caller's vector stays as it was and the result has to be
    /// used.
    /// </summary>
    static Vector3 With(Vector3 v, int i, float x) { if (i == 0) v.X = x; else if (i == 1) v.Y = x; else v.Z = x; return v; }

    /// <summary>
    /// inv holds the reciprocals of the direction's components, so one division per ray can serve
    /// many boxes.
    /// </summary>
    public static bool RayAabb(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        // Including 0 here rejects a box wholly behind the origin, and maxT below cuts off the far
        // end. If the slabs give the span 2 to 4, a maxT of 1 yields 2 <= 1 and a miss.
        float tmin = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tmax = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return tmin <= tmax;
    }

    /// <summary>Like RayAabb, also giving where the ray enters (0 when it starts inside).</summary>
    public static bool RayAabbEntry(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT, out float tEnter)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tmax = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return tEnter <= tmax;
    }

    /// <summary>Slab test; tEnter may be negative when the origin is inside.</summary>
    public static bool RayAabbRange(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter, out float tExit)
    {
        // The span starts unbounded and is narrowed axis by axis. It is not limited to the forward
        // part of the ray: a box behind the origin still returns true with a negative tExit, so
        // callers have to check or clamp.
        tEnter = float.NegativeInfinity; tExit = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), lo = Get(min, i), hi = Get(max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to this slab never crosses its planes: it misses when it starts
                // outside them, and otherwise the axis puts no limit on the span. Handling it here
                // also avoids dividing by zero.
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float a = (lo - oi) * inv, b = (hi - oi) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > tEnter) tEnter = a;
            if (b < tExit) tExit = b;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // A segment of almost no length counts as the point a, which avoids a division by zero
        // below.
        if (l2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between two segments; returns the squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments shorter than about 1e-6 are treated as points, so the later divisions by a and
        // e cannot meet a zero length.
        if (a <= 1e-12f && e <= 1e-12f) { s = t = 0f; }
        else if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // For parallel segments denom is near zero and any s would do, so s starts at 0
                // and the clamping of t below corrects it. Segments from x = 0 to 4 and x = 6 to 8
                // give s = 0, then t = -3, which clamps to 0 and moves s to 1: the squared
                // distance is 4.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped, the earlier s no longer belongs to it, so s is solved again
                // for that end of the second segment.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    // ---- rays ---------------------------------------------------------------------------------

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, bool allowInside, out float t, out Vector3 n)
    {
        t = 0f; n = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        // The origin is inside or on the surface. With allowInside this is a hit at distance 0
        // whose normal points from the centre to the origin, or back along the ray when the two
        // nearly coincide; without it, the sphere is ignored.
        if (cc <= 0f)
        {
            if (!allowInside) return false;
            float len = m.Length();
            n = len > Eps ? m / len : -d;
            return true;
        }
        // The origin is outside here, so a positive b means the ray is moving away from the
        // centre.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The nearer root is the entry point. From the origin along +Z towards a sphere at z = 5
        // with radius 1, b = -5, cc = 24 and disc = 1, so t = 4.
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxT) return false;
        n = Vec3.Normalize(o + d * t - c);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, bool allowInside, out float t, out Vector3 n)
    {
        t = 0f; n = default;
        // Start overlap is settled first against the whole capsule, so the tests below can assume
        // that the origin lies outside both the side and the end spheres.
        var q = ClosestOnSegment(o, a, b);
        var oq = o - q;
        if (oq.LengthSquared() <= r * r)
        {
            if (!allowInside) return false;
            float len = oq.Length();
            n = len > Eps ? oq / len : -d;
            return true;
        }
        float best = float.PositiveInfinity;
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba > 1e-12f)
        {
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
            float A = baba - bard * bard;
            // A is near zero when the ray runs along the capsule's axis. It then cannot enter
            // through the side, and only the end spheres are tried.
            if (A > 1e-9f)
            {
                float B = baba * rdoa - baoa * bard;
                float C = baba * oaoa - baoa * baoa - r * r * baba;
                float h = B * B - A * C;
                if (h >= 0f)
                {
                    float tc = (-B - MathF.Sqrt(h)) / A;
                    // y is the hit's position along the axis scaled by the segment length, so only
                    // 0 to baba lies on the real side; beyond that the infinite cylinder was hit
                    // and the caps decide. For a segment from y = 0 to 2, radius 0.5 and a ray
                    // from (-3, 1, 0) along +X, A = 4, B = -12 and C = 35 give tc = 2.5 and y = 2,
                    // inside 0 to 4.
                    float y = baoa + tc * bard;
                    if (tc >= 0f && y > 0f && y < baba) best = tc;
                }
            }
        }
        if (RaySphere(o, d, a, r, maxT, false, out float ta, out _) && ta < best) best = ta;
        if (baba > 1e-12f && RaySphere(o, d, b, r, maxT, false, out float tb, out _) && tb < best) best = tb;
        if (float.IsPositiveInfinity(best) || best > maxT) return false;
        t = best;
        var p = o + d * t;
        // Measuring from the closest point on the segment gives the right normal for the side and
        // the caps alike, so the winning test need not be remembered.
        n = Vec3.Normalize(p - ClosestOnSegment(p, a, b));
        return true;
    }

    public static bool RayBox(Vector3 o, Vector3 d, in WorldShape s, float maxT, bool allowInside, out float t, out Vector3 n)
    {
        t = 0f; n = default;
        var lo = s.ToLocal(o);
        var ld = s.DirToLocal(d);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(lo, i), di = Get(ld, i), h = Get(s.he, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float inv = 1f / di;
            float a = (-h - oi) * inv, b = (h - oi) * inv;
            // The sign follows the face being entered: -1 for the face at -h, or 1 after the swap,
            // when the ray travels towards negative coordinates and meets the face at +h first.
            float sg = -1f;
            if (a > b) { (a, b) = (b, a); sg = 1f; }
            if (a > tEnter) { tEnter = a; axis = i; sign = sg; }
            if (b < tExit) tExit = b;
            if (tEnter > tExit) return false;
        }
        if (tExit < 0f) return false;
        // A negative entry with an exit still ahead means the origin is inside. The reported
        // distance stays 0 and the normal comes from the nearest face, not from the ray's
        // direction.
        if (tEnter < 0f || axis < 0)
        {
            if (!allowInside) return false;
            n = s.DirToWorld(InsideNormal(lo, s.he));
            return true;
        }
        if (tEnter > maxT) return false;
        t = tEnter;
        n = s.Axis(axis) * sign;
        return true;
    }

    /// <summary>Outward normal of the face nearest to a point inside a box (local space).</summary>
    static Vector3 InsideNormal(Vector3 lp, Vector3 he)
    {
        int best = 0; float bestGap = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            // The gap is the distance to the nearer face on this axis, and the smallest gap wins,
            // with ties going to the lower axis. For half extents (1, 2, 3) and the point (0.5,
            // -1.8, 0) the gaps are 0.5, 0.2 and 3, giving the normal (0, -1, 0).
            float gap = Get(he, i) - MathF.Abs(Get(lp, i));
            if (gap < bestGap) { bestGap = gap; best = i; }
        }
        return With(Vector3.Zero, best, Get(lp, best) >= 0f ? 1f : -1f);
    }

    /// <summary>Sweeps a sphere against an oriented box (the ray against the box rounded by the radius).</summary>
    public static bool SphereCastBox(Vector3 o, Vector3 d, float r, in WorldShape s, float maxT, bool allowInside, out float t, out Vector3 n, out Vector3 point)
    {
        t = 0f; n = default; point = default;
        var lo = s.ToLocal(o);
        var ld = s.DirToLocal(d);
        var he = s.he;
        // Clamping the sphere's centre to the box gives the closest box point, so an overlap at
        // the start is found exactly, rounded edges included.
        var q0 = Vector3.Clamp(lo, -he, he);
        var gap = lo - q0;
        float g2 = gap.LengthSquared();
        if (g2 <= r * r)
        {
            if (!allowInside) return false;
            float gl = MathF.Sqrt(g2);
            n = s.DirToWorld(gl > Eps ? gap / gl : InsideNormal(lo, he));
            point = s.ToWorld(q0);
            return true;
        }
        // Growing the box by the radius gives flat faces at the right distance but square edges
        // and corners where the true swept shape is round. The entry point found here is therefore
        // final only over a face.
        var e = he + new Vector3(r);
        if (!RayAabbRange(lo, ld, -e, e, out float tEnter, out float tExit) || tExit < 0f) return false;
        // The start can be inside the grown box yet clear of the rounded one, near an edge or
        // corner. The sweep then continues from 0 into the edge test below.
        if (tEnter < 0f) tEnter = 0f;
        if (tEnter > maxT) return false;
        var p = lo + ld * tEnter;
        // Counts the axes on which the entry point lies beyond the real box: two mean an edge
        // region, three a corner region. The mask records which ones they are.
        int mask = 0, count = 0;
        for (int i = 0; i < 3; i++)
            if (MathF.Abs(Get(p, i)) > Get(he, i)) { mask |= 1 << i; count++; }

        float th = tEnter;
        if (count >= 2)
        {
            // The signs of p pick the box corner on its side; the candidate edges all run through
            // that corner.
            var corner = new Vector3(p.X >= 0 ? he.X : -he.X, p.Y >= 0 ? he.Y : -he.Y, p.Z >= 0 ? he.Z : -he.Z);
            th = float.PositiveInfinity;
            for (int k = 0; k < 3; k++)
            {
                // with two outside axes only the edge along the third one matters; at a corner all three meet
                if (count == 2 && (mask & (1 << k)) != 0) continue;
                // Sets only coordinate k to both extremes, giving the full edge along axis k. With
                // X and Y outside, mask is 3 and only k = 2, the edge along Z, is tried.
                var a = With(corner, k, -Get(he, k));
                var b = With(corner, k, Get(he, k));
                if (RayCapsule(lo, ld, a, b, r, maxT, false, out float tc, out _) && tc < th) th = tc;
            }
            // The ray clipped the square corner of the grown box but passed the rounded edges by.
            if (float.IsPositiveInfinity(th)) return false;
        }
        // c is the sphere's centre at contact and q the box point it touches, so the normal points
        // from the box towards the sphere and point lies on the box, not at the centre.
        var c = lo + ld * th;
        var q = Vector3.Clamp(c, -he, he);
        var nl = c - q;
        float len = nl.Length();
        n = s.DirToWorld(len > Eps ? nl / len : InsideNormal(c, he));
        point = s.ToWorld(q);
        t = th;
        return true;
    }

    // ---- distances ----------------------------------------------------------------------------

    public static Vector3 ClosestOnBox(Vector3 p, in WorldShape s) => s.ToWorld(Vector3.Clamp(s.ToLocal(p), -s.he, s.he));

    /// <summary>
    /// The result is 0 for a point inside the box. Measuring in local space is valid because unit,
    /// perpendicular axes preserve lengths.
    /// </summary>
    public static float SqrDistPointBox(Vector3 p, in WorldShape s)
    {
        var l = s.ToLocal(p);
        return (l - Vector3.Clamp(l, -s.he, s.he)).LengthSquared();
    }

    /// <summary>Closest points between a segment and a box; distance along the segment is convex, so a golden-section search finds it.</summary>
    public static float SegmentBox(Vector3 a, Vector3 b, in WorldShape s, out Vector3 onSeg, out Vector3 onBox)
    {
        var la = s.ToLocal(a);
        var lb = s.ToLocal(b);
        var he = s.he;
        float lo = 0f, hi = 1f;
        // For a segment of almost no length the search is skipped; the midpoint of the untouched
        // range then serves as well as any other.
        if ((lb - la).LengthSquared() > 1e-12f)
        {
            const float g = 0.618034f;
            // The two probes split the range so that one can be reused after each cut, costing one
            // new distance per pass. The first probes are at 0.382 and 0.618; keeping the lower
            // part makes 0.382 the new upper probe and 0.236 the new lower one.
            float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
            float f1 = D2(Vector3.Lerp(la, lb, x1), he), f2 = D2(Vector3.Lerp(la, lb, x2), he);
            // Each pass keeps about 0.618 of the range, so 28 passes narrow it to roughly 1.4e-6
            // of the segment.
            for (int i = 0; i < 28; i++)
            {
                if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = D2(Vector3.Lerp(la, lb, x1), he); }
                else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = D2(Vector3.Lerp(la, lb, x2), he); }
            }
        }
        float tm = (lo + hi) * 0.5f;
        // the ends are candidates too (the search may stop just short of them)
        float best = D2(Vector3.Lerp(la, lb, tm), he);
        float fa = D2(la, he), fb = D2(lb, he);
        if (fa < best) { best = fa; tm = 0f; }
        if (fb < best) { best = fb; tm = 1f; }
        var lp = Vector3.Lerp(la, lb, tm);
        onSeg = s.ToWorld(lp);
        onBox = s.ToWorld(Vector3.Clamp(lp, -he, he));
        return best;

        static float D2(Vector3 p, Vector3 he) => (p - Vector3.Clamp(p, -he, he)).LengthSquared();
    }

    /// <summary>
    /// Separating-axis test between two oriented boxes. On overlap gives the smallest push that separates
    /// them: moving A by normal * depth clears B.
    /// </summary>
    public static bool BoxBox(in WorldShape A, in WorldShape B, out Vector3 normal, out float depth)
    {
        // These outputs mean something only when the method returns true: an early return can
        // leave values from the axes tried so far.
        normal = Vector3.UnitY; depth = float.PositiveInfinity;
        var T = B.center - A.center;
        // Tries the three face axes of each box, then the nine cross products of one axis from
        // each. If none of these separates the boxes, they overlap.
        for (int i = 0; i < 15; i++)
        {
            Vector3 L;
            if (i < 3) L = A.Axis(i);
            else if (i < 6) L = B.Axis(i - 3);
            else
            {
                L = Vector3.Cross(A.Axis((i - 6) / 3), B.Axis((i - 6) % 3));
                float l2 = L.LengthSquared();
                // Nearly parallel axes have a cross product too short to normalise reliably, and
                // the face axes already cover that direction.
                if (l2 < 1e-6f) continue;
                L /= MathF.Sqrt(l2);
            }
            // ra and rb are half the widths of the boxes' shadows on L. The boxes are apart when
            // the distance between centres exceeds their sum; exact touching gives an overlap of 0
            // and still counts as contact.
            float ra = A.he.X * MathF.Abs(Vector3.Dot(A.ax, L)) + A.he.Y * MathF.Abs(Vector3.Dot(A.ay, L)) + A.he.Z * MathF.Abs(Vector3.Dot(A.az, L));
            float rb = B.he.X * MathF.Abs(Vector3.Dot(B.ax, L)) + B.he.Y * MathF.Abs(Vector3.Dot(B.ay, L)) + B.he.Z * MathF.Abs(Vector3.Dot(B.az, L));
            float dist = Vector3.Dot(T, L);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap < 0f) return false;
            // prefer face axes a little, so resting contacts do not flicker onto edge axes
            float bias = i < 6 ? overlap : overlap * 1.05f + 1e-4f;
            // depth holds the biased value during the search. A face overlap of 0.1 beats an edge
            // overlap of 0.096, since the latter is weighed as 0.1009.
            if (bias < depth)
            {
                depth = bias;
                // T runs from A to B, so a positive dist puts B ahead along L and A has to move
                // backwards to get clear.
                normal = dist > 0f ? -L : L;
            }
        }
        // report the true overlap along the chosen axis
        float raN = A.he.X * MathF.Abs(Vector3.Dot(A.ax, normal)) + A.he.Y * MathF.Abs(Vector3.Dot(A.ay, normal)) + A.he.Z * MathF.Abs(Vector3.Dot(A.az, normal));
        float rbN = B.he.X * MathF.Abs(Vector3.Dot(B.ax, normal)) + B.he.Y * MathF.Abs(Vector3.Dot(B.ay, normal)) + B.he.Z * MathF.Abs(Vector3.Dot(B.az, normal));
        depth = raN + rbN - MathF.Abs(Vector3.Dot(T, normal));
        return true;
    }

    /// <summary>
    /// Push that separates a round shape (segment core p0-p1 plus radius) from a box: moving the round
    /// shape by normal * depth clears it.
    /// </summary>
    public static bool RoundBoxPenetration(Vector3 p0, Vector3 p1, float r, in WorldShape box, out Vector3 normal, out float depth)
    {
        float d2 = SegmentBox(p0, p1, box, out var onSeg, out var onBox);
        normal = Vector3.UnitY; depth = 0f;
        // Mere touching does not count here, unlike in BoxBox, so a reported depth is greater than
        // zero.
        if (d2 >= r * r) return false;
        // The core segment is outside the box, so the gap gives both the direction and the
        // remaining depth. At or below this limit the gap is too small to give a dependable
        // direction, and the nearest face is used instead.
        if (d2 > 1e-10f)
        {
            float d = MathF.Sqrt(d2);
            normal = (onSeg - onBox) / d;
            depth = r - d;
            return true;
        }
        var lp = box.ToLocal(onSeg);
        var nl = InsideNormal(lp, box.he);
        // InsideNormal sets a single component, so the nonzero one tells which axis to measure the
        // depth on.
        int i = nl.X != 0 ? 0 : nl.Y != 0 ? 1 : 2;
        normal = box.DirToWorld(nl);
        // The core has to reach the face and then clear it by the radius. With a half extent of 1,
        // a local coordinate of 0.7 and a radius of 0.5, the depth is 0.3 + 0.5 = 0.8.
        depth = Get(box.he, i) - MathF.Abs(Get(lp, i)) + r;
        return true;
    }

    /// <summary>Push that separates two round shapes: moving the first by normal * depth clears the second.</summary>
    public static bool RoundRoundPenetration(Vector3 a0, Vector3 a1, float ra, Vector3 b0, Vector3 b1, float rb, out Vector3 normal, out float depth)
    {
        float d2 = SegmentSegment(a0, a1, b0, b1, out var ca, out var cb);
        float r = ra + rb;
        normal = Vector3.UnitY; depth = 0f;
        if (d2 >= r * r) return false;
        float d = MathF.Sqrt(d2);
        // When the cores meet or cross there is no direction between them, so the normal stays
        // straight up and the depth is about the full sum of the radii. Otherwise, radii of 0.5
        // each with cores 0.8 apart give a depth of 0.2.
        if (d > 1e-5f) normal = (ca - cb) / d;
        depth = r - d;
        return true;
    }
}
