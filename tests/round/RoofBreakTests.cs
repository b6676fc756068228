/*
 * Plays the opening of a normal round in the real main scene, without the plain building, and
 * follows the roof from whole to broken. The test writes a save, starts the game on it, collects
 * the roof's sign parts and then waits in order for the break, the fade, the saw and the fall.
 * Each wait has a frame limit, so a stage that never comes fails with its own message.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

public class RoofBreakTests
{
    [Fact]
    public void TheFirstZombieBreaksTheRoofAndTheSawComesIn()
    {
        string data = TempFolder.Create();
        // Both tutorial flags are off, so that a normal round is played. The save must be on disk
        // before the harness opens this folder.
        var record = new GameData { IsGameTutorialEnabled = false, IsTutorialEnabled = false };
        File.WriteAllBytes(Path.Combine(data, "Save.qv"), SaveFileFormat.WriteStringStream(RecordJson.Serialize(record)));
        using (var game = new GameHarness(dataDirectory: data))
        {
            game.StartMainScene();
            var roof = game.Engine.FindActiveObjectOfType<Roof>()!;
            Assert.NotNull(roof);
            GameController.Instance!.SetGameState(GameState.Game, ViewActionType.Switch, false);
            var zombie = PlayerController.Instance!.PlayerEntities[0];
            var sign = roof.SceneObject.GetComponentInChildren<RoofHandler>()!;
            var board = sign.SignRenderer!;
            var words = sign.SignText!;
            var posts = roof.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name.StartsWith("SignPost")).ToList();
            // Read before the break, to give the colour that the faded posts must keep in
            // everything but alpha.
            var postMaterial = posts[0].SharedMaterial!;
            Assert.True(game.Host.RunUntil(() => roof.IsBroken, 400), $"the roof held; the zombie is at {zombie.Transform.Position}");

            // The sign fades with the roof: the posts in their own material, the board and its words too.
            Assert.True(game.Host.RunUntil(() => roof.FadeMaterial!.Color.A < 0.6f, 600), "the roof did not fade");
            // No frame runs between this reading and the checks below, so all the parts are
            // compared at the same moment of the fade.
            float roofAlpha = roof.FadeMaterial!.Color.A;
            Assert.Equal(2, posts.Count);
            Assert.All(posts, p => Assert.NotSame(roof.FadeMaterial, p.SharedMaterial));
            Assert.All(posts, p => Assert.Equal(postMaterial.Color.WithAlpha(roofAlpha), p.SharedMaterial!.Color));
            Assert.Equal(roofAlpha, board.Color.A, 3);
            Assert.Equal(roofAlpha, words.Color.A, 3);
            Assert.True(game.Host.RunUntil(() => CameraController.Instance!.CurrentSawMode != SawMode.Hidden, 200), "the saw did not come in");
            Assert.True(game.Host.RunUntil(() => zombie.Transform.Position.Y < roof.Transform.Position.Y - 3f, 300), "the zombie did not fall through");
        }

        // Comes after the using block, so the game has been disposed before its folder is deleted.
        TempFolder.Delete(data);
    }
}
