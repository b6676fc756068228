using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// Plays one event while its object is enabled and stops it when the object is disabled (a moving
/// platform's motor). The sound is panned by the object's x and fades with its distance from the
/// listener, so a platform far below is not heard over the play.
/// </summary>
public sealed class EventEmitter : Component
{
    private string eventPath = "";

    /// <summary>The event's path, set in the scene; set on an enabled emitter, it plays the new event at once.</summary>
    public string EventPath
    {
        get => eventPath;
        set
        {
            if (value == eventPath)
            {
                return;
            }

            eventPath = value;
            state.Instance?.Release();
            state.Instance = null;
            state.Failed = false;
            if (Enabled && SceneObject is { ActiveInHierarchy: true })
            {
                OnEnable();
            }
        }
    }

    public float Volume = 1f;

    /// <summary>Distance from the listener (in the building's plane) at which it has faded out; 0 never fades.</summary>
    public float FadeDistance = 16f;

    // Readonly, so that copies of a template each get an instance of their own.
    private readonly EmitterState state = new();

    /// <summary>The instance it plays (made when it is first enabled).</summary>
    public EventInstance? Instance => state.Instance;

    protected internal override void OnEnable()
    {
        // An emitter added in code gets its path just after it is enabled.
        if (eventPath.Length == 0)
        {
            return;
        }

        if (state.Instance == null && !state.Failed)
        {
            state.Instance = AudioSystem.For(Engine).CreateInstance(EventPath);
            state.Failed = state.Instance == null;
        }

        Place();
        state.Instance?.Start();
    }

    protected internal override void Update() => Place();

    protected internal override void OnDisable() => state.Instance?.Stop();

    protected internal override void OnDestroy()
    {
        state.Instance?.Release();
        state.Instance = null;
    }

    private void Place()
    {
        if (state.Instance is not { } instance)
        {
            return;
        }

        var system = AudioSystem.For(Engine);
        var position = Transform.Position;
        var listener = system.ListenerPosition;
        float distance = Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(listener.X, listener.Y));
        instance.Volume = Volume * (FadeDistance > 0f ? MathUtil.Clamp01(1f - distance / FadeDistance) : 1f);
        instance.Pan = system.StereoPan(position.X);
    }

    private sealed class EmitterState
    {
        public EventInstance? Instance;
        public bool Failed;
    }
}
