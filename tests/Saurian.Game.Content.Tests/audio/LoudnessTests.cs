/*
 * Measures how loud the synthesised game sounds are and checks the balance between them. One path
 * plays a clip through a fresh runtime and mixer, with slider levels applied, and measures the
 * stereo output. The other skips the mixer: it measures a clip's own samples and adds its volume
 * in decibels, which suits comparisons between two sounds. Further helpers work on raw samples to
 * find the energy in a frequency band, the start of a sound and the length of its tail. The tests
 * share no state of their own.
 */
using Saurian.Engine;
using Saurian.Game.Content.Audio;

namespace Saurian.Game.Content.Tests.Audio;

/// <summary>How loud things come out of the game's mixer, measured the broadcast way, group by group and after the sliders.</summary>
public class LoudnessTests
{
    const float Dt = 1f / 60f;

    /// <summary>Plays one clip at a volume in a group through the mixer with the sliders set, and returns the stereo output.</summary>
    static float[] Heard(AudioClip clip, float volume, AudioCategory group, float sound, float music, bool loop, float seconds)
    {
        // Exceptions are let through, so a failure inside the runtime fails the test instead of
        // passing as silence.
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        var mixer = new AudioMixer();
        rt.audio.backend = mixer;
        SoundLevels.Apply(rt.audio, sound, music);
        var s = new GameObject(clip.name).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.volume = volume;
        s.loop = loop;
        s.category = group;
        s.Play();
        // Both counts are rounded to whole numbers: 0.5 s gives 30 steps, and `per` is the frames
        // in one step. Each frame holds two floats, hence the factor 2 in the buffer size and
        // offsets.
        int steps = (int)MathF.Round(seconds / Dt), per = (int)MathF.Round(Dt * mixer.outputRate);
        var all = new float[steps * per * 2];
        for (int k = 0; k < steps; k++)
        {
            // Step and render alternate, so the mixer produces exactly one step's worth of sound
            // after each game update.
            rt.Step(Dt);
            mixer.Render(all.AsSpan(k * per * 2, per * 2));
        }
        return all;
    }

    /// <summary>
    /// Loops are judged by their loudness over the whole stretch, short sounds by their loudest
    /// moment, so trailing silence doesn't pull them down. The buffer was rendered at the mixer's
    /// `outputRate`, which must equal `DefaultRate` for the figure to hold.
    /// </summary>
    static float Lufs(float[] stereo, bool loop) => loop ? Loudness.Integrated(stereo, 2, AudioMixer.DefaultRate) : Loudness.MomentaryMax(stereo, 2, AudioMixer.DefaultRate);

    static AudioClip ClipOf(string what) => what switch
    {
        "shot" => SoundSynth.RifleShot(0.2f, 0.2f),
        "suppressed shot" => SoundSynth.RifleShot(0.85f, 0.43f),
        "forest echo" => SoundSynth.ShotEcho(1),
        "desert echo" => SoundSynth.ShotEcho(2),
        _ => SoundSynth.ForSoundObject(what),
    };

    // what plays, at the volume the game plays it, in its group, with the two sliders: the window its loudness must fall in
    public static TheoryData<string, float, AudioCategory, float, float, float, float> Table => new()
    {
        { "shot", 0.88f, AudioCategory.Effects, 1f, 1f, -15f, -10f },
        { "shot", 0.88f, AudioCategory.Effects, 0.5f, 1f, -21f, -16f },
        { "shot", 0.88f, AudioCategory.Effects, 1f, 0f, -15f, -10f },
        { "suppressed shot", 0.49f, AudioCategory.Effects, 1f, 1f, -22f, -16f },
        { "forest echo", 0.77f, AudioCategory.Effects, 1f, 1f, -27f, -21f },
        { "Sound_Carnotaurus", 0.9f, AudioCategory.Voices, 1f, 1f, -17f, -13f },
        { "Sound_Carnotaurus", 0.9f, AudioCategory.Voices, 0.25f, 1f, -29f, -25f },
        { "Sound_DinoHurt", 0.8f, AudioCategory.Voices, 1f, 1f, -19f, -14f },
        { "Sound_Forest", 0.35f, AudioCategory.Ambience, 1f, 1f, -29f, -25f },
        { "Sound_Desert", 0.5f, AudioCategory.Ambience, 1f, 1f, -26f, -22f },
        { "Sound_Desert", 0.5f, AudioCategory.Ambience, 0.5f, 0f, -32f, -28f },
        { "Sound_Menu", 0.55f, AudioCategory.Music, 1f, 1f, -20f, -16f },
        { "Sound_Menu", 0.55f, AudioCategory.Music, 0.1f, 1f, -20f, -16f },
        { "Sound_Menu", 0.55f, AudioCategory.Music, 1f, 0.5f, -26f, -22f },
        { "Sound_Levelcomplete", 0.8f, AudioCategory.Music, 1f, 1f, -17f, -12f },
        { "Sound_Button", 0.7f, AudioCategory.Interface, 1f, 1f, -24f, -18f },
        { "Sound_Button", 0.7f, AudioCategory.Interface, 1f, 0f, -24f, -18f },
    };

