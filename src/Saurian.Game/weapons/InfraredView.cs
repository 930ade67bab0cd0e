namespace Saurian.Game;

/// <summary>
/// The infrared (eye) button's thermal view, driven by the display's infrared flag: the world goes dark
/// and grey, and every creature glows white-hot, so a beast in shade or against the sun stands out.
/// Everything it changes is put back when the flag clears or the scene ends.
/// </summary>
public class InfraredView : Behaviour
{
    /// <summary>How much of the daylight the cold world keeps.</summary>
    public float worldLight = 0.3f;
    public static readonly Color Hot = new(0.95f, 0.92f, 0.85f);

    public bool applied { get; private set; }
    readonly Dictionary<Renderer, Material?> creatureMaterials = new();
    Material? hot;
    GrayscaleEffect? filter;
    RenderSettings? settings;
    Color ambient, fogColor, skyTop, skyHorizon, ground;
    float sunIntensity;

    public override void LateUpdate()
    {
        var pa = PlayAreaManager._instance;
        bool want = pa != null && pa.Is_InfraredMode;
        if (want && !applied) Apply();
        else if (!want && applied) Restore();
    }

    public override void OnDisable() { if (applied) Restore(); }

    void Apply()
    {
        applied = true;
        hot ??= new Material(Color.white, "Thermal") { emission = Hot };
        // every body that can be shot is warm, whichever behaviour drives it: the animated object above its hit colliders
        foreach (var col in runtime.FindObjectsOfType<Collider>())
        {
            if (!HitTable.TryGet(col.tag, out _)) continue;
            var body = col.GetComponentInParent<Animator>();
            if (body != null) Heat(body.gameObject);
        }

        var cam = Camera.main;
        if (cam != null)
        {
            filter = cam.GetComponent<GrayscaleEffect>() ?? cam.gameObject.AddComponent<GrayscaleEffect>();
            filter.intensity = 1f;
            filter.enabled = true;
        }
        settings = gameObject.scene?.renderSettings;
        if (settings != null)
        {
            ambient = settings.ambientLight; fogColor = settings.fogColor; skyTop = settings.skyTopColor;
            skyHorizon = settings.skyHorizonColor; ground = settings.groundColor;
            settings.ambientLight = ambient * worldLight;
            settings.fogColor = new Color(0.12f, 0.13f, 0.16f);
            settings.skyTopColor = new Color(0.06f, 0.07f, 0.09f);
            settings.skyHorizonColor = new Color(0.14f, 0.15f, 0.18f);
            settings.groundColor = ground * worldLight;
            if (settings.sun != null)
            {
                sunIntensity = settings.sun.intensity;
                settings.sun.intensity = sunIntensity * worldLight;
            }
        }
    }

    void Heat(GameObject creature)
    {
        foreach (var r in creature.GetComponentsInChildren<MeshRenderer>())
        {
            if (creatureMaterials.ContainsKey(r)) continue;
            creatureMaterials[r] = r.sharedMaterial;
            r.sharedMaterial = hot;
        }
    }

    void Restore()
    {
        applied = false;
        foreach (var (r, m) in creatureMaterials)
            if (r != null) r.sharedMaterial = m;
        creatureMaterials.Clear();
        if (filter != null) filter.enabled = false;
        if (settings != null)
        {
            settings.ambientLight = ambient; settings.fogColor = fogColor; settings.skyTopColor = skyTop;
            settings.skyHorizonColor = skyHorizon; settings.groundColor = ground;
            if (settings.sun != null) settings.sun.intensity = sunIntensity;
            settings = null;
        }
    }
}
