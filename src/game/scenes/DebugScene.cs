/*
 * Builds the debug interface in code rather than loading it. BuildDebugView hangs an inactive page
 * with three scrolled tabs under the screens' root, and BuildOverlays makes a separate canvas for
 * the frame-rate text and the level switcher; both stop early when the engine reports no
 * development build. Rows are stacked by NextRow, which keeps its running position in the
 * content's own height, so the order of the calls is the order on screen. BuildOverlays looks up
 * the DebugController that BuildRecordEditor created, so the page has to be built before the
 * overlays for the two to be linked. The small components at the end finish the wiring in their
 * Start methods.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The debug tools of the main scene, built only in debug mode (--debug): the page of the
/// <see cref="GameState.Debug"/> state (the tuning panel, the record editor and the reload actions,
/// each scrollable), the frame-rate overlay, the level switcher over the round and the record
/// editor's controller. The frame-rate cap is part of every build.
/// </summary>
internal static class DebugScene
{
    private static readonly Color Ink = new(0.08f, 0.07f, 0.12f);
    private static readonly Color Panel = Color.FromBytes(28, 30, 40, 240);
    private static readonly Color Row = Color.FromBytes(56, 62, 82);
    private static readonly Color Accent = Color.FromBytes(60, 150, 255);
    private static readonly Color Warn = Color.FromBytes(235, 70, 70);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// With the 12 unit gap that NextRow adds, rows repeat every 108 units. DebugSwitchLayout uses
    /// 96 and 108 as literals, so a change here has to be made there too.
    /// </summary>
    private const float RowHeight = 96f;

    /// <summary>The tuning panel's rows: the operation a press runs (by the name its line is kept under).</summary>
    private static readonly string[] SteppingRows =
    {
        nameof(Configure.ChangeGravity), nameof(Configure.ChangePlayerMass), nameof(Configure.ChangeLinearDrag),
        nameof(Configure.ChangeAngularDrag), nameof(Configure.ChangeMoveForce), nameof(Configure.ChangeCameraSpeed),
        nameof(Configure.ChangeFPSLimit), nameof(Configure.ChangeLevelDifficulty), nameof(Configure.ChangeHumanProbability),
        nameof(Configure.ChangeHardCurrencyProbability), nameof(Configure.ChangeLetterInterval), nameof(Configure.ChangeWaitTimeScale),
        nameof(Configure.ChangeMaxSwipeSpeed), nameof(Configure.ChangeSwipeEdgeFactor),
        nameof(Configure.ToggleAdMode), nameof(Configure.ToggleExhibitionMode), nameof(Configure.ToggleShowFPS),
        nameof(Configure.ToggleGodMode), nameof(Configure.ToggleShowLevelName), nameof(Configure.ToggleLevelForceOrder),
        nameof(Configure.ToggleLevelSwitchMenu), nameof(Configure.ToggleForceLetters), nameof(Configure.TogglePhysiques),
        nameof(Configure.TogglePowerups), nameof(Configure.ToggleDynamicCamera), nameof(Configure.ToggleAccessories),
        nameof(Configure.ToggleNotificationMode),
    };

    /// <summary>
    /// Lines without a button. Each string is both the first caption and the key of its label in
    /// Configure.Texts.
    /// </summary>
    private static readonly string[] DisplayRows = { "ShowCameraSpeed", "BrainPartyInterval", "BrainPartyDuration" };

    /// <summary>The frame-rate cap, in every build.</summary>
    public static void BuildFrameRate(Engine engine) => engine.CreateObject("TargetFrameRate").AddComponent<TargetFrameRate>();

    /// <summary>The debug page for the screens' canvas, or null outside debug mode.</summary>
    public static ViewBehaviour? BuildDebugView(Engine engine, SceneObject screensRoot)
    {
        if (!engine.IsDevelopmentBuild)
        {
            return null;
        }

        var rect = Ui.CreateRect(screensRoot, "DebugView");
        var page = rect.SceneObject;
        // Switched off before its contents are built, so nothing of the page shows until something
        // activates it.
        page.SetActive(false);
        page.AddComponent<UiGroup>();
        var view = page.AddComponent<DebugView>();
        var backdrop = Ui.CreateImage(page, "Backdrop", null, Panel);
        backdrop.Rect.Stretch();

        var title = Label(page, "Title", "<b>DEBUG</b>", 64f, Color.White);
        // The first and last arguments name the same corner, so the offset runs from the page's
        // upper left to the title's upper left; negative y goes down.
        title.Rect.Place(new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(400f, 90f), new Vector2(0f, 1f));
        title.Alignment = UiTextAlign.Left;
        var version = Label(page, "Version", "", 36f, Color.FromBytes(170, 180, 200));
        version.Rect.Place(new Vector2(0f, 1f), new Vector2(300f, -50f), new Vector2(300f, 60f), new Vector2(0f, 1f));
        version.Alignment = UiTextAlign.Left;
        page.AddComponent<VersionNumber>().VersionText = version;

        var close = Ui.CreateButton(page, "Close", "CLOSE", Warn, fontSize: 48f);
        close.Rect.Place(new Vector2(1f, 1f), new Vector2(-30f, -24f), new Vector2(240f, 100f), new Vector2(1f, 1f));
        // Closing is a state change, not a SetActive(false) here: the button asks GameStateAction
        // to switch to the Start state, using the two fields set below.
        var back = close.SceneObject.AddComponent<GameStateAction>();
        back.stateType = GameState.Start;
        back.viewActionType = ViewActionType.Switch;
        close.OnClick.AddListener(back.SwitchGameState);

        var tuning = Scrolled(page, "Tuning", out var tuningContent);
        var record = Scrolled(page, "Record", out var recordContent);
        var tools = Scrolled(page, "Tools", out var toolsContent);
        // The order must match tabNames, because a tab finds its page by index alone.
        view.pages = new List<SceneObject> { tuning, record, tools };
        string[] tabNames = { "TUNING", "RECORD", "TOOLS" };
        for (int i = 0; i < tabNames.Length; i++)
        {
            // A copy per pass for the lambda. Capturing i itself would leave the three tabs
            // sharing one variable that ends at 3, and ShowPage(3) hides all the pages.
            int index = i;
            var tab = Ui.CreateButton(page, "Tab" + tabNames[i], tabNames[i], Accent, fontSize: 44f);
            // A step of 340 is the 320 width plus a gap of 20, which puts the tabs at x = 40, 380
            // and 720.
            tab.Rect.Place(new Vector2(0f, 1f), new Vector2(40f + i * 340f, -150f), new Vector2(320f, 96f), new Vector2(0f, 1f));
            tab.OnClick.AddListener(() => view.ShowPage(index));
            view.tabs.Add(tab);
        }

        BuildTuning(engine, tuningContent);
        BuildRecordEditor(engine, recordContent);
        BuildTools(engine, toolsContent);
        // Runs after the tabs are in the list, so that it colours them as well as leaving just the
        // tuning page active.
        view.ShowPage(0);
        view.SceneObject.AddComponent<ViewFocus>().button = close;
        return view;
    }

    // A page below the tabs that scrolls its content (wheel, drag, and the keyboard focus).
    private static SceneObject Scrolled(SceneObject page, string name, out SceneObject content)
    {
        var viewport = Ui.CreateRect(page, name);
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        // The rect is stretched over the page, then made 60 narrower and 300 shorter. With a
        // centred pivot, the shift of -125 below splits the 300 into 275 at the top and 25 at the
        // bottom; the tabs end 246 below the top, so the viewport starts clear of them.
        viewport.SizeDelta = new Vector2(-60f, -300f);
        viewport.AnchoredPosition = new Vector2(0f, -125f);
        // Callers add rows to the content but switch the viewport on and off, so both are handed
        // back.
        content = Ui.CreateScrollView(viewport).Content!.SceneObject;
        return viewport.SceneObject;
    }

    // Rows stack from the content's top; the content grows to hold them.
    private static UiRect NextRow(SceneObject content, string name, float height = RowHeight)
    {
        var rect = content.GetComponent<UiRect>()!;
        // The content's height so far is the next row's offset, so it must be read before it is
        // grown. Starting from 0, the first default row sits at 0 and leaves a height of 108, the
        // second sits at -108 and leaves 216.
        float y = rect.SizeDelta.Y;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, y + height + 12f);
        var row = Ui.CreateRect(content, name);
        // Anchored across the content's full width at its top edge, so a width delta of 0 means as
        // wide as the content, and later growth at the bottom does not move the row.
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = new Vector2(1f, 1f);
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(0f, height);
        row.AnchoredPosition = new Vector2(0f, -y);
        return row;
    }

    /// <summary>
    /// Each stepping row is a button whose label is stored in Configure.Texts under the operation's
    /// name, which is also the name of the method it runs. Adding an operation needs just a new
    /// entry in SteppingRows.
    /// </summary>
    private static void BuildTuning(Engine engine, SceneObject content)
    {
        var configure = content.AddComponent<Configure>();
        foreach (string operation in SteppingRows)
        {
            var row = NextRow(content, operation);
            var button = Ui.CreateButton(row.SceneObject, "Button", "", Row, UiSprites.PanelFlat);
            button.Rect.Stretch();
            var text = Label(button.SceneObject, "Text", operation, 44f, Color.White);
            text.Rect.Stretch(28f);
            text.Alignment = UiTextAlign.Left;
            configure.Texts[operation] = text;
            // Looked up by name, so an operation must be public, without overloads and without
            // parameters. A non-public one gives null here and fails when its row is pressed,
            // while overloads throw during the build.
            var method = typeof(Configure).GetMethod(operation)!;
            button.OnClick.AddListener(() => method.Invoke(configure, null));
        }

        foreach (string line in DisplayRows)
        {
            var row = NextRow(content, line, 70f);
            var text = Label(row.SceneObject, "Text", line, 40f, Color.FromBytes(170, 180, 200));
            text.Rect.Stretch(28f);
            text.Alignment = UiTextAlign.Left;
            configure.Texts[line] = text;
        }

        // SliderRow attaches the handler before returning, so the handler is live before Configure
        // holds the slider. Avoid setting the slider's value inside SliderRow, or the handler
        // could run with the field not yet set.
        configure.softCurrencySlider = SliderRow(content, "SoftCurrency", configure, configure.OnSoftCurrencyChanged);
        configure.hardCurrencySlider = SliderRow(content, "HardCurrency", configure, configure.OnHardCurrencyChanged);
        ActionRow(content, "RESET DAILY WORD TIME (10 S)", Row, configure.ResetQuestTime);
        ActionRow(content, "RESET GIFT TIME (10 S)", Row, configure.ResetGiftTime);
    }

    private static UiSlider SliderRow(SceneObject content, string name, Configure configure, Action<float> onChange)
    {
        // In the 150 units, the caption takes the top 60 and the slider lies from 10 to 80 above
        // the bottom, which leaves 10 between them.
        var row = NextRow(content, name, 150f);
        var text = Label(row.SceneObject, "Text", name, 40f, Color.White);
        text.Rect.Place(new Vector2(0f, 1f), new Vector2(28f, 0f), new Vector2(900f, 60f), new Vector2(0f, 1f));
        text.Alignment = UiTextAlign.Left;
        configure.Texts[name] = text;
        var slider = Ui.CreateSlider(row.SceneObject, "Slider", Row, Accent, Color.White);
        slider.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(900f, 70f), new Vector2(0.5f, 0f));
        slider.OnValueChanged.AddListener(onChange);
        return slider;
    }

    /// <summary>
    /// The label is used twice, as the button's caption and as the name of the row's object.
    /// </summary>
    private static UiButton ActionRow(SceneObject content, string label, Color colour, Action action)
    {
        var row = NextRow(content, label);
        var button = Ui.CreateButton(row.SceneObject, "Button", label, colour, UiSprites.PanelFlat, 44f);
        button.Rect.Stretch();
        button.OnClick.AddListener(action);
        return button;
    }

    /// <summary>
    /// Unlike the other two pages, this one adds no rows through NextRow. It prepares one template
    /// switch and gives it, with the content as parent, to DebugController; DebugSwitchLayout then
    /// positions the switches.
    /// </summary>
    private static void BuildRecordEditor(Engine engine, SceneObject content)
    {
        var template = SceneObject.CreateTemplate("DebugSwitch");
        template.AddComponent<UiRect>();
        var background = Ui.CreateImage(template, "Background", UiSprites.PanelFlat, Row);
        background.Rect.Stretch();
        var text = Label(template, "Text", "", 38f, Color.White);
        text.Rect.Stretch();
        // Narrows the stretched text to leave room for the buttons. With a centred pivot, 300 less
        // width and a shift of -130 give margins of 20 on the left and 280 on the right, where the
        // buttons reach 270 inwards.
        text.Rect.SizeDelta = new Vector2(-300f, 0f);
        text.Rect.AnchoredPosition = new Vector2(-130f, 0f);
        text.Alignment = UiTextAlign.Left;
        text.ShrinkToFit = true;
        var minus = Ui.CreateButton(template, "Decrease", "-", Warn, fontSize: 60f);
        // Measured from the right edge, this button covers 150 to 270 and the increase button 16
        // to 136. Widening either one means changing the text's margin too.
        minus.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(120f, 80f), new Vector2(1f, 0.5f));
        var plus = Ui.CreateButton(template, "Increase", "+", Color.FromBytes(80, 200, 90), fontSize: 60f);
        plus.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(120f, 80f), new Vector2(1f, 0.5f));
        var debugSwitch = template.AddComponent<DebugSwitch>();
        debugSwitch.selectionText = text;
        debugSwitch.decreaseButton = minus;
        debugSwitch.increaseButton = plus;

        // Each switch takes a row of the content as it is made.
        var rect = content.GetComponent<UiRect>()!;
        // A first height from the number of fields, at 108 each: 10 fields would give 1080.
        // DebugSwitchLayout later replaces it with the height of the switches it really finds.
        rect.SizeDelta = new Vector2(0f, DebugController.RecordFields.Length * (RowHeight + 12f));
        // The controller gets an object of its own outside the page. BuildOverlays searches active
        // objects, and the page starts inactive, so a controller placed under it would be missed.
        var holder = engine.CreateObject("DebugController");
        var controller = holder.AddComponent<DebugController>();
        controller.debugSwitchParent = content;
        controller.debugSwitchTemplate = template;
        // Must sit on the content itself, because it walks the children of its own object.
        content.AddComponent<DebugSwitchLayout>();
    }

    private static void BuildTools(Engine engine, SceneObject content)
    {
        // One component serves the four reload rows.
        var reload = content.AddComponent<DebugReloadAction>();
        ActionRow(content, "RELOAD", Row, reload.ReloadScene);
        ActionRow(content, "SAVE AND RELOAD", Row, reload.SaveGameDataAndReloadScene);
        ActionRow(content, "RELOAD WITH THE TUTORIAL", Row, reload.ReloadSceneWithTutorial);
        ActionRow(content, "RESET EVERYTHING AND RELOAD", Warn, reload.ResetGameDataAndReloadScene);
        // The component is added once, while the row is built; presses then call AddCoins on that
        // same instance.
        ActionRow(content, "ADD 1000 COINS", Row, content.AddComponent<DebugAction>().AddCoins);
        ActionRow(content, "SHOW / HIDE THE SCREEN LOG", Row, ScreenLog.ToggleShown);
        ActionRow(content, "DROP A TEST BODY", Row, () => SpawnTester(engine));
    }

    /// <summary>A test body in front of the camera, steered with W, A, S, D (see <see cref="Tester"/>).</summary>
    private static void SpawnTester(Engine engine)
    {
        var camera = CameraController.Instance?.Camera;
        // Takes just the camera's height: a camera at (3, 40, -12) gives (0, 40, 0). Without a
        // camera the body starts at the world's origin.
        var at = camera == null ? Vector3.Zero : new Vector3(0f, camera.Transform.Position.Y, 0f);
        // Each press makes a further body; those dropped before are left in place.
        var body = engine.CreateObject("Tester");
        body.Transform.Position = at;
        body.Layer = Layers.Player;
        var mesh = body.CreateChild("Mesh");
        var renderer = mesh.AddComponent<MeshRenderer>();
        // The radius equals that of the collider on the parent, so what is seen matches what
        // collides. Change both together.
        renderer.Mesh = Mesh.CreateSphere(0.3f, 12, 8);
        renderer.SharedMaterial = new Material(Color.FromBytes(255, 200, 40)) { Name = "TesterBody" };
        body.AddComponent<SphereCollider>().Radius = 0.3f;
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.Mass = 10f;
        // The body starts at z = 0 and is held there, so physics moves it in the x-y plane alone.
        rigidbody.Constraints = RigidbodyConstraints.FreezePositionZ;
        var tester = body.AddComponent<Tester>();
        tester.body = rigidbody;
        tester.meshRenderer = renderer;
        tester.deathMaterial = new Material(Color.FromBytes(120, 200, 255)) { Name = "TesterFlash" };
        // Leaves the debug page for the Start state, so that the new body can be seen.
        GameController.Instance?.SetGameState(GameState.Start, ViewActionType.Switch, false);
    }

    /// <summary>The frame-rate overlay in the top corner, and the level switcher over the round; debug mode only.</summary>
    public static void BuildOverlays(Engine engine)
    {
        if (!engine.IsDevelopmentBuild)
        {
            return;
        }

        var canvas = Ui.CreateCanvas(engine, "DebugOverlay", sortOrder: 940);
        var rect = Ui.CreateRect(canvas.SceneObject, "DebugOverlayView");
        // Hides the frame-rate view alone. The level switcher is its sibling under the canvas and
        // is not affected.
        rect.SceneObject.SetActive(false);
        rect.SceneObject.AddComponent<UiGroup>();
        var overlay = rect.SceneObject.AddComponent<DebugOverlayView>();
        var back = Ui.CreateImage(rect.SceneObject, "Back", UiSprites.PanelFlat, new Color(0f, 0f, 0f, 0.55f));
        back.Rect.Place(new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(190f, 130f), new Vector2(1f, 0f)); // clear of the play-time counter
        // Together with the same setting in Label, this lets presses pass through the overlay to
        // what lies beneath.
        back.RaycastTarget = false;
        overlay.textFPS = Label(back.SceneObject, "Text", "", 44f, Color.FromBytes(120, 255, 140));
        overlay.textFPS.Rect.Stretch(8f);

        var switcher = Ui.CreateRect(canvas.SceneObject, "LevelSwitcher");
        switcher.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(1000f, 120f), new Vector2(0.5f, 0f));
        var menu = Ui.CreateImage(switcher.SceneObject, "LevelSwitchMenu", UiSprites.PanelFlat, new Color(0f, 0f, 0f, 0.6f));
        menu.Rect.Stretch();
        var name = Label(menu.SceneObject, "Level", "—", 38f, Color.White);
        // Across the menu's 1000 units, counted from its middle: Previous covers -485 to -375,
        // this name -330 to 30, Next 75 to 185, Build 200 to 380 and Loop 380 to 480. The last two
        // already touch, so widening one means moving the other.
        name.Rect.Place(Centre, new Vector2(-150f, 0f), new Vector2(360f, 100f), Centre);
        name.ShrinkToFit = true;
        // The instance is read at each press, not now, so the level controller may be created
        // later; without one the press does nothing.
        SmallButton(menu.SceneObject, "Previous", "<", new Vector2(-430f, 0f), () => LevelUtility.Instance?.LevelOverrideValue(-1));
        SmallButton(menu.SceneObject, "Next", ">", new Vector2(130f, 0f), () => LevelUtility.Instance?.LevelOverrideValue(1));
        SmallButton(menu.SceneObject, "Build", "BUILD", new Vector2(290f, 0f), () => LevelUtility.Instance?.LevelOverrideGenerate(), 180f);
        // Made without an action because its handler recolours the button itself, and the variable
        // has no value until this call returns.
        var loop = SmallButton(menu.SceneObject, "Loop", "LOOP", new Vector2(430f, 0f), null, 100f);
        loop.OnClick.AddListener(() =>
        {
            if (LevelUtility.Instance is { } levels)
            {
                levels.LevelOverrideLoop(!levels.IsLevelLoopActive);
                // Reads the state again after the request, so the colour follows what the level
                // controller really holds: green while looping, the accent blue otherwise.
                loop.Target!.Color = levels.IsLevelLoopActive ? Color.FromBytes(80, 200, 90) : Accent;
            }
        });
        // The component sits on the parent and holds the menu as a child, so the menu can be
        // switched off without deactivating the component's own object.
        var levelSwitcher = switcher.SceneObject.AddComponent<LevelSwitcher>();
        levelSwitcher.LevelSwitchMenu = menu.SceneObject;
        switcher.SceneObject.AddComponent<LevelOverrideTextLink>().text = name;

        // Finds nothing if the debug page was not built first; the overlay then stays unlinked.
        var controller = engine.FindActiveObjectOfType<DebugController>();
        if (controller != null)
        {
            controller.debugOverlayView = overlay;
        }

        // Created after the overlay is linked, because its Start runs DebugController.Initialize.
        engine.CreateObject("DebugStart").AddComponent<DebugStart>();
    }

    /// <summary>
    /// The offset is measured from the parent's middle to the button's middle. A null action leaves
    /// the button without a listener, for callers that add their own.
    /// </summary>
    private static UiButton SmallButton(SceneObject parent, string name, string label, Vector2 at, Action? action, float width = 110f)
    {
        var button = Ui.CreateButton(parent, name, label, Accent, fontSize: 44f);
        button.Rect.Place(Centre, at, new Vector2(width, 96f), Centre);
        if (action != null)
        {
            button.OnClick.AddListener(action);
        }

        return button;
    }

    private static UiText Label(SceneObject parent, string name, string text, float size, Color colour)
    {
        var label = Ui.CreateText(parent, name, text, size, colour);
        label.OutlineWidth = 4f;
        label.OutlineColor = Ink;
        // Labels often lie on top of a button, as in the tuning rows; one that caught the pointer
        // would take the press from the button under it.
        label.RaycastTarget = false;
        return label;
    }
}

/// <summary>The Debug state's page: three panels (tuning, record, tools) behind tabs.</summary>
public sealed class DebugView : ViewBehaviour
{
    public List<SceneObject> pages = new();
    public List<UiButton> tabs = new();

    /// <summary>
    /// Pages and tabs are parallel lists. The pages drive the loop, and a missing tab or one
    /// without a target image just goes uncoloured. An index outside the list hides all the pages.
    /// </summary>
    public void ShowPage(int index)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == index);
            if (i < tabs.Count && tabs[i].Target is { } look)
            {
                // The same two colours as Accent and Row in DebugScene, which are private there;
                // keep them in step.
                look.Color = i == index ? Color.FromBytes(60, 150, 255) : Color.FromBytes(56, 62, 82);
            }
        }
    }
}

/// <summary>Lays the record editor's switches out one under another as the controller makes them.</summary>
public sealed class DebugSwitchLayout : Component
{
    /// <summary>
    /// Places the switches that exist when it runs, so the controller must have made them by then.
    /// </summary>
    protected override void Start()
    {
        float y = 0f;
        foreach (var child in SceneObject.Children)
        {
            // Other children are passed over and use up no space.
            if (child.GetComponent<DebugSwitch>() is null || child.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(0f, 96f);
            rect.AnchoredPosition = new Vector2(0f, -y);
            // Row height 96 plus a gap of 12. Three switches land at 0, -108 and -216 and leave y
            // at 324.
            y += 108f;
        }

        // The height includes the gap after the last switch, and is 0 when there are none.
        GetComponent<UiRect>()!.SizeDelta = new Vector2(0f, y);
    }
}

/// <summary>The scene's start of the debug tools: the frame-rate overlay as the tuning value asks.</summary>
public sealed class DebugStart : Component
{
    protected override void Start() => DebugController.Instance?.Initialize();
}

/// <summary>Hands the level switcher's name label to the level controller, which writes the override's name there.</summary>
public sealed class LevelOverrideTextLink : Component
{
    public UiText? text;

    protected override void Start()
    {
        // The label is handed over at Start instead of during the build, when the level controller
        // may not exist yet. If there is still none, nothing is linked.
        if (LevelUtility.Instance is { } levels)
        {
            levels.LevelOverrideText = text;
        }
    }
}
