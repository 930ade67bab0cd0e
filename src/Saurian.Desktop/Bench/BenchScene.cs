using System.Numerics;
using Saurian.Engine;

namespace Saurian.Desktop.Bench;

/// <summary>
/// A hunt-sized scene for measuring the renderer: a 512 m hilly terrain with vertex colours, 600
/// props (three kinds of tree, two of rock, grass clumps), 20 creatures of 30 parts, sun and fog.
/// </summary>
public static class BenchScene
{
    public const string SceneName = "Bench";
    const int Cells = 256;
    const float Size = 512f;
    const int Seed = 20240611;

    /// <summary>Registers the bench and the renderer's feature check scene.</summary>
    public static void Register(Runtime rt)
    {
        rt.scenes.Register(SceneName, Build);
        RenderCheckScene.Register(rt);
    }

    static void Build(Scene scene)
    {
        var rng = new Random(Seed);
        var rs = scene.renderSettings;
        rs.skyTopColor = new Color(0.30f, 0.52f, 0.85f);
        rs.skyHorizonColor = new Color(0.76f, 0.84f, 0.90f);
        rs.groundColor = new Color(0.40f, 0.42f, 0.36f);
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        rs.fogColor = rs.skyHorizonColor;
        rs.fogStartDistance = 50f;
        rs.fogEndDistance = 360f;
        rs.ambientLight = new Color(0.40f, 0.44f, 0.52f);

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quat.Euler(34f, -35f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.color = new Color(1f, 0.95f, 0.84f);
        sun.intensity = 0.95f;
        rs.sun = sun;

        var terrain = BuildTerrain(rng);
        BuildProps(rng, terrain);
        var creatureMeshes = new CreatureMeshes();
        for (int i = 0; i < 20; i++) BuildCreature(rng, terrain, creatureMeshes, i);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1000f;
        cam.clearFlags = CameraClearFlags.Skybox;
        PlaceCamera(camGo.transform, terrain, 0f);
    }

    // --- terrain --------------------------------------------------------------------------------

    static Terrain BuildTerrain(Random rng)
    {
        int res = Cells + 1;
        var data = new TerrainData(res, Size);
        float cs = data.cellSize;
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                data.heights[z * res + x] = Height(x * cs, z * cs);
        var colors = new Color[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                float wx = x * cs, wz = z * cs;
                float h = data.heights[z * res + x];
                var nrm = data.NormalLocal(wx, wz);
                float patch = Noise.Fbm(wx / 23f, wz / 23f, 3, 91);
                float macro = Noise.Fbm(wx / 90f, wz / 90f, 2, 57);
                float fine = Noise.Value(wx / 4.3f, wz / 4.3f, 17);
                var lush = new Color(0.22f, 0.40f, 0.13f);
                var meadow = new Color(0.42f, 0.56f, 0.20f);
                var dry = new Color(0.60f, 0.57f, 0.32f);
                var dirt = new Color(0.45f, 0.38f, 0.27f);
                var rock = new Color(0.50f, 0.48f, 0.44f);
                var c = Color.Lerp(lush, meadow, Mathf.Clamp01((patch - 0.5f) * 2.6f + 0.5f));
                c = Color.Lerp(c, dry, Mathf.Clamp01(MathF.Max((h - 24f) / 14f, (macro - 0.55f) * 3f)) * 0.85f);
                float slope = 1f - nrm.Y;
                c = Color.Lerp(c, dirt, Mathf.Clamp01((slope - 0.06f) * 9f));
                c = Color.Lerp(c, rock, Mathf.Clamp01((slope - 0.2f) * 6f));
                float k = 0.92f + 0.16f * fine;
                colors[z * res + x] = new Color(c.r * k, c.g * k, c.b * k, 1f);
            }
        data.colors = colors;
        data.MarkModified();

        var go = new GameObject("Terrain") { isStatic = true };
        go.transform.position = new Vector3(-Size / 2f, 0f, -Size / 2f);
        var t = go.AddComponent<Terrain>();
        t.terrainData = data;
        t.material = new Material(Color.white, "Ground");
        return t;
    }

    /// <summary>Rolling hills rising towards the edges, so the open middle is good hunting ground.</summary>
    static float Height(float x, float z)
    {
        float cx = x - Size / 2f, cz = z - Size / 2f;
        float rim = Mathf.Clamp01((MathF.Sqrt(cx * cx + cz * cz) - 140f) / 140f);
        float hills = Noise.Fbm(x / 150f, z / 150f, 4, 7) * 30f;
        float bumps = Noise.Fbm(x / 40f, z / 40f, 3, 13) * 5f;
        return 4f + hills + bumps + rim * rim * 26f;
    }

    // --- props ----------------------------------------------------------------------------------

    static void BuildProps(Random rng, Terrain terrain)
    {
        var bark = new Color(0.36f, 0.26f, 0.17f);
        var kinds = new List<(Mesh mesh, Material mat, int count, float minScale, float maxScale, string name)>();

        var shared = new Material(Color.white, "Props");
        var grassMat = new Material(Color.white, "Grass") { doubleSided = true };

        var pine = new LowPoly();
        pine.Cylinder(Vector3.Zero, 0.28f, 0.16f, 3.2f, 6, bark, bark * 0.9f, capTop: false);
        var prng = new Random(3);
        pine.FlatCone(new Vector3(0, 1.8f, 0), 2.4f, 3.4f, 8, new Color(0.16f, 0.33f, 0.18f), new Color(0.10f, 0.2f, 0.1f), prng, 0.25f);
        pine.FlatCone(new Vector3(0, 3.6f, 0), 1.9f, 3.0f, 8, new Color(0.18f, 0.37f, 0.19f), new Color(0.10f, 0.2f, 0.1f), prng, 0.25f);
        pine.FlatCone(new Vector3(0, 5.3f, 0), 1.3f, 2.6f, 7, new Color(0.21f, 0.41f, 0.21f), new Color(0.10f, 0.2f, 0.1f), prng, 0.25f);
        kinds.Add((pine.ToMesh("Pine"), shared, 90, 0.8f, 1.5f, "Pine"));

        var oak = new LowPoly();
        var orng = new Random(5);
        oak.Cylinder(Vector3.Zero, 0.38f, 0.24f, 3.0f, 6, bark, bark, capTop: false);
        oak.Sphere(new Vector3(0, 4.4f, 0), new Vector3(2.6f, 2.0f, 2.6f), 7, 5, new Color(0.30f, 0.47f, 0.17f), true, orng, 0.22f, new Color(0.18f, 0.30f, 0.11f));
        oak.Sphere(new Vector3(1.3f, 3.8f, 0.6f), new Vector3(1.6f, 1.3f, 1.6f), 6, 4, new Color(0.33f, 0.50f, 0.19f), true, orng, 0.2f, new Color(0.18f, 0.30f, 0.11f));
        oak.Sphere(new Vector3(-1.1f, 4.0f, -0.8f), new Vector3(1.5f, 1.2f, 1.5f), 6, 4, new Color(0.28f, 0.45f, 0.16f), true, orng, 0.2f, new Color(0.18f, 0.30f, 0.11f));
        kinds.Add((oak.ToMesh("Oak"), shared, 70, 0.8f, 1.3f, "Oak"));

        var birch = new LowPoly();
        var brng = new Random(11);
        birch.Cylinder(Vector3.Zero, 0.2f, 0.12f, 5.0f, 5, new Color(0.82f, 0.80f, 0.74f), new Color(0.7f, 0.68f, 0.62f), capTop: false);
        birch.Sphere(new Vector3(0, 6.2f, 0), new Vector3(1.5f, 2.6f, 1.5f), 6, 5, new Color(0.46f, 0.58f, 0.22f), true, brng, 0.25f, new Color(0.28f, 0.38f, 0.13f));
        kinds.Add((birch.ToMesh("Birch"), shared, 40, 0.8f, 1.3f, "Birch"));

        for (int r = 0; r < 2; r++)
        {
            var rock = new LowPoly();
            var rrng = new Random(21 + r);
            rock.Sphere(new Vector3(0, 0.35f, 0), r == 0 ? new Vector3(1.2f, 0.8f, 1.0f) : new Vector3(0.8f, 1.1f, 0.9f), 7, 5,
                r == 0 ? new Color(0.52f, 0.50f, 0.47f) : new Color(0.47f, 0.44f, 0.40f), true, rrng, 0.45f, new Color(0.33f, 0.31f, 0.29f));
            kinds.Add((rock.ToMesh(r == 0 ? "Boulder" : "Stone"), shared, 50, 0.5f, 2.2f, r == 0 ? "Boulder" : "Stone"));
        }

        for (int g = 0; g < 2; g++)
        {
            var grass = new LowPoly();
            var grng = new Random(31 + g);
            int blades = 9;
            for (int i = 0; i < blades; i++)
            {
                float a = (float)grng.NextDouble() * MathF.Tau, d = (float)grng.NextDouble() * 0.35f;
                var root = new Vector3(MathF.Cos(a) * d, -0.05f, MathF.Sin(a) * d);
                var lean = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (0.15f + 0.25f * (float)grng.NextDouble());
                var tip = g == 0 ? new Color(0.55f, 0.68f, 0.25f) : new Color(0.68f, 0.66f, 0.34f);
                grass.Blade(root, 0.12f, 0.55f + 0.4f * (float)grng.NextDouble(), lean, new Color(0.2f, 0.33f, 0.1f), tip);
            }
            kinds.Add((grass.ToMesh(g == 0 ? "Grass" : "DryGrass"), grassMat, 150, 0.8f, 1.6f, g == 0 ? "Grass" : "DryGrass"));
        }

        var props = new GameObject("Props") { isStatic = true };
        foreach (var k in kinds)
            for (int i = 0; i < k.count; i++)
            {
                Vector3 p;
                int tries = 0;
                do
                {
                    p = new Vector3(((float)rng.NextDouble() - 0.5f) * (Size - 40f), 0, ((float)rng.NextDouble() - 0.5f) * (Size - 40f));
                } while (++tries < 20 && k.name.Contains("Grass") && p.Length() > 230f);
                p.Y = terrain.SampleHeight(p);
                var go = new GameObject(k.name) { isStatic = true };
                go.transform.SetParent(props.transform, false);
                go.transform.localPosition = p;
                go.transform.localRotation = Quat.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
                float s = k.minScale + (k.maxScale - k.minScale) * (float)rng.NextDouble();
                go.transform.localScale = new Vector3(s, s * (0.9f + 0.2f * (float)rng.NextDouble()), s);
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = k.mesh;
                mr.sharedMaterial = k.mat;
            }
    }

    // --- creatures ------------------------------------------------------------------------------

    sealed class CreatureMeshes
    {
        public readonly Mesh sphere, cylinder, cone, box;
        public CreatureMeshes()
        {
            var s = new LowPoly(); s.Sphere(Vector3.Zero, new Vector3(0.5f), 8, 5, Color.white); sphere = s.ToMesh("Part-Sphere");
            var c = new LowPoly(); c.Cylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 6, Color.white, Color.white, true, true); cylinder = c.ToMesh("Part-Cylinder");
            var k = new LowPoly(); k.Cylinder(new Vector3(0, -0.5f, 0), 0.5f, 0f, 1f, 6, Color.white, Color.white, true, false); cone = k.ToMesh("Part-Cone");
            var b = new LowPoly(); b.Box(Vector3.Zero, Vector3.One, Color.white); box = b.ToMesh("Part-Box");
        }
    }

