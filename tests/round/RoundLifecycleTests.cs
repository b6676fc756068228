/*
 * Covers a round's rules from its length to its end: level heights, winning, losing, the single
 * continue, the tutorial, pausing and round coins. Tests build a RoundFixture, force the situation
 * by moving the camera, killing the zombie or setting time, and then run frames. The end of a
 * round comes in two stages: the result is fixed within a frame, while the new game state and the
 * commit to the record follow after a delay in real time. Checks made before and after that delay
 * keep the two stages apart.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

/// <summary>
/// The level number is the rounds won plus one, and it serves directly as an index into
/// levelHeights. With three entries, 0 won reads index 1, while 6 won asks for index 7 and gets the
/// last entry, index 2.
/// </summary>
public sealed class LevelHeightTests
{
    [Theory]
    [InlineData(0, 20)] // level 1 uses the second entry
    [InlineData(1, 30)]
    [InlineData(2, 30)]
    [InlineData(6, 30)]
    public void LevelNumbersBeyondTheListUseItsLastEntry(int roundsWon, int expected)
    {
        using var f = new RoundFixture(totalRounds: roundsWon);
        f.Round.levelHeights = new List<int> { 10, 20, 30 };
        Assert.Equal(expected, f.Round.GetCurrentLevelHeight());
    }

    [Theory]
    [InlineData(6, 3, 50)] // level 7: 7 % 3 = 1 → entry 6, past the end: the last
    [InlineData(6, 4, 40)] // level 7: 7 % 4 = 3 → entry 4
    [InlineData(7, 4, 50)] // level 8: 8 % 4 = 0 → entry 8, past the end: the last
    public void ALongerCycleReachesBackIntoTheList(int roundsWon, int cycle, int expected)
    {
        // The expected entry is the level minus its remainder by the cycle: 7 - 1 = 6, 7 - 3 = 4
        // and 8 - 0 = 8. The list ends at index 5, so entries 6 and 8 both give the last height,
        // 50.
        using var f = new RoundFixture(totalRounds: roundsWon);
        f.Round.levelHeights = new List<int> { 0, 10, 20, 30, 40, 50 };
        f.Round.cycleLastLevelsAmount = cycle;
        Assert.Equal(expected, f.Round.GetCurrentLevelHeight());
    }
}

public sealed class RoundEndTests
{
    // Puts the rig and its camera just below the finish line's trigger height.
    private static void PassFinish(RoundFixture f) =>
        f.Camera.Transform.Position = new Vector3(0f, f.Round.finishLineDistanceOffset - f.Round.FinishLineDistance - 0.5f, 0f);

    [Fact]
    public void PassingTheFinishWithAZombieAliveWinsAndCommitsAfterRealTime()
    {
        using var f = new RoundFixture();
        f.StartRound();
        CurrencyController.Instance!.AddRoundCoins(7);
        Assert.Equal(0, f.Record.SoftCurrencyAmount); // round coins stay apart until the commit
        // Pinned 5 above the finish depth, the zombie stays alive and its depth stays known, so
        // the recorded fall can be checked exactly: a finish at 250 would give 245.
        RoundFixture.Pin(f.First, new Vector3(0f, -f.Round.FinishLineDistance + 5f, 0f));
        PassFinish(f);
        f.Steps();
        Assert.True(f.Round.IsRoundOver && f.Round.IsRoundWon);
        Assert.False(f.Round.IsGameActive);

        f.Engine.Time.TimeScale = 0f; // the end delay runs in real time
        // The two runs bracket the end delay: at 1.4 s nothing has been committed, and by 1.6 s
        // the state, coins and totals have all changed.
        f.Game.Host.RunSeconds(1.4f);
        Assert.Equal(GameState.Game, f.Controller.GameState);
        Assert.Equal(0, f.Record.TotalRoundAmount);
        f.Game.Host.RunSeconds(0.2f);
        Assert.Equal(GameState.Win, f.Controller.GameState);
        Assert.Equal(7, f.Record.SoftCurrencyAmount);
        Assert.Equal(1, f.Record.TotalRoundAmount);
        Assert.Equal(1, f.Record.TotalFallAmount);
        Assert.Equal(MathUtil.RoundToInt(f.Round.FinishLineDistance - 5f), f.Record.TotalFallDistance);
        // Reads the save back from disk to show that the commit was written and not only held in
        // memory. A failed load gives -1, which cannot equal 1.
        Assert.Equal(1, SaveController.Load() ? GameData.CurrentGameData!.TotalRoundAmount : -1);
        Assert.Contains("\"name\":\"RoundOver\"", File.ReadAllText(Path.Combine(f.Game.DataDirectory, AnalyticsService.FileName)));
    }

    [Fact]
    public void TheLastZombieDyingAsTheCameraPassesLosesTheRound()
    {
        using var f = new RoundFixture();
        f.StartRound();
        // The camera passes and the zombie dies before any frame runs, so one step sees both
        // events, and the death must decide.
        PassFinish(f);
        f.First.Kill(Player.DeathType.Saw);
        f.Steps();
        Assert.True(f.Round.IsRoundOver);
        Assert.False(f.Round.IsRoundWon);
    }

    [Fact]
    public void ALostRoundOffersOneContinueAndALossAfterItCommits()
    {
        using var f = new RoundFixture();
        f.StartRound();
        CurrencyController.Instance!.AddRoundCoins(3);
        f.First.Kill(Player.DeathType.Saw);
        // Longer than the end delay, so the offer is already showing.
        f.Game.Host.RunSeconds(1.6f);
        Assert.Equal(GameState.Revive, f.Controller.GameState);
        Assert.Equal(0, f.Record.TotalFallAmount); // no commit with the offer

        f.Round.AdToContinue();
        f.Round.AdToContinue();
        Assert.True(f.Engine.Adverts.IsShowing); // one advert card for the two requests
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        // Game time stands at scale 0 while the card shows, so its length has to be counted in
        // real time.
        f.Game.Host.RunSeconds(5.2f); // the card runs to the end
        Assert.Equal(GameState.Game, f.Controller.GameState);
        Assert.True(f.Round.IsGameActive && f.Round.IsContinueUsed);
        Assert.False(f.Round.IsRoundOver);
        Assert.Equal(1, f.Horde.PlayerEntitiesCount);
        Assert.True(f.Engine.FindActiveObjectOfType<GameView>()!.pauseButton!.ActiveSelf); // back with the new zombie
        Assert.Equal(1, f.Record.TotalContinueAmount);
        // The new zombie starts at negative Z, outside the building, and counts as in freefall
        // until it is back in the plane Z = 0, where play goes on.
        Assert.True(f.First.Transform.Position.Z < -5f, "the continued zombie drops in front of the building");
        Assert.Contains("AD: Continue: Finished", f.Game.Messages);
        Assert.True(f.Round.IsContinueFreefall);
        Assert.True(f.Game.Host.RunUntil(() => !f.Round.IsContinueFreefall, 600), "the continued zombie reached the building");
        Assert.Equal(0f, f.First.Transform.Position.Z, 3);
        // A continue carries on the same round, so no second start may be logged.
        Assert.Single(File.ReadAllLines(Path.Combine(f.Game.DataDirectory, AnalyticsService.FileName)),
            line => line.Contains("\"name\":\"RoundStart\""));

        // With the continue used, this death leads to Lose instead of another offer. The 3 coins
        // collected before the first death are still there to be committed, and the fall is
        // counted once for the whole round.
        f.First.Kill(Player.DeathType.Saw);
        f.Game.Host.RunSeconds(1.6f);
        Assert.Equal(GameState.Lose, f.Controller.GameState);
        Assert.Equal(1, f.Record.TotalFallAmount);
        Assert.Equal(3, f.Record.SoftCurrencyAmount);
        Assert.Equal(0, f.Record.TotalRoundAmount);
        Assert.Contains("\"name\":\"RoundQuit\"", File.ReadAllText(Path.Combine(f.Game.DataDirectory, AnalyticsService.FileName)));
    }

    [Theory]
    [InlineData(0.3f)] // still falling in front of the building
    [InlineData(1.2f)] // on its way into the building plane
    public void PausingDuringTheContinuesFallAndResumingStillBringsTheZombieIntoTheBuilding(float pauseAfter)
    {
        using var f = new RoundFixture();
        f.StartRound();
        f.First.Kill(Player.DeathType.Saw);
        f.Game.Host.RunSeconds(1.6f);
        // The request is repeated at every check until the fall begins. That is harmless because
        // requests made while a card is showing open no second one.
        Assert.True(f.Game.Host.RunUntil(() =>
        {
            f.Round.AdToContinue();
            return f.Round.IsContinueFreefall;
        }, 300));
        f.Steps(20);
        f.Game.Host.RunSeconds(pauseAfter);

        f.Controller.SetGameState(GameState.Pause, ViewActionType.Stack, false);
        f.Game.Host.RunSeconds(0.5f);
        Assert.True(f.Round.IsPaused);
        f.Controller.SetGameState(GameState.Game, ViewActionType.Switch, false);
        Assert.True(f.Game.Host.RunUntil(() => !f.Round.IsContinueFreefall, 900), $"the zombie stayed at z {f.First.Transform.Position.Z}");
        Assert.Equal(0f, f.First.Transform.Position.Z, 3);
    }

    [Fact]
    public void LosingTheGuidedTutorialRestartsIt()
    {
        using var f = new RoundFixture(tutorial: true);
        Assert.True(f.Round.IsTutorialRound && f.Round.IsTutorialActive);
        Assert.Equal(GameState.Tutorial, f.Controller.GameState);
        // Kept because f.Round looks up the current instance on every use; after the restart it
        // would return the new controller.
        var round = f.Round;
        f.Game.Host.RunSeconds(0.2f); // the guided part becomes active after 0.1 s
        // Cleared by hand so that the flag found set at the end must have been set by the restart.
        f.Record.IsTutorialEnabled = false;
        f.First.Kill(Player.DeathType.Electric);
        f.Game.Host.RunSeconds(1.6f);
        f.Steps(3);
        Assert.NotSame(round, RoundController.Instance);
        Assert.True(f.Record.IsTutorialEnabled);
        Assert.True(RoundController.Instance!.IsTutorialRound);
    }

    [Fact]
    public void WinningTheFirstTutorialAddsTheRewardToTheCommittedCoins()
    {
        using var f = new RoundFixture(tutorial: true);
        // Goes to normal play without the guide; the round still counts as the tutorial, so the
        // win pays the reward on top of the 5 coins.
        f.Controller.SetGameState(GameState.Game, ViewActionType.Switch, false);
        f.Steps();
        CurrencyController.Instance!.AddRoundCoins(5);
        RoundFixture.Pin(f.First, new Vector3(0f, -f.Round.FinishLineDistance + 5f, 0f));
        PassFinish(f);
        f.Game.Host.RunSeconds(1.6f);
        Assert.Equal(GameState.Win, f.Controller.GameState);
        Assert.Equal(RoundController.TutorialReward + 5, f.Record.SoftCurrencyAmount);
        // A win ends both tutorial flags, so the next round is a normal one.
        Assert.False(f.Record.IsGameTutorialEnabled || f.Record.IsTutorialEnabled);
        Assert.Contains($"\"RoundSoftCurrency\":{RoundController.TutorialReward + 5}",
            File.ReadAllText(Path.Combine(f.Game.DataDirectory, AnalyticsService.FileName)));
    }
}

public sealed class PauseTests
{
    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(false, 1f, false)] // the round is not active
    [InlineData(true, 0.5f, false)] // time is already slowed
    public void PauseIsRefusedUnlessTheRoundRunsAtFullSpeed(bool active, float timeScale, bool pauses)
    {
        using var f = new RoundFixture();
        // Set directly, without starting a round, so that each case varies only the two conditions
        // Pause looks at.
        f.Round.IsGameActive = active;
        f.Engine.Time.TimeScale = timeScale;
        f.Round.Pause();
        Assert.Equal(pauses, f.Round.IsPaused);
        // A refused pause must leave time as it was: 0.5 stays 0.5 and does not become 0 or 1.
        Assert.Equal(pauses ? 0f : timeScale, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void ResumeNeedsAPausedActiveRoundAndTheMusicFollowsInRealTime()
    {
        using var f = new RoundFixture();
        // Nothing has been paused yet, so this call must change nothing.
        f.Round.Unpause();
        Assert.False(f.Round.IsPaused);

        f.StartRound();
        f.Round.Pause();
        Assert.Equal(MusicTrack.Pause, MusicController.Instance!.CurrentTrack);
        // Makes the state contradictory on purpose: the round is paused but time runs. Unpause
        // needs time to stand still as well as the paused flag.
        f.Engine.Time.TimeScale = 1f;
        f.Round.Unpause(); // time already runs: refused
        Assert.True(f.Round.IsPaused);

        f.Engine.Time.TimeScale = 0f;
        f.Round.Unpause();
        Assert.False(f.Round.IsPaused);
        // The paused flag drops at once, but time waits: still 0 after 0.05 s and back at 1 by
        // 0.15 s. Game time is stopped, so only real time can measure this wait.
        f.Game.Host.RunSeconds(0.05f);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        f.Game.Host.RunSeconds(0.1f);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(MusicTrack.Game, MusicController.Instance!.CurrentTrack);
    }
}

public sealed class CurrencyTests
{
    [Fact]
    public void EveryAdditionIsAnnouncedEvenOfNothing()
    {
        using var f = new RoundFixture();
        int raised = 0;
        CurrencyController.OnRoundCoinAmountChanged += () => raised++;
        var currency = CurrencyController.Instance!;
        // Adding nothing leaves the amount at 0 but still raises the event, so the two calls count
        // 2 while the amount ends at 4.
        currency.AddRoundCoins(0);
        currency.AddRoundCoins(4);
        Assert.Equal(2, raised);
        Assert.Equal(4, currency.RoundCoinAmount);
        // Round coins reach the record only when a round is committed, and no round has ended
        // here.
        Assert.Equal(0, f.Record.SoftCurrencyAmount);
    }
}
