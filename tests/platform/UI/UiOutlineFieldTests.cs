using Quorvel.Platform;

namespace Quorvel.Tests.Platform.UI;

public class UiOutlineFieldTests
{
    private const int Reach = UiOutlineField.Reach;

    // A 10 × 10 glyph, solid except its right column, which is a quarter covered (an anti-aliased edge).
    private static byte[] Square()
    {
        var coverage = new byte[10 * 10];
        for (int y = 0; y < 10; y++)
        {
            for (int x = 0; x < 10; x++)
            {
                coverage[y * 10 + x] = x < 9 ? (byte)255 : (byte)64;
            }
        }

        return coverage;
    }

    [Theory]
    // Cell coordinates: the glyph starts Reach pixels in. Inside, the field is full.
    [InlineData(Reach + 4, Reach + 4, 0f)]
    // Straight out of the left side: the first, fifth and twelfth pixel out, whose centres lie half a
    // pixel less than that from the glyph's edge.
    [InlineData(Reach - 1, Reach + 5, 0.5f)]
    [InlineData(Reach - 5, Reach + 5, 4.5f)]
    [InlineData(Reach - 12, Reach + 5, 11.5f)]
    // Diagonally off the top-left corner: the distance is the corner's, not a box's.
    [InlineData(Reach - 7, Reach - 7, 9.4f)]
    // The quarter-covered column lies just outside the edge of the solid part.
    [InlineData(Reach + 9, Reach + 5, 0.25f)]
    public void TheFieldFallsEvenlyWithTheDistanceOutsideTheGlyph(int x, int y, float distance)
    {
        var field = UiOutlineField.Field(Square(), 10, 10);

        int width = 10 + 2 * Reach;
        float expected = 255f * UiOutlineField.Threshold(distance);
        Assert.InRange(field[y * width + x], expected - 6f, expected + 6f);
    }

    [Fact]
    public void PixelsBeyondTheReachAreEmpty()
    {
        var field = UiOutlineField.Field(Square(), 10, 10);

        Assert.Equal(0, field[0]);
        Assert.Equal(0, field[^1]);
    }

    [Fact]
    public void CellsArePackedInRowsWithoutOverlapAndCarryTheirGlyphs()
    {
        var glyphs = new List<(byte[] Coverage, int Width, int Height)>();
        for (int i = 0; i < 12; i++)
        {
            glyphs.Add((Square(), 10, 10));
        }

        glyphs.Add((Array.Empty<byte>(), 0, 0));
        var atlas = UiOutlineField.Build(glyphs, maxWidth: 200);

        Assert.True(atlas.Width <= 200);
        for (int i = 0; i < atlas.Cells.Length; i++)
        {
            var a = atlas.Cells[i];
            Assert.True(a.X + a.Width <= atlas.Width && a.Y + a.Height <= atlas.Height, $"cell {i} is outside the atlas");
            for (int j = i + 1; j < atlas.Cells.Length; j++)
            {
                var b = atlas.Cells[j];
                bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"cells {i} and {j} overlap");
            }
        }

        var last = atlas.Cells[11];
        int centre = (last.Y + Reach + 5) * atlas.Width + last.X + Reach + 5;
        Assert.Equal(255, atlas.Pixels[centre]);
    }
}
