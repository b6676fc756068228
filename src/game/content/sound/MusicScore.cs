/*
 * Turns a music style and a seed into a fixed list of timed notes plus the samples they play.
 * Write builds the samples, derives the step length and bar count, then lets a ScoreWriter fill
 * the list and sorts it by frame. The writer first composes two four-bar motifs, then walks the
 * sections, picks a chord for each bar and writes every layer of that bar. Melody and chords stay
 * scale indexes until ScaleNote makes them MIDI notes and Rate makes those playback rates.
 */
namespace Quorvel;

/// <summary>The layers of the music that the game's state fades in and out.</summary>
internal enum MusicLayer
{
    /// <summary>
    /// Carries the hat and extra sounds; kick, snare and crash go to Beat.
    /// </summary>
    Percussion,
    Beat,
    Bass,
    Chords,
    Lead,
    Party,
    GameOver,
}

/// <summary>One note of a score: when (frame in the loop), which layer and sample, at what rate and level, for how long.</summary>
internal readonly record struct ScoreNote(int Frame, MusicLayer Layer, int Sample, float Rate, float Gain, int Length, float Pan);

/// <summary>
/// A style's score, written out once: a loop of whole bars (at least 31 s) with every note of every
/// layer, and the samples the notes play. The melody is made from the style's seed in four-bar
/// sections (A A' B A'' and so on), so the loop never repeats itself within.
/// </summary>
internal sealed class MusicScore
{
    /// <summary>
    /// Indexes into Samples. The first four are pitched instruments; Kick to Crash must keep the
    /// order in which MusicStyles.MakeKit returns its sounds, because Write copies that array in as
    /// one block.
    /// </summary>
    public const int Lead = 0, Chords = 1, Bass = 2, Party = 3, Kick = 4, Snare = 5, Hat = 6, Extra = 7, Crash = 8;

    private MusicScore(MusicStyle style, float[][] samples, ScoreNote[] notes, int stepFrames, int bars)
    {
        Style = style;
        Samples = samples;
        Notes = notes;
        StepFrames = stepFrames;
        Bars = bars;
    }

    public MusicStyle Style { get; }

    public float[][] Samples { get; }

    /// <summary>Every note of the loop in the order they start.</summary>
    public ScoreNote[] Notes { get; }

    public int StepFrames { get; }

    public int Bars { get; }

    public int BeatFrames => StepFrames * 4;

    /// <summary>
    /// A note's Length may run past this: a kick on step 14 of the last bar lasts 12 steps and so
    /// ends 10 steps after the loop.
    /// </summary>
    public int LoopFrames => StepFrames * 16 * Bars;

    public double LoopSeconds => (double)LoopFrames / Synth.Rate;

    public static MusicScore Write(MusicStyle style, int seed)
    {
        var samples = new float[9][];
        // Each instrument and the kit get their own seed offset, so their random draws don't
        // disturb the ones that make the melody.
        samples[Lead] = MusicStyles.MakeInstrument(style.Lead, seed + 1);
        samples[Chords] = MusicStyles.MakeInstrument(style.Chords, seed + 2);
        samples[Bass] = MusicStyles.MakeInstrument(style.Bass, seed + 3);
        samples[Party] = MusicStyles.MakeInstrument(style.Party, seed + 4);
        var kit = MusicStyles.MakeKit(style.Kit, seed + 5);
        // Fills slots 4 to 8. A kit with more sounds would need a longer samples array, or the
        // copy throws.
        Array.Copy(kit, 0, samples, Kick, kit.Length);

        // A step is a sixteenth note, rounded to whole frames so that bars and the loop are exact
        // multiples of it.
        int step = (int)Math.Round(60.0 / style.Bpm / 4 * Synth.Rate);
        double barSeconds = 16.0 * step / Synth.Rate;
        // Rounds up to whole four-bar sections, which WriteAll relies on. At 150 BPM a bar lasts
        // about 1.6 s, 31 / 1.6 / 4 is 4.84, so 5 sections or 20 bars; at 112 BPM it comes to 16.
        int bars = Math.Max(16, (int)Math.Ceiling(31.0 / barSeconds / 4) * 4);
        var writer = new ScoreWriter(style, new Random(seed), step);
        writer.WriteAll(bars);
        // Notes are added bar by bar and layer by layer, so they need sorting. OrderBy is stable:
        // notes on the same frame keep the order they were written in.
        var notes = writer.Notes.OrderBy(n => n.Frame).ToArray();
        return new MusicScore(style, samples, notes, step, bars);
    }

