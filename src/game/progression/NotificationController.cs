/*
 * Turns gift, reward, daily-word and return-reminder notices into requests to the platform's
 * notification service, and passes the player's chosen action on to analytics. Both
 * ScheduleNotification overloads end in the one that takes a text, which checks the player's
 * setting, settles the text and sends. NotificationId ties the pieces together: its number is used
 * to send and cancel, and its name is the action identifier that NotificationReceiver gets back.
 * The channel is created in ScheduleReminderNofitications, which Start runs, so notifications that
 * name the channel should be scheduled after that.
 */
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The game's notifications; the value is also the service's notification id.</summary>
public enum NotificationId
{
    /// <summary>
    /// The values run from 1 without gaps, and CancelAllNotifications depends on that.
    /// </summary>
    Gift = 1,
    GiftReminder = 2,
    Reward = 3,
    DailyWord = 4,
    DailyWordLastChance = 5,
    Day1_24 = 6,
    Day1_36 = 7,
    Day1_42 = 8,
    Day3 = 9,
    Day7 = 10,
}

/// <summary>The kinds of daily-word notification, each with its own texts.</summary>
public enum DailyWordNotification
{
    NewDailyWord = 0,
    ContinueDailyWord = 1,
    FinalDailyWord = 2,
    NewDailyWordLastChance = 3,
    ContinueDailyWordLastChance = 4,
    FinalDailyWordLastChance = 5,
}

/// <summary>
/// Schedules the game's local notifications. At every start it re-creates the channel and pushes
/// the five return reminders (24, 36 and 42 hours, 3 and 7 days) out again from the moment of start,
/// so a reminder only arrives when the game has not been started for that long. Each notification
/// carries one action; choosing it reaches <see cref="NotificationReceiver"/>.
/// </summary>
public sealed class NotificationController : SingletonBehaviour<NotificationController>
{
    /// <summary>Development option: a notification's action was chosen (its identifier, e.g. Day1_24).</summary>
    public const string ActionFlag = "notification-action";

    public NotificationReceiver? NotificationReceiver;

    /// <summary>
    /// Each reminder has a list of candidate texts, one of which is drawn when it is scheduled, and
    /// a delay in whole hours.
    /// </summary>
    public List<string> Day1Notifications_24 = new();
    public int Day1NotificationTime_24 = 24;
    public List<string> Day1Notifications_36 = new();
    public int Day1NotificationTime_36 = 36;
    public List<string> Day1Notifications_42 = new();
    public int Day1NotificationTime_42 = 42;
    public List<string> Day3Notifications = new();
    public int Day3NotificationTime = 72;
    public List<string> Day7Notifications = new();
    public int Day7NotificationTime = 168;

    public List<string> GiftNotifications = new();
    public List<string> GiftReminderNotifications = new();
    public List<string> RewardNotifications = new();
    public List<string> NewDailyWordNotifications = new();
    /// <summary>
    /// The Continue and Final lists are reached through the overload that takes a
    /// DailyWordNotification; TextsFor knows just the New lists for the daily word.
    /// </summary>
    public List<string> ContinueDailyWordNotifications = new();
    public List<string> FinalDailyWordNotifications = new();
    public List<string> NewDailyWordLastChanceNotifications = new();
    public List<string> ContinueDailyWordLastChanceNotifications = new();
    public List<string> FinalDailyWordLastChanceNotifications = new();

    private readonly string notificationTitle = "Quorvel 3D";
    private readonly Color notificationColor = Color.FromBytes(255, 68, 68, 255);
    /// <summary>
    /// Used both to create the channel and in each notification sent, so the two always name the
    /// same channel.
    /// </summary>
    private readonly string notificationChannelId = "Quorvel";
    private readonly string notificationChannelName = "Quorvel";
    private readonly string notificationChannelDescription = "Quorvel";
    private readonly string defaultNotificationActionTitle = "Play";

