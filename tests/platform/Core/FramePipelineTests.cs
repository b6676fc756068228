using System.Diagnostics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Core;

/// <summary>
/// The window loop's order of work, with a device that writes down what it is asked and a manual
/// clock: turns run as the window host runs them (events, logic, drawing, the cap's wait).
/// </summary>
public class FramePipelineTests
{
    private const double SwapMs = 3.0;
    private const double FlushMs = 0.5;

    private sealed class FakeDevice : IFrameDevice
    {
        public readonly List<string> Log = new();
        public long Now;
        public int LastDrawn;

        public void PollEvents() => Log.Add("poll");

        public void Flush()
        {
            Log.Add($"flush {LastDrawn}");
            Advance(FlushMs);
        }

        // The back buffer holds the frame drawn last: that is the one shown.
        public void Swap()
        {
            Log.Add($"show {LastDrawn}");
            Advance(SwapMs);
        }

        public long Timestamp() => Now;

        public void Wait(double seconds)
        {
            Log.Add($"wait {seconds * 1000:F2}");
            Advance(seconds * 1000);
        }

        public void Advance(double ms) => Now += (long)(ms * Stopwatch.Frequency / 1000);
    }

    // One turn as the window host runs it; returns the frame time StartTurn gave and the present figure.
    private static (float FrameTime, double PresentMs) Turn(FramePipeline pipeline, FakeDevice device, int frame, double workMs = 1)
    {
        float frameTime = pipeline.StartTurn();
        device.Log.Add("logic");
        device.Advance(workMs / 2);
        pipeline.BeginDraw();
        device.LastDrawn = frame;
        device.Log.Add($"draw {frame}");
        device.Advance(workMs / 2);
        double present = pipeline.EndDraw() * 1000.0 / Stopwatch.Frequency;
        pipeline.EndTurn();
        return (frameTime, present);
    }

    [Theory]
    // Overlapped: each frame is flushed and shown after the next turn's events and logic, before the
    // next drawing; a window change shows the pending frame at once and it is not shown again; the
    // loop's end shows the last one.
    [InlineData(true, new[]
    {
        "poll", "logic", "draw 1", "flush 1",
        "poll", "logic", "show 1", "draw 2", "flush 2",
        "show 2",
        "poll", "logic", "draw 3", "flush 3",
        "show 3",
    }, new[] { FlushMs, SwapMs + FlushMs, FlushMs })]
    // In order: each frame is shown as soon as it is drawn; nothing is left for the window change or the end.
    [InlineData(false, new[]
    {
        "poll", "logic", "draw 1", "show 1",
        "poll", "logic", "draw 2", "show 2",
        "poll", "logic", "draw 3", "show 3",
    }, new[] { SwapMs, SwapMs, SwapMs })]
    public void EachFrameIsShownOnceInOrderWithEventsReadRightBeforeTheLogic(bool overlap, string[] expected, double[] presentMs)
    {
        var device = new FakeDevice();
        var pipeline = new FramePipeline(device) { Overlap = overlap };
        var presents = new List<double> { Turn(pipeline, device, 1).PresentMs, Turn(pipeline, device, 2).PresentMs };
        // Full screen switched between turns.
        pipeline.ShowPending();
        presents.Add(Turn(pipeline, device, 3).PresentMs);
        // The loop ends.
        pipeline.ShowPending();
        pipeline.ShowPending();

        Assert.Equal(expected, device.Log);
        Assert.False(pipeline.FramePending);
        // The present figure is the frame's flush or swap plus the pending frame's swap made in its
        // drawing; a swap made between turns is not billed to the next frame.
        Assert.Equal(presentMs, presents.Select(p => Math.Round(p, 3)));
    }

    [Theory]
    [InlineData(60, 5.0, 16.67)]   // the cap waits out the rest of the frame
    [InlineData(30, 5.0, 33.33)]
    [InlineData(60, 20.0, 0.0)]    // a frame over budget waits nothing
    [InlineData(0, 5.0, 0.0)]      // uncapped
    public void TheCapWaitsOutTheRestOfEachTurnAndFrameTimeIsTheWholeTurn(int cap, double workMs, double expectedTurnMs)
    {
        foreach (bool overlap in new[] { true, false })
        {
            var device = new FakeDevice();
            var pipeline = new FramePipeline(device) { Overlap = overlap, TargetFrameRate = cap };
            Assert.Equal(0f, Turn(pipeline, device, 1, workMs).FrameTime);
            // The second turn's frame time is the first turn's, which had no pending frame to show.
            Turn(pipeline, device, 2, workMs);
            var turns = new List<double>();
            for (int frame = 3; frame <= 6; frame++)
            {
                turns.Add(Turn(pipeline, device, frame, workMs).FrameTime * 1000.0);
            }

            // Work plus flush or swap alone, when nothing is waited.
            double busy = workMs + (overlap ? SwapMs + FlushMs : SwapMs);
            double turn = Math.Max(expectedTurnMs, busy);
            Assert.All(turns, t => Assert.Equal(turn, t, 0.01));
            Assert.Equal(expectedTurnMs > busy ? 6 : 0, device.Log.Count(e => e.StartsWith("wait", StringComparison.Ordinal)));
            Assert.Equal(6, device.Log.Count(e => e == "poll"));
        }
    }
}
