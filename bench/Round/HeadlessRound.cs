using Quorvel.Platform;

namespace Quorvel.Bench.Round;

/// <summary>What the headless round benchmarks share: start the game and play on past the guided first round.</summary>
internal static class HeadlessRound
{
    /// <summary>
    /// Starts the game in <paramref name="host"/>, turns the guided round off, lets
    /// <paramref name="prepare"/> adjust the player's record, and reloads the main scene; returns
    /// once <paramref name="ready"/> holds in the new round (or after 50 frames).
    /// </summary>
    public static GameController StartPastTheGuidedRound(Engine engine, HeadlessHost host, float frameTime, Func<bool> ready, Action<GameData>? prepare = null)
    {
        GameApp.Start(engine);
        host.RunUntil(() => GameController.Instance != null && RoundController.Instance != null, 200, frameTime);
        host.RunFrames(2, frameTime);
        var game = GameController.Instance!;
        game.GameData.IsGameTutorialEnabled = false;
        game.GameData.IsTutorialEnabled = false;
        prepare?.Invoke(game.GameData);
        var tutorialRound = RoundController.Instance;
        engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        host.RunUntil(() => RoundController.Instance != tutorialRound && ready(), 50, frameTime);
        return game;
    }
}
