using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The control hint shown at the start of a round. Until the screens arrive it only keeps whether
/// it is shown.
/// </summary>
public sealed class ControlView : Component
{
    public bool IsActive { get; private set; }

    public void Enable(bool isInstant) => IsActive = true;

    public void Disable(bool isInstant) => IsActive = false;
}
