using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The humans that stand on the Mall's floors and their skins. A human's origin is 0.75 above its
/// feet (the generator raises it by that much above the marker on the floor). Each template carries
/// <see cref="Human"/> and <see cref="Infect"/> on a kinematic body, two body-part triggers with
/// <see cref="InfectBodypart"/>, the fright trigger around it and an animated figure.
/// </summary>
public static class MallHumans
{
    public const string Folder = "Levels/Mall/Humans/";

    /// <summary>Height of a human's origin above its feet.</summary>
    public const float OriginHeight = 0.75f;

    /// <summary>Height of a human's drawn figure, feet to the top of the head.</summary>
    public const float FigureHeight = 1.15f;

    /// <summary>Radius of the fright trigger: a zombie this close makes the human jump.</summary>
    public const float ScareRadius = 1.8f;

    private sealed record Outfit(string Name, string Skin, string Shirt, string Trousers, string Hair, Figures.HumanExtra Extra);

    // The templates differ by what they wear on top; the skin, body shape and gender are drawn per human.
    private static readonly Outfit[] outfits =
    {
        new("Shopper", "#F2C29B", "#F0A93C", "#3E4A78", "#5A3A1E", Figures.HumanExtra.Bag),
        new("Guard", "#C98E66", "#3E6FB8", "#2A2E3C", "#2A2238", Figures.HumanExtra.Cap),
        new("Clerk", "#EBB48C", "#E8557A", "#6B4A33", "#C8643C", Figures.HumanExtra.Glasses),
    };

    private sealed record Skin(HumanCharacterType Type, CharacterGender Gender, string SkinTone, string Shirt, string Hair);

    private static readonly Skin[] skins =
    {
        new(HumanCharacterType.GenericMan, CharacterGender.Male, "#F2C29B", "#3E6FB8", "#5A3A1E"),
        new(HumanCharacterType.GenericWoman, CharacterGender.Female, "#F5CBA7", "#E8557A", "#C8643C"),
        new(HumanCharacterType.OlderGenericMan, CharacterGender.Male, "#EBB48C", "#8C8A6A", "#D8D4CC"),
        new(HumanCharacterType.RedGenericWoman, CharacterGender.Female, "#F2C29B", "#D93A3A", "#9C2E1A"),
        new(HumanCharacterType.TopGenericWoman, CharacterGender.Female, "#E9B890", "#F0C93C", "#3A2A1E"),
        new(HumanCharacterType.GenericHappyMan, CharacterGender.Male, "#F0BE94", "#4FAE4A", "#2A2238"),
        new(HumanCharacterType.GenericBlackMan, CharacterGender.Male, "#7A4E32", "#F07F3C", "#1A1210"),
        new(HumanCharacterType.ClassyBlackWoman, CharacterGender.Female, "#8A5A3C", "#9A5BC9", "#1A1210"),
        new(HumanCharacterType.ClassyBlackMan, CharacterGender.Male, "#6E452C", "#2A2E3C", "#1A1210"),
        new(HumanCharacterType.HappyBlackMan, CharacterGender.Male, "#7E5236", "#2FA7B8", "#241A14"),
    };

    public static void Register(ResourceRegistry resources, MallKit kit)
    {
        var figures = new FigureKit();
        var controller = Animations();
        foreach (var outfit in outfits)
        {
            resources.Register(Folder + outfit.Name, () => Template(figures, controller, outfit));
        }
    }

    /// <summary>The ten skins, each a set of materials of its own.</summary>
    public static List<HumanCharacter> Characters()
    {
        var eye = new Material(Color.FromHex("#FFFBEA")) { Name = "HumanEye" };
        var list = new List<HumanCharacter>();
        foreach (var skin in skins)
        {
            list.Add(new HumanCharacter
            {
                Type = skin.Type,
                Gender = skin.Gender,
                OutlineMaterial = new Material(Color.FromHex(skin.Shirt)) { Name = skin.Type + "Shirt" },
                Material = eye,
                SkinMaterial = new Material(Color.FromHex(skin.SkinTone)) { Name = skin.Type + "Skin" },
                HairMaterial = new Material(Color.FromHex(skin.Hair)) { Name = skin.Type + "Hair" },
            });
        }

        return list;
    }

    /// <summary>The scene's human controller with the skins.</summary>
    public static HumanController CreateController(Engine engine)
    {
        var humans = engine.CreateObject("HumanController").AddComponent<HumanController>();
        humans.HumanCharacters = Characters();
        return humans;
    }

