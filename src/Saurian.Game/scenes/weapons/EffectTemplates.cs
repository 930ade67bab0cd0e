/*
 * Blood and Decal both go through Template, which builds a coarse coloured sphere with its own
 * material and a SelfDestroy lifetime, then switches it off.
 */
namespace Saurian.Game;

/// <summary>Inactive templates of the effects a shot leaves behind; copies remove themselves.</summary>
public static class EffectTemplates
{
    static GameObject Template(string name, Transform parent, Color color, float size, float life)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = new MeshBuilder(Shading.Flat).AddSphere(size, color, 6, 3).ToMesh(name);
        r.sharedMaterial = new Material(Color.white, name);
        g.AddComponent<SelfDestroy>().m_time = life;
        // Deactivated once its parts are on, so the template's own lifetime does not run out while
        // it waits to be copied.
        g.SetActive(false);
        return g;
    }

    public static GameObject Blood(Transform parent)
    {
        var g = Template("BloodPart", parent, new Color(0.55f, 0.02f, 0.02f), 0.18f, 1.5f);
        // Added after Template has switched the object off, so it joins an inactive object.
        g.AddComponent<ParticleSystem>();
        return g;
    }

    public static GameObject Decal(Transform parent) => Template("BulletHole", parent, new Color(0.08f, 0.07f, 0.06f), 0.006f, 8f);
}
