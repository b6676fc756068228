using Quorvel.Platform;

namespace Quorvel;

/// <summary>One saw blade: its image shows growing blood as it hits zombies.</summary>
public sealed class Saw : Component
{
    private SpriteRenderer? spriteRenderer;
    private int impactAmount;
    // Weakly held: a dead zombie is not kept alive by the blade that cut it.
    private readonly WeakReference<Player?> lastImpact = new(null);
    // The horde reuses dead zombies: the one cut last counts again once it has come back as a new one.
    private int lastImpactReuses;

    public int ImpactAmount => impactAmount;

    protected override void Start() => spriteRenderer = SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameController.Instance?.GameState != GameState.Game || !other.CompareTag("Player"))
        {
            return;
        }

        var zombie = other.GetComponentInParent<Player>();
        if (zombie == null || lastImpact.TryGetTarget(out var last) && last == zombie && lastImpactReuses == zombie.Reuses)
        {
            return;
        }

        impactAmount = Math.Min(impactAmount + 1, SawController.ImpactAmountMax);
        var saws = SawController.Instance;
        if (spriteRenderer != null && saws != null)
        {
            spriteRenderer.Texture = impactAmount switch
            {
                1 => saws.SawImpactLow,
                2 => saws.SawImpactMedium,
                _ => saws.SawImpactHigh,
            } ?? spriteRenderer.Texture;
        }

        lastImpact.SetTarget(zombie);
        lastImpactReuses = zombie.Reuses;
    }
}
