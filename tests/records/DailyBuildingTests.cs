/*
 * Checks that a date alone decides the daily building, by comparing three ways of getting it: the
 * --daily option in a separate process, DailyHashCommand.Describe in this one, and a real round
 * played down to the bottom. The played round yields LevelUtility's BottomHash, which must equal
 * the described hash whatever the player's progress or seed. The other tests cover how dates
 * spread over themes and levels, and how BuiltInContent notices a changed or missing content file.
 * Content is only altered in a temporary copy, as the build's own folder is shared with the other
 * tests.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Records;

/// <summary>The daily building: the same for every player on a date, built from the game's own content.</summary>
public class DailyBuildingTests
{
    private static readonly DateOnly Day = new(2027, 1, 2);

    /// <summary>
    /// Runs the game's assembly in a process of its own, so no static state of this test run can
    /// influence the result. A non-zero exit code fails the test with the process's error text;
    /// otherwise the trimmed standard output is returned.
    /// </summary>
    private static string RunGame(params string[] arguments)
    {
        // The dotnet command line sets this variable to its own executable; when it is unset or
        // empty, the dotnet found on the path is used.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // Redirecting the output needs UseShellExecute to be false.
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(GameApp).Assembly.Location);
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        using var game = Process.Start(start)!;
        string output = game.StandardOutput.ReadToEnd();
        string errors = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(120_000), "the game did not finish");
        Assert.True(game.ExitCode == 0, errors);
        return output.Trim();
    }

    [Fact]
    public void TwoSeparateRunsPrintTheSameBuildingForADateAndAnotherDateBuildsAnother()
    {
        string first = RunGame("--daily", "2027-01-02");
        // A seed given beside the date must not change the building.
        string second = RunGame("--daily", "2027-01-02", "--seed", "991");
        string other = RunGame("--daily", "2027-01-03");
        Assert.StartsWith("2027-01-02 ", first);
        Assert.Equal(first, second);
        // The second word is compared because the lines begin with their dates and would differ
        // even if the buildings were the same.
        Assert.NotEqual(first.Split(' ')[1], other.Split(' ')[1]);
    }

    /// <summary>Plays the date's daily round with a scripted horde falling straight down until the bottom is built; the building's hash.</summary>
    private static ulong PlayDailyToTheBottom(int seed, int roundsWon, int dailyWords, int character)
    {
        using var g = new GameHarness(seed);
        g.StartMainScene();
        var game = GameController.Instance!;
        var record = game.GameData;
        record.IsGameTutorialEnabled = false;
        record.IsTutorialEnabled = false;
        record.TotalRoundAmount = roundsWon;
        record.TotalDailyWordAmount = dailyWords;
        record.CharacterIndex = character;
        // The request must be in place before the scene is loaded below. Its seed differs between
        // the callers, 21 for seed 3 and 280 for seed 40, and must not show in the building.
        game.RequestedRound = new RoundPlan { Seed = seed * 7, Daily = new DailyBuilding(Day), StartAtOnce = true };
        // The menu scene has a round controller too; remembering it lets the wait below accept
        // only the new scene's.
        var menuRound = RoundController.Instance;
        g.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        Assert.True(g.Host.RunUntil(() => RoundController.Instance is { IsGameActive: true } r && r != menuRound, 120), "the daily round did not start by itself");
        Assert.Equal(GameState.Game, game.GameState);
        var round = RoundController.Instance!;
        Assert.Equal(new DailyBuilding(Day).LevelNumber, round.LevelNumber);
        Assert.Equal(new DailyBuilding(Day).Theme, ThemeController.Instance!.CurrentThemeType);

        var zombie = PlayerController.Instance!.PlayerEntities[0];
        var levels = LevelUtility.Instance!;
        // Each frame lowers the pinned zombie by a quarter unit from where it stands, which makes
        // the levels build on below it. The cap of 20,000 frames is 5,000 units, so a building
        // without an end fails the assertion after the loop instead of hanging.
        float y = zombie.Transform.Position.Y;
        for (int frame = 0; frame < 20_000 && levels.BottomHash == null; frame++)
        {
            y -= 0.25f;
            Round.RoundFixture.Pin(zombie, new Vector3(0f, y, 0f));
            g.Host.RunFrames(1, EngineTime.FixedStep);
        }

        Assert.NotNull(levels.BottomHash);
        return levels.BottomHash!.Value;
    }

    /// <summary>
    /// The two players differ in seed, rounds won, daily words and character. Comparing both with
    /// the described hash, and not just with each other, also ties the command's answer to what is
    /// really played.
    /// </summary>
    [Fact]
    public void PlayersOfAnyProgressPlayTheBuildingTheDateOptionDescribes()
    {
        ulong beginner = PlayDailyToTheBottom(seed: 3, roundsWon: 1, dailyWords: 0, character: 0);
        ulong veteran = PlayDailyToTheBottom(seed: 40, roundsWon: 57, dailyWords: 9, character: 5);
        string folder = TempFolder.Create();
        try
        {
            ulong described = DailyHashCommand.Describe(Day, folder, out int pieces);
            // A count at MaxPieces fails, since it could mean the description stopped at its limit
            // and not at the bottom.
            Assert.InRange(pieces, 5, DailyHashCommand.MaxPieces - 1);
            Assert.Equal(described, beginner);
            Assert.Equal(described, veteran);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    /// <summary>
    /// As many days in a row as there are themes must give as many different themes, so none
    /// repeats within that run. Building the same date twice must also give the same seed.
    /// </summary>
    [Fact]
    public void DatesPickTheirThemeAndLevelAndEveryThemeComesRound()
    {
        var themes = new HashSet<ThemeType>();
        var start = new DateOnly(2027, 3, 1);
        for (int d = 0; d < PlayerRecords.ThemeCount; d++)
        {
            var daily = new DailyBuilding(start.AddDays(d));
            themes.Add(daily.Theme);
            Assert.InRange(daily.LevelNumber, DailyBuilding.FirstLevel, DailyBuilding.LastLevel);
            Assert.Equal(daily.Seed, new DailyBuilding(start.AddDays(d)).Seed);
        }

        Assert.Equal(PlayerRecords.ThemeCount, themes.Count);
        Assert.NotEqual(new DailyBuilding(start).Seed, new DailyBuilding(start.AddDays(1)).Seed);
    }

    [Fact]
    public void ContentThatIsNotTheBuildsOwnIsTold()
    {
        // The out value serves as the failure message and names the file that differs.
        Assert.True(BuiltInContent.IsIntact(GameContent.ResourcesFolder, out string none), none);
        Assert.NotEmpty(BuiltInContent.Shipped);
        string copy = TempFolder.Create();
        try
        {
            foreach (string file in Directory.GetFiles(GameContent.ResourcesFolder, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(copy, Path.GetRelativePath(GameContent.ResourcesFolder, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }

            string hash = BuiltInContent.Hash(copy);
            // The hash depends on the content and not on where the folder lies, as the copy has
            // another path.
            Assert.Equal(BuiltInContent.Hash(GameContent.ResourcesFolder), hash);
            string piece = Path.Combine(copy, "Levels", "Mall", "1", "1_Balcony.json");
            // A trailing space leaves the JSON's meaning as it was, yet the file must count as
            // changed: the comparison is of the text, not of the parsed level.
            File.AppendAllText(piece, " ");
            Assert.False(BuiltInContent.IsIntact(copy, out string changed));
            Assert.Equal("Levels/Mall/1/1_Balcony.json", changed);
            Assert.NotEqual(hash, BuiltInContent.Hash(copy));
            File.Delete(piece);
            Assert.False(BuiltInContent.IsIntact(copy, out changed)); // missing counts too
            Assert.Equal("Levels/Mall/1/1_Balcony.json", changed);
        }
        finally
        {
            TempFolder.Delete(copy);
        }
    }
}
