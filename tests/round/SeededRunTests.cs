/*
 * Checks that a seed fixes the course of an autoplayed game. Play steps a headless engine and
 * records the horde's fingerprint after each frame, and both tests compare such lists. The first
 * run finds how many frames three rounds take; that count then bounds the replay and the child
 * processes, so the hashes are taken at the same frame. A child prints only its final hash and
 * frame count, which GameProcess reads from its output.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

/// <summary>
/// A seeded run repeats exactly: three autoplayed rounds, played twice in this process and once
/// each in two more processes, give the same hash of the horde's positions at every frame.
/// </summary>
public partial class SeededRunTests
{
    private const int Seed = 4711;
    private const int Rounds = 3;
    /// <summary>
    /// 43,200 frames, a cap that applies only when Play waits for rounds to end, so a stuck round
    /// fails the test instead of looping forever.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 12;

    [Fact]
    public void ThreeSeededRoundsRepeatInThisProcessAndInOthers()
    {
        var first = Play(Seed, frames: 0);
        // The floor is 60 * 30 * 3 / 2 = 2700 frames; rounds that end almost at once would make
        // the comparison prove little.
        Assert.True(first.Count > 60 * 30 * Rounds / 2, $"three rounds took only {first.Count} frames");

        // Other processes start at once (their start-up is the slow part) and run while this one replays.
        var others = Enumerable.Range(0, 2).Select(_ => StartGame(Seed, first.Count)).ToList();
        var second = Play(Seed, first.Count);
        Assert.Equal(first.Count, second.Count);
        // The fallback is -1 because index 0 is a real mismatch; the message adds one to count
        // frames from 1.
        int parted = Enumerable.Range(0, first.Count).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(parted < 0, $"the second run in this process parted from the first at frame {parted + 1}");

        foreach (var other in others)
        {
            var (hash, frames) = other.Finish();
            Assert.Equal(first.Count, frames);
            Assert.Equal(first[^1], hash);
        }
    }

    [Fact]
    public void AnotherSeedPlaysAnotherRun()
    {
        var a = Play(Seed, frames: 60 * 40);
        var b = Play(Seed + 1, frames: 60 * 40);
        Assert.NotEqual(a[^1], b[^1]);
    }

    // The hash after each frame: until three rounds are over (frames 0), or for the given frames.
    private static List<ulong> Play(int seed, int frames)
    {
        string data = TempFolder.Create();
        var options = new EngineOptions { Headless = true, Seed = seed, SeedGiven = true, DataDirectory = data, LogToConsole = false };
        options.Flags.Add(RoundAutoplay.Flag);
        var hashes = new List<ulong>();
        try
        {
            using var host = new HeadlessHost(GameApp.CreateEngine(options));
            GameApp.Start(host.Engine);
            var fingerprint = new HordeFingerprint();
            RoundController? round = null;
            int roundsOver = 0;
            while (frames > 0 ? hashes.Count < frames : roundsOver < Rounds && hashes.Count < MaxFrames)
            {
                host.Step();
                fingerprint.AddFrame(PlayerController.Instance);
                hashes.Add(fingerprint.Value);
                // A round counts as over when a different RoundController instance appears. The
                // first instance seen adds nothing, so three finished rounds need a fourth
                // controller.
                if (RoundController.Instance is { } current && current != round)
                {
                    roundsOver += round == null ? 0 : 1;
                    round = current;
                }
            }

            Assert.Empty(host.Engine.Exceptions);
            // With frames 0 the loop can also stop at the cap, which this tells apart from three
            // finished rounds.
            Assert.True(frames > 0 || roundsOver == Rounds, $"three rounds did not end in {MaxFrames} frames");
        }
        finally
        {
            TempFolder.Delete(data);
        }

        return hashes;
    }

    private static GameProcess StartGame(int seed, int frames)
    {
        string data = TempFolder.Create();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[]
                 {
                     typeof(GameApp).Assembly.Location, "--headless", "--" + RoundAutoplay.Flag, "--" + GameApp.HordeHashFlag,
                     "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture),
                     "--data-dir", data,
                 })
        {
            start.ArgumentList.Add(a);
        }

        // The data folder now belongs to the GameProcess, whose Finish deletes it.
        return new GameProcess(Process.Start(start)!, data);
    }

    private sealed partial class GameProcess(Process process, string data)
    {
        /// <summary>
        /// Both streams are read from construction on, since a child blocks once a redirected pipe
        /// is full and would then never exit.
        /// </summary>
        private readonly Task<string> output = process.StandardOutput.ReadToEndAsync();
        private readonly Task<string> errors = process.StandardError.ReadToEndAsync();

        public (ulong Hash, int Frames) Finish()
        {
            try
            {
                Assert.True(process.WaitForExit(180_000), "the other game process did not finish");
                string text = output.Result;
                var match = HashLine().Match(text);
                Assert.True(match.Success, $"no hash line in the other process's output:\n{text}\n{errors.Result}");
                return (ulong.Parse(match.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
            }
            finally
            {
                // Still running here means the wait timed out; the child is killed before its data
                // folder is deleted.
                if (!process.HasExited)
                {
                    process.Kill();
                }

                process.Dispose();
                TempFolder.Delete(data);
            }
        }

        /// <summary>
        /// Needs exactly sixteen lowercase digits, zero-padded: "horde hash: 00000000000000ff over
        /// 5400 frames" gives 255 and 5400.
        /// </summary>
        [GeneratedRegex(@"horde hash: ([0-9a-f]{16}) over (\d+) frames")]
        private static partial Regex HashLine();
    }
}
