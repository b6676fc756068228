using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Actors;

namespace Quorvel.Tests.Round;

/// <summary>
/// The horde keeps its dead zombies, switched off, and makes the next new zombie of one: a bite in
/// play copies nothing, and the reused zombie is the same as a new copy in everything it holds.
/// </summary>
public sealed class ZombieReuseTests
{
    [Fact]
    public void ABiteAfterADeathReusesTheDeadZombieAndAllocatesNothing()
    {
        // The first round compiles the path; the second is measured.
        for (int round = 0; round < 2; round++)
        {
            using var f = new RoundFixture();
            f.StartRound();
            ActorsFixture.Settle(f);
            var spot = ActorsFixture.Spot(f);
            var human = ActorsFixture.PlaceHuman(f, spot);
            var biter = f.AddZombie(spot + new Vector3(-4f, 0f, 0f));
            var dead = f.AddZombie(spot + new Vector3(4f, 0f, 0f));
            f.Steps(2);
            int spares = f.Horde.RetiredCount;
            int lives = dead.Reuses;
            dead.Kill(Player.DeathType.Saw);
            f.Steps(2);
            Assert.Equal(spares + 1, f.Horde.RetiredCount);
            Assert.False(dead.SceneObject.ActiveSelf);
            int before = f.Horde.PlayerEntitiesCount;

            biter.Transform.Position = spot + new Vector3(0f, -0.3f, 0f);
            long start = GC.GetAllocatedBytesForCurrentThread();
            f.Steps(3);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

            Assert.False(human.SceneObject.ActiveSelf);
            Assert.Equal(before + 1, f.Horde.PlayerEntitiesCount);
            var bitten = f.Horde.PlayerEntities[^1];
            Assert.Same(dead, bitten);
            Assert.Equal(lives + 1, bitten.Reuses);
            Assert.Equal(spares, f.Horde.RetiredCount);
            Assert.True(bitten.IsAlive && bitten.SceneObject.ActiveSelf);
            if (round == 1)
            {
                Assert.Equal(0, allocated);
            }
        }
    }

    [Fact]
    public void ADeadZombieIsReusedOnlyOnceThePhysicsHasSetItAside()
    {
        using var f = new RoundFixture();
        f.StartRound();
        var dead = f.AddZombie(new Vector3(1f, f.Camera.CameraHeight - 2f, 0f));
        f.Steps(2);
        dead.Kill(Player.DeathType.Saw);
        var early = f.AddZombie(new Vector3(-1f, f.Camera.CameraHeight - 2f, 0f));
        Assert.NotSame(dead, early);
        f.Steps(); // switched off after the frame's updates
        Assert.True(dead.SceneObject.ActiveSelf == false && !dead.Body!.IsSetAside);
        Assert.NotSame(dead, f.AddZombie(new Vector3(-1f, f.Camera.CameraHeight - 2f, 0f)));
        f.Steps(); // set aside by the next step
        Assert.Same(dead, f.AddZombie(new Vector3(-1f, f.Camera.CameraHeight - 2f, 0f)));
    }

    [Fact]
    public void AReusedZombieIsTheSameAsANewCopy()
    {
        using var f = new RoundFixture();
        f.StartRound();
        float top = f.Camera.CameraHeight;

        // A full life: released, steered against, broken through a roof, shaken, electrocuted to a skeleton.
        var used = f.AddZombie(new Vector3(2f, top - 2f, 0f));
        int lives = used.Reuses;
        f.Steps(2);
        used.Movement!.EnablePlayerMovement(isContinue: false, isTutorial: false, RigidbodyConstraints.None);
        used.Movement.BrokeThroughRoof();
        used.Movement.MoveToMiddle();
        used.CheckCollisionForce(used.Transform.Position, true, 40f);
        f.Steps(20);
        used.OnTriggerEnter(f.TriggerVolume("DeathElectric"));
        f.Game.Host.RunSeconds(1.2f);
        Assert.False(used.SceneObject.ActiveSelf);

        // The dead zombie goes before the spares made up front; the other is a new copy, as the horde makes one.
        var reused = f.AddZombie(new Vector3(-3f, top - 2f, 0f));
        var fresh = f.Engine.Instantiate(f.Horde.PlayerTemplate!, new Vector3(3f, top - 2f, 0f), Quaternion.Identity, f.Horde.SceneObject)
            .GetComponent<Player>()!;
        fresh.DressAsCurrent();
        f.Horde.AddPlayerEntity(fresh);
        Assert.Same(used, reused);
        Assert.Equal(lives + 1, reused.Reuses);
        Assert.Equal(0, fresh.Reuses);
        f.Steps();

        // Where the two are meant to differ: the count of lives, and what follows from their places (x −3 and 3).
        var differences = CopyComparison.Differences(reused.SceneObject, fresh.SceneObject, "Zombie",
            "<Reuses>k__BackingField", "<HeadPosition>k__BackingField");
        Assert.True(differences.Count == 0, string.Join("\n", differences));
        Assert.Equal(fresh.Body!.Velocity, reused.Body!.Velocity);
        Assert.Equal(fresh.Body.AngularVelocity, reused.Body.AngularVelocity);
        Assert.Equal(fresh.Body.IsSleeping, reused.Body.IsSleeping);
        Assert.Equal(fresh.Transform.Position - new Vector3(6f, 0f, 0f), reused.Transform.Position);
        Assert.Equal(fresh.Transform.Rotation, reused.Transform.Rotation);
    }
}
