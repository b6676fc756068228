using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The game's clocks. Until the timers arrive it measures only the round's play time: game time
/// while the round is active.
/// </summary>
public sealed class TimeController : SingletonBehaviour<TimeController>
{
    private double roundPlayTimeSeconds;
    private RoundController? countedRound;

    public double GetRoundPlayTimeSeconds() => roundPlayTimeSeconds;

    /// <summary>Play time over all sessions, in seconds, as the player record keeps it.</summary>
    public double GetTotalPlayTimeSeconds() =>
        TimeSpan.FromTicks(GameController.Instance?.GameData.TotalPlayTime ?? 0).TotalSeconds;

    protected override void Update()
    {
        var round = RoundController.Instance;
        if (round != countedRound)
        {
            // A new load of the main scene is a new round.
            countedRound = round;
            roundPlayTimeSeconds = 0;
        }

        if (round is { IsGameActive: true })
        {
            roundPlayTimeSeconds += Time.DeltaTime;
        }
    }
}
