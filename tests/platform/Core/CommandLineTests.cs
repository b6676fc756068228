/*
 * Checks how command-line arguments become options. TryParse takes the arguments and a list of
 * extra flag names, returns whether they were valid, and hands back the options or an error text.
 * One test reads a full valid line, another feeds it one bad input per row, and the last parses an
 * input script and asks what it holds at given frame numbers. The script answers from the frame
 * number passed in, so these tests run no engine.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Core;

public class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        Assert.True(CommandLine.TryParse(
            new[] { "--headless", "--frames", "12", "--seed", "-3", "--debug", "--screenshot", "out.png", "--screenshot-every", "30", "--data-dir", "d", "--showcase" },
            new[] { "showcase" }, out var options, out _));
        Assert.True(options.Headless);
        Assert.True(options.Debug);
        Assert.Equal(12, options.Frames);
        Assert.Equal(-3, options.Seed);
        Assert.True(Path.IsPathRooted(options.ScreenshotPath));
        Assert.Equal(30, options.ScreenshotEvery);
        // The frame number goes before the extension, padded to six digits, in the same folder:
        // out.png at frame 120 gives out-000120.png.
        Assert.Equal(Path.Combine(Path.GetDirectoryName(options.ScreenshotPath)!, "out-000120.png"), options.NumberedScreenshotPath(120));
        Assert.EndsWith("d", options.DataDirectory);
        Assert.Contains("showcase", options.Flags);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot-every", "0")]
    [InlineData("headless")]
    [InlineData("--window", "540")]
    [InlineData("--window", "100x100")]
    [InlineData("--input-script", "10 click 0.5")]
    [InlineData("--input-script", "10 click 1.5 0.5")]
    [InlineData("--input-script", "0 key Enter")]
    [InlineData("--input-script", "10 key Banana")]
    [InlineData("--input-script", "10 hold 0.5 0.5")]
    [InlineData("--input-script", "5 shot a.png; 10 wave")]
    public void RejectsUnknownOptionsAndBadValues(params string[] args)
    {
        // A script is rejected as a whole when one step is bad: in the last row the valid shot
        // does not save the unknown wave.
        Assert.False(CommandLine.TryParse(args, Array.Empty<string>(), out _, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void AnInputScriptHoldsItsKeysAndPointerForTheirFramesAndNamesItsScreenshots()
    {
        Assert.True(CommandLine.TryParse(
            new[] { "--window", "1100x1000", "--input-script", "10 key escape; 20 hold 0.25 0.5 3; 30 shot out.png; 40 key Left 5" },
            Array.Empty<string>(), out var options, out _));
        Assert.Equal((1100, 1000), (options.WindowWidth, options.WindowHeight));
        var script = options.InputScript!;
        // A key step without a length holds for two frames, here 10 and 11. With a length of 5
        // from frame 40, the last held frame is 44.
        Assert.Equal(new[] { false, true, true, false }, new[] { 9, 10, 11, 12 }.Select(f => script.HoldsKey(f, Key.Escape)));
        Assert.True(script.HoldsKey(44, Key.Left));
        Assert.False(script.HoldsKey(45, Key.Left));

        var area = new ScreenRect(0f, 0f, 540f, 960f);
        Assert.False(script.TryPointer(19, area, out _, out _));
        Assert.True(script.TryPointer(22, area, out bool down, out var point));
        Assert.True(down);
        // Script positions are fractions of the area: 0.25 * 540 = 135 and 0.5 * 960 = 480.
        Assert.Equal(new System.Numerics.Vector2(135f, 480f), point);
        // A hold of 3 from frame 20 is down on 20 to 22. Frame 23 still yields a pointer, but
        // lifted, so the release can be seen; from 24 there is none.
        Assert.True(script.TryPointer(23, area, out down, out _));
        Assert.False(down); // released over the same point
        Assert.False(script.TryPointer(24, area, out _, out _));

        Assert.True(Path.IsPathRooted(script.ShotAt(30)));
        Assert.Null(script.ShotAt(31));
    }
}
