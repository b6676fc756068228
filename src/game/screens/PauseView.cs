namespace Quorvel;

/// <summary>The pause screen laid over the game: resume, home, and the panels of its <see cref="PauseMenu"/>.</summary>
public sealed class PauseView : ViewBehaviour
{
}
