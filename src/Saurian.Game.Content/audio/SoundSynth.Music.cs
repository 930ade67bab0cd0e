/*
 * Synthesises three looping songs and three short result jingles as float sample arrays. A loop
 * builder fills a Song with tempo, chords, tune and sixteenth-note patterns and hands it to
 * RenderSong, which plays several varied passes into four part buffers, filters and balances them,
 * and sums them. A jingle builder places notes and drum hits at times in seconds and ends in
 * FinishOneShot. Both paths sound their pitches through Note, which adds into the caller's buffer;
 * wrap is true for loops and false for jingles. Snare, Hat and Cymbal draw noise from a generator
 * passed in, so reordering their calls changes the noise each hit gets.
 */
namespace Saurian.Game.Content.Audio;

// Music loops and result jingles. Loops are rendered onto a circular buffer: tails that run past
// the end land at the start, and filters and echoes are settled round the loop, so the last sample
// leads straight into the first.
public static partial class SoundSynth
{
    /// <summary>
    /// Note picks tone and release time by this value. A new member without its own cases there
    /// would sound as the trombone with the shortest release, 0.06 s.
    /// </summary>
    private enum Inst { Lead, Marimba, Brass, Pad, Bass, Bell, Trombone }

    /// <summary>
    /// Beat and Len count quarter-note beats from the start of a pass; RenderSong turns them into
    /// samples and seconds.
    /// </summary>
    private readonly record struct MNote(float Beat, float Len, int Midi);

    /// <summary>
    /// Chords and Roots need an entry for each of the Bars, and each pattern string needs 16
    /// characters, because RenderSong indexes them by bar and by sixteenth without checking.
    /// </summary>
    private sealed class Song
    {
        /// <summary>
        /// Tempo as a sample count: 120 bpm at 22050 samples a second is 22050 * 60 / 120 = 11025.
        /// </summary>
        public int SamplesPerBeat;
        public int Bars;
        public int[][] Chords;          // per bar, MIDI notes of the pad
        public int[] Roots;             // per bar, MIDI bass root
        /// <summary>
        /// Keep the notes in beat order: the breakdown in VaryMelody takes each held note's length
        /// from the beat of the one after it.
        /// </summary>
        public MNote[] Melody;
        public Inst LeadInst;
        public Inst ChordInst = Inst.Pad;
        public string ChordRhythm = "x...............";  // 16ths; 'x' starts the chord
        /// <summary>
        /// Share of the gap to the next chord start for which the chord is held; the instrument's
        /// release follows. The breakdown ignores it and holds the full gap.
        /// </summary>
        public float ChordGate = 1f;
        /// <summary>
        /// Any character other than '.', 'o' and 'f' plays the root.
        /// </summary>
        public string Bass;             // 16ths: r root, o octave, f fifth, '.' hold/rest
        public float BassGate = 0.8f;
        public string Kick, Snare, Hat; // 16ths per bar: x hit, o open/accent, '.' none
        /// <summary>
        /// Relative levels: each part is normalised to the same target before these are applied, so
        /// the number of notes in a part does not upset the balance.
        /// </summary>
        public float LeadGain = 0.55f, ChordGain = 0.3f, BassGain = 0.5f, DrumGain = 0.45f;
        public float LeadLowpass = 4000f, ChordLowpass = 1500f;
        public float EchoBeats = 0.75f, EchoFeedback = 0.28f;
        /// <summary>
        /// Drives the snare and hat noise only; the pitched parts and the kick use no random
        /// numbers.
        /// </summary>
        public uint Seed;
        /// <summary>Pitch classes of the key, for varying the tune without leaving it.</summary>
        public int[] Scale = [0, 2, 4, 5, 7, 9, 11];
    }

    // A loop plays its tune several times over, each time a little differently (an answering
    // phrase, a breakdown, an ornamented return), so nothing repeats note for note within a minute.
    private const float MinimumFormSeconds = 62f;

    private static int ScaleStep(int midi, int steps, int[] scale)
    {
        // The second modulo keeps the pitch class in 0..11 even for a negative note number, where
        // % alone would give a negative result.
        int pc = ((midi % 12) + 12) % 12, octave = midi - pc;
        int idx = Array.IndexOf(scale, pc);
        if (idx < 0) return midi + (steps > 0 ? 1 : -1); // a note out of the key moves by a semitone
        int j = idx + steps;
        // Floor, not integer division, so that stepping below the first entry works: j = -1 of 7
        // gives -1 turn and index 6, where truncation would leave index -1.
        int oct = (int)MathF.Floor(j / (float)scale.Length);
        j -= oct * scale.Length;
        return octave + oct * 12 + scale[j];
    }

