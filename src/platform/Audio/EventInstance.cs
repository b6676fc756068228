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
        set
        {
            float v = MathUtil.Clamp01(float.IsNaN(value) ? 0f : value);
            if (v != volume)
            {
                volume = v;
                Post(AudioCommandKind.Volume, v);
            }
        }
    }

    /// <summary>Stereo position from −1 (left) to 1 (right).</summary>
    public float Pan
    {
        get => pan;
        set
        {
            float p = Math.Clamp(float.IsNaN(value) ? 0f : value, -1f, 1f);
            if (p != pan)
            {
                pan = p;
                Post(AudioCommandKind.Pan, p);
            }
        }
    }

    /// <summary>Playback rate of a clip event (2 is an octave up).</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            float p = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.05f, 8f);
            if (p != pitch)
            {
                pitch = p;
                Post(AudioCommandKind.Pitch, p);
            }
        }
    }

    /// <summary>Started and not yet stopped, nor (for a clip that does not loop) played to its end.</summary>
    public bool IsPlaying => playing && (!system.IsMixing || system.Mixer.EndedSequence(Slot) != sequence);

    /// <summary>Sets a parameter by name; a name the event does not have is logged once and ignored.</summary>
    public void SetParameter(string name, float value)
    {
        int index = Event.ParameterIndex(name);
        if (index < 0)
        {
            system.ReportOnce(Path + "#" + name, $"Audio: event '{Path}' has no parameter '{name}'");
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
