using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The mission pages: the mission screen, the pause screen's mission panel and the completion banner; the play-time counter.</summary>
internal static partial class ScreensScene
{
    private const float SlotHeight = 290f;
    /// <summary>
    /// Measured from one card's top to the next, so cards 290 high are left with a gap of 35.
    /// </summary>
    private const float SlotSpacing = 325f;
    private const float FirstSlotTop = -520f;
    /// <summary>
    /// Sizes the page's coin pool: with three slots, 24 coins are created up front.
    /// </summary>
    private const int BurstCoinsPerSlot = 8;

    /// <summary>
    /// The mission screen: the title and the coin total where the start screen has them (covering
    /// the menu's own, and after a round the level bar), three slot cards on a backing, and below
    /// them BACK (menu) or NEXT ROUND (after a round); a close mark on the title dismisses it.
    /// </summary>
    private static MissionView BuildMissions(SceneObject root)
    {
        var view = View<MissionView>(root, "MissionView");
        var page = view.SceneObject;
        Backdrop(page);
        var total = CoinPill(page, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(0f, 1f));
        view.totalCoinText = total;
        // CoinPill returns only the text, so the icon is reached through their common parent by
        // the name "Icon". The null-forgiving marks check nothing: if that child were renamed or
        // moved, this line would throw while the scene is being built.
        view.totalCoinIcon = total.SceneObject.Parent!.Find("Icon")!.GetComponent<UiRect>();
        Title(page, "<b>MISSIONS</b>", Orange, -230f);

        var dismiss = Button(page, "Dismiss", "X", Red, Top, new Vector2(440f, -180f), new Vector2(130f, 130f), 72f);
        // Closing with X does the same as BACK: both switch to the Start state and leave the scene
        // loaded.
        StateAction(dismiss, GameState.Start, ViewActionType.Switch);
        view.dismissButton = dismiss.SceneObject;

        // A backing under the slots, so the menu it lies over stays out of the way.
        var backing = Ui.CreateImage(page, "Card", UiSprites.Panel, new Color(DarkPurple.R, DarkPurple.G, DarkPurple.B, 0.85f));
        // The height is 2 × 325 + 290 + 50 = 990, from y -495 to -1485. Three cards cover -520 to
        // -1460, which leaves 25 above and below, and the 990 width leaves 25 at each side of a
        // 940 card. The factor 2 stands for three slots and must follow MaxMissionAmount if that
        // changes.
        backing.Rect.Place(Top, new Vector2(0f, FirstSlotTop + 25f), new Vector2(990f, SlotSpacing * 2f + SlotHeight + 50f), Top);
        backing.RaycastTarget = false;
        for (int k = 0; k < MissionController.MaxMissionAmount; k++)
        {
            // Tops fall at -520, -845 and -1170 for k = 0, 1 and 2. The cards are added in slot
            // order, so a position in missionSlotViews is also the slot's index.
            view.missionSlotViews.Add(BuildSlotCard(page, k, FirstSlotTop - k * SlotSpacing));
        }

        // BACK and NEXT ROUND take almost the same place below the backing, so only one of them
        // can sensibly be visible. Both objects are handed to the view for that reason.
        var back = Button(page, "Return", "BACK", Purple, Top, new Vector2(0f, -1560f), new Vector2(500f, 170f), 80f);
        StateAction(back, GameState.Start, ViewActionType.Switch);
        view.returnButton = back.SceneObject;
        var next = Button(page, "Continue", "NEXT ROUND", Green, Top, new Vector2(0f, -1550f), new Vector2(640f, 190f), 84f);
        // Unlike BACK, which only changes the view, this button reloads the scene, and a new round
        // starts from freshly built objects.
        SceneReload(next);
        view.continueButton = next.SceneObject;
        // The page carries two ViewFocus components, one for each of the alternative buttons. Code
        // that looks up a single ViewFocus here would find just one of them.
        var focus = page.AddComponent<ViewFocus>();
        focus.button = back;
        page.AddComponent<ViewFocus>().button = next;

        // The burst coins lie over everything on the page.
        for (int i = 0; i < BurstCoinsPerSlot * MissionController.MaxMissionAmount; i++)
        {
            var coin = Ui.CreateImage(page, "BurstCoin" + i, UiSprites.Coin, Color.White);
            // Anchored to the page's lower left corner with a centred pivot, so a coin's anchored
            // position is its middle, measured from that corner.
            coin.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(90f, 90f), Centre);
            coin.PreserveAspect = true;
            coin.RaycastTarget = false;
            // The coins wait inactive in burstCoins until a burst needs them, so none show when
            // the page opens.
            coin.SceneObject.SetActive(false);
            view.burstCoins.Add(coin);
        }

