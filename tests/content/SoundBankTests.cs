/*
 * Renders sounds and music through the mixer and judges the resulting samples by level, clipping
 * and likeness, with no stored reference recordings. Fingerprint reduces a stereo render to nine
 * numbers and Distance compares two of them; the check on effects and the one on music parameters
 * both rest on this pair. Other tests use SoundLevels for loudness and colour, and one checks
 * those measures on signals built by hand. Only the first test uses the shared static system;
 * tests that render music build their own, so playing state cannot carry over.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Content;

/// <summary>The made sounds, rendered through the mixer as the development option writes them.</summary>
public class SoundBankTests
{
    private static readonly AudioSystem System = SoundRender.NewSystem(new Logger());

    /// <summary>Loudness in eight octave bands of the whole sound, in dB, and its length: enough to tell sounds apart.</summary>
    private static float[] Fingerprint(float[] stereo)
    {
        // Entries 0 to 7 run from the highest band to the lowest, and entry 8 holds the length.
        // The input is interleaved left and right and must hold at least one frame, since the sums
        // are divided by the frame count.
        var bands = new float[9];
        int frames = stereo.Length / 2;
        var low = new float[8];
        for (int f = 0; f < frames; f++)
        {
            float x = 0.5f * (stereo[2 * f] + stereo[2 * f + 1]);
            // A cascade of one-pole low passes, each an octave lower; differences are the bands.
            float previous = x;
            for (int b = 0; b < 8; b++)
            {
                // Turns a cutoff in Hz into the filter's step per sample. The cutoff halves with
                // b: 12000 at 0, 1500 at 3 and 93.75 at 7.
                float a = 1f - MathF.Exp(-2f * MathF.PI * (12000f / (1 << b)) / SoundClip.SampleRate);
                low[b] += (previous - low[b]) * a;
                float band = previous - low[b];
                bands[b] += band * band;
                // The next stage filters only what this one let through, so the bands do not count
                // the same content twice. What is left after the last stage, below about 94 Hz,
                // enters no band.
                previous = low[b];
            }
        }

        for (int b = 0; b < 8; b++)
        {
            // Mean power in dB; the small addend keeps a silent band at -100 instead of minus
            // infinity.
            bands[b] = 10f * MathF.Log10(bands[b] / frames + 1e-10f);
        }

        // Length on a similar scale to the bands: 44100 frames give about 20.8 and 88200 about
        // 26.4, so doubling a sound's length alone moves it by more than 5.
        bands[8] = 20f * MathF.Log10(frames / 4410f + 1f);
        return bands;
    }

    /// <summary>
    /// Zip stops at the shorter array, so both prints need the same layout.
    /// </summary>
    private static float Distance(float[] a, float[] b) => MathF.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());

    [Fact]
    public void EveryRenderedSoundIsHeardDoesNotClipAndDiffersFromTheOthers()
    {
        var prints = new List<(string Event, string Name, float[] Print, float[] Samples)>();
        foreach (var audioEvent in System.Bank.Events.Where(e => !e.IsGenerated))
        {
            for (int v = 0; v < audioEvent.Variations.Count; v++)
            {
                var clip = audioEvent.Variations[v];
                Assert.True(clip.Samples.ToArray().All(s => MathF.Abs(s) < 0.99f), $"{clip.Name} clips");
                var rendered = SoundRender.RenderVariation(System, audioEvent, v);
                float peak = rendered.Max(MathF.Abs);
                float rms = MathF.Sqrt(rendered.Average(s => s * s));
                // Peak alone would pass a lone click in silence; the rms bound also asks for some
                // sustained energy.
                Assert.True(peak > 0.1f && rms > 0.005f, $"{clip.Name} is too quiet (peak {peak}, rms {rms})");
                Assert.True(peak < 0.9f, $"{clip.Name} reaches {peak}");
                prints.Add((audioEvent.Path, clip.Name, Fingerprint(rendered), rendered));
            }
        }

        for (int i = 0; i < prints.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a sound with itself.
            for (int j = i + 1; j < prints.Count; j++)
            {
                // Variations of one event are kin but never the same; sounds of different events differ plainly.
                if (prints[i].Event == prints[j].Event)
                {
                    // Exact comparison: one differing sample, or a different length, is enough.
                    Assert.False(prints[i].Samples.AsSpan().SequenceEqual(prints[j].Samples), $"{prints[i].Name} and {prints[j].Name} are the same");
                    continue;
                }

                float d = Distance(prints[i].Print, prints[j].Print);
                Assert.True(d > 0.5f, $"{prints[i].Name} and {prints[j].Name} sound alike ({d:0.00})");
            }
        }
    }

    [Fact]
    public void TheEffectsSitNearThePlayMusicsLevelBelowTheCeilingAndTheirVariationsStandApart()
    {
        var system = SoundRender.NewSystem(new Logger());
        // The three rms values are averaged as linear amplitudes and converted to dB afterwards,
        // which differs from averaging their dB values.
        var music = new[] { ThemeType.Mall, ThemeType.Ninja, ThemeType.Sports }
            .Select(theme => SoundLevels.Rms(SoundLevels.ToMono(SoundRender.RenderMusic(system, theme, SoundRender.MusicStates[1].Parameters, 8f))))
            .Average();
        float musicDb = SoundLevels.Decibels(music);
        Assert.InRange(musicDb, -24f, -15f); // the play music is the reference the effects are held to

        var effects = system.Bank.Events.Where(e => !e.IsGenerated && !e.Loop && e.Bus == AudioSystem.EffectsBus)
            .OrderBy(e => e.Path, StringComparer.Ordinal)
            .Select(e => (e.Path, Enumerable.Range(0, e.Variations.Count)
                .Select(v => SoundLevels.ToMono(SoundRender.RenderVariation(system, e, v))).ToList()))
            .ToList();
        // Guards the filter above: if it matched next to nothing, there would be little left to
        // find fault with.
        Assert.True(effects.Count > 30);
        string table = SoundRender.LevelTable(effects, musicDb, out int faults);
        Assert.True(faults == 0, table);
    }

    [Fact]
    public void TheLevelMeasuresReadTheLoudPartAndTellColoursApart()
    {
        // A short tone in a long silence is as loud as the tone, not as the average with the silence.
        var tone = new float[Synth.Rate];
        for (int i = 0; i < Synth.Rate / 10; i++)
        {
            tone[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / Synth.Rate);
        }

        // A sine of amplitude 0.5 has an rms of about 0.354, or -9.0 dB. Averaged over the whole
        // array, nine tenths of it silent, it would read 10 dB lower.
        Assert.Equal(SoundLevels.Decibels(0.5 / Math.Sqrt(2)), SoundLevels.Decibels(SoundLevels.LoudRms(tone)), 1);
        Assert.Equal(-6f, SoundLevels.Decibels(SoundLevels.Peak(tone)), 1);

        // White noise against the same noise darkened: several dB apart; against itself: none.
        var random = new Random(3);
        var noise = Enumerable.Range(0, Synth.Rate / 2).Select(_ => (float)(random.NextDouble() * 2 - 1) * 0.3f).ToArray();
        var dark = new float[noise.Length];
        float state = 0f;
        for (int i = 0; i < noise.Length; i++)
        {
            state += 0.1f * (noise[i] - state);
            dark[i] = state;
        }

        var a = SoundLevels.BandSpectrum(noise);
        Assert.Equal(0f, SoundLevels.LogSpectralDistance(a, a), 3);
        Assert.True(SoundLevels.LogSpectralDistance(a, SoundLevels.BandSpectrum(dark)) > SoundLevels.VariationDistance);
    }

    [Fact]
    public void EachStyleRunsAtLeastThirtySecondsBeforeItRepeats()
    {
        // Assert.All passes on an empty collection, so the count is pinned first.
        Assert.Equal(8, MusicPlayer.Scores.Count);
        Assert.All(MusicPlayer.Scores, score => Assert.True(score.LoopSeconds >= 30, $"{score.Style.Name}: {score.LoopSeconds:0.0} s"));
    }

    public static TheoryData<string, float, float> ParameterChanges => new()
    {
        { "gamePaused", 0f, 1f },
        { "gameOn", 0f, 1f },
        { "gameOver", 0f, 1f },
        { "partyOn", 0f, 1f },
        { "theme", 0f, 5f },
    };

    [Theory]
    [MemberData(nameof(ParameterChanges))]
    public void TheMusicChangesWhenAParameterChangesAndOnlyAfterTheNextBeat(string parameter, float from, float to)
    {
        // Both renders take the same steps on a fresh system and differ only in the one parameter
        // set between the two mixes.
        float[] Render(bool change)
        {
            var system = SoundRender.NewSystem(new Logger());
            var music = system.CreateInstance(SoundBank.GameplayMusic)!;
            music.SetParameter(parameter, from);
            music.Start();
            var before = SoundRender.Mix(system, 2f);
            if (change)
            {
                music.SetParameter(parameter, to);
            }

            return before.Concat(SoundRender.Mix(system, 4f)).ToArray();
        }

        var same = Render(false);
        var changed = Render(true);
        int second = SoundClip.SampleRate * 2;
        // Nothing moves within a few milliseconds of the change: it waits for the beat.
        Assert.Equal(same.AsSpan(0, second + 256).ToArray(), changed.AsSpan(0, second + 256).ToArray());
        // Compares only the final two seconds, leaving the change time to take effect. Both slices
        // are equally long, so the length entry cancels and the distance comes from the bands
        // alone.
        float d = Distance(Fingerprint(same[^(second * 2)..]), Fingerprint(changed[^(second * 2)..]));
        Assert.True(d > 2f, $"{parameter} {from} → {to} hardly changed the music ({d:0.00})");
        Assert.True(changed.All(s => MathF.Abs(s) < 0.9f));
    }
}
