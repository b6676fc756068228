namespace Quorvel.Platform;

/// <summary>
/// A long-lived sound of one event: a loop, a motor, the music. It keeps its parameter values and
/// volume on the game thread and posts each change to the mixer; starting a clip event picks a new
/// variation each time. Without a mixer it keeps its settings and plays nothing.
/// </summary>
public sealed class EventInstance
{
    private readonly AudioSystem system;
    private readonly AudioBus bus;
    private readonly float[] parameters = new float[AudioEvent.MaxParameters];
    private IEventSource? source;
    private float volume = 1f;
    private float pan;
    private float pitch = 1f;
    private bool playing;
    private int sequence;
    private string? lastUnknownParameter;

    internal EventInstance(AudioSystem system, AudioEvent audioEvent, int slot, AudioBus bus)
    {
        this.system = system;
        this.bus = bus;
        Event = audioEvent;
        Slot = slot;
    }

    public AudioEvent Event { get; }

    public string Path => Event.Path;

    internal int Slot { get; }

    public bool IsReleased { get; private set; }

    public float Volume
    {
        get => volume;
        set => Change(ref volume, MathUtil.Clamp01(float.IsNaN(value) ? 0f : value), AudioCommandKind.Volume);
    }

    /// <summary>Stereo position from −1 (left) to 1 (right).</summary>
    public float Pan
    {
        get => pan;
        set => Change(ref pan, Math.Clamp(float.IsNaN(value) ? 0f : value, -1f, 1f), AudioCommandKind.Pan);
    }

    /// <summary>Playback rate of a clip event (2 is an octave up).</summary>
    public float Pitch
    {
        get => pitch;
        set => Change(ref pitch, Math.Clamp(float.IsNaN(value) ? 1f : value, 0.05f, 8f), AudioCommandKind.Pitch);
    }

    /// <summary>Started and not yet stopped, nor (for a clip that does not loop) played to its end.</summary>
    public bool IsPlaying => playing && (!system.IsMixing || system.Mixer.EndedSequence(Slot) != sequence);

    /// <summary>Sets a parameter by name; a name the event does not have is logged once and ignored.</summary>
    public void SetParameter(string name, float value)
    {
        int index = Event.ParameterIndex(name);
        if (index < 0)
        {
            // Said once; a caller repeating the name every frame does not build the line again.
            if (!ReferenceEquals(name, lastUnknownParameter))
            {
                lastUnknownParameter = name;
                system.ReportOnce(Path + "#" + name, $"Audio: event '{Path}' has no parameter '{name}'");
            }

            return;
        }

        if (parameters[index] != value)
        {
            parameters[index] = value;
            Post(AudioCommandKind.Parameter, value, index);
        }
    }

    /// <summary>A parameter's value (0 for a name the event does not have).</summary>
    public float GetParameter(string name)
    {
        int index = Event.ParameterIndex(name);
        return index < 0 ? 0f : parameters[index];
    }

    /// <summary>A handle on a parameter by name.</summary>
    public EventParameter GetParameterHandle(string name) => new(this, name);

    /// <summary>Starts from the top (again, if it plays).</summary>
    public void Start()
    {
        if (IsReleased)
        {
            return;
        }

        playing = true;
        sequence++;
        PostStart();
    }

    public void Stop()
    {
        if (playing)
        {
            playing = false;
            Post(AudioCommandKind.Stop, 0f);
        }
    }

    /// <summary>Stops it and gives its place back; it cannot play again.</summary>
    public void Release()
    {
        if (!IsReleased)
        {
            Stop();
            IsReleased = true;
            system.Free(this);
        }
    }

    /// <summary>Tells the mixer everything about this instance (when made, and when mixing begins).</summary>
    internal void Bind()
    {
        if (!system.IsMixing)
        {
            return;
        }

        source ??= Event.MakeSource();
        system.Post(new AudioCommand
        {
            Kind = AudioCommandKind.Bind, Slot = Slot, Index = bus.Index, Source = source, A = Event.Loop ? 1f : 0f,
        });
        for (int i = 0; i < Event.Parameters.Count; i++)
        {
            Post(AudioCommandKind.Parameter, parameters[i], i);
        }

        Post(AudioCommandKind.Volume, volume);
        Post(AudioCommandKind.Pan, pan);
        if (playing)
        {
            PostStart();
        }
    }

    private void PostStart()
    {
        var clip = Event.IsGenerated ? null : Event.NextVariation(system.VariationRandom);
        float startPitch = Event.IsGenerated ? 1f : pitch * system.DrawPitch(Event);
        system.Post(new AudioCommand { Kind = AudioCommandKind.Start, Slot = Slot, Index = sequence, Clip = clip, B = startPitch });
    }

    // Only a change is posted: the saw and the emitters set their values every frame.
    private void Change(ref float field, float value, AudioCommandKind kind)
    {
        if (value != field)
        {
            field = value;
            Post(kind, value);
        }
    }

    private void Post(AudioCommandKind kind, float value, int index = 0) =>
        system.Post(AudioCommand.ForInstance(kind, Slot, value, index));

    public override string ToString() => $"EventInstance({Path}{(playing ? ", playing" : "")})";
}

/// <summary>A handle on one named parameter of an instance.</summary>
public sealed class EventParameter(EventInstance instance, string name)
{
    public EventInstance Instance { get; } = instance;

    public string Name { get; } = name;

    public float Value
    {
        get => Instance.GetParameter(Name);
        set => Instance.SetParameter(Name, value);
    }
}
