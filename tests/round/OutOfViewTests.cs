using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

/// <summary>A zombie that has left the screen does not play on: the round is always about the horde in view.</summary>
public sealed class OutOfViewTests
{
    // Where the view's edge is, at the plane the zombies fall in.
    private static Vector3 ViewPoint(RoundFixture f, float viewportX, float viewportY)
    {
        var camera = f.Camera.Camera!;
        float depth = camera.WorldToCameraSpace(Vector3.Zero).Z;
        return camera.ViewportToWorldPoint(new Vector3(viewportX, viewportY, depth)) with { Z = 0f };
    }

    /// <summary>
    /// Holds a second zombie at <paramref name="offset"/> from the top edge of the view (or from the
    /// bottom edge, below it) for a while, wherever the camera moves meanwhile, and reports when it died.
    /// </summary>
    private static float? HoldOffView(RoundFixture f, Player zombie, Vector2 offset, bool fromTop, float seconds)
    {
        for (float t = 0f; t < seconds; t += EngineTime.FixedStep)
        {
            if (!zombie.IsAlive)
            {
                return t;
            }

            var edge = ViewPoint(f, 0.5f, fromTop ? 1f : 0f);
            RoundFixture.Pin(zombie, edge + new Vector3(offset, 0f));
            f.Steps();
        }

        return zombie.IsAlive ? null : seconds;
    }

    [Theory]
    // Resting well above the camera (on a ledge the view has passed): gone within a quarter second, by the top.
    [InlineData(0f, 3f, true, Player.DeathType.OutOfBoundsTop)]
    // Its feet just above the top edge, its head still long out: gone.
    [InlineData(0f, 1f, true, Player.DeathType.OutOfBoundsTop)]
    // Above the camera's middle but still partly on the screen: plays on.
    [InlineData(0f, 0.3f, true, null)]
    [InlineData(0f, -2f, true, null)]
    // Below the bottom edge: gone by the bottom.
    [InlineData(0f, -2f, false, Player.DeathType.OutOfBoundsBottom)]
    public void InPlayAZombieWhollyOutOfViewIsDeadWithinAQuarterSecond(float x, float y, bool fromTop, Player.DeathType? cause)
    {
        using var f = new RoundFixture();
        f.StartRound();
        RoundFixture.Pin(f.First, ViewPoint(f, 0.5f, 0.5f));
        var zombie = f.AddZombie(ViewPoint(f, 0.5f, 0.5f));
        f.Steps();

        float? diedAfter = HoldOffView(f, zombie, new Vector2(x, y), fromTop, 1f);

        if (cause == null)
        {
            Assert.Null(diedAfter);
            Assert.Equal(0, f.Horde.RoundDeathAmount);
        }
        else
        {
            Assert.NotNull(diedAfter);
            Assert.InRange(diedAfter!.Value, 0f, 0.25f);
            Assert.Equal(cause, f.Horde.LastDeathType);
            Assert.True(f.First.IsAlive);
        }
    }

    [Theory]
    [InlineData(0f, 6f, true)] // a continue's zombie comes in from above, in front of the building: it is left to fall into view
    [InlineData(9f, -3f, false)] // one that drifts off beside the view (missing the building) is not waited for
    public void DuringAContinuesFallOnlyTheWayInFromAboveIsSpared(float x, float y, bool survives)
    {
        using var f = new RoundFixture();
        f.StartRound();
        RoundFixture.Pin(f.First, ViewPoint(f, 0.5f, 0.5f));
        var zombie = f.AddZombie(ViewPoint(f, 0.5f, 0.5f));
        f.Round.IsContinueFreefall = true;
        for (int step = 0; step < 150 && zombie.IsAlive; step++)
        {
            // Where a continue puts its zombie: over the camera, ten units in front of the building.
            var camera = f.Camera.Camera!.Transform.Position;
            RoundFixture.Pin(zombie, new Vector3(x, camera.Y + y, -10f));
            f.Steps();
        }

        Assert.Equal(survives, zombie.IsAlive);
    }

    [Fact]
    public void AZombieBesideTheViewIsGivenTimeToComeBackButNotForEver()
    {
        // Pushed off the side of the roof a zombie usually comes back; one that stays out goes.
        using var f = new RoundFixture();
        f.StartRound();
        RoundFixture.Pin(f.First, ViewPoint(f, 0.5f, 0.5f));
        var zombie = f.AddZombie(ViewPoint(f, 0.5f, 0.5f));
        f.Steps();
        Assert.Null(HoldOffView(f, zombie, new Vector2(12f, -4f), true, 1.5f));
        HoldOffView(f, zombie, new Vector2(0f, -4f), true, 0.2f); // back on the screen: the wait starts again
        float? diedAfter = HoldOffView(f, zombie, new Vector2(12f, -4f), true, 3f);
        Assert.InRange(diedAfter ?? 99f, OutOfViewGuard.BesideGraceSeconds - 0.05f, OutOfViewGuard.BesideGraceSeconds + 0.25f);
        Assert.True(f.First.IsAlive);
    }

