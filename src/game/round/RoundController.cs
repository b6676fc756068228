using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Runs one round: prepares it at the scene's first frame (level depth, first zombie, finish line,
/// tutorial round), releases the horde when the state becomes Game, watches for the win and the
/// loss after every frame, plays the end sequences, commits the results and saves them, offers one
/// continue, and pauses and resumes. A round lives as long as one load of the main scene.
/// </summary>
public sealed class RoundController : ControllerBehaviour<RoundController>
{
    private const float controlViewShowDistance = 40f;
    private const float tutorialCameraOverrideDistance = 70f;
    private const float gameOverTime = 1.5f;
    private const float tutorialRoundDelay = 2f;
    private const float unpauseDelay = 0.1f;

    /// <summary>Coins a won tutorial round adds when no round has been won before.</summary>
    public const int TutorialReward = 1000;

    /// <summary>Depth of the finish line for each level number.</summary>
    public List<int> levelHeights = new();

    /// <summary>How the level numbers beyond the list cycle through its last entries.</summary>
    public int cycleLastLevelsAmount = 3;

    public float finishLineDistanceOffset = 9f;
    public LevelProgressView? levelProgressView;
    public ControlView? controlView;
    public SceneObject? finishFlagTemplate;
    public SceneObject? floorSpringsTemplate;

    /// <summary>What this round plays: its seed, and the daily building when it is one.</summary>
    public RoundPlan Plan = new();

    /// <summary>The round's steering, step by step: recorded in play, read back in a replay.</summary>
    public SteeringTape? Tape { get; private set; }

    /// <summary>What a replay's round reached, once it got there (nothing of it is committed).</summary>
    public ReplayResult? PlaybackResult { get; private set; }

    /// <summary>The replay of this round, once it was committed and recorded.</summary>
    public Replay? Recording { get; private set; }

    /// <summary>The length of every frame so far when all were alike (a headless run), else 0.</summary>
    public float SteadyFrameTime { get; private set; } = -1f;

    private float finishLineDistance = 250f;
    private bool isControlViewShown;
    private bool isRoundCommitted;

    // The continue's advert callbacks, made once with the controller so the continue makes no delegates.
    private readonly Action<AdvertResult> continueCallback;
    private readonly Action continueTimeout;
    private Sequence? unpauseSequence;

    public bool IsGameActive { get; internal set; }

    public bool IsTutorialActive { get; internal set; }

    public bool IsTutorialRound { get; internal set; }

    public bool IsContinueUsed { get; internal set; }

    public bool IsPaused { get; internal set; }

    public bool IsRoundOver { get; internal set; }

    /// <summary>Whether this round has ended once; unlike <see cref="IsRoundOver"/> a continue keeps it, so a revived round counts once.</summary>
    public bool HasRoundEnded { get; private set; }

    public bool IsRoundWon { get; internal set; }

    public bool IsContinueFreefall { get; set; }

    /// <summary>
    /// Whether the last continue was taken too close to the finish for its pieces: none of them (so
    /// no continue volume) lies ahead before the finish, and its zombie starts its way into the
    /// building as it breaks in through the roof instead of at the volume.
    /// </summary>
    public bool IsContinueShortOfFinish { get; private set; }

    // How much of the building below the camera a continue needs before the finish: its drop meets
    // the continue volume 16 to 26 units below the camera, and the way in falls some 16 more. The
    // building's last 50 units are its bottom's filler pieces, never continue pieces.
    private const float continueRoomDepth = 50f;

    public bool IsTutorialCameraOverridden { get; private set; }

    public int RoundBrainAmount { get; private set; }

    public int RoundElectrocutionAmount { get; private set; }

    public int RoundGlassBreakAmount { get; private set; }

    public int RoundSpringBounceAmount { get; private set; }

    public int RoundFreefallCrashAmount { get; private set; }

    /// <summary>The level depth of this round (set at initialization).</summary>
    public float FinishLineDistance => finishLineDistance;

    /// <summary>What a lost first round is told: only a finished one pays the tutorial reward.</summary>
    public const string TutorialRewardNotice = "Finish the first round to win 1000 coins!";

    /// <summary>Whether this round, won, would pay the tutorial reward (a first round that counts as the tutorial).</summary>
    public bool PaysTutorialReward => IsTutorialRound && Record.TotalRoundAmount <= 0;

    /// <summary>How many zombies showed on the screen when the round was won (0 until then).</summary>
    public int ZombiesInViewAtFinish { get; private set; }