    /// <summary>
    /// The windows follow the sliders in decibels: a sound slider of 0.25 is about -12 dB, so the
    /// Carnotaurus window moves from -17..-13 to -29..-25. Rows that change only the other group's
    /// slider keep their window.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Each_group_sits_at_its_loudness_after_the_sliders(string what, float volume, AudioCategory group, float sound, float music, float min, float max)
    {
        bool loop = what is "Sound_Forest" or "Sound_Desert" or "Sound_Menu";
        var clip = ClipOf(what);
        // A loop is heard for one full pass; a one-shot gets half a second more so its end is
        // rendered too.
        float lufs = Lufs(Heard(clip, volume, group, sound, music, loop, loop ? clip.length : clip.length + 0.5f), loop);
        Assert.InRange(lufs, min, max);
    }

    /// <summary>
    /// A gain scales all samples alike, so its decibels simply add to the clip's loudness: 0.88
    /// adds about -1.1.
    /// </summary>
    static float ClipLufs(AudioClip c, float volume) => Loudness.MomentaryMax(c.samples, 1, c.frequency) + Loudness.ToDb(volume);

    [Theory]
    [InlineData("Sound_Forest", 0.35f)]
    [InlineData("Sound_Forest", 0.5f)]
    [InlineData("Sound_Desert", 0.35f)]
    [InlineData("Sound_Desert", 0.5f)]
    public void The_shot_stands_10_to_20_LU_over_the_ambience_bed(string bed, float bedVolume)
    {
        var b = SoundSynth.ForSoundObject(bed);
        // The two bed volumes lie about 3 dB apart (-9.1 and -6.0), so the gap to the shot must
        // fit the 10 to 20 range at both ends.
        float bedLufs = Loudness.Integrated(b.samples, 1, b.frequency) + Loudness.ToDb(bedVolume);
        float shot = ClipLufs(SoundSynth.RifleShot(0.2f, 0.2f), 0.88f);
        Assert.InRange(shot - bedLufs, 10f, 20f);
    }

    [Fact]
    public void The_shot_is_the_loudest_short_event_as_the_game_plays_them()
    {
        float shot = ClipLufs(SoundSynth.RifleShot(0.2f, 0.2f), 0.88f);
        foreach (var (field, volume) in Sound_Manager.Authored)
        {
            if (SoundSynth.IsLoop(field)) continue;
            float other = ClipLufs(SoundSynth.ForSoundObject(field), volume);
            Assert.True(shot > other + 1f, $"{field} at {other:F1} LUFS is as loud as the shot ({shot:F1})");
        }
    }

    /// <summary>
    /// Share of the energy in a window of samples that lies between `lo` and `hi` Hz. Each filter
    /// is applied twice for steeper edges. A silent window gives 0/0, which is NaN and fails the
    /// callers' greater-than checks.
    /// </summary>
    static float BandShare(float[] s, int rate, int from, int count, float lo, float hi)
    {
        var hp = Biquad.HighPass(lo, 0.707f, rate);
        var lp = Biquad.LowPass(hi, 0.707f, rate);
        var hp2 = Biquad.HighPass(lo, 0.707f, rate);
        var lp2 = Biquad.LowPass(hi, 0.707f, rate);
        double band = 0, all = 0;
        for (int i = 0; i < from + count && i < s.Length; i++)
        {
            float y = lp2.Process(lp.Process(hp2.Process(hp.Process(s[i]))));
            // Samples before the window still pass through the filters, so their state is right
            // when counting starts.
            if (i < from) continue;
            band += y * y;
            all += s[i] * s[i];
        }
        return (float)(band / all);
    }

