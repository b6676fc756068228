using Quorvel.Platform;

namespace Quorvel;

/// <summary>One playable character: its identity, body shape and materials.</summary>
public sealed class Character
{
    public CharacterType Type;
    public CharacterPhysiqueType PhysiqueType;
    public string Name = "";
    public Material? OutlineMaterial;
    public Material? Material;
    public bool IsRare;
}

/// <summary>
/// The character catalogue. Until the full catalogue and the purchases arrive it holds the default
/// zombie and the body shapes of <see cref="PhysiqueCatalogue"/>, and answers the look-ups the
/// round makes.
/// </summary>
public sealed class CharacterController : ControllerBehaviour<CharacterController>
{
    /// <summary>The configured characters (set in the scene).</summary>
    public List<Character> Characters = new();

    /// <summary>Whether the worn character's own body shape is used, or only its gender's default.</summary>
    public bool UseVaryingPhysiqueTypes = true;

    private readonly Dictionary<CharacterType, Character> characters = new();
    private readonly Dictionary<CharacterPhysiqueType, CharacterPhysique> physiques = new();

    public CharacterType CurrentCharacterType { get; set; }

    protected override void Awake()
    {
        base.Awake();
        foreach (var character in Characters)
        {
            characters[character.Type] = character;
        }

        foreach (var physique in PhysiqueCatalogue.Build())
        {
            physiques[physique.Type] = physique;
        }

        var record = GameController.Instance?.GameData ?? GameData.CurrentGameData;
        CurrentCharacterType = (CharacterType)Math.Max(0, record?.CharacterIndex ?? 0);
    }

    public Character? GetCharacter(CharacterType characterType) =>
        characters.TryGetValue(characterType, out var character) ? character : null;

    public CharacterPhysiqueType GetPhysiqueType(CharacterType characterType) =>
        characters.TryGetValue(characterType, out var character) ? character.PhysiqueType : CharacterPhysiqueType.DefaultMale;

    public static CharacterGender GetGender(CharacterPhysiqueType physiqueType) =>
        (int)physiqueType is >= 3 and <= 5 ? CharacterGender.Female : CharacterGender.Male;

    public Mesh? GetPhysiqueMesh(CharacterPhysiqueType physiqueType) =>
        physiques.TryGetValue(physiqueType, out var physique) ? physique.Mesh : null;

    public float GetPhysiqueColliderSize(CharacterPhysiqueType physiqueType) =>
        physiques.TryGetValue(physiqueType, out var physique) ? physique.TorsoColliderSize : PhysiqueCatalogue.DefaultTorsoColliderSize;
}
