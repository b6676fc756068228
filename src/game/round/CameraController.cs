using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Moves the view down the building with the horde. Its own object is the camera rig; the camera
/// is the rig's child.
/// </summary>
public sealed class CameraController : ControllerBehaviour<CameraController>
{
    /// <summary>The camera, child of the rig.</summary>
    public Camera? Camera;

    /// <summary>The rig's world height: the height the level assembly compares against.</summary>
    public float CameraHeight => Transform.Position.Y;

    /// <summary>The rig's world height − 7.5: the bottom edge of the view at the building.</summary>
    public float GetLowestCameraPoint() => CameraHeight - 7.5f;

    /// <summary>The rig's world height + 7.5: the top edge of the view at the building.</summary>
    public float GetHighestCameraPoint() => CameraHeight + 7.5f;

    /// <summary>Starts the saw's entrance (after a roof has been broken).</summary>
    public void IntroduceSaw()
    {
    }
}
