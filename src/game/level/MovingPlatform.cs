using Quorvel.Platform;

namespace Quorvel;

/// <summary>A floor or prop that travels between waypoints (children named "1" to "5").</summary>
public sealed class MovingPlatform : Component
{
    /// <summary>Whether the platform moves.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>Sets the platform up, moving or standing still.</summary>
    public void Setup(bool isEnabled) => IsMoving = isEnabled;
}
