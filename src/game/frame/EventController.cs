using Quorvel.Platform;

namespace Quorvel;

/// <summary>Owns the warning gradient along the top edge of the screen.</summary>
public sealed class EventController : ControllerBehaviour<EventController>
{
    /// <summary>With reduced flashes: the strength left of a full flash, and the shortest time between two flashes.</summary>
    public const float ReducedFlashStrength = 0.25f;

    public const float ReducedFlashInterval = 1f / 3f;

    /// <summary>Animation controller of the gradient strip; the trigger "Show" starts its flash.</summary>
    public Animator? TopGradientAnimator;

    /// <summary>The group over the strip, whose alpha caps the flash's strength.</summary>
    public UiGroup? TopGradientGroup;

    private double lastFlashTime = double.NegativeInfinity;

    /// <summary>Flashes shown in this scene (tests and development).</summary>
    public int FlashCount { get; private set; }

    /// <summary>
    /// Flashes the gradient; a flash requested while one runs starts again. With the player's reduced
    /// flashes the strip shows at a quarter of its strength and a flash within a third of a second of
    /// the last one is left out, so there are never more than three a second.
    /// </summary>
    public void FlashTopGradient()
    {
        if (TopGradientAnimator == null)
        {
            return;
        }

        bool reduced = GameController.Instance?.Settings.ReducedFlashes == true;
        double now = Time.UnscaledTime;
        if (reduced && now - lastFlashTime < ReducedFlashInterval)
        {
            return;
        }

        lastFlashTime = now;
        FlashCount++;
        if (TopGradientGroup != null)
        {
            TopGradientGroup.Alpha = reduced ? ReducedFlashStrength : 1f;
        }

        TopGradientAnimator.ResetTrigger("Show");
        TopGradientAnimator.SetTrigger("Show");
    }
}
