/*
 * Drives the UI with simulated pointer and key input in an EngineHarness and checks which button,
 * slider or group reacts. A test builds its scene inside LoadScene, steps the harness so that the
 * layout is in place, then sets input and steps again before it reads the result. The pointer
 * tests on buttons and the test of Tab and Enter share the two overlapping buttons from Build; the
 * others lay out a scene of their own. Pointer positions are screen pixels while Place takes
 * canvas units, and on the 540-pixel-wide screen one unit is half a pixel.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.UI;

public class UiInteractionTests
{
    /// <summary>Two buttons that overlap in the middle of the board; the later one is drawn on top.</summary>
    private sealed class Stack
    {
        /// <summary>
        /// Build fills these in while the scene loads. The two counters are raised by the OnClick
        /// listeners, so they count completed clicks and not presses.
        /// </summary>
        public UiButton Lower = null!;
        public UiButton Upper = null!;
        public UiGroup UpperGroup = null!;
        public int LowerClicks;
        public int UpperClicks;
    }

    /// <summary>
    /// The caller owns the returned harness and has to dispose it. In canvas units the lower button
    /// spans x -300 to 100 and the upper one -100 to 300, so they share -100 to 100. Only the upper
    /// button sits in the group, so a test can change the group's settings without touching the
    /// lower button.
    /// </summary>
    private static (EngineHarness Harness, Stack Stack) Build()
    {
        var harness = new EngineHarness();
        var stack = new Stack();
        harness.LoadScene(engine =>
        {
            var canvas = Ui.CreateCanvas(engine, "Canvas");
            stack.Lower = Ui.CreateButton(canvas.SceneObject, "Lower", "A", Color.Red);
            stack.Lower.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-100f, 0f), new Vector2(400f, 200f));
            var group = Ui.CreateRect(canvas.SceneObject, "Group");
            stack.UpperGroup = group.SceneObject.AddComponent<UiGroup>();
            stack.Upper = Ui.CreateButton(group.SceneObject, "Upper", "B", Color.Blue);
            stack.Upper.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 0f), new Vector2(400f, 200f));
            stack.Lower.OnClick.AddListener(() => stack.LowerClicks++);
            stack.Upper.OnClick.AddListener(() => stack.UpperClicks++);
        });
        // The tap points used by the tests are pixels on a screen of this size. It is set before
        // the step so that the first frame already lays the buttons out for it.
        harness.Engine.Input.SetScreenSize(540, 960);
        harness.Step();
        return (harness, stack);
    }

    // The middle of the board is where both buttons lie; 150 canvas units left of it only the lower one.
    private static readonly Vector2 Overlap = new(270f, 480f);
    /// <summary>
    /// This gives x = 270 - 75 = 195. On screen the lower button covers x 120 to 320 and the upper
    /// one starts at 220, so the point is clear of the upper button.
    /// </summary>
    private static readonly Vector2 LowerOnly = new(270f - 150f * 0.5f, 480f);

    /// <summary>
    /// The press and the release each get a step of their own, so the UI meets the pointer down in
    /// one frame and up in the next.
    /// </summary>
    private static void Tap(EngineHarness harness, Vector2 point)
    {
        harness.Engine.Input.SetPointer(true, point);
        harness.Step();
        harness.Engine.Input.SetPointer(false, point);
        harness.Step();
    }

    private static void Press(EngineHarness harness, Key key)
    {
        harness.Engine.Input.SetKey(key, true);
        harness.Step();
        harness.Engine.Input.SetKey(key, false);
        harness.Step();
    }

    [Theory]
    // The topmost button takes the press.
    [InlineData(true, true, 0, 1)]
    // A non-interactable group takes no press and hides what lies behind it.
    [InlineData(false, true, 0, 0)]
    // Letting touches through hands the press to the button behind.
    [InlineData(false, false, 1, 0)]
    [InlineData(true, false, 1, 0)]
    public void TheTopmostElementUnderThePointerGetsThePress(bool interactable, bool blocks, int lowerClicks, int upperClicks)
    {
        var (harness, stack) = Build();
        // Build hands over ownership in a tuple, so the harness is tied to a using variable here
        // and is disposed even when an assert fails.
        using var _ = harness;
        stack.UpperGroup.Interactable = interactable;
        stack.UpperGroup.BlocksRaycasts = blocks;

        Tap(harness, Overlap);

        Assert.Equal((lowerClicks, upperClicks), (stack.LowerClicks, stack.UpperClicks));
        // Away from the upper button its group has no say. In the (false, true) case the first tap
        // reached nobody, and this one takes the lower count from 0 to 1.
        Tap(harness, LowerOnly);
        Assert.Equal(lowerClicks + 1, stack.LowerClicks);
    }

    [Fact]
    public void InactiveOrNonInteractableButtonsTakeNoPressAndDraggingOffCancelsTheClick()
    {
        var (harness, stack) = Build();
        using var _ = harness;
        var input = harness.Engine.Input;

        // An inactive button lets the press through to the one behind it, unlike a
        // non-interactable group that still blocks.
        stack.Upper.SceneObject.SetActive(false);
        Tap(harness, Overlap);
        Assert.Equal((1, 0), (stack.LowerClicks, stack.UpperClicks));

        stack.Lower.Interactable = false;
        Tap(harness, Overlap);
        Assert.Equal(1, stack.LowerClicks);
        // A click made from code obeys Interactable too, and reports the refusal by returning
        // false.
        Assert.False(stack.Lower.Click());

        // Pressed, shown pressed, dragged off and released elsewhere: no click; back over it: a click.
        stack.Lower.Interactable = true;
        input.SetPointer(true, LowerOnly);
        harness.Step();
        Assert.True(stack.Lower.IsPressed);
        // The point (10, 10) is outside both buttons. The pointer is still down here, so the
        // pressed state has to end on leaving the button and not only on release.
        input.SetPointer(true, new Vector2(10f, 10f));
        harness.Step();
        Assert.False(stack.Lower.IsPressed);
        input.SetPointer(false, new Vector2(10f, 10f));
        harness.Step();
        Assert.Equal(1, stack.LowerClicks);
        input.SetPointer(true, LowerOnly);
        harness.Step();
        // The same way out, but the pointer comes back before it is released. The press still
        // belongs to the button, so the count goes from 1 to 2.
        input.SetPointer(true, new Vector2(10f, 10f));
        harness.Step();
        input.SetPointer(true, LowerOnly);
        harness.Step();
        input.SetPointer(false, LowerOnly);
        harness.Step();
        Assert.Equal(2, stack.LowerClicks);
    }

    [Fact]
    public void ThePressShrinksAndTintsTheButtonInRealTime()
    {
        var (harness, stack) = Build();
        using var _ = harness;
        // At a time scale of zero, scaled game time stands still, so the shrink and tint can only
        // appear if they run on unscaled time.
        harness.Engine.Time.TimeScale = 0f;
        var image = (UiImage)stack.Lower.Target!;
        float width = stack.Lower.Rect.ScreenRect.Width;

        harness.Engine.Input.SetPointer(true, LowerOnly);
        // Ten frames give the change time to finish before the width is compared, to two decimals,
        // with the resting width measured above.
        harness.Step(10);

        Assert.Equal(width * stack.Lower.PressedScale, stack.Lower.Rect.ScreenRect.Width, 2);
        Assert.Equal(stack.Lower.PressedTint, image.StateTint);
        harness.Engine.Input.SetPointer(false, LowerOnly);
        harness.Step(10);
        Assert.Equal(width, stack.Lower.Rect.ScreenRect.Width, 2);
        Assert.Equal(Color.White, image.StateTint);
    }

    [Fact]
    public void KeysMoveTheFocusAmongInteractableButtonsAndPressIt()
    {
        var (harness, stack) = Build();
        using var _ = harness;
        var ui = harness.Engine.GetSystem<UiSystem>()!;

        // Nothing has the focus yet, so the first Tab lands on the lower button, the one created
        // first.
        Press(harness, Key.Tab);
        Assert.Same(stack.Lower, ui.FocusedButton);
        Assert.True(stack.Lower.IsFocused);
        // Both buttons are centred at the same height, so neither lies below the other, yet Down
        // is expected to reach the second one.
        Press(harness, Key.Down);
        Assert.Same(stack.Upper, ui.FocusedButton);
        Press(harness, Key.Enter);
        Assert.Equal((0, 1), (stack.LowerClicks, stack.UpperClicks));

        // The focus skips what cannot be pressed and wraps around.
        stack.UpperGroup.Interactable = false;
        // The focus starts on the upper button, which its group has just ruled out. The lower one
        // is the only candidate left, so Tab moves there and Up then stays there.
        Press(harness, Key.Tab);
        Assert.Same(stack.Lower, ui.FocusedButton);
        Press(harness, Key.Up);
        Assert.Same(stack.Lower, ui.FocusedButton);
        Press(harness, Key.Space);
        Assert.Equal((1, 1), (stack.LowerClicks, stack.UpperClicks));

        // Using the pointer hides the focus.
        Tap(harness, new Vector2(5f, 5f));
        Assert.False(stack.Lower.IsFocused);
    }

    [Fact]
    public void ASliderFollowsThePointerAcrossItsTrack()
    {
        using var harness = new EngineHarness();
        UiSlider slider = null!;
        var values = new List<float>();
        harness.LoadScene(engine =>
        {
            var canvas = Ui.CreateCanvas(engine, "Canvas");
            slider = Ui.CreateSlider(canvas.SceneObject, "Slider", Color.Gray, Color.Green, Color.White);
            slider.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 80f));
            // Each notification is recorded, so the final check on the list also notices one too
            // many.
            slider.OnValueChanged.AddListener(values.Add);
        });
        harness.Engine.Input.SetScreenSize(1080, 1920);
        harness.Step();
        var input = harness.Engine.Input;

        // The track runs from x 140 to 940 on a 1080-pixel screen.
        input.SetPointer(true, new Vector2(340f, 960f));
        harness.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        // The pointer is now past the track's end at 940 and outside the slider's band of y 920 to
        // 1000. The drag has to continue there, with the value held at 1.
        input.SetPointer(true, new Vector2(1060f, 900f));
        harness.Step();
        Assert.Equal(1f, slider.Value);
        input.SetPointer(false, new Vector2(1060f, 900f));
        harness.Step();

        // Exactly two notifications are expected: 200 of 800 pixels gives 0.25, then the end gives
        // 1, and the release at the same point adds none. Rounding absorbs float error.
        Assert.Equal(new[] { 0.25f, 1f }, values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(new Vector2(1f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void OpacityMultipliesDownTheTreeAndADisabledGroupCountsForNothing()
    {
        using var harness = new EngineHarness();
        UiGroup outer = null!, inner = null!;
        UiImage image = null!;
        UiButton button = null!;
        harness.LoadScene(engine =>
        {
            var canvas = Ui.CreateCanvas(engine, "Canvas");
            var a = Ui.CreateRect(canvas.SceneObject, "Outer");
            outer = a.SceneObject.AddComponent<UiGroup>();
            outer.Alpha = 0.5f;
            var b = Ui.CreateRect(a.SceneObject, "Inner");
            inner = b.SceneObject.AddComponent<UiGroup>();
            inner.Alpha = 0.5f;
            image = Ui.CreateImage(b.SceneObject, "Image", null, new Color(1f, 1f, 1f, 0.8f));
            button = image.SceneObject.AddComponent<UiButton>();
        });
        harness.Step();

        // The image's own 0.8 times 0.5 for each group gives 0.2.
        Assert.Equal(0.2f, image.DrawColor.A, 4);
        Assert.True(button.IsInteractableInHierarchy);

        outer.Interactable = false;
        // A disabled group drops out of the product, leaving 0.8 times 0.5, which is 0.4. The
        // outer group is still enabled, so its Interactable setting must reach the button through
        // the disabled one.
        inner.Enabled = false;
        harness.Step();
        Assert.Equal(0.4f, image.DrawColor.A, 4);
        Assert.False(button.IsInteractableInHierarchy);
        Assert.False(image.Rect.EffectiveInteractable);
    }

    // A menu laid out like the start screen (board units from the centre, y up): a gear in the top
    // right corner, a row of two side buttons above the middle, a wide play button and a small button
    // under it at the left. Created out of screen order, so the drawing order says nothing about the layout.
    private static readonly (string Name, float X, float Y, float W, float H)[] Menu =
    {
        ("Play", 0f, -500f, 600f, 200f),
        ("Gear", 440f, 860f, 120f, 120f),
        ("Left", -330f, 300f, 300f, 160f),
        ("Small", -330f, -760f, 200f, 120f),
        ("Right", 330f, 300f, 300f, 160f),
    };

    /// <summary>
    /// In the first case Left and Right are level and both 330 units to the side of Play, which
    /// makes the tie; Left comes before Right in Menu and is therefore created and drawn first.
    /// </summary>
    [Theory]
    [InlineData("Play", Key.Up, "Left")] // the row above, not the gear in the corner (a tie goes to the one drawn first)
    [InlineData("Play", Key.Down, "Small")]
    [InlineData("Left", Key.Right, "Right")]
    [InlineData("Right", Key.Left, "Left")]
    [InlineData("Right", Key.Up, "Gear")]
    [InlineData("Right", Key.Down, "Play")]
    [InlineData("Gear", Key.Down, "Right")]
    [InlineData("Gear", Key.Left, "Left")]
    [InlineData("Small", Key.Up, "Play")]
    [InlineData("Small", Key.Right, "Play")]
    [InlineData("Left", Key.Left, "Left")] // nothing lies that way: the focus stays
    [InlineData("Gear", Key.Right, "Gear")]
    public void TheArrowsMoveTheFocusToTheNearestButtonThatWay(string from, Key key, string expected)
    {
        using var harness = new EngineHarness();
        var buttons = new Dictionary<string, UiButton>();
        harness.LoadScene(engine =>
        {
            var canvas = Ui.CreateCanvas(engine, "Canvas");
            foreach (var (name, x, y, w, h) in Menu)
            {
                var button = Ui.CreateButton(canvas.SceneObject, name, name, Color.Red);
                button.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
                buttons[name] = button;
            }
        });
        harness.Engine.Input.SetScreenSize(540, 960);
        harness.Step();
        var ui = harness.Engine.GetSystem<UiSystem>()!;

        // Setting the focus directly gives each case a known start, so that one arrow press is all
        // it measures.
        ui.SetFocus(buttons[from]);
        Press(harness, key);
        // If the focus were lost, the name would be null and the assert would fail with a clear
        // message instead of a null reference.
        Assert.Equal(expected, ui.FocusedButton?.SceneObject.Name);
    }

    [Fact]
    public void AButtonsOwnNeighbourWinsOverTheLayout()
    {
        using var harness = new EngineHarness();
        UiButton near = null!, far = null!, from = null!;
        harness.LoadScene(engine =>
        {
            var canvas = Ui.CreateCanvas(engine, "Canvas");
            from = Ui.CreateButton(canvas.SceneObject, "From", "A", Color.Red);
            from.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -400f), new Vector2(200f, 100f));
            near = Ui.CreateButton(canvas.SceneObject, "Near", "B", Color.Red);
            near.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(200f, 100f));
            far = Ui.CreateButton(canvas.SceneObject, "Far", "C", Color.Red);
            far.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 600f), new Vector2(200f, 100f));
            // Near is straight above at a distance of 400 units, while Far is 1000 up and 300 to
            // the side. Reaching Far therefore shows that the named neighbour was used.
            from.NavigateUp = far;
        });
        harness.Engine.Input.SetScreenSize(540, 960);
        harness.Step();
        var ui = harness.Engine.GetSystem<UiSystem>()!;

        ui.SetFocus(from);
        Press(harness, Key.Up);
        Assert.Same(far, ui.FocusedButton);
        // Seen from Far, Near is 600 units down and From is 1000, both 300 to the side, so the
        // nearer one is expected and not a return to the start.
        Press(harness, Key.Down);
        Assert.Same(near, ui.FocusedButton); // the far one names no neighbour below: the layout decides
    }
}
