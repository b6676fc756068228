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

    /// <summary>The file name of a piece the player made (from the data folder's "levels"); null for the game's own.</summary>
    public string? PlayerFileName;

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

    /// <summary>The decoration directly below the linker (dressing, signs, trims), and where each was designed to stand.</summary>
    public List<Transform> Decoration = new();
    public List<System.Numerics.Vector3> DecorationPlaces = new();

    /// <summary>
    /// Puts the decoration back at its designed depth after the linker was turned by <paramref name="rotation"/>.
    /// A piece turned round mirrors its layout left to right, and so does its decoration; but what was
    /// designed behind the figures' plane stays behind it, facing the camera (turned with the piece, a
    /// sign or a shutter would hang in front of the figures with its face to the back), and what was
    /// designed in front stays in front.
    /// </summary>
    public void KeepDecorationDepth(System.Numerics.Vector3 rotation)
    {
        bool turned = MathF.Abs(MathF.Abs(rotation.Y) - 180f) < 1f;
        for (int i = 0; i < Decoration.Count && i < DecorationPlaces.Count; i++)
        {
            var place = DecorationPlaces[i];
            Decoration[i].LocalPosition = turned ? new System.Numerics.Vector3(place.X, place.Y, -place.Z) : place;
            Decoration[i].LocalEulerAngles = turned ? new System.Numerics.Vector3(0f, 180f, 0f) : System.Numerics.Vector3.Zero;
        }
    }

    private readonly List<TextMesh> nameFieldBuffer = new();

    /// <summary>The text fields found below the name marker.</summary>
    public TextMesh[] levelNameFields = Array.Empty<TextMesh>();

    /// <summary>Shows the piece's name, turned by <paramref name="rotation"/> so that it reads unturned.</summary>
    public void ShowLevelName(System.Numerics.Vector3 rotation)
    {
        if (LevelName == null)
        {
            if (LogWarnings)
            {
                Log.Warning("Levelname not set, had to use transform find in level " + Name);
            }

            LevelName = Transform.Find("Linker/LevelName");
            if (LevelName == null)
            {
                Log.Warning("Level " + Name + " has no levename text objects");
                return;
            }
        }

        LevelName.LocalEulerAngles = rotation;
        LevelName.SceneObject.SetActive(true);
        nameFieldBuffer.Clear();
        LevelName.SceneObject.GetComponentsInChildren(nameFieldBuffer, includeInactive: true);
        if (levelNameFields.Length != nameFieldBuffer.Count)
        {
            levelNameFields = nameFieldBuffer.ToArray();
        }

        for (int i = 0; i < nameFieldBuffer.Count; i++)
        {
            levelNameFields[i] = nameFieldBuffer[i];
            if (i < 2)
            {
                nameFieldBuffer[i].Text = Name;
            }

            nameFieldBuffer[i].Enabled = true;
        }

        var line = LevelName.Find("LevelLine")?.SceneObject.GetComponent<LineRenderer>();
        if (line != null)
        {
            line.Enabled = true;
        }
    }

    /// <summary>Writes a name on a marker's two text fields and shows them and its line (the gallery).</summary>
    internal static void ShowNameOn(Transform marker, string name)
    {
        var fields = marker.SceneObject.GetComponentsInChildren<TextMesh>(includeInactive: true);
        for (int i = 0; i < fields.Count; i++)
        {
            if (i < 2)
            {
                fields[i].Text = name;
            }

            fields[i].Enabled = true;
        }

        var line = marker.Find("LevelLine")?.SceneObject.GetComponent<LineRenderer>();
        if (line != null)
        {
            line.Enabled = true;
        }
    }
}
