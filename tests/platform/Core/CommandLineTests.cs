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
    public void RejectsUnknownOptionsAndBadValues(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, Array.Empty<string>(), out _, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
