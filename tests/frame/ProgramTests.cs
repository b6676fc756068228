namespace Quorvel.Tests.Frame;

public class ProgramTests
{
    [Fact]
    public void UnknownOptionsExitWithCodeTwo()
    {
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(new[] { "--no-such-thing" }));
        }
        finally
        {
            Console.SetError(old);
        }

        Assert.Contains("Unknown option: --no-such-thing", error.ToString());
        Assert.Contains("--data-dir", error.ToString());
    }

    [Fact]
    public void HeadlessRunPlaysTheFramesAndSavesOnClose()
    {
        string data = TempFolder.Create();
        var old = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "30", "--data-dir", data, "--seed", "5" }));
        }
        finally
        {
            Console.SetError(old);
        }

        Assert.True(File.Exists(Path.Combine(data, "Save.qv")));
        TempFolder.Delete(data);
    }
}