    /// <summary>
    /// One Random serves both the melody and the gain variation in Add, so an extra draw or an
    /// extra note anywhere changes everything composed after it for the same seed.
    /// </summary>
    private sealed class ScoreWriter(MusicStyle style, Random random, int step)
    {
        public readonly List<ScoreNote> Notes = new();
        private int[][] sectionMotifs = [];

        /// <summary>
        /// Delays odd steps by a fraction of a step. With a step of 1000 frames and a swing of 0.3,
        /// step 3 of bar 1 falls on 19 * 1000 + 300 = 19300.
        /// </summary>
        private int SwungFrame(int bar, int s) =>
            (bar * 16 + s) * step + (s % 2 == 1 ? (int)(style.Swing * step) : 0);

        public void WriteAll(int bars)
        {
            int sections = bars / 4;
            // Section letters: A, A', B, then alternating, always ending on A.
            var kinds = new int[sections];
            for (int s = 0; s < sections; s++)
            {
                // 0 is A and 1 is the bridge. Five sections give A A B A A; with six, the last
                // would be a bridge by the modulo, but the first test makes it A.
                kinds[s] = s == sections - 1 ? 0 : s % 3 == 2 ? 1 : 0;
            }

            var motifA = Motif(4);
            var motifB = Motif(4);
            for (int s = 0; s < sections; s++)
            {
                bool bridge = kinds[s] == 1;
                // A shallow copy is enough: whole bars are replaced below, never edited in place,
                // so the base motif stays intact for later sections.
                var motif = (int[][])(bridge ? motifB : motifA).Clone();
                // Every return of a section changes its second half, so no four bars come back alike.
                if (s > 0)
                {
                    // Starts from the last pitch of the bar before, so the new half joins on
                    // without a jump. Bar 3 must follow bar 2 for the same reason.
                    motif[2] = Bar(LastPitch(motif[1]), 0.5 + random.NextDouble() * 0.3);
                    motif[3] = Bar(LastPitch(motif[2]), 0.4, endOnRoot: s == sections - 1);
                }

                for (int b = 0; b < 4; b++)
                {
                    int bar = s * 4 + b;
                    int[] progression = bridge ? style.Bridge : style.Verse;
                    // The modulo lets progressions of different lengths fill the four bars. In an
                    // odd section a bridge starts four chords in, which changes nothing when it
                    // has only four.
                    int degree = progression[(bridge ? b + (s % 2) * 4 : b) % progression.Length];
                    WriteBar(bar, degree, motif[b], fill: b == 3, crash: b == 0);
                }
            }
        }

        private int[][] Motif(int barCount)
        {
            var bars = new int[barCount][];
            int last = 4;
            for (int b = 0; b < barCount; b++)
            {
                // Bars are chained through their last pitch, and the final one closes on the root.
                bars[b] = Bar(last, style.LeadDensity, endOnRoot: b == barCount - 1);
                last = LastPitch(bars[b]);
            }

            return bars;
        }

