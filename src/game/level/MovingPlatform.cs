using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A floor or prop that travels between waypoints: its direct children named "1" to "5" (in name
/// order), moved as a kinematic body so that it carries what stands on it.
/// </summary>
public sealed class MovingPlatform : Component
{
    public float Speed = 1f;
    public string audioEvent = SoundBank.PlatformMotor;
    public List<Vector3> positions = new();
    public int currentPositionIndex;
    public SceneObject? movementLine;
    public bool isMovementEnabled = true;

    private Transform thisTransform = null!;
    private Rigidbody? thisBody;
    private readonly List<SceneObject> waypointBuffer = new(5);

    // Where the piece put the platform and its waypoints, in the piece's space: the waypoints are the
    // platform's own children and travel with it, so a reused piece takes its track from here, not
    // from wherever the platform stopped.
    private bool isTrackKept;
    private Vector3 homeLocalPosition;
    private readonly List<Vector3> trackInPiece = new(5);

    /// <summary>Whether the platform moves.</summary>
    public bool IsMoving => isMovementEnabled && positions.Count >= 2;

    /// <summary>Sets the platform up, moving or standing still.</summary>
    public void Setup(bool isEnabled)
    {
        if (SurfaceController.Instance?.MovingFloorMaterial is { } material && GetComponentInChildren<MeshRenderer>() is { } renderer)
        {
            renderer.SharedMaterial = material;
        }

        SceneObject.Tag = "MovingFloor";
        bool reused = isTrackKept;
        PrepareParts();
        var piece = thisTransform.Parent;
        if (reused && isEnabled)
        {
            // Back to the start of its track, as the piece placed it.
            thisTransform.LocalPosition = homeLocalPosition;
            currentPositionIndex = 0;
            // A move asked for before the piece was put away would take the body back there.
            thisBody?.MovePosition(thisTransform.Position);
        }

        isMovementEnabled = isEnabled;
        if (!isEnabled)
        {
            return;
        }

        positions.Clear();
        foreach (var point in trackInPiece)
        {
            positions.Add(piece != null ? piece.TransformPoint(point) : point);
        }

        var line = movementLine?.GetComponent<LineRenderer>();
        if (line != null)
        {
            if (positions.Count >= 2)
            {
                line.PositionCount = 2;
                line.SetPosition(0, positions[0] + new Vector3(0f, 0f, 0.5f));
                line.SetPosition(1, positions[1] + new Vector3(0f, 0f, 0.5f));
            }
            else
            {
                line.PositionCount = 0;
            }
        }
    }

    /// <summary>
    /// Its motor's sound, its movement line and its track, made once: at its first set-up, or while the
    /// round loads for a piece made up front, so that a pooled piece's floor copies nothing in play.
    /// </summary>
    internal void PrepareParts()
    {
        // Its motor is heard while the platform is enabled.
        if (GetComponent<EventEmitter>() == null)
        {
            SceneObject.AddComponent<EventEmitter>().EventPath = audioEvent;
        }

        thisTransform = Transform;
        thisBody = GetComponent<Rigidbody>();
        if (movementLine == null)
        {
            string catalogue = LevelUtility.Instance?.LevelName ?? "Mall";
            var template = Engine.Resources.Load("Levels/" + catalogue + "/Objects/PlatformLine");
            if (template != null)
            {
                var position = thisTransform.Position;
                movementLine = Engine.Instantiate(template, new Vector3(position.X, position.Y, 0f), Quaternion.Identity, SceneObject);
                // Room for the line's two points.
                if (movementLine.GetComponent<LineRenderer>() is { } line && line.PositionCount < 2)
                {
                    int count = line.PositionCount;
                    line.PositionCount = 2;
                    line.PositionCount = count;
                }
            }
        }

        if (!isTrackKept)
        {
            KeepTrack(thisTransform.Parent);
        }

        if (positions.Capacity < trackInPiece.Count)
        {
            positions.Capacity = trackInPiece.Count;
        }
    }

    private void KeepTrack(Transform? piece)
    {
        isTrackKept = true;
        homeLocalPosition = thisTransform.LocalPosition;
        waypointBuffer.Clear();
        foreach (var child in SceneObject.Children)
        {
            if (child.Name.Length > 0 && child.Name[0] is >= '1' and <= '5')
            {
                waypointBuffer.Add(child);
            }
        }

        waypointBuffer.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        trackInPiece.Clear();
        foreach (var waypoint in waypointBuffer)
        {
            var world = waypoint.Transform.Position;
            trackInPiece.Add(piece != null ? piece.InverseTransformPoint(world) : world);
        }
    }

    protected override void Update()
    {
        if (!isMovementEnabled || positions.Count < 2)
        {
            return;
        }

        var current = Transform.Position;
        current.Z = 0f;
        var target = positions[currentPositionIndex % positions.Count];
        var next = MoveTowards(current, target, Speed * Time.DeltaTime);
        if (thisBody != null)
        {
            thisBody.MovePosition(next);
        }
        else
        {
            Transform.Position = next;
        }

        if (Vector3.Distance(next, target) <= 0.75f)
        {
            currentPositionIndex = (currentPositionIndex + 1) % positions.Count;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        return distance <= maxStep || distance < 1e-6f ? to : from + delta / distance * maxStep;
    }
}
