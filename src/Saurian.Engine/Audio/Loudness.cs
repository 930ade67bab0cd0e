namespace Saurian.Engine;

/// <summary>
/// Perceived loudness in LUFS the broadcast way: K-weighting (a head shelf and a rumble cut), mean
/// square power per channel summed, integrated with the absolute and relative gates, or the loudest
/// 400 ms window for short events. Used to level clips by how loud they sound rather than by peak.
/// </summary>
public static class Loudness
{
    public const float Silence = -100f;

    struct Biquad
    {
        double b0, b1, b2, a1, a2, z1, z2;

        public Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
        {
            this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0; this.a1 = a1 / a0; this.a2 = a2 / a0;
            z1 = z2 = 0;
        }

        public double Process(double x)
        {
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }

    static (Biquad shelf, Biquad hp) KFilters(int rate)
    {
        // the standard's two stages, designed for any sample rate
        double f0 = 1681.974450955533, g = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10, g / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad(vh + vb * k / q + k * k, 2 * (k * k - vh), vh - vb * k / q + k * k, a0, 2 * (k * k - 1), 1 - k / q + k * k);
        f0 = 38.13547087602444; q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / rate);
        double h0 = 1 + k / q + k * k;
        // the standard keeps this stage's numerator at 1, -2, 1 (only the poles are scaled)
        var hp = new Biquad(h0, -2 * h0, h0, h0, 2 * (k * k - 1), 1 - k / q + k * k);
        return (shelf, hp);
    }

    /// <summary>K-weighted power of each 100 ms step, channels summed; a clip shorter than a block counts as padded with silence.</summary>
    static double[] StepPowers(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        channels = Math.Max(1, channels);
        int frames = interleaved.Length / channels;
        int step = Math.Max(1, rate / 10);
        int steps = Math.Max(4, (frames + step - 1) / step);
        var power = new double[steps];
        for (int c = 0; c < channels; c++)
        {
            var (shelf, hp) = KFilters(rate);
            for (int i = 0; i < frames; i++)
            {
                double y = hp.Process(shelf.Process(interleaved[i * channels + c]));
                power[i / step] += y * y;
            }
        }
        for (int s = 0; s < steps; s++) power[s] /= step;
        return power;
    }

    static double[] Blocks(double[] steps)
    {
        // 400 ms blocks, 75 % overlap
        var blocks = new double[Math.Max(1, steps.Length - 3)];
        for (int b = 0; b < blocks.Length; b++)
            blocks[b] = (steps[b] + steps[b + 1] + steps[b + 2] + steps[b + 3]) / 4;
        return blocks;
    }

    static float Lufs(double power) => power <= 1e-12 ? Silence : (float)(-0.691 + 10 * Math.Log10(power));

    /// <summary>Loudness of the whole stretch (gated), in LUFS.</summary>
    public static float Integrated(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        var blocks = Blocks(StepPowers(interleaved, channels, rate));
        double sum = 0; int n = 0;
        foreach (var p in blocks) if (Lufs(p) > -70f) { sum += p; n++; }
        if (n == 0) return Silence;
        float relative = Lufs(sum / n) - 10f;
        sum = 0; n = 0;
        foreach (var p in blocks) if (Lufs(p) > -70f && Lufs(p) > relative) { sum += p; n++; }
        return n == 0 ? Silence : Lufs(sum / n);
    }

    /// <summary>Loudest 400 ms window, in LUFS: how loud a short event strikes.</summary>
    public static float MomentaryMax(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        double best = 0;
        foreach (var p in Blocks(StepPowers(interleaved, channels, rate))) best = Math.Max(best, p);
        return Lufs(best);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float m = 0f;
        foreach (float x in samples) m = MathF.Max(m, MathF.Abs(x));
        return m;
    }

    public static float ToDb(float linear) => linear <= 1e-10f ? Silence : 20f * MathF.Log10(linear);
    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);
}
