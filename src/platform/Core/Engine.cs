using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// One running game: scene objects and components, the frame order, time, timed sequences,
/// scenes, resources, input, storage and the systems that step with the frame (physics, drawing).
/// Hosts drive it frame by frame: the window host in real time, the headless host by a manual clock.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<EngineSystem> systems = new();
    private double fixedAccumulator;
    private bool disposed;

    public Engine(EngineOptions options)
    {
        Options = options;
        Time = new EngineTime();
        Log = new Logger();
        Random = new GameRandom(GameRandom.StreamSeed(options.Seed, RandomStream.Simulation));
        LevelRandom = new GameRandom(GameRandom.StreamSeed(options.Seed, RandomStream.Level));
        LooksRandom = new GameRandom(GameRandom.StreamSeed(options.Seed, RandomStream.Looks));
        Input = new InputState();
        Storage = new DataStorage(options.DataDirectory);
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceScheduler(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceRegistry();
        Physics = AddSystem(new PhysicsWorld());
        FrameTimes = new FrameStats(this);
        Analytics = new AnalyticsService(Storage, Time);
        Notifications = new ScheduleFileNotificationService(Storage, Time);
        Adverts = new HouseAdvertService(this);
        Current = this;
    }

    /// <summary>
    /// The running engine. Controller look-ups and static helpers (the save file, the log) reach the
    /// scene through it; it is the one piece of process-wide engine state.
    /// </summary>
    public static Engine? Current { get; private set; }

    public EngineOptions Options { get; }

    public EngineTime Time { get; }

    public Logger Log { get; }

    /// <summary>
    /// The simulation's random stream: every draw that changes what happens in play (humans, pickups,
    /// pushes, purchases). With the level stream and fixed steps it makes a seeded run repeat exactly.
    /// </summary>
    public GameRandom Random { get; }

    /// <summary>
    /// The level generator's stream: which pieces, walls, backdrops, items and humans a building is made
    /// of, drawn only as pieces are built, so one seed builds the same building however it is played.
    /// </summary>
    public GameRandom LevelRandom { get; }

    /// <summary>
    /// The looks' stream: particles, shakes, decals, tints. Nothing that changes play may read it, so
    /// effects may be drawn more or less often (window or headless, any settings) without moving play.
    /// </summary>
    public GameRandom LooksRandom { get; }

    /// <summary>Seeds all three streams from one seed, as a new run with that seed would.</summary>
    public void ReseedRandom(int seed)
    {
        Random.Reseed(GameRandom.StreamSeed(seed, RandomStream.Simulation));
        LevelRandom.Reseed(GameRandom.StreamSeed(seed, RandomStream.Level));
        LooksRandom.Reseed(GameRandom.StreamSeed(seed, RandomStream.Looks));
    }

    public InputState Input { get; }

    public DataStorage Storage { get; }

    public SequenceScheduler Sequences { get; }

    public SceneManager Scenes { get; }

    public ResourceRegistry Resources { get; }

    /// <summary>The outside services: offline desktop implementations unless a build plugs others in.</summary>
    public IAnalyticsService Analytics { get; set; }

    public INotificationService Notifications { get; set; }

    public IAdvertisementService Adverts { get; set; }

    /// <summary>The 3D physics of the loaded scene; always present.</summary>
    public PhysicsWorld Physics { get; }

    public IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>Frame times and collections, as the host ticks them (window runs, the soak benchmark).</summary>
    public FrameStats FrameTimes { get; }

    /// <summary>The physics gravity vector, applied to every body that uses gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public bool IsHeadless => Options.Headless;

    /// <summary>A development build: logging on and the debug tools reachable.</summary>
    public bool IsDevelopmentBuild => Options.Debug;

    public bool IsApplicationPaused { get; private set; }

    /// <summary>
    /// The frame-rate cap asked for at run time (the debug tools), in frames per second; null keeps
    /// the host's own. The window applies a change at its next frame.
    /// </summary>
    public int? TargetFrameRate { get; set; }

    /// <summary>Display refreshes per frame asked for with the cap (2 below 60 fps); the window paces by the cap.</summary>
    public int VSyncDivisor { get; set; } = 1;

    /// <summary>Whether the window waits for the display's refresh, asked for at run time; null keeps the host's own.</summary>
    public bool? VSync { get; set; }

    /// <summary>
    /// Full screen or a window, as the player last asked (the settings or F11); null keeps the host's
    /// own. The window applies a change at its next frame and writes F11's choice back here.
    /// </summary>
    public bool? FullScreen { get; set; }

    // Written from a signal handler's thread too (Ctrl+C), read by the host's loop.
    private volatile bool quitRequested;

    public bool QuitRequested => quitRequested;

    /// <summary>Exceptions thrown by components, kept for tests and the debug log.</summary>
    public List<Exception> Exceptions { get; } = new();

    internal Lifecycle Lifecycle { get; }

    public IReadOnlyList<SceneObject> RootObjects => Lifecycle.Roots;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var system in systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    // ----- objects

    /// <summary>Makes a new active object in the loaded scene, at the root or below a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent != null)
        {
            return parent.CreateChild(name);
        }

        return Lifecycle.CreateRoot(name);
    }

    /// <summary>How many copies of templates have been made: a new object is where steady play allocates.</summary>
    public long InstantiateCount { get; private set; }

    /// <summary>Copies a template (or any object) into the loaded scene, keeping its local pose.</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        InstantiateCount++;
        var copy = TemplateCloner.Clone(original, this, Lifecycle.ActiveSceneIndex);
        Place(copy, parent);
        return copy;
    }

    /// <summary>Copies a template into the loaded scene at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        InstantiateCount++;
        var copy = TemplateCloner.Clone(original, this, Lifecycle.ActiveSceneIndex);
        if (parent != null)
        {
            copy.AttachTo(parent, parent.ChildList.Count);
        }

        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        Activate(copy, parent);
        return copy;
    }

    private void Place(SceneObject copy, SceneObject? parent)
    {
        if (parent != null)
        {
            copy.AttachTo(parent, parent.ChildList.Count);
        }

        Activate(copy, parent);
    }

    private void Activate(SceneObject copy, SceneObject? parent)
    {
        if (parent == null)
        {
            Lifecycle.AddRoot(copy);
        }

        // The copy arrives inactive in the engine's eyes; bring its tree to life in one pass.
        Lifecycle.OnHierarchyActivityMaybeChanged(copy, wasActive: false);
    }

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj != null && !obj.IsTemplate)
        {
            Lifecycle.Destroy(obj);
        }
    }

    public void Destroy(Component? component)
    {
        if (component?.SceneObject is { IsTemplate: false })
        {
            Lifecycle.Destroy(component);
        }
    }

    /// <summary>Marks the object's root to survive scene loads.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        root.IsPersistent = true;
        root.SceneIndex = -1;
    }

    /// <summary>The first component of type T on an active object of the loaded scenes, in tree order.</summary>
    public T? FindActiveObjectOfType<T>() where T : class => Lifecycle.FindActiveObjectOfType<T>();

    /// <summary>An active root object by name.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var root in Lifecycle.Roots)
        {
            if (root.Name == name && root.ActiveInHierarchy)
            {
                return root;
            }
        }

        return null;
    }

    // ----- the frame

    /// <summary>
    /// Runs one frame after the host has read input: fixed steps, starts, per-frame callbacks, timed
    /// sequences, late callbacks, drawing, and the end of the frame.
    /// </summary>
    public void RunFrame(float realDeltaTime) => RunFrame(realDeltaTime, draw: true);

    /// <summary>
    /// A replay's frame length: when set, the window host runs its steps at this length, and
    /// <see cref="SteppedFramesPerTurn"/> times as many as are due (2×, 4×; 0 while paused).
    /// </summary>
    public float? SteppedFrameTime { get; set; }

    public int SteppedFramesPerTurn { get; set; } = 1;

    /// <summary>
    /// One frame as above; without <paramref name="draw"/> the drawing step is left out (the window
    /// runs its extra simulation steps so, drawing only the last of a frame's steps).
    /// </summary>
    public void RunFrame(float realDeltaTime, bool draw)
    {
        var time = Time;
        float unscaled = Math.Clamp(realDeltaTime, 0f, EngineTime.MaximumFrameTime);
        float scaled = unscaled * time.TimeScale;
        time.FrameCount++;
        if (time.FrameCount == Options.CrashAtFrame)
        {
            throw new CrashTestException(time.FrameCount);
        }

        time.UnscaledDeltaTime = unscaled;
        time.UnscaledTime += unscaled;

        // 2. Fixed steps for the scaled time that has built up.
        fixedAccumulator += scaled;
        time.InFixedStep = true;
        time.DeltaTime = EngineTime.FixedStep;
        double frameStartTime = time.Time;
        while (fixedAccumulator >= EngineTime.FixedStep - 1e-7)
        {
            fixedAccumulator -= EngineTime.FixedStep;
            time.FixedTime += EngineTime.FixedStep;
            Lifecycle.RunFixedUpdates();
            for (int i = 0; i < systems.Count; i++)
            {
                systems[i].FixedStep(EngineTime.FixedStep);
            }
        }

        time.InFixedStep = false;
        time.DeltaTime = scaled;
        time.Time = frameStartTime + scaled;

        // 3.–6. Starts, per-frame callbacks, timed sequences, late callbacks.
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Sequences.RunFrameStep();
        Lifecycle.RunLateUpdates();

        // 7. Drawing.
        if (draw)
        {
            Redraw();
        }

        // 8. End of frame.
        Sequences.RunEndOfFrame();
        Lifecycle.ProcessDestroyQueues();
        Scenes.ProcessLoads();
        Input.EndFrame();
    }

    /// <summary>Where the clocks stand: a round recorded from here can be played again from the same moment.</summary>
    public EngineClock CaptureClock() => new(Time.Time, Time.UnscaledTime, Time.FixedTime, fixedAccumulator);

    /// <summary>Sets the clocks back to a captured moment (a replay starts its round where the recording did).</summary>
    public void RestoreClock(EngineClock clock)
    {
        Time.Time = clock.Time;
        Time.UnscaledTime = clock.UnscaledTime;
        Time.FixedTime = clock.FixedTime;
        fixedAccumulator = clock.Accumulator;
    }

    /// <summary>
    /// Draws the current state again without stepping anything: the window's frames that fall between
    /// two simulation steps (a display faster than the steps).
    /// </summary>
    public void Redraw()
    {
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].Draw();
        }
    }

    /// <summary>The application was sent to the background (focus lost, closing) or came back.</summary>
    public void SetApplicationPaused(bool isPaused)
    {
        if (IsApplicationPaused == isPaused)
        {
            return;
        }

        IsApplicationPaused = isPaused;
        var list = Lifecycle.RentComponents();
        Lifecycle.CollectActiveComponents(list);
        foreach (var component in list)
        {
            try
            {
                component.OnApplicationPause(isPaused);
            }
            catch (Exception e)
            {
                ReportException(e, component, "OnApplicationPause");
            }
        }

        Lifecycle.ReturnComponents(list);
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>
    /// Asks the window host to write the next drawn frame to a PNG file (development tools; a
    /// headless run draws nothing and ignores it). A later request in the same frame replaces it.
    /// </summary>
    public void RequestScreenshot(string path) => PendingScreenshotPath = path;

    /// <summary>The requested screenshot, taken off the engine by the host that writes it.</summary>
    internal string? TakeScreenshotRequest()
    {
        string? path = PendingScreenshotPath;
        PendingScreenshotPath = null;
        return path;
    }

    private string? PendingScreenshotPath { get; set; }

    internal void NotifyQuitting()
    {
        var list = Lifecycle.RentComponents();
        Lifecycle.CollectActiveComponents(list);
        foreach (var component in list)
        {
            GuardAction(component, component.OnApplicationQuit, "OnApplicationQuit");
        }

        Lifecycle.ReturnComponents(list);
    }

    internal void NotifySceneUnloading()
    {
        fixedAccumulator = 0;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].SceneUnloading();
        }
    }

    internal void NotifySceneLoaded(Scene scene)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].SceneLoaded(scene);
        }
    }

    internal void Guard(Component component, Action<Component> call, string step)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            ReportException(e, component, step);
        }
    }

    internal void GuardAction(Component component, Action call, string step)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            ReportException(e, component, step);
        }
    }

    internal void ReportException(Exception e, Component? component, string step)
    {
        Exceptions.Add(e);
        string where = component == null ? step : $"{component.GetType().Name}.{step} on '{component.SceneObject?.Name}'";
        string message = $"Exception in {where}: {e}";
        // The player's build hears errors through the warning sinks (console and Warnings.log).
        if (Log.Enabled || Log.HasWarningSinks)
        {
            Log.Error(message);
        }
        else
        {
            Console.Error.WriteLine(message);
        }

        if (Options.RethrowExceptions)
        {
            throw new ComponentException(message, e);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        try
        {
            Lifecycle.DestroyEverything();
        }
        finally
        {
            // Every system is shut down, even when an earlier one (or the clean-up above) failed.
            foreach (var system in systems)
            {
                try
                {
                    system.Shutdown();
                }
                catch (Exception e)
                {
                    Exceptions.Add(e);
                    Console.Error.WriteLine($"{system.GetType().Name} did not shut down cleanly: {e}");
                }
            }

            // The events file is kept open between events.
            (Analytics as IDisposable)?.Dispose();
        }

        if (Current == this)
        {
            Current = null;
        }
    }
}

/// <summary>An exception raised by a component's callback, rethrown when the engine is set to.</summary>
public sealed class ComponentException(string message, Exception inner) : Exception(message, inner);
