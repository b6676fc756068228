/*
 * Feeds small JSON texts to the catalogue parser and checks both which characters survive and what
 * is logged. Damage is handled at three levels: an unknown name or colour is replaced by a
 * default, a value of the wrong kind or out of range drops its entry, and an unusable text leaves
 * only the default zombie. Most tests go through the Parse helper, which collects the log lines,
 * while the last one writes a broken file to disk and loads it through the resource registry.
 * Expected lines are matched by their wording, so a changed message has to be changed here too.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Progression;

public class CharacterFileTests
{
    /// <summary>
    /// Parses the text with a logger of its own. The sink is added before parsing starts, so the
    /// returned lines hold the messages of this one call.
    /// </summary>
    private static (CharacterCatalogueData Data, List<string> Lines) Parse(string text)
    {
        var log = new Logger { Enabled = true };
        var lines = new List<string>();
        log.AddSink(entry => lines.Add(entry.Message));
        return (CharacterCatalogueFile.Parse(text, log), lines);
    }

    /// <summary>
    /// A JSON member without a comma at either end, so it must come last in an entry or be followed
    /// by one.
    /// </summary>
    private const string GoodLook = "\"look\": { \"skin\": \"#8FD46A\", \"shirt\": \"#112233\", \"pattern\": \"Stripes\", \"hairStyle\": \"Afro\" }";

    /// <summary>
    /// The first three rows damage the look, the others a theme, physique or accessory beside a
    /// good look. The expected log line also decides which values are checked, through the words it
    /// contains.
    /// </summary>
    [Theory]
    [InlineData("\"type\": \"Ninja\", \"theme\": \"Ninja\", \"look\": { \"shirt\": \"blue\" }", "entry 0 (Ninja): \"look.shirt\" is not a colour (#RRGGBB): \"blue\"; wearing the default look")]
    [InlineData("\"type\": \"Ninja\", \"theme\": \"Ninja\", \"look\": { \"pattern\": \"Zigzag\" }", "entry 0 (Ninja): \"look.pattern\" names no known ShirtPattern (\"Zigzag\"); wearing the default look")]
    [InlineData("\"type\": \"Ninja\", \"theme\": \"Ninja\"", "entry 0 (Ninja): \"look\" is missing; wearing the default look")]
    [InlineData("\"type\": \"Ninja\", \"theme\": \"Space\", " + GoodLook, "entry 0 (Ninja): \"theme\" names no known ThemeType (\"Space\"); not offered")]
    [InlineData("\"type\": \"Ninja\", \"theme\": \"Ninja\", \"physique\": \"Tall\", " + GoodLook, "entry 0 (Ninja): \"physique\" names no known CharacterPhysiqueType (\"Tall\"); DefaultMale used")]
    [InlineData("\"type\": \"Ninja\", \"theme\": \"Ninja\", \"accessory\": \"Cape\", " + GoodLook, "entry 0 (Ninja): \"accessory\" names no known AccessoryType (\"Cape\"); none worn")]
    public void ABrokenPartOfAnEntryIsLoggedAndTheEntryKeepsASafeValue(string entry, string line)
    {
        var (data, lines) = Parse("{ \"themeOrder\": [\"Mall\", \"Ninja\"], \"characters\": [ { " + entry + " } ] }");
        Assert.Contains(lines, l => l.Contains(line));
        // Searches by type because the list holds a second entry: the text names no Zombie, so a
        // default one is added.
        var ninja = Assert.Single(data.Entries, e => e.Character.Type == CharacterType.Ninja);
        // Only the rows with a damaged look have this word in their line. Adding it to another
        // message would send that row into the wrong branch.
        if (line.Contains("look"))
        {
            // The same instance, not merely equal values: one bad field replaces the whole look by
            // the shared default.
            Assert.Same(CharacterLook.Default, ninja.Look);
        }
        else
        {
            // The skin is not listed among the changes although GoodLook sets it, so this equality
            // holds only while the default look has that same skin colour.
            Assert.Equal(CharacterLook.Default with { Shirt = Color.FromHex("#112233"), Pattern = ShirtPattern.Stripes, HairStyle = HairStyle.Afro },
                ninja.Look);
        }

        // The match is case-sensitive, so only the row with the unknown theme "Space" contains it
        // and falls to Others. The remaining rows keep Ninja.
        Assert.Equal(line.Contains("theme") ? ThemeType.Others : ThemeType.Ninja, ninja.Character.ThemeType);
    }

    // A value of the wrong kind or out of bounds skips its entry alone (the start goes on); the
    // other characters are kept.
    [Theory]
    [InlineData("\"order\": \"two\"", "\"order\" must be a whole number from 1 to 99, not \"two\"")]
    [InlineData("\"order\": 100", "\"order\" must be a whole number from 1 to 99, not 100")]
    [InlineData("\"name\": 7", "\"name\" must be a text that is not empty, not 7")]
    [InlineData("\"rare\": \"yes\"", "\"rare\" must be true or false, not \"yes\"")]
    [InlineData("\"description\": [\"a\"]", "\"description\" must be a text, not a list")]
    public void AValueOfTheWrongKindSkipsItsEntryAlone(string field, string problem)
    {
        // The sound Zombie entry comes first, so the damaged one has index 1, as the message says.
        // It also keeps the parser from adding a default zombie, so what remains was really read
        // from the text.
        var (data, lines) = Parse("{ \"themeOrder\": [\"Mall\"], \"characters\": [ { \"type\": \"Zombie\", \"theme\": \"Mall\", \"order\": 1, " + GoodLook + " }," +
                                  " { \"type\": \"Ninja\", \"theme\": \"Mall\", " + field + ", " + GoodLook + " } ] }");
        Assert.Equal(new[] { CharacterType.Zombie }, data.Entries.Select(e => e.Character.Type));
        // Matches the whole line, including the full stop added here. Within it a text value is
        // quoted, a number stands bare and a list is only named as one.
        Assert.Contains("Characters.json: entry 1 (Ninja) is skipped: " + problem + ".", lines);
    }

    /// <summary>
    /// Three ways to be unusable: not JSON, an object without characters, and JSON whose top level
    /// is a list.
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
        // The reason in the middle differs from row to row, so only both ends are compared. The
        // space after the file name keeps out the lines about single entries, which have a colon
        // there.
        Assert.Contains(lines, l => l.StartsWith("Characters.json ") && l.EndsWith("only the default zombie is offered."));
    }

    [Fact]
    public void EntriesWithoutAKnownTypeOrRepeatingOneAreSkippedAndAMissingZombieIsAdded()
    {
        // Indexes count skipped entries too: 0 is the number, 1 Random, 2 Pirate, 3 the first
        // Ninja, 4 its repeat and 5 Mummy.
        var (data, lines) = Parse("{ \"themeOrder\": [\"Mall\", \"Mall\", \"Moon\"], \"characters\": [ 7, { \"type\": \"Random\" }, { \"type\": \"Pirate\" }," +
                                  " { \"type\": \"Ninja\", \"theme\": \"Mall\", \"order\": 2, " + GoodLook + " }," +
                                  " { \"type\": \"Ninja\", \"theme\": \"Mall\", " + GoodLook + " }," +
                                  " { \"type\": \"Mummy\", \"theme\": \"Mall\", \"order\": 2, " + GoodLook + " } ] }");
        // The added zombie goes to the front. Mummy repeats Ninja's order 2 but is kept after it,
        // as a repeated order is only logged, while a repeated type costs the entry.
        Assert.Equal(new[] { CharacterType.Zombie, CharacterType.Ninja, CharacterType.Mummy }, data.Entries.Select(e => e.Character.Type));
        Assert.Equal(new[] { ThemeType.Mall }, data.ThemeOrder);
        // Each line has to be present, in any order, and further lines would not fail the test.
        foreach (string line in new[]
                 {
                     "Characters.json: entry 0 is skipped: is a number, not an object.",
                     "Characters.json: entry 1 is skipped: \"type\" names no known CharacterType (\"Random\").",
                     "Characters.json: entry 2 is skipped: \"type\" names no known CharacterType (\"Pirate\").",
                     "Characters.json: entry 4 (Ninja) is skipped: \"type\" Ninja is listed before.",
                     "Characters.json: no entry for Zombie.", "Characters.json: \"themeOrder\" names Mall twice, the second left out.",
                     "Characters.json: \"themeOrder\" names an unknown theme (\"Moon\"), left out.", "Characters.json: Mummy repeats order 2 in Mall.",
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
            // WriteAllText does not create folders, so the one in the catalogue's relative path
            // has to exist first.
            Directory.CreateDirectory(Path.Combine(folder, "Characters"));
            File.WriteAllText(Path.Combine(folder, CharacterCatalogueFile.RelativePath), "{ broken");
            var log = new Logger { Enabled = true };
            var lines = new List<string>();
            // Added before Register, so that messages from registering as well as from loading are
            // caught.
            log.AddSink(e => lines.Add(e.Message));
            var resources = new ResourceRegistry();
            CharacterCatalogue.Register(resources, folder, log);
            var catalogue = resources.Load(CharacterCatalogue.Path)!.GetComponent<CharacterCatalogue>()!;
            Assert.Equal(CharacterType.Zombie, Assert.Single(catalogue.Characters).Type);
            // The default zombie must arrive with its meshes built and the body shapes must be
            // complete, as the game needs both to show a figure.
            Assert.NotNull(catalogue.Characters[0].PartMeshes);
            Assert.Equal(6, catalogue.Physiques.Count);
            // Exactly one such line, so the failure is not reported twice. The prefix stops before
            // the parser's own detail.
            Assert.Single(lines, l => l.StartsWith("Characters.json cannot be used (it is not valid JSON"));
        }
        finally
        {
            // In the finally block, so the folder is removed even when an assertion throws.
            TempFolder.Delete(folder);
        }
    }
}
