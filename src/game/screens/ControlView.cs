using Quorvel.Platform;

namespace Quorvel;

/// <summary>The control hint the round shows at the start of play, worded for the horde's steering mode.</summary>
public sealed class ControlView : ViewBehaviour
{
    public UiText? hintText;
    public string holdHint = "HOLD LEFT / RIGHT";
    public string swipeHint = "SWIPE";

    protected override void OnEnable()
    {
        if (hintText != null)
        {
            hintText.Text = PlayerController.Instance is { UseSwipeInput: true } ? swipeHint : holdHint;
        }
    }
}
