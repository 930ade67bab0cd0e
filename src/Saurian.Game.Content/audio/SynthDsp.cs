namespace Saurian.Game.Content.Audio;

/// <summary>Seeded xorshift generator: the same seed makes the same sound on every run.</summary>
internal sealed class XorShift
{
    private uint _s;

    public XorShift(uint seed) => _s = seed == 0 ? 0x6D2B79F5u : seed;

    public uint NextUInt()
    {
        uint x = _s;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _s = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => Next01() * 2f - 1f;

    public float Range(float a, float b) => a + (b - a) * Next01();

    public int Range(int a, int bExclusive) => a + (int)(Next01() * (bExclusive - a));
}

/// <summary>One-pole low-pass; High() gives the complementary high-pass.</summary>
internal struct OnePole
{
    private float _a;
    private float _z;

    public OnePole(float cutoffHz, int rate)
    {
        _a = 0f;
        _z = 0f;
        SetCutoff(cutoffHz, rate);
    }

    public void SetCutoff(float cutoffHz, int rate)
        => _a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoffHz, rate * 0.45f) / rate);

    public float Low(float x)
    {
        _z += _a * (x - _z);
        return _z;
    }

    public float High(float x) => x - Low(x);
}

/// <summary>Biquad in transposed direct form II (cookbook coefficients).</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public static Biquad LowPass(float fc, float q, int rate)
    {
        var f = new Biquad();
        f.SetLowPass(fc, q, rate);
        return f;
    }

    public static Biquad HighPass(float fc, float q, int rate)
    {
        var f = new Biquad();
        f.SetHighPass(fc, q, rate);
        return f;
    }

    public static Biquad BandPass(float fc, float q, int rate)
    {
        var f = new Biquad();
        f.SetBandPass(fc, q, rate);
        return f;
    }

    public void SetLowPass(float fc, float q, int rate)
    {
        Prepare(fc, q, rate, out float cos, out float alpha);
        float a0 = 1f + alpha;
        _b0 = (1f - cos) * 0.5f / a0;
        _b1 = (1f - cos) / a0;
        _b2 = _b0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public void SetHighPass(float fc, float q, int rate)
    {
        Prepare(fc, q, rate, out float cos, out float alpha);
        float a0 = 1f + alpha;
        _b0 = (1f + cos) * 0.5f / a0;
        _b1 = -(1f + cos) / a0;
        _b2 = _b0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    /// <summary>Band-pass with unity gain at the centre, so resonances can be mixed by ear.</summary>
    public void SetBandPass(float fc, float q, int rate)
    {
        Prepare(fc, q, rate, out float cos, out float alpha);
        float a0 = 1f + alpha;
        _b0 = alpha / a0;
        _b1 = 0f;
        _b2 = -alpha / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    private static void Prepare(float fc, float q, int rate, out float cos, out float alpha)
    {
        fc = Math.Clamp(fc, 10f, rate * 0.45f);
        float w0 = 2f * MathF.PI * fc / rate;
        cos = MathF.Cos(w0);
        alpha = MathF.Sin(w0) / (2f * MathF.Max(q, 0.05f));
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

/// <summary>Buffer, oscillator and envelope helpers shared by the sound builders.</summary>
internal static class Dsp
{
    [ThreadStatic] private static int _rate;
    static Dsp() => RuntimeStatics.Register(() => { _rate = 0; });

    /// <summary>Sample rate of the clip being built on this thread (44.1 kHz unless a builder says otherwise).</summary>
    public static int Rate
    {
        get => _rate == 0 ? 44100 : _rate;
        set => _rate = value;
    }
    public const float TwoPi = 2f * MathF.PI;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Adds v at index; loops wrap the index round, one-shots drop what falls outside.</summary>
    public static void Mix(float[] buf, int index, float v, bool wrap)
    {
        if (wrap)
        {
            index %= buf.Length;
            if (index < 0) index += buf.Length;
            buf[index] += v;
        }
        else if ((uint)index < (uint)buf.Length)
        {
            buf[index] += v;
        }
    }

    public static float[] WhiteNoise(int n, uint seed)
    {
        var rng = new XorShift(seed);
        var w = new float[n];
        for (int i = 0; i < n; i++) w[i] = rng.Signed();
        return w;
    }

    /// <summary>
    /// Runs a filter over the buffer in place. For loops the first pass only settles the filter
    /// state on the buffer's own tail, so the second pass starts as if the loop had come round.
    /// </summary>
    public static void Filter(float[] buf, Biquad f, bool circular)
    {
        if (circular)
            for (int i = 0; i < buf.Length; i++) f.Process(buf[i]);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.Process(buf[i]);
    }

    public static void LowPass(float[] buf, float fc, bool circular, float q = 0.707f)
        => Filter(buf, Biquad.LowPass(fc, q, Rate), circular);

    public static void HighPass(float[] buf, float fc, bool circular, float q = 0.707f)
        => Filter(buf, Biquad.HighPass(fc, q, Rate), circular);

    /// <summary>Feedback echo; circular for loops (a second pass fills the wrapped taps).</summary>
    public static void FeedbackDelay(float[] buf, int delay, float feedback, float dampHz, bool circular)
    {
        int n = buf.Length;
        var dry = (float[])buf.Clone();
        var lp = new OnePole(dampHz, Rate);
        int passes = circular ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - delay;
                float back;
                if (j >= 0) back = buf[j];
                else back = circular ? buf[j + n] : 0f;
                buf[i] = dry[i] + feedback * lp.Low(back);
            }
        }
    }

    /// <summary>Takes out any constant offset: a loop loses its mean, a one-shot goes through a 15 Hz high-pass.</summary>
    public static void RemoveDc(float[] buf, bool loop)
    {
        if (buf.Length == 0) return;
        if (loop)
        {
            double mean = 0;
            foreach (float x in buf) mean += x;
            float m = (float)(mean / buf.Length);
            for (int i = 0; i < buf.Length; i++) buf[i] -= m;
            return;
        }
        var lp = new OnePole(15f, Rate);
        for (int i = 0; i < buf.Length; i++) buf[i] = lp.High(buf[i]);
    }

    /// <summary>
    /// Scales the clip to a loudness (integrated for loops, loudest 400 ms for one-shots), never
    /// letting a sample pass maxPeak. Returns the loudness reached.
    /// </summary>
    public static float NormalizeLoudness(float[] buf, float targetLufs, bool loop, float maxPeak = 0.97f)
    {
        float now = loop ? Saurian.Engine.Loudness.Integrated(buf, 1, Rate) : Saurian.Engine.Loudness.MomentaryMax(buf, 1, Rate);
        float peak = Saurian.Engine.Loudness.Peak(buf);
        if (now <= Saurian.Engine.Loudness.Silence || peak < 1e-9f) return now;
        float g = MathF.Min(Saurian.Engine.Loudness.FromDb(targetLufs - now), maxPeak / peak);
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
        return now + Saurian.Engine.Loudness.ToDb(g);
    }

    public static void Normalize(float[] buf, float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = MathF.Abs(buf[i]);
            if (a > max) max = a;
        }
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>Raised-cosine fades so one-shots start and end at silence without a click.</summary>
    public static void Fade(float[] buf, float inSeconds, float outSeconds)
    {
        int n = buf.Length;
        int fi = Math.Min(n, Samples(inSeconds));
        int fo = Math.Min(n, Samples(outSeconds));
        for (int i = 0; i < fi; i++)
            buf[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        for (int i = 0; i < fo; i++)
            buf[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
    }

    /// <summary>Band-limited step correction for naive saw and square waves.</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    public static float Saw(float phase, float dt) => 2f * phase - 1f - PolyBlep(phase, dt);

    public static float Square(float phase, float dt)
    {
        float v = phase < 0.5f ? 1f : -1f;
        v += PolyBlep(phase, dt);
        float p2 = phase + 0.5f;
        if (p2 >= 1f) p2 -= 1f;
        v -= PolyBlep(p2, dt);
        return v;
    }

    public static float Triangle(float phase) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;

    /// <summary>Smooth 0..1 ramp.</summary>
    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Linear attack then exponential decay.</summary>
    public static float AttackDecay(float t, float attack, float decay)
        => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Inharmonic decaying partials plus a noise spark: the sound of small metal parts.</summary>
    public static void MetalTick(float[] buf, int start, float amp, float baseHz, float decay, XorShift rng, bool wrap = false)
    {
        int n = Samples(decay * 6f + 0.004f);
        ReadOnlySpan<float> ratios = [1f, 1.48f, 2.13f, 2.91f];
        var hp = new OnePole(2500f, Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            for (int k = 0; k < ratios.Length; k++)
                v += MathF.Sin(TwoPi * baseHz * ratios[k] * t) * MathF.Exp(-t / (decay / (1f + 0.4f * k))) / (k + 1);
            float spark = hp.High(rng.Signed()) * MathF.Exp(-t / 0.0015f);
            float ramp = MathF.Min(1f, t / 0.0004f) * (1f - i / (float)n);
            Mix(buf, start + i, amp * ramp * (0.7f * v + 0.8f * spark), wrap);
        }
    }
}
