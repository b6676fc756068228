using Quorvel.Platform;

namespace Quorvel.Tests.Records;

/// <summary>Records.json: what a round breaks, the file's round trip, a damaged or missing file, the kept days.</summary>
public class RecordsFileTests
{
    private static PlayerRecords WithBests(int depth, int horde, int bitten, int coins)
    {
        var records = new PlayerRecords { BestDepth = depth, LargestHorde = horde, MostBitten = bitten, MostCoins = coins };
        records.BestDepthByTheme[(int)ThemeType.Ninja] = depth;
        return records;
    }

    [Theory]
    [InlineData(100, 5, 5, 50, RecordKinds.None)] // equal is not beaten
    [InlineData(101, 5, 5, 50, RecordKinds.Depth | RecordKinds.ThemeDepth)]
    [InlineData(90, 6, 6, 51, RecordKinds.Horde | RecordKinds.Bitten | RecordKinds.Coins)]
    [InlineData(0, 0, 0, 0, RecordKinds.None)]
    public void ARoundBreaksExactlyTheRecordsItBeats(int depth, int horde, int bitten, int coins, RecordKinds expected)
    {
        var records = WithBests(100, 5, 5, 50);
        var broken = records.Add(new RoundResult(depth, coins, bitten, horde, false, ThemeType.Ninja), new GameData());
        Assert.Equal(expected, broken);
        Assert.Equal(Math.Max(100, depth), records.BestDepth);
        Assert.Equal(Math.Max(100, depth), records.BestDepthIn(ThemeType.Ninja));
    }

    [Fact]
    public void AFirstBestInAThemeIsSetWithoutCallingItNewAndOtherThemesKeepTheirs()
    {
        var records = WithBests(100, 5, 5, 50);
        var broken = records.Add(new RoundResult(60, 0, 0, 1, true, ThemeType.Sports), new GameData());
        Assert.Equal(RecordKinds.None, broken);
        Assert.Equal(60, records.BestDepthIn(ThemeType.Sports));
        Assert.Equal(100, records.BestDepthIn(ThemeType.Ninja));
        Assert.Equal(RecordKinds.ThemeDepth, records.Add(new RoundResult(61, 0, 0, 1, true, ThemeType.Sports), new GameData()));
    }

    [Fact]
    public void TheDailyDayCountsAttemptsAndItsBestAndOnlyTheLast366DaysAreKept()
    {
        var records = new PlayerRecords();
        var start = new DateOnly(2026, 1, 1);
        for (int d = 0; d < 400; d++)
        {
            records.Add(new RoundResult(10 + d % 7, 0, 0, 1, false, ThemeType.Mall, new DailyBuilding(start.AddDays(d)).Key), new GameData());
        }

        Assert.Equal(PlayerRecords.MaxDailyDays, records.Days.Count);
        Assert.Equal(new DailyBuilding(start.AddDays(400 - 366)).Key, records.Days.Keys.First()); // the oldest went
        string today = new DailyBuilding(start.AddDays(399)).Key;
        Assert.Equal(RecordKinds.None, records.Add(new RoundResult(5, 0, 0, 1, false, ThemeType.Mall, today), new GameData()) & RecordKinds.DailyBest);
        Assert.Equal(RecordKinds.DailyBest, records.Add(new RoundResult(300, 0, 0, 1, false, ThemeType.Mall, today), new GameData()) & RecordKinds.DailyBest);
        Assert.Equal(3, records.Day(today)!.Attempts);
        Assert.Equal(300, records.Day(today)!.BestDepth);
    }

    [Fact]
    public void TheFileRoundTripsAndAMissingFileStartsFromTheRecordsTotals()
    {
        string folder = TempFolder.Create();
        try
        {
            var storage = new DataStorage(folder);
            var log = new Logger { Enabled = true };
            var record = new GameData { TotalFallAmount = 12, TotalRoundAmount = 7, TotalFallDistance = 3400, TotalBrainAmount = 88 };
            var rebuilt = PlayerRecords.Load(storage, log, record);
            Assert.Equal((12, 7, 3400, 88), (rebuilt.RoundsPlayed, rebuilt.RoundsWon, rebuilt.TotalDepth, rebuilt.TotalBitten));
            Assert.Equal(0, rebuilt.BestDepth);

            var records = WithBests(412, 9, 14, 230);
            records.Add(new RoundResult(50, 1, 1, 1, false, ThemeType.Fifties, "2027-01-02"), record);
            Assert.True(records.Save(storage, log));
            var read = PlayerRecords.Load(storage, log, record);
            Assert.Equal((412, 9, 14, 230), (read.BestDepth, read.LargestHorde, read.MostBitten, read.MostCoins));
            Assert.Equal(records.BestDepthByTheme, read.BestDepthByTheme);
            Assert.Equal((1, 50), (read.Day("2027-01-02")!.Attempts, read.Day("2027-01-02")!.BestDepth));
            Assert.False(File.Exists(Path.Combine(folder, PlayerRecords.FileName + ".tmp")));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Theory]
    [InlineData("not json at all", "could not be read", 0, 0)]
    [InlineData("[1, 2]", "holds no object", 0, 0)]
    [InlineData("{\"BestDepth\": -5, \"LargestHorde\": 7}", "BestDepth is -5, not a count", 0, 7)]
    [InlineData("{\"BestDepth\": \"lots\", \"LargestHorde\": 3}", "BestDepth is \"lots\"", 0, 3)]
    [InlineData("{\"BestDepth\": 80, \"BestDepthByTheme\": {\"Mall\": 1.5}}", "BestDepthByTheme.Mall is 1.5", 80, 0)]
    [InlineData("{\"BestDepth\": 80, \"Days\": {\"yesterday\": {\"Attempts\": 1}}}", "the day \"yesterday\"", 80, 0)]
    public void ABadFieldIsLeftAtItsDefaultWithAWarningAndTheRestIsKept(string text, string warning, int depth, int horde)
    {
        string folder = TempFolder.Create();
        try
        {
            File.WriteAllText(Path.Combine(folder, PlayerRecords.FileName), text);
            var log = new Logger { Enabled = true };
            var warnings = new List<string>();
            log.AddWarningSink(entry => warnings.Add(entry.Message));
            var read = PlayerRecords.Load(new DataStorage(folder), log, new GameData { TotalRoundAmount = 4 });
            Assert.Contains(warnings, w => w.Contains(warning));
            Assert.Equal((depth, horde, 4), (read.BestDepth, read.LargestHorde, read.RoundsWon));
            Assert.Empty(read.Days);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Theory]
    [InlineData(RecordKinds.None, "")]
    [InlineData(RecordKinds.Depth | RecordKinds.ThemeDepth, "NEW RECORD!</color> BEST DEPTH")]
    [InlineData(RecordKinds.ThemeDepth | RecordKinds.Coins, "NEW RECORDS!</color> BEST DEPTH IN THIS THEME, MOST COINS")]
    [InlineData(RecordKinds.DailyBest | RecordKinds.Horde | RecordKinds.Bitten, "TODAY'S BEST, LARGEST HORDE, MOST HUMANS BITTEN")]
    public void TheResultScreenNamesTheRecordsThatFell(RecordKinds broken, string expected)
    {
        string line = ResultView.RecordsLine(broken);
        Assert.EndsWith(expected, line);
        Assert.Equal(expected.Length == 0, line.Length == 0);
    }
}
