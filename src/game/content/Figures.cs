using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Shared meshes and materials of the cartoon figures. One kit per scene build, so figures of a
/// scene share their meshes and their looks' materials.
/// </summary>
public sealed class FigureKit
{
    /// <summary>
    /// Figure parts that show less than this many pixels across (a horde at play size in a large
    /// window) are drawn from a slightly coarser copy of their meshes, about three quarters of the
    /// triangles.
    /// </summary>
    public const float MediumDetailBelowPixels = 100f;

    /// <summary>
    /// Figure parts that show less than this many pixels across (a horde at play size in a small
    /// window) are drawn from coarse copies of their meshes, about half the triangles: at that size
    /// the difference is a pixel at their edge, and a software rasterizer pays for every triangle.
    /// </summary>
    public const float LowDetailBelowPixels = 60f;

    // Figures are small on screen and there are many of them: low-poly meshes keep a horde cheap to
    // draw. Each has a medium and a coarse copy.
    public readonly Mesh Ball = WithLowDetail(Mesh.CreateSphere(0.5f, 11, 7), Mesh.CreateSphere(0.5f, 10, 6), Mesh.CreateSphere(0.5f, 8, 5));
    public readonly Mesh SmallBall = WithLowDetail(Mesh.CreateSphere(0.5f, 8, 5), Mesh.CreateSphere(0.5f, 6, 5), Mesh.CreateSphere(0.5f, 6, 4));

    /// <summary>For bits a few pixels across at play size (tufts, pupils, teeth): fewer triangles still.</summary>
    public readonly Mesh TinyBall = WithLowDetail(Mesh.CreateSphere(0.5f, 6, 4), Mesh.CreateSphere(0.5f, 6, 3), Mesh.CreateSphere(0.5f, 5, 3));
    public readonly Mesh Limb = WithLowDetail(Mesh.CreateCapsule(0.5f, 2f, 8, 2), null, Mesh.CreateCapsule(0.5f, 2f, 6, 2));
    public readonly Mesh Torso = Figures.TorsoMesh();

    private readonly Dictionary<string, Material> materials = new();
    private readonly Dictionary<string, Mesh> mergedMeshes = new();

    /// <summary>Figure parts whose colours are in their merged meshes share this white material.</summary>
    public readonly Material VertexColoured = new(Color.White) { Name = "FigureParts" };

    /// <summary>
    /// A mesh merged from parts of one colour each, made once under <paramref name="key"/>: parts that
    /// never move apart are drawn as one, which keeps a horde cheap to draw.
    /// </summary>
    public Mesh Merged(string key, Action<MeshBuilder> build)
    {
        if (!mergedMeshes.TryGetValue(key, out var mesh))
        {
            // Parts are opaque and closed: what one hides inside another is left out. The same parts
            // again from their medium and coarse copies, for smaller sizes on screen.
            var levels = new Mesh[3];
            for (int level = 0; level < levels.Length; level++)
            {
                var builder = new MeshBuilder { AppendDetailLevel = level, DropHiddenTriangles = true };
                build(builder);
                levels[level] = builder.ToMesh(key + DetailSuffixes[level]);
            }

            mesh = WithLowDetail(levels[0], levels[1], levels[2]);
            mergedMeshes[key] = mesh;
        }

        return mesh;
    }

    private static readonly string[] DetailSuffixes = { "", "Medium", "Coarse" };

    /// <summary>
    /// A mesh that is drawn from <paramref name="medium"/> below <see cref="MediumDetailBelowPixels"/>
    /// on screen and from <paramref name="coarse"/> below <see cref="LowDetailBelowPixels"/>.
    /// </summary>
    public static Mesh WithLowDetail(Mesh mesh, Mesh? medium, Mesh coarse)
    {
        coarse.Name = mesh.Name + DetailSuffixes[2];
        if (medium == null)
        {
            mesh.SetLowDetail(coarse, LowDetailBelowPixels);
            return mesh;
        }

        medium.Name = mesh.Name + DetailSuffixes[1];
        medium.SetLowDetail(coarse, LowDetailBelowPixels);
        mesh.SetLowDetail(medium, MediumDetailBelowPixels);
        return mesh;
    }

