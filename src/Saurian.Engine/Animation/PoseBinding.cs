using System.Numerics;

namespace Saurian.Engine;

/// <summary>How time beyond the end of a clip is treated by the legacy player.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

/// <summary>Local pose of every bound bone, one slot per bone.</summary>
internal sealed class PoseBuffer
{
    public Vector3[] pos;
    public Quaternion[] rot;
    public Vector3[] scale;

    public PoseBuffer(int n)
    {
        pos = new Vector3[n];
        rot = new Quaternion[n];
        scale = new Vector3[n];
    }
}

/// <summary>
/// The bones a set of clips animates, found once by path below the animated object. Each clip gets a
/// table from its curves to bone slots so sampling never looks a path up again.
/// </summary>
internal sealed class PoseBinding
{
    public const byte Pos = 1, Rot = 2, Scl = 4;

    public readonly Transform root;
    public readonly Transform?[] bones;
    /// <summary>Channels some clip animates, per bone; only those are written.</summary>
    public readonly byte[] channels;
    public readonly Vector3[] defPos;
    public readonly Quaternion[] defRot;
    public readonly Vector3[] defScale;
    readonly Dictionary<AnimationClip, int[]> curveToBone = new(ReferenceEqualityComparer.Instance);

    public int Count => bones.Length;

    public PoseBinding(Transform root, IEnumerable<AnimationClip?> clips)
    {
        this.root = root;
        var slots = new Dictionary<string, int>();
        var paths = new List<string>();
        var masks = new List<byte>();
        foreach (var clip in clips)
        {
            if (clip == null || curveToBone.ContainsKey(clip)) continue;
            var map = new int[clip.curves.Count];
            for (int i = 0; i < clip.curves.Count; i++)
            {
                var c = clip.curves[i];
                string path = c.path ?? "";
                if (!slots.TryGetValue(path, out int slot))
                {
                    slot = paths.Count;
                    slots[path] = slot;
                    paths.Add(path);
                    masks.Add(0);
                }
                byte m = masks[slot];
                if (c.positions.Count > 0) m |= Pos;
                if (c.rotations.Count > 0) m |= Rot;
                if (c.scales.Count > 0) m |= Scl;
                masks[slot] = m;
                map[i] = slot;
            }
            curveToBone[clip] = map;
        }

        int n = paths.Count;
        bones = new Transform?[n];
        channels = masks.ToArray();
        defPos = new Vector3[n];
        defRot = new Quaternion[n];
        defScale = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var t = paths[i].Length == 0 ? root : root.Find(paths[i]);
            bones[i] = t;
            if (t == null)
            {
                channels[i] = 0;
                Debug.LogWarning($"Animation on '{root.name}': no bone at path '{paths[i]}'");
                continue;
            }
            defPos[i] = t._localPosition;
            defRot[i] = t._localRotation;
            defScale[i] = t._localScale;
        }
    }

    public int[]? MapOf(AnimationClip clip) => curveToBone.TryGetValue(clip, out var m) ? m : null;

    public void LoadDefaults(PoseBuffer p)
    {
        Array.Copy(defPos, p.pos, defPos.Length);
        Array.Copy(defRot, p.rot, defRot.Length);
        Array.Copy(defScale, p.scale, defScale.Length);
    }

    /// <summary>Overwrites the channels the clip animates with its values at <paramref name="clipTime"/> (seconds, already wrapped).</summary>
    public void Sample(AnimationClip clip, float clipTime, PoseBuffer p)
    {
        var map = MapOf(clip);
        if (map == null) return;
        var curves = clip.curves;
        for (int i = 0; i < map.Length && i < curves.Count; i++)
        {
            int b = map[i];
            if (bones[b] is null) continue;
            var c = curves[i];
            if (c.positions.Count > 0) p.pos[b] = ClipMath.Sample(c.positions, clipTime);
            if (c.rotations.Count > 0) p.rot[b] = ClipMath.Sample(c.rotations, clipTime);
            if (c.scales.Count > 0) p.scale[b] = ClipMath.Sample(c.scales, clipTime);
        }
    }

    /// <summary>Writes the bound channels of the pose into the bones; one dirty mark per bone.</summary>
    public void Write(PoseBuffer p)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var t = bones[i];
            byte m = channels[i];
            if (m == 0 || t is null || t._destroyed) continue;
            if ((m & Pos) != 0) t._localPosition = p.pos[i];
            if ((m & Rot) != 0) t._localRotation = ClipMath.Normalized(p.rot[i]);
            if ((m & Scl) != 0) t._localScale = p.scale[i];
            t.MarkDirty();
        }
    }

    /// <summary>a := a blended toward b by w (0 keeps a).</summary>
    public static void Blend(PoseBuffer a, PoseBuffer b, float w, int n)
    {
        if (w <= 0f) return;
        if (w >= 1f)
        {
            Array.Copy(b.pos, a.pos, n);
            Array.Copy(b.rot, a.rot, n);
            Array.Copy(b.scale, a.scale, n);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            a.pos[i] = Vector3.Lerp(a.pos[i], b.pos[i], w);
            a.rot[i] = Quaternion.Slerp(a.rot[i], b.rot[i], w);
            a.scale[i] = Vector3.Lerp(a.scale[i], b.scale[i], w);
        }
    }
}

