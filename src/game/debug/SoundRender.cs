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

    public static int Run(string folder, Logger log)
    {
        var sounds = Directory.CreateDirectory(Path.Combine(folder, "sounds")).FullName;
        var music = Directory.CreateDirectory(Path.Combine(folder, "music")).FullName;
        var system = NewSystem(log);
        int files = 0;
        foreach (var audioEvent in system.Bank.Events.OrderBy(e => e.Path, StringComparer.Ordinal))
        {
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
                Mix(system, 0.05f);
            }

            for (int v = 0; v < audioEvent.Variations.Count; v++)
            {
                Write(Path.Combine(sounds, $"{name}-{v + 1}"), RenderVariation(system, audioEvent, v));
                files++;
            }
        }

        foreach (ThemeType theme in Enum.GetValues<ThemeType>().Where(t => t is >= ThemeType.Mall and <= ThemeType.Sports))
        {
            foreach (var (state, parameters) in MusicStates)
            {
                Write(Path.Combine(music, $"{theme}-{state}"), RenderMusic(system, theme, parameters, MusicSeconds));
                files++;
            }

            Write(Path.Combine(music, $"{theme}-changes"), RenderChanges(system, theme));
            files++;
        }

        log.Info($"SoundRender: wrote {files} sounds (WAV and spectrogram PNG) to {Path.GetFullPath(folder)}");
        return 0;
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
        return Mix(system, audioEvent.Variations[variation].Duration + 0.1f);
    }

    /// <summary>The music of a theme in one state, from its start.</summary>
    public static float[] RenderMusic(AudioSystem system, ThemeType theme, float[] state, float seconds)
    {
        var instance = system.CreateInstance(SoundBank.GameplayMusic)!;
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
        int[] order = [0, 1, 2, 1, 4, 3];
        for (int i = 0; i < order.Length; i++)
        {
            SetState(instance, MusicStates[order[i]].Parameters);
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
        for (int i = 0; i < 40; i++)
        {
            float t = i / 40f;
            instance.SetParameter("Distance", 10f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.4f)));
            if (i == 30)
            {
                instance.SetParameter("sawOn", 0f);
            }

            all.AddRange(Mix(system, 0.2f));
        }

        instance.Stop();
        return all.ToArray();
    }

    /// <summary>Mixes the next <paramref name="seconds"/> (stereo, interleaved).</summary>
    public static float[] Mix(AudioSystem system, float seconds)
    {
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