    /// <summary>Scale, then rotation, then translation: the local matrix of a part.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3 scale, Quaternion? rotation = null) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
        Matrix4x4.CreateTranslation(position);

    /// <summary>A material shared by every figure of this kit under <paramref name="key"/>.</summary>
    public Material Shared(string key, Func<Material> make)
    {
        if (!materials.TryGetValue(key, out var material))
        {
            material = make();
            materials[key] = material;
        }

        return material;
    }

    /// <summary>A lit, outlined part: a shared mesh below a parent, placed, scaled and turned.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale,
        Quaternion? rotation = null, bool outline = true)
    {
        // Parts smaller than about a twelfth of a unit (pupils, mouths) are not outlined: their
        // outline would be most of what shows, and each outline is a second draw.
        outline &= MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) > 0.08f;
        return PlacePart(parent, name, mesh, material, position, scale, rotation, outline);
    }

    /// <summary>A lit part below a parent template object: a shared mesh, placed, scaled and turned.</summary>
    public static SceneObject PlacePart(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale,
        Quaternion? rotation, bool outline)
    {
        return DressPart(parent.CreateChild(name), mesh, material, position, scale, rotation, outline);
    }

    /// <summary>Gives a fresh object its part's place, size, turn and shared mesh and material.</summary>
    public static SceneObject DressPart(SceneObject obj, Mesh mesh, Material material, Vector3 position, Vector3 scale,
        Quaternion? rotation, bool outline)
    {
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.Outline = outline;
        renderer.OutlineWidth = 0.03f;
        return obj;
    }
}

/// <summary>
/// Named points of a zombie figure where accessories sit: on top of the head, in front of the eyes, on
/// the back, on the chest and in the right hand. Each is an empty child object ("HeadTop", "Eyes",
/// "Back", "Front", "Hand") that moves with its part; an accessory made a child of one sits at its place.
/// </summary>
public sealed record FigureAnchors(Transform HeadTop, Transform Eyes, Transform Back, Transform Front, Transform Hand);

/// <summary>What a built figure exposes to the components that animate or dress it.</summary>
public sealed record ZombieFigure(SceneObject Body, MeshRenderer Torso, Transform[] Shoulders, Quaternion[] ShoulderRest,
    MeshRenderer[] Eyes, FigureAnchors Anchors);

/// <summary>What a built human figure exposes: its body, the torso that takes the body shape, the women's long hair, the eyes.</summary>
public sealed record HumanFigure(SceneObject Body, MeshRenderer Torso, SceneObject LongHair, MeshRenderer[] Eyes);

/// <summary>
/// The cartoon figures of zombies and humans. Both are drawn to read at play size, where a figure is
/// a few dozen pixels tall: a big head and big hands on a short body, flat bright colours, a bold
/// dark outline. Zombies have lime skin, a torn shirt and arms thrown up over the head, so a falling
/// zombie shows at once which way is up; humans have natural skin, hair and arms at their sides.
/// </summary>
public static class Figures
{
    /// <summary>
    /// The colours of a zombie figure: skin, shirt, trousers and hair; <see cref="Seed"/> varies the
    /// shirt's tears. Shoes, eyes and mouth are the same for every look.
    /// </summary>
    public readonly record struct Look(string Name, Color Skin, Color Shirt, Color Pants, Color Hair, int Seed);

    // Lime skins, bright enough to stand out against dark and pale walls alike, under shirts of a
    // contrasting hue.
    public static readonly Look Teal = new("Teal", Color.FromHex("#9BE856"), Color.FromHex("#1FA9E0"), Color.FromHex("#34307A"), Color.FromHex("#3D2A22"), 11);
    public static readonly Look Purple = new("Purple", Color.FromHex("#A8EE62"), Color.FromHex("#A64FE0"), Color.FromHex("#6B4A33"), Color.FromHex("#2A2238"), 23);
    public static readonly Look Orange = new("Orange", Color.FromHex("#92E25A"), Color.FromHex("#FF7A2E"), Color.FromHex("#27507A"), Color.FromHex("#5A3A1E"), 37);

