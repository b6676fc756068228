/*
 * Checks how the horde's depth drives the camera rig, the saw that follows it and the freefall
 * crash. Tests build their own RoundFixture, place zombies with Pin or through their transform,
 * advance the game with Steps and then read camera, horde, round and audio state. One step is 0.02
 * s of game time. A new fixture does not have its round running, so StartRound comes before the
 * steps where the rig or the saw has to chase the horde.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

public sealed class DepthTests
{
    /// <summary>
    /// The maximum depth is a running minimum, while the lowest position is worked out from the
    /// zombies alive now. Once -10 has been reached, zombies at 5 and 4 still leave the depth at
    /// -10; with the horde dead the depth stays and the position falls back to zero.
    /// </summary>
    [Fact]
    public void TheDeepestPointNeverRisesAndOutlivesTheHorde()
    {
        using var f = new RoundFixture();
        var first = f.First;
        var second = f.AddZombie(new Vector3(1f, -3f, 0f));
        RoundFixture.Pin(first, new Vector3(0f, -10f, 0f));
        RoundFixture.Pin(second, new Vector3(1f, -6f, 0f));
        Assert.Equal(-10f, f.Horde.GetPlayerMaxHeightVerticalPosition());
        Assert.Equal(new Vector2(0f, -10f), f.Horde.GetLowestPlayerPosition());
        Assert.True(first.IsLowestPlayer);

        // Equal heights: the later zombie is the lowest.
        second.Transform.Position = new Vector3(1f, -10f, 0f);
        Assert.Equal(new Vector2(1f, -10f), f.Horde.GetLowestPlayerPosition());
        Assert.False(first.IsLowestPlayer);

        first.Transform.Position = new Vector3(0f, 5f, 0f);
        second.Transform.Position = new Vector3(0f, 4f, 0f);
        Assert.Equal(-10f, f.Horde.GetPlayerMaxHeightVerticalPosition());

        first.Kill(Player.DeathType.Instant);
        second.Kill(Player.DeathType.Instant);
        Assert.False(f.Horde.IsAnyPlayerEntityAlive);
        Assert.Equal(-10f, f.Horde.GetPlayerMaxHeightVerticalPosition());
        Assert.Equal(Vector2.Zero, f.Horde.GetLowestPlayerPosition());
    }

    [Fact]
    public void AddingAZombieTwiceRaisesNothing()
    {
        using var f = new RoundFixture();
        Assert.True(f.Horde.PlayerEntitiesCount == 1, string.Join("\n", f.Game.Messages));
        int raised = 0;
        PlayerController.OnPlayerEntityAmountChanged += () => raised++;
        var zombie = f.First;
        // The zombie is already in the horde, so this add must raise nothing; the first removal
        // raises the event and the second finds nobody to remove. A total of 1 fails if either
        // repeat raises it.
        f.Horde.AddPlayerEntity(zombie);
        f.Horde.RemovePlayerEntity(zombie);
        f.Horde.RemovePlayerEntity(zombie);
        Assert.Equal(1, raised);
    }
}

public sealed class CameraFollowTests
{
    /// <summary>
    /// The offsets follow 4 minus the horde's size, never below 0: one zombie puts the rig at -4 -
    /// 3 = -7, while four or six put it at -4.
    /// </summary>
    [Theory]
    [InlineData(1, 3f)]
    [InlineData(2, 2f)]
    [InlineData(3, 1f)]
    [InlineData(4, 0f)]
    [InlineData(6, 0f)]
    public void TheRigAimsBelowTheDeepestPointByHordeSize(int hordeSize, float offset)
    {
        using var f = new RoundFixture();
        f.StartRound();
        RoundFixture.Pin(f.First, new Vector3(0f, -4f, 0f));
        // The others are held at -3, above the first, so they change the horde's size but leave
        // its deepest point at -4.
        for (int i = 1; i < hordeSize; i++)
        {
            RoundFixture.Pin(f.AddZombie(new Vector3(i * 0.5f, -3f, 0f)), new Vector3(i * 0.5f, -3f, 0f));
        }

        // Six seconds let the rig finish its glide, since the height is compared to two decimals.
        f.Steps(300);
        Assert.Equal(hordeSize, f.Horde.PlayerEntitiesCount);
        Assert.Equal(-4f - offset, f.Camera.CameraHeight, 2);
    }

    [Fact]
    public void OutsideTheRoundTheRigGlidesToRestAndTheSawWithdraws()
    {
        using var f = new RoundFixture();
        f.StartRound();
        f.Camera.CurrentSawMode = SawMode.Normal;
        f.Steps(120);
        float sawBefore = f.Camera.FlexibleSawController!.Transform.Position.Y;
        f.Round.IsGameActive = false;
        // Taken after the round is switched off and before the next step, so the difference is
        // movement made outside the round. A positive one means the rig is still going down
        // instead of stopping dead.
        float rigBefore = f.Camera.CameraHeight;
        f.Steps(1);
        float firstStep = rigBefore - f.Camera.CameraHeight;
        f.Steps(400);
        float rest = f.Camera.CameraHeight;
        // Ten more steps must leave the rig where it is; only then is its height a fair base for
        // the saw's distance of 2.1 above it.
        f.Steps(10);
        Assert.True(firstStep > 0f, "the rig keeps some of its speed");
        Assert.Equal(rest, f.Camera.CameraHeight, 3);
        Assert.True(f.Camera.FlexibleSawController!.Transform.Position.Y > sawBefore, "the saw withdraws upwards");
        Assert.Equal(rest + 2.1f, f.Camera.FlexibleSawController!.Transform.Position.Y, 1);
    }
}

public sealed class SawChaseTests
{
    [Fact]
    public void TheSawNeverRisesDuringARoundAndCatchesAStoppedHorde()
    {
        using var f = new RoundFixture();
        f.StartRound();
        f.Camera.IntroduceSaw();
        var saw = f.Camera.FlexibleSawController!.Transform;
        // The largest float lets the first sample pass whatever the saw's height is.
        float last = float.MaxValue;
        bool sawOverrideEnded = false;
        for (int i = 0; i < 1500 && f.Round.IsGameActive; i++)
        {
            f.Steps();
            // Heights are compared in these two modes alone, because the saw's introduction runs
            // in another one. The flag keeps the test from passing without a single comparison.
            if (f.Camera.CurrentSawMode is SawMode.Accelerating or SawMode.Normal)
            {
                sawOverrideEnded = true;
                Assert.True(saw.Position.Y <= last + 1e-4f, $"the saw rose at step {i}: {last} → {saw.Position.Y}");
                last = saw.Position.Y;
            }
        }

        Assert.True(sawOverrideEnded);
        Assert.False(f.Horde.IsAnyPlayerEntityAlive); // the plain building's floors stop the zombie; the saw comes down
    }

    [Fact]
    public void TheSawSpeedRisesWithDepthBetweenItsBounds()
    {
        using var f = new RoundFixture();
        f.StartRound();
        Assert.Equal(0.07f, f.Camera.CameraSpeed, 4);
        for (int k = 0; k < 6; k++)
        {
            f.Camera.DecreaseCameraSpeed();
        }

        Assert.Equal(CameraController.MinCameraSpeed, f.Camera.CameraSpeed);

        // Every 100 of depth adds 0.01 up to 0.13.
        // (The horde's depth is read through a zombie kept far below; the bounds never reach it in one
        // step, and the guard that ends a zombie off the screen is switched off for it.)
        f.Horde.SceneObject.GetComponent<OutOfViewGuard>()!.Enabled = false;
        RoundFixture.Pin(f.First, new Vector3(0f, -150f, 0f));
        f.Steps();
        Assert.Equal(0.07f, f.Camera.CameraSpeed, 4);
        // Eight more steps of 100 at 0.01 each would take 0.07 to 0.15, so ending at the maximum
        // shows that the speed is capped.
        for (int i = 0; i < 8; i++)
        {
            f.First.Transform.Position = new Vector3(0f, -150f - 100f * (i + 1), 0f);
            f.Steps();
        }

        Assert.Equal(CameraController.MaxCameraSpeed, f.Camera.CameraSpeed, 4);
    }

    [Fact]
    public void ShakesReplaceEachOtherAndDecayPerFrame()
    {
        using var f = new RoundFixture();
        f.Camera.ShakeCamera(CameraShakeType.VeryHigh);
        // The weaker shake comes last: it has to take over from the strong one for the intensity
        // to be used up within the eleven steps below.
        f.Camera.ShakeCamera(CameraShakeType.Low);
        var camera = f.Camera.Camera!.Transform;
        f.Steps();
        Assert.NotEqual(new Vector3(0f, 0f, -20f), camera.LocalPosition);
        f.Steps(10);
        Assert.True(f.Camera.ShakeIntensity <= 0f);
        // The camera returns to its exact resting place one step after the intensity has run out.
        f.Steps();
        Assert.Equal(new Vector3(0f, 0f, -20f), camera.LocalPosition);
    }
}

public sealed class FreefallCrashTests
{
    [Fact]
    public void AHardLandingAfterAFastFallIsOneCrash()
    {
        using var f = new RoundFixture();
        f.StartRound();
        var zombie = f.First;
        RoundFixture.Pin(zombie, new Vector3(0f, -3f, 0f));
        f.Steps(100);

        // A long fall through open air, then a floor right below.
        zombie.Body!.IsKinematic = false;
        // Speed and sideways position are set again before each step, so that nothing met on the
        // way slows or diverts the fall before the speed effect starts.
        for (int i = 0; i < 150 && !f.Camera.IsSpeedEffectActive; i++)
        {
            zombie.Body.Velocity = new Vector3(0f, -14f, 0f);
            zombie.Transform.Position = new Vector3(0f, zombie.Transform.Position.Y, 0f);
            f.Steps();
        }

        Assert.True(f.Camera.IsSpeedEffectActive, "the speed streaks show during the fast fall");
        var floor = f.Engine.CreateObject("Floor");
        floor.Tag = "Floor";
        floor.Layer = Layers.Level;
        // At 14 units a second a step covers 0.28, so the ten steps below are enough to reach a
        // floor placed 1.2 under the zombie.
        floor.Transform.Position = zombie.Transform.Position - new Vector3(0f, 1.2f, 0f);
        floor.Transform.LocalScale = new Vector3(8f, 0.5f, 3f);
        floor.AddComponent<BoxCollider>();
        f.Steps(10);

        Assert.Equal(1, f.Round.RoundFreefallCrashAmount);
        Assert.Equal(1, f.Record.TotalFreefallCrashAmount);
        Assert.Equal(1, AudioController.Instance!.PlayCount(AudioController.AudioType.HugeImpact));
        Assert.False(f.Camera.IsSpeedEffectActive);
        Assert.False(f.Camera.IsFreefallCrashPending);
    }
}
