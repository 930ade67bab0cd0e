/*
 * Checks the synthesised clips that SoundSynth hands out for the game's sound objects: length,
 * sample rate, loudness, clean ends or loop seams, variety and repeatability. The Objects table
 * drives the main theory, and a separate fact holds that table and SoundSynth.FieldNames to the
 * same set of names. The other tests ask SoundSynth for clips by name and measure the raw samples,
 * partly through the private helpers at the end, which turn a sample array into one comparable
 * number. ForSoundObject returns a cached clip, so tests share the same sample arrays and must
 * treat them as read-only.
 */
using Saurian.Engine;
using Saurian.Game.Content.Audio;

namespace Saurian.Game.Content.Tests.Audio;

public class SoundSynthTests
{
    // Every sound object of the audio manager: whether it loops and how long its clip should be.
    public static TheoryData<string, bool, float, float> Objects => new()
    {
        // music plays a minute's form before it comes round
        { "Sound_Menu", true, 60f, 75f },
        { "Sound_LevelSel", true, 60f, 80f },
        { "gunsel", true, 60f, 75f },
        { "Sound_Forest", true, 6f, 20f },
        { "Sound_Desert", true, 6f, 20f },
        { "Sound_VehicleMovement", true, 0.5f, 5f },
        { "Sound_LeveFail", false, 1.5f, 6f },
        { "Sound_Levelcomplete", false, 1.5f, 6f },
        { "Sound_Win", false, 0.5f, 4f },
        { "Sound_Button", false, 0.02f, 0.2f },
        { "Sound_GunUpgrade", false, 0.1f, 1.5f },
        { "Sound_BeforeFire", false, 0.1f, 1.5f },
        { "Sound_AfterFire", false, 1f, 5f },
        { "Sound_DinoAttack", false, 0.5f, 4f },
        { "Sound_DinoWalkGrass", false, 0.3f, 3f },
        { "Sound_DinoWalkMud", false, 0.3f, 3f },
        { "Sound_Brake", false, 0.3f, 3f },
        { "Sound_Carnotaurus", false, 0.5f, 4f },
        { "Sound_Para", false, 0.5f, 4f },
        { "Sound_Steg", false, 0.5f, 4f },
        { "Sound_Tric", false, 0.5f, 4f },
        { "Sound_tirano", false, 0.5f, 4f },
        { "Sound_Zoom", false, 0.1f, 1.5f },
        { "Sound_DinoHurt", false, 0.2f, 2f },
    };

    /// <summary>
    /// Runs once per row of Objects. The name picks the clip, the flag chooses between the loop
    /// checks and the one-shot checks, and the two numbers bound the length in seconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Objects))]
    public void Clip_is_audible_clean_and_fits_its_role(string field, bool loop, float minSeconds, float maxSeconds)
    {
        AudioClip clip = SoundSynth.ForSoundObject(field);
        float[] s = clip.samples;

        // An unknown name yields a clip too, so without this line a misspelt row could pass
        // several of the checks below on the fallback's samples.
        Assert.NotEqual("soft_click", clip.name); // a real mapping, not the fallback
        // long music loops at 22.05 kHz, everything else with its top end at 44.1 kHz
        Assert.Equal(SoundSynth.RateFor(field), clip.frequency);
        // The line above compares the clip with SoundSynth's own RateFor, which would still agree
        // if both were wrong together. This one pins the three music names independently of that
        // method.
        Assert.Equal(field is "Sound_Menu" or "Sound_LevelSel" or "gunsel" ? SoundSynth.MusicRate : SoundSynth.SampleRate, clip.frequency);
        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        float peak = s.Max(MathF.Abs);
        // levelled by loudness, not by peak: quiet groups peak lower, nothing reaches full scale
        Assert.InRange(peak, 0.1f, 0.98f);
        float target = SoundSynth.TargetOf(clip.name);
        // A loop is heard for as long as it plays, so its loudness is taken over the whole clip. A
        // one-shot is judged by its loudest moment, which a long tail cannot dilute.
        float lufs = loop ? Loudness.Integrated(s, 1, clip.frequency) : Loudness.MomentaryMax(s, 1, clip.frequency);
        // Within 1 LU of the target passes. A clip may also fall short of it when its peak has
        // already reached 0.97, because more gain would break the 0.98 ceiling above. With a
        // target of, say, -14, a clip at -17 passes with a peak of 0.975 and fails with a peak of
        // 0.6.
        Assert.True(MathF.Abs(lufs - target) <= 1f || (peak >= 0.97f && lufs < target),
            $"{field} is at {lufs:F1} LUFS, its group's target is {target:F1}");
        // The mean of the samples is their constant offset. It would waste headroom and make a
        // step against silence wherever playback starts or stops.
        Assert.True(MathF.Abs(s.Average()) < 0.002f, $"{field} has an offset of {s.Average():F4}");
        Assert.Equal(loop, SoundSynth.IsLoop(field));

        if (loop)
        {
            // The seam may be no rougher than the clip's own ordinary sample-to-sample steps.
            float seam = MathF.Abs(s[^1] - s[0]);
            // A fixed cap is needed beside the relative one below: in a rough, noisy clip the
            // ordinary steps are themselves large and would excuse a large jump.
            Assert.True(seam < 0.15f, $"{field} jumps {seam} at the loop point");
            Assert.True(seam <= StepPercentile(s, 0.99), $"{field} seam {seam} is rougher than its content");
        }
        else
        {
            // Playback starts and stops against silence, so both ends must sit at zero.
            int ms = clip.frequency / 1000;
            // The second sample gets twice the allowance of the first, so a fade-in may begin at
            // once but not leap. At the end a full millisecond must be quiet, which is 44 samples
            // at 44.1 kHz after the integer division.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[1]) < 0.02f, $"{field} starts with a click");
            Assert.True(s.TakeLast(ms).Max(MathF.Abs) < 0.01f, $"{field} ends with a click");
        }
    }

