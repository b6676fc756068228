using Quorvel.Platform;

namespace Quorvel;

/// <summary>Registers the game's templates with the engine's resources: code-built props, items and humans, then the level files.</summary>
public static class GameContent
{
    /// <summary>The folder next to the executable that holds "Levels/...".</summary>
    public static string ResourcesFolder => EngineOptions.BundledFolder(AppContext.BaseDirectory, "Resources");

    public static MallKit Register(Engine engine)
    {
        var kit = new MallKit();
        MallProps.Register(engine.Resources, kit);
        MallItems.Register(engine.Resources, kit);
        MallHumans.Register(engine.Resources, kit);
        AccessoryModels.Register(engine.Resources);
        MallSurfaces.Register(engine.Resources, kit, ThemeCatalogue.Load(ResourcesFolder, engine.Log));
        CharacterCatalogue.Register(engine.Resources, ResourcesFolder, engine.Log);
        LevelFile.RegisterFolder(engine.Resources, ResourcesFolder, new MallBlocks(kit), engine.Log);
        MissionCatalogue.Register(engine.Resources, ResourcesFolder, engine.Log);
        SoundBank.Register(AudioSystem.For(engine).Bank);
        return kit;
    }
}