    /// <summary>Raised each time the round is activated.</summary>
    public static event Action? OnRoundStarted;

    /// <summary>Raised when the round ends.</summary>
    public static event Action? OnRoundOver;

    /// <summary>Raised when a replay's round has reached its result.</summary>
    public static event Action? OnPlaybackFinished;

    private static GameData Record => GameController.Instance?.GameData ?? GameData.CurrentGameData ?? new GameData();

    /// <summary>The round's level number: rounds won + 1, or the date's for the daily building.</summary>
    public int LevelNumber => Plan.Playback?.LevelNumber ?? Plan.Daily?.LevelNumber ?? levelNumberAtStart ?? GameData.SaturatedSum(Record.TotalRoundAmount, 1);

    // Taken when the round is prepared, so a won round's own commit does not move it.
    private int? levelNumberAtStart;

    /// <summary>The level depth for the current level number.</summary>
    public int GetCurrentLevelHeight()
    {
        int count = levelHeights.Count;
        if (Plan.Playback is { FinishDepth: > 0 } replay)
        {
            return replay.FinishDepth;
        }

        if (count == 0)
        {
            return 0;
        }

        int n = LevelNumber;
        int a = n > count ? n % Math.Max(1, cycleLastLevelsAmount) : 0;
        return levelHeights[Math.Clamp(n - a, 0, count - 1)];
    }

    /// <summary>−(the deepest point) / the level depth: 0 at the start, 1 at the finish depth.</summary>
    public float GetPlayerLevelProgress() =>
        -(PlayerController.Instance?.GetPlayerMaxHeightVerticalPosition() ?? 0f) / finishLineDistance;

    public void AddBrainAmount()
    {
        RoundBrainAmount++;
        if (FirstBiteSeconds == null && releaseTime is { } released)
        {
            FirstBiteSeconds = (float)(Time.Time - released);
        }
    }

    // Game time of the horde's release into the round (the first activation, not a continue's).
    private double? releaseTime;

    /// <summary>Game seconds from the release of the horde to the first human bitten (none yet: null).</summary>
    public float? FirstBiteSeconds { get; private set; }

    public void AddElectrocutionAmount() => RoundElectrocutionAmount++;

    public void AddGlassBreakAmount() => RoundGlassBreakAmount++;

    public void AddSpringBounceAmount() => RoundSpringBounceAmount++;

    public void AddFreefallCrashAmount() => RoundFreefallCrashAmount++;

    public RoundController()
    {
        continueCallback = AdToContinueCallback;
        continueTimeout = AdToContinueTimeout;
    }

    protected override void Awake()
    {
        base.Awake();
        bool swipe = GameController.Instance?.Settings.Steering == SteeringScheme.Swipe;
        Tape = Plan.Playback?.OpenTape() ?? new SteeringTape(swipe);
        builtFrame = Time.FrameCount;
    }

    private long builtFrame;

    /// <summary>Frames since the round's scene was built (the same in every component during a frame).</summary>
    public int SceneFrame => (int)(Time.FrameCount - builtFrame);

    // After every first-frame start step of the scene, so the level generator has stacked its
    // first pieces before the first zombie looks for room among them.
    protected override void Start() => StartSequence(InitializeAtEndOfFrame());

