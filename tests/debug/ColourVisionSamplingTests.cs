using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Debug;

/// <summary>Where the colour-vision check reads an object's colour and its surroundings' on a screenshot.</summary>
public class ColourVisionSamplingTests
{
    private static readonly Vector3 Wall = new(0.9f, 0.85f, 0.8f);
    private static readonly Vector3 Blade = new(0.3f, 0.3f, 0.35f);
    private static readonly Vector3 Teeth = new(0.8f, 0.1f, 0.1f);

    // A 120 × 100 window whose game area starts at (10, 0): a wall, a blade square and, past the
    // blade, teeth reaching a few pixels out on every side (part of the object, not its surroundings).
    // Cases: the blade's box in game-area pixels, and how far its teeth reach past it.
    [Theory]
    [InlineData(40f, 40f, 20f, 6f)]
    [InlineData(40f, 0f, 20f, 6f)] // at the top edge: the ring above lies off the area and is left out
    [InlineData(5f, 60f, 30f, 14f)] // teeth wider than the ring's gap, at the left edge
    public void TheInsideIsTheLargestPartAndTheRingLiesPastAllTheParts(float x, float y, float size, float teeth)
    {
        const int width = 120, height = 100;
        var area = new ScreenRect(10f, 0f, 100f, 100f);
        var offset = new Vector2(area.X, area.Y);
        var pixels = new byte[width * height * 4];
        var blade = new ScreenBox(x, y, x + size, y + size, false);
        var whole = new ScreenBox(x - teeth, y - teeth, x + size + teeth, y + size + teeth, false);
        for (int py = 0; py < height; py++)
        {
            for (int px = 0; px < width; px++)
            {
                float gx = px - offset.X, gy = py - offset.Y;
                bool inBlade = gx >= blade.MinX && gx <= blade.MaxX && gy >= blade.MinY && gy <= blade.MaxY;
                bool inWhole = gx >= whole.MinX && gx <= whole.MaxX && gy >= whole.MinY && gy <= whole.MaxY;
                var c = inBlade ? Blade : inWhole ? Teeth : Wall;
                int i = (py * width + px) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(c.X * 255f), (byte)(c.Y * 255f), (byte)(c.Z * 255f), 255);
            }
        }

        var inside = new List<Vector3>();
        var around = new List<Vector3>();
        ColourVisionShots.Sample(pixels, width, area, offset, blade.Shrunk(0.5f), 0f, 0f, inside);
        ColourVisionShots.Sample(pixels, width, area, offset, whole, ColourVisionShots.RingGap,
            ColourVisionShots.RingGap + ColourVisionShots.RingWidth, around);

        Assert.NotEmpty(around);
        Assert.All(inside, c => Assert.True(Vector3.Distance(c, Blade) < 0.01f, $"inside read {c}"));
        Assert.All(around, c => Assert.True(Vector3.Distance(c, Wall) < 0.01f, $"around read {c}"));
    }

    [Fact]
    public void AScreenBoxGrowsByItsPointsAndKnowsWhenItIsBehindTheCamera()
    {
        var box = ScreenBox.Empty.With(new Vector3(10f, 20f, 1f)).With(new Vector3(30f, 5f, 2f));
        Assert.Equal((10f, 5f, 30f, 20f, false), (box.MinX, box.MinY, box.MaxX, box.MaxY, box.Behind));
        Assert.Equal(new Vector2(20f, 12.5f), box.Centre);
        Assert.Equal((15f, 8.75f, 25f, 16.25f), (box.Shrunk(0.5f).MinX, box.Shrunk(0.5f).MinY, box.Shrunk(0.5f).MaxX, box.Shrunk(0.5f).MaxY));
        Assert.True(box.With(new Vector3(0f, 0f, -1f)).Behind);
        Assert.True(ScreenBox.Empty.IsEmpty);
        Assert.Equal(0f, ScreenBox.Empty.Area);
    }
}
