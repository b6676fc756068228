using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The kinds of pickup.</summary>
public enum ItemType
{
    HardCurrency = 0,
    Coin = 1,
    MegaCoin = 2,
    Brain = 3,
    Box = 4,
    Letter = 5,
    Balloon = 6,
}

/// <summary>
/// Base of the pickups: each knows its kind and removes itself — recycled (deactivated, still
/// registered) or discarded (out of the registry and destroyed), by kind.
/// </summary>
public abstract class Item : Component
{
    /// <summary>Distance in the screen plane below which a flying item has arrived.</summary>
    public const float ArrivalDistance = 0.5f;

    /// <summary>Horizontal speed below which a flying item has arrived.</summary>
    public const float ArrivalSpeed = 0.01f;

    public abstract ItemType GetItemType();

    public abstract void SetItemType(ItemType itemType);

    /// <summary>Removes the item; the base form discards it.</summary>
    public virtual void DestroyItem() => Discard();

    protected void Recycle()
    {
        StopAllSequences();
        SceneObject.SetActive(false);
    }

    /// <summary>Set on a copy that a spawn point keeps for its next visits: removing it only switches it off.</summary>
    public bool ReturnsToSpawnPoint { get; internal set; }

    protected void Discard()
    {
        StopAllSequences();
        ItemController.Instance?.RemoveItem(this);
        if (ReturnsToSpawnPoint)
        {
            SceneObject.SetActive(false);
            return;
        }

        Destroy(SceneObject);
    }

    /// <summary>Whether a collider that entered the item's trigger belongs to a living zombie.</summary>
    protected static bool IsLivingZombie(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return false;
        }

        var player = other.SceneObject.GetComponentInParent<Player>();
        return player != null && player.IsAlive;
    }

    /// <summary>
    /// One frame of a flight from <paramref name="from"/> toward <paramref name="target"/> by the smooth-damp
    /// step; true when the item has arrived (close in the screen plane, or no horizontal speed left).
    /// </summary>
    protected bool FlyStep(Vector3 from, Vector3 target, ref Vector3 velocity, float smoothTime)
    {
        Transform.Position = MathUtil.SmoothDamp(from, target, ref velocity, smoothTime, Time.DeltaTime);
        float dx = from.X - target.X, dy = from.Y - target.Y;
        return MathF.Sqrt(dx * dx + dy * dy) < ArrivalDistance || MathF.Abs(velocity.X) < ArrivalSpeed;
    }

    /// <summary>The camera's position, where letters, gems and brains fly.</summary>
    protected Vector3 CameraPosition()
    {
        var camera = CameraController.Instance;
        return camera?.Camera?.Transform.Position ?? camera?.Transform.Position ?? Transform.Position;
    }
}

/// <summary>A coin, or a mega coin worth <see cref="MegaCoinCurrencyAmount"/> coins when <see cref="IsMegaCoin"/> is set.</summary>
public sealed class Coin : Item
{
    public ItemType ItemType = ItemType.Coin;

    /// <summary>Off for the coins a mega coin emits while they fly (a zombie cannot take them); on again whenever a coin shows.</summary>
    public bool CanBePicked = true;

    public bool IsMegaCoin;
    public int MegaCoinCurrencyAmount = 10;
    public float ExtraCoinFrequency = 0.3f;
    public float smoothTime = 0.35f;
    public float smoothTimeAbove = 0.05f;

    private Transform? thisTransform;
    private SphereCollider? sphereCollider;
    private ParticleSystem[] particles = Array.Empty<ParticleSystem>();
    private Vector3 currentVelocity;
    private Vector3 initialScale = Vector3.One;
    private bool isCollected;
    private bool isFlying;
    private bool isBursting;
    private int burstIndex;
    private float burstWait;

    public bool IsCollected => isCollected;

    public override ItemType GetItemType() => ItemType;

    public override void SetItemType(ItemType itemType) => ItemType = itemType;

    protected override void Awake()
    {
        thisTransform = Transform;
        sphereCollider = GetComponent<SphereCollider>();
        particles = SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
        initialScale = Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        if (sphereCollider != null)
        {
            sphereCollider.Enabled = true;
        }

        isCollected = false;
        CanBePicked = true;
        isFlying = false;
        isBursting = false;
        currentVelocity = Vector3.Zero;
        Transform.LocalScale = initialScale;
        if (IsMegaCoin)
        {
            foreach (var system in particles)
            {
                system.Play();
            }
        }
    }

