/*
 * Tests how the catalogue file is read when its JSON is damaged, from one bad field to a file that
 * cannot be parsed. Most tests pass a string through the Parse helper, which returns the parsed
 * data with the messages logged on the way, and check both. The smaller the damage, the less is
 * lost: a bad field falls back to a default, a bad entry is skipped, and an unreadable file leaves
 * just the default zombie. The last test goes through a real folder and the resource registry, as
 * a game does at start.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Progression;

public class CharacterFileTests
{
    /// <summary>
    /// Each call has its own logger, with a sink that copies every message into the list, so the
    /// returned lines belong to this one parse.
    /// </summary>
    private static (CharacterCatalogueData Data, List<string> Lines) Parse(string text)
    {
        var log = new Logger { Enabled = true };
        var lines = new List<string>();
        log.AddSink(entry => lines.Add(entry.Message));
        return (CharacterCatalogueFile.Parse(text, log), lines);
    }

    /// <summary>
    /// A valid look, so that cases about other fields are not disturbed by look errors. It leaves
    /// some fields out, and these must take their default values.
    /// </summary>
    private const string GoodLook = "\"look\": { \"skin\": \"#8FD46A\", \"shirt\": \"#112233\", \"pattern\": \"Stripes\", \"hairStyle\": \"Afro\" }";

    /// <summary>
    /// Each case gives the inside of one JSON entry and the message it must cause. The first three
    /// spoil or omit the look; the others keep a good look and name an unknown theme, physique or
    /// accessory.
    /// </summary>
    [Theory]
    [InlineData("\"type\": \"Ninja\", \"theme\": \"Ninja\", \"look\": { \"shirt\": \"blue\" }", "Ninja's look has a bad shirt (\"blue\"), wearing the default look")]
    [InlineData("\"type\": \"Ninja\", \"theme\": \"Ninja\", \"look\": { \"pattern\": \"Zigzag\" }", "Ninja's look has a bad pattern (\"Zigzag\"), wearing the default look")]
    [InlineData("\"type\": \"Ninja\", \"theme\": \"Ninja\"", "Ninja has no look, wearing the default look")]
    [InlineData("\"type\": \"Ninja\", \"theme\": \"Space\", " + GoodLook, "Ninja has an unknown theme (\"Space\"), not offered")]
    [InlineData("\"type\": \"Ninja\", \"theme\": \"Ninja\", \"physique\": \"Tall\", " + GoodLook, "Ninja has an unknown physique (\"Tall\"), DefaultMale used")]
    [InlineData("\"type\": \"Ninja\", \"theme\": \"Ninja\", \"accessory\": \"Cape\", " + GoodLook, "Ninja has an unknown accessory (\"Cape\"), none worn")]
    public void ABrokenPartOfAnEntryIsLoggedAndTheEntryKeepsASafeValue(string entry, string line)
    {
        var (data, lines) = Parse("{ \"themeOrder\": [\"Mall\", \"Ninja\"], \"characters\": [ { " + entry + " } ] }");
        Assert.Contains(lines, l => l.Contains(line));
        // Picks out Ninja by type, since the parser also adds the missing zombie to the entries.
        var ninja = Assert.Single(data.Entries, e => e.Character.Type == CharacterType.Ninja);
        // The expected message decides which result is checked: only the three look cases contain
        // the word "look".
        if (line.Contains("look"))
        {
            // One bad field discards the whole look: the entry gets the shared default instance,
            // not a copy with the good fields kept.
            Assert.Same(CharacterLook.Default, ninja.Look);
        }
        else
        {
            // The expected value does not set the skin although GoodLook does, so the two are
            // equal only while the default skin is #8FD46A.
            Assert.Equal(CharacterLook.Default with { Shirt = Color.FromHex("#112233"), Pattern = ShirtPattern.Stripes, HairStyle = HairStyle.Afro },
                ninja.Look);
        }

        // Only the unknown theme's message contains "theme". That entry moves to Others, which
        // keeps it in the data but out of the offer.
        Assert.Equal(line.Contains("theme") ? ThemeType.Others : ThemeType.Ninja, ninja.Character.ThemeType);
    }

    /// <summary>
    /// Three ways to be unusable: text that is not JSON, an object without characters, and valid
    /// JSON whose root is an array.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{ \"themeOrder\": [] }")]
    [InlineData("[1, 2, 3]")]
    public void AnUnreadableCatalogueLeavesTheDefaultZombieAlone(string text)
    {
        var (data, lines) = Parse(text);
        var zombie = Assert.Single(data.Entries);
        Assert.Equal((CharacterType.Zombie, ThemeType.Mall), (zombie.Character.Type, zombie.Character.ThemeType));
        Assert.Contains(lines, l => l.StartsWith("Characters: ") && l.EndsWith("only the default zombie is offered."));
    }

    [Fact]
    public void EntriesWithoutAKnownTypeOrRepeatingOneAreSkippedAndAMissingZombieIsAdded()
    {
        // Entries by index: 0 is a number, 1 and 2 have no usable type, 3 is the first Ninja, 4
        // repeats it and 5 is Mummy with an order already taken.
        var (data, lines) = Parse("{ \"themeOrder\": [\"Mall\", \"Mall\", \"Moon\"], \"characters\": [ 7, { \"type\": \"Random\" }, { \"type\": \"Pirate\" }," +
                                  " { \"type\": \"Ninja\", \"theme\": \"Mall\", \"order\": 2, " + GoodLook + " }," +
                                  " { \"type\": \"Ninja\", \"theme\": \"Mall\", " + GoodLook + " }," +
                                  " { \"type\": \"Mummy\", \"theme\": \"Mall\", \"order\": 2, " + GoodLook + " } ] }");
        // The added zombie comes first. Mummy stays despite sharing order 2 with Ninja, because a
        // repeated order is only logged, while a repeated type is dropped.
        Assert.Equal(new[] { CharacterType.Zombie, CharacterType.Ninja, CharacterType.Mummy }, data.Entries.Select(e => e.Character.Type));
        Assert.Equal(new[] { ThemeType.Mall }, data.ThemeOrder);
        // Messages give an entry's index in the file, with skipped ones counted, so the second
        // Ninja is entry 4.
        foreach (string line in new[]
                 {
                     "Characters: entry 0 is not an object, skipped.", "Characters: entry 1 has no known type (\"Random\"), skipped.",
                     "Characters: entry 2 has no known type (\"Pirate\"), skipped.", "Characters: entry 4 repeats Ninja, skipped.",
                     "Characters: no entry for Zombie.", "Characters: \"themeOrder\" names Mall twice, the second left out.",
                     "Characters: \"themeOrder\" names an unknown theme (\"Moon\"), left out.", "Characters: Mummy repeats order 2 in Mall.",
                 })
        {
            Assert.Contains(line, lines);
        }
    }

    [Fact]
    public void AGameWithABrokenCatalogueStillStartsWithTheDefaultZombie()
    {
        string folder = TempFolder.Create();
        try
        {
            // WriteAllText does not create folders, so the one that holds the catalogue must exist
            // first.
            Directory.CreateDirectory(Path.Combine(folder, "Characters"));
            File.WriteAllText(Path.Combine(folder, CharacterCatalogueFile.RelativePath), "{ broken");
            var log = new Logger { Enabled = true };
            var lines = new List<string>();
            log.AddSink(e => lines.Add(e.Message));
            var resources = new ResourceRegistry();
            CharacterCatalogue.Register(resources, folder, log);
            // Loads the catalogue by its resource path, which works only after Register has put it
            // in the registry.
            var catalogue = resources.Load(CharacterCatalogue.Path)!.GetComponent<CharacterCatalogue>()!;
            Assert.Equal(CharacterType.Zombie, Assert.Single(catalogue.Characters).Type);
            // The fallback zombie still gets its meshes, and all six physiques exist, so a broken
            // file does not leave the game without a body to show.
            Assert.NotNull(catalogue.Characters[0].PartMeshes);
            Assert.Equal(6, catalogue.Physiques.Count);
            Assert.Single(lines, l => l.StartsWith("Characters: the catalogue is not valid JSON"));
        }
        finally
        {
            // Runs even when an assertion throws, so a failed test leaves no folder behind.
            TempFolder.Delete(folder);
        }
    }
}
