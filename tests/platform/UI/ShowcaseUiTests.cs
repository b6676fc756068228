/*
 * Builds the showcase interface in a headless engine and operates it through simulated pointer
 * input, reading the results back from the labels and the ring found by their paths.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.UI;

public class ShowcaseUiTests
{
    [Fact]
    public void ThePlayButtonCountsTapsTheSliderShowsItsValueAndTheRingTurns()
    {
        using var harness = new EngineHarness();
        harness.LoadScene(e => ShowcaseUi.Build(e));
        harness.Engine.Input.SetScreenSize(540, 960);
        harness.Step();
        var root = harness.Engine.FindRoot("Showcase UI")!;
        var play = root.Find("Play")!.GetComponent<UiButton>()!;
        var clicks = root.Find("Clicks")!.GetComponent<UiText>()!;
        var slider = root.Find("Volume/Slider")!.GetComponent<UiSlider>()!;
        var ring = root.Find("Progress/RingBack/Ring")!.GetComponent<UiImage>()!;
        var input = harness.Engine.Input;

        var center = Center(play.Rect.ScreenRect);
        // Press and release need a step each, so that the interface sees both states; two rounds
        // give two clicks.
        for (int i = 0; i < 2; i++)
        {
            input.SetPointer(true, center);
            harness.Step();
            input.SetPointer(false, center);
            harness.Step();
        }

        Assert.Equal("Clicks: 2", clicks.PlainText);

        var track = slider.Rect.ScreenRect;
        input.SetPointer(true, new Vector2(track.X + track.Width * 0.25f, track.Y + track.Height / 2f));
        harness.Step();
        input.SetPointer(false, new Vector2(track.X + track.Width * 0.25f, track.Y + track.Height / 2f));
        // The label is read before the release has been stepped, so it already follows the press
        // at a quarter of the track.
        Assert.Equal("25%", root.Find("Volume/Value")!.GetComponent<UiText>()!.PlainText);

        float before = ring.FillAmount;
        // No input is given here, so the ring has to move with time alone.
        harness.Step(30);
        Assert.NotEqual(before, ring.FillAmount);
    }

    private static Vector2 Center(ScreenRect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);
}
