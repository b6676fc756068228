namespace Quorvel.Platform;

/// <summary>Frame clock of one engine: scaled and unscaled time, the time scale and the fixed step.</summary>
public sealed class EngineTime
{
    /// <summary>Length of one fixed (physics) step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The real frame time is clamped to this so that a stall does not explode the physics.</summary>
    public const float MaximumFrameTime = 1f / 3f;

    /// <summary>
    /// A host measuring real time clamps the two frames after a scene load to this: they measure the
    /// load and the new scene's first frame (building, first starts), time no one played through, and
    /// catching up on it would step the new scene's physics a dozen times in one frame.
    /// </summary>
    public const float MaximumFrameTimeAfterLoad = 1f / 30f;

    private float timeScale = 1f;

    /// <summary>Scaled time of this frame; inside a fixed step it is the fixed step.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real time of this frame (clamped), unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time in seconds since start: the sum of scaled frame times.</summary>
    public double Time { get; internal set; }

    /// <summary>Real time in seconds since start: the sum of unscaled frame times.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Game time reached by the fixed steps.</summary>
    public double FixedTime { get; internal set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Frames completed so far; the first frame has number 1 while it runs.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while fixed-step callbacks and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The wall clock; tests replace it to pin dates.</summary>
    public Func<DateTime> UtcClock { get; set; } = () => DateTime.UtcNow;

    public DateTime UtcNow => UtcClock();

    public DateTime LocalNow => UtcClock().ToLocalTime();
}
