using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A full-screen blocker raised while something outside the game has the screen (the skippable
/// advert). It survives scene loads; its image is the first image below it, inactive ones included.
/// </summary>
public sealed class LoadingOverlay : SingletonBehaviour<LoadingOverlay>
{
    private static UiImage? overlayImage;

    internal static void ResetProcessState() => overlayImage = null;

    protected override void Awake()
    {
        base.Awake();
        if (Instance == this)
        {
            overlayImage = GetComponentInChildren<UiImage>(true);
        }
    }

    public static void Show()
    {
        if (overlayImage != null && Exists(overlayImage))
        {
            overlayImage.SceneObject.SetActive(true);
            ScreenLog.Message("LoadingOverlay: Show");
        }
    }

    public static void Hide()
    {
        if (overlayImage != null && Exists(overlayImage))
        {
            overlayImage.SceneObject.SetActive(false);
            ScreenLog.Message("LoadingOverlay: Hide");
        }
    }

    public static bool IsLoadingOverlayActive => overlayImage != null && Exists(overlayImage) && overlayImage.SceneObject.ActiveSelf;
}

/// <summary>The view of a loading screen; it adds nothing to the base.</summary>
public sealed class LoadingView : ViewBehaviour
{
}