    private IEnumerator InitializeAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        Initialize();
    }

    /// <summary>Prepares the round: level depth, the first zombie, the tutorial round, the finish line.</summary>
    public override void Initialize()
    {
        levelNumberAtStart = LevelNumber;
        finishLineDistance = GetCurrentLevelHeight();
        var horde = PlayerController.Instance;
        var record = Record;
        if (!Plan.IsPlayback && (record.IsGameTutorialEnabled || record.IsTutorialEnabled))
        {
            horde?.RespawnPlayer(false);
            if (CameraController.Instance is { } camera)
            {
                camera.DynamicOffset = false;
                camera.CurrentSawMode = SawMode.Hidden;
            }

            GameController.Instance?.SetGameState(GameState.Tutorial, ViewActionType.Switch, false);
            IsGameActive = false;
            IsTutorialActive = true;
            IsTutorialRound = true;
            controlView?.Enable(false);
            if (LevelUtility.Instance is { } levels)
            {
                levels.AdditionalDifficultyDelay = levels.TutorialDifficultyDelay;
            }

            StartSequence(ActivateTutorialInput());
        }
        else
        {
            IsGameActive = false;
            IsContinueUsed = false;
            IsContinueShortOfFinish = false;
            horde?.RespawnPlayer(false);
        }

        int h = GetCurrentLevelHeight();
        if (finishFlagTemplate != null)
        {
            var own = finishFlagTemplate.Transform.Position;
            Instantiate(finishFlagTemplate, new Vector3(own.X, 2.6f - h, -1.05f), Quaternion.Identity);
        }

        FindActiveObjectOfType<LevelGenerator>()?.GenerateLevelFloor(-(h + 6f));
        if (floorSpringsTemplate != null)
        {
            var own = floorSpringsTemplate.Transform.Position;
            Instantiate(floorSpringsTemplate, new Vector3(own.X, -(h + 4f), own.Z), Quaternion.Identity);
        }

        // A round asked for by a button (the daily building) begins without the start screen.
        if (Plan.StartAtOnce && !IsTutorialRound && GameController.Instance is { GameState: GameState.Start } game)
        {
            game.SetGameState(GameState.Game, ViewActionType.Switch, false);
        }
    }

    private IEnumerator ActivateTutorialInput()
    {
        yield return new WaitSeconds(0.1f);
        if (IsRoundOver || IsGameActive)
        {
            yield break;
        }

        IsGameActive = true;
        PlayerController.Instance?.EnablePlayerInput();
    }

    /// <summary>
    /// Activates the round (state Game) and shows the control hint until it has been removed. The
    /// activation of a continue releases its zombie as the continue's drop in front of the building.
    /// </summary>
    public void SetGameActive()
    {
        SetGameActive(IsContinueFreefall);
        if (!isControlViewShown && controlView is { IsActive: false })
        {
            controlView.Enable(false);
        }
    }

    /// <summary>The activation steps: the sky goes, the music starts, the horde falls, input is read.</summary>
    public void SetGameActive(bool isContinue)
    {
        if (LevelUtility.Instance is { HasStartPieces: false })
        {
            // No building to fall through: such a round would be an empty fall counted as won.
            return;
        }

        SkyScroller.Instance?.DisableSky();
        MusicController.Instance?.Play(MusicTrack.Game);
        var horde = PlayerController.Instance;
        if (GameController.Instance is not { ScreenshotMode: true })
        {
            horde?.EnablePlayerMovement(isContinue, false, RigidbodyConstraints.None);
        }

        if (IsTutorialRound)
        {
            StartSequence(EnableInputAfterTutorialDelay());
        }
        else if (horde != null)
        {
            horde.IsInputEnabled = true;
        }

        IsGameActive = true;
        IsTutorialActive = false;
        releaseTime ??= Time.Time;
        if (Tape is { StartStep: < 0 } && !Plan.IsPlayback)
        {
            Tape.StartStep = SceneFrame;
        }

        OnRoundStarted?.Invoke();
        if (!IsContinueUsed && !Plan.IsPlayback)
        {
            var record = Record;
            AnalyticsController.Instance?.SendRoundStartAnalytics(AnalyticsEventType.RoundStart, record.TotalRoundAmount,
                record.TotalSessionAmount);
        }
    }

    private IEnumerator EnableInputAfterTutorialDelay()
    {
        yield return new WaitSeconds(tutorialRoundDelay);
        PlayerController.Instance?.EnablePlayerInput();
    }

    /// <summary>Lets the tutorial zombie move sideways only.</summary>
    public void SetTutorialActive() =>
        PlayerController.Instance?.EnablePlayerMovement(false, true, RigidbodyConstraints.None);

    protected override void Update()
    {
        float frame = Time.UnscaledDeltaTime;
        if (SteadyFrameTime < 0f)
        {
            SteadyFrameTime = frame;
        }
        else if (SteadyFrameTime != frame && frame > 0f)
        {
            SteadyFrameTime = 0f;
        }
    }

    protected override void LateUpdate()
    {
        if (!IsGameActive)
        {
            return;
        }

        levelProgressView?.UpdateProgress(GetPlayerLevelProgress());
        var horde = PlayerController.Instance;
        float deepest = horde?.GetPlayerMaxHeightVerticalPosition() ?? 0f;
        float d = MathF.Abs(deepest);
        var game = GameController.Instance;
        if (Record.IsTutorialEnabled && !IsTutorialCameraOverridden)
        {
            // While the guided tutorial runs it hands the round over itself, at its closing panel.
            if (game is { GameState: GameState.Tutorial } && horde is { HasValidInput: true } && Tutorial.Instance is not { IsGuiding: true })
            {
                game.SetGameState(GameState.Game, ViewActionType.Switch, false);
            }

            if (d >= tutorialCameraOverrideDistance)
            {
                IsTutorialCameraOverridden = true;
                isControlViewShown = true; // removed for good: the hand-over to normal play must not bring it back
                HideControlView();
            }
        }
        else if (!IsTutorialRound && !isControlViewShown && d >= controlViewShowDistance)
        {
            isControlViewShown = true;
            HideControlView();
        }

        if (horde is { IsAnyPlayerEntityAlive: true })
        {
            float cameraY = CameraController.Instance?.Camera?.Transform.Position.Y ?? 0f;
            // A horde that is alive but wholly off the screen does not win: the guard ends it first.
            if (cameraY < finishLineDistanceOffset - finishLineDistance && OutOfViewGuard.CountInView() is > 0 and var inView)
            {
                ZombiesInViewAtFinish = inView;
                EndRound(true);
            }
        }
        else
        {
            EndRound(false);
        }
    }

    private void HideControlView()
    {
        if (controlView is { IsActive: true })
        {
            controlView.Disable(false);
        }
    }

    private void EndRound(bool isWon)
    {
        IsGameActive = false;
        IsRoundOver = true;
        HasRoundEnded = true;
        IsRoundWon = isWon;

        // The steering hint leaves with the round: the result pages come over a clear view.
        HideControlView();
        StartSequence(isWon ? WinSequence() : LoseSequence());
        OnRoundOver?.Invoke();
    }

    private IEnumerator WinSequence()
    {
        SawController.Instance?.StopSawRotation();
        CameraController.Instance?.ShowConfettiParticles();
        yield return new WaitRealSeconds(gameOverTime);
        CommitRound(true);
        SetWinGameState();
    }

    private IEnumerator LoseSequence()
    {
        SawController.Instance?.StopSawRotation();
        var record = Record;
        bool reloadsTutorial = record.IsGameTutorialEnabled && IsTutorialActive;
        if (reloadsTutorial)
        {
            Tutorial.Instance?.ShowLostNotice();
        }

        yield return new WaitRealSeconds(gameOverTime);
        if (reloadsTutorial)
        {
            record.IsTutorialEnabled = true;
            Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene?.BuildIndex ?? GameController.MainSceneBuildIndex);
        }
        else if (IsContinueUsed)
        {
            CommitRound(false);
            SetLoseGameState();
        }
        else
        {
            GameController.Instance?.SetGameState(GameState.Revive, ViewActionType.Stack, false);
        }
    }

    /// <summary>Adds the round's coins and totals to the player record, saves, and reports the round.</summary>
    private void CommitRound(bool isWon)
    {
        isRoundCommitted = true;
        var currency = CurrencyController.Instance;
        if (Plan.IsPlayback)
        {
            // A replay commits nothing: it only reports what its round reached.
            PlaybackResult = new ReplayResult(ResultView.DepthReached(), currency?.RoundCoinAmount ?? 0, RoundBrainAmount,
                PlayerController.Instance?.RoundLargestHordeAmount ?? 0, isWon);
            OnPlaybackFinished?.Invoke();
            return;
        }

        var record = Record;
        if (isWon && PaysTutorialReward)
        {
            currency?.AddRoundCoins(TutorialReward);
        }

        int coins = currency?.RoundCoinAmount ?? 0;
        var horde = PlayerController.Instance;
        int fall = MathUtil.RoundToInt(MathF.Abs(horde?.GetPlayerMaxHeightVerticalPosition() ?? 0f));
        int brains = RoundBrainAmount;
        // Counters saturate: a record at the top of the range stays there instead of wrapping negative.
        GameData.AddSaturated(ref record.SoftCurrencyAmount, coins);
        GameData.AddSaturated(ref record.TotalFallDistance, fall);
        GameData.AddSaturated(ref record.TotalBrainAmount, brains);
        GameData.AddSaturated(ref record.TotalFallAmount, 1);
        if (isWon)
        {
            GameData.AddSaturated(ref record.TotalRoundAmount, 1);
            record.IsTutorialEnabled = false;
            record.IsGameTutorialEnabled = false;
        }

        SaveController.Save();
        var theme = ThemeController.Instance?.CurrentThemeType ?? ThemeType.Mall;
        GameController.Instance?.CommitRecords(new RoundResult(ResultView.DepthReached(), coins, brains,
            horde?.RoundLargestHordeAmount ?? 0, isWon, theme, Plan.Daily?.Key));
        if (!IsTutorialRound && Tape != null)
        {
            Recording = ReplayLibrary.Record(this, theme, new ReplayResult(ResultView.DepthReached(), coins, brains,
                horde?.RoundLargestHordeAmount ?? 0, isWon));
            ReplayLibrary.Keep(Engine.Storage, Log, Recording, Plan.Daily?.Key, Time.UtcNow);
        }
        AnalyticsController.Instance?.SendRoundAnalytics(isWon ? AnalyticsEventType.RoundOver : AnalyticsEventType.RoundQuit, fall, coins,
            brains, horde?.RoundDeathAmount ?? 0, IsContinueUsed, TimeController.Instance?.GetRoundPlayTimeSeconds() ?? 0);
    }

    public void SetWinGameState()
    {
        GameController.Instance?.SetGameState(GameState.Win, ViewActionType.Switch, false);
        MusicController.Instance?.Play(MusicTrack.GameOver);
        CameraController.Instance?.DisableSpeedParticles();
    }

    /// <summary>
    /// Shows the lose screen. A round lost from the revive offer (declined or run out) is committed
    /// here, so the coins its lose screen counts are the player's.
    /// </summary>
    public void SetLoseGameState()
    {
        if (Tape is { EndStep: < 0 } && !Plan.IsPlayback)
        {
            Tape.EndStep = SceneFrame;
        }

        if (!isRoundCommitted)
        {
            CommitRound(false);
        }

        GameController.Instance?.SetGameState(GameState.Lose, ViewActionType.Switch, false);
        MusicController.Instance?.Play(MusicTrack.GameOver);
        CameraController.Instance?.DisableSpeedParticles();
    }

    /// <summary>Requests the round's one continue through a rewarded advertisement.</summary>
    public void AdToContinue()
    {
        if (IsContinueUsed)
        {
            return;
        }

        if (Tape is { ContinueStep: < 0 } && !Plan.IsPlayback)
        {
            Tape.ContinueStep = SceneFrame;
        }

        AdController.Instance?.PlayRewardedAd(AdPlacement.Continue, continueCallback, continueTimeout);
        IsContinueUsed = true;
        Log.Info("Ad to continue");
    }

    private void AdToContinueCallback(AdvertResult result)
    {
        DefaultContinueActions();
        AdController.Instance?.AdFinishedSuccessfully();
        GameData.AddSaturated(ref Record.TotalContinueAmount, 1);
        Log.Info("AD: Continue: " + result);
    }

    private void AdToContinueTimeout()
    {
        IsContinueUsed = false;
        GameController.Instance?.SetGameState(GameState.Lose, ViewActionType.Switch, false);
    }

    private void DefaultContinueActions()
    {

        IsRoundOver = false;
        IsGameActive = false;
        Time.TimeScale = 1f;
        IsContinueFreefall = true;
        float cameraY = CameraController.Instance?.CameraHeight ?? 0f;
        IsContinueShortOfFinish = cameraY - (finishLineDistanceOffset - finishLineDistance) < continueRoomDepth;
        CameraController.Instance?.DecreaseCameraSpeed();
        LevelUtility.Instance?.DisableDangers();
        FindActiveObjectOfType<LevelGenerator>()?.GenerateContinueLevels();
        PlayerController.Instance?.RespawnPlayer(true);
        SawController.Instance?.StartSawRotation();
        GameController.Instance?.SetGameState(GameState.Game, ViewActionType.Switch, false);
        MusicController.Instance?.Play(MusicTrack.Game);
    }

    /// <summary>Pauses an active, running round: time stops and the pause music plays.</summary>
    public void Pause()
    {
        if (IsPaused || Time.TimeScale < 1f || !IsGameActive)
        {
            return;
        }

        IsPaused = true;
        Time.TimeScale = 0f;
        MusicController.Instance?.Play(MusicTrack.Pause);
    }

    /// <summary>Clears the pause; the game music returns a moment later (real time).</summary>
    public void Unpause()
    {
        if (!IsPaused || Time.TimeScale >= 1f || !IsGameActive)
        {
            return;
        }

        IsPaused = false;
        StopSequence(unpauseSequence);
        unpauseSequence = StartSequence(ResumeAfterDelay());
    }

    private IEnumerator ResumeAfterDelay()
    {
        yield return new WaitRealSeconds(unpauseDelay);
        Time.TimeScale = 1f;
        MusicController.Instance?.Play(MusicTrack.Game);
    }

    internal static void ResetProcessState()
    {
        OnRoundStarted = null;
        OnRoundOver = null;
        OnPlaybackFinished = null;
    }
}