        /// <summary>A bar of melody: per step a scale index (−1 rest, −2 held), walking from <paramref name="from"/>.</summary>
        private int[] Bar(int from, double density, bool endOnRoot = false)
        {
            var allowed = style.MelodyDegrees ?? [0, 1, 2, 3, 4, 5, 6];
            var steps = new int[16];
            int pitch = from;
            for (int s = 0; s < 16; s++)
            {
                // Strong beats are the likeliest to get a note. At a density of 0.4, even off-beat
                // steps have a 40% chance and odd steps 14%.
                double chance = s % 8 == 0 ? 0.95 : s % 4 == 0 ? 0.75 : s % 2 == 0 ? density : density * 0.35;
                if (endOnRoot && s >= 12)
                {
                    // Index 7 is the root an octave up in a seven-note scale; the three steps
                    // after it hold it to the end of the bar.
                    steps[s] = s == 12 ? 7 : -2;
                    continue;
                }

                if (random.NextDouble() < chance)
                {
                    // The upper bound is exclusive, so a move is -2 to 2, and up to 4 either way
                    // when doubled.
                    int move = random.Next(-2, 3);
                    if (random.NextDouble() < 0.15)
                    {
                        move *= 2;
                    }

                    pitch = Math.Clamp(pitch + move, 0, 11);
                    // Keep to the style's notes (a five-note scale for some).
                    while (!allowed.Contains(pitch % 7))
                    {
                        pitch = Math.Clamp(pitch + (move >= 0 ? 1 : -1), 0, 11);
                        if (pitch is 0 or 11)
                        {
                            break;
                        }
                    }

                    steps[s] = pitch;
                }
                else
                {
                    steps[s] = random.NextDouble() < 0.6 ? -2 : -1;
                }
            }

            return steps;
        }

        private static int LastPitch(int[] bar)
        {
            for (int s = bar.Length - 1; s >= 0; s--)
            {
                if (bar[s] >= 0)
                {
                    return bar[s];
                }
            }

            // A bar without any note hands on the same pitch that Motif starts from.
            return 4;
        }

        /// <summary>
        /// Turns a scale index into a MIDI note. With root 53 and a major scale, index 9 is degree
        /// 2 one octave up: 53 + 4 + 12 = 69. DivRem truncates towards zero, so a negative
        /// remainder is moved up into the scale and the octave lowered to match.
        /// </summary>
        private int ScaleNote(int index)
        {
            int octave = Math.DivRem(index, style.Scale.Length, out int degree);
            if (degree < 0)
            {
                degree += style.Scale.Length;
                octave--;
            }

            return style.Root + style.Scale[degree] + 12 * octave;
        }

        /// <summary>
        /// Twelve semitones double the rate: a sample made at note 64 plays note 76 at 2.0.
        /// </summary>
        private float Rate(int sample, int midi) =>
            (float)Math.Pow(2, (midi - MusicStyles.SampleNote(SampleTimbre(sample))) / 12.0);

        private Timbre SampleTimbre(int sample) => sample switch
        {
            Lead => style.Lead,
            Chords => style.Chords,
            Bass => style.Bass,
            _ => style.Party,
        };

        /// <summary>
        /// Varies the gain by up to 10% either way, so repeated hits don't sound identical.
        /// </summary>
        private void Add(int frame, MusicLayer layer, int sample, float rate, float gain, int length, float pan = 0f) =>
            Notes.Add(new ScoreNote(frame, layer, sample, rate, gain * (0.9f + 0.2f * (float)random.NextDouble()), length, pan));

