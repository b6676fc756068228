/*
 * Times physics by running the same seeded scene three times, each in a new headless engine, and
 * keeping the last run's figures. Measure registers Build as the scene's builder, loads the scene,
 * then drives one frame per physics step while recording times and allocation. Run turns the
 * returned Result into statistics, and the mean step time alone decides the exit code.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Bench.Physics;

/// <summary>
/// 200 zombie-sized capsules (mass 100, drag 1) dropped in layers onto 12 boxes and stepped on one
/// thread for 30 seconds of game time: the fall, the landings and the piles at rest. Reports the mean
/// and worst time of a physics step (the target is a mean under 1 ms) and what the steps allocate.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Capsules = 200;
    private const int Boxes = 12;
    private const int Steps = 1500;
    /// <summary>
    /// Length of the tail whose allocation is reported separately: steps 1000 to 1499 of 1500.
    /// </summary>
    private const int SettledSteps = 500;
    private const double TargetMeanMilliseconds = 1.0;

    public string Name => "physics";

    public string Description =>
        $"{Capsules} capsules falling onto {Boxes} boxes: time per physics step (target: mean under {TargetMeanMilliseconds} ms); [seed]";

    public int Run(string[] args)
    {
        int seed = args.Length > 0 && int.TryParse(args[0], out int given) ? given : 1;

        // Two unmeasured runs first, so the measured one runs fully compiled code.
        Measure(seed);
        Measure(seed);
        var result = Measure(seed);

        double[] times = result.Times;
        double mean = times.Average();
        // Sorts the result's own array in place, so step order is lost from here on. The indexes
        // below rely on ascending order: with 1500 times the median is entry 750 and the 99th
        // percentile is entry 1485, which leaves 14 entries above it.
        Array.Sort(times);
        double median = times[times.Length / 2];
        double p99 = times[(int)(times.Length * 0.99)];
        double worst = times[^1];
        Console.WriteLine($"physics: {Capsules} capsules, {Boxes} boxes, {Steps} steps of {EngineTime.FixedStep} s, one thread, seed {seed}");
        Console.WriteLine($"  step time: mean {mean:F3} ms, median {median:F3} ms, 99th percentile {p99:F3} ms, worst {worst:F3} ms");
        Console.WriteLine($"  at the end: {result.Asleep} capsules asleep, {result.Fallen} fell past the boxes, {result.Pairs} touching pairs");
        Console.WriteLine($"  allocated: {result.AllocatedPerStep:F0} bytes per step over the run (pools filling as contacts first appear), " +
                          $"{result.SettledAllocated} bytes in the last {SettledSteps} steps");
        bool met = mean < TargetMeanMilliseconds;
        Console.WriteLine(met ? $"  target met: mean under {TargetMeanMilliseconds} ms" : $"  TARGET MISSED: mean not under {TargetMeanMilliseconds} ms");
        return met ? 0 : 1;
    }

    private static Result Measure(int seed)
    {
        var options = new EngineOptions
        {
            Headless = true,
            Seed = seed,
            DataDirectory = Path.Combine(Path.GetTempPath(), "quorvel-bench"),
            LogToConsole = false,
        };
        using var engine = new Engine(options);
        engine.Scenes.Register(0, "PhysicsBench", Build);
        engine.Scenes.LoadSceneNow(0);
        engine.Gravity = new Vector3(0f, -12.772f, 0f);

        var times = new double[Steps];
        // Taken after the times array is created, so that array does not count as allocation by
        // the steps.
        long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        long allocatedWhenSettled = 0;
        for (int i = 0; i < Steps; i++)
        {
            if (i == Steps - SettledSteps)
            {
                allocatedWhenSettled = GC.GetAllocatedBytesForCurrentThread();
            }

            // One frame of exactly one fixed step: nothing but physics runs in this scene.
            long start = Stopwatch.GetTimestamp();
            engine.RunFrame(EngineTime.FixedStep);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        long allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        // The times are per frame, so they are step times only if each frame ran exactly one step.
        // A different total would make the mean meaningless, hence the exception instead of a
        // report.
        if (engine.Physics.StepCount != Steps)
        {
            throw new InvalidOperationException($"Expected {Steps} physics steps, ran {engine.Physics.StepCount}.");
        }

        int asleep = 0;
        int fallen = 0;
        foreach (var root in engine.RootObjects)
        {
            // The boxes have no Rigidbody, so this leaves the capsules. The lowest box centre is
            // at y = -3, so a body under -10 has dropped past the whole grid. The two counts are
            // independent of each other.
            if (root.GetComponent<Rigidbody>() is { } body)
            {
                asleep += body.IsSleeping ? 1 : 0;
                fallen += body.Position.Y < -10f ? 1 : 0;
            }
        }

        return new Result(times, asleep, fallen, engine.Physics.ContactPairCount,
            (allocatedAtEnd - allocatedAtStart) / (double)Steps, allocatedAtEnd - allocatedWhenSettled);
    }

    /// <summary>Twelve boxes in a 4 × 3 grid at staggered heights, a third of them tilted; capsules in five layers above.</summary>
    private static void Build(Engine engine)
    {
        var random = engine.Random;
        for (int i = 0; i < Boxes; i++)
        {
            var box = engine.CreateObject("Box" + i);
            // Integer division picks the row and the remainder the column. Box 6 is column 2, row
            // 1, which gives x = 2.1, y = -1.5, z = 0. A spacing of 4.2 between boxes 4 wide
            // leaves narrow gaps.
            box.Transform.Position = new Vector3((i % 4 - 1.5f) * 4.2f, -(i / 4) * 1.5f, (i / 4 - 1f) * 4.2f);
            box.Transform.EulerAngles = new Vector3(0f, 0f, i % 3 == 0 ? 8f : 0f);
            box.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        }

        for (int i = 0; i < Capsules; i++)
        {
            var zombie = engine.CreateObject("Zombie" + i);
            // i / 40 is integer division, so each group of 40 shares a height: capsule 85 is in
            // layer 2 and starts at 3 + 2 * 1.5 = 6. The random draws run in a fixed order, x and
            // z here and then two tilts, so adding or reordering draws changes the scene a seed
            // produces.
            zombie.Transform.Position = new Vector3(random.Range(-7.5f, 7.5f), 3f + i / 40 * 1.5f, random.Range(-5.5f, 5.5f));
            zombie.Transform.EulerAngles = new Vector3(random.Range(-30f, 30f), 0f, random.Range(-30f, 30f));
            var capsule = zombie.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.22f;
            capsule.Height = 1f;
            var body = zombie.AddComponent<Rigidbody>();
            body.Mass = 100f;
            body.Drag = 1f;
            body.AngularDrag = 1f;
        }
    }

    /// <summary>
    /// Times is handed over by reference, and Run sorts it.
    /// </summary>
    private sealed record Result(double[] Times, int Asleep, int Fallen, int Pairs, double AllocatedPerStep, long SettledAllocated);
}
