using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The pooled particle bursts and floating texts, by kind.</summary>
public enum ParticleType
{
    HighImpact = 0,
    MediumImpact = 1,
    LowImpact = 2,
    OutOfBoundsTop = 3,
    OutOfBoundsBottom = 4,
    OutOfBoundsSplashTop = 5,
    OutOfBoundsSplashBottom = 6,
    Infection = 7,
    Flatulence = 8,
    Zombie = 9,
    Skeleton = 10,
    Floor = 11,
    Wood = 12,
    Glass = 13,
    General = 14,
    Electric = 15,
    Coin = 16,
    MegaCoin = 17,
    FractureText = 18,
    ElectricText = 19,
    SpringText = 20,
    GlassText = 21,
    SawText = 22,
    FreefallImpactText = 23,
    InfectionText = 24,
    JuizText = 25,
    Continue = 26,
    SawImpact = 27,
}

/// <summary>One kind of effect as the scene sets it up: the emitter copied into the pool and how often it shows.</summary>
public sealed class ParticleEffect
{
    public ParticleType ParticleType;

    /// <summary>The emitter template: a particle system at its root, possibly more below.</summary>
    public SceneObject? Emitter;

    /// <summary>Chance that a request emits at all.</summary>
    public float Probability = 1f;

    /// <summary>A floating text, drawn nearer the camera.</summary>
    public bool IsText;

    /// <summary>Half the width the burst covers: it is moved in from the view's sides by this much.</summary>
    public float HalfWidth;
}

/// <summary>
/// Shows particle bursts and floating texts by kind from pools made when the controller first
/// becomes active: <see cref="poolMaxAmount"/> copies of each kind's emitter, children of the
/// controller. A request takes the first copy that is not alive; a busy kind drops the request.
/// Nothing is allocated per request.
/// </summary>
public sealed class ParticleController : ControllerBehaviour<ParticleController>
{
    private static readonly int KindCount = Enum.GetValues<ParticleType>().Length;

    /// <summary>One entry per kind (scene).</summary>
    public List<ParticleEffect> ParticleEffects = new();

    // The pools and the settings, indexed by kind; a kind without an entry has none.
    private readonly List<ParticleSystem>?[] particleSystems = new List<ParticleSystem>?[KindCount];
    private readonly ParticleEffect?[] particleSettings = new ParticleEffect?[KindCount];
    private readonly int[] requestCounts = new int[KindCount];
    private readonly int[] shownCounts = new int[KindCount];
    private readonly int poolMaxAmount = 3;
    private readonly float viewportOffsetY = 2f;
    private readonly float viewportMarginX = 0.15f;
    private readonly float textTopOffsetY = 2.8f;
    private readonly float defaultOffsetZ = -0.5f;
    private readonly float textOffsetZ = -1.5f;
    private bool isPoolCreated;
    private float lastCameraHeight = float.NaN;

    /// <summary>Requests of a kind so far, shown or not.</summary>
    public int EmitCount(ParticleType particleType) => requestCounts[(int)particleType];

    /// <summary>Bursts of a kind actually shown so far.</summary>
    public int ShownCount(ParticleType particleType) => shownCounts[(int)particleType];

    /// <summary>The pool of a kind (empty when the scene gave none).</summary>
    public IReadOnlyList<ParticleSystem> PoolOf(ParticleType particleType) =>
        particleSystems[(int)particleType] ?? (IReadOnlyList<ParticleSystem>)Array.Empty<ParticleSystem>();

    protected override void OnEnable()
    {
        if (!isPoolCreated)
        {
            isPoolCreated = true;
            CreatePools();
        }
    }

    /// <summary>Raised after a burst was shown (development tools watch it).</summary>
    public event Action<ParticleType>? Shown;

    public void Emit(ParticleType particleType, Vector3 position)
    {
        int kind = (int)particleType;
        if ((uint)kind >= (uint)KindCount)
        {
            return;
        }

        requestCounts[kind]++;
        var pool = particleSystems[kind];
        var settings = particleSettings[kind];
        if (pool == null || settings == null)
        {
            return;
        }

        if (LooksRandom.Value > settings.Probability)
        {
            return;
        }

        ParticleSystem? emitter = null;
        for (int i = 0; i < pool.Count; i++)
        {
            if (!pool[i].IsAlive(withChildren: true))
            {
                emitter = pool[i];
                break;
            }
        }

        if (emitter == null)
        {
            return;
        }

        float x = position.X, y = position.Y, z = settings.IsText ? textOffsetZ : defaultOffsetZ;
        if (CameraController.Instance is { } camera)
        {
            // A word rises as it shows: at the top it keeps clear of the top bar too.
            float top = settings.IsText ? textTopOffsetY : viewportOffsetY;
            y = MathF.Min(MathF.Max(y, camera.GetLowestCameraPoint() + viewportOffsetY), camera.GetHighestCameraPoint() - top);

            // A burst that would cross a side of the view is moved in, so a word is never cut.
            float room = MathF.Max(0f, camera.ViewHalfWidthAt(z) - settings.HalfWidth - viewportMarginX);
            float middle = camera.ViewCentreX;
            x = Math.Clamp(x, middle - room, middle + room);
        }

        emitter.SceneObject.SetActive(true);
        emitter.Transform.Position = new Vector3(x, y, z);
        emitter.Play(withChildren: true);
        emitter.Emit(1);
        shownCounts[kind]++;
        Shown?.Invoke(particleType);
    }

    // A floating word rides along with the camera while it shows, so a fast fall does not carry it
    // off the top of the view before it can be read.
    protected override void LateUpdate()
    {
        if (CameraController.Instance is not { } camera)
        {
            return;
        }

        float height = camera.CameraHeight;
        float moved = float.IsNaN(lastCameraHeight) ? 0f : height - lastCameraHeight;
        lastCameraHeight = height;
        if (moved == 0f)
        {
            return;
        }

        for (int kind = 0; kind < KindCount; kind++)
        {
            if (particleSettings[kind] is not { IsText: true } || particleSystems[kind] is not { } pool)
            {
                continue;
            }

            for (int i = 0; i < pool.Count; i++)
            {
                if (pool[i].IsAlive(withChildren: false))
                {
                    var t = pool[i].Transform;
                    t.Position += new Vector3(0f, moved, 0f);
                }
            }
        }
    }

    private void CreatePools()
    {
        for (int i = 0; i < ParticleEffects.Count; i++)
        {
            var effect = ParticleEffects[i];
            int kind = (int)effect.ParticleType;
            if (particleSettings[kind] != null)
            {
                throw new InvalidOperationException($"ParticleController: {effect.ParticleType} is listed twice.");
            }

            var pool = new List<ParticleSystem>(poolMaxAmount);
            particleSystems[kind] = pool;
            particleSettings[kind] = effect;
            if (effect.Emitter == null)
            {
                continue;
            }

            for (int n = 0; n < poolMaxAmount; n++)
            {
                var copy = Instantiate(effect.Emitter, SceneObject);
                var system = copy.GetComponent<ParticleSystem>();
                if (system == null)
                {
                    throw new InvalidOperationException($"ParticleController: the {effect.ParticleType} emitter has no particle system at its root.");
                }

                pool.Add(system);
            }
        }
    }
}
