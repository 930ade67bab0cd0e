namespace Saurian.Game;

/// <summary>The audio manager's sound objects as the hunt uses them; every call tolerates a missing manager.</summary>
internal static class HuntSound
{
    public static AudioSource? Source(Func<Sound_Manager, GameObject?> pick)
    {
        var m = Sound_Manager._instance;
        if (m == null) return null;
        var g = pick(m);
        return g != null ? g.GetComponent<AudioSource>() : null;
    }

    static GameObject? Object(Func<Sound_Manager, GameObject> pick) => Sound_Manager._instance is { } m ? pick(m) : null;

    public static void Play(Func<Sound_Manager, GameObject> pick) => Sound_Manager.Play(Object(pick));
    public static void Stop(Func<Sound_Manager, GameObject> pick) => Sound_Manager.Stop(Object(pick));
    public static bool IsPlaying(Func<Sound_Manager, GameObject> pick) => Source(pick)?.isPlaying ?? false;

    public static void SetVolume(Func<Sound_Manager, GameObject?> pick, float v)
    {
        var s = Source(pick);
        if (s != null) s.volume = v;
    }

    public static void SetPitch(Func<Sound_Manager, GameObject?> pick, float p)
    {
        var s = Source(pick);
        if (s != null) s.pitch = p;
    }

    public static void StopAll() => Sound_Manager._instance?.Stop_AllSounds();
    public static void Button() => Play(m => m.Sound_Button);

    /// <summary>
    /// Plays a sound object from where the emitter stands, a little higher or lower and louder or
    /// softer each time; an object without placed copies plays as usual.
    /// </summary>
    public static AudioSource? PlayFrom(Func<Sound_Manager, GameObject> pick, Transform emitter, float level = 1f, float pitch = 1f, float delay = 0f)
        => PlayFrom(Object(pick), emitter, level, pitch, delay);

    static AudioSource? PlayFrom(GameObject? obj, Transform emitter, float level, float pitch, float delay)
    {
        var main = Sound_Manager.Source(obj);
        if (obj == null || main == null) return null;
        Sound_Manager.Restore(obj, main);
        var rnd = main.runtime.cosmeticRandom;
        pitch *= 1f + rnd.Range(-0.05f, 0.05f);
        level *= Loudness.FromDb(rnd.Range(-1.5f, 1.5f));
        var pool = obj.GetComponent<SoundPool>();
        if (pool == null)
        {
            main.pitch = pitch;
            main.volume *= level;
            if (delay > 0f) main.PlayDelayed(delay); else main.Play();
            return main;
        }
        return pool.PlayAt(emitter, null, pitch, level, delay);
    }

    public static bool IsPlayingFrom(Func<Sound_Manager, GameObject> pick, Transform emitter)
    {
        var obj = Object(pick);
        var pool = obj != null ? obj.GetComponent<SoundPool>() : null;
        return pool != null ? pool.IsPlayingFor(emitter) : IsPlaying(pick);
    }

    public static void StopFrom(Func<Sound_Manager, GameObject> pick, Transform emitter)
    {
        var obj = Object(pick);
        var pool = obj != null ? obj.GetComponent<SoundPool>() : null;
        if (pool != null) pool.StopFor(emitter);
        else Stop(pick);
    }

    /// <summary>The shot's echo from the land of this hunt, fainter behind a suppressor.</summary>
    public static void Echo(AudioClip? landClip, float suppression)
    {
        var obj = Object(m => m.Sound_AfterFire);
        var s = Sound_Manager.Source(obj);
        if (s == null) return;
        if (landClip != null) s.clip = landClip;
        Sound_Manager.Play(obj);
        s.volume *= 1f - 0.75f * Mathf.Clamp01(suppression);
    }

    /// <summary>A creature's treads from where it walks: mud on the shore of water, grass elsewhere.</summary>
    public static void Steps(Transform creature)
    {
        if (creature == null) return;
        var mud = MudLine._instance;
        bool wet = mud != null && mud.IsMud(creature.position);
        Func<Sound_Manager, GameObject> pick = wet ? m => m.Sound_DinoWalkMud : m => m.Sound_DinoWalkGrass;
        if (!IsPlayingFrom(pick, creature)) PlayFrom(pick, creature);
    }

    static readonly string[] VoiceFields = { "Sound_DinoAttack", "Sound_Carnotaurus", "Sound_Para", "Sound_Steg", "Sound_Tric", "Sound_tirano", "Sound_DinoHurt" };

    /// <summary>Whether any voice of this creature is sounding.</summary>
    public static bool IsVoicing(Transform creature)
    {
        var m = Sound_Manager._instance;
        if (m == null) return false;
        foreach (var f in VoiceFields)
        {
            var obj = m.ObjectNamed(f);
            var pool = obj != null ? obj.GetComponent<SoundPool>() : null;
            if (pool != null ? pool.IsPlayingFor(creature) : Sound_Manager.Source(obj)?.isPlaying == true) return true;
        }
        return false;
    }

    /// <summary>A creature's own voice for a kind of call, from where it stands.</summary>
    public static AudioSource? Voice(Transform creature, CreatureVoice.Kind kind, float level = 1f, float delay = 0f)
    {
        var m = Sound_Manager._instance;
        if (m == null || creature == null) return null;
        var cv = creature.GetComponent<CreatureVoice>();
        var (field, pitch) = CreatureVoice.For(cv != null ? cv.Species : -1, kind);
        var obj = m.ObjectNamed(field);
        return PlayFrom(obj, creature, level, pitch, delay);
    }
}
