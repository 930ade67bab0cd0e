using System.Numerics;

namespace Saurian.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Sweeps a walker's capsule (as a row of spheres along its axis) against what blocks it. Shapes it
    /// already touches count only when the move goes into them.
    /// </summary>
    internal bool SweepCapsule(CharacterController self, Vector3 p0, Vector3 p1, float r, Vector3 dir, float dist, out float hitT, out Vector3 hitN)
        => SweepCapsule(self, p0, p1, r, dir, dist, out hitT, out hitN, out _);

    internal bool SweepCapsule(CharacterController self, Vector3 p0, Vector3 p1, float r, Vector3 dir, float dist, out float hitT, out Vector3 hitN, out Vector3 hitPoint)
    {
        hitT = dist; hitN = Vector3.UnitY; hitPoint = default;
        var pad = new Vector3(r);
        var end = dir * dist;
        var mn = Vector3.Min(p0, p1) - pad;
        var mx = Vector3.Max(p0, p1) + pad;
        int n = Collect(Vector3.Min(mn, mn + end), Vector3.Max(mx, mx + end));
        if (n == 0) return false;
        float len = (p1 - p0).Length();
        int spheres = r > 1e-4f ? Math.Clamp((int)MathF.Ceiling(len / r) + 1, 1, 16) : 1;
        if (len < 1e-5f) spheres = 1;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var c = candidates[i];
            if (!self.Blocks(c)) continue;
            for (int k = 0; k < spheres; k++)
            {
                var s = spheres == 1 ? p0 : Vector3.Lerp(p0, p1, k / (float)(spheres - 1));
                if (!c.Cast(s, dir, r, hitT, true, out float t, out var nrm, out var pt)) continue;
                if (t <= 0f && Vector3.Dot(nrm, dir) >= 0f) continue; // touching, but moving away
                if (!found || t < hitT) { hitT = t; hitN = nrm; hitPoint = pt; found = true; }
            }
        }
        return found;
    }
}