        private void WriteBar(int bar, int degree, int[] melody, bool fill, bool crash)
        {
            int barStart = bar * 16 * step;
            // Drums.
            for (int s = 0; s < 16; s++)
            {
                int at = SwungFrame(bar, s);
                // The last four steps of a section's fourth bar become a snare roll that rises in
                // pitch and level (0.2 to 0.38) and moves from left to right. These values replace
                // those of a written hit on the same step.
                bool fillStep = fill && s >= 12;
                if (style.Kick[s] == 'x')
                {
                    Add(at, MusicLayer.Beat, Kick, 1f, 0.55f, 12 * step);
                }

                if (style.Snare[s] == 'x' || fillStep)
                {
                    Add(at, MusicLayer.Beat, Snare, fillStep ? 1f + (s - 12) * 0.04f : 1f, fillStep ? 0.2f + 0.06f * (s - 12) : 0.38f, 8 * step,
                        fillStep ? (s - 13.5f) * 0.15f : 0f);
                }

                if (style.Hat[s] == 'x')
                {
                    Add(at, MusicLayer.Percussion, Hat, 1f, s % 4 == 0 ? 0.2f : 0.13f, 2 * step, 0.25f);
                }

                if (style.Extra[s] == 'x')
                {
                    Add(at, MusicLayer.Percussion, Extra, 1f, 0.3f, 8 * step, -0.2f);
                }
            }

            if (crash)
            {
                Add(barStart, MusicLayer.Beat, Crash, 1f, 0.28f, 32 * step, 0.3f);
            }

            // Bass.
            int chordRoot = 2 * style.Scale.Length + degree;
            for (int s = 0; s < 16; s++)
            {
                char c = style.BassLine[s];
                if (c is < '1' or > '8')
                {
                    continue;
                }

                int next = s + 1;
                while (next < 16 && style.BassLine[next] is < '1' or > '8')
                {
                    next++;
                }

                // Digits count chord notes from 1, while offsets count scale steps from 0. The
                // digits 2, 4 and 7 pass the filter above but play the root.
                int offset = c switch { '3' => 2, '5' => 4, '6' => 5, '8' => 7, _ => 0 };
                int midi = ScaleNote(chordRoot + offset) - 36;
                // The note lasts until the next one or the bar's end, capped at four steps: a gap
                // of eight still gives 3.6 steps.
                Add(SwungFrame(bar, s), MusicLayer.Bass, Bass, Rate(Bass, midi), 0.42f, (int)(Math.Min(next - s, 4) * step * 0.9));
            }

            // Chords: the triad on the style's hits, strummed for the guitars.
            bool strum = style.Chords is Timbre.Pluck or Timbre.Twang;
            for (int s = 0; s < 16; s++)
            {
                if (style.ChordHits[s] != 'x')
                {
                    continue;
                }

                int next = s + 1;
                while (next < 16 && style.ChordHits[next] != 'x')
                {
                    next++;
                }

                for (int n = 0; n < 3; n++)
                {
                    int midi = ScaleNote(chordRoot + n * 2) - 24;
                    // Strumming delays each higher note by another 300 frames, and the three are
                    // spread from left to right.
                    Add(SwungFrame(bar, s) + (strum ? n * 300 : 0), MusicLayer.Chords, Chords, Rate(Chords, midi), 0.16f,
                        (int)((next - s) * step * 0.92), (n - 1) * 0.3f);
                }
            }

            // Melody.
            for (int s = 0; s < 16; s++)
            {
                if (melody[s] < 0)
                {
                    continue;
                }

                int next = s + 1;
                // Only holds directly after the note lengthen it. In 5, -2, -2, -1, -2 the note
                // lasts three steps, less 5%, and the last hold is silent.
                while (next < 16 && melody[next] == -2)
                {
                    next++;
                }

                int midi = ScaleNote(melody[s] + 7);
                Add(SwungFrame(bar, s), MusicLayer.Lead, Lead, Rate(Lead, midi), 0.3f, (int)((next - s) * step * 0.95), 0.1f);
            }

            // Party: a bright arpeggio over the chord, in sixteenths (eighths when the tempo is quick).
            int every = style.Bpm > 130 ? 2 : 1;
            int[] climb = [0, 2, 4, 7, 9, 7, 4, 2];
            for (int s = 0, k = 0; s < 16; s += every, k++)
            {
                int midi = ScaleNote(chordRoot + climb[k % climb.Length]) + 0;
                Add(SwungFrame(bar, s), MusicLayer.Party, Party, Rate(Party, midi), 0.15f, every * step, k % 2 == 0 ? -0.4f : 0.4f);
            }

            // Game over: a slow line falling through the chord, low and alone.
            for (int half = 0; half < 2; half++)
            {
                // The chord's fifth for the first half of the bar, then its third, both on the
                // lead's sample.
                int midi = ScaleNote(chordRoot + (half == 0 ? 4 : 2)) - 12;
                Add(barStart + half * 8 * step, MusicLayer.GameOver, Lead, Rate(Lead, midi), 0.32f, 8 * step);
            }
        }
    }
}