    static void BuildCreature(Random rng, Terrain terrain, CreatureMeshes meshes, int index)
    {
        float angle = index * 137.5f * Mathf.Deg2Rad;
        float dist = 30f + 170f * MathF.Sqrt((index + 0.5f) / 20f);
        var home = new Vector3(MathF.Cos(angle) * dist, 0, MathF.Sin(angle) * dist);
        float scale = 0.8f + 0.8f * (float)rng.NextDouble();
        var skin = Color.Lerp(new Color(0.45f, 0.40f, 0.28f), new Color(0.32f, 0.42f, 0.25f), (float)rng.NextDouble());
        var belly = Color.Lerp(skin, new Color(0.85f, 0.80f, 0.65f), 0.5f);
        var skinMat = new Material(skin, "Skin");
        var bellyMat = new Material(belly, "Belly");
        var darkMat = new Material(new Color(skin.r * 0.55f, skin.g * 0.55f, skin.b * 0.55f), "Dark");
        var eyeMat = new Material(new Color(0.1f, 0.08f, 0.02f), "Eye") { emission = new Color(0.45f, 0.32f, 0.05f) };

        var root = new GameObject($"Creature{index}");
        root.transform.position = home;
        root.transform.localScale = new Vector3(scale);
        var c = root.AddComponent<BenchCreature>();
        c.terrain = terrain;
        c.home = home;
        c.radius = 6f + 10f * (float)rng.NextDouble();
        c.speed = (0.6f + 0.6f * (float)rng.NextDouble()) * (rng.Next(2) == 0 ? 1 : -1);
        c.phase = (float)rng.NextDouble() * MathF.Tau;

        Transform Joint(Transform parent, string name, Vector3 pos)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = pos;
            return go.transform;
        }
        void Part(Transform parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3 size, Vector3 euler = default)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = pos;
            go.transform.localRotation = Quat.Euler(euler);
            go.transform.localScale = size;
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            mr.sharedMaterial = mat;
        }

        var hips = Joint(root.transform, "hips", new Vector3(0, 2.1f, 0));
        Part(hips, "body", meshes.sphere, skinMat, new Vector3(0, 0, 0.3f), new Vector3(1.5f, 1.5f, 2.9f));
        Part(hips, "belly", meshes.sphere, bellyMat, new Vector3(0, -0.3f, 0.5f), new Vector3(1.1f, 0.9f, 2.0f));
        for (int i = 0; i < 2; i++) Part(hips, "plate" + i, meshes.cone, darkMat, new Vector3(0, 0.75f, -0.1f + i * 0.6f), new Vector3(0.25f, 0.5f, 0.4f));

        var neck = Joint(hips, "neck0", new Vector3(0, 0.35f, 1.6f));
        c.neck = neck;
        var t = neck;
        for (int i = 0; i < 3; i++)
        {
            Part(t, "neckPart" + i, meshes.sphere, skinMat, new Vector3(0, 0.1f, 0.2f), new Vector3(0.7f - i * 0.08f, 0.75f - i * 0.08f, 0.8f), new Vector3(-18f, 0, 0));
            t = Joint(t, "neck" + (i + 1), new Vector3(0, 0.16f, 0.4f));
        }
        var head = t;
        Part(head, "head", meshes.sphere, skinMat, new Vector3(0, 0.15f, 0.2f), new Vector3(0.75f, 0.7f, 1.0f));
        Part(head, "snout", meshes.box, skinMat, new Vector3(0, 0.1f, 0.75f), new Vector3(0.45f, 0.35f, 0.7f));
        Part(head, "jaw", meshes.box, bellyMat, new Vector3(0, -0.12f, 0.6f), new Vector3(0.4f, 0.15f, 0.75f), new Vector3(8f, 0, 0));
        Part(head, "eyeL", meshes.sphere, eyeMat, new Vector3(-0.3f, 0.3f, 0.45f), new Vector3(0.14f));
        Part(head, "eyeR", meshes.sphere, eyeMat, new Vector3(0.3f, 0.3f, 0.45f), new Vector3(0.14f));

        t = Joint(hips, "tail0", new Vector3(0, 0.1f, -1.0f));
        c.tail = new Transform[8];
        for (int i = 0; i < 8; i++)
        {
            c.tail[i] = t;
            float w = 1.0f - i * 0.11f;
            Part(t, "tailPart" + i, meshes.sphere, skinMat, new Vector3(0, 0, -0.35f), new Vector3(w, w * 0.9f, 0.9f));
            t = Joint(t, "tail" + (i + 1), new Vector3(0, -0.02f, -0.6f));
        }

        c.legs = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -0.65f : 0.65f;
            var thigh = Joint(hips, s == 0 ? "legL" : "legR", new Vector3(x, -0.2f, 0.1f));
            c.legs[s] = thigh;
            Part(thigh, "thigh", meshes.sphere, skinMat, new Vector3(0, -0.45f, 0.1f), new Vector3(0.55f, 1.1f, 0.75f));
            var shin = Joint(thigh, "shin", new Vector3(0, -0.95f, 0.1f));
            Part(shin, "shinPart", meshes.cylinder, skinMat, new Vector3(0, -0.35f, -0.1f), new Vector3(0.28f, 0.8f, 0.28f), new Vector3(-15f, 0, 0));
            Part(shin, "foot", meshes.box, darkMat, new Vector3(0, -0.8f, 0.15f), new Vector3(0.35f, 0.15f, 0.6f));
            var arm = Joint(hips, s == 0 ? "armL" : "armR", new Vector3(x * 0.7f, -0.1f, 1.4f));
            Part(arm, "upperArm", meshes.cylinder, skinMat, new Vector3(0, -0.25f, 0.05f), new Vector3(0.18f, 0.5f, 0.18f), new Vector3(20f, 0, 0));
            Part(arm, "foreArm", meshes.cylinder, skinMat, new Vector3(0, -0.55f, 0.2f), new Vector3(0.14f, 0.4f, 0.14f), new Vector3(-30f, 0, 0));
        }
    }

    // --- camera path ----------------------------------------------------------------------------

    /// <summary>Moves the main camera along the bench's fixed flight path (a low loop over the hunting ground).</summary>
    public static void FlyCamera(Runtime rt, int frame, int totalFrames)
    {
        var camGo = rt.FindWithTag("MainCamera");
        var terrain = rt.FindObjectOfType<Terrain>();
        if (camGo == null || terrain == null) return;
        float t = totalFrames > 0 ? (float)(frame % totalFrames) / totalFrames : 0f;
        PlaceCamera(camGo.transform, terrain, t);
    }

    static Vector3 PathPoint(Terrain terrain, float t)
    {
        float a = t * MathF.Tau;
        float r = 120f + 45f * MathF.Sin(3f * a);
        var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        float ground = terrain.SampleHeight(p);
        p.Y = ground + 4f + 9f * (0.5f + 0.5f * MathF.Sin(5f * a + 1f));
        return p;
    }

    static void PlaceCamera(Transform cam, Terrain terrain, float t)
    {
        var p = PathPoint(terrain, t);
        var ahead = PathPoint(terrain, t + 0.01f);
        var dir = ahead - p;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitZ;
        dir = Vector3.Normalize(dir);
        // look a little inward and down so the view sweeps over the middle of the map
        var inward = Vector3.Normalize(-new Vector3(p.X, 0, p.Z));
        float sway = 0.35f + 0.25f * MathF.Sin(t * MathF.Tau * 2f);
        var look = Vector3.Normalize(dir + inward * sway + new Vector3(0, -0.12f, 0));
        cam.position = p;
        cam.rotation = Quat.LookRotation(look);
    }
}

