using Quorvel.Platform;

namespace Quorvel;

/// <summary>Blood-splat sizes.</summary>
public enum DecalType
{
    High = 1,
    Medium = 2,
    Low = 3,
}

/// <summary>
/// Projects splats onto the building. Until the decal pool arrives it counts the requests per kind.
/// </summary>
public sealed class DecalController : ControllerBehaviour<DecalController>
{
    private readonly int[] decalCounts = new int[4];

    public int DecalCount(DecalType decalType) => decalCounts[(int)decalType];

    public void ShowDecal(DecalType decalType, float x, float y)
    {
        if ((int)decalType >= 1 && (int)decalType <= 3)
        {
            decalCounts[(int)decalType]++;
        }
    }
}
