using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Plays the game's sound effects and interface sounds by kind, through the sound layer's events
/// (paths set in the scene), and keeps the two long-lived effect instances: the saw's whine and the
/// bite. Sound is switched off by the volume of the effects bus, never by stopping sounds.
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

    // Event paths, set in the scene.
    public string ImpactEvent = "";
    public string MediumImpactEvent = "";
    public string LowImpactEvent = "";
    public string HugeImpactEvent = "";
    public string biteEvent = "";
    public EventInstance? biteEventInstance;
    public EventParameter? biteEventCharacter;
    public string fartEvent = "";
    public string squishEvent = "";
    public string glassBreakEvent = "";
    public string coinEvent = "";
    public string megacoinEvent = "";
    public string letterEvent = "";
    public string allLettersEvent = "";
    public string xpEvent = "";
    public EventInstance? xpEventInstance;
    public string levelUpEvent = "";
    public string surpriseEvent = "";
    public string bounceEvent = "";
    public string shockEvent = "";
    public string deathEvent = "";
    public string juiceboxEvent = "";
    public string poofEvent = "";
    public string humanEvent = "";
    public string buttonEvent = "";
    public string popupInEvent = "";
    public string popupOutEvent = "";
    public string guiYesEvent = "";
    public string guiNoEvent = "";
    public string purchaseEvent = "";
    public string coinsEvent = "";
    public string fartBoostEvent = "";
    public string mallAmbience = "";
    public string DrumrollEvent = "";
    public string sawAmbience = "";
    public EventInstance? sawAmbienceInstance;
    public string sawAppearing = "";
    public string sawAlarm = "";
    public string cartoonFalling = "";
    public string popSound = "";
    public string roofBreak = "";
    public AudioBus? soundBus;

    private readonly int[] playCounts = new int[Enum.GetValues<AudioType>().Length];

    /// <summary>The last sound requested (development and tests).</summary>
    public AudioType? LastPlayed { get; private set; }

    /// <summary>How often a kind was requested in this run (development and tests).</summary>
    public int PlayCount(AudioType audioType) => playCounts[(int)audioType];

    /// <summary>The effects are heard: the effects bus is up.</summary>
    public bool IsSoundOutputEnabled => soundBus is { Volume: > 0f };

    // First activation: the effects follow the player's choice from the first frame, and the two
    // long-lived instances are made (the saw's is started later, when the saw comes in).
    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        var audio = AudioSystem.For(Engine);
        soundBus = audio.GetBus(AudioSystem.EffectsBus);
        ToggleAudioOutput(GameController.Instance?.GameData.IsSoundEnabled ?? true);
        sawAmbienceInstance = audio.CreateInstance(sawAmbience);
        sawAmbienceInstance?.SetParameter("sawOn", 1f);
        biteEventInstance = audio.CreateInstance(biteEvent);
        biteEventCharacter = biteEventInstance?.GetParameterHandle("Character");
    }

    /// <summary>Switches the sound effects on or off (the effects bus to 1 or 0) and returns the new setting.</summary>
    public bool ToggleAudioOutput(bool toggle)
    {
        if (soundBus != null)
        {
            soundBus.Volume = toggle ? (GameController.Instance?.Settings.EffectsVolume ?? 100) / 100f : 0f;
        }

        return toggle;
    }

    /// <summary>Plays an effect at the controller's place.</summary>
    public void Play(AudioType audioType) => Play(audioType, Transform.Position);

    /// <summary>Plays an effect at a world position (panned by its x in the view).</summary>
    public void Play(AudioType audioType, Vector3 position)
    {
        if ((int)audioType < 0 || (int)audioType >= playCounts.Length)
        {
            return;
        }

        playCounts[(int)audioType]++;
        LastPlayed = audioType;
        switch (audioType)
        {
            case AudioType.Infection:
                biteEventInstance?.Start();
                return;
            case AudioType.SawAmbience:
                sawAmbienceInstance?.Start();
                return;
        }

        if (EffectPath(audioType) is { } path)
        {
            AudioSystem.For(Engine).PlayOneShot(path, position);
        }
    }

    /// <summary>Plays an interface sound.</summary>
    public void Play(GuiAudioType audioType)
    {
        if (InterfacePath(audioType) is { } path)
        {
            AudioSystem.For(Engine).PlayOneShot(path, Transform.Position);
        }
    }

    /// <summary>The event a one-shot effect plays; none for the kinds that are silent.</summary>
    public string? EffectPath(AudioType audioType) => audioType switch
    {
        AudioType.Human => humanEvent,
        AudioType.Flatulence => fartEvent,
        AudioType.OutOfBounds or AudioType.GameOver => deathEvent,
        AudioType.MediumImpact => MediumImpactEvent,
        AudioType.HighImpact => ImpactEvent,
        AudioType.LowImpact => LowImpactEvent,
        AudioType.HugeImpact => HugeImpactEvent,
        AudioType.Glass => glassBreakEvent,
        AudioType.Electric => shockEvent,
        AudioType.HardCurrency => juiceboxEvent,
        AudioType.Coin => coinEvent,
        AudioType.MegaCoin => megacoinEvent,
        AudioType.CoinCounter => coinsEvent,
        AudioType.Letter => letterEvent,
        AudioType.AllLetters => allLettersEvent,
        AudioType.XP => xpEvent,
        AudioType.LevelUp => levelUpEvent,
        AudioType.Surprise => surpriseEvent,
        AudioType.Trampoline => bounceEvent,
        AudioType.BodyDisappear => poofEvent,
        AudioType.FartBoost => fartBoostEvent,
        AudioType.Fanfare => DrumrollEvent,
        AudioType.SawAppearing => sawAppearing,
        AudioType.SawAlarm => sawAlarm,
        AudioType.CartoonFalling => cartoonFalling,
        AudioType.RoofBreak => roofBreak,
        _ => null,
    };

    /// <summary>The event an interface sound plays; none for <see cref="GuiAudioType.Appear"/>.</summary>
    public string? InterfacePath(GuiAudioType audioType) => audioType switch
    {
        GuiAudioType.Button => buttonEvent,
        GuiAudioType.Yes => guiYesEvent,
        GuiAudioType.No => guiNoEvent,
        GuiAudioType.Purchase => purchaseEvent,
        GuiAudioType.PopupOpen => popupInEvent,
        GuiAudioType.PopupClose => popupOutEvent,
        GuiAudioType.Pop => popSound,
        _ => null,
    };
}
