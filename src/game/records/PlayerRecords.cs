using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Which of the player's records a round broke.</summary>
[Flags]
public enum RecordKinds
{
    None = 0,
    Depth = 1,
    Horde = 2,
    Bitten = 4,
    Coins = 8,
    ThemeDepth = 16,
    DailyBest = 32,
}

/// <summary>What a finished round reached, as the records see it.</summary>
public readonly record struct RoundResult(int Depth, int Coins, int Bitten, int LargestHorde, bool IsWon, ThemeType Theme,
    string? DailyDate = null);

/// <summary>The attempts and the best depth of one day's daily building.</summary>
public sealed class DailyDay
{
    public int Attempts;
    public int BestDepth;
}

/// <summary>
/// The player's personal records, kept in a file of their own ("Records.json" in the data folder) so
/// the player record's format stays as it is: the best round values, the best depth in each theme,
/// the daily building's days, and a copy of the record's totals so the file reads whole. Written
/// atomically; read through the content reader (<see cref="FromText"/>): a bad field is left at its
/// default with one line naming it, the rest is kept, and a missing file takes the totals from the
/// player record.
/// </summary>
public sealed class PlayerRecords
{
    public const string FileName = "Records.json";

    /// <summary>Past days of the daily building kept; older ones are dropped.</summary>
    public const int MaxDailyDays = 366;

    /// <summary>The themes with a building, in <see cref="ThemeType"/> order.</summary>
    public const int ThemeCount = 8;

    public int BestDepth;
    public int LargestHorde;
    public int MostBitten;
    public int MostCoins;
    public int RoundsPlayed;
    public int RoundsWon;
    public int TotalDepth;
    public int TotalBitten;
    public long PlayTimeSeconds;
    public readonly int[] BestDepthByTheme = new int[ThemeCount];

    /// <summary>The daily building's days by their UTC date ("2027-01-02"), in date order.</summary>
    public readonly SortedDictionary<string, DailyDay> Days = new(StringComparer.Ordinal);

    public int BestDepthIn(ThemeType theme) => IsBuildingTheme(theme) ? BestDepthByTheme[(int)theme] : 0;

    public DailyDay? Day(string date) => Days.TryGetValue(date, out var day) ? day : null;

    private static bool IsBuildingTheme(ThemeType theme) => theme >= ThemeType.Mall && (int)theme < ThemeCount;

    /// <summary>
    /// Takes a finished round in; returns the records it broke. A record falls only when there was
    /// one to beat: the first round in a theme sets its best without calling it new.
    /// </summary>
    public RecordKinds Add(RoundResult round, GameData record)
    {
        var broken = RecordKinds.None;
        Beat(ref BestDepth, round.Depth, RecordKinds.Depth);
        Beat(ref LargestHorde, round.LargestHorde, RecordKinds.Horde);
        Beat(ref MostBitten, round.Bitten, RecordKinds.Bitten);
        Beat(ref MostCoins, round.Coins, RecordKinds.Coins);
        if (IsBuildingTheme(round.Theme))
        {
            Beat(ref BestDepthByTheme[(int)round.Theme], round.Depth, RecordKinds.ThemeDepth);
        }

        if (round.DailyDate != null)
        {
            if (!Days.TryGetValue(round.DailyDate, out var day))
            {
                Days[round.DailyDate] = day = new DailyDay();
            }

            GameData.AddSaturated(ref day.Attempts, 1);
            int before = day.BestDepth;
            day.BestDepth = Math.Max(day.BestDepth, round.Depth);
            if (day.BestDepth > before && before > 0)
            {
                broken |= RecordKinds.DailyBest;
            }

            TrimDays();
        }

        CopyTotals(record);
        return broken;

        void Beat(ref int best, int value, RecordKinds kind)
        {
            if (value > best)
            {
                if (best > 0)
                {
                    broken |= kind;
                }

                best = value;
            }
        }
    }

    /// <summary>The record's lifetime totals, which the player record keeps and this file repeats.</summary>
    public void CopyTotals(GameData record)
    {
        RoundsPlayed = record.TotalFallAmount;
        RoundsWon = record.TotalRoundAmount;
        TotalDepth = record.TotalFallDistance;
        TotalBitten = record.TotalBrainAmount;
        PlayTimeSeconds = record.TotalPlayTime / TimeSpan.TicksPerSecond;
    }

    private void TrimDays()
    {
        while (Days.Count > MaxDailyDays)
        {
            Days.Remove(Days.Keys.First());
        }
    }

