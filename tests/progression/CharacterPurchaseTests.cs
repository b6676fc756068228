/*
 * Checks how characters are bought, drawn and worn, against a headless game. Each test builds a
 * CharacterFixture whose setup writes coins and ownership into the record before the main scene
 * loads again, so the catalogue starts from them. It then drives the CharacterController through
 * its preview, select and purchase calls and reads the outcome back from the record, sound
 * counters, analytics text or log. A draw settles in two steps, payment and ownership at once and
 * the reveal about three seconds of game time later, so the draw tests stop the clock on either
 * side of that moment.
 */
namespace Quorvel.Tests.Progression;

public class CharacterPurchaseTests
{
    [Theory]
    [InlineData(CharacterType.Ninja, 2000, true, 0)]
    [InlineData(CharacterType.Ninja, 1999, false, 1999)]
    [InlineData(CharacterType.NinjaGuy, 5000, true, 0)]
    [InlineData(CharacterType.NinjaGuy, 4999, false, 4999)]
    [InlineData(CharacterType.King, 99999, false, 99999)] // not on the screen (a hidden theme): nothing to buy
    public void ADirectPurchaseNeedsTheFullPriceAndThenWearsSavesAndCelebrates(CharacterType type, int coins, bool bought, int left)
    {
        using var f = new CharacterFixture(record => record.SoftCurrencyAmount = coins);
        var c = f.Characters;
        int purchased = 0;
        CharacterController.OnCharacterPurchased += () => purchased++;
        // Saves are counted from log messages, so the count before the purchase is the baseline
        // and only the difference is compared.
        int saves = f.SavesWritten;
        Assert.Equal(bought, c.CanPurchaseCharacter(type));
        c.ChangePreviewCharacter(type);
        c.CheckSelectOrPurchase();

        Assert.Equal(left, f.Record.SoftCurrencyAmount);
        Assert.Equal(!bought, c.IsCharacterLocked(type));
        // A refused purchase leaves the zombie as the current character although another one is
        // being previewed: a preview alone wears nothing.
        Assert.Equal(bought ? type : CharacterType.Zombie, c.CurrentCharacterType);
        Assert.Equal(bought ? (int)type : 0, f.Record.CharacterIndex);
        Assert.Equal(bought ? 1 : 0, purchased);
        // The zombie is owned from the start, so the total is 1 without a purchase and 2 after it.
        Assert.Equal(bought ? 2 : 1, f.Record.TotalCharacterAmount);
        Assert.Equal(bought, f.Record.PurchasedCharacters.Exists(d => d.CharacterIndex == (int)type && d.IsPurchased));
        Assert.Equal(bought ? saves + 2 : saves, f.SavesWritten); // the wearing and the purchase
        Assert.Equal(bought ? 1 : 0, AudioController.Instance!.PlayCount(AudioController.AudioType.Surprise));
        // The closing quote belongs to the searched text, so an entry for "NinjaGuy" cannot pass
        // as one for "Ninja".
        Assert.Equal(bought, f.AnalyticsText.Contains("\"CharacterName\":\"" + type + "\""));
        if (bought)
        {
            Assert.Contains("\"IsRandom\":false", f.AnalyticsText);
            Assert.Contains("\"TotalUnlockedCharacters\":2", f.AnalyticsText);
        }
    }

    [Fact]
    public void BuyingAnOwnedCharacterIsRefusedWithAWarning()
    {
        using var f = new CharacterFixture(record => record.SoftCurrencyAmount = 9000);
        f.Characters.ChangePreviewCharacter(CharacterType.Zombie);
        // The 9000 coins cover both prices used above, 2000 and 5000, so what refuses the purchase
        // is ownership and not a lack of coins.
        f.Characters.PurchaseCharacter();
        Assert.Equal(9000, f.Record.SoftCurrencyAmount);
        Assert.Contains("CharacterController: Tried to purchase already unlocked character!", f.Game.Messages);
    }

    [Fact]
    public void ADrawAfterPreviewingARareCharacterShowsItsOwnRevealNotThePreview()
    {
        using var f = new CharacterFixture(record => record.SoftCurrencyAmount = 1000);
        var c = f.Characters;
        var view = f.OpenScreen();
        // Looks the body renderer up anew on each call, so a material swapped between two asserts
        // is seen.
        Quorvel.Platform.Material Body() => f.Zombie.SceneObject.GetComponentsInChildren<Quorvel.Platform.MeshRenderer>(true)
            .First(r => r.CompareTag(Figures.BodyTag)).SharedMaterial!;
        var worn = Body();
        c.ChangePreviewCharacter(CharacterType.Bill);
        Assert.Same(c.GetCharacter(CharacterType.Bill)!.OutlineMaterial, Body());

        // The randomizer shows the character worn; the draw keeps it until its own reveal.
        view.SetRandomizerSelected();
        Assert.Same(worn, Body());
        c.CheckSelectOrPurchase();
        // 2.9 s stops just short of the reveal; the 0.2 s further down brings the total to 3.1 s
        // and passes it.
        f.Seconds(2.9f);
        Assert.Same(worn, Body());
        f.Seconds(0.2f);
        Assert.Same(c.GetCharacter(CharacterType.NinjaGuy)!.OutlineMaterial, Body());
    }

