using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Keys the game reads. Hosts map their devices onto these.</summary>
public enum Key
{
    None = 0,
    Escape,
    Enter,
    Space,
    Tab,
    Backspace,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    R,
    P,
    K,
    Q,
    E,
    F,
    C,
    F1,
    F2,
    F3,
    F4,
    F5,
    F11,
    F12,
    Backquote,
    LeftShift,
    RightShift,
    B,
    G,
    H,
    I,
    J,
    L,
    M,
    N,
    O,
    T,
    U,
    V,
    X,
    Y,
    Z,
    D0,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
    Minus,
    Equal,
    Comma,
    Period,
    Slash,
    Semicolon,
    Apostrophe,
    LeftBracket,
    RightBracket,
    Backslash,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    Insert,
    Delete,
    Home,
    End,
    PageUp,
    PageDown,
    F6,
    F7,
    F8,
    F9,
    F10,

    /// <summary>Pauses a round in play (a gamepad's Start button).</summary>
    Pause,
    Count,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>How the steering keys (Left/Right, A/D) stand in for a finger.</summary>
public enum KeySteering
{
    /// <summary>The keys make no touch.</summary>
    Off,

    /// <summary>A finger held still on the left or right part of the screen (at 25 % or 75 % of its width, mid height).</summary>
    Hold,

    /// <summary>A finger put down in the middle of the screen that slides sideways at a steady speed while the key is held.</summary>
    Swipe,
}

/// <summary>
/// A gamepad as the host read it this frame: the face buttons by position (<see cref="South"/> is A on
/// the usual layout, <see cref="East"/> is B), Start, the d-pad and the left stick (−1..1, y down).
/// </summary>
public record struct GamepadState(bool Connected, bool South, bool East, bool Start, bool DPadLeft, bool DPadRight,
    bool DPadUp, bool DPadDown, float LeftStickX, float LeftStickY)
{
    public bool West { get; init; }

    public bool North { get; init; }

    /// <summary>The small button left of the middle (Back, View or Select on most pads).</summary>
    public bool Select { get; init; }

    public bool LeftShoulder { get; init; }

    public bool RightShoulder { get; init; }

    /// <summary>Whether the pad holds a button or leans its stick past the dead zone.</summary>
    public readonly bool Holds(PadButton button) => button switch
    {
        PadButton.South => South,
        PadButton.East => East,
        PadButton.West => West,
        PadButton.North => North,
        PadButton.Start => Start,
        PadButton.Select => Select,
        PadButton.LeftShoulder => LeftShoulder,
        PadButton.RightShoulder => RightShoulder,
        PadButton.DPadUp => DPadUp,
        PadButton.DPadDown => DPadDown,
        PadButton.DPadLeft => DPadLeft,
        PadButton.DPadRight => DPadRight,
        PadButton.StickLeft => LeftStickX <= -InputState.StickDeadZone,
        PadButton.StickRight => LeftStickX >= InputState.StickDeadZone,
        PadButton.StickUp => LeftStickY <= -InputState.StickDeadZone,
        PadButton.StickDown => LeftStickY >= InputState.StickDeadZone,
        _ => false,
    } && Connected;
}

/// <summary>One finger on the screen; positions in game-area pixels with y down from the top.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// What the player did this frame: keys, the primary pointer and the touches. The host writes the
/// device state before each frame; the game reads it. The back key is Escape.
/// <para>
/// The mouse is the first finger (id 0). With no real pointer down (nor lifted this frame), the steering keys stand in for a
/// finger (<see cref="SteerKeysAsTouch"/>, finger <see cref="SteerFingerId"/>), which then also is the
/// primary pointer (<see cref="PointerIsSynthetic"/>); F3 stands for three fingers held still (ids
/// <see cref="ThreeFingerFirstId"/> and up). The touch list of a frame is composed when it is first
/// read, from the device state and the keys; writing input again recomposes it.
/// </para>
/// </summary>
public sealed class InputState
{
    /// <summary>Finger id of the touch that the steering keys make.</summary>
    public const int SteerFingerId = 10;

