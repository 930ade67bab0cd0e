using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>A bone of a creature model: its place under its parent in the rest pose (no rotation at rest).</summary>
public sealed class CreatureBone
{
    public string name = "";
    public int parent = -1;
    public Vector3 localPosition;
    /// <summary>Rest position in model space (the model stands on y = 0, facing +Z).</summary>
    public Vector3 modelPosition;
    /// <summary>Path from the creature's own object, e.g. "Rap/root/spine0".</summary>
    public string path = "";
}

/// <summary>A mesh carried by a bone, in that bone's space.</summary>
public sealed class CreaturePart
{
    public string name = "";
    public int bone;
    public Mesh mesh;
}

public enum ColliderShape { Box, Capsule, Sphere }

public sealed class CreatureColliderSpec
{
    public int bone;
    public string tag = "";
    public ColliderShape shape;
    public Vector3 center;
    public Vector3 size;
    public float radius, height;
    /// <summary>Capsule axis: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction = 2;
    /// <summary>A turned collider sits on its own child object of the bone, turned by this.</summary>
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 offset;
    public bool onChild => rotation != Quaternion.Identity || offset != Vector3.Zero;
}

/// <summary>One leg (or arm) chain the clips pose: upper bone, lower bone and foot, with their lengths.</summary>
public sealed class CreatureLimb
{
    public int upper, lower, foot;
    public bool front;
    /// <summary>-1 for the left side, +1 for the right.</summary>
    public float side;
    public float upperLength, lowerLength, footLength;
    /// <summary>Forward tilt of the foot bone while it stands (degrees from straight down).</summary>
    public float footAngle;
    /// <summary>Height of the ball of the foot over the ground when planted.</summary>
    public float ballHeight;
    /// <summary>The knee bends forward (hind legs); elbows bend backward.</summary>
    public bool kneeForward = true;
    /// <summary>Where the ball of the foot rests under the standing creature (model space).</summary>
    public Vector3 restBall;
    public float reach => upperLength + lowerLength;
}

/// <summary>Local positions and rotations of every bone.</summary>
public sealed class CreaturePose
{
    public readonly Vector3[] position;
    public readonly Quaternion[] rotation;

    public CreaturePose(int bones)
    {
        position = new Vector3[bones];
        rotation = new Quaternion[bones];
        for (int i = 0; i < bones; i++) rotation[i] = Quaternion.Identity;
    }

    public CreaturePose Clone()
    {
        var p = new CreaturePose(position.Length);
        Array.Copy(position, p.position, position.Length);
        Array.Copy(rotation, p.rotation, rotation.Length);
        return p;
    }
}

/// <summary>
/// Everything a creature model is made of, as plain data: bones, meshes on bones, colliders and the limb
/// chains. Built once per species and shared by every creature of that species.
/// </summary>
public sealed class CreatureBlueprint
{
    public CreatureSpecies species;
    public readonly List<CreatureBone> bones = new();
    public readonly List<CreaturePart> parts = new();
    public readonly List<CreatureColliderSpec> colliders = new();
    public readonly List<CreatureLimb> legs = new();
    public readonly List<CreatureLimb> arms = new();
    public Material material;

    public int model, root, pelvis, head, jaw = -1;
    public int[] spine = Array.Empty<int>(), neck = Array.Empty<int>(), tail = Array.Empty<int>();
    /// <summary>Flyer only: inner and outer wing bones per side (left first).</summary>
    public int[] leftWing = Array.Empty<int>(), rightWing = Array.Empty<int>();
    /// <summary>Tip of the snout in head space (the mouth reaches the ground through it when eating).</summary>
    public Vector3 snoutTip;

    Vector3[][]? hulls;

    public int BoneIndex(string name) => bones.FindIndex(b => b.name == name);

    public int AddBone(string name, int parent, Vector3 modelPosition)
    {
        var b = new CreatureBone { name = name, parent = parent, modelPosition = modelPosition };
        b.localPosition = parent < 0 ? modelPosition : modelPosition - bones[parent].modelPosition;
        b.path = parent < 0 ? name : bones[parent].path + "/" + name;
        bones.Add(b);
        return bones.Count - 1;
    }

    public CreaturePose RestPose()
    {
        var p = new CreaturePose(bones.Count);
        for (int i = 0; i < bones.Count; i++) p.position[i] = bones[i].localPosition;
        return p;
    }

    /// <summary>Model-space matrix of every bone (row vectors: local first, then the parent's).</summary>
    public Matrix4x4[] World(CreaturePose pose)
    {
        var w = new Matrix4x4[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            var m = Matrix4x4.CreateFromQuaternion(pose.rotation[i]);
            m.Translation = pose.position[i];
            int p = bones[i].parent;
            w[i] = p < 0 ? m : m * w[p];
        }
        return w;
    }

    /// <summary>The lowest point of the visible body in this pose (model space y).</summary>
    public float LowestPoint(CreaturePose pose) => LowestPoint(World(pose));

    public float LowestPoint(Matrix4x4[] world, Func<int, bool>? boneFilter = null)
    {
        float min = float.PositiveInfinity;
        var h = Hulls();
        for (int i = 0; i < parts.Count; i++)
        {
            if (boneFilter != null && !boneFilter(parts[i].bone)) continue;
            var m = world[parts[i].bone];
            foreach (var v in h[i])
            {
                float y = v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42;
                if (y < min) min = y;
            }
        }
        return min;
    }

    /// <summary>The distinct vertex positions of each part (faceted meshes repeat them per face).</summary>
    Vector3[][] Hulls()
    {
        if (hulls != null) return hulls;
        var h = new Vector3[parts.Count][];
        for (int i = 0; i < parts.Count; i++) h[i] = parts[i].mesh.vertices.Distinct().ToArray();
        return hulls = h;
    }

    public int triangleCount => parts.Sum(p => p.mesh.triangleCount);
}
