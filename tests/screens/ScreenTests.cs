/*
 * Checks what the player reads and presses on the revive, win, lose, start, game and pause
 * screens, plus the progress bar. Most tests build a round, put it into a state through
 * SetGameState or a zombie's death, and take the view from the engine once that state has made it
 * active. Time then advances in fixed steps of 0.02 s, so pauses and counts can be checked at
 * chosen moments.
 */
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Screens;

public class ScreenTests
{
    /// <summary>
    /// Gets to the offer by the real path: the round's one zombie dies of the given cause and the
    /// game runs until it enters Revive by itself. The cause matters later, as the lose screen
    /// names it.
    /// </summary>
    private static ReviveView ReachRevive(RoundFixture f, Player.DeathType death)
    {
        f.StartRound();
        Assert.True(f.Round.controlView!.IsActive); // the steering hint is up in play
        f.First.Kill(death);
        Assert.True(f.Game.Host.RunUntil(() => f.Controller.GameState == GameState.Revive, 300, EngineTime.FixedStep), "no revive offer");
        return f.Engine.FindActiveObjectOfType<ReviveView>()!;
    }

    [Fact]
    public void TheReviveCountdownShowsWholeSecondsRevealsGivingUpAfterASecondAndAHalfAndLosesAtZero()
    {
        using var f = new RoundFixture();
        var view = ReachRevive(f, Player.DeathType.Saw);
        Assert.False(f.Round.controlView!.IsActive); // the steering hint went with the round
        Assert.Equal("5", view.timerText!.Text);
        Assert.EndsWith("% Complete", view.levelProgressText!.Text);
        Assert.False(view.dismissButton!.SceneObject.ActiveSelf);

        // Each frame is one 0.02 s step of game time.
        int framesToFour = 0;
        // The text rounds up, so 4.5 s left still reads 5. The change to 4 comes after about one
        // second, which is 50 steps; the range allows for a step or two at the start.
        while (view.timerText.Text == "5")
        {
            f.Steps();
            framesToFour++;
        }

        Assert.Equal("4", view.timerText.Text);
        Assert.InRange(framesToFour, 49, 52);

        // timer is a fraction of the whole time, so multiplying by timeSeconds gives the seconds
        // left. The button is due at 5 - 1.5 = 3.5 s; the 0.021 allows one step plus rounding.
        while (!view.dismissButton.SceneObject.ActiveSelf)
        {
            Assert.True(view.timer * view.timeSeconds >= 3.5f - 0.021f, "the dismiss button is still hidden this early");
            f.Steps();
        }

        // The button appears on the first step at or below 3.5 s, so at most about one step can
        // have passed: 3.48 is fine, 3.46 would be late.
        Assert.InRange(view.timer * view.timeSeconds, 3.47f, 3.5f);

        // Stops on the very frame in which the timer ends. The checks below run without another
        // step, so the text, the fill and the state must all be final by then.
        Assert.True(f.Game.Host.RunUntil(() => !view.isTimerActive, 400, EngineTime.FixedStep));
        Assert.Equal("0", view.timerText.Text);
        Assert.Equal(0f, view.timerFill!.FillAmount);
        Assert.Equal(GameState.Lose, f.Controller.GameState); // in the same frame
    }

    [Fact]
    public void GivingUpShowsTheLoseScreenWithTheCauseOfDeathAndKeepsTheRoundsCoins()
    {
        using var f = new RoundFixture();
        // The 40 saved coins and the 9 of the round stay apart until the loss, which brings the
        // record to 49.
        f.Record.SoftCurrencyAmount = 40;
        CurrencyController.Instance!.AddRoundCoins(9);
        var view = ReachRevive(f, Player.DeathType.Electric);
        Assert.Equal(40, f.Record.SoftCurrencyAmount); // nothing is committed while the offer stands
        // 1.6 s is just past the 1.5 s after which the dismiss button appears; before that there
        // is nothing for Down to move to.
        f.Game.Host.RunSeconds(1.6f, EngineTime.FixedStep);

        // By keyboard alone: the continue button holds the focus, Down moves it to giving up, Enter presses it.
        var ui = UiSystem.For(f.Engine);
        Assert.Equal("WatchAd", ui.FocusedButton?.SceneObject.Name);
        f.Game.Press(Key.Down);
        Assert.Same(view.dismissButton, ui.FocusedButton);
        f.Game.Press(Key.Enter);
        Assert.Equal(GameState.Lose, f.Controller.GameState);
        var lose = f.Engine.FindActiveObjectOfType<LoseView>()!;
        Assert.Equal("Killed by electricity", lose.causeOfDeathText!.Text);
        Assert.Equal(49, f.Record.SoftCurrencyAmount);
        Assert.Equal(1, f.Record.TotalFallAmount);
    }

