/*
 * Starts the built game as a separate process and judges it from outside, by its exit code and the
 * PNG it leaves behind. The test finds the game through the assembly that holds GameApp, has
 * GameCommand build the command line and hands that to Run, which waits and collects the output.
 * That output goes into the failure messages, to show what the child process reported. On Linux
 * without a display the command is wrapped in xvfb-run, which must then be on the PATH.
 */
using System.Diagnostics;

namespace Quorvel.Tests.Platform.Rendering;

/// <summary>
/// Runs the built game in a real window (on a virtual X server when there is no display) with the
/// showcase scene, and checks the screenshot it writes: the window's size, and a real picture.
/// </summary>
public class WindowSmokeTests
{
    /// <summary>
    /// No size is passed on the command line, so these two must equal the window size the game
    /// picks by itself.
    /// </summary>
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    [Fact]
    public void TheShowcaseDrawsAPictureInTheWindow()
    {
        string gameDll = typeof(GameApp).Assembly.Location;
        string gameFolder = Path.GetDirectoryName(gameDll)!;
        Assert.True(File.Exists(Path.Combine(gameFolder, "assets", "fonts", "Comfortaa-Bold.ttf")),
            $"The game's assets folder is not next to {gameDll}.");

        string folder = TempFolder.Create();
        try
        {
            string screenshot = Path.Combine(folder, "showcase.png");
            // The screenshot and the game's data share one temporary folder, so the single delete
            // in the finally block covers both, also after a failed assert.
            var start = GameCommand(gameDll, "--showcase", "--frames", "120", "--screenshot", screenshot, "--data-dir", folder);
            var (exitCode, output) = Run(start, TimeSpan.FromMinutes(3));
            Assert.True(exitCode == 0, $"The game exited with {exitCode}:\n{output}");
            Assert.True(File.Exists(screenshot), $"No screenshot was written:\n{output}");

            var image = PngImage.Read(screenshot);
            Assert.Equal(WindowWidth, image.Width);
            Assert.Equal(WindowHeight, image.Height);
            var counts = new Dictionary<uint, int>();
            foreach (uint pixel in image.Pixels)
            {
                counts[pixel] = counts.GetValueOrDefault(pixel) + 1;
            }

            Assert.True(counts.Count > 1000, $"Only {counts.Count} distinct colours: the world was not drawn.");
            int commonest = counts.Values.Max();
            // 540 by 960 is 518,400 pixels, so the commonest colour must cover fewer than 129,600.
            // This catches a mostly flat picture that still has over 1000 colours.
            Assert.True(commonest < image.Pixels.Length / 4, $"One colour covers {commonest} of {image.Pixels.Length} pixels.");
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    /// <summary>The game run by the same dotnet host, under xvfb-run when there is no display.</summary>
    internal static ProcessStartInfo GameCommand(string gameDll, params string[] gameArguments)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var command = new List<string> { dotnet, gameDll };
        command.AddRange(gameArguments);
        bool hasDisplay = !OperatingSystem.IsLinux() ||
                          !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                          !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!hasDisplay)
        {
            string? xvfbRun = FindOnPath("xvfb-run");
            Assert.True(xvfbRun != null,
                "There is no display (DISPLAY is not set) and xvfb-run is not installed: " +
                "install the packages xvfb and xauth to run the window smoke test.");
            // Inserted in front, xvfb-run becomes the program and dotnet one of its arguments. The
            // -a option picks a free server number; the text after -s stays one argument, and its
            // screen has room for the 540x960 window.
            command.InsertRange(0, new[] { xvfbRun!, "-a", "-s", "-screen 0 1280x1024x24" });
        }

        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(gameDll)!,
        };
        foreach (string argument in command.Skip(1))
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    private static (int ExitCode, string Output) Run(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = Process.Start(start)!;
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and not exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Under xvfb-run the game is a descendant of the started process, so the whole tree
            // has to be killed.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not finish within {timeout.TotalSeconds} seconds.");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
