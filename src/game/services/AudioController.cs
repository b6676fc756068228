using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Plays the game's sound effects by kind. Until the sound layer arrives it only keeps the last
/// requests (the round and its tests read them) and the saw ambience instance's values.
/// </summary>
public sealed class AudioController : SingletonBehaviour<AudioController>
{
    /// <summary>The sound effects the game asks for.</summary>
    public enum AudioType
    {
        Zombie = 0,
        Human = 1,
        Infection = 2,
        Flatulence = 3,
        OutOfBounds = 4,
        MediumImpact = 5,
        HighImpact = 6,
        LowImpact = 7,
        HugeImpact = 8,
        Floor = 9,
        Wood = 10,
        Glass = 11,
        Electric = 12,
        HardCurrency = 13,
        HardCurrencyCounter = 14,
        Coin = 15,
        MegaCoin = 16,
        CoinCounter = 17,
        Letter = 18,
        AllLetters = 19,
        XP = 20,
        LevelUp = 21,
        Surprise = 22,
        Brain = 23,
        Trampoline = 24,
        BrainPartyStart = 25,
        BrainPartyOver = 26,
        GameOver = 27,
        BodyDisappear = 28,
        FartBoost = 29,
        MallAmbience = 30,
        Fanfare = 31,
        SawAmbience = 32,
        SawAppearing = 33,
        SawAlarm = 34,
        CartoonFalling = 35,
        RoofBreak = 36,
    }

    /// <summary>The user-interface sounds.</summary>
    public enum GuiAudioType
    {
        Button = 0,
        Appear = 1,
        Yes = 2,
        No = 3,
        Purchase = 4,
        PopupOpen = 5,
        PopupClose = 6,
        Pop = 7,
    }

    private readonly int[] playCounts = new int[Enum.GetValues<AudioType>().Length];

    /// <summary>The looping saw sound: "sawOn", "Distance" and its volume are set by the saw and the camera.</summary>
    public SoundInstance SawAmbienceInstance { get; } = new();

    /// <summary>Whether sound effects are heard: the effects' volume is 1 when on and 0 when off.</summary>
    public bool IsSoundOutputEnabled { get; private set; } = true;

    /// <summary>The last sound requested.</summary>
    public AudioType? LastPlayed { get; private set; }

    /// <summary>How often a kind was requested in this run.</summary>
    public int PlayCount(AudioType audioType) => playCounts[(int)audioType];

    // The effects follow the player's choice from the first frame.
    protected override void Start() => ToggleAudioOutput(GameController.Instance?.GameData.IsSoundEnabled ?? true);

    /// <summary>Switches the sound effects on or off (their volume to 1 or 0) and returns the new setting.</summary>
    public bool ToggleAudioOutput(bool toggle)
    {
        IsSoundOutputEnabled = toggle;
        return toggle;
    }

    public void Play(AudioType audioType) => Play(audioType, Vector3.Zero);

    public void Play(AudioType audioType, Vector3 position)
    {
        if ((int)audioType < 0 || (int)audioType >= playCounts.Length)
        {
            return;
        }

        playCounts[(int)audioType]++;
        LastPlayed = audioType;
    }
}

/// <summary>A long-lived sound with named parameters and a volume.</summary>
public sealed class SoundInstance
{
    private readonly Dictionary<string, float> parameters = new();

    public float Volume { get; set; }

    public void SetParameter(string name, float value) => parameters[name] = value;

    public float GetParameter(string name) => parameters.TryGetValue(name, out float value) ? value : 0f;
}
