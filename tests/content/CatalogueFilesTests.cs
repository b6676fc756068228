/*
 * Checks the level files in two ways: as a whole catalogue and piece by piece. The first test
 * registers props, items and humans, then the whole folder of levels, and compares the pieces of
 * each folder through the text that Layout builds. The second gets its cases from Pieces, parses
 * one file at a time and measures the gaps between its floors.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Content;

/// <summary>Every level file of the Mall loads, and every piece lets a horde through.</summary>
public class CatalogueFilesTests
{
    private static readonly string[] folders = { "1", "2", "3", "4", "5", "0", "Start", "Tutorial", "Continue", "Empty", "Walls", "Backgrounds", "Humans" };

    [Fact]
    public void EveryFileLoadsWithoutAReport()
    {
        using var h = new EngineHarness();
        var resources = new ResourceRegistry();
        var kit = new MallKit();
        MallProps.Register(resources, kit);
        MallItems.Register(resources, kit);
        MallHumans.Register(resources, kit);
        int files = Directory.GetFiles(Path.Combine(GameContent.ResourcesFolder, "Levels"), "*.json", SearchOption.AllDirectories).Length;
        // The number of registered levels must equal the number of files on disk, so a file that
        // is skipped is noticed even if nothing is logged.
        Assert.Equal(files, LevelFile.RegisterFolder(resources, GameContent.ResourcesFolder, new MallBlocks(kit), h.Engine.Log));
        Assert.Empty(h.LogEntries);
        foreach (string folder in folders)
        {
            Assert.NotEmpty(resources.LoadAll("Levels/Mall/" + folder));
        }

        for (int d = 1; d <= 5; d++)
        {
            var pieces = resources.LoadAll("Levels/Mall/" + d);
            Assert.True(pieces.Count >= 12, $"difficulty {d} has {pieces.Count} pieces");
            // The difficulty read from a piece's name must match the folder it lies in.
            Assert.All(pieces, p => Assert.Equal(d, LevelUtility.GetLevelDifficulty(p.Name)));
        }

        // Every piece of a folder has a layout of its own: no two share their floors, walls and
        // props, not even as mirror images (a piece may be built turned round).
        foreach (string folder in new[] { "0", "1", "2", "3", "4", "5", "Tutorial" })
        {
            var seen = new Dictionary<string, string>();
            foreach (var piece in resources.LoadAll("Levels/Mall/" + folder))
            {
                foreach (float mirror in new[] { 1f, -1f })
                {
                    string layout = Layout(piece, mirror);
                    // A match with the piece's own name is allowed: equal blocks at -2 and 2 give
                    // the same text in both directions.
                    Assert.False(seen.TryGetValue(layout, out string? other) && other != piece.Name,
                        $"{piece.Name} has the layout of {other}");
                    seen[layout] = piece.Name;
                }
            }
        }
    }

    // The solid parts and props below a piece's linker, x multiplied by mirror, as one sorted text.
    private static string Layout(SceneObject piece, float mirror)
    {
        var parts = new List<string>();
        foreach (var node in piece.Find("Linker")!.Children)
        {
            bool solid = node.GetComponent<BoxCollider>() is { IsTrigger: false } || node.Name is "Glass" or "Electric" or "Spring" or "Drill" or "MovingFloor";
            if (solid)
            {
                var p = node.Transform.LocalPosition;
                var size = node.GetComponent<BoxCollider>()?.Size ?? Vector3.One;
                // Rounding to a tenth makes pieces that differ only by tiny shifts count as equal.
                parts.Add(FormattableString.Invariant($"{node.Name}@{MathF.Round(p.X * mirror, 1)},{MathF.Round(p.Y, 1)}:{MathF.Round(size.X, 1)}"));
            }
        }

        // Sorted so that the order of the nodes in the file does not matter.
        parts.Sort(StringComparer.Ordinal);
        return string.Join(";", parts);
    }

    public static IEnumerable<object[]> Pieces()
    {
        foreach (string file in Directory.GetFiles(Path.Combine(GameContent.ResourcesFolder, "Levels", "Mall"), "*.json", SearchOption.AllDirectories))
        {
            // Keeps only the name of the folder directly above the file, so a piece has to lie
            // directly in a folder below Mall for its path to be rebuilt.
            string folder = Path.GetFileName(Path.GetDirectoryName(file))!;
            if (folder is not ("Walls" or "Backgrounds"))
            {
                yield return new object[] { folder + "/" + Path.GetFileNameWithoutExtension(file) };
            }
        }
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void EveryPieceIsTwelveTallAndLetsAHordeThrough(string piece)
    {
        var resources = new ResourceRegistry();
        var kit = new MallKit();
        MallProps.Register(resources, kit);
        MallItems.Register(resources, kit);
        string path = Path.Combine(GameContent.ResourcesFolder, "Levels", "Mall", piece + ".json");
        var template = LevelFile.Parse(File.ReadAllText(path), "Levels/Mall/" + piece, resources, new MallBlocks(kit));
        var handler = template.GetComponent<LevelHandler>()!;
        // The target lies 12 below the piece's origin, which is the height the test's name
        // promises.
        Assert.Equal(-12f, handler.Target!.LocalPosition.Y, 3);

        // Solid floor blocks (not glass, not moving floors): at every height, a gap of 1.6 must stay open.
        var floors = new List<(float Y, float Left, float Right)>();
        foreach (var node in handler.Linker!.SceneObject.Children)
        {
            var box = node.GetComponent<BoxCollider>();
            if (box == null || box.IsTrigger || node.CompareTag("Glass") || node.CompareTag("MovingFloor") || node.Layer != Layers.Level)
            {
                continue;
            }

            var p = node.Transform.LocalPosition;
            var size = box.Size * node.Transform.LocalScale;
            // Blocks up to 0.9 wide do not count as floor and so cannot narrow a gap.
            if (size.X > 0.9f)
            {
                floors.Add((p.Y, p.X - size.X / 2f, p.X + size.X / 2f));
            }
        }

        // Floors are grouped to the nearest half unit, so blocks at -3.1 and -2.9 both count as
        // the floor at -3.
        foreach (var group in floors.GroupBy(f => MathF.Round(f.Y * 2f) / 2f))
        {
            var spans = group.OrderBy(f => f.Left).ToList();
            // Sweeps from the left edge at -4 to the right edge at 4, with x as the end of the
            // floor covered so far. Floors from -4 to -1 and from 1 to 4 give gaps of 0, 2 and 0,
            // so 2 is the widest and the piece passes.
            float x = -4f, widest = 0f;
            foreach (var span in spans)
            {
                widest = MathF.Max(widest, span.Left - x);
                // Taking the maximum keeps x from moving back when a short span lies inside a
                // longer one.
                x = MathF.Max(x, span.Right);
            }

            widest = MathF.Max(widest, 4f - x);
            Assert.True(widest >= 1.6f, $"{piece}: the floor at {group.Key} leaves only {widest:0.00} open");
        }
    }
}
