/*
 * Builds a jeep out of simple solids and returns its root together with the pieces that have to
 * change later. Build puts everything rigid into one body mesh, then adds four wheels and two back
 * lights as separate objects through Part, so that they can be turned or switched alone. The model
 * faces +z and its origin lies on the ground between the wheels.
 */
namespace Saurian.Game.Content;

/// <summary>The hunting jeep model: open body, roll bar, four wheels, back lights.</summary>
public static class HuntJeep
{
    public sealed class Parts
    {
        public GameObject Root;
        /// <summary>
        /// Order: front -x, front +x, rear -x, rear +x.
        /// </summary>
        public GameObject[] Wheels;
        /// <summary>
        /// The -x light comes first. Both are inactive after Build; activating the objects lights
        /// them.
        /// </summary>
        public GameObject[] BackLights;
    }

    /// <summary>
    /// The position is measured from the parent. The mesh may be shared between parts, but each
    /// part gets a material of its own, so one can be changed without affecting the others.
    /// </summary>
    static GameObject Part(string name, Transform parent, Vector3 pos, Mesh mesh)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.localPosition = pos;
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(Color.white, name);
        return g;
    }

    public static Parts Build(string name, Transform? parent, Color paint)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        var b = new MeshBuilder(Shading.Flat);
        var dark = new Color(0.12f, 0.12f, 0.12f);
        var steel = new Color(0.32f, 0.33f, 0.34f);
        var seat = new Color(0.36f, 0.24f, 0.14f);
        // Scaling a colour scales its alpha as well, so an opaque paint would drop to 0.78; alpha
        // is therefore set back to 1.
        var trim = paint * 0.78f; trim.a = 1f;
        Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
        // The left matrix applies first: the part is turned about the origin and then moved. In
        // the other order the turn would swing it away from its place.
        Matrix4x4 Across(float x, float y, float z) => Matrix4x4.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 2f) * T(x, y, z);

        // chassis rails and the tub; the bed floor at 1.2 m
        b.AddBox(new Vector3(1.2f, 0.16f, 4.1f), dark, T(0f, 0.55f, 0f));
        b.AddBox(new Vector3(1.84f, 0.5f, 2.5f), paint, T(0f, 0.95f, -0.7f));
        b.AddBox(new Vector3(1.7f, 0.04f, 2.3f), trim, T(0f, 1.2f, -0.75f));
        // bonnet sloping to the grille, wings over the front wheels
        b.AddBox(new Vector3(1.5f, 0.42f, 1.5f), paint, T(0f, 1.05f, 1.3f));
        b.AddWedge(new Vector3(1.5f, 0.12f, 1.5f), paint, T(0f, 1.26f, 1.3f));
        b.AddBox(new Vector3(0.24f, 0.12f, 1.0f), trim, T(-0.88f, 1.02f, 1.3f));
        b.AddBox(new Vector3(0.24f, 0.12f, 1.0f), trim, T(0.88f, 1.02f, 1.3f));
        b.AddBox(new Vector3(0.24f, 0.12f, 1.0f), trim, T(-0.88f, 1.02f, -1.3f));
        b.AddBox(new Vector3(0.24f, 0.12f, 1.0f), trim, T(0.88f, 1.02f, -1.3f));
        // grille with slats, headlights, bumper and winch
        b.AddBox(new Vector3(1.3f, 0.36f, 0.06f), dark, T(0f, 1.05f, 2.06f));
        // Seven slats from x = -0.45 to 0.45. They reach z = 2.115, a little in front of the
        // grille's face at 2.09, so they stay visible.
        for (int i = 0; i < 7; i++) b.AddBox(new Vector3(0.05f, 0.3f, 0.03f), steel, T(-0.45f + i * 0.15f, 1.05f, 2.1f));
        b.AddCylinder(0.1f, 0.06f, 10, new Color(0.95f, 0.92f, 0.75f), true, Matrix4x4.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f) * T(-0.58f, 1.12f, 2.1f));
        b.AddCylinder(0.1f, 0.06f, 10, new Color(0.95f, 0.92f, 0.75f), true, Matrix4x4.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f) * T(0.58f, 1.12f, 2.1f));
        b.AddBox(new Vector3(1.95f, 0.16f, 0.18f), dark, T(0f, 0.72f, 2.15f));
        // A cylinder grows from its base, and the quarter turn points it towards -x, so starting
        // at 0.25 with length 0.5 centres the winch.
        b.AddCylinder(0.09f, 0.5f, 8, steel, true, Across(0.25f, 0.72f, 2.3f));
        // windscreen folded down on the bonnet, safari style: the riders look out over it
        b.AddBox(new Vector3(1.6f, 0.05f, 0.5f), dark, T(0f, 1.36f, 0.8f));
        // The glass reaches 1.40, just above the frame's top at 1.385, so the two surfaces do not
        // flicker against each other.
        b.AddBox(new Vector3(1.46f, 0.02f, 0.4f), new Color(0.45f, 0.58f, 0.66f), T(0f, 1.39f, 0.8f));
        // dashboard, steering wheel, seats
        b.AddBox(new Vector3(1.6f, 0.2f, 0.12f), dark, T(0f, 1.3f, 0.5f));
        b.AddCylinder(0.17f, 0.03f, 10, dark, true, Matrix4x4.CreateFromYawPitchRoll(0f, 1.1f, 0f) * T(-0.42f, 1.42f, 0.32f));
        foreach (var x in new[] { -0.42f, 0.42f })
        {
            b.AddBox(new Vector3(0.55f, 0.12f, 0.5f), seat, T(x, 1.28f, -0.05f));
            b.AddBox(new Vector3(0.55f, 0.55f, 0.1f), seat, T(x, 1.55f, -0.32f));
        }
        // the raised rear bench the hunter rides on, behind the roll bar, with a low back
        b.AddBox(new Vector3(1.5f, 0.33f, 0.4f), trim, T(0f, 1.385f, -0.95f));
        // The cushion is 0.1 thick and centred 0.05 below JeepSeatHeight, so its top lies exactly
        // at that height.
        b.AddBox(new Vector3(1.5f, 0.1f, 0.45f), seat, T(0f, LevelDef.JeepSeatHeight - 0.05f, -LevelDef.JeepSeatBack - 0.05f));
        b.AddBox(new Vector3(1.5f, 0.32f, 0.08f), seat, T(0f, LevelDef.JeepSeatHeight + 0.16f, -LevelDef.JeepSeatBack - 0.32f));
        // the roll bar over the front seats, below the riders' eyes; grab rails along the bed
        foreach (var x in new[] { -0.84f, 0.84f })
        {
            // Uprights, braces and grab rails share x = ±0.84, inside the tub's half-width of
            // 0.92. The crossbar after the loop uses the same end points and must move with them.
            b.AddSegment(new Vector3(x, 1.2f, -0.45f), new Vector3(x, 2.0f, -0.45f), 0.04f, 0.04f, 8, steel, true);
            b.AddSegment(new Vector3(x, 2.0f, -0.45f), new Vector3(x, 1.3f, -1.9f), 0.035f, 0.035f, 8, steel, true);
            b.AddSegment(new Vector3(x, 1.45f, -0.6f), new Vector3(x, 1.45f, -1.85f), 0.025f, 0.025f, 6, steel, true);
        }
        b.AddSegment(new Vector3(-0.84f, 2.0f, -0.45f), new Vector3(0.84f, 2.0f, -0.45f), 0.04f, 0.04f, 8, steel, true);
        // the rear: tailgate, spare wheel, jerrycans, a step
        b.AddBox(new Vector3(1.84f, 0.5f, 0.08f), trim, T(0f, 0.95f, -1.98f));
        b.AddCylinder(0.38f, 0.24f, 12, dark, true, Matrix4x4.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f) * T(0f, 1.05f, -2.14f));
        // The steel disc starts 0.01 behind the tyre's outer face, so it shows as a rim instead of
        // being buried in it.
        b.AddCylinder(0.18f, 0.26f, 8, steel, true, Matrix4x4.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f) * T(0f, 1.05f, -2.15f));
        b.AddBox(new Vector3(0.18f, 0.42f, 0.3f), new Color(0.45f, 0.12f, 0.08f), T(-0.75f, 1.42f, -1.7f));
        b.AddBox(new Vector3(0.18f, 0.42f, 0.3f), new Color(0.45f, 0.12f, 0.08f), T(-0.52f, 1.42f, -1.7f));
        b.AddBox(new Vector3(0.3f, 0.05f, 0.5f), steel, T(-1.0f, 0.62f, 0.35f));
        b.AddBox(new Vector3(0.3f, 0.05f, 0.5f), steel, T(1.0f, 0.62f, 0.35f));
        // mirrors on the wings
        b.AddBox(new Vector3(0.04f, 0.14f, 0.1f), dark, T(-0.98f, 1.45f, 0.65f));
        b.AddBox(new Vector3(0.04f, 0.14f, 0.1f), dark, T(0.98f, 1.45f, 0.65f));
        // Everything so far becomes one mesh, so no piece of it, the steering wheel included, can
        // move separately.
        Part("Body", root.transform, Vector3.Zero, b.ToMesh(name + "_Body"));

        // wheels: a treaded tyre, a rim and a hub
        var wb = new MeshBuilder(Shading.Flat)
            .AddCylinder(0.42f, 0.3f, 14, dark, true, Matrix4x4.CreateTranslation(0f, -0.15f, 0f) * Matrix4x4.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 2f))
            .AddCylinder(0.25f, 0.32f, 10, new Color(0.62f, 0.6f, 0.55f), true, Matrix4x4.CreateTranslation(0f, -0.16f, 0f) * Matrix4x4.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 2f))
            .AddCylinder(0.08f, 0.36f, 6, steel, true, Matrix4x4.CreateTranslation(0f, -0.18f, 0f) * Matrix4x4.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 2f));
        for (int i = 0; i < 14; i++)
        {
            // Fourteen tread blocks stand evenly round the tyre. Each is first turned so that its
            // thin side faces outwards, then moved to the tyre's radius: i = 3 gives a quarter
            // turn and an offset of 0.42 along z.
            float a = MathF.Tau * (i + 0.5f) / 14f;
            wb.AddBox(new Vector3(0.32f, 0.05f, 0.07f), new Color(0.08f, 0.08f, 0.08f),
                Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(0f, MathF.Cos(a) * 0.42f, MathF.Sin(a) * 0.42f));
        }
        // The tyre, rim and hub were shifted back by half their length before being laid along x,
        // so the mesh is centred on its axle and spins in place. The four wheels share it.
        var wheelMesh = wb.ToMesh("Wheel");
        var wheels = new List<GameObject>();
        // The height of 0.42 equals the tyre's radius, which puts its underside at ground level; z
        // = ±1.3 lines up with the wings on the body.
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
            wheels.Add(Part("Wheel", root.transform, new Vector3(x, 0.42f, z), wheelMesh));

        var lightMesh = MeshBuilder.Box(new Vector3(0.25f, 0.12f, 0.05f), new Color(1f, 0.15f, 0.1f));
        var lights = new List<GameObject>();
        foreach (var x in new[] { -0.7f, 0.7f })
        {
            // At z = -2.03 the light's back face is 0.035 behind the tailgate, so it is not hidden
            // inside it.
            var l = Part("BackLight", root.transform, new Vector3(x, 1.0f, -2.03f), lightMesh);
            // Part gave it a renderer
            l.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Color.white, "BackLight") { emission = new Color(1f, 0.1f, 0.05f) };
            // The glow is part of the material from the start, so the lamp is switched by
            // activating the object and not by changing its colour.
            l.SetActive(false);
            lights.Add(l);
        }
        return new Parts { Root = root, Wheels = wheels.ToArray(), BackLights = lights.ToArray() };
    }
}
