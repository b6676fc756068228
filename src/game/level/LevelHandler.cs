using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The root component of a level piece. The piece is placed by moving its "Linker"; the Linker's
/// "Target" marks the bottom, where the next piece's Linker goes.
/// </summary>
public sealed class LevelHandler : Component
{
    public bool LogWarnings;
    public Transform? Linker;
    public Transform? Target;
    public Transform? LevelName;
    public List<SpawnItem> items = new();

    protected override void Awake()
    {
        if (Linker != null && Target != null)
        {
            return;
        }

        if (LogWarnings)
        {
            Log.Warning("Linker and/or target not set, had to use transform find in level " + Name);
        }

        Linker = Transform.Find("Linker");
        Target = Linker?.Find("Target");
    }

    /// <summary>Writes the piece's name on a name marker (filled in with the text meshes).</summary>
    internal static void ShowNameOn(Transform marker, string name)
    {
    }
}
