/*
 * Plays the sound bank and the music through one manually driven audio system and writes what
 * comes out to files. `Run` creates that system, renders effects first and music second, then
 * prints a table that judges the effects against the music's level. Sound time moves on only when
 * `Mix` asks for samples, so the length of each recording is the number of seconds requested. The
 * renders share the system and follow one another, so each has to end its own sound before the
 * next starts, or the two would mix in one file.
 */
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Development: renders every sound of the bank and 30 s of music per theme and state to WAV files
/// with a spectrogram PNG each, through the game's mixer and without a sound device, so that sound
/// can be checked on a machine with no speakers. A sixth music file per theme walks through the
/// states every six seconds, to hear the cross-fades.
/// </summary>
public static class SoundRender
{
    public const string Flag = "render-sound";

    public const float MusicSeconds = 30f;

    /// <summary>The states of the music: the parameters "gamePaused", "gameOn", "gameOver", "partyOn".</summary>
    public static readonly (string Name, float[] Parameters)[] MusicStates =
    [
        ("menu", [0f, 0f, 0f, 0f]),
        ("play", [0f, 1f, 0f, 0f]),
        ("pause", [1f, 1f, 0f, 0f]),
        ("gameover", [0f, 0f, 1f, 0f]),
        ("party", [0f, 1f, 0f, 1f]),
    ];

    /// <summary>
    /// Returns 0 when the level table finds no fault and 1 otherwise; the files are written either
    /// way, since the table comes last.
    /// </summary>
    public static int Run(string folder, Logger log)
    {
        var sounds = Directory.CreateDirectory(Path.Combine(folder, "sounds")).FullName;
        var music = Directory.CreateDirectory(Path.Combine(folder, "music")).FullName;
        var system = NewSystem(log);
        int files = 0;
        var effects = new List<(string Name, List<float[]> Variations)>();
        var playMusic = new List<double>();
        // Ordinal order keeps the table's rows the same whatever the bank's registration order or
        // the machine's culture.
        foreach (var audioEvent in system.Bank.Events.OrderBy(e => e.Path, StringComparer.Ordinal))
        {
            // Slashes become dashes so the name stays a single file name: "event:/a/b" gives
            // "a-b", not a subfolder.
            string name = audioEvent.Path.Replace("event:/", "").Replace('/', '-');
            if (audioEvent.Path == SoundBank.SawAmbience)
            {
                // One instance started three times: each start takes the next blade.
                var saw = system.CreateInstance(SoundBank.SawAmbience)!;
                for (int v = 1; v <= 3; v++)
                {
                    Write(Path.Combine(sounds, $"{name}-{v}"), RenderSaw(system, saw));
                    files++;
                }

                saw.Release();
                // Anything still sounding just after the release goes into this discarded buffer
                // instead of the next file.
                Mix(system, 0.05f);
            }

            var rendered = new List<float[]>();
            for (int v = 0; v < audioEvent.Variations.Count; v++)
            {
                var stereo = RenderVariation(system, audioEvent, v);
                Write(Path.Combine(sounds, $"{name}-{v + 1}"), stereo);
                rendered.Add(SoundLevels.ToMono(stereo));
                files++;
            }

            // Sounds on other buses, and events without variations, are never measured; the saw
            // takes recorded above are not in this list either.
            if (rendered.Count > 0 && audioEvent.Bus == AudioSystem.EffectsBus)
            {
                effects.Add((name, rendered));
            }
        }

        // The range is compared by enum value, so a theme numbered outside Mall to Sports gets no
        // music files.
        foreach (ThemeType theme in Enum.GetValues<ThemeType>().Where(t => t is >= ThemeType.Mall and <= ThemeType.Sports))
        {
            foreach (var (state, parameters) in MusicStates)
            {
                var stereo = RenderMusic(system, theme, parameters, MusicSeconds);
                Write(Path.Combine(music, $"{theme}-{state}"), stereo);
                // Must match the name in `MusicStates`: these renders alone set the level the
                // effects are compared with.
                if (state == "play")
                {
                    playMusic.Add(SoundLevels.Rms(SoundLevels.ToMono(stereo)));
                }

                files++;
            }

            Write(Path.Combine(music, $"{theme}-changes"), RenderChanges(system, theme));
            files++;
        }

        log.Info($"SoundRender: wrote {files} sounds (WAV and spectrogram PNG) to {Path.GetFullPath(folder)}");
        // Linear RMS values are averaged before the one conversion to decibels: themes at 0.1 and
        // 0.3 count as 0.2.
        float musicDb = SoundLevels.Decibels(playMusic.Count == 0 ? 0 : playMusic.Average());
        var table = LevelTable(effects, musicDb, out int faults);
        Console.Out.Write(table);
        return faults == 0 ? 0 : 1;
    }

