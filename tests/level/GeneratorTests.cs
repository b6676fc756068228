/*
 * Checks how level pieces are chosen and stacked downwards, each new piece's Linker placed at the
 * Target of the piece above. The tests drive a LevelFixture, whose StreamOne brings on one more
 * piece, and then read CurrentLevels, ordered from top to bottom, and the pools of items and
 * humans. Streaming depends on elapsed time as well as on the camera's height, which is why
 * several tests step the game before the first StreamOne.
 */
using System.Numerics;

namespace Quorvel.Tests.Level;

public class GeneratorTests
{
    [Fact]
    public void ANormalRoundStartsWithTheRoofPieceAndThreeDrawnStartPieces()
    {
        using var f = new LevelFixture();
        var names = f.CurrentNames.ToList();
        Assert.Equal(4, names.Count);
        Assert.Equal("Start0", names[0]);
        Assert.All(names.Skip(1), n => Assert.Contains(n, new[] { "Start1", "Start2" }));
        // The roof piece hangs at -20 and the next at -30; with four pieces the stack ends at -60,
        // the height at which the streaming test expects the fifth.
        Assert.Equal(new Vector3(0, -20, 0), f.Utility.CurrentLevels[0].Linker!.Position);
        Assert.Equal(-30f, f.Utility.CurrentLevels[1].Linker!.Position.Y, 4);
        Assert.Equal(Quaternion.Identity, f.Utility.CurrentLevels[0].Linker!.Rotation);
        Assert.Equal(4, f.Utility.CurrentWalls.Count);
    }

    [Fact]
    public void ATutorialRoundStartsHigherWithTheTutorialPiecesInOrder()
    {
        using var f = new LevelFixture(tutorial: true);
        Assert.Equal(new[] { "Start0", "Tutorial0", "Tutorial1", "Tutorial2" }, f.CurrentNames);
        // Thirty units above the -20 of a normal round.
        Assert.Equal(10f, f.Utility.CurrentLevels[0].Linker!.Position.Y, 4);
        f.Harness.Step(10);
        f.StreamOne();
        Assert.Equal("Tutorial3", f.CurrentNames.Last());
    }

    [Fact]
    public void NothingStreamsBeforeTheDelayOrWhileTheCameraIsAbove()
    {
        using var f = new LevelFixture();
        // The two conditions are tried one at a time. Here the camera is far low enough, but the
        // timer has just been set to the current time, so a single step of 0.05 is too early.
        f.MoveCamera(-500f);
        f.Utility.GenerateTimer = (float)f.Harness.Engine.Time.Time;
        f.Harness.Step(frameTime: 0.05f);
        Assert.Equal(0, f.Utility.PassedLevels);
        // Now time passes but the camera is back at 0, above the pieces, so the count still stays
        // at zero.
        f.MoveCamera(0f);
        f.Harness.Step(10);
        Assert.Equal(0, f.Utility.PassedLevels);
        f.StreamOne();
        Assert.Equal(1, f.Utility.PassedLevels);
        Assert.True(f.Utility.OddLevel);
        // Still four: the top piece leaves as the new one joins at the bottom.
        Assert.Equal(4, f.Utility.CurrentLevels.Count);
        Assert.Equal(-60f, f.Utility.CurrentLevels[^1].Linker!.Position.Y, 3); // below the fourth piece's Target
    }

    [Fact]
    public void NearTheBottomOnlyEmptyPiecesAreBuiltButAnOverrideComesFirst()
    {
        using var f = new LevelFixture(levelHeight: 300);
        f.Harness.Step(10);
        // With a height of 300, the loop ends once the camera is within 40 units of the bottom;
        // the piece streamed after it must be an empty one.
        while (f.Rig.CameraHeight > -260f)
        {
            f.StreamOne();
        }

        f.StreamOne();
        var empty = f.Utility.CurrentLevels[^1];
        Assert.Equal("Empty0", empty.SceneObject.Name);
        var marker = empty.Linker!.Find("Marker0")!.Position;
        // The empty piece does have a marker, yet no active coin may stand on it.
        Assert.DoesNotContain(f.Items.coinItems, c => c.SceneObject.ActiveSelf && Vector3.Distance(c.Transform.Position, marker) < 0.01f);

        // An override armed now is built at the next even step, then no more (not looping).
        f.Utility.LevelOverrideTemp = f.Utility.LevelsAll[3];
        f.Utility.LevelOverrideGenerate();
        var built = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Read before StreamOne, because streaming a piece changes OddLevel. If the first step
            // is odd, the list runs odd, even, odd, even and the override must be at index 1; the
            // other three must be Empty0.
            bool even = !f.Utility.OddLevel;
            f.StreamOne();
            built.Add((even ? "even " : "odd ") + f.CurrentNames.Last());
        }

