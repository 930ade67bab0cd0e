namespace Saurian.Engine;

public enum PlayMode { StopSameLayer = 0, StopAll = 4 }

/// <summary>Play state of one clip on a legacy <see cref="Animation"/> player.</summary>
public sealed class AnimationState
{
    public readonly string name;
    public AnimationClip clip;
    public float speed = 1f;
    public WrapMode wrapMode = WrapMode.Default;
    /// <summary>Whether the clip advances and takes part in the pose.</summary>
    public bool enabled;
    public float weight;
    internal double _time;
    internal float targetWeight, fadeRate;
    internal bool stopWhenFaded;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public float length => clip.length;
    /// <summary>Play position in seconds.</summary>
    public float time { get => (float)_time; set => _time = value; }
    /// <summary>Play position in cycles of the clip.</summary>
    public float normalizedTime
    {
        get => clip.length > 0f ? (float)(_time / clip.length) : 0f;
        set => _time = value * (double)clip.length;
    }
    public float normalizedSpeed
    {
        get => clip.length > 0f ? speed / clip.length : speed;
        set => speed = value * clip.length;
    }

    internal void StopAndRewind()
    {
        enabled = false;
        _time = 0;
        weight = 0f;
        fadeRate = 0f;
        stopWhenFaded = false;
    }
}

/// <summary>A clip the player knows, kept as a plain record so copies of a template keep their clips.</summary>
[Serializable]
public sealed class AnimationClipSlot
{
    public string name = "";
    public AnimationClip? clip;
}

/// <summary>
/// Legacy clip player: clips by name, one played at a time (or cross-faded), with wrap modes. A clip
/// that plays once stops and rewinds at its end, so <see cref="isPlaying"/> turns false then.
/// Only the channels the playing clips animate are written; everything else keeps its pose.
/// </summary>
public sealed class Animation : Behaviour
{
    /// <summary>The default clip, played by <see cref="Play()"/> and on enable when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    /// <summary>Wrap mode for clips whose state and clip leave it at Default; Default itself means Once.</summary>
    public WrapMode wrapMode = WrapMode.Default;
    [SerializeField] List<AnimationClipSlot> clips = new();

    readonly Dictionary<string, AnimationState> byName = new();
    readonly List<AnimationState> states = new();
    int syncedSlots = -1;
    AnimationClip? syncedDefault;
    PoseBinding? binding;
    PoseBuffer? acc, tmp;

    public override void OnEnable()
    {
        runtime.animation.Add(this);
        if (playAutomatically && clip != null) Play();
    }

    public override void OnDisable() => runtime.animation.Remove(this);

    void Sync()
    {
        if (syncedSlots == clips.Count && ReferenceEquals(syncedDefault, clip)) return;
        if (clip != null && !byName.ContainsKey(clip.name) && !clips.Exists(s => s.name == clip.name))
            clips.Add(new AnimationClipSlot { name = clip.name, clip = clip });
        foreach (var s in clips)
        {
            if (s.clip == null || string.IsNullOrEmpty(s.name)) continue;
            if (byName.TryGetValue(s.name, out var st)) { st.clip = s.clip; continue; }
            st = new AnimationState(s.name, s.clip);
            byName[s.name] = st;
            states.Add(st);
        }
        syncedSlots = clips.Count;
        syncedDefault = clip;
        binding = null;
    }

    PoseBinding Binding()
    {
        if (binding != null) return binding;
        var list = new List<AnimationClip?>(states.Count);
        foreach (var s in states) list.Add(s.clip);
        binding = new PoseBinding(transform, list);
        acc = new PoseBuffer(binding.Count);
        tmp = new PoseBuffer(binding.Count);
        return binding;
    }

    public void AddClip(AnimationClip newClip, string newName)
    {
        if (newClip == null) return;
        Sync();
        int i = clips.FindIndex(s => s.name == newName);
        if (i >= 0) clips[i].clip = newClip;
        else clips.Add(new AnimationClipSlot { name = newName, clip = newClip });
        syncedSlots = -1;
        Sync();
    }

    public void AddClip(AnimationClip newClip) => AddClip(newClip, newClip.name);

    public void RemoveClip(string clipName)
    {
        clips.RemoveAll(s => s.name == clipName);
        if (byName.Remove(clipName, out var st)) states.Remove(st);
        syncedSlots = -1;
        Sync();
    }

    public AnimationClip? GetClip(string clipName) => this[clipName]?.clip;
    public int GetClipCount() { Sync(); return states.Count; }

