/*
 * Checks that input reaches the game: steering under the hold and swipe schemes, presses on the
 * start view, pausing, and loss of focus. Tests write raw state into the engine's input with
 * SetKey, SetPointer or SetGamepad, and a following step lets the game read it. That state stays
 * until it is changed, so a release has to be written too. Steering is judged by how far the first
 * zombie moves sideways, and presses by the game state they lead to.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

/// <summary>Every way a player steers and presses: keys, a held half, a drag, the gamepad, taps shorter than a frame.</summary>
public sealed class InputTests
{
    public enum Steer
    {
        KeyRight,
        KeyA,
        HeldRightHalf,
        HeldLeftHalf,
        DragRight,
        PadStickRight,
        PadDPadLeft,
    }

    /// <summary>
    /// Called before each step with the frame's number, which matters to the drag alone: its
    /// pointer moves 6 pixels a frame, 234 over 40 frames. The other ways write the same held state
    /// again.
    /// </summary>
    private static void Apply(RoundFixture f, Steer how, int frame)
    {
        var input = f.Engine.Input;
        float w = input.ScreenWidth;
        switch (how)
        {
            case Steer.KeyRight:
                input.SetKey(Key.Right, true);
                break;
            case Steer.KeyA:
                input.SetKey(Key.A, true);
                break;
            case Steer.HeldRightHalf:
                input.SetPointer(true, new Vector2(w * 0.8f, 500f));
                break;
            case Steer.HeldLeftHalf:
                input.SetPointer(true, new Vector2(w * 0.2f, 500f));
                break;
            case Steer.DragRight:
                input.SetPointer(true, new Vector2(w * 0.3f + frame * 6f, 500f));
                break;
            case Steer.PadStickRight:
                input.SetGamepad(new GamepadState { Connected = true, LeftStickX = 0.8f });
                break;
            case Steer.PadDPadLeft:
                input.SetGamepad(new GamepadState { Connected = true, DPadLeft = true });
                break;
        }
    }

    /// <summary>
    /// Returns the signed sideways distance, positive to the right, over 0.8 s by default. A fresh
    /// fixture for each call keeps one run's speed and position out of the next, and the scheme is
    /// chosen before the round starts.
    /// </summary>
    private static float Travel(bool swipe, Steer how, int frames = 40)
    {
        using var f = new RoundFixture();
        f.Horde.UseSwipeInput = swipe;
        f.StartRound();
        float start = f.First.Transform.Position.X;
        for (int i = 0; i < frames; i++)
        {
            Apply(f, how, i);
            f.Steps();
        }

        return f.First.Transform.Position.X - start;
    }

    /// <summary>
    /// Keys and gamepad are tried under both schemes, the held halves under hold alone and the drag
    /// under swipe alone.
    /// </summary>
    [Theory]
    [InlineData(false, Steer.KeyRight, 1)]
    [InlineData(true, Steer.KeyRight, 1)]
    [InlineData(false, Steer.KeyA, -1)]
    [InlineData(true, Steer.KeyA, -1)]
    [InlineData(false, Steer.HeldRightHalf, 1)]
    [InlineData(false, Steer.HeldLeftHalf, -1)]
    [InlineData(true, Steer.DragRight, 1)]
    [InlineData(false, Steer.PadStickRight, 1)]
    [InlineData(true, Steer.PadStickRight, 1)]
    [InlineData(false, Steer.PadDPadLeft, -1)]
    [InlineData(true, Steer.PadDPadLeft, -1)]
    public void EveryWayOfSteeringMovesTheHordeUnderItsScheme(bool swipe, Steer how, int direction)
    {
        float moved = Travel(swipe, how);
        // Multiplying by the direction checks side and distance together: -1.4 passes for a left
        // row (1.4) and fails for a right one.
        Assert.True(moved * direction > 1f, $"{how} under {(swipe ? "swipe" : "hold")} steering moved the zombie {moved:0.000}");
    }

    [Fact]
    public void AHeldKeyFeelsTheSameUnderEitherScheme()
    {
        float hold = Travel(false, Steer.KeyRight);
        float swipe = Travel(true, Steer.KeyRight);
        // The bounds are roughly each other's inverse, so neither scheme may be much faster: 2
        // units under hold allow 1.2 to 3.2 under swipe.
        Assert.InRange(swipe / hold, 0.6f, 1.6f);
    }

    [Fact]
    public void HoldSteeringCountsAsValidInputWhileASideIsHeld()
    {
        using var f = new RoundFixture();
        f.Horde.UseSwipeInput = false;
        f.StartRound();
        // A step without input comes first, to show that the flag does not start out true; the
        // later steps let the horde read the key's change.
        f.Steps();
        Assert.False(f.Horde.HasValidInput);
        f.Engine.Input.SetKey(Key.Left, true);
        f.Steps();
        Assert.True(f.Horde.HasValidInput);
        f.Engine.Input.SetKey(Key.Left, false);
        f.Steps();
        Assert.False(f.Horde.HasValidInput);
    }

    [Fact]
    public void UnderHoldSteeringTheTutorialRoundReachesNormalPlay()
    {
        // Without its guide (which hands the round over at its closing panel), the first held side does.
        using var f = new RoundFixture(tutorial: true);
        f.Horde.UseSwipeInput = false;
        Assert.Equal(GameState.Tutorial, f.Controller.GameState);
        // Input is not open from the start in the tutorial, so the test waits up to 400 frames for
        // it; a key held earlier would not test the handover.
        Assert.True(f.Game.Host.RunUntil(() => f.Horde.IsInputEnabled && f.Round.IsGameActive, 400, EngineTime.FixedStep));
        Tutorial.Instance!.SceneObject.SetActive(false);
        f.Engine.Input.SetKey(Key.Right, true);
        f.Steps(3);
        Assert.Equal(GameState.Game, f.Controller.GameState);
    }

    /// <summary>
    /// Gives the point in screen coordinates, the ones SetPointer is given.
    /// </summary>
    private static Vector2 Centre(SceneObject button)
    {
        var r = button.GetComponent<UiRect>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    private static SceneObject PlayButton(RoundFixture f) =>
        f.Engine.FindActiveObjectOfType<StartView>()!.SceneObject.FindInDescendants("Play")!;

    [Fact]
    public void PressesShorterThanAFrameCount()
    {
        // A click whose press and release fall within one frame.
        using (var f = new RoundFixture())
        {
            f.Steps(30);
            var at = Centre(PlayButton(f));
            f.Engine.Input.SetPointer(true, at);
            // No step runs between press and release, so the pointer is already up when the frame
            // reads it. The click counts only if the input remembers the press itself and not just
            // the latest state.
            f.Engine.Input.SetPointer(false, at);
            f.Steps();
            Assert.Equal(GameState.Game, f.Controller.GameState);
        }

        // The same for Enter on the focused button.
        using (var f = new RoundFixture())
        {
            f.Steps(30);
            // No pointer is involved here: Enter works because PLAY holds the focus on the start
            // view.
            f.Engine.Input.SetKey(Key.Enter, true);
            f.Engine.Input.SetKey(Key.Enter, false);
            f.Steps();
            Assert.Equal(GameState.Game, f.Controller.GameState);
        }
    }

    [Fact]
    public void TheGamepadPressesTheFocusedButtonPausesAndGoesBack()
    {
        using var f = new RoundFixture();
        f.Steps(30);
        var input = f.Engine.Input;
        // Presses for one step and releases for another, so that the next call is a new press.
        // Without the release, the second Start would look like the first one still held.
        void Pad(GamepadState pad)
        {
            input.SetGamepad(pad with { Connected = true });
            f.Steps();
            input.SetGamepad(new GamepadState { Connected = true });
            f.Steps();
        }

        Pad(new GamepadState { South = true }); // A presses PLAY, which holds the focus
        Assert.Equal(GameState.Game, f.Controller.GameState);
        f.Steps(10);
        Pad(new GamepadState { Start = true });
        Assert.Equal(GameState.Pause, f.Controller.GameState);
        Assert.True(f.Round.IsPaused);
        Pad(new GamepadState { Start = true });
        Assert.Equal(GameState.Game, f.Controller.GameState);
        f.Game.Host.RunSeconds(0.3f, EngineTime.FixedStep);
        Pad(new GamepadState { East = true }); // B is the back key: it pauses a round in play too
        Assert.Equal(GameState.Pause, f.Controller.GameState);

        // A pad that goes away lets go of everything it held.
        input.SetGamepad(new GamepadState { Connected = true, DPadRight = true });
        f.Steps();
        Assert.True(input.GetAction(InputAction.FocusRight));
        // The default state is a disconnected pad. The direction was held until now and is not
        // released by hand, so the disconnection has to end the action.
        input.SetGamepad(default);
        f.Steps();
        Assert.False(input.GetAction(InputAction.FocusRight));
    }

    [Fact]
    public void LosingFocusMidRoundPausesItAndComingBackLeavesItPaused()
    {
        using var f = new RoundFixture();
        f.StartRound();
        f.Steps(20);
        f.Engine.SetApplicationPaused(true);
        f.Steps();
        Assert.Equal(GameState.Pause, f.Controller.GameState);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.True(File.Exists(Path.Combine(f.Game.DataDirectory, "Save.qv")), "going to the background saves");
        // Read after the pause has taken hold. The zombie must be at exactly this height after 60
        // steps in the background and 60 more in front, with no tolerance, because time stands
        // still.
        float y = f.First.Transform.Position.Y;
        f.Steps(60);
        // Coming back must not resume the round by itself, so the state is still Pause at the end.
        f.Engine.SetApplicationPaused(false);
        f.Steps(60);
        Assert.Equal(GameState.Pause, f.Controller.GameState);
        Assert.Equal(y, f.First.Transform.Position.Y);
    }
}
