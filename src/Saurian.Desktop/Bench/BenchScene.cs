/*
 * Builds a repeatable forest scene for timing the renderer and flies a camera through it. Register
 * hands Build to the runtime's scene list; Build makes the world first, because both the creatures
 * and the camera take their heights from its terrain. The creatures then animate themselves
 * through BenchCreature.Update, while the camera moves only when FlyCamera is called with a frame
 * number. Creature poses follow from the clock and camera poses from the frame number, with
 * nothing accumulated between frames.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Desktop.Bench;

/// <summary>
/// A hunt-sized scene for measuring the renderer: the forest world exactly as a hunt builds it
/// (terrain, water, trees, rocks, vegetation, sun and fog) with 20 creatures of 30 parts walking on it.
/// </summary>
public static class BenchScene
{
    public const string SceneName = "Bench";
    /// <summary>
    /// Fixed so that creatures get the same sizes, colours and walks on each run and timings can be
    /// compared.
    /// </summary>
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
        var world = WorldBuilder.Build(1, scene);
        var creatureMeshes = new CreatureMeshes();
        // One random sequence serves all creatures in turn, so an extra draw inside BuildCreature
        // changes every creature after it. The meshes are shared; the materials are not.
        for (int i = 0; i < 20; i++) BuildCreature(rng, world.Terrain, creatureMeshes, i);

        // FlyCamera finds the camera by this tag.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1000f;
        cam.clearFlags = CameraClearFlags.Skybox;
        // Starts at the beginning of the flight path, so the view is valid before the first
        // FlyCamera call.
        PlaceCamera(camGo.transform, world.Terrain, 0f);
    }

    // --- creatures ------------------------------------------------------------------------------

    sealed class CreatureMeshes
    {
        /// <summary>
        /// Shapes one unit across, so the size given to Part is directly the finished size of the
        /// part before the creature's own scale.
        /// </summary>
        public readonly Mesh sphere, cylinder, cone, box;
        public CreatureMeshes()
        {
            sphere = new MeshBuilder().AddSphere(0.5f, Color.white, 8, 5).ToMesh("Part-Sphere");
            // The shift of half a height centres the cylinder, and the cone below, on its origin,
            // so Part places and turns them about their middle as it does the sphere and box.
            cylinder = new MeshBuilder().AddCylinder(0.5f, 1f, 6, Color.white, true, Matrix4x4.CreateTranslation(0, -0.5f, 0)).ToMesh("Part-Cylinder");
            cone = new MeshBuilder().AddCone(0.5f, 1f, 6, Color.white, true, Matrix4x4.CreateTranslation(0, -0.5f, 0)).ToMesh("Part-Cone");
            box = new MeshBuilder(Shading.Flat).AddBox(Vector3.One, Color.white).ToMesh("Part-Box");
        }
    }

    static void BuildCreature(Random rng, Terrain terrain, CreatureMeshes meshes, int index)
    {
        // Steps of 137.5 degrees keep successive creatures from lining up in the same direction.
        float angle = index * 137.5f * Mathf.Deg2Rad;
        // The square root spreads them roughly evenly over the area instead of crowding the
        // middle: creature 0 stands about 57 units out, creature 19 about 198. The 20 must follow
        // the count in Build.
        float dist = 30f + 170f * MathF.Sqrt((index + 0.5f) / 20f);
        var home = new Vector3(MathF.Cos(angle) * dist, 0, MathF.Sin(angle) * dist);
        float scale = 0.8f + 0.8f * (float)rng.NextDouble();
        var skin = Color.Lerp(new Color(0.45f, 0.40f, 0.28f), new Color(0.32f, 0.42f, 0.25f), (float)rng.NextDouble());
        var belly = Color.Lerp(skin, new Color(0.85f, 0.80f, 0.65f), 0.5f);
        // Four new materials per creature, 80 in the scene, so parts share a material only within
        // one animal.
        var skinMat = new Material(skin, "Skin");
        var bellyMat = new Material(belly, "Belly");
        var darkMat = new Material(new Color(skin.r * 0.55f, skin.g * 0.55f, skin.b * 0.55f), "Dark");
        var eyeMat = new Material(new Color(0.1f, 0.08f, 0.02f), "Eye") { emission = new Color(0.45f, 0.32f, 0.05f) };

        var root = new GameObject($"Creature{index}");
        // Height 0 holds only until the first Update, which puts the creature on the terrain.
        root.transform.position = home;
        root.transform.localScale = new Vector3(scale);
        var c = root.AddComponent<BenchCreature>();
        c.terrain = terrain;
        c.home = home;
        c.radius = 6f + 10f * (float)rng.NextDouble();
        // 0.6 to 1.2 units a second along the circle; the sign decides which way round it walks.
        c.speed = (0.6f + 0.6f * (float)rng.NextDouble()) * (rng.Next(2) == 0 ? 1 : -1);
        c.phase = (float)rng.NextDouble() * MathF.Tau;

        // A joint is an empty, unscaled pivot. Animation turns joints only, and further joints
        // hang from joints.
        Transform Joint(Transform parent, string name, Vector3 pos)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = pos;
            return go.transform;
        }
        // A part is a drawn leaf with its own uneven scale. Nothing may be parented to it, or that
        // scale would stretch the child. The calls below make 30 parts per creature, 600 renderers
        // in all.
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

        // The hip height matches the legs: 2.1 less 0.2, 0.95, 0.8 and half the foot's 0.15 leaves
        // the sole 0.075 above the root.
        var hips = Joint(root.transform, "hips", new Vector3(0, 2.1f, 0));
        Part(hips, "body", meshes.sphere, skinMat, new Vector3(0, 0, 0.3f), new Vector3(1.5f, 1.5f, 2.9f));
        Part(hips, "belly", meshes.sphere, bellyMat, new Vector3(0, -0.3f, 0.5f), new Vector3(1.1f, 0.9f, 2.0f));
        for (int i = 0; i < 2; i++) Part(hips, "plate" + i, meshes.cone, darkMat, new Vector3(0, 0.75f, -0.1f + i * 0.6f), new Vector3(0.25f, 0.5f, 0.4f));

        var neck = Joint(hips, "neck0", new Vector3(0, 0.35f, 1.6f));
        // Only the lowest neck joint is animated; the upper neck and the head follow as its
        // children.
        c.neck = neck;
        var t = neck;
        for (int i = 0; i < 3; i++)
        {
            Part(t, "neckPart" + i, meshes.sphere, skinMat, new Vector3(0, 0.1f, 0.2f), new Vector3(0.7f - i * 0.08f, 0.75f - i * 0.08f, 0.8f), new Vector3(-18f, 0, 0));
            // The next segment hangs from this new joint. After three rounds t is "neck3", which
            // becomes the head.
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
            // Stored from base to tip, before t moves on. BenchCreature delays the sway by this
            // index, so the order shapes the wave.
            c.tail[i] = t;
            // Narrows from 1.0 at the base to 0.23 at the last segment.
            float w = 1.0f - i * 0.11f;
            Part(t, "tailPart" + i, meshes.sphere, skinMat, new Vector3(0, 0, -0.35f), new Vector3(w, w * 0.9f, 0.9f));
            t = Joint(t, "tail" + (i + 1), new Vector3(0, -0.02f, -0.6f));
        }

        c.legs = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -0.65f : 0.65f;
            var thigh = Joint(hips, s == 0 ? "legL" : "legR", new Vector3(x, -0.2f, 0.1f));
            // Left is 0 and right is 1, which Update uses to swing them in opposition. Shins and
            // feet follow their thigh; the arms are not stored and stay still against the hips.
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
        // Does nothing when the loaded scene lacks a main camera or a terrain.
        if (camGo == null || terrain == null) return;
        // Position along the loop from 0 up to but not including 1: frame 450 of 300 wraps to 0.5.
        // A total of zero or less holds the camera at the start.
        float t = totalFrames > 0 ? (float)(frame % totalFrames) / totalFrames : 0f;
        PlaceCamera(camGo.transform, terrain, t);
    }

    /// <summary>
    /// A point of the closed loop. The waves run a whole number of times per turn (3 and 5), so t =
    /// 1 meets t = 0 without a jump and values past 1 are valid.
    /// </summary>
    static Vector3 PathPoint(Terrain terrain, float t)
    {
        float a = t * MathF.Tau;
        // Swings between 75 and 165 units from the centre, so the path never crosses the middle,
        // where the inward direction in PlaceCamera would be undefined.
        float r = 120f + 45f * MathF.Sin(3f * a);
        var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        float ground = terrain.SampleHeight(p);
        // above the forest's crowns, dipping towards them
        p.Y = ground + 14f + 10f * (0.5f + 0.5f * MathF.Sin(5f * a + 1f));
        return p;
    }

    static void PlaceCamera(Transform cam, Terrain terrain, float t)
    {
        var p = PathPoint(terrain, t);
        // A point 1% further along the loop gives the direction of flight.
        var ahead = PathPoint(terrain, t + 0.01f);
        var dir = ahead - p;
        dir.Y = 0;
        // Normalizing a zero vector would give NaN, so a vanishing step falls back to a fixed
        // heading.
        if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitZ;
        dir = Vector3.Normalize(dir);
        // look a little inward and down so the view sweeps over the middle of the map
        var inward = Vector3.Normalize(-new Vector3(p.X, 0, p.Z));
        // Between 0.1 and 0.6, twice per loop, so the turn towards the centre also closes smoothly
        // at the end.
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
    /// <summary>
    /// The radius divides the angle and the sign of the speed sets the heading, so neither may be
    /// zero. BuildCreature gives a radius of 6 to 16.
    /// </summary>
    public float radius = 8f, speed = 1f, phase;
    /// <summary>
    /// Empty by default, so a creature without limbs still walks and the loops in Update do
    /// nothing.
    /// </summary>
    public Transform[] tail = Array.Empty<Transform>();
    public Transform[] legs = Array.Empty<Transform>();
    public Transform? neck;

    public override void Update()
    {
        // The phase shifts each creature's clock, so their strides do not fall together.
        float time = Time.time + phase;
        // Distance walked divided by radius is the angle in radians: at speed 1 and radius 8 a
        // full circle takes about 50 s.
        float a = time * speed / radius;
        var p = home + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
        if (terrain != null) p.Y = terrain.SampleHeight(p);
        // The tangent of the circle, turned round for a negative speed so that the creature faces
        // the way it walks.
        var fwd = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * MathF.Sign(speed);
        transform.SetPositionAndRotation(p, Quat.LookRotation(fwd));
        // One stride lasts about 2 s, whatever the walking speed.
        float step = time * 3.2f;
        // Each joint lags the one before it by half a radian, so the sway runs down the tail as a
        // wave. The 6 degrees add up from joint to joint.
        for (int i = 0; i < tail.Length; i++)
            tail[i].localRotation = Quat.Euler(2f, MathF.Sin(step * 0.5f - i * 0.5f) * 6f, 0f);
        // Half a cycle apart: one thigh swings 22 degrees forward while the other swings as far
        // back.
        for (int i = 0; i < legs.Length; i++)
            legs[i].localRotation = Quat.Euler(MathF.Sin(step + i * MathF.PI) * 22f, 0f, 0f);
        // Pitch stays between -15 and -5 degrees. The yaw runs at an unrelated rate, so the head
        // does not repeat the same motion with each stride.
        if (neck != null) neck.localRotation = Quat.Euler(MathF.Sin(step * 0.5f) * 5f - 10f, MathF.Sin(step * 0.23f) * 12f, 0f);
    }
}
