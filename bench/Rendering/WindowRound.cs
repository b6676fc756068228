using System.Diagnostics;
using Quorvel.Platform;

namespace Quorvel.Bench;

/// <summary>
/// The game in a window, uncapped (no vsync, no frame cap, one simulation step a frame), with the
/// development autoplay steering and a benchmark's keeper kept across scenes: what the benchmarks
/// that time the game's own rounds in the window share.
/// </summary>
internal static class WindowRound
{
    /// <summary>Reads a window size written <c>WxH</c>.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        string[] parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height);
    }

    /// <summary>Runs the game with a seeded record in a fresh data folder until the keeper quits it; the folder is removed after.</summary>
    public static void Play<TKeeper>(int seed, int width, int height, Action<TKeeper> setUp)
        where TKeeper : RoundKeeper, new()
    {
        string data = Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"));
        var options = new EngineOptions
        {
            Seed = seed,
            SeedGiven = true,
            DataDirectory = data,
            LogToConsole = false,
            WindowWidth = width,
            WindowHeight = height,
        };
        options.Flags.Add(RoundAutoplay.Flag);
        GameApp.ConfigureRuntime();
        var engine = GameApp.CreateEngine(options);
        var host = new WindowHost(engine) { TargetFrameRate = 0, VSync = false, Antialiasing = false };
        GameApp.Start(engine);
        var keeper = engine.CreateObject(typeof(TKeeper).Name);
        engine.KeepAcrossScenes(keeper);
        setUp(keeper.AddComponent<TKeeper>());
        host.Run();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// A benchmark's component kept across scenes: each frame it turns the frame cap off (the game's
/// scenes set it when they start), times the frame since its last update, gives up after
/// <see cref="MaxFrames"/>, and once the main scene is up reloads it without the guided first round;
/// from then on <see cref="Play"/> runs every frame.
/// </summary>
internal abstract class RoundKeeper : Component
{
    private long last;
    private bool reloaded;

    /// <summary>Frames seen so far, the one now included.</summary>
    protected int Frames { get; private set; }

    /// <summary>How many frames the whole run may take before it is given up.</summary>
    protected abstract int MaxFrames { get; }

    protected static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    protected internal sealed override void Update()
    {
        Engine.TargetFrameRate = 0;
        long now = Stopwatch.GetTimestamp();
        long sinceLast = last == 0 ? 0 : now - last;
        last = now;
        BeforeFrame();
        if (++Frames > MaxFrames)
        {
            GaveUp();
            Engine.Quit();
            return;
        }

        var game = GameController.Instance;
        if (game == null || Engine.Scenes.ActiveScene?.BuildIndex != GameController.MainSceneBuildIndex)
        {
            return;
        }

        if (!reloaded)
        {
            // Straight to the rounds: no guided first round.
            reloaded = true;
            game.GameData.IsGameTutorialEnabled = false;
            game.GameData.IsTutorialEnabled = false;
            Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
            return;
        }

        Play(game, sinceLast);
    }

    /// <summary>Runs first in every frame (before the give-up test and the scene's checks).</summary>
    protected virtual void BeforeFrame()
    {
    }

    /// <summary>The run took more than <see cref="MaxFrames"/>; it is quit after this.</summary>
    protected abstract void GaveUp();

    /// <summary>One frame of the rounds; <paramref name="sinceLast"/> is the frame's time in stopwatch ticks (0 the first time).</summary>
    protected abstract void Play(GameController game, long sinceLast);
}
