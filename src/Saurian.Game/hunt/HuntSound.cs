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

    public static void Play(Func<Sound_Manager, GameObject?> pick) => Source(pick)?.Play();
    public static void Stop(Func<Sound_Manager, GameObject?> pick) => Source(pick)?.Stop();
    public static bool IsPlaying(Func<Sound_Manager, GameObject?> pick) => Source(pick)?.isPlaying ?? false;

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
}
