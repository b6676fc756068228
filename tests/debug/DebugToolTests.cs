/*
 * Starts a headless game with debug mode on or off and checks the debug tools: tuning panel,
 * record editor, on-screen log, overlay, reset action, kill key and level switcher. Each test
 * builds its own DebugFixture, which brings the game to its start screen, then calls a tool
 * directly or sets keys and steps frames. Results are read back from the game's singletons and
 * from the text the tools show. The singletons are reached through static Instance properties, so
 * a fixture must be disposed before the next one is built.
 */
using System.Reflection;
using Quorvel.Platform;

namespace Quorvel.Tests.Debugging;

/// <summary>A debug-mode game on its start screen (the tutorial done), with the debug page reachable.</summary>
internal sealed class DebugFixture : IDisposable
{
    public DebugFixture(bool debug = true)
    {
        // The harness is held back from starting the game because Options.Debug has to be set
        // before GameApp.Start runs.
        Game = new GameHarness(startGame: false);
        Game.Engine.Options.Debug = debug;
        GameApp.Start(Game.Engine);
        Game.StartMainScene();
        var record = GameController.Instance!.GameData;
        // The flags are cleared on the live record and the main scene is then loaded a second
        // time, so that the scene starts up with the tutorial already off. Without the reload the
        // game would still be in the state it entered with the flags set.
        record.IsGameTutorialEnabled = record.IsTutorialEnabled = false;
        Game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        Game.Step(4);
        // Stops a test at once if the start screen was not reached, since the tests below take
        // that state for granted.
        Assert.Equal(GameState.Start, GameController.Instance.GameState);
    }

    public GameHarness Game { get; }

    /// <summary>
    /// Read from the singleton on each use and not stored, so it follows a scene reload that puts
    /// another controller in place.
    /// </summary>
    public GameController Controller => GameController.Instance!;

    /// <summary>The tuning panel, on show (it takes the game's values when it is first shown).</summary>
    public Configure? Panel
    {
        // Reading this has a side effect: outside the Debug state it switches the game there and
        // runs one frame before looking for the panel. A test that needs another state must set it
        // after its last use of the panel.
        get
        {
            if (Controller.GameState != GameState.Debug)
            {
                Controller.SetGameState(GameState.Debug, ViewActionType.Switch, false);
                Game.Step();
            }

            return Game.Engine.FindActiveObjectOfType<Configure>();
        }
    }

    /// <summary>
    /// Searches below every root object with inactive children included, because views that are not
    /// on show are missed by a search for active objects. Null means that no such component exists
    /// in the scene at all.
    /// </summary>
    public T? FindInactive<T>() where T : class =>
        Game.Engine.RootObjects.Select(r => r.GetComponentInChildren<T>(true)).FirstOrDefault(c => c != null);

    public void Dispose() => Game.Dispose();
}

public sealed class TuningPanelTests
{
    [Fact]
    public void CameraSpeedStepsToItsMaximumAndWrapsToItsMinimum()
    {
        using var f = new DebugFixture();
        var panel = f.Panel!;
        Assert.Equal(0.07f, f.Controller.CameraSpeed, 4);
        var seen = new List<int>();
        // Six steps of 0.01 from 0.07: five climb to 0.12 and the sixth wraps to 0.06. The speeds
        // are compared as rounded hundredths, so that float error from the repeated additions does
        // not matter.
        for (int i = 0; i < 6; i++)
        {
            panel.ChangeCameraSpeed();
            seen.Add((int)MathF.Round(f.Controller.CameraSpeed * 100f));
        }

        Assert.Equal(new[] { 8, 9, 10, 11, 12, 6 }, seen);
        Assert.Equal("Camera speed: 6", panel.LineFor(nameof(Configure.ChangeCameraSpeed)));
    }

