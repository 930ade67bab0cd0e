namespace Saurian.Game;

/// <summary>The build of a rifle: what its model looks like (each rifle of the shop has its own).</summary>
public enum RifleForm { Sporter, Scout, Lever, Tactical, Integral, AntiMateriel, Bullpup, Magnum, Marksman, Match }

/// <summary>Reticle drawings of the scopes.</summary>
public enum ReticleStyle { Duplex, MilDot, Chevron, CircleDot, FineCross, Tree, German, Rangefinder, Horseshoe, Target }

/// <summary>One rifle: shop data and what makes it handle differently in the hunt.</summary>
public sealed record RifleDef(
    string Name,
    int Price,
    /// <summary>Degrees of scope view per zoom-slider step.</summary>
    float ZoomMiltiplier,
    int Magazine,
    int Reserve,
    /// <summary>Seconds of recoil before the next shot (the rate of fire).</summary>
    float RecoilLength,
    float ReloadTime,
    /// <summary>0 shaky .. 1 steady: calms the sway while aiming.</summary>
    float Stability,
    /// <summary>0..1: how quiet the shot is (a shop stat).</summary>
    float Suppression,
    ReticleStyle Reticle,
    /// <summary>Body, metal and accent colours of the model.</summary>
    Color Wood, Color Metal, Color Accent,
    float BarrelLength,
    float ScopeLength,
    RifleForm Form = RifleForm.Sporter)
{
    public bool Bullpup => Form == RifleForm.Bullpup;
    // Stat bars of the shop, 0..1, from the handling numbers so the bars never lie.
    public float FireRate => Mathf.Clamp01((1.6f - RecoilLength) / 1.3f);
    public float ReloadSpeed => Mathf.Clamp01((3.6f - ReloadTime) / 2.6f);
    /// <summary>Field of view through the scope at the slider's top (10 steps), degrees.</summary>
    public float TopFieldOfView => 45f - ZoomMiltiplier * 10f;
    /// <summary>Zoom at the slider's top, as the read-out shows it: the open view's 60 degrees over the scope's.</summary>
    public float MaxZoom => 60f / MathF.Max(1f, TopFieldOfView);
}

/// <summary>The ten rifles, in shop order (gun 1 .. 10). The shop and the hunt read the same table.</summary>
public static class RifleTable
{
    // Zoom steps: even the first rifle's top zoom (5.5 degrees) shows a level's typical quarry an eighth
    // of the scope tall or more; the long-range rifles go to 2.5 degrees.
    public static readonly RifleDef[] Rifles =
    {
        new("Ranger 308", 0, 3.95f, 5, 40, 1.25f, 2.9f, 0.35f, 0.20f, ReticleStyle.Duplex,
            new Color(0.45f, 0.28f, 0.15f), new Color(0.22f, 0.22f, 0.24f), new Color(0.6f, 0.5f, 0.3f), 0.62f, 0.30f, RifleForm.Sporter),
        new("Scout M2", 1500, 3.98f, 6, 42, 1.10f, 2.6f, 0.42f, 0.30f, ReticleStyle.FineCross,
            new Color(0.30f, 0.32f, 0.22f), new Color(0.18f, 0.18f, 0.2f), new Color(0.5f, 0.55f, 0.35f), 0.58f, 0.28f, RifleForm.Scout),
        new("Tracker 7", 3000, 4.00f, 7, 49, 1.00f, 2.5f, 0.48f, 0.35f, ReticleStyle.MilDot,
            new Color(0.55f, 0.36f, 0.2f), new Color(0.25f, 0.24f, 0.22f), new Color(0.7f, 0.6f, 0.4f), 0.66f, 0.32f, RifleForm.Lever),
        new("Longbow LR", 6000, 4.12f, 5, 45, 1.15f, 2.4f, 0.58f, 0.40f, ReticleStyle.German,
            new Color(0.16f, 0.16f, 0.17f), new Color(0.3f, 0.31f, 0.33f), new Color(0.8f, 0.2f, 0.1f), 0.78f, 0.36f, RifleForm.Tactical),
        new("Viper SD", 9000, 4.02f, 10, 60, 0.80f, 2.2f, 0.50f, 0.85f, ReticleStyle.Chevron,
            new Color(0.12f, 0.14f, 0.12f), new Color(0.2f, 0.22f, 0.2f), new Color(0.4f, 0.7f, 0.3f), 0.70f, 0.30f, RifleForm.Integral),
        new("Falcon 50", 13000, 4.14f, 8, 56, 0.90f, 2.0f, 0.62f, 0.45f, ReticleStyle.Rangefinder,
            new Color(0.62f, 0.55f, 0.42f), new Color(0.3f, 0.28f, 0.25f), new Color(0.9f, 0.8f, 0.5f), 0.74f, 0.38f, RifleForm.AntiMateriel),
        new("Tempest X", 18000, 4.05f, 12, 72, 0.60f, 1.8f, 0.55f, 0.55f, ReticleStyle.CircleDot,
            new Color(0.2f, 0.25f, 0.35f), new Color(0.15f, 0.16f, 0.2f), new Color(0.3f, 0.6f, 0.9f), 0.60f, 0.30f, RifleForm.Bullpup),
        new("Nomad 338", 24000, 4.17f, 8, 64, 0.75f, 1.6f, 0.72f, 0.60f, ReticleStyle.Tree,
            new Color(0.72f, 0.6f, 0.4f), new Color(0.35f, 0.3f, 0.25f), new Color(0.5f, 0.35f, 0.2f), 0.82f, 0.40f, RifleForm.Magnum),
        new("Phantom", 32000, 4.17f, 15, 90, 0.45f, 1.4f, 0.80f, 0.95f, ReticleStyle.Horseshoe,
            new Color(0.17f, 0.17f, 0.18f), new Color(0.26f, 0.27f, 0.29f), new Color(0.8f, 0.15f, 0.12f), 0.76f, 0.34f, RifleForm.Marksman),
        new("Titan Elite", 45000, 4.25f, 20, 120, 0.40f, 1.2f, 0.92f, 0.75f, ReticleStyle.Target,
            new Color(0.75f, 0.7f, 0.62f), new Color(0.4f, 0.38f, 0.35f), new Color(0.95f, 0.75f, 0.2f), 0.88f, 0.44f, RifleForm.Match),
    };

    public static int Count => Rifles.Length;
    /// <summary>Rifle by gun number 1..10; anything else falls back to the first.</summary>
    public static RifleDef Get(int gun) => gun >= 1 && gun <= Rifles.Length ? Rifles[gun - 1] : Rifles[0];

    public static string[] Names => Rifles.Select(r => r.Name).ToArray();
    public static int[] Prices => Rifles.Select(r => r.Price).ToArray();
    /// <summary>Fill of one of the four shop bars: "FireRate", "ReloadSpeed", "Stability", "Suppression".</summary>
    public static float[] Fills(string stat) => Rifles.Select(r => stat switch
    {
        "FireRate" => r.FireRate,
        "ReloadSpeed" => r.ReloadSpeed,
        "Stability" => r.Stability,
        "Suppression" => r.Suppression,
        _ => 0f,
    }).ToArray();
}