    /// <summary>Finger ids of the three touches that <see cref="ThreeFingerKey"/> makes: this one and the next two.</summary>
    public const int ThreeFingerFirstId = 11;

    /// <summary>The key that stands for three fingers held still.</summary>
    public const Key ThreeFingerKey = Key.F3;

    /// <summary>Frame time used when this input belongs to no running engine (a bare input in a test).</summary>
    public const float FallbackFrameTime = 1f / 60f;

    /// <summary>How far the left stick must lean before it steers (a worn stick rests a little off centre).</summary>
    public const float StickDeadZone = 0.35f;

    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly bool[] padHeld = new bool[(int)PadButton.Count];
    private readonly bool[] padPressed = new bool[(int)PadButton.Count];
    private readonly bool[] actionHeld = new bool[(int)InputAction.Count];
    private readonly bool[] actionPressed = new bool[(int)InputAction.Count];
    private readonly bool[] actionReleased = new bool[(int)InputAction.Count];
    private bool padConnected;
    private bool padDisconnected;
    private readonly List<Touch> deviceTouches = new();
    private readonly List<Touch> touches = new();

    // The device's primary pointer as the host wrote it.
    private bool deviceHeld;
    private bool devicePressed;
    private bool deviceReleased;
    private bool deviceWritten;
    private bool deviceEverWritten;

    // Game-area pixels the mouse must travel in one frame before it counts as the device in use.
    private const float MouseMoveForDevice = 3f;
    private Vector2 devicePosition;

    // Fingers made by keys, as they were in the last finished frame.
    private bool steerDown;
    private Vector2 steerPosition;
    private bool threeDown;
    private int lastSteerDirection;

    // What this frame's composition decided, committed at the end of the frame.
    private bool composed;
    private bool nextSteerDown;
    private Vector2 nextSteerPosition;
    private bool nextThreeDown;

    private bool pointerHeld;
    private bool pointerPressed;
    private bool pointerReleased;
    private bool pointerSynthetic;
    private Vector2 pointerPosition;

    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    public InputState() => Bindings.Changed += () => UpdateActions(silent: true);

    /// <summary>Which key and pad input stand for each action; the player may rebind them.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>The device the player used last (a key, the mouse, the pad): prompts show its pictures.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Keyboard;

    /// <summary>The name the pad reports (the host writes it when a pad connects); null without a pad.</summary>
    public string? PadName { get; set; }

    /// <summary>A gamepad is connected.</summary>
    public bool PadConnected => padConnected;

    /// <summary>The gamepad went away in this frame.</summary>
    public bool PadDisconnected => padDisconnected;

    /// <summary>How the steering keys stand in for a finger; the game picks the form its steering reads.</summary>
    public KeySteering SteerKeysAsTouch
    {
        get => steering;
        set
        {
            steering = value;
            composed = false;
        }
    }

    private KeySteering steering = KeySteering.Hold;

    /// <summary>Speed of the sliding key finger of <see cref="KeySteering.Swipe"/>, in screen widths per second of real time.</summary>
    public float SwipeKeySpeed { get; set; } = 1f;

    /// <summary>The primary pointer (mouse button, first finger, or the steering keys' finger) is down.</summary>
    public bool PointerHeld
    {
        get
        {
            Compose();
            return pointerHeld;
        }
    }

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerPressed
    {
        get
        {
            Compose();
            return pointerPressed;
        }
    }

    /// <summary>The primary pointer went up in this frame.</summary>
    public bool PointerReleased
    {
        get
        {
            Compose();
            return pointerReleased;
        }
    }

    /// <summary>Pointer position in game-area pixels, y down from the top.</summary>
    public Vector2 PointerPosition
    {
        get
        {
            Compose();
            return pointerPosition;
        }
    }

    /// <summary>The primary pointer of this frame is the steering keys' finger, not a device: the UI ignores it.</summary>
    public bool PointerIsSynthetic
    {
        get
        {
            Compose();
            return pointerSynthetic;
        }
    }

