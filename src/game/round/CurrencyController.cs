using Quorvel.Platform;

namespace Quorvel;

/// <summary>The round's coin count, apart from the player's total until the round is committed.</summary>
public sealed class CurrencyController : ControllerBehaviour<CurrencyController>
{
    public int RoundCoinAmount { get; set; }

    /// <summary>Raised after every addition to the round count.</summary>
    public static event Action? OnRoundCoinAmountChanged;

    /// <summary>Raised on request after the total has changed outside a round.</summary>
    public static event Action? OnTotalCoinAmountChanged;

    internal static void ResetProcessState()
    {
        OnRoundCoinAmountChanged = null;
        OnTotalCoinAmountChanged = null;
    }

    public void AddRoundCoins(int amount)
    {
        RoundCoinAmount = (int)Math.Clamp((long)RoundCoinAmount + amount, int.MinValue, int.MaxValue);
        OnRoundCoinAmountChanged?.Invoke();
    }

    public void RequestTotalCoinUpdate() => OnTotalCoinAmountChanged?.Invoke();
}
