namespace Quorvel.Platform;

public enum LoadSceneMode
{
    Single,
}

/// <summary>A scene by build index; its contents are made by a builder in code.</summary>
public sealed class Scene(int buildIndex, string name)
{
    public int BuildIndex { get; } = buildIndex;

    public string Name { get; } = name;

    public override string ToString() => $"Scene({BuildIndex}: {Name})";
}

/// <summary>A background scene load. It becomes ready after a few frames and activates when allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    public int BuildIndex { get; }

    /// <summary>0 to 0.9 while loading, 1 once the new scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Whether the loaded scene may replace the current one as soon as it is ready.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal int FramesLoading { get; set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// Loads scenes by build index, replacing the loaded one: every object not marked to survive is
/// destroyed, the builder makes the new objects (their creation steps run once all are made), the
/// scene-loaded notification follows, and their start steps run in the next frame.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes before it is ready to activate.</summary>
    public const int BackgroundLoadFrames = 3;

    private readonly Engine engine;
    private readonly SortedDictionary<int, (string Name, Action<Engine> Build)> builders = new();
    private readonly List<SceneLoadOperation> backgroundLoads = new();
    private readonly SceneRelease release = new();
    private int requestedLoad = -1;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        release.Watch(typeof(SceneManager).Assembly);
    }

    /// <summary>
    /// Has every scene load empty the assembly's static slots and events of what the old scene
    /// held (see <see cref="SceneRelease"/>); the engine's own assembly is always watched.
    /// </summary>
    public void ReleaseStaticsOf(System.Reflection.Assembly assembly) => release.Watch(assembly);

    /// <summary>Raised after a scene's objects were created and before their start steps.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public Scene? ActiveScene { get; private set; }

    /// <summary>
    /// Collect the heap in full right after each load, while the screen fade hides the frame: the
    /// old scene has just become garbage, and play then starts with an empty young generation and
    /// nothing promoted that an older collection would have to sweep.
    /// </summary>
    public bool CollectAfterLoad { get; set; }

    /// <summary>The frame in which the last scene was loaded (-1: none yet).</summary>
    public long LastLoadFrame { get; private set; } = -1;

    /// <summary>Number of scenes in the build (the highest build index + 1).</summary>
    public int SceneCount => builders.Count == 0 ? 0 : builders.Keys.Max() + 1;

    public bool IsLoading => requestedLoad >= 0 || backgroundLoads.Count > 0;

    public void Register(int buildIndex, string name, Action<Engine> build) => builders[buildIndex] = (name, build);

    public bool HasScene(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Requests a load; it takes place at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
        {
            engine.Log.Error($"Scene with build index {buildIndex} is not in the build.");
            return;
        }

        requestedLoad = buildIndex;
    }

    /// <summary>Starts a background load of the scene.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var operation = new SceneLoadOperation(buildIndex);
        if (!builders.ContainsKey(buildIndex))
        {
            engine.Log.Error($"Scene with build index {buildIndex} is not in the build.");
            operation.IsDone = true;
            return operation;
        }

        backgroundLoads.Add(operation);
        return operation;
    }

    /// <summary>Loads the scene at once; used by hosts for the first scene and by tests.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!builders.TryGetValue(buildIndex, out var entry))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene {buildIndex} is not in the build.");
        }

        engine.NotifySceneUnloading();
        engine.Lifecycle.DestroySceneObjects();
        engine.Sequences.Compact();
        release.Release(engine.Lifecycle.Roots);
        var scene = new Scene(buildIndex, entry.Name);
        ActiveScene = scene;
        LastLoadFrame = engine.Time.FrameCount;
        engine.Lifecycle.ActiveSceneIndex = buildIndex;
        engine.Lifecycle.BeginDeferredCreation();
        try
        {
            entry.Build(engine);
        }
        finally
        {
            engine.Lifecycle.EndDeferredCreation();
        }

        engine.NotifySceneLoaded(scene);
        SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
        if (CollectAfterLoad)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
    }

    /// <summary>End of frame: background loads advance, and a requested or ready load takes place.</summary>
    internal void ProcessLoads()
    {
        SceneLoadOperation? ready = null;
        for (int i = 0; i < backgroundLoads.Count; i++)
        {
            var operation = backgroundLoads[i];
            operation.FramesLoading++;
            operation.Progress = Math.Min(0.9f, 0.9f * operation.FramesLoading / BackgroundLoadFrames);
            if (ready == null && operation.Progress >= 0.9f && operation.AllowSceneActivation)
            {
                ready = operation;
            }
        }

        if (requestedLoad >= 0)
        {
            int index = requestedLoad;
            requestedLoad = -1;
            LoadSceneNow(index);
        }
        else if (ready != null)
        {
            backgroundLoads.Remove(ready);
            LoadSceneNow(ready.BuildIndex);
            ready.Progress = 1f;
            ready.IsDone = true;
            ready.RaiseCompleted();
        }
    }
}
