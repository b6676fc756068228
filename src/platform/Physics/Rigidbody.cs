using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quorvel.Platform;

/// <summary>
/// Makes its object a body moved by physics. The colliders on the object and below it are its shapes;
/// each physics step writes the body's pose back to the object's transform, and moving the transform
/// in code moves the body. A kinematic body is moved by <see cref="MovePosition"/> and
/// <see cref="MoveRotation"/> and pushes dynamic bodies out of its way; forces do not move it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private bool continuousCollisionDetection;

    // Runtime state. Readonly, so template copies start with their own.
    internal readonly RigidbodyState State = new();

    /// <summary>Mass in kilograms; the inertia follows from the colliders' shapes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(value, 1e-6f);
            SettingsChanged();
        }
    }

    /// <summary>Linear drag, a rate per second: each step scales the velocity by 1 − drag × step (never below 0).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(value, 0f);
            SettingsChanged();
        }
    }

    /// <summary>Angular drag, a rate per second, applied to the spin as <see cref="Drag"/> is to the velocity.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(value, 0f);
            SettingsChanged();
        }
    }

    /// <summary>Whether the engine's gravity accelerates this body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity != value)
            {
                useGravity = value;
                WakeUp();
            }
        }
    }

    /// <summary>A kinematic body ignores forces and gravity and moves only as told.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic != value)
            {
                isKinematic = value;
                SettingsChanged();
            }
        }
    }

    /// <summary>The position axes (and rotations) held fixed; a frozen axis keeps its value exactly.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            SettingsChanged();
        }
    }

    /// <summary>Sweeps fast bodies between steps so they do not pass through thin colliders; costs more.</summary>
    public bool ContinuousCollisionDetection
    {
        get => continuousCollisionDetection;
        set
        {
            continuousCollisionDetection = value;
            SettingsChanged();
        }
    }

    /// <summary>World-space velocity in units per second. Setting it on a kinematic body does nothing.</summary>
    public Vector3 Velocity
    {
        get => Live is { } body ? body.Body.Velocity.ToNumerics() : State.Velocity;
        set
        {
            if (isKinematic)
            {
                return;
            }

            if (Live is { } body)
            {
                body.Body.Velocity = value.ToJitter();
            }
            else
            {
                State.Velocity = value;
            }
        }
    }

    /// <summary>World-space angular velocity in radians per second (axis times speed); kinematic bodies ignore sets.</summary>
    public Vector3 AngularVelocity
    {
        get => Live is { } body ? body.Body.AngularVelocity.ToNumerics() : State.AngularVelocity;
        set
        {
            if (isKinematic)
            {
                return;
            }

            if (Live is { } body)
            {
                body.Body.AngularVelocity = value.ToJitter();
            }
            else
            {
                State.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body's world position: that of its object. Setting it moves the body there at once (no sweep).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The body's world rotation: that of its object.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>
    /// The object is inactive and nothing of it is in the simulation: the world has set its body
    /// aside (at rest, its contacts ended) or never made one. Switched on again it comes back at its
    /// object's pose, at rest. False until the world has caught up with the switch-off.
    /// </summary>
    public bool IsSetAside => SceneObject is { ActiveInHierarchy: false } && State.Body is null or { Parked: true };

    /// <summary>Asleep: at rest long enough that the world stopped simulating it until something touches or wakes it.</summary>
    public bool IsSleeping => Live is { } body && !body.Body.IsActive;

    private PhysicsWorld? World => SceneObject?.Engine?.Physics;

    // The body in the simulation; none before it is made or while it is set aside (parked, static):
    // then velocities and impulses wait in the state, as for a body not yet made, and apply when it
    // comes back.
    private PhysicsBody? Live => State.Body is { Parked: false } body ? body : null;

    /// <summary>Pushes the body: forces and accelerations act over the next step, impulses and velocity changes at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsActiveAndEnabled)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                State.PendingVelocityChange += force * (EngineTime.FixedStep / mass);
                break;
            case ForceMode.Acceleration:
                State.PendingVelocityChange += force * EngineTime.FixedStep;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / mass);
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(force);
                break;
        }
    }

    /// <summary>Turns the body, in the same four modes as <see cref="AddForce"/>; a world-space axis times the amount.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsActiveAndEnabled)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                State.PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                State.PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                if (Live is { } body)
                {
                    ref var data = ref body.Body.Data;
                    ChangeAngularVelocity(JVector.Transform(torque.ToJitter(), data.InverseInertiaWorld).ToNumerics());
                }
                else
                {
                    State.PendingAngularImpulse += torque;
                }

                break;
            case ForceMode.VelocityChange:
                ChangeAngularVelocity(torque);
                break;
        }
    }

    /// <summary>
    /// Moves a kinematic body to the position during the next step, pushing and carrying dynamic bodies
    /// on the way. On a dynamic body it is the same as setting <see cref="Position"/>.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (isKinematic)
        {
            State.HasMoveTarget = true;
            State.MoveTarget = position;
        }
        else
        {
            Position = position;
        }
    }

    /// <summary>Turns a kinematic body to the rotation during the next step; on a dynamic body it sets <see cref="Rotation"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic)
        {
            State.HasRotationTarget = true;
            State.RotationTarget = Quaternion.Normalize(rotation);
        }
        else
        {
            Rotation = rotation;
        }
    }

    /// <summary>Puts the body (and what rests against it) to sleep at once, at rest; it wakes when touched or pushed.</summary>
    public void Sleep()
    {
        if (Live is { } body)
        {
            body.Body.World.ForceSleepIsland(body.Body.Island);
        }
    }

    public void WakeUp() => Live?.Body.SetActivationState(true);

    protected internal override void OnEnable() => World?.MarkDirty(this);

    protected internal override void OnDisable() => World?.MarkDirty(this);

    /// <summary>Hands the settings to the library's body; the world calls it when the body is made.</summary>
    internal void ApplySettings(RigidBody body)
    {
        var motion = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }

        body.AllowedMotion = ToMotionAxes(constraints);
        float step = EngineTime.FixedStep;
        body.Damping = (Math.Clamp(drag * step, 0f, 1f), Math.Clamp(angularDrag * step, 0f, 1f));
        body.EnableCcd = continuousCollisionDetection;

        // The world applies gravity itself so that a change reaches the very next step.
        body.AffectedByGravity = false;
        if (!isKinematic)
        {
            body.SetMassInertia(mass);
        }
    }

    // A body set aside keeps its static rest until it comes back, which applies the settings then.
    private void SettingsChanged()
    {
        if (Live is { } body)
        {
            ApplySettings(body.Body);
        }
    }

    private void ChangeVelocity(Vector3 change)
    {
        if (Live is { } body)
        {
            body.Body.Velocity += change.ToJitter();
        }
        else
        {
            State.Velocity += change;
        }
    }

    private void ChangeAngularVelocity(Vector3 change)
    {
        if (Live is { } body)
        {
            body.Body.AngularVelocity += change.ToJitter();
        }
        else
        {
            State.AngularVelocity += change;
        }
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}

/// <summary>A rigid body's place in the physics world, kept apart from its settings so copies never share it.</summary>
internal sealed class RigidbodyState
{
    /// <summary>The body in the world, or null while the component is out of it.</summary>
    public PhysicsBody? Body;

    /// <summary>Waiting in the world's list of rigid bodies to add or remove.</summary>
    public bool Queued;

    /// <summary>Velocities while there is no body yet (or kept across a world reset).</summary>
    public Vector3 Velocity;

    public Vector3 AngularVelocity;

    /// <summary>Velocity changes that forces and accelerations make over the next step.</summary>
    public Vector3 PendingVelocityChange;

    public Vector3 PendingTorque;

    public Vector3 PendingAngularAcceleration;

    /// <summary>Angular impulse given before the body existed; the inertia is needed to apply it.</summary>
    public Vector3 PendingAngularImpulse;

    public bool HasMoveTarget;

    public Vector3 MoveTarget;

    public bool HasRotationTarget;

    public Quaternion RotationTarget = Quaternion.Identity;

    /// <summary>A kinematic body the last step moved; its pose is written back and its velocity cleared.</summary>
    public bool MovedLastStep;
}
