using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>
/// Gives a built creature its body controller with what that needs: an audio source, a physics body,
/// the levels of detail, the skin and eye textures and, for the raptor, its sounds.
/// </summary>
public static class CreatureBodies
{
    /// <summary>Body tints: the model's own colours, a darker, greener coat and a ruddier one.</summary>
    public static readonly Color[] SkinTints = { Color.white, new(0.72f, 0.78f, 0.66f), new(1f, 0.8f, 0.64f) };

    // built once on first use, from any thread, and shared as assets are
    static readonly Lazy<Texture2D?[]> skins = new(BuildSkins);
    static readonly Lazy<Texture2D?[]> eyeSet = new(BuildEyes);

    /// <summary>One-pixel textures: the meshes carry no texture coordinates, so the pixel tints the painted colours.</summary>
    static Texture2D Pixel(string name, Color c)
    {
        var t = new Texture2D(1, 1) { name = name, filterMode = FilterMode.Point };
        t.SetPixel(0, 0, c);
        return t;
    }

    /// <summary>
    /// The first entry is no texture at all: the model's own colours on the species' shared material, so
    /// hunted creatures in their natural coat cost the renderer no extra material changes.
    /// </summary>
    public static Texture2D?[] Skins() => skins.Value;

    static Texture2D?[] BuildSkins()
        => SkinTints.Select((c, i) => i == 0 ? null : (Texture2D?)Pixel("Skin" + i, new Color(MathF.Min(1f, c.r), MathF.Min(1f, c.g), MathF.Min(1f, c.b)))).ToArray();

    /// <summary>Sixteen eye colours, from the amber of the model round the wheel.</summary>
    public static Texture2D?[] Eyes() => eyeSet.Value;

    static Texture2D?[] BuildEyes()
    {
        var set = new Texture2D?[16];
        set[0] = null;
        for (int i = 1; i < 16; i++)
        {
            float h = (i - 1) / 15f * MathF.Tau;
            set[i] = Pixel("Eyes" + i, new Color(0.55f + 0.45f * MathF.Cos(h), 0.55f + 0.45f * MathF.Cos(h - 2.1f), 0.55f + 0.45f * MathF.Cos(h + 2.1f)));
        }
        return set;
    }

    /// <summary>
    /// Adds the species' body controller (the raptor's, the ankylosaurus's, or the plain one of the
    /// others) to a creature made by <see cref="CreatureFactory"/>. <paramref name="driven"/> swaps its
    /// animator for the one the keyboard drives (raptor and ankylosaurus); a hunted creature keeps the
    /// animator its behaviour drives.
    /// </summary>
    public static BodyController Attach(GameObject creature, bool ai, bool driven)
    {
        var model = creature.GetComponent<CreatureModel>();
        int sp = model?.speciesIndex ?? Species.Rap;
        var s = CreatureTable.Get(sp);

        var src = creature.GetComponent<AudioSource>() ?? creature.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.spatialBlend = 1f;
        src.minDistance = 4f;
        src.maxDistance = 250f;
        src.volume = 1f;
        if (sp == Species.Anky) src.clip = CreatureVoices.HeavyStep;

        var rb = creature.GetComponent<Rigidbody>() ?? creature.AddComponent<Rigidbody>();
        // the body controller sets the height itself and stills the body every frame: no gravity, no pushing
        rb.useGravity = false;
        rb.detectCollisions = false;
        rb.isKinematic = true;
        rb.freezeRotation = true;

        if (creature.GetComponent<CreatureLods>() == null)
        {
            var bp = CreatureFactory.Blueprint(sp);
            var levels = CreatureLodMeshes.Levels(sp);
            var renderers = creature.GetComponentsInChildren<MeshRenderer>(true);
            var lod = creature.AddComponent<CreatureLods>();
            lod.renderers = renderers;
            lod.size = s.trunkLength + s.tailLength + s.neckLength + s.headLength;
            // each renderer's mesh per level, found through the part it shows at full detail
            lod.levels = levels.Select(set => renderers.Select(r =>
            {
                int i = bp.parts.FindIndex(p => ReferenceEquals(p.mesh, r.mesh));
                return i >= 0 ? set[i] : r.mesh!;
            }).ToArray()).ToArray();
        }

        if (driven)
        {
            var c = CreatureAnimations.BodyController(sp);
            var animator = creature.GetComponent<Animator>();
            if (c != null && animator != null) animator.runtimeAnimatorController = c;
        }

        BodyController body;
        if (sp == Species.Rap)
        {
            var r = creature.AddComponent<rap_cs>();
            r.Smallstep = CreatureVoices.Step;
            r.Smallsplash = CreatureVoices.Splash;
            r.swimDepth = 0.85f * s.hipHeight;
            r.Swallow = CreatureVoices.Swallow;
            r.Sniff1 = CreatureVoices.Sniff;
            r.Bite = CreatureVoices.Bite;
            (r.Rap1, r.Rap2, r.Rap3) = (CreatureVoices.Call(1), CreatureVoices.Call(2), CreatureVoices.Call(3));
            (r.Rap4, r.Rap5, r.Rap6) = (CreatureVoices.Call(4), CreatureVoices.Call(5), CreatureVoices.Call(6));
            body = r;
        }
        else if (sp == Species.Anky) body = creature.AddComponent<anky_csDino>();
        else
        {
            var g = creature.AddComponent<creature_cs>();
            g.modelPrefix = s.prefix;
            g.walkSpeed = s.walkSpeed;
            g.runSpeed = s.runSpeed;
            g.flies = s.flies;
            g.flyHeight = 2.5f * s.hipHeight + 1.5f;
            body = g;
        }
        body.skin = Skins();
        body.eyes = Eyes();
        body.AI = ai;
        return body;
    }
}
