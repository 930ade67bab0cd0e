using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>Builds creature models: a bone hierarchy carrying the species' meshes and hit colliders.</summary>
public static class CreatureFactory
{
    static readonly CreatureBlueprint?[] cache = new CreatureBlueprint?[Species.Count];
    static readonly object gate = new();

    /// <summary>The shared data of a species' model, made on first use.</summary>
    public static CreatureBlueprint Blueprint(int speciesIndex)
    {
        int i = Math.Clamp(speciesIndex, 0, Species.Count - 1);
        lock (gate) return cache[i] ??= CreatureBodyBuilder.Build(CreatureTable.species[i]);
    }

    /// <summary>
    /// A creature of the species at its life size, standing on y = 0 and facing +Z: the returned object
    /// has the species model ("Rap") as its first child and the bones below it ("Rap/root/spine0").
    /// </summary>
    public static GameObject Build(int speciesIndex, Transform? parent = null)
    {
        var bp = Blueprint(speciesIndex);
        var s = bp.species;
        var top = new GameObject(s.name) { layer = CreatureTable.CreatureLayer };
        if (parent != null) top.transform.SetParent(parent, false);
        var bones = new Transform[bp.bones.Count];
        for (int i = 0; i < bp.bones.Count; i++)
        {
            var b = bp.bones[i];
            var go = new GameObject(b.name) { layer = CreatureTable.CreatureLayer };
            go.transform.SetParent(b.parent < 0 ? top.transform : bones[b.parent], false);
            go.transform.localPosition = b.localPosition;
            bones[i] = go.transform;
        }
        foreach (var part in bp.parts)
        {
            var host = bones[part.bone].gameObject;
            if (part.name == CreatureBodyBuilder.EyesPart)
            {
                // on an object of their own below the head, so they can wear their own texture
                host = new GameObject(part.name) { layer = CreatureTable.CreatureLayer };
                host.transform.SetParent(bones[part.bone], false);
            }
            var r = host.AddComponent<MeshRenderer>();
            r.mesh = part.mesh;
            r.sharedMaterial = bp.material;
        }
        foreach (var c in bp.colliders)
        {
            var host = bones[c.bone].gameObject;
            if (c.onChild)
            {
                host = new GameObject(host.name + " hit") { layer = CreatureTable.CreatureLayer };
                host.transform.SetParent(bones[c.bone], false);
                host.transform.localPosition = c.offset;
                host.transform.localRotation = c.rotation;
            }
            host.tag = c.tag;
            switch (c.shape)
            {
                case ColliderShape.Box:
                    var box = host.AddComponent<BoxCollider>();
                    box.center = c.center; box.size = c.size;
                    break;
                case ColliderShape.Capsule:
                    var cap = host.AddComponent<CapsuleCollider>();
                    cap.center = c.center; cap.radius = c.radius; cap.height = c.height; cap.direction = c.direction;
                    break;
                default:
                    var sph = host.AddComponent<SphereCollider>();
                    sph.center = c.center; sph.radius = c.radius;
                    break;
            }
        }
        var model = top.AddComponent<CreatureModel>();
        model.speciesIndex = s.index;
        model.blueprint = bp;
        model.bones = bones;
        CreatureAnimations.ApplyRestingPose(model);
        // the behaviour on this object drives it through "AnimCount" (or "PteraCount")
        var animator = top.AddComponent<Animator>();
        animator.runtimeAnimatorController = CreatureAnimations.Controller(s.index);
        return top;
    }

    /// <summary>Builds by model prefix, target name, viewer name or hit tag; null (and a log line) for an unknown name.</summary>
    public static GameObject? Build(string nameOrTag, Transform? parent = null)
    {
        var s = CreatureTable.Find(nameOrTag);
        if (s == null)
        {
            Runtime.Current?.Log(LogLevel.Warning, $"No creature species called '{nameOrTag}'");
            return null;
        }
        return Build(s.index, parent);
    }
}
