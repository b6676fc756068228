/*
 * Tests PlayerRecords in memory, through a save and a load, and on damaged text. Add takes a
 * finished round, raises the bests it beats and returns them as flags; Load and FromText rebuild
 * the bests and days from JSON, but take the totals from the GameData record. The damage tests
 * rest on Values, which flattens the records into dotted keys, so that one field can be broken and
 * the others compared one by one. IsUnder decides which keys belong to the broken part. The last
 * test turns the flags into the line the result screen shows.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Records;

/// <summary>Records.json: what a round breaks, the file's round trip, a damaged or missing file, the kept days.</summary>
public class RecordsFileTests
{
    /// <summary>
    /// The Ninja best equals the overall one, so a deeper round in that theme beats both at once.
    /// Other themes stay at zero, which means no best yet.
    /// </summary>
    private static PlayerRecords WithBests(int depth, int horde, int bitten, int coins)
    {
        var records = new PlayerRecords { BestDepth = depth, LargestHorde = horde, MostBitten = bitten, MostCoins = coins };
        records.BestDepthByTheme[(int)ThemeType.Ninja] = depth;
        return records;
    }

    /// <summary>
    /// Only a strictly larger number counts: 101 against 100 breaks the depth and the theme's
    /// depth, while 100 breaks nothing. The third case is less deep but beats the other three, so
    /// the kinds are judged separately.
    /// </summary>
    [Theory]
    [InlineData(100, 5, 5, 50, RecordKinds.None)] // equal is not beaten
    [InlineData(101, 5, 5, 50, RecordKinds.Depth | RecordKinds.ThemeDepth)]
    [InlineData(90, 6, 6, 51, RecordKinds.Horde | RecordKinds.Bitten | RecordKinds.Coins)]
    [InlineData(0, 0, 0, 0, RecordKinds.None)]
    public void ARoundBreaksExactlyTheRecordsItBeats(int depth, int horde, int bitten, int coins, RecordKinds expected)
    {
        var records = WithBests(100, 5, 5, 50);
        // RoundResult takes coins, bitten and horde in the reverse of the order WithBests uses;
        // mind this when adding a case.
        var broken = records.Add(new RoundResult(depth, coins, bitten, horde, false, ThemeType.Ninja), new GameData());
        Assert.Equal(expected, broken);
        // The best is the larger of the old one and this round's, so a worse round must not lower
        // it.
        Assert.Equal(Math.Max(100, depth), records.BestDepth);
        Assert.Equal(Math.Max(100, depth), records.BestDepthIn(ThemeType.Ninja));
    }

    /// <summary>
    /// The first Sports round, 60, has no earlier best to beat, so it is stored without a flag. The
    /// second, 61, beats 60 and is flagged for the theme only, as the overall best is 100.
    /// </summary>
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
        // One round a day for 400 days; the depths run from 10 to 16, so a round of 300 later is
        // sure to be a best.
        for (int d = 0; d < 400; d++)
        {
            records.Add(new RoundResult(10 + d % 7, 0, 0, 1, false, ThemeType.Mall, new DailyBuilding(start.AddDays(d)).Key), new GameData());
        }

        Assert.Equal(PlayerRecords.MaxDailyDays, records.Days.Count);
        // 400 less 366 is 34, so the first day left is 2026-02-04. Taking the first key relies on
        // the days being kept oldest first.
        Assert.Equal(new DailyBuilding(start.AddDays(400 - 366)).Key, records.Days.Keys.First()); // the oldest went
        string today = new DailyBuilding(start.AddDays(399)).Key;
        // Day 399 already has a depth of 10, as 399 is a multiple of 7, so 5 does not beat it and
        // 300 does. The mask drops the other flags, since 300 also breaks the overall depth.
        Assert.Equal(RecordKinds.None, records.Add(new RoundResult(5, 0, 0, 1, false, ThemeType.Mall, today), new GameData()) & RecordKinds.DailyBest);
        Assert.Equal(RecordKinds.DailyBest, records.Add(new RoundResult(300, 0, 0, 1, false, ThemeType.Mall, today), new GameData()) & RecordKinds.DailyBest);
        // The loop's round and the two above make three: an attempt counts even when it is no
        // best.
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
            // The folder is still empty. The counts can be rebuilt from the record's totals, but
            // the record is no source for a best depth, so that starts at zero.
            var rebuilt = PlayerRecords.Load(storage, log, record);
            Assert.Equal((12, 7, 3400, 88), (rebuilt.RoundsPlayed, rebuilt.RoundsWon, rebuilt.TotalDepth, rebuilt.TotalBitten));
            Assert.Equal(0, rebuilt.BestDepth);

            var records = WithBests(412, 9, 14, 230);
            // This round is below every overall best, so those stay as set, while it adds a first
            // Fifties best and a day to be carried through the file.
            records.Add(new RoundResult(50, 1, 1, 1, false, ThemeType.Fifties, "2027-01-02"), record);
            Assert.True(records.Save(storage, log));
            var read = PlayerRecords.Load(storage, log, record);
            Assert.Equal((412, 9, 14, 230), (read.BestDepth, read.LargestHorde, read.MostBitten, read.MostCoins));
            Assert.Equal(records.BestDepthByTheme, read.BestDepthByTheme);
            Assert.Equal((1, 50), (read.Day("2027-01-02")!.Attempts, read.Day("2027-01-02")!.BestDepth));
            // No temporary file may remain beside the saved one.
            Assert.False(File.Exists(Path.Combine(folder, PlayerRecords.FileName + ".tmp")));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    /// <summary>
    /// Text that is not a JSON object leaves nothing to keep, so the bests are zero. In the other
    /// cases the bad value falls to zero while its neighbour is still read: -5 becomes 0 and the
    /// horde of 7 stays.
    /// </summary>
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
            // RoundsWon is 4 in each case because it comes from the record, whatever state the
            // file is in.
            Assert.Equal((depth, horde, 4), (read.BestDepth, read.LargestHorde, read.RoundsWon));
            Assert.Empty(read.Days);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    // A file as the game writes it (its totals differ from the record's, which are the ones read).
    private const string GoodFile = """
        {
          "BestDepth": 412,
          "LargestHorde": 9,
          "MostBitten": 14,
          "MostCoins": 230,
          "RoundsPlayed": 99,
          "RoundsWon": 99,
          "TotalDepth": 99,
          "TotalBitten": 99,
          "PlayTimeSeconds": 99,
          "BestDepthByTheme": {
            "Mall": 30,
            "America": 0,
            "Ninja": 412,
            "Fifties": 0,
            "Adventure": 0,
            "Motorsport": 0,
            "Vacation": 0,
            "Sports": 77
          },
          "Days": {
            "2027-01-01": {
              "Attempts": 3,
              "BestDepth": 50
            },
            "2027-01-02": {
              "Attempts": 1,
              "BestDepth": 60
            }
          }
        }
        """;

    // Every value read, by its place in the file ("Days.2027-01-02.Attempts").
    private static Dictionary<string, long> Values(PlayerRecords records)
    {
        // The keys repeat the nesting of the JSON, so a path to a damaged field can be matched
        // against them directly. A field or day with no entry in the records has no key here,
        // which is how a dropped day shows.
        var values = new Dictionary<string, long>
        {
            ["BestDepth"] = records.BestDepth, ["LargestHorde"] = records.LargestHorde, ["MostBitten"] = records.MostBitten,
            ["MostCoins"] = records.MostCoins, ["RoundsPlayed"] = records.RoundsPlayed, ["RoundsWon"] = records.RoundsWon,
            ["TotalDepth"] = records.TotalDepth, ["TotalBitten"] = records.TotalBitten, ["PlayTimeSeconds"] = records.PlayTimeSeconds,
        };
        for (int i = 0; i < PlayerRecords.ThemeCount; i++)
        {
            // The enum's name is the property name the file uses for the theme.
            values["BestDepthByTheme." + (ThemeType)i] = records.BestDepthByTheme[i];
        }

        foreach (var (date, day) in records.Days)
        {
            values["Days." + date + ".Attempts"] = day.Attempts;
            values["Days." + date + ".BestDepth"] = day.BestDepth;
        }

        return values;
    }

    /// <summary>
    /// The dot keeps BestDepth from also matching BestDepthByTheme.Mall, while Days still matches
    /// Days.2027-01-01.Attempts.
    /// </summary>
    private static bool IsUnder(string key, string path) => key == path || key.StartsWith(path + ".", StringComparison.Ordinal);

    // 400 days from 2026-01-01 in place of the good ones: the newest 366 are kept.
    private static readonly DateOnly ManyDaysStart = new(2026, 1, 1);

    /// <summary>
    /// The number is an offset in days, so 34 gives 2026-02-04. The invariant culture keeps the
    /// machine's calendar and digits out of the key.
    /// </summary>
    private static string DayKey(int d) => ManyDaysStart.AddDays(d).ToString(PlayerRecords.DateFormat, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Each row damages one place and must cause exactly one warning. 3000000000 is a whole number
    /// but larger than an int holds, and 2027-02-30 is a new key, not a replaced one. In the last
    /// row day d has a depth of d + 1, so the 366 days left, 34 to 399, carry depths 35 to 400 and
    /// show which ones were dropped.
    /// </summary>
    public static TheoryData<string, string, string, string> DamagedFields => new()
    {
        // path in the file, what is put there, what the one line must name, the non-zero values left under the path
        { "MostCoins", "\"230\"", "MostCoins is \"230\", not a count", "" },
        { "LargestHorde", "3000000000", "LargestHorde is 3000000000, not a count", "" },
        { "MostBitten", "null", "MostBitten is null", "" },
        { "BestDepth", "[412]", "BestDepth is a list", "" },
        { "BestDepthByTheme.Ninja", "true", "BestDepthByTheme.Ninja is true", "" },
        { "BestDepthByTheme.Sports", "-1", "BestDepthByTheme.Sports is -1", "" },
        { "BestDepthByTheme", "[30, 412]", "BestDepthByTheme is a list, not an object; it is left empty", "" },
        { "Days", "7", "Days is a number, not an object; it is left empty", "" },
        { "Days.2027-01-02", "\"twice\"", "the day \"2027-01-02\" is a text, not an object", "" },
        { "Days.2027-01-02.Attempts", "-1", "Days.2027-01-02.Attempts is -1", "" },
        { "Days.2027-01-02.BestDepth", "60.5", "Days.2027-01-02.BestDepth is 60.5", "" },
        { "Days.2027-02-30", "{\"Attempts\": 1}", "the day \"2027-02-30\" is not a date", "" },
        {
            "Days",
            "{" + string.Join(",", Enumerable.Range(0, 400).Select(d => $"\"{DayKey(d)}\": {{\"Attempts\": 1, \"BestDepth\": {d + 1}}}")) + "}",
            "Days holds 400 days, more than the 366 kept; the oldest 34 are dropped",
            string.Join(";", Enumerable.Range(34, 366).SelectMany(d => new[] { $"{DayKey(d)}.Attempts=1", $"{DayKey(d)}.BestDepth={d + 1}" }))
        },
    };

    // One damaged field of a good file: one line naming the file and the field, the field at 0 (or left
    // out), and every other value as the good file has it.
    [Theory]
    [MemberData(nameof(DamagedFields))]
    public void ADamagedFieldIsNamedOnOneLineAndTheRestOfTheFileIsKept(string path, string damaged, string named, string leftUnderPath)
    {
        var record = new GameData { TotalFallAmount = 12, TotalRoundAmount = 4, TotalFallDistance = 3400, TotalBrainAmount = 88 };
        var goodWarnings = new List<string>();
        // The undamaged file is read first: it must give no warning, and its values are the
        // measure for the damaged one. RoundsWon is 4 and not the file's 99, as totals come from
        // the record.
        var good = Values(PlayerRecords.FromText(GoodFile, record, goodWarnings.Add));
        Assert.Empty(goodWarnings);
        Assert.Equal((412L, 412L, 50L, 4L), (good["BestDepth"], good["BestDepthByTheme.Ninja"], good["Days.2027-01-01.BestDepth"], good["RoundsWon"]));

        var file = System.Text.Json.Nodes.JsonNode.Parse(GoodFile)!.AsObject();
        // Walks to the object that holds the last step: for Days.2027-01-02.Attempts that is the
        // object of the day. Splitting at dots works because the dates contain hyphens only.
        string[] steps = path.Split('.');
        var parent = file;
        foreach (string step in steps[..^1])
        {
            parent = parent[step]!.AsObject();
        }

        // Assigning replaces an existing property or adds a new one. Parsing the text null gives a
        // null reference, which is stored as a JSON null.
        parent[steps[^1]] = System.Text.Json.Nodes.JsonNode.Parse(damaged);
        var warnings = new List<string>();
        var read = Values(PlayerRecords.FromText(file.ToJsonString(), record, warnings.Add));

        // Fails on none as well as on several, so one fault must not set off follow-up warnings;
        // the single message is returned.
        string warning = Assert.Single(warnings);
        Assert.StartsWith(PlayerRecords.FileName + ": ", warning);
        Assert.Contains(named, warning);
        foreach (var (key, value) in good.Where(v => !IsUnder(v.Key, path)))
        {
            Assert.True(read.TryGetValue(key, out long kept) && kept == value, $"{key}: {value} became {(read.ContainsKey(key) ? kept : "missing")}");
        }

        // The loop above finds lost or changed values; this finds values that appeared outside the
        // damaged path.
        Assert.DoesNotContain(read.Keys, key => !good.ContainsKey(key) && !IsUnder(key, path));
        // Zero values are left out, so a field reset to zero and a day dropped altogether both
        // give an empty text. A key below the path is shown without it, for example
        // 2026-02-04.Attempts=1.
        var left = read.Where(v => IsUnder(v.Key, path) && v.Value != 0).Select(v => v.Key == path ? "=" + v.Value : v.Key[(path.Length + 1)..] + "=" + v.Value);
        // Ordinal order of these keys is also date order, with Attempts before BestDepth, which is
        // how the expected text is joined.
        Assert.Equal(leftUnderPath, string.Join(";", left.Order(StringComparer.Ordinal)));
    }

    /// <summary>
    /// A theme record is not named beside the overall depth record, which already includes it. Two
    /// or more names turn the heading into the plural, and the day's best comes first.
    /// </summary>
    [Theory]
    [InlineData(RecordKinds.None, "")]
    [InlineData(RecordKinds.Depth | RecordKinds.ThemeDepth, "NEW RECORD!</color> BEST DEPTH")]
    [InlineData(RecordKinds.ThemeDepth | RecordKinds.Coins, "NEW RECORDS!</color> BEST DEPTH IN THIS THEME, MOST COINS")]
    [InlineData(RecordKinds.DailyBest | RecordKinds.Horde | RecordKinds.Bitten, "TODAY'S BEST, LARGEST HORDE, MOST HUMANS BITTEN")]
    public void TheResultScreenNamesTheRecordsThatFell(RecordKinds broken, string expected)
    {
        string line = ResultView.RecordsLine(broken);
        Assert.EndsWith(expected, line);
        // Every text ends with an empty string, so for no records the check above proves nothing;
        // this one demands that the line itself is empty then, and only then.
        Assert.Equal(expected.Length == 0, line.Length == 0);
    }
}
