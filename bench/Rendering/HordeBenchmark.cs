using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quorvel.Platform;

namespace Quorvel.Bench;

/// <summary>
/// A round in the window with 50, 100 and 150 zombies held in the camera's view, at 540 × 960 and at
/// 1080 × 1920, uncapped (no vsync, no frame cap, one simulation step a frame): the autoplay steers,
/// the level streams, the saw and electricity do not kill. A zombie that leaves the view (left on a
/// floor above, thrown out) is put back into the view just above the deepest one, and zombies are
/// made up there (reused dead ones first) until the horde has its number, so the view holds the
/// horde without zombies dying and being made again all the time. Each case runs in a process of its
/// own (a fresh window and heap), three times by default, the cases in turns so that one case's runs
/// spread over the minutes; each case prints the meshes drawn, the draw calls, the split of the frame
/// (world drawing, UI, logic, present), the slowest 1 % of frames and what happened in them, one line
/// `horde N at WxH: mean, p99, worst` (the run with the median p99) and the min / median / max over
/// the runs. Target: p99 of play frames at or below 16.7 ms.
/// </summary>
public sealed class HordeBenchmark : IBenchmark
{
    private static readonly int[] Hordes = [50, 100, 150];
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];
    private const int MeasuredFrames = 600;
    private const int SettleFrames = 90;
    private const int DefaultRuns = 3;
    private const double TargetMilliseconds = 16.7;

    public string Name => "horde";

    public string Description => "a round in the window with 50/100/150 zombies held in view at 540x960 and 1080x1920, uncapped, " +
                                 $"{DefaultRuns} runs a case: frame times, meshes, draw calls, world/UI/logic/present, the slowest frames " +
                                 "[N WxH: one case, one run] [--runs K]";

    public int Run(string[] args)
    {
        if (!WindowHost.CanOpenWindow(out string reason))
        {
            // A screen tall enough for the 1080 x 1920 window.
            return VirtualDisplay.RunSelf("horde", args, reason, "1200x2000x24");
        }

        int runs = 0;
        var positional = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], out runs) && runs > 0)
            {
                i++;
            }
            else
            {
                positional.Add(args[i]);
            }
        }

        var cases = new List<(int Horde, int Width, int Height)>();
        if (positional.Count >= 2 && int.TryParse(positional[0], out int horde) && WindowRound.TryParseSize(positional[1], out int width, out int height))
        {
            if (runs == 0)
            {
                return RunCase(horde, width, height);
            }

            cases.Add((horde, width, height));
        }
        else
        {
            cases.AddRange(from size in Sizes from n in Hordes select (n, size.Width, size.Height));
        }

        return RunCases(cases, runs == 0 ? DefaultRuns : runs);
    }

    private static readonly Regex CpuLine = new(@"CPU a frame: main thread (?<cpu>[\d.]+) ms", RegexOptions.CultureInvariant);

    private static readonly Regex SummaryLine = new(@"^horde \d+ at \d+x\d+: mean (?<mean>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, worst (?<worst>[\d.]+) ms",
        RegexOptions.Multiline | RegexOptions.CultureInvariant);

    // Each run in a process of its own; the cases in turns, so each case's runs spread over the minutes.
    private static int RunCases(List<(int Horde, int Width, int Height)> cases, int runs)
    {
        Console.WriteLine($"load average at start: {LoadAverage()}");
        var results = cases.Select(_ => new List<(double Mean, double P99, double Worst, double Cpu, string Output)>()).ToList();
        for (int run = 1; run <= runs; run++)
        {
            for (int c = 0; c < cases.Count; c++)
            {
                var (n, w, h) = cases[c];
                var (_, output) = VirtualDisplay.RunChild("horde", [n.ToString(CultureInfo.InvariantCulture), $"{w}x{h}"]);
                var match = SummaryLine.Match(output);
                string summary = output.Split('\n').FirstOrDefault(l => l.StartsWith("horde ", StringComparison.Ordinal)) ?? $"horde {n} at {w}x{h}: no output";
                Console.WriteLine($"  run {run}/{runs}: {(match.Success ? match.Value : summary.TrimEnd())}");
                if (match.Success)
                {
                    var cpu = CpuLine.Match(output);
                    results[c].Add((Number(match, "mean"), Number(match, "p99"), Number(match, "worst"), cpu.Success ? Number(cpu, "cpu") : double.NaN, output));
                }
            }
        }

        Console.WriteLine($"load average at end: {LoadAverage()}");
        bool met = true;
        var lines = new List<string>();
        for (int c = 0; c < cases.Count; c++)
        {
            var (n, w, h) = cases[c];
            var got = results[c];
            if (got.Count == 0)
            {
                Console.WriteLine($"horde {n} at {w}x{h}: NOT MEASURED");
                met = false;
                continue;
            }

            // The run with the median p99 speaks for the case; the spread of all the runs follows it.
            var median = got.OrderBy(r => r.P99).ElementAt((got.Count - 1) / 2);
            Console.Write(median.Output);
            string spread = string.Create(CultureInfo.InvariantCulture,
                $"  over {got.Count} runs (min / median / max): mean {Spread(got.Select(r => r.Mean))} ms, p99 {Spread(got.Select(r => r.P99))} ms, " +
                $"worst {Spread(got.Select(r => r.Worst))} ms, main thread's CPU {Spread(got.Select(r => r.Cpu))} ms");
            Console.WriteLine(spread);
            lines.Add(SummaryLine.Match(median.Output).Value + ";" + spread[1..]);
            met &= median.P99 <= TargetMilliseconds;
        }

        Console.WriteLine("summary:");
        foreach (string line in lines)
        {
            Console.WriteLine("  " + line);
        }

        return met ? 0 : 1;
    }

    private static double Number(Match match, string group) => double.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string Spread(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture, $"{sorted[0]:F1} / {sorted[(sorted.Count - 1) / 2]:F1} / {sorted[^1]:F1}");
    }

    /// <summary>The machine's load averages over 1, 5 and 15 minutes, as the system gives them.</summary>
    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    private static int RunCase(int horde, int width, int height)
    {
        var probe = new HordeProbe(horde);
        string load = LoadAverage();
        WindowRound.Play<HordeKeeper>(11, width, height, keeper => keeper.Probe = probe);
        int code = probe.Report(width, height);
        Console.WriteLine($"  load average: {load} at the start, {LoadAverage()} at the end");
        return code;
    }

    /// <summary>One measured frame: its time, where it went, and what happened in it.</summary>
    private struct FrameRecord
    {
        public double Milliseconds, World, Ui, Present, Keeper, MainCpu, ProcessCpu;
        public int InView, Joined, NewCopies, Moved, Gc0, Gc1, Gc2;
        public bool Piece;
        public long Allocated;

        public readonly double Logic => Milliseconds - World - Ui - Present;

        public readonly bool AnyGc => Gc0 + Gc1 + Gc2 > 0;
    }

    /// <summary>What the measured frames showed.</summary>
    private sealed class HordeProbe(int horde)
    {
        public readonly int Horde = horde;
        public readonly FrameRecord[] Frames = new FrameRecord[MeasuredFrames];
        public int Count;
        public long Meshes, Outlines, DrawCalls, Culled;
        public long Added, Moved, Struck, Unplaced;
        public bool TimedOut;
        public readonly List<double> ResultMilliseconds = new(MeasuredFrames);
        public readonly HashSet<GameState> ResultStates = new();

        public int Report(int width, int height)
        {
            int n = Count;
            string name = $"horde {Horde} at {width}x{height}";
            if (n == 0)
            {
                Console.WriteLine($"{name}: NOT MEASURED (the horde never filled)");
                return 1;
            }

            var frames = Frames.AsSpan(0, n).ToArray();
            var sorted = frames.Select(f => f.Milliseconds).Order().ToList();
            double mean = sorted.Average();
            double p99 = sorted[Math.Min(n - 1, (int)(0.99 * n))];
            double worst = sorted[^1];
            var inView = frames.Select(f => f.InView).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: {n} frames, zombies in view: mean {inView.Average():F0}, min {inView.Min()}; {Added} zombies made up, {Moved} put back into view ({Unplaced} times no room), {Struck} struck dead (saw, electricity); " +
                $"{Meshes / (double)n:F0} meshes and {Outlines / (double)n:F0} outlines in {DrawCalls / (double)n:F0} draw calls, {Culled / (double)n:F0} culled"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  split: {Split(frames)}; the benchmark's own work {frames.Average(f => f.Keeper):F2} ms, left out{(TimedOut ? " (timed out before all frames)" : "")}"));
            // Wall times follow the machine's load; the main thread's CPU time a frame much less so.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  CPU a frame: main thread {frames.Average(f => f.MainCpu):F1} ms, all threads {frames.Average(f => f.ProcessCpu):F1} ms"));
            ReportSlowest(frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: mean {mean:F1} ms, p99 {p99:F1} ms, worst {worst:F1} ms"));
            if (ResultMilliseconds.Count > 0)
            {
                double result = ResultMilliseconds.Average();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  result screens ({string.Join(", ", ResultStates)}): mean {result:F1} ms over {ResultMilliseconds.Count} frames, {result / mean:F2}x the play frame (target 1.30x)"));
            }

            return p99 <= TargetMilliseconds ? 0 : 1;
        }

        private static string Split(IReadOnlyCollection<FrameRecord> frames) => string.Create(CultureInfo.InvariantCulture,
            $"world {frames.Average(f => f.World):F2} ms, UI {frames.Average(f => f.Ui):F2} ms, logic {frames.Average(f => f.Logic):F2} ms, present {frames.Average(f => f.Present):F2} ms");

        // The slowest 1 % of frames against all of them: where their time went and how often a level
        // piece was made, zombies joined (new copies among them), a collection ran, in that frame or the
        // one before it (a piece made late in one frame is first drawn in the next).
        private static void ReportSlowest(FrameRecord[] frames)
        {
            int count = Math.Max(1, frames.Length / 100);
            var slowest = Enumerable.Range(0, frames.Length).OrderByDescending(i => frames[i].Milliseconds).Take(count).ToList();
            string share(IEnumerable<int> indices, Func<FrameRecord, bool> happened)
            {
                var list = indices.ToList();
                int hits = list.Count(i => happened(frames[i]) || (i > 0 && happened(frames[i - 1])));
                return string.Create(CultureInfo.InvariantCulture, $"{100.0 * hits / list.Count:F0}%");
            }

            var all = Enumerable.Range(0, frames.Length).ToList();
            string both(Func<FrameRecord, bool> happened) => $"{share(slowest, happened)} (all frames {share(all, happened)})";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  slowest 1% ({count} frames, {slowest.Average(i => frames[i].Milliseconds):F1} ms): {Split(slowest.Select(i => frames[i]).ToList())}; " +
                $"CPU main thread {slowest.Average(i => frames[i].MainCpu):F1} ms, all threads {slowest.Average(i => frames[i].ProcessCpu):F1} ms"));
            Console.WriteLine($"    with, in it or the frame before: a level piece {both(f => f.Piece)}, zombies joining {both(f => f.Joined > 0)}, " +
                              $"new copies {both(f => f.NewCopies > 0)}, a collection {both(f => f.AnyGc)}, over 4 KB allocated {both(f => f.Allocated > 4096)}");
            foreach (int i in slowest.Take(6))
            {
                var f = frames[i];
                var events = new List<string>();
                if (f.Piece)
                {
                    events.Add("piece");
                }

                if (f.Joined > 0)
                {
                    events.Add($"{f.Joined} joined ({f.NewCopies} new)");
                }

                if (f.Moved > 0)
                {
                    events.Add($"{f.Moved} put back");
                }

                if (f.AnyGc)
                {
                    events.Add($"GC {f.Gc0}/{f.Gc1}/{f.Gc2}");
                }

                events.Add($"{f.Allocated} B");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    frame {i}: {f.Milliseconds:F1} ms = world {f.World:F1} + UI {f.Ui:F1} + logic {f.Logic:F1} + present {f.Present:F1}; " +
                    $"CPU main {f.MainCpu:F1}, all threads {f.ProcessCpu:F1} ms; {string.Join(", ", events)}"));
            }
        }
    }

    /// <summary>
    /// Kept across scenes: keeps the horde alive, in view and at its number, and times the frames
    /// once it has been at its number for a while; then loses the horde and times the result screens.
    /// </summary>
    private sealed class HordeKeeper : RoundKeeper
    {
        public HordeProbe? Probe;
        private int fullFrames;
        private int playFrames;
        private int shotFrames;

        // Play frames the horde may take to fill before the timing starts anyway (the in-view figures tell).
        private const int MaxFillFrames = 600;

        // Counters read at the end of the last update: what changed since is what the next timed frame held.
        private FrameSplitSnapshot split;
        private int zombies, copies, gc0, gc1, gc2;
        private long allocated, keeperTicks, threadCpu, processCpu;
        private Vector3 pieceCursor;
        private int madeLastUpdate, movedLastUpdate;

        private readonly List<Collider> overlaps = new(8);
        private int roomCursor;

        protected override int MaxFrames => 60 * 60 * 4;

        protected override void GaveUp() => Probe!.TimedOut = true;

        protected override void Play(GameController game, long sinceLast)
        {
            long started = Stopwatch.GetTimestamp();
            var probe = Probe!;
            var horde = PlayerController.Instance;
            if (probe.Count >= MeasuredFrames)
            {
                TimeResultScreens(game, horde, sinceLast);
                return;
            }

            var record = Observe(horde, sinceLast);
            game.GodMode = true;
            var camera = CameraController.Instance?.Camera;
            if (Frames % 120 == 0 && Environment.GetEnvironmentVariable("QUORVEL_HORDE_TRACE") == "1")
            {
                Console.WriteLine($"    frame {Frames}: {game.GameState}, round active {RoundController.Instance?.IsGameActive}, " +
                                  $"{horde?.PlayerEntitiesCount} zombies, {probe.Count} timed, {Milliseconds(sinceLast):F1} ms, " +
                                  $"deaths {horde?.RoundDeathAmount} (top {horde?.RoundDeathTopAmount}, bottom {horde?.RoundDeathBottomAmount}), {probe.Added} made, {probe.Moved} moved");
            }

            if (horde == null || camera == null || RoundController.Instance is not { IsGameActive: true } || game.GameState != GameState.Game)
            {
                // A round that ends before all frames are timed: the next is timed once its horde has filled.
                fullFrames = playFrames = 0;
                Remember(horde, started);
                return;
            }

            int inView = Hold(horde, camera, probe.Horde);
            // Timed from a while after the horde first filled; from then on every play frame is timed,
            // and how many were in view is reported beside it.
            bool filled = fullFrames > 0 || horde.PlayerEntitiesCount >= probe.Horde * 9 / 10 || ++playFrames > MaxFillFrames;
            // The frames around the one that writes a picture are not timed (the host takes the request at
            // its next frame).
            if (shotFrames > 0)
            {
                shotFrames--;
            }
            else if (filled && ++fullFrames > SettleFrames)
            {
                record.InView = inView;
                probe.Frames[probe.Count++] = record;
                var stats = Engine.GetSystem<WorldRenderer>()?.LastFrameStats ?? default;
                probe.Meshes += stats.Meshes;
                probe.Outlines += stats.Outlines;
                probe.DrawCalls += stats.MeshDrawCalls;
                probe.Culled += stats.Culled;
                if (probe.Count == MeasuredFrames / 2 && Environment.GetEnvironmentVariable("QUORVEL_HORDE_SHOT") is { Length: > 0 } folder)
                {
                    // A picture of the measured horde, to see what was drawn.
                    Engine.RequestScreenshot(Path.Combine(folder, $"horde-{probe.Horde}-{Input.ScreenWidth}x{Input.ScreenHeight}.png"));
                    shotFrames = 3;
                }
            }

            Remember(horde, started);
        }

        // The frame just timed: where it went (the presenter's split of the drawing since the last
        // update) and what happened since then, with what this keeper did in its last update.
        private FrameRecord Observe(PlayerController? horde, long sinceLast)
        {
            var now = FrameSplitSnapshot.Of(Engine.GetSystem<WindowPresenter>()!.Split);
            int count = horde?.PlayerEntitiesCount ?? 0;
            var record = new FrameRecord
            {
                Keeper = Milliseconds(keeperTicks),
                Milliseconds = Milliseconds(sinceLast - keeperTicks),
                World = Milliseconds(now.World - split.World),
                Ui = Milliseconds(now.Ui - split.Ui),
                // The rest of the drawing (the clear and the backdrop, before the layers) counts with present.
                Present = Milliseconds(now.Draw - split.Draw - (now.World - split.World) - (now.Ui - split.Ui)),
                Joined = Math.Max(0, count - zombies) + madeLastUpdate,
                NewCopies = Math.Max(0, (horde?.Transform.ChildCount ?? 0) - copies),
                Moved = movedLastUpdate,
                Gc0 = GC.CollectionCount(0) - gc0,
                Gc1 = GC.CollectionCount(1) - gc1,
                Gc2 = GC.CollectionCount(2) - gc2,
                Allocated = GC.GetAllocatedBytesForCurrentThread() - allocated,
                Piece = LevelUtility.Instance is { } levels && levels.CurrentPosition != pieceCursor,
                MainCpu = (CpuClock.ThreadNanoseconds - threadCpu) / 1e6,
                ProcessCpu = (CpuClock.ProcessNanoseconds - processCpu) / 1e6,
            };
            return record;
        }

        private void Remember(PlayerController? horde, long started)
        {
            split = FrameSplitSnapshot.Of(Engine.GetSystem<WindowPresenter>()!.Split);
            zombies = horde?.PlayerEntitiesCount ?? 0;
            copies = horde?.Transform.ChildCount ?? 0;
            gc0 = GC.CollectionCount(0);
            gc1 = GC.CollectionCount(1);
            gc2 = GC.CollectionCount(2);
            pieceCursor = LevelUtility.Instance?.CurrentPosition ?? default;
            allocated = GC.GetAllocatedBytesForCurrentThread();
            threadCpu = CpuClock.ThreadNanoseconds;
            processCpu = CpuClock.ProcessNanoseconds;
            keeperTicks = Stopwatch.GetTimestamp() - started;
        }

        // Puts zombies that left the view (or come near the saw's blades) back into it, above the
        // deepest one, and makes up the horde there (from dead zombies first) to its number; zombies over
        // the number (bites) that leave the view are let go. A zombie the saw touched stays in the horde
        // dead in god mode: it is let go too, and counted. Returns how many are in view now.
        private int Hold(PlayerController horde, Camera camera, int target)
        {
            var zombies = horde.PlayerEntities;
            Player? lead = null;
            for (int i = 0; i < zombies.Count; i++)
            {
                if (zombies[i].IsAlive && (lead == null || zombies[i].Transform.Position.Y < lead.Transform.Position.Y))
                {
                    lead = zombies[i];
                }
            }

            var leadPosition = lead?.Transform.Position ?? camera.Transform.Position with { Z = 0f };
            var leadVelocity = lead?.Body?.Velocity ?? Vector3.Zero;
            float sawEdge = SawController.Instance is { } saw ? saw.Transform.Position.Y + RoundTemplates.SawEdgeOffset : float.PositiveInfinity;
            bool hasView = TryFindView(camera, sawEdge, out var view);
            int inView = 0, moved = 0;
            for (int i = zombies.Count - 1; i >= 0; i--)
            {
                var zombie = zombies[i];
                if (!zombie.IsAlive)
                {
                    zombie.Kill(Player.DeathType.Instant);
                    Probe!.Struck++;
                    continue;
                }

                var position = zombie.Transform.Position;
                // Near the top of the view the top bound's trigger takes a zombie at once: it is put back before that.
                if (OutOfViewGuard.Place(camera, position) == 0 && (!hasView || position.Y < view.Top))
                {
                    inView++;
                    continue;
                }

                if (zombies.Count > target)
                {
                    zombie.Kill(Player.DeathType.Instant);
                    continue;
                }

                if (hasView && FindRoom(camera, view, leadPosition, out var room))
                {
                    zombie.Transform.Position = room;
                    if (zombie.Body is { } body)
                    {
                        body.Velocity = leadVelocity with { X = 0f, Z = 0f };
                        body.AngularVelocity = Vector3.Zero;
                    }

                    zombie.OutOfViewTime = 0f;
                    moved++;
                    inView++;
                }
                else
                {
                    Probe!.Unplaced++;
                    inView += OutOfViewGuard.Place(camera, position) == 0 ? 1 : 0;
                }
            }

            int made = 0;
            for (; made < 6 && horde.PlayerEntitiesCount < target && hasView && FindRoom(camera, view, leadPosition, out var room); made++)
            {
                horde.CreatePlayerEntity(room, Quaternion.Identity, false);
                inView++;
            }

            Probe!.Added += made;
            Probe.Moved += moved;
            madeLastUpdate = made;
            movedLastUpdate = moved;
            return inView;
        }

        // How far below the saw's blades a zombie is put back from.
        private const float SawClearance = 1.5f;

        /// <summary>Where a zombie's centre may be put in the view: inside its edges by a figure and a margin, below the saw, inside the shaft.</summary>
        private readonly record struct ViewRect(float Left, float Right, float Bottom, float Top);

        private static bool TryFindView(Camera camera, float sawEdge, out ViewRect view)
        {
            view = default;
            if (!camera.SteadyScreenPointToRay(Vector2.Zero).TryIntersectPlane(Vector3.Zero, Vector3.UnitZ, out _, out var a) ||
                !camera.SteadyScreenPointToRay(new Vector2(camera.PixelWidth, camera.PixelHeight)).TryIntersectPlane(Vector3.Zero, Vector3.UnitZ, out _, out var b))
            {
                return false;
            }

            view = new ViewRect(MathF.Max(MathF.Min(a.X, b.X) + 0.7f, -3.4f), MathF.Min(MathF.Max(a.X, b.X) - 0.7f, 3.4f),
                MathF.Min(a.Y, b.Y) + 0.9f, MathF.Min(MathF.Max(a.Y, b.Y) - 1.5f, sawEdge - SawClearance));
            return view.Top > view.Bottom + 1f;
        }

        // A free place in the view, in a loose grid across the shaft that the cursor walks through (so
        // the horde is not put back in one heap): above the lead, as a zombie left behind would come
        // (one put below it would pull the camera down and lose those above), else anywhere in view.
        private bool FindRoom(Camera camera, ViewRect view, Vector3 lead, out Vector3 room)
        {
            float low = MathF.Max(view.Bottom, lead.Y + 0.4f);
            return (low < view.Top - 1f && FindRoom(camera, view with { Bottom = low }, out room)) || FindRoom(camera, view, out room);
        }

        private bool FindRoom(Camera camera, ViewRect view, out Vector3 room)
        {
            const int columns = 10, rows = 16;
            for (int tries = 0; tries < 16; tries++)
            {
                int k = roomCursor++ % (columns * rows);
                room = new Vector3(view.Left + k % columns * ((view.Right - view.Left) / (columns - 1)),
                    view.Bottom + (k / columns + 0.5f) * ((view.Top - view.Bottom) / rows), 0f);
                // Clear of the level by the tumbling figure's reach, of other zombies' torsos (0.22 thick) by a little.
                bool free = OutOfViewGuard.Place(camera, room) == 0 &&
                            Physics.OverlapSphere(room, 0.45f, overlaps, 1 << Layers.Level, hitTriggers: false) == 0 &&
                            Physics.OverlapSphere(room, 0.3f, overlaps, 1 << Layers.Player, hitTriggers: false) == 0;
                overlaps.Clear();
                if (free)
                {
                    return true;
                }
            }

            room = default;
            return false;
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
                probe.ResultMilliseconds.Add(Milliseconds(sinceLast));
                probe.ResultStates.Add(state);
            }

            if (probe.ResultMilliseconds.Count >= 240 || endFrames > 60 * 20 || state == GameState.Start && endFrames > 30)
            {
                Engine.Quit();
            }
        }
    }

    private readonly record struct FrameSplitSnapshot(long World, long Ui, long Draw)
    {
        public static FrameSplitSnapshot Of(FrameSplit s) => new(s.WorldTicks, s.UiTicks, s.DrawTicks);
    }
}
