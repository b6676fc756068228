using Quorvel.Platform;

namespace Quorvel;

/// <summary>All level-piece templates of one difficulty.</summary>
public sealed class LevelList
{
    public List<SceneObject> LevelObjects = new();
}
