/*
 * Checks SoundDevice without sound hardware: playback calls must do nothing while settings, bus
 * volumes and pan still work. The device comes from SoundDevice.For, which returns the same one
 * for the same engine, and each test runs on its own EngineHarness. Buses form a tree by path, and
 * pan is measured from ListenerX.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Audio;

public class SoundDeviceTests
{
    private sealed class CountingGenerator : IAudioGenerator
    {
        /// <summary>
        /// Counts requests for samples, so that a stream nobody pulls from shows as zero.
        /// </summary>
        public int Calls;

        public void Generate(Span<float> buffer, int channels, int sampleRate) => Calls++;
    }

    [Fact]
    public void HeadlessEverySoundCallIsASilentNoOpAndTheLogSaysSoOnce()
    {
        using var harness = new EngineHarness();
        var device = SoundDevice.For(harness.Engine);
        Assert.Same(device, SoundDevice.For(harness.Engine));
        // 4410 samples last 0.1 s at 44100 per second, the duration checked below.
        var clip = new SoundClip("Beep", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f)).ToArray());
        var generator = new CountingGenerator();

        Assert.False(device.Open());
        device.Play(clip, new Vector3(3f, 0f, 0f), 0.5f, 1.2f);
        device.Play(clip);
        var loop = device.CreateInstance(clip, "bus:/SFX/Ambient");
        loop.Volume = 0.4f;
        loop.Pitch = 1.5f;
        loop.Play();
        var music = device.CreateStream(generator, "bus:/Music");
        music.Play();
        harness.Step(10);
        // A second Open fails again and must not repeat the log line; the check at the end allows
        // just one.
        device.Open();

        Assert.False(device.IsAvailable);
        // Play was called on the loop and the stream, yet neither reports playing, because there
        // is no device.
        Assert.False(loop.IsPlaying);
        Assert.False(music.IsPlaying);
        Assert.Equal(0, generator.Calls);
        // Settings are kept for when they matter.
        Assert.Equal((0.4f, 1.5f), (loop.Volume, loop.Pitch));
        Assert.Equal(0.1f, clip.Duration, 4);
        loop.Stop();
        loop.Dispose();
        music.Dispose();
        Assert.Single(harness.LogEntries, e => e.Message == "Audio: no sound device, the game runs silent");
    }

    /// <summary>
    /// The parent is the path with its last part removed. "Voices" lies outside "bus:/", so it has
    /// no parent and the root volume of 0.25 does not reach it.
    /// </summary>
    [Theory]
    [InlineData("bus:/SFX/Ambient", "bus:/SFX", 0.5f * 0.8f * 0.25f)]
    [InlineData("bus:/SFX", "bus:/", 0.8f * 0.25f)]
    [InlineData("bus:/Music", "bus:/", 1f * 0.25f)]
    [InlineData("bus:/", null, 0.25f)]
    [InlineData("Voices", null, 1f)]
    public void BusVolumesMultiplyDownTheirPaths(string path, string? parent, float effective)
    {
        using var harness = new EngineHarness();
        var device = SoundDevice.For(harness.Engine);
        device.GetBus("bus:/").Volume = 0.25f;
        device.GetBus("bus:/SFX").Volume = 0.8f;
        device.GetBus("bus:/SFX/Ambient").Volume = 0.5f;

        var bus = device.GetBus(path);
        Assert.Same(bus, device.GetBus(path));
        Assert.Equal(parent, bus.Parent?.Path);
        Assert.Equal(effective, bus.EffectiveVolume, 5);
    }

    /// <summary>
    /// Pan is 0.7 / 6 per unit, so -3 gives -0.35; from 6 units on, it is held at 0.7 to either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-3f, -0.35f)]
    [InlineData(6f, 0.7f)]
    [InlineData(40f, 0.7f)]
    [InlineData(-12f, -0.7f)]
    public void PositionsPanAcrossTheListener(float x, float pan)
    {
        using var harness = new EngineHarness();
        var device = SoundDevice.For(harness.Engine);
        Assert.Equal(pan, device.StereoPan(x), 4);

        // Follows the listener: a sound at the listener is in the middle.
        device.ListenerX = x;
        Assert.Equal(0f, device.StereoPan(x), 4);
    }
}
