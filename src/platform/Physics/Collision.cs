using System.Numerics;

namespace Quorvel.Platform;

/// <summary>One point where two colliders touch, as seen from one of them.</summary>
public readonly struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
{
    /// <summary>The point in world space, midway between the two surfaces.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>Unit normal of the contact, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; } = separation;

    public Collider ThisCollider { get; } = thisCollider;

    public Collider OtherCollider { get; } = otherCollider;
}

/// <summary>
/// A collision report handed to OnCollisionEnter, OnCollisionStay and OnCollisionExit. The physics
/// world reuses these objects: read what you need during the callback and do not keep the reference.
/// </summary>
public sealed class Collision
{
    internal const int MaximumContacts = 4;

    private readonly ContactPoint[] contacts = new ContactPoint[MaximumContacts];

    internal Collision()
    {
    }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The scene object of the collider that was hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body of the collider that was hit, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>
    /// Velocity of the other body relative to this one at the first contact point, as it was just before the
    /// physics step resolved the contact: for a fall onto the ground it points up with the impact speed.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>The impulse the step applied to this side to resolve the contact.</summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>Contact points this step; none in an exit report.</summary>
    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The contact points this step, without copying.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);

    internal void Begin(Collider thisCollider, Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        ContactCount = 0;
    }

    /// <summary>Forgets the colliders of the last report, so that a pooled report holds no scene.</summary>
    internal void Clear()
    {
        ThisCollider = null!;
        Collider = null!;
        Rigidbody = null;
        Array.Clear(contacts);
        ContactCount = 0;
    }

    internal void AddContact(Vector3 point, Vector3 normal, float separation)
    {
        if (ContactCount < MaximumContacts)
        {
            contacts[ContactCount++] = new ContactPoint(point, normal, separation, ThisCollider, Collider);
        }
    }

    public override string ToString() => $"Collision({ThisCollider} with {Collider}, {ContactCount} contacts)";
}

/// <summary>What a ray or sphere cast hit.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider Collider { get; } = collider;

    /// <summary>The point in world space where the ray (or the swept sphere) touched the collider.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>Surface normal at the hit point, in world space.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>Distance along the cast from its origin.</summary>
    public float Distance { get; } = distance;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
