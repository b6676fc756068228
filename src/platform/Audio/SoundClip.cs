namespace Quorvel.Platform;

/// <summary>A sound made in code: mono PCM samples from −1 to 1 at 44 100 Hz.</summary>
public sealed class SoundClip
{
    public const int SampleRate = 44100;

    private readonly float[] samples;

    /// <summary>A clip over a copy of <paramref name="samples"/>.</summary>
    public SoundClip(string name, ReadOnlySpan<float> samples)
    {
        Name = name;
        this.samples = samples.ToArray();
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => samples;

    public int FrameCount => samples.Length;

    public float Duration => (float)samples.Length / SampleRate;

    internal float[] Data => samples;

    public override string ToString() => $"SoundClip({Name}, {Duration:0.###} s)";
}

/// <summary>Fills buffers of sound on request, for music made as it plays.</summary>
public interface IAudioGenerator
{
    /// <summary>
    /// Writes the next <c>buffer.Length / channels</c> frames, channels interleaved, at
    /// <paramref name="sampleRate"/>. Called on the main thread, once per frame or less; must not allocate.
    /// </summary>
    void Generate(Span<float> buffer, int channels, int sampleRate);
}

/// <summary>
/// A mixing bus by path ("bus:/SFX/Ambient"): its volume multiplies with the volumes of the buses
/// above it in the path ("bus:/SFX", "bus:/").
/// </summary>
public sealed class AudioBus
{
    private float volume = 1f;

    internal AudioBus(string path, AudioBus? parent)
    {
        Path = path;
        Parent = parent;
    }

    public string Path { get; }

    public AudioBus? Parent { get; }

    public float Volume
    {
        get => volume;
        set => volume = MathUtil.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>This bus's volume times those of every bus above it.</summary>
    public float EffectiveVolume => volume * (Parent?.EffectiveVolume ?? 1f);

    public override string ToString() => $"AudioBus({Path} {volume:0.##})";
}