    [Fact]
    public void TheWinScreenCountsTheRoundCoinsAfterItsPauseThenItsContinueButtonGoesOn()
    {
        using var f = new RoundFixture();
        // 37 is large enough to be caught mid-count, and it passes the 25 that the first mission
        // needs, which decides the page after the button.
        CurrencyController.Instance!.AddRoundCoins(37);
        f.Controller.SetGameState(GameState.Win, ViewActionType.Switch, false);
        var view = f.Engine.FindActiveObjectOfType<WinView>()!;
        var button = view.continueButton!;

        // Still inside the pause. The count then runs at 1.28 s in total and is complete at 1.54
        // s.
        f.Game.Host.RunSeconds(0.98f, EngineTime.FixedStep);
        Assert.Equal("0", view.coinAmountText!.Text);
        Assert.False(button.SceneObject.ActiveSelf);

        f.Game.Host.RunSeconds(0.3f, EngineTime.FixedStep);
        int shown = int.Parse(view.coinAmountText.Text);
        Assert.InRange(shown, 1, 36); // counting, mid-way
        Assert.False(button.SceneObject.ActiveSelf);

        f.Game.Host.RunSeconds(0.26f, EngineTime.FixedStep);
        Assert.Equal("37", view.coinAmountText.Text);
        Assert.False(button.SceneObject.ActiveSelf); // the round at a glance is counted first

        Assert.True(f.Game.Host.RunUntil(() => button.SceneObject.ActiveSelf, 120, EngineTime.FixedStep), "the button never showed");
        Assert.Equal("NEXT ROUND", button.SceneObject.Find("Label")!.GetComponent<UiText>()!.Text);

        // The 37 coins finished the first mission ("Collect 25 coins in one round"), so the mission screen comes next.
        Assert.True(button.Click());
        Assert.Equal(GameState.Mission, f.Controller.GameState);
    }

    [Fact]
    public void TheLoseScreenCountsTheDepthTheBitesAndTheLargestHordeAfterTheCoinsThenShowsItsButton()
    {
        using var f = new RoundFixture();
        f.StartRound();
        CurrencyController.Instance!.AddRoundCoins(5);
        var start = f.First.Transform.Position;
        f.AddZombie(start + new System.Numerics.Vector3(1f, 0f, 0f));
        // This zombie joins and dies at once, so the horde peaks at 3 and ends at 2. The two
        // numbers must differ for the test to tell the peak from the rest.
        f.AddZombie(start + new System.Numerics.Vector3(-1f, 0f, 0f)).Kill(Player.DeathType.Instant);
        // Four bites against a largest horde of 3 keep the two rows distinguishable.
        for (int i = 0; i < 4; i++)
        {
            f.Round.AddBrainAmount();
        }

        // The depth row shows this height without its sign and fraction: -30.4 becomes 30 m.
        RoundFixture.Pin(f.First, new System.Numerics.Vector3(0f, -30.4f, 0f));
        Assert.Equal(-30.4f, f.Horde.GetPlayerMaxHeightVerticalPosition(), 3);
        f.Controller.SetGameState(GameState.Lose, ViewActionType.Switch, false);
        var view = f.Engine.FindActiveObjectOfType<LoseView>()!;
        var button = view.continueButton!;
        Assert.Equal(("0 m", "0", "0"), (view.depthText!.Text, view.bittenText!.Text, view.hordeText!.Text));

        // The coins first (0.5 s pause, 1 s count), the three rows after them.
        f.Game.Host.RunSeconds(1.56f, EngineTime.FixedStep);
        Assert.Equal("5", view.coinAmountText!.Text);
        Assert.Equal("0", view.hordeText.Text);
        Assert.False(button.SceneObject.ActiveSelf);

        Assert.True(f.Game.Host.RunUntil(() => button.SceneObject.ActiveSelf, 120, EngineTime.FixedStep), "the button never showed");
        Assert.Equal("30 m", view.depthText.Text);
        Assert.Equal("4", view.bittenText.Text);
        Assert.Equal("3", view.hordeText.Text); // the most at once, not the two left
    }

    [Fact]
    public void TheStartScreensTotalCountsDownToASpentTotalAfterItsPauseAndHidesSettingsOffTheStartState()
    {
        using var f = new RoundFixture();
        var view = f.Engine.FindActiveObjectOfType<StartView>()!;
        Assert.Equal("0", view.totalCoinAmount!.Text);
        f.Record.SoftCurrencyAmount = 500;
        // Changing the record alone does not start a count; this request does.
        CurrencyController.Instance!.RequestTotalCoinUpdate();
        f.Game.Host.RunSeconds(0.7f, EngineTime.FixedStep);
        Assert.Equal("500", view.totalCoinAmount.Text);

        f.Record.SoftCurrencyAmount = 300;
        CurrencyController.Instance.RequestTotalCoinUpdate();
        // 0.08 s lies inside the pause before the count. At 0.38 s the number is between the two
        // totals, and at 0.68 s it has arrived.
        f.Game.Host.RunSeconds(0.08f, EngineTime.FixedStep);
        Assert.Equal("500", view.totalCoinAmount.Text);
        f.Game.Host.RunSeconds(0.3f, EngineTime.FixedStep);
        Assert.InRange(int.Parse(view.totalCoinAmount.Text), 301, 499);
        f.Game.Host.RunSeconds(0.3f, EngineTime.FixedStep);
        Assert.Equal("300", view.totalCoinAmount.Text);

        // The start view is still held here while another page lies on top, so its settings button
        // must follow the game state.
        f.Controller.SetGameState(GameState.Character, ViewActionType.Stack, false);
        Assert.False(view.settingsButton!.ActiveSelf);
        f.Controller.SetGameState(GameState.Start, ViewActionType.Switch, false);
        Assert.True(view.settingsButton.ActiveSelf);
    }