    private static SceneObject Template(FigureKit kit, AnimatorController controller, Outfit outfit)
    {
        var root = SceneObject.CreateTemplate(outfit.Name);
        root.Layer = Layers.Human;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 100f;

        var figureRoot = root.CreateChild("Figure");
        figureRoot.Layer = Layers.Human;
        figureRoot.Transform.LocalPosition = new Vector3(0f, -OriginHeight, 0f);
        // Drawn a little taller than the body parts, as the zombies are, so a human reads at play size.
        figureRoot.Transform.LocalScale = new Vector3(FigureHeight);
        var figure = Figures.BuildHuman(figureRoot, kit, Color.FromHex(outfit.Skin), Color.FromHex(outfit.Shirt),
            Color.FromHex(outfit.Trousers), Color.FromHex(outfit.Hair), outfit.Extra);
        AccessorySlots.Attach(root, figure.Body, AccessorySlots.Human, isRandomAccessorySet: true);
        var animator = figureRoot.AddComponent<Animator>();
        animator.Controller = controller;
        figureRoot.AddComponent<HumanIdleVariety>();

        // Body parts: the torso with the legs, and the head.
        var torsoPart = BodyPart(root, "TorsoPart", new Vector3(0f, 0.45f - OriginHeight, 0f));
        var torso = torsoPart.AddComponent<CapsuleCollider>();
        torso.Radius = PhysiqueCatalogue.DefaultTorsoColliderSize;
        torso.Height = 0.9f;
        torso.Direction = CapsuleDirection.Y;
        torso.IsTrigger = true;
        var headPart = BodyPart(root, "HeadPart", new Vector3(0f, 0.87f - OriginHeight, 0f));
        var head = headPart.AddComponent<SphereCollider>();
        head.Radius = 0.16f;
        head.IsTrigger = true;

        var scareZone = root.CreateChild("ScareZone");
        scareZone.Layer = Layers.Human;
        var zone = scareZone.AddComponent<SphereCollider>();
        zone.Radius = ScareRadius;
        zone.IsTrigger = true;

        var human = root.AddComponent<Human>();
        human.TorsoCollider = torso;
        human.BodyRenderer = figure.Torso;
        human.LongHair = figure.LongHair;
        human.IdleAnimationCount = 3;
        human.ScareAnimationCount = 3;
        human.IdleStateName = "IdleBreath";
        root.AddComponent<Infect>();
        scareZone.AddComponent<HumanScareZone>().Human = human;
        torsoPart.AddComponent<InfectBodypart>();
        headPart.AddComponent<InfectBodypart>();
        return root;
    }

    private static SceneObject BodyPart(SceneObject root, string name, Vector3 position)
    {
        var part = root.CreateChild(name);
        part.Layer = Layers.Human;
        part.Transform.LocalPosition = position;
        return part;
    }

    private const string Body = "Body", Left = "Body/ShoulderLeft", Right = "Body/ShoulderRight", Head = "Body/Head";

