namespace Quorvel.Tests.Platform;

public class StartupSmokeTests
{
    [Fact]
    public void MainSceneLoadsHeadless()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        Assert.Equal(GameState.Start, GameController.Instance!.GameState);
    }
}
