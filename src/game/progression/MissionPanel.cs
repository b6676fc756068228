using Quorvel.Platform;

namespace Quorvel;

/// <summary>The pause screen's mission panel: the live missions, each with its bar, as they stand when the panel opens.</summary>
public sealed class MissionPanel : Component
{
    public List<MissionSlotView> rows = new();

    protected override void OnEnable()
    {
        var controller = MissionController.Instance;
        for (int k = 0; k < rows.Count; k++)
        {
            var mission = controller?.GetMission(k);
            rows[k].ShowMission(mission);
            if (mission != null)
            {
                rows[k].SetProgress((float)mission.CurrentAmount / mission.TargetAmount, mission.CurrentAmount, mission.TargetAmount);
            }
        }
    }
}
