using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Keeps every round about the horde on the screen. The bound triggers above and below the view
/// miss a zombie that is already inside them when the top bound is armed, one that rests above the
/// camera while it passes, or one that crosses a trigger between two physics steps; this guard
/// looks at the figures themselves each physics step and ends a zombie that has been wholly out of
/// the camera's view for <see cref="GraceSeconds"/>, with the bound's own effects (the top's only
/// while the top bound is armed). A zombie above the camera whose figure still shows plays on.
/// </summary>
public sealed class OutOfViewGuard : Component
{
    /// <summary>How long a zombie may be above or below the view before it dies (a flick past the edge is forgiven).</summary>
    public const float GraceSeconds = 0.1f;

    /// <summary>
    /// How long a zombie may be beside the view before it dies: pushed off the side of the roof it
    /// usually comes back (or falls below the view); one that keeps falling beside the building
    /// (a continue's zombie that missed it) would hold the round up for ever.
    /// </summary>
    public const float BesideGraceSeconds = 2f;

    /// <summary>
    /// How long into a continue's fall its zombie may still be above the view on its way down into
    /// it: it shows within about a second; one held up above the view after that ends the round.
    /// </summary>
    public const float ContinueEntrySeconds = 5f;

    // Play seconds of the continue's fall so far (0 outside one).
    private float continueFallTime;

    // Half the figure's height and width around its position, with the arms and a little room.
    private const float HalfHeight = 0.75f;
    private const float HalfWidth = 0.6f;

    /// <summary>
    /// Whether a zombie leaving the top dies: in <c>Game</c>, and in <c>Tutorial</c> once the guided
    /// part is over (before that the camera keeps the guided horde in view instead), apart from the
    /// tutorial's hand-over grace (<see cref="Tutorial.HandOverGraceSeconds"/>), in which the camera
    /// still frames the horde as in the guided part.
    /// </summary>
    public static bool IsTopBoundArmed => GameController.Instance?.GameState switch
    {
        GameState.Game => Tutorial.Instance is not { IsHandingOver: true },
        GameState.Tutorial => Tutorial.Instance is not ({ IsGuiding: true } or { IsHandingOver: true }),
        _ => false,
    };

    /// <summary>Where a figure at <paramref name="position"/> lies against the view: 0 on the screen, 1 above it, −1 below it, 2 beside it.</summary>
    public static int Place(Camera camera, Vector3 position)
    {
        var top = camera.SteadyWorldToViewportPoint(position + new Vector3(0f, HalfHeight, 0f));
        var bottom = camera.SteadyWorldToViewportPoint(position - new Vector3(0f, HalfHeight, 0f));
        if (top.Z <= 0f && bottom.Z <= 0f)
        {
            return 2;
        }

        if (bottom.Y > 1f)
        {
            return 1;
        }

        if (top.Y < 0f)
        {
            return -1;
        }

        var left = camera.SteadyWorldToViewportPoint(position - new Vector3(HalfWidth, 0f, 0f));
        var right = camera.SteadyWorldToViewportPoint(position + new Vector3(HalfWidth, 0f, 0f));
        return right.X < 0f || left.X > 1f ? 2 : 0;
    }

    /// <summary>How many living zombies show on the screen now (0 without a camera or a horde).</summary>
    public static int CountInView()
    {
        var camera = CameraController.Instance?.Camera;
        var horde = PlayerController.Instance;
        if (camera == null || horde == null)
        {
            return 0;
        }

        int count = 0;
        var zombies = horde.PlayerEntities;
        for (int i = 0; i < zombies.Count; i++)
        {
            if (zombies[i].IsAlive && Place(camera, zombies[i].Transform.Position) == 0)
            {
                count++;
            }
        }

        return count;
    }

    protected override void FixedUpdate()
    {
        var camera = CameraController.Instance?.Camera;
        var horde = PlayerController.Instance;
        // In the guided part of the tutorial the camera keeps the horde in view instead.
        if (camera == null || horde == null || RoundController.Instance is not { IsGameActive: true } round || !IsTopBoundArmed)
        {
            return;
        }

        // A continue's zombie comes down into the view from above, in front of the building: it is
        // waited for until it first shows, within the continue's first seconds.
        float dt = Time.FixedDeltaTime;
        continueFallTime = round.IsContinueFreefall ? continueFallTime + dt : 0f;
        bool enteringFromAbove = round.IsContinueFreefall && continueFallTime < ContinueEntrySeconds;

        var zombies = horde.PlayerEntities;
        for (int i = zombies.Count - 1; i >= 0; i--)
        {
            var zombie = zombies[i];
            int place = zombie.IsAlive ? Place(camera, zombie.Transform.Position) : 0;
            if (place == 0)
            {
                zombie.HasBeenInView = true;
            }

            if (place == 0 || (place == 1 && enteringFromAbove && !zombie.HasBeenInView))
            {
                zombie.OutOfViewTime = 0f;
                continue;
            }

            zombie.OutOfViewTime += dt;
            if (zombie.OutOfViewTime < (place == 2 ? BesideGraceSeconds : GraceSeconds))
            {
                continue;
            }

            zombie.OutOfViewTime = 0f;
            if (place == -1)
            {
                zombie.LeaveAtBottom();
            }
            else
            {
                zombie.LeaveAtTop(); // above the screen, or thrown out beside it
            }
        }
    }
}