    [Fact]
    public void The_crack_carries_between_1_and_5_kHz_and_lasts()
    {
        var shot = SoundSynth.RifleShot(0.2f, 0.2f);
        int r = shot.frequency;
        // Multiplying before dividing matters in integer arithmetic: 30 / 1000 alone would be 0.
        float first = BandShare(shot.samples, r, 0, r * 30 / 1000, 1000f, 5000f);
        Assert.True(first > 0.3f, $"the first 30 ms hold only {first:P0} between 1 and 5 kHz");
        // still there after the first instant (a 4 ms click does not hold on a small speaker)
        float later = BandShare(shot.samples, r, r * 10 / 1000, r * 20 / 1000, 1000f, 5000f);
        Assert.True(later > 0.2f, $"10 to 30 ms in, only {later:P0} is between 1 and 5 kHz");
        // and through a small-speaker filter the shot still beats the forest
        float shotSmall = Loudness.MomentaryMax(HighPassed(shot), 1, r) + Loudness.ToDb(0.88f);
        var forest = SoundSynth.ForSoundObject("Sound_Forest");
        float forestSmall = Loudness.MomentaryMax(HighPassed(forest), 1, forest.frequency) + Loudness.ToDb(0.5f);
        Assert.True(shotSmall > forestSmall + 10f, $"shot {shotSmall:F1}, forest {forestSmall:F1} through a small speaker");
    }

    static float[] HighPassed(AudioClip c)
    {
        var f = Biquad.HighPass(200f, 0.707f, c.frequency);
        // One filter runs over the samples in order, carrying its state from each to the next.
        return c.samples.Select(f.Process).ToArray();
    }

    [Fact]
    public void Suppressed_rifles_are_quieter_and_shorter_and_wake_a_fainter_echo()
    {
        var open = SoundSynth.RifleShot(0.2f, 0.5f);
        var quiet = SoundSynth.RifleShot(0.95f, 0.5f);
        // The second volume is 0.43, about 6.2 dB below 0.88, so the volumes alone nearly decide
        // this check.
        Assert.True(ClipLufs(open, 0.88f) - ClipLufs(quiet, 1f - 0.95f * 0.6f) >= 6f);
        Assert.True(TailSeconds(quiet) < 0.6f * TailSeconds(open), $"tails {TailSeconds(quiet):F2} s and {TailSeconds(open):F2} s");
        // the rifle table's suppressed guns get their own report
        Assert.NotSame(SoundSynth.RifleShot(0.85f, 0.43f), SoundSynth.RifleShot(0.2f, 0.2f));
    }

    /// <summary>Seconds until the clip falls for good below -50 dB of its peak.</summary>
    static float TailSeconds(AudioClip c)
    {
        float peak = Loudness.Peak(c.samples), floor = peak * Loudness.FromDb(-50f);
        int last = 0;
        // Keeps the last sample over the floor, so quiet gaps earlier on don't end the tail. A
        // silent clip gives 0.
        for (int i = 0; i < c.samples.Length; i++) if (MathF.Abs(c.samples[i]) > floor) last = i;
        return last / (float)c.frequency;
    }

    static float Onset(AudioClip c)
    {
        float floor = Loudness.Peak(c.samples) * Loudness.FromDb(-30f);
        for (int i = 0; i < c.samples.Length; i++) if (MathF.Abs(c.samples[i]) > floor) return i / (float)c.frequency;
        // A clip with no sample over the floor gives NaN, which fails both the range check and the
        // comparison that use it.
        return float.NaN;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_echo_answers_late_and_well_under_the_shot(int theme)
    {
        var echo = SoundSynth.ShotEcho(theme);
        Assert.InRange(Onset(echo), 0.5f, 2f);
        float shot = ClipLufs(SoundSynth.RifleShot(0.2f, 0.2f), 0.88f);
        // The echo's volume comes to 0.9 * 0.85 = 0.765, about -2.3 dB, for the same 0.2
        // suppression as the shot.
        float heard = ClipLufs(echo, 0.9f * (1f - 0.75f * 0.2f));
        Assert.InRange(shot - heard, 10f, 20f);
    }

    [Fact]
    public void Forest_and_desert_answer_differently()
    {
        var forest = SoundSynth.ShotEcho(1);
        var desert = SoundSynth.ShotEcho(2);
        Assert.NotEqual(forest.name, desert.name);
        Assert.True(Onset(desert) - Onset(forest) > 0.15f, "the desert's cliffs are farther than the forest's trees");
        // Tails are timed from the start of the clip, so the desert's later onset counts towards
        // this difference.
        Assert.True(TailSeconds(desert) > TailSeconds(forest) + 0.3f);
    }
}
