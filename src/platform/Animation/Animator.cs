namespace Quorvel.Platform;

/// <summary>
/// A simple animation controller: named triggers, bools and integers that the game sets, a playback
/// speed, and the tag of the current state. States and clips that react to the parameters are added
/// by whoever builds the animated object.
/// </summary>
public class Animator : Component
{
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> integers = new(StringComparer.Ordinal);

    public float Speed { get; set; } = 1f;

    /// <summary>The tag of the state that is playing ("" when none).</summary>
    public string CurrentStateTag { get; protected set; } = "";

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Clears a set trigger and reports whether it was set: a state change consumes it.</summary>
    protected bool ConsumeTrigger(string name) => triggers.Remove(name);

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out bool value) && value;

    public void SetInteger(string name, int value) => integers[name] = value;

    public int GetInteger(string name) => integers.TryGetValue(name, out int value) ? value : 0;

    public bool IsInStateWithTag(string tag) => string.Equals(CurrentStateTag, tag, StringComparison.Ordinal);
}
