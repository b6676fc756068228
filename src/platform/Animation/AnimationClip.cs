using System.Numerics;

namespace Quorvel.Platform;

/// <summary>How a clip's time runs past its length.</summary>
public enum AnimationWrap
{
    /// <summary>Plays once and holds the last values.</summary>
    Once,

    /// <summary>Starts over.</summary>
    Loop,

    /// <summary>Plays back and forth.</summary>
    PingPong,
}

/// <summary>What a track of a clip moves.</summary>
public enum AnimatedProperty
{
    /// <summary>A UI element's anchored position (x, y), or else the local position (x, y, z).</summary>
    Position,

    /// <summary>The local scale (x, y, z).</summary>
    Scale,

    /// <summary>The local Euler angles in degrees (x, y, z; UI elements turn about z).</summary>
    Rotation,

    /// <summary>The UI group's opacity, or else the UI graphic's colour alpha.</summary>
    Alpha,

    /// <summary>The UI graphic's colour (r, g, b, a).</summary>
    Color,

    /// <summary>The UI image's fill amount.</summary>
    FillAmount,

    /// <summary>A value handed to the track's own setter.</summary>
    Custom,
}

/// <summary>A value at a time; the ease shapes the motion from the previous key to this one.</summary>
public readonly record struct AnimationKey(float Time, Vector4 Value, Ease Ease = Ease.Linear)
{
    public static AnimationKey At(float time, float value, Ease ease = Ease.Linear) => new(time, new Vector4(value, 0f, 0f, 0f), ease);

    public static AnimationKey At(float time, Vector2 value, Ease ease = Ease.Linear) => new(time, new Vector4(value, 0f, 0f), ease);

    public static AnimationKey At(float time, Vector3 value, Ease ease = Ease.Linear) => new(time, new Vector4(value, 0f), ease);

    public static AnimationKey At(float time, Color value, Ease ease = Ease.Linear) => new(time, value.ToVector4(), ease);
}

/// <summary>One animated property of one object, found by a path of names below the animator's object ("" is the object itself).</summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, AnimatedProperty property, AnimationKey[] keys, Action<SceneObject, Vector4>? setter)
    {
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
        Setter = setter;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<AnimationKey> Keys { get; }

    internal Action<SceneObject, Vector4>? Setter { get; }

    /// <summary>The value at a time of the clip (before the first key: the first value; after the last: the last).</summary>
    public Vector4 Sample(float time)
    {
        var keys = Keys;
        if (keys.Count == 0)
        {
            return Vector4.Zero;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            var next = keys[i];
            if (time < next.Time)
            {
                var previous = keys[i - 1];
                float span = next.Time - previous.Time;
                float t = span > 0f ? (time - previous.Time) / span : 1f;
                return Vector4.Lerp(previous.Value, next.Value, Easing.Apply(next.Ease, t));
            }
        }

        return keys[^1].Value;
    }
}

/// <summary>
/// A short animation made in code: tracks that move, scale, turn, fade, tint or fill objects over
/// its length. Build it with the chained methods; share it between animators freely.
/// </summary>
public sealed class AnimationClip(string name, float length, AnimationWrap wrap = AnimationWrap.Once)
{
    private readonly List<AnimationTrack> tracks = new();

    public string Name { get; } = name;

    /// <summary>Seconds of one play.</summary>
    public float Length { get; } = MathF.Max(0f, length);

    public AnimationWrap Wrap { get; } = wrap;

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    public AnimationClip Move(string path, params AnimationKey[] keys) => Add(path, AnimatedProperty.Position, keys);

    public AnimationClip Scale(string path, params AnimationKey[] keys) => Add(path, AnimatedProperty.Scale, keys);

    public AnimationClip Rotate(string path, params AnimationKey[] keys) => Add(path, AnimatedProperty.Rotation, keys);

    public AnimationClip Fade(string path, params AnimationKey[] keys) => Add(path, AnimatedProperty.Alpha, keys);

    public AnimationClip Tint(string path, params AnimationKey[] keys) => Add(path, AnimatedProperty.Color, keys);

    public AnimationClip Fill(string path, params AnimationKey[] keys) => Add(path, AnimatedProperty.FillAmount, keys);

    /// <summary>A track whose value goes to <paramref name="apply"/> with the object at <paramref name="path"/> (a material's colour, say).</summary>
    public AnimationClip Custom(string path, Action<SceneObject, Vector4> apply, params AnimationKey[] keys)
    {
        tracks.Add(new AnimationTrack(path, AnimatedProperty.Custom, keys, apply));
        return this;
    }

    /// <summary>The clip's own time for a time since it started playing, after wrapping.</summary>
    public float WrapTime(float time)
    {
        if (Length <= 0f)
        {
            return 0f;
        }

        switch (Wrap)
        {
            case AnimationWrap.Loop:
                return time % Length;
            case AnimationWrap.PingPong:
                float t = time % (2f * Length);
                return t > Length ? 2f * Length - t : t;
            default:
                return MathF.Min(time, Length);
        }
    }

    private AnimationClip Add(string path, AnimatedProperty property, AnimationKey[] keys)
    {
        tracks.Add(new AnimationTrack(path, property, keys, null));
        return this;
    }
}
