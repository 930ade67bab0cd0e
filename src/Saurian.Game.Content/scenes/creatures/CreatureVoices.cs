/*
 * Synthesises short creature sounds in code. Each property, and Call, hands Get a cache name and a
 * generator; Get runs the generator on the first request and returns the same clip from then on. A
 * generator fills a mono buffer sample by sample, shaping oscillators or filtered noise with time
 * envelopes, and finishes through Done, which sets the level and the edges. The seeds are
 * constants, so the noise repeats from run to run.
 */
using Saurian.Engine;
using Saurian.Game.Content.Audio;

namespace Saurian.Game.Content;

/// <summary>
/// The short sounds the body controllers play at clip frames: footfalls on ground and in water, bites,
/// sniffs, a swallow and six raptor calls, synthesised once from fixed seeds.
/// </summary>
public static class CreatureVoices
{
    /// <summary>
    /// The name alone identifies a clip, so two sounds sharing a name would both get whichever was
    /// built first. Call(9) makes the same samples as Call(6) but stores them separately, as
    /// body_rap9.
    /// </summary>
    static readonly Dictionary<string, AudioClip> cache = new();
    static readonly object gate = new();

    static AudioClip Get(string name, Func<float[]> make)
    {
        // The synthesis runs inside the lock, so two threads asking for the same new sound share
        // one clip, while other requests wait. If make() throws, nothing is stored and the next
        // request tries again.
        lock (gate)
        {
            if (!cache.TryGetValue(name, out var c)) cache[name] = c = new AudioClip(name, make(), Dsp.Rate, 1);
            return c;
        }
    }

    public static AudioClip Step => Get("body_step", () => Thump(0.18f, 70f, 900f, 0x51u, 0.35f));
    public static AudioClip HeavyStep => Get("body_heavy_step", () => Thump(0.32f, 42f, 500f, 0x52u, 0.25f));
    public static AudioClip Splash => Get("body_splash", Splashing);
    public static AudioClip Bite => Get("body_bite", Snap);
    public static AudioClip Sniff => Get("body_sniff", Sniffing);
    public static AudioClip Swallow => Get("body_swallow", Gulp);

    /// <summary>Raptor calls 1 to 6: short shrieks, a chirp, hisses and a growl.</summary>
    public static AudioClip Call(int n) => Get("body_rap" + n, () => n switch
    {
        1 => Shriek(0.55f, 1350f, 700f, 0x61u, 0.35f),
        2 => Shriek(0.75f, 1100f, 520f, 0x62u, 0.5f),
        3 => Shriek(0.4f, 1600f, 900f, 0x63u, 0.25f),
        4 => Hiss(0.5f, 0x64u),
        5 => Growl(0.7f, 0x65u),
        _ => Shriek(0.9f, 950f, 420f, 0x66u, 0.6f),
    });

