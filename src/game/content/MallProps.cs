using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Templates of the props that Mall pieces place by path ("Levels/Mall/Objects/Glass"), each with
/// its colliders, tag, layer and look, built in code when first asked for.
/// </summary>
public static class MallProps
{
    public const string Objects = "Levels/Mall/Objects/";

    public static void Register(ResourceRegistry resources, MallKit kit)
    {
        resources.Register(Objects + "Glass", () => Glass(kit));
        resources.Register(Objects + "Electric", () => Electric(kit));
        resources.Register(Objects + "MovingFloor", () => MovingFloor(kit));
        resources.Register(Objects + "Spring", () => Spring(kit));
        resources.Register(Objects + "Drill", () => Drill(kit));
        resources.Register(Objects + "Roof", () => Roof(kit));
        resources.Register(Objects + "Plant", () => Plant(kit));
        resources.Register(Objects + "Bench", () => Bench(kit));
        resources.Register(Objects + "Escalator", () => Escalator(kit));
        resources.Register(Objects + "Counter", () => Counter(kit));
        resources.Register(Objects + "VendingMachine", () => VendingMachine(kit));
        resources.Register(Objects + "Fountain", () => Fountain(kit));
        resources.Register(Objects + "Mannequin", () => Mannequin(kit));
        resources.Register(Objects + "ClothesRack", () => ClothesRack(kit));
        resources.Register(Objects + "PlatformLine", () => PlatformLine(kit));
        resources.Register(Objects + "ContinueVolume", ContinueVolume);
        resources.Register(Objects + "Box", () => MallItems.Box(kit));
        resources.Register(Objects + "Brain", () => MallItems.Brain(kit));
        resources.Register(Objects + "Balloon", () => MallItems.Balloon(kit));
    }

