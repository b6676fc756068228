/*
 * Builds the particle emitters, the blood-splat projector and the code-drawn textures behind the
 * game's visual effects. Effects calls Register, which makes one EffectKit and stores a factory
 * per path, then loads each path into a ParticleEffect entry. A factory runs Emitter or SplatDecal
 * with that shared kit. Emitter first applies the waiting defaults, then either the floating-text
 * setup or a recipe of small helpers that overwrite those defaults, so a setting that differs from
 * a helper's must be assigned after the helper has run. EffectTextures computes the pictures pixel
 * by pixel, mostly as signed fields passed to Shape.
 */
using System.Collections.Frozen;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The looks of the visual effects, registered as resources once per game run: one emitter template
/// per <see cref="ParticleType"/> ("Effects/" + the kind's name) and the blood-splat projector
/// ("Effects/SplatDecal"). Every emitter waits (it plays only when the particle controller starts it)
/// and simulates in world space, so a burst stays where it happened while the camera falls on.
/// </summary>
public static class EffectTemplates
{
    public const string Folder = "Effects/";
    public const string SplatDecalPath = Folder + "SplatDecal";

    /// <summary>The floating texts and their words.</summary>
    public static readonly IReadOnlyDictionary<ParticleType, string> Words = new Dictionary<ParticleType, string>
    {
        [ParticleType.FractureText] = "CRACK!",
        [ParticleType.ElectricText] = "Zapped!",
        [ParticleType.SpringText] = "BOING!",
        [ParticleType.GlassText] = "SMASH!",
        [ParticleType.SawText] = "SLICED!",
        [ParticleType.FreefallImpactText] = "SPLAT!",
        [ParticleType.InfectionText] = "BITE!",
        [ParticleType.JuizText] = "+JUICE",
        [ParticleType.Continue] = "AGAIN!",
    }.ToFrozenDictionary();

    /// <summary>Kinds that show now and then rather than at every request.</summary>
    private static readonly IReadOnlyDictionary<ParticleType, float> probabilities = new Dictionary<ParticleType, float>
    {
        [ParticleType.LowImpact] = 0.6f,
        [ParticleType.FractureText] = 0.5f,
    }.ToFrozenDictionary();

    /// <summary>
    /// The enum's own name becomes the resource key, so ParticleType.Coin gives "Effects/Coin";
    /// renaming a member changes its path.
    /// </summary>
    public static string PathOf(ParticleType type) => Folder + type;

    /// <summary>Registers the templates unless this run already has them.</summary>
    public static void Register(ResourceRegistry resources)
    {
        // The decal path is registered last, below, so finding it means that the loop over the
        // kinds has already finished. Moving that registration ahead of the loop would weaken this
        // test.
        if (resources.Contains(SplatDecalPath))
        {
            return;
        }

        // One kit is captured by the factories below, so the emitters and the projector share its
        // textures and materials instead of drawing their own.
        var kit = new EffectKit();
        foreach (var type in Enum.GetValues<ParticleType>())
        {
            // The foreach variable is fresh on each pass, so each factory keeps its own kind
            // although it is called only later.
            resources.Register(PathOf(type), () => Emitter(kit, type));
        }

        resources.Register(SplatDecalPath, () => SplatDecal(kit));
    }

    /// <summary>The scene's list of effects: every kind with its template, chance and text flag.</summary>
    public static List<ParticleEffect> Effects(ResourceRegistry resources)
    {
        // Registering first guarantees that the paths loaded in the loop exist; on a repeated call
        // it returns at once.
        Register(resources);
        var effects = new List<ParticleEffect>();
        foreach (var type in Enum.GetValues<ParticleType>())
        {
            // A kind missing from the probabilities gets 1, and having an entry in Words is what
            // marks a kind as text. A new word therefore needs no further flag, only its entry
            // there.
            effects.Add(new ParticleEffect
            {
                ParticleType = type,
                Emitter = resources.Load(PathOf(type)),
                Probability = probabilities.TryGetValue(type, out float p) ? p : 1f,
                IsText = Words.ContainsKey(type),
                HalfWidth = HalfWidthOf(type),
            });
        }

        return effects;
    }

    // Floating texts: size at their swell times the width of a bold letter, as a share of its height.
    private const float TextPeakSize = 0.62f * 1.3f;
    /// <summary>
    /// Estimated width of one letter as a share of the text size. It happens to equal the text's
    /// start size of 0.62 but is a separate quantity, so the two can change independently.
    /// </summary>
    private const float LetterWidth = 0.62f;

    /// <summary>
    /// Half the width a kind's burst covers when it shows: a floating text's word at its largest, or the
    /// spread of the pieces near their start. Emits are moved in from the view's sides by this much.
    /// </summary>
    public static float HalfWidthOf(ParticleType type) => Words.TryGetValue(type, out string? word)
        ? 0.5f * word.Length * LetterWidth * TextPeakSize * (1f + 2f * 0.1f)
        : 0.6f;

