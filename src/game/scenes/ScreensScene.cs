/*
 * Builds the main scene's screens in code on one canvas and returns a list that pairs game states
 * with views. Build calls one builder per page; each gets a switched-off page from View, fills it
 * through shared helpers such as Title, Button, Label and CoinPill, and stores the parts that
 * change during play in the view's fields. Presses run through components put on the buttons,
 * whose methods are added as click listeners. Build order matters: what is created later under the
 * same parent lies on top, and the last steps of Build look up buttons and states that earlier
 * steps made.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The screens of the main scene on one canvas: a page per game state (each with a fading group),
/// the control hint and the level progress bar the round drives.
/// </summary>
internal static partial class ScreensScene
{
    /// <summary>
    /// Ink and Shadow come from ScreenText, so a change there reaches these pages too.
    /// </summary>
    private static readonly Color Ink = ScreenText.Ink;
    private static readonly Color Shadow = ScreenText.Shadow;
    /// <summary>
    /// An opacity of 0.6 darkens what lies behind a page but lets it show through.
    /// </summary>
    private static readonly Color Dim = new(0.05f, 0.03f, 0.1f, 0.6f);
    private static readonly Color Green = Color.FromBytes(80, 220, 70);
    private static readonly Color Orange = Color.FromBytes(255, 112, 67);
    private static readonly Color Blue = Color.FromBytes(60, 150, 255);
    private static readonly Color Purple = Color.FromBytes(66, 48, 120);
    private static readonly Color DarkPurple = Color.FromBytes(40, 26, 70);
    private static readonly Color CardPurple = Color.FromBytes(52, 38, 92);
    private static readonly Color Red = Color.FromBytes(235, 70, 70);
    /// <summary>
    /// The same colour is written as text in the markup of the start title and of the TIP heading,
    /// so a change here has to be repeated in those two strings.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#FFE23D");

    /// <summary>
    /// Anchors and pivots are fractions of a rectangle, from (0, 0) at the bottom left to (1, 1) at
    /// the top right. Y grows upwards, so anything hung from Top needs a negative y to move down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Builds the screens, gives <paramref name="round"/> its hint and progress bar, and returns the views by state.</summary>
    public static List<ViewReference> Build(Engine engine, RoundController round, MissionController? missions = null)
    {
        var root = Ui.CreateCanvas(engine, "Screens").SceneObject;
        var views = new List<ViewReference>();

        // The touch highlights and the progress bar sit under the pages (the win screen zooms the bar).
        BuildHighlights(root);
        round.levelProgressView = BuildLevelProgress(root);
        // Made by View like a page, so it starts switched off, but it is not entered in the list:
        // it belongs to no game state and is reached through the round controller.
        round.controlView = View<ControlView>(root, "ControlView");
        round.controlView.hintText = BuildControlHint(round.controlView);

        // Kept in a variable because the records and the check of the menu buttons further down
        // need the start page again.
        var start = BuildStart(root);
        views.Add(Reference(GameState.Start, start));
        views.Add(Reference(GameState.Game, BuildGame(root)));
        views.Add(Reference(GameState.Pause, BuildPause(root)));
        views.Add(Reference(GameState.Settings, BuildSettings(root)));
        views.Add(Reference(GameState.Character, BuildCharacters(root)));
        views.Add(Reference(GameState.Revive, BuildRevive(root)));
        views.Add(Reference(GameState.Win, BuildResult<WinView>(root, "WinView", "LEVEL COMPLETE!", Green)));
        views.Add(Reference(GameState.Lose, BuildResult<LoseView>(root, "LoseView", "GAME OVER", Red)));
        // The tutorial page gets no content here, only the bare page with its group, fader and
        // view.
        views.Add(Reference(GameState.Tutorial, View<TutorialView>(root, "TutorialView")));
        // BuildDebugView may return null. The list then has no entry for the Debug state, so a
        // lookup by state must allow for a missing one.
        if (DebugScene.BuildDebugView(engine, root) is { } debug)
        {
            views.Add(Reference(GameState.Debug, debug));
        }
        views.Add(Reference(GameState.Mission, BuildMissions(root)));

        BuildRecords(engine, root, start);

        // Over every page: the banner of a completed mission.
        if (missions != null)
        {
            // Without a mission controller there is nothing to announce, so no banner is made; the
            // missions page above is built either way.
            BuildMissionBanner(root, missions);
        }

        if (engine.IsDevelopmentBuild)
        {
            BuildPlayTimeCounter(root);
        }

        // A menu button whose page is not in the scene yet is shown greyed and takes no press.
        foreach (var (name, state) in new[] { ("Characters", GameState.Character), ("Missions", GameState.Mission) })
        {
            // The names have to match those BuildStart gives its buttons. A name that is not found
            // is passed over without an error, so a button renamed only there would no longer be
            // checked.
            if (start.SceneObject.Find(name)?.GetComponent<UiButton>() is { } button)
            {
                // Reads the list, so it must run after the last page has been added. With an entry
                // for Mission in the list, for example, Exists is true and MISSIONS takes presses.
                button.Interactable = views.Exists(reference => reference.ViewType == state);
            }
        }

        return views;
    }

    private static ViewReference Reference(GameState state, ViewBehaviour view) => new() { ViewType = state, View = view };

    /// <summary>A full-screen page, created inactive: the view controller shows it.</summary>
    private static T View<T>(SceneObject root, string name, bool withFader = true) where T : ViewBehaviour, new()
    {
        var rect = Ui.CreateRect(root, name);
        var obj = rect.SceneObject;
        // Switched off before any component is added, so the page is not active while half built.
        obj.SetActive(false);
        obj.AddComponent<UiGroup>();
        // The game page asks for no fader but still gets its UiGroup. The view itself is added
        // last, when the group and any fader are already on the object.
        if (withFader)
        {
            obj.AddComponent<ViewFader>();
        }

        return obj.AddComponent<T>();
    }

    // The start screen lies over the waiting round: the sky with the title above, the zombie over the
    // roof in the middle (kept clear), the side buttons beside it high enough that the humans waiting
    // on the roof's ledge show under them, and play on the building's front.
    private const float SideButtonHeight = 560f;

    /// <summary>
    /// Unlike the pause, settings, revive and result pages, this one gets no backdrop, since the
    /// round behind it is meant to be seen.
    /// </summary>
    private static StartView BuildStart(SceneObject root)
    {
        var view = View<StartView>(root, "StartView");
        var page = view.SceneObject;
        Title(page, "<b>QUORVEL</b> <color=#FFE23D>3D</color>", Orange, -230f);
        // CoinPill returns the count's label, not the pill, so the view can write the number
        // directly.
        view.totalCoinAmount = CoinPill(page, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(0f, 1f));

        var settings = IconButton(page, "Settings", UiSprites.Gear, Purple, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(1f, 1f));
        // Stack opens the settings over this page, while PLAY below uses Switch to leave it. Stack
        // also makes StateAction choose the popup sound.
        StateAction(settings, GameState.Settings, ViewActionType.Stack);
        view.settingsButton = settings.SceneObject;

        var play = Button(page, "Play", "PLAY", Green, Bottom, new Vector2(0f, 70f), new Vector2(640f, 200f), 116f);
        StateAction(play, GameState.Game, ViewActionType.Switch);
        Focus(view, play);
        ConfirmPrompt(play);
        // The object name is what Build searches for when it decides whether the button takes
        // presses. The two side buttons mirror each other: 36 in from their own edge and at the
        // same height.
        var characters = Button(page, "Characters", "CHARACTERS", Blue, new Vector2(0f, 0f), new Vector2(36f, SideButtonHeight), new Vector2(340f, 140f), 44f);
        StateAction(characters, GameState.Character, ViewActionType.Stack);
        view.characterIndicator = NoticeMark(characters.SceneObject);
        var missions = Button(page, "Missions", "MISSIONS", Orange, new Vector2(1f, 0f), new Vector2(-36f, SideButtonHeight), new Vector2(340f, 140f), 44f);
        StateAction(missions, GameState.Mission, ViewActionType.Stack);
        view.missionIndicator = NoticeMark(missions.SceneObject);
        view.speechBubble = BuildSpeechBubble(page);
        var notice = Label(page, "ContentNotice", "The game's level files are missing or damaged: reinstall the game.", 44f);
        // The notice fills 300 to 420 above the bottom edge, between PLAY, which ends at 270, and
        // the side buttons, which start at 560.
        notice.Rect.Place(Bottom, new Vector2(0f, 300f), new Vector2(1000f, 120f), Bottom);
        notice.Wrap = true;
        // Hidden until needed; the view receives the object so that it can switch it on.
        notice.SceneObject.SetActive(false);
        view.contentNotice = notice.SceneObject;
        // Built last so that it lies over the rest of the page.
        TutorialScene.BuildMenuTutorial(page);
        return view;
    }

    /// <summary>A red dot with "!" on a button's top right corner: something new waits behind it.</summary>
    private static SceneObject NoticeMark(SceneObject button)
    {
        var mark = Ui.CreateImage(button, "Notice", UiSprites.CircleOutlined, Red);
        // The mark's middle is pinned near the button's corner, so it sticks out: half of 76 is
        // 38, less the offsets, which leaves 34 beyond the right edge and 32 above the top.
        mark.Rect.Place(new Vector2(1f, 1f), new Vector2(-4f, -6f), new Vector2(76f, 76f), Centre);
        mark.ShadowColor = Shadow;
        mark.ShadowOffset = new Vector2(0f, -6f);
        // Lets a press on the dot fall through to the button it sits on.
        mark.RaycastTarget = false;
        var text = Label(mark.SceneObject, "Text", "!", 56f);
        text.Rect.Stretch();
        text.Rect.AnchoredPosition = new Vector2(0f, 3f);
        text.OutlineWidth = 4f;
        return mark.SceneObject;
    }

    /// <summary>A tilted speech bubble over the middle of the start screen; it pops away when play starts.</summary>
    private static SceneObject BuildSpeechBubble(SceneObject page)
    {
        var bubble = Ui.CreateRect(page, "SpeechBubble");
        bubble.Place(Centre, new Vector2(40f, 150f), new Vector2(620f, 250f), Centre);
        // The tilt is on the parent, so tail, body and text turn together as one shape.
        bubble.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 4f * MathUtil.Deg2Rad);
        bubble.SceneObject.AddComponent<SpeechBubble>();
        // The tail: a turned square whose upper half hides under the body.
        var tail = Ui.CreateImage(bubble.SceneObject, "Tail", null, Color.White);
        // The square is centred on the bubble's lower edge. Turned by 45 degrees, its half
        // diagonal is 90 × 0.707, about 64, and that much shows below the body. The body must be
        // created after it to cover the other half.
        tail.Rect.Place(Bottom, new Vector2(-60f, 0f), new Vector2(90f, 90f), Centre);
        tail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 45f * MathUtil.Deg2Rad);
        var body = Ui.CreateImage(bubble.SceneObject, "Body", UiSprites.Panel, Color.White);
        body.Rect.Stretch();
        body.ShadowColor = Shadow;
        body.ShadowOffset = new Vector2(0f, -10f);
        var text = Ui.CreateText(bubble.SceneObject, "Text", "Braaains!\nLet's drop in!", 76f, Ink);
        text.Bold = true;
        text.Rect.Stretch(30f);
        text.ShrinkToFit = true;
        // Runs after all the parts exist, so none is missed. The true argument takes in inactive
        // objects, which matters because the page is switched off while it is built. Presses then
        // pass through the bubble to what lies behind it.
        foreach (var graphic in bubble.SceneObject.GetComponentsInChildren<UiGraphic>(true))
        {
            graphic.RaycastTarget = false;
        }

        return bubble.SceneObject;
    }

    /// <summary>Soft glows along the left and right edges that show while that side is held.</summary>
    private static void BuildHighlights(SceneObject root)
    {
        var rect = Ui.CreateRect(root, "Highlights");
        // The holder fills the canvas, so anchors at 0 and 1 inside it are the screen's left and
        // right edges.
        rect.Stretch();
        var highlights = rect.SceneObject.AddComponent<Highlights>();
        highlights.IsActive = true;
        var glow = new Color(0.8f, 1f, 0.6f, 0.7f);
        highlights.LeftHighlight = EdgeGlow(rect.SceneObject, "LeftHighlight", new Vector2(0f, 0.5f), 0f);
        highlights.RightHighlight = EdgeGlow(rect.SceneObject, "RightHighlight", new Vector2(1f, 0.5f), 180f);

        SceneObject EdgeGlow(SceneObject parent, string name, Vector2 anchor, float turn)
        {
            var image = Ui.CreateImage(parent, name, MenuSprites.EdgeGlow, glow);
            // Both anchors share one x while y runs from 0 to 1, so the strip is as tall as the
            // screen at any size. The zero height in SizeDelta adds nothing to that; only the
            // width of 260 is fixed.
            image.Rect.AnchorMin = new Vector2(anchor.X, 0f);
            image.Rect.AnchorMax = new Vector2(anchor.X, 1f);
            // The pivot is on the picture's left edge, which lies on the screen's edge. The right
            // glow is turned by 180 degrees about that point, so it swings back into the screen,
            // and one picture serves both sides.
            image.Rect.Pivot = new Vector2(0f, 0.5f);
            image.Rect.SizeDelta = new Vector2(260f, 0f);
            image.Rect.AnchoredPosition = Vector2.Zero;
            image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathUtil.Deg2Rad);
            image.RaycastTarget = false;
            // Both glows start hidden; the Highlights component holds them so that it can show the
            // side being held.
            image.SceneObject.SetActive(false);
            return image.SceneObject;
        }
    }

    // The round's top bar: one slim row along the top edge, pause and coins on the left, the level's
    // progress in the middle, the horde on the right, so the view below is left to the saw and its
    // warning. Its height in reference units:
    private const float BarTop = 22f;
    /// <summary>
    /// BuildGame and BuildLevelProgress both work out their sizes from these two values, so the
    /// whole row moves or grows together.
    /// </summary>
    private const float BarHeight = 96f;

    private static GameView BuildGame(SceneObject root)
    {
        var view = View<GameView>(root, "GameView", withFader: false);
        var page = view.SceneObject;
        // The pill is 6 lower and 12 shorter than the row, which centres it there: 28 to 112
        // within 22 to 118. It starts at 150 because the pause button ends at 24 + 96 = 120 and
        // the coin hangs about 17 out to the left.
        view.roundCoinAmount = CoinPill(page, new Vector2(0f, 1f), new Vector2(150f, -BarTop - 6f), new Vector2(0f, 1f),
            new Vector2(220f, BarHeight - 12f), 54f);
        // CoinPill returns only the label, so the coin is found through the label's parent, the
        // pill, by its name. If that nesting or name changes, the chain gives null instead of
        // throwing.
        view.roundCoinIcon = view.roundCoinAmount.SceneObject.Parent?.Find("Icon")?.GetComponent<UiRect>();
        var pop = view.roundCoinAmount.SceneObject.AddComponent<Animator>();
        // Unscaled time keeps the pop at its normal speed while the game's time is slowed or
        // stopped.
        pop.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        pop.Controller = CoinPop();
        view.roundCoinAmountAnimator = pop;

        var horde = Ui.CreateImage(page, "Horde", UiSprites.Pill, DarkPurple);
        horde.Rect.Place(new Vector2(1f, 1f), new Vector2(-24f, -BarTop - 6f), new Vector2(200f, BarHeight - 12f), new Vector2(1f, 1f));
        horde.ShadowColor = Shadow;
        var icon = Ui.CreateImage(horde.SceneObject, "Icon", UiSprites.Heart, Color.White);
        // At 104 the heart is taller than the 84 high pill on purpose: it stands out above, below
        // and 18 to the left.
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(-18f, 3f), new Vector2(104f, 104f), new Vector2(0f, 0.5f));
        icon.PreserveAspect = true;
        view.characterImage = icon;
        // The view holds the picture and both sprites, so it can swap the whole heart for the
        // broken one without looking anything up.
        view.characterSprite = UiSprites.Heart;
        view.deadCharacterSprite = MenuSprites.HeartBroken;
        view.currentCharacterAmount = Label(horde.SceneObject, "Value", "1", 54f);
        view.currentCharacterAmount.Rect.Stretch();
        // Shifts the centred number to the right, because the heart covers the pill's first 86
        // units.
        view.currentCharacterAmount.Rect.AnchoredPosition = new Vector2(34f, 3f);

        var pause = Button(page, "Pause", "II", Purple, new Vector2(0f, 1f), new Vector2(24f, -BarTop), new Vector2(BarHeight, BarHeight), 48f);
        StateAction(pause, GameState.Pause, ViewActionType.Stack);
        view.pauseButton = pause.SceneObject;
        return view;
    }

    /// <summary>The coin count's pop: "Show" swells it and lets it settle back; a new "Show" mid-pop starts it again.</summary>
    private static AnimatorController CoinPop()
    {
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle");
        // The clip grows to 1.35 times the size in the first 0.09 seconds and takes the remaining
        // 0.21 to shrink. It ends at the scale it began with, so the return to Idle causes no
        // jump.
        var show = controller.AddState("Show", clip: new AnimationClip("CoinShow", 0.3f)
            .Scale("", AnimationKey.At(0f, Vector3.One), AnimationKey.At(0.09f, new Vector3(1.35f, 1.35f, 1f), Ease.OutQuad),
                AnimationKey.At(0.3f, Vector3.One, Ease.InOutQuad)));
        // The trigger is matched by its text, so whatever fires it on this animator must use
        // exactly "Show".
        idle.AddTransition(show).WhenTrigger("Show");
        show.AddTransition(show).WhenTrigger("Show");
        // Takes the animator back to Idle once the clip has played through, without needing a
        // trigger.
        show.AddTransition(idle).AfterExitTime();
        return controller;
    }

    private static PauseView BuildPause(SceneObject root)
    {
        var view = View<PauseView>(root, "PauseView");
        var page = view.SceneObject;
        Backdrop(page);
        Title(page, "<b>PAUSED</b>", Purple, -500f);
        var resume = Button(page, "Resume", "RESUME", Green, Top, new Vector2(0f, -790f), new Vector2(600f, 200f), 96f);
        StateAction(resume, GameState.Game, ViewActionType.Switch);
        // A Switch leaves the plain button sound in place, so the closing sound is set separately,
        // after Button has run.
        Sound(resume, AudioController.GuiAudioType.PopupClose);
        Focus(view, resume);
        var home = Button(page, "Home", "HOME", Orange, Top, new Vector2(0f, -1020f), new Vector2(600f, 150f), 72f);
        // HOME does not simply change the page: it asks for a reload of the main scene, so the
        // round in progress is not carried on.
        SceneReload(home);

        var menu = page.AddComponent<PauseMenu>();
        // The mission panel starts at 1200, 30 below HOME, which spans 1020 to 1170. PauseMenu
        // receives both this panel and the tip panel below.
        menu.MissionView = BuildMissionPanel(page, -1200f);

        var quest = InfoPanel(page, "QuestView", -1650f, 250f);
        var star = Ui.CreateImage(quest.SceneObject, "Icon", UiSprites.Star, Color.White);
        star.Rect.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(150f, 150f), new Vector2(0f, 0.5f));
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        var tipHeading = Label(quest.SceneObject, "Title", "<color=#FFE23D>TIP</color>", 60f);
        tipHeading.Rect.Place(new Vector2(0f, 1f), new Vector2(220f, -16f), new Vector2(600f, 76f), new Vector2(0f, 1f));
        tipHeading.Alignment = UiTextAlign.Left;
        var tip = Label(quest.SceneObject, "Text", "Bite the humans on the floors to grow your horde, and keep ahead of the saw!", 42f);
        // Three lines at 42 units (a 12-pixel cap height at 800 pixels tall) fit without shrinking.
        tip.Rect.Place(new Vector2(0f, 0f), new Vector2(220f, 14f), new Vector2(620f, 156f), new Vector2(0f, 0f));
        // ShrinkToFit may take off no more than half a unit from 42, so the tip keeps its readable
        // size. A longer text will therefore not be squeezed in; it needs a larger box.
        tip.MinFontSize = 41.5f;
        tip.Alignment = UiTextAlign.Left;
        tip.Wrap = true;
        tip.OutlineWidth = 4f;
        tip.ShrinkToFit = true;
        menu.QuestView = quest.SceneObject;
        return view;
    }

    /// <summary>A dark rounded panel across the page, its top <paramref name="y"/> below the page's top.</summary>
    private static UiImage InfoPanel(SceneObject page, string name, float y, float height)
    {
        var panel = Ui.CreateImage(page, name, UiSprites.Panel, DarkPurple);
        // The offset goes to Place as it is, so callers pass a negative y: -1650 puts the panel's
        // top edge 1650 below the page's top.
        panel.Rect.Place(Top, new Vector2(0f, y), new Vector2(880f, height), Top);
        panel.ShadowColor = Shadow;
        panel.ShadowOffset = new Vector2(0f, -12f);
        panel.RaycastTarget = false;
        return panel;
    }

    // The revive offer: the countdown ring in the middle, the rewarded "REVIVE" button with its advert
    // mark under it, and giving up low on the page, well apart from it.
    private static ReviveView BuildRevive(SceneObject root)
    {
        var view = View<ReviveView>(root, "ReviveView");
        var page = view.SceneObject;
        Backdrop(page);
        Title(page, "<b>CONTINUE?</b>", Orange, -260f); // below the round's top bar

        var ringBack = Ui.CreateImage(page, "TimerBack", UiSprites.Ring, DarkPurple);
        ringBack.Rect.Place(Top, new Vector2(0f, -580f), new Vector2(340f, 340f), Top);
        // The gold ring is a child of the dark one, with the same picture stretched to the same
        // size. As its fill shrinks, the dark ring shows in its place.
        var ring = Ui.CreateImage(ringBack.SceneObject, "TimerFill", UiSprites.Ring, Gold);
        ring.Rect.Stretch();
        ring.FillMethod = UiFillMethod.Radial;
        // Starts as a full circle; the view gets the ring and the seconds label to run the
        // countdown.
        ring.FillAmount = 1f;
        view.timerFill = ring;
        // Created after the gold ring under the same parent, so the number lies over it.
        view.timerText = Label(ringBack.SceneObject, "Seconds", "5", 180f);
        view.timerText.Rect.Stretch();
        view.levelProgressText = Label(page, "Progress", "0% Complete", 72f);
        view.levelProgressText.Rect.Place(Top, new Vector2(0f, -950f), new Vector2(900f, 100f), Top);

        var watch = Button(page, "WatchAd", "REVIVE", Green, Top, new Vector2(0f, -1110f), new Vector2(640f, 200f), 96f);
        // Moves the caption 50 to the left to make room for the advert mark, which takes 464 to
        // 584 of the button's 640. It relies on the button having a child called "Label" and
        // throws if there is none.
        watch.SceneObject.Find("Label")!.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(-50f, 8f);
        var advert = Ui.CreateImage(watch.SceneObject, "AdvertMark", MenuSprites.Advert, Color.White);
        advert.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-56f, 6f), new Vector2(120f, 120f), new Vector2(1f, 0.5f));
        advert.RaycastTarget = false;
        var handle = watch.SceneObject.AddComponent<UiButtonHandle>();
        handle.button = watch;
        // This button and the dismiss button each carry their own RoundAction; only the method
        // added as listener decides whether the press asks for the advert or gives up the round.
        var continueAction = watch.SceneObject.AddComponent<RoundAction>();
        watch.OnClick.AddListener(continueAction.WatchAdToContinue);
        Sound(watch, AudioController.GuiAudioType.Yes);
        Focus(view, watch);

        // Starts 250 below the lower edge of REVIVE (1310 to 1560), so a press meant for one is
        // unlikely to land on the other.
        var dismiss = Button(page, "Dismiss", "NO, THANKS", Purple, Top, new Vector2(0f, -1560f), new Vector2(440f, 120f), 54f);
        var loseAction = dismiss.SceneObject.AddComponent<RoundAction>();
        dismiss.OnClick.AddListener(loseAction.SetLoseGameState);
        Sound(dismiss, AudioController.GuiAudioType.No);
        view.dismissButton = dismiss;
        return view;
    }

    // A result page from the top: the zoomed progress bar, the title, the cause of death (lose), the
    // round's coins, the round at a glance in three rows, and the button to play on.
    private static T BuildResult<T>(SceneObject root, string name, string heading, Color colour) where T : ResultView, new()
    {
        // T decides which view the page carries, so the win and lose pages share this layout. What
        // only the lose page has is added in the two type checks below.
        var view = View<T>(root, name);
        var page = view.SceneObject;
        Backdrop(page);
        Title(page, "<b>" + heading + "</b>", colour, -230f); // below the zoomed progress bar
        if (view is LoseView lose)
        {
            lose.causeOfDeathText = Label(page, "Cause", "", 64f);
            // Fills the gap between the title, which ends at 470, and the coins at 620. On the win
            // page that gap stays empty, and nothing else moves.
            lose.causeOfDeathText.Rect.Place(Top, new Vector2(0f, -500f), new Vector2(960f, 90f), Top);
        }

        var pill = Ui.CreateImage(page, "Coins", UiSprites.Pill, DarkPurple);
        pill.Rect.Place(Top, new Vector2(0f, -620f), new Vector2(480f, 150f), Top);
        pill.ShadowColor = Shadow;
        var coin = Ui.CreateImage(pill.SceneObject, "Icon", UiSprites.Coin, Color.White);
        // The coin is 190 tall on a 150 tall pill, so it stands out above and below; the count is
        // moved 60 to the right to stay clear of it.
        coin.Rect.Place(new Vector2(0f, 0.5f), new Vector2(-30f, 4f), new Vector2(190f, 190f), new Vector2(0f, 0.5f));
        coin.PreserveAspect = true;
        view.coinAmountText = Label(pill.SceneObject, "Value", "0", 96f);
        view.coinAmountText.Rect.Stretch();
        view.coinAmountText.Rect.AnchoredPosition = new Vector2(60f, 4f);

        var stats = InfoPanel(page, "RoundStats", -830f, 400f);
        // The arrow picture points right when unturned, as the control hint uses it, so -90
        // degrees makes it point down for depth. The last argument is the row's place in the
        // panel, counted from 0.
        view.depthText = StatRow(stats.SceneObject, "Depth", "DEPTH", UiSprites.Arrow, -90f, Gold, 0);
        view.bittenText = StatRow(stats.SceneObject, "Bitten", "HUMANS BITTEN", MenuSprites.HumanHead, 0f, Color.White, 1);
        view.hordeText = StatRow(stats.SceneObject, "Horde", "LARGEST HORDE", UiSprites.Heart, 0f, Color.White, 2);

        var next = Button(page, "Continue", "NEXT ROUND", Green, Top, new Vector2(0f, -1300f), new Vector2(640f, 200f), 88f);
        // The button carries a RoundOverAction and no GameStateAction, so what follows the round
        // is decided there and not by a fixed target state.
        next.OnClick.AddListener(next.SceneObject.AddComponent<RoundOverAction>().ContinueAfterRound);
        Sound(next, AudioController.GuiAudioType.Yes);
        Focus(view, next);
        ConfirmPrompt(next);
        view.continueButton = next;
        if (view is LoseView lost)
        {
            var notice = Label(page, "TutorialReward", RoundController.TutorialRewardNotice, 54f);
            notice.Rect.Place(Top, new Vector2(0f, -1700f), new Vector2(960f, 90f), Top); // the daily line's place: a first round is never a daily one
            notice.Color = Gold;
            notice.ShrinkToFit = true;
            // Starts hidden, and the lose view gets the object to show it when it applies. The win
            // page has no such notice.
            notice.SceneObject.SetActive(false);
            lost.tutorialRewardNotice = notice.SceneObject;
        }

        // Takes the view rather than the page, and runs last, when the view's fields have been
        // filled.
        BuildResultRecords(view);
        return view;
    }

    /// <summary>One row of the round at a glance: an icon, what it counts, and the count at the right.</summary>
    private static UiText StatRow(SceneObject panel, string name, string caption, UiSprite icon, float turn, Color tint, int row)
    {
        var line = Ui.CreateRect(panel, name);
        // Rows start at 30, 145 and 260 below the panel's top: 110 tall with 5 between them. The
        // third ends at 370 of the panel's 400, so a fourth row would need a taller panel.
        line.Place(Top, new Vector2(0f, -30f - row * 115f), new Vector2(800f, 110f), Top);
        var picture = Ui.CreateImage(line.SceneObject, "Icon", icon, tint);
        picture.Rect.Place(new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(90f, 90f), Centre); // turned about its middle
        picture.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathUtil.Deg2Rad);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var label = Label(line.SceneObject, "Caption", caption, 54f);
        label.Rect.Place(new Vector2(0f, 0.5f), new Vector2(130f, 4f), new Vector2(470f, 90f), new Vector2(0f, 0.5f));
        label.Alignment = UiTextAlign.Left;
        label.ShrinkToFit = true;
        // Returned to the caller, which stores it in the view. The zero stands until a count is
        // written.
        var value = Label(line.SceneObject, "Value", "0", 72f);
        value.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-10f, 4f), new Vector2(200f, 100f), new Vector2(1f, 0.5f));
        value.Alignment = UiTextAlign.Right;
        value.Color = Gold;
        return value;
    }

    // The level's number over a slim bar, in the middle of the top bar.
    private static LevelProgressView BuildLevelProgress(SceneObject root)
    {
        var holder = Ui.CreateRect(root, "LevelProgressView");
        var view = holder.SceneObject.AddComponent<LevelProgressView>();
        // The visible parts hang under a container of their own, apart from the object with the
        // component, so the container can be scaled or hidden without touching the view's own
        // object.
        var container = Ui.CreateRect(holder.SceneObject, "Container");
        // Four units larger than the row above and below: 18 to 122 against 22 to 118. The 52 tall
        // text and the 48 tall bar use 100 of these 104, which leaves 4 between them.
        container.Place(Top, new Vector2(0f, -BarTop + 4f), new Vector2(400f, BarHeight + 8f), Top);
        var level = Label(container.SceneObject, "Level", "LEVEL 1", 46f);
        level.Rect.Place(Top, Vector2.Zero, new Vector2(400f, 52f), Top);
        level.OutlineWidth = 5f;
        var bar = Ui.CreateImage(container.SceneObject, "Bar", UiSprites.Pill, DarkPurple);
        bar.Rect.Place(Bottom, Vector2.Zero, new Vector2(380f, 48f), Bottom);
        bar.ShadowColor = Shadow;
        // A margin of 8 keeps the pill's dark rim visible around the fill, which gets an area of
        // 364 by 32.
        var fillArea = Ui.CreateRect(bar.SceneObject, "FillArea").Stretch(8f);
        var fill = Ui.CreateImage(fillArea.SceneObject, "Fill", UiSprites.PillFill, Green);
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillAmount = 0f;
        view.levelNumber = level;
        view.progressFill = fill;
        view.container = container.SceneObject;
        return view;
    }

    // The control hint lies low on the screen, under where the horde falls; the view fades it while a
    // zombie passes behind it.
    private static UiText BuildControlHint(ControlView view)
    {
        var hint = Ui.CreateRect(view.SceneObject, "Hint");
        hint.Place(Bottom, new Vector2(0f, 70f), new Vector2(900f, 300f), Bottom);
        // The hint has its own group besides the one View puts on the page, so it can be faded
        // without working against the page's fader.
        view.hintGroup = hint.SceneObject.AddComponent<UiGroup>();
        var hand = Ui.CreateImage(hint.SceneObject, "Hand", UiSprites.Hand, Color.White);
        hand.Rect.Place(Centre, new Vector2(0f, 45f), new Vector2(180f, 180f), Centre);
        hand.PreserveAspect = true;
        hand.ShadowColor = Shadow;
        var left = Ui.CreateImage(hint.SceneObject, "Left", UiSprites.Arrow, Gold);
        left.Rect.Place(Centre, new Vector2(-240f, 45f), new Vector2(140f, 140f), Centre);
        // The picture points right, so only the left arrow needs the half turn.
        left.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        left.PreserveAspect = true;
        var right = Ui.CreateImage(hint.SceneObject, "Right", UiSprites.Arrow, Gold);
        right.Rect.Place(Centre, new Vector2(240f, 45f), new Vector2(140f, 140f), Centre);
        right.PreserveAspect = true;
        // With keys or a pad, the arrows give way to the pictures of what steers.
        var leftKeys = PromptPair.Create(hint.SceneObject, "LeftKeys", InputAction.SteerLeft, InputAction.FocusLeft, 116f, 56f);
        // The pair covers 95 to 485 from the middle, 5 clear of the hand, which reaches to 90. It
        // lies over the arrow's place at 170 to 310, so the two are alternatives and should not
        // show together.
        leftKeys.SceneObject.GetComponent<UiRect>()!.Place(Centre, new Vector2(-290f, 45f), new Vector2(390f, 116f), Centre);
        var rightKeys = PromptPair.Create(hint.SceneObject, "RightKeys", InputAction.SteerRight, InputAction.FocusRight, 116f, 56f);
        rightKeys.SceneObject.GetComponent<UiRect>()!.Place(Centre, new Vector2(290f, 45f), new Vector2(390f, 116f), Centre);
        // Arrows and key pictures are all left switched on here; the view holds the four objects
        // and so can choose between them.
        view.leftArrow = left.SceneObject;
        view.rightArrow = right.SceneObject;
        view.leftKeys = leftKeys.SceneObject;
        view.rightKeys = rightKeys.SceneObject;
        var text = Label(hint.SceneObject, "Text", "HOLD LEFT / RIGHT", 72f);
        text.Rect.Place(Bottom, Vector2.Zero, new Vector2(900f, 90f), Bottom);
        // Lets touches pass through the whole hint, so holding a side to steer works on top of it
        // too. Inactive parts are included because the page is still switched off here.
        foreach (var graphic in hint.SceneObject.GetComponentsInChildren<UiGraphic>(true))
        {
            graphic.RaycastTarget = false;
        }

        // Build stores the label as the view's hintText, so the wording can be changed later.
        return text;
    }

    /// <summary>
    /// Takes y as a negative offset from the page's top. The panel is 240 tall, so -230 covers 230
    /// to 470, and what follows on the page should start below that. Text too wide for the margin
    /// of 20 shrinks from its size of 120.
    /// </summary>
    private static void Title(SceneObject page, string markup, Color colour, float y)
    {
        var panel = Ui.CreateImage(page, "Title", UiSprites.Panel, colour);
        panel.Rect.Place(Top, new Vector2(0f, y), new Vector2(920f, 240f), Top);
        panel.ShadowColor = Shadow;
        panel.ShadowOffset = new Vector2(0f, -16f);
        var title = Label(panel.SceneObject, "Text", markup, 120f);
        title.Rect.Stretch(20f);
        title.OutlineWidth = 9f;
        title.ShrinkToFit = true;
    }

    /// <summary>
    /// The start page's standard size; the game page calls the longer version to fit its slim bar.
    /// </summary>
    private static UiText CoinPill(SceneObject page, Vector2 anchor, Vector2 position, Vector2 pivot) =>
        CoinPill(page, anchor, position, pivot, new Vector2(330f, 110f), 64f);

    /// <summary>
    /// The coin and the number's shift follow the pill's height, so one layout serves both sizes. A
    /// height of 110 gives a coin of about 140 that hangs 22 out to the left and a shift of 49.5; a
    /// height of 84 gives about 107, 17 and 38. BuildGame finds the coin through the label's
    /// parent, so the nesting and the name "Icon" must stay.
    /// </summary>
    private static UiText CoinPill(SceneObject page, Vector2 anchor, Vector2 position, Vector2 pivot, Vector2 size, float fontSize)
    {
        var pill = Ui.CreateImage(page, "Coins", UiSprites.Pill, DarkPurple);
        pill.Rect.Place(anchor, position, size, pivot);
        pill.ShadowColor = Shadow;
        float iconSize = size.Y * 1.27f;
        var coin = Ui.CreateImage(pill.SceneObject, "Icon", UiSprites.Coin, Color.White);
        coin.Rect.Place(new Vector2(0f, 0.5f), new Vector2(-size.Y * 0.2f, 4f), new Vector2(iconSize, iconSize), new Vector2(0f, 0.5f));
        coin.PreserveAspect = true;
        var text = Label(pill.SceneObject, "Value", "0", fontSize);
        text.Rect.Stretch();
        text.Rect.AnchoredPosition = new Vector2(size.Y * 0.45f, 4f);
        return text;
    }

    /// <summary>
    /// Passes straight on to ScreenText.Label, so the look of these labels is decided there.
    /// </summary>
    private static UiText Label(SceneObject parent, string name, string text, float size) =>
        ScreenText.Label(parent, name, text, size);

    /// <summary>
    /// Call it before the page's other parts are made, or it will lie over them and dim them as
    /// well.
    /// </summary>
    private static void Backdrop(SceneObject page)
    {
        var dim = Ui.CreateImage(page, "Backdrop", null, Dim);
        dim.Rect.Stretch();
    }

    /// <summary>
    /// The anchor also serves as the pivot, so the position is the distance between matching
    /// points. With the anchor (1, 0) and the position (-36, 560), the button's bottom right corner
    /// is 36 in from the right edge and 560 up. The plain sound set here holds until a later call
    /// to Sound replaces it.
    /// </summary>
    private static UiButton Button(SceneObject page, string name, string label, Color colour, Vector2 anchor, Vector2 position,
        Vector2 size, float fontSize)
    {
        var button = Ui.CreateButton(page, name, label, colour, fontSize: fontSize);
        button.Rect.Place(anchor, position, size, anchor);
        Sound(button, AudioController.GuiAudioType.Button);
        return button;
    }

    /// <summary>
    /// The pivot is given separately from the anchor here, and the size is fixed: the margin of 22
    /// leaves 96 of the 140 for the icon.
    /// </summary>
    private static UiButton IconButton(SceneObject page, string name, UiSprite icon, Color colour, Vector2 anchor, Vector2 position,
        Vector2 pivot)
    {
        var button = Ui.CreateButton(page, name, "", colour);
        button.Rect.Place(anchor, position, new Vector2(140f, 140f), pivot);
        Sound(button, AudioController.GuiAudioType.Button);
        var image = Ui.CreateImage(button.SceneObject, "Icon", icon, Color.White);
        image.Rect.Stretch(22f);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return button;
    }

    /// <summary>The interface sound a button plays when pressed (a page stacked over another pops in).</summary>
    private static void Sound(UiButton button, AudioController.GuiAudioType sound)
    {
        // A player already on the button is reused, and Play is added as a listener only when the
        // player is new. Calling this again therefore changes the sound without doubling it, and
        // the last call wins: the settings button is first given Button, then PopupOpen.
        var player = button.SceneObject.GetComponent<ButtonSound>();
        if (player == null)
        {
            player = button.SceneObject.AddComponent<ButtonSound>();
            button.OnClick.AddListener(player.Play);
        }

        player.sound = sound;
    }

    /// <summary>
    /// The ViewFocus goes on the page, not on the button, and every call adds another one, so call
    /// it once per page.
    /// </summary>
    private static void Focus(ViewBehaviour view, UiButton button) => view.SceneObject.AddComponent<ViewFocus>().button = button;

    /// <summary>What presses a page's main button on the device in use, beside the button's left end, while it has the focus.</summary>
    private static void ConfirmPrompt(UiButton button)
    {
        // Follow makes the picture change with the device in use, unlike the fixed keyboard and
        // gamepad pictures on the settings page.
        var prompt = InputPrompt.Create(button.SceneObject, "Confirm", InputAction.Confirm, PromptDevice.Follow, 110f);
        prompt.onlyWhileFocused = button;
        // The prompt's right edge is pinned 24 to the left of the button's left edge, so it stands
        // outside the button, from 134 to 24 away, and does not cover the caption.
        prompt.SceneObject.GetComponent<UiRect>()!.Place(new Vector2(0f, 0.5f), new Vector2(-24f, 0f), new Vector2(110f, 110f),
            new Vector2(1f, 0.5f));
    }

    /// <summary>
    /// For Stack this replaces the button's sound with the popup one, so a caller that wants
    /// another sound must set it after this call. With Switch the sound stays as it was.
    /// </summary>
    private static void StateAction(UiButton button, GameState state, ViewActionType actionType)
    {
        var action = button.SceneObject.AddComponent<GameStateAction>();
        action.stateType = state;
        action.viewActionType = actionType;
        button.OnClick.AddListener(action.SwitchGameState);
        if (actionType == ViewActionType.Stack)
        {
            Sound(button, AudioController.GuiAudioType.PopupOpen);
        }
    }

    /// <summary>
    /// Uses the same component as StateAction, but with the reload flag and a scene index set; the
    /// view action type is left at its default.
    /// </summary>
    private static void SceneReload(UiButton button)
    {
        var action = button.SceneObject.AddComponent<GameStateAction>();
        action.stateType = GameState.Start;
        action.isSceneReload = true;
        action.sceneIndex = GameController.MainSceneBuildIndex;
        button.OnClick.AddListener(action.SwitchGameState);
    }
}
