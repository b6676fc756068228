namespace Quorvel.Platform;

public enum IntCompare
{
    Equal,
    NotEqual,
    Greater,
    Less,
}

/// <summary>
/// The states of an animation controller and the transitions between them, built in code and
/// shared by every animator that uses it. The first state added is the default state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions tried from every state, before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>The state an animator enters first (the first one added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>A state named <paramref name="name"/>, tagged <paramref name="tag"/>, playing <paramref name="clip"/> (none: it holds still).</summary>
    public AnimatorState AddState(string name, string tag = "", AnimationClip? clip = null, float speed = 1f)
    {
        var state = new AnimatorState(name, tag, clip, speed);
        states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in states)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>A transition that can fire whatever state is playing (never into the playing state itself).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var transition = new AnimatorTransition(to);
        anyState.Add(transition);
        return transition;
    }
}

/// <summary>A state of a controller: a name, a tag, a clip and its playback speed, and the ways out.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, string tag, AnimationClip? clip, float speed)
    {
        Name = name;
        Tag = tag;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public string Tag { get; }

    public AnimationClip? Clip { get; }

    public float Speed { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        var transition = new AnimatorTransition(to);
        transitions.Add(transition);
        return transition;
    }
}

/// <summary>
/// A way from one state to another, taken when all its conditions hold: triggers set (a fired
/// transition consumes them), bools and integers compared, and, with an exit time, the state having
/// played that far (in plays of its clip: 1 is the end of the first play).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<Condition> conditions = new();

    internal AnimatorTransition(AnimatorState to)
    {
        To = to;
    }

    public AnimatorState To { get; }

    public bool HasExitTime { get; private set; }

    public float ExitTime { get; private set; }

    /// <summary>Seconds over which the new state's values blend in from where the old ones were.</summary>
    public float Duration { get; private set; }

    internal IReadOnlyList<Condition> Conditions => conditions;

    public AnimatorTransition WhenTrigger(string trigger)
    {
        conditions.Add(new Condition(ConditionKind.Trigger, trigger, true, IntCompare.Equal, 0));
        return this;
    }

    public AnimatorTransition WhenBool(string name, bool value = true)
    {
        conditions.Add(new Condition(ConditionKind.Bool, name, value, IntCompare.Equal, 0));
        return this;
    }

    public AnimatorTransition WhenInteger(string name, IntCompare compare, int value)
    {
        conditions.Add(new Condition(ConditionKind.Integer, name, false, compare, value));
        return this;
    }

    /// <summary>Only once the state has played this many times through its clip (1: to its end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition BlendOver(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    internal enum ConditionKind
    {
        Trigger,
        Bool,
        Integer,
    }

    internal readonly record struct Condition(ConditionKind Kind, string Name, bool BoolValue, IntCompare Compare, int IntValue);
}