    /// <summary>
    /// Gives the tune for one pass on a cycle of four, which RenderSong matches with its own pass %
    /// 4 when it alters chords, bass and drums. The input array is never changed, since the Song's
    /// melody is read again on every pass.
    /// </summary>
    private static MNote[] VaryMelody(MNote[] tune, int pass, int[] scale)
    {
        switch (pass % 4)
        {
            case 1: // the answer: notes off the beat step up the scale
                // A note moves if it starts on a fraction of a beat or on an odd beat, so only
                // those on beats 0, 2, 4 and so on keep their pitch.
                return tune.Select(m => m.Beat % 1f != 0f || ((int)m.Beat & 1) == 1 ? m with { Midi = ScaleStep(m.Midi, 1, scale) } : m).ToArray();
            case 2: // the breakdown: only the strong beats, held, an octave down
            {
                var kept = tune.Where(m => m.Beat % 2f == 0f).ToArray();
                // Each kept note lasts until the next one starts. In the menu tune the notes at
                // beats 0 and 4 are neighbours here, so the first lasts 4 beats; the last, at beat
                // 30, gets 2 and ends with the pass at beat 32.
                return kept.Select((m, i) => new MNote(m.Beat, (i + 1 < kept.Length ? kept[i + 1].Beat : m.Beat + 2f) - m.Beat, m.Midi - 12)).ToArray();
            }
            case 3: // the return, with a grace note before every long note
            {
                var list = new List<MNote>();
                foreach (var m in tune)
                {
                    // A note at beat 0 gets no grace note, as that would start before the pass
                    // does.
                    if (m.Len >= 1f && m.Beat >= 0.25f)
                    {
                        // The grace note fills the quarter beat before the main note, which keeps
                        // its own start and length; 0.22 leaves a small gap between them.
                        list.Add(new MNote(m.Beat - 0.25f, 0.22f, ScaleStep(m.Midi, 1, scale)));
                        list.Add(m);
                    }
                    else list.Add(m);
                }
                return list.ToArray();
            }
            default:
                // The plain tune is handed back as the same array, not a copy, so callers must
                // only read it.
                return tune;
        }
    }

    /// <summary>
    /// One pass is 32 beats * 11025 = 352800 samples, or 16 s, so RenderSong makes 4 passes and the
    /// loop lasts 64 s. The C sharp (73) at beat 28 is not in Scale, so its grace note in the
    /// return is a semitone above, 74.
    /// </summary>
    private static float[] BuildMenuMusic()
    {
        // D minor adventure theme, 120 bpm, 8 bars = 16 s.
        var s = new Song
        {
            SamplesPerBeat = 11025,
            Bars = 8,
            Chords = [[62, 65, 69], [58, 62, 65], [60, 65, 69], [60, 64, 67], [62, 65, 69], [58, 62, 65], [60, 64, 67], [61, 64, 69]],
            Roots = [38, 34, 41, 36, 38, 34, 36, 33],
            Melody =
            [
                new(0, 1, 69), new(1, 1.5f, 74), new(2.5f, 0.5f, 76), new(3, 1, 77),
                new(4, 1.5f, 74), new(5.5f, 0.5f, 72), new(6, 1, 70), new(7, 1, 74),
                new(8, 1, 72), new(9, 1.5f, 77), new(10.5f, 0.5f, 79), new(11, 1, 81),
                new(12, 2, 79), new(14, 1, 76), new(15, 1, 72),
                new(16, 1, 74), new(17, 1, 77), new(18, 1.5f, 81), new(19.5f, 0.5f, 79),
                new(20, 1, 77), new(21, 1, 74), new(22, 1, 70), new(23, 1, 74),
                new(24, 1.5f, 76), new(25.5f, 0.5f, 77), new(26, 1, 79), new(27, 1, 76),
                new(28, 2, 73), new(30, 1, 76), new(31, 1, 69),
            ],
            LeadInst = Inst.Lead,
            Bass = "r.....r.r...f...",
            Kick = "x.......x.x.....",
            Snare = "....x.......x...",
            Hat = "x.x.x.x.x.x.x.xo",
            Seed = 0x1001,
            Scale = [2, 4, 5, 7, 9, 10, 0],
        };
        return RenderSong(s);
    }

