/*
 * Builds the game's sound events and hands them to an AudioBank, synthesising clips from code
 * rather than loading them. Register calls Add once per clip event; Add keeps a lazy clip array
 * per path in the static Made table, so synthesis waits for first use and a second bank gets the
 * same clips. When a clip array is first asked for, each variation runs its Make recipe with its
 * own seeded Random. One-shot effects then pass through Balance, which recolours and levels them,
 * while loops only go through Finish. The saw whine and the gameplay music are registered as live
 * sources and own no clips here.
 */
using Quorvel.Platform;
using static Quorvel.Synth;

namespace Quorvel;

/// <summary>
/// The game's sound events: every path the audio and music controllers name, each made in code
/// with several variations (pitch, timing, timbre) so that repeats do not tire. The clips are made
/// once per process, when something first mixes, and shared by every run after.
/// </summary>
internal static class SoundBank
{
    /// <summary>
    /// For clip events the path does three jobs: it is the key into Made, its last segment names
    /// the clips ("High-1", "High-2"), and its text seeds the recipe's Random. Renaming a path
    /// therefore changes how its random parts sound.
    /// </summary>
    public const string HighImpact = "event:/Impacts/High";
    public const string MediumImpact = "event:/Impacts/Medium";
    public const string LowImpact = "event:/Impacts/Low";
    public const string HugeImpact = "event:/Impacts/Huge";
    public const string Bite = "event:/Zombie/Bite";
    public const string Fart = "event:/Zombie/Fart";
    public const string FartBoost = "event:/Zombie/FartBoost";
    public const string Squish = "event:/Zombie/Squish";
    public const string Death = "event:/Zombie/Death";
    public const string Poof = "event:/Zombie/Poof";
    public const string Scream = "event:/Humans/Scream";
    public const string GlassBreak = "event:/Props/GlassBreak";
    public const string Bounce = "event:/Props/SpringBounce";
    public const string Shock = "event:/Props/ElectricShock";
    public const string RoofBreak = "event:/Props/RoofBreak";
    public const string PlatformMotor = "event:/Ambience/MovingFloor";
    public const string Coin = "event:/Pickups/Coin";
    public const string MegaCoin = "event:/Pickups/MegaCoin";
    public const string CoinCounter = "event:/Pickups/CoinCounterTick";
    public const string Letter = "event:/Pickups/Letter";
    public const string AllLetters = "event:/Pickups/AllLetters";
    public const string JuiceBox = "event:/Pickups/JuiceBox";
    public const string Xp = "event:/Progress/XP";
    public const string LevelUp = "event:/Progress/LevelUp";
    public const string Surprise = "event:/Progress/Surprise";
    public const string Drumroll = "event:/Progress/Drumroll";
    public const string SawAmbience = "event:/Saw/Whine";
    public const string SawAppearing = "event:/Saw/Appearing";
    public const string SawAlarm = "event:/Saw/Alarm";
    public const string CartoonFalling = "event:/Tutorial/CartoonFalling";
    public const string MallAmbience = "event:/Ambience/Mall";
    public const string Button = "event:/UI/Button";
    public const string PopupIn = "event:/UI/PopupIn";
    public const string PopupOut = "event:/UI/PopupOut";
    public const string Yes = "event:/UI/Yes";
    public const string No = "event:/UI/No";
    public const string Purchase = "event:/UI/Purchase";
    public const string Pop = "event:/UI/Pop";
    public const string GameplayMusic = "event:/Music/Gameplay";

    /// <summary>The sound parameters of the saw's whine and the bite.</summary>
    public static readonly string[] SawParameters = ["sawOn", "Distance"];

    /// <summary>
    /// Guarded by locking the dictionary itself. Only the lookup and insert happen under the lock;
    /// the slow synthesis sits inside the Lazy and runs later, outside it.
    /// </summary>
    private static readonly Dictionary<string, Lazy<SoundClip[]>> Made = new();