        int first = built.FindIndex(b => b.StartsWith("even"));
        Assert.Equal("even " + f.Utility.LevelsAll[3].Name, built[first]);
        Assert.All(built.Where((_, i) => i != first), b => Assert.EndsWith("Empty0", b));

        // Looping builds it at every second step.
        f.Utility.LevelOverrideLoop(true);
        f.Utility.LevelOverrideGenerate();
        built.Clear();
        for (int i = 0; i < 4; i++)
        {
            f.StreamOne();
            built.Add(f.CurrentNames.Last());
        }

        // Four consecutive steps hold two even ones whichever comes first, so the count needs no
        // parity check.
        Assert.Equal(2, built.Count(b => b == f.Utility.LevelsAll[3].Name));
    }

    [Theory]
    [InlineData("HumanAlways", 1f, 200, 200)]
    [InlineData("Human", 0.9f, 160, 199)]
    [InlineData("Human", 0f, 0, 0)]
    public void HumanMarkersFollowTheSpawnChance(string tag, float chance, int min, int max)
    {
        // Each of the 200 pieces carries one marker. At a chance of 0.9 about 180 humans are
        // expected, with a standard deviation near 4, so 160 to 199 leaves room for luck yet fails
        // if the chance is ignored and all 200 are placed.
        using var f = new LevelFixture();
        f.Utility.HumanSpawnChance = chance;
        var template = LevelFixture.Piece("1_Humans", tag);
        for (int i = 0; i < 200; i++)
        {
            f.Generator.GenerateLevel(template, new Vector3(0f, -1000f - 10f * i, 0f), false, false);
        }

        // Humans are made up front; those standing are the ones the markers placed.
        Assert.InRange(f.Utility.PooledHumans.Count(h => h.ActiveSelf), min, max);
        Assert.All(f.Utility.PooledHumans, h => Assert.Equal("Human", h.Name));
    }

    [Fact]
    public void AContinueLeavesExactlyThreeContinuePiecesAndStreamingGoesOnBelowThem()
    {
        using var f = new LevelFixture();
        f.Harness.Step(10);
        f.StreamOne();
        f.StreamOne();
        // Read before the continue pieces replace the list: the first of them must take over the
        // height of the lowest piece, not of the top one.
        float top = f.Utility.CurrentLevels[3].Linker!.Position.Y;
        f.Generator.GenerateContinueLevels();
        Assert.Equal(new[] { "Continue0", "Continue0", "Continue0" }, f.CurrentNames);
        Assert.Equal(top, f.Utility.CurrentLevels[0].Linker!.Position.Y, 3);
        float bottom = f.Utility.CurrentLevels[2].Target!.Position.Y;
        f.StreamOne();
        Assert.Equal(bottom, f.Utility.CurrentLevels[^1].Linker!.Position.Y, 3);
    }

    [Fact]
    public void ItemsFarAboveTheCameraAreReleasedAndHandedOutAgain()
    {
        using var f = new LevelFixture();
        f.Harness.Step(10);
        f.StreamOne();
        var mega = f.Items.megaCoinItems;
        Assert.NotEmpty(mega);
        var first = mega[0];
        // Kept as a number because the item is moved when it is reused, and the release distance
        // is checked against the old height.
        float y = first.Transform.Position.Y;

        // At 14 units above the camera the item is still inside the limit of 15 and must stay
        // active.
        f.MoveCamera(y - 14f);
        f.Harness.Step();
        Assert.True(first.SceneObject.ActiveSelf);

        // Fifteen above the camera at the end of a step, it is released, and the next mega coin reuses it.
        for (int i = 0; i < 10 && first.SceneObject.ActiveSelf; i++)
        {
            f.StreamOne();
        }

        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(f.Rig.CameraHeight - y <= -15f);
        // An unchanged count together with the same object standing at -999 shows that the pool
        // handed out the released coin instead of adding one.
        int count = mega.Count;
        f.Generator.GenerateMegaCoin(new Vector3(2f, -999f, 0f));
        Assert.Equal(count, mega.Count);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(-999f, first.Transform.Position.Y);
    }
}
