using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>
/// Coarser copies of a species' meshes for its far levels of detail, made by clustering vertices on a
/// grid (sized from the body) and dropping the faces that collapse. Faces keep their colours, so the
/// skin pattern survives; shared by every creature of the species.
/// </summary>
public static class CreatureLodMeshes
{
    /// <summary>Grid cell per level beyond the first, as a fraction of the hip height.</summary>
    static readonly float[] Cells = { 0.07f, 0.16f };

    static readonly Dictionary<int, Mesh[][]> cache = new();
    static readonly object gate = new();

    /// <summary>levels[level][part] for the parts of the species' blueprint, level 0 being the full meshes.</summary>
    public static Mesh[][] Levels(int speciesIndex)
    {
        var bp = CreatureFactory.Blueprint(speciesIndex);
        lock (gate)
        {
            if (cache.TryGetValue(bp.species.index, out var l)) return l;
            var levels = new Mesh[Cells.Length + 1][];
            levels[0] = bp.parts.Select(p => p.mesh).ToArray();
            for (int k = 0; k < Cells.Length; k++)
            {
                float cell = Cells[k] * bp.species.hipHeight;
                levels[k + 1] = bp.parts.Select(p => Simplify(p.mesh, cell)).ToArray();
            }
            cache[bp.species.index] = levels;
            return levels;
        }
    }

    /// <summary>The mesh with every vertex moved to the middle of its grid cell's vertices; collapsed and repeated faces go.</summary>
    public static Mesh Simplify(Mesh m, float cell)
    {
        if (cell <= 0f || m.triangleCount == 0) return m;
        var key = new (int, int, int)[m.vertexCount];
        var sum = new Dictionary<(int, int, int), (Vector3 p, int n)>();
        for (int i = 0; i < m.vertexCount; i++)
        {
            var v = m.vertices[i];
            var k = ((int)MathF.Floor(v.X / cell), (int)MathF.Floor(v.Y / cell), (int)MathF.Floor(v.Z / cell));
            key[i] = k;
            sum[k] = sum.TryGetValue(k, out var s) ? (s.p + v, s.n + 1) : (v, 1);
        }
        var verts = new List<Vector3>();
        var colors = new List<Color>();
        var tris = new List<int>();
        var seen = new HashSet<((int, int, int), (int, int, int), (int, int, int))>();
        var t = m.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = key[t[i]]; var b = key[t[i + 1]]; var c = key[t[i + 2]];
            if (a == b || b == c || a == c) continue;
            if (!seen.Add(Sorted(a, b, c))) continue;
            var col = m.colors != null && m.colors.Length == m.vertexCount ? m.colors[t[i]] : Color.white;
            foreach (var k in new[] { a, b, c })
            {
                var (p, n) = sum[k];
                tris.Add(verts.Count);
                verts.Add(p / n);
                colors.Add(col);
            }
        }
        // a part too small to keep a face keeps its full mesh rather than vanishing
        if (tris.Count == 0) return m;
        var r = new Mesh { name = m.name + "_lod", vertices = verts.ToArray(), colors = colors.ToArray(), triangles = tris.ToArray() };
        r.RecalculateNormals();
        r.RecalculateBounds();
        return r;
    }

    static ((int, int, int), (int, int, int), (int, int, int)) Sorted((int, int, int) a, (int, int, int) b, (int, int, int) c)
    {
        var arr = new[] { a, b, c };
        Array.Sort(arr);
        return (arr[0], arr[1], arr[2]);
    }
}
