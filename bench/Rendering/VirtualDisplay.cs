using System.Diagnostics;

namespace Quorvel.Bench;

/// <summary>Runs the benchmark program again: under xvfb-run when there is no display, or as a child for one case.</summary>
internal static class VirtualDisplay
{
    /// <summary>Runs this benchmark again under xvfb-run (when there is no display) and returns its exit code.</summary>
    public static int RunSelf(string benchmark, string[] args, string reason, string screen = "1280x1024x24")
    {
        string? xvfbRun = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        if (xvfbRun == null || Environment.GetEnvironmentVariable("QUORVEL_BENCH_UNDER_XVFB") == "1")
        {
            Console.Error.WriteLine(reason + " Install xvfb and xauth, or run under a desktop session.");
            return 2;
        }

        var start = new ProcessStartInfo(xvfbRun) { UseShellExecute = false };
        foreach (string argument in new[] { "-a", "-s", "-screen 0 " + screen })
        {
            start.ArgumentList.Add(argument);
        }

        AddSelf(start, benchmark, args);
        start.Environment["QUORVEL_BENCH_UNDER_XVFB"] = "1";
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Runs one case of a benchmark in a process of its own on the same display; returns its exit code and output.</summary>
    public static (int ExitCode, string Output) RunChild(string benchmark, string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        AddSelf(start, benchmark, args);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    private static void AddSelf(ProcessStartInfo start, string benchmark, string[] args)
    {
        string self = Environment.ProcessPath!;
        if (start.FileName != self)
        {
            start.ArgumentList.Add(self);
        }

        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(VirtualDisplay).Assembly.Location);
        }

        start.ArgumentList.Add(benchmark);
        foreach (string argument in args)
        {
            start.ArgumentList.Add(argument);
        }
    }
}
