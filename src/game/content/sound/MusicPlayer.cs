/*
 * Plays looping, beat-quantised music by mixing pooled sample voices into an interleaved stereo
 * buffer. Each Render call reduces the parameters to a state key and a style number, schedules
 * differences for a coming beat, advances the fades, starts the notes that fall inside the buffer,
 * mixes the voices and then low-passes the result. The clock moves on last, so beat checks use the
 * buffer's first frame. Scores are shared by all players through one lazy value, while voices,
 * levels and fades belong to the instance. Restart only raises a flag that the next Render with
 * scores ready acts on.
 */
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The gameplay music, played from the scores as the mixer asks for it and shaped only by its five
/// parameters: "gamePaused" muffles it and makes it quieter, "gameOn" brings in the beat, "gameOver"
/// leaves a slow line alone, "partyOn" adds a bright arpeggio and "theme" picks the style. Every
/// change waits for the next beat and then cross-fades over one beat; a new theme fades the old
/// style out and the new one in. The loop's end runs into its start with notes still ringing, so
/// there is no seam.
/// </summary>
internal sealed class MusicPlayer : IEventSource
{
    /// <summary>
    /// The order must match the index constants below, because Render reads its parameters by
    /// position.
    /// </summary>
    public static readonly string[] ParameterNames = ["gamePaused", "gameOn", "gameOver", "partyOn", "theme"];

    private const int PausedIndex = 0, GameOnIndex = 1, GameOverIndex = 2, PartyIndex = 3, ThemeIndex = 4;
    private const int MaxVoices = 48;
    /// <summary>
    /// Length of the linear fade a voice gets once its note's length is used up, so a held sample
    /// does not stop with a click.
    /// </summary>
    private const int ReleaseFrames = 1500;
    private const float PausedGain = 0.45f;
    private const float OutputGain = 0.55f;
    /// <summary>
    /// One-pole coefficient 1 - e^(-2π·fc/rate) for a 420 Hz cutoff; a coefficient of 1 would let
    /// the signal through unchanged.
    /// </summary>
    private static readonly float MuffledCoefficient = 1f - MathF.Exp(-2f * MathF.PI * 420f / SoundClip.SampleRate);

    /// <summary>
    /// Each level table below needs at least this many entries, in enum order, or the Array.Copy
    /// calls throw.
    /// </summary>
    private static readonly int LayerCount = Enum.GetValues<MusicLayer>().Length;

    // Layer levels of the states: percussion, beat, bass, chords, lead, party, game over.
    private static readonly float[] MenuLevels = [0.7f, 0f, 0.8f, 0.9f, 0.55f, 0f, 0f];
    private static readonly float[] PlayLevels = [1f, 1f, 1f, 0.8f, 1f, 0f, 0f];
    private static readonly float[] GameOverLevels = [0f, 0f, 0.6f, 0.7f, 0f, 0f, 1f];

    /// <summary>
    /// Seeds step by 101 per style (4049, 4150, ...), so each style is written from its own number.
    /// Lazy's default mode lets one thread build while others asking for the value wait.
    /// </summary>
    private static readonly Lazy<MusicScore[]> AllScores = new(() =>
        MusicStyles.All.Select((style, i) => MusicScore.Write(style, 4049 + 101 * i)).ToArray());

    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly float[] levels = new float[LayerCount];
    private readonly float[] targetLevels = new float[LayerCount];
    private readonly float[] pendingLevels = new float[LayerCount];
    private MusicScore? score;
    private int position;
    /// <summary>
    /// Index of the first note not yet started in this pass of the loop; this works only if the
    /// score's notes are sorted by frame.
    /// </summary>
    private int nextNote;
    /// <summary>
    /// Frames since the style began. Unlike position it does not wrap at the loop's end, and beats
    /// are counted from it.
    /// </summary>
    private long clock;
    private bool fresh = true;
    /// <summary>
    /// The key last asked for, whereas currentKey is the one last applied; they differ while a
    /// change waits for its beat.
    /// </summary>
    private int pendingKey = -1;
    private int currentKey = -1;
    private long changeAt = -1;
    private int fadeLeft;
    private float muffle;
    private float targetMuffle;
    private float styleGain = 1f;
    private int theme;
    private int pendingTheme = -1;
    private long themeChangeAt = -1;
    /// <summary>
    /// The sign is the phase: negative fades out, positive fades in, 0 is idle. The magnitude is
    /// the fade's whole length in frames and is not counted down.
    /// </summary>
    private int themeFade;
    private float lowLeft1, lowLeft2, lowRight1, lowRight2;

