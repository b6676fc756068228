using Quorvel.Platform;

namespace Quorvel;

/// <summary>The game features whose first appearance is reported ("FeatureType").</summary>
public enum GameFeatureType
{
    Mission = 0,
    MissionMenu = 1,
    DailyWord = 2,
    Gift = 3,
    Character = 4,
}

/// <summary>
/// Turns game events into analytics events: a name (the <see cref="AnalyticsEventType"/> value's
/// name) and a dictionary of fixed keys, handed to the platform's analytics service. One typed send
/// per event; each is skipped while analytics is off here or in the service.
/// </summary>
public sealed class AnalyticsController : SingletonBehaviour<AnalyticsController>
{
    public bool isAnalyticsActive = true;

    /// <summary>Whether events are sent when the game runs in a development host.</summary>
    public bool isEditorAnalyticsActive;

    /// <summary>A log line per event; only ever in a development host.</summary>
    public bool isLoggingActive;

    private static IAnalyticsService Service => Engine.Current!.Analytics;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this)
        {
            return;
        }

        bool inDevelopmentHost = Engine.Options.IsDevelopmentHost;
        if (isAnalyticsActive && inDevelopmentHost)
        {
            isAnalyticsActive = isEditorAnalyticsActive;
        }

        isLoggingActive &= inDevelopmentHost;
    }

    public void SendSessionStartAnalytics(AnalyticsEventType eventType, int totalSessionAmount) =>
        Send(eventType, () => new() { ["TotalSessionAmount"] = totalSessionAmount });

    public void SendTutorialAnalytics(TutorialAnalyticsEventType tutorialStep) =>
        Send(AnalyticsEventType.Tutorial, () => new() { ["Tutorial"] = tutorialStep.ToString() });

    public void SendRoundStartAnalytics(AnalyticsEventType eventType, int totalRoundAmount, int totalSessionAmount) =>
        Send(eventType, () => new()
        {
            ["TotalRoundAmount"] = totalRoundAmount,
            ["TotalSessionAmount"] = totalSessionAmount,
        });

    public void SendDeathAnalytics(AnalyticsEventType eventType, string causeOfDeath, string? previousLevelName,
        string? currentLevelName, int passedLevelAmount) =>
        Send(eventType, () => new()
        {
            ["CauseOfDeath"] = causeOfDeath,
            ["PreviousLevelName"] = "Level_" + previousLevelName,
            ["CurrentLevelName"] = "Level_" + currentLevelName,
            ["PreviousLevelDifficulty"] = LevelUtility.GetLevelDifficulty(previousLevelName),
            ["CurrentLevelDifficulty"] = LevelUtility.GetLevelDifficulty(currentLevelName),
            // The piece the horde died in counts as passed too: the pieces passed so far, plus one.
            ["PassedLevelAmount"] = GameData.SaturatedSum(passedLevelAmount, 1),
        });

    public void SendRoundAnalytics(AnalyticsEventType eventType, int roundFallDistance, int roundSoftCurrency, int roundBrainAmount,
        int roundDeathAmount, bool roundContinueUsed, double roundPlayTime) =>
        Send(eventType, () => new()
        {
            ["RoundFallDistance"] = roundFallDistance,
            ["RoundSoftCurrency"] = roundSoftCurrency,
            ["RoundBrainAmount"] = roundBrainAmount,
            ["RoundDeathAmount"] = roundDeathAmount,
            ["RoundContinueUsed"] = roundContinueUsed,
            ["RoundPlayTime"] = roundPlayTime,
        });

    public void SendRoundOverProceedAnalytics(AnalyticsEventType eventType, bool roundDoubleCoinsUsed, int totalSessionAmount) =>
        Send(eventType, () => new()
        {
            ["RoundDoubleCoinsUsed"] = roundDoubleCoinsUsed,
            ["TotalSessionAmount"] = totalSessionAmount,
        });

    public void SendGiftOpenAnalytics(AnalyticsEventType eventType, int totalGiftAmount, int totalSessionAmount) =>
        Send(eventType, () => new()
        {
            ["TotalGiftAmount"] = totalGiftAmount,
            ["TotalSessionAmount"] = totalSessionAmount,
        });

    public void SendDailyWordCompleteAnalytics(AnalyticsEventType eventType, int totalDailyWordsCompleted, int totalRoundAmount,
        int dailyWordRoundAmount, int totalSessionAmount) =>
        Send(eventType, () => new()
        {
            ["TotalDailyWordsCompleted"] = totalDailyWordsCompleted,
            ["TotalRoundAmount"] = totalRoundAmount,
            ["DailyWordRoundAmount"] = dailyWordRoundAmount,
            ["TotalSessionAmount"] = totalSessionAmount,
        });

    public void SendMissionCompleteAnalytics(AnalyticsEventType eventType, int totalMissionsCompleted, int totalSessionAmount) =>
        Send(eventType, () => new()
        {
            ["TotalMissionsCompleted"] = totalMissionsCompleted,
            ["TotalSessionAmount"] = totalSessionAmount,
        });

    public void SendAdWatchAnalytics(AnalyticsEventType eventType, string placement, int totalSessionAmount) =>
        Send(eventType, () => new()
        {
            ["Placement"] = placement,
            ["TotalSessionAmount"] = totalSessionAmount,
        });

    public void SendFeatureUnlockAnalytics(AnalyticsEventType eventType, GameFeatureType featureType, double totalPlayTime,
        int totalSessionAmount) =>
        Send(eventType, () => new()
        {
            ["FeatureType"] = featureType.ToString(),
            ["TotalPlayTime"] = totalPlayTime,
            ["TotalSessionAmount"] = totalSessionAmount,
        });

    public void SendCharacterUnlockAnalytics(AnalyticsEventType eventType, string characterName, bool isRandom,
        int totalUnlockedCharacters, int totalRoundAmount, int totalSessionAmount, double totalPlayTime) =>
        Send(eventType, () => new()
        {
            ["CharacterName"] = characterName,
            ["IsRandom"] = isRandom,
            ["TotalUnlockedCharacters"] = totalUnlockedCharacters,
            ["TotalRoundAmount"] = totalRoundAmount,
            ["TotalSessionAmount"] = totalSessionAmount,
            ["TotalPlayTime"] = totalPlayTime,
        });

    public void SendSoftCurrencyPurchaseAnalytics(AnalyticsEventType eventType, int purchasedSoftCurrency,
        int totalPurchasedSoftCurrency, int totalSessionAmount) =>
        Send(eventType, () => new()
        {
            ["PurchasedSoftCurrency"] = purchasedSoftCurrency,
            ["TotalPurchasedSoftCurrency"] = totalPurchasedSoftCurrency,
            ["TotalSessionAmount"] = totalSessionAmount,
        });

    /// <summary>The player opened the game from a notification; an empty identifier is not reported.</summary>
    public void SendNotificationAnalytics(AnalyticsEventType eventType, string notificationId, int totalSessionAmount)
    {
        if (string.IsNullOrEmpty(notificationId))
        {
            return;
        }

        Send(eventType, () => new()
        {
            ["NotificationId"] = notificationId,
            ["TotalSessionAmount"] = totalSessionAmount,
        });
    }

    /// <summary>Reports a store purchase through the service's own transaction report.</summary>
    public void SendTransactionAnalytics(StoreProduct product)
    {
        if (!IsSending)
        {
            return;
        }

        var result = Service.Transaction(product, signature: null, usingStoreService: true);
        if (isLoggingActive)
        {
            LogEvent(AnalyticsEventType.Transaction.ToString(), product.StoreSpecificId, null, result);
        }
    }

    private bool IsSending => isAnalyticsActive && Service.IsEnabled;

    // The dictionary is only built when the event is sent.
    private void Send(AnalyticsEventType eventType, Func<Dictionary<string, object>> parameters)
    {
        if (GameController.Instance is { IsPlayingBack: true })
        {
            return; // a replay reports nothing
        }

        if (!IsSending)
        {
            return;
        }

        var values = parameters();
        string name = eventType.ToString();
        var result = Service.CustomEvent(name, values);
        if (isLoggingActive)
        {
            var (key, value) = values.First();
            LogEvent(name, key, value, result);
        }
    }

    private static void LogEvent(string name, string key, object? value, AnalyticsResult result)
    {
        string pair = value == null ? "[" + key + "]" : "[" + key + ", " + AnalyticsService.FormatValue(value) + "]";
        Quorvel.Platform.Log.Info("<color=yellow>AnalyticsController: <b>" + name + "</b>: " + pair + " / Analytics Result: " + result + "</color>");
    }
}
