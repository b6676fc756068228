using Quorvel.Platform;

namespace Quorvel;

/// <summary>The in-round progress bar. Until the screens arrive it keeps the value it was given.</summary>
public sealed class LevelProgressView : Component
{
    /// <summary>The last progress shown, 0 at the start and 1 at the finish depth.</summary>
    public float Progress { get; private set; }

    public void UpdateProgress(float progress) => Progress = progress;
}
