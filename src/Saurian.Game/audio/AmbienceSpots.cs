namespace Saurian.Game;

/// <summary>
/// Brings an ambience bed to life: while the bed plays, a bird, a gust or a far call sounds now and
/// then from a random place around the listener, so the same loop never sounds the same twice.
/// Times and places come from the runtime's cosmetic random numbers (a seed replays them).
/// </summary>
public class AmbienceSpots : Behaviour
{
    public AudioClip[] Clips = Array.Empty<AudioClip>();
    public float MinGap = 2.5f, MaxGap = 8f;
    public float MinRadius = 20f, MaxRadius = 90f;
    public float MinHeight = 2f, MaxHeight = 12f;

    float wait = -1f;

    public override void Update()
    {
        var bed = GetComponent<AudioSource>();
        var pool = GetComponent<SoundPool>();
        if (bed == null || pool == null || !bed.isPlaying || Clips == null || Clips.Length == 0)
        {
            wait = -1f;
            return;
        }
        var rnd = runtime.cosmeticRandom;
        if (wait < 0f) wait = rnd.Range(MinGap * 0.3f, MaxGap * 0.6f);
        wait -= Time.unscaledDeltaTime;
        if (wait > 0f) return;
        wait = rnd.Range(MinGap, MaxGap);

        var clip = Clips[rnd.Range(0, Clips.Length)];
        if (clip == null) return;
        var ears = runtime.audio.EarsTransform();
        Vector3 centre = ears != null ? ears.position : transform.position;
        float a = rnd.Range(0f, MathF.PI * 2f), r = rnd.Range(MinRadius, MaxRadius);
        var at = centre + new Vector3(MathF.Cos(a) * r, rnd.Range(MinHeight, MaxHeight), MathF.Sin(a) * r);
        pool.PlayAtPoint(at, clip, 1f + rnd.Range(-0.08f, 0.08f), Loudness.FromDb(rnd.Range(-5f, 0f)));
    }
}
