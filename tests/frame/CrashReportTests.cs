/*
 * Checks what a crash leaves behind: the report file, the console line, the exit code and the
 * player's save. One test runs the real game in a child process and crashes it at a chosen frame;
 * the others call CrashHandler, CrashReport and Logger inside the test process. CrashAfter is the
 * shared path for the save tests: it writes a good save, changes the live record, reports a crash
 * and returns the save's bytes from before and after. The rule under test is that a record the
 * load would have to mend must not replace a good save.
 */
using System.Diagnostics;
using Quorvel.Platform;

namespace Quorvel.Tests.Frame;

public class CrashReportTests
{
    [Fact]
    public void ATestCrashSavesWritesAReportNamedOnOneLineAndExitsWith70()
    {
        string data = TempFolder.Create();
        try
        {
            // The dotnet command line sets this variable for the processes it starts, so the child
            // runs on the same host as the tests. When it is unset or empty, "dotnet" is looked up
            // on the path.
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            // Redirecting the streams requires UseShellExecute to be false.
            var start = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in new[] { typeof(GameApp).Assembly.Location, "--headless", "--debug", "--crash-at-frame", "90", "--data-dir", data })
            {
                start.ArgumentList.Add(a);
            }

            using var game = Process.Start(start)!;
            // Standard output is drained in the background and thrown away. If nobody read it, its
            // pipe could fill up and block the game while this test waits on the error stream.
            game.OutputDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            // Returns when the error stream is closed, which normally means that the game has
            // ended. It has to come before the exit code is read.
            string stderr = game.StandardError.ReadToEnd();
            Assert.True(game.WaitForExit(60_000), "the game did not stop");
            Assert.Equal(CrashHandler.ExitCode, game.ExitCode);

            string[] named = stderr.Split('\n').Where(l => l.Contains("stopped after an unexpected error")).ToArray();
            // Exactly one line may announce the crash, and it must end with the full path of the
            // only report in the folder. Trim takes off the carriage return that splitting on the
            // newline leaves behind on Windows.
            string line = Assert.Single(named);
            string report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
            Assert.EndsWith(report, line.Trim());
            // Eight digits, a T, six digits, three digits of milliseconds and a Z: fixed widths
            // make the order of the names the order of the times.
            Assert.Matches(@"^crash-\d{8}T\d{6}\.\d{3}Z\.txt$", Path.GetFileName(report));

            string text = File.ReadAllText(report);
            Assert.Contains("Version: " + GameVersion.Current, text);
            Assert.Contains("OS: ", text);
            Assert.Contains(nameof(CrashTestException), text);
            Assert.Contains("at Quorvel.Platform.Engine.RunFrame", text); // the stack
            Assert.Contains("Record: saved.", text);
            Assert.Contains("Game state set: Tutorial", text); // the log's last lines
            Assert.True(File.Exists(Path.Combine(data, "Save.qv")), "the sound record was saved first");
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    // A crash after `change` to the live record of a running game whose good save was just written:
    // the save's bytes before and after, the report and the console's error output.
    private static (byte[] Before, byte[] After, string Report, string Console) CrashAfter(GameHarness g, Action<GameData> change)
    {
        g.StartMainScene();
        SaveController.Save();
        // Read before the change is made, so a later difference can only come from a save made by
        // the crash handler.
        byte[] before = File.ReadAllBytes(SaveController.fullFilename);
        change(GameController.Instance!.GameData);

        // Console.Error belongs to the whole process, so the old writer is put back even if the
        // report throws.
        var old = Console.Error;
        var console = new StringWriter();
        Console.SetError(console);
        try
        {
            // The handler is called directly and returns, unlike in the child process above, where
            // the game exits.
            CrashHandler.Report(new InvalidOperationException("broken on purpose"));
        }
        finally
        {
            Console.SetError(old);
        }

        byte[] after = File.ReadAllBytes(SaveController.fullFilename);
        // Fails unless the data folder holds exactly one report, so CrashAfter can be used only
        // once for each harness.
        string report = File.ReadAllText(Assert.Single(Directory.GetFiles(g.DataDirectory, "crash-*.txt")));
        return (before, after, report, console.ToString());
    }

    [Theory]
    [InlineData(777, true)]
    [InlineData(-5, false)] // a count no game writes: the load checks would mend it, so the good save stays
    public void TheRecordIsSavedFirstOnlyWhenItPassesTheLoadChecks(int coins, bool saved)
    {
        using var g = new GameHarness();
        var (before, after, report, console) = CrashAfter(g, record => record.SoftCurrencyAmount = coins);
        // The bytes must differ if the record was saved and be identical if it was refused: 777
        // changes the file, -5 leaves it alone.
        Assert.Equal(!saved, before.AsSpan().SequenceEqual(after));
        if (saved)
        {
            Assert.Equal(coins, SaveController.FromByteArray(after)!.SoftCurrencyAmount);
        }

        Assert.Contains(saved ? "Record: saved." : "Record: not saved, the save file was kept: SaveController: SoftCurrencyAmount", report);
        Assert.Contains("broken on purpose", report);
        Assert.Contains("a report was written to " + g.DataDirectory, console);
    }

    // Entries the save's load would mend (characters, texts, waits) keep the good save as well; a
    // record that only looks unusual (a bought character worn) is saved.
    [Theory]
    [InlineData("worn but not owned", "the worn character 5 is not owned")]
    [InlineData("worn outside the catalogue", "the worn character 999 is outside the catalogue")]
    [InlineData("owned outside the catalogue", "1 owned character entries are outside the catalogue")]
    [InlineData("owned twice", "1 owned character entries are outside the catalogue, empty or repeated")]
    [InlineData("an over-long text", "1 texts are longer than 256 characters")]
    [InlineData("a gift wait past a countdown", "GiftTime was longer than a countdown can be")]
    [InlineData("a bought character worn", null)]
    public void ARecordWithAnEntryTheLoadWouldMendIsNotWrittenOverAGoodSave(string change, string? fault)
    {
        using var g = new GameHarness();
        // The change is applied to the live record between the good save and the crash. The names
        // in the switch must match the rows above exactly.
        var (before, after, report, _) = CrashAfter(g, record =>
        {
            switch (change)
            {
                case "worn but not owned":
                    // Worn without an entry in PurchasedCharacters. The expected message names
                    // this character by its number, 5.
                    record.CharacterIndex = (int)CharacterType.OfficeWorker;
                    break;
                case "worn outside the catalogue":
                    record.CharacterIndex = 999;
                    break;
                case "owned outside the catalogue":
                    record.PurchasedCharacters.Add(new CharacterData(999, true));
                    break;
                case "owned twice":
                    // Two equal entries, of which only the second is a repeat, so the message
                    // counts 1.
                    record.PurchasedCharacters.Add(new CharacterData((int)CharacterType.OfficeWorker, true));
                    record.PurchasedCharacters.Add(new CharacterData((int)CharacterType.OfficeWorker, true));
                    break;
                case "an over-long text":
                    // One character over the limit, the smallest length that is refused.
                    record.TargetDailyWord = new string('w', GameData.MaxTextLength + 1);
                    break;
                case "a gift wait past a countdown":
                    // One tick over the full countdown, the smallest wait that is refused.
                    record.GiftTime = TimeController.CountdownFullLength.Ticks + 1;
                    break;
                case "a bought character worn":
                    record.PurchasedCharacters.Add(new CharacterData((int)CharacterType.OfficeWorker, true));
                    record.CharacterIndex = (int)CharacterType.OfficeWorker;
                    break;
                default:
                    // A misspelt row fails here and does not pass as an unchanged record.
                    throw new ArgumentException(change);
            }
        });

        // No fault means that the record was written; reading the saved bytes back shows the worn
        // character survived the load checks.
        if (fault == null)
        {
            Assert.Contains("Record: saved.", report);
            Assert.Equal((int)CharacterType.OfficeWorker, SaveController.FromByteArray(after)!.CharacterIndex);
        }
        else
        {
            // Compares every byte, so even a rewrite with other contents fails the test.
            Assert.Equal(before, after);
            Assert.Contains("Record: not saved, the save file was kept: SaveController: " + fault, report.Split("\n").First(l => l.StartsWith("Record:")));
        }
    }

    [Fact]
    public void OnlyTheNewestTenReportsAreKept()
    {
        string folder = TempFolder.Create();
        try
        {
            // Stands in the same folder to show that the clean-up removes reports only.
            File.WriteAllText(Path.Combine(folder, "Save.qv"), "not a report");
            var first = new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc);
            var written = new List<string>();
            for (int i = 0; i < 12; i++)
            {
                // The time is passed in, a minute later for each report, so age does not depend on
                // how fast the test runs.
                written.Add(CrashReport.Write(folder, "9.9.9", new Exception("n" + i), ["a line"], [], first.AddMinutes(i)));
            }

            // Two in the same millisecond get names of their own.
            written.Add(CrashReport.Write(folder, "9.9.9", new Exception("same time"), [], [], first.AddMinutes(20)));
            written.Add(CrashReport.Write(folder, "9.9.9", new Exception("same time"), [], [], first.AddMinutes(20)));
            Assert.Equal(2, written.TakeLast(2).Distinct().Count());

            var kept = Directory.GetFiles(folder, "crash-*.txt").Order(StringComparer.Ordinal).ToList();
            // Fourteen reports are written and ten kept, so numbers 0 to 3 go and number 4 is the
            // oldest left.
            Assert.Equal(CrashReport.KeptReports, kept.Count);
            Assert.DoesNotContain(written[0], kept);
            Assert.DoesNotContain(written[3], kept);
            Assert.Contains(written[4], kept);
            Assert.True(File.Exists(Path.Combine(folder, "Save.qv")));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Fact]
    public void TheLogsLastLinesAreKeptWhileTheLogIsOff()
    {
        var log = new Logger { Enabled = false };
        for (int i = 1; i <= LogRing.DefaultCapacity + 50; i++)
        {
            log.Info($"<b>line {i}</b>");
        }

        log.Warning("the last");
        var lines = log.Recent.Lines();
        // Enabled is false throughout, so the ring must be filled whether or not the log writes
        // anything. A crash report needs these lines in a player's run too.
        Assert.Equal(LogRing.DefaultCapacity, lines.Count);
        Assert.EndsWith("[info] line 52", lines[0]); // oldest kept, markup dropped
        Assert.EndsWith("[warning] the last", lines[^1]);
    }
}
