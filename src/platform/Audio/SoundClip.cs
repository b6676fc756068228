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
