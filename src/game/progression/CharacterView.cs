using Quorvel.Platform;

namespace Quorvel;

/// <summary>The character screen (filled in below).</summary>
public sealed class CharacterView : ViewBehaviour
{
    private bool isInitialized;

    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
    }
}
