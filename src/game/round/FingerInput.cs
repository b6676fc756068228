using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Where the steering finger is: the input layer's primary pointer and touches, in which the mouse is
/// the first finger and the steering keys and the gamepad make a finger of their own in the form the
/// steering reads (held on a side, or sliding from the middle). A script (the development autoplay)
/// can hold a finger at a screen x instead.
/// </summary>
public sealed class FingerInput
{
    private bool scriptedFingerWasDown;

    /// <summary>When set, a finger held at this screen x (pixels) replaces the devices.</summary>
    public float? ScriptedFingerX { get; set; }

    /// <summary>The primary pointer for swipe steering: whether it is down, where, and whether it went down this frame.</summary>
    public bool TryGetPointer(InputState input, out Vector2 position, out bool pressedThisFrame)
    {
        if (ScriptedFingerX is { } scriptedX)
        {
            position = new Vector2(scriptedX, input.ScreenHeight * 0.5f);
            pressedThisFrame = !scriptedFingerWasDown;
            scriptedFingerWasDown = true;
            return true;
        }

        scriptedFingerWasDown = false;
        position = input.PointerPosition;
        pressedThisFrame = input.PointerPressed;
        return input.PointerHeld;
    }

    /// <summary>The most recent finger for hold steering, or false when no finger touches the screen.</summary>
    public bool TryGetMostRecentTouch(InputState input, out Touch touch)
    {
        if (ScriptedFingerX is { } scriptedX)
        {
            touch = new Touch(0, new Vector2(scriptedX, input.ScreenHeight * 0.5f), Vector2.Zero, TouchPhase.Stationary);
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
}
