namespace Quorvel;

/// <summary>How a mission's progress is counted.</summary>
public enum MissionCategory
{
    /// <summary>The target must be reached within one round.</summary>
    ReachRoundAmount = 0,

    /// <summary>Amounts add up over rounds.</summary>
    ReachTotalAmount = 1,
}

/// <summary>What a mission measures.</summary>
public enum MissionType
{
    CoinAmount = 0,
    BrainAmount = 1,
    ContinueAmount = 2,
    MultiplierAmount = 3,
    BrainPartyAmount = 4,
    ElectrocutionAmount = 5,
    GlassBreakAmount = 6,
    SpringBounceAmount = 7,
    HardCurrencyAmount = 8,
    DeathAmount = 9,
    DeathTopAmount = 10,
    DeathBottomAmount = 11,
    ScoreAmount = 12,
    FallDistanceAmount = 13,
    FreefallCrashAmount = 14,
    RoundAmount = 15,
    RoundWinAmount = 16,
}

/// <summary>
/// One mission: a catalogue entry and also the saved record of an active mission. The save file
/// writes its public fields in this order; <see cref="LastCheckAmount"/> is not saved.
/// </summary>
public sealed class Mission
{
    public int Index;
    public int ViewIndex;
    public bool IsCompleted;
    public bool IsClaimed;
    public int CurrentAmount;

    /// <summary>Last value of the measured round counter seen by a total-amount mission.</summary>
    internal int LastCheckAmount;

    public string Name = "";
    public MissionCategory Category;
    public MissionType Type;
    public int TargetAmount;
    public int Reward = 10;
}
