/*
 * Runs the real game start, the theme rotation function and the catalogue loader to check how a
 * round gets its theme. The scene tests write a save with a chosen round count, start the main
 * scene on it, step once, and then read the theme, surface, camera and music singletons that the
 * start has filled. The catalogue tests need no game: they load or parse theme JSON and read
 * problems back through a logger sink. Each test works in its own temporary folder or on in-memory
 * text.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Progression;

/// <summary>The theme of each round: its rotation, how it dresses the building and the catalogue file it comes from.</summary>
public class ThemeTests
{
    /// <summary>A data folder whose save says the tutorial is done and how many rounds were played.</summary>
    private static string NormalRoundSave(int totalRounds)
    {
        string folder = TempFolder.Create();
        // Both tutorial flags are off, so the round count is what varies between the tests.
        var record = new GameData { IsGameTutorialEnabled = false, IsTutorialEnabled = false, TotalRoundAmount = totalRounds };
        File.WriteAllBytes(Path.Combine(folder, "Save.qv"), SaveFileFormat.WriteStringStream(RecordJson.Serialize(record)));
        return folder;
    }

    /// <summary>
    /// The query is lazy and reads the scene anew on each enumeration, so a call made after a theme
    /// change sees the backgrounds active at that moment.
    /// </summary>
    private static IEnumerable<BackgroundHandler> ShownBackgrounds() =>
        LevelUtility.Instance!.CurrentBackgrounds.Where(b => b.ActiveInHierarchy).Select(b => b.GetComponent<BackgroundHandler>()!);

    /// <summary>
    /// The expected values follow rounds modulo 8: 7 gives the last building, 8 wraps to the first,
    /// and 17 leaves 1, which is America.
    /// </summary>
    [Theory]
    [InlineData(0, ThemeType.Mall)]
    [InlineData(7, ThemeType.Sports)]
    [InlineData(8, ThemeType.Mall)]
    [InlineData(17, ThemeType.America)]
    public void TheRoundsPlayedPickTheBuildingAndItsSurfacesSkyMusicAndPalettes(int rounds, ThemeType expected)
    {
        string data = NormalRoundSave(rounds);
        using var game = new GameHarness(dataDirectory: data);
        game.StartMainScene();
        game.Step();

        var themes = ThemeController.Instance!;
        // Nine themes are held but the rotation has a period of eight, so one entry stays outside
        // it.
        Assert.Equal(9, themes.Themes.Count);
        Assert.Equal(expected, themes.CurrentThemeType);
        var theme = themes.GetTheme(expected)!;
        var surfaces = SurfaceController.Instance!;
        Assert.Equal(theme.SurfaceType, surfaces.CurrentSurfaceType);
        var surface = surfaces.GetSurface(theme.SurfaceType)!;
        // Reference equality: the shared material must carry the surface's own texture object, not
        // merely a similar one.
        Assert.Same(surface.Floor, surfaces.FloorMaterial!.MainTexture);
        Assert.Same(surface.Wall, surfaces.WallMaterial!.MainTexture);
        Assert.Same(surface.Backdrop, surfaces.BackdropMaterial!.MainTexture);
        Assert.Equal(surface.Sky, CameraController.Instance!.Camera!.BackgroundColor);
        // The enum's number is sent to the music event as it is, so renumbering ThemeType would
        // change which music plays.
        Assert.Equal((int)expected, MusicController.GameplayMusicEventInstance!.GetParameter("theme"));

        var shown = ShownBackgrounds().ToList();
        // Assert.All passes on an empty list, so this makes sure the palette check below has
        // something to test.
        Assert.NotEmpty(shown);
        Assert.All(shown, b => Assert.Contains(b.CurrentColorTheme!, theme.ColorThemes));
        TempFolder.Delete(data);
    }

    [Fact]
    public void SettingATheme_NoneChangesNothing_ARealOneRedressesWhatIsAlreadyBuilt()
    {
        string data = NormalRoundSave(0);
        using var game = new GameHarness(dataDirectory: data);
        game.StartMainScene();
        game.Step();
        var themes = ThemeController.Instance!;
        var surfaces = SurfaceController.Instance!;
        int raised = 0;
        // Kept in a variable because the same delegate must be removed from the static event at
        // the end. It is added after the start, so the theme set there is not counted.
        Action count = () => raised++;
        ThemeController.OnThemeChanged += count;
        var floorBefore = surfaces.FloorMaterial!.MainTexture;

        themes.SetCurrentTheme(ThemeType.None);
        Assert.Equal(0, raised);
        Assert.Equal(ThemeType.Mall, themes.CurrentThemeType);
        Assert.Same(floorBefore, surfaces.FloorMaterial.MainTexture);

        themes.SetCurrentTheme(ThemeType.Ninja);
        Assert.Equal(1, raised);
        var ninja = themes.GetTheme(ThemeType.Ninja)!;
        Assert.Same(surfaces.GetSurface(SurfaceType.Ninja)!.Floor, surfaces.FloorMaterial.MainTexture);
        Assert.Equal((int)ThemeType.Ninja, MusicController.GameplayMusicEventInstance!.GetParameter("theme"));
        // Backgrounds already in the building are repainted from the new palettes, on the new texture.
        Assert.All(ShownBackgrounds(), b =>
        {
            Assert.Contains(b.CurrentColorTheme!, ninja.ColorThemes);
            var backdrop = b.SceneObject.GetComponentsInChildren<MeshRenderer>().First(r => r.CompareTag(BackgroundHandler.MainColorTag));
            Assert.Equal(b.CurrentColorTheme!.MainColor, backdrop.SharedMaterial!.Color);
            // A backdrop may use any of the current backdrop materials, the main one or the
            // alternative, so its texture has to match just one of them.
            var current = surfaces.BackdropMaterials.Append(surfaces.BackdropMaterial!).Append(surfaces.BackdropAltMaterial!).Select(m => m.MainTexture);
            Assert.Contains(backdrop.SharedMaterial.MainTexture, current);
        });
        ThemeController.OnThemeChanged -= count;
        TempFolder.Delete(data);
    }

    [Fact]
    public void ARecycledBackgroundDrawsAFreshPaletteOfTheCurrentTheme()
    {
        string data = NormalRoundSave(3);
        using var game = new GameHarness(dataDirectory: data);
        game.StartMainScene();
        game.Step();
        var palettes = ThemeController.Instance!.GetTheme(ThemeType.Fifties)!.ColorThemes;
        // First() fixes one background here; querying again inside the loop could skip it while it
        // is inactive.
        var prop = ShownBackgrounds().First();
        var seen = new HashSet<ColorTheme>();
        for (int i = 0; i < 20; i++)
        {
            // Switching the object off and on stands for its return to the pool and its reuse,
            // which must trigger a new palette draw.
            prop.SceneObject.SetActive(false);
            prop.SceneObject.SetActive(true);
            Assert.Contains(prop.CurrentColorTheme!, palettes);
            seen.Add(prop.CurrentColorTheme!);
        }

        // With four palettes drawn evenly and independently, 20 draws would show fewer than three
        // about 6 times in a million, so a failure points to palettes not being redrawn.
        Assert.True(seen.Count >= 3, $"only {seen.Count} palettes in 20 reuses");
        TempFolder.Delete(data);
    }

    /// <summary>
    /// The divisor is the count less one: 5 rounds with 4 themes gives 5 mod 3 = 2, Ninja. Counts
    /// of 1 and 0 leave nothing to divide by and must give Mall.
    /// </summary>
    [Theory]
    [InlineData(0, 1, ThemeType.Mall)]
    [InlineData(5, 1, ThemeType.Mall)]
    [InlineData(5, 0, ThemeType.Mall)]
    [InlineData(5, 4, ThemeType.Ninja)]
    public void TheRotationOfAShortCatalogueStaysInRange(int rounds, int themeCount, ThemeType expected) =>
        Assert.Equal(expected, ThemeController.RotationTheme(rounds, themeCount));

    [Fact]
    public void TheShippedCatalogueHasEightDistinctBuildingsWithAtLeastFourPalettesEach()
    {
        var log = new Logger { Enabled = true };
        var lines = new List<string>();
        log.AddSink(e => lines.Add(e.Message));
        var catalogue = ThemeCatalogue.Load(GameContent.ResourcesFolder, log);
        // Load reports problems through the log instead of throwing, so silence is the proof that
        // no shipped entry was skipped.
        Assert.Empty(lines);
        var play = catalogue.Themes.Where(t => t.Type is >= ThemeType.Mall and <= ThemeType.Sports).ToList();
        // Sorting first lets the file list the themes in any order, while a gap or a duplicate
        // among 0 to 7 still fails.
        Assert.Equal(Enumerable.Range(0, 8), play.Select(t => (int)t.Type).Order());
        Assert.Equal(8, play.Select(t => t.SurfaceType).Distinct().Count());
        Assert.All(play, t => Assert.True(t.ColorThemes.Count >= 4, t.Type + " has " + t.ColorThemes.Count + " palettes"));
        Assert.Equal(8, catalogue.Dresses.Values.Select(d => d.Sky).Distinct().Count());
        Assert.All(catalogue.Dresses.Values, d => Assert.NotEmpty(d.SignWords));
    }

    [Fact]
    public void BadEntriesAreReportedAndLeftOutAndAnUnusableFileLeavesTheMallAlone()
    {
        var log = new Logger { Enabled = true };
        var lines = new List<string>();
        log.AddSink(e => lines.Add(e.Message));
        // Entries count from zero and only entry 0 is valid. Entry 3 matters because .NET enum
        // parsing accepts numerals, yet "1" must be refused. Entry 4 shows that the first listing
        // of a type wins. The bad entries also lack palettes, but each yields a single message.
        var catalogue = ThemeCatalogue.Parse("""
            { "themes": [
              { "type": "Mall", "surface": "Mall", "name": "M", "sky": "#112233", "palettes": [ { "main": "#FFFFFF", "tint": "#000000" } ] },
              { "type": "Moon", "surface": "Mall", "name": "X", "sky": "#112233" },
              { "type": "Ninja", "surface": "Ninja", "name": "N", "sky": "blue" },
              { "type": "1", "surface": "Ninja", "name": "N", "sky": "#112233" },
              { "type": "Mall", "surface": "Ninja", "name": "again", "sky": "#112233" }
            ] }
            """, log);
        Assert.Equal(new[] { ThemeType.Mall }, catalogue.Themes.Select(t => t.Type));
        Assert.Equal(new[]
        {
            "Themes.json: entry 1 is skipped: \"type\" names no known ThemeType (\"Moon\").",
            "Themes.json: entry 2 (Ninja) is skipped: \"sky\" is not a colour (#RRGGBB): \"blue\".",
            "Themes.json: entry 3 is skipped: \"type\" names no known ThemeType (\"1\").",
            "Themes.json: entry 4 (Mall) is skipped: \"type\" Mall is listed before.",
        }, lines);

        // Emptied so that Assert.Single below counts only the messages of the broken file.
        lines.Clear();
        string folder = TempFolder.Create();
        // File.WriteAllText does not create missing directories.
        Directory.CreateDirectory(Path.Combine(folder, "Themes"));
        File.WriteAllText(Path.Combine(folder, ThemeCatalogue.FileName), "{ \"themes\": [ ");
        var fallback = ThemeCatalogue.Load(folder, log);
        Assert.Single(lines);
        // Only the start is compared, leaving the rest of the message free to vary.
        Assert.StartsWith("Themes.json cannot be used (it is not valid JSON", lines[0]);
        Assert.Equal(ThemeType.Mall, Assert.Single(fallback.Themes).Type);
        // The fallback theme needs palettes too, since backgrounds take their colours from them.
        Assert.NotEmpty(fallback.Themes[0].ColorThemes);
        TempFolder.Delete(folder);
    }
}
