/*
 * Plays the menus, the settings page, the tutorial and rounds by feeding pad states to the
 * engine's input, then checks the game state, settings and prompts that result. Holding turns one
 * pad input into a state, and Pad sends it as a press and a release, looking actions up in the
 * current bindings so that it still works after a rebind. The tutorial test instead sets the pad
 * inside the harness's wait condition, with Side choosing the stick. The prompt tests change the
 * device in use and compare the pictures shown.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Screens;

/// <summary>A player with a gamepad and nothing else: every screen, every setting, the tutorial; and the pictures of the device in use.</summary>
public sealed class GamepadPlayTests
{
    /// <summary>The pad holding one input (the stick leant all the way for a stick direction).</summary>
    private static GamepadState Holding(PadButton button) => button switch
    {
        PadButton.South => new GamepadState { Connected = true, South = true },
        PadButton.East => new GamepadState { Connected = true, East = true },
        PadButton.West => new GamepadState { Connected = true, West = true },
        PadButton.North => new GamepadState { Connected = true, North = true },
        PadButton.Start => new GamepadState { Connected = true, Start = true },
        PadButton.Select => new GamepadState { Connected = true, Select = true },
        PadButton.LeftShoulder => new GamepadState { Connected = true, LeftShoulder = true },
        PadButton.RightShoulder => new GamepadState { Connected = true, RightShoulder = true },
        PadButton.DPadUp => new GamepadState { Connected = true, DPadUp = true },
        PadButton.DPadDown => new GamepadState { Connected = true, DPadDown = true },
        PadButton.DPadLeft => new GamepadState { Connected = true, DPadLeft = true },
        PadButton.DPadRight => new GamepadState { Connected = true, DPadRight = true },
        PadButton.StickLeft => new GamepadState { Connected = true, LeftStickX = -1f },
        PadButton.StickRight => new GamepadState { Connected = true, LeftStickX = 1f },
        PadButton.StickUp => new GamepadState { Connected = true, LeftStickY = -1f },
        PadButton.StickDown => new GamepadState { Connected = true, LeftStickY = 1f },
        _ => new GamepadState { Connected = true },
    };

    /// <summary>
    /// Shares the fixture with the test and does not own it: the test disposes the fixture, and
    /// each press moves that fixture's game on by two steps.
    /// </summary>
    private sealed class Pad(RoundFixture f)
    {
        public InputState Input => f.Engine.Input;

        /// <summary>
        /// One step with the input held and one with it let go, so that a second press of the same
        /// button is seen as new. The released state keeps Connected true, because a default state
        /// would read as the pad being unplugged, which pauses a running round.
        /// </summary>
        public void Press(PadButton button)
        {
            Input.SetGamepad(Holding(button));
            f.Steps();
            Input.SetGamepad(new GamepadState { Connected = true });
            f.Steps();
        }

        /// <summary>Presses the pad input bound to an action now.</summary>
        public void Press(InputAction action) => Press(Input.Bindings.PadOf(action));

        /// <summary>
        /// Moves the focus with the pad's d-pad toward the button, as a player would (the way to it on the
        /// screen, the other axis when that way goes nowhere); false when it does not get there.
        /// </summary>
        public bool FocusOn(UiButton button)
        {
            var ui = UiSystem.For(f.Engine);
            // The loop below reads the focused button's rectangle, so something must have the
            // focus first; one press down is relied on to give it.
            if (ui.FocusedButton == null)
            {
                Press(InputAction.FocusDown);
            }

            bool otherAxis = false;
            // The limit of 60 presses ends the search when the focus circles without arriving, and
            // the caller then gets false.
            for (int i = 0; i < 60 && ui.FocusedButton != button; i++)
            {
                var from = Centre(ui.FocusedButton!.Rect.ScreenRect);
                var to = Centre(button.Rect.ScreenRect);
                var d = to - from;
                // The comparison binds tighter than !=, so otherAxis flips the choice of axis.
                // With d = (30, -100) the vertical way is longer and the press is up, as y grows
                // downwards; if that press moved nothing, the next one goes right instead. Equal
                // distances count as vertical.
                bool vertical = MathF.Abs(d.Y) >= MathF.Abs(d.X) != otherAxis;
                var before = ui.FocusedButton;
                Press(vertical ? (d.Y < 0f ? InputAction.FocusUp : InputAction.FocusDown)
                    : (d.X < 0f ? InputAction.FocusLeft : InputAction.FocusRight));
                // True only after a press on the main axis that left the focus where it was. A
                // failed try on the other axis sets it back to false, so a stuck search alternates
                // between the two.
                otherAxis = ui.FocusedButton == before && !otherAxis;
            }

            return ui.FocusedButton == button;
        }

        private static Vector2 Centre(ScreenRect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    [Fact]
    public void APadAloneOpensTheSettingsChangesEveryRowRebindsAndLeavesAndTheFileKeepsIt()
    {
        // The steps of this test build on each other: values changed early must survive the reset
        // of the controls and be found in the file at the end.
        using var f = new RoundFixture();
        f.Steps(30);
        var pad = new Pad(f);
        var start = f.Engine.FindActiveObjectOfType<StartView>()!;
        Assert.True(pad.FocusOn(start.settingsButton!.GetComponent<UiButton>()!), "the pad reaches the settings button");
        pad.Press(InputAction.Confirm);
        f.Steps(20);
        Assert.Equal(GameState.Settings, f.Controller.GameState);

        var page = f.Engine.FindActiveObjectOfType<SettingsView>()!.SceneObject;
        var settings = f.Controller.Settings;
        // Taken before any row is touched, to prove at the end that the file on disk differs from
        // the settings the game started with.
        var before = System.Text.Encoding.UTF8.GetString(settings.ToJson());

        // Every value row: the pad's confirm steps it on (and wraps).
        foreach (var row in page.GetComponentsInChildren<SettingsRow>().Where(r => !r.pressesOnSides))
        {
            Assert.True(pad.FocusOn(row.GetComponent<UiButton>()!), $"the pad reaches {row.item}");
            string shown = row.valueText!.Text;
            pad.Press(InputAction.Confirm);
            Assert.NotEqual(shown, row.valueText.Text);
        }

        // The result of exactly one confirm on each value row, so it depends on the defaults and
        // on the order of each row's choices; changing either changes this line. The three volumes
        // have wrapped round to 0.
        Assert.Equal((0, 0, 0, true, 120, false, 0, FlashMode.Reduced, 125),
            (settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume, settings.FullScreen, settings.FrameCap, settings.VSync,
                settings.ScreenShake, settings.Flashes, settings.TextSize));
        // The settings object alone is not enough: the mixer must be at 0 and the text scale at
        // 125 / 100 = 1.25 as well.
        Assert.Equal(0f, AudioSystem.For(f.Engine).GetBus(AudioSystem.MasterBus).Volume);
        Assert.Equal(1.25f, UiSystem.For(f.Engine).TextScale);

        // Focus right and left step a value without wrapping.
        var master = page.GetComponentsInChildren<SettingsRow>().Single(r => !r.pressesOnSides && r.item == SettingsItem.MasterVolume);
        Assert.True(pad.FocusOn(master.GetComponent<UiButton>()!));
        // From 0 the volume goes to 10, then 20, then back to 10. The final value differs from
        // both the wrapped 0 and the starting text, which makes it a useful mark to look for in
        // the saved file.
        pad.Press(InputAction.FocusRight);
        pad.Press(InputAction.FocusRight);
        pad.Press(InputAction.FocusLeft);
        Assert.Equal(10, settings.MasterVolume);

        // The switch rows: steering, sound and music.
        var steering = page.GetComponentsInChildren<SteeringAction>().Single();
        Assert.True(pad.FocusOn(steering.GetComponent<UiButton>()!));
        pad.Press(InputAction.Confirm);
        Assert.Equal(SteeringScheme.Swipe, settings.Steering);
        foreach (var audio in page.GetComponentsInChildren<AudioAction>())
        {
            Assert.True(pad.FocusOn(audio.GetComponent<UiButton>()!));
            pad.Press(InputAction.FocusLeft);
            Assert.False(audio.toggle);
        }

        // Looks past the rows' own toggles to the stored record, where both sound and music must
        // be off.
        Assert.False(f.Record.IsSoundEnabled || f.Record.IsMusicEnabled);

        // Rebinding with the pad: confirm onto Y, then focus up onto down's d-pad (down takes up's).
        var rows = page.GetComponentsInChildren<BindingRow>().ToDictionary(r => r.action);
        var input = f.Engine.Input;
        Assert.True(pad.FocusOn(rows[InputAction.Confirm].GetComponent<UiButton>()!));
        pad.Press(InputAction.Confirm);
        Assert.True(rows[InputAction.Confirm].IsWaiting);
        // While the row waits, the press is taken as the new binding and does nothing else; the
        // game state checked below shows that the page stayed open.
        pad.Press(PadButton.North);
        Assert.False(rows[InputAction.Confirm].IsWaiting);
        Assert.Equal(PadButton.North, input.Bindings.PadOf(InputAction.Confirm));
        Assert.Equal(GameState.Settings, f.Controller.GameState);
        Assert.True(pad.FocusOn(rows[InputAction.FocusUp].GetComponent<UiButton>()!));
        // Confirm is looked up at the moment of the press, so this now sends North, the button
        // bound just above.
        pad.Press(InputAction.Confirm);
        // The d-pad's down belonged to FocusDown, so the two actions trade inputs and neither is
        // left without one. From here until the reset, FocusOn moves down by pressing the d-pad's
        // up.
        pad.Press(PadButton.DPadDown);
        Assert.Equal((PadButton.DPadDown, PadButton.DPadUp), (input.Bindings.PadOf(InputAction.FocusUp), input.Bindings.PadOf(InputAction.FocusDown)));

        // "Reset to defaults", then one binding of the pad's own, then back out with it.
        Assert.True(pad.FocusOn(page.GetComponentsInChildren<UiButton>().Single(b => b.SceneObject.Name == "ResetControls")));
        pad.Press(InputAction.Confirm);
        // Compares the whole pad table by action number, from 0 to Count - 1, so an action the
        // reset missed would show up.
        Assert.Equal(PlayerSettings.DefaultPad(), Enumerable.Range(0, (int)InputAction.Count).Select(a => input.Bindings.PadOf((InputAction)a)));
        Assert.True(pad.FocusOn(rows[InputAction.Back].GetComponent<UiButton>()!));
        pad.Press(InputAction.Confirm);
        pad.Press(PadButton.West);
        // The same button twice: the first press is captured as the new Back, the second acts as
        // Back and leaves the page.
        pad.Press(PadButton.West);
        f.Steps(20);
        Assert.Equal(GameState.Start, f.Controller.GameState);

        var saved = PlayerSettings.FromText(File.ReadAllText(Path.Combine(f.Game.DataDirectory, PlayerSettings.FileName)), _ => { });
        Assert.NotEqual(before, System.Text.Encoding.UTF8.GetString(saved.ToJson()));
        // The volume, steering and text size are still the changed ones, so resetting the controls
        // left the other settings alone, while Back holds the binding made after the reset.
        Assert.Equal((PadButton.West, 10, SteeringScheme.Swipe, 125), (saved.Pad[(int)InputAction.Back], saved.MasterVolume, saved.Steering, saved.TextSize));
    }

    [Fact]
    public void APadAloneFinishesTheTutorial()
    {
        using var game = new GameHarness(seed: 3); // the stick rule is the autoplay's, which loses the odd seeded tutorial
        var input = game.Engine.Input;
        var finger = new AutoplayFinger();
        float okWait = 0f;
        bool confirmHeld = false;
        // The condition does two jobs: on each call it first sets the pad for the frame to come,
        // then reports whether the tutorial has ended and the round has begun.
        bool done = game.Host.RunUntil(() =>
        {
            var horde = PlayerController.Instance;
            var state = GameController.Instance?.GameState;
            // Built afresh on each call, so the stick and buttons are let go unless a branch below
            // sets them.
            var pad = new GamepadState { Connected = true };
            if (horde != null && state == GameState.Tutorial)
            {
                if (TutorialHighlighter.Instance is { IsHighlighting: true, OkButton: { } ok } && ok.SceneObject.ActiveSelf)
                {
                    // A tip is read for a second, then OK is pressed with A (it has the focus).
                    okWait += 1f / 60f;
                    // At 1/60 s a call, about 61 calls pass before A goes down. The press lasts
                    // one call: okWait is back at 0, so the next call takes the other branch and
                    // releases it. If the tip is still up, A is pressed again a second later.
                    if (okWait > 1f && !confirmHeld)
                    {
                        pad = pad with { South = true };
                        confirmHeld = true;
                        okWait = 0f;
                    }
                    else
                    {
                        confirmHeld = false;
                    }
                }
                else
                {
                    confirmHeld = false;
                    pad = pad with { LeftStickX = Side(game.Engine, horde, finger) };
                }
            }

            input.SetGamepad(pad);
            return GameController.Instance is { GameState: GameState.Game } && Tutorial.Instance is { IsOver: true };
        }, 5000);
        Assert.True(done, $"the pad did not take the tutorial to its end: {GameController.Instance?.GameState} {Tutorial.Instance?.IsOver} {PlayerController.Instance?.PlayerEntitiesCount}");
        Assert.True(RoundController.Instance!.IsGameActive && !RoundController.Instance.IsTutorialActive);
    }

    // Where the pad's stick leans, as a player following the tutorial's hands would (the autoplay's rule).
    private static float Side(Engine engine, PlayerController horde, AutoplayFinger finger)
    {
        // The order of the cases matters: a shown left hand wins over the right hand and over a
        // missing first press. Each hand leans the stick until the lowest zombie is 3 units out on
        // that side, then centres it. With no zombie alive x counts as 0, so the lean goes on. A
        // null tutorial matches no pattern and falls through to the autoplay.
        var tutorial = Tutorial.Instance;
        float x = horde.IsAnyPlayerEntityAlive ? horde.GetLowestPlayerPosition().X : 0f;
        if (tutorial is { HoldLeftHand.ActiveSelf: true })
        {
            return x > -3f ? -1f : 0f;
        }

        if (tutorial is { HoldRightHand.ActiveSelf: true } or { HasFirstPress: false })
        {
            return x < 3f ? 1f : 0f;
        }

        if (tutorial is { IsActive: true, IsFreefallReleased: false })
        {
            return 0f;
        }

        return finger.Update(engine, horde, engine.Time.DeltaTime);
    }

    [Fact]
    public void APadThatGoesAwayMidRoundPausesIt()
    {
        using var f = new RoundFixture();
        f.StartRound();
        f.Engine.Input.SetGamepad(new GamepadState { Connected = true, LeftStickX = 1f });
        f.Steps(20);
        Assert.Equal(GameState.Game, f.Controller.GameState);
        // The default state has Connected false, which is how an unplugged pad looks. The check
        // before it shows that the round ran on for 20 steps while the pad was there.
        f.Engine.Input.SetGamepad(default);
        f.Steps();
        Assert.Equal(GameState.Pause, f.Controller.GameState);
        Assert.True(f.Round.IsPaused);
    }

    // Whatever device was used before the round, the hint shows the arrows (mouse) or the inputs' pictures, never both.
    [Theory]
    [InlineData(InputDevice.Mouse)]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    public void TheHintShowsArrowsOrPicturesForTheDeviceInUseFromTheStart(InputDevice device)
    {
        using var f = new RoundFixture();
        // Set before the round starts, since the hint must be right from its first frames without
        // any new input.
        f.Engine.Input.LastDevice = device;
        f.StartRound();
        f.Steps();
        var hint = f.Round.controlView!;
        bool mouse = device == InputDevice.Mouse;
        Assert.Equal((mouse, !mouse, mouse, !mouse),
            (hint.leftArrow!.ActiveSelf, hint.leftKeys!.ActiveSelf, hint.rightArrow!.ActiveSelf, hint.rightKeys!.ActiveSelf));
    }

    [Fact]
    public void ThePagesMainButtonsShowWhatPressesThem()
    {
        using var f = new RoundFixture();
        f.Steps(5);
        var start = f.Engine.FindActiveObjectOfType<StartView>()!.SceneObject;
        var prompt = start.Find("Play")!.GetComponentInChildren<InputPrompt>()!;
        Assert.Equal(InputAction.Confirm, prompt.action);
        // A key that does nothing here makes the keyboard the device and shows the focus.
        f.Engine.Input.SetKey(Key.S, true);
        f.Steps();
        f.Engine.Input.SetKey(Key.S, false);
        f.Steps();
        Assert.Equal("ENTER", prompt.label!.Text);
        // Compares two conditions, so the picture must be shown exactly when the focus is visible
        // and on PLAY.
        Assert.Equal(UiSystem.For(f.Engine).IsFocusVisible && UiSystem.For(f.Engine).FocusedButton == start.Find("Play")!.GetComponent<UiButton>(),
            prompt.cap!.SceneObject.ActiveSelf);
        // Once the focus moves on, PLAY's picture goes.
        new Pad(f).Press(PadButton.DPadRight);
        // Confirms that the focus really left PLAY; otherwise the hidden picture below would prove
        // nothing.
        Assert.NotEqual(start.Find("Play")!.GetComponent<UiButton>(), UiSystem.For(f.Engine).FocusedButton);
        Assert.False(prompt.cap.SceneObject.ActiveSelf);
    }

    [Fact]
    public void PromptsShowTheDeviceUsedLastAtOnceAndTheKeyAsBound()
    {
        using var f = new RoundFixture();
        f.StartRound();
        var input = f.Engine.Input;
        var hint = f.Round.controlView!;
        var prompt = hint.leftKeys!.GetComponent<PromptPair>()!.first!;
        void Show(Action act)
        {
            // One step after each act is all the prompts get, which is what holds them to changing
            // at once.
            act();
            f.Steps();
        }

        Show(() => input.SetKey(Key.A, true));
        Show(() => input.SetKey(Key.A, false));
        Assert.True(hint.leftKeys.ActiveSelf && !hint.leftArrow!.ActiveSelf);
        Assert.Equal((InputSprites.KeyCap, "A"), (prompt.cap!.Sprite, prompt.label!.Text));

        // No key is pressed here: the label must follow the binding itself, not the next input.
        input.Bindings.Bind(InputAction.SteerLeft, Key.Q);
        f.Steps();
        Assert.Equal("Q", prompt.label.Text);

        Show(() => input.SetGamepad(new GamepadState { Connected = true, South = true }));
        Assert.Equal(InputSprites.Stick, prompt.cap.Sprite);

        // The OK of the tutorial's tips: A in the PC layout, the cross for the other family.
        var confirm = InputPrompt.Create(hint.SceneObject, "Confirm", InputAction.Confirm, PromptDevice.Follow, 100f);
        f.Steps();
        Assert.Equal((InputSprites.FaceButton, "A"), (confirm.cap!.Sprite, confirm.label!.Text));
        // Only the name changes, not the pad's state. The cap stays the same face button, while
        // the letter gives way to an empty label and a drawn cross.
        input.PadName = "Sony Interactive Entertainment DualSense Wireless Controller";
        f.Steps();
        Assert.Equal((InputSprites.FaceButton, "", InputSprites.MarkCross), (confirm.cap.Sprite, confirm.label.Text, confirm.mark!.Sprite));

        // Press and release at the same point, so the click alone, without movement, must bring
        // back the mouse's pictures and the arrows.
        Show(() => input.SetPointer(true, new Vector2(100f, 100f)));
        Show(() => input.SetPointer(false, new Vector2(100f, 100f)));
        Assert.Equal(InputSprites.Mouse, confirm.cap.Sprite);
        Assert.True(hint.leftArrow.ActiveSelf && !hint.leftKeys.ActiveSelf);
    }
}