    /// <summary>The mouse (or first real finger) is down, whatever the keys do.</summary>
    public bool DevicePointerHeld => deviceHeld;

    /// <summary>The mouse (or first real finger) went down in this frame.</summary>
    public bool DevicePointerPressed => devicePressed;

    /// <summary>The mouse (or first real finger) went up in this frame.</summary>
    public bool DevicePointerReleased => deviceReleased;

    /// <summary>Where the mouse (or first real finger) is, in game-area pixels.</summary>
    public Vector2 DevicePointerPosition => devicePosition;

    /// <summary>Mouse wheel movement this frame (positive: away from the player).</summary>
    public float WheelDelta { get; set; }

    public int TouchCount
    {
        get
        {
            Compose();
            return touches.Count;
        }
    }

    public Touch GetTouch(int index)
    {
        Compose();
        return touches[index];
    }

    public IReadOnlyList<Touch> Touches
    {
        get
        {
            Compose();
            return touches;
        }
    }

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => pressed[(int)key];

    public bool GetKeyUp(Key key) => released[(int)key];

    /// <summary>The back action (Escape, the pad's B, or what the player bound) went down in this frame.</summary>
    public bool BackKeyDown => GetActionDown(InputAction.Back);

    /// <summary>An action's key or pad input is held.</summary>
    public bool GetAction(InputAction action) => actionHeld[(int)action];

    /// <summary>An action's key or pad input went down in this frame.</summary>
    public bool GetActionDown(InputAction action) => actionPressed[(int)action];

    public bool GetActionUp(InputAction action) => actionReleased[(int)action];

    /// <summary>A pad input is held (after the dead zone, for the stick).</summary>
    public bool GetPad(PadButton button) => padHeld[(int)button];

    /// <summary>A pad input went down in this frame.</summary>
    public bool GetPadDown(PadButton button) => padPressed[(int)button];

    /// <summary>
    /// Waits for the next key or pad input to bind it: that press reaches no action and no key-down
    /// reader; it is kept in <see cref="CapturedKey"/> or <see cref="CapturedPad"/>.
    /// </summary>
    public void BeginCapture()
    {
        capturing = true;
        CapturedKey = Key.None;
        CapturedPad = PadButton.None;
    }

    public void EndCapture() => capturing = false;

    public bool IsCapturing => capturing;

    public Key CapturedKey { get; private set; }

    public PadButton CapturedPad { get; private set; }

    private bool capturing;

    /// <summary>The first key that went down in this frame, if any (for rebinding).</summary>
    public Key FirstKeyDown()
    {
        for (int i = 1; i < pressed.Length; i++)
        {
            if (pressed[i])
            {
                return (Key)i;
            }
        }

        return Key.None;
    }

    /// <summary>The first pad input that went down in this frame, if any (for rebinding).</summary>
    public PadButton FirstPadDown()
    {
        for (int i = 1; i < padPressed.Length; i++)
        {
            if (padPressed[i])
            {
                return (PadButton)i;
            }
        }

        return PadButton.None;
    }

    /// <summary>The engine whose clock paces the sliding key finger; found on first use.</summary>
    private EngineTime? clock;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        composed = false;
    }

    /// <summary>
    /// Sets a keyboard key's state; the change counts as a press or release in this frame. A key
    /// pressed and released again before the frame is read counts as both, so no tap is lost.
    /// </summary>
    public void SetKey(Key key, bool isDown)
    {
        int i = (int)key;
        if (held[i] == isDown)
        {
            return;
        }

        held[i] = isDown;
        composed = false;
        if (isDown && capturing && InputBindings.IsBindable(key))
        {
            capturing = false;
            CapturedKey = key;
            LastDevice = InputDevice.Keyboard;
            UpdateActions(silent: true);
            return;
        }

        if (isDown)
        {
            pressed[i] = true;
            LastDevice = InputDevice.Keyboard;
        }
        else
        {
            released[i] = true;
        }

        UpdateActions();
    }

