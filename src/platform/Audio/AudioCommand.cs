namespace Quorvel.Platform;

internal enum AudioCommandKind : byte
{
    None,
    DefineBus,
    BusVolume,
    OneShot,
    Bind,
    Start,
    Stop,
    Release,
    Parameter,
    Volume,
    Pan,
    Pitch,
}

/// <summary>One request from the game thread to the mixer; the meaning of the fields depends on the kind.</summary>
internal struct AudioCommand
{
    public AudioCommandKind Kind;
    public int Slot;
    public int Index;
    public float A;
    public float B;
    public float C;
    public SoundClip? Clip;
    public IEventSource? Source;

    public static AudioCommand ForBus(int bus, float volume) => new() { Kind = AudioCommandKind.BusVolume, Slot = bus, A = volume };

    public static AudioCommand ForInstance(AudioCommandKind kind, int slot, float value = 0f, int index = 0) =>
        new() { Kind = kind, Slot = slot, A = value, Index = index };
}

/// <summary>
/// A ring of commands with one writer (the game thread) and one reader (the audio thread). Neither
/// side waits for the other: a full ring refuses the command, and the reader takes what has arrived.
/// </summary>
internal sealed class AudioCommandQueue
{
    private readonly AudioCommand[] ring;
    private readonly long mask;
    private long head;
    private long tail;

    public AudioCommandQueue(int capacityPowerOfTwo = 4096)
    {
        ring = new AudioCommand[capacityPowerOfTwo];
        mask = capacityPowerOfTwo - 1;
    }

    public bool TryPost(in AudioCommand command)
    {
        long t = tail;
        if (t - Volatile.Read(ref head) >= ring.Length)
        {
            return false;
        }

        ring[t & mask] = command;
        Volatile.Write(ref tail, t + 1);
        return true;
    }

    public bool TryTake(out AudioCommand command)
    {
        long h = head;
        if (h == Volatile.Read(ref tail))
        {
            command = default;
            return false;
        }

        command = ring[h & mask];
        ring[h & mask] = default;
        Volatile.Write(ref head, h + 1);
        return true;
    }
}
