using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The pooled particle bursts and floating texts, by kind.</summary>
public enum ParticleType
{
    HighImpact = 0,
    MediumImpact = 1,
    LowImpact = 2,
    OutOfBoundsTop = 3,
    OutOfBoundsBottom = 4,
    OutOfBoundsSplashTop = 5,
    OutOfBoundsSplashBottom = 6,
    Infection = 7,
    Flatulence = 8,
    Zombie = 9,
    Skeleton = 10,
    Floor = 11,
    Wood = 12,
    Glass = 13,
    General = 14,
    Electric = 15,
    Coin = 16,
    MegaCoin = 17,
    FractureText = 18,
    ElectricText = 19,
    SpringText = 20,
    GlassText = 21,
    SawText = 22,
    FreefallImpactText = 23,
    InfectionText = 24,
    JuizText = 25,
    Continue = 26,
    SawImpact = 27,
}

/// <summary>
/// Emits effects by kind. Until the effect pools arrive it counts the requests per kind (read by
/// the round's tests) and shows nothing.
/// </summary>
public sealed class ParticleController : ControllerBehaviour<ParticleController>
{
    private readonly int[] emitCounts = new int[Enum.GetValues<ParticleType>().Length];

    public int EmitCount(ParticleType particleType) => emitCounts[(int)particleType];

    public void Emit(ParticleType particleType, Vector3 position)
    {
        if ((int)particleType >= 0 && (int)particleType < emitCounts.Length)
        {
            emitCounts[(int)particleType]++;
        }
    }
}