    /// <summary>The emitter of a kind.</summary>
    public static SceneObject Emitter(EffectKit kit, ParticleType type)
    {
        // For "CRACK!" the half width above comes to 0.5 × 6 × 0.62 × 0.806 × 1.2, about 1.8
        // units. Its factors 0.62, 1.3 and 0.1 repeat the start size, the curve's peak and the
        // outline width set in FloatingText, so they must change together.
        var root = SceneObject.CreateTemplate(type + "Effect");
        var main = root.AddComponent<ParticleSystem>();
        Waiting(main);
        // Kinds with a word are finished here and never reach the switch, so a case added below
        // for one of them would have no effect.
        if (Words.TryGetValue(type, out string? word))
        {
            FloatingText(main, word, TextColor(type));
            return root;
        }

        // The main system sits on the root and extra layers go on children, each with its own
        // particle system, because one system holds a single texture, shape and blend mode. A kind
        // with neither a word nor a case keeps just the waiting defaults, with no burst.
        switch (type)
        {
            case ParticleType.HighImpact:
                Dust(main, 14, 2.5f, 4.5f, 0.35f, 0.65f);
                Chips(Child(root, "Chips"), kit, 7, 0.08f, 0.16f);
                break;
            case ParticleType.MediumImpact:
                Dust(main, 9, 1.8f, 3.2f, 0.28f, 0.5f);
                Chips(Child(root, "Chips"), kit, 4, 0.06f, 0.12f);
                break;
            case ParticleType.LowImpact:
                Dust(main, 5, 1f, 2f, 0.18f, 0.32f);
                break;
            case ParticleType.OutOfBoundsTop:
                // Leaving at the top sprays slowly in all directions (speed 2 to 5), while leaving
                // at the bottom sends a faster cone (5 to 9).
                Blood(main, kit, 22, up: false);
                break;
            case ParticleType.OutOfBoundsBottom:
                Blood(main, kit, 22, up: true);
                break;
            case ParticleType.OutOfBoundsSplashTop:
            case ParticleType.OutOfBoundsSplashBottom:
                // Both splash kinds share this recipe; the flag only picks the larger start sizes
                // for the bottom one.
                Splash(main, kit, type == ParticleType.OutOfBoundsSplashBottom);
                break;
            case ParticleType.Infection:
                Infection(main, kit);
                Glints(Child(root, "Glints"), kit, 8, Colors("#D8FF7A", "#8CFF5A"), 0.1f, 0.2f);
                break;
            case ParticleType.Flatulence:
                Flatulence(main);
                break;
            case ParticleType.Zombie:
                Poof(main, 14, Colors("#6FD3B0", "#4FB38F", "#B8F5DC"));
                Glints(Child(root, "Glints"), kit, 6, Colors("#C8FFE8"), 0.1f, 0.18f);
                break;
            case ParticleType.Skeleton:
                Poof(main, 10, Colors("#F1EEDF", "#D7D2C2", "#BDB7A6"));
                Bones(Child(root, "Bones"), kit);
                break;
            case ParticleType.Floor:
                Pieces(main, kit.Chunk, 14, Colors("#A6A4AE", "#85838F", "#C2BDB1", "#6E6C78"), 0.18f, 0.38f, 3f, 6.5f);
                DustCloud(Child(root, "Dust"), Colors("#D8D2C6"));
                break;
            case ParticleType.Wood:
                Pieces(main, kit.Splinter, 12, Colors("#C98A4B", "#A26A35", "#E3AE6E"), 0.32f, 0.55f, 3f, 6f);
                // Pieces has just set a spin of ±540, so this wider range has to come after it.
                main.AngularVelocity = new FloatRange(-900f, 900f);
                DustCloud(Child(root, "Dust"), Colors("#E2C9A4"));
                break;
            case ParticleType.Glass:
                Pieces(main, kit.Shard, 16, Colors("#C8F1FF", "#8FD8F5", "#E9FCFF", "#A9E4FF"), 0.2f, 0.42f, 3.5f, 7f);
                main.AngularVelocity = new FloatRange(-720f, 720f);
                Glints(Child(root, "Glints"), kit, 7, Colors("#FFFFFF", "#CFF6FF"), 0.15f, 0.3f);
                break;
            case ParticleType.General:
                Pieces(main, kit.Chunk, 10, Colors("#F2C230", "#E2463A", "#5B8DEF", "#F1EEDF"), 0.14f, 0.3f, 2.5f, 5.5f);
                DustCloud(Child(root, "Dust"), Colors("#E8E0D4"));
                break;
            case ParticleType.Electric:
                Bolts(main, kit);
                Sparks(Child(root, "Sparks"), kit);
                Flash(Child(root, "Flash"), Color.FromHex("#8FF7FF"), 2.6f);
                break;
            case ParticleType.Coin:
                Stars(main, kit, 9, 0.2f, 0.36f, 1.5f, 3f);
                Glints(Child(root, "Glints"), kit, 5, Colors("#FFF6B0"), 0.15f, 0.3f);
                break;
            case ParticleType.MegaCoin:
                Stars(main, kit, 22, 0.26f, 0.55f, 2.5f, 5f);
                Flash(Child(root, "Flash"), Color.FromHex("#FFE98A"), 3f);
                // Circle and a speed of 4 replace the defaults of Glints, so the pieces leave at 2
                // to 4 and spread as a ring rather than a ball.
                Glints(Child(root, "Ring"), kit, 12, Colors("#FFF6B0", "#FFC93C"), 0.12f, 0.22f, ParticleShape.Circle, 4f);
                break;
            case ParticleType.SawImpact:
                Blood(main, kit, 30, up: true);
                // Widens the cone from the 55 that Blood sets and lowers the slowest speed from 5
                // to 4; placed before the Blood call, both values would be overwritten.
                main.ConeAngle = 70f;
                main.StartSpeed = new FloatRange(4f, 9f);
                Splash(Child(root, "Blobs"), kit, bottom: false, count: 4);
                break;
        }

        return root;
    }