    /// <summary>
    /// Button label per id; an id missing here gets defaultNotificationActionTitle instead of
    /// failing.
    /// </summary>
    private readonly Dictionary<NotificationId, string> notificationActionTitles = new()
    {
        [NotificationId.Gift] = "Gift",
        [NotificationId.GiftReminder] = "Gift",
        [NotificationId.Reward] = "Play",
        [NotificationId.DailyWord] = "Play",
        [NotificationId.DailyWordLastChance] = "Play",
        [NotificationId.Day1_24] = "Play",
        [NotificationId.Day1_36] = "Play",
        [NotificationId.Day1_42] = "Play",
        [NotificationId.Day3] = "Play",
        [NotificationId.Day7] = "Play",
    };

    /// <summary>
    /// Looked up on each use and needs a current engine; without one the access throws.
    /// </summary>
    private static INotificationService Service => Engine.Current!.Notifications;

    /// <summary>
    /// Resolved on first use and kept in the public field: an assigned receiver wins, then one
    /// already on this scene object, and otherwise a new one is added.
    /// </summary>
    private NotificationReceiver Receiver =>
        NotificationReceiver ??= GetComponent<NotificationReceiver>() ?? SceneObject.AddComponent<NotificationReceiver>();

    protected override void Start()
    {
        // Runs before the development option below, so the reminders have already been handed over
        // when an action is chosen.
        ScheduleReminderNofitications();
        if (Engine.Options.FlagValues.TryGetValue(ActionFlag, out string? identifier))
        {
            Service.ChooseAction(identifier);
        }
    }

    /// <summary>The start-up: the channel, then the five reminders cancelled and scheduled again.</summary>
    public void ScheduleReminderNofitications()
    {
        Service.CreateChannel(new NotificationChannel(notificationChannelId, notificationChannelName, notificationChannelDescription,
            notificationColor, EnableLights: true, SoundName: null, Importance: 4, Vibrate: true, VibrationPattern: null));

        // One table drives both loops, so a reminder added here is cancelled as well as scheduled.
        var reminders = new (NotificationId Id, int Hours)[]
        {
            (NotificationId.Day1_24, Day1NotificationTime_24),
            (NotificationId.Day1_36, Day1NotificationTime_36),
            (NotificationId.Day1_42, Day1NotificationTime_42),
            (NotificationId.Day3, Day3NotificationTime),
            (NotificationId.Day7, Day7NotificationTime),
        };
        // Cancelling comes before the settings check, so a player who has turned notifications off
        // also loses the reminders left from an earlier start.
        foreach (var (id, _) in reminders)
        {
            CancelNotification(id);
        }

        if (!IsRegisteredForNotifications())
        {
            return;
        }

        foreach (var (id, hours) in reminders)
        {
            // The empty text makes ScheduleNotification draw one from the id's own list.
            ScheduleNotification(id, GetSecondsUntilReminderNofitication(hours), "");
        }
    }

    /// <summary>
    /// With no player record this answers false, so no reminders are scheduled.
    /// </summary>
    public bool IsRegisteredForNotifications() => Record?.IsNotificationsEnabled ?? false;

    /// <summary>
    /// The long factor keeps the product from overflowing int; 24 hours give 86400 seconds and 168
    /// give 604800.
    /// </summary>
    public static long GetSecondsUntilReminderNofitication(int timeHours) => timeHours * 3600L;

    /// <summary>Schedules one notification; an empty text is picked from the id's list.</summary>
    public void ScheduleNotification(NotificationId id, long secondsUntilNotification, string notificationContent)
    {
        // Checked here too because callers can schedule without going through the reminders; the
        // pattern also fails for a missing record.
        if (Record is not { IsNotificationsEnabled: true })
        {
            return;
        }

        string text = notificationContent;
        // A caller's own text is kept. If the id has no list, or its list is empty, the
        // notification still goes out with an empty text.
        if (string.IsNullOrEmpty(text) && TextsFor(id) is { } texts)
        {
            text = PickText(texts);
        }

        string actionTitle = notificationActionTitles.TryGetValue(id, out string? title) ? title : defaultNotificationActionTitle;
        // The identifier is the enum member's name, such as "Day3", so renaming a member changes
        // what analytics receives.
        var action = new NotificationAction(id.ToString(), actionTitle, Receiver.OnNotificationAction);
        // The service takes the delay in milliseconds: 86400 seconds become 86400000.
        Service.Send(new ScheduledNotification((int)id, secondsUntilNotification * 1000, notificationTitle, text, notificationColor,
            Sound: false, Vibrate: true, Lights: true, BigIcon: "", SoundName: null, notificationChannelId, new[] { action }));
        Log.Info("<color=cyan>NotificationController: Notification scheduled (" + id + "): " + text + "</color>");
    }

