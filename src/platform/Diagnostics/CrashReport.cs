using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Quorvel.Platform;

/// <summary>
/// The text file an unexpected error leaves behind, "crash-&lt;UTC time&gt;.txt" in the data folder:
/// the version, the system, the error with its stack and the log's last lines. Only the newest
/// <see cref="KeptReports"/> are kept, so a game that keeps failing does not fill the folder.
/// </summary>
public static class CrashReport
{
    public const int KeptReports = 10;
    public const string FilePrefix = "crash-";

    /// <summary>Writes the report and returns its path; throws only when the folder cannot be written.</summary>
    public static string Write(string folder, string version, Exception error, IReadOnlyList<string> recentLog,
        IReadOnlyList<string> notes, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.Append("Quorvel 3D stopped after an unexpected error.\n\n");
        text.Append(CultureInfo.InvariantCulture, $"Version: {version}\n");
        text.Append(CultureInfo.InvariantCulture, $"Time (UTC): {utcNow:yyyy-MM-dd HH:mm:ss.fff}\n");
        text.Append(CultureInfo.InvariantCulture, $"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})\n");
        text.Append(CultureInfo.InvariantCulture, $"Runtime: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})\n");
        foreach (string note in notes)
        {
            text.Append(note).Append('\n');
        }

        text.Append("\nError:\n").Append(error).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"\nThe last {recentLog.Count} log lines:\n");
        foreach (string line in recentLog)
        {
            text.Append(line).Append('\n');
        }

        Directory.CreateDirectory(folder);
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"{FilePrefix}{stamp}.txt");
        for (int attempt = 2; File.Exists(path); attempt++)
        {
            path = Path.Combine(folder, $"{FilePrefix}{stamp}-{attempt}.txt");
        }

        File.WriteAllText(path, text.ToString());
        RemoveOldReports(folder);
        return path;
    }

    /// <summary>Deletes all but the newest reports (their names sort by time).</summary>
    public static void RemoveOldReports(string folder)
    {
        var reports = Directory.GetFiles(folder, FilePrefix + "*.txt")
            .OrderByDescending(path => Path.GetFileName(path), StringComparer.Ordinal)
            .Skip(KeptReports);
        foreach (string old in reports)
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}

/// <summary>The error --crash-at-frame raises, so the crash path can be tried end to end.</summary>
public sealed class CrashTestException(long frame)
    : Exception($"A test crash at frame {frame}, asked for with --crash-at-frame.");
