using System.Numerics;

namespace Saurian.Engine;

/// <summary>A key of a curve: a time and a value.</summary>
public readonly record struct Key<T>(float time, T value);

/// <summary>Keyframed motion of one bone, addressed by its path below the animated object ("root/spine0").</summary>
public sealed class BoneCurve
{
    public string path;
    public readonly List<Key<Vector3>> positions = new();
    public readonly List<Key<Quaternion>> rotations = new();
    public readonly List<Key<Vector3>> scales = new();

    public BoneCurve(string path) => this.path = path;

    public BoneCurve Position(float t, Vector3 p) { Insert(positions, new Key<Vector3>(t, p)); return this; }
    public BoneCurve Rotation(float t, Quaternion q) { Insert(rotations, new Key<Quaternion>(t, q)); return this; }
    /// <summary>Rotation key given as local Euler angles in degrees.</summary>
    public BoneCurve Euler(float t, float x, float y, float z) => Rotation(t, Quat.Euler(x, y, z));
    public BoneCurve Scale(float t, Vector3 s) { Insert(scales, new Key<Vector3>(t, s)); return this; }

    static void Insert<T>(List<Key<T>> list, Key<T> k)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].time > k.time) i--;
        list.Insert(i, k);
    }
}

/// <summary>A named event fired when playback passes its time (calls a method on the animated object).</summary>
public readonly record struct AnimationEvent(float time, string functionName);

/// <summary>Keyframed animation of a bone hierarchy.</summary>
public sealed class AnimationClip
{
    public string name;
    public float length;
    /// <summary>Whether an animator state playing this clip wraps round; the legacy player goes by <see cref="wrapMode"/> instead.</summary>
    public bool loop = true;
    /// <summary>Wrap mode for the legacy <see cref="Animation"/> player; Default defers to the player's own mode.</summary>
    public WrapMode wrapMode = WrapMode.Default;
    public readonly List<BoneCurve> curves = new();
    public readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = true)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    /// <summary>The curve of a bone path, made on first use.</summary>
    public BoneCurve Curve(string path)
    {
        foreach (var c in curves) if (c.path == path) return c;
        var n = new BoneCurve(path);
        curves.Add(n);
        return n;
    }

    public AnimationClip AddEvent(float time, string functionName) { events.Add(new AnimationEvent(time, functionName)); return this; }

    /// <summary>
    /// Poses the bones below <paramref name="go"/> as this clip has them at <paramref name="time"/> (wrapped
    /// for a looping clip, clamped otherwise), through the sampler the players use; no events fire.
    /// Bones and channels the clip leaves out keep their pose.
    /// </summary>
    public void SampleAnimation(GameObject go, float time)
    {
        if (go == null || go._destroyed) return;
        var binding = new PoseBinding(go.transform, new[] { this });
        if (binding.Count == 0) return;
        var pose = new PoseBuffer(binding.Count);
        binding.LoadDefaults(pose);
        binding.Sample(this, ClipMath.WrapTime(time, length, loop), pose);
        binding.Write(pose);
    }
}