    [Fact]
    public void Table_covers_every_sound_object()
    {
        // The set drops duplicate names, so a row entered twice in place of another brings the
        // count below 24. SetEquals then compares both ways: a new sound object needs a row here
        // as well as a new count.
        var table = Objects.Select(row => (string)row[0]).ToHashSet();
        Assert.Equal(24, table.Count);
        Assert.True(table.SetEquals(SoundSynth.FieldNames));
    }

    /// <summary>
    /// Null, empty, unlisted and wrongly cased names must all give the fallback instead of an
    /// exception. The last row shows that the lookup is case-sensitive, since "Sound_Menu" is a
    /// real name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Sound_Nothing")]
    [InlineData("sound_menu")]
    public void Unknown_name_gets_a_short_soft_click(string? field)
    {
        AudioClip clip = SoundSynth.ForSoundObject(field!);
        Assert.Equal("soft_click", clip.name);
        Assert.InRange(clip.length, 0.005f, 0.1f);
        Assert.InRange(clip.samples.Max(MathF.Abs), 0.05f, 0.6f);
    }

    [Fact]
    public void Creature_voices_differ_in_length_or_pitch()
    {
        // Seven voices make 21 pairs, and the loops below visit each pair once because b starts
        // after a.
        string[] voices = ["Sound_DinoAttack", "Sound_Carnotaurus", "Sound_Para", "Sound_Steg", "Sound_Tric", "Sound_tirano", "Sound_DinoHurt"];
        var clips = voices.Select(SoundSynth.ForSoundObject).ToArray();
        Assert.Equal(voices.Length, clips.Select(c => c.name).Distinct().Count());
        for (int a = 0; a < clips.Length; a++)
        for (int b = a + 1; b < clips.Length; b++)
        {
            float dLen = MathF.Abs(clips[a].length - clips[b].length);
            float za = CrossingsPerSecond(clips[a]), zb = CrossingsPerSecond(clips[b]);
            float ratio = MathF.Max(za, zb) / MathF.Min(za, zb);
            // Either difference is enough: a quarter of a second in length, or a fifth more zero
            // crossings. Clips of equal length with 900 and 1100 crossings a second have a ratio
            // of 1.22 and pass; 900 and 1000 give 1.11 and fail.
            Assert.True(dLen >= 0.25f || ratio >= 1.2f,
                $"{voices[a]} and {voices[b]} sound alike (length diff {dLen:F2} s, crossing ratio {ratio:F2})");
        }
    }

