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

/// <summary>One finger on the screen; positions in window pixels with y down from the top.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// What the player did this frame: keys, the primary pointer and the touches. The host writes the
/// device state before each frame; the game reads it. The back key is Escape.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly List<Touch> touches = new();

    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    /// <summary>The primary pointer (mouse button or first finger) is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The primary pointer went up in this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Pointer position in window pixels, y down from the top.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Mouse wheel movement this frame (positive: away from the player).</summary>
    public float WheelDelta { get; set; }

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    public IReadOnlyList<Touch> Touches => touches;

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => pressed[(int)key];

    public bool GetKeyUp(Key key) => released[(int)key];

    /// <summary>The device back key went down in this frame.</summary>
    public bool BackKeyDown => GetKeyDown(Key.Escape);

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Sets a key's state; the change counts as a press or release in this frame.</summary>
    public void SetKey(Key key, bool isDown)
    {
        int i = (int)key;
        if (held[i] == isDown)
        {
            return;
        }

        held[i] = isDown;
        if (isDown)
        {
            pressed[i] = true;
        }
        else
        {
            released[i] = true;
        }
    }

    /// <summary>Sets the primary pointer; it also stands as finger 0 in the touch list.</summary>
    public void SetPointer(bool isDown, Vector2 position)
    {
        Vector2 delta = position - PointerPosition;
        if (isDown && !PointerHeld)
        {
            PointerPressed = true;
            touches.Add(new Touch(0, position, Vector2.Zero, TouchPhase.Began));
        }
        else if (isDown)
        {
            touches.Add(new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        else if (PointerHeld)
        {
            PointerReleased = true;
            touches.Add(new Touch(0, position, delta, TouchPhase.Ended));
        }

        PointerHeld = isDown;
        PointerPosition = position;
    }

    /// <summary>Adds a further finger for this frame (ids above 0).</summary>
    public void AddTouch(Touch touch) => touches.Add(touch);

    /// <summary>Clears the per-frame edges; held state carries over.</summary>
    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        touches.Clear();
        PointerPressed = false;
        PointerReleased = false;
        WheelDelta = 0f;
    }
}
