using Quorvel.Platform;

namespace Quorvel;

/// <summary>Lets the round's button actions switch a toolkit button on and off.</summary>
public sealed class UiButtonHandle : Component, IButton
{
    public UiButton? button;

    public bool Interactable
    {
        get => button?.Interactable ?? false;
        set
        {
            if (button != null)
            {
                button.Interactable = value;
            }
        }
    }
}