    /// <summary>The splat projector: a <see cref="global::Quorvel.SplatDecal"/> with its splat renderer below, in four looks.</summary>
    public static SceneObject SplatDecal(EffectKit kit)
    {
        var root = SceneObject.CreateTemplate("SplatDecal");
        // Inside the angle brackets the name means the component type, not this method of the same
        // name, because only types are looked up there.
        var splat = root.AddComponent<SplatDecal>();
        var image = root.CreateChild("Splat");
        var decal = image.AddComponent<Decal>();
        decal.FadeDuration = 0.8f;
        splat.Projector = decal;
        splat.Materials.AddRange(kit.SplatMaterials);
        // Gives the projector a valid material from the start; the full set of looks is held in
        // the component's Materials list.
        decal.Material = kit.SplatMaterials[0];

        // Copies are made inactive: a projector wakes only to show a splat.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Eight of the nine words have a colour of their own, and the last arm colours the remaining
    /// one, Continue. A word added without an arm turns yellow instead of failing.
    /// </summary>
    private static Color TextColor(ParticleType type) => Color.FromHex(type switch
    {
        ParticleType.FractureText => "#FFD23F",
        ParticleType.ElectricText => "#7DF5FF",
        ParticleType.SpringText => "#FF7AD9",
        ParticleType.GlassText => "#A8E8FF",
        ParticleType.SawText => "#FF4A3D",
        ParticleType.FreefallImpactText => "#FF8A2A",
        ParticleType.InfectionText => "#8CFF5A",
        ParticleType.JuizText => "#D08CFF",
        _ => "#FFE14D",
    });

    /// <summary>
    /// Each call parses the strings into a new array, so no two systems share one palette through
    /// this helper.
    /// </summary>
    private static Color[] Colors(params string[] hex) => Array.ConvertAll(hex, Color.FromHex);

    /// <summary>
    /// The child gets the waiting defaults here because Emitter applies them only to the root's
    /// system; without them a layer would keep the component's own start settings.
    /// </summary>
    private static ParticleSystem Child(SceneObject root, string name)
    {
        var system = root.CreateChild(name).AddComponent<ParticleSystem>();
        Waiting(system);
        return system;
    }

    // A one-shot system that plays only when started, its particles left where they were born.
    private static void Waiting(ParticleSystem system)
    {
        // With a zero rate, particles come from bursts or explicit emits only. The limit of 40 is
        // provisional: Burst and FloatingText replace it with one that fits their count.
        system.PlayOnAwake = false;
        system.Looping = false;
        system.Duration = 0.1f;
        system.RateOverTime = 0f;
        system.SimulationSpace = ParticleSpace.World;
        system.MaxParticles = 40;
    }

    private static void Burst(ParticleSystem system, int count)
    {
        // The list is replaced rather than extended, so a second call leaves only the later burst.
        // All particles appear at time 0, and the limit follows the count with two to spare: 30
        // drops give 32.
        system.Bursts = new List<ParticleBurst> { new(0f, count) };
        system.MaxParticles = count + 2;
    }

    /// <summary>One word that pops up, rises and fades.</summary>
    private static void FloatingText(ParticleSystem system, string word, Color color)
    {
        // Must run after Waiting, whose world space and particle limit are both replaced here.
        system.Text = word;
        // Drawn where its emitter is: the particle controller carries a showing word along with the camera.
        system.SimulationSpace = ParticleSpace.Local;
        system.MaxParticles = 2;
        system.StartLifetime = 1.1f;
        system.StartSpeed = 1.6f;
        system.Shape = ParticleShape.Cone;
        // A cone of zero angle and zero radius leaves one start point and one direction, so the
        // word always rises along the same line.
        system.ConeAngle = 0f;
        system.ShapeRadius = 0f;
        system.Drag = 1.8f;
        system.StartSize = 0.62f;
        system.StartColor = color;
        system.TextOutlineWidth = 0.1f;
        // Factors on the start size over a life of 1.1 seconds: the word starts at 0.124, swells
        // to 0.806 after 0.11 seconds, settles at 0.62 by 0.22 seconds and ends at 0.527. The peak
        // of 1.3 is repeated in TextPeakSize, from which the distance to the view's sides is
        // worked out.
        system.SizeOverLifetime = new FloatCurve((0f, 0.2f), (0.1f, 1.3f), (0.2f, 1f), (0.8f, 1f), (1f, 0.85f));
        system.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
    }

    /// <summary>Soft puffs of dust blown out sideways, slowing and swelling as they fade.</summary>
    private static void Dust(ParticleSystem system, int count, float minSpeed, float maxSpeed, float minSize, float maxSize)
    {
        // No texture is assigned here, so dust keeps the particle system's default look. DustCloud
        // and Poof build on this method and overwrite its colours afterwards.
        Burst(system, count);
        system.Shape = ParticleShape.Circle;
        system.ShapeRadius = 0.25f;
        system.StartLifetime = new FloatRange(0.45f, 0.8f);
        system.StartSpeed = new FloatRange(minSpeed, maxSpeed);
        system.StartSize = new FloatRange(minSize, maxSize);
        // The strong drag eats up the start speed early, so puffs stop near the impact while the
        // size curve goes on growing them to 1.5 times their start size.
        system.Drag = 5f;
        system.StartColors = Colors("#F4EBDD", "#D9CAB3", "#FFFFFF", "#C9B9A2");
        system.SizeOverLifetime = new FloatCurve((0f, 0.6f), (0.3f, 1.2f), (1f, 1.5f));
        system.ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0.95f)), (0.5f, Color.White.WithAlpha(0.7f)), (1f, Color.White.WithAlpha(0f)));
    }

    /// <summary>A slower, bigger cloud behind debris.</summary>
    private static void DustCloud(ParticleSystem system, Color[] colors)
    {
        Dust(system, 6, 0.8f, 1.8f, 0.5f, 0.9f);
        // Replaces the palette that Dust has just assigned, so it must stay after that call.
        system.StartColors = colors;
    }

    /// <summary>Little dark chips of plaster falling out of an impact.</summary>
    private static void Chips(ParticleSystem system, EffectKit kit, int count, float minSize, float maxSize)
    {
        Pieces(system, kit.Chunk, count, Colors("#8A8594", "#6E6A78", "#B3AC9E"), minSize, maxSize, 2f, 4.5f);
        // Pieces chooses a circle; the hemisphere set afterwards throws the chips to one side of
        // the emitter only.
        system.Shape = ParticleShape.Hemisphere;
    }

    /// <summary>Tumbling bits (chunks, splinters, shards) thrown out and falling with gravity.</summary>
    private static void Pieces(ParticleSystem system, Texture2D texture, int count, Color[] colors, float minSize, float maxSize,
        float minSpeed, float maxSpeed)
    {
        Burst(system, count);
        system.Texture = texture;
        system.Shape = ParticleShape.Circle;
        system.ShapeRadius = 0.3f;
        system.StartLifetime = new FloatRange(0.7f, 1.1f);
        system.StartSpeed = new FloatRange(minSpeed, maxSpeed);
        system.StartSize = new FloatRange(minSize, maxSize);
        system.StartRotation = new FloatRange(0f, 360f);
        system.AngularVelocity = new FloatRange(-540f, 540f);
        system.GravityModifier = 1f;
        system.Drag = 0.6f;
        system.StartColors = colors;
        // White leaves the start colour unchanged, so pieces keep full strength for three quarters
        // of their life. One that lives 1 second fades only in its last 0.25 seconds.
        system.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.75f, Color.White), (1f, Color.White.WithAlpha(0f)));
    }

    /// <summary>Drops of blood sprayed out, falling with gravity.</summary>
    private static void Blood(ParticleSystem system, EffectKit kit, int count, bool up)
    {
        Burst(system, count);
        system.Texture = kit.Drop;
        system.Shape = up ? ParticleShape.Cone : ParticleShape.Sphere;
        // The angle matters only for the cone used when up is true; the saw impact replaces it
        // afterwards.
        system.ConeAngle = 55f;
        system.ShapeRadius = 0.3f;
        system.StartLifetime = new FloatRange(0.6f, 1.1f);
        system.StartSpeed = up ? new FloatRange(5f, 9f) : new FloatRange(2f, 5f);
        system.StartSize = new FloatRange(0.12f, 0.34f);
        system.GravityModifier = up ? 1.1f : 0.9f;
        system.Drag = 0.4f;
        system.StartColors = Colors("#D3142F", "#A50E24", "#EC2A45");
        // Drops have no colour fade: they shrink to 0.3 of their size and then vanish at the end
        // of their life.
        system.SizeOverLifetime = new FloatCurve((0f, 1f), (0.8f, 0.9f), (1f, 0.3f));
    }

    /// <summary>A few big blots of blood bursting open and fading.</summary>
    private static void Splash(ParticleSystem system, EffectKit kit, bool bottom, int count = 6)
    {
        Burst(system, count);
        system.Texture = kit.Blot;
        system.Shape = ParticleShape.Circle;
        system.ShapeRadius = 0.35f;
        system.StartLifetime = new FloatRange(0.6f, 0.9f);
        system.StartSpeed = new FloatRange(0.6f, 1.8f);
        // With the last curve factor of 1.15, the largest bottom blot ends at 1.6 × 1.15 = 1.84
        // units, the largest of the others at 1.61.
        system.StartSize = bottom ? new FloatRange(0.9f, 1.6f) : new FloatRange(0.8f, 1.4f);
        system.StartRotation = new FloatRange(0f, 360f);
        system.Drag = 3f;
        system.StartColors = Colors("#C8102E", "#9E0B22");
        system.SizeOverLifetime = new FloatCurve((0f, 0.25f), (0.2f, 1f), (1f, 1.15f));
        system.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
    }

    /// <summary>Green goo bursting out of a bitten human.</summary>
    private static void Infection(ParticleSystem system, EffectKit kit)
    {
        Burst(system, 16);
        system.Texture = kit.Drop;
        system.Shape = ParticleShape.Circle;
        system.ShapeRadius = 0.3f;
        system.StartLifetime = new FloatRange(0.5f, 0.9f);
        system.StartSpeed = new FloatRange(2.5f, 5f);
        system.StartSize = new FloatRange(0.15f, 0.36f);
        system.GravityModifier = 0.35f;
        system.Drag = 2.5f;
        system.StartColors = Colors("#7CFF4F", "#3FD14A", "#B6FF7A", "#2FA83F");
        // Shrinking to zero removes the goo smoothly, so no alpha fade is needed.
        system.SizeOverLifetime = new FloatCurve((0f, 1f), (0.7f, 0.9f), (1f, 0f));
    }

    /// <summary>A slow, swelling yellow-green cloud.</summary>
    private static void Flatulence(ParticleSystem system)
    {
        Burst(system, 11);
        system.Shape = ParticleShape.Circle;
        system.ShapeRadius = 0.25f;
        system.StartLifetime = new FloatRange(1.1f, 1.6f);
        system.StartSpeed = new FloatRange(0.6f, 1.5f);
        system.StartSize = new FloatRange(0.55f, 0.95f);
        // A negative gravity factor turns the pull around, so the cloud drifts slowly upwards.
        system.GravityModifier = -0.03f;
        system.Drag = 1.5f;
        system.StartColors = Colors("#B8C24A", "#9AAE3C", "#D3D874");
        system.SizeOverLifetime = new FloatCurve((0f, 0.4f), (0.4f, 1.2f), (1f, 1.7f));
        system.ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0.85f)), (1f, Color.White.WithAlpha(0f)));
    }

    /// <summary>A round cartoon poof of smoke.</summary>
    private static void Poof(ParticleSystem system, int count, Color[] colors)
    {
        Dust(system, count, 1.8f, 3.5f, 0.4f, 0.7f);
        // Colours and lifetime both replace values set by Dust, so they come after it.
        system.StartColors = colors;
        system.StartLifetime = new FloatRange(0.5f, 0.85f);
    }

    /// <summary>Spinning bones thrown up and falling.</summary>
    private static void Bones(ParticleSystem system, EffectKit kit)
    {
        Pieces(system, kit.Bone, 5, Colors("#F6F2E4", "#E4DECB"), 0.5f, 0.7f, 3f, 5f);
        // Overrides the circle from Pieces, as Chips does, and keeps its spin and gravity.
        system.Shape = ParticleShape.Hemisphere;
    }

    /// <summary>Additive glints around an effect.</summary>
    private static void Glints(ParticleSystem system, EffectKit kit, int count, Color[] colors, float minSize, float maxSize,
        ParticleShape shape = ParticleShape.Sphere, float speed = 2f)
    {
        Burst(system, count);
        system.Texture = kit.Star;
        system.Additive = true;
        system.Shape = shape;
        system.ShapeRadius = 0.4f;
        system.StartLifetime = new FloatRange(0.35f, 0.6f);
        // The speed argument is the upper bound and half of it the lower one, so the default of 2
        // gives 1 to 2.
        system.StartSpeed = new FloatRange(speed * 0.5f, speed);
        system.StartSize = new FloatRange(minSize, maxSize);
        // A quarter turn covers every distinct pose, because the four-pointed star looks the same
        // after 90 degrees.
        system.StartRotation = new FloatRange(0f, 90f);
        system.Drag = 2f;
        system.StartColors = colors;
        system.SizeOverLifetime = new FloatCurve((0f, 0.3f), (0.25f, 1f), (1f, 0f));
    }

    /// <summary>Yellow and cyan sparks shooting out fast and dying quickly.</summary>
    private static void Sparks(ParticleSystem system, EffectKit kit)
    {
        Burst(system, 24);
        system.Texture = kit.Spark;
        system.Additive = true;
        system.Shape = ParticleShape.Circle;
        system.ShapeRadius = 0.2f;
        system.StartLifetime = new FloatRange(0.25f, 0.5f);
        system.StartSpeed = new FloatRange(5f, 10f);
        system.StartSize = new FloatRange(0.18f, 0.38f);
        system.StartRotation = new FloatRange(0f, 360f);
        system.AngularVelocity = new FloatRange(-360f, 360f);
        // High drag stops the fast sparks within a short distance, and with a life of at most half
        // a second they read as a crackle rather than a spray.
        system.Drag = 4f;
        system.GravityModifier = 0.3f;
        system.StartColors = Colors("#FFF25A", "#7DF5FF", "#FFFFFF", "#FFD23F", "#4FE3FF");
        system.SizeOverLifetime = new FloatCurve((0f, 1f), (1f, 0.2f));
    }

    /// <summary>Zigzag bolts of lightning flicking out of the zapped zombie.</summary>
    private static void Bolts(ParticleSystem system, EffectKit kit)
    {
        Burst(system, 6);
        // Unlike sparks and flash, the bolts are not additive: added to the picture, the texture's
        // dark edge would hardly show.
        system.Texture = kit.Bolt;
        system.Shape = ParticleShape.Circle;
        system.ShapeRadius = 0.25f;
        system.StartLifetime = new FloatRange(0.25f, 0.4f);
        system.StartSpeed = new FloatRange(1.5f, 3f);
        system.StartSize = new FloatRange(0.5f, 0.8f);
        system.StartRotation = new FloatRange(0f, 360f);
        system.Drag = 3f;
        system.StartColors = Colors("#FFF25A", "#7DF5FF", "#FFE14D");
        system.SizeOverLifetime = new FloatCurve((0f, 0.6f), (0.2f, 1.1f), (1f, 0.7f));
    }

    /// <summary>One quick additive glow.</summary>
    private static void Flash(ParticleSystem system, Color color, float size)
    {
        Burst(system, 1);
        system.Additive = true;
        system.Shape = ParticleShape.Sphere;
        // Zero radius and zero speed pin the single glow to the emitter's centre. It grows from
        // half to 1.2 times its size, so the electric flash of 2.6 ends at 3.12 units.
        system.ShapeRadius = 0f;
        system.StartSpeed = 0f;
        system.StartLifetime = 0.22f;
        system.StartSize = size;
        system.StartColor = color.WithAlpha(0.8f);
        system.SizeOverLifetime = new FloatCurve((0f, 0.5f), (0.3f, 1f), (1f, 1.2f));
        system.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
    }

    /// <summary>Gold star sparkles bursting out of a collected coin.</summary>
    private static void Stars(ParticleSystem system, EffectKit kit, int count, float minSize, float maxSize, float minSpeed, float maxSpeed)
    {
        Burst(system, count);
        // The gold star has a drawn edge and is blended normally, whereas the plain Star is used
        // additively by Glints.
        system.Texture = kit.GoldStar;
        system.Shape = ParticleShape.Circle;
        system.ShapeRadius = 0.2f;
        system.StartLifetime = new FloatRange(0.45f, 0.75f);
        system.StartSpeed = new FloatRange(minSpeed, maxSpeed);
        system.StartSize = new FloatRange(minSize, maxSize);
        system.StartRotation = new FloatRange(0f, 90f);
        system.AngularVelocity = new FloatRange(-270f, 270f);
        system.Drag = 3.5f;
        system.StartColors = Colors("#FFE14D", "#FFC93C", "#FFF6B0", "#FFB020");
        system.SizeOverLifetime = new FloatCurve((0f, 0.4f), (0.2f, 1.1f), (1f, 0f));
    }
}

