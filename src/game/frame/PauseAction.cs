using Quorvel.Platform;

namespace Quorvel;

/// <summary>Pause toggling from a button or the back key; the game state is left alone.</summary>
public sealed class PauseAction : Component
{
    public bool isBackButtonPauseEnabled = true;
    public bool isEditorPauseEnabled = true;

    protected override void Update()
    {
        if (Input.BackKeyDown && (isBackButtonPauseEnabled || (isEditorPauseEnabled && Engine.Options.IsDevelopmentHost)))
        {
            TogglePause();
        }
    }

    public void TogglePause()
    {
        var game = GameController.Instance;
        if (game == null)
        {
            return;
        }

        if (game.IsGamePaused())
        {
            game.UnpauseGame();
        }
        else
        {
            game.PauseGame();
        }
    }
}
