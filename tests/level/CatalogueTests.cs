/*
 * Checks how the level utility derives a difficulty from names and progress, chooses pieces and
 * fills its catalogue. Apart from the check on names, each test builds a LevelFixture, sets fields
 * on the fixture's utility and then reads the outcome from the return value, the lists or the
 * harness log. A fixture made with buildCatalogue false starts without pieces, so a test can
 * supply its own lists or register its own resources before loading.
 */
namespace Quorvel.Tests.Level;

public class CatalogueTests
{
    /// <summary>
    /// The number comes from a name such as 3_Corridor. A name without a digit, or null, gives 0
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("3_Corridor", 3)]
    [InlineData("Corridor", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void DifficultyIsTheNamesFirstDigit(string? name, int expected) =>
        Assert.Equal(expected, LevelUtility.GetLevelDifficulty(name));

    /// <summary>
    /// On even steps the upper bound rises to 4 at 7 passed pieces and to 5 at 11, and the lower
    /// bound rises to 3 at 15. Odd steps stay at 1 until 15 allows 2. The delay is taken off the
    /// count first: 13 passed with a delay of 6 counts as 7, which gives 2 to 4.
    /// </summary>
    [Theory]
    [InlineData(false, 6, 0, 2, 3)]
    [InlineData(false, 7, 0, 2, 4)]
    [InlineData(false, 11, 0, 2, 5)]
    [InlineData(false, 15, 0, 3, 5)]
    [InlineData(false, 13, 6, 2, 4)] // a tutorial round shifts the thresholds by 6
    [InlineData(true, 14, 0, 1, 1)]
    [InlineData(true, 15, 0, 1, 2)]
    public void DifficultyBandsFollowPassedPiecesAndStepParity(bool odd, int passed, int delay, int min, int max)
    {
        using var f = new LevelFixture();
        var u = f.Utility;
        u.OddLevel = odd;
        u.PassedLevels = passed;
        u.AdditionalDifficultyDelay = delay;
        // One draw shows only one value of the band, so 300 are collected. The set must then equal
        // the whole range, which fails on a value outside the band as well as on one that never
        // came up.
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            seen.Add(u.GetDifficultyCandidate());
        }

        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.OrderBy(x => x));
    }

    /// <summary>
    /// The rows fix the precedence. After a freefall a candidate of 4 drops to 1, but a forced 3
    /// beats that. A forced value of 0 leaves the candidate alone, and a forced 9 is cut to 5, the
    /// highest difficulty.
    /// </summary>
    [Theory]
    [InlineData(4, false, 0, 4)]
    [InlineData(4, true, 0, 1)]
    [InlineData(4, true, 3, 3)]
    [InlineData(2, false, 9, 5)]
    public void AfterFreefallAndForcedDifficulty(int candidate, bool afterFreefall, int forced, int expected)
    {
        using var f = new LevelFixture();
        f.Utility.ForceDifficulty = forced;
        Assert.Equal(expected, f.Utility.FinishDifficulty(candidate, afterFreefall));
    }

    [Fact]
    public void SequentialOrderWalksTheListsAndRepeatsTheLast()
    {
        using var f = new LevelFixture(buildCatalogue: false);
        var u = f.Utility;
        u.DifficultyLevels = 2;
        u.Levels = new List<LevelList>
        {
            new() { LevelObjects = { LevelFixture.Piece("1a"), LevelFixture.Piece("1b") } },
            new() { LevelObjects = { LevelFixture.Piece("2a") } },
        };
        u.LoadOrderDifficulty = 1;
        // The query is lazy: each piece is fetched while the assertion enumerates, and each fetch
        // moves the utility's cursor. Enumerating names a second time would continue from the last
        // piece instead of starting over.
        var names = Enumerable.Range(0, 5).Select(_ => u.GetSequentialLevel()!.Name);
        Assert.Equal(new[] { "1a", "1b", "2a", "2a", "2a" }, names);
    }

    [Fact]
    public void StreamedPiecesGoThroughTheirDifficultyBeforeRepeating()
    {
        using var f = new LevelFixture(configure: u => u.ForceDifficulty = 3);
        f.Harness.Step(10);
        var built = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            f.StreamOne();
            built.Add(f.Utility.UpcomingLevelName2!);
        }

        // Two pieces of difficulty 3: every pair of draws holds both.
        for (int i = 0; i < built.Count; i += 2)
        {
            Assert.Equal(new[] { "3_Piece0", "3_Piece1" }, built.Skip(i).Take(2).Order());
        }
    }

    [Fact]
    public void CatalogueLoadsEveryFolderAndReportsMissingOnes()
    {
        using var f = new LevelFixture();
        var u = f.Utility;
        Assert.Equal(5, u.Levels.Count);
        Assert.All(u.Levels, l => Assert.Equal(2, l.LevelObjects.Count));
        Assert.Equal(10, u.LevelsAll.Count);
        Assert.Equal(new[] { "Start0", "Start1", "Start2" }, u.StartingLevels.Select(t => t.Name));
        Assert.Equal(5, u.TutorialLevels.Count);
        Assert.Single(u.FreefallLevels);
        Assert.Single(u.Humans);
        foreach (var name in new[] { "Levels", "Walls", "Backgrounds", "Humans", "Coins", "Extras" })
        {
            Assert.NotNull(u.SceneObject.Find(name));
        }

        // Without any pieces the loader logs the empty folders and carries on, and it still
        // creates all five difficulty lists, so indexing by difficulty keeps working.
        using var empty = new LevelFixture(buildCatalogue: false);
        Assert.Contains(empty.Harness.LogEntries, e => e.Message == "Level loading error: Levels/Test/1 does not contain level objects.");
        Assert.Contains(empty.Harness.LogEntries, e => e.Message == "Level loading error: Levels/Test/Humans does not contain human characters.");
        Assert.Equal(5, empty.Utility.Levels.Count);
    }

    [Fact]
    public void AStartFolderWithOnePieceIsToppedUpFromDifficultyOne()
    {
        var resources = new Quorvel.Platform.ResourceRegistry();
        using var f = new LevelFixture(buildCatalogue: false);
        var registry = f.Harness.Engine.Resources;
        registry.Register("Levels/Solo/Start/Roof", () => LevelFixture.Piece("Roof"));
        registry.Register("Levels/Solo/1/1_A", () => LevelFixture.Piece("1_A"));
        registry.Register("Levels/Solo/1/1_B", () => LevelFixture.Piece("1_B"));
        registry.Register("Levels/Solo/1/1_C", () => LevelFixture.Piece("1_C"));
        var u = f.Utility;
        u.LevelName = "Solo";
        // The fixture has already loaded once, so the old lists are emptied before loading under
        // the new name; otherwise their entries could mix with the Solo pieces.
        u.Levels.Clear();
        u.StartingLevels.Clear();
        u.LoadLevels();
        // The list is filled up to three: Roof comes from the start folder, then 1_A and 1_B
        // follow in order, and 1_C is left out.
        Assert.Equal(new[] { "Roof", "1_A", "1_B" }, u.StartingLevels.Select(t => t.Name));
    }

    [Fact]
    public void OverrideCursorWrapsAndReportsAMissingLabel()
    {
        using var f = new LevelFixture();
        var u = f.Utility;
        // One step back from the initial position lands on the last piece. The override is chosen
        // even without a label; only the text update is replaced by a log entry.
        u.LevelOverrideValue(-1);
        Assert.Same(u.LevelsAll[^1], u.LevelOverrideTemp);
        Assert.Contains(f.Harness.LogEntries, e => e.Message == "Level override error: level text object is not set");
        var label = f.Harness.Engine.CreateObject("Label").AddComponent<Quorvel.Platform.UiText>();
        u.LevelOverrideText = label;
        u.LevelOverrideValue(1);
        Assert.Same(u.LevelsAll[0], u.LevelOverrideTemp);
        Assert.Equal(u.LevelsAll[0].Name, label.Text);
    }
}
