namespace Quorvel.Platform;

/// <summary>What the player can bind a key or a pad button to.</summary>
public enum InputAction
{
    SteerLeft,
    SteerRight,
    Pause,
    Back,
    Confirm,
    FocusUp,
    FocusDown,
    FocusLeft,
    FocusRight,
    Count,
}

/// <summary>The gamepad's inputs by position (the usual PC layout: South is A, East is B, West is X, North is Y).</summary>
public enum PadButton
{
    None,
    South,
    East,
    West,
    North,
    Start,
    Select,
    LeftShoulder,
    RightShoulder,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    StickLeft,
    StickRight,
    StickUp,
    StickDown,
    Count,
}

/// <summary>The device the player used last: the prompts show its pictures.</summary>
public enum InputDevice
{
    Keyboard,
    Mouse,
    Gamepad,
}

/// <summary>
/// Which key and which pad button stand for each action. Pause and back may share one input (Escape,
/// by default, is both); any other binding already in use is swapped with the action that held it,
/// so no input ever does two things.
/// </summary>
public sealed class InputBindings
{
    private readonly Key[] keys = new Key[(int)InputAction.Count];
    private readonly PadButton[] pads = new PadButton[(int)InputAction.Count];

    public InputBindings() => ResetToDefaults();

    /// <summary>Raised after any binding changed (the input recomputes what is held).</summary>
    public event Action? Changed;

    public static Key DefaultKey(InputAction action) => action switch
    {
        InputAction.SteerLeft => Key.A,
        InputAction.SteerRight => Key.D,
        InputAction.Pause => Key.Escape,
        InputAction.Back => Key.Escape,
        InputAction.Confirm => Key.Enter,
        InputAction.FocusUp => Key.Up,
        InputAction.FocusDown => Key.Down,
        InputAction.FocusLeft => Key.Left,
        InputAction.FocusRight => Key.Right,
        _ => Key.None,
    };

    public static PadButton DefaultPad(InputAction action) => action switch
    {
        InputAction.SteerLeft => PadButton.StickLeft,
        InputAction.SteerRight => PadButton.StickRight,
        InputAction.Pause => PadButton.Start,
        InputAction.Back => PadButton.East,
        InputAction.Confirm => PadButton.South,
        InputAction.FocusUp => PadButton.DPadUp,
        InputAction.FocusDown => PadButton.DPadDown,
        InputAction.FocusLeft => PadButton.DPadLeft,
        InputAction.FocusRight => PadButton.DPadRight,
        _ => PadButton.None,
    };

    /// <summary>Keys that cannot be bound: F11 switches full screen, F3 is the development gesture, the rest are not game keys.</summary>
    public static bool IsBindable(Key key) => key is not (Key.None or Key.Count or Key.F11 or Key.F3 or Key.Pause);

    public static bool IsBindable(PadButton button) => button is not (PadButton.None or PadButton.Count);

    public Key KeyOf(InputAction action) => keys[(int)action];

    public PadButton PadOf(InputAction action) => pads[(int)action];

    /// <summary>Pause and back may share an input; every other pair may not.</summary>
    public static bool MayShare(InputAction a, InputAction b) =>
        a == b || (a, b) is (InputAction.Pause, InputAction.Back) or (InputAction.Back, InputAction.Pause);

    /// <summary>Binds a key; an action that already used it takes this action's old key. False when the key cannot be bound.</summary>
    public bool Bind(InputAction action, Key key)
    {
        if (!IsBindable(key) || action is < 0 or >= InputAction.Count)
        {
            return false;
        }

        Key old = keys[(int)action];
        keys[(int)action] = key;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] == key && !MayShare((InputAction)i, action))
            {
                keys[i] = FreeKey((InputAction)i, old);
            }
        }

        Changed?.Invoke();
        return true;
    }

    /// <summary>Binds a pad input; an action that already used it takes this action's old input.</summary>
    public bool Bind(InputAction action, PadButton button)
    {
        if (!IsBindable(button) || action is < 0 or >= InputAction.Count)
        {
            return false;
        }

        PadButton old = pads[(int)action];
        pads[(int)action] = button;
        for (int i = 0; i < pads.Length; i++)
        {
            if (pads[i] == button && !MayShare((InputAction)i, action))
            {
                pads[i] = FreePad((InputAction)i, old);
            }
        }

        Changed?.Invoke();
        return true;
    }

    // The key a displaced action takes: the moved action's old key (a swap), unless a third action
    // still holds that one (Escape stays with back when pause moves); then its own default, then any free key.
    private Key FreeKey(InputAction displaced, Key preferred)
    {
        if (IsFreeFor(displaced, preferred))
        {
            return preferred;
        }

        if (IsFreeFor(displaced, DefaultKey(displaced)))
        {
            return DefaultKey(displaced);
        }

        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            if (IsBindable(key) && IsFreeFor(displaced, key))
            {
                return key;
            }
        }

        return preferred;
    }

    private bool IsFreeFor(InputAction displaced, Key key)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (i != (int)displaced && keys[i] == key && !MayShare((InputAction)i, displaced))
            {
                return false;
            }
        }

        return true;
    }

    private PadButton FreePad(InputAction displaced, PadButton preferred)
    {
        if (IsFreeFor(displaced, preferred))
        {
            return preferred;
        }

        if (IsFreeFor(displaced, DefaultPad(displaced)))
        {
            return DefaultPad(displaced);
        }

        for (var button = PadButton.None + 1; button < PadButton.Count; button++)
        {
            if (IsFreeFor(displaced, button))
            {
                return button;
            }
        }

        return preferred;
    }

    private bool IsFreeFor(InputAction displaced, PadButton button)
    {
        for (int i = 0; i < pads.Length; i++)
        {
            if (i != (int)displaced && pads[i] == button && !MayShare((InputAction)i, displaced))
            {
                return false;
            }
        }

        return true;
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = DefaultKey((InputAction)i);
            pads[i] = DefaultPad((InputAction)i);
        }

        Changed?.Invoke();
    }

    /// <summary>Whether the bindings break the sharing rule (a file edited by hand can).</summary>
    public static bool HasConflict(IReadOnlyList<Key> keyBindings, IReadOnlyList<PadButton> padBindings)
    {
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            for (int b = a + 1; b < (int)InputAction.Count; b++)
            {
                if (MayShare((InputAction)a, (InputAction)b))
                {
                    continue;
                }

                if (keyBindings[a] == keyBindings[b] || padBindings[a] == padBindings[b])
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Takes all bindings at once (read from the settings file, already checked).</summary>
    public void SetAll(IReadOnlyList<Key> keyBindings, IReadOnlyList<PadButton> padBindings)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = keyBindings[i];
            pads[i] = padBindings[i];
        }

        Changed?.Invoke();
    }
}
