/*
 * Checks the reader that turns level files in JSON into scene templates. The same text can enter
 * in four ways: Parse throws on a bad file, Read returns null and hands back the problem, TryParse
 * returns false and logs one line, and RegisterFolder applies the skip to a whole folder and
 * returns how many files it registered. The tests share the Piece text, the Props registry and the
 * Blocks factory. Piece is also the seed from which Mutations derives its broken files.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Platform;

namespace Quorvel.Tests.Level;

public class LevelFileTests
{
    /// <summary>
    /// A minimal factory that knows two block kinds. Rows that name a block rely on "floor" or
    /// "wall" being accepted, so that the error they expect is the one about size, not about the
    /// kind.
    /// </summary>
    private sealed class Blocks : ILevelBlockFactory
    {
        public bool IsKnownBlock(string kind) => kind is "floor" or "wall";

        public SceneObject CreateBlock(string kind, Vector3 size, SceneObject parent)
        {
            // The size goes to the scale of a child, not of the parent, so a block's size is read
            // two levels below the linker, at GetChild(0).GetChild(0).
            var block = parent.CreateChild("Mesh");
            block.Transform.LocalScale = size;
            return block;
        }
    }

    /// <summary>
    /// Builds a new registry at each call, so templates registered by one test do not reach
    /// another. The prop has a tag, a layer and a child of its own, which lets a test see that all
    /// three survive being placed in a piece.
    /// </summary>
    private static ResourceRegistry Props()
    {
        var resources = new ResourceRegistry();
        resources.Register("Levels/Mall/Objects/Glass", () =>
        {
            var glass = SceneObject.CreateTemplate("Glass");
            glass.Tag = "Glass";
            glass.Layer = 3;
            glass.CreateChild("Pane");
            return glass;
        });
        return resources;
    }

    /// <summary>
    /// Holds one child of each sort: a block, a prop, a marker and a named spawn point. The comment
    /// and the trailing commas are not strict JSON, so whoever parses this text must allow both.
    /// </summary>
    private const string Piece = """
        {
          // a small corridor
          "linker": {
            "target": [0, -12, 0],
            "children": [
              { "block": "floor", "size": [3, 0.5, 2], "position": [-2.5, -3, 0], "tag": "Floor" },
              { "prop": "Levels/Mall/Objects/Glass", "position": [1.5, -3, 0] },
              { "marker": "Coin", "position": [0, -1, 0] },
              { "name": "Pick", "position": [1, -6, 0], "spawn": [
                  { "tag": "Human", "min": 0, "max": 49 },
                  { "prop": "Levels/Mall/Objects/Glass", "min": 50, "max": 100, "randomOffset": [[-1, 0, 0], [1, 0, 0]],
                    "paths": [[[0, 0], [2, 0], [2, -1]]] }
              ] },
            ],
          },
        }
        """;

    [Fact]
    public void APieceFileBecomesATemplateWithLinkerTargetAndMarkers()
    {
        var template = LevelFile.Parse(Piece, "Levels/Mall/1/1_Corridor", Props(), new Blocks());
        // The name is the last segment of the resource path.
        Assert.Equal("1_Corridor", template.Name);
        var handler = template.GetComponent<LevelHandler>()!;
        Assert.Equal("Linker", handler.Linker!.SceneObject.Name);
        Assert.Equal(new Vector3(0, -12, 0), handler.Target!.LocalPosition);
        var linker = template.Find("Linker")!;
        // Children keep the file's order, and Target and LevelName come after them. A child
        // without a name is called after its block kind, prop or marker; only "Pick" names itself.
        Assert.Equal(new[] { "floor", "Glass", "Coin", "Pick", "Target", "LevelName" }, linker.Children.Select(c => c.Name));
        Assert.False(linker.Find("LevelName")!.ActiveSelf);
        Assert.Equal("Floor", linker.GetChild(0).Tag);
        Assert.Equal(new Vector3(3, 0.5f, 2), linker.GetChild(0).GetChild(0).Transform.LocalScale);
        var glass = linker.GetChild(1);
        Assert.Equal(("Glass", 3, "Pane"), (glass.Tag, glass.Layer, glass.GetChild(0).Name));
        Assert.Equal(new Vector3(1.5f, -3, 0), glass.Transform.LocalPosition);
        // A marker's text serves as both its name and its tag.
        Assert.Equal("Coin", linker.GetChild(2).Tag);
        var spawn = linker.GetChild(3).GetComponent<SpawnItem>()!;
        Assert.Equal(2, spawn.Objects.Count);
        Assert.Equal("Human", spawn.Objects[0].Tag);
        // These flags are not in the file: the pair under "randomOffset" turns on the first, and
        // "paths" the second. The single path has three points, hence the 3 below.
        Assert.True(spawn.Objects[1].UseRandomOffset);
        Assert.True(spawn.Objects[1].MovingObject);
        Assert.Equal(3, spawn.Objects[1].MovingObjectPoints[0].Points.Length);
    }

    /// <summary>
    /// The expected text is a part of the message, mostly the JSON path of the bad value. Heights
    /// add up through nested children: -10 and then -55 puts an object at -65, and measured from
    /// the linker at 0 that spans 65. The target's distance is counted downwards, so a y of 3 is
    /// reported as -3.
    /// </summary>
    [Theory]
    [InlineData("{ \"linker\": ", "")]
    [InlineData("[1, 2]", "the value at $ has the wrong kind")]
    [InlineData("{ \"kind\": \"piece\" }", "\"linker\" is missing")]
    [InlineData("{ \"linker\": { \"children\": [] } }", "\"linker.target\" is missing")]
    [InlineData("{ \"linker\": { \"target\": [0, -12, 0], \"children\": [ { \"prop\": \"Levels/Mall/Objects/Nope\" } ] } }", "\"linker.children[0].prop\" names no known prop (\"Levels/Mall/Objects/Nope\")")]
    [InlineData("{ \"linker\": { \"target\": [0, -12, 0], \"children\": [ { \"marker\": \"Coins\" } ] } }", "\"linker.children[0].marker\" names no known tag (\"Coins\")")]
    [InlineData("{ \"linker\": { \"target\": [0, -12, 0], \"children\": [ { \"block\": \"floor\" } ] } }", "without a \"size\"")]
    [InlineData("{ \"linker\": { \"target\": [0, -12], \"children\": [] } }", "array of 3 numbers")]
    [InlineData("{ \"linker\": { \"target\": [0, -12, 0], \"children\": [ { \"spawn\": [ { \"min\": 0, \"max\": 10 } ] } ] } }", "needs a \"tag\" or a \"prop\"")]
    // The budgets: a piece goes down by 1 to 60 units, spans at most 60 and holds at most 500 objects;
    // numbers keep to their bounds.
    [InlineData("{ \"linker\": { \"target\": [0, 0, 0] } }", "\"linker.target\" must lie 1 to 60 units below the linker, not 0")]
    [InlineData("{ \"linker\": { \"target\": [0, -0.5, 0] } }", "\"linker.target\" must lie 1 to 60 units below the linker, not 0.5")]
    [InlineData("{ \"linker\": { \"target\": [0, 3, 0] } }", "must lie 1 to 60 units below the linker, not -3")]
    [InlineData("{ \"linker\": { \"target\": [0, -61, 0] } }", "must lie 1 to 60 units below the linker, not 61")]
    [InlineData("{ \"linker\": { \"target\": [0, \"-12\", 0] } }", "\"linker.target[1]\" must be a number from -1000 to 1000, not \"-12\"")]
    [InlineData("{ \"linker\": { \"target\": [0, -12, 0], \"children\": [ { \"position\": [0, 40, 0] }, { \"position\": [0, -30, 0] } ] } }", "\"linker\" spans 70 units of height, more than 60")]
    [InlineData("{ \"linker\": { \"target\": [0, -12, 0], \"children\": [ { \"position\": [0, -10, 0], \"children\": [ { \"position\": [0, -55, 0] } ] } ] } }", "spans 65 units of height")]
    [InlineData("{ \"linker\": { \"target\": [0, -12, 0], \"children\": [ { \"block\": \"floor\", \"size\": [3, -1, 2] } ] } }", "\"linker.children[0].size\" must not be negative")]
    [InlineData("{ \"linker\": { \"target\": [0, -12, 0], \"children\": [ { \"scale\": [1, 1e9, 1] } ] } }", "\"linker.children[0].scale[1]\" must be a number from -100 to 100")]
    [InlineData("{ \"linker\": { \"target\": [0, -12, 0], \"children\": [ { \"spawn\": [ { \"tag\": \"Coin\", \"min\": 50, \"max\": 10 } ] } ] } }", "\"linker.children[0].spawn[0].max\" is below \"min\"")]
    [InlineData("{ \"linker\": { \"target\": [0, -12, 0], \"children\": [ { \"spawn\": [ { \"tag\": \"Coin\", \"min\": 0, \"max\": 1000 } ] } ] } }", "must be a whole number from 0 to 100, not 1000")]
    [InlineData("{ \"linker\": { \"target\": [0, -12, 0], \"children\": [ { \"name\": 5 } ] } }", "\"linker.children[0].name\" must be a text, not 5")]
    public void BrokenFilesSayWhatIsWrong(string json, string expected)
    {
        // Parse reports by throwing; the exception's type is left open and only its message is
        // checked.
        var error = Record.Exception(() => LevelFile.Parse(json, "Levels/Mall/1/1_Bad", Props(), new Blocks()));
        Assert.NotNull(error);
        Assert.Contains(expected, error!.Message);
    }

    /// <summary>
    /// With the linker, 499 copies make exactly 500 objects, which is still allowed, and 500 copies
    /// make 501. The Target and LevelName objects added to a template, and the mesh inside each
    /// block, do not count.
    /// </summary>
    [Theory]
    [InlineData(499, true)]
    [InlineData(500, false)]
    public void APieceOfMoreThanFiveHundredObjectsIsSkippedBeforeItIsBuilt(int copies, bool kept)
    {
        // The linker and the copies count; a file copied a thousand times over is refused as fast.
        string child = "{ \"block\": \"floor\", \"size\": [1, 0.5, 1], \"position\": [0, -3, 0] }";
        string json = "{ \"linker\": { \"target\": [0, -12, 0], \"children\": [" + string.Join(",", Enumerable.Repeat(child, copies)) + "] } }";
        var template = LevelFile.Read(json, "Levels/Mall/1/1_Many", Props(), new Blocks(), out string? problem);
        Assert.Equal(kept, template != null);
        // The problem is null exactly when a template comes back.
        Assert.Equal(kept ? null : "\"linker\" holds 501 objects, more than 500", problem);

        string huge = "{ \"linker\": { \"target\": [0, -12, 0], \"children\": [" + string.Join(",", Enumerable.Repeat(child, 20_000)) + "] } }";
        Assert.Null(LevelFile.Read(huge, "Levels/Mall/1/1_Huge", Props(), new Blocks(), out problem));
        // The message gives the full count, 20,000 copies and the linker, not just the first
        // number past the limit.
        Assert.StartsWith("\"linker\" holds 20001 objects", problem);
    }

    [Fact]
    public void AFolderScanSkipsBrokenFilesAndNamesThem()
    {
        string root = TempFolder.Create();
        Directory.CreateDirectory(Path.Combine(root, "Levels", "Mall", "1"));
        Directory.CreateDirectory(Path.Combine(root, "Levels", "Mall", "Walls"));
        File.WriteAllText(Path.Combine(root, "Levels", "Mall", "1", "1_Good.json"), Piece);
        File.WriteAllText(Path.Combine(root, "Levels", "Mall", "1", "1_Broken.json"), "{ nope");
        // A wall has no "target", which would be an error in a piece. It still loads, but without
        // a LevelHandler.
        File.WriteAllText(Path.Combine(root, "Levels", "Mall", "Walls", "Brick.json"),
            "{ \"linker\": { \"children\": [ { \"block\": \"wall\", \"size\": [0.5, 12, 3] } ] } }");
        var resources = Props();
        var log = new Logger { Enabled = true };
        var messages = new List<string>();
        log.AddSink(e => messages.Add(e.Message));
        // Two files count, the good piece and the wall; the broken one is left out without
        // stopping the scan.
        Assert.Equal(2, LevelFile.RegisterFolder(resources, root, new Blocks(), log));
        Assert.Equal(new[] { "1_Good" }, resources.LoadAll("Levels/Mall/1").Select(t => t.Name));
        Assert.Null(resources.Load("Levels/Mall/Walls/Brick")!.GetComponent<LevelHandler>());
        Assert.Contains(messages, m => m.StartsWith("Level file Levels/Mall/1/1_Broken.json is skipped: "));
        TempFolder.Delete(root);
    }

    // Every value of a good file replaced by each wrong kind, the file cut short at every few
    // characters, and nesting far deeper than any piece: none of it may escape the skip.
    private static IEnumerable<string> Mutations(string json)
    {
        // Without these options JsonNode.Parse would throw on the comment and trailing commas in
        // Piece.
        var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
        var original = JsonNode.Parse(json, documentOptions: options)!;
        var paths = new List<List<object>>();
        // Records the path to every node, parents before children, with a string for an object key
        // and an int for an array index. Each child gets a new list, so siblings do not change
        // each other's path.
        void Walk(JsonNode? node, List<object> path)
        {
            paths.Add(path);
            if (node is JsonObject obj)
            {
                foreach (var (key, child) in obj)
                {
                    Walk(child, [.. path, key]);
                }
            }
            else if (node is JsonArray array)
            {
                for (int i = 0; i < array.Count; i++)
                {
                    Walk(array[i], [.. path, i]);
                }
            }
        }

        Walk(original, []);
        // -3.5e39 is valid JSON but lies beyond the range of a float. Some replacements leave a
        // good file, such as a 7 in place of a coordinate, so not every mutation has to be
        // skipped.
        string[] wrongKinds = ["\"text\"", "7", "-3.5e39", "true", "null", "[]", "{}", "[[[1]]]", "{\"linker\":{}}"];
        // The first path is the root's and is empty: it has no parent to write into, and path[^1]
        // would throw.
        foreach (var path in paths.Skip(1))
        {
            foreach (string wrong in wrongKinds)
            {
                // A fresh copy keeps each text to a single change. The replacement is parsed anew
                // for the same reason and because a JsonNode can have only one parent.
                var copy = original.DeepClone();
                JsonNode parent = copy;
                // Stops one step short of the end. For the path linker, target, 1 it arrives at
                // the target array, and index 1 is then replaced there.
                for (int i = 0; i < path.Count - 1; i++)
                {
                    parent = path[i] is string key ? parent[key]! : parent[(int)path[i]]!;
                }

                var replacement = JsonNode.Parse(wrong);
                if (path[^1] is string last)
                {
                    parent[last] = replacement;
                }
                else
                {
                    parent[(int)path[^1]] = replacement;
                }

                yield return copy.ToJsonString();
            }
        }

        string compact = original.ToJsonString();
        // Begins with the empty text and never reaches the full length, so each cut leaves the
        // outer object unclosed.
        for (int cut = 0; cut < compact.Length; cut += 3)
        {
            yield return compact[..cut];
        }

        // The brackets match in these last three texts, so only depth or shape can be wrong. Sixty
        // nested children, each an object and an array, make 124 levels with the outer ones, past
        // the default limit of 64 in System.Text.Json.
        yield return "{\"linker\":{\"target\":[0,-12,0],\"children\":[" + string.Concat(Enumerable.Repeat("{\"children\":[", 60)) +
                     "{}" + string.Concat(Enumerable.Repeat("]}", 60)) + "]}}";
        yield return new string('[', 100_000) + new string(']', 100_000);
        yield return "{\"linker\":" + string.Concat(Enumerable.Repeat("{\"a\":", 5000)) + "1" + new string('}', 5001);
    }

    [Fact]
    public void MutatedFilesAreSkippedWithOneLineAndNeverEscape()
    {
        var log = new Logger { Enabled = true };
        var messages = new List<string>();
        log.AddSink(e => messages.Add(e.Message));
        int tried = 0;
        int skipped = 0;
        foreach (string json in Mutations(Piece))
        {
            tried++;
            // The list grows over the whole run, so the difference shows what this one text
            // logged: nothing if it parsed, exactly one line if not.
            int before = messages.Count;
            bool parsed = LevelFile.TryParse(json, "Levels/Mall/1/1_Mutant", Props(), new Blocks(), log, out var template);
            Assert.Equal(parsed, template != null);
            Assert.Equal(parsed ? 0 : 1, messages.Count - before);
            skipped += parsed ? 0 : 1;
        }

        // Guards the test itself: it would prove little if Mutations gave few texts or if nearly
        // all of them were still good files.
        Assert.True(tried > 500 && skipped > tried / 3, $"{skipped} of {tried} mutations were skipped");
        Assert.All(messages, m => Assert.StartsWith("Level file Levels/Mall/1/1_Mutant.json is skipped: ", m));
    }

    [Fact]
    public void ASpawnEntryThatIsATextIsSkippedAndTheFolderStillLoads()
    {
        string root = TempFolder.Create();
        Directory.CreateDirectory(Path.Combine(root, "Levels", "Mall", "1"));
        File.WriteAllText(Path.Combine(root, "Levels", "Mall", "1", "1_Good.json"), Piece);
        // Valid JSON with a string where a spawn entry must be an object, so the fault shows only
        // when the entry is read.
        File.WriteAllText(Path.Combine(root, "Levels", "Mall", "1", "1_Text.json"),
            "{ \"linker\": { \"target\": [0, -12, 0], \"children\": [ { \"spawn\": [ \"Human\" ] } ] } }");
        var log = new Logger { Enabled = true };
        var messages = new List<string>();
        log.AddSink(e => messages.Add(e.Message));
        // Only the good piece is counted, and the one message must name the other file.
        Assert.Equal(1, LevelFile.RegisterFolder(Props(), root, new Blocks(), log));
        Assert.StartsWith("Level file Levels/Mall/1/1_Text.json is skipped: ", Assert.Single(messages));
        TempFolder.Delete(root);
    }
}
