/*
 * Drives the game with records, saves and data folders at the edge of what it can take, and checks
 * that counters stop at their limits, bad values are mended and faults are logged. A test first
 * puts a record, a save file or a blocked path in place, then runs a round or the main scene and
 * reads back the record, the log and the files. A save has to be on disk before the scene starts,
 * since that is when it is loaded. The controllers are reached through static members, which are
 * read only once the fixture or scene is set up.
 */
using System.Text;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Frame;

/// <summary>Records at the edge of what a game writes, saves that hold nothing, and data folders that cannot be used.</summary>
public class RecordLimitsTests
{
    /// <summary>
    /// Wraps the JSON in the save's binary container, as bare JSON would be refused as damaged
    /// before its values were looked at. The folder must exist already.
    /// </summary>
    private static void WriteSave(string dir, string json) =>
        File.WriteAllBytes(Path.Combine(dir, "Save.qv"), SaveFileFormat.WriteStringStream(json));

    [Fact]
    public void CountersAtTheTopOfTheRangeStayThereThroughARoundAndASave()
    {
        using var f = new RoundFixture();
        f.Record.SoftCurrencyAmount = int.MaxValue;
        // One below the top, so that the two additions below cover both reaching the limit and
        // trying to pass it. The other counters start at the limit, where a plain addition would
        // wrap round to a negative number.
        f.Record.TotalBrainAmount = int.MaxValue - 1;
        f.Record.TotalFallAmount = int.MaxValue;
        f.Record.TotalFallDistance = int.MaxValue;
        f.Record.TotalContinueAmount = int.MaxValue;
        f.StartRound();
        CurrencyController.Instance!.AddRoundCoins(69);
        f.Round.AddBrainAmount();
        f.Round.AddBrainAmount();
        f.Round.IsContinueUsed = true;
        f.First.Kill(Player.DeathType.Saw);
        f.Game.Host.RunSeconds(1.6f);
        Assert.Equal(GameState.Lose, f.Controller.GameState);

        var saved = SaveController.FromByteArray(File.ReadAllBytes(Path.Combine(f.Game.DataDirectory, "Save.qv")))!;
        // The live record and the one read from disk are both checked, since a value can be right
        // in memory and still be spoiled on its way through the file.
        foreach (var record in new[] { f.Record, saved })
        {
            Assert.Equal(int.MaxValue, record.SoftCurrencyAmount);
            Assert.Equal(int.MaxValue, record.TotalBrainAmount);
            Assert.Equal(int.MaxValue, record.TotalFallAmount);
            Assert.Equal(int.MaxValue, record.TotalFallDistance);
        }

        int sessions = int.MaxValue;
        GameData.AddSaturated(ref sessions, 1);
        Assert.Equal(int.MaxValue, sessions);
        // The lower end is held as well: int.MinValue + 1 - 5 lies four below the range, and a
        // plain addition would wrap to 2147483644.
        int debt = int.MinValue + 1;
        GameData.AddSaturated(ref debt, -5);
        Assert.Equal(int.MinValue, debt);
    }

    [Fact]
    public void AMissionClaimAndTheRoundNumberAtTheTopOfTheRangeStayThere()
    {
        using var f = new RoundFixture(totalRounds: int.MaxValue);
        // There is room for only 10 more coins, so the mission's reward of 100,000 has to be cut
        // off at the top instead of wrapping.
        f.Record.SoftCurrencyAmount = int.MaxValue - 10;
        f.Record.TotalMissionAmount = int.MaxValue;
        var controller = Quorvel.Tests.Progression.Missions.UseCatalogue(f.Record,
            Quorvel.Tests.Progression.Missions.Make(MissionCategory.ReachRoundAmount, MissionType.CoinAmount, 1, 100_000));
        f.StartRound();
        Assert.Equal("LEVEL 2147483647", f.Engine.FindActiveObjectOfType<LevelProgressView>()!.levelNumber!.Text);
        // There are far fewer heights than rounds, so a round number past the end of the list uses
        // the last one.
        Assert.Equal(f.Round.levelHeights[^1], f.Round.GetCurrentLevelHeight());
        CurrencyController.Instance!.AddRoundCoins(1);
        // The coin above meets the mission's target of 1, but the mission must be marked as
        // completed by this check before its reward can be claimed.
        controller.CheckMissionCompletionInstantly();
        Assert.Equal(int.MaxValue, f.Record.TotalMissionAmount);
        controller.ClaimMissionReward(0, 0);
        Assert.True(controller.GetMission(0)!.IsClaimed);
        Assert.Equal(int.MaxValue, f.Record.SoftCurrencyAmount);
    }

