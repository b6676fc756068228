using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The body shapes of the zombie figure: default, skinny and fat, male and female. The torso mesh
/// is the figure's torso with its shoulders, waist and depth scaled.
/// </summary>
public static class PhysiqueCatalogue
{
    public const float DefaultTorsoColliderSize = 0.22f;

    public static List<CharacterPhysique> Build()
    {
        return new List<CharacterPhysique>
        {
            Shape(CharacterPhysiqueType.DefaultMale, CharacterGender.Male, 0.22f, 1f, 1f, 1f),
            Shape(CharacterPhysiqueType.SkinnyMale, CharacterGender.Male, 0.18f, 0.85f, 0.78f, 0.85f),
            Shape(CharacterPhysiqueType.FatMale, CharacterGender.Male, 0.28f, 1.1f, 1.45f, 1.35f),
            Shape(CharacterPhysiqueType.DefaultFemale, CharacterGender.Female, 0.21f, 0.88f, 1.05f, 0.95f),
            Shape(CharacterPhysiqueType.SkinnyFemale, CharacterGender.Female, 0.17f, 0.78f, 0.85f, 0.82f),
            Shape(CharacterPhysiqueType.FatFemale, CharacterGender.Female, 0.27f, 1f, 1.5f, 1.3f),
        };
    }

    private static CharacterPhysique Shape(CharacterPhysiqueType type, CharacterGender gender, float radius, float shoulders,
        float waist, float depth) => new()
    {
        Type = type,
        Gender = gender,
        TorsoColliderSize = radius,
        Mesh = Figures.TorsoMesh(shoulders, waist, depth, "Torso" + type),
    };
}
