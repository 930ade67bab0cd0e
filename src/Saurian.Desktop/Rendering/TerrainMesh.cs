using System.Numerics;
using Saurian.Engine;

namespace Saurian.Desktop.Rendering;

/// <summary>
/// A terrain cut into square chunks, each with a few levels of detail sharing one vertex grid.
/// Every chunk hangs a skirt from its edges so neighbours at different detail leave no cracks.
/// </summary>
sealed class TerrainMesh : IDisposable
{
    // small chunks choose their detail closer to what they need: through a scope a 64 m chunk drew
    // its far side as finely as its near one
    public const int ChunkCells = 16;
    /// <summary>Grid steps of the detail levels, finest first.</summary>
    public static readonly int[] LodSteps = { 1, 2, 4, 8 };

    public sealed class Chunk
    {
        public Vector3 min, max; // terrain-local
        public int[] lodOffset = new int[LodSteps.Length], lodCount = new int[LodSteps.Length];
        /// <summary>Largest height difference between each level and the full grid, in world units.</summary>
        public float[] lodError = new float[LodSteps.Length];
        public GpuVertex[] vertices = Array.Empty<GpuVertex>();
        public ushort[] indices = Array.Empty<ushort>();
        public GpuMesh.Part gpu;
    }

    public readonly TerrainData data;
    public int version = int.MinValue;
    public int builtResolution;
    public Chunk[] chunks = Array.Empty<Chunk>();
    public int lastUsedFrame;

    public TerrainMesh(TerrainData data) { this.data = data; }

    /// <summary>Builds the chunk geometry on the CPU (no GL calls).</summary>
    public static Chunk[] Build(TerrainData d)
    {
        int res = d.resolution;
        if (res < 2 || d.heights == null || d.heights.Length < res * res) return Array.Empty<Chunk>();
        int cells = res - 1;
        int count = (cells + ChunkCells - 1) / ChunkCells;
        var list = new Chunk[count * count];
        for (int cz = 0; cz < count; cz++)
            for (int cx = 0; cx < count; cx++)
            {
                int x0 = cx * ChunkCells, z0 = cz * ChunkCells;
                list[cz * count + cx] = BuildChunk(d, x0, z0, Math.Min(ChunkCells, cells - x0), Math.Min(ChunkCells, cells - z0));
            }
        return list;
    }

    static Chunk BuildChunk(TerrainData d, int x0, int z0, int nx, int nz)
    {
        int res = d.resolution;
        float cs = d.cellSize;
        var colors = d.colors != null && d.colors.Length >= res * res ? d.colors : null;
        int gw = nx + 1, gh = nz + 1;
        int skirtBase = gw * gh;
        var v = new GpuVertex[skirtBase + 2 * gw + 2 * gh];
        float minH = float.MaxValue, maxH = float.MinValue;

        float H(int gx, int gz)
        {
            float h = d.heights[Math.Clamp(gz, 0, res - 1) * res + Math.Clamp(gx, 0, res - 1)];
            return float.IsFinite(h) ? h : 0f;
        }

        for (int j = 0; j < gh; j++)
            for (int i = 0; i < gw; i++)
            {
                int gx = x0 + i, gz = z0 + j;
                float h = H(gx, gz);
                minH = MathF.Min(minH, h); maxH = MathF.Max(maxH, h);
                var n = Vector3.Normalize(new Vector3(H(gx - 1, gz) - H(gx + 1, gz), 2f * cs, H(gx, gz - 1) - H(gx, gz + 1)));
                v[j * gw + i] = new GpuVertex
                {
                    position = new Vector3(gx * cs, h, gz * cs),
                    normal = n,
                    uv = new Vector2(gx / (float)(res - 1), gz / (float)(res - 1)),
                    color = colors != null ? GpuVertex.Pack(colors[gz * res + gx]) : 0xFFFFFFFFu,
                };
            }

        // skirt rows: bottom (j = 0), top (j = nz), left (i = 0), right (i = nx)
        float depth = 1.5f + 0.2f * (maxH - minH) + cs;
        int sBottom = skirtBase, sTop = sBottom + gw, sLeft = sTop + gw, sRight = sLeft + gh;
        for (int i = 0; i < gw; i++)
        {
            v[sBottom + i] = Drop(v[i], depth);
            v[sTop + i] = Drop(v[nz * gw + i], depth);
        }
        for (int j = 0; j < gh; j++)
        {
            v[sLeft + j] = Drop(v[j * gw], depth);
            v[sRight + j] = Drop(v[j * gw + nx], depth);
        }

        var chunk = new Chunk
        {
            vertices = v,
            min = new Vector3(x0 * cs, minH - depth, z0 * cs),
            max = new Vector3((x0 + nx) * cs, maxH, (z0 + nz) * cs),
        };
        var idx = new List<ushort>();
        for (int l = 0; l < LodSteps.Length; l++)
        {
            chunk.lodOffset[l] = idx.Count;
            var xs = Samples(nx, LodSteps[l]);
            var zs = Samples(nz, LodSteps[l]);
            for (int b = 0; b + 1 < zs.Length; b++)
                for (int a = 0; a + 1 < xs.Length; a++)
                {
                    int p00 = zs[b] * gw + xs[a], p10 = zs[b] * gw + xs[a + 1];
                    int p01 = zs[b + 1] * gw + xs[a], p11 = zs[b + 1] * gw + xs[a + 1];
                    Tri(idx, v, p00, p10, p11, Vector3.UnitY);
                    Tri(idx, v, p00, p11, p01, Vector3.UnitY);
                }
            for (int a = 0; a + 1 < xs.Length; a++)
            {
                Quad(idx, v, xs[a], xs[a + 1], sBottom + xs[a + 1], sBottom + xs[a], -Vector3.UnitZ);
                Quad(idx, v, nz * gw + xs[a], nz * gw + xs[a + 1], sTop + xs[a + 1], sTop + xs[a], Vector3.UnitZ);
            }
            for (int b = 0; b + 1 < zs.Length; b++)
            {
                Quad(idx, v, zs[b] * gw, zs[b + 1] * gw, sLeft + zs[b + 1], sLeft + zs[b], -Vector3.UnitX);
                Quad(idx, v, zs[b] * gw + nx, zs[b + 1] * gw + nx, sRight + zs[b + 1], sRight + zs[b], Vector3.UnitX);
            }
            chunk.lodCount[l] = idx.Count - chunk.lodOffset[l];
            chunk.lodError[l] = l == 0 ? 0f : MathF.Max(chunk.lodError[l - 1], LodError(v, gw, xs, zs));
        }
        chunk.indices = idx.ToArray();
        // the skirt must reach below the worst gap a coarser neighbour can leave
        float skirt = chunk.lodError[^1] + 0.5f * cs + 0.5f;
        for (int k = skirtBase; k < v.Length; k++) v[k].position.Y += depth - skirt;
        chunk.min.Y = minH - skirt;
        return chunk;
    }

