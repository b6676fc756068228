using Quorvel.Platform;

namespace Quorvel;

/// <summary>A speech bubble of the start screen: it goes away when a round starts.</summary>
public sealed class SpeechBubble : Component
{
    private Action? roundStartedHandler;

    protected override void OnEnable()
    {
        roundStartedHandler ??= Hide;
        RoundController.OnRoundStarted += roundStartedHandler;
    }

    protected override void OnDisable()
    {
        if (roundStartedHandler != null)
        {
            RoundController.OnRoundStarted -= roundStartedHandler;
        }
    }

    private void Hide() => SceneObject.SetActive(false);
}
