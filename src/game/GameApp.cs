using Quorvel.Platform;

namespace Quorvel;

/// <summary>Makes a game run: an engine with the game's scenes, started in the loading scene.</summary>
public static class GameApp
{
    /// <summary>Options the game adds to the engine's command line, with their help text.</summary>
    public static readonly IReadOnlyDictionary<string, string> ExtraFlags = new Dictionary<string, string>
    {
        [ShowcaseFlag] = "open the showcase scene of the world renderer",
        [GalleryFlag] = "build every level piece at once and scroll through them (wheel, arrows)",
        [GalleryDepthFlag] = "with --gallery: start the camera N units down (for screenshots)",
        [CharacterIconsFlag] = "show every character's icon and name in one grid (development, screenshots)",
        [EffectsFlag] = "open the effects gallery: every particle kind and the splats in turn (PAGE picks the first page)",
        [RoundAutoplay.Flag] = "play rounds by themselves with a scripted finger (development)",
        [EffectShots.Flag] = "DIR: write a screenshot shortly after each kind of effect first shows (development)",
        [FinishDepthFlag] = "N: development: the finish line N units down (short rounds for screenshots)",
        [ThemeController.Flag] = "NAME: development: every round in the theme NAME (Mall, America, Ninja, Fifties, Adventure, Motorsport, Vacation, Sports)",
        [GodModeFlag] = "the saw and electricity do not kill, a last zombie lost off screen comes back (development)",
        [AdController.CycleFlag] = "with --debug: unasked adverts on, shown at every start screen after a round",
        [NotificationController.ActionFlag] = "ID: a notification's action was chosen (Day1_24, Day3 ...): the game is told at start",
    };

    public const string ShowcaseFlag = "showcase";
    public const string GalleryFlag = "gallery";
    public const string GalleryDepthFlag = "gallery-depth";
    public const string EffectsFlag = "effects";
    public const string CharacterIconsFlag = "character-icons";
    public const string GodModeFlag = "god-mode";
    public const string FinishDepthFlag = "finish-depth";

    /// <summary>
    /// A new engine with the game's scenes. A new engine is a new run of the application, so the
    /// once-per-process state of the controllers starts over.
    /// </summary>
    public static Engine CreateEngine(EngineOptions options)
    {
        ResetProcessState();
        var engine = new Engine(options);
        // Controller slots and class-level events let go of each unloaded scene.
        engine.Scenes.ReleaseStaticsOf(typeof(GameApp).Assembly);
        engine.Log.Enabled = engine.IsDevelopmentBuild;
        if (options.LogToConsole)
        {
            engine.Log.AddSink(Logger.ConsoleSink);
        }

        if (engine.Adverts is HouseAdvertService houseAdverts)
        {
            houseAdverts.ContentProvider = new HouseAdverts().Next;
        }

        GameScenes.Register(engine);
        GameContent.Register(engine);
        return engine;
    }

    /// <summary>Loads the first scene of the build (the showcase instead, with --showcase).</summary>
    public static void Start(Engine engine) => engine.Scenes.LoadSceneNow(
        engine.Options.Flags.Contains(ShowcaseFlag) ? ShowcaseScene.BuildIndex
        : engine.Options.Flags.Contains(GalleryFlag) ? GalleryScene.BuildIndex
        : engine.Options.Flags.Contains(EffectsFlag) ? EffectsScene.BuildIndex
        : engine.Options.Flags.Contains(CharacterIconsFlag) ? CharacterIconsScene.BuildIndex
        : LoadingScene.BuildIndex);

    private static void ResetProcessState()
    {
        ControllerSlots.ClearAll();
        GameController.ResetProcessState();
        RoundController.ResetProcessState();
        PlayerController.ResetProcessState();
        CurrencyController.ResetProcessState();
        ThemeController.ResetProcessState();
        CharacterController.ResetProcessState();
        MissionController.ResetProcessState();
        ViewController.ResetProcessState();
        SaveController.ResetProcessState();
        Loading.ResetProcessState();
        LoadingOverlay.ResetProcessState();
        ScreenLog.ResetProcessState();
        GameData.CurrentGameData = null;
    }
}
