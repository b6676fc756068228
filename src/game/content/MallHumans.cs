using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The humans that stand on the Mall's floors: cartoon figures in three outfits. A human's origin is
/// 0.75 above its feet (the generator raises it by that much above the marker on the floor).
/// </summary>
public static class MallHumans
{
    public const string Folder = "Levels/Mall/Humans/";

    private sealed record Outfit(string Name, string Skin, string Shirt, string Trousers, string Hair);

    private static readonly Outfit[] outfits =
    {
        new("Shopper", "#F2C29B", "#F0A93C", "#3E4A78", "#5A3A1E"),
        new("Guard", "#C98E66", "#3E6FB8", "#2A2E3C", "#2A2238"),
        new("Clerk", "#EBB48C", "#E8557A", "#6B4A33", "#C8643C"),
    };

    public static void Register(ResourceRegistry resources, MallKit kit)
    {
        foreach (var outfit in outfits)
        {
            resources.Register(Folder + outfit.Name, () => Figure(kit, outfit));
        }
    }

    private static SceneObject Figure(MallKit kit, Outfit outfit)
    {
        var root = SceneObject.CreateTemplate(outfit.Name);
        root.Layer = Layers.Human;
        var skin = new Material(Color.FromHex(outfit.Skin)) { Name = outfit.Name + "Skin" };
        var shirt = new Material(Color.FromHex(outfit.Shirt)) { Name = outfit.Name + "Shirt" };
        var trousers = new Material(Color.FromHex(outfit.Trousers)) { Name = outfit.Name + "Trousers" };
        var hair = new Material(Color.FromHex(outfit.Hair)) { Name = outfit.Name + "Hair" };
        var eye = new Material(Color.FromHex("#1A1026")) { Name = "Eye" };

        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 100f;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.32f;
        collider.Height = 1.5f;
        root.AddComponent<Human>();

        kit.Part(root, "LegLeft", kit.Pill, trousers, new Vector3(-0.13f, -0.42f, 0f), new Vector3(0.2f, 0.17f, 0.2f));
        kit.Part(root, "LegRight", kit.Pill, trousers, new Vector3(0.13f, -0.42f, 0f), new Vector3(0.2f, 0.17f, 0.2f));
        kit.Part(root, "Torso", kit.Pill, shirt, new Vector3(0f, 0.08f, 0f), new Vector3(0.5f, 0.22f, 0.36f));
        kit.Part(root, "ArmLeft", kit.Pill, shirt, new Vector3(-0.33f, 0.05f, 0f), new Vector3(0.14f, 0.17f, 0.14f),
            MathUtil.Euler(0f, 0f, -12f));
        kit.Part(root, "ArmRight", kit.Pill, shirt, new Vector3(0.33f, 0.05f, 0f), new Vector3(0.14f, 0.17f, 0.14f),
            MathUtil.Euler(0f, 0f, 12f));
        var head = kit.Part(root, "Head", kit.Ball, skin, new Vector3(0f, 0.55f, 0f), new Vector3(0.42f));
        kit.Part(head, "Hair", kit.Ball, hair, new Vector3(0f, 0.22f, 0.06f), new Vector3(1.05f, 0.55f, 1.02f));
        kit.Part(head, "EyeLeft", kit.Ball, eye, new Vector3(-0.17f, 0.05f, -0.44f), new Vector3(0.13f), outline: false);
        kit.Part(head, "EyeRight", kit.Ball, eye, new Vector3(0.17f, 0.05f, -0.44f), new Vector3(0.13f), outline: false);
        return root;
    }
}
