/*
 * Checks which contact callbacks reach which objects, how often, and with what data, by running a
 * small headless world. Each test builds colliders through PhysicsScene, attaches ContactRecorder
 * components, advances whole fixed steps and then compares the recorders' counts. Recorders have
 * to be attached before the steps that are to be counted, because they see a contact only as it is
 * reported. Two private components cover what a recorder can't: CollectOnEnter changes the world
 * from inside a callback, and VelocityProbe keeps velocities from before each step.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Physics;

public class ContactTests
{
    private const float Step = EngineTime.FixedStep;

    /// <summary>
    /// The trigger spans y = -0.5 to 0.5 and the ball's radius is 0.25, so they overlap while the
    /// ball's centre is between 0.75 and -0.75. Both ways of moving start above that band and end
    /// below it within 60 steps, which gives one enter, several stays and one exit.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriggerReportsOneEnterAndOneExitAsABodyPassesThroughAndNeverPushesIt(bool kinematic)
    {
        using var scene = new PhysicsScene();
        var trigger = scene.Box("Trigger", Vector3.Zero, new Vector3(2f, 1f, 2f), trigger: true);
        var atTrigger = trigger.SceneObject.AddComponent<ContactRecorder>();
        var ball = scene.Sphere("Ball", new Vector3(0f, 2f, 0f), 0.25f);
        var body = PhysicsScene.MakeBody(ball, kinematic: kinematic);
        var atBall = ball.SceneObject.AddComponent<ContactRecorder>();

        // The kinematic ball is moved down through the trigger; the dynamic one falls.
        float expectedVelocity = 0f;
        // Tracks where the ball would be if the trigger had no effect on it, so that any push
        // shows up as a difference in the final position.
        float expectedHeight = 2f;
        for (int i = 1; i <= 60; i++)
        {
            if (kinematic)
            {
                // An absolute target for each step rather than an increment, ending at 2 - 60 ×
                // 0.08 = -2.8.
                expectedHeight = 2f - i * 0.08f;
                body.MovePosition(new Vector3(0f, expectedHeight, 0f));
            }
            else
            {
                // Velocity is updated before height, in the same order as the simulation; swapping
                // the two lines would put the expected height one step of gravity per step off.
                expectedVelocity += PhysicsScene.GameGravity.Y * Step;
                expectedHeight += expectedVelocity * Step;
            }

            scene.Steps(1);
        }

        // Guards the test's own setup: the ball leaves the trigger below -0.75, so an exit can be
        // demanded only once it is past that.
        Assert.True(expectedHeight < -1f, "the ball did not get past the trigger");
        Assert.Equal(expectedHeight, body.Position.Y, 3);
        // A kinematic body moved by MovePosition still reads zero velocity afterwards, whereas the
        // falling one keeps the full speed gained from gravity.
        Assert.Equal(kinematic ? 0f : expectedVelocity, body.Velocity.Y, 3);
        // The reports must be symmetrical: each side gets the same counts and is handed the other
        // side's collider. No collision may be counted, since a trigger overlap is reported
        // through the trigger callbacks alone.
        foreach (var (recorder, other) in new[] { (atTrigger, (Collider)ball), (atBall, trigger) })
        {
            Assert.Equal(1, recorder.TriggerEnters);
            Assert.Equal(1, recorder.TriggerExits);
            Assert.True(recorder.TriggerStays > 0);
            Assert.Same(other, recorder.LastOther);
            Assert.Equal(0, recorder.CollisionEnters);
        }
    }

    /// <summary>
    /// A sphere of radius 0.5 drops from y = 2 onto a floor whose top is y = 0, so it falls about
    /// 1.5 units and lands at roughly 6.2 units per second. The collider sits on a child of the
    /// body's object, to show that both levels receive the report.
    /// </summary>
    [Fact]
    public void CollisionReportsContactsOnTheSurfaceAndTheImpactSpeed()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var atFloor = floor.SceneObject.AddComponent<ContactRecorder>();

        // The body's object and the child holding its collider both hear of the collision.
        var zombie = scene.Object("Zombie", new Vector3(0.3f, 2f, -0.2f));
        var body = PhysicsScene.MakeBody(zombie, mass: 100f);
        var probe = zombie.AddComponent<VelocityProbe>();
        probe.Body = body;
        var atBody = zombie.AddComponent<ContactRecorder>();
        var switchedOff = zombie.AddComponent<ContactRecorder>();
        // A disabled component on the very object that collides must stay silent, which separates
        // this case from the bystander, which touches nothing.
        switchedOff.Enabled = false;
        var torso = scene.Sphere("Torso", Vector3.Zero, 0.5f, parent: zombie);
        // Sphere sets the world position, which leaves the child at the world origin; resetting
        // the local position brings it back onto its parent.
        torso.Transform.LocalPosition = Vector3.Zero;
        var atTorso = torso.SceneObject.AddComponent<ContactRecorder>();
        var bystander = scene.Object("Bystander", new Vector3(5f, 0f, 0f)).AddComponent<ContactRecorder>();

        scene.Steps(60);

        Assert.Equal(1, atBody.CollisionEnters);
        Assert.Equal(1, atTorso.CollisionEnters);
        Assert.Equal(1, atFloor.CollisionEnters);
        Assert.Equal(0, switchedOff.CollisionEnters);
        Assert.Equal(0, bystander.CollisionEnters);
        Assert.True(atBody.CollisionStays > 0, "resting contact reports stays");

        // Seen from the body: the floor, its contacts on the floor's top, normals up, and the speed of the
        // fall just before the step that found the contact (the velocity then, plus that step's gravity).
        Assert.Same(floor, atBody.EnterCollider);
        Assert.Same(floor.SceneObject, atBody.EnterObject);
        Assert.Null(atBody.EnterRigidbody);
        Assert.NotEmpty(atBody.EnterContacts);
        foreach (var contact in atBody.EnterContacts)
        {
            // The lower bound leaves room for the sphere sinking a little into the floor during
            // the step that finds the contact. X and Z are bracketed around the drop point (0.3,
            // -0.2).
            Assert.InRange(contact.Point.Y, -0.1f, 0.05f);
            Assert.InRange(contact.Point.X, 0.2f, 0.4f);
            Assert.InRange(contact.Point.Z, -0.3f, -0.1f);
            Assert.True(Vector3.Dot(contact.Normal, Vector3.UnitY) > 0.99f, $"normal {contact.Normal}");
            Assert.Same(torso, contact.ThisCollider);
        }

        // The step counter has already gone up when callbacks run, so the probe's entry from
        // before that same step is stored under one less. Adding one step of gravity gives the
        // speed the body had on impact.
        float impactSpeed = -(probe.VelocityAt[atBody.FirstEnterStep - 1].Y + PhysicsScene.GameGravity.Y * Step);
        Assert.True(impactSpeed > 5f);
        // Relative velocity is the other side's minus the receiver's own: 0 - (-v) is positive for
        // the falling body, and the sign flips for the floor below.
        Assert.Equal(impactSpeed, atBody.EnterRelativeVelocity.Y, 3);
        Assert.Equal(0f, atBody.EnterRelativeVelocity.X, 3);

        // Seen from the floor: the falling collider and its body, normals down, the same speed reversed.
        Assert.Same(torso, atFloor.EnterCollider);
        Assert.Same(body, atFloor.EnterRigidbody);
        Assert.All(atFloor.EnterContacts, c => Assert.True(Vector3.Dot(c.Normal, -Vector3.UnitY) > 0.99f));
        Assert.Equal(-impactSpeed, atFloor.EnterRelativeVelocity.Y, 3);
    }

    /// <summary>
    /// The ways a collider can leave the world while something is touching it. The first three can
    /// be undone; Destroy can't.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DeactivateParent,
        Destroy,
    }

    /// <summary>
    /// Exit must be reported once however the collider disappears, and enter again once it returns,
    /// even to a sleeping body. The centres are 0.2 apart with radii 0.5 and 0.3, so the shapes
    /// overlap throughout.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.Destroy)]
    public void ColliderThatLeavesStopsReportingAndReportsAgainWhenItComesBack(Removal removal)
    {
        using var scene = new PhysicsScene();
        // Without gravity the zombie stays inside the coin, so an exit can come from the removal
        // alone.
        scene.Engine.Gravity = Vector3.Zero;
        var piece = scene.Object("Piece", Vector3.Zero);
        var coin = scene.Sphere("Coin", Vector3.Zero, 0.5f, trigger: true, parent: piece);
        var atCoin = coin.SceneObject.AddComponent<ContactRecorder>();
        var zombie = scene.Sphere("Zombie", new Vector3(0.2f, 0f, 0f), 0.3f);
        PhysicsScene.MakeBody(zombie);
        var atZombie = zombie.SceneObject.AddComponent<ContactRecorder>();

        scene.Steps(5);
        Assert.Equal(1, atZombie.TriggerEnters);
        Assert.Equal(0, atZombie.TriggerExits);

        switch (removal)
        {
            case Removal.DisableCollider:
                coin.Enabled = false;
                break;
            case Removal.DeactivateObject:
                coin.SceneObject.SetActive(false);
                break;
            // Switches off the coin's parent, not the coin itself, so the exit depends on the
            // inactive state reaching children.
            case Removal.DeactivateParent:
                piece.SetActive(false);
                break;
            case Removal.Destroy:
                scene.Engine.Destroy(piece);
                break;
        }

        // Destruction happens at the end of the frame, so its exit comes one step later.
        scene.Steps(removal == Removal.Destroy ? 2 : 1);
        Assert.Equal(1, atZombie.TriggerExits);
        Assert.Same(coin, atZombie.LastOther);
        // Read after the exit, because in the Destroy case a stay may still be counted during the
        // first of the two steps.
        int stays = atZombie.TriggerStays;

        // Long enough for the zombie to fall asleep: coming back must still be noticed.
        scene.Steps(100);
        Assert.True(zombie.AttachedRigidbody!.IsSleeping);
        Assert.Equal(stays, atZombie.TriggerStays);
        Assert.Equal(1, atZombie.TriggerEnters);

        // Destroy has no case here: the coin is gone for good, so the enter count below is
        // expected to remain 1.
        switch (removal)
        {
            case Removal.DisableCollider:
                coin.Enabled = true;
                break;
            case Removal.DeactivateObject:
                coin.SceneObject.SetActive(true);
                break;
            case Removal.DeactivateParent:
                piece.SetActive(true);
                break;
        }

        scene.Steps(2);
        int expectedEnters = removal == Removal.Destroy ? 1 : 2;
        Assert.Equal(expectedEnters, atZombie.TriggerEnters);
        Assert.Equal(1, atZombie.TriggerExits);

        // The coin's own components hear of it only while they are active themselves.
        Assert.Equal(removal == Removal.DisableCollider ? 1 : 0, atCoin.TriggerExits);
        // By the time the second enter is reported the coin is active again, so its own recorder
        // counts it, unlike an exit that was caused by its own deactivation.
        Assert.Equal(removal == Removal.Destroy ? 1 : 2, atCoin.TriggerEnters);
    }

    [Fact]
    public void TriggerSwitchedOffByItsOwnEnterCallbackReportsTheExitAfterTheNextStep()
    {
        // A coin that is collected on contact turns its collider off at once and looks around.
        using var scene = new PhysicsScene();
        var coin = scene.Sphere("Coin", Vector3.Zero, 0.3f, trigger: true);
        var collect = coin.SceneObject.AddComponent<CollectOnEnter>();
        var zombie = scene.Sphere("Zombie", new Vector3(0f, 1f, 0f), 0.25f);
        PhysicsScene.MakeBody(zombie);
        var atZombie = zombie.SceneObject.AddComponent<ContactRecorder>();

        // The step limit makes a missing enter callback fail the assertions below instead of
        // looping forever.
        while (atZombie.TriggerEnters == 0 && scene.World.StepCount < 100)
        {
            scene.Steps(1);
        }

        Assert.Equal(1, collect.Collected);
        Assert.True(collect.SawItselfGone, "a query inside the callback still found the coin");
        // Disabling the collider inside the callback does not raise the exit on the spot; it is
        // delivered by the next step.
        Assert.Equal(0, atZombie.TriggerExits);
        scene.Steps(1);
        Assert.Equal(1, atZombie.TriggerExits);
        scene.Steps(20);
        Assert.Equal(1, atZombie.TriggerEnters);
        Assert.Equal(1, collect.Collected);
    }

    [Fact]
    public void BodyRestingOnAFloorFallsWhenTheFloorIsDeactivated()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Box("Glass", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var crate = scene.Box("Crate", new Vector3(0f, 0.26f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var body = PhysicsScene.MakeBody(crate);
        var atCrate = crate.SceneObject.AddComponent<ContactRecorder>();
        // The crate starts 0.01 above the floor, and 100 steps let it land and fall asleep.
        // Removing the floor must therefore also wake it.
        scene.Steps(100);
        Assert.True(body.IsSleeping);
        Assert.Equal(1, atCrate.CollisionEnters);
        float restingHeight = body.Position.Y;

        floor.SceneObject.SetActive(false);
        scene.Steps(20);

        Assert.Equal(1, atCrate.CollisionExits);
        // Twenty steps of free fall cover about 1.07 units, so the 0.5 threshold leaves a wide
        // margin.
        Assert.True(body.Position.Y < restingHeight - 0.5f, $"the crate stayed at {body.Position.Y}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IgnoredLayerPairsPassThroughEachOther(bool ignore)
    {
        using var scene = new PhysicsScene();
        const int zombies = 3;
        const int floors = 8;
        // The pair is set in one order and read back in the other further down, which checks that
        // the setting is symmetrical.
        scene.World.IgnoreLayerCollision(zombies, floors, ignore);
        var floor = scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        floor.SceneObject.Layer = floors;
        // Lies on the ball's way down to the floor, so one drop tests the layer rule for triggers
        // as well as for solid contacts.
        var sensor = scene.Box("Sensor", new Vector3(0f, 1f, 0f), new Vector3(4f, 0.2f, 4f), trigger: true);
        sensor.SceneObject.Layer = floors;
        var ball = scene.Sphere("Ball", new Vector3(0f, 2f, 0f), 0.25f);
        ball.SceneObject.Layer = zombies;
        var body = PhysicsScene.MakeBody(ball);
        var atBall = ball.SceneObject.AddComponent<ContactRecorder>();

        scene.Steps(60);

        Assert.Equal(ignore, scene.World.GetIgnoreLayerCollision(floors, zombies));
        Assert.Equal(ignore ? 0 : 1, atBall.TriggerEnters);
        Assert.Equal(ignore ? 0 : 1, atBall.CollisionEnters);
        if (ignore)
        {
            Assert.True(body.Position.Y < -1f);
        }
        else
        {
            // Resting on y = 0, the ball's centre is one radius up; a single decimal allows for
            // slight sinking.
            Assert.Equal(0.25f, body.Position.Y, 1);
        }
    }

    /// <summary>Turns its collider off when something enters it, and checks the world no longer sees it.</summary>
    private sealed class CollectOnEnter : Component
    {
        public int Collected;
        public bool SawItselfGone;

        /// <summary>
        /// Changes the world while contacts are being reported, then queries at the collider's own
        /// centre, where it would certainly be found if it still took part.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other)
        {
            Collected++;
            var collider = GetComponent<Collider>()!;
            collider.Enabled = false;
            var found = new List<Collider>();
            Physics.OverlapSphere(Transform.Position, 0.1f, found);
            SawItselfGone = !found.Contains(collider);
        }
    }

    /// <summary>Keeps its body's velocity at each physics step, before the step runs.</summary>
    private sealed class VelocityProbe : Component
    {
        /// <summary>
        /// Keyed by the step count before the step, so the entry for key n holds the velocity that
        /// goes into step n + 1.
        /// </summary>
        public readonly Dictionary<long, Vector3> VelocityAt = new();
        public Rigidbody Body = null!;

        protected internal override void FixedUpdate() => VelocityAt[Engine.Physics.StepCount] = Body.Velocity;
    }
}
