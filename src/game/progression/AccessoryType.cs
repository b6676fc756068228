namespace Quorvel;

/// <summary>The accessories a figure can wear; rare characters name their signature one.</summary>
public enum AccessoryType
{
    None = -1,
    Fedora = 0,
    TopHat = 1,
    Sombrero = 2,
    NerdGlasses = 3,
    Phone = 4,
    VikingSword = 5,
    PartyCone = 6,
    Beret = 7,
    Fez = 8,
    Bucket = 9,
    Bread = 10,
    Snapback = 11,
    Officer = 12,
    Headphones = 13,
    Christmas = 14,
    Afro = 15,
    TopHatUncleSam = 16,
    Backpack = 17,
    NinjaSwords = 18,
    Ratti = 19,
    Ukulele = 20,
    BillHat = 21,
}
