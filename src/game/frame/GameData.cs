namespace Quorvel;

/// <summary>
/// The player's persistent record: coins, owned characters, missions, timers, lifetime totals,
/// tutorial and feature switches, and settings. Every part of the game reads and writes its fields
/// in place; the field names and their order are the keys and order of the save file.
/// Time fields are counts of 100-nanosecond ticks (a wait: a time span; a moment: UTC since year 1).
/// </summary>
public sealed class GameData
{
    /// <summary>The live record, the same object as the game controller's after every load, save or reset.</summary>
    public static GameData? CurrentGameData;

    public int SoftCurrencyAmount;
    public int CharacterIndex;
    public List<CharacterData> PurchasedCharacters = new();
    public int UpcomingMissionIndex;
    public List<Mission> CurrentMissions = new();
    public List<string> PastDailyWords = new();
    public string TargetDailyWord = "";
    public string CollectedDailyWord = "";
    public long DailyWordTime;
    public int DailyWordStreak;
    public int DailyWordRoundAmount;
    public int RewardOccasionAmount;
    public long RewardResetTime;
    public int DoubleCoinsAmount;
    public int GiftIntervalIndex;
    public long GiftTime;
    public long LastSessionTime;
    public long TotalPlayTime;
    public int TotalSessionAmount;
    public int TotalRoundAmount;
    public int TotalFallAmount;
    public int TotalCharacterAmount;
    public int TotalFallDistance;
    public int TotalBrainAmount;
    public int TotalPartyAmount;
    public int TotalDailyWordAmount;
    public int TotalDailyWordStreakAmount;
    public int TotalGiftAmount;
    public int TotalRewardAmount;
    public int TotalMissionAmount;
    public int TotalContinueAmount;
    public int TotalPurchasedHardCurrencyAmount;
    public int TotalPurchasedSoftCurrencyAmount;
    public int TotalElectrocutionAmount;
    public int TotalGlassBreakAmount;
    public int TotalSpringBounceAmount;
    public int TotalFreefallCrashAmount;
    public bool IsLevelUpRewardPending;
    public bool IsGameTutorialEnabled = true;
    public bool IsCharacterTutorialEnabled = true;
    public bool IsCharacterPurchaseTutorialEnabled = true;
    public bool IsDailyWordTutorialEnabled;
    public bool IsGiftTutorialEnabled;
    public bool IsMissionFeatureEnabled = true;
    public bool IsMissionMenuFeatureEnabled = true;
    public bool IsMissionSlot2Enabled = true;
    public bool IsMissionSlot3Enabled = true;
    public bool IsDailyWordFeatureEnabled;
    public bool IsGiftFeatureEnabled;
    public bool IsSoundEnabled = true;
    public bool IsMusicEnabled = true;
    public bool IsVibrationEnabled = true;
    public bool IsNotificationsEnabled = true;
    public bool IsTutorialEnabled = true;
}
