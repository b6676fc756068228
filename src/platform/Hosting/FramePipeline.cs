using System.Diagnostics;

namespace Quorvel.Platform;

/// <summary>What the frame loop asks of the window: its events, handing drawing on, showing it, and waiting.</summary>
internal interface IFrameDevice
{
    /// <summary>Reads the window system's events (keys, buttons, resize, close) into the library's input state.</summary>
    void PollEvents();

    /// <summary>Sends the drawing submitted so far on to the driver without waiting for it.</summary>
    void Flush();

    /// <summary>Shows the drawn frame; waits for the driver to finish drawing it.</summary>
    void Swap();

    /// <summary>Now, in <see cref="Stopwatch"/> ticks.</summary>
    long Timestamp();

    /// <summary>Waits the given time (the frame cap's rest of a frame).</summary>
    void Wait(double seconds);
}

/// <summary>
/// The order of a window frame's work. A loop turn polls the window's events, runs the frame's logic,
/// draws and then waits out the rest of the frame at the cap. Where the driver draws in software it
/// rasterizes on threads of its own once the commands are flushed, and the swap waits for it; so with
/// <see cref="Overlap"/> the drawn frame is flushed and shown only after the next turn's events and
/// logic, at the start of that turn's drawing, and the logic runs while the driver finishes the
/// frame before. Without it (a GPU, which works on its own already) a frame is shown as soon as it is
/// drawn, a frame sooner. Input is polled once a turn, right before the logic that reads it.
/// </summary>
internal sealed class FramePipeline
{
    private readonly IFrameDevice device;
    private long turnStart;
    private bool started;
    private long presentTicks;

    public FramePipeline(IFrameDevice device) => this.device = device;

    /// <summary>Shows each drawn frame after the next turn's logic (software drawing), not right after drawing.</summary>
    public bool Overlap { get; set; }

    /// <summary>Frames per second the turns keep to; 0 runs as fast as it can.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>A frame drawn and flushed, not shown yet.</summary>
    public bool FramePending { get; private set; }

    /// <summary>Starts a loop turn: polls the window's events; returns the time since the last turn started (0 for the first).</summary>
    public float StartTurn()
    {
        long now = device.Timestamp();
        float frameTime = started ? (float)((now - turnStart) / (double)Stopwatch.Frequency) : 0f;
        turnStart = now;
        started = true;
        device.PollEvents();
        return frameTime;
    }

    /// <summary>The turn's drawing begins: a frame still pending is shown first (the back buffer is drawn into next).</summary>
    public void BeginDraw()
    {
        long start = device.Timestamp();
        ShowPending();
        presentTicks = device.Timestamp() - start;
    }

    /// <summary>
    /// The turn's drawing is submitted: it is flushed to be shown next turn, or shown now. Returns the
    /// ticks spent handing frames to the display in this turn's drawing (the swap of a pending frame
    /// included), for the frame split.
    /// </summary>
    public long EndDraw()
    {
        long start = device.Timestamp();
        if (Overlap)
        {
            device.Flush();
            FramePending = true;
        }
        else
        {
            device.Swap();
        }

        long spent = presentTicks + device.Timestamp() - start;
        presentTicks = 0;
        return spent;
    }

    /// <summary>Ends the turn: at a frame cap, waits until the turn has lasted a whole frame.</summary>
    public void EndTurn()
    {
        if (TargetFrameRate <= 0 || !started)
        {
            return;
        }

        double elapsed = (device.Timestamp() - turnStart) / (double)Stopwatch.Frequency;
        double target = 1.0 / TargetFrameRate;
        if (elapsed < target)
        {
            device.Wait(target - elapsed);
        }
    }

    /// <summary>
    /// Shows a pending frame now: before the window changes, and when the loop ends (outside the draw
    /// step, so not counted in its present figure).
    /// </summary>
    public void ShowPending()
    {
        if (!FramePending)
        {
            return;
        }

        device.Swap();
        FramePending = false;
    }
}
