using System.Globalization;

namespace Quorvel.Platform;

/// <summary>
/// Frame times of a window run, kept in 0.25 ms buckets so that recording allocates nothing; the
/// summary (mean, 99th percentile, worst, and how many frames missed the 60 fps budget) is logged when
/// the window closes.
/// </summary>
internal sealed class FrameStats
{
    private const float BucketSeconds = 0.00025f;
    private const float BudgetSeconds = 1f / 60f + 0.0015f; // a little slack for the timer's jitter

    private readonly int[] buckets = new int[800]; // up to 200 ms; longer frames go in the last
    private int count;
    private double total;
    private float worst;
    private int overBudget;

    public int Count => count;

    public void Record(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }

        count++;
        total += seconds;
        worst = MathF.Max(worst, seconds);
        if (seconds > BudgetSeconds)
        {
            overBudget++;
        }

        buckets[Math.Min(buckets.Length - 1, (int)(seconds / BucketSeconds))]++;
    }

    /// <summary>The frame time below which the given share of frames fall.</summary>
    public float Percentile(float share)
    {
        int wanted = (int)MathF.Ceiling(count * share);
        int seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= wanted)
            {
                return (i + 1) * BucketSeconds;
            }
        }

        return worst;
    }

    public string Summary()
    {
        if (count == 0)
        {
            return "Window: no frames timed.";
        }

        double mean = total / count;
        return string.Create(CultureInfo.InvariantCulture,
            $"Window: {count} frames, mean {mean * 1000.0:F2} ms ({1.0 / mean:F1} fps), 99th percentile {Percentile(0.99f) * 1000f:F2} ms, worst {worst * 1000f:F2} ms, {overBudget} over the 60 fps budget");
    }
}
