using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Starts and ends rounds until the screens exist: in Start (or the tutorial's first moment) Space
/// or a click starts the round; on the revive offer Space or a click takes the continue and
/// Backspace declines; on Win or Lose Space or a click reloads the main scene.
/// </summary>
internal sealed class TemporaryRoundStarter : Component
{
    protected override void Update()
    {
        var game = GameController.Instance;
        if (game == null)
        {
            return;
        }

        bool go = Input.GetKeyDown(Key.Space) || Input.PointerPressed;
        switch (game.GameState)
        {
            case GameState.Start when go:
            case GameState.Tutorial when Input.GetKeyDown(Key.Space):
                game.SetGameState(GameState.Game, ViewActionType.Switch, false);
                break;
            case GameState.Revive when go:
                RoundController.Instance?.AdToContinue();
                break;
            case GameState.Revive when Input.GetKeyDown(Key.Backspace):
                RoundController.Instance?.SetLoseGameState();
                break;
            case GameState.Win or GameState.Lose when go:
                Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
                break;
        }
    }
}
