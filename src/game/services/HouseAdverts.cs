using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// What the desktop's advert cards present: the game's own characters the player does not own yet
/// and the buildings (themes) the player has not reached yet, taking turns and least recently shown
/// first; the game's tips when there is nothing new. One per engine run; it remembers what it has
/// shown in this run so that cards do not repeat while there is something new.
/// </summary>
public sealed class HouseAdverts
{
    private static readonly Color[] Accents =
    {
        Color.FromBytes(66, 48, 120), Color.FromBytes(22, 120, 140), Color.FromBytes(170, 60, 90),
        Color.FromBytes(40, 110, 60), Color.FromBytes(150, 90, 30),
    };

    private static readonly HouseAdvert[] Tips =
    {
        new("HORDE TIP", "BIGGER HORDES", "Bite every human on the floor and watch your horde swell to a crowd.",
            Accents[3], UiSprites.Heart, Color.FromBytes(255, 90, 90)),
        new("SURVIVAL TIP", "OUTRUN THE SAW", "Keep falling! The saw speeds up when your horde dawdles on a ledge.",
            Accents[2], UiSprites.Star, Color.FromBytes(255, 226, 61)),
        new("COIN RUSH", "GRAB THE MEGA COINS", "A mega coin is worth a pocketful. Steer through the coin trails to find them.",
            Accents[4], UiSprites.Coin, Color.White),
        new("NEW LOOKS", "DRESS YOUR ZOMBIE", "Spend your coins on new characters, or try your luck with a random draw.",
            Accents[1], UiSprites.Star, Color.FromBytes(120, 230, 255)),
    };

    private static readonly Dictionary<ThemeType, string> BuildingLines = new()
    {
        [ThemeType.America] = "Brick walls, diner signs and star-spangled floors. Fall through it soon!",
        [ThemeType.Ninja] = "Paper screens, dark wood and paper lanterns. Drop in without a sound.",
        [ThemeType.Fifties] = "Checkered floors and pastel chrome. Rock and roll all the way down!",
        [ThemeType.Adventure] = "Temple stone and hanging vines. Who knows what waits at the bottom?",
        [ThemeType.Motorsport] = "Garages, tyre stacks and chequered flags. Fall at full throttle!",
        [ThemeType.Vacation] = "A beach hotel with palms and pastel rooms. The guests are waiting.",
        [ThemeType.Sports] = "Gym floors under stadium lights. A horde is a team sport!",
    };

    private readonly List<CharacterType> shownCharacters = new();
    private readonly List<ThemeType> shownThemes = new();
    private bool buildingNext;
    private int nextTip;

    /// <summary>The card for the next advert of any placement; never null, so a card is always ready.</summary>
    public HouseAdvert Next(string placementId)
    {
        var first = buildingNext ? NextBuilding() : NextCharacter();
        var card = first ?? (buildingNext ? NextCharacter() : NextBuilding());
        buildingNext = !buildingNext;
        if (card != null)
        {
            return card;
        }

        var tip = Tips[nextTip % Tips.Length];
        nextTip++;
        return tip;
    }

    private HouseAdvert? NextCharacter()
    {
        var characters = CharacterController.Instance;
        if (characters == null)
        {
            return null;
        }

        var candidates = characters.Characters.Where(c => characters.IsCharacterLocked(c.Type) && IsOffered(c)).Select(c => c.Type);
        if (LeastRecent(candidates, shownCharacters) is not { } type || characters.GetCharacter(type) is not { } character)
        {
            return null;
        }

        string line = character.Description.Length > 0
            ? character.Description
            : "Unlock " + character.Name + " in the character shop and fall in style.";
        return new HouseAdvert(character.IsRare ? "RARE CHARACTER" : "NEW CHARACTER", character.Name.ToUpperInvariant(), line,
            Accents[(int)character.Type % Accents.Length], character.CharacterIcon ?? UiSprites.Star,
            character.CharacterIcon != null ? Color.White : Color.FromBytes(255, 226, 61));
    }

    // Characters of the buildings in play; the others are shown only once owned.
    private static bool IsOffered(Character character) => character.ThemeType is not (ThemeType.None or ThemeType.Others);

    // A building the rotation has not reached yet: its position in the rotation is past the rounds won.
    private HouseAdvert? NextBuilding()
    {
        var themes = ThemeController.Instance;
        int rounds = (GameController.Instance?.GameData ?? GameData.CurrentGameData)?.TotalRoundAmount ?? 0;
        if (themes == null)
        {
            return null;
        }

        var candidates = themes.Themes.Where(t => (int)t.Type > rounds && BuildingLines.ContainsKey(t.Type)).Select(t => t.Type);
        if (LeastRecent(candidates, shownThemes) is not { } type || themes.GetTheme(type) is not { } theme)
        {
            return null;
        }

        string name = theme.Name.Length > 0 ? theme.Name : type.ToString();
        return new HouseAdvert("NEW BUILDING", name.ToUpperInvariant(), BuildingLines[type],
            theme.ColorThemes.Count > 0 ? theme.DefaultColorTheme.MainColor : Accents[0], UiSprites.Star, Color.FromBytes(255, 226, 61));
    }

    // One not shown yet in this run, else the one shown longest ago; it becomes the most recent.
    private static T? LeastRecent<T>(IEnumerable<T> candidates, List<T> shown) where T : struct
    {
        T? pick = null;
        int pickIndex = int.MaxValue;
        foreach (var candidate in candidates)
        {
            int index = shown.IndexOf(candidate);
            if (index < 0)
            {
                pick = candidate;
                break;
            }

            if (index < pickIndex)
            {
                pickIndex = index;
                pick = candidate;
            }
        }

        if (pick is { } chosen)
        {
            shown.Remove(chosen);
            shown.Add(chosen);
        }

        return pick;
    }
}
