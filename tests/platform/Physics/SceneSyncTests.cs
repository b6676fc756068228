/*
 * Checks that the physics world follows what game code does to scene objects between steps:
 * moving, reparenting, adding or disabling bodies, deactivating, copying, loading scenes and
 * shutting down. Each test builds its own PhysicsScene, fills it with colliders and bodies,
 * advances it by a fixed number of steps, and then compares transforms, raycasts, contact counts
 * or body counts with values worked out from the geometry. The order of change, step and assertion
 * matters, because some results must hold at once and others only after the world has stepped. Two
 * of the tests also measure the bytes allocated on the current thread, so they need a warm-up
 * before the measured stretch.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Physics;

public class SceneSyncTests
{
    [Fact]
    public void PieceMovedInCodeTakesItsCollidersAlong()
    {
        // A recycled level piece: a floor and a coin trigger below one root, moved to a new height.
        using var scene = new PhysicsScene();
        var piece = scene.Object("Piece", Vector3.Zero);
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), parent: piece);
        var coin = scene.Sphere("Coin", new Vector3(0f, 1f, 0f), 0.3f, trigger: true, parent: piece);
        var atCoin = coin.SceneObject.AddComponent<ContactRecorder>();
        // This step runs with the piece at its first height, so the move below changes colliders
        // that have already been through the simulation.
        scene.Steps(1);

        piece.Transform.Position = new Vector3(0f, -10f, 0f);

        // No step runs between the move and this ray, so the query itself must see the new pose.
        // The floor's top is now at -10, which is 15 below the ray's start at 5. Triggers are left
        // out because the coin, now at -9 with radius 0.3, would be hit first at 13.7.
        Assert.True(scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, hitTriggers: false));
        Assert.Equal(15f, hit.Distance, 3);
        // The ball falls from -6 through the coin at -9 and rests on the floor at -10 + 0.25 =
        // -9.75. Exactly one enter shows that the trigger moved too and did not report the pass
        // twice.
        var ball = scene.Sphere("Ball", new Vector3(0f, -6f, 0f), 0.25f);
        var body = PhysicsScene.MakeBody(ball);
        scene.Steps(100);
        Assert.Equal(-9.75f, body.Position.Y, 1);
        Assert.Equal(1, atCoin.TriggerEnters);
    }

    [Fact]
    public void PieceMovedOntoASleepingBodyIsNoticed()
    {
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var crate = scene.Box("Crate", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var body = PhysicsScene.MakeBody(crate);
        var atCrate = crate.SceneObject.AddComponent<ContactRecorder>();
        // The piece waits at x = 10, well off the floor, which ends at x = 2, so nothing of it
        // touches the crate while the crate settles.
        var piece = scene.Object("Piece", new Vector3(10f, 0f, 0f));
        scene.Box("Wall", new Vector3(10f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f), parent: piece);
        scene.Box("Death", new Vector3(10f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true, parent: piece);
        scene.Steps(100);
        // A precondition of the test: with the crate still awake, the contact below would prove
        // nothing about sleeping bodies.
        Assert.True(body.IsSleeping);

        // The wall now spans -0.1 to 0.1 and the death zone -1 to 1 on each axis, so both overlap
        // the crate, which fills 0 to 0.5 in height. Only the zone is a trigger, hence one enter.
        piece.Transform.Position = Vector3.Zero;
        scene.Steps(2);

        Assert.Equal(1, atCrate.TriggerEnters);
    }

    [Fact]
    public void DynamicBodyMovedInCodeCarriesOnFromThere()
    {
        using var scene = new PhysicsScene();
        var body = PhysicsScene.MakeBody(scene.Sphere("Ball", new Vector3(0f, 10f, 0f), 0.25f));
        scene.Steps(10);
        // Ten steps of falling give the ball a speed that the move must neither clear nor change.
        Vector3 velocity = body.Velocity;

        body.Transform.Position = new Vector3(3f, 20f, 0f);
        scene.Steps(1);

        // The expected values follow the order of integration: gravity changes the velocity first,
        // and the new velocity then moves the body. Starting the sum from 20 shows that the step
        // began at the height set in code.
        Vector3 next = velocity + PhysicsScene.GameGravity * EngineTime.FixedStep;
        Assert.Equal(next.Y, body.Velocity.Y, 4);
        Assert.Equal(20f + next.Y * EngineTime.FixedStep, body.Position.Y, 4);
        Assert.Equal(3f, body.Position.X, 4);
    }

    [Fact]
    public void ColliderParentedBelowARigidBodyBecomesOneOfItsShapes()
    {
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        var body = PhysicsScene.MakeBody(scene.Sphere("Zombie", new Vector3(0f, 3f, 0f), 0.5f));
        var foot = scene.Box("Foot", new Vector3(0f, 1.5f, 0f), Vector3.One);
        scene.Steps(1);
        // With no rigid body above it the foot stands alone as a static collider, spanning 1 to 2
        // in height.
        Assert.Null(foot.AttachedRigidbody);

        // Below the body, the foot falls with it: the body comes to rest with the foot on the floor,
        // not on the foot where it stood.
        foot.SceneObject.SetParent(body.SceneObject);
        scene.Steps(120);

        // The foot keeps its place 1.5 below the body, so it rests with its centre at 0.5 and the
        // body at 2. Had it stayed behind, the sphere would have come to rest on its top, at 2.5.
        Assert.Same(body, foot.AttachedRigidbody);
        Assert.Equal(0.5f, foot.Transform.Position.Y, 1);
        Assert.Equal(2f, body.Position.Y, 1);
    }

    [Fact]
    public void RigidBodyAddedToAnObjectTakesOverItsStaticColliders()
    {
        using var scene = new PhysicsScene();
        var crate = scene.Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        scene.Steps(10);
        // The comparison is exact, as a static collider must not drift at all.
        Assert.Equal(3f, crate.Transform.Position.Y);

        var body = PhysicsScene.MakeBody(crate, mass: 10f);
        scene.Steps(10);
        Assert.True(crate.Transform.Position.Y < 2.9f);
        // A count of one shows that the collider's static body was replaced and not left in the
        // world beside the new one.
        Assert.Equal(1, scene.World.BodyCount);

        // Without its rigid body the crate has to stop where it is, to the exact height, and still
        // count as one body in the world.
        body.Enabled = false;
        float height = crate.Transform.Position.Y;
        scene.Steps(10);
        Assert.Equal(height, crate.Transform.Position.Y);
        Assert.Equal(1, scene.World.BodyCount);
    }

    [Fact]
    public void RecycledObjectsComeBackToTheirBodiesWithoutAllocating()
    {
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 4f));
        var piece = scene.Object("Piece", Vector3.Zero);
        scene.Box("Ledge", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 2f), parent: piece);
        var crate = scene.Box("Crate", new Vector3(3f, 1f, 0f), Vector3.One).SceneObject;
        PhysicsScene.MakeBody(crate, mass: 10f);
        scene.Steps(60);
        // Taken once everything has settled, so that a body lost or doubled by the recycling shows
        // up in the comparison after the loop.
        int bodies = scene.World.BodyCount;

        // Warm the recycling up once, then measure a full round of it.
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Two steps follow the switching off and two the switching on, so the measured bytes
            // cover leaving the simulation and coming back as well as the calls themselves. The
            // new positions are set while the objects are inactive.
            piece.SetActive(false);
            crate.SetActive(false);
            scene.Steps(2);
            piece.Transform.Position = new Vector3(0f, -20f, 0f);
            crate.Transform.Position = new Vector3(3f, 1f, 0f);
            piece.SetActive(true);
            crate.SetActive(true);
            scene.Steps(2);
            if (round == 1)
            {
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }

        Assert.Equal(bodies, scene.World.BodyCount);
        // The ledge sat 2 above its piece, so it is now centred at -18 with its top at -17.75,
        // within the ray's reach from -15 to -25. The floor lies above the ray's start and cannot
        // be hit.
        Assert.True(scene.World.Raycast(new Vector3(0f, -15f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Ledge", hit.Collider.SceneObject.Name); // the ledge moved with its piece
        scene.Steps(60);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f); // the crate is back and lands on the floor
    }

    [Fact]
    public void CopiesOfATemplateGetBodiesOfTheirOwn()
    {
        using var scene = new PhysicsScene();
        var template = SceneObject.CreateTemplate("Zombie");
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 100f;
        body.Constraints = RigidbodyConstraints.FreezePositionZ;
        var torso = template.CreateChild("Torso").AddComponent<CapsuleCollider>();
        torso.Radius = 0.22f;
        torso.Height = 1f;
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 4f));

        var first = scene.Engine.Instantiate(template, new Vector3(-2f, 3f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        var second = scene.Engine.Instantiate(template, new Vector3(2f, 6f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        // Both impulses are given before the copies have been through a step, and must still take
        // effect. The first pushes only along the frozen Z axis, the second along the free X axis.
        first.AddForce(new Vector3(0f, 0f, 50f), ForceMode.Impulse);
        second.AddForce(new Vector3(300f, 0f, 0f), ForceMode.Impulse);
        scene.Steps(5);

        // The floor and two copies make three, so the template itself has no body in the world. An
        // impulse of 300 on a mass of 100 gives 3 along X for the second copy, while the first
        // stays at 0 there, so they share no state.
        Assert.Equal(3, scene.World.BodyCount);
        Assert.Equal(0f, first.Velocity.Z);
        Assert.Equal(0f, first.Velocity.X, 4);
        Assert.Equal(3f, second.Velocity.X, 3);
        Assert.True(first.Position.Y < 3f && second.Position.Y < 6f);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, second.Constraints);
    }

    [Fact]
    public void SceneLoadStartsAFreshWorldAndKeepsBodiesKeptAcrossScenes()
    {
        using var scene = new PhysicsScene();
        Rigidbody keeper = null!;
        scene.Harness.LoadScene(engine =>
        {
            var floor = engine.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -20f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
            var ball = engine.CreateObject("Keeper");
            ball.AddComponent<SphereCollider>();
            keeper = ball.AddComponent<Rigidbody>();
            engine.KeepAcrossScenes(ball);
        }, index: 1);
        // Gravity is not set again after the second load, yet the last assertion needs it to be
        // acting still.
        scene.Engine.Gravity = PhysicsScene.GameGravity;
        scene.Steps(20);
        Assert.Equal(2, scene.World.BodyCount);
        // The ray runs at x = 3 to pass beside the keeper, which falls along x = 0, and so can
        // meet only the floor.
        Assert.True(scene.World.Raycast(new Vector3(3f, 0f, 0f), -Vector3.UnitY, out _));
        Vector3 velocity = keeper.Velocity;

        scene.Harness.LoadScene(_ => { }, index: 2);

        // Velocity and raycast are checked before any step: the keeper's motion must survive the
        // load itself, and the old floor must be gone at once. The body count is read only after a
        // step.
        Assert.Equal(velocity, keeper.Velocity);
        Assert.False(scene.World.Raycast(new Vector3(3f, 0f, 0f), -Vector3.UnitY, out _));
        scene.Steps(1);
        Assert.Equal(1, scene.World.BodyCount);
        Assert.True(keeper.Velocity.Y < velocity.Y, "the kept body still falls");
    }

    [Fact]
    public void TheEngineShutsItsPhysicsDownOnceAndAFrameAfterwardsStepsNothing()
    {
        // There is no using here, because the moment of disposal is what the test is about.
        var scene = new PhysicsScene();
        var floor = scene.Box("Floor", new Vector3(0f, -1f, 0f), new Vector3(10f, 1f, 10f));
        var ball = PhysicsScene.MakeBody(scene.Sphere("Ball", new Vector3(0f, 1f, 0f), 0.5f));
        scene.Steps(60);
        // Proves that there are contacts to clear, so that the count of zero at the end means
        // something.
        Assert.True(scene.World.ContactPairCount > 0, "the ball rests on the floor");

        scene.Dispose();
        Assert.True(scene.World.IsShutDown);
        // The world is already shut down here, so disposing the engine must not fail on it, and
        // the frame after that must record no exception.
        scene.Engine.Dispose();
        scene.Engine.RunFrame(EngineTime.FixedStep);

        Assert.Empty(scene.Engine.Exceptions);
        Assert.Equal(0, scene.World.ContactPairCount);
        // Keeps both references reachable to the end, as the runtime may otherwise collect an
        // object after its last use.
        GC.KeepAlive(floor);
        GC.KeepAlive(ball);
    }

    [Fact]
    public void SteadyPlayAllocatesNothingPerStep()
    {
        // Bodies kept rocking on a floor inside a trigger zone: every step has stays of both kinds.
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 4f));
        scene.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(30f, 2f, 4f), trigger: true);
        var recorders = new List<ContactRecorder>();
        for (int i = 0; i < 20; i++)
        {
            // The capsules stand 1.2 apart from x = -12 to 10.8, wider than their 0.44 thickness,
            // so they touch only the floor and the zone.
            var capsule = scene.Capsule("Zombie" + i, new Vector3(i * 1.2f - 12f, 0.25f, 0f), 0.22f, 1f);
            capsule.Direction = CapsuleDirection.Z;
            PhysicsScene.MakeBody(capsule, mass: 100f);
            recorders.Add(capsule.SceneObject.AddComponent<ContactRecorder>());
            capsule.SceneObject.AddComponent<Rocker>();
        }

        scene.Steps(100);
        // The sum is taken before the byte count is read, as the query and its lambda may allocate
        // themselves.
        int stays = recorders.Sum(r => r.CollisionStays + r.TriggerStays);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Steps(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Twenty capsules with two pairs each, floor and zone, make 40. Over 100 steps that adds
        // 20 * 100 * 2 = 4000 stays, so a single missed or doubled callback fails the test.
        Assert.Equal(40, scene.World.ContactPairCount);
        Assert.Equal(stays + 20 * 100 * 2, recorders.Sum(r => r.CollisionStays + r.TriggerStays));
        Assert.Equal(0, allocated);
    }

    /// <summary>Rocks its body to and fro every physics step, so that it never falls asleep.</summary>
    private sealed class Rocker : Component
    {
        private Rigidbody body = null!;
        private float push = 0.5f;

        /// <summary>
        /// Fetched once so that the steps need no lookup. The rigid body must already be on the
        /// object when this runs, which is why the rocker is added after MakeBody.
        /// </summary>
        protected internal override void Start() => body = GetComponent<Rigidbody>()!;

        protected internal override void FixedUpdate()
        {
            // The sign flips before use, so the pushes run -0.5, 0.5, -0.5 and so on, and cancel
            // in pairs instead of driving the body along the floor.
            push = -push;
            body.AddForce(new Vector3(push, 0f, 0f), ForceMode.VelocityChange);
        }
    }
}
