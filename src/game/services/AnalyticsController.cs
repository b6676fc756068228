/*
 * Turns gameplay moments into named analytics events with typed fields and hands them to the
 * engine's analytics service. Awake first settles whether this component sends and logs, depending
 * on whether the game runs in a development host. A typed send then asks Begin for the shared
 * field set, fills it in a chain of Add calls and passes it to Send, which submits it and may log
 * the result. Store purchases go another way, straight to the service's transaction call. Because
 * one field set serves event after event, an event must be filled and sent before the next one
 * begins.
 */
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The game features whose first appearance is reported ("FeatureType").</summary>
public enum GameFeatureType
{
    /// <summary>
    /// The member's name is what goes out as the "FeatureType" value, so renaming a member changes
    /// the reported data.
    /// </summary>
    Mission = 0,
    MissionMenu = 1,
    DailyWord = 2,
    Gift = 3,
    Character = 4,
}

/// <summary>
/// Turns game events into analytics events: a name (the <see cref="AnalyticsEventType"/> value's
/// name) and typed fields under fixed keys, handed to the platform's analytics service. One typed send
/// per event; each is skipped while analytics is off here or in the service.
/// </summary>
public sealed class AnalyticsController : SingletonBehaviour<AnalyticsController>
{
    /// <summary>
    /// In a development host Awake replaces a true value here with isEditorAnalyticsActive, so
    /// changing that other switch after Awake has no effect.
    /// </summary>
    public bool isAnalyticsActive = true;

    /// <summary>Whether events are sent when the game runs in a development host.</summary>
    public bool isEditorAnalyticsActive;

    /// <summary>A log line per event; only ever in a development host.</summary>
    public bool isLoggingActive;

    private static IAnalyticsService Service => Engine.Current!.Analytics;

    protected override void Awake()
    {
        base.Awake();
        // Only the component that holds Instance goes on to settle its switches; a second one
        // leaves its own as they were set.
        if (Instance != this)
        {
            return;
        }

        bool inDevelopmentHost = Engine.Options.IsDevelopmentHost;
        // The development switch can only narrow this one: true here with the editor switch false
        // ends as false, while false here stays false whatever the editor switch says.
        if (isAnalyticsActive && inDevelopmentHost)
        {
            isAnalyticsActive = isEditorAnalyticsActive;
        }

        // The &= can clear logging outside a development host but never turns it on.
        isLoggingActive &= inDevelopmentHost;
    }

    /// <summary>
    /// The caller's event type supplies the event name; the method itself fixes only the field keys
    /// and their order. The field added first is the one that appears in the log line.
    /// </summary>
    public void SendSessionStartAnalytics(AnalyticsEventType eventType, int totalSessionAmount)
    {
        if (Begin() is { } f)
        {
            Send(eventType, f.Add("TotalSessionAmount", totalSessionAmount));
        }
    }

    public void SendTutorialAnalytics(TutorialAnalyticsEventType tutorialStep)
    {
        if (Begin() is { } f)
        {
            // The event name is the same for all steps; the step travels as the field's value.
            Send(AnalyticsEventType.Tutorial, f.Add("Tutorial", EnumNames<TutorialAnalyticsEventType>.Of(tutorialStep)));
        }
    }

    public void SendRoundStartAnalytics(AnalyticsEventType eventType, int totalRoundAmount, int totalSessionAmount)
    {
        if (Begin() is { } f)
        {
            Send(eventType, f.Add("TotalRoundAmount", totalRoundAmount).Add("TotalSessionAmount", totalSessionAmount));
        }
    }

