using System.Numerics;
using Jitter2.Dynamics;

namespace Quorvel.Platform;

/// <summary>
/// One body of the physics world: the body of a <see cref="Rigidbody"/> component, or the static body
/// that holds the colliders of an object with no rigid body above it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, SceneObject sceneObject, Rigidbody? owner)
    {
        Body = body;
        SceneObject = sceneObject;
        Owner = owner;
        body.Tag = this;
    }

    public RigidBody Body { get; }

    /// <summary>The object whose transform the body follows.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The rigid body component, or null for a static body.</summary>
    public Rigidbody? Owner { get; }

    public List<Collider> Colliders { get; } = new(1);

    /// <summary>The transform version last matched with the body's pose; another value means code moved it.</summary>
    public int SyncedVersion;

    /// <summary>
    /// The body's object is inactive (or a static body's colliders are all off): the body is kept,
    /// static and without shapes, for the object's return, so that recycled objects do not make a new
    /// body each time; it leaves the world's pose sync until then.
    /// </summary>
    public bool Parked;

    /// <summary>
    /// Just back from being parked: the library wakes it only during the coming step, so that step
    /// counts it as awake (gravity and forces apply), as it would a new body.
    /// </summary>
    public bool Waking;

    /// <summary>Mass and inertia must be recomputed from the shapes before the next step.</summary>
    public bool MassDirty;

    /// <summary>Velocities just before the last step, for the relative velocity of impacts.</summary>
    public Vector3 VelocityBeforeStep;

    public Vector3 AngularVelocityBeforeStep;

    /// <summary>Simulated by the library (not asleep). Says nothing about static bodies, which never move.</summary>
    public bool IsAwake => Body.Data.IsActive;

    public override string ToString() => $"PhysicsBody({SceneObject.Name}, {Body.MotionType})";
}
