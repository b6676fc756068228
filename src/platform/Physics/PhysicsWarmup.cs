using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quorvel.Platform;

/// <summary>
/// Runs a small pile of every shape the game uses through a throw-away world of its own: the
/// library's code paths for resting contacts, islands, sleeping and ray casts are compiled here,
/// at start-up, instead of in the first steps of the first round (where they cost tens of
/// milliseconds). Runs on the calling thread, before the game's own world steps.
/// </summary>
internal static class PhysicsWarmup
{
    public static void Run()
    {
        var world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0f, -12.772f, 0f) };
        try
        {
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(20f, 1f, 20f));
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;

            var sweeper = world.CreateRigidBody();
            sweeper.AddShape(new BoxShape(1f, 1f, 6f));
            sweeper.Position = new JVector(-6f, 0.5f, 0f);
            sweeper.MotionType = MotionType.Kinematic;
            sweeper.Velocity = new JVector(2f, 0f, 0f);

            for (int i = 0; i < 30; i++)
            {
                var body = world.CreateRigidBody();
                body.AddShape((i % 3) switch
                {
                    0 => new SphereShape(0.5f),
                    1 => new CapsuleShape(0.3f, 1f),
                    _ => new BoxShape(0.8f),
                });
                body.Position = new JVector(i % 5 - 2f, 1f + i * 0.7f, (i / 5 % 2) * 0.4f);
                body.Friction = PhysicsWorld.DefaultFriction;
            }

            for (int step = 0; step < 240; step++)
            {
                world.Step(EngineTime.FixedStep, multiThread: false);
            }

            world.DynamicTree.RayCast(new JVector(0f, 20f, 0f), new JVector(0f, -1f, 0f), null, null, out _, out _, out _);
            world.DynamicTree.RayCast(new JVector(0f, 20f, 0f), new JVector(0f, -1f, 0f), 40f, null, null, out _, out _, out _);
            world.DynamicTree.SweepCastSphere(0.5f, new JVector(0f, 20f, 0f), new JVector(0f, -1f, 0f), null, null,
                out _, out _, out _, out _, out _);
        }
        finally
        {
            world.Dispose();
        }
    }
}
