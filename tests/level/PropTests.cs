/*
 * Runs springs, glass panes and moving platforms through real physics steps and checks their
 * motion and the statistics they leave behind. The helpers place a prop or a zombie and step the
 * fixture, and the tests then poll the prop's state in bounded loops, so a prop that never reacts
 * fails the test instead of hanging it. Whether StartRound was called matters: spring bounces are
 * counted only in the test that starts a round, while broken glass is counted in the menu as well.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Level;

/// <summary>The level's props acting on zombies in a prepared round: springs, glass and moving floors.</summary>
public sealed class PropTests
{
    private static Spring PlaceSpring(RoundFixture f, Vector3 position)
    {
        var spring = f.Engine.Instantiate(f.Engine.Resources.Load(MallProps.Objects + "Spring")!, position, Quaternion.Identity);
        f.Steps();
        return spring.GetComponent<Spring>()!;
    }

    // A zombie that falls onto the pad, its sideways speed held at the given value through the bounce.
    // A zombie dropped in the menus, where zombies wait frozen in place: set free to fall.
    private static Player DropInMenu(RoundFixture f, Vector3 position)
    {
        var zombie = f.AddZombie(position);
        f.Steps();
        // Replaces all constraints, leaving only depth locked, so the zombie can fall and move
        // sideways. This is done after the first steps, once the zombie has been through its own
        // start.
        zombie.Body!.Constraints = RigidbodyConstraints.FreezePositionZ;
        zombie.Body.UseGravity = true;
        return zombie;
    }

    /// <summary>
    /// Works in two phases: wait for the landing to activate the spring, then hold the sideways
    /// speed until the bounce ends. The velocity is written before each step, so the step that ends
    /// the bounce adds its throw afterwards and the loop exits without overwriting it. With gravity
    /// off and vertical speed held at zero, the returned Y speed comes from the throw.
    /// </summary>
    private static (Player Zombie, float VerticalSpeedAfter) Bounce(RoundFixture f, Spring spring, float sidewaysSpeed)
    {
        var zombie = f.AddZombie(spring.Transform.Position + new Vector3(0f, 1.6f, 0f));
        zombie.Body!.UseGravity = true;
        for (int i = 0; i < 60 && !spring.isActive; i++)
        {
            f.Steps();
        }

        Assert.True(spring.isActive, "the zombie did not land on the spring");
        zombie.Body.UseGravity = false;
        for (int i = 0; i < 30 && spring.isActive; i++)
        {
            zombie.Body.Velocity = new Vector3(sidewaysSpeed, 0f, 0f);
            f.Steps();
        }

        Assert.False(spring.isActive, "the bounce did not end");
        return (zombie, zombie.Body.Velocity.Y);
    }

    [Theory]
    [InlineData(4f, 5f)] // 16 (less what the pad's contact takes in the push's step), clamped to the maximum
    [InlineData(0.5f, 1f)] // 0.25, raised to 1
    public void ASpringThrowsByTheClampedSquaredSpeed(float speed, float expectedStrength)
    {
        using var f = new RoundFixture();
        f.StartRound();
        Actors.ActorsFixture.Settle(f);
        // The height is read from the camera after the round has started and settled, so the
        // spring is placed relative to where the camera is now.
        var spring = PlaceSpring(f, new Vector3(2.5f, f.Camera.CameraHeight - 4f, 0f));

        var (zombie, up) = Bounce(f, spring, speed);

        // The throw acts as an impulse, so the speed gained is strength times multiplier divided
        // by mass. A sideways speed of 4 squares to 16 and is cut to 5; 0.5 squares to 0.25 and is
        // raised to 1.
        float expected = expectedStrength * spring.StrengthMultiplier / zombie.Body!.Mass;
        // Precision 0 compares both values rounded to whole numbers, which leaves room for small
        // contact losses.
        Assert.Equal(expected, up, 0);
        Assert.Equal(1, f.Round.RoundSpringBounceAmount);
        Assert.Equal(1, f.Record.TotalSpringBounceAmount);
    }

    [Fact]
    public void ASecondZombieLandingDuringABounceIsNotThrownAndBouncesOutsideARoundAreNotCounted()
    {
        using var f = new RoundFixture();
        var spring = PlaceSpring(f, new Vector3(2.5f, f.Camera.CameraHeight - 4f, 0f));
        // Side by side on the pad, the second a hair higher: it lands within the first's bounce.
        var first = DropInMenu(f, spring.Transform.Position + new Vector3(-0.3f, 1.2f, 0f));
        var second = DropInMenu(f, spring.Transform.Position + new Vector3(0.32f, 1.21f, 0f));
        bool secondOnPad = false;
        int bounces = 0;
        bool wasActive = false;
        for (int i = 0; i < 120; i++)
        {
            f.Steps();
            // wasActive holds the state from the previous pass, so a bounce is counted on the
            // change from active to inactive, which is when the throw has been applied.
            if (wasActive && !spring.isActive)
            {
                bounces++;
            }

            wasActive = spring.isActive;
            secondOnPad |= spring.isActive && second.Transform.Position.Y < spring.Transform.Position.Y + 1.25f;
            // Stopping here lets the speeds be read straight after the throw, before gravity or
            // another landing changes them.
            if (bounces == 1)
            {
                break;
            }
        }

        Assert.Equal(1, bounces);
        Assert.True(secondOnPad, "the second zombie did not reach the pad during the bounce");
        // An upward speed of 1 separates the two outcomes: the thrown zombie must be above it, the
        // other below it.
        Assert.True(first.Body!.Velocity.Y > 1f, $"the first zombie was not thrown ({first.Body.Velocity.Y})");
        Assert.True(second.Body!.Velocity.Y < 1f, $"the second zombie was thrown too ({second.Body.Velocity.Y})");
        Assert.Equal(GameState.Start, f.Controller.GameState);
        Assert.Equal(0, f.Record.TotalSpringBounceAmount);
    }

    [Fact]
    public void GlassShattersUnderAZombieAndCountsEvenInTheMenu()
    {
        using var f = new RoundFixture();
        var glass = f.Engine.Instantiate(f.Engine.Resources.Load(MallProps.Objects + "Glass")!,
            new Vector3(2.5f, f.Camera.CameraHeight - 4f, 0f), Quaternion.Identity);
        var pane = glass.Find("Pane")!;
        f.Steps();
        DropInMenu(f, pane.Transform.Position + new Vector3(0f, 1.2f, 0f));
        for (int i = 0; i < 60 && pane.ActiveSelf; i++)
        {
            f.Steps();
        }

        Assert.False(pane.ActiveSelf, "the pane did not break");
        // No round was started, yet both the lasting record and the round's own counter rise to 1,
        // unlike the spring's record in the same state.
        Assert.Equal(GameState.Start, f.Controller.GameState);
        Assert.Equal(1, f.Record.TotalGlassBreakAmount);
        Assert.Equal(1, f.Round.RoundGlassBreakAmount);
        var particles = ParticleController.Instance!;
        // One burst of each kind shows that the break was handled once, even though the zombie may
        // touch the pane over several steps.
        Assert.Equal(1, particles.EmitCount(ParticleType.Glass));
        Assert.Equal(1, particles.EmitCount(ParticleType.GlassText));
    }

    [Fact]
    public void AMovingFloorVisitsItsWaypointsInNameOrderWithTenBetweenOneAndTwo()
    {
        using var f = new RoundFixture();
        var platform = f.Engine.CreateObject("Platform");
        float y = f.Camera.CameraHeight - 4f;
        platform.Transform.Position = new Vector3(0f, y, 0f);
        var body = platform.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        platform.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.4f, 2f);
        foreach (var (name, x) in new[] { ("1", -2f), ("2", 2f), ("3", 0f), ("10", -1f), ("Pad", 3f) })
        {
            var child = f.Engine.CreateObject(name, platform);
            child.Transform.Position = new Vector3(x, y, 0f);
        }

        var moving = platform.AddComponent<MovingPlatform>();
        moving.Speed = 4f;
        moving.Setup(true);
        // Names are ordered as text, so "10" falls between "1" and "2"; numeric order would give
        // -2, 2, 0, -1. The child "Pad" at x = 3 is not a waypoint.
        Assert.Equal(new[] { -2f, -1f, 2f, 0f }, moving.positions.Select(p => p.X));

        var visits = new List<int>();
        for (int i = 0; i < 600 && visits.Count < 6; i++)
        {
            int before = moving.currentPositionIndex;
            f.Steps();
            if (moving.currentPositionIndex != before)
            {
                // currentPositionIndex is the waypoint being approached, so the value from before
                // a change is the one just reached. Six visits cover a full round of four and show
                // the wrap from 3 back to 0.
                visits.Add(before);
            }
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1 }, visits);
    }

    [Fact]
    public void AReusedPieceRunsItsMovingFloorOnTheSameTrackEveryTime()
    {
        using var f = new RoundFixture();
        var piece = f.Engine.CreateObject("Piece");
        var platform = f.Engine.CreateObject("MovingFloor", piece);
        platform.Transform.LocalPosition = new Vector3(-1.5f, -3f, 0f);
        var body = platform.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        platform.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.4f, 2f);
        foreach (var (name, x) in new[] { ("1", -1.5f), ("2", 1.5f) })
        {
            // Local to the platform, so the waypoints sit at 0 and 3; with the platform at -1.5
            // they are at -1.5 and 1.5 within the piece.
            f.Engine.CreateObject(name, platform).Transform.LocalPosition = new Vector3(x + 1.5f, 0f, 0f);
        }

        var moving = platform.AddComponent<MovingPlatform>();
        moving.Speed = 3f;
        for (int use = 0; use < 25; use++)
        {
            // The pool places the piece anew and the generator sets its floor up again.
            piece.SetActive(false);
            piece.Transform.Position = new Vector3(0f, f.Camera.CameraHeight - 2f - use * 0.37f, 0f);
            piece.SetActive(true);
            // The waypoints are children of the platform and travel with it, so they must be read
            // with the platform back at its start. Read while it stood at 0.5, the second would
            // land at 3.5 instead of 1.5, and the track would drift with each use.
            moving.Setup(true);
            // positions holds world points, and the piece is at a new height on each use, so they
            // are converted back to the piece's space before comparing.
            var track = moving.positions.Select(p => piece.Transform.InverseTransformPoint(p)).ToList();
            Assert.Equal(new[] { -1.5f, 1.5f }, track.Select(p => MathF.Round(p.X, 3)));
            Assert.All(track, p => Assert.Equal(-3f, p.Y, 3));
            Assert.Equal(new Vector3(-1.5f, -3f, 0f), platform.Transform.LocalPosition);

            // Played for a while (a different time each use), it stays on the track inside its piece.
            for (int i = 0; i < 13 + use * 7; i++)
            {
                // The run grows from 13 passes on the first use to 181 on the last, so the
                // platform is interrupted at different places on its track.
                f.Steps();
                var local = platform.Transform.LocalPosition;
                Assert.InRange(local.X, -1.51f, 1.51f);
                Assert.True(MathF.Abs(local.Y + 3f) < 0.01f, $"use {use} step {i}: {local} piece {piece.Transform.Position} world {platform.Transform.Position}");
            }
        }
    }
}
