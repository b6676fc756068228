using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.UI;

public class UiTextTests
{
    /// <summary>Every character one tenth of the font size wide; lines as tall as the size.</summary>
    private sealed class EvenMetrics : IUiGlyphMetrics
    {
        public float Advance(int codepoint, float fontSize) => fontSize * 0.1f;

        public float LineHeight(float fontSize) => fontSize;
    }

    [Theory]
    [InlineData("<b>Hi</b> <color=red>there</color>", "Hi there", "Hi:b| |there:#FF0000FF")]
    [InlineData("<color=#00FF0080>half <b>bold</b></color>!", "half bold!", "half :#00FF0080|bold:b#00FF0080|!")]
    [InlineData("<color=cyan>a<color=yellow>b</color>c</color>", "abc", "a:#00FFFFFF|b:#FFFF00FF|c:#00FFFFFF")]
    // Tags it does not know, and broken ones, are text.
    [InlineData("<i>x</i> <color=nope>y</color> 1 < 2", "<i>x</i> <color=nope>y 1 < 2", "<i>x</i> <color=nope>y 1 < 2")]
    [InlineData("SaveController: <b>Saved</b>", "SaveController: Saved", "SaveController: |Saved:b")]
    public void MarkupIsRenderedAsStylesAndNeverShown(string text, string plain, string styles)
    {
        var runs = new List<UiTextRun>();
        Assert.Equal(plain, UiRichText.Parse(text, runs));
        Assert.Equal(styles, string.Join("|", runs.Select(r => Describe(plain, r))));
    }

    private static string Describe(string plain, UiTextRun run)
    {
        string part = plain.Substring(run.Start, run.Length);
        string style = (run.Bold ? "b" : "") + (run.Color is { } c ? $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}{Byte(c.A):X2}" : "");
        return style.Length == 0 ? part : $"{part}:{style}";
    }

    private static int Byte(float v) => (int)MathF.Round(v * 255f);

    // The player's text size grows a text as far as its rect has room, never past it, and never below
    // its own size unless it shrinks to fit anyway.
    [Theory]
    // scale, rect width, shrinks to fit, wraps ("abcde" is half its size wide)
    [InlineData(1.5f, 100f, false, false)] // room enough: 15
    [InlineData(1.5f, 6f, false, false)]   // grows only to what fits 6 wide (12)
    [InlineData(1.25f, 6f, false, false)]
    [InlineData(1.5f, 4f, true, false)]    // shrinks below its size only when asked, as before (8)
    [InlineData(1.5f, 3.5f, false, true)]  // a word that cannot fit even at its size stays at its size
    [InlineData(1f, 100f, false, false)]
    public void TheTextSizeGrowsTextsOnlyWhereTheirRectsHaveRoom(float scale, float width, bool shrink, bool wrap)
    {
        using var harness = new EngineHarness();
        UiText text = null!;
        harness.LoadScene(engine => text = Ui.CreateText(Ui.CreateCanvas(engine, "Canvas").SceneObject, "Text", "abcde", 10f, Color.White));
        text.ShrinkToFit = shrink;
        text.MinFontSize = 1f;
        text.Wrap = wrap;
        var layout = new UiTextLayout();
        layout.Build(text, new EvenMetrics(), width, 20f, scale);
        float fitting = width / 0.5f;
        float expected = MathF.Max(shrink ? 1f : 10f, MathF.Min(10f * scale, fitting));
        // The size steps down by 8 % at a time, so it lands within a step below the largest that fits.
        Assert.InRange(layout.FontSize, expected * 0.92f, expected + 0.001f);
    }

