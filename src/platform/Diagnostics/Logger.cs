namespace Quorvel.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Messages keep their rich-text markup ("&lt;b&gt;", "&lt;color=cyan&gt;"):
/// the console prints them as they are, the on-screen log renders them.
/// Off unless the game switches it on (development builds only).
/// </summary>
public sealed class Logger
{
    private readonly List<Action<LogEntry>> sinks = new();

    public bool Enabled { get; set; }

    /// <summary>Raised for every message written while the log is enabled.</summary>
    public event Action<LogEntry>? MessageLogged;

    public void AddSink(Action<LogEntry> sink) => sinks.Add(sink);

    public void RemoveSink(Action<LogEntry> sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (!Enabled)
        {
            return;
        }

        var entry = new LogEntry(level, message);
        for (int i = 0; i < sinks.Count; i++)
        {
            sinks[i](entry);
        }

        MessageLogged?.Invoke(entry);
    }

    /// <summary>Writes to standard error, prefixed with the level.</summary>
    public static void ConsoleSink(LogEntry entry)
    {
        string prefix = entry.Level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };
        Console.Error.WriteLine(prefix + entry.Message);
    }
}

/// <summary>
/// Static access to the running engine's log, for code that has no component at hand
/// (static classes such as the save file). Holds no state of its own.
/// </summary>
public static class Log
{
    public static void Info(string message) => Engine.Current?.Log.Info(message);

    public static void Warning(string message) => Engine.Current?.Log.Warning(message);

    public static void Error(string message) => Engine.Current?.Log.Error(message);
}
