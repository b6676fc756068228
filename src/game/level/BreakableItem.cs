/*
 * Breaks a decoration on the first touch by a collider tagged Player, or whose rigidbody is, then
 * switches its object off.
 */
using Quorvel.Platform;

namespace Quorvel;

/// <summary>A small decoration (plant, bench) knocked away when a zombie passes through it.</summary>
public sealed class BreakableItem : Component
{
    public bool isBroken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isBroken || !other.CompareTag("Player") && other.AttachedRigidbody?.CompareTag("Player") != true)
        {
            return;
        }

        var at = Transform.Position;
        ParticleController.Instance?.Emit(ParticleType.General, at);
        AudioController.Instance?.Play(AudioController.AudioType.Wood, at);
        isBroken = true;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Re-enabling clears the flag, so a decoration switched on again can break again.
    /// </summary>
    protected override void OnEnable() => isBroken = false;
}
