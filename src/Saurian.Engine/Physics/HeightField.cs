using System.Numerics;

namespace Saurian.Engine;

/// <summary>Walks the cells of a square grid that a ray crosses in the XZ plane, in order.</summary>
internal struct GridWalk
{
    int ix, iz, sx, sz;
    readonly int nx, nz;
    float tmx, tmz;
    readonly float tdx, tdz, tEnd;
    float t;
    bool done;

    public GridWalk(float ox, float oz, float dx, float dz, float cell, int nx, int nz, float t0, float t1)
    {
        this.nx = nx; this.nz = nz;
        t = t0; tEnd = t1; done = !(t0 <= t1);
        // find the first cell a little inside the span, so a start exactly on a line picks the right side
        float tm = t0 + MathF.Min((t1 - t0) * 0.5f, 1e-4f * cell);
        float px = ox + dx * tm, pz = oz + dz * tm;
        ix = Math.Clamp((int)MathF.Floor(px / cell), 0, nx - 1);
        iz = Math.Clamp((int)MathF.Floor(pz / cell), 0, nz - 1);
        if (dx > 1e-9f) { sx = 1; tdx = cell / dx; tmx = ((ix + 1) * cell - ox) / dx; }
        else if (dx < -1e-9f) { sx = -1; tdx = -cell / dx; tmx = (ix * cell - ox) / dx; }
        else { sx = 0; tdx = float.PositiveInfinity; tmx = float.PositiveInfinity; }
        if (dz > 1e-9f) { sz = 1; tdz = cell / dz; tmz = ((iz + 1) * cell - oz) / dz; }
        else if (dz < -1e-9f) { sz = -1; tdz = -cell / dz; tmz = (iz * cell - oz) / dz; }
        else { sz = 0; tdz = float.PositiveInfinity; tmz = float.PositiveInfinity; }
    }

    /// <summary>Next cell and the span [ta, tb] of the ray inside it.</summary>
    public bool Next(out int cx, out int cz, out float ta, out float tb)
    {
        cx = ix; cz = iz; ta = t; tb = t;
        if (done) return false;
        float next = MathF.Min(tmx, tmz);
        if (next >= tEnd) { tb = tEnd; done = true; return true; }
        tb = MathF.Max(next, t);
        if (tmx < tmz) { ix += sx; tmx += tdx; }
        else { iz += sz; tmz += tdz; }
        t = tb;
        if (ix < 0 || ix >= nx || iz < 0 || iz >= nz) done = true;
        return true;
    }
}

/// <summary>
/// Collision form of a height grid: the surface is bilinear in each cell, exactly as TerrainData samples
/// it, so what stands on SampleHeight stands on what rays hit. Blocks of cells keep their height range
/// so long rays skip the air above the ground quickly.
/// </summary>
internal sealed class HeightField
{
    const int BlockCells = 8;

    TerrainData? data;
    float[]? heights;
    int version = int.MinValue, res;
    public float size, cs;
    int cells, blocks;
    float[] blockMin = Array.Empty<float>(), blockMax = Array.Empty<float>();
    public float minH, maxH;
    /// <summary>Bound on the slope of the surface (height change per unit of horizontal distance).</summary>
    float slope;
    public bool valid;

    public bool Matches(TerrainData? d)
    {
        if (!ReferenceEquals(d, data)) return false;
        if (d == null) return true;
        return d.version == version && ReferenceEquals(d.heights, heights) && d.resolution == res && d.size == size;
    }

