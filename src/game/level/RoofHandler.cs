using Quorvel.Platform;

namespace Quorvel;

/// <summary>The sign on the roof: it shows the current surface's board with the theme's name, and follows theme changes while enabled.</summary>
public sealed class RoofHandler : Component
{
    public SpriteRenderer? SignRenderer;

    /// <summary>The words on the board: the current theme's name.</summary>
    public TextMesh? SignText;

    private readonly Action themeChanged;

    public RoofHandler()
    {
        themeChanged = OnThemeChanged;
    }

    // Listening from creation on: joining and leaving a class-level event copies its list of listeners,
    // which a piece coming back from the pool would do in play. Put away, it ignores changes; the scene's
    // unload drops the handlers of destroyed components.
    protected override void Awake() => ThemeController.OnThemeChanged += themeChanged;

    private void OnThemeChanged()
    {
        if (IsActiveAndEnabled)
        {
            ApplySign();
        }
    }

    protected override void Start() => ApplySign();

    private void ApplySign()
    {
        var controller = SurfaceController.Instance;
        if (SignRenderer == null || controller == null)
        {
            return;
        }

        SignRenderer.Texture = controller.GetSurface(controller.CurrentSurfaceType)?.Mall;
        if (SignText != null && ThemeController.Instance is { } themes && themes.GetTheme(themes.CurrentThemeType) is { } theme)
        {
            SignText.Text = theme.Name;
        }
    }
}