    public void SendDeathAnalytics(AnalyticsEventType eventType, string causeOfDeath, string? previousLevelName,
        string? currentLevelName, int passedLevelAmount)
    {
        if (Begin() is { } f)
        {
            // The "Level_" prefix and the level name are passed separately, so no joined string is
            // built here. The difficulty lookups take the bare name, without the prefix, and run
            // only when the event is really being sent.
            Send(eventType, f.Add("CauseOfDeath", causeOfDeath)
                .Add("PreviousLevelName", "Level_", previousLevelName)
                .Add("CurrentLevelName", "Level_", currentLevelName)
                .Add("PreviousLevelDifficulty", LevelUtility.GetLevelDifficulty(previousLevelName))
                .Add("CurrentLevelDifficulty", LevelUtility.GetLevelDifficulty(currentLevelName))
                // The piece the horde died in counts as passed too: the pieces passed so far, plus one.
                .Add("PassedLevelAmount", GameData.SaturatedSum(passedLevelAmount, 1)));
        }
    }

    public void SendRoundAnalytics(AnalyticsEventType eventType, int roundFallDistance, int roundSoftCurrency, int roundBrainAmount,
        int roundDeathAmount, bool roundContinueUsed, double roundPlayTime)
    {
        if (Begin() is { } f)
        {
            Send(eventType, f.Add("RoundFallDistance", roundFallDistance)
                .Add("RoundSoftCurrency", roundSoftCurrency)
                .Add("RoundBrainAmount", roundBrainAmount)
                .Add("RoundDeathAmount", roundDeathAmount)
                .Add("RoundContinueUsed", roundContinueUsed)
                .Add("RoundPlayTime", roundPlayTime));
        }
    }

    public void SendRoundOverProceedAnalytics(AnalyticsEventType eventType, bool roundDoubleCoinsUsed, int totalSessionAmount)
    {
        if (Begin() is { } f)
        {
            Send(eventType, f.Add("RoundDoubleCoinsUsed", roundDoubleCoinsUsed).Add("TotalSessionAmount", totalSessionAmount));
        }
    }

    public void SendGiftOpenAnalytics(AnalyticsEventType eventType, int totalGiftAmount, int totalSessionAmount)
    {
        if (Begin() is { } f)
        {
            Send(eventType, f.Add("TotalGiftAmount", totalGiftAmount).Add("TotalSessionAmount", totalSessionAmount));
        }
    }

    public void SendDailyWordCompleteAnalytics(AnalyticsEventType eventType, int totalDailyWordsCompleted, int totalRoundAmount,
        int dailyWordRoundAmount, int totalSessionAmount)
    {
        if (Begin() is { } f)
        {
            Send(eventType, f.Add("TotalDailyWordsCompleted", totalDailyWordsCompleted)
                .Add("TotalRoundAmount", totalRoundAmount)
                .Add("DailyWordRoundAmount", dailyWordRoundAmount)
                .Add("TotalSessionAmount", totalSessionAmount));
        }
    }

    public void SendMissionCompleteAnalytics(AnalyticsEventType eventType, int totalMissionsCompleted, int totalSessionAmount)
    {
        if (Begin() is { } f)
        {
            Send(eventType, f.Add("TotalMissionsCompleted", totalMissionsCompleted).Add("TotalSessionAmount", totalSessionAmount));
        }
    }

    /// <summary>
    /// AdController calls this right after it asks the service to show a video, so the event
    /// records that an advert was started, not how it ended. It passes the AdPlacement name as
    /// text, such as "Continue".
    /// </summary>
    public void SendAdWatchAnalytics(AnalyticsEventType eventType, string placement, int totalSessionAmount)
    {
        if (Begin() is { } f)
        {
            Send(eventType, f.Add("Placement", placement).Add("TotalSessionAmount", totalSessionAmount));
        }
    }

    /// <summary>
    /// Nothing here remembers which features were already reported: each call that gets past Begin
    /// sends an event, so reporting a feature once is up to the caller.
    /// </summary>
    public void SendFeatureUnlockAnalytics(AnalyticsEventType eventType, GameFeatureType featureType, double totalPlayTime,
        int totalSessionAmount)
    {
        if (Begin() is { } f)
        {
            Send(eventType, f.Add("FeatureType", EnumNames<GameFeatureType>.Of(featureType))
                .Add("TotalPlayTime", totalPlayTime)
                .Add("TotalSessionAmount", totalSessionAmount));
        }
    }

