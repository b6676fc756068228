using Raylib_cs;

namespace Quorvel.Platform;

/// <summary>
/// What a looping sound and a generated stream share: a raylib audio stream of their own, a volume
/// under a bus, playing and stopping, and giving the stream back.
/// </summary>
public abstract class DeviceSound
{
    private protected readonly SoundDevice device;
    private readonly AudioBus bus;
    private protected AudioStream stream;
    private protected bool hasStream;
    private protected bool playing;
    private float volume = 1f;
    private protected float appliedVolume = -1f;

    private protected DeviceSound(SoundDevice device, AudioBus bus)
    {
        this.device = device;
        this.bus = bus;
    }

    public AudioBus Bus => bus;

    public float Volume
    {
        get => volume;
        set
        {
            volume = MathUtil.Clamp01(value);
            ApplyVolume();
        }
    }

    public bool IsPlaying => playing;

    public void Stop()
    {
        playing = false;
        if (hasStream)
        {
            Raylib.StopAudioStream(stream);
        }
    }

    /// <summary>Stops and frees it; it cannot play again.</summary>
    public void Dispose()
    {
        Release();
        Forget();
    }

    private protected abstract void Forget();

    private protected unsafe void Submit(Span<float> buffer, int frames)
    {
        fixed (float* data = buffer)
        {
            Raylib.UpdateAudioStream(stream, data, frames);
        }
    }

    private protected void ApplyVolume()
    {
        float effective = volume * bus.EffectiveVolume;
        if (hasStream && effective != appliedVolume)
        {
            appliedVolume = effective;
            Raylib.SetAudioStreamVolume(stream, effective);
        }
    }

    internal void Release()
    {
        playing = false;
        if (hasStream)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            hasStream = false;
        }
    }
}

/// <summary>
/// A long-lived sound of one clip: looping ambience, a motor, a repeated bite. Play starts it from
/// the beginning, Stop ends it; volume, pitch and pan change it while it plays. Without a sound card
/// it keeps its settings and never plays.
/// </summary>
public sealed class SoundInstance : DeviceSound
{
    private int cursor;
    private int silentBuffers;
    private float pitch = 1f;
    private float pan;

    internal SoundInstance(SoundDevice device, SoundClip clip, AudioBus bus, bool loop)
        : base(device, bus)
    {
        Clip = clip;
        Loop = loop;
    }

    public SoundClip Clip { get; }

    /// <summary>Starts over at the clip's end; otherwise it stops there.</summary>
    public bool Loop { get; set; }

    /// <summary>Playback rate: 2 is an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 0.05f, 8f);
            if (hasStream)
            {
                Raylib.SetAudioStreamPitch(stream, pitch);
            }
        }
    }

    /// <summary>Stereo position from −1 (left) to 1 (right).</summary>
    public float Pan
    {
        get => pan;
        set
        {
            pan = Math.Clamp(value, -1f, 1f);
            if (hasStream)
            {
                Raylib.SetAudioStreamPan(stream, SoundDevice.DevicePan(pan));
            }
        }
    }

    public void Play()
    {
        if (!device.IsAvailable || Clip.FrameCount == 0)
        {
            return;
        }

        if (!hasStream)
        {
            stream = Raylib.LoadAudioStream(SoundClip.SampleRate, 32, 1);
            hasStream = true;
            Raylib.SetAudioStreamPitch(stream, pitch);
            Raylib.SetAudioStreamPan(stream, SoundDevice.DevicePan(pan));
        }

        Raylib.StopAudioStream(stream);
        cursor = 0;
        silentBuffers = 0;
        playing = true;
        appliedVolume = -1f;
        ApplyVolume();
        Refill();
        Raylib.PlayAudioStream(stream);
    }

    internal void Refill()
    {
        if (!playing || !hasStream)
        {
            return;
        }

        ApplyVolume();
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            if (!Loop && cursor >= Clip.FrameCount && silentBuffers > 0)
            {
                // A buffer of silence follows the end, so the buffer freed now held the last sound: it has been heard.
                Stop();
                return;
            }

            if (!Loop && cursor >= Clip.FrameCount)
            {
                silentBuffers++;
            }

            var buffer = device.Scratch(SoundDevice.StreamBufferFrames);
            var data = Clip.Data;
            for (int i = 0; i < buffer.Length; i++)
            {
                if (cursor >= data.Length)
                {
                    if (Loop)
                    {
                        cursor = 0;
                    }
                    else
                    {
                        buffer[i..].Clear();
                        cursor = data.Length;
                        break;
                    }
                }

                buffer[i] = data[cursor++];
            }

            Submit(buffer, buffer.Length);
        }
    }

    private protected override void Forget() => device.Forget(this);
}

/// <summary>
/// A sound made while it plays: every frame the device asks <see cref="Generator"/> for the buffers
/// that have been heard. Silent, and the generator never called, without a sound card.
/// </summary>
public sealed class SoundStream : DeviceSound
{
    private readonly int channels;

    internal SoundStream(SoundDevice device, IAudioGenerator generator, AudioBus bus, int channels)
        : base(device, bus)
    {
        this.channels = channels;
        Generator = generator;
    }

    public IAudioGenerator Generator { get; }

    public int Channels => channels;

    public void Play()
    {
        if (!device.IsAvailable || playing)
        {
            return;
        }

        if (!hasStream)
        {
            stream = Raylib.LoadAudioStream(SoundClip.SampleRate, 32, (uint)channels);
            hasStream = true;
        }

        playing = true;
        appliedVolume = -1f;
        ApplyVolume();
        Refill();
        Raylib.PlayAudioStream(stream);
    }

    internal void Refill()
    {
        if (!playing || !hasStream)
        {
            return;
        }

        ApplyVolume();
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            var buffer = device.Scratch(SoundDevice.StreamBufferFrames * channels);
            buffer.Clear();
            Generator.Generate(buffer, channels, SoundClip.SampleRate);
            Submit(buffer, buffer.Length / channels);
        }
    }

    private protected override void Forget() => device.Forget(this);
}
