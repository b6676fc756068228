using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The sky above the building. Until the surfaces arrive it only hides its object when the round
/// starts.
/// </summary>
public sealed class SkyScroller : ControllerBehaviour<SkyScroller>
{
    public bool IsSkyEnabled { get; private set; } = true;

    public void DisableSky()
    {
        IsSkyEnabled = false;
        SceneObject.SetActive(false);
    }
}
