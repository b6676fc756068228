using System.Globalization;
using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// Scripted input for a window run (screenshots and walkthroughs): steps that press keys, click or
/// hold the pointer, and write screenshots at given frames. A script is a list of steps separated
/// by ";", each "FRAME ACTION ARGUMENTS":
/// <c>click X Y</c> (pointer down at FRAME, up two frames later; X and Y are fractions of the game
/// area from its top left), <c>hold X Y N</c> (pointer held N frames), <c>key NAME [N]</c> (a key
/// held N frames, 2 unless given), <c>pad BUTTON [N]</c> (a pad input such as South, DPadDown or
/// StickLeft held N frames; from a script's first pad step on, a scripted pad stands connected),
/// <c>padname NAME…</c> (the name that pad reports) and <c>shot PATH</c> (the frame is written to a PNG file).
/// </summary>
public sealed class InputScript
{
    private readonly List<Step> steps;

    private InputScript(List<Step> steps) => this.steps = steps;

    private enum Kind
    {
        Pointer,
        Key,
        Pad,
        PadName,
        Shot,
    }

    private readonly record struct Step(int Frame, Kind Kind, int Frames, Vector2 Point, Key Key, string Path, PadButton Button = PadButton.None);

    /// <summary>The largest frame number and the longest a step may last, in frames (so their sum stays an int).</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>Reads a script; false with a message naming the first step that cannot be read.</summary>
    public static bool TryParse(string text, out InputScript? script, out string? error)
    {
        script = null;
        error = null;
        var steps = new List<Step>();
        foreach (string part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2 || !int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame is <= 0 or > MaxFrames ||
                !TryStep(frame, words, out var step))
            {
                error = $"--input-script: cannot read the step \"{part}\".";
                return false;
            }

            steps.Add(step);
        }

        script = new InputScript(steps);
        return true;
    }

    private static bool TryStep(int frame, string[] words, out Step step)
    {
        step = default;
        switch (words[1])
        {
            case "click" when words.Length == 4 && TryPoint(words, out var point):
                step = new Step(frame, Kind.Pointer, 2, point, Key.None, "");
                return true;
            case "hold" when words.Length == 5 && TryPoint(words, out var point) && TryCount(words[4], out int held):
                step = new Step(frame, Kind.Pointer, held, point, Key.None, "");
                return true;
            case "key" when words.Length is 3 or 4 && Enum.TryParse(words[2], ignoreCase: true, out Key key) && key is > Key.None and < Key.Count:
                int frames = 2;
                if (words.Length == 4 && !TryCount(words[3], out frames))
                {
                    return false;
                }

                step = new Step(frame, Kind.Key, frames, Vector2.Zero, key, "");
                return true;
            case "pad" when words.Length is 3 or 4 && Enum.TryParse(words[2], ignoreCase: true, out PadButton button) &&
                                button is > PadButton.None and < PadButton.Count:
                int padFrames = 2;
                if (words.Length == 4 && !TryCount(words[3], out padFrames))
                {
                    return false;
                }

                step = new Step(frame, Kind.Pad, padFrames, Vector2.Zero, Key.None, "", button);
                return true;
            case "padname" when words.Length >= 3:
                step = new Step(frame, Kind.PadName, 1, Vector2.Zero, Key.None, string.Join(' ', words[2..]));
                return true;
            case "shot" when words.Length == 3:
                step = new Step(frame, Kind.Shot, 1, Vector2.Zero, Key.None, Path.GetFullPath(words[2]));
                return true;
            default:
                return false;
        }
    }

    private static bool TryPoint(string[] words, out Vector2 point)
    {
        point = default;
        if (!float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
            !float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) ||
            !(x >= 0f && x <= 1f && y >= 0f && y <= 1f)) // written so that NaN fails too
        {
            return false;
        }

        point = new Vector2(x, y);
        return true;
    }

    private static bool TryCount(string word, out int count) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count is > 0 and <= MaxFrames;

    /// <summary>Whether a step holds <paramref name="key"/> down at <paramref name="frame"/> (it then stands in for the device).</summary>
    internal bool HoldsKey(int frame, Key key)
    {
        foreach (var step in steps)
        {
            if (step.Kind == Kind.Key && step.Key == key && frame >= step.Frame && frame < step.Frame + step.Frames)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The scripted pad at <paramref name="frame"/>: false before the script's first pad step (the
    /// device pad is read); after it a connected pad holding what the steps running now hold.
    /// </summary>
    internal bool TryPad(int frame, out GamepadState pad, out string? name)
    {
        pad = default;
        name = null;
        bool scripted = false;
        foreach (var step in steps)
        {
            if (step.Kind is Kind.Pad or Kind.PadName && frame >= step.Frame)
            {
                scripted = true;
                name = step.Kind == Kind.PadName ? step.Path : name;
            }
        }

        if (!scripted)
        {
            return false;
        }

        bool Held(PadButton button)
        {
            foreach (var step in steps)
            {
                if (step.Kind == Kind.Pad && step.Button == button && frame >= step.Frame && frame < step.Frame + step.Frames)
                {
                    return true;
                }
            }

            return false;
        }

        float stickX = Held(PadButton.StickLeft) ? -1f : Held(PadButton.StickRight) ? 1f : 0f;
        float stickY = Held(PadButton.StickUp) ? -1f : Held(PadButton.StickDown) ? 1f : 0f;
        pad = new GamepadState(true, Held(PadButton.South), Held(PadButton.East), Held(PadButton.Start), Held(PadButton.DPadLeft),
            Held(PadButton.DPadRight), Held(PadButton.DPadUp), Held(PadButton.DPadDown), stickX, stickY)
        {
            West = Held(PadButton.West), North = Held(PadButton.North), Select = Held(PadButton.Select),
            LeftShoulder = Held(PadButton.LeftShoulder), RightShoulder = Held(PadButton.RightShoulder),
        };
        return true;
    }

    /// <summary>
    /// The scripted pointer at <paramref name="frame"/>, in the game area's pixels: down for a step's
    /// frames, then up over the same point for one frame. False when no step drives the pointer.
    /// </summary>
    internal bool TryPointer(int frame, ScreenRect area, out bool isDown, out Vector2 position)
    {
        foreach (var step in steps)
        {
            int end = step.Frame + step.Frames;
            if (step.Kind == Kind.Pointer && frame >= step.Frame && frame <= end)
            {
                isDown = frame < end;
                position = new Vector2(step.Point.X * area.Width, step.Point.Y * area.Height);
                return true;
            }
        }

        isDown = false;
        position = default;
        return false;
    }

    /// <summary>The screenshot asked for at <paramref name="frame"/>, if any.</summary>
    internal string? ShotAt(int frame)
    {
        foreach (var step in steps)
        {
            if (step.Kind == Kind.Shot && step.Frame == frame)
            {
                return step.Path;
            }
        }

        return null;
    }
}
