using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The left and right touch highlights: while <see cref="IsActive"/> and the game runs at full
/// speed, each shows exactly while the player holds its side. Reached through
/// <see cref="ControllerBehaviour{T}.Instance"/>, set when it is created.
/// </summary>
public sealed class Highlights : ControllerBehaviour<Highlights>
{
    public bool IsActive;
    public SceneObject? LeftHighlight;
    public SceneObject? RightHighlight;

    /// <summary>Switches the highlights on or off, with their object.</summary>
    public void ActiveState(bool isActive)
    {
        IsActive = isActive;
        SceneObject.SetActive(isActive);
    }

    protected override void Update()
    {
        if (!IsActive || Time.TimeScale < 1f)
        {
            return;
        }

        var player = PlayerController.Instance;
        bool left = player is { IsLeftForce: true };
        bool right = player is { IsRightForce: true };
        if (LeftHighlight != null && LeftHighlight.ActiveSelf != left)
        {
            LeftHighlight.SetActive(left);
        }

        if (RightHighlight != null && RightHighlight.ActiveSelf != right)
        {
            RightHighlight.SetActive(right);
        }
    }
}
