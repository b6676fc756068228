/*
 * Builds the tutorial's user interface in code and hands the finished pieces to the components
 * that run it. Build makes the indicator canvas first, because the timeline needs the Tutorial
 * component that comes out of it, and the highlighter canvas stands apart from both.
 * BuildMenuTutorial is a separate entry for the start page and reads that page's layout, so the
 * page's buttons must already exist. Animation clips find their targets by child name ("Panel",
 * "Arrow", "Hand"), so renaming a child means changing its clip too. The class keeps no state
 * beyond shared colours and the centre point.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The tutorial's part of the main scene: the hold indicators with their hands, the idle hint and the
/// closing panel (one canvas, switched off when the tutorial ends), the highlighter (a canvas of its
/// own, above the screens) and the running order that calls the tutorial's phases.
/// </summary>
internal static class TutorialScene
{
    private static readonly Color Shadow = ScreenText.Shadow;
    private static readonly Color Gold = Color.FromHex("#FFE23D");
    private static readonly Color Green = Color.FromBytes(80, 220, 70);
    /// <summary>
    /// A fraction of the parent rather than a distance, used both as an anchor and as a pivot. With
    /// both set to it, Place's offset runs from the parent's middle to the element's middle.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(Engine engine)
    {
        var tutorial = BuildIndicators(engine);
        BuildHighlighter(engine);
        // The timeline sits on its own object, so switching the tutorial canvas off does not
        // switch it off as well. Its tutorial reference is set only after AddComponent returns, so
        // nothing that runs while the component is being added can rely on it.
        var timeline = engine.CreateObject("TutorialTimeline").AddComponent<TutorialTimeline>();
        timeline.tutorial = tutorial;
    }

    private static Tutorial BuildIndicators(Engine engine)
    {
        var canvas = Ui.CreateCanvas(engine, "Tutorial", sortOrder: 5);
        var root = canvas.SceneObject;
        root.SetActive(false); // the running order wakes it once the round is prepared
        // The references below are filled in while the canvas is still off, so they are in place
        // before the running order can wake it.
        var tutorial = root.AddComponent<Tutorial>();
        tutorial.HoldLeft = Indicator(root, "HoldLeft", left: true);
        tutorial.HoldRight = Indicator(root, "HoldRight", left: false);
        // 0.25 and 0.75 are the middles of the two half-width indicators. The hand's box starts
        // 480 up, while an indicator ends at 24 + 560 = 584, so the hand overlaps the panel's top
        // by 104 units.
        tutorial.HoldLeftHand = Hand(root, "HoldLeftHand", new Vector2(0.25f, 0f));
        tutorial.HoldRightHand = Hand(root, "HoldRightHand", new Vector2(0.75f, 0f));

        var hint = Ui.CreateImage(root, "Hint", UiSprites.Pill, new Color(0.1f, 0.06f, 0.2f, 0.82f));
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 660f), new Vector2(860f, 130f), new Vector2(0.5f, 0f));
        hint.RaycastTarget = false;
        var hintText = Label(hint.SceneObject, "Text", "HOLD THE SIDE THE HAND POINTS AT!", 46f);
        hintText.Rect.Stretch(20f);
        hintText.ShrinkToFit = true;
        var hintAnimator = hint.SceneObject.AddComponent<Animator>();
        // Unscaled time keeps the pulse moving when the game's time is slowed or stopped. The
        // tutorial's other animators use it for the same reason.
        hintAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var pulse = new AnimatorController();
        // The empty path aims the scale at the animator's own object. Ping-pong plays the 0.9
        // seconds forwards and then backwards, so one full pulse takes 1.8 seconds, and as the
        // default state it needs no trigger.
        pulse.DefaultState = pulse.AddState("Pulse", clip: new AnimationClip("HintPulse", 0.9f, AnimationWrap.PingPong)
            .Scale("", AnimationKey.At(0f, Vector3.One), AnimationKey.At(0.9f, new Vector3(1.06f, 1.06f, 1f), Ease.InOutSine)));
        hintAnimator.Controller = pulse;
        tutorial.Hint = hint.SceneObject;

        tutorial.Instruction = InstructionPanel(root);

        // Said in the second before a lost guided round starts again, so the player knows why.
        var lost = Ui.CreateImage(root, "LostNotice", UiSprites.Pill, new Color(0.1f, 0.06f, 0.2f, 0.86f));
        lost.Rect.Place(Centre, new Vector2(0f, 200f), new Vector2(940f, 170f), Centre);
        lost.RaycastTarget = false;
        // The wording belongs to RoundController, so a change there also changes this notice.
        var lostText = Label(lost.SceneObject, "Text", RoundController.TutorialRewardNotice, 54f);
        lostText.Rect.Stretch(24f);
        lostText.ShrinkToFit = true;
        lost.SceneObject.SetActive(false);
        tutorial.LostNotice = lost.SceneObject;
        return tutorial;
    }

    // One half of the screen's lower part: a panel with an arrow, "HOLD" and the keys, in three looks.
    private static Animator Indicator(SceneObject root, string name, bool left)
    {
        var holder = Ui.CreateRect(root, name);
        holder.AnchorMin = new Vector2(left ? 0f : 0.5f, 0f);
        holder.AnchorMax = new Vector2(left ? 0.5f : 1f, 0f);
        holder.Pivot = new Vector2(0.5f, 0f);
        // The anchors span half the width, so the negative width is an inset: on a 1080-wide board
        // the holder is 540 - 36 = 504 wide, with 18 free on each side. Both anchors have the same
        // height, so 560 is the plain height.
        holder.SizeDelta = new Vector2(-36f, 560f);
        holder.AnchoredPosition = new Vector2(0f, 24f);

        var panel = Ui.CreateImage(holder.SceneObject, "Panel", UiSprites.PanelFlat, Color.White.WithAlpha(0.16f));
        panel.Rect.Stretch();
        panel.RaycastTarget = false;
        var arrow = Ui.CreateImage(holder.SceneObject, "Arrow", UiSprites.Arrow, Color.White.WithAlpha(0.85f));
        arrow.Rect.Place(Centre, new Vector2(0f, 90f), new Vector2(210f, 210f), Centre);
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;
        // The arrow picture points right as drawn, so only the left side needs the half turn.
        if (left)
        {
            arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }

        var hold = Label(holder.SceneObject, "Hold", "HOLD", 84f);
        hold.Rect.Place(Centre, new Vector2(0f, -70f), new Vector2(460f, 100f), Centre);
        // The inputs that hold this side, as pictures of the device in use.
        var keys = PromptPair.Create(holder.SceneObject, "Keys", left ? InputAction.SteerLeft : InputAction.SteerRight,
            left ? InputAction.FocusLeft : InputAction.FocusRight, 112f, 54f);
        // Relies on the prompt's object carrying a UiRect; without one this throws while the scene
        // is being built.
        keys.SceneObject.GetComponent<UiRect>()!.Place(Centre, new Vector2(0f, -180f), new Vector2(380f, 112f), Centre);

        var animator = holder.SceneObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var looks = new AnimatorController();
        // These values repeat the colours and size the panel and arrow were created with, so the
        // first frame of the default look changes nothing. Change both places together. Pressed
        // enlarges the 210-unit arrow to 241.5.
        var released = looks.AddState("Released", "Released", Look("Released", new Color(1f, 1f, 1f, 0.16f), Color.White.WithAlpha(0.85f), 1f));
        var pressed = looks.AddState("Pressed", "Pressed", Look("Pressed", Green.WithAlpha(0.42f), Gold, 1.15f));
        var disabled = looks.AddState("Disabled", "Disabled", Look("Disabled", new Color(1f, 1f, 1f, 0.05f), Color.White.WithAlpha(0.22f), 0.9f));
        looks.DefaultState = released;
        // Each look can be reached from any other by the trigger that shares its state's name, so
        // code that sets "Pressed" depends on these exact strings. No look leaves by itself: the
        // indicator stays pressed until another trigger is set.
        foreach (var state in new[] { released, pressed, disabled })
        {
            looks.AddAnyStateTransition(state).WhenTrigger(state.Name).BlendOver(0.08f);
        }

        animator.Controller = looks;
        return animator;
    }

    /// <summary>
    /// The first and last keys are equal, so the clip is a still pose and the visible change comes
    /// from the 0.08 second blend between states. Every look sets the same three properties, so
    /// none keeps a colour or size from the look before it.
    /// </summary>
    private static AnimationClip Look(string name, Color panel, Color arrow, float arrowScale) =>
        new AnimationClip("Hold" + name, 0.1f)
            .Tint("Panel", AnimationKey.At(0f, panel), AnimationKey.At(0.1f, panel))
            .Tint("Arrow", AnimationKey.At(0f, arrow), AnimationKey.At(0.1f, arrow))
            .Scale("Arrow", AnimationKey.At(0f, new Vector3(arrowScale, arrowScale, 1f)), AnimationKey.At(0.1f, new Vector3(arrowScale, arrowScale, 1f)));

    // A hand over an indicator, tapping down at it.
    private static SceneObject Hand(SceneObject root, string name, Vector2 anchor)
    {
        // Two objects share the work: the holder is placed, switched and animated from, while the
        // picture inside is turned and moved. The tap can therefore shift the picture without
        // disturbing the holder's place.
        var holder = Ui.CreateRect(root, name);
        holder.Place(anchor, new Vector2(0f, 480f), new Vector2(220f, 220f), new Vector2(0.5f, 0f));
        var hand = Ui.CreateImage(holder.SceneObject, "Hand", UiSprites.Hand, Color.White);
        hand.Rect.Stretch();
        hand.PreserveAspect = true;
        hand.ShadowColor = Shadow;
        hand.ShadowOffset = new Vector2(0f, -10f);
        hand.RaycastTarget = false;
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI); // the finger points down
        var tap = holder.SceneObject.AddComponent<Animator>();
        tap.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var controller = new AnimatorController();
        // The hand travels 50 units down in half a second and back in the next half, one tap per
        // second.
        controller.DefaultState = controller.AddState("Tap", clip: new AnimationClip("HandTap", 0.5f, AnimationWrap.PingPong)
            .Move("Hand", AnimationKey.At(0f, new Vector2(0f, 20f)), AnimationKey.At(0.5f, new Vector2(0f, -30f), Ease.InOutSine)));
        tap.Controller = controller;
        holder.SceneObject.SetActive(false);
        return holder.SceneObject;
    }

    private static Animator InstructionPanel(SceneObject root)
    {
        var panel = Ui.CreateImage(root, "Instruction", UiSprites.Panel, Color.FromBytes(66, 48, 120));
        panel.Rect.Place(Centre, new Vector2(0f, 300f), new Vector2(900f, 460f), Centre);
        panel.ShadowColor = Shadow;
        panel.ShadowOffset = new Vector2(0f, -16f);
        panel.RaycastTarget = false;
        // The colour in the markup is the same value as Gold, written out again, so it does not
        // follow a change to that field.
        var title = Label(panel.SceneObject, "Title", "<color=#FFE23D>YOU'VE GOT IT!</color>", 76f);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(840f, 100f), new Vector2(0.5f, 1f));
        var lines = Label(panel.SceneObject, "Lines", "Bite humans to grow your horde,\ngrab the coins\nand outrun the saw to the finish!", 50f);
        // The title ends 140 below the panel's top, which is 320 above its bottom, and this block
        // reaches 50 + 260 = 310. Only 10 units lie between them, so a taller text box would run
        // into the title.
        lines.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(820f, 260f), new Vector2(0.5f, 0f));
        lines.Wrap = true;
        var animator = panel.SceneObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var controller = new AnimatorController();
        var hidden = controller.AddState("Hidden");
        // The panel is opaque after 0.2 seconds but goes on growing until 0.45, and OutBack
        // overshoots full size briefly before settling. The controller has no transition from Show
        // back to Hidden.
        var show = controller.AddState("Show", "Show", new AnimationClip("InstructionShow", 0.45f)
            .Scale("", AnimationKey.At(0f, new Vector3(0.3f, 0.3f, 1f)), AnimationKey.At(0.45f, Vector3.One, Ease.OutBack))
            .Fade("", AnimationKey.At(0f, 0f), AnimationKey.At(0.2f, 1f)));
        controller.DefaultState = hidden;
        hidden.AddTransition(show).WhenTrigger("Show");
        animator.Controller = controller;
        return animator;
    }

    private static void BuildHighlighter(Engine engine)
    {
        var canvas = Ui.CreateCanvas(engine, "TutorialHighlighter", sortOrder: 800);
        var root = canvas.SceneObject;
        var highlighter = root.AddComponent<TutorialHighlighter>();

        // Shade, ring, arrow and finger are children of this one rect, so moving it carries them
        // together. Its centred anchors make its position an offset from the middle of the canvas.
        var overlay = Ui.CreateRect(root, "Overlay");
        overlay.AnchorMin = overlay.AnchorMax = Centre;
        overlay.SizeDelta = new Vector2(400f, 400f);
        overlay.AnchoredPosition = Vector2.Zero;
        var shade = Ui.CreateImage(overlay.SceneObject, "Shade", MenuSprites.Spotlight, Color.White.WithAlpha(0.9f));
        // The shade moves with the overlay, so it must be far larger than the board. It reaches
        // 6000 units each way, while an overlay in a corner of a 1080 × 1920 board needs at most
        // 1920.
        shade.Rect.Place(Centre, Vector2.Zero, new Vector2(12000f, 12000f), Centre);
        var ring = Ui.CreateImage(overlay.SceneObject, "Ring", UiSprites.Ring, Gold);
        ring.Rect.Place(Centre, Vector2.Zero, new Vector2(430f, 430f), Centre);
        ring.RaycastTarget = false;
        var arrow = Ui.CreateImage(overlay.SceneObject, "Arrow", UiSprites.Arrow, Gold);
        arrow.Rect.Place(Centre, new Vector2(0f, 360f), new Vector2(220f, 220f), Centre);
        // A quarter turn clockwise makes the right-pointing picture point down. The arrow's lower
        // end is 360 - 110 = 250 above the centre and the ring's top is at 215, which leaves a gap
        // of 35.
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;
        arrow.SceneObject.SetActive(false);
        var finger = Ui.CreateImage(overlay.SceneObject, "Finger", UiSprites.Hand, Color.White);
        finger.Rect.Place(Centre, new Vector2(130f, -200f), new Vector2(200f, 200f), Centre);
        finger.RaycastTarget = false;
        finger.SceneObject.SetActive(false);
        overlay.SceneObject.SetActive(false);

        // The tip and the OK button hang from the canvas, not from the overlay, so they neither
        // move nor hide with it and each needs its own switch.
        var tip = Label(root, "Tip", "", 96f);
        tip.Rect.Place(Centre, Vector2.Zero, new Vector2(1000f, 360f), Centre);
        tip.OutlineWidth = 9f;
        tip.Wrap = true;
        tip.SceneObject.SetActive(false);

        var ok = Ui.CreateButton(root, "Ok", "OK!", Green, fontSize: 96f);
        ok.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(480f, 180f), new Vector2(0.5f, 0f));
        ok.OnClick.AddListener(highlighter.DisableOverlay);
        // What presses OK on the device in use.
        var confirm = InputPrompt.Create(ok.SceneObject, "Confirm", InputAction.Confirm, PromptDevice.Follow, 96f);
        // Anchoring to the button's left edge with the pivot on the picture's right edge puts the
        // picture outside the button, from 126 to 30 units left of it.
        confirm.SceneObject.GetComponent<UiRect>()!.Place(new Vector2(0f, 0.5f), new Vector2(-30f, 0f), new Vector2(96f, 96f),
            new Vector2(1f, 0.5f));
        ok.SceneObject.SetActive(false);

        highlighter.Overlay = overlay;
        highlighter.TipText = tip;
        highlighter.OkButton = ok;
        highlighter.Arrow = arrow.SceneObject;
        highlighter.Finger = finger.SceneObject;
        highlighter.FadeSprites.Add(shade);
    }

    /// <summary>
    /// The start screen's feature pointer: a tapping hand under the menu button it points at, with a
    /// label beside the hand, placed from the button's own layout. Neither covers the button's own
    /// label, and nothing outlines the button, so it is never taken for the keyboard focus.
    /// </summary>
    public static void BuildMenuTutorial(SceneObject startPage)
    {
        var menu = startPage.AddComponent<MenuTutorial>();
        var overlay = Ui.CreateRect(startPage, "MenuTutorial");
        overlay.AnchorMin = overlay.AnchorMax = Centre;
        overlay.SizeDelta = new Vector2(400f, 200f);
        // The hand comes from below the button's right end, its finger on the button's lower edge.
        var hand = Ui.CreateImage(overlay.SceneObject, "Hand", UiSprites.Hand, Color.White);
        // The pivot is the hand's top edge, so the hand hangs below the button with its top 24
        // units over the lower edge. The 0.86 is a share of the overlay's width, so the hand
        // follows when the overlay takes the button's size below.
        hand.Rect.Place(new Vector2(0.86f, 0f), new Vector2(0f, 24f), new Vector2(140f, 140f), new Vector2(0.5f, 1f));
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.1f);
        hand.PreserveAspect = true;
        hand.ShadowColor = Shadow;
        hand.RaycastTarget = false;
        var pulse = overlay.SceneObject.AddComponent<Animator>();
        pulse.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var controller = new AnimatorController();
        controller.DefaultState = controller.AddState("Pulse", clip: new AnimationClip("MenuPointer", 0.6f, AnimationWrap.PingPong)
            .Move("Hand", AnimationKey.At(0f, new Vector2(0f, 4f)), AnimationKey.At(0.6f, new Vector2(0f, 30f), Ease.InOutSine)));
        pulse.Controller = controller;

        menu.TutorialOverlay = overlay;
        // The four labels are built at the same spot and start switched off, so showing two
        // together would stack them.
        menu.CharacterIndicator = PointerLabel(overlay.SceneObject, "CharacterIndicator", "NEW LOOKS!");
        menu.CharacterPurchaseIndicator = PointerLabel(overlay.SceneObject, "CharacterPurchaseIndicator", "BUY ONE!");
        menu.DailyWordIndicator = PointerLabel(overlay.SceneObject, "DailyWordIndicator", "DAILY WORD!");
        menu.GiftIndicator = PointerLabel(overlay.SceneObject, "GiftIndicator", "FREE GIFT!");

        // Pointing at the character button wherever the start screen has put it.
        if (startPage.Find("Characters")?.GetComponent<UiRect>() is { } characters)
        {
            // Both character hints point at the same button, so they share one offset. If the page
            // has no "Characters" child with a UiRect, this block is skipped: the offsets are not
            // set here and the overlay keeps its 400 × 200 size.
            var offset = CentreOffset(characters);
            menu.CharacterTutorialOverlayPosition = offset;
            menu.CharacterPurchaseTutorialOverlayPosition = offset;
            overlay.SizeDelta = characters.SizeDelta;
            if (characters.SceneObject.GetComponent<UiButton>() is { } button)
            {
                // Pressing the button being pointed at also ends the pointer.
                button.OnClick.AddListener(menu.DisableTutorial);
            }
        }

        // Unlike the character offset, these two are fixed numbers, 230 to either side and 250 up,
        // and do not follow any button's layout.
        menu.DailyWordTutorialOverlayPosition = new Vector2(230f, 250f);
        menu.GiftTutorialOverlayPosition = new Vector2(-230f, 250f);
        overlay.SceneObject.SetActive(false);
    }

    private static SceneObject PointerLabel(SceneObject overlay, string name, string text)
    {
        // Under the button, left of the hand.
        var pill = Ui.CreateImage(overlay, name, UiSprites.Pill, Color.FromBytes(235, 70, 70));
        pill.Rect.Place(new Vector2(0f, 0f), new Vector2(0f, -16f), new Vector2(250f, 80f), new Vector2(0f, 1f));
        pill.ShadowColor = Shadow;
        pill.RaycastTarget = false;
        var label = Label(pill.SceneObject, "Text", text, 44f);
        label.Rect.Stretch(10f);
        label.ShrinkToFit = true;
        pill.SceneObject.SetActive(false);
        return pill.SceneObject;
    }

    // Where a full-board page's child's centre lies, from the middle of the 1080 × 1920 board.
    private static Vector2 CentreOffset(UiRect rect)
    {
        // Example: anchors and pivot at (0.5, 0), position (0, 200) and size (400, 120) give an
        // anchor point of (540, 0). Adding the position and half the height puts the centre at
        // (540, 260), and taking away (540, 960) leaves (0, -700). Scale and rotation are not
        // counted.
        var board = new Vector2(UiCanvas.DefaultReferenceWidth, UiCanvas.DefaultReferenceHeight);
        var anchor = (rect.AnchorMin + rect.AnchorMax) * 0.5f * board;
        var centre = anchor + rect.AnchoredPosition + (new Vector2(0.5f, 0.5f) - rect.Pivot) * rect.SizeDelta;
        return centre - board * 0.5f;
    }

    private static UiText Label(SceneObject parent, string name, string text, float size) =>
        ScreenText.Label(parent, name, text, size);
}
