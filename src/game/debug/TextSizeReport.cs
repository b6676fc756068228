using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Development measure of legibility (--text-sizes): a second after each change of screen, logs the
/// cap height in window pixels of the smallest text drawn on it, and every text under 12 pixels. The
/// cap height is the laid-out size (after any shrinking to fit) times the canvas's scale times the
/// bundled font's cap height (781 of its 1115 units from ascender to descender, which is what a size counts).
/// </summary>
internal sealed class TextSizeReport : Component
{
    public const string Flag = "text-sizes";

    /// <summary>Cap height of the bundled font per unit of font size.</summary>
    public const float CapHeightPerSize = 781f / 1115f;

    /// <summary>The smallest cap height the screens should keep at 100 % text size.</summary>
    public const float Recommended = 12f;

    private string? lastScreen;
    private double changedAt;
    private bool reported;

    protected override void Update()
    {
        string screen = GameController.Instance?.GameState.ToString() ?? "Loading";
        if (Tutorial.Instance is { IsActive: true })
        {
            screen += " (tutorial)";
        }

        if (screen != lastScreen)
        {
            lastScreen = screen;
            changedAt = Time.UnscaledTime;
            reported = false;
        }

        if (!reported && Time.UnscaledTime - changedAt > 1.0)
        {
            reported = true;
            Report(screen);
        }
    }

    private void Report(string screen)
    {
        var texts = new List<(float Cap, string Text)>();
        foreach (var root in Engine.RootObjects)
        {
            // The development tools' own texts are not part of the player's screens.
            if (root.Name is "DebugOverlay" or "ScreenLog")
            {
                continue;
            }

            foreach (var text in root.GetComponentsInChildren<UiText>())
            {
                if (IsUnder(text.SceneObject, "PlayTimeCounter") || !text.IsActiveAndEnabled || text.DrawColor.A < 0.05f || string.IsNullOrWhiteSpace(text.PlainText) || text.LaidOutFontSize <= 0f)
                {
                    continue;
                }

                var rect = text.Rect.ScreenRect;
                if (rect.X + rect.Width < 0f || rect.Y + rect.Height < 0f || rect.X > Input.ScreenWidth || rect.Y > Input.ScreenHeight)
                {
                    continue;
                }

                float cap = text.LaidOutFontSize * (text.Rect.Canvas?.Scale ?? 1f) * CapHeightPerSize;
                texts.Add((cap, text.PlainText.Replace('\n', ' ')));
            }
        }

        if (texts.Count == 0)
        {
            return;
        }

        texts.Sort((a, b) => a.Cap.CompareTo(b.Cap));
        string small = string.Join(", ", texts.Where(t => t.Cap < Recommended).Select(t => $"\"{Short(t.Text)}\" {t.Cap:0.0}").Distinct());
        string line = $"Text sizes: {screen} at {Input.ScreenWidth}x{Input.ScreenHeight}: smallest cap height {texts[0].Cap:0.0} px " +
                      $"(\"{Short(texts[0].Text)}\"); under {Recommended:0} px: {(small.Length > 0 ? small : "none")}";
        Console.Out.WriteLine(line);
        Log.Info(line);
    }

    private static bool IsUnder(SceneObject obj, string name)
    {
        for (var node = obj; node != null; node = node.Parent)
        {
            if (node.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private static string Short(string text) => text.Length > 28 ? text[..28] + "…" : text;
}
