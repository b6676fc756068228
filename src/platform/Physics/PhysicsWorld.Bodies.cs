using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quorvel.Platform;

// Bodies and shapes: following the scene's components and transforms, forces, and the poses written back.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> bodies = new();
    // Bodies waiting with their inactive objects (parked rigid bodies, static bodies left without
    // shapes): kept out of the pose sync before every step and query, which would otherwise walk every
    // pooled piece's blocks each time.
    private readonly List<PhysicsBody> setAsideBodies = new();
    private readonly List<PhysicsBody> movingBodies = new();
    private readonly Dictionary<SceneObject, PhysicsBody> staticBodies = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, ColliderShape> shapesById = new();
    // Room for a whole piece's bodies and colliders coming back from the pool at once.
    private readonly List<Rigidbody> queuedBodies = new(256);
    private readonly List<Collider> queuedColliders = new(1024);
    private readonly List<PhysicsBody> bodiesLeaving = new();
    private readonly List<Collider> colliderScratch = new();
    // Room for the shapes around a moved or resized one (a whole piece's floors, walls and props), so
    // the query never grows it in play.
    private readonly List<IDynamicTreeProxy> proxyScratch = new(256);

    // Set when bodies were made since the last synchronisation: the island pool is topped up then.
    private bool bodiesMade;

    /// <summary>
    /// Brings the simulation up to date with the scene: colliders and rigid bodies that were enabled,
    /// disabled, added or re-parented, and transforms that code moved. Runs before each step and each query.
    /// </summary>
    internal void Synchronize()
    {
        ResolveStructure();
        SyncPoses();
        ResolveStructure();
        UpdateMasses();
        if (bodiesMade)
        {
            bodiesMade = false;
            ContactRoom.ReserveSpareIslands(world);
        }
    }

    /// <summary>
    /// Takes in every switched, added or moved body and collider now, as a query would: copies made up
    /// front get their bodies here, while a scene loads, so that they come back from a pool without
    /// making any in play.
    /// </summary>
    public void Settle() => Synchronize();

    internal void MarkDirty(Rigidbody body)
    {
        if (!body.State.Queued)
        {
            body.State.Queued = true;
            queuedBodies.Add(body);
        }
    }

    internal void MarkDirty(Collider collider)
    {
        if (!collider.State.Queued)
        {
            collider.State.Queued = true;
            queuedColliders.Add(collider);
        }
    }

    /// <summary>A collider's size or centre changed: its shape follows at once.</summary>
    internal void OnGeometryChanged(Collider collider)
    {
        if (collider.State.Body != null)
        {
            UpdateShape(collider);
        }
    }

    /// <summary>A collider became a trigger or solid: its pairs end, and contacts start over.</summary>
    internal void OnTriggerChanged(Collider collider)
    {
        if (collider.State is not { Body: { } body, Shape: { } shape })
        {
            return;
        }

        EndPairsOf(collider);

        // Re-adding the shape drops its existing contacts, which would otherwise keep pushing.
        body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        WakeBodiesTouching(shape);
    }

    private void ResolveStructure()
    {
        if (queuedBodies.Count == 0 && queuedColliders.Count == 0)
        {
            return;
        }

        // Rigid bodies first, so that colliders find the bodies they belong to.
        for (int i = 0; i < queuedBodies.Count; i++)
        {
            var rigidbody = queuedBodies[i];
            rigidbody.State.Queued = false;
            bool wanted = rigidbody.IsActiveAndEnabled;
            if (wanted && rigidbody.State.Body == null)
            {
                CreateBody(rigidbody);
                QueueCollidersBelow(rigidbody.SceneObject);
            }
            else if (wanted && rigidbody.State.Body is { Parked: true } parked)
            {
                Unpark(parked, rigidbody);
                QueueCollidersBelow(rigidbody.SceneObject);
            }
            else if (!wanted && rigidbody.State.Body is { Parked: false } body)
            {
                foreach (var collider in body.Colliders)
                {
                    MarkDirty(collider);
                }

                bodiesLeaving.Add(body);
            }
        }

        queuedBodies.Clear();
        for (int i = 0; i < queuedColliders.Count; i++)
        {
            var collider = queuedColliders[i];
            collider.State.Queued = false;
            var target = collider.IsActiveAndEnabled ? FindOrMakeOwner(collider) : null;
            var current = collider.State.Body;
            if (target == current)
            {
                continue;
            }

            if (current != null)
            {
                Detach(collider);
            }

            if (target != null)
            {
                Attach(collider, target);
            }
            else
            {
                EndPairsOf(collider);
            }
        }

        queuedColliders.Clear();
        foreach (var body in bodiesLeaving)
        {
            body.Owner!.State.Velocity = Vector3.Zero;
            body.Owner.State.AngularVelocity = Vector3.Zero;
            // Only an object that went inactive keeps its body; a disabled rigid body is gone.
            if (body.SceneObject.ActiveInHierarchy || body.SceneObject.IsDestroyed || body.SceneObject.IsPendingDestroy ||
                body.Owner.IsDestroyed)
            {
                RemoveBody(body);
            }
            else
            {
                Park(body);
            }
        }

        bodiesLeaving.Clear();
    }

    private void QueueCollidersBelow(SceneObject obj)
    {
        colliderScratch.Clear();
        obj.GetComponentsInChildren(colliderScratch);
        foreach (var collider in colliderScratch)
        {
            MarkDirty(collider);
        }

        colliderScratch.Clear();
    }

    private PhysicsBody FindOrMakeOwner(Collider collider)
    {
        if (collider.AttachedRigidbody is { } rigidbody)
        {
            return rigidbody.State.Body ?? CreateBody(rigidbody);
        }

        var obj = collider.SceneObject;
        if (!staticBodies.TryGetValue(obj, out var body))
        {
            body = CreateStaticBody(obj);
        }

        return body;
    }

    private static bool BelongsElsewhere(Collider collider, PhysicsBody body) => collider.AttachedRigidbody is { } rigidbody
        ? rigidbody.State.Body != body
        : body.Owner != null || body.SceneObject != collider.SceneObject;

    private PhysicsBody CreateBody(Rigidbody rigidbody)
    {
        var state = rigidbody.State;
        var transform = rigidbody.Transform;
        var jitterBody = world.CreateRigidBody();
        jitterBody.Position = transform.Position.ToJitter();
        jitterBody.Orientation = transform.Rotation.ToJitter();
        jitterBody.Friction = DefaultFriction;
        jitterBody.DeactivationThreshold = SleepThreshold;
        rigidbody.ApplySettings(jitterBody);
        ContactRoom.Reserve(jitterBody, moves: true);
        bodiesMade = true;
        var body = new PhysicsBody(jitterBody, rigidbody.SceneObject, rigidbody) { SyncedVersion = transform.Version };
        state.Body = body;
        if (!rigidbody.IsKinematic)
        {
            jitterBody.Velocity = state.Velocity.ToJitter();
            jitterBody.AngularVelocity = state.AngularVelocity.ToJitter();
        }

        state.Velocity = Vector3.Zero;
        state.AngularVelocity = Vector3.Zero;
        bodies.Add(body);
        movingBodies.Add(body);
        return body;
    }

    private PhysicsBody CreateStaticBody(SceneObject obj)
    {
        var jitterBody = world.CreateRigidBody();
        jitterBody.MotionType = MotionType.Static;
        jitterBody.Position = obj.Transform.Position.ToJitter();
        jitterBody.Orientation = obj.Transform.Rotation.ToJitter();
        jitterBody.Friction = DefaultFriction;
        ContactRoom.Reserve(jitterBody, moves: false);
        bodiesMade = true;
        var body = new PhysicsBody(jitterBody, obj, null) { SyncedVersion = obj.Transform.Version };
        staticBodies.Add(obj, body);
        bodies.Add(body);
        return body;
    }

    // A body whose object went inactive stops moving and waits, without its shapes, for its return.
    private void Park(PhysicsBody body)
    {
        SetAside(body);
        body.Parked = true;
        body.Body.Velocity = JVector.Zero;
        body.Body.AngularVelocity = JVector.Zero;
        body.Body.MotionType = MotionType.Static;
        movingBodies.Remove(body);
    }

    private void Unpark(PhysicsBody body, Rigidbody rigidbody)
    {
        BringBack(body);
        body.Parked = false;
        rigidbody.ApplySettings(body.Body);
        var transform = rigidbody.Transform;
        Teleport(body, transform.Position, transform.Rotation);
        body.SyncedVersion = transform.Version;
        // What was given to it while it was set aside, as a new body takes it.
        var state = rigidbody.State;
        body.Body.Velocity = rigidbody.IsKinematic ? JVector.Zero : state.Velocity.ToJitter();
        body.Body.AngularVelocity = rigidbody.IsKinematic ? JVector.Zero : state.AngularVelocity.ToJitter();
        state.Velocity = Vector3.Zero;
        state.AngularVelocity = Vector3.Zero;
        body.Body.SetActivationState(true);
        body.Waking = true;
        ContactRoom.Reserve(body.Body, moves: true);
        movingBodies.Add(body);
    }

    private void SetAside(PhysicsBody body)
    {
        bodies.Remove(body);
        setAsideBodies.Add(body);
    }

    private void BringBack(PhysicsBody body)
    {
        setAsideBodies.Remove(body);
        bodies.Add(body);
    }

    private void RemoveBody(PhysicsBody body)
    {
        world.Remove(body.Body);
        if (!bodies.Remove(body))
        {
            setAsideBodies.Remove(body);
        }

        if (body.Owner is { } owner)
        {
            movingBodies.Remove(body);
            owner.State.Body = null;
        }
        else
        {
            staticBodies.Remove(body.SceneObject);
        }
    }

    private void Attach(Collider collider, PhysicsBody body)
    {
        // A static body coming back with its object's first shape takes the pose the object has now.
        if (body.Owner == null && body.Parked)
        {
            BringBack(body);
            body.Parked = false;
            var at = body.SceneObject.Transform;
            if (at.Version != body.SyncedVersion)
            {
                body.SyncedVersion = at.Version;
                Teleport(body, at.Position, at.Rotation);
            }
        }

        var state = collider.State;
        var shape = state.Shape ??= new ColliderShape(collider, collider.CreatePrimitive());
        FitShape(collider, body, shape);
        body.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Colliders.Add(collider);
        body.MassDirty = true;
        state.Body = body;
        state.SyncedVersion = collider.Transform.Version;
        shapesById[shape.ShapeId] = shape;
        WakeBodiesTouching(shape);

        // Which contact callbacks the object's component classes take is found now, as the collider
        // arrives, rather than at its first contact in the middle of play.
        LearnCallbacksOf(collider.SceneObject);
        if (body.SceneObject != collider.SceneObject)
        {
            LearnCallbacksOf(body.SceneObject);
        }
    }

    private void Detach(Collider collider)
    {
        var state = collider.State;
        var body = state.Body!;
        var shape = state.Shape!;

        // Removing the shape drops its contacts and wakes the bodies they touched.
        body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.Colliders.Remove(collider);
        body.MassDirty = true;
        state.Body = null;
        shapesById.Remove(shape.ShapeId);

        // A static body left without shapes stays for its object's return (recycled level pieces
        // come back often; making a new body each time would allocate in steady play), unless the
        // object is going for good.
        if (body.Owner == null && body.Colliders.Count == 0 &&
            (body.SceneObject.IsDestroyed || body.SceneObject.IsPendingDestroy || collider.AttachedRigidbody != null))
        {
            RemoveBody(body);
        }
        else if (body.Owner == null && body.Colliders.Count == 0)
        {
            SetAside(body);
            body.Parked = true;
        }
    }

    /// <summary>Sizes and places the shape for the collider's current transform, in the body's frame; true when it changed.</summary>
    private static bool FitShape(Collider collider, PhysicsBody body, ColliderShape shape)
    {
        var state = collider.State;
        var transform = collider.Transform;
        bool changed = collider.FitPrimitive(shape.OriginalShape, transform.LossyScale);

        var bodyTransform = body.SceneObject.Transform;
        Quaternion toBody = Quaternion.Conjugate(bodyTransform.Rotation);
        Vector3 translation = Vector3.Transform(transform.TransformPoint(collider.Center) - bodyTransform.Position, toBody);
        Quaternion rotation = Quaternion.Normalize(toBody * transform.Rotation * collider.PrimitiveRotation);
        if (Vector3.DistanceSquared(translation, state.Translation) > 1e-12f)
        {
            state.Translation = translation;
            shape.Translation = translation.ToJitter();
            changed = true;
        }

        if (MathF.Abs(Quaternion.Dot(rotation, state.Rotation)) < 1f - 1e-7f)
        {
            state.Rotation = rotation;
            shape.Transformation = JMatrix.CreateFromQuaternion(rotation.ToJitter());
            changed = true;
        }

        if (changed)
        {
            shape.UpdateWorldBoundingBox();
        }

        return changed;
    }

    private void UpdateShape(Collider collider)
    {
        var body = collider.State.Body!;
        var shape = collider.State.Shape!;
        if (!FitShape(collider, body, shape))
        {
            return;
        }

        world.DynamicTree.Update(shape);
        body.MassDirty = true;
        WakeBodiesTouching(shape);
    }

    /// <summary>Moves bodies whose transforms code has moved, and shapes whose objects moved within their body.</summary>
    private void SyncPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var transform = body.SceneObject.Transform;
            if (transform.Version != body.SyncedVersion)
            {
                body.SyncedVersion = transform.Version;
                Teleport(body, transform.Position, transform.Rotation);
            }

            var colliders = body.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var collider = colliders[c];
                int version = collider.Transform.Version;
                if (version == collider.State.SyncedVersion)
                {
                    continue;
                }

                collider.State.SyncedVersion = version;
                if (BelongsElsewhere(collider, body))
                {
                    MarkDirty(collider);
                }
                else
                {
                    UpdateShape(collider);
                }
            }
        }
    }

    private void Teleport(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        var jitterBody = body.Body;
        JVector jitterPosition = position.ToJitter();
        JQuaternion jitterRotation = rotation.ToJitter();
        bool moved = false;
        if (jitterBody.Position != jitterPosition)
        {
            jitterBody.Position = jitterPosition;
            moved = true;
        }

        if (jitterBody.Orientation != jitterRotation)
        {
            jitterBody.Orientation = jitterRotation;
            moved = true;
        }

        if (moved && jitterBody.MotionType != MotionType.Dynamic)
        {
            foreach (var collider in body.Colliders)
            {
                WakeBodiesTouching(collider.State.Shape!);
            }
        }
    }

    private void UpdateMasses()
    {
        foreach (var body in movingBodies)
        {
            if (body.MassDirty)
            {
                body.MassDirty = false;
                if (!body.Owner!.IsKinematic)
                {
                    body.Body.SetMassInertia(body.Owner.Mass);
                }
            }
        }
    }

    /// <summary>Wakes sleeping dynamic bodies whose shapes overlap this one's bounds, so that they notice it came, went or moved.</summary>
    private void WakeBodiesTouching(ColliderShape shape)
    {
        proxyScratch.Clear();
        var sink = new ProxySink(proxyScratch);
        JBoundingBox box = shape.WorldBoundingBox;
        world.DynamicTree.Query(ref sink, in box);
        foreach (var proxy in proxyScratch)
        {
            if (proxy is ColliderShape other && other.RigidBody is { MotionType: MotionType.Dynamic, IsActive: false } sleeper)
            {
                sleeper.SetActivationState(true);
            }
        }

        proxyScratch.Clear();
    }

    /// <summary>Forces, gravity and pending kinematic moves become velocities for the coming step.</summary>
    private void ApplyForcesAndMoves(float deltaTime)
    {
        Vector3 gravityChange = Engine.Gravity * deltaTime;
        foreach (var body in movingBodies)
        {
            var rigidbody = body.Owner!;
            var state = rigidbody.State;
            var jitterBody = body.Body;
            bool waking = body.Waking;
            body.Waking = false;
            if (rigidbody.IsKinematic)
            {
                ref RigidBodyData data = ref jitterBody.Data;
                if (state.HasMoveTarget)
                {
                    jitterBody.Velocity = ((state.MoveTarget - data.Position.ToNumerics()) / deltaTime).ToJitter();
                }

                if (state.HasRotationTarget)
                {
                    jitterBody.AngularVelocity = AngularVelocityBetween(data.Orientation.ToNumerics(), state.RotationTarget, deltaTime).ToJitter();
                }

                state.MovedLastStep = state.HasMoveTarget || state.HasRotationTarget;

                // Forces given before the body turned kinematic do not wait for it to turn back.
                state.PendingVelocityChange = state.PendingTorque = state.PendingAngularAcceleration = state.PendingAngularImpulse = Vector3.Zero;
            }
            else
            {
                Vector3 velocityChange = state.PendingVelocityChange;
                Vector3 torque = state.PendingTorque * deltaTime + state.PendingAngularImpulse;
                Vector3 angularChange = state.PendingAngularAcceleration * deltaTime;
                bool pushed = velocityChange != Vector3.Zero || torque != Vector3.Zero || angularChange != Vector3.Zero;
                state.PendingVelocityChange = state.PendingTorque = state.PendingAngularAcceleration = state.PendingAngularImpulse = Vector3.Zero;
                if (pushed && !jitterBody.IsActive)
                {
                    jitterBody.SetActivationState(true);
                }

                // Sleeping bodies stay at rest: gravity would only wake them.
                if (pushed || waking || jitterBody.IsActive)
                {
                    if (rigidbody.UseGravity)
                    {
                        velocityChange += gravityChange;
                    }

                    ref RigidBodyData data = ref jitterBody.Data;
                    angularChange += JVector.Transform(torque.ToJitter(), data.InverseInertiaWorld).ToNumerics();
                    MotionAxes allowed = data.AllowedMotion;
                    data.Velocity += KeepLinear(velocityChange, allowed).ToJitter();
                    data.AngularVelocity += KeepAngular(angularChange, allowed).ToJitter();
                }
            }

            body.VelocityBeforeStep = jitterBody.Velocity.ToNumerics();
            body.AngularVelocityBeforeStep = jitterBody.AngularVelocity.ToNumerics();
        }
    }

    /// <summary>After the step: moving bodies' poses go to their transforms; kinematic moves end exactly on target.</summary>
    private void WriteBackPoses()
    {
        foreach (var body in movingBodies)
        {
            var state = body.Owner!.State;
            var jitterBody = body.Body;
            if (body.Owner.IsKinematic)
            {
                if (!state.MovedLastStep)
                {
                    continue;
                }

                ref RigidBodyData data = ref jitterBody.Data;
                if (state.HasMoveTarget)
                {
                    data.Position = state.MoveTarget.ToJitter();
                }

                if (state.HasRotationTarget)
                {
                    data.Orientation = state.RotationTarget.ToJitter();
                }

                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
                state.HasMoveTarget = state.HasRotationTarget = state.MovedLastStep = false;
            }
            else if (!jitterBody.IsActive)
            {
                // A body put to sleep during the step keeps the velocity it had; asleep it is at rest.
                ref RigidBodyData data = ref jitterBody.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
                continue;
            }

            WriteBack(body);
        }
    }

    private static void WriteBack(PhysicsBody body)
    {
        ref RigidBodyData data = ref body.Body.Data;
        var transform = body.SceneObject.Transform;
        transform.SetPositionAndRotation(data.Position.ToNumerics(), data.Orientation.ToNumerics());

        // The transforms now match the body: record that, so it does not count as a move by code.
        body.SyncedVersion = transform.Version;
        foreach (var collider in body.Colliders)
        {
            collider.State.SyncedVersion = collider.Transform.Version;
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float deltaTime)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / deltaTime);
    }

    private static Vector3 KeepLinear(Vector3 v, MotionAxes allowed) => new(
        (allowed & MotionAxes.LinearX) != 0 ? v.X : 0f,
        (allowed & MotionAxes.LinearY) != 0 ? v.Y : 0f,
        (allowed & MotionAxes.LinearZ) != 0 ? v.Z : 0f);

    private static Vector3 KeepAngular(Vector3 v, MotionAxes allowed) => new(
        (allowed & MotionAxes.AngularX) != 0 ? v.X : 0f,
        (allowed & MotionAxes.AngularY) != 0 ? v.Y : 0f,
        (allowed & MotionAxes.AngularZ) != 0 ? v.Z : 0f);

    /// <summary>A new simulation for a new scene. Everything still enabled comes back into it at the next step.</summary>
    private void ResetSimulation()
    {
        ReleasePairs();
        bodies.AddRange(setAsideBodies);
        setAsideBodies.Clear();
        foreach (var body in bodies)
        {
            if (body.Owner is { } owner)
            {
                // Objects kept across the load carry on at the same speed.
                owner.State.Velocity = body.Body.Velocity.ToNumerics();
                owner.State.AngularVelocity = body.Body.AngularVelocity.ToNumerics();
                owner.State.Body = null;
                MarkDirty(owner);
            }

            foreach (var collider in body.Colliders)
            {
                collider.State.Body = null;
                MarkDirty(collider);
            }
        }

        bodies.Clear();
        movingBodies.Clear();
        staticBodies.Clear();
        shapesById.Clear();

        // Clearing detaches the shapes, so the colliders can hand them to the new world. A new world,
        // not the cleared one: the library's working lists keep stale entries that would hold the old
        // scene. It is made before the old one goes, so a failure leaves a usable (cleared) world.
        world.Clear();
        var fresh = CreateWorld();
        world.Dispose();
        world = fresh;
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
