using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// What an unexpected error does in the game, on any thread: the player record is saved if it is
/// sound, a crash report is written to the data folder, one line names it, and the game exits
/// with <see cref="ExitCode"/> (2 is kept for a bad option).
/// </summary>
internal static class CrashHandler
{
    public const int ExitCode = 70;

    /// <summary>Errors of other threads end the game the same way.</summary>
    public static void Install() => AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
    {
        Report(e.ExceptionObject as Exception ?? new InvalidOperationException($"A non-exception was thrown: {e.ExceptionObject}"));
        Environment.Exit(ExitCode);
    };

    /// <summary>
    /// Saves what can be saved and writes the report while the engine is still running (the window
    /// host's clean-up has not run yet when this is called from an exception filter). Never throws.
    /// </summary>
    public static void Report(Exception error)
    {
        var engine = Engine.Current;
        var notes = new List<string>();
        try
        {
            notes.Add(engine == null ? "Record: no game was running." : "Record: " + SaveController.SaveIfSound());
        }
        catch (Exception e)
        {
            notes.Add("Record: not saved: " + e.Message);
        }

        var recent = engine?.Log.Recent.Lines() ?? [];
        string? path = null;
        foreach (string folder in ReportFolders(engine))
        {
            try
            {
                path = CrashReport.Write(folder, GameVersion.Current, error, recent, notes, DateTime.UtcNow);
                break;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        Console.Error.WriteLine(path != null
            ? $"Quorvel 3D stopped after an unexpected error; a report was written to {path}"
            : $"Quorvel 3D stopped after an unexpected error (no report could be written): {error}");
    }

    // The data folder, where players are told to look; the temporary folder when it cannot be used.
    private static IEnumerable<string> ReportFolders(Engine? engine)
    {
        if (engine is { Storage.IsUsable: true })
        {
            yield return engine.Storage.Directory;
        }

        yield return Path.Combine(Path.GetTempPath(), DataStorage.FolderName);
    }
}
