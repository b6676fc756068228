using System.Globalization;
using PlatformColor = Quorvel.Platform.Color;

namespace Quorvel;

/// <summary>A colour as four bytes, red, green, blue and alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public PlatformColor ToColor() => PlatformColor.FromBytes(R, G, B, A);
}

/// <summary>
/// A fixed palette of named colours in two strengths, pure and soft; the debug drawing aids take
/// their colours from it.
/// </summary>
public static class ColorUtility
{
    public enum Color
    {
        Default = -1,
        Red = 0,
        Orange = 1,
        Yellow = 2,
        GreenYellow = 3,
        Green = 4,
        GreenCyan = 5,
        Cyan = 6,
        BlueCyan = 7,
        Blue = 8,
        BlueMagenta = 9,
        Magenta = 10,
        RedMagenta = 11,
        White = 12,
        Gray = 13,
        Black = 14,
    }

    public enum ColorType
    {
        PureColor = 0,
        SoftColor = 1,
    }

    public enum ColorCategory
    {
        Primary = 0,
        Secondary = 1,
        Tertiary = 2,
        Other = 3,
    }

    private static readonly Dictionary<Color, Color32> pureColors = new()
    {
        [Color.Default] = new(255, 255, 255, 255),
        [Color.Red] = new(255, 0, 0, 255),
        [Color.Orange] = new(255, 127, 0, 255),
        [Color.Yellow] = new(255, 255, 0, 255),
        [Color.GreenYellow] = new(127, 255, 0, 255),
        [Color.Green] = new(0, 255, 0, 255),
        [Color.GreenCyan] = new(0, 255, 127, 255),
        [Color.Cyan] = new(0, 255, 255, 255),
        [Color.BlueCyan] = new(0, 127, 255, 255),
        [Color.Blue] = new(0, 0, 255, 255),
        [Color.BlueMagenta] = new(127, 0, 255, 255),
        [Color.Magenta] = new(255, 0, 255, 255),
        [Color.RedMagenta] = new(255, 0, 127, 255),
        [Color.White] = new(255, 255, 255, 255),
        [Color.Gray] = new(127, 127, 127, 255),
        [Color.Black] = new(0, 0, 0, 255),
    };

    private static readonly Dictionary<Color, Color32> softColors = new()
    {
        [Color.Default] = new(255, 255, 255, 255),
        [Color.Red] = new(255, 63, 63, 255),
        [Color.Orange] = new(255, 191, 63, 255),
        [Color.Yellow] = new(255, 255, 63, 255),
        [Color.GreenYellow] = new(191, 255, 63, 255),
        [Color.Green] = new(63, 255, 63, 255),
        [Color.GreenCyan] = new(63, 255, 191, 255),
        [Color.Cyan] = new(63, 255, 255, 255),
        [Color.BlueCyan] = new(63, 191, 255, 255),
        [Color.Blue] = new(95, 95, 255, 255),
        [Color.BlueMagenta] = new(191, 63, 255, 255),
        [Color.Magenta] = new(255, 63, 255, 255),
        [Color.RedMagenta] = new(255, 63, 191, 255),
        [Color.White] = new(255, 255, 255, 255),
        [Color.Gray] = new(127, 127, 127, 255),
        [Color.Black] = new(0, 0, 0, 255),
    };

    /// <summary>The twelve hues, Red to RedMagenta: the palette without Default, White, Gray and Black.</summary>
    private static readonly int hueCount = pureColors.Count - 4;

    /// <summary>The palette entry (a value outside the palette gives the default white).</summary>
    public static Color32 GetColor(Color color, ColorType colorType) =>
        Palette(colorType).TryGetValue(color, out var entry) ? entry : Palette(colorType)[Color.Default];

    /// <summary>The palette entry with its alpha byte set from <paramref name="alpha"/> (0 to 1, truncated).</summary>
    public static Color32 GetColor(Color color, float alpha, ColorType colorType) =>
        GetColor(color, colorType) with { A = (byte)(Math.Clamp(float.IsNaN(alpha) ? 0f : alpha, 0f, 1f) * 255f) };

    /// <summary>One of the twelve hues for any index, counting round from Red (negative indices count back).</summary>
    public static Color GetColor(int colorIndex, ColorType colorType) => (Color)(((colorIndex % hueCount) + hueCount) % hueCount);

    /// <summary>The entry as "#RRGGBBAA" in upper-case hexadecimal (pure orange gives "#FF7F00FF").</summary>
    public static string GetHexColor(Color color, ColorType colorType)
    {
        var c = GetColor(color, colorType);
        return string.Create(CultureInfo.InvariantCulture, $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
    }

    private static Dictionary<Color, Color32> Palette(ColorType colorType) =>
        colorType == ColorType.SoftColor ? softColors : pureColors;
}
