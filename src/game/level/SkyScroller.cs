using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The open sky above the building: the particle effects below this object drift in the menus and
/// stop when play begins (particles already in the air finish their flight).
/// </summary>
public sealed class SkyScroller : ControllerBehaviour<SkyScroller>
{
    private ParticleSystem[] particleSystems = Array.Empty<ParticleSystem>();

    public bool IsSkyEnabled { get; private set; } = true;

    protected override void Awake()
    {
        base.Awake();
        particleSystems = SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
    }

    public void DisableSky()
    {
        IsSkyEnabled = false;
        foreach (var system in particleSystems)
        {
            system.Stop();
        }
    }
}
