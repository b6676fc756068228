using Quorvel.Platform;

namespace Quorvel;

/// <summary>Debug button action: a thousand coins for testing purchases.</summary>
public sealed class DebugAction : Component
{
    public const int CoinGift = 1000;

    public void AddCoins()
    {
        if (GameController.Instance is not { } game)
        {
            return;
        }

        GameData.AddSaturated(ref game.GameData.SoftCurrencyAmount, CoinGift);
        CurrencyController.Instance?.RequestTotalCoinUpdate();
    }
}

/// <summary>Debug button actions that start the main scene over, keeping, saving or forgetting the player's progress.</summary>
public sealed class DebugReloadAction : Component
{
    public void ReloadScene() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene?.BuildIndex ?? GameController.MainSceneBuildIndex);

    public void SaveGameDataAndReloadScene()
    {
        SaveController.Save();
        ReloadScene();
    }

    /// <summary>Forgets everything: the advert cycle, the timers, the record (and its save) and the reminders.</summary>
    public void ResetGameDataAndReloadScene()
    {
        AdController.Instance?.ResetAdCycle();
        TimeController.Instance?.ClearAllTimers();
        SaveController.Reset();
        NotificationController.Instance?.CancelAllNotifications();
        ReloadScene();
    }

    public void ReloadSceneWithTutorial()
    {
        if (GameController.Instance is { } game)
        {
            game.GameData.IsTutorialEnabled = true;
        }

        ReloadScene();
    }
}

/// <summary>The frame-rate cap: the tuning value at creation, and at once when the panel changes it.</summary>
public sealed class TargetFrameRate : Component
{
    // The player's own cap from the settings wins over the tuning value while it is not the default.
    protected override void Awake() =>
        SetTargetFPS(GameController.Instance is { } game && game.Settings.FrameCap != 60 ? game.Settings.FrameCap : GameController.Instance?.LimitFPS ?? 60);

    /// <summary>Caps the frame rate; below 60 the display's refreshes are taken two per frame.</summary>
    public static void SetTargetFPS(int targetFPS)
    {
        if (Engine.Current is not { } engine)
        {
            return;
        }

        engine.TargetFrameRate = targetFPS;
        engine.VSyncDivisor = targetFPS is > 0 and < 60 ? 2 : 1;
    }
}

/// <summary>The build's date as "v.yyMMdd", stamped when the game is built.</summary>
public sealed class VersionNumber : Component
{
    public UiText? VersionText;
    public string VersionString = "";

    /// <summary>"v." and the build date the build stamped into the game, or the assembly's version without one.</summary>
    public static string BuildVersion()
    {
        var assembly = typeof(VersionNumber).Assembly;
        foreach (var attribute in assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
        {
            if (attribute is System.Reflection.AssemblyMetadataAttribute { Key: "BuildDate", Value: { Length: 6 } date })
            {
                return "v." + date;
            }
        }

        return "v." + (assembly.GetName().Version?.ToString() ?? "0");
    }

    protected override void Awake()
    {
        if (VersionString.Length == 0)
        {
            VersionString = BuildVersion();
        }

        if (VersionText != null)
        {
            VersionText.Text = VersionString;
        }
    }
}

/// <summary>Shows the level switch menu exactly when the tuning value asks for it.</summary>
public sealed class LevelSwitcher : Component
{
    public SceneObject? LevelSwitchMenu;

    protected override void Awake() => Show();

    public void Show() => LevelSwitchMenu?.SetActive(GameController.Instance is { LevelSwitchMenu: true });

    /// <summary>Brings every switcher of the loaded scene in line with the tuning value (the panel's switch).</summary>
    public static void Refresh(Engine engine) => engine.FindActiveObjectOfType<LevelSwitcher>()?.Show();
}
