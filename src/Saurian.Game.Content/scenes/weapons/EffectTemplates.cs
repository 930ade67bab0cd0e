/*
 * Sets up the objects and particle settings for blood, bullet marks, muzzle flash, smoke and dust.
 * Blood and Decal return a new inactive object with a self-destroy timer, to be copied and
 * switched on; the other public methods only write settings into a particle system the caller
 * already has. Effects fired by a shot or a hit set the steady rate to zero, so their particles
 * come from a burst or an explicit emit.
 */
namespace Saurian.Game.Content;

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
        // The lifetime belongs to the object, not its particles, so life has to outlast the
        // longest particle or the effect is cut short.
        g.AddComponent<SelfDestroy>().m_time = life;
        g.SetActive(false);
        return g;
    }

    public static GameObject Blood(Transform parent)
    {
        // 1.5 seconds leaves room for the burst at time 0, whose longest particle lives 0.9.
        var g = Template("BloodPart", parent, new Color(0.55f, 0.02f, 0.02f), 0.18f, 1.5f);
        var ps = g.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = 0.3f;
        // No steady stream: the 14 particles of the burst are the whole effect.
        ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, 14) };
        ps.startLifetime = new ParticleRange(0.4f, 0.9f);
        ps.startSpeed = new ParticleRange(1f, 3.5f);
        ps.startSize = new ParticleRange(0.08f, 0.22f);
        ps.startColor = new ParticleColorRange(new Color(0.5f, 0f, 0f), new Color(0.75f, 0.05f, 0.03f));
        ps.gravityModifier = 0.6f;
        ps.shape = ParticleShape.Cone(35f, 0.1f);
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        return g;
    }

    /// <summary>Each particle grows from <paramref name="startSize"/> to <paramref name="endSize"/> times its size and fades out over its life.</summary>
    public static void GrowAndFade(ParticleSystem ps, float startSize, float endSize)
    {
        ps.sizeOverLifetimeEnabled = true;
        ps.sizeOverLifetimeStart = startSize;
        ps.sizeOverLifetimeEnd = endSize;
        ps.colorOverLifetimeEnabled = true;
        ps.colorOverLifetimeStart = Color.white;
        ps.colorOverLifetimeEnd = Color.clear;
    }

    /// <summary>A short bright burst per shot; the gun emits it by hand, so it never plays on its own.</summary>
    public static void MuzzleFlash(ParticleSystem ps)
    {
        ps.playOnAwake = false;
        ps.looping = false;
        ps.rateOverTime = 0f;
        // Two to five frames at 60 per second, so the flash is gone almost at once.
        ps.startLifetime = new ParticleRange(0.04f, 0.08f);
        ps.startSpeed = new ParticleRange(0.2f, 0.6f);
        ps.startSize = new ParticleRange(0.05f, 0.11f);
        ps.startColor = new ParticleColorRange(new Color(1f, 0.85f, 0.4f), new Color(1f, 0.6f, 0.2f));
        ps.shape = ParticleShape.Cone(15f, 0.01f);
        ps.maxParticles = 16;
    }

    /// <summary>Dust thrown up behind the drive's vehicle.</summary>
    public static void Dust(ParticleSystem ps, Color tint)
    {
        // 18 a second living at most 2.2 seconds is about 40 alive at once, well under the cap of
        // 80 set below.
        ps.rateOverTime = 18f;
        ps.startLifetime = new ParticleRange(1.2f, 2.2f);
        ps.startSpeed = new ParticleRange(0.4f, 1.2f);
        ps.startSize = new ParticleRange(0.6f, 1.6f);
        // Only the tint's red, green and blue are used; its alpha is replaced by 0.35 and 0.15 to
        // keep the dust thin.
        ps.startColor = new ParticleColorRange(new Color(tint.r, tint.g, tint.b, 0.35f), new Color(tint.r, tint.g, tint.b, 0.15f));
        ps.shape = ParticleShape.Box(new Vector3(1.6f, 0.2f, 0.4f));
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        GrowAndFade(ps, 0.6f, 1.8f);
        ps.maxParticles = 80;
    }

    /// <summary>
    /// A tiny dark ball with no particles, gone after 8 seconds.
    /// </summary>
    public static GameObject Decal(Transform parent) => Template("BulletHole", parent, new Color(0.08f, 0.07f, 0.06f), 0.006f, 8f);

    /// <summary>A grey puff from a gun's muzzle, emitted by hand per shot.</summary>
    public static void GunSmoke(ParticleSystem ps)
    {
        ps.playOnAwake = false;
        ps.looping = false;
        ps.rateOverTime = 0f;
        ps.startLifetime = new ParticleRange(0.8f, 1.6f);
        ps.startSpeed = new ParticleRange(0.3f, 0.9f);
        ps.startSize = new ParticleRange(0.15f, 0.3f);
        ps.startColor = new ParticleColorRange(new Color(0.75f, 0.75f, 0.72f, 0.55f), new Color(0.6f, 0.6f, 0.58f, 0.35f));
        ps.shape = ParticleShape.Cone(20f, 0.02f);
        // World space leaves each puff where it was emitted while the gun moves on.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        // A puff that starts at 0.3 grows from 0.18 to 0.75 as it fades.
        GrowAndFade(ps, 0.6f, 2.5f);
        ps.maxParticles = 40;
    }
}
