using System.Globalization;
using System.Text.Json;

namespace Quorvel.Platform;

/// <summary>A channel notifications are posted on, with its light, sound and vibration settings.</summary>
public sealed record NotificationChannel(
    string Identifier,
    string Name,
    string Description,
    Color LightColor,
    bool EnableLights,
    string? SoundName,
    int Importance,
    bool Vibrate,
    long[]? VibrationPattern);

/// <summary>A button on a notification; the handler is called with the identifier when the player picks it.</summary>
public sealed record NotificationAction(string Identifier, string Title, Action<string> Handler);

/// <summary>One notification to deliver after a delay.</summary>
public sealed record ScheduledNotification(
    int Id,
    long DelayMilliseconds,
    string Title,
    string Message,
    Color Color,
    bool Sound,
    bool Vibrate,
    bool Lights,
    string BigIcon,
    string? SoundName,
    string ChannelIdentifier,
    IReadOnlyList<NotificationAction> Actions);

/// <summary>
/// The local-notification service: channels, notifications scheduled by id, cancelling and clearing,
/// and the action callback. A store build plugs the device's service in here.
/// </summary>
public interface INotificationService
{
    void CreateChannel(NotificationChannel channel);

    /// <summary>Schedules a notification; one with the same id replaces the earlier one.</summary>
    void Send(ScheduledNotification notification);

    void Cancel(int id);

    /// <summary>Removes the game's notifications that are showing now.</summary>
    void Clear();

    /// <summary>The notifications waiting to be delivered, in the order they were scheduled.</summary>
    IReadOnlyList<PendingNotification> Pending { get; }

    /// <summary>Tells the game that the player chose a notification's action (see <see cref="ScheduleFileNotificationService"/>).</summary>
    void ChooseAction(string identifier);
}

/// <summary>A scheduled notification as the service keeps it: when it is due, in UTC.</summary>
public sealed record PendingNotification(ScheduledNotification Notification, DateTime DueUtc);

/// <summary>
/// The desktop's local notifications. A desktop has no service that wakes a closed game, so the
/// schedule is written to "notifications.json" in the data folder after every change (each start
/// of the game replaces it), where a launcher or the player can read what is due. An action chosen
/// outside the game reaches it through <see cref="ChooseAction"/> (the game's command line passes
/// one on): the handler of the scheduled notification that carries the action is called; when none
/// carries it yet, the choice waits for the first one that does.
/// </summary>
public sealed class ScheduleFileNotificationService(DataStorage storage, EngineTime time) : INotificationService
{
    public const string FileName = "notifications.json";

    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private readonly List<PendingNotification> pending = new();
    private string? waitingAction;
    private bool writeFailureLogged;
    private bool writtenInThisRun;

    public IReadOnlyList<PendingNotification> Pending => pending;

    public void CreateChannel(NotificationChannel channel) => channels[channel.Identifier] = channel;

    public void Send(ScheduledNotification notification)
    {
        pending.RemoveAll(p => p.Notification.Id == notification.Id);
        pending.Add(new PendingNotification(notification, time.UtcNow.AddMilliseconds(Math.Max(0, notification.DelayMilliseconds))));
        WriteSchedule();
        if (waitingAction != null && Deliver(waitingAction))
        {
            waitingAction = null;
        }
    }

    public void Cancel(int id)
    {
        // The first change of a run replaces what an earlier run left in the file.
        if (pending.RemoveAll(p => p.Notification.Id == id) > 0 || !writtenInThisRun)
        {
            WriteSchedule();
        }
    }

    // Nothing is ever on show on the desktop; notifications whose time has passed count as shown.
    public void Clear()
    {
        var now = time.UtcNow;
        if (pending.RemoveAll(p => p.DueUtc <= now) > 0 || !writtenInThisRun)
        {
            WriteSchedule();
        }
    }

    public void ChooseAction(string identifier)
    {
        if (!Deliver(identifier))
        {
            waitingAction = identifier;
        }
    }

    private bool Deliver(string identifier)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            foreach (var action in pending[i].Notification.Actions)
            {
                if (action.Identifier == identifier)
                {
                    action.Handler(identifier);
                    return true;
                }
            }
        }

        return false;
    }

    private void WriteSchedule()
    {
        writtenInThisRun = true;
        try
        {
            storage.WriteAtomically(FileName, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                writer.WriteStartObject();
                writer.WriteString("written", time.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                writer.WriteStartArray("channels");
                foreach (var channel in channels.Values)
                {
                    writer.WriteStartObject();
                    writer.WriteString("identifier", channel.Identifier);
                    writer.WriteString("name", channel.Name);
                    writer.WriteString("description", channel.Description);
                    writer.WriteNumber("importance", channel.Importance);
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteStartArray("notifications");
                foreach (var (notification, due) in pending)
                {
                    writer.WriteStartObject();
                    writer.WriteNumber("id", notification.Id);
                    writer.WriteString("due", due.ToString("O", CultureInfo.InvariantCulture));
                    writer.WriteString("channel", notification.ChannelIdentifier);
                    writer.WriteString("title", notification.Title);
                    writer.WriteString("message", notification.Message);
                    writer.WriteStartArray("actions");
                    foreach (var action in notification.Actions)
                    {
                        writer.WriteStartObject();
                        writer.WriteString("identifier", action.Identifier);
                        writer.WriteString("title", action.Title);
                        writer.WriteEndObject();
                    }

                    writer.WriteEndArray();
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                Log.Warning("Notifications: the schedule file cannot be written (" + e.Message + ").");
            }
        }
    }
}
