using System.Numerics;
using Raylib_cs;

namespace Quorvel.Platform;

/// <summary>
/// The sound card, through raylib's audio device: one-shot clips at a position, long-lived
/// instances, streams filled by a generator, and volumes per bus. It is opened once by the window
/// host; headless, or when no device opens, every call does nothing (the game runs silent) and the
/// log says so once. Instances and streams are refilled once per frame on the main thread; steady
/// play allocates nothing.
/// </summary>
public sealed class SoundDevice : EngineSystem
{
    public const string DefaultBus = "bus:/SFX";

    /// <summary>Frames in each of a stream's two buffers (about 93 ms at 44 100 Hz).</summary>
    internal const int StreamBufferFrames = 4096;

    /// <summary>Voices one clip may sound at once; a further play takes over the oldest.</summary>
    private const int VoicesPerClip = 8;

    private readonly Dictionary<string, AudioBus> buses = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundClip, ClipVoices> voices = new();
    private readonly List<SoundInstance> instances = new();
    private readonly List<SoundStream> streams = new();
    private readonly float[] scratch = new float[StreamBufferFrames * 2];
    private bool reportedSilent;

    private SoundDevice()
    {
    }

    /// <summary>The engine's sound device, made on first use (silent until the window host opens it).</summary>
    public static SoundDevice For(Engine engine) => engine.GetSystem<SoundDevice>() ?? engine.AddSystem(new SoundDevice());

    /// <summary>A sound card is open: sounds are heard.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>World x of the listener; sounds to its left pan left.</summary>
    public float ListenerX { get; set; }

    /// <summary>World distance from the listener at which a sound is panned fully to one side.</summary>
    public float PanWidth { get; set; } = 6f;

    /// <summary>How far sounds pan at most, from 0 (all centred) to 1.</summary>
    public float PanAmount { get; set; } = 0.7f;

    public AudioBus GetBus(string path)
    {
        if (buses.TryGetValue(path, out var bus))
        {
            return bus;
        }

        bus = new AudioBus(path, ParentPath(path) is { } parentPath ? GetBus(parentPath) : null);
        buses[path] = bus;
        return bus;
    }

    /// <summary>"bus:/SFX/Ambient" → "bus:/SFX" → "bus:/" (the master bus) → none.</summary>
    private static string? ParentPath(string path)
    {
        if (path == "bus:/" || path.Length < 2)
        {
            return null;
        }

        int slash = path.LastIndexOf('/', path.EndsWith('/') ? path.Length - 2 : path.Length - 1);
        if (slash < 0)
        {
            return null;
        }

        string parent = path[..slash];
        return parent.EndsWith(':') ? parent + "/" : parent;
    }

    /// <summary>Stereo position from −1 (left) to 1 (right) of a sound at world x.</summary>
    public float StereoPan(float worldX) =>
        PanWidth <= 0f ? 0f : Math.Clamp((worldX - ListenerX) / PanWidth, -1f, 1f) * MathUtil.Clamp01(PanAmount);

    /// <summary>Plays a clip once, panned by its world position.</summary>
    public void Play(SoundClip clip, Vector3 position, float volume = 1f, float pitch = 1f, string bus = DefaultBus) =>
        PlayPanned(clip, StereoPan(position.X), volume, pitch, GetBus(bus));

    /// <summary>Plays a clip once in the middle.</summary>
    public void Play(SoundClip clip, float volume = 1f, float pitch = 1f, string bus = DefaultBus) =>
        PlayPanned(clip, 0f, volume, pitch, GetBus(bus));

    /// <summary>A long-lived sound that plays until stopped (or to its end when not looping).</summary>
    public SoundInstance CreateInstance(SoundClip clip, string bus = DefaultBus, bool loop = true)
    {
        var instance = new SoundInstance(this, clip, GetBus(bus), loop);
        instances.Add(instance);
        return instance;
    }

