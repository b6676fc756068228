using Quorvel.Platform;

namespace Quorvel;

/// <summary>The state a view belongs to, as the scene registers it.</summary>
public sealed class ViewReference
{
    public GameState ViewType;
    public ViewBehaviour? View;
}

/// <summary>
/// Base of every full-screen page: shown by activating its object (fading in when it has a fader)
/// and hidden at once or with a fade-out.
/// </summary>
public abstract class ViewBehaviour : Component
{
    protected ViewFader? viewFader;

    /// <summary>The creation step: finds the fader next to the view. Overrides run this first to keep fading.</summary>
    protected override void Awake() => viewFader = GetComponent<ViewFader>();

    public bool IsActive => SceneObject.ActiveSelf;

    public bool IsGroupInteractable => viewFader?.Group is not { } group || group.Interactable;

    public virtual void Enable(bool isInstant)
    {
        SceneObject.SetActive(true);
        if (!isInstant && viewFader != null)
        {
            FadeIn();
        }
    }

    public virtual void Disable(bool isInstant)
    {
        if (isInstant || viewFader == null)
        {
            SceneObject.SetActive(false);
        }
        else
        {
            FadeOut(true);
        }
    }

    public void FadeIn() => viewFader?.FadeIn(startFadedOut: true, isInstant: false);

    public void FadeOut(bool disableAfterFadedOut) =>
        viewFader?.FadeOut(startFadedIn: true, isInstant: false, disableAfterFadedOut: disableAfterFadedOut);

    public void SetInteractability(bool toggle)
    {
        if (viewFader?.Group is { } group)
        {
            group.Interactable = toggle;
        }
    }

    public virtual void UpdateView()
    {
    }
}
