using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The widgets of one mission slot: the text, a bar with "progress/target" and the coin reward;
/// a "done" tag on a completed mission, and a tidy look of its own when the slot is empty because
/// every mission of the catalogue has been handed out.
/// </summary>
public sealed class MissionSlotView : Component
{
    public const string AllDoneText = "All missions done";

    public UiText? MissionText;
    public UiImage? ProgressFill;
    public UiText? ProgressText;
    public UiText? RewardText;

    /// <summary>The slot's usual content, hidden for an empty slot.</summary>
    public SceneObject? Content;

    /// <summary>What an empty slot shows instead.</summary>
    public SceneObject? EmptyLook;

    /// <summary>The tag on a completed mission.</summary>
    public SceneObject? CompletedTag;

    /// <summary>Where a paid reward's coins fly from.</summary>
    public UiRect? RewardIcon;

    public bool IsEmpty => EmptyLook is { ActiveSelf: true };

    /// <summary>Shows a mission's text and reward, or the empty look for no mission. The bar is set separately.</summary>
    public void ShowMission(Mission? mission)
    {
        Content?.SetActive(mission != null);
        EmptyLook?.SetActive(mission == null);
        CompletedTag?.SetActive(mission is { IsCompleted: true });
        if (mission == null)
        {
            return;
        }

        if (MissionText != null)
        {
            MissionText.Text = mission.Name;
        }

        if (RewardText != null)
        {
            RewardText.Text = mission.Reward.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The bar at <paramref name="fill"/> (a fraction of the target) with "shown/max".</summary>
    public void SetProgress(float fill, int shown, int max)
    {
        if (ProgressFill != null)
        {
            ProgressFill.FillAmount = max > 0 ? MathUtil.Clamp01(fill) : 0f;
        }

        if (ProgressText != null)
        {
            ProgressText.Text = shown.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        }
    }
}
