using Quorvel.Platform;

namespace Quorvel;

/// <summary>Gives a view's main button the keyboard focus whenever nothing else holds it, so Enter or Space presses it.</summary>
public sealed class ViewFocus : Component
{
    public UiButton? button;

    protected override void Update()
    {
        var ui = UiSystem.For(Engine);
        if (ui.FocusedButton == null && button != null && button.IsInteractableInHierarchy)
        {
            ui.SetFocus(button);
        }
    }
}
