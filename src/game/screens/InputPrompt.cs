/*
 * Keeps an on-screen picture in step with the input that currently triggers one action. On
 * enabling and on each late update Refresh settles which device to show, sums the result up in one
 * number and stops there if that number is already drawn. Otherwise ShowKey or ShowPad picks the
 * look, and all paths, the mouse's included, end in Show, which writes the cap, the label and the
 * mark. Create builds those three under a holder and hands them to the component.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Whose picture a prompt shows: the device used last, or always the keyboard's or the pad's.</summary>
public enum PromptDevice
{
    /// <summary>
    /// The zero value, so a prompt whose device was never set follows the last device used.
    /// </summary>
    Follow,
    Keyboard,
    Gamepad,
}

/// <summary>
/// The picture of the input bound to an action: the key's cap with its key (as bound now), the mouse,
/// or the pad's button in the usual PC layout (A green, B red, X blue, Y yellow) — or, when the pad's
/// name says it is of the other common family, its cross, circle, square and triangle. A prompt that
/// follows the device switches at the frame the player uses another one.
/// </summary>
public sealed class InputPrompt : Component
{
    /// <summary>
    /// Read again on each Refresh, so a new action or device is picked up without rebuilding the
    /// prompt.
    /// </summary>
    public InputAction action;
    public PromptDevice device;

    /// <summary>
    /// Any of these three may be null, and Show then skips that part. Create puts the label and the
    /// mark below the cap, so hiding or turning the cap takes them with it.
    /// </summary>
    public UiImage? cap;
    public UiText? label;
    public UiImage? mark;

    /// <summary>The picture's height in canvas units (a long key name makes it wider).</summary>
    public float size = 100f;

    // What is shown, to redraw only on a change.
    private int shownPicture = -1;

    /// <summary>The device whose picture shows now.</summary>
    public InputDevice ShownDevice { get; private set; }

    private static readonly Color FaceA = Color.FromBytes(96, 190, 60);
    private static readonly Color FaceB = Color.FromBytes(224, 70, 60);
    private static readonly Color FaceX = Color.FromBytes(58, 123, 223);
    private static readonly Color FaceY = Color.FromBytes(242, 194, 48);
    /// <summary>
    /// Body of the shape-marked face buttons, where the mark carries the colour, and of the start,
    /// select and shoulder buttons in both families.
    /// </summary>
    private static readonly Color DarkButton = Color.FromBytes(48, 48, 58);
    private static readonly Color MarkCross = Color.FromBytes(130, 170, 240);
    private static readonly Color MarkCircle = Color.FromBytes(240, 100, 110);
    private static readonly Color MarkSquare = Color.FromBytes(230, 140, 210);
    private static readonly Color MarkTriangle = Color.FromBytes(90, 210, 170);
    private static readonly Color KeyInk = Color.FromBytes(40, 36, 52);

    protected override void OnEnable()
    {
        // Forgets the last drawn number, so the Refresh below redraws even if the input is the
        // same as before the prompt was disabled.
        shownPicture = -1;
        Refresh();
    }

    /// <summary>When set, the picture shows only while this button has the visible focus (what presses it now).</summary>
    public UiButton? onlyWhileFocused;

    protected override void LateUpdate()
    {
        Refresh();
        // Switches the cap and not this component's own object, which must stay active to keep
        // getting LateUpdate and bring the picture back. The comparison leaves the cap alone while
        // the focus does not change.
        if (onlyWhileFocused != null && cap != null && cap.SceneObject.ActiveSelf != onlyWhileFocused.IsFocused)
        {
            cap.SceneObject.SetActive(onlyWhileFocused.IsFocused);
        }
    }

    /// <summary>Whether a pad's reported name says it is of the family with shape-marked face buttons.</summary>
    public static bool IsShapeFamily(string? padName) =>
        padName != null && (padName.Contains("playstation", StringComparison.OrdinalIgnoreCase) ||
                            padName.Contains("dualshock", StringComparison.OrdinalIgnoreCase) ||
                            padName.Contains("dualsense", StringComparison.OrdinalIgnoreCase) ||
                            padName.Contains("sony", StringComparison.OrdinalIgnoreCase) ||
                            padName.Contains("ps3", StringComparison.OrdinalIgnoreCase) ||
                            padName.Contains("ps4", StringComparison.OrdinalIgnoreCase) ||
                            padName.Contains("ps5", StringComparison.OrdinalIgnoreCase));

    /// <summary>The device a following prompt shows for the input's last device (the mouse has pictures for steering and pressing only).</summary>
    public static InputDevice DeviceFor(InputDevice last, InputAction action) =>
        last == InputDevice.Mouse && action is not (InputAction.SteerLeft or InputAction.SteerRight or InputAction.Confirm)
            ? InputDevice.Keyboard
            : last;

    public void Refresh()
    {
        var input = Input;
        // A fixed device wins over the one used last. Only a following prompt goes through
        // DeviceFor: after a mouse move, Confirm shows the mouse but FocusLeft shows its key.
        var shown = device switch
        {
            PromptDevice.Keyboard => InputDevice.Keyboard,
            PromptDevice.Gamepad => InputDevice.Gamepad,
            _ => DeviceFor(input.LastDevice, action),
        };
        bool shapes = IsShapeFamily(input.PadName);
        // One number for all that decides the look, so a new binding, device or pad family each
        // gives a new one. A pad button of value 3 gives 1003 with letters and 1103 with shapes.
        // The ranges stay apart only while key values are below 1000 and pad button values below
        // 100.
        int picture = shown switch
        {
            InputDevice.Keyboard => (int)input.Bindings.KeyOf(action),
            InputDevice.Gamepad => 1000 + (int)input.Bindings.PadOf(action) + (shapes ? 100 : 0),
            _ => 2000 + (int)action,
        };
        if (picture == shownPicture)
        {
            return;
        }

        shownPicture = picture;
        // Setting this after the early return is enough, because the device is part of the number
        // compared above. PromptPair reads it to decide whether its second prompt shows.
        ShownDevice = shown;
        switch (shown)
        {
            case InputDevice.Keyboard:
                ShowKey(input.Bindings.KeyOf(action));
                break;
            case InputDevice.Gamepad:
                ShowPad(input.Bindings.PadOf(action), shapes);
                break;
            default:
                // One mouse picture serves all actions, so the action plays no part in what is
                // drawn here.
                Show(InputSprites.Mouse, Color.White, "", null, 0f, Color.White, 1f);
                break;
        }
    }

    /// <summary>The text on a key's cap ("" for the arrows, which show an arrow).</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "ESC",
        Key.Enter => "ENTER",
        Key.Space => "SPACE",
        Key.Tab => "TAB",
        Key.Backspace => "BACK",
        Key.Left or Key.Right or Key.Up or Key.Down => "",
        Key.Backquote => "`",
        Key.LeftShift or Key.RightShift => "SHIFT",
        Key.LeftControl or Key.RightControl => "CTRL",
        Key.LeftAlt or Key.RightAlt => "ALT",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Insert => "INS",
        Key.Delete => "DEL",
        Key.Home => "HOME",
        Key.End => "END",
        Key.PageUp => "PGUP",
        Key.PageDown => "PGDN",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        _ => key.ToString().ToUpperInvariant(),
    };

    private void ShowKey(Key key)
    {
        string name = KeyName(key);
        // The arrow sprite points right when unturned, and positive angles turn it anticlockwise:
        // 90 points up, -90 down.
        float turn = key switch { Key.Left => 180f, Key.Up => 90f, Key.Down => -90f, _ => 0f };
        bool arrow = key is Key.Left or Key.Right or Key.Up or Key.Down;
        // A long name widens the cap; one or two letters keep it square.
        float width = name.Length <= 2 ? 1f : 0.45f + 0.3f * name.Length;
        // With a size of 100, "ESC" gets 0.45 + 0.3 * 3 = 1.35, a cap 135 wide, and "SPACE" 195.
        // Arrow keys have an empty name, so their cap stays square and the mark carries the
        // meaning.
        Show(InputSprites.KeyCap, Color.White, name, arrow ? UiSprites.Arrow : null, turn, Color.FromBytes(255, 200, 40), width);
    }

    private void ShowPad(PadButton button, bool shapes)
    {
        switch (button)
        {
            case PadButton.South:
                Face(shapes ? InputSprites.MarkCross : null, "A", FaceA, MarkCross, shapes);
                break;
            case PadButton.East:
                Face(shapes ? InputSprites.MarkCircle : null, "B", FaceB, MarkCircle, shapes);
                break;
            case PadButton.West:
                Face(shapes ? InputSprites.MarkSquare : null, "X", FaceX, MarkSquare, shapes);
                break;
            case PadButton.North:
                Face(shapes ? InputSprites.MarkTriangle : null, "Y", FaceY, MarkTriangle, shapes);
                break;
            case PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight:
                Show(InputSprites.DPadUp, Color.White, "", null, 0f, Color.White, 1f);
                if (cap != null)
                {
                    // Must come after Show, which sets the cap upright again. The sprite has its
                    // up arm marked, so the whole cap is turned to the bound direction; label and
                    // mark are empty here, so nothing else is seen to turn.
                    cap.Transform.LocalRotation = Turn(button switch
                    {
                        PadButton.DPadDown => 180f, PadButton.DPadLeft => 90f, PadButton.DPadRight => -90f, _ => 0f,
                    });
                }

                break;
            case PadButton.StickLeft or PadButton.StickRight or PadButton.StickUp or PadButton.StickDown:
                // Unlike the D-pad, the stick's cap stays upright and only the arrow on it turns.
                Show(InputSprites.Stick, Color.White, "", UiSprites.Arrow, button switch
                {
                    PadButton.StickLeft => 180f, PadButton.StickUp => 90f, PadButton.StickDown => -90f, _ => 0f,
                }, Color.FromBytes(255, 200, 40), 1f);
                break;
            case PadButton.Start:
                Show(InputSprites.SmallButton, DarkButton, shapes ? "OPTIONS" : "START", null, 0f, Color.White, 2.6f);
                break;
            case PadButton.Select:
                Show(InputSprites.SmallButton, DarkButton, shapes ? "SHARE" : "SELECT", null, 0f, Color.White, 2.6f);
                break;
            case PadButton.LeftShoulder:
                Show(InputSprites.SmallButton, DarkButton, shapes ? "L1" : "LB", null, 0f, Color.White, 1.5f);
                break;
            case PadButton.RightShoulder:
                Show(InputSprites.SmallButton, DarkButton, shapes ? "R1" : "RB", null, 0f, Color.White, 1.5f);
                break;
            default:
                // A button without a picture of its own still gets a cap, marked with a dash.
                Show(InputSprites.SmallButton, DarkButton, "-", null, 0f, Color.White, 1f);
                break;
        }
    }

    /// <summary>
    /// Callers pass both looks and this picks one: the shape and its colour on a dark button, or
    /// the letter in white on a button of its own colour.
    /// </summary>
    private void Face(UiSprite? shape, string letter, Color colour, Color markColour, bool shapes)
    {
        if (shapes)
        {
            Show(InputSprites.FaceButton, DarkButton, "", shape, 0f, markColour, 1f);
        }
        else
        {
            Show(InputSprites.FaceButton, colour, letter, null, 0f, Color.White, 1f);
        }
    }

    /// <summary>
    /// Sets each part anew on every redraw, so nothing of the previous picture stays behind.
    /// </summary>
    private void Show(UiSprite sprite, Color tint, string text, UiSprite? markSprite, float markTurn, Color markTint, float widthFactor)
    {
        if (cap != null)
        {
            cap.Sprite = sprite;
            cap.Color = tint;
            // Undoes the turn a D-pad picture may have left; without it a key shown next would lie
            // on its side or upside down.
            cap.Transform.LocalRotation = Quaternion.Identity;
            var rect = cap.Rect;
            float height = size;
            rect.SizeDelta = new Vector2(height * widthFactor, height);
        }

        if (label != null)
        {
            label.Text = text;
            // Key caps take dark text without an outline; the other sprites take white text, which
            // the outline keeps readable.
            label.Color = sprite == InputSprites.KeyCap ? KeyInk : Color.White;
            label.OutlineWidth = sprite == InputSprites.KeyCap ? 0f : 4f;
        }

        if (mark != null)
        {
            // Without a mark sprite the mark is only hidden; its old sprite, colour and turn stay
            // until the next one is set.
            mark.SceneObject.SetActive(markSprite != null);
            if (markSprite != null)
            {
                mark.Sprite = markSprite;
                mark.Color = markTint;
                mark.Transform.LocalRotation = Turn(markTurn);
            }
        }
    }

    /// <summary>
    /// Turns about the axis pointing out of the canvas, from X towards Y for positive degrees.
    /// </summary>
    private static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);

    /// <summary>Builds a prompt of <paramref name="height"/> canvas units, centred on its rect.</summary>
    public static InputPrompt Create(SceneObject parent, string name, InputAction action, PromptDevice device, float height)
    {
        var holder = Ui.CreateRect(parent, name);
        holder.SizeDelta = new Vector2(height, height);
        // The component sits on the holder, above the cap, so the cap can be hidden while the
        // prompt keeps running.
        var prompt = holder.SceneObject.AddComponent<InputPrompt>();
        prompt.action = action;
        prompt.device = device;
        prompt.size = height;
        var cap = Ui.CreateImage(holder.SceneObject, "Cap", InputSprites.KeyCap, Color.White);
        cap.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(height, height), new Vector2(0.5f, 0.5f));
        // The picture, like its mark and label below, takes no pointer hits, so it does not block
        // a control it is laid over.
        cap.RaycastTarget = false;
        var mark = Ui.CreateImage(cap.SceneObject, "Mark", UiSprites.Arrow, Color.White);
        mark.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(height * 0.62f, height * 0.62f), new Vector2(0.5f, 0.5f));
        mark.PreserveAspect = true;
        mark.RaycastTarget = false;
        // For a height of 100 the text starts at size 56 and may shrink to 25, which lets longer
        // key names fit the cap.
        var label = Ui.CreateText(cap.SceneObject, "Label", "", height * 0.56f, Color.White);
        label.Rect.Stretch(height * 0.12f);
        label.Rect.AnchoredPosition = new Vector2(0f, height * 0.06f);
        label.Bold = true;
        label.ShrinkToFit = true;
        label.MinFontSize = height * 0.25f;
        label.OutlineColor = new Color(0.1f, 0.1f, 0.14f);
        label.RaycastTarget = false;
        prompt.cap = cap;
        prompt.mark = mark;
        prompt.label = label;
        return prompt;
    }
}