    [Fact]
    public void AZombieAlreadyInsideTheTopBoundWhenPlayBeginsStillDies()
    {
        // The trigger reports entering only; a zombie that rests in it when the bound is armed must go too.
        using var f = new RoundFixture();
        var zombie = f.AddZombie(ViewPoint(f, 0.5f, 0.5f));
        var bound = f.Camera.SceneObject.Find("Bounds")!.Find("DeathBoundTop")!;
        RoundFixture.Pin(zombie, bound.Transform.Position);
        f.Steps(5);
        Assert.True(zombie.IsAlive); // not armed on the start screen
        f.StartRound();
        RoundFixture.Pin(f.First, ViewPoint(f, 0.5f, 0.5f));
        float? diedAfter = HoldOffView(f, zombie, new Vector2(0f, bound.Transform.Position.Y - ViewPoint(f, 0.5f, 1f).Y), true, 1f);
        Assert.InRange(diedAfter ?? 99f, 0f, 0.25f);
        Assert.Equal(Player.DeathType.OutOfBoundsTop, f.Horde.LastDeathType);
    }

    [Theory]
    [InlineData(true, true)] // the guided part: the camera keeps the horde, nothing is killed off the top
    [InlineData(false, false)] // after it, in the tutorial state too, the top bound is armed
    public void InTheTutorialTheTopIsArmedOnlyAfterTheGuidedPart(bool guiding, bool survives)
    {
        using var f = new RoundFixture(tutorial: true);
        f.Steps(10);
        Assert.Equal(GameState.Tutorial, f.Controller.GameState);
        var tutorial = Tutorial.Instance!;
        if (!guiding)
        {
            tutorial.isInstructionEnabled = false; // the closing panel has been shown
        }

        Assert.Equal(guiding, tutorial.IsGuiding);
        RoundFixture.Pin(f.First, ViewPoint(f, 0.5f, 0.5f));
        var zombie = f.AddZombie(ViewPoint(f, 0.5f, 0.5f));
        float? diedAfter = HoldOffView(f, zombie, new Vector2(0f, 3f), true, 1f);
        Assert.Equal(survives, diedAfter == null);
    }

    [Fact]
    public void ARoundIsNotWonByAHordeThatIsOffTheScreen()
    {
        using var f = new RoundFixture();
        f.StartRound();
        var zombie = f.First;
        // The camera passes the finish line while the only zombie rests far above it: no win, the
        // zombie is lost off the top and the round ends lost.
        f.Camera.Transform.Position = new Vector3(0f, -f.Round.FinishLineDistance - 20f, f.Camera.Transform.Position.Z);
        RoundFixture.Pin(zombie, new Vector3(0f, 0f, 0f));
        f.Steps(30);
        Assert.False(f.Round.IsRoundWon);
        Assert.False(zombie.IsAlive);
        Assert.Equal(Player.DeathType.OutOfBoundsTop, f.Horde.LastDeathType);
        Assert.Equal(0, f.Round.ZombiesInViewAtFinish);
    }

    [Fact]
    public void AWonRoundCountsTheZombiesOnTheScreen()
    {
        using var f = new RoundFixture();
        f.StartRound();
        f.AddZombie(Vector3.Zero);
        float below = -f.Round.FinishLineDistance - 20f;
        f.Camera.Transform.Position = new Vector3(0f, below, f.Camera.Transform.Position.Z);
        f.Steps();
        foreach (var zombie in f.Horde.PlayerEntities.ToList())
        {
            RoundFixture.Pin(zombie, ViewPoint(f, 0.5f, 0.5f));
        }

        f.Steps(3);
        Assert.True(f.Round.IsRoundWon);
        Assert.Equal(2, f.Round.ZombiesInViewAtFinish);
    }

    [Fact]
    public void InTheGuidedPartTheCameraKeepsAZombieLeftBehindInView()
    {
        using var f = new RoundFixture(tutorial: true);
        f.Steps(10);
        Assert.True(Tutorial.Instance!.IsGuiding);
        var low = f.First;
        var high = f.AddZombie(low.Transform.Position + new Vector3(1f, 0f, 0f));
        var camera = f.Camera.Camera!;
        float start = low.Transform.Position.Y;
        RoundFixture.Pin(high, high.Transform.Position); // resting on a ledge

        // One falls on, one stays behind: while both fit in one view, both show.
        void FallTo(float depth)
        {
            for (float y = low.Transform.Position.Y; y > depth; y -= 0.05f)
            {
                RoundFixture.Pin(low, new Vector3(-1f, y, 0f));
                f.Steps();
            }

            f.Steps(100);
        }

        FallTo(start - 10f);
        Assert.True(low.IsAlive && high.IsAlive);
        Assert.Equal(0, OutOfViewGuard.Place(camera, high.Transform.Position));
        Assert.Equal(0, OutOfViewGuard.Place(camera, low.Transform.Position));

        // Too far apart for one view: the lowest (the horde's front) is the one kept.
        FallTo(start - 30f);
        Assert.True(low.IsAlive);
        Assert.Equal(0, OutOfViewGuard.Place(camera, low.Transform.Position));
        Assert.True(high.IsAlive);
    }
}
