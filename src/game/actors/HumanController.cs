using Quorvel.Platform;

namespace Quorvel;

/// <summary>The human skins.</summary>
public enum HumanCharacterType
{
    GenericMan = 0,
    GenericWoman = 1,
    OlderGenericMan = 2,
    RedGenericWoman = 3,
    TopGenericWoman = 4,
    GenericHappyMan = 5,
    GenericBlackMan = 6,
    ClassyBlackWoman = 7,
    ClassyBlackMan = 8,
    HappyBlackMan = 9,
}

/// <summary>One human skin: who may wear it and its materials.</summary>
public sealed class HumanCharacter
{
    public HumanCharacterType Type;
    public CharacterGender Gender;

    /// <summary>For the body (shirt) renderers, tagged "Human".</summary>
    public Material? OutlineMaterial;

    /// <summary>For the eye renderers, tagged "CharacterEye".</summary>
    public Material? Material;

    /// <summary>For the skin renderers (head, arms, hands); our figures colour skin apart from the shirt.</summary>
    public Material? SkinMaterial;

    /// <summary>For the hair renderers.</summary>
    public Material? HairMaterial;
}

/// <summary>The skins humans wear, by type and by gender.</summary>
public sealed class HumanController : ControllerBehaviour<HumanController>
{
    public bool IsDiverseHumanMode = true;
    public List<HumanCharacter> HumanCharacters = new();

    private readonly Dictionary<HumanCharacterType, HumanCharacter> humanCharacters = new();
    private readonly List<HumanCharacterType> maleCharacterTypes = new();
    private readonly List<HumanCharacterType> femaleCharacterTypes = new();
    private bool isCatalogueBuilt;

    private static readonly HumanCharacterType[] allTypes = Enum.GetValues<HumanCharacterType>();

    public IReadOnlyList<HumanCharacterType> MaleCharacterTypes
    {
        get
        {
            BuildCatalogue();
            return maleCharacterTypes;
        }
    }

    public IReadOnlyList<HumanCharacterType> FemaleCharacterTypes
    {
        get
        {
            BuildCatalogue();
            return femaleCharacterTypes;
        }
    }

    // Humans made in the scene's first frame may start before this controller does.
    protected override void Start() => BuildCatalogue();

    public HumanCharacterType GetRandomHumanCharacterType(CharacterGender gender)
    {
        BuildCatalogue();
        switch (gender)
        {
            case CharacterGender.Male when maleCharacterTypes.Count > 0:
                return maleCharacterTypes[Random.RangeExclusive(0, maleCharacterTypes.Count)];
            case CharacterGender.Female when femaleCharacterTypes.Count > 0:
                return femaleCharacterTypes[Random.RangeExclusive(0, femaleCharacterTypes.Count)];
            case CharacterGender.Any:
                return allTypes[Random.RangeExclusive(0, allTypes.Length)];
            default:
                return HumanCharacterType.GenericMan;
        }
    }

    public HumanCharacter? GetHumanCharacter(HumanCharacterType humanCharacterType)
    {
        BuildCatalogue();
        return humanCharacters.TryGetValue(humanCharacterType, out var character) ? character : null;
    }

    private void BuildCatalogue()
    {
        if (isCatalogueBuilt)
        {
            return;
        }

        isCatalogueBuilt = true;
        foreach (var character in HumanCharacters)
        {
            humanCharacters[character.Type] = character;
            if (character.Gender == CharacterGender.Male)
            {
                maleCharacterTypes.Add(character.Type);
            }
            else if (character.Gender == CharacterGender.Female)
            {
                femaleCharacterTypes.Add(character.Type);
            }
        }
    }
}
