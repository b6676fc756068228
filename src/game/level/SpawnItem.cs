using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>One alternative waypoint set of a moving object, in the object's local plane.</summary>
public sealed class MovingObjectPoints
{
    public Vector2[] Points = Array.Empty<Vector2>();
    public Color PreviewColor = Color.White;
}

/// <summary>
/// One entry of a spawn point: either a tag that the spawn point takes for this visit, or a template
/// to copy there, chosen when the roll lies in [PropabilityMin, PropabilityMax].
/// </summary>
public sealed class LevelObject
{
    public string Tag = "";
    public SceneObject? Template;
    public bool MovingObject;
    public MovingObjectPoints[] MovingObjectPoints = Array.Empty<MovingObjectPoints>();
    public int PropabilityMin;
    public int PropabilityMax;
    public bool UseRandomRotation;
    public bool UseSpecificRotation;
    public Vector3 Rotation;
    public Vector3 Rotation2;
    public bool UseRandomOffset;
    public bool UseSpecificOffset;
    public Vector3 Offset;
    public Vector3 Offset2;
    public bool ApplyCustomScale;
    public Vector3 Scale = Vector3.One;
}

/// <summary>
/// A spawn point in a level piece: each visit of the piece rolls 0..100 and takes the first entry
/// whose range holds the roll, then either takes its tag at once or copies its template after 0.3 s.
/// </summary>
public sealed class SpawnItem : Component
{
    private const float spawnDelay = 0.3f;

    public bool RerollAfterPooling = true;
    public List<LevelObject> Objects = new();
    public bool objectsSpawned;


    // The delayed step, timed in game time by this component itself so that a reused piece
    // re-rolls without allocating; deactivation drops it, as it would end a timed sequence.
    private LevelObject? pendingEntry;
    private double spawnAt;

    // Everything a visit draws is drawn at the roll, inside the piece's building step, so the
    // building's random numbers are taken in the same order whatever the frame timing.
    private Vector3 rolledRotation;
    private Vector3 rolledOffset;
    private int rolledPoints;
    private bool enabledBefore;
    private bool hasRolled;

    // The copies this spot has made, one per entry, switched off between visits and shown again when
    // their entry comes up, so that a reused piece copies nothing (moving objects excepted: their track
    // is laid out for one visit's draws).
    private readonly List<LevelObject> keptEntries = new(4);
    private readonly List<SceneObject> keptCopies = new(4);

    // The building's own random numbers where a level controller is present, else the engine's.
    private GameRandom Draws => LevelUtility.Instance?.Draws ?? Random;

    protected override void Awake()
    {
        // A copy made up front rolls at its first real showing instead.
        if (!IsStocking)
        {
            hasRolled = true;
            RollAndSpawn();
        }
    }

    private static bool IsStocking => LevelUtility.Instance is { IsStocking: true };

    protected override void OnEnable()
    {
        if (IsStocking)
        {
            return;
        }

        // Every reuse of the piece rolls again (its first showing rolled at creation), whether or
        // not the last visit's copy had appeared yet, so the rolls follow the pieces built alone.
        if (!enabledBefore)
        {
            enabledBefore = true;
            if (!hasRolled)
            {
                hasRolled = true;
                RollAndSpawn();
            }

            return;
        }

        if (!RerollAfterPooling)
        {
            return;
        }

        // Destruction waits for the end of the frame, so the children can be walked as they are.
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (keptCopies.Contains(children[i]))
            {
                children[i].SetActive(false);
            }
            else
            {
                Destroy(children[i]);
            }
        }

