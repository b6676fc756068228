using Quorvel.Platform;

namespace Quorvel;

/// <summary>The revive screen's two choices, forwarded to the round.</summary>
public sealed class RoundAction : Component
{
    private IButton? button;

    protected override void Awake() => button = SceneObject.Components.OfType<IButton>().FirstOrDefault();

    public void WatchAdToContinue()
    {
        RoundController.Instance?.AdToContinue();
        if (button != null)
        {
            button.Interactable = false;
        }
    }

    public void SetLoseGameState() => RoundController.Instance?.SetLoseGameState();
}

/// <summary>A pressable screen element, as far as the round's buttons need one.</summary>
public interface IButton
{
    bool Interactable { get; set; }
}