    [Theory]
    [InlineData(nameof(Configure.ChangeLevelDifficulty), 5f, 1f)]
    [InlineData(nameof(Configure.ChangeFPSLimit), 60f, 30f)]
    [InlineData(nameof(Configure.ChangeGravity), 2f, 1f)] // with tolerance: 2.0 + 0.1 passes 2.01
    [InlineData(nameof(Configure.ChangeLinearDrag), 0.9f, 1f)] // 1.0 is within the tolerance
    [InlineData(nameof(Configure.ChangePlayerMass), 100f, 10f)]
    public void AStepPastTheMaximumWrapsToTheMinimum(string operation, float from, float expected)
    {
        using var f = new DebugFixture();
        var panel = f.Panel!;
        // The tunable is a public field named like the operation without its first word:
        // "ChangeGravity" leads to the field "Gravity". Renaming either one alone makes the lookup
        // return null and the test fail.
        var tunable = (Configure.Tunable)typeof(Configure).GetField(operation["Change".Length..])!.GetValue(panel)!;
        tunable.Value = from;
        // One step is taken from the value set above. Gravity at 2 would pass its maximum and
        // lands on 1, while drag at 0.9 reaches 1 and stays there.
        typeof(Configure).GetMethod(operation)!.Invoke(panel, null);
        Assert.Equal(expected, tunable.Value, 4);
    }

    [Fact]
    public void TheFrameRateLimitOfThirtyTakesEveryOtherRefresh()
    {
        using var f = new DebugFixture();
        f.Panel!.ChangeFPSLimit();
        // A single step from the value the game starts with gives 30. The limit must reach the
        // controller, the engine's target rate and the divisor, where 2 means one frame for two
        // refreshes.
        Assert.Equal(30, f.Controller.LimitFPS);
        Assert.Equal(30, f.Game.Engine.TargetFrameRate);
        Assert.Equal(2, f.Game.Engine.VSyncDivisor);
        Assert.Equal("Limit FPS: 30", f.Panel.LineFor(nameof(Configure.ChangeFPSLimit)));
    }

    [Fact]
    public void ExhibitionModeSwitchesTheAdvertsOffAndLeavesThemOff()
    {
        using var f = new DebugFixture();
        var panel = f.Panel!;
        Assert.True(f.Controller.AdMode);
        panel.ToggleExhibitionMode();
        Assert.True(f.Controller.ExhibitionMode);
        Assert.False(f.Controller.AdMode);
        // Switching exhibition mode off does not restore the adverts. The two flags are linked in
        // one direction only, when the mode goes on.
        panel.ToggleExhibitionMode();
        Assert.False(f.Controller.ExhibitionMode);
        Assert.False(f.Controller.AdMode);
        Assert.Equal("Ad mode: False", panel.LineFor(nameof(Configure.ToggleAdMode)));
    }

    [Fact]
    public void TheCyclesAndTheCoinSliderWriteTheGame()
    {
        using var f = new DebugFixture();
        var panel = f.Panel!;
        panel.ToggleAccessories();
        Assert.Equal("Accessories: Random", panel.LineFor(nameof(Configure.ToggleAccessories))); // from Rare
        // Three steps bring the mode round to Default again.
        panel.ToggleNotificationMode();
        panel.ToggleNotificationMode();
        panel.ToggleNotificationMode();
        Assert.Equal(NotificationMode.Default, f.Controller.NotificationMode);
        // Setting the slider's value must itself reach the record through its change handler. A
        // quarter of the slider gives 25000 coins, so its full length stands for 100000.
        panel.softCurrencySlider!.Value = 0.25f;
        Assert.Equal(25000, f.Controller.GameData.SoftCurrencyAmount);
        // Here the handler is called directly, with the slider left out. Half gives 5000 gems, so
        // the full length stands for 10000.
        panel.OnHardCurrencyChanged(0.5f);
        Assert.Equal("Gems: 5000", panel.LineFor("HardCurrency"));
        panel.ResetGiftTime();
        // The record holds the gift time in ticks, so ten seconds are 100,000,000.
        Assert.Equal(TimeSpan.FromSeconds(10).Ticks, f.Controller.GameData.GiftTime);
    }
}

public sealed class RecordEditorTests
{
    [Fact]
    public void TheEditorListsTheRecordsPublicFieldsInDeclarationOrder()
    {
        using var f = new DebugFixture();
        var controller = f.FindInactive<DebugController>()!;
        var declared = typeof(GameData).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(x => x.Name).ToList();
        // Order matters as well as content, since ChangeGameSetting picks a field by its index.
        Assert.Equal(declared, controller.debugSwitches.Select(s => s.debugSettingName));
        Assert.Equal("SoftCurrencyAmount", declared[0]);
    }

