using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The theme the building is dressed in. The Mall is the one theme so far; the theme choice and its
/// rotation come with the theme catalogue. Its change event is what the roof sign and the
/// background props listen to.
/// </summary>
public sealed class ThemeController : ControllerBehaviour<ThemeController>
{
    /// <summary>Raised when a theme has been chosen and applied.</summary>
    public static event Action? OnThemeChanged;

    /// <summary>Tells the listeners that the theme changed (the theme choice calls it once it has applied one).</summary>
    internal static void RaiseThemeChanged() => OnThemeChanged?.Invoke();

    /// <summary>A new run of the game starts without listeners.</summary>
    internal static void ResetProcessState() => OnThemeChanged = null;
}
