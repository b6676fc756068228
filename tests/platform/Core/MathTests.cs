/*
 * Checks the math helpers against values worked out by hand or through properties that must hold.
 * Rounding, damping and Euler angles are compared with expected numbers within a small tolerance
 * where floats need it. The random generator is tested by the range and repeatability of its
 * output, and the return trip from rotation to angles by the rotation it yields.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Core;

public class MathTests
{
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-0.5f, 0)]
    [InlineData(1.4999f, 1)]
    [InlineData(7.6f, 8)]
    public void RoundsHalvesToEven(float value, int expected) => Assert.Equal(expected, MathUtil.RoundToInt(value));

    [Fact]
    public void SmoothDampFollowsTheCriticallyDampedStep()
    {
        // One step by hand: c = 0, t = 10, v = 0, s = 0.3, dt = 0.02.
        float omega = 2f / 0.3f, x = omega * 0.02f;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float tmp = (0f + omega * -10f) * 0.02f;
        float expectedV = (0f - omega * tmp) * k;
        // In numbers: omega = 6.667, x = 0.1333, k = 0.8753 and tmp = -1.3333, so the position
        // becomes about 0.080 and the velocity about 7.78.
        float expected = 10f + (-10f + tmp) * k;

        var v = Vector3.Zero;
        var result = MathUtil.SmoothDamp(Vector3.Zero, new Vector3(10, 0, 0), ref v, 0.3f, 0.02f);
        Assert.Equal(expected, result.X, 5);
        Assert.Equal(expectedV, v.X, 4);

        // A step that would pass the target lands on it and stops.
        var fast = new Vector3(1000, 0, 0);
        // The velocity is passed by ref and carries over between calls. It must be zeroed on
        // landing, or the next step would push past the target.
        var landed = MathUtil.SmoothDamp(new Vector3(9.9f, 0, 0), new Vector3(10, 0, 0), ref fast, 0.3f, 0.02f);
        Assert.Equal(new Vector3(10, 0, 0), landed);
        Assert.Equal(Vector3.Zero, fast);
    }

    [Fact]
    public void RandomIntegersIncludeBothEndsAndSeedsRepeat()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            int value = random.Range(1, 3);
            Assert.InRange(value, 1, 3);
            seen.Add(value);
        }

        // Both ends can be drawn: 1, 2 and 3 must turn up. The fixed seed makes the 500 draws the
        // same on each run.
        Assert.Equal(3, seen.Count);
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // Each generator holds its own state, so drawing from one does not shift the other.
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Value), Enumerable.Range(0, 20).Select(_ => b.Value));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(a.Value, 0f, 1f));
    }

    [Theory]
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f)] // z first: x axis turns to y
    [InlineData(90f, 0f, 0f, 1f, 0f, 0f)] // about x: the x axis stays
    [InlineData(0f, 90f, 0f, 0f, 0f, -1f)] // about y: x turns to -z
    [InlineData(90f, 90f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 90f, 90f, 0f, 1f, 0f)] // z then y: x → y, and y stays under the yaw
    public void EulerAnglesApplyZThenXThenY(float x, float y, float z, float ex, float ey, float ez)
    {
        // One turned axis is enough to tell the order. With (0, 90, 90), z takes x to y and the
        // yaw leaves it there; yaw first would have given -z.
        var turned = Vector3.Transform(Vector3.UnitX, MathUtil.Euler(x, y, z));
        Assert.Equal(ex, turned.X, 4);
        Assert.Equal(ey, turned.Y, 4);
        Assert.Equal(ez, turned.Z, 4);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 5f, 180f)]
    [InlineData(45f, 270f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        var again = MathUtil.Euler(back);
        var original = MathUtil.Euler(x, y, z);
        // Rotations are compared, not angles, because different angles can describe one rotation,
        // such as 350 and -10. The absolute value is needed since a quaternion and its negation
        // turn alike.
        Assert.True(MathF.Abs(Quaternion.Dot(again, original)) > 0.9999f, $"{back} does not give the same rotation");
    }
}
