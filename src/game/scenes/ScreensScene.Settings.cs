/*
 * Builds the settings page and connects its rows to the components that act on a press.
 * BuildSettings is the entry point: it makes the card and the scroll view, adds the rows from top
 * to bottom, then puts BACK on the page itself. Row makes the common button with a caption;
 * ValueRow, VolumeRow and BindingRowOf add their own parts to it, and SettingRow ties a ValueRow
 * to one SettingsItem. The value labels start empty and are handed to the row's component through
 * its fields, so this code decides layout and wiring while the components supply the values.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The settings page: a card holding a scrolling list of rows, and BACK under it.</summary>
internal static partial class ScreensScene
{
    /// <summary>
    /// Fits the 920 wide list with 30 to spare on each side when centred; the control heading and
    /// the wide buttons share it so that their edges line up with the rows.
    /// </summary>
    private const float RowWidth = 860f;
    /// <summary>
    /// At this height the 1000 tall list shows fewer than eight rows at once, so the rest are
    /// reached by scrolling.
    /// </summary>
    private const float RowHeight = 130f;
    private const float RowText = 48f;

    /// <summary>
    /// The order here is the order on the page, and the text is only the caption. An entry added
    /// here gets its row without further code, because BuildSettings loops over the array.
    /// </summary>
    private static readonly (InputAction Action, string Name)[] ControlRows =
    [
        (InputAction.SteerLeft, "STEER LEFT"), (InputAction.SteerRight, "STEER RIGHT"), (InputAction.Pause, "PAUSE"),
        (InputAction.Back, "BACK"), (InputAction.Confirm, "CONFIRM"), (InputAction.FocusUp, "UP"),
        (InputAction.FocusDown, "DOWN"), (InputAction.FocusLeft, "LEFT"), (InputAction.FocusRight, "RIGHT"),
    ];

    /// <summary>
    /// View hands back the page switched off, so the rows below are added and their fields filled
    /// before it is first shown.
    /// </summary>
    private static SettingsView BuildSettings(SceneObject root)
    {
        var view = View<SettingsView>(root, "SettingsView");
        var page = view.SceneObject;
        Backdrop(page);
        // A card under the list: the start screen it lies over stays out of the way.
        var card = Ui.CreateImage(page, "Card", UiSprites.Panel, CardPurple);
        // The card runs from 470 to 1630 below the page's top, which leaves 25 before BACK at
        // 1655. The title spans 330 to 570 and so overlaps the card by 100; it is created after
        // the card to lie over it.
        card.Rect.Place(Top, new Vector2(0f, -470f), new Vector2(960f, 1160f), Top);
        card.ShadowColor = Shadow;
        card.ShadowOffset = new Vector2(0f, -16f);
        Title(page, "<b>SETTINGS</b>", Blue, -330f);
        var viewport = Ui.CreateRect(card.SceneObject, "List");
        // Offset 130 inside the card, the list starts at 600 on the page, 30 below the title, and
        // ends at 1600, 30 above the card's lower edge. Moving the title or resizing the card
        // means working this out again.
        viewport.Place(Top, new Vector2(0f, -130f), new Vector2(920f, 1000f), Top);
        // The rows become children of the scroll view's content, not of the viewport, so that they
        // move with it. They are given a size but a zero position, so their stacking is left to
        // the content.
        var content = Ui.CreateScrollView(viewport).Content!;
        view.listContent = content;
        var list = content.SceneObject;

        var steering = ValueRow(list, "Steering", "STEERING");
        var steer = steering.Row.SceneObject.AddComponent<SteeringAction>();
        steer.valueText = steering.Value;
        steering.Row.OnClick.AddListener(steer.ToggleSteering);
        // This puts a SettingsRow beside the SteeringAction with only its side-press flag set. Its
        // item and value label stay unset, because SteeringAction holds the label here.
        SidesPress(steering.Row);
        // The first row takes the focus, so the focused row is in view before anything is
        // scrolled.
        Focus(view, steering.Row);

        foreach (var (name, category) in new[] { ("SOUND", AudioCategory.Sound), ("MUSIC", AudioCategory.Music) })
        {
            // The one word serves as both the object's name and the caption.
            var row = Row(list, name, name);
            var knob = Ui.CreateImage(row.SceneObject, "Switch", MenuSprites.SwitchOn, Color.White);
            knob.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(190f, 95f), new Vector2(1f, 0.5f));
            // The switch picture takes no pointer hits, so a click on it counts as a click on the
            // row under it.
            knob.RaycastTarget = false;
            var action = row.SceneObject.AddComponent<AudioAction>();
            action.toggleAudioType = category;
            action.buttonImage = knob;
            action.enabledSprite = MenuSprites.SwitchOn;
            action.disabledSprite = MenuSprites.SwitchOff;
            row.OnClick.AddListener(action.ToggleAudio);
            // Row has already given the button a sound. Sound reuses that player and only changes
            // what it plays, so a press gives one pop, not two sounds.
            Sound(row, AudioController.GuiAudioType.Pop);
            SidesPress(row);
        }

        VolumeRow(list, "MasterVolume", "VOLUME", SettingsItem.MasterVolume);
        VolumeRow(list, "MusicVolume", "MUSIC VOLUME", SettingsItem.MusicVolume);
        VolumeRow(list, "EffectsVolume", "EFFECTS VOLUME", SettingsItem.EffectsVolume);
        SettingRow(list, "Display", "DISPLAY", SettingsItem.Display);
        SettingRow(list, "FrameCap", "FRAME CAP", SettingsItem.FrameCap);
        SettingRow(list, "VSync", "VSYNC", SettingsItem.VSync);
        SettingRow(list, "ScreenShake", "SCREEN SHAKE", SettingsItem.ScreenShake);
        SettingRow(list, "Flashes", "FLASHES", SettingsItem.Flashes);
        SettingRow(list, "TextSize", "TEXT SIZE", SettingsItem.TextSize);

        // The controls: a heading over the two columns, a row per action, and the reset.
        var heading = Ui.CreateRect(list, "ControlsHeading");
        heading.Place(Top, Vector2.Zero, new Vector2(RowWidth, 90f), Top);
        var title = Label(heading.SceneObject, "Title", "CONTROLS", RowText);
        title.Rect.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(420f, 80f), new Vector2(0f, 0.5f));
        title.Alignment = UiTextAlign.Left;
        title.Color = Gold;
        var keyHeading = Label(heading.SceneObject, "Key", "KEY", 42f);
        // The headings are centred 250 and 90 in from the right edge, the same offsets
        // BindingRowOf uses for its key and pad pictures. Change both places together or the
        // columns drift apart.
        keyHeading.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(200f, 70f), new Vector2(0.5f, 0.5f));
        var padHeading = Label(heading.SceneObject, "Pad", "PAD", 42f);
        padHeading.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(140f, 70f), new Vector2(0.5f, 0.5f));
        foreach (var (action, name) in ControlRows)
        {
            BindingRowOf(list, action, name);
        }

        var resetControls = Button(list, "ResetControls", "RESET TO DEFAULTS", Orange, Top, Vector2.Zero, new Vector2(RowWidth, RowHeight), RowText);
        resetControls.OnClick.AddListener(view.ResetControls);

        var reset = Button(list, "ResetGame", "RESET GAME", Red, Top, Vector2.Zero, new Vector2(RowWidth, RowHeight), RowText);
        // The component is added to the button's own object within the call, so it lives exactly
        // as long as the button whose click it handles.
        reset.OnClick.AddListener(reset.SceneObject.AddComponent<DebugReloadAction>().ResetGameDataAndReloadScene);
        view.resetGameButton = reset.SceneObject;
        var coins = Button(list, "AddCoins", "ADD COINS", Gold, Top, Vector2.Zero, new Vector2(RowWidth, RowHeight), RowText);
        coins.OnClick.AddListener(coins.SceneObject.AddComponent<DebugAction>().AddCoins);
        Sound(coins, AudioController.GuiAudioType.Purchase);
        view.addCoinsButton = coins.SceneObject;

        // BACK is a child of the page, not of the list, so it stays in place while the rows
        // scroll.
        var back = Button(page, "Back", "BACK", Orange, Top, new Vector2(0f, -1655f), new Vector2(480f, 150f), 76f);
        StateAction(back, GameState.Start, ViewActionType.Switch);
        // Replaces the plain button sound that Button set, so it has to come after that call.
        Sound(back, AudioController.GuiAudioType.PopupClose);
        SettingsVersionLabel.AddTo(page);
        return view;
    }

    /// <summary>A row of the list: a button with its name at the left.</summary>
    private static UiButton Row(SceneObject list, string name, string caption)
    {
        // The button gets an empty caption because the row brings its own label, aligned left
        // instead of filling the button.
        var row = Ui.CreateButton(list, name, "", Purple);
        row.Rect.Place(Top, Vector2.Zero, new Vector2(RowWidth, RowHeight), Top);
        Sound(row, AudioController.GuiAudioType.Button);
        var label = Label(row.SceneObject, "Label", caption, RowText);
        // The caption spans 44 to 454 from the row's left edge. The pill of a ValueRow starts at
        // 860 - 30 - 330 = 500, so 46 stay free between them; a longer caption shrinks instead of
        // running into the pill.
        label.Rect.Place(new Vector2(0f, 0.5f), new Vector2(44f, 4f), new Vector2(410f, 100f), new Vector2(0f, 0.5f));
        label.Alignment = UiTextAlign.Left;
        label.ShrinkToFit = true;
        return row;
    }

    /// <summary>A row with its value in a pill at the right.</summary>
    private static (UiButton Row, UiText Value) ValueRow(SceneObject list, string name, string caption)
    {
        var row = Row(list, name, caption);
        var pill = Ui.CreateImage(row.SceneObject, "Choice", UiSprites.Pill, DarkPurple);
        pill.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 2f), new Vector2(330f, 96f), new Vector2(1f, 0.5f));
        pill.RaycastTarget = false;
        var value = Label(pill.SceneObject, "Value", "", 46f);
        value.Rect.Place(Centre, new Vector2(0f, 3f), new Vector2(300f, 86f), Centre);
        value.ShrinkToFit = true;
        return (row, value);
    }

    /// <summary>
    /// Serves any setting that is shown as text: the SettingsItem given here is the only thing that
    /// tells one such row's behaviour from another's.
    /// </summary>
    private static void SettingRow(SceneObject list, string name, string caption, SettingsItem item)
    {
        var (row, value) = ValueRow(list, name, caption);
        var setting = row.SceneObject.AddComponent<SettingsRow>();
        setting.item = item;
        setting.valueText = value;
        row.OnClick.AddListener(setting.Press);
    }

    /// <summary>A volume: its bar (a click on it sets the level there) and the level in percent.</summary>
    private static void VolumeRow(SceneObject list, string name, string caption, SettingsItem item)
    {
        var row = Row(list, name, caption);
        var bar = Ui.CreateImage(row.SceneObject, "Bar", UiSprites.Pill, DarkPurple);
        // Measured from the row's left edge, the bar covers 560 to 710 and the percent label 716
        // to 836, so there are only 6 units between them.
        bar.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(150f, 56f), new Vector2(1f, 0.5f));
        bar.RaycastTarget = false;
        var fillArea = Ui.CreateRect(bar.SceneObject, "FillArea").Stretch(8f);
        var fill = Ui.CreateImage(fillArea.SceneObject, "Fill", UiSprites.PillFill, Green);
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.RaycastTarget = false;
        var value = Label(row.SceneObject, "Value", "", 46f);
        value.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 3f), new Vector2(120f, 86f), new Vector2(1f, 0.5f));
        value.Alignment = UiTextAlign.Right;
        // The bar starts further right than a pill would, so the caption may widen from 410 to 470
        // and end at 514, again 46 short of its neighbour. The label is found by the name Row
        // gives it; renaming it there makes this line throw.
        row.SceneObject.Find("Label")!.GetComponent<UiRect>()!.SizeDelta = new Vector2(470f, 100f);
        var setting = row.SceneObject.AddComponent<SettingsRow>();
        setting.item = item;
        setting.valueText = value;
        // Only volume rows hand over a bar and a fill. SettingRow leaves both fields unset on the
        // same component, with the same Press on a click.
        setting.bar = bar.Rect;
        setting.barFill = fill;
        row.OnClick.AddListener(setting.Press);
    }

    /// <summary>A control row: the action, its key and its pad input; a press waits for the new input.</summary>
    private static void BindingRowOf(SceneObject list, InputAction action, string caption)
    {
        // The enum value's name completes the object's name, so SteerLeft gives "BindSteerLeft",
        // whatever the caption says.
        var row = Row(list, "Bind" + action, caption);
        var binding = row.SceneObject.AddComponent<BindingRow>();
        binding.action = action;
        // The devices are fixed to keyboard here and gamepad below, so both inputs are on show
        // side by side whichever device is in use.
        binding.keyPicture = InputPrompt.Create(row.SceneObject, "KeyPicture", action, PromptDevice.Keyboard, 92f);
        binding.keyPicture.SceneObject.GetComponent<UiRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(92f, 92f),
            Centre);
        binding.padPicture = InputPrompt.Create(row.SceneObject, "PadPicture", action, PromptDevice.Gamepad, 92f);
        binding.padPicture.SceneObject.GetComponent<UiRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(92f, 92f),
            Centre);
        var wait = Label(row.SceneObject, "Waiting", BindingRow.WaitText, 42f);
        // The text reaches from 24 to 444 in from the right edge, across the space of both
        // pictures. It therefore starts hidden, and BindingRow holds the pictures as well as the
        // text so that it can swap them.
        wait.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 3f), new Vector2(420f, 100f), new Vector2(1f, 0.5f));
        wait.Color = Gold;
        wait.Wrap = true;
        wait.ShrinkToFit = true;
        wait.SceneObject.SetActive(false);
        binding.waitText = wait;
        row.OnClick.AddListener(binding.Press);
    }

    /// <summary>Focus left or right on a switch row presses it, as on the rows that step through values.</summary>
    private static void SidesPress(UiButton row) => row.SceneObject.AddComponent<SettingsRow>().pressesOnSides = true;
}
