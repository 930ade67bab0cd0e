namespace Saurian.Engine;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>
/// Plays a clip on a game object. Time runs on the unscaled clock times the pitch, so a game
/// paused with timeScale 0 keeps its music going and a headless run still sees clips end.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // serialised so a copy made with Instantiate keeps its settings
    [SerializeField] AudioClip? _clip;
    [SerializeField] float _volume = 1f;
    [SerializeField] float _pitch = 1f;
    [SerializeField] bool _loop;
    float _time;

    public bool mute;
    /// <summary>Starts the clip whenever the source becomes enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>Keeps playing while the whole audio system is paused (interface sounds of a pause menu).</summary>
    public bool ignoreListenerPause;
    /// <summary>0 = plain stereo sound, 1 = fully placed in the world relative to the listener.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>-1 left .. +1 right for plain sounds.</summary>
    public float panStereo;
    /// <summary>The mix group whose level (a settings slider) scales this source.</summary>
    public AudioCategory category = AudioCategory.Effects;
    /// <summary>0 in the open .. 1 wholly behind something (a hill): quieter and duller, for placed sources.</summary>
    public float occlusion;

    // playback state, read by the audio system
    internal bool _playing, _paused;
    internal float _delay;
    internal bool _voiceLive;        // delay over, voice running
    internal int _voice = -1;
    internal int _listIndex = -1;
    internal VoiceParams _sent;
    internal int _oneShots;
    internal ref float _timeRef() => ref _time;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // a new clip never continues the old one's playback
            if (_playing) Stop();
            _clip = value;
            _time = 0f;
        }
    }

    public float volume { get => _volume; set => _volume = Mathf.Clamp01(value); }
    /// <summary>Playback speed, 0..3. Changes both the sound's rate and how fast <see cref="time"/> runs.</summary>
    public float pitch { get => _pitch; set => _pitch = Mathf.Clamp(value, 0f, 3f); }

    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (_voiceLive) runtime.audio.LoopChanged(this);
        }
    }

    /// <summary>Seconds into the clip. Setting it while playing jumps there.</summary>
    public float time
    {
        get => _time;
        set
        {
            float len = _clip?.length ?? 0f;
            _time = len > 0f ? Mathf.Clamp(value, 0f, len) : 0f;
            if (_voiceLive) runtime.audio.Seek(this);
        }
    }

    /// <summary>True from Play until the clip ends or is stopped, including a PlayDelayed wait; false while paused.</summary>
    public bool isPlaying => _playing && !_paused;
    /// <summary>One-shots of this source still sounding.</summary>
    public int playingOneShots => _oneShots;

    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float delay)
    {
        if (!CanPlay()) return;
        var sys = runtime.audio;
        if (_playing && _paused && delay <= 0f) { UnPause(); return; }
        if (_playing) { sys.StopVoice(this); _time = 0f; }
        _playing = true;
        _paused = false;
        _delay = MathF.Max(0f, delay);
        _voiceLive = false;
        sys.Track(this);
        if (_delay <= 0f) sys.StartVoice(this);
    }

    public void Stop()
    {
        _paused = false;
        _time = 0f;
        if (_gameObject?.runtime == null) { _playing = false; return; }
        runtime.audio.StopSource(this);
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void UnPause()
    {
        if (_playing) _paused = false;
    }

    /// <summary>Plays a clip over whatever this source plays, at volume × scale; stops with <see cref="Stop"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) { Debug.LogWarning("PlayOneShot was called with a null AudioClip."); return; }
        if (!isActiveAndEnabled) { Debug.LogWarning("Can not play a disabled audio source"); return; }
        runtime.audio.PlayOneShot(this, oneShot, MathF.Max(0f, volumeScale));
    }

    bool CanPlay()
    {
        if (!isActiveAndEnabled) { Debug.LogWarning("Can not play a disabled audio source"); return false; }
        return _clip != null && _clip.length > 0f;
    }

    public override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    public override void OnDisable()
    {
        // a disabled source falls silent, one-shots included
        Stop();
        runtime.audio.StopOneShots(this);
    }
}
