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
            // A busy moment drops splats by design; worth a line only while developing.
            Log.Info("No more decals in the pool!");
            return;
        }

        float size = decalType switch
        {
            DecalType.High => LooksRandom.Range(splatHighSize - splatSizeVariance, splatHighSize + splatSizeVariance),
            DecalType.Medium => LooksRandom.Range(splatMediumSize - splatSizeVariance, splatMediumSize + splatSizeVariance),
            DecalType.Low => LooksRandom.Range(splatLowSize - splatSizeVariance, splatLowSize + splatSizeVariance),
            _ => splatLowSize,
        };

        projector.Size = size;
        projector.Transform.Position = new Vector3(x, y, depth);
        projector.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, LooksRandom.Range(0, 359) * MathUtil.Deg2Rad);
        projector.Enabled = true;
        projector.SceneObject.SetActive(true);
        if ((int)decalType is >= 1 and <= 3)
        {
            decalCounts[(int)decalType]++;
        }
    }
}