/// <summary>The textures and materials the effects share, drawn once per game run.</summary>
public sealed class EffectKit
{
    /// <summary>
    /// These initialisers run when the kit is constructed in Register, so the drawing is paid for
    /// there in one go and not when an effect is first loaded.
    /// </summary>
    public readonly Texture2D Chunk = EffectTextures.Chunk();
    public readonly Texture2D Splinter = EffectTextures.Splinter();
    public readonly Texture2D Shard = EffectTextures.Shard();
    public readonly Texture2D Bone = EffectTextures.Bone();
    public readonly Texture2D Drop = EffectTextures.Drop();
    /// <summary>
    /// A smaller splat without loose drops, since each particle of a splash should be one connected
    /// blot.
    /// </summary>
    public readonly Texture2D Blot = EffectTextures.Splat(64, 11, drops: false);
    public readonly Texture2D Star = EffectTextures.Star();
    public readonly Texture2D GoldStar = EffectTextures.OutlinedStar();
    public readonly Texture2D Bolt = EffectTextures.Bolt();
    public readonly Texture2D Spark = EffectTextures.Spark();

    /// <summary>The four blood splats on the walls.</summary>
    public readonly Material[] SplatMaterials = new[] { 3, 17, 29, 41 }
        .Select((seed, i) => new Material(Color.White, EffectTextures.Splat(128, seed, drops: true)) { Name = "Splat" + i, Lit = false, Transparent = true })
        .ToArray();
}

