namespace Quorvel;

/// <summary>The music the game asks for.</summary>
public enum MusicTrack
{
    None = 0,
    Menu = 1,
    Game = 2,
    Pause = 3,
    Party = 4,
    GameOver = 5,
}
