namespace Quorvel;

/// <summary>
/// Every controller instance slot in one list, so that starting a new game run in the same process
/// (tests, the debug reload of a whole run) can empty them all at once.
/// </summary>
internal static class ControllerSlots
{
    private static readonly List<Action> clearers = new();

    public static void Track(Action clear)
    {
        lock (clearers)
        {
            clearers.Add(clear);
        }
    }

    public static void ClearAll()
    {
        lock (clearers)
        {
            foreach (var clear in clearers)
            {
                clear();
            }
        }
    }
}