internal static class ClipMath
{
    /// <summary>Linear interpolation between the keys around t; held flat beyond the ends.</summary>
    public static Vector3 Sample(List<Key<Vector3>> keys, float t)
    {
        int n = keys.Count;
        if (n == 1 || t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        int i = Upper(keys, t);
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.time - a.time;
        return span <= 0f ? b.value : Vector3.Lerp(a.value, b.value, (t - a.time) / span);
    }

    public static Quaternion Sample(List<Key<Quaternion>> keys, float t)
    {
        int n = keys.Count;
        if (n == 1 || t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        int i = Upper(keys, t);
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.time - a.time;
        return span <= 0f ? b.value : Nlerp(a.value, b.value, (t - a.time) / span);
    }

    /// <summary>Index of the first key later than t (keys are sorted, 0 &lt; result &lt; count).</summary>
    static int Upper<T>(List<Key<T>> keys, float t)
    {
        int lo = 1, hi = keys.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time > t) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    /// <summary>Normalised lerp the short way round: neighbouring keys are close, so it matches slerp closely at a fraction of the cost.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        var q = new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        float l = q.LengthSquared();
        if (l <= 1e-12f) return a;
        float inv = 1f / MathF.Sqrt(l);
        return new Quaternion(q.X * inv, q.Y * inv, q.Z * inv, q.W * inv);
    }

    public static Quaternion Normalized(Quaternion q)
    {
        float l = q.LengthSquared();
        if (l < 1e-12f) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-5f ? q : Quaternion.Normalize(q);
    }

    /// <summary>Clip position of an unbounded play time: wrapped for loops, clamped otherwise.</summary>
    public static float WrapTime(float time, float length, bool loop)
    {
        if (length <= 0f) return 0f;
        if (loop) return Mathf.Repeat(time, length);
        return time < 0f ? 0f : time > length ? length : time;
    }

    /// <summary>
    /// Calls <paramref name="fire"/> for every event whose time playback passed going forward from
    /// <paramref name="t0"/> (excluded) to <paramref name="t1"/> (included), both unbounded play times.
    /// </summary>
    public static void FireEvents(AnimationClip clip, double t0, double t1, bool loop, GameObject go, Runtime rt)
    {
        var evs = clip.events;
        if (evs.Count == 0 || t1 <= t0) return;
        float len = clip.length;
        if (!loop || len <= 0f)
        {
            for (int i = 0; i < evs.Count; i++)
            {
                double et = evs[i].time;
                if ((et > t0 || (t0 <= 0 && et <= 0)) && et <= t1 && !(t0 >= len && et >= len)) Send(go, evs[i].functionName, rt);
            }
            return;
        }
        // walk the passed cycles; a cap keeps a huge step from firing thousands of calls
        long c0 = (long)Math.Floor(t0 / len), c1 = (long)Math.Floor(t1 / len);
        if (c1 - c0 > 4) c0 = c1 - 4;
        for (long c = c0; c <= c1; c++)
        {
            double baseT = c * (double)len;
            for (int i = 0; i < evs.Count; i++)
            {
                double et = baseT + evs[i].time;
                if ((et > t0 || (t0 <= 0 && et <= 0 && c == 0)) && et <= t1) Send(go, evs[i].functionName, rt);
            }
        }
    }

    static void Send(GameObject go, string fn, Runtime rt)
    {
        if (go._destroyed || string.IsNullOrEmpty(fn)) return;
        if (!rt.options.catchExceptions) { go.SendMessage(fn); return; }
        try { go.SendMessage(fn); }
        catch (Exception e) { rt.ReportException(e.InnerException ?? e, null); }
    }
}