    /// <summary>
    /// The humans' animation controller: three idle variants (tagged "Idle") chosen by "IdleAnimation"
    /// when one ends, and three frights chosen by "ScareAnimation" on the trigger "Scare", each
    /// ending in a trembling, hands-up "Afraid" loop.
    /// </summary>
    public static AnimatorController Animations()
    {
        var rest = new Vector3(0f, 0f, 0f);
        var controller = new AnimatorController();

        // Every idle clip keys the whole pose, so playing one puts a frightened figure back at rest.
        var breath = Pose(new AnimationClip("IdleBreath", 2f), 0f, new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), rest)
            .Move(Body, AnimationKey.At(0f, rest), AnimationKey.At(1f, new Vector3(0f, 0.015f, 0f), Ease.InOutSine),
                AnimationKey.At(2f, rest, Ease.InOutSine))
            .Rotate(Left, AnimationKey.At(0f, new Vector3(0f, 0f, -8f)), AnimationKey.At(1f, new Vector3(0f, 0f, -13f), Ease.InOutSine),
                AnimationKey.At(2f, new Vector3(0f, 0f, -8f), Ease.InOutSine));
        var look = Pose(new AnimationClip("IdleLook", 2.4f), 0f, new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), rest)
            .Rotate(Head, AnimationKey.At(0f, rest), AnimationKey.At(0.6f, new Vector3(0f, 35f, 0f), Ease.InOutSine),
                AnimationKey.At(1.4f, new Vector3(0f, -35f, 0f), Ease.InOutSine), AnimationKey.At(2.4f, rest, Ease.InOutSine));
        var wave = Pose(new AnimationClip("IdleWave", 2f), 0f, new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), rest)
            .Rotate(Right, AnimationKey.At(0f, new Vector3(0f, 0f, 8f)), AnimationKey.At(0.4f, new Vector3(0f, 0f, 150f), Ease.OutQuad),
                AnimationKey.At(0.7f, new Vector3(0f, 0f, 125f)), AnimationKey.At(1f, new Vector3(0f, 0f, 150f)),
                AnimationKey.At(1.3f, new Vector3(0f, 0f, 125f)), AnimationKey.At(2f, new Vector3(0f, 0f, 8f), Ease.InOutSine));

        var idles = new[]
        {
            controller.AddState("IdleBreath", "Idle", breath),
            controller.AddState("IdleLook", "Idle", look),
            controller.AddState("IdleWave", "Idle", wave),
        };
        foreach (var from in idles)
        {
            for (int i = 0; i < idles.Length; i++)
            {
                from.AddTransition(idles[i]).AfterExitTime().WhenInteger("IdleAnimation", IntCompare.Equal, i + 1).WhenBool("Idle").BlendOver(0.2f);
            }
        }

        var handsUpLeft = new Vector3(0f, 0f, -165f);
        var handsUpRight = new Vector3(0f, 0f, 165f);
        var jump = Pose(new AnimationClip("ScareJump", 0.5f), 0f, handsUpLeft, handsUpRight, new Vector3(-15f, 0f, 0f))
            .Move(Body, AnimationKey.At(0f, rest), AnimationKey.At(0.15f, new Vector3(0f, 0.3f, 0f), Ease.OutQuad),
                AnimationKey.At(0.4f, rest, Ease.InQuad));
        var recoil = Pose(new AnimationClip("ScareRecoil", 0.5f), 0f, new Vector3(70f, 0f, -20f), new Vector3(70f, 0f, 20f), new Vector3(-10f, 0f, 0f))
            .Rotate(Body, AnimationKey.At(0f, rest), AnimationKey.At(0.2f, new Vector3(22f, 0f, 0f), Ease.OutQuad),
                AnimationKey.At(0.5f, rest, Ease.InOutSine));
        var cover = Pose(new AnimationClip("ScareCover", 0.6f), 0f, new Vector3(120f, 0f, -25f), new Vector3(120f, 0f, 25f), new Vector3(20f, 0f, 0f))
            .Move(Body, AnimationKey.At(0f, rest), AnimationKey.At(0.1f, new Vector3(-0.03f, -0.04f, 0f)),
                AnimationKey.At(0.2f, new Vector3(0.03f, -0.04f, 0f)), AnimationKey.At(0.3f, new Vector3(-0.03f, -0.04f, 0f)),
                AnimationKey.At(0.6f, rest));
        var afraidClip = new AnimationClip("Afraid", 0.24f, AnimationWrap.Loop)
            .Move(Body, AnimationKey.At(0f, new Vector3(-0.012f, 0f, 0f)), AnimationKey.At(0.12f, new Vector3(0.012f, 0.01f, 0f)),
                AnimationKey.At(0.24f, new Vector3(-0.012f, 0f, 0f)))
            .Rotate(Body, AnimationKey.At(0f, rest))
            .Rotate(Left, AnimationKey.At(0f, handsUpLeft), AnimationKey.At(0.12f, handsUpLeft + new Vector3(0f, 0f, 12f)),
                AnimationKey.At(0.24f, handsUpLeft))
            .Rotate(Right, AnimationKey.At(0f, handsUpRight), AnimationKey.At(0.12f, handsUpRight - new Vector3(0f, 0f, 12f)),
                AnimationKey.At(0.24f, handsUpRight))
            .Rotate(Head, AnimationKey.At(0f, new Vector3(-10f, 0f, 0f)));

        var afraid = controller.AddState("Afraid", "Afraid", afraidClip);
        var scares = new[]
        {
            controller.AddState("ScareJump", "Scare", jump),
            controller.AddState("ScareRecoil", "Scare", recoil),
            controller.AddState("ScareCover", "Scare", cover),
        };
        for (int i = 0; i < scares.Length; i++)
        {
            controller.AddAnyStateTransition(scares[i]).WhenTrigger("Scare").WhenInteger("ScareAnimation", IntCompare.Equal, i + 1).BlendOver(0.08f);
            scares[i].AddTransition(afraid).AfterExitTime().BlendOver(0.1f);
        }

        controller.DefaultState = idles[0];
        return controller;
    }

    // Keys the whole figure: body place and lean, both arms and the head, held for the clip.
    private static AnimationClip Pose(AnimationClip clip, float time, Vector3 left, Vector3 right, Vector3 head) => clip
        .Move(Body, AnimationKey.At(time, Vector3.Zero))
        .Rotate(Body, AnimationKey.At(time, Vector3.Zero))
        .Rotate(Left, AnimationKey.At(time, left))
        .Rotate(Right, AnimationKey.At(time, right))
        .Rotate(Head, AnimationKey.At(time, head));
}
