using Quorvel.Platform;

namespace Quorvel.Tests;

/// <summary>
/// A headless game run for a test: its own data folder, a fixed seed, a manual clock, the log
/// captured in memory, and exceptions from components rethrown.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private readonly bool ownsDataDirectory;

    public GameHarness(int seed = 1234, string? dataDirectory = null, bool startGame = true)
    {
        ownsDataDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? TempFolder.Create();
        var options = new EngineOptions
        {
            Headless = true,
            Debug = true,
            Seed = seed,
            DataDirectory = DataDirectory,
            LogToConsole = false,
            RethrowExceptions = true,
        };
        Engine = GameApp.CreateEngine(options);
        Engine.Log.AddSink(entry => LogEntries.Add(entry));
        Host = new HeadlessHost(Engine);
        if (startGame)
        {
            GameApp.Start(Engine);
        }
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public string DataDirectory { get; }

    public List<LogEntry> LogEntries { get; } = new();

    public IEnumerable<string> Messages => LogEntries.Select(e => e.Message);

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Steps until the main scene is loaded and its objects have had their first frame.</summary>
    public void StartMainScene()
    {
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveScene?.BuildIndex == GameController.MainSceneBuildIndex, 100),
            "the main scene did not load");
        Step();
    }

    /// <summary>Presses a key for one frame and releases it in the next.</summary>
    public void Press(Key key)
    {
        Engine.Input.SetKey(key, true);
        Step();
        Engine.Input.SetKey(key, false);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsDataDirectory)
        {
            TempFolder.Delete(DataDirectory);
        }
    }
}

/// <summary>Throw-away folders for tests.</summary>
public static class TempFolder
{
    public static string Create()
    {
        string path = Path.Combine(Path.GetTempPath(), "quorvel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public static void Delete(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>An engine with no game in it, for tests of the engine itself.</summary>
public sealed class EngineHarness : IDisposable
{
    public EngineHarness(int seed = 1)
    {
        Engine = new Engine(new EngineOptions
        {
            Headless = true,
            Debug = true,
            Seed = seed,
            DataDirectory = TempFolder.Create(),
            LogToConsole = false,
            RethrowExceptions = true,
        });
        Engine.Log.Enabled = true;
        Engine.Log.AddSink(entry => LogEntries.Add(entry));
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public List<LogEntry> LogEntries { get; } = new();

    /// <summary>Registers a scene built by <paramref name="build"/> at index 0 and loads it.</summary>
    public void LoadScene(Action<Engine> build, int index = 0)
    {
        Engine.Scenes.Register(index, "Test" + index, build);
        Engine.Scenes.LoadSceneNow(index);
    }

    public void Step(int frames = 1, float frameTime = HeadlessHost.DefaultFrameTime) => Host.RunFrames(frames, frameTime);

    public void Dispose()
    {
        string dir = Engine.Storage.Directory;
        Host.Dispose();
        TempFolder.Delete(dir);
    }
}
