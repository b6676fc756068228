/*
 * Exercises the game's frame from startup to shutdown: scene loading, session counting, state
 * changes, pausing, the back key and the base classes behind the shared controllers. Tests build a
 * GameHarness, bring up the main scene, act through GameController or an engine input, and step
 * frames so that deferred work such as scene loads can happen. Controllers are reached through
 * static Instance slots, so a reference taken before a scene load may point to a destroyed object
 * afterwards. Order is checked by journals that event handlers fill, or by positions in the
 * message log.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Frame;

public class StartupTests
{
    [Fact]
    public void StartupRunsInOrderAndASecondMainLoadRepeatsOnlyTheSceneSteps()
    {
        using var game = new GameHarness();
        var events = new List<string>();
        // Subscribed while the loading scene is still up, so the first load of the main scene is
        // recorded as well as the second.
        game.Engine.Scenes.SceneLoaded += (scene, _) => events.Add("loaded " + scene.BuildIndex);
        Assert.Single(game.Engine.RootObjects, root => root.GetComponent<Loading>() != null);

        Assert.True(game.Host.RunUntil(() => GameController.Instance != null, 100));
        var controller = GameController.Instance!;
        // The handler is added once the controller exists, so it misses the first Start state. It
        // reads the session total at the moment of the change, which lets the journal show that
        // the reload does not count a session.
        GameController.OnGameStateChanged += () => events.Add($"state {controller.GameState} sessions {controller.GameData.TotalSessionAmount}");

        // The save was loaded at creation, the state set at the scene-loaded notification, and the
        // session counted at the controller's first frame, after it.
        var messages = game.Messages.ToList();
        // Compares positions in the log: the save must have been looked for before the Start state
        // is announced, because the state steps work on the loaded record.
        Assert.True(messages.IndexOf("SaveController: Save file was not found!") <
                    messages.IndexOf("<b>GameController: Game state set: Start</b>"));
        Assert.Equal(GameState.Start, controller.GameState);
        Assert.Equal(0, controller.GameData.TotalSessionAmount);
        Assert.Equal(new Vector3(0f, -12.772f, 0f), game.Engine.Gravity);

        // One frame turns the session total from 0 to 1 and writes the analytics line, which
        // already carries the new total.
        game.Step();
        Assert.Equal(1, controller.GameData.TotalSessionAmount);
        Assert.True(controller.GameData.IsTutorialEnabled);
        Assert.Same(controller.GameData, GameData.CurrentGameData);
        Assert.Equal(1, MusicController.Instance!.InitializeCount);
        string analytics = File.ReadAllText(Path.Combine(game.DataDirectory, AnalyticsService.FileName));
        Assert.Contains("\"name\":\"SessionStart\"", analytics);
        Assert.Contains("\"TotalSessionAmount\":1", analytics);

        // A new round: the main scene loads again.
        game.Engine.Time.TimeScale = 0.25f;
        // Time scale and gravity are spoiled on purpose, so the later checks for 1 and -12.772 can
        // pass only if the reload sets both again.
        game.Engine.Gravity = Vector3.Zero;
        game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        game.Step(3);
        // The controller outlives the reload: the same instance stays in the slot and a single
        // root object carries it. The record is therefore not read again, and the session total
        // stays at 1.
        Assert.Same(controller, GameController.Instance);
        Assert.Single(game.Engine.RootObjects, r => r.GetComponent<GameController>() != null);
        Assert.Equal(1, controller.GameData.TotalSessionAmount);
        Assert.Single(game.Messages, m => m.StartsWith("SaveController: Save file was not found!"));
        Assert.Equal(2, game.Messages.Count(m => m == "<b>GameController: Game state set: Start</b>"));
        // One handler, not two; a fresh record's round is the tutorial, which follows at the round's first frame.
        Assert.Equal(new[] { "loaded 1", "state Start sessions 1", "state Tutorial sessions 1" }, events.TakeLast(3));
        Assert.Equal(2, MusicController.Instance!.InitializeCount);
        Assert.Equal(new Vector3(0f, -12.772f, 0f), game.Engine.Gravity);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // Analytics events are stored one to a line, so a single line shows that the reload sent
        // no second SessionStart.
        Assert.Single(File.ReadAllLines(Path.Combine(game.DataDirectory, AnalyticsService.FileName)));
    }

    [Fact]
    public void SessionsCountAcrossRunsThroughTheSaveFile()
    {
        string data = TempFolder.Create();
        using (var first = new GameHarness(dataDirectory: data))
        {
            first.StartMainScene();
            // Going to the background is what writes the save. Coming back must not write another,
            // hence the single message expected after BringToForeground.
            first.Host.SendToBackground();
            Assert.Contains("SaveController: Saved game.", first.Messages);
            first.Host.BringToForeground();
            Assert.Single(first.Messages, m => m == "SaveController: Saved game.");
        }

        // The first harness is disposed before this one opens the same folder. The total of 2 is
        // the saved 1 plus the session that this run counts.
        using (var second = new GameHarness(dataDirectory: data))
        {
            second.StartMainScene();
            Assert.Contains("SaveController: Loaded game (primary).", second.Messages);
            Assert.Equal(2, GameController.Instance!.GameData.TotalSessionAmount);
        }

        TempFolder.Delete(data);
    }

    [Fact]
    public void ClosingTheWindowSavesLikeGoingToTheBackground()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        // A value that a fresh record does not have, so finding 90 in the file shows that closing
        // wrote the live record.
        GameController.Instance!.GameData.SoftCurrencyAmount = 90;
        game.Host.Close();
        Assert.True(game.Engine.QuitRequested);
        string json = SaveFileFormat.ReadRootString(File.ReadAllBytes(Path.Combine(game.DataDirectory, "Save.qv")));
        Assert.Contains("\"SoftCurrencyAmount\":90", json);
    }

    [Fact]
    public void HeldBackLoadTimesOutAfterTwentySeconds()
    {
        using var game = new GameHarness(startGame: false);
        // The harness is told not to start the game, which leaves room to register a loading scene
        // whose activation is held back. GameApp.Start must come after this.
        game.Engine.Scenes.Register(0, "Loading", e =>
        {
            var loading = e.CreateObject("Loading").AddComponent<Loading>();
            loading.allowSceneActivation = false;
        });
        GameApp.Start(game.Engine);
        // The two runs bracket the limit: at 19.5 seconds the loading scene is still active, and
        // at 20.5 seconds the main scene has been let in with a message.
        game.Host.RunSeconds(19.5f);
        Assert.Equal(0, game.Engine.Scenes.ActiveScene!.BuildIndex);
        Assert.False(Loading.IsDoneLoading);
        game.Host.RunSeconds(1f);
        Assert.Equal(GameController.MainSceneBuildIndex, game.Engine.Scenes.ActiveScene!.BuildIndex);
        Assert.True(Loading.IsDoneLoading);
        Assert.Single(game.Messages, m => m == "Loading: Time out!");
    }
}

public class GameStateTests
{
    /// <summary>
    /// Brings up the main scene and hands out the objects the tests need. The caller owns the
    /// harness and must dispose it. Deconstruction cannot do that, so callers bind it again with a
    /// using declaration.
    /// </summary>
    private static (GameHarness Game, GameController Controller, RoundController Round) Started()
    {
        var game = new GameHarness();
        game.StartMainScene();
        return (game, GameController.Instance!, RoundController.Instance!);
    }

    [Fact]
    public void LeavingPauseUnpausesAfterTheScreenAndBeforeTheStateIsStored()
    {
        var (game, controller, round) = Started();
        using var _ = game;
        var journal = new List<string>();
        // The round has to be active before Pause can stop it, so Game is set first. Pause then
        // freezes the time scale at 0.
        controller.SetGameState(GameState.Game, ViewActionType.Switch, false);
        controller.SetGameState(GameState.Pause, ViewActionType.Stack, false);
        Assert.True(round.IsPaused);
        Assert.Equal(0f, game.Engine.Time.TimeScale);

        // The handlers are attached after the pause is in place, so the journal holds the steps of
        // the change to Revive and nothing earlier. Each entry notes the state as stored at that
        // moment, which is how it shows that the old state is still visible to the first two
        // handlers.
        ViewController.OnViewStacked += () => journal.Add($"view shown: state {controller.GameState}, paused {round.IsPaused}");
        GameController.OnGameUnpaused += () => journal.Add($"unpaused: state {controller.GameState}");
        GameController.OnGameStateChanged += () => journal.Add($"changed: state {controller.GameState}");
        controller.SetGameState(GameState.Revive, ViewActionType.Stack, false);
        Assert.Equal(new[]
        {
            "view shown: state Pause, paused True",
            "unpaused: state Pause",
            "changed: state Revive",
        }, journal);
        Assert.False(round.IsPaused);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Contains("<b>GameController: Game state set: Revive</b>", game.Messages);
    }

    [Fact]
    public void SettingTheSameStateRepeatsEveryStep()
    {
        var (game, controller, _) = Started();
        using var __ = game;
        int started = 0, changed = 0;
        RoundController.OnRoundStarted += () => started++;
        GameController.OnGameStateChanged += () => changed++;
        controller.SetGameState(GameState.Game, ViewActionType.Switch, false);
        // The same state is not filtered out: the second call raises both events again, which
        // gives two of each.
        controller.SetGameState(GameState.Game, ViewActionType.Switch, false);
        Assert.Equal((2, 2), (started, changed));
        Assert.Equal(MusicTrack.Game, MusicController.Instance!.CurrentTrack);
    }

    [Fact]
    public void ASceneReloadRequestLoadsTheMainSceneAgain()
    {
        var (game, controller, round) = Started();
        using var _ = game;
        // The last argument asks for a scene reload. Win is stored at once, but the load waits for
        // the next frame, where the new scene puts the state back to Start and replaces the round
        // controller.
        controller.SetGameState(GameState.Win, ViewActionType.Switch, true);
        Assert.Equal(GameState.Win, controller.GameState);
        game.Step();
        Assert.True(round.IsDestroyed);
        Assert.NotSame(round, RoundController.Instance);
        Assert.Equal(GameState.Start, controller.GameState);
    }

    [Fact]
    public void PauseAndResumeOnlyActOnAnActiveRound()
    {
        var (game, controller, round) = Started();
        using var _ = game;
        int paused = 0;
        GameController.OnGamePaused += () => paused++;
        controller.PauseGame(); // round not active: the event is raised, nothing pauses
        Assert.Equal(1, paused);
        Assert.False(round.IsPaused);
        Assert.Equal(1f, game.Engine.Time.TimeScale);

        controller.SetGameState(GameState.Game, ViewActionType.Switch, false);
        controller.PauseGame();
        // A repeated pause must leave the round paused and not toggle it back.
        controller.PauseGame();
        Assert.True(round.IsPaused);
        Assert.Equal(MusicTrack.Pause, MusicController.Instance!.CurrentTrack);

        // Resuming restores time at once; the game music follows a tenth of a second later, in real time.
        controller.UnpauseGame();
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(MusicTrack.Pause, MusicController.Instance.CurrentTrack);
        // Steps past the delay before the music changes. The check just above, made without a
        // step, shows that the music does not change together with the time scale.
        game.Step(10);
        Assert.Equal(MusicTrack.Game, MusicController.Instance.CurrentTrack);
    }

    [Fact]
    public void PauseActionTogglesThePauseWithoutChangingTheState()
    {
        var (game, controller, round) = Started();
        using var _ = game;
        controller.SetGameState(GameState.Game, ViewActionType.Switch, false);
        // The action needs no wiring beyond being on an object, since it finds the controllers
        // through their shared slots.
        var action = game.Engine.CreateObject("PauseButton").AddComponent<PauseAction>();
        action.TogglePause();
        Assert.True(round.IsPaused);
        Assert.Equal(GameState.Game, controller.GameState);
        action.TogglePause();
        Assert.False(round.IsPaused);
        Assert.Equal(GameState.Game, controller.GameState);
    }

    /// <summary>
    /// The build has scenes 0 and 1. An index of 7 is pulled down to 1, -3 is raised to 0, and 1
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    public void ReloadSceneClampsTheIndexToTheBuild(int sceneIndex, int expected)
    {
        var (game, _, _) = Started();
        using var __ = game;
        var action = game.Engine.CreateObject("Button").AddComponent<GameStateAction>();
        action.sceneIndex = sceneIndex;
        // With this flag set, SwitchGameState loads the scene given by sceneIndex; the load shows
        // after one step.
        action.isSceneReload = true;
        action.SwitchGameState();
        game.Step();
        Assert.Equal(expected, game.Engine.Scenes.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void StateButtonsSwitchTheState()
    {
        var (game, controller, _) = Started();
        using var __ = game;
        var action = game.Engine.CreateObject("Button").AddComponent<GameStateAction>();
        action.stateType = GameState.Settings;
        action.SwitchGameState();
        Assert.Equal(GameState.Settings, controller.GameState);
        Assert.Equal(GameState.Settings, ViewController.Instance!.ShownState);
    }
}

public class BackKeyTests
{
    /// <summary>
    /// Describes the round's flags when the key is pressed. It is public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum Setup
    {
        None,
        Active,
        ActiveContinueFreefall,
        ActivePaused,
        RoundOver,
    }

    /// <summary>
    /// In Game the key pauses a running round, but does nothing during a continue freefall, without
    /// an active round, or when already paused. In Pause it resumes. Mission, Settings and
    /// Character lead back to Start, except Mission once the round is over. Win and Start ignore
    /// the key.
    /// </summary>
    [Theory]
    [InlineData(GameState.Game, Setup.Active, GameState.Pause)]
    [InlineData(GameState.Game, Setup.ActiveContinueFreefall, GameState.Game)]
    [InlineData(GameState.Game, Setup.None, GameState.Game)]
    [InlineData(GameState.Game, Setup.ActivePaused, GameState.Game)]
    [InlineData(GameState.Pause, Setup.ActivePaused, GameState.Game)]
    [InlineData(GameState.Mission, Setup.None, GameState.Start)]
    [InlineData(GameState.Mission, Setup.RoundOver, GameState.Mission)]
    [InlineData(GameState.Settings, Setup.None, GameState.Start)]
    [InlineData(GameState.Character, Setup.None, GameState.Start)]
    [InlineData(GameState.Win, Setup.None, GameState.Win)]
    [InlineData(GameState.Start, Setup.None, GameState.Start)]
    public void BackKeyActsOnTheCurrentState(GameState state, Setup setup, GameState expected)
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var controller = GameController.Instance!;
        var round = RoundController.Instance!;
        controller.SetGameState(state, ViewActionType.Switch, false);
        // The flags are written after SetGameState because entering a state changes them itself:
        // Game, for one, makes the round active. In the other order the case's setup would be
        // overwritten.
        round.IsGameActive = setup is Setup.Active or Setup.ActiveContinueFreefall or Setup.ActivePaused;
        round.IsContinueFreefall = setup == Setup.ActiveContinueFreefall;
        round.IsPaused = setup == Setup.ActivePaused;
        round.IsRoundOver = setup == Setup.RoundOver;

        game.Press(Key.Escape);
        Assert.Equal(expected, controller.GameState);
    }
}

public class ControllerBaseTests
{
    /// <summary>
    /// An empty type gives the base class a slot of its own, apart from the game's real
    /// controllers. This kind of slot belongs to the scene: a second component is tolerated, and
    /// the slot is empty after a scene load.
    /// </summary>
    private sealed class SceneThing : ControllerBehaviour<SceneThing>
    {
    }

    /// <summary>
    /// The process-wide kind: the first component keeps the slot and its object survives scene
    /// loads, while the object of a later one is destroyed.
    /// </summary>
    private sealed class ProcessThing : SingletonBehaviour<ProcessThing>
    {
    }

    [Fact]
    public void SlotsFollowTheirScopeRules()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var engine = game.Engine;
        var first = engine.CreateObject("A").AddComponent<SceneThing>();
        var second = engine.CreateObject("B").AddComponent<SceneThing>();
        Assert.Same(first, SceneThing.Instance);
        Assert.False(second.IsPendingDestroy);

        // After the step the slot's old holder is gone, so reading Instance has to search the
        // scene.
        engine.Destroy(first.SceneObject);
        game.Step();
        Assert.Same(second, SceneThing.Instance); // a destroyed holder counts as absent: the search finds the other

        var kept = engine.CreateObject("P").AddComponent<ProcessThing>();
        var extra = engine.CreateObject("Q").AddComponent<ProcessThing>();
        Assert.Same(kept, ProcessThing.Instance);
        Assert.True(kept.SceneObject.IsPersistent);
        Assert.True(extra.SceneObject.IsPendingDestroy);
        engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        game.Step();
        Assert.Same(kept, ProcessThing.Instance);
        Assert.Null(SceneThing.Instance);

        // Neither test type overrides these methods, so the base versions run, and they throw. A
        // controller that is to be initialized or enabled must supply its own.
        Assert.Throws<NotImplementedException>(() => kept.Initialize());
        Assert.Throws<NotImplementedException>(() => second.Enable());
    }

    [Fact]
    public void AnEmptySlotIsFilledByTheSearchAndSurvivesSceneLoadsForSingletons()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var obj = game.Engine.CreateObject("Late");
        obj.SetActive(false);
        var late = obj.AddComponent<ProcessThing>(); // not created yet: the object is inactive
        // The search does not find a component on an inactive object. Activating the object
        // creates the component, which then takes the slot and makes the object persistent.
        Assert.Null(ProcessThing.Instance);
        obj.SetActive(true);
        Assert.Same(late, ProcessThing.Instance);
        Assert.True(obj.IsPersistent);
    }
}
