using System.Text;

using Quorvel.Platform;

namespace Quorvel;

/// <summary>What a round reached, as a replay keeps it and its playback reports it.</summary>
public readonly record struct ReplayResult(int Depth, int Coins, int Bitten, int LargestHorde, bool IsWon)
{
    public override string ToString() =>
        FormattableString.Invariant($"depth {Depth} m, coins {Coins}, humans bitten {Bitten}, largest horde {LargestHorde}, {(IsWon ? "won" : "lost")}");
}

/// <summary>
/// The steering of a round, one entry per fixed simulation step from the scene's first step. Under
/// hold steering a step is a side (none, left, right, both), kept as runs; under swipe steering a
/// step is the sideways push in 1/32 units, a byte a step (3,000 bytes a minute). Recording writes
/// into a buffer made up front, so a round allocates nothing unless it runs past its room.
/// </summary>
public sealed class SteeringTape
{
    /// <summary>A swipe step with no valid input.</summary>
    public const sbyte NoSwipe = sbyte.MinValue;

    /// <summary>The resolution of a swipe step: 1/32 of a unit.</summary>
    public const float SwipeScale = 32f;

    private byte[] bytes;
    private int length;

    // Hold runs: the run in progress while recording; the run being read while playing.
    private byte runValue = byte.MaxValue;
    private int runLength;
    private int readPosition;

    public SteeringTape(bool isSwipe, int capacity = 16 * 1024)
    {
        IsSwipe = isSwipe;
        bytes = new byte[capacity];
    }

    private SteeringTape(bool isSwipe, byte[] data)
    {
        IsSwipe = isSwipe;
        bytes = data;
        length = data.Length;
    }

    public bool IsSwipe { get; }

    /// <summary>Steps written (recording) or read (playing back).</summary>
    public int Steps { get; private set; }

    // The round's moments, as frames since its scene was built: frames, not steps, because the
    // screens act between steps (a step is not taken in every frame).

    /// <summary>The frame in which the round was let go (the player pressed PLAY).</summary>
    public int StartStep { get; set; } = -1;

    /// <summary>The frame in which the round's continue was asked for, or −1.</summary>
    public int ContinueStep { get; set; } = -1;

    /// <summary>The frame in which a lost round was given up (the revive offer declined or run out), or −1.</summary>
    public int EndStep { get; set; } = -1;

    /// <summary>The encoded size so far, in bytes.</summary>
    public int Length => length + (runLength > 0 ? 5 : 0);

    public static sbyte QuantizeSwipe(float movement) =>
        (sbyte)Math.Clamp((int)MathF.Round(movement * SwipeScale), sbyte.MinValue + 1, sbyte.MaxValue);

    public static byte HoldSide(bool left, bool right) => (byte)((left ? 1 : 0) | (right ? 2 : 0));

    /// <summary>Appends one step of hold steering.</summary>
    public void WriteHold(byte side)
    {
        Steps++;
        if (side == runValue && runLength < int.MaxValue)
        {
            runLength++;
            return;
        }

        FlushRun();
        runValue = side;
        runLength = 1;
    }

    /// <summary>Appends one step of swipe steering.</summary>
    public void WriteSwipe(sbyte push)
    {
        Steps++;
        Put((byte)push);
    }

    /// <summary>The next step of hold steering; none once the tape has run out.</summary>
    public byte ReadHold()
    {
        Steps++;
        while (runLength == 0)
        {
            if (readPosition >= length)
            {
                return 0;
            }

            runValue = bytes[readPosition++];
            runLength = ReadCount();
        }

        runLength--;
        return runValue;
    }

    /// <summary>The next step of swipe steering; no input once the tape has run out.</summary>
    public sbyte ReadSwipe()
    {
        Steps++;
        return readPosition < length ? (sbyte)bytes[readPosition++] : NoSwipe;
    }

    /// <summary>The encoded steps, the run in progress included.</summary>
    public byte[] ToArray()
    {
        FlushRun();
        return bytes.AsSpan(0, length).ToArray();
    }

    public static SteeringTape FromBytes(bool isSwipe, byte[] data) => new(isSwipe, data);

    private void FlushRun()
    {
        if (runLength == 0)
        {
            return;
        }

        Put(runValue);
        uint n = (uint)runLength;
        while (n >= 0x80)
        {
            Put((byte)(n | 0x80));
            n >>= 7;
        }

        Put((byte)n);
        runLength = 0;
        runValue = byte.MaxValue;
    }

    private int ReadCount()
    {
        int n = 0, shift = 0;
        while (readPosition < length)
        {
            byte b = bytes[readPosition++];
            n |= (b & 0x7F) << shift;
            if (b < 0x80)
            {
                break;
            }

            shift += 7;
        }

        return n;
    }

    private void Put(byte b)
    {
        if (length == bytes.Length)
        {
            Array.Resize(ref bytes, bytes.Length * 2);
        }

        bytes[length++] = b;
    }
}

