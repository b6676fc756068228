namespace Quorvel;

/// <summary>The physics and drawing layers of the game's objects.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Floors, walls and level props the horde collides with.</summary>
    public const int Level = 8;

    /// <summary>Zombies.</summary>
    public const int Player = 9;

    /// <summary>Humans standing on the floors.</summary>
    public const int Human = 10;

    /// <summary>Pickups: coins, gems, brains, boxes, balloons, letters.</summary>
    public const int Item = 11;

    /// <summary>Trigger volumes that move with the camera (out-of-bounds) and the saw.</summary>
    public const int Bounds = 12;

    /// <summary>Backgrounds and decoration without collision.</summary>
    public const int Background = 13;

    /// <summary>
    /// Debris of a broken roof: it falls onto floors and glass but never holds a zombie up, so the horde
    /// lands on what is below it (a pane under a heap of tiles still breaks).
    /// </summary>
    public const int Debris = 14;

    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>Layers the spawn-position search looks through.</summary>
    public static readonly int SpawnIgnored = Mask(Player, Human, Item, Bounds, Background, Debris);
}
