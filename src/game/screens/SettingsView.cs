using Quorvel.Platform;

namespace Quorvel;

/// <summary>The settings page; its reset-game and add-coins buttons exist only in debug builds.</summary>
public sealed class SettingsView : ViewBehaviour
{
    public SceneObject? resetGameButton;
    public SceneObject? addCoinsButton;

    private bool isFirstActivation = true;

    protected override void OnEnable()
    {
        if (!isFirstActivation)
        {
            return;
        }

        isFirstActivation = false;
        bool isDebug = GameController.Instance?.isDebugMode ?? false;
        resetGameButton?.SetActive(isDebug);
        addCoinsButton?.SetActive(isDebug);
    }
}
