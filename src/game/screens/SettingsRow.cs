using Quorvel.Platform;

namespace Quorvel;

/// <summary>The settings a row of the settings screen changes.</summary>
public enum SettingsItem
{
    MasterVolume,
    MusicVolume,
    EffectsVolume,
    Display,
    FrameCap,
    VSync,
    ScreenShake,
    Flashes,
    TextSize,
}

/// <summary>
/// One row of the settings screen: shows its setting's value and changes it. A press (click, confirm)
/// steps to the next value and wraps; while the row has the focus, focus left and right step down and
/// up; a click on a volume's bar sets the volume where it was clicked. The change takes effect at once;
/// the screen saves the file when it closes.
/// </summary>
public sealed class SettingsRow : Component
{
    public SettingsItem item;
    public UiText? valueText;

    /// <summary>A volume's bar and its fill (volume rows only).</summary>
    public UiRect? bar;

    public UiImage? barFill;

    /// <summary>A switch row (steering, sound, music): focus left or right presses its button, no value of its own.</summary>
    public bool pressesOnSides;

    private UiButton? button;

    private const string FullScreenText = "FULL SCREEN";
    private const string WindowText = "WINDOW";

    private static readonly string[] Percents = Enumerable.Range(0, 151).Select(p => p + "%").ToArray();

    protected override void Awake() => button = GetComponent<UiButton>();

    protected override void OnEnable()
    {
        if (!pressesOnSides)
        {
            Show();
        }
    }

    protected override void Update()
    {
        // F11 may change the display while the page is open.
        if (item == SettingsItem.Display && !pressesOnSides && GameController.Instance is { } game &&
            valueText != null && valueText.Text != (game.Settings.FullScreen ? FullScreenText : WindowText))
        {
            Show();
        }

        if (button == null || !button.IsFocused)
        {
            return;
        }

        if (pressesOnSides)
        {
            if (Input.GetActionDown(InputAction.FocusLeft) || Input.GetActionDown(InputAction.FocusRight))
            {
                button.OnClick.Invoke();
            }

            return;
        }

        if (Input.GetActionDown(InputAction.FocusLeft))
        {
            Step(-1, wrap: false);
        }
        else if (Input.GetActionDown(InputAction.FocusRight))
        {
            Step(1, wrap: false);
        }
    }

    /// <summary>The button's action: the next value, or for a click on a volume's bar the value under the pointer.</summary>
    public void Press()
    {
        if (bar != null && Input.LastDevice == InputDevice.Mouse && bar.ContainsScreenPoint(Input.DevicePointerPosition))
        {
            var area = bar.ScreenRect;
            float at = area.Width > 0f ? (Input.DevicePointerPosition.X - area.X) / area.Width : 1f;
            int level = (int)MathF.Round(Math.Clamp(at, 0f, 1f) * 100f / PlayerSettings.VolumeStep) * PlayerSettings.VolumeStep;
            Change(settings => Volume(settings) = level);
            return;
        }

        Step(1, wrap: true);
    }

    /// <summary>Moves the setting one value up or down; <paramref name="wrap"/> goes round from the last value to the first.</summary>
    public void Step(int direction, bool wrap)
    {
        Change(settings =>
        {
            switch (item)
            {
                case SettingsItem.MasterVolume or SettingsItem.MusicVolume or SettingsItem.EffectsVolume:
                    Volume(settings) = Next(PlayerSettings.VolumeLevels, Volume(settings), direction, wrap);
                    break;
                case SettingsItem.Display:
                    settings.FullScreen = !settings.FullScreen;
                    break;
                case SettingsItem.FrameCap:
                    settings.FrameCap = Next(PlayerSettings.FrameCaps, settings.FrameCap, direction, wrap);
                    break;
                case SettingsItem.VSync:
                    settings.VSync = !settings.VSync;
                    break;
                case SettingsItem.ScreenShake:
                    settings.ScreenShake = Next(PlayerSettings.ShakeLevels, settings.ScreenShake, direction, wrap);
                    break;
                case SettingsItem.Flashes:
                    settings.Flashes = settings.Flashes == FlashMode.Full ? FlashMode.Reduced : FlashMode.Full;
                    break;
                case SettingsItem.TextSize:
                    settings.TextSize = Next(PlayerSettings.TextSizes, settings.TextSize, direction, wrap);
                    break;
            }
        });
    }

    private void Change(Action<PlayerSettings> change)
    {
        var game = GameController.Instance;
        if (game == null)
        {
            return;
        }

        change(game.Settings);
        game.ApplySettings();
        GetComponentInParent<SettingsView>()?.MarkChanged();
        Show();
    }

    private ref int Volume(PlayerSettings settings)
    {
        switch (item)
        {
            case SettingsItem.MusicVolume:
                return ref settings.MusicVolume;
            case SettingsItem.EffectsVolume:
                return ref settings.EffectsVolume;
            default:
                return ref settings.MasterVolume;
        }
    }

    // The next value in a list of choices (the list's first when the current one is not in it).
    private static int Next(int[] values, int current, int direction, bool wrap)
    {
        int i = Array.IndexOf(values, current);
        if (i < 0)
        {
            return values[0];
        }

        int next = i + direction;
        if (wrap)
        {
            return values[(next % values.Length + values.Length) % values.Length];
        }

        return values[Math.Clamp(next, 0, values.Length - 1)];
    }

    /// <summary>Writes the setting's value into the row.</summary>
    public void Show()
    {
        var settings = GameController.Instance?.Settings;
        if (settings == null || valueText == null)
        {
            return;
        }

        valueText.Text = item switch
        {
            SettingsItem.MasterVolume or SettingsItem.MusicVolume or SettingsItem.EffectsVolume => Percents[Volume(settings)],
            SettingsItem.Display => settings.FullScreen ? FullScreenText : WindowText,
            SettingsItem.FrameCap => settings.FrameCap == 0 ? "OFF" : NumberStrings.Of(settings.FrameCap),
            SettingsItem.VSync => settings.VSync ? "ON" : "OFF",
            SettingsItem.ScreenShake => Percents[settings.ScreenShake],
            SettingsItem.Flashes => settings.Flashes == FlashMode.Full ? "FULL" : "REDUCED",
            SettingsItem.TextSize => Percents[settings.TextSize],
            _ => "",
        };
        if (barFill != null)
        {
            barFill.FillAmount = Volume(settings) / 100f;
        }
    }
}
