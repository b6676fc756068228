using Quorvel.Platform;

namespace Quorvel;

/// <summary>Spins the saw's blades up and down and switches the saw sound.</summary>
public sealed class SawController : ControllerBehaviour<SawController>
{
    /// <summary>Starts the blades and the saw sound.</summary>
    public void StartSawRotation()
    {
    }
}
