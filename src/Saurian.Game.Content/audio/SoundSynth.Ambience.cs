/*
 * Synthesises the outdoor sounds as float sample buffers: two looping beds, forest and desert, and
 * the bird, hawk and gust one-shots. The beds filter seeded noise under slow modulation, keep only
 * the second filter pass and are normalised at the end. Chirp and Crickets add tonal notes into a
 * buffer the caller has already allocated. One-shots are built in a single pass and faded at both
 * ends instead of being made to loop.
 */
namespace Saurian.Game.Content.Audio;

// Theme ambiences. Every slow modulation runs a whole number of cycles per loop and every filter
// runs twice round the buffer, so the loop has no seam.
public static partial class SoundSynth
{
    private static float[] BuildForest()
    {
        const float L = 12f;
        int n = Dsp.Samples(L);
        // The noise is generated once up front so both passes read identical samples; that lets
        // the filter state left by the first pass lead straight into the start of the second.
        var noise = Dsp.WhiteNoise(n, 0x6106);
        var leafNoise = Dsp.WhiteNoise(n, 0x6206);
        var wind = new float[n];
        var leaves = new float[n];
        var bp = new Biquad();
        var lp = Biquad.LowPass(300f, 0.7f, Dsp.Rate);
        var leafHp = Biquad.HighPass(2500f, 0.7f, Dsp.Rate);
        var leafLp = Biquad.LowPass(6000f, 0.7f, Dsp.Rate);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Dsp.Rate;
                // One and three cycles per loop. The depths add up to 0.3, so m stays within
                // 0.4..1 and the band centre below moves between 500 and 800 Hz.
                float m = 0.7f + 0.17f * MathF.Sin(Dsp.TwoPi * t / L + 0.3f) + 0.13f * MathF.Sin(Dsp.TwoPi * 3f * t / L + 1.7f);
                // Coefficients are refreshed every 32 samples to save work. Index 0 qualifies, so
                // the filter is tuned before its first Process call.
                if ((i & 31) == 0) bp.SetBandPass(300f + 500f * m, 0.9f, Dsp.Rate);
                float w = (bp.Process(noise[i]) + 0.8f * lp.Process(noise[i])) * m;
                float flutter = 0.6f + 0.4f * MathF.Sin(Dsp.TwoPi * 7f * t / L);
                float leaf = leafLp.Process(leafHp.Process(leafNoise[i])) * m * m * flutter;
                // The first pass only settles the filters; its output is dropped.
                if (pass == 1)
                {
                    wind[i] = w;
                    leaves[i] = leaf;
                }
            }
        }

        var insects = new float[n];
        Crickets(insects, L, 0.5f, 4400f, 1f);
        Crickets(insects, L, 0.6f, 3900f, 0.55f);

        // Each layer is brought to a common level first, so the weights in the mix set the balance
        // whatever gain the filters had.
        Dsp.Normalize(wind, 1f);
        Dsp.Normalize(leaves, 1f);
        Dsp.Normalize(insects, 1f);
        // the birds are not in the bed: they call now and then from anywhere around (one-shots)
        var mix = new float[n];
        for (int i = 0; i < n; i++)
            mix[i] = 0.55f * wind[i] + 0.04f * leaves[i] + 0.05f * insects[i];
        Dsp.Normalize(mix);
        return mix;
    }

    // ---- one-shots placed round the listener by the ambience ----

    private static float[] BuildBird(int kind)
    {
        var buf = new float[Dsp.Samples(1.2f)];
        switch (kind)
        {
            case 0: // a run of rising chirps
            {
                int count = 4;
                float f0 = 3000f;
                // Notes start at 0.02, 0.13, 0.24 and 0.35 s. Each one climbs from 3000 to 4500
                // Hz; the run itself does not step upwards.
                for (int k = 0; k < count; k++) Chirp(buf, Sec(0.02f + k * 0.11f), 0.07f, f0, f0 * 1.5f, 1f, 0f, 0f, false);
                break;
            }
            case 1: // warbling trill
                Chirp(buf, Sec(0.02f), 0.6f, 4100f, 3600f, 0.8f, 22f, 350f, false);
                break;
            // Any kind other than 0 or 1 gets this call.
            default: // two-note call, falling
                Chirp(buf, Sec(0.02f), 0.16f, 3300f, 3460f, 1f, 0f, 0f, false);
                Chirp(buf, Sec(0.24f), 0.24f, 2770f, 2380f, 0.9f, 0f, 0f, false);
                break;
        }
        Dsp.Fade(buf, 0.002f, 0.05f);
        return buf;
    }

    private static float[] BuildHawk()
    {
        // a bird of prey far overhead
        var buf = new float[Dsp.Samples(1.4f)];
        // Two falling cries, at 0.02..0.57 s and 0.72..1.07 s, the second one weaker.
        Chirp(buf, Sec(0.02f), 0.55f, 2900f, 1900f, 1f, 9f, 60f, false);
        Chirp(buf, Sec(0.72f), 0.35f, 2700f, 2000f, 0.7f, 9f, 60f, false);
        Dsp.LowPass(buf, 3000f, false);
        Dsp.Fade(buf, 0.002f, 0.05f);
        return buf;
    }

    private static float[] BuildGust()
    {
        // a gust sweeping over the sand: noise that swells, whistles and falls away
        float len = 3.2f;
        var buf = new float[Dsp.Samples(len)];
        var rng = new XorShift(0x7307);
        var bp = new Biquad();
        var howl = new Biquad();
        var hiss = Biquad.HighPass(3500f, 0.7f, Dsp.Rate);
        for (int i = 0; i < buf.Length; i++)
        {
            float x = i / (float)buf.Length;
            // A squared sine: zero at the start, 1 halfway through at 1.6 s. The filters therefore
            // settle while the sound is nearly silent, and no warm-up pass is needed.
            float g = MathF.Pow(MathF.Sin(MathF.PI * x), 2f);
            if ((i & 31) == 0)
            {
                bp.SetBandPass(350f + 900f * g, 1.2f, Dsp.Rate);
                howl.SetBandPass(600f + 300f * g, 10f, Dsp.Rate);
            }
            float w = rng.Signed();
            // The howl and hiss grow faster than the body: at g = 0.25 their weights are 0.2 and
            // about 0.02, at g = 1 they are 1.6 and 0.3. The hiss draws its own random value, so
            // changing the number of draws alters the whole gust.
            buf[i] = g * bp.Process(w) + 1.6f * MathF.Pow(g, 1.5f) * howl.Process(w) + 0.3f * g * g * hiss.Process(rng.Signed());
        }
        Dsp.Fade(buf, 0.05f, 0.2f);
        return buf;
    }

    /// <summary>A bird note: a sine gliding from f0 to f1 with optional trill.</summary>
    private static void Chirp(float[] buf, int start, float dur, float f0, float f1, float amp, float trillHz, float trillDepth, bool wrap)
    {
        int len = Dsp.Samples(dur);
        float phase = 0f;
        for (int i = 0; i < len; i++)
        {
            float x = i / (float)len;
            float t = i / (float)Dsp.Rate;
            float f = f0 + (f1 - f0) * x + trillDepth * MathF.Sin(Dsp.TwoPi * trillHz * t);
            // Phase is summed in cycles because the frequency changes at every sample; multiplying
            // the current frequency by t would bend the glide to the wrong pitch.
            phase += f / Dsp.Rate;
            // Squared below, this takes the note smoothly from and back to silence, which avoids
            // clicks.
            float s = MathF.Sin(MathF.PI * x);
            Dsp.Mix(buf, start + i, amp * s * s * (MathF.Sin(Dsp.TwoPi * phase) + 0.15f * MathF.Sin(2f * Dsp.TwoPi * phase)), wrap);
        }
    }

    /// <summary>Cricket chirps in groups of three pulses; the group period divides the loop.</summary>
    private static void Crickets(float[] buf, float loopSeconds, float period, float carrier, float amp)
    {
        // Rounds to whole groups, then spaces them evenly over the loop: 12 s with a period of 0.5
        // gives 24 groups, with 0.6 it gives 20. A period that does not fit is stretched or
        // squeezed slightly.
        int groups = (int)MathF.Round(loopSeconds / period);
        int pulse = Dsp.Samples(0.02f);
        for (int g = 0; g < groups; g++)
        {
            // One slow swell over the whole loop, between half and full amp.
            float level = amp * (0.75f + 0.25f * MathF.Sin(Dsp.TwoPi * g / groups));
            for (int k = 0; k < 3; k++)
            {
                // Pulses last 20 ms and start 35 ms apart, leaving 15 ms of silence between them.
                int start = Sec(g * loopSeconds / groups + k * 0.035f);
                for (int i = 0; i < pulse; i++)
                {
                    float s = MathF.Sin(MathF.PI * i / pulse);
                    float t = (start + i) / (float)Dsp.Rate;
                    Dsp.Mix(buf, start + i, level * s * s * MathF.Sin(Dsp.TwoPi * carrier * t), true);
                }
            }
        }
    }

    private static float[] BuildDesert()
    {
        const float L = 14f;
        int n = Dsp.Samples(L);
        var noise = Dsp.WhiteNoise(n, 0x7107);
        var hissNoise = Dsp.WhiteNoise(n, 0x7207);
        // the bed only breathes; the strong gusts come as one-shots from changing sides
        (float centre, float width, float strength)[] gusts = [(1.5f, 3.2f, 0.35f), (6.2f, 4.5f, 0.25f), (10.6f, 2.8f, 0.3f)];
        var wind = new float[n];
        var bp = new Biquad();
        var howl = new Biquad();
        var low = Biquad.LowPass(220f, 0.7f, Dsp.Rate);
        var hiss = Biquad.HighPass(3500f, 0.7f, Dsp.Rate);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Dsp.Rate;
                float g = 0f;
                foreach (var (c, w, s) in gusts)
                {
                    float d = MathF.Abs(t - c);
                    // Distance is measured round the loop, so a gust can cross the seam. At t =
                    // 13.95 the first gust, centred on 1.5, is 12.45 s away directly but 1.55 s
                    // round the end, inside its half width of 1.6.
                    d = MathF.Min(d, L - d);
                    if (d < w * 0.5f) g += s * (0.5f + 0.5f * MathF.Cos(Dsp.TwoPi * d / w));
                }
                if ((i & 31) == 0)
                {
                    bp.SetBandPass(350f + 900f * g, 1.2f, Dsp.Rate);
                    howl.SetBandPass(600f + 300f * g + 40f * MathF.Sin(Dsp.TwoPi * 5f * t / L), 10f, Dsp.Rate);
                }
                // Between gusts g is 0, leaving the low rumble and a faint band of wind. The gusts
                // do not overlap, so g peaks at 0.35; it must not go negative, or Pow would return
                // NaN.
                float y = 0.5f * low.Process(noise[i])
                    + (0.15f + g) * bp.Process(noise[i])
                    + 1.6f * MathF.Pow(g, 1.5f) * howl.Process(noise[i])
                    + 0.3f * g * g * hiss.Process(hissNoise[i]);
                if (pass == 1) wind[i] = y;
            }
        }
        Dsp.Normalize(wind, 1f);

        Dsp.Normalize(wind);
        return wind;
    }
}
