namespace Saurian.Game;

/// <summary>
/// A few placed copies of a sound object's source, so several creatures can call at once and each
/// is heard from where it stands (distance roll-off and pan). A copy follows the thing that made
/// the sound; when every copy is busy the one that started first gives way.
/// </summary>
public class SoundPool : Behaviour
{
    public int Size = 4;
    public float MinDistance = 10f, MaxDistance = 800f;
    /// <summary>Other takes of the object's clip; each play picks one of them or the clip itself.</summary>
    public AudioClip[] Takes = Array.Empty<AudioClip>();

    readonly List<AudioSource> voices = new();
    readonly List<Transform?> follows = new();
    readonly List<long> started = new();
    long counter;

    public int VoiceCount => voices.Count;
    public IReadOnlyList<AudioSource> Voices => voices;

    /// <summary>
    /// Plays the object's clip (or another) from a copy placed at the emitter, at the object's
    /// current volume × level and pitch × the given pitch, after delay seconds.
    /// </summary>
    public AudioSource? PlayAt(Transform? emitter, AudioClip? clip = null, float pitch = 1f, float level = 1f, float delay = 0f)
        => Play(emitter, emitter != null ? emitter.position : (Vector3?)null, clip, pitch, level, delay);

    /// <summary>Plays from a fixed point in the world.</summary>
    public AudioSource? PlayAtPoint(Vector3 point, AudioClip? clip = null, float pitch = 1f, float level = 1f)
        => Play(null, point, clip, pitch, level, 0f);

    AudioSource? Play(Transform? emitter, Vector3? point, AudioClip? clip, float pitch, float level, float delay)
    {
        var main = GetComponent<AudioSource>();
        if (main == null || !isActiveAndEnabled) return null;
        if (clip == null && Takes != null && Takes.Length > 0 && main.clip != null)
        {
            int pick = runtime.cosmeticRandom.Range(0, Takes.Length + 1);
            clip = pick < Takes.Length ? Takes[pick] : main.clip;
        }
        clip ??= main.clip;
        if (clip == null) return null;
        int k = Take();
        var v = voices[k];
        v.Stop();
        v.clip = clip;
        v.loop = main.loop;
        v.category = main.category;
        v.volume = main.volume * level;
        v.pitch = main.pitch * pitch;
        v.spatialBlend = point != null ? 1f : 0f;
        v.minDistance = MinDistance;
        v.maxDistance = MaxDistance;
        v.rolloffMode = AudioRolloffMode.Logarithmic;
        v.transform.position = point ?? transform.position;
        follows[k] = emitter;
        started[k] = ++counter;
        if (delay > 0f) v.PlayDelayed(delay);
        else v.Play();
        return v;
    }

    int Take()
    {
        int oldest = -1;
        for (int i = 0; i < voices.Count; i++)
        {
            if (!voices[i].isPlaying) return i;
            if (oldest < 0 || started[i] < started[oldest]) oldest = i;
        }
        if (voices.Count < Math.Max(1, Size))
        {
            var go = new GameObject(gameObject.name + "_Voice" + voices.Count);
            go.transform.SetParent(transform, false);
            var s = go.AddComponent<AudioSource>();
            s.playOnAwake = false;
            voices.Add(s);
            follows.Add(null);
            started.Add(0);
            return voices.Count - 1;
        }
        return oldest;
    }

    /// <summary>Whether a copy is sounding for this emitter.</summary>
    public bool IsPlayingFor(Transform emitter)
    {
        for (int i = 0; i < voices.Count; i++)
            if (ReferenceEquals(follows[i], emitter) && voices[i].isPlaying) return true;
        return false;
    }

    public bool AnyPlaying => voices.Any(v => v.isPlaying);

    public void StopFor(Transform emitter)
    {
        for (int i = 0; i < voices.Count; i++)
            if (ReferenceEquals(follows[i], emitter)) voices[i].Stop();
    }

    public void StopAll()
    {
        foreach (var v in voices) v.Stop();
    }

    Terrain? ground;
    float nextOcclusion;

    public override void LateUpdate()
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var f = follows[i];
            if (f == null || !voices[i].isPlaying) continue;
            // a creature hidden or destroyed leaves its last sound where it was
            if (f.gameObject == null || !f.gameObject.activeInHierarchy) { follows[i] = null; continue; }
            voices[i].transform.position = f.position;
        }
        // a few times a second is enough for something as slow as walking behind a hill
        nextOcclusion -= Time.unscaledDeltaTime;
        if (nextOcclusion > 0f) return;
        nextOcclusion = 0.2f;
        if (ground == null || !ground.isActiveAndEnabled) ground = Terrain.activeTerrain;
        var ears = runtime.audio.EarsTransform();
        foreach (var v in voices)
            v.occlusion = v.isPlaying && ground != null && ears != null ? Occlusion(ground, ears.position, v.transform.position) : 0f;
    }

    /// <summary>How far the ground rises above the line from the ears to the sound, sampled along it: 0 open, 1 behind a hill.</summary>
    public static float Occlusion(Terrain ground, Vector3 ears, Vector3 source)
    {
        float worst = 0f;
        for (int k = 1; k < 8; k++)
        {
            var p = Vector3.Lerp(ears, source, k / 8f);
            float over = ground.SampleHeight(p) - p.Y;
            if (over > worst) worst = over;
        }
        // the voice comes from about head height: a rise of 3 m blocks it
        return Mathf.Clamp01(worst / 3f);
    }
}
