using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

public sealed class SwipeSteeringTests
{
    // Screen x of a world x at the building plane (the camera is centred on x = 0).
    private static float ScreenX(RoundFixture f, float worldX)
    {
        var camera = f.Camera.Camera!;
        return camera.WorldToScreenPoint(new Vector3(worldX, camera.Transform.Position.Y, 0f)).X;
    }

    private static void Hold(RoundFixture f, float worldX)
    {
        f.Engine.Input.SetPointer(true, new Vector2(ScreenX(f, worldX), 400f));
        f.Steps();
    }

    [Fact]
    public void DraggingAwayFromTheAnchorSteersAndANewPressStartsAtTheFinger()
    {
        using var f = new RoundFixture();
        f.Horde.UseSwipeInput = true;
        f.StartRound();
        Hold(f, 0f);
        Assert.True(f.Horde.HasValidInput);
        for (int i = 1; i <= 10; i++)
        {
            Hold(f, i * 0.2f);
        }

        float dragged = f.Horde.HorizontalMovement;
        Assert.True(dragged > 0.1f, $"a drag to the right steers right ({dragged})");

        // Holding still: the anchor catches up with the finger and the steering dies away.
        for (int i = 0; i < 60; i++)
        {
            Hold(f, 2f);
        }

        Assert.InRange(f.Horde.HorizontalMovement, 0f, 0.05f);

        // Lifted: no valid input, the value is kept.
        for (int i = 0; i < 10; i++)
        {
            Hold(f, 2f + i * 0.3f);
        }

        float before = f.Horde.HorizontalMovement;
        f.Engine.Input.SetPointer(false, Vector2.Zero);
        f.Steps();
        Assert.False(f.Horde.HasValidInput);
        Assert.Equal(before, f.Horde.HorizontalMovement);

        // A new press far away: the anchor starts at the finger, so the value only moves towards 0.
        Hold(f, -3f);
        Assert.InRange(f.Horde.HorizontalMovement, 0f, before - 1e-4f);
    }

    [Fact]
    public void NoSteeringBeforeTheRoundIsActive()
    {
        using var f = new RoundFixture();
        f.Horde.UseSwipeInput = true;
        f.Horde.EnablePlayerInput();
        Hold(f, 0f);
        Hold(f, 1f);
        Assert.False(f.Horde.HasValidInput);
        Assert.Equal(0f, f.Horde.HorizontalMovement);
    }

    [Theory]
    [InlineData(9.5f, 1f, 0f)] // outwards beyond the edge factor: no force, sideways motion stopped
    [InlineData(-9.5f, -1f, 0f)]
    [InlineData(4.5f, 1f, 0.5f)] // outwards half-way: half force, speed scaled by one half
    [InlineData(9.5f, -1f, 1f)] // inwards: full force wherever the zombie is
    [InlineData(0f, 1f, 1f)]
    public void SwipeForceFadesOutwardsTowardsTheEdges(float x, float m, float expectedFade)
    {
        using var f = new RoundFixture();
        f.StartRound();
        var zombie = f.First;
        var body = zombie.Body!;
        zombie.Transform.Position = new Vector3(x, -3f, 0f);
        body.Velocity = new Vector3(2f * MathF.Sign(m), 0f, 0f);
        zombie.Movement!.Steer(m * 0.5f);

        // The sideways speed is scaled by the fade; any force left pushes in the steering direction.
        float v = body.Velocity.X * MathF.Sign(m);
        if (expectedFade == 0f)
        {
            Assert.Equal(0f, body.Velocity.X);
        }
        else
        {
            Assert.InRange(v, expectedFade * 2f + 0.001f, expectedFade * 2f + expectedFade * 0.5f * 180f / 100f + 0.001f);
        }
    }

    [Fact]
    public void SwipeSpeedNeverExceedsTheLimit()
    {
        using var f = new RoundFixture();
        f.StartRound();
        var zombie = f.First;
        float fastest = 0f;
        for (int i = 0; i < 50; i++)
        {
            zombie.Transform.Position = new Vector3(0f, zombie.Transform.Position.Y, 0f);
            zombie.Movement!.Steer(5f);
            fastest = MathF.Max(fastest, MathF.Abs(zombie.Body!.Velocity.X));
            f.Steps();
        }

        Assert.Equal(19.5f, fastest, 3);
    }
}

public sealed class HoldSteeringTests
{
    private static void Touches(RoundFixture f, params (float X, TouchPhase Phase)[] touches)
    {
        for (int i = 0; i < touches.Length; i++)
        {
            f.Engine.Input.AddTouch(new Touch(i, new Vector2(touches[i].X, 500f), Vector2.Zero, touches[i].Phase));
        }

        f.Steps();
    }

    [Fact]
    public void TheMostRecentFingerSteersAndTheMiddleKeepsTheDirection()
    {
        using var f = new RoundFixture();
        f.Horde.UseSwipeInput = false;
        f.StartRound();
        float w = f.Engine.Input.ScreenWidth;

        Touches(f, (w * 0.2f, TouchPhase.Stationary), (w * 0.8f, TouchPhase.Began));
        Assert.True(f.Horde.IsRightForce);
        Assert.False(f.Horde.IsLeftForce);

        Touches(f, (w * 0.8f, TouchPhase.Stationary), (w * 0.2f, TouchPhase.Began));
        Assert.True(f.Horde.IsLeftForce);
        Assert.False(f.Horde.IsRightForce);

        Touches(f, (w / 2f, TouchPhase.Moved));
        Assert.True(f.Horde.IsLeftForce);

        for (int i = 0; i < 15; i++)
        {
            Touches(f, (w * 0.2f, TouchPhase.Stationary));
        }

        Assert.True(f.Horde.IsHoldInput);

        // Lifting clears both forces at once; the hold time returns to 0 only without any touch.
        Touches(f, (w * 0.2f, TouchPhase.Ended));
        Assert.False(f.Horde.IsLeftForce || f.Horde.IsRightForce);
        Assert.True(f.Horde.IsHoldInput);
        Touches(f);
        Assert.False(f.Horde.IsHoldInput);
    }

    [Fact]
    public void HeldSidesPushTheHordeWithoutASpeedLimit()
    {
        using var f = new RoundFixture();
        f.Horde.UseSwipeInput = false;
        f.StartRound();
        var body = f.First.Body!;
        float start = f.First.Transform.Position.X;
        for (int i = 0; i < 10; i++)
        {
            f.Engine.Input.SetKey(Key.Right, true);
            f.Steps();
        }

        Assert.True(f.Horde.IsRightForce, "a held key steers as a finger on its half");
        Assert.True(f.First.Transform.Position.X > start);
        f.Engine.Input.SetKey(Key.Right, false);
        f.Steps();
        Assert.False(f.Horde.IsRightForce);
        Assert.True(body.Velocity.X > 0f);
    }
}
