namespace Quorvel.Platform;

/// <summary>
/// Turns the window's real frame times into whole simulation steps of <see cref="Step"/> seconds, so
/// the game is stepped exactly as the headless host steps it and input written before each step
/// replays exactly. Frame times within a tenth of a step of a whole number of steps count as that
/// number, so a display a little off 60 Hz, or a frame that came a millisecond late, still takes one
/// step a refresh; the difference is carried, so the game keeps to real time. A long stall takes at
/// most <see cref="MaxStepsPerFrame"/> steps and the rest is dropped (the game slows for a moment
/// instead of spending every later frame catching up). In lockstep every frame is one step
/// (benchmarks that run uncapped, scripted runs whose steps are counted in frames).
/// </summary>
public sealed class FixedStepClock
{
    /// <summary>One simulation step: the frame time the headless host and the tests use.</summary>
    public const float Step = 1f / 60f;

    /// <summary>The most steps one frame takes; the rest of a long stall is dropped.</summary>
    public const int MaxStepsPerFrame = 4;

    // How near a whole number of steps a frame's time counts as that number of steps.
    private const double Tolerance = 0.1;

    private double owedSteps;

    /// <summary>Every frame is one step, whatever its real time.</summary>
    public bool Lockstep { get; init; }

    /// <summary>Real time owed to the simulation, in steps (may be a little below 0 after a frame that came early).</summary>
    public double OwedSteps => owedSteps;

    /// <summary>How many steps a frame of the given real duration takes (0 when the display runs ahead of the steps).</summary>
    public int StepsFor(float realSeconds)
    {
        if (Lockstep)
        {
            return 1;
        }

        owedSteps += Math.Clamp(realSeconds, 0f, EngineTime.MaximumFrameTime) / Step;
        int steps = (int)Math.Floor(owedSteps + Tolerance);
        if (steps > MaxStepsPerFrame)
        {
            owedSteps = 0;
            return MaxStepsPerFrame;
        }

        owedSteps -= steps;
        return steps;
    }

    /// <summary>Forgets the time owed (after a scene load, whose time no one played through).</summary>
    public void Reset() => owedSteps = 0;
}