    /// <summary>Schedules a daily-word notification with a text of its kind (a kind outside the list gets no text).</summary>
    public void ScheduleNotification(NotificationId id, DailyWordNotification notificationType, long secondsUntilNotification)
    {
        var texts = notificationType switch
        {
            DailyWordNotification.NewDailyWord => NewDailyWordNotifications,
            DailyWordNotification.ContinueDailyWord => ContinueDailyWordNotifications,
            DailyWordNotification.FinalDailyWord => FinalDailyWordNotifications,
            DailyWordNotification.NewDailyWordLastChance => NewDailyWordLastChanceNotifications,
            DailyWordNotification.ContinueDailyWordLastChance => ContinueDailyWordLastChanceNotifications,
            DailyWordNotification.FinalDailyWordLastChance => FinalDailyWordLastChanceNotifications,
            _ => null,
        };
        // An empty text, from an unknown kind or an empty list, makes the other overload fall back
        // to the id's list. With DailyWord and an empty Continue list, for instance, a New
        // daily-word text is drawn.
        ScheduleNotification(id, secondsUntilNotification, texts == null ? "" : PickText(texts));
    }

    public void CancelNotification(NotificationId id)
    {
        Service.Clear();
        Service.Cancel((int)id);
        Log.Info("<color=cyan>NotificationController: Canceled notifications (" + id + ").</color>");
    }

    public void CancelAllNotifications()
    {
        Service.Clear();
        // Counts ids up from 1 to the number of enum members, so the ten members cover ids 1 to
        // 10; a gap in the values would leave the highest id uncancelled.
        for (int id = 1; id <= Enum.GetValues<NotificationId>().Length; id++)
        {
            Service.Cancel(id);
        }

        Log.Info("<color=cyan>NotificationController: Canceled all notifications.</color>");
    }

    /// <summary>
    /// Prefers the running controller's data and falls back to the current record; null when
    /// neither exists, which callers treat as notifications off.
    /// </summary>
    private static GameData? Record => GameController.Instance?.GameData ?? GameData.CurrentGameData;

    /// <summary>
    /// Default texts by id, used when the caller gave none; null for an id without a list.
    /// </summary>
    private List<string>? TextsFor(NotificationId id) => id switch
    {
        NotificationId.Gift => GiftNotifications,
        NotificationId.GiftReminder => GiftReminderNotifications,
        NotificationId.Reward => RewardNotifications,
        NotificationId.DailyWord => NewDailyWordNotifications,
        NotificationId.DailyWordLastChance => NewDailyWordLastChanceNotifications,
        NotificationId.Day1_24 => Day1Notifications_24,
        NotificationId.Day1_36 => Day1Notifications_36,
        NotificationId.Day1_42 => Day1Notifications_42,
        NotificationId.Day3 => Day3Notifications,
        NotificationId.Day7 => Day7Notifications,
        _ => null,
    };

    // An empty list gives an empty text rather than a failed draw.
    private string PickText(List<string> texts) =>
        texts.Count == 0 ? "" : texts[Engine.Random.Range(0, texts.Count - 1)];
}

/// <summary>Receives the action the player chose on a notification and reports it.</summary>
public sealed class NotificationReceiver : Component
{
    public void OnNotificationAction(string identifier)
    {
        // Without an identifier there is no action to name, so nothing is reported.
        if (string.IsNullOrEmpty(identifier))
        {
            return;
        }

        var record = GameController.Instance?.GameData ?? GameData.CurrentGameData;
        // Sends the session count along with the identifier, or 0 when there is no record; without
        // an analytics controller the screen message still appears.
        AnalyticsController.Instance?.SendNotificationAnalytics(AnalyticsEventType.Notification, identifier,
            record?.TotalSessionAmount ?? 0);
        ScreenLog.Message("OnNotificationAction: " + identifier);
    }
}
