using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Core;

public class FrameStatsTests
{
    [Fact]
    public void SummarisesFrameTimesWithThePercentileAndTheFramesOverBudget()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 98; i++)
        {
            stats.Record(1f / 60f);
        }

        stats.Record(0.030f);
        stats.Record(0.100f);
        stats.Record(0f); // a frame the timer did not measure is left out

        Assert.Equal(100, stats.Count);
        Assert.InRange(stats.Percentile(0.98f), 0.0165f, 0.0172f);
        Assert.InRange(stats.Percentile(0.99f), 0.0299f, 0.0305f);
        string summary = stats.Summary();
        Assert.Contains("100 frames", summary);
        Assert.Contains("worst 100.00 ms", summary);
        Assert.Contains("2 over the 60 fps budget", summary);
    }
}
