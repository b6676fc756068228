using System.Collections;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The game's music: one long instance of the gameplay music, driven only by its parameters
/// ("gamePaused", "gameOn", "gameOver", "partyOn", "theme"); the music itself follows them. Music
/// is switched off by the volume of the music bus, never by stopping it.
/// </summary>
public sealed class MusicController : SingletonBehaviour<MusicController>
{
    /// <summary>The music event's path, set in the scene.</summary>
    public string GameplayMusicEvent = "";

    public AudioBus? musicBus;
    public AudioBus? ambientBus;

    private EventInstance? musicInstance;

    /// <summary>The one music instance (made at the first activation, started at each main-scene load).</summary>
    public static EventInstance? GameplayMusicEventInstance => Instance?.musicInstance;

    /// <summary>The last track requested.</summary>
    public MusicTrack CurrentTrack { get; private set; } = MusicTrack.None;

    /// <summary>Set together with <see cref="CurrentTrack"/>.</summary>
    public MusicTrack NextTrack { get; private set; } = MusicTrack.None;

    /// <summary>The music is heard: the music bus is up.</summary>
    public bool IsMusicOutputEnabled => musicBus is { Volume: > 0f };

    /// <summary>How many times the music was started for a main-scene load.</summary>
    public int InitializeCount { get; private set; }

    // First activation: the buses, the player's choice from the first frame, and the instance.
    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        var audio = AudioSystem.For(Engine);
        musicBus = audio.GetBus(AudioSystem.MusicBus);
        ambientBus = audio.GetBus(AudioSystem.AmbientBus);
        ToggleAudioOutput(GameController.Instance?.GameData.IsMusicEnabled ?? true);
        musicInstance = audio.CreateInstance(GameplayMusicEvent);
    }

    /// <summary>The per-scene start of the music, a frame after the main scene has loaded.</summary>
    public override void Initialize() => StartSequence(StartMusic());

    /// <summary>Switches the music on or off (the music bus to 1 or 0) and returns the new setting.</summary>
    public bool ToggleAudioOutput(bool toggle)
    {
        if (musicBus != null)
        {
            musicBus.Volume = toggle ? (GameController.Instance?.Settings.MusicVolume ?? 100) / 100f : 0f;
        }

        return toggle;
    }

    /// <summary>Asks for a track: sets the music's parameters and the ambience's volume to match.</summary>
    public void Play(MusicTrack track)
    {
        if (track == CurrentTrack)
        {
            return;
        }

        CurrentTrack = NextTrack = track;
        switch (track)
        {
            case MusicTrack.Menu:
                Set(gamePaused: 0f, gameOn: 0f, gameOver: 0f, partyOn: 0f, ambient: 1f);
                break;
            case MusicTrack.Game:
                Set(gamePaused: 0f, gameOn: 1f, gameOver: 0f, ambient: 1f);
                break;
            case MusicTrack.Pause:
                Set(gamePaused: 1f, ambient: 0f);
                break;
            case MusicTrack.Party:
                Set(partyOn: 1f, ambient: 0f);
                break;
            case MusicTrack.GameOver:
                Set(gamePaused: 0f, gameOn: 0f, gameOver: 1f, ambient: 0f);
                break;
        }
    }

    /// <summary>Gives the music the theme's style.</summary>
    public void ChangeMusicTheme(ThemeType themeType) => musicInstance?.SetParameter("theme", (int)themeType);

    // An absent value is left as it is.
    private void Set(float? gamePaused = null, float? gameOn = null, float? gameOver = null, float? partyOn = null, float? ambient = null)
    {
        if (musicInstance != null)
        {
            SetIfGiven("gamePaused", gamePaused);
            SetIfGiven("gameOn", gameOn);
            SetIfGiven("gameOver", gameOver);
            SetIfGiven("partyOn", partyOn);
        }

        if (ambient is { } volume && ambientBus != null)
        {
            ambientBus.Volume = volume;
        }
    }

    private void SetIfGiven(string name, float? value)
    {
        if (value is { } v)
        {
            musicInstance!.SetParameter(name, v);
        }
    }

    private IEnumerator StartMusic()
    {
        yield return null;
        if (musicInstance != null)
        {
            musicInstance.SetParameter("gamePaused", 0f);
            musicInstance.SetParameter("gameOn", 0f);
            musicInstance.SetParameter("gameOver", 0f);
            musicInstance.Start();
        }

        if (ambientBus != null)
        {
            ambientBus.Volume = 1f;
        }

        InitializeCount++;
    }
}
