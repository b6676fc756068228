using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A shop sign's word: one of the current surface's sign words, picked by the sign's own number so
/// that a sign always reads the same in one building, written again whenever the theme changes.
/// </summary>
public sealed class ThemedSign : Component
{
    public TextMesh? Text;

    /// <summary>Which of the surface's words this sign shows (wrapped round their number).</summary>
    public int WordIndex;

    private readonly Action themeChanged;

    public ThemedSign()
    {
        themeChanged = Apply;
    }

    protected override void OnEnable()
    {
        Apply();
        ThemeController.OnThemeChanged += themeChanged;
    }

    protected override void OnDisable() => ThemeController.OnThemeChanged -= themeChanged;

    private void Apply()
    {
        var controller = SurfaceController.Instance;
        if (Text == null || controller == null || controller.GetSurface(controller.CurrentSurfaceType) is not { } surface ||
            surface.SignWords.Length == 0)
        {
            return;
        }

        Text.Text = surface.SignWords[WordIndex % surface.SignWords.Length];
        Text.Color = surface.SignColor;
    }
}