    public MusicPlayer()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i] = new Voice();
        }
    }

    /// <summary>Makes every style's instruments and score (once per process; any thread).</summary>
    public static void Prepare() => _ = AllScores.Value;

    /// <summary>The scores, in the order of the themes' numbers (made if they were not).</summary>
    public static IReadOnlyList<MusicScore> Scores => AllScores.Value;

    /// <summary>The style a theme's number plays (the first for a number without one).</summary>
    public static int StyleOf(float themeValue)
    {
        int t = (int)MathF.Round(themeValue);
        return t >= 0 && t < MusicStyles.All.Length ? t : 0;
    }

    /// <summary>
    /// Silences the voices at once; the next Render that has scores starts the style from its top,
    /// with levels and muffling set directly instead of faded.
    /// </summary>
    public void Restart()
    {
        fresh = true;
        foreach (var voice in voices)
        {
            voice.Active = false;
        }
    }

    /// <summary>
    /// Checks IsValueCreated so that the caller never builds or waits for the scores. While they
    /// are missing, fresh stays set, so the music still starts at its top later.
    /// </summary>
    public void Render(Span<float> output, ReadOnlySpan<float> parameters)
    {
        // Until the scores are made (in the background at start), the music is silent.
        if (!AllScores.IsValueCreated)
        {
            return;
        }

        int frames = output.Length / 2;
        int wantedTheme = StyleOf(parameters[ThemeIndex]);
        int key = StateKey(parameters);
        if (fresh)
        {
            fresh = false;
            SwitchStyle(wantedTheme);
            ApplyKey(key, levels);
            Array.Copy(levels, targetLevels, LayerCount);
            currentKey = pendingKey = key;
            muffle = targetMuffle;
            styleGain = 1f;
            fadeLeft = 0;
        }

        // Scheduling comes before the fades so that a change falling due takes its first step in
        // this same buffer.
        ScheduleChanges(key, wantedTheme);
        StepFades(frames);
        if (score == null)
        {
            return;
        }

        TriggerNotes(frames);
        MixVoices(output, frames);
        Muffle(output);
        clock += frames;
    }

    // 0–2: menu, play, game over; +3 with the party; +8 while paused.
    private static int StateKey(ReadOnlySpan<float> p)
    {
        // Game over outranks play and shuts out the party. Play with party while paused gives 1 +
        // 3 + 8 = 12.
        int state = p[GameOverIndex] > 0.5f ? 2 : p[GameOnIndex] > 0.5f ? 1 : 0;
        bool party = p[PartyIndex] > 0.5f && state != 2;
        return state + (party ? 3 : 0) + (p[PausedIndex] > 0.5f ? 8 : 0);
    }

    /// <summary>
    /// Undoes StateKey: 12 &amp; 7 = 4, and 4 % 3 = 1 picks the play levels, with bit 8 setting the
    /// muffling. The table is copied first, so the party's overrides do not alter the shared
    /// arrays. It also sets targetMuffle, whichever array it fills.
    /// </summary>
    private void ApplyKey(int key, float[] into)
    {
        int state = key & 7;
        var source = state % 3 == 2 ? GameOverLevels : state % 3 == 1 ? PlayLevels : MenuLevels;
        Array.Copy(source, into, LayerCount);
        if (state >= 3)
        {
            into[(int)MusicLayer.Party] = 1f;
            into[(int)MusicLayer.Beat] = 1f;
            into[(int)MusicLayer.Percussion] = 1f;
        }

        targetMuffle = (key & 8) != 0 ? 1f : 0f;
    }

    /// <summary>
    /// The length of a beat in frames, not a position; 0 without a score.
    /// </summary>
    private int NextBeat() => score == null ? 0 : score.BeatFrames;

    /// <summary>
    /// Strictly after the given frame: with a beat of 1000, 2500 gives 3000 and 3000 gives 4000.
    /// </summary>
    private long NextBeatAfter(long frame)
    {
        int beat = NextBeat();
        return beat <= 0 ? frame : (frame / beat + 1) * beat;
    }

    private void ScheduleChanges(int key, int wantedTheme)
    {
        if (key != pendingKey)
        {
            pendingKey = key;
            // Going back to the state already applied before the beat arrives cancels the change.
            changeAt = key == currentKey ? -1 : NextBeatAfter(clock);
        }

        if (changeAt >= 0 && clock >= changeAt)
        {
            changeAt = -1;
            currentKey = pendingKey;
            ApplyKey(currentKey, pendingLevels);
            Array.Copy(pendingLevels, targetLevels, LayerCount);
            fadeLeft = Math.Max(1, NextBeat());
        }

        if (wantedTheme != theme && wantedTheme != pendingTheme)
        {
            pendingTheme = wantedTheme;
            themeChangeAt = NextBeatAfter(clock);
        }
        else if (wantedTheme == theme && pendingTheme >= 0 && themeFade == 0)
        {
            // The playing theme is wanted again and no fade is running, so the planned switch is
            // dropped. Once a fade-out has begun, it runs through.
            pendingTheme = -1;
            themeChangeAt = -1;
        }

        if (themeChangeAt >= 0 && clock >= themeChangeAt && themeFade == 0)
        {
            themeChangeAt = -1;
            themeFade = -Math.Max(1, NextBeat());
        }
    }

    private void StepFades(int frames)
    {
        if (fadeLeft > 0)
        {
            // Dividing by what is left keeps the ramp linear: with 1000 frames left and buffers of
            // 250, k is 1/4, 1/3, 1/2, then 1, which lands on the target.
            float k = MathF.Min(1f, (float)frames / fadeLeft);
            for (int i = 0; i < LayerCount; i++)
            {
                levels[i] += (targetLevels[i] - levels[i]) * k;
            }

            muffle += (targetMuffle - muffle) * k;
            fadeLeft -= frames;
        }

        // A new theme: the old style fades out over a beat, the new one starts at its top and fades in.
        if (themeFade < 0)
        {
            styleGain = MathF.Max(0f, styleGain - (float)frames / -themeFade * 1f);
            if (styleGain <= 0f)
            {
                SwitchStyle(pendingTheme >= 0 ? pendingTheme : theme);
                pendingTheme = -1;
                themeFade = Math.Max(1, NextBeat());
            }
        }
        else if (themeFade > 0)
        {
            styleGain = MathF.Min(1f, styleGain + (float)frames / themeFade);
            if (styleGain >= 1f)
            {
                themeFade = 0;
            }
        }
    }

    private void SwitchStyle(int style)
    {
        theme = style;
        score = AllScores.Value[style];
        position = 0;
        nextNote = 0;
        clock = 0;
        // The clock has just restarted, so a waiting change is moved to the new score's first
        // beat; its old frame number belonged to the previous count.
        changeAt = changeAt >= 0 ? NextBeatAfter(0) : -1;
        foreach (var voice in voices)
        {
            voice.Active = false;
        }
    }

    private void TriggerNotes(int frames)
    {
        var notes = score!.Notes;
        int loop = score.LoopFrames;
        int offset = 0;
        while (offset < frames)
        {
            // A buffer crossing the loop's end is handled in two or more parts. With a loop of
            // 10000, position 9900 and 256 frames, the first part covers 100 frames; a note at
            // frame 20 then starts with delay 120. The loop length must be positive, or offset
            // would not advance.
            int end = Math.Min(loop, position + frames - offset);
            while (nextNote < notes.Length && notes[nextNote].Frame < end)
            {
                StartVoice(in notes[nextNote], offset + Math.Max(0, notes[nextNote].Frame - position));
                nextNote++;
            }

            offset += end - position;
            position = end;
            if (position >= loop)
            {
                position = 0;
                nextNote = 0;
            }
        }
    }

    /// <summary>
    /// Takes the first idle voice, or with all busy the one started longest ago, whose sound is cut
    /// off.
    /// </summary>
    private void StartVoice(in ScoreNote note, int delay)
    {
        Voice? pick = null;
        foreach (var voice in voices)
        {
            if (!voice.Active)
            {
                pick = voice;
                break;
            }

            if (pick == null || voice.Age > pick.Age)
            {
                pick = voice;
            }
        }

        // Panning only lowers the far side: 0 gives (1, 1), 0.5 gives (0.5, 1) and -1 gives (1,
        // 0).
        var (l, r) = (MathF.Min(1f, 1f - note.Pan), MathF.Min(1f, 1f + note.Pan));
        pick!.Begin(score!.Samples[note.Sample], note, delay, l, r);
    }

    private void MixVoices(Span<float> output, int frames)
    {
        // Fully paused, this is 0.55 × 0.45 ≈ 0.25 of the style's gain. Voices of silent layers
        // are mixed too, so they keep time and are in place when their layer fades in.
        float master = OutputGain * styleGain * (1f - (1f - PausedGain) * muffle);
        foreach (var voice in voices)
        {
            if (voice.Active)
            {
                voice.Mix(output, frames, levels[(int)voice.Layer] * master);
            }
        }
    }

    // Paused: two one-pole low passes close down toward 420 Hz as "muffle" goes to 1.
    private void Muffle(Span<float> output)
    {
        // Clearing the filter memory keeps old samples from leaking into the next pause.
        if (muffle <= 0.001f)
        {
            lowLeft1 = lowLeft2 = lowRight1 = lowRight2 = 0f;
            return;
        }

        // Runs from 1 (no filtering) to the 420 Hz coefficient. The filter rewrites the whole
        // buffer, including anything it held before the voices were added.
        float a = 1f + (MuffledCoefficient - 1f) * muffle;
        for (int i = 0; i < output.Length; i += 2)
        {
            lowLeft1 += (output[i] - lowLeft1) * a;
            lowLeft2 += (lowLeft1 - lowLeft2) * a;
            lowRight1 += (output[i + 1] - lowRight1) * a;
            lowRight2 += (lowRight1 - lowRight2) * a;
            output[i] = lowLeft2;
            output[i + 1] = lowRight2;
        }
    }

    private sealed class Voice
    {
        private float[] data = [];
        private double position;
        private float rate;
        private float gain;
        private float left;
        private float right;
        private int delay;
        private int remaining;
        private int release;

        public bool Active;
        public MusicLayer Layer;
        public int Age;

        public void Begin(float[] sample, in ScoreNote note, int startDelay, float panLeft, float panRight)
        {
            data = sample;
            position = 0;
            rate = note.Rate;
            gain = note.Gain;
            left = panLeft;
            right = panRight;
            delay = startDelay;
            remaining = note.Length;
            release = ReleaseFrames;
            Layer = note.Layer;
            Age = 0;
            Active = true;
        }

        public void Mix(Span<float> output, int frames, float level)
        {
            Age += frames;
            float g = gain * level;
            int last = data.Length - 1;
            for (int f = delay; f < frames; f++)
            {
                // Stopping before the last sample keeps index + 1 inside the array; data with
                // fewer than two samples ends at once.
                if (position >= last || release <= 0)
                {
                    Active = false;
                    break;
                }

                float envelope = 1f;
                // The note's length counts output frames, whatever the rate. After it, the
                // envelope falls from 1500/1500 to 1/1500, unless the sample runs out first.
                if (remaining <= 0)
                {
                    envelope = (float)release / ReleaseFrames;
                    release--;
                }
                else
                {
                    remaining--;
                }

                int index = (int)position;
                float frac = (float)(position - index);
                float a = data[index];
                // Linear interpolation between neighbours: position 10.25 takes data[10] plus a
                // quarter of the step to data[11].
                float s = (a + (data[index + 1] - a) * frac) * g * envelope;
                output[2 * f] += s * left;
                output[2 * f + 1] += s * right;
                position += rate;
            }

            delay = Math.Max(0, delay - frames);
        }
    }
}
