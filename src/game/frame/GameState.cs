namespace Quorvel;

/// <summary>The game's states; each has one screen.</summary>
public enum GameState
{
    Loading = 0,
    Start = 1,
    Game = 2,
    Tutorial = 3,
    Pause = 4,
    Settings = 5,
    Revive = 6,
    Win = 7,
    Lose = 8,
    Mission = 9,
    Character = 10,
    Debug = 11,
}
