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

    [Fact]
    public void EveryPieceMadeUpFrontIsAtItsFirstShowingTheSameAsAFreshCopy()
    {
        string data = NormalRoundSave();
        using (var game = new GameHarness(dataDirectory: data))
        {
            game.StartMainScene();
            var u = LevelUtility.Instance!;
            var generator = u.GetComponent<LevelGenerator>()!;
            var failures = new List<string>();
            var templates = u.Levels.SelectMany(l => l.LevelObjects).Concat(u.FreefallLevels).Concat(u.ContinueLevels).ToList();
            float y = -3000f;
            foreach (var template in templates)
            {
                // Both are built as the stream builds them, with the same draws: first the copy made up
                // front, then (its other spare copies renamed out of the way) a new one.
                var place = new Vector3(0f, y -= 40f, 0f);
                var spares = u.PooledLevels.Where(p => p.SceneObject.Name == template.Name && !p.SceneObject.ActiveSelf).ToList();
                Assert.NotEmpty(spares);
                u.Draws = new GameRandom(77);
                generator.GenerateLevel(template, place, false, false);
                var stocked = u.CurrentLevels[^1];
                Assert.Same(spares[0], stocked);
                spares.ForEach(p => p.SceneObject.Name = "Spare");
                u.Draws = new GameRandom(77);
                generator.GenerateLevel(template, place + new Vector3(30f, 0f, 0f), false, false);
                var fresh = u.CurrentLevels[^1];
                Assert.DoesNotContain(fresh, spares);
                spares.ForEach(p => p.SceneObject.Name = template.Name);
                game.Step(30); // the spawn points' copies appear after 0.3 s

                // A spot made up front keeps a switched-off copy of every entry; those not rolled go.
                foreach (var spot in stocked.SceneObject.GetComponentsInChildren<SpawnItem>(includeInactive: true))
                {
                    foreach (var child in spot.SceneObject.Children.Where(c => !c.ActiveSelf))
                    {
                        game.Engine.Destroy(child);
                    }
                }

                game.Step();
                var differences = CopyComparison.Differences(stocked.SceneObject, fresh.SceneObject, template.Name, "keptEntries", "keptCopies",
                    "state");
                // Placed 30 apart: the linkers, and the brains flying from there to the camera. Balloons draw
                // their tint and speed from the game's random numbers as they show, so one after the other.
                differences.RemoveAll(d => d.StartsWith(template.Name + "/Linker: local pose", StringComparison.Ordinal) ||
                                           (d.Contains("/Brain", StringComparison.Ordinal) || d.Contains("/Balloon", StringComparison.Ordinal)) &&
                                           (d.Contains(": local pose", StringComparison.Ordinal) || d.Contains(".currentVelocity:", StringComparison.Ordinal) ||
                                            d.Contains(".balloonSpeed:", StringComparison.Ordinal) || d.Contains("material.<Color>", StringComparison.Ordinal)) ||
                                           // A moving floor's track in world space, and the rounding of where the new
                                           // one took its track (far down); it must ride the same way (below).
                                           d.Contains("/MovingFloor", StringComparison.Ordinal) &&
                                           (d.Contains(": local pose", StringComparison.Ordinal) || d.Contains(".positions[", StringComparison.Ordinal) ||
                                            d.Contains(".trackInPiece[", StringComparison.Ordinal) || d.Contains(".MoveTarget:", StringComparison.Ordinal)));
                // A collider's place in its body is worked out from world poses, here far apart: rounding only.
                differences.RemoveAll(d => d.Contains(".State.Translation:", StringComparison.Ordinal) && WithinRounding(d));
                var floorsA = stocked.SceneObject.GetComponentsInChildren<MovingPlatform>();
                var floorsB = fresh.SceneObject.GetComponentsInChildren<MovingPlatform>();
                for (int i = 0; i < Math.Min(floorsA.Count, floorsB.Count); i++)
                {
                    var offset = floorsB[i].Transform.Position - floorsA[i].Transform.Position - new Vector3(30f, 0f, 0f);
                    if (offset.Length() > 0.01f)
                    {
                        differences.Add($"{template.Name}: moving floor {i} rides {offset} away from the new one's ride");
                    }
                }
                var batchA = stocked.Linker!.SceneObject.GetComponent<StaticBatch>();
                var batchB = fresh.Linker!.SceneObject.GetComponent<StaticBatch>();
                if (batchA?.MergedPartCount != batchB?.MergedPartCount || batchA?.GroupCount != batchB?.GroupCount)
                {
                    differences.Add($"{template.Name}: merged {batchA?.MergedPartCount} parts in {batchA?.GroupCount} against {batchB?.MergedPartCount} in {batchB?.GroupCount}");
                }

                failures.AddRange(differences);
            }

            Assert.True(failures.Count == 0, string.Join("\n", failures.Take(30)));
        }

        TempFolder.Delete(data);
    }

    // "path: <x, y, z> against <x, y, z>" with every coordinate within a tenth of a millimetre.
    private static bool WithinRounding(string difference)
    {
        var numbers = System.Text.RegularExpressions.Regex.Matches(difference[difference.LastIndexOf(": ", StringComparison.Ordinal)..], @"-?[0-9.]+(E-?[0-9]+)?")
            .Select(m => double.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        int half = numbers.Count / 2;
        return numbers.Count == 6 && Enumerable.Range(0, half).All(i => Math.Abs(numbers[i] - numbers[i + half]) < 1e-4);
    }

    [Fact]
    public void AHumanMadeUpFrontIsAtItsFirstShowingTheSameAsAFreshCopy()
    {
        string data = NormalRoundSave();
        using (var game = new GameHarness(dataDirectory: data))
        {
            game.StartMainScene();
            game.Step(2); // the humans are stocked in the load's second frame
            var u = LevelUtility.Instance!;
            var humans = u.SceneObject.Find("Humans")!;
            // Time held still, so the two stand in the same pose after their starts in different frames.
            game.Engine.Time.TimeScale = 0f;
            foreach (var template in u.Humans)
            {
                var stocked = u.PooledHumans.First(h => h.Name == template.Name && !h.ActiveSelf).GetComponent<Human>()!;
                var place = new Vector3(0f, -3000f, 0f);
                game.Engine.ReseedRandom(5);
                stocked.ResetHuman(place);
                game.Step(); // its start: dressed at random
                game.Engine.ReseedRandom(5);
                var fresh = game.Engine.Instantiate(template, place + new Vector3(30f, 0f, 0f), System.Numerics.Quaternion.Identity, humans);
                fresh.Name = template.Name;
                game.Step();
                // Then both live two frames with the physics.
                game.Engine.Time.TimeScale = 1f;
                game.Step(2);
                game.Engine.Time.TimeScale = 0f;

                var differences = CopyComparison.Differences(stocked.SceneObject, fresh, template.Name);
                Assert.True(differences.Count == 0, string.Join("\n", differences));
                Assert.True(stocked.GetComponent<Rigidbody>()!.IsKinematic);
            }
        }

        TempFolder.Delete(data);
    }
}
