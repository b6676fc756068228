using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Bench.Round;

/// <summary>
/// The simulation's share of a frame with a big horde, headless (no window, nothing drawn): the round
/// of the `horde` benchmark (seed 11, the autoplay steering, the saw and electricity not killing,
/// zombies made up beside the lead until the horde is full), its frames timed once the horde has been
/// full for a while. Each horde size runs in a fresh engine after a warm-up run, so the measured code
/// is compiled. Prints the mean, p99 and worst frame, the bytes allocated per frame and the hash of
/// every frame's horde positions: a change that only makes the simulation cheaper leaves the hash as
/// it was. With `compare`, each size is played three times with the library's general solver for
/// capsule pairs and three times with the exact capsule contact, alternating, to time the two side by
/// side.
/// </summary>
public sealed class HordeLogicBenchmark : IBenchmark
{
    private static readonly int[] Hordes = [50, 100, 150];
    private const int MeasuredFrames = 600;
    private const int SettleFrames = 90;
    private const int MaxFrames = 60 * 60 * 4;
    private const float FrameTime = 1f / 60f;

    public string Name => "logic";

    public string Description => "the simulation of a round with the horde held at 50/100/150, headless: ms per frame, bytes per frame, horde hash [N] [compare]";

    public int Run(string[] args)
    {
        int[] hordes = args.Length > 0 && int.TryParse(args[0], out int given) ? [given] : Hordes;
        bool compare = args.Contains("compare");
        Play(hordes[^1], 200, exactCapsules: true, quiet: true); // warm-up
        foreach (int horde in hordes)
        {
            for (int turn = 0; turn < (compare ? 3 : 1); turn++)
            {
                if (compare)
                {
                    Play(horde, MeasuredFrames, exactCapsules: false, quiet: false);
                }

                Play(horde, MeasuredFrames, exactCapsules: true, quiet: false);
            }
        }

        return 0;
    }

    private static void Play(int size, int measured, bool exactCapsules, bool quiet)
    {
        string data = Path.Combine(Path.GetTempPath(), "quorvel-bench", Guid.NewGuid().ToString("N"));
        var options = new EngineOptions { Headless = true, Seed = 11, SeedGiven = true, DataDirectory = data, LogToConsole = false };
        options.Flags.Add(RoundAutoplay.Flag);
        var engine = GameApp.CreateEngine(options);
        engine.Physics.SolvesCapsulePairs = exactCapsules;
        var times = new List<double>(measured);
        long bytes = 0;
        long inView = 0;
        int added = 0;
        int fullFrames = 0;
        var fingerprint = new HordeFingerprint();
        using (var host = new HeadlessHost(engine))
        {
            var game = HeadlessRound.StartPastTheGuidedRound(engine, host, FrameTime, () => PlayerController.Instance != null);
            for (int frame = 0; frame < MaxFrames && times.Count < measured; frame++)
            {
                game = GameController.Instance!;
                game.GodMode = true;
                var horde = PlayerController.Instance;
                var camera = CameraController.Instance?.Camera;
                bool playing = horde != null && camera != null && RoundController.Instance is { IsGameActive: true } && game.GameState == GameState.Game;
                if (playing)
                {
                    AddZombies(horde!, camera!, size, ref added);
                }

                bool timed = playing && horde!.PlayerEntities.Count >= size * 9 / 10 && ++fullFrames > SettleFrames;
                if (!playing || horde!.PlayerEntities.Count < size * 9 / 10)
                {
                    fullFrames = 0;
                }

                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.Step(FrameTime);
                long ticks = Stopwatch.GetTimestamp() - start;
                fingerprint.AddFrame(PlayerController.Instance);
                if (timed)
                {
                    times.Add(ticks * 1000.0 / Stopwatch.Frequency);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    inView += InView(horde!, camera!);
                }
            }

            host.Close();
        }

        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        if (quiet)
        {
            return;
        }

        if (times.Count == 0)
        {
            Console.WriteLine($"logic {size}: NOT MEASURED (the horde never filled)");
            return;
        }

        var sorted = times.Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"logic {size}{(exactCapsules ? "" : " (general capsule solver)")}: mean {times.Average():F2} ms, p99 {sorted[Math.Min(sorted.Count - 1, (int)(0.99 * sorted.Count))]:F2} ms, " +
            $"worst {sorted[^1]:F2} ms over {times.Count} frames, {bytes / (double)times.Count:F0} bytes per frame, " +
            $"{inView / (double)times.Count:F0} zombies in view, {added} zombies added, horde hash {fingerprint.Value:x16} after {fingerprint.Frames} frames"));
    }

    private static int InView(PlayerController horde, Camera camera)
    {
        int count = 0;
        foreach (var zombie in horde.PlayerEntities)
        {
            var v = camera.WorldToViewportPoint(zombie.Transform.Position);
            count += v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f && v.Z > 0f ? 1 : 0;
        }

        return count;
    }

    // As the `horde` benchmark: a few a frame beside the deepest zombie, in a loose column across the shaft.
    private static void AddZombies(PlayerController horde, Camera camera, int size, ref int added)
    {
        var zombies = horde.PlayerEntities;
        var lead = camera.Transform.Position with { Z = 0f };
        float deepest = float.PositiveInfinity;
        for (int i = 0; i < zombies.Count; i++)
        {
            var p = zombies[i].Transform.Position;
            if (p.Y < deepest)
            {
                deepest = p.Y;
                lead = p;
            }
        }

        for (int i = 0; i < 6 && horde.PlayerEntitiesCount < size; i++, added++)
        {
            var offset = new Vector3((added % 9 - 4) * 0.45f, 0.6f + added % 4 * 0.45f, 0f);
            horde.CreatePlayerEntity(lead + offset, Quaternion.Identity, false);
        }
    }
}
