using Quorvel.Platform;

namespace Quorvel;

/// <summary>Keeps the colour pairs of the current theme, from which every background prop draws one when it shows.</summary>
public sealed class BackgroundController : ControllerBehaviour<BackgroundController>
{
    private List<ColorTheme> availableColorThemes = new();

    public IReadOnlyList<ColorTheme> AvailableColorThemes => availableColorThemes;

    protected override void Start()
    {
        if (ThemeController.Instance is { } themes)
        {
            SetAvailableColorThemes(themes.CurrentThemeType);
        }
    }

    /// <summary>Takes the theme's colour pairs; a theme without any leaves the previous pairs in place.</summary>
    public void SetAvailableColorThemes(ThemeType themeType)
    {
        var theme = ThemeController.Instance?.GetTheme(themeType);
        if (theme != null && theme.ColorThemes.Count > 0)
        {
            availableColorThemes = new List<ColorTheme>(theme.ColorThemes);
        }
    }

    /// <summary>A colour pair drawn uniformly, or none when there are none.</summary>
    public ColorTheme? GetRandomColorTheme() =>
        availableColorThemes.Count == 0 ? null : availableColorThemes[LooksRandom.RangeExclusive(0, availableColorThemes.Count)];
}
