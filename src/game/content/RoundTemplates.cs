using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Code-built templates of round play, registered as resources once per game run: the zombie
/// ("Characters/Zombie"), the saw ("Round/Saw"), the finish flag ("Round/FinishFlag") and the
/// floor springs ("Round/FloorSprings").
/// </summary>
public static class RoundTemplates
{
    public const string ZombiePath = "Characters/Zombie";
    public const string SawPath = "Round/Saw";
    public const string FinishFlagPath = "Round/FinishFlag";
    public const string FloorSpringsPath = "Round/FloorSprings";

    /// <summary>Height of a zombie's drawn figure, feet to the top of the head (its capsule is one unit tall).</summary>
    public const float FigureHeight = 1.2f;

    /// <summary>Radius of a saw blade.</summary>
    public const float BladeRadius = 2.3f;

    /// <summary>
    /// Height of the blades' lower edge above the saw holder. The chase keeps the holder at most 2
    /// above the camera rig, which puts the lower part of the spinning blades (and their triggers)
    /// inside the top of the view; a slowing horde lets the saw come lower.
    /// </summary>
    public const float SawEdgeOffset = 3.5f;

    /// <summary>Registers the templates unless this run already has them.</summary>
    public static void Register(ResourceRegistry resources)
    {
        if (resources.Contains(ZombiePath))
        {
            return;
        }

        var kit = new FigureKit();
        resources.Register(ZombiePath, () => Zombie(kit, Figures.Teal));
        resources.Register(SawPath, Saw);
        resources.Register(FinishFlagPath, FinishFlag);
        resources.Register(FloorSpringsPath, FloorSprings);
    }

    /// <summary>
    /// One zombie of the horde: the figure around a capsule torso (centre at the root), a rigid body
    /// waiting without gravity, the "BodyTrail" trail and the body-trail and free-fall particles.
    /// </summary>
    public static SceneObject Zombie(FigureKit kit, Figures.Look look)
    {
        var root = SceneObject.CreateTemplate("Zombie");
        root.Tag = "Player";
        root.Layer = Layers.Player;
        // The look turns about the body's centre to face the camera; its feet sit a little below the
        // capsule and its raised hands above it, drawn larger than the body so it reads at play size.
        var figureRoot = root.CreateChild("Figure");
        figureRoot.AddComponent<FigureFacing>();
        var feet = figureRoot.CreateChild("Feet");
        feet.Transform.LocalPosition = new Vector3(0f, -FigureHeight * 0.5f, 0f);
        feet.Transform.LocalScale = new Vector3(FigureHeight);
        var figure = Figures.Build(feet, kit, look);
        AccessorySlots.Attach(root, figure.Body, AccessorySlots.Zombie, isRandomAccessorySet: false);

        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var torso = root.AddComponent<CapsuleCollider>();
        torso.Radius = PhysiqueCatalogue.DefaultTorsoColliderSize;
        torso.Height = 1f;
        torso.Direction = CapsuleDirection.Y;

        var trail = root.CreateChild("BodyTrail").AddComponent<TrailRenderer>();
        trail.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.1f);
        trail.Width = 0.45f;
        trail.Lifetime = 0.3f;
        trail.StartColor = new Color(0.75f, 1f, 0.6f, 0.55f);
        trail.EndColor = new Color(0.75f, 1f, 0.6f, 0f);

        var bodyParticles = root.CreateChild("BodyTrailParticles").AddComponent<ParticleSystem>();
        bodyParticles.PlayOnAwake = false;
        bodyParticles.Looping = true;
        bodyParticles.RateOverTime = 14f;
        bodyParticles.StartLifetime = new FloatRange(0.4f, 0.8f);
        bodyParticles.StartSpeed = new FloatRange(0.2f, 0.6f);
        bodyParticles.StartSize = new FloatRange(0.08f, 0.16f);
        bodyParticles.StartColor = look.Skin;
        bodyParticles.Shape = ParticleShape.Sphere;
        bodyParticles.ShapeRadius = 0.2f;
        bodyParticles.MaxParticles = 24;

        var freefall = root.CreateChild("FreefallParticles").AddComponent<ParticleSystem>();
        freefall.PlayOnAwake = false;
        freefall.RateOverTime = 20f;
        freefall.StartLifetime = 0.3f;
        freefall.StartSpeed = 4f;
        freefall.StartSize = 0.05f;
        freefall.Shape = ParticleShape.Box;
        freefall.BoxSize = new Vector3(1f, 0.1f, 0.1f);
        freefall.MaxParticles = 16;

