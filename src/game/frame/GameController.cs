using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The central persistent controller: owns the player record and the game state, is the one place
/// where the state changes, loads the save once per process, saves when the application goes to the
/// background, counts sessions, applies gravity at each main-scene load, maps the back key, and
/// carries the tuning values and rule constants the rest of the game reads.
/// </summary>
public sealed class GameController : SingletonBehaviour<GameController>
{
    /// <summary>Build index of the main scene.</summary>
    public const int MainSceneBuildIndex = 1;

    // Rule constants.
    public const int MissionRoundRequirement = 0;
    public const int DailyWordRoundRequirement = 3;
    public const int GiftRoundRequirement = 1;
    public const int CharacterSoftCurrencyPrice = 2000;
    public const int RareCharacterSoftCurrencyPrice = 5000;
    public const int RandomCharacterSoftCurrencyPrice = 1000;

    private static bool isInitialized;
    private static bool isGameLoaded;

    // Set in the scene.
    public bool isDebugMode;

    // Tuning values: fixed here, changed at run time only by the tuning panel.
    public float Gravity = -12.772f;
    public float PlayerMass = 100f;
    public float LinearDrag = 1f;
    public float AngularDrag = 1f;
    public float MoveForce = 60f;
    public float CameraSpeed = 0.07f;
    public bool AdMode = true;
    public bool ShowFPS;
    public int LimitFPS = 60;
    public bool GodMode;
    public bool ShowLevelName;
    public bool LevelForceOrder;
    public int LevelDifficulty = 1;
    public bool LevelSwitchMenu;
    public bool ScreenshotMode;
    public float HumanProbability = 0.9f;
    public float HardCurrencyProbability;
    public int LetterInterval = 15;
    public bool ForceLetters;
    public bool PhysiqueMode = true;
    public bool DecalMode = true;
    public bool DynamicCamera = true;
    public float WaitTimeScale = 1f;
    public bool ExhibitionMode;
    public float MaxSwipeSpeed = 19.5f;
    public float SwipeEdgeFactor = 9f;
    public AccessoryMode AccessoryMode = AccessoryMode.Rare;
    public bool PowerupMode;
    public NotificationMode NotificationMode = NotificationMode.Default;

    /// <summary>Play time of this session; the timer clock adds one second per tick.</summary>
    public TimeSpan GameSessionTime = TimeSpan.Zero;

    public bool OpenMissionMenuRequest;
    public bool OpenDailyWordRewardMenuRequest;
    public bool IsLastRoundCoinAmountDoubled;

    /// <summary>The tutorial's lesson in the sky was passed in this run: a retried tutorial drops the zombie at once.</summary>
    public bool IsFreefallTutorialDone;

    /// <summary>Raised by every state change, after the state is stored.</summary>
    public static event Action? OnGameStateChanged;

    public static event Action? OnGamePaused;

    public static event Action? OnGameUnpaused;

    /// <summary>The player record; the same object as <see cref="Quorvel.GameData.CurrentGameData"/> once loaded.</summary>
    public GameData GameData { get; set; } = new();

    public GameState GameState { get; private set; } = GameState.Loading;

    /// <summary>The player's desktop settings (steering), from their own file in the data folder.</summary>
    public PlayerSettings Settings { get; private set; } = new();

    /// <summary>The player's personal records, from their own file in the data folder.</summary>
    public PlayerRecords Records { get; private set; } = new();

    /// <summary>What the next load of the main scene plays (the daily building); null for an ordinary round.</summary>
    public RoundPlan? RequestedRound { get; set; }

    /// <summary>A hash of the content this run plays with (the game's files and the player's pieces); replays name it.</summary>
    public string ContentHash => contentHash ??= ReplayContent.Hash(Engine);

    private string? contentHash;

    /// <summary>A replay is playing: nothing of its round is saved, counted or reported.</summary>
    public bool IsPlayingBack => RoundController.Instance is { Plan.IsPlayback: true };

    // The player record as it stood before a replay began; put back when the replay's scene goes.
    private string? recordBeforePlayback;

    /// <summary>The records the last committed round broke, for its result screen.</summary>
    public RecordKinds LastRoundRecords { get; private set; }

    public bool IsDebugMode => isDebugMode;

    /// <summary>Whether the save has been loaded in this process (gates the back key and the background save).</summary>
    internal static bool IsGameLoaded => isGameLoaded;

    /// <summary>Forgets the once-per-process set-up, for a new game run in the same process.</summary>
    internal static void ResetProcessState()
    {
        isInitialized = false;
        isGameLoaded = false;
        OnGameStateChanged = null;
        OnGamePaused = null;
        OnGameUnpaused = null;
    }

