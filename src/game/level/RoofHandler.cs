using Quorvel.Platform;

namespace Quorvel;

/// <summary>The sign on the roof: it shows the current surface's sign, and follows theme changes while enabled.</summary>
public sealed class RoofHandler : Component
{
    public SpriteRenderer? SignRenderer;

    private readonly Action themeChanged;

    public RoofHandler()
    {
        themeChanged = ApplySign;
    }

    protected override void OnEnable() => ThemeController.OnThemeChanged += themeChanged;

    protected override void OnDisable() => ThemeController.OnThemeChanged -= themeChanged;

    protected override void Start() => ApplySign();

    private void ApplySign()
    {
        var controller = SurfaceController.Instance;
        if (SignRenderer == null || controller == null)
        {
            return;
        }

        SignRenderer.Texture = controller.GetSurface(controller.CurrentSurfaceType)?.Mall;
    }
}
