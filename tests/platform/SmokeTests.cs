namespace Quorvel.Tests.Platform;

public class StartupSmokeTests
{
    [Fact]
    public void MainSceneLoadsHeadless()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        // A fresh record's first round is the tutorial round.
        Assert.Equal(GameState.Tutorial, GameController.Instance!.GameState);
    }
}