    /// <summary>A sound filled as it plays by <paramref name="generator"/> (music), in one or two channels.</summary>
    public SoundStream CreateStream(IAudioGenerator generator, string bus, int channels = 2)
    {
        var stream = new SoundStream(this, generator, GetBus(bus), Math.Clamp(channels, 1, 2));
        streams.Add(stream);
        return stream;
    }

    /// <summary>Opens the sound card; false (and silence) if there is none. The window host calls it once.</summary>
    internal bool Open()
    {
        if (IsAvailable || Engine.IsHeadless)
        {
            ReportSilentOnce();
            return IsAvailable;
        }

        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            ReportSilentOnce();
        }

        return IsAvailable;
    }

    /// <summary>Frees every sound and closes the card.</summary>
    internal void Close()
    {
        if (!IsAvailable)
        {
            return;
        }

        foreach (var instance in instances)
        {
            instance.Release();
        }

        foreach (var stream in streams)
        {
            stream.Release();
        }

        foreach (var clipVoices in voices.Values)
        {
            clipVoices.Release();
        }

        voices.Clear();
        Raylib.CloseAudioDevice();
        IsAvailable = false;
    }

    internal void Forget(SoundInstance instance) => instances.Remove(instance);

    internal void Forget(SoundStream stream) => streams.Remove(stream);

    internal Span<float> Scratch(int samples) => scratch.AsSpan(0, samples);

    private void ReportSilentOnce()
    {
        if (!reportedSilent && !IsAvailable)
        {
            reportedSilent = true;
            Engine.Log.Info("Audio: no sound device, the game runs silent");
        }
    }

    private void PlayPanned(SoundClip clip, float pan, float volume, float pitch, AudioBus bus)
    {
        if (!IsAvailable || clip.FrameCount == 0)
        {
            return;
        }

        if (!voices.TryGetValue(clip, out var clipVoices))
        {
            clipVoices = new ClipVoices(clip);
            voices[clip] = clipVoices;
        }

        var sound = clipVoices.NextVoice();
        Raylib.SetSoundVolume(sound, MathUtil.Clamp01(volume) * bus.EffectiveVolume);
        Raylib.SetSoundPitch(sound, MathF.Max(0.01f, pitch));
        Raylib.SetSoundPan(sound, DevicePan(pan));
        Raylib.PlaySound(sound);
    }

    /// <summary>raylib's pan: 0.5 is the middle and the value weighs the left channel (1 is fully left).</summary>
    internal static float DevicePan(float stereoPan) => 0.5f - 0.5f * Math.Clamp(stereoPan, -1f, 1f);

    /// <summary>Step 7, every frame: refills the instances and streams that play and follows the bus volumes.</summary>
    protected internal override void Draw()
    {
        if (!IsAvailable)
        {
            return;
        }

        for (int i = 0; i < instances.Count; i++)
        {
            instances[i].Refill();
        }

        for (int i = 0; i < streams.Count; i++)
        {
            streams[i].Refill();
        }
    }

    protected internal override void Shutdown() => Close();

    /// <summary>A clip loaded into the device, with aliases so that it can overlap itself.</summary>
    private sealed class ClipVoices
    {
        private readonly List<Sound> sounds = new();
        private int next;

        public unsafe ClipVoices(SoundClip clip)
        {
            fixed (float* data = clip.Data)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = SoundClip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };
                sounds.Add(Raylib.LoadSoundFromWave(wave));
            }
        }

        public Sound NextVoice()
        {
            for (int i = 0; i < sounds.Count; i++)
            {
                if (!Raylib.IsSoundPlaying(sounds[i]))
                {
                    return sounds[i];
                }
            }

            if (sounds.Count < VoicesPerClip)
            {
                var alias = Raylib.LoadSoundAlias(sounds[0]);
                sounds.Add(alias);
                return alias;
            }

            // All busy: the oldest play gives way.
            next = (next + 1) % sounds.Count;
            return sounds[next];
        }

        public void Release()
        {
            for (int i = sounds.Count - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(sounds[i]);
            }

            Raylib.UnloadSound(sounds[0]);
            sounds.Clear();
        }
    }
}
