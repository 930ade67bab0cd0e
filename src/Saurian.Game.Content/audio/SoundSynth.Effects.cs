namespace Saurian.Game.Content.Audio;

// One-shot effects and the engine loop.
public static partial class SoundSynth
{
    // ---- Rifle ----

    private static float[] BuildRifleShot(float suppression, float weight)
    {
        // The bullet's supersonic crack (1-5 kHz, the part that carries on a small speaker), the
        // muzzle blast, a boom in the chest and the shot rolling away. A suppressor takes most of
        // the blast, boom and roll and leaves a duller crack and the action's clack.
        float sup = Math.Clamp(suppression, 0f, 1f), wt = Math.Clamp(weight, 0f, 1f);
        float tailLen = 0.55f + 0.35f * wt;
        tailLen *= 1f - 0.65f * sup;
        var buf = new float[Dsp.Samples(0.12f + tailLen * 2.2f)];
        var rng = new XorShift(0x8008 + (uint)(sup * 100f) * 31u + (uint)(wt * 100f));
        var crackBp = Biquad.BandPass(2600f - 900f * sup, 0.7f, Dsp.Rate);
        var crackHp = Biquad.HighPass(900f, 0.7f, Dsp.Rate);
        var blastLp = Biquad.LowPass(2200f - 1200f * sup, 0.7f, Dsp.Rate);
        var boomLp = Biquad.LowPass(260f, 0.8f, Dsp.Rate);
        var tailLp = new OnePole(1800f, Dsp.Rate);
        float crackAmp = 2.6f * (1f - 0.45f * sup);
        float blastAmp = 1.1f * (1f - 0.8f * sup);
        float boomAmp = (0.45f + 0.2f * wt) * (1f - 0.75f * sup);
        float tailAmp = 0.32f * (1f - 0.55f * sup);
        float boomHz = 70f - 18f * wt;
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float w = rng.Signed();
            // the crack: an N-shaped pressure jump, then a bright burst
            float n = t < 0.0006f ? (t < 0.0003f ? 1f : -1f) * 0.9f : 0f;
            float crack = (crackBp.Process(w) * 2.2f + 0.5f * crackHp.Process(w)) * MathF.Exp(-t / 0.013f) + n;
            float blast = blastLp.Process(w) * Dsp.AttackDecay(t, 0.0015f, 0.045f);
            phase += (boomHz + 80f * MathF.Exp(-t / 0.025f)) / Dsp.Rate;
            float boom = MathF.Sin(Dsp.TwoPi * phase) * MathF.Exp(-t / 0.11f) + 0.6f * boomLp.Process(w) * MathF.Exp(-t / 0.08f);
            tailLp.SetCutoff(1800f * MathF.Exp(-t / (tailLen * 0.6f)) + 180f, Dsp.Rate);
            float roll = tailLp.Low(w) * Dsp.Smooth(t / 0.03f) * MathF.Exp(-t / (tailLen * 0.45f))
                * (0.75f + 0.25f * MathF.Sin(Dsp.TwoPi * 3.1f * t));
            buf[i] = MathF.Min(1f, t / 0.0002f) * (crackAmp * crack + blastAmp * blast + boomAmp * boom + tailAmp * roll * 4f);
        }
        if (sup > 0.3f)
        {
            // what is left to hear of a suppressed rifle: the bolt and the baffles' thump
            Dsp.MetalTick(buf, Sec(0.006f), 0.5f * sup, 2300f, 0.01f, rng);
            Thunk(buf, Sec(0.002f), 240f, 0.6f * sup);
        }
        // drive it into a soft clip, as a close microphone and a loud mix do: the crack keeps its
        // edge, the body gains weight, and the shot can be loud without a spike above everything
        Dsp.Normalize(buf, 1f);
        float drive = 7f - 3f * sup, norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(drive * buf[i]) * norm;
        Dsp.Fade(buf, 0.0002f, MathF.Min(0.25f, tailLen));
        return buf;
    }

    private static float[] BuildShotEcho(bool desert)
    {
        // The land answering the shot. Forest: trees close by scatter it into a dense, dark wash
        // that begins after about half a second. Desert: far cliffs throw back two or three
        // smeared slaps, brighter and later, then a long thin roll. Reflections land at random
        // times, so there is no ring or flutter.
        float total = desert ? 3.4f : 2.4f;
        var buf = new float[Dsp.Samples(total)];
        var rng = new XorShift(desert ? 0x9119u : 0x9009u);
        float start = desert ? 0.85f : 0.55f;
        float decay = desert ? 0.7f : 0.38f;
        var lp = Biquad.LowPass(desert ? 3200f : 1700f, 0.7f, Dsp.Rate);
        // the diffuse wash: noise grains, denser early, each one a little darker
        int grains = desert ? 70 : 160;
        for (int g = 0; g < grains; g++)
        {
            float at = start + MathF.Pow(rng.Next01(), 1.6f) * (total - start - 0.3f);
            float amp = rng.Range(0.3f, 1f) * MathF.Exp(-(at - start) / decay);
            float len = rng.Range(0.02f, 0.07f);
            int i0 = Sec(at), n = Dsp.Samples(len);
            for (int i = 0; i < n; i++)
            {
                float x = i / (float)n;
                Dsp.Mix(buf, i0 + i, amp * MathF.Sin(MathF.PI * x) * rng.Signed(), false);
            }
        }
        if (desert)
        {
            // the cliffs: smeared slaps at 0.85 s and 1.45 s
            foreach (var (at, amp) in new[] { (0.85f, 2.4f), (1.45f, 1.5f), (2.2f, 0.7f) })
            {
                int i0 = Sec(at), n = Dsp.Samples(0.09f);
                var bp = Biquad.BandPass(1400f, 0.6f, Dsp.Rate);
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)Dsp.Rate;
                    Dsp.Mix(buf, i0 + i, amp * Dsp.AttackDecay(t, 0.006f, 0.025f) * (bp.Process(rng.Signed()) * 1.6f + 0.4f * rng.Signed()), false);
                }
            }
        }
        // a low rumble under it all: the boom coming back
        float ph = 0f;
        var rumbleLp = Biquad.LowPass(180f, 0.7f, Dsp.Rate);
        for (int i = Sec(start); i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate - start;
            ph += 55f / Dsp.Rate;
            buf[i] += 0.5f * Dsp.Smooth(t / 0.08f) * MathF.Exp(-t / (decay * 1.2f)) * (0.5f * MathF.Sin(Dsp.TwoPi * ph) + rumbleLp.Process(rng.Signed()) * 1.5f);
        }
        Dsp.Filter(buf, lp, false);
        Dsp.Fade(buf, 0.01f, 0.4f);
        return buf;
    }

    private static float[] BuildGunDraw()
    {
        // Bolt back, bolt home, then the scope cap clicks.
        var buf = new float[Dsp.Samples(0.7f)];
        var rng = new XorShift(0xA00A);
        Dsp.MetalTick(buf, Sec(0.01f), 0.6f, 2900f, 0.012f, rng);
        Slide(buf, Sec(0.05f), 0.16f, 2400f, 0.35f, rng);
        Dsp.MetalTick(buf, Sec(0.23f), 1f, 2100f, 0.018f, rng);
        Thunk(buf, Sec(0.23f), 170f, 0.5f);
        Dsp.MetalTick(buf, Sec(0.47f), 0.55f, 4800f, 0.008f, rng);
        Dsp.Normalize(buf);
        Dsp.Fade(buf, 0.002f, 0.05f);
        return buf;
    }

    private static float[] BuildGunReady()
    {
        // The hands settling the rifle: a cloth rub, the sling swivel and the safety, after the
        // draw's bolt has gone home (the draw itself plays from the audio manager at the same moment).
        var buf = new float[Dsp.Samples(0.9f)];
        var rng = new XorShift(0xA20A);
        Slide(buf, Sec(0.3f), 0.18f, 900f, 0.25f, rng);
        Dsp.MetalTick(buf, Sec(0.52f), 0.45f, 3900f, 0.006f, rng);
        Dsp.MetalTick(buf, Sec(0.7f), 0.7f, 1700f, 0.012f, rng);
        Dsp.Fade(buf, 0.002f, 0.05f);
        return buf;
    }

    private static float[] BuildRifleReload()
    {
        // Magazine out, magazine in, bolt cycled.
        var buf = new float[Dsp.Samples(1.3f)];
        var rng = new XorShift(0xA10A);
        Dsp.MetalTick(buf, Sec(0.02f), 0.7f, 1800f, 0.02f, rng);
        Slide(buf, Sec(0.06f), 0.12f, 1600f, 0.25f, rng);
        Slide(buf, Sec(0.45f), 0.1f, 1700f, 0.25f, rng);
        Dsp.MetalTick(buf, Sec(0.56f), 1f, 1500f, 0.025f, rng);
        Thunk(buf, Sec(0.56f), 140f, 0.6f);
        Dsp.MetalTick(buf, Sec(0.85f), 0.7f, 2900f, 0.012f, rng);
        Slide(buf, Sec(0.88f), 0.14f, 2400f, 0.3f, rng);
        Dsp.MetalTick(buf, Sec(1.04f), 0.9f, 2100f, 0.018f, rng);
        Dsp.Normalize(buf);
        Dsp.Fade(buf, 0.002f, 0.08f);
        return buf;
    }

    private static float[] BuildScopeZoom()
    {
        // Small servo whirr between two detent clicks.
        var buf = new float[Dsp.Samples(0.45f)];
        var rng = new XorShift(0xB00B);
        var bp = Biquad.BandPass(1200f, 3f, Dsp.Rate);
        float phase = 0f;
        int start = Sec(0.02f), len = Sec(0.33f);
        for (int i = 0; i < len; i++)
        {
            float x = i / (float)len;
            float f = 220f + 110f * x;
            float dt = f / Dsp.Rate;
            phase = Wrap(phase + dt);
            float gears = 0.6f + 0.4f * MathF.Sin(Dsp.TwoPi * 60f * i / Dsp.Rate);
            float env = MathF.Sin(MathF.PI * x);
            Dsp.Mix(buf, start + i, 0.5f * env * gears * bp.Process(Dsp.Saw(phase, dt)), false);
        }
        Dsp.MetalTick(buf, Sec(0.01f), 0.5f, 3600f, 0.006f, rng);
        Dsp.MetalTick(buf, Sec(0.36f), 0.6f, 3300f, 0.007f, rng);
        Dsp.Normalize(buf);
        Dsp.Fade(buf, 0.002f, 0.03f);
        return buf;
    }

    /// <summary>Metal sliding on metal: band-passed noise under a smooth hump.</summary>
    private static void Slide(float[] buf, int start, float dur, float centre, float amp, XorShift rng)
    {
        int len = Dsp.Samples(dur);
        var bp = Biquad.BandPass(centre, 2f, Dsp.Rate);
        for (int i = 0; i < len; i++)
        {
            float x = i / (float)len;
            float env = MathF.Sin(MathF.PI * x) * (0.7f + 0.3f * MathF.Sin(Dsp.TwoPi * 38f * i / Dsp.Rate));
            Dsp.Mix(buf, start + i, amp * env * bp.Process(rng.Signed()) * 2.5f, false);
        }
    }

    /// <summary>The body of the gun answering a hard knock.</summary>
    private static void Thunk(float[] buf, int start, float hz, float amp)
    {
        int len = Dsp.Samples(0.12f);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Dsp.Rate;
            float taper = 1f - i / (float)len;
            Dsp.Mix(buf, start + i, amp * taper * Dsp.AttackDecay(t, 0.001f, 0.025f) * MathF.Sin(Dsp.TwoPi * hz * t), false);
        }
    }

    // ---- Interface ----

    private static float[] BuildButtonClick()
    {
        // A short wooden "tock" with a bright tick on top.
        var buf = new float[Dsp.Samples(0.07f)];
        var rng = new XorShift(0xC00C);
        var hp = new OnePole(4000f, Dsp.Rate);
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            phase += (900f + 600f * MathF.Exp(-t / 0.004f)) / Dsp.Rate;
            float body = MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.0008f, 0.01f);
            float tick = hp.High(rng.Signed()) * MathF.Exp(-t / 0.0012f);
            buf[i] = body + 0.5f * tick;
        }
        Dsp.Normalize(buf);
        Dsp.Fade(buf, 0.0008f, 0.015f);
        return buf;
    }

    private static float[] BuildSoftClick()
    {
        var buf = new float[Dsp.Samples(0.035f)];
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            buf[i] = MathF.Sin(Dsp.TwoPi * 800f * t) * Dsp.AttackDecay(t, 0.001f, 0.006f);
        }
        Dsp.LowPass(buf, 2500f, false);
        Dsp.Normalize(buf, 0.4f);
        Dsp.Fade(buf, 0.001f, 0.01f);
        return buf;
    }

    private static float[] BuildGunBrowse()
    {
        // A rifle swung onto the rack: swish, latch, a little ring of steel.
        var buf = new float[Dsp.Samples(0.6f)];
        var rng = new XorShift(0xD00D);
        var bp = new Biquad();
        int len = Sec(0.2f);
        for (int i = 0; i < len; i++)
        {
            float x = i / (float)len;
            if ((i & 15) == 0) bp.SetBandPass(800f + 2200f * x * x, 1.5f, Dsp.Rate);
            float env = MathF.Sin(MathF.PI * x);
            Dsp.Mix(buf, i, 0.9f * env * env * bp.Process(rng.Signed()), false);
        }
        Dsp.MetalTick(buf, Sec(0.19f), 1f, 2400f, 0.02f, rng);
        int at = Sec(0.19f), ring = buf.Length - at;
        for (int i = 0; i < ring; i++)
        {
            float t = i / (float)Dsp.Rate;
            float v = MathF.Sin(Dsp.TwoPi * 1870f * t) + 0.6f * MathF.Sin(Dsp.TwoPi * 2950f * t) + 0.3f * MathF.Sin(Dsp.TwoPi * 4410f * t);
            Dsp.Mix(buf, at + i, 0.12f * MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.09f) * v, false);
        }
        Dsp.Normalize(buf);
        Dsp.Fade(buf, 0.002f, 0.05f);
        return buf;
    }

    // ---- Creatures ----

    private sealed record RoarSpec(
        float Duration, float F0Start, float F0Peak, float F0End, float PeakAt,
        float GrowlHz, float GrowlDepth, float NoiseMix, float Hollow, float SubMix,
        float[] Formants, float[] FormantQ, float Attack, float Release, uint Seed,
        float VibratoHz = 0f, float VibratoDepth = 0f, int Grunts = 1, float SnortSeconds = 0f, float Brightness = 5000f);

    // Big theropod: very low, long, slow heavy growl and a strong chest resonance.
    private static readonly RoarSpec TyrannosaurSpec = new(2.8f, 60f, 85f, 48f, 0.6f, 26f, 0.7f, 0.35f, 0.1f, 0.6f,
        [250f, 600f, 1400f], [2f, 3f, 4f], 0.25f, 0.9f, 0x1111, Brightness: 3200f);

    // Kill sound: a mid-pitched bellow that sinks into a dying groan.
    private static readonly RoarSpec CarnotaurusSpec = new(1.9f, 140f, 165f, 70f, 0.25f, 38f, 0.55f, 0.45f, 0.15f, 0.3f,
        [450f, 1100f, 2300f], [2.5f, 3f, 4f], 0.08f, 0.8f, 0x2222);

    // Charging shriek: higher, rising, raspy and quick.
    private static readonly RoarSpec AttackSpec = new(1.3f, 170f, 245f, 150f, 0.35f, 55f, 0.5f, 0.6f, 0f, 0.1f,
        [800f, 1700f, 3000f], [2f, 3f, 4f], 0.05f, 0.4f, 0x3333, Brightness: 6500f);

    // Crested hadrosaur: a hollow tonal honk through a long resonant tube, hardly any growl.
    private static readonly RoarSpec ParasaurSpec = new(2.2f, 110f, 121f, 100f, 0.4f, 7f, 0.08f, 0.06f, 0.85f, 0.2f,
        [220f, 440f, 880f], [7f, 7f, 6f], 0.2f, 0.6f, 0x4444, VibratoHz: 4.5f, VibratoDepth: 0.012f, Brightness: 2500f);

    // Plated herbivore: two short low grunts.
    private static readonly RoarSpec StegosaurSpec = new(1.4f, 85f, 95f, 75f, 0.3f, 18f, 0.6f, 0.3f, 0.3f, 0.5f,
        [300f, 800f], [2.5f, 3f], 0.04f, 0.3f, 0x5555, Grunts: 2, Brightness: 2800f);

    // Horned herbivore: a snort through the nostrils, then a throaty bellow.
    private static readonly RoarSpec TriceratopsSpec = new(1.2f, 100f, 130f, 85f, 0.45f, 30f, 0.45f, 0.3f, 0.2f, 0.4f,
        [380f, 950f, 2000f], [2.5f, 3f, 4f], 0.1f, 0.5f, 0x6666, SnortSeconds: 0.22f, Brightness: 4000f);

    // Hit: a short, high yelp.
    private static readonly RoarSpec HurtSpec = new(0.65f, 320f, 385f, 200f, 0.15f, 45f, 0.35f, 0.35f, 0f, 0f,
        [900f, 2000f, 3200f], [2.5f, 3f, 4f], 0.02f, 0.35f, 0x7777, Brightness: 6000f);

    private static float[] BuildRoar(RoarSpec r)
    {
        float snort = r.SnortSeconds;
        float total = snort * 0.7f + r.Duration;
        var buf = new float[Dsp.Samples(total + 0.05f)];
        var rng = new XorShift(r.Seed);

        if (snort > 0f)
        {
            var nose = Biquad.BandPass(1100f, 2f, Dsp.Rate);
            var soft = Biquad.LowPass(3000f, 0.7f, Dsp.Rate);
            int len = Sec(snort);
            for (int i = 0; i < len; i++)
            {
                float x = i / (float)len;
                float env = MathF.Sin(MathF.PI * x) * (1f - 0.5f * x);
                buf[i] += 0.9f * env * soft.Process(nose.Process(rng.Signed()));
            }
        }

        // The bellow starts while the snort is still dying away.
        int bodyStart = Sec(snort * 0.7f);
        int bodyLen = Sec(r.Duration);
        var formants = new Biquad[r.Formants.Length];
        for (int k = 0; k < formants.Length; k++) formants[k] = Biquad.BandPass(r.Formants[k], r.FormantQ[k], Dsp.Rate);
        var jitterLp = new OnePole(3f, Dsp.Rate);
        var breathLp = Biquad.LowPass(r.Brightness, 0.7f, Dsp.Rate);
        float phase = 0f, subPhase = 0f, growlPhase = 0f;
        float peakT = r.PeakAt * r.Duration;
        for (int i = 0; i < bodyLen; i++)
        {
            float t = i / (float)Dsp.Rate;
            float f0 = t < peakT
                ? r.F0Start + (r.F0Peak - r.F0Start) * Dsp.Smooth(t / peakT)
                : r.F0Peak + (r.F0End - r.F0Peak) * Dsp.Smooth((t - peakT) / (r.Duration - peakT));
            // Growl: an irregular throat flutter that shakes both loudness and pitch.
            float jitter = jitterLp.Low(rng.Signed()) * 8f;
            growlPhase += r.GrowlHz * (1f + 0.3f * jitter) / Dsp.Rate;
            float growl = MathF.Sin(Dsp.TwoPi * growlPhase);
            float vib = r.VibratoDepth * MathF.Sin(Dsp.TwoPi * r.VibratoHz * t);
            float f = f0 * (1f + 0.03f * r.GrowlDepth * growl + vib);
            float dt = f / Dsp.Rate;
            phase = Wrap(phase + dt);
            subPhase = Wrap(subPhase + dt * 0.5f);
            float source = (1f - r.Hollow) * Dsp.Saw(phase, dt) + r.Hollow * Dsp.Square(phase, dt)
                + 0.35f * r.GrowlDepth * Dsp.Square(subPhase, dt * 0.5f);
            float am = 1f - r.GrowlDepth * (0.5f + 0.5f * growl);
            float breath = rng.Signed() * r.NoiseMix * (0.6f + 0.4f * growl);
            float excite = source * (1f - 0.5f * r.NoiseMix) + breath;
            float voiced = 0f;
            for (int k = 0; k < formants.Length; k++) voiced += formants[k].Process(excite) / (1f + 0.5f * k);
            float sub = r.SubMix * MathF.Sin(Dsp.TwoPi * subPhase * 2f);
            float env = Dsp.Smooth(t / r.Attack) * Dsp.Smooth((r.Duration - t) / r.Release);
            if (r.Grunts > 1)
            {
                float g = t / r.Duration * r.Grunts;
                float within = g - MathF.Floor(g);
                env *= MathF.Pow(MathF.Sin(MathF.PI * within), 0.7f);
            }
            Dsp.Mix(buf, bodyStart + i, env * am * breathLp.Process(voiced + sub), false);
        }
        Dsp.Normalize(buf);
        Dsp.Fade(buf, 0.005f, 0.04f);
        return buf;
    }

    private static float[] BuildFootstepsGrass()
    {
        // Two heavy treads: a thud in the ground and the grass crushed underfoot.
        var buf = new float[Dsp.Samples(1.2f)];
        var rng = new XorShift(0xE00E);
        float[] steps = [0.02f, 0.62f];
        for (int s = 0; s < steps.Length; s++)
        {
            int at = Sec(steps[s]);
            float pitch = s == 0 ? 1f : 0.9f;
            var bp = Biquad.BandPass(2600f * pitch, 0.9f, Dsp.Rate);
            int len = Sec(0.3f);
            float phase = 0f;
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Dsp.Rate;
                phase += (40f + 30f * MathF.Exp(-t / 0.02f)) * pitch / Dsp.Rate;
                float thud = MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.003f, 0.07f);
                // Crushed blades crackle: sparse random bursts inside a short swell.
                float crackle = rng.Next01() < 0.25f ? rng.Signed() : rng.Signed() * 0.3f;
                float rustle = bp.Process(crackle) * Dsp.AttackDecay(t, 0.015f, 0.07f);
                float taper = 1f - i / (float)len;
                Dsp.Mix(buf, at + i, taper * (thud + 1.6f * rustle), false);
            }
        }
        Dsp.Normalize(buf);
        Dsp.Fade(buf, 0.002f, 0.05f);
        return buf;
    }

    private static float[] BuildFootstepsMud()
    {
        // Two squelching treads with the suck of the foot pulled out.
        var buf = new float[Dsp.Samples(1.3f)];
        var rng = new XorShift(0xF00F);
        float[] steps = [0.02f, 0.65f];
        foreach (float step in steps)
        {
            int at = Sec(step);
            var bp = new Biquad();
            int len = Sec(0.25f);
            float phase = 0f;
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Dsp.Rate;
                if ((i & 15) == 0) bp.SetBandPass(300f + 900f * MathF.Exp(-t / 0.05f), 4f, Dsp.Rate);
                phase += 55f / Dsp.Rate;
                float thud = MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.004f, 0.06f);
                float squelch = bp.Process(rng.Signed()) * Dsp.AttackDecay(t, 0.01f, 0.06f);
                float taper = 1f - i / (float)len;
                Dsp.Mix(buf, at + i, taper * (thud + 2.5f * squelch), false);
            }
            int pop = at + Sec(0.3f), popLen = Sec(0.05f);
            float pp = 0f;
            for (int i = 0; i < popLen; i++)
            {
                float x = i / (float)popLen;
                pp += (300f + 600f * x) / Dsp.Rate;
                Dsp.Mix(buf, pop + i, 0.35f * MathF.Sin(MathF.PI * x) * MathF.Sin(Dsp.TwoPi * pp), false);
            }
        }
        Dsp.LowPass(buf, 3000f, false);
        Dsp.Normalize(buf);
        Dsp.Fade(buf, 0.002f, 0.05f);
        return buf;
    }

    // ---- Safari vehicle ----

    private static float[] BuildVehicleEngine()
    {
        // Idling four-cylinder: 25 firings a second, 48 of them per loop so the
        // cylinder pattern repeats exactly at the seam.
        int period = Dsp.Rate / 25;
        const int firings = 48;
        int n = period * firings;
        var buf = new float[n];
        var rng = new XorShift(0x1A1A);
        float[] cylinder = [1f, 0.82f, 0.94f, 0.78f];
        int pulseLen = Dsp.Samples(0.06f);
        var exhaust = Biquad.LowPass(500f, 1.2f, Dsp.Rate);
        var pulse = new float[pulseLen];
        for (int f = 0; f < firings; f++)
        {
            float amp = cylinder[f % 4] * rng.Range(0.92f, 1.08f);
            int at = f * period + rng.Range(-12, 13);
            float res = rng.Range(72f, 80f);
            for (int i = 0; i < pulseLen; i++)
            {
                float t = i / (float)Dsp.Rate;
                float env = Dsp.AttackDecay(t, 0.002f, 0.012f) * (1f - i / (float)pulseLen);
                pulse[i] = env * (MathF.Sin(Dsp.TwoPi * res * t) + 0.5f * rng.Signed());
            }
            for (int i = 0; i < pulseLen; i++) Dsp.Mix(buf, at + i, amp * pulse[i], true);
        }
        Dsp.Filter(buf, exhaust, true);

        // Valve-train clatter and a camshaft hum, locked to the firing rate.
        var clatterNoise = Dsp.WhiteNoise(n, 0x1B1B);
        var clatter = Biquad.BandPass(1500f, 2f, Dsp.Rate);
        var outBuf = new float[n];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float cycle = (i % period) / (float)period;
                float gate = MathF.Exp(-cycle * 6f);
                float c = clatter.Process(clatterNoise[i]) * gate;
                float hum = MathF.Sin(Dsp.TwoPi * i / (2f * period));
                if (pass == 1) outBuf[i] = buf[i] + 0.15f * c + 0.15f * hum;
            }
        }
        Dsp.Normalize(outBuf);
        return outBuf;
    }

    private static float[] BuildBrake()
    {
        // Pad squeal with a wobble, over tyres grinding on gravel.
        var buf = new float[Dsp.Samples(1.3f)];
        var rng = new XorShift(0x1C1C);
        var gravel = Biquad.LowPass(800f, 0.7f, Dsp.Rate);
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float f = 2300f + 40f * MathF.Sin(Dsp.TwoPi * 7f * t) - 150f * t;
            phase = Wrap(phase + f / Dsp.Rate);
            float squealEnv = Dsp.Smooth(t / 0.1f) * Dsp.Smooth((1.1f - t) / 0.3f);
            float squeal = MathF.Sin(Dsp.TwoPi * phase) + 0.3f * MathF.Sin(2f * Dsp.TwoPi * phase);
            float grind = gravel.Process(rng.Signed()) * Dsp.Smooth(t / 0.05f) * MathF.Exp(-t / 0.6f);
            buf[i] = 0.35f * squealEnv * squeal + 1.5f * grind;
        }
        Dsp.Normalize(buf);
        Dsp.Fade(buf, 0.003f, 0.1f);
        return buf;
    }
}
