/*
 * Removes the start pieces from a game's resources before it starts, then checks that the player
 * is told and that no round can begin. A second test starts an untouched game and expects no
 * notice, so the first cannot pass on a notice that is always shown. Both go through
 * StartWithoutTutorial to reach the start screen.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Content;

/// <summary>A game whose content folder lost its start pieces tells the player and plays no round.</summary>
public class DamagedInstallTests
{
    [Fact]
    public void AnInstallWithoutStartPiecesSaysSoAndStartsNoRound()
    {
        // Held back from starting so the pieces are already gone when GameApp.Start runs.
        using var game = new GameHarness(startGame: false);
        // Copied to a list first, since the loop removes entries from the registry it is reading.
        foreach (string path in game.Engine.Resources.PathsBelow("Levels/Mall/Start").ToList())
        {
            game.Engine.Resources.Remove(path);
        }

        GameApp.Start(game.Engine);
        StartWithoutTutorial(game);
        const string line = "The game's level files are missing or damaged (Levels/Mall/Start holds no usable piece)";
        Assert.Contains(game.Messages, m => m.StartsWith(line));
        Assert.Contains(line, File.ReadAllText(Path.Combine(game.DataDirectory, WarningLogFile.FileName)));
        var start = game.Engine.FindActiveObjectOfType<StartView>()!;
        Assert.True(start.contentNotice!.ActiveInHierarchy);

        var record = GameController.Instance!.GameData;
        int rounds = record.TotalRoundAmount;
        // Tries both ways in, the button and the direct call, then gives a round 600 frames to
        // show itself.
        start.SceneObject.FindInDescendants("Play")!.GetComponent<UiButton>()!.OnClick.Invoke();
        RoundController.Instance!.SetGameActive();
        game.Step(600);
        Assert.Equal(GameState.Start, GameController.Instance.GameState);
        Assert.False(RoundController.Instance.IsGameActive || RoundController.Instance.IsRoundOver);
        Assert.Equal(rounds, record.TotalRoundAmount);
    }

    // A player past the tutorial, on the start screen.
    private static void StartWithoutTutorial(GameHarness game)
    {
        game.StartMainScene();
        var record = GameController.Instance!.GameData;
        record.IsGameTutorialEnabled = false;
        record.IsTutorialEnabled = false;
        // Kept to recognise the reload: the wait ends only once another controller has replaced
        // this one and a start view is active.
        var first = RoundController.Instance;
        game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        Assert.True(game.Host.RunUntil(() => RoundController.Instance != first && game.Engine.FindActiveObjectOfType<StartView>() != null, 20));
        game.Step(3);
    }

    [Fact]
    public void AWholeInstallShowsNoNotice()
    {
        using var game = new GameHarness();
        StartWithoutTutorial(game);
        Assert.False(game.Engine.FindActiveObjectOfType<StartView>()!.contentNotice!.ActiveInHierarchy);
    }
}
