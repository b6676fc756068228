using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Shows the screen of each game state. Until the screens exist no view is registered, so switching
/// leaves the screen empty and stacking changes nothing; both still announce themselves.
/// </summary>
public sealed class ViewController : ControllerBehaviour<ViewController>
{
    /// <summary>Raised after every switch.</summary>
    public static event Action? OnViewSwitched;

    /// <summary>Raised after every stack.</summary>
    public static event Action? OnViewStacked;

    /// <summary>The state whose view was shown last (what the window shows until the screens exist).</summary>
    public GameState? ShownState { get; private set; }

    /// <summary>Hides every view, then shows the view of the state.</summary>
    public void SwitchView(GameState stateType)
    {
        ShownState = stateType;
        OnViewSwitched?.Invoke();
    }

    /// <summary>Shows the view of the state over the visible ones.</summary>
    public void EnableView(GameState stateType)
    {
        ShownState = stateType;
        OnViewStacked?.Invoke();
    }

    /// <summary>True when no view is registered for the state.</summary>
    public bool IsViewGroupInteractable(GameState stateType) => true;

    internal static void ResetProcessState()
    {
        OnViewSwitched = null;
        OnViewStacked = null;
    }
}
