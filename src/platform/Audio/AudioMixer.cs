namespace Quorvel.Platform;

/// <summary>
/// The mixer, run on the audio thread (or on the caller's thread when rendering to a file): takes
/// the game's commands, mixes one-shot voices and event instances through their buses in blocks
/// of 256 frames and puts a peak limiter on the master. Everything it uses is made up front, so
/// mixing allocates nothing and never waits for the game thread.
/// </summary>
internal sealed class AudioMixer
{
    public const int MaxBuses = 32;
    public const int MaxVoices = 64;
    public const int MaxInstances = 128;
    public const int BlockFrames = 256;

    // The limiter holds the master 1 dB under full scale and lets go over about a tenth of a second.
    private const float LimiterCeiling = 0.89f;
    private static readonly float LimiterRelease = 1f - MathF.Exp(-1f / (0.12f * SoundClip.SampleRate));

    private readonly AudioCommandQueue queue;
    private readonly int[] busParent = new int[MaxBuses];
    private readonly float[] busVolume = new float[MaxBuses];
    private readonly float[] busGain = new float[MaxBuses];
    private readonly ClipVoice[] voices = new ClipVoice[MaxVoices];
    private readonly InstanceVoice[] instances = new InstanceVoice[MaxInstances];
    private readonly int[] endedSequence = new int[MaxInstances];
    private readonly float[] block = new float[BlockFrames * 2];
    private readonly float[] sourceBlock = new float[BlockFrames * 2];
    private int busCount = 1;
    private float limiterGain = 1f;
    private long voiceClock;

