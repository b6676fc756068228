using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Bench;

/// <summary>
/// A round in the window with the horde held at 50, 100 and 150 zombies, at 540 × 960 and at
/// 1080 × 1920, uncapped (no vsync, no frame cap, one simulation step a frame): the autoplay steers,
/// the saw and electricity do not kill, and zombies are added beside the lead until the horde is
/// full. Each case runs in a process of its own (a fresh window and heap) and prints the meshes
/// drawn, the draw calls, where the frame went (world drawing, UI, logic, present) and one line
/// `horde N at WxH: mean, p99, worst`. Target: p99 of play frames at or below 16.7 ms.
/// </summary>
public sealed class HordeBenchmark : IBenchmark
{
    private static readonly int[] Hordes = [50, 100, 150];
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];
    private const int MeasuredFrames = 600;
    private const int SettleFrames = 90;
    private const double TargetMilliseconds = 16.7;

    public string Name => "horde";

    public string Description => "a round in the window with the horde held at 50/100/150 at 540x960 and 1080x1920, uncapped: " +
                                 "frame times, meshes, draw calls, world/UI/logic/present [N WxH: one case]";

    public int Run(string[] args)
    {
        if (!WindowHost.CanOpenWindow(out string reason))
        {
            // A screen tall enough for the 1080 x 1920 window.
            return VirtualDisplay.RunSelf("horde", args, reason, "1200x2000x24");
        }

        if (args.Length >= 2 && int.TryParse(args[0], out int horde) && TryParseSize(args[1], out int width, out int height))
        {
            return RunCase(horde, width, height);
        }

        bool met = true;
        var summaries = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            foreach (int n in Hordes)
            {
                var (code, output) = VirtualDisplay.RunChild("horde", [n.ToString(CultureInfo.InvariantCulture), $"{w}x{h}"]);
                Console.Write(output);
                summaries.AddRange(output.Split('\n').Where(l => l.StartsWith("horde ", StringComparison.Ordinal) && l.Contains(": mean ", StringComparison.Ordinal)));
                met &= code == 0;
            }
        }

        Console.WriteLine("summary:");
        foreach (string line in summaries)
        {
            Console.WriteLine("  " + line.TrimEnd());
        }

        return met ? 0 : 1;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        string[] parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height);
    }

    private static int RunCase(int horde, int width, int height)
    {
        string data = Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"));
        var options = new EngineOptions
        {
            Seed = 11,
            SeedGiven = true,
            DataDirectory = data,
            LogToConsole = false,
            WindowWidth = width,
            WindowHeight = height,
        };
        options.Flags.Add(RoundAutoplay.Flag);
        GameApp.ConfigureRuntime();
        var engine = GameApp.CreateEngine(options);
        var host = new WindowHost(engine) { TargetFrameRate = 0, VSync = false, Antialiasing = false };
        var probe = new HordeProbe(horde);
        GameApp.Start(engine);
        var keeper = engine.CreateObject("HordeBenchmark");
        engine.KeepAcrossScenes(keeper);
        keeper.AddComponent<HordeKeeper>().Probe = probe;
        host.Run();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return probe.Report(horde, width, height);
    }

    /// <summary>What the measured frames showed.</summary>
    private sealed class HordeProbe(int horde)
    {
        public readonly int Horde = horde;
        public readonly List<double> Milliseconds = new(MeasuredFrames);
        public long Meshes, Outlines, DrawCalls, InView, Culled;
        public FrameSplitSnapshot Start, End;
        public long FrameTicks;
        public long Added;
        public bool TimedOut;
        public readonly List<double> ResultMilliseconds = new(MeasuredFrames);
        public readonly HashSet<GameState> ResultStates = new();

        public int Report(int horde, int width, int height)
        {
            int n = Milliseconds.Count;
            if (n == 0)
            {
                Console.WriteLine($"horde {horde} at {width}x{height}: NOT MEASURED (the horde never filled)");
                return 1;
            }

            var sorted = Milliseconds.Order().ToList();
            double mean = Milliseconds.Average();
            double p99 = sorted[Math.Min(n - 1, (int)(0.99 * n))];
            double worst = sorted[^1];
            double frames = End.Frames - Start.Frames;
            double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
            double world = ms(End.World - Start.World), ui = ms(End.Ui - Start.Ui), present = ms(End.Present - Start.Present);
            double logic = FrameTicks * 1000.0 / Stopwatch.Frequency / n - ms(End.Draw - Start.Draw);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"horde {horde} at {width}x{height}: {n} frames, {InView / (double)n:F0} zombies in view, " +
                $"{Added} zombies added, {Meshes / (double)n:F0} meshes and {Outlines / (double)n:F0} outlines in {DrawCalls / (double)n:F0} draw calls, {Culled / (double)n:F0} culled"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  split: world {world:F2} ms, UI {ui:F2} ms, logic {logic:F2} ms, present {present:F2} ms{(TimedOut ? " (timed out before all frames)" : "")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"horde {horde} at {width}x{height}: mean {mean:F1} ms, p99 {p99:F1} ms, worst {worst:F1} ms"));
            if (ResultMilliseconds.Count > 0)
            {
                double result = ResultMilliseconds.Average();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  result screens ({string.Join(", ", ResultStates)}): mean {result:F1} ms over {ResultMilliseconds.Count} frames, {result / mean:F2}x the play frame (target 1.30x)"));
            }

            return p99 <= TargetMilliseconds ? 0 : 1;
        }
    }

    private readonly record struct FrameSplitSnapshot(long Frames, long World, long Ui, long Present, long Draw)
    {
        public static FrameSplitSnapshot Of(FrameSplit s) => new(s.Frames, s.WorldTicks, s.UiTicks, s.PresentTicks, s.DrawTicks);
    }

    /// <summary>
    /// Kept across scenes: turns the guided round off, keeps the horde alive and full, and times
    /// the frames once it has been full for a while.
    /// </summary>
    private sealed class HordeKeeper : Component
    {
        private string Screen() => $"{Input.ScreenWidth}x{Input.ScreenHeight}";

        private const int MaxFrames = 60 * 60 * 4;
        public HordeProbe? Probe;
        private bool reloaded;
        private int fullFrames;
        private int frames;
        private long last;
        private int added;

        protected internal override void Update()
        {
            // The game's scenes set the frame cap (60) when they start; the benchmark is timed uncapped.
            Engine.TargetFrameRate = 0;
            long now = Stopwatch.GetTimestamp();
            long sinceLast = last == 0 ? 0 : now - last;
            last = now;
            var probe = Probe!;
            if (++frames > MaxFrames)
            {
                probe.TimedOut = true;
                probe.End = FrameSplitSnapshot.Of(Engine.GetSystem<WindowPresenter>()!.Split);
                Engine.Quit();
                return;
            }

            var game = GameController.Instance;
            if (game == null || Engine.Scenes.ActiveScene?.BuildIndex != GameController.MainSceneBuildIndex)
            {
                return;
            }

            if (!reloaded)
            {
                // Straight to the rounds: no guided first round.
                reloaded = true;
                game.GameData.IsGameTutorialEnabled = false;
                game.GameData.IsTutorialEnabled = false;
                Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
                return;
            }

            var horde = PlayerController.Instance;
            if (probe.Milliseconds.Count >= MeasuredFrames)
            {
                TimeResultScreens(game, horde, sinceLast);
                return;
            }

            game.GodMode = true;
            var camera = CameraController.Instance?.Camera;
            if (horde == null || camera == null || RoundController.Instance is not { IsGameActive: true } || game.GameState != GameState.Game)
            {
                fullFrames = 0;
                return;
            }

            // Zombies the level sheds (lost off the top or the bottom) are made up beside the lead, a few a
            // frame, in a loose column across the shaft; frames count once the horde is nearly full.
            var zombies = horde.PlayerEntities;
            // Beside the deepest zombie: one made up high would meet the saw at once.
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

            for (int i = 0; i < 6 && horde.PlayerEntitiesCount < probe.Horde; i++, added++)
            {
                var offset = new Vector3((added % 9 - 4) * 0.45f, 0.6f + added % 4 * 0.45f, 0f);
                horde.CreatePlayerEntity(lead + offset, Quaternion.Identity, false);
                probe.Added++;
            }

            if (zombies.Count < probe.Horde * 9 / 10)
            {
                fullFrames = 0;
                return;
            }

            if (++fullFrames <= SettleFrames)
            {
                if (fullFrames == SettleFrames)
                {
                    probe.Start = FrameSplitSnapshot.Of(Engine.GetSystem<WindowPresenter>()!.Split);
                }

                return;
            }

            if (probe.Milliseconds.Count >= MeasuredFrames)
            {
                return;
            }

            probe.Milliseconds.Add(sinceLast * 1000.0 / Stopwatch.Frequency);
            probe.FrameTicks += sinceLast;
            var stats = Engine.GetSystem<WorldRenderer>()?.LastFrameStats ?? default;
            probe.Meshes += stats.Meshes;
            probe.Outlines += stats.Outlines;
            probe.DrawCalls += stats.MeshDrawCalls;
            probe.Culled += stats.Culled;
            int inView = 0;
            foreach (var zombie in zombies)
            {
                var v = camera.WorldToViewportPoint(zombie.Transform.Position);
                inView += v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f && v.Z > 0f ? 1 : 0;
            }

            probe.InView += inView;
            if (probe.Milliseconds.Count == MeasuredFrames / 2 && Environment.GetEnvironmentVariable("QUORVEL_HORDE_SHOT") is { Length: > 0 } folder)
            {
                // A picture of the measured horde, to see what was drawn.
                Engine.RequestScreenshot(Path.Combine(folder, $"horde-{probe.Horde}-{Screen()}.png"));
            }
            if (probe.Milliseconds.Count == MeasuredFrames)
            {
                probe.End = FrameSplitSnapshot.Of(Engine.GetSystem<WindowPresenter>()!.Split);
            }
        }

        private int endFrames;
        private int stateFrames;
        private GameState lastState;

        // After the play frames: the horde is lost at once, and the frames of the screens that follow
        // (the revive offer, the result) are timed once each has shown for a moment.
        private void TimeResultScreens(GameController game, PlayerController? horde, long sinceLast)
        {
            var probe = Probe!;
            if (endFrames++ == 0)
            {
                game.GodMode = false;
                if (horde != null)
                {
                    foreach (var zombie in horde.PlayerEntities.ToList())
                    {
                        zombie.Kill(Player.DeathType.Instant);
                    }
                }

                return;
            }

            var state = game.GameState;
            stateFrames = state == lastState ? stateFrames + 1 : 0;
            lastState = state;
            if (state is GameState.Revive or GameState.Win or GameState.Lose && stateFrames > 20)
            {
                probe.ResultMilliseconds.Add(sinceLast * 1000.0 / Stopwatch.Frequency);
                probe.ResultStates.Add(state);
            }

            if (probe.ResultMilliseconds.Count >= 240 || endFrames > 60 * 20 || state == GameState.Start && endFrames > 30)
            {
                Engine.Quit();
            }
        }
    }
}
