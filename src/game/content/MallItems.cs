using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Templates of the pickups (coins, mega coins, gems, letters, boxes, brains, balloons).</summary>
public static class MallItems
{
    public const string Folder = "Items/";

    public static void Register(ResourceRegistry resources, MallKit kit)
    {
        resources.Register(Folder + "Coin", () => Coin(kit, mega: false));
        resources.Register(Folder + "MegaCoin", () => Coin(kit, mega: true));
        resources.Register(Folder + "HardCurrency", () => HardCurrency(kit));
        resources.Register(Folder + "Letter", () => Letter(kit));
    }

    public static SceneObject Coin(MallKit kit, bool mega)
    {
        var root = Pickup(mega ? "MegaCoin" : "Coin", mega ? 0.55f : 0.4f, "Coin");
        root.Tag = mega ? "MegaCoin" : "Coin";
        var coin = root.AddComponent<Coin>();
        coin.IsMegaCoin = mega;
        coin.ItemType = mega ? ItemType.MegaCoin : ItemType.Coin;
        float size = mega ? 0.85f : 0.5f;
        var spin = root.CreateChild("Spin");
        spin.AddComponent<Spinner>();
        kit.Part(spin, "Face", kit.Tube, kit.Gold, Vector3.Zero, new Vector3(size, 0.08f, size), MathUtil.Euler(90f, 0f, 0f));
        kit.Part(spin, "Rim", kit.Tube, kit.GoldRim, Vector3.Zero, new Vector3(size * 1.08f, 0.05f, size * 1.08f),
            MathUtil.Euler(90f, 0f, 0f), outline: false);
        return root;
    }

    public static SceneObject HardCurrency(MallKit kit)
    {
        var root = Pickup("HardCurrency", 0.4f, "HardCurrency");
        root.AddComponent<HardCurrency>();
        var spin = root.CreateChild("Spin");
        spin.AddComponent<Spinner>();
        kit.Part(spin, "Gem", kit.Ball, kit.Gem, Vector3.Zero, new Vector3(0.45f, 0.6f, 0.45f), MathUtil.Euler(0f, 45f, 0f));
        return root;
    }

    public static SceneObject Letter(MallKit kit)
    {
        var root = Pickup("Letter", 0.45f, "Letter");
        root.AddComponent<Letter>();
        var text = root.AddComponent<TextMesh>();
        text.Text = "Z";
        text.CharacterSize = 0.7f;
        text.Color = Color.FromHex("#FFE14D");
        text.OutlineWidth = 0.12f;
        text.OutlineColor = Color.FromHex("#2A1A0A");
        return root;
    }

    public static SceneObject Box(MallKit kit)
    {
        var root = SceneObject.CreateTemplate("Box");
        root.Layer = Layers.Level;
        root.Tag = "Floor";
        root.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        root.AddComponent<Box>();
        kit.Box(root, "Crate", Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f), kit.Wood);
        return root;
    }

    public static SceneObject Brain(MallKit kit)
    {
        var root = Pickup("Brain", 0.4f, "Untagged");
        root.AddComponent<Brain>();
        kit.Part(root, "LeftHalf", kit.Ball, kit.BrainPink, new Vector3(-0.1f, 0f, 0f), new Vector3(0.26f, 0.3f, 0.36f));
        kit.Part(root, "RightHalf", kit.Ball, kit.BrainPink, new Vector3(0.1f, 0f, 0f), new Vector3(0.26f, 0.3f, 0.36f));
        return root;
    }

    public static SceneObject Balloon(MallKit kit)
    {
        var root = Pickup("Balloon", 0.45f, "Untagged");
        root.AddComponent<Balloon>();
        kit.Part(root, "Balloon", kit.Ball, kit.BalloonRed, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.72f, 0.6f));
        kit.Part(root, "String", kit.Tube, kit.String, new Vector3(0f, -0.3f, 0f), new Vector3(0.03f, 0.6f, 0.03f), outline: false);
        return root;
    }

    private static SceneObject Pickup(string name, float radius, string tag)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Tag = tag;
        root.Layer = Layers.Item;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        return root;
    }
}

/// <summary>Turns a pickup's look slowly about the vertical axis.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 120f;

    protected override void Update() => Transform.LocalRotation *= MathUtil.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f);
}
