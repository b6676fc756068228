using System.Diagnostics;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Bench;

/// <summary>
/// Draws 300 boxes and 50 outlined figures in a real 540 × 960 window, as fast as it can (no vsync,
/// no frame cap), and reports the frame times. Target: at least 60 frames per second. Without a
/// display it runs itself again under xvfb-run. Multisampling is off unless --msaa is given: on a
/// software rasterizer (a machine without a GPU, as under Xvfb) the 4× hint costs about a third of
/// the frame and smooths nothing.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int Boxes = 300;
    private const int Figures = 50;
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 600;
    private const double TargetFps = 60;

    public string Name => "render";

    public string Description => $"{Boxes} boxes and {Figures} figures in a 540 x 960 window: frame times (target {TargetFps} fps) [--msaa] " +
                                 "[--static-wall: the boxes stand still, drawn merged as a level piece's blocks are]";

    public int Run(string[] args)
    {
        if (!WindowHost.CanOpenWindow(out string reason))
        {
            return RunUnderVirtualDisplay(args, reason);
        }

        // The renderer and the library's bare floor alternate in this process, so that each ratio is
        // taken side by side on whatever the machine is doing at the time.
        bool msaa = args.Contains("--msaa");
        bool staticWall = args.Contains("--static-wall");
        var ratios300 = new List<double>();
        var ratiosSame = new List<double>();
        FrameClock? clock = null;
        for (int turn = 0; turn < Turns; turn++)
        {
            double floor300 = Floor(FloorCubes, FloorLabels);
            clock = RunRenderer(msaa, staticWall, turn == Turns - 1);
            double floorSame = Floor(SameInstanceCubes, 0);
            // A floor that measured nothing (its window did not run) gives no ratio for the turn.
            if (floor300 > 0)
            {
                ratios300.Add(clock.MeanMilliseconds / floor300);
            }

            if (floorSame > 0)
            {
                ratiosSame.Add(clock.MeanMilliseconds / floorSame);
            }
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"  turn {turn + 1}: render {clock.MeanMilliseconds:F2} ms, floor of {FloorCubes} cubes and {FloorLabels} labels {floor300:F2} ms, " +
                $"floor of {SameInstanceCubes} cubes {floorSame:F2} ms"));
        }

        double ratio300 = Median(ratios300), ratioSame = Median(ratiosSame);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"ratio to the 300-cube floor: {ratio300:F1}x (turns {string.Join(", ", ratios300.Select(r => r.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))}; target {Max300Ratio:F1}x)"));
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"ratio to the same-instance floor: {ratioSame:F1}x (turns {string.Join(", ", ratiosSame.Select(r => r.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))}; target {MaxSameRatio:F1}x)"));
        bool fast = clock!.MeanMilliseconds > 0 && 1000.0 / clock.MeanMilliseconds >= TargetFps;
        return fast && ratio300 <= Max300Ratio && ratioSame <= MaxSameRatio ? 0 : 1;
    }

    private const int Turns = 3;
    private const int FloorCubes = 300;
    private const int FloorLabels = 50;
    // As many cubes as the renderer draws meshes and outlines here.
    private const int SameInstanceCubes = 1100;
    private const double Max300Ratio = 3.0;
    private const double MaxSameRatio = 2.0;

    /// <summary>
    /// The floor's mean frame, 0 when it measured nothing. Now and then the window of a run does not
    /// open (or closes at once) after the previous one closed; that run is tried again, so a turn is
    /// not lost to it.
    /// </summary>
    private static double Floor(int cubes, int labels)
    {
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            double[] milliseconds = FloorProgram.Run(cubes, labels, 540, 960, WarmupFrames, MeasuredFrames);
            if (milliseconds.Length == MeasuredFrames)
            {
                return milliseconds.Average();
            }

            Console.WriteLine($"  the floor of {cubes} cubes measured {milliseconds.Length} of {MeasuredFrames} frames (its window closed); again");
        }

        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }

    private static FrameClock RunRenderer(bool msaa, bool staticWall, bool report)
    {
        string dataFolder = Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"));
        var options = new EngineOptions
        {
            Frames = WarmupFrames + MeasuredFrames,
            Seed = 7,
            SeedGiven = true,
            DataDirectory = dataFolder,
            LogToConsole = false,
        };
        var clock = new FrameClock(WarmupFrames);
        using (var engine = new Engine(options))
        {
            engine.Scenes.Register(0, "RenderBenchmark", e => BuildScene(e, clock, staticWall));
            var host = new WindowHost(engine) { TargetFrameRate = 0, VSync = false, Antialiasing = msaa };
            engine.Scenes.LoadSceneNow(0);
            host.Run();
            var stats = engine.GetSystem<WorldRenderer>()?.LastFrameStats;
            if (report)
            {
                Report(clock, stats, msaa, staticWall);
            }
        }

        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }

        return clock;
    }

    private static void Report(FrameClock clock, RenderStats? stats, bool msaa, bool staticWall)
    {
        double mean = clock.MeanMilliseconds;
        Console.WriteLine($"render: {clock.Count} frames at 540 x 960, {Boxes} boxes" + (staticWall ? " standing still, merged" : " turning") +
                          $", {Figures} figures, " + (msaa ? "4x multisampling" : "no multisampling"));
        if (stats is { } s)
        {
            Console.WriteLine($"  drawn per frame: {s.Meshes} meshes, {s.Outlines} outlines in {s.MeshDrawCalls} draw calls, " +
                              $"{s.SeeThrough} see-through, {s.Texts} texts, {s.Culled} culled");
        }

        Console.WriteLine($"  mean frame  {mean,8:F2} ms   ({1000.0 / mean:F0} fps)");
        if (clock.Split is { } split)
        {
            var (world, ui, logic, present) = split;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"  split: world {world:F2} ms, UI {ui:F2} ms, logic {logic:F2} ms, present {present:F2} ms"));
        }

        Console.WriteLine($"  99th pct    {clock.Percentile(0.99),8:F2} ms");
        Console.WriteLine($"  worst frame {clock.WorstMilliseconds,8:F2} ms");
        Console.WriteLine($"  allocated   {clock.AllocatedBytesPerFrame,8:F0} bytes per frame (main thread)");
        Console.WriteLine(1000.0 / mean >= TargetFps ? $"  target {TargetFps} fps: met" : $"  target {TargetFps} fps: NOT met");
    }

    private static void BuildScene(Engine engine, FrameClock clock, bool staticWall)
    {
        var kit = new ShowcaseKit();
        var rig = engine.CreateObject("CameraRig");
        rig.Transform.Position = new Vector3(0f, 0f, -ShowcaseScene.CameraDistance);
        var cameraObject = engine.CreateObject("Main Camera", rig);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = ShowcaseScene.FieldOfViewFor(ShowcaseScene.CameraDistance);
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 60f;
        engine.CreateObject("Sun").AddComponent<DirectionalLight>().Transform.Rotation =
            ShowcaseScene.LookRotation(new Vector3(0.6f, -0.5f, 0.6f));

        // A wall of boxes behind, turning, every one on screen.
        var materials = new[] { kit.Wood, kit.Metal, kit.Copper, kit.Brick, kit.Roof };
        // Standing still, the wall is what a level piece is: fixed blocks below one object, merged by
        // the same static batch the pieces use.
        var wall = engine.CreateObject("Boxes");
        if (staticWall)
        {
            wall.AddComponent<StaticBatch>();
        }
        else
        {
            wall.AddComponent<Spinner>();
        }

        for (int i = 0; i < Boxes; i++)
        {
            int column = i % 15, row = i / 15;
            var position = new Vector3(-3.9f + column * 0.557f, -7.1f + row * 0.745f, 1.5f);
            var box = kit.Box(engine, "Box" + i, wall, position, new Vector3(0.42f), materials[i % materials.Length],
                MathUtil.Euler(i * 7f, i * 13f, 0f));
            var renderer = box.GetComponent<MeshRenderer>()!;
            renderer.Outline = i % 2 == 0;
            renderer.Static = staticWall;
        }

        // Figures in front, each built from 20 outlined parts.
        var looks = new[] { ShowcaseFigures.Teal, ShowcaseFigures.Purple, ShowcaseFigures.Orange };
        for (int i = 0; i < Figures; i++)
        {
            int column = i % 5, row = i / 5;
            var feet = new Vector3(-3.2f + column * 1.6f, -7.3f + row * 1.45f, -0.5f);
            ShowcaseFigures.Zombie(engine, kit, "Figure" + i, looks[i % looks.Length], feet, (i * 37f) % 360f - 180f, 1.1f);
        }

        var clockComponent = engine.CreateObject("FrameClock").AddComponent<FrameClockComponent>();
        clockComponent.Clock = clock;
        clock.Presenter = engine.GetSystem<WindowPresenter>();
    }

    private static int RunUnderVirtualDisplay(string[] args, string reason)
    {
        string? xvfbRun = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        // The variable is set for the child below, so a child that still cannot open a window
        // stops here instead of starting another one. Exit code 2 keeps this apart from a missed
        // target, which returns 1.
        if (xvfbRun == null || Environment.GetEnvironmentVariable("QUORVEL_BENCH_UNDER_XVFB") == "1")
        {
            Console.Error.WriteLine(reason + " Install xvfb and xauth, or run under a desktop session.");
            return 2;
        }

        // Without the shell, the child writes to this console and can be given its own environment
        // variable.
        var start = new ProcessStartInfo(xvfbRun) { UseShellExecute = false };
        // The screen settings must stay one argument, since they are the value of -s. The virtual
        // screen is taller than the 960-pixel window.
        foreach (string argument in new[] { "-a", "-s", "-screen 0 1280x1024x24" })
        {
            start.ArgumentList.Add(argument);
        }

        string self = Environment.ProcessPath!;
        start.ArgumentList.Add(self);
        // When launched through the dotnet host, the process path names the host, so the assembly
        // to run has to follow it.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(RenderBenchmark).Assembly.Location);
        }

        // Program.Main strips the benchmark name before calling Run, so it has to be put back
        // ahead of the options.
        start.ArgumentList.Add("render");
        foreach (string argument in args)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["QUORVEL_BENCH_UNDER_XVFB"] = "1";
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Frame-to-frame times, measured from one frame's updates to the next.</summary>
    private sealed class FrameClock(int warmupFrames)
    {
        private readonly List<double> milliseconds = new(MeasuredFrames + 8);
        private long lastTimestamp;
        private long allocatedAtStart;
        private long allocatedAtEnd;
        private int frames;
        private (long Frames, long World, long Ui, long Present, long Draw) splitAtStart, splitAtEnd;

        /// <summary>The window's presenter, whose running split of the drawn frames is read at the start and end of the measured frames.</summary>
        public WindowPresenter? Presenter;

        public int Count => milliseconds.Count;

        public double MeanMilliseconds => milliseconds.Count == 0 ? 0 : milliseconds.Average();

        public double WorstMilliseconds => milliseconds.Count == 0 ? 0 : milliseconds.Max();

        public double AllocatedBytesPerFrame => milliseconds.Count == 0 ? 0 : (allocatedAtEnd - allocatedAtStart) / (double)milliseconds.Count;

        /// <summary>Per measured frame: world drawing, UI, logic (the rest of the frame) and present, in milliseconds.</summary>
        public (double World, double Ui, double Logic, double Present)? Split
        {
            get
            {
                double frames = splitAtEnd.Frames - splitAtStart.Frames;
                if (frames <= 0 || milliseconds.Count == 0)
                {
                    return null;
                }

                double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
                double draw = ms(splitAtEnd.Draw - splitAtStart.Draw);
                return (ms(splitAtEnd.World - splitAtStart.World), ms(splitAtEnd.Ui - splitAtStart.Ui), MeanMilliseconds - draw,
                    ms(splitAtEnd.Present - splitAtStart.Present));
            }
        }

        private (long, long, long, long, long) ReadSplit()
        {
            var s = Presenter?.Split;
            return s == null ? default : (s.Frames, s.WorldTicks, s.UiTicks, s.PresentTicks, s.DrawTicks);
        }

        public double Percentile(double p)
        {
            if (milliseconds.Count == 0)
            {
                return 0;
            }

            var sorted = milliseconds.Order().ToList();
            return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
        }

        public void Tick()
        {
            long now = Stopwatch.GetTimestamp();
            frames++;
            if (frames == warmupFrames)
            {
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                splitAtStart = ReadSplit();
            }
            else if (frames > warmupFrames && milliseconds.Count < milliseconds.Capacity)
            {
                milliseconds.Add(Stopwatch.GetElapsedTime(lastTimestamp, now).TotalMilliseconds);
                allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                splitAtEnd = ReadSplit();
            }

            lastTimestamp = now;
        }
    }

    private sealed class FrameClockComponent : Component
    {
        /// <summary>
        /// Assigned after the component is added, so Update tolerates null until then.
        /// </summary>
        public FrameClock? Clock;

        protected internal override void Update() => Clock?.Tick();
    }

    /// <summary>Turns each child a little every frame, so that every frame has new matrices.</summary>
    private sealed class Spinner : Component
    {
        protected internal override void Update()
        {
            var children = SceneObject.Children;
            // Scaled by frame time, so the turning speed does not depend on the frame rate: a 0.01
            // s frame turns each box by 0.4.
            float step = Time.DeltaTime * 40f;
            for (int i = 0; i < children.Count; i++)
            {
                children[i].Transform.Rotate(new Vector3(0f, step, 0f));
            }
        }
    }
}
