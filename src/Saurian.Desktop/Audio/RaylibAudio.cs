using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Saurian.Engine;

namespace Saurian.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through Raylib: one audio stream per voice, fed each frame from the
/// clip's samples, which are turned into 16-bit PCM once and cached. Streams (not Raylib sounds)
/// because they loop without a gap and can start anywhere in a clip.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    const int SubBufferFrames = 4096;   // ~90 ms at 44.1 kHz: enough to ride out a slow frame
    public const int MaxVoices = 48;

    sealed class Pcm
    {
        public float[] source = Array.Empty<float>();
        public short[] data = Array.Empty<short>();
        public int frames, channels, rate;
    }

    sealed class Voice
    {
        public AudioStream stream;
        public Pcm pcm = null!;
        public int cursor;
        public bool loop, active, paused;
    }

    static readonly ConditionalWeakTable<AudioClip, Pcm> Cache = new();
    readonly List<Voice?> voices = new();
    readonly Dictionary<(int rate, int channels), Stack<AudioStream>> pool = new();
    readonly short[] scratch = new short[SubBufferFrames * 2];
    readonly Action<string> log;
    int activeCount;
    bool warnedFull, disposed;

    RaylibAudio(Action<string> log) => this.log = log;

    /// <summary>Opens the sound device; null (after one log line) when there is none.</summary>
    public static RaylibAudio? TryCreate(Action<string> log)
    {
        QuietAlsa();
        Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log("No audio device; running without sound");
            return null;
        }
        return new RaylibAudio(log);
    }

    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsa(nint file, int line, nint function, int err, nint fmt) { }

    // Without a sound card ALSA prints a screenful while the device is probed; the one line above says it all.
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsa); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    static Pcm Convert(AudioClip clip)
    {
        if (Cache.TryGetValue(clip, out var p) && ReferenceEquals(p.source, clip.samples) && p.rate == clip.frequency && p.channels == clip.channels)
            return p;
        var src = clip.samples ?? Array.Empty<float>();
        var data = new short[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            float f = src[i];
            data[i] = f >= 1f ? short.MaxValue : f <= -1f ? short.MinValue : (short)(f * 32767f);
        }
        p = new Pcm { source = src, data = data, channels = clip.channels, rate = clip.frequency, frames = clip.channels > 0 ? src.Length / clip.channels : 0 };
        Cache.AddOrUpdate(clip, p);
        return p;
    }

    public void Start(int voice, AudioClip clip, float startTime, bool loop, in VoiceParams p)
    {
        if (disposed) return;
        if (clip.channels is < 1 or > 2 || clip.frequency is < 4000 or > 192000)
        {
            log($"Sound '{clip.name}' has {clip.channels} channels at {clip.frequency} Hz; it stays silent");
            return;
        }
        while (voices.Count <= voice) voices.Add(null);
        var v = voices[voice] ??= new Voice();
        if (v.active) Stop(voice);
        if (activeCount >= MaxVoices)
        {
            if (!warnedFull) log($"More than {MaxVoices} sounds at once; extra ones stay silent");
            warnedFull = true;
            return;
        }
        var pcm = Convert(clip);
        if (pcm.frames == 0) return;
        v.pcm = pcm;
        v.loop = loop;
        v.cursor = Math.Clamp((int)(startTime * pcm.rate), 0, pcm.frames - 1);
        v.stream = Rent(pcm.rate, pcm.channels);
        v.active = true;
        activeCount++;
        Apply(v, p);
        Fill(v);
        Raylib.PlayAudioStream(v.stream);
        v.paused = false;
        SetPaused(v, p.paused || p.pitch <= 0.001f);
    }

    public void Stop(int voice)
    {
        var v = Get(voice);
        if (v == null) return;
        Raylib.StopAudioStream(v.stream);
        GiveBack(v.pcm.rate, v.pcm.channels, v.stream);
        v.active = false;
        v.stream = default;
        activeCount--;
    }

    public void SetParams(int voice, in VoiceParams p)
    {
        var v = Get(voice);
        if (v == null) return;
        Apply(v, p);
        SetPaused(v, p.paused || p.pitch <= 0.001f);
    }

    public void SetLoop(int voice, bool loop)
    {
        var v = Get(voice);
        if (v != null) v.loop = loop;
    }

    public void Seek(int voice, float time)
    {
        var v = Get(voice);
        if (v == null) return;
        // stopping empties the queued buffers so the jump is heard at once
        Raylib.StopAudioStream(v.stream);
        v.cursor = Math.Clamp((int)(time * v.pcm.rate), 0, v.pcm.frames - 1);
        Fill(v);
        Raylib.PlayAudioStream(v.stream);
        if (v.paused) Raylib.PauseAudioStream(v.stream);
    }

    public void Update()
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v != null && v.active && !v.paused) Fill(v);
        }
    }

    Voice? Get(int voice) => voice >= 0 && voice < voices.Count && voices[voice] is { active: true } v ? v : null;

    static void Apply(Voice v, in VoiceParams p)
    {
        Raylib.SetAudioStreamVolume(v.stream, Math.Clamp(p.gain, 0f, 1f));
        if (p.pitch > 0.001f) Raylib.SetAudioStreamPitch(v.stream, p.pitch);
        // Raylib's pan runs from 1 (left) to 0 (right) with 0.5 in the middle
        Raylib.SetAudioStreamPan(v.stream, 0.5f - 0.5f * Math.Clamp(p.pan, -1f, 1f));
    }

    static void SetPaused(Voice v, bool paused)
    {
        if (paused == v.paused) return;
        v.paused = paused;
        if (paused) Raylib.PauseAudioStream(v.stream);
        else Raylib.ResumeAudioStream(v.stream);
    }

    void Fill(Voice v)
    {
        var pcm = v.pcm;
        int ch = pcm.channels;
        // a stream has two halves; at most both need new data
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(v.stream); guard++)
        {
            if (!v.loop)
            {
                int left = pcm.frames - v.cursor;
                if (left <= 0) return; // played out: the stream runs on silence until the system stops it
                int n = Math.Min(SubBufferFrames, left);
                fixed (short* d = pcm.data) Raylib.UpdateAudioStream(v.stream, d + v.cursor * ch, n);
                v.cursor += n;
            }
            else if (v.cursor + SubBufferFrames <= pcm.frames)
            {
                fixed (short* d = pcm.data) Raylib.UpdateAudioStream(v.stream, d + v.cursor * ch, SubBufferFrames);
                v.cursor += SubBufferFrames;
                if (v.cursor >= pcm.frames) v.cursor = 0;
            }
            else
            {
                // wrap round the loop point (possibly several times for a very short clip)
                int written = 0;
                while (written < SubBufferFrames)
                {
                    int n = Math.Min(SubBufferFrames - written, pcm.frames - v.cursor);
                    Array.Copy(pcm.data, v.cursor * ch, scratch, written * ch, n * ch);
                    written += n;
                    v.cursor += n;
                    if (v.cursor >= pcm.frames) v.cursor = 0;
                }
                fixed (short* s = scratch) Raylib.UpdateAudioStream(v.stream, s, SubBufferFrames);
            }
        }
    }

    AudioStream Rent(int rate, int channels)
    {
        if (pool.TryGetValue((rate, channels), out var st) && st.Count > 0) return st.Pop();
        return Raylib.LoadAudioStream((uint)rate, 16, (uint)channels);
    }

    void GiveBack(int rate, int channels, AudioStream s)
    {
        if (!pool.TryGetValue((rate, channels), out var st)) pool[(rate, channels)] = st = new Stack<AudioStream>();
        st.Push(s);
    }

    public void Dispose()
    {
        if (disposed) return;
        for (int i = 0; i < voices.Count; i++) if (voices[i] is { active: true }) Stop(i);
        foreach (var st in pool.Values) while (st.Count > 0) Raylib.UnloadAudioStream(st.Pop());
        Raylib.CloseAudioDevice();
        disposed = true;
    }
}
