/*
 * Builds a static demo scene in code: a camera, a sun, a sky and a three-storey cut-away building,
 * then keeps parts of it moving through small components. Build creates one ShowcaseKit and hands
 * it to the room builders, which place objects by fixed world coordinates; smaller z is nearer the
 * camera. The kit's helpers turn shared unit-sized meshes and materials into scene objects, and
 * the texture painters fill its images when it is constructed. After that the components take
 * over: in Update they recompute poses or line points from the clock and overwrite what was set
 * before. Heights are repeated between the floor slabs and the rooms, so the two must change
 * together.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Scene 2, "Showcase" (command-line switch --showcase): a cut-away of three floors of the building
/// that shows every kind of thing the world renderer draws: lit, outlined zombie figures built from
/// generated meshes, boxes and floor slabs, a glass pane, sprites, world texts, an electric line,
/// a flying brain with a trail, repeating particle bursts, a floating text effect and a splat decal.
/// </summary>
internal static class ShowcaseScene
{
    public const int BuildIndex = 2;
    public const string Name = "Showcase";

    /// <summary>Distance of the camera in front of the building.</summary>
    public const float CameraDistance = 20f;

    public static void Build(Engine engine)
    {
        // One kit serves the whole scene, so its textures are painted once here. Changing a kit
        // material changes the look of each object that shares it.
        var kit = new ShowcaseKit();
        BuildCameraAndLight(engine);
        BuildSky(engine, kit);
        BuildBuilding(engine, kit);
        BuildUpperRoom(engine, kit);
        BuildMiddleRoom(engine, kit);
        BuildLowerRoom(engine, kit);
        BuildUiPanel(engine);
    }

    /// <summary>The camera sees 15 units of height at z = 0.</summary>
    public static float FieldOfViewFor(float distance) => 2f * MathF.Atan(7.5f / distance) * MathUtil.Rad2Deg;

    /// <summary>The UI panel of the showcase: a few screen elements over the scene.</summary>
    public static void BuildUiPanel(Engine engine) => ShowcaseUi.Build(engine, compact: true);

    private static void BuildCameraAndLight(Engine engine)
    {
        // The rig pattern: the game moves the rig; the camera below it is shaken in its local space.
        var rig = engine.CreateObject("CameraRig");
        // The rig carries the distance and the camera stays at the rig's local origin, so camera
        // shake can move the camera without losing this position.
        rig.Transform.Position = new Vector3(0f, 0f, -CameraDistance);
        var cameraObject = engine.CreateObject("Main Camera", rig);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        // With a distance of 20 this is 2 * atan(7.5 / 20), about 41.1 degrees. The view at z = 0
        // then runs from y = -7.5 to 7.5, which is the space the floor heights are chosen for.
        camera.FieldOfView = FieldOfViewFor(CameraDistance);
        // Distances count from z = -20. The title at z = -1 is 19 units away and the sky box at z
        // = 14 is 34 away, so both lie well inside the range 1 to 80.
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 80f;
        camera.BackgroundColor = Color.FromHex("#1B1633");
        cameraObject.AddComponent<CameraShake>();

        var sun = engine.CreateObject("Sun");
        // The vector is the way the light travels: to the right, down and into the scene, so faces
        // turned to the camera and upward are lit. LookRotation normalises it, so its length has
        // no effect.
        sun.Transform.Rotation = LookRotation(new Vector3(0.62f, -0.5f, 0.6f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Color.FromHex("#FFF0D8");
        light.Intensity = 1.02f;
        light.AmbientColor = Color.FromHex("#5F5A84");
    }

    private static void BuildSky(Engine engine, ShowcaseKit kit)
    {
        var sky = kit.Box(engine, "Sky", null, new Vector3(0f, 8f, 14f), new Vector3(48f, 26f, 0.2f), kit.Sky);
        // Box gives an outlined part and has no parameter to prevent it, so the outline is
        // switched off afterwards on the renderer. The same step follows for other large or
        // glowing parts.
        sky.GetComponent<MeshRenderer>()!.Outline = false;

        var moon = engine.CreateObject("Moon").AddComponent<SpriteRenderer>();
        moon.Transform.Position = new Vector3(2.6f, 8.2f, 6f);
        moon.Texture = kit.MoonTexture;
        moon.Size = new Vector2(1.3f, 1.3f);
        var glow = engine.CreateObject("MoonGlow").AddComponent<SpriteRenderer>();
        // The halo shares the moon's x and y but lies 0.1 further back and has a lower sorting
        // order, so the disc stays in front of it.
        glow.Transform.Position = new Vector3(2.6f, 8.2f, 6.1f);
        glow.Texture = kit.SoftDot;
        glow.Color = new Color(1f, 0.92f, 0.7f, 0.35f);
        glow.Size = new Vector2(3.6f, 3.6f);
        glow.Additive = true;
        glow.SortingOrder = -1;

        for (int i = 0; i < 4; i++)
        {
            var cloud = engine.CreateObject("Cloud" + i).AddComponent<SpriteRenderer>();
            // Gives x = -3.4, -1.1, 1.2 and 3.5, with y alternating between 6.1 and 7.0. At z = 9
            // the clouds are behind the moon and in front of the sky box.
            cloud.Transform.Position = new Vector3(-3.4f + i * 2.3f, 6.1f + (i % 2) * 0.9f, 9f);
            cloud.Texture = kit.SoftDot;
            cloud.Color = new Color(0.85f, 0.8f, 1f, 0.28f);
            cloud.Size = new Vector2(3.2f, 1.1f);
        }

        var title = engine.CreateObject("Title").AddComponent<TextMesh>();
        // Between the UI's counters in the top corners, above the roof.
        title.Transform.Position = new Vector3(0f, 5.95f, -1f);
        title.Text = "QUORVEL 3D";
        title.CharacterSize = 0.6f;
        title.Color = Color.FromHex("#B8F55C");
        title.OutlineWidth = 0.07f;
        title.OutlineColor = Color.FromHex("#1A1026");
        var subtitle = engine.CreateObject("Subtitle").AddComponent<TextMesh>();
        subtitle.Transform.Position = new Vector3(0f, 5.4f, -1f);
        subtitle.Text = "falling horde";
        subtitle.CharacterSize = 0.38f;
        subtitle.Color = Color.FromHex("#FFD27A");
        subtitle.OutlineWidth = 0.1f;
        subtitle.OutlineColor = Color.FromHex("#1A1026");
    }

    private static void BuildBuilding(Engine engine, ShowcaseKit kit)
    {
        // Floor slabs (top surfaces at the heights given), side walls and back walls per floor.
        kit.Slab(engine, "Roof", 4.75f, 0.5f, kit.Roof);
        kit.Slab(engine, "FloorUpper", 0.45f, 0.45f, kit.Floor);
        kit.Slab(engine, "FloorMiddle", -3.9f, 0.45f, kit.Floor);
        kit.Slab(engine, "FloorLower", -7.05f, 0.45f, kit.Floor);
        // A wall's height is chosen to meet the slab above. The middle one ends at -3.9 + 3.9 = 0,
        // the underside of the upper slab (0.45 - 0.45), and the lower one at -7.05 + 2.7 = -4.35,
        // the underside of the middle slab.
        kit.BackWall(engine, "WallUpper", 0.45f, 4.3f, kit.WallpaperUpper);
        kit.BackWall(engine, "WallMiddle", -3.9f, 3.9f, kit.WallpaperMiddle);
        kit.BackWall(engine, "WallLower", -7.05f, 2.7f, kit.WallpaperLower);
        // Runs for -1 and 1, the two sides. Centred at 4.35 and 0.7 thick, a wall has its inner
        // face at x = 4.0; slabs reach 4.45, so their ends are buried in the brick and leave no
        // gap.
        for (int side = -1; side <= 1; side += 2)
        {
            var wall = kit.Box(engine, side < 0 ? "WallLeft" : "WallRight", null, new Vector3(side * 4.35f, -1.6f, 0.1f),
                new Vector3(0.7f, 13f, 2.9f), kit.Brick);
            wall.GetComponent<MeshRenderer>()!.Outline = false;
        }

        // A chimney and an antenna with a red light on the roof.
        kit.Box(engine, "Chimney", null, new Vector3(-3f, 5.55f, 0.6f), new Vector3(0.7f, 1.1f, 0.7f), kit.Brick);
        kit.Cylinder(engine, "Antenna", null, new Vector3(3.65f, 5.9f, 0.4f), new Vector3(0.06f, 1.5f, 0.06f), kit.Metal);
        // The antenna is 1.5 long around y = 5.9, so its tip is at 6.65 and the beacon sits on it.
        var beacon = kit.Sphere(engine, "Beacon", null, new Vector3(3.65f, 6.68f, 0.4f), 0.14f, kit.BeaconRed);
        beacon.GetComponent<MeshRenderer>()!.Outline = false;
        var beaconGlow = engine.CreateObject("BeaconGlow").AddComponent<SpriteRenderer>();
        // The glow is at z = 0.2 while the front of the beacon is at 0.4 - 0.14 = 0.26, so the
        // halo lies in front of the sphere and is not cut by it.
        beaconGlow.Transform.Position = new Vector3(3.65f, 6.68f, 0.2f);
        beaconGlow.Texture = kit.SoftDot;
        beaconGlow.Color = new Color(1f, 0.3f, 0.25f, 0.7f);
        beaconGlow.Size = new Vector2(0.9f, 0.9f);
        beaconGlow.Additive = true;
    }

    private static void BuildUpperRoom(Engine engine, ShowcaseKit kit)
    {
        // Must equal the top of the FloorUpper slab, because everything standing in this room is
        // placed relative to it.
        const float floor = 0.45f;
        ShowcaseFigures.Zombie(engine, kit, "ZombieTeal", ShowcaseFigures.Teal, new Vector3(-2.45f, floor, -0.1f), 32f, 1.7f);
        // This figure is kept in a variable because the text effect below is attached to it.
        var purple = ShowcaseFigures.Zombie(engine, kit, "ZombiePurple", ShowcaseFigures.Purple, new Vector3(-0.55f, floor, -0.35f), -24f, 1.7f);

        // A stack of crates seen through a glass pane.
        kit.Box(engine, "Crate1", null, new Vector3(2.35f, floor + 0.4f, 0.7f), new Vector3(0.8f, 0.8f, 0.8f), kit.Wood);
        kit.Box(engine, "Crate2", null, new Vector3(3.25f, floor + 0.35f, 0.55f), new Vector3(0.7f, 0.7f, 0.7f), kit.Wood);
        // Its underside is at 1.15 - 0.35 = 0.8 above the floor, exactly the top of Crate1, the
        // taller of the two crates below.
        kit.Box(engine, "Crate3", null, new Vector3(2.8f, floor + 1.15f, 0.65f), new Vector3(0.7f, 0.7f, 0.7f), kit.Wood,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        BuildGlassPane(engine, kit, new Vector3(2.55f, floor, -0.55f), 1.9f, 2.3f);

        // A splat on the wall and a poster.
        var splat = engine.CreateObject("Splat");
        // The back wall is centred at z = 1.65 and 0.3 thick, so its front face is at 1.5. The
        // decal lies on that face and the poster hangs 0.02 in front of it.
        splat.Transform.Position = new Vector3(-1.55f, 2.75f, 1.5f);
        splat.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var decal = splat.AddComponent<Decal>();
        decal.Material = kit.Splat;
        decal.Size = new Vector2(1.6f, 1.6f);

        var poster = engine.CreateObject("Poster").AddComponent<SpriteRenderer>();
        poster.Transform.Position = new Vector3(0.75f, 3.3f, 1.48f);
        // Keeps the sprite flat against the wall instead of turning it to the camera.
        poster.FaceCamera = false;
        poster.Texture = kit.PosterTexture;
        poster.Size = new Vector2(1.2f, 1.5f);

        // The roof slab's underside is at 4.75 - 0.5 = 4.25. Starting the cord at 4.3 hides its
        // end inside the slab.
        BuildHangingLamp(engine, kit, new Vector3(-1.45f, 4.3f, 0.2f), 0.75f);

        // Floating "CRUNCH!" texts and bits of plaster over the purple zombie's head.
        var effects = engine.CreateObject("CrunchEffect", purple);
        // Local units are multiplied by the zombie's scale of 1.7, so 1.15 becomes about 1.96
        // above its feet, a little over the top of the 1.7 tall figure.
        effects.Transform.LocalPosition = new Vector3(0f, 1.15f, -0.4f);
        var text = effects.AddComponent<ParticleSystem>();
        text.Text = "CRUNCH!";
        text.Duration = 1.6f;
        // With no steady rate, the single particle of the burst is the whole effect. It lives 1.4
        // seconds, less than the 1.6 second duration, so it has gone before the cycle ends.
        text.RateOverTime = 0f;
        text.Bursts = new List<ParticleBurst> { new(0f, 1) };
        text.StartLifetime = 1.4f;
        text.StartSpeed = 0.9f;
        text.StartSize = 0.55f;
        text.Shape = ParticleShape.Cone;
        text.ConeAngle = 5f;
        text.StartColor = Color.FromHex("#FFE14D");
        // The word pops: it grows from 0.6 to 1.15 in the first 12 percent of its life (about 0.17
        // seconds), then settles at 1 by 25 percent. The gradient below holds it solid until 70
        // percent and then fades it out.
        text.SizeOverLifetime = new FloatCurve((0f, 0.6f), (0.12f, 1.15f), (0.25f, 1f), (1f, 1f));
        text.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
        text.MaxParticles = 4;
        text.SimulationSpace = ParticleSpace.World;
    }

    private static void BuildMiddleRoom(Engine engine, ShowcaseKit kit)
    {
        // Must equal the top of the FloorMiddle slab.
        const float floor = -3.9f;
        ShowcaseFigures.Zombie(engine, kit, "ZombieOrange", ShowcaseFigures.Orange, new Vector3(2.75f, floor, -0.2f), -38f, 1.7f);

        // The electric hazard: two posts, an arc between them and sparks bursting from it.
        var postA = new Vector3(-3.35f, floor, 0f);
        var postB = new Vector3(-1.35f, floor, 0f);
        foreach (var (post, name) in new[] { (postA, "PostLeft"), (postB, "PostRight") })
        {
            // The post is 1.6 tall, so its centre is raised by 0.8. The cap's centre at 1.65 puts
            // the ball on the post's upper end.
            kit.Cylinder(engine, name, null, post + new Vector3(0f, 0.8f, 0f), new Vector3(0.22f, 1.6f, 0.22f), kit.Metal);
            kit.Sphere(engine, name + "Cap", null, post + new Vector3(0f, 1.65f, 0f), 0.17f, kit.Copper);
        }

        // A wide soft glow and a bright core share the arc's points.
        var arcObject = engine.CreateObject("ElectricArc");
        var glowLine = arcObject.AddComponent<LineRenderer>();
        glowLine.StartWidth = 0.42f;
        glowLine.EndWidth = 0.42f;
        glowLine.Texture = kit.GlowStrip;
        glowLine.StartColor = Color.FromHex("#3FB8FF").WithAlpha(0.55f);
        glowLine.EndColor = Color.FromHex("#7A6BFF").WithAlpha(0.55f);
        // The core is about a fifth of the glow's width and has the higher sorting order, so it
        // shows as a thin bright thread inside the soft band.
        var coreLine = engine.CreateObject("Core", arcObject).AddComponent<LineRenderer>();
        coreLine.StartWidth = 0.085f;
        coreLine.EndWidth = 0.085f;
        coreLine.StartColor = Color.FromHex("#E8FDFF");
        coreLine.EndColor = Color.FromHex("#D6F7FF");
        coreLine.SortingOrder = 1;
        var arc = arcObject.AddComponent<ElectricArc>();
        arc.Lines = new[] { glowLine, coreLine };
        // Both ends are at the height of the cap centres and only 0.05 in front of them. The caps
        // have a radius of 0.17, so the line seems to come out of the metal.
        arc.From = postA + new Vector3(0f, 1.65f, -0.05f);
        arc.To = postB + new Vector3(0f, 1.65f, -0.05f);
        arc.Segments = 12;
        arc.Jitter = 0.16f;

        var sparksObject = engine.CreateObject("Sparks");
        // Read from the arc, so From and To must be set before this line. The midpoint is (-2.35,
        // -2.25, -0.05), level with the caps and above the sagging middle of the arc.
        sparksObject.Transform.Position = (arc.From + arc.To) * 0.5f;
        var sparks = sparksObject.AddComponent<ParticleSystem>();
        sparks.Duration = 1.2f;
        sparks.RateOverTime = 6f;
        sparks.Bursts = new List<ParticleBurst> { new(0f, 28) };
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.3f;
        sparks.StartLifetime = new FloatRange(0.5f, 1.1f);
        sparks.StartSpeed = new FloatRange(1.2f, 3.4f);
        sparks.StartSize = new FloatRange(0.12f, 0.24f);
        sparks.GravityModifier = 0.35f;
        sparks.Drag = 0.8f;
        sparks.StartColors = new[] { Color.FromHex("#FFE45C"), Color.FromHex("#FFB238"), Color.FromHex("#6FE8FF") };
        sparks.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
        sparks.SizeOverLifetime = FloatCurve.Linear(1f, 0.35f);
        sparks.Texture = kit.Spark;
        // A 1.2 second cycle emits 28 sparks in the burst and about 7 from the rate. None lives
        // longer than 1.1 seconds, so the count stays well below this limit.
        sparks.MaxParticles = 96;

        // A brain flying a figure of eight with a trail, and coins to collect.
        var brain = kit.Brain(engine, "FlyingBrain", new Vector3(0.9f, -1.8f, -0.5f));
        var mover = brain.AddComponent<FigureEightMover>();
        mover.Center = new Vector3(0.55f, -1.75f, -0.5f);
        mover.Extent = new Vector2(1.6f, 0.75f);
        mover.Speed = 1.5f;
        var trail = brain.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.9f;
        trail.Width = 0.34f;
        // Width and alpha both reach zero at 1, so the trail thins and fades away instead of
        // ending in a cut edge.
        trail.WidthCurve = new FloatCurve((0f, 1f), (0.6f, 0.55f), (1f, 0f));
        trail.ColorGradient = new ColorGradient((0f, Color.FromHex("#FFB3D9")), (0.5f, Color.FromHex("#FF6FB5").WithAlpha(0.7f)),
            (1f, Color.FromHex("#B45CFF").WithAlpha(0f)));
        trail.MinVertexDistance = 0.05f;

        for (int i = 0; i < 5; i++)
        {
            var coin = engine.CreateObject("Coin" + i);
            // The divisor is the number of coins minus one, so a runs exactly from 0 to 1. Coins
            // land at x = -0.2, 0.35, 0.9, 1.45 and 2.0, and the sine lifts the middle one by 0.55
            // while the end ones stay at -3.1. Change the loop limit and the divisor together.
            float a = i / 4f;
            coin.Transform.Position = new Vector3(-0.2f + a * 2.2f, -3.1f + MathF.Sin(a * MathF.PI) * 0.55f, -0.6f);
            var sprite = coin.AddComponent<SpriteRenderer>();
            sprite.Texture = kit.CoinTexture;
            sprite.Size = new Vector2(0.5f, 0.5f);
            sprite.SortingOrder = 1;
            // Each coin starts 0.7 radians after its neighbour, so the turning runs along the row
            // like a wave.
            coin.AddComponent<CoinSpin>().Phase = i * 0.7f;
        }

        BuildWindow(engine, kit, new Vector3(2.0f, -1.25f, 1.49f), new Vector2(1.7f, 1.35f));

        var sign = engine.CreateObject("Sign").AddComponent<TextMesh>();
        sign.Transform.Position = new Vector3(-2.35f, -0.75f, 1.3f);
        sign.FaceCamera = false;
        sign.Text = "DANGER\nHIGH VOLTAGE";
        sign.CharacterSize = 0.3f;
        sign.Color = Color.FromHex("#FFD23F");
        sign.OutlineWidth = 0.1f;
        sign.OutlineColor = Color.FromHex("#2A1A0A");
    }

    private static void BuildLowerRoom(Engine engine, ShowcaseKit kit)
    {
        // Must equal the top of the FloorLower slab.
        const float floor = -7.05f;
        var locked = ShowcaseFigures.Zombie(engine, kit, "ZombieLocked", ShowcaseFigures.Teal, new Vector3(-2.1f, floor, -0.2f), 18f, 1.55f);
        // A character not yet bought is shown in grey: every part gets its own grey copy of its material.
        foreach (var part in locked.GetComponentsInChildren<MeshRenderer>())
        {
            // A private copy matters here: ZombieTeal in the upper room is built with the same
            // look and the same figure kit, and must keep its colours.
            part.Material.SetFloat(Material.EffectAmountProperty, 1f);
        }

        var label = engine.CreateObject("LockedLabel").AddComponent<TextMesh>();
        // The figure's head is near -7.05 + 1.55 = -5.5, so the label floats about 0.75 above it.
        label.Transform.Position = new Vector3(-2.1f, -4.75f, -0.6f);
        label.Text = "LOCKED";
        label.CharacterSize = 0.36f;
        label.Color = Color.FromHex("#E8E4F0");
        label.OutlineWidth = 0.1f;
        label.OutlineColor = Color.FromHex("#1A1026");

        ShowcaseFigures.Zombie(engine, kit, "ZombieRunner", ShowcaseFigures.Purple, new Vector3(-0.6f, floor, -0.3f), -60f, 1.55f);
        kit.Box(engine, "Shelf", null, new Vector3(3.05f, floor + 0.9f, 0.9f), new Vector3(1.2f, 1.8f, 0.7f), kit.Wood);
        kit.Cylinder(engine, "Barrel", null, new Vector3(-0.35f, floor + 0.45f, 0.9f), new Vector3(0.75f, 0.9f, 0.75f), kit.Barrel);
    }

    /// <summary>
    /// Takes the middle of the pane's lower edge and works upward from there, so a caller passes a
    /// point on the floor. The frame has a top and two sides and no lower bar.
    /// </summary>
    private static void BuildGlassPane(Engine engine, ShowcaseKit kit, Vector3 bottomCenter, float width, float height)
    {
        var pane = kit.Box(engine, "Glass", null, bottomCenter + new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, 0.06f), kit.Glass);
        pane.GetComponent<MeshRenderer>()!.Outline = false;
        var shine = engine.CreateObject("GlassShine", pane);
        shine.Transform.LocalPosition = new Vector3(0f, 0f, -0.04f);
        var streaks = shine.AddComponent<SpriteRenderer>();
        streaks.FaceCamera = false;
        streaks.Texture = kit.GlassStreaks;
        // The streaks are a child of the pane, whose scale already is the pane's size. Dividing by
        // that scale cancels it: 1.9 / 1.9 gives 1 local unit, which the parent stretches back to
        // 1.9.
        streaks.Size = new Vector2(width / pane.Transform.LocalScale.X, height / pane.Transform.LocalScale.Y);
        streaks.Color = new Color(1f, 1f, 1f, 0.55f);
        // Bar thickness. The side bars are centred on the glass edges and stick out by t / 2, so
        // the top bar is t longer than the width to close both corners. The depth of 1.4 * t,
        // 0.112, exceeds the 0.06 of the glass, so the frame stands out from it.
        float t = 0.08f;
        kit.Box(engine, "FrameTop", null, bottomCenter + new Vector3(0f, height, 0f), new Vector3(width + t, t, t * 1.4f), kit.Metal);
        kit.Box(engine, "FrameLeft", null, bottomCenter + new Vector3(-width * 0.5f, height * 0.5f, 0f), new Vector3(t, height, t * 1.4f), kit.Metal);
        kit.Box(engine, "FrameRight", null, bottomCenter + new Vector3(width * 0.5f, height * 0.5f, 0f), new Vector3(t, height, t * 1.4f), kit.Metal);
    }

    /// <summary>A lamp on a cord from the ceiling: a shade, a glowing bulb and a soft halo.</summary>
    private static void BuildHangingLamp(Engine engine, ShowcaseKit kit, Vector3 ceiling, float drop)
    {
        // The other lamp parts hang from this point. For the upper room it is 4.3 - 0.75 = 3.55.
        Vector3 shadeCenter = ceiling - new Vector3(0f, drop, 0f);
        var cord = engine.CreateObject("LampCord").AddComponent<LineRenderer>();
        cord.StartWidth = 0.035f;
        cord.EndWidth = 0.035f;
        cord.StartColor = Color.FromHex("#2A2433");
        cord.EndColor = Color.FromHex("#2A2433");
        cord.SetPositions(new[] { ceiling, shadeCenter });
        kit.Part(engine, "LampShade", null, kit.Tube, kit.LampShade, shadeCenter, new Vector3(0.62f, 0.26f, 0.62f));
        // The shade reaches 0.13 below its centre and the bulb from 0.03 to 0.29 below, so the
        // lower part of the bulb shows under the rim.
        var bulb = kit.Sphere(engine, "LampBulb", null, shadeCenter - new Vector3(0f, 0.16f, 0f), 0.13f, kit.Bulb);
        bulb.GetComponent<MeshRenderer>()!.Outline = false;
        var glow = engine.CreateObject("LampGlow").AddComponent<SpriteRenderer>();
        // Subtracting a positive z moves the glow toward the camera. The shade has a radius of
        // 0.31, so 0.35 puts the halo just in front of it.
        glow.Transform.Position = shadeCenter - new Vector3(0f, 0.25f, 0.35f);
        glow.Texture = kit.SoftDot;
        glow.Color = new Color(1f, 0.82f, 0.45f, 0.45f);
        glow.Size = new Vector2(1.6f, 1.3f);
        glow.Additive = true;
    }

    /// <summary>A window in the back wall onto the night sky.</summary>
    private static void BuildWindow(Engine engine, ShowcaseKit kit, Vector3 center, Vector2 size)
    {
        // The window is a picture laid on the wall, not an opening. For a centre at z = 1.49 the
        // view lies at 1.47 and the bars at 1.44, both in front of the wall face at 1.5, so the
        // wall does not hide them.
        var view = engine.CreateObject("WindowView").AddComponent<SpriteRenderer>();
        view.Transform.Position = center + new Vector3(0f, 0f, -0.02f);
        view.FaceCamera = false;
        view.Texture = kit.NightWindow;
        view.Size = size;
        view.SortingOrder = -2;
        float t = 0.09f;
        float z = center.Z - 0.05f;
        kit.Box(engine, "WindowTop", null, new Vector3(center.X, center.Y + size.Y * 0.5f, z), new Vector3(size.X + t, t, t), kit.WindowFrame);
        // The lower bar is made into a sill: 0.3 wider than the view and deeper than the other
        // bars, so it juts out into the room.
        kit.Box(engine, "WindowBottom", null, new Vector3(center.X, center.Y - size.Y * 0.5f, z), new Vector3(size.X + 0.3f, t * 1.5f, t * 2.5f), kit.WindowFrame);
        kit.Box(engine, "WindowLeft", null, new Vector3(center.X - size.X * 0.5f, center.Y, z), new Vector3(t, size.Y, t), kit.WindowFrame);
        kit.Box(engine, "WindowRight", null, new Vector3(center.X + size.X * 0.5f, center.Y, z), new Vector3(t, size.Y, t), kit.WindowFrame);
        // The two inner bars cross at the centre and are thinner than the frame, dividing the view
        // into four panes.
        kit.Box(engine, "WindowBar", null, new Vector3(center.X, center.Y, z), new Vector3(t * 0.6f, size.Y, t * 0.6f), kit.WindowFrame);
        kit.Box(engine, "WindowCross", null, new Vector3(center.X, center.Y, z), new Vector3(size.X, t * 0.6f, t * 0.6f), kit.WindowFrame);
    }

    /// <summary>A rotation whose forward axis (+z) points along <paramref name="forward"/>, up kept as close to +y as it can.</summary>
    internal static Quaternion LookRotation(Vector3 forward)
    {
        forward = Vector3.Normalize(forward);
        // The cross product of +y and forward gives the sideways axis; for forward = +z it is +x.
        // A forward that points straight up or down, or is zero, has no such axis: the
        // normalisation would yield NaN, so callers must pass a direction with some horizontal
        // part.
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        // Needs no normalising, as both inputs are unit length and at right angles.
        Vector3 up = Vector3.Cross(forward, right);
        // System.Numerics multiplies row vectors, so the rows of the matrix are the images of the
        // x, y and z axes. Writing the axes as columns would give the inverse rotation.
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0f, up.X, up.Y, up.Z, 0f, forward.X, forward.Y, forward.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}

/// <summary>The shared meshes, textures and materials of the showcase (one of each, shared by reference).</summary>
internal sealed class ShowcaseKit
{
    /// <summary>
    /// The helpers below pass a wanted size straight in as scale, which relies on the basic meshes
    /// being one unit across. A mesh of another size would make each object built from it wrong.
    /// </summary>
    public readonly Mesh Cube = Mesh.CreateBox();
    // Figures stay small on screen (a zombie is about a unit tall), so few segments look round.
    public readonly Mesh Ball = Mesh.CreateSphere(0.5f, 10, 7);
    public readonly Mesh SmallBall = Mesh.CreateSphere(0.5f, 7, 5);
    public readonly Mesh TinyBall = Mesh.CreateSphere(0.5f, 5, 3);
    public readonly Mesh Limb = Mesh.CreateCapsule(0.5f, 2f, 6, 2);
    public readonly Mesh ShortLimb = Mesh.CreateCapsule(0.5f, 2f, 6, 1);
    /// <summary>
    /// Finer than the figure balls, because it is used for the round props seen by themselves: post
    /// caps, beacon, bulb and the halves of the brain.
    /// </summary>
    public readonly Mesh Prop = Mesh.CreateSphere(0.5f, 20, 14);
    public readonly Mesh Tube = Mesh.CreateCylinder(0.5f, 1f, 18);

    public readonly Texture2D SoftDot = TextureGenerator.SoftDot(64, Color.White, 0.1f);
    public readonly Texture2D Spark = TextureGenerator.SoftDot(32, Color.White, 0.55f);
    public readonly Texture2D GlowStrip = ShowcaseTextures.GlowStrip();
    public readonly Texture2D CoinTexture = TextureGenerator.Disc(64, Color.FromHex("#FFD23F"), Color.FromHex("#E08A1E"), 0.22f);
    public readonly Texture2D MoonTexture = TextureGenerator.Disc(64, Color.FromHex("#FFF4D6"), Color.FromHex("#F2DCA0"), 0.12f);
    public readonly Texture2D GlassStreaks = ShowcaseTextures.GlassStreaks();
    public readonly Texture2D PosterTexture = ShowcaseTextures.Poster();

    public readonly Material Sky = new(Color.White, TextureGenerator.Gradient(4, 64, Color.FromHex("#F2876B"), Color.FromHex("#2B1D5C")))
    {
        // Unlit, so the gradient keeps its own colours whatever the sun's angle.
        Name = "Sky", Lit = false, TextureScale = new Vector2(1f, 2.2f), TextureOffset = new Vector2(0f, -0.55f),
    };

    public readonly Material Roof = new(Color.FromHex("#6F6A80")) { Name = "Roof" };
    public readonly Material Floor = new(Color.White, TextureGenerator.Stripes(64, 8, 2, Color.FromHex("#B0835A"), Color.FromHex("#A27550"), horizontal: false))
    {
        Name = "Floor", TextureScale = new Vector2(6f, 1f),
    };

    public readonly Material WallpaperUpper = Wallpaper("#E3AE7E", "#D9A172");
    public readonly Material WallpaperMiddle = Wallpaper("#7DB7AC", "#71AAA0");
    public readonly Material WallpaperLower = Wallpaper("#A98BC8", "#9D7EBC");
    public readonly Material LampShade = new(Color.FromHex("#2F8F6E")) { Name = "LampShade" };
    public readonly Material WindowFrame = new(Color.FromHex("#EDE6D6")) { Name = "WindowFrame" };
    public readonly Texture2D NightWindow = ShowcaseTextures.NightSky();
    public readonly Material Brick = new(Color.White, TextureGenerator.Noise(64, 64, 7, Color.FromHex("#8E4B3E"), Color.FromHex("#B5604A"), 6, 2))
    {
        Name = "Brick", TextureScale = new Vector2(1f, 4f),
    };

    public readonly Material Wood = new(Color.White, ShowcaseTextures.Crate()) { Name = "Wood" };
    public readonly Material Metal = new(Color.FromHex("#7D8799")) { Name = "Metal" };
    public readonly Material Barrel = new(Color.White, TextureGenerator.Stripes(8, 32, 6, Color.FromHex("#3F7F5A"), Color.FromHex("#2F6447")))
    {
        Name = "Barrel",
    };
    public readonly Material Copper = new(Color.FromHex("#D98A4E")) { Name = "Copper" };
    /// <summary>
    /// An alpha of 0.26 lets the crates behind the pane show through.
    /// </summary>
    public readonly Material Glass = new(new Color(0.62f, 0.86f, 1f, 0.26f)) { Name = "Glass" };
    /// <summary>
    /// Unlit like the beacon below, so the part keeps its full colour on the side away from the sun
    /// and looks as if it glows.
    /// </summary>
    public readonly Material Bulb = new(Color.FromHex("#FFE7A8")) { Name = "Bulb", Lit = false };
    public readonly Material BeaconRed = new(Color.FromHex("#FF4A3D")) { Name = "Beacon", Lit = false };
    public readonly Material BrainPink = new(Color.White, ShowcaseTextures.Brain()) { Name = "Brain" };
    public readonly Material Splat = new(Color.White, ShowcaseTextures.Splat(5)) { Name = "Splat" };

    /// <summary>
    /// One figure kit is handed to Figures.Build for each zombie, so the figures draw on the same
    /// set of parts.
    /// </summary>
    public readonly FigureKit Figures = new();

    private static Material Wallpaper(string a, string b) =>
        new(Color.White, TextureGenerator.Stripes(32, 4, 4, Color.FromHex(a), Color.FromHex(b), horizontal: false))
        {
            Name = "Wallpaper", TextureScale = new Vector2(7f, 1f),
        };

    /// <summary>A lit, outlined part: a shared mesh under a parent, placed, scaled and turned.</summary>
    public SceneObject Part(Engine engine, string name, SceneObject? parent, Mesh mesh, Material material, Vector3 position,
        Vector3 scale, Quaternion? rotation = null, bool outline = true)
    {
        // Uses the figures' own dressing step, so props and zombies are set up alike. With a
        // parent, position and scale count in the parent's space; without one they are world
        // values.
        return FigureKit.DressPart(engine.CreateObject(name, parent), mesh, material, position, scale, rotation, outline);
    }

    /// <summary>
    /// Leaves out the outline argument, so Part's default applies and the box is outlined.
    /// </summary>
    public SceneObject Box(Engine engine, string name, SceneObject? parent, Vector3 position, Vector3 size, Material material,
        Quaternion? rotation = null) => Part(engine, name, parent, Cube, material, position, size, rotation);

    /// <summary>
    /// The mesh has a radius of 0.5, so a scale of twice the radius gives the size asked for: 0.17
    /// becomes 0.34 across.
    /// </summary>
    public SceneObject Sphere(Engine engine, string name, SceneObject? parent, Vector3 position, float radius, Material material) =>
        Part(engine, name, parent, Prop, material, position, new Vector3(radius * 2f));

    public SceneObject Cylinder(Engine engine, string name, SceneObject? parent, Vector3 position, Vector3 size, Material material) =>
        Part(engine, name, parent, Tube, material, position, size);

    /// <summary>A floor slab across the building whose top is at <paramref name="top"/>.</summary>
    public void Slab(Engine engine, string name, float top, float thickness, Material material)
    {
        // The centre lies half a thickness below the top. FloorUpper, with top and thickness 0.45,
        // is centred at 0.225 and fills y = 0 to 0.45.
        var slab = Box(engine, name, null, new Vector3(0f, top - thickness * 0.5f, 0.05f), new Vector3(8.9f, thickness, 2.9f), material);
        slab.GetComponent<MeshRenderer>()!.Outline = false;
        // A child of the slab, so these numbers are fractions of the slab's size: y = 0.5 is its
        // top, z = -0.5 its front face, and a width of 1 is the full 8.9. On a slab 0.45 thick the
        // strip is 0.12 * 0.45 = 0.054 high.
        var edge = Box(engine, name + "Edge", slab, new Vector3(0f, 0.5f, -0.5f), new Vector3(1f, 0.12f, 0.02f), Metal);
        edge.GetComponent<MeshRenderer>()!.Outline = false;
    }

    /// <summary>The back wall of a floor, from its floor up to the slab above.</summary>
    public void BackWall(Engine engine, string name, float floor, float height, Material material)
    {
        var wall = Box(engine, name, null, new Vector3(0f, floor + height * 0.5f, 1.65f), new Vector3(8.9f, height, 0.3f), material);
        wall.GetComponent<MeshRenderer>()!.Outline = false;
        // Not a child of the wall, so it is measured in world units. It is 8 wide, the space
        // between the inner faces of the side walls, and spans z = 1.45 to 1.51, so its back is
        // sunk into the wall face at 1.5.
        var skirting = Box(engine, name + "Skirting", null, new Vector3(0f, floor + 0.12f, 1.48f), new Vector3(8f, 0.24f, 0.06f), Roof);
        skirting.GetComponent<MeshRenderer>()!.Outline = false;
    }

    /// <summary>
    /// The root has no mesh of its own; it carries the motion and the trail while the two halves
    /// follow. Each half is 0.26 wide and centred 0.1 from the middle, so they overlap by 0.06 and
    /// leave a crease, not a gap.
    /// </summary>
    public SceneObject Brain(Engine engine, string name, Vector3 position)
    {
        var brain = engine.CreateObject(name);
        brain.Transform.Position = position;
        Part(engine, "LeftHalf", brain, Prop, BrainPink, new Vector3(-0.1f, 0f, 0f), new Vector3(0.26f, 0.3f, 0.36f));
        Part(engine, "RightHalf", brain, Prop, BrainPink, new Vector3(0.1f, 0f, 0f), new Vector3(0.26f, 0.3f, 0.36f));
        return brain;
    }
}

/// <summary>The showcase's zombies: the game's figures standing on the floors with an idle shuffle.</summary>
internal static class ShowcaseFigures
{
    public static readonly Figures.Look Teal = Figures.Teal;
    public static readonly Figures.Look Purple = Figures.Purple;
    public static readonly Figures.Look Orange = Figures.Orange;

    /// <summary>A zombie standing at <paramref name="feet"/>, turned <paramref name="yaw"/> degrees, <paramref name="height"/> tall.</summary>
    public static SceneObject Zombie(Engine engine, ShowcaseKit kit, string name, Figures.Look look, Vector3 feet, float yaw, float height)
    {
        var root = engine.CreateObject(name);
        root.Transform.Position = feet;
        root.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        // The figure is laid out about one unit tall, so a uniform scale equal to the height gives
        // the final size. Local offsets of the children grow by the same factor.
        root.Transform.LocalScale = new Vector3(height);

        // A soft shadow lying on the floor under the figure.
        var shadow = engine.CreateObject("Shadow", root);
        // The small lift keeps the shadow from lying in the same plane as the slab's top, where
        // the two would flicker.
        shadow.Transform.LocalPosition = new Vector3(0f, 0.004f, 0f);
        shadow.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        var shadowSprite = shadow.AddComponent<SpriteRenderer>();
        // Without this the sprite would turn to the camera and lose the 90 degree tilt that lays
        // it on the floor.
        shadowSprite.FaceCamera = false;
        shadowSprite.Texture = kit.SoftDot;
        shadowSprite.Color = new Color(0.1f, 0.05f, 0.15f, 0.35f);
        shadowSprite.Size = new Vector2(0.6f, 0.4f);
        shadowSprite.SortingOrder = -1;

        var figure = Figures.Build(root, kit.Figures, look);
        var arms = new ZombieShuffle.Arm[2];
        for (int i = 0; i < 2; i++)
        {
            // Pairs each shoulder with its resting rotation by index, because the shuffle
            // overwrites the shoulder's rotation and needs the rest pose to start from.
            arms[i] = new ZombieShuffle.Arm(figure.Shoulders[i], figure.ShoulderRest[i]);
        }

        var shuffle = root.AddComponent<ZombieShuffle>();
        // The body is moved, not the root, so the zombie's place on the floor and its shadow stay
        // still while it bobs.
        shuffle.Body = figure.Body.Transform;
        shuffle.Arms = arms;
        // Mixing in the x position keeps two zombies of the same look out of step: the teal ones
        // stand at -2.45 and -2.1, a phase difference of 0.35.
        shuffle.Phase = look.Seed * 0.37f + feet.X;
        return root;
    }
}

/// <summary>Textures of the showcase, painted pixel by pixel.</summary>
internal static class ShowcaseTextures
{
    /// <summary>Planks with a darker frame, for crates.</summary>
    public static Texture2D Crate()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, "Crate");
        var light = Color.FromHex("#C98F55");
        var mid = Color.FromHex("#B47B45");
        var frame = Color.FromHex("#8A5A30");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool border = x < 3 || y < 3 || x >= size - 3 || y >= size - 3;
                // A band three pixels wide from corner to corner, the brace of the crate. It
                // shares the frame's colour, which wins over the planks; these alternate in bands
                // of six rows.
                bool diagonal = Math.Abs(x - y) < 2;
                var color = (y / 6) % 2 == 0 ? light : mid;
                texture.SetPixel(x, y, border || diagonal ? frame : color);
            }
        }

        return texture;
    }

    /// <summary>Pink with darker curling grooves.</summary>
    public static Texture2D Brain()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, "Brain");
        var pink = Color.FromHex("#FF9EC4");
        var groove = Color.FromHex("#D9608F");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The outer sine repeats about every 9 pixels across, and the inner one shifts it
                // by up to 3 pixels left or right from row to row, which bends the stripes. Values
                // above 0.75 cover a bit under a quarter of each wave, so a groove is about 2
                // pixels wide.
                float wave = MathF.Sin(x * 0.7f + MathF.Sin(y * 0.5f) * 2.2f);
                texture.SetPixel(x, y, wave > 0.75f ? groove : pink);
            }
        }

        return texture;
    }

    /// <summary>A blob of dark red with drops around it, clear elsewhere.</summary>
    public static Texture2D Splat(int seed)
    {
        const int size = 64;
        // Clamping keeps filtering at one edge from picking up colour from the opposite edge.
        var texture = new Texture2D(size, size, "Splat") { Wrap = TextureWrap.Clamp };
        var red = Color.FromHex("#7E1F2C");
        // Centres and radii are fractions of the texture, with the origin in a corner, unlike u
        // and v below, which count from the middle.
        var drops = new (float X, float Y, float R)[]
        {
            (0.82f, 0.7f, 0.06f), (0.18f, 0.25f, 0.05f), (0.75f, 0.18f, 0.04f), (0.25f, 0.82f, 0.045f), (0.92f, 0.45f, 0.03f),
        };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size - 0.5f;
                float angle = MathF.Atan2(v, u);
                // The outline is a circle with 5 large and 11 small waves; seed only turns the
                // large ones. Whole multiples of the angle let the outline close without a step
                // where Atan2 jumps from pi to -pi. The radius stays at or below 0.27 + 0.06 +
                // 0.03 = 0.36, inside the half width of 0.5.
                float radius = 0.27f + 0.06f * MathF.Sin(angle * 5f + seed) + 0.03f * MathF.Sin(angle * 11f);
                float d = MathF.Sqrt(u * u + v * v);
                // The factor 40 makes a soft edge 1/40 of the texture wide, about 1.6 pixels:
                // alpha is 0 on the outline and 1 from 0.025 further in.
                float alpha = MathUtil.Clamp01((radius - d) * 40f);
                foreach (var (dx, dy, dr) in drops)
                {
                    float e = MathF.Sqrt(((x + 0.5f) / size - dx) * ((x + 0.5f) / size - dx) + ((y + 0.5f) / size - dy) * ((y + 0.5f) / size - dy));
                    // Taking the larger value joins blob and drops without making an overlap more
                    // opaque.
                    alpha = MathF.Max(alpha, MathUtil.Clamp01((dr - e) * 40f));
                }

                texture.SetPixel(x, y, red.WithAlpha(alpha * 0.92f));
            }
        }

        return texture;
    }

    /// <summary>A framed poster: a sunset over a zombie hand.</summary>
    public static Texture2D Poster()
    {
        const int w = 48, h = 60;
        var texture = new Texture2D(w, h, "Poster") { Wrap = TextureWrap.Clamp };
        var frame = Color.FromHex("#3A2A4A");
        var top = Color.FromHex("#5B3C8C");
        var bottom = Color.FromHex("#F2A65A");
        var hand = Color.FromHex("#7CC45E");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool border = x < 3 || y < 3 || x >= w - 3 || y >= h - 3;
                // Row 0 gets the bottom colour, so y counts upward in this picture.
                var color = Color.Lerp(bottom, top, y / (float)h);
                // Offsets are fractions of the width and the height separately, so the radius of
                // 0.2 gives an upright oval reaching 9.6 pixels sideways and 12 up and down around
                // (24, 27).
                float sx = (x - w * 0.5f) / w, sy = (y - h * 0.45f) / h;
                if (sx * sx + sy * sy < 0.04f)
                {
                    color = Color.FromHex("#FFE08A");
                }

                bool palm = y < 22 && x > 17 && x < 31;
                // Of columns 18 to 30, the remainder test keeps 18-19, 22-23, 26-27 and 30: four
                // fingers standing on the palm's top row. The hand is applied after the sun and so
                // covers it, while the border is chosen last and covers both.
                bool finger = y >= 22 && y < 34 && (x - 18) % 4 < 2 && x > 17 && x < 31;
                if (palm || finger)
                {
                    color = hand;
                }

                texture.SetPixel(x, y, border ? frame : color);
            }
        }

        return texture;
    }

    /// <summary>Night sky through a window: deep blue fading up, a few stars and a far roof line.</summary>
    public static Texture2D NightSky()
    {
        const int w = 48, h = 40;
        var texture = new Texture2D(w, h, "NightSky") { Wrap = TextureWrap.Clamp };
        var low = Color.FromHex("#4A3F8C");
        var high = Color.FromHex("#1A1740");
        var roofs = Color.FromHex("#15122B");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var color = Color.Lerp(low, high, y / (float)h);
                // Integer division makes steps: blocks 7 columns wide add 0, 3 or 6, and blocks 5
                // wide add 0 or 2, so roofs are 6 to 14 pixels high. At x = 16, 16 / 7 % 3 = 2 and
                // 16 / 5 % 2 = 1 give 6 + 6 + 2 = 14.
                float skyline = 6f + (x / 7 % 3) * 3f + (x / 5 % 2) * 2f;
                if (y < skyline)
                {
                    color = roofs;
                    // Windows lie on a grid of every fourth column and third row, at least two
                    // pixels below the roof edge, and the hash lights about half of them. Under a
                    // roof of 14 the possible rows are 3, 6 and 9.
                    bool litWindow = y < skyline - 2 && y > 1 && x % 4 == 1 && y % 3 == 0 && Hash(x * 31 + y, 3) > 0.5f;
                    if (litWindow)
                    {
                        color = Color.FromHex("#FFD37A");
                    }
                }
                else if (Hash(x + y * w, 9) > 0.975f)
                {
                    // The threshold of 0.975 makes about one sky pixel in forty a star. The hash
                    // depends only on the pixel and the seed, so the stars are the same on each
                    // run.
                    color = Color.FromHex("#FFF6D8");
                }

                texture.SetPixel(x, y, color);
            }
        }

        return texture;
    }

    /// <summary>Across a ribbon: clear at both edges, white in the middle.</summary>
    public static Texture2D GlowStrip()
    {
        const int size = 32;
        var texture = new Texture2D(1, size, "GlowStrip") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
        {
            // Rises from the edges to the middle row by row: 0.03 at y = 0 and 0.97 at y = 15 and
            // 16. Squaring it below pulls the light inward, so half way out the alpha is 0.25
            // instead of 0.5.
            float a = 1f - MathF.Abs((y + 0.5f) / size * 2f - 1f);
            texture.SetPixel(0, y, Color.White.WithAlpha(a * a));
        }

        return texture;
    }

    /// <summary>Two soft diagonal streaks of light on clear, for glass.</summary>
    public static Texture2D GlassStreaks()
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "GlassStreaks") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Pixels with the same x - y lie on one diagonal, so a band of d values is a
                // slanting streak.
                float d = (x - y) / (float)size;
                // The streaks cover d from -0.38 to -0.22 and from -0.155 to -0.085. They don't
                // overlap, so the larger value is simply that of the streak the pixel is in, with
                // a peak of 0.8.
                float a = MathF.Max(Band(d, -0.3f, 0.08f), Band(d, -0.12f, 0.035f)) * 0.8f;
                texture.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        }

        return texture;

        // A triangular profile: 1 at the centre, 0 at halfWidth and beyond. Band(-0.26, -0.3,
        // 0.08) is half way out and gives 0.5.
        static float Band(float d, float center, float halfWidth) => MathUtil.Clamp01(1f - MathF.Abs(d - center) / halfWidth);
    }

    /// <summary>
    /// Maps a number and a seed to a repeatable value from 0 to 1, both ends included. Different
    /// seeds keep the window lights and the stars from following one pattern.
    /// </summary>
    private static float Hash(int n, int seed)
    {
        // The products overflow an int already for small n and rely on wrapping, so this must stay
        // in an unchecked context. The cast to uint makes the shifts below bring in zeros.
        uint h = (uint)(n * 374761393 + seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}

/// <summary>A zombie's idle shuffle: a slow bob and sway of the body and reaching arms.</summary>
internal sealed class ZombieShuffle : Component
{
    /// <summary>
    /// Rest is the pose the swing is added to; it must be captured before the first Update changes
    /// the shoulder.
    /// </summary>
    public readonly record struct Arm(Transform Shoulder, Quaternion Rest);

    /// <summary>
    /// May stay null, in which case just the arms move.
    /// </summary>
    public Transform? Body;
    public Arm[] Arms = Array.Empty<Arm>();
    public float Phase;

    protected override void Update()
    {
        // The pose comes from the clock and not from the last frame, so errors don't build up and
        // the frame rate does not change the speed. A full cycle takes 2 * pi / 2.2, about 2.9
        // seconds.
        float t = (float)Time.Time * 2.2f + Phase;
        if (Body != null)
        {
            // The absolute value makes two rises per cycle, one for each side of the roll below,
            // like shifting weight from foot to foot. The position is replaced outright, so
            // another offset set on the body would be lost.
            Body.LocalPosition = new Vector3(0f, MathF.Abs(MathF.Sin(t)) * 0.025f, 0f);
            Body.LocalRotation = MathUtil.Euler(MathF.Sin(t * 0.5f) * 3f, 0f, MathF.Sin(t) * 4f);
        }

        for (int i = 0; i < Arms.Length; i++)
        {
            // The arms are 1.9 radians apart, so they swing up to 7 degrees either way without
            // moving together.
            float swing = MathF.Sin(t + i * 1.9f) * 7f;
            // In this product the swing is applied first and the rest rotation after it, so the
            // arm turns about its shoulder's own x axis however it is held. Starting from Rest
            // each time keeps the turns from adding up.
            Arms[i].Shoulder.LocalRotation = Arms[i].Rest * MathUtil.Euler(swing, 0f, 0f);
        }
    }
}

/// <summary>Flies its object along a figure of eight.</summary>
internal sealed class FigureEightMover : Component
{
    public Vector3 Center;
    public Vector2 Extent = Vector2.One;
    public float Speed = 1f;

    protected override void Update()
    {
        float t = (float)Time.Time * Speed;
        // The height runs at twice the rate of the sideways motion, which crosses the path over
        // itself at Center, at t = 0 and t = pi. At t = pi / 4 the object is at 0.71 of the width
        // and the full height. With Speed 1.5 a lap takes about 4.2 seconds.
        Transform.Position = Center + new Vector3(MathF.Sin(t) * Extent.X, MathF.Sin(t * 2f) * Extent.Y, 0f);
        // Turns and banks in time with the path: the yaw is greatest at the left and right ends,
        // the roll where the path crosses itself.
        Transform.LocalRotation = MathUtil.Euler(0f, MathF.Sin(t) * 25f, MathF.Cos(t) * 15f);
    }
}

/// <summary>A crackling arc: the points of its lines are scattered anew many times a second.</summary>
internal sealed class ElectricArc : Component
{
    public Vector3 From;
    public Vector3 To;
    /// <summary>
    /// Must be at least 1, since the points are spaced by dividing by it.
    /// </summary>
    public int Segments = 10;
    public float Jitter = 0.15f;
    public LineRenderer[] Lines = Array.Empty<LineRenderer>();
    /// <summary>
    /// Seconds left until the next scatter. It starts at zero, so the first Update lays the points
    /// at once.
    /// </summary>
    private float untilNext;

    protected override void Update()
    {
        untilNext -= Time.DeltaTime;
        if (untilNext > 0f)
        {
            return;
        }

        // At most 20 new shapes a second, so the arc crackles at about the same pace at high frame
        // rates instead of changing in each frame.
        untilNext = 0.05f;
        foreach (var line in Lines)
        {
            // One more point than segments, as both ends count. The lines are sized here before
            // the loop below sets points by index.
            line.PositionCount = Segments + 1;
        }

        for (int i = 0; i <= Segments; i++)
        {
            float t = i / (float)Segments;
            // Zero at both ends and -0.25 in the middle, whatever the length of the arc.
            float sag = MathF.Sin(t * MathF.PI) * -0.25f;
            // The end points get no jitter, so the arc stays attached to From and To.
            float k = (i == 0 || i == Segments) ? 0f : Jitter;
            // One point is rolled per index and given to each line, so glow and core stay on the
            // same path. For the scene's arc the middle point has y = -2.25 - 0.25, give or take
            // 0.16. The depth varies less, as it hardly shows from the front.
            var p = Vector3.Lerp(From, To, t) + new Vector3(0f, sag + Random.Range(-k, k), Random.Range(-k, k) * 0.3f);
            foreach (var line in Lines)
            {
                line.SetPosition(i, p);
            }
        }
    }
}

/// <summary>A coin sprite turning about its vertical axis.</summary>
internal sealed class CoinSpin : Component
{
    public float Phase;
    private SpriteRenderer? sprite;

    /// <summary>
    /// Looked up once and kept. If the object has no sprite the field stays null and Update does
    /// nothing.
    /// </summary>
    protected override void Start() => sprite = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (sprite == null)
        {
            return;
        }

        float t = (float)Time.Time * 2.4f + Phase;
        // Narrowing the width by the cosine imitates a turning disc; the absolute value makes the
        // back look like the front. The lower limit of 0.12 leaves a rim 0.06 wide when the coin
        // is edge-on. Size is replaced in each frame, so the coin's size is set by the 0.5 here
        // and not by the value given when the sprite is made.
        sprite.Size = new Vector2(0.5f * MathF.Max(0.12f, MathF.Abs(MathF.Cos(t))), 0.5f);
    }
}