/// <summary>Shapes of the effects drawn in code: white fills (tinted per particle) with a dark cartoon edge.</summary>
public static class EffectTextures
{
    /// <summary>
    /// Outline colour for shapes that pass none: chunk, splinter and bone.
    /// </summary>
    private static readonly Color Edge = Color.FromHex("#2A2230");

    /// <summary>An irregular lump of concrete with a shaded side.</summary>
    public static Texture2D Chunk() => Shape("Chunk", 32, (u, v) =>
    {
        // The radius varies with the angle between 0.56 and 1.0, so the lump stays inside the
        // square. The factors 3 and 5 must be whole numbers, or the outline would jump where Atan2
        // wraps from π to −π.
        float angle = MathF.Atan2(v, u);
        float r = 0.78f + 0.14f * MathF.Sin(angle * 3f + 1f) + 0.08f * MathF.Sin(angle * 5f + 2f);
        return r - MathF.Sqrt(u * u + v * v);
    }, shade: true);

    /// <summary>A thin pointed splinter of wood, along the diagonal.</summary>
    public static Texture2D Splinter() => Shape("Splinter", 32, (u, v) =>
    {
        // Turns the axes by 45 degrees (0.7071 is 1/√2): a runs along the diagonal and b across
        // it. The half width tapers from 0.32 in the middle to about 0.12 at the cut at 0.95.
        float a = (u + v) * 0.7071f, b = (u - v) * 0.7071f;
        float halfWidth = 0.3f * (1f - MathF.Abs(a) * 0.7f) + 0.02f;
        return MathF.Min(halfWidth - MathF.Abs(b), 0.95f - MathF.Abs(a));
    }, shade: true, edgeWidth: 0.08f);

