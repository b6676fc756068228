using Quorvel.Platform;

namespace Quorvel;

/// <summary>The loading scene's logic: loads the main scene in the background and switches to it.</summary>
public sealed class Loading : Component
{
    private static SceneLoadOperation? loadSceneOperation;

    public float timeOut = 20f;
    public bool allowSceneActivation = true;

    /// <summary>Whether the background load has finished; false when none was started.</summary>
    public static bool IsDoneLoading => loadSceneOperation?.IsDone ?? false;

    /// <summary>Progress of the background load, 0 to 1.</summary>
    public static float Progress => loadSceneOperation?.Progress ?? 0f;

    internal static void ResetProcessState() => loadSceneOperation = null;

    protected override void Awake()
    {
        loadSceneOperation = Engine.Scenes.LoadSceneAsync(GameController.MainSceneBuildIndex);
        loadSceneOperation.AllowSceneActivation = allowSceneActivation;
        if (!allowSceneActivation)
        {
            Invoke(TimeOut, timeOut);
        }
    }

    private void TimeOut()
    {
        if (loadSceneOperation is { AllowSceneActivation: false })
        {
            loadSceneOperation.AllowSceneActivation = true;
            Log.Info("Loading: Time out!");
        }
    }
}
