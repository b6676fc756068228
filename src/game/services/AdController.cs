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

/// <summary>
/// The one component that talks to the advertisement service: the rewarded video that pays for the
/// round's continue, and the skippable video shown unasked on a cycle (every third check once the
/// session has lasted seven minutes). In development builds an exhibition mode answers a rewarded
/// request at once, without the service.
/// </summary>
public sealed class AdController : SingletonBehaviour<AdController>
{
    private const string rewardedVideoID = "rewardedVideo";
    private const string skippableVideoID = "video";

    // Declared time-outs; nothing times the service out (a card always reports back).
    public const float adDisplayTimeout = 8f;
    public const float skippableAdDisplayTimeout = 3f;

    /// <summary>Whether unasked adverts may be shown at all (off in the player's build).</summary>
    public bool IsSkippableAdEnabled;

    public int SkippableAdCycle = 3;

    /// <summary>Minutes of session time before the cycle starts counting.</summary>
    public float SkippableAdCycleActivateTime = 7f;

    public int currentSkippableAdCycle;

    /// <summary>A round ended in the scene that was left; the next start screen runs the check.</summary>
    internal bool isRoundResultPending;

    /// <summary>Development option: the skippable cycle on, from the first check and at every check.</summary>
    public const string CycleFlag = "advert-cycle";

    private static IAdvertisementService Service => Engine.Current!.Adverts;

    private static GameController? Game => GameController.Instance;

    /// <summary>
    /// Shows the rewarded video when adverts are on and one is ready (the callback comes when it
    /// closes); with adverts off in a development build's exhibition mode, answers Skipped at the
    /// end of this frame instead. Nothing is called back when no video is ready.
    /// </summary>
    public void PlayRewardedAd(AdPlacement adPlacement, Action<AdvertResult> callback, Action timeoutCallback)
    {
        var game = Game;
        if (game == null || game.AdMode)
        {
            if (Service.IsReady(rewardedVideoID))
            {
                Service.Show(rewardedVideoID, callback);
                AnalyticsController.Instance?.SendAdWatchAnalytics(AnalyticsEventType.AdWatch, adPlacement.ToString(),
                    game?.GameData.TotalSessionAmount ?? 0);
            }
        }
        else if (Engine.IsDevelopmentBuild && game.ExhibitionMode)
        {
            StartSequence(AnswerAtEndOfFrame(callback));
            return;
        }

        StopAllSequences();
    }

    private static IEnumerator AnswerAtEndOfFrame(Action<AdvertResult> callback)
    {
        yield return WaitEndOfFrame.Instance;
        callback(AdvertResult.Skipped);
    }

    /// <summary>Stops the controller's timed sequences (the continue calls it).</summary>
    public void AdFinishedSuccessfully() => StopAllSequences();

    public void ResetAdCycle() => currentSkippableAdCycle = 0;

    /// <summary>Whether an advert has the screen now.</summary>
    public bool IsAdPlaying() => Service.IsShowing;

    /// <summary>The skippable cycle's check; the scene runs it when the start screen follows a round.</summary>
    public override void Initialize()
    {
        var game = Game;
        if (!IsSkippableAdEnabled || game is not { AdMode: true })
        {
            return;
        }

        if (game.IsLastRoundCoinAmountDoubled)
        {
            game.IsLastRoundCoinAmountDoubled = false;
            return;
        }

        if (game.OpenMissionMenuRequest || game.OpenDailyWordRewardMenuRequest || game.GameData.IsTutorialEnabled)
        {
            return;
        }

        if (game.GameSessionTime.TotalMinutes < SkippableAdCycleActivateTime)
        {
            return;
        }

        currentSkippableAdCycle += 1;
        if (currentSkippableAdCycle >= SkippableAdCycle)
        {
            PlaySkippableAd(game);
        }
    }

    private void PlaySkippableAd(GameController game)
    {
        if (!Service.IsReady(skippableVideoID))
        {
            return;
        }

        LoadingOverlay.Show();
        Service.Show(skippableVideoID, SkippableAdCallback);
        StopAllSequences();
        AnalyticsController.Instance?.SendAdWatchAnalytics(AnalyticsEventType.AdWatch, AdPlacement.Cycle.ToString(),
            game.GameData.TotalSessionAmount);
    }

    private void SkippableAdCallback(AdvertResult result)
    {
        currentSkippableAdCycle = 0;
        LoadingOverlay.Hide();
        StopAllSequences();
        Log.Info("AD: Cycle AD: " + result);
    }

    /// <summary>For a service that can time out; nothing calls it while the cards always report back.</summary>
    public void SkippableAdTimeout()
    {
        currentSkippableAdCycle = 0;
        LoadingOverlay.Hide();
        Log.Warning("AD: Cycle AD: Timeout!");
    }
}
