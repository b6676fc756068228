/*
 * Puts level pieces into temporary folders, starts the game on them and checks which ones
 * LevelUtility offers. A piece's file name decides its place: the leading number is the
 * difficulty, and Levels is indexed from zero, so 2_MyIsland belongs in Levels[1].
 * DataFolderWithPieces supplies the same mix to the normal start, where the good piece must
 * appear, and to the daily round, where it must not. The gallery test takes the other way in, a
 * folder named by an option.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Records;

/// <summary>The player's own level pieces: the data folder's "levels" and --levels, checked like the game's own.</summary>
public class PlayerLevelTests
{
    /// <summary>
    /// The first character of the name is also the difficulty folder, so 1_Island is read from
    /// Levels/Mall/1. This holds for one-digit difficulties only.
    /// </summary>
    private static string Piece(string builtIn) =>
        File.ReadAllText(Path.Combine(GameContent.ResourcesFolder, "Levels", "Mall", builtIn[..1], builtIn + ".json"));

    /// <summary>A data folder whose "levels" holds one good piece and three that are skipped.</summary>
    private static string DataFolderWithPieces()
    {
        string data = TempFolder.Create();
        string levels = Path.Combine(data, LevelFile.PlayerFolderName);
        Directory.CreateDirectory(Path.Combine(levels, "mine"));
        // The piece lies in a subfolder to show that those are searched as well, and one
        // coordinate is changed so that it is not a plain copy of the game's piece.
        File.WriteAllText(Path.Combine(levels, "mine", "2_MyIsland.json"), Piece("1_Island").Replace("-6.25", "-7.25"));
        // Each of the next three files fails for one reason: content that is valid JSON but no
        // level, a name without a leading difficulty, and a name the game already uses.
        File.WriteAllText(Path.Combine(levels, "3_Broken.json"), "{ \"linker\": 5 }");
        File.WriteAllText(Path.Combine(levels, "Tower.json"), Piece("1_Island"));
        File.WriteAllText(Path.Combine(levels, "1_Island.json"), Piece("1_Island"));
        return data;
    }

    [Fact]
    public void AGoodPieceJoinsItsDifficultyAndTheBadOnesAreSkippedWithALineInTheWarningsLog()
    {
        string data = DataFolderWithPieces();
        try
        {
            // The block ends before the log is read, so the game has been disposed and is done
            // with the file.
            using (var g = new GameHarness(dataDirectory: data))
            {
                g.StartMainScene();
                var levels = LevelUtility.Instance!;
                var mine = levels.Levels[1].LevelObjects.Single(t => t.Name == "2_MyIsland");
                Assert.Equal("2_MyIsland.json", mine.GetComponent<LevelHandler>()!.PlayerFileName);
                Assert.All(levels.Levels[2].LevelObjects, t => Assert.NotEqual("3_Broken", t.Name));
                // Exactly one piece of this name, and no player file name on it, together show
                // that the player's copy neither replaced the game's piece nor was added beside
                // it.
                Assert.Single(levels.Levels[0].LevelObjects, t => t.Name == "1_Island"); // the game's own, not replaced
                Assert.Null(levels.Levels[0].LevelObjects.Single(t => t.Name == "1_Island").GetComponent<LevelHandler>()!.PlayerFileName);
            }

            string[] warnings = File.ReadAllLines(Path.Combine(data, WarningLogFile.FileName));
            Assert.Contains(warnings, l => l.Contains("3_Broken") && l.Contains("skipped"));
            Assert.Contains(warnings, l => l.Contains("Tower.json") && l.Contains("must begin with its difficulty"));
            Assert.Contains(warnings, l => l.Contains("1_Island.json") && l.Contains("the game has a piece of that name"));
            // The accepted piece must not be mentioned at all; 1_Island does not contain this
            // text, so its own warning does not disturb the check.
            Assert.DoesNotContain(warnings, l => l.Contains("MyIsland"));
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void TheLevelsOptionAddsAFolderAndTheGalleryShowsThePieceByItsFileName()
    {
        string data = TempFolder.Create();
        string extra = TempFolder.Create();
        File.WriteAllText(Path.Combine(extra, "4_Other.json"), Piece("1_Island"));
        var options = new EngineOptions { Headless = true, Debug = true, DataDirectory = data, LogToConsole = false, RethrowExceptions = true };
        options.Flags.Add(GameApp.LevelsFlag);
        // The option needs both its flag and its value; the gallery flag has no value.
        options.Flags.Add(GameApp.GalleryFlag);
        options.FlagValues[GameApp.LevelsFlag] = extra;
        try
        {
            using var host = new HeadlessHost(GameApp.CreateEngine(options));
            // The added file is found under the theme and difficulty path of the game's own
            // pieces, already before the game is started.
            Assert.NotNull(host.Engine.Resources.Load("Levels/Mall/4/4_Other"));
            GameApp.Start(host.Engine);
            host.RunFrames(3);
            // The query runs only when the assertion enumerates it, which is still inside the
            // block where the host is alive. Inactive texts are included.
            var shown = host.Engine.FindActiveObjectOfType<LevelUtility>()!.SceneObject.Find("Levels")!.Children
                .Where(c => c.Name == "4_Other")
                .SelectMany(c => c.GetComponentsInChildren<TextMesh>(true))
                .Select(t => t.Text);
            Assert.Contains("4_Other.json", shown);
        }
        finally
        {
            TempFolder.Delete(data);
            TempFolder.Delete(extra);
        }
    }

    /// <summary>
    /// The same folder gives Levels[1] the player's piece in a normal start, so its absence here is
    /// due to the daily plan.
    /// </summary>
    [Fact]
    public void TheDailyBuildingLeavesThePlayersPiecesOut()
    {
        string data = DataFolderWithPieces();
        try
        {
            using var g = new GameHarness(dataDirectory: data);
            g.StartMainScene();
            var game = GameController.Instance!;
            game.GameData.IsGameTutorialEnabled = false;
            game.GameData.IsTutorialEnabled = false;
            game.RequestedRound = new RoundPlan { Seed = 1, Daily = new DailyBuilding(new DateOnly(2027, 1, 2)) };
            var before = RoundController.Instance;
            g.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
            // Waits for the new scene's round and for a second difficulty to exist, because
            // Levels[1] is indexed below.
            Assert.True(g.Host.RunUntil(() => RoundController.Instance != before && LevelUtility.Instance is { Levels.Count: > 1 }, 60));
            g.Step(2);
            Assert.DoesNotContain(LevelUtility.Instance!.Levels[1].LevelObjects, t => t.Name == "2_MyIsland");
            // An empty list would pass the check above without proving anything.
            Assert.NotEmpty(LevelUtility.Instance.Levels[1].LevelObjects);
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }
}