    /// <summary>A sharp triangular shard of glass with a bright streak.</summary>
    public static Texture2D Shard()
    {
        var texture = Shape("Shard", 32, (u, v) =>
        {
            // Triangle (−0.8, −0.7), (0.85, −0.35), (−0.1, 0.9).
            float e1 = Side(u, v, -0.8f, -0.7f, 0.85f, -0.35f);
            float e2 = Side(u, v, 0.85f, -0.35f, -0.1f, 0.9f);
            float e3 = Side(u, v, -0.1f, 0.9f, -0.8f, -0.7f);
            return MathF.Min(e1, MathF.Min(e2, e3));
        }, shade: false, edge: Color.FromHex("#2E6C8C"));
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                float u = (x + 0.5f) / 16f - 1f, v = (y + 0.5f) / 16f - 1f;
                var c = texture.GetPixel(x, y);
                if (c.A > 0.9f && MathF.Abs(u + 0.15f - v * 0.35f) < 0.09f && c.R > 0.8f)
                {
                    texture.SetPixel(x, y, Color.White);
                }
            }
        }

        return texture;
    }

    /// <summary>A cartoon bone: a shaft with two knobs at each end.</summary>
    public static Texture2D Bone() => Shape("Bone", 32, (u, v) =>
    {
        // Same diagonal axes as the splinter. Min intersects limits and Max joins shapes, so the
        // bone is a bar of half width 0.17 joined with four discs of radius 0.2.
        float a = (u + v) * 0.7071f, b = (u - v) * 0.7071f;
        float shaft = MathF.Min(0.17f - MathF.Abs(b), 0.62f - MathF.Abs(a));
        // Starts below any real field value so that the first knob always wins the first Max.
        float knobs = float.MinValue;
        foreach (float end in new[] { -0.62f, 0.62f })
        {
            foreach (float side in new[] { -0.17f, 0.17f })
            {
                float da = a - end, db = b - side;
                knobs = MathF.Max(knobs, 0.2f - MathF.Sqrt(da * da + db * db));
            }
        }

        return MathF.Max(shaft, knobs);
    }, shade: false, edgeWidth: 0.06f);

    /// <summary>A glossy round drop.</summary>
    public static Texture2D Drop()
    {
        // The field is the distance to a circle of radius 0.85. The fill stays white so that the
        // particle's start colour decides whether the drop is blood or goo.
        var texture = Shape("Drop", 32, (u, v) => 0.85f - MathF.Sqrt(u * u + v * v), shade: false, edge: Color.FromHex("#5A0A16"), edgeWidth: 0.12f);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                float u = (x + 0.5f) / 16f - 1f + 0.3f, v = (y + 0.5f) / 16f - 1f - 0.3f;
                if (u * u + v * v < 0.05f)
                {
                    texture.SetPixel(x, y, Color.Lerp(texture.GetPixel(x, y), Color.White, 0.8f).WithAlpha(1f));
                }
            }
        }

        return texture;
    }

    /// <summary>A four-pointed twinkle, bright in the middle.</summary>
    public static Texture2D Star()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, "Star") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Folding both axes with Abs makes the four quarters alike. The divisor 16 is half
                // of size, so the two must change together.
                float u = MathF.Abs((x + 0.5f) / 16f - 1f), v = MathF.Abs((y + 0.5f) / 16f - 1f);
                // The square roots pull the outline inwards between the points: beside an axis the
                // star reaches about 0.87, on the diagonal only 0.31. Clamping comes before the
                // factor 3, so outside stays 0 while the inside rises quickly to full strength.
                float star = MathUtil.Clamp01(1f - (MathF.Sqrt(u) + MathF.Sqrt(v)) * 0.9f) * 3f;
                float core = MathUtil.Clamp01(1f - MathF.Sqrt(u * u + v * v) * 2.5f);
                float a = MathUtil.Clamp01(star + core);
                texture.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        }

        return texture;
    }

    /// <summary>A fat four-pointed star with an amber edge (coin sparkles that read on light walls too).</summary>
    public static Texture2D OutlinedStar() => Shape("OutlinedStar", 32, (u, v) =>
    {
        float au = MathF.Abs(u), av = MathF.Abs(v);
        // The power 0.55 gives a fatter star than the plain one, reaching about 0.41 on the
        // diagonal. This field is no true distance, so the edge's thickness varies around the
        // outline.
        return 0.95f - (MathF.Pow(au, 0.55f) + MathF.Pow(av, 0.55f)) * 0.78f;
    }, shade: false, edge: Color.FromHex("#B8650A"), edgeWidth: 0.09f);

    /// <summary>A zigzag lightning bolt with a dark edge.</summary>
    public static Texture2D Bolt() => Shape("Bolt", 32, (u, v) =>
    {
        // The distance to a zigzag line down the middle, thick at the top and thin at the tip.
        float zig = 0.28f * (MathF.Abs(((v + 1f) * 1.5f) % 2f - 1f) * 2f - 1f);
        // Half width grows from 0.05 at the tip to 0.15 at the top. The field never exceeds it, so
        // Shape's default edge width of 0.16 would paint the whole bolt in the edge colour; hence
        // the narrow 0.05 passed below.
        float halfWidth = 0.05f + 0.1f * (v + 1f) * 0.5f;
        return MathF.Min(halfWidth - MathF.Abs(u - zig), 0.92f - MathF.Abs(v));
    }, shade: false, edge: Color.FromHex("#2A2230"), edgeWidth: 0.05f);

    /// <summary>A short bright streak with a hot core: one spark.</summary>
    public static Texture2D Spark()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, "Spark") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / 16f - 1f, v = (y + 0.5f) / 16f - 1f;
                float along = MathUtil.Clamp01(1f - MathF.Abs(u));
                // The streak's half height shrinks from 0.30 in the middle to 0.08 at the ends,
                // and that 0.08 also keeps the divisor above zero.
                float across = MathUtil.Clamp01(1f - MathF.Abs(v) / (0.08f + 0.22f * along));
                // The factor 1.6 saturates the core: alpha is full wherever along × across reaches
                // 0.625.
                float a = MathUtil.Clamp01(along * across * 1.6f);
                texture.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        }

        return texture;
    }

    /// <summary>
    /// A cartoon blood splat: a lumpy blob with spikes that end in round drops and loose drops
    /// around it, a darker rim and a glossy spot, clear elsewhere.
    /// </summary>
    public static Texture2D Splat(int size, int seed, bool drops)
    {
        var texture = new Texture2D(size, size, "Splat" + seed) { Wrap = TextureWrap.Clamp };
        // A fixed seed repeats the same draws, so the order of the random calls is part of each
        // splat's look. The loose drops are drawn after the spikes, so the drops flag does not
        // alter the spikes.
        var random = new Random(seed);
        // Next(4) yields 0 to 3, giving 7 to 10 spikes.
        int spikes = 7 + random.Next(4);
        var spikeAngles = new float[spikes];
        var spikeLengths = new float[spikes];
        for (int i = 0; i < spikes; i++)
        {
            // Each spike stays between 0.2 and 0.8 of its own slice of the circle, so neighbours
            // never meet. With 8 spikes a slice is 45 degrees and the gap at least 18.
            spikeAngles[i] = (i + 0.2f + 0.6f * (float)random.NextDouble()) / spikes * MathF.Tau;
            spikeLengths[i] = 0.55f + 0.35f * (float)random.NextDouble();
        }

        var loose = new List<(float X, float Y, float R)>();
        if (drops)
        {
            for (int i = 0; i < 7; i++)
            {
                // The farthest distance of 0.92 plus the largest radius of 0.08 makes 1.0, so
                // loose drops just fit the texture.
                float angle = (float)random.NextDouble() * MathF.Tau, distance = 0.7f + 0.22f * (float)random.NextDouble();
                loose.Add((MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0.03f + 0.05f * (float)random.NextDouble()));
            }
        }

        var fill = Color.FromHex("#D0122E");
        var rim = Color.FromHex("#7A0818");
        var gloss = Color.FromHex("#FF6B7E");
        float pixel = 2f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(u * u + v * v);
                float angle = MathF.Atan2(v, u);
                // The body's radius wavers between 0.34 and 0.50, with the seed shifting the
                // waves. The spikes and drops below are joined to it through Max.
                float field = 0.42f + 0.05f * MathF.Sin(angle * 5f + seed) + 0.03f * MathF.Sin(angle * 9f + seed * 2f) - d;
                for (int i = 0; i < spikes; i++)
                {
                    float ca = MathF.Cos(spikeAngles[i]), sa = MathF.Sin(spikeAngles[i]);
                    // Turns the point into the spike's own axes: along is the distance out from
                    // the centre, across the distance from its middle line.
                    float along = u * ca + v * sa, across = MathF.Abs(-u * sa + v * ca);
                    float len = spikeLengths[i];
                    if (along > 0f && along < len)
                    {
                        // The spike's half width narrows from 0.095 at the centre to 0.025 at its
                        // end, where the round drop below takes over.
                        field = MathF.Max(field, 0.07f * (1f - along / len) + 0.025f - across);
                    }

                    float ex = u - ca * len, ey = v - sa * len;
                    // The end drops cycle through radii 0.06, 0.08 and 0.10. The longest spike,
                    // 0.9, plus the largest drop again reaches exactly 1.0.
                    field = MathF.Max(field, 0.06f + 0.02f * (i % 3) - MathF.Sqrt(ex * ex + ey * ey));
                }

                foreach (var (dx, dy, r) in loose)
                {
                    field = MathF.Max(field, r - MathF.Sqrt((u - dx) * (u - dx) + (v - dy) * (v - dy)));
                }

                float alpha = MathUtil.Clamp01(field / pixel + 0.5f);
                // Colour goes from rim at field 0 to pure fill at 0.05, so thin parts such as
                // spike ends are mostly rim-coloured.
                var color = Color.Lerp(fill, rim, MathUtil.Clamp01(1f - field / 0.05f));
                float gx = u + 0.14f, gy = v - 0.14f;
                // The gloss is a disc of radius about 0.11 around (−0.14, 0.14). Its far side lies
                // 0.31 from the centre, within the body's smallest radius of 0.34, so it never
                // spills over the outline.
                if (gx * gx + gy * gy < 0.012f)
                {
                    color = Color.Lerp(color, gloss, 0.85f);
                }

                texture.SetPixel(x, y, color.WithAlpha(alpha));
            }
        }

        return texture;
    }

    // The signed distance of (u, v) to the left of the edge a→b (positive inside a counter-clockwise triangle).
    private static float Side(float u, float v, float ax, float ay, float bx, float by)
    {
        // The end points must differ, since the result is divided by the edge's length. For the
        // edge (0, 0) to (1, 0), the point (0, 1) gives 1 and (0, −1) gives −1.
        float ex = bx - ax, ey = by - ay;
        float length = MathF.Sqrt(ex * ex + ey * ey);
        return ((u - ax) * -ey + (v - ay) * ex) / length;
    }

    // A white shape from a signed field over [−1, 1]² (positive inside), with a dark edge and an optional shaded lower side.
    private static Texture2D Shape(string name, int size, Func<float, float, float> field, bool shade, Color? edge = null, float edgeWidth = 0.16f)
    {
        var texture = new Texture2D(size, size, name) { Wrap = TextureWrap.Clamp };
        var edgeColor = edge ?? Edge;
        // Width of one pixel in field units, 2 / 32 = 0.0625 for the usual size.
        float pixel = 2f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples the pixel's centre: with 32 pixels, x = 0 maps to −0.96875 and x = 31 to
                // 0.96875.
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float f = field(u, v);
                // Smooths the outline over one pixel: alpha is 0.5 where the field is 0, and
                // reaches 1 half a pixel inside and 0 half a pixel outside.
                float alpha = MathUtil.Clamp01(f / pixel + 0.5f);
                // The edge is cut from the inside of the shape, so edgeWidth must stay below the
                // field's highest value or no white remains. Pixels outside take the edge colour
                // too, which keeps white out of the half-clear border.
                var color = f < edgeWidth ? edgeColor : Color.White;
                // Only the fill is shaded, past a diagonal line towards low u and v; the edge
                // keeps its colour.
                if (shade && f >= edgeWidth && u + v < -0.2f)
                {
                    color = new Color(0.78f, 0.78f, 0.8f);
                }

                texture.SetPixel(x, y, color.WithAlpha(alpha));
            }
        }

        return texture;
    }
}
