using System.Diagnostics;
using System.Globalization;

namespace Quorvel.Platform;

/// <summary>
/// Frame times and garbage collections of a run, split into play frames and restart frames (the
/// frame that loads a scene and the two after it, which a screen fade hides). A host calls
/// <see cref="Tick"/> once per frame; the time since the previous tick and the collections in it go to
/// the frame that just ran. Times are kept in 0.25 ms buckets, so recording allocates nothing.
/// Nothing is recorded until <see cref="Begin"/> (the game calls it when its first screen shows),
/// so the start-up frames do not count.
/// </summary>
public sealed class FrameStats
{
    /// <summary>A frame at 60 fps, with a little slack for the timer's jitter.</summary>
    public const float BudgetSeconds = 1f / 60f + 0.0015f;

    /// <summary>No frame in play may take longer.</summary>
    public const float PlayLimitSeconds = 0.025f;

    /// <summary>No frame of a scene load (hidden by the fade) may take longer.</summary>
    public const float RestartLimitSeconds = 0.050f;

    /// <summary>The frame that loads a scene and the frames after it that start its objects.</summary>
    public const int RestartFrames = 3;

    private readonly Engine engine;
    private readonly Series play = new();
    private readonly Series restart = new();
    private long beginFrame = long.MaxValue;
    private long lastTimestamp;
    private int gen0;
    private int gen1;
    private int gen2;
    private TimeSpan pauses;
    private long allocated;

    internal FrameStats(Engine engine)
    {
        this.engine = engine;
    }

    public FrameSeries Play => play;

    public FrameSeries Restart => restart;

    /// <summary>
    /// Frames between a frame's drawing and its showing: 1 where the window shows each frame after the
    /// next frame's logic (<see cref="FramePipeline.Overlap"/>), whose turn then waits for it.
    /// </summary>
    internal int ShownFramesLater { get; set; }

    /// <summary>
    /// Starts recording after the frame that is running now, the next (which draws it) and, where frames
    /// overlap, the one that shows it.
    /// </summary>
    public void Begin()
    {
        if (beginFrame == long.MaxValue)
        {
            beginFrame = engine.Time.FrameCount + 1 + ShownFramesLater;
        }
    }

    public bool IsRecording => engine.Time.FrameCount > beginFrame;

    /// <summary>
    /// Closes the frame that just ran: its time since the previous tick and the collections in it,
    /// counted as play or restart by how recently a scene was loaded.
    /// </summary>
    public void Tick()
    {
        long now = Stopwatch.GetTimestamp();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        TimeSpan paused = GC.GetTotalPauseDuration();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (lastTimestamp != 0 && IsRecording)
        {
            bool loading = engine.Time.FrameCount - engine.Scenes.LastLoadFrame < RestartFrames;
            // A collection of an older generation counts the younger ones too.
            Record((float)Stopwatch.GetElapsedTime(lastTimestamp, now).TotalSeconds, loading,
                g0 - gen0 - (g1 - gen1), g1 - gen1 - (g2 - gen2), g2 - gen2, paused - pauses, bytes - allocated);
        }

        Skip(now, g0, g1, g2, paused);
        allocated = bytes;
    }

