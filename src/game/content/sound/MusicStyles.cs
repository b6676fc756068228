using static Quorvel.Synth;

namespace Quorvel;

/// <summary>The sounds an instrument of the music can have; each is made once as a sample and played at any pitch.</summary>
internal enum Timbre
{
    ElectricPiano,
    Pluck,
    Twang,
    Koto,
    Organ,
    SawLead,
    SquareLead,
    Brass,
    SteelDrum,
    Marimba,
    Flute,
    Pad,
    SynthBass,
    SlapBass,
    UprightBass,
    Bell,
}

/// <summary>
/// One style of the gameplay music, for one theme: tempo, key, chords, instruments and the
/// patterns of the drums, bass and chords as 16 steps a bar ("x" hits; in the bass, the digit is
/// the chord note: 1 root, 3 third, 5 fifth, 6 sixth, 8 octave).
/// </summary>
internal sealed record MusicStyle(
    string Name,
    double Bpm,
    int Root,
    int[] Scale,
    int[] Verse,
    int[] Bridge,
    Timbre Lead,
    Timbre Chords,
    Timbre Bass,
    Timbre Party,
    string Kick,
    string Snare,
    string Hat,
    string Extra,
    string BassLine,
    string ChordHits,
    double Swing = 0,
    double LeadDensity = 0.55,
    int[]? MelodyDegrees = null,
    DrumKit Kit = DrumKit.Pop);

internal enum DrumKit
{
    Pop,
    Rock,
    Taiko,
    Jazz,
    Jungle,
    Electro,
    Island,
    Stadium,
}

