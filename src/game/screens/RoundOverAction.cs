using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The result screens' continue button: when the round moved a mission on (or one waits to be
/// claimed) it leads to the mission screen, which pays and then goes on to the next round;
/// otherwise straight to the next round (a new load of the main scene).
/// </summary>
public sealed class RoundOverAction : Component
{
    public void ContinueAfterRound()
    {
        var missions = MissionController.Instance;
        var game = GameController.Instance;
        if (game != null && missions != null && (missions.IsProgressAlteredThisRound || missions.IsAnyMissionClaimable()))
        {
            game.SetGameState(GameState.Mission, ViewActionType.Switch, false);
            return;
        }

        Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
    }
}