    [Fact]
    public void Clips_are_built_once_and_rebuild_identically()
    {
        foreach (string field in SoundSynth.FieldNames)
        {
            AudioClip cached = SoundSynth.ForSoundObject(field);
            Assert.Same(cached, SoundSynth.ForSoundObject(field));
            AudioClip fresh = SoundSynth.BuildUncached(field);
            // Must hold before the contents are compared. If the rebuild returned the cached
            // array, the next check would compare it with itself and prove nothing.
            Assert.NotSame(cached.samples, fresh.samples);
            // The comparison is sample by sample with no tolerance, so any unseeded randomness in
            // a recipe fails here.
            Assert.True(cached.samples.AsSpan().SequenceEqual(fresh.samples), $"{field} is not deterministic");
        }
    }

    [Theory]
    [InlineData("Sound_DinoAttack")]
    [InlineData("Sound_Carnotaurus")]
    [InlineData("Sound_tirano")]
    [InlineData("Sound_Para")]
    [InlineData("Sound_Steg")]
    [InlineData("Sound_Tric")]
    [InlineData("Sound_DinoHurt")]
    public void Every_creature_call_has_two_more_takes_at_the_same_loudness(string field)
    {
        var main = SoundSynth.ForSoundObject(field);
        var takes = SoundSynth.VoiceTakes(field);
        Assert.Equal(2, takes.Length);
        // The takes are measured against the target of the main clip's name, not one looked up by
        // their own names, so swapping takes does not change the level. Unlike the main theory,
        // there is no allowance for a clip that is already at its peak.
        float target = SoundSynth.TargetOf(main.name);
        foreach (var t in takes)
        {
            Assert.NotEqual(main.name, t.name);
            Assert.True(MathF.Abs(t.length - main.length) > 0.05f, $"{t.name} is as long as {main.name}");
            Assert.InRange(Loudness.MomentaryMax(t.samples, 1, t.frequency), target - 1f, target + 1f);
            Assert.True(MathF.Abs(t.samples[0]) < 0.01f && MathF.Abs(t.samples[^1]) < 0.01f);
        }
        // A sound without extra takes gives an empty array, not null, so callers can read its
        // length directly.
        Assert.Empty(SoundSynth.VoiceTakes("Sound_Button"));
    }

    [Theory]
    [InlineData("Sound_Menu")]
    [InlineData("Sound_LevelSel")]
    [InlineData("gunsel")]
    public void Music_does_not_repeat_note_for_note_within_a_minute(string field)
    {
        var clip = SoundSynth.ForSoundObject(field);
        float[] s = clip.samples;
        // any repeat of a tune falls on a whole number of beats; look at every half-beat lag
        // from one second to the end of the first minute (the clip wraps round, as the loop does)
        int n = s.Length, window = n / 4;
        for (float lag = 1f; lag < 60f && lag < clip.length; lag += 0.1f)
        {
            // Turns the lag into samples: 2 s at 22,050 Hz is 44,100. The loop's second bound
            // keeps the lag below the clip length, where the modulo would bring the shift back to
            // 0 and compare the music with itself.
            int d = (int)(lag * clip.frequency);
            double xy = 0, xx = 0, yy = 0;
            for (int i = 0; i < window; i += 3)
            {
                float a = s[i], b = s[(i + d) % n];
                xy += a * b; xx += a * a; yy += b * b;
            }
            // Normalised correlation: 1 for an exact repeat at any volume, near 0 for unrelated
            // material. The tiny term keeps a silent window from dividing by zero and makes it
            // read 0.
            double corr = xy / Math.Sqrt(xx * yy + 1e-12);
            Assert.True(corr < 0.9, $"{field} repeats itself {lag:F1} s later (correlation {corr:F2})");
        }
    }

    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(x => x * x) / s.Length);

    /// <summary>
    /// Gives the step size that the fraction p of all neighbouring-sample steps stay at or below.
    /// With 1001 samples there are 1000 steps, and p = 0.99 picks sorted index 989. It needs at
    /// least two samples, as fewer leave no step to pick.
    /// </summary>
    private static float StepPercentile(float[] s, double p)
    {
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        return steps[(int)(p * (steps.Length - 1))];
    }

    private static float CrossingsPerSecond(AudioClip c)
    {
        int n = 0;
        // Zero counts as positive, so a run of zeros after a positive sample adds no crossing. A
        // pure tone crosses twice per cycle, so 440 Hz reads about 880; the figure serves as a
        // rough pitch for comparing clips.
        for (int i = 1; i < c.samples.Length; i++)
            if (c.samples[i] >= 0f != c.samples[i - 1] >= 0f) n++;
        return n / c.length;
    }
}
