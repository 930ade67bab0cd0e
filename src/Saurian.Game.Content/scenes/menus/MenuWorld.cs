/*
 * Assembles a complete 3D scene in code and returns the camera that views it. Build runs the steps
 * in a fixed order: sky settings, ground, props, creatures, then the camera rig. The ground comes
 * before everything that stands on it, because props, creatures and the orbit centre all sample
 * its height. Build also settles where the creatures stand and where the camera travels before
 * planting, and passes those spots to BuildProps as areas to leave empty. Only the scattering of
 * props draws on the seeded generator, so another seed moves the plants and rocks but leaves the
 * hills unchanged.
 */
namespace Saurian.Game.Content;

/// <summary>
/// The live backdrop behind the menu screens: a small valley with trees, rocks and grass, a long-neck
/// and a smaller grazer idling in it, under a warm late-afternoon sky, and a camera circling slowly.
/// Kept light: a few thousand triangles, so the interface on top stays smooth.
/// </summary>
internal static class MenuWorld
{
    const float Size = 120f;
    /// <summary>
    /// Cells along one side: 120 / 48 gives 2.5 units a cell. The height and colour grids need one
    /// sample more than this, 49 a side, since both edges of the last cell count.
    /// </summary>
    const int Cells = 48;

    public static Camera Build(Scene scene, int seed = 7)
    {
        var rng = new GameRandom(seed);
        Sky(scene);
        var terrain = BuildTerrain();
        // the camera sweeps round the meadow from the south-west; the long-neck grazes to the left of the
        // menu's buttons, the smaller beast to their right
        const float baseAngle = 200f, radius = 30f;
        // The camera stands at (sin, cos) of its angle times the radius, so the negated pair
        // points from it to the centre. At 200 degrees that is about (0.34, 0, 0.94), and right
        // becomes (0.94, 0, -0.34). Placing the creatures along these two axes keeps their left
        // and right positions on screen if baseAngle changes.
        var look = new Vector3(-MathF.Sin(baseAngle * Mathf.Deg2Rad), 0f, -MathF.Cos(baseAngle * Mathf.Deg2Rad));
        var right = new Vector3(look.Z, 0f, -look.X);
        var brach = -right * 15f + look * 14f;
        var para = right * 10f - look * 5f;
        // nothing grows right in front of the camera's sweep or where the creatures stand
        var keepClear = new List<(Vector3 at, float tree, float grass)> { (brach, 8f, 3f), (para, 5f, 2f) };
        // Nine spots from 180 to 220 degrees, 5 degrees apart, follow the camera's path at its own
        // radius. Trees stay 12 units away from each, rocks and grass 3.
        for (float a = baseAngle - 20f; a <= baseAngle + 20f; a += 5f)
        {
            float r = a * Mathf.Deg2Rad;
            keepClear.Add((new Vector3(MathF.Sin(r) * radius, 0f, MathF.Cos(r) * radius), 12f, 3f));
        }
        BuildProps(rng, terrain, keepClear);
        AddCreature(Species.Brach, terrain, brach, 160f, 0.1f);
        AddCreature(Species.Para, terrain, para, 250f, 0.6f);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 260f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<AudioListener>();
        var orbit = camGo.AddComponent<MenuCameraOrbit>();
        orbit.center = new Vector3(0f, terrain.SampleHeight(Vector3.Zero), 0f);
        orbit.radius = radius;
        orbit.height = 4.5f;
        orbit.lookHeight = 8.5f;
        orbit.angle = baseAngle;
        // Keep this below the 20 degrees cleared on either side of baseAngle, or the camera can
        // swing in among the trees.
        orbit.swing = 16f;
        orbit.period = 80f;
        // the backdrop cuts between five views of the meadow, all inside the cleared arc
        var anchor = new GameObject("Backdrop_Anchor");
        var places = new (float yaw, float up, float near)[] { (0f, 0f, 0f), (4f, 2f, -8f), (-4f, -1f, -4f), (2f, 4f, 3f), (-3f, 1f, -10f) };
        var placeObjs = new GameObject[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            var pl = new GameObject("Backdrop_Place_" + i);
            pl.transform.SetParent(anchor.transform, false);
            pl.transform.localPosition = new Vector3(0f, places[i].up, places[i].near);
            pl.transform.localRotation = Quat.Euler(0f, places[i].yaw, 0f);
            placeObjs[i] = pl;
        }
        var view = new GameObject("Backdrop_View");
        view.transform.SetParent(anchor.transform, false);
        orbit.anchor = view.transform;
        var switcher = anchor.AddComponent<SwitchCameraPlaces>();
        switcher.MyObj = view;
        switcher.Positions = placeObjs;
        switcher.Is_NeedLocalPosition = true;
        // Called by hand, so it must come after the orbit's fields and its anchor have been set.
        orbit.LateUpdate(); // placed before the first frame is drawn
        return cam;
    }

