/*
 * Launches coins and follows them to the on-screen counter, checking how they move, what they pay
 * and the state they are left in. Each test opens its own RoundFixture, starts the round and calls
 * ActorsFixture.Settle, which disables the camera so that a counter position read afterwards stays
 * valid during the flight. Coins are then sent off with GoTowardsCounter or touched by a dropped
 * zombie, and f.Steps advances the game. Payments are read from
 * CurrencyController.RoundCoinAmount; the controllers are static instances, so they are fetched
 * only once the fixture exists.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Actors;

public sealed class CoinFlightTests
{
    // Offsets of the coin from the counter, and the smoothing time its first step must use.
    [Theory]
    [InlineData(2f, -3f, 0.35f)]
    [InlineData(2f, -1.01f, 0.35f)]
    [InlineData(2f, -0.99f, 0.05f)]
    [InlineData(2f, 0f, 0.05f)]
    [InlineData(-2f, 2f, 0.05f)]
    public void TheFirstStepSmoothsSlowlyOnlyWhenMoreThanOneUnitBelowTheCounter(float dx, float dy, float expectedSmoothTime)
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var target = f.Camera.GetCameraCoinTargetPosition();
        var coin = ActorsFixture.Spawn<Coin>(f, ItemType.Coin, target + new Vector3(dx, dy, 0f));
        // Read after Spawn, which has already stepped the game once, so the expected position is
        // computed from where the coin really stands at launch.
        var start = coin.Transform.Position;

        coin.GoTowardsCounter();
        f.Steps();

        // Repeats the coin's first move by hand: one SmoothDamp step from rest over one FixedStep.
        // The velocity starts at zero because the coin has no speed before its launch.
        var velocity = Vector3.Zero;
        var expected = MathUtil.SmoothDamp(start, target, ref velocity, expectedSmoothTime, EngineTime.FixedStep);
        // The same step with the time the coin must not use. Unless the two results lie more than
        // 0.01 apart, matching the expected one within 0.0001 would not show which time was used.
        float other = expectedSmoothTime == 0.35f ? 0.05f : 0.35f;
        var unused = Vector3.Zero;
        var wrong = MathUtil.SmoothDamp(start, target, ref unused, other, EngineTime.FixedStep);
        Assert.True(Vector3.Distance(expected, wrong) > 0.01f, "the two smoothing times must be told apart");
        Assert.True(Vector3.Distance(expected, coin.Transform.Position) < 1e-4f, $"at {coin.Transform.Position}, expected {expected}");
        Assert.Equal(0, CurrencyController.Instance!.RoundCoinAmount);
    }

    /// <summary>
    /// Both coins start 4 units below the counter and differ only sideways: with 0 the coin is paid
    /// after a single step, with 1.5 it is still flying.
    /// </summary>
    [Theory]
    [InlineData(0f, -4f, 1)]
    [InlineData(1.5f, -4f, 0)]
    public void ACoinStraightBelowTheCounterArrivesInItsFirstFrame(float dx, float dy, int coinsAfterOneFrame)
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var target = f.Camera.GetCameraCoinTargetPosition();
        var coin = ActorsFixture.Spawn<Coin>(f, ItemType.Coin, target + new Vector3(dx, dy, 0f));

        coin.GoTowardsCounter();
        f.Steps();
        Assert.Equal(coinsAfterOneFrame, CurrencyController.Instance!.RoundCoinAmount);
        // The coin must switch itself off in the same step that pays it, so being active is the
        // exact opposite of being paid.
        Assert.Equal(coinsAfterOneFrame == 0, coin.SceneObject.ActiveSelf);

        // Long enough for the coin that started 1.5 aside. For the one already paid, the total
        // staying at 1 shows that it does not pay twice.
        f.Steps(120);
        Assert.Equal(1, CurrencyController.Instance.RoundCoinAmount);
        Assert.False(coin.SceneObject.ActiveSelf);
        // A collected coin is only deactivated and stays in the list, where it can be reused.
        Assert.Contains(coin, ItemController.Instance!.coinItems);
    }
}

public sealed class MegaCoinTests
{
    [Fact]
    public void WhenTheHordeDiesAfterFourCoinsTheRestIsPaidAtOnceAndTheTotalIsTen()
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var currency = CurrencyController.Instance!;
        var particles = ParticleController.Instance!;
        var mega = ActorsFixture.Spawn<Coin>(f, ItemType.MegaCoin, f.Camera.GetCameraCoinTargetPosition() + new Vector3(2f, -5f, 0f));

        // Each coin of the burst is collected as it is made, with its own burst of particles.
        mega.GoTowardsCounter();
        // Goes one frame at a time so that it stops right at the fourth coin. The limit of 200
        // frames turns a stalled burst into a failed assertion instead of an endless loop.
        for (int frame = 0; frame < 200 && particles.EmitCount(ParticleType.Coin) < 4; frame++)
        {
            f.Steps();
        }

        Assert.Equal(4, particles.EmitCount(ParticleType.Coin));
        // Walks a copy, so the loop stays valid if Kill takes zombies out of the horde's own list.
        foreach (var zombie in f.Horde.PlayerEntities.ToList())
        {
            zombie.Kill(Player.DeathType.Instant);
        }

        // Collects each change of the total from here on, so a lump payment shows up as one large
        // entry.
        var rises = new List<int>();
        int last = currency.RoundCoinAmount;
        for (int frame = 0; frame < 200; frame++)
        {
            f.Steps();
            if (currency.RoundCoinAmount != last)
            {
                rises.Add(currency.RoundCoinAmount - last);
                last = currency.RoundCoinAmount;
            }
        }

        // Every arrival at the counter rings once; the rest came in one payment.
        int arrivals = AudioController.Instance!.PlayCount(AudioController.AudioType.CoinCounter);
        Assert.Equal(10, currency.RoundCoinAmount);
        Assert.Equal(4, particles.EmitCount(ParticleType.Coin));
        Assert.Equal(4, arrivals);
        // Four coins of ten were made, which leaves 6 for the single payment. The rise may be
        // larger when a flying coin lands in the same frame, hence at least 6 and not exactly 6.
        Assert.Contains(rises, r => r >= 6);
        Assert.False(mega.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFullBurstShrinksTheMegaCoinStepByStepAndPaysTenCoinsOneByOne()
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var currency = CurrencyController.Instance!;
        var mega = ActorsFixture.Spawn<Coin>(f, ItemType.MegaCoin, f.Camera.GetCameraCoinTargetPosition() + new Vector3(1f, -5f, 0f));
        var initial = mega.Transform.LocalScale.X;
        var scales = new SortedSet<float>();
        mega.GoTowardsCounter();
        int highest = 0;
        for (int frame = 0; frame < 250; frame++)
        {
            f.Steps();
            if (mega.SceneObject.ActiveSelf)
            {
                // Sizes are taken relative to the starting scale and rounded, so float noise does
                // not add entries to the set. An inactive coin is skipped because only the sizes
                // seen during the burst matter.
                scales.Add(MathF.Round(mega.Transform.LocalScale.X / initial, 3));
            }

            // The difference is taken from the previous frame's total, so this forbids two coins
            // in one frame and also a falling total.
            Assert.True(currency.RoundCoinAmount - highest is 0 or 1, "coins arrive one by one");
            highest = currency.RoundCoinAmount;
        }

        Assert.Equal(10, currency.RoundCoinAmount);
        // Ten sizes with 0.55 as the smallest fit nine steps of 0.05 down from 1, the full size
        // included.
        Assert.Equal(0.55f, scales.Min);
        Assert.Equal(10, scales.Count);
        Assert.False(mega.SceneObject.ActiveSelf);
        Assert.Contains(mega, ItemController.Instance!.megaCoinItems);
    }
}

public sealed class RecycledCoinTests
{
    [Theory]
    [InlineData(ItemType.Coin, 1)]
    [InlineData(ItemType.MegaCoin, 10)]
    public void ACollectedCoinComesBackCollectableWithItsColliderAndSize(ItemType type, int worth)
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var currency = CurrencyController.Instance!;
        var spot = f.Camera.GetCameraCoinTargetPosition() + new Vector3(2f, -5f, 0f);
        var coin = ActorsFixture.Spawn<Coin>(f, type, spot);
        var size = coin.Transform.LocalScale;

        // The total keeps growing over both lives: a mega coin must bring it to 10 and then to 20.
        for (int life = 1; life <= 2; life++)
        {
            var zombie = ActorsFixture.DropZombie(f, coin.Transform.Position);
            f.Steps(2);
            Assert.True(coin.IsCollected);
            Assert.False(coin.GetComponent<SphereCollider>()!.Enabled);
            // Removes the collector, so that only the next life's new zombie is there to pick the
            // coin up again.
            zombie.Kill(Player.DeathType.Instant);
            f.Steps(300);
            Assert.Equal(worth * life, currency.RoundCoinAmount);
            Assert.False(coin.SceneObject.ActiveSelf);

            // The generator reuses it by moving and activating it.
            coin.Transform.Position = spot;
            coin.SceneObject.SetActive(true);
            // No step runs between activation and these checks, so SetActive alone must restore
            // the collider, the flag and the size.
            Assert.False(coin.IsCollected);
            Assert.True(coin.GetComponent<SphereCollider>()!.Enabled);
            Assert.Equal(size, coin.Transform.LocalScale);
        }
    }

    [Fact]
    public void DeadZombiesCollectNothing()
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var spot = ActorsFixture.Spot(f);
        var coin = ActorsFixture.Spawn<Coin>(f, ItemType.Coin, spot);
        var gem = ActorsFixture.Spawn<HardCurrency>(f, ItemType.HardCurrency, spot + new Vector3(-1f, 0f, 0f));
        // Killed before any step runs, so the zombie is already dead at its first contact. The
        // electric death leaves its body in place for a moment, so there is something to touch the
        // coin.
        ActorsFixture.DropZombie(f, spot).Kill(Player.DeathType.Electric);
        ActorsFixture.DropZombie(f, gem.Transform.Position).Kill(Player.DeathType.Electric);
        f.Steps(3);
        Assert.False(coin.IsCollected);
        Assert.False(gem.IsCollected);
    }
}

public sealed class CoinFlightTargetTests
{
    // Game areas of a 540 × 960 window, a 1280 × 1024 one (letterboxed to 576 × 1024) and a full-HD portrait one.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(576, 1024)]
    [InlineData(1080, 1920)]
    public void ACollectedCoinLandsOnTheCountersIconAtEveryWindowSize(int width, int height)
    {
        using var f = new RoundFixture();
        f.Engine.Input.SetScreenSize(width, height);
        f.StartRound();
        ActorsFixture.Settle(f);
        var coin = ActorsFixture.Spawn<Coin>(f, ItemType.Coin, ActorsFixture.Spot(f, 3f));
        coin.GoTowardsCounter();
        var last = coin.Transform.Position;
        for (int i = 0; i < 300 && coin.SceneObject.ActiveSelf; i++)
        {
            // Keeps the position from before each step, so the loop ends with the last place the
            // coin had before it vanished. That can be one step short of the icon, which the slack
            // of half an icon's width allows for.
            last = coin.Transform.Position;
            f.Steps();
        }

        Assert.Equal(1, CurrencyController.Instance!.RoundCoinAmount);
        var icon = f.Engine.FindActiveObjectOfType<GameView>()!.roundCoinIcon!.ScreenRect;
        var landed = f.Camera.Camera!.WorldToScreenPoint(last);
        float slack = icon.Width * 0.5f;
        Assert.InRange(landed.X, icon.X - slack, icon.X + icon.Width + slack);
        Assert.InRange(landed.Y, icon.Y - slack, icon.Y + icon.Height + slack);
        // Checks the place without relying on the icon's own rectangle, which could itself be
        // misplaced. In a 540 × 960 window, X must be below 189 and Y below 288.
        Assert.True(landed.X < width * 0.35f && landed.Y < height * 0.3f, $"the coin landed at {landed} of {width}x{height}");
    }
}
