using Quorvel.Platform;

namespace Quorvel;

/// <summary>One playable character: identity, theme group, body shape, texts, look and icons.</summary>
public sealed class Character
{
    public CharacterType Type;

    /// <summary>Theme group; <see cref="ThemeType.None"/> and <see cref="ThemeType.Others"/> are not offered.</summary>
    public ThemeType ThemeType;

    public CharacterPhysiqueType PhysiqueType;

    /// <summary>Position inside the theme; the catalogue's start-up turns it into the screen-order key.</summary>
    public int OrderInTheme = 1;

    public string Name = "";
    public string Description = "";

    /// <summary>The body (torso) material: the character's shirt with its pattern.</summary>
    public Material? OutlineMaterial;

    /// <summary>The eye material.</summary>
    public Material? Material;

    public UiSprite? CharacterIcon;
    public UiSprite? BackgroundIcon;
    public bool IsRare;
    public AccessoryType AccessoryType = AccessoryType.None;

    /// <summary>The figure's other parts in this look (legs, arms, head), by part name.</summary>
    public IReadOnlyDictionary<string, Mesh>? PartMeshes;

    /// <summary>A copy for one load of the scene: the start-up rewrites <see cref="OrderInTheme"/>.</summary>
    public Character Copy() => (Character)MemberwiseClone();
}

/// <summary>One body shape: its gender, the torso capsule's radius and the torso mesh.</summary>
public sealed class CharacterPhysique
{
    public CharacterPhysiqueType Type;
    public CharacterGender Gender;
    public float TorsoColliderSize = 0.22f;
    public Mesh? Mesh;
}
