using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

public class RoofBreakTests
{
    [Fact]
    public void TheFirstZombieBreaksTheRoofAndTheSawComesIn()
    {
        string data = TempFolder.Create();
        var record = new GameData { IsGameTutorialEnabled = false, IsTutorialEnabled = false };
        File.WriteAllBytes(Path.Combine(data, "Save.qv"), SaveFileFormat.WriteStringStream(RecordJson.Serialize(record)));
        using (var game = new GameHarness(dataDirectory: data))
        {
            game.StartMainScene();
            var roof = game.Engine.FindActiveObjectOfType<Roof>()!;
            Assert.NotNull(roof);
            GameController.Instance!.SetGameState(GameState.Game, ViewActionType.Switch, false);
            var zombie = PlayerController.Instance!.PlayerEntities[0];
            Assert.True(game.Host.RunUntil(() => roof.IsBroken, 400), $"the roof held; the zombie is at {zombie.Transform.Position}");
            Assert.True(game.Host.RunUntil(() => CameraController.Instance!.CurrentSawMode != SawMode.Hidden, 200), "the saw did not come in");
            Assert.True(game.Host.RunUntil(() => zombie.Transform.Position.Y < roof.Transform.Position.Y - 3f, 300), "the zombie did not fall through");
        }

        TempFolder.Delete(data);
    }
}
