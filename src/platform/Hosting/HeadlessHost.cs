namespace Quorvel.Platform;

/// <summary>
/// Runs an engine with no window and no sound on a manual clock: tests and the --headless mode
/// step it frame by frame, writing input between frames.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    public InputState Input => Engine.Input;

    /// <summary>Runs one frame of the given real duration.</summary>
    public void Step(float frameTime = DefaultFrameTime) => Engine.RunFrame(frameTime);

    public void RunFrames(int count, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < count && !Engine.QuitRequested; i++)
        {
            Step(frameTime);
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(frameTime);
        }

        return condition();
    }

    /// <summary>Runs the given simulated seconds of frames.</summary>
    public void RunSeconds(float seconds, float frameTime = DefaultFrameTime) =>
        RunFrames((int)MathF.Ceiling(seconds / frameTime), frameTime);

    /// <summary>The application goes to the background and comes back, as a focus change would.</summary>
    public void SendToBackground() => Engine.SetApplicationPaused(true);

    public void BringToForeground() => Engine.SetApplicationPaused(false);

    /// <summary>What the window host does when the window closes: background, then quit.</summary>
    public void Close()
    {
        Engine.SetApplicationPaused(true);
        Engine.NotifyQuitting();
        Engine.Quit();
    }

    /// <summary>
    /// The --headless mode: run the requested frames (or until quit) at the fixed frame time, calling
    /// <paramref name="afterFrame"/> after each.
    /// </summary>
    public int Run(int frames, Action? afterFrame = null)
    {
        int limit = frames > 0 ? frames : int.MaxValue;
        var frameTimes = Engine.FrameTimes;
        frameTimes.Tick();
        for (int i = 0; i < limit && !Engine.QuitRequested; i++)
        {
            Step();
            frameTimes.Tick();
            afterFrame?.Invoke();
        }

        Close();
        if (Engine.Options.PrintFrameStats)
        {
            Console.Out.WriteLine(frameTimes.Summary());
        }

        return 0;
    }

    public void Dispose() => Engine.Dispose();
}
