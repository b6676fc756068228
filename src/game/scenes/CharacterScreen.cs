/*
 * Builds the character screen's object tree in code and hands its live parts to a CharacterView,
 * which holds references to the labels, buttons, containers and template made here.
 * BuildCharacters is the entry: it makes the page, then calls BuildRandomizerTile and
 * BuildGroupTemplate to fill the scrolling content, and returns the wired view. Presses on the
 * randomizer, purchase and select buttons go to one CharacterAction on the page. Objects are found
 * later by name (the back button's "Icon", the clip's "Mark"), so renaming a child means changing
 * its lookup too.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

// The character screen's page: stacked over the start screen, whose coin count stays in view at the
// top left, with the zoomed-in zombie between the name card at the top and the grid card below.
internal static partial class ScreensScene
{
    /// <summary>
    /// Five tiles and four gaps make a row of 5 × 176 + 4 × 16 = 944 units, which fits the
    /// 1010-wide viewport. The randomizer and the group template both derive their width from these
    /// two values, so they stay aligned when either changes.
    /// </summary>
    private const float TileSize = 176f;
    private const float TileGap = 16f;

    private static CharacterView BuildCharacters(SceneObject root)
    {
        var view = View<CharacterView>(root, "CharacterView");
        var page = view.SceneObject;
        var action = page.AddComponent<CharacterAction>();

        var back = IconButton(page, "Back", UiSprites.Arrow, Orange, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(1f, 1f));
        // Half a turn about Z makes the arrow point the opposite way. Only the icon child turns,
        // so the button keeps its own placement.
        back.SceneObject.Find("Icon")!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        StateAction(back, GameState.Start, ViewActionType.Switch);
        Sound(back, AudioController.GuiAudioType.PopupClose);

        // The selected character's name and description.
        var card = Ui.CreateImage(page, "NameCard", UiSprites.Panel, CardPurple);
        card.Rect.Place(Top, new Vector2(0f, -215f), new Vector2(960f, 270f), Top);
        card.ShadowColor = Shadow;
        card.ShadowOffset = new Vector2(0f, -12f);
        view.selectedCharacterNameText = Label(card.SceneObject, "Name", "Zombie", 84f);
        view.selectedCharacterNameText.Rect.Place(Top, new Vector2(0f, -22f), new Vector2(860f, 100f), Top);
        // The name changes with the selection, so a long one shrinks to stay within the 860 units
        // instead of running over the card's edge.
        view.selectedCharacterNameText.ShrinkToFit = true;
        view.selectedCharacterDescriptionText = Label(card.SceneObject, "Description", "", 46f);
        view.selectedCharacterDescriptionText.Rect.Place(Bottom, new Vector2(0f, 22f), new Vector2(860f, 110f), Bottom);
        view.selectedCharacterDescriptionText.Wrap = true;
        view.selectedCharacterDescriptionText.ShrinkToFit = true;
        view.selectedCharacterDescriptionText.OutlineWidth = 4f;

        // The grid card with its scrolling content.
        var gridCard = Ui.CreateImage(page, "GridCard", UiSprites.Panel, DarkPurple);
        gridCard.Rect.Place(Bottom, new Vector2(0f, -40f), new Vector2(1060f, 930f), Bottom);
        gridCard.ShadowColor = Shadow;
        gridCard.ShadowOffset = new Vector2(0f, 12f);
        var viewport = Ui.CreateRect(gridCard.SceneObject, "Viewport");
        // The viewport ends 24 + 640 = 664 below the card's top, leaving 266 of its 930 units. The
        // main button spans 70 to 240 from the bottom, so 26 units stay free between them; a
        // taller viewport would soon run under the button.
        viewport.Place(Top, new Vector2(0f, -24f), new Vector2(1010f, 640f), Top);
        // The viewport catches the wheel and drags between the tiles.
        var content = Ui.CreateScrollView(viewport, contentHeight: 2000f).Content!;
        view.scrollViewContent = content;

        BuildRandomizerTile(view, content.SceneObject, action);
        view.characterGroupViewTemplate = BuildGroupTemplate(content.SceneObject);

        // The main button: the price to buy, or SELECT for an owned character.
        var buyArea = Ui.CreateRect(gridCard.SceneObject, "PurchaseContainer");
        buyArea.Place(Bottom, new Vector2(0f, 70f), new Vector2(620f, 170f), Bottom);
        var buy = Button(buyArea.SceneObject, "Purchase", "", Green, Centre, Vector2.Zero, new Vector2(620f, 170f), 80f);
        var coin = Ui.CreateImage(buy.SceneObject, "Coin", UiSprites.Coin, Color.White);
        coin.Rect.Place(new Vector2(0f, 0.5f), new Vector2(60f, 6f), new Vector2(120f, 120f), new Vector2(0f, 0.5f));
        coin.PreserveAspect = true;
        // The coin lies on top of the button, so it must let presses through to it.
        coin.RaycastTarget = false;
        view.purchaseCharacterPriceText = Label(buy.SceneObject, "Price", "2000", 84f);
        view.purchaseCharacterPriceText.Rect.Place(Centre, new Vector2(50f, 6f), new Vector2(380f, 120f), Centre);
        // Both main buttons call the same method, so the choice between buying and selecting is
        // made inside CharacterAction and not by which button was pressed.
        buy.OnClick.AddListener(action.SelectOrPurchaseCharacter);
        Sound(buy, AudioController.GuiAudioType.Purchase);
        view.purchaseCharacterButton = buy;
        view.purchaseCharacterContainer = buyArea.SceneObject;
        var selectArea = Ui.CreateRect(gridCard.SceneObject, "SelectContainer");
        // Same place and size as the purchase container, so the two cover each other and only one
        // should be active at a time. Neither is hidden here; the view receives both containers to
        // switch between them.
        selectArea.Place(Bottom, new Vector2(0f, 70f), new Vector2(620f, 170f), Bottom);
        var select = Button(selectArea.SceneObject, "Select", "SELECT", Blue, Centre, Vector2.Zero, new Vector2(620f, 170f), 84f);
        select.OnClick.AddListener(action.SelectOrPurchaseCharacter);
        Sound(select, AudioController.GuiAudioType.Yes);
        view.selectCharacterButton = select;
        view.selectCharacterContainer = selectArea.SceneObject;
        return view;
    }

    // The randomizer: a wide tile above the grid, with a badge while a draw is affordable, a
    // selection outline and a "Show" pop when a draw is paid.
    private static void BuildRandomizerTile(CharacterView view, SceneObject content, CharacterAction action)
    {
        var tile = Ui.CreateButton(content, "Randomizer", "", Gold, UiSprites.Panel);
        tile.Rect.Place(Top, new Vector2(0f, -24f), new Vector2(5f * TileSize + 4f * TileGap, 190f), Top);
        var mark = Label(tile.SceneObject, "Mark", "?", 150f);
        mark.Rect.Place(new Vector2(0f, 0.5f), new Vector2(40f, 6f), new Vector2(150f, 170f), new Vector2(0f, 0.5f));
        mark.Color = Orange;
        mark.OutlineColor = Color.White;
        var text = Label(tile.SceneObject, "Text", "WIN A ZOMBIE!", 62f);
        text.Rect.Place(new Vector2(0f, 0.5f), new Vector2(200f, 30f), new Vector2(620f, 80f), new Vector2(0f, 0.5f));
        text.Alignment = UiTextAlign.Left;
        var coin = Ui.CreateImage(tile.SceneObject, "Coin", UiSprites.Coin, Color.White);
        coin.Rect.Place(new Vector2(0f, 0.5f), new Vector2(200f, -44f), new Vector2(70f, 70f), new Vector2(0f, 0.5f));
        coin.RaycastTarget = false;
        // The price comes from the game's own constant, so the tile cannot show a different
        // amount. The invariant culture keeps its format independent of the player's locale.
        var price = Label(tile.SceneObject, "Price", GameController.RandomCharacterSoftCurrencyPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 52f);
        price.Rect.Place(new Vector2(0f, 0.5f), new Vector2(280f, -42f), new Vector2(300f, 70f), new Vector2(0f, 0.5f));
        price.Alignment = UiTextAlign.Left;
        view.randomizerOutline = Outline(tile.SceneObject);
        view.randomizerIndicator = NoticeMark(tile.SceneObject);
        var animator = tile.SceneObject.AddComponent<Animator>();
        // Unscaled time keeps the draw's animation running even when the game's time scale is
        // zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = RandomizerShow();
        view.randomizerAnimator = animator;
        view.randomizerButton = tile;
        tile.OnClick.AddListener(action.SelectCharacterRandomizer);
        Sound(tile, AudioController.GuiAudioType.Pop);
    }

    /// <summary>"Show": the "?" spins and the tile pops while the prize is being drawn.</summary>
    private static AnimatorController RandomizerShow()
    {
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle");
        // The empty path animates the tile itself, and "Mark" its child of that name. The tile
        // grows to 1.06 within 0.25 s, holds until 2.7 s and is back at 1 by 3 s. Meanwhile the
        // mark turns -1440 degrees, four whole turns, so it ends upright and returning to Idle
        // causes no jump.
        var show = controller.AddState("Show", clip: new AnimationClip("RandomizerShow", 3f)
            .Scale("", AnimationKey.At(0f, Vector3.One), AnimationKey.At(0.25f, new Vector3(1.06f, 1.06f, 1f), Ease.OutBack),
                AnimationKey.At(2.7f, new Vector3(1.06f, 1.06f, 1f)), AnimationKey.At(3f, Vector3.One, Ease.InQuad))
            .Rotate("Mark", AnimationKey.At(0f, Vector3.Zero), AnimationKey.At(3f, new Vector3(0f, 0f, -1440f), Ease.OutQuad)));
        // Show has no transition to itself, so a trigger set during the spin does not restart it.
        idle.AddTransition(show).WhenTrigger("Show");
        show.AddTransition(idle).AfterExitTime();
        return controller;
    }

    // One titled row of five tiles; the screen copies it once per group.
    private static SceneObject BuildGroupTemplate(SceneObject content)
    {
        var group = Ui.CreateRect(content, "CharacterGroupTemplate");
        // The title takes the top 70 units and the tiles run from 76 to 252, which leaves 18 units
        // below them within the 270.
        group.Place(Top, new Vector2(0f, 0f), new Vector2(5f * TileSize + 4f * TileGap, 270f), Top);
        var view = group.SceneObject.AddComponent<CharacterGroupView>();
        view.categoryNameText = Label(group.SceneObject, "Title", "Mall", 50f);
        view.categoryNameText.Rect.Place(new Vector2(0f, 1f), new Vector2(8f, 0f), new Vector2(600f, 70f), new Vector2(0f, 1f));
        view.categoryNameText.Alignment = UiTextAlign.Left;
        for (int i = 0; i < 5; i++)
        {
            var tile = Ui.CreateButton(group.SceneObject, "Tile" + i, "", Color.White, UiSprites.PanelFlat);
            // Each tile starts 192 units after the one before: the fifth begins at 4 × 192 = 768
            // and ends at 944, exactly the row's width.
            tile.Rect.Place(new Vector2(0f, 1f), new Vector2(i * (TileSize + TileGap), -76f), new Vector2(TileSize, TileSize), new Vector2(0f, 1f));
            var tileImage = tile.SceneObject.GetComponent<UiImage>()!;
            // The tile's own image is invisible but still serves as its press area; the child
            // images supply the look.
            tileImage.Color = Color.Clear;
            var button = tile.SceneObject.AddComponent<CharacterButton>();
            button.PurchaseButton = tile;
            // Background and icon start without a sprite, as the template belongs to no particular
            // character.
            button.BackgroundIcon = Ui.CreateImage(tile.SceneObject, "Background", null, Color.White);
            button.BackgroundIcon.Rect.Stretch();
            button.CharacterIcon = Ui.CreateImage(tile.SceneObject, "Icon", null, Color.White);
            button.CharacterIcon.Rect.Stretch(6f);
            button.CharacterIcon.PreserveAspect = true;
            button.DimOverlay = Ui.CreateImage(tile.SceneObject, "Dim", UiSprites.PanelFlat, new Color(0.05f, 0.03f, 0.1f, 0.55f));
            button.DimOverlay.Rect.Stretch();
            button.LockIcon = Ui.CreateImage(tile.SceneObject, "Lock", UiSprites.Lock, Color.White);
            button.LockIcon.Rect.Place(new Vector2(0f, 0f), new Vector2(4f, 4f), new Vector2(70f, 70f), new Vector2(0f, 0f));
            button.RareIcon = Ui.CreateImage(tile.SceneObject, "Rare", UiSprites.Star, Color.White);
            button.RareIcon.Rect.Place(new Vector2(1f, 1f), new Vector2(10f, 10f), new Vector2(70f, 70f), new Vector2(1f, 1f));
            button.Outline = Outline(tile.SceneObject);
            // Runs after all the children exist, and includes inactive ones because the outline is
            // already hidden. Only the clear tile image keeps catching the pointer; a graphic
            // added after this loop would keep its own setting and could block presses.
            foreach (var graphic in tile.SceneObject.GetComponentsInChildren<UiGraphic>(true))
            {
                graphic.RaycastTarget = graphic == tileImage;
            }

            // The button's target becomes the visible background, since a change of tint on the
            // clear image would not be seen.
            tile.Target = button.BackgroundIcon;
            Sound(tile, AudioController.GuiAudioType.Button); // the interface's own press, as every button
            // Added from left to right, so an index in the list is also the tile's column.
            view.characterButtons.Add(button);
        }

        return group.SceneObject;
    }

    // A gold frame around a tile: the selected one.
    private static SceneObject Outline(SceneObject tile)
    {
        var outline = Ui.CreateImage(tile, "Outline", UiSprites.Frame, Gold);
        // The negative inset pushes the frame 10 units beyond each side of the tile, within the
        // 16-unit gap to its neighbour. It starts hidden, and the returned object is what callers
        // switch on and off.
        outline.Rect.Stretch(-10f);
        outline.RaycastTarget = false;
        outline.SceneObject.SetActive(false);
        return outline.SceneObject;
    }
}
