using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// What the window shows while the screens are not built yet: the title, the current game state
/// and the load progress.
/// </summary>
internal static class StatusScreen
{
    public static void Attach(Engine engine, WindowPresenter presenter)
    {
        presenter.Drawers.Add(_ =>
        {
            presenter.DrawCenteredText("QUORVEL 3D", 0.30f, 0.07f, 170, 255, 120);
            var game = GameController.Instance;
            string state = game == null ? (Loading.IsDoneLoading ? "Loading" : $"Loading {Loading.Progress:P0}") : game.GameState.ToString();
            presenter.DrawCenteredText(state, 0.45f, 0.045f);
            if (engine.IsApplicationPaused)
            {
                presenter.DrawCenteredText("(in the background)", 0.52f, 0.025f, 200, 190, 220);
            }
        });
    }
}
