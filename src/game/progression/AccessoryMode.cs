namespace Quorvel;

/// <summary>Which figures wear accessories.</summary>
public enum AccessoryMode
{
    Off = 0,
    Rare = 1,
    Random = 2,
}
