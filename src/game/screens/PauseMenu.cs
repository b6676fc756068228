using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The panels of the pause screen: the missions once the player has played enough rounds for them,
/// and a tip for beginners that goes away after their first three rounds.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>Rounds won before the beginner's tip is no longer shown.</summary>
    public const int QuestRoundLimit = 3;

    public SceneObject? MissionView;
    public SceneObject? QuestView;

    protected override void OnEnable()
    {
        int rounds = (GameController.Instance?.GameData ?? GameData.CurrentGameData)?.TotalRoundAmount ?? 0;
        MissionView?.SetActive(rounds >= GameController.MissionRoundRequirement);
        if (rounds >= QuestRoundLimit)
        {
            QuestView?.SetActive(false);
        }
    }
}