    /// <summary>The state of a clip by name, or null when the player has no such clip.</summary>
    public AnimationState? this[string clipName]
    {
        get
        {
            Sync();
            return byName.TryGetValue(clipName, out var s) ? s : null;
        }
    }

    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < states.Count; i++) if (states[i].enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string clipName)
    {
        var s = this[clipName];
        return s != null && s.enabled;
    }

    public bool Play(PlayMode mode = PlayMode.StopSameLayer) => clip != null && Play(clip.name, mode);

    /// <summary>Plays the clip at full weight and stops the others. A clip already playing is not rewound.</summary>
    public bool Play(string clipName, PlayMode mode = PlayMode.StopSameLayer)
    {
        var st = this[clipName];
        if (st == null)
        {
            Debug.LogWarning($"Animation on '{name}': no clip named '{clipName}'");
            return false;
        }
        foreach (var s in states) if (!ReferenceEquals(s, st) && s.enabled) s.StopAndRewind();
        st.enabled = true;
        st.weight = st.targetWeight = 1f;
        st.fadeRate = 0f;
        st.stopWhenFaded = false;
        return true;
    }

    /// <summary>Fades the clip in and every other playing clip out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string clipName, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var st = this[clipName];
        if (st == null) { Play(clipName, mode); return; }
        if (fadeLength <= 0f) { Play(clipName, mode); return; }
        float rate = 1f / fadeLength;
        foreach (var s in states)
        {
            if (ReferenceEquals(s, st) || !s.enabled) continue;
            s.targetWeight = 0f;
            s.fadeRate = rate;
            s.stopWhenFaded = true;
        }
        if (!st.enabled) { st.enabled = true; st.weight = 0f; }
        st.targetWeight = 1f;
        st.fadeRate = rate;
        st.stopWhenFaded = false;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        Sync();
        foreach (var s in states) s.StopAndRewind();
    }

    public void Stop(string clipName) => this[clipName]?.StopAndRewind();

    public void Rewind()
    {
        Sync();
        foreach (var s in states) s._time = 0;
    }

    public void Rewind(string clipName) { var s = this[clipName]; if (s != null) s._time = 0; }

    /// <summary>Writes the pose of the playing clips at their current times now.</summary>
    public void Sample()
    {
        Sync();
        WritePose();
    }

    WrapMode Effective(AnimationState s)
    {
        if (s.wrapMode != WrapMode.Default) return s.wrapMode;
        if (s.clip.wrapMode != WrapMode.Default) return s.clip.wrapMode;
        return wrapMode != WrapMode.Default ? wrapMode : WrapMode.Once;
    }

    float ClipTime(AnimationState s, WrapMode w)
    {
        float len = s.clip.length;
        if (len <= 0f) return 0f;
        float t = (float)s._time;
        return w switch
        {
            WrapMode.Loop => Mathf.Repeat(t, len),
            WrapMode.PingPong => Mathf.PingPong(t, len),
            _ => Mathf.Clamp(t, 0f, len),
        };
    }

    internal void Tick(float dt)
    {
        Sync();
        if (states.Count == 0) return;
        bool any = false;
        var go = gameObject;
        var rt = runtime;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled) continue;
            any = true;
            double t0 = s._time;
            s._time += dt * s.speed;
            if (s.fadeRate > 0f)
            {
                s.weight = Mathf.MoveTowards(s.weight, s.targetWeight, s.fadeRate * dt);
                if (s.weight == s.targetWeight)
                {
                    s.fadeRate = 0f;
                    if (s.stopWhenFaded && s.weight <= 0f) { s.StopAndRewind(); continue; }
                }
            }
            var w = Effective(s);
            if (w != WrapMode.PingPong) ClipMath.FireEvents(s.clip, t0, s._time, w == WrapMode.Loop, go, rt);
            if (_destroyed) return;
        }
        if (!any) return;
        WritePose();
        // clips that play once end here: their last frame is shown, then they stop and rewind
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled) continue;
            var w = Effective(s);
            if (w != WrapMode.Once) continue;
            float len = s.clip.length;
            if ((s.speed >= 0f && s._time >= len - 1e-6f) || (s.speed < 0f && s._time <= 0)) s.StopAndRewind();
        }
    }

    void WritePose()
    {
        var b = Binding();
        if (b.Count == 0) return;
        var a = acc!;
        LoadCurrent(b, a);
        float total = 0f;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled || s.weight <= 0f) continue;
            float t = ClipTime(s, Effective(s));
            if (total <= 0f)
            {
                b.Sample(s.clip, t, a);
                total = s.weight;
                continue;
            }
            var p = tmp!;
            LoadCurrent(b, p);
            b.Sample(s.clip, t, p);
            total += s.weight;
            PoseBinding.Blend(a, p, s.weight / total, b.Count);
        }
        if (total > 0f) b.Write(a);
    }

    static void LoadCurrent(PoseBinding b, PoseBuffer p)
    {
        var bones = b.bones;
        for (int i = 0; i < bones.Length; i++)
        {
            var t = bones[i];
            if (t is null) continue;
            p.pos[i] = t._localPosition;
            p.rot[i] = t._localRotation;
            p.scale[i] = t._localScale;
        }
    }
}
