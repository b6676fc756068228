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
    bool DPadUp, bool DPadDown, float LeftStickX, float LeftStickY);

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
    private readonly bool[] keyboardDown = new bool[(int)Key.Count];
    private readonly bool[] padDown = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly List<Touch> deviceTouches = new();
    private readonly List<Touch> touches = new();

    // The device's primary pointer as the host wrote it.
    private bool deviceHeld;
    private bool devicePressed;
    private bool deviceReleased;
    private bool deviceWritten;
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

    /// <summary>The device back key went down in this frame.</summary>
    public bool BackKeyDown => GetKeyDown(Key.Escape);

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
        keyboardDown[(int)key] = isDown;
        Apply(key);
    }

    /// <summary>
    /// The gamepad of this frame, mapped onto the game's keys: the d-pad and the left stick steer as
    /// the Left/Right keys (a held side), the d-pad's up and down move the focus, A presses the
    /// focused button (Enter), B is the back key (Escape) and Start pauses (<see cref="Key.Pause"/>).
    /// </summary>
    public void SetGamepad(in GamepadState pad)
    {
        bool on = pad.Connected;
        SetPadKey(Key.Left, on && (pad.DPadLeft || pad.LeftStickX <= -StickDeadZone));
        SetPadKey(Key.Right, on && (pad.DPadRight || pad.LeftStickX >= StickDeadZone));
        SetPadKey(Key.Up, on && pad.DPadUp);
        SetPadKey(Key.Down, on && pad.DPadDown);
        SetPadKey(Key.Enter, on && pad.South);
        SetPadKey(Key.Escape, on && pad.East);
        SetPadKey(Key.Pause, on && pad.Start);
    }

    private void SetPadKey(Key key, bool isDown)
    {
        padDown[(int)key] = isDown;
        Apply(key);
    }

    // A game key is down while any device holds it.
    private void Apply(Key key)
    {
        int i = (int)key;
        bool isDown = keyboardDown[i] || padDown[i];
        if (held[i] == isDown)
        {
            return;
        }

        held[i] = isDown;
        composed = false;
        if (isDown)
        {
            pressed[i] = true;
            if (key is Key.Left or Key.A)
            {
                lastSteerDirection = -1;
            }
            else if (key is Key.Right or Key.D)
            {
                lastSteerDirection = 1;
            }
        }
        else
        {
            released[i] = true;
        }
    }

    /// <summary>
    /// Sets the primary pointer; it also stands as finger 0 in the touch list. A pointer left held
    /// without a new call in a later frame stays down where it was (a stationary finger 0).
    /// </summary>
    public void SetPointer(bool isDown, Vector2 position)
    {
        Vector2 delta = position - devicePosition;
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
        bool left = held[(int)Key.Left] || held[(int)Key.A];
        bool right = held[(int)Key.Right] || held[(int)Key.D];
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
        deviceTouches.Clear();
        devicePressed = false;
        deviceReleased = false;
        deviceWritten = false;
        WheelDelta = 0f;
        composed = false;
    }
}
