using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// --replay FILE: plays a replay. With --headless the round runs at its recorded frame length,
/// unseen, and its result is printed; in the window it plays back as from the RECORDS panel. A
/// replay this game cannot play exactly is refused (exit 2).
/// </summary>
public static class ReplayCommand
{
    /// <summary>The most frames a headless playback runs past its recorded steps before it gives up.</summary>
    private const int SpareFrames = 20_000;

    /// <summary>Reads the file and checks it against this game; the message to print when it cannot be played.</summary>
    public static bool TryOpen(EngineOptions options, string path, out Replay replay, out string error)
    {
        bool ok = ReplayLibrary.TryLoad(path, ReplayContent.Hash(new DataStorage(options.DataDirectory), options), out replay, out error);
        if (!ok && error != Replay.MismatchText)
        {
            error = "--replay " + path + ": " + error + ".";
        }

        return ok;
    }

    /// <summary>
    /// Once the main scene is first up, asks for the replay's round and loads it. The record of the
    /// run is only read: a replay never plays the tutorial and saves nothing.
    /// </summary>
    public static void Arm(Engine engine, Replay replay, TextWriter? report = null)
    {
        if (report != null)
        {
            // A replay started from the command line says what its round reached, in the window too.
            RoundController.OnPlaybackFinished += () =>
            {
                if (RoundController.Instance?.PlaybackResult is { } result)
                {
                    report.WriteLine(result.ToString());
                    report.Flush();
                }
            };
        }

        void OnLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.BuildIndex != GameController.MainSceneBuildIndex || GameController.Instance is not { } game)
            {
                return;
            }

            engine.Scenes.SceneLoaded -= OnLoaded;
            game.GameData.IsGameTutorialEnabled = false;
            game.GameData.IsTutorialEnabled = false;
            game.RequestedRound = RoundPlan.ToPlay(replay);
            engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        }

        engine.Scenes.SceneLoaded += OnLoaded;
    }

    /// <summary>Plays the replay headless in a throw-away data folder; the result it reached, or null when it never got there.</summary>
    public static ReplayResult? PlayHeadless(EngineOptions options, Replay replay)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quorvel-replay-" + Guid.NewGuid().ToString("N"));
        // The player's own pieces come along (they are part of the content); nothing else of the data folder is touched.
        string pieces = new DataStorage(options.DataDirectory).GetPath(LevelFile.PlayerFolderName);
        if (Directory.Exists(pieces))
        {
            foreach (string file in Directory.GetFiles(pieces, "*.json", SearchOption.AllDirectories))
            {
                string to = Path.Combine(folder, LevelFile.PlayerFolderName, Path.GetRelativePath(pieces, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        options.Headless = true;
        options.DataDirectory = folder;
        try
        {
            using var host = new HeadlessHost(GameApp.CreateEngine(options));
            Arm(host.Engine, replay);
            GameApp.Start(host.Engine);
            float frame = replay.FrameTime > 0f ? replay.FrameTime : EngineTime.FixedStep;
            host.RunUntil(() => RoundController.Instance is { Plan.IsPlayback: true, PlaybackResult: not null }, replay.RecordedSteps + SpareFrames, frame);
            return RoundController.Instance?.PlaybackResult;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