    /// <summary>A 2-unit glass pane lying across a gap; the pane (first child) shatters under a zombie.</summary>
    public static SceneObject Glass(MallKit kit)
    {
        var root = SceneObject.CreateTemplate("Glass");
        root.Tag = "Glass";
        var pane = root.CreateChild("Pane");
        pane.Layer = Layers.Level;
        pane.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.16f, 2.4f);
        pane.AddComponent<Glass>();
        var sheet = kit.Box(pane, "Sheet", Vector3.Zero, new Vector3(2f, 0.12f, 2.4f), kit.Glass, outline: false);
        var scroll = pane.AddComponent<GlassTextureChanger>();
        scroll.GlassMaterial = kit.Glass;
        scroll.PaneRenderer = sheet.GetComponent<MeshRenderer>();
        // An outlined frame round the pane (front, back and ends): its shape shows whatever is behind.
        kit.Box(pane, "FrontFrame", new Vector3(0f, 0f, -1.2f), new Vector3(2.05f, 0.16f, 0.08f), kit.GlassFrame);
        kit.Box(pane, "BackFrame", new Vector3(0f, 0f, 1.2f), new Vector3(2.05f, 0.16f, 0.08f), kit.GlassFrame);
        kit.Box(pane, "LeftFrame", new Vector3(-1.0f, 0f, 0f), new Vector3(0.08f, 0.16f, 2.4f), kit.GlassFrame);
        kit.Box(pane, "RightFrame", new Vector3(1.0f, 0f, 0f), new Vector3(0.08f, 0.16f, 2.4f), kit.GlassFrame);
        return root;
    }

    /// <summary>Two posts with a crackling beam between them (2.4 units); the beam is a deadly trigger.</summary>
    public static SceneObject Electric(MallKit kit)
    {
        var root = SceneObject.CreateTemplate("Electric");
        root.Tag = "Electric";
        root.Layer = Layers.Level;
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            var post = kit.Part(root, x < 0 ? "PostLeft" : "PostRight", kit.Tube, kit.DarkMetal, new Vector3(x, -0.3f, 0f),
                new Vector3(0.22f, 0.6f, 0.22f));
            post.Layer = Layers.Level;
            kit.Part(root, post.Name + "Cap", kit.Ball, kit.Copper, new Vector3(x, 0.05f, 0f), new Vector3(0.3f));
        }

        var beam = root.CreateChild("Beam");
        beam.Tag = "DeathElectric";
        beam.Layer = Layers.Level;
        var trigger = beam.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2.3f, 0.35f, 1.6f);
        trigger.IsTrigger = true;
        kit.Part(beam, "Glow", kit.Pill, kit.ElectricGlow, Vector3.Zero, new Vector3(0.4f, 1.15f, 0.4f),
            MathUtil.Euler(0f, 0f, 90f), outline: false);
        kit.Part(beam, "Core", kit.Pill, kit.ElectricCore, Vector3.Zero, new Vector3(0.08f, 1.15f, 0.08f),
            MathUtil.Euler(0f, 0f, 90f), outline: false);
        beam.AddComponent<Flicker>();
        return root;
    }

    /// <summary>A 2-unit floor that travels between its numbered waypoints, carrying the horde.</summary>
    public static SceneObject MovingFloor(MallKit kit)
    {
        var root = SceneObject.CreateTemplate("MovingFloor");
        root.Tag = "MovingFloor";
        root.Layer = Layers.Level;
        root.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.4f, 2.4f);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 10f;
        root.AddComponent<MovingPlatform>();
        kit.Box(root, "Slab", Vector3.Zero, new Vector3(2f, 0.4f, 2.4f), kit.MovingFloor);
        kit.Box(root, "Rail", new Vector3(0f, -0.28f, 0f), new Vector3(1.6f, 0.16f, 1.6f), kit.DarkMetal);
        return root;
    }

    /// <summary>
    /// A floor spring: a pad ("spring") on a base that throws zombies toward its "cylinder" marker,
    /// which stands above the pad (straight up; a level designer may turn the spring).
    /// </summary>
    public static SceneObject Spring(MallKit kit)
    {
        var root = SceneObject.CreateTemplate("Spring");
        root.Layer = Layers.Level;
        kit.Part(root, "Base", kit.Tube, kit.DarkMetal, new Vector3(0f, 0.15f, 0f), new Vector3(0.9f, 0.3f, 0.9f));
        // The pad's collider sits on the spring's own object, so the spring hears the zombie land.
        var pad = root.AddComponent<BoxCollider>();
        pad.Center = new Vector3(0f, 0.45f, 0f);
        pad.Size = new Vector3(1.1f, 0.3f, 1.1f);
        var head = root.CreateChild("spring");
        head.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        head.Layer = Layers.Level;
        kit.Part(head, "Pad", kit.Tube, kit.SpringRed, Vector3.Zero, new Vector3(1.1f, 0.2f, 1.1f));
        var aim = root.CreateChild("cylinder");
        aim.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        root.AddComponent<Spring>();
        return root;
    }

    /// <summary>A spinning drill bit that knocks zombies about.</summary>
    public static SceneObject Drill(MallKit kit)
    {
        var root = SceneObject.CreateTemplate("Drill");
        root.Layer = Layers.Level;
        root.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.35f, 1.2f);
        root.AddComponent<Drill>();
        kit.Part(root, "Blade", kit.Cube, kit.Metal, Vector3.Zero, new Vector3(1.6f, 0.18f, 0.5f));
        kit.Part(root, "Blade2", kit.Cube, kit.Metal, Vector3.Zero, new Vector3(0.18f, 1.6f, 0.5f));
        kit.Part(root, "Hub", kit.Tube, kit.Warning, Vector3.Zero, new Vector3(0.5f, 0.6f, 0.5f), MathUtil.Euler(90f, 0f, 0f));
        return root;
    }

    /// <summary>The roof at the top of the building: a trigger across it and tile fragments that fall when it breaks.</summary>
    public static SceneObject Roof(MallKit kit)
    {
        var root = SceneObject.CreateTemplate("Roof");
        root.Layer = Layers.Level;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(8.4f, 1.2f, 2.6f);
        trigger.IsTrigger = true;
        var roof = root.AddComponent<Roof>();
        roof.OriginalMaterial = kit.RoofTiles;
        roof.FadeMaterial = new Material(kit.RoofTiles) { Name = "RoofFade", Transparent = true };
        for (int i = 0; i < 8; i++)
        {
            for (int row = 0; row < 2; row++)
            {
                var fragment = root.CreateChild($"Fragment{i}_{row}");
                fragment.Tag = "Floor";
                fragment.Layer = Layers.Level;
                fragment.Transform.LocalPosition = new Vector3(-3.675f + i * 1.05f, 0f, row == 0 ? -0.6f : 0.6f);
                fragment.AddComponent<SphereCollider>().Radius = 0.55f;
                var body = fragment.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                body.Mass = 20f;
                kit.Box(fragment, "Tile", Vector3.Zero, new Vector3(1.04f, 0.4f, 1.2f), kit.RoofTiles);
                if (i == 4 && row == 1)
                {
                    RoofSign(kit, fragment);
                }
            }
        }

        return root;
    }

    // The marquee on two tall posts at the back of the roof's middle, standing above the menu's side
    // buttons (which sit on the roof beside the waiting zombie); it rides one fragment down when the
    // roof breaks.
    private static void RoofSign(MallKit kit, SceneObject fragment)
    {
        const float centreX = -0.525f; // the fragment sits right of the roof's middle
        const float height = 4.3f;
        kit.Box(fragment, "SignPostLeft", new Vector3(centreX - 1.45f, 1.9f, 0.3f), new Vector3(0.14f, 3.4f, 0.14f), kit.DarkMetal);
        kit.Box(fragment, "SignPostRight", new Vector3(centreX + 1.45f, 1.9f, 0.3f), new Vector3(0.14f, 3.4f, 0.14f), kit.DarkMetal);
        var sign = fragment.CreateChild("Sign");
        sign.Transform.LocalPosition = new Vector3(centreX, height, 0.2f);
        var board = sign.AddComponent<SpriteRenderer>();
        board.FaceCamera = false;
        board.Size = new Vector2(4.2f, 1.6f);
        board.Texture = kit.MallSign;
        var handler = sign.AddComponent<RoofHandler>();
        handler.SignRenderer = board;
        var words = sign.CreateChild("Words");
        words.Transform.LocalPosition = new Vector3(0f, -0.02f, -0.05f);
        var text = words.AddComponent<TextMesh>();
        text.Text = "MEGA MALL";
        text.CharacterSize = 0.55f;
        text.FaceCamera = false;
        text.Color = Color.FromHex("#FFE27A");
        text.OutlineWidth = 0.08f;
        text.OutlineColor = Color.FromHex("#3A1233");
        text.LetterSpacing = 0.04f;
        handler.SignText = text;
    }

    public static SceneObject Plant(MallKit kit)
    {
        var root = Breakable("Plant", new Vector3(0.8f, 1.2f, 0.8f));
        kit.Part(root, "Pot", kit.Tube, kit.Pot, new Vector3(0f, 0.2f, 0.6f), new Vector3(0.5f, 0.4f, 0.5f));
        kit.Part(root, "Leaves", kit.Ball, kit.Leaf, new Vector3(0f, 0.75f, 0.6f), new Vector3(0.8f, 0.8f, 0.7f));
        return root;
    }

    public static SceneObject Bench(MallKit kit)
    {
        var root = Breakable("Bench", new Vector3(1.4f, 0.8f, 0.6f));
        kit.Box(root, "Seat", new Vector3(0f, 0.35f, 0.8f), new Vector3(1.4f, 0.12f, 0.5f), kit.Wood);
        kit.Box(root, "Back", new Vector3(0f, 0.65f, 1.02f), new Vector3(1.4f, 0.45f, 0.08f), kit.Wood);
        kit.Box(root, "LegLeft", new Vector3(-0.6f, 0.15f, 0.8f), new Vector3(0.08f, 0.3f, 0.45f), kit.DarkMetal);
        kit.Box(root, "LegRight", new Vector3(0.6f, 0.15f, 0.8f), new Vector3(0.08f, 0.3f, 0.45f), kit.DarkMetal);
        return root;
    }

    /// <summary>
    /// An escalator run: a solid slab 3.2 long that a level file tilts into a ramp, with steps and
    /// rubber handrails drawn on it. The collider is the whole slab, rails included.
    /// </summary>
    public static SceneObject Escalator(MallKit kit)
    {
        var root = SceneObject.CreateTemplate("Escalator");
        root.Tag = "Floor";
        root.Layer = Layers.Level;
        var size = new Vector3(3.2f, 0.36f, 2.4f);
        root.AddComponent<BoxCollider>().Size = size;
        kit.Box(root, "Truss", new Vector3(0f, -0.03f, 0f), new Vector3(size.X, 0.3f, size.Z), kit.Metal);
        for (int i = 0; i < 8; i++)
        {
            kit.Box(root, "Step" + i, new Vector3(-1.4f + i * 0.4f, 0.125f, 0f), new Vector3(0.3f, 0.02f, 2.0f), kit.DarkMetal, outline: false);
        }

        foreach (float z in new[] { -1.1f, 1.1f })
        {
            kit.Box(root, z < 0 ? "RailFront" : "RailBack", new Vector3(0f, 0.14f, z), new Vector3(size.X, 0.08f, 0.16f), kit.Rubber);
        }

        return root;
    }

    /// <summary>A shop counter (1.8 wide, 0.9 tall) that the horde lands on, with a till on its back edge.</summary>
    public static SceneObject Counter(MallKit kit)
    {
        var root = SceneObject.CreateTemplate("Counter");
        root.Tag = "Floor";
        root.Layer = Layers.Level;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.8f, 0.9f, 1.6f);
        collider.Center = new Vector3(0f, 0.45f, 0f);
        kit.Box(root, "Body", new Vector3(0f, 0.4f, 0f), new Vector3(1.7f, 0.8f, 1.5f), kit.Wood);
        kit.Box(root, "Top", new Vector3(0f, 0.85f, 0f), new Vector3(1.8f, 0.1f, 1.6f), kit.Marble);
        kit.Box(root, "Front", new Vector3(0f, 0.45f, -0.76f), new Vector3(1.2f, 0.3f, 0.02f), kit.Sign, outline: false);
        return root;
    }

    /// <summary>A vending machine (0.9 wide, 1.8 tall): a solid block the horde bumps into or lands on.</summary>
    public static SceneObject VendingMachine(MallKit kit)
    {
        var root = SceneObject.CreateTemplate("VendingMachine");
        root.Tag = "Wall";
        root.Layer = Layers.Level;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.9f, 1.8f, 1.0f);
        collider.Center = new Vector3(0f, 0.9f, 0f);
        kit.Box(root, "Body", new Vector3(0f, 0.9f, 0f), new Vector3(0.9f, 1.8f, 1.0f), kit.Vending);
        kit.Box(root, "Window", new Vector3(-0.1f, 1.1f, -0.51f), new Vector3(0.55f, 1.0f, 0.02f), kit.Screen, outline: false);
        kit.Box(root, "Buttons", new Vector3(0.3f, 1.1f, -0.51f), new Vector3(0.12f, 0.6f, 0.02f), kit.DarkMetal, outline: false);
        kit.Box(root, "Slot", new Vector3(0f, 0.3f, -0.51f), new Vector3(0.6f, 0.18f, 0.02f), kit.Rubber, outline: false);
        return root;
    }

    /// <summary>A fountain: a solid stone basin (2.2 wide) with water in it and a jet the horde falls through.</summary>
    public static SceneObject Fountain(MallKit kit)
    {
        var root = SceneObject.CreateTemplate("Fountain");
        root.Tag = "Floor";
        root.Layer = Layers.Level;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2.2f, 0.6f, 1.8f);
        collider.Center = new Vector3(0f, 0.3f, 0f);
        kit.Box(root, "Basin", new Vector3(0f, 0.3f, 0f), new Vector3(2.2f, 0.6f, 1.8f), kit.Marble);
        kit.Box(root, "Pool", new Vector3(0f, 0.61f, 0f), new Vector3(1.9f, 0.02f, 1.5f), kit.Water, outline: false);
        kit.Part(root, "Jet", kit.Tube, kit.Water, new Vector3(0f, 1.2f, 0.2f), new Vector3(0.18f, 1.2f, 0.18f), outline: false);
        kit.Part(root, "Spray", kit.Ball, kit.Water, new Vector3(0f, 1.85f, 0.2f), new Vector3(0.6f, 0.3f, 0.6f), outline: false);
        return root;
    }

    /// <summary>A shop-window mannequin that a zombie knocks over on the way past.</summary>
    public static SceneObject Mannequin(MallKit kit)
    {
        var root = Breakable("Mannequin", new Vector3(0.7f, 1.7f, 0.6f));
        kit.Part(root, "Stand", kit.Tube, kit.DarkMetal, new Vector3(0f, 0.03f, 0.6f), new Vector3(0.5f, 0.06f, 0.5f));
        kit.Part(root, "Pole", kit.Tube, kit.DarkMetal, new Vector3(0f, 0.35f, 0.6f), new Vector3(0.06f, 0.6f, 0.06f));
        kit.Part(root, "Dress", kit.Tube, kit.Cloth, new Vector3(0f, 0.95f, 0.6f), new Vector3(0.5f, 0.7f, 0.4f));
        kit.Part(root, "Head", kit.Ball, kit.Mannequin, new Vector3(0f, 1.5f, 0.6f), new Vector3(0.3f));
        return root;
    }

    /// <summary>A rail of clothes on hangers that a zombie knocks over.</summary>
    public static SceneObject ClothesRack(MallKit kit)
    {
        var root = Breakable("ClothesRack", new Vector3(1.3f, 1.4f, 0.6f));
        kit.Box(root, "Rail", new Vector3(0f, 1.35f, 0.6f), new Vector3(1.3f, 0.05f, 0.05f), kit.Metal);
        kit.Box(root, "PostLeft", new Vector3(-0.62f, 0.68f, 0.6f), new Vector3(0.05f, 1.35f, 0.05f), kit.Metal);
        kit.Box(root, "PostRight", new Vector3(0.62f, 0.68f, 0.6f), new Vector3(0.05f, 1.35f, 0.05f), kit.Metal);
        var colours = new[] { kit.Cloth, kit.SpringRed, kit.Leaf, kit.Gold };
        for (int i = 0; i < 4; i++)
        {
            kit.Box(root, "Shirt" + i, new Vector3(-0.45f + i * 0.3f, 0.95f, 0.6f), new Vector3(0.26f, 0.7f, 0.3f), colours[i]);
        }

        return root;
    }

    /// <summary>The dotted track a moving floor shows between its first two waypoints.</summary>
    public static SceneObject PlatformLine(MallKit kit)
    {
        var root = SceneObject.CreateTemplate("PlatformLine");
        root.Layer = Layers.Background;
        var line = root.AddComponent<LineRenderer>();
        line.StartWidth = 0.12f;
        line.EndWidth = 0.12f;
        line.StartColor = Color.FromHex("#3A8FC0").WithAlpha(0.8f);
        line.EndColor = Color.FromHex("#3A8FC0").WithAlpha(0.8f);
        line.UseWorldSpace = true;
        return root;
    }

    /// <summary>
    /// The volume a continued zombie meets as it drops in front of the building: it reaches from the
    /// building plane out past the zombie (which falls at z = -10) across the whole width.
    /// </summary>
    public static SceneObject ContinueVolume()
    {
        var root = SceneObject.CreateTemplate("ContinueVolume");
        root.Tag = "Continue";
        root.Layer = Layers.Level;
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(8.6f, 1f, 16f);
        volume.Center = new Vector3(0f, 0f, -7f);
        return root;
    }

    private static SceneObject Breakable(string name, Vector3 size)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = Layers.Item;
        // The prop stands just behind the building plane; its trigger reaches forward into the
        // plane so that the zombies falling past it (at depth 0) knock it over.
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(size.X, size.Y, size.Z + 0.6f);
        trigger.Center = new Vector3(0f, size.Y * 0.5f, 0.3f);
        trigger.IsTrigger = true;
        root.AddComponent<BreakableItem>();
        return root;
    }
}

/// <summary>Makes an electric beam crackle: its glow pulses and wobbles a little.</summary>
public sealed class Flicker : Component
{
    private Transform? glow;

    protected override void Start() => glow = Transform.Find("Glow");

    protected override void Update()
    {
        if (glow == null)
        {
            return;
        }

        float t = (float)Time.Time;
        float pulse = 0.26f + 0.08f * MathF.Sin(t * 37f) + 0.05f * MathF.Sin(t * 91f);
        glow.LocalScale = new Vector3(pulse, 1.15f, pulse);
    }
}