    [Fact]
    public void ChangesStayWithinTheirRangeAndUnknownKindsAreRefused()
    {
        using var f = new DebugFixture();
        var controller = f.FindInactive<DebugController>()!;
        var record = f.Controller.GameData;
        int coins = Array.FindIndex(DebugController.RecordFields, x => x.Name == nameof(GameData.SoftCurrencyAmount));
        record.SoftCurrencyAmount = 100;
        Assert.Equal("100", controller.ChangeGameSetting(coins, 1)); // an integer at 100 stays at 100
        Assert.Equal(100, record.SoftCurrencyAmount);
        // One below the upper limit, which leaves room for the Increase at the end of this test to
        // bring the count back to 100.
        Assert.Equal("99", controller.ChangeGameSetting(coins, -1));

        int flag = Array.FindIndex(DebugController.RecordFields, x => x.FieldType == typeof(bool));
        bool before = (bool)DebugController.RecordFields[flag].GetValue(record)!;
        // A bool is flipped whatever the direction of the step, and the text returned is the new
        // value.
        Assert.Equal((!before).ToString(), controller.ChangeGameSetting(flag, 1));

        int list = Array.FindIndex(DebugController.RecordFields, x => x.FieldType.IsGenericType);
        // A generic field, such as a list, cannot be stepped: the result is an empty text and the
        // refusal goes to the log.
        Assert.Equal("", controller.ChangeGameSetting(list, 1));
        Assert.Contains("Non-supported field type!", f.Game.Messages);

        // The line on screen must address the same field by the same index and renew its own text
        // after the change.
        var line = controller.debugSwitches.First(s => s.debugSettingIndex == coins);
        line.Increase();
        Assert.Equal("SoftCurrencyAmount: 100", line.selectionText!.Text);
    }

