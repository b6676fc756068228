using Quorvel.Platform;

namespace Quorvel;

/// <summary>Owns the warning gradient along the top edge of the screen.</summary>
public sealed class EventController : ControllerBehaviour<EventController>
{
    /// <summary>Animation controller of the gradient strip; the trigger "Show" starts its flash.</summary>
    public Animator? TopGradientAnimator;

    /// <summary>Flashes the gradient; a flash requested while one runs starts again.</summary>
    public void FlashTopGradient()
    {
        if (TopGradientAnimator == null)
        {
            return;
        }

        TopGradientAnimator.ResetTrigger("Show");
        TopGradientAnimator.SetTrigger("Show");
    }
}