    /// <summary>Puts every event into <paramref name="bank"/>.</summary>
    public static void Register(AudioBank bank)
    {
        Add(bank, HighImpact, 4, MakeImpact(0.75f), pitch: 0.06f, volume: 0.9f);
        Add(bank, MediumImpact, 4, MakeImpact(0.5f), pitch: 0.06f, volume: 0.75f);
        Add(bank, LowImpact, 4, MakeImpact(0.25f), pitch: 0.08f, volume: 0.55f);
        Add(bank, HugeImpact, 3, MakeImpact(1f), pitch: 0.04f);
        // "Character" is declared on the event only. MakeBite receives just the Random and the
        // variation number, so the parameter has no part in how the clips are made.
        Add(bank, Bite, 4, MakeBite, pitch: 0.07f, parameters: ["Character"]);
        Add(bank, Fart, 4, (r, v) => MakeFart(r, v, 0.45), pitch: 0.1f, volume: 0.8f);
        Add(bank, FartBoost, 3, (r, v) => MakeFart(r, v, 0.9), pitch: 0.06f, volume: 0.85f);
        Add(bank, Squish, 4, MakeSquish, pitch: 0.08f, volume: 0.8f);
        Add(bank, Death, 3, MakeDeath, pitch: 0.05f, volume: 0.85f);
        Add(bank, Poof, 4, MakePoof, pitch: 0.1f, volume: 0.6f);
        Add(bank, Scream, 5, MakeScream, pitch: 0.05f, volume: 0.7f);
        Add(bank, GlassBreak, 4, MakeGlass, pitch: 0.05f, volume: 0.85f);
        Add(bank, Bounce, 4, MakeBoing, pitch: 0.06f, volume: 0.8f);
        Add(bank, Shock, 3, MakeShock, pitch: 0.05f, volume: 0.75f);
        Add(bank, RoofBreak, 3, MakeRoofBreak, pitch: 0.05f, volume: 0.9f);
        // Looped beds name the ambient bus. Both the loop flag and the bus steer Add away from
        // Balance, so they keep their made length and are not recoloured.
        Add(bank, PlatformMotor, 3, MakeMotor, loop: true, volume: 0.35f, bus: AudioSystem.AmbientBus);
        Add(bank, Coin, 4, MakeCoin, pitch: 0.015f, volume: 0.55f);
        Add(bank, MegaCoin, 3, MakeMegaCoin, volume: 0.7f);
        Add(bank, CoinCounter, 4, MakeTick, pitch: 0.04f, volume: 0.35f);
        Add(bank, Letter, 4, MakeLetter, volume: 0.65f);
        Add(bank, AllLetters, 3, MakeAllLetters, volume: 0.8f);
        Add(bank, JuiceBox, 3, MakeJuiceBox, pitch: 0.05f, volume: 0.7f);
        Add(bank, Xp, 3, MakeXp, pitch: 0.03f, volume: 0.5f);
        Add(bank, LevelUp, 3, MakeLevelUp, volume: 0.75f);
        Add(bank, Surprise, 3, MakeSurprise, volume: 0.8f);
        Add(bank, Drumroll, 3, MakeDrumroll, volume: 0.85f);
        Add(bank, SawAppearing, 3, MakeSawAppearing, pitch: 0.04f, volume: 0.8f);
        Add(bank, SawAlarm, 3, MakeAlarm, volume: 0.6f);
        Add(bank, CartoonFalling, 3, MakeFallingWhistle, pitch: 0.03f, volume: 0.6f);
        Add(bank, MallAmbience, 3, MakeCrowd, loop: true, volume: 0.4f, bus: AudioSystem.AmbientBus);
        Add(bank, Button, 4, MakeButton, pitch: 0.04f, volume: 0.55f);
        Add(bank, PopupIn, 3, (r, v) => MakeSwoosh(r, v, up: true), pitch: 0.03f, volume: 0.45f);
        Add(bank, PopupOut, 3, (r, v) => MakeSwoosh(r, v, up: false), pitch: 0.03f, volume: 0.45f);
        Add(bank, Yes, 3, MakeYes, volume: 0.55f);
        Add(bank, No, 3, MakeNo, volume: 0.55f);
        Add(bank, Purchase, 3, MakePurchase, volume: 0.7f);
        Add(bank, Pop, 4, MakePop, pitch: 0.08f, volume: 0.55f);
        // The factory returns a new SawWhine each time it is called, so spin and phase are not
        // shared between sources. SawWhine.Render reads its parameters by index, on/off at 0 and
        // distance at 1, so the order of names in SawParameters has to match.
        bank.Add(new AudioEvent(SawAmbience, source: () => new SawWhine(), parameters: SawParameters) { Bus = AudioSystem.AmbientBus });
        bank.Add(new AudioEvent(GameplayMusic, source: () => new MusicPlayer(), parameters: MusicPlayer.ParameterNames)
        {
            Bus = AudioSystem.MusicBus, Preload = MusicPlayer.Prepare,
        });
    }

    /// <summary>
    /// The volume and the pitch and volume variations go to the event for playback. For one-shot
    /// effects volume is also passed to Balance, where it only sets how high the clip may peak; it
    /// does not scale the samples.
    /// </summary>
    private static void Add(AudioBank bank, string path, int count, Func<Random, int, float[]> make, float pitch = 0f, float volume = 1f,
        bool loop = false, string bus = AudioSystem.EffectsBus, string[]? parameters = null)
    {
        Lazy<SoundClip[]> clips;
        lock (Made)
        {
            // The first registration of a path wins: its count, recipe, volume, loop flag and bus
            // are captured in the Lazy. A later call with the same path reuses those clips even if
            // its arguments differ, though it still gets an event with its own settings.
            if (!Made.TryGetValue(path, out clips!))
            {
                // Each variation has its own seed, the path's hash plus 7919 times v, so a
                // variation comes out the same whatever happened to the others. Lazy's default
                // mode lets one thread run this while others asking for the value wait.
                clips = new Lazy<SoundClip[]>(() => Enumerable.Range(0, count)
                    .Select(v => new SoundClip($"{path[(path.LastIndexOf('/') + 1)..]}-{v + 1}",
                        loop || bus != AudioSystem.EffectsBus
                            ? Finish(make(new Random(StableHash(path) + 7919 * v), v), loop ? 0.7f : 0.85f)
                            : Balance(make(new Random(StableHash(path) + 7919 * v), v), v, volume)))
                    .ToArray());
                Made[path] = clips;
            }
        }

        // Passing a lambda rather than clips.Value keeps registration cheap, since reading Value
        // here would synthesise the clips at once. The event is new for each bank; only the clips
        // are shared.
        bank.Add(new AudioEvent(path, clips: () => clips.Value, parameters: parameters)
        {
            Bus = bus, Volume = volume, PitchVariation = pitch, VolumeVariation = 0.12f, Loop = loop,
        });
    }

    // Every effect is made at one loud-part level; its event's volume then places it against the
    // others, which keeps the whole bank within a few dB of the play music (about −19 dBFS RMS).
    private static readonly double EffectLevel = Math.Pow(10, -15.0 / 20);

    // The highest a clip may reach once its event's volume is applied (just under the −1 dBFS ceiling).
    private static readonly double ClipCeiling = Math.Pow(10, -1.2 / 20);

