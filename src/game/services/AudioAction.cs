using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// An on/off toggle button for music, sound or vibration: shows the player's choice from the
/// record, flips it when pressed, switches the sound output to match, and keeps the choice in the
/// record (saved at once on the settings screen).
/// </summary>
public sealed class AudioAction : Component
{
    public UiImage? buttonImage;
    public AudioCategory toggleAudioType = AudioCategory.MusicAndSound;
    public UiSprite? enabledSprite;
    public UiSprite? disabledSprite;
    public bool toggle;

    private bool isInitialized;

    private static GameData Record => GameController.Instance?.GameData ?? GameData.CurrentGameData ?? new GameData();

    protected override void OnEnable()
    {
        if (!isInitialized)
        {
            isInitialized = true;
            Initialize();
        }
    }

    /// <summary>Reads the choice from the record and shows it.</summary>
    public void Initialize()
    {
        var record = Record;
        toggle = toggleAudioType switch
        {
            AudioCategory.Music => record.IsMusicEnabled,
            AudioCategory.Sound => record.IsSoundEnabled,
            AudioCategory.Vibration => record.IsVibrationEnabled,
            _ => record.IsSoundEnabled && record.IsMusicEnabled,
        };
        UpdateButtonImage();
    }

    /// <summary>The button's action: flips the choice, stores it, and saves when on the settings screen.</summary>
    public void ToggleAudio()
    {
        var record = Record;
        switch (toggleAudioType)
        {
            case AudioCategory.Music:
                toggle = ToggleMusic(!toggle);
                record.IsMusicEnabled = toggle;
                break;
            case AudioCategory.Sound:
                toggle = ToggleSound(!toggle);
                record.IsSoundEnabled = toggle;
                break;
            case AudioCategory.MusicAndSound:
                bool music = ToggleMusic(!toggle);
                bool sound = ToggleSound(!toggle);
                toggle = music && sound;
                record.IsMusicEnabled = toggle;
                record.IsSoundEnabled = toggle;
                break;
        }

        if (GameController.Instance is { GameState: GameState.Settings })
        {
            SaveController.Save();
        }

        UpdateButtonImage();
    }

    private static bool ToggleMusic(bool isOn) => MusicController.Instance?.ToggleAudioOutput(isOn) ?? isOn;

    private static bool ToggleSound(bool isOn) => AudioController.Instance?.ToggleAudioOutput(isOn) ?? isOn;

    private void UpdateButtonImage()
    {
        if (buttonImage != null)
        {
            buttonImage.Sprite = toggle ? enabledSprite : disabledSprite;
        }
    }
}
