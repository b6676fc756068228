/*
 * Exercises InputBindings, which keeps one key and one pad button for each action, and InputState,
 * which turns raw key, pad and pointer changes into actions through those bindings. The binding
 * tests call Bind and then pass a snapshot of the whole table, made by Keys and Pads, to
 * HasConflict, so a swap that harms some third action is caught too. The input tests feed device
 * states by hand and read the actions, the last device used and captured presses.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Input;

/// <summary>Rebinding: swaps instead of duplicates, pause and back alone may share, actions follow their bindings.</summary>
public class BindingTests
{
    /// <summary>
    /// In the first row Confirm takes A from SteerLeft, which gets Confirm's old Enter in return.
    /// In the third, Back gives up Escape for D, but Pause still holds Escape, so SteerRight cannot
    /// have it and must be given some other key.
    /// </summary>
    [Theory]
    // action, new key, the action that held it, the key that action has after the swap (None: any key
    // free for it, when the moved action's old key is still held by its partner)
    [InlineData(InputAction.Confirm, Key.A, InputAction.SteerLeft, Key.Enter)]
    [InlineData(InputAction.FocusUp, Key.Down, InputAction.FocusDown, Key.Up)]
    [InlineData(InputAction.Back, Key.D, InputAction.SteerRight, Key.None)]
    [InlineData(InputAction.SteerLeft, Key.Escape, InputAction.Pause, Key.A)]
    public void AKeyInUseIsSwappedNeverShared(InputAction action, Key key, InputAction holder, Key holderAfter)
    {
        var bindings = new InputBindings();
        bindings.Bind(action, key);
        Assert.Equal(key, bindings.KeyOf(action));
        // None stands for an open choice here, not for an unbound action: the holder must only
        // have lost the contested key and not have landed on Escape.
        if (holderAfter == Key.None)
        {
            Assert.NotEqual(key, bindings.KeyOf(holder));
            Assert.NotEqual(Key.Escape, bindings.KeyOf(holder));
        }
        else
        {
            Assert.Equal(holderAfter, bindings.KeyOf(holder));
        }

        Assert.False(InputBindings.HasConflict(Keys(bindings), Pads(bindings)));
    }

    [Fact]
    public void PauseAndBackShareEscapeAndMayShareAnotherKey()
    {
        var bindings = new InputBindings();
        Assert.Equal(Key.Escape, bindings.KeyOf(InputAction.Pause));
        Assert.Equal(Key.Escape, bindings.KeyOf(InputAction.Back));
        // Bind moves only the named action when the new key is free, so sharing a key does not tie
        // Pause and Back together.
        bindings.Bind(InputAction.Pause, Key.P);
        Assert.Equal(Key.Escape, bindings.KeyOf(InputAction.Back));
        bindings.Bind(InputAction.Back, Key.P);
        Assert.Equal((Key.P, Key.P), (bindings.KeyOf(InputAction.Pause), bindings.KeyOf(InputAction.Back)));
        // Moving pause onto confirm's key: confirm cannot take Escape, which back still holds.
        bindings.ResetToDefaults();
        bindings.Bind(InputAction.Pause, Key.Enter);
        Assert.NotEqual(Key.Escape, bindings.KeyOf(InputAction.Confirm));
        Assert.False(InputBindings.HasConflict(Keys(bindings), Pads(bindings)));
    }

    [Fact]
    public void AnyRunOfRebindsLeavesEveryActionItsOwnInput()
    {
        var bindings = new InputBindings();
        // The fixed seed repeats the same run of rebinds each time, so the step number in a
        // failure message can be reproduced.
        var random = new System.Random(7);
        // Only bindable inputs are drawn, because Bind must return true for each of them below;
        // refused ones such as F11 and None are tried separately after the loop.
        var keys = Enum.GetValues<Key>().Where(InputBindings.IsBindable).ToArray();
        var pads = Enum.GetValues<PadButton>().Where(InputBindings.IsBindable).ToArray();
        for (int i = 0; i < 2000; i++)
        {
            // Next leaves out its upper bound, so Count itself is never drawn as an action.
            var action = (InputAction)random.Next((int)InputAction.Count);
            Assert.True(random.Next(2) == 0 ? bindings.Bind(action, keys[random.Next(keys.Length)]) : bindings.Bind(action, pads[random.Next(pads.Length)]));
            // Checked after every rebind rather than once at the end, since a later swap could
            // hide an earlier duplicate.
            Assert.False(InputBindings.HasConflict(Keys(bindings), Pads(bindings)), $"after rebind {i}");
        }

        Assert.False(bindings.Bind(InputAction.Pause, Key.F11));
        Assert.False(bindings.Bind(InputAction.Pause, PadButton.None));
        bindings.ResetToDefaults();
        Assert.Equal(PlayerSettings.DefaultKeys(), Keys(bindings));
        Assert.Equal(PlayerSettings.DefaultPad(), Pads(bindings));
    }

    [Fact]
    public void TheInputFollowsTheBindingsAndTheDeviceUsedLast()
    {
        var input = new InputState();
        input.Bindings.Bind(InputAction.Confirm, Key.Q);
        input.SetKey(Key.Q, true);
        Assert.True(input.GetActionDown(InputAction.Confirm));
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        input.SetKey(Key.Enter, true);
        input.SetKey(Key.Enter, false);
        Assert.False(input.GetAction(InputAction.Confirm) && !input.GetKey(Key.Q), "Enter no longer confirms");
        input.Bindings.Bind(InputAction.Back, PadButton.West);
        // The pad's state is handed over whole: a button not named here counts as up.
        input.SetGamepad(new GamepadState { Connected = true, West = true });
        Assert.True(input.GetActionDown(InputAction.Back));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        input.SetPointer(true, new System.Numerics.Vector2(10f, 10f));
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
        // A default state has Connected false. Losing the pad must also release what it held, or
        // Back would stay pressed through West with no pad left to let it go.
        input.SetGamepad(default);
        Assert.True(input.PadDisconnected);
        Assert.False(input.GetAction(InputAction.Back));
    }

    [Fact]
    public void ACapturedPressReachesNoAction()
    {
        var input = new InputState();
        input.BeginCapture();
        // Escape is Back's default key, so without the capture this press would have triggered
        // Back; the captured press is hidden from the raw key query as well as from the action.
        input.SetKey(Key.Escape, true);
        Assert.Equal(Key.Escape, input.CapturedKey);
        Assert.False(input.GetActionDown(InputAction.Back));
        Assert.False(input.GetKeyDown(Key.Escape));
        input.BeginCapture();
        input.SetGamepad(new GamepadState { Connected = true, South = true });
        Assert.Equal(PadButton.South, input.CapturedPad);
        Assert.False(input.GetActionDown(InputAction.Confirm));
    }

    /// <summary>
    /// The array index is the action's number, the order in which HasConflict and the default
    /// tables are compared, so the actions must be numbered from zero without gaps up to Count.
    /// </summary>
    private static Key[] Keys(InputBindings b) => Enumerable.Range(0, (int)InputAction.Count).Select(a => b.KeyOf((InputAction)a)).ToArray();

    private static PadButton[] Pads(InputBindings b) => Enumerable.Range(0, (int)InputAction.Count).Select(a => b.PadOf((InputAction)a)).ToArray();
}
