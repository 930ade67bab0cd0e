using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Saurian.Engine;

namespace Saurian.Desktop.Audio;

/// <summary>
/// The sound card end of the engine's mixer: the mixer does all the mixing (levels, pan, fades,
/// the limiter); this feeds its stereo output to one Raylib audio stream, a sub-buffer at a time,
/// from the game thread once a frame.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // ~46 ms a half at 44.1 kHz: short enough that a shot answers the click, long enough for a slow frame
    const int SubBufferFrames = 2048;

    readonly AudioMixer mixer;
    readonly float[] block = new float[SubBufferFrames * 2];
    readonly Action<string> log;
    AudioStream stream;
    bool disposed;

    RaylibAudio(Action<string> log)
    {
        this.log = log;
        mixer = new AudioMixer(AudioMixer.DefaultRate);
        stream = Raylib.LoadAudioStream((uint)mixer.outputRate, 32, 2);
        // two silent halves first, so the card has something while the first frame runs
        Array.Clear(block);
        fixed (float* b = block)
        {
            Raylib.UpdateAudioStream(stream, b, SubBufferFrames);
            Raylib.UpdateAudioStream(stream, b, SubBufferFrames);
        }
        Raylib.PlayAudioStream(stream);
    }

    public AudioMixer Mixer => mixer;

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

    public void Start(int voice, AudioClip clip, float startTime, bool loop, in VoiceParams p)
    {
        if (disposed) return;
        if (clip.channels is < 1 or > 2 || clip.frequency is < 4000 or > 192000)
        {
            log($"Sound '{clip.name}' has {clip.channels} channels at {clip.frequency} Hz; it stays silent");
            return;
        }
        mixer.Start(voice, clip, startTime, loop, p);
    }

    public void Stop(int voice) => mixer.Stop(voice);
    public void SetParams(int voice, in VoiceParams p) => mixer.SetParams(voice, p);
    public void SetLoop(int voice, bool loop) => mixer.SetLoop(voice, loop);
    public void Seek(int voice, float time) => mixer.Seek(voice, time);

    public void Update()
    {
        if (disposed) return;
        // a stream has two halves; at most both need new data
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            mixer.Render(block);
            fixed (float* b = block) Raylib.UpdateAudioStream(stream, b, SubBufferFrames);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        disposed = true;
    }
}
