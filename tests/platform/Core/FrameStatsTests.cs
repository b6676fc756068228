/*
 * Checks the engine's frame time statistics in two ways. The first test feeds made-up frames to
 * Record and reads the counts, percentiles and summary text; the second drives a real scene
 * through the harness, pairing each Step with a Tick as a game loop would. Frames land in one of
 * two sets, Play or Restart, and ticks count only once Begin has been called.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Core;

public class FrameStatsTests
{
    [Fact]
    public void SummarisesPlayAndSceneLoadFramesApartWithThePercentileAndTheFramesOverTheirLimits()
    {
        using var harness = new EngineHarness();
        var stats = harness.Engine.FrameTimes;
        for (int i = 0; i < 98; i++)
        {
            stats.Record(1f / 60f, atSceneLoad: false, allocatedBytes: i == 0 ? 4000 : 0);
        }

        stats.Record(0.030f, atSceneLoad: false, gen1Collections: 1);
        stats.Record(0.100f, atSceneLoad: false);
        stats.Record(0f, atSceneLoad: false); // a frame the timer did not measure is left out
        stats.Record(0.040f, atSceneLoad: true, gen0Collections: 2, allocatedBytes: 1_000_000); // a load's own allocations do not count

        Assert.Equal(100, stats.Play.Count);
        // Sorted, the hundred play frames are 98 of 16.67 ms, then 30 ms, then 100 ms, so the 98th
        // percent still falls on an ordinary frame and the 99th on the 30 ms one. The ranges leave
        // room for a small rounding of the times.
        Assert.InRange(stats.Play.Percentile(0.98f), 0.0165f, 0.0172f);
        Assert.InRange(stats.Play.Percentile(0.99f), 0.0299f, 0.0305f);
        Assert.Equal(1, stats.Play.Gen1Collections);
        Assert.Equal(1, stats.Restart.Count);
        Assert.False(stats.WithinLimits);
        string[] summary = stats.Summary().Split('\n');
        Assert.StartsWith("Frames in play: 100,", summary[0]);
        Assert.Contains("worst 100.00 ms, 2 over the 60 fps budget, 2 over 25 ms", summary[0]);
        Assert.Contains("collections gen0 0, gen1 1, gen2 0", summary[0]);
        Assert.Contains("worst 40.00 ms, 1 over the 60 fps budget, 0 over 50 ms; collections gen0 2", summary[1]);
        // The 4000 bytes of the first frame spread over 100 play frames give 40.
        Assert.Equal("allocated per play frame: 40 bytes", summary[2]);
    }

    // A window that shows each frame a turn later waits for the first screen in the turn after its drawing.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TicksCountFromTheFrameAfterTheFirstScreenAndSplitTheFramesOfASceneLoad(int shownFramesLater)
    {
        using var harness = new EngineHarness();
        harness.LoadScene(_ => { });
        var stats = harness.Engine.FrameTimes;
        stats.ShownFramesLater = shownFramesLater;
        stats.Tick();
        harness.Step(5);
        stats.Tick();
        Assert.Equal(0, stats.Play.Count + stats.Restart.Count); // not begun

        stats.Begin();
        for (int i = 0; i < 6; i++)
        {
            harness.Step();
            stats.Tick();
        }

        Assert.Equal(5 - shownFramesLater, stats.Play.Count); // the frame that showed the first screen is not counted

        harness.Engine.Scenes.LoadScene(0);
        for (int i = 0; i < 5; i++)
        {
            harness.Step();
            stats.Tick();
        }

        Assert.Equal(FrameStats.RestartFrames, stats.Restart.Count);
        // Of the five ticks after the load, the first RestartFrames go to Restart and the rest to
        // Play: with no display delay, Play goes from 5 to 7, so three were taken as the load's.
        Assert.Equal(7 - shownFramesLater, stats.Play.Count);
    }
}
