using System.Globalization;
using System.Text.Json;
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
/// atomically; read field by field, a bad field is left at its default with a warning, and a missing
/// file takes the totals from the player record.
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

    /// <summary>Reads the file; a missing one is rebuilt from the record's totals, a bad field keeps its default.</summary>
    public static PlayerRecords Load(DataStorage storage, Logger log, GameData record)
    {
        var records = new PlayerRecords();
        records.CopyTotals(record);
        try
        {
            if (!storage.IsUsable || !storage.Exists(FileName))
            {
                return records;
            }

            using var document = JsonDocument.Parse(storage.ReadAllBytes(FileName));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Records: {FileName} holds no object; the records start from the player record's totals.");
                return records;
            }

            records.Read(document.RootElement, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"Records: {FileName} could not be read ({e.Message}); the records start from the player record's totals.");
        }

        return records;
    }

    private void Read(JsonElement root, Logger log)
    {
        BestDepth = Count(root, nameof(BestDepth), log);
        LargestHorde = Count(root, nameof(LargestHorde), log);
        MostBitten = Count(root, nameof(MostBitten), log);
        MostCoins = Count(root, nameof(MostCoins), log);
        // The totals come from the player record, which is their source; the file's copy is ignored.
        if (root.TryGetProperty(nameof(BestDepthByTheme), out var themes))
        {
            if (themes.ValueKind == JsonValueKind.Object)
            {
                for (int i = 0; i < ThemeCount; i++)
                {
                    BestDepthByTheme[i] = Count(themes, ((ThemeType)i).ToString(), log, nameof(BestDepthByTheme) + ".");
                }
            }
            else
            {
                log.Warning($"Records: {FileName}: {nameof(BestDepthByTheme)} is not an object; it is left empty.");
            }
        }

        if (root.TryGetProperty(nameof(Days), out var days))
        {
            if (days.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Records: {FileName}: {nameof(Days)} is not an object; it is left empty.");
                return;
            }

            foreach (var entry in days.EnumerateObject())
            {
                if (!DateOnly.TryParseExact(entry.Name, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _) ||
                    entry.Value.ValueKind != JsonValueKind.Object)
                {
                    log.Warning($"Records: {FileName}: the day \"{entry.Name}\" is not a date with its attempts; it is skipped.");
                    continue;
                }

                string where = nameof(Days) + "." + entry.Name + ".";
                Days[entry.Name] = new DailyDay
                {
                    Attempts = Count(entry.Value, nameof(DailyDay.Attempts), log, where),
                    BestDepth = Count(entry.Value, nameof(DailyDay.BestDepth), log, where),
                };
            }

            TrimDays();
        }
    }

    public const string DateFormat = "yyyy-MM-dd";

    private static int Count(JsonElement parent, string name, Logger log, string where = "")
    {
        if (!parent.TryGetProperty(name, out var value))
        {
            return 0;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= 0)
        {
            return n;
        }

        log.Warning($"Records: {FileName}: {where}{name} is {value.GetRawText()}, not a count; it is set to 0.");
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
