/*
 * Tests colour measures at known end points, then uses DeltaE to judge what Simulate does to
 * colours under each filter. The limits are loose bounds on differences, not exact simulated
 * colours, so a filter's numbers may be tuned as long as these relations hold.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Rendering;

/// <summary>The colour-vision filters and the two measures of colours standing apart.</summary>
public class ColourVisionTests
{
    private static readonly Vector3 Red = new(1f, 0f, 0f);
    private static readonly Vector3 Green = new(0f, 0.6f, 0f);
    private static readonly Vector3 Blue = new(0f, 0f, 1f);
    private static readonly Vector3 Yellow = new(1f, 1f, 0f);

    [Fact]
    public void TheMeasuresKnowBlackAndWhite()
    {
        // The widest contrast there is: (1 + 0.05) / (0 + 0.05) = 21. A colour against itself
        // gives the lowest, 1.
        Assert.Equal(21f, ColourVision.Contrast(Vector3.Zero, Vector3.One), 2);
        Assert.Equal(1f, ColourVision.Contrast(Red, Red), 3);
        Assert.Equal(100f, ColourVision.DeltaE(Vector3.Zero, Vector3.One), 0);
        Assert.True(ColourVision.Distinct(Vector3.Zero, Vector3.One));
        Assert.False(ColourVision.Distinct(new Vector3(0.5f), new Vector3(0.52f)));
    }

    // Greys stay grey through every filter; the normal view changes nothing.
    [Theory]
    [InlineData(ColourVisionFilter.Normal)]
    [InlineData(ColourVisionFilter.Deuteranopia)]
    [InlineData(ColourVisionFilter.Protanopia)]
    [InlineData(ColourVisionFilter.Tritanopia)]
    public void GreysStayGrey(ColourVisionFilter filter)
    {
        foreach (float v in new[] { 0f, 0.2f, 0.5f, 1f })
        {
            var seen = ColourVision.Simulate(new Vector3(v), filter);
            // A small difference is allowed, since a filter's rounded factors need not add up to
            // exactly one.
            Assert.InRange(ColourVision.DeltaE(seen, new Vector3(v)), 0f, 1.5f);
        }
    }

    // Each deficiency loses its own pair: red from green for the red-green ones, blue from green (and
    // yellow from pink-white) for tritanopia; the other pair stays far apart.
    [Theory]
    [InlineData(ColourVisionFilter.Deuteranopia, true)]
    [InlineData(ColourVisionFilter.Protanopia, true)]
    [InlineData(ColourVisionFilter.Tritanopia, false)]
    public void EachFilterTakesAwayItsOwnDifference(ColourVisionFilter filter, bool redGreen)
    {
        float normalRedGreen = ColourVision.DeltaE(Red, Green);
        float seenRedGreen = ColourVision.DeltaE(ColourVision.Simulate(Red, filter), ColourVision.Simulate(Green, filter));
        float normalBlueYellow = ColourVision.DeltaE(Blue, Yellow);
        float seenBlueYellow = ColourVision.DeltaE(ColourVision.Simulate(Blue, filter), ColourVision.Simulate(Yellow, filter));
        if (redGreen)
        {
            // The pair must lose over 40 percent of its difference: a normal 100 would have to
            // fall below 60. Blue and yellow only need to stay above a fixed distance.
            Assert.True(seenRedGreen < normalRedGreen * 0.6f, $"red/green {normalRedGreen} -> {seenRedGreen}");
            Assert.True(seenBlueYellow > 40f);
        }
        else
        {
            var blue = ColourVision.Simulate(Blue, filter);
            var green = ColourVision.Simulate(new Vector3(0f, 0.8f, 0.8f), filter);
            // Tritanopia is checked with blue against a blue-green, which only have to come closer
            // together than in the normal view, by any amount.
            Assert.True(ColourVision.DeltaE(blue, green) < ColourVision.DeltaE(Blue, new Vector3(0f, 0.8f, 0.8f)));
            Assert.True(seenRedGreen > 30f);
        }
    }
}
