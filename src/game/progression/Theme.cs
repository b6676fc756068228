using Quorvel.Platform;

namespace Quorvel;

/// <summary>A pair of colours a background prop is painted in: its main surfaces and its trim.</summary>
public sealed class ColorTheme
{
    public Color MainColor;
    public Color TintColor;

    public ColorTheme(Color mainColor, Color tintColor)
    {
        MainColor = mainColor;
        TintColor = tintColor;
    }
}

/// <summary>One building theme: its surface set, its name and the colour pairs of its backgrounds.</summary>
public sealed class Theme
{
    public ThemeType Type;
    public SurfaceType SurfaceType;
    public string Name = "";
    public List<ColorTheme> ColorThemes = new();

    /// <summary>The first colour pair (the list must not be empty).</summary>
    public ColorTheme DefaultColorTheme => ColorThemes[0];
}
