/*
 * Checks when the start screen shows its character notice, how character ownership is counted, and
 * how the camera zooms between the start and character states. The first two tests build a small
 * scene through Scene, which installs the given GameData as the current record, fills a character
 * catalogue and enables the view. The camera test uses RoundFixture instead, since it needs the
 * game's own controller and camera.
 */
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Screens;

public class StartViewTests
{
    /// <summary>A start screen with its two notice marks beside a character catalogue of the given types.</summary>
    private static (EngineHarness H, StartView View, CharacterController Characters) Scene(GameData record, params CharacterType[] catalogue)
    {
        // The current record is static, so it is set before the scene is built and stays set after
        // the test until something replaces it.
        GameData.CurrentGameData = record;
        var h = new EngineHarness();
        StartView view = null!;
        CharacterController characters = null!;
        h.LoadScene(e =>
        {
            characters = e.CreateObject("CharacterController").AddComponent<CharacterController>();
            foreach (var type in catalogue)
            {
                characters.Characters.Add(new Character { Type = type, Name = type.ToString() });
            }

            var canvas = Ui.CreateCanvas(e, "Canvas");
            var page = Ui.CreateRect(canvas.SceneObject, "StartView").SceneObject;
            // The page stays inactive while it is put together, so both marks are assigned before
            // the view is enabled below.
            page.SetActive(false);
            view = page.AddComponent<StartView>();
            view.characterIndicator = Ui.CreateRect(page, "CharacterNotice").SceneObject;
            view.missionIndicator = Ui.CreateRect(page, "MissionNotice").SceneObject;
        });
        h.Step();
        view.Enable(true);
        return (h, view, characters);
    }

    /// <summary>
    /// The first two rows sit on either side of the price: 1000 coins pay for a random draw and 999
    /// do not. In the third row 5000 coins would be plenty, but with the ninja owned nothing is
    /// left to draw, so the draw counts as not affordable.
    /// </summary>
    [Theory]
    [InlineData(1000, false, true, true, true)]
    [InlineData(999, false, true, false, false)]
    [InlineData(5000, true, false, false, false)] // every character owned
    [InlineData(0, false, true, false, false)]
    public void TheCharacterNoticeShowsExactlyWhileACharacterIsLockedAndARandomDrawIsAffordable(int coins, bool ninjaOwned,
        bool available, bool affordable, bool shown)
    {
        var record = new GameData { SoftCurrencyAmount = coins };
        if (ninjaOwned)
        {
            record.PurchasedCharacters.Add(new CharacterData((int)CharacterType.Ninja, true));
        }

        var (h, view, characters) = Scene(record, CharacterType.Zombie, CharacterType.Ninja);
        using var _ = h;
        Assert.Equal(available, characters.IsAnyCharacterAvailable());
        Assert.Equal(affordable, characters.CanPurchaseRandomCharacter());
        Assert.Equal(shown, view.characterIndicator!.ActiveSelf);
        Assert.False(view.missionIndicator!.ActiveSelf);
        // The zombie counts without a purchase record, which gives 1; the ninja's record makes it
        // 2.
        Assert.Equal(ninjaOwned ? 2 : 1, record.TotalCharacterAmount);
    }

    [Fact]
    public void TheDefaultZombieIsOwnedEvenWithoutARecordOfItAndUnknownPurchasesAreIgnored()
    {
        var record = new GameData { SoftCurrencyAmount = 3000 };
        record.PurchasedCharacters.Add(new CharacterData((int)CharacterType.Robot, true));
        // The entry exists but its flag is false, so it must not count as a purchase.
        record.PurchasedCharacters.Add(new CharacterData((int)CharacterType.Ninja, false));
        var (h, _, characters) = Scene(record, CharacterType.Zombie, CharacterType.Ninja);
        using var __ = h;
        Assert.False(characters.IsCharacterLocked(CharacterType.Zombie));
        Assert.True(characters.IsCharacterLocked(CharacterType.Ninja)); // not bought
        Assert.True(characters.IsCharacterLocked(CharacterType.Robot)); // not in the catalogue
        // The amounts cover the catalogue only: Zombie is the one unlocked and Ninja the one
        // locked. The purchased Robot adds to neither, otherwise the sum would exceed the two
        // entries.
        Assert.Equal((1, 1), (characters.UnlockedCharacterAmount, characters.LockedCharacterAmount));
    }

    [Fact]
    public void TheCharacterStateZoomsTheCameraInAndTheStartStateZoomsItBackOut()
    {
        using var f = new RoundFixture();
        var camera = f.Camera.Camera!;
        float menu = camera.FieldOfView;
        f.Controller.SetGameState(GameState.Character, ViewActionType.Stack, false);
        // Long enough for the zoom to end, so the field of view can be compared with its target to
        // two decimals.
        f.Game.Host.RunSeconds(1.1f, EngineTime.FixedStep);
        Assert.Equal(30f, camera.FieldOfView, 2);

        f.Controller.SetGameState(GameState.Start, ViewActionType.Switch, false);
        f.Game.Host.RunSeconds(0.1f, EngineTime.FixedStep);
        // Above 30.5 the camera has left the close view, and below menu - 1 it has not jumped
        // straight back, so this catches the zoom in motion.
        Assert.InRange(camera.FieldOfView, 30.5f, menu - 1f); // on its way back
        f.Game.Host.RunSeconds(1f, EngineTime.FixedStep);
        Assert.Equal(menu, camera.FieldOfView, 2);
    }
}
