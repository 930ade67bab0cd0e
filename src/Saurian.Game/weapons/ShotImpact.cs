namespace Saurian.Game;

/// <summary>What a missed shot struck, for the puff it raises.</summary>
public enum ImpactSurface { Ground, Sand, Rock, Bark, Water }

/// <summary>The marker a hit shows on the reticle.</summary>
public enum HitMarkerKind { None, Body, Head, Kill }

/// <summary>
/// The look of a shot's arrival: which marker a hit zone gives, what a scenery surface throws up, and
/// the puffs and marks themselves, built on the spot so every scene gets them without templates.
/// </summary>
public static class ShotImpact
{
    /// <summary>A kill outranks the zone; otherwise the zone of the collider struck (its tag's ending).</summary>
    public static HitMarkerKind MarkerFor(string tag, bool killed)
    {
        if (!HitTable.TryGet(tag, out _)) return HitMarkerKind.None;
        if (killed) return HitMarkerKind.Kill;
        return tag.EndsWith("_Head", StringComparison.Ordinal) ? HitMarkerKind.Head : HitMarkerKind.Body;
    }

    /// <summary>The surface of a scenery collider, by the world group it belongs to; bare ground is sand in the desert.</summary>
    public static ImpactSurface SurfaceOf(Transform? t, int theme)
    {
        for (var p = t; p != null; p = p.parent)
        {
            string n = p.gameObject.name;
            if (n.StartsWith("Water", StringComparison.Ordinal)) return ImpactSurface.Water;
            if (n == "Trees" || n == "Vegetation") return ImpactSurface.Bark;
            if (n == "Rocks") return ImpactSurface.Rock;
        }
        return theme == 2 ? ImpactSurface.Sand : ImpactSurface.Ground;
    }

    public static (Color a, Color b) Colours(ImpactSurface s) => s switch
    {
        ImpactSurface.Sand => (new Color(0.86f, 0.74f, 0.52f, 0.9f), new Color(0.95f, 0.85f, 0.64f, 0.7f)),
        ImpactSurface.Rock => (new Color(0.55f, 0.55f, 0.52f, 0.9f), new Color(0.75f, 0.73f, 0.68f, 0.7f)),
        ImpactSurface.Bark => (new Color(0.36f, 0.24f, 0.12f, 0.95f), new Color(0.35f, 0.55f, 0.2f, 0.9f)),
        ImpactSurface.Water => (new Color(0.85f, 0.92f, 1f, 0.9f), new Color(0.6f, 0.75f, 0.9f, 0.7f)),
        _ => (new Color(0.62f, 0.52f, 0.38f, 0.95f), new Color(0.78f, 0.7f, 0.55f, 0.8f)),
    };

    /// <summary>
    /// Metres one pixel of a 720-pixel-high view covers at <paramref name="distance"/> through a field of
    /// <paramref name="fov"/> degrees. Blood and puffs are sized in pixels with it, so a far hit through the
    /// scope reads as plainly as a near one by eye.
    /// </summary>
    public static float MetresPerPixel(float distance, float fov)
    {
        if (!float.IsFinite(distance) || !float.IsFinite(fov)) return 0.01f;
        fov = Math.Clamp(fov, 0.5f, 120f);
        return MathF.Max(0f, distance) * 2f * MathF.Tan(fov * 0.5f * Mathf.Deg2Rad) / 720f;
    }

    /// <summary>Screen heights of the effects, in pixels of a 720-pixel-high view.</summary>
    public const float PuffPixels = 50f, SprayPixels = 46f, WoundPixels = 10f;

    static GameObject Burst(string name, Vector3 at, Vector3 normal, (Color a, Color b) colours, int count, float size, float speed, float gravity, float life)
    {
        var g = new GameObject(name);
        g.transform.position = at;
        g.transform.rotation = Quat.FromToRotation(Vector3.UnitY, normal);
        var ps = g.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = 0.2f;
        ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, count) };
        ps.startLifetime = new ParticleRange(life * 0.5f, life);
        ps.startSpeed = new ParticleRange(speed * 0.4f, speed);
        ps.startSize = new ParticleRange(size * 0.5f, size);
        ps.startColor = new ParticleColorRange(colours.a, colours.b);
        ps.gravityModifier = gravity;
        ps.shape = ParticleShape.Cone(30f, size * 0.3f);
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.sizeOverLifetimeEnabled = true;
        ps.sizeOverLifetimeStart = 0.7f;
        ps.sizeOverLifetimeEnd = 1.6f;
        g.AddComponent<SelfDestroy>().m_time = life + 0.3f;
        return g;
    }

    /// <summary>The puff of a miss on scenery, at the hit point along its normal.</summary>
    public static GameObject Puff(ImpactSurface s, Vector3 at, Vector3 normal, float metresPerPixel)
    {
        float size = MathF.Max(0.15f, PuffPixels * metresPerPixel);
        bool water = s == ImpactSurface.Water;
        // water throws a tall splash straight up; dry ground a cloud that rises a little and hangs
        return Burst("Impact_" + s, at, water ? Vector3.UnitY : normal, Colours(s), water ? 30 : 24, size,
            size * (water ? 4f : 1.6f), water ? 1f : 0.05f, water ? 0.9f : 1.4f);
    }

    /// <summary>A spray of blood thrown back out of the wound, plain at the range of the shot.</summary>
    public static GameObject BloodSpray(Vector3 at, Vector3 normal, float metresPerPixel)
    {
        float size = MathF.Max(0.12f, SprayPixels * metresPerPixel);
        return Burst("BloodSpray", at, normal, (new Color(0.7f, 0.02f, 0.02f, 1f), new Color(0.9f, 0.1f, 0.06f, 1f)), 28, size, size * 3f, 0.8f, 0.9f);
    }

    /// <summary>A lasting dark wound on the creature, riding with the part that was struck.</summary>
    public static GameObject Wound(Transform part, Vector3 at, float metresPerPixel)
    {
        var g = new GameObject("Wound");
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = new MeshBuilder(Shading.Flat).AddSphere(0.5f, new Color(0.35f, 0.01f, 0.01f), 6, 3).ToMesh("Wound");
        r.sharedMaterial = new Material(Color.white, "Wound");
        g.transform.position = at;
        float s = Math.Clamp(WoundPixels * metresPerPixel, 0.08f, 0.6f);
        g.transform.localScale = new Vector3(s, s, s);
        g.transform.SetParent(part, true);
        g.AddComponent<SelfDestroy>().m_time = 30f;
        return g;
    }
}
