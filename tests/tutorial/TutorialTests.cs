/*
 * Plays the first-round tutorial inside a GameHarness and checks which hands, tips and game states
 * follow and which steps reach analytics. TutorialFixture starts the main scene and runs until the
 * tutorial is awake; a test then steers with Hold and PassTheSkyLesson, or skips the flight by
 * calling FloorStep with a distance of its own. The game's objects are reached through static
 * Instance properties, so a scene load changes what the fixture's properties return. The later
 * classes cover lost rounds, reloads, the highlighter, a whole autoplayed round and the menu's
 * pointers, the last two on a bare harness.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Services;

namespace Quorvel.Tests.Tutorials;

/// <summary>A fresh player's first round with the tutorial woken, and the tutorial steps sent to analytics.</summary>
internal sealed class TutorialFixture : IDisposable
{
    public TutorialFixture(string? dataDirectory = null)
    {
        Game = new GameHarness(dataDirectory: dataDirectory);
        // The recorder goes in before the main scene starts, so no step can be sent ahead of it.
        // It already exists here because property initializers run before the constructor's body.
        Game.Engine.Analytics = Analytics;
        Game.StartMainScene();
        // Three things must hold together within 60 frames: the tutorial exists, its object is
        // active through all its parents, and the round is running.
        Assert.True(Game.Host.RunUntil(() => Tutorial.Instance is { } t && t.SceneObject.ActiveInHierarchy && Round.IsGameActive, 60),
            "the tutorial did not wake");
        Game.Step();
    }

    public GameHarness Game { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public Engine Engine => Game.Engine;

    /// <summary>
    /// Looked up anew at every read: after a reload this is the new scene's tutorial, so a test
    /// that needs the old one must keep its own reference.
    /// </summary>
    public Tutorial Tutorial => Tutorial.Instance!;

    public RoundController Round => RoundController.Instance!;

    public PlayerController Horde => PlayerController.Instance!;

    /// <summary>
    /// The sideways position of the horde's lowest zombie, which the sky lesson's thresholds are
    /// compared with.
    /// </summary>
    public float X => Horde.GetLowestPlayerPosition().X;

    /// <summary>
    /// Built from the recorded events at every read, in the order they were sent, so a list taken
    /// earlier does not grow. Other events, such as RoundStart, are filtered out.
    /// </summary>
    public List<string> Steps => Analytics.Events.Where(e => e.Name == "Tutorial").Select(e => (string)e.Values["Tutorial"]).ToList();

    /// <summary>Holds a key until the condition holds (at most the given frames).</summary>
    public bool Hold(Key key, Func<bool> until, int frames = 600)
    {
        Engine.Input.SetKey(key, true);
        bool reached = Game.Host.RunUntil(until, frames);
        // The key is let go whether or not the condition was reached, and one frame runs so that
        // the game sees the release before the next key goes down. The result is the one from
        // before that frame.
        Engine.Input.SetKey(key, false);
        Game.Step();
        return reached;
    }

    /// <summary>Plays the lesson in the sky as asked and waits for the drop into the building.</summary>
    public void PassTheSkyLesson()
    {
        // These four holds match the steps HoldRight1, HoldLeft1, HoldRight2 and HoldLeft2. Their
        // order matters, because the lesson does not advance on the wrong side.
        Assert.True(Hold(Key.Right, () => Tutorial.HasFirstPress && X >= 2.5f));
        Assert.True(Hold(Key.Left, () => X <= -2.5f));
        Assert.True(Hold(Key.Right, () => X >= 2.5f));
        // The last move stops near the middle, at 0.23, instead of crossing to -2.5; the drop is
        // then awaited with no key held.
        Assert.True(Hold(Key.Left, () => X <= 0.23f));
        Assert.True(Game.Host.RunUntil(() => Tutorial.IsFreefallReleased, 120));
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// Checks the lesson's rules one by one. Most of the floor phase is tested by passing FloorStep a
/// distance, so the horde need not really fall that far.
/// </summary>
public sealed class TutorialLessonTests
{
    [Fact]
    public void TheSkyLessonAdvancesOnlyOnTheAskedMovesAndReportsEachStepOnce()
    {
        using var f = new TutorialFixture();
        Assert.True(f.Tutorial.AlwaysShowHoldIndicators); // a new player sees where to hold from the first frame
        // Nothing is reported before the player acts: TutorialStart comes with the first press,
        // even one on the wrong side, as the check after the hold shows.
        Assert.Empty(f.Steps);

        // Holding the wrong way first moves nothing on.
        Assert.False(f.Hold(Key.Left, () => f.Tutorial.completedSteps.Count > 0, 90));
        // A wrong press counts as the first press, yet it completes no step and the right hand
        // stays up.
        Assert.True(f.Tutorial.HasFirstPress && f.Tutorial.IsActive);
        Assert.True(f.Tutorial.HoldRightHand!.ActiveSelf);
        Assert.Equal(new[] { "TutorialStart" }, f.Steps);
        // The height before the lesson serves twice: it must be unchanged to three decimals when
        // the lesson ends, and undercut by more than 1 half a second into the drop.
        float y = f.Horde.PlayerEntities[0].Transform.Position.Y;

        f.PassTheSkyLesson();
        Assert.Equal(y, f.Horde.PlayerEntities[0].Transform.Position.Y, 3); // no fall before the drop
        Assert.Equal(new[] { "TutorialStart", "HoldRight1", "HoldLeft1", "HoldRight2", "HoldLeft2" }, f.Steps);
        Assert.False(f.Tutorial.IsActive);
        Assert.False(f.Tutorial.HoldLeftHand!.ActiveSelf || f.Tutorial.HoldRightHand.ActiveSelf);

        // The drop: the saw's warnings, then the floor phase four seconds on, the zombie falling meanwhile.
        f.Game.Host.RunSeconds(0.5f);
        Assert.True(f.Horde.PlayerEntities[0].Transform.Position.Y < y - 1f);
        Assert.True(DangerController.Instance!.IsDisplaying);
        // Two and a half seconds into the drop the saw is in its tutorial mode; the floor phase
        // then has 200 more frames to begin.
        f.Game.Host.RunSeconds(2f);
        Assert.Equal(SawMode.Tutorial, CameraController.Instance!.CurrentSawMode);
        Assert.True(f.Game.Host.RunUntil(() => f.Tutorial.IsFloorPhaseStarted, 200));
        Assert.Equal(GameState.Tutorial, GameController.Instance!.GameState); // the guide keeps the round until its panel
    }

    /// <summary>
    /// A row holds the distance given to FloorStep, the hand expected and the step reported. The
    /// step is named after the hold just ended: at 50.01 the hand moves to the left, so HoldRight3
    /// is reported. A jump to 63 reports HoldRight5 alone, so bands that were skipped are not
    /// filled in.
    /// </summary>
    public static TheoryData<float, string, string?> Bands => new()
    {
        { 47f, "right", null },
        { 50f, "right", null }, // the first band that matches wins
        { 50.01f, "left", "HoldRight3" },
        { 52.5f, "right", "HoldLeft3" },
        { 57f, "left", "HoldRight4" },
        { 60f, "right", "HoldLeft4" },
        { 63f, "left", "HoldRight5" },
        { 66f, "right", "HoldLeft5" },
        { 69f, "none", "HoldRight6" },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void TheFloorBandsPointTheHandAndReportTheBandLeft(float distance, string hand, string? reported)
    {
        using var f = new TutorialFixture();
        // With the right hand already up, 47 and 50 ask for no change and so report nothing, while
        // a row expecting left or none needs FloorStep to change the hand.
        f.Tutorial.ShowHoldRight();
        f.Tutorial.FloorStep(distance);
        // The second call with the same distance must not report the step again.
        f.Tutorial.FloorStep(distance);
        // The left hand is looked at first, so a state with both hands up would read as left and
        // fail the rows that expect right.
        string shown = f.Tutorial.HoldLeftHand!.ActiveSelf ? "left" : f.Tutorial.HoldRightHand!.ActiveSelf ? "right" : "none";
        Assert.Equal(hand, shown);
        Assert.Equal(reported == null ? Array.Empty<string>() : new[] { reported }, f.Steps);
    }

    /// <summary>
    /// Adds a bare object under the level's Humans, which is activated first because a child of an
    /// inactive parent is not active in the hierarchy. The object is returned so that a test can
    /// move it later.
    /// </summary>
    private static SceneObject PlaceHuman(Vector3 at)
    {
        var humans = LevelUtility.Instance!.SceneObject.Find("Humans")!;
        humans.SetActive(true);
        var human = humans.CreateChild("Shopper");
        human.Transform.Position = at;
        return human;
    }

    [Fact]
    public void TheBiteLessonFreezesTheGameUntilOkAndTheHordeTipFollows()
    {
        using var f = new TutorialFixture();
        var highlighter = TutorialHighlighter.Instance!;
        // The level's own humans are switched off, so that the lesson can find none but those
        // placed below.
        foreach (var waiting in LevelUtility.Instance!.SceneObject.Find("Humans")!.Children)
        {
            waiting.SetActive(false);
        }

        f.Tutorial.FloorStep(71f); // no human in the building: the lesson waits
        Assert.False(highlighter.IsHighlighting);

        var zombie = f.Horde.PlayerEntities[0].Transform.Position;
        // The far human is added first, about 8.5 units away, and the near one second, about 2.2
        // away. Taking the first child instead of the nearest would put the overlay in the wrong
        // place.
        PlaceHuman(zombie + new Vector3(8f, -3f, 0f));
        PlaceHuman(zombie + new Vector3(1f, -2f, 0f));
        // The same distance as before now opens the lesson, so the earlier call without a human
        // did not use it up.
        f.Tutorial.FloorStep(71f);
        Assert.True(highlighter.IsHighlighting);
        Assert.Equal("Tasty Human...", highlighter.TipText!.Text);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        var anchor = highlighter.Overlay!.AnchorMin;
        // The overlay's anchor is a fraction of the screen, so the human's place in the world is
        // projected through the camera before the two are compared.
        var nearest = CameraController.Instance!.Camera!.WorldToViewportPoint(zombie + new Vector3(1f, -2f, 0f));
        Assert.Equal(nearest.X, anchor.X, 3);

        // The waits of 1.9 and 0.2 seconds fall on either side of the two-second mark. Game time
        // stands still meanwhile, so a button timed by it would never appear.
        f.Game.Host.RunSeconds(1.9f);
        Assert.False(highlighter.OkButton!.SceneObject.ActiveSelf);
        f.Game.Host.RunSeconds(0.2f);
        Assert.True(highlighter.OkButton.SceneObject.ActiveSelf); // after two real seconds
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        f.Game.Press(Key.Enter);
        Assert.False(highlighter.IsHighlighting);
        Assert.Equal(1f, f.Engine.Time.TimeScale);

        // One added brain counts as one bite, and the next FloorStep reports it as Infection1.
        f.Round.AddBrainAmount();
        f.Tutorial.FloorStep(72f);
        Assert.Contains("Infection1", f.Steps);
        // The horde tip is due between 1.1 and 1.3 seconds after that step, so it is looked for on
        // both sides of the gap.
        f.Game.Host.RunSeconds(1.1f);
        Assert.False(highlighter.IsHighlighting);
        f.Game.Host.RunSeconds(0.2f);
        Assert.True(highlighter.IsHighlighting);
        Assert.Equal("Bite Humans\n\nGet Zombies", highlighter.TipText.Text);
        Assert.True(highlighter.Arrow!.ActiveSelf);
        // Closes the tip directly, without waiting for its OK button, so that the steps below
        // start with no highlight up.
        highlighter.DisableOverlay();

        // Two to four bites finish the lesson; only then can the closing panel come.
        f.Tutorial.FloorStep(130f);
        // At 130 the fall is past 126, where the closing panel opens in the next test, but the
        // horde is not released yet. The flag staying true means that the panel is still to come.
        Assert.True(f.Tutorial.isInstructionEnabled);
        f.Round.AddBrainAmount();
        f.Round.AddBrainAmount();
        f.Round.AddBrainAmount();
        // Three more brains make four, and this one call catches up on them: Infection2 to
        // Infection4 follow in order, once each. TutorialStart is missing from the list because no
        // steering key was pressed in this test.
        f.Tutorial.FloorStep(80f);
        Assert.True(f.Tutorial.releasedZombieHorde);
        Assert.Equal(new[] { "Infection1", "Infection2", "Infection3", "Infection4" }, f.Steps);
    }

    [Fact]
    public void TheClosingPanelHandsTheRoundOverAndTheEndSwitchesTheTutorialOff()
    {
        using var f = new TutorialFixture();
        // Set directly in place of the four bites, since the panel at 126 does not open without
        // it.
        f.Tutorial.releasedZombieHorde = true;
        f.Tutorial.FloorStep(126f);
        Assert.Equal(new[] { "TutorialOver" }, f.Steps);
        Assert.Equal(GameState.Game, GameController.Instance!.GameState);
        Assert.False(f.Round.IsTutorialActive);
        Assert.True(f.Tutorial.Instruction!.SceneObject.ActiveSelf);
        // RoundStart has been sent exactly once by the time the round is handed over.
        Assert.Single(f.Analytics.Events, e => e.Name == "RoundStart");

        // The saw is put back in its tutorial mode, so that the last check can pass only if ending
        // the tutorial takes it out again.
        CameraController.Instance!.CurrentSawMode = SawMode.Tutorial;
        f.Tutorial.FloorStep(146f);
        Assert.False(f.Tutorial.Instruction.SceneObject.ActiveSelf);
        Assert.True(f.Tutorial.IsOver);
        Assert.NotEqual(SawMode.Tutorial, CameraController.Instance.CurrentSawMode);
    }

    [Fact]
    public void AFallPastTheEndBeforeThePanelEndsTheTutorialWithoutIt()
    {
        using var f = new TutorialFixture();
        f.Tutorial.releasedZombieHorde = true;
        // One jump from before 126 to beyond the end. The tutorial must finish here without
        // opening the panel, so the flag stays true and TutorialOver is not sent.
        f.Tutorial.FloorStep(150f);
        Assert.True(f.Tutorial.IsOver);
        Assert.True(f.Tutorial.isInstructionEnabled);
        Assert.DoesNotContain("TutorialOver", f.Steps);
    }

    [Fact]
    public void AWaitingPlayerIsHintedWithAHandThatChangesSides()
    {
        using var f = new TutorialFixture();
        var t = f.Tutorial;
        // No key is pressed in this test, so the passing of play time alone brings up the hint and
        // moves the hand.
        double start = TimeController.Instance!.GetRoundPlayTimeSeconds();
        Assert.True(f.Game.Host.RunUntil(() => t.Hint!.ActiveSelf, 400));
        // The round's play time is counted in whole seconds by the game's clock.
        Assert.InRange(TimeController.Instance.GetRoundPlayTimeSeconds() - start, 3.0, 4.1);
        Assert.True(t.HoldLeftHand!.ActiveSelf);
        Assert.True(f.Game.Host.RunUntil(() => t.HoldRightHand!.ActiveSelf, 300));
        // The hand changes sides every 4.08 seconds: left at first, right from 4.08, left again
        // from 8.16. On a clock of whole seconds the first readings past those marks are 5 and 9,
        // just inside the upper limits of 5.1 and 9.1.
        Assert.InRange(TimeController.Instance.GetRoundPlayTimeSeconds(), 4.08, 5.1);
        Assert.True(f.Game.Host.RunUntil(() => t.HoldLeftHand.ActiveSelf, 400));
        Assert.InRange(TimeController.Instance.GetRoundPlayTimeSeconds(), 8.16, 9.1);
        Assert.False(t.HasFirstPress);
    }

    [Fact]
    public void TheHintNeverShowsWithoutAHandAndWithBothSidesFreeItPointsAtTheNearestHuman()
    {
        using var f = new TutorialFixture();
        var t = f.Tutorial;
        foreach (var waiting in LevelUtility.Instance!.SceneObject.Find("Humans")!.Children)
        {
            waiting.SetActive(false);
        }

        // Five seconds of play, set against a last input at 0.5 below, leave a gap longer than the
        // three seconds or so after which a waiting player is hinted.
        f.Game.Host.RunSeconds(5f);
        // The floor phase past its last band: the panels and hands are gone, both sides are free,
        // and the player has not pressed for a while.
        t.AlwaysShowHoldIndicators = false; // as after the first press
        t.IsActive = true;
        t.lastInputTime = t.lastHoldInputTime = 0.5f;
        // Going through 66 first puts the right hand up, so that the step to 69 has a hand to take
        // down.
        t.FloorStep(66f);
        t.FloorStep(69f);
        Assert.False(t.HoldLeftHand!.ActiveSelf || t.HoldRightHand!.ActiveSelf);

        var zombie = f.Horde.PlayerEntities[0].Transform.Position;
        var human = PlaceHuman(zombie + new Vector3(-4f, -3f, 0f));
        // Called directly, with no frame run in between, so the zombie stays where it was measured
        // and the offsets below remain exact.
        t.UpdateIndicators();
        Assert.True(t.Hint!.ActiveSelf);
        Assert.True(t.HoldLeftHand.ActiveSelf);
        Assert.False(t.HoldRightHand!.ActiveSelf);
        Assert.False(t.HoldLeft!.SceneObject.ActiveSelf || t.HoldRight!.SceneObject.ActiveSelf); // the hand alone, no panels

        // No time passes between the two updates, so the change of side comes from the human's
        // place and not from the timed swap.
        human.Transform.Position = zombie + new Vector3(3f, -3f, 0f);
        t.UpdateIndicators();
        Assert.True(t.HoldRightHand.ActiveSelf && !t.HoldLeftHand.ActiveSelf);

        // A human left above the zombie cannot be reached: no hand points there, so no hint either.
        human.Transform.Position = zombie + new Vector3(3f, 2f, 0f);
        t.UpdateIndicators();
        Assert.False(t.Hint.ActiveSelf || t.HoldLeftHand.ActiveSelf || t.HoldRightHand.ActiveSelf);
        // Back below the zombie the hint returns, so losing the target does not switch it off for
        // good.
        human.Transform.Position = zombie + new Vector3(3f, -3f, 0f);
        t.UpdateIndicators();
        Assert.True(t.Hint.ActiveSelf && t.HoldRightHand.ActiveSelf);

        // A press: the hint goes and its hand with it.
        t.lastInputTime = t.lastHoldInputTime = (float)TimeController.Instance!.GetRoundPlayTimeSeconds();
        t.UpdateIndicators();
        Assert.False(t.Hint.ActiveSelf);
        Assert.False(t.HoldLeftHand.ActiveSelf || t.HoldRightHand.ActiveSelf);
    }

    [Fact]
    public void StepsAreNotReportedWhenTheRecordsTutorialIsOff()
    {
        using var f = new TutorialFixture();
        // Turned off before the steps are tried. A distance of 51 lies in the band that otherwise
        // reports HoldRight3, and a step that is not sent is not noted as completed either.
        f.Tutorial.isTutorialAnalyticsEnabled = false;
        f.Tutorial.EnableFreefallTutorial();
        f.Tutorial.FloorStep(51f);
        Assert.Empty(f.Steps);
        Assert.Empty(f.Tutorial.completedSteps);
    }
}

/// <summary>
/// Covers what surrounds the lesson: losing a round, reloading the scene, pausing, and the normal
/// round that follows.
/// </summary>
public sealed class TutorialRoundTests
{
    [Fact]
    public void ATutorialLostInItsGuidedPartReloadsAndTeachesAgainWithoutTheSkyLesson()
    {
        using var f = new TutorialFixture();
        f.PassTheSkyLesson();
        var first = f.Tutorial;
        f.Horde.PlayerEntities[0].Kill(Player.DeathType.Electric);
        f.Game.Step();
        Assert.True(first.LostNotice!.ActiveInHierarchy); // the second before the reload says why
        Assert.Equal(RoundController.TutorialRewardNotice, first.LostNotice.GetComponentInChildren<UiText>()!.Text);
        // The old tutorial can remain the current instance until the reload, so the wait asks for
        // a different one; otherwise it could end at once on the object already there.
        Assert.True(f.Game.Host.RunUntil(() => Tutorial.Instance is { } t && t != first && t.SceneObject.ActiveInHierarchy, 300),
            "the tutorial round did not start again");
        Assert.True(RoundController.Instance!.IsTutorialRound);
        f.Game.Step(10);
        // One hold to the right is enough here, where the first round needed four moves.
        Assert.True(f.Hold(Key.Right, () => Tutorial.Instance!.IsFreefallReleased, 60));
        Assert.False(Tutorial.Instance!.IsActive); // dropped at once: the sky lesson was passed
        // One start for each of the two rounds: the recorder belongs to the engine, so it keeps
        // its events across the scene load.
        Assert.Equal(2, f.Steps.Count(s => s == "TutorialStart"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALostFirstRoundSaysThatOnlyAFinishPaysTheReward(bool tutorialRound)
    {
        // Exactly one of the two fixtures is created, since they would share the same static
        // instances. A using on null disposes nothing.
        using var game = tutorialRound ? null : new Round.RoundFixture();
        using var tutorial = tutorialRound ? new TutorialFixture() : null;
        var engine = tutorial?.Engine ?? game!.Engine;
        if (tutorial != null)
        {
            // Past the guided part: the round is lost as any other, with the offer and the lose screen.
            tutorial.Tutorial.releasedZombieHorde = true;
            tutorial.Tutorial.FloorStep(126f);
        }
        else
        {
            game!.StartRound();
        }

        var host = tutorial?.Game.Host ?? game!.Game.Host;
        PlayerController.Instance!.PlayerEntities[0].Kill(Player.DeathType.Saw);
        Assert.True(host.RunUntil(() => GameController.Instance!.GameState == GameState.Revive, 300));
        // Moves on from the revive offer to the lose screen without taking the offer.
        RoundController.Instance!.SetLoseGameState();
        host.RunSeconds(2f);
        var lose = engine.FindActiveObjectOfType<LoseView>()!;
        // The notice must be visible after the tutorial round and hidden after the normal one, so
        // the theory's argument is itself the expected value.
        Assert.Equal(tutorialRound, lose.tutorialRewardNotice!.ActiveInHierarchy);
        Assert.Equal(0, GameController.Instance!.GameData.SoftCurrencyAmount); // and nothing is paid
    }

    [Fact]
    public void UnderSwipeSteeringTheKeysPlayTheFirstRoundAndEscapePausesIt()
    {
        string data = TempFolder.Create();
        try
        {
            // Written before the fixture is built, so that the game finds the setting when it
            // starts.
            File.WriteAllText(Path.Combine(data, PlayerSettings.FileName), "{\"Steering\":\"Swipe\"}");
            using var f = new TutorialFixture(data);
            Assert.True(f.Horde.UseSwipeInput);
            f.PassTheSkyLesson();
            Assert.True(f.Game.Host.RunUntil(() => f.Tutorial.IsFloorPhaseStarted, 600), "the floor phase did not start");

            // Escape pauses the guided round and resuming goes back into it, not into normal play.
            f.Game.Press(Key.Escape);
            Assert.Equal(GameState.Pause, GameController.Instance!.GameState);
            Assert.True(f.Round.IsPaused);
            f.Game.Press(Key.Escape);
            Assert.Equal(GameState.Tutorial, GameController.Instance.GameState);
            Assert.False(f.Round.IsPaused);
            Assert.True(f.Tutorial.IsGuiding);
        }
        finally
        {
            // The fixture is declared inside the try, so the game is already disposed when its
            // folder is deleted.
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void TheRoundAfterTheTutorialIsANormalRound()
    {
        using var f = new TutorialFixture();
        var record = GameController.Instance!.GameData;
        // Both flags are cleared in the live record and the scene is loaded again, as when a
        // player returns from a finished tutorial.
        record.IsGameTutorialEnabled = false;
        record.IsTutorialEnabled = false;
        f.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        f.Game.Step(5);
        Assert.Equal(GameState.Start, GameController.Instance.GameState);
        Assert.False(RoundController.Instance!.IsTutorialRound);
        // The scene still contains the tutorial, so Instance is not null; its object is merely
        // inactive.
        Assert.False(Tutorial.Instance!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void KeptIndicatorsMirrorThePressesAndHideWhileThePauseIsUp()
    {
        using var f = new Round.RoundFixture();
        f.Game.Step(3);
        var t = Tutorial.Instance!;
        Assert.False(t.SceneObject.ActiveSelf); // a normal round has no tutorial
        // Set before the object is activated, so the tutorial wakes in a normal round with its
        // panels kept on.
        t.AlwaysShowHoldIndicators = true;
        t.SceneObject.SetActive(true);
        f.StartRound();
        f.Engine.Input.SetKey(Key.Left, true);
        // Twelve frames give the panels time to reach the state that belongs to the key.
        f.Game.Step(12);
        Assert.True(t.HoldLeft!.IsInStateWithTag("Pressed"));
        Assert.True(t.HoldRight!.IsInStateWithTag("Released"));
        f.Engine.Input.SetKey(Key.Left, false);
        f.Game.Step(12);
        Assert.True(t.HoldLeft.IsInStateWithTag("Released"));

        f.Round.Pause();
        f.Game.Step(2);
        Assert.False(t.HoldLeft.SceneObject.ActiveSelf || t.HoldRight.SceneObject.ActiveSelf);
        f.Round.Unpause();
        f.Game.Step(2);
        Assert.True(t.HoldLeft.SceneObject.ActiveSelf && t.HoldRight.SceneObject.ActiveSelf);
    }
}

public sealed class HighlighterTests
{
    [Fact]
    public void ARefusedHighlightFreezesNothing()
    {
        using var f = new TutorialFixture();
        var highlighter = TutorialHighlighter.Instance!;
        highlighter.Allowed = false;
        highlighter.SetupOverlay(new Vector2(0.5f, 0.5f), "Hello", TutorialHighlighter.TutorialTextLocation.top, 0f, 0f, null, false, false, false);
        Assert.Contains("Highlighter Allowed = FALSE", f.Game.Messages);
        Assert.False(highlighter.IsHighlighting || highlighter.TipText!.SceneObject.ActiveSelf);

        // A delayed tip shows only its text, for a moment, and freezes nothing.
        highlighter.Allowed = true;
        // The 2 is the delay that makes the highlighter refuse to freeze. The text still appears,
        // and goes after RefusedTipSeconds; the extra 0.1 below is a margin.
        highlighter.SetupOverlay(new Vector2(0.5f, 0.5f), "More Zombies\n\nMore Score", TutorialHighlighter.TutorialTextLocation.middle,
            2f, 0f, null, false, false, false);
        Assert.Contains("Tutorial highlighter: a tip with a delay is not frozen in slow motion; it is shown briefly instead.", f.Game.Messages);
        Assert.False(highlighter.IsHighlighting);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.True(highlighter.TipText!.SceneObject.ActiveSelf);
        f.Game.Host.RunSeconds(TutorialHighlighter.RefusedTipSeconds + 0.1f);
        Assert.False(highlighter.TipText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheRingPulsesBetweenItsScalesInRealTime()
    {
        using var f = new TutorialFixture();
        var highlighter = TutorialHighlighter.Instance!;
        highlighter.SetupOverlay(new Vector2(0.3f, 0.6f), null, TutorialHighlighter.TutorialTextLocation.middle, 0f, 2f,
            new[] { 1.5f, 1.9f }, false, false, true);
        var scales = new List<float>();
        for (int i = 0; i < 130; i++)
        {
            f.Game.Step();
            scales.Add(highlighter.Overlay!.Transform.LocalScale.X);
        }

        // The peak must come within 0.02 of the upper scale, 1.9, without passing it, and the last
        // sample must lie in the lower half of the range from 1.5 to 1.9.
        Assert.InRange(scales.Max(), 1.88f, 1.9f);
        Assert.InRange(scales[^1], 1.5f, 1.7f); // on its way back down
        Assert.Equal(new Vector2(0.3f, 0.6f), highlighter.Overlay!.AnchorMin);
    }
}

public sealed class TutorialTimelineTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("Swipe")]
    public void TheGuidedRoundRunsFromTheFirstPressToNormalPlay(string? steering)
    {
        // A player who does what the hands say and presses OK on each tip (the development autoplay),
        // under either steering scheme.
        using var game = new GameHarness(seed: 2, startGame: false);
        if (steering != null)
        {
            File.WriteAllText(Path.Combine(game.DataDirectory, PlayerSettings.FileName), $"{{\"Steering\":\"{steering}\"}}");
        }

        game.Engine.Options.Flags.Add(RoundAutoplay.Flag);
        var analytics = new RecordingAnalytics();
        game.Engine.Analytics = analytics;
        GameApp.Start(game.Engine);
        Assert.True(game.Host.RunUntil(() => GameController.Instance is { GameState: GameState.Game } && Tutorial.Instance is { IsOver: true },
            4000), "the tutorial did not hand the round over and end");

        var steps = analytics.Events.Where(e => e.Name == "Tutorial").Select(e => (string)e.Values["Tutorial"]).ToList();
        // The enum is the expected script: its names, in the order of their values, must equal the
        // steps sent. A new member that is not reported, or is reported out of turn, fails here.
        Assert.Equal(Enum.GetNames<TutorialAnalyticsEventType>(), steps);
        Assert.True(RoundController.Instance!.IsGameActive && !RoundController.Instance.IsTutorialActive);
        // The hold panels went with the lesson: they do not cover the play that follows.
        var tutorial = Tutorial.Instance!;
        Assert.False(tutorial.HoldLeft!.SceneObject.ActiveInHierarchy || tutorial.HoldRight!.SceneObject.ActiveInHierarchy);
        Assert.False(TutorialHighlighter.Instance!.IsHighlighting);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Single(analytics.Events, e => e.Name == "RoundStart");
    }
}

public sealed class MenuTutorialTests
{
    [Fact]
    public void TheCharacterPointerShowsOnceThenThePurchasePointerAndBothAreRemembered()
    {
        string data = TempFolder.Create();
        try
        {
            var shown = new List<MenuTutorialType?>();
            // Three games in a row share one data folder, so what a later run knows about the
            // pointers comes from the save made at the end of the run before.
            for (int run = 0; run < 3; run++)
            {
                var analytics = new RecordingAnalytics();
                using var game = new GameHarness(dataDirectory: data);
                game.Engine.Analytics = analytics;
                game.StartMainScene();
                var record = GameController.Instance!.GameData;
                // Edited in the first run alone; the later runs must read these values back from
                // the save.
                if (run == 0)
                {
                    // A player back from the first round with the tutorial's reward.
                    record.IsGameTutorialEnabled = record.IsTutorialEnabled = false;
                    record.SoftCurrencyAmount = 1000;
                    record.TotalRoundAmount = 1;
                    game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
                }

                game.Step(4);
                Assert.Equal(GameState.Start, GameController.Instance.GameState);
                var menu = game.Engine.FindActiveObjectOfType<MenuTutorial>()!;
                shown.Add(menu.IsTutorialActive ? menu.ShownType : null);
                Assert.Equal(run == 0, analytics.Events.Any(e => e.Name == "FeatureUnlock" && (string)e.Values["FeatureType"] == "Character"));
                if (menu.IsTutorialActive)
                {
                    Assert.True(menu.TutorialOverlay!.SceneObject.ActiveInHierarchy);
                    // Pressing the button that the pointer leads to is what closes it.
                    game.Engine.FindActiveObjectOfType<StartView>()!.SceneObject.Find("Characters")!.GetComponent<UiButton>()!.OnClick.Invoke();
                    Assert.False(menu.IsTutorialActive);
                }

                SaveController.Save();
            }

            Assert.Equal(new MenuTutorialType?[] { MenuTutorialType.Character, MenuTutorialType.CharacterPurchase, null }, shown);
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void TheDailyWordAndGiftPointersWaitForTheRecordToEnableThem()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var record = GameController.Instance!.GameData;
        Assert.False(record.IsDailyWordTutorialEnabled || record.IsGiftTutorialEnabled);
        record.IsGameTutorialEnabled = record.IsTutorialEnabled = false;
        // The character pointers are turned off too, so that they cannot appear in place of the
        // ones tested here.
        record.IsCharacterTutorialEnabled = record.IsCharacterPurchaseTutorialEnabled = false;
        record.TotalRoundAmount = 3;
        game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        game.Step(4);
        Assert.False(game.Engine.FindActiveObjectOfType<MenuTutorial>()!.IsTutorialActive);

        record.IsGiftTutorialEnabled = true;
        game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        game.Step(4);
        var menu = game.Engine.FindActiveObjectOfType<MenuTutorial>()!;
        Assert.Equal(MenuTutorialType.Gift, menu.ShownType);
        Assert.Equal(new Vector2(1f, 0.5f), menu.TutorialOverlay!.AnchorMin);
        // Showing the pointer clears its flag in the record, so it is not shown again at the next
        // load.
        Assert.False(record.IsGiftTutorialEnabled);
    }
}