    /// <summary>Tag of the body meshes that take a character's outline material and body shape.</summary>
    public const string BodyTag = "Player";

    /// <summary>The face part (pupils and mouth), which takes the dark skeleton material.</summary>
    public const string FacePart = "Face";

    /// <summary>Whether a renderer's object is one of a zombie figure's vertex-coloured parts (not the torso, eyes or accessories).</summary>
    public static bool IsFigurePart(string name) => name is "Legs" or "Arm" or "Skull" or FacePart;

    /// <summary>Tag of the eye meshes that take a character's second material.</summary>
    public const string EyeTag = "CharacterEye";

    /// <summary>Outline of the large parts (head, torso, legs, arms), in the figure's units.</summary>
    public const float BoldOutline = 0.045f;

    /// <summary>Outline of the eyes, thinner so that the whites stay large.</summary>
    public const float EyeOutline = 0.022f;

    // The zombie's proportions, in the figure's units (feet at 0, top of the head at 1).
    private const float TorsoBase = 0.25f;
    private const float ShoulderHeight = 0.55f;
    private const float ShoulderSpread = 0.2f;
    private const float HeadHeight = 0.78f;
    private static readonly Vector3 HeadSize = new(0.46f, 0.42f, 0.4f);

    /// <summary>
    /// Builds a figure one unit tall below <paramref name="root"/>, feet at its origin, facing −z.
    /// The torso is tagged <see cref="BodyTag"/>, the eye whites <see cref="EyeTag"/>; the torso's mesh
    /// is swapped for the body shapes (<see cref="TorsoMesh"/>), the torso and eyes take a character's
    /// materials and the rest takes <paramref name="look"/>'s colours.
    /// </summary>
    public static ZombieFigure Build(SceneObject root, FigureKit kit, Look look)
    {
        var m = Materials(kit, look);
        var body = root.CreateChild("Body");

        // Legs a little apart with big shoes, merged into one part.
        var legs = kit.Merged("Legs" + look.Name, b =>
        {
            for (int side = -1; side <= 1; side += 2)
            {
                b.Append(kit.Limb, FigureKit.Place(new Vector3(side * 0.095f, 0.19f, 0f), new Vector3(0.16f, 0.17f, 0.16f),
                    MathUtil.Euler(0f, 0f, side * 7f)), look.Pants);
                b.Append(kit.SmallBall, FigureKit.Place(new Vector3(side * 0.11f, 0.04f, -0.04f), new Vector3(0.18f, 0.1f, 0.25f)),
                    Color.FromHex("#2B2633"));
            }
        });
        Bold(FigureKit.Part(body, "Legs", legs, kit.VertexColoured, Vector3.Zero, Vector3.One));

        var torso = FigureKit.Part(body, "Torso", kit.Torso, m.Shirt, new Vector3(0f, TorsoBase, 0f), Vector3.One);
        torso.Tag = BodyTag;
        Bold(torso);

        // Arms thrown up and out over the head, a little toward the viewer, the left a touch higher:
        // the hands mark the top of the figure however it tumbles.
        var shoulders = new Transform[2];
        var rests = new Quaternion[2];
        var arm = kit.Merged("Arm" + look.Name, b =>
        {
            b.Append(kit.SmallBall, FigureKit.Place(new Vector3(0f, -0.03f, 0f), new Vector3(0.16f, 0.16f, 0.16f)), look.Shirt);
            b.Append(kit.Limb, FigureKit.Place(new Vector3(0f, -0.16f, 0f), new Vector3(0.11f, 0.15f, 0.11f)), look.Skin);
            // A big mitten of a hand: at play size fingers would be a pixel each.
            b.Append(kit.SmallBall, FigureKit.Place(new Vector3(0f, -0.33f, 0f), new Vector3(0.18f, 0.19f, 0.13f)), look.Skin);
        });
        Transform hand = null!;
        for (int side = -1; side <= 1; side += 2)
        {
            var shoulder = body.CreateChild(side < 0 ? "ShoulderLeft" : "ShoulderRight");
            shoulder.Transform.LocalPosition = new Vector3(side * ShoulderSpread, ShoulderHeight, 0f);
            var rest = MathUtil.Euler(-12f, 0f, side * (side < 0 ? 148f : 138f));
            shoulder.Transform.LocalRotation = rest;
            // Not outlined: the bright hands read without, and a horde's outlines of every arm cost a
            // tenth of the frame on a software rasterizer.
            FigureKit.Part(shoulder, "Arm", arm, kit.VertexColoured, Vector3.Zero, Vector3.One, outline: false);
            shoulders[side < 0 ? 0 : 1] = shoulder.Transform;
            rests[side < 0 ? 0 : 1] = rest;
            if (side > 0)
            {
                hand = Anchor(shoulder, "Hand", new Vector3(0f, -0.34f, -0.06f));
            }
        }

        // Head, hair, eyes and mouth (the face looks toward −z).
        var head = body.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, HeadHeight, 0f);
        var skull = kit.Merged("Skull" + look.Name, b =>
        {
            b.Append(kit.Ball, FigureKit.Place(Vector3.Zero, HeadSize), look.Skin);
            // Hair with a messy tuft on top.
            b.Append(kit.Ball, FigureKit.Place(new Vector3(0f, 0.13f, 0.04f), new Vector3(0.42f, 0.2f, 0.34f)), look.Hair);
            b.Append(kit.TinyBall, FigureKit.Place(new Vector3(0.09f, 0.21f, 0f), new Vector3(0.12f, 0.12f, 0.12f)), look.Hair);
            b.Append(kit.TinyBall, FigureKit.Place(new Vector3(-0.08f, 0.2f, 0.03f), new Vector3(0.1f, 0.1f, 0.1f)), look.Hair);
        });
        Bold(FigureKit.Part(head, "Skull", skull, kit.VertexColoured, Vector3.Zero, Vector3.One));
        var eyes = new MeshRenderer[2];
        for (int side = -1; side <= 1; side += 2)
        {
            var (eyePosition, eyeScale) = EyePlace(side);
            var eye = FigureKit.Part(head, side < 0 ? "EyeLeft" : "EyeRight", kit.SmallBall, m.EyeWhite, eyePosition, eyeScale);
            eye.Tag = EyeTag;
            var eyeRenderer = eye.GetComponent<MeshRenderer>()!;
            eyeRenderer.OutlineWidth = EyeOutline;
            eyes[side < 0 ? 0 : 1] = eyeRenderer;
        }