/// <summary>
/// One round as it can be played again: the game's version and content hash, the seed, what the
/// round was (character, theme, level number, letter delay, steering scheme, the daily date), the
/// steering per fixed step, and the result it reached. Stored as a small binary file (.qvr).
/// </summary>
public sealed class Replay
{
    public const string Extension = ".qvr";
    public const string MismatchText = "This replay was made with another version of the game.";

    private static readonly byte[] Magic = "QVRP"u8.ToArray();
    private const byte FormatVersion = 1;

    public string GameVersion = "";
    public string ContentHash = "";
    public int Seed;
    public int Character;
    public ThemeType Theme;
    public int LevelNumber;

    /// <summary>The round's finish depth (its level number's, or a development option's).</summary>
    public int FinishDepth;
    public int LetterLevelDelay;
    public string DailyKey = "";
    public EngineClock Clock;

    /// <summary>The length of every frame of the recorded round when they were all alike (a headless run), else 0.</summary>
    public float FrameTime;
    public ReplayResult Result;
    public SteeringTape Tape = new(false, 16);

    /// <summary>Whether this game (its version and its content) can play the replay exactly.</summary>
    public bool IsPlayableBy(string gameVersion, string contentHash) => GameVersion == gameVersion && ContentHash == contentHash;

    public byte[] ToBytes()
    {
        using var memory = new MemoryStream();
        using (var w = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(GameVersion);
            w.Write(ContentHash);
            w.Write(Seed);
            w.Write(Character);
            w.Write((int)Theme);
            w.Write(LevelNumber);
            w.Write(FinishDepth);
            w.Write(LetterLevelDelay);
            w.Write(DailyKey);
            w.Write(Clock.Time);
            w.Write(Clock.UnscaledTime);
            w.Write(Clock.FixedTime);
            w.Write(Clock.Accumulator);
            w.Write(FrameTime);
            w.Write(Result.Depth);
            w.Write(Result.Coins);
            w.Write(Result.Bitten);
            w.Write(Result.LargestHorde);
            w.Write(Result.IsWon);
            w.Write(Tape.IsSwipe);
            w.Write(Tape.StartStep);
            w.Write(Tape.ContinueStep);
            w.Write(Tape.EndStep);
            w.Write(Tape.Steps);
            byte[] steps = Tape.ToArray();
            w.Write(steps.Length);
            w.Write(steps);
        }

        return memory.ToArray();
    }

    /// <summary>Reads a replay file's bytes; a file that is not a replay gives a reason instead.</summary>
    public static bool TryRead(byte[] data, out Replay replay, out string error)
    {
        replay = new Replay();
        error = "";
        try
        {
            using var r = new BinaryReader(new MemoryStream(data), Encoding.UTF8);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
            {
                error = "the file is not a replay";
                return false;
            }

            if (r.ReadByte() != FormatVersion)
            {
                error = MismatchText;
                return false;
            }

            replay.GameVersion = r.ReadString();
            replay.ContentHash = r.ReadString();
            replay.Seed = r.ReadInt32();
            replay.Character = r.ReadInt32();
            replay.Theme = (ThemeType)r.ReadInt32();
            replay.LevelNumber = r.ReadInt32();
            replay.FinishDepth = r.ReadInt32();
            replay.LetterLevelDelay = r.ReadInt32();
            replay.DailyKey = r.ReadString();
            replay.Clock = new EngineClock(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble());
            replay.FrameTime = r.ReadSingle();
            replay.Result = new ReplayResult(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadBoolean());
            bool swipe = r.ReadBoolean();
            int start = r.ReadInt32();
            int continued = r.ReadInt32();
            int end = r.ReadInt32();
            int steps = r.ReadInt32();
            int size = r.ReadInt32();
            if (size < 0 || size > data.Length || steps < 0)
            {
                error = "the replay is damaged";
                return false;
            }

            replay.stepBytes = r.ReadBytes(size);
            replay.isSwipe = swipe;
            replay.Tape = replay.OpenTape();
            replay.Tape.StartStep = start;
            replay.Tape.ContinueStep = continued;
            replay.Tape.EndStep = end;
            replay.RecordedSteps = steps;
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or FormatException)
        {
            error = "the replay is damaged";
            return false;
        }
    }

    private byte[] stepBytes = Array.Empty<byte>();
    private bool isSwipe;

    /// <summary>A fresh tape of the recorded steering, read from its first step (each playback opens its own).</summary>
    public SteeringTape OpenTape()
    {
        var tape = SteeringTape.FromBytes(isSwipe, stepBytes);
        if (Tape == null)
        {
            return tape;
        }

        tape.StartStep = Tape.StartStep;
        tape.ContinueStep = Tape.ContinueStep;
        tape.EndStep = Tape.EndStep;
        return tape;
    }

    /// <summary>The steps the recording held (the tape counts the steps read as it plays).</summary>
    public int RecordedSteps { get; private set; }
}
