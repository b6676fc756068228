using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>A human standing on a floor, to be bitten by the horde.</summary>
public sealed class Human : Component
{
    public bool IsInfected;

    /// <summary>Reuse of a pooled human: back to the given position, uninfected, and active.</summary>
    public void ResetHuman(Vector3 position)
    {
        Transform.Position = position;
        IsInfected = false;
        SceneObject.SetActive(true);
    }
}
