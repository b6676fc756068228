using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Blood-splat sizes.</summary>
public enum DecalType
{
    High = 1,
    Medium = 2,
    Low = 3,
}

/// <summary>
/// Blood splats on the walls where zombies hit hard. When decals are on (the tuning flag
/// <see cref="GameController.DecalMode"/>), a pool of <see cref="initialPoolSize"/> projectors is made
/// inactive when the controller first becomes active; a splat takes the first free one, and a full
/// pool logs a warning and shows nothing. Nothing is allocated per splat.
/// </summary>
public sealed class DecalController : ControllerBehaviour<DecalController>
{
    /// <summary>The projector template, with a <see cref="SplatDecal"/> at its root (scene).</summary>
    public SceneObject? splatDecalTemplate;

    private readonly List<SplatDecal> decalProjectors = new();
    private readonly int[] decalCounts = new int[4];
    private readonly int initialPoolSize = 30;
    private readonly float offsetZ = 0.5f;
    private readonly float splatLowSize = 0.3f;
    private readonly float splatMediumSize = 0.6f;
    private readonly float splatHighSize = 0.9f;
    private readonly float splatSizeVariance = 0.1f;
    private bool isActive;
    private bool isPoolCreated;

    /// <summary>Decals on: the pool exists and splats show.</summary>
    public bool IsActive => isActive;

    /// <summary>The projectors of the pool, showing or not.</summary>
    public IReadOnlyList<SplatDecal> DecalProjectors => decalProjectors;

    /// <summary>Splats of a kind shown so far.</summary>
    public int DecalCount(DecalType decalType) => (int)decalType is >= 1 and <= 3 ? decalCounts[(int)decalType] : 0;

    protected override void OnEnable()
    {
        if (isPoolCreated)
        {
            return;
        }

        isPoolCreated = true;
        // Without a game controller (development scenes) the tuning default holds: decals on.
        isActive = GameController.Instance?.DecalMode ?? true;
        if (!isActive || splatDecalTemplate == null)
        {
            return;
        }

        for (int i = 0; i < initialPoolSize; i++)
        {
            var copy = Instantiate(splatDecalTemplate, SceneObject);
            copy.SetActive(false);
            var projector = copy.GetComponent<SplatDecal>()
                ?? throw new InvalidOperationException("DecalController: the splat template has no SplatDecal at its root.");
            decalProjectors.Add(projector);
        }
    }

    /// <summary>Shows a splat of the kind at (x, y) on the building.</summary>
    public void ShowDecal(DecalType decalType, float x, float y)
    {
        if (!isActive)
        {
            return;
        }

        float depth = -((int)decalType + offsetZ);
        SplatDecal? projector = null;
        for (int i = 0; i < decalProjectors.Count; i++)
        {
            var candidate = decalProjectors[i];
            if (!(candidate.SceneObject.ActiveSelf && candidate.Enabled))
            {
                projector = candidate;
                break;
            }
        }

        if (projector == null)
        {
            Log.Warning("No more decals in the pool!");
            return;
        }

        float size = decalType switch
        {
            DecalType.High => Random.Range(splatHighSize - splatSizeVariance, splatHighSize + splatSizeVariance),
            DecalType.Medium => Random.Range(splatMediumSize - splatSizeVariance, splatMediumSize + splatSizeVariance),
            DecalType.Low => Random.Range(splatLowSize - splatSizeVariance, splatLowSize + splatSizeVariance),
            _ => splatLowSize,
        };

        projector.Size = size;
        projector.Transform.Position = new Vector3(x, y, depth);
        projector.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Random.Range(0, 359) * MathUtil.Deg2Rad);
        projector.Enabled = true;
        projector.SceneObject.SetActive(true);
        if ((int)decalType is >= 1 and <= 3)
        {
            decalCounts[(int)decalType]++;
        }
    }
}

/// <summary>
/// A blood-splat projector: it casts its splat along +z onto the first solid surface of the level
/// (the front of a floor, roof or wall), or else onto the building's back wall
/// (<see cref="SurfaceDepth"/>), in one of <see cref="Materials"/> picked at each showing, and goes
/// back to its pool after <see cref="lifetime"/> seconds of game time. A projector nearer the wall
/// lays its splat on top of those from farther away, so harder hits cover lighter ones.
/// </summary>
public sealed class SplatDecal : Component
{
    /// <summary>The looks a splat picks from (scene).</summary>
    public List<Material> Materials = new();

    /// <summary>The renderer the splat is drawn with, a child of the projector (scene).</summary>
    public Decal? Projector;

    /// <summary>Depth of the back wall's face, where a splat lands when nothing solid is nearer.</summary>
    public float SurfaceDepth = 1.48f;

    /// <summary>Layers of the solid surfaces a splat can land on.</summary>
    public int SurfaceMask = 1 << Layers.Level;

    /// <summary>How far a splat is lifted off the wall per unit of nearness of its projector.</summary>
    public float SurfaceLift = 0.045f;

    /// <summary>Width of the splat image per unit of projector size (the image has drops around the blob).</summary>
    public float ImageSpan = 1.6f;

    private readonly float lifetime = 5f;
    private float timeLeft;
    private float size = 1f;

    /// <summary>The projector's size: the splat's width and height in world units.</summary>
    public float Size
    {
        get => size;
        set
        {
            size = value;
            if (Projector != null)
            {
                Projector.Size = new Vector2(value * ImageSpan, value * ImageSpan);
            }
        }
    }

    /// <summary>Seconds of game time left before it returns to the pool.</summary>
    public float TimeLeft => timeLeft;

    protected override void OnEnable()
    {
        // A timed sequence per splat would allocate; a countdown in game time does the same.
        StopAllSequences();
        timeLeft = lifetime;
        if (Projector == null)
        {
            return;
        }

        if (Materials.Count > 0)
        {
            Projector.Material = Materials[Random.Range(0, Materials.Count - 1)];
        }

        var position = Transform.Position;
        float surface = SurfaceDepth;
        if (Physics.Raycast(position, Vector3.UnitZ, out var hit, SurfaceDepth - position.Z, SurfaceMask, hitTriggers: false))
        {
            surface = hit.Point.Z;
        }

        Projector.Transform.Position = new Vector3(position.X, position.Y, surface);
        Projector.SurfaceOffset = SurfaceLift / MathF.Max(0.1f, -position.Z);
        Projector.Lifetime = lifetime;
        Projector.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        timeLeft -= Time.DeltaTime;
        if (timeLeft <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }
}
