/*
 * Measures audio mixing cost in two passes over one audio system that already has music and a saw
 * loop playing. Run builds the system, then calls Mix once to warm up and once to measure, turning
 * the second call's totals into the printed figures and the exit code. The sample buffer and the
 * effect counter are shared by both passes, so the measured one continues from the voices the
 * warm-up left behind.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Bench.Audio;

/// <summary>
/// The mixer as the sound device runs it: the gameplay music (playing, with the party layer) and 32
/// overlapping one-shots kept going, mixed in blocks of 512 frames. Reports the share of one core
/// that a second of audio costs (target: under 2 %) and the bytes allocated per mixed block
/// (target: none).
/// </summary>
public sealed class MixerBenchmark : IBenchmark
{
    private const int OneShots = 32;
    private const int BlockFrames = 512;
    private const double TargetCoreShare = 0.02;

    public string Name => "mixer";

    public string Description => $"the mixer with the music and {OneShots} one-shots: share of one core (target: under {TargetCoreShare:P0}) and bytes per block (target: none); [seconds]";

    public int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], out double given) ? given : 120;
        var system = SoundRender.NewSystem(new Logger());
        string[] effects = [SoundBank.GlassBreak, SoundBank.RoofBreak, SoundBank.Drumroll, SoundBank.HugeImpact, SoundBank.Scream, SoundBank.Bounce];
        var music = system.CreateInstance(SoundBank.GameplayMusic)!;
        music.SetParameter("gameOn", 1f);
        music.SetParameter("partyOn", 1f);
        music.SetParameter("theme", (float)ThemeType.Motorsport);
        music.Start();
        var saw = system.CreateInstance(SoundBank.SawAmbience)!;
        saw.SetParameter("sawOn", 1f);
        saw.Start();

        var block = new float[BlockFrames * 2];
        int blocks = (int)(seconds * SoundClip.SampleRate / BlockFrames);
        int next = 0;
        Mix(system, block, 200, effects, ref next, out _, out _, out _); // warm-up
        Mix(system, block, blocks, effects, ref next, out double mixSeconds, out long bytes, out int fewestVoices);

        // Uses the truncated block count, not the requested seconds, so cost is divided by audio
        // that was really mixed. The cast comes first to keep the product out of int arithmetic.
        double audioSeconds = (double)blocks * BlockFrames / SoundClip.SampleRate;
        double share = mixSeconds / audioSeconds;
        double bytesPerBlock = (double)bytes / blocks;
        Console.WriteLine($"mixer: {audioSeconds:F0} s of audio in blocks of {BlockFrames} frames, music + saw + {OneShots} one-shots " +
                          $"(never fewer than {fewestVoices} sounding)");
        Console.WriteLine($"  cost: {mixSeconds * 1000:F0} ms of one core, {share:P2} of a core, {mixSeconds / blocks * 1e6:F1} µs per block");
        Console.WriteLine($"  allocated: {bytesPerBlock:F1} bytes per mixed block ({bytes} bytes)");
        // Allocation is judged on the raw total: a few stray bytes over many blocks print as 0.0
        // per block and still miss the target.
        bool ok = share < TargetCoreShare && bytes == 0;
        Console.WriteLine(ok ? "  targets met" : "  TARGET MISSED");
        return ok ? 0 : 1;
    }

    private static void Mix(AudioSystem system, float[] block, int blocks, string[] effects, ref int next, out double seconds, out long bytes,
        out int fewestVoices)
    {
        var clock = new Stopwatch();
        bytes = 0;
        fewestVoices = int.MaxValue;
        for (int b = 0; b < blocks; b++)
        {
            // The game thread's part: keep 32 one-shots sounding.
            for (int posted = system.ActiveVoices; posted < OneShots; posted++)
            {
                // The index uses next before the increment and the position uses it after: from 0
                // this plays effects[0] at x = 1 % 9 - 4 = -3. Positions stay within -4 to 4.
                system.PlayOneShot(effects[next++ % effects.Length], new Vector3(next % 9 - 4, 0f, 0f));
            }

            // Read after the one-shots are posted, so their cost stays out of both the byte count
            // and the clock.
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            system.Render(block);
            clock.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            fewestVoices = Math.Min(fewestVoices, system.ActiveVoices);
        }

        seconds = clock.Elapsed.TotalSeconds;
    }
}