    /// <summary>
    /// The level table: per variation its loud part's RMS and its peak (dBFS), per sound the least
    /// log-spectral distance between two of its variations, each checked against the balance targets.
    /// </summary>
    public static string LevelTable(IReadOnlyList<(string Name, List<float[]> Variations)> effects, float musicDb, out int faults)
    {
        var text = new System.Text.StringBuilder();
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        text.AppendLine(string.Create(culture,
            $"Sound levels against the play music ({musicDb:F1} dBFS RMS): loud-part RMS within ±{SoundLevels.EffectLevelRange:F0} dB of it, " +
            $"peak at most {SoundLevels.PeakCeiling:F0} dBFS, variations at least {SoundLevels.VariationDistance:F0} dB apart"));
        text.AppendLine($"  {"sound",-34} {"RMS",7} {"vs music",8} {"peak",6}  {"closest variation",17}");
        faults = 0;
        foreach (var (name, variations) in effects)
        {
            // Computed once per variation because the inner loop below compares each one with all
            // the others.
            var spectra = variations.Select(v => SoundLevels.BandSpectrum(v)).ToList();
            for (int v = 0; v < variations.Count; v++)
            {
                float rms = SoundLevels.Decibels(SoundLevels.LoudRms(variations[v]));
                float peak = SoundLevels.Decibels(SoundLevels.Peak(variations[v]));
                // With a single variation this stays at the maximum; the count checks below then
                // pass it and print "-".
                float closest = float.MaxValue;
                for (int o = 0; o < variations.Count; o++)
                {
                    if (o != v)
                    {
                        closest = MathF.Min(closest, SoundLevels.LogSpectralDistance(spectra[v], spectra[o]));
                    }
                }

                // Works both ways: too quiet fails just as too loud does.
                bool level = MathF.Abs(rms - musicDb) <= SoundLevels.EffectLevelRange;
                // The 0.05 dB of slack is half the last decimal shown in the table.
                bool peakOk = peak <= SoundLevels.PeakCeiling + 0.05f;
                bool apart = variations.Count < 2 || closest >= SoundLevels.VariationDistance;
                // A row can add up to three faults, and a pair that is too alike counts twice,
                // once in each one's row.
                faults += (level ? 0 : 1) + (peakOk ? 0 : 1) + (apart ? 0 : 1);
                string distance = variations.Count < 2 ? "-" : closest.ToString("F1", culture) + " dB";
                text.AppendLine(string.Create(culture,
                    $"  {name + "-" + (v + 1),-34} {rms,7:F1} {rms - musicDb,+8:+0.0;-0.0} {peak,6:F1}  {distance,17}" +
                    $"{(level ? "" : "  LEVEL")}{(peakOk ? "" : "  PEAK")}{(apart ? "" : "  ALIKE")}"));
            }
        }

        text.AppendLine(faults == 0 ? "  every sound meets the targets" : $"  {faults} TARGETS MISSED");
        return text.ToString();
    }

    /// <summary>A sound layer with the game's bank, mixed by hand.</summary>
    public static AudioSystem NewSystem(Logger log)
    {
        var system = new AudioSystem(log);
        SoundBank.Register(system.Bank);
        system.OpenManual();
        return system;
    }

