using System.Collections;
using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the overridden steps in the frame order:
/// creation (Awake) and OnEnable when the object becomes active, Start once before the first Update,
/// FixedUpdate per fixed step, Update and LateUpdate per frame, OnDisable on deactivation, and
/// OnDestroy at the end of the frame in which it was destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    // Lifecycle bookkeeping, owned by the engine.
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledState;
    internal bool QueuedForStart;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal int RunningSequences;
    internal int ScheduledCalls;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The running engine. Only valid on components that live in a scene.</summary>
    public Engine Engine => SceneObject.Engine ?? throw new InvalidOperationException($"{GetType().Name} on template '{SceneObject.Name}' has no engine.");

    public EngineTime Time => Engine.Time;

    public InputState Input => Engine.Input;

    /// <summary>The simulation's random stream (<see cref="Engine.Random"/>).</summary>
    public GameRandom Random => Engine.Random;

    /// <summary>The level generator's random stream (<see cref="Engine.LevelRandom"/>).</summary>
    public GameRandom LevelRandom => Engine.LevelRandom;

    /// <summary>The looks' random stream (<see cref="Engine.LooksRandom"/>): effects only, never play.</summary>
    public GameRandom LooksRandom => Engine.LooksRandom;

    public Logger Log => Engine.Log;

    protected PhysicsWorld Physics => Engine.Physics;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public bool IsDestroyed { get; internal set; }

    public bool IsPendingDestroy { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            SceneObject?.Engine?.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    internal void SetEnabledRaw(bool value) => enabled = value;

    /// <summary>Enabled, created, and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledState;

    /// <summary>True for a live component: not destroyed, and its object not destroyed.</summary>
    public static bool Exists(Component? component) =>
        component is { IsDestroyed: false } && component.SceneObject is { IsDestroyed: false };

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// A collider of this object (or of its rigid body) and another one started to overlap, one of them a
    /// trigger. Contact callbacks run after the physics step that found them, on enabled components only.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A collider of this object (or of its rigid body) started touching another. The report is reused: do not keep it.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>The application was sent to the background (true) or brought back (false).</summary>
    protected internal virtual void OnApplicationPause(bool isPaused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a timed sequence owned by this component; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Stops every timed sequence this component started.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds, then every <paramref name="interval"/> seconds.</summary>
    public RepeatingCall Repeat(Action action, float delay, float interval) =>
        Engine.Sequences.Repeat(this, action, delay, interval);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> game seconds.</summary>
    public RepeatingCall Invoke(Action action, float delay) => Engine.Sequences.Repeat(this, action, delay, -1f);

    /// <summary>Cancels every repeating or delayed call this component scheduled.</summary>
    public void CancelRepeats() => Engine.Sequences.CancelRepeats(this);

    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        Engine.Instantiate(template, parent);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);

    public void Destroy(SceneObject? obj) => Engine.Destroy(obj);

    public void Destroy(Component? component) => Engine.Destroy(component);

    public T? FindActiveObjectOfType<T>() where T : class => Engine.FindActiveObjectOfType<T>();

    public override string ToString() => $"{GetType().Name}({SceneObject?.Name})";
}