        objectsSpawned = false;
        RollAndSpawn();
    }

    /// <summary>The entry a roll selects: the first whose range holds it, or none.</summary>
    public LevelObject? Choose(int roll)
    {
        foreach (var entry in Objects)
        {
            if (entry.PropabilityMin <= roll && roll <= entry.PropabilityMax)
            {
                return entry;
            }
        }

        return null;
    }

    private void RollAndSpawn()
    {
        int roll = Draws.Range(0, 100);
        LevelUtility.Instance?.NoteBuilt(roll);
        var entry = Choose(roll);
        if (entry == null)
        {
            return;
        }

        Roll(entry);

        if (entry.Tag.Length > 1)
        {
            SceneObject.Tag = entry.Tag;
        }

        pendingEntry = entry;
        spawnAt = Time.Time + spawnDelay;
    }

    protected override void Update()
    {
        if (pendingEntry != null && Time.Time >= spawnAt)
        {
            var entry = pendingEntry;
            pendingEntry = null;
            SpawnRolled(entry);
        }
    }

    protected override void OnDisable() => pendingEntry = null;

    private void Roll(LevelObject entry)
    {
        rolledRotation = entry.UseRandomRotation ? RandomBetween(entry.Rotation, entry.Rotation2) : Vector3.Zero;
        rolledOffset = entry.UseRandomOffset ? RandomBetween(entry.Offset, entry.Offset2) : Vector3.Zero;
        rolledPoints = entry.MovingObject && entry.MovingObjectPoints.Length > 0 ? Draws.RangeExclusive(0, entry.MovingObjectPoints.Length) : 0;
        if (LevelUtility.Instance is { } levels)
        {
            levels.NoteBuilt(rolledRotation);
            levels.NoteBuilt(rolledOffset);
            levels.NoteBuilt(rolledPoints);
        }
    }

    /// <summary>Places the entry's copy now, with fresh draws (a test or a tool spawning by hand).</summary>
    internal void Spawn(LevelObject entry)
    {
        Roll(entry);
        SpawnRolled(entry);
    }

    private void SpawnRolled(LevelObject entry)
    {
        Vector3 rotation = entry.UseRandomRotation ? rolledRotation
            : entry.UseSpecificRotation ? entry.Rotation
            : entry.Template != null ? entry.Template.Transform.LocalEulerAngles
            : Vector3.Zero;
        Vector3 offset = entry.UseRandomOffset ? rolledOffset
            : entry.UseSpecificOffset ? entry.Offset
            : Vector3.Zero;

        if (entry.Tag.Length <= 1 && entry.Template != null)
        {
            if (IsParentTurned() && !entry.Template.CompareTag("Electric"))
            {
                rotation.Y -= 180f;
            }

            var kept = KeptCopyOf(entry);
            if (kept != null)
            {
                kept.Transform.Position = Transform.Position + offset;
                kept.Transform.Rotation = MathUtil.Euler(rotation);
                kept.Transform.LocalScale = entry.ApplyCustomScale ? entry.Scale : entry.Template.Transform.LocalScale;
                kept.SetActive(true);
                objectsSpawned = true;
                return;
            }

            var copy = Engine.Instantiate(entry.Template, Transform.Position + offset, MathUtil.Euler(rotation));
            copy.SetParent(SceneObject);
            if (entry.ApplyCustomScale)
            {
                copy.Transform.LocalScale = entry.Scale;
            }

            if (entry.MovingObject)
            {
                SetUpMovingObject(copy, entry);
            }
            else
            {
                Keep(entry, copy);
            }
        }

        objectsSpawned = true;
    }

    private SceneObject? KeptCopyOf(LevelObject entry)
    {
        for (int i = 0; i < keptEntries.Count; i++)
        {
            if (keptEntries[i] == entry)
            {
                // A copy that was destroyed (or taken elsewhere) is made again.
                var copy = keptCopies[i];
                if (SceneObject.Exists(copy) && copy.Transform.Parent == Transform)
                {
                    return copy;
                }

                keptEntries.RemoveAt(i);
                keptCopies.RemoveAt(i);
                return null;
            }
        }

        return null;
    }

    private void Keep(LevelObject entry, SceneObject copy)
    {
        keptEntries.Add(entry);
        keptCopies.Add(copy);
        if (copy.GetComponent<Item>() is { } item)
        {
            item.ReturnsToSpawnPoint = true;
        }
    }

    /// <summary>
    /// Makes the copy of every entry up front (a piece stocked while the round loads), below the spot
    /// and switched on, so that the physics can take their bodies in; <see cref="PutCopiesAway"/> then
    /// switches them off until their entry comes up.
    /// </summary>
    internal void PrepareCopies()
    {
        foreach (var entry in Objects)
        {
            if (entry.Template == null || entry.Tag.Length > 1 || entry.MovingObject || KeptCopyOf(entry) != null)
            {
                continue;
            }

            var copy = Engine.Instantiate(entry.Template, Transform.Position, entry.Template.Transform.Rotation);
            copy.SetParent(SceneObject);
            Keep(entry, copy);
        }
    }

    internal void PutCopiesAway()
    {
        foreach (var copy in keptCopies)
        {
            if (SceneObject.Exists(copy))
            {
                copy.SetActive(false);
            }
        }
    }

    private void SetUpMovingObject(SceneObject copy, LevelObject entry)
    {
        var platform = copy.GetComponentInChildren<MovingPlatform>(includeInactive: true) ?? copy.AddComponent<MovingPlatform>();
        if (entry.MovingObjectPoints.Length > 0)
        {
            var points = entry.MovingObjectPoints[Math.Min(rolledPoints, entry.MovingObjectPoints.Length - 1)].Points;
            for (int i = 0; i < points.Length; i++)
            {
                var waypoint = copy.CreateChild((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                waypoint.Transform.LocalPosition = new Vector3(points[i].X, points[i].Y, 0f);
            }
        }

        platform.Setup(true);
    }

    // A piece turned by half a turn about the vertical axis (its Linker's world yaw is ±180).
    private bool IsParentTurned()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            return false;
        }

        float yaw = MathUtil.ToEuler(parent.Rotation).Y;
        return MathF.Abs(yaw - 180f) < 0.01f;
    }

    private Vector3 RandomBetween(Vector3 a, Vector3 b) =>
        new(Draws.Range(a.X, b.X), Draws.Range(a.Y, b.Y), Draws.Range(a.Z, b.Z));
}
