using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Makes pickup items from their templates and keeps one list of live items per kind.</summary>
public sealed class ItemController : ControllerBehaviour<ItemController>
{
    public SceneObject? HardCurrencyItem;
    public SceneObject? CoinItem;
    public SceneObject? MegaCoinItem;
    public SceneObject? WoodBoxItem;
    public SceneObject? BrainItem;
    public SceneObject? LetterItem;
    public SceneObject? BalloonItem;

    public readonly List<HardCurrency> hardCurrencyItems = new();
    public readonly List<Coin> coinItems = new();
    public readonly List<Coin> megaCoinItems = new();
    public readonly List<Box> boxItems = new();
    public readonly List<Brain> brainItems = new();
    public readonly List<Letter> letterItems = new();
    public readonly List<Balloon> balloonItems = new();

    /// <summary>A new copy of the kind's template at a position, entered in the kind's list (not renamed, parented or activated).</summary>
    public Item? SpawnItem(ItemType itemType, Vector3 position)
    {
        var template = TemplateOf(itemType);
        if (template == null)
        {
            Log.Error("ItemController: no template for " + itemType + ".");
            return null;
        }

        var copy = Engine.Instantiate(template, position, template.Transform.LocalRotation);
        var item = copy.GetComponent<Item>();
        if (item == null)
        {
            Log.Error("ItemController: the template for " + itemType + " has no item component.");
            Destroy(copy);
            return null;
        }

        var list = ListOf(itemType);
        if (list != null && IsElementOf(list, item))
        {
            list.Add(item);
        }

        return item;
    }

    /// <summary>
    /// A coin at a position, switched on: a free one (switched off, named as the template) when there is
    /// one, else a new copy, entered in the list and named so that it can be reused. A mega coin's burst
    /// and a broken box pay out in coins that go back to the pool when they arrive.
    /// </summary>
    public Coin? TakeCoin(Vector3 position)
    {
        string? name = CoinItem?.Name;
        foreach (var coin in coinItems)
        {
            // Free, and shown when switched on (not below a container that is hidden).
            if (Exists(coin) && !coin.SceneObject.ActiveSelf && coin.SceneObject.Name == name &&
                coin.Transform.Parent?.SceneObject.ActiveInHierarchy != false)
            {
                coin.Transform.Position = position;
                coin.SceneObject.SetActive(true);
                return coin;
            }
        }

        if (SpawnItem(ItemType.Coin, position) is not Coin made)
        {
            return null;
        }

        made.SceneObject.Name = name!;
        made.SceneObject.SetActive(true);
        return made;
    }

    /// <summary>Takes an item out of its kind's list, when it is there.</summary>
    public void RemoveItem(Item item)
    {
        var list = ListOf(item.GetItemType());
        if (list != null && list.Contains(item))
        {
            list.Remove(item);
        }
    }

    /// <summary>The live list of a kind (coins and mega coins share a class but not a list).</summary>
    private System.Collections.IList? ListOf(ItemType itemType) => itemType switch
    {
        ItemType.HardCurrency => hardCurrencyItems,
        ItemType.Coin => coinItems,
        ItemType.MegaCoin => megaCoinItems,
        ItemType.Brain => brainItems,
        ItemType.Box => boxItems,
        ItemType.Letter => letterItems,
        ItemType.Balloon => balloonItems,
        _ => null,
    };

    private static bool IsElementOf(System.Collections.IList list, Item item) =>
        list.GetType().GetGenericArguments()[0].IsInstanceOfType(item);

    private SceneObject? TemplateOf(ItemType itemType) => itemType switch
    {
        ItemType.HardCurrency => HardCurrencyItem,
        ItemType.Coin => CoinItem,
        ItemType.MegaCoin => MegaCoinItem,
        ItemType.Box => WoodBoxItem,
        ItemType.Brain => BrainItem,
        ItemType.Letter => LetterItem,
        ItemType.Balloon => BalloonItem,
        _ => null,
    };
}
