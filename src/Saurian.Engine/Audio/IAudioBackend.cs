namespace Saurian.Engine;

/// <summary>What a playing voice sounds like right now: final gain (master, category, mute and distance applied), pitch, pan.</summary>
public struct VoiceParams
{
    public float gain;
    public float pitch;
    /// <summary>-1 left .. +1 right.</summary>
    public float pan;
    public bool paused;
    /// <summary>The source's mix group; its level is already part of <see cref="gain"/>.</summary>
    public AudioCategory category;
    /// <summary>Low-pass corner in Hz for far sources (air takes the top off); 0 leaves the sound open.</summary>
    public float lowpass;

    public readonly bool SameAs(in VoiceParams o) => gain == o.gain && pitch == o.pitch && pan == o.pan && paused == o.paused && category == o.category && lowpass == o.lowpass;
}

/// <summary>
/// The device that makes the sound. The audio system decides what plays; the back end only plays it.
/// Voices are small integer handles owned by the system; a back end that cannot play a voice may
/// ignore it. Calls arrive on the game thread, only when something changed.
/// </summary>
public interface IAudioBackend
{
    void Start(int voice, AudioClip clip, float startTime, bool loop, in VoiceParams p);
    void Stop(int voice);
    void SetParams(int voice, in VoiceParams p);
    void SetLoop(int voice, bool loop);
    void Seek(int voice, float time);
    /// <summary>Once per frame after the system has updated: refill buffers.</summary>
    void Update();
}
