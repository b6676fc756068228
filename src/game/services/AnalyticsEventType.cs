/*
 * Supplies the event names that AnalyticsController takes with ToString, so renaming a value
 * changes the name that is reported, while the numbers are not part of what it sends.
 */
namespace Quorvel;

/// <summary>Analytics events; the name sent is the value's name.</summary>
public enum AnalyticsEventType
{
    SessionStart = 0,
    Tutorial = 1,
    TutorialOver = 2,
    FirstRoundOver = 3,
    RoundStart = 4,
    Death = 5,
    RoundQuit = 6,
    RoundOver = 7,
    RoundOverProceed = 8,
    GiftOpen = 9,
    DailyWordComplete = 10,
    MissionComplete = 11,
    GameServiceActivation = 12,
    NotificationActivation = 13,
    AdWatch = 14,
    FeatureUnlock = 15,
    CharacterUnlock = 16,
    PowerupPurchase = 17,
    SoftCurrencyPurchase = 18,
    HardCurrencyPurchase = 19,
    Transaction = 20,
    Notification = 21,
}
