/*
 * Builds the scenes that the physics tests share: a runtime, single colliders on their own
 * objects, and a terrain. Box and Sphere go through Make, which places the object, adds the
 * collider and then applies the shape. Call NewRuntime first, as the builders take no runtime.
 */
using System.Numerics;

namespace Saurian.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
static class P
{
    public static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false });

    public static T Make<T>(string name, Vector3 pos, Action<T>? setup = null, int layer = 0) where T : Collider, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var c = go.AddComponent<T>();
        // Runs once the collider is attached and placed, so the engine must notice shape changes
        // made after adding.
        setup?.Invoke(c);
        return c;
    }

    public static BoxCollider Box(string name, Vector3 pos, Vector3 size, int layer = 0)
        => Make<BoxCollider>(name, pos, b => b.size = size, layer);

    public static SphereCollider Sphere(string name, Vector3 pos, float radius, int layer = 0)
        => Make<SphereCollider>(name, pos, s => s.radius = radius, layer);

    /// <summary>A terrain of the given size whose heights come from a function of local (x, z).</summary>
    public static TerrainCollider Terrain(Vector3 corner, int resolution, float size, Func<float, float, float> height)
    {
        var data = new TerrainData(resolution, size);
        float cs = data.cellSize;
        // Heights are stored row by row along z: with a resolution of 65, x = 2 and z = 1 land at
        // index 67.
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                data.heights[z * resolution + x] = height(x * cs, z * cs);
        var go = new GameObject("Terrain");
        go.transform.position = corner;
        var t = go.AddComponent<Terrain>();
        t.terrainData = data;
        return go.AddComponent<TerrainCollider>();
    }

    /// <summary>
    /// A NaN position fails too, since its distance never compares as within the tolerance.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
