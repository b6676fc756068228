using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The sky above the building: the clouds drifting behind it in the menus, whose particle systems
/// stop when play becomes active (clouds already in the sky drift on and fade).
/// </summary>
public sealed class SkyScroller : ControllerBehaviour<SkyScroller>
{
    private readonly List<ParticleSystem> particleSystems = new();

    public bool IsSkyEnabled { get; private set; } = true;

    protected override void Awake()
    {
        base.Awake();
        particleSystems.AddRange(SceneObject.GetComponentsInChildren<ParticleSystem>(true));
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
