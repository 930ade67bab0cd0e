using System.Numerics;

namespace Saurian.Engine;

/// <summary>
/// Keeps the clock of every playing source and one-shot, applies master volume, global pause and
/// distance, and tells the back end (if any) only what changed. Without a back end everything still
/// runs, silently, so tests see clips start, loop and end.
/// </summary>
public sealed partial class AudioSystem
{
    struct OneShot
    {
        public AudioSource owner;
        public AudioClip clip;
        public float time, scale;
        public int voice;
        public VoiceParams sent;
    }

    readonly Runtime rt;
    readonly List<AudioSource> playing = new(32);
    readonly List<OneShot> oneShots = new(32);
    readonly List<AudioListener> listeners = new(2);
    readonly Stack<int> freeVoices = new();
    int nextVoice;
    IAudioBackend? _backend;

    float _masterVolume = 1f;
    /// <summary>Overall volume of everything, 0..1.</summary>
    public float masterVolume { get => _masterVolume; set => _masterVolume = Mathf.Clamp01(value); }
    readonly float[] _categoryVolume = { 1f, 1f, 1f, 1f, 1f };

    /// <summary>Level of a mix group, 0..1 (the settings sliders set these).</summary>
    public float GetCategoryVolume(AudioCategory c) => (uint)c < (uint)_categoryVolume.Length ? _categoryVolume[(int)c] : 1f;

    public void SetCategoryVolume(AudioCategory c, float v)
    {
        if ((uint)c < (uint)_categoryVolume.Length) _categoryVolume[(int)c] = float.IsFinite(v) ? Mathf.Clamp01(v) : 1f;
    }

    /// <summary>What a source's volume comes to before distance: volume × its group's level × master, 0 when muted.</summary>
    public float EffectiveVolume(AudioSource s) => s == null || s.mute ? 0f : s.volume * GetCategoryVolume(s.category) * _masterVolume;

    /// <summary>Pauses every source and one-shot except those that ignore the listener pause.</summary>
    public bool paused;

    internal AudioSystem(Runtime rt) => this.rt = rt;

