namespace Saurian.Engine;

/// <summary>
/// Mixes the audio system's voices into one stereo stream: resampling, pan, a short ramp on every
/// change of level, a fade on every stop, and a look-ahead limiter on the master bus so that any
/// pile-up of sounds stays under its ceiling. The desktop feeds the sound card from
/// <see cref="Render"/>; tests call it directly to hear exactly what a player would.
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    public const int DefaultRate = 44100;
    /// <summary>Level changes glide over this long instead of jumping.</summary>
    public const float RampSeconds = 0.02f;
    /// <summary>A stopped voice fades out over this long instead of being cut.</summary>
    public const float StopFadeSeconds = 0.015f;
    /// <summary>A voice started in the middle of its clip fades in over this long.</summary>
    public const float ResumeFadeSeconds = 0.005f;
    /// <summary>Music loops cross-fade when screens change: the old one fades out over this long...</summary>
    public const float MusicOutSeconds = 0.8f;
    /// <summary>...while the new one fades in over this long.</summary>
    public const float MusicInSeconds = 0.35f;

    sealed class Voice
    {
        public AudioClip clip = null!;
        public float[] data = Array.Empty<float>();
        public int channels, frames;
        public double pos, rateStep;
        public float pitch = 1f;
        public bool loop, ended, paused, stopping;
        public float gL, gR, tL, tR, dL, dR;
        public int rampLeft;
        public float lpA, lpL, lpR;
        public bool musicLoop;
    }

    readonly Dictionary<int, Voice> byHandle = new();
    readonly List<Voice> live = new(64);
    readonly int rampFrames, stopFrames, resumeFrames, musicOutFrames, musicInFrames;

    // limiter state: look-ahead delay of the mix, a window of wanted gains and a box average
    readonly int look;
    readonly float[] delayL, delayR, want, smooth;
    int ring, wantRing;
    double smoothSum;
    float release = 1f;
    readonly float releaseCoef;

    public readonly int outputRate;
    /// <summary>Highest sample level the limiter lets through (-1 dBFS).</summary>
    public readonly float ceiling;
    /// <summary>Level of the whole mix before the limiter.</summary>
    public float masterGain = 1f;

    /// <summary>Loudest output sample since the last <see cref="ResetMeters"/>.</summary>
    public float outputPeak { get; private set; }
    /// <summary>Smallest gain the limiter applied since the last reset (1 = it never acted).</summary>
    public float limiterMinGain { get; private set; } = 1f;
    public int voiceCount => live.Count;

    public AudioMixer(int outputRate = DefaultRate, float ceiling = 0.891f, float lookAheadSeconds = 0.002f, float releaseSeconds = 0.15f)
    {
        this.outputRate = Math.Clamp(outputRate, 8000, 192000);
        this.ceiling = Math.Clamp(ceiling, 0.1f, 1f);
        rampFrames = Math.Max(1, (int)(RampSeconds * this.outputRate));
        stopFrames = Math.Max(1, (int)(StopFadeSeconds * this.outputRate));
        resumeFrames = Math.Max(1, (int)(ResumeFadeSeconds * this.outputRate));
        musicOutFrames = (int)(MusicOutSeconds * this.outputRate);
        musicInFrames = (int)(MusicInSeconds * this.outputRate);
        look = Math.Max(2, (int)(lookAheadSeconds * this.outputRate));
        delayL = new float[look];
        delayR = new float[look];
        want = new float[look + 1];
        smooth = new float[look];
        Array.Fill(want, 1f);
        Array.Fill(smooth, 1f);
        smoothSum = look;
        releaseCoef = 1f - MathF.Exp(-1f / (MathF.Max(0.005f, releaseSeconds) * this.outputRate));
    }

    public void ResetMeters()
    {
        outputPeak = 0f;
        limiterMinGain = 1f;
    }

    // --- IAudioBackend --------------------------------------------------------------------

    public void Start(int voice, AudioClip clip, float startTime, bool loop, in VoiceParams p)
    {
        Stop(voice);
        if (clip.samples == null || clip.channels is < 1 or > 2 || clip.frequency <= 0) return;
        int frames = clip.samples.Length / clip.channels;
        if (frames == 0) return;
        var v = new Voice
        {
            clip = clip,
            data = clip.samples,
            channels = clip.channels,
            frames = frames,
            rateStep = clip.frequency / (double)outputRate,
            loop = loop,
            pos = Math.Clamp(startTime * (double)clip.frequency, 0, frames - 1),
            musicLoop = loop && p.category == AudioCategory.Music,
        };
        Targets(v, p);
        if (v.musicLoop) BeginRamp(v, musicInFrames);
        else if (startTime <= 0f && !v.paused)
        {
            // the clip carries its own attack: a ramp would blunt a gunshot's crack
            v.gL = v.tL;
            v.gR = v.tR;
        }
        else BeginRamp(v, resumeFrames);
        byHandle[voice] = v;
        live.Add(v);
    }

    public void Stop(int voice)
    {
        if (!byHandle.Remove(voice, out var v)) return;
        v.stopping = true;
        v.tL = v.tR = 0f;
        BeginRamp(v, v.musicLoop ? musicOutFrames : stopFrames);
    }

    public void SetParams(int voice, in VoiceParams p)
    {
        if (!byHandle.TryGetValue(voice, out var v)) return;
        Targets(v, p);
        // a music loop still fading in keeps its fade's pace
        BeginRamp(v, v.musicLoop ? Math.Max(rampFrames, v.rampLeft) : rampFrames);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (byHandle.TryGetValue(voice, out var v)) v.loop = loop;
    }

    public void Seek(int voice, float time)
    {
        if (!byHandle.TryGetValue(voice, out var v)) return;
        v.pos = Math.Clamp(time * (double)v.clip.frequency, 0, v.frames - 1);
        v.ended = false;
    }

    public void Update() { }

    void Targets(Voice v, in VoiceParams p)
    {
        float g = float.IsFinite(p.gain) ? MathF.Max(0f, p.gain) : 0f;
        float pan = float.IsFinite(p.pan) ? Math.Clamp(p.pan, -1f, 1f) : 0f;
        v.pitch = float.IsFinite(p.pitch) ? Math.Clamp(p.pitch, 0f, 3f) : 1f;
        v.paused = p.paused || v.pitch <= 0.001f;
        if (v.paused) g = 0f;
        if (v.channels == 1)
        {
            // equal power, unity in the middle
            float th = (pan + 1f) * MathF.PI / 4f;
            v.tL = g * MathF.Sqrt(2f) * MathF.Cos(th);
            v.tR = g * MathF.Sqrt(2f) * MathF.Sin(th);
        }
        else
        {
            v.tL = g * MathF.Min(1f, 1f - pan);
            v.tR = g * MathF.Min(1f, 1f + pan);
        }
        v.lpA = p.lowpass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(p.lowpass, outputRate * 0.45f) / outputRate) : 0f;
    }

    static void BeginRamp(Voice v, int frames)
    {
        v.rampLeft = frames;
        v.dL = (v.tL - v.gL) / frames;
        v.dR = (v.tR - v.gR) / frames;
    }

    // --- rendering ------------------------------------------------------------------------

    /// <summary>Fills interleaved stereo frames (length = 2 × frames) with the next stretch of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        stereo = stereo[..(frames * 2)];
        stereo.Clear();
        for (int k = live.Count - 1; k >= 0; k--)
        {
            var v = live[k];
            MixVoice(v, stereo, frames);
            if (v.stopping && v.rampLeft == 0) live.RemoveAt(k);
        }
        Limit(stereo, frames);
    }

    void MixVoice(Voice v, Span<float> mix, int frames)
    {
        // a paused voice that has faded to nothing keeps its place and costs nothing
        if (v.rampLeft == 0 && v.tL == 0f && v.tR == 0f && (v.paused || v.stopping)) { v.gL = v.gR = 0f; return; }
        var d = v.data;
        int ch = v.channels, n = v.frames;
        double step = v.rateStep * (v.paused ? 1f : v.pitch);
        for (int i = 0; i < frames; i++)
        {
            if (v.rampLeft > 0)
            {
                v.gL += v.dL;
                v.gR += v.dR;
                if (--v.rampLeft == 0) { v.gL = v.tL; v.gR = v.tR; }
            }
            if (v.ended) continue;
            int i0 = (int)v.pos;
            float f = (float)(v.pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = v.loop ? 0 : -1;
            float l, r;
            if (ch == 1)
            {
                float a = d[i0], b = i1 >= 0 ? d[i1] : 0f;
                l = r = a + (b - a) * f;
            }
            else
            {
                float al = d[i0 * 2], ar = d[i0 * 2 + 1];
                float bl = i1 >= 0 ? d[i1 * 2] : 0f, br = i1 >= 0 ? d[i1 * 2 + 1] : 0f;
                l = al + (bl - al) * f;
                r = ar + (br - ar) * f;
            }
            if (v.lpA > 0f)
            {
                v.lpL += v.lpA * (l - v.lpL);
                v.lpR += v.lpA * (r - v.lpR);
                l = v.lpL;
                r = v.lpR;
            }
            mix[i * 2] += l * v.gL;
            mix[i * 2 + 1] += r * v.gR;
            if (v.paused && v.rampLeft == 0) break;
            v.pos += step;
            if (v.pos >= n)
            {
                if (v.loop) v.pos %= n;
                else { v.ended = true; v.pos = n - 1; }
            }
        }
    }

    void Limit(Span<float> mix, int frames)
    {
        float ceil = ceiling, peak = outputPeak, minGain = limiterMinGain;
        for (int i = 0; i < frames; i++)
        {
            float l = mix[i * 2] * masterGain, r = mix[i * 2 + 1] * masterGain;
            float a = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float g = a > ceil ? ceil / a : 1f;
            if (!float.IsFinite(l) || !float.IsFinite(r)) { l = r = 0f; g = 1f; }

            // the gain wanted over the next look-ahead window, held, released slowly, then averaged
            // over the same window: the average never exceeds what the delayed sample needs
            // (window one longer than the delay, the average as long as the delay)
            want[wantRing] = g;
            wantRing = wantRing == look ? 0 : wantRing + 1;
            float m = 1f;
            for (int j = 0; j <= look; j++) if (want[j] < m) m = want[j];
            release = MathF.Min(m, release + (1f - release) * releaseCoef);
            smoothSum += release - smooth[ring];
            smooth[ring] = release;
            float gain = (float)(smoothSum / look);

            float dl = delayL[ring], dr = delayR[ring];
            delayL[ring] = l;
            delayR[ring] = r;
            ring = ring + 1 == look ? 0 : ring + 1;
            if (ring == 0) smoothSum = Sum(smooth); // keep the running sum from drifting

            float ol = Math.Clamp(dl * gain, -ceil, ceil), or = Math.Clamp(dr * gain, -ceil, ceil);
            mix[i * 2] = ol;
            mix[i * 2 + 1] = or;
            float oa = MathF.Max(MathF.Abs(ol), MathF.Abs(or));
            if (oa > peak) peak = oa;
            if (gain < minGain) minGain = gain;
        }
        outputPeak = peak;
        limiterMinGain = minGain;
    }

    static double Sum(float[] a)
    {
        double s = 0;
        foreach (float x in a) s += x;
        return s;
    }

    /// <summary>Renders seconds of the mix into a new interleaved stereo buffer.</summary>
    public float[] Render(float seconds)
    {
        var buf = new float[Math.Max(0, (int)(seconds * outputRate)) * 2];
        Render(buf);
        return buf;
    }
}