    /// <summary>
    /// The gamepad of this frame. Its inputs stand for the actions they are bound to (by default the
    /// stick steers, the d-pad moves the focus, A confirms, B goes back and Start pauses); a pad that
    /// goes away lets go of everything it held.
    /// </summary>
    public void SetGamepad(in GamepadState pad)
    {
        if (padConnected && !pad.Connected)
        {
            padDisconnected = true;
        }

        padConnected = pad.Connected;
        bool changed = false;
        bool silent = false;
        for (int i = 1; i < padHeld.Length; i++)
        {
            bool down = pad.Holds((PadButton)i);
            if (down == padHeld[i])
            {
                continue;
            }

            padHeld[i] = down;
            changed = true;
            if (down && capturing)
            {
                capturing = false;
                CapturedPad = (PadButton)i;
                silent = true;
                LastDevice = InputDevice.Gamepad;
            }
            else if (down)
            {
                padPressed[i] = true;
                LastDevice = InputDevice.Gamepad;
            }
        }

        if (changed)
        {
            composed = false;
            UpdateActions(silent);
        }
    }

    // An action is held while its key or its pad input is; Start's own key (Pause) always pauses and
    // Space confirms too unless the player bound it to something else.
    // Silent: the held state follows without a press or release (after a rebind or a captured press).
    private void UpdateActions(bool silent = false)
    {
        var bindings = Bindings;
        for (int a = 0; a < actionHeld.Length; a++)
        {
            var action = (InputAction)a;
            bool down = held[(int)bindings.KeyOf(action)] || padHeld[(int)bindings.PadOf(action)] ||
                        (action == InputAction.Pause && held[(int)Key.Pause]) ||
                        (action == InputAction.Confirm && held[(int)Key.Space] && !IsBound(Key.Space));
            if (down == actionHeld[a])
            {
                continue;
            }

            actionHeld[a] = down;
            composed = false;
            if (silent)
            {
                continue;
            }

            if (down)
            {
                actionPressed[a] = true;
                if (action is InputAction.SteerLeft or InputAction.FocusLeft)
                {
                    lastSteerDirection = -1;
                }
                else if (action is InputAction.SteerRight or InputAction.FocusRight)
                {
                    lastSteerDirection = 1;
                }
            }
            else
            {
                actionReleased[a] = true;
            }
        }
    }

