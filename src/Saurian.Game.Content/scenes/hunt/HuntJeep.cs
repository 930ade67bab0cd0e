namespace Saurian.Game.Content;

/// <summary>The hunting jeep model: open body, roll bar, four wheels, back lights.</summary>
public static class HuntJeep
{
    public sealed class Parts
    {
        public GameObject Root;
        public GameObject[] Wheels;
        public GameObject[] BackLights;
    }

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
        b.AddBox(new Vector3(1.9f, 0.6f, 4.0f), paint, Matrix4x4.CreateTranslation(0f, 0.9f, 0f));
        b.AddBox(new Vector3(1.8f, 0.5f, 1.3f), paint * 0.85f, Matrix4x4.CreateTranslation(0f, 1.35f, 1.2f));
        // windscreen folded down on the bonnet, safari style: the riders look out over it
        b.AddBox(new Vector3(1.7f, 0.05f, 0.55f), dark, Matrix4x4.CreateTranslation(0f, 1.62f, 0.95f));
        b.AddBox(new Vector3(1.56f, 0.02f, 0.43f), new Color(0.45f, 0.58f, 0.66f), Matrix4x4.CreateTranslation(0f, 1.65f, 0.95f));
        b.AddBox(new Vector3(0.08f, 0.9f, 0.08f), dark, Matrix4x4.CreateTranslation(-0.85f, 1.65f, -0.6f));
        b.AddBox(new Vector3(0.08f, 0.9f, 0.08f), dark, Matrix4x4.CreateTranslation(0.85f, 1.65f, -0.6f));
        b.AddBox(new Vector3(1.78f, 0.08f, 0.08f), dark, Matrix4x4.CreateTranslation(0f, 2.1f, -0.6f));
        b.AddBox(new Vector3(1.95f, 0.2f, 0.25f), dark, Matrix4x4.CreateTranslation(0f, 0.7f, 2.05f));
        b.AddCylinder(0.35f, 0.25f, 10, dark, true, Matrix4x4.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f) * Matrix4x4.CreateTranslation(0f, 1.3f, -2.1f));
        Part("Body", root.transform, Vector3.Zero, b.ToMesh(name + "_Body"));

        var wheelMesh = new MeshBuilder(Shading.Flat)
            .AddCylinder(0.42f, 0.3f, 12, dark, true, Matrix4x4.CreateTranslation(0f, -0.15f, 0f) * Matrix4x4.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 2f))
            .AddCylinder(0.22f, 0.32f, 8, new Color(0.6f, 0.6f, 0.6f), true, Matrix4x4.CreateTranslation(0f, -0.16f, 0f) * Matrix4x4.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 2f))
            .ToMesh("Wheel");
        var wheels = new List<GameObject>();
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
            wheels.Add(Part("Wheel", root.transform, new Vector3(x, 0.42f, z), wheelMesh));

        var lightMesh = MeshBuilder.Box(new Vector3(0.25f, 0.12f, 0.05f), new Color(1f, 0.15f, 0.1f));
        var lights = new List<GameObject>();
        foreach (var x in new[] { -0.7f, 0.7f })
        {
            var l = Part("BackLight", root.transform, new Vector3(x, 1.0f, -2.02f), lightMesh);
            l.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Color.white, "BackLight") { emission = new Color(1f, 0.1f, 0.05f) };
            l.SetActive(false);
            lights.Add(l);
        }
        return new Parts { Root = root, Wheels = wheels.ToArray(), BackLights = lights.ToArray() };
    }
}
