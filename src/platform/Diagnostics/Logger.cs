using System.Text.RegularExpressions;

namespace Quorvel.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Messages keep their rich-text markup ("&lt;b&gt;", "&lt;color=cyan&gt;"): the
/// on-screen log renders it, the console and the log file drop it. While the log is off (a player's
/// run) only the warning sinks hear anything, and only warnings and errors.
/// </summary>
public sealed class Logger
{
    private static readonly Regex markup = new("</?(b|i|color|size)(=[^>]*)?>", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    private readonly List<Action<LogEntry>> sinks = new();
    private readonly List<Action<LogEntry>> warningSinks = new();

    public bool Enabled { get; set; }

    /// <summary>Every message's last lines, on or off, for a crash report.</summary>
    public LogRing Recent { get; } = new();

    /// <summary>Raised for every message written while the log is enabled.</summary>
    public event Action<LogEntry>? MessageLogged;

    public void AddSink(Action<LogEntry> sink) => sinks.Add(sink);

    public void RemoveSink(Action<LogEntry> sink) => sinks.Remove(sink);

    /// <summary>A sink for warnings and errors that hears them whether the log is on or not.</summary>
    public void AddWarningSink(Action<LogEntry> sink) => warningSinks.Add(sink);

    /// <summary>Whether warnings and errors reach a sink while the log is off (a player's build).</summary>
    public bool HasWarningSinks => warningSinks.Count > 0;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        Recent.Add(level, message);
        if (level != LogLevel.Info && warningSinks.Count > 0)
        {
            var warning = new LogEntry(level, message);
            for (int i = 0; i < warningSinks.Count; i++)
            {
                warningSinks[i](warning);
            }
        }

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

    /// <summary>The message without its rich-text tags, for plain text outputs.</summary>
    public static string StripMarkup(string message) => message.Contains('<') ? markup.Replace(message, "") : message;

    /// <summary>Writes to standard error, prefixed with the level, markup dropped.</summary>
    public static void ConsoleSink(LogEntry entry)
    {
        string prefix = entry.Level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };
        Console.Error.WriteLine(prefix + StripMarkup(entry.Message));
    }
}

/// <summary>
/// The warnings and errors of a run in a small text file in the data folder (started afresh by each
/// run's first warning, at most <see cref="MaxLines"/> lines), so a player's problems can be read
/// afterwards. A folder that cannot be written is given up on quietly.
/// </summary>
public sealed class WarningLogFile(DataStorage storage)
{
    public const string FileName = "Warnings.log";
    public const int MaxLines = 200;

    private int lines;
    private bool broken;

    public void Write(LogEntry entry)
    {
        if (broken || lines > MaxLines || !storage.IsUsable)
        {
            return;
        }

        try
        {
            string path = storage.GetPath(FileName);
            string text = lines == MaxLines
                ? "… further warnings of this run are left out\n"
                : $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} [{entry.Level.ToString().ToLowerInvariant()}] {Logger.StripMarkup(entry.Message)}\n";
            if (lines == 0)
            {
                storage.EnsureDirectory();
                File.WriteAllText(path, text);
            }
            else
            {
                File.AppendAllText(path, text);
            }

            lines++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            broken = true;
        }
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
