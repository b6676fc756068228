using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// What the desktop's advert cards present: the game's own characters the player does not own yet,
/// least recently shown first, and otherwise the game's features. One per engine run; it remembers
/// what it has shown in this run so that cards do not repeat while there is something new.
/// </summary>
public sealed class HouseAdverts
{
    private static readonly Color[] Accents =
    {
        Color.FromBytes(66, 48, 120), Color.FromBytes(22, 120, 140), Color.FromBytes(170, 60, 90),
        Color.FromBytes(40, 110, 60), Color.FromBytes(150, 90, 30),
    };

    private static readonly HouseAdvert[] Features =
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

    private readonly List<CharacterType> shownCharacters = new();
    private int nextFeature;

    /// <summary>The card for the next advert of any placement; never null, so a card is always ready.</summary>
    public HouseAdvert Next(string placementId)
    {
        if (NextCharacter() is { } character)
        {
            int accent = (int)character.Type % Accents.Length;
            return new HouseAdvert(character.IsRare ? "RARE CHARACTER" : "NEW CHARACTER", character.Name.ToUpperInvariant(),
                "Unlock " + character.Name + " in the character shop and fall in style.", Accents[accent], UiSprites.Star,
                character.IsRare ? Color.FromBytes(255, 120, 220) : Color.FromBytes(255, 226, 61));
        }

        var feature = Features[nextFeature % Features.Length];
        nextFeature++;
        return feature;
    }

    // A locked character not shown yet in this run; when all have been shown, the least recent.
    private Character? NextCharacter()
    {
        var characters = CharacterController.Instance;
        if (characters == null)
        {
            return null;
        }

        Character? leastRecent = null;
        int leastRecentIndex = int.MaxValue;
        foreach (var character in characters.Characters)
        {
            if (!characters.IsCharacterLocked(character.Type))
            {
                continue;
            }

            int index = shownCharacters.IndexOf(character.Type);
            if (index < 0)
            {
                shownCharacters.Add(character.Type);
                return character;
            }

            if (index < leastRecentIndex)
            {
                leastRecentIndex = index;
                leastRecent = character;
            }
        }

        if (leastRecent != null)
        {
            shownCharacters.Remove(leastRecent.Type);
            shownCharacters.Add(leastRecent.Type);
        }

        return leastRecent;
    }
}
