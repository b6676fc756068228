/*
 * Times how long the game takes from process start to the line announcing its first screen, for
 * two builds, and returns 0 or 1 by whether the target is met. Run takes the build folders from
 * its arguments or has them built into a temporary work folder, then has Launch start the builds
 * alternately and read their output up to the marker line. A first warm-up round is discarded and
 * the medians of the rest decide the result. A display must exist before the first launch, so
 * VirtualDisplay supplies one where DISPLAY is unset and lives until Run returns.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Quorvel.Bench.Startup;

/// <summary>
/// Launch to the first start-screen frame shown, warm, in a window on a virtual display: the
/// players' Linux build (self-contained, compiled ahead of time, started by its own executable)
/// against the framework-dependent build started with `dotnet Quorvel.dll`, launched in turn in one
/// run. Each launch has a fresh data folder and ends when the game prints that its first screen was
/// shown (--frame-stats). Targets: the players' build's median below the other's, and at most 1 s.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    /// <summary>
    /// Counts the measured launches per build. The warm-up round comes on top, so 5 means six
    /// starts of each build, and an odd count makes the median a time that was really measured.
    /// </summary>
    private const int Launches = 5;
    private const double TargetMilliseconds = 1000;

    public string Name => "startup";

    public string Description =>
        $"launch to first start-screen frame, median and worst of {Launches}: the release build against dotnet Quorvel.dll; [--release DIR] [--framework DIR]";

    /// <summary>
    /// Returns 0 when the target is met and 1 when it is missed. A failed build or a launch that
    /// ends too early throws instead, so no verdict is printed.
    /// </summary>
    public int Run(string[] args)
    {
        string? release = null, framework = null;
        // Arguments are read as name and value pairs, so a last name without a value is ignored
        // and an unknown pair is skipped.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--release")
            {
                // Made absolute here because Launch starts the programs with the temp folder as
                // their working directory, where a relative path would point elsewhere.
                release = Path.GetFullPath(args[i + 1]);
            }
            else if (args[i] == "--framework")
            {
                framework = Path.GetFullPath(args[i + 1]);
            }
        }

        string work = Path.Combine(Path.GetTempPath(), "quorvel-bench", "startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        // Null when a display already exists, which using accepts. Declared outside the try, so
        // the server stops only after the finally block has run.
        using var display = VirtualDisplay.StartIfNeeded();
        try
        {
            release ??= BuildRelease(work);
            framework ??= BuildFrameworkDependent(work);
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var builds = new (string Name, string Program, string[] Arguments)[]
            {
                ("release build (./Quorvel)", Path.Combine(release, "Quorvel"), []),
                ("dotnet Quorvel.dll", dotnet, [Path.Combine(framework, "Quorvel.dll")]),
            };
            // One list per entry of builds, at the same index. The verdict relies on index 0 being
            // the release build.
            var times = builds.Select(_ => new List<double>()).ToArray();
            // One launch of each to warm the disk cache, then the measured ones in turn.
            for (int round = -1; round < Launches; round++)
            {
                // Both builds run within each round, so a slow change in machine load falls on
                // both instead of on one.
                for (int b = 0; b < builds.Length; b++)
                {
                    // The round and build index make each data folder new: the warm-up uses
                    // data--1-0 and data--1-1, the next round data-0-0 and data-0-1.
                    double ms = Launch(builds[b].Program, builds[b].Arguments, Path.Combine(work, $"data-{round}-{b}"), display?.Name);
                    if (round >= 0)
                    {
                        times[b].Add(ms);
                    }
                }
            }

            Console.WriteLine($"startup: launch to the first start-screen frame, {Launches} launches each, warm ({Uptime()})");
            for (int b = 0; b < builds.Length; b++)
            {
                Console.WriteLine($"  {builds[b].Name,-28} median {Median(times[b]),6:F0} ms   worst {times[b].Max(),6:F0} ms");
            }

            double ours = Median(times[0]), theirs = Median(times[1]);
            Console.WriteLine($"  the release build takes {ours / theirs:P0} of the framework-dependent build's time");
            // Both conditions must hold: medians of 900 and 850 ms miss although 900 is under the
            // limit, and so do equal medians.
            bool met = ours < theirs && ours <= TargetMilliseconds;
            Console.WriteLine(met ? "  target met" : $"  target missed (faster than dotnet Quorvel.dll and at most {TargetMilliseconds:F0} ms)");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Returns the milliseconds from just before the process is created until its marker line is
    /// read. If the output ends without that line, it throws.
    /// </summary>
    private static double Launch(string program, string[] arguments, string data, string? display)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The shared options come after the build's own arguments, so dotnet sees the DLL path
        // first and hands the rest to the game.
        foreach (string argument in arguments.Concat(["--frame-stats", "--frames", "3600", "--data-dir", data]))
        {
            start.ArgumentList.Add(argument);
        }

        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Standard error is read and dropped, because a full pipe would block the game while this
        // thread waits on standard output.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("First screen shown", StringComparison.Ordinal))
            {
                // Taken before the kill, so shutting the game down does not count towards the
                // time.
                double ms = clock.Elapsed.TotalMilliseconds;
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return ms;
            }
        }

        throw new InvalidOperationException($"{program} ended (code {process.ExitCode}) before showing its first screen.");
    }

    private static string BuildRelease(string work)
    {
        string archives = Path.Combine(work, "release");
        Run("dotnet", "run", "--project", Path.Combine(Repository(), "tools", "release"), "--", "--rid", "linux-x64", "--output", archives);
        // Single throws unless the release tool left exactly one matching archive, so a wrong one
        // is not picked by chance.
        string archive = Directory.GetFiles(archives, "*-linux-x64.tar.gz").Single();
        string unpacked = Path.Combine(work, "unpacked");
        Directory.CreateDirectory(unpacked);
        using (var file = File.OpenRead(archive))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
        {
            TarFile.ExtractToDirectory(gzip, unpacked, overwriteFiles: false);
        }

        return Directory.GetDirectories(unpacked).Single();
    }

    private static string BuildFrameworkDependent(string work)
    {
        string folder = Path.Combine(work, "framework-dependent");
        Run("dotnet", "publish", Path.Combine(Repository(), "src", "game", "Quorvel.csproj"), "-c", "Release", "-o", folder, "-nologo");
        return folder;
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Read to the end before waiting: a child that fills the pipe would otherwise never exit.
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed:\n{output}");
        }
    }

    /// <summary>
    /// Climbs from the benchmark's own binary folder until a parent holds the release project, so
    /// the current directory does not matter.
    /// </summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "tools", "release", "Quorvel.Release.csproj")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Run the benchmark from the game's repository.");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // Needs at least one value. Sorted 580, 590, 600, 610, 700 gives index 2, so 600; an even
        // count averages the two middle values.
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>
    /// Gives the 1, 5 and 15 minute load averages, not the uptime, so a reader can tell whether the
    /// machine was busy.
    /// </summary>
    private static string Uptime() =>
        File.Exists("/proc/loadavg") ? "load " + string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "load unknown";

    /// <summary>An X server of its own when there is no display, so launches are not timed with a server start.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process server;

        private VirtualDisplay(Process server, string name)
        {
            this.server = server;
            Name = name;
        }

        public string Name { get; }

        public static VirtualDisplay? StartIfNeeded()
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return null;
            }

            // Takes the first display number from 70 to 119 with neither a socket nor a lock file,
            // and throws if none is free.
            int number = Enumerable.Range(70, 50).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
            var server = Process.Start(new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
            }) ?? throw new InvalidOperationException("Xvfb could not be started (install the package xvfb).");
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            // The socket file appears once the server listens, so it is polled for up to 10
            // seconds before any game is launched.
            while (!File.Exists($"/tmp/.X11-unix/X{number}") && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(50);
            }

            return new VirtualDisplay(server, $":{number}");
        }

        public void Dispose()
        {
            server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}