    /// <summary>How far the full grid's heights stray from a coarse level's triangles.</summary>
    static float LodError(GpuVertex[] v, int gw, int[] xs, int[] zs)
    {
        float err = 0f;
        for (int b = 0; b + 1 < zs.Length; b++)
            for (int a = 0; a + 1 < xs.Length; a++)
            {
                int x0 = xs[a], x1 = xs[a + 1], z0 = zs[b], z1 = zs[b + 1];
                float h00 = v[z0 * gw + x0].position.Y, h10 = v[z0 * gw + x1].position.Y;
                float h01 = v[z1 * gw + x0].position.Y, h11 = v[z1 * gw + x1].position.Y;
                for (int j = z0; j <= z1; j++)
                    for (int i = x0; i <= x1; i++)
                    {
                        float u = (i - x0) / (float)(x1 - x0), w = (j - z0) / (float)(z1 - z0);
                        // the cell is split along its (x0, z0)–(x1, z1) diagonal
                        float h = u >= w ? h00 + (h10 - h00) * u + (h11 - h10) * w
                                         : h00 + (h11 - h01) * u + (h01 - h00) * w;
                        err = MathF.Max(err, MathF.Abs(v[j * gw + i].position.Y - h));
                    }
            }
        return err;
    }

    static GpuVertex Drop(GpuVertex g, float depth) { g.position.Y -= depth; return g; }

    /// <summary>Grid positions 0, step, 2·step, … always ending on n.</summary>
    public static int[] Samples(int n, int step)
    {
        var s = new List<int>();
        for (int i = 0; i < n; i += step) s.Add(i);
        s.Add(n);
        return s.ToArray();
    }

    /// <summary>Adds a triangle wound counter-clockwise as seen from the side <paramref name="front"/> points to.</summary>
    static void Tri(List<ushort> idx, GpuVertex[] v, int a, int b, int c, Vector3 front)
    {
        // counter-clockwise seen from the front means this cross product points away from it
        var cr = Vector3.Cross(v[b].position - v[a].position, v[c].position - v[a].position);
        if (Vector3.Dot(cr, front) > 0) (b, c) = (c, b);
        idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
    }

    static void Quad(List<ushort> idx, GpuVertex[] v, int a, int b, int c, int d, Vector3 front)
    {
        Tri(idx, v, a, b, c, front);
        Tri(idx, v, a, c, d, front);
    }

    public void Dispose()
    {
        foreach (var c in chunks) GpuMesh.ReleasePart(c.gpu);
        chunks = Array.Empty<Chunk>();
    }
}
