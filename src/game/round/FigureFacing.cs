using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Keeps a zombie's look turned to the camera while its body tumbles: the look rolls with the body
/// in the building's plane but drops the body's turn toward or away from the viewer, which would
/// show the figure edge-on or foreshortened to a blob. Only the drawn figure turns; the body and its
/// colliders keep their pose.
/// </summary>
public sealed class FigureFacing : Component
{
    /// <summary>A slight turn of the look about its own up axis, in degrees, so it reads as round.</summary>
    public float Yaw = 12f;

    // How fast the look follows the body's roll (per second): quick enough to seem attached, slow
    // enough that a body passing edge-on does not flip the look in one frame.
    private const float followRate = 18f;

    // Below this length of the body's up axis projected on the building's plane, the body points
    // nearly at the viewer and its roll says nothing: the look keeps the roll it had.
    private const float minimumProjection = 0.25f;

    private float roll;
    private bool hasRoll;

    /// <summary>Forgets the roll followed so far (the zombie is reused as a new one).</summary>
    internal void Forget()
    {
        roll = 0f;
        hasRoll = false;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            return;
        }

        var up = Vector3.Transform(Vector3.UnitY, parent.Rotation);
        float projection = MathF.Sqrt(up.X * up.X + up.Y * up.Y);
        if (projection >= minimumProjection)
        {
            float target = MathF.Atan2(-up.X, up.Y) * MathUtil.Rad2Deg;
            if (!hasRoll)
            {
                roll = target;
                hasRoll = true;
            }
            else
            {
                float step = 1f - MathF.Exp(-followRate * Time.DeltaTime);
                roll += SignedAngle(target - roll) * step;
            }
        }

        // The yaw turns the look about its own up axis first, then the roll tilts it in the plane.
        Transform.Rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathUtil.Deg2Rad),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad));
    }

    // An angle brought into [−180, 180).
    private static float SignedAngle(float degrees) => ((degrees + 180f) % 360f + 360f) % 360f - 180f;
}
