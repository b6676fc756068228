using Quorvel.Platform;

namespace Quorvel.Tests.Records;

/// <summary>Replays: the tape, the file, and rounds played again from their recording.</summary>
public class ReplayTests
{
    /// <summary>An autoplayed round recorded in a game run of its own (the tutorial already won), as its file's bytes.</summary>
    internal static Replay RecordAutoplayedRound(int seed, string dataFolder)
    {
        using var g = new GameHarness(seed, dataFolder, startGame: false);
        g.Engine.Options.Flags.Add(RoundAutoplay.Flag);
        GameApp.Start(g.Engine);
        g.StartMainScene();
        var record = GameController.Instance!.GameData;
        record.IsGameTutorialEnabled = false;
        record.IsTutorialEnabled = false;
        record.TotalRoundAmount = 2 + seed % 3;
        g.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        Assert.True(g.Host.RunUntil(() => RoundController.Instance is { Recording: not null }, 60 * 60 * 8), "no round was recorded");
        Assert.True(Replay.TryRead(RoundController.Instance!.Recording!.ToBytes(), out var replay, out string error), error);
        return replay;
    }

    private static EngineOptions PlaybackOptions(string dataFolder) =>
        new() { Headless = true, Debug = true, DataDirectory = dataFolder, LogToConsole = false, RethrowExceptions = true };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AnAutoplayedRoundPlayedBackHeadlessReachesExactlyTheRecordedResult(int seed)
    {
        string data = TempFolder.Create();
        try
        {
            var replay = RecordAutoplayedRound(seed, data);
            Assert.True(replay.Result.Depth > 0);
            var played = ReplayCommand.PlayHeadless(PlaybackOptions(data), replay);
            Assert.Equal(replay.Result, played);
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }
}
