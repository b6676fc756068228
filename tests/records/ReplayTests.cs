/*
 * Records rounds played by the autoplay, then plays them again and compares the results.
 * RecordAutoplayedRound is the source of most replays here: it runs a whole game in a harness of
 * its own and passes the recording through its byte form, so the tests play what a file would
 * hold. The playbacks then run headless through ReplayCommand, inside a second harness, or in a
 * separate windowed process. Other tests check the steering tape and the file format alone,
 * without playing a round. Each test that needs a data folder creates it first and deletes it in a
 * finally block, also when an assertion fails.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Records;

/// <summary>Replays: the tape, the file, and rounds played again from their recording.</summary>
public class ReplayTests
{
    /// <summary>An autoplayed round recorded in a game run of its own (the tutorial already won), as its file's bytes.</summary>
    internal static Replay RecordAutoplayedRound(int seed, string dataFolder, int finishDepth = 0, bool swipe = false)
    {
        // The game isn't started by the harness, because the flags below have to be in the options
        // before GameApp.Start runs.
        using var g = new GameHarness(seed, dataFolder, startGame: false);
        g.Engine.Options.Flags.Add(RoundAutoplay.Flag);
        // Zero means no flag at all, so the round keeps its own finish depth. The number is
        // written with the invariant culture to read the same on every machine.
        if (finishDepth > 0)
        {
            g.Engine.Options.Flags.Add(GameApp.FinishDepthFlag);
            g.Engine.Options.FlagValues[GameApp.FinishDepthFlag] = finishDepth.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        GameApp.Start(g.Engine);
        g.StartMainScene();
        var record = GameController.Instance!.GameData;
        record.IsGameTutorialEnabled = false;
        record.IsTutorialEnabled = false;
        // Gives 2, 3 or 4 earlier rounds depending on the seed: seed 3 gives 2, seed 4 gives 3 and
        // seed 5 gives 4. The record and the steering are set before the scene loads, so the
        // recorded round starts from them.
        record.TotalRoundAmount = 2 + seed % 3;
        GameController.Instance.Settings.Steering = swipe ? SteeringScheme.Swipe : SteeringScheme.Hold;
        g.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        // The limit is 28,800 frames, eight minutes at 60 a second. Recording is null until a
        // round has been recorded, so this wait also covers the whole round.
        Assert.True(g.Host.RunUntil(() => RoundController.Instance is { Recording: not null }, 60 * 60 * 8), "no round was recorded");
        Assert.True(Replay.TryRead(RoundController.Instance!.Recording!.ToBytes(), out var replay, out string error), error);
        return replay;
    }

    /// <summary>
    /// RethrowExceptions lets an error inside the game fail the test that plays the replay.
    /// </summary>
    private static EngineOptions PlaybackOptions(string dataFolder) =>
        new() { Headless = true, Debug = true, DataDirectory = dataFolder, LogToConsole = false, RethrowExceptions = true };

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(7, true)]
    public void AnAutoplayedRoundPlayedBackHeadlessReachesExactlyTheRecordedResult(int seed, bool swipe)
    {
        string data = TempFolder.Create();
        try
        {
            var replay = RecordAutoplayedRound(seed, data, swipe: swipe);
            // A round that went nowhere could match its playback by chance of being empty, so some
            // depth is required first.
            Assert.True(replay.Result.Depth > 0);
            Assert.Equal(swipe, replay.Tape.IsSwipe);
            var played = ReplayCommand.PlayHeadless(PlaybackOptions(data), replay);
            // Compares the whole result at once; a playback that gives no result fails here too.
            Assert.Equal(replay.Result, played);
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Theory]
    [InlineData(false, 3000)]
    [InlineData(true, 3000)]
    public void TheTapeGivesBackEveryStepAndAMinuteFitsInFourKilobytes(bool swipe, int steps)
    {
        var tape = new SteeringTape(swipe);
        var random = new Random(7);
        var written = new List<int>();
        int side = 0;
        for (int i = 0; i < steps; i++)
        {
            if (swipe)
            {
                // One step in ten has no swipe and the others get a random push between -3 and 3,
                // so the value changes at almost every step and leaves few repeats to pack
                // together.
                sbyte push = random.Next(10) == 0 ? SteeringTape.NoSwipe : SteeringTape.QuantizeSwipe((float)(random.NextDouble() * 6 - 3));
                tape.WriteSwipe(push);
                written.Add(push);
            }
            else
            {
                // A busy player: a new side about every fifth of a second.
                if (random.Next(10) == 0)
                {
                    // The draw may give the side already held, so about a quarter of these draws
                    // change nothing.
                    side = random.Next(4);
                }

                tape.WriteHold((byte)side);
                written.Add(side);
            }
        }

        byte[] bytes = tape.ToArray();
        // 4096 bytes for 3,000 steps leaves less than 1.4 bytes a step.
        Assert.InRange(bytes.Length, 1, 4096); // 3,000 steps are a minute of play
        var read = SteeringTape.FromBytes(swipe, bytes);
        // ToList makes the reads happen once and in order, so the tape is exactly at its end when
        // the next line reads one step more.
        Assert.Equal(written, Enumerable.Range(0, steps).Select(_ => swipe ? (int)read.ReadSwipe() : read.ReadHold()).ToList());
        Assert.Equal(swipe ? SteeringTape.NoSwipe : 0, swipe ? read.ReadSwipe() : read.ReadHold()); // past its end: no steering
    }

    [Fact]
    public void RecordingAStepAllocatesNothing()
    {
        var hold = new SteeringTape(false);
        var swipe = new SteeringTape(true);
        // One write to each tape before the count starts keeps the cost of a first call out of the
        // measurement.
        hold.WriteHold(1);
        swipe.WriteSwipe(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3000; i++)
        {
            // The held side changes every 7 steps and the swipe at every step, so starting a new
            // value is measured as well as repeating one. A buffer that grew during these 3,000
            // writes would show up in the count.
            hold.WriteHold((byte)(i / 7 % 3));
            swipe.WriteSwipe((sbyte)(i % 50));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AReplayFileRoundTripsAndADamagedOneIsTold()
    {
        var tape = new SteeringTape(false) { StartStep = 31, ContinueStep = 900, EndStep = 1400 };
        for (int i = 0; i < 500; i++)
        {
            // Holds sides 0, 1, 2, 0, 1 for 100 steps each. The same formula gives the expected
            // steps when the tape is read back.
            tape.WriteHold((byte)(i / 100 % 3));
        }

        var replay = new Replay
        {
            GameVersion = "1.2.3", ContentHash = "abc", Seed = 77, Character = 5, Theme = ThemeType.Ninja, LevelNumber = 6,
            FinishDepth = 500, LetterLevelDelay = 2, DailyKey = "2027-01-02", Clock = new EngineClock(12.5, 13.25, 12.48, 0.004),
            FrameTime = 1f / 60f, Result = new ReplayResult(412, 97, 31, 9, true), Tape = tape,
        };
        byte[] bytes = replay.ToBytes();
        Assert.True(Replay.TryRead(bytes, out var read, out string error), error);
        Assert.Equal((replay.GameVersion, replay.ContentHash, replay.Seed, replay.Character, replay.Theme, replay.LevelNumber, replay.FinishDepth),
            (read.GameVersion, read.ContentHash, read.Seed, read.Character, read.Theme, read.LevelNumber, read.FinishDepth));
        Assert.Equal((replay.LetterLevelDelay, replay.DailyKey, replay.Clock, replay.FrameTime, replay.Result),
            (read.LetterLevelDelay, read.DailyKey, read.Clock, read.FrameTime, read.Result));
        // RecordedSteps counts the 500 steps written to the tape and doesn't follow from StartStep
        // and EndStep, which are 1,369 apart.
        Assert.Equal((31, 900, 1400, 500), (read.Tape.StartStep, read.Tape.ContinueStep, read.Tape.EndStep, read.RecordedSteps));
        var again = read.OpenTape();
        Assert.Equal(Enumerable.Range(0, 500).Select(i => (byte)(i / 100 % 3)), Enumerable.Range(0, 500).Select(_ => again.ReadHold()));

        // Half the file still begins as a replay does, so it is reported as damaged, while bytes
        // without that beginning are reported as no replay at all. TryRead returns false for both
        // and doesn't throw.
        Assert.False(Replay.TryRead(bytes[..(bytes.Length / 2)], out _, out error));
        Assert.Equal("the replay is damaged", error);
        Assert.False(Replay.TryRead("not a replay at all"u8.ToArray(), out _, out error));
        Assert.Equal("the file is not a replay", error);
    }

    [Theory]
    [InlineData("0.0.1-another", null)]
    [InlineData(null, "0000000000000000")]
    public void AReplayOfAnotherVersionOrContentIsRefusedWithExitCodeTwo(string? version, string? content)
    {
        string data = TempFolder.Create();
        try
        {
            // A null argument takes the running game's own value, so each case differs from the
            // game in one field only and shows that either one is enough to refuse the replay.
            var replay = new Replay
            {
                GameVersion = version ?? GameVersion.Current,
                ContentHash = content ?? ReplayContent.Hash(new DataStorage(data), new EngineOptions()),
                Tape = new SteeringTape(false),
            };
            string file = Path.Combine(data, "other.qvr");
            File.WriteAllBytes(file, replay.ToBytes());
            var error = new StringWriter();
            var old = Console.Error;
            // Console.Error belongs to the whole process, so the finally block puts the old writer
            // back even when the exit code is wrong.
            Console.SetError(error);
            try
            {
                Assert.Equal(2, Program.Main(new[] { "--replay", file, "--headless", "--data-dir", data }));
            }
            finally
            {
                Console.SetError(old);
            }

            Assert.Equal(Replay.MismatchText, error.ToString().Trim());
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void APlaybackCommitsNothingAndTheRecordComesBackWhole()
    {
        string data = TempFolder.Create();
        try
        {
            var replay = RecordAutoplayedRound(2, data, finishDepth: 60);
            // A harness with another seed opens the same data folder, so the playback meets the
            // saves that the recorded game left there.
            using var g = new GameHarness(9, data);
            g.StartMainScene();
            g.Step(10);
            string[] files = { "Save.qv", PlayerRecords.FileName, AnalyticsService.FileName };
            // The state is taken in three forms before the playback: the bytes of the save files,
            // the number of stored replays and the record in memory as JSON. All three must be the
            // same afterwards.
            var before = files.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(data, f)));
            int replays = Directory.GetFiles(Path.Combine(data, ReplayLibrary.FolderName)).Length;
            var game = GameController.Instance!;
            string record = RecordJson.Serialize(game.GameData);
            var records = File.ReadAllBytes(Path.Combine(data, PlayerRecords.FileName));
            // The request must be set before the scene loads, since the round that comes up with
            // the scene is the one that plays it.
            game.RequestedRound = RoundPlan.ToPlay(replay);
            g.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
            // Stepped with the replay's own frame time, for at most 18,000 frames.
            Assert.True(g.Host.RunUntil(() => RoundController.Instance is { PlaybackResult: not null }, 60 * 60 * 5, replay.FrameTime));
            Assert.True(game.IsPlayingBack);
            g.Host.RunSeconds(6f); // the result screen counts up; missions and timers had their chance to move
            // On, as the player goes (through the mission screen when the replay moved a mission).
            FindNext(g)?.ContinueAfterRound();
            g.Step(5);
            // Going on may lead to another screen and leave the playback round in place; loading
            // the scene then brings up an ordinary round.
            if (RoundController.Instance is { Plan.IsPlayback: true })
            {
                g.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
            }
            // The pattern is false while there is no RoundController, so this waits for a real
            // round with a plan of its own. Only then must the record in memory be back.
            Assert.True(g.Host.RunUntil(() => RoundController.Instance is { Plan.IsPlayback: false }, 600));
            Assert.Equal(record, RecordJson.Serialize(GameController.Instance!.GameData));
            foreach (var (file, bytes) in before)
            {
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(data, file))), file + " changed");
            }

            Assert.Equal(replays, Directory.GetFiles(Path.Combine(data, ReplayLibrary.FolderName)).Length);
        }
        finally
        {
            TempFolder.Delete(data);
        }

        static RoundOverAction? FindNext(GameHarness g) => g.Engine.FindActiveObjectOfType<RoundOverAction>();
    }

    /// <summary>Pad presses over a playing replay: (the pad's input, an action bound to it or none, paused after, speed after).</summary>
    public static TheoryData<PadButton, InputAction?, bool, int> PadPresses => new()
    {
        { ReplayPlayer.PauseButton, null, true, 1 },
        { ReplayPlayer.SpeedButton, null, false, 2 },
        { PadButton.South, null, false, 1 },
        { ReplayPlayer.PauseButton, InputAction.Confirm, false, 1 },
        { ReplayPlayer.SpeedButton, InputAction.Back, false, 1 },
    };

    /// <summary>
    /// An unbound pause button gives paused at 1x and an unbound speed button gives 2x. South, and
    /// either button once bound to an action, must leave the replay running at 1x.
    /// </summary>
    [Theory]
    [MemberData(nameof(PadPresses))]
    public void ThePadPausesAndSpeedsUpAReplayUnlessItsButtonIsBoundToAnAction(PadButton button, InputAction? boundTo, bool paused, int speed)
    {
        string data = TempFolder.Create();
        try
        {
            var replay = RecordAutoplayedRound(2, data, finishDepth: 60);
            using var g = new GameHarness(9, data);
            g.StartMainScene();
            var game = GameController.Instance!;
            game.RequestedRound = RoundPlan.ToPlay(replay);
            g.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
            Assert.True(g.Host.RunUntil(() => game.GameState == GameState.Game && g.Engine.FindActiveObjectOfType<ReplayPlayer>() != null, 60 * 60, replay.FrameTime));
            var player = g.Engine.FindActiveObjectOfType<ReplayPlayer>()!;
            if (boundTo is { } action)
            {
                // Bound while the replay is already showing, so the binding must count at the time
                // of the press.
                g.Engine.Input.Bindings.Bind(action, button);
            }

            // A press is one step with the button down and one with it up. Without the release,
            // the second press further down would be the same one still held.
            g.Engine.Input.SetGamepad(new GamepadState { Connected = true }.With(button));
            g.Step();
            g.Engine.Input.SetGamepad(new GamepadState { Connected = true });
            g.Step();
            Assert.Equal((paused, speed), (player.IsPaused, player.Speed));

            // A second press goes back (pause) or on (2x → 4x).
            if (boundTo == null && button is ReplayPlayer.PauseButton or ReplayPlayer.SpeedButton)
            {
                // Reached only for an unbound pause or speed button: the "or" joins the two
                // patterns, not the whole condition.
                g.Engine.Input.SetGamepad(new GamepadState { Connected = true }.With(button));
                g.Step();
                Assert.Equal(button == ReplayPlayer.SpeedButton ? (false, 4) : (false, 1), (player.IsPaused, player.Speed));
            }
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void TheWindowedPlaybackOfAReplayReachesItsHeadlessResult()
    {
        string data = TempFolder.Create();
        string fresh = TempFolder.Create();
        try
        {
            var replay = RecordAutoplayedRound(4, data, finishDepth: 150);
            string file = Path.Combine(data, "round.qvr");
            File.WriteAllBytes(file, replay.ToBytes());
            // The headless run comes first and sets the result that the window has to print.
            var headless = ReplayCommand.PlayHeadless(PlaybackOptions(fresh), replay);
            Assert.NotNull(headless);

            // The window plays it at 4x (S twice once the replay shows) and prints what it reached.
            var start = Platform.Rendering.WindowSmokeTests.GameCommand(typeof(GameApp).Assembly.Location, "--replay", file, "--data-dir", fresh,
                "--window", "540x960", "--input-script", "400 key S; 420 key S");
            using var game = System.Diagnostics.Process.Start(start)!;
            // The output handlers run on other threads while this one polls, hence the concurrent
            // queue. Data is null at the end of a stream and is stored as an empty line, so
            // StartsWith never meets a null.
            var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
            game.OutputDataReceived += (_, e) => lines.Enqueue(e.Data ?? "");
            game.ErrorDataReceived += (_, e) => lines.Enqueue(e.Data ?? "");
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Ends when the result line appears, when the game exits or after four minutes,
            // whichever comes first.
            while (!lines.Any(l => l.StartsWith("depth ", StringComparison.Ordinal)) && !game.HasExited && clock.Elapsed < TimeSpan.FromMinutes(4))
            {
                Thread.Sleep(100);
            }

            if (!game.HasExited)
            {
                // The window may stay open after printing its result, so it is closed from here.
                game.Kill(entireProcessTree: true);
            }

            // Without a time limit this also waits until the redirected output has been read to
            // its end, so the lines are complete for the check.
            game.WaitForExit();
            Assert.True(lines.Contains(headless!.Value.ToString()),
                "headless: " + headless + "\nwindow: " + string.Join("\n", lines.Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal))));
        }
        finally
        {
            TempFolder.Delete(data);
            TempFolder.Delete(fresh);
        }
    }
}

/// <summary>
/// With copies the state it is given, so calls can be chained to hold several buttons and the first
/// state stays as it was. Only the buttons in the switch are covered; another one throws, so a
/// replay button moved elsewhere needs a new case here.
/// </summary>
internal static class PadStates
{
    /// <summary>The same pad state with one more input held.</summary>
    public static GamepadState With(this GamepadState pad, PadButton button) => button switch
    {
        PadButton.South => pad with { South = true },
        PadButton.East => pad with { East = true },
        PadButton.West => pad with { West = true },
        PadButton.North => pad with { North = true },
        PadButton.Start => pad with { Start = true },
        _ => throw new ArgumentOutOfRangeException(nameof(button)),
    };
}
