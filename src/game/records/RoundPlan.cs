using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// What the next load of the main scene plays: an ordinary round or the daily building of a date. Every round has a seed of its own, set before the scene is built, so that a round can
/// be played again from its seed and its input.
/// </summary>
public sealed class RoundPlan
{
    /// <summary>The seed the engine's random numbers start the round from.</summary>
    public int Seed;

    /// <summary>The daily building this round plays, or null.</summary>
    public DailyBuilding? Daily;

    /// <summary>The round starts at once when the scene is ready, without the start screen.</summary>
    public bool StartAtOnce;

    /// <summary>The replay this round plays back, or null: its steering comes from the file and nothing is committed.</summary>
    public Replay? Playback;

    /// <summary>Where the clocks stood when the scene was built (a replay starts from the recording's).</summary>
    public EngineClock Clock;

    public bool IsPlayback => Playback != null;

    /// <summary>The seed of the building's own random numbers: the date's for the daily building, else the round's.</summary>
    public int GeneratorSeed => Daily?.Seed ?? (int)(unchecked((uint)Seed * 2654435761u) >> 1);

    /// <summary>A plan that plays <paramref name="replay"/> back: its seed, its clocks, its daily building.</summary>
    public static RoundPlan ToPlay(Replay replay) => new()
    {
        Seed = replay.Seed,
        Playback = replay,
        Clock = replay.Clock,
        Daily = DailyBuilding.TryParseDate(replay.DailyKey, out var date) ? new DailyBuilding(date) : null,
    };

    /// <summary>The plan for the scene being built: the one asked for, else an ordinary round with a fresh seed.</summary>
    public static RoundPlan ForNextScene(Engine engine, RoundPlan? requested)
    {
        var plan = requested ?? new RoundPlan { Seed = engine.Random.Range(0, int.MaxValue - 1) };
        engine.Random.Reseed(plan.Seed);
        if (plan.Playback != null)
        {
            engine.RestoreClock(plan.Clock);
        }

        plan.Clock = engine.CaptureClock();
        return plan;
    }
}

/// <summary>
/// The daily building of one UTC date: the same for every player on that date. Its seed, theme and
/// level number all come from the date; it is built from the game's own content only.
/// </summary>
public sealed class DailyBuilding
{
    /// <summary>The level numbers the date picks from (they set the depth and the letters).</summary>
    public const int FirstLevel = 2;
    public const int LastLevel = 9;

    public DailyBuilding(DateOnly date)
    {
        Date = date;
        Key = date.ToString(PlayerRecords.DateFormat, CultureInfo.InvariantCulture);
        Seed = StableHash(Key);
        Theme = (ThemeType)(date.DayNumber % PlayerRecords.ThemeCount);
        LevelNumber = FirstLevel + (int)((uint)Seed % (LastLevel - FirstLevel + 1));
    }

    public DateOnly Date { get; }

    /// <summary>The date as written in Records.json and on the screens ("2027-01-02").</summary>
    public string Key { get; }

    public int Seed { get; }

    public ThemeType Theme { get; }

    public int LevelNumber { get; }

    public static bool TryParseDate(string text, out DateOnly date) =>
        DateOnly.TryParseExact(text, PlayerRecords.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>FNV-1a over the text's characters: the same number in every process and on every machine.</summary>
    public static int StableHash(string text)
    {
        uint hash = 2166136261u;
        foreach (char c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (int)(hash & 0x7FFFFFFF);
    }
}
