/*
 * Measures the managed memory allocated during ten steps of ordinary play and fails on a single
 * byte.
 */
using System.Numerics;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Actors;

public sealed class SteadyPlayTests
{
    [Fact]
    public void IdlingHumansAndFlyingPickupsAllocateNothing()
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var spot = ActorsFixture.Spot(f);
        for (int i = 0; i < 3; i++)
        {
            ActorsFixture.PlaceHuman(f, spot + new Vector3(i * 1.5f - 6f, 0f, 0f), i == 0 ? "Shopper" : i == 1 ? "Guard" : "Clerk");
        }

        var target = f.Camera.GetCameraCoinTargetPosition();
        var coins = new List<Coin>();
        for (int i = 0; i < 3; i++)
        {
            // Starting 40 units below the counter keeps the coins in flight through the whole
            // measurement.
            coins.Add(ActorsFixture.Spawn<Coin>(f, ItemType.Coin, target + new Vector3(3f + i, -40f, 0f)));
        }

        var gem = ActorsFixture.Spawn<HardCurrency>(f, ItemType.HardCurrency, spot + new Vector3(0f, -30f, 0f));
        var balloon = ActorsFixture.Spawn<Balloon>(f, ItemType.Balloon, spot);
        f.Steps(30);
        foreach (var coin in coins)
        {
            coin.GoTowardsCounter();
        }

        gem.GoTowardsCounter();
        // Lets the launch itself pass before counting starts, so its one-time work is not
        // measured.
        f.Steps(2);

        // This counter covers the current thread only, so it sees the game's work as far as the
        // steps run on the test's thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Steps(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked after the measurement, because the assertions allocate memory themselves.
        Assert.All(coins, c => Assert.True(c.SceneObject.ActiveSelf, "still flying while measured"));
        Assert.True(balloon.SceneObject.ActiveSelf);
        Assert.Equal(0, allocated);
    }
}
