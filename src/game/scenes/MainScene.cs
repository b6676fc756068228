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
        // Persistent controllers.
        var game = engine.CreateObject("GameController").AddComponent<GameController>();
        game.isDebugMode = engine.IsDevelopmentBuild;
        game.GodMode = engine.IsDevelopmentBuild && engine.Options.Flags.Contains(GameApp.GodModeFlag);
        engine.CreateObject("MusicController").AddComponent<MusicController>();
        engine.CreateObject("AnalyticsController").AddComponent<AnalyticsController>();

        // Per-scene controllers.
        var round = engine.CreateObject("RoundController").AddComponent<RoundController>();
        LevelScene.BuildLevel(engine).GetComponent<LevelGenerator>()!.StartPositionY = RoundScene.MenuRoofHeight;
        LevelScene.BuildItems(engine);
        MallHumans.CreateController(engine);
        RoundScene.Build(engine, round);
        var missions = engine.Resources.Load(MissionCatalogue.ControllerPath) is { } missionTemplate
            ? engine.Instantiate(missionTemplate).GetComponent<MissionController>()!
            : engine.CreateObject("MissionController").AddComponent<MissionController>();
        var screens = ScreensScene.Build(engine, round, missions);
        engine.CreateObject("ViewController").AddComponent<ViewController>().viewReferences = screens;
        var events = engine.CreateObject("EventController").AddComponent<EventController>();
        var gradient = engine.CreateObject("TopGradient", events.SceneObject);
        events.TopGradientAnimator = gradient.AddComponent<Animator>();
    }
}
