using Quorvel.Platform;

namespace Quorvel;

/// <summary>A button that switches the game state or reloads a scene.</summary>
public sealed class GameStateAction : Component
{
    public GameState stateType;
    public ViewActionType viewActionType;
    public int sceneIndex = 1;
    public bool isSceneReload;

    public void SwitchGameState()
    {
        if (isSceneReload)
        {
            ReloadScene();
        }
        else
        {
            GameController.Instance?.SetGameState(stateType, viewActionType, false);
        }
    }

    /// <summary>Loads the scene <see cref="sceneIndex"/>, brought into the range of the build.</summary>
    public void ReloadScene()
    {
        int last = Math.Max(0, Engine.Scenes.SceneCount - 1);
        Engine.Scenes.LoadScene(Math.Clamp(sceneIndex, 0, last));
    }
}
