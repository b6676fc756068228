using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

/// <summary>
/// The continue the player paid for: its zombie drops in front of the building and always comes
/// into the building's plane inside the building, alive, whatever is held and whatever is in its way.
/// </summary>
public sealed class ContinueFallTests
{
    // The building's inner walls are at ±4; a zombie inside keeps its figure clear of them.
    private const float insideHalfWidth = 3.7f;

    private static RoundFixture LoseAndContinue(float? aboveFinish = null)
    {
        var f = new RoundFixture();
        f.StartRound();
        if (aboveFinish is { } height)
        {
            f.Engine.FindActiveObjectOfType<PlainBuilding>()!.IsBottomOpen = true;
            // The camera's height at which the round is won, and the zombie just below the camera above it.
            float finish = f.Round.finishLineDistanceOffset - f.Round.FinishLineDistance;
            f.Camera.Transform.Position = f.Camera.Transform.Position with { Y = finish + height };
            RoundFixture.Pin(f.First, new Vector3(0f, finish + height - 2f, 0f));
            f.Steps();
        }

        f.First.Kill(Player.DeathType.Saw);
        f.Game.Host.RunSeconds(1.6f);
        Assert.True(f.Game.Host.RunUntil(() =>
        {
            f.Round.AdToContinue();
            return f.Round.IsContinueFreefall;
        }, 600), "the continue was not granted");
        // Made of a dead one or a spare, as every new zombie is: nothing of its last life may hold it back.
        Assert.True(f.First.Reuses > 0, "the continue's zombie is a new copy");
        return f;
    }

    private static void AssertInTheBuildingAndPlaying(RoundFixture f, Player zombie)
    {
        Assert.True(zombie.IsAlive, "the continue's zombie died on its way in");
        Assert.Equal(0f, zombie.Transform.Position.Z, 3);
        Assert.InRange(zombie.Transform.Position.X, -insideHalfWidth, insideHalfWidth);
        // It goes on playing in the plane: still alive, the round still running.
        f.Steps(30);
        Assert.True(zombie.IsAlive, $"the zombie died just after coming in, at {zombie.Transform.Position}");
        Assert.Equal(0f, zombie.Transform.Position.Z, 3);
        Assert.True(f.Round is { IsGameActive: true, IsRoundOver: false });
        Assert.Equal(GameState.Game, f.Controller.GameState);
    }

    [Theory]
    [InlineData(Key.Left)]
    [InlineData(Key.Right)]
    public void HeldToASideThroughoutTheDropTheZombieStillComesIntoTheBuilding(Key side)
    {
        // Steered in front of the building, the zombie was taken past its side and lost beside the view.
        using var f = LoseAndContinue();
        var zombie = f.First;
        float widest = 0f;
        bool inside = f.Game.Host.RunUntil(() =>
        {
            f.Engine.Input.SetKey(side, true);
            if (zombie.Transform.Position.Z < 0f)
            {
                widest = MathF.Max(widest, MathF.Abs(zombie.Transform.Position.X));
            }

            return !f.Round.IsContinueFreefall || !zombie.IsAlive;
        }, 900);
        Assert.True(inside, $"the zombie stayed at {zombie.Transform.Position}");
        Assert.True(widest < 0.01f, $"held {side}, the zombie drifted {widest:0.00} from the building's middle in front of it");
        AssertInTheBuildingAndPlaying(f, zombie);
    }

    public enum Obstacle
    {
        Ledge, // a shelf in front of the building that the zombie lands on while it moves in
        Face, // a tall face in front of the building that the push presses the zombie against
    }

