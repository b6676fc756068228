/*
 * Drives the character screen as a player would, with taps, keys, wheel and drags, and checks what
 * its tiles, texts and buttons show. Each test opens the screen through
 * CharacterFixture.OpenScreen, which also waits half a second, and then sends input through the
 * engine and steps frames so that the interface handles it. Centre turns a control's rectangle
 * into a point and Tap presses and releases there. Tile numbers are positions in the sorted
 * catalogue, five to a row, and not values of CharacterType, so tests translate a type with
 * GetCharacterOrderByType.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Progression;

public class CharacterScreenTests
{
    /// <summary>
    /// Reads the rectangle at the moment of the call, so after a scroll the point has to be taken
    /// again.
    /// </summary>
    private static Vector2 Centre(UiRect rect)
    {
        var r = rect.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the interface sees the pointer go down
    /// and then up. Both use the same point, which keeps the tap from being a drag.
    /// </summary>
    private static void Tap(CharacterFixture f, Vector2 point)
    {
        f.Engine.Input.SetPointer(true, point);
        f.Game.Step();
        f.Engine.Input.SetPointer(false, point);
        f.Game.Step();
    }

    [Fact]
    public void OwnedCharactersOfNoListedThemeGetALastGroupTitledOthers()
    {
        using var f = new CharacterFixture(record =>
        {
            record.PurchasedCharacters.Add(new CharacterData((int)CharacterType.King, true));
            record.PurchasedCharacters.Add(new CharacterData((int)CharacterType.Clown, true));
        });
        var view = f.OpenScreen();
        // 40 listed characters plus the two owned ones of no listed theme.
        Assert.Equal(42, f.Characters.TotalCharacterAmount);
        Assert.Equal(9, view.GroupCount);
        Assert.Equal(new[] { "Mall", "America", "Ninja", "Fifties", "Adventure", "Motorsport", "Vacation", "Sports", "Others" },
            Enumerable.Range(0, 9).Select(g => view.GetGroup(g)!.categoryNameText!.Text));
        // Every run of five keeps its theme; the two owned ones fill the Others group's first tiles.
        Assert.All(Enumerable.Range(0, 40), i => Assert.Equal(view.GetGroup(i / 5)!.categoryNameText!.Text, f.Characters.GetSortedCharacter(i)!.ThemeType.ToString()));
        // Both sides are sorted before they are compared, so either of the two may come first in
        // the group.
        Assert.Equal(new[] { CharacterType.King, CharacterType.Clown }.Order(), new[] { f.Characters.GetCharacterTypeByOrder(40), f.Characters.GetCharacterTypeByOrder(41) }.Order());
        Assert.True(view.GetButton(41)!.SceneObject.ActiveSelf);
        // The Others group fills only tiles 40 and 41; the next tile exists but stays switched
        // off.
        Assert.False(view.GetButton(42)!.SceneObject.ActiveSelf);
        Assert.False(view.GetButton(40)!.LockIcon!.SceneObject.ActiveSelf);
        Assert.False(view.GetButton(0)!.LockIcon!.SceneObject.ActiveSelf);
        Assert.True(view.GetButton(5)!.LockIcon!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void PressingATilePlaysTheInterfacesButtonSound()
    {
        using var f = new CharacterFixture(record => record.SoftCurrencyAmount = 100);
        var view = f.OpenScreen();
        var audio = AudioSystem.For(f.Engine);
        // From here the test renders the sound itself, so a voice counts as active only after a
        // Render call has taken it in.
        audio.OpenManual();
        audio.Render(new float[512]); // the screen's own opening sound has started and is left to play
        int before = audio.ActiveVoices;
        var tile = view.GetButton(3)!;
        Assert.Equal(AudioController.GuiAudioType.Button, tile.PurchaseButton!.SceneObject.GetComponent<ButtonSound>()!.sound);
        Tap(f, Centre(tile.PurchaseButton.Rect));
        audio.Render(new float[512]);
        Assert.Equal(before + 1, audio.ActiveVoices);
    }

    [Fact]
    public void ALockedRareCharacterShowsItsPriceAndADisabledButtonWhenCoinsFallShort()
    {
        using var f = new CharacterFixture(record => record.SoftCurrencyAmount = 4999);
        var view = f.OpenScreen();
        // Tiles follow the sorted catalogue, so the tile of a character has to be looked up
        // through its order.
        int bill = f.Characters.GetCharacterOrderByType(CharacterType.Bill);
        var tile = view.GetButton(bill)!;
        Assert.True(tile.RareIcon!.SceneObject.ActiveSelf);
        Tap(f, Centre(tile.PurchaseButton!.Rect));

        Assert.Equal("Burger Bill", view.selectedCharacterNameText!.Text);
        Assert.Equal("5000", view.purchaseCharacterPriceText!.Text);
        // 4999 coins are one short of the price: the price and the purchase part still show, only
        // the button is disabled.
        Assert.False(view.purchaseCharacterButton!.Interactable);
        Assert.True(view.purchaseCharacterContainer!.ActiveSelf);
        Assert.False(view.selectCharacterContainer!.ActiveSelf);
        Assert.True(tile.Outline!.ActiveSelf);

        // A common one is within reach.
        Tap(f, Centre(view.GetButton(1)!.PurchaseButton!.Rect));
        Assert.Equal("2000", view.purchaseCharacterPriceText.Text);
        Assert.True(view.purchaseCharacterButton.Interactable);
        // The outline moved on with the selection, so the tile tapped first has lost it.
        Assert.False(tile.Outline.ActiveSelf);
    }

    [Fact]
    public void TheRandomizerTakesTheOutlineAndADrawHoldsTheScreenForThreeSecondsThenSelectsThePrize()
    {
        using var f = new CharacterFixture(record => record.SoftCurrencyAmount = 1500);
        var view = f.OpenScreen();
        Assert.True(view.randomizerIndicator!.ActiveSelf);
        Assert.True(view.GetButton(0)!.Outline!.ActiveSelf); // the worn zombie
        Tap(f, Centre(view.randomizerButton!.Rect));
        Assert.True(view.randomizerOutline!.ActiveSelf);
        Assert.False(view.GetButton(0)!.Outline!.ActiveSelf);
        // -1 stands for no tile selected, which is the case while the randomizer holds the
        // selection.
        Assert.Equal(-1, view.SelectedCharacterIndex);
        Assert.Equal("Win a Zombie!", view.selectedCharacterNameText!.Text);
        Assert.Equal("1000", view.purchaseCharacterPriceText!.Text);

        Tap(f, Centre(view.purchaseCharacterButton!.Rect));
        Assert.Equal(500, f.Record.SoftCurrencyAmount);
        Assert.False(view.IsGroupInteractable);
        // The indicator showed with 1500 coins and is gone with 500, which no longer pay for a
        // draw at 1000.
        Assert.False(view.randomizerIndicator.ActiveSelf);
        f.Seconds(1f);
        Tap(f, Centre(view.GetButton(3)!.PurchaseButton!.Rect)); // ignored while the prize is drawn
        Assert.Equal(-1, view.SelectedCharacterIndex);

        // Together with the second above this makes 3.1 s, just past the three-second reveal that
        // frees the tiles again.
        f.Seconds(2.1f);
        Assert.True(view.IsGroupInteractable);
        int prize = f.Characters.GetCharacterOrderByType(CharacterType.NinjaGuy);
        Assert.Equal(prize, view.SelectedCharacterIndex);
        Assert.True(view.GetButton(prize)!.Outline!.ActiveSelf);
        Assert.False(view.GetButton(prize)!.LockIcon!.SceneObject.ActiveSelf);
        Assert.True(view.selectCharacterContainer!.ActiveSelf); // owned now: SELECT
    }

    [Fact]
    public void ShowingTheScreenSelectsTheWornCharacterNotTheLastPreviewed()
    {
        using var f = new CharacterFixture(record =>
        {
            // The worn character is set through CharacterIndex; the purchase entry makes it an
            // owned one, so the screen offers to select it.
            record.PurchasedCharacters.Add(new CharacterData((int)CharacterType.Referee, true));
            record.CharacterIndex = (int)CharacterType.Referee;
        });
        var view = f.OpenScreen();
        int referee = f.Characters.GetCharacterOrderByType(CharacterType.Referee);
        Assert.Equal(referee, view.SelectedCharacterIndex);
        view.GetComponentInChildren<UiScrollView>()!.ScrollTo(0f); // the worn one's row was scrolled into view
        f.Game.Step();
        Tap(f, Centre(view.GetButton(2)!.PurchaseButton!.Rect));
        Assert.Equal(2, view.SelectedCharacterIndex);
        f.SetState(GameState.Start);
        f.Seconds(0.5f);

        // Tile 2 was only previewed before the screen closed, so opening it again goes back to the
        // referee.
        f.OpenScreen();
        Assert.Equal(referee, view.SelectedCharacterIndex);
        Assert.Equal("Referee", view.selectedCharacterNameText!.Text);
        Assert.True(view.selectCharacterContainer!.ActiveSelf);
    }

    [Fact]
    public void TheArrowKeysWalkTheGridAndEnterSelectsAndBuys()
    {
        using var f = new CharacterFixture(record => record.SoftCurrencyAmount = 2000);
        var view = f.OpenScreen();
        var ui = UiSystem.For(f.Engine);
        // The focus starts on tile 0, the worn zombie, and the key steps below are counted from
        // there.
        Assert.Same(view.GetButton(0)!.PurchaseButton, ui.FocusedButton);
        f.Game.Press(Key.Right);
        f.Game.Press(Key.Right);
        Assert.Same(view.GetButton(2)!.PurchaseButton, ui.FocusedButton);
        f.Game.Press(Key.Down);
        Assert.Same(view.GetButton(7)!.PurchaseButton, ui.FocusedButton); // a row down, same column
        f.Game.Press(Key.Up);
        // From tile 7 the first Up returns to tile 2 and the second leaves the grid for the
        // randomizer above it.
        f.Game.Press(Key.Up);
        Assert.Same(view.randomizerButton, ui.FocusedButton);
        f.Game.Press(Key.Down);
        f.Game.Press(Key.Right);
        f.Game.Press(Key.Enter);
        Assert.Equal(1, view.SelectedCharacterIndex);

        // Down the whole grid to the main button, which buys the selected one.
        for (int i = 0; i < 8; i++)
        {
            // The grid has eight rows of five. Starting at tile 1 in the first row, seven presses
            // reach the last row and the eighth leaves it for the main button.
            f.Game.Press(Key.Down);
        }

        Assert.Same(view.purchaseCharacterButton, ui.FocusedButton);
        var scroll = view.GetComponentInChildren<UiScrollView>()!;
        Assert.True(scroll.Position > 0f, "the grid scrolled along with the focus");
        // Tile 1 is still the selected one, because moving the focus does not select; its price
        // takes all 2000 coins.
        f.Game.Press(Key.Enter);
        Assert.Equal(CharacterType.OfficeWorker, f.Characters.CurrentCharacterType);
        Assert.Equal(0, f.Record.SoftCurrencyAmount);
    }

    [Fact]
    public void TheWheelAndADragScrollTheGridAndADragDoesNotSelect()
    {
        using var f = new CharacterFixture();
        var view = f.OpenScreen();
        var scroll = view.GetComponentInChildren<UiScrollView>()!;
        var input = f.Engine.Input;
        var middle = Centre(scroll.Rect);
        input.SetPointer(false, middle);
        // A negative delta moves towards the end of the grid, so -2 gives a position of plus two
        // wheel steps.
        input.WheelDelta = -2f;
        f.Game.Step();
        float afterWheel = scroll.Position;
        Assert.Equal(2f * scroll.WheelStep, afterWheel, 1);

        // A drag that starts on a tile moves the grid and leaves the selection alone.
        var tile = view.GetButton(6)!.PurchaseButton!;
        var start = Centre(tile.Rect);
        input.SetPointer(true, start);
        f.Game.Step();
        // Ten frames of 12 units each make a drag of 120 units; the check below asks for more than
        // 100 of them, so a small part may be lost at the start.
        for (int i = 1; i <= 10; i++)
        {
            input.SetPointer(true, start - new Vector2(0f, i * 12f));
            f.Game.Step();
        }

        input.SetPointer(false, start - new Vector2(0f, 120f));
        f.Game.Step();
        Assert.True(scroll.Position > afterWheel + 100f, "the drag scrolled the grid");
        Assert.Equal(0, view.SelectedCharacterIndex);

        // Scrolled just above the viewport, a tile is cut off and can no longer be tapped.
        scroll.ScrollTo(view.gridTop + 76f + 88f + 60f);
        f.Game.Step();
        // Confirms that the tile's centre lies outside the viewport before the tap is sent there.
        Assert.False(scroll.Rect.ContainsScreenPoint(Centre(view.GetButton(0)!.PurchaseButton!.Rect)));
        Tap(f, Centre(view.GetButton(0)!.PurchaseButton!.Rect));
        Assert.Equal(0, view.SelectedCharacterIndex);
        scroll.ScrollTo(scroll.MaxPosition);
        // The frame lets the new scroll position take effect before the centre of the last tile,
        // 39 of 0 to 39, is read.
        f.Game.Step();
        Tap(f, Centre(view.GetButton(39)!.PurchaseButton!.Rect));
        Assert.Equal(39, view.SelectedCharacterIndex);
    }
}