/// <summary>Walks a bench creature around a circle and sways its tail, neck and legs, as a hunt's animals would move.</summary>
public sealed class BenchCreature : Behaviour
{
    public Terrain? terrain;
    public Vector3 home;
    public float radius = 8f, speed = 1f, phase;
    public Transform[] tail = Array.Empty<Transform>();
    public Transform[] legs = Array.Empty<Transform>();
    public Transform? neck;

    public override void Update()
    {
        float time = Time.time + phase;
        float a = time * speed / radius;
        var p = home + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
        if (terrain != null) p.Y = terrain.SampleHeight(p);
        var fwd = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * MathF.Sign(speed);
        transform.SetPositionAndRotation(p, Quat.LookRotation(fwd));
        float step = time * 3.2f;
        for (int i = 0; i < tail.Length; i++)
            tail[i].localRotation = Quat.Euler(2f, MathF.Sin(step * 0.5f - i * 0.5f) * 6f, 0f);
        for (int i = 0; i < legs.Length; i++)
            legs[i].localRotation = Quat.Euler(MathF.Sin(step + i * MathF.PI) * 22f, 0f, 0f);
        if (neck != null) neck.localRotation = Quat.Euler(MathF.Sin(step * 0.5f) * 5f - 10f, MathF.Sin(step * 0.23f) * 12f, 0f);
    }
}

/// <summary>Smooth value noise for the bench terrain.</summary>
static class Noise
{
    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    public static float Value(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx); fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, fx), Mathf.LerpUnclamped(c, d, fx), fy);
    }

    public static float Fbm(float x, float y, int octaves, int seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + o * 31) * amp;
            norm += amp;
            amp *= 0.5f; x *= 2.03f; y *= 2.03f;
        }
        return sum / norm;
    }
}
