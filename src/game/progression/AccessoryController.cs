using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The accessory catalogue of the scene, its random pick, and the set of accessories of the human
/// bitten last, which the zombie it becomes puts on.
/// </summary>
public sealed class AccessoryController : ControllerBehaviour<AccessoryController>
{
    /// <summary>The catalogue (set in the scene); the random pick expects the types 0 to its size − 1.</summary>
    internal List<Accessory> accessories = new();

    /// <summary>Test switch: every random pick is the accessory of <see cref="forceSingleAccessoryType"/>.</summary>
    internal bool forceSingleAccessory;

    internal AccessoryType forceSingleAccessoryType = AccessoryType.None;

    private Dictionary<AccessoryType, Accessory> accessoriesDictionary = new();

    public AccessorySet LastInfectionAccessorySet { get; set; } = new();

    public IReadOnlyList<Accessory> Accessories => accessories;

    protected override void Awake()
    {
        base.Awake();
        accessoriesDictionary = new Dictionary<AccessoryType, Accessory>();
        foreach (var accessory in accessories)
        {
            accessoriesDictionary.TryAdd(accessory.Type, accessory);
        }

        LastInfectionAccessorySet = new AccessorySet();
    }

    public Accessory? GetAccessory(AccessoryType accessoryType)
    {
        if (accessoriesDictionary.TryGetValue(accessoryType, out var accessory))
        {
            return accessory;
        }

        Log.Warning("GetAccessory: No accessory of type: " + accessoryType + " found!");
        return null;
    }

    /// <summary>A uniformly drawn accessory of the catalogue, or the forced one.</summary>
    public Accessory? GetRandomAccessory()
    {
        if (forceSingleAccessory)
        {
            var forced = (AccessoryType)Math.Clamp((int)forceSingleAccessoryType, 0, Math.Max(0, accessories.Count - 1));
            if (accessoriesDictionary.TryGetValue(forced, out var single))
            {
                return single;
            }

            Log.Warning("GetRandomAccessory: No accessory of type: " + forced + " found!");
            return null;
        }

        var key = (AccessoryType)Random.RangeExclusive(0, accessories.Count);
        if (accessoriesDictionary.TryGetValue(key, out var accessory))
        {
            return accessory;
        }

        Log.Warning("GetRandomAccessory: No accessory of type" + key + " found!");
        return null;
    }

    /// <summary>Keeps a copy of the bitten human's set for the zombie it becomes.</summary>
    public void StoreInfectionAccessorySet(AccessorySet accessorySet) => LastInfectionAccessorySet = new AccessorySet(accessorySet);
}
