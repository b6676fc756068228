namespace Quorvel;

/// <summary>The themes a building is dressed in; the same numbers group the characters and pick the music's style.</summary>
public enum ThemeType
{
    None = -1,
    Mall = 0,
    America = 1,
    Ninja = 2,
    Fifties = 3,
    Adventure = 4,
    Motorsport = 5,
    Vacation = 6,
    Sports = 7,
    Others = 99,
}
