using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The build's scenes by index. Development scenes (the showcase) join the build only when their
/// command-line switch asks for them, so the game's own scene list stays 0 and 1.
/// </summary>
internal static class GameScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(LoadingScene.BuildIndex, "Loading", LoadingScene.Build);
        engine.Scenes.Register(GameController.MainSceneBuildIndex, "Main", MainScene.Build);
        if (engine.Options.Flags.Contains(GameApp.ShowcaseFlag))
        {
            engine.Scenes.Register(ShowcaseScene.BuildIndex, ShowcaseScene.Name, ShowcaseScene.Build);
        }

        if (engine.Options.Flags.Contains(GameApp.GalleryFlag))
        {
            engine.Scenes.Register(GalleryScene.BuildIndex, GalleryScene.Name, GalleryScene.Build);
        }

        if (engine.Options.Flags.Contains(GameApp.CharacterIconsFlag))
        {
            engine.Scenes.Register(CharacterIconsScene.BuildIndex, CharacterIconsScene.Name, CharacterIconsScene.Build);
        }

        if (engine.Options.Flags.Contains(GameApp.AccessoriesFlag))
        {
            engine.Scenes.Register(AccessoriesScene.BuildIndex, AccessoriesScene.Name, AccessoriesScene.Build);
        }

        if (engine.Options.Flags.Contains(GameApp.EffectsFlag))
        {
            engine.Scenes.Register(EffectsScene.BuildIndex, EffectsScene.Name, EffectsScene.Build);
        }
    }
}