    public void SendCharacterUnlockAnalytics(AnalyticsEventType eventType, string characterName, bool isRandom,
        int totalUnlockedCharacters, int totalRoundAmount, int totalSessionAmount, double totalPlayTime)
    {
        if (Begin() is { } f)
        {
            Send(eventType, f.Add("CharacterName", characterName)
                .Add("IsRandom", isRandom)
                .Add("TotalUnlockedCharacters", totalUnlockedCharacters)
                .Add("TotalRoundAmount", totalRoundAmount)
                .Add("TotalSessionAmount", totalSessionAmount)
                .Add("TotalPlayTime", totalPlayTime));
        }
    }

    public void SendSoftCurrencyPurchaseAnalytics(AnalyticsEventType eventType, int purchasedSoftCurrency,
        int totalPurchasedSoftCurrency, int totalSessionAmount)
    {
        if (Begin() is { } f)
        {
            Send(eventType, f.Add("PurchasedSoftCurrency", purchasedSoftCurrency)
                .Add("TotalPurchasedSoftCurrency", totalPurchasedSoftCurrency)
                .Add("TotalSessionAmount", totalSessionAmount));
        }
    }

    /// <summary>The player opened the game from a notification; an empty identifier is not reported.</summary>
    public void SendNotificationAnalytics(AnalyticsEventType eventType, string notificationId, int totalSessionAmount)
    {
        // The identifier is tested first, so an empty one ends the call before the shared fields
        // are cleared.
        if (!string.IsNullOrEmpty(notificationId) && Begin() is { } f)
        {
            Send(eventType, f.Add("NotificationId", notificationId).Add("TotalSessionAmount", totalSessionAmount));
        }
    }

    /// <summary>Reports a store purchase through the service's own transaction report.</summary>
    public void SendTransactionAnalytics(StoreProduct product)
    {
        // This asks IsSending directly because it needs no field set; the playback test in Begin
        // plays no part here.
        if (!IsSending)
        {
            return;
        }

        var result = Service.Transaction(product, signature: null, usingStoreService: true);
        if (isLoggingActive)
        {
            // With a null value the log shows the store identifier alone in its brackets.
            LogEvent(AnalyticsEventType.Transaction.ToString(), product.StoreSpecificId, null, result);
        }
    }

    /// <summary>
    /// Read anew for each event, so a change in either switch counts from the next one. The local
    /// switch comes first: while it is off, the service is not touched.
    /// </summary>
    private bool IsSending => isAnalyticsActive && Service.IsEnabled;

    // One event's fields, refilled for every event: sending allocates nothing.
    private readonly AnalyticsFields fields = new();

    // The fields to fill, emptied; null when nothing is to be sent (a replay reports nothing).
    private AnalyticsFields? Begin()
    {
        // Without a GameController the pattern does not match, so events can still go out before a
        // game exists.
        if (GameController.Instance is { IsPlayingBack: true } || !IsSending)
        {
            return null;
        }

        // The last event's fields stay in place until this point. Callers must not keep the
        // returned object, and nothing evaluated while filling it may send another event, since
        // that would empty it halfway.
        fields.Clear();
        return fields;
    }

    private void Send(AnalyticsEventType eventType, AnalyticsFields values)
    {
        string name = EnumNames<AnalyticsEventType>.Of(eventType);
        // The result is used only for the log line; a refused event is not retried or reported to
        // the caller.
        var result = Service.CustomEvent(name, values);
        if (isLoggingActive)
        {
            // Logging reads index 0, so an event needs at least one field.
            LogEvent(name, values.KeyAt(0), values.ValueAt(0), result);
        }
    }

    private static void LogEvent(string name, string key, object? value, AnalyticsResult result)
    {
        // A pair reads "[key, value]", or "[key]" when the value is null.
        string pair = value == null ? "[" + key + "]" : "[" + key + ", " + AnalyticsService.FormatValue(value) + "]";
        Quorvel.Platform.Log.Info("<color=yellow>AnalyticsController: <b>" + name + "</b>: " + pair + " / Analytics Result: " + result + "</color>");
    }
}
