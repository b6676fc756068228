using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Level;

/// <summary>
/// A piece turned round mirrors its layout, decoration included, but its decoration keeps the depth it
/// was designed at: signs, shutters, posters and trims behind the figures' plane stay behind the figures.
/// </summary>
public class DecorationDepthTests
{
    [Fact]
    public void TurnedAndUnturnedPiecesKeepTheirDecorationAtItsDesignedDepth()
    {
        string data = TempFolder.Create();
        var record = new GameData { IsGameTutorialEnabled = false, IsTutorialEnabled = false, TotalRoundAmount = 6 };
        File.WriteAllBytes(Path.Combine(data, "Save.qv"), SaveFileFormat.WriteStringStream(RecordJson.Serialize(record)));
        using var game = new GameHarness(seed: 5, dataDirectory: data);
        game.StartMainScene();
        var u = LevelUtility.Instance!;
        var rig = CameraController.Instance!;

        int turnedWithDecoration = 0, unturnedWithDecoration = 0;
        var checkedPieces = new HashSet<LevelHandler>();
        for (float y = 0f; y > -400f; y -= 2f)
        {
            rig.Transform.Position = new Vector3(0f, y, rig.Transform.Position.Z);
            game.Step();
            foreach (var piece in u.CurrentLevels)
            {
                // Each piece as built, once per build: pooled pieces come back turned either way.
                if (!checkedPieces.Add(piece) || piece.Decoration.Count == 0)
                {
                    continue;
                }

                var linker = piece.Linker!;
                bool turned = MathF.Abs(linker.Forward.Z + 1f) < 0.01f;
                var template = u.Levels.SelectMany(l => l.LevelObjects).Concat(u.FreefallLevels).Concat(u.StartingLevels).Concat(u.EmptyLevels)
                    .First(t => t.Name == piece.SceneObject.Name).GetComponent<LevelHandler>()!;
                Assert.Equal(template.Decoration.Count, piece.Decoration.Count);
                for (int i = 0; i < piece.Decoration.Count; i++)
                {
                    var designed = template.Decoration[i].LocalPosition;
                    var world = piece.Decoration[i].Position - linker.Position;
                    string what = $"{piece.SceneObject.Name}{(turned ? " (turned)" : "")}: {piece.Decoration[i].SceneObject.Name}";
                    Assert.True(MathF.Abs(world.Z - designed.Z) < 0.001f, $"{what} stands at depth {world.Z}, designed at {designed.Z}");
                    Assert.True(MathF.Abs(world.X - (turned ? -designed.X : designed.X)) < 0.001f, $"{what} stands at x {world.X}, designed at {designed.X}");
                    // It faces the camera, as designed (a sign's words in front of its board).
                    Assert.True(piece.Decoration[i].Forward.Z > 0.999f, $"{what} faces {piece.Decoration[i].Forward}");
                }

                if (turned)
                {
                    turnedWithDecoration++;
                }
                else
                {
                    unturnedWithDecoration++;
                }
            }

            checkedPieces.RemoveWhere(p => !u.CurrentLevels.Contains(p));
        }

        Assert.True(turnedWithDecoration >= 3 && unturnedWithDecoration >= 3,
            $"only {turnedWithDecoration} turned and {unturnedWithDecoration} unturned pieces with decoration were built");
    }
}
