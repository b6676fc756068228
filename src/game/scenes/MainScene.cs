using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Scene 1, the main scene: the menus and one round. It holds the persistent controllers (the first
/// load keeps them; later loads make copies that remove themselves) and the per-scene controllers.
/// </summary>
internal static class MainScene
{
    public static void Build(Engine engine)
    {
        // Each round starts from a seed of its own, before anything of the scene draws a number.
        var plan = RoundPlan.ForNextScene(engine, GameController.Instance?.TakeRequestedRound());
        // A replay runs its recorded frame length from its scene's very first frame (the window
        // would otherwise measure the first ones itself); any other round runs on the real clock.
        engine.SteppedFrameTime = plan.Playback is { } replay && !engine.IsHeadless ? (replay.FrameTime > 0f ? replay.FrameTime : 1f / 60f) : null;
        engine.SteppedFramesPerTurn = 1;

        // Persistent controllers.
        var game = engine.CreateObject("GameController").AddComponent<GameController>();
        game.isDebugMode = engine.IsDevelopmentBuild;
        game.GodMode = engine.IsDevelopmentBuild && engine.Options.Flags.Contains(GameApp.GodModeFlag);
        if (engine.IsDevelopmentBuild && engine.Options.FlagValues.TryGetValue(GameApp.AccessoryModeFlag, out string? mode) &&
            Enum.TryParse(mode, ignoreCase: true, out AccessoryMode accessoryMode))
        {
            game.AccessoryMode = accessoryMode;
        }
        engine.CreateObject("MusicController").AddComponent<MusicController>().GameplayMusicEvent = SoundBank.GameplayMusic;
        engine.CreateObject("AnalyticsController").AddComponent<AnalyticsController>();
        var notifications = engine.CreateObject("NotificationController").AddComponent<NotificationController>();
        NotificationTexts.Fill(notifications);
        BuildScreenLog(engine);
        BuildLoadingOverlay(engine);

        // Per-scene controllers.
        var round = engine.CreateObject("RoundController").AddComponent<RoundController>();
        round.Plan = plan;
        LevelScene.BuildLevel(engine).GetComponent<LevelGenerator>()!.StartPositionY = RoundScene.MenuRoofHeight;
        LevelScene.BuildItems(engine);
        MallHumans.CreateController(engine);
        RoundScene.Build(engine, round);
        var missions = engine.Resources.Load(MissionCatalogue.ControllerPath) is { } missionTemplate
            ? engine.Instantiate(missionTemplate).GetComponent<MissionController>()!
            : engine.CreateObject("MissionController").AddComponent<MissionController>();
        var screens = ScreensScene.Build(engine, round, missions);
        engine.CreateObject("ViewController").AddComponent<ViewController>().viewReferences = screens;
        if (engine.FindActiveObjectOfType<CharacterController>() is { } characters)
        {
            characters.characterView = screens.Find(reference => reference.ViewType == GameState.Character)?.View as CharacterView;
        }

        var events = engine.CreateObject("EventController").AddComponent<EventController>();
        events.TopGradientAnimator = BuildWarningFlash(engine);
        events.TopGradientGroup = events.TopGradientAnimator.SceneObject.Parent!.GetComponent<UiGroup>();
        engine.CreateObject("AdCycleCheck").AddComponent<AdCycleCheck>().round = round;
        TutorialScene.Build(engine);
        DebugScene.BuildFrameRate(engine);
        DebugScene.BuildOverlays(engine);
    }

    /// <summary>
    /// The red warning strip along the top edge (the saw close behind, a zombie lost over the top):
    /// invisible until its animator's trigger "Show" flashes it up and lets it fade.
    /// </summary>
    private static Animator BuildWarningFlash(Engine engine)
    {
        var canvas = Ui.CreateCanvas(engine, "WarningFlash", sortOrder: 500);
        var holder = Ui.CreateRect(canvas.SceneObject, "Strength").Stretch();
        holder.SceneObject.AddComponent<UiGroup>();
        var strip = Ui.CreateImage(holder.SceneObject, "TopGradient", MenuSprites.TopGlow, new Color(1f, 0.12f, 0.1f, 0f));
        strip.Rect.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, 460f), new Vector2(0.5f, 1f));
        strip.RaycastTarget = false;
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle", clip: new AnimationClip("FlashIdle", 0.1f).Fade("", AnimationKey.At(0f, 0f)));
        var flash = controller.AddState("Flash", clip: new AnimationClip("Flash", 0.8f)
            .Fade("", AnimationKey.At(0f, 0f), AnimationKey.At(0.08f, 0.85f, Ease.OutQuad), AnimationKey.At(0.25f, 0.7f),
                AnimationKey.At(0.8f, 0f, Ease.InQuad)));
        idle.AddTransition(flash).WhenTrigger("Show");
        flash.AddTransition(flash).WhenTrigger("Show");
        flash.AddTransition(idle).AfterExitTime();
        var animator = strip.SceneObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        return animator;
    }

    /// <summary>The on-screen log, switched on in debug mode (its text shows where the debug tools draw it).</summary>
    private static void BuildScreenLog(Engine engine)
    {
        var log = Ui.CreateCanvas(engine, "ScreenLog", sortOrder: 950);
        log.SceneObject.AddComponent<ScreenLog>();
        var text = Ui.CreateText(log.SceneObject, "Text", "", 30f, Color.White);
        text.Rect.Place(new Vector2(0f, 0f), new Vector2(20f, 260f), new Vector2(1040f, 700f), new Vector2(0f, 0f)); // above the play-time counter
        text.Alignment = UiTextAlign.BottomLeft;
        text.OutlineWidth = 3f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        text.RaycastTarget = false;
        text.SceneObject.SetActive(false); // the debug tools show it
        if (engine.IsDevelopmentBuild)
        {
            ScreenLog.SetActive(true);
        }
    }

    /// <summary>The blocker over everything but the adverts, hidden until something outside the game takes the screen.</summary>
    private static void BuildLoadingOverlay(Engine engine)
    {
        // The component goes on the canvas object, which stays active, while only the image below
        // it is hidden at the end. Hiding the canvas instead would deactivate the component too.
        var canvas = Ui.CreateCanvas(engine, "LoadingOverlay", sortOrder: 900);
        canvas.SceneObject.AddComponent<LoadingOverlay>();
        var image = Ui.CreateImage(canvas.SceneObject, "Overlay", null, new Color(0.05f, 0.03f, 0.1f, 0.92f));
        image.Rect.Stretch();
        var label = Ui.CreateText(image.SceneObject, "Text", "<b>LOADING…</b>", 72f, Color.White);
        label.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 120f), new Vector2(0.5f, 0.5f));
        label.OutlineWidth = 6f;
        label.OutlineColor = new Color(0.1f, 0.08f, 0.16f);
        label.RaycastTarget = false;
        image.SceneObject.SetActive(false);
    }
}
