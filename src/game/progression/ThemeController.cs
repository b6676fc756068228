using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Picks the theme of the building when the scene starts, rotating through the themes as rounds are
/// played, and applies it: background colours, surfaces, music, then the announcement that the roof
/// sign and the background props listen to.
/// </summary>
public sealed class ThemeController : ControllerBehaviour<ThemeController>
{
    /// <summary>Development option: every round in this theme ("--theme Ninja").</summary>
    public const string Flag = "theme";

    /// <summary>Raised when a theme has been chosen and applied.</summary>
    public static event Action? OnThemeChanged;

    /// <summary>The configured themes (the catalogue file's entries).</summary>
    public List<Theme> Themes = new();

    private Dictionary<ThemeType, Theme> themes = new();

    public ThemeType CurrentThemeType { get; set; } = ThemeType.Mall;

    protected override void Awake()
    {
        base.Awake();
        themes = new Dictionary<ThemeType, Theme>();
        foreach (var theme in Themes)
        {
            if (!themes.TryAdd(theme.Type, theme))
            {
                Log.Warning("ThemeController: Theme: " + theme.Type + " is listed twice; the first is used.");
            }
        }
    }

    protected override void Start() => SetCurrentTheme(ChooseTheme());

    /// <summary>
    /// The theme of this round: the rounds played so far, counted round the themes (every entry but
    /// one is a building in play, so nine entries cycle through the values 0 to 7).
    /// </summary>
    public ThemeType ChooseTheme()
    {
        // A replay plays in its own theme; the daily building's theme is the date's, whatever the player's rotation.
        if (RoundController.Instance?.Plan.Playback is { } replay && themes.ContainsKey(replay.Theme))
        {
            return replay.Theme;
        }

        if (RoundController.Instance?.Plan.Daily is { } daily && themes.ContainsKey(daily.Theme))
        {
            return daily.Theme;
        }

        if (Engine.IsDevelopmentBuild && Engine.Options.FlagValues.TryGetValue(Flag, out string? wanted))
        {
            if (Enum.TryParse(wanted, ignoreCase: true, out ThemeType forced) && themes.ContainsKey(forced) && forced != ThemeType.None)
            {
                return forced;
            }

            Log.Warning("ThemeController: --theme " + wanted + " is not a theme; the rotation is used.");
        }

        int rounds = (GameController.Instance?.GameData ?? GameData.CurrentGameData)?.TotalRoundAmount ?? 0;
        return RotationTheme(rounds, themes.Count);
    }

    /// <summary>
    /// The rotation: rounds played wrapped into [0, n − 1) as floats and rounded to the nearest whole
    /// number. With fewer than two themes there is nothing to rotate through and the first value is used.
    /// </summary>
    public static ThemeType RotationTheme(int totalRoundAmount, int themeCount)
    {
        if (themeCount < 2)
        {
            return ThemeType.Mall;
        }

        float length = themeCount - 1;
        float x = totalRoundAmount;
        float wrapped = x - MathF.Floor(x / length) * length;
        return (ThemeType)(int)MathF.Round(wrapped, MidpointRounding.ToEven);
    }

    public Theme? GetTheme(ThemeType themeType) => themes.TryGetValue(themeType, out var theme) ? theme : null;

    /// <summary>Makes a theme current and dresses the building in it. <see cref="ThemeType.None"/> is ignored.</summary>
    public void SetCurrentTheme(ThemeType themeType)
    {
        if (themeType == ThemeType.None)
        {
            return;
        }

        // A theme the catalogue lacks has no surfaces to apply; the building stays as it is.
        var theme = GetTheme(themeType);
        if (theme == null)
        {
            Log.Warning("ThemeController: Theme: " + themeType + " could not be found!");
            return;
        }

        CurrentThemeType = themeType;
        BackgroundController.Instance?.SetAvailableColorThemes(themeType);
        SurfaceController.Instance?.SetAllSurfaces(theme.SurfaceType);
        MusicController.Instance?.ChangeMusicTheme(themeType);
        OnThemeChanged?.Invoke();
    }

    /// <summary>Tells the listeners that the theme changed.</summary>
    internal static void RaiseThemeChanged() => OnThemeChanged?.Invoke();

    /// <summary>A new run of the game starts without listeners.</summary>
    internal static void ResetProcessState() => OnThemeChanged = null;
}
