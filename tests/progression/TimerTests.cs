/*
 * Drives the game's countdowns and play-time totals through a test harness and checks what they
 * show, what reaches the saved record and what comes back from it. Two kinds of time are kept
 * apart: RunSeconds advances played time, which makes the clocks tick once a second, while a
 * replaced UtcClock moves real time only when the test says so. An absence is therefore a jump of
 * UtcClock between two runs or around a stay in the background. UtcClock is set before
 * StartMainScene, because loading already compares the saved session time with it. Tests that
 * share a save between runs own a temporary folder and delete it in a finally block.
 */
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Progression;

public class TimerTests
{
    /// <summary>
    /// A fixed UTC instant, so that the expected times are exact and do not depend on the machine's
    /// clock or time zone.
    /// </summary>
    private static readonly DateTime Closing = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// The gift has 9:59 left at closing. Four minutes away leave 5:59; twelve minutes are more
    /// than was left, so the countdown stops at zero instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(4, "00:05:59", true)]
    [InlineData(12, "00:00:00", false)]
    public void TheGiftCountdownLosesTheRealTimeTheGameWasClosed(int minutesClosed, string left, bool isLeft)
    {
        string folder = TempFolder.Create();
        try
        {
            using (var game = new GameHarness(dataDirectory: folder))
            {
                game.Engine.Time.UtcClock = () => Closing;
                game.StartMainScene();
                var clocks = TimeController.Instance!;
                clocks.GiftTimeSpan = TimeSpan.FromMinutes(10);
                game.Host.RunSeconds(1.01f); // one tick: 9:59 left, the last tick's time is noted
                Assert.Equal("00:09:59", clocks.GetFormattedGiftTime());
                game.Host.SendToBackground(); // saves
            }

            using (var game = new GameHarness(dataDirectory: folder))
            {
                // The second run reads the same folder, but its clock stands minutesClosed later.
                // That difference is the only real time that passes, since the first run's clock
                // stood still.
                game.Engine.Time.UtcClock = () => Closing.AddMinutes(minutesClosed);
                game.StartMainScene();
                var clocks = TimeController.Instance!;
                Assert.Equal(left, clocks.GetFormattedGiftTime());
                Assert.Equal(isLeft, clocks.IsGiftTimeLeft());
                Assert.Equal(clocks.GiftTimeSpan.Ticks, GameController.Instance!.GameData.GiftTime);
                Assert.Equal(1d, clocks.GetTotalPlayTimeSeconds()); // the total comes back from the record
            }
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    // Saved clocks no game could have left are mended at load, and the sums stop at their ends: a clock
    // moved back does not grow a wait, a huge wait is cut to a countdown's full length, and the
    // play-time total at the largest time span stays there (the ticks used to throw every second).
    [Theory]
    [InlineData(1.0, 24.0, 0L, "01:00:00")]
    [InlineData(1e12, 24.0, 0L, "168:00:00")]
    [InlineData(0.0, 0.0, long.MaxValue - 5_000_000, "00:00:00")]
    public void SavedClocksAreKeptWithinTheirBoundsAndTheTicksNeverThrow(double giftHours, double lastSessionHoursAhead, long playTicks, string gift)
    {
        // Case one: the last session is a day ahead, so no time counts as passed and the hour
        // stays whole. Case two: the huge wait is cut to 168 hours, seven days. Case three: the
        // total starts 5,000,000 ticks, half a second, below the largest time span, so the first
        // one-second tick would overflow it.
        string folder = TempFolder.Create();
        try
        {
            var record = new GameData
            {
                GiftTime = (long)Math.Min(giftHours * TimeSpan.TicksPerHour, long.MaxValue / 2),
                LastSessionTime = Closing.AddHours(lastSessionHoursAhead).Ticks,
                TotalPlayTime = playTicks,
            };
            // The save has to be on disk before the harness opens the folder, as the main scene
            // loads it on starting.
            File.WriteAllBytes(Path.Combine(folder, "Save.qv"), SaveController.ToByteArray(record)!);
            using var game = new GameHarness(dataDirectory: folder);
            game.Engine.Time.UtcClock = () => Closing;
            game.StartMainScene();
            var clocks = TimeController.Instance!;
            Assert.Equal(gift, clocks.GetFormattedGiftTime());
            game.Host.RunSeconds(3.01f);
            // Three ticks give 3 seconds from an empty total; from the nearly full one they must
            // leave exactly the largest value.
            Assert.Equal(playTicks == 0 ? 3d : TimeSpan.MaxValue.TotalSeconds, clocks.GetTotalPlayTimeSeconds());
            Assert.True(GameController.Instance!.GameData.LastSessionTime <= Closing.Ticks);
            // Comparing the two booleans checks both ways: the message appears for a session in
            // the future and stays away for one that equals now.
            Assert.Equal(lastSessionHoursAhead > 0, game.Messages.Contains("SaveController: LastSessionTime lies in the future (the clock was moved back); it counts as now."));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    /// <summary>
    /// Taking the time away as it stands would be minus one day, and subtracting that from 59:59
    /// would show 24:59:59. The countdown must come back unchanged.
    /// </summary>
    [Fact]
    public void AClockMovedBackWhileInTheBackgroundGrowsNoWait()
    {
        using var game = new GameHarness();
        var now = Closing;
        // The lambda captures the variable, not its value, so assigning now later moves the game's
        // clock.
        game.Engine.Time.UtcClock = () => now;
        game.StartMainScene();
        var clocks = TimeController.Instance!;
        clocks.GiftTimeSpan = TimeSpan.FromHours(1);
        game.Host.RunSeconds(1.01f);
        game.Host.SendToBackground();
        now = now.AddDays(-1);
        game.Host.BringToForeground();
        Assert.Equal("00:59:59", clocks.GetFormattedGiftTime());
        Assert.Contains("Timers: the last session lies in the future (the clock was moved back); it counts as now.", game.Messages);
    }

    /// <summary>
    /// 30 minutes less the one tick less 20 minutes in the background is 9:59; unlike the closing
    /// test, the same game instance goes on.
    /// </summary>
    [Fact]
    public void TimeInTheBackgroundComesOffTheGiftWhenTheGameReturns()
    {
        using var game = new GameHarness();
        var now = Closing;
        game.Engine.Time.UtcClock = () => now;
        game.StartMainScene();
        var clocks = TimeController.Instance!;
        clocks.GiftTimeSpan = TimeSpan.FromMinutes(30);
        game.Host.RunSeconds(1.01f);
        game.Host.SendToBackground();
        now = now.AddMinutes(20);
        game.Host.BringToForeground();
        Assert.Equal("00:09:59", clocks.GetFormattedGiftTime());
    }

    /// <summary>
    /// Runs one round through play, pause and leaving it. The readings taken before each step are
    /// the baseline for the next check, so the order of the steps matters.
    /// </summary>
    [Fact]
    public void PlayTimeAdvancesOncePerSecondOfPlayAndStandsStillInAPauseAndOutsideARound()
    {
        using var f = new RoundFixture();
        var clocks = TimeController.Instance!;
        var session = f.Controller.GameSessionTime;
        double total = clocks.GetTotalPlayTimeSeconds();
        f.StartRound();
        f.Game.Host.RunSeconds(3.05f, EngineTime.FixedStep);
        Assert.InRange(clocks.GetRoundPlayTimeSeconds(), 2d, 3d); // whole seconds, tick by tick
        double round = clocks.GetRoundPlayTimeSeconds();
        // The remainder is zero only if the round's time grows by whole ticks and not by frame
        // lengths.
        Assert.Equal(0d, round % 1d);

        // Paused (game time frozen): no clock moves.
        f.Game.Press(Key.Escape);
        Assert.Equal(GameState.Pause, f.Controller.GameState);
        double pausedTotal = clocks.GetTotalPlayTimeSeconds();
        f.Game.Host.RunSeconds(5f);
        Assert.Equal((pausedTotal, round), (clocks.GetTotalPlayTimeSeconds(), clocks.GetRoundPlayTimeSeconds()));
        // The record already holds the same total as the clock, without a save being asked for
        // here.
        Assert.Equal(TimeSpan.FromTicks(f.Record.TotalPlayTime).TotalSeconds, pausedTotal);
        Assert.True(f.Controller.GameSessionTime - session >= TimeSpan.FromSeconds(3));

        // The debug counter shows both in whole seconds.
        f.Game.Step();
        var counter = f.Engine.FindActiveObjectOfType<PlayTimeCounter>()!;
        // Joining the two texts must give the plain number back, which works because the second
        // text keeps its leading zeros once the first has digits.
        Assert.Equal(pausedTotal.ToString(), counter.totalThousands!.Text + counter.totalRest!.Text);
        Assert.Equal(round.ToString(), counter.roundThousands!.Text + counter.roundRest!.Text);

        // Outside a round the round's time is back at zero within a second.
        f.Controller.SetGameState(GameState.Start, ViewActionType.Switch, false);
        f.Game.Host.RunSeconds(1.05f, EngineTime.FixedStep);
        Assert.Equal(0d, clocks.GetRoundPlayTimeSeconds());
        Assert.True(clocks.GetTotalPlayTimeSeconds() > total);
    }

    /// <summary>
    /// Below 1000 the first text is empty and the second is not padded. From 1000 on the second has
    /// three digits: 1007 splits into 1 and 007, so the pair does not read as 17.
    /// </summary>
    [Theory]
    [InlineData(0L, "", "0")]
    [InlineData(999L, "", "999")]
    [InlineData(1007L, "1", "007")]
    [InlineData(3_600_000L, "3600", "000")]
    public void TheCountersNumbersReadWholeAcrossTheirTwoTexts(long seconds, string thousands, string units) =>
        Assert.Equal((thousands, units), PlayTimeCounter.Split(seconds));

    /// <summary>
    /// A TimeSpan of 26 hours has Days 1 and Hours 2, so the hours shown must come from the whole
    /// span. 100 hours widen the field to three digits.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "00:00:00")]
    [InlineData(1, 5, 9, "01:05:09")]
    [InlineData(26, 0, 0, "26:00:00")]
    [InlineData(100, 59, 59, "100:59:59")]
    public void FormattedTimesCountAllTheHours(int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, TimeController.GetFormattedTime(new TimeSpan(hours, minutes, seconds)));

    /// <summary>
    /// A single reset clears both the running countdown and its field in the record. The fields are
    /// first given non-zero values, so that a zero afterwards proves they were written.
    /// </summary>
    [Fact]
    public void ResetsZeroTheirCountdownAndClearingKeepsTheRecord()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var clocks = TimeController.Instance!;
        var record = GameController.Instance!.GameData;
        clocks.DailyWordTimeSpan = TimeSpan.FromHours(3);
        record.DailyWordTime = TimeSpan.FromHours(3).Ticks;
        clocks.ResetDailyWordTime(45f);
        Assert.Equal((false, 0L), (clocks.IsDailyWordTimeLeft(), record.DailyWordTime));

        clocks.RewardTimeSpan = TimeSpan.FromMinutes(5);
        record.RewardResetTime = 99;
        clocks.ResetRewardTime();
        Assert.Equal((false, 0L), (clocks.IsRewardTimeLeft(), record.RewardResetTime));

        clocks.GiftTimeSpan = TimeSpan.FromMinutes(5);
        record.GiftTime = TimeSpan.FromMinutes(5).Ticks;
        record.TotalPlayTime = TimeSpan.FromHours(2).Ticks;
        // Clearing touches the running clocks alone: the record's five minutes and two hours
        // survive, so a maintainer must not make it write through as the resets do.
        clocks.ClearAllTimers();
        Assert.Equal((0d, false), (clocks.GetTotalPlayTimeSeconds(), clocks.IsGiftTimeLeft()));
        Assert.Equal(TimeSpan.FromMinutes(5).Ticks, record.GiftTime);
        Assert.Equal(TimeSpan.FromHours(2).Ticks, record.TotalPlayTime);
    }
}
