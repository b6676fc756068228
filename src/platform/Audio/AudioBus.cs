namespace Quorvel.Platform;

/// <summary>
/// A mixing bus by path ("bus:/SFX/Ambient"): its volume multiplies with the volumes of the buses
/// above it in the path ("bus:/SFX", then the master bus "bus:/"). Setting the volume posts it to
/// the mixer, which ramps to it over one block so that switching sound off does not click.
/// </summary>
public sealed class AudioBus
{
    private readonly AudioSystem system;
    private float volume = 1f;

    internal AudioBus(AudioSystem system, string path, AudioBus? parent, int index)
    {
        this.system = system;
        Path = path;
        Parent = parent;
        Index = index;
    }

    public string Path { get; }

    public AudioBus? Parent { get; }

    /// <summary>The bus's place in the mixer's tables; a parent always has a lower one.</summary>
    internal int Index { get; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = MathUtil.Clamp01(float.IsNaN(value) ? 0f : value);
            system.Post(AudioCommand.ForBus(Index, volume));
        }
    }

    /// <summary>This bus's volume times those of every bus above it.</summary>
    public float EffectiveVolume => volume * (Parent?.EffectiveVolume ?? 1f);

    public override string ToString() => $"AudioBus({Path} {volume:0.##})";
}