    public AudioMixer(AudioCommandQueue queue)
    {
        this.queue = queue;
        busVolume[0] = 1f;
        busParent[0] = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i] = new ClipVoice();
        }

        for (int i = 0; i < instances.Length; i++)
        {
            instances[i] = new InstanceVoice();
        }
    }

    /// <summary>Frames mixed so far.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Times it was asked for sound.</summary>
    public long Calls { get; private set; }

    /// <summary>One-shot voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var voice in voices)
            {
                n += voice.Active ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The last start of an instance that has finished (its end or a stop), as the game numbered its starts.</summary>
    public int EndedSequence(int slot) => Volatile.Read(ref endedSequence[slot]);

    /// <summary>Fills <paramref name="output"/> (stereo, interleaved) with the next frames of the mix.</summary>
    public void Render(Span<float> output)
    {
        TakeCommands();
        int frames = output.Length / 2;
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(BlockFrames, frames - done);
            MixBlock(output.Slice(done * 2, n * 2), n);
            done += n;
        }

        FramesMixed += frames;
        Calls++;
    }

    private void TakeCommands()
    {
        while (queue.TryTake(out var command))
        {
            Apply(in command);
        }

        UpdateBusGains();
    }

    private void Apply(in AudioCommand c)
    {
        switch (c.Kind)
        {
            case AudioCommandKind.DefineBus:
                busParent[c.Slot] = c.Index;
                busVolume[c.Slot] = c.A;
                busCount = Math.Max(busCount, c.Slot + 1);
                break;
            case AudioCommandKind.BusVolume:
                busVolume[c.Slot] = c.A;
                break;
            case AudioCommandKind.OneShot:
                StartOneShot(in c);
                break;
            case AudioCommandKind.Bind:
                instances[c.Slot].Bind(c.Index, c.Source, c.A > 0f);
                break;
            case AudioCommandKind.Start:
                instances[c.Slot].Start(c.Index, c.Clip, c.B, busGain[instances[c.Slot].Bus]);
                break;
            case AudioCommandKind.Stop:
                instances[c.Slot].Stopping = true;
                break;
            case AudioCommandKind.Release:
                instances[c.Slot].Unbind();
                Volatile.Write(ref endedSequence[c.Slot], 0);
                break;
            case AudioCommandKind.Parameter:
                instances[c.Slot].Parameters[c.Index] = c.A;
                break;
            case AudioCommandKind.Volume:
                instances[c.Slot].Volume = c.A;
                break;
            case AudioCommandKind.Pan:
                instances[c.Slot].Pan = c.A;
                instances[c.Slot].Clip.Pan = c.A;
                break;
            case AudioCommandKind.Pitch:
                instances[c.Slot].Clip.Step = c.A;
                break;
        }
    }

    private void StartOneShot(in AudioCommand c)
    {
        if (c.Clip == null)
        {
            return;
        }

        // A free voice, else the one that has played longest gives way.
        ClipVoice? pick = null;
        foreach (var voice in voices)
        {
            if (!voice.Active)
            {
                pick = voice;
                break;
            }

            if (pick == null || voice.StartedAt < pick.StartedAt)
            {
                pick = voice;
            }
        }

        pick!.Begin(c.Clip, c.Index, c.A, c.B, c.C, loop: false, busGain[c.Index]);
        pick.StartedAt = ++voiceClock;
    }

    // A parent bus always has a lower index than its children, so one pass settles the whole tree.
    private void UpdateBusGains()
    {
        for (int b = 0; b < busCount; b++)
        {
            int parent = busParent[b];
            busGain[b] = busVolume[b] * (parent >= 0 ? busGain[parent] : 1f);
        }
    }

    private void MixBlock(Span<float> output, int frames)
    {

        var mix = block.AsSpan(0, frames * 2);
        mix.Clear();
        foreach (var voice in voices)
        {
            if (voice.Active)
            {
                voice.Mix(mix, frames, busGain[voice.Bus]);
            }
        }

        for (int i = 0; i < instances.Length; i++)
        {
            var instance = instances[i];
            if (instance.Playing && instance.Mix(mix, sourceBlock.AsSpan(0, frames * 2), frames, busGain[instance.Bus]))
            {
                Volatile.Write(ref endedSequence[i], instance.Sequence);
            }
        }

        Limit(mix, output);
    }

    private void Limit(ReadOnlySpan<float> mix, Span<float> output)
    {
        float gain = limiterGain;
        for (int i = 0; i < mix.Length; i += 2)
        {
            float l = mix[i];
            float r = mix[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float wanted = peak * gain > LimiterCeiling ? LimiterCeiling / peak : 1f;
            gain = wanted < gain ? wanted : gain + (wanted - gain) * LimiterRelease;
            output[i] = Math.Clamp(l * gain, -1f, 1f);
            output[i + 1] = Math.Clamp(r * gain, -1f, 1f);
        }

        limiterGain = gain;
    }

    /// <summary>Stereo gains of a balance from −1 (left) to 1 (right): the middle is full on both sides.</summary>
    internal static (float Left, float Right) PanGains(float pan) =>
        (MathF.Min(1f, 1f - pan), MathF.Min(1f, 1f + pan));

    /// <summary>A clip playing at a rate, with a volume and a place between the speakers.</summary>
    private sealed class ClipVoice
    {
        private float[] data = [];
        private double position;
        private float gainLeft;
        private float gainRight;

        public bool Active;
        public bool Loop;
        public int Bus;
        public float Volume;
        public float Pan;
        public float Step = 1f;
        public long StartedAt;

        public void Begin(SoundClip clip, int bus, float volume, float pitch, float pan, bool loop, float busGain)
        {
            data = clip.Data;
            position = 0;
            Bus = bus;
            Volume = volume;
            Step = MathF.Max(0.01f, pitch);
            Pan = pan;
            Loop = loop;
            Active = data.Length > 1;
            // A new sound starts at its level at once: ramping it in would soften every attack.
            (gainLeft, gainRight) = Target(busGain);
        }

        private (float, float) Target(float busGain)
        {
            var (l, r) = PanGains(Pan);
            float g = Volume * busGain;
            return (l * g, r * g);
        }

        /// <summary>Adds the next frames; returns true when the clip has ended.</summary>
        public bool Mix(Span<float> mix, int frames, float busGain, float fade = 1f)
        {
            var (targetLeft, targetRight) = Target(busGain * fade);
            float stepLeft = (targetLeft - gainLeft) / frames;
            float stepRight = (targetRight - gainRight) / frames;
            float left = gainLeft;
            float right = gainRight;
            var samples = data;
            int last = samples.Length - 1;
            double pos = position;
            double step = Step;
            bool ended = false;
            for (int f = 0; f < frames; f++)
            {
                if (pos >= last)
                {
                    if (!Loop)
                    {
                        ended = true;
                        break;
                    }

                    pos -= last;
                }

                int index = (int)pos;
                float frac = (float)(pos - index);
                float a = samples[index];
                float s = a + (samples[index + 1] - a) * frac;
                left += stepLeft;
                right += stepRight;
                mix[2 * f] += s * left;
                mix[2 * f + 1] += s * right;
                pos += step;
            }

            position = pos;
            gainLeft = targetLeft;
            gainRight = targetRight;
            if (ended)
            {
                Active = false;
            }

            return ended;
        }
    }

    /// <summary>An event instance on the mixer's side: a clip voice or a source, with its parameters.</summary>
    private sealed class InstanceVoice
    {
        private float gainLeft;
        private float gainRight;
        private IEventSource? source;
        private bool loop;

        public readonly ClipVoice Clip = new();
        public readonly float[] Parameters = new float[AudioEvent.MaxParameters];
        public bool Playing;
        public bool Stopping;
        public int Bus;
        public int Sequence;
        public float Volume = 1f;
        public float Pan;

        public void Bind(int bus, IEventSource? eventSource, bool loops)
        {
            Bus = bus;
            source = eventSource;
            loop = loops;
            Playing = false;
            Volume = 1f;
            Pan = 0f;
            Array.Clear(Parameters);
        }

        public void Unbind()
        {
            source = null;
            Playing = false;
            Sequence = 0;
        }

        public void Start(int sequence, SoundClip? clip, float pitch, float busGain)
        {
            Sequence = sequence;
            Stopping = false;
            if (source != null)
            {
                source.Restart();
                Playing = true;
                gainLeft = gainRight = 0f;
            }
            else if (clip != null)
            {
                Clip.Begin(clip, Bus, Volume, pitch, Pan, loop, busGain);
                Playing = Clip.Active;
            }
        }

        /// <summary>Adds the next frames; returns true when it has just ended.</summary>
        public bool Mix(Span<float> mix, Span<float> scratch, int frames, float busGain)
        {
            // A stop fades out over this block, so it does not click.
            float fade = Stopping ? 0f : 1f;
            bool ended;
            if (source == null)
            {
                Clip.Volume = Volume;
                ended = Clip.Mix(mix, frames, busGain, fade) || Stopping;
            }
            else
            {
                scratch.Clear();
                source.Render(scratch, Parameters);
                var (l, r) = PanGains(Pan);
                float g = Volume * busGain * fade;
                float targetLeft = l * g;
                float targetRight = r * g;
                float stepLeft = (targetLeft - gainLeft) / frames;
                float stepRight = (targetRight - gainRight) / frames;
                float left = gainLeft;
                float right = gainRight;
                for (int f = 0; f < frames; f++)
                {
                    left += stepLeft;
                    right += stepRight;
                    mix[2 * f] += scratch[2 * f] * left;
                    mix[2 * f + 1] += scratch[2 * f + 1] * right;
                }

                gainLeft = targetLeft;
                gainRight = targetRight;
                ended = Stopping;
            }

            if (ended)
            {
                Playing = false;
                Stopping = false;
            }

            return ended;
        }
    }
}
