/*
 * Builds a test scene entirely in code and registers it with the runtime under a fixed name. Build
 * sets up fog and sun, then terrain, sample objects, particles and texts, and last the three
 * cameras; Shape and Text each make an object together with its component. A layer ties the
 * cameras together: the rifle sits on one that the weapon camera alone draws, and camera depth
 * orders the views. GreyAfterDelay checks the clock in Update and enables the filter that Build
 * leaves off.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Desktop.Bench;

/// <summary>
/// A small scene that shows every renderer feature at once, for eyeballing a screenshot: textures,
/// transparency, emission, unlit and double-sided materials, world texts, a weapon camera drawn over the view,
/// an overhead map camera in a corner, and the grey filter switching on after two seconds.
/// </summary>
public static class RenderCheckScene
{
    public const string SceneName = "RenderCheck";
    /// <summary>
    /// A layer number, used as a bit in the culling masks: 1 &lt;&lt; 8 selects this layer alone
    /// and ~(1 &lt;&lt; 8) everything but it.
    /// </summary>
    const int WeaponLayer = 8;

    public static void Register(Runtime rt) => rt.scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        var rs = scene.renderSettings;
        rs.fog = true;
        rs.fogMode = FogMode.Exponential;
        rs.fogDensity = 0.012f;
        // Fog takes the colour of the sky's horizon, so distant ground fades into the sky without
        // a visible edge.
        rs.fogColor = rs.skyHorizonColor;

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quat.Euler(40f, 30f, 0f);
        rs.sun = sunGo.AddComponent<Light>();

        // ground: a terrain with a gentle bowl, tinted by height
        int res = 65;
        // The odd sample count puts sample 32 exactly in the middle of 0..64, where the bowl has
        // its lowest point.
        var data = new TerrainData(res, 128f);
        var cols = new Color[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                float dx = x - 32, dz = z - 32;
                // Height grows with the squared distance from the middle: 0 there, 4.096 halfway
                // along an edge and 8.192 at a corner. Divided by 8 the corner comes out at 1.024,
                // hence the clamp on the tint.
                float h = (dx * dx + dz * dz) * 0.004f;
                data.heights[z * res + x] = h;
                cols[z * res + x] = Color.Lerp(new Color(0.35f, 0.5f, 0.22f), new Color(0.6f, 0.55f, 0.35f), Mathf.Clamp01(h / 8f));
            }
        data.colors = cols;
        var ground = new GameObject("Ground");
        // Minus half of the 128 passed to TerrainData, to bring the middle of the bowl to the
        // world origin.
        ground.transform.position = new Vector3(-64f, 0f, -64f);
        var terrain = ground.AddComponent<Terrain>();
        terrain.terrainData = data;

        var checker = new Texture2D(8, 8) { filterMode = FilterMode.Point, name = "Checker" };
        // Texels with an odd x + y are red, so neighbours differ along both axes, and point
        // filtering keeps the borders between them sharp.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                checker.SetPixel(x, y, ((x + y) & 1) == 0 ? Color.white : new Color(0.85f, 0.2f, 0.15f));
        checker.Apply();

        var cube = Shape("Textured cube", TexturedCube(), new Material(Color.white) { mainTexture = checker }, new Vector3(-3f, 1f, 8f));
        cube.transform.rotation = Quat.Euler(0f, 30f, 0f);
        // mirrored by a negative scale: must still show its outside
        var mirrored = Shape("Mirrored cube", cube.GetComponent<MeshRenderer>()!.mesh!, cube.GetComponent<MeshRenderer>()!.sharedMaterial!, new Vector3(-5.5f, 0.6f, 4f));
        // Mesh and material are the first cube's own, so any difference on screen comes from the
        // transform.
        mirrored.transform.localScale = new Vector3(-0.6f, 0.6f, 0.6f);
        mirrored.transform.rotation = Quat.Euler(0f, 30f, 0f);

        // One white mesh serves all four balls; their different looks come from the materials
        // alone.
        var ballMesh = new MeshBuilder().AddSphere(1f, Color.white, 16, 10).ToMesh("Ball");
        Shape("Lit ball", ballMesh, new Material(new Color(0.3f, 0.5f, 0.9f)), new Vector3(0f, 1.2f, 10f));
        Shape("Glowing ball", ballMesh, new Material(new Color(0.2f, 0.05f, 0.0f)) { emission = new Color(1f, 0.55f, 0.1f) }, new Vector3(3f, 1.2f, 9f));
        Shape("Unlit ball", ballMesh, new Material(new Color(0.9f, 0.9f, 0.2f)) { unlit = true }, new Vector3(6f, 1.2f, 12f));
        // The line from the main camera to the glowing ball passes z = 6.5 at about (2.3, 1.5),
        // near this ball's centre, so something opaque is seen through the glass.
        Shape("Glass ball", ballMesh, new Material(new Color(0.6f, 0.9f, 1f, 0.35f)) { transparent = true }, new Vector3(1.5f, 1.4f, 6.5f));

        var leafMesh = new MeshBuilder().AddQuad(2f, 2f, new Color(0.3f, 0.7f, 0.3f)).ToMesh("Leaf");
        var leaf = Shape("Double-sided leaf", leafMesh, new Material(Color.white) { doubleSided = true }, new Vector3(-6f, 0.3f, 12f));
        leaf.transform.rotation = Quat.Euler(0f, 200f, 0f); // its back faces the camera
        // Same mesh, colour and turn as the leaf before, but without doubleSided. Seen from
        // behind, only the other leaf should show.
        Shape("One-sided leaf", leafMesh, new Material(Color.white), new Vector3(-8.5f, 0.3f, 12f)).transform.rotation = Quat.Euler(0f, 200f, 0f);

        Shape("Water", new MeshBuilder().AddPlane(12f, 12f, Color.white).ToMesh("Water"), new Material(new Color(0.2f, 0.45f, 0.7f, 0.55f)) { transparent = true }, new Vector3(0f, 0.45f, 14f));

        // smoke rising from behind the water, and sparks by the glowing ball
        var smoke = new GameObject("Smoke").AddComponent<ParticleSystem>();
        smoke.transform.position = new Vector3(-2f, 0.5f, 18f);
        // A pitch of -90 turns the emitter's forward axis up, the opposite of the 90 that makes
        // the map camera look down.
        smoke.transform.rotation = Quat.Euler(-90f, 0f, 0f);
        smoke.simulationSpace = ParticleSystemSimulationSpace.World;
        smoke.startLifetime = new ParticleRange(2.5f, 4f);
        smoke.startSpeed = new ParticleRange(1f, 2f);
        smoke.startSize = new ParticleRange(0.8f, 1.6f);
        smoke.startColor = new ParticleColorRange(new Color(0.5f, 0.5f, 0.5f, 0.7f), new Color(0.7f, 0.7f, 0.7f, 0.5f));
        // At 25 particles a second living 2.5 to 4 seconds, between about 62 and 100 are alive
        // once the flow is steady.
        smoke.rateOverTime = 25f;
        smoke.sizeOverLifetimeEnabled = true;
        smoke.sizeOverLifetimeStart = 0.6f; smoke.sizeOverLifetimeEnd = 2.2f;
        smoke.colorOverLifetimeEnabled = true;
        // The end alpha of 0 lets a particle fade out instead of vanishing at the end of its life.
        smoke.colorOverLifetimeStart = Color.white; smoke.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.transform.position = new Vector3(3f, 2.2f, 9f);
        sparks.transform.rotation = Quat.Euler(-90f, 0f, 0f);
        sparks.simulationSpace = ParticleSystemSimulationSpace.World;
        sparks.shape = ParticleShape.Cone(35f, 0.2f);
        sparks.startLifetime = new ParticleRange(0.6f, 1.2f);
        sparks.startSpeed = new ParticleRange(2f, 4f);
        sparks.startSize = new ParticleRange(0.08f, 0.16f);
        sparks.startColor = new ParticleColorRange(new Color(1f, 0.8f, 0.3f), new Color(1f, 0.5f, 0.1f));
        // Gravity pulls the sparks back down after their start, so they fly in arcs, unlike the
        // smoke.
        sparks.gravityModifier = 0.6f;
        sparks.rateOverTime = 60f;

        // world texts: one standing in the sky, a label over the lit ball turning to the camera in
        // three scripts, and one hidden behind the cube that depth testing must keep out of sight
        Text("World text", "World text", new Vector3(0f, 5f, 14f), new Color(1f, 0.2f, 0.9f), 0.1f, TextBillboard.None);
        Text("Ball label", "Ball · ボール · كرة", new Vector3(0f, 2.8f, 10f), Color.white, 0.05f, TextBillboard.Upright);
        // Seen from the main camera at (0, 2.5, -2), the line to this text crosses z = 8 at about
        // (-2.5, 1.25), inside the cube of side 2 centred on (-3, 1, 8).
        Text("Hidden text", "Hidden", new Vector3(-3f, 1f, 10f), new Color(0f, 1f, 0f), 0.03f, TextBillboard.None);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.cullingMask = ~(1 << WeaponLayer);
        camGo.transform.position = new Vector3(0f, 2.5f, -2f);
        camGo.transform.rotation = Quat.Euler(8f, 0f, 0f);
        var grey = camGo.AddComponent<GrayscaleEffect>();
        grey.enabled = false;
        // The filter is handed over here because GreyAfterDelay does not look for it; with a null
        // effect its Update does nothing.
        camGo.AddComponent<GreyAfterDelay>().effect = grey;

        // the weapon is drawn by its own camera over the view, like a rifle in the hands
        var weaponCamGo = new GameObject("Weapon Camera");
        // Passing false keeps the local transform as it is, so this camera sits exactly on the
        // main one and moves with it.
        weaponCamGo.transform.SetParent(camGo.transform, false);
        var wcam = weaponCamGo.AddComponent<Camera>();
        wcam.depth = 1f;
        // Clearing depth alone keeps the picture already drawn, while the rifle cannot be cut off
        // by scene objects nearer than it.
        wcam.clearFlags = CameraClearFlags.Depth;
        wcam.cullingMask = 1 << WeaponLayer;
        wcam.nearClipPlane = 0.05f;
        wcam.fieldOfView = 50f;
        var barrel = new MeshBuilder().AddCylinder(0.5f, 1f, 10, new Color(0.25f, 0.25f, 0.27f), true, Matrix4x4.CreateTranslation(0, -0.5f, 0));
        var rifle = Shape("Rifle", barrel.ToMesh("Barrel"), new Material(Color.white), Vector3.Zero);
        // Without this layer the rifle would vanish from the weapon camera and turn up in the
        // other two.
        rifle.layer = WeaponLayer;
        rifle.transform.SetParent(weaponCamGo.transform, false);
        // These local values are set after the parenting, so they count from the weapon camera.
        // The pitch of 88 lays the barrel's long Y axis almost along the view.
        rifle.transform.localPosition = new Vector3(0.35f, -0.3f, 1.0f);
        rifle.transform.localRotation = Quat.Euler(88f, 0f, 0f);
        rifle.transform.localScale = new Vector3(0.07f, 1.2f, 0.07f);

        // an overhead map in the top-right corner
        var mapGo = new GameObject("Map Camera");
        var map = mapGo.AddComponent<Camera>();
        map.depth = 2f;
        map.orthographic = true;
        map.orthographicSize = 20f;
        map.clearFlags = CameraClearFlags.SolidColor;
        map.backgroundColor = new Color(0.1f, 0.1f, 0.12f);
        // In fractions of the window, the map ends at 0.98 across and 0.97 up, which leaves a thin
        // margin at the corner.
        map.rect = new Rect(0.76f, 0.7f, 0.22f, 0.27f);
        map.cullingMask = ~(1 << WeaponLayer);
        mapGo.transform.position = new Vector3(0f, 60f, 8f);
        mapGo.transform.rotation = Quat.Euler(90f, 0f, 0f);
    }

    static TextMesh Text(string name, string text, Vector3 pos, Color color, float characterSize, TextBillboard billboard)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var t = go.AddComponent<TextMesh>();
        t.text = text;
        t.color = color;
        t.characterSize = characterSize;
        t.billboard = billboard;
        t.outlineColor = new Color(0.05f, 0.05f, 0.08f, 1f);
        return t;
    }

    /// <summary>
    /// Stores the mesh and material it is given without making its own, so several objects can
    /// share them.
    /// </summary>
    static GameObject Shape(string name, Mesh mesh, Material mat, Vector3 pos)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = mat;
        return go;
    }

    static Mesh TexturedCube()
    {
        // each face has four corners of its own, in order
        var m = new MeshBuilder().AddBox(new Vector3(2f), Color.white).ToMesh("Cube");
        // each face gets the whole picture
        var uv = new Vector2[m.vertices.Length];
        // Face f owns entries 4f to 4f + 3, so face 2 fills 8 to 11. This relies on AddBox
        // emitting whole faces of four vertices, one after another.
        for (int f = 0; f < uv.Length / 4; f++)
        {
            uv[f * 4] = new Vector2(0, 0); uv[f * 4 + 1] = new Vector2(1, 0); uv[f * 4 + 2] = new Vector2(1, 1); uv[f * 4 + 3] = new Vector2(0, 1);
        }
        m.uv = uv;
        return m;
    }
}

/// <summary>Turns the grey filter on two seconds in.</summary>
public sealed class GreyAfterDelay : Behaviour
{
    public GrayscaleEffect? effect;
    public override void Update()
    {
        // Runs on every update from the second second onwards, so a filter disabled elsewhere
        // comes back on at the next one.
        if (effect != null && Time.time >= 2f) effect.enabled = true;
    }
}
