using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Where the steering finger is. The mouse is the first finger; until the input layer maps keys to
/// fingers, Left/Right (A/D) stand in here: for swipe steering as a finger dragged sideways from
/// the middle of the screen, for hold steering as a finger held on that half. A script (the
/// development autoplay) can hold a finger at a screen x instead.
/// </summary>
public sealed class FingerInput
{
    /// <summary>Screen pixels per second a held key drags its virtual finger.</summary>
    public float KeyDragSpeed = 900f;

    private bool keyFingerDown;
    private float keyFingerX;
    private bool scriptedFingerWasDown;

    /// <summary>When set, a finger held at this screen x (pixels) replaces the devices.</summary>
    public float? ScriptedFingerX { get; set; }

    /// <summary>The primary pointer for swipe steering: whether it is down, where, and whether it went down this frame.</summary>
    public bool TryGetPointer(InputState input, float deltaTime, out Vector2 position, out bool pressedThisFrame)
    {
        float middleY = input.ScreenHeight * 0.5f;
        if (ScriptedFingerX is { } scriptedX)
        {
            position = new Vector2(scriptedX, middleY);
            pressedThisFrame = !scriptedFingerWasDown;
            scriptedFingerWasDown = true;
            return true;
        }

        scriptedFingerWasDown = false;
        if (input.PointerHeld)
        {
            keyFingerDown = false;
            position = input.PointerPosition;
            pressedThisFrame = input.PointerPressed;
            return true;
        }

        int direction = KeyDirection(input);
        if (direction == 0)
        {
            keyFingerDown = false;
            position = default;
            pressedThisFrame = false;
            return false;
        }

        pressedThisFrame = !keyFingerDown;
        if (pressedThisFrame)
        {
            keyFingerX = input.ScreenWidth * 0.5f;
        }

        keyFingerDown = true;
        keyFingerX += direction * KeyDragSpeed * deltaTime;
        position = new Vector2(keyFingerX, middleY);
        return true;
    }

    /// <summary>
    /// The most recent finger for hold steering, or false when no finger touches the screen. A held
    /// key counts as the most recent finger, on its half of the screen.
    /// </summary>
    public bool TryGetMostRecentTouch(InputState input, out Touch touch)
    {
        if (ScriptedFingerX is { } scriptedX)
        {
            touch = new Touch(0, new Vector2(scriptedX, input.ScreenHeight * 0.5f), Vector2.Zero, TouchPhase.Stationary);
            return true;
        }

        int direction = KeyDirection(input);
        bool released = input.GetKeyUp(Key.Left) || input.GetKeyUp(Key.Right) || input.GetKeyUp(Key.A) || input.GetKeyUp(Key.D);
        if (direction != 0 || released)
        {
            float x = direction < 0 ? input.ScreenWidth * 0.25f : input.ScreenWidth * 0.75f;
            touch = new Touch(99, new Vector2(x, input.ScreenHeight * 0.5f), Vector2.Zero,
                direction != 0 ? TouchPhase.Stationary : TouchPhase.Ended);
            return true;
        }

        if (input.TouchCount == 0)
        {
            touch = default;
            return false;
        }

        touch = input.GetTouch(input.TouchCount - 1);
        return true;
    }

    private static int KeyDirection(InputState input)
    {
        bool left = input.GetKey(Key.Left) || input.GetKey(Key.A);
        bool right = input.GetKey(Key.Right) || input.GetKey(Key.D);
        return left == right ? 0 : left ? -1 : 1;
    }
}