    [Fact]
    public void WordsWrapAtTheRectWidthAndLinesAlign()
    {
        using var harness = new EngineHarness();
        UiText text = null!;
        harness.LoadScene(engine =>
        {
            var canvas = Ui.CreateCanvas(engine, "Canvas");
            text = Ui.CreateText(canvas.SceneObject, "Text", "aaa bbb <b>ccc</b>", 10f, Color.White);
        });
        var layout = new UiTextLayout();

        // 1 unit per character: "aaa bbb" is 7 wide and fits 7.5; "ccc" goes to the next line.
        text.Wrap = true;
        text.Alignment = UiTextAlign.TopRight;
        layout.Build(text, new EvenMetrics(), 7.5f, 40f);
        Assert.Equal(2, layout.LineCount);
        var lines = layout.Glyphs.GroupBy(g => g.Y).Select(l => new string(l.Select(g => (char)g.Codepoint).ToArray())).ToList();
        Assert.Equal(new[] { "aaa bbb ", "ccc" }, lines);
        // Right-aligned: each line ends at the right edge (bold letters are 4 % of the size wider).
        var first = layout.Glyphs.First(g => g.Codepoint == 'a');
        var lastC = layout.Glyphs.Last();
        Assert.Equal(0.5f, first.X, 4);
        Assert.Equal(7.5f, lastC.X + lastC.Advance, 4);
        Assert.Equal((0f, 10f), (first.Y, lastC.Y));

        // Centred and not wrapped, one line in the middle of the rect.
        text.Wrap = false;
        text.Alignment = UiTextAlign.Center;
        layout.Build(text, new EvenMetrics(), 20f, 40f);
        Assert.Equal(1, layout.LineCount);
        // Eight plain characters and three bold ones (1.4 each): 12.2 units.
        Assert.Equal((20f - 12.2f) / 2f, layout.Glyphs[0].X, 3);
        Assert.Equal(15f, layout.Glyphs[0].Y, 3);

        // Shrinking to fit: the size comes down in steps of 8 % until the line (1.22 × size) fits 8 units.
        text.ShrinkToFit = true;
        text.MinFontSize = 2f;
        layout.Build(text, new EvenMetrics(), 8f, 40f);
        Assert.True(layout.Width <= 8f);
        Assert.Equal(10f * MathF.Pow(0.92f, 6), layout.FontSize, 3);
    }

    [Fact]
    public void RadialFillsFollowTheRectOutlineFromTheirOrigin()
    {
        var rect = new CanvasRect(0f, 0f, 100f, 100f);
        var points = new Vector2[6];

        int count = UiGeometry.RadialFan(rect, 0.25f, 0, true, points);
        Assert.Equal(new[] { new Vector2(50, 100), new Vector2(100, 100), new Vector2(100, 50) }, Rounded(points, count));

        count = UiGeometry.RadialFan(rect, 0.5f, 1, false, points);
        Assert.Equal(new[] { new Vector2(100, 50), new Vector2(100, 100), new Vector2(0, 100), new Vector2(0, 50) }, Rounded(points, count));

        count = UiGeometry.RadialFan(rect, 1f, 2, true, points);
        Assert.Equal(6, count);
        Assert.Equal(Rounded(points, 1), Rounded(points[5..], 1));
    }

    private static Vector2[] Rounded(Vector2[] points, int count) =>
        points.Take(count).Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).ToArray();

    [Fact]
    public void SpritesPaintTheirShapesWithSoftEdges()
    {
        var pixels = UiSprites.Circle.Rasterize();
        int Alpha(int x, int y) => pixels[(y * UiSprites.Circle.Width + x) * 4 + 3];

        Assert.Equal(255, Alpha(128, 128));
        Assert.Equal(0, Alpha(2, 2));
        // The edge is partly covered rather than cut.
        Assert.Contains(Enumerable.Range(0, 256), x => Alpha(x, 40) is > 0 and < 255);

        // The heart's tip is at the bottom middle, its notch at the top middle is empty.
        var heart = UiSprites.Heart.Rasterize();
        Assert.Equal(255, heart[(200 * 256 + 128) * 4 + 3]);
        Assert.Equal(0, heart[(6 * 256 + 128) * 4 + 3]);
    }
}
