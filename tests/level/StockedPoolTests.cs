using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Level;

/// <summary>
/// The round's pool is filled while the round loads, so the building streams in without making or
/// allocating anything in play.
/// </summary>
public sealed class StockedPoolTests
{
    private static string NormalRoundSave()
    {
        string folder = TempFolder.Create();
        var record = new GameData { IsGameTutorialEnabled = false, IsTutorialEnabled = false, TotalRoundAmount = 3 };
        File.WriteAllBytes(Path.Combine(folder, "Save.qv"), SaveFileFormat.WriteStringStream(RecordJson.Serialize(record)));
        return folder;
    }

    // The camera falls through the building a step at a time; returns the pieces built on the way.
    private static int Fall(GameHarness game, float from, float to)
    {
        var rig = CameraController.Instance!;
        int before = LevelUtility.Instance!.PassedLevels;
        for (float y = from; y > to; y -= 0.25f)
        {
            rig.Transform.Position = new Vector3(0f, y, rig.Transform.Position.Z);
            game.Step();
        }

        return LevelUtility.Instance!.PassedLevels - before;
    }

    [Fact]
    public void PiecesStreamingInAfterTheWarmUpCopyNothingAndAllocateNothing()
    {
        string data = NormalRoundSave();
        using (var game = new GameHarness(dataDirectory: data))
        {
            // The first round compiles the paths; the second is measured.
            game.StartMainScene();
            Fall(game, 0f, -150f);
            var first = LevelUtility.Instance;
            game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
            Assert.True(game.Host.RunUntil(() => LevelUtility.Instance != first && LevelUtility.Instance!.CurrentLevels.Count >= 4, 10));
            game.Step(3);
            Fall(game, 0f, -20f);

            var u = LevelUtility.Instance!;
            int humansBefore = u.PooledHumans.Count(h => h.ActiveSelf);
            long copies = game.Engine.InstantiateCount;
            long start = GC.GetAllocatedBytesForCurrentThread();
            int built = Fall(game, -20f, -140f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

            Assert.True(built >= 8, $"only {built} pieces streamed");
            Assert.True(u.PooledHumans.Count(h => h.ActiveSelf) + humansBefore > 0, "no human was placed");
            Assert.Equal(copies, game.Engine.InstantiateCount);
            Assert.Equal(0, allocated);
        }

        TempFolder.Delete(data);
    }
}