    /// <summary>The warm late-afternoon sky, fog and sun of the valley.</summary>
    internal static void Sky(Scene scene)
    {
        var rs = scene.renderSettings;
        rs.skyTopColor = Color.Hex("#3b6fb3");
        rs.skyHorizonColor = Color.Hex("#f1d2a6");
        rs.groundColor = Color.Hex("#4c5a3a");
        rs.ambientLight = new Color(0.46f, 0.45f, 0.5f);
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        rs.fogColor = Color.Hex("#e8cfa8");
        // Linear fog starts at 35 units and is complete at 150, well short of the camera's far
        // plane at 260, so nothing is seen being clipped.
        rs.fogStartDistance = 35f;
        rs.fogEndDistance = 150f;

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quat.Euler(28f, -120f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.color = new Color(1f, 0.9f, 0.74f);
        sun.intensity = 1.05f;
        rs.sun = sun;
    }

    // --- ground ---------------------------------------------------------------------------------

    static float Height(float x, float z)
    {
        // a bowl: flat meadow in the middle, hills round the rim
        float r = MathF.Sqrt(x * x + z * z);
        // The rim term is 0 up to 26 units from the centre and reaches 1 at 60. Squaring it makes
        // the slope start gently: at 43 units it is 0.5, which adds 0.25 * 16 = 4 units of height.
        // The clamp keeps the corners, about 85 units out, from climbing further.
        float rim = Mathf.Clamp01((r - 26f) / 34f);
        return rim * rim * 16f + WorldNoise.Value01(x / 18f, z / 18f, 3) * 2.2f + WorldNoise.Value01(x / 6f, z / 6f, 11) * 0.35f;
    }

    internal static Terrain BuildTerrain()
    {
        int res = Cells + 1;
        var data = new TerrainData(res, Size);
        float cs = data.cellSize;
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                data.heights[z * res + x] = Height(x * cs - Size / 2f, z * cs - Size / 2f);
        // Colours need a second pass because the normal at a sample depends on its neighbours, so
        // the heights must all be in place first.
        var colors = new Color[res * res];
        var meadow = Color.Hex("#6f8f3a");
        var lush = Color.Hex("#3f6a2a");
        var dry = Color.Hex("#a39a55");
        var dirt = Color.Hex("#7a6446");
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                float wx = x * cs - Size / 2f, wz = z * cs - Size / 2f;
                float h = data.heights[z * res + x];
                var n = data.NormalLocal(x * cs, z * cs);
                var c = Color.Lerp(lush, meadow, WorldNoise.Value01(wx / 9f, wz / 9f, 5));
                // Dry grass starts above height 6 and stops gaining at 15, with at most 80 percent
                // of its colour: height 10.5 gives 0.5 * 0.8 = 0.4.
                c = Color.Lerp(c, dry, Mathf.Clamp01((h - 6f) / 9f) * 0.8f);
                // Bare dirt depends on slope. It appears once the normal's Y falls below 0.88,
                // roughly 28 degrees, and covers fully near 0.71, about 45 degrees.
                c = Color.Lerp(c, dirt, Mathf.Clamp01((1f - n.Y - 0.12f) * 6f));
                float k = 0.93f + 0.12f * WorldNoise.Value01(wx / 2.5f, wz / 2.5f, 17);
                colors[z * res + x] = new Color(c.r * k, c.g * k, c.b * k, 1f);
            }
        data.colors = colors;
        data.MarkModified();
        var go = new GameObject("Terrain") { isStatic = true };
        // Grid coordinates run from 0 to Size, so the object is moved back by half to put the
        // middle of the meadow at the world origin. Height and the colour noise subtract the same
        // half; the two shifts must stay equal.
        go.transform.position = new Vector3(-Size / 2f, 0f, -Size / 2f);
        var t = go.AddComponent<Terrain>();
        t.terrainData = data;
        t.material = new Material(Color.white, "Ground");
        return t;
    }

    // --- props ----------------------------------------------------------------------------------

