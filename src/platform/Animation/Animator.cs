using System.Numerics;

namespace Quorvel.Platform;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops while the time scale is 0.</summary>
    Normal,

    /// <summary>Real time: UI animations that also run in a pause.</summary>
    UnscaledTime,
}

/// <summary>
/// A simple animation controller: named triggers, bools and integers that the game sets, a playback
/// speed, and the tag of the current state. Given a <see cref="Controller"/>, it plays that
/// controller's states: each frame the state's clip advances (times <see cref="Speed"/> and the
/// state's speed) and the first transition whose conditions hold is taken (transitions from any
/// state first), one per frame; a trigger is consumed by the transition it fires and otherwise
/// stays set until reset. Without a controller it only keeps the parameters.
/// </summary>
public class Animator : Component
{
    // Sized when the animator is made, so that the first trigger or value set in play allocates nothing.
    private readonly HashSet<string> triggers = new(4, StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(4, StringComparer.Ordinal);
    private readonly Dictionary<string, int> integers = new(4, StringComparer.Ordinal);
    private readonly Dictionary<AnimatorState, Binding[]> bindings = new();
    private AnimatorController? controller;
    private AnimatorState? current;
    private Binding[] currentBindings = [];
    private float blendTime;
    private float blendDuration;

    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>The tag of the state that is playing ("" when none).</summary>
    public string CurrentStateTag { get; protected set; } = "";

    /// <summary>The name of the state that is playing ("" when none).</summary>
    public string CurrentStateName => current?.Name ?? "";

    public AnimatorState? CurrentState => current;

    /// <summary>Seconds the current state has played (after speeds).</summary>
    public float StateTime { get; private set; }

    /// <summary>Plays of the current state's clip so far: 0.5 is half way through the first, 2 the end of the second.</summary>
    public float NormalizedTime => current?.Clip is { Length: > 0f } clip ? StateTime / clip.Length : StateTime > 0f ? 1f : 0f;

    /// <summary>The states to play; setting it enters the default state at once.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            bindings.Clear();
            current = null;
            currentBindings = [];
            CurrentStateTag = "";
            if (value?.DefaultState != null)
            {
                Enter(value.DefaultState, 0f);
            }
        }
    }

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

    public bool IsInState(string name) => current != null && string.Equals(current.Name, name, StringComparison.Ordinal);

    /// <summary>Jumps to a state by name, from the given play time; false if the controller has none such.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        var state = controller?.FindState(stateName);
        if (state == null)
        {
            return false;
        }

        Enter(state, 0f);
        StateTime = normalizedTime * (state.Clip?.Length ?? 0f);
        Apply();
        return true;
    }

    // A copy of a template arrives with the template's bindings: tie the playing state's tracks to this object's tree.
    protected internal override void Awake()
    {
        bindings.Clear();

        // Every state's tracks are tied up front, when the object is made, so that entering a state
        // for the first time later in play allocates nothing.
        if (controller != null)
        {
            foreach (var state in controller.States)
            {
                BindingsOf(state);
            }
        }

        currentBindings = [];
        if (current != null)
        {
            currentBindings = BindingsOf(current);
        }
    }

    protected internal override void Update()
    {
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Advance(dt * Speed);
    }

    /// <summary>Moves the playing state on by <paramref name="deltaTime"/> seconds (speeds already applied but the state's own).</summary>
    protected void Advance(float deltaTime)
    {
        if (current == null)
        {
            return;
        }

        float step = deltaTime * current.Speed;
        StateTime += step;
        blendTime += step;
        var next = FindTransition();
        if (next == null)
        {
            Apply();
            return;
        }

        // The state being left shows where it got to (a one-shot its last values) before the next one starts.
        Apply();
        Consume(next);
        Enter(next.To, next.Duration);
    }

    private AnimatorTransition? FindTransition()
    {
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            if (any[i].To != current && Holds(any[i]))
            {
                return any[i];
            }
        }

        var own = current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Holds(own[i]))
            {
                return own[i];
            }
        }

        return null;
    }

    private bool Holds(AnimatorTransition transition)
    {
        if (transition.HasExitTime && NormalizedTime < transition.ExitTime)
        {
            return false;
        }

        var conditions = transition.Conditions;
        if (conditions.Count == 0 && !transition.HasExitTime)
        {
            return false;
        }

        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            bool holds = c.Kind switch
            {
                AnimatorTransition.ConditionKind.Trigger => triggers.Contains(c.Name),
                AnimatorTransition.ConditionKind.Bool => GetBool(c.Name) == c.BoolValue,
                _ => c.Compare switch
                {
                    IntCompare.Equal => GetInteger(c.Name) == c.IntValue,
                    IntCompare.NotEqual => GetInteger(c.Name) != c.IntValue,
                    IntCompare.Greater => GetInteger(c.Name) > c.IntValue,
                    _ => GetInteger(c.Name) < c.IntValue,
                },
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Consume(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Kind == AnimatorTransition.ConditionKind.Trigger)
            {
                ConsumeTrigger(conditions[i].Name);
            }
        }
    }

    private void Enter(AnimatorState state, float blend)
    {
        current = state;
        CurrentStateTag = state.Tag;
        StateTime = 0f;
        blendTime = 0f;
        blendDuration = blend;
        currentBindings = BindingsOf(state);
        if (blend > 0f)
        {
            for (int i = 0; i < currentBindings.Length; i++)
            {
                currentBindings[i].Capture();
            }
        }

        Apply();
    }

    // The state's tracks tied to the objects they move below this animator, found again on every entry.
    private Binding[] BindingsOf(AnimatorState state)
    {
        if (!bindings.TryGetValue(state, out var stateBindings))
        {
            int count = state.Clip?.Tracks.Count ?? 0;
            stateBindings = new Binding[count];
            for (int i = 0; i < count; i++)
            {
                stateBindings[i] = new Binding(state.Clip!.Tracks[i]);
            }

            bindings[state] = stateBindings;
        }

        for (int i = 0; i < stateBindings.Length; i++)
        {
            stateBindings[i].Resolve(SceneObject);
        }

        return stateBindings;
    }

    private void Apply()
    {
        var clip = current?.Clip;
        if (clip == null)
        {
            return;
        }

        float time = clip.WrapTime(StateTime);
        float blend = blendDuration > 0f ? MathUtil.Clamp01(blendTime / blendDuration) : 1f;
        for (int i = 0; i < currentBindings.Length; i++)
        {
            currentBindings[i].Apply(time, blend);
        }
    }

    /// <summary>A track of a clip tied to the object it moves below this animator.</summary>
    private sealed class Binding(AnimationTrack track)
    {
        private SceneObject? target;
        private UiRect? rect;
        private UiGroup? group;
        private UiGraphic? graphic;
        private UiImage? image;
        private Vector4 from;

        public void Resolve(SceneObject root)
        {
            target = track.Path.Length == 0 ? root : root.Find(track.Path);
            rect = target?.GetComponent<UiRect>();
            group = target?.GetComponent<UiGroup>();
            graphic = target?.GetComponent<UiGraphic>();
            image = target?.GetComponent<UiImage>();
        }

        public void Capture() => from = Read();

        public void Apply(float time, float blend)
        {
            if (target == null || target.IsDestroyed)
            {
                return;
            }

            var value = track.Sample(time);
            if (blend < 1f && track.Property != AnimatedProperty.Custom)
            {
                value = Vector4.Lerp(from, value, blend);
            }

            switch (track.Property)
            {
                case AnimatedProperty.Position when rect != null:
                    rect.AnchoredPosition = new Vector2(value.X, value.Y);
                    break;
                case AnimatedProperty.Position:
                    target.Transform.LocalPosition = new Vector3(value.X, value.Y, value.Z);
                    break;
                case AnimatedProperty.Scale:
                    target.Transform.LocalScale = new Vector3(value.X, value.Y, value.Z);
                    break;
                case AnimatedProperty.Rotation:
                    target.Transform.LocalEulerAngles = new Vector3(value.X, value.Y, value.Z);
                    break;
                case AnimatedProperty.Alpha when group != null:
                    group.Alpha = value.X;
                    break;
                case AnimatedProperty.Alpha when graphic != null:
                    graphic.Color = graphic.Color.WithAlpha(value.X);
                    break;
                case AnimatedProperty.Color when graphic != null:
                    graphic.Color = new Color(value.X, value.Y, value.Z, value.W);
                    break;
                case AnimatedProperty.FillAmount when image != null:
                    image.FillAmount = value.X;
                    break;
                case AnimatedProperty.Custom:
                    track.Setter?.Invoke(target, value);
                    break;
            }
        }

        private Vector4 Read()
        {
            if (target == null)
            {
                return Vector4.Zero;
            }

            switch (track.Property)
            {
                case AnimatedProperty.Position when rect != null:
                    return new Vector4(rect.AnchoredPosition, 0f, 0f);
                case AnimatedProperty.Position:
                    return new Vector4(target.Transform.LocalPosition, 0f);
                case AnimatedProperty.Scale:
                    return new Vector4(target.Transform.LocalScale, 0f);
                case AnimatedProperty.Rotation:
                    var e = target.Transform.LocalEulerAngles;
                    return new Vector4(Signed(e.X), Signed(e.Y), Signed(e.Z), 0f);
                case AnimatedProperty.Alpha when group != null:
                    return new Vector4(group.Alpha, 0f, 0f, 0f);
                case AnimatedProperty.Alpha when graphic != null:
                    return new Vector4(graphic.Color.A, 0f, 0f, 0f);
                case AnimatedProperty.Color when graphic != null:
                    return graphic.Color.ToVector4();
                case AnimatedProperty.FillAmount when image != null:
                    return new Vector4(image.FillAmount, 0f, 0f, 0f);
                default:
                    return track.Sample(0f);
            }
        }

        private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
    }
}