    /// <summary>
    /// A pass of about 15.2 s falls just short of a quarter of the minimum length, so RenderSong
    /// makes 5 passes, about 76 s; the fifth plays the plain form again.
    /// </summary>
    private static float[] BuildLevelSelectMusic()
    {
        // G major, bouncy marimba over a light groove, 126 bpm, 8 bars ~ 15.2 s.
        var s = new Song
        {
            SamplesPerBeat = 10500,
            Bars = 8,
            Chords = [[67, 71, 74], [64, 67, 71], [60, 64, 67], [62, 66, 69], [67, 71, 74], [64, 67, 71], [60, 64, 67], [62, 66, 72]],
            Roots = [43, 40, 36, 38, 43, 40, 36, 38],
            Melody =
            [
                new(0, 0.5f, 83), new(0.5f, 0.5f, 86), new(1, 0.5f, 83), new(1.5f, 0.5f, 79), new(2, 0.5f, 81), new(2.5f, 0.5f, 83), new(3, 1, 86),
                new(4, 0.5f, 88), new(4.5f, 0.5f, 86), new(5, 1, 83), new(6, 0.5f, 79), new(6.5f, 0.5f, 81), new(7, 1, 83),
                new(8, 0.5f, 84), new(8.5f, 0.5f, 83), new(9, 0.5f, 81), new(9.5f, 0.5f, 79), new(10, 1, 76), new(11, 1, 79),
                new(12, 1, 78), new(13, 0.5f, 81), new(13.5f, 0.5f, 86), new(14, 1, 84), new(15, 1, 81),
                new(16, 0.5f, 79), new(16.5f, 0.5f, 83), new(17, 0.5f, 86), new(17.5f, 0.5f, 91), new(18, 1, 88), new(19, 1, 86),
                new(20, 0.5f, 83), new(20.5f, 0.5f, 79), new(21, 1, 76), new(22, 0.5f, 79), new(22.5f, 0.5f, 83), new(23, 1, 88),
                new(24, 0.5f, 88), new(24.5f, 0.5f, 86), new(25, 0.5f, 84), new(25.5f, 0.5f, 83), new(26, 1, 81), new(27, 1, 84),
                new(28, 1, 83), new(29, 1, 81), new(30, 1, 78), new(31, 1, 74),
            ],
            LeadInst = Inst.Marimba,
            LeadGain = 0.7f,
            ChordRhythm = "x.......x.......",
            ChordGain = 0.22f,
            Bass = "r...o...r...f...",
            BassGate = 0.5f,
            Kick = "x.......x.......",
            Snare = "....x.......x..x",
            Hat = "..x...x...x...x.",
            DrumGain = 0.35f,
            EchoBeats = 0.5f,
            EchoFeedback = 0.2f,
            Seed = 0x2002,
            Scale = [7, 9, 11, 0, 2, 4, 6],
        };
        return RenderSong(s);
    }

    /// <summary>
    /// The chord pattern leaves gaps of 6, 6 and 4 sixteenths; with a gate of 0.35 the brass is
    /// held for 2.1, 2.1 and 1.4 of them, which makes the stabs. At about 13.7 s a pass, the loop
    /// takes 5 passes.
    /// </summary>
    private static float[] BuildGunSelectMusic()
    {
        // E minor march for the armoury: brass stabs, snare rolls, 140 bpm, 8 bars ~ 13.7 s.
        var s = new Song
        {
            SamplesPerBeat = 9450,
            Bars = 8,
            Chords = [[64, 67, 71], [64, 67, 71], [60, 64, 67], [62, 66, 69], [64, 67, 71], [64, 67, 71], [60, 64, 67], [63, 66, 71]],
            Roots = [40, 40, 36, 38, 40, 40, 36, 35],
            Melody =
            [
                new(0, 0.5f, 76), new(0.5f, 0.5f, 76), new(1, 1, 71), new(2, 0.5f, 76), new(2.5f, 0.5f, 78), new(3, 1, 79),
                new(4, 0.5f, 78), new(4.5f, 0.5f, 76), new(5, 1, 74), new(6, 2, 76),
                new(8, 0.5f, 72), new(8.5f, 0.5f, 72), new(9, 1, 67), new(10, 0.5f, 72), new(10.5f, 0.5f, 74), new(11, 1, 76),
                new(12, 1.5f, 74), new(13.5f, 0.5f, 72), new(14, 1, 69), new(15, 1, 66),
                new(16, 0.5f, 76), new(16.5f, 0.5f, 76), new(17, 1, 79), new(18, 1, 83), new(19, 0.5f, 81), new(19.5f, 0.5f, 79),
                new(20, 1, 78), new(21, 0.5f, 79), new(21.5f, 0.5f, 78), new(22, 2, 76),
                new(24, 1, 72), new(25, 1, 76), new(26, 1, 79), new(27, 1, 76),
                new(28, 1.5f, 75), new(29.5f, 0.5f, 78), new(30, 2, 71),
            ],
            LeadInst = Inst.Brass,
            ChordInst = Inst.Brass,
            ChordRhythm = "x.....x.....x...",
            ChordGate = 0.35f,
            ChordGain = 0.22f,
            ChordLowpass = 2200f,
            Bass = "r.r.r.r.r.r.o.f.",
            BassGate = 0.6f,
            Kick = "x.......x.......",
            Snare = "....x..x....xxxx",
            Hat = "x.x.x.x.x.x.x.x.",
            LeadLowpass = 3000f,
            EchoBeats = 1f,
            EchoFeedback = 0.18f,
            Seed = 0x3003,
            Scale = [4, 6, 7, 9, 11, 0, 2],
        };
        return RenderSong(s);
    }

