using Quorvel.Platform;

namespace Quorvel;

/// <summary>The build's scenes by index.</summary>
internal static class GameScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(LoadingScene.BuildIndex, "Loading", LoadingScene.Build);
        engine.Scenes.Register(GameController.MainSceneBuildIndex, "Main", MainScene.Build);
        engine.Scenes.Register(UiShowcaseScene.BuildIndex, "UiShowcase", UiShowcaseScene.Build);
    }
}
