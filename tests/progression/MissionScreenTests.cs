/*
 * Checks the mission screen in its two uses and the ways that lead to it. Opened after a finished
 * round it pays completed missions at once, fills the bars one after another and then offers the
 * next round; opened from the menu it shows the slots as they stand and pays nothing. Further
 * tests cover the result screens, which pass through the missions only if there is something to
 * see, and the mission rows of the pause menu. Each test builds a RoundFixture, installs a small
 * catalogue with Missions.UseCatalogue and then changes the game state, because the view can be
 * found only while it is active.
 */
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Progression;

public class MissionScreenTests
{
    // Slot 0: a round best on its way; slot 1: a finished 50-coin total; slot 2: nothing yet; one more waits.
    private static MissionController ThreeMissions(RoundFixture f)
    {
        var controller = Missions.UseCatalogue(f.Record,
            Missions.Make(MissionCategory.ReachRoundAmount, MissionType.CoinAmount, 100, 30, "Collect 100 coins in one round"),
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.GlassBreakAmount, 10, 50, "Break 10 glass panes"),
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.SpringBounceAmount, 8, 40, "Bounce on springs 8 times"),
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.BrainAmount, 20, 40, "Bite 20 humans in total"));
        controller.GetMission(0)!.CurrentAmount = 30;
        var glass = controller.GetMission(1)!;
        // Amount and flag are both set by hand, as no round is played here that would complete the
        // mission.
        glass.CurrentAmount = 10;
        glass.IsCompleted = true;
        return controller;
    }

    /// <summary>
    /// Finds only an active view, so it must be called after the game has switched to the mission
    /// state.
    /// </summary>
    private static MissionView Screen(RoundFixture f) => f.Engine.FindActiveObjectOfType<MissionView>()!;

    [Fact]
    public void AfterARoundTheScreenPaysAtOnceFillsEachBarAfterItsDelayAndThenOffersTheNextRound()
    {
        using var f = new RoundFixture();
        var controller = ThreeMissions(f);
        f.Record.SoftCurrencyAmount = 200;
        // With the old save gone, the file read below can only come from the payment made when the
        // screen opens.
        File.Delete(SaveController.fullFilename);
        f.Round.IsRoundOver = true;
        f.Engine.Time.TimeScale = 0f; // the bars run in real time

        f.Controller.SetGameState(GameState.Mission, ViewActionType.Switch, false);
        var view = Screen(f);
        Assert.True(view.isRoundOverState);
        Assert.True(f.Round.levelProgressView!.container!.ActiveInHierarchy); // the round's progress, zoomed back
        // 200 coins plus the reward of 50 for the finished mission in slot 1.
        Assert.Equal(250, f.Record.SoftCurrencyAmount);
        Assert.True(SaveController.FromByteArray(File.ReadAllBytes(SaveController.fullFilename))!.CurrentMissions[1].IsClaimed);
        Assert.False(view.returnButton!.ActiveSelf || view.dismissButton!.ActiveSelf || view.continueButton!.ActiveSelf);
        Assert.Equal("200", view.totalCoinText!.Text); // the total waits for the coins to fly
        var slots = view.missionSlotViews;
        // The missions already hold 30 and 10, but after a round the texts start from zero and
        // count up with the bars.
        Assert.Equal(new[] { "0/100", "0/10", "0/8" }, slots.Select(s => s.ProgressText!.Text));

        // One frame later the controller replaces the claimed mission; the screen keeps showing it.
        f.Game.Step();
        // Slot 1 now holds the waiting mission, catalogue position 3, while the view keeps the
        // text of the mission it paid for.
        Assert.Equal(3, controller.GetMission(1)!.Index);
        Assert.Equal("Break 10 glass panes", slots[1].MissionText!.Text);

        // The slots start at 0.5, 0.75 and 1.0 s. At about 0.7 s slot 0 is filling and slot 1
        // still stands at zero.
        f.Game.Host.RunSeconds(0.7f);
        Assert.Equal("0/10", slots[1].ProgressText!.Text);
        Assert.NotEqual("0/100", slots[0].ProgressText!.Text); // slot 0 began at 0.5 s
        Assert.False(view.continueButton.ActiveSelf);

        // At 1.0 s slot 1 is half way (it fills from 0.75 s over half a second), and slot 2, which has
        // no progress, shows "0/8" at once: as the last slot it brings the continue button.
        f.Game.Host.RunSeconds(0.3f);
        // (1.0 - 0.75) / 0.5 gives one half; the range leaves room for whole frames.
        Assert.InRange(slots[1].ProgressFill!.FillAmount, 0.4f, 0.6f);
        Assert.Equal("0/8", slots[2].ProgressText!.Text);
        Assert.True(view.continueButton.ActiveSelf);
        f.Game.Host.RunSeconds(0.35f);
        // At about 1.35 s both bars are done: slot 0 ended at 1.0 s and slot 1 at 1.25 s. Slot 0
        // stops at its own progress, 30, and not at the target.
        Assert.Equal(("30/100", "10/10"), (slots[0].ProgressText!.Text, slots[1].ProgressText!.Text));
        Assert.Equal(1f, slots[1].ProgressFill!.FillAmount);
        f.Game.Host.RunSeconds(1f);
        Assert.Equal("250", view.totalCoinText.Text); // the burst has landed

        // The back key does nothing here; the button goes on to the next round.
        f.Game.Press(Key.Escape);
        Assert.Equal(GameState.Mission, f.Controller.GameState);
        var round = f.Round;
        view.continueButton.GetComponent<UiButton>()!.OnClick.Invoke();
        // A different RoundController instance is the sign that the scene has loaded again for the
        // next round.
        Assert.True(f.Game.Host.RunUntil(() => RoundController.Instance != round && RoundController.Instance != null, 30));
        Assert.Equal(GameState.Start, f.Controller.GameState);
    }

    [Fact]
    public void FromTheMenuTheScreenShowsTheSlotsAsTheyStandAndPaysNothing()
    {
        using var f = new RoundFixture();
        ThreeMissions(f);
        f.Record.SoftCurrencyAmount = 200;
        var start = f.Engine.FindActiveObjectOfType<StartView>()!;
        var button = start.SceneObject.Find("Missions")!.GetComponent<UiButton>()!;
        Assert.True(button.Interactable);
        Assert.False(start.missionIndicator!.ActiveSelf);

        button.OnClick.Invoke();
        Assert.Equal(GameState.Mission, f.Controller.GameState);
        var view = Screen(f);
        Assert.False(view.isRoundOverState);
        Assert.False(f.Round.levelProgressView!.container!.ActiveInHierarchy); // no round behind it: no level label or bar
        Assert.True(view.returnButton!.ActiveSelf && view.dismissButton!.ActiveSelf);
        Assert.False(view.continueButton!.ActiveSelf);
        var slots = view.missionSlotViews;
        Assert.Equal(new[] { "30/100", "10/10", "0/8" }, slots.Select(s => s.ProgressText!.Text));
        Assert.Equal(0.3f, slots[0].ProgressFill!.FillAmount, 4);
        Assert.True(slots[1].CompletedTag!.ActiveSelf);
        Assert.Equal("50", slots[1].RewardText!.Text);

        // Two seconds are longer than the whole bar sequence after a round, so a late payment or
        // animation would show up here.
        f.Game.Host.RunSeconds(2f);
        Assert.Equal(200, f.Record.SoftCurrencyAmount);
        Assert.False(Missions.Controller.GetMission(1)!.IsClaimed);
        Assert.Equal("30/100", slots[0].ProgressText!.Text);
        // Opened from the menu, the screen does close on the back key.
        f.Game.Press(Key.Escape);
        Assert.Equal(GameState.Start, f.Controller.GameState);
    }

    [Fact]
    public void TheResultScreenLeadsToTheMissionsOnlyWhenTheRoundMovedOneOrOneWaitsToBeClaimed()
    {
        using var f = new RoundFixture();
        Missions.UseCatalogue(f.Record, Missions.Make(MissionCategory.ReachTotalAmount, MissionType.GlassBreakAmount, 10),
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.BrainAmount, 10));
        f.Controller.SetGameState(GameState.Win, ViewActionType.Switch, false);
        var round = f.Round;
        var action = f.Engine.FindActiveObjectOfType<WinView>()!.continueButton!.GetComponent<RoundOverAction>()!;

        // Nothing moved: straight on to the next round.
        action.ContinueAfterRound();
        Assert.True(f.Game.Host.RunUntil(() => RoundController.Instance != round && RoundController.Instance != null, 30));

        // A pane broken in this round: the mission screen comes first.
        Assert.True(f.Game.Host.RunUntil(() => Missions.Controller.IsInitialized, 30));
        RoundController.Instance!.AddGlassBreakAmount();
        Missions.Controller.CheckMissionCompletionInstantly();
        RoundController.Instance.IsRoundOver = true;
        // This time the round ends as lost, so the continue button of the other result screen is
        // tried too.
        f.Controller.SetGameState(GameState.Lose, ViewActionType.Switch, false);
        f.Engine.FindActiveObjectOfType<LoseView>()!.continueButton!.GetComponent<RoundOverAction>()!.ContinueAfterRound();
        Assert.Equal(GameState.Mission, f.Controller.GameState);
        Assert.True(Screen(f).isRoundOverState);
    }

    [Fact]
    public void ThePauseMenuShowsTheLiveMissionsAndEmptySlotsShowThatAllAreDone()
    {
        using var f = new RoundFixture();
        var controller = Missions.UseCatalogue(f.Record,
            Missions.Make(MissionCategory.ReachRoundAmount, MissionType.CoinAmount, 20, name: "Collect 20 coins in one round"),
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.BrainAmount, 10, name: "Bite 10 humans in total"));
        f.StartRound();
        CurrencyController.Instance!.AddRoundCoins(7);
        controller.CheckMissionCompletionInstantly();
        f.Game.Press(Key.Escape);
        Assert.Equal(GameState.Pause, f.Controller.GameState);
        var rows = f.Engine.FindActiveObjectOfType<MissionPanel>()!.rows;
        Assert.Equal(("Collect 20 coins in one round", "7/20"), (rows[0].MissionText!.Text, rows[0].ProgressText!.Text));
        Assert.Equal("0/10", rows[1].ProgressText!.Text);
        // Two missions fill two of the three slots; the third row is there but empty.
        Assert.True(rows[2].IsEmpty);
        Assert.False(rows[0].IsEmpty);

        f.Round.IsRoundOver = true;
        f.Controller.SetGameState(GameState.Mission, ViewActionType.Switch, false);
        var view = Screen(f);
        Assert.True(view.missionSlotViews[2].IsEmpty);
        Assert.False(view.missionSlotViews[2].Content!.ActiveSelf);
        // Just past 1.0 s, the start of the last slot, which brings the continue button even with
        // no mission in it.
        f.Game.Host.RunSeconds(1.05f);
        Assert.True(view.continueButton!.ActiveSelf); // an empty last slot still lets the player go on
    }
}
