using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quorvel.Platform;

/// <summary>
/// Runs an engine in a desktop window at 60 frames per second. The game sees a portrait 9:16 screen,
/// letterboxed inside the window; F11 toggles full screen; losing focus sends the application to the
/// background, and closing the window does that and then quits.
/// </summary>
public sealed class WindowHost
{
    public const string Title = "Quorvel 3D";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float AspectRatio = 9f / 16f;
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    private static readonly (KeyboardKey Device, Key Game)[] keyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W),
        (KeyboardKey.S, Key.S), (KeyboardKey.R, Key.R), (KeyboardKey.P, Key.P), (KeyboardKey.K, Key.K),
        (KeyboardKey.Q, Key.Q), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.C, Key.C), (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4), (KeyboardKey.F5, Key.F5),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12), (KeyboardKey.Grave, Key.Backquote),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        // The rest of the keyboard, for the player's own bindings.
        (KeyboardKey.B, Key.B), (KeyboardKey.G, Key.G), (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J),
        (KeyboardKey.L, Key.L), (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O), (KeyboardKey.T, Key.T),
        (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y), (KeyboardKey.Z, Key.Z),
        (KeyboardKey.Zero, Key.D0), (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3), (KeyboardKey.Four, Key.D4),
        (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7), (KeyboardKey.Eight, Key.D8), (KeyboardKey.Nine, Key.D9),
        (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
        (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.Insert, Key.Insert),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8), (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10),
    };

    private readonly Engine engine;
    private readonly bool[] keysDown = new bool[(int)Key.Count];
    private readonly bool[] keysTapped = new bool[(int)Key.Count];
    private readonly WindowPresenter presenter;
    private readonly FramePipeline pipeline = new(new RaylibFrameDevice());
    private bool focused;
    private bool focusKnown;
    private ShortClickCatcher? shortClicks;
    private bool mouseWasDown;

    public WindowHost(Engine engine)
    {
        this.engine = engine;
        presenter = engine.AddSystem(new WindowPresenter(pipeline));
        WorldRenderer.Attach(engine);
    }

    /// <summary>Frames per second the loop keeps to; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Waits for the display's refresh before showing a frame.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Asks for 4× multisampling (smooth edges on a GPU); a software rasterizer goes without.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>The window's drawing frame: the game area and the drawing steps inside it.</summary>
    public WindowPresenter Presenter => presenter;

    /// <summary>Whether a window can be opened here; on Linux a display server must be named.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsLinux() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "No display: DISPLAY and WAYLAND_DISPLAY are not set. Start a desktop session, " +
                     "run under xvfb-run, or use --headless.";
            return false;
        }

        return true;
    }

    /// <summary>The window's icon: RGBA pixels of a square, row by row from the top (none: the system's own).</summary>
    public (int Size, byte[] Rgba)? Icon { get; init; }

    /// <summary>Opens the window, runs until it closes (or the frame limit), and returns the exit code.</summary>
    public int Run()
    {
        Raylib.SetTraceLogLevel(engine.IsDevelopmentBuild ? TraceLogLevel.Warning : TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        // Multisampling is asked for before the window opens; where drawing is known to be done in
        // software it would cost a third of every frame and smooth nothing, so it is left off there.
        bool software = GraphicsDriver.SoftwareOnly();
        flags |= Antialiasing && !software ? ConfigFlags.Msaa4xHint : 0;
        flags |= VSync ? ConfigFlags.VSyncHint : 0;
        Raylib.SetConfigFlags(flags);
        vsyncApplied = VSync;
        var options = engine.Options;
        // The window opens at the default size, which every screen holds, and then takes the asked-for
        // size fitted to the screen: a window larger than the display is refused by some X servers.
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (Icon is { } icon)
        {
            SetIcon(icon.Size, icon.Rgba);
        }
        if (options.WindowWidth > 0 && options.WindowHeight > 0)
        {
            int monitor = Raylib.GetCurrentMonitor();
            var (width, height) = FitToScreen(options.WindowWidth, options.WindowHeight,
                Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            if (width != options.WindowWidth || height != options.WindowHeight)
            {
                engine.Log.Warning($"Window: {options.WindowWidth}x{options.WindowHeight} does not fit the screen, " +
                                   $"opened at {width}x{height}.");
            }

            if (width != DefaultWidth || height != DefaultHeight)
            {
                Raylib.SetWindowSize(width, height);
            }
        }

        // The window manager may put a window anywhere, partly off a screen it fits: it is centred.
        PlaceWindow();
        string? renderer = GraphicsDriver.RendererName();
        // A software rasterizer finishes a frame on its own threads while the next frame's logic runs.
        pipeline.Overlap = software || GraphicsDriver.IsSoftwareRenderer(renderer);
        engine.FrameTimes.ShownFramesLater = pipeline.Overlap ? 1 : 0;
        engine.Log.Info($"Window: drawn by {renderer ?? "an unnamed renderer"}, " +
                        (flags.HasFlag(ConfigFlags.Msaa4xHint) ? "4x multisampling" : "no multisampling") +
                        (pipeline.Overlap ? ", each frame shown after the next one's logic." : "."));
        shortClicks = ShortClickCatcher.Attach(out string clickReason);
        if (shortClicks == null)
        {
            engine.Log.Info($"Window: mouse buttons are read once a frame ({clickReason}).");
        }

        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        pipeline.TargetFrameRate = TargetFrameRate;
        // Without a sound card the device stays closed and the game runs silent.
        AudioSystem.For(engine).OpenDevice();
        int frames = 0;
        var frameStats = engine.FrameTimes;
        // Uncapped runs (benchmarks) and scripted runs step once a frame; the player's window keeps to real time.
        var clock = new FixedStepClock { Lockstep = TargetFrameRate == 0 || options.InputScript != null };
        long clockSceneLoad = engine.Scenes.LastLoadFrame;
        try
        {
            int appliedFrameRate = TargetFrameRate;
            bool firstScreenShown = false;
            while (!engine.QuitRequested)
            {
                // The window's events are read once a turn, right before the logic that uses them.
                float frameTime = pipeline.StartTurn();
                if (Raylib.WindowShouldClose())
                {
                    break;
                }

                // A cap asked for at run time; at half the display's rate the cap itself keeps every other refresh.
                if (engine.TargetFrameRate is { } cap && cap != appliedFrameRate)
                {
                    appliedFrameRate = cap;
                    pipeline.TargetFrameRate = cap;
                }

                ApplyDisplayRequests();

                frames++;
                ReadWindowEvents(frames);
                bool last = engine.Options.Frames > 0 && frames >= engine.Options.Frames;
                presenter.ScreenshotPath = last ? options.ScreenshotPath
                    : options.InputScript?.ShotAt(frames)
                      ?? (options.ScreenshotEvery > 0 && options.ScreenshotPath != null && frames % options.ScreenshotEvery == 0
                          ? options.NumberedScreenshotPath(frames) : null)
                      ?? engine.TakeScreenshotRequest();
                if (engine.Scenes.LastLoadFrame >= 0 && engine.Time.FrameCount + 1 - engine.Scenes.LastLoadFrame <= 2)
                {
                    frameTime = MathF.Min(frameTime, EngineTime.MaximumFrameTimeAfterLoad);
                }

                if (engine.Scenes.LastLoadFrame != clockSceneLoad)
                {
                    // The time of a scene load is not owed to the new scene.
                    clockSceneLoad = engine.Scenes.LastLoadFrame;
                    clock.Reset();
                }

                // The whole of the last loop turn, the wait for the display included.
                frameStats.Tick();
                if (options.PrintFrameStats && !firstScreenShown && frameStats.IsRecording)
                {
                    // Read by the start-up benchmark: the first screen has been drawn and shown.
                    firstScreenShown = true;
                    Console.Out.WriteLine($"First screen shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after launch.");
                }

                // The simulation moves in whole steps of the headless frame time, input written before
                // the first; only the frame's last step is drawn, and a frame with no step due redraws.
                // A replay runs steps of its recorded length, as many more as its speed asks (none while paused).
                int steps = clock.StepsFor(frameTime);
                float stepLength = FixedStepClock.Step;
                if (engine.SteppedFrameTime is { } stepped)
                {
                    stepLength = stepped;
                    steps *= engine.SteppedFramesPerTurn;
                }

                for (int step = 1; step <= steps && !engine.QuitRequested; step++)
                {
                    engine.RunFrame(stepLength, draw: step == steps);
                }

                if (steps == 0)
                {
                    engine.Redraw();
                }

                pipeline.EndTurn();
                if (last)
                {
                    break;
                }
            }

            pipeline.ShowPending();
            engine.SetApplicationPaused(true);
            engine.NotifyQuitting();
            engine.Log.Info(frameStats.Summary());
            if (options.PrintFrameStats)
            {
                Console.Out.WriteLine(frameStats.Summary());
                // What the game keeps alive with its scene loaded: the heap after a full collection.
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                var info = GC.GetGCMemoryInfo();
                Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"live heap at exit: {GC.GetTotalMemory(false) / 1048576.0:F1} MiB (large objects {info.GenerationInfo[3].SizeAfterBytes / 1048576.0:F1} MiB)"));
            }
        }
        finally
        {
            // Disposing shuts the systems down: the UI's textures and the sound device go before the window.
            engine.Dispose();
            shortClicks?.Dispose();
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static unsafe void SetIcon(int size, byte[] rgba)
    {
        fixed (byte* pixels = rgba)
        {
            // The window library copies the pixels.
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = size,
                Height = size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>
    /// A window size that fits a screen of the given size (0 when unknown: kept as asked), shrunk
    /// evenly so its shape stays, never below the smallest window.
    /// </summary>
    public static (int Width, int Height) FitToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight))
        {
            return (width, height);
        }

        float scale = MathF.Min((float)screenWidth / width, (float)screenHeight / height);
        return (Math.Max(MinWidth, (int)(width * scale)), Math.Max(MinHeight, (int)(height * scale)));
    }

    private void ReadWindowEvents(int frame)
    {
        // F11 from the keyboard, or from an input script's step (walkthroughs and screenshots of it).
        var steps = engine.Options.InputScript;
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (steps != null && steps.HoldsKey(frame, Key.F11) && !steps.HoldsKey(frame - 1, Key.F11)))
        {
            engine.FullScreen = !isFullScreen;
            SetFullScreen(!isFullScreen);
        }

        UpdateGameArea();
        var input = engine.Input;
        var area = presenter.GameArea;
        input.SetScreenSize((int)area.Width, (int)area.Height);
        // A scripted step stands in for the device while it runs.
        var script = engine.Options.InputScript;
        // Two device keys may stand for one game key (both Enter keys): the game key is down while either is.
        Array.Clear(keysDown);
        foreach (var (device, game) in keyMap)
        {
            keysDown[(int)game] |= Raylib.IsKeyDown(device) || script?.HoldsKey(frame, game) == true;
        }

        // Keys pressed since the last frame, even when already up again: a tap shorter than a frame
        // is both a press and a release in this one.
        Array.Clear(keysTapped);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            foreach (var (device, game) in keyMap)
            {
                if ((int)device == code)
                {
                    keysTapped[(int)game] = true;
                }
            }
        }

        foreach (var (_, game) in keyMap)
        {
            if (keysTapped[(int)game] && !keysDown[(int)game] && !input.GetKey(game))
            {
                input.SetKey(game, true);
            }

            input.SetKey(game, keysDown[(int)game]);
        }

        if (script != null && script.TryPad(frame, out var scriptedPad, out string? scriptedName))
        {
            input.PadName = scriptedName;
            input.SetGamepad(scriptedPad);
        }
        else
        {
            var pad = ReadGamepad();
            // The name is read when a pad comes (it decides which face-button pictures show).
            if (pad.Connected && !input.PadConnected)
            {
                input.PadName = Raylib.GetGamepadName_(0);
            }

            input.SetGamepad(pad);
        }

        if (script != null && script.TryPointer(frame, area, out bool scriptedDown, out Vector2 scripted))
        {
            input.SetPointer(scriptedDown, scripted);
        }
        else
        {
            Vector2 mouse = Raylib.GetMousePosition();
            var position = new Vector2(mouse.X - area.X, mouse.Y - area.Y);
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            // A click shorter than a frame is up again by now: it is a press and a release in this frame.
            if (!down && !mouseWasDown && shortClicks?.TakeLeftPresses() > 0)
            {
                input.SetPointer(true, position);
            }

            input.SetPointer(down, position);
            mouseWasDown = down;
        }

        // Presses seen while a script held the pointer, or already counted as held, are not clicks to replay.
        shortClicks?.TakeLeftPresses();

        input.WheelDelta = Raylib.GetMouseWheelMove();

        // Only changes of focus count: some desktops (and a bare X server) never report focus at all.
        bool nowFocused = Raylib.IsWindowFocused();
        if (!focusKnown)
        {
            focused = nowFocused;
            focusKnown = true;
        }
        else if (nowFocused != focused)
        {
            focused = nowFocused;
            engine.SetApplicationPaused(!nowFocused);
        }
    }

    // The first gamepad, by button position: the lower face button is A, the right one B.
    private static GamepadState ReadGamepad()
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            return default;
        }

        return new GamepadState(true,
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
        {
            West = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft),
            North = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp),
            Select = Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleLeft),
            LeftShoulder = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1),
            RightShoulder = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1),
        };
    }

    // Full screen and vsync as the game last asked for them (the player's settings).
    private bool vsyncApplied = true;

    private void ApplyDisplayRequests()
    {
        if (engine.FullScreen is { } full && full != isFullScreen)
        {
            SetFullScreen(full);
        }

        if (engine.VSync is { } vsync && vsync != vsyncApplied)
        {
            vsyncApplied = vsync;
            pipeline.ShowPending();
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    // Whether the window fills the screen, as this host last set it (the library's own flag can lag
    // a frame behind on some window systems, which once made a second F11 do nothing), and the
    // window's place to go back to.
    private bool isFullScreen;
    private int windowedX, windowedY, windowedWidth = DefaultWidth, windowedHeight = DefaultHeight;

    private void SetFullScreen(bool full)
    {
        if (full == isFullScreen)
        {
            return;
        }

        // The frame drawn for the old size is shown before the window changes.
        pipeline.ShowPending();
        if (full)
        {
            var position = Raylib.GetWindowPosition();
            (windowedX, windowedY) = ((int)position.X, (int)position.Y);
            (windowedWidth, windowedHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            if (!Raylib.IsWindowFullscreen())
            {
                Raylib.ToggleFullscreen();
            }
        }
        else
        {
            if (Raylib.IsWindowFullscreen())
            {
                Raylib.ToggleFullscreen();
            }

            // The library would bring back the screen-sized window it was given on the way in.
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
            Raylib.SetWindowPosition(windowedX, windowedY);
        }

        isFullScreen = full;
        engine.Log.Info(full ? "Window: full screen." : $"Window: back to {windowedWidth}x{windowedHeight} at ({windowedX}, {windowedY}).");
    }

    private static void PlaceWindow()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var screen = new ScreenRect(origin.X, origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (x, y) = PlaceOnScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), screen);
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>
    /// Where a window of the given size goes on a screen (its rectangle on the desktop): centred when
    /// it fits, else against the screen's top left corner, so that none of it starts off the screen.
    /// </summary>
    public static (int X, int Y) PlaceOnScreen(int width, int height, ScreenRect screen) =>
        ((int)screen.X + Math.Max(0, ((int)screen.Width - width) / 2), (int)screen.Y + Math.Max(0, ((int)screen.Height - height) / 2));

    private void UpdateGameArea()
    {
        float width = Raylib.GetScreenWidth();
        float height = Raylib.GetScreenHeight();
        float areaWidth = width;
        float areaHeight = width / AspectRatio;
        if (areaHeight > height)
        {
            areaHeight = height;
            areaWidth = height * AspectRatio;
        }

        presenter.GameArea = new ScreenRect(MathF.Floor((width - areaWidth) / 2f), MathF.Floor((height - areaHeight) / 2f),
            MathF.Round(areaWidth), MathF.Round(areaHeight));
    }
}

/// <summary>
/// Something that draws inside the window's frame: the 3D world, the UI, debug overlays. Layers run
/// from low to high. GPU resources are made on the first call, once the window exists.
/// </summary>
public interface IFrameDrawer
{
    /// <summary>Order of drawing: <see cref="DrawLayers"/>.</summary>
    int DrawLayer { get; }

    void DrawFrame(ScreenRect gameArea);

    /// <summary>
    /// Whether this frame's <see cref="DrawFrame"/> will paint over the whole game area: then the
    /// backdrop under it is not painted, which on a software rasterizer saves shading every pixel of
    /// it once more.
    /// </summary>
    bool PaintsGameArea(ScreenRect gameArea) => false;
}

/// <summary>The drawing layers of a frame.</summary>
public static class DrawLayers
{
    public const int World = 0;
    public const int WorldText = 50;
    public const int Ui = 100;
    public const int Debug = 200;
}

/// <summary>
/// Running totals of the drawn frames' time (stopwatch ticks): the world's drawing steps (layers
/// below the UI), the UI's and the debug overlays', the present, and the whole draw step (the present
/// included). The present is the main thread's time handing frames to the display: the flush and
/// the swap (which on a software rasterizer waits for the driver to finish the frame). Where frames
/// overlap (<see cref="FramePipeline.Overlap"/>) the swap is the previous frame's, made at the start
/// of this draw step, and counts only what the logic before it did not hide. Reading the window's
/// events is part of the rest of the frame (the logic). Benchmarks read two snapshots and divide;
/// nothing is allocated.
/// </summary>
public sealed class FrameSplit
{
    public long Frames { get; private set; }

    public long WorldTicks { get; private set; }

    public long UiTicks { get; private set; }

    public long PresentTicks { get; private set; }

    public long DrawTicks { get; private set; }

    internal void Add(long world, long ui, long present, long draw)
    {
        Frames++;
        WorldTicks += world;
        UiTicks += ui;
        PresentTicks += present;
        DrawTicks += draw;
    }
}

/// <summary>The frame loop's window work done by raylib, and glFlush from the system's OpenGL library.</summary>
internal sealed unsafe class RaylibFrameDevice : IFrameDevice
{
    private delegate* unmanaged<void> glFlush;
    private bool flushLookedUp;

    public void PollEvents() => Raylib.PollInputEvents();

    public void Flush()
    {
        if (!flushLookedUp)
        {
            // Looked up once the window's context exists.
            flushLookedUp = true;
            glFlush = GraphicsDriver.FindGlFlush();
        }

        // Without glFlush the driver starts on the frame at the swap, as it would without overlap.
        if (glFlush != null)
        {
            glFlush();
        }
    }

    public void Swap() => Raylib.SwapScreenBuffer();

    public long Timestamp() => Stopwatch.GetTimestamp();

    public void Wait(double seconds) => Raylib.WaitTime(seconds);
}

/// <summary>A rectangle in window pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height);

/// <summary>
/// Opens and closes the window's frame around whatever draws in step 7 (showing the frame before
/// first where it is still pending, see <see cref="FramePipeline"/>), paints the letterbox bars,
/// and writes the screenshot of the finished frame.
/// </summary>
public sealed class WindowPresenter : EngineSystem
{
    private readonly FramePipeline pipeline;

    internal WindowPresenter(FramePipeline pipeline) => this.pipeline = pipeline;

    /// <summary>The letterboxed game area inside the window, in window pixels.</summary>
    public ScreenRect GameArea { get; internal set; } = new(0, 0, WindowHost.DefaultWidth, WindowHost.DefaultHeight);

    private readonly List<IFrameDrawer> drawers = new();

    /// <summary>Adds a drawing step; steps run inside the window's frame in the order of their layer.</summary>
    public void AddDrawer(IFrameDrawer drawer)
    {
        drawers.Add(drawer);
        drawers.Sort(static (a, b) => a.DrawLayer.CompareTo(b.DrawLayer));
    }

    public void RemoveDrawer(IFrameDrawer drawer) => drawers.Remove(drawer);

    internal string? ScreenshotPath { get; set; }

    /// <summary>Plain text centred across the game area at a height given as a fraction of it.</summary>
    public void DrawCenteredText(string text, float relativeY, float relativeSize, byte r = 240, byte g = 236, byte b = 255)
    {
        var area = GameArea;
        int size = Math.Max(10, (int)(area.Height * relativeSize));
        int width = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (int)(area.X + (area.Width - width) / 2f), (int)(area.Y + area.Height * relativeY), size,
            new RColor(r, g, b, (byte)255));
    }

    /// <summary>Where the drawn frames' time went: the world's drawing steps, the UI's and above, and the present.</summary>
    public FrameSplit Split { get; } = new();

    protected internal override void Draw()
    {
        long start = Stopwatch.GetTimestamp();
        pipeline.BeginDraw();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(12, 10, 18, 255));
        var area = GameArea;
        if (!AnyDrawerPaints(area))
        {
            Raylib.DrawRectangleGradientV((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height,
                new RColor(58, 44, 92, 255), new RColor(22, 18, 40, 255));
        }

        long world = 0, ui = 0, mark = Stopwatch.GetTimestamp();
        for (int i = 0; i < drawers.Count; i++)
        {
            drawers[i].DrawFrame(area);
            long now = Stopwatch.GetTimestamp();
            if (drawers[i].DrawLayer < DrawLayers.Ui)
            {
                world += now - mark;
            }
            else
            {
                ui += now - mark;
            }

            mark = now;
        }

        if (ScreenshotPath != null)
        {
            WriteScreenshot(ScreenshotPath);
        }

        // raylib's batched shapes and text go to the driver before the frame is flushed or shown.
        Rlgl.DrawRenderBatchActive();
        long present = pipeline.EndDraw();
        long end = Stopwatch.GetTimestamp();
        Split.Add(world, ui, present, end - start);
    }

    private bool AnyDrawerPaints(ScreenRect area)
    {
        for (int i = 0; i < drawers.Count; i++)
        {
            if (drawers[i].PaintsGameArea(area))
            {
                return true;
            }
        }

        return false;
    }

    private void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (!Raylib.ExportImage(image, path))
            {
                Engine.Log.Warning($"Screenshot could not be written to {path}.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