    protected override void Awake()
    {
        base.Awake();
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        Engine.Log.Enabled = Engine.IsDevelopmentBuild;
        isGameLoaded = SaveController.Load();
        Settings = PlayerSettings.Load(Engine.Storage, Engine.Log);
        ApplySettings();
        Records = PlayerRecords.Load(Engine.Storage, Engine.Log, GameData);
        Engine.Scenes.SceneLoaded += OnSceneChanged;
    }

    protected override void Start()
    {
        Quorvel.GameData.AddSaturated(ref GameData.TotalSessionAmount, 1);
        GameData.IsTutorialEnabled = GameData.IsGameTutorialEnabled;
        AnalyticsController.Instance?.SendSessionStartAnalytics(AnalyticsEventType.SessionStart, GameData.TotalSessionAmount);
    }

    protected override void LateUpdate()
    {
        // An advert has the screen: the keys are its own.
        if (!isGameLoaded || AdController.Instance?.IsAdPlaying() == true)
        {
            return;
        }

        // F11 in the window changes the display too: the settings follow it.
        if (Engine.FullScreen is { } full && full != Settings.FullScreen)
        {
            Settings.FullScreen = full;
            SaveSettings();
        }

        if (Input.PadDisconnected)
        {
            PauseOnPadLoss();
        }

        if (Input.BackKeyDown)
        {
            HandleBackKey();
        }
        else if (Input.GetActionDown(InputAction.Pause))
        {
            HandlePauseKey();
        }
    }

    // A desktop window keeps running in the background, so going there also pauses a round in play,
    // as the back key does; coming back leaves it paused until the player resumes.
    protected override void OnApplicationPause(bool isPaused)
    {
        if (!isPaused || !isGameLoaded)
        {
            return;
        }

        if (GameState == GameState.Game && RoundController.Instance is { IsGameActive: true, IsPaused: false } && Time.TimeScale >= 1f)
        {
            SetGameState(GameState.Pause, ViewActionType.Stack, false);
        }

        SaveController.Save();
    }

    /// <summary>
    /// Puts the settings into effect at once: the controls, the volumes under the mutes, the display,
    /// and the UI's text size (shake and flashes are read where they happen).
    /// </summary>
    public void ApplySettings()
    {
        var settings = Settings;
        Engine.Input.Bindings.SetAll(settings.Keys, settings.Pad);
        AudioSystem.For(Engine).GetBus(AudioSystem.MasterBus).Volume = settings.MasterVolume / 100f;
        AudioController.Instance?.ToggleAudioOutput(GameData.IsSoundEnabled);
        MusicController.Instance?.ToggleAudioOutput(GameData.IsMusicEnabled);
        UiSystem.For(Engine).TextScale = settings.TextScale;
        // The host's own pacing stays until the player asks for other (benchmarks run the window uncapped).
        if (settings.FrameCap != 60 || Engine.TargetFrameRate != null)
        {
            Engine.TargetFrameRate = settings.FrameCap;
            Engine.VSyncDivisor = settings.FrameCap is > 0 and < 60 ? 2 : 1;
        }

        if (!settings.VSync || Engine.VSync != null)
        {
            Engine.VSync = settings.VSync;
        }

        if (settings.FullScreen || Engine.FullScreen != null)
        {
            Engine.FullScreen = settings.FullScreen;
        }
    }

    /// <summary>Keeps the settings in their file (the settings screen saves when it closes).</summary>
    public void SaveSettings()
    {
        Settings.TakeBindings(Engine.Input.Bindings);
        Settings.Save(Engine.Storage, Engine.Log);
    }

    // A pad that goes away mid-round pauses it, as leaving the window does.
    private void PauseOnPadLoss()
    {
        if (GameState == GameState.Game && RoundController.Instance is { IsGameActive: true, IsPaused: false } && Time.TimeScale >= 1f)
        {
            SetGameState(GameState.Pause, ViewActionType.Stack, false);
        }
    }

    /// <summary>Takes a committed round into the records and writes them.</summary>
    public RecordKinds CommitRecords(RoundResult round)
    {
        LastRoundRecords = Records.Add(round, GameData);
        Records.Save(Engine.Storage, Engine.Log);
        return LastRoundRecords;
    }

    /// <summary>
    /// Hands the requested plan to the scene being built, once. A replay's round keeps a copy of
    /// the player record, which the next scene puts back, so whatever the replay changed in it
    /// (missions, play time, coins) is undone.
    /// </summary>
    public RoundPlan? TakeRequestedRound()
    {
        var plan = RequestedRound;
        RequestedRound = null;
        if (plan is { IsPlayback: true })
        {
            recordBeforePlayback ??= RecordJson.Serialize(GameData);
        }
        else if (recordBeforePlayback != null)
        {
            GameData = RecordJson.Deserialize<GameData>(recordBeforePlayback);
            Quorvel.GameData.CurrentGameData = GameData;
            recordBeforePlayback = null;
        }

        return plan;
    }