    protected override void OnDisable()
    {
        if (IsMegaCoin)
        {
            foreach (var system in particles)
            {
                system.Stop();
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isCollected && CanBePicked && IsLivingZombie(other))
        {
            GoTowardsCounter();
        }
    }

    /// <summary>Collects the coin: an ordinary coin flies to the counter, a mega coin bursts into coins.</summary>
    public void GoTowardsCounter()
    {
        isCollected = true;
        if (sphereCollider != null)
        {
            sphereCollider.Enabled = false;
        }

        var position = Transform.Position;
        if (IsMegaCoin)
        {
            ParticleController.Instance?.Emit(ParticleType.MegaCoin, position);
            AudioController.Instance?.Play(AudioController.AudioType.MegaCoin, position);
            isBursting = true;
            burstIndex = 0;
            burstWait = 0f;
        }
        else
        {
            ParticleController.Instance?.Emit(ParticleType.Coin, position);
            AudioController.Instance?.Play(AudioController.AudioType.Coin, position);
            currentVelocity = Vector3.Zero;
            isFlying = true;
        }
    }

    protected override void Update()
    {
        if (isFlying)
        {
            Fly();
        }
        else if (isBursting)
        {
            Burst();
        }
    }

    // Every coin goes back to the pool, those a mega coin pays out too (they can be picked again when reused).
    public override void DestroyItem() => Recycle();

    private void Fly()
    {
        var p = thisTransform!.Position;
        var t = CameraController.Instance?.GetCameraCoinTargetPosition() ?? p;
        float s = p.Y < t.Y - 1f ? smoothTime : smoothTimeAbove;
        if (FlyStep(p, t, ref currentVelocity, s))
        {
            isFlying = false;
            CurrencyController.Instance?.AddRoundCoins(1);
            AudioController.Instance?.Play(AudioController.AudioType.CoinCounter, p);
            DestroyItem();
        }
    }

    // One coin every ExtraCoinFrequency seconds of game time; when the horde is gone the rest is paid at once.
    private void Burst()
    {
        burstWait -= Time.DeltaTime;
        while (burstWait <= 0f && isBursting)
        {
            if (burstIndex >= MegaCoinCurrencyAmount)
            {
                isBursting = false;
                DestroyItem();
                return;
            }

            if (PlayerController.Instance is not { IsAnyPlayerEntityAlive: true })
            {
                CurrencyController.Instance?.AddRoundCoins(MegaCoinCurrencyAmount - burstIndex);
                isBursting = false;
                DestroyItem();
                return;
            }

            if (ItemController.Instance?.TakeCoin(Transform.Position) is { } coin)
            {
                Transform.LocalScale = initialScale * (1f - burstIndex / 20f);
                coin.GoTowardsCounter();
                coin.CanBePicked = false;
            }

            burstIndex++;
            burstWait += ExtraCoinFrequency;
        }
    }
}

/// <summary>A pickup that flies to the camera once a zombie takes it: gems and letters.</summary>
public abstract class CameraPickup : Item
{
    public float smoothTime = 0.35f;
    public float smoothTimeAbove = 0.1f;

    private SphereCollider? sphereCollider;
    private Vector3 currentVelocity;
    private bool isCollected;

    public bool IsCollected => isCollected;

    protected override void Awake() => sphereCollider = GetComponent<SphereCollider>();

    protected override void OnEnable()
    {
        if (sphereCollider != null)
        {
            sphereCollider.Enabled = true;
        }

        isCollected = false;
        currentVelocity = Vector3.Zero;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isCollected && IsLivingZombie(other))
        {
            GoTowardsCounter();
        }
    }

    public void GoTowardsCounter()
    {
        isCollected = true;
        if (sphereCollider != null)
        {
            sphereCollider.Enabled = false;
        }

        currentVelocity = Vector3.Zero;
        OnCollected();
    }

    /// <summary>The sound and effect of being taken.</summary>
    protected abstract void OnCollected();

    protected override void Update()
    {
        if (!isCollected)
        {
            return;
        }

        var p = Transform.Position;
        var t = CameraPosition();
        if (FlyStep(p, t, ref currentVelocity, t.Y > p.Y ? smoothTime : smoothTimeAbove))
        {
            isCollected = false;
            DestroyItem();
        }
    }
}

/// <summary>A gem: flies to the camera when collected and is recycled.</summary>
public sealed class HardCurrency : CameraPickup
{
    public ItemType ItemType = ItemType.HardCurrency;

    public override ItemType GetItemType() => ItemType;

    public override void SetItemType(ItemType itemType) => ItemType = itemType;

