/*
 * Builds the templates of the objects on the item layer out of the meshes and materials of a
 * MallKit. Register files builders for the two coins, the gem and the letter under the "Items/"
 * prefix, while the crate, brain and balloon get no path there and come from their public methods.
 * Each builder starts from Pickup, which adds a tag and a trigger sphere, or from Plain, which
 * sets just the name and layer. Coins and gems hang their look on a "Spin" child that Spinner
 * turns, so the root stays still.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Templates of the pickups (coins, mega coins, gems, letters, boxes, brains, balloons).</summary>
public static class MallItems
{
    public const string Folder = "Items/";

    /// <summary>
    /// Hands over builders, not finished objects. The lambdas hold on to the kit, so whatever they
    /// build shares its materials.
    /// </summary>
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
        // Replaces the "Coin" tag that Pickup has just set, so a mega coin ends up tagged
        // "MegaCoin"; for a plain coin the value stays the same.
        root.Tag = mega ? "MegaCoin" : "Coin";
        var coin = root.AddComponent<Coin>();
        coin.IsMegaCoin = mega;
        coin.ItemType = mega ? ItemType.MegaCoin : ItemType.Coin;
        float size = mega ? 0.85f : 0.5f;
        var spin = root.CreateChild("Spin");
        spin.AddComponent<Spinner>();
        // The tube has diameter 1 and height 1, so this scale gives a disc 0.08 thick, stood on
        // edge by the quarter turn about X.
        kit.Part(spin, "Face", kit.Tube, kit.Gold, Vector3.Zero, new Vector3(size, 0.08f, size), MathUtil.Euler(90f, 0f, 0f));
        // 8% wider than the face but thinner (0.05 against 0.08), so it shows as a ring around it:
        // 0.54 across for a coin of 0.5.
        kit.Part(spin, "Rim", kit.Tube, kit.GoldRim, Vector3.Zero, new Vector3(size * 1.08f, 0.05f, size * 1.08f),
            MathUtil.Euler(90f, 0f, 0f), outline: false);
        if (mega)
        {
            // Sparkles around a mega coin while it waits to be collected.
            var sparkles = root.CreateChild("Sparkles").AddComponent<ParticleSystem>();
            sparkles.PlayOnAwake = true;
            sparkles.Looping = true;
            sparkles.RateOverTime = 10f;
            sparkles.StartLifetime = new FloatRange(0.4f, 0.8f);
            sparkles.StartSpeed = new FloatRange(0.3f, 0.8f);
            sparkles.StartSize = new FloatRange(0.06f, 0.12f);
            sparkles.StartColor = Color.FromHex("#FFF2A0");
            sparkles.Shape = ParticleShape.Sphere;
            sparkles.ShapeRadius = 0.45f;
            // Headroom only: 10 particles a second living at most 0.8 seconds make about 8 at
            // once.
            sparkles.MaxParticles = 16;
        }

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
        // The text sits on the root itself and gets no Spinner, unlike the look of coins and gems.
        var text = root.AddComponent<TextMesh>();
        text.Text = "Z";
        text.CharacterSize = 0.7f;
        text.Color = Color.FromHex("#FFE14D");
        text.OutlineWidth = 0.12f;
        text.OutlineColor = Color.FromHex("#2A1A0A");
        return root;
    }

    /// <summary>A wooden crate standing on the floor (origin at its centre); its trigger breaks it when a zombie enters.</summary>
    public static SceneObject Box(MallKit kit)
    {
        var root = Plain("Box");
        var trigger = root.AddComponent<BoxCollider>();
        // Reaches 0.025 past the 0.8 crate on every side, so a body at the crate's face is already
        // inside the trigger.
        trigger.Size = new Vector3(0.85f, 0.85f, 0.85f);
        trigger.IsTrigger = true;
        root.AddComponent<Box>();
        kit.Box(root, "Crate", Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f), kit.Wood);
        return root;
    }

    /// <summary>A brain, which flies to the camera from where it appears; it has no trigger.</summary>
    public static SceneObject Brain(MallKit kit)
    {
        var root = Plain("Brain");
        root.AddComponent<Brain>();
        // The halves are 0.26 wide with centres 0.2 apart, so they overlap by 0.06 and read as one
        // shape 0.46 wide.
        kit.Part(root, "LeftHalf", kit.Ball, kit.BrainPink, new Vector3(-0.1f, 0f, 0f), new Vector3(0.26f, 0.3f, 0.36f));
        kit.Part(root, "RightHalf", kit.Ball, kit.BrainPink, new Vector3(0.1f, 0f, 0f), new Vector3(0.26f, 0.3f, 0.36f));
        return root;
    }

    /// <summary>A balloon on a string; each copy tints its own skin.</summary>
    public static SceneObject Balloon(MallKit kit)
    {
        var root = Plain("Balloon");
        var balloon = root.AddComponent<Balloon>();
        var skin = kit.Part(root, "Balloon", kit.Ball, kit.BalloonRed, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.72f, 0.6f));
        // Only the skin's renderer is handed over, not that of the string.
        balloon.spriteRenderer = skin.GetComponent<MeshRenderer>();
        // Spans 0 down to -0.6, and the skin reaches down to -0.06, so the two join without a gap.
        kit.Part(root, "String", kit.Tube, kit.String, new Vector3(0f, -0.3f, 0f), new Vector3(0.03f, 0.6f, 0.03f), outline: false);
        return root;
    }

    private static SceneObject Plain(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = Layers.Item;
        return root;
    }

    /// <summary>
    /// The radius is wider than the look, so a pickup is reached slightly before it is touched: 0.4
    /// for a coin whose rim has a radius of 0.27.
    /// </summary>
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
    /// <summary>
    /// At 120 a full turn takes three seconds.
    /// </summary>
    public float DegreesPerSecond = 120f;

    /// <summary>
    /// Scaled by the frame's time, so the speed does not depend on the frame rate: a frame of 1/60
    /// second turns it by 2 degrees.
    /// </summary>
    protected override void Update() => Transform.LocalRotation *= MathUtil.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f);
}
