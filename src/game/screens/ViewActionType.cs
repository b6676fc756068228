namespace Quorvel;

/// <summary>How a screen is shown.</summary>
public enum ViewActionType
{
    /// <summary>Hide every view at once, then fade in the new state's view.</summary>
    Switch = 0,

    /// <summary>Fade in the new state's view on top of the visible ones.</summary>
    Stack = 1,
}
