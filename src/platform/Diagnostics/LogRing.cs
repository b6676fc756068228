namespace Quorvel.Platform;

/// <summary>
/// The last lines of the log, kept in memory whether the log is on or not, so that a crash report
/// can say what led up to it in a player's run (which writes only warnings anywhere). Safe to add
/// to from any thread; adding allocates nothing.
/// </summary>
public sealed class LogRing(int capacity = LogRing.DefaultCapacity)
{
    public const int DefaultCapacity = 200;

    private readonly (DateTime Time, LogLevel Level, string Message)[] entries = new (DateTime, LogLevel, string)[capacity];
    private readonly Lock gate = new();
    private long added;

    public void Add(LogLevel level, string message)
    {
        var now = DateTime.UtcNow;
        lock (gate)
        {
            entries[added % entries.Length] = (now, level, message);
            added++;
        }
    }

    /// <summary>The kept lines, oldest first, as plain text with their time and level.</summary>
    public List<string> Lines()
    {
        lock (gate)
        {
            int count = (int)Math.Min(added, entries.Length);
            var lines = new List<string>(count);
            for (long i = added - count; i < added; i++)
            {
                var (time, level, message) = entries[i % entries.Length];
                lines.Add($"{time:HH:mm:ss.fff} [{level.ToString().ToLowerInvariant()}] {Logger.StripMarkup(message)}");
            }

            return lines;
        }
    }
}