    /// <summary>Changes how the player steers, for this round and the next ones, and keeps the choice.</summary>
    public void SetSteering(SteeringScheme scheme)
    {
        Settings.Steering = scheme;
        if (PlayerController.Instance is { } horde)
        {
            horde.UseSwipeInput = scheme == SteeringScheme.Swipe;
        }

        Settings.Save(Engine.Storage, Engine.Log);
    }

    // The pause was asked for in the guided tutorial round (the back or pause key), so resuming goes back there.
    private bool isTutorialPaused;

    /// <summary>The only way the game state changes.</summary>
    public void SetGameState(GameState gameState, ViewActionType viewActionType, bool isSceneReload)
    {
        if (gameState == GameState.Game && GameState == GameState.Start && LevelUtility.Instance is { HasStartPieces: false })
        {
            // A building with no top would be an empty fall that counts as won; the start screen says why.
            return;
        }

        // A tutorial round paused from its guided part resumes into it, not into normal play.
        if (gameState == GameState.Game && GameState == GameState.Pause && isTutorialPaused && IsGamePaused())
        {
            gameState = GameState.Tutorial;
        }

        if (gameState != GameState.Pause)
        {
            isTutorialPaused = false;
        }

        if (gameState == GameState.Pause)
        {
            PauseGame();
        }
        else if (gameState == GameState.Game && !(GameState == GameState.Pause && IsGamePaused()))
        {
            // Resuming a paused round only unpauses it: activating again would re-run the release
            // of the horde and undo the motion in effect (a continued zombie's way into the building).
            RoundController.Instance?.SetGameActive();
        }

        var views = ViewController.Instance;
        if (viewActionType == ViewActionType.Stack)
        {
            views?.EnableView(gameState);
        }
        else
        {
            views?.SwitchView(gameState);
        }

        if (gameState != GameState.Pause && GameState == GameState.Pause)
        {
            UnpauseGame();
        }

        GameState = gameState;
        OnGameStateChanged?.Invoke();
        Log.Info("<b>GameController: Game state set: " + gameState + "</b>");
        if (isSceneReload)
        {
            Engine.Scenes.LoadScene(MainSceneBuildIndex);
        }
    }

    public void PauseGame()
    {
        RoundController.Instance?.Pause();
        OnGamePaused?.Invoke();
    }

    public void UnpauseGame()
    {
        RoundController.Instance?.Unpause();
        if (Time.TimeScale < 1f)
        {
            Time.TimeScale = 1f;
        }

        OnGameUnpaused?.Invoke();
    }

    /// <summary>The round's pause flag.</summary>
    public bool IsGamePaused() => RoundController.Instance?.IsPaused ?? false;

    private void OnSceneChanged(Scene scene, LoadSceneMode mode)
    {
        if (scene.BuildIndex != MainSceneBuildIndex)
        {
            return;
        }

        SetGameState(GameState.Start, ViewActionType.Switch, false);
        // Frame times count from the first start screen on; the start-up before it is not play.
        Engine.FrameTimes.Begin();
        MusicController.Instance?.Initialize();
        Engine.Gravity = new Vector3(0f, Gravity, 0f);
        Time.TimeScale = 1f;
    }

    // The gamepad's Start button: pauses a round in play and resumes a paused one.
    private void HandlePauseKey()
    {
        var round = RoundController.Instance;
        if (GameState is GameState.Game or GameState.Tutorial && round is { IsGameActive: true, IsPaused: false } && Time.TimeScale >= 1f)
        {
            PauseRound();
        }
        else if (GameState == GameState.Pause && round is { IsPaused: true })
        {
            SetGameState(GameState.Game, ViewActionType.Switch, false);
        }
    }

    private void PauseRound()
    {
        bool fromTutorial = GameState == GameState.Tutorial;
        SetGameState(GameState.Pause, ViewActionType.Stack, false);
        isTutorialPaused = fromTutorial;
    }

    private void HandleBackKey()
    {
        var round = RoundController.Instance;
        switch (GameState)
        {
            case GameState.Game when round is { IsGameActive: true, IsContinueFreefall: false, IsPaused: false }:
                SetGameState(GameState.Pause, ViewActionType.Stack, false);
                break;
            // The guided round pauses too (not while a tip has frozen it: its OK button is the way on).
            case GameState.Tutorial when round is { IsGameActive: true, IsPaused: false } && Time.TimeScale >= 1f:
                PauseRound();
                break;
            case GameState.Pause when round is { IsPaused: true }:
                SetGameState(GameState.Game, ViewActionType.Switch, false);
                break;
            case GameState.Mission when round is { IsRoundOver: false }:
                SetGameState(GameState.Start, ViewActionType.Switch, false);
                break;
            case GameState.Settings:
                SetGameState(GameState.Start, ViewActionType.Switch, false);
                break;
            case GameState.Character when ViewController.Instance?.IsViewGroupInteractable(GameState.Character) ?? true:
                SetGameState(GameState.Start, ViewActionType.Switch, false);
                break;
        }
    }
}
