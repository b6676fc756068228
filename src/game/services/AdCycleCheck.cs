using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Runs the skippable-advert check each time the start screen follows a round: a main scene whose
/// round ended leaves a note with the advert controller as it goes, and the next load's start
/// screen runs the check.
/// </summary>
public sealed class AdCycleCheck : Component
{
    public RoundController? round;

    protected override void Start()
    {
        if (AdController.Instance is { isRoundResultPending: true } ads)
        {
            ads.isRoundResultPending = false;
            ads.Initialize();
        }
    }

    protected override void OnDestroy()
    {
        if (round is { IsRoundOver: true } && AdController.Instance is { } ads)
        {
            ads.isRoundResultPending = true;
        }
    }
}
