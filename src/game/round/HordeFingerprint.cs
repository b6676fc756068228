using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A running hash of the horde's exact positions, frame after frame: two runs that differ by a single
/// bit of one zombie's position in one frame end with different hashes. Seeded runs, replays and
/// their tests compare it.
/// </summary>
public struct HordeFingerprint
{
    private const ulong Prime = 1099511628211UL;

    public HordeFingerprint()
    {
    }

    /// <summary>The hash so far (FNV-1a over the bits of every position added).</summary>
    public ulong Value { get; private set; } = 14695981039346656037UL;

    /// <summary>Frames added so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Adds one frame: the count of the living horde and each zombie's world position, in horde order.</summary>
    public void AddFrame(PlayerController? horde)
    {
        Frames++;
        if (horde == null)
        {
            Mix(0);
            return;
        }

        var zombies = horde.PlayerEntities;
        Mix((uint)zombies.Count);
        for (int i = 0; i < zombies.Count; i++)
        {
            var p = zombies[i].Transform.Position;
            Mix(BitConverter.SingleToUInt32Bits(p.X));
            Mix(BitConverter.SingleToUInt32Bits(p.Y));
            Mix(BitConverter.SingleToUInt32Bits(p.Z));
        }
    }

    private void Mix(uint word) => Value = (Value ^ word) * Prime;
}