    private static float[] RenderSong(Song s)
    {
        int spb = s.SamplesPerBeat;
        // Length of a sixteenth in whole samples; chords, bass and drums sit on this grid, while
        // the melody is placed directly from its beat.
        int step = spb / 4;
        int passLen = spb * 4 * s.Bars;
        // Whole passes only, rounded up, so the loop ends on a bar line and is never shorter than
        // the minimum.
        int passes = Math.Max(1, (int)MathF.Ceiling(MinimumFormSeconds * Dsp.Rate / passLen));
        int n = passLen * passes;
        // Each part has its own buffer because each gets its own filter and level before the mix.
        var lead = new float[n];
        var chords = new float[n];
        var bass = new float[n];
        var drums = new float[n];
        var rng = new XorShift(s.Seed);
        float beatSec = spb / (float)Dsp.Rate;

        for (int pass = 0; pass < passes; pass++)
        {
            // Every pass is placed from its own exact start, so rounding in the sixteenth grid
            // cannot add up from one pass to the next.
            int at0 = pass * passLen;
            // Must stay the same cycle as in VaryMelody: 0 plain, 1 answer, 2 breakdown, 3 return.
            int form = pass % 4;
            foreach (var m in VaryMelody(s.Melody, pass, s.Scale))
                Note(lead, at0 + (int)(m.Beat * spb), m.Len * beatSec * 0.92f, m.Midi, 1f, s.LeadInst, true);

            for (int bar = 0; bar < s.Bars; bar++)
            {
                int barStart = at0 + bar * 16 * step;
                bool lastBar = bar == s.Bars - 1;
                // the breakdown holds its chords and thins the drums; the return ends on a fill
                string chordRhythm = form == 2 ? "x..............." : s.ChordRhythm;
                string kick = form == 2 ? "x..............." : s.Kick;
                string snare = form == 3 && lastBar ? "....x...x.x.xxxx" : form == 2 ? "................" : s.Snare;
                string hat = form == 2 ? "x...x...x...x..." : s.Hat;
                for (int k = 0; k < 16; k++)
                {
                    if (chordRhythm[k] == 'x')
                    {
                        // A chord is held up to the next start in the bar, or to the end of the
                        // bar for the last one.
                        int len = StepsToNext(chordRhythm, k);
                        foreach (int c in s.Chords[bar])
                            Note(chords, barStart + k * step, len * step / (float)Dsp.Rate * (form == 2 ? 1f : s.ChordGate), c, 0.4f, s.ChordInst, true);
                    }
                    char b = s.Bass[k];
                    if (b != '.')
                    {
                        int len = StepsToNext(s.Bass, k);
                        int midi = s.Roots[bar] + (b == 'o' ? 12 : b == 'f' ? 7 : 0);
                        // In the second form the fifth is replaced by the octave: with root 38, an
                        // 'f' plays 50 instead of 45.
                        if (form == 1 && b == 'f') midi = s.Roots[bar] + 12; // the answer's bass climbs
                        Note(bass, barStart + k * step, len * step / (float)Dsp.Rate * s.BassGate, midi, 1f, Inst.Bass, true);
                    }
                    int at = barStart + k * step;
                    if (kick[k] != '.') Kick(drums, at, 1f, true);
                    // An 'x' next to another hit counts as part of a roll and plays at 0.55; a
                    // lone 'x' or any 'o' plays at 0.8. In "....x..x....xxxx" only the last four
                    // are soft.
                    if (snare[k] != '.') Snare(drums, at, snare[k] == 'x' && Neighbours(snare, k) ? 0.55f : 0.8f, rng, true);
                    if (hat[k] != '.') Hat(drums, at, hat[k] == 'o' ? 0.5f : 0.3f, hat[k] == 'o', rng, true);
                }
            }
        }

        // Filtering and echo come before the normalising, since both change a part's level. The
        // true argument treats the buffer as a loop, which keeps the seam smooth.
        Dsp.LowPass(lead, s.LeadLowpass, true);
        // The delay follows the tempo: 0.75 beats at 11025 samples is 8268 samples.
        Dsp.FeedbackDelay(lead, (int)(s.EchoBeats * spb), s.EchoFeedback, 2500f, true);
        Dsp.LowPass(chords, s.ChordLowpass, true);
        Dsp.LowPass(bass, 900f, true);
        Dsp.Normalize(lead, 1f);
        Dsp.Normalize(chords, 1f);
        Dsp.Normalize(bass, 1f);
        Dsp.Normalize(drums, 1f);
        var mix = new float[n];
        for (int i = 0; i < n; i++)
            mix[i] = s.LeadGain * lead[i] + s.ChordGain * chords[i] + s.BassGain * bass[i] + s.DrumGain * drums[i];
        // The sum can exceed full level, as the default gains alone add up to 1.8. There is no
        // fade here, because one would be heard as a dip at each turn of the loop.
        Dsp.Normalize(mix);
        return mix;
    }

