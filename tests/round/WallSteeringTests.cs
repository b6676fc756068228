/*
 * Holds a steering input against the building's side walls and measures the zombie's height to
 * show that it falls or rests there and does not climb. Apply feeds one kind of push into the
 * engine's input, and the tests call it before each step of the fixture. Both tests count the
 * zombie as touching once it is past 3.85 from the centre, then compare later heights with the one
 * at first touch or at rest.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

/// <summary>A zombie steered into the building's side wall slides down it instead of sticking to it or climbing it.</summary>
public sealed class WallSteeringTests
{
    public enum Push
    {
        KeyRight,
        KeyLeft,
        HeldRightHalf,
        HeldLeftHalf,
    }

    /// <summary>
    /// Presses and never releases, so the side stays held from one step to the next. The fractions
    /// 0.8 and 0.2 of the screen width lie well inside the right and left halves.
    /// </summary>
    private static void Apply(RoundFixture f, Push how)
    {
        var input = f.Engine.Input;
        float w = input.ScreenWidth;
        switch (how)
        {
            case Push.KeyRight:
                input.SetKey(Key.Right, true);
                break;
            case Push.KeyLeft:
                input.SetKey(Key.Left, true);
                break;
            case Push.HeldRightHalf:
                input.SetPointer(true, new Vector2(w * 0.8f, 500f));
                break;
            case Push.HeldLeftHalf:
                input.SetPointer(true, new Vector2(w * 0.2f, 500f));
                break;
        }
    }

    [Theory]
    [InlineData(Push.KeyRight, 1)]
    [InlineData(Push.KeyLeft, -1)]
    [InlineData(Push.HeldRightHalf, 1)]
    public void ASideHeldAgainstTheWallLetsTheZombieFallAlongIt(Push how, int side)
    {
        using var f = new RoundFixture();
        f.Horde.UseSwipeInput = false;
        f.StartRound();
        float? touchedAt = null;
        for (int step = 0; step < 200 && touchedAt == null; step++)
        {
            Apply(f, how);
            f.Steps();
            var p = f.First.Transform.Position;
            // Multiplying by side mirrors the test: at x = -3.9 with side -1 the product is 3.9,
            // which counts as touching the left wall.
            if (p.X * side > 3.85f)
            {
                touchedAt = p.Y;
            }
        }

        Assert.True(touchedAt != null, "the zombie never reached the wall");
        float highest = touchedAt.Value;
        // The 40 steps are the 0.8 s of the message, 0.02 s a step.
        for (int step = 0; step < 40; step++)
        {
            Apply(f, how);
            f.Steps();
            highest = MathF.Max(highest, f.First.Transform.Position.Y);
        }

        float fallen = touchedAt.Value - f.First.Transform.Position.Y;
        Assert.True(fallen > 2.5f, $"held against the wall from {touchedAt:0.00}, the zombie fell only {fallen:0.00} in 0.8 s");
        Assert.True(highest < touchedAt.Value + 0.1f, $"the zombie climbed the wall to {highest:0.00} from {touchedAt:0.00}");
    }

    [Theory]
    [InlineData(Push.KeyLeft)]
    [InlineData(Push.HeldLeftHalf)]
    public void HeldAgainstTheWallAtALedgesEndTheZombieIsNeverLifted(Push how)
    {
        // The first floor reaches the left wall; the zombie rests on it at its end by the wall.
        using var f = new RoundFixture();
        f.Horde.UseSwipeInput = false;
        f.StartRound();
        var zombie = f.First;
        // Height and speed are both needed: a zombie still above the floor can also be almost
        // motionless.
        Assert.True(f.Game.Host.RunUntil(() => zombie.Transform.Position.Y < -7.5f && MathF.Abs(zombie.Body!.Velocity.Y) < 0.05f, 300),
            "the zombie did not land on the first floor");
        zombie.Transform.Position = new Vector3(-3.6f, zombie.Transform.Position.Y + 0.05f, 0f);
        zombie.Body!.Velocity = Vector3.Zero;
        f.Steps(40);
        float resting = zombie.Transform.Position.Y;

        // Starts below any height, so the rise check would pass if the wall were never reached;
        // touched is therefore asserted first.
        float highest = float.MinValue;
        bool touched = false;
        for (int step = 0; step < 60; step++)
        {
            Apply(f, how);
            f.Steps();
            var p = zombie.Transform.Position;
            if (p.X < -3.85f)
            {
                touched = true;
                highest = MathF.Max(highest, p.Y);
            }
        }

        Assert.True(touched, "the zombie never reached the wall");
        Assert.True(highest <= resting + 0.1f, $"held against the wall the zombie rose from {resting:0.00} to {highest:0.00}");
    }
}