    /// <summary>
    /// An effect ready for the bank: each variation takes its own colour (so that repeats can be told
    /// apart even where the recipe varies little), then the level of its loud part is set, as far as
    /// its peak allows; a peak that would hold it far below is rounded off.
    /// </summary>
    private static float[] Balance(float[] samples, int variation, float volume)
    {
        // Recolouring comes before any levelling because both the resampling and the low/high
        // gains change the peak and the loudness measured below.
        samples = Colour(samples, variation);
        // The return value is dropped, so this step counts only through what Finish does to the
        // array in place.
        Finish(samples, 0.85f);
        // Below full scale in the clip itself too, whatever the volume it is played at.
        double ceiling = Math.Min(0.97, ClipCeiling / Math.Max(volume, 1e-3));
        // At volume 1 the ceiling is about 0.871; at 0.9 it is about 0.968, and for volumes under
        // roughly 0.898 the 0.97 limit takes over. At most three rounds of gain and rounding run,
        // which bounds the work for a very spiky sound.
        for (int pass = 0; pass < 3; pass++)
        {
            double rms = SoundLevels.LoudRms(samples);
            double peak = SoundLevels.Peak(samples);
            // Silence has no level to scale from, and dividing by zero below would give an
            // infinite gain, so it is returned as it is.
            if (rms <= 0 || peak <= 0)
            {
                return samples;
            }

            // The smaller gain wins: either the loud part reaches EffectLevel (about 0.178) or the
            // peak reaches the ceiling first. The peak limit is never exceeded to gain loudness.
            double gain = Math.Min(EffectLevel / rms, ceiling / peak);
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] = (float)(samples[i] * gain);
            }

            // A ratio of 1.6 is about 4 dB, so a clip whose loud part reaches roughly 0.111 is
            // accepted. Only clips held further below the target go on to have their peaks
            // rounded.
            if (EffectLevel / SoundLevels.LoudRms(samples) < 1.6)
            {
                return samples;
            }

