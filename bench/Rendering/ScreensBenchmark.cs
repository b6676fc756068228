using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Quorvel.Platform;

namespace Quorvel.Bench;

/// <summary>
/// The end screens in the window, uncapped (one simulation step a frame, so every run shows the same
/// frames), at 540 × 960 and 1080 × 1920, each against a plain play frame of its own round: a won
/// round (the autoplay steers, the saw and electricity do not kill, and the round is won where it is
/// once its play frames are timed) gives the win screen (confetti, coins counting) and the missions
/// after it; a second round, lost on purpose once its play frames
/// are timed, gives the revive offer, the lose screen and the missions after it. Each size runs in a
/// process of its own and prints one line per screen: `screens win at WxH: mean, play frame, ratio`,
/// with where the frame went (world drawing, UI, present). Target: every screen within 1.3× the play
/// frame. The frames are timed in turns of 30 with and without the UI's kept layer, so the old way's
/// figures are measured side by side. With QUORVEL_SCREENS_SHOT=DIR a picture of each screen (and of
/// play) is written there, at the same frame of every run, for comparing looks: with the layer, or
/// without it (the old way) when QUORVEL_SCREENS_LAYER=off.
/// </summary>
public sealed class ScreensBenchmark : IBenchmark
{
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];
    private const int PlayFrames = 600;
    private const int PlayStartFrame = 120;
    // A screen is timed from a moment after it shows (its fade in) for a fixed span: the coins and
    // the counts run through it.
    private const int ScreenSettleFrames = 20;
    private const int ScreenFrames = 240;
    private const int ShotFrame = 75;
    private const int LateShotFrame = 200;
    private const double TargetRatio = 1.3;

    public string Name => "screens";

    public string Description => "the revive offer, win, lose and missions screens against a play frame of the same round, " +
                                 "uncapped at 540x960 and 1080x1920 [WxH: one size]";

    public int Run(string[] args)
    {
        if (!WindowHost.CanOpenWindow(out string reason))
        {
            return VirtualDisplay.RunSelf("screens", args, reason, "1200x2000x24");
        }

        if (args.Length >= 1 && WindowRound.TryParseSize(args[0], out int width, out int height))
        {
            return RunSize(width, height);
        }

        bool met = true;
        var summaries = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            var (code, output) = VirtualDisplay.RunChild("screens", [$"{w}x{h}"]);
            Console.Write(output);
            summaries.AddRange(output.Split('\n').Where(l => l.StartsWith("screens ", StringComparison.Ordinal)));
            met &= code == 0;
        }

        Console.WriteLine("summary:");
        foreach (string line in summaries)
        {
            Console.WriteLine("  " + line.TrimEnd());
        }

        return met ? 0 : 1;
    }

    private static int RunSize(int width, int height)
    {
        var probe = new ScreensProbe($"{width}x{height}");
        WindowRound.Play<ScreensKeeper>(7, width, height, keeper => keeper.Probe = probe);
        return probe.Report();
    }

    /// <summary>The timed frames of one stretch (a round's play or one screen) and where they went.</summary>
    private sealed class Stretch(string name, int round)
    {
        public readonly string Name = name;
        public readonly int Round = round;
        public readonly List<double> Milliseconds = new(PlayFrames);
        // Frames drawn without the UI's kept layer, in turns with the others (the old way, side by side).
        public readonly List<double> WithoutLayer = new(PlayFrames);
        public FrameSplitSnapshot Start, End;

        public double Mean => Milliseconds.Count == 0 ? double.NaN : Milliseconds.Average();

        public double MeanWithoutLayer => WithoutLayer.Count == 0 ? double.NaN : WithoutLayer.Average();

        public int Count => Milliseconds.Count + WithoutLayer.Count;

        /// <summary>Adds the last frame's time to the list of the way it was drawn.</summary>
        public void Add(double milliseconds, bool withLayer) => (withLayer ? Milliseconds : WithoutLayer).Add(milliseconds);

        public string Split()
        {
            double frames = Math.Max(1, End.Frames - Start.Frames);
            double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
            return string.Create(CultureInfo.InvariantCulture,
                $"world {ms(End.World - Start.World):F2} ms, UI {ms(End.Ui - Start.Ui):F2} ms, present {ms(End.Present - Start.Present):F2} ms; " +
                $"UI layer in {End.LayerFrames - Start.LayerFrames} frames, painted {End.LayerPaints - Start.LayerPaints} times");
        }
    }

    private sealed class ScreensProbe(string size)
    {
        public readonly string Size = size;
        public readonly List<Stretch> Plays = new();
        public readonly List<Stretch> Screens = new();
        public bool TimedOut;

        public int Report()
        {
            bool met = true;
            foreach (var play in Plays)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {play.Round} play at {Size}: mean {play.Mean:F2} ms over {play.Milliseconds.Count} frames ({play.Split()}), " +
                    $"without the layer {play.MeanWithoutLayer:F2} ms"));
            }

            foreach (var screen in Screens)
            {
                var play = Plays.FirstOrDefault(p => p.Round == screen.Round);
                if (play == null || play.Milliseconds.Count == 0 || screen.Milliseconds.Count == 0)
                {
                    Console.WriteLine($"screens {screen.Name} at {Size}: NOT MEASURED");
                    met = false;
                    continue;
                }

                double ratio = screen.Mean / play.Mean;
                met &= ratio <= TargetRatio;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {screen.Name} at {Size}: {screen.Split()}; without the layer (frames in turns): mean {screen.MeanWithoutLayer:F2} ms, " +
                    $"play {play.MeanWithoutLayer:F2} ms, {screen.MeanWithoutLayer / play.MeanWithoutLayer:F2}x"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"screens {screen.Name} at {Size}: mean {screen.Mean:F2} ms over {screen.Milliseconds.Count} frames, play frame {play.Mean:F2} ms, " +
                    $"{ratio:F2}x the play frame (target {TargetRatio:F2}x)"));
            }

            foreach (string expected in new[] { "win", "missions after a win", "revive", "lose", "missions after a loss" })
            {
                if (Screens.All(s => s.Name != expected))
                {
                    Console.WriteLine($"screens {expected} at {Size}: NOT REACHED{(TimedOut ? " (timed out)" : "")}");
                    met = false;
                }
            }

            return met ? 0 : 1;
        }
    }

    private readonly record struct FrameSplitSnapshot(long Frames, long World, long Ui, long Present, int LayerFrames, int LayerPaints)
    {
        public static FrameSplitSnapshot Of(Engine engine)
        {
            var s = engine.GetSystem<WindowPresenter>()!.Split;
            var layers = engine.GetSystem<UiSystem>()?.Layers;
            return new(s.Frames, s.WorldTicks, s.UiTicks, s.PresentTicks, layers?.FramesWithLayer ?? 0, layers?.Paints ?? 0);
        }
    }

    /// <summary>
    /// Kept across scenes: turns the guided round off, plays a won round and a lost one, and times
    /// their play and the screens that follow each.
    /// </summary>
    private sealed class ScreensKeeper : RoundKeeper
    {
        public ScreensProbe? Probe;
        private int round;
        private int gameFrames;
        private GameState lastState = GameState.Loading;
        private int stateFrames;
        private Stretch? play;
        private Stretch? screen;
        private bool lossStarted;
        private bool withLayer = true;
        private bool lastWithLayer = true;
        private const int TurnFrames = 30;

        private bool ShotDue => Environment.GetEnvironmentVariable("QUORVEL_SCREENS_SHOT") is { Length: > 0 };

        protected override int MaxFrames => 60 * 60 * 6;

        protected override void GaveUp() => Probe!.TimedOut = true;

        protected override void BeforeFrame()
        {
            // The frame timed now is the one drawn after the last turn; the next is drawn as set here:
            // turns of frames with and without the UI's kept layer (a shot is always taken with it).
            lastWithLayer = withLayer;
            withLayer = ShotDue ? Environment.GetEnvironmentVariable("QUORVEL_SCREENS_LAYER") != "off" : Frames / TurnFrames % 2 == 0;
            if (Engine.GetSystem<UiSystem>() is { } ui)
            {
                ui.KeepsLayer = withLayer;
            }
        }

        protected override void Play(GameController game, long ticks)
        {
            double sinceLast = Milliseconds(ticks);
            var state = game.GameState;
            if (state != lastState)
            {
                Leave(lastState);
                lastState = state;
                stateFrames = 0;
                if (state == GameState.Game && RoundController.Instance is { IsContinueFreefall: false })
                {
                    // A new round (a continue's play goes on counting as the same round).
                    round++;
                    gameFrames = 0;
                    lossStarted = false;
                }
            }
            else
            {
                stateFrames++;
            }

            // The first round is played to its end with nothing killing; the second is lost on purpose.
            game.GodMode = true;
            if (state != GameState.Game && RoundController.Instance is { IsRoundOver: true } &&
                FindActiveObjectOfType<RoundAutoplay>() is { Enabled: true } autoplay)
            {
                // The screens stay up for as long as they are timed: the autoplay would go on after two seconds.
                autoplay.Enabled = false;
            }

            switch (state)
            {
                case GameState.Game:
                    TimePlay(game, sinceLast);
                    break;
                case GameState.Revive:
                    TimeScreen("revive", sinceLast, 200);
                    if (stateFrames == ScreenSettleFrames + 200)
                    {
                        RoundController.Instance?.SetLoseGameState(); // as the player's "NO, THANKS"
                    }

                    break;
                case GameState.Win or GameState.Lose:
                    TimeScreen(state == GameState.Win ? "win" : "lose", sinceLast, ScreenFrames);
                    if (stateFrames == ScreenSettleFrames + ScreenFrames)
                    {
                        // As the result's continue button does when a mission moved: the missions after the round.
                        game.SetGameState(GameState.Mission, ViewActionType.Switch, false);
                    }

                    break;
                case GameState.Mission when RoundController.Instance is { IsRoundOver: true }:
                    TimeScreen(round <= 1 ? "missions after a win" : "missions after a loss", sinceLast, ScreenFrames);
                    if (stateFrames == ScreenSettleFrames + ScreenFrames)
                    {
                        if (round >= 2)
                        {
                            Engine.Quit();
                        }
                        else
                        {
                            Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
                        }
                    }

                    break;
            }
        }

        private void TimePlay(GameController game, double sinceLast)
        {
            gameFrames++;
            if (gameFrames == PlayStartFrame)
            {
                play = new Stretch("play", round) { Start = FrameSplitSnapshot.Of(Engine) };
                Probe!.Plays.Add(play);
            }
            else if (play != null && play.Round == round && play.Count < PlayFrames && gameFrames > PlayStartFrame)
            {
                play.Add(sinceLast, lastWithLayer);
                if (play.Count == PlayFrames)
                {
                    play.End = FrameSplitSnapshot.Of(Engine);
                }

                if (play.Count % 100 == 50)
                {
                    ListLayers($"play round {round} frame {play.Count}");
                }

                if (play.Count == PlayFrames / 2)
                {
                    Shot($"play-round{round}");
                }
            }

            if (round == 1 && !lossStarted && play is { Round: 1 } && play.Count >= PlayFrames &&
                RoundController.Instance is { IsRoundOver: false } won)
            {
                // The first round is won where it is: the autoplay seldom reaches the bottom in a
                // benchmark's time, and the win screen is what is timed, not the way there.
                lossStarted = true;
                typeof(RoundController).GetMethod("EndRound", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(won, [true]);
            }

            if (round >= 2 && !lossStarted && play is { Round: 2 } && play.Count >= PlayFrames)
            {
                // The second round is lost: the autoplay stands back (it would take the revive offer)
                // and the whole horde dies at once.
                lossStarted = true;
                if (FindActiveObjectOfType<RoundAutoplay>() is { } autoplay)
                {
                    autoplay.Enabled = false;
                }

                game.GodMode = false;
                if (PlayerController.Instance is { } horde)
                {
                    foreach (var zombie in horde.PlayerEntities.ToList())
                    {
                        zombie.Kill(Player.DeathType.Instant);
                    }
                }
            }
        }

        private void TimeScreen(string name, double sinceLast, int count)
        {
            if (stateFrames == ScreenSettleFrames)
            {
                screen = new Stretch(name, round) { Start = FrameSplitSnapshot.Of(Engine) };
                Probe!.Screens.Add(screen);
            }
            else if (screen != null && screen.Name == name && stateFrames > ScreenSettleFrames && screen.Count < count)
            {
                screen.Add(sinceLast, lastWithLayer);
                if (screen.Count == count)
                {
                    screen.End = FrameSplitSnapshot.Of(Engine);
                }
            }

            if (stateFrames is ShotFrame or LateShotFrame)
            {
                ListLayers(name);
            }

            if (stateFrames is ShotFrame or LateShotFrame)
            {
                Shot(name.Replace(' ', '-') + (stateFrames == LateShotFrame ? "-late" : ""));
            }
        }

        private void ListLayers(string name)
        {
            if (Environment.GetEnvironmentVariable("QUORVEL_SCREENS_LIST") == "1" && Engine.GetSystem<UiSystem>()?.Layers is { } layers)
            {
                // What the layer holds and what is drawn each frame, to see where a screen's drawing goes.
                Console.WriteLine($"    {name} at frame {stateFrames}: {layers.Under.Graphics.Count} under, {layers.Over.Graphics.Count} over, {layers.Direct.Count} direct:");
                foreach (var graphic in layers.Direct)
                {
                    var b = UiLayerCache.Bounds(graphic, Engine.GetSystem<WindowPresenter>()!.GameArea);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"      {graphic.SceneObject.Parent?.Name}/{graphic.SceneObject.Name} {graphic.GetType().Name} {b.Width:F0}x{b.Height:F0} steady {graphic.SteadyFrames}"));
                }

                foreach (var layer in new[] { layers.Under, layers.Over })
                {
                    Console.WriteLine($"      {(layer == layers.Under ? "under" : "over")}: {string.Join(", ", layer.Graphics.Select(g => g.SceneObject.Name))}");
                }
            }
        }

        private void Leave(GameState state)
        {
            if (screen != null && screen.End.Frames == 0)
            {
                screen.End = FrameSplitSnapshot.Of(Engine);
            }

            if (state == GameState.Game && play != null && play.End.Frames == 0)
            {
                play.End = FrameSplitSnapshot.Of(Engine);
            }
        }

        private void Shot(string name)
        {
            if (Environment.GetEnvironmentVariable("QUORVEL_SCREENS_SHOT") is { Length: > 0 } folder)
            {
                Engine.RequestScreenshot(Path.Combine(folder, $"{name}-{Input.ScreenWidth}x{Input.ScreenHeight}.png"));
            }
        }
    }
}