    [Fact]
    public void ImpossibleValuesAreClampedAtLoadWithAWarningEach()
    {
        string dir = TempFolder.Create();
        try
        {
            WriteSave(dir, "{\"SoftCurrencyAmount\":-40,\"CharacterIndex\":-3,\"TotalBrainAmount\":12,\"TotalPlayTime\":-1}");
            using var g = new GameHarness(dataDirectory: dir);
            g.StartMainScene();
            var record = GameController.Instance!.GameData;
            // Three of the four values are negative and come back as 0. The 12 is a legal value
            // and has to pass untouched, which is why three warnings are expected below and not
            // four.
            Assert.Equal((0, 0, 12, 0L), (record.SoftCurrencyAmount, record.CharacterIndex, record.TotalBrainAmount, record.TotalPlayTime));
            var warnings = g.LogEntries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("which no game writes")).ToList();
            Assert.Equal(3, warnings.Count);
            Assert.Contains(warnings, w => w.Message.Contains("SoftCurrencyAmount was -40"));
            Assert.False(File.Exists(Path.Combine(dir, "Save.qv.damaged")), "a mended save is not a damaged one");
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }

    /// <summary>
    /// Both rows are sound JSON in a sound container. Read leniently they would give a record of
    /// mere defaults, and the next save would wipe out what the file held. The keys of the second
    /// row differ only in case and spelling, so names have to match exactly.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"softCurrencyAmount\":500,\"TotalBrainAmmount\":3}")]
    public void ASaveWithNoneOfTheRecordsKeysIsKeptAsDamagedAndAFreshRecordStarts(string json)
    {
        string dir = TempFolder.Create();
        try
        {
            WriteSave(dir, json);
            // Read before the game starts, because loading moves a damaged save away from this
            // name.
            byte[] bytes = File.ReadAllBytes(Path.Combine(dir, "Save.qv"));
            using var g = new GameHarness(dataDirectory: dir);
            g.StartMainScene();
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(dir, "Save.qv.damaged")));
            var warning = Assert.Single(g.LogEntries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("SaveController: Error with save file! "));
            Assert.Contains("none of the record's keys", warning.Message);
            Assert.True(GameController.Instance!.GameData.IsGameTutorialEnabled);
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }

    [Theory]
    [InlineData("data folder is a file")]
    [InlineData("save file is a folder")]
    public void AnUnusableDataFolderIsSaidOnceAndTheGameRunsWithoutSaving(string fault)
    {
        string parent = TempFolder.Create();
        try
        {
            string dir = Path.Combine(parent, "data");
            if (fault == "data folder is a file")
            {
                File.WriteAllText(dir, "not a folder");
            }
            else
            {
                // Makes the data folder and, inside it, a folder with the save's own name. The
                // data folder itself can be written to; only the save's path is blocked.
                Directory.CreateDirectory(Path.Combine(dir, "Save.qv"));
            }

            // The harness is closed before the files are checked, so a write at closing would be
            // noticed too.
            using (var g = new GameHarness(dataDirectory: dir))
            {
                g.StartMainScene();
                var error = Assert.Single(g.LogEntries, e => e.Level == LogLevel.Error);
                Assert.StartsWith("SaveController: The data folder cannot be used: ", error.Message);
                Assert.EndsWith("The game runs without saving.", error.Message);
                Assert.DoesNotContain("SaveController: Save file was not found!", g.Messages);

                // An explicit save, a pause, a changed setting and a few more frames follow. None
                // of them may log a second error, so the fault is reported once and not at each
                // attempt.
                GameController.Instance!.GameData.SoftCurrencyAmount = 77;
                SaveController.Save();
                g.Engine.SetApplicationPaused(true);
                GameController.Instance.SetSteering(SteeringScheme.Swipe);
                g.Step(5);
                Assert.Single(g.LogEntries, e => e.Level == LogLevel.Error);
            }

            if (fault == "data folder is a file")
            {
                Assert.Equal("not a folder", File.ReadAllText(dir));
            }
            else
            {
                Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(dir, "Save.qv")));
                // This folder could take the settings file, yet none is written: one blocked save
                // puts the whole storage out of use for the run.
                Assert.False(File.Exists(Path.Combine(dir, PlayerSettings.FileName)));
            }
        }
        finally
        {
            TempFolder.Delete(parent);
        }
    }

    [Fact]
    public void APlayersRunKeepsItsWarningsInALogFileWithoutMarkup()
    {
        string dir = TempFolder.Create();
        try
        {
            // These bytes cause the first of the two warnings expected in the log file; the second
            // is logged by hand below.
            File.WriteAllBytes(Path.Combine(dir, "Save.qv"), Encoding.UTF8.GetBytes("garbage"));
            var engine = GameApp.CreateEngine(new EngineOptions { Headless = true, DataDirectory = dir, LogToConsole = false });
            using (var host = new HeadlessHost(engine))
            {
                GameApp.Start(engine);
                host.RunFrames(60);
                // The development log is off here and the warnings still reach the file, so the
                // warning file does not depend on it.
                Assert.False(engine.Log.Enabled, "a player's run has no development log");
                Assert.False(GameController.Instance!.IsDebugMode);
                engine.Log.Warning("<b>Test: <color=yellow>bold</color> words</b>");
            }

            // The host has been disposed by now, so the log is read only after the run has ended.
            string[] lines = File.ReadAllLines(Path.Combine(dir, WarningLogFile.FileName));
            Assert.Equal(2, lines.Length);
            Assert.Contains("[warning] SaveController: Error with save file! ", lines[0]);
            Assert.EndsWith("[warning] Test: bold words", lines[1]);
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }
}
