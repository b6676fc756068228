using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Turns game events into analytics events (a name and a dictionary of values) and hands them to
/// the analytics service, which appends them to a file in the data folder.
/// </summary>
public sealed class AnalyticsController : SingletonBehaviour<AnalyticsController>
{
    public bool isAnalyticsActive = true;

    private AnalyticsService? service;

    private AnalyticsService Service => service ??= new AnalyticsService(Engine.Storage, Engine.Time);

    public void SendSessionStartAnalytics(AnalyticsEventType eventType, int totalSessionAmount) =>
        Send(eventType, new Dictionary<string, object> { ["TotalSessionAmount"] = totalSessionAmount });

    public void SendRoundStartAnalytics(AnalyticsEventType eventType, int totalRoundAmount, int totalSessionAmount) =>
        Send(eventType, new Dictionary<string, object>
        {
            ["TotalRoundAmount"] = totalRoundAmount,
            ["TotalSessionAmount"] = totalSessionAmount,
        });

    public void SendRoundAnalytics(AnalyticsEventType eventType, int roundFallDistance, int roundSoftCurrency, int roundBrainAmount,
        int roundDeathAmount, bool roundContinueUsed, double roundPlayTime) =>
        Send(eventType, new Dictionary<string, object>
        {
            ["RoundFallDistance"] = roundFallDistance,
            ["RoundSoftCurrency"] = roundSoftCurrency,
            ["RoundBrainAmount"] = roundBrainAmount,
            ["RoundDeathAmount"] = roundDeathAmount,
            ["RoundContinueUsed"] = roundContinueUsed,
            ["RoundPlayTime"] = roundPlayTime,
        });

    public void SendMissionCompleteAnalytics(AnalyticsEventType eventType, int totalMissionAmount, int totalSessionAmount) =>
        Send(eventType, new Dictionary<string, object>
        {
            ["TotalMissionsCompleted"] = totalMissionAmount,
            ["TotalSessionAmount"] = totalSessionAmount,
        });

    public void SendDeathAnalytics(AnalyticsEventType eventType, string causeOfDeath, string? previousLevelName,
        string? currentLevelName, int passedLevelAmount) =>
        Send(eventType, new Dictionary<string, object>
        {
            ["CauseOfDeath"] = causeOfDeath,
            ["PreviousLevelName"] = "Level_" + previousLevelName,
            ["CurrentLevelName"] = "Level_" + currentLevelName,
            ["PreviousLevelDifficulty"] = LevelUtility.GetLevelDifficulty(previousLevelName),
            ["CurrentLevelDifficulty"] = LevelUtility.GetLevelDifficulty(currentLevelName),
            ["PassedLevelAmount"] = passedLevelAmount,
        });

    public void SendCharacterUnlockAnalytics(AnalyticsEventType eventType, string characterName, bool isRandom,
        int totalUnlockedCharacters, int totalRoundAmount, int totalSessionAmount, double totalPlayTime) =>
        Send(eventType, new Dictionary<string, object>
        {
            ["CharacterName"] = characterName,
            ["IsRandom"] = isRandom,
            ["TotalUnlockedCharacters"] = totalUnlockedCharacters,
            ["TotalRoundAmount"] = totalRoundAmount,
            ["TotalSessionAmount"] = totalSessionAmount,
            ["TotalPlayTime"] = totalPlayTime,
        });

    private void Send(AnalyticsEventType eventType, Dictionary<string, object> parameters)
    {
        if (!isAnalyticsActive)
        {
            return;
        }

        Service.CustomEvent(eventType.ToString(), parameters);
    }
}
