namespace Quorvel.Tests.Tutorials;

/// <summary>The tutorial's hand-over to normal play, played by the development autoplay over several seeds.</summary>
public sealed class HandOverTests
{
    /// <summary>
    /// What became of the zombies on the screen at "YOU'VE GOT IT!" in the seconds after it: how many
    /// were lost off the top, and how many of those before the whole horde had once fitted in the
    /// normal follow's view (lost to the change of framing rather than by falling behind).
    /// </summary>
    internal readonly record struct HandOver(int Before, int InView, int LostOffTop, int LostBeforeTheHordeFitted, int After);

    internal static HandOver PlayHandOver(int seed, float seconds)
    {
        using var game = new GameHarness(seed: seed, startGame: false);
        game.Engine.Options.Flags.Add(RoundAutoplay.Flag);
        GameApp.Start(game.Engine);
        Assert.True(game.Host.RunUntil(() => Tutorial.Instance is { IsGuiding: true }, 600), "the guided round did not start");
        // The frame before the closing panel: the horde as the guided framing showed it.
        var inView = new List<Player>();
        int before = 0;
        Assert.True(game.Host.RunUntil(() =>
        {
            if (Tutorial.Instance is { isInstructionEnabled: false })
            {
                return true;
            }

            var camera = CameraController.Instance!.Camera!;
            var zombies = PlayerController.Instance!.PlayerEntities;
            before = zombies.Count;
            inView.Clear();
            inView.AddRange(zombies.Where(z => z.IsAlive && OutOfViewGuard.Place(camera, z.Transform.Position) == 0));
            return false;
        }, 12000), "the tutorial did not hand over");

        var horde = PlayerController.Instance!;
        var rig = CameraController.Instance!;
        int shown = inView.Count, lostBeforeFit = 0;
        var lost = new HashSet<Player>();
        bool fitted = false;
        double end = game.Engine.Time.Time + seconds;
        while (game.Engine.Time.Time < end && horde.PlayerEntitiesCount > 0)
        {
            game.Step();
            foreach (var zombie in inView)
            {
                if (!zombie.IsAlive && horde.LastDeathType == Player.DeathType.OutOfBoundsTop && lost.Add(zombie) && !fitted)
                {
                    lostBeforeFit++;
                }
            }

            inView.RemoveAll(z => !z.IsAlive || !horde.PlayerEntities.Contains(z));
            // Once the whole horde has fitted in the normal follow's view (the deepest zombie framed
            // as ever, the highest with room to show), one left above later has fallen behind.
            float highest = horde.PlayerEntities.Max(z => z.Transform.LocalPosition.Y);
            float deepest = horde.GetPlayerMaxHeightVerticalPosition();
            fitted |= highest + 1.5f - rig.ViewHalfHeight() <= deepest - rig.CurrentTargetOffset(horde.PlayerEntitiesCount);
        }

        return new HandOver(before, shown, lost.Count, lostBeforeFit, horde.PlayerEntitiesCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void NoZombieInViewAtTheHandOverIsLostOffTheTopWhileTheCameraChangesItsFraming(int seed)
    {
        var h = PlayHandOver(seed, 2f);
        Console.WriteLine($"seed {seed}: {h}");
        Assert.True(h.Before > 1, "the guided round built no horde");
        Assert.True(h.InView > 1, "the guided framing showed no horde");
        Assert.Equal(0, h.LostBeforeTheHordeFitted);
    }
}
