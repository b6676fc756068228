/*
 * Pins the exact output of two static helpers, one turning numbers into text and one turning
 * palette entries into colours, without starting an engine or scene. Each theory row makes one
 * call and compares the whole result, so a change in rounding, sign handling or letter case fails
 * a row. The tests share no state and can run in any order.
 */
namespace Quorvel.Tests.Progression;

/// <summary>The shared number formatter and colour palette.</summary>
public class FormatTests
{
    /// <summary>
    /// Digits past the third are cut, not rounded: 45678 is 45.678K and gives "45.6K", and 999999
    /// stays "999K". The sign is dropped, also for int.MinValue, whose magnitude does not fit in an
    /// int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1234, "1.23K")]
    [InlineData(45678, "45.6K")]
    [InlineData(999999, "999K")]
    [InlineData(1500000, "1.5M")]
    [InlineData(-1234, "1.23K")]
    [InlineData(int.MaxValue, "2.14B")]
    [InlineData(int.MinValue, "2.14B")]
    public void TruncateValueKeepsThreeLeadingDigits(int value, string expected) =>
        Assert.Equal(expected, FormatUtility.TruncateValue(value));

    /// <summary>
    /// 11, 13 and 112 take "th" although they end in 1, 3 and 2, so the last two digits decide
    /// before the last one. Unlike TruncateValue, a minus sign is kept.
    /// </summary>
    [Theory]
    [InlineData(1, false, "1st")]
    [InlineData(2, false, "2nd")]
    [InlineData(3, false, "3rd")]
    [InlineData(4, false, "4th")]
    [InlineData(0, false, "0th")]
    [InlineData(11, false, "11th")]
    [InlineData(13, false, "13th")]
    [InlineData(22, false, "22nd")]
    [InlineData(112, false, "112th")]
    [InlineData(101, true, "st")]
    [InlineData(-21, false, "-21st")]
    public void OrdinalGivesTheEnglishSuffix(int number, bool onlySuffix, string expected) =>
        Assert.Equal(expected, FormatUtility.Ordinal(number, onlySuffix));

    [Fact]
    public void GroupedAndSingleDecimalValues()
    {
        Assert.Equal("1,234", FormatUtility.FormatValue(1234));
        Assert.Equal("1,234", FormatUtility.FormatValue(-1234));
        Assert.Equal("2,147,483,648", FormatUtility.FormatValue(int.MinValue));
        Assert.Equal("2.5", FormatUtility.SingleDecimalValue(2.5f));
        Assert.Equal("3.0", FormatUtility.SingleDecimalValue(3f));
    }

    [Theory]
    [InlineData(ColorUtility.Color.Orange, ColorUtility.ColorType.PureColor, "#FF7F00FF")]
    [InlineData(ColorUtility.Color.Orange, ColorUtility.ColorType.SoftColor, "#FFBF3FFF")]
    [InlineData(ColorUtility.Color.Blue, ColorUtility.ColorType.SoftColor, "#5F5FFFFF")]
    [InlineData(ColorUtility.Color.RedMagenta, ColorUtility.ColorType.PureColor, "#FF007FFF")]
    [InlineData(ColorUtility.Color.Gray, ColorUtility.ColorType.SoftColor, "#7F7F7FFF")]
    [InlineData(ColorUtility.Color.Default, ColorUtility.ColorType.PureColor, "#FFFFFFFF")]
    [InlineData(ColorUtility.Color.Black, (ColorUtility.ColorType)7, "#000000FF")]
    public void GetHexColorWritesRgbaInUpperCase(ColorUtility.Color color, ColorUtility.ColorType type, string expected) =>
        Assert.Equal(expected, ColorUtility.GetHexColor(color, type));

    /// <summary>
    /// 25 is two full turns plus 1, so Orange; -1 must wrap to 11, which the % operator alone would
    /// leave at -1.
    /// </summary>
    [Theory]
    [InlineData(0, ColorUtility.Color.Red)]
    [InlineData(11, ColorUtility.Color.RedMagenta)]
    [InlineData(12, ColorUtility.Color.Red)]
    [InlineData(25, ColorUtility.Color.Orange)]
    [InlineData(-1, ColorUtility.Color.RedMagenta)]
    public void AnIndexCountsRoundTheTwelveHues(int index, ColorUtility.Color expected) =>
        Assert.Equal(expected, ColorUtility.GetColor(index, ColorUtility.ColorType.PureColor));

    [Fact]
    public void AlphaReplacesTheAlphaByteTruncated()
    {
        // 0.5 * 255 is 127.5 and is cut to 127; alphas outside 0 to 1 end at 255 or 0 instead of
        // wrapping round the byte.
        Assert.Equal(new Color32(255, 63, 63, 127), ColorUtility.GetColor(ColorUtility.Color.Red, 0.5f, ColorUtility.ColorType.SoftColor));
        Assert.Equal(255, ColorUtility.GetColor(ColorUtility.Color.Red, 3f, ColorUtility.ColorType.PureColor).A);
        Assert.Equal(0, ColorUtility.GetColor(ColorUtility.Color.Red, -1f, ColorUtility.ColorType.PureColor).A);
    }
}