        var player = root.AddComponent<Player>();
        player.Body = body;
        player.TorsoCollider = torso;
        var movement = root.AddComponent<Movement>();
        movement.Body = body;
        movement.BodyTrailParticles = bodyParticles;
        movement.FreefallParticles = freefall;
        player.Movement = movement;
        return root;
    }

    /// <summary>
    /// The saw: a holder (with <see cref="SawController"/> and a kinematic body) and two blades side
    /// by side above it, each a spinning image with a "DeathSaw" trigger. Blood images come with it.
    /// </summary>
    public static SceneObject Saw()
    {
        var holder = SceneObject.CreateTemplate("SawHolder");
        holder.Layer = Layers.Bounds;
        var body = holder.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var saws = holder.AddComponent<SawController>();
        var clean = RoundTextures.SawBlade(0);
        saws.SawImpactLow = RoundTextures.SawBlade(1);
        saws.SawImpactMedium = RoundTextures.SawBlade(2);
        saws.SawImpactHigh = RoundTextures.SawBlade(3);

        var housing = new Material(Color.FromHex("#3C3A48")) { Name = "SawHousing" };
        var stripe = new Material(Color.White, TextureGenerator.Stripes(32, 4, 4, Color.FromHex("#F2C230"), Color.FromHex("#2A2630"), horizontal: false))
        {
            Name = "SawStripe", TextureScale = new Vector2(8f, 1f),
        };
        var cube = Mesh.CreateBox();
        float axle = SawEdgeOffset + BladeRadius;
        for (int side = -1; side <= 1; side += 2)
        {
            var blade = holder.CreateChild(side < 0 ? "BladeLeft" : "BladeRight");
            blade.Tag = "DeathSaw";
            blade.Layer = Layers.Bounds;
            blade.Transform.LocalPosition = new Vector3(side * 2.2f, axle, 0f);
            blade.AddComponent<Saw>();
            var trigger = blade.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = BladeRadius - 0.25f;

            var spin = blade.CreateChild("Spin");
            spin.Transform.LocalPosition = new Vector3(0f, 0f, -1.8f);
            var animator = spin.AddComponent<SpinAnimator>();
            animator.Direction = side;
            var image = spin.AddComponent<SpriteRenderer>();
            image.Texture = clean;
            image.FaceCamera = false;
            image.Size = new Vector2(BladeRadius * 2f, BladeRadius * 2f);
        }

        // The beam that carries the blades, across the top of the view.
        var beam = FigureKit.Part(holder, "Beam", cube, housing, new Vector3(0f, axle + 0.2f, -1.9f), new Vector3(9.5f, 0.7f, 0.4f));
        beam.GetComponent<MeshRenderer>()!.Outline = true;
        FigureKit.Part(holder, "BeamStripe", cube, stripe, new Vector3(0f, axle - 0.2f, -2.12f), new Vector3(9.5f, 0.18f, 0.05f),
            outline: false);
        return holder;
    }

    /// <summary>The finish: a chequered line across the building and a flag on a pole at its left.</summary>
    public static SceneObject FinishFlag()
    {
        var root = SceneObject.CreateTemplate("FinishFlag");
        var checker = new Material(Color.White, TextureGenerator.Checker(16, 4, 2, Color.White, Color.FromHex("#1E1B26")))
        {
            Name = "Checker", TextureScale = new Vector2(12f, 1f),
        };
        var flagCloth = new Material(Color.White, TextureGenerator.Checker(8, 8, 2, Color.White, Color.FromHex("#1E1B26"))) { Name = "FlagCloth" };
        var pole = new Material(Color.FromHex("#D9D4C8")) { Name = "Pole" };
        var cube = Mesh.CreateBox();
        FigureKit.Part(root, "Line", cube, checker, new Vector3(0f, 0f, 0f), new Vector3(9f, 0.35f, 0.1f), outline: false);
        FigureKit.Part(root, "Pole", Mesh.CreateCylinder(0.5f, 1f, 12), pole, new Vector3(-3.6f, 1.5f, 0f), new Vector3(0.12f, 3f, 0.12f));
        FigureKit.Part(root, "Cloth", cube, flagCloth, new Vector3(-2.95f, 2.55f, 0f), new Vector3(1.2f, 0.8f, 0.04f));
        var text = root.CreateChild("Text").AddComponent<TextMesh>();
        text.Transform.LocalPosition = new Vector3(0.6f, 0.9f, -0.2f);
        text.Text = "FINISH";
        text.CharacterSize = 0.7f;
        text.Color = Color.FromHex("#FFE14D");
        text.OutlineWidth = 0.08f;
        return root;
    }

    /// <summary>A row of springs on the building's floor, whose pads the horde lands on.</summary>
    public static SceneObject FloorSprings()
    {
        var root = SceneObject.CreateTemplate("FloorSprings");
        root.Layer = Layers.Level;
        var coil = new Material(Color.FromHex("#B9C2D0")) { Name = "Coil" };
        var pad = new Material(Color.FromHex("#E2463A")) { Name = "SpringPad" };
        var cylinder = Mesh.CreateCylinder(0.5f, 1f, 14);
        for (int i = 0; i < 5; i++)
        {
            var spring = root.CreateChild("Spring" + i);
            spring.Layer = Layers.Level;
            spring.Tag = "Floor";
            spring.Transform.LocalPosition = new Vector3(-3.2f + i * 1.6f, 0f, 0f);
            FigureKit.Part(spring, "Coil", cylinder, coil, new Vector3(0f, 0.4f, 0f), new Vector3(0.5f, 0.8f, 0.5f));
            FigureKit.Part(spring, "Pad", cylinder, pad, new Vector3(0f, 0.85f, 0f), new Vector3(1.1f, 0.15f, 1.1f));
            var collider = spring.AddComponent<BoxCollider>();
            collider.Center = new Vector3(0f, 0.45f, 0f);
            collider.Size = new Vector3(1.1f, 0.9f, 1.1f);
        }

        return root;
    }

    /// <summary>Streaks rushing up past the view during a fast fall (a child of the camera rig).</summary>
    public static ParticleSystem SpeedStreaks(SceneObject rig)
    {
        var streaks = rig.CreateChild("SpeedParticles").AddComponent<ParticleSystem>();
        streaks.Transform.LocalPosition = new Vector3(0f, -9f, -2f);
        streaks.PlayOnAwake = false;
        streaks.Looping = true;
        streaks.SimulationSpace = ParticleSpace.Local;
        streaks.RateOverTime = 30f;
        streaks.StartLifetime = new FloatRange(0.5f, 0.8f);
        streaks.StartSpeed = new FloatRange(28f, 40f);
        streaks.StartSize = new FloatRange(0.04f, 0.08f);
        streaks.StartColor = new Color(1f, 1f, 1f, 0.55f);
        streaks.Shape = ParticleShape.Box;
        streaks.BoxSize = new Vector3(9f, 0.1f, 2f);
        streaks.ConeAngle = 0f;
        streaks.Additive = true;
        streaks.MaxParticles = 40;
        return streaks;
    }

    /// <summary>
    /// Clouds drifting slowly to the right behind the top of the building (a child of the sky): they
    /// fade in and out over their lives, and a few are in the sky from the first frame.
    /// </summary>
    public static ParticleSystem SkyClouds(SceneObject sky, float height)
    {
        var clouds = sky.CreateChild("Clouds").AddComponent<ParticleSystem>();
        clouds.Transform.Position = new Vector3(0f, height, 14f);
        // The box's up axis points to the right: the clouds drift sideways.
        clouds.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        clouds.PlayOnAwake = true;
        clouds.Looping = true;
        clouds.SimulationSpace = ParticleSpace.World;
        clouds.UseUnscaledTime = true;
        clouds.RateOverTime = 0.12f;
        clouds.StartLifetime = new FloatRange(40f, 55f);
        clouds.StartSpeed = new FloatRange(0.25f, 0.45f);
        clouds.StartSize = new FloatRange(3.5f, 6f);
        clouds.StartColors = new[] { Color.FromHex("#F4F1FF"), Color.FromHex("#E4E2F7"), Color.FromHex("#FFEFF4") };
        clouds.ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.06f, Color.White.WithAlpha(0.95f)),
            (0.85f, Color.White.WithAlpha(0.95f)), (1f, Color.White.WithAlpha(0f)));
        clouds.Shape = ParticleShape.Box;
        clouds.BoxSize = new Vector3(14f, 22f, 1f);
        clouds.Texture = RoundTextures.Cloud();
        clouds.MaxParticles = 12;
        clouds.Emit(5);
        return clouds;
    }

    /// <summary>The win confetti above the view (a child of the camera rig), inactive until shown.</summary>
    public static ParticleSystem Confetti(SceneObject rig)
    {
        var confetti = rig.CreateChild("Confetti").AddComponent<ParticleSystem>();
        confetti.Transform.LocalPosition = new Vector3(0f, 8f, -3f);
        confetti.PlayOnAwake = true;
        confetti.Looping = false;
        confetti.Duration = 2f;
        confetti.UseUnscaledTime = true;
        confetti.RateOverTime = 0f;
        confetti.Bursts = new List<ParticleBurst> { new(0f, 90), new(0.4f, 60) };
        confetti.StartLifetime = new FloatRange(2.5f, 3.5f);
        confetti.StartSpeed = new FloatRange(1f, 4f);
        confetti.StartSize = new FloatRange(0.12f, 0.22f);
        confetti.AngularVelocity = new FloatRange(-360f, 360f);
        confetti.GravityModifier = 0.25f;
        confetti.Drag = 0.8f;
        confetti.StartColors = new[]
        {
            Color.FromHex("#FF5A5F"), Color.FromHex("#FFC93C"), Color.FromHex("#4CD4B0"), Color.FromHex("#5B8DEF"), Color.FromHex("#C86BFA"),
        };
        confetti.Shape = ParticleShape.Box;
        confetti.BoxSize = new Vector3(9f, 0.5f, 1f);
        confetti.MaxParticles = 160;
        confetti.SceneObject.SetActive(false);
        return confetti;
    }
}

