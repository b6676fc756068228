namespace Quorvel;

/// <summary>
/// The building's themes. They also group the characters on the character screen: <see cref="None"/>
/// and <see cref="Others"/> never name a building and mark characters that are not offered.
/// </summary>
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