/// <summary>The eight styles, in the order of the themes' numbers.</summary>
internal static class MusicStyles
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    private static readonly int[] Phrygian = [0, 1, 3, 5, 7, 8, 10];

    public static readonly MusicStyle[] All =
    [
        // Mall: bouncy shopping funk with electric piano and slap bass.
        new("Mall", 112, 53, Major, [0, 5, 1, 4], [3, 4, 2, 5], Timbre.ElectricPiano, Timbre.ElectricPiano, Timbre.SlapBass, Timbre.Bell,
            "x.....x...x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "..............x.", "1..1..5.8..1.5..", "..x...x...x..x.."),
        // America: a main-street rock'n'roll shuffle with twangy guitar.
        new("America", 138, 57, Mixolydian, [0, 0, 3, 0], [4, 3, 0, 4], Timbre.Twang, Timbre.Pluck, Timbre.UprightBass, Timbre.SquareLead,
            "x.......x.x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "x...............", "1.3.5.6.8.6.5.3.", "x.x.x.x.x.x.x.x.",
            Swing: 0.12, Kit: DrumKit.Rock),
        // Ninja: koto over taiko, in a five-note scale, with a breathy flute for the sad parts.
        new("Ninja", 96, 62, Phrygian, [0, 1, 0, 6], [5, 6, 3, 1], Timbre.Koto, Timbre.Pad, Timbre.SynthBass, Timbre.Flute,
            "x..x..x.x......x", "....x.......x..x", "..x...x...x...x.", "x.......x.x.....", "1.......1...5...", "x...............",
            LeadDensity: 0.4, MelodyDegrees: [0, 1, 3, 4, 5], Kit: DrumKit.Taiko),
        // Fifties: a swinging diner doo-wop with organ and a sax-like lead.
        new("Fifties", 150, 58, Major, [0, 5, 3, 4], [3, 3, 0, 0, 1, 4, 0, 4], Timbre.Brass, Timbre.Organ, Timbre.UprightBass, Timbre.Bell,
            "x.......x.......", "....x.......x...", "x...x..xx...x..x", "....x.......x...", "1...3...5...6...", "....x.......x...",
            Swing: 0.3, Kit: DrumKit.Jazz),
        // Adventure: jungle marimba, brass stabs and toms.
        new("Adventure", 118, 52, Dorian, [0, 6, 5, 6], [3, 4, 0, 6], Timbre.Marimba, Timbre.Brass, Timbre.SynthBass, Timbre.Flute,
            "x..x..x...x..x..", "....x.......x...", "xxxxxxxxxxxxxxxx", "x.....x.x.......", "1.1...1.5.5...5.", "x.......x.x.....",
            Kit: DrumKit.Jungle),
        // Motorsport: driving synth rock, four on the floor.
        new("Motorsport", 150, 52, Minor, [0, 5, 2, 6], [3, 0, 6, 4], Timbre.SawLead, Timbre.Pad, Timbre.SynthBass, Timbre.SquareLead,
            "x...x...x...x...", "....x.......x...", "..x...x...x...x.", "x.x.x.x.x.x.x.x.", "1.1.1.1.1.1.8.1.", "x...............",
            LeadDensity: 0.65, Kit: DrumKit.Electro),
        // Vacation: a calypso with steel drum and an off-beat guitar.
        new("Vacation", 104, 60, Major, [0, 3, 4, 0], [5, 1, 4, 4], Timbre.SteelDrum, Timbre.Pluck, Timbre.UprightBass, Timbre.Marimba,
            "x..x..x.x..x..x.", "..x..x....x..x..", "x.x.x.x.x.x.x.x.", "...x.......x....", "1..5..1.1..5..8.", "..x...x...x...x.",
            Kit: DrumKit.Island),
        // Sports: a stadium pep band, stomp stomp clap, with the arena organ.
        new("Sports", 126, 55, Major, [0, 3, 4, 4], [5, 3, 0, 4], Timbre.Brass, Timbre.Organ, Timbre.SynthBass, Timbre.Bell,
            "x.x.....x.x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "....x.......x...", "1...1...5...5...", "x...x...x...x...",
            LeadDensity: 0.5, Kit: DrumKit.Stadium),
    ];

    /// <summary>The note an instrument's sample is made at; others are played by changing its rate.</summary>
    public static int SampleNote(Timbre timbre) => timbre is Timbre.SynthBass or Timbre.SlapBass or Timbre.UprightBass ? 40 : 64;

    /// <summary>Makes an instrument's sample: one note at <see cref="SampleNote"/>, 2.5 s with its own decay.</summary>
    public static float[] MakeInstrument(Timbre timbre, int seed)
    {
        var r = new Random(seed);
        double hz = Note(SampleNote(timbre));
        var b = Buffer(2.5);
        switch (timbre)
        {
            case Timbre.ElectricPiano:
                Fm(b, 0, 2.5, hz, 1, 1.6, 0.25, 0.8f, 0.002, 0.6);
                Fm(b, 0, 2.5, hz * 2, 7, 0.5, 0.02, 0.15f, 0.001, 0.15);
                break;
            case Timbre.Pluck:
                Pluck(b, r, 0, hz, 2.5, 0.9f, 0.55f);
                break;
            case Timbre.Twang:
                Pluck(b, r, 0, hz, 2.5, 0.9f, 0.85f, twang: 0.6f);
                break;
            case Timbre.Koto:
                Pluck(b, r, 0, hz, 2.5, 0.9f, 0.95f);
                Fm(b, 0, 0.3, hz * 2, 3, 1, 0.02, 0.15f, 0.001, 0.05);
                break;
            case Timbre.Organ:
                foreach (var (k, a) in new[] { (1.0, 0.6f), (2.0, 0.35f), (3.0, 0.2f), (4.0, 0.12f), (6.0, 0.06f) })
                {
                    Tone(b, 0, 2.5, _ => hz * k, Wave.Sine, a, 0.01, 30, 6.5, 0.003, 0.05);
                }

                break;
            case Timbre.SawLead:
                Tone(b, 0, 2.5, _ => hz, Wave.Saw, 0.5f, 0.005, 3, 5.5, 0.004);
                Tone(b, 0, 2.5, _ => hz * 1.005, Wave.Saw, 0.5f, 0.005, 3, 5, 0.004);
                LowPass(b, 3200);
                break;
            case Timbre.SquareLead:
                Tone(b, 0, 2.5, _ => hz, Wave.Square, 0.7f, 0.003, 1.5, 6, 0.004);
                LowPass(b, 5000);
                break;
            case Timbre.Brass:
                // A brassy swell: the tone brightens as it opens.
                var brass = Buffer(2.5);
                Tone(brass, 0, 2.5, _ => hz, Wave.Saw, 0.8f, 0.04, 2.5, 5, 0.006);
                var f = new Svf();
                for (int i = 0; i < b.Length; i++)
                {
                    double t = (double)i / Rate;
                    f.Step(brass[i], 500 + 2500 * Math.Min(1, t / 0.08) * Math.Pow(0.6, t), 1.2);
                    b[i] = f.Low;
                }

                break;
            case Timbre.SteelDrum:
                Fm(b, 0, 2.5, hz, 1.5, 2.2, 0.08, 0.7f, 0.002, 0.35);
                Fm(b, 0, 2.5, hz * 2, 1, 0.5, 0.1, 0.25f, 0.002, 0.25);
                break;
            case Timbre.Marimba:
                Fm(b, 0, 2.5, hz, 4, 1.2, 0.01, 0.8f, 0.001, 0.18);
                Tone(b, 0, 2.5, _ => hz * 0.5, Wave.Sine, 0.2f, 0.001, 0.12);
                break;
            case Timbre.Flute:
                Tone(b, 0, 2.5, _ => hz, Wave.Sine, 0.7f, 0.06, 4, 5, 0.006);
                Tone(b, 0, 2.5, _ => hz * 2, Wave.Sine, 0.1f, 0.06, 4, 5, 0.006);
                Noise(b, r, 0, 2.5, _ => hz * 2, 3, 0.25f, 0.04, 3);
                break;
            case Timbre.Pad:
                for (int v = 0; v < 4; v++)
                {
                    double detune = 1 + (v - 1.5) * 0.004;
                    Tone(b, 0, 2.5, _ => hz * detune, Wave.Saw, 0.3f, 0.25, 6, 0.3 + v * 0.1, 0.002);
                }

                LowPass(b, 1400);
                LowPass(b, 2200);
                break;
            case Timbre.SynthBass:
                Tone(b, 0, 2.5, _ => hz, Wave.Saw, 0.6f, 0.003, 0.5);
                Tone(b, 0, 2.5, _ => hz * 0.5, Wave.Square, 0.3f, 0.003, 0.6);
                LowPass(b, 700);
                LowPass(b, 1000);
                break;
            case Timbre.SlapBass:
                Pluck(b, r, 0, hz, 2.5, 0.9f, 0.75f);
                Tone(b, 0, 2.5, _ => hz, Wave.Triangle, 0.4f, 0.002, 0.35);
                Noise(b, r, 0, 0.02, _ => 2500, 2, 0.5f, 0.0005, 0.005);
                break;
            case Timbre.UprightBass:
                Tone(b, 0, 2.5, _ => hz, Wave.Triangle, 0.8f, 0.006, 0.3);
                Tone(b, 0, 2.5, _ => hz * 2, Wave.Sine, 0.2f, 0.006, 0.2);
                Noise(b, r, 0, 0.03, _ => 800, 2, 0.3f, 0.001, 0.01);
                break;
            default:
                Fm(b, 0, 2.5, hz, 3.5, 1.6, 0.1, 0.6f, 0.001, 0.5);
                Tone(b, 0, 2.5, _ => hz, Wave.Sine, 0.3f, 0.001, 0.6);
                break;
        }

        return Finish(b, 0.8f);
    }

    /// <summary>The drum sounds of a kit: kick, snare, hat, extra (clap, shaker, tom, rim), and a crash.</summary>
    public static float[][] MakeKit(DrumKit kit, int seed)
    {
        var r = new Random(seed);
        var kick = Buffer(0.4);
        var snare = Buffer(0.3);
        var hat = Buffer(0.12);
        var extra = Buffer(0.35);
        var crash = Buffer(1.4);
        double kickHz = kit is DrumKit.Taiko ? 70 : kit is DrumKit.Electro ? 50 : 58;
        Tone(kick, 0, 0.4, t => kickHz * (1 + 2.5 * Math.Exp(-t * 35)), Wave.Sine, 1f, 0.001, kit == DrumKit.Taiko ? 0.16 : 0.09);
        Noise(kick, r, 0, 0.01, _ => 3000, 1, 0.3f, 0.0002, 0.003);
        switch (kit)
        {
            case DrumKit.Taiko:
                Tone(snare, 0, 0.3, t => 180 * (1 + Math.Exp(-t * 30)), Wave.Sine, 0.6f, 0.001, 0.08);
                Noise(snare, r, 0, 0.04, _ => 1800, 3, 0.8f, 0.0005, 0.01);
                break;
            case DrumKit.Jazz:
                Noise(snare, r, 0, 0.3, _ => 3000, 0.6, 0.6f, 0.001, 0.07);
                Tone(snare, 0, 0.1, _ => 200, Wave.Triangle, 0.3f, 0.001, 0.03);
                break;
            case DrumKit.Island:
                // Timbale rim.
                Fm(snare, 0, 0.3, 520, 1.6, 2, 0.02, 0.7f, 0.0005, 0.06);
                break;
            default:
                Noise(snare, r, 0, 0.25, _ => 2200, 0.7, 0.9f, 0.0005, kit == DrumKit.Rock ? 0.07 : 0.05);
                Tone(snare, 0, 0.12, t => 190 * (1 + 0.5 * Math.Exp(-t * 40)), Wave.Triangle, 0.5f, 0.0005, 0.04);
                break;
        }

        Noise(hat, r, 0, 0.12, _ => kit == DrumKit.Taiko ? 5000 : 9000, 1.2, 0.6f, 0.0005, kit == DrumKit.Jazz ? 0.06 : 0.02);
        switch (kit)
        {
            case DrumKit.Taiko or DrumKit.Jungle:
                Tone(extra, 0, 0.35, t => (kit == DrumKit.Taiko ? 110 : 150) * (1 + 0.6 * Math.Exp(-t * 20)), Wave.Sine, 0.9f, 0.001, 0.12);
                break;
            case DrumKit.Island:
                Fm(extra, 0, 0.3, 880, 1.5, 2.2, 0.05, 0.6f, 0.001, 0.1);
                break;
            case DrumKit.Electro:
                Noise(extra, r, 0, 0.08, _ => 11000, 2, 0.5f, 0.0005, 0.015);
                break;
            default:
                // A clap: three quick bursts and a tail.
                for (int k = 0; k < 3; k++)
                {
                    Noise(extra, r, k * 0.011, 0.2, _ => 1500, 1.3, 0.8f, 0.0005, k == 2 ? 0.05 : 0.006);
                }

                break;
        }

        Noise(crash, r, 0, 1.4, _ => 7000, 0.6, 0.8f, 0.001, 0.4);
        Fm(crash, 0, 1.4, 410, 3.7, 4, 0.3, 0.15f, 0.001, 0.4);
        return [Finish(kick, 0.9f), Finish(snare, 0.8f), Finish(hat, 0.5f), Finish(extra, 0.7f), Finish(crash, 0.6f)];
    }
}