/// <summary>Turns a saw blade about the view axis; its speed is the saw's spin speed (0 to 1).</summary>
public sealed class SpinAnimator : Animator
{
    /// <summary>Degrees per second at full speed.</summary>
    public float FullSpeed = 900f;

    /// <summary>+1 or −1: the two blades turn opposite ways.</summary>
    public float Direction = 1f;

    private float angle;

    protected override void Update()
    {
        angle = MathUtil.WrapDegrees(angle + Speed * FullSpeed * Direction * Time.DeltaTime);
        Transform.LocalRotation = MathUtil.Euler(0f, 0f, angle);
    }
}

/// <summary>Textures of round play, painted pixel by pixel.</summary>
public static class RoundTextures
{
    /// <summary>A puffy cloud: overlapping soft discs with a flat, slightly shaded bottom.</summary>
    public static Texture2D Cloud()
    {
        const int width = 128, height = 128;
        var texture = new Texture2D(width, height, "Cloud") { Wrap = TextureWrap.Clamp };
        ReadOnlySpan<(float X, float Y, float R)> puffs = [(0.26f, 0.4f, 0.12f), (0.45f, 0.47f, 0.17f), (0.65f, 0.44f, 0.14f), (0.8f, 0.39f, 0.09f)];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width, v = (y + 0.5f) / height;
                float alpha = 0f;
                foreach (var (px, py, r) in puffs)
                {
                    float dx = u - px, dy = v - py;
                    float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                    alpha = MathF.Max(alpha, MathUtil.Clamp01((1f - d) * 6f));
                }

                // A flat base, shaded a little towards it.
                alpha *= MathUtil.Clamp01((v - 0.33f) * 24f);
                float shade = 0.84f + 0.16f * MathUtil.Clamp01((v - 0.33f) * 5f);
                texture.SetPixel(x, y, new Color(shade, shade, shade, alpha));
            }
        }

        texture.Apply();
        return texture;
    }

    // Splashes on the blade, in the order they appear: where each sits (angle in turns, distance from
    // the hub as a share of the radius) and how large it is. Each stage shows more of them, larger.
    private static readonly (float Angle, float Distance, float Size)[] bloodSplashes =
    [
        (0.08f, 0.7f, 0.13f), (0.41f, 0.74f, 0.11f), (0.74f, 0.66f, 0.1f),
        (0.23f, 0.58f, 0.09f), (0.57f, 0.8f, 0.1f), (0.9f, 0.52f, 0.08f),
        (0.33f, 0.45f, 0.08f), (0.66f, 0.42f, 0.07f), (0.98f, 0.82f, 0.09f), (0.15f, 0.84f, 0.08f),
    ];

    private static readonly int[] splashesByStage = [0, 3, 6, 10];

    /// <summary>
    /// How deep inside a blood splash a point of the blade lies, 0 (outside) to 1 (its middle), for a
    /// blood stage: round splashes with ragged edges, satellite drops around them and a smear along the
    /// spin, all growing with the stage.
    /// </summary>
    private static float BloodAt(float u, float v, int stage)
    {
        float best = 0f;
        float grow = 0.75f + 0.25f * stage;
        int count = splashesByStage[Math.Clamp(stage, 0, 3)];
        for (int i = 0; i < count; i++)
        {
            var (turn, distance, size) = bloodSplashes[i];
            float a = turn * MathF.Tau;
            float cx = MathF.Cos(a) * distance, cy = MathF.Sin(a) * distance;
            float radius = size * grow;
            float dx = u - cx, dy = v - cy;
            float d = MathF.Sqrt(dx * dx + dy * dy);

            // A ragged edge: the radius wobbles with the direction from the splash's middle.
            float around = MathF.Atan2(dy, dx);
            float ragged = radius * (1f + 0.22f * MathF.Sin(around * 5f + i * 1.7f) + 0.12f * MathF.Sin(around * 9f + i));
            best = MathF.Max(best, 1f - d / ragged);

            // A smear trailing behind the splash along the spin.
            float tangentX = -MathF.Sin(a), tangentY = MathF.Cos(a);
            float along = dx * tangentX + dy * tangentY, across = dx * cx / distance + dy * cy / distance;
            if (along < 0f && along > -radius * 2.4f)
            {
                float width = radius * 0.45f * (1f + along / (radius * 2.4f));
                best = MathF.Max(best, 1f - MathF.Abs(across) / MathF.Max(width, 0.001f));
            }

            // Satellite drops flung outward.
            for (int k = 0; k < 3; k++)
            {
                float da = a + (k - 1) * 0.22f + i * 0.05f;
                float dd = distance + radius * (1.5f + 0.35f * k);
                float drop = radius * (0.28f - 0.05f * k);
                float ex = u - MathF.Cos(da) * dd, ey = v - MathF.Sin(da) * dd;
                best = MathF.Max(best, 1f - MathF.Sqrt(ex * ex + ey * ey) / drop);
            }
        }

        return best;
    }

    /// <summary>A toothed saw blade; <paramref name="bloodStage"/> 1 to 3 adds more and larger blood splashes.</summary>
    public static Texture2D SawBlade(int bloodStage)
    {
        const int size = 128;
        var texture = new Texture2D(size, size, "SawBlade" + bloodStage);
        // Bright steel teeth inside a dark outline, a yellow and black hazard band, a dark blued body:
        // the blade reads by its shape and bands against pale walls and sky, not by colour alone.
        var steel = Color.FromHex("#C9CED8");
        var steelDark = Color.FromHex("#8D94A3");
        var body = Color.FromHex("#4B5060");
        var bodyDark = Color.FromHex("#3A3E4C");
        var hub = Color.FromHex("#2A2630");
        var outline = Color.FromHex("#1E1B26");
        var warning = Color.FromHex("#F2C230");
        var blood = Color.FromHex("#C0142E");
        var bloodDark = Color.FromHex("#7A0A1C");
        var bloodLight = Color.FromHex("#E8485A");
        var clear = new Color(0f, 0f, 0f, 0f);
        const int teeth = 20;
        const int stripes = 18;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float a = MathF.Atan2(v, u);
                float tooth = (a / MathF.Tau * teeth % 1f + 1f) % 1f;
                float edge = 0.84f + 0.14f * tooth;
                Color color;
                if (r > edge)
                {
                    color = clear;
                }
                else if (r > edge - 0.06f || (r > 0.7f && r < 0.74f) || (r > 0.54f && r < 0.57f))
                {
                    color = outline;
                }
                else if (r >= 0.74f)
                {
                    color = Color.Lerp(steel, steelDark, 0.3f * tooth);
                }
                else if (r >= 0.57f)
                {
                    // Slanted stripes round the blade.
                    float band = (a / MathF.Tau * stripes + r * 2.5f) % 1f;
                    color = (band + 1f) % 1f < 0.5f ? warning : hub;
                }
                else if (r < 0.14f)
                {
                    color = warning;
                }
                else if (r < 0.2f)
                {
                    color = hub;
                }
                else
                {
                    // Brushed rings.
                    color = Color.Lerp(body, bodyDark, 0.5f + 0.5f * MathF.Sin(r * 40f));
                }

                if (color.A > 0f && bloodStage > 0)
                {
                    float splash = BloodAt(u, v, bloodStage);
                    if (splash > 0f)
                    {
                        // A darker rim, a wet highlight inside.
                        color = splash < 0.18f ? bloodDark : splash > 0.75f && splash < 0.85f ? bloodLight : blood;
                    }
                }

                texture.SetPixel(x, y, color);
            }
        }

        return texture;
    }
}