    /// <summary>
    /// Counts sixteenths from k to the next character that is not '.', stopping at the end of the
    /// pattern, so the result is at least 1 and a note is never measured into the next bar.
    /// </summary>
    private static int StepsToNext(string pattern, int k)
    {
        int j = k + 1;
        while (j < pattern.Length && pattern[j] == '.') j++;
        return j - k;
    }

    // A run of snare hits is a roll: play them softer than the backbeat.
    private static bool Neighbours(string p, int k)
        => (k > 0 && p[k - 1] != '.') || (k + 1 < p.Length && p[k + 1] != '.');

    /// <summary>One note of an instrument; it sounds for dur seconds and then rings out.</summary>
    private static void Note(float[] buf, int start, float dur, float midi, float amp, Inst inst, bool wrap, float ringOut = 0f)
    {
        float f = Dsp.MidiToHz(midi);
        // A positive ringOut replaces the instrument's usual release; zero keeps it.
        float release = ringOut > 0f ? ringOut : inst switch
        {
            Inst.Marimba => 0.9f,
            Inst.Bell => 1.6f,
            Inst.Pad => 0.35f,
            Inst.Trombone => 0.25f,
            Inst.Brass => 0.09f,
            _ => 0.06f,
        };
        int total = Dsp.Samples(dur + release);
        float phase = 0f, phase2 = 0f, phase3 = 0f;
        for (int i = 0; i < total; i++)
        {
            float t = i / (float)Dsp.Rate;
            // Full level until dur, then a straight line to zero over the release: with dur 0.46
            // and release 0.06, the level at 0.49 s is 0.5.
            float rel = t > dur ? MathF.Max(0f, 1f - (t - dur) / release) : 1f;
            float v;
            switch (inst)
            {
                case Inst.Lead:
                {
                    // The vibrato waits 0.18 s, then grows to 0.6 percent by 0.43 s, so short
                    // notes stay steady.
                    float vib = t > 0.18f ? 0.006f * MathF.Min(1f, (t - 0.18f) * 4f) * MathF.Sin(Dsp.TwoPi * 5.5f * t) : 0f;
                    float dt = f * (1f + vib) / Dsp.Rate;
                    phase = Wrap(phase + dt);
                    // Rises to 1 in 12 ms, then settles towards 0.7. Both branches give 1 at the
                    // join, so there is no step to click.
                    float env = (t < 0.012f ? t / 0.012f : 0.7f + 0.3f * MathF.Exp(-(t - 0.012f) / 0.2f)) * rel;
                    v = env * (0.6f * Dsp.Saw(phase, dt) + 0.4f * Dsp.Square(phase, dt));
                    break;
                }
                case Inst.Marimba:
                {
                    // The strike dies away by itself, so the release only acts once rel is below a
                    // third, over the last 0.3 s of the usual 0.9 s. Short notes therefore still
                    // ring.
                    float env = (t < 0.002f ? t / 0.002f : MathF.Exp(-(t - 0.002f) / 0.32f)) * MathF.Min(rel * 3f, 1f);
                    // The overtone at four times the pitch is left out from 10 kHz up, before it
                    // reaches half the sample rate and folds back as a false tone.
                    v = env * (0.8f * MathF.Sin(Dsp.TwoPi * f * t)
                        + (f * 4f < 10000f ? 0.3f * MathF.Sin(Dsp.TwoPi * f * 4f * t) * MathF.Exp(-t / 0.035f) : 0f)
                        + 0.15f * MathF.Sin(Dsp.TwoPi * f * 2f * t) * MathF.Exp(-t / 0.12f));
                    break;
                }
                case Inst.Brass:
                {
                    // Scoop into the pitch and open the tone on the attack, as a player's lips do.
                    float scoop = 1f - 0.02f * MathF.Exp(-t / 0.03f);
                    float dt = f * scoop / Dsp.Rate;
                    phase = Wrap(phase + dt);
                    // The sine and saw weights add up to 1, so the attack changes the tone without
                    // piling extra level on top.
                    float bright = 0.35f + 0.55f * Dsp.AttackDecay(t, 0.03f, 0.15f);
                    float env = (t < 0.025f ? t / 0.025f : 0.8f + 0.2f * MathF.Exp(-(t - 0.025f) / 0.1f)) * rel;
                    v = env * ((1f - bright) * MathF.Sin(Dsp.TwoPi * phase) + bright * Dsp.Saw(phase, dt));
                    break;
                }
                case Inst.Pad:
                {
                    // Two saws 0.35 percent above and below the pitch beat slowly against each
                    // other, about 3 times a second at 440 Hz.
                    float dt1 = f * 1.0035f / Dsp.Rate, dt2 = f * 0.9965f / Dsp.Rate;
                    phase = Wrap(phase + dt1);
                    phase2 = Wrap(phase2 + dt2);
                    // The octave below needs its own phase: halving the wrapped phase would make
                    // the sine jump at each wrap.
                    phase3 = Wrap(phase3 + f * 0.5f / Dsp.Rate);
                    float env = MathF.Min(1f, t / 0.25f) * rel;
                    v = env * (0.4f * Dsp.Saw(phase, dt1) + 0.4f * Dsp.Saw(phase2, dt2) + 0.3f * MathF.Sin(Dsp.TwoPi * phase3));
                    break;
                }
                case Inst.Bass:
                {
                    float dt = f / Dsp.Rate;
                    phase = Wrap(phase + dt);
                    float env = (t < 0.005f ? t / 0.005f : 0.6f + 0.4f * MathF.Exp(-(t - 0.005f) / 0.25f)) * rel;
                    v = env * (0.8f * Dsp.Triangle(phase) + 0.25f * Dsp.Square(phase, dt));
                    break;
                }
                case Inst.Bell:
                {
                    // The three partials fade at their own rates, the highest soonest. The release
                    // only acts in its last quarter, to bring what is left to zero.
                    float env = (t < 0.003f ? t / 0.003f : 1f) * MathF.Min(1f, rel * 4f);
                    v = env * (MathF.Sin(Dsp.TwoPi * f * t) * MathF.Exp(-t / 0.7f)
                        + 0.5f * MathF.Sin(Dsp.TwoPi * f * 2.76f * t) * MathF.Exp(-t / 0.35f)
                        + (f * 5.4f < 10000f ? 0.25f * MathF.Sin(Dsp.TwoPi * f * 5.4f * t) * MathF.Exp(-t / 0.15f) : 0f));
                    break;
                }
                default: // Trombone: slow vibrato and a closed, breathy tone
                {
                    float vib = 0.012f * MathF.Min(1f, t * 2f) * MathF.Sin(Dsp.TwoPi * 5f * t);
                    float dt = f * (1f + vib) / Dsp.Rate;
                    phase = Wrap(phase + dt);
                    float env = MathF.Min(1f, t / 0.05f) * rel;
                    v = env * (0.55f * Dsp.Saw(phase, dt) + 0.45f * MathF.Sin(Dsp.TwoPi * phase));
                    break;
                }
            }
            Dsp.Mix(buf, start + i, amp * v, wrap);
        }
    }

