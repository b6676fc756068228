using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// Uniform random draws. Integers include both ends; floats come from [0, 1] and may be 0 or 1.
/// Seeded for repeatable runs.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed)
    {
        random = new Random(seed);
        Seed = seed;
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        random = new Random(seed);
        Seed = seed;
    }

    /// <summary>A float from [0, 1], both ends possible.</summary>
    public float Value => (float)((uint)random.NextInt64(0, (long)uint.MaxValue + 1) / (double)uint.MaxValue);

    /// <summary>An integer from [min, max], both ends included. Swapped ends are put in order.</summary>
    public int Range(int min, int max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }

        return (int)random.NextInt64(min, (long)max + 1);
    }

    /// <summary>An integer from [min, max): the end excluded, for the few draws that want it.</summary>
    public int RangeExclusive(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float from [min, max], both ends possible.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A point inside the unit sphere (uniform in volume).</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A direction on the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            float length = p.Length();
            if (length > 1e-4f)
            {
                return p / length;
            }
        }
    }

    /// <summary>A point inside the unit circle.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A colour drawn uniformly from hue, saturation and value ranges (each 0 to 1).</summary>
    public Color ColorHsv(float hueMin, float hueMax, float saturationMin, float saturationMax, float valueMin,
        float valueMax, float alphaMin = 1f, float alphaMax = 1f) =>
        Color.FromHsv(Range(hueMin, hueMax), Range(saturationMin, saturationMax), Range(valueMin, valueMax),
            Range(alphaMin, alphaMax));
}
