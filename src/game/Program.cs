using Quorvel.Platform;

namespace Quorvel;

internal static class Program
{
    internal static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, GameApp.ExtraFlags.Keys.ToArray(), out var options, out string? error))
        {
            string usage = CommandLine.UsageWith(GameApp.ExtraFlags);
            if (error == "help")
            {
                Console.Out.Write(usage);
                return 0;
            }

            Console.Error.WriteLine(error);
            Console.Error.Write(usage);
            return 2;
        }

        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Quorvel 3D stopped after an unexpected error: " + e);
            return 1;
        }
    }

    private static int RunHeadless(EngineOptions options)
    {
        if (options.ScreenshotPath != null)
        {
            Console.Error.WriteLine("--screenshot is ignored with --headless: nothing is drawn.");
        }

        using var host = new HeadlessHost(GameApp.CreateEngine(options));
        GameApp.Start(host.Engine);
        return host.Run(options.Frames);
    }

    private static int RunWindow(EngineOptions options)
    {
        if (!WindowHost.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine(reason);
            return 1;
        }

        var engine = GameApp.CreateEngine(options);
        var host = new WindowHost(engine);
        GameApp.Start(engine);
        return host.Run();
    }
}
