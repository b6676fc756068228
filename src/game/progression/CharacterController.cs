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
    public AccessoryType AccessoryType = AccessoryType.None;
}

/// <summary>
/// The character catalogue. Until the full catalogue and the purchases arrive it holds the
/// configured characters and the body shapes of <see cref="PhysiqueCatalogue"/>, keeps which
/// characters the player owns (the default zombie always), and answers the look-ups the round and
/// the start screen make.
/// </summary>
public sealed class CharacterController : ControllerBehaviour<CharacterController>
{
    /// <summary>The configured characters (set in the scene).</summary>
    public List<Character> Characters = new();

    /// <summary>Whether the worn character's own body shape is used, or only its gender's default.</summary>
    public bool UseVaryingPhysiqueTypes = true;

    private readonly Dictionary<CharacterType, Character> characters = new();
    private readonly Dictionary<CharacterPhysiqueType, CharacterPhysique> physiques = new();
    private readonly List<CharacterType> unlockedCharacterTypes = new();
    private readonly List<CharacterType> lockedCharacterTypes = new();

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

        var record = Record;
        CurrentCharacterType = (CharacterType)Math.Max(0, record?.CharacterIndex ?? 0);
        CheckPurchasedCharacters(record);
    }

    private static GameData? Record => GameController.Instance?.GameData ?? GameData.CurrentGameData;

    public int UnlockedCharacterAmount => unlockedCharacterTypes.Count;

    public int LockedCharacterAmount => lockedCharacterTypes.Count;

    /// <summary>False only for an owned character (a type outside the catalogue counts as locked).</summary>
    public bool IsCharacterLocked(CharacterType characterType) => !unlockedCharacterTypes.Contains(characterType);

    /// <summary>Some character of the catalogue is still to be bought.</summary>
    public bool IsAnyCharacterAvailable() => lockedCharacterTypes.Count > 0;

    /// <summary>A random draw can be paid for: a character is still locked and the coins reach its price.</summary>
    public bool CanPurchaseRandomCharacter() =>
        IsAnyCharacterAvailable() && (Record?.SoftCurrencyAmount ?? 0) >= GameController.RandomCharacterSoftCurrencyPrice;

    // Every catalogue entry starts locked; the record's purchases and the default zombie are owned.
    private void CheckPurchasedCharacters(GameData? record)
    {
        unlockedCharacterTypes.Clear();
        lockedCharacterTypes.Clear();
        lockedCharacterTypes.AddRange(characters.Keys);
        foreach (var data in record?.PurchasedCharacters ?? [])
        {
            if (data is { IsPurchased: true })
            {
                Unlock((CharacterType)data.CharacterIndex);
            }
        }

        // The default zombie is always owned.
        lockedCharacterTypes.Remove(CharacterType.Zombie);
        if (!unlockedCharacterTypes.Contains(CharacterType.Zombie))
        {
            unlockedCharacterTypes.Add(CharacterType.Zombie);
        }

        if (record != null)
        {
            record.TotalCharacterAmount = unlockedCharacterTypes.Count;
        }
    }

    private void Unlock(CharacterType characterType)
    {
        if (lockedCharacterTypes.Remove(characterType))
        {
            unlockedCharacterTypes.Add(characterType);
        }
    }

    public Character? GetCharacter(CharacterType characterType) =>
        characters.TryGetValue(characterType, out var character) ? character : null;

    public bool IsRareCharacter(CharacterType characterType) =>
        characters.TryGetValue(characterType, out var character) && character.IsRare;

    public AccessoryType GetCharacterAccessoryType(CharacterType characterType) =>
        characters.TryGetValue(characterType, out var character) ? character.AccessoryType : AccessoryType.None;

    public CharacterPhysiqueType GetPhysiqueType(CharacterType characterType) =>
        characters.TryGetValue(characterType, out var character) ? character.PhysiqueType : CharacterPhysiqueType.DefaultMale;

    public static CharacterGender GetGender(CharacterPhysiqueType physiqueType) =>
        (int)physiqueType is >= 3 and <= 5 ? CharacterGender.Female : CharacterGender.Male;

    public Mesh? GetPhysiqueMesh(CharacterPhysiqueType physiqueType) =>
        physiques.TryGetValue(physiqueType, out var physique) ? physique.Mesh : null;

    public float GetPhysiqueColliderSize(CharacterPhysiqueType physiqueType) =>
        physiques.TryGetValue(physiqueType, out var physique) ? physique.TorsoColliderSize : PhysiqueCatalogue.DefaultTorsoColliderSize;
}
