using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Level;

public class SpawnItemTests
{
    private static LevelObject Entry(int min, int max, string tag = "", SceneObject? template = null) =>
        new() { PropabilityMin = min, PropabilityMax = max, Tag = tag, Template = template };

    [Fact]
    public void TheFirstEntryWhoseRangeHoldsTheRollWins()
    {
        var spawn = new SpawnItem { Objects = { Entry(0, 49, "Coin"), Entry(50, 100, "Human"), Entry(0, 30, "Never") } };
        Assert.All(Enumerable.Range(0, 50), roll => Assert.Equal("Coin", spawn.Choose(roll)!.Tag));
        Assert.All(Enumerable.Range(50, 51), roll => Assert.Equal("Human", spawn.Choose(roll)!.Tag));
        Assert.Null(new SpawnItem { Objects = { Entry(10, 20) } }.Choose(5));
    }

    [Fact]
    public void ATagEntryTagsTheSpawnPointAtOnceAndTheTagStaysWhenLaterRollsMiss()
    {
        using var h = new EngineHarness(seed: 3);
        SceneObject piece = null!;
        SpawnItem spawn = null!;
        h.LoadScene(e =>
        {
            piece = e.CreateObject("Piece");
            spawn = piece.CreateChild("Spawn").AddComponent<SpawnItem>();
            spawn.Objects.Add(Entry(0, 100, "Coin"));
        });
        Assert.Equal("Coin", spawn.Tag);
        h.Step(30);
        Assert.True(spawn.objectsSpawned);

        spawn.Objects[0] = Entry(200, 300, "Human"); // no roll can reach it
        piece.SetActive(false);
        piece.SetActive(true);
        Assert.False(spawn.objectsSpawned);
        Assert.Equal("Coin", spawn.Tag);
    }

    [Fact]
    public void TemplatesAppearAfterAShortDelayAndAreReplacedOnReuse()
    {
        using var h = new EngineHarness(seed: 3);
        var crate = SceneObject.CreateTemplate("Crate");
        SceneObject piece = null!;
        SpawnItem spawn = null!;
        h.LoadScene(e =>
        {
            piece = e.CreateObject("Piece");
            spawn = piece.CreateChild("Spawn").AddComponent<SpawnItem>();
            spawn.Objects.Add(Entry(0, 100, template: crate));
        });
        h.Step(10); // 0.17 s
        Assert.Equal(0, spawn.SceneObject.ChildCount);
        h.Step(10);
        var first = Assert.Single(spawn.SceneObject.Children);
        Assert.Equal("Crate", first.Name);

        piece.SetActive(false);
        piece.SetActive(true);
        h.Step(30);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, Assert.Single(spawn.SceneObject.Children));
    }

    [Fact]
    public void AMovingObjectGetsNumberedWaypointsAndAMovingPlatform()
    {
        using var h = new EngineHarness(seed: 3);
        var floor = SceneObject.CreateTemplate("MovingFloor");
        var spawn = new SpawnItem();
        h.LoadScene(e => e.CreateObject("Spawn").AttachComponent(spawn));
        spawn.Spawn(new LevelObject
        {
            Template = floor,
            MovingObject = true,
            MovingObjectPoints = new[] { new MovingObjectPoints { Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, -1) } } },
        });
        var copy = Assert.Single(spawn.SceneObject.Children);
        Assert.Equal(new[] { "1", "2", "3" }, copy.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(2, -1, 0), copy.Find("3")!.Transform.LocalPosition);
        Assert.True(copy.GetComponent<MovingPlatform>()!.IsMoving);
    }

    [Theory]
    [InlineData(false, "Prop", 30f)]
    [InlineData(true, "Prop", 210f)]
    [InlineData(true, "Electric", 30f)]
    public void InATurnedPieceSpawnedObjectsLoseHalfATurnExceptElectricity(bool turned, string tag, float expectedYaw)
    {
        using var h = new EngineHarness(seed: 3);
        var template = SceneObject.CreateTemplate("Thing");
        template.Tag = tag;
        SceneObject linker = null!;
        var spawn = new SpawnItem();
        h.LoadScene(e =>
        {
            linker = e.CreateObject("Linker");
            linker.CreateChild("Spawn").AttachComponent(spawn);
        });
        if (turned)
        {
            linker.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        }

        spawn.Spawn(new LevelObject { Template = template, UseSpecificRotation = true, Rotation = new Vector3(0, 30, 0) });
        var copy = Assert.Single(spawn.SceneObject.Children);
        float yaw = MathUtil.ToEuler(copy.Transform.Rotation).Y;
        Assert.Equal(MathUtil.WrapDegrees(expectedYaw), yaw, 2);
    }
}
