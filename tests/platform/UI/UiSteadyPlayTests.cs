/*
 * Guards the UI against per-frame garbage: scripted pointer and key input drives five buttons in
 * an animated group and a slider, and the second run of the script must allocate nothing on this
 * thread. The first run and one click per button come before the measurement, so that one-off
 * allocations are already paid for. Slider and button handlers write the same variable, last,
 * which shows afterwards that the input reached them.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.UI;

public class UiSteadyPlayTests
{
    [Fact]
    public void LayoutInputAndAnimationAllocateNothingFrameToFrame()
    {
        using var harness = new EngineHarness();
        UiSlider slider = null!;
        float last = 0f;
        harness.LoadScene(engine =>
        {
            var canvas = Ui.CreateCanvas(engine, "Canvas");
            var group = Ui.CreateRect(canvas.SceneObject, "Panel");
            group.SceneObject.AddComponent<UiGroup>();
            for (int i = 0; i < 5; i++)
            {
                var button = Ui.CreateButton(group.SceneObject, "Button" + i, "GO", Color.Green);
                button.Rect.Place(new Vector2(0.5f, 0.9f - i * 0.1f), Vector2.Zero, new Vector2(400f, 120f));
                button.OnClick.AddListener(() => last = -1f);
            }

            slider = Ui.CreateSlider(canvas.SceneObject, "Slider", Color.Gray, Color.Green, Color.White);
            slider.Rect.Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(800f, 80f));
            slider.OnValueChanged.AddListener(v => last = v);
            var animator = group.SceneObject.AddComponent<Animator>();
            var controller = new AnimatorController();
            // The looping pulse changes scale and opacity during the measured run, so layout and
            // animation have work to do while the bytes are counted.
            controller.AddState("Pulse", "Loop", new AnimationClip("Pulse", 1f, AnimationWrap.PingPong)
                .Scale("", AnimationKey.At(0f, Vector3.One), AnimationKey.At(1f, new Vector3(1.1f), Ease.InOutSine))
                .Fade("", AnimationKey.At(0f, 1f), AnimationKey.At(1f, 0.5f)));
            animator.Controller = controller;
        });
        harness.Engine.Input.SetScreenSize(540, 960);
        var input = harness.Engine.Input;

        // Drag across the slider, tap a button, press keys: once to warm up, then measured.
        void Play()
        {
            // At 540 × 960 the canvas is at half scale, so the slider is centred at y = 960 × 0.8
            // = 768 and spans x from 70 to 470. The pointer goes from 80 to 428 in steps of 12.
            for (int i = 0; i < 30; i++)
            {
                input.SetPointer(true, new Vector2(80f + i * 12f, 768f));
                harness.Step();
            }

            input.SetPointer(false, new Vector2(440f, 768f));
            harness.Step();
            // 96 is a tenth of the screen height from the top, matching the first button's anchor
            // at 0.9.
            input.SetPointer(true, new Vector2(270f, 96f));
            harness.Step();
            input.SetPointer(false, new Vector2(270f, 96f));
            harness.Step();
            input.SetKey(Key.Tab, true);
            harness.Step();
            input.SetKey(Key.Tab, false);
            input.SetKey(Key.Enter, true);
            harness.Step();
            input.SetKey(Key.Enter, false);
            harness.Step(5);
        }

        Play();
        // Each button's handler list is copied on its first click; the focus reaches a new button in the measured run.
        foreach (var button in harness.Engine.RootObjects[0].GetComponentsInChildren<UiButton>())
        {
            button.Click();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        Play();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The drag writes slider values into last, so -1 at the end means a button handler ran
        // after it.
        Assert.Equal(-1f, last);
        Assert.True(slider.Value > 0.5f);
        Assert.Equal(0, allocated);
    }
}
