/*
 * Checks how rigid bodies move: gravity, drag, forces, sleep, constraints, kinematic motion,
 * continuous detection and repeatability. Most tests work out the expected motion with the same
 * step-by-step arithmetic as the simulation, so they depend on the fixed step of 0.02 and on
 * velocity being updated before position. Others drive a body by MovePosition or MoveRotation, or
 * through the RandomPusher and Shuttle components, and check limits over many steps. Tests that
 * need an undisturbed body turn its gravity off or set the engine's gravity to zero.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Physics;

public class RigidbodyTests
{
    private const float Step = EngineTime.FixedStep;

    [Fact]
    public void CapsuleFallsUnderGravityLandsOnBoxAndRests()
    {
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var capsule = scene.Capsule("Zombie", new Vector3(0f, 5f, 0f), radius: 0.22f, height: 1f);
        var body = PhysicsScene.MakeBody(capsule, mass: 100f);

        // Free fall: each step adds gravity × step to the velocity, then moves by the new velocity.
        float velocity = 0f;
        float height = 5f;
        // Twenty steps drop the capsule by about 1.07 units, to a centre of 3.93, so it is still
        // well clear of the floor when compared.
        for (int i = 0; i < 20; i++)
        {
            velocity += PhysicsScene.GameGravity.Y * Step;
            height += velocity * Step;
        }

        scene.Steps(20);
        Assert.Equal(velocity, body.Velocity.Y, 4);
        Assert.Equal(height, body.Position.Y, 4);

        float lowest = float.MaxValue;
        float fastest = 0f;
        for (int i = 0; i < 300; i++)
        {
            // Sampled before the step, so it includes the speed with which the body goes into the
            // impact step. The limit on sinking below is built from it.
            fastest = MathF.Max(fastest, body.Velocity.Length());
            scene.Steps(1);

            // The capsule's lowest point: its centre, less the tilted half shaft and the radius.
            float up = MathF.Abs(capsule.Transform.Up.Y);
            lowest = MathF.Min(lowest, body.Position.Y - (0.5f - 0.22f) * up - 0.22f);
        }

        // It may tip over, so it rests between lying (centre a radius up) and upright (half its height up).
        Assert.InRange(body.Position.Y, 0.22f - 0.02f, 0.5f + 0.01f);
        // The floor reaches 2 units each way, so this makes sure the capsule came to rest on it
        // and did not roll off.
        Assert.InRange(body.Position.X, -2f, 2f);
        Assert.True(body.IsSleeping, "a body at rest falls asleep");
        // Exactly zero, not merely small: a sleeping body holds no leftover velocity.
        Assert.Equal(Vector3.Zero, body.Velocity);

        // Discrete steps let the impact sink into the top (y = 0) by at most one step of travel.
        Assert.True(lowest > -fastest * Step - 0.02f, $"sank to {lowest}");
        // The body and the object's transform must agree exactly once the step is over.
        Assert.Equal(body.Position, capsule.Transform.Position);
    }

    /// <summary>
    /// Gravity is switched from down to sideways in mid-fall. The next step must add 3 × 0.02 =
    /// 0.06 along x and nothing more along y, while the speed already gained is kept.
    /// </summary>
    [Fact]
    public void EngineGravityIsReadAtEveryStep()
    {
        using var scene = new PhysicsScene();
        var body = PhysicsScene.MakeBody(scene.Sphere("Ball", Vector3.Zero, 0.5f));
        scene.Steps(5);
        Vector3 before = body.Velocity;

        scene.Engine.Gravity = new Vector3(3f, 0f, 0f);
        scene.Steps(1);

        Assert.Equal(before.Y, body.Velocity.Y, 5);
        Assert.Equal(3f * Step, body.Velocity.X, 5);
    }

    [Fact]
    public void SleepingBodyWakesWhenPushedAndCanBeSentToSleep()
    {
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var body = PhysicsScene.MakeBody(scene.Box("Crate", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f)));
        scene.Steps(100);
        Assert.True(body.IsSleeping);

        // Five steps at an initial 4 up, less gravity, lift the crate from 0.25 to about 0.57,
        // which is above the 0.5 checked below.
        body.AddForce(new Vector3(0f, 4f, 0f), ForceMode.VelocityChange);
        scene.Steps(5);
        Assert.False(body.IsSleeping);
        Assert.True(body.Position.Y > 0.5f, $"the crate stayed at {body.Position.Y}");

        // Sent to sleep in mid-air while still rising, so a body that was merely slow could not
        // pass: it has to hang still against gravity.
        body.Sleep();
        scene.Steps(1);
        Assert.True(body.IsSleeping);
        Vector3 held = body.Position;
        scene.Steps(5);
        Assert.Equal(held, body.Position);

        body.WakeUp();
        scene.Steps(5);
        Assert.False(body.IsSleeping);
        // Had the upward speed of about 2.7 survived the sleep, the crate would have gone on
        // rising for these five steps, so this also shows that sleeping dropped it.
        Assert.True(body.Position.Y < held.Y, "awake again, it falls");
    }

    /// <summary>
    /// Linear and angular drag are given different values in most rows, so that mixing them up
    /// would be noticed. With drag 5 the factor is 0.9 per step, leaving 10 × 0.9^50 ≈ 0.05.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(1f, 1f)]
    [InlineData(5f, 0f)]
    [InlineData(60f, 60f)] // more than 1 / step: the velocity stops instead of turning round
    public void DragScalesVelocityEachStepByOneMinusDragTimesStep(float drag, float angularDrag)
    {
        using var scene = new PhysicsScene();
        var ball = scene.Sphere("Ball", Vector3.Zero, 0.5f);
        var body = PhysicsScene.MakeBody(ball);
        body.UseGravity = false;
        body.Drag = drag;
        body.AngularDrag = angularDrag;
        body.Velocity = new Vector3(10f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 0f, 4f);

        const int steps = 50;
        scene.Steps(steps);

        // The lower limit of zero matters for drag 60: 1 - 60 × 0.02 = -0.2 would otherwise
        // reverse the motion at each step.
        float linear = MathF.Pow(MathF.Max(0f, 1f - drag * Step), steps);
        float angular = MathF.Pow(MathF.Max(0f, 1f - angularDrag * Step), steps);
        Assert.Equal(10f * linear, body.Velocity.X, 3);
        Assert.Equal(4f * angular, body.AngularVelocity.Z, 3);
    }

    /// <summary>
    /// A push of 4 on mass 2: Force gives 4 / 2 × 0.02 = 0.04 and Acceleration leaves out the mass
    /// for 0.08, both during the next step. Impulse gives 4 / 2 = 2 and VelocityChange 4, both
    /// readable before any step has run.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0f, 0.04f)]
    [InlineData(ForceMode.Acceleration, 0f, 0.08f)]
    [InlineData(ForceMode.Impulse, 2f, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 4f)]
    public void ForceModesChangeVelocityAtOnceOrOverOneStep(ForceMode mode, float before, float after)
    {
        using var scene = new PhysicsScene();
        var body = PhysicsScene.MakeBody(scene.Sphere("Ball", Vector3.Zero, 0.5f), mass: 2f);
        body.UseGravity = false;
        scene.Steps(1);

        body.AddForce(new Vector3(4f, 0f, 0f), mode);
        Assert.Equal(before, body.Velocity.X, 5);
        scene.Steps(1);
        Assert.Equal(after, body.Velocity.X, 5);
        // A second step without a new push: the force must have been used up by the first one and
        // not be applied again.
        scene.Steps(1);
        Assert.Equal(after, body.Velocity.X, 5);
    }

    /// <summary>
    /// With inertia 0.2 a torque of 1 gives 1 / 0.2 × 0.02 = 0.1 as Force and 1 / 0.2 = 5 as
    /// Impulse. Acceleration and VelocityChange ignore the inertia, giving 0.02 and 1.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0f, 0.02f)]
    [InlineData(ForceMode.Impulse, 5f, 5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f)]
    public void TorqueModesUseTheInertiaOfTheShapes(ForceMode mode, float before, float after)
    {
        // A solid sphere of mass 2 and radius 0.5 has inertia 2/5 × m × r² = 0.2.
        using var scene = new PhysicsScene();
        var body = PhysicsScene.MakeBody(scene.Sphere("Ball", Vector3.Zero, 0.5f), mass: 2f);
        body.UseGravity = false;
        scene.Steps(1);

        body.AddTorque(new Vector3(0f, 0f, 1f), mode);
        Assert.Equal(before, body.AngularVelocity.Z, 4);
        scene.Steps(1);
        Assert.Equal(after, body.AngularVelocity.Z, 4);
    }

    /// <summary>
    /// No step runs between making the body and pushing it, unlike the force tests above. The mass
    /// must already count, 6 / 2 = 3, and the first step must move the body by 3 × 0.02 = 0.06.
    /// </summary>
    [Fact]
    public void ImpulseGivenInTheFrameTheBodyIsMadeAppliesAtOnce()
    {
        using var scene = new PhysicsScene();
        var body = PhysicsScene.MakeBody(scene.Sphere("Ball", Vector3.Zero, 0.5f), mass: 2f);
        body.UseGravity = false;
        body.AddForce(new Vector3(0f, 0f, 6f), ForceMode.Impulse);
        Assert.Equal(3f, body.Velocity.Z, 5);
        scene.Steps(1);
        Assert.Equal(3f, body.Velocity.Z, 5);
        Assert.Equal(3f * Step, body.Position.Z, 5);
    }

    /// <summary>
    /// The second argument is the index of the frozen axis as the Component helper understands it:
    /// 0 for x, 1 for y, 2 for z.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 2)]
    public void FrozenAxisStaysExactlyInPlaceWhileKnockedAbout(RigidbodyConstraints frozen, int axis)
    {
        using var scene = new PhysicsScene(seed: 7);

        // A tilted floor and a spinning box knock the body sideways; random pushes come on every axis.
        var floor = scene.Box("Floor", new Vector3(0f, -1f, 0f), new Vector3(8f, 0.5f, 8f));
        floor.Transform.EulerAngles = new Vector3(12f, 0f, 9f);
        var spinner = PhysicsScene.MakeBody(scene.Box("Spinner", new Vector3(0.3f, 1.5f, 0.2f), new Vector3(1f, 0.4f, 1f)), mass: 5f);
        spinner.AngularVelocity = new Vector3(3f, 5f, 2f);
        var capsule = scene.Capsule("Zombie", new Vector3(0f, 0.5f, 0f), 0.22f, 1f);
        var body = PhysicsScene.MakeBody(capsule, mass: 100f);
        body.Constraints = frozen;
        // The body is handed over before the first step, because the pusher uses it in its first
        // FixedUpdate.
        capsule.SceneObject.AddComponent<RandomPusher>().Body = body;

        float start = Component(body.Position, axis);
        float worst = 0f;
        for (int i = 0; i < 500; i++)
        {
            scene.Steps(1);
            worst = MathF.Max(worst, MathF.Abs(Component(body.Position, axis) - start));
            // Compared without tolerance: contacts, pushes and gravity may not leave even a
            // rounding error on the frozen axis.
            Assert.Equal(0f, Component(body.Velocity, axis));
        }

        Assert.Equal(0f, worst);
        // Guards against a hollow pass, since a body that never moved at all would also keep its
        // frozen coordinate.
        Assert.True(Vector3.Distance(body.Position, new Vector3(0f, 0.5f, 0f)) > 0.1f, "the body was not moved at all");
    }

    [Fact]
    public void KinematicPlatformMovingBetweenTwoPointsCarriesABodyStandingOnIt()
    {
        using var scene = new PhysicsScene();
        var platform = scene.Box("Platform", new Vector3(-3f, 0f, 0f), new Vector3(3f, 0.5f, 3f));
        var platformBody = PhysicsScene.MakeBody(platform, mass: 10f, kinematic: true);
        var mover = platform.SceneObject.AddComponent<Shuttle>();
        mover.Body = platformBody;
        mover.From = new Vector3(-3f, 0f, 0f);
        mover.To = new Vector3(3f, 1.5f, 0f);
        mover.Speed = 1.5f;
        // Held still at first, so that the crate can land from 0.1 above the platform and go to
        // sleep. Setting off must then wake it.
        mover.Moving = false;
        var crate = PhysicsScene.MakeBody(scene.Box("Crate", new Vector3(-3f, 0.6f, 0f), new Vector3(0.5f, 0.5f, 0.5f)), mass: 2f);

        // The crate settles and falls asleep before the platform sets off.
        scene.Steps(100);
        Assert.True(crate.IsSleeping);
        mover.Moving = true;

        float worstOffset = 0f;
        bool reachedEnd = false;
        for (int frame = 0; frame < 600; frame++)
        {
            // Called without a frame time, so this uses the harness's default instead of one fixed
            // step per frame; Shuttle moves in Update and scales by the frame time for that
            // reason.
            scene.Harness.Step(1);
            Vector3 offset = crate.Position - platform.Transform.Position;
            worstOffset = MathF.Max(worstOffset, MathF.Abs(offset.X));
            // Half the platform's thickness plus half the crate's is 0.25 + 0.25 = 0.5, so the
            // band catches both sinking in and lifting off while the platform climbs.
            Assert.InRange(offset.Y, 0.45f, 0.55f);
            // Collected over the whole run, because the platform turns back after arriving and
            // need not be there in the last frame.
            reachedEnd |= Vector3.Distance(platform.Transform.Position, mover.To) < 0.01f;
        }

        Assert.True(reachedEnd, "the platform did not reach its second point");
        Assert.True(worstOffset < 0.5f, $"the crate slid {worstOffset} along the platform");
        // A kinematic body reads zero velocity even though it carries the crate along.
        Assert.Equal(Vector3.Zero, platformBody.Velocity);
    }

    [Fact]
    public void KinematicBodyPushesDynamicBodiesOutOfItsWay()
    {
        using var scene = new PhysicsScene();
        scene.Engine.Gravity = Vector3.Zero;
        var pusher = PhysicsScene.MakeBody(scene.Box("Pusher", new Vector3(-2f, 0f, 0f), Vector3.One), kinematic: true);
        var ball = PhysicsScene.MakeBody(scene.Sphere("Ball", Vector3.Zero, 0.5f));
        for (int i = 1; i <= 100; i++)
        {
            // Moves 0.04 a step, from -2 to 2. The faces meet when the pusher is at x = -1, about
            // a quarter of the way, and from there on the ball has to be driven ahead.
            pusher.MovePosition(new Vector3(-2f + i * 0.04f, 0f, 0f));
            scene.Steps(1);
        }

        Assert.Equal(2f, pusher.Position.X, 4);
        // Touching shapes have their centres 0.5 + 0.5 = 1 apart; 0.9 allows for a slight overlap
        // while pushing.
        Assert.True(ball.Position.X > pusher.Position.X + 0.9f, $"ball at {ball.Position.X}, pusher at {pusher.Position.X}");
    }

    [Fact]
    public void KinematicMoveRotationTurnsExactlyToTheTargetAndSweepsBodiesAside()
    {
        using var scene = new PhysicsScene();
        scene.Engine.Gravity = Vector3.Zero;
        var paddle = PhysicsScene.MakeBody(scene.Box("Paddle", Vector3.Zero, new Vector3(4f, 0.5f, 0.5f)), kinematic: true);
        var ball = PhysicsScene.MakeBody(scene.Sphere("Ball", new Vector3(0.2f, 0f, 1.2f), 0.3f));
        for (int i = 1; i <= 50; i++)
        {
            // Each step turns a further 1.8 degrees. The negative angle swings the paddle's +x end
            // toward +z, where the ball lies within its reach of 2 units.
            paddle.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -i / 50f * MathF.PI / 2f));
            scene.Steps(1);
        }

        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        // The absolute value is needed because a quaternion and its negative stand for the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(target, paddle.Rotation)) > 0.99999f, $"rotation {paddle.Rotation}");
        Assert.Equal(Vector3.Zero, paddle.Position);
        Assert.True(ball.Velocity.Length() > 0.1f, "the paddle did not push the ball");
    }

    /// <summary>
    /// The wall covers x = 2.95 to 3.05 and the bullet's radius is 0.1, so they touch only with its
    /// centre between 2.85 and 3.15. Steps that end at 2 and then 4 never land there; without
    /// detection the bullet ends far beyond, near x = 20.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ContinuousCollisionDetectionStopsFastBodiesAtThinWalls(bool continuous)
    {
        using var scene = new PhysicsScene();
        scene.Engine.Gravity = Vector3.Zero;
        scene.Box("Wall", new Vector3(3f, 0f, 0f), new Vector3(0.1f, 4f, 4f));
        var body = PhysicsScene.MakeBody(scene.Sphere("Bullet", Vector3.Zero, 0.1f));
        body.ContinuousCollisionDetection = continuous;
        body.Velocity = new Vector3(100f, 0f, 0f);

        scene.Steps(10);

        // Two units a step: without sweeping, the bullet jumps over the wall.
        Assert.Equal(continuous, body.Position.X < 3f);
    }

    /// <summary>
    /// Equality is exact, since any difference in order or rounding would grow quickly in a pile of
    /// colliding bodies. The run with another seed shows that the seed really affects the result.
    /// </summary>
    [Fact]
    public void SameSeededRunGivesIdenticalPoses()
    {
        var first = RunPile(seed: 42);
        var second = RunPile(seed: 42);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            // Compared one by one so that the message names the first pose that differs: with 30
            // bodies, index i is body i % 30 in frame i / 30.
            Assert.True(first[i] == second[i], $"pose {i} differs: {first[i]} and {second[i]}");
        }

        Assert.NotEqual(first, RunPile(seed: 43));
    }

    /// <summary>
    /// Drops 30 capsules onto a floor with a tilted block and returns their poses from 240 frames,
    /// 7200 in all. The result depends on the order of the random draws, so adding or moving a
    /// Range call changes the whole run.
    /// </summary>
    private static List<(Vector3, Quaternion)> RunPile(int seed)
    {
        using var scene = new PhysicsScene(seed);
        var random = scene.Engine.Random;
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        scene.Box("Step", new Vector3(1f, 0.5f, 0f), new Vector3(2f, 1f, 2f)).Transform.EulerAngles = new Vector3(0f, 0f, 20f);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            // Starting heights rise by 0.4 per body, from 2 to 13.6, so the capsules arrive one
            // after another and land on those already down.
            var position = new Vector3(random.Range(-2f, 2f), 2f + i * 0.4f, random.Range(-2f, 2f));
            var body = PhysicsScene.MakeBody(scene.Capsule("Zombie" + i, position, 0.22f, 1f), mass: 100f);
            body.Drag = 1f;
            // VelocityChange sets the spin directly, whatever the capsule's inertia.
            body.AddTorque(new Vector3(random.Range(-20f, 20f), 0f, random.Range(-20f, 20f)), ForceMode.VelocityChange);
            bodies.Add(body);
        }

        var poses = new List<(Vector3, Quaternion)>();
        for (int frame = 0; frame < 240; frame++)
        {
            scene.Harness.Step(1);
            foreach (var body in bodies)
            {
                poses.Add((body.Position, body.Rotation));
            }
        }

        return poses;
    }

    /// <summary>
    /// Any index other than 0 or 1 gives z, so callers have to stay within 0 to 2.
    /// </summary>
    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>Pushes its body in a random direction every physics step.</summary>
    private sealed class RandomPusher : Component
    {
        public Rigidbody Body = null!;

        protected internal override void FixedUpdate()
        {
            // One draw serves both calls below, so the turning impulse always points the same way
            // as the push. On a body of mass 100 the push changes the speed by up to 150 / 100 =
            // 1.5 per axis.
            var push = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            Body.AddForce(push * 150f, ForceMode.Impulse);
            Body.AddTorque(push * 30f, ForceMode.Impulse);
        }
    }

    /// <summary>A moving platform: every frame it moves toward its target by speed × frame time, then turns back.</summary>
    private sealed class Shuttle : Component
    {
        public Rigidbody Body = null!;
        public Vector3 From;
        public Vector3 To;
        public float Speed;
        public bool Moving = true;
        /// <summary>
        /// False while heading for To, true on the way back to From.
        /// </summary>
        private bool returning;

        protected internal override void Update()
        {
            if (!Moving)
            {
                return;
            }

            Vector3 target = returning ? From : To;
            Vector3 position = Transform.Position;
            Vector3 toTarget = target - position;
            float stepLength = Speed * Time.DeltaTime;
            // Taking the target itself when it is within one step avoids overshooting, keeps the
            // comparison below exact, and avoids normalizing a zero vector when the platform is
            // already there.
            Vector3 next = toTarget.Length() <= stepLength ? target : position + Vector3.Normalize(toTarget) * stepLength;
            Body.MovePosition(next);
            if (next == target)
            {
                // Turns round as soon as the target has been requested, without waiting to see the
                // body arrive.
                returning = !returning;
            }
        }
    }
}
