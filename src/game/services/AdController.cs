using System.Collections;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Why an advertisement is shown (the analytics "Placement").</summary>
public enum AdPlacement
{
    Shop = 0,
    Continue = 1,
    DoubleRoundCoins = 2,
    DoubleDailyWordCoins = 3,
    SkipMission = 4,
    SkipWaitingMission = 5,
    Cycle = 6,
}

/// <summary>What the advertisement service reports for a shown video.</summary>
public enum AdResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>
/// Shows advertisements. Until the house-advert player arrives, a rewarded request reports
/// Finished after a short real-time wait, as a watched video would.
/// </summary>
public sealed class AdController : SingletonBehaviour<AdController>
{
    /// <summary>Real seconds the stand-in video "plays".</summary>
    public float standInVideoSeconds = 0.5f;

    public int RewardedRequestCount { get; private set; }

    public void PlayRewardedAd(AdPlacement adPlacement, Action<AdResult> callback, Action timeoutCallback)
    {
        RewardedRequestCount++;
        StartSequence(ReportAfterVideo(callback));
    }

    /// <summary>Stops the controller's timed sequences.</summary>
    public void AdFinishedSuccessfully() => StopAllSequences();

    private IEnumerator ReportAfterVideo(Action<AdResult> callback)
    {
        yield return new WaitRealSeconds(standInVideoSeconds);
        callback(AdResult.Finished);
    }
}
