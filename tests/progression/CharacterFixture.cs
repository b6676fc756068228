using Quorvel.Platform;

namespace Quorvel.Tests.Progression;

/// <summary>
/// A headless game whose main scene was loaded again after the player record was set up, so the
/// character catalogue starts from that record (ownership, worn character, coins).
/// </summary>
internal sealed class CharacterFixture : IDisposable
{
    public CharacterFixture(Action<GameData>? setup = null, int seed = 1234)
    {
        Game = new GameHarness(seed);
        Game.StartMainScene();
        var record = GameController.Instance!.GameData;
        record.IsGameTutorialEnabled = false;
        record.IsTutorialEnabled = false;
        setup?.Invoke(record);
        var first = CharacterController.Instance;
        Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        Assert.True(Game.Host.RunUntil(() => CharacterController.Instance != first && PlayerController.Instance is { PlayerEntitiesCount: 1 }, 20),
            "the main scene did not load again");
        Game.Step();
    }

    public GameHarness Game { get; }

    public Engine Engine => Game.Engine;

    public GameData Record => GameController.Instance!.GameData;

    public CharacterController Characters => CharacterController.Instance!;

    public CharacterView View => Characters.characterView!;

    public Player Zombie => PlayerController.Instance!.PlayerEntities[0];

    /// <summary>Seconds of game time in whole frames of 1/60 s.</summary>
    public void Seconds(float seconds) => Game.Host.RunSeconds(seconds);

    public void SetState(GameState state, ViewActionType action = ViewActionType.Switch) =>
        GameController.Instance!.SetGameState(state, action, false);

    /// <summary>Opens the character screen as the start screen's button does.</summary>
    public CharacterView OpenScreen()
    {
        SetState(GameState.Character, ViewActionType.Stack);
        Seconds(0.5f);
        return View;
    }

    /// <summary>The save file as written last, read back.</summary>
    public int SavesWritten => Game.Messages.Count(m => m == "SaveController: Saved game.");

    public string AnalyticsText =>
        File.Exists(Path.Combine(Game.DataDirectory, AnalyticsService.FileName))
            ? File.ReadAllText(Path.Combine(Game.DataDirectory, AnalyticsService.FileName))
            : "";

    /// <summary>Owns every offered character of the catalogue whose rarity matches.</summary>
    public static void OwnAll(GameData record, bool rare, bool common)
    {
        var data = CharacterCatalogueFile.Load(Path.Combine(GameContent.ResourcesFolder, CharacterCatalogueFile.RelativePath), new Logger());
        foreach (var (character, _) in data.Entries)
        {
            if (character.ThemeType != ThemeType.Others && (character.IsRare ? rare : common))
            {
                record.PurchasedCharacters.Add(new CharacterData((int)character.Type, true));
            }
        }
    }

    public void Dispose() => Game.Dispose();
}
