/*
 * Tests how a SpawnItem turns a roll into a tag or a child copy, and how LevelUtility finds a free
 * place for the player. Choosing is tested with given rolls, while the tests of tags and delayed
 * copies run in a seeded engine with an entry covering 0 to 100, so the roll itself does not
 * matter. Switching the parent piece off and on acts as reuse from the pool and makes the spawn
 * point start over. The position tests build a camera rig and box colliders, then compare the
 * returned point and the log.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Level;

public class SpawnItemTests
{
    /// <summary>
    /// Both bounds belong to the range: with 0 to 49 and 50 to 100 side by side, 49 takes the first
    /// entry and 50 the second.
    /// </summary>
    private static LevelObject Entry(int min, int max, string tag = "", SceneObject? template = null) =>
        new() { PropabilityMin = min, PropabilityMax = max, Tag = tag, Template = template };

    [Fact]
    public void TheFirstEntryWhoseRangeHoldsTheRollWins()
    {
        // The third entry overlaps the first on purpose: a roll of 10 fits both, and list order
        // gives it to "Coin".
        var spawn = new SpawnItem { Objects = { Entry(0, 49, "Coin"), Entry(50, 100, "Human"), Entry(0, 30, "Never") } };
        Assert.All(Enumerable.Range(0, 50), roll => Assert.Equal("Coin", spawn.Choose(roll)!.Tag));
        Assert.All(Enumerable.Range(50, 51), roll => Assert.Equal("Human", spawn.Choose(roll)!.Tag));
        // A roll outside the ranges gives null, not the nearest entry.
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
            // The entry is added after AddComponent returns, so the tag checked below cannot have
            // been chosen while the component was being attached.
            spawn.Objects.Add(Entry(0, 100, "Coin"));
        });
        Assert.Equal("Coin", spawn.Tag);
        h.Step(30);
        Assert.True(spawn.objectsSpawned);

        spawn.Objects[0] = Entry(200, 300, "Human"); // no roll can reach it
        // Switching the piece off and on clears objectsSpawned and rolls again. The miss must
        // leave the earlier tag in place.
        piece.SetActive(false);
        piece.SetActive(true);
        Assert.False(spawn.objectsSpawned);
        Assert.Equal("Coin", spawn.Tag);
    }

    [Fact]
    public void TemplatesAppearAfterAShortDelayAndTheirCopyShowsAgainOnReuse()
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
        // Twenty steps in all, about 0.33 s. Nothing at 0.17 s and a copy now puts the delay
        // between the two.
        h.Step(10);
        var first = Assert.Single(spawn.SceneObject.Children);
        Assert.Equal("Crate", first.Name);

        // A reused piece shows the same copy again, put back where its spot places it: nothing is copied.
        first.Transform.Position += new Vector3(3f, -2f, 0f);
        // The copy has been moved and is now hidden, so the later checks can only pass if the
        // spawn point itself restores both its position and its visibility.
        first.SetActive(false);
        piece.SetActive(false);
        piece.SetActive(true);
        Assert.False(first.ActiveSelf); // until its delay is over
        // An unchanged count after the delay proves that the old copy was shown again; comparing
        // children alone would miss a copy made and thrown away.
        long copies = h.Engine.InstantiateCount;
        h.Step(30);
        Assert.Same(first, Assert.Single(spawn.SceneObject.Children));
        Assert.True(first.ActiveSelf);
        Assert.Equal(spawn.Transform.Position, first.Transform.Position);
        Assert.Equal(copies, h.Engine.InstantiateCount);

        // A copy destroyed in play is made again.
        h.Engine.Destroy(first);
        // The spawn point has to notice that the copy it kept is destroyed and make another
        // instead of showing the old one.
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
        // The sound bank is filled before the spawn, because the copy's emitter is expected to be
        // playing the motor event by the end.
        SoundBank.Register(AudioSystem.For(h.Engine).Bank);
        var floor = SceneObject.CreateTemplate("MovingFloor");
        var spawn = new SpawnItem();
        h.LoadScene(e => e.CreateObject("Spawn").AttachComponent(spawn));
        // Calling Spawn directly skips both the roll and the delay, so the copy is there without a
        // step.
        spawn.Spawn(new LevelObject
        {
            Template = floor,
            MovingObject = true,
            MovingObjectPoints = new[] { new MovingObjectPoints { Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, -1) } } },
        });
        var copy = Assert.Single(spawn.SceneObject.Children);
        // Points become children named from "1" in array order, with z set to 0: the third point
        // (2, -1) is child "3" at (2, -1, 0).
        Assert.Equal(new[] { "1", "2", "3" }, copy.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(2, -1, 0), copy.Find("3")!.Transform.LocalPosition);
        Assert.True(copy.GetComponent<MovingPlatform>()!.IsMoving);
        var motor = copy.GetComponent<EventEmitter>()!;
        Assert.Equal(SoundBank.PlatformMotor, motor.EventPath);
        Assert.True(motor.Instance!.IsPlaying); // heard while the platform is enabled
    }

    /// <summary>
    /// The yaws are in world space. A prop with a yaw of 30 in a turned linker ends at 30 - 180 =
    /// -150, the same angle as 210; one tagged "Electric" keeps its 30.
    /// </summary>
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
        // Wrapping the expected value brings 210 into the same range as the measured yaw before
        // they are compared.
        Assert.Equal(MathUtil.WrapDegrees(expectedYaw), yaw, 2);
    }
}

public class SpawnPositionTests
{
    /// <summary>
    /// Builds a level from pairs of left and right block edges and returns the running harness,
    /// which the caller must dispose. The pair (-10, -0.2) becomes a box 9.8 wide centred at -5.1.
    /// Boxes reach from y = -25 to 15, so a search that moves down from 4 keeps meeting them.
    /// </summary>
    private static (EngineHarness H, LevelUtility U) Scene(params (float Left, float Right)[] blocks)
    {
        var h = new EngineHarness();
        LevelUtility u = null!;
        h.LoadScene(e =>
        {
            var rig = e.CreateObject("Rig");
            rig.Transform.Position = new Vector3(0f, 0f, -20f);
            var controller = rig.AddComponent<CameraController>();
            controller.Camera = e.CreateObject("Camera", rig).AddComponent<Camera>();
            u = e.CreateObject("Level").AddComponent<LevelUtility>();
            u.SpawnMask = Layers.SpawnIgnored;
            foreach (var (left, right) in blocks)
            {
                var block = e.CreateObject("Block");
                block.Layer = Layers.Level;
                block.Transform.Position = new Vector3((left + right) / 2f, -5f, 0f);
                block.AddComponent<BoxCollider>().Size = new Vector3(right - left, 40f, 1f);
            }
        });
        // Steps once so the new colliders have been through a frame before a test probes for them.
        h.Step();
        return (h, u);
    }

    [Fact]
    public void FreeSpaceOnlyBetweenOneAndTwoGivesTheMiddle()
    {
        // With a probe radius of 1.2, probes from x = 1.0 to 2.0 are the only free ones.
        var (h, u) = Scene((-10f, -0.2f), (3.2f, 10f));
        // The walls end at -0.2 and start at 3.2. Adding and subtracting the radius of 1.2 gives
        // 1.0 and 2.0, whose middle is 1.5.
        using var _ = h;
        var position = u.GetSpawnPosition(4f);
        Assert.Equal(1.5f, position.X, 3);
        Assert.Equal(4f, position.Y);
        Assert.DoesNotContain(h.LogEntries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void ABlockedScreenMovesDownTenTimesThenFallsBack()
    {
        var (h, u) = Scene((-10f, 10f));
        using var _ = h;
        var position = u.GetSpawnPosition(4f);
        // The fallback returns x = 0 at the height asked for, not at the lowest height tried.
        Assert.Equal(new Vector3(0f, 4f, 0f), position);
        // Eleven failed tries: the starting height and the ten below it.
        Assert.Equal(11, h.LogEntries.Count(e => e.Message == "Player spawn: No spawn points found, moving down."));
        Assert.Single(h.LogEntries, e => e.Message == "Player spawn: Forced exit from spawn position!");
        Assert.Equal("Player spawn: Couldn't find a free space to spawn player!", h.LogEntries[^1].Message);
    }

    [Fact]
    public void ZombiesAndTriggersDoNotBlockASpawn()
    {
        var (h, u) = Scene();
        using var _ = h;
        var zombie = h.Engine.CreateObject("Zombie");
        zombie.Layer = Layers.Player;
        // The zombie is left at its default position and the search runs at height 0. If it
        // blocked probes, the free stretch would be cut and its middle would move.
        zombie.AddComponent<SphereCollider>().Radius = 0.5f;
        h.Step();
        Assert.Equal(0.25f, u.GetSpawnPosition(0f).X, 3); // the middle of -2.75 .. 3.25
    }
}