    private bool IsBound(Key key)
    {
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            if (Bindings.KeyOf((InputAction)a) == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Sets the primary pointer; it also stands as finger 0 in the touch list. A pointer left held
    /// without a new call in a later frame stays down where it was (a stationary finger 0).
    /// </summary>
    public void SetPointer(bool isDown, Vector2 position)
    {
        Vector2 delta = position - devicePosition;
        // A press, or a move of the mouse (not the first write), makes the mouse the device in use.
        if ((isDown && !deviceHeld) || (deviceEverWritten && delta.LengthSquared() > MouseMoveForDevice * MouseMoveForDevice))
        {
            LastDevice = InputDevice.Mouse;
        }

        deviceEverWritten = true;
        if (isDown && !deviceHeld)
        {
            devicePressed = true;
            deviceTouches.Add(new Touch(0, position, Vector2.Zero, TouchPhase.Began));
        }
        else if (isDown)
        {
            deviceTouches.Add(new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        else if (deviceHeld)
        {
            deviceReleased = true;
            deviceTouches.Add(new Touch(0, position, delta, TouchPhase.Ended));
        }

        deviceHeld = isDown;
        devicePosition = position;
        deviceWritten = true;
        composed = false;
    }

    /// <summary>Adds a further finger for this frame (ids above 0).</summary>
    public void AddTouch(Touch touch)
    {
        deviceTouches.Add(touch);
        composed = false;
    }

    /// <summary>Builds this frame's touches and primary pointer from the device state and the keys.</summary>
    private void Compose()
    {
        if (composed)
        {
            return;
        }

        composed = true;
        touches.Clear();
        for (int i = 0; i < deviceTouches.Count; i++)
        {
            touches.Add(deviceTouches[i]);
        }

        if (deviceHeld && !deviceWritten)
        {
            touches.Insert(0, new Touch(0, devicePosition, Vector2.Zero, TouchPhase.Stationary));
        }

        pointerHeld = deviceHeld;
        pointerPressed = devicePressed;
        pointerReleased = deviceReleased;
        pointerPosition = devicePosition;
        pointerSynthetic = false;

        ComposeSteerFinger();
        ComposeThreeFingers();
    }

    private void ComposeSteerFinger()
    {
        int direction = SteerDirection();
        float width = ScreenWidth;
        float middle = ScreenHeight * 0.5f;
        nextSteerDown = false;
        nextSteerPosition = steerPosition;
        if (steering != KeySteering.Off && direction != 0 && !deviceHeld && !deviceReleased)
        {
            Vector2 position;
            TouchPhase phase;
            if (steering == KeySteering.Hold)
            {
                position = new Vector2(width * (direction < 0 ? 0.25f : 0.75f), middle);
                phase = !steerDown ? TouchPhase.Began : position == steerPosition ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else if (!steerDown)
            {
                position = new Vector2(width * 0.5f, middle);
                phase = TouchPhase.Began;
            }
            else
            {
                float step = direction * SwipeKeySpeed * width * FrameTime();
                position = steerPosition + new Vector2(step, 0f);
                phase = step == 0f ? TouchPhase.Stationary : TouchPhase.Moved;
            }

            Vector2 delta = steerDown ? position - steerPosition : Vector2.Zero;
            touches.Add(new Touch(SteerFingerId, position, delta, phase));
            pointerHeld = true;
            pointerPressed = !steerDown;
            pointerReleased = false;
            pointerPosition = position;
            pointerSynthetic = true;
            nextSteerDown = true;
            nextSteerPosition = position;
        }
        else if (steerDown)
        {
            touches.Add(new Touch(SteerFingerId, steerPosition, Vector2.Zero, TouchPhase.Ended));
            if (!deviceHeld && !deviceReleased)
            {
                pointerReleased = true;
                pointerPosition = steerPosition;
                pointerSynthetic = true;
            }
        }
    }

    private void ComposeThreeFingers()
    {
        nextThreeDown = held[(int)ThreeFingerKey];
        if (!nextThreeDown && !threeDown)
        {
            return;
        }

        TouchPhase phase = !nextThreeDown ? TouchPhase.Ended : threeDown ? TouchPhase.Stationary : TouchPhase.Began;
        for (int i = 0; i < 3; i++)
        {
            var position = new Vector2(ScreenWidth * (0.3f + 0.2f * i), ScreenHeight * 0.5f);
            touches.Add(new Touch(ThreeFingerFirstId + i, position, Vector2.Zero, phase));
        }
    }

    private int SteerDirection()
    {
        // A round has nothing to move the focus to sideways, so the focus inputs steer as well.
        bool left = actionHeld[(int)InputAction.SteerLeft] || actionHeld[(int)InputAction.FocusLeft];
        bool right = actionHeld[(int)InputAction.SteerRight] || actionHeld[(int)InputAction.FocusRight];
        if (left && right)
        {
            return lastSteerDirection;
        }

        return left ? -1 : right ? 1 : 0;
    }

    // The sliding finger moves in real time: the frame time of the engine this input belongs to.
    private float FrameTime()
    {
        if (clock == null && Engine.Current is { } engine && engine.Input == this)
        {
            clock = engine.Time;
        }

        return clock?.UnscaledDeltaTime ?? FallbackFrameTime;
    }

    /// <summary>Keeps the key fingers for the next frame and clears the per-frame edges; held state carries over.</summary>
    internal void EndFrame()
    {
        Compose();
        steerDown = nextSteerDown;
        steerPosition = nextSteerPosition;
        threeDown = nextThreeDown;

        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(padPressed);
        Array.Clear(actionPressed);
        Array.Clear(actionReleased);
        padDisconnected = false;
        deviceTouches.Clear();
        devicePressed = false;
        deviceReleased = false;
        deviceWritten = false;
        WheelDelta = 0f;
        composed = false;
    }
}