    public void Rebuild(TerrainData? d, string owner)
    {
        data = d;
        valid = false;
        if (d == null) { heights = null; return; }
        version = d.version; heights = d.heights; res = d.resolution; size = d.size;
        if (res < 2 || heights == null || heights.Length < res * res || !(size > 0f) || !float.IsFinite(size))
        {
            Debug.LogWarning($"Terrain collider on '{owner}': height data is unusable (resolution {res}, size {size}); it collides with nothing.");
            return;
        }
        cells = res - 1;
        cs = size / cells;
        blocks = (cells + BlockCells - 1) / BlockCells;
        if (blockMin.Length != blocks * blocks)
        {
            blockMin = new float[blocks * blocks];
            blockMax = new float[blocks * blocks];
        }
        minH = float.PositiveInfinity; maxH = float.NegativeInfinity;
        float lx = 0f, lz = 0f;
        for (int bz = 0; bz < blocks; bz++)
            for (int bx = 0; bx < blocks; bx++)
            {
                float mn = float.PositiveInfinity, mx = float.NegativeInfinity;
                int x1 = Math.Min((bx + 1) * BlockCells, cells), z1 = Math.Min((bz + 1) * BlockCells, cells);
                for (int z = bz * BlockCells; z <= z1; z++)
                    for (int x = bx * BlockCells; x <= x1; x++)
                    {
                        float h = heights[z * res + x];
                        if (!float.IsFinite(h)) continue;
                        if (h < mn) mn = h;
                        if (h > mx) mx = h;
                        if (x < cells) { float h2 = heights[z * res + x + 1]; if (float.IsFinite(h2)) lx = MathF.Max(lx, MathF.Abs(h2 - h)); }
                        if (z < cells) { float h2 = heights[(z + 1) * res + x]; if (float.IsFinite(h2)) lz = MathF.Max(lz, MathF.Abs(h2 - h)); }
                    }
                if (mn > mx) mn = mx = 0f;
                blockMin[bz * blocks + bx] = mn;
                blockMax[bz * blocks + bx] = mx;
                minH = MathF.Min(minH, mn);
                maxH = MathF.Max(maxH, mx);
            }
        slope = MathF.Sqrt(lx * lx + lz * lz) / cs;
        valid = true;
    }

    float H(int x, int z) => heights![z * res + x];

    public bool Contains(float x, float z) => x >= 0f && z >= 0f && x <= size && z <= size;

    void Cell(float x, float z, out int ix, out int iz, out float fx, out float fz)
    {
        float gx = Math.Clamp(x / cs, 0f, cells), gz = Math.Clamp(z / cs, 0f, cells);
        ix = Math.Min((int)gx, cells - 1); iz = Math.Min((int)gz, cells - 1);
        fx = gx - ix; fz = gz - iz;
    }

    /// <summary>Height at a local position, bilinear in the cell (clamped to the grid).</summary>
    public float Sample(float x, float z)
    {
        Cell(x, z, out int ix, out int iz, out float fx, out float fz);
        float h00 = H(ix, iz), h10 = H(ix + 1, iz), h01 = H(ix, iz + 1), h11 = H(ix + 1, iz + 1);
        return h00 + (h10 - h00) * fx + (h01 - h00) * fz + (h00 - h10 - h01 + h11) * fx * fz;
    }

    /// <summary>Surface normal of the bilinear patch at a local position.</summary>
    public Vector3 Normal(float x, float z)
    {
        Cell(x, z, out int ix, out int iz, out float fx, out float fz);
        float h00 = H(ix, iz), h10 = H(ix + 1, iz), h01 = H(ix, iz + 1), h11 = H(ix + 1, iz + 1);
        float c = h00 - h10 - h01 + h11;
        float dhdx = (h10 - h00 + c * fz) / cs, dhdz = (h01 - h00 + c * fx) / cs;
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }

