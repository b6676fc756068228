namespace Quorvel.Platform;

/// <summary>How an engine is set up: by the command line for the game, by code for tests.</summary>
public sealed class EngineOptions
{
    /// <summary>No window, no sound, a fixed frame time.</summary>
    public bool Headless { get; set; }

    /// <summary>Development mode: logging on and the debug tools reachable.</summary>
    public bool Debug { get; set; }

    /// <summary>Stop after this many frames (0: run until closed).</summary>
    public int Frames { get; set; }

    /// <summary>Print the frame times and collections to standard output at exit.</summary>
    public bool PrintFrameStats { get; set; }

    /// <summary>Write the last frame to this PNG file.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// With a screenshot path: also write every this many frames, numbered ("shot-000120.png"), to
    /// catch a moment in play (0: only the last frame).
    /// </summary>
    public int ScreenshotEvery { get; set; }

    /// <summary>The numbered screenshot file of a frame, next to the screenshot path.</summary>
    public string NumberedScreenshotPath(int frame)
    {
        string path = ScreenshotPath ?? "shot.png";
        string folder = Path.GetDirectoryName(path) ?? "";
        return Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(path)}-{frame:D6}{Path.GetExtension(path)}");
    }

    /// <summary>Scripted input and screenshots of a window run (see <see cref="InputScript"/>).</summary>
    public InputScript? InputScript { get; set; }

    /// <summary>The window's first size in pixels (0: the portrait default).</summary>
    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    /// <summary>The persistent data folder; none for the platform's own convention.</summary>
    public string? DataDirectory { get; set; }

    public int Seed { get; set; } = Environment.TickCount;

    public bool SeedGiven { get; set; }

    /// <summary>Folder of bundled assets; by default "assets" next to the executable.</summary>
    public string AssetDirectory { get; set; } = BundledFolder(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// A folder the game ships with: beside the executable, or, in a macOS app bundle (the
    /// executable in Contents/MacOS), in the bundle's Contents/Resources.
    /// </summary>
    public static string BundledFolder(string baseDirectory, string name)
    {
        string beside = Path.Combine(baseDirectory, name);
        string inBundle = Path.GetFullPath(Path.Combine(baseDirectory, "..", "Resources", name));
        return !Directory.Exists(beside) && Directory.Exists(inBundle) ? inBundle : beside;
    }

    /// <summary>Write log messages to standard error (off in tests, which read the log themselves).</summary>
    public bool LogToConsole { get; set; } = true;

    /// <summary>Development: the frame at whose start <see cref="CrashTestException"/> is raised (0: none).</summary>
    public long CrashAtFrame { get; set; }

    /// <summary>Rethrow exceptions from components instead of logging them (tests).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Whether the game runs inside a development host (never, for a shipped build).</summary>
    public bool IsDevelopmentHost { get; set; }

    /// <summary>Options the game adds (scene switches such as a showcase), by name without dashes.</summary>
    public HashSet<string> Flags { get; } = new(StringComparer.Ordinal);

    /// <summary>Values given after the game's own options ("--gallery-depth 120").</summary>
    public Dictionary<string, string> FlagValues { get; } = new(StringComparer.Ordinal);
}
