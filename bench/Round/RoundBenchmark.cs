using System.Diagnostics;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Bench.Round;

/// <summary>
/// A full normal round in the headless game: a horde of 30 zombies falls through the building,
/// steered by a scripted finger sweeping from side to side. The saw spins but is kept out of the
/// chase; the scripted horde does not look for the gaps or dodge the beams, so when it is lost the
/// benchmark takes the round's one continue, as a player would, and plays on to the end. Reports simulated seconds per wall
/// second (target: at least 30× real time) and the bytes allocated per frame in steady play
/// (target: none). Steady play is every frame after the warm-up, the death, the revive offer and the
/// continue included; counted apart are the building's growth, the round's events (a few a round):
/// the frames that send an analytics event (a mission completed, the horde's death, the advert
/// watched for the continue: each is written to the events file) and the frame that opens the revive
/// offer (its screen's first showing), and the round's end: the frame in which it ends for good
/// (the finish line's confetti, or the last death after the continue) and the frame of its commit
/// (save, records, replay). The frames between those two are steady play.
/// </summary>
public sealed class RoundBenchmark : IBenchmark
{
    private const int HordeSize = 30;
    private const double TargetSpeedUp = 30.0;
    private const float FrameTime = 1f / 60f;
    private const int MaxFrames = 60 * 600;

    public string Name => "round";

    public string Description => $"a full normal round with a horde of {HordeSize}: speed (target: {TargetSpeedUp}× real time) and allocations per frame (target: none); [seed]";

    public int Run(string[] args)
    {
        int seed = args.Length > 0 && int.TryParse(args[0], out int given) ? given : 1;
        Play(seed, measure: false); // warm-up, so the measured run is compiled code
        var result = Play(seed, measure: true);

        double speedUp = result.SimulatedSeconds / result.WallSeconds;
        Console.WriteLine($"round: horde of {HordeSize}, seed {seed}, frames of {FrameTime * 1000f:F1} ms");
        Console.WriteLine($"  outcome: {result.Outcome} after {result.SimulatedSeconds:F1} s of game time, depth {result.Depth:F0}, " +
                          $"{result.Alive} zombies left, {result.Frames} frames");
        Console.WriteLine($"  speed: {result.WallSeconds:F2} s of wall time, {speedUp:F1}× real time, {result.WallSeconds / result.Frames * 1000.0:F3} ms per frame");
        Console.WriteLine($"  allocated: {result.SteadyBytesPerFrame:F1} bytes per frame over {result.SteadyFrames} frames of steady play " +
                          $"({result.SteadyBytes} bytes)");
        Console.WriteLine($"  building growth: {result.GrowthFrames} frames copied new objects from templates, {result.GrowthBytes} bytes");
        Console.WriteLine($"  round events: {result.EventFrames} frames sent {result.Events} analytics events ({result.EventNames}) or opened the revive offer, " +
                          $"{result.EventBytes} bytes");
        Console.WriteLine($"  the round's end: {result.EndFrames} frames (its end and its commit), {result.EndBytes} bytes");
        bool fast = speedUp >= TargetSpeedUp;
        // A round over within the warm-up has measured nothing: that is no pass.
        bool measured = result.SteadyFrames > 0;
        bool quiet = measured && result.SteadyBytes == 0;
        Console.WriteLine(fast ? $"  speed target met: at least {TargetSpeedUp}× real time" : $"  SPEED TARGET MISSED: under {TargetSpeedUp}× real time");
        Console.WriteLine(!measured ? "  ALLOCATION TARGET NOT MEASURED: the round ended within the warm-up, no frame of steady play"
            : quiet ? "  allocation target met: nothing allocated in steady play" : "  ALLOCATION TARGET MISSED: steady play allocates");
        return fast && quiet ? 0 : 1;
    }

    private sealed record Result(string Outcome, double SimulatedSeconds, double WallSeconds, int Frames, float Depth, int Alive,
        long SteadyBytes, int SteadyFrames, long GrowthBytes, int GrowthFrames, long EventBytes, int EventFrames, int Events, string EventNames,
        long EndBytes, int EndFrames)
    {
        public double SteadyBytesPerFrame => SteadyFrames == 0 ? 0 : SteadyBytes / (double)SteadyFrames;
    }

    /// <summary>The level played: its building is 350 deep, long enough for the pools to fill.</summary>
    private const int LevelNumber = 2;