    /// <summary>Adds a frame of the given time; a frame the timer did not measure (0) is left out.</summary>
    internal void Record(float seconds, bool atSceneLoad, int gen0Collections = 0, int gen1Collections = 0,
        int gen2Collections = 0, TimeSpan paused = default, long allocatedBytes = 0)
    {
        if (seconds > 0f)
        {
            (atSceneLoad ? restart : play).Add(seconds, engine.Time.FrameCount, gen0Collections, gen1Collections, gen2Collections, paused,
                allocatedBytes);
            if (engine.Log.Enabled && seconds > (atSceneLoad ? RestartLimitSeconds : PlayLimitSeconds))
            {
                engine.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"Long frame {engine.Time.FrameCount}{(atSceneLoad ? " at a scene load" : "")}: {seconds * 1000f:F1} ms, collections gen0 {gen0Collections}, gen1 {gen1Collections}, gen2 {gen2Collections}"));
            }
        }
    }

    /// <summary>Forgets the time and collections since the last tick (work between frames, such as a measurement).</summary>
    public void Skip()
    {
        Skip(Stopwatch.GetTimestamp(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
        allocated = GC.GetAllocatedBytesForCurrentThread();
    }

    private void Skip(long now, int g0, int g1, int g2, TimeSpan paused)
    {
        lastTimestamp = now;
        gen0 = g0;
        gen1 = g1;
        gen2 = g2;
        pauses = paused;
    }

    /// <summary>Whether every recorded frame kept to its limit (play, restart).</summary>
    public bool WithinLimits => play.Worst <= PlayLimitSeconds && restart.Worst <= RestartLimitSeconds;

    public string Summary()
    {
        if (play.Count + restart.Count == 0)
        {
            return "Frames: none timed.";
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"Frames in play: {play.Describe(PlayLimitSeconds, play.OverPlayLimit)}\nFrames at scene loads: {restart.Describe(RestartLimitSeconds, restart.OverRestartLimit)}\n" +
            $"allocated per play frame: {play.AllocatedBytesPerFrame:F0} bytes");
    }

    /// <summary>The frames of one kind.</summary>
    public abstract class FrameSeries
    {
        protected const float BucketSeconds = 0.00025f;

        protected readonly int[] Buckets = new int[800]; // up to 200 ms; longer frames go in the last

        public int Count { get; protected set; }

        public double TotalSeconds { get; protected set; }

        public float Worst { get; protected set; }

        /// <summary>The engine's frame number of the worst frame.</summary>
        public long WorstFrame { get; protected set; }

        /// <summary>The longest frames, longest first: frame number, seconds, and whether an older generation was collected in it.</summary>
        protected readonly (long Frame, float Seconds, bool OlderCollection)[] Longest = new (long, float, bool)[8];

        public IEnumerable<(long Frame, float Seconds, bool OlderCollection)> LongestFrames => Longest.Where(f => f.Seconds > 0f);

        /// <summary>Frames longer than <see cref="BudgetSeconds"/>.</summary>
        public int OverBudget { get; protected set; }

        public int OverPlayLimit { get; protected set; }

        public int OverRestartLimit { get; protected set; }

        /// <summary>Collections by generation (each counted once, at its own generation).</summary>
        public int Gen0Collections { get; protected set; }

        public int Gen1Collections { get; protected set; }

        public int Gen2Collections { get; protected set; }

        public TimeSpan CollectionPauses { get; protected set; }

        /// <summary>Bytes the main thread allocated in these frames.</summary>
        public long AllocatedBytes { get; protected set; }

        public double AllocatedBytesPerFrame => Count == 0 ? 0 : AllocatedBytes / (double)Count;

        /// <summary>The frame time below which the given share of frames fall.</summary>
        public float Percentile(float share)
        {
            int wanted = (int)MathF.Ceiling(Count * share);
            int seen = 0;
            for (int i = 0; i < Buckets.Length; i++)
            {
                seen += Buckets[i];
                if (seen >= wanted)
                {
                    return MathF.Min(Worst, (i + 1) * BucketSeconds);
                }
            }

            return Worst;
        }

        internal string Describe(float limit, int overLimit)
        {
            if (Count == 0)
            {
                return "none";
            }

            double mean = TotalSeconds / Count;
            return string.Create(CultureInfo.InvariantCulture,
                $"{Count}, mean {mean * 1000.0:F2} ms ({1.0 / mean:F1} fps), 99th percentile {Percentile(0.99f) * 1000f:F2} ms, " +
                $"worst {Worst * 1000f:F2} ms, {OverBudget} over the 60 fps budget, {overLimit} over {limit * 1000f:F0} ms; " +
                $"collections gen0 {Gen0Collections}, gen1 {Gen1Collections}, gen2 {Gen2Collections} ({CollectionPauses.TotalMilliseconds:F1} ms paused)");
        }
    }

    private sealed class Series : FrameSeries
    {
        public void Add(float seconds, long frame, int g0, int g1, int g2, TimeSpan paused, long allocatedBytes)
        {
            Count++;
            AllocatedBytes += allocatedBytes;
            TotalSeconds += seconds;
            if (seconds > Worst)
            {
                Worst = seconds;
                WorstFrame = frame;
            }

            if (seconds > Longest[^1].Seconds)
            {
                int at = Longest.Length - 1;
                while (at > 0 && Longest[at - 1].Seconds < seconds)
                {
                    Longest[at] = Longest[at - 1];
                    at--;
                }

                Longest[at] = (frame, seconds, g1 + g2 > 0);
            }

            OverBudget += seconds > BudgetSeconds ? 1 : 0;
            OverPlayLimit += seconds > PlayLimitSeconds ? 1 : 0;
            OverRestartLimit += seconds > RestartLimitSeconds ? 1 : 0;
            Gen0Collections += g0;
            Gen1Collections += g1;
            Gen2Collections += g2;
            CollectionPauses += paused;
            Buckets[Math.Min(Buckets.Length - 1, (int)(seconds / BucketSeconds))]++;
        }
    }
}