    [Theory]
    [InlineData(Obstacle.Ledge)]
    [InlineData(Obstacle.Face)]
    public void AZombieBlockedInFrontOfTheBuildingStillGetsIn(Obstacle obstacle)
    {
        // Pushed only in depth, a zombie held up in front of the building stayed there, in view,
        // and the round never ended.
        using var f = LoseAndContinue();
        var zombie = f.First;
        float cameraY = f.Camera.CameraHeight;
        var (center, size) = obstacle switch
        {
            Obstacle.Ledge => (new Vector3(0f, cameraY - 7f, -6f), new Vector3(8f, 0.5f, 11f)),
            _ => (new Vector3(0f, cameraY - 155f, -2.75f), new Vector3(8.6f, 300f, 1.5f)),
        };
        var block = f.Engine.CreateObject("InTheWay");
        block.Tag = "Floor";
        block.Layer = Layers.Level;
        block.Transform.Position = center;
        block.AddComponent<BoxCollider>().Size = size;

        // Frames in which the zombie, on its way in, made no headway into the building.
        int framesHeld = 0;
        float lastZ = zombie.Transform.Position.Z;
        bool inside = f.Game.Host.RunUntil(() =>
        {
            float z = zombie.Transform.Position.Z;
            if (z > -9.99f && z < 0f && z - lastZ < 0.002f)
            {
                framesHeld++;
            }

            lastZ = z;
            return !f.Round.IsContinueFreefall || !zombie.IsAlive;
        }, 900);
        Assert.True(inside, $"the zombie stayed at {zombie.Transform.Position}");
        Assert.True(framesHeld > 3, $"the {obstacle} did not hold the zombie up");
        Assert.True(framesHeld < 60, $"the {obstacle} held the zombie up for {framesHeld} frames");
        AssertInTheBuildingAndPlaying(f, zombie);
        var bounds = new Vector3(size.X, size.Y, size.Z) * 0.5f;
        var p = zombie.Transform.Position;
        Assert.False(MathF.Abs(p.Y - center.Y) < bounds.Y && MathF.Abs(p.Z - center.Z) < bounds.Z,
            $"the zombie was put inside the {obstacle}");
    }

    [Fact]
    public void ADropThatMissesTheContinueVolumeStillComesIn()
    {
        // A fast fall can pass a thin volume between two physics steps; the drop would go on in
        // front of the building for ever.
        using var f = LoseAndContinue();
        f.Engine.FindActiveObjectOfType<PlainBuilding>()!.SceneObject.Find("Continue")!.Tag = "Untagged";
        var zombie = f.First;
        bool inside = f.Game.Host.RunUntil(() => !f.Round.IsContinueFreefall || !zombie.IsAlive,
            (int)((Movement.ContinueDropSeconds + 3f) * 60f));
        Assert.True(inside, $"the zombie stayed at {zombie.Transform.Position}");
        AssertInTheBuildingAndPlaying(f, zombie);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(30f)]
    [InlineData(20f)]
    public void AContinueTakenNearTheFinishComesIntoTheBuildingBeforeTheFinish(float aboveFinish)
    {
        // Too close to the finish for continue pieces there is no continue volume: the zombie
        // dropped in front of the building past the finish and the round was won with it outside.
        using var f = LoseAndContinue(aboveFinish);
        var zombie = f.First;
        float? cameInAbove = null;
        float finish = f.Round.finishLineDistanceOffset - f.Round.FinishLineDistance;
        bool ended = f.Game.Host.RunUntil(() =>
        {
            if (cameInAbove == null && !f.Round.IsContinueFreefall)
            {
                cameInAbove = f.Camera.CameraHeight - finish;
            }

            return f.Round.IsRoundOver || !zombie.IsAlive;
        }, 1200);
        Assert.True(ended, $"the round did not end; the zombie is at {zombie.Transform.Position}");
        Assert.True(cameInAbove is > 0f, $"the zombie was still in front of the building at the finish, at {zombie.Transform.Position}");
        Assert.True(zombie.IsAlive, $"the continue's zombie died ({f.Horde.LastDeathType}) at {zombie.Transform.Position}, having come in {cameInAbove:0.0} above the finish");
        Assert.True(f.Round.IsRoundWon, "the round was lost");
        Assert.Equal(0f, zombie.Transform.Position.Z, 3);
        Assert.InRange(zombie.Transform.Position.X, -insideHalfWidth, insideHalfWidth);
    }

    [Fact]
    public void AContinuesZombieHeldUpAboveTheViewAfterItShowedEndsTheRound()
    {
        // During the continue's fall the guard waits for the zombie above the view: only until it
        // has shown, or a zombie held up there (which the saw's blades do not reach in front of the
        // building) kept the round going for ever.
        using var f = LoseAndContinue();
        var zombie = f.First;
        var camera = f.Camera.Camera!;
        Assert.True(f.Game.Host.RunUntil(() => OutOfViewGuard.Place(camera, zombie.Transform.Position) == 0, 300), "the zombie never showed");
        f.Steps(5); // on the screen for a moment
        float? diedAfter = null;
        for (int step = 0; step < 100 && diedAfter == null; step++)
        {
            RoundFixture.Pin(zombie, new Vector3(0f, camera.Transform.Position.Y + 12f, -10f));
            f.Steps();
            diedAfter = zombie.IsAlive ? null : (step + 1) * EngineTime.FixedStep;
        }

        Assert.True(f.Round.IsContinueFreefall, "the zombie came in before it was held up");
        Assert.InRange(diedAfter ?? 99f, 0f, 0.25f);
        Assert.True(f.Game.Host.RunUntil(() => f.Controller.GameState == GameState.Lose, 300), "the round did not end");
    }
}
