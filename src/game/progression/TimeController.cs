using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The game's clocks: the gift, reward and daily-word countdowns, the total play time over all
/// sessions, this session's and this round's play time. It ticks once per second of game time (so
/// a pause stops every clock) and, at start-up and whenever the game comes back from the
/// background, takes the real time spent away off the gift countdown. The ticks change the player
/// record; the next save of any kind writes them.
/// </summary>
public sealed class TimeController : SingletonBehaviour<TimeController>
{
    private static readonly TimeSpan oneSecond = TimeSpan.FromSeconds(1);

    /// <summary>The longest a countdown can be given; a saved one above it is cut to it at load.</summary>
    public static readonly TimeSpan CountdownFullLength = TimeSpan.FromDays(7);

    public TimeSpan RewardTimeSpan;
    public TimeSpan GiftTimeSpan;
    public TimeSpan DailyWordTimeSpan;

    private bool isInitialized;

    /// <summary>Play time over all sessions: seconds of running game time, not of the wall clock.</summary>
    public TimeSpan TotalPlayTime { get; private set; }

    /// <summary>Active play time of the current round; zero outside a round.</summary>
    public TimeSpan RoundPlayTime { get; private set; }

    public bool IsInitialized => isInitialized;

    private static GameData Record => GameController.Instance?.GameData ?? GameData.CurrentGameData ?? new GameData();

    protected override void Start()
    {
        if (isInitialized)
        {
            return;
        }

        VerifyTimerData();
        Repeat(ReduceTime, 1f, 1f);
        isInitialized = true;
    }

    // Back from the background (or the window's focus regained): catch up with the real time spent away.
    protected override void OnApplicationPause(bool isPaused)
    {
        if (!isPaused && isInitialized)
        {
            VerifyTimerData();
        }
    }

    /// <summary>Takes the real time since the last tick off the gift countdown and reads the total play time back.</summary>
    public void VerifyTimerData()
    {
        var record = Record;
        long now = Time.UtcNow.Ticks;
        // A clock moved back must not grow the countdown: a last session in the future counts as now.
        if (record.LastSessionTime > now)
        {
            Log.Warning("Timers: the last session lies in the future (the clock was moved back); it counts as now.");
            record.LastSessionTime = now;
        }

        if (record.GiftTime > CountdownFullLength.Ticks)
        {
            Log.Warning("Timers: the saved gift wait is longer than a countdown can be; it is cut to " + GetFormattedTime(CountdownFullLength) + ".");
            record.GiftTime = CountdownFullLength.Ticks;
        }

        var elapsed = TimeSpan.FromTicks(now - Math.Max(record.LastSessionTime, 0));
        var gift = TimeSpan.FromTicks(Math.Max(record.GiftTime, 0));
        if (elapsed < gift)
        {
            GiftTimeSpan = gift - elapsed;
            record.GiftTime = GiftTimeSpan.Ticks;
        }
        else
        {
            GiftTimeSpan = TimeSpan.Zero;
            record.GiftTime = 0;
        }

        record.LastSessionTime = now;
        TotalPlayTime = TimeSpan.FromTicks(record.TotalPlayTime);
    }

    /// <summary>The tick, once per second of game time.</summary>
    public void ReduceTime()
    {
        var record = Record;
        if (GiftTimeSpan.TotalSeconds > 0)
        {
            // A last fraction of a second ends at zero rather than below it.
            GiftTimeSpan = GiftTimeSpan > oneSecond ? GiftTimeSpan - oneSecond : TimeSpan.Zero;
            record.GiftTime = GiftTimeSpan.Ticks;
        }
        else
        {
            GiftTimeSpan = TimeSpan.Zero;
            record.GiftTime = 0;
        }

        record.LastSessionTime = Time.UtcNow.Ticks;
        if (GameController.Instance is { } game)
        {
            game.GameSessionTime = GameData.SaturatedSum(game.GameSessionTime, oneSecond);
        }

        TotalPlayTime = GameData.SaturatedSum(TotalPlayTime, oneSecond);
        record.TotalPlayTime = TotalPlayTime.Ticks;

        var state = GameController.Instance?.GameState;
        if (state is not (GameState.Game or GameState.Tutorial))
        {
            RoundPlayTime = TimeSpan.Zero;
        }
        else if (RoundController.Instance is { IsGameActive: true })
        {
            RoundPlayTime = GameData.SaturatedSum(RoundPlayTime, oneSecond);
        }
    }

    public bool IsGiftTimeLeft() => GiftTimeSpan.TotalSeconds > 0;

    public bool IsRewardTimeLeft() => RewardTimeSpan.TotalSeconds > 0;

    public bool IsDailyWordTimeLeft() => DailyWordTimeSpan.TotalSeconds > 0;

    public string GetFormattedGiftTime() => GetFormattedTime(GiftTimeSpan);

    public string GetFormattedRewardTime() => GetFormattedTime(RewardTimeSpan);

    public string GetFormattedDailyWordTime() => GetFormattedTime(DailyWordTimeSpan);

    /// <summary>Hours (all of them, past 23 too), minutes and seconds: "01:05:09", "26:00:00".</summary>
    public static string GetFormattedTime(TimeSpan timeSpan) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)timeSpan.TotalHours, timeSpan.Minutes, timeSpan.Seconds);

    public double GetTotalPlayTimeSeconds() => TotalPlayTime.TotalSeconds;

    public double GetRoundPlayTimeSeconds() => RoundPlayTime.TotalSeconds;

    public void ResetRewardTime()
    {
        RewardTimeSpan = TimeSpan.Zero;
        Record.RewardResetTime = 0;
    }

    public void ResetGiftTime()
    {
        GiftTimeSpan = TimeSpan.Zero;
        Record.GiftTime = 0;
    }

    /// <summary>The daily-word wait restarts at zero; the argument is kept for callers and not used.</summary>
    public void ResetDailyWordTime(float partialWaitTimeMinutes)
    {
        float scale = GameController.Instance?.WaitTimeScale ?? 1f;
        DailyWordTimeSpan = TimeSpan.FromMinutes(scale * 0f);
        Record.DailyWordTime = 0;
    }

    /// <summary>All five clocks of the controller at zero; the record's fields stay as they are.</summary>
    public void ClearAllTimers()
    {
        RewardTimeSpan = TimeSpan.Zero;
        GiftTimeSpan = TimeSpan.Zero;
        DailyWordTimeSpan = TimeSpan.Zero;
        TotalPlayTime = TimeSpan.Zero;
        RoundPlayTime = TimeSpan.Zero;
    }
}
