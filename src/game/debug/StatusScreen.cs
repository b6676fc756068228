using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// What the window shows while the screens are not built yet: the current game state (or the load
/// progress), small at the top.
/// </summary>
internal sealed class StatusScreen(Engine engine, WindowPresenter presenter) : IFrameDrawer
{
    private string shownText = "";
    private GameState? shownState;
    private int shownProgress = -1;

    public int DrawLayer => DrawLayers.Debug;

    public static void Attach(Engine engine, WindowPresenter presenter) => presenter.AddDrawer(new StatusScreen(engine, presenter));

    public void DrawFrame(ScreenRect gameArea)
    {
        // Showcase scenes (after the main scene) draw their own screen.
        if (engine.Scenes.ActiveScene is { BuildIndex: > GameController.MainSceneBuildIndex })
        {
            return;
        }

        presenter.DrawCenteredText(CurrentText(), 0.015f, 0.022f);
        if (engine.IsApplicationPaused)
        {
            presenter.DrawCenteredText("(in the background)", 0.05f, 0.025f, 200, 190, 220);
        }
    }

    // Texts are rebuilt only when what they show changes.
    private string CurrentText()
    {
        var game = GameController.Instance;
        if (game != null)
        {
            if (shownState != game.GameState)
            {
                shownState = game.GameState;
                shownText = game.GameState.ToString();
            }

            return shownText;
        }

        int progress = (int)(Loading.Progress * 100f);
        if (progress != shownProgress)
        {
            shownProgress = progress;
            shownState = null;
            shownText = $"Loading {progress}%";
        }

        return shownText;
    }
}
