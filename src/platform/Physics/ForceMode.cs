namespace Quorvel.Platform;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step: velocity change = force × step / mass.</summary>
    Force,

    /// <summary>An acceleration acting over the next physics step, whatever the mass: velocity change = value × step.</summary>
    Acceleration,

    /// <summary>A change of momentum, at once: velocity change = impulse / mass.</summary>
    Impulse,

    /// <summary>A change of velocity, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Position axes and rotations a rigid body may not move along; any combination.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>The local axis along which a capsule collider stretches.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}