    /// <summary>The device that plays the sound; null runs silently. Set by the host before the first scene.</summary>
    public IAudioBackend? backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(_backend, value)) return;
            StopAllVoices();
            _backend = value;
            // whatever plays already continues on the new device from where it is
            foreach (var s in playing) if (s._voiceLive) StartVoice(s);
        }
    }

    public AudioListener? listener => listeners.Count > 0 ? listeners[^1] : null;
    /// <summary>Where 3D sounds are heard from: the latest listener, else the main camera.</summary>
    public Transform? EarsTransform()
    {
        if (listener != null) return listener.transform;
        foreach (var c in rt.cameras)
            if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c.transform;
        return null;
    }

    public int playingSourceCount => playing.Count;
    public int playingOneShotCount => oneShots.Count;

    internal void AddListener(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    // --- sources -------------------------------------------------------------------------

    internal void Track(AudioSource s)
    {
        if (s._listIndex >= 0) return;
        s._listIndex = playing.Count;
        playing.Add(s);
    }

    void Untrack(AudioSource s)
    {
        int i = s._listIndex;
        if (i < 0) return;
        int last = playing.Count - 1;
        if (i != last) { playing[i] = playing[last]; playing[i]._listIndex = i; }
        playing.RemoveAt(last);
        s._listIndex = -1;
    }

    int AllocVoice() => freeVoices.Count > 0 ? freeVoices.Pop() : nextVoice++;
    void FreeVoice(int v) { if (v >= 0) freeVoices.Push(v); }

    internal void StartVoice(AudioSource s)
    {
        s._voiceLive = true;
        if (_backend == null) return;
        if (s._voice < 0) s._voice = AllocVoice();
        s._sent = ParamsFor(s, 1f);
        _backend.Start(s._voice, s.clip!, s.time, s.loop, s._sent);
    }

    internal void StopVoice(AudioSource s)
    {
        if (s._voice < 0) return;
        _backend?.Stop(s._voice);
        FreeVoice(s._voice);
        s._voice = -1;
    }

    internal void StopSource(AudioSource s)
    {
        StopVoice(s);
        s._playing = false;
        s._voiceLive = false;
        s._delay = 0f;
        Untrack(s);
        StopOneShots(s);
    }

    internal void Seek(AudioSource s)
    {
        if (s._voice >= 0) _backend?.Seek(s._voice, s.time);
    }

    internal void LoopChanged(AudioSource s)
    {
        if (s._voice >= 0) _backend?.SetLoop(s._voice, s.loop);
    }

    internal void PlayOneShot(AudioSource owner, AudioClip clip, float scale)
    {
        if (clip.length <= 0f) return;
        var o = new OneShot { owner = owner, clip = clip, scale = scale, voice = -1 };
        if (_backend != null)
        {
            o.voice = AllocVoice();
            o.sent = ParamsFor(owner, scale);
            _backend.Start(o.voice, clip, 0f, false, o.sent);
        }
        oneShots.Add(o);
        owner._oneShots++;
    }

    internal void StopOneShots(AudioSource owner)
    {
        if (owner._oneShots == 0) return;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (ReferenceEquals(oneShots[i].owner, owner)) EndOneShot(i);
    }

    void EndOneShot(int i)
    {
        var o = oneShots[i];
        if (o.voice >= 0) { _backend?.Stop(o.voice); FreeVoice(o.voice); }
        o.owner._oneShots--;
        oneShots.RemoveAt(i);
    }

    void StopAllVoices()
    {
        foreach (var s in playing) StopVoice(s);
        for (int i = 0; i < oneShots.Count; i++)
        {
            var o = oneShots[i];
            if (o.voice >= 0) { _backend?.Stop(o.voice); FreeVoice(o.voice); o.voice = -1; oneShots[i] = o; }
        }
    }

    // --- mixing --------------------------------------------------------------------------

    bool IsHeld(AudioSource s) => s._paused || (paused && !s.ignoreListenerPause);

    VoiceParams ParamsFor(AudioSource s, float scale)
    {
        float gain = s.mute ? 0f : s.volume * scale * _masterVolume * GetCategoryVolume(s.category);
        float pan = Mathf.Clamp(s.panStereo, -1f, 1f);
        float blend = Mathf.Clamp01(s.spatialBlend);
        float lowpass = 0f;
        var l = EarsTransform();
        if (blend > 0f && l != null)
        {
            Vector3 d = s.transform.position - l.position;
            float dist = d.Length();
            gain *= Mathf.Lerp(1f, Attenuation(s, dist), blend);
            lowpass = AirLowpass(dist * blend);
            float occ = Mathf.Clamp01(s.occlusion) * blend;
            if (occ > 0f)
            {
                // a hill in the way takes about 5 dB and most of the top end
                gain *= 1f - 0.45f * occ;
                float corner = MathF.Round(Mathf.Lerp(18000f, 1000f, occ));
                lowpass = lowpass > 0f ? MathF.Min(lowpass, corner) : corner;
            }
            if (dist > 1e-4f)
            {
                float side = Vector3.Dot(d / dist, l.right);
                pan = Mathf.Clamp(Mathf.Lerp(pan, side, blend), -1f, 1f);
            }
        }
        return new VoiceParams { gain = gain, pitch = s.pitch, pan = pan, paused = IsHeld(s), category = s.category, lowpass = lowpass };
    }

    /// <summary>Air dulls far sounds: open up to 30 m, then the corner falls to about 2.5 kHz at 400 m.</summary>
    public static float AirLowpass(float dist)
    {
        if (dist <= 30f) return 0f;
        // rounded to whole hertz so a creature creeping closer does not resend every frame
        return MathF.Round(Mathf.Clamp(18000f * MathF.Pow(30f / dist, 0.75f), 2500f, 18000f));
    }

    /// <summary>Loudness by distance: inverse (min/d) or a straight fade from min to max.</summary>
    public static float Attenuation(AudioSource s, float dist)
    {
        float min = MathF.Max(0.01f, s.minDistance), max = MathF.Max(min, s.maxDistance);
        if (dist <= min) return 1f;
        if (s.rolloffMode == AudioRolloffMode.Linear)
            return max <= min ? 0f : Mathf.Clamp01(1f - (dist - min) / (max - min));
        return min / MathF.Min(dist, max);
    }

    internal void Update(float unscaledDt)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (i >= playing.Count) continue;
            var s = playing[i];
            if (s._destroyed || !s.isActiveAndEnabled) { StopSource(s); continue; }
            if (IsHeld(s)) { SendParams(s); continue; }
            float dt = unscaledDt;
            if (!s._voiceLive)
            {
                s._delay -= dt;
                if (s._delay > 0f) continue;
                dt = -s._delay; // the part of this frame after the delay ran out
                s._delay = 0f;
                StartVoice(s);
            }
            if (Advance(s.clip!, ref s._timeRef(), dt * s.pitch, s.loop))
            {
                StopSource(s);
                continue;
            }
            SendParams(s);
        }

        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var o = oneShots[i];
            var s = o.owner;
            if (s._destroyed || !s.isActiveAndEnabled) { EndOneShot(i); continue; }
            if (!IsHeld(s) && Advance(o.clip, ref o.time, unscaledDt * s.pitch, false)) { EndOneShot(i); continue; }
            if (o.voice >= 0)
            {
                var p = ParamsFor(s, o.scale);
                if (!p.SameAs(o.sent)) { o.sent = p; _backend!.SetParams(o.voice, p); }
            }
            oneShots[i] = o;
        }

        _backend?.Update();
    }

    void SendParams(AudioSource s)
    {
        if (s._voice < 0 || _backend == null) return;
        var p = ParamsFor(s, 1f);
        if (p.SameAs(s._sent)) return;
        s._sent = p;
        _backend.SetParams(s._voice, p);
    }

    /// <summary>Moves a play head; true when a non-looping clip has reached its end.</summary>
    static bool Advance(AudioClip clip, ref float time, float step, bool loop)
    {
        float len = clip.length;
        if (len <= 0f) return true;
        time += step;
        if (time < len) return false;
        if (!loop) { time = 0f; return true; }
        time %= len;
        return false;
    }

    internal void Shutdown()
    {
        StopAllVoices();
    }
}
