namespace Saurian.Game;

/// <summary>
/// A creature's levels of detail: for every renderer of the body, one mesh per level (0 the full one).
/// Left alone (−1) it picks the level from how large the body shows through the main camera, so a far
/// creature, or one at the edge of the scope's view, costs fewer triangles; a level can be forced.
/// </summary>
public sealed class CreatureLods : Behaviour
{
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    /// <summary>levels[level][i] is the mesh renderer i shows at that level.</summary>
    public Mesh[][] levels = Array.Empty<Mesh[]>();
    /// <summary>Length of the whole body, metres at life size, for the automatic choice.</summary>
    public float size = 1f;
    /// <summary>Screen fractions (body length over view height) below which the next level takes over.</summary>
    public float[] thresholds = { 0.22f, 0.08f };

    int forced = -1;
    int shown;

    public int levelCount => levels.Length;
    /// <summary>The level on show.</summary>
    public int currentLevel => shown;

    /// <summary>Forces a level; −1 returns to the automatic choice. Out of range is clamped.</summary>
    public void ForceLOD(int level)
    {
        forced = level < 0 ? -1 : Math.Min(level, Math.Max(0, levels.Length - 1));
        if (forced >= 0 && forced != shown && levels.Length > 0) Show(forced);
    }

    /// <summary>The eye parts take the eye texture, every other part the body's.</summary>
    public static bool IsEyePart(MeshRenderer r) => r.gameObject.name == EyesName;
    public const string EyesName = "eyes";

    public override void LateUpdate()
    {
        if (levels.Length == 0) return;
        int want = forced >= 0 ? forced : Auto();
        if (want != shown) Show(want);
    }

    int Auto()
    {
        var cam = Camera.main;
        if (cam == null) return 0;
        float d = Vector3.Distance(cam.transform.position, transform.position);
        float scaleX = transform.lossyScale.X;
        float view = 2f * MathF.Max(0.01f, d) * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float frac = size * scaleX / view;
        int level = 0;
        while (level < thresholds.Length && level + 1 < levels.Length && frac < thresholds[level]) level++;
        return level;
    }

    void Show(int level)
    {
        level = Math.Clamp(level, 0, levels.Length - 1);
        var set = levels[level];
        for (int i = 0; i < renderers.Length && i < set.Length; i++)
            if (renderers[i] != null && set[i] != null) renderers[i].mesh = set[i];
        shown = level;
    }
}