    static float[] Thump(float len, float hz, float noiseHz, uint seed, float noise)
    {
        var buf = new float[Dsp.Samples(len)];
        var rng = new XorShift(seed);
        var lp = Biquad.LowPass(noiseHz, 0.7f, Dsp.Rate);
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            // Phase is summed in cycles because the pitch moves; multiplying t by the current
            // pitch would distort the glide. It starts at 1.8 times hz and settles within a few 20
            // ms time constants: Step falls from 126 Hz towards 70 Hz.
            phase += hz * (1f + 0.8f * MathF.Exp(-t / 0.02f)) / Dsp.Rate;
            buf[i] = MathF.Sin(Dsp.TwoPi * phase) * MathF.Exp(-t / (len * 0.3f)) + noise * lp.Process(rng.Signed()) * MathF.Exp(-t / 0.03f);
        }
        return Done(buf, 0.01f);
    }

    static float[] Splashing()
    {
        var buf = new float[Dsp.Samples(0.45f)];
        var rng = new XorShift(0x53u);
        var bp = Biquad.BandPass(1800f, 0.8f, Dsp.Rate);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            // A 10 ms rise, then a decay; the 23 Hz term below makes the level flutter between 0.4
            // and 1.
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.12f);
            buf[i] = bp.Process(rng.Signed()) * env * (0.7f + 0.3f * MathF.Sin(Dsp.TwoPi * 23f * t));
        }
        return Done(buf, 0.1f);
    }

    static float[] Snap()
    {
        var buf = new float[Dsp.Samples(0.22f)];
        var rng = new XorShift(0x54u);
        var hp = Biquad.HighPass(1200f, 0.7f, Dsp.Rate);
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            phase += 180f / Dsp.Rate;
            // After 0.05 s the click and the clack both draw from the same generator and filter,
            // two steps per sample, so reordering these calls changes the sound.
            float click = hp.Process(rng.Signed()) * MathF.Exp(-t / 0.008f);
            // the jaws meet a moment after they start to close
            float clack = t > 0.05f ? hp.Process(rng.Signed()) * MathF.Exp(-(t - 0.05f) / 0.012f) : 0f;
            buf[i] = click + 1.3f * clack + 0.4f * MathF.Sin(Dsp.TwoPi * phase) * MathF.Exp(-t / 0.05f);
        }
        return Done(buf, 0.02f);
    }

    static float[] Sniffing()
    {
        var buf = new float[Dsp.Samples(0.6f)];
        var rng = new XorShift(0x55u);
        var bp = Biquad.BandPass(2600f, 1.2f, Dsp.Rate);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            // three quick breaths in
            float u = t / 0.2f - MathF.Floor(t / 0.2f);
            // A half sine over the first 70% of each 0.2 s breath, then silence: 0.14 s of air and
            // a 0.06 s gap.
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, u / 0.7f)) * (u < 0.7f ? 1f : 0f);
            buf[i] = bp.Process(rng.Signed()) * env;
        }
        return Done(buf, 0.02f);
    }

    static float[] Gulp()
    {
        var buf = new float[Dsp.Samples(0.35f)];
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            // The pitch drops from 260 Hz to 85 Hz at 0.35 s. That length also sets the half-sine
            // envelope below, so change it in all places together.
            phase += (260f - 500f * t) / Dsp.Rate;
            buf[i] = MathF.Sin(Dsp.TwoPi * phase) * MathF.Sin(MathF.PI * t / 0.35f);
        }
        return Done(buf, 0.02f);
    }

    static float[] Shriek(float len, float hz, float endHz, uint seed, float rasp)
    {
        var buf = new float[Dsp.Samples(len)];
        var rng = new XorShift(seed);
        var bp = Biquad.BandPass(hz * 1.6f, 1.5f, Dsp.Rate);
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float u = t / len;
            // Squaring u holds the pitch up early and drops it late: Call(1) is still at about
            // 1188 Hz halfway from 1350 to 700, before the 40 Hz vibrato.
            float f = hz + (endHz - hz) * u * u + 40f * MathF.Sin(Dsp.TwoPi * 28f * t);
            phase += f / Dsp.Rate;
            // Saw gets the phase wrapped to 0..1 and the step per sample in cycles.
            float p = phase - MathF.Floor(phase);
            float tone = Dsp.Saw(p, f / Dsp.Rate) * 0.5f + MathF.Sin(Dsp.TwoPi * phase);
            float env = MathF.Min(1f, t / 0.03f) * (1f - u) * (1f - u * 0.5f);
            buf[i] = env * (tone + rasp * bp.Process(rng.Signed()) * 3f);
        }
        // Filtered before Done, so the level is set on what will be heard.
        Dsp.LowPass(buf, 5000f, false);
        return Done(buf, 0.08f);
    }

    static float[] Hiss(float len, uint seed)
    {
        var buf = new float[Dsp.Samples(len)];
        var rng = new XorShift(seed);
        var bp = Biquad.BandPass(3500f, 0.9f, Dsp.Rate);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            // The decay leaves about 14% of the level at the end, which the fade in Done takes to
            // silence.
            buf[i] = bp.Process(rng.Signed()) * MathF.Min(1f, t / 0.05f) * MathF.Exp(-t / (len * 0.5f));
        }
        return Done(buf, 0.1f);
    }

    static float[] Growl(float len, uint seed)
    {
        var buf = new float[Dsp.Samples(len)];
        var rng = new XorShift(seed);
        var lp = Biquad.LowPass(700f, 1.2f, Dsp.Rate);
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            // The pitch wavers between 70 and 120 Hz, three times a second.
            float f = 95f + 25f * MathF.Sin(Dsp.TwoPi * 3f * t);
            phase += f / Dsp.Rate;
            float p = phase - MathF.Floor(phase);
            // the rattle: the voice is gated at about 30 pulses a second
            float gate = 0.6f + 0.4f * MathF.Sin(Dsp.TwoPi * 31f * t);
            buf[i] = lp.Process(Dsp.Saw(p, f / Dsp.Rate) + 0.5f * rng.Signed()) * gate * MathF.Min(1f, t / 0.05f);
        }
        return Done(buf, 0.15f);
    }

    /// <summary>
    /// Works in place and returns the same array. The fade comes last so that both edges stay quiet
    /// whatever gain was applied, which avoids clicks.
    /// </summary>
    static float[] Done(float[] buf, float fadeOut)
    {
        Dsp.Normalize(buf, 0.85f);
        Dsp.Fade(buf, 0.002f, fadeOut);
        return buf;
    }
}
