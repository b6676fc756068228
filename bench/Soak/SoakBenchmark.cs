using System.Diagnostics;
using System.Globalization;
using Quorvel.Platform;

namespace Quorvel.Bench.Soak;

/// <summary>
/// Many rounds in a row in the headless game, played by the autoplay finger, each followed by the
/// scene reload of a real restart. Every tenth round the heap is collected in full and the live
/// heap noted, with how many of the earlier rounds' scenes can still be reached. Frame times are
/// timed per frame on the wall clock, split into play and scene loads, with the collections of
/// each generation. Targets: the live heap at the last tenth within 10 % of the first, no scene of
/// an earlier round reachable, no collection of the older generations in play, no play frame over
/// 25 ms, no scene-load frame over 50 ms, and no round won with no zombie on the screen.
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    private const int DefaultRounds = 100;
    private const double HeapTolerance = 0.10;
    private const float FrameTime = 1f / 60f;

    // A round that never ends (the finger stuck in a corner of the level) stops the run.
    private const int MaxFramesPerRound = 60 * 60 * 5;

    public string Name => "soak";

    public string Description => $"{DefaultRounds} autoplayed rounds headless: live heap every tenth round, frame times, collections by generation; [rounds] [seed] [trace: a line per round]";

    public int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : DefaultRounds;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
        string data = Path.Combine(Path.GetTempPath(), "quorvel-bench", Guid.NewGuid().ToString("N"));
        var options = new EngineOptions { Headless = true, Debug = false, Seed = seed, DataDirectory = data, LogToConsole = false };
        options.Flags.Add(RoundAutoplay.Flag);
        GameApp.ConfigureRuntime();
        string limit = Environment.GetEnvironmentVariable("DOTNET_GCHeapHardLimit") ?? "none";
        Console.WriteLine($"soak: {rounds} rounds, seed {seed}, frames of {FrameTime * 1000f:F1} ms, heap limit {limit}, " +
                          $"{(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} collector, latency mode {System.Runtime.GCSettings.LatencyMode}");
        var engine = GameApp.CreateEngine(options);
        // The calendar follows game time from a fixed day, so the record's times repeat too.
        var day = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        engine.Time.UtcClock = () => day.AddSeconds(engine.Time.UnscaledTime);
        var clock = Stopwatch.StartNew();

        int exitCode;
        try
        {
            using var host = new HeadlessHost(engine);
            exitCode = Soak(engine, host, rounds, args.Contains("trace"));
        }
        catch (OutOfMemoryException e)
        {
            Console.WriteLine($"  OUT OF MEMORY after {clock.Elapsed.TotalSeconds:F0} s: {e.Message}");
            exitCode = 1;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        Console.WriteLine($"  wall time {clock.Elapsed.TotalSeconds:F0} s");
        return exitCode;
    }

    private static int Soak(Engine engine, HeadlessHost host, int rounds, bool trace)
    {
        // As in the game, the code is compiled in the background while the start screen shows; a
        // player looks at it for longer than that takes, so the first round waits for it.
        var warmup = Stopwatch.StartNew();
        var compiling = GameApp.StartCodeWarmup();
        GameApp.Start(engine);
        compiling.Join();
        Console.WriteLine($"  code warm-up: {warmup.Elapsed.TotalMilliseconds:F0} ms in the background");
        var frames = engine.FrameTimes;
        var scenes = new List<WeakReference[]>(); // the root objects of each round's scene
        var heaps = new List<(int Round, long Bytes, int Reachable)>();
        int played = 0;
        int won = 0;
        int wonUnseen = 0; // rounds won with no zombie on the screen: a round must be about the horde in view
        int quickBites = 0, normalRounds = 0; // rounds after the tutorial, and those whose first bite came within 5 s of the release
        // Continues taken, and those whose zombie died before it came into the building: a paid
        // continue must never be lost at once.
        int continues = 0, continuesLost = 0;
        int continueFall = 0; // this round's continue: 0 none yet, 1 falling in, 2 over
        var continueZombieAt = System.Numerics.Vector3.Zero;
        var outcomes = new System.Text.StringBuilder();
        int framesThisRound = 0;
        long totalFrames = 0;
        RoundController? round = null;
        bool roundOver = false;
        int exceptionsSeen = 0;
        // Every frame's horde positions, hashed: two runs with one seed must end on the same value.
        var fingerprint = new HordeFingerprint();
        frames.Tick();
        while (played < rounds)
        {
            host.Step(FrameTime);
            frames.Tick();
            totalFrames++;
            framesThisRound++;
            fingerprint.AddFrame(PlayerController.Instance);
            if (engine.Exceptions.Count > exceptionsSeen)
            {
                Console.WriteLine($"  exception in round {played + 1}: {engine.Exceptions[exceptionsSeen].Message}");
                exceptionsSeen = engine.Exceptions.Count;
            }

            var current = RoundController.Instance;
            if (current != round && current != null)
            {
                // A new main scene: the last round is over and its scene was unloaded.
                bool first = round == null;
                round = current;
                if (!first)
                {
                    played++;
                    if (trace)
                    {
                        Console.WriteLine($"  round {played}: {framesThisRound} frames, {(outcomes.Length > 0 ? outcomes[^1] : '-')}, horde hash {fingerprint.Value:x16}");
                    }

                    if ((played % 10 == 0 || played == rounds) && played > 0)
                    {
                        heaps.Add((played, LiveHeap(), scenes.Count(roots => roots.Any(w => w.IsAlive))));
                        var (at, bytes, reachable) = heaps[^1];
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"  round {at,4}: live heap {bytes / 1048576.0,6:F2} MiB, earlier scenes reachable {reachable}/{scenes.Count}, frames {totalFrames}"));
                        if (reachable > 0)
                        {
                            var alive = Enumerable.Range(0, scenes.Count).Where(i => scenes[i].Any(w => w.IsAlive)).Take(5);
                            Console.WriteLine($"          reachable: the scenes of rounds {string.Join(", ", alive.Select(i => i + 1))}");
                        }

                        frames.Skip();
                    }
                }

                scenes.Add(engine.RootObjects.Where(o => !o.IsPersistent).Select(o => new WeakReference(o)).ToArray());
                roundOver = false;
                continueFall = 0;
                framesThisRound = 0;
            }

            if (round != null && continueFall == 0 && round.IsContinueFreefall)
            {
                continueFall = 1;
                continues++;
            }
            else if (round != null && continueFall == 1 && (!round.IsContinueFreefall || round.IsRoundOver))
            {
                continueFall = 2;
                if (PlayerController.Instance is not { IsAnyPlayerEntityAlive: true })
                {
                    continuesLost++;
                    Console.WriteLine($"  round {played + 1}: the continue's zombie died on its way in ({PlayerController.Instance?.LastDeathType}), " +
                                      $"last at {continueZombieAt}, camera at {CameraController.Instance?.Camera?.Transform.Position.Y:F1}");
                }
            }
            else if (continueFall == 1 && PlayerController.Instance is { PlayerEntitiesCount: > 0 } falling)
            {
                continueZombieAt = falling.PlayerEntities[0].Transform.Position;
            }

            if (round != null && !roundOver && GameController.Instance?.GameState is GameState.Win or GameState.Lose)
            {
                roundOver = true;
                won += GameController.Instance.GameState == GameState.Win ? 1 : 0;
                wonUnseen += GameController.Instance.GameState == GameState.Win && round.ZombiesInViewAtFinish == 0 ? 1 : 0;
                normalRounds += round.IsTutorialRound ? 0 : 1;
                quickBites += !round.IsTutorialRound && round.FirstBiteSeconds is <= 5f ? 1 : 0;
                outcomes.Append(GameController.Instance.GameState == GameState.Win ? 'W' : 'L');
            }

            if (framesThisRound > MaxFramesPerRound)
            {
                Console.WriteLine($"  ROUND {played + 1} DID NOT END in {MaxFramesPerRound} frames (state {GameController.Instance?.GameState})");
                var horde = PlayerController.Instance;
                var camera = CameraController.Instance;
                Console.WriteLine($"          zombies {horde?.PlayerEntitiesCount}, in view {OutOfViewGuard.CountInView()}, lowest at {horde?.GetLowestPlayerPosition()}, " +
                                  $"camera at {camera?.Camera?.Transform.Position.Y:F1}, finish at {-round?.FinishLineDistance:F0}, continue fall {round?.IsContinueFreefall}, " +
                                  $"active {round?.IsGameActive}, over {round?.IsRoundOver}");
                return 1;
            }
        }

        host.Close();
        Console.WriteLine($"  rounds: {played} played, {won} won ({outcomes}), {totalFrames} frames ({totalFrames * FrameTime / 60.0:F1} minutes of game time)");
        Console.WriteLine($"  rounds won with no zombie in view: {wonUnseen}");
        Console.WriteLine($"  continues: {continues} taken, {continuesLost} lost before their zombie came into the building");
        Console.WriteLine($"  rounds with the first bite within 5 s of the release: {quickBites} of {normalRounds} ({(normalRounds == 0 ? 0 : 100.0 * quickBites / normalRounds):F0} %)");
        Console.WriteLine($"  horde hash over every frame: {fingerprint.Value:x16}; final record: {RecordSummary()}");
        Console.WriteLine("  " + frames.Summary().Replace("\n", "\n  ", StringComparison.Ordinal));
        Console.WriteLine($"  99.9th percentile in play {frames.Play.Percentile(0.999f) * 1000f:F2} ms");
        Console.WriteLine("  longest in play: " + Longest(frames.Play));
        Console.WriteLine("  longest at loads: " + Longest(frames.Restart));

        bool flat = heaps.Count >= 2 && heaps[^1].Bytes <= heaps[0].Bytes * (1 + HeapTolerance);
        bool released = heaps.Count > 0 && heaps[^1].Reachable == 0;
        bool young = frames.Play.Gen1Collections == 0 && frames.Play.Gen2Collections == 0;
        bool paced = frames.WithinLimits;
        bool seen = wonUnseen == 0;
        bool continued = continuesLost == 0;
        Console.WriteLine(flat ? $"  heap target met: the last live heap is within {HeapTolerance:P0} of the first" : "  HEAP TARGET MISSED: the live heap grew");
        Console.WriteLine(released ? "  release target met: no scene of an earlier round is reachable" : "  RELEASE TARGET MISSED: scenes of earlier rounds are still reachable");
        Console.WriteLine(young ? "  collection target met: only youngest-generation collections in play" : "  COLLECTION TARGET MISSED: older generations collected in play");
        Console.WriteLine(paced ? "  pacing target met: no play frame over 25 ms, no scene-load frame over 50 ms" : "  PACING TARGET MISSED: frames over their limit");
        Console.WriteLine(seen ? "  view target met: every round won had a zombie on the screen" : "  VIEW TARGET MISSED: rounds won with no zombie in view");
        Console.WriteLine(continued ? "  continue target met: every continue's zombie came into the building" : "  CONTINUE TARGET MISSED: a continue's zombie died on its way in");
        return flat && released && young && paced && seen && continued ? 0 : 1;
    }

    private static string Longest(FrameStats.FrameSeries series) => string.Join(", ", series.LongestFrames.Select(f =>
        string.Create(CultureInfo.InvariantCulture, $"{f.Seconds * 1000f:F1} ms (frame {f.Frame}{(f.OlderCollection ? ", older collection" : "")})")));

    /// <summary>The player record a seeded run must end on: its length and a hash of its text.</summary>
    private static string RecordSummary()
    {
        var data = GameController.Instance?.GameData;
        if (data == null)
        {
            return "none";
        }

        string json = RecordJson.Serialize(data);
        uint hash = 2166136261;
        foreach (char c in json)
        {
            hash = (hash ^ c) * 16777619;
        }

        return $"{json.Length} characters, hash {hash:x8}";
    }

    /// <summary>The heap that is still reachable, after a full blocking collection.</summary>
    private static long LiveHeap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false);
    }
}