    /// <summary>Highest ground under a local XZ rectangle (NaN when it lies off the field).</summary>
    public float MaxHeightIn(float x0, float z0, float x1, float z1)
    {
        if (!valid || x1 < 0f || z1 < 0f || x0 > size || z0 > size) return float.NaN;
        x0 = Math.Clamp(x0, 0f, size); x1 = Math.Clamp(x1, 0f, size);
        z0 = Math.Clamp(z0, 0f, size); z1 = Math.Clamp(z1, 0f, size);
        // a bilinear patch is linear along lines of constant x or z, so the highest point of the rectangle is
        // a corner, a place where its border crosses a grid line, or a grid point inside
        float h = MathF.Max(MathF.Max(Sample(x0, z0), Sample(x1, z0)), MathF.Max(Sample(x0, z1), Sample(x1, z1)));
        int gx0 = Math.Max(0, (int)MathF.Ceiling(x0 / cs)), gx1 = Math.Min(cells, (int)MathF.Floor(x1 / cs));
        int gz0 = Math.Max(0, (int)MathF.Ceiling(z0 / cs)), gz1 = Math.Min(cells, (int)MathF.Floor(z1 / cs));
        // a body as big as many cells is checked on a coarser lattice (its own bulk keeps it out anyway)
        int stepX = Math.Max(1, (gx1 - gx0 + 1) / 32), stepZ = Math.Max(1, (gz1 - gz0 + 1) / 32);
        for (int x = gx0; x <= gx1; x += stepX) h = MathF.Max(h, MathF.Max(Sample(x * cs, z0), Sample(x * cs, z1)));
        for (int z = gz0; z <= gz1; z += stepZ) h = MathF.Max(h, MathF.Max(Sample(x0, z * cs), Sample(x1, z * cs)));
        for (int z = gz0; z <= gz1; z += stepZ)
            for (int x = gx0; x <= gx1; x += stepX) h = MathF.Max(h, H(x, z));
        return h;
    }