    /// <summary>
    /// Takes off one cycle at most, so callers must advance by less than 1 per sample and never go
    /// negative. Keeping the phase small also keeps float precision on long notes.
    /// </summary>
    private static float Wrap(float p) => p >= 1f ? p - 1f : p;

    /// <summary>
    /// The pitch falls from 158 Hz towards 48 Hz. The phase is summed sample by sample because a
    /// sine of f * t would be off pitch while f is changing.
    /// </summary>
    private static void Kick(float[] buf, int start, float amp, bool wrap)
    {
        int n = Dsp.Samples(0.28f);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            float f = 48f + 110f * MathF.Exp(-t / 0.025f);
            phase += f / Dsp.Rate;
            float env = Dsp.AttackDecay(t, 0.002f, 0.09f) * (1f - i / (float)n);
            Dsp.Mix(buf, start + i, amp * env * MathF.Sin(Dsp.TwoPi * phase), wrap);
        }
    }

    private static void Snare(float[] buf, int start, float amp, XorShift rng, bool wrap)
    {
        int n = Dsp.Samples(0.2f);
        var hp = new OnePole(1200f, Dsp.Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            // A 1 ms rise avoids a click at the start, and the straight taper brings the end of
            // the hit to zero.
            float ramp = MathF.Min(1f, t / 0.001f) * (1f - i / (float)n);
            float noise = hp.High(rng.Signed()) * MathF.Exp(-t / 0.05f);
            float tone = MathF.Sin(Dsp.TwoPi * 185f * t) * MathF.Exp(-t / 0.03f);
            Dsp.Mix(buf, start + i, amp * ramp * (0.75f * noise + 0.5f * tone), wrap);
        }
    }

    private static void Hat(float[] buf, int start, float amp, bool open, XorShift rng, bool wrap)
    {
        float decay = open ? 0.07f : 0.012f;
        // Five decay times, 0.35 s open or 0.06 s closed, by which point the exponential is below
        // 1 percent.
        int n = Dsp.Samples(decay * 5f);
        var hp = Biquad.HighPass(6500f, 0.7f, Dsp.Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            float env = MathF.Min(1f, t / 0.0007f) * MathF.Exp(-t / decay) * (1f - i / (float)n);
            Dsp.Mix(buf, start + i, amp * env * hp.Process(rng.Signed()), wrap);
        }
    }

    private static void Timpani(float[] buf, int start, float midi, float amp, bool wrap)
    {
        float f0 = Dsp.MidiToHz(midi);
        int n = Dsp.Samples(0.9f);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            // Starts 8 percent sharp and settles to pitch. The phase is left unwrapped because the
            // partial below uses 1.5 times it, and dropping a whole cycle would shift that partial
            // by half a cycle.
            phase += f0 * (1f + 0.08f * MathF.Exp(-t / 0.04f)) / Dsp.Rate;
            float env = Dsp.AttackDecay(t, 0.003f, 0.3f) * (1f - i / (float)n);
            Dsp.Mix(buf, start + i, amp * env * (MathF.Sin(Dsp.TwoPi * phase) + 0.3f * MathF.Sin(Dsp.TwoPi * phase * 1.5f)), wrap);
        }
    }

    /// <summary>
    /// Has no wrap argument and mixes with false, so it suits jingles and not loops.
    /// </summary>
    private static void Cymbal(float[] buf, int start, float amp, float decay, XorShift rng)
    {
        int n = Dsp.Samples(decay * 4f);
        var hp = Biquad.HighPass(4500f, 0.7f, Dsp.Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / decay) * (1f - i / (float)n);
            Dsp.Mix(buf, start + i, amp * env * hp.Process(rng.Signed()), false);
        }
    }

    /// <summary>
    /// Turns seconds into a sample position, rounded to the nearest so that a product a hair too
    /// small does not lose a sample.
    /// </summary>
    private static int Sec(float seconds) => (int)MathF.Round(seconds * Dsp.Rate);

    /// <summary>
    /// The four arpeggio notes start 70 ms apart, the last at 0.21 s, and the chord lands at 0.3 s.
    /// The high bell ends last, at 0.3 + 0.5 + 1.5 = 2.3 s, inside the 2.4 s buffer; lengthen the
    /// buffer along with any longer ring.
    /// </summary>
    private static float[] BuildWinSting()
    {
        // Quick rising arpeggio into a ringing major chord: the last needed kill.
        var buf = new float[Dsp.Samples(2.4f)];
        var rng = new XorShift(0x4004);
        int[] arp = [72, 76, 79, 84];
        for (int k = 0; k < arp.Length; k++)
        {
            Note(buf, Sec(0.07f * k), 0.12f, arp[k], 0.6f, Inst.Brass, false);
            Note(buf, Sec(0.07f * k), 0.1f, arp[k] + 12, 0.25f, Inst.Bell, false);
        }
        foreach (int m in new[] { 72, 76, 79, 84 })
            Note(buf, Sec(0.3f), 0.75f, m, 0.45f, Inst.Brass, false, 0.6f);
        Note(buf, Sec(0.3f), 0.5f, 96, 0.35f, Inst.Bell, false, 1.5f);
        Timpani(buf, Sec(0.3f), 48, 0.8f, false);
        Cymbal(buf, Sec(0.3f), 0.25f, 0.35f, rng);
        return FinishOneShot(buf, 3500f);
    }

    private static float[] BuildLevelComplete()
    {
        // Fanfare: pick-up, climb, and a held tonic chord over timpani.
        var buf = new float[Dsp.Samples(4.0f)];
        var rng = new XorShift(0x5005);
        (float at, float len, int midi)[] tune =
        [
            (0.00f, 0.14f, 67), (0.16f, 0.14f, 67), (0.32f, 0.30f, 72), (0.64f, 0.30f, 76),
            (0.96f, 0.45f, 79), (1.44f, 0.18f, 76), (1.64f, 1.40f, 79),
        ];
        for (int k = 0; k < tune.Length; k++)
        {
            var (at, len, midi) = tune[k];
            // Only the final note gets the long ring, matching the chord and bass that start with
            // it at 1.64 s; the others keep the short brass release, so the climb stays crisp.
            float ring = k == tune.Length - 1 ? 0.7f : 0f;
            Note(buf, Sec(at), len, midi, 0.7f, Inst.Brass, false, ring);
            Note(buf, Sec(at), len, midi - 12, 0.3f, Inst.Brass, false, ring);
        }
        foreach (int m in new[] { 60, 64, 67, 72 })
            Note(buf, Sec(1.64f), 1.4f, m, 0.3f, Inst.Brass, false, 0.7f);
        Note(buf, Sec(1.64f), 1.4f, 48, 0.5f, Inst.Bass, false, 0.7f);
        // The bells are spread upwards instead of struck together: notes 84, 88, 91 and 96 start
        // 0, 0.06, 0.105 and 0.18 s after the chord.
        foreach (int m in new[] { 84, 88, 91, 96 })
            Note(buf, Sec(1.64f + 0.06f * (m - 84) / 4f), 0.4f, m, 0.18f, Inst.Bell, false);
        Timpani(buf, 0, 43, 0.5f, false);
        Timpani(buf, Sec(0.96f), 43, 0.6f, false);
        // Five hits from 1.34 s to 1.58 s, growing from 0.25 to 0.45, lead into the chord at 1.64
        // s.
        for (int k = 0; k < 5; k++) Snare(buf, Sec(1.34f + 0.06f * k), 0.25f + 0.05f * k, rng, false);
        Timpani(buf, Sec(1.64f), 48, 0.9f, false);
        Cymbal(buf, Sec(1.64f), 0.35f, 0.6f, rng);
        return FinishOneShot(buf, 4000f);
    }

    /// <summary>
    /// The line falls by semitones from 67 to 64, doubled an octave lower. The chord, bass and drum
    /// wait for the last note at 1.5 s, and the pad takes 0.25 s to swell in under it.
    /// </summary>
    private static float[] BuildLevelFail()
    {
        // Sagging trombone line over a dark chord, ending on a low thud.
        var buf = new float[Dsp.Samples(3.6f)];
        (float at, float len, int midi)[] tune = [(0f, 0.42f, 67), (0.5f, 0.42f, 66), (1.0f, 0.42f, 65), (1.5f, 1.3f, 64)];
        foreach (var (at, len, midi) in tune)
        {
            Note(buf, Sec(at), len, midi, 0.8f, Inst.Trombone, false);
            Note(buf, Sec(at), len, midi - 12, 0.35f, Inst.Trombone, false);
        }
        foreach (int m in new[] { 52, 55, 58 })
            Note(buf, Sec(1.5f), 1.4f, m, 0.3f, Inst.Pad, false);
        Note(buf, Sec(1.5f), 1.3f, 40, 0.6f, Inst.Bass, false);
        Timpani(buf, Sec(1.5f), 36, 0.7f, false);
        return FinishOneShot(buf, 1800f);
    }

    /// <summary>
    /// Works on the buffer in place and returns the same array. The order matters: the low-pass
    /// changes the peak, so the level is set after it, and the fade comes last to shape the final
    /// edges of the sound.
    /// </summary>
    private static float[] FinishOneShot(float[] buf, float lowpass)
    {
        Dsp.LowPass(buf, lowpass, false);
        Dsp.Normalize(buf);
        Dsp.Fade(buf, 0.003f, 0.05f);
        return buf;
    }
}
