using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Round play in the main scene: the camera rig (camera, out-of-bounds triggers, speed streaks,
/// confetti), the light, the horde, the round's coins, the saw and the danger warning, the
/// character catalogue, and the round's scene values.
/// </summary>
internal static class RoundScene
{
    /// <summary>Distance of the camera in front of the building.</summary>
    public const float CameraDistance = 20f;

    /// <summary>
    /// Height of the top of the building in a normal round: just below the zombie waiting in the
    /// menu (it bobs between −4 and −3), so the start screen shows it standing on the roof.
    /// </summary>
    public const float MenuRoofHeight = -4.6f;

    /// <summary>Finish depths by level number; the first entry is never used for a level.</summary>
    public static readonly int[] LevelHeights = { 300, 300, 350, 400, 450, 500, 560, 620 };

    /// <summary>Builds round play into the scene being built; <paramref name="round"/> gets its scene values.</summary>
    public static void Build(Engine engine, RoundController round)
    {
        // Persistent services the round calls (later loads make copies that remove themselves).
        SoundScene.SetEventPaths(engine.CreateObject("AudioController").AddComponent<AudioController>());
        var ads = engine.CreateObject("AdController").AddComponent<AdController>();
        if (engine.Options.Flags.Contains(AdController.CycleFlag))
        {
            ads.IsSkippableAdEnabled = true;
            ads.SkippableAdCycleActivateTime = 0f;
            ads.SkippableAdCycle = 1;
        }

        engine.CreateObject("TimeController").AddComponent<TimeController>();

        RoundTemplates.Register(engine.Resources);
        var zombieTemplate = engine.Resources.Load(RoundTemplates.ZombiePath)!;

        BuildCharacters(engine);
        var cameraController = BuildCameraRig(engine);
        LevelScene.BuildSun(engine);

        engine.Physics.IgnoreLayerCollision(Layers.Debris, Layers.Player);
        var horde = engine.CreateObject("PlayerController").AddComponent<PlayerController>();
        horde.SceneObject.AddComponent<OutOfViewGuard>();
        horde.PlayerTemplate = zombieTemplate;
        horde.SkeletonOutlineMaterial = new Material(Color.FromHex("#F1EEDF")) { Name = "Skeleton" };
        horde.SkeletonMaterial = new Material(Color.FromHex("#2A2632")) { Name = "SkeletonEye" };
        horde.UseSwipeInput = false; // the player's choice in Settings replaces it at the first frame
        horde.InputResponsiveness = 12f;
        horde.InputSmoothing = 8f;

        engine.CreateObject("CurrencyController").AddComponent<CurrencyController>();

        var saw = engine.Instantiate(engine.Resources.Load(RoundTemplates.SawPath)!);
        saw.Transform.Position = new Vector3(0f, 10f, 0f);
        cameraController.FlexibleSawController = saw;
        // The introduction drops the saw in at the top of the view, its blades' lower half in sight, and
        // lifts it to the chase's height at the edge while it holds.
        cameraController.SawIntroductionDistance = 1.5f;

        var danger = engine.CreateObject("DangerController").AddComponent<DangerController>();
        var indicators = engine.CreateObject("DangerIndicators", danger.SceneObject);
        var sign = indicators.AddComponent<TextMesh>();
        indicators.Transform.SetParent(cameraController.Transform, false);
        indicators.Transform.LocalPosition = new Vector3(0f, 5.2f, -2f);
        sign.Text = "DANGER!";
        sign.CharacterSize = 0.8f;
        sign.Color = Color.FromHex("#FF4A3D");
        sign.OutlineWidth = 0.1f;
        indicators.SetActive(false);
        danger.DangerIndicators = indicators;

        var sky = engine.CreateObject("SkyScroller");
        RoundTemplates.SkyClouds(sky, MenuRoofHeight + 9f);
        sky.AddComponent<SkyScroller>();
        if (engine.Resources.Load(MallSurfaces.ControllerPath) is { } surfaces)
        {
            engine.Instantiate(surfaces);
        }

        if (engine.Resources.Load(MallSurfaces.ThemeControllerPath) is { } themes)
        {
            engine.Instantiate(themes);
        }

        engine.CreateObject("BackgroundController").AddComponent<BackgroundController>();
        engine.CreateObject("AccessoryController").AddComponent<AccessoryController>().accessories =
            AccessoryModels.Catalogue(engine.Resources);
        var particles = engine.CreateObject("ParticleController").AddComponent<ParticleController>();
        particles.ParticleEffects = EffectTemplates.Effects(engine.Resources);
        var decals = engine.CreateObject("DecalController").AddComponent<DecalController>();
        decals.splatDecalTemplate = engine.Resources.Load(EffectTemplates.SplatDecalPath);

        round.levelHeights = new List<int>(LevelHeights);
        if (engine.IsDevelopmentBuild && engine.Options.FlagValues.TryGetValue(GameApp.FinishDepthFlag, out string? depth) &&
            int.TryParse(depth, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int finish) && finish > 0)
        {
            for (int i = 0; i < round.levelHeights.Count; i++)
            {
                round.levelHeights[i] = finish;
            }
        }
        round.finishFlagTemplate = engine.Resources.Load(RoundTemplates.FinishFlagPath);
        round.floorSpringsTemplate = engine.Resources.Load(RoundTemplates.FloorSpringsPath);

        if (round.Plan.IsPlayback)
        {
            ReplayPlayer.Create(engine);
        }
        else if (engine.Options.Flags.Contains(RoundAutoplay.Flag))
        {
            engine.CreateObject("RoundAutoplay").AddComponent<RoundAutoplay>();
        }

        if (engine.Options.Flags.Contains(TextSizeReport.Flag))
        {
            engine.CreateObject("TextSizeReport").AddComponent<TextSizeReport>();
        }

        if (engine.Options.Flags.Contains(ColourVisionShots.Flag))
        {
            var check = engine.CreateObject("ColourVisionShots").AddComponent<ColourVisionShots>();
            check.Folder = engine.Options.FlagValues.TryGetValue(ColourVisionShots.Flag, out string? into) ? Path.GetFullPath(into) : ".";
        }

        if (engine.Options.Flags.Contains(EffectShots.Flag))
        {
            var shots = engine.CreateObject("EffectShots").AddComponent<EffectShots>();
            shots.Folder = engine.Options.FlagValues.TryGetValue(EffectShots.Flag, out string? folder) ? Path.GetFullPath(folder) : ".";
        }

    }

    private static void BuildCharacters(Engine engine)
    {
        var characters = engine.CreateObject("CharacterController").AddComponent<CharacterController>();
        var catalogue = CharacterCatalogue.Of(engine);
        if (catalogue == null)
        {
            return;
        }

        // Copies: the start-up turns each entry's order into its screen-order key.
        characters.Characters = catalogue.Characters.ConvertAll(c => c.Copy());
        characters.Physiques = catalogue.Physiques;
        characters.CharacterThemeOrder = new List<ThemeType>(catalogue.ThemeOrder);
        if (!engine.IsHeadless && !catalogue.HasPortraits)
        {
            engine.CreateObject("CharacterPortraits").AddComponent<CharacterPortraits>().Catalogue = catalogue;
        }
    }

    private static CameraController BuildCameraRig(Engine engine)
    {
        var controller = LevelScene.BuildCameraRig(engine, 0f);
        var rig = controller.SceneObject;

        // Out-of-bounds triggers just outside the 15-unit view, moving with the rig; the top one lies
        // clear of a figure whose feet still show at the top edge (a zombie on the screen plays on).
        var bounds = engine.CreateObject("Bounds", rig);
        bounds.Layer = Layers.Bounds;
        var body = bounds.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        foreach (var (tag, y) in new[] { ("DeathBoundTop", 10f), ("DeathBoundBottom", -8.75f) })
        {
            var bound = engine.CreateObject(tag, bounds);
            bound.Tag = tag;
            bound.Layer = Layers.Bounds;
            bound.Transform.LocalPosition = new Vector3(0f, y, 0f);
            var box = bound.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(30f, 2.5f, 8f);
        }

        controller.SpeedParticles = RoundTemplates.SpeedStreaks(rig);
        controller.confettiParticles = RoundTemplates.Confetti(rig);
        controller.cameraCoinTarget = new Vector2(60f, 60f);
        return controller;
    }
}
