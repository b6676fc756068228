namespace Quorvel;

/// <summary>One owned character, as the player record keeps it.</summary>
public sealed class CharacterData
{
    /// <summary>The character's type value.</summary>
    public int CharacterIndex;

    public bool IsPurchased;

    public CharacterData()
    {
    }

    public CharacterData(int characterIndex, bool isPurchased)
    {
        CharacterIndex = characterIndex;
        IsPurchased = isPurchased;
    }
}
