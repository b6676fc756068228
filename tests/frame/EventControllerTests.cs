/*
 * Checks the warning strip along the top edge: its picture, the course of one flash, and the
 * limits that reduced flashes put on strength and rate. Both tests ask EventController for
 * flashes, run the game for a set time and read the strip's alpha. In the second test the alpha of
 * the strip's group counts as well, so the product of the two is what the player sees.
 */
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Frame;

public class EventControllerTests
{
    [Fact]
    public void TheTopWarningFlashesUpFadesAndStartsAgainWhenAskedMidFlash()
    {
        using var f = new RoundFixture();
        var strip = EventController.Instance!.TopGradientAnimator!.SceneObject.GetComponent<UiImage>()!;
        // The glow is solid along the top edge and gone by its lower edge.
        byte[] pixels = strip.Sprite!.Rasterize();
        int width = strip.Sprite.Width;
        // Four bytes to a pixel with alpha last, taken from the middle column. Row 0 is the top
        // edge.
        int Alpha(int y) => pixels[(y * width + width / 2) * 4 + 3];
        Assert.True(Alpha(1) > 220 && Alpha(128) is > 90 and < 170 && Alpha(strip.Sprite.Height - 2) < 25,
            $"alpha {Alpha(1)} / {Alpha(128)} / {Alpha(strip.Sprite.Height - 2)}");
        f.Steps(5);
        // Nothing has asked for a flash yet, so the strip must be invisible.
        Assert.Equal(0f, strip.Color.A);

        EventController.Instance.FlashTopGradient();
        f.Game.Host.RunSeconds(0.1f);
        Assert.True(strip.Color.A > 0.6f, $"alpha {strip.Color.A} at its peak");
        f.Game.Host.RunSeconds(0.5f);
        float fading = strip.Color.A;
        Assert.InRange(fading, 0.01f, 0.6f);
        // Asked for while the first flash is still fading. The alpha must rise above the fading
        // value, so the flash restarts and the request is not ignored.
        EventController.Instance.FlashTopGradient();
        f.Game.Host.RunSeconds(0.1f);
        Assert.True(strip.Color.A > fading, "a second warning flashes again");
        f.Game.Host.RunSeconds(1.2f);
        Assert.Equal(0f, strip.Color.A);
    }

    [Theory]
    [InlineData(FlashMode.Full)]
    [InlineData(FlashMode.Reduced)]
    public void ReducedFlashesShowAtAQuarterAndNeverMoreThanThreeASecond(FlashMode mode)
    {
        using var f = new RoundFixture();
        f.Controller.Settings.Flashes = mode;
        var events = EventController.Instance!;
        var strip = events.TopGradientAnimator!.SceneObject.GetComponent<UiImage>()!;
        var shown = new List<float> { 0f };
        // Asked for every other frame for 2.4 s (a zombie lost over the top every frame or so).
        for (int frame = 0; frame < 120; frame++)
        {
            if (frame % 2 == 0)
            {
                events.FlashTopGradient();
            }

            f.Steps();
            shown.Add(strip.Color.A * events.TopGradientGroup!.Alpha);
        }

        // Read before the single flash below, which would otherwise be counted too.
        int starts = events.FlashCount;
        // One flash on its own, at its peak.
        f.Game.Host.RunSeconds(1.5f);
        events.FlashTopGradient();
        f.Game.Host.RunSeconds(0.1f);
        float peak = strip.Color.A * events.TopGradientGroup!.Alpha;
        if (mode == FlashMode.Reduced)
        {
            Assert.InRange(shown.Max(), 0.01f, 0.85f * EventController.ReducedFlashStrength + 0.001f);
            Assert.InRange(peak, 0.1f, 0.85f * EventController.ReducedFlashStrength + 0.001f);
            // Three a second over 2.4 seconds is 7.2, and the flash at the very start makes 8 the
            // most that fit.
            Assert.InRange(starts, 2, 8); // 2.4 s at three a second
        }
        else
        {
            Assert.True(peak > 0.6f, $"peak {peak}");
            // Full mode drops nothing: each of the 60 requests starts a flash.
            Assert.Equal(60, starts);
        }
    }
}
