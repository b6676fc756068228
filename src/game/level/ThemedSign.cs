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

    // The letter size the sign was made with, for words of up to this many letters; longer words are set smaller to fit the board.
    private float fullSize;
    private const int FullSizeLetters = 5;

    public ThemedSign()
    {
        themeChanged = OnThemeChanged;
    }

    // Listening from creation on: joining and leaving a class-level event copies its list of listeners,
    // which a piece coming back from the pool would do in play. Put away, it ignores changes; the scene's
    // unload drops the handlers of destroyed components.
    protected override void Awake() => ThemeController.OnThemeChanged += themeChanged;

    protected override void OnEnable() => Apply();

    private void OnThemeChanged()
    {
        if (IsActiveAndEnabled)
        {
            Apply();
        }
    }

    private void Apply()
    {
        var controller = SurfaceController.Instance;
        if (Text == null || controller == null || controller.GetSurface(controller.CurrentSurfaceType) is not { } surface ||
            surface.SignWords.Length == 0)
        {
            return;
        }

        if (fullSize <= 0f)
        {
            fullSize = Text.CharacterSize;
        }

        string word = surface.SignWords[WordIndex % surface.SignWords.Length];
        Text.Text = word;
        Text.Color = surface.SignColor;
        Text.CharacterSize = fullSize * MathF.Min(1f, (FullSizeLetters + 0.5f) / Math.Max(1, word.Length));
    }
}
