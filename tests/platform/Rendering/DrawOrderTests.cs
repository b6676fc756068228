using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Rendering;

/// <summary>
/// The orders the world renderer draws its collected items in: opaque ones in runs of one mesh and
/// one texture, nearest first within a run (one draw call per run); outlined ones in runs of one mesh;
/// see-through ones by sorting order, then farthest first. Lists longer than the first storage,
/// negative depths and sorting orders included.
/// </summary>
public class DrawOrderTests
{
    private static readonly Mesh[] Meshes = [Mesh.CreateBox(), Mesh.CreateSphere(0.5f, 6, 4), Mesh.CreateQuad(1f, 1f)];

    private static readonly Material[] Materials =
    [
        new(Color.White), new(Color.White, new Texture2D(2, 2, "A")), new(Color.White, new Texture2D(2, 2, "B")),
    ];

    private static WorldRenderer.DrawList Fill(int count, int seed)
    {
        var random = new Random(seed);
        var list = new WorldRenderer.DrawList();
        for (int i = 0; i < count; i++)
        {
            // Few distinct depths and orders, so that ties and equal runs occur; both signs of each.
            float depth = random.Next(-20, 20) * 0.5f;
            int order = random.Next(-3, 3) * 1000;
            list.Add(new WorldRenderer.DrawItem(null!, Meshes[random.Next(Meshes.Length)], Materials[random.Next(Materials.Length)],
                depth, order, Matrix4x4.CreateTranslation(i, 0f, 0f)));
        }

        return list;
    }

    private static List<WorldRenderer.DrawItem> Items(WorldRenderer.DrawList list) => list.Items.Take(list.Count).ToList();

    // Every item is still there once (each carries its index in its matrix).
    private static void AssertSameItems(List<WorldRenderer.DrawItem> before, WorldRenderer.DrawList list)
    {
        Assert.Equal(before.Select(i => i.World.M41).Order(), Items(list).Select(i => i.World.M41).Order());
        Assert.All(list.Items.Skip(list.Count), item => Assert.Null(item.Mesh));
    }

    // Each key shows in one unbroken run.
    private static void AssertRuns<T>(List<WorldRenderer.DrawItem> items, Func<WorldRenderer.DrawItem, T> key)
    {
        var seen = new HashSet<T>();
        for (int i = 0; i < items.Count; i++)
        {
            if (i == 0 || !EqualityComparer<T>.Default.Equals(key(items[i]), key(items[i - 1])))
            {
                Assert.True(seen.Add(key(items[i])), $"a second run of one key at {i}");
            }
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(40, 2)]
    [InlineData(700, 3)]
    public void OpaqueItemsComeInRunsOfOneMeshAndTextureNearestFirst(int count, int seed)
    {
        var list = Fill(count, seed);
        var before = Items(list);
        list.SortByMeshTextureAndDepth();
        AssertSameItems(before, list);
        var items = Items(list);
        AssertRuns(items, i => (i.Mesh, i.Material!.MainTexture));
        for (int i = 1; i < items.Count; i++)
        {
            if (items[i].Mesh == items[i - 1].Mesh && items[i].Material!.MainTexture == items[i - 1].Material!.MainTexture)
            {
                Assert.True(items[i - 1].Depth <= items[i].Depth, $"{items[i - 1].Depth} before {items[i].Depth}");
            }
        }
    }

    [Theory]
    [InlineData(40, 4)]
    [InlineData(700, 5)]
    public void OutlinedItemsComeInRunsOfOneMesh(int count, int seed)
    {
        var list = Fill(count, seed);
        var before = Items(list);
        list.SortByMesh();
        AssertSameItems(before, list);
        AssertRuns(Items(list), i => i.Mesh);
    }

    [Theory]
    [InlineData(40, 6)]
    [InlineData(700, 7)]
    public void SeeThroughItemsGoBySortingOrderThenFarthestFirst(int count, int seed)
    {
        var list = Fill(count, seed);
        var before = Items(list);
        list.SortBackToFront();
        AssertSameItems(before, list);
        var items = Items(list);
        for (int i = 1; i < items.Count; i++)
        {
            var (a, b) = (items[i - 1], items[i]);
            Assert.True(a.Order < b.Order || (a.Order == b.Order && a.Depth >= b.Depth), $"{a.Order}/{a.Depth} before {b.Order}/{b.Depth}");
        }
    }

    /// <summary>A list sorted, cleared and filled again (as every frame does) sorts as a fresh one.</summary>
    [Fact]
    public void AListKeepsSortingCorrectlyFromFrameToFrame()
    {
        var list = Fill(300, 8);
        list.SortBackToFront();
        list.Clear();
        var again = Fill(900, 9);
        for (int i = 0; i < again.Count; i++)
        {
            list.Add(again.Items[i]);
        }

        var before = Items(list);
        list.SortByMeshTextureAndDepth();
        AssertSameItems(before, list);
        AssertRuns(Items(list), i => (i.Mesh, i.Material!.MainTexture));
    }
}
