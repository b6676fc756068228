/*
 * Checks AudioSystem by rendering its mix into buffers and comparing sample values with
 * hand-worked levels. Most tests use System(), which fills the bank with three events and calls
 * OpenManual, so sound is made only when a test calls Render; two tests take the system that
 * belongs to an engine instead. Sources are constant values, which lets a single late sample show
 * the product of source level, instance volume, bus volumes, pan and distance. The Level helper
 * renders as it measures, so each reading also moves playing sounds forward in time.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Audio;

public class AudioSystemTests
{
    private const int Rate = SoundClip.SampleRate;

    /// <summary>A sound layer mixed by hand with three events: a steady tone, a looping hum and a made-up source.</summary>
    private static AudioSystem System(Logger? log = null)
    {
        var system = new AudioSystem(log ?? new Logger());
        // Events hold factories for their clips or sources. The tone is 0.5 for half a second; the
        // hum is 0.4 in quarter-second loops.
        system.Bank.Add(new AudioEvent("event:/Tone", clips: () => [new SoundClip("Tone", Steady(0.5f, 0.5f))]));
        system.Bank.Add(new AudioEvent("event:/Hum", clips: () => [new SoundClip("Hum", Steady(0.4f, 0.25f))]) { Loop = true, Bus = "bus:/SFX/Ambient" });
        system.Bank.Add(new AudioEvent("event:/Level", source: () => new LevelSource(), parameters: ["Level"]) { Bus = "bus:/Music" });
        system.OpenManual();
        return system;
    }

    /// <summary>
    /// A constant signal, so that a level can be read from any sample. The sample count is cut down
    /// to a whole number.
    /// </summary>
    private static float[] Steady(float value, float seconds) => Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray();

    /// <summary>Writes its "Level" parameter into every sample.</summary>
    private sealed class LevelSource : IEventSource
    {
        public void Restart()
        {
        }

        /// <summary>
        /// Only the first parameter is read, so an event using this source has to declare at least
        /// one.
        /// </summary>
        public void Render(Span<float> output, ReadOnlySpan<float> parameters) => output.Fill(parameters[0]);
    }

    private static (float Left, float Right) Level(AudioSystem system, float seconds = 0.05f)
    {
        // Two floats per frame, left then right, hence the factor 2 here and the last two entries
        // as the result.
        var buffer = new float[(int)(seconds * Rate) * 2];
        system.Render(buffer);
        // The last block: past any ramp.
        return (buffer[^2], buffer[^1]);
    }

    /// <summary>
    /// The expected value is the product of the volumes from the bus up to the root: 0.25 × 0.8 ×
    /// 0.5 = 0.1 for Ambient. Music was given no volume and counts as 1.
    /// </summary>
    [Theory]
    [InlineData("bus:/SFX/Ambient", 0.5f * 0.8f * 0.25f)]
    [InlineData("bus:/SFX", 0.8f * 0.25f)]
    [InlineData("bus:/Music", 0.25f)]
    [InlineData("bus:/", 0.25f)]
    public void BusVolumesMultiplyDownTheirPathsInWhatIsHeard(string path, float effective)
    {
        var system = System();
        system.GetBus("bus:/").Volume = 0.25f;
        system.GetBus("bus:/SFX").Volume = 0.8f;
        system.GetBus("bus:/SFX/Ambient").Volume = 0.5f;
        var bus = system.GetBus(path);
        Assert.Same(bus, system.GetBus(path));
        Assert.Equal(effective, bus.EffectiveVolume, 5);

        var instance = system.CreateInstance("event:/Level")!;
        system.Bank.Add(new AudioEvent("event:/Probe", source: () => new LevelSource(), parameters: ["Level"]) { Bus = path });
        var probe = system.CreateInstance("event:/Probe")!;
        probe.SetParameter("Level", 0.5f);
        probe.Start();
        // Compares the computed volume with the sound itself: a source at 0.5 on Ambient must be
        // heard at 0.05.
        Assert.Equal(0.5f * effective, Level(system).Left, 3);
        _ = instance;
    }

    [Fact]
    public void AParentBusAtZeroSilencesItsChildrenAndComingBackRestoresThem()
    {
        var system = System();
        var hum = system.CreateInstance("event:/Hum")!;
        hum.Start();
        Assert.Equal(0.4f, Level(system).Left, 3);
        system.GetBus("bus:/SFX").Volume = 0f;
        Assert.Equal(0f, Level(system).Left, 4);
        Assert.True(hum.IsPlaying); // switched off by volume, not stopped
        system.GetBus("bus:/SFX").Volume = 1f;
        // The hum is back at full level without a new Start.
        Assert.Equal(0.4f, Level(system).Left, 3);
    }

    /// <summary>
    /// Pan grows by 0.7 over 6 units and is held at 0.7 beyond that, so 40 units sound like 6. Left
    /// is negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-3f, -0.35f)]
    [InlineData(6f, 0.7f)]
    [InlineData(40f, 0.7f)]
    public void OneShotsPanByTheirXAgainstTheListener(float x, float pan)
    {
        var system = System();
        // The listener stands off centre, so that pan is proved to come from the difference in X.
        // Its other coordinates differ from the sound's as well, yet the levels below show no loss
        // with distance.
        system.ListenerPosition = new Vector3(2f, 5f, -20f);
        Assert.Equal(pan, system.StereoPan(x + 2f), 4);

        Assert.True(system.PlayOneShot("event:/Tone", new Vector3(x + 2f, 0f, 0f)));
        var (left, right) = Level(system);
        // The near side keeps its full level and only the far side is lowered: pan 0.7 gives 0.15
        // on the left and 0.5 on the right.
        Assert.Equal(0.5f * MathF.Min(1f, 1f - pan), left, 3);
        Assert.Equal(0.5f * MathF.Min(1f, 1f + pan), right, 3);
    }

    [Fact]
    public void AnUnknownOrEmptyPathLogsOneLineAndPlaysNothing()
    {
        var log = new Logger { Enabled = true };
        var lines = new List<string>();
        log.AddSink(e => lines.Add(e.Message));
        var system = System(log);

        for (int i = 0; i < 3; i++)
        {
            Assert.False(system.PlayOneShot("event:/Nope", Vector3.Zero));
            Assert.Null(system.CreateInstance("event:/Nope"));
            Assert.False(system.PlayOneShot("", Vector3.Zero));
        }

        // Nine calls give two lines. One-shots and instances share the notice for an unknown path,
        // and the empty path has its own.
        Assert.Equal(["Audio: unknown event 'event:/Nope'", "Audio: an event was played without a path"], lines);
        Assert.Equal((0f, 0f), Level(system));
    }

    [Fact]
    public void InstancesFollowTheirParametersVolumeAndStopsAndAClipThatDoesNotLoopEnds()
    {
        var system = System();
        var level = system.CreateInstance("event:/Level")!;
        level.SetParameter("Level", 0.6f);
        level.Volume = 0.5f;
        level.Start();
        // Parameter and volume multiply: 0.6 × 0.5 = 0.3. The next change, made while it plays,
        // gives 0.2 × 0.5 = 0.1.
        Assert.Equal(0.3f, Level(system).Left, 3);
        level.SetParameter("Level", 0.2f);
        Assert.Equal(0.1f, Level(system).Left, 3);
        level.Stop();
        Assert.Equal(0f, Level(system).Left, 4);
        Assert.False(level.IsPlaying);

        var tone = system.CreateInstance("event:/Tone")!;
        tone.Start();
        // The tone lasts 0.5 s. After 0.1 s it is still playing; the next half second goes past
        // its end.
        Level(system, 0.1f);
        Assert.True(tone.IsPlaying);
        Level(system, 0.5f);
        Assert.False(tone.IsPlaying); // played to its end
    }

    [Fact]
    public void WithoutAMixerEverythingIsAcceptedAndKeptForWhenMixingBegins()
    {
        using var harness = new EngineHarness();
        var system = AudioSystem.For(harness.Engine);
        Assert.Same(system, AudioSystem.For(harness.Engine));
        system.Bank.Add(new AudioEvent("event:/Level", source: () => new LevelSource(), parameters: ["Level"]));
        Assert.False(system.OpenDevice()); // headless
        // A one-shot is refused without a mixer even though the event is known, while an instance,
        // created below, keeps its state.
        Assert.False(system.PlayOneShot("event:/Level", Vector3.Zero));
        var level = system.CreateInstance("event:/Level")!;
        level.SetParameter("Level", 0.5f);
        level.Start();
        system.GetBus("bus:/SFX").Volume = 0.5f;
        harness.Step(3);
        Assert.True(level.IsPlaying);
        Assert.Single(harness.LogEntries, e => e.Message == "Audio: no sound device, the game runs silent");

        system.OpenManual();
        // The source gives 0.5 and the SFX bus halves it. The event names no bus, so this also
        // shows that such events are heard through bus:/SFX.
        Assert.Equal(0.25f, Level(system).Left, 3);
    }

    [Fact]
    public void AnEmitterPlaysWhileItsObjectIsEnabledAndFadesWithDistance()
    {
        using var harness = new EngineHarness();
        var system = AudioSystem.For(harness.Engine);
        system.Bank.Add(new AudioEvent("event:/Hum", clips: () => [new SoundClip("Hum", Steady(0.4f, 0.25f))]) { Loop = true });
        system.OpenManual();
        var platform = harness.Engine.CreateObject("Platform");
        // The object is inactive while the emitter is set up, so the path is known before it is
        // first enabled and no instance exists yet.
        platform.SetActive(false);
        var emitter = platform.AddComponent<EventEmitter>();
        emitter.EventPath = "event:/Hum";
        emitter.FadeDistance = 10f;
        Assert.Null(emitter.Instance);

        platform.SetActive(true);
        harness.Step();
        Assert.True(emitter.Instance!.IsPlaying);
        Assert.Equal(0.4f, Level(system).Left, 3);

        platform.Transform.Position = new Vector3(0f, -5f, 0f);
        harness.Step();
        // Half of the fade distance leaves half of the level: 0.4 × (1 - 5 / 10) = 0.2. Height
        // counts as distance, and with X unchanged the pan stays centred.
        Assert.Equal(0.2f, Level(system).Left, 3);

        // Switching the object off or on takes effect within the call; no step is needed before
        // the checks.
        platform.SetActive(false);
        Assert.False(emitter.Instance.IsPlaying);
        Assert.Equal(0f, Level(system).Left, 4);
        platform.SetActive(true);
        Assert.True(emitter.Instance.IsPlaying);
        Assert.Equal(0.2f, Level(system).Left, 3);
    }

    [Fact]
    public void TheLimiterKeepsManyLoudSoundsUnderFullScale()
    {
        var system = System();
        // Forty tones of 0.5 would add up to 20, far over full scale.
        for (int i = 0; i < 40; i++)
        {
            system.PlayOneShot("event:/Tone", Vector3.Zero);
        }

        // A quarter of a second is half the tone's length, so the tones are still playing at the
        // last sample. The first samples are checked too, so the limiter may not let a peak
        // through at the start.
        var buffer = new float[Rate / 4 * 2];
        system.Render(buffer);
        Assert.All(buffer, s => Assert.InRange(s, -0.9f, 0.9f));
        Assert.True(buffer[^2] > 0.85f); // limited, not muted
    }
}
