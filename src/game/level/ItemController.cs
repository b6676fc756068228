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

        switch (item)
        {
            case HardCurrency h when itemType == ItemType.HardCurrency:
                hardCurrencyItems.Add(h);
                break;
            case Coin c when itemType == ItemType.Coin:
                coinItems.Add(c);
                break;
            case Coin c when itemType == ItemType.MegaCoin:
                megaCoinItems.Add(c);
                break;
            case Brain b:
                brainItems.Add(b);
                break;
            case Box b:
                boxItems.Add(b);
                break;
            case Letter l:
                letterItems.Add(l);
                break;
            case Balloon b:
                balloonItems.Add(b);
                break;
        }

        return item;
    }

    /// <summary>Takes an item out of its kind's list, when it is there.</summary>
    public void RemoveItem(Item item)
    {
        switch (item.GetItemType())
        {
            case ItemType.HardCurrency when item is HardCurrency h:
                hardCurrencyItems.Remove(h);
                break;
            case ItemType.Coin when item is Coin c:
                coinItems.Remove(c);
                break;
            case ItemType.MegaCoin when item is Coin c:
                megaCoinItems.Remove(c);
                break;
            case ItemType.Brain when item is Brain b:
                brainItems.Remove(b);
                break;
            case ItemType.Box when item is Box b:
                boxItems.Remove(b);
                break;
            case ItemType.Letter when item is Letter l:
                letterItems.Remove(l);
                break;
            case ItemType.Balloon when item is Balloon b:
                balloonItems.Remove(b);
                break;
        }
    }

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
