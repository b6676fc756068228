using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quorvel.Platform;

/// <summary>
/// The 3D physics of the loaded scene: rigid bodies and colliders, gravity, layers and their collision
/// matrix, trigger and collision callbacks, ray casts and sphere overlaps. Each fixed step it takes the
/// poses that code gave the transforms, applies forces and gravity, steps the simulation on this
/// thread (repeatable from run to run), writes the moving bodies' poses back, and calls the contact
/// callbacks of what the step found. Each scene load starts a fresh simulation; objects kept across
/// scenes come back into it with their velocities. The engine shuts it down once, at its end.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    // Friction of every body; the library combines two bodies' values by taking the larger.
    internal const float DefaultFriction = 0.6f;

    // Slower than this (rad/s, units/s) for a second, a body falls asleep. The library's default (0.3 units/s)
    // would stop slowly sliding bodies.
    private static readonly (float angular, float linear) SleepThreshold = (0.1f, 0.1f);

    private readonly int[] layerCollisionMasks = new int[32];
    private readonly ContactFilter filter;
    private World world;

    public PhysicsWorld()
    {
        Array.Fill(layerCollisionMasks, AllLayers);
        filter = new ContactFilter(this);
        world = CreateWorld();
    }

    /// <summary>
    /// Whether contacts between two solid capsules are found exactly here (<see cref="CapsuleContact"/>)
    /// rather than by the library's general solver; off only to compare the two.
    /// </summary>
    internal bool SolvesCapsulePairs { get; set; } = true;

    /// <summary>Physics steps taken since the engine started.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the simulation: those of rigid bodies and the static bodies of plain colliders.</summary>
    public int BodyCount => bodies.Count + setAsideBodies.Count;

    /// <summary>Makes colliders on the two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerCollisionMasks[layerA] &= ~(1 << layerB);
            layerCollisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerCollisionMasks[layerA] |= 1 << layerB;
            layerCollisionMasks[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerCollisionMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The layers that colliders on <paramref name="layer"/> collide with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return layerCollisionMasks[layer];
    }

    protected internal override void FixedStep(float deltaTime)
    {
        if (IsShutDown)
        {
            return;
        }

        Synchronize();
        ApplyForcesAndMoves(deltaTime);
        triggerHits.Clear();
        world.Step(deltaTime, multiThread: false);
        StepCount++;
        WriteBackPoses();
        CollectContacts();
        DeliverCallbacks();
    }

    protected internal override void SceneUnloading() => ResetSimulation();

    // The old scene's components were queued as they were destroyed; the new simulation has nothing
    // of theirs, so they are simply forgotten.
    protected internal override void SceneLoaded(Scene scene)
    {
        queuedBodies.RemoveAll(static body => ForgetIfGone(body, ref body.State.Queued));
        queuedColliders.RemoveAll(static collider => ForgetIfGone(collider, ref collider.State.Queued));
    }

    private static bool ForgetIfGone(Component component, ref bool queued)
    {
        if (Component.Exists(component))
        {
            return false;
        }

        queued = false;
        return true;
    }

    /// <summary>Whether the simulation has been shut down (with its engine); it is done once.</summary>
    public bool IsShutDown { get; private set; }

    protected internal override void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        IsShutDown = true;
        ReleasePairs();
        queuedBodies.Clear();
        queuedColliders.Clear();
        try
        {
            world.Clear();
        }
        finally
        {
            // The library's memory goes even if clearing failed (the process may be short of memory).
            world.Dispose();
        }
    }

    private World CreateWorld()
    {
        var world = NewWorld();
        BroadPhaseMargin.Apply(world, Engine?.Log);
        ContactRoom.ReserveWorkingRoom(world);
        return world;
    }

    private World NewWorld() => new()
    {
        // Contacts are solved in a fixed order, so a seeded run repeats exactly.
        SolveMode = SolveMode.Deterministic,

        // Gravity is applied by this class, from the engine's value at each step.
        Gravity = JVector.Zero,
        BroadPhaseFilter = filter,
        NarrowPhaseFilter = filter,
    };

    private bool LayersCollide(Collider a, Collider b) =>
        (layerCollisionMasks[a.SceneObject.Layer] & (1 << b.SceneObject.Layer)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }

    /// <summary>
    /// Layers before the shapes are tested, triggers after: a trigger pair is recorded and its contact
    /// refused, so it is reported without pushing anything.
    /// </summary>
    private sealed class ContactFilter(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            {
                return true;
            }

            if (!owner.LayersCollide(a.Collider, b.Collider))
            {
                return false;
            }

            if (!a.Collider.IsTrigger && !b.Collider.IsTrigger)
            {
                // Two capsules (the horde's bodies) are solved exactly here; the rest by the library.
                return !(owner.SolvesCapsulePairs && a.OriginalShape is CapsuleShape && b.OriginalShape is CapsuleShape &&
                         CapsuleContact.TryDetect(owner.world, a, b));
            }

            ref RigidBodyData dataA = ref a.RigidBody.Data;
            ref RigidBodyData dataB = ref b.RigidBody.Data;
            if (dataA.MotionType == MotionType.Dynamic || dataB.MotionType == MotionType.Dynamic)
            {
                // The library would find the pair's deepest points (a slow search once they overlap
                // deeply) only for the narrow-phase filter to refuse the contact: a trigger needs only
                // to know that they overlap. Two sleeping bodies are not tested, as the library does not.
                // Sweeps of continuous bodies stay with the library.
                if (a.RigidBody.EnableCcd || b.RigidBody.EnableCcd)
                {
                    return true;
                }

                if ((dataA.IsActive || dataB.IsActive) &&
                    NarrowPhase.Overlap(a, b, dataA.Orientation, dataB.Orientation, dataA.Position, dataB.Position))
                {
                    owner.RecordTrigger(a, b);
                }

                return false;
            }

            // The library only tests pairs with a dynamic body; a moving kinematic body's trigger
            // overlaps are tested here.
            bool kinematicMoving = (dataA.MotionType == MotionType.Kinematic && dataA.IsActive) ||
                                   (dataB.MotionType == MotionType.Kinematic && dataB.IsActive);
            if (kinematicMoving && NarrowPhase.Overlap(a, b, dataA.Orientation, dataB.Orientation, dataA.Position, dataB.Position))
            {
                owner.RecordTrigger(a, b);
            }

            return false;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration)
        {
            if (shapeA is ColliderShape a && shapeB is ColliderShape b && (a.Collider.IsTrigger || b.Collider.IsTrigger))
            {
                owner.RecordTrigger(a, b);
                return false;
            }

            return true;
        }
    }
}
