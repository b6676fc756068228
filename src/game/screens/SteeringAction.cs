using Quorvel.Platform;

namespace Quorvel;

/// <summary>The settings row that switches the steering between holding a side and swiping; shows the choice.</summary>
public sealed class SteeringAction : Component
{
    public UiText? valueText;
    public string holdText = "HOLD";
    public string swipeText = "SWIPE";

    protected override void OnEnable() => Show();

    /// <summary>The button's action: the other scheme, kept in the settings file.</summary>
    public void ToggleSteering()
    {
        var game = GameController.Instance;
        if (game == null)
        {
            return;
        }

        game.SetSteering(game.Settings.Steering == SteeringScheme.Hold ? SteeringScheme.Swipe : SteeringScheme.Hold);
        Show();
    }

    private void Show()
    {
        if (valueText != null)
        {
            bool swipe = GameController.Instance?.Settings.Steering == SteeringScheme.Swipe;
            valueText.Text = swipe ? swipeText : holdText;
        }
    }
}
