using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// --daily YYYY-MM-DD: builds that date's daily building headless, from a fresh record in a
/// throw-away data folder, down to its bottom, and prints the hash of its pieces and items. Every
/// run on every machine with the same game prints the same line.
/// </summary>
public static class DailyHashCommand
{
    /// <summary>The most pieces a building may have before the count stops (a building is far shorter).</summary>
    public const int MaxPieces = 400;

    public static int Run(DateOnly date, TextWriter output, TextWriter errors)
    {
        if (!BuiltInContent.IsIntact(GameContent.ResourcesFolder, out string changed))
        {
            errors.WriteLine(DailyAction.ChangedContentText + " (" + changed + ")");
            return 1;
        }

        string folder = Path.Combine(Path.GetTempPath(), "quorvel-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            var building = Describe(date, folder, out int pieces);
            var daily = new DailyBuilding(date);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} {1:x16} ({2} pieces, {3}, level {4})", daily.Key, building,
                pieces, daily.Theme, daily.LevelNumber));
            return 0;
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

    /// <summary>The hash of the date's building, built in a game run of its own with its data in <paramref name="dataFolder"/>.</summary>
    public static ulong Describe(DateOnly date, string dataFolder, out int pieces)
    {
        var options = new EngineOptions { Headless = true, DataDirectory = dataFolder, LogToConsole = false };
        using var host = new HeadlessHost(GameApp.CreateEngine(options));
        var engine = host.Engine;
        GameApp.Start(engine);
        host.RunUntil(() => GameController.Instance is { } g && GameController.IsGameLoaded && RoundController.Instance != null, 600);
        var game = GameController.Instance ?? throw new InvalidOperationException("the main scene did not load");
        // The player the building is built for has won the tutorial; nothing else of the record counts.
        game.GameData.IsGameTutorialEnabled = false;
        game.GameData.IsTutorialEnabled = false;
        var first = RoundController.Instance;
        game.RequestedRound = new RoundPlan { Seed = 1, Daily = new DailyBuilding(date) };
        engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        host.RunUntil(() => RoundController.Instance is { } r && r != first && LevelUtility.Instance is { CurrentLevels.Count: >= 2 }, 600);
        host.RunFrames(2);
        var generator = engine.FindActiveObjectOfType<LevelGenerator>() ?? throw new InvalidOperationException("no level generator");
        pieces = generator.BuildToBottom(MaxPieces);
        var levels = LevelUtility.Instance!;
        return levels.BottomHash ?? levels.BuildingHash;
    }
}