    [Fact]
    public void ThreeStillFingersOpenTheEditorOnlyFromTheStartScreen()
    {
        using var f = new DebugFixture();
        f.Controller.SetGameState(GameState.Settings, ViewActionType.Stack, false);
        f.Game.Engine.Input.SetKey(InputState.ThreeFingerKey, true);
        f.Game.Step(5);
        Assert.Equal(GameState.Settings, f.Controller.GameState);
        // The fingers are lifted for a frame so that the second hold counts as a new one and owes
        // nothing to the frames spent in the settings.
        f.Game.Engine.Input.SetKey(InputState.ThreeFingerKey, false);
        f.Game.Step();
        f.Controller.SetGameState(GameState.Start, ViewActionType.Switch, false);
        f.Game.Engine.Input.SetKey(InputState.ThreeFingerKey, true);
        f.Game.Step(5);
        Assert.Equal(GameState.Debug, f.Controller.GameState);
        Assert.True(f.Game.Engine.FindActiveObjectOfType<DebugView>()!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void WithoutDebugModeNoneOfTheToolsIsThere()
    {
        using var f = new DebugFixture(debug: false);
        f.Game.Engine.Input.SetKey(InputState.ThreeFingerKey, true);
        f.Game.Step(5);
        Assert.Equal(GameState.Start, f.Controller.GameState);
        // The search includes inactive objects, so null shows that the tools were not created, not
        // merely hidden.
        Assert.Null(f.FindInactive<DebugView>());
        Assert.Null(f.FindInactive<Configure>());
        Assert.Null(f.FindInactive<DebugOverlayView>());
        f.Game.Engine.Input.SetKey(Key.K, true);
        f.Controller.SetGameState(GameState.Game, ViewActionType.Switch, false);
        f.Game.Step(5);
        // The key is held from before the round starts, and the one zombie is still there after
        // five frames.
        Assert.Equal(1, PlayerController.Instance!.PlayerEntitiesCount); // the kill key is a debug tool
    }
}

public sealed class DebugOverlayAndLogTests
{
    [Fact]
    public void TheOnScreenLogKeepsTheLastFifteen()
    {
        using var f = new DebugFixture();
        for (int i = 1; i <= 20; i++)
        {
            ScreenLog.Message("message " + i);
        }

        // Of messages 1 to 20 the first five are dropped, which leaves 6 to 20 with the oldest
        // first.
        Assert.Equal(Enumerable.Range(6, 15).Select(i => "message " + i), ScreenLog.Messages);
    }

    [Fact]
    public void TheSavesMessagesReachTheOnScreenLogInADevelopmentRun()
    {
        using var f = new DebugFixture();
        SaveController.Save();
        Assert.Equal("SaveController: Saved game.", ScreenLog.Messages[^1]);
        Assert.Contains("SaveController: Saved game.", f.Game.Messages); // and the log, once
        Assert.Single(f.Game.Messages, m => m == "SaveController: Saved game.");
    }

    [Fact]
    public void TheFrameRateOverlayFollowsShowFpsAndShowsTheRateAndItsMean()
    {
        using var f = new DebugFixture();
        // Looked up with inactive objects included, because the overlay is hidden until
        // ToggleShowFPS is called.
        var overlay = f.FindInactive<DebugOverlayView>()!;
        Assert.False(overlay.SceneObject.ActiveInHierarchy);
        f.Panel!.ToggleShowFPS();
        Assert.True(overlay.SceneObject.ActiveInHierarchy);
        f.Game.Step(30);
        Assert.Equal(60, overlay.currentFPS);
        // The upper line is the current rate as a whole number, the lower one the mean with one
        // decimal.
        Assert.Equal("60\n60.0", overlay.textFPS!.Text);
    }

    [Fact]
    public void TheResetActionForgetsTheCycleTheTimersTheRecordAndTheReminders()
    {
        using var f = new DebugFixture();
        AdController.Instance!.currentSkippableAdCycle = 2;
        f.Controller.GameData.SoftCurrencyAmount = 777;
        SaveController.Save();
        // Proves that something is pending before the reset; otherwise the check for an empty list
        // would pass without testing anything.
        Assert.NotEmpty(f.Game.Engine.Notifications.Pending);
        TimeController.Instance!.GiftTimeSpan = TimeSpan.FromMinutes(5);

        f.FindInactive<DebugReloadAction>()!.ResetGameDataAndReloadScene();
        Assert.Equal(0, AdController.Instance.currentSkippableAdCycle);
        Assert.Equal(TimeSpan.Zero, TimeController.Instance.GiftTimeSpan);
        Assert.Empty(f.Game.Engine.Notifications.Pending);
        // The saved 777 must not come back after the reload, so the save file has to be reset
        // along with the live record.
        Assert.Equal(0, GameController.Instance!.GameData.SoftCurrencyAmount);
        Assert.Contains("<color=cyan>NotificationController: Canceled all notifications.</color>", f.Game.Messages);
    }

    [Fact]
    public void TheKillKeyEndsTheZombiesInDebugMode()
    {
        using var f = new DebugFixture();
        f.Controller.SetGameState(GameState.Game, ViewActionType.Switch, false);
        // Lets the round begin with its zombies in place before the key goes down.
        f.Game.Step(3);
        f.Game.Engine.Input.SetKey(Key.K, true);
        f.Game.Step(2);
        Assert.Equal(0, PlayerController.Instance!.PlayerEntitiesCount);
    }

    [Fact]
    public void TheLevelSwitcherShowsWithItsSwitchAndNamesTheOverride()
    {
        using var f = new DebugFixture();
        var switcher = f.FindInactive<LevelSwitcher>()!;
        Assert.False(switcher.LevelSwitchMenu!.ActiveSelf);
        f.Panel!.ToggleLevelSwitchMenu();
        Assert.True(switcher.LevelSwitchMenu.ActiveSelf);
        var levels = LevelUtility.Instance!;
        // One step back with no override chosen wraps to the last level of the list.
        levels.LevelOverrideValue(-1);
        Assert.Same(levels.LevelsAll[^1], levels.LevelOverrideTemp);
        Assert.Equal(levels.LevelsAll[^1].Name, levels.LevelOverrideText!.Text);
    }
}
