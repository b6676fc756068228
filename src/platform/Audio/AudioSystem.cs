using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Platform;

/// <summary>
/// The event-based sound layer. The game names events by path and plays them as one-shots at a
/// position (panned by the position's x against the camera's), keeps long-lived event instances
/// whose parameters and volume it sets, and sets the volumes of buses by path. The game thread only
/// posts commands; the mixer (<see cref="AudioMixer"/>) runs on the sound device's thread. With no
/// device (headless, or none opens) everything is accepted and nothing is heard; the mixer can also
/// be run by hand to render sound to files.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const string MasterBus = "bus:/";
    public const string MusicBus = "bus:/Music";
    public const string EffectsBus = "bus:/SFX";
    public const string AmbientBus = "bus:/SFX/Ambient";

    // raylib's stream callback carries no user pointer, so the one open device's mixer waits here.
    private static AudioMixer? deviceMixer;
    private static readonly Stopwatch DeviceClock = new();

    private readonly Logger log;
    private readonly AudioCommandQueue queue = new();
    private readonly AudioMixer mixer;
    private readonly Dictionary<string, AudioBus> buses = new(StringComparer.Ordinal);
    private readonly List<AudioBus> busList = new();
    private readonly EventInstance?[] slots = new EventInstance?[AudioMixer.MaxInstances];
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Random random = new(1931);
    private Output output;
    private AudioStream stream;
    private Thread? loading;
    private bool reportedFullQueue;

    private enum Output
    {
        None,
        Device,
        Manual,
    }

    /// <summary>A sound layer of its own (no engine), for rendering to files.</summary>
    public AudioSystem(Logger log)
    {
        this.log = log;
        mixer = new AudioMixer(queue);
        GetBus(MasterBus);
    }

    /// <summary>The engine's sound layer, made on first use (silent until the window host opens the device).</summary>
    public static AudioSystem For(Engine engine) => engine.GetSystem<AudioSystem>() ?? engine.AddSystem(new AudioSystem(engine.Log));

    /// <summary>The events known by path.</summary>
    public AudioBank Bank { get; } = new();

    /// <summary>A sound card is open: sounds are heard.</summary>
    public bool IsDeviceOpen => output == Output.Device;

    /// <summary>Something mixes what is played (the sound card, or a caller of <see cref="Render"/>).</summary>
    public bool IsMixing => output != Output.None;

    /// <summary>Where the listener is; the window follows the main camera.</summary>
    public Vector3 ListenerPosition { get; set; }

    /// <summary>World distance from the listener at which a sound is panned fully to one side.</summary>
    public float PanWidth { get; set; } = 6f;

    /// <summary>How far sounds pan at most, from 0 (all centred) to 1.</summary>
    public float PanAmount { get; set; } = 0.7f;

    /// <summary>One-shot voices sounding now (as far as the mixer has got).</summary>
    public int ActiveVoices => mixer.ActiveVoices;

    /// <summary>Event instances made and not yet released.</summary>
    public int InstanceCount => slots.Count(s => s != null);

    internal AudioMixer Mixer => mixer;

    internal Random VariationRandom => random;

    /// <summary>Stereo position from −1 (left) to 1 (right) of a sound at world x.</summary>
    public float StereoPan(float worldX) =>
        PanWidth <= 0f ? 0f : Math.Clamp((worldX - ListenerPosition.X) / PanWidth, -1f, 1f) * MathUtil.Clamp01(PanAmount);

    /// <summary>The bus at a path; its parents ("bus:/SFX" for "bus:/SFX/Ambient", the master "bus:/") come with it.</summary>
    public AudioBus GetBus(string path)
    {
        if (buses.TryGetValue(path, out var bus))
        {
            return bus;
        }

        var parent = ParentPath(path) is { } parentPath ? GetBus(parentPath) : null;
        if (busList.Count >= AudioMixer.MaxBuses)
        {
            Report("buses", $"Audio: no room for bus '{path}'; it plays through the master bus");
            return busList[0];
        }

        bus = new AudioBus(this, path, parent, busList.Count);
        buses[path] = bus;
        busList.Add(bus);
        Post(new AudioCommand { Kind = AudioCommandKind.DefineBus, Slot = bus.Index, Index = parent?.Index ?? -1, A = 1f });
        return bus;
    }

    /// <summary>"bus:/SFX/Ambient" → "bus:/SFX" → "bus:/" (the master bus) → none.</summary>
    private static string? ParentPath(string path)
    {
        if (path == MasterBus || path.Length < 2)
        {
            return null;
        }

        int slash = path.LastIndexOf('/', path.EndsWith('/') ? path.Length - 2 : path.Length - 1);
        if (slash < 0)
        {
            return path.StartsWith("bus:", StringComparison.Ordinal) ? null : MasterBus;
        }

        string parent = path[..slash];
        return parent.EndsWith(':') ? parent + "/" : parent;
    }

    /// <summary>The event at a path; an empty or unknown path is logged (once per path) and answers none.</summary>
    public AudioEvent? FindEvent(string? path)
    {
        var found = Bank.Find(path);
        if (found == null)
        {
            Report(path ?? "", string.IsNullOrEmpty(path) ? "Audio: an event was played without a path" : $"Audio: unknown event '{path}'");
        }

        return found;
    }

    /// <summary>Plays an event once at a world position, fire and forget; false if nothing was played.</summary>
    public bool PlayOneShot(string? path, Vector3 position) => PlayOneShot(FindEvent(path), position);

    public bool PlayOneShot(AudioEvent? audioEvent, Vector3 position)
    {
        if (audioEvent == null || audioEvent.IsGenerated || !IsMixing)
        {
            return false;
        }

        var clip = audioEvent.NextVariation(random);
        if (clip == null)
        {
            return false;
        }

        float volume = audioEvent.Volume * (1f - audioEvent.VolumeVariation * (float)random.NextDouble());
        return Post(new AudioCommand
        {
            Kind = AudioCommandKind.OneShot,
            Clip = clip,
            Index = GetBus(audioEvent.Bus).Index,
            A = volume,
            B = DrawPitch(audioEvent),
            C = StereoPan(position.X),
        });
    }

    /// <summary>Plays one given variation of a clip event once, in the middle, as it was made (for rendering every sound).</summary>
    public bool PlayVariation(AudioEvent audioEvent, int variation)
    {
        var clips = audioEvent.Variations;
        if (!IsMixing || variation < 0 || variation >= clips.Count)
        {
            return false;
        }

        return Post(new AudioCommand
        {
            Kind = AudioCommandKind.OneShot, Clip = clips[variation], Index = GetBus(audioEvent.Bus).Index, A = audioEvent.Volume, B = 1f,
        });
    }

    internal float DrawPitch(AudioEvent audioEvent) => 1f + audioEvent.PitchVariation * (2f * (float)random.NextDouble() - 1f);

    /// <summary>A long-lived instance of the event at a path (not started); none for an unknown path or when all slots are taken.</summary>
    public EventInstance? CreateInstance(string? path)
    {
        var audioEvent = FindEvent(path);
        if (audioEvent == null)
        {
            return null;
        }

        int slot = Array.IndexOf(slots, null);
        if (slot < 0)
        {
            Report("instances", $"Audio: no room for another instance of '{path}'");
            return null;
        }

        var instance = new EventInstance(this, audioEvent, slot, GetBus(audioEvent.Bus));
        slots[slot] = instance;
        instance.Bind();
        return instance;
    }

    internal void Free(EventInstance instance)
    {
        if (slots[instance.Slot] == instance)
        {
            slots[instance.Slot] = null;
            Post(AudioCommand.ForInstance(AudioCommandKind.Release, instance.Slot));
        }
    }

    /// <summary>Hands a command to the mixer; without one, there is nobody to tell and the call does nothing.</summary>
    internal bool Post(in AudioCommand command)
    {
        if (output == Output.None)
        {
            return false;
        }

        if (queue.TryPost(in command))
        {
            return true;
        }

        if (!reportedFullQueue)
        {
            reportedFullQueue = true;
            log.Warning("Audio: the mixer is behind; a sound request was dropped");
        }

        return false;
    }

    /// <summary>
    /// Opens the sound card and starts mixing on its thread; false, and silence, if there is none.
    /// The bank's sounds are made on a worker thread, so the first frames are not held up.
    /// </summary>
    public unsafe bool OpenDevice()
    {
        if (output != Output.None || (Engine != null && Engine.IsHeadless))
        {
            if (output == Output.None)
            {
                Report("silent", "Audio: no sound device, the game runs silent");
            }

            return IsDeviceOpen;
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Report("silent", "Audio: no sound device, the game runs silent");
            return false;
        }

        output = Output.Device;
        Synchronize();
        deviceMixer = mixer;
        DeviceClock.Restart();
        stream = Raylib.LoadAudioStream(SoundClip.SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, &MixForDevice);
        Raylib.PlayAudioStream(stream);
        log.Info($"Audio: sound device opened ({SoundClip.SampleRate} Hz, stereo)");
        LoadBankInBackground();
        return true;
    }

    /// <summary>
    /// Mixing by hand: from now on <see cref="Render"/> is the mixer's thread (rendering to files,
    /// tests, benchmarks). The bank's sounds are made first, on this thread.
    /// </summary>
    public void OpenManual()
    {
        if (output != Output.None)
        {
            return;
        }

        output = Output.Manual;
        Synchronize();
        Bank.LoadAll();
    }

    /// <summary>Mixes the next frames into <paramref name="stereo"/> (interleaved) when mixing by hand.</summary>
    public void Render(Span<float> stereo)
    {
        if (output != Output.Manual)
        {
            throw new InvalidOperationException("Render is for mixing by hand (OpenManual).");
        }

        mixer.Render(stereo);
    }

    /// <summary>Waits for the sounds made in the background (tests and tools).</summary>
    public void WaitForBank() => loading?.Join();

    // At the lowest priority, so that making the sounds takes spare time and not the frames' time.
    private void LoadBankInBackground()
    {
        loading = new Thread(() =>
        {
            LowerThisThreadsPriority();
            var clock = Stopwatch.StartNew();
            try
            {
                Bank.LoadAll();
                log.Info($"Audio: {Bank.Events.Count} sound events ready in {clock.ElapsedMilliseconds} ms");
            }
            catch (Exception e)
            {
                log.Error("Audio: the sounds could not be made, the game runs silent: " + e.Message);
            }
        })
        {
            IsBackground = true,
            Name = "Sound bank",
            Priority = ThreadPriority.Lowest,
        };
        loading.Start();
    }

    // .NET's thread priority does nothing on Linux; the thread's nice value does the same job there.
    private static void LowerThisThreadsPriority()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetPriority(0, GetThreadId(), 15);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // An older C library: the thread keeps the normal priority.
        }
    }

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();

    // What was set before anything mixed reaches the mixer now: buses, then the instances.
    private void Synchronize()
    {
        foreach (var bus in busList)
        {
            Post(new AudioCommand { Kind = AudioCommandKind.DefineBus, Slot = bus.Index, Index = bus.Parent?.Index ?? -1, A = bus.Volume });
        }

        foreach (var instance in slots)
        {
            instance?.Bind();
        }
    }

    /// <summary>Step 7: the listener follows the main camera.</summary>
    protected internal override void Draw()
    {
        if (Engine != null && Camera.GetMain(Engine) is { } camera)
        {
            ListenerPosition = camera.Transform.Position;
        }
    }

    protected internal override void Shutdown() => Close();

    /// <summary>Stops mixing and closes the sound card.</summary>
    public void Close()
    {
        if (output == Output.Device)
        {
            log.Info($"Audio: {mixer.FramesMixed / (double)SoundClip.SampleRate:F1} s of sound mixed, in {mixer.Calls} device calls");
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            deviceMixer = null;
            Raylib.CloseAudioDevice();
        }

        output = Output.None;
    }

    private void Report(string key, string message)
    {
        if (reported.Add(key))
        {
            log.Info(message);
        }
    }

    internal void ReportOnce(string key, string message) => Report(key, message);

    /// <summary>
    /// A sink that never blocks (ALSA's null device on a machine without a sound card) would be fed
    /// as fast as the mixer can go, taking a core. Once the mix runs more than a quarter second
    /// ahead of the clock the device thread waits; a real device asks in real time and never does.
    /// </summary>
    private static void KeepToRealTime(AudioMixer active)
    {
        double ahead = (double)active.FramesMixed / SoundClip.SampleRate - DeviceClock.Elapsed.TotalSeconds;
        if (ahead > 0.25)
        {
            Thread.Sleep((int)((ahead - 0.15) * 1000));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void MixForDevice(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (deviceMixer is { } active)
            {
                active.Render(span);
                KeepToRealTime(active);
            }
            else
            {
                span.Clear();
            }
        }
        catch
        {
            // An error on the audio thread must not take the game down: this block stays silent.
            span.Clear();
        }
    }
}
