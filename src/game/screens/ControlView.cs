namespace Quorvel;

/// <summary>The control hint the round shows at the start of play: hold the left or the right half.</summary>
public sealed class ControlView : ViewBehaviour
{
}