    public const string DateFormat = "yyyy-MM-dd";

    private const string StartOver = "the records start from the player record's totals";

    /// <summary>Reads the file; a missing one is rebuilt from the record's totals, a bad field keeps its default.</summary>
    public static PlayerRecords Load(DataStorage storage, Logger log, GameData record)
    {
        string text;
        try
        {
            if (!storage.IsUsable || !storage.Exists(FileName))
            {
                return FromTotals(record);
            }

            if (new FileInfo(storage.GetPath(FileName)).Length > ContentFile.MaxFileBytes)
            {
                log.Warning($"{FileName} could not be read (it is larger than {ContentFile.MaxFileBytes / (1024 * 1024)} MB); {StartOver}.");
                return FromTotals(record);
            }

            text = Encoding.UTF8.GetString(storage.ReadAllBytes(FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{FileName} could not be read ({e.Message}); {StartOver}.");
            return FromTotals(record);
        }

        return FromText(text, record, log.Warning);
    }

    /// <summary>
    /// The records of a file's text, through the content reader: the text into a typed model
    /// (<see cref="RecordsFileModel"/>; a text that is not JSON or holds no object gives the record's
    /// totals and one line), then each field on its own. A bad count is set to 0 with one line naming
    /// it ("Records.json: Days.2027-01-02.Attempts is -1, not a count ..."), a bad day is skipped, a
    /// section that is no object is left empty, and past days beyond <see cref="MaxDailyDays"/> are
    /// dropped oldest first, each with its line; the rest is kept. The totals the file repeats are not
    /// read: the player record is their source.
    /// </summary>
    public static PlayerRecords FromText(string text, GameData record, Action<string> warn)
    {
        var records = FromTotals(record);
        if (!ContentFile.TryParse(text, RecordsJson.Default.JsonElement, out var root, out string? problem))
        {
            warn($"{FileName} could not be read ({problem}); {StartOver}.");
            return records;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            warn($"{FileName} holds no object but {ContentValue.KindName(root.ValueKind)}; {StartOver}.");
            return records;
        }

        var entry = new ContentEntry(FileName, "the records", null);
        if (ContentFile.Entry(root, RecordsJson.Default.RecordsFileModel, entry) is not { } model)
        {
            warn($"{FileName} could not be read (\"{entry.Field}\" {entry.Problem}); {StartOver}.");
            return records;
        }

        records.Read(model, warn);
        return records;
    }

    private static PlayerRecords FromTotals(GameData record)
    {
        var records = new PlayerRecords();
        records.CopyTotals(record);
        return records;
    }

    private void Read(RecordsFileModel model, Action<string> warn)
    {
        BestDepth = Count(model.BestDepth, nameof(BestDepth), warn);
        LargestHorde = Count(model.LargestHorde, nameof(LargestHorde), warn);
        MostBitten = Count(model.MostBitten, nameof(MostBitten), warn);
        MostCoins = Count(model.MostCoins, nameof(MostCoins), warn);
        if (Section(model.BestDepthByTheme, nameof(BestDepthByTheme), RecordsJson.Default.DictionaryStringContentValue, warn) is { } themes)
        {
            for (int i = 0; i < ThemeCount; i++)
            {
                string theme = ((ThemeType)i).ToString();
                BestDepthByTheme[i] = themes.TryGetValue(theme, out var value) ? Count(value, nameof(BestDepthByTheme) + "." + theme, warn) : 0;
            }
        }

        if (Section(model.Days, nameof(Days), RecordsJson.Default.DictionaryStringJsonElement, warn) is not { } days)
        {
            return;
        }

        foreach (var (date, element) in days)
        {
            if (!DateOnly.TryParseExact(date, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            {
                warn($"{FileName}: the day \"{date}\" is not a date ({DateFormat}); it is skipped.");
                continue;
            }

            var entry = new ContentEntry(FileName, "the day \"" + date + "\"", null);
            if (ContentFile.Entry(element, RecordsJson.Default.DailyDayModel, entry) is not { } day)
            {
                warn($"{FileName}: {entry.Label} {entry.Problem} with its attempts; it is skipped.");
                continue;
            }

            string where = nameof(Days) + "." + date + ".";
            Days[date] = new DailyDay
            {
                Attempts = Count(day.Attempts, where + nameof(DailyDay.Attempts), warn),
                BestDepth = Count(day.BestDepth, where + nameof(DailyDay.BestDepth), warn),
            };
        }

        if (Days.Count > MaxDailyDays)
        {
            warn($"{FileName}: {nameof(Days)} holds {Days.Count} days, more than the {MaxDailyDays} kept; the oldest {Days.Count - MaxDailyDays} are dropped.");
            TrimDays();
        }
    }

    // An object of the file (the themes' bests, the days) through the content reader; anything else leaves it empty.
    private static T? Section<T>(JsonElement element, string name, JsonTypeInfo<T> type, Action<string> warn) where T : class
    {
        if (element.ValueKind == JsonValueKind.Undefined)
        {
            return null;
        }

        var entry = new ContentEntry(FileName, name, null);
        var section = ContentFile.Entry(element, type, entry);
        if (section == null)
        {
            warn($"{FileName}: {name} {entry.Problem}; it is left empty.");
        }

        return section;
    }

    // A count is a whole number from 0 up; a missing one is 0, a bad one is 0 with a line naming it.
    private static int Count(ContentValue value, string field, Action<string> warn)
    {
        var entry = new ContentEntry(FileName, field, null);
        int count = entry.Int(value, field, 0, int.MaxValue, fallback: 0);
        if (entry.IsValid)
        {
            return count;
        }

        warn($"{FileName}: {field} is {value.Describe()}, not a count (a whole number from 0 to {int.MaxValue}); it is set to 0.");
        return 0;
    }

    /// <summary>Writes the file atomically; a folder that cannot be written keeps the records for this run only.</summary>
    public bool Save(DataStorage storage, Logger log)
    {
        if (!storage.IsUsable)
        {
            return false;
        }

        try
        {
            storage.WriteAtomically(FileName, Write);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Records: {FileName} could not be written ({e.Message}).");
            return false;
        }
    }

    private void Write(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber(nameof(BestDepth), BestDepth);
        json.WriteNumber(nameof(LargestHorde), LargestHorde);
        json.WriteNumber(nameof(MostBitten), MostBitten);
        json.WriteNumber(nameof(MostCoins), MostCoins);
        json.WriteNumber(nameof(RoundsPlayed), RoundsPlayed);
        json.WriteNumber(nameof(RoundsWon), RoundsWon);
        json.WriteNumber(nameof(TotalDepth), TotalDepth);
        json.WriteNumber(nameof(TotalBitten), TotalBitten);
        json.WriteNumber(nameof(PlayTimeSeconds), PlayTimeSeconds);
        json.WriteStartObject(nameof(BestDepthByTheme));
        for (int i = 0; i < ThemeCount; i++)
        {
            json.WriteNumber(((ThemeType)i).ToString(), BestDepthByTheme[i]);
        }

        json.WriteEndObject();
        json.WriteStartObject(nameof(Days));
        foreach (var (date, day) in Days)
        {
            json.WriteStartObject(date);
            json.WriteNumber(nameof(DailyDay.Attempts), day.Attempts);
            json.WriteNumber(nameof(DailyDay.BestDepth), day.BestDepth);
            json.WriteEndObject();
        }

        json.WriteEndObject();
        json.WriteEndObject();
    }
}

/// <summary>
/// Records.json as the content reader sees it: every count as it stands in the file, checked
/// afterwards; the two objects kept raw, so that one of the wrong kind is left empty alone. The
/// totals the file repeats (RoundsPlayed ... PlayTimeSeconds) are written, never read.
/// </summary>
public sealed class RecordsFileModel
{
    public ContentValue BestDepth { get; set; }
    public ContentValue LargestHorde { get; set; }
    public ContentValue MostBitten { get; set; }
    public ContentValue MostCoins { get; set; }

    /// <summary>Each theme's best by the theme's name.</summary>
    public JsonElement BestDepthByTheme { get; set; }

    /// <summary>Each day by its date, read as a <see cref="DailyDayModel"/> on its own.</summary>
    public JsonElement Days { get; set; }
}

/// <summary>One day of Records.json's "Days".</summary>
public sealed class DailyDayModel
{
    public ContentValue Attempts { get; set; }
    public ContentValue BestDepth { get; set; }
}

/// <summary>The source-generated reader of the records file (its names as written: "BestDepth", not "bestDepth").</summary>
[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip, MaxDepth = 16)]
[JsonSerializable(typeof(JsonElement))]
[JsonSerializable(typeof(RecordsFileModel))]
[JsonSerializable(typeof(DailyDayModel))]
[JsonSerializable(typeof(Dictionary<string, ContentValue>))]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
public sealed partial class RecordsJson : JsonSerializerContext;
