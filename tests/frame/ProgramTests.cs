/*
 * Runs the program's entry point with good and bad command lines, checks the size and place
 * arithmetic of WindowHost, and in one test starts the game as a child process so that it can be
 * sent a signal. The tests that call Program.Main swap the console writers first and put the old
 * ones back in a finally block before they look at the text. Those writers belong to the whole
 * process, so one left in place would swallow the output of later tests. Runs that are expected to
 * save get a folder from TempFolder, which keeps their Save.qv apart from a player's.
 */
using System.Diagnostics;
using Quorvel.Platform;

namespace Quorvel.Tests.Frame;

public class ProgramTests
{
    [Fact]
    public void UnknownOptionsExitWithCodeTwo()
    {
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(new[] { "--no-such-thing" }));
        }
        finally
        {
            Console.SetError(old);
        }

        // The text names the refused option, and also --data-dir, which was not passed: a user who
        // mistypes an option is told of ones that exist.
        Assert.Contains("Unknown option: --no-such-thing", error.ToString());
        Assert.Contains("--data-dir", error.ToString());
    }

    [Fact]
    public void HeadlessRunPlaysTheFramesAndSavesOnClose()
    {
        string data = TempFolder.Create();
        var old = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            // The frame count is what lets this call return: with no window to close, the run ends
            // after 30 frames and gives 0.
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "30", "--data-dir", data, "--seed", "5" }));
        }
        finally
        {
            Console.SetError(old);
        }

        Assert.True(File.Exists(Path.Combine(data, "Save.qv")));
        TempFolder.Delete(data);
    }

    /// <summary>
    /// Each row is a whole command line in one string, split at single spaces below, so a value
    /// here can be neither empty nor hold a space. Such values need ready-made arrays and stand in
    /// EmptyAndOutOfBoundsValues.
    /// </summary>
    [Theory]
    [InlineData("--finish-depth abc --debug", "--finish-depth needs")]
    [InlineData("--finish-depth -4 --debug", "a number above 0")]
    [InlineData("--finish-depth 40", "add --debug")]
    [InlineData("--god-mode", "add --debug")]
    [InlineData("--theme Mall", "add --debug")]
    [InlineData("--theme Moon --debug", "--theme needs a theme's name: Mall, ")]
    [InlineData("--advert-cycle", "add --debug")]
    [InlineData("--accessory-mode Random", "add --debug")]
    [InlineData("--accessory-mode Hats --debug", "--accessory-mode needs a mode: Off, Rare, Random.")]
    [InlineData("--notification-action Day9", "needs a notification's id: Gift, ")]
    [InlineData("--notification-action", "needs a notification's id")]
    [InlineData("--gallery --gallery-depth foo", "a number of 0 or more")]
    [InlineData("--gallery-depth", "--gallery-depth needs")]
    [InlineData("--effects 9", "from 0 to 4")]
    [InlineData("--effects two", "from 0 to 4")]
    [InlineData("--autoplay yes", "--autoplay takes no value")]
    [InlineData("--effect-shots", "needs a folder")]
    [InlineData("--window 99999", "at least 180x320")]
    [InlineData("--window 100x100", "at least 180x320")]
    [InlineData("--frames abc", "positive whole number")]
    [InlineData("--seed 1.5", "whole number")]
    [InlineData("--crash-at-frame 30", "add --debug")]
    [InlineData("--crash-at-frame 0 --debug", "--crash-at-frame needs a frame number above 0")]
    [InlineData("--crash-at-frame --debug", "--crash-at-frame needs")]
    [InlineData("--version now", "--version takes no value")]
    [InlineData("--daily 2027-13-01", "--daily needs a date written YYYY-MM-DD")]
    [InlineData("--daily", "--daily needs a date")]
    [InlineData("--levels /no/such/folder", "--levels needs a folder that exists")]
    public void EachOptionsBadValueSaysWhatIsAllowedAndExitsWithCodeTwo(string arguments, string expected)
    {
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(arguments.Split(' ')));
        }
        finally
        {
            Console.SetError(old);
        }

        // Only the first line is searched, so the reason has to come first; a match in help text
        // further down does not count.
        Assert.Contains(expected, error.ToString().Split('\n')[0]);
    }

    // Empty and blank values, and input scripts beyond their bounds, are refused like any bad value
    // (an empty path used to end the run with an unhandled exception, a blank one made a folder " ").
    public static TheoryData<string[], string> EmptyAndOutOfBoundsValues() => new()
    {
        { new[] { "--data-dir", "" }, "--data-dir needs a folder." },
        { new[] { "--data-dir", " " }, "--data-dir needs a folder." },
        { new[] { "--screenshot", "" }, "--screenshot needs a file path." },
        { new[] { "--screenshot", "\t" }, "--screenshot needs a file path." },
        { new[] { "--effect-shots", " ", "--debug" }, "--effect-shots needs a folder" },
        { new[] { "--input-script", "10 hold 0.5 0.5 2147483647" }, "cannot read the step \"10 hold 0.5 0.5 2147483647\"" },
        { new[] { "--input-script", "10 hold 0.5 0.5 1000001" }, "cannot read the step" },
        { new[] { "--input-script", "2000000 click 0.5 0.5" }, "cannot read the step" },
        { new[] { "--input-script", "10 click NaN 0.5" }, "cannot read the step \"10 click NaN 0.5\"" },
        { new[] { "--input-script", "10 click 0.5 -0.1" }, "cannot read the step" },
        { new[] { "--input-script", "10 key Left 0" }, "cannot read the step" },
    };

    [Theory]
    [MemberData(nameof(EmptyAndOutOfBoundsValues))]
    public void EmptyBlankAndOutOfBoundsValuesExitWithCodeTwo(string[] arguments, string expected)
    {
        // Relative paths start from the working directory, so a blank folder name would show up
        // here. It is read before Main runs, so the check holds even if the run changes directory.
        string before = Directory.GetCurrentDirectory();
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(arguments));
        }
        finally
        {
            Console.SetError(old);
        }

        Assert.Contains(expected, error.ToString().Split('\n')[0]);
        Assert.False(Directory.Exists(Path.Combine(before, " ")));
    }

    [Fact]
    public void InputScriptsAtTheirBoundsAreTaken()
    {
        // The limits themselves are allowed: 1000000 passes as the first number and as the hold's
        // count, while the rows above have 2000000 and 1000001 refused. Positions 0 and 1 pass
        // too, where -0.1 does not. Arguments are evaluated from left to right, so error is
        // already set when it is handed over as the failure message.
        Assert.True(InputScript.TryParse("1000000 hold 0 1 1000000; 5 click 1 0; 7 key Left 3", out _, out string? error), error);
    }

    [Fact]
    public void EveryOptionOfTheHelpKeepsASpaceBeforeItsText()
    {
        var output = new StringWriter();
        var old = Console.Out;
        var oldError = Console.Error;
        Console.SetOut(output);
        // Both streams go to one writer, so the test holds whichever of them the help is printed
        // to.
        Console.SetError(output);
        try
        {
            Program.Main(new[] { "--help" });
        }
        finally
        {
            Console.SetOut(old);
            Console.SetError(oldError);
        }

        var options = output.ToString().Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so one known option is looked for first; otherwise a
        // changed indent would leave nothing to check and the test would still succeed.
        Assert.Contains(options, l => l.StartsWith("  --notification-action "));
        // After the name comes at most one value word of letters, then at least one space, then
        // text. A name that fills its column and runs into its text, as in "--framesText", fails.
        Assert.All(options, l => Assert.Matches(@"^  --[a-z-]+( [A-Za-z]+)? +\S", l));
    }

    /// <summary>
    /// Too large a window is scaled by one factor for both sides: 1080x1920 on a height of 1024
    /// gives 1080 * 1024 / 1920 = 576. For 5000x400 the factor 1280 / 5000 would leave a height of
    /// 102, which is raised to 320.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(99999, 99999, 1280, 1024, 1024, 1024)]
    [InlineData(1080, 1920, 1280, 1024, 576, 1024)]
    [InlineData(5000, 400, 1280, 1024, 1280, 320)] // never below the smallest window
    [InlineData(2000, 3000, 0, 0, 2000, 3000)] // the screen's size unknown: as asked
    public void WindowSizesAreFittedToTheScreen(int w, int h, int sw, int sh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowHost.FitToScreen(w, h, sw, sh));

    /// <summary>
    /// The place is the screen's corner plus half the room left over: (1920 - 540) / 2 = 690 across
    /// and (1080 - 960) / 2 = 60 down. On the second screen it is 1920 + (1280 - 540) / 2 = 2290.
    /// With 2000 on 1920 the half would be -40, so the offset is held at 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080, 0, 0)] // a window as large as the screen: at its corner, wholly on it
    [InlineData(540, 960, 0, 0, 1920, 1080, 690, 60)] // one that fits: centred
    [InlineData(540, 960, 1920, 0, 1280, 1024, 2290, 32)] // on a second screen to the right
    [InlineData(2000, 1200, 0, 0, 1920, 1080, 0, 0)] // larger than the screen (not fitted): from the top left, not off to the left
    public void AWindowIsPlacedWhollyOnItsScreen(int w, int h, int sx, int sy, int sw, int sh, int ex, int ey) =>
        Assert.Equal((ex, ey), WindowHost.PlaceOnScreen(w, h, new ScreenRect(sx, sy, sw, sh)));

    [Fact]
    public void SigtermSavesAndQuits()
    {
        string data = TempFolder.Create();
        try
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var start = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in new[] { typeof(GameApp).Assembly.Location, "--headless", "--debug", "--data-dir", data })
            {
                // ArgumentList quotes each entry itself, so a data folder with a space in its path
                // stays one argument.
                start.ArgumentList.Add(a);
            }

            using var game = Process.Start(start)!;
            // The error lines arrive on another thread while the test reads them, hence the
            // concurrent queue. The last event carries null when the stream closes; it is stored
            // as an empty text so that Contains can be called on each entry.
            var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
            game.ErrorDataReceived += (_, e) => output.Enqueue(e.Data ?? "");
            game.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            // The signal has to wait until the game is up, and this log line shows that. The 60
            // seconds keep a game that does not get there from blocking the test run.
            while (!output.Any(l => l.Contains("Game state set: Tutorial")) && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(50);
            }

            // Without this check the file found at the end could have been written at start, and
            // would prove nothing about the signal.
            Assert.False(File.Exists(Path.Combine(data, "Save.qv")), "nothing is saved before the signal");
            // Process.Kill would end the game at once with no chance to save, so the kill command
            // sends TERM, which a program can handle.
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()]))
            {
                kill.WaitForExit();
            }

            Assert.True(game.WaitForExit(30_000), "the game did not quit on SIGTERM");
            Assert.Equal(0, game.ExitCode);
            Assert.True(File.Exists(Path.Combine(data, "Save.qv")), string.Join("\n", output));
            Assert.Contains(output, l => l.Contains("SaveController: Saved game."));
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }
}
