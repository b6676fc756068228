using Quorvel.Platform;

namespace Quorvel;

/// <summary>Shows the view of each game state: switching hides everything and fades the new view in; stacking lays it over.</summary>
public sealed class ViewController : ControllerBehaviour<ViewController>
{
    public List<ViewReference> viewReferences = new();

    private readonly Dictionary<GameState, ViewBehaviour> views = new();

    /// <summary>Raised after every switch.</summary>
    public static event Action? OnViewSwitched;

    /// <summary>Raised after every stack.</summary>
    public static event Action? OnViewStacked;

    /// <summary>The state whose view was asked for last (also when none is registered).</summary>
    public GameState? ShownState { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        foreach (var reference in viewReferences)
        {
            if (reference.View == null)
            {
                continue;
            }

            if (!views.TryAdd(reference.ViewType, reference.View))
            {
                Log.Error("ViewController: a second view is registered for " + reference.ViewType + ".");
            }
        }

        HideViews();
    }

    /// <summary>Hides every view at once, then fades in the view of the state.</summary>
    public void SwitchView(GameState stateType)
    {
        ShownState = stateType;
        HideViews();
        if (views.TryGetValue(stateType, out var view))
        {
            view.Enable(false);
        }

        OnViewSwitched?.Invoke();
    }

    /// <summary>Fades in the view of the state over the visible ones.</summary>
    public void EnableView(GameState stateType)
    {
        ShownState = stateType;
        if (views.TryGetValue(stateType, out var view))
        {
            view.Enable(false);
        }

        OnViewStacked?.Invoke();
    }

    /// <summary>Fades the view of the state out, then deactivates it.</summary>
    public void DisableView(GameState stateType)
    {
        if (views.TryGetValue(stateType, out var view))
        {
            view.Disable(false);
        }
    }

    /// <summary>True when no view is registered for the state; otherwise whether the view takes touches.</summary>
    /// <summary>The page of a state, or null when the scene has none.</summary>
    public ViewBehaviour? GetView(GameState stateType)
    {
        foreach (var reference in viewReferences)
        {
            if (reference.ViewType == stateType)
            {
                return reference.View;
            }
        }

        return null;
    }

    public bool IsViewGroupInteractable(GameState stateType) =>
        !views.TryGetValue(stateType, out var view) || view.IsGroupInteractable;

    internal void HideViews()
    {
        foreach (var view in views.Values)
        {
            if (Exists(view) && view.IsActive)
            {
                view.Disable(true);
            }
        }
    }

    internal static void ResetProcessState()
    {
        OnViewSwitched = null;
        OnViewStacked = null;
    }
}