    [Fact]
    public void TheGameOverlayFollowsTheRoundsCoinsAndTheHordeDownToItsLastZombie()
    {
        using var f = new RoundFixture();
        f.StartRound();
        var view = f.Engine.FindActiveObjectOfType<GameView>()!;
        CurrencyController.Instance!.AddRoundCoins(12);
        f.AddZombie(f.First.Transform.Position + new System.Numerics.Vector3(1f, 0f, 0f));
        f.Steps();
        Assert.Equal("12", view.roundCoinAmount!.Text);
        Assert.Equal("2", view.currentCharacterAmount!.Text);
        Assert.Same(view.characterSprite, view.characterImage!.Sprite);

        // Killing takes a zombie out of the horde, so the loop walks a copy; changing a list while
        // it is being enumerated would throw.
        foreach (var zombie in f.Horde.PlayerEntities.ToList())
        {
            zombie.Kill(Player.DeathType.Saw);
        }

        f.Steps();
        Assert.Equal("0", view.currentCharacterAmount.Text);
        Assert.Same(view.deadCharacterSprite, view.characterImage.Sprite);
        Assert.False(view.pauseButton!.ActiveSelf); // nothing left to pause
    }

    /// <summary>
    /// The fill is moved by 0.025, upwards from 0.5 on and downwards below it: 0.5 gives 0.525 and
    /// 0.49 gives 0.465. The result is held between 0 and 1, so 0.98 gives 1 and not 1.005, and
    /// 0.01 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.525f)]
    [InlineData(0.49f, 0.465f)]
    [InlineData(0.98f, 1f)]
    [InlineData(0.01f, 0f)]
    public void TheProgressBarLagsInTheUpperHalfAndLeadsInTheLowerHalf(float progress, float fill)
    {
        using var h = new EngineHarness();
        LevelProgressView view = null!;
        h.LoadScene(e =>
        {
            var canvas = Ui.CreateCanvas(e, "Canvas");
            view = Ui.CreateRect(canvas.SceneObject, "Progress").SceneObject.AddComponent<LevelProgressView>();
            view.progressFill = Ui.CreateImage(view.SceneObject, "Fill", null, Color.White);
        });
        // A frame runs first so that the new component has started before it is given a value.
        h.Step();
        view.UpdateProgress(progress);
        Assert.Equal(fill, view.Fill, 4);
    }

    /// <summary>
    /// 2 and 3 are the two sides of the limit: the tip is there with 2 rounds played and gone with
    /// 3. The missions show in all four cases.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    [InlineData(12, true, false)]
    public void ThePauseMenuShowsTheMissionsAndKeepsTheBeginnersTipOnlyForTheFirstThreeRounds(int rounds, bool missions, bool tip)
    {
        using var f = new RoundFixture(totalRounds: rounds);
        f.StartRound();
        f.Controller.SetGameState(GameState.Pause, ViewActionType.Stack, false);
        var menu = f.Engine.FindActiveObjectOfType<PauseMenu>()!;
        Assert.Equal(missions, menu.MissionView!.ActiveSelf);
        Assert.Equal(tip, menu.QuestView!.ActiveSelf);
    }

    [Fact]
    public void EachCoinUpdatePopsTheCoinCountAndANewOneMidPopStartsItAgain()
    {
        using var f = new RoundFixture();
        f.StartRound();
        var view = f.Engine.FindActiveObjectOfType<GameView>()!;
        var pop = view.roundCoinAmountAnimator!;
        var count = view.roundCoinAmount!.Transform;
        Assert.True(pop.IsInState("Idle"));

        CurrencyController.Instance!.AddRoundCoins(3);
        // Adding coins sets the trigger within the call, but the animator changes state when time
        // advances, hence the steps before the next check.
        Assert.True(pop.IsTriggerSet("Show"));
        f.Steps(4);
        Assert.True(pop.IsInState("Show"));
        Assert.True(count.LocalScale.X > 1.1f, "the count swells");

        // If the second update were ignored, the time in Show would have grown by one step. A
        // smaller value proves the restart, as the state name is the same in both cases.
        float played = pop.StateTime;
        CurrencyController.Instance.AddRoundCoins(1);
        f.Steps();
        Assert.True(pop.IsInState("Show"));
        Assert.True(pop.StateTime < played, "the pop starts again");

        // Half a second lets the pop run out, and the scale must come back to 1 so that repeated
        // pops do not leave the count enlarged.
        f.Game.Host.RunSeconds(0.5f, EngineTime.FixedStep);
        Assert.True(pop.IsInState("Idle"));
        Assert.Equal(1f, count.LocalScale.X, 3);
    }
}