    [Fact]
    public void TheFirstDrawPaysAThousandAtOnceAndRevealsTheFixedPrizeThreeSecondsLater()
    {
        using var f = new CharacterFixture(record => record.SoftCurrencyAmount = 1000);
        var c = f.Characters;
        var audio = AudioController.Instance!;
        int draws = 0;
        CharacterController.OnRandomCharacterPurchased += () => draws++;
        Assert.True(c.CanPurchaseRandomCharacter());
        // With the randomizer selected, CheckSelectOrPurchase makes a draw; after
        // ChangePreviewCharacter the same call acts on the previewed character.
        c.RaiseOnCharacterRandomizerSelected();
        c.CheckSelectOrPurchase();

        Assert.Equal(0, f.Record.SoftCurrencyAmount);
        Assert.False(c.IsCharacterLocked(CharacterType.NinjaGuy)); // rare, but the first prize
        Assert.Equal(CharacterType.NinjaGuy, c.CurrentCharacterType);
        Assert.Equal(0, f.Record.CharacterIndex); // not worn in the save until the reveal
        // The fanfare belongs to the draw and the surprise sound to the reveal, so at this point
        // the counts are 1 and 0.
        Assert.Equal((1, 1, 0), (draws, audio.PlayCount(AudioController.AudioType.Fanfare), audio.PlayCount(AudioController.AudioType.Surprise)));
        Assert.Contains("\"IsRandom\":true", f.AnalyticsText);
        Assert.False(c.CanPurchaseRandomCharacter());
        c.PurchaseRandomCharacter(); // no coins left: nothing happens
        Assert.Equal(1, draws);

        f.Seconds(2.9f);
        Assert.Equal(0, f.Record.CharacterIndex);
        f.Seconds(0.2f);
        Assert.Equal((int)CharacterType.NinjaGuy, f.Record.CharacterIndex);
        Assert.Equal(1, audio.PlayCount(AudioController.AudioType.Surprise));
        Assert.Same(c.GetCharacter(CharacterType.NinjaGuy)!.OutlineMaterial,
            f.Zombie.SceneObject.GetComponentsInChildren<Quorvel.Platform.MeshRenderer>(true).First(r => r.CompareTag(Figures.BodyTag)).SharedMaterial);
    }

    [Theory]
    [InlineData(true, false)] // every common one owned: only rare ones are left to draw
    [InlineData(false, true)] // every rare one owned: a common one every time, whatever the roll
    public void DrawsTakeWhatIsLeftOfTheOtherRarity(bool commonsOwned, bool raresOwned)
    {
        using var f = new CharacterFixture(record =>
        {
            CharacterFixture.OwnAll(record, rare: raresOwned, common: commonsOwned);
            // Coins for twenty draws at 1000 each, while only eight are made, so a draw cannot
            // fail for want of money.
            record.SoftCurrencyAmount = 20 * 1000;
        });
        var c = f.Characters;
        var drawn = new List<CharacterType>();
        for (int i = 0; i < 8; i++)
        {
            // The prize is found by comparison: it is the one type that was locked before the draw
            // and is not afterwards. Single throws if a draw unlocked none or several, so the loop
            // also proves that one draw gives one character.
            var before = Enum.GetValues<CharacterType>().Where(c.IsCharacterLocked).ToHashSet();
            c.PurchaseRandomCharacter();
            drawn.Add(before.Single(t => !c.IsCharacterLocked(t)));
        }

        // With the common ones owned the prizes must be rare, and with the rare ones owned common,
        // so commonsOwned is also the expected rarity.
        Assert.All(drawn, t => Assert.Equal(commonsOwned, c.IsRareCharacter(t)));
        Assert.Equal(8, drawn.Distinct().Count());
    }

    [Fact]
    public void WithEverythingOwnedNothingCanBeBoughtOrDrawn()
    {
        using var f = new CharacterFixture(record =>
        {
            CharacterFixture.OwnAll(record, rare: true, common: true);
            record.SoftCurrencyAmount = 50000;
        });
        var c = f.Characters;
        Assert.False(c.IsAnyCharacterAvailable());
        Assert.False(c.CanPurchaseRandomCharacter());
        Assert.All(Enum.GetValues<CharacterType>(), t => Assert.False(c.CanPurchaseCharacter(t)));
        c.PurchaseRandomCharacter();
        Assert.Equal(50000, f.Record.SoftCurrencyAmount);
        // OwnAll leaves out the theme Others, so 40 is the number of listed characters: eight
        // themes of five.
        Assert.Equal(40, c.UnlockedCharacterAmount);
    }

    [Fact]
    public void TheMainButtonWearsAnOwnedCharacterAndGoesBackOrBuysALockedOneAndStays()
    {
        using var f = new CharacterFixture(record =>
        {
            record.SoftCurrencyAmount = 2500;
            record.PurchasedCharacters.Add(new CharacterData((int)CharacterType.Mummy, true));
        });
        var c = f.Characters;
        f.OpenScreen();
        c.ChangePreviewCharacter(CharacterType.Mummy);
        c.RaiseOnCharacterSelectOrPurchaseButtonPressed();
        Assert.Equal(CharacterType.Mummy, c.CurrentCharacterType);
        Assert.Equal(GameState.Start, GameController.Instance!.GameState);

        // Wearing the mummy led back to the start screen, so the character screen has to be opened
        // again for the locked case.
        f.OpenScreen();
        c.ChangePreviewCharacter(CharacterType.Judo);
        c.RaiseOnCharacterSelectOrPurchaseButtonPressed();
        // 2500 coins less the price of 2000 leave 500, and buying keeps the screen open.
        Assert.Equal((CharacterType.Judo, 500), (c.CurrentCharacterType, f.Record.SoftCurrencyAmount));
        Assert.Equal(GameState.Character, GameController.Instance!.GameState);
    }
}
