using System.Collections;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The game's music. It keeps the track the game asked for; the procedural music that follows the
/// track comes with the sound layer.
/// </summary>
public sealed class MusicController : SingletonBehaviour<MusicController>
{
    /// <summary>The last track requested.</summary>
    public MusicTrack CurrentTrack { get; private set; } = MusicTrack.None;

    /// <summary>Set together with <see cref="CurrentTrack"/>.</summary>
    public MusicTrack NextTrack { get; private set; } = MusicTrack.None;

    /// <summary>Whether the music is heard: its volume is 1 when on and 0 when off.</summary>
    public bool IsMusicOutputEnabled { get; private set; } = true;

    /// <summary>How many times the music was started for a main-scene load.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>The per-scene start of the music, a frame after the main scene has loaded.</summary>
    public override void Initialize() => StartSequence(StartMusic());

    // The music follows the player's choice from the first frame.
    protected override void Start() => ToggleAudioOutput(GameController.Instance?.GameData.IsMusicEnabled ?? true);

    /// <summary>Switches the music on or off (its volume to 1 or 0) and returns the new setting.</summary>
    public bool ToggleAudioOutput(bool toggle)
    {
        IsMusicOutputEnabled = toggle;
        return toggle;
    }

    /// <summary>The music's "theme" parameter: the value of the building's theme.</summary>
    public float ThemeParameter { get; private set; }

    /// <summary>Sets the music's "theme" parameter to the theme's value.</summary>
    public void ChangeMusicTheme(ThemeType themeType) => ThemeParameter = (int)themeType;

    public void Play(MusicTrack track)
    {
        CurrentTrack = track;
        NextTrack = track;
    }

    private IEnumerator StartMusic()
    {
        yield return null;
        InitializeCount++;
    }
}