    /// <summary>One variation alone, to its end and a little after.</summary>
    public static float[] RenderVariation(AudioSystem system, AudioEvent audioEvent, int variation)
    {
        system.PlayVariation(audioEvent, variation);
        // The extra 0.1 s keeps the sound's tail in its own file: a 1.5 s variation gives 1.6 s of
        // samples.
        return Mix(system, audioEvent.Variations[variation].Duration + 0.1f);
    }

    /// <summary>The music of a theme in one state, from its start.</summary>
    public static float[] RenderMusic(AudioSystem system, ThemeType theme, float[] state, float seconds)
    {
        var instance = system.CreateInstance(SoundBank.GameplayMusic)!;
        // State and theme are set before the start so the recording opens in them rather than
        // changing over.
        SetState(instance, state);
        instance.SetParameter("theme", (int)theme);
        instance.Start();
        var samples = Mix(system, seconds);
        instance.Release();
        Mix(system, 0.05f);
        return samples;
    }

    private static float[] RenderChanges(AudioSystem system, ThemeType theme)
    {
        var instance = system.CreateInstance(SoundBank.GameplayMusic)!;
        instance.SetParameter("theme", (int)theme);
        var all = new List<float>();
        // Indices into `MusicStates`: menu, play, pause, play, party, gameover, 36 s in all.
        // Reordering that array changes this walk.
        int[] order = [0, 1, 2, 1, 4, 3];
        for (int i = 0; i < order.Length; i++)
        {
            SetState(instance, MusicStates[order[i]].Parameters);
            // Started once, after the first state is set; later steps change the parameters of the
            // running music, which is what makes the transitions audible.
            if (i == 0)
            {
                instance.Start();
            }

            all.AddRange(Mix(system, 6f));
        }

        instance.Release();
        Mix(system, 0.05f);
        return all.ToArray();
    }

    private static void SetState(EventInstance instance, float[] state)
    {
        // Values pair with names by position, so each state array must keep the order of
        // `MusicPlayer.ParameterNames` and be no longer than it.
        for (int i = 0; i < state.Length; i++)
        {
            instance.SetParameter(MusicPlayer.ParameterNames[i], state[i]);
        }
    }

    /// <summary>The saw coming in far away, closing in, backing off and spinning down.</summary>
    private static float[] RenderSaw(AudioSystem system, EventInstance instance)
    {
        instance.SetParameter("sawOn", 1f);
        instance.Start();
        var all = new List<float>();
        // Forty steps of 0.2 s make 8 s.
        for (int i = 0; i < 40; i++)
        {
            float t = i / 40f;
            // Goes from 0 up to about 10 at step 14 and back to 0 by step 29, where the `Min`
            // holds it for the remaining steps.
            instance.SetParameter("Distance", 10f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.4f)));
            // Switched off at 6 s, leaving 2 s of the recording for the spin-down.
            if (i == 30)
            {
                instance.SetParameter("sawOn", 0f);
            }

            all.AddRange(Mix(system, 0.2f));
        }

        // Stopped but not released, because the caller starts the same instance again for the next
        // take.
        instance.Stop();
        return all.ToArray();
    }

    /// <summary>Mixes the next <paramref name="seconds"/> (stereo, interleaved).</summary>
    public static float[] Mix(AudioSystem system, float seconds)
    {
        // Truncated to whole frames before doubling, so left and right stay paired: 0.05 s at a
        // rate of 44,100 would be 2,205 frames, 4,410 values.
        var samples = new float[(int)(seconds * SoundClip.SampleRate) * 2];
        system.Render(samples);
        return samples;
    }

    private static void Write(string pathWithoutExtension, float[] stereo)
    {
        SoundFiles.WriteWav(pathWithoutExtension + ".wav", stereo, 2);
        SoundFiles.WriteSpectrogram(pathWithoutExtension + ".png", stereo, 2);
    }
}
