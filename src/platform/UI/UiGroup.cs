namespace Quorvel.Platform;

/// <summary>
/// A UI group: opacity and interaction for everything below its object. Opacities multiply down the
/// tree; with <see cref="Interactable"/> off no control below takes a press (they still catch touches,
/// so nothing behind them gets it); with <see cref="BlocksRaycasts"/> off touches pass through to
/// whatever lies behind.
/// </summary>
public sealed class UiGroup : Component
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksRaycasts = true;

    /// <summary>Opacity from 0 to 1, applied to every element below.</summary>
    public float Alpha
    {
        get => alpha;
        set => Set(ref alpha, MathUtil.Clamp01(value));
    }

    public bool Interactable
    {
        get => interactable;
        set => Set(ref interactable, value);
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => Set(ref blocksRaycasts, value);
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        SceneObject?.Engine?.GetSystem<UiSystem>()?.MarkDirty();
    }

    protected internal override void OnEnable() => SceneObject.Engine?.GetSystem<UiSystem>()?.MarkDirty();

    protected internal override void OnDisable() => SceneObject.Engine?.GetSystem<UiSystem>()?.MarkDirty();
}
