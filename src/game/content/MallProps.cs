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
        kit.Box(pane, "FrontFrame", new Vector3(0f, 0f, -1.2f), new Vector3(2.05f, 0.16f, 0.08f), kit.Metal);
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
        kit.Part(beam, "Glow", kit.Pill, kit.ElectricGlow, Vector3.Zero, new Vector3(0.3f, 1.15f, 0.3f),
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
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.Center = new Vector3(0f, size.Y * 0.5f, 0.6f);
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
