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
/// Base of the pickups: each knows its kind and removes itself. Collection, flights and the
/// per-kind behaviour belong to the concrete classes.
/// </summary>
public abstract class Item : Component
{
    public abstract ItemType GetItemType();

    public abstract void SetItemType(ItemType itemType);

    /// <summary>Leaves the item registry and destroys the item.</summary>
    public virtual void DestroyItem()
    {
        ItemController.Instance?.RemoveItem(this);
        Destroy(SceneObject);
    }
}

/// <summary>A coin; a mega coin when <see cref="IsMegaCoin"/> is set.</summary>
public sealed class Coin : Item
{
    public ItemType ItemType = ItemType.Coin;
    public bool CanBePicked = true;
    public bool IsMegaCoin;
    public int MegaCoinCurrencyAmount = 10;

    public override ItemType GetItemType() => ItemType;

    public override void SetItemType(ItemType itemType) => ItemType = itemType;
}

public sealed class HardCurrency : Item
{
    public ItemType ItemType = ItemType.HardCurrency;

    public override ItemType GetItemType() => ItemType;

    public override void SetItemType(ItemType itemType) => ItemType = itemType;
}

public sealed class Brain : Item
{
    public ItemType ItemType = ItemType.Brain;

    public override ItemType GetItemType() => ItemType;

    public override void SetItemType(ItemType itemType) => ItemType = itemType;
}

public sealed class Letter : Item
{
    public ItemType ItemType = ItemType.Letter;

    public override ItemType GetItemType() => ItemType;

    public override void SetItemType(ItemType itemType) => ItemType = itemType;
}

public sealed class Box : Item
{
    public ItemType ItemType = ItemType.Box;
    public float coinProbability = 0.5f;

    public override ItemType GetItemType() => ItemType;

    public override void SetItemType(ItemType itemType) => ItemType = itemType;
}

public sealed class Balloon : Item
{
    public ItemType ItemType = ItemType.Balloon;

    public override ItemType GetItemType() => ItemType;

    public override void SetItemType(ItemType itemType) => ItemType = itemType;
}
