namespace Quorvel;

/// <summary>
/// The buildings a round can be dressed in, and the theme groups of the characters. <see cref="None"/>
/// and <see cref="Others"/> never name a building; for characters they mark entries that are not offered.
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