        // Pupils looking different ways and a wide open mouth with one tooth, merged into one face part.
        var face = kit.Merged("Face", b =>
        {
            for (int side = -1; side <= 1; side += 2)
            {
                b.Append(kit.TinyBall, FigureKit.Place(new Vector3(side * 0.095f + side * 0.02f, 0.02f - side * 0.015f, -0.21f),
                    new Vector3(0.055f, 0.055f, 0.02f)), m.Pupil.Color);
            }

            b.Append(kit.SmallBall, FigureKit.Place(new Vector3(0.01f, -0.11f, -0.165f), new Vector3(0.16f, 0.07f, 0.04f)), m.Mouth.Color);
            b.Append(kit.TinyBall, FigureKit.Place(new Vector3(0.04f, -0.09f, -0.185f), new Vector3(0.035f, 0.03f, 0.02f)),
                Color.FromHex("#FFFBEA"));
            // The head and the eyes always cover the backs of the pupils and the mouth.
            b.AddOccluder(kit.Ball, FigureKit.Place(Vector3.Zero, HeadSize));
            for (int side = -1; side <= 1; side += 2)
            {
                var (eyePosition, eyeScale) = EyePlace(side);
                b.AddOccluder(kit.SmallBall, FigureKit.Place(eyePosition, eyeScale));
            }
        });
        FigureKit.Part(head, "Face", face, kit.VertexColoured, Vector3.Zero, Vector3.One, outline: false);

