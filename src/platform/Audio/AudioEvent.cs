namespace Quorvel.Platform;

/// <summary>
/// A sound made while it plays (music, a motor): the mixer asks it for each block on the audio
/// thread, with the instance's parameter values in the order of its event's parameter names.
/// Implementations must not allocate or lock in <see cref="Render"/>.
/// </summary>
public interface IEventSource
{
    /// <summary>The instance starts (again): begin from the top.</summary>
    void Restart();

    /// <summary>Writes <c>output.Length / 2</c> stereo frames, interleaved, over what is in <paramref name="output"/>.</summary>
    void Render(Span<float> output, ReadOnlySpan<float> parameters);
}

/// <summary>
/// One sound event of the bank, named by path ("event:/Pickups/Coin"): either a set of clip
/// variations, one picked at random for each play, or a source made for each instance. The content
/// behind an event may arrive after the event is known (sounds synthesized in the background);
/// until then it plays nothing, without complaint.
/// </summary>
public sealed class AudioEvent
{
    /// <summary>The most parameters one event takes.</summary>
    public const int MaxParameters = 8;

    private readonly Func<SoundClip[]>? makeClips;
    private readonly Func<IEventSource>? makeSource;
    private SoundClip[]? clips;
    private int lastVariation = -1;
    private bool preloaded;

    /// <summary>
    /// An event of clip variations made by <paramref name="clips"/> when the bank loads, or (with
    /// <paramref name="source"/>) one whose every instance plays a new source.
    /// </summary>
    public AudioEvent(string path, Func<SoundClip[]>? clips = null, Func<IEventSource>? source = null, string[]? parameters = null)
    {
        parameters ??= [];
        if (parameters.Length > MaxParameters)
        {
            throw new ArgumentException($"An event takes at most {MaxParameters} parameters.", nameof(parameters));
        }

        if ((clips == null) == (source == null))
        {
            throw new ArgumentException("An event has either clips or a source.");
        }

        Path = path;
        makeClips = clips;
        makeSource = source;
        Parameters = parameters;
    }

    public string Path { get; }

    /// <summary>The bus it plays through.</summary>
    public string Bus { get; init; } = AudioSystem.EffectsBus;

    public float Volume { get; init; } = 1f;

    /// <summary>Each play's pitch is drawn from 1 ± this (0.05 is about a semitone of spread).</summary>
    public float PitchVariation { get; init; }

    /// <summary>Each play's volume is drawn from 1 − this … 1.</summary>
    public float VolumeVariation { get; init; }

    /// <summary>Instances start over at the end instead of stopping.</summary>
    public bool Loop { get; init; }

    /// <summary>The names an instance's parameters are set by.</summary>
    public IReadOnlyList<string> Parameters { get; }

    public bool IsGenerated => makeSource != null;

    /// <summary>Work a generated event needs done before it plays (making its instruments), run by <see cref="Load"/>.</summary>
    public Action? Preload { get; init; }

    /// <summary>Its content is made.</summary>
    public bool IsLoaded => IsGenerated ? Volatile.Read(ref preloaded) : Volatile.Read(ref clips) != null;

    /// <summary>The clip variations once loaded, else empty.</summary>
    public IReadOnlyList<SoundClip> Variations => Volatile.Read(ref clips) ?? [];

    /// <summary>Makes the clips (once; any thread).</summary>
    public void Load()
    {
        if (IsGenerated && !Volatile.Read(ref preloaded))
        {
            Preload?.Invoke();
            Volatile.Write(ref preloaded, true);
        }

        if (makeClips != null && Volatile.Read(ref clips) == null)
        {
            var made = makeClips();
            Interlocked.CompareExchange(ref clips, made, null);
        }
    }

    internal int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Count; i++)
        {
            if (string.Equals(Parameters[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    internal IEventSource? MakeSource() => makeSource?.Invoke();

    /// <summary>A variation for the next play, never the one just played when there are others.</summary>
    internal SoundClip? NextVariation(Random random)
    {
        var loaded = Volatile.Read(ref clips);
        if (loaded == null || loaded.Length == 0)
        {
            return null;
        }

        int pick = random.Next(loaded.Length);
        if (loaded.Length > 1 && pick == lastVariation)
        {
            pick = (pick + 1 + random.Next(loaded.Length - 1)) % loaded.Length;
        }

        lastVariation = pick;
        return loaded[pick];
    }

    public override string ToString() => $"AudioEvent({Path})";
}

/// <summary>The events of a game by path.</summary>
public sealed class AudioBank
{
    private readonly Dictionary<string, AudioEvent> events = new(StringComparer.Ordinal);

    public IReadOnlyCollection<AudioEvent> Events => events.Values;

    public void Add(AudioEvent audioEvent) => events[audioEvent.Path] = audioEvent;

    public AudioEvent? Find(string? path) => path != null && events.TryGetValue(path, out var found) ? found : null;

    /// <summary>Makes every event's clips on this thread.</summary>
    public void LoadAll()
    {
        foreach (var audioEvent in events.Values)
        {
            audioEvent.Load();
        }
    }
}
