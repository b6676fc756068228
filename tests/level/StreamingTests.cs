/*
 * Runs the main scene while the test moves the camera rig down by hand, and checks which pieces,
 * walls and backgrounds LevelUtility has in use or in its pool. Tests of a normal round first
 * write a save folder, hand it to the harness and delete it once the harness is disposed; the
 * tutorial test starts without one. A fall repeats the same cycle: set the rig's height, step the
 * game once, then read the lists. The pool tests also note the idle pieces before the step, to
 * tell reuse from a new instance. The controllers are fetched only after the main scene has
 * started.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Level;

public class StreamingTests
{
    /// <summary>A data folder whose save says the tutorial is done, so the main scene plays a normal round.</summary>
    private static string NormalRoundSave(int totalRounds)
    {
        // Writes the record as JSON in the save format to Save.qv in a new temporary folder. The
        // caller passes that folder to the harness and deletes it afterwards. The number of rounds
        // played decides the building's depth: 0 gives 300 units.
        string folder = TempFolder.Create();
        var record = new GameData { IsGameTutorialEnabled = false, IsTutorialEnabled = false, TotalRoundAmount = totalRounds };
        File.WriteAllBytes(Path.Combine(folder, "Save.qv"), SaveFileFormat.WriteStringStream(RecordJson.Serialize(record)));
        return folder;
    }

    [Fact]
    public void AThreeHundredUnitBuildingStreamsWithinThePoolAndReusesPieces()
    {
        string data = NormalRoundSave(totalRounds: 0); // level 1: 300 units deep
        using (var game = new GameHarness(dataDirectory: data))
        {
            game.StartMainScene();
            var u = LevelUtility.Instance!;
            var rig = CameraController.Instance!;
            Assert.Equal(300, RoundController.Instance!.GetCurrentLevelHeight());
            LevelGenerator generator = u.GetComponent<LevelGenerator>()!;
            // Places the floor at -306, six units below the building's 300, before the camera
            // starts to fall.
            generator.GenerateLevelFloor(-(300 + 6));
            Assert.Equal(4, u.CurrentLevels.Count);
            // The baseline for the check after the fall: streaming may only switch existing copies
            // on and off, so the pool must end at this size.
            int stocked = u.PooledLevels.Count;

            int maxInUse = 0, reuseViolations = 0;
            var inactiveBefore = new HashSet<string>();
            // Falls 0.5 a step for 640 steps and ends at -319.5, past the floor, so the end of the
            // building is streamed as well.
            for (float y = 0f; y > -320f; y -= 0.5f)
            {
                // Notes the names of idle pieces before the step, because the step itself may put
                // one of them to use.
                inactiveBefore.Clear();
                foreach (var piece in u.PooledLevels)
                {
                    if (!piece.SceneObject.ActiveSelf)
                    {
                        inactiveBefore.Add(piece.SceneObject.Name);
                    }
                }

                int instancesBefore = u.PooledLevels.Count;
                rig.Transform.Position = new Vector3(0f, y, rig.Transform.Position.Z);
                game.Step();
                maxInUse = Math.Max(maxInUse, u.CurrentLevels.Count);
                // Counts a violation when the pool grew although an idle piece of the same name
                // was waiting. The newest instance is taken to be the last in the list.
                if (u.PooledLevels.Count > instancesBefore && inactiveBefore.Contains(u.PooledLevels[^1].SceneObject.Name))
                {
                    reuseViolations++;
                }
            }

            Assert.True(u.PassedLevels >= 22, $"only {u.PassedLevels} pieces streamed");
            Assert.Equal(4, maxInUse);
            Assert.Equal(0, reuseViolations);
            Assert.Equal(stocked, u.PooledLevels.Count); // every piece came from the copies made while the round loaded

            // The bottom of the building: the last pieces are the empty filler, and the floor lies at -306.
            Assert.Equal("Empty0", u.CurrentLevels[^1].SceneObject.Name);
            var walls = u.SceneObject.Find("Walls")!;
            // The floor is looked for among the children of "Walls" by its linker's height, with a
            // tolerance of 0.01.
            Assert.Contains(walls.Children, w => MathF.Abs(w.Find("Linker")!.Transform.Position.Y + 306f) < 0.01f);
            // The last piece must reach below the floor, so the building has no gap above it.
            Assert.True(u.CurrentLevels[^1].Target!.Position.Y < -306f);
            Assert.DoesNotContain(game.LogEntries, e => e.Level != LogLevel.Info);
        }

        TempFolder.Delete(data);
    }

    [Fact]
    public void ALongFallStopsMakingPiecesOnceEveryTemplateHasASpareCopy()
    {
        string data = NormalRoundSave(totalRounds: 0);
        using (var game = new GameHarness(dataDirectory: data))
        {
            game.StartMainScene();
            // Makes the building 5000 deep, so the fall to -3000 stays well above its bottom and
            // keeps drawing ordinary pieces.
            RoundController.Instance!.levelHeights = new List<int> { 5000, 5000 };
            var u = LevelUtility.Instance!;
            var rig = CameraController.Instance!;
            int templates = u.LevelsAll.Count + u.StartingLevels.Count + u.FreefallLevels.Count;
            int violations = 0;
            var spare = new HashSet<string>();
            // 4000 steps of 0.75, long enough for templates to come round many times.
            for (float y = 0f; y > -3000f; y -= 0.75f)
            {
                spare.Clear();
                spare.UnionWith(u.PooledLevels.Where(p => !p.SceneObject.ActiveSelf).Select(p => p.SceneObject.Name));
                int before = u.PooledLevels.Count;
                rig.Transform.Position = new Vector3(0f, y, rig.Transform.Position.Z);
                game.Step();

                // A new instance is made only when no spare copy of its template was waiting.
                if (u.PooledLevels.Count > before && spare.Contains(u.PooledLevels[^1].SceneObject.Name))
                {
                    violations++;
                }
            }

            Assert.True(u.PassedLevels > 200, $"{u.PassedLevels} pieces streamed");
            // The limit is on the total, not on each template: 60 templates would allow 120
            // instances in whatever mix.
            Assert.True(u.PooledLevels.Count <= templates * 2, $"{u.PooledLevels.Count} instances of {templates} templates");
            Assert.Equal(0, violations);
            // No wall or background has more copies than there are pieces in use at once.
            int props = u.Walls.Count + u.Backgrounds.Count;
            // The one on top of PoolingAmount is needed because a new copy is taken before the
            // oldest is released. With 10 props and an amount of 4, the limit would be 50.
            Assert.True(u.PooledObjects.Count <= props * (u.PoolingAmount + 1), $"{u.PooledObjects.Count} wall and background instances of {props}");
        }

        TempFolder.Delete(data);
    }

    [Fact]
    public void TheTutorialRoundStartsWithTheTutorialPieces()
    {
        // Without a data folder there is no finished tutorial to load, so the tutorial round
        // plays.
        using var game = new GameHarness();
        game.StartMainScene();
        var u = LevelUtility.Instance!;
        Assert.Equal(new[] { "Start0_Rooftop", "Tutorial00", "Tutorial01", "Tutorial02" },
            u.CurrentLevels.Select(l => l.SceneObject.Name));
        Assert.Equal(10f, u.CurrentLevels[0].Linker!.Position.Y, 3);
        // Humans and coins are counted together, so either kind is enough to show that the spawn
        // points placed something.
        Assert.NotEmpty(u.PooledHumans.Concat(ItemController.Instance!.coinItems.Select(c => c.SceneObject)));
    }

    [Fact]
    public void EveryPieceInUseIsCladByItsOwnWallsAndBackdropWhileTheCameraFalls()
    {
        string data = NormalRoundSave(totalRounds: 0);
        using (var game = new GameHarness(dataDirectory: data))
        {
            game.StartMainScene();
            var u = LevelUtility.Instance!;
            var rig = CameraController.Instance!;
            for (float y = 0f; y > -120f; y -= 0.5f)
            {
                rig.Transform.Position = new Vector3(0f, y, rig.Transform.Position.Z);
                game.Step();
                // Checked after every step, so a wall or backdrop released while its piece is
                // still in use fails at once.
                foreach (var piece in u.CurrentLevels)
                {
                    // The middle lies halfway between the piece's linker and its target: 10 and
                    // -10 would give 0. A wall's left panel and a background's back wall must be
                    // centred there within 0.01. The lists are searched, so their order need not
                    // match that of the pieces.
                    float middle = (piece.Linker!.Position.Y + piece.Target!.Position.Y) / 2f;
                    Assert.Contains(u.CurrentWalls, wall => wall.ActiveSelf && MathF.Abs(wall.Find("Linker/LeftPanel")!.Transform.Position.Y - middle) < 0.01f);
                    Assert.Contains(u.CurrentBackgrounds, back => back.ActiveSelf && MathF.Abs(back.Find("Linker/BackWall")!.Transform.Position.Y - middle) < 0.01f);
                }
            }
        }

        TempFolder.Delete(data);
    }
}