        var anchors = new FigureAnchors(
            Anchor(head, "HeadTop", new Vector3(0f, HeadSize.Y * 0.5f, 0f)),
            Anchor(head, "Eyes", new Vector3(0f, 0.02f, -HeadSize.Z * 0.5f)),
            Anchor(body, "Back", new Vector3(0f, 0.42f, 0.13f)),
            Anchor(body, "Front", new Vector3(0f, 0.42f, -0.13f)),
            hand);
        return new ZombieFigure(body, torso.GetComponent<MeshRenderer>()!, shoulders, rests, eyes, anchors);
    }

    // Mismatched eyes, the left one bigger: a dazed zombie stare.
    private static (Vector3 Position, Vector3 Scale) EyePlace(int side)
    {
        float size = side < 0 ? 0.15f : 0.125f;
        return (new Vector3(side * 0.095f, 0.02f, -0.17f), new Vector3(size, size, size * 0.55f));
    }

    private static Transform Anchor(SceneObject parent, string name, Vector3 position)
    {
        var anchor = parent.CreateChild(name);
        anchor.Transform.LocalPosition = position;
        return anchor.Transform;
    }

    private static SceneObject Bold(SceneObject part)
    {
        part.GetComponent<MeshRenderer>()!.OutlineWidth = BoldOutline;
        return part;
    }

    /// <summary>Tag of a human's shirt meshes (torso and sleeves), which take a skin's outline material.</summary>
    public const string HumanBodyTag = "Human";

    /// <summary>Tag of a human's skin meshes (head, arms, hands), which take a skin's skin-tone material.</summary>
    public const string HumanSkinTag = "HumanSkin";

    /// <summary>Tag of a human's hair meshes, which take a skin's hair material.</summary>
    public const string HumanHairTag = "HumanHair";

    /// <summary>What a template adds to the plain human: headwear or a bag.</summary>
    public enum HumanExtra
    {
        None,
        Cap,
        Bag,
        Glasses,
    }

    /// <summary>
    /// Builds a human one unit tall below <paramref name="root"/>, feet at its origin, facing −z, in
    /// the zombies' cartoon style but upright with arms hanging at the sides and a smile. Body parts are
    /// named "Body", "Body/ShoulderLeft", "Body/ShoulderRight", "Body/Head" for the animation clips; the
    /// long hair ("Body/Head/LongHair") is shown for women only.
    /// </summary>
    public static HumanFigure BuildHuman(SceneObject root, FigureKit kit, Color skin, Color shirt, Color pants, Color hair,
        HumanExtra extra)
    {
        var skinMaterial = kit.Shared("HumanSkin" + skin, () => new Material(skin) { Name = "HumanSkin" });
        var shirtMaterial = kit.Shared("HumanShirt" + shirt, () => new Material(shirt) { Name = "HumanShirt" });
        var pantsMaterial = kit.Shared("HumanPants" + pants, () => new Material(pants) { Name = "HumanPants" });
        var hairMaterial = kit.Shared("HumanHair" + hair, () => new Material(hair) { Name = "HumanHair" });
        var shoe = kit.Shared("Shoe", () => new Material(Color.FromHex("#2B2633")) { Name = "Shoe" });
        var eyeWhite = kit.Shared("EyeWhite", () => new Material(Color.FromHex("#FFFBEA")) { Name = "EyeWhite" });
        var pupil = kit.Shared("Pupil", () => new Material(Color.FromHex("#15121C")) { Name = "Pupil", Lit = false });
        var mouth = kit.Shared("Mouth", () => new Material(Color.FromHex("#5C1F2B")) { Name = "Mouth" });

        var body = root.CreateChild("Body");
        for (int side = -1; side <= 1; side += 2)
        {
            Bold(FigureKit.Part(body, side < 0 ? "LegLeft" : "LegRight", kit.Limb, pantsMaterial, new Vector3(side * 0.085f, 0.2f, 0f),
                new Vector3(0.15f, 0.19f, 0.15f)));
            Bold(FigureKit.Part(body, side < 0 ? "ShoeLeft" : "ShoeRight", kit.SmallBall, shoe, new Vector3(side * 0.09f, 0.04f, -0.04f),
                new Vector3(0.16f, 0.09f, 0.23f)));
        }

        var torso = FigureKit.Part(body, "Torso", kit.Torso, shirtMaterial, new Vector3(0f, 0.3f, 0f), Vector3.One);
        torso.Tag = HumanBodyTag;
        Bold(torso);

        // Arms hang at the sides, a little out from the hips; the hands are big, as the zombies' are.
        for (int side = -1; side <= 1; side += 2)
        {
            var shoulder = body.CreateChild(side < 0 ? "ShoulderLeft" : "ShoulderRight");
            shoulder.Transform.LocalPosition = new Vector3(side * 0.2f, 0.6f, 0f);
            shoulder.Transform.LocalRotation = MathUtil.Euler(0f, 0f, side * 8f);
            Bold(FigureKit.Part(shoulder, "Sleeve", kit.SmallBall, shirtMaterial, new Vector3(0f, -0.03f, 0f), new Vector3(0.15f, 0.16f, 0.15f)))
                .Tag = HumanBodyTag;
            Bold(FigureKit.Part(shoulder, "Arm", kit.Limb, skinMaterial, new Vector3(0f, -0.15f, 0f), new Vector3(0.1f, 0.15f, 0.1f)))
                .Tag = HumanSkinTag;
            Bold(FigureKit.Part(shoulder, "Hand", kit.SmallBall, skinMaterial, new Vector3(0f, -0.3f, 0f), new Vector3(0.14f, 0.14f, 0.12f)))
                .Tag = HumanSkinTag;
            if (extra == HumanExtra.Bag && side > 0)
            {
                var bag = kit.Shared("Bag", () => new Material(Color.FromHex("#E94F8A")) { Name = "Bag" });
                Bold(FigureKit.Part(shoulder, "Bag", kit.Ball, bag, new Vector3(0.03f, -0.42f, 0f), new Vector3(0.22f, 0.2f, 0.09f)));
            }
        }

        var head = body.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, 0.82f, 0f);
        Bold(FigureKit.Part(head, "Skull", kit.Ball, skinMaterial, Vector3.Zero, new Vector3(0.4f, 0.4f, 0.36f))).Tag = HumanSkinTag;
        Bold(FigureKit.Part(head, "Hair", kit.Ball, hairMaterial, new Vector3(0f, 0.11f, 0.03f), new Vector3(0.41f, 0.22f, 0.36f))).Tag = HumanHairTag;
        var longHair = Bold(FigureKit.Part(head, "LongHair", kit.Ball, hairMaterial, new Vector3(0f, -0.07f, 0.09f), new Vector3(0.43f, 0.4f, 0.24f)));
        longHair.Tag = HumanHairTag;
        var eyes = new MeshRenderer[2];
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = FigureKit.Part(head, side < 0 ? "EyeLeft" : "EyeRight", kit.SmallBall, eyeWhite,
                new Vector3(side * 0.08f, 0.01f, -0.155f), new Vector3(0.095f, 0.11f, 0.06f));
            eye.Tag = EyeTag;
            var eyeRenderer = eye.GetComponent<MeshRenderer>()!;
            eyeRenderer.OutlineWidth = EyeOutline * 0.8f;
            eyes[side < 0 ? 0 : 1] = eyeRenderer;
            FigureKit.Part(head, "Pupil", kit.SmallBall, pupil, new Vector3(side * 0.08f, 0.005f, -0.185f), new Vector3(0.05f, 0.055f, 0.02f),
                outline: false);
        }

        // A smile: humans are cheerful until the horde arrives.
        FigureKit.Part(head, "Mouth", kit.Limb, mouth, new Vector3(0f, -0.1f, -0.16f), new Vector3(0.03f, 0.05f, 0.02f),
            MathUtil.Euler(0f, 0f, 90f), outline: false);

        switch (extra)
        {
            case HumanExtra.Cap:
                var cap = kit.Shared("Cap", () => new Material(Color.FromHex("#2E3E8C")) { Name = "Cap" });
                Bold(FigureKit.Part(head, "Cap", kit.Ball, cap, new Vector3(0f, 0.13f, 0.01f), new Vector3(0.43f, 0.2f, 0.4f)));
                Bold(FigureKit.Part(head, "Peak", kit.Ball, cap, new Vector3(0f, 0.1f, -0.17f), new Vector3(0.28f, 0.04f, 0.18f)));
                break;
            case HumanExtra.Glasses:
                var frame = kit.Shared("Glasses", () => new Material(Color.FromHex("#1F1A24")) { Name = "Glasses" });
                FigureKit.Part(head, "Glasses", kit.Limb, frame, new Vector3(0f, 0.025f, -0.19f), new Vector3(0.025f, 0.1f, 0.02f),
                    MathUtil.Euler(0f, 0f, 90f), outline: false);
                break;
        }

        return new HumanFigure(body, torso.GetComponent<MeshRenderer>()!, longHair, eyes);
    }

    /// <summary>The shirt material of a look (the body meshes' outline material).</summary>
    public static Material ShirtMaterial(FigureKit kit, Look look) => Materials(kit, look).Shirt;

    /// <summary>The eye-white material of a look.</summary>
    public static Material EyeMaterial(FigureKit kit, Look look) => Materials(kit, look).EyeWhite;

    private sealed record FigureMaterials(Material Skin, Material Shirt, Material Pants, Material Hair, Material Shoe,
        Material EyeWhite, Material Pupil, Material Mouth);

    private static FigureMaterials Materials(FigureKit kit, Look look) => new(
        kit.Shared(look.Name + "Skin", () => new Material(look.Skin) { Name = "Skin" }),
        kit.Shared(look.Name + "Shirt", () => new Material(Color.White, TornShirt(look.Shirt, look.Skin, look.Seed)) { Name = "Shirt" }),
        kit.Shared(look.Name + "Pants", () => new Material(look.Pants) { Name = "Pants" }),
        kit.Shared(look.Name + "Hair", () => new Material(look.Hair) { Name = "Hair" }),
        kit.Shared("Shoe", () => new Material(Color.FromHex("#2B2633")) { Name = "Shoe" }),
        kit.Shared("EyeWhite", () => new Material(Color.FromHex("#FFFBEA")) { Name = "EyeWhite" }),
        kit.Shared("Pupil", () => new Material(Color.FromHex("#15121C")) { Name = "Pupil", Lit = false }),
        kit.Shared("Mouth", () => new Material(Color.FromHex("#5C1F2B")) { Name = "Mouth" }));

    /// <summary>
    /// The torso, built vertex by vertex: rings of a rounded box section from the hips (y 0) to the
    /// shoulders (y 0.34), closed at both ends; u runs around (the front, −z, at u 0.75), v upward.
    /// <paramref name="shoulderWidth"/>, <paramref name="waistWidth"/> and <paramref name="depth"/>
    /// scale the rings for the body shapes.
    /// </summary>
    public static Mesh TorsoMesh(float shoulderWidth = 1f, float waistWidth = 1f, float depth = 1f, string name = "Torso") =>
        // No medium copy: ten segments would miss the front and back, where the shirt's extent is.
        FigureKit.WithLowDetail(TorsoMesh(shoulderWidth, waistWidth, depth, name, 12), null, TorsoMesh(shoulderWidth, waistWidth, depth, name, 8));

    private static Mesh TorsoMesh(float shoulderWidth, float waistWidth, float depth, string name, int segments)
    {
        // Height, half width, half depth of each ring.
        var rings = new (float Y, float W, float D)[]
        {
            (0f, 0.13f, 0.09f), (0.04f, 0.15f, 0.105f), (0.14f, 0.155f, 0.11f), (0.24f, 0.18f, 0.115f),
            (0.3f, 0.19f, 0.11f), (0.335f, 0.15f, 0.085f), (0.35f, 0.06f, 0.05f),
        };
        var builder = new MeshBuilder();
        int columns = segments + 1;
        for (int r = 0; r < rings.Length; r++)
        {
            var (y, w, d) = rings[r];
            // Lower rings follow the waist factor, upper rings the shoulder factor.
            float widthFactor = MathUtil.LerpUnclamped(waistWidth, shoulderWidth, y / 0.35f);
            w *= widthFactor;
            d *= depth;
            for (int i = 0; i < columns; i++)
            {
                float a = MathF.Tau * i / segments;
                // A superellipse: rounder than a box, squarer than an ellipse.
                float c = MathF.Cos(a), s = MathF.Sin(a);
                float x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.6f) * w;
                float z = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 0.6f) * d;
                builder.AddVertex(new Vector3(x, y, z), Vector3.UnitY, new Vector2(i / (float)segments, y / 0.35f));
            }
        }

        var center = new Vector3(0f, 0.17f, 0f);
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = r * columns + i, b = a + 1, c = a + columns, e = c + 1;
                builder.AddTriangleFacing(a, c, b, Outward(builder, a, c, b, center));
                builder.AddTriangleFacing(b, c, e, Outward(builder, b, c, e, center));
            }
        }

        int bottom = builder.AddVertex(new Vector3(0f, 0f, 0f), -Vector3.UnitY, new Vector2(0.5f, 0f));
        int top = builder.AddVertex(new Vector3(0f, 0.355f, 0f), Vector3.UnitY, new Vector2(0.5f, 1f));
        int last = (rings.Length - 1) * columns;
        for (int i = 0; i < segments; i++)
        {
            builder.AddTriangleFacing(bottom, i, i + 1, -Vector3.UnitY);
            builder.AddTriangleFacing(top, last + i, last + i + 1, Vector3.UnitY);
        }

        var mesh = builder.ToMesh(name);
        mesh.RecalculateNormals(weldSamePositions: true);
        mesh.MarkChanged();
        return mesh;
    }

    // The side of a triangle of the torso that faces away from its middle.
    private static Vector3 Outward(MeshBuilder builder, int a, int b, int c, Vector3 center) =>
        builder.PositionOf(a) + builder.PositionOf(b) + builder.PositionOf(c) - center * 3f;

    /// <summary>A shirt with a ragged hem and holes where the green skin shows.</summary>
    public static Texture2D TornShirt(Color shirt, Color skin, int seed)
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "TornShirt");
        var dark = shirt * 0.78f;
        var holes = new (float U, float V, float R)[] { (0.72f, 0.55f, 0.07f), (0.86f, 0.3f, 0.05f), (0.2f, 0.6f, 0.06f) };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float wobble = Hash(x / 3, seed) * 0.05f;
                float zig = MathF.Abs((u * 10f % 1f) - 0.5f) * 0.16f;
                float hem = 0.1f + zig + wobble;
                var color = shirt;
                if (v > 0.82f && v < 0.88f)
                {
                    color = dark;
                }

                if (v < hem)
                {
                    color = skin;
                }
                else if (v < hem + 0.03f)
                {
                    color = dark;
                }

                foreach (var (hu, hv, hr) in holes)
                {
                    float du = (u - hu) * 1.6f, dv = v - hv;
                    float d = MathF.Sqrt(du * du + dv * dv) + Hash(x + y * 7, seed) * 0.015f;
                    if (d < hr)
                    {
                        color = skin;
                    }
                    else if (d < hr + 0.025f)
                    {
                        color = dark;
                    }
                }

                texture.SetPixel(x, y, color);
            }
        }

        return texture;
    }

    internal static float Hash(int n, int seed)
    {
        uint h = (uint)(n * 374761393 + seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