    /// <summary>First crossing of the surface from above by a ray (local coordinates, unit direction).</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0f; n = Vector3.UnitY;
        if (!valid) return false;
        if (!Geo.RayAabbRange(o, d, new Vector3(0f, minH - 1e-3f, 0f), new Vector3(size, maxH + 1e-3f, size), out float t0, out float t1)) return false;
        t0 = MathF.Max(t0, 0f);
        t1 = MathF.Min(t1, maxT);
        if (t0 > t1) return false;
        var blockWalk = new GridWalk(o.X, o.Z, d.X, d.Z, cs * BlockCells, blocks, blocks, t0, t1);
        while (blockWalk.Next(out int bx, out int bz, out float ta, out float tb))
        {
            float ya = o.Y + d.Y * ta, yb = o.Y + d.Y * tb;
            int k = bz * blocks + bx;
            // above the block's peak all the way, or below its lowest point (no way in from above here)
            if (MathF.Min(ya, yb) > blockMax[k] || MathF.Max(ya, yb) < blockMin[k]) continue;
            var cellWalk = new GridWalk(o.X, o.Z, d.X, d.Z, cs, cells, cells, ta, tb);
            while (cellWalk.Next(out int cx, out int cz, out float ca, out float cb))
                if (CellHit(o, d, cx, cz, ca, cb, out t, out n)) return true;
        }
        return false;
    }

    bool CellHit(Vector3 o, Vector3 d, int cx, int cz, float ca, float cb, out float t, out Vector3 n)
    {
        t = 0f; n = Vector3.UnitY;
        float h00 = H(cx, cz), h10 = H(cx + 1, cz), h01 = H(cx, cz + 1), h11 = H(cx + 1, cz + 1);
        float ya = o.Y + d.Y * ca, yb = o.Y + d.Y * cb;
        float cmax = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
        float cmin = MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
        if (MathF.Min(ya, yb) > cmax || MathF.Max(ya, yb) < cmin) return false;

        // height along the ray is quadratic in the distance s from the cell entry; solve y(s) = h(s)
        float u0 = (o.X + d.X * ca) / cs - cx, v0 = (o.Z + d.Z * ca) / cs - cz;
        float du = d.X / cs, dv = d.Z / cs;
        float a = h10 - h00, b = h01 - h00, c = h00 - h10 - h01 + h11;
        float A = -c * du * dv;
        float B = d.Y - a * du - b * dv - c * (u0 * dv + v0 * du);
        float C = ya - (h00 + a * u0 + b * v0 + c * u0 * v0);
        float L = cb - ca;
        const float tol = 1e-4f;
        float s = float.NaN;
        if (MathF.Abs(A) < 1e-9f)
        {
            if (B < 0f) { float r = -C / B; if (r >= -tol && r <= L + tol) s = r; }
        }
        else
        {
            float disc = B * B - 4f * A * C;
            if (disc < 0f) return false;
            float sq = MathF.Sqrt(disc);
            float q = -0.5f * (B + (B >= 0f ? sq : -sq));
            float r1 = q / A, r2 = q != 0f ? C / q : r1;
            if (r1 > r2) (r1, r2) = (r2, r1);
            // only a crossing going down counts: the surface is seen from above
            if (r1 >= -tol && r1 <= L + tol && 2f * A * r1 + B <= 0f) s = r1;
            else if (r2 >= -tol && r2 <= L + tol && 2f * A * r2 + B <= 0f) s = r2;
        }
        if (float.IsNaN(s)) return false;
        s = Math.Clamp(s, 0f, L);
        t = ca + s;
        float u = Math.Clamp(u0 + du * s, 0f, 1f), v = Math.Clamp(v0 + dv * s, 0f, 1f);
        n = Vector3.Normalize(new Vector3(-(a + c * v) / cs, 1f, -(b + c * u) / cs));
        return true;
    }

    /// <summary>Clearance of a sphere over the surface below its centre (negative when it touches or sinks in).</summary>
    float Gap(Vector3 c, float r, out Vector3 n)
    {
        n = Normal(c.X, c.Z);
        return (c.Y - Sample(c.X, c.Z)) * n.Y - r;
    }

    public bool OverlapSphere(Vector3 c, float r)
    {
        if (!valid || !Contains(c.X, c.Z)) return false;
        return Gap(c, r, out _) <= 0f;
    }

    /// <summary>
    /// Sphere sweep by stepping along the ray: the slope bound says how fast the clearance can shrink,
    /// so steps are large in open air and the contact is refined by bisection.
    /// </summary>
    public bool SphereCast(Vector3 o, Vector3 d, float r, float maxT, bool allowInside, out float t, out Vector3 n, out Vector3 point)
    {
        t = 0f; n = Vector3.UnitY; point = default;
        if (!valid) return false;
        var pad = new Vector3(r);
        if (!Geo.RayAabbRange(o, d, new Vector3(0f, minH, 0f) - pad, new Vector3(size, maxH, size) + pad, out float t0, out float t1)) return false;
        t0 = MathF.Max(t0, 0f);
        t1 = MathF.Min(t1, maxT);
        if (t0 > t1) return false;
        float horiz = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float closing = slope * horiz + MathF.Max(0f, -d.Y) + 1e-4f;
        float reach = r * MathF.Sqrt(1f + slope * slope);
        float minStep = MathF.Max(1e-3f, MathF.Min(r, cs) * 0.25f);
        float tc = t0, prev = t0;
        for (int iter = 0; iter < 4096; iter++)
        {
            var c = o + d * tc;
            float step = minStep;
            if (Contains(c.X, c.Z))
            {
                float g = Gap(c, r, out n);
                if (g <= 0f)
                {
                    if (tc <= 0f)
                    {
                        if (!allowInside) return false;
                        t = 0f;
                        point = c - n * r;
                        return true;
                    }
                    float lo = prev, hi = tc;
                    for (int i = 0; i < 12; i++)
                    {
                        float mid = (lo + hi) * 0.5f;
                        if (Gap(o + d * mid, r, out _) <= 0f) hi = mid; else lo = mid;
                    }
                    t = hi;
                    var hc = o + d * hi;
                    Gap(hc, r, out n);
                    point = hc - n * r;
                    return true;
                }
                float vertical = c.Y - Sample(c.X, c.Z);
                step = MathF.Max(minStep, (vertical - reach) / closing);
            }
            if (tc >= t1) break;
            prev = tc;
            tc = MathF.Min(tc + step, t1);
        }
        return false;
    }
}