            // Held down by a sharp peak: round the peaks off and try again.
            float knee = (float)(ceiling * 0.5);
            // Samples up to half the ceiling pass unchanged; above that a tanh curve bends them
            // towards the ceiling without reaching it, and meets the straight part with the same
            // slope so there is no corner. With a ceiling of 0.97, a peak at 0.97 becomes about
            // 0.854, which leaves the next pass room for about 1.14 times more gain.
            for (int i = 0; i < samples.Length; i++)
            {
                float x = samples[i];
                float a = MathF.Abs(x);
                if (a > knee)
                {
                    samples[i] = MathF.Sign(x) * (knee + (float)(ceiling - knee) * MathF.Tanh((a - knee) / (float)(ceiling - knee)));
                }
            }
        }

        // Reached after the third rounding, so these samples have been bent once more since their
        // last gain and peak somewhat under the ceiling.
        return samples;
    }

    // By variation: a pitch step in semitones and a spectral tilt (the low and high parts' gains),
    // brighter and higher, darker and lower, and so on; the first stays as made.
    private static readonly (float Semitones, float Low, float High)[] Colours =
        [(0f, 1f, 1f), (2f, 0.75f, 2f), (-5f, 1.25f, 0.25f), (4f, 0.6f, 2.8f), (-3f, 1.2f, 0.4f)];

    /// <summary>
    /// Returns the same array for the neutral first colour and a new one of a different length
    /// otherwise, so callers must use the result and not assume the input was left alone or
    /// changed. The index wraps, so a sixth variation would take the first colour again.
    /// </summary>
    private static float[] Colour(float[] samples, int variation)
    {
        var (semitones, low, high) = Colours[variation % Colours.Length];
        if (semitones == 0f && low == 1f && high == 1f)
        {
            return samples;
        }

        // Read faster or slower: the pitch moves and the length with it.
        float step = MathF.Pow(2f, semitones / 12f);
        // A step above 1 shortens the clip and below 1 lengthens it: +2 semitones gives a step of
        // about 1.122 and 89% of the length, -5 gives about 0.749 and 133%. At least one sample is
        // kept.
        var shifted = new float[Math.Max(1, (int)(samples.Length / step))];
        for (int i = 0; i < shifted.Length; i++)
        {
            float at = i * step;
            // Linear interpolation between the two neighbouring samples. Both indices are clamped
            // to the last sample, since rounding in the float position could otherwise step past
            // the end.
            int a = Math.Min((int)at, samples.Length - 1);
            int b = Math.Min(a + 1, samples.Length - 1);
            shifted[i] = samples[a] + (samples[b] - samples[a]) * (at - a);
        }

        // One pole at about 1.2 kHz splits the sound into its low and high parts.
        float k = 1f - MathF.Exp(-2f * MathF.PI * 1200f / Rate);
        float state = 0f;
        // The low part is the filter's state and the high part is whatever remains, so with both
        // gains at 1 the sum is exactly the input. The state carries from sample to sample, so the
        // loop has to run in order.
        for (int i = 0; i < shifted.Length; i++)
        {
            state += k * (shifted[i] - state);
            shifted[i] = state * low + (shifted[i] - state) * high;
        }

        return shifted;
    }

    /// <summary>
    /// Turns a path into a seed that is the same in every run, which string.GetHashCode does not
    /// promise in .NET. The product may wrap on long paths; the final mask clears the sign bit so
    /// the result is never negative.
    /// </summary>
    private static int StableHash(string text)
    {
        int h = 17;
        foreach (char c in text)
        {
            h = h * 31 + c;
        }

        return h & 0x7FFFFFFF;
    }

    // --- Hits and bodies -------------------------------------------------------------------------

    /// <summary>A body hitting the building, from a soft thud (0.25) to a crash that shakes the floor (1).</summary>
    private static Func<Random, int, float[]> MakeImpact(float weight) => (r, v) =>
    {
        // Weight scales everything together: 0.25 gives a 0.405 s thud, 1 gives 1.08 s.
        double length = 0.18 + weight * 0.9;
        var b = Buffer(length);
        // Heavier hits are deeper: about 126 Hz at weight 0.25 and 55 Hz at weight 1, shifted by
        // -10 to +9 Hz at random. The tone starts at (1 + drop) times this, about 258 Hz for
        // weight 1 before the shift, and falls back to it within about a tenth of a second.
        double low = 150 - weight * 95 + r.Next(-10, 10);
        double drop = 2.2 + weight * 1.5;
        Tone(b, 0, length, t => low * (1 + drop * Math.Exp(-t * 40)), Wave.Sine, 1f, 0.001, 0.04 + weight * 0.2);
        Noise(b, r, 0, 0.04 + weight * 0.25, t => 2400 - t * 3000 * (1 - weight) + v * 150, 0.9, 0.9f + weight * 1.4f, 0.0005, 0.015 + weight * 0.1);
        Noise(b, r, 0, length, _ => 500 + weight * 300, 0.7, 0.6f * weight, 0.001, 0.05 + weight * 0.25, lowPass: true);
        // The light impact skips this. The number of pieces is truncated and then grows with v:
        // weight 0.75 gives 7 + v, weight 1 gives 10 + v.
        if (weight >= 0.5f)
        {
            // Rubble and a wooden knock after the hit.
            int bits = (int)(weight * 10) + v;
            for (int i = 0; i < bits; i++)
            {
                // Pieces start between 50 ms and 50 ms plus 70% of the length, so even the last 30
                // ms burst ends inside the buffer.
                double at = 0.05 + r.NextDouble() * length * 0.7;
                // The lambda draws a new frequency each time it is called, so the centre is not
                // one fixed value per piece. These draws share r with the noise and the timing, so
                // adding or reordering layers changes every random value that follows.
                Noise(b, r, at, 0.03, _ => 1500 + r.NextDouble() * 2500, 3, 0.35f * weight, 0.0005, 0.008);
            }
        }

        if (weight >= 1f)
        {
            // A sub-octave under the thud (in tune with it, so the two do not beat).
            Tone(b, 0, length, t => 0.5 * low * (1 + drop * Math.Exp(-t * 40)), Wave.Triangle, 0.7f, 0.003, 0.35);
            Drive(b, 1.8f);
        }
        else
        {
            Drive(b, 1.2f + weight);
        }

        return b;
    };

    private static float[] MakeBite(Random r, int v)
    {
        var b = Buffer(0.32);
        // Teeth: two crunchy clacks, then a wet tear.
        double gap = 0.07 + v * 0.012;
        // The second clack is 500 Hz brighter than the first. The gap widens with v from 70 ms to
        // 106 ms, and the tear below starts at twice the gap, so it follows both clacks in every
        // variation.
        for (int k = 0; k < 2; k++)
        {
            Noise(b, r, k * gap, 0.05, _ => 2600 + k * 500 + v * 200, 2.5, 1.2f, 0.0005, 0.012);
            Tone(b, k * gap, 0.05, t => 330 - t * 1500, Wave.Square, 0.25f, 0.001, 0.015);
        }

        Noise(b, r, gap * 2, 0.16, t => 500 + 2500 * t, 1.5, 0.7f, 0.01, 0.05);
        Tone(b, gap * 2, 0.14, t => 180 + 60 * Math.Sin(t * 90), Wave.Triangle, 0.25f, 0.01, 0.06);
        return b;
    }

    /// <summary>
    /// The length chooses between two sounds: 0.45 s is the plain one, and 0.9 s passes the 0.6
    /// test below and gains the whoosh. The buffer is 0.1 s longer than the length because that
    /// whoosh starts at 0.1 s and lasts the full length.
    /// </summary>
    private static float[] MakeFart(Random r, int v, double length)
    {
        var b = Buffer(length + 0.1);
        double baseHz = 70 + v * 12 + r.Next(0, 10);
        // Used directly inside Math.Sin, so it is in radians per second: 18 is a little under 3
        // wobbles a second.
        double wobble = 18 + v * 4;
        Tone(b, 0, length, t => baseHz * (1 + 0.25 * Math.Sin(t * wobble) + 0.3 * t), Wave.Pulse25, 0.8f, 0.02, length * 0.6, release: 0.06);
        Noise(b, r, 0, length, _ => 350, 0.8, 0.6f, 0.02, length * 0.5, lowPass: true);
        if (length > 0.6)
        {
            // The boost: a rising whoosh as it takes off.
            Noise(b, r, 0.1, length, t => 600 + 3500 * t / length, 1.2, 0.5f, 0.2, 1);
        }

        // Drive comes before the low pass so that the harshness it adds is trimmed along with the
        // rest; swapping them would let those harmonics through.
        Drive(b, 2f);
        LowPass(b, 2500);
        return b;
    }

    private static float[] MakeSquish(Random r, int v)
    {
        var b = Buffer(0.3);
        // The centre makes one hump and then stays put: 300 Hz at the start, 2100 Hz at 0.1 s,
        // back to 300 Hz at 0.2 s, all raised by 80 Hz per variation. The Min stops the sine from
        // going negative after that.
        Noise(b, r, 0, 0.28, t => 300 + 1800 * Math.Sin(Math.Min(1, t * 5) * Math.PI) + v * 80, 3.5, 1.2f, 0.005, 0.08);
        Tone(b, 0.02, 0.2, t => 160 + 500 * t + 40 * Math.Sin(t * (60 + v * 10)), Wave.Sine, 0.5f, 0.005, 0.05);
        return b;
    }

    /// <summary>The cartoon "wah-wah" of a zombie lost, with a thump under it.</summary>
    private static float[] MakeDeath(Random r, int v)
    {
        double length = 0.75 + v * 0.08;
        var b = Buffer(length + 0.1);
        double start = Note(62 - v * 2);
        // The exponent is in octaves, so the first variation falls 0.825 octaves over its 0.75 s.
        // The next tone uses the same exponent at half the pitch and must be changed with it to
        // stay an octave below.
        Tone(b, 0, length, t => start * Math.Pow(2, -t * (1.1 + v * 0.2)), Wave.Saw, 0.5f, 0.02, 0.6, 6, 0.02, 0.1);
        Tone(b, 0, length, t => start * 0.5 * Math.Pow(2, -t * (1.1 + v * 0.2)), Wave.Square, 0.25f, 0.02, 0.6, 6, 0.02, 0.1);
        Tone(b, 0, 0.25, t => 110 * (1 + 2 * Math.Exp(-t * 30)), Wave.Sine, 0.8f, 0.001, 0.06);
        LowPass(b, 3000);
        return b;
    }

    private static float[] MakePoof(Random r, int v)
    {
        var b = Buffer(0.4);
        Noise(b, r, 0, 0.38, t => 3200 * Math.Exp(-t * 7) + 300 + v * 100, 0.9, 1f, 0.01, 0.08);
        // Slope and length belong together: over 0.12 s the pitch falls from 520 to 232 Hz, but
        // past about 0.217 s it would go below zero.
        Tone(b, 0, 0.12, t => 520 - 2400 * t, Wave.Sine, 0.25f, 0.003, 0.04);
        return b;
    }

    /// <summary>A cartoon "aaah!": a voice through two formants, high or low, rising then falling.</summary>
    private static float[] MakeScream(Random r, int v)
    {
        double length = 0.55 + 0.08 * v;
        var voice = Buffer(length + 0.05);
        // Even variations are high voices (520, 570, 620 Hz) and odd ones low (320, 360 Hz), so
        // neighbouring variations differ clearly.
        double pitch = v % 2 == 0 ? 520 + v * 25 : 300 + v * 20;
        Tone(voice, 0, length, t => pitch * (1 + 0.35 * Math.Sin(Math.Min(1, t / length) * Math.PI) - 0.25 * t), Wave.Saw, 1f, 0.03, 1,
            7 + v, 0.03, 0.08);
        var b = Buffer(length + 0.05);
        var f1 = new Svf();
        var f2 = new Svf();
        double formant1 = 800 + v * 40, formant2 = 1250 + v * 60;
        // The raw voice stays in its own buffer and only the two band-pass outputs, plus 5% of the
        // dry voice, reach b. Each filter keeps state, so samples go through in order, once each.
        for (int i = 0; i < b.Length; i++)
        {
            f1.Step(voice[i], formant1, 6);
            f2.Step(voice[i], formant2, 8);
            b[i] = f1.Band + 0.7f * f2.Band + 0.05f * voice[i];
        }

        // Breath has to be added after the loop above, because that loop assigns b[i] and would
        // wipe out anything already there.
        Noise(b, r, 0, length, _ => 2500, 2, 0.05f, 0.05, 1);
        return b;
    }

    // --- Props ---------------------------------------------------------------------------------

    private static float[] MakeGlass(Random r, int v)
    {
        var b = Buffer(0.9);
        Noise(b, r, 0, 0.12, _ => 5500, 1.2, 1.5f, 0.0005, 0.03);
        Tone(b, 0, 0.08, t => 140 * (1 + Math.Exp(-t * 50)), Wave.Sine, 0.5f, 0.001, 0.03);
        int shards = 14 + v * 3;
        for (int i = 0; i < shards; i++)
        {
            // Multiplying two random numbers bunches the shards near the start: the average is
            // about 0.14 s, against a limit of 0.55 s. With 0.3 s of ring the last one still ends
            // within the 0.9 s buffer. Later shards are also quieter, through the (1 - at) factor.
            double at = r.NextDouble() * r.NextDouble() * 0.55;
            double hz = 2200 + r.NextDouble() * 4200;
            Fm(b, at, 0.3, hz, 2.76, 1.5, 0.02, 0.25f * (float)(1 - at), 0.0005, 0.05 + r.NextDouble() * 0.08);
        }

        return b;
    }

    /// <summary>"Boing": a spring's wobbling rise.</summary>
    private static float[] MakeBoing(Random r, int v)
    {
        double length = 0.5 + v * 0.05;
        var b = Buffer(length);
        double baseHz = 150 + v * 25;
        // The first factor lifts the pitch towards 2.6 times the base, 150 to about 390 Hz in the
        // first variation. The second adds an 18 Hz wobble of up to 12% that dies away. The
        // overtone below follows the rise but not the wobble.
        Tone(b, 0, length, t => baseHz * (1 + 1.6 * (1 - Math.Exp(-t * 9))) * (1 + 0.12 * Math.Exp(-t * 5) * Math.Sin(t * 2 * Math.PI * 18)),
            Wave.Triangle, 1f, 0.002, 0.16);
        Tone(b, 0, length, t => 2 * baseHz * (1 + 1.6 * (1 - Math.Exp(-t * 9))), Wave.Sine, 0.3f, 0.002, 0.1);
        Noise(b, r, 0, 0.03, _ => 1200, 1, 0.4f, 0.0005, 0.01);
        return b;
    }

    private static float[] MakeShock(Random r, int v)
    {
        double length = 0.55 + v * 0.1;
        var b = Buffer(length);
        double mains = 60 + v * 15;
        Tone(b, 0, length, t => mains * 2, Wave.Saw, 0.5f, 0.005, 2);
        Tone(b, 0, length, t => mains * 3.02, Wave.Square, 0.3f, 0.005, 2);
        // Crackle: sparks at random moments.
        for (double at = 0; at < length; at += 0.015 + r.NextDouble() * 0.05)
        {
            Noise(b, r, at, 0.012, _ => 3000 + r.NextDouble() * 5000, 1.5, 0.9f, 0.0002, 0.004);
        }

        Drive(b, 2.5f);
        return b;
    }

    private static float[] MakeRoofBreak(Random r, int v)
    {
        var b = Buffer(1.0);
        // A crack, splintering wood, and the pieces landing.
        Noise(b, r, 0, 0.08, _ => 1600 + v * 200, 2, 1.4f, 0.0005, 0.02);
        Tone(b, 0, 0.3, t => 95 * (1 + 1.5 * Math.Exp(-t * 25)), Wave.Sine, 0.9f, 0.001, 0.1);
        // Pieces number 12, 15 or 18 by variation and start no later than 0.74 s, leaving their
        // tails inside the one-second buffer.
        for (int i = 0; i < 12 + v * 3; i++)
        {
            double at = 0.04 + r.NextDouble() * 0.7;
            Noise(b, r, at, 0.05, _ => 700 + r.NextDouble() * 1400, 4, 0.45f, 0.001, 0.015);
            Tone(b, at, 0.06, _ => 180 + r.NextDouble() * 300, Wave.Triangle, 0.15f, 0.001, 0.02);
        }

        Drive(b, 1.5f);
        return b;
    }

    /// <summary>A moving platform's motor: a geared hum with the click of its teeth (loops).</summary>
    private static float[] MakeMotor(Random r, int v)
    {
        var b = Buffer(2.0);
        // Hum values are whole numbers of Hz (55, 63, 71), so two seconds hold a whole number of
        // cycles and the waveform meets itself at the loop point. A fractional value would break
        // that.
        double hum = 55 + v * 8;
        Tone(b, 0, 2.0, _ => hum, Wave.Saw, 0.5f, 0, 100, 0.5, 0.01, 0);
        Tone(b, 0, 2.0, _ => hum * 2, Wave.Square, 0.15f, 0, 100, 0, 0, 0);
        // Filters only the hum: the clicks are added afterwards and keep their brightness.
        LowPass(b, 600);
        // Sixteen clicks, evenly spaced across the loop point too. Both 0.125 and 2.0 are exact in
        // binary, so the count cannot drift by one through rounding.
        for (double at = 0; at < 2.0; at += 0.125)
        {
            Noise(b, r, at, 0.02, _ => 2200 + v * 300, 4, 0.25f, 0.0005, 0.005);
        }

        return b;
    }

    // --- Pickups and rewards -------------------------------------------------------------------

    private static float[] MakeCoin(Random r, int v)
    {
        var b = Buffer(0.42);
        // Two choices make four distinct coins: odd variations are one note higher, and variations
        // 2 and 3 use the narrower pulse in place of the square wave.
        double first = Note(83 + (v % 2)), second = Note(88 + (v % 2));
        Tone(b, 0, 0.07, _ => first, v < 2 ? Wave.Square : Wave.Pulse25, 0.5f, 0.001, 1);
        Tone(b, 0.07, 0.35, _ => second, v < 2 ? Wave.Square : Wave.Pulse25, 0.5f, 0.001, 0.09);
        Fm(b, 0.07, 0.35, second * 2, 1.41, 0.8, 0.05, 0.15f, 0.001, 0.08);
        return b;
    }

    private static float[] MakeMegaCoin(Random r, int v)
    {
        var b = Buffer(0.95);
        int[] steps = v switch { 0 => [0, 4, 7, 12, 16], 1 => [0, 5, 9, 12, 17], _ => [0, 7, 12, 16, 19] };
        for (int i = 0; i < steps.Length; i++)
        {
            // The lambda captures the loop variable i, which all turns of a for loop share, so
            // this relies on Tone calling it before it returns. A deferred call would see i after
            // the loop had moved on.
            Tone(b, i * 0.06, 0.35, _ => Note(79 + steps[i]), Wave.Square, 0.35f, 0.001, 0.08);
            Fm(b, i * 0.06, 0.5, Note(91 + steps[i]), 3.5, 1.2, 0.03, 0.12f, 0.001, 0.12);
        }

        Noise(b, r, 0.3, 0.6, _ => 9000, 1.5, 0.15f, 0.05, 0.2);
        return b;
    }

    private static float[] MakeTick(Random r, int v)
    {
        var b = Buffer(0.06);
        Tone(b, 0, 0.05, _ => 2300 + v * 180, Wave.Sine, 0.8f, 0.0005, 0.01);
        Noise(b, r, 0, 0.01, _ => 6000, 2, 0.4f, 0.0002, 0.003);
        return b;
    }

    private static float[] MakeLetter(Random r, int v)
    {
        var b = Buffer(0.8);
        // Each variation is one note number higher. The three steps enter 80 ms apart and ring for
        // 0.6 s, so they overlap into a chord and the last ends at 0.76 s.
        int root = 76 + v;
        int[] steps = [0, 7, 12];
        for (int i = 0; i < steps.Length; i++)
        {
            Fm(b, i * 0.08, 0.6, Note(root + steps[i]), 3.01, 2.0, 0.05, 0.4f, 0.001, 0.18);
        }

        Noise(b, r, 0, 0.5, t => 7000 + 3000 * t, 2, 0.08f, 0.02, 0.15);
        return b;
    }

    /// <summary>A short fanfare for a full word: arpeggio up to a held major chord.</summary>
    private static float[] MakeAllLetters(Random r, int v)
    {
        var b = Buffer(1.7);
        int root = 67 + v * 2;
        int[] run = [0, 4, 7, 12];
        for (int i = 0; i < run.Length; i++)
        {
            Tone(b, i * 0.1, 0.2, _ => Note(root + run[i]), Wave.Square, 0.3f, 0.002, 0.2);
        }

        // Five voices sound together, so each is kept at 0.16; their gains add up to 0.8. The
        // chord enters at 0.42 s while the last note of the run, begun at 0.3 s, is still
        // sounding.
        foreach (int n in new[] { 0, 4, 7, 12, 16 })
        {
            Tone(b, 0.42, 1.2, _ => Note(root + n), Wave.Saw, 0.16f, 0.03, 0.6, 5, 0.006, 0.2);
        }

        Noise(b, r, 0.42, 1.0, _ => 8000, 1.2, 0.2f, 0.002, 0.3);
        LowPass(b, 6000);
        return b;
    }

    private static float[] MakeJuiceBox(Random r, int v)
    {
        var b = Buffer(0.7);
        // A slurp through a straw, then the box's pop.
        Noise(b, r, 0, 0.45, t => 500 + 1600 * t * (1 + 0.4 * Math.Sin(t * (50 + v * 8))), 5, 1f, 0.03, 0.3);
        Tone(b, 0, 0.45, t => 220 + 300 * t, Wave.Triangle, 0.2f, 0.03, 0.2, 22, 0.1);
        // Starts 30 ms after the slurp stops, so the pop stands alone, and sweeps from 400 to 880
        // Hz in its 0.12 s.
        Tone(b, 0.48, 0.12, t => 400 + 4000 * t, Wave.Sine, 0.7f, 0.001, 0.03);
        Fm(b, 0.5, 0.2, Note(84 + v * 2), 2, 1, 0.05, 0.3f, 0.001, 0.08);
        return b;
    }

    private static float[] MakeXp(Random r, int v)
    {
        var b = Buffer(0.45);
        // The factor (1 + t) raises the pitch by 40% over 0.4 s, just under six semitones.
        Tone(b, 0, 0.4, t => Note(84 + v) * (1 + t), Wave.Sine, 0.6f, 0.005, 0.1);
        Fm(b, 0.05, 0.35, Note(96 + v), 2.01, 1, 0.05, 0.25f, 0.001, 0.08);
        return b;
    }

    private static float[] MakeLevelUp(Random r, int v)
    {
        var b = Buffer(1.1);
        int root = 72 + v * 2;
        int[] run = [0, 4, 7, 12, 16, 19, 24];
        for (int i = 0; i < run.Length; i++)
        {
            Tone(b, i * 0.07, 0.25, _ => Note(root + run[i]), Wave.Pulse25, 0.3f, 0.002, 0.12);
        }

        // The held note repeats the run's top pitch and starts one slot after it, at 7 x 0.07 =
        // 0.49 s, ending at 0.99 s. Its start follows the run's length, so one more step would
        // still fit the 1.1 s buffer but two would not.
        Tone(b, run.Length * 0.07, 0.5, _ => Note(root + 24), Wave.Square, 0.3f, 0.005, 0.25, 6, 0.01);
        return b;
    }

    /// <summary>"Ta-da!": a pluck up-beat and a brassy chord.</summary>
    private static float[] MakeSurprise(Random r, int v)
    {
        var b = Buffer(1.3);
        int root = 60 + v * 3;
        Pluck(b, r, 0, Note(root + 7), 0.15, 0.6f, 0.8f);
        foreach (int n in new[] { 0, 4, 7, 12 })
        {
            // Each chord note scoops up by 1% in its first eighth of a second and then holds.
            Tone(b, 0.14, 1.0, t => Note(root + n) * (1 + 0.01 * Math.Min(1, t * 8)), Wave.Saw, 0.2f, 0.015, 0.5, 5.5, 0.005, 0.25);
        }

        Noise(b, r, 0.14, 0.8, _ => 9000, 1, 0.25f, 0.001, 0.25);
        LowPass(b, 5000);
        return b;
    }

    /// <summary>A snare roll that swells, a cymbal and a chord: the draw's reveal.</summary>
    private static float[] MakeDrumroll(Random r, int v)
    {
        double roll = 1.1 + v * 0.2;
        var b = Buffer(roll + 1.2);
        // Strokes speed up from 35 ms apart to nearly 25 ms as the roll goes on. The step stays
        // positive, so the loop ends, and swell lifts the strokes from a quarter to nearly full
        // strength over the same time.
        for (double at = 0; at < roll; at += 0.035 - 0.01 * at / roll)
        {
            float swell = (float)(0.25 + 0.75 * at / roll);
            Noise(b, r, at, 0.05, _ => 2800, 0.8, 0.7f * swell, 0.0005, 0.02);
            Tone(b, at, 0.03, _ => 190, Wave.Triangle, 0.2f * swell, 0.0005, 0.01);
        }

        // The kick, cymbal and chord all start at roll, so the reveal moves with the variation's
        // roll of 1.1, 1.3 or 1.5 s. The buffer's extra 1.2 s is exactly the cymbal's length.
        Tone(b, roll, 0.4, t => 60 * (1 + Math.Exp(-t * 20)), Wave.Sine, 1f, 0.001, 0.12);
        Noise(b, r, roll, 1.2, _ => 7500, 0.7, 0.7f, 0.001, 0.35);
        int root = 60 + v * 2;
        foreach (int n in new[] { 0, 4, 7, 12 })
        {
            Tone(b, roll, 1.1, _ => Note(root + n), Wave.Saw, 0.12f, 0.01, 0.5, 5, 0.004, 0.3);
        }

        LowPass(b, 9000);
        return b;
    }

    // --- The saw and the tutorial --------------------------------------------------------------

    private static float[] MakeSawAppearing(Random r, int v)
    {
        var b = Buffer(1.2);
        Noise(b, r, 0, 0.9, t => 400 + 4000 * t, 2, 0.8f, 0.4, 1);
        // Squaring t makes the pitch creep at first and then hurry, from 180 to 666 Hz. The clang
        // enters at 0.85 s, 50 ms before this ends, so there is no hole between them.
        Tone(b, 0, 0.9, t => 180 + 600 * t * t, Wave.Saw, 0.25f, 0.4, 1);
        // The clang as it locks in place: inharmonic metal.
        Fm(b, 0.85, 0.35, 420 + v * 40, 1.414, 4, 0.08, 0.7f, 0.001, 0.1);
        Fm(b, 0.85, 0.35, 1130 + v * 60, 2.7, 2, 0.05, 0.35f, 0.001, 0.08);
        return b;
    }

    private static float[] MakeAlarm(Random r, int v)
    {
        var b = Buffer(0.95);
        // The steps of 60 and 45 keep the two pitches at a ratio of 4 to 3 in every variation, so
        // only the key changes and not the interval.
        double high = 960 + v * 60, low = 720 + v * 45;
        // Beeps last 0.2 s but start every 0.22 s, which leaves 20 ms between them; even ones are
        // high, odd ones low.
        for (int i = 0; i < 4; i++)
        {
            double hz = i % 2 == 0 ? high : low;
            Tone(b, i * 0.22, 0.2, _ => hz, Wave.Square, 0.5f, 0.004, 1, release: 0.02);
        }

        LowPass(b, 4000);
        return b;
    }

    /// <summary>The cartoon slide whistle of a long fall.</summary>
    private static float[] MakeFallingWhistle(Random r, int v)
    {
        double length = 1.5 + v * 0.2;
        var b = Buffer(length);
        double top = 1900 + v * 150;
        // Dividing by length makes the fall end at a fifth of the top whatever the duration, 1900
        // to 380 Hz in the first variation. The breath noise below repeats the formula so that it
        // follows the whistle.
        Tone(b, 0, length, t => top * Math.Pow(0.2, t / length), Wave.Sine, 0.9f, 0.05, 5, 5.5, 0.012, 0.15);
        Noise(b, r, 0, length, t => top * Math.Pow(0.2, t / length), 6, 0.15f, 0.05, 5);
        return b;
    }

    /// <summary>The mall's murmur: a crowd of voices and footsteps (loops).</summary>
    private static float[] MakeCrowd(Random r, int v)
    {
        const double length = 4.0;
        var b = Buffer(length);
        // Each voice gets its own formant, rate and phase, so the ten do not move together. Rates
        // of 2.5 to 5.5 a second become 10 to 22 whole cycles in four seconds.
        for (int voice = 0; voice < 10; voice++)
        {
            double formant = 450 + r.NextDouble() * 900;
            double rate = 2.5 + r.NextDouble() * 3;
            double offset = r.NextDouble() * 10;
            // Whole cycles over the loop, so its ends meet.
            double cycles = Math.Max(1, Math.Round(rate * length));
            Noise(b, r, 0, length, t => formant * (1 + 0.2 * Math.Sin(2 * Math.PI * cycles / length * t + offset)), 4, 0.25f, 0, 100);
        }

        LowPass(b, 1800);
        var result = new float[b.Length];
        // A quarter of a second is given up to the fade, so the returned loop lasts 3.75 s. At i =
        // 0 the output is entirely b[b.Length - fade], the sample right after the last one kept,
        // so the wrap continues without a jump; the weight then moves over to the true start.
        int fade = Rate / 4;
        for (int i = 0; i < b.Length; i++)
        {
            // Cross-fade the end into the start, so the loop has no seam.
            float s = b[i];
            if (i < fade)
            {
                float w = (float)i / fade;
                s = s * w + b[b.Length - fade + i] * (1 - w);
            }

            result[i] = s;
        }

        return result[..(b.Length - fade)];
    }

    // --- The interface -------------------------------------------------------------------------

    private static float[] MakeButton(Random r, int v)
    {
        var b = Buffer(0.09);
        // A short chirp: it starts 40% high, 1148 Hz in the first variation, and settles to 820 Hz
        // with a time constant of 12.5 ms.
        Tone(b, 0, 0.08, t => (820 + v * 60) * (1 + 0.4 * Math.Exp(-t * 80)), Wave.Sine, 0.9f, 0.001, 0.02);
        Noise(b, r, 0, 0.008, _ => 4000, 1.5, 0.5f, 0.0002, 0.002);
        return b;
    }

    private static float[] MakeSwoosh(Random r, int v, bool up)
    {
        var b = Buffer(0.2);
        // Popup out uses the same two end pitches as popup in, swapped. The 0.16 in the lines
        // below is both the duration and the divisor that brings the glide to its end pitch, so
        // the two must change together.
        double from = up ? 420 + v * 30 : 1300 + v * 60, to = up ? 1300 + v * 60 : 420 + v * 30;
        Tone(b, 0, 0.16, t => from + (to - from) * t / 0.16, Wave.Sine, 0.6f, 0.005, 0.08);
        Noise(b, r, 0, 0.16, t => from + (to - from) * t / 0.16 + 1500, 1.5, 0.25f, 0.01, 0.05);
        return b;
    }

    private static float[] MakeYes(Random r, int v)
    {
        var b = Buffer(0.35);
        int root = 79 + v;
        // The second note starts at 0.09 s, before this one ends at 0.1 s, so they join without a
        // gap. It lies seven note numbers up, and the soft bell on top of it another twelve.
        Tone(b, 0, 0.1, _ => Note(root), Wave.Triangle, 0.6f, 0.002, 0.08);
        Tone(b, 0.09, 0.25, _ => Note(root + 7), Wave.Triangle, 0.6f, 0.002, 0.1);
        Fm(b, 0.09, 0.25, Note(root + 19), 2, 0.5, 0.05, 0.12f, 0.001, 0.07);
        return b;
    }

    private static float[] MakeNo(Random r, int v)
    {
        var b = Buffer(0.4);
        // A falling pair, 330 then 235 Hz in the first variation, the reverse of the rising pair
        // in MakeYes. Both drop as v grows, and the second note also sags by about 1% while it
        // sounds.
        double first = 330 - v * 15, second = 235 - v * 10;
        Tone(b, 0, 0.13, _ => first, Wave.Square, 0.35f, 0.003, 0.2);
        Tone(b, 0.14, 0.24, t => second * (1 - 0.05 * t), Wave.Square, 0.35f, 0.003, 0.15);
        LowPass(b, 2000);
        return b;
    }

    /// <summary>A till's "ka-ching".</summary>
    private static float[] MakePurchase(Random r, int v)
    {
        var b = Buffer(0.9);
        Noise(b, r, 0, 0.06, _ => 3500, 2, 0.6f, 0.0005, 0.015);
        Tone(b, 0, 0.05, _ => 180, Wave.Square, 0.2f, 0.001, 0.02);
        Fm(b, 0.08, 0.8, Note(88 + v), 3.5, 3, 0.04, 0.5f, 0.001, 0.22);
        Fm(b, 0.08, 0.8, Note(95 + v), 2.4, 2, 0.03, 0.3f, 0.001, 0.18);
        // Six coins start 40 ms apart with up to 20 ms of random delay, too little to change their
        // order. The pitch lambda draws one of eight notes on every call, so a coin's pitch is not
        // fixed when it starts.
        for (int i = 0; i < 6; i++)
        {
            Tone(b, 0.12 + i * 0.04 + r.NextDouble() * 0.02, 0.06, _ => Note(96 + r.Next(0, 8)), Wave.Square, 0.08f, 0.001, 0.02);
        }

        return b;
    }

    private static float[] MakePop(Random r, int v)
    {
        var b = Buffer(0.08);
        double from = 280 + v * 40;
        // Climbs from the starting pitch by 2600 Hz in the first 30 ms; the Min then holds it
        // there for the rest of the 60 ms.
        Tone(b, 0, 0.06, t => from + 2600 * Math.Min(1, t / 0.03), Wave.Sine, 1f, 0.0005, 0.015);
        return b;
    }
}
