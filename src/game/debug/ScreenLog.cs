using System.Text;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// An on-screen log of the last <see cref="MaxMessages"/> messages for debugging; each message also
/// goes to the application log. It lives for the whole run and keeps its state with the class, so any
/// code can pass a message without finding it. It is off until debug mode switches it on.
/// </summary>
public sealed class ScreenLog : SingletonBehaviour<ScreenLog>
{
    public const int MaxMessages = 15;

    private static List<string>? messages;
    private static UiText? logText;
    private static int currentLength;
    private static bool isActive;

    /// <summary>The messages on show, oldest first.</summary>
    public static IReadOnlyList<string> Messages => messages ?? (IReadOnlyList<string>)Array.Empty<string>();

    internal static void ResetProcessState()
    {
        messages = null;
        logText = null;
        currentLength = 0;
        isActive = false;
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this)
        {
            return;
        }

        messages = new List<string>(MaxMessages + 1);
        logText = GetComponentInChildren<UiText>(true);
        currentLength = 0;
        if (logText != null)
        {
            logText.Text = "";
        }
    }

    /// <summary>Shows or hides the log's text over the game (the debug tools' switch).</summary>
    public static void ToggleShown()
    {
        if (logText != null && Exists(logText))
        {
            logText.SceneObject.SetActive(!logText.SceneObject.ActiveSelf);
            if (logText.Text.Length == 0)
            {
                logText.Text = "Screen log: no messages yet";
            }
        }
    }

    /// <summary>Switches the log on or off (debug mode switches it on).</summary>
    public static void SetActive(bool active) => isActive = active;

    /// <summary>Whether messages are shown (a development run).</summary>
    public static bool IsActive => isActive && messages != null;

    public static void Message(string message) => Message(message, Quorvel.Platform.LogLevel.Info);

    /// <summary>Shows a message and writes it to the application log at <paramref name="level"/>.</summary>
    public static void Message(string message, Quorvel.Platform.LogLevel level)
    {
        if (!isActive || messages == null)
        {
            return;
        }

        messages.Add(message);
        while (messages.Count > MaxMessages)
        {
            messages.RemoveAt(0);
        }

        currentLength = messages.Count;
        if (logText != null && Exists(logText))
        {
            var text = new StringBuilder();
            foreach (var entry in messages)
            {
                if (entry.Length > 0)
                {
                    text.Append(entry).Append('\n');
                }
            }

            logText.Text = text.ToString();
        }

        Quorvel.Platform.Engine.Current?.Log.Write(level, message);
    }
}
