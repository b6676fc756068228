/*
 * Checks how LevelUtility pools level pieces, walls and backgrounds, when it counts a height as
 * passed, and how spawned mega coins are listed. A pool call gets an in-use list owned by the test
 * and adds the instance it hands out; when a fifth comes in, the oldest leaves that list but stays
 * in the shared pool. Later calls find spare instances by template name, so the order of calls
 * decides what comes back.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Level;

public class PoolTests
{
    [Fact]
    public void TheFifthPieceReleasesTheFirstWhichIsReusedByName()
    {
        using var f = new LevelFixture(buildCatalogue: false);
        var u = f.Utility;
        var a = LevelFixture.Piece("A").GetComponent<LevelHandler>()!;
        var b = LevelFixture.Piece("B").GetComponent<LevelHandler>()!;
        var current = new List<LevelHandler>();
        var first = u.PoolLevel(a, current)!;
        var second = u.PoolLevel(a, current)!;
        Assert.NotSame(first, second); // its only instance was in use
        Assert.Equal("A", second.SceneObject.Name);
        // The in-use list goes from A1, A2 to A2, B1, B2, B3: the third B is the fifth piece and
        // pushes out A1.
        u.PoolLevel(b, current);
        u.PoolLevel(b, current);
        u.PoolLevel(b, current);
        Assert.Equal(4, current.Count);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.DoesNotContain(first, current);

        var again = u.PoolLevel(a, current)!;
        Assert.Same(first, again);
        Assert.True(again.SceneObject.ActiveSelf);
        // Two of A and three of B: the last call reused A1 and made nothing.
        Assert.Equal(5, u.PooledLevels.Count);

        // A renamed instance is never reused; a destroyed one is dropped from the pool.
        second.SceneObject.Name = "Renamed";
        f.Harness.Engine.Destroy(current[1].SceneObject);
        f.Harness.Step();
        u.PoolLevel(b, current);
        Assert.DoesNotContain(u.PooledLevels, l => l.IsDestroyed);
    }

    [Fact]
    public void WallsAndBackgroundsShareThePoolButNotTheirInUseLists()
    {
        using var f = new LevelFixture(buildCatalogue: false);
        var u = f.Utility;
        var wall = SceneObject.CreateTemplate("Wall");
        var background = SceneObject.CreateTemplate("Background");
        var walls = new List<SceneObject>();
        var backgrounds = new List<SceneObject>();
        // The fifth wall is made before the first is released, so five walls exist with four in
        // use; the background then brings the pool to six.
        for (int i = 0; i < 5; i++)
        {
            u.PoolObject(wall, walls);
        }

        var bg = u.PoolObject(background, backgrounds)!;
        Assert.Equal("Background", bg.Name);
        Assert.Equal(4, walls.Count);
        Assert.Single(backgrounds);
        Assert.Equal(6, u.PooledObjects.Count);
        Assert.Same(u.PooledObjects[0], u.PoolObject(wall, walls)); // the released wall comes back
    }

    /// <summary>
    /// The limit is inclusive and measured from the camera: with the camera at -100, a height of
    /// -85 passes and -85.1 does not.
    /// </summary>
    [Theory]
    [InlineData(15f, true)]
    [InlineData(14.9f, false)]
    [InlineData(40f, true)]
    [InlineData(-3f, false)]
    public void CameraDistanceCheckReleasesFifteenUnitsAboveTheCamera(float above, bool expected)
    {
        using var f = new LevelFixture(buildCatalogue: false);
        f.MoveCamera(-100f);
        Assert.Equal(expected, f.Utility.CameraDistanceCheck(-100f + above));
    }

    [Fact]
    public void SpawnItemKeepsMegaCoinsInTheirOwnList()
    {
        using var f = new LevelFixture(buildCatalogue: false);
        var mega = f.Items.SpawnItem(ItemType.MegaCoin, new System.Numerics.Vector3(1, 2, 0))!;
        Assert.Contains((Coin)mega, f.Items.megaCoinItems);
        Assert.DoesNotContain((Coin)mega, f.Items.coinItems);
        Assert.Equal(2f, mega.Transform.Position.Y);
        f.Items.RemoveItem(mega);
        Assert.DoesNotContain((Coin)mega, f.Items.megaCoinItems);
        f.Items.RemoveItem(mega); // not in the list any more: nothing changes
    }
}
