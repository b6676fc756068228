using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The control hint the round shows at the start of play, worded for the horde's steering mode. It
/// sits low on the screen, below where the horde falls, and fades out while a zombie passes behind
/// it, so it never hides the zombie it teaches to steer.
/// </summary>
public sealed class ControlView : ViewBehaviour
{
    public UiText? hintText;
    public string holdHint = "HOLD LEFT / RIGHT";
    public string swipeHint = "SWIPE";

    /// <summary>The hint's picture and words, faded while a zombie is behind them.</summary>
    public UiGroup? hintGroup;

    /// <summary>The arrows (for the mouse) and the pictures of the steering inputs (keys, pad) beside the hand.</summary>
    public SceneObject? leftArrow;
    public SceneObject? rightArrow;
    public SceneObject? leftKeys;
    public SceneObject? rightKeys;

    /// <summary>Opacity of the hint while a zombie is behind it.</summary>
    public float coveredAlpha = 0.15f;

    /// <summary>Opacity change per real second when fading in or out.</summary>
    public float fadeSpeed = 6f;

    // Room kept around a zombie's middle, in world units: about half its drawn height.
    private const float zombieReach = 0.8f;

    protected override void OnEnable()
    {
        ShowDevice();
        if (hintText != null)
        {
            hintText.Text = PlayerController.Instance is { UseSwipeInput: true } ? swipeHint : holdHint;
        }

        if (hintGroup != null)
        {
            hintGroup.Alpha = IsAnyZombieBehind() ? coveredAlpha : 1f;
        }
    }

    protected override void Update()
    {
        ShowDevice();
        if (hintGroup == null)
        {
            return;
        }

        float target = IsAnyZombieBehind() ? coveredAlpha : 1f;
        hintGroup.Alpha = MathUtil.MoveTowards(hintGroup.Alpha, target, fadeSpeed * Time.UnscaledDeltaTime);
    }

    // The arrows for the mouse, the inputs' pictures for keys and pad; switched the frame the device changes.
    private void ShowDevice()
    {
        bool mouse = Input.LastDevice == InputDevice.Mouse;
        if (leftArrow != null && (leftArrow.ActiveSelf != mouse || leftKeys?.ActiveSelf == mouse))
        {
            leftArrow.SetActive(mouse);
            rightArrow?.SetActive(mouse);
            leftKeys?.SetActive(!mouse);
            rightKeys?.SetActive(!mouse);
        }
    }

    /// <summary>Whether a living zombie's figure overlaps the hint on screen.</summary>
    public bool IsAnyZombieBehind()
    {
        var camera = CameraController.Instance?.Camera;
        var horde = PlayerController.Instance;
        var rect = hintGroup?.SceneObject.GetComponent<UiRect>();
        if (camera == null || horde == null || rect == null)
        {
            return false;
        }

        var area = rect.ScreenRect;
        var players = horde.PlayerEntities;
        for (int i = 0; i < players.Count; i++)
        {
            var position = players[i].Transform.Position;
            var centre = camera.WorldToScreenPoint(position);
            if (centre.Z <= 0f)
            {
                continue;
            }

            float reach = MathF.Abs(camera.WorldToScreenPoint(position + new Vector3(0f, zombieReach, 0f)).Y - centre.Y);
            if (centre.X + reach >= area.X && centre.X - reach <= area.X + area.Width &&
                centre.Y + reach >= area.Y && centre.Y - reach <= area.Y + area.Height)
            {
                return true;
            }
        }

        return false;
    }
}
