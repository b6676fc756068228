using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Core;

public class FixedStepClockTests
{
    // Frame times in milliseconds, repeated, and the steps each frame must take.
    [Theory]
    [InlineData(new[] { 16.667 }, new[] { 1 })] // a 60 Hz display: one step a refresh
    [InlineData(new[] { 15.667, 17.667, 16.167, 17.167 }, new[] { 1, 1, 1, 1 })] // a refresh a millisecond early or late is still one step
    [InlineData(new[] { 33.333 }, new[] { 2 })] // half rate: two steps a frame
    [InlineData(new[] { 8.333, 8.333 }, new[] { 0, 1 })] // 120 Hz: a step every other frame, the frames between redraw
    [InlineData(new[] { 300.0, 16.667 }, new[] { 4, 1 })] // a stall takes at most four steps, the rest is dropped
    public void RealFrameTimesBecomeWholeSteps(double[] milliseconds, int[] expected)
    {
        var clock = new FixedStepClock();
        for (int round = 0; round < 12; round++)
        {
            for (int i = 0; i < milliseconds.Length; i++)
            {
                int steps = clock.StepsFor((float)(milliseconds[i] / 1000.0));
                // A repeating pattern settles after its first turn (a carried remainder starts at zero).
                if (round > 0)
                {
                    Assert.Equal(expected[i], steps);
                }
            }
        }
    }

    [Fact]
    public void StepsKeepToRealTimeOverAMinuteOfUnevenFrames()
    {
        var clock = new FixedStepClock();
        var random = new Random(5);
        double seconds = 0;
        long steps = 0;
        for (int i = 0; i < 3600; i++)
        {
            float frame = 0.006f + (float)random.NextDouble() * 0.03f;
            seconds += frame;
            steps += clock.StepsFor(frame);
        }

        Assert.InRange(steps, (long)(seconds / FixedStepClock.Step) - 2, (long)(seconds / FixedStepClock.Step) + 1);
    }

    [Fact]
    public void LockstepTakesOneStepAFrameWhateverItsTime()
    {
        var clock = new FixedStepClock { Lockstep = true };
        Assert.All(new[] { 0f, 0.001f, 0.0167f, 0.2f }, t => Assert.Equal(1, clock.StepsFor(t)));
    }
}
