using System.Numerics;

namespace Quorvel.Platform;

/// <summary>The engine's independent random streams (<see cref="Engine.Random"/>, <see cref="Engine.LevelRandom"/>, <see cref="Engine.LooksRandom"/>).</summary>
public enum RandomStream
{
    Simulation = 0,
    Level = 1,
    Looks = 2,
}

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

    /// <summary>
    /// The seed of one stream of a run seeded with <paramref name="runSeed"/>: the run's seed and the
    /// stream's number mixed (splitmix64), so the streams share no sequence and a run's seed alone
    /// names all three.
    /// </summary>
    public static int StreamSeed(int runSeed, RandomStream stream)
    {
        ulong z = ((ulong)(uint)runSeed << 8 | (uint)stream) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(uint)z;
    }

    /// <summary>Draws taken from the stream since it was seeded (a run that drifts shows it here first).</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        random = new Random(seed);
        Seed = seed;
        Draws = 0;
    }

    /// <summary>A float from [0, 1], both ends possible.</summary>
    public float Value => (float)((uint)Next64(0, (long)uint.MaxValue + 1) / (double)uint.MaxValue);

    private long Next64(long min, long max)
    {
        Draws++;
        return random.NextInt64(min, max);
    }

    /// <summary>An integer from [min, max], both ends included. Swapped ends are put in order.</summary>
    public int Range(int min, int max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }

        return (int)Next64(min, (long)max + 1);
    }

    /// <summary>An integer from [min, max): the end excluded, for the few draws that want it.</summary>
    public int RangeExclusive(int min, int max) => max <= min ? min : Next32(min, max);

    private int Next32(int min, int max)
    {
        Draws++;
        return random.Next(min, max);
    }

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