    private static Result Play(int seed, bool measure)
    {
        string data = Path.Combine(Path.GetTempPath(), "quorvel-bench", Guid.NewGuid().ToString("N"));
        var engine = GameApp.CreateEngine(new EngineOptions
        {
            Headless = true, Debug = false, Seed = seed, DataDirectory = data, LogToConsole = false,
        });
        var analytics = new CountingAnalytics(engine.Analytics);
        engine.Analytics = analytics;
        using var host = new HeadlessHost(engine);
        try
        {
            var game = HeadlessRound.StartPastTheGuidedRound(engine, host, FrameTime,
                () => PlayerController.Instance is { PlayerEntitiesCount: 1 }, data => data.TotalRoundAmount = LevelNumber - 1);
            var horde = PlayerController.Instance!;
            var round = RoundController.Instance!;
            var camera = CameraController.Instance!;
            for (int i = 1; i < HordeSize; i++)
            {
                horde.CreatePlayerEntity(new Vector3(-3f + 6f * i / HordeSize, 1f + (i % 3) * 0.8f, 0f), Quaternion.Identity, false);
            }

            host.RunFrames(1, FrameTime);
            game.SetGameState(GameState.Game, ViewActionType.Switch, false);

            double startTime = engine.Time.Time;
            var clock = Stopwatch.StartNew();
            int frames = 0;
            long steadyBytes = 0;
            int steadyFrames = 0;
            long growthBytes = 0;
            int growthFrames = 0;
            int growthWindow = 0;
            long eventBytes = 0;
            int eventFrames = 0;
            int events = 0;
            var eventNames = new List<string>(16);
            long endBytes = 0;
            int endFrames = 0;
            bool wasOver = false;
            float width = engine.Input.ScreenWidth;
            bool continued = false;
            while (frames < MaxFrames && game.GameState is not (GameState.Win or GameState.Lose))
            {
                // Steady play: after the first eight seconds, once the pools have filled and the saw has
                // made its entrance (its timed sequences are made once, then).
                bool steady = measure && engine.Time.Time - startTime > 8.0;
                long before = steady ? GC.GetAllocatedBytesForCurrentThread() : 0;
                int eventsBefore = analytics.Sent;
                var stateBefore = game.GameState;

                // The continue button, pressed in this frame (what it costs is the frame's).
                if (game.GameState == GameState.Revive && !round.IsContinueUsed)
                {
                    round.AdToContinue();
                    continued = true;
                }

                // The finger sweeps along a slow sine in strokes of 0.9 s with 0.3 s pauses.
                float t = (float)engine.Time.Time;
                horde.Finger.ScriptedFingerX = t % 1.2f < 0.9f ? width * (0.5f + 0.35f * MathF.Sin(t * 1.7f)) : null;
                camera.CurrentSawMode = SawMode.Hidden;

                // Frames that copy a template (a piece, a human, a coin the pool had no spare of), and
                // the frames right after them, are where the building grows; they are counted apart,
                // since making an object allocates.
                long copiesBefore = engine.InstantiateCount;
                host.Step(FrameTime);
                // New objects start in the next frame and join the physics world at the next physics
                // step, which at 60 frames and 50 steps a second can be two frames later.
                if (engine.InstantiateCount != copiesBefore)
                {
                    growthWindow = 3;
                }

                bool grew = growthWindow > 0;
                growthWindow--;
                long spent = steady ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
                // The round ends for good when it is won, or lost with the continue spent (a first loss
                // offers the continue).
                bool ended = round.IsRoundOver && !wasOver && (round.IsRoundWon || round.IsContinueUsed);
                wasOver = round.IsRoundOver;
                if (!steady)
                {
                    // The warm-up.
                }
                else if (ended || game.GameState is GameState.Win or GameState.Lose)
                {
                    endFrames++;
                    endBytes += spent;
                }
                else if (grew)
                {
                    growthFrames++;
                    growthBytes += spent;
                }
                else if (analytics.Sent != eventsBefore || (game.GameState == GameState.Revive && stateBefore != GameState.Revive))
                {
                    eventFrames++;
                    eventBytes += spent;
                    events += analytics.Sent - eventsBefore;
                    for (int i = eventsBefore; i < analytics.Sent; i++)
                    {
                        if (!eventNames.Contains(analytics.Names[i]))
                        {
                            eventNames.Add(analytics.Names[i]);
                        }
                    }
                }
                else
                {
                    if (spent > 0 && Environment.GetEnvironmentVariable("ROUND_BENCH_TRACE") != null)
                    {
                        Console.WriteLine($"  frame {frames}: {spent} bytes, {game.GameState}, horde {horde.PlayerEntitiesCount}, saw {camera.CurrentSawMode}, " +
                                          $"deaths {horde.RoundDeathAmount} (last {horde.LastDeathType}), bitten {round.RoundBrainAmount}, depth {horde.GetPlayerMaxHeightVerticalPosition():F0}");
                    }

                    steadyBytes += spent;
                    steadyFrames++;
                }

                frames++;
            }

            clock.Stop();
            string outcome = (game.GameState switch { GameState.Win => "won", GameState.Lose => "lost", _ => "unfinished" }) +
                             (continued ? " after a continue" : "");
            return new Result(outcome, engine.Time.Time - startTime, clock.Elapsed.TotalSeconds, frames,
                horde.GetPlayerMaxHeightVerticalPosition(), horde.PlayerEntitiesCount, steadyBytes, steadyFrames, growthBytes, growthFrames,
                eventBytes, eventFrames, events, eventNames.Count == 0 ? "none" : string.Join(", ", eventNames), endBytes, endFrames);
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
    }
}

/// <summary>
/// The engine's analytics service with a count of the events sent through it, so the benchmark can
/// tell the frames that send one.
/// </summary>
internal sealed class CountingAnalytics(IAnalyticsService inner) : IAnalyticsService
{
    public int Sent { get; private set; }

    /// <summary>The events' names in the order sent.</summary>
    public readonly List<string> Names = new(256);

    public bool IsEnabled => inner.IsEnabled;

    public AnalyticsResult CustomEvent(string name, AnalyticsFields fields)
    {
        Sent++;
        Names.Add(name);
        return inner.CustomEvent(name, fields);
    }

    public AnalyticsResult Transaction(StoreProduct product, string? signature, bool usingStoreService)
    {
        Sent++;
        Names.Add("Transaction");
        return inner.Transaction(product, signature, usingStoreService);
    }
}
