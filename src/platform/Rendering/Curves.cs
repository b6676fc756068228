namespace Quorvel.Platform;

/// <summary>A value over a 0..1 span (a lifetime, the length of a trail): keys joined by straight lines.</summary>
public sealed class FloatCurve
{
    private readonly (float Time, float Value)[] keys;

    /// <summary>Keys as (time, value) pairs; they are put in time order.</summary>
    public FloatCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static FloatCurve Constant(float value) => new((0f, value));

    public static FloatCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                float span = t1 - t0;
                return span <= 0f ? v1 : v0 + (v1 - v0) * (time - t0) / span;
            }
        }

        return keys[^1].Value;
    }
}

/// <summary>A colour over a 0..1 span: keys joined by straight lines in RGBA.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        }

        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    /// <summary>The colour staying as it is while its alpha falls to nothing.</summary>
    public static ColorGradient FadeOut(Color color) => Between(color, color.WithAlpha(0f));

    public Color Evaluate(float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                float span = t1 - t0;
                return span <= 0f ? c1 : Color.Lerp(c0, c1, (time - t0) / span);
            }
        }

        return keys[^1].Color;
    }
}

/// <summary>A value drawn uniformly between two ends each time it is used (both ends the same: a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value)
        : this(value, value)
    {
    }

    public static implicit operator FloatRange(float value) => new(value, value);

    public float Draw(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