    protected override void OnCollected()
    {
        ParticleController.Instance?.Emit(ParticleType.JuizText, Transform.Position);
        AudioController.Instance?.Play(AudioController.AudioType.HardCurrency, Transform.Position);
    }

    public override void DestroyItem() => Recycle();
}

/// <summary>A brain: flies to the camera from where it appears, then is discarded.</summary>
public sealed class Brain : Item
{
    public ItemType ItemType = ItemType.Brain;
    public float smoothTime = 0.5f;
    public float smoothTimeAbove = 0.1f;

    private Vector3 currentVelocity;
    private bool isCollected;

    public override ItemType GetItemType() => ItemType;

    public override void SetItemType(ItemType itemType) => ItemType = itemType;

    // Off as soon as it shows, each time it shows.
    protected override void OnEnable()
    {
        isCollected = true;
        currentVelocity = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!isCollected)
        {
            return;
        }

        var p = Transform.Position;
        var t = CameraPosition();
        if (FlyStep(p, t, ref currentVelocity, p.Y < t.Y ? smoothTime : smoothTimeAbove))
        {
            isCollected = false;
            AudioController.Instance?.Play(AudioController.AudioType.Zombie, p);
            DestroyItem();
        }
    }

    public void GoTowardsCounter() => isCollected = true;
}

/// <summary>A letter of the collection: flies to the camera when collected, then is discarded.</summary>
public sealed class Letter : CameraPickup
{
    public ItemType ItemType = ItemType.Letter;

    public override ItemType GetItemType() => ItemType;

    public override void SetItemType(ItemType itemType) => ItemType = itemType;

    protected override void OnCollected() =>
        AudioController.Instance?.Play(AudioController.AudioType.Letter, Transform.Position);
}

/// <summary>A wooden box: breaks when a zombie (living or dead) enters it and may leave a coin.</summary>
public sealed class Box : Item
{
    public ItemType ItemType = ItemType.Box;
    public float coinProbability = 0.5f;

    private bool isBroken;

    public override ItemType GetItemType() => ItemType;

    protected override void OnEnable() => isBroken = false;

    public override void SetItemType(ItemType itemType) => ItemType = itemType;

    protected override void OnTriggerEnter(Collider other)
    {
        // Two zombies may enter in the same step; the box breaks once.
        if (isBroken || !other.CompareTag("Player"))
        {
            return;
        }

        isBroken = true;
        var position = Transform.Position;
        ParticleController.Instance?.Emit(ParticleType.Wood, position);
        AudioController.Instance?.Play(AudioController.AudioType.Wood, position);
        if (Random.Value <= coinProbability)
        {
            ItemController.Instance?.TakeCoin(position);
        }

        DestroyItem();
    }
}

/// <summary>
/// A balloon in a random tint that drifts up at a steady speed in game time (the same at any frame
/// rate) and expires after its lifetime in real time.
/// </summary>
public sealed class Balloon : Item
{
    public ItemType ItemType = ItemType.Balloon;

    /// <summary>Units per sixtieth of a second of game time.</summary>
    public float balloonSpeed = 0.025f;

    public float lifeTime = 10f;

    /// <summary>The balloon's skin, tinted per balloon.</summary>
    public MeshRenderer? spriteRenderer;

    private double bornAt;
    private float baseSpeed = -1f;

    public override ItemType GetItemType() => ItemType;

    public override void SetItemType(ItemType itemType) => ItemType = itemType;

    // Tinted, timed and given its speed each time it shows, so a balloon shown again is a new one.
    protected override void OnEnable()
    {
        if (LevelUtility.Instance is { IsStocking: true })
        {
            // Its own material is made now, while the round loads.
            _ = spriteRenderer?.Material;
            return;
        }

        if (baseSpeed < 0f)
        {
            baseSpeed = balloonSpeed;
        }

        var tint = LooksRandom.ColorHsv(0f, 1f, 0.8f, 1f, 0.8f, 1f, 0.8f, 1f);
        if (spriteRenderer != null)
        {
            spriteRenderer.Material.Color = tint;
        }

        balloonSpeed = Random.Range(baseSpeed * 0.5f, baseSpeed * 2f);
        bornAt = Time.UnscaledTime;
    }

    protected override void Update()
    {
        Transform.Position += new Vector3(0f, balloonSpeed * (Time.DeltaTime * 60f), 0f);
        if (Time.UnscaledTime - bornAt >= lifeTime)
        {
            DestroyItem();
        }
    }
}
