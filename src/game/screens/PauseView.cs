namespace Quorvel;

/// <summary>The pause screen laid over the game: resume and home.</summary>
public sealed class PauseView : ViewBehaviour
{
}
