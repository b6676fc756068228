/*
 * Puts items and zombies by hand into a prepared round and checks what becomes of each pickup when
 * it is touched, or simply left to itself. Every test builds its own RoundFixture and starts the
 * round; most then call Settle, so the horde's first zombie and a moving camera do not disturb the
 * outcome. Items are spawned through ItemController, and results are read from both its lists and
 * the scene objects, because the two can part ways. Nothing happens until frames are stepped, so
 * each check follows a Steps or RunFrames call.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Actors;

public sealed class PickupTests
{
    [Theory]
    [InlineData(0f, true, 0)]
    [InlineData(1f, true, 1)]
    [InlineData(1f, false, 1)]
    public void ABoxBreaksForAnyZombieAndLeavesACoinByItsChance(float coinProbability, bool zombieAlive, int coins)
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var items = ItemController.Instance!;
        var spot = ActorsFixture.Spot(f);
        var box = ActorsFixture.Spawn<Box>(f, ItemType.Box, spot);
        box.coinProbability = coinProbability;
        // Taken before the contact and compared as differences, so coins already lying in the
        // round do not matter.
        int coinsBefore = items.coinItems.Count, megaBefore = items.megaCoinItems.Count;

        var zombie = ActorsFixture.DropZombie(f, spot);
        // Killed before the next step, so it is a dead zombie that overlaps the box; the third
        // case still expects one coin.
        if (!zombieAlive)
        {
            zombie.Kill(Player.DeathType.Electric);
        }

        f.Steps(2);
        Assert.False(SceneObject.Exists(box.SceneObject));
        Assert.DoesNotContain(box, items.boxItems);
        Assert.Equal(coinsBefore + coins, items.coinItems.Count);
        Assert.Equal(megaBefore, items.megaCoinItems.Count);
        if (coins > 0)
        {
            // Reads the new coin as the last in the list, which holds only while spawned coins are
            // appended.
            var coin = items.coinItems[^1];
            Assert.True(coin.CanBePicked);
            Assert.False(coin.IsMegaCoin);
        }
    }

    [Fact]
    public void AboutHalfTheBoxesLeaveACoin()
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var items = ItemController.Instance!;
        int before = items.coinItems.Count;
        var spot = ActorsFixture.Spot(f);
        for (int i = 0; i < 200; i++)
        {
            items.SpawnItem(ItemType.Box, spot);
        }

        // One zombie enters all of them in one step: 200 draws.
        f.Steps();
        ActorsFixture.DropZombie(f, spot);
        f.Steps(2);
        Assert.Empty(items.boxItems);
        // With even odds 200 draws average 100 coins with a standard deviation of about 7, so this
        // range allows roughly 3.5 deviations either way.
        Assert.InRange(items.coinItems.Count - before, 75, 125);
    }

    [Theory]
    [InlineData(ItemType.Letter)]
    [InlineData(ItemType.HardCurrency)]
    public void LettersAndGemsFlyToTheCameraAndLeaveTheCountersAlone(ItemType type)
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var spot = ActorsFixture.Spot(f);
        var item = ActorsFixture.Spawn<Item>(f, type, spot);
        var zombie = ActorsFixture.DropZombie(f, spot);
        f.Steps(2);
        // The item has been touched by now; killing the zombie shows that the flight goes on
        // without it.
        zombie.Kill(Player.DeathType.Instant);
        float startDistance = Vector3.Distance(spot, f.Camera.Camera!.Transform.Position);
        f.Steps(5);
        Assert.True(Vector3.Distance(item.Transform.Position, f.Camera.Camera.Transform.Position) < startDistance - 0.5f, "it heads for the camera");
        f.Steps(200);

        Assert.Equal(0, CurrencyController.Instance!.RoundCoinAmount);
        if (type == ItemType.Letter)
        {
            Assert.False(SceneObject.Exists(item.SceneObject));
            Assert.DoesNotContain((Letter)item, ItemController.Instance!.letterItems);
        }
        else
        {
            // Unlike a letter, a gem is switched off and stays listed; activating it again must
            // clear its collected flag and enable its collider.
            Assert.False(item.SceneObject.ActiveSelf);
            Assert.Contains((HardCurrency)item, ItemController.Instance!.hardCurrencyItems);
            item.SceneObject.SetActive(true);
            Assert.False(((HardCurrency)item).IsCollected);
            Assert.True(item.GetComponent<SphereCollider>()!.Enabled);
        }
    }

    [Fact]
    public void ABrainFliesToTheCameraByItselfAndIsDiscarded()
    {
        using var f = new RoundFixture();
        f.StartRound();
        ActorsFixture.Settle(f);
        var brain = ActorsFixture.Spawn<Brain>(f, ItemType.Brain, ActorsFixture.Spot(f));
        // No zombie is dropped here: the brain must set off unaided, and its arrival is heard as
        // exactly one more zombie sound.
        int zombieSounds = AudioController.Instance!.PlayCount(AudioController.AudioType.Zombie);
        f.Steps(200);
        Assert.False(SceneObject.Exists(brain.SceneObject));
        Assert.DoesNotContain(brain, ItemController.Instance!.brainItems);
        Assert.Equal(zombieSounds + 1, AudioController.Instance.PlayCount(AudioController.AudioType.Zombie));
    }

    // The rise is by game time, so a frame rate changes nothing of it; the lifetime is real time.
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void ABalloonRisesAtASteadySpeedInGameTimeAndExpiresInRealTime(float frameTime)
    {
        using var f = new RoundFixture();
        f.StartRound();
        var balloon = ActorsFixture.Spawn<Balloon>(f, ItemType.Balloon, ActorsFixture.Spot(f));
        // The speed is a rise per sixtieth of a game second, so the 30 counted below give between
        // 0.375 and 1.5 units.
        Assert.InRange(balloon.balloonSpeed, 0.0125f, 0.05f);
        f.Engine.Time.TimeScale = 0.5f;
        float y = balloon.Transform.Position.Y;
        int frames = (int)MathF.Round(1f / frameTime);
        f.Game.Host.RunFrames(frames, frameTime);
        // One real second at half speed: half a second of game time, 30 sixtieths.
        Assert.Equal(y + 30f * balloon.balloonSpeed, balloon.Transform.Position.Y, 3);
        // At 0.02 a frame, 50 frames have run and 500 - 50 + 2 = 452 follow, which ends just past
        // ten seconds.
        Assert.True(SceneObject.Exists(balloon.SceneObject));

        // Ten seconds of real time in all, whatever the time scale.
        f.Game.Host.RunFrames((int)MathF.Ceiling(10f / frameTime) - frames + 2, frameTime);
        Assert.False(SceneObject.Exists(balloon.SceneObject));
    }
}
