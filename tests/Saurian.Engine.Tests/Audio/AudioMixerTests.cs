/*
 * Measures what AudioMixer renders from live audio sources: level, limiting, fades, panning,
 * filtering and pitch, plus the loudness meter on its own. A test makes a runtime, sets the mixer
 * as its audio backend, and only then creates and plays sources built from sine clips. Run steps
 * the game and the mixer together and returns interleaved stereo, which Channel, Rms and MaxStep
 * reduce to numbers. After a change the tests usually render a short stretch and drop it, so that
 * the mixer's glides and fades stay out of the next measurement.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Engine.Tests.Audio;

public class AudioMixerTests
{
    const int Rate = 44100;
    const float Dt = 1f / 60f; // 735 frames a step at 44.1 kHz

    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false });

    /// <summary>
    /// Builds a mono tone that starts at phase zero. A whole number of hertz over one second gives
    /// whole cycles, so the loop seam joins smoothly and adds no click to the measurements.
    /// </summary>
    static AudioClip Sine(string name, float hz, float amp, float seconds, int rate = Rate)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amp * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return new AudioClip(name, s, rate);
    }

    /// <summary>
    /// Looping is the default because some tests listen for longer than the one-second clips last.
    /// </summary>
    static AudioSource Source(AudioClip clip, float volume = 1f, bool loop = true, AudioCategory cat = AudioCategory.Effects)
    {
        var go = new GameObject(clip.name);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.volume = volume;
        s.loop = loop;
        s.category = cat;
        return s;
    }

    /// <summary>Steps the game and renders what it sounds like, the way the desktop does each frame.</summary>
    static float[] Run(Runtime rt, AudioMixer mix, float seconds)
    {
        // Rounds rather than truncates, since 0.5 / Dt may land just below 30 in floating point.
        // Half a second gives 30 steps of 735 frames, or 44100 floats for the two channels.
        int steps = (int)MathF.Round(seconds / Dt);
        int per = (int)MathF.Round(Dt * mix.outputRate);
        var all = new float[steps * per * 2];
        for (int k = 0; k < steps; k++)
        {
            // The step comes before the render, so each block is heard with the state the game has
            // just reached.
            rt.Step(Dt);
            mix.Render(all.AsSpan(k * per * 2, per * 2));
        }
        return all;
    }

    /// <summary>
    /// Samples alternate left and right, so channel c of frame i sits at i * 2 + c, with 0 for left
    /// and 1 for right.
    /// </summary>
    static float[] Channel(float[] stereo, int c) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[i * 2 + c]).ToArray();
    /// <summary>
    /// Sums in double to keep precision over long buffers; an empty span gives 0 rather than a
    /// division by zero.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s) { double a = 0; foreach (var x in s) a += x * x; return (float)Math.Sqrt(a / Math.Max(1, s.Length)); }
    /// <summary>
    /// The largest jump between neighbouring samples, which is how a click shows up in numbers.
    /// Jumps across two separate Run results are not seen.
    /// </summary>
    static float MaxStep(float[] s) { float m = 0; for (int i = 1; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1])); return m; }

    [Fact]
    public void A_pile_up_of_loud_sounds_stays_under_the_ceiling_and_a_quiet_one_passes_untouched()
    {
        var rt = NewRuntime();
        var mix = new AudioMixer(Rate);
        rt.audio.backend = mix;
        var quiet = Source(Sine("quiet", 440f, 0.2f, 1f));
        quiet.Play();
        var alone = Run(rt, mix, 0.5f);
        // Exactly 1 means the limiter never turned the signal down.
        Assert.Equal(1f, mix.limiterMinGain);
        // unity in the middle: the mono clip comes out at its own level on both sides
        Assert.InRange(Loudness.Peak(alone), 0.195f, 0.2f);

        // five full-scale tones at once would reach 5.0
        foreach (var hz in new[] { 110f, 220f, 330f, 550f, 660f }) Source(Sine("loud" + hz, hz, 1f, 1f)).Play();
        mix.ResetMeters();
        var pile = Run(rt, mix, 0.5f);
        Assert.True(Loudness.Peak(pile) <= mix.ceiling + 1e-6f, $"peak {Loudness.Peak(pile)}");
        // A gain under 0.3 shows that the raw mix went beyond three times the ceiling, so the
        // limiter and not the sources kept the peak down.
        Assert.True(mix.limiterMinGain < 0.3f);
        Assert.All(pile, x => Assert.True(float.IsFinite(x)));
    }

    [Fact]
    public void Stops_fade_out_and_volume_changes_glide_instead_of_clicking()
    {
        var rt = NewRuntime();
        var mix = new AudioMixer(Rate);
        rt.audio.backend = mix;
        // a low tone moves at most 2π·f/rate·A per sample by itself
        var s = Source(Sine("tone", 100f, 0.8f, 1f));
        float natural = 2f * MathF.PI * 100f / Rate * 0.8f;
        s.Play();
        Run(rt, mix, 0.2f);

        s.volume = 0.05f;
        var drop = Channel(Run(rt, mix, 0.1f), 0);
        // The tone alone moves about 0.0114 per sample, so the limit is about 0.017. An instant
        // drop from 0.8 to 0.04 near a crest would exceed it many times over.
        Assert.True(MaxStep(drop) < natural * 1.5f, $"the volume jumped by {MaxStep(drop)}");

        s.volume = 1f;
        // Brings the level back up and lets the glide finish, so the stop is tested from full
        // volume.
        Run(rt, mix, 0.1f);
        s.Stop();
        var stop = Channel(Run(rt, mix, 0.1f), 0);
        Assert.True(MaxStep(stop) < natural * 1.5f, $"the stop cut by {MaxStep(stop)}");
        // the fade, plus the limiter's 2 ms look-ahead
        int fade = (int)((AudioMixer.StopFadeSeconds + 0.002f) * Rate) + 2;
        Assert.True(Loudness.Peak(stop.AsSpan(fade)) < 1e-6f, "still sounding after the fade");
        Assert.True(Loudness.Peak(stop.AsSpan(0, fade)) > 0.1f, "the stop cut at once instead of fading");
        // The voice must be released once its fade is over, not kept on in silence.
        Assert.Equal(0, mix.voiceCount);
    }

    [Theory]
    [InlineData(AudioCategory.Effects)]
    [InlineData(AudioCategory.Music)]
    [InlineData(AudioCategory.Interface)]
    public void A_category_level_scales_only_the_sources_in_that_category(AudioCategory cat)
    {
        var rt = NewRuntime();
        var mix = new AudioMixer(Rate);
        rt.audio.backend = mix;
        var mine = Source(Sine("mine", 300f, 0.3f, 1f), cat: cat);
        // The second source needs a category different from the one under test, or the level
        // change would reach it too.
        var other = Source(Sine("other", 300f, 0.3f, 1f), cat: cat == AudioCategory.Voices ? AudioCategory.Ambience : AudioCategory.Voices);
        mine.Play();
        Run(rt, mix, 0.5f); // past a music loop's fade-in
        float full = Rms(Run(rt, mix, 0.3f));
        rt.audio.SetCategoryVolume(cat, 0.5f);
        Run(rt, mix, 0.1f);
        float half = Rms(Run(rt, mix, 0.3f));
        Assert.Equal(0.5f, half / full, 2);
        mine.Stop();
        other.Play();
        Run(rt, mix, 1f); // past a music loop's fade-out
        // The same tone in the other category matches the level measured before the change,
        // although the tested category is still at one half.
        Assert.Equal(full, Rms(Run(rt, mix, 0.3f)), 3);
    }

    /// <summary>
    /// The ratios are minDistance / distance with a minDistance of 10, so 40 away gives 10 / 40 =
    /// 0.25 and 80 away gives 0.125.
    /// </summary>
    public static TheoryData<float, float, float, float> Placements => new()
    {
        // x, z of the source (listener at the origin facing +Z), expected level ratio to the near reference, which side is louder (-1, 0, +1)
        { 0f, 10f, 1f, 0f },
        { 0f, 40f, 0.25f, 0f },
        { 20f, 0f, 0.5f, 1f },
        { -80f, 0f, 0.125f, -1f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placed_sources_roll_off_with_distance_and_pan_to_their_side(float x, float z, float ratio, float side)
    {
        var rt = NewRuntime();
        var mix = new AudioMixer(Rate);
        rt.audio.backend = mix;
        new GameObject("ears").AddComponent<AudioListener>();
        // a low tone, so the air's dulling of far sounds does not enter the level
        var s = Source(Sine("call", 150f, 0.5f, 1f));
        s.spatialBlend = 1f;
        s.minDistance = 10f;
        s.maxDistance = 1000f;
        // The reference is taken right at minDistance, where roll-off has not yet begun.
        s.transform.position = new Vector3(0f, 0f, 10f);
        s.Play();
        Run(rt, mix, 0.1f);
        var near = Run(rt, mix, 0.3f);
        float reference = Rms(near);

        s.transform.position = new Vector3(x, 0f, z);
        Run(rt, mix, 0.1f);
        var there = Run(rt, mix, 0.3f);
        // The level is taken over both channels together, so panning must keep the total power. A
        // tone at level a on both sides measures the same as one at √2·a on a single side.
        Assert.Equal(ratio, Rms(there) / reference, 2);
        float l = Rms(Channel(there, 0)), r = Rms(Channel(there, 1));
        if (side == 0f) Assert.Equal(l, r, 3);
        else Assert.True(side > 0 ? r > 3f * l : l > 3f * r, $"left {l} right {r}");
    }

    [Fact]
    public void Far_sources_lose_their_top_end()
    {
        // Zero means that no filter applies, not a cut-off at 0 Hz; further out the cut-off falls
        // as distance grows.
        Assert.Equal(0f, AudioSystem.AirLowpass(10f));
        Assert.True(AudioSystem.AirLowpass(100f) > AudioSystem.AirLowpass(400f));
        Assert.InRange(AudioSystem.AirLowpass(400f), 2500f, 4000f);

        var rt = NewRuntime();
        var mix = new AudioMixer(Rate);
        rt.audio.backend = mix;
        new GameObject("ears").AddComponent<AudioListener>();
        // The tone lies well above the 2500 to 4000 Hz cut-off expected at 400 units, so the
        // filter must weaken it.
        var s = Source(Sine("hiss", 8000f, 0.5f, 1f));
        s.spatialBlend = 1f;
        s.minDistance = 1000f; // no roll-off: only the air acts
        s.maxDistance = 1000f;
        s.transform.position = new Vector3(0f, 0f, 5f);
        s.Play();
        float near = Rms(Run(rt, mix, 0.3f));
        s.transform.position = new Vector3(0f, 0f, 400f);
        Run(rt, mix, 0.1f);
        float far = Rms(Run(rt, mix, 0.3f));
        Assert.True(far < near * 0.5f, $"near {near} far {far}");
    }

    [Fact]
    public void An_occluded_source_is_quieter_and_duller()
    {
        var rt = NewRuntime();
        var mix = new AudioMixer(Rate);
        rt.audio.backend = mix;
        new GameObject("ears").AddComponent<AudioListener>();
        var low = Source(Sine("low", 150f, 0.4f, 1f));
        var high = Source(Sine("high", 6000f, 0.4f, 1f));
        foreach (var s in new[] { low, high })
        {
            s.spatialBlend = 1f;
            // At 10 units the source is inside minDistance and too near for air filtering, which
            // leaves occlusion as the one thing that changes the level.
            s.minDistance = 100f;
            s.transform.position = new Vector3(0f, 0f, 10f);
        }
        // Measures one source alone at a given occlusion. The short run after Stop lets the fade
        // die away before the next source is measured.
        float Level(AudioSource s, float occ)
        {
            s.occlusion = occ;
            s.Play();
            Run(rt, mix, 0.1f);
            float v = Rms(Run(rt, mix, 0.3f));
            s.Stop();
            Run(rt, mix, 0.05f);
            return v;
        }
        float lowOpen = Level(low, 0f), lowHidden = Level(low, 1f);
        float highOpen = Level(high, 0f), highHidden = Level(high, 1f);
        // In linear terms the low tone keeps roughly 0.47 to 0.63 of its level, while the high
        // tone must fall below 0.2.
        Assert.InRange(Loudness.ToDb(lowHidden / lowOpen), -6.5f, -4f);
        Assert.True(Loudness.ToDb(highHidden / highOpen) < -14f, $"the top end only lost {Loudness.ToDb(highHidden / highOpen):F1} dB");
    }

    [Fact]
    public void Clips_at_any_rate_play_at_their_own_pitch_and_pause_holds_their_place()
    {
        var rt = NewRuntime();
        var mix = new AudioMixer(Rate);
        rt.audio.backend = mix;
        var s = Source(Sine("low rate", 441f, 0.5f, 1f, rate: 22050));
        s.Play();
        var out1 = Channel(Run(rt, mix, 0.5f), 0);
        int crossings = 0;
        // Comparison binds tighter than !=, so this asks whether the two neighbouring samples have
        // different signs.
        for (int i = 1; i < out1.Length; i++) if (out1[i] >= 0f != out1[i - 1] >= 0f) crossings++;
        // A sine crosses zero twice per cycle, so 441 Hz gives about 441 crossings in half a
        // second. Ignoring the clip's own rate would read as 882 Hz.
        Assert.InRange(crossings / 0.5f / 2f, 430f, 452f);

        rt.audio.paused = true;
        Run(rt, mix, 0.05f);
        var held = Run(rt, mix, 0.2f);
        Assert.True(Loudness.Peak(held) < 1e-6f);
        rt.audio.paused = false;
        Run(rt, mix, 0.05f);
        // A sine of amplitude 0.5 has an RMS near 0.354, so 0.3 shows that the tone is back at
        // full level.
        Assert.True(Rms(Run(rt, mix, 0.2f)) > 0.3f);
    }

    [Theory]
    [InlineData(1000f, 0.1f, -23.0f)]
    [InlineData(1000f, 1f, -3.0f)]
    [InlineData(100f, 0.1f, -24.8f)] // the rumble cut takes 1.8 dB off at 100 Hz (ffmpeg's meter reads the same)
    public void Loudness_of_a_steady_tone_reads_as_the_standard_says(float hz, float amp, float lufs)
    {
        var clip = Sine("t", hz, amp, 3f, 48000);
        // With 0 decimals both sides are rounded to whole units, so -24.8 accepts any reading that
        // rounds to -25.
        Assert.Equal(lufs, Loudness.Integrated(clip.samples, 1, 48000), 0);
        Assert.InRange(Loudness.MomentaryMax(clip.samples, 1, 48000) - lufs, -0.6f, 0.6f);
        Assert.Equal(Loudness.Silence, Loudness.Integrated(new float[48000], 1, 48000));
    }
}
