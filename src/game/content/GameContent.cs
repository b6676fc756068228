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
        var blocks = new MallBlocks(kit);
        LevelFile.RegisterFolder(engine.Resources, ResourcesFolder, blocks, engine.Log);
        RegisterPlayerLevels(engine, blocks);
        MissionCatalogue.Register(engine.Resources, ResourcesFolder, engine.Log);
        SoundBank.Register(AudioSystem.For(engine).Bank);
        return kit;
    }

    /// <summary>The player's pieces: the data folder's "levels", then the folder of --levels.</summary>
    private static void RegisterPlayerLevels(Engine engine, ILevelBlockFactory blocks)
    {
        const string catalogue = "Levels/Mall";
        int count = LevelFile.RegisterPlayerFolder(engine.Resources, engine.Storage.GetPath(LevelFile.PlayerFolderName), catalogue, blocks,
            engine.Log);
        if (engine.Options.FlagValues.TryGetValue(GameApp.LevelsFlag, out string? folder))
        {
            count += LevelFile.RegisterPlayerFolder(engine.Resources, Path.GetFullPath(folder), catalogue, blocks, engine.Log);
        }

        if (count > 0)
        {
            engine.Log.Info("Level files: " + count + " of the player's own pieces added.");
        }
    }
}
