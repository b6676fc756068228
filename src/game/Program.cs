/*
 * Runs the game from the command line and turns each outcome into a process exit code. Main checks
 * the options first, then serves the requests that need no engine here (usage, version, sound
 * rendering, the daily hash), and otherwise hands over to a headless or a windowed run. Both runs
 * create the engine, hook the quit signals and only then start the game. Wrong options or a replay
 * that cannot be opened give 2, and a run that cannot open its window or finish its replay gives
 * 1.
 */
using System.Runtime.InteropServices;
using Quorvel.Platform;

namespace Quorvel;

internal static class Program
{
    internal static int Main(string[] args)
    {
        // The second check runs only when parsing succeeded, so error holds the message of
        // whichever check failed first.
        if (!CommandLine.TryParse(args, GameApp.ExtraFlags.Keys.ToArray(), out var options, out string? error) ||
            !GameApp.TryCheckOptions(options, out error))
        {
            string usage = CommandLine.UsageWith(GameApp.ExtraFlags);
            // Asking for help arrives as a failed parse with the text "help"; it prints to
            // standard output and counts as success, while real errors go to standard error.
            if (error == "help")
            {
                Console.Out.Write(usage);
                return 0;
            }

            Console.Error.WriteLine(error);
            Console.Error.Write(usage);
            return 2;
        }

        if (options.Flags.Contains(GameApp.VersionFlag))
        {
            Console.Out.WriteLine(GameVersion.Line);
            return 0;
        }

        // Installed ahead of the try block, so the filter below can rely on it; the version and
        // usage paths return before this.
        CrashHandler.Install();
        try
        {
            if (options.FlagValues.TryGetValue(SoundRender.Flag, out string? soundFolder))
            {
                var log = new Logger { Enabled = true };
                log.AddSink(Logger.ConsoleSink);
                return SoundRender.Run(soundFolder, log);
            }

            if (options.FlagValues.TryGetValue(GameApp.DailyFlag, out string? day) && DailyBuilding.TryParseDate(day, out var date))
            {
                return DailyHashCommand.Run(date, Console.Out, Console.Error);
            }

            GameApp.ConfigureRuntime();
            GameApp.StartCodeWarmup();
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        // The report is written in the filter, before the hosts' clean-up closes the engine and the
        // window: the record and the log are still there to save and to read.
        catch (Exception e) when (Report(e))
        {
            return CrashHandler.ExitCode;
        }
    }

    /// <summary>
    /// Serves as both the stated size and the painted size of the icon, which have to agree.
    /// </summary>
    private const int WindowIconSize = 64;

    /// <summary>
    /// Returning true makes the filter accept the exception, so Main ends with the crash exit code;
    /// false would let it travel on unhandled.
    /// </summary>
    private static bool Report(Exception error)
    {
        CrashHandler.Report(error);
        return true;
    }

    private static int RunHeadless(EngineOptions options)
    {
        if (options.FlagValues.TryGetValue(GameApp.ReplayFlag, out string? replayFile))
        {
            return PlayReplayHeadless(options, replayFile);
        }

        if (options.ScreenshotPath != null)
        {
            Console.Error.WriteLine("--screenshot is ignored with --headless: nothing is drawn.");
        }

        using var host = new HeadlessHost(GameApp.CreateEngine(options));
        // Disposed before the host, as using declarations unwind in reverse: the signal handlers
        // are gone by the time the host closes.
        using var signals = QuitOnSignals(host.Engine);
        GameApp.Start(host.Engine);
        if (!options.Flags.Contains(GameApp.HordeHashFlag))
        {
            return host.Run(options.Frames);
        }

        var fingerprint = new HordeFingerprint();
        int code = host.Run(options.Frames, () => fingerprint.AddFrame(PlayerController.Instance));
        // The hash is padded to 16 hex digits, so a value of 255 prints as 00000000000000ff.
        Console.Out.WriteLine($"horde hash: {fingerprint.Value:x16} over {fingerprint.Frames} frames");
        return code;
    }

    private static int RunWindow(EngineOptions options)
    {
        if (!WindowHost.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine(reason);
            return 1;
        }

        // Opened before the engine exists, so a bad replay ends the run with nothing to clean up.
        // It stays null without the flag, and the game is then played live.
        Replay? replay = null;
        if (options.FlagValues.TryGetValue(GameApp.ReplayFlag, out string? replayFile) &&
            !ReplayCommand.TryOpen(options, replayFile, out replay, out string error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        var engine = GameApp.CreateEngine(options);
        if (replay != null)
        {
            ReplayCommand.Arm(engine, replay, Console.Out);
        }

        using var signals = QuitOnSignals(engine);
        var host = new WindowHost(engine) { Icon = (WindowIconSize, GameIcon.Paint(WindowIconSize)) };
        GameApp.Start(engine);
        return host.Run();
    }

    /// <summary>
    /// A result that differs from the recorded one is reported on standard error but still returns
    /// 0; only a replay that fails to open or to finish changes the exit code.
    /// </summary>
    private static int PlayReplayHeadless(EngineOptions options, string path)
    {
        if (!ReplayCommand.TryOpen(options, path, out var replay, out string error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        var result = ReplayCommand.PlayHeadless(options, replay);
        if (result == null)
        {
            Console.Error.WriteLine("--replay " + path + ": the round did not reach its end.");
            return 1;
        }

        Console.Out.WriteLine(result.Value.ToString());
        if (result.Value != replay.Result)
        {
            Console.Error.WriteLine("The playback parted from the recording, which reached: " + replay.Result + ".");
        }

        return 0;
    }

    /// <summary>
    /// Ctrl+C in a terminal (SIGINT) and SIGTERM end the run as closing the window does: the host
    /// finishes the frame, the game goes to the background (which saves) and quits.
    /// </summary>
    private static CompositeDisposable QuitOnSignals(Engine engine)
    {
        void Quit(PosixSignalContext context)
        {
            // Without this the runtime goes on to the signal's default action, which ends the
            // process before the last frame and the save.
            context.Cancel = true;
            engine.Quit();
        }

        var registrations = new CompositeDisposable();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            // Each signal is tried by itself, so a platform lacking one still gets the other.
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, Quit));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }

        return registrations;
    }

    /// <summary>
    /// Holds the signal registrations so that one using declaration releases them together; with
    /// none added, disposing does nothing.
    /// </summary>
    private sealed class CompositeDisposable : IDisposable
    {
        private readonly List<IDisposable> items = new();

        public void Add(IDisposable item) => items.Add(item);

        public void Dispose() => items.ForEach(static item => item.Dispose());
    }
}