        return view;
    }

    /// <summary>One slot of the mission screen: the goal, its bar with "progress/target", the reward, a tag when done.</summary>
    private static MissionSlotView BuildSlotCard(SceneObject page, int index, float top)
    {
        var card = Ui.CreateImage(page, "Slot" + index, UiSprites.Panel, CardPurple);
        card.Rect.Place(Top, new Vector2(0f, top), new Vector2(940f, SlotHeight), Top);
        card.ShadowColor = Shadow;
        card.ShadowOffset = new Vector2(0f, -12f);
        card.RaycastTarget = false;
        var slot = card.SceneObject.AddComponent<MissionSlotView>();

        // Everything about a mission lives under Content, beside the EmptyLook made at the end.
        // The slot can swap one for the other while the card's background stays.
        var content = Ui.CreateRect(card.SceneObject, "Content").Stretch();
        slot.Content = content.SceneObject;
        var text = Label(content.SceneObject, "Text", "", 52f);
        // The text runs from 26 to 156 below the card's top. The progress bar's upper edge is 110
        // above the bottom, or 180 below the top of a 290 card, so 24 units stay free between
        // them. Wrapping and shrinking keep longer goals inside this box.
        text.Rect.Place(new Vector2(0f, 1f), new Vector2(44f, -26f), new Vector2(620f, 130f), new Vector2(0f, 1f));
        text.Alignment = UiTextAlign.Left;
        text.Wrap = true;
        text.ShrinkToFit = true;
        text.OutlineWidth = 4f;
        slot.MissionText = text;

        var (fill, progress) = ProgressBar(content.SceneObject, new Vector2(0f, 0f), new Vector2(44f, 34f), new Vector2(620f, 76f), 48f);
        slot.ProgressFill = fill;
        slot.ProgressText = progress;

        var reward = Ui.CreateImage(content.SceneObject, "Reward", UiSprites.Pill, DarkPurple);
        reward.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-40f, -10f), new Vector2(210f, 110f), new Vector2(1f, 0.5f));
        reward.RaycastTarget = false;
        var coin = Ui.CreateImage(reward.SceneObject, "Icon", UiSprites.Coin, Color.White);
        // The coin is 120 high against the pill's 110 and starts 30 left of it, so it hangs over
        // the pill's end and covers its first 90 units.
        coin.Rect.Place(new Vector2(0f, 0.5f), new Vector2(-30f, 4f), new Vector2(120f, 120f), new Vector2(0f, 0.5f));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        slot.RewardIcon = coin.Rect;
        slot.RewardText = Label(reward.SceneObject, "Value", "0", 56f);
        slot.RewardText.Rect.Stretch();
        // Moves the number 40 to the right of the pill's middle, away from the coin.
        slot.RewardText.Rect.AnchoredPosition = new Vector2(40f, 4f);

        var tag = Ui.CreateImage(content.SceneObject, "Done", UiSprites.Pill, Green);
        // The tag's top lies 26 above the card's edge, so of its 72 units of height 46 overlap the
        // card and the rest sticks out like a label.
        tag.Rect.Place(new Vector2(1f, 1f), new Vector2(-50f, 26f), new Vector2(190f, 72f), new Vector2(1f, 1f));
        tag.RaycastTarget = false;
        var tagText = Label(tag.SceneObject, "Text", "DONE!", 44f);
        tagText.Rect.Stretch();
        tagText.OutlineWidth = 4f;
        slot.CompletedTag = tag.SceneObject;

        slot.EmptyLook = EmptyLook(card.SceneObject, 60f);
        return slot;
    }

    /// <summary>The look of a slot whose catalogue has run out: a star and "All missions done".</summary>
    private static SceneObject EmptyLook(SceneObject parent, float fontSize)
    {
        // The font size sets the whole layout: the star is twice as wide and high, and the text
        // moves right by one font size. The card's 60 gives a star of 120, the pause row's 42 one
        // of 84, which still fits a row 100 high.
        var empty = Ui.CreateRect(parent, "AllDone").Stretch();
        var star = Ui.CreateImage(empty.SceneObject, "Star", UiSprites.Star, Gold);
        star.Rect.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(fontSize * 2f, fontSize * 2f), new Vector2(0f, 0.5f));
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        var text = Label(empty.SceneObject, "Text", MissionSlotView.AllDoneText, fontSize);
        text.Rect.Stretch();
        text.Rect.AnchoredPosition = new Vector2(fontSize, 0f);
        text.Color = Gold;
        // Starts hidden so that it does not lie over Content; the slot view gets the object to
        // show it.
        empty.SceneObject.SetActive(false);
        return empty.SceneObject;
    }

    /// <summary>A bar with a fill and a "progress/target" text over it.</summary>
    private static (UiImage Fill, UiText Text) ProgressBar(SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var bar = Ui.CreateImage(parent, "Bar", UiSprites.Pill, DarkPurple);
        // The anchor serves as the pivot too, so the position is the distance from the parent's
        // corner or edge to the same corner or edge of the bar.
        bar.Rect.Place(anchor, position, size, anchor);
        bar.RaycastTarget = false;
        // The inset of 8 turns a 620 by 76 bar into a fill of 604 by 60, and the pause panel's 270
        // by 64 into 254 by 48.
        var area = Ui.CreateRect(bar.SceneObject, "FillArea").Stretch(8f);
        var fill = Ui.CreateImage(area.SceneObject, "Fill", UiSprites.PillFill, Gold);
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        // A child of the bar, made after the fill area, so it is drawn over the fill and does not
        // move or shrink with it.
        var text = Label(bar.SceneObject, "Progress", "0/0", fontSize);
        text.Rect.Stretch();
        text.Rect.AnchoredPosition = new Vector2(0f, 2f);
        text.OutlineWidth = 5f;
        return (fill, text);
    }

    /// <summary>
    /// The debug overlay's play-time counter in the lower left corner over every page: "Total:" and
    /// "Round:", each followed by its number, whose thousands end where the rest begins.
    /// </summary>
    private static void BuildPlayTimeCounter(SceneObject root)
    {
        var holder = Ui.CreateRect(root, "PlayTimeCounter");
        holder.Place(Vector2.Zero, new Vector2(16f, 12f), new Vector2(360f, 90f), Vector2.Zero);
        var counter = holder.SceneObject.AddComponent<PlayTimeCounter>();
        // Two rows of 45 fill the holder's height of 90, Total above Round. The captions never
        // change, so their return values are dropped; only the four number texts go to the
        // counter.
        CounterText(holder.SceneObject, "Total", "Total:", 0f, 45f, 120f, UiTextAlign.Left);
        CounterText(holder.SceneObject, "Round", "Round:", 0f, 0f, 120f, UiTextAlign.Left);
        // This box ends at 100 + 56 = 156, exactly where the rest begins. Right against left
        // alignment makes the two parts meet there, so the thousands grow leftwards and the rest
        // stays put.
        counter.totalThousands = CounterText(holder.SceneObject, "TotalThousands", "", 100f, 45f, 56f, UiTextAlign.Right);
        counter.totalRest = CounterText(holder.SceneObject, "TotalRest", "", 156f, 45f, 150f, UiTextAlign.Left);
        counter.roundThousands = CounterText(holder.SceneObject, "RoundThousands", "", 100f, 0f, 56f, UiTextAlign.Right);
        counter.roundRest = CounterText(holder.SceneObject, "RoundRest", "", 156f, 0f, 150f, UiTextAlign.Left);
    }

    /// <summary>
    /// Places a text by its lower left corner, relative to the parent's lower left corner. Presses
    /// pass through it, since the counter lies over pages with buttons.
    /// </summary>
    private static UiText CounterText(SceneObject parent, string name, string text, float x, float y, float width, UiTextAlign alignment)
    {
        var label = Ui.CreateText(parent, name, text, 34f, Color.White);
        label.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, 45f), Vector2.Zero);
        label.Alignment = alignment;
        label.OutlineWidth = 4f;
        label.OutlineColor = Ink;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The pause screen's mission panel: a heading and one row per slot with its bar.</summary>
    private static SceneObject BuildMissionPanel(SceneObject page, float top)
    {
        var panel = InfoPanel(page, "MissionView", top, 450f);
        var heading = Label(panel.SceneObject, "Title", "MISSIONS", 60f);
        heading.Rect.Place(Top, new Vector2(0f, -18f), new Vector2(760f, 76f), Top);
        var rows = panel.SceneObject.AddComponent<MissionPanel>();
        for (int k = 0; k < MissionController.MaxMissionAmount; k++)
        {
            var row = Ui.CreateRect(panel.SceneObject, "Row" + k);
            row.Place(Top, new Vector2(0f, -104f - k * 112f), new Vector2(820f, 100f), Top);
            var slot = row.SceneObject.AddComponent<MissionSlotView>();
            var content = Ui.CreateRect(row.SceneObject, "Content").Stretch();
            slot.Content = content.SceneObject;
            // 42 units keep a 12-pixel cap height in an 800-pixel-tall game area.
            var text = Label(content.SceneObject, "Text", "", 42f);
            text.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(520f, 100f), new Vector2(0f, 0.5f));
            text.MinFontSize = 41.5f;
            text.Alignment = UiTextAlign.Left;
            text.Wrap = true;
            text.ShrinkToFit = true;
            text.OutlineWidth = 4f;
            slot.MissionText = text;
            var (fill, progress) = ProgressBar(content.SceneObject, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(270f, 64f), 42f);
            slot.ProgressFill = fill;
            slot.ProgressText = progress;
            slot.EmptyLook = EmptyLook(row.SceneObject, 42f);
            rows.rows.Add(slot);
        }

        return panel.SceneObject;
    }

    /// <summary>
    /// The completion banner: a gold ribbon with the mission's text that slides in from the right
    /// below the round's top bar, stays a moment and slides out to the left (real time, so a pause
    /// does not strand it).
    /// </summary>
    private static void BuildMissionBanner(SceneObject root, MissionController missions)
    {
        var holder = Ui.CreateRect(root, "MissionBanner");
        // The holder starts off to the right, at the same position as the slide's first key. The
        // height -470 is repeated in the clip's keys, so the two must be changed together.
        holder.Place(Top, new Vector2(BannerHiddenX, -470f), new Vector2(940f, 210f), Top);
        var ribbon = Ui.CreateImage(holder.SceneObject, "Ribbon", UiSprites.Panel, Gold);
        ribbon.Rect.Stretch();
        ribbon.ShadowColor = Shadow;
        ribbon.ShadowOffset = new Vector2(0f, -12f);
        var star = Ui.CreateImage(holder.SceneObject, "Star", UiSprites.Star, Color.White);
        star.Rect.Place(new Vector2(0f, 0.5f), new Vector2(-30f, 0f), new Vector2(190f, 190f), new Vector2(0f, 0.5f));
        star.PreserveAspect = true;
        var heading = Label(holder.SceneObject, "Heading", "MISSION COMPLETE!", 54f);
        heading.Rect.Place(Top, new Vector2(70f, -18f), new Vector2(720f, 70f), Top);
        heading.Color = Orange;
        heading.OutlineColor = Color.White;
        heading.ShadowColor = new Color(0f, 0f, 0f, 0f);
        var text = Label(holder.SceneObject, "Text", "", 56f);
        text.Rect.Place(Bottom, new Vector2(70f, 22f), new Vector2(720f, 110f), Bottom);
        text.Color = Ink;
        text.OutlineWidth = 0f;
        text.ShadowColor = new Color(0f, 0f, 0f, 0f);
        text.Wrap = true;
        text.ShrinkToFit = true;
        // Runs after all the banner's graphics exist, inactive ones included, so that the banner
        // never takes presses meant for what lies under it. A graphic added below this loop would
        // need its own setting.
        foreach (var graphic in holder.SceneObject.GetComponentsInChildren<UiGraphic>(true))
        {
            graphic.RaycastTarget = false;
        }

        // The animator sits on the holder, so the clip's empty path moves ribbon, star and texts
        // as one piece.
        var animator = holder.SceneObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = BannerSlide();
        missions.MissionCompletionAnimator = animator;
        missions.MissionCompletionText = text;
        missions.showMissionCompletionText = true;
    }

    /// <summary>
    /// Offset from the top centre. At 1300 the 940-wide banner's near edge is still 830 from the
    /// middle, well past the 540 that half a 1080-wide page measures; the negative value clears the
    /// left side likewise.
    /// </summary>
    private const float BannerHiddenX = 1300f;

    /// <summary>"Show" slides the banner in, holds it and slides it out; a new "Show" starts it again.</summary>
    private static AnimatorController BannerSlide()
    {
        var controller = new AnimatorController();
        // Hidden has no clip and moves nothing itself. The banner is out of sight there because it
        // was placed off to the right at first, and each slide ends off to the left.
        var hidden = controller.AddState("Hidden");
        // The slide in takes 0.4 s, overshooting slightly through OutBack, the hold lasts 2.2 s
        // until 2.6, and the way out takes the last 0.4 s. The clip length of 3 s has to match the
        // final key.
        var show = controller.AddState("Show", clip: new AnimationClip("MissionBannerShow", 3f)
            .Move("", AnimationKey.At(0f, new Vector2(BannerHiddenX, -470f)),
                AnimationKey.At(0.4f, new Vector2(0f, -470f), Ease.OutBack),
                AnimationKey.At(2.6f, new Vector2(0f, -470f)),
                AnimationKey.At(3f, new Vector2(-BannerHiddenX, -470f), Ease.InQuad)));
        hidden.AddTransition(show).WhenTrigger("Show");
        // When a second mission completes within the 3 s, the banner jumps back to the right and
        // plays in full again.
        show.AddTransition(show).WhenTrigger("Show");
        show.AddTransition(hidden).AfterExitTime();
        return controller;
    }

}
