/*
 * Turns parsed engine options into a running game: it declares the extra command-line flags,
 * checks their values, builds an engine with the game's scenes and content, and loads the first
 * scene. TryCheckOptions belongs before CreateEngine, since it also stores the crash frame in the
 * options, and Start takes the engine that CreateEngine returned. When several scene flags are
 * given, Start follows the first match in the order showcase, gallery, effects, character icons,
 * accessories, and falls back to the loading scene. CreateEngine clears static state shared by the
 * whole process, so a second engine resets what a first one still uses. ConfigureRuntime and
 * StartCodeWarmup act on the process and need no engine.
 */
using System.Globalization;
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
        [AccessoriesFlag] = "open the accessory gallery: every accessory on a zombie of its own, named",
        [AccessoryModeFlag] = "MODE: development: which figures wear accessories (Off, Rare, Random)",
        [RoundAutoplay.Flag] = "play rounds by themselves with a scripted finger (development)",
        [EffectShots.Flag] = "DIR: write a screenshot shortly after each kind of effect first shows (development)",
        [TextSizeReport.Flag] = "log the cap height of the smallest text on each screen a second after it shows (development)",
        [ColourVisionShots.Flag] = "DIR: in a round, write screenshots beside their deuteranopia, protanopia and tritanopia views and print how far hazards stand apart (development)",
        [FinishDepthFlag] = "N: development: the finish line N units down (short rounds for screenshots)",
        [SoundRender.Flag] = "DIR: development: render every sound and 30 s of music per theme and state to WAV and spectrogram PNG",
        [ThemeController.Flag] = "NAME: development: every round in the theme NAME (Mall, America, Ninja, Fifties, Adventure, Motorsport, Vacation, Sports)",
        [GodModeFlag] = "the saw and electricity do not kill, a last zombie lost off screen comes back (development)",
        [AdController.CycleFlag] = "with --debug: unasked adverts on, shown at every start screen after a round",
        [LevelsFlag] = "DIR: also take the player's own level pieces from DIR (besides the data folder's levels folder)",
        [ReplayFlag] = "FILE: play a replay (.qvr) in the window; with --headless print its result (depth, coins, humans bitten, largest horde, won or lost)",
        [DailyFlag] = "YYYY-MM-DD: print the hash of that date's daily building (its pieces and items) and exit",
        [NotificationController.ActionFlag] = "ID: a notification's action was chosen (Day1_24, Day3 ...): the game is told at start",
        [VersionFlag] = "print the game's version and exit",
        [CrashAtFrameFlag] = "N: development, with --debug: raise a test error at frame N (the crash report path)",
        [HordeHashFlag] = "with --headless: print a hash of every frame's horde positions at the end (seeded runs compare it)",
    };

    /// <summary>
    /// Flag names are kept without the leading dashes, which the error messages add. The same
    /// string is the key in ExtraFlags and is looked up in the options' Flags and FlagValues, so
    /// names must differ: a repeated key in ExtraFlags would replace the earlier help text without
    /// an error.
    /// </summary>
    public const string ShowcaseFlag = "showcase";
    public const string GalleryFlag = "gallery";
    public const string GalleryDepthFlag = "gallery-depth";
    public const string EffectsFlag = "effects";
    public const string CharacterIconsFlag = "character-icons";
    public const string AccessoriesFlag = "accessories";
    public const string AccessoryModeFlag = "accessory-mode";
    public const string GodModeFlag = "god-mode";
    public const string FinishDepthFlag = "finish-depth";
    public const string LevelsFlag = "levels";
    public const string DailyFlag = "daily";
    public const string ReplayFlag = "replay";
    public const string VersionFlag = "version";
    public const string CrashAtFrameFlag = "crash-at-frame";
    public const string HordeHashFlag = "horde-hash";

    /// <summary>
    /// Checks the values of the game's own options (the engine checks its own while parsing). A bad
    /// value gives a message that says what is allowed.
    /// </summary>
    public static bool TryCheckOptions(EngineOptions options, out string? error)
    {
        // The first check that fails sets the message and returns, so the user sees one problem at
        // a time. On success the message stays null.
        error = null;
        // Flags tells whether an option was given and FlagValues holds its value if it had one. An
        // option that needs a value is therefore tested in both, which catches a name given alone.
        var values = options.FlagValues;
        // These are plain switches, so a value means a mistyped command line. With god-mode and
        // the value 5 the message reads: --god-mode takes no value (got "5").
        foreach (string flag in new[] { ShowcaseFlag, GalleryFlag, RoundAutoplay.Flag, GodModeFlag, AdController.CycleFlag, VersionFlag })
        {
            if (values.TryGetValue(flag, out string? stray))
            {
                error = $"--{flag} takes no value (got \"{stray}\").";
                return false;
            }
        }

        // The value is looked at only when the flag was given. A missing value, text that is no
        // finite number and a negative depth are refused, while 0 passes.
        if (options.Flags.Contains(GalleryDepthFlag) &&
            (!values.TryGetValue(GalleryDepthFlag, out string? depth) || !TryNumber(depth, out float d) || d < 0f))
        {
            error = "--gallery-depth needs a depth in units down the building: a number of 0 or more, such as 120.";
            return false;
        }

        // The page is optional, so only a value that is present gets checked. Pages count from 0,
        // so with 8 pages the last is 7. NumberStyles.None refuses signs and spaces, which is why
        // no test for a negative page is needed.
        int lastPage = EffectsScene.PageCount - 1;
        if (values.TryGetValue(EffectsFlag, out string? page) &&
            (!int.TryParse(page, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p > lastPage))
        {
            error = $"--effects takes a page number from 0 to {lastPage} (or none).";
            return false;
        }

        // Unlike the gallery depth, 0 is refused here, while any finite number above it, such as
        // 0.5, passes.
        if (options.Flags.Contains(FinishDepthFlag) &&
            (!values.TryGetValue(FinishDepthFlag, out string? finish) || !TryNumber(finish, out float f) || f <= 0f))
        {
            error = "--finish-depth needs the finish line's depth in units: a number above 0, such as 40.";
            return false;
        }

        // Only the folder's existence is checked here; the pieces in it are not read.
        if (options.Flags.Contains(LevelsFlag) && (!values.TryGetValue(LevelsFlag, out string? levels) || !Directory.Exists(levels)))
        {
            error = "--levels needs a folder that exists, holding level pieces (see docs/levels.md).";
            return false;
        }

        if (options.Flags.Contains(ReplayFlag) && (!values.TryGetValue(ReplayFlag, out string? replay) || !File.Exists(replay)))
        {
            error = "--replay needs a replay file that exists (the data folder's replays folder holds them).";
            return false;
        }

        // Only whether the date parses matters here, so the parsed date is discarded.
        if (options.Flags.Contains(DailyFlag) &&
            (!values.TryGetValue(DailyFlag, out string? date) || !DailyBuilding.TryParseDate(date, out _)))
        {
            error = "--daily needs a date written YYYY-MM-DD, such as 2027-01-02.";
            return false;
        }

        if (options.Flags.Contains(EffectShots.Flag) &&
            (!values.TryGetValue(EffectShots.Flag, out string? shots) || string.IsNullOrWhiteSpace(shots)))
        {
            error = "--effect-shots needs a folder to write the screenshots to.";
            return false;
        }

        // Enum.TryParse also accepts numbers, so the int.TryParse test refuses a value such as 3
        // and only names get through. Case is ignored, so ninja works like Ninja, and None is
        // refused because it is not a theme to play.
        if (options.Flags.Contains(ThemeController.Flag) &&
            (!values.TryGetValue(ThemeController.Flag, out string? theme) ||
             !Enum.TryParse(theme, ignoreCase: true, out ThemeType named) || named == ThemeType.None || int.TryParse(theme, out _)))
        {
            // The list is built from the enum, so a new theme shows up in the message by itself.
            var names = Enum.GetNames<ThemeType>().Where(n => n != nameof(ThemeType.None));
            error = "--theme needs a theme's name: " + string.Join(", ", names) + ".";
            return false;
        }

        // Follows the theme check, except that no member is excluded: off is a valid choice, and
        // the message lists all the names.
        if (options.Flags.Contains(AccessoryModeFlag) &&
            (!values.TryGetValue(AccessoryModeFlag, out string? mode) ||
             !Enum.TryParse(mode, ignoreCase: true, out AccessoryMode _) || int.TryParse(mode, out _)))
        {
            error = "--accessory-mode needs a mode: " + string.Join(", ", Enum.GetNames<AccessoryMode>()) + ".";
            return false;
        }

        // Case counts here, unlike for themes and accessory modes: Day3 passes and day3 is
        // refused. Numbers are refused in the same way.
        if (options.Flags.Contains(NotificationController.ActionFlag) &&
            (!values.TryGetValue(NotificationController.ActionFlag, out string? action) ||
             !Enum.TryParse(action, ignoreCase: false, out NotificationId _) || int.TryParse(action, out _)))
        {
            error = "--notification-action needs a notification's id: " + string.Join(", ", Enum.GetNames<NotificationId>()) + ".";
            return false;
        }

        // The one check that also writes to the options. Signs are already refused by
        // NumberStyles.None, so the test on n only has 0 left to catch, and a valid number is
        // stored in CrashAtFrame.
        if (options.Flags.Contains(CrashAtFrameFlag))
        {
            if (!values.TryGetValue(CrashAtFrameFlag, out string? frame) ||
                !long.TryParse(frame, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0)
            {
                error = "--crash-at-frame needs a frame number above 0, such as 120.";
                return false;
            }

            options.CrashAtFrame = n;
        }

        // These change the rules of a round: development only, never silently ignored.
        foreach (string flag in new[] { CrashAtFrameFlag, FinishDepthFlag, GodModeFlag, ThemeController.Flag, AdController.CycleFlag, AccessoryModeFlag })
        {
            // Runs after the value checks, so a wrong value is reported before a missing --debug:
            // an unknown theme name without --debug first gets the list of themes.
            if (options.Flags.Contains(flag) && !options.Debug)
            {
                error = $"--{flag} is a development option: add --debug.";
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Parses independently of the machine's language: 1.5 and 1.5e2 (150) pass and 1,5 fails
    /// everywhere. The IsFinite test refuses NaN and infinity, which float.TryParse accepts and
    /// which would slip past range tests such as d &lt; 0.
    /// </summary>
    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// A new engine with the game's scenes. A new engine is a new run of the application, so the
    /// once-per-process state of the controllers starts over.
    /// </summary>
    public static Engine CreateEngine(EngineOptions options)
    {
        // Comes before the engine is constructed, so nothing that the constructor or the
        // registrations below keep in static state is cleared again.
        ResetProcessState();
        var engine = new Engine(options);
        // Controller slots and class-level events let go of each unloaded scene.
        engine.Scenes.ReleaseStaticsOf(typeof(GameApp).Assembly);
        engine.Scenes.CollectAfterLoad = true;
        engine.Log.Enabled = engine.IsDevelopmentBuild;
        if (options.LogToConsole)
        {
            // A player's run prints only what went wrong; development runs print everything.
            if (engine.IsDevelopmentBuild)
            {
                engine.Log.AddSink(Logger.ConsoleSink);
            }
            else
            {
                engine.Log.AddWarningSink(Logger.ConsoleSink);
            }
        }

        // Added outside the console check, so warnings reach this sink even when LogToConsole is
        // off.
        engine.Log.AddWarningSink(new WarningLogFile(engine.Storage).Write);
        // Only the house advert service takes its content from the game; with another service this
        // step is skipped. The delegate holds on to one HouseAdverts instance, so every request
        // goes to the same object.
        if (engine.Adverts is HouseAdvertService houseAdverts)
        {
            houseAdverts.ContentProvider = new HouseAdverts().Next;
        }

        // Scenes must be registered before the engine is returned, because Start loads one by its
        // build index.
        GameScenes.Register(engine);
        GameContent.Register(engine);
        return engine;
    }

    /// <summary>
    /// Process-wide runtime settings for play: the collector avoids blocking full collections while
    /// the game runs (it collects in full at each scene load instead, see <see cref="SceneManager.CollectAfterLoad"/>).
    /// </summary>
    public static void ConfigureRuntime() => System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;

    /// <summary>
    /// Compiles the game's and the engine's code in the background (see <see cref="CodeWarmup"/>)
    /// and steps a throw-away physics world here, so that play starts on compiled code.
    /// </summary>
    public static Thread StartCodeWarmup()
    {
        // The compiling goes on in the returned thread while the physics warm-up runs on the
        // caller's. The method returns once the physics part is done, possibly with compilation
        // still under way, and the caller can join the thread to wait for it.
        var thread = CodeWarmup.Start(typeof(GameApp).Assembly);
        CodeWarmup.WarmUpPhysics();
        return thread;
    }

    /// <summary>Loads the first scene of the build (the showcase instead, with --showcase).</summary>
    public static void Start(Engine engine) => engine.Scenes.LoadSceneNow(
        engine.Options.Flags.Contains(ShowcaseFlag) ? ShowcaseScene.BuildIndex
        : engine.Options.Flags.Contains(GalleryFlag) ? GalleryScene.BuildIndex
        : engine.Options.Flags.Contains(EffectsFlag) ? EffectsScene.BuildIndex
        : engine.Options.Flags.Contains(CharacterIconsFlag) ? CharacterIconsScene.BuildIndex
        : engine.Options.Flags.Contains(AccessoriesFlag) ? AccessoriesScene.BuildIndex
        : LoadingScene.BuildIndex);

    /// <summary>
    /// Static fields outlive an engine, so a class that keeps per-run state in them needs its reset
    /// called here, or values from one engine carry over into the next.
    /// </summary>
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
        // The current game data is a plain static reference, so it is dropped directly and the new
        // engine does not start with the previous one's data.
        GameData.CurrentGameData = null;
    }
}
