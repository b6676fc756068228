using Quorvel.Platform;

namespace Quorvel;

/// <summary>Fills the loading screen's bar with the background load's progress (never going back).</summary>
public sealed class LoadingProgress : Component
{
    public UiImage? fill;

    protected override void Update()
    {
        if (fill != null)
        {
            fill.FillAmount = MathF.Max(fill.FillAmount, Loading.Progress);
        }
    }
}