    static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    internal static void BuildProps(GameRandom rng, Terrain terrain, List<(Vector3 at, float tree, float grass)> keepClear)
    {
        var bark = Color.Hex("#5b4330");
        // The cones are lifted by 1.7 and 1.6 units from one to the next, less than their own
        // heights, so they overlap and no gap shows between the tiers.
        var pine = new MeshBuilder(Shading.Flat)
            .AddCylinder(0.25f, 2.4f, 6, bark, false)
            .AddCone(2.3f, 3.4f, 8, Color.Hex("#2e5a2f"), true, At(0, 1.6f, 0))
            .AddCone(1.8f, 3.0f, 8, Color.Hex("#356834"), true, At(0, 3.3f, 0))
            .AddCone(1.2f, 2.6f, 7, Color.Hex("#3d7538"), true, At(0, 4.9f, 0))
            .ToMesh("MenuPine");
        var broad = new MeshBuilder(Shading.Flat)
            .AddCylinder(0.32f, 3f, 6, bark, false)
            .AddEllipsoid(new Vector3(2.4f, 1.9f, 2.4f), Color.Hex("#4f7a2c"), 8, 5, At(0, 4.2f, 0))
            .AddEllipsoid(new Vector3(1.5f, 1.2f, 1.5f), Color.Hex("#5b8632"), 7, 4, At(1.3f, 3.6f, 0.5f))
            .ToMesh("MenuBroadleaf");
        var fern = new MeshBuilder(Shading.Flat)
            .AddCylinder(0.18f, 2.2f, 5, Color.Hex("#6b5638"), false)
            .AddCone(1.6f, 0.9f, 7, Color.Hex("#4c7d33"), false, At(0, 2.1f, 0))
            .ToMesh("MenuTreeFern");
        var rock = new MeshBuilder(Shading.Flat).AddEllipsoid(new Vector3(1.2f, 0.75f, 1f), Color.Hex("#8a847a"), 7, 4).ToMesh("MenuRock");
        // tufts of thin leaning blades, as in the hunting grounds; some in flower
        var grass = WorldProps.Grass(Color.Hex("#35541f"), Color.Hex("#8fb04a"), 0.5f, 0.6f, 10, false, default, 5);
        var flowers = WorldProps.Grass(Color.Hex("#3a5a22"), Color.Hex("#7fa040"), 0.5f, 0.55f, 10, true, Color.Hex("#f2d65a"), 6);
        var mat = new Material(Color.white, "Props");
        // Blades are thin sheets and would vanish from behind if only one side were drawn.
        var grassMat = new Material(Color.white, "Grass") { doubleSided = true };

        var root = new GameObject("Props") { isStatic = true };
        // Scatters up to count copies of one mesh in a ring between minR and maxR, all sharing
        // that mesh and material. The small flag selects the narrower grass distance of each
        // kept-clear spot instead of the tree distance.
        void Place(Mesh mesh, Material m, int count, float minR, float maxR, float minS, float maxS, bool small = false)
        {
            // Only a successful placement advances i, while every attempt advances tries. A
            // crowded ring therefore ends after 20 attempts per copy, with fewer placed, instead
            // of looping forever.
            for (int i = 0, tries = 0; i < count && tries < count * 20; tries++)
            {
                // Drawing the squared radius and taking its root spreads copies evenly over the
                // area; a plain radius would crowd the centre. For a ring from 2 to 34 the middle
                // draw is 580, a radius of about 24.
                float a = rng.Range(0f, MathF.Tau), r = MathF.Sqrt(rng.Range(minR * minR, maxR * maxR));
                var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                bool blocked = false;
                foreach (var k in keepClear)
                    if (Vector3.Distance(p, k.at) < (small ? k.grass : k.tree)) { blocked = true; break; }
                if (blocked) continue;
                i++;
                // Height is filled in only after the distance test, which compares points at Y 0
                // and so measures along the ground. Sinking by 0.1 hides the edge of the base on
                // sloping ground.
                p.Y = terrain.SampleHeight(p) - 0.1f;
                var go = new GameObject(mesh.name) { isStatic = true };
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = p;
                go.transform.localRotation = Quat.Euler(0f, rng.Range(0f, 360f), 0f);
                float s = rng.Range(minS, maxS);
                go.transform.localScale = new Vector3(s, s * rng.Range(0.9f, 1.15f), s);
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = mesh;
                mr.sharedMaterial = m;
            }
        }
        // The calls share one generator, so changing a count, a range or the order here also moves
        // everything placed by the later calls.
        Place(pine, mat, 34, 22f, 56f, 0.9f, 1.6f);
        Place(broad, mat, 18, 20f, 52f, 0.9f, 1.4f);
        Place(fern, mat, 10, 14f, 30f, 0.8f, 1.2f);
        Place(rock, mat, 14, 8f, 45f, 0.5f, 1.8f, small: true);
        Place(grass, grassMat, 70, 2f, 34f, 0.9f, 1.6f, small: true);
        Place(flowers, grassMat, 25, 2f, 30f, 0.9f, 1.4f, small: true);
    }

    // --- creatures ------------------------------------------------------------------------------

    static void AddCreature(int species, Terrain terrain, Vector3 at, float yaw, float phase)
    {
        var go = CreatureFactory.Build(species);
        at.Y = terrain.SampleHeight(at);
        go.transform.position = at;
        go.transform.rotation = Quat.Euler(0f, yaw, 0f);
        var clip = CreatureAnimations.Clips(species).ForValue(CreatureAnimations.Idle);
        // Without an idle clip the creature still stands in the meadow, just motionless.
        if (clip == null) return;
        var anim = go.AddComponent<Animation>();
        anim.wrapMode = WrapMode.Loop;
        anim.clip = clip;
        anim.AddClip(clip);
        anim.playAutomatically = true;
        var st = anim[clip.name];
        // The phase is a fraction of the clip's length, so 0.6 of a 5 second clip starts at 3
        // seconds. Different phases keep the creatures from moving in step.
        if (st != null) st.time = phase * clip.length;
    }
}
